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

    // PERF: runs on every save of the model; the pairs of the last snapshot are filled again
    protected override void SnapshotUtility() =>
        Refill(Data.StringPrefs ??= new List<StringStringPairT>(), _saveTool!.stringValues, static () => new StringStringPairT(),
            static (pair, key, value) => { pair.Key = key; pair.Value = value; });

    protected override void ClearUtility() => _saveTool!.stringValues.Clear();
}
