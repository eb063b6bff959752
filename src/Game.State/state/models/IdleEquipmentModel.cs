using Google.FlatBuffers;
using IdleGarrow.Save;

namespace IdleGarrow.State;

/// <summary>The idle equipment bag, equipped items, craft and science levels. Its file is the model name + ".dat"; the feature's operations live in its own partial file.</summary>
public partial class IdleEquipmentModel : SaveDataModel<UserIdleEquipmentDataT>
{
    public override string GetModelName() => DataSaveString.SAVE_IDLE_EQUIPMENT_DATA;

    protected override SaveRecordFormat<UserIdleEquipmentDataT> Format => SaveRecordFormats.UserIdleEquipmentData;

}
