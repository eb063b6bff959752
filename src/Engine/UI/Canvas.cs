using System.Numerics;
using Garrow.Engine.Rendering;

namespace Garrow.Engine.UI;

/// <summary>
/// The root of a tree of UI graphics. A root canvas covers the screen (directly, or through the UI camera) and is
/// drawn after every scene camera; a nested canvas with <see cref="OverrideSorting"/> draws separately at its own
/// <see cref="SortingOrder"/> (panels step by 100, toasts from 3000), otherwise it draws as part of its parent.
/// Within a canvas, graphics draw in hierarchy order (later siblings in front).
/// </summary>
public sealed class Canvas : UIBehaviour, IOverlayDrawer
{
    private RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    private bool overrideSorting;
    private int sortingOrder;
    private float scaleFactor = 1f;
    private Matrix4x4 worldToScreen = Matrix4x4.Identity;
    private Matrix4x4 screenToWorld = Matrix4x4.Identity;
    private int placementKey;
    private int depthCounter;
    private bool scissorPushed;
    private Rect? currentScissor;
    private bool registered;
    private float lastScaleFactor = 1f;

    // the draw list this canvas built last, and what it was built from: while none of it moved, frames reuse it
    private readonly RetainedDrawSection retained = new();
    [NotCopied] private int retainedEpoch;
    [NotCopied] private int retainedVersion;
    [NotCopied] private int retainedScreenVersion;
    [NotCopied] private int retainedMaterials;
    [NotCopied] private float retainedAlpha;
    [NotCopied] private Rect? retainedClip;

    // how each graphic of DrawnGraphics met the clip in this build, and its screen box then (for the parts)
    private readonly List<CanvasDrawPart.Fate> drawnFates = new();
    private readonly List<Rect> drawnBounds = new();
    private int clippersSeen;
    private int partsHidden;
    private int partDepth;

    public RenderMode RenderMode
    {
        get => renderMode;
        set { renderMode = value; placementKey = 0; }
    }

    /// <summary>The UI camera for <see cref="RenderMode.ScreenSpaceCamera"/>.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>A nested canvas with this set draws on its own at <see cref="SortingOrder"/>.</summary>
    public bool OverrideSorting
    {
        get => overrideSorting;
        set
        {
            if (overrideSorting == value)
                return;
            overrideSorting = value;
            // the canvas above draws this subtree, or stops drawing it
            if (GameObjectOrNull is { } go)
                (go.Transform.Parent ?? go.Transform).MarkDrawChanged();
        }
    }

    /// <summary>Draw order among canvases that draw on their own (higher is in front).</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set => sortingOrder = value;
    }

    /// <summary>Canvas units per screen pixel factor, set by a <see cref="CanvasScaler"/> on a root canvas.</summary>
    public float ScaleFactor
    {
        get => IsRootCanvas ? scaleFactor : RootCanvas.ScaleFactor;
        set => scaleFactor = value > 1e-4f ? value : 1e-4f;
    }

    /// <summary>Canvas units per sprite unit: a sprite of 100 pixels per unit shows at its pixel size.</summary>
    public float ReferencePixelsPerUnit { get; set; } = 100f;

    /// <summary>The distance of the canvas plane from the UI camera (kept for templates; the UI is flat).</summary>
    public float PlaneDistance { get; set; } = 100f;

    /// <summary>The enabled canvas above this one, or null for a root.</summary>
    public Canvas? ParentCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c is not null && c.IsActiveAndEnabled)
                    return c;
            }
            return null;
        }
    }

    public bool IsRootCanvas => ParentCanvas is null;

    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            for (var p = ParentCanvas; p is not null; p = p.ParentCanvas)
                c = p;
            return c;
        }
    }

    /// <summary>Whether this canvas draws its own subtree (a root, or a nested canvas with override sorting).</summary>
    public bool DrawsItself => overrideSorting || IsRootCanvas;

    /// <summary>The sorting order this canvas's graphics draw at (an inline nested canvas takes its parent's).</summary>
    public int EffectiveSortingOrder
    {
        get
        {
            for (var c = this; c is not null; c = c.ParentCanvas)
            {
                if (c.overrideSorting || c.IsRootCanvas)
                    return c.sortingOrder;
            }
            return sortingOrder;
        }
    }

    int IOverlayDrawer.OverlayOrder => EffectiveSortingOrder;

    /// <summary>Bumped when the mapping from canvas space to the screen changed (resize, scale, camera move).</summary>
    public int ScreenVersion { get; private set; }

    /// <summary>World space to screen pixels (y down), for the root canvas.</summary>
    public Matrix4x4 WorldToScreenMatrix => IsRootCanvas ? worldToScreen : RootCanvas.worldToScreen;

    /// <summary>
    /// Whether a frame in which nothing under this canvas changed reuses the draw list the canvas built before
    /// (on by default). Any change to what the subtree draws rebuilds it: a move, an activation, a sibling order, a
    /// graphic's mesh, colour, tint or material, a group's alpha, a mask, the screen. See docs/architecture/engine.md.
    /// </summary>
    public bool RetainsDrawList { get; set; } = true;

    /// <summary>Frames this canvas built its draw list anew (a reused list does not count), for tests and benchmarks.</summary>
    public int DrawListBuilds { get; private set; }

    /// <summary>Scroll cells (children of a scroll view's content) this canvas walked and drew anew, for tests and benchmarks.</summary>
    internal int PartsDrawn { get; private set; }

    /// <summary>Scroll cells this canvas took from an earlier frame (shifted, or left out past the viewport's edge).</summary>
    internal int PartsReused { get; private set; }

    /// <summary>Graphics drawn in the last frame, in draw order (nested inline canvases included).</summary>
    internal List<Graphic> DrawnGraphics { get; } = new();

    /// <summary>The graphics of <see cref="DrawnGraphics"/> that take pointer hits, in draw order.</summary>
    internal List<Graphic> RaycastTargets { get; } = new();

    /// <summary>Runs the UI update now (layout and mesh rebuilds), for code that must measure before the frame ends.</summary>
    public static void ForceUpdateCanvases() => CanvasUpdateRegistry.Instance.PerformUpdate();

    /// <summary>Screen pixels (y down) of a world point on this canvas.</summary>
    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var p = Vector3.Transform(world, WorldToScreenMatrix);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The world point on the canvas plane under a screen point.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        var root = IsRootCanvas ? this : RootCanvas;
        var p = Vector3.Transform(new Vector3(screen, 0), root.screenToWorld);
        return p with { Z = root.Transform.Position.Z };
    }

    /// <summary>Sizes and places a root canvas for the current screen. The UI update calls it every frame.</summary>
    internal void UpdateRootPlacement()
    {
        var pipeline = EngineRuntime.Current.Rendering;
        var w = Math.Max(1, pipeline.ScreenWidth);
        var h = Math.Max(1, pipeline.ScreenHeight);
        // a letterboxing scaler narrows the canvas to its centred column; the screen mapping stays the screen's
        var (cw, ch) = (w, h);
        if (GetComponent<CanvasScaler>() is { IsActiveAndEnabled: true } scaler)
        {
            (cw, ch) = scaler.CanvasPixels(w, h);
            scaleFactor = scaler.ComputeScaleFactor(cw, ch);
        }
        var rt = RectTransform;
        var cam = renderMode == RenderMode.ScreenSpaceCamera ? WorldCamera : null;
        var camPos = cam?.Transform.Position ?? Vector3.Zero;
        var ortho = cam?.OrthographicSize ?? 0;
        var key = HashCode.Combine(w, h, scaleFactor, renderMode, cam, camPos, ortho);
        if (key == placementKey && rt is not null && rt.SizeDelta == new Vector2(cw, ch) / scaleFactor)
            return;
        placementKey = key;
        if (rt is not null)
        {
            rt.AnchorMin = new Vector2(0.5f, 0.5f);
            rt.AnchorMax = new Vector2(0.5f, 0.5f);
            rt.Pivot = new Vector2(0.5f, 0.5f);
            rt.SizeDelta = new Vector2(cw, ch) / scaleFactor;
        }
        if (cam is not null)
        {
            // the canvas fills the camera's view: canvas units become world units through the camera's pixels per unit
            var worldPerCanvasUnit = scaleFactor / cam.PixelsPerUnit;
            Transform.LocalScale = new Vector3(worldPerCanvasUnit, worldPerCanvasUnit, worldPerCanvasUnit);
            Transform.Position = new Vector3(camPos.X, camPos.Y, camPos.Z + PlaneDistance);
            worldToScreen = cam.WorldToScreenMatrix;
        }
        else
        {
            // world space of an overlay canvas is screen pixels with y up from the bottom-left corner
            Transform.LocalScale = new Vector3(scaleFactor, scaleFactor, 1);
            Transform.LocalPosition = new Vector3(w * 0.5f, h * 0.5f, 0);
            worldToScreen = Matrix4x4.CreateScale(1, -1, 1) * Matrix4x4.CreateTranslation(0, h, 0);
        }
        Matrix4x4.Invert(worldToScreen, out screenToWorld);
        ScreenVersion++;
        if (scaleFactor != lastScaleFactor)
        {
            // texts rasterise at their on-screen size, so a new scale means new glyphs (a resize, not every frame)
            lastScaleFactor = scaleFactor;
            foreach (var t in GetComponentsInChildren<Text>(includeInactive: true))
                t.CheckScale();
        }
    }

    protected internal override void OnEnable()
    {
        CanvasUpdateRegistry.Instance.AddCanvas(this);
        EngineRuntime.Current.Rendering.AddOverlay(this);
        registered = true;
        placementKey = 0;
        retained.Invalidate();
        if (IsRootCanvas)
            UpdateRootPlacement();
        NotifyHierarchy();
    }

    protected internal override void OnDisable()
    {
        CanvasUpdateRegistry.Instance.RemoveCanvas(this);
        if (registered)
            EngineRuntime.Current.Rendering.RemoveOverlay(this);
        registered = false;
        retained.Invalidate();
        NotifyHierarchy();
    }

    protected internal override void OnTransformParentChanged() => placementKey = 0;

    private void NotifyHierarchy()
    {
        var list = new List<UIBehaviour>();
        GameObject.GetComponentsInChildren(list, includeInactive: true);
        foreach (var ui in list)
        {
            if (!ReferenceEquals(ui, this))
                ui.OnCanvasHierarchyChanged();
        }
    }

    /// <summary>Draws this canvas's graphics into the frame's list (the render pipeline calls it).</summary>
    void IOverlayDrawer.DrawOverlay(DrawList list)
    {
        if (!DrawsItself || !IsActiveAndEnabled)
        {
            DrawnGraphics.Clear();
            RaycastTargets.Clear();
            retained.Invalidate();
            return;
        }
        var root = RootCanvas;
        if (!root.IsRootCanvas)
        {
            DrawnGraphics.Clear();
            RaycastTargets.Clear();
            retained.Invalidate();
            return;
        }
        var matrix = root.worldToScreen;
        var screenVersion = root.ScreenVersion;
        var alpha = 1f;
        Rect? clip = null;
        if (!IsRootCanvas)
        {
            alpha = InheritedAlpha(Transform.Parent);
            clip = InheritedClip(Transform.Parent, matrix);
        }
        var t = Transform;
        // PERF: a subtree with no change since the last build (every change stamps the transforms up to here) draws
        // the list it built then; the graphics' depths, clips and the raycast list stay as that build left them
        if (RetainsDrawList && retained.Valid && t.DrawStamp <= retainedEpoch && t.Version == retainedVersion
            && screenVersion == retainedScreenVersion && UIMaterial.ChangeCount == retainedMaterials
            && alpha == retainedAlpha && clip == retainedClip && list.TryReuseSection(retained))
            return;
        DrawnGraphics.Clear();
        RaycastTargets.Clear();
        drawnFates.Clear();
        drawnBounds.Clear();
        depthCounter = 0;
        scissorPushed = false;
        currentScissor = null;
        var start = list.BeginSection();
        Visit(list, t, alpha, clip, matrix, screenVersion, isSelf: true);
        if (scissorPushed)
            list.PopScissor();
        scissorPushed = false;
        list.Blend = BlendMode.Alpha;
        list.EndSection(retained, start);
        DrawListBuilds++;
        retainedEpoch = Transform.DrawEpoch;
        retainedVersion = t.Version;
        retainedScreenVersion = screenVersion;
        retainedMaterials = UIMaterial.ChangeCount;
        retainedAlpha = alpha;
        retainedClip = clip;
        // later changes carry a newer epoch than the one this build saw
        Transform.AdvanceDrawEpoch();
    }

    private void Visit(DrawList list, Transform t, float alpha, Rect? clip, in Matrix4x4 matrix, int screenVersion, bool isSelf)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy)
            return;
        var components = go.Components;
        var childClip = clip;
        // PERF: one pass over the components; no allocation
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!isSelf && c is Canvas { IsActiveAndEnabled: true, OverrideSorting: true })
                return; // draws itself at its own order
            if (c is CanvasGroup { IsActiveAndEnabled: true } group)
                alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
            else if (c is IClipper { IsClipping: true } clipper)
            {
                childClip = Intersect(childClip, clipper.GetScreenClipRect(matrix));
                clippersSeen++;
            }
        }
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { IsActiveAndEnabled: true } g)
                DrawGraphic(list, g, alpha, g is MaskableGraphic { Maskable: false } ? null : clip, matrix, screenVersion); // a mask clips its children, not itself
        }
        if (t is RectTransform { KeepsChildDrawParts: true })
        {
            for (var i = 0; i < t.ChildCount; i++)
                VisitPart(list, t.GetChild(i), alpha, childClip, matrix, screenVersion);
            return;
        }
        for (var i = 0; i < t.ChildCount; i++)
            Visit(list, t.GetChild(i), alpha, childClip, matrix, screenVersion, isSelf: false);
    }

    /// <summary>
    /// Draws one child of a rect that keeps child parts (a scroll view's cell): the part it drew before, shifted,
    /// when only its place on screen moved since; else the subtree, recorded as the part for later frames. A part
    /// whose box lies wholly outside the clip draws nothing; any other is drawn whole, cut by the scissor box.
    /// </summary>
    private void VisitPart(DrawList list, Transform t, float alpha, Rect? clip, in Matrix4x4 matrix, int screenVersion)
    {
        if (!t.GameObject.ActiveInHierarchy)
            return;
        if (t is not RectTransform rt)
        {
            Visit(list, t, alpha, clip, matrix, screenVersion, isSelf: false);
            return;
        }
        var m = t.LocalToWorldMatrix * matrix;
        var part = rt.DrawPart;
        // PERF: a cell that only moved with the list appends its recorded triangles shifted (or, gone past the
        // viewport's edge, nothing): no walk and no work per graphic but the counting
        if (RetainsDrawList && part is not null)
        {
            var replay = part.Match(this, list, t, alpha, clip, screenVersion, m, out var shift);
            if (replay == CanvasDrawPart.Replay.Hidden || (replay == CanvasDrawPart.Replay.Shifted && list.TryAppendPart(part.Section, shift)))
            {
                if (replay == CanvasDrawPart.Replay.Hidden)
                    partsHidden++;
                PartsReused++;
                ReplayPart(list, part, shift, replay == CanvasDrawPart.Replay.Shifted);
                return;
            }
        }
        part ??= rt.DrawPart = new CanvasDrawPart();
        PartsDrawn++;
        var start = list.BeginSection();
        var first = DrawnGraphics.Count;
        var clippers = clippersSeen;
        var hidden = partsHidden;
        var scissorBefore = currentScissor;
        var pushedBefore = scissorPushed;
        var blendBefore = list.Blend;
        partDepth++;
        Visit(list, t, alpha, clip, matrix, screenVersion, isSelf: false);
        partDepth--;
        var nestedHidden = partsHidden != hidden;
        var hasBox = false;
        var unclipped = false;
        Rect box = default;
        for (var i = first; i < DrawnGraphics.Count; i++)
        {
            var fate = drawnFates[i];
            if (fate == CanvasDrawPart.Fate.Skipped)
                continue;
            unclipped |= fate == CanvasDrawPart.Fate.Unclipped;
            var b = drawnBounds[i];
            box = hasBox ? Rect.FromMinMax(MathF.Min(box.XMin, b.XMin), MathF.Min(box.YMin, b.YMin), MathF.Max(box.XMax, b.XMax), MathF.Max(box.YMax, b.YMax)) : b;
            hasBox = true;
        }
        var cullable = clip is not null && hasBox && !unclipped;
        // the part keeps its triangles even when it is left out now, so it can come into view without a walk; a mask
        // inside the cell moves its own clip along, and a hidden part inside may come back into view: such a part
        // is drawn again every time
        var kept = list.EndPart(part.Section, start) && clippersSeen == clippers && !nestedHidden;
        part.DrewAny = list.VertexCount > start.Vertex;
        part.EndScissor = currentScissor;
        part.EndBlend = list.Blend;
        if (cullable && clip is { } c && (c.Width <= 0 || c.Height <= 0 || !c.Overlaps(box)))
        {
            // wholly outside the viewport: what the walk drew is taken back
            list.RollBack(start);
            if (scissorPushed)
                list.PopScissor();
            scissorPushed = pushedBefore;
            currentScissor = scissorBefore;
            if (pushedBefore && scissorBefore is { } before)
                list.PushScissor(RectInt.Covering(before));
            list.Blend = blendBefore;
            partsHidden++;
        }
        if (!kept)
        {
            part.Section.Invalidate();
            return;
        }
        part.Graphics.Clear();
        for (var i = first; i < DrawnGraphics.Count; i++)
            part.Graphics.Add(DrawnGraphics[i]);
        part.Cullable = cullable;
        part.Unclipped = unclipped;
        part.Box = box;
        part.Owner = this;
        part.List = list;
        part.Epoch = Transform.DrawEpoch;
        part.Matrix = m;
        part.Alpha = alpha;
        part.Clip = clip;
        part.ScreenVersion = screenVersion;
        part.Materials = UIMaterial.ChangeCount;
    }

    // what drawing the part's subtree would have left behind: depths, the drawn and pointer lists, the scissor state
    private void ReplayPart(DrawList list, CanvasDrawPart part, Vector2 shift, bool drawn)
    {
        var graphics = part.Graphics;
        for (var i = 0; i < graphics.Count; i++)
        {
            var g = graphics[i];
            g.Depth = depthCounter++;
            DrawnGraphics.Add(g);
            if (g.RaycastTarget)
                RaycastTargets.Add(g);
            // for a part around this one (a list in a cell): the box and whether all of it follows the clip
            drawnFates.Add(part.Unclipped ? CanvasDrawPart.Fate.Unclipped : CanvasDrawPart.Fate.Inside);
            drawnBounds.Add(new Rect(part.Box.X + shift.X, part.Box.Y + shift.Y, part.Box.Width, part.Box.Height));
        }
        if (!drawn || !part.DrewAny)
            return;
        if (part.EndScissor != currentScissor)
        {
            if (scissorPushed)
                list.PopScissor();
            scissorPushed = false;
            if (part.EndScissor is { } box)
            {
                list.PushScissor(RectInt.Covering(box));
                scissorPushed = true;
            }
            currentScissor = part.EndScissor;
        }
        list.Blend = part.EndBlend;
    }

    private static Rect? Intersect(Rect? a, Rect b) => a is { } r ? r.Intersect(b) : b;

    private void DrawGraphic(DrawList list, Graphic g, float alpha, Rect? clip, in Matrix4x4 matrix, int screenVersion)
    {
        g.Depth = depthCounter++;
        g.ScreenClip = clip;
        DrawnGraphics.Add(g);
        if (g.RaycastTarget)
            RaycastTargets.Add(g);
        if (g.Cull || g.Mesh.IndexCount == 0 || alpha <= 0f || g.CanvasTint.A <= 0f)
        {
            drawnFates.Add(CanvasDrawPart.Fate.Skipped);
            drawnBounds.Add(default);
            return;
        }
        var material = g.MaterialForRendering;
        RefreshScreenCache(g, alpha, material, matrix, screenVersion);
        drawnBounds.Add(g.ScreenBounds);
        // inside a part the part is clipped as a whole (see VisitPart)
        if (partDepth == 0 && clip is { } c && (c.Width <= 0 || c.Height <= 0 || !c.Overlaps(g.ScreenBounds)))
        {
            drawnFates.Add(CanvasDrawPart.Fate.Outside);
            return; // outside its viewport
        }
        drawnFates.Add(clip is null ? CanvasDrawPart.Fate.Unclipped : CanvasDrawPart.Fate.Inside);
        if (clip != currentScissor)
        {
            if (scissorPushed)
                list.PopScissor();
            scissorPushed = false;
            if (clip is { } box)
            {
                list.PushScissor(RectInt.Covering(box));
                scissorPushed = true;
            }
            currentScissor = clip;
        }
        list.Blend = material.Blend;
        var parts = g.Mesh.Submeshes;
        if (parts.Count == 0)
        {
            list.AddTriangles(g.MainTexture, g.ScreenVertices.AsSpan(0, g.ScreenVertexCount), g.Mesh.Indices);
            return;
        }
        // rare (texts over two atlas pages or with inline sprites): each part brings the whole vertex array along
        var indices = g.Mesh.Indices;
        var all = g.ScreenVertices.AsSpan(0, g.ScreenVertexCount);
        for (var i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            list.AddTriangles(p.Texture, all, indices.Slice(p.IndexStart, p.IndexCount));
        }
    }

    private static void RefreshScreenCache(Graphic g, float alpha, UIMaterial material, in Matrix4x4 canvasToScreen, int screenVersion)
    {
        var transformVersion = g.Transform.Version;
        var mesh = g.Mesh;
        var sameLook = g.CacheMeshVersion == mesh.Version && g.CacheScreenVersion == screenVersion && g.CacheAlpha == alpha
            && g.CacheMaterialVersion == material.Version + material.GetHashCode() && g.CacheTint == g.CanvasTint;
        if (sameLook && g.CacheTransformVersion == transformVersion)
            return;
        var m = g.Transform.LocalToWorldMatrix * canvasToScreen;
        if (sameLook && g.ScreenUntranslated.Length >= g.ScreenVertexCount && SameButTranslation(m, g.CacheMatrix))
        {
            // PERF: moved only (a scroll): the untranslated positions plus the new offset, no matrix per vertex
            g.CacheTransformVersion = transformVersion;
            g.CacheMatrix = m;
            var shift = new Vector2(m.M41, m.M42);
            var moved = g.ScreenVertices;
            var from = g.ScreenUntranslated;
            for (var i = 0; i < g.ScreenVertexCount; i++)
                moved[i].Position = from[i] + shift;
            var box = g.UntranslatedBounds;
            g.ScreenBounds = g.ScreenVertexCount == 0 ? default : new Rect(box.X + shift.X, box.Y + shift.Y, box.Width, box.Height);
            return;
        }
        g.CacheMatrix = m;
        g.CacheTint = g.CanvasTint;
        g.CacheTransformVersion = transformVersion;
        g.CacheMeshVersion = mesh.Version;
        g.CacheScreenVersion = screenVersion;
        g.CacheAlpha = alpha;
        g.CacheMaterialVersion = material.Version + material.GetHashCode();

        var source = mesh.Vertices;
        if (g.ScreenVertices.Length < source.Length)
            g.ScreenVertices = new Vertex[Math.Max(source.Length, Math.Max(4, g.ScreenVertices.Length * 2))];
        if (g.ScreenUntranslated.Length < source.Length)
            g.ScreenUntranslated = new Vector2[g.ScreenVertices.Length];
        // every position is the untranslated one plus the offset, on this path and the moved-only one alike, so both
        // give the same vertices
        var offset = new Vector2(m.M41, m.M42);
        var m0 = m;
        m0.M41 = 0;
        m0.M42 = 0;
        var untranslated = g.ScreenUntranslated;
        var tint = material.Tint * g.CanvasTint;
        var grey = material.Greyscale;
        var minX = float.MaxValue;
        var minY = float.MaxValue;
        var maxX = float.MinValue;
        var maxY = float.MinValue;
        var dst = g.ScreenVertices;
        for (var i = 0; i < source.Length; i++)
        {
            ref readonly var v = ref source[i];
            var p0 = Vector3.Transform(v.Position, m0);
            untranslated[i] = new Vector2(p0.X, p0.Y);
            var p = new Vector2(p0.X, p0.Y) + offset;
            var r = v.Color.R * tint.R;
            var gg = v.Color.G * tint.G;
            var b = v.Color.B * tint.B;
            if (grey)
            {
                var l = 0.299f * r + 0.587f * gg + 0.114f * b;
                r = gg = b = l;
            }
            var a = v.Color.A * tint.A * alpha;
            // mesh uvs are y-up (0 at the bottom of the texture); the renderer samples with 0 at the top
            dst[i] = new Vertex(new Vector2(p.X, p.Y), new Vector2(v.Uv0.X, 1f - v.Uv0.Y),
                new Color32(ToByte(r), ToByte(gg), ToByte(b), ToByte(a)));
            if (p0.X < minX) minX = p0.X;
            if (p0.Y < minY) minY = p0.Y;
            if (p0.X > maxX) maxX = p0.X;
            if (p0.Y > maxY) maxY = p0.Y;
        }
        g.ScreenVertexCount = source.Length;
        g.UntranslatedBounds = source.Length == 0 ? default : Rect.FromMinMax(minX, minY, maxX, maxY);
        var u = g.UntranslatedBounds;
        g.ScreenBounds = source.Length == 0 ? default : new Rect(u.X + offset.X, u.Y + offset.Y, u.Width, u.Height);
    }

    // everything but the screen offset equal: the mesh lands in the same shape, only elsewhere
    internal static bool SameButTranslation(in Matrix4x4 a, in Matrix4x4 b) =>
        a.M11 == b.M11 && a.M12 == b.M12 && a.M13 == b.M13 && a.M14 == b.M14
        && a.M21 == b.M21 && a.M22 == b.M22 && a.M23 == b.M23 && a.M24 == b.M24
        && a.M31 == b.M31 && a.M32 == b.M32 && a.M33 == b.M33 && a.M34 == b.M34
        && a.M43 == b.M43 && a.M44 == b.M44;

    private static byte ToByte(float v) => v <= 0 ? (byte)0 : v >= 255 ? (byte)255 : (byte)(v + 0.5f);

    private static float InheritedAlpha(Transform? from)
    {
        var alpha = 1f;
        for (var t = from; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } g)
            {
                alpha *= g.Alpha;
                if (g.IgnoreParentGroups)
                    break;
            }
        }
        return alpha;
    }

    private static Rect? InheritedClip(Transform? from, in Matrix4x4 matrix)
    {
        Rect? clip = null;
        for (var t = from; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<IClipper>() is { IsClipping: true } c)
                clip = Intersect(clip, c.GetScreenClipRect(matrix));
        }
        return clip;
    }
}
