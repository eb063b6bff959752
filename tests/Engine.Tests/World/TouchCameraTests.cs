/*
 * Checks how TouchCamera turns presses, moves, wheel turns and pinches into panning, zooming and
 * picking, and how FocusController moves the same camera. A test opens the host, then calls Rig,
 * which puts both controllers on the camera's object. Simulated input is set on host.Input and
 * takes effect when the host is stepped; the clamping tests instead set a far-off position and
 * call ClampToBounds directly. Expected numbers rest on a 540x960 screen whose y grows downward.
 */
using System.Numerics;
using Garrow.Engine.Hosting;
using Garrow.Engine.Physics;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using Garrow.Engine.World;

namespace Garrow.Engine.Tests.World;

public class TouchCameraTests
{
    private static (Camera Cam, TouchCamera Touch, FocusController Focus) Rig()
    {
        var go = new GameObject("cam") { Tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        cam.OrthographicSize = 4.8f; // 100 px per unit on 540x960
        go.Transform.Position = new Vector3(0, 0, -10);
        var touch = go.AddComponent<TouchCamera>();
        // The bounds run from -10 to 10 on both axes. At size 4.8 the view is 5.4 by 9.6 units, so
        // the camera can move 7.3 units sideways and 5.2 up or down from the centre.
        touch.Bounds = new Rect(-10, -10, 20, 20);
        var focus = go.AddComponent<FocusController>();
        return (cam, touch, focus);
    }

    [Fact]
    public void ADragKeepsTheGrabbedWorldPointUnderThePointer()
    {
        using var host = new HeadlessHost();
        var (cam, _, _) = Rig();
        host.Step();
        var grab = new Vector2(270, 480);
        var world = cam.ScreenToWorldPoint(grab);
        host.Input.Press(grab);
        host.Step();
        // The farthest point is 120 px left and 50 px up from the grab, 1.2 and 0.5 units, well
        // within the room the bounds leave, so clamping cannot pull the grabbed point away.
        foreach (var x in new[] { 250f, 200f, 150f })
        {
            host.Input.MoveTo(x, 430);
            host.Step();
            var under = cam.ScreenToWorldPoint(new Vector2(x, 430));
            Assert.Equal(world.X, under.X, 3);
            Assert.Equal(world.Y, under.Y, 3);
        }
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(4.8f)]
    [InlineData(9f)]
    public void TheViewStaysInsideTheBoundsAtEveryZoom(float size)
    {
        using var host = new HeadlessHost();
        var (cam, touch, _) = Rig();
        touch.MaxSize = 20f;
        cam.OrthographicSize = size;
        // The camera starts far outside on both axes, so both must be pulled back. At size 9 the
        // view is 10.125 by 18 units, which brings the camera to x 4.9375 and y -1.
        cam.Transform.Position = new Vector3(100, -100, -10);
        touch.ClampToBounds();
        var view = cam.WorldView;
        var b = touch.Bounds;
        // A view wider than the bounds cannot lie inside them; it is expected centred on their
        // middle, x 0.
        if (view.Width <= b.Width)
            Assert.True(view.XMin >= b.XMin - 1e-3f && view.XMax <= b.XMax + 1e-3f, $"x {view}");
        else
            Assert.Equal(0f, cam.Transform.Position.X, 3);
        Assert.True(view.YMin >= b.YMin - 1e-3f && view.YMax <= b.YMax + 1e-3f, $"y {view}");
    }

    [Fact]
    public void TheWheelZoomsAroundThePointerWithinLimits()
    {
        using var host = new HeadlessHost();
        var (cam, touch, _) = Rig();
        host.Step();
        var at = new Vector2(300, 500);
        var world = cam.ScreenToWorldPoint(at);
        host.Input.MoveTo(at);
        host.Input.Scroll(2);
        host.Step();
        // Two notches in one frame take off two tenths of the size: 4.8 becomes 3.84.
        Assert.Equal(4.8f * 0.8f, cam.OrthographicSize, 3);
        Assert.Equal(world.X, cam.ScreenToWorldPoint(at).X, 3);
        // Three notches multiply the size by 0.7, so it goes 3.84, 2.688 and then 1.88, which is
        // held at the limit of 2. Further turns must leave it exactly there, hence the comparison
        // without a tolerance.
        for (var i = 0; i < 40; i++)
        {
            host.Input.Scroll(3);
            host.Step();
        }
        Assert.Equal(touch.MinSize, cam.OrthographicSize);
    }

    /// <summary>
    /// The sizes follow 4.8 * (1 - notches / 10), then the limits. Ten notches give 0 and forty a
    /// negative size, both ending at 2; minus forty gives 24, ending at 10.
    /// </summary>
    [Theory]
    // notches in one frame → the view's size after it (from 4.8, limits 2 to 10)
    [InlineData(1f, 4.32f)]
    [InlineData(-1f, 5.28f)]
    [InlineData(10f, 2f)] // a touchpad flick: zoomed in to the limit, not ignored
    [InlineData(40f, 2f)]
    [InlineData(-40f, 10f)]
    public void AWheelTurnZoomsAsAPinchWouldAndStopsAtTheLimits(float notches, float size)
    {
        using var host = new HeadlessHost();
        var (cam, touch, _) = Rig();
        host.Step();
        var at = new Vector2(270, 480);
        host.Input.MoveTo(at);
        host.Input.Scroll(notches);
        host.Step();
        Assert.Equal(size, cam.OrthographicSize, 3);
        // the same size a pinch of that spread at the pointer gives
        var (pinched, pinchTouch, _) = Rig();
        // The pinch goes to a second rig still at 4.8, so both ways of zooming start from the same
        // size, and WheelSpread translates the notches into the spread that Pinch takes.
        pinchTouch.Pinch(at, touch.WheelSpread(notches));
        Assert.Equal(cam.OrthographicSize, pinched.OrthographicSize, 4);
    }

    public static TheoryData<string, float, int, string> Presses => new()
    {
        // name, pointer travel (px), frames held → what happened
        { "short still press taps", 4, 5, "tap" },
        { "moving past the threshold drags", 40, 5, "drag short" },
        { "a long still press is a long tap", 0, 40, "long" },
        { "a long press then moving drags as long", 40, 40, "drag long" },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void PressesAreTapsDragsOrLongTaps(string name, float travel, int frames, string expected)
    {
        using var host = new HeadlessHost();
        var (_, touch, _) = Rig();
        var box = new GameObject("box");
        // At 100 px per unit the box covers 200 px around the screen's centre, so the press below
        // lands on it.
        box.AddComponent<BoxCollider2D>().Size = new Vector2(2, 2);
        var pick = box.AddComponent<Pickable>();
        var seen = new List<string>();
        pick.Tapped += () => seen.Add("tap");
        touch.DragStarted += (_, longTap) => seen.Add(longTap ? "drag long" : "drag short");
        touch.LongTapped += _ => seen.Add("long");
        host.Step();
        host.Input.Press(new Vector2(270, 480));
        host.RunFrames(frames);
        host.Input.MoveTo(270 + travel, 480);
        host.Step();
        host.Input.Release();
        host.Step();
        // The whole list must be the one expected entry. A long press that then moves gives "drag
        // long" without "long", so a long tap may not be reported while the pointer is still down.
        Assert.True(seen.SequenceEqual([expected]), $"{name}: {string.Join(",", seen)}");
    }

    [Fact]
    public void ATapPicksTheFrontMostAndMovesTheSelection()
    {
        using var host = new HeadlessHost();
        var (_, touch, _) = Rig();
        var log = new List<string>();
        Pickable Make(string name, int order)
        {
            var go = new GameObject(name);
            var c = go.AddComponent<BoxCollider2D>();
            c.Size = new Vector2(2, 2);
            c.SortingOrder = order;
            var p = go.AddComponent<Pickable>();
            p.Selected += () => log.Add("select " + name);
            p.Deselected += () => log.Add("deselect " + name);
            return p;
        }
        // Both boxes lie at the origin under the tap, so the sorting order alone, 5 against 0,
        // decides which is picked.
        Make("back", 0);
        var front = Make("front", 5);
        host.Step();
        Assert.True(touch.Tap(new Vector2(270, 480)));
        Assert.Same(front, touch.SelectedPickable);
        touch.SelectCollider(GameObject.Find("back")!.GetComponent<BoxCollider2D>());
        // The old selection is let go before the new one is announced.
        Assert.Equal(["select front", "deselect front", "select back"], log);
        // This point is 2.6 units left of and 4.7 above the centre, outside the boxes, which reach
        // 1 unit each way.
        Assert.False(touch.Tap(new Vector2(10, 10)));
    }

    [Fact]
    public void APressThatStartsOverUiIsIgnored()
    {
        using var host = new HeadlessHost();
        var (cam, _, _) = Rig();
        var canvas = Tests.UI.UiFixture.Canvas();
        if (canvas.GetComponent<GraphicRaycaster>() is null)
            canvas.GameObject.AddComponent<GraphicRaycaster>();
        if (EventSystem.Current is null)
            new GameObject("events").AddComponent<EventSystem>();
        // A panel of 4000 by 4000 covers the whole screen, so the press cannot miss the UI.
        Tests.UI.UiFixture.Add<Image>(canvas.Transform, "panel", new Vector2(4000, 4000));
        host.Step();
        // The start is read after the first frame, so that a change made by that frame is not
        // taken for a drag.
        var start = cam.Transform.Position;
        host.Input.Press(new Vector2(270, 480));
        host.Step();
        host.Input.MoveTo(100, 300);
        host.RunFrames(2);
        host.Input.Release();
        host.Step();
        Assert.Equal(start, cam.Transform.Position);
    }

    [Fact]
    public void FocusReportsItsKindOnceAndADragCancelsSilently()
    {
        using var host = new HeadlessHost();
        var (cam, _, focus) = Rig();
        var kinds = new List<int>();
        focus.FocusFinished += kinds.Add;
        var target = new GameObject("t");
        target.Transform.Position = new Vector3(3, 2, 0);
        host.Step();
        // Focusing on a transform reports kind 1, and on a position with a size, as further down,
        // kind 3. Both targets lie far enough inside the bounds that clamping does not shift the
        // result.
        focus.FocusOn(target.Transform);
        host.RunFrames(60);
        Assert.Equal([1], kinds);
        Assert.Equal(3f, cam.Transform.Position.X, 3);

        focus.FocusOn(new Vector3(-3, -2, 0), new Vector2(4, 4));
        host.RunFrames(60);
        Assert.Equal([1, 3], kinds);
        // Half the width, 2, over the aspect of 0.5625 gives about 3.56, while a height of 4 would
        // need just 2.
        Assert.Equal(2f / (540f / 960f), cam.OrthographicSize, 2); // 4 wide on a 9:16 view: the width decides

        // A single frame leaves this focus under way. The 70 px drag then ends it, and the 60
        // frames afterwards would be enough for a late report to show up.
        focus.FocusOn(new Vector3(0, 0, 0));
        host.Step();
        host.Input.Press(new Vector2(270, 480));
        host.Step();
        host.Input.MoveTo(200, 480);
        host.Step();
        host.Input.Release();
        host.RunFrames(60);
        Assert.Equal([1, 3], kinds);
        Assert.False(focus.IsFocusing);
    }

    /// <summary>
    /// Example for the first case: the top band is 240 px or 2.4 units, so the view may reach y
    /// 12.4 and the camera 7.6. The bottom band is 192 px or 1.92 units, which lets the camera down
    /// to -7.12.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.2f, 4.8f)]
    [InlineData(0.1f, 0f, 3f)]
    [InlineData(0f, 0.3f, 6f)]
    public void CoveredBandsLetTheBoundsEdgesReachTheFreePartOfTheScreen(float coveredTop, float coveredBottom, float size)
    {
        using var host = new HeadlessHost();
        var (cam, touch, _) = Rig();
        touch.MaxSize = 20f;
        cam.OrthographicSize = size;
        touch.CoveredTop = coveredTop;
        touch.CoveredBottom = coveredBottom;
        var b = touch.Bounds;
        // dragged as far up as it goes, the bounds' top edge stands where the covered top band ends
        cam.Transform.Position = new Vector3(0, 100, -10);
        touch.ClampToBounds();
        // The final 1f is a tolerance of one pixel, whereas an integer there would count decimal
        // places.
        Assert.Equal(960 * coveredTop, cam.WorldToScreenPoint(new Vector3(0, b.YMax, 0)).Y, 1f);
        // and as far down, the bottom edge stands where the covered bottom band begins
        cam.Transform.Position = new Vector3(0, -100, -10);
        touch.ClampToBounds();
        Assert.Equal(960 * (1 - coveredBottom), cam.WorldToScreenPoint(new Vector3(0, b.YMin, 0)).Y, 1f);
        // sideways nothing changes
        cam.Transform.Position = new Vector3(100, 0, -10);
        touch.ClampToBounds();
        Assert.Equal(b.XMax, cam.WorldView.XMax, 3);
    }

    /// <summary>
    /// Example for the first case: the right band is 135 px or 1.35 units, so the camera may go to
    /// x 10 + 1.35 - 2.7 = 8.65. The left band is 108 px, which gives -8.38 on the other side.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.25f, 4.8f)] // both columns shown
    [InlineData(0.4f, 0f, 3f)] // the left columns only, zoomed in
    [InlineData(0f, 0.22f, 6f)]
    public void CoveredSidesLetTheBoundsSideEdgesReachTheFreePartOfTheScreen(float coveredLeft, float coveredRight, float size)
    {
        using var host = new HeadlessHost();
        var (cam, touch, _) = Rig();
        touch.MaxSize = 20f;
        cam.OrthographicSize = size;
        touch.CoveredLeft = coveredLeft;
        touch.CoveredRight = coveredRight;
        var b = touch.Bounds;
        // dragged as far right as it goes, the bounds' right edge stands where the covered right band begins
        cam.Transform.Position = new Vector3(100, 0, -10);
        touch.ClampToBounds();
        Assert.Equal(540 * (1 - coveredRight), cam.WorldToScreenPoint(new Vector3(b.XMax, 0, 0)).X, 1f);
        // and as far left, the left edge stands where the covered left band ends
        cam.Transform.Position = new Vector3(-100, 0, -10);
        touch.ClampToBounds();
        Assert.Equal(540 * coveredLeft, cam.WorldToScreenPoint(new Vector3(b.XMin, 0, 0)).X, 1f);
        // up and down nothing changes
        cam.Transform.Position = new Vector3(0, 100, -10);
        touch.ClampToBounds();
        Assert.Equal(b.YMax, cam.WorldView.YMax, 3);
    }
}
