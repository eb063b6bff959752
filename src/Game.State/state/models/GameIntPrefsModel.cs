using Google.FlatBuffers;
using IdleGarrow.Save;

namespace IdleGarrow.State;

/// <summary>The int values of the preference utility, kept as a save file; registered first of all models.</summary>
public partial class GameIntPrefsModel : PrefsModelBase<GameIntPrefsDataT>
{
    public override bool HoldsStrings => false;

    public override string GetModelName() => DataSaveString.SAVE_INT_PREFS_DATA;

    protected override SaveRecordFormat<GameIntPrefsDataT> Format => SaveRecordFormats.GameIntPrefsData;


    protected override void FillUtility()
    {
        var prefs = _saveTool;
        if (prefs is null)
            return;
        prefs.intValues.Clear();
        var list = Data?.IntPrefs;
        if (list is null)
            return;
        foreach (var pair in list)
        {
            if (pair?.Key is not null)
                prefs.SetInt(pair.Key, pair.Value);
        }
    }

    // PERF: runs on every save of the model; the pairs of the last snapshot are filled again
    protected override void SnapshotUtility() =>
        Refill(Data.IntPrefs ??= new List<StringIntPairT>(), _saveTool!.intValues, static () => new StringIntPairT(),
            static (pair, key, value) => { pair.Key = key; pair.Value = value; });

    protected override void ClearUtility() => _saveTool!.intValues.Clear();
}
