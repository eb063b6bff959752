/*
 * Times the store and reward-video systems without a user interface. Setup builds a container on a
 * temporary data folder, registers the models, a silent screen and the systems with hand-made
 * table rows, and the benchmarks then call a system directly or send a prepared event through the
 * container. State is built once and carries over from one invocation to the next.
 */
using BenchmarkDotNet.Attributes;
using Garrow.Bench.State;
using IdleGarrow.App;
using IdleGarrow.State;
using IdleGarrow.Store;
using IdleGarrow.Tables;
using Keelwork;
using VARNIX;

namespace Garrow.Bench.Store;

/// <summary>
/// The scene offers' frame (target below 1 µs, 0 B), a store check (below 0.5 µs, 0 B), a close event to its callback
/// (below 50 µs) and a three-reward purchase completion (below 0.3 ms).
/// </summary>
[MemoryDiagnoser]
public class StoreBenchmarks
{
    private string folder = "";
    private Architecture container = null!;
    private RewardVideoSystem videos = null!;
    private ShopSystem shop = null!;
    /// <summary>
    /// Both events are built once and sent again on each call, so their construction is not
    /// measured.
    /// </summary>
    private readonly RewardedVideoCloseEvent levelBonus = new("3", true, AdsFailReason.None);
    private readonly PurchaseFinishEvent bought = new("pack3", 0, EIAPFrom.QuickShop, "1.99", 1);

    /// <summary>
    /// Discards each screen request and reports every panel as closed, so rewards can be shown
    /// without a UI system.
    /// </summary>
    private sealed class QuietScreen : IStoreScreen
    {
        public void ShowRewards(IdleGarrow.UI.RewardShowViewData data) { }
        public void Toast(string languageId) { }
        public bool IsOpen(string panelName) => false;
        public void Close(string panelName) { }
        public void Open(string panelName) { }
        public void Fly(int itemType, string sprite, string fromPanel) { }
    }

    [GlobalSetup]
    public void Setup()
    {
        folder = BenchArchive.NewDataFolder();
        container = BenchArchive.NewContainer();
        StateModelRegistry.RegisterAll(container);
        container.RegisterSystem(new UserDataSystem());
        container.RegisterUtility<IStoreScreen>(new QuietScreen());
        var rows = new Dictionary<RewardVideoType, RewardVideoShowInfoTemplate>();
        // The range includes both ends, so GetHammer gets a row too. Steps of 0.016 need about
        // 62.5 billion calls to add up to a cd of 1e9.
        for (var k = RewardVideoType.GetCoinRv; k <= RewardVideoType.GetHammer; k++)
            rows[k] = new RewardVideoShowInfoTemplate { key = ((int)k).ToString(), cd = 1e9f, duration = 30, priority = (int)k, param = "10" };
        videos = new RewardVideoSystem { Row = t => rows.GetValueOrDefault(t), DeltaTimeSource = static () => 0.016f, TemporaryEmployeeCount = static () => 0 };
        container.RegisterSystem(videos);
        videos.AfterSceneInit();
        container.RegisterSystem(new RewardVideoCallBackSystem());
        // Only "pack3", the id carried by the bought event, finds a row; any other id gets null.
        // Its propId holds three entries split by semicolons, which makes the purchase a
        // three-reward one.
        shop = new ShopSystem
        {
            StoreRow = static sku => sku == "pack3" ? new StoreTemplate { key = "9", IapId = "pack3", iapType = 1, propId = "1000:1000:1;1002:1000:1;1003:1000:1" } : null,
        };
        container.RegisterSystem(shop);
        container.GetModel<UserDataModel>()!.Data.LevelId = 2;
    }

    [GlobalCleanup]
    public void Cleanup() => BenchArchive.DeleteDataFolder(folder);

    [Benchmark]
    public void OffersFrame() => videos.UpdateLogic();

    [Benchmark]
    public bool StoreCheck() => shop.CheckHasFreeDiamond();

    [Benchmark]
    public void CloseToCallback() => container.SendEvent(levelBonus);

    /// <summary>
    /// Each call completes the same purchase again, so what it grants builds up in the container's
    /// models during the run.
    /// </summary>
    [Benchmark]
    public void ThreeRewardCompletion() => container.SendEvent(bought);
}
