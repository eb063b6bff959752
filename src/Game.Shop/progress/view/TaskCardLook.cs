namespace IdleGarrow.Progress;

/// <summary>
/// What the task card shows for a task: the tick and the Claim button only for a task that is finished (its
/// counter at its target), Go otherwise; the icon of the task's piece, event or hire when the icon table has it,
/// else the icon of the task's kind ("icon_" + type), else none.
/// </summary>
public readonly record struct TaskCardLook(bool Tick, bool Claim, string Icon)
{
    public const string KindIconPrefix = "icon_";

    /// <summary>The card of a task in a state (-1 just opened, 1 in progress, 2 claimable, 0 just claimed).</summary>
    public static TaskCardLook Of(bool finished, int current, int target, string objectIcon, string taskType, Func<string, bool> iconExists)
    {
        ArgumentNullException.ThrowIfNull(iconExists);
        // a task reads finished only when its counter shows it: a stale flag never puts a tick on "0/1"
        var done = finished && current >= target;
        return new TaskCardLook(done, done, IconOf(objectIcon, taskType, iconExists));
    }

    public static string IconOf(string objectIcon, string taskType, Func<string, bool> iconExists)
    {
        if (objectIcon.Length > 0 && iconExists(objectIcon))
            return objectIcon;
        var kind = KindIconPrefix + taskType;
        return taskType.Length > 0 && iconExists(kind) ? kind : string.Empty;
    }
}
