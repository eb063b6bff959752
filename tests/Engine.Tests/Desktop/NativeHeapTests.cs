using System.Runtime.InteropServices;
using Garrow.Desktop;

namespace Garrow.Engine.Tests.Desktop;

/// <summary>
/// The C heap's settings (Linux with glibc): the arena limit is accepted, and a trim really gives back the pages of
/// blocks native code freed, which glibc otherwise keeps resident. Residency is read per page with mincore, so other
/// tests running beside this one cannot blur it.
/// </summary>
public sealed class NativeHeapTests
{
    // under glibc's mapping threshold
    private const int BlockBytes = 32 * 1024;
    private const int Blocks = 512;

    [Fact]
    public void The_arena_limit_is_accepted()
    {
        if (!OperatingSystem.IsLinux())
            return;
        Assert.True(NativeHeap.LimitArenas(NativeHeap.ArenaLimit));
    }

    [Fact]
    public void A_trim_gives_back_the_pages_of_freed_blocks_that_stay_resident_without_it()
    {
        if (!OperatingSystem.IsLinux())
            return;
        double freed = -1, trimmed = -1;
        // a thread of its own, so the blocks come from an arena no running test is busy in
        var worker = new Thread(() =>
        {
            var blocks = new IntPtr[Blocks];
            for (var i = 0; i < blocks.Length; i++)
            {
                // under the mapping threshold: the blocks live in the arena, not in mappings of their own
                blocks[i] = Marshal.AllocHGlobal(BlockBytes);
                for (var b = 0; b < BlockBytes; b += 4096)
                    Marshal.WriteByte(blocks[i], b, 1);
            }
            // a block still held after them keeps the freed ones from merging into the arena's top, which glibc
            // would shrink by itself: this is the fragmented case a long run ends up in
            var holder = Marshal.AllocHGlobal(BlockBytes);
            foreach (var block in blocks)
                Marshal.FreeHGlobal(block);
            freed = ResidentShare(blocks);
            Assert.True(NativeHeap.TryTrim());
            trimmed = ResidentShare(blocks);
            Marshal.FreeHGlobal(holder);
        });
        worker.Start();
        worker.Join();
        Assert.True(freed > 0.8, $"freed blocks' pages resident before the trim: {freed:P0}");
        Assert.True(trimmed < 0.2, $"freed blocks' pages resident after the trim: {trimmed:P0}");
    }

    // the share of the whole pages inside the blocks that are resident
    private static double ResidentShare(IntPtr[] blocks)
    {
        var page = Environment.SystemPageSize;
        long pages = 0, resident = 0;
        var vec = new byte[BlockBytes / page + 1];
        foreach (var block in blocks)
        {
            var first = (block + page - 1) & ~(nint)(page - 1);
            var end = (block + BlockBytes) & ~(nint)(page - 1);
            var count = (int)((end - first) / page);
            if (count <= 0 || MinCore(first, (nuint)(count * page), vec) != 0)
                continue;
            pages += count;
            for (var i = 0; i < count; i++)
                resident += vec[i] & 1;
        }
        return pages == 0 ? 0 : (double)resident / pages;
    }

    [DllImport("libc", EntryPoint = "mincore")]
    private static extern int MinCore(IntPtr address, nuint length, byte[] residency);
}
