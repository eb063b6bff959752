using Google.FlatBuffers;
using IdleGarrow.Save;

namespace IdleGarrow.State;

/// <summary>Online-time rewards. Its file is the model name + ".dat"; the feature's operations live in its own partial file.</summary>
public partial class DurationRewardModel : SaveDataModel<DurationRewardDataT>
{
    public override string GetModelName() => DataSaveString.SAVE_ONLINE_REWARD_DATA;

    protected override SaveRecordFormat<DurationRewardDataT> Format => SaveRecordFormats.DurationRewardData;

}
