using System.Numerics;
using Garrow.Engine.Rendering;

namespace Garrow.Engine.UI;

/// <summary>
/// A fluent builder for trees of UI objects, so that a view's template reads like its layout:
/// <code>
/// UiBuilder.Create("ShopView", parent).Stretch().Canvas(100)
///     .Child("Panel", p => p.Size(900, 1200).Panel()
///         .Child("Title", t => t.Anchor(TextAnchor.UpperCenter).Pos(0, -60).Size(800, 90).Label("Shop", 60))
///         .Child("Close", b => b.Anchor(TextAnchor.UpperRight).Pos(-40, -40).Size(80, 80).Button(close)));
/// </code>
/// Every call returns the builder of the same object; <see cref="Child(string, Action{UiBuilder})"/> builds a child and returns to the parent.
/// </summary>
public sealed class UiBuilder
{
    private UiBuilder(RectTransform rect) => Rect = rect;

    public RectTransform Rect { get; }

    public GameObject GameObject => Rect.GameObject;

    /// <summary>A new UI object (100x100, centred) under <paramref name="parent"/>, or a scene root.</summary>
    public static UiBuilder Create(string name, Transform? parent = null)
    {
        var rt = new RectTransform();
        var go = new GameObject(name, rt) { Layer = UiLayer };
        if (parent is not null)
        {
            go.Layer = parent.GameObject.Layer;
            rt.SetParent(parent, worldPositionStays: false);
        }
        return new UiBuilder(rt);
    }

    /// <summary>Continues building on an existing UI object.</summary>
    public static UiBuilder Wrap(RectTransform rect) => new(rect);

    /// <summary>The layer UI objects are made on (the "UI" layer).</summary>
    public const int UiLayer = 5;

    /// <summary>Builds a child named <paramref name="name"/>; returns this (the parent's) builder.</summary>
    public UiBuilder Child(string name, Action<UiBuilder>? build = null)
    {
        var child = Create(name, Rect);
        build?.Invoke(child);
        return this;
    }

    /// <summary>Builds a child and hands it out, for callers that keep a reference.</summary>
    public UiBuilder Child(string name, out UiBuilder child, Action<UiBuilder>? build = null)
    {
        child = Create(name, Rect);
        build?.Invoke(child);
        return this;
    }

    // --- placement

    public UiBuilder Size(float width, float height)
    {
        Rect.SizeDelta = new Vector2(width, height);
        return this;
    }

    public UiBuilder Pos(float x, float y)
    {
        Rect.AnchoredPosition = new Vector2(x, y);
        return this;
    }

    public UiBuilder Anchors(Vector2 min, Vector2 max)
    {
        Rect.AnchorMin = min;
        Rect.AnchorMax = max;
        return this;
    }

    public UiBuilder Pivot(float x, float y)
    {
        Rect.Pivot = new Vector2(x, y);
        return this;
    }

    /// <summary>Anchors and pivots the rect at a point of its parent (a corner, an edge's middle or the centre).</summary>
    public UiBuilder Anchor(TextAnchor where)
    {
        var p = new Vector2(where.Horizontal(), 1 - where.Vertical());
        Rect.AnchorMin = p;
        Rect.AnchorMax = p;
        Rect.Pivot = p;
        return this;
    }

    /// <summary>Stretches over the parent with insets.</summary>
    public UiBuilder Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        Rect.AnchorMin = Vector2.Zero;
        Rect.AnchorMax = Vector2.One;
        Rect.OffsetMin = new Vector2(left, bottom);
        Rect.OffsetMax = new Vector2(-right, -top);
        return this;
    }

    /// <summary>Stretches across the parent's width at the top, <paramref name="height"/> tall.</summary>
    public UiBuilder TopBar(float height)
    {
        Rect.AnchorMin = new Vector2(0, 1);
        Rect.AnchorMax = new Vector2(1, 1);
        Rect.Pivot = new Vector2(0.5f, 1);
        Rect.SizeDelta = new Vector2(0, height);
        Rect.AnchoredPosition = Vector2.Zero;
        return this;
    }

    public UiBuilder Scale(float scale)
    {
        Rect.LocalScale = new Vector3(scale, scale, 1);
        return this;
    }

    public UiBuilder Active(bool active)
    {
        GameObject.SetActive(active);
        return this;
    }

    // --- canvases and groups

    /// <summary>A root canvas with the portrait scaler and a raycaster.</summary>
    public UiBuilder RootCanvas(float referenceWidth = 1080, float referenceHeight = 1920, float matchWidthOrHeight = 0)
    {
        GameObject.AddComponent<Canvas>();
        var s = GameObject.AddComponent<CanvasScaler>();
        s.ReferenceResolution = new Vector2(referenceWidth, referenceHeight);
        s.MatchWidthOrHeight = matchWidthOrHeight;
        GameObject.AddComponent<GraphicRaycaster>();
        return this;
    }

    /// <summary>A nested canvas drawn at its own sorting order, with its own raycaster.</summary>
    public UiBuilder Canvas(int sortingOrder, bool overrideSorting = true)
    {
        var c = GameObject.GetOrAddComponent<Canvas>();
        c.OverrideSorting = overrideSorting;
        c.SortingOrder = sortingOrder;
        GameObject.GetOrAddComponent<GraphicRaycaster>();
        return this;
    }

    public UiBuilder Group(float alpha = 1, bool interactable = true, bool blocksRaycasts = true)
    {
        var g = GameObject.GetOrAddComponent<CanvasGroup>();
        g.Alpha = alpha;
        g.Interactable = interactable;
        g.BlocksRaycasts = blocksRaycasts;
        return this;
    }

    /// <summary>Clips the children to this rect.</summary>
    public UiBuilder Mask()
    {
        GameObject.GetOrAddComponent<RectMask2D>();
        return this;
    }

    // --- graphics

    /// <summary>An image; a sprite with a border is 9-sliced unless another type is given.</summary>
    public UiBuilder Image(Sprite? sprite, Color? color = null, ImageType? type = null, bool raycastTarget = true)
    {
        var img = GameObject.GetOrAddComponent<Image>();
        img.Sprite = sprite;
        img.Type = type ?? (sprite is { HasBorder: true } ? ImageType.Sliced : ImageType.Simple);
        img.Color = color ?? Color.White;
        img.RaycastTarget = raycastTarget;
        return this;
    }

    /// <summary>A rounded 9-sliced panel of the shared look.</summary>
    public UiBuilder Panel(Color? color = null) => Image(UiLook.PanelSprite, color ?? UiLook.Paper);

    /// <summary>A text.</summary>
    public UiBuilder Label(string value, int size = 36, Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var t = GameObject.GetOrAddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color ?? UiLook.Ink;
        t.Alignment = alignment;
        t.FontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        t.RaycastTarget = false;
        return this;
    }

    /// <summary>A button of the shared look with a centred label child (when <paramref name="label"/> is given).</summary>
    public UiBuilder Button(Action? onClick = null, string? label = null, Color? color = null, int labelSize = 40)
    {
        if (GameObject.GetComponent<Graphic>() is null)
            Image(UiLook.ButtonSprite, color ?? UiLook.Accent);
        var b = GameObject.GetOrAddComponent<Button>();
        b.TargetGraphic = GameObject.GetComponent<Graphic>();
        if (onClick is not null)
            b.OnClick.AddListener(onClick);
        if (label is not null)
            Child("Label", l => l.Stretch(8, 4, 8, 4).Label(label, labelSize, Color.White, bold: true));
        return this;
    }

    /// <summary>A round badge with a number or short text (red points, counts); <paramref name="textColor"/> white unless given.</summary>
    public UiBuilder Badge(string text, Color? color = null, int size = 28, Color? textColor = null)
    {
        Image(UiLook.BadgeSprite, color ?? UiLook.Danger, ImageType.Simple, raycastTarget: false);
        return Child("Text", t => t.Stretch().Label(text, size, textColor ?? Color.White, bold: true));
    }

    /// <summary>A progress bar: a muted rounded track with a filled bar inside; <paramref name="fill"/> is the bar.</summary>
    public UiBuilder ProgressBar(float value, out Image fill, Color? color = null)
    {
        Image(UiLook.ButtonSprite, UiLook.Muted, raycastTarget: false);
        UiBuilder? bar = null;
        Child("Fill", out bar, f => f.Stretch(6, 6, 6, 6).Image(null, color ?? UiLook.Accent, ImageType.Filled, raycastTarget: false));
        fill = bar.GameObject.GetComponent<Image>()!;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = value;
        return this;
    }

    // --- layout

    /// <summary>
    /// Lays the children out top to bottom. With <paramref name="controlChildSizes"/> (the default) each child gets its
    /// layout size (a <see cref="LayoutSize"/>, a text's or an image's preferred size) and the full width.
    /// </summary>
    public UiBuilder VerticalLayout(float spacing = 0, RectOffset? padding = null, TextAnchor alignment = TextAnchor.UpperCenter, bool controlChildSizes = true)
    {
        LinearLayout(GameObject.AddComponent<VerticalLayoutGroup>(), spacing, padding, alignment, controlChildSizes).ChildForceExpandHeight = false;
        return this;
    }

    /// <summary>Lays the children out left to right (see <see cref="VerticalLayout"/> for the sizes).</summary>
    public UiBuilder HorizontalLayout(float spacing = 0, RectOffset? padding = null, TextAnchor alignment = TextAnchor.MiddleLeft, bool controlChildSizes = true)
    {
        LinearLayout(GameObject.AddComponent<HorizontalLayoutGroup>(), spacing, padding, alignment, controlChildSizes).ChildForceExpandWidth = false;
        return this;
    }

    private static HorizontalOrVerticalLayoutGroup LinearLayout(HorizontalOrVerticalLayoutGroup g, float spacing, RectOffset? padding, TextAnchor alignment, bool controlChildSizes)
    {
        g.Spacing = spacing;
        g.Padding = padding ?? new RectOffset();
        g.ChildAlignment = alignment;
        g.ChildControlWidth = controlChildSizes;
        g.ChildControlHeight = controlChildSizes;
        return g;
    }

    public UiBuilder Grid(Vector2 cellSize, Vector2 spacing, int columns)
    {
        var g = GameObject.AddComponent<GridLayoutGroup>();
        g.CellSize = cellSize;
        g.Spacing = spacing;
        g.Constraint = GridConstraint.FixedColumnCount;
        g.ConstraintCount = columns;
        return this;
    }

    /// <summary>Sizes this rect to its content's preferred size on the given axes.</summary>
    public UiBuilder Fit(bool horizontal = false, bool vertical = true)
    {
        var f = GameObject.GetOrAddComponent<ContentSizeFitter>();
        f.HorizontalFit = horizontal ? FitMode.PreferredSize : FitMode.Unconstrained;
        f.VerticalFit = vertical ? FitMode.PreferredSize : FitMode.Unconstrained;
        return this;
    }

    /// <summary>The sizes a layout group reads for this object (negative leaves a size alone).</summary>
    public UiBuilder LayoutSize(float preferredWidth = -1, float preferredHeight = -1, float flexibleWidth = -1, float flexibleHeight = -1)
    {
        var e = GameObject.GetOrAddComponent<LayoutElement>();
        e.PreferredWidth = preferredWidth;
        e.PreferredHeight = preferredHeight;
        e.FlexibleWidth = flexibleWidth;
        e.FlexibleHeight = flexibleHeight;
        return this;
    }

    /// <summary>
    /// Makes this a vertical (or horizontal) scroll view: this rect is the clipped viewport; the content child is
    /// laid out by a layout group and sized by a fitter. <paramref name="content"/> receives the content's builder.
    /// </summary>
    public UiBuilder ScrollView(out UiBuilder content, bool vertical = true, float spacing = 12, RectOffset? padding = null)
    {
        Mask();
        if (GameObject.GetComponent<Graphic>() is null)
            Image(UiLook.PanelSprite, UiLook.Muted);
        var c = Create("Content", Rect);
        if (vertical)
        {
            c.Anchors(new Vector2(0, 1), Vector2.One).Pivot(0.5f, 1).Size(0, 0).Pos(0, 0);
            c.VerticalLayout(spacing, padding ?? new RectOffset(16, 16, 16, 16)).Fit(horizontal: false, vertical: true);
        }
        else
        {
            c.Anchors(Vector2.Zero, new Vector2(0, 1)).Pivot(0, 0.5f).Size(0, 0).Pos(0, 0);
            c.HorizontalLayout(spacing, padding ?? new RectOffset(16, 16, 16, 16)).Fit(horizontal: true, vertical: false);
        }
        var scroll = GameObject.GetOrAddComponent<ScrollRect>();
        scroll.Content = c.Rect;
        scroll.Horizontal = !vertical;
        scroll.Vertical = vertical;
        content = c;
        return this;
    }

    // --- any component

    /// <summary>Adds (or finds) a component and configures it.</summary>
    public UiBuilder With<T>(Action<T>? configure = null) where T : Component, new()
    {
        var c = GameObject.GetOrAddComponent<T>();
        configure?.Invoke(c);
        return this;
    }

    /// <summary>Hands out a component of this object (added when missing), for views that keep references.</summary>
    public UiBuilder Out<T>(out T component) where T : Component, new()
    {
        component = GameObject.GetOrAddComponent<T>();
        return this;
    }
}
