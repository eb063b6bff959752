using Google.FlatBuffers;
using IdleGarrow.Save;

namespace IdleGarrow.State;

/// <summary>Rewarded-video counters. Its file is the model name + ".dat"; the feature's operations live in its own partial file.</summary>
public partial class RewardVideoModel : SaveDataModel<RewardVideoDataT>
{
    public override string GetModelName() => DataSaveString.SAVE_RV_DATA;

    protected override SaveRecordFormat<RewardVideoDataT> Format => SaveRecordFormats.RewardVideoData;

}
