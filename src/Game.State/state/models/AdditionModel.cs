using Google.FlatBuffers;
using IdleGarrow.Save;

namespace IdleGarrow.State;

/// <summary>The profit boosts and the vault. Its file is the model name + ".dat"; the feature's operations live in its own partial file.</summary>
public partial class AdditionModel : SaveDataModel<UserAdditionDataT>
{
    public override string GetModelName() => DataSaveString.SAVE_ADDITION_DATA;

    protected override SaveRecordFormat<UserAdditionDataT> Format => SaveRecordFormats.UserAdditionData;

}
