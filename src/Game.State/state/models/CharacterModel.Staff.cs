using IdleGarrow.Save;

namespace IdleGarrow.State;

// the temporary employees' records, known by their end time: positions shift when a record goes
public partial class CharacterModel
{
    /// <summary>The end times of the temporary employees, in saved order.</summary>
    public IReadOnlyList<TemporaryEmployeeTimeDataT> GetTemporaryEmployeeRecords() => Data.TemporaryEmployeeTimeList ??= new();

    public void AddTemporaryEmployee(long endTime)
    {
        (Data.TemporaryEmployeeTimeList ??= new()).Add(new TemporaryEmployeeTimeDataT { EndTime = endTime });
        Save();
    }

    /// <summary>Removes every record whose end time has come; true when any went.</summary>
    public bool DropExpiredTemporaryEmployees(long now)
    {
        var list = Data.TemporaryEmployeeTimeList;
        if (list is null || list.RemoveAll(r => r is null || r.EndTime <= now) == 0)
            return false;
        Save();
        return true;
    }

    /// <summary>Removes the first record with this end time; false when none has it.</summary>
    public bool RemoveTemporaryEmployeeByEndTime(long endTime)
    {
        var list = Data.TemporaryEmployeeTimeList;
        var i = list?.FindIndex(r => r is not null && r.EndTime == endTime) ?? -1;
        if (i < 0)
            return false;
        list!.RemoveAt(i);
        Save();
        return true;
    }
}
