using BenchmarkDotNet.Attributes;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.Rendering;

namespace Garrow.Bench.Engine;

/// <summary>
/// The CPU cost of recording the 2D light pass at 540x960: the same shop-like scene (300 sprites, 12 of them
/// light-tagged lamps) built unlit, lit without bloom and lit with bloom (4 levels). The difference between the lit
/// and unlit builds is what the light pass adds per frame. Target: under 0.2 ms with bloom, nothing allocated.
/// </summary>
[MemoryDiagnoser]
public class LightPassBenchmarks
{
    private HeadlessHost host = null!;
    private RenderPipeline pipeline = null!;

    [Params("off", "light", "light+bloom")]
    public string Mode { get; set; } = "off";

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(screenWidth: 540, screenHeight: 960);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.OrthographicSize = 16;
        if (Mode != "off")
            cam.LightPass = new LightPass2D { BloomEnabled = Mode == "light+bloom", Iterations = 4 };
        var sprite = ShapeTextures.Circle(16);
        for (var i = 0; i < 300; i++)
        {
            var sr = new GameObject("s" + i).AddComponent<SpriteRenderer>();
            sr.Sprite = sprite;
            sr.SortingOrder = i % 5;
            sr.Transform.LocalPosition = new System.Numerics.Vector3(i % 20 - 10, i / 20 - 8, 0);
            if (i % 25 == 0)
                sr.LightTag = LightPass2D.DefaultTag;
        }
        pipeline = host.Runtime.Rendering;
        host.RunFrames(5);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "build one frame's draw list")]
    public int Build()
    {
        pipeline.Build();
        return pipeline.DrawList.CommandCount;
    }
}
