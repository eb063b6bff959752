using Google.FlatBuffers;
using IdleGarrow.Save;

namespace IdleGarrow.State;

/// <summary>The vehicle, its rarity and level, owned vehicles. Its file is the model name + ".dat"; the feature's operations live in its own partial file.</summary>
public partial class VehiclesModel : SaveDataModel<VehiclesDataT>
{
    public override string GetModelName() => DataSaveString.SAVE_VEHICLES_DATA;

    protected override SaveRecordFormat<VehiclesDataT> Format => SaveRecordFormats.VehiclesData;

}
