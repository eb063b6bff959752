using IdleGarrow.App;
using IdleGarrow.Progress;
using IdleGarrow.State;
using IdleGarrow.Tables;
using Keelwork;

namespace IdleGarrow.Arena;

/// <summary>
/// The arena's daily tasks: win streaks, wins of the day and store purchases of the day, paid in honour. Keeps the
/// progress counters, the tasks that reached their target and the claims of the day in its two state models; counts
/// scored arena fights and finished purchases; cleared by the arena's daily reset. Created on first use.
/// </summary>
public sealed class PvpTaskSystem : AbstractSystem, IPvpTaskOwner
{
    IArchitecture? IPvpTaskOwner.TrackingContainer => GetArchitecture();

    public const string StreakWin = "StreakWin";
    public const string DailyWin = "DailyWin";
    public const string DailyPurchase = "DailyPurchase";

    private readonly Dictionary<string, PvpTaskBase> allTaskDic = new(StringComparer.Ordinal);
    private readonly List<PvpTaskBase> taskList = [];
    private readonly Dictionary<string, PvpTaskItemDataT> recordTaskDic = new(StringComparer.Ordinal);
    private readonly HashSet<string> reachTargetIdSet = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PvpTaskInfoItemDataT> finishedTaskInfoDic = new(StringComparer.Ordinal);
    private PvpTaskRecordModel? taskRecordModel;
    private PvpTaskInfoModel? taskInfoModel;
    private readonly PvpTaskRecordDataT memoryRecord = new() { TaskItemList = [] };
    private readonly PvpTaskInfoDataT memoryInfo = new() { TaskFinishInfoList = [], TaskReachTargetCountIdList = [] };

    /// <summary>The task rows (the table by default); tests put their own.</summary>
    public Func<IReadOnlyList<ArenaDailyTaskTemplate>> Rows { get; set; } = static () => ArenaDailyTaskTemplateByte.Instance?.Data ?? [];

    /// <summary>The honour milestones (the table by default); tests put their own.</summary>
    public Func<IReadOnlyList<ArenaHonorRewardTemplate>> HonorRows { get; set; } = static () => ArenaHonorRewardTemplateByte.Instance?.Data ?? [];

    protected override void OnInit()
    {
        RegisterEvent<PvpResultEvent>(OnCheckPvpBattle);
        RegisterEvent<PurchaseFinishEvent>(OnPurchaseFinish);
        taskRecordModel = GetModel<PvpTaskRecordModel>();
        taskInfoModel = GetModel<PvpTaskInfoModel>();
    }

    private PvpTaskRecordDataT RecordData => taskRecordModel?.Data ?? memoryRecord;

    private PvpTaskInfoDataT InfoData => taskInfoModel?.Data ?? memoryInfo;

    /// <summary>Rebuilds the tasks and the working copies from the records.</summary>
    public void AfterSceneInit()
    {
        allTaskDic.Clear();
        taskList.Clear();
        foreach (var row in Rows())
        {
            if (row?.key is not { Length: > 0 } key || allTaskDic.ContainsKey(key))
                continue;
            var task = CreateTask(row);
            allTaskDic[key] = task;
            taskList.Add(task);
        }
        recordTaskDic.Clear();
        foreach (var item in RecordData.TaskItemList ?? [])
        {
            if (item?.RecordKey is { Length: > 0 } k)
                recordTaskDic[k] = item;
        }
        reachTargetIdSet.Clear();
        foreach (var id in InfoData.TaskReachTargetCountIdList ?? [])
        {
            if (!string.IsNullOrEmpty(id))
                reachTargetIdSet.Add(id);
        }
        CheckTask();
        finishedTaskInfoDic.Clear();
        foreach (var item in InfoData.TaskFinishInfoList ?? [])
        {
            if (item?.Id is { Length: > 0 } id)
                finishedTaskInfoDic[id] = item;
        }
    }

    public PvpTaskBase CreateTask(ArenaDailyTaskTemplate row) => new PvpTaskOneParam(row, this);

    /// <summary>The task of the row with that key, or null.</summary>
    public PvpTaskBase? CreateTask(string id) => Rows().FirstOrDefault(r => r.key == id) is { } row ? CreateTask(row) : null;

    public IReadOnlyList<PvpTaskBase> GetTaskList() => taskList;

    public PvpTaskBase? GetTaskById(string id) => allTaskDic.GetValueOrDefault(id);

    public PvpTaskBase? GetTaskByType(string type) => taskList.FirstOrDefault(t => t.GetTaskType() == type);

    public int GetProgressByKey(string key) => recordTaskDic.TryGetValue(key, out var r) ? r.CurrentProgress : 0;

    public void SetProgress(string key, int value)
    {
        if (!recordTaskDic.TryGetValue(key, out var r))
            recordTaskDic[key] = r = new PvpTaskItemDataT { RecordKey = key };
        r.CurrentProgress = value;
        RecordData.TaskItemList = [.. recordTaskDic.Values];
        taskRecordModel?.Save();
    }

    public bool CheckTaskReachTarget(string key) => reachTargetIdSet.Contains(key);

    public void AddReachTargetTask(string key)
    {
        if (!reachTargetIdSet.Add(key))
            return;
        SaveReached();
    }

    private void SaveReached()
    {
        InfoData.TaskReachTargetCountIdList = [.. reachTargetIdSet];
        taskInfoModel?.Save();
    }

    public int GetFinishCountByTaskId(string id) => finishedTaskInfoDic.TryGetValue(id, out var f) ? f.FinishCount : 0;

    /// <summary>Claimed out for today (false when never claimed).</summary>
    public bool CheckHaveFinish(string id) =>
        finishedTaskInfoDic.TryGetValue(id, out var f) && allTaskDic.TryGetValue(id, out var t) && f.FinishCount >= t.GetFinishCount();

    /// <summary>A claim (the task view has paid the honour): the claim count rises; a streak task opens again while claims remain.</summary>
    public void AddFinishedTask(string id)
    {
        if (!finishedTaskInfoDic.TryGetValue(id, out var f))
            finishedTaskInfoDic[id] = f = new PvpTaskInfoItemDataT { Id = id };
        f.FinishCount++;
        if (allTaskDic.TryGetValue(id, out var task) && task.GetTaskType() == StreakWin)
        {
            SetProgress(StreakWin, 0);
            if (f.FinishCount < task.GetFinishCount())
            {
                task.ResetData();
                reachTargetIdSet.Remove(id);
                SaveReached();
                task.CheckFinish();
            }
        }
        InfoData.TaskFinishInfoList = [.. finishedTaskInfoDic.Values];
        taskInfoModel?.Save();
    }

    public void CheckTask()
    {
        foreach (var t in taskList)
            t.CheckFinish();
    }

    public bool CheckHaveTaskNotGetReward()
    {
        foreach (var t in taskList)
        {
            if (t.isFinished && GetFinishCountByTaskId(t.GetConfig().key) < t.GetFinishCount())
                return true;
        }
        return false;
    }

    public bool CheckHaveHonorNotGetReward()
    {
        var arena = GetSystem<PvpBattleSystem>();
        var honor = arena.GetPvpHonorCount();
        foreach (var row in HonorRows())
        {
            if (!arena.CheckGottenHonorReward(row.key) && honor >= row.needHonor)
                return true;
        }
        return false;
    }

    /// <summary>The daily reset: counters, claims and reached tasks cleared and saved, every task evaluated again.</summary>
    public void ClearData()
    {
        recordTaskDic.Clear();
        RecordData.TaskItemList = [];
        taskRecordModel?.Save();
        finishedTaskInfoDic.Clear();
        reachTargetIdSet.Clear();
        InfoData.TaskFinishInfoList = [];
        InfoData.TaskReachTargetCountIdList = [];
        taskInfoModel?.Save();
        foreach (var t in taskList)
        {
            t.ResetData();
            t.CheckFinish();
        }
    }

    private void OnCheckPvpBattle(PvpResultEvent e)
    {
        if (e.victory)
        {
            SetProgress(DailyWin, GetProgressByKey(DailyWin) + 1);
            SetProgress(StreakWin, GetProgressByKey(StreakWin) + 1);
        }
        else
        {
            SetProgress(StreakWin, 0);
        }
        CheckTask();
    }

    private void OnPurchaseFinish(PurchaseFinishEvent e)
    {
        // bought (0) or bought before and granted again (1); cancels and refusals count nothing
        if (e.result is not (0 or 1))
            return;
        SetProgress(DailyPurchase, GetProgressByKey(DailyPurchase) + 1);
        CheckTask();
    }
}
