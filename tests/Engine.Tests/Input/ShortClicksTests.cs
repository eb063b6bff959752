using Garrow.Engine.Hosting;
using Garrow.Engine.Input;

namespace Garrow.Engine.Tests.Input;

/// <summary>The primary button from the window's state once a frame and a watcher's count of releases between frames.</summary>
public sealed class ShortClicksTests
{
    // each frame: is the button down when the frame starts, how many releases the watcher saw since the last frame
    public static TheoryData<string, (bool Down, int Releases)[], int[]> Frames => new()
    {
        // a click shorter than a frame: neither state shows it, the watcher's release does
        { "click between frames", [(false, 1), (false, 0), (false, 0)], [0] },
        // a press the window shows, the watcher reporting its release in the same frame as the window
        { "held, release seen together", [(true, 0), (true, 0), (false, 1), (false, 0)], [0] },
        // the watcher sees the release a frame before the window does
        { "held, watcher first", [(true, 0), (true, 1), (false, 0), (false, 0), (false, 0)], [0] },
        // the watcher sees the release a frame after the window did
        { "held, watcher late", [(true, 0), (false, 0), (false, 1), (false, 0), (false, 0)], [0] },
        // a release the watcher missed does not swallow the next short click
        { "watcher missed one", [(true, 0), (false, 0), (false, 0), (false, 0), (false, 1), (false, 0)], [0, 4] },
        // two short clicks in one frame: one after the other
        { "two between frames", [(false, 2), (false, 0), (false, 0), (false, 0)], [0, 2] },
        { "nothing", [(false, 0), (false, 0)], [] },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void EveryClickIsSeenOnceWhateverItsLengthAndWhoSawItsReleaseFirst(string name, (bool Down, int Releases)[] frames, int[] pressedAt)
    {
        using var host = new HeadlessHost();
        var clicks = new ShortClicks();
        var seen = new List<int>();
        for (var i = 0; i < frames.Length; i++)
        {
            if (clicks.Held(frames[i].Down, frames[i].Releases))
                host.Input.Press();
            else
                host.Input.Release();
            host.Step();
            if (host.Runtime.Input.GetMouseButtonDown(0))
                seen.Add(i);
        }
        Assert.True(pressedAt.SequenceEqual(seen), name + ": pressed at " + string.Join(",", seen));
    }
}
