using Google.FlatBuffers;
using IdleGarrow.Save;

namespace IdleGarrow.State;

/// <summary>Idle ability levels. Its file is the model name + ".dat"; the feature's operations live in its own partial file.</summary>
public partial class IdleAbilitiesModel : SaveDataModel<IdleAbilitiesDataT>
{
    public override string GetModelName() => DataSaveString.SAVE_IDLE_ABLITIES_DATA;

    protected override SaveRecordFormat<IdleAbilitiesDataT> Format => SaveRecordFormats.IdleAbilitiesData;

}
