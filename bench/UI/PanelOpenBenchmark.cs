/*
 * Times an open and close pair on a panel that already exists. Setup registers the UI system,
 * opens the panel once to create it and closes it into the cache, so the benchmark does not pay
 * for building the view.
 */
using BenchmarkDotNet.Attributes;
using Garrow.Engine.Hosting;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Bench.UI;

/// <summary>Opening a panel that was hidden for reuse (and closing it again, so the next open comes from the cache).</summary>
[MemoryDiagnoser]
public class PanelOpenBenchmark
{
    private HeadlessHost host = null!;
    private UISystem ui = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(screenWidth: 1080, screenHeight: 1920);
        host.Runtime.Rendering.Renderer = null;
        var arch = new Architecture();
        arch.GetSystem<HostLoopSystem>();
        ui = new UISystem();
        arch.RegisterSystem(ui);
        var view = ui.OpenPanel<ToggleConfirmView>()!;
        // Both flags are set before the first close, because that close is what has to hide the
        // panel for reuse.
        view.hideOnClose = true;
        view.playVisualEffectOnClose = false;
        ui.ClosePanel<ToggleConfirmView>();
        host.RunFrames(2);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "open a cached panel, then close it to the cache")]
    public void OpenCached()
    {
        ui.OpenPanel<ToggleConfirmView>();
        ui.ClosePanel<ToggleConfirmView>();
    }
}
