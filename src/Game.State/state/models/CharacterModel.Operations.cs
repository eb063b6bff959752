/*
 * Reads and edits the saved temporary-employee list by position and the current area index; every
 * edit ends in Save, which marks the record for writing.
 */
using IdleGarrow.Save;

namespace IdleGarrow.State;

public partial class CharacterModel
{
    public int GetTemporaryEmployeeCount() => Data.TemporaryEmployeeTimeList?.Count ?? 0;

    public void RemoveTemporaryEmployeeByIndex(int index)
    {
        var list = Data.TemporaryEmployeeTimeList;
        if (list is null || index < 0 || index >= list.Count)
            return;
        // Later records move down one place, so indexes read before this call may be stale.
        list.RemoveAt(index);
        Save();
    }

    public int GetCurrentAreaIndex() => Data.CurrentAreaIndex;

    public void ChangeCurrentAreaIndex(int delta)
    {
        Data.CurrentAreaIndex += delta;
        Save();
    }

    /// <summary>Sends every temporary employee away and starts the areas again (a level change).</summary>
    public void ClearData()
    {
        (Data.TemporaryEmployeeTimeList ??= new()).Clear();
        Data.CurrentAreaIndex = 0;
        Save();
    }
}
