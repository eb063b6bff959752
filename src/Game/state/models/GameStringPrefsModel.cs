using Google.FlatBuffers;
using IdleGarrow.Save;

namespace IdleGarrow.State;

/// <summary>The string values of the preference utility, kept as a save file; registered second, before any model or system that reads a preference.</summary>
public partial class GameStringPrefsModel : PrefsModelBase<GameStringPrefsDataT>
{
    public override bool HoldsStrings => true;

    public override string GetModelName() => DataSaveString.SAVE_STRING_PREFS_DATA;

    protected override SaveRecordFormat<GameStringPrefsDataT> Format => SaveRecordFormats.GameStringPrefsData;


    protected override void FillUtility()
    {
        var prefs = _saveTool;
        if (prefs is null)
            return;
        prefs.stringValues.Clear();
        var list = Data?.StringPrefs;
        if (list is null)
            return;
        foreach (var pair in list)
        {
            if (pair?.Key is not null)
                prefs.SetString(pair.Key, pair.Value);
        }
    }

    protected override void SnapshotUtility()
    {
        // PERF: the pairs of the last snapshot are filled again (this runs on every save of the model), and only
        // a list that grew gets new ones; the record is packed from the list alone, so reused pairs change nothing
        var list = Data.StringPrefs ??= new List<StringStringPairT>();
        var values = _saveTool!.stringValues;
        var i = 0;
        foreach (var (key, value) in values)
        {
            if (i < list.Count && list[i] is { } pair)
            {
                pair.Key = key;
                pair.Value = value;
            }
            else if (i < list.Count)
                list[i] = new StringStringPairT { Key = key, Value = value };
            else
                list.Add(new StringStringPairT { Key = key, Value = value });
            i++;
        }
        if (list.Count > i)
            list.RemoveRange(i, list.Count - i);
    }

    protected override void ClearUtility() => _saveTool!.stringValues.Clear();
}
