using System.Numerics;
using BenchmarkDotNet.Attributes;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;

namespace Garrow.Bench.UI;

/// <summary>
/// One frame of a busy screen: 2,000 UI graphics (1,500 sliced images, 500 texts) in a scrolled grid, of which 50
/// change each frame (30 image colours, 20 text values). Measures the whole frame: the UI update (layout, rebuilds)
/// and the draw list the canvas fills. Unchanged graphics are neither rebuilt nor re-transformed.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmark
{
    private const int ImageCount = 1500;
    private const int TextCount = 500;
    private const int ChangedImages = 30;
    private const int ChangedTexts = 20;

    private HeadlessHost host = null!;
    private readonly List<Image> images = new();
    private readonly List<Text> texts = new();
    private readonly Color[] colors = [new(1, 0.8f, 0.8f, 1), new(0.8f, 1, 0.8f, 1), new(0.8f, 0.8f, 1, 1)];
    private string[] values = [];
    private int frame;

    /// <summary>With the headless renderer the frame also pays for its recording (a hash of every vertex), which no real backend does.</summary>
    [Params(false, true)]
    public bool RecordFrame { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(screenWidth: 1080, screenHeight: 1920);
        if (!RecordFrame)
            host.Runtime.Rendering.Renderer = null; // the draw list is still built in full
        var canvasRt = new RectTransform();
        var canvasGo = new GameObject("Canvas", canvasRt);
        canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<CanvasScaler>();
        var viewport = Node(canvasRt, new Vector2(1000, 1800), Vector2.Zero);
        viewport.GameObject.AddComponent<RectMask2D>();
        var sprite = ShapeTextures.RoundedRect(16);
        for (var i = 0; i < ImageCount; i++)
        {
            var rt = Node(viewport, new Vector2(60, 40), new Vector2(-480 + i % 30 * 33, 880 - i / 30 * 36));
            var img = rt.GameObject.AddComponent<Image>();
            img.Sprite = sprite;
            img.Type = ImageType.Sliced;
            images.Add(img);
        }
        for (var i = 0; i < TextCount; i++)
        {
            var rt = Node(viewport, new Vector2(90, 30), new Vector2(-450 + i % 10 * 100, 880 - i / 10 * 36));
            var t = rt.GameObject.AddComponent<Text>();
            t.FontSize = 20;
            t.Value = "coin " + i;
            texts.Add(t);
        }
        // the strings the changing labels cycle through are made up front: the frame itself allocates nothing
        values = Enumerable.Range(0, 64).Select(i => (i * 1234).ToString("N0", UIFonts.NumberCulture) + " coins").ToArray();
        host.RunFrames(3);
    }

    [Benchmark(Description = "UI frame: 2,000 graphics, 50 changed")]
    public int Frame()
    {
        frame++;
        for (var i = 0; i < ChangedImages; i++)
            images[(frame * ChangedImages + i) % ImageCount].Color = colors[(frame + i) % colors.Length];
        for (var i = 0; i < ChangedTexts; i++)
            texts[(frame * ChangedTexts + i) % TextCount].Value = values[(frame + i) % values.Length];
        host.Step();
        return CanvasUpdateRegistry.Instance.LastGraphicRebuildCount;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    private static RectTransform Node(RectTransform parent, Vector2 size, Vector2 anchored)
    {
        var rt = new RectTransform();
        _ = new GameObject("n", rt);
        rt.SetParent(parent, false);
        rt.SizeDelta = size;
        rt.AnchoredPosition = anchored;
        return rt;
    }
}
