#!/usr/bin/env python3
"""Minutes 1/2/3/10/20/30 of one or more window-run.sh samples files: resident MB, the load, and the kinds that move.

usage: samples-table.py OUT_DIR/samples.txt ...
"""
import sys

MINUTES = (1, 2, 3, 10, 20, 30)
KINDS = ('gc+anon+arena', 'heap', 'jit-code', 'assemblies', 'icu', 'coreclr')


def parse(line):
    head, kinds = line.split('|', 1)
    fields = head.split()
    row = {'rss': float(fields[3]), 'load': float(fields[5])}
    for token in kinds.split():
        key, value = token.split('=')
        row[key] = float(value)
    row['gc+anon+arena'] = row.get('gc', 0) + row.get('anon', 0) + row.get('arena', 0)
    return row


for path in sys.argv[1:]:
    rows = {int(l.split()[1]): parse(l) for l in open(path) if l.startswith('min ')}
    shown = [m for m in MINUTES if m in rows]
    loads = [r['load'] for r in rows.values()]
    last = 30 if 30 in rows else max(rows)
    print(f'{path}: resident ' + ' / '.join(f'{rows[m]["rss"]:.1f}' for m in shown) +
          f' (minutes {", ".join(map(str, shown))}); 1 -> {last}: {rows[last]["rss"] - rows[1]["rss"]:+.1f}; load {min(loads):.0f}-{max(loads):.0f}')
    for kind in KINDS:
        print(f'    {kind}: ' + ' / '.join(f'{rows[m].get(kind, 0):.1f}' for m in shown) +
              f' ({rows[last].get(kind, 0) - rows[1].get(kind, 0):+.1f})')
