/*
 * Times the same bouncing sprites through two drawing paths and adds the submit medians to the
 * results table. Each case runs its own setup, which builds the shared motion arrays and plays ten
 * unmeasured frames; then the benchmark method repeats one frame, and cleanup turns the collected
 * samples into a median. Setup, frames and cleanup go through WindowThread, since they use the one
 * window held in a static field. The medians pass to the column classes through static
 * dictionaries under a key of side, sprite count and size, so the run has to stay in one process.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Garrow.Engine;
using Garrow.Engine.RaylibBackend;
using Garrow.Engine.Rendering;
using Raylib_cs;
using EngineTexture2D = Garrow.Engine.Rendering.Texture2D;

namespace Garrow.Bench.Engine;

/// <summary>
/// The same moving sprites drawn two ways in one window, one process: raw Raylib-cs (<c>DrawTexturePro</c> per sprite)
/// against the engine (one <see cref="SpriteRenderer"/> per object, a component moving each, the Raylib renderer).
/// Each operation is one whole frame (update, submit, swap; no frame cap). The extra columns give each side's CPU
/// submit time per frame (median): raw = the <c>DrawTexturePro</c> calls plus the flush of raylib's batch; engine =
/// <see cref="RenderPipeline.Build"/> plus <see cref="IRenderer.Render"/> (the sprites' update excluded), and the
/// engine/raw ratio of it. Needs a display: run under <c>xvfb-run -a -s "-screen 0 1280x1700x24"</c>.
/// Targets: engine submit within 2x of raw at 2,000 and 20,000 sprites; whole frame within 1.1x of raw with 64 px
/// sprites and within 1.25x with 20,000 2 px sprites; nothing allocated per frame.
/// </summary>
[Config(typeof(WindowConfig))]
[MemoryDiagnoser]
public class SpriteDrawBenchmarks
{
    private const int ScreenW = 540;
    private const int ScreenH = 960;
    /// <summary>
    /// Capacity of the sample buffers, 65,536 frames. Later frames are still drawn but no longer
    /// recorded, so the median then covers the earliest ones.
    /// </summary>
    private const int MaxSamples = 1 << 16;

    /// <summary>Median submit milliseconds per case, filled when a case ends ("Raw|500|64").</summary>
    internal static readonly ConcurrentDictionary<string, double> SubmitMs = new();

    /// <summary>
    /// Created by the first case to need it and reused by the later ones, so whatever a case adds
    /// to its scene must be removed in that case's cleanup.
    /// </summary>
    private static RaylibHost? host;

    /// <summary>Median milliseconds of the engine's <see cref="RenderPipeline.Build"/> alone per case ("Engine|500|64").</summary>
    internal static readonly ConcurrentDictionary<string, double> BuildMs = new();

    /// <summary>
    /// Allocated up front so that recording a frame allocates nothing that the memory diagnoser
    /// would count.
    /// </summary>
    private readonly double[] samples = new double[MaxSamples];
    private readonly double[] buildSamples = new double[MaxSamples];
    /// <summary>
    /// Number of valid entries in samples, and the index at which both buffers take the next frame.
    /// </summary>
    private int sampleCount;
    private EngineTexture2D texture = null!;
    private Raylib_cs.Texture2D rawTexture;
    private Vector2[] positions = [];
    private Vector2[] velocities = [];
    private readonly List<GameObject> objects = new();

    [Params(500, 2_000, 8_000, 20_000)]
    public int Sprites { get; set; }

    [Params(2, 64)]
    public int Size { get; set; }

    private Action? rawFrame;
    private Action? engineFrame;

    /// <summary>
    /// Target ties this setup to the raw benchmark alone, so no engine objects are created for a
    /// raw case.
    /// </summary>
    [GlobalSetup(Target = nameof(Raw))]
    public void SetupRaw() => WindowThread.Run(SetupRawOnWindow);

    [GlobalCleanup(Target = nameof(Raw))]
    public void CleanupRaw() => WindowThread.Run(CleanupRawOnWindow);

    [GlobalSetup(Target = nameof(Engine))]
    public void SetupEngine() => WindowThread.Run(SetupEngineOnWindow);

    [GlobalCleanup(Target = nameof(Engine))]
    public void CleanupEngine() => WindowThread.Run(CleanupEngineOnWindow);

    // PERF: one delegate per side made once, so handing a frame to the window thread allocates nothing
    [Benchmark(Baseline = true, Description = "raw Raylib-cs frame")]
    public void Raw() => WindowThread.Run(rawFrame ??= RawFrame);

    [Benchmark(Description = "engine frame")]
    public void Engine() => WindowThread.Run(engineFrame ??= EngineFrame);

    private unsafe void SetupRawOnWindow()
    {
        // Has to come first: it opens the window, whose GL context the texture upload needs, and
        // it fills the texture read below.
        Common();
        fixed (byte* p = texture.Pixels)
        {
            // Uploads the same pixels that the engine's sprite uses as a separate raylib texture
            // with a single mip level. This class owns it and unloads it in the raw cleanup.
            var id = Rlgl.LoadTexture(p, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            rawTexture = new Raylib_cs.Texture2D { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
        Raylib.SetTextureFilter(rawTexture, TextureFilter.Bilinear);
        for (var i = 0; i < 10; i++)
            RawFrame();
        // Drops the ten frames just drawn, so first-use costs stay out of the median.
        sampleCount = 0;
    }

    private void CleanupRawOnWindow()
    {
        Raylib.UnloadTexture(rawTexture);
        Finish(nameof(Raw));
    }

    private void SetupEngineOnWindow()
    {
        Common();
        var runtime = host!.Runtime;
        runtime.MakeCurrent();
        var cam = new GameObject("bench camera").AddComponent<Camera>();
        cam.OrthographicSize = ScreenH / 2f; // one world unit per pixel
        // Centred on the screen, the camera sees x from 0 to 540 and y from 0 to 960, the same
        // range as the positions array, so no conversion is needed.
        cam.Transform.Position = new Vector3(ScreenW / 2f, ScreenH / 2f, -10);
        cam.BackgroundColor = new Color32(20, 24, 32, 255);
        objects.Add(cam.GameObject);
        // The second argument is texture pixels per world unit. With a texture 64 px wide, Size 2
        // gives 32 and a sprite 2 units across; Size 64 gives 1 and a sprite 64 units across.
        var sprite = Sprite.Create(texture, texture.Width / (float)Size);
        for (var i = 0; i < Sprites; i++)
        {
            var go = new GameObject("s" + i);
            go.AddComponent<SpriteRenderer>().Sprite = sprite;
            var mover = go.AddComponent<Mover>();
            mover.Owner = this;
            mover.Index = i;
            objects.Add(go);
        }
        for (var i = 0; i < 10; i++)
            EngineFrame();
        sampleCount = 0;
    }

    private void CleanupEngineOnWindow()
    {
        // The runtime outlives this case, so objects left behind would be updated and drawn in the
        // next one too.
        foreach (var go in objects)
            EngineObject.Destroy(go);
        objects.Clear();
        EngineFrame(); // the destroy queue runs at the end of the frame
        Finish(nameof(Engine));
    }

    private void RawFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(20, 24, 32, 255));
        // Movement is finished before the clock starts, because the engine's submit figure leaves
        // out its sprite updates as well.
        for (var i = 0; i < positions.Length; i++)
            Step(i);
        var start = Stopwatch.GetTimestamp();
        var src = new Rectangle(0, 0, rawTexture.Width, rawTexture.Height);
        var half = Size / 2f;
        var tint = Raylib_cs.Color.White;
        for (var i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            // Positions have y pointing up and mark the sprite's centre, while raylib wants the
            // top-left corner with y pointing down. For p = (100, 200) and Size 64 the corner is
            // (68, 728), from 960 - 200 - 32.
            Raylib.DrawTexturePro(rawTexture, src, new Rectangle(p.X - half, ScreenH - p.Y - half, Size, Size), Vector2.Zero, 0, tint);
        }
        // Raylib only queues the quads, so without this flush the last batch would be sent in
        // EndDrawing, after the time is taken.
        Rlgl.DrawRenderBatchActive();
        Record(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        Raylib.EndDrawing();
    }

    private void EngineFrame()
    {
        Raylib.BeginDrawing();
        var runtime = host!.Runtime;
        runtime.Tick(1 / 60.0);
        // Must run before Record, which advances sampleCount; this way the build time and the
        // submit time of a frame share one index.
        if (sampleCount < MaxSamples)
            buildSamples[sampleCount] = runtime.Rendering.LastBuildTime.TotalMilliseconds;
        Record((runtime.Rendering.LastBuildTime + runtime.Rendering.LastRenderTime).TotalMilliseconds);
        Raylib.EndDrawing();
    }

    private void Common()
    {
        EnsureWindow();
        texture = ShapeTextures.Circle(32).Texture as EngineTexture2D ?? new EngineTexture2D(64, 64, null, "bench");
        positions = new Vector2[Sprites];
        velocities = new Vector2[Sprites];
        // The fixed seed gives both sides the same starting points and velocities for a given
        // sprite count.
        var rng = new Random(1234);
        for (var i = 0; i < Sprites; i++)
        {
            positions[i] = new Vector2(rng.NextSingle() * ScreenW, rng.NextSingle() * ScreenH);
            var angle = rng.NextSingle() * MathF.Tau;
            // A random direction with a speed from 1 up to, but not including, 4 pixels per frame.
            velocities[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (1 + rng.NextSingle() * 3);
        }
        sampleCount = 0;
    }

    /// <summary>Moves sprite <paramref name="i"/> one frame on, bouncing off the screen's edges.</summary>
    internal Vector2 Step(int i)
    {
        // The step is per frame and ignores elapsed time. A sprite may be stored just outside the
        // edge for one frame: from x = 539 at speed 3 it lands on 542, the speed turns to -3, and
        // the next step returns it to 539.
        var p = positions[i] + velocities[i];
        if (p.X < 0 || p.X > ScreenW)
            velocities[i].X = -velocities[i].X;
        if (p.Y < 0 || p.Y > ScreenH)
            velocities[i].Y = -velocities[i].Y;
        positions[i] = p;
        return p;
    }

    private void Record(double ms)
    {
        if (sampleCount < MaxSamples)
            samples[sampleCount++] = ms;
    }

    private void Finish(string side)
    {
        // With no samples there is no median to index, so no entry is written and the submit
        // columns show "?".
        if (sampleCount == 0)
            return;
        var sorted = samples.AsSpan(0, sampleCount).ToArray();
        Array.Sort(sorted);
        // Takes the upper of the two middle values when the count is even: with 4 samples it is
        // index 2.
        SubmitMs[Key(side, Sprites, Size)] = sorted[sorted.Length / 2];
        if (side == nameof(Engine))
        {
            var builds = buildSamples.AsSpan(0, sampleCount).ToArray();
            Array.Sort(builds);
            BuildMs[Key(side, Sprites, Size)] = builds[builds.Length / 2];
        }
    }

    /// <summary>
    /// Writers pass ints and the columns pass boxed parameter values; both format to the same text,
    /// so the lookups match. The side must be the benchmark method's name.
    /// </summary>
    internal static string Key(string side, object sprites, object size) => $"{side}|{sprites}|{size}";

    private static void EnsureWindow() => host ??= new RaylibHost(ScreenW, ScreenH, "sprite benchmark", targetFps: 0);

    private sealed class Mover : Component
    {
        /// <summary>
        /// Set straight after AddComponent and before any frame runs, since Update relies on it.
        /// </summary>
        public SpriteDrawBenchmarks Owner = null!;
        public int Index;

        protected internal override void Update()
        {
            var p = Owner.Step(Index);
            Transform.LocalPosition = new Vector3(p.X, p.Y, 0);
        }
    }

    private sealed class WindowConfig : ManualConfig
    {
        public WindowConfig()
        {
            // in process: both sides share the one window and its GL context
            AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance).WithWarmupCount(3).WithIterationCount(5));
            AddColumn(new SubmitColumn(ratio: false), new SubmitColumn(ratio: true), new BuildColumn());
        }
    }

    private sealed class BuildColumn : IColumn
    {
        public string Id => "BuildMs";
        public string ColumnName => "engine Build ms";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 2;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => "median time of the engine's draw-list build alone (the rest of its submit is the GPU upload and draws)";

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

        public bool IsAvailable(Summary summary) => true;

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        /// <summary>
        /// Finish stores build times only for the engine side, so raw rows show "-".
        /// </summary>
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) =>
            BuildMs.TryGetValue(Key(benchmarkCase.Descriptor.WorkloadMethod.Name, benchmarkCase.Parameters["Sprites"], benchmarkCase.Parameters["Size"]), out var ms)
                ? ms.ToString("F3")
                : "-";
    }

    private sealed class SubmitColumn(bool ratio) : IColumn
    {
        public string Id => ratio ? "SubmitRatio" : "SubmitMs";
        public string ColumnName => ratio ? "submit engine/raw" : "CPU submit ms";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => ratio ? 1 : 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => ratio ? "engine submit time over raw submit time at the same size" : "median CPU submit time per frame";

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

        public bool IsAvailable(Summary summary) => true;

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            var side = benchmarkCase.Descriptor.WorkloadMethod.Name;
            var sprites = benchmarkCase.Parameters["Sprites"];
            var size = benchmarkCase.Parameters["Size"];
            if (!SubmitMs.TryGetValue(Key(side, sprites, size), out var ms))
                return "?";
            if (!ratio)
                return ms.ToString("F3");
            if (side == nameof(Raw))
                return "1.00";
            // Needs the raw case of the same count and size to have finished in this run;
            // otherwise, or when its median is zero, the cell shows "?". An engine median of 1.5
            // ms over a raw one of 0.75 ms prints "2.00".
            return SubmitMs.TryGetValue(Key(nameof(Raw), sprites, size), out var raw) && raw > 0 ? (ms / raw).ToString("F2") : "?";
        }
    }
}
