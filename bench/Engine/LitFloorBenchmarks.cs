using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Garrow.Engine;
using Garrow.Engine.RaylibBackend;
using Garrow.Engine.Rendering;
using Raylib_cs;
using BlendMode = Garrow.Engine.Rendering.BlendMode;
using Camera = Garrow.Engine.Rendering.Camera;
using Color = Garrow.Engine.Rendering.Color;
using EngineTexture2D = Garrow.Engine.Rendering.Texture2D;
using Material = Garrow.Engine.Rendering.Material;
using Mesh = Garrow.Engine.Rendering.Mesh;

namespace Garrow.Bench.Engine;

/// <summary>
/// A shop-like floor drawn unlit and lit, in one window and one process. The floor has opaque tiles over the
/// whole screen, 300 moving 32 px sprites and ten lamp fans (the game's light meshes: additive, light-tagged,
/// 200 px across, under a grey global colour of 0.7, so the lights are drawn twice). It is drawn unlit, lit the old
/// way (a full-size light texture, the picture through a view texture, then the combine), lit with the half-size light
/// multiplied over the whole screen, lit the default way (the picture tinted with the global colour, the lamps drawn
/// straight over it), and with bloom (the lights through the light texture and one small bloom texture read by the
/// combine, over the lamps' reach and over the whole screen; and the halving chain of before, over the lamps' reach and
/// over whole textures). Each operation is one whole frame (update, submit, swap; no frame
/// cap). Run under <c>xvfb-run -a -s "-screen 0 1280x1700x24"</c> with <c>--filter '*LitFloorBenchmarks*'</c>.
/// Targets: the default lit frame within 1.3x of the unlit one, bloom within 1.5x. The game's own floor is compared in
/// one process by the sample <c>--entry LitFloorCompareEntry</c> (see docs/architecture/engine.md).
/// </summary>
[Config(typeof(WindowConfig))]
[MemoryDiagnoser]
public class LitFloorBenchmarks
{
    private const int ScreenW = 540;
    private const int ScreenH = 960;
    private const int Movers = 300;
    private const int Lamps = 10;

    private static RaylibHost? host;

    private readonly List<GameObject> objects = new();
    private Vector2[] positions = [];
    private Vector2[] velocities = [];
    private Camera camera = null!;
    private LightPass2D pass = null!;
    private Action? frame;

    public enum Lighting
    {
        Unlit,

        /// <summary>A full-size light texture, the picture through a view texture, then the full-screen combine.</summary>
        OldPath,

        /// <summary>The picture straight to the screen, the half-size light multiplied over all of it.</summary>
        FullMultiply,

        /// <summary>The picture drawn tinted with the global colour, the light laid over the lamps' area only.</summary>
        Default,

        /// <summary>The default with bloom on (four levels): one small bloom texture read by the combine.</summary>
        Bloom,

        /// <summary>The one-texture bloom with the fold off: the combine over the whole screen.</summary>
        BloomFullScreen,

        /// <summary>Bloom through the halving chain of before (nine targets), its steps over the lamps' reach only.</summary>
        BloomChain,

        /// <summary>The chain the way before the lamps' areas: every step over the whole of each bloom texture.</summary>
        BloomChainFullScreen,
    }

    [Params(Lighting.Unlit, Lighting.OldPath, Lighting.FullMultiply, Lighting.Default, Lighting.Bloom, Lighting.BloomFullScreen, Lighting.BloomChain,
        Lighting.BloomChainFullScreen)]
    public Lighting Light { get; set; }

    [GlobalSetup]
    public void Setup() => WindowThread.Run(SetupOnWindow);

    [GlobalCleanup]
    public void Cleanup() => WindowThread.Run(CleanupOnWindow);

    // PERF: the delegate is made once, so handing a frame to the window thread allocates nothing
    [Benchmark(Description = "floor frame")]
    public void Frame() => WindowThread.Run(frame ??= OneFrame);

    private void SetupOnWindow()
    {
        host ??= new RaylibHost(ScreenW, ScreenH, "lit floor benchmark", targetFps: 0);
        var runtime = host.Runtime;
        runtime.MakeCurrent();
        camera = new GameObject("bench camera").AddComponent<Camera>();
        camera.OrthographicSize = ScreenH / 2f; // one world unit per pixel
        camera.Transform.Position = new Vector3(ScreenW / 2f, ScreenH / 2f, -10);
        camera.BackgroundColor = new Color32(60, 50, 40, 255);
        objects.Add(camera.GameObject);
        pass = new LightPass2D { GlobalColor = new Color(0.7f, 0.7f, 0.7f, 1f), LightDensity = 0.8f };
        if (Light == Lighting.OldPath)
        {
            pass.LightScale = 1f;
            pass.DirectCombine = false;
        }
        pass.FoldGlobalColor = Light is not (Lighting.FullMultiply or Lighting.BloomFullScreen or Lighting.BloomChainFullScreen);
        pass.BloomEnabled = Light is Lighting.Bloom or Lighting.BloomFullScreen or Lighting.BloomChain or Lighting.BloomChainFullScreen;
        pass.FullBloomChain = Light is Lighting.BloomChain or Lighting.BloomChainFullScreen;
        camera.LightPass = Light == Lighting.Unlit ? null : pass;

        var tile = new EngineTexture2D(72, 72, null, "tile");
        for (var y = 0; y < 72; y++)
            for (var x = 0; x < 72; x++)
                tile.SetPixel(x, y, new Color32((byte)(140 + x % 9 * 4), (byte)(110 + y % 7 * 5), 90, 255));
        var tileSprite = Sprite.Create(tile, 1);
        for (var ty = 0; ty * 72 < ScreenH + 72; ty++)
            for (var tx = 0; tx * 72 < ScreenW + 72; tx++)
            {
                var go = new GameObject("tile");
                go.AddComponent<SpriteRenderer>().Sprite = tileSprite;
                go.Transform.Position = new Vector3(tx * 72, ty * 72, 0);
                objects.Add(go);
            }

        var ball = Sprite.Create(ShapeTextures.Circle(16).Texture as EngineTexture2D ?? new EngineTexture2D(32, 32, null, "ball"), 1);
        positions = new Vector2[Movers];
        velocities = new Vector2[Movers];
        var rng = new Random(1234);
        for (var i = 0; i < Movers; i++)
        {
            positions[i] = new Vector2(rng.NextSingle() * ScreenW, rng.NextSingle() * ScreenH);
            var angle = rng.NextSingle() * MathF.Tau;
            velocities[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (1 + rng.NextSingle() * 3);
            var go = new GameObject("mover");
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = ball;
            r.SortingOrder = 1;
            var mover = go.AddComponent<Mover>();
            mover.Owner = this;
            mover.Index = i;
            objects.Add(go);
        }

        for (var i = 0; i < Lamps; i++)
        {
            var go = new GameObject("lamp");
            go.Transform.Position = new Vector3(90 + i % 2 * 360, 100 + i / 2 * 180, 0);
            var mesh = new Mesh("lamp");
            Fan(mesh, 100f);
            go.AddComponent<MeshFilter>().SharedMesh = mesh;
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.Material = new Material { Blend = BlendMode.Additive };
            renderer.LightTag = LightPass2D.DefaultTag;
            objects.Add(go);
        }
        for (var i = 0; i < 10; i++)
            OneFrame();
    }

    private void CleanupOnWindow()
    {
        foreach (var go in objects)
            EngineObject.Destroy(go);
        objects.Clear();
        OneFrame(); // the destroy queue runs at the end of the frame
        pass.Release();
    }

    private static void OneFrame()
    {
        Raylib.BeginDrawing();
        host!.Runtime.Tick(1 / 60.0);
        Raylib.EndDrawing();
    }

    // a fan as the game's lamps build it: the centre at full colour, the rim transparent
    private static void Fan(Mesh mesh, float radius)
    {
        const int segments = 24;
        Span<MeshVertex> v = stackalloc MeshVertex[segments + 1];
        Span<ushort> idx = stackalloc ushort[segments * 3];
        v[0] = new MeshVertex(Vector3.Zero, new Color32(255, 216, 140, 255), new Vector2(0.5f, 0.5f));
        for (var i = 0; i < segments; i++)
        {
            var a = MathF.Tau * i / segments;
            v[i + 1] = new MeshVertex(new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0), new Color32(0, 0, 0, 0), new Vector2(0.5f, 0.5f));
            idx[i * 3] = 0;
            idx[i * 3 + 1] = (ushort)(i + 1);
            idx[i * 3 + 2] = (ushort)(i + 1 == segments ? 1 : i + 2);
        }
        mesh.SetVertices(v);
        mesh.SetTriangles(idx);
    }

    /// <summary>Moves sprite <paramref name="i"/> one frame on, bouncing off the screen's edges.</summary>
    internal Vector2 Step(int i)
    {
        var p = positions[i] + velocities[i];
        if (p.X < 0 || p.X > ScreenW)
            velocities[i].X = -velocities[i].X;
        if (p.Y < 0 || p.Y > ScreenH)
            velocities[i].Y = -velocities[i].Y;
        positions[i] = p;
        return p;
    }

    private sealed class WindowConfig : ManualConfig
    {
        public WindowConfig() =>
            // in process: every case draws in the one window and its GL context
            AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance).WithWarmupCount(3).WithIterationCount(7));
    }

    private sealed class Mover : Component
    {
        public LitFloorBenchmarks Owner = null!;
        public int Index;

        protected internal override void Update()
        {
            var p = Owner.Step(Index);
            Transform.LocalPosition = new Vector3(p.X, p.Y, 0);
        }
    }
}
