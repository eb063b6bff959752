using Google.FlatBuffers;
using IdleGarrow.Save;

namespace IdleGarrow.State;

/// <summary>The last-seen stamp of the offline earnings. Its file is the model name + ".dat"; the feature's operations live in its own partial file.</summary>
public partial class OfflineTicksModel : SaveDataModel<OfflineTicksT>
{
    public override string GetModelName() => DataSaveString.SAVE_OFFLINE_TICKS_DATA;

    protected override SaveRecordFormat<OfflineTicksT> Format => SaveRecordFormats.OfflineTicks;

}
