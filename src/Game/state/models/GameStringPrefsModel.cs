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
        var list = Data.StringPrefs ??= new List<StringStringPairT>();
        list.Clear();
        foreach (var (key, value) in _saveTool!.stringValues)
            list.Add(new StringStringPairT { Key = key, Value = value });
    }

    protected override void ClearUtility() => _saveTool!.stringValues.Clear();
}
