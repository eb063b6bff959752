using BenchmarkDotNet.Attributes;
using Garrow.Bench.State;
using Garrow.Engine.Hosting;
using IdleGarrow.Progress;
using IdleGarrow.State;
using IdleGarrow.Store;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Bench.Store;

/// <summary>
/// The offers' per-frame and per-second work on a headless host: a frame of the turning lucky wheel (0 B), the bonus
/// bank's once-a-second check and the starter packs' tick (each below 1 µs, 0 B).
/// </summary>
[MemoryDiagnoser]
public class OfferBenchmarks
{
    private string folder = "";
    private HeadlessHost host = null!;
    private Architecture container = null!;
    private LuckyWheelView wheel = null!;
    private LevelBounsBankSystem bank = null!;
    private TimedGiftPackageSystem packs = null!;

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
        container.RegisterSystem(new TimeRefreshSystem());
        container.RegisterSystem(new UserDataSystem());
        container.GetSystem<HostLoopSystem>();
        var ui = new UISystem();
        container.RegisterSystem(ui);
        container.RegisterSystem(new CheckUnlockSystem { LevelBounsBankUnlock = true });
        container.RegisterSystem(new ShopSystem());
        bank = new LevelBounsBankSystem
        {
            BankRow = static k => new PigBankTemplate { key = k, needUpgradeCount = 5, showDiamondMul = 10, diamondCount = 150, iapId = "pigbank1" },
        };
        container.RegisterSystem(bank);
        packs = new TimedGiftPackageSystem();
        container.RegisterSystem(packs);
        var model = container.GetModel<TimedGiftPackageModel>()!;
        model.TimedPacks = static () => [("starterpack1", 86400), ("starterpack2", 86400)];
        model.SetNewData();
        packs.AfterSceneInit();
        packs.OnLevelChange(3);
        bank.CheckState();
        StorePageTemplates.EnsureRegistered();
        wheel = ui.OpenPanel<LuckyWheelView>()!;
        wheel.Rows = static () => Enumerable.Range(1, 8).Select(i => new RollerTemplate
        {
            key = i.ToString(System.Globalization.CultureInfo.InvariantCulture), weight = "1", itemType = "2", itemIcon = "wheel_coin", iconScale = 1, rewardString = "1000:1000:5",
        }).ToList();
        wheel.InitWithPanelData(null);
        wheel.BeginTurn(2);
        host.RunFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        BenchArchive.DeleteDataFolder(folder);
    }

    /// <summary>One frame of the turning wheel: its angle, the tick sounds, the lights (the turn is started again before it ends).</summary>
    [Benchmark]
    public void SpinningWheelFrame()
    {
        if (wheel.SpinElapsed > 4.5f)
            wheel.BeginTurn(2);
        wheel.Tick(0.016f);
    }

    /// <summary>The bonus bank's once-a-second round check, nothing changing.</summary>
    [Benchmark]
    public void BankCheck() => bank.CheckState();

    /// <summary>The starter packs' once-a-second tick while both count down.</summary>
    [Benchmark]
    public void StarterTick() => packs.StarterTick();
}
