using Google.FlatBuffers;
using IdleGarrow.Save;

namespace IdleGarrow.State;

/// <summary>The level-bonus bank. Its file is the model name + ".dat"; the feature's operations live in its own partial file.</summary>
public partial class LevelBounsBankModel : SaveDataModel<LevelBounsBankDataT>
{
    public override string GetModelName() => DataSaveString.SAVE_LEVEL_BOUNS_BANK_DATA;

    protected override SaveRecordFormat<LevelBounsBankDataT> Format => SaveRecordFormats.LevelBounsBankData;

}
