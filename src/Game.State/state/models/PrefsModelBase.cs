using Keelwork;

namespace IdleGarrow.State;

/// <summary>
/// What the two preference models share: the preference utility they mirror, and the rule that a record loaded
/// from a file fills the utility while a new record leaves it as it is.
/// </summary>
public abstract class PrefsModelBase<T> : SaveDataModel<T>, IPrefsModel where T : class
{
    /// <summary>The container's preference utility when it is a <see cref="FilePrefs"/>, else null.</summary>
    protected FilePrefs? _saveTool;

    private bool freshRecord;

    public abstract bool HoldsStrings { get; }

    /// <summary>
    /// Fills <paramref name="list"/> with the values in order, reusing the pairs the last snapshot made (this runs on
    /// every save of the model) and making new ones only for a list that grew; the record is packed from the list
    /// alone, so reused pairs change nothing.
    /// </summary>
    protected static void Refill<TPair, TValue>(List<TPair?> list, OrderedDictionary<string, TValue> values, Func<TPair> make, Action<TPair, string, TValue> set)
        where TPair : class
    {
        var i = 0;
        foreach (var (key, value) in values)
        {
            if (i == list.Count)
                list.Add(make());
            var pair = list[i] ??= make();
            set(pair, key, value);
            i++;
        }
        if (list.Count > i)
            list.RemoveRange(i, list.Count - i);
    }

    protected override void OnInit()
    {
        _saveTool = GetUtility<IPrefs>() as FilePrefs;
        base.OnInit();
    }

    /// <summary>A new record with an empty list; unlike a reset, the utility keeps the values it has.</summary>
    public override void SetNewData()
    {
        Data = Format.CreateNew();
        freshRecord = true;
    }

    /// <summary>Clears every value of the utility (int, float and string alike) and marks the model.</summary>
    public override void ResetData()
    {
        serializer ??= Format.CreateNew();
        _saveTool?.DeleteAll();
        Save();
    }

    public override void FromBytes(byte[] bytes)
    {
        base.FromBytes(bytes);
        FillUtility();
    }

    public override byte[]? ToBytes()
    {
        if (_saveTool is null || serializer is null)
            return null;
        SnapshotUtility();
        return base.ToBytes();
    }

    protected override void OnRecordLoaded()
    {
        if (freshRecord)
        {
            freshRecord = false;
            return;
        }
        FillUtility();
    }

    protected override void OnReset()
    {
        base.OnReset();
        if (_saveTool is not null)
            ClearUtility();
    }

    /// <summary>Clears the utility's values of this kind, then sets every pair of the record in list order (a later key wins).</summary>
    protected abstract void FillUtility();

    /// <summary>Replaces the record's list with the utility's values of this kind, in the utility's order.</summary>
    protected abstract void SnapshotUtility();

    protected abstract void ClearUtility();
}
