/*
 * Checks text that types itself into a label, frame by frame, on a headless host. TypeText puts
 * the whole line, without its speed markers, into the label at once and then raises VisibleLength
 * with each step until it becomes -1, meaning all is shown. The helpers here turn that pair into
 * the visible part and collect how it changes over frames.
 */
using Garrow.Engine.Hosting;
using Garrow.Engine.UI;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.UI;

public class TypewriterTests
{
    /// <summary>
    /// A step of 0.05 s equals the typing delay used by the tests, so normally one character
    /// appears per frame. The caller owns the host and has to dispose it.
    /// </summary>
    private static (HeadlessHost Host, Text Label) Start()
    {
        var host = new HeadlessHost(0.05);
        var label = UiBuilder.Create("Label").Size(600, 100).Label("").GameObject.GetComponent<Text>()!;
        return (host, label);
    }

    /// <summary>The part of the label's text it draws (the label holds the whole line while it types).</summary>
    private static string Shown(Text label) => label.VisibleLength < 0 ? label.Value : label.Value[..label.VisibleLength];

    /// <summary>
    /// Records a state only when it differs from the previous one, so the result does not depend on
    /// how many frames a character takes.
    /// </summary>
    private static List<string> Frames(HeadlessHost host, Text label, int frames)
    {
        var seen = new List<string> { Shown(label) };
        for (var i = 0; i < frames; i++)
        {
            host.Step();
            if (seen[^1] != Shown(label))
                seen.Add(Shown(label));
        }
        return seen;
    }

    /// <summary>
    /// A valid tag takes no typing step of its own: an opening tag comes with the next character, a
    /// closing tag with whatever follows it or as a last step. An icon counts as one character.
    /// "&lt;size=x&gt;" has no number, so it is typed out as plain text.
    /// </summary>
    [Theory]
    [InlineData("abc", "a|ab|abc")]
    [InlineData("<b>ab</b>c", "<b>a|<b>ab|<b>ab</b>c")]
    [InlineData("<color=#FF0000FF>ab</color>", "<color=#FF0000FF>a|<color=#FF0000FF>ab|<color=#FF0000FF>ab</color>")]
    [InlineData("<size=40>a</size>b", "<size=40>a|<size=40>a</size>b")]
    [InlineData("[a_icon]x", "[a_icon]x")]
    [InlineData("x[a_icon]", "x|x[a_icon]")]
    [InlineData("<size=x>a", "<|<s|<si|<siz|<size|<size=|<size=x|<size=x>|<size=x>a")]
    [InlineData("a[speed=0.05]b", "a|ab")]
    public void MarkupAppearsWholeWhileTyping(string text, string expected)
    {
        var (host, label) = Start();
        using var _ = host;
        label.TypeText(text, 0.05f);
        Assert.Equal(expected, string.Join("|", Frames(host, label, 30)));
        Assert.Equal(TypeTextHelper.RemoveSpeedMarkers(text), label.Value);
        Assert.Equal(-1, label.VisibleLength);
    }

    [Fact]
    public void TheLabelHoldsTheWholeLineWhileTypingAndANewValueShowsWhole()
    {
        var (host, label) = Start();
        using var _ = host;
        label.TypeText("one <b>two</b> three", 0.05f);
        host.Step();
        Assert.Equal("one <b>two</b> three", label.Value);
        Assert.InRange(label.VisibleLength, 1, 3);
        label.TypeText("one <b>two</b> three", 0.05f);
        Assert.InRange(label.VisibleLength, 0, 1); // typing the same line again starts it from its beginning
        label.Value = "other";
        Assert.Equal(-1, label.VisibleLength);
    }

    [Fact]
    public void PaceMarkersSlowTheFollowingCharactersAndNeverShow()
    {
        var (host, label) = Start();
        using var _ = host;
        var done = 0;
        label.TypeText("ab[speed=0.2]cd", 0.05f, () => done++);
        // Maps each visible length to the first frame it was seen in; TryAdd keeps that first
        // frame when the length stays the same.
        var appeared = new Dictionary<int, int> { [Shown(label).Length] = 0 };
        for (var f = 1; f <= 40; f++)
        {
            host.Step();
            appeared.TryAdd(Shown(label).Length, f);
        }
        Assert.Equal("abcd", label.Value);
        var fast = appeared[2] - appeared[1];
        var slow = appeared[4] - appeared[3];
        // After the marker a character takes 0.2 / 0.05 = 4 frames instead of 1, which gives the
        // difference of 3.
        Assert.True(slow - fast >= 3, $"c to d took {slow} frames, a to b {fast}");
        Assert.Equal(1, done);
    }

    [Fact]
    public void SkipShowsTheTextWithoutMarkersAndCallsBackOnce()
    {
        var (host, label) = Start();
        using var _ = host;
        var done = 0;
        label.TypeText("he[speed=1]llo", 0.05f, () => done++);
        host.Step();
        Assert.True(label.IsSkippable());
        label.SkipTypeText();
        Assert.Equal("hello", label.Value);
        // The 2.5 s after the skip give a typing run that had not been stopped the time to call
        // back again.
        host.RunFrames(50);
        Assert.Equal(1, done);
        Assert.False(label.IsSkippable());
        // Appending the marker to the result shows that an unclosed marker is cut off to the end:
        // "x[speed=" becomes "x".
        Assert.Equal("x[speed=", TypeTextHelper.RemoveSpeedMarkers("x[speed=") + "[speed=");
        // A closed marker is removed even when its value is not a number.
        Assert.Equal("ab", TypeTextHelper.RemoveSpeedMarkers("a[speed=zz]b"));
    }
}
