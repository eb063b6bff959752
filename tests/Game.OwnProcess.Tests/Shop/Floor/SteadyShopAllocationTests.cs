using Garrow.Game.Tests.Shop.Scene;
using IdleGarrow.State;

namespace Garrow.Game.Tests.Shop.Floor;

/// <summary>
/// The shop floor of every level, run headless once it has settled, with everything that comes back now and then:
/// the per-second and five-second saves, the one- and two-second analytics passes, the thirty-second frame-rate
/// report and autosave. The main thread's allocations are counted per window of frames; the least of several
/// windows is taken, so a one-off (a cache filled late, a method recompiled on a loaded machine) does not fail it.
/// It runs in a test process of its own (see this project's AssemblyInfo.cs).
/// </summary>
public sealed class SteadyShopAllocationTests(Xunit.Abstractions.ITestOutputHelper output) : IDisposable
{
    private const int Settle = 600;
    private const int ShortWindow = 600;
    // thirty seconds at 60 frames a second: each window holds one frame-rate report and one autosave
    private const int LongWindow = 1800;

    // what the thirty seconds' passes may leave at most, per frame on average: the report's analytics record and
    // its batch file's write, the autosave's time text, a customer's or fighter's occasional step (2-9 B a frame
    // measured; the kept network answer alone was 39 B a frame, the main screen's closures 3)
    private const double LongWindowBytesPerFrame = 16.0;

    private readonly TempFolder data = new();

    public void Dispose() => data.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void The_steady_floor_allocates_nothing_on_the_usual_frame_and_next_to_nothing_over_thirty_seconds(int level)
    {
        if (level > 1)
            SeedLevel(level);
        using var shop = new ShopRun(data.Path);
        shop.StartShop();
        Assert.Equal(level, shop.User.GetUserData().LevelId);
        Assert.True(ArchiveManager.Instance is { SaveAllowed: true }, "the saves are held: the windows would hold no save frame");
        shop.Host.RunFrames(Settle);

        var shortWindow = Least(shop, windows: 3, ShortWindow);
        var longWindow = Least(shop, windows: 2, LongWindow);
        output.WriteLine($"level {level}: least {ShortWindow}-frame window {shortWindow.Bytes} B ({shortWindow.Frames} frames allocating), least {LongWindow}-frame window {longWindow.Bytes} B, {longWindow.Bytes / (double)LongWindow:0.###} B a frame");

        Assert.True(shortWindow.Bytes == 0, $"level {level}: {shortWindow.Bytes} B in {shortWindow.Frames} of {ShortWindow} steady frames");
        Assert.True(longWindow.Bytes <= LongWindowBytesPerFrame * LongWindow,
            $"level {level}: {longWindow.Bytes / (double)LongWindow:0.###} B a frame over {LongWindow} frames ({longWindow.Frames} frames allocating)");
    }

    private static (long Bytes, int Frames) Least(ShopRun shop, int windows, int frames)
    {
        var least = (Bytes: long.MaxValue, Frames: 0);
        for (var w = 0; w < windows; w++)
        {
            long bytes = 0;
            var allocating = 0;
            for (var f = 0; f < frames; f++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                shop.Host.Step();
                var made = GC.GetAllocatedBytesForCurrentThread() - before;
                bytes += made;
                if (made > 0)
                    allocating++;
            }
            if (bytes < least.Bytes)
                least = (bytes, allocating);
        }
        return least;
    }

    // a player who has reached the level: the user record names it, written for the next start
    private void SeedLevel(int level)
    {
        using var first = new ShopRun(data.Path);
        first.StartShop();
        first.User.GetUserData().LevelId = level;
        first.Container.GetSystem<UserDataSystem>().Save();
        first.Container.GetSystem<SaveDataSystem>().ForceUploadData();
        first.Host.RunFrames(3);
    }
}
