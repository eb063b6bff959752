using System.Runtime.InteropServices;
using Garrow.Desktop;

namespace Garrow.Engine.Tests.Desktop;

/// <summary>
/// The C heap's settings (Linux with glibc): the arena limit is accepted, a trim really gives back the pages of
/// blocks native code freed, which glibc otherwise keeps resident, and with the mapping threshold fixed a large block
/// goes back the moment it is freed, even after a larger mapped block was freed (which, left to glibc, raises the
/// threshold past it). Residency is read per page with mincore, so other tests running beside these cannot blur it.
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
            // under the mapping threshold: the blocks live in the arena, not in mappings of their own
            for (var i = 0; i < blocks.Length; i++)
                blocks[i] = Touched(BlockBytes);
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

    [Theory]
    // sizes of the blocks freed and then asked for again: a block above the threshold, and one of a few MB
    [InlineData(NativeHeap.MapThreshold * 2)]
    [InlineData(3 * 1024 * 1024)]
    public void With_the_threshold_fixed_a_large_block_is_given_back_when_freed_even_after_a_larger_one_was(int bytes)
    {
        if (!OperatingSystem.IsLinux())
            return;
        Assert.True(NativeHeap.FixMapThreshold(NativeHeap.MapThreshold));
        double freed = -1;
        var worker = new Thread(() =>
        {
            // a larger mapped block freed first: glibc on its own would then cut blocks up to its size from the arena
            var larger = Marshal.AllocHGlobal(8 * 1024 * 1024);
            Marshal.WriteByte(larger, 0, 1);
            Marshal.FreeHGlobal(larger);
            var blocks = new IntPtr[8];
            for (var i = 0; i < blocks.Length; i++)
                blocks[i] = Touched(bytes);
            // held after them, so blocks cut from the arena could not go back by shrinking its top
            var holder = Marshal.AllocHGlobal(BlockBytes);
            foreach (var block in blocks)
                Marshal.FreeHGlobal(block);
            freed = ResidentShare(blocks, bytes);
            Marshal.FreeHGlobal(holder);
        });
        worker.Start();
        worker.Join();
        Assert.True(freed < 0.05, $"freed {bytes} B blocks' pages still resident: {freed:P0}");
    }

    // the share of the whole pages inside the blocks that are resident; a page no longer mapped is not
    // a block of the C heap with every page written, so all of it is resident
    private static IntPtr Touched(int bytes)
    {
        var block = Marshal.AllocHGlobal(bytes);
        for (var b = 0; b < bytes; b += 4096)
            Marshal.WriteByte(block, b, 1);
        return block;
    }

    private static double ResidentShare(IntPtr[] blocks, int blockBytes = BlockBytes)
    {
        var page = Environment.SystemPageSize;
        long pages = 0, resident = 0;
        var vec = new byte[blockBytes / page + 1];
        foreach (var block in blocks)
        {
            var first = (block + page - 1) & ~(nint)(page - 1);
            var end = (block + blockBytes) & ~(nint)(page - 1);
            var count = (int)((end - first) / page);
            if (count <= 0)
                continue;
            if (MinCore(first, (nuint)(count * page), vec) != 0)
            {
                // unmapped (ENOMEM): given back
                pages += count;
                continue;
            }
            pages += count;
            for (var i = 0; i < count; i++)
                resident += vec[i] & 1;
        }
        return pages == 0 ? 0 : (double)resident / pages;
    }

    [DllImport("libc", EntryPoint = "mincore")]
    private static extern int MinCore(IntPtr address, nuint length, byte[] residency);
}
