using BenchmarkDotNet.Attributes;
using Garrow.Engine.Hosting;
using IdleGarrow.UI;
using Keelwork;
using VARNIX;

namespace Garrow.Bench.Store;

/// <summary>
/// The desktop's test advert on a headless host: an engine frame with the full-screen advert panel counting down
/// (its seconds text changes once a second, the bar every frame). Each iteration shows a fresh ten-minute advert and
/// steps 30,000 frames of it (500 s), so every frame counts down and none ends it.
/// </summary>
[MemoryDiagnoser]
public class AdvertFrameBenchmarks
{
    private HeadlessHost host = null!;
    private EngineAdPlaceholderView view = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1.0 / 60);
        host.Runtime.Rendering.Renderer = null;
        var container = new Architecture();
        container.GetSystem<HostLoopSystem>();
        var ui = new UISystem();
        container.RegisterSystem(ui);
        view = new EngineAdPlaceholderView(() => ui.UIRoot);
        ShowAdvert();
    }

    [IterationSetup]
    public void ShowAdvert()
    {
        view.Current?.Close();
        view.Show("bench", 600, 600, static _ => { });
        if (view.Current?.Panel is null)
            throw new InvalidOperationException("the advert panel did not show");
        host.RunFrames(120);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>One engine frame with the advert shown (target 0 B).</summary>
    [Benchmark, InvocationCount(30_000)]
    public void FrameWithTheAdvert() => host.Step();
}
