/*
 * Drives ScrollRect through a headless host and checks where the content ends up, how it clips and
 * what its scrollbar shows. MakeList builds the viewport and content, Setup adds the event system
 * and raycaster that pointer input goes through, and Drag plays a press, moves and a release frame
 * by frame. Vertical content of 1000 in a viewport of 200 leaves a range of 800, from 0 at the top
 * to 800 at the bottom. Pointer positions are screen pixels with y pointing down, whereas canvas
 * positions have y pointing up.
 */
using System.Numerics;
using Garrow.Engine.Hosting;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;

namespace Garrow.Engine.Tests.UI;

public class ScrollViewTests
{
    /// <summary>A 200x200 viewport at the canvas centre, clipped, with a content of 200 x contentHeight anchored to its top.</summary>
    internal static (ScrollRect Scroll, RectTransform Content) MakeList(Canvas canvas, float contentHeight)
    {
        var view = UiFixture.Child(canvas.Transform, "Scroll View", new Vector2(200, 200));
        // The content holds no graphic, so this image is what a press in the viewport can hit to
        // start a drag.
        view.GameObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0.2f);
        view.GameObject.AddComponent<RectMask2D>();
        // The width of 0 is added to the span of the anchors, which are stretched below, so the
        // content takes the viewport's 200.
        var content = UiFixture.Child(view, "Content", new Vector2(0, contentHeight));
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        // With the pivot and both anchors on the top edge, AnchoredPosition.Y is the distance
        // scrolled: 0 shows the top, contentHeight - 200 the bottom.
        content.Pivot = new Vector2(0.5f, 1);
        content.AnchoredPosition = Vector2.Zero;
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        return (scroll, content);
    }

    /// <summary>
    /// The move is spread over several frames because the speed left at release depends on it: 150
    /// pixels in 5 frames is 30 per frame. The release gets its own step, so callers read positions
    /// one frame after letting go.
    /// </summary>
    private static void Drag(HeadlessHost host, Vector2 from, Vector2 by, int frames)
    {
        host.Input.Press(from);
        host.Step();
        for (var i = 1; i <= frames; i++)
        {
            host.Input.MoveTo(from + by * (i / (float)frames));
            host.Step();
        }
        host.Input.Release();
        host.Step();
    }

    /// <summary>
    /// The caller takes over the host and must dispose it. The last step lets the layout settle
    /// before a test reads or moves anything.
    /// </summary>
    private static (HeadlessHost Host, ScrollRect Scroll, RectTransform Content) Setup(MovementType type, float contentHeight = 1000)
    {
        var host = new HeadlessHost();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = UiFixture.Canvas();
        canvas.GameObject.AddComponent<GraphicRaycaster>();
        var (scroll, content) = MakeList(canvas, contentHeight);
        scroll.MovementType = type;
        host.Step();
        return (host, scroll, content);
    }

    [Fact]
    public void FlickKeepsMovingWithDecayingSpeedThenStops()
    {
        var (host, scroll, content) = Setup(MovementType.Elastic);
        using var _ = host;
        Drag(host, new Vector2(270, 560), new Vector2(0, -150), 5); // upwards on screen: the content scrolls up

        var atRelease = content.AnchoredPosition.Y;
        Assert.InRange(atRelease, 110, 160); // the drag threshold's first pixels do not move the content
        var v0 = scroll.Velocity.Y;
        Assert.True(v0 > 500, $"velocity after a flick {v0}");
        host.RunFrames(10);
        Assert.True(content.AnchoredPosition.Y > atRelease + 50);
        Assert.True(scroll.Velocity.Y < v0);
        // Speed must reach exactly zero within 600 frames, not just become small, or the content
        // could creep on and the comparison after ten more frames would fail.
        Assert.True(host.RunUntil(() => scroll.Velocity == Vector2.Zero, 600));
        var rest = content.AnchoredPosition.Y;
        host.RunFrames(10);
        Assert.Equal(rest, content.AnchoredPosition.Y);
        Assert.InRange(rest, 0, 800);
    }

    [Fact]
    public void ClampedContentStopsAtTheEdges()
    {
        var (host, scroll, content) = Setup(MovementType.Clamped);
        using var _ = host;
        Drag(host, new Vector2(270, 420), new Vector2(0, 150), 5); // pulling down past the top
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);

        // From the top, a fast upward drag of 180 pixels in 3 frames leaves momentum; 300 frames
        // let it run out or meet the bottom edge.
        Drag(host, new Vector2(270, 570), new Vector2(0, -180), 3);
        host.RunFrames(300);
        Assert.InRange(content.AnchoredPosition.Y, 0, 800); // never past the bottom either
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void ElasticContentSpringsBackFromAnEdge()
    {
        var (host, scroll, content) = Setup(MovementType.Elastic);
        using var _ = host;
        Drag(host, new Vector2(270, 420), new Vector2(0, 150), 5);
        var pulled = content.AnchoredPosition.Y;
        Assert.InRange(pulled, -149, -10); // pulled past the top, but less than the pointer moved
        host.RunFrames(60);
        Assert.Equal(0f, content.AnchoredPosition.Y, 1);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void NormalisedPositionMapsToTheScrollRangeAndReportsChanges()
    {
        var (host, scroll, content) = Setup(MovementType.Elastic);
        using var _ = host;
        var seen = new List<float>();
        scroll.OnValueChanged.AddListener(p => seen.Add(p.Y));
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(800f, content.AnchoredPosition.Y, 2);
        // The value counts from the bottom: 1 is the top and 0 the end, so 0.25 gives (1 - 0.25) x
        // 800 = 600.
        scroll.VerticalNormalizedPosition = 0.25f;
        Assert.Equal(600f, content.AnchoredPosition.Y, 2);
        host.Step();
        Assert.Equal(0.25f, seen[^1], 3);

        // The wheel acts on what lies under the pointer, here the viewport's centre. One notch
        // adds 40 to the 600.
        host.Input.MoveTo(270, 480);
        host.Input.Scroll(-1); // wheel down: further down the list
        host.Step();
        Assert.Equal(640f, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void NestedViewportsClipToTheirOverlapAndCullWhatIsOutside()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        var outer = UiFixture.Child(canvas.Transform, "outer", new Vector2(200, 200));
        outer.GameObject.AddComponent<RectMask2D>();
        var inner = UiFixture.Child(outer, "inner", new Vector2(200, 200), new Vector2(100, 100));
        inner.GameObject.AddComponent<RectMask2D>();
        var shown = UiFixture.Add<Image>(inner, "shown", new Vector2(150, 150));
        // Centred at screen (420, 330): right of the outer viewport's edge at 370 and above its
        // top at 380.
        var hidden = UiFixture.Add<Image>(inner, "hidden", new Vector2(20, 20), new Vector2(50, 50)); // inside inner, outside outer
        hidden.Color = Color.Red;
        var free = UiFixture.Add<Image>(canvas.Transform, "free", new Vector2(10, 10), new Vector2(0, -300));
        host.Step();

        // outer spans screen x 170..370, y 380..580; inner is moved by (100, 100) up and right: x 270..470, y 280..480
        Assert.Equal(Rect.FromMinMax(270, 380, 370, 480), shown.ScreenClip);
        Assert.Null(free.ScreenClip);
        var commands = host.Renderer.LastCommands.Where(c => c.Kind == DrawCommandKind.Triangles).ToList();
        Assert.Contains(commands, c => c.HasScissor && c.Scissor == new RectInt(270, 380, 100, 100));
        Assert.Contains(commands, c => !c.HasScissor);
        // the red square lies outside the outer viewport: it is not drawn at all
        var vertices = host.Renderer.LastVertices.ToArray();
        Assert.DoesNotContain(vertices, v => v.Color == new Color32(255, 0, 0, 255));

        // Drawing needed no event system; the raycast does, and it must honour the same clipping
        // as the renderer.
        var es = new GameObject("EventSystem").AddComponent<EventSystem>();
        canvas.GameObject.AddComponent<GraphicRaycaster>();
        host.Step();
        var results = new List<RaycastResult>();
        EventSystem.RaycastAll(new PointerEventData(es) { Position = new Vector2(420, 330) }, results); // where "hidden" would be
        Assert.DoesNotContain(results, r => r.GameObject == hidden.GameObject);
    }

    [Fact]
    public void HorizontalListsMapTheirNormalisedPositionFromTheLeft()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        var view = UiFixture.Child(canvas.Transform, "view", new Vector2(200, 100));
        view.GameObject.AddComponent<RectMask2D>();
        var content = UiFixture.Child(view, "content", new Vector2(1000, 0));
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(0, 1);
        // Pivot and anchors on the left edge make AnchoredPosition.X the negative of the distance
        // scrolled, 0 to -800.
        content.Pivot = new Vector2(0, 0.5f);
        content.AnchoredPosition = Vector2.Zero;
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Vertical = false;
        host.Step();

        Assert.Equal(0f, scroll.HorizontalNormalizedPosition, 3);
        scroll.HorizontalNormalizedPosition = 1;
        Assert.Equal(-800f, content.AnchoredPosition.X, 2);
        scroll.NormalizedPosition = new Vector2(0.5f, 0.3f); // the vertical half is ignored: it cannot scroll
        Assert.Equal(-400f, content.AnchoredPosition.X, 2);
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void AScrollbarShowsAndSetsThePosition()
    {
        var (host, scroll, content) = Setup(MovementType.Clamped);
        using var _ = host;
        var barRt = UiFixture.Child(scroll.Transform, "bar", new Vector2(20, 200), new Vector2(110, 0));
        var area = UiFixture.Child(barRt, "area", Vector2.Zero);
        area.StretchToParent();
        var handle = UiFixture.Child(area, "handle", Vector2.Zero);
        var bar = barRt.GameObject.AddComponent<Scrollbar>();
        bar.HandleRect = handle;
        scroll.VerticalScrollbar = bar;
        host.Step();
        Assert.Equal(0.2f, bar.Size, 3); // 200 of 1000 visible
        Assert.Equal(1f, bar.Value, 3);
        // The difference is the height of the handle's lower edge above the track's: a handle of
        // 0.2 x 200 = 40 at the top of 200 leaves 160.
        Assert.Equal(160f, handle.LocalPosition.Y + handle.Rect.YMin - area.Rect.YMin, 1); // the handle sits at the top

        // Setting the bar moves the content at once; the other direction is read after a step.
        bar.Value = 0;
        Assert.Equal(800f, content.AnchoredPosition.Y, 2);
        scroll.VerticalNormalizedPosition = 0.5f;
        host.Step();
        Assert.Equal(0.5f, bar.Value, 3);
    }
}
