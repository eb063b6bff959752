using Google.FlatBuffers;
using IdleGarrow.Save;

namespace IdleGarrow.State;

/// <summary>Arena task completions. Its file is the model name + ".dat"; the feature's operations live in its own partial file.</summary>
public partial class PvpTaskInfoModel : SaveDataModel<PvpTaskInfoDataT>
{
    public override string GetModelName() => DataSaveString.SAVE_PVP_TASK_INFO_DATA;

    protected override SaveRecordFormat<PvpTaskInfoDataT> Format => SaveRecordFormats.PvpTaskInfoData;

}
