using System.Globalization;
using Garrow.Engine;
using IdleGarrow.Tables;

namespace IdleGarrow.Progress;

/// <summary>Where a main task reads its counter (the main task system keeps the records).</summary>
public interface IMainTaskProgress
{
    /// <summary>The saved counter under <paramref name="key"/>, 0 when there is no record.</summary>
    int GetProgressByKey(string key);
}

/// <summary>
/// What every task shows of its progress: the counter capped at the target, its rate and its "current/target" text,
/// and whether the target has been reached.
/// </summary>
public abstract class TaskProgressBase
{
    /// <summary>The target has been reached.</summary>
    public bool isFinished;

    private string? progressInfo;
    protected float _progressRate;
    protected int _currentProgress;
    protected int _targetProgress;

    public int GetCurrentProgress() => _currentProgress;

    public int GetTargetProgress() => _targetProgress;

    /// <summary>"current/target"; built when first asked after a change, so a check that changes nothing allocates nothing.</summary>
    public string GetProgressInfo() => progressInfo ??= TaskText.Progress(_currentProgress, _targetProgress);

    public float GetProgressRate() => _progressRate;

    public void ResetData() => isFinished = false;

    /// <summary>Caps the count at the target and marks the task finished once it is reached.</summary>
    public void CheckFinished(ref int currentCount, int needCount)
    {
        if (currentCount >= needCount)
        {
            currentCount = needCount;
            isFinished = true;
        }
    }

    public void SetProgressInfo(int currentProgress, int targetProgress)
    {
        if (currentProgress != _currentProgress || targetProgress != _targetProgress)
            progressInfo = null;
        _currentProgress = currentProgress;
        _targetProgress = targetProgress;
        _progressRate = TaskText.Rate(currentProgress, targetProgress);
    }
}

/// <summary>
/// A main task: one task row, its counter read from the task system's records under its save key and capped at
/// the target. The object keeps no state of its own beyond what its last check computed.
/// </summary>
public abstract class TaskBase : TaskProgressBase
{
    protected readonly TaskTemplate _config;
    protected readonly IMainTaskProgress _owner;
    private bool badTargetLogged;

    protected TaskBase(TaskTemplate config, IMainTaskProgress owner)
    {
        _config = config;
        _owner = owner;
    }

    public virtual string GetSaveKey() => string.Empty;

    public abstract string GetDescription();

    public abstract string GetIcon();

    public TaskTemplate GetConfig() => _config;

    public string GetTaskType() => _config.taskType ?? string.Empty;

    public string GetExtraParam() => _config.param2 ?? string.Empty;


    /// <summary>
    /// Reads the counter and compares it with the target; true only on the call that finishes the task. A target
    /// that is not a whole number logs one line and never finishes; a target of 0 or less is met at once.
    /// </summary>
    public bool CheckFinish()
    {
        if (isFinished)
            return false;
        var current = _owner.GetProgressByKey(GetSaveKey());
        if (!TaskText.TryParseTarget(_config.param1, out var target))
        {
            if (!badTargetLogged)
            {
                badTargetLogged = true;
                Log.Error("[TaskBase] task " + _config.key + " has a target that is not a whole number: '" + _config.param1 + "'");
            }
            SetProgressInfo(current, 0);
            _progressRate = 0;
            return false;
        }
        CheckFinished(ref current, target);
        SetProgressInfo(current, target);
        return isFinished;
    }
}

/// <summary>A main task without an object parameter: its counter is kept under its type name.</summary>
public sealed class TaskOneParam(TaskTemplate config, IMainTaskProgress owner) : TaskBase(config, owner)
{
    public override string GetSaveKey() => _config.taskType ?? string.Empty;

    public override string GetDescription()
    {
        var describe = TaskText.Text(_config.describe);
        return GetTaskType() switch
        {
            TaskTypes.MaxSlot => describe,
            TaskTypes.CompleteFightLevel => TaskText.Format(describe, TaskText.BattleLevelName(_config.param1)),
            _ => TaskText.Format(describe, _config.param1),
        };
    }

    public override string GetIcon() => "icon_" + GetTaskType();
}

/// <summary>A main task about one object (furniture, employee, idle event, area): its counter is kept under type + "_" + object id.</summary>
public sealed class TaskTwoParam : TaskBase
{
    private readonly string saveKey;

    public TaskTwoParam(TaskTemplate config, IMainTaskProgress owner) : base(config, owner) =>
        saveKey = (config.taskType ?? string.Empty) + "_" + config.param0;

    public override string GetSaveKey() => saveKey;

    public override string GetDescription()
    {
        var describe = TaskText.Text(_config.describe);
        return GetTaskType() switch
        {
            TaskTypes.UpgradeSlot or TaskTypes.DeliverItem =>
                TaskText.Format(describe, TaskText.EquipmentName(_config.param0), _config.param1),
            TaskTypes.UnlockSlot => TaskText.Format(describe, TaskText.EquipmentName(_config.param0)),
            TaskTypes.HireSurvivor => TaskText.Format(describe, TaskText.Text(ActorTemplateByte.Instance?.Tem(_config.param0)?.actorName)),
            TaskTypes.CompleteEvent or TaskTypes.CaptureArea =>
                TaskText.Format(describe, TaskText.Text(EventTemplateByte.Instance?.Tem(_config.param2)?.title)),
            _ => string.Empty,
        };
    }

    public override string GetIcon() => GetTaskType() switch
    {
        TaskTypes.UpgradeSlot or TaskTypes.DeliverItem or TaskTypes.UnlockSlot => TaskText.EquipmentIcon(_config.param0),
        TaskTypes.HireSurvivor => ActorTemplateByte.Instance?.Tem(_config.param0)?.actorIcon ?? string.Empty,
        TaskTypes.CompleteEvent or TaskTypes.CaptureArea => TaskText.EventIcon(_config.param2),
        _ => string.Empty,
    };
}

/// <summary>The main task kinds.</summary>
public static class TaskTypes
{
    public const string MaxSlot = "MaxSlot";
    public const string CompleteFightLevel = "CompleteFightLevel";
    public const string CollectCoin = "CollectCoin";
    public const string CompleteOrder = "CompleteOrder";
    public const string UpgradeSlot = "UpgradeSlot";
    public const string UnlockSlot = "UnlockSlot";
    public const string HireSurvivor = "HireSurvivor";
    public const string DeliverItem = "DeliverItem";
    public const string CompleteEvent = "CompleteEvent";
    public const string CaptureArea = "CaptureArea";

    /// <summary>The kinds whose counter goes back to 0 when one of their tasks is claimed.</summary>
    public static bool ResetsOnClaim(string type) =>
        type is DeliverItem or CompleteOrder or CollectCoin or CompleteEvent;

    /// <summary>The kinds that close an event group of the chain.</summary>
    public static bool ClosesGroup(string type) => type is CompleteEvent or CaptureArea;
}

/// <summary>Texts, numbers and icons the task objects share.</summary>
public static class TaskText
{

    public static string Text(string? id) => string.IsNullOrEmpty(id) ? string.Empty : State.GameUtils.GetText(id, string.Empty);

    /// <summary>string.Format that never throws: a text with a broken placeholder is shown as it stands.</summary>
    public static string Format(string format, params object?[] args)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            return format;
        }
    }

    public static bool TryParseTarget(string? text, out int target) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out target);

    public static float Rate(int current, int target) => target <= 0 ? 1f : (float)current / target;

    public static string Progress(int current, int target) =>
        current.ToString(CultureInfo.InvariantCulture) + "/" + target.ToString(CultureInfo.InvariantCulture);

    /// <summary>A battle stage number as "chapter-stage".</summary>
    public static string BattleLevelName(string? stageText)
    {
        if (!TryParseTarget(stageText, out var stage))
            return stageText ?? string.Empty;
        var config = Tables.ContentAssets.CurrentGameConfig ?? new GameConfig();
        var (chapter, number) = config.GetBattleStageName(stage);
        return chapter.ToString(CultureInfo.InvariantCulture) + "-" + number.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The idle equipment row shown on a furniture piece: the worn piece, else the furniture's own.</summary>
    public static IdleEquipmentTemplate? EquipmentOf(string? furnitureId)
    {
        if (string.IsNullOrEmpty(furnitureId))
            return null;
        return Equipment.EquipmentFormulas.GetIdleEquipmentConfigByFurnitureId(Keelwork.GameArchitecture.Exists ? Keelwork.GameArchitecture.Interface : null, furnitureId);
    }

    public static string EquipmentName(string? furnitureId) => Text(EquipmentOf(furnitureId)?.equipmentName);

    public static string EquipmentIcon(string? furnitureId) => EquipmentOf(furnitureId)?.equipmentIcon ?? string.Empty;

    public static string EventIcon(string? eventId)
    {
        var row = string.IsNullOrEmpty(eventId) ? null : EventTemplateByte.Instance?.Tem(eventId);
        return row is null ? string.Empty : "shijian_icon_" + row.eventType.ToString(CultureInfo.InvariantCulture);
    }
}
