/*
 * Times the mesh rebuild of four differently shaped widgets in isolation from the frame loop.
 * Setup puts them under one canvas in a headless host, runs two frames and then rebuilds each of
 * them ten times. Each benchmark hands its widget to Rebuild, which dirties the vertices and
 * rebuilds at once, without stepping the host.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.UI;
using IdleGarrow.UI.Graphics;

namespace Garrow.Bench.UI;

/// <summary>Rebuilding the mesh of one graphic widget (target: under 5 µs each, nothing allocated once warm).</summary>
[MemoryDiagnoser]
public class GraphicRebuildBenchmark
{
    private HeadlessHost host = null!;
    private UniversalSlicedImage sliced = null!;
    private UniversalRoundedImage rounded = null!;
    private ProceduralImage procedural = null!;
    private Image corners = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(screenWidth: 1080, screenHeight: 1920);
        // No renderer is attached, so the setup frames do not pay for recording their output.
        host.Runtime.Rendering.Renderer = null;
        var canvasRt = new RectTransform();
        var canvasGo = new GameObject("Canvas", canvasRt) { Layer = 5 };
        canvasGo.AddComponent<Canvas>();
        var sprite = ShapeTextures.RoundedRect(24);
        sliced = Make<UniversalSlicedImage>(canvasRt, new Vector2(300, 120));
        sliced.sprite = sprite;
        rounded = Make<UniversalRoundedImage>(canvasRt, new Vector2(200, 100));
        rounded.sprite = sprite;
        rounded.outlineWidth = 30;
        procedural = Make<ProceduralImage>(canvasRt, new Vector2(260, 100));
        procedural.GameObject.AddComponent<RoundModifier>();
        procedural.BorderWidth = 6;
        procedural.FalloffDistance = 2;
        corners = Make<Image>(canvasRt, new Vector2(240, 180));
        // The corner component sits on the same object as the image, and it is the Image that
        // RebuildRoundedCorners rebuilds.
        corners.GameObject.AddComponent<ImageWithRoundedCorners>().SetRadius(30);
        host.RunFrames(2);
        // Warm-up: first-time work and buffer growth happen here, so the memory figures show the
        // steady state.
        for (var i = 0; i < 10; i++)
        {
            RebuildSliced();
            RebuildRounded();
            RebuildProcedural();
            RebuildRoundedCorners();
        }
    }

    /// <summary>
    /// Creates an object around a new RectTransform, parents and sizes it, and only then adds the
    /// widget, so the component starts out under the canvas with its final size.
    /// </summary>
    private static T Make<T>(RectTransform parent, Vector2 size) where T : Component, new()
    {
        var rt = new RectTransform();
        _ = new GameObject(typeof(T).Name, rt) { Layer = 5 };
        rt.SetParent(parent, false);
        rt.SizeDelta = size;
        return rt.GameObject.AddComponent<T>();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    private static void Rebuild(Graphic g)
    {
        // The previous call has already brought the mesh up to date, so the vertices are marked
        // dirty again to give the rebuild work to do.
        g.SetVerticesDirty();
        g.Rebuild(CanvasUpdate.PreRender);
    }

    [Benchmark(Description = "universal sliced image")]
    public void RebuildSliced() => Rebuild(sliced);

    [Benchmark(Description = "universal rounded image")]
    public void RebuildRounded() => Rebuild(rounded);

    [Benchmark(Description = "procedural image (bordered pill)")]
    public void RebuildProcedural() => Rebuild(procedural);

    [Benchmark(Description = "image with rounded corners")]
    public void RebuildRoundedCorners() => Rebuild(corners);
}
