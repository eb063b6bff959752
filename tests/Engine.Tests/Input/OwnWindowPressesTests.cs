using Garrow.Engine.Input;
using Garrow.Engine.RaylibBackend;

namespace Garrow.Engine.Tests.Input;

/// <summary>Which of the server's presses and releases, read for the whole screen, reach the game's button.</summary>
public sealed class OwnWindowPressesTests
{
    // each frame: the changes read since the last frame ('D' a press with the pointer over the game's window, 'd' one
    // over another window or outside every window, 'u' a release wherever the pointer is); then the button held or
    // not ('1'/'0') on each frame
    public static TheoryData<string, string[], string> Frames => new()
    {
        { "a tap on the game's window", ["Du", "", ""], "100" },
        { "a tap on another window over the game's, or outside it", ["du", "", ""], "000" },
        { "a press held on another window", ["d", "", "", "u", ""], "00000" },
        // the release ends the press wherever the pointer went: the button does not stay held
        { "a press on the game's window let go after the pointer left it", ["D", "", "u", ""], "1100" },
        // the release of a press the game never saw held is not a release of its button
        { "a press elsewhere let go over the game's window", ["d", "", "u", "", "Du", ""], "000010" },
        { "a press elsewhere then a tap on the game's window, in one frame", ["duDu", "", ""], "100" },
        { "a tap on the game's window then one elsewhere", ["Du", "du", "", ""], "1000" },
        { "two taps on the game's window in one frame", ["DuDu", "", "", ""], "1010" },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void OnlyPressesOverTheGamesWindowAndTheirReleasesReachItsButton(string name, string[] frames, string held)
    {
        var own = new OwnWindowPresses();
        var button = new ButtonEvents();
        var shown = "";
        foreach (var frame in frames)
        {
            foreach (var change in frame)
            {
                if (change == 'u' ? own.Release() : own.Press(change == 'D'))
                {
                    if (change == 'u')
                        button.Release();
                    else
                        button.Press();
                }
            }
            shown += button.NextFrame() ? '1' : '0';
        }
        Assert.True(held == shown, name + ": held " + shown + ", expected " + held);
        Assert.False(button.Down, name + ": the button stayed down");
    }
}
