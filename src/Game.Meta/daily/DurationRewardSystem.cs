using System.Globalization;
using IdleGarrow.App;
using IdleGarrow.Progress;
using IdleGarrow.Save;
using IdleGarrow.State;
using IdleGarrow.Store;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Daily;

/// <summary>
/// Online-time gifts: one state entry per DurationReward row (claimable, or cooling since it was last taken), a
/// one-second tick that turns cooled gifts claimable, and single or collective claims. The hammer gift's amount
/// follows the actor's battle level.
/// </summary>
public sealed class DurationRewardSystem : AbstractSystem
{
    public const string HammerKey = "1002:1000";

    /// <summary>The first rows of a new list start claimable; the later ones start cooling.</summary>
    public const int ReadyAtStart = 3;

    private UserDataModel? userDataModel;
    private DurationRewardModel? durationRewardModel;
    private TimerSystem? timerSystem;
    private RepeatTask? timeTask;
    private IUnRegister? unlockHandler;
    private readonly Dictionary<string, int> durationTimeDic = new(StringComparer.Ordinal);

    /// <summary>The gift rows in table order; by default the DurationReward table.</summary>
    public Func<IReadOnlyList<DurationRewardTemplate>> Rows { get; set; } = static () =>
        DurationRewardTemplateByte.Instance?.data ?? [];

    /// <summary>The hammer amounts by battle level; by default the RewardHammer table.</summary>
    public Func<IReadOnlyList<RewardHammerTemplate>> HammerRows { get; set; } = static () =>
        RewardHammerTemplateByte.Instance?.data ?? [];

    /// <summary>The actor's battle level; by default the battle model's.</summary>
    public Func<int>? BattleLevel { get; set; }

    protected override void OnInit()
    {
        userDataModel = GetModel<UserDataModel>();
        durationRewardModel = GetModel<DurationRewardModel>();
        // the model has loaded its file as it registered: give every row its entry now
        if (durationRewardModel is not null)
            ResetData();
    }

    private static long Now => CustomExtensions.NowSeconds();

    private List<RewardStateDataT>? States => durationRewardModel?.Data.RewardStateList;

    /// <summary>Whether the gifts are open (the unlock rule of the unlock system, with its developer switch).</summary>
    public bool IsUnlock => GetSystem<CheckUnlockSystem>(autoCreate: false)?.CheckDurationRewardUnlock() ?? false;

    // ---- the lifecycle

    public void AfterSceneInit()
    {
        timerSystem = GetSystem<TimerSystem>(autoCreate: false);
        unlockHandler?.UnRegister();
        unlockHandler = RegisterEvent<UnlockSystemEvent>(static _ => { });
        durationTimeDic.Clear();
        foreach (var row in Rows())
            durationTimeDic[row.rewardKey] = row.time;
        if (timeTask is not null)
            timerSystem?.RemoveRepeatTask(timeTask);
        timeTask = timerSystem?.AddRepeatTask(1f, Tick);
    }

    public void ClearDataAfterChangeLevel()
    {
        unlockHandler?.UnRegister();
        unlockHandler = null;
        if (timeTask is not null)
            timerSystem?.RemoveRepeatTask(timeTask);
        timeTask = null;
    }

    /// <summary>
    /// Gives every row a state entry: a new list has the first rows claimable and the rest cooling; an existing
    /// list keeps its entries and gets one, by the same rule and the row's place, for each row it lacks (a row a
    /// tables update added).
    /// </summary>
    public void ResetData()
    {
        if (durationRewardModel is null)
            return;
        var record = durationRewardModel.Data;
        record.RewardStateList ??= [];
        var list = record.RewardStateList;
        var rows = Rows();
        var now = Now;
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (Find(list, row.rewardKey) is not null)
                continue;
            var ready = i < ReadyAtStart;
            list.Add(new RewardStateDataT
            {
                ItemID = row.rewardKey,
                LastGetTime = ready ? now - row.time : now,
                GetState = ready ? 0 : 1,
            });
        }
        durationRewardModel.Save();
    }

    private static RewardStateDataT? Find(List<RewardStateDataT>? list, string? key)
    {
        if (list is null || key is null)
            return null;
        for (var i = 0; i < list.Count; i++)
        {
            if (string.Equals(list[i].ItemID, key, StringComparison.Ordinal))
                return list[i];
        }
        return null;
    }

    private DurationRewardTemplate? RowOf(string? key)
    {
        if (key is null)
            return null;
        var rows = Rows();
        for (var i = 0; i < rows.Count; i++)
        {
            if (string.Equals(rows[i].rewardKey, key, StringComparison.Ordinal))
                return rows[i];
        }
        return null;
    }

    /// <summary>The state entry of a gift, or null.</summary>
    public RewardStateDataT? GetEntry(string rewardKey) => Find(States, rewardKey);

    /// <summary>The once-a-second tick: cooled gifts become claimable; one event when any did.</summary>
    public void Tick()
    {
        if (States is not { } list)
            return;
        var now = Now;
        var changed = false;
        for (var i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e.GetState != 1 || e.ItemID is null || !durationTimeDic.TryGetValue(e.ItemID, out var cd))
                continue;
            if (now >= e.LastGetTime + cd)
            {
                e.GetState = 0;
                changed = true;
            }
        }
        if (changed)
            SendEvent(default(DurationRewardStateChangeEvent));
    }

    /// <summary>-1 without entry or row; 0 when the cooldown has run since the last take; else the stored state.</summary>
    public int CanGetState(string rewardId)
    {
        var entry = GetEntry(rewardId);
        var row = RowOf(rewardId);
        if (entry is null || row is null)
            return -1;
        return Now - entry.LastGetTime >= row.time ? 0 : entry.GetState;
    }

    /// <summary>Whether the gift has an entry and a row and its cooldown has run since it was last taken.</summary>
    public bool HasCooled(string rewardKey) =>
        GetEntry(rewardKey) is { } entry && RowOf(rewardKey) is { } row && Now - entry.LastGetTime >= row.time;

    public bool HaveAnyCanGetReward()
    {
        var rows = Rows();
        var list = States;
        var now = Now;
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (Find(list, row.rewardKey) is not { } e)
                continue;
            // claimable once the cooldown has run, whether or not the tick has flipped its state yet
            if (now - e.LastGetTime >= row.time)
                return true;
        }
        return false;
    }

    /// <summary>
    /// The reward a gift pays: its row's string, or for the hammer gift the hammer row of the actor's battle level
    /// (kept within the table's rows, so level 0 pays the first row's amount).
    /// </summary>
    public string RewardStringOf(DurationRewardTemplate row)
    {
        if (row.rewardKey != HammerKey)
            return row.rewardString;
        var hammers = HammerRows();
        if (hammers.Count == 0)
            return row.rewardString;
        var level = Math.Clamp(BattleLevel?.Invoke() ?? GetModel<BattleModel>()?.GetActorBattleLevel() ?? 0, 1, hammers.Count);
        var key = level.ToString(CultureInfo.InvariantCulture);
        RewardHammerTemplate? hammer = null;
        foreach (var h in hammers)
        {
            if (h.key == key)
            {
                hammer = h;
                break;
            }
        }
        hammer ??= hammers[level - 1];
        return row.rewardKey + ":" + hammer.signInHammerNum.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Takes one claimable gift: restarts its cooldown, grants it and shows it. False when it is not claimable.</summary>
    public bool GetRewardState(string rewardKey)
    {
        if (CanGetState(rewardKey) != 0 || GetEntry(rewardKey) is not { } entry || RowOf(rewardKey) is not { } row)
            return false;
        entry.LastGetTime = Now;
        entry.GetState = 1;
        var reward = RewardStringOf(row);
        var item = GameUtils.FullCommonItemData(reward);
        GameUtils.GetItemByCommonData(GetArchitecture(), item, EResourceFromType.OnlineReward, reward);
        Screen.ShowRewards(new RewardShowViewData { rewardItemList = [item], RewardType = 3 });
        durationRewardModel!.Save();
        DailyTracking.TrackDurationReward(GetArchitecture(), 2, row.rewardString);
        SendEvent(default(DurationRewardStateChangeEvent));
        return true;
    }

    /// <summary>Takes every claimable gift at once, in one reward panel; nothing (no panel, no event) when none is.</summary>
    public bool GetAllReward()
    {
        var items = new List<RewardItem>();
        var strings = new List<string>();
        var tracked = new List<string>();
        var now = Now;
        foreach (var row in Rows())
        {
            if (CanGetState(row.rewardKey) != 0 || GetEntry(row.rewardKey) is not { } entry)
                continue;
            entry.LastGetTime = now;
            entry.GetState = 1;
            var reward = RewardStringOf(row);
            // one entry per gift, so items and their source strings stay aligned
            foreach (var item in GameUtils.FullCommonItemDatas(reward))
            {
                items.Add(item);
                strings.Add(reward);
            }
            tracked.Add(row.rewardString);
        }
        if (items.Count == 0)
            return false;
        for (var i = 0; i < items.Count; i++)
            GameUtils.GetItemByCommonData(GetArchitecture(), items[i], EResourceFromType.OnlineReward, strings[i]);
        Screen.ShowRewards(new RewardShowViewData { rewardItemList = items, RewardType = 3 });
        durationRewardModel!.Save();
        foreach (var s in tracked)
            DailyTracking.TrackDurationReward(GetArchitecture(), 2, s);
        SendEvent(default(DurationRewardStateChangeEvent));
        return true;
    }

    private IStoreScreen Screen => GetUtility<IStoreScreen>() ?? new UIStoreScreen(GetArchitecture());
}
