using IdleGarrow.Save;

namespace IdleGarrow.State;

public partial class TaskRecordModel
{
    /// <summary>The task kind whose count carries across levels.</summary>
    public const string KeptRecordKey = "CompleteFightLevel";

    /// <summary>Zeroes every task counter except the fight-level one (a level change).</summary>
    public void ClearData()
    {
        foreach (var item in Data.TaskItemList ?? [])
        {
            if (!string.Equals(item.RecordKey, KeptRecordKey, StringComparison.Ordinal))
                item.CurrentProgress = 0;
        }
        Save();
    }
}
