/*
 * Builds one ready setting for the offer tests: a store fixture with a settable clock, the pass,
 * VIP and subscription systems fed from small tables in code, and recorders for what they send.
 * The constructor replaces the clock and the row sources first, registers the systems asked for,
 * then starts recording events. Tests read results back through Of, Tracks, Task and the
 * saved-data properties. Registering a system does not start a pass round; a test calls the pass
 * system's AfterSceneInit for that, after any change to saved data or task rows.
 */
using IdleGarrow.App;
using IdleGarrow.Progress;
using IdleGarrow.Save;
using IdleGarrow.State;
using IdleGarrow.Store;
using IdleGarrow.Tables;
using Keelwork;

namespace Garrow.Game.Tests.Store.Offers;

/// <summary>The pass task tracking calls, kept in order.</summary>
internal sealed class RecordingTaskSink : ITaskTrackSink
{
    /// <summary>
    /// One list holds the calls of the three methods, so their order relative to each other is kept
    /// and Kind tells them apart.
    /// </summary>
    public readonly List<(string Kind, int State, string Id)> Calls = [];

    public void TrackMainTask(int state, string taskId) => Calls.Add(("main", state, taskId));

    public void TrackPassTask(int state, string taskId) => Calls.Add(("pass", state, taskId));

    /// <summary>
    /// The middle argument is not recorded, so a test cannot check it through this list.
    /// </summary>
    public void TrackArenaReputation(int state, string a, string taskKey) => Calls.Add(("arena", state, taskKey));
}

/// <summary>
/// The store fixture (wallet, models, store, recording screen, scripted clock) with the pass, VIP and subscription
/// systems over small authored tables; the offers' tracked actions and events are kept.
/// </summary>
internal sealed class OfferFixture : IDisposable
{
    public readonly StoreFixture S;
    public readonly RecordingTaskSink Sink = new();
    public readonly PassSystem Pass = new();
    public readonly VipSystem Vip = new();
    public readonly SubscribeSystem Subscribe = new();
    /// <summary>
    /// Kept as plain objects so that events of different types share one order of arrival.
    /// </summary>
    public readonly List<object> Events = [];

    /// <summary>15 levels: free = diamonds equal to the level, pro = hammers, elite = diamonds x10.</summary>
    public static readonly BattlePassRewardTemplate[] RewardRows = Enumerable.Range(1, 15)
        .Select(l => new BattlePassRewardTemplate { key = l.ToString(), rewardFree = "1000:1000:" + l, rewardPro = "1002:1000:" + l, rewardElite = "1000:1000:" + l * 10 })
        .ToArray();

    /// <summary>
    /// The list belongs to the fixture instance, so a test may add a row without touching other
    /// tests. param0 is the count that finishes a task, and battlePassExp is what its claim adds.
    /// </summary>
    public List<BattlePassDailyTaskTemplate> TaskRows { get; } =
    [
        new() { key = "1", describe = "411", taskType = PassSystem.CompleteOrder, param0 = "3", battlePassExp = 20 },
        new() { key = "2", describe = "412", taskType = PassSystem.OpenChest, param0 = "2", battlePassExp = 20 },
        new() { key = "3", describe = "413", taskType = PassSystem.UseHammer, param0 = "10", battlePassExp = 30 },
        new() { key = "4", describe = "414", taskType = PassSystem.CollectCoin, param0 = "5", battlePassExp = 10 },
        new() { key = "5", describe = "415", taskType = PassSystem.DailySignIn, param0 = "1", battlePassExp = 10 },
    ];

    public OfferFixture(DateTime? start = null, bool pass = true, bool vip = false, bool subscribe = false)
    {
        S = new StoreFixture();
        if (start is { } at)
            S.H.Clock.Now = DateTime.SpecifyKind(at, DateTimeKind.Utc);
        C.RegisterUtility<ITaskTrackSink>(Sink);
        // The earlier lookup is saved before it is replaced. The new one falls back to it for
        // other products, and reading the property inside the lambda instead would make it call
        // itself without end.
        var shopRows = S.Shop.StoreRow;
        S.Shop.StoreRow = sku => sku switch
        {
            PassSystem.ProSku => new StoreTemplate { key = "battlepasspro", IapId = PassSystem.ProSku, iapType = 1, propId = "2001:1:1", productExp = 5 },
            PassSystem.EliteSku => new StoreTemplate { key = "battlepasselite", IapId = PassSystem.EliteSku, iapType = 1, propId = "2001:2:1", productExp = 10 },
            _ => shopRows(sku),
        };
        Pass.RewardRows = static () => RewardRows;
        Pass.TaskRows = () => TaskRows;
        Vip.Rows = static () => [new VIPTemplate { key = "1", cost = 10, intervals = 2.5f, autoSpeed = 1.2f, Adticket = 1, hammer = 5 },
            new VIPTemplate { key = "2", cost = 30, intervals = 20, autoSpeed = 1.4f, Adticket = 2, hammer = 8 },
            new VIPTemplate { key = "3", cost = 60, intervals = 16, autoSpeed = 1.6f, Adticket = 3, hammer = 12 }];
        Vip.VipValue = static sku => sku switch
        {
            PassSystem.ProSku => 5,
            "diamond1" => 10,
            _ => null,
        };
        Subscribe.BundleRow = static key => key == "3" ? new ShopIapBundleTemplate { key = "3", propId = "1000:1000:20;1002:1000:5", iap_key = "1:subscribe" } : null;
        Subscribe.StoreRow = static key => key == "subscribe"
            ? new StoreTemplate { key = "subscribe", IapId = ShopSystem.SubscribeSku, propId = "1000:1000:200;2002:1000:1", fakePrice = 2.5f }
            : null;
        Subscribe.StoreUnlocked = static () => true;
        // Only the pass is registered by default. The row sources are set above, so a system
        // already has them when it is registered.
        if (pass)
            C.RegisterSystem(Pass);
        if (vip)
            C.RegisterSystem(Vip);
        if (subscribe)
            C.RegisterSystem(Subscribe);
        // An event type has to be listed here to be seen: Of returns an empty list for any other
        // type, which could make a check for no events pass wrongly. Events sent while the systems
        // were being registered are not kept.
        Record<OfferTrackEvent>();
        Record<RefreshPassEvent>();
        Record<GetPassRank>();
        Record<GetPassExp>();
        Record<GetPassTaskReward>();
        Record<GetPassLevelReward>();
        Record<OnUpdateConsumeValueEvent>();
        Record<GetNewSubscribeEvent>();
        Record<EndSubscribeEvent>();
    }

    public Architecture C => S.C;
    public long Now => S.Now;
    public PassDataT PassData => C.GetModel<PassModel>()!.Data;
    public DailyRefreshTaskDataT TaskData => C.GetModel<DailyRefreshTaskModel>()!.Data;
    public TimerSystem Timer => C.GetSystem<TimerSystem>();

    public void At(DateTime utc) => S.H.Clock.Now = DateTime.SpecifyKind(utc, DateTimeKind.Utc);

    public List<T> Of<T>() => Events.OfType<T>().ToList();

    /// <summary>
    /// Joins the fields in the order Action, A, B, C, D, with a null written as nothing.
    /// "3||220||3" therefore means action 3, B of 220 and D of 3, with A and C empty.
    /// </summary>
    public List<string> Tracks(string name) =>
        Of<OfferTrackEvent>().Where(e => e.Name == name).Select(e => string.Join("|", e.Action, e.A, e.B, e.C, e.D)).ToList();

    /// <summary>
    /// Throws when the id is missing or appears twice, so a test fails here rather than reading the
    /// wrong record.
    /// </summary>
    public DailyTaskDataT Task(string id) => TaskData.PassTaskList.Single(t => t.TaskID == id);

    private void Record<T>() => C.RegisterEvent<T>(e => Events.Add(e!));

    public void Dispose()
    {
        S.Dispose();
    }
}
