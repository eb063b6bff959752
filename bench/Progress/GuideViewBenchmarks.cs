using BenchmarkDotNet.Attributes;
using Garrow.Bench.State;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.Progress;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Bench.Progress;

/// <summary>
/// The guide's panels on a headless host: a frame with the click view's hole pulsing round a button (0 B), a frame of
/// the NPC dialog typing a long line (0 B), and a tap on a highlighted button until the next step's highlight is in
/// place (below 2 ms).
/// </summary>
[MemoryDiagnoser]
public class GuideViewBenchmarks
{
    private string folder = "";
    private HeadlessHost host = null!;
    private Architecture container = null!;
    private UISystem ui = null!;
    private GuideManager guides = null!;
    private GuideClickView click = null!;
    private SystemDialogView dialog = null!;
    private RectTransform target = null!;

    private static readonly NpcSystemDialogTemplate line = new()
    {
        key = "bench", contentId = "bench", iconName = "", nameId = "", haveNextDialog = "", autoCLoseTime = 0, textSpeed = 60, isMask = 0,
    };

    /// <summary>Steps of the tapped model; an iteration restarts it (it never runs out inside one).</summary>
    public const int TapBenchSteps = 2_000;

    // a long dialog line: 320 letters, typed at 60 a second, so every measured frame types a letter
    private static readonly string longText = string.Concat(Enumerable.Repeat("The shop opens its doors to the street. ", 8));

    [GlobalSetup]
    public void Setup()
    {
        folder = BenchArchive.NewDataFolder(new ArchiveDataSetting { writeReserveKiB = 0, startupFreeSpaceMiB = 0 });
        host = new HeadlessHost();
        container = BenchArchive.NewContainer();
        container.GetSystem<HostLoopSystem>();
        var config = container.GetSystem<GlobalConfigSystem>();
        config.GameConfig = new GameConfig { showGuide = true };
        // a model of many taps on the same button: each tap ends a step, the next step highlights it again
        var steps = Enumerable.Range(0, TapBenchSteps).Select(_ => new GuideStepData { type = EGuideType.MaskClick, param = "GuideSkipView/SkipBtn" }).ToList();
        config.GuideConfig = new GuideConfig
        {
            guides = [new GuideData { id = "1", model = EGuideModel.BuyFirstFuniture, isValid = true, canSkip = true, stepDatas = steps }],
        };
        ui = new UISystem();
        container.RegisterSystem(ui);
        guides = new GuideManager();
        container.RegisterSystem(guides);
        GuideTemplates.EnsureRegistered();

        // the dialog: its line typed a letter a frame
        dialog = ui.OpenPanel<SystemDialogView>()!;
        dialog.Rows = static _ => line;
        dialog.Texts = static _ => longText;
        dialog.ShowDialog("bench", null, null);

        // the guide: its click view on the skip button, the hole shrunk and pulsing
        guides.StartModel(EGuideModel.BuyFirstFuniture);
        host.RunFrames(60);
        click = ui.GetOpenedPanel<GuideClickView>()!;
        target = (RectTransform)GuideTargets.Find("GuideSkipView/SkipBtn")!.Transform;
        if (click.Shape == GuideHoleShape.None || guides.CurHandler is not MaskClickHandler)
            throw new InvalidOperationException("the bench guide did not highlight its button");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        GuideManager.ResetStatics();
        BenchArchive.DeleteDataFolder(folder);
    }

    /// <summary>One frame of the click view with its hole pulsing round a UI button (the hole follows the button).</summary>
    [Benchmark]
    public void HolePulseFrame() => click.Tick(0.016f);

    /// <summary>The line starts again before each iteration of frames (256 frames, all inside its 320 letters).</summary>
    [IterationSetup(Target = nameof(FrameTypingAndPulsing))]
    public void RestartLine() => dialog.ShowDialog("bench", null, null);

    /// <summary>A whole frame of the host while the dialog types a letter of its line and the hole pulses.</summary>
    [Benchmark]
    [InvocationCount(256)]
    public void FrameTypingAndPulsing() => host.Step();

    /// <summary>The model starts again before each iteration of taps.</summary>
    [IterationSetup(Target = nameof(TapToNextHighlight))]
    public void RestartModel()
    {
        guides.ForceCompleted();
        guides.StartModel(EGuideModel.BuyFirstFuniture);
        target = (RectTransform)GuideTargets.Find("GuideSkipView/SkipBtn")!.Transform;
    }

    /// <summary>A tap on the highlighted button (its click relay) until the next step has its highlight in place.</summary>
    [Benchmark]
    [InvocationCount(1024)]
    public int TapToNextHighlight()
    {
        var index = guides.CurIndex;
        target.GetComponent<EventHandle.Click>()!.callBack!(target.GameObject);
        if (guides.CurIndex != index + 1 || click.Shape == GuideHoleShape.None)
            throw new InvalidOperationException("the tap did not move the guide to its next highlight");
        return guides.CurIndex;
    }
}
