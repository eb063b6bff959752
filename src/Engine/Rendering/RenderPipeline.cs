namespace Garrow.Engine.Rendering;

/// <summary>
/// Builds each frame's <see cref="DrawList"/> and hands it to the backend <see cref="IRenderer"/>: cameras with a
/// target texture first, then screen cameras by depth, each drawing its visible renderers back to front, then the
/// overlays (UI canvases) by order. Runs inside the frame after late update, before end-of-frame work.
/// </summary>
public sealed class RenderPipeline
{
    // PERF: every list here is kept across frames; sorting uses cached static comparisons and reused buffers
    private readonly List<Camera> cameras = new();
    private readonly List<Renderer> renderers = new();
    private readonly List<Renderer> visible = new();
    private readonly List<(IOverlayDrawer Drawer, int Sequence)> overlays = new();
    private readonly List<Camera> cameraOrder = new();
    private static readonly Comparison<Renderer> rendererOrder = CompareRenderers;
    private static readonly Comparison<Camera> cameraDepthOrder = CompareCameras;
    private static readonly Comparison<(IOverlayDrawer Drawer, int Sequence)> overlayOrder = CompareOverlays;
    private int sequence;

    private readonly EngineRuntime runtime;

    internal RenderPipeline(EngineRuntime runtime) => this.runtime = runtime;

    /// <summary>The backend; null draws nothing (the list is still built, so tests can inspect it).</summary>
    public IRenderer? Renderer { get; set; }

    /// <summary>The list built in the last frame.</summary>
    public DrawList DrawList { get; } = new();

    /// <summary>Screen width in pixels: the backend's, or the input's window size without one.</summary>
    public int ScreenWidth => Renderer?.ScreenWidth ?? runtime.Input.ScreenWidth;

    public int ScreenHeight => Renderer?.ScreenHeight ?? runtime.Input.ScreenHeight;

    /// <summary>Colour the screen is cleared to before anything draws.</summary>
    public Color32 ScreenClearColor { get; set; } = Color32.Black;

    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>Frames built so far.</summary>
    public int FramesBuilt { get; private set; }

    internal Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var c in cameras)
            {
                if (c.GameObject.Tag == "MainCamera")
                    return c;
                first ??= c;
            }
            return first;
        }
    }

    public void AddOverlay(IOverlayDrawer drawer)
    {
        ArgumentNullException.ThrowIfNull(drawer);
        foreach (var o in overlays)
        {
            if (ReferenceEquals(o.Drawer, drawer))
                return;
        }
        overlays.Add((drawer, sequence++));
    }

    public void RemoveOverlay(IOverlayDrawer drawer)
    {
        for (var i = 0; i < overlays.Count; i++)
        {
            if (ReferenceEquals(overlays[i].Drawer, drawer))
            {
                overlays.RemoveAt(i);
                return;
            }
        }
    }

    internal void AddCamera(Camera c)
    {
        if (!cameras.Contains(c))
            cameras.Add(c);
    }

    internal void RemoveCamera(Camera c) => cameras.Remove(c);

    internal void AddRenderer(Renderer r)
    {
        if (renderers.Contains(r))
            return;
        r.EnableSequence = sequence++;
        renderers.Add(r);
    }

    internal void RemoveRenderer(Renderer r) => renderers.Remove(r);

    /// <summary>Builds the frame's list and renders it. The runtime calls this once per frame.</summary>
    public void RenderFrame()
    {
        Build();
        Renderer?.Render(DrawList);
    }

    /// <summary>Fills <see cref="DrawList"/> for the current state without rendering it.</summary>
    public void Build()
    {
        var list = DrawList;
        list.Clear();
        list.ScreenWidth = ScreenWidth;
        list.ScreenHeight = ScreenHeight;
        list.AddClear(ScreenClearColor);

        cameraOrder.Clear();
        cameraOrder.AddRange(cameras);
        cameraOrder.Sort(cameraDepthOrder);
        foreach (var cam in cameraOrder)
        {
            if (!cam.IsActiveAndEnabled)
                continue;
            var target = cam.TargetTexture;
            if (target is not null && !target.IsReleased)
                list.BeginTarget(target, cam.ClearsTarget ? cam.BackgroundColor : null);
            else if (cam.ClearsTarget)
                list.AddClear(cam.BackgroundColor);
            DrawCamera(list, cam);
            if (target is not null && !target.IsReleased)
                list.EndTarget();
        }

        // orders can change at any time (a canvas's sort order); a handful of overlays sort in no time
        overlays.Sort(overlayOrder);
        for (var i = 0; i < overlays.Count; i++)
        {
            var drawer = overlays[i].Drawer;
            try
            {
                drawer.DrawOverlay(list);
            }
            catch (Exception e)
            {
                Log.Error($"overlay {drawer.GetType().Name} failed to draw: {e}");
            }
        }
        FramesBuilt++;
    }

    private void DrawCamera(DrawList list, Camera cam)
    {
        visible.Clear();
        var mask = cam.CullingMask;
        var view = cam.WorldView;
        foreach (var r in renderers)
        {
            if (!r.IsActiveAndEnabled || (mask & (1 << r.GameObject.Layer)) == 0)
                continue;
            if (r is SpriteRenderer sr && !IsOnScreen(sr, view))
                continue;
            visible.Add(r);
        }
        visible.Sort(rendererOrder);
        foreach (var r in visible)
        {
            try
            {
                r.Draw(list, cam);
            }
            catch (Exception e)
            {
                Log.Error($"{r.GetType().Name} on '{r.GameObject.Name}' failed to draw: {e}");
            }
        }
        visible.Clear();
    }

    private static bool IsOnScreen(SpriteRenderer sr, Rect view)
    {
        if (sr.Sprite is null)
            return false;
        // cheap cull: the local box grown by the largest world scale around the object's position
        var b = sr.LocalBounds;
        var s = sr.Transform.LossyScale;
        var scale = MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        var radius = MathF.Max(MathF.Max(MathF.Abs(b.XMin), MathF.Abs(b.XMax)), MathF.Max(MathF.Abs(b.YMin), MathF.Abs(b.YMax))) * scale * 1.5f;
        var p = sr.Transform.Position;
        return p.X + radius >= view.XMin && p.X - radius <= view.XMax && p.Y + radius >= view.YMin && p.Y - radius <= view.YMax;
    }

    private static int CompareRenderers(Renderer a, Renderer b)
    {
        var c = a.SortingLayerValue.CompareTo(b.SortingLayerValue);
        if (c != 0)
            return c;
        c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.EnableSequence.CompareTo(b.EnableSequence);
    }

    private static int CompareCameras(Camera a, Camera b)
    {
        // cameras that draw into textures come first, so screen cameras and overlays can show their results
        var at = a.TargetTexture is null ? 1 : 0;
        var bt = b.TargetTexture is null ? 1 : 0;
        return at != bt ? at.CompareTo(bt) : a.Depth.CompareTo(b.Depth);
    }

    private static int CompareOverlays((IOverlayDrawer Drawer, int Sequence) a, (IOverlayDrawer Drawer, int Sequence) b)
    {
        var c = a.Drawer.OverlayOrder.CompareTo(b.Drawer.OverlayOrder);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }
}
