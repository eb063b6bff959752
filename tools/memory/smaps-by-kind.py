#!/usr/bin/env python3
"""The resident size of a running game by kind of mapping, in MB, from /proc/PID/smaps (Linux).

usage: smaps-by-kind.py PID

gc: anonymous mappings in one adjacent span of 1 GB or more (the GC's reserved range and the regions committed in
it; the segment-based collector the game runs reserves no such span, so its segments count as anon and arena);
arena: other threads' malloc arenas (64 MB-aligned anonymous mappings); heap: the main thread's C heap; anon:
every other anonymous mapping (the software renderer's buffers, thread stacks, the runtime's own heaps); jit-code:
the runtime's executable memory (its double-mapped file); then file mappings by library.
"""
import collections
import re
import sys

HEADER = re.compile(r'^([0-9a-f]+)-([0-9a-f]+) (\S+) \S+ \S+ \S+\s*(.*)$')


def file_kind(name):
    # a file replaced while the game runs (a rebuild) stays mapped under its old name with " (deleted)" after it
    n = name.lower().removesuffix(' (deleted)')
    base = n.rsplit('/', 1)[-1]
    if 'icu' in base:
        return 'icu'
    if 'libcoreclr' in base:
        return 'coreclr'
    if 'libclrjit' in base:
        return 'clrjit'
    if 'gallium' in base or 'swrast' in base or 'llvm' in base or '_dri' in base or base.startswith('libgl'):
        return 'mesa-llvm-gl'
    if base.endswith('.dll'):
        return 'assemblies'
    if 'doublemapper' in n or 'memfd' in n:
        return 'jit-code'
    if n.startswith('/dev/shm') or 'sysv' in n:
        return 'shm'
    if '.so' in base:
        return 'other-libraries'
    return 'other-files'


def main(pid):
    vmas = []
    for line in open(f'/proc/{pid}/maps'):
        m = HEADER.match(line.rstrip('\n'))
        if m:
            vmas.append((int(m.group(1), 16), int(m.group(2), 16), m.group(4).strip()))
    # the GC's range: adjacent anonymous mappings spanning 1 GB or more
    gc, span = set(), []

    def close():
        if span and span[-1][1] - span[0][0] >= (1 << 30):
            gc.update(v[0] for v in span)

    for v in vmas:
        if v[2] or (span and span[-1][1] != v[0]):
            close()
            span = []
        if not v[2]:
            span.append(v)
    close()
    groups = collections.Counter()
    kind = None
    for line in open(f'/proc/{pid}/smaps'):
        m = HEADER.match(line)
        if m:
            start, end, perms, name = int(m.group(1), 16), int(m.group(2), 16), m.group(3), m.group(4).strip()
            if name == '[heap]':
                kind = 'heap'
            elif name.startswith('['):
                kind = 'other-special'
            elif name:
                kind = file_kind(name)
            elif start in gc:
                kind = 'gc'
            elif start % (64 << 20) == 0 and end - start <= (64 << 20):
                kind = 'arena'
            else:
                kind = 'anon'
        elif line.startswith('Rss:'):
            groups[kind] += int(line.split()[1])
    total = sum(groups.values())
    print(' '.join(f'{k}={v / 1024:.1f}' for k, v in sorted(groups.items())) + f' total={total / 1024:.1f}')


if __name__ == '__main__':
    main(sys.argv[1])
