using Google.FlatBuffers;
using IdleGarrow.Save;

namespace IdleGarrow.State;

/// <summary>Talent levels and unlock progress. Its file is the model name + ".dat"; the feature's operations live in its own partial file.</summary>
public partial class TalentModel : SaveDataModel<TalentDataT>
{
    public override string GetModelName() => DataSaveString.SAVE_TALENT_DATA;

    protected override SaveRecordFormat<TalentDataT> Format => SaveRecordFormats.TalentData;

}
