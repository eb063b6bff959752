using BenchmarkDotNet.Attributes;
using Garrow.Bench.State;
using Garrow.Engine.Hosting;
using IdleGarrow.App;
using IdleGarrow.Main;
using IdleGarrow.Progress;
using IdleGarrow.State;
using IdleGarrow.Store;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Bench.Main;

/// <summary>
/// The main screen on a headless host with every strip shown: a frame with the side buttons, the task bar, the
/// bottom bar, the resource bar and the open profit view (between the one-second refreshes, and the refresh frame itself), a coin change through the bar,
/// and opening the profit view.
/// </summary>
[MemoryDiagnoser]
public class MainScreenBenchmarks
{
    private string folder = "";
    private HeadlessHost host = null!;
    private Architecture container = null!;
    private UISystem ui = null!;
    private UserDataSystem wallet = null!;
    private MainView main = null!;
    private MainTopView top = null!;
    private ProfitStatisticsView profit = null!;
    private ResourcesView bar = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = BenchArchive.NewDataFolder(new ArchiveDataSetting { writeReserveKiB = 0, startupFreeSpaceMiB = 0 });
        host = new HeadlessHost();
        container = BenchArchive.NewContainer();
        container.RegisterSystem(new SaveDataSystem());
        StateModelRegistry.RegisterAll(container);
        container.RegisterSystem(new ArchiveManager());
        container.RegisterSystem(new GlobalConfigSystem());
        wallet = new UserDataSystem();
        container.RegisterSystem(wallet);
        container.GetSystem<HostLoopSystem>();
        ui = new UISystem();
        container.RegisterSystem(ui);
        var unlock = new CheckUnlockSystem();
        container.RegisterSystem(unlock);
        container.RegisterSystem(new ShopSystem());
        container.GetModel<UserDataModel>()!.GetUserData().LevelId = 2;
        unlock.AfterSceneInit();
        MainScreenTemplates.EnsureRegistered();
        main = ui.OpenPanel<MainView>()!;
        top = ui.OpenPanel<MainTopView>()!;
        bar = ui.OpenPanel<ResourcesView>(new ResourcesViewData([ResourcesView.Coin, ResourcesView.Diamond]))!;
        wallet.ChangeCoin(30_001_000);
        profit = ui.OpenPanel<ProfitStatisticsView>()!;
        // every strip shown: the task bar, both offers, the idle event and every side button
        TaskViewTemplate.EnsureRegistered();
        var task = ui.OpenPanel<TaskView>()!;
        foreach (var go in new[]
        {
            main.sceneBounsButton!.GameObject, main.profitStatisticsButton!.GameObject, main.IdleAbilityButton!.GameObject,
            main.signInButton!.GameObject, main.tarotButton!.GameObject, main.boxSaveButton!.GameObject,
            main.changeLevelNormalItem!.GameObject, main.coinRvItem!.GameObject, main.otherRvItem!.GameObject,
            main.idleEventItem!.GameObject, task.taskRoot!, task.stripNode!, task.cardNode!,
        })
            go.SetActive(true);
        host.RunFrames(120);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        BenchArchive.DeleteDataFolder(folder);
    }

    /// <summary>One whole engine frame with the screen open (layout, draw list, the views' updates).</summary>
    [Benchmark]
    public void EngineFrameWithTheScreen() => host.Step();

    /// <summary>The views' own per-frame work between the one-second refreshes.</summary>
    [Benchmark]
    public void ViewsFrame()
    {
        main.Tick(0.001f);
        top.Tick(0.001f, 0.001f);
        profit.Tick(0.001f);
    }

    /// <summary>The views' one-second refreshes (the frame that passes the second), nothing changed.</summary>
    [Benchmark]
    public void ViewsSecondRefresh()
    {
        main.Tick(1.5f);
        top.Tick(1.5f, 1.5f);
        profit.Tick(1.5f);
    }

    /// <summary>A coin change sent as the wallet sends it; the bar re-sets its coin counter.</summary>
    [Benchmark]
    public void CoinChangeThroughTheBar() => wallet.ChangeCoin(1);

    private double swing = 1_000_000;

    /// <summary>
    /// A coin change whose short text changes (30.00m and 31.00m in turn), so the bar re-sets the number and lays its
    /// counters out again.
    /// </summary>
    [Benchmark]
    public void CoinChangeRelayoutsTheCounter()
    {
        wallet.ChangeCoin(swing);
        swing = -swing;
    }

    /// <summary>The counters' layout alone (measure the numbers, place icon, number and "+").</summary>
    [Benchmark]
    public void CounterRelayout() => bar.Relayout();

    /// <summary>Opening the profit view (it is built anew each time), closing it at once, and the frame that destroys it.</summary>
    [Benchmark]
    public void OpenProfitViewAndAFrame()
    {
        profit.CloseImmediately(null);
        profit = ui.OpenPanel<ProfitStatisticsView>()!;
        host.Step();
    }
}
