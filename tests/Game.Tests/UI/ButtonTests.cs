/*
 * Drives CustomButton and LongPressCustomButton on a small canvas in a headless host with 0.1 s
 * frames. MakeButton builds the button and its image; a test then sets the timing fields, adds
 * counting listeners, runs a frame and sends presses or pointer events straight to the button.
 * Results are read from the counters, the image's sprite or its RaycastTarget, so time moves only
 * when a test steps the host.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.UI;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.UI;

public class ButtonTests
{
    /// <summary>
    /// TargetGraphic is set by hand because AddComponent is called on a plain object; the cooldown
    /// test reads the block on touches from that graphic.
    /// </summary>
    private static T MakeButton<T>() where T : Button, new()
    {
        var canvas = UiBuilder.Create("Canvas").RootCanvas();
        canvas.Child("Button", out var b, x => x.Size(300, 100).Image(UiLook.ButtonSprite, UiLook.Accent));
        var button = b.GameObject.AddComponent<T>();
        button.TargetGraphic = b.GameObject.GetComponent<Image>();
        return button;
    }

    /// <summary>
    /// The cooldown works by switching off RaycastTarget on the button's graphic. With a wait of
    /// 0.5 s it is still off after four frames (0.4 s) and on again after the fifth.
    /// </summary>
    [Fact]
    public void ClickCooldownStopsTouchesForTheWaitTimeAndPlaysTheClickSound()
    {
        using var host = new HeadlessHost(0.1);
        var sounds = new List<string>();
        using var current = new CurrentContainer().RecordSounds(sounds);
        var b = MakeButton<CustomButton>();
        b.waitTime = 0.5f;
        host.Step();
        b.Press();
        Assert.False(b.TargetGraphic!.RaycastTarget);
        Assert.Equal([CustomButton.ClickSound], sounds);
        host.RunFrames(4);
        Assert.False(b.TargetGraphic.RaycastTarget); // 0.4 s
        host.Step();
        Assert.True(b.TargetGraphic.RaycastTarget); // 0.5 s
    }

    [Theory]
    // interactable -> the click listeners run, the refused-tap listeners run (a tap on a dimmed button is answered)
    [InlineData(true, 1, 0)]
    [InlineData(false, 0, 1)]
    public void ATapOnADimmedButtonReachesItsRefusedListenersAndNotItsClick(bool interactable, int clicks, int refusals)
    {
        using var host = new HeadlessHost(0.1);
        var b = MakeButton<CustomButton>();
        // No sound recorder is registered in this test, so the click sound is turned off.
        b.needClickAudio = false;
        var (clicked, refused) = (0, 0);
        b.OnClick.AddListener(() => clicked++);
        b.OnRefusedClick.AddListener(() => refused++);
        host.Step();
        b.Interactable = interactable;
        b.OnPointerClick(new PointerEventData(EventSystem.Current!) { Button = InputButton.Left });
        // The right-button click must count as neither a click nor a refusal; if it did, a total
        // would be 2 instead of 1.
        b.OnPointerClick(new PointerEventData(EventSystem.Current!) { Button = InputButton.Right });
        Assert.Equal((clicks, refusals), (clicked, refused));
    }

    /// <summary>
    /// SetGrey changes the look only: the button stays clickable and its listener runs once.
    /// </summary>
    [Fact]
    public void AGreyButtonStillClicksAndKeepsItsGreySprite()
    {
        using var host = new HeadlessHost(0.1);
        var b = MakeButton<CustomButton>();
        var grey = ShapeSprite();
        b.disableSprite = grey;
        b.needClickAudio = false;
        var clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        host.Step();
        b.SetGrey();
        b.Press();
        // A further frame after the press checks that the button's own updates don't replace the
        // grey sprite.
        host.Step();
        Assert.Equal(1, clicks);
        Assert.Same(grey, b.Image!.OverrideSprite);
        b.SetOriginal();
        Assert.NotSame(grey, b.Image.OverrideSprite);
    }

    private static Garrow.Engine.Rendering.Sprite ShapeSprite() => Garrow.Engine.Rendering.ShapeTextures.Circle(8);

    // wait time, loop time, hold seconds, expected presses: at which frame each came (0.1 s frames), and on release
    [Theory]
    [InlineData(0.5f, 0.1f, 0.2f, "release")]
    [InlineData(0.5f, 0.1f, 1.0f, "6 7 8 9 10")]
    [InlineData(0f, 0.1f, 1.0f, "")]
    public void LongPressRepeatsWhileHeld(float wait, float loop, float hold, string expected)
    {
        using var host = new HeadlessHost(0.1);
        var b = MakeButton<LongPressCustomButton>();
        b.waitTime = wait;
        b.loopTime = loop;
        var frame = 0;
        var presses = new List<string>();
        // The listener notes the frame in which a press came; -1 marks the time after the hold
        // loop, so a press on release is told apart from a repeat.
        b.OnPress.AddListener(() => presses.Add(frame == -1 ? "release" : frame.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        host.Step();
        var es = EventSystem.Current!;
        b.OnPointerDown(new PointerEventData(es) { Button = InputButton.Left });
        // Rounding keeps a float quotient just under a whole number from losing a frame in the
        // cast.
        var frames = (int)MathF.Round(hold / 0.1f);
        for (frame = 1; frame <= frames; frame++)
            host.Step();
        frame = -1;
        b.OnPointerUp(new PointerEventData(es) { Button = InputButton.Left });
        // A wait of 0.5 s ends at frame 5 and the first repeat comes one loop time later, at frame
        // 6. Letting go at 0.2 s gives a single press on release; after repeats, release adds
        // none. A wait of 0 gives no press at all.
        Assert.Equal(expected, string.Join(" ", presses));
    }

    /// <summary>
    /// With a wait of 0.2 s and a loop of 0.1 s the first press falls on the third frame. Leaving
    /// then ends the hold without a pointer up: five more frames add no press, and OnExit runs
    /// once.
    /// </summary>
    [Fact]
    public void LeavingTheButtonWhileHoldingStopsTheRepeats()
    {
        using var host = new HeadlessHost(0.1);
        var b = MakeButton<LongPressCustomButton>();
        b.waitTime = 0.2f;
        b.loopTime = 0.1f;
        var presses = 0;
        var exits = 0;
        b.OnPress.AddListener(() => presses++);
        b.OnExit.AddListener(() => exits++);
        host.Step();
        var es = EventSystem.Current!;
        b.OnPointerDown(new PointerEventData(es) { Button = InputButton.Left });
        host.RunFrames(3);
        Assert.Equal(1, presses);
        b.OnPointerExit(new PointerEventData(es));
        host.RunFrames(5);
        Assert.Equal((1, 1), (presses, exits));
        Assert.False(b.IsHeld);
    }
}
