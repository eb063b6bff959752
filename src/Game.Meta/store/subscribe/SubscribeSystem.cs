using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;
using VARNIX;

namespace IdleGarrow.Store;

/// <summary>The subscription's claim state: no term, today's claim open, today's claim taken.</summary>
public enum ESubscribeState
{
    NotBuy = 0,
    CanGetDay = 1,
    GotDay = 2,
}

/// <summary>How an offer is paid: a store product or diamonds.</summary>
public enum EPayFunc
{
    IAP = 1,
    Diamond = 2,
}

/// <summary>
/// The 7-day subscription: a bought term (started by the Subscribe item of its store row) ends at the seventh
/// 09:00 UTC boundary after the purchase; within it the daily rewards of bundle "3" can be claimed once per
/// 09:00-to-09:00 day.
/// </summary>
public sealed class SubscribeSystem : AbstractSystem, ISubscribeRewardOwner
{
    public const string BundleKey = "3";

    private SubscribeModel? model;
    private RepeatTask? subscribeTask;

    /// <summary>The bundle row of a key; by default the loaded bundle table.</summary>
    public Func<string, ShopIapBundleTemplate?> BundleRow { get; set; } = static key => ShopIapBundleTemplateByte.Instance?.Tem(key);

    /// <summary>The store row of a key; by default the loaded store table.</summary>
    public Func<string, StoreTemplate?> StoreRow { get; set; } = static key => StoreTemplateByte.Instance?.Tem(key);

    /// <summary>Whether the store is open (the expiry check waits for it); by default the store's rule.</summary>
    public Func<bool>? StoreUnlocked { get; set; }

    public ShopIapBundleTemplate? PackageInfo { get; private set; }

    public StoreTemplate? StoreTemplate { get; private set; }

    public List<RewardItem> buyRewardItems { get; private set; } = [];

    public List<RewardItem> dayRewardItems { get; private set; } = [];

    private static long Now => CustomExtensions.NowSeconds();

    protected override void OnInit()
    {
        model = GetModel<SubscribeModel>();
        RewardOwners.Of(GetArchitecture()).Subscribe = this;
    }

    protected override void OnReset()
    {
        var owners = RewardOwners.Of(GetArchitecture());
        if (ReferenceEquals(owners.Subscribe, this))
            owners.Subscribe = model;
    }

    public void AfterSceneInit()
    {
        LoadOffer();
        var timer = GetSystem<TimerSystem>();
        timer.RemoveRepeatTask(subscribeTask);
        subscribeTask = timer.AddRepeatTask(1f, CheckEnd);
    }

    public void ClearDataAfterChangeLevel()
    {
        GetSystem<TimerSystem>(autoCreate: false)?.RemoveRepeatTask(subscribeTask);
        subscribeTask = null;
    }

    /// <summary>Reads the offer rows: bundle "3" (daily rewards) and the store row its payment names (purchase rewards).</summary>
    public void LoadOffer()
    {
        PackageInfo = BundleRow(BundleKey);
        if (PackageInfo is null)
        {
            LogError("bundle " + BundleKey + " is not in the table; the subscription offers nothing");
            buyRewardItems = [];
            dayRewardItems = [];
            return;
        }
        var (_, storeKey) = GameUtils.GetShopPropPay(PackageInfo.iap_key);
        StoreTemplate = StoreRow(storeKey);
        buyRewardItems = GameUtils.FullCommonItemDatasEx(StoreTemplate?.propId);
        dayRewardItems = GameUtils.FullCommonItemDatasEx(PackageInfo.propId);
    }

    private SubscribeDataT? Data => model?.Data;

    private bool IsStoreUnlocked => StoreUnlocked?.Invoke() ?? GetSystem<ShopSystem>(autoCreate: false)?.CheckUnlock() ?? false;

    /// <summary>The 1 s check: an ended term is cleared once the store is open.</summary>
    public void CheckEnd()
    {
        if (Data is not { EndTime: not 0 } d || Now < d.EndTime || !IsStoreUnlocked)
            return;
        d.EndTime = 0;
        model!.Save();
        SendEvent(default(EndSubscribeEvent));
    }

    /// <summary>The start of the current 09:00 UTC day.</summary>
    public static long DayStart()
    {
        var today = GameUtils.GetHourTime(0, 9);
        return Now >= today ? today : GameUtils.GetHourTime(-1, 9);
    }

    /// <summary>Starts a term ending at the seventh 09:00 UTC boundary after now; a running term's end is replaced.</summary>
    public void GetNewSubscribe()
    {
        if (Data is not { } d)
            return;
        d.EndTime = GameUtils.GetHourTime(Now >= GameUtils.GetHourTime(0, 9) ? 7 : 6, 9);
        model!.Save();
        SendEvent(default(GetNewSubscribeEvent));
    }

    public int CheckCanGetReward()
    {
        if (Data is not { } d || d.EndTime < Now)
            return (int)ESubscribeState.NotBuy;
        return d.LastGetRewardTime < DayStart() ? (int)ESubscribeState.CanGetDay : (int)ESubscribeState.GotDay;
    }

    public bool GetSubscribeState() => Data is { } d && Now < d.EndTime;

    /// <summary>Claims today's rewards; refused unless today's claim is open.</summary>
    public bool GetDayReward()
    {
        if (CheckCanGetReward() != (int)ESubscribeState.CanGetDay || Data is not { } d)
            return false;
        d.LastGetRewardTime = DayStart();
        model!.Save();
        GameUtils.GetItemsByCommonData(GetArchitecture(), dayRewardItems, EResourceFromType.SubscribeDaily, "");
        GetUtility<IStoreScreen>()?.ShowRewards(new RewardShowViewData { RewardType = 3, rewardItemList = [.. dayRewardItems] });
        SendEvent(default(GetSubscribeDayRewardEvent));
        return true;
    }
}
