// Counts the software renderer's 64 KB bin blocks (llvmpipe allocates one per 64 KB of a frame's binned draws,
// mostly a copy of the draw state for every draw whose state changed) and big allocations, printing a line to
// stderr every 10 s: "[bin-blocks] t SECONDS blocks N" (blocks allocated in those 10 s).
// Build: gcc -O2 -shared -fPIC -o /tmp/bin-blocks.so tools/memory/bin-blocks.c
// Use:   xvfb-run ... env LD_PRELOAD=/tmp/bin-blocks.so IdleGarrow --game-autoplay --data-dir "$(mktemp -d)"
// (set LD_PRELOAD on the game only, not on xvfb-run, or the X server counts too)
#define _GNU_SOURCE
#include <stdio.h>
#include <stdlib.h>
#include <time.h>
#include <stdatomic.h>
#include <unistd.h>

extern void *__libc_malloc(size_t);

// a 64 KB data block with its header, as llvmpipe sizes it
#define BIN_BLOCK 65552

static atomic_long blocks;
static atomic_long last_print;
static atomic_long start;

static long now_s(void)
{
    struct timespec ts;
    clock_gettime(CLOCK_MONOTONIC, &ts);
    return ts.tv_sec;
}

static void report(void)
{
    long t = now_s();
    long t0 = atomic_load(&start);
    if (t0 == 0 && atomic_compare_exchange_strong(&start, &t0, t))
        t0 = t;
    long last = atomic_load(&last_print);
    if (t - last >= 10 && atomic_compare_exchange_strong(&last_print, &last, t)) {
        char line[96];
        int n = snprintf(line, sizeof line, "[bin-blocks] t %ld blocks %ld\n", t - t0, atomic_exchange(&blocks, 0));
        if (n > 0)
            (void)write(2, line, (size_t)n);
    }
}

void *malloc(size_t size)
{
    void *p = __libc_malloc(size);
    if (size == BIN_BLOCK && p) {
        atomic_fetch_add(&blocks, 1);
        report();
    }
    return p;
}
