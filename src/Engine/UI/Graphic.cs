using System.Numerics;
using Garrow.Engine.Rendering;
using Garrow.Engine.Tweening;

namespace Garrow.Engine.UI;

/// <summary>
/// Base of everything a canvas draws. A graphic builds its mesh in local space through a <see cref="VertexHelper"/>
/// (override <see cref="OnPopulateMesh"/>) only when marked dirty; each frame the canvas places the cached mesh on
/// screen (again only when the graphic moved, changed or faded). Graphics with <see cref="RaycastTarget"/> take
/// pointer hits.
/// </summary>
public abstract class Graphic : UIBehaviour
{
    // one per thread: hosts running side by side (test runs) build meshes at the same time
    [ThreadStatic]
    private static VertexHelper? sharedHelper;

    private Color color = Color.White;
    private UIMaterial? material;
    private bool raycastTarget = true;
    private Canvas? canvas;
    private bool canvasResolved;
    private bool verticesDirty = true;
    private bool materialDirty = true;

    // screen-space cache, refreshed when any of its keys moves
    internal Vertex[] ScreenVertices = Array.Empty<Vertex>();
    internal int ScreenVertexCount;
    internal int CacheTransformVersion = -1;
    internal int CacheMeshVersion = -1;
    internal int CacheScreenVersion = -1;
    internal int CacheMaterialVersion = -1;
    internal float CacheAlpha = -1;
    internal Color CacheTint;
    internal Rect ScreenBounds;
    // the placement without its screen translation, so a graphic that only moved (a scrolled list's cells) shifts
    // its cached vertices instead of transforming them again
    [NotCopied] internal Vector2[] ScreenUntranslated = Array.Empty<Vector2>();
    [NotCopied] internal Matrix4x4 CacheMatrix;
    [NotCopied] internal Rect UntranslatedBounds;

    internal bool QueuedForRebuild;

    /// <summary>The built mesh in local space.</summary>
    public UIMesh Mesh { get; }

    protected Graphic() => Mesh = new UIMesh(this);

    /// <summary>Tells the canvas above that this graphic draws differently (a retained draw list is rebuilt).</summary>
    internal void MarkDrawChanged()
    {
        if (GameObjectOrNull is { } go)
            go.Transform.MarkDrawChanged();
    }

    /// <summary>Tint multiplied into every vertex colour.</summary>
    public Color Color
    {
        get => color;
        set { if (color != value) { color = value; SetVerticesDirty(); } }
    }

    /// <summary>
    /// A second tint on top of <see cref="Color"/>, used by state transitions and fades (<see cref="CrossFadeColor"/>);
    /// changing it re-colours the drawn mesh without rebuilding it.
    /// </summary>
    public Color CanvasTint
    {
        get => canvasTint;
        set
        {
            if (canvasTint == value)
                return;
            canvasTint = value;
            MarkDrawChanged();
        }
    }

    private Color canvasTint = Color.White;

    /// <summary>The assigned material, or the default one.</summary>
    public UIMaterial Material
    {
        get => material ?? DefaultMaterial;
        set { if (!ReferenceEquals(material, value)) { material = value; SetMaterialDirty(); } }
    }

    public virtual UIMaterial DefaultMaterial => UIMaterial.Default;

    /// <summary>The material used to draw (a subclass may swap it, for example a mask's).</summary>
    public virtual UIMaterial MaterialForRendering => Material;

    /// <summary>The texture the mesh samples; null draws plain vertex colours.</summary>
    public virtual Texture? MainTexture => null;

    /// <summary>Whether this graphic takes pointer hits.</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set
        {
            if (raycastTarget == value)
                return;
            raycastTarget = value;
            MarkDrawChanged(); // the canvas's list of pointer targets is rebuilt with its draw list
        }
    }

    /// <summary>When true the canvas skips this graphic (it stays laid out and keeps its mesh).</summary>
    public bool Cull
    {
        get => cull;
        set
        {
            if (cull == value)
                return;
            cull = value;
            MarkDrawChanged();
        }
    }

    private bool cull;

    /// <summary>The nearest enabled canvas above (or on) this object.</summary>
    public Canvas? Canvas
    {
        get
        {
            if (!canvasResolved || canvas is null || canvas.IsDestroyed || !canvas.IsActiveAndEnabled)
            {
                canvas = FindCanvas();
                canvasResolved = true;
            }
            return canvas;
        }
    }

    /// <summary>Draw order within the canvas from the last frame (higher is in front); -1 when not drawn.</summary>
    public int Depth { get; internal set; } = -1;

    /// <summary>The clip rect (screen pixels) the graphic was drawn with last frame, when a mask clips it.</summary>
    public Rect? ScreenClip { get; internal set; }

    public bool IsVerticesDirty => verticesDirty;
    public bool IsMaterialDirty => materialDirty;

    /// <summary>Raised after the mesh was rebuilt.</summary>
    public event Action? Rebuilt;

    public virtual void SetAllDirty()
    {
        SetLayoutDirty();
        SetVerticesDirty();
        SetMaterialDirty();
    }

    public virtual void SetVerticesDirty()
    {
        verticesDirty = true;
        Queue();
    }

    public virtual void SetMaterialDirty()
    {
        materialDirty = true;
        Queue();
    }

    /// <summary>Asks the layout system to rebuild the layout this graphic takes part in.</summary>
    public virtual void SetLayoutDirty()
    {
        if (IsActiveAndEnabled && RectTransform is { } rt)
            LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    private void Queue()
    {
        if (IsActiveAndEnabled)
            CanvasUpdateRegistry.Instance.RegisterForGraphicRebuild(this);
    }

    /// <summary>Rebuilds what is dirty. The UI update calls it; tests may call it directly.</summary>
    public virtual void Rebuild(CanvasUpdate stage)
    {
        if (stage != CanvasUpdate.PreRender)
            return;
        if (verticesDirty || materialDirty)
            MarkDrawChanged();
        if (verticesDirty)
        {
            UpdateGeometry();
            verticesDirty = false;
        }
        if (materialDirty)
        {
            UpdateMaterial();
            materialDirty = false;
        }
    }

    /// <summary>Builds the mesh: <see cref="OnPopulateMesh"/>, then every <see cref="IMeshModifier"/> on the object.</summary>
    protected virtual void UpdateGeometry()
    {
        var vh = sharedHelper ??= new VertexHelper();
        vh.Clear();
        if (RectTransform is { } rt && rt.Rect.Width >= 0 && rt.Rect.Height >= 0)
            OnPopulateMesh(vh);
        var components = GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IMeshModifier modifier && components[i] is Component { IsActiveAndEnabled: true })
                modifier.ModifyMesh(vh);
        }
        vh.FillMesh(Mesh);
        vh.Clear();
        Rebuilt?.Invoke();
    }

    /// <summary>A hook for subclasses that react to a material change.</summary>
    protected virtual void UpdateMaterial() { }

    /// <summary>Fills the mesh. The default is one quad over the rect in <see cref="Color"/>.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        var r = GetPixelAdjustedRect();
        vh.AddRectQuad(r.Position, new Vector2(r.XMax, r.YMax), color, Vector2.Zero, Vector2.One);
    }

    /// <summary>The rect to draw in local space (the rect transform's rect).</summary>
    public Rect GetPixelAdjustedRect() => RectTransform?.Rect ?? default;

    /// <summary>Whether a pointer at <paramref name="screenPoint"/> hits this graphic (rect test, filters and groups).</summary>
    public virtual bool Raycast(Vector2 screenPoint, Canvas eventCanvas)
    {
        if (!IsActiveAndEnabled || RectTransform is not { } rt)
            return false;
        if (!HitBoundsMayContain(rt, screenPoint, eventCanvas))
            return false;
        if (!RectTransformUtility.RectangleContainsScreenPoint(rt, screenPoint, eventCanvas))
            return false;
        if (ScreenClip is { } clip && !clip.Contains(screenPoint))
            return false;
        return PassesFiltersAndGroups(screenPoint, eventCanvas);
    }

    // the screen box round the rect, kept while the rect and the screen mapping stay (PERF: the hover raycast of
    // every frame tests each target; a box test turns away the far ones without inverting their matrices)
    // per instance: a copy made from this graphic works its own box out
    [NotCopied] private Rect hitBounds;
    [NotCopied] private int hitBoundsVersion = -1;
    [NotCopied] private int hitBoundsScreen = -1;
    [NotCopied] private Canvas? hitBoundsCanvas;
    [NotCopied] private bool hitBoundsFlat;

    private bool HitBoundsMayContain(RectTransform rt, Vector2 screenPoint, Canvas eventCanvas)
    {
        var version = rt.Version;
        var screen = eventCanvas.ScreenVersion;
        if (version != hitBoundsVersion || screen != hitBoundsScreen || !ReferenceEquals(eventCanvas, hitBoundsCanvas))
        {
            hitBoundsVersion = version;
            hitBoundsScreen = screen;
            hitBoundsCanvas = eventCanvas;
            var world = rt.LocalToWorldMatrix;
            var toScreen = eventCanvas.WorldToScreenMatrix;
            // the box holds the rect only where neither matrix tilts the plane or projects; else the exact test runs
            hitBoundsFlat = world.M13 == 0 && world.M23 == 0 && world.M31 == 0 && world.M32 == 0
                && toScreen.M31 == 0 && toScreen.M32 == 0 && toScreen.M14 == 0 && toScreen.M24 == 0 && toScreen.M34 == 0;
            if (hitBoundsFlat)
            {
                var m = world * toScreen;
                var r = rt.Rect;
                var a = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
                var b = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
                var c = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
                var d = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
                // a pixel of slack for rounding: the exact test decides at the edge
                var minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)) - 1;
                var maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)) + 1;
                var minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)) - 1;
                var maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)) + 1;
                hitBounds = Rect.FromMinMax(minX, minY, maxX, maxY);
                hitBoundsFlat = float.IsFinite(minX) && float.IsFinite(maxX) && float.IsFinite(minY) && float.IsFinite(maxY);
            }
        }
        return !hitBoundsFlat || (screenPoint.X >= hitBounds.XMin && screenPoint.X <= hitBounds.XMax
            && screenPoint.Y >= hitBounds.YMin && screenPoint.Y <= hitBounds.YMax);
    }

    // filters on this object and its parents may refuse the hit; a group that lets hits through does too, up to a
    // group that ignores its parents or a canvas that sorts on its own
    private bool PassesFiltersAndGroups(Vector2 screenPoint, Canvas eventCanvas)
    {
        var checkGroups = true;
        for (var t = (Transform?)Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is ICanvasRaycastFilter filter && c.IsActiveAndEnabled && !filter.IsRaycastLocationValid(screenPoint, eventCanvas))
                    return false;
                if (checkGroups && c is CanvasGroup { IsActiveAndEnabled: true } group)
                {
                    if (!group.BlocksRaycasts)
                        return false;
                    if (group.IgnoreParentGroups)
                        checkGroups = false;
                }
            }
            if (t.GameObject.GetComponent<Canvas>() is { OverrideSorting: true })
                break;
        }
        return true;
    }

    /// <summary>
    /// Fades <see cref="CanvasTint"/> towards <paramref name="target"/> (at once when the duration is 0); the graphic's
    /// own <see cref="Color"/> is kept, so a green button tinted grey turns dark green.
    /// </summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        KillFade();
        var end = useAlpha ? target : target with { A = CanvasTint.A };
        if (duration <= 0 || !IsActiveAndEnabled || EngineRuntime.CurrentOrNull is null)
        {
            CanvasTint = end;
            return;
        }
        fade = Tweens.To(() => CanvasTint, c => CanvasTint = c, end, duration).SetEase(Ease.Linear).SetUpdate(ignoreTimeScale);
    }

    /// <summary>Fades the alpha of <see cref="CanvasTint"/> only.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) =>
        CrossFadeColor(CanvasTint with { A = alpha }, duration, ignoreTimeScale, useAlpha: true);

    private Tween? fade;

    private void KillFade()
    {
        fade?.Kill();
        fade = null;
    }

    private Canvas? FindCanvas()
    {
        for (var t = (Transform?)Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<Canvas>();
            if (c is not null && c.IsActiveAndEnabled)
                return c;
        }
        return null;
    }

    protected internal override void OnEnable()
    {
        canvasResolved = false;
        SetAllDirty();
    }

    protected internal override void OnDisable()
    {
        CanvasUpdateRegistry.UnregisterGraphic(this);
        if (RectTransform is { } rt)
            LayoutRebuilder.MarkLayoutForRebuild(rt);
        Depth = -1;
    }

    protected internal override void OnRectTransformDimensionsChange()
    {
        SetVerticesDirty();
        SetLayoutDirty();
    }

    protected internal override void OnTransformParentChanged()
    {
        canvasResolved = false;
        SetAllDirty();
    }

    protected internal override void OnCanvasHierarchyChanged() => canvasResolved = false;

    /// <summary>Sets the rect's size to the graphic's natural size (an image's sprite, a text's preferred size).</summary>
    public virtual void SetNativeSize() { }
}
