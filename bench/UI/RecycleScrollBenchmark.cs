using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.UI;
using IdleGarrow.UI;

namespace Garrow.Bench.UI;

/// <summary>
/// Scrolling a 10,000-cell recycled list: each operation moves the content by 37 units (back and forth over a
/// stretch of the list) and runs the list's scroll step (cells leaving go to the pool, cells entering are filled),
/// alone and as a whole headless frame (layout, rebuilds and the draw list).
/// </summary>
[MemoryDiagnoser]
public class RecycleScrollBenchmark
{
    private const int Cells = 10_000;
    private HeadlessHost host = null!;
    private BenchList list = null!;
    private RectTransform content = null!;
    private string[] labels = [];
    private float y;
    private float step = 37;

    private sealed class BenchCell : RecycleViewItem
    {
        public Text? label;
    }

    private sealed class BenchList : RecycleView<BenchCell>;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(screenWidth: 1080, screenHeight: 1920);
        host.Runtime.Rendering.Renderer = null;
        labels = Enumerable.Range(0, Cells).Select(i => "Row " + i.ToString(CultureInfo.InvariantCulture)).ToArray();
        var root = UiBuilder.Create("Canvas").RootCanvas();
        root.Child("List", out var node, l => l.Size(1000, 1600).Mask().Image(UiLook.PanelSprite, UiLook.Muted));
        node.Child("Content", out var c, x => x.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0, 1).Size(0, 0));
        c.Child("Cell", out var cell, x => x.Size(980, 120).Image(UiLook.PanelSprite, UiLook.Paper)
            .Child("Label", t => t.Stretch(20, 0, 20, 0).Label("", 40, UiLook.Ink, TextAnchor.MiddleLeft)));
        var bc = cell.GameObject.AddComponent<BenchCell>();
        bc.label = cell.Rect.Find("Label")!.GameObject.GetComponent<Text>();
        var scroll = node.GameObject.AddComponent<ScrollRect>();
        scroll.Content = c.Rect;
        scroll.Horizontal = false;
        scroll.Inertia = false;
        list = node.GameObject.AddComponent<BenchList>();
        list.cell = bc;
        list.Spacing = new Vector2(0, 10);
        list.Init((x, i) => x.label!.Value = labels[i]);
        list.ShowList(Cells);
        content = c.Rect;
        host.RunFrames(3);
        // warm the pool and the name cache over the stretch the benchmark scrolls
        for (var i = 0; i < 400; i++)
            ListScroll();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    private void Move()
    {
        y += step;
        if (y > 20_000 || y < 0)
            step = -step;
        content.AnchoredPosition = new Vector2(0, y);
    }

    [Benchmark(Description = "list scroll step")]
    public void ListScroll()
    {
        Move();
        list.ScrollRectListener(Vector2.Zero);
    }

    [Benchmark(Description = "whole frame while scrolling")]
    public void ScrollFrame()
    {
        Move();
        host.Step();
    }
}
