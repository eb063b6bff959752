using BenchmarkDotNet.Attributes;
using IdleGarrow.App;
using IdleGarrow.State;
using Keelwork;

namespace Garrow.Bench.State;

/// <summary>
/// The wallet's hot paths: a refresh check of the 13 kinds with nothing due, the one-second tick of the level, the
/// offline earnings, an applied coin change with its two events, and the short number text.
/// </summary>
[MemoryDiagnoser]
public class WalletBenchmarks
{
    private string folder = "";
    private Architecture container = null!;
    private TimeRefreshSystem refresh = null!;
    private UserDataSystem wallet = null!;
    private UserDataModel user = null!;
    private OfflineTicksModel offline = null!;
    private int coinEvents;

    [GlobalSetup]
    public void Setup()
    {
        folder = BenchArchive.NewDataFolder();
        container = BenchArchive.NewContainer();
        container.RegisterSystem(new SaveDataSystem());
        StateModelRegistry.RegisterAll(container);
        container.RegisterSystem(new ArchiveManager());
        refresh = new TimeRefreshSystem();
        container.RegisterSystem(refresh);
        wallet = new UserDataSystem();
        container.RegisterSystem(wallet);
        user = container.GetModel<UserDataModel>()!;
        offline = container.GetModel<OfflineTicksModel>()!;
        refresh.InitData();
        // every kind scheduled and none due
        refresh.CheckAll();
        user.GetUserData().LuckyWheelCount = 5;
        offline.Data.OfflineTicks_ = CustomExtensions.NowSeconds() - 1000;
        offline.OnFocus();
        container.RegisterEvent<ResourcesChangeEvent>(_ => coinEvents++);
        container.RegisterEvent<CoinChangeEvent>(_ => coinEvents++);
        _ = wallet.GetOfflineEarn();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        BenchArchive.DeleteDataFolder(folder);
    }

    [Benchmark]
    public void RefreshCheckNothingDue() => refresh.CheckAll();

    [Benchmark]
    public void OneSecondTick() => refresh.Step(1f);

    /// <summary>The wallet's two one-second tasks: the offline stamp and the game-time preference.</summary>
    [Benchmark]
    public void WalletSecondTasks()
    {
        wallet.OfflineTick();
        wallet.AddGameTime(1);
    }

    [Benchmark]
    public double OfflineEarn() => wallet.GetOfflineEarn();

    [Benchmark]
    public void AppliedCoinChange() => user.ChangeCoin(1);

    [Benchmark]
    public string NumberSampleStr() => Tools.GetNumberSampleStr(123456789.0);
}
