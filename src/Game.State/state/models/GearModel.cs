using Google.FlatBuffers;
using IdleGarrow.Save;

namespace IdleGarrow.State;

/// <summary>Battle gear in the six slots and found gear. Its file is the model name + ".dat"; the feature's operations live in its own partial file.</summary>
public partial class GearModel : SaveDataModel<GearDataT>
{
    public override string GetModelName() => DataSaveString.SAVE_GEAR_DATA;

    protected override SaveRecordFormat<GearDataT> Format => SaveRecordFormats.GearData;

}
