using Garrow.Engine.Hosting;
using Garrow.Engine.Input;

namespace Garrow.Engine.Tests.Input;

/// <summary>Key presses shorter than a frame, as the window reports them (held now, pressed since the last frame).</summary>
public sealed class ShortPressesTests
{
    // each frame: is the key down when the frame starts, did the window report a press since the last frame
    public static TheoryData<string, (bool Down, bool Pressed)[], int[]> Frames => new()
    {
        // a tap of 12 ms between two frames: seen as one press, released on the next frame
        { "tap between frames", [(false, true), (false, false), (false, false)], [0] },
        // a held key is one press however long it is held
        { "held", [(true, true), (true, false), (true, false), (false, false)], [0] },
        // a second tap while the first is shown comes a frame after its release
        { "two quick taps", [(false, true), (false, true), (false, false), (false, false)], [0, 2] },
        // a tap, then a press held: two presses
        { "tap then hold", [(false, true), (true, true), (true, false), (false, false)], [0, 2] },
        { "nothing", [(false, false), (false, false)], [] },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void EveryPressIsSeenOnceWhateverItsLength(string name, (bool Down, bool Pressed)[] frames, int[] pressedAt)
    {
        using var host = new HeadlessHost();
        var presses = new ShortPresses();
        var seen = new List<int>();
        for (var i = 0; i < frames.Length; i++)
        {
            host.Input.SetKey(Key.Escape, presses.Held((int)Key.Escape, frames[i].Down, frames[i].Pressed));
            host.Step();
            if (host.Runtime.Input.GetKeyDown(Key.Escape))
                seen.Add(i);
        }
        Assert.True(pressedAt.SequenceEqual(seen), name + ": pressed at " + string.Join(",", seen));
    }
}
