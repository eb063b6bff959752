using System.Globalization;
using Garrow.Engine;
using IdleGarrow.App;
using IdleGarrow.State;
using IdleGarrow.Tables;
using Keelwork;

namespace IdleGarrow.Progress;

/// <summary>One event group of the level's chain: its task ids and the idle event that closes it (empty for a trailing group).</summary>
public sealed class TaskEventData
{
    public readonly List<string> taskIdList = [];
    public string eventId = string.Empty;
}

/// <summary>Sent when the shown state of tasks of the listed types may have changed.</summary>
public sealed class RefreshTaskEvent
{
    public RefreshTaskEvent(params string[] taskType) => this.taskType = taskType;

    public IReadOnlyList<string> taskType { get; }

    public bool Contains(string type)
    {
        for (var i = 0; i < taskType.Count; i++)
        {
            if (string.Equals(taskType[i], type, StringComparison.Ordinal))
                return true;
        }
        return false;
    }
}

/// <summary>
/// The level's main task chain: turns shop and fight events into saved counters, decides the current task (the
/// first unclaimed id of the level's list), takes claims, and groups the chain into event groups for the task bar.
/// </summary>
public sealed class TaskSystem : AbstractSystem, IMainTaskProgress, ILevelTaskGate
{
    // one refresh record per handler, sent again and again: a counter change allocates nothing
    private static readonly RefreshTaskEvent refreshHire = new(TaskTypes.HireSurvivor);
    private static readonly RefreshTaskEvent refreshUpgrade = new(TaskTypes.UpgradeSlot, TaskTypes.MaxSlot);
    private static readonly RefreshTaskEvent refreshUnlock = new(TaskTypes.UnlockSlot, TaskTypes.MaxSlot);
    private static readonly RefreshTaskEvent refreshFight = new(TaskTypes.CompleteFightLevel);
    private static readonly RefreshTaskEvent refreshCoin = new(TaskTypes.CollectCoin);
    private static readonly RefreshTaskEvent refreshDeliver = new(TaskTypes.DeliverItem);
    private static readonly RefreshTaskEvent refreshOrder = new(TaskTypes.CompleteOrder);
    private static readonly RefreshTaskEvent refreshEvent = new(TaskTypes.CompleteEvent);
    private static readonly RefreshTaskEvent refreshArea = new(TaskTypes.CaptureArea);

    private readonly Dictionary<string, TaskBase> allTaskDic = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TaskItemDataT> recordTaskDic = new(StringComparer.Ordinal);
    private readonly HashSet<string> finishedTaskIdSet = new(StringComparer.Ordinal);
    private readonly Dictionary<int, TaskEventData> taskEventDataDic = [];
    // save keys by kind and object id, made once: the handlers build no strings
    private readonly Dictionary<string, Dictionary<string, string>> keyCache = new(StringComparer.Ordinal);
    private readonly List<string> emptyList = [];
    private TaskRecordModel? taskRecordModel;
    private TaskInfoModel? taskInfoModel;
    private List<string> currentTaskIdList = [];
    private int currentTaskIndex;
    private int currentTaskEventIndex;

    /// <summary>The level and the reward grant of this system's container (<see cref="GrantRewardHost.Of"/>).</summary>
    public ITaskRewardHost RewardHost => GrantRewardHost.Of(GetArchitecture());

    /// <summary>The task rows; the shipped table unless a test gives its own.</summary>
    public Func<IReadOnlyList<TaskTemplate>> Rows { get; set; } = static () => TaskTemplateByte.Instance?.Data ?? [];

    /// <summary>The task ids of a level in order; the preloaded lists unless a test gives its own.</summary>
    public Func<int, List<string>?> LevelTaskIds { get; set; } =
        static level => PreloadResourceData.levelTaskDic.TryGetValue(level, out var list) ? list : null;

    protected override void OnInit()
    {
        RegisterEvent<AddEmployeeEvent>(OnAddEmployee);
        RegisterEvent<UpgradeFurnitureEvent>(OnUpgradeFurniture);
        RegisterEvent<UnlockFurnitureEvent>(OnUnlockFurniture);
        RegisterEvent<PassBattleEvent>(OnPassBattle);
        RegisterEvent<CollectCoinEvent>(OnCollectCoin);
        RegisterEvent<InquireEvent>(OnInquire);
        RegisterEvent<InquireTotalFinishEvent>(OnInquireTotalFinish);
        RegisterEvent<IdleEventFinishEvent>(OnIdleEventFinish);
        RegisterEvent<CaptureAreaFinishEvent>(OnCaptureAreaFinish);
        taskRecordModel = GetModel<TaskRecordModel>();
        taskInfoModel = GetModel<TaskInfoModel>();
        // the level change waits for the level's tasks ("403") through the container
        if (GetArchitecture().GetUtility<ILevelTaskGate>() is null)
            GetArchitecture().RegisterUtility<ILevelTaskGate>(this);
        // the task bar the scene flow opens after each level load
        TaskViewTemplate.EnsureRegistered();
    }

    private TaskRecordDataT? RecordData => taskRecordModel?.Data;

    private TaskInfoDataT? InfoData => taskInfoModel?.Data;

    // ---- scene init and level change

    /// <summary>Rebuilds the chain of the current level from the rows and the saved records.</summary>
    public void AfterSceneInit()
    {
        allTaskDic.Clear();
        taskEventDataDic.Clear();
        foreach (var row in Rows())
        {
            if (row?.key is null || allTaskDic.ContainsKey(row.key))
                continue; // a repeated key keeps its first object
            allTaskDic[row.key] = CreateTask(row);
        }

        recordTaskDic.Clear();
        var records = RecordData?.TaskItemList;
        if (RecordData is not null && records is null)
            RecordData.TaskItemList = records = [];
        if (records is not null)
        {
            foreach (var record in records)
            {
                if (record?.RecordKey is { } key)
                    recordTaskDic.TryAdd(key, record);
            }
        }

        foreach (var task in allTaskDic.Values)
            task.CheckFinish();

        finishedTaskIdSet.Clear();
        foreach (var id in InfoData?.TaskFinishIdList ?? [])
        {
            if (id is not null)
                finishedTaskIdSet.Add(id);
        }

        var level = RewardHost.GetCurrentLevelId(GetArchitecture());
        currentTaskIdList = LevelTaskIds(level) ?? emptyList;
        var group = 0;
        foreach (var id in currentTaskIdList)
        {
            if (!taskEventDataDic.TryGetValue(group, out var data))
                taskEventDataDic[group] = data = new TaskEventData();
            data.taskIdList.Add(id);
            if (GetTaskById(id) is { } task && TaskTypes.ClosesGroup(task.GetTaskType()))
            {
                data.eventId = task.GetExtraParam();
                group++;
            }
        }
        currentTaskIndex = FirstUnclaimedIndex();
        SetCurrentTaskEventIndex();
    }

    /// <summary>Drops the chain before a level change (the saved lists stay).</summary>
    public void ClearDataAfterChangeLevel()
    {
        foreach (var task in allTaskDic.Values)
            task.ResetData();
        recordTaskDic.Clear();
        finishedTaskIdSet.Clear();
        taskEventDataDic.Clear();
    }

    public TaskBase CreateTask(TaskTemplate row) =>
        string.IsNullOrEmpty(row.param0) ? new TaskOneParam(row, this) : new TaskTwoParam(row, this);

    public TaskBase? CreateTask(string taskId) =>
        Rows().FirstOrDefault(r => r?.key == taskId) is { } row ? CreateTask(row) : null;

    // the current task is the first id of the level's list that is not claimed, wherever claimed ids sit
    private int FirstUnclaimedIndex()
    {
        for (var i = 0; i < currentTaskIdList.Count; i++)
        {
            if (!finishedTaskIdSet.Contains(currentTaskIdList[i]))
                return i;
        }
        return currentTaskIdList.Count;
    }

    // ---- queries

    public IReadOnlyList<string> GetCurrentTaskIdList() => currentTaskIdList;

    public int GetCurrentTaskIndex() => currentTaskIndex;

    public string GetTaskIdByIndex(int index) =>
        index >= 0 && index < currentTaskIdList.Count ? currentTaskIdList[index] : string.Empty;

    public string GetCurrentTaskId() => GetTaskIdByIndex(currentTaskIndex);

    public TaskBase? GetTaskById(string? taskId) =>
        taskId is not null && allTaskDic.TryGetValue(taskId, out var task) ? task : null;

    public TaskBase? GetCurrentTask() => GetTaskById(GetCurrentTaskId());

    /// <summary>True while the level's chain has a task left: the current task id names a task.</summary>
    public bool HasOpenMainTask() => GetTaskById(GetCurrentTaskId()) is not null;

    public bool CheckHaveFinish(string taskId) => finishedTaskIdSet.Contains(taskId);

    public int GetProgressByKey(string key) =>
        recordTaskDic.TryGetValue(key, out var record) ? record.CurrentProgress : 0;

    public int GetCurrentTaskEventIndex() => currentTaskEventIndex;

    public int GetEventCount() => taskEventDataDic.Count;

    public TaskEventData? GetEventDataByIndex(int index) => taskEventDataDic.GetValueOrDefault(index);

    public int GetCurrentEventTaskCount() => GetEventDataByIndex(currentTaskEventIndex)?.taskIdList.Count ?? 0;

    public int GetTaskIndexInCurrentEvent(string taskId) =>
        GetEventDataByIndex(currentTaskEventIndex)?.taskIdList.IndexOf(taskId) ?? -1;

    public float GetCurrentEventProgressUnitLength(int showEventCount)
    {
        var count = GetCurrentEventTaskCount();
        return showEventCount <= 0 || count <= 0 ? 0f : 1f / showEventCount / count;
    }

    // ---- counters and saves

    /// <summary>Sets the counter under <paramref name="key"/>, creating its record (kept in the saved list, in step).</summary>
    public void SetProgress(string key, int progress, bool immediateSave)
    {
        if (!recordTaskDic.TryGetValue(key, out var record))
        {
            record = new TaskItemDataT { RecordKey = key };
            recordTaskDic[key] = record;
            if (RecordData is { } data)
                (data.TaskItemList ??= []).Add(record);
        }
        record.CurrentProgress = progress;
        if (immediateSave)
            SaveRecord();
    }

    /// <summary>Marks the record model; its list holds the same record objects as the memory copy.</summary>
    public void SaveRecord() => taskRecordModel?.Save();

    public void SaveFinishInfo()
    {
        if (InfoData is { } data)
            data.TaskFinishIdList = [.. finishedTaskIdSet];
        taskInfoModel?.Save();
    }

    public void CheckCurrentTask()
    {
        var task = GetCurrentTask();
        if (task is not null && task.CheckFinish())
            TaskTracking.TrackMainTask(GetArchitecture(), 1, GetCurrentTaskId());
    }

    public void SetCurrentTaskEventIndex()
    {
        currentTaskEventIndex = taskEventDataDic.Count;
        var id = GetCurrentTaskId();
        if (id.Length == 0)
            return;
        for (var g = 0; g < taskEventDataDic.Count; g++)
        {
            if (taskEventDataDic.TryGetValue(g, out var data) && data.taskIdList.Contains(id))
            {
                currentTaskEventIndex = g;
                return;
            }
        }
    }

    // ---- claim

    /// <summary>
    /// Claims the current task. An unfinished task is refused (false, nothing changes); a task already claimed
    /// changes nothing but the event start and the group index are recomputed.
    /// </summary>
    public bool AddFinishedTask()
    {
        var id = GetCurrentTaskId();
        var task = GetTaskById(id);
        if (task is null || !task.isFinished)
        {
            if (id.Length > 0)
                LogWarning("claim of task " + id + " refused: it is not finished");
            return false;
        }
        if (finishedTaskIdSet.Add(id))
        {
            if (TaskTypes.ResetsOnClaim(task.GetTaskType()))
            {
                SetProgress(task.GetSaveKey(), 0, true);
                // a later task on the same counter was met by the old count: it starts again from 0
                foreach (var other in allTaskDic.Values)
                {
                    if (!ReferenceEquals(other, task) && other.GetSaveKey() == task.GetSaveKey())
                    {
                        other.ResetData();
                        other.CheckFinish();
                    }
                }
            }
            currentTaskIndex = FirstUnclaimedIndex();
            SaveFinishInfo();
            CheckCurrentTask();
        }
        CheckEventHappen();
        SetCurrentTaskEventIndex();
        return true;
    }

    /// <summary>Starts (or restores, when already met) the idle event a current event task asks for.</summary>
    public void CheckEventHappen()
    {
        var task = GetCurrentTask();
        if (task is null || task.GetTaskType() != TaskTypes.CompleteEvent)
            return;
        var eventId = task.GetConfig().param0 ?? string.Empty;
        if (task.isFinished)
            IdleEvents.Of(GetArchitecture()).GenerateEventDataWithoutHappen(eventId, true);
        else
            IdleEvents.Of(GetArchitecture()).HappenEvent(eventId);
    }

    // ---- progress handlers

    private string Key(string type, string id)
    {
        if (!keyCache.TryGetValue(type, out var byId))
            keyCache[type] = byId = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!byId.TryGetValue(id, out var key))
            byId[id] = key = type + "_" + id;
        return key;
    }

    // a handler with a current-type filter does nothing while a current task of another type exists
    private bool Filtered(string type) => GetCurrentTask() is { } current && current.GetTaskType() != type;

    private void Moved(RefreshTaskEvent refresh)
    {
        CheckCurrentTask();
        SendEvent(refresh);
    }

    private void OnAddEmployee(AddEmployeeEvent e)
    {
        SetProgress(Key(TaskTypes.HireSurvivor, e.employeeId ?? string.Empty), 1, true);
        Moved(refreshHire);
    }

    private void OnUpgradeFurniture(UpgradeFurnitureEvent e)
    {
        SetProgress(Key(TaskTypes.UpgradeSlot, e.furnitureId ?? string.Empty), e.currentLevel, true);
        SetProgress(TaskTypes.MaxSlot, GetProgressByKey(TaskTypes.MaxSlot) + 1, true);
        Moved(refreshUpgrade);
    }

    private void OnUnlockFurniture(UnlockFurnitureEvent e)
    {
        SetProgress(Key(TaskTypes.UnlockSlot, e.furnitureId ?? string.Empty), 1, true);
        Moved(refreshUnlock);
    }

    private void OnPassBattle(PassBattleEvent e)
    {
        SetProgress(TaskTypes.CompleteFightLevel, e.levelId, true);
        Moved(refreshFight);
    }

    private void OnCollectCoin(CollectCoinEvent e)
    {
        if (Filtered(TaskTypes.CollectCoin))
            return;
        SetProgress(TaskTypes.CollectCoin, GetProgressByKey(TaskTypes.CollectCoin) + e.count, true);
        Moved(refreshCoin);
    }

    private void OnInquire(InquireEvent e)
    {
        if (Filtered(TaskTypes.DeliverItem))
            return;
        var key = Key(TaskTypes.DeliverItem, e.furnitureId ?? string.Empty);
        SetProgress(key, GetProgressByKey(key) + e.count, true);
        Moved(refreshDeliver);
    }

    private void OnInquireTotalFinish(InquireTotalFinishEvent e)
    {
        if (Filtered(TaskTypes.CompleteOrder))
            return;
        SetProgress(TaskTypes.CompleteOrder, GetProgressByKey(TaskTypes.CompleteOrder) + 1, true);
        Moved(refreshOrder);
    }

    private void OnIdleEventFinish(IdleEventFinishEvent e)
    {
        if (Filtered(TaskTypes.CompleteEvent))
            return;
        var key = Key(TaskTypes.CompleteEvent, e.eventId ?? string.Empty);
        SetProgress(key, GetProgressByKey(key) + 1, true);
        Moved(refreshEvent);
    }

    private void OnCaptureAreaFinish(CaptureAreaFinishEvent e)
    {
        var key = Key(TaskTypes.CaptureArea, e.index.ToString(CultureInfo.InvariantCulture));
        SetProgress(key, GetProgressByKey(key) + 1, true);
        Moved(refreshArea);
    }
}
