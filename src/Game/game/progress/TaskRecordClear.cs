using IdleGarrow.State;

namespace IdleGarrow.Progress;

/// <summary>The level change's clear of the task counters: every counter goes to 0 except the fight stage reached.</summary>
public static class TaskRecordClear
{
    public static void ClearData(TaskRecordModel? model)
    {
        if (model?.Data.TaskItemList is not { } list)
            return;
        foreach (var record in list)
        {
            if (record is not null && record.RecordKey != TaskTypes.CompleteFightLevel)
                record.CurrentProgress = 0;
        }
        model.Save();
    }
}
