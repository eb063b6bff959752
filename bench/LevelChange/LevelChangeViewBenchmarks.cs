using BenchmarkDotNet.Attributes;
using Garrow.Bench.State;
using Garrow.Engine.Hosting;
using IdleGarrow.App;
using IdleGarrow.LevelChange;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Bench.LevelChange;

/// <summary>
/// The level-change panel on a headless host over a fixed level row: a coin change re-evaluating the open panel
/// (gate, texts, rewards), a frame with the panel open, and opening it from the cache with its pooled chapter map.
/// </summary>
[MemoryDiagnoser]
public class LevelChangeViewBenchmarks
{
    private string folder = "";
    private HeadlessHost host = null!;
    private Architecture container = null!;
    private UISystem ui = null!;
    private UserDataSystem wallet = null!;
    private LevelChangeView view = null!;

    private static readonly LevelTemplate row = new()
    {
        key = "2", toNextLevelCost = "190000000", furnitureMaxLevel = 25, toNextLevelReward = "1000:1000:50,1002:1000:10",
        levelChangeViewPrefab = "Chapter1", levelAreaIcon = "area_icon_2", profitShow = [2000, 20000, 200000],
    };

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
        container.GetModel<UserDataModel>()!.GetUserData().LevelId = 2;
        ShopTables.Of(container).Level = id => id is >= 1 and <= 3 ? row : null;
        wallet.LevelRow = ShopTables.Of(container).Level;
        UserDataFeaturePlace.Of(container).Features = new Features();
        container.ReplaceUtility<IShopIncome>(new Income());
        // the level-change views open on the current container's panel stack
        Architecture.CurrentArchitecture = container;
        LevelChangeTemplates.EnsureRegistered();
        view = ui.OpenPanel<LevelChangeView>()!;
        // the bench closes at once, without the close animation
        view.playVisualEffectOnClose = false;
        host.RunFrames(60);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Architecture.CurrentArchitecture = null;
        GameSceneController.ResetStatics();
        host.Dispose();
        BenchArchive.DeleteDataFolder(folder);
    }

    /// <summary>A coin change as the wallet sends it; the open panel re-evaluates its gate and re-sets its texts.</summary>
    [Benchmark]
    public void CoinChangeRefreshesThePanel() => wallet.ChangeCoin(1);

    /// <summary>One whole engine frame with the panel and its chapter map open.</summary>
    [Benchmark]
    public void EngineFrameWithThePanel() => host.Step();

    /// <summary>Closing the panel (its chapter back to the pool), opening it again from the cache, and the frame that makes the map.</summary>
    [Benchmark]
    public void ReopenWithThePooledChapter()
    {
        ui.ClosePanel<LevelChangeView>();
        view = ui.OpenPanel<LevelChangeView>()!;
        host.Step();
    }

    private sealed class Features : IUserDataFeatures
    {
        public int GetResourceCount(ResourcesType type) => 0;

        public float GetCraftLevelOfflineTime() => 0;

        public bool HasOpenMainTask() => true;

        public float GetEnemyProgress() => 0.5f;

        public bool BattleUnlock => false;
    }

    private sealed class Income : IShopIncome
    {
        public double GetAllFurnitureSecondProfit() => 10;

        public int GetAllFurnitureLevel() => 40;

        public bool CheckFurnituresLevel() => true;

        public float GetIdleAbilityValue(IdleAbilityKind ability) => 1;
    }
}
