using System.Globalization;
using IdleGarrow.App;
using IdleGarrow.Tables;
using Keelwork;

namespace IdleGarrow.State;

/// <summary>The wallet's level lifecycle (game time, periodic saves, the starting coins) and the offline earnings.</summary>
public sealed partial class UserDataSystem
{
    /// <summary>The results of paying the offline earnings with diamonds.</summary>
    public enum EGetOfflineEarn
    {
        None = 1,
        DiamondNotEnough = 2,
        Success = 3,
    }

    // the single-precision factors of the offline earnings, widened to double as the shop has always paid them
    private const double OfflineFactorA = 0.1f;
    private const double OfflineFactorB = 0.6f;

    /// <summary>Coins per second earned offline while no furniture has a level.</summary>
    public const double BaseOfflineRate = 10;

    /// <summary>After each level scene: the game time is read back, the offline stamp set, and the three repeat tasks start.</summary>
    public void AfterSceneInit()
    {
        TakeModels();
        var text = GetUtility<IPrefs>()?.GetString(KEY_TOTAL_GAMETIME, "0") ?? "0";
        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out totalGameTimeValue))
        {
            LogError(KEY_TOTAL_GAMETIME + " \"" + text + "\" is not a number; counted as 0");
            totalGameTimeValue = 0;
        }
        offlineTicksModel?.Stamp();
        Data.Boxs ??= new List<BoxDataT>();
        Save();
        StopAllTask();
        var timer = GetSystem<TimerSystem>();
        offlineTicksTask = timer.AddRepeatTask(1f, OfflineTick);
        autoSaveTask = timer.AddRepeatTask(30f, Save);
        recordGameTimeTask = timer.AddRepeatTask(1f, () => AddGameTime(1));
    }

    internal void OfflineTick()
    {
        offlineTicksModel?.Stamp();
        if (!saveDirty)
            return;
        saveDirty = false;
        timeRefreshModel?.Save();
    }

    public void AddGameTime(int deltaTime)
    {
        totalGameTimeValue += deltaTime;
        if (GetUtility<IPrefs>() is not { } prefs)
            return;
        prefs.SetString(KEY_TOTAL_GAMETIME, totalGameTimeValue.ToString(CultureInfo.InvariantCulture));
        GetModel<GameStringPrefsModel>()?.Save();
    }

    /// <summary>Marks the wallet, the refresh times and both preference models, and stamps the save time.</summary>
    public void Save()
    {
        userDataModel?.Save();
        timeRefreshModel?.Save();
        if (GetArchitecture().GetSystem<SaveDataSystem>(autoCreate: false) is { } save)
            save.StampRecordTime(CustomExtensions.NowSeconds());
        GetModel<GameIntPrefsModel>()?.Save();
        GetModel<GameStringPrefsModel>()?.Save();
    }

    /// <summary>Asks the next one-second tick to mark the refresh times.</summary>
    public void ForceSave() => saveDirty = true;

    public void StopAllTask()
    {
        if (GetArchitecture().GetSystem<TimerSystem>(autoCreate: false) is not { } timer)
            return;
        timer.RemoveRepeatTask(autoSaveTask);
        timer.RemoveRepeatTask(recordGameTimeTask);
        timer.RemoveRepeatTask(offlineTicksTask);
        autoSaveTask = recordGameTimeTask = offlineTicksTask = null;
    }

    /// <summary>Before a level change: the three tasks stop until the next scene starts them.</summary>
    public void ClearDataAfterChangeLevel() => StopAllTask();

    /// <summary>The coins a level starts with: 100 per point of the starting-coin ability's value above 1, else 5 (a talent of value t gives 100 x (t - 1)).</summary>
    public static double StartingCoins(float abilityValue)
    {
        var x = abilityValue - 1f;
        return x > 0 ? x * 100f : 5;
    }

    /// <summary>Before a level change: the coins go back to the level's starting coins (no event).</summary>
    public void ClearData()
    {
        var coins = StartingCoins(Income.GetIdleAbilityValue(IdleAbilityKind.StartingCoinBonus));
        Data.Coin = coins;
        Model.SetTempCoin(coins);
        SendEvent(new ResourceTrackEvent("getResource", 1, 1, coins.ToString(CultureInfo.InvariantCulture),
            GetResourcesCount(ResourcesType.Coin, false), TrackSource.Initial, ""));
        Save();
    }

    // ---- offline earnings ----

    private static readonly Tables.GameConfig defaultConfig = new();

    // a missing config asset (logged by the config system) falls back to the shipped defaults
    private Tables.GameConfig Config => GetSystem<GlobalConfigSystem>().GameConfig ?? defaultConfig;

    /// <summary>The cap of the time away that earns, in seconds: the config's hours plus the craft level's.</summary>
    public float MaxOfflineTime =>
        (Config.offlineEarningsTime + Features.GetCraftLevelOfflineTime() + CraftLevelOfflineHours) * 60f * 60f;

    // the crafting in the container gives the craft level's hours; it registers itself as the system starts, so no
    // level load can drop it
    private float CraftLevelOfflineHours => GetUtility<ICraftOfflineHours>()?.GetCraftLevelOfflineTime() ?? 0f;

    /// <summary>The coins earned while away: the shop's rate (10 without furniture) times the capped time away, times 0.1 and 0.6.</summary>
    public double GetOfflineEarn()
    {
        var income = Income;
        var rate = income.GetAllFurnitureLevel() > 0 ? income.GetAllFurnitureSecondProfit() : BaseOfflineRate;
        double t = offlineTicksModel?.offlineTimeSec ?? 0;
        var max = MaxOfflineTime;
        if (t >= max)
            t = max;
        return OfflineEarn(rate, t);
    }

    internal static double OfflineEarn(double rate, double seconds) => rate * seconds * OfflineFactorA * OfflineFactorB;

    /// <summary>A rewarded video doubled the earnings: the same amount again, at once.</summary>
    public void GetOfflineEarnByRV(double offlineEarn)
    {
        Model.ChangeCoin(offlineEarn);
        TrackCoinGain(offlineEarn);
    }

    /// <summary>Diamonds tripled the earnings: twice the amount more, when the diamonds suffice.</summary>
    public EGetOfflineEarn GetOfflineEarnByDiamond(int diamondCost, double offlineEarn)
    {
        if (Data.Diamond < diamondCost)
            return EGetOfflineEarn.DiamondNotEnough;
        ChangeDiamond(-diamondCost, true);
        SendEvent(new ResourceTrackEvent("useResource", 1, 2, diamondCost.ToString(CultureInfo.InvariantCulture),
            GetResourcesCount(ResourcesType.Diamond, false), TrackSource.OfflineRewardTarget, ""));
        Model.ChangeCoin(2 * offlineEarn);
        TrackCoinGain(2 * offlineEarn);
        return EGetOfflineEarn.Success;
    }

    private void TrackCoinGain(double amount) =>
        SendEvent(new ResourceTrackEvent("getResource", 1, 1, Math.Round(amount, MidpointRounding.ToEven).ToString("f0", CultureInfo.InvariantCulture),
            GetResourcesCount(ResourcesType.Coin, false), TrackSource.OfflineReward, ""));

    // ---- what the offline earnings command needs ----

    int IOfflineEarnHost.LevelId => Data.LevelId;

    long IOfflineEarnHost.OfflineTimeSec => offlineTicksModel?.offlineTimeSec ?? 0;

    void IOfflineEarnHost.ChangeCoin(long amount) => ChangeCoin(amount);

    void IOfflineEarnHost.TrackOfflineReward(long amount) =>
        SendEvent(new ResourceTrackEvent("getResource", 1, 1, amount.ToString(CultureInfo.InvariantCulture),
            GetResourcesCount(ResourcesType.Coin, false), TrackSource.OfflineReward, ""));

    // the coins are already paid; the welcome-back panel shows them and offers to double or triple them
    void IOfflineEarnHost.OpenOfflineEarningsView(long offlineTimeSec, long earnings, Action onClose)
    {
        Log("offline earnings: " + earnings + " coins for " + offlineTimeSec + " s away");
        WalletScreen.Of(GetArchitecture()).OpenOfflineEarnings(offlineTimeSec, earnings, onClose);
    }

    // the container's idle events check (none registered: no idle events in this container)
    void IOfflineEarnHost.CheckTaskEventHappen() => GetUtility<ITaskEventCheck>()?.CheckTaskEventHappen();
}
