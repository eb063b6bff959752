#!/usr/bin/env python3
"""One window-run.sh sample line whose every figure is the median of that figure over the given lines.

usage: median-line.py FILE   (lines "rss_mb R load L | kind=MB ...")
"""
import statistics
import sys


def parse(line):
    head, kinds = line.split('|', 1)
    fields = head.split()
    row = {'rss_mb': float(fields[1]), 'load': float(fields[3])}
    row.update((k, float(v)) for k, v in (t.split('=') for t in kinds.split()))
    return row


rows = [parse(l) for l in open(sys.argv[1]) if '|' in l]
keys = sorted({k for r in rows for k in r} - {'rss_mb', 'load'})
m = lambda k: statistics.median(r.get(k, 0.0) for r in rows)
print(f"rss_mb {m('rss_mb'):.1f} load {m('load'):.2f} | " + ' '.join(f'{k}={m(k):.1f}' for k in keys))
