using IdleGarrow.Tables;

namespace IdleGarrow.Progress;

/// <summary>What a craft rank or pass daily task reads of the system that keeps its records.</summary>
public interface IDailyTaskOwner
{
    /// <summary>The counter of the task id, 0 when none.</summary>
    int GetProgressByKey(string taskId);

    /// <summary>The reward of the task id has been taken.</summary>
    bool IsRewardTaken(string taskId);

    /// <summary>The container whose analytics sink hears this owner's tasks; none by default.</summary>
    Keelwork.IArchitecture? TrackingContainer => null;

    /// <summary>A task just finished after a progress event, its reward untaken: tracked as "passTask" kind 2.</summary>
    void TrackFinished(string taskId) => TaskTracking.TrackPassTask(TrackingContainer, 2, taskId);
}

/// <summary>
/// The shared part of the craft and pass daily tasks: the counter lives with the owner, and the check that
/// finishes a task right after a progress event reports it to analytics while its reward is untaken.
/// </summary>
public abstract class DailyTaskCore : TaskProgressBase
{
    protected readonly IDailyTaskOwner _owner;

    protected DailyTaskCore(IDailyTaskOwner owner) => _owner = owner;

    /// <summary>The target as written in the row.</summary>
    protected abstract string? TargetText { get; }

    public virtual string GetSaveKey() => string.Empty;

    public virtual string GetTaskType() => string.Empty;

    public abstract string GetDescription();

    public abstract string GetIcon();

    /// <summary>Checks the task id against its counter; <paramref name="afterProgressEvent"/> is set when the check follows a progress event of this task's type.</summary>
    public bool CheckFinish(string taskId, bool afterProgressEvent)
    {
        if (isFinished)
            return true;
        var current = _owner.GetProgressByKey(taskId);
        if (!TaskText.TryParseTarget(TargetText, out var target))
        {
            SetProgressInfo(current, 0);
            _progressRate = 0;
            return false;
        }
        CheckFinished(ref current, target);
        if (afterProgressEvent && isFinished && !_owner.IsRewardTaken(taskId))
            _owner.TrackFinished(taskId);
        SetProgressInfo(current, target);
        return isFinished;
    }

    /// <summary>The check with the owner's argument list: [0] the task id, [1] whether a progress event came first.</summary>
    public bool CheckFinish(params object?[] args)
    {
        var id = args.Length > 0 ? Convert.ToString(args[0], System.Globalization.CultureInfo.InvariantCulture) ?? string.Empty : string.Empty;
        var afterEvent = args.Length > 1 && args[1] is true;
        return CheckFinish(id, afterEvent);
    }
}

/// <summary>A craft rank task.</summary>
public abstract class CraftTaskBase(IDailyTaskOwner owner) : DailyTaskCore(owner)
{
    /// <summary>The wrapped row; the base has none.</summary>
    public virtual CraftTaskTemplate? GetConfig() => null;
}

/// <summary>The craft rank task of one row: target <c>param1</c>.</summary>
public sealed class CraftTaskOneParam(CraftTaskTemplate config, IDailyTaskOwner owner) : CraftTaskBase(owner)
{
    private readonly CraftTaskTemplate config = config;

    protected override string? TargetText => config.param1;

    public override CraftTaskTemplate GetConfig() => config;

    public override string GetSaveKey() => config.key;

    public override string GetTaskType() => config.taskType ?? string.Empty;

    // the text names the target, which is param1 for this family
    public override string GetDescription() => TaskText.Format(TaskText.Text(config.describe), config.param1);

    public override string GetIcon() => "icon_" + GetTaskType();
}

/// <summary>A battle-pass daily task.</summary>
public abstract class DailyTaskBase(IDailyTaskOwner owner) : DailyTaskCore(owner)
{
    /// <summary>The wrapped row; the base has none.</summary>
    public virtual BattlePassDailyTaskTemplate? GetConfig() => null;
}

/// <summary>The pass daily task of one row: target <c>param0</c>.</summary>
public sealed class PassDailyTaskOneParam(BattlePassDailyTaskTemplate config, IDailyTaskOwner owner) : DailyTaskBase(owner)
{
    private readonly BattlePassDailyTaskTemplate config = config;

    protected override string? TargetText => config.param0;

    public override BattlePassDailyTaskTemplate GetConfig() => config;

    public override string GetSaveKey() => config.taskType ?? string.Empty;

    public override string GetTaskType() => config.taskType ?? string.Empty;

    public override string GetDescription() => TaskText.Format(TaskText.Text(config.describe), config.param0);

    public override string GetIcon() => "icon_" + GetTaskType();
}

/// <summary>What an arena daily task reads of the arena task system.</summary>
public interface IPvpTaskOwner
{
    bool CheckTaskReachTarget(string key);

    int GetProgressByKey(string key);

    void AddReachTargetTask(string key);

    /// <summary>The container whose analytics sink hears this owner's tasks; none by default.</summary>
    Keelwork.IArchitecture? TrackingContainer => null;
}

/// <summary>An arena daily task: target <c>targetCount</c>; a task that reached it earlier stays finished but its check returns false.</summary>
public abstract class PvpTaskBase
{
    public bool isFinished;

    protected readonly ArenaDailyTaskTemplate _config;
    protected readonly IPvpTaskOwner _owner;
    private string? progressInfo;
    private float progressRate;
    private int currentProgress = -1;

    protected PvpTaskBase(ArenaDailyTaskTemplate config, IPvpTaskOwner owner)
    {
        _config = config;
        _owner = owner;
    }

    public abstract bool CheckFinish(params object?[] args);

    public virtual string GetSaveKey() => string.Empty;

    public abstract string GetDescription();

    public abstract int GetFinishCount();

    public void ResetData() => isFinished = false;

    public ArenaDailyTaskTemplate GetConfig() => _config;

    public string GetTaskType() => _config.taskType ?? string.Empty;

    public void CheckFinished(ref int currentCount)
    {
        if (currentCount < _config.targetCount)
            return;
        currentCount = _config.targetCount;
        isFinished = true;
        _owner.AddReachTargetTask(_config.key);
        TaskTracking.TrackArenaReputation(_owner.TrackingContainer, 3, string.Empty, _config.key);
    }

    public void SetProgressInfo(int currentProgress)
    {
        if (currentProgress != this.currentProgress)
            progressInfo = null;
        this.currentProgress = currentProgress;
        progressRate = TaskText.Rate(currentProgress, _config.targetCount);
    }

    public string GetProgressInfo() => isFinished
        ? TaskText.Progress(_config.targetCount, _config.targetCount)
        : progressInfo ??= TaskText.Progress(Math.Max(0, currentProgress), _config.targetCount);

    public float GetProgressRate() => isFinished ? 1f : progressRate;
}

/// <summary>The arena daily task of one row.</summary>
public sealed class PvpTaskOneParam(ArenaDailyTaskTemplate config, IPvpTaskOwner owner) : PvpTaskBase(config, owner)
{
    public override bool CheckFinish(params object?[] args)
    {
        isFinished = _owner.CheckTaskReachTarget(_config.key);
        if (isFinished)
            return false;
        var current = _owner.GetProgressByKey(GetSaveKey());
        CheckFinished(ref current);
        SetProgressInfo(current);
        return isFinished;
    }

    public override string GetSaveKey() => _config.taskType ?? string.Empty;

    public override string GetDescription() =>
        TaskText.Format(TaskText.Text(_config.describe), _config.targetCount.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public override int GetFinishCount() => _config.taskFinishNum;
}
