using Garrow.Engine.Hosting;
using Garrow.Engine.Input;

namespace Garrow.Engine.Tests.Input;

/// <summary>The primary button from the presses and releases read between frames, in order.</summary>
public sealed class ButtonEventsTests
{
    // each frame: the changes read since the last frame ('d' down, 'u' up); then the frames the engine saw a press
    // begin and end on
    public static TheoryData<string, string[], int[], int[]> Frames => new()
    {
        // a tap whose press and release both came before the frame (a quick tap, or one during a slow first frame)
        { "press and release inside one frame", ["du", "", ""], [0], [1] },
        { "held over frames", ["d", "", "", "u", ""], [0], [3] },
        // a held button let go and pressed again between two frames: the release shows, then the new press
        { "release and press inside one frame", ["d", "", "ud", "", "u", ""], [0, 3], [2, 4] },
        // two whole taps behind one stalled frame: one after the other
        { "two taps inside one frame", ["dudu", "", "", "", ""], [0, 2], [1, 3] },
        // a release with no press read (the button was down before the reader opened) changes nothing
        { "release alone", ["u", "", ""], [], [] },
        { "nothing", ["", ""], [], [] },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void EveryPressAndReleaseShowsInOrderWhateverFrameItCameIn(string name, string[] frames, int[] pressedAt, int[] releasedAt)
    {
        using var host = new HeadlessHost();
        var button = new ButtonEvents();
        var pressed = new List<int>();
        var released = new List<int>();
        for (var i = 0; i < frames.Length; i++)
        {
            foreach (var change in frames[i])
            {
                if (change == 'd')
                    button.Press();
                else
                    button.Release();
            }
            if (button.NextFrame())
                host.Input.Press();
            else
                host.Input.Release();
            host.Step();
            if (host.Runtime.Input.GetMouseButtonDown(0))
                pressed.Add(i);
            if (host.Runtime.Input.GetMouseButtonUp(0))
                released.Add(i);
        }
        Assert.True(pressedAt.SequenceEqual(pressed) && releasedAt.SequenceEqual(released),
            name + ": pressed at " + string.Join(",", pressed) + ", released at " + string.Join(",", released));
    }

    [Fact]
    public void ABurstBehindAStalledFrameWaitsAtMostItsFirstTwoTaps()
    {
        var button = new ButtonEvents();
        for (var i = 0; i < 10; i++)
        {
            button.Press();
            button.Release();
        }
        var shown = Enumerable.Range(0, 6).Select(_ => button.NextFrame()).ToArray();
        Assert.Equal([true, false, true, false, false, false], shown);
        Assert.False(button.Down);
    }
}
