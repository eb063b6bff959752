namespace Garrow.Engine.Rendering;

/// <summary>
/// Builds each frame's <see cref="DrawList"/> and hands it to the backend <see cref="IRenderer"/>: cameras with a
/// target texture first, then screen cameras by depth, each drawing its visible renderers back to front, then the
/// overlays (UI canvases) by order. Runs inside the frame after late update, before end-of-frame work.
/// </summary>
public sealed class RenderPipeline
{
    // PERF: every list here is kept across frames. Renderers are kept in draw order (sorting layer, order, enable
    // sequence) between frames and re-sorted only when something that orders them changed; each camera then walks
    // that order once, culling sprites against its view.
    private readonly List<Camera> cameras = new();
    private readonly List<Renderer> renderers = new();
    private readonly List<(IOverlayDrawer Drawer, int Sequence)> overlays = new();
    private readonly List<Camera> cameraOrder = new();
    private static readonly Comparison<Camera> cameraDepthOrder = CompareCameras;
    private static readonly Comparison<(IOverlayDrawer Drawer, int Sequence)> overlayOrder = CompareOverlays;
    private int sequence;

    private Renderer[] drawOrder = new Renderer[64];
    private SortKey[] sortKeys = new SortKey[64];
    private int drawCount;
    private bool orderChanged;
    private int orderStamp;
    private int layersVersion = -1;

    private readonly EngineRuntime runtime;

    internal RenderPipeline(EngineRuntime runtime) => this.runtime = runtime;

    /// <summary>The backend; null draws nothing (the list is still built, so tests can inspect it).</summary>
    public IRenderer? Renderer { get; set; }

    /// <summary>Asks the renderer for its copy of <paramref name="texture"/> ahead of the first draw (see <see cref="IRenderer.Prepare"/>).</summary>
    public void PrepareTexture(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Renderer?.Prepare(texture);
    }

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
        if (ReferenceEquals(r.Pipeline, this))
            return;
        r.EnableSequence = sequence++;
        r.Pipeline = this;
        r.OrderStamp = 0;
        r.RegistryIndex = renderers.Count;
        renderers.Add(r);
        orderChanged = true;
    }

    internal void RemoveRenderer(Renderer r)
    {
        if (!ReferenceEquals(r.Pipeline, this))
            return;
        // swap-remove: the registry has no order of its own, the draw order is sorted by key
        var i = r.RegistryIndex;
        var last = renderers[^1];
        renderers[i] = last;
        last.RegistryIndex = i;
        renderers.RemoveAt(renderers.Count - 1);
        r.Pipeline = null;
        r.RegistryIndex = -1;
        orderChanged = true;
    }

    /// <summary>A registered renderer's sorting layer or order changed.</summary>
    internal void MarkOrderChanged() => orderChanged = true;

    /// <summary>Renderers sorted back to front, as the last frame drew them.</summary>
    internal ReadOnlySpan<Renderer> DrawOrder => drawOrder.AsSpan(0, drawCount);

    /// <summary>Builds the frame's list and renders it. The runtime calls this once per frame.</summary>
    public void RenderFrame()
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        Build();
        var built = System.Diagnostics.Stopwatch.GetTimestamp();
        Renderer?.Render(DrawList);
        LastBuildTime = System.Diagnostics.Stopwatch.GetElapsedTime(start, built);
        LastRenderTime = System.Diagnostics.Stopwatch.GetElapsedTime(built);
    }

    /// <summary>How long the last frame's <see cref="Build"/> took (the CPU side of drawing, with <see cref="LastRenderTime"/>).</summary>
    public TimeSpan LastBuildTime { get; private set; }

    /// <summary>How long the backend took to draw (submit) the last frame's list.</summary>
    public TimeSpan LastRenderTime { get; private set; }

    /// <summary>Fills <see cref="DrawList"/> for the current state without rendering it.</summary>
    public void Build()
    {
        var list = DrawList;
        list.Clear();
        list.ScreenWidth = ScreenWidth;
        list.ScreenHeight = ScreenHeight;
        list.AddClear(ScreenClearColor);

        if (orderChanged || layersVersion != SortingLayer.Version)
            UpdateDrawOrder();

        cameraOrder.Clear();
        cameraOrder.AddRange(cameras);
        cameraOrder.Sort(cameraDepthOrder);
        foreach (var cam in cameraOrder)
        {
            if (!cam.IsActiveAndEnabled)
                continue;
            var target = cam.TargetTexture;
            var lit = cam.LightPass is { Enabled: true } lp ? lp : null;
            // a lit camera with an opaque picture draws it straight to its target, like an unlit one, and only its
            // lights go through a (smaller) texture of their own
            var direct = lit is not null && lit.DrawsDirect(cam);
            // folded: the picture is drawn times the global colour and the light goes on only where it fell
            var folded = lit is not null && DrawLitCamera(list, cam, lit, direct);
            var picture = lit is null || direct;
            var tint = folded ? lit!.Tint : Color32.White;
            var background = Tinted(cam.BackgroundColor, tint);
            if (target is not null && !target.IsReleased)
                list.BeginTarget(target, cam.ClearsTarget && picture ? background : null);
            else if (cam.ClearsTarget && picture)
                list.AddClear(background);
            if (picture)
            {
                list.Tint = tint;
                DrawCamera(list, cam, null);
                list.Tint = Color32.White;
            }
            if (folded && lit!.DrawsLightsOver(cam))
            {
                // the lights again, each multiplying the picture by its factor (twice for a factor past 2)
                lit.PrepareOverlay();
                // first what the lamps added into the picture saturates at the tint, as it did at white before it
                if (tint != Color32.White)
                {
                    list.Overlay = lit.Saturate;
                    DrawCamera(list, cam, lit);
                }
                list.Overlay = lit.Overlay;
                var lights = list.CommandCount;
                DrawCamera(list, cam, lit);
                // a second time only when the lights drawn are bright enough for a factor past 2
                if (lit.OverlayPasses(list, lights) == 2)
                    DrawCamera(list, cam, lit);
                list.Overlay = null;
            }
            else
                lit?.RecordCombine(list, direct, folded);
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

    /// <summary>
    /// The first half of a lit camera: its picture into the pass's view texture (not when drawn direct), then its
    /// light-tagged renderers into the light texture, then the bloom chain. The filters that combine them onto the
    /// camera's target follow in <see cref="Build"/>. True when the picture is to be drawn folded (tinted, with the
    /// light laid over the lights' area only; see <see cref="LightPass2D.FoldGlobalColor"/>).
    /// </summary>
    private bool DrawLitCamera(DrawList list, Camera cam, LightPass2D pass, bool direct)
    {
        try
        {
            pass.Source?.Configure(pass, cam);
        }
        catch (Exception e)
        {
            Log.Error($"light pass of camera '{cam.GameObject.Name}' failed to configure: {e}");
        }
        pass.Setup(cam.PixelWidth, cam.PixelHeight, needsView: !direct);
        if (!direct)
        {
            // a camera that does not clear lays its picture over what is below: the view starts transparent
            list.BeginTarget(pass.ViewTexture!, cam.ClearsTarget ? cam.BackgroundColor : Color32.Clear);
            DrawCamera(list, cam, null);
            list.EndTarget();
        }
        var folded = direct && pass.Folds(cam);
        // lights drawn straight over the picture need no light texture
        if (folded && pass.DrawsLightsOver(cam))
            return true;
        var lightBegin = list.CommandCount;
        list.BeginTarget(pass.LightTexture!, Color32.Clear);
        var firstLight = list.CommandCount;
        DrawCamera(list, cam, pass);
        pass.KeyLightTexture(list, lightBegin, firstLight);
        if (folded)
        {
            pass.MarkLightAreas(list, firstLight, cam.PixelWidth, cam.PixelHeight);
            // lights over most of the picture: the whole-texture chain and one full-screen multiply cost less
            folded = pass.AreaCoverage <= LightPass2D.MostFoldedBloomCoverage;
        }
        list.EndTarget();
        // the bloom chain runs before the camera's target is bound, so the target is bound once for the frame
        pass.RecordBloom(list, inAreas: folded);
        return folded;
    }

    private static Color32 Tinted(Color32 c, Color32 tint) => tint == Color32.White
        ? c
        : new Color32((byte)((c.R * tint.R + 127) / 255), (byte)((c.G * tint.G + 127) / 255), (byte)((c.B * tint.B + 127) / 255), c.A);

    /// <summary>Draws the camera's visible renderers; with <paramref name="lightsOf"/> only those that light in that pass.</summary>
    private void DrawCamera(DrawList list, Camera cam, LightPass2D? lightsOf)
    {
        var mask = cam.CullingMask;
        cam.BeginDrawPass();
        try
        {
            var view = cam.WorldView;
            var order = drawOrder;
            for (var i = 0; i < drawCount; i++)
            {
                var r = order[i];
                if (!r.IsActiveAndEnabled || (mask & (1 << r.GameObject.Layer)) == 0)
                    continue;
                if (lightsOf is not null && !lightsOf.Lights(r))
                    continue;
                if (r is SpriteRenderer sr && !sr.IsVisibleIn(view))
                    continue;
                // the light meshes (and any other mesh) off the camera cost nothing
                if (r is MeshRenderer mr && !mr.IsVisibleIn(view))
                    continue;
                try
                {
                    r.Draw(list, cam);
                }
                catch (Exception e)
                {
                    Log.Error($"{r.GetType().Name} on '{r.GameObject.Name}' failed to draw: {e}");
                }
            }
        }
        finally
        {
            cam.EndDrawPass();
        }
    }

    /// <summary>
    /// Re-sorts the draw order after renderers came, went or changed their sorting layer or order. Starts from last
    /// frame's order (still sorted but for the changes), so an insertion sort finishes in a pass or two; heavy
    /// shuffles fall back to a full sort. Keys are unique (the enable sequence breaks ties), so either is stable.
    /// </summary>
    private void UpdateDrawOrder()
    {
        orderChanged = false;
        layersVersion = SortingLayer.Version;
        var stamp = ++orderStamp;
        if (drawOrder.Length < renderers.Count)
        {
            Array.Resize(ref drawOrder, Math.Max(drawOrder.Length * 2, renderers.Count));
            sortKeys = new SortKey[drawOrder.Length];
        }
        var n = 0;
        for (var i = 0; i < drawCount; i++)
        {
            var r = drawOrder[i];
            if (ReferenceEquals(r.Pipeline, this) && r.OrderStamp != stamp)
            {
                r.OrderStamp = stamp;
                drawOrder[n++] = r;
            }
        }
        foreach (var r in renderers)
        {
            if (r.OrderStamp != stamp)
            {
                r.OrderStamp = stamp;
                drawOrder[n++] = r;
            }
        }
        Array.Clear(drawOrder, n, drawCount > n ? drawCount - n : 0);
        drawCount = n;
        for (var i = 0; i < n; i++)
            sortKeys[i] = new SortKey(drawOrder[i]);
        if (!InsertionSort(sortKeys, drawOrder, n, budget: 4 * n + 64))
            Array.Sort(sortKeys, drawOrder, 0, n);
    }

    /// <summary>Sorts in place by moving each item back past larger ones; gives up after <paramref name="budget"/> moves.</summary>
    private static bool InsertionSort(SortKey[] keys, Renderer[] items, int count, int budget)
    {
        for (var i = 1; i < count; i++)
        {
            var key = keys[i];
            if (keys[i - 1].CompareTo(key) <= 0)
                continue;
            var item = items[i];
            var j = i - 1;
            while (j >= 0 && keys[j].CompareTo(key) > 0)
            {
                keys[j + 1] = keys[j];
                items[j + 1] = items[j];
                j--;
                if (--budget < 0)
                {
                    // put the lifted item back where it fits so far; the full sort takes over from here
                    keys[j + 1] = key;
                    items[j + 1] = item;
                    return false;
                }
            }
            keys[j + 1] = key;
            items[j + 1] = item;
        }
        return true;
    }

    /// <summary>A renderer's place in the draw order: sorting layer, then order, then when it was enabled.</summary>
    private readonly struct SortKey : IComparable<SortKey>
    {
        // the layer in the high half (signed), the order in the low half (biased so unsigned order matches signed)
        private readonly long layerAndOrder;
        private readonly int sequence;

        public SortKey(Renderer r)
        {
            layerAndOrder = ((long)r.SortingLayerValue << 32) | (uint)(r.SortingOrder ^ int.MinValue);
            sequence = r.EnableSequence;
        }

        public int CompareTo(SortKey other)
        {
            var c = layerAndOrder.CompareTo(other.layerAndOrder);
            return c != 0 ? c : sequence.CompareTo(other.sequence);
        }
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
