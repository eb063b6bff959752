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

    protected override void SnapshotUtility()
    {
        var list = Data.IntPrefs ??= new List<StringIntPairT>();
        list.Clear();
        foreach (var (key, value) in _saveTool!.intValues)
            list.Add(new StringIntPairT { Key = key, Value = value });
    }

    protected override void ClearUtility() => _saveTool!.intValues.Clear();
}
