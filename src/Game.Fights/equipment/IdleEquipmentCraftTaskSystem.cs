/*
 * Keeps the craft rank tasks in step with play and pays out their rewards. AfterSceneInit pairs
 * the table rows with the saved records and builds the lookups, and must run before queries or
 * claims can find a task. The dictionary, the current-rank list and the model's saved list hold
 * the same record objects, so a change through one shows in the others. Events then go through
 * Advance, which moves the progress, saves, rechecks the tasks and announces a refresh. A claim
 * needs a finished, unclaimed task, and the rank-up check needs both finished and claimed for the
 * current rank.
 */
using System.Globalization;
using IdleGarrow.App;
using IdleGarrow.LevelChange;
using IdleGarrow.Progress;
using IdleGarrow.Save;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Equipment;

/// <summary>
/// The tasks of a craft rank: one record per task row, progress from the science level, the street-fight level and
/// hammer uses, the claims, and the check that every task of the current rank is claimed before a rank-up.
/// </summary>
public sealed class IdleEquipmentCraftTaskSystem : AbstractSystem, IDailyTaskOwner
{
    IArchitecture? IDailyTaskOwner.TrackingContainer => GetArchitecture();

    /// <summary>
    /// These strings are compared with the task type copied from the table rows, so they must match
    /// the table's text exactly. The first two types take their progress as a current total, while
    /// ExploreTime adds up one step per event.
    /// </summary>
    public const string RankLevel = "RankLevel";
    public const string CompleteFightLevel = "CompleteFightLevel";
    public const string ExploreTime = "ExploreTime";

    /// <summary>
    /// Holds a task object for each table key, whatever its rank; the finished flag is read from
    /// here, while progress and the claimed flag live in the records.
    /// </summary>
    private readonly Dictionary<string, CraftTaskBase> allTaskDic = new(StringComparer.Ordinal);
    private readonly Dictionary<string, CraftRankTaskDataT> recordTaskDic = new(StringComparer.Ordinal);
    /// <summary>
    /// Rebuilt by RefreshCurrentRankTaskList in table order. It has to be refreshed when the craft
    /// level changes, or events and the rank-up check keep working on the previous rank.
    /// </summary>
    private readonly List<CraftRankTaskDataT> curretRankTaskList = new();
    private IdleEquipmentModel? idleEquipmentModel;
    private CraftTaskModel? craftTaskModel;
    private IEquipmentTables tables = ShippedEquipmentTables.Instance;

    protected override void OnInit()
    {
        RegisterEvent<ScienceUpgradeCompeteEvent>(_ => OnRankLevelChange());
        RegisterEvent<PassBattleEvent>(_ => OnFightLevelChange());
        RegisterEvent<UseHammerEvent>(_ => OnExploreTimeChange());
        idleEquipmentModel = GetModel<IdleEquipmentModel>();
        craftTaskModel = GetModel<CraftTaskModel>();
        tables = EquipmentServices.Tables(GetArchitecture());
    }

    private List<CraftRankTaskDataT> Records
    {
        // A missing list is created and stored in the model's data, so records added through this
        // getter are part of what gets saved. Throws when there is no craft task model.
        get
        {
            var data = craftTaskModel?.Data ?? throw new InvalidOperationException("no craft task model");
            return data.CraftTaskList ??= new();
        }
    }

    private int CraftLevel => idleEquipmentModel?.Data.CraftLevel ?? 1;

    /// <summary>After each level scene load, before the craft system's.</summary>
    public void AfterSceneInit()
    {
        tables = EquipmentServices.Tables(GetArchitecture());
        var records = Records;
        // Taken before the loop below adds records; afterwards the count could no longer tell an
        // empty save from a filled one.
        var fresh = records.Count == 0;
        // a row added to the table after the list was first filled gets its own fresh record, so every row of a rank has one
        var known = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in records)
            known.Add(r.TaskID ?? string.Empty);
        foreach (var row in tables.Tasks)
        {
            // Add returns false for an id that already has a record, so saved progress is kept and
            // a repeated table key gets one record only.
            if (known.Add(row.key))
                records.Add(new CraftRankTaskDataT { TaskID = row.key, TaskType = row.taskType, TaskProgress = 0, TaskState = false });
        }
        if (fresh)
        {
            foreach (var r in records)
            {
                r.TaskProgress = 0;
                r.TaskState = false;
            }
        }
        allTaskDic.Clear();
        foreach (var row in tables.Tasks)
        {
            // The first row wins when a key repeats in the table, the same row FindRow returns.
            if (!allTaskDic.ContainsKey(row.key))
                allTaskDic[row.key] = CreateTask(row);
        }
        recordTaskDic.Clear();
        foreach (var r in records)
            recordTaskDic[r.TaskID ?? string.Empty] = r;
        foreach (var (id, task) in allTaskDic)
            task.CheckFinish(id, false);
        RefreshCurrentRankTaskList();
        if (fresh || known.Count != records.Count)
            SaveRecord();
    }

    public void ClearDataAfterChangeLevel()
    {
    }

    public CraftTaskBase CreateTask(CraftTaskTemplate row) => new CraftTaskOneParam(row, this);

    public void RefreshCurrentRankTaskList()
    {
        // The list is emptied and refilled in place, so a caller holding the result of
        // GetCurrentRankTaskList sees the new rank's records.
        curretRankTaskList.Clear();
        var rank = tables.CraftRow(CraftLevel)?.craftRank;
        foreach (var row in tables.Tasks)
        {
            if (row.craftRank == rank && recordTaskDic.TryGetValue(row.key, out var record))
                curretRankTaskList.Add(record);
        }
        foreach (var record in curretRankTaskList)
        {
            // A claimed record keeps the progress it had. An unclaimed one is set again from the
            // live level, which catches up tasks that were not in the list when the level rose;
            // ExploreTime has no total to read and keeps its stored count.
            if (record.TaskState)
                continue;
            if (record.TaskType == RankLevel)
                record.TaskProgress = idleEquipmentModel?.Data.ScienceLevel ?? 0;
            else if (record.TaskType == CompleteFightLevel)
                record.TaskProgress = BattleLevelCount();
        }
        foreach (var (id, task) in allTaskDic)
            task.CheckFinish(id, false);
    }

    private int BattleLevelCount() => GetModel<BattleModel>()?.GetCurrentBattleLevelCount() ?? 0;

    public IReadOnlyList<CraftRankTaskDataT> GetCurrentRankTaskList() => curretRankTaskList;

    public CraftRankTaskDataT? GetTaskData(string taskId) => recordTaskDic.GetValueOrDefault(taskId);

    public int GetProgressByKey(string taskId) => recordTaskDic.TryGetValue(taskId, out var r) ? r.TaskProgress : 0;

    public bool IsRewardTaken(string taskId) => recordTaskDic.TryGetValue(taskId, out var r) && r.TaskState;

    /// <summary>
    /// Adds to the stored progress and sends no event, so the caller must recheck the task and
    /// announce the refresh. An unknown id changes nothing.
    /// </summary>
    public void SetProgress(string taskId, int delta, bool save)
    {
        if (!recordTaskDic.TryGetValue(taskId, out var r))
            return;
        r.TaskProgress += delta;
        if (save)
            SaveRecord();
    }

    /// <summary>
    /// Replaces the progress instead of adding to it, so repeating a call with the same value is
    /// harmless. The refresh event is sent even for an unknown id.
    /// </summary>
    public void SetProgressLevel(string taskId, int value, bool save)
    {
        if (recordTaskDic.TryGetValue(taskId, out var r))
        {
            r.TaskProgress = value;
            if (save)
                SaveRecord();
        }
        SendEvent(new RefreshCraftTaskEvent());
    }

    public void SaveRecord() => craftTaskModel?.Save();

    public void CheckTaskFinishByType(string type)
    {
        // Goes through the tasks of every rank, not just the current one.
        foreach (var (id, task) in allTaskDic)
        {
            if (task.GetTaskType() == type)
                task.CheckFinish(id, true);
        }
    }

    private bool Finished(string? id) => id is not null && allTaskDic.TryGetValue(id, out var t) && t.isFinished;

    /// <summary>
    /// True for an empty list, so a rank without tasks does not hold back the upgrade.
    /// </summary>
    public bool CheckCanUpgradeTask()
    {
        foreach (var r in curretRankTaskList)
        {
            if (!r.TaskState || !Finished(r.TaskID))
                return false;
        }
        return true;
    }

    public bool GetAnyCurrentRankTaskCanGet()
    {
        foreach (var r in curretRankTaskList)
        {
            if (!r.TaskState && Finished(r.TaskID))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Looks at the records of every rank, so it can be true while GetAnyCurrentRankTaskCanGet is
    /// false.
    /// </summary>
    public bool GetAnyTaskCanGet()
    {
        foreach (var r in recordTaskDic.Values)
        {
            if (!r.TaskState && Finished(r.TaskID))
                return true;
        }
        return false;
    }

    /// <summary>
    /// True means the reward is waiting: finished and not yet claimed. This is not the record's own
    /// TaskState, which is true once claimed.
    /// </summary>
    public bool GetTaskState(string taskId) => recordTaskDic.TryGetValue(taskId, out var r) && Finished(taskId) && !r.TaskState;

    // ---- progress on events ----

    private void Advance(string type, Action<CraftRankTaskDataT> step)
    {
        foreach (var r in curretRankTaskList)
        {
            if (!r.TaskState && r.TaskType == type)
                step(r);
        }
        // The checks come after the progress has moved, and the last refresh event after the
        // checks, so its listeners read up-to-date finished flags.
        SaveRecord();
        CheckTaskFinishByType(type);
        SendEvent(new RefreshCraftTaskEvent());
    }

    /// <summary>
    /// Writes the whole science level, not a step: at level 7 each unclaimed record of this type in
    /// the current rank gets progress 7.
    /// </summary>
    private void OnRankLevelChange() =>
        Advance(RankLevel, r => SetProgressLevel(r.TaskID ?? string.Empty, idleEquipmentModel?.Data.ScienceLevel ?? 0, false));

    private void OnFightLevelChange() =>
        Advance(CompleteFightLevel, r => SetProgressLevel(r.TaskID ?? string.Empty, BattleLevelCount(), false));

    // one step per event, whatever the event's use count
    private void OnExploreTimeChange() => Advance(ExploreTime, r => SetProgress(r.TaskID ?? string.Empty, 1, false));

    // ---- claiming ----

    public void ClaimCraftTaskReward(CraftRankTaskDataT record)
    {
        var id = record.TaskID ?? string.Empty;
        var row = FindRow(id);
        if (!Finished(id))
        {
            LogError("Task " + id + " is not finished; its reward cannot be claimed");
            return;
        }
        // A second claim ends here without a log line, before anything is granted.
        if (record.TaskState)
            return;
        var reward = GameUtils.FullCommonItemData(row?.rewardType);
        // Marked and saved before the grant, so a repeated call during or after it stops at the
        // check above.
        record.TaskState = true;
        SaveRecord();
        SendEvent(new CraftLevelTrackEvent(2, CraftLevel, id));
        GameUtils.GetItemByCommonData(GetArchitecture(), reward, EResourceFromType.CraftLevelTask, id);
        GetSystem<UISystem>(autoCreate: false)?.OpenPanel<RewardShowView>(new RewardShowViewData { rewardItemList = [reward], RewardType = 3 });
        SendEvent(new GetCraftTaskReward());
        // Asked only after this task is marked as claimed, so the claim that completes the rank
        // can itself set the upgrade flag.
        if (GetSystem<IdleEquipmentCraftSystem>(autoCreate: false) is { } craft && craft.CheckCraftCanUpgrade() && idleEquipmentModel is { } model)
        {
            model.Data.AlreadyCraftUpgrade = true;
            model.Save();
        }
    }

    private CraftTaskTemplate? FindRow(string id)
    {
        foreach (var row in tables.Tasks)
        {
            if (row.key == id)
                return row;
        }
        return null;
    }

    /// <summary>After a craft level-up or rank-up: the new rank's list, the events and the craft level toast.</summary>
    public void OnUpgradeComplete()
    {
        RefreshCurrentRankTaskList();
        SendEvent(new RefreshCraftTaskEvent());
        SendEvent(new OnUpgradeCompleteEvent());
        var level = CraftLevel;
        var text = GameUtils.GetText("42", "{0}");
        MessageBox.CreateCraftLevel(TaskText.Format(text, level - 1), TaskText.Format(text, level),
            RankOf(level - 1).ToString(CultureInfo.InvariantCulture), RankOf(level).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Gives 0 when the level has no craft row or its rank is not a whole number.
    /// </summary>
    private int RankOf(int level) =>
        int.TryParse(tables.CraftRow(level)?.craftRank, NumberStyles.Integer, CultureInfo.InvariantCulture, out var rank) ? rank : 0;

    /// <summary>Debug: moves the current rank's first three tasks on by 10, 30 and 80.</summary>
    public void TestFinishCurTask()
    {
        int[] steps = [10, 30, 80];
        // Stops at the shorter of the two lists: with two tasks only the steps 10 and 30 are used.
        for (var i = 0; i < steps.Length && i < curretRankTaskList.Count; i++)
        {
            var r = curretRankTaskList[i];
            SetProgress(r.TaskID ?? string.Empty, steps[i], false);
            CheckTaskFinishByType(r.TaskType ?? string.Empty);
        }
        SaveRecord();
        SendEvent(new RefreshCraftTaskEvent());
    }
}
