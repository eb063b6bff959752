/*
 * Tests how touches reach objects with colliders in the world, through GameViewInputManager for 2D
 * colliders and ColliderEventTriggerListener for 3D ones. The constructor sets up the camera that
 * turns screen points into world points, and Tap plays a press, drag and release through the
 * host's input. Receivers write their messages to one shared log, so the expected arrays check the
 * order between objects as well as the content. InputTool.isOnUI is static and is therefore
 * cleared before and after each test.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.Physics;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.UI;

/// <summary>A 540 x 960 screen over a world camera at the origin, 100 pixels a unit, frames of 0.1 s.</summary>
public sealed class ColliderInputTests : IDisposable
{
    private readonly HeadlessHost host = new(0.1, 540, 960);
    private readonly List<string> log = [];

    /// <summary>
    /// An orthographic size of 4.8 is half the view height, so 960 pixels cover 9.6 units: the 100
    /// pixels a unit that Screen relies on. The host comes from a field initialiser and so exists
    /// before the camera object is made.
    /// </summary>
    public ColliderInputTests()
    {
        var cam = new GameObject("cam") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.OrthographicSize = 4.8f;
        cam.Transform.Position = new Vector3(0, 0, -10);
        InputTool.isOnUI = false;
    }

    public void Dispose()
    {
        InputTool.isOnUI = false;
        host.Dispose();
    }

    /// <summary>Records the messages its object receives.</summary>
    private sealed class Receiver : Component
    {
        /// <summary>
        /// Has to be assigned right after AddComponent, because a message that arrives earlier
        /// would fail in Add.
        /// </summary>
        public List<string>? log;

        private void Add(string m) => log!.Add(GameObject.Name + ":" + m);

        public void OnDown(TouchEvent e) => Add("OnDown");

        public void OnMove(TouchEvent e) => Add("OnMove");

        public void OnUp(TouchEvent e) => Add("OnUp");

        public void OnClick(TouchEvent e) => Add("OnClick");

        public void OnClickNone(TouchEvent e) => Add("OnClickNone");
    }

    /// <summary>
    /// The box is one unit wide and centred on x, so a target at -2 covers -2.5 to -1.5 and leaves
    /// the screen centre empty.
    /// </summary>
    private GameObject Target2D(string name, float x)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(x, 0, 0);
        go.AddComponent<BoxCollider2D>().Size = new Vector2(1, 1);
        go.AddComponent<Receiver>().log = log;
        return go;
    }

    /// <summary>
    /// Maps a world x at height 0 to pixels from the screen centre (270, 480): -2 becomes 70 and 2
    /// becomes 470.
    /// </summary>
    private static Vector2 Screen(float worldX) => new(270 + worldX * 100, 480);

    /// <summary>
    /// Runs heldFrames + 1 steps: one for the press, heldFrames - 1 for points along the way and
    /// one for the release, which shares its frame with the last move. From A to B in 3 frames the
    /// pointer passes x 70, 203, 337 and 470.
    /// </summary>
    private void Tap(Vector2 from, Vector2 to, int heldFrames)
    {
        host.Input.Press(from);
        host.Step();
        for (var i = 1; i < heldFrames; i++)
        {
            host.Input.MoveTo(Vector2.Lerp(from, to, (float)i / heldFrames));
            host.Step();
        }
        host.Input.MoveTo(to);
        host.Input.Release();
        host.Step();
    }

    /// <summary>
    /// Three frames are short enough for a click, while six give only OnUp. In the drag the pressed
    /// object keeps getting OnMove after the pointer has left it, and on release the object under
    /// the pointer hears OnUp before the pressed one.
    /// </summary>
    public static TheoryData<string, int, string[]> TapCases => new()
    {
        // where (A at x -2, B at x 2, or empty space at 0), frames held (0.1 s each) -> messages
        { "A", 3, ["A:OnDown", "A:OnMove", "A:OnMove", "A:OnMove", "A:OnClick", "A:OnUp"] },
        { "A", 6, ["A:OnDown", "A:OnMove", "A:OnMove", "A:OnMove", "A:OnMove", "A:OnMove", "A:OnMove", "A:OnUp"] },
        { "AB", 3, ["A:OnDown", "A:OnMove", "A:OnMove", "A:OnMove", "B:OnUp", "A:OnUp"] }, // up to both, a click to neither
        { "none", 2, [] },
    };

    [Theory]
    [MemberData(nameof(TapCases))]
    public void TapsAndDragsSendTheirMessagesToThePressedAndTheHoveredObject(string where, int frames, string[] expected)
    {
        _ = new GameObject("Manager").AddComponent<GameViewInputManager>();
        Target2D("A", -2);
        Target2D("B", 2);
        var (from, to) = where switch
        {
            "A" => (Screen(-2), Screen(-2)),
            "AB" => (Screen(-2), Screen(2)),
            _ => (Screen(0), Screen(0)),
        };
        host.Step();
        Tap(from, to, frames);
        Assert.Equal(expected, log);
    }

    /// <summary>
    /// A receiver set on the manager gets moves, OnClickNone in place of OnClick, and OnUp, but no
    /// OnDown. The "none" row of TapCases shows the silence without one.
    /// </summary>
    [Fact]
    public void EmptySpaceReachesOnlyAReceiverThatIsSet()
    {
        var manager = new GameObject("Manager").AddComponent<GameViewInputManager>();
        var receiver = new GameObject("R");
        receiver.AddComponent<Receiver>().log = log;
        manager.messageReceiver = receiver;
        host.Step();
        Tap(Screen(0), Screen(0), 2);
        Assert.Equal(["R:OnMove", "R:OnMove", "R:OnClickNone", "R:OnUp"], log);
    }

    [Fact]
    public void UiInFrontHidesThePressButAReleaseOverTheUiStillEndsIt()
    {
        _ = new GameObject("Manager").AddComponent<GameViewInputManager>();
        Target2D("A", -2);
        var canvas = UiBuilder.Create("Canvas").RootCanvas();
        _ = new GameObject("EventSystem").AddComponent<EventSystem>();
        // a UI panel over the right half of the screen
        canvas.Child("Panel", p => p.Size(540, 1920).Pos(270, 0).Image(null));
        host.Step();
        Tap(Screen(2), Screen(2), 2); // pressed on the UI: nothing
        Assert.Empty(log);
        host.Input.Press(Screen(-2));
        host.Step();
        host.Input.MoveTo(Screen(2));
        host.Step();
        host.Input.Release();
        host.Step();
        // Only the last entry is compared, which leaves the number of moves before the release
        // open.
        Assert.Equal("A:OnUp", log[^1]);
        Assert.DoesNotContain("A:OnClick", log);
    }

    /// <summary>
    /// The camera looks from z -10, so the box at z 0 is 10 units away and the one at z 3 is 13.
    /// Both lie under the pointer, but only the nearer may answer, and its click is heard before
    /// its down and up.
    /// </summary>
    [Fact]
    public void OnlyTheNearestListenerHearsAPressAndItsRelease()
    {
        var heard = new List<string>();
        GameObject Box(string name, float z)
        {
            var go = new GameObject(name);
            go.Transform.Position = new Vector3(0, 0, z);
            go.AddComponent<BoxCollider>().Size = new Vector2(1, 1);
            var l = ColliderEventTriggerListener.Get(go);
            l.OnClick += o => heard.Add(o.Name + ":click");
            l.OnDown += o => heard.Add(o.Name + ":down");
            l.OnUp += o => heard.Add(o.Name + ":up");
            return go;
        }
        Box("far", 3);
        Box("near", 0);
        host.Step();
        Tap(Screen(0), Screen(0), 1);
        Assert.Equal(["near:click", "near:down", "near:up"], heard);
        // The same tap must now reach neither box, since the listeners respect this flag too.
        InputTool.isOnUI = true;
        heard.Clear();
        Tap(Screen(0), Screen(0), 1);
        Assert.Empty(heard);
    }
}
