#!/usr/bin/env python3
"""Minute lines whose every figure is the median of that figure over the samples within half a minute of the mark.

usage: minute-medians.py FINE_FILE [MINUTE]   (FINE_FILE: window-run.sh's "t SECONDS rss_mb R load L | kind=MB ..." lines)
Prints "min M rss_mb R load L | kind=MB ..." for the given minute, or for every minute the samples cover on both sides.
"""
import statistics
import sys


def parse(line):
    head, kinds = line.split('|', 1)
    fields = head.split()
    row = {'t': float(fields[1]), 'rss_mb': float(fields[3]), 'load': float(fields[5])}
    row.update((k, float(v)) for k, v in (t.split('=') for t in kinds.split()))
    return row


def minute_line(rows, minute):
    near = [r for r in rows if minute * 60 - 30 < r['t'] <= minute * 60 + 30]
    if not near:
        return None
    keys = sorted({k for r in near for k in r} - {'t', 'rss_mb', 'load'})
    med = lambda k: statistics.median(r.get(k, 0.0) for r in near)
    return f"min {minute} rss_mb {med('rss_mb'):.1f} load {med('load'):.2f} | " + ' '.join(f'{k}={med(k):.1f}' for k in keys)


rows = [parse(l) for l in open(sys.argv[1]) if l.startswith('t ')]
if len(sys.argv) > 2:
    line = minute_line(rows, int(sys.argv[2]))
    if line:
        print(line)
else:
    last = max((r['t'] for r in rows), default=0)
    for m in range(1, int((last - 30) // 60) + 1):
        line = minute_line(rows, m)
        if line:
            print(line)
