/*
 * Drives the UI event system with simulated pointer input and checks what is hit, in which order,
 * and which events reach which object. A case builds a headless host, an event system and one or
 * more canvases with a raycaster, then either asks for hits directly through HitsAt or presses,
 * moves and releases through host.Input. Input takes effect when the host steps, so a Step follows
 * each press, move or release whose events matter. Screen y grows downwards while canvas y grows
 * upwards, so offsets change sign between the two.
 */
using System.Numerics;
using Garrow.Engine.Hosting;
using Garrow.Engine.UI;

namespace Garrow.Engine.Tests.UI;

public class EventSystemTests
{
    // headless screen 540x960, canvas scale 1: a rect at the canvas centre sits at screen (270, 480)
    private static readonly Vector2 centre = new(270, 480);

    private static EventSystem NewEventSystem() => new GameObject("EventSystem").AddComponent<EventSystem>();

    /// <summary>
    /// Adds the raycaster that lets the pointer find the canvas's graphics; nested canvases in
    /// these cases get none of their own and are still hit through the one on their root.
    /// </summary>
    private static Canvas RaycastCanvas(string name, int order)
    {
        var c = UiFixture.Canvas(name, order);
        c.GameObject.AddComponent<GraphicRaycaster>();
        return c;
    }

    /// <summary>
    /// Returns the names of the hit objects, frontmost first, without sending any event, so hit
    /// order can be checked apart from event handling.
    /// </summary>
    private static List<string> HitsAt(EventSystem es, Vector2 p)
    {
        var data = new PointerEventData(es) { Position = p };
        var results = new List<RaycastResult>();
        EventSystem.RaycastAll(data, results);
        return results.Select(r => r.GameObject!.Name).ToList();
    }

    [Fact]
    public void HitsSortByCanvasOrderThenDrawOrder()
    {
        using var host = new HeadlessHost();
        var es = NewEventSystem();
        var a = RaycastCanvas("A", 0);
        UiFixture.Add<Image>(a.Transform, "back", new Vector2(300, 300));
        var nested = UiFixture.Child(a.Transform, "Nested", new Vector2(300, 300)).GameObject.AddComponent<Canvas>();
        // With its own sorting order of 10 this canvas comes before C at 5, though its parent A is
        // at 0. The inline canvas below sets no override, so it keeps A's place and only draws
        // after "back".
        nested.OverrideSorting = true;
        nested.SortingOrder = 10;
        UiFixture.Add<Image>(nested.Transform, "front", new Vector2(100, 100));
        var inline = UiFixture.Child(a.Transform, "Inline", new Vector2(300, 300)).GameObject.AddComponent<Canvas>();
        UiFixture.Add<Image>(inline.Transform, "inlineTop", new Vector2(50, 50));
        var c = RaycastCanvas("C", 5);
        UiFixture.Add<Image>(c.Transform, "middle", new Vector2(200, 200));
        host.Step();

        Assert.Equal(["front", "middle", "inlineTop", "back"], HitsAt(es, centre));
        // At 80 pixels from the centre the 100 wide front (half 50) and the 50 wide inlineTop
        // (half 25) are missed, while middle (half 100) and back (half 150) are hit. At 130 only
        // back is left.
        Assert.Equal(["middle", "back"], HitsAt(es, centre + new Vector2(80, 0)));
        Assert.Equal(["back"], HitsAt(es, centre + new Vector2(130, 0)));
        Assert.Empty(HitsAt(es, new Vector2(10, 10)));

        // a nested canvas re-sorted below the others drops behind them
        nested.SortingOrder = -1;
        host.Step();
        Assert.Equal(["middle", "inlineTop", "back", "front"], HitsAt(es, centre));
    }

    [Fact]
    public void RaycastTargetFlagAndCanvasGroupsLetHitsThrough()
    {
        using var host = new HeadlessHost();
        var es = NewEventSystem();
        var canvas = RaycastCanvas("Canvas", 0);
        UiFixture.Add<Image>(canvas.Transform, "back", new Vector2(300, 300));
        var group = UiFixture.Child(canvas.Transform, "Group", new Vector2(300, 300));
        var cg = group.GameObject.AddComponent<CanvasGroup>();
        var inGroup = UiFixture.Add<Image>(group, "inGroup", new Vector2(200, 200));
        var top = UiFixture.Add<Image>(canvas.Transform, "top", new Vector2(100, 100));
        host.Step();
        Assert.Equal(["top", "inGroup", "back"], HitsAt(es, centre));

        top.RaycastTarget = false;
        cg.BlocksRaycasts = false;
        // There is no Step before this query, so the raycast must read both flags as they stand at
        // that moment.
        Assert.Equal(["back"], HitsAt(es, centre));

        cg.BlocksRaycasts = true;
        cg.Alpha = 0; // invisible but still there for the pointer
        host.Step();
        Assert.Equal(["inGroup", "back"], HitsAt(es, centre));

        inGroup.GameObject.SetActive(false);
        host.Step();
        Assert.Equal(["back"], HitsAt(es, centre));
    }

    [Fact]
    public void SceneCollidersAreHitBehindTheUi()
    {
        using var host = new HeadlessHost();
        var es = NewEventSystem();
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        camGo.AddComponent<Garrow.Engine.Rendering.Camera>();
        camGo.AddComponent<Physics2DRaycaster>();
        var shop = new GameObject("shelf").AddComponent<TestCollider>();
        var canvas = RaycastCanvas("Canvas", 0);
        UiFixture.Add<Image>(canvas.Transform, "hud", new Vector2(100, 100), new Vector2(0, 200));
        host.Step();

        // the camera shows 96 pixels per world unit, so the 4x4 shelf covers 192 pixels around the screen centre
        Assert.Equal(["shelf"], HitsAt(es, centre));
        // The hud sits 200 above the centre and covers screen y 230 to 330; the shelf reaches 2
        // units, or 192 pixels, to each side and covers 288 to 672. So y 320 is inside both, with
        // the UI in front, and y 240 is inside the hud alone.
        Assert.Equal(["hud", "shelf"], HitsAt(es, centre + new Vector2(0, -160)));
        Assert.Equal(["hud"], HitsAt(es, centre + new Vector2(0, -240)));
        Physics2DRaycaster.Unregister(shop);
    }

    [Fact]
    public void EventsBubbleToTheNearestAncestorWithAHandler()
    {
        using var host = new HeadlessHost();
        var es = NewEventSystem();
        var canvas = RaycastCanvas("Canvas", 0);
        var card = UiFixture.Child(canvas.Transform, "card", new Vector2(200, 200));
        var rec = card.GameObject.AddComponent<PointerRecorder>();
        var icon = UiFixture.Add<Image>(card, "icon", new Vector2(50, 50));
        // The label is the deepest hit, but neither it nor the icon has a pointer handler, so
        // events climb two levels to the card. The recorder writes the name of its own object,
        // which is why the calls read "card".
        var inner = UiFixture.Child(icon.Transform, "label", new Vector2(20, 20));
        inner.GameObject.AddComponent<Image>();
        host.Step();

        host.Input.Press(centre);
        host.Step();
        host.Input.Release();
        host.Step();

        // Exit calls are left out, so the check covers only the order of the others.
        Assert.Equal(["enter card", "down card", "potential card", "up card", "click card"], rec.Calls.Where(c => !c.StartsWith("exit", StringComparison.Ordinal)));
        Assert.True(es.IsPointerOverGameObject());
    }

    [Fact]
    public void ClickDragAndLongPressAreToldApart()
    {
        using var host = new HeadlessHost();
        _ = NewEventSystem();
        var canvas = RaycastCanvas("Canvas", 0);
        var target = UiFixture.Add<Image>(canvas.Transform, "target", new Vector2(300, 300));
        var rec = target.GameObject.AddComponent<PointerRecorder>();
        host.Step();

        // a tap
        host.Input.Press(centre);
        host.Step();
        host.Input.Release();
        host.Step();
        Assert.Equal(["down", "potential", "up", "click"], rec.Kinds());

        // a small wobble under the drag threshold is still a tap
        rec.Calls.Clear();
        host.Input.Press(centre);
        host.Step();
        // A move of 6 pixels starts no drag, while the 10 pixel step further down does.
        host.Input.MoveTo(centre + new Vector2(6, 0));
        host.Step();
        host.Input.Release();
        host.Step();
        Assert.Equal(["down", "potential", "up", "click"], rec.Kinds());

        // a drag: no click
        rec.Calls.Clear();
        host.Input.Press(centre);
        host.Step();
        for (var i = 1; i <= 4; i++)
        {
            // The first move both begins the drag and delivers a drag event, so four moves give
            // one "begin" and four "drag". On release "up" comes before "end", and the click is
            // dropped.
            host.Input.MoveTo(centre + new Vector2(0, -10 * i));
            host.Step();
        }
        host.Input.Release();
        host.Step();
        Assert.Equal(["down", "potential", "begin", "drag", "drag", "drag", "drag", "up", "end"], rec.Kinds());

        // a long press (a second held still) stays a click; the hold time is what a long-press button measures
        rec.Calls.Clear();
        // The drag left the pointer 40 pixels away, so it is moved back before a press that names
        // no position.
        host.Input.MoveTo(centre);
        host.Input.Press();
        host.Step();
        var downAt = EngineTime.UnscaledTime;
        host.RunFrames(60);
        host.Input.Release();
        host.Step();
        Assert.Equal(["down", "potential", "up", "click"], rec.Kinds());
        // The hold covers the 60 frames and the one that handles the release, about 1.017 s at 60
        // frames a second, hence the range around one second.
        Assert.InRange(rec.LastUpTime - downAt, 0.99, 1.03);
    }

    [Fact]
    public void DragOnAButtonInsideAScrollViewScrollsAndDoesNotClick()
    {
        using var host = new HeadlessHost();
        _ = NewEventSystem();
        var canvas = RaycastCanvas("Canvas", 0);
        var (scroll, content) = ScrollViewTests.MakeList(canvas, contentHeight: 1000);
        var buttonRect = UiFixture.Child(content, "button", new Vector2(100, 60));
        // With both anchors at the top centre, the position is an offset from the content's top
        // edge, and -100 puts the button 100 below it.
        buttonRect.AnchorMin = buttonRect.AnchorMax = new Vector2(0.5f, 1);
        buttonRect.AnchoredPosition = new Vector2(0, -100);
        buttonRect.GameObject.AddComponent<Image>();
        var button = buttonRect.GameObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        host.Step();

        var onButton = new Vector2(270, 480 - 100 + 100); // content top is at the viewport top (y 380 on screen), button 100 below
        host.Input.Press(onButton);
        host.Step();
        Assert.Equal(SelectionState.Pressed, button.CurrentSelectionState);
        for (var i = 1; i <= 5; i++)
        {
            // Five steps of 20 pixels up the screen add up to 100, well past the drag threshold.
            // The button has the press at first; once the drag starts, the scroll view takes over
            // and the press no longer counts as a click.
            host.Input.MoveTo(onButton + new Vector2(0, -20 * i));
            host.Step();
        }
        host.Input.Release();
        host.Step();

        Assert.Equal(0, clicks);
        // Content moves up with the pointer, so its y grows; the bound is loose because only the
        // scrolling matters, not the exact distance.
        Assert.True(content.AnchoredPosition.Y > 50);
        Assert.NotEqual(SelectionState.Pressed, button.CurrentSelectionState);

        // a plain tap on the (moved) button clicks it
        scroll.StopMovement();
        host.Step();
        // The button moved with the content, so its place on screen is worked out again instead of
        // reusing onButton.
        var buttonNow = RectTransformUtility.WorldToScreenPoint(null, button.Transform.Position, canvas);
        host.Input.Press(buttonNow);
        host.Step();
        host.Input.Release();
        host.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void EventTriggerForwardsEntriesAndSelectionMovesBetweenSelectables()
    {
        using var host = new HeadlessHost();
        var es = NewEventSystem();
        var canvas = RaycastCanvas("Canvas", 0);
        var a = UiFixture.Add<Image>(canvas.Transform, "a", new Vector2(100, 100), new Vector2(-150, 0)).GameObject.AddComponent<Button>();
        var b = UiFixture.Add<Image>(canvas.Transform, "b", new Vector2(100, 100), new Vector2(150, 0));
        var trigger = b.GameObject.AddComponent<EventTrigger>();
        var seen = new List<string>();
        trigger.Add(EventTriggerType.PointerDown, _ => seen.Add("down"));
        trigger.Add(EventTriggerType.PointerClick, _ => seen.Add("click"));
        host.Step();

        // The two rects are centred 150 to the left and right of screen x 270, at 120 and 420.
        host.Input.Press(new Vector2(120, 480));
        host.Step();
        host.Input.Release();
        host.Step();
        Assert.Same(a.GameObject, es.CurrentSelectedGameObject);

        // This object has only an image and a trigger, so pressing it runs both entries but gives
        // the event system nothing to select.
        host.Input.Press(new Vector2(420, 480));
        host.Step();
        host.Input.Release();
        host.Step();
        Assert.Equal(["down", "click"], seen);
        Assert.Null(es.CurrentSelectedGameObject); // pressing something that cannot be selected clears the selection
        Assert.Equal(SelectionState.Normal, a.CurrentSelectionState);
    }

    /// <summary>
    /// Writes down the pointer events that reach its object, in order, as the kind and the object's
    /// name. It handles both clicks and drags, so one object can show which of the two a gesture
    /// became.
    /// </summary>
    internal sealed class PointerRecorder : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
        IPointerClickHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Calls = new();
        public double LastUpTime;

        /// <summary>
        /// Keeps the word before the space, so "down target" becomes "down", and drops enter and
        /// exit, which depend on where the pointer was before the gesture.
        /// </summary>
        public List<string> Kinds() => Calls.Select(c => c.Split(' ')[0]).Where(k => k is not "enter" and not "exit").ToList();

        private void Add(string kind) => Calls.Add(kind + " " + GameObject.Name);

        public void OnPointerEnter(PointerEventData e) => Add("enter");
        public void OnPointerExit(PointerEventData e) => Add("exit");
        public void OnPointerDown(PointerEventData e) => Add("down");

        public void OnPointerUp(PointerEventData e)
        {
            // Read inside the handler, so it is the time of the frame that delivered the release.
            LastUpTime = EngineTime.UnscaledTime;
            Add("up");
        }

        public void OnPointerClick(PointerEventData e) => Add("click");
        public void OnInitializePotentialDrag(PointerEventData e) => Add("potential");
        public void OnBeginDrag(PointerEventData e) => Add("begin");
        public void OnDrag(PointerEventData e) => Add("drag");
        public void OnEndDrag(PointerEventData e) => Add("end");
    }

    /// <summary>
    /// Stands in the scene as a hit area without physics. It registers while enabled and leaves
    /// when disabled, so the raycaster's static registration follows the component's state.
    /// </summary>
    private sealed class TestCollider : Component, IPointerCollider2D
    {
        public int SortingOrder => 0;
        public bool IsActive => IsActiveAndEnabled;

        // a 4 x 4 world-unit box around the origin, where the camera looks
        public bool OverlapPoint(Vector2 worldPoint) => MathF.Abs(worldPoint.X) < 2 && MathF.Abs(worldPoint.Y) < 2;

        protected internal override void OnEnable() => Physics2DRaycaster.Register(this);
        protected internal override void OnDisable() => Physics2DRaycaster.Unregister(this);
    }
}
