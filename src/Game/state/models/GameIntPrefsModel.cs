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
        // PERF: the pairs of the last snapshot are filled again (this runs on every save of the model), and only
        // a list that grew gets new ones; the record is packed from the list alone, so reused pairs change nothing
        var list = Data.IntPrefs ??= new List<StringIntPairT>();
        var values = _saveTool!.intValues;
        var i = 0;
        foreach (var (key, value) in values)
        {
            if (i < list.Count && list[i] is { } pair)
            {
                pair.Key = key;
                pair.Value = value;
            }
            else if (i < list.Count)
                list[i] = new StringIntPairT { Key = key, Value = value };
            else
                list.Add(new StringIntPairT { Key = key, Value = value });
            i++;
        }
        if (list.Count > i)
            list.RemoveRange(i, list.Count - i);
    }

    protected override void ClearUtility() => _saveTool!.intValues.Clear();
}
