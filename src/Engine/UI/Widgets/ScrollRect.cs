using System.Numerics;

namespace Garrow.Engine.UI;

/// <summary>How a scroll view treats content dragged past its edges.</summary>
public enum MovementType
{
    /// <summary>Content moves freely.</summary>
    Unrestricted,

    /// <summary>Content can be pulled past the edges with growing resistance and springs back.</summary>
    Elastic,

    /// <summary>Content stops at the edges.</summary>
    Clamped,
}

/// <summary>
/// A scroll view: the <see cref="Content"/> rect moves inside the <see cref="Viewport"/> (clipped by a mask on the
/// viewport) when dragged or scrolled, keeps moving with inertia after a drag, springs back from the edges when elastic,
/// and reports its <see cref="NormalizedPosition"/> (0 at the left and the bottom, 1 at the right and the top) through
/// <see cref="OnValueChanged"/>. The drag handlers and the late-frame step are virtual so lists can take them over.
/// </summary>
public class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, ICanvasElement
{
    private RectTransform? content;
    private RectTransform? viewport;
    private Vector2 pointerStartLocal;
    private Vector2 contentStartPosition;
    private Bounds2 viewBounds;
    private Bounds2 contentBounds;
    private Bounds2 prevViewBounds;
    private Bounds2 prevContentBounds;
    private Vector2 prevPosition;
    private bool dragging;
    private bool scrolling;
    private bool hasPrev;
    private Vector2 velocity;

    public RectTransform? Content
    {
        get => content;
        set
        {
            // the canvas keeps each cell's drawing, so a scroll shifts the cells that only moved instead of drawing them again
            if (content is not null && !ReferenceEquals(content, value))
                content.KeepsChildDrawParts = false;
            content = value;
            if (value is not null)
                value.KeepsChildDrawParts = true;
            SetDirty();
        }
    }

    /// <summary>The visible area; this object's own rect when none is set.</summary>
    public RectTransform? Viewport
    {
        get => viewport;
        set { viewport = value; SetDirty(); }
    }

    private Scrollbar? verticalScrollbar;
    private Scrollbar? horizontalScrollbar;

    /// <summary>A bar that shows and sets the vertical position.</summary>
    public Scrollbar? VerticalScrollbar
    {
        get => verticalScrollbar;
        set
        {
            verticalScrollbar?.OnValueChanged.RemoveListener(SetVerticalFromBar);
            verticalScrollbar = value;
            verticalScrollbar?.OnValueChanged.AddListener(SetVerticalFromBar);
        }
    }

    /// <summary>A bar that shows and sets the horizontal position.</summary>
    public Scrollbar? HorizontalScrollbar
    {
        get => horizontalScrollbar;
        set
        {
            horizontalScrollbar?.OnValueChanged.RemoveListener(SetHorizontalFromBar);
            horizontalScrollbar = value;
            horizontalScrollbar?.OnValueChanged.AddListener(SetHorizontalFromBar);
        }
    }

    private void SetVerticalFromBar(float v) => SetNormalizedPosition(v, 1);

    private void SetHorizontalFromBar(float v) => SetNormalizedPosition(v, 0);

    private void UpdateScrollbars()
    {
        if (verticalScrollbar is { } vb)
        {
            vb.Size = contentBounds.Size.Y > 0 ? Math.Clamp(viewBounds.Size.Y / contentBounds.Size.Y, 0, 1) : 1;
            vb.SetValueWithoutNotify(VerticalNormalizedPosition);
        }
        if (horizontalScrollbar is { } hb)
        {
            hb.Size = contentBounds.Size.X > 0 ? Math.Clamp(viewBounds.Size.X / contentBounds.Size.X, 0, 1) : 1;
            hb.SetValueWithoutNotify(HorizontalNormalizedPosition);
        }
    }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds an elastic spring-back takes, roughly.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the velocity kept after one second of free movement.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units scrolled per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    /// <summary>Called with the normalised position whenever the content moved or the bounds changed.</summary>
    public UIEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>Content speed in canvas units per second.</summary>
    public Vector2 Velocity
    {
        get => velocity;
        set => velocity = value;
    }

    public bool IsDragging => dragging;

    protected RectTransform ViewRect => viewport ?? RectTransform!;

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>How far along its scroll range the view stands on an axis (0 x, 1 y); 0 or 1 when the content fits.</summary>
    private float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        float content = contentBounds.Size[axis], view = viewBounds.Size[axis];
        float contentMin = contentBounds.Min[axis], viewMin = viewBounds.Min[axis];
        if (content <= view || MathF.Abs(content - view) < 1e-4f)
            return viewMin > contentMin ? 1 : 0;
        return (viewMin - contentMin) / (content - view);
    }

    /// <summary>Moves the content so the given axis shows <paramref name="value"/> (0 to 1) of its scroll range.</summary>
    protected virtual void SetNormalizedPosition(float value, int axis)
    {
        if (content is null)
            return;
        EnsureLayoutHasRebuilt();
        UpdateBounds();
        var hidden = axis == 0 ? contentBounds.Size.X - viewBounds.Size.X : contentBounds.Size.Y - viewBounds.Size.Y;
        var contentMin = (axis == 0 ? viewBounds.Min.X : viewBounds.Min.Y) - value * hidden;
        var current = axis == 0 ? contentBounds.Min.X : contentBounds.Min.Y;
        var pos = content.AnchoredPosition;
        var offset = contentMin - current;
        if (axis == 0)
            pos.X += offset;
        else
            pos.Y += offset;
        if (MathF.Abs(offset) > 0.01f)
        {
            content.AnchoredPosition = pos;
            velocity = axis == 0 ? velocity with { X = 0 } : velocity with { Y = 0 };
            UpdateBounds();
        }
    }

    /// <summary>Stops any inertia at once.</summary>
    public void StopMovement() => velocity = Vector2.Zero;

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left)
            return;
        velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left || !IsActiveAndEnabled || content is null)
            return;
        UpdateBounds();
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out pointerStartLocal))
            return;
        contentStartPosition = content.AnchoredPosition;
        dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!dragging || eventData.Button != InputButton.Left || !IsActiveAndEnabled || content is null)
            return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out var local))
            return;
        UpdateBounds();
        var pointerDelta = local - pointerStartLocal;
        var position = contentStartPosition + pointerDelta;
        var offset = CalculateOffset(position - content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            if (offset.X != 0)
                position.X -= RubberDelta(offset.X, viewBounds.Size.X);
            if (offset.Y != 0)
                position.Y -= RubberDelta(offset.Y, viewBounds.Size.Y);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left)
            return;
        dragging = false;
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || content is null)
            return;
        EnsureLayoutHasRebuilt();
        UpdateBounds();
        // a positive wheel turn scrolls up, which shows what is above: the content moves down
        var delta = new Vector2(eventData.ScrollDelta.X, -eventData.ScrollDelta.Y);
        if (Vertical && !Horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
                delta.Y = delta.X;
            delta.X = 0;
        }
        if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X))
                delta.X = delta.Y;
            delta.Y = 0;
        }
        var position = content.AnchoredPosition + delta * ScrollSensitivity;
        if (MovementType == MovementType.Clamped)
            position += CalculateOffset(position - content.AnchoredPosition);
        SetContentAnchoredPosition(position);
        scrolling = true;
        UpdateBounds();
    }

    /// <summary>Moves the content on the enabled axes only.</summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (content is null)
            return;
        var current = content.AnchoredPosition;
        if (!Horizontal)
            position.X = current.X;
        if (!Vertical)
            position.Y = current.Y;
        if (position != current)
        {
            content.AnchoredPosition = position;
            UpdateBounds();
        }
    }

    /// <summary>Runs the free movement: inertia, elastic return, clamping and the value-changed call.</summary>
    protected internal override void LateUpdate()
    {
        if (content is null)
            return;
        EnsureLayoutHasRebuilt();
        UpdateBounds();
        var dt = EngineTime.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (dt > 0 && !dragging && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var position = content.AnchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var off = axis == 0 ? offset.X : offset.Y;
                var v = axis == 0 ? velocity.X : velocity.Y;
                var p = axis == 0 ? position.X : position.Y;
                if (MovementType == MovementType.Elastic && off != 0)
                {
                    var smooth = Elasticity * (scrolling ? 3 : 1);
                    p = SmoothDamp(p, p + off, ref v, smooth, dt);
                    if (MathF.Abs(v) < 1)
                        v = 0;
                }
                else if (Inertia)
                {
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1)
                        v = 0;
                    p += v * dt;
                }
                else
                {
                    v = 0;
                }
                if (axis == 0)
                {
                    velocity.X = v;
                    position.X = p;
                }
                else
                {
                    velocity.Y = v;
                    position.Y = p;
                }
            }
            if (MovementType == MovementType.Clamped)
            {
                offset = CalculateOffset(position - content.AnchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }
        if (dragging && Inertia && dt > 0)
        {
            var newVelocity = (content.AnchoredPosition - prevPosition) / dt;
            velocity = Vector2.Lerp(velocity, newVelocity, MathF.Min(1, dt * 10));
        }
        if (!hasPrev || viewBounds != prevViewBounds || contentBounds != prevContentBounds || content.AnchoredPosition != prevPosition)
        {
            UpdateScrollbars();
            OnValueChanged.Invoke(NormalizedPosition);
            UpdatePrevData();
        }
        scrolling = false;
    }

    private void UpdatePrevData()
    {
        prevPosition = content?.AnchoredPosition ?? Vector2.Zero;
        prevViewBounds = viewBounds;
        prevContentBounds = contentBounds;
        hasPrev = true;
    }

    /// <summary>The post-layout stage: the content's size is final now, so the bounds are read again.</summary>
    public virtual void Rebuild(CanvasUpdate stage)
    {
        if (stage == CanvasUpdate.PostLayout)
        {
            UpdateBounds();
            UpdatePrevData();
            hasPrev = false; // report the new bounds in the next late update
        }
    }

    Transform ICanvasElement.Transform => Transform;

    private static void EnsureLayoutHasRebuilt()
    {
        // layout runs after late update; a scroll before it simply uses last frame's sizes
    }

    protected void SetDirty()
    {
        if (IsActiveAndEnabled)
            CanvasUpdateRegistry.Instance.RegisterForLayoutRebuild(this);
    }

    protected internal override void OnEnable()
    {
        SetDirty();
        hasPrev = false;
    }

    protected internal override void OnDisable()
    {
        dragging = false;
        velocity = Vector2.Zero;
    }

    protected internal override void OnRectTransformDimensionsChange() => SetDirty();

    /// <summary>Reads the viewport and content rects in the viewport's space (content smaller than the view counts as view-sized).</summary>
    protected void UpdateBounds()
    {
        var view = ViewRect.Rect;
        viewBounds = new Bounds2(view.Position, new Vector2(view.XMax, view.YMax));
        if (content is null)
        {
            contentBounds = default;
            return;
        }
        contentBounds = GetContentBounds();
        // content smaller than the view is treated as view-sized, anchored by its pivot
        var size = contentBounds.Size;
        var center = contentBounds.Center;
        var pivot = content.Pivot;
        var excess = viewBounds.Size - size;
        if (excess.X > 0)
        {
            center.X -= excess.X * (pivot.X - 0.5f);
            size.X = viewBounds.Size.X;
        }
        if (excess.Y > 0)
        {
            center.Y -= excess.Y * (pivot.Y - 0.5f);
            size.Y = viewBounds.Size.Y;
        }
        contentBounds = new Bounds2(center - size / 2, center + size / 2);
    }

    private Bounds2 GetContentBounds()
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        content!.GetWorldCorners(corners);
        var toView = ViewRect.WorldToLocalMatrix;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(corners[i], toView);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return new Bounds2(min, max);
    }

    /// <summary>How far the content must move (after moving by <paramref name="delta"/>) to be back inside its limits.</summary>
    protected Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == MovementType.Unrestricted)
            return offset;
        var min = contentBounds.Min;
        var max = contentBounds.Max;
        if (Horizontal)
        {
            min.X += delta.X;
            max.X += delta.X;
            if (min.X > viewBounds.Min.X)
                offset.X = viewBounds.Min.X - min.X;
            else if (max.X < viewBounds.Max.X)
                offset.X = viewBounds.Max.X - max.X;
        }
        if (Vertical)
        {
            min.Y += delta.Y;
            max.Y += delta.Y;
            if (max.Y < viewBounds.Max.Y)
                offset.Y = viewBounds.Max.Y - max.Y;
            else if (min.Y > viewBounds.Min.Y)
                offset.Y = viewBounds.Min.Y - min.Y;
        }
        return offset;
    }

    /// <summary>The visible part of a pull of <paramref name="overStretching"/> past an edge: it grows ever slower.</summary>
    public static float RubberDelta(float overStretching, float viewSize)
    {
        if (viewSize <= 0)
            return 0;
        return (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);
    }

    /// <summary>A critically damped spring from <paramref name="current"/> towards <paramref name="target"/>.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // never overshoot the target
        if (target - current > 0 == output > target)
        {
            output = target;
            velocity = dt > 0 ? (output - target) / dt : 0;
        }
        return output;
    }

    /// <summary>An axis-aligned box in the viewport's space.</summary>
    private readonly record struct Bounds2(Vector2 Min, Vector2 Max)
    {
        public Vector2 Size => Max - Min;
        public Vector2 Center => (Min + Max) / 2;
    }
}
