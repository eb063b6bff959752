using Google.FlatBuffers;
using IdleGarrow.Save;

namespace IdleGarrow.State;

/// <summary>The auto-loot filter. Its file is the model name + ".dat"; the feature's operations live in its own partial file.</summary>
public partial class AutoLootSelectModel : SaveDataModel<AutoLootSelectDataT>
{
    public override string GetModelName() => DataSaveString.SAVE_AUTO_LOOT_SELECT_DATA;

    protected override SaveRecordFormat<AutoLootSelectDataT> Format => SaveRecordFormats.AutoLootSelectData;

}
