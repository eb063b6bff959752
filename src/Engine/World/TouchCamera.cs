using System.Numerics;
using Garrow.Engine.Input;
using Garrow.Engine.Physics;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;

namespace Garrow.Engine.World;

/// <summary>
/// Moves the world camera on its object by touch: a drag keeps the grabbed world point under the pointer (x and y
/// each allowed or not), the wheel or a pinch zooms around the pointer between <see cref="MinSize"/> and
/// <see cref="MaxSize"/>, and the view never leaves <see cref="Bounds"/>. A short press without moving is a tap: the
/// front-most <see cref="Pickable"/> under it is tapped and selected. A touch that starts over UI is ignored.
/// Drags and zooms cancel a running <see cref="FocusController"/> glide.
/// </summary>
public sealed class TouchCamera : Component
{
    private readonly List<Collider2D> hits = new();
    private readonly List<RaycastResult> uiHits = new();
    private PointerEventData? probe;
    private EventSystem? probeSystem;
    private Camera? cam;
    private bool tracking;
    private bool dragging;
    private bool ignored;
    private float heldTime;
    private Vector2 pressScreen;
    private Vector3 grabbedWorld;

    /// <summary>The world area the view must stay inside (x, y, width, height; y up).</summary>
    public Rect Bounds { get; set; } = new(-10, -10, 20, 20);

    /// <summary>
    /// The share of the screen's height that views cover at its top (0..0.9): the view may pass the top of
    /// <see cref="Bounds"/> by that share, so the bounds' top edge can be brought down to where the covered part ends.
    /// </summary>
    public float CoveredTop { get => coveredTop; set => coveredTop = Math.Clamp(value, 0f, 0.9f); }

    /// <summary>The share of the screen's height that views cover at its bottom (0..0.9), as <see cref="CoveredTop"/>.</summary>
    public float CoveredBottom { get => coveredBottom; set => coveredBottom = Math.Clamp(value, 0f, 0.9f); }

    /// <summary>
    /// The share of the screen's width that views cover at its left (0..0.9): the view may pass the left of
    /// <see cref="Bounds"/> by that share, so a piece under a column of buttons can be dragged out from under it.
    /// </summary>
    public float CoveredLeft { get => coveredLeft; set => coveredLeft = Math.Clamp(value, 0f, 0.9f); }

    /// <summary>The share of the screen's width that views cover at its right (0..0.9), as <see cref="CoveredLeft"/>.</summary>
    public float CoveredRight { get => coveredRight; set => coveredRight = Math.Clamp(value, 0f, 0.9f); }

    private float coveredTop, coveredBottom, coveredLeft, coveredRight;

    public float MinSize { get; set; } = 2f;

    public float MaxSize { get; set; } = 10f;

    /// <summary>Seconds a focus glide takes (passed to the <see cref="FocusController"/>).</summary>
    public float GlideTime { get; set; } = 0.5f;

    public bool CanDragX { get; set; } = true;

    public bool CanDragY { get; set; } = true;

    /// <summary>The touch-control switch: when off the camera ignores the pointer.</summary>
    public bool TouchEnabled { get; set; } = true;

    /// <summary>Screen pixels a press must move before it is a drag.</summary>
    public float DragThreshold { get; set; } = 12f;

    /// <summary>Seconds a press must be held to count as a long tap.</summary>
    public float LongTapTime { get; set; } = 0.5f;

    /// <summary>Size change per wheel notch, as a fraction.</summary>
    public float WheelZoomStep { get; set; } = 0.1f;

    public bool IsDragging => dragging;

    /// <summary>A drag began: the press position (screen) and whether it was held long before moving.</summary>
    public event Action<Vector2, bool>? DragStarted;

    /// <summary>A press was held past <see cref="LongTapTime"/> without moving, then released.</summary>
    public event Action<Vector2>? LongTapped;

    public Pickable? SelectedPickable { get; private set; }

    protected internal override void Awake() => cam = GetComponent<Camera>();

    protected internal override void Start()
    {
        var focus = GetComponent<FocusController>();
        if (focus is not null)
            focus.GlideTime = GlideTime;
        ClampToBounds();
    }

    protected internal override void Update()
    {
        cam ??= GetComponent<Camera>();
        if (cam is null || !TouchEnabled)
        {
            tracking = dragging = false;
            return;
        }
        var input = InputSystem.Current;
        var p = input.Pointer;
        // the desktop's wheel is the phone's pinch: each notch up spreads the fingers by one step
        if (input.WheelDelta != 0f && p.Present && !OverUi())
            Pinch(p.Position, WheelSpread(input.WheelDelta));
        if (p.IsDown)
        {
            ignored = OverUi();
            tracking = !ignored;
            dragging = false;
            heldTime = 0f;
            pressScreen = p.Position;
            grabbedWorld = cam.ScreenToWorldPoint(p.Position);
        }
        if (tracking && p.IsHeld)
        {
            heldTime += EngineTime.UnscaledDeltaTime;
            if (!dragging && Vector2.Distance(p.Position, pressScreen) >= DragThreshold)
            {
                dragging = true;
                GetComponent<FocusController>()?.Cancel();
                RaiseDragStarted(pressScreen, heldTime >= LongTapTime);
            }
            if (dragging)
            {
                var now = cam.ScreenToWorldPoint(p.Position);
                var move = grabbedWorld - now;
                var pos = Transform.Position;
                Transform.Position = new Vector3(CanDragX ? pos.X + move.X : pos.X, CanDragY ? pos.Y + move.Y : pos.Y, pos.Z);
                ClampToBounds();
            }
        }
        if (p.IsUp)
        {
            if (tracking && !dragging)
            {
                if (heldTime >= LongTapTime)
                    RaiseLongTapped(p.Position);
                else
                    Tap(p.Position);
            }
            tracking = dragging = false;
            ignored = false;
        }
    }

    /// <summary>Zooms by <paramref name="factor"/> (below 1 zooms in) keeping the world point under <paramref name="screen"/> in place (wheel, pinch).</summary>
    public void ZoomAround(Vector2 screen, float factor)
    {
        cam ??= GetComponent<Camera>();
        if (cam is null || factor <= 0f)
            return;
        GetComponent<FocusController>()?.Cancel();
        var before = cam.ScreenToWorldPoint(screen);
        cam.OrthographicSize = Math.Clamp(cam.OrthographicSize * factor, MinSize, MaxSize);
        var after = cam.ScreenToWorldPoint(screen);
        Transform.Position += new Vector3(before.X - after.X, before.Y - after.Y, 0f);
        ClampToBounds();
        if (tracking)
            grabbedWorld = cam.ScreenToWorldPoint(InputSystem.Current.Pointer.Position);
    }

    /// <summary>
    /// The pinch spread a wheel turn stands for: the view shrinks by one step per notch up and grows by one per
    /// notch down. A fast turn up (a touchpad's flick gives many notches in one frame) zooms in as far as it goes
    /// instead of asking for a size of zero or below.
    /// </summary>
    public float WheelSpread(float wheelDelta) => 1f / MathF.Max(1f - wheelDelta * WheelZoomStep, MinWheelFactor);

    // the smallest size factor one frame's wheel turn asks for
    private const float MinWheelFactor = 0.05f;

    /// <summary>A two-finger pinch: the spread ratio (new over old distance) around the fingers' middle.</summary>
    public void Pinch(Vector2 middle, float spreadRatio)
    {
        if (spreadRatio > 0f)
            ZoomAround(middle, 1f / spreadRatio);
    }

    /// <summary>Moves the camera so its view lies inside <see cref="Bounds"/> (centred where the view is larger).</summary>
    public void ClampToBounds()
    {
        cam ??= GetComponent<Camera>();
        if (cam is null)
            return;
        Transform.Position = ClampedPosition(Transform.Position);
    }

    /// <summary>Picks the front-most pickable under a screen point; false when there is none.</summary>
    public bool Tap(Vector2 screen)
    {
        cam ??= GetComponent<Camera>();
        if (cam is null)
            return false;
        var w = cam.ScreenToWorldPoint(screen);
        Physics2D.OverlapPointAll(new Vector2(w.X, w.Y), hits, cam.CullingMask);
        Collider2D? best = null;
        foreach (var c in hits)
        {
            if (c.GetComponent<Pickable>() is null)
                continue;
            if (best is null || c.SortingOrder > best.SortingOrder || (c.SortingOrder == best.SortingOrder && c.Depth < best.Depth))
                best = c;
        }
        hits.Clear();
        if (best is null)
            return false;
        SelectCollider(best);
        best.GetComponent<Pickable>()!.RaiseTap();
        return true;
    }

    /// <summary>Picks <paramref name="collider"/> as a tap on it would: it is selected, then its pickable is tapped. False without a pickable.</summary>
    public bool PickCollider(Collider2D collider)
    {
        if (collider.GetComponent<Pickable>() is not { } pickable)
            return false;
        SelectCollider(collider);
        pickable.RaiseTap();
        return true;
    }

    /// <summary>
    /// Where the camera would stand looking at <paramref name="position"/> with its whole view inside
    /// <see cref="Bounds"/>, the covered bands not counted (centred where the view is larger): a look the game
    /// chooses frames the level, never what lies past its edges behind the views.
    /// </summary>
    public Vector3 FramedPosition(Vector3 position)
    {
        cam ??= GetComponent<Camera>();
        if (cam is null)
            return position;
        var halfH = cam.OrthographicSize;
        var halfW = halfH * cam.Aspect;
        var b = Bounds;
        var x = halfW * 2 >= b.Width ? b.X + b.Width * 0.5f : Math.Clamp(position.X, b.XMin + halfW, b.XMax - halfW);
        var y = halfH * 2 >= b.Height ? b.Y + b.Height * 0.5f : Math.Clamp(position.Y, b.YMin + halfH, b.YMax - halfH);
        return new Vector3(x, y, position.Z);
    }

    /// <summary>Where the camera would stand looking at <paramref name="position"/> (x and y; z kept) with its view inside <see cref="Bounds"/> (and the covered bands beyond it, above, below and at the sides).</summary>
    public Vector3 ClampedPosition(Vector3 position)
    {
        cam ??= GetComponent<Camera>();
        if (cam is null)
            return position;
        var halfH = cam.OrthographicSize;
        var halfW = halfH * cam.Aspect;
        var b = Bounds;
        // the covered bands of the screen may lie beyond the bounds: the bounds then fill the free part
        if (coveredTop + coveredBottom > 0f && coveredTop + coveredBottom < 0.95f)
        {
            var top = halfH * 2 * coveredTop;
            var bottom = halfH * 2 * coveredBottom;
            b = new Rect(b.X, b.Y - bottom, b.Width, b.Height + top + bottom);
        }
        if (coveredLeft + coveredRight > 0f && coveredLeft + coveredRight < 0.95f)
        {
            var left = halfW * 2 * coveredLeft;
            var right = halfW * 2 * coveredRight;
            b = new Rect(b.X - left, b.Y, b.Width + left + right, b.Height);
        }
        var x = halfW * 2 >= b.Width ? b.X + b.Width * 0.5f : Math.Clamp(position.X, b.XMin + halfW, b.XMax - halfW);
        var y = halfH * 2 >= b.Height ? b.Y + b.Height * 0.5f : Math.Clamp(position.Y, b.YMin + halfH, b.YMax - halfH);
        return new Vector3(x, y, position.Z);
    }

    /// <summary>Selects the pickable on <paramref name="collider"/> directly (null clears the selection).</summary>
    public void SelectCollider(Collider2D? collider)
    {
        var next = collider?.GetComponent<Pickable>();
        if (ReferenceEquals(next, SelectedPickable))
            return;
        var previous = SelectedPickable;
        SelectedPickable = next;
        if (previous is not null && !previous.IsDestroyed)
            previous.SetSelected(false);
        next?.SetSelected(true);
    }

    // asks the UI raycasters directly, so the answer does not depend on whether the event system ran first this frame
    private bool OverUi()
    {
        var system = EventSystem.Current;
        if (system is null)
            return false;
        if (probe is null || !ReferenceEquals(probeSystem, system))
        {
            probe = new PointerEventData(system);
            probeSystem = system;
        }
        probe.Position = InputSystem.Current.Pointer.Position;
        EventSystem.RaycastAll(probe, uiHits);
        var over = uiHits.Count > 0 && uiHits[0].Module is GraphicRaycaster;
        uiHits.Clear();
        return over;
    }

    // PERF: one method per event rather than a lambda: a lambda over the pointer state would make the compiler
    // allocate its closure at the start of every Update, pressed or not
    private void RaiseDragStarted(Vector2 press, bool longHeld)
    {
        try
        {
            DragStarted?.Invoke(press, longHeld);
        }
        catch (Exception e)
        {
            LogHandlerFault(e);
        }
    }

    private void RaiseLongTapped(Vector2 position)
    {
        try
        {
            LongTapped?.Invoke(position);
        }
        catch (Exception e)
        {
            LogHandlerFault(e);
        }
    }

    private void LogHandlerFault(Exception e) => Log.Error($"touch camera handler on '{GameObject.Name}' threw: {e}");
}
