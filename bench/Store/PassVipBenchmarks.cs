using BenchmarkDotNet.Attributes;
using Garrow.Bench.State;
using Garrow.Engine.Hosting;
using IdleGarrow.App;
using IdleGarrow.State;
using IdleGarrow.Store;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Bench.Store;

/// <summary>
/// The offers' hot paths: a pass counting handler per served customer and per coin pick-up (target under 2 µs, 0 B),
/// opening the pass panel (under 5 ms), a frame of the open pass and VIP panels between their one-second refreshes
/// (0 B), and the subscription's one-second check (under 1 µs, 0 B).
/// </summary>
[MemoryDiagnoser]
public class PassVipBenchmarks
{
    private string folder = "";
    private HeadlessHost host = null!;
    private Architecture container = null!;
    private UISystem ui = null!;
    private SubscribeSystem subscribe = null!;
    private readonly InquireEvent order = new() { count = 1 };
    private readonly CollectCoinEvent coin = new() { count = 1 };

    private sealed class QuietScreen : IStoreScreen
    {
        public void ShowRewards(RewardShowViewData data) { }
        public void Toast(string languageId) { }
        public bool IsOpen(string panelName) => false;
        public void Close(string panelName) { }
        public void Open(string panelName) { }
        public void Fly(int itemType, string sprite, string fromPanel) { }
    }

    [GlobalSetup]
    public void Setup()
    {
        folder = BenchArchive.NewDataFolder(new ArchiveDataSetting { writeReserveKiB = 0, startupFreeSpaceMiB = 0 });
        host = new HeadlessHost();
        // the frames measure the views and the game, not the software drawing of the headless host
        host.Runtime.Rendering.Renderer = null;
        container = BenchArchive.NewContainer();
        container.RegisterSystem(new SaveDataSystem());
        StateModelRegistry.RegisterAll(container);
        container.RegisterSystem(new ArchiveManager());
        container.RegisterSystem(new GlobalConfigSystem());
        container.RegisterSystem(new UserDataSystem());
        container.GetSystem<HostLoopSystem>();
        ui = new UISystem();
        container.RegisterSystem(ui);
        container.RegisterUtility<IStoreScreen>(new QuietScreen());
        var rewards = Enumerable.Range(1, 15)
            .Select(l => new BattlePassRewardTemplate { key = l.ToString(), rewardFree = "1000:1000:" + l, rewardPro = "1002:1000:" + l, rewardElite = "1000:1000:" + l * 10 })
            .ToArray();
        var tasks = new[]
        {
            new BattlePassDailyTaskTemplate { key = "1", describe = "411", taskType = PassSystem.CompleteOrder, param0 = "30", battlePassExp = 20 },
            new BattlePassDailyTaskTemplate { key = "2", describe = "412", taskType = PassSystem.OpenChest, param0 = "3", battlePassExp = 20 },
            new BattlePassDailyTaskTemplate { key = "3", describe = "413", taskType = PassSystem.WatchVideo, param0 = "2", battlePassExp = 30 },
            new BattlePassDailyTaskTemplate { key = "4", describe = "414", taskType = PassSystem.UseHammer, param0 = "10", battlePassExp = 20 },
            new BattlePassDailyTaskTemplate { key = "5", describe = "415", taskType = PassSystem.CollectCoin, param0 = "50", battlePassExp = 10 },
        };
        var pass = new PassSystem { RewardRows = () => rewards, TaskRows = () => tasks };
        container.RegisterSystem(pass);
        pass.AfterSceneInit();
        var vip = new VipSystem
        {
            Rows = static () => [new VIPTemplate { key = "1", cost = 5, intervals = 24, autoSpeed = 1.2f, Adticket = 1, hammer = 5 }],
            VipValue = static _ => null,
        };
        container.RegisterSystem(vip);
        vip.OnChangeConsumeValue(5);
        vip.OnClaimItem1();
        subscribe = new SubscribeSystem
        {
            BundleRow = static _ => new ShopIapBundleTemplate { key = "3", propId = "1000:1000:20", iap_key = "1:subscribe" },
            StoreRow = static _ => new StoreTemplate { key = "subscribe", IapId = "sub", propId = "1000:1000:200;2002:1000:1" },
            StoreUnlocked = static () => true,
        };
        container.RegisterSystem(subscribe);
        subscribe.AfterSceneInit();
        subscribe.GetNewSubscribe();
        OfferTemplates.EnsureRegistered();
        ui.OpenPanel<VipDetailView>();
        ui.OpenPanel<PassView>();
        host.RunFrames(3);
        // the first counts warm the cached one-word lists
        for (var i = 0; i < 100; i++)
        {
            container.SendEvent(order);
            container.SendEvent(coin);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        BenchArchive.DeleteDataFolder(folder);
    }

    /// <summary>A served customer: every "completeOrder" task counts, the record is marked, the task bar is told.</summary>
    [Benchmark]
    public void CountServedCustomer() => container.SendEvent(order);

    /// <summary>A coin pick-up: counted, saved by the 5 s task later.</summary>
    [Benchmark]
    public void CountCoinPickUp() => container.SendEvent(coin);

    /// <summary>Closing the pass panel into the cache and opening it again with its 15 rows.</summary>
    [Benchmark]
    public void OpenPassView()
    {
        ui.ClosePanel<PassView>(null, false);
        ui.OpenPanel<PassView>();
    }

    /// <summary>One frame with the pass and VIP panels open.</summary>
    [Benchmark]
    public void FrameWithPassAndVipOpen() => host.Step();

    /// <summary>The subscription's one-second check during a term.</summary>
    [Benchmark]
    public void SubscriptionCheck() => subscribe.CheckEnd();
}
