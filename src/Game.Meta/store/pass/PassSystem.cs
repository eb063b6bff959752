using System.Globalization;
using IdleGarrow.App;
using IdleGarrow.Progress;
using IdleGarrow.Save;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;
using VARNIX;

namespace IdleGarrow.Store;

/// <summary>
/// The battle pass: a 7-day round of 15 levels of 100 exp, each with a Free, a Pro and an Elite reward. Exp comes
/// from the daily pass tasks (they count what the player does), from buying it with diamonds or a video, and from
/// pass-exp rewards. The round and the task records live in the pass and daily-task models; this system keeps the
/// lookups over them, counts, claims and rolls rounds and days.
/// </summary>
public sealed class PassSystem : AbstractSystem, IPassRewardOwner, IPassCellHost, IDailyTaskOwner
{
    public const long RoundSeconds = 604800;
    public const int ExpPerLevel = 100, MaxLevel = 15, MaxExp = 1500;
    public const int DiamondPrice = 30, DiamondExp = 50, VideoExp = 5;
    public const string ProSku = "st20250227battlepasspro", EliteSku = "st20250227battlepasselite";
    public const string VideoPlacement = "PassBuyExpRV";

    // the task kinds
    public const string DailySignIn = "dailySignIn", CompleteOrder = "completeOrder", OpenChest = "openChest",
        WatchVideo = "watchVideo", BeatZombie = "beatZombie", UseHammer = "useHammer", CollectCoin = "collectCoin";

    private PassModel? passModel;
    private DailyRefreshTaskModel? taskModel;
    private readonly Dictionary<string, PassLevelDataT> passLevelDic = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PassDailyTaskOneParam> allTaskDic = new(StringComparer.Ordinal);
    private readonly Dictionary<string, DailyTaskDataT> recordTaskDic = new(StringComparer.Ordinal);
    // one cached one-word list per kind, so a count sends no new object
    private readonly Dictionary<string, RefreshTaskEvent> refreshEvents = new(StringComparer.Ordinal);
    private readonly List<IUnRegister> handlers = [];
    private RepeatTask? passDailyTask, passAutoSaveTask;
    private IUnRegister? unlockHandler;

    /// <summary>The reward rows, one per level in table order; by default the loaded table.</summary>
    public Func<IReadOnlyList<BattlePassRewardTemplate>> RewardRows { get; set; } =
        static () => BattlePassRewardTemplateByte.Instance?.Data ?? [];

    /// <summary>The daily task rows; by default the loaded table.</summary>
    public Func<IReadOnlyList<BattlePassDailyTaskTemplate>> TaskRows { get; set; } =
        static () => BattlePassDailyTaskTemplateByte.Instance?.Data ?? [];

    private static long Now => CustomExtensions.NowSeconds();

    // ---- the lifecycle

    protected override void OnInit()
    {
        passModel = GetModel<PassModel>();
        taskModel = GetModel<DailyRefreshTaskModel>();
        handlers.Add(RegisterEvent<LoadCurrentSceneEvent>(_ => OnDailySignIn()));
        handlers.Add(RegisterEvent<InquireEvent>(_ => Count(CompleteOrder, 1, save: true)));
        handlers.Add(RegisterEvent<OpenBoxEvent>(_ => Count(OpenChest, 1, save: true)));
        handlers.Add(RegisterEvent<WatchVideoEvent>(_ => Count(WatchVideo, 1, save: true)));
        handlers.Add(RegisterEvent<PassBattleEvent>(_ => Count(BeatZombie, 1, save: true)));
        handlers.Add(RegisterEvent<UseHammerEvent>(e => Count(UseHammer, e.useCount, save: true)));
        handlers.Add(RegisterEvent<CollectCoinEvent>(_ => Count(CollectCoin, 1, save: false)));
        handlers.Add(RegisterEvent<UpgradeAnyFurnitureEvent>(static _ => { }));
        handlers.Add(RegisterEvent<UnlockFurnitureEvent>(static _ => { }));
        handlers.Add(RegisterEvent<PurchaseFinishEvent>(OnPurchaseFinished));
        RewardOwners.Of(GetArchitecture()).Pass = this;
        var arch = GetArchitecture();
        if (GetUtility<IPassCellHost>() is null)
            arch.RegisterUtility<IPassCellHost>(this);
        RefreshPlaces.Of(arch).PassNewDay.Call = NewDay;
        PassRvRewardOwners.Install(arch);
    }

    protected override void OnReset()
    {
        foreach (var h in handlers)
            h.UnRegister();
        handlers.Clear();
        var owners = RewardOwners.Of(GetArchitecture());
        if (ReferenceEquals(owners.Pass, this))
            owners.Pass = passModel;
    }

    public void AfterSceneInit()
    {
        var pass = Pass;
        var tasks = Tasks;
        if (pass is null || tasks is null)
        {
            LogError("the pass models are not registered; the pass stays closed");
            return;
        }
        // a record that holds fewer levels than the table (a new one holds none) gets the missing ones
        pass.PassLevelList ??= [];
        AppendMissingLevels(pass.PassLevelList);
        passModel!.Save();
        if (tasks.PassTaskList is not { Count: > 0 })
        {
            tasks.PassTaskList ??= [];
            FillTaskList(tasks.PassTaskList);
            RebuildTaskLookups();
            RefreshTask();
        }
        else if (AppendMissingTasks(tasks.PassTaskList))
        {
            taskModel!.Save();
        }
        RebuildLevelLookup();
        RebuildTaskLookups();
        foreach (var (id, task) in allTaskDic)
            task.CheckFinish(id, false);
        // the round: started when unset, rolled when its end has passed
        if (pass.NextFreshTime == 0 || Now >= pass.NextFreshTime)
            OnNewRound();
        var timer = GetSystem<TimerSystem>();
        timer.RemoveRepeatTask(passDailyTask);
        timer.RemoveRepeatTask(passAutoSaveTask);
        passDailyTask = timer.AddRepeatTask(1f, CheckRoundEnd);
        passAutoSaveTask = timer.AddRepeatTask(5f, SaveRecord);
        unlockHandler?.UnRegister();
        unlockHandler = RegisterEvent<UnlockSystemEvent>(static _ => { });
    }

    public void ClearDataAfterChangeLevel()
    {
        var timer = GetSystem<TimerSystem>(autoCreate: false);
        timer?.RemoveRepeatTask(passDailyTask);
        timer?.RemoveRepeatTask(passAutoSaveTask);
        passDailyTask = passAutoSaveTask = null;
        unlockHandler?.UnRegister();
        unlockHandler = null;
    }

    /// <summary>The 1 s task: the round rolls over once its end has come.</summary>
    public void CheckRoundEnd()
    {
        if (Pass is { NextFreshTime: > 0 } pass && Now >= pass.NextFreshTime)
            OnNewRound();
    }

    private PassDataT? Pass => passModel?.Data;

    private DailyRefreshTaskDataT? Tasks => taskModel?.Data;

    // ---- the record

    public PassDataT? GetData() => Pass;

    public int GetCurrentLevel() => Pass is { } p ? Math.Min(p.CurrenExp / ExpPerLevel, MaxLevel) : 0;

    public static int GetExpLevel(int exp) => exp / ExpPerLevel;

    public void ChangeExp(int exp)
    {
        if (Pass is not { } p)
            return;
        p.CurrenExp = Math.Min(p.CurrenExp + exp, MaxExp);
        passModel!.Save();
    }

    public void SetProRank()
    {
        if (Pass is not { } p)
            return;
        p.IsPro = true;
        passModel!.Save();
    }

    public void SetEliteRank()
    {
        if (Pass is not { } p)
            return;
        p.IsElite = true;
        passModel!.Save();
    }

    /// <summary>The pass level list's entries, by level text (the record's own objects).</summary>
    public IReadOnlyDictionary<string, PassLevelDataT> Levels => passLevelDic;

    private void AppendMissingLevels(List<PassLevelDataT> list)
    {
        foreach (var row in RewardRows())
        {
            if (!int.TryParse(row.key, NumberStyles.Integer, CultureInfo.InvariantCulture, out var level))
                continue;
            if (list.Exists(l => l.PassLevel == level))
                continue;
            list.Add(new PassLevelDataT { PassLevel = level });
        }
    }

    private List<PassLevelDataT> NewLevelList()
    {
        var list = new List<PassLevelDataT>();
        AppendMissingLevels(list);
        return list;
    }

    private void RebuildLevelLookup()
    {
        passLevelDic.Clear();
        if (Pass?.PassLevelList is not { } list)
            return;
        foreach (var l in list)
            passLevelDic[l.PassLevel.ToString(CultureInfo.InvariantCulture)] = l;
    }

    public void SaveLevel()
    {
        if (Pass is not { } p)
            return;
        p.PassLevelList = [.. passLevelDic.Values];
        passModel!.Save();
    }

    // ---- rounds and days

    /// <summary>A new round: exp 100, no tracks, nothing claimed; the end moves on the 7-day grid to the first point at or after now.</summary>
    public void OnNewRound()
    {
        if (passModel is null || Pass is not { } p)
            return;
        var now = Now;
        p.CurrenExp = ExpPerLevel;
        p.IsPro = p.IsElite = false;
        p.PassLevelList = NewLevelList();
        var t = p.NextFreshTime == 0 ? now : p.NextFreshTime;
        do
            t += RoundSeconds;
        while (t < now);
        p.NextFreshTime = t;
        passModel.Save();
        RebuildLevelLookup();
        if (Tasks is { } tasks && tasks.PassTaskList is not { Count: > 0 })
        {
            tasks.PassTaskList ??= [];
            FillTaskList(tasks.PassTaskList);
            RebuildTaskLookups();
            RefreshTask();
        }
        taskModel?.Save();
    }

    /// <summary>The store's 09:00 UTC refresh: the tasks start over and today's sign-in counts.</summary>
    public void NewDay()
    {
        RefreshTask();
        OnDailySignIn();
        SendEvent(default(RefreshPassEvent));
    }

    /// <summary>Every task back to 0 and unclaimed, with fresh task objects.</summary>
    public void RefreshTask()
    {
        if (Tasks?.PassTaskList is { } list)
        {
            foreach (var r in list)
            {
                r.TaskProgress = 0;
                r.TaskState = false;
            }
        }
        RebuildTaskLookups();
        foreach (var (id, task) in allTaskDic)
            task.CheckFinish(id, false);
        SendEvent(default(RefreshPassEvent));
        taskModel?.Save();
    }

    /// <summary>Called by nothing in the game: the pass panels redraw after a track purchase.</summary>
    public void AfterBuyRank() => SendEvent(default(RefreshPassEvent));

    // ---- tasks

    private void FillTaskList(List<DailyTaskDataT> list)
    {
        foreach (var row in TaskRows())
            list.Add(NewRecord(row));
    }

    private static DailyTaskDataT NewRecord(BattlePassDailyTaskTemplate row) =>
        new() { TaskID = row.key, TaskType = row.taskType ?? string.Empty, TaskProgress = 0, TaskState = false };

    /// <summary>Rows added to the table after the list was filled get their records; true when any was added.</summary>
    private bool AppendMissingTasks(List<DailyTaskDataT> list)
    {
        var added = false;
        foreach (var row in TaskRows())
        {
            if (list.Exists(r => r.TaskID == row.key))
                continue;
            list.Add(NewRecord(row));
            added = true;
        }
        return added;
    }

    /// <summary>Fresh task objects for every row, and the records by id; a record whose row is gone is left out.</summary>
    private void RebuildTaskLookups()
    {
        allTaskDic.Clear();
        foreach (var row in TaskRows())
            allTaskDic.TryAdd(row.key, new PassDailyTaskOneParam(row, this));
        recordTaskDic.Clear();
        if (Tasks?.PassTaskList is not { } list)
            return;
        foreach (var r in list)
        {
            if (r.TaskID is { } id && allTaskDic.ContainsKey(id))
                recordTaskDic[id] = r;
        }
        foreach (var word in new[] { DailySignIn, CompleteOrder, OpenChest, WatchVideo, BeatZombie, UseHammer, CollectCoin })
            refreshEvents.TryAdd(word, new RefreshTaskEvent(word));
    }

    /// <summary>The task objects by id.</summary>
    public IReadOnlyDictionary<string, PassDailyTaskOneParam> TaskObjects => allTaskDic;

    public DailyTaskDataT? GetTaskData(string taskId) => recordTaskDic.GetValueOrDefault(taskId);

    public int GetProgressByKey(string taskId) => recordTaskDic.TryGetValue(taskId, out var r) ? r.TaskProgress : 0;

    bool IDailyTaskOwner.IsRewardTaken(string taskId) => recordTaskDic.TryGetValue(taskId, out var r) && r.TaskState;

    void IDailyTaskOwner.TrackFinished(string taskId) => TrackTask(2, taskId);

    public void SetProgress(string key, int progress, bool immediateSave)
    {
        if (!recordTaskDic.TryGetValue(key, out var r))
            return;
        r.TaskProgress += progress;
        if (immediateSave)
            SaveRecord();
    }

    /// <summary>The record exists, its task is finished and its reward is not taken.</summary>
    public bool GetTaskState(string key) =>
        recordTaskDic.TryGetValue(key, out var r) && !r.TaskState && allTaskDic.TryGetValue(key, out var t) && t.isFinished;

    public bool GetAnyTaskCanGet()
    {
        foreach (var (id, r) in recordTaskDic)
        {
            if (!r.TaskState && allTaskDic.TryGetValue(id, out var t) && t.isFinished)
                return true;
        }
        return false;
    }

    /// <summary>The saved list holds the dictionary's records (the same objects); marks it for saving.</summary>
    public void SaveRecord()
    {
        if (Tasks is not { } tasks || taskModel is null)
            return;
        tasks.PassTaskList ??= [];
        taskModel.Save();
    }

    private void OnDailySignIn() => Count(DailySignIn, 1, save: true);

    /// <summary>
    /// One counting event: every unclaimed record whose kind contains the word gains <paramref name="step"/>; the
    /// tasks of exactly that kind are checked (and tracked once when they first finish).
    /// </summary>
    public void Count(string word, int step, bool save)
    {
        foreach (var r in recordTaskDic.Values)
        {
            if (!r.TaskState && r.TaskType is { } type && type.Contains(word, StringComparison.Ordinal))
                r.TaskProgress += step;
        }
        if (save)
            SaveRecord();
        CheckTaskFinishByType(word);
        if (!refreshEvents.TryGetValue(word, out var e))
        {
            e = new RefreshTaskEvent(word);
            refreshEvents[word] = e;
        }
        SendEvent(e);
    }

    public void CheckTaskFinishByType(string type)
    {
        foreach (var (id, task) in allTaskDic)
        {
            if (string.Equals(task.GetTaskType(), type, StringComparison.Ordinal))
                task.CheckFinish(id, true);
        }
    }

    /// <summary>Claims a finished task's exp; a claimed, unknown or unfinished task is refused.</summary>
    public void GetTaskReward(string key)
    {
        if (!recordTaskDic.TryGetValue(key, out var record) || record.TaskState
            || !allTaskDic.TryGetValue(key, out var task) || !task.isFinished || Pass is not { } pass)
            return;
        record.TaskState = true;
        SaveRecord();
        var lastExp = pass.CurrenExp;
        var lastLevel = GetCurrentLevel();
        ChangeExp(task.GetConfig().battlePassExp);
        TrackTask(3, key);
        TrackExpGain(lastLevel, "3");
        SendEvent(new GetPassTaskReward(key, lastExp));
    }

    private void TrackTask(int kind, string key)
    {
        TaskTracking.TrackPassTask(GetArchitecture(), kind, key);
    }

    /// <summary>The pass panel opened: "passTask" kind 1 with no id.</summary>
    public void TrackTaskPanelOpened() => TrackTask(1, string.Empty);

    private string ExpText => (Pass?.CurrenExp ?? 0).ToString(CultureInfo.InvariantCulture);

    private void Track(int kind, string reward = "", string exp = "", string rank = "", string source = "") =>
        SendEvent(new OfferTrackEvent(OfferTrackEvent.BattlePass, kind, reward, exp, rank, source));

    /// <summary>"battlePass" kind 3 (exp gained) and, when the level rose, kind 4 with level_exp.</summary>
    private void TrackExpGain(int lastLevel, string source)
    {
        Track(3, exp: ExpText, source: source);
        var level = GetCurrentLevel();
        if (level > lastLevel)
            Track(4, exp: level.ToString(CultureInfo.InvariantCulture) + "_" + ExpText);
    }

    public void TrackPanelOpened() => Track(1, exp: ExpText);

    // ---- level rewards

    private bool Owns(EPassRank rank) => rank switch
    {
        EPassRank.Free => true,
        EPassRank.Pro => Pass?.IsPro == true,
        EPassRank.Elite => Pass?.IsElite == true,
        _ => false,
    };

    private static bool Claimed(PassLevelDataT l, EPassRank rank) => rank switch
    {
        EPassRank.Pro => l.ProState,
        EPassRank.Elite => l.EliteState,
        _ => l.FreeState,
    };

    private static void SetClaimed(PassLevelDataT l, EPassRank rank)
    {
        switch (rank)
        {
            case EPassRank.Pro:
                l.ProState = true;
                break;
            case EPassRank.Elite:
                l.EliteState = true;
                break;
            default:
                l.FreeState = true;
                break;
        }
    }

    private static string? RewardText(BattlePassRewardTemplate? row, EPassRank rank) => row is null ? null : rank switch
    {
        EPassRank.Free => row.rewardFree,
        EPassRank.Pro => row.rewardPro,
        EPassRank.Elite => row.rewardElite,
        _ => null,
    };

    private BattlePassRewardTemplate? RewardRow(int level)
    {
        var key = level.ToString(CultureInfo.InvariantCulture);
        foreach (var row in RewardRows())
        {
            if (row.key == key)
                return row;
        }
        return null;
    }

    /// <summary>The reward of a level on a track, from its row; null for an unknown level or rank. Changes nothing.</summary>
    public RewardItem? GetLevelReward(int level, EPassRank rank) =>
        RewardText(RewardRow(level), rank) is { Length: > 0 } text && GameUtils.TryFullCommonItemData(text, out var item) ? item : null;

    /// <summary>The level's entry when its reward on the track can be claimed now: owned, reached and not yet claimed.</summary>
    private PassLevelDataT? Claimable(string level, EPassRank rank)
    {
        if (!Owns(rank) || !passLevelDic.TryGetValue(level, out var entry) || Claimed(entry, rank))
            return null;
        return entry.PassLevel > GetCurrentLevel() ? null : entry;
    }

    /// <summary>Claims and grants a level's reward on a track; null, with nothing changed, when it cannot be claimed.</summary>
    public RewardItem? TryGetLevelReward(string level, EPassRank rank, bool immediateSave)
    {
        if (Claimable(level, rank) is not { } entry)
            return null;
        var text = RewardText(RewardRow(entry.PassLevel), rank);
        if (string.IsNullOrEmpty(text) || !GameUtils.TryFullCommonItemData(text, out var reward))
        {
            LogError("pass level " + level + " has no " + rank + " reward in the table; nothing claimed");
            return null;
        }
        SetClaimed(entry, rank);
        GameUtils.GetItemByCommonData(GetArchitecture(), reward, EResourceFromType.BPReward, ExpText + "_" + rank);
        if (immediateSave)
            SaveLevel();
        else
            passModel?.Save();
        Track(2, text, ExpText, ((int)rank).ToString(CultureInfo.InvariantCulture));
        SendEvent(new GetPassLevelReward(entry.PassLevel, rank));
        return reward;
    }

    RewardItem? IPassCellHost.TryGetLevelReward(int level, EPassRank rank, bool immediateSave) =>
        TryGetLevelReward(level.ToString(CultureInfo.InvariantCulture), rank, immediateSave);

    /// <summary>The reward a claim would give now, without claiming or granting it (read only).</summary>
    public RewardItem? TryGetLevelRewardNotGetRes(string level, EPassRank rank, bool immediateSave) =>
        Claimable(level, rank) is { } entry ? GetLevelReward(entry.PassLevel, rank) : null;

    /// <summary>Any reward of a reached level on an owned track not yet claimed.</summary>
    public bool GetAnyRewardCanGet()
    {
        if (Pass is not { } p)
            return false;
        var current = GetCurrentLevel();
        foreach (var l in passLevelDic.Values)
        {
            if (l.PassLevel > current)
                return false;
            if (!l.FreeState || (p.IsPro && !l.ProState) || (p.IsElite && !l.EliteState))
                return true;
        }
        return false;
    }

    /// <summary>Every reward a claim-all would give now (nothing is claimed).</summary>
    public List<RewardItem> GetAllCanGet()
    {
        var list = new List<RewardItem>();
        var current = GetCurrentLevel();
        foreach (var (key, l) in passLevelDic)
        {
            if (l.PassLevel > current)
                break;
            foreach (var rank in (ReadOnlySpan<EPassRank>)[EPassRank.Free, EPassRank.Pro, EPassRank.Elite])
            {
                if (TryGetLevelRewardNotGetRes(key, rank, false) is { } r)
                    list.Add(r);
            }
        }
        return list;
    }

    /// <summary>One item per (type, id), in order of first appearance, with the counts added up.</summary>
    public static List<RewardItem> MergeRewards(List<RewardItem> rewards)
    {
        var merged = new List<RewardItem>();
        foreach (var r in rewards)
        {
            var first = merged.Find(m => m.type == r.type && m.id == r.id);
            if (first is null)
            {
                merged.Add(r);
                continue;
            }
            first.count += r.count;
        }
        return merged;
    }

    // ---- buying exp

    /// <summary>The video of the exp panel played: +5 exp.</summary>
    public void BuyExpByRv()
    {
        var lastLevel = GetCurrentLevel();
        ChangeExp(VideoExp);
        TrackExpGain(lastLevel, "1");
        SendEvent(default(GetPassExp));
    }

    /// <summary>Whether more exp can still be bought (the cap is not reached).</summary>
    public bool CanBuyExp => Pass is { } p && p.CurrenExp < MaxExp;

    /// <summary>30 diamonds for 50 exp; short of diamonds the diamond quick shop opens. Refused, with nothing spent, at the cap.</summary>
    public bool BuyExpByDiamond()
    {
        if (!CanBuyExp)
            return false;
        var wallet = GetSystem<UserDataSystem>(autoCreate: false);
        if (wallet is null || !wallet.CheckDiamond(DiamondPrice))
        {
            Battle.GearPanels.OpenQuickShop(GetArchitecture(), ResourcesType.Diamond);
            return false;
        }
        wallet.ChangeDiamond(-DiamondPrice, true);
        SendEvent(new ResourceTrackEvent("useResource", 1, 2, DiamondPrice.ToString(CultureInfo.InvariantCulture),
            wallet.GetDiamond().ToString(CultureInfo.InvariantCulture), (int)EResourceToType.BattlePassExp, ""));
        var lastLevel = GetCurrentLevel();
        ChangeExp(DiamondExp);
        TrackExpGain(lastLevel, "2");
        SendEvent(default(GetPassExp));
        return true;
    }

    // ---- tracks

    /// <summary>A completed Pro or Elite purchase (the store has granted the track by then): the panels redraw.</summary>
    public void OnPurchaseFinished(PurchaseFinishEvent e)
    {
        if (e.result != 0)
            return;
        var rank = e.sku switch
        {
            ProSku => "2",
            EliteSku => "3",
            _ => null,
        };
        if (rank is null)
            return;
        SendEvent(default(GetPassRank));
        Track(5, exp: ExpText, rank: rank);
    }
}
