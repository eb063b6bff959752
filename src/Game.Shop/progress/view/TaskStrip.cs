namespace IdleGarrow.Progress;

/// <summary>Which event groups the task bar's strip shows, and where the current one sits.</summary>
public readonly record struct TaskStripWindow(int Start, bool CanMove, int Slot, int SlotsInUse)
{
    /// <summary>The window over <paramref name="groups"/> groups with <paramref name="slots"/> icon slots while group <paramref name="current"/> is current.</summary>
    public static TaskStripWindow Of(int groups, int slots, int current)
    {
        var inUse = Math.Min(slots, groups);
        var needHideIcon = inUse < slots;
        var moving = current > 0 && current < groups - slots + 1;
        int start;
        if (moving)
            start = current - 1;
        else if (current >= groups - slots + 1)
            start = Math.Max(0, groups - slots);
        else
            start = 0;
        int slot;
        if (needHideIcon)
            slot = current;
        else if (moving)
            slot = 1;
        else
            slot = current - (current < groups - slots ? 0 : groups - slots);
        return new TaskStripWindow(start, moving, slot, inUse);
    }

    /// <summary>The total bar: the share of slots behind the current one, plus the part of the current group done.</summary>
    public float Bar(float unitLength, int indexInGroup) =>
        SlotsInUse <= 0 ? 0f : Math.Clamp((float)Slot / SlotsInUse + unitLength * Math.Max(0, indexInGroup), 0f, 1f);
}
