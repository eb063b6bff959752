using Google.FlatBuffers;
using IdleGarrow.Save;

namespace IdleGarrow.State;

/// <summary>Pets, pet food and pet chest draws. Its file is the model name + ".dat"; the feature's operations live in its own partial file.</summary>
public partial class PetModel : SaveDataModel<PetDataT>
{
    public override string GetModelName() => DataSaveString.SAVE_PET_DATA;

    protected override SaveRecordFormat<PetDataT> Format => SaveRecordFormats.PetData;

}
