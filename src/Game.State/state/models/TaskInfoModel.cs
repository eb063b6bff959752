using Google.FlatBuffers;
using IdleGarrow.Save;

namespace IdleGarrow.State;

/// <summary>Finished main tasks. Its file is the model name + ".dat"; the feature's operations live in its own partial file.</summary>
public partial class TaskInfoModel : SaveDataModel<TaskInfoDataT>
{
    public override string GetModelName() => DataSaveString.SAVE_TASK_INFO_DATA;

    protected override SaveRecordFormat<TaskInfoDataT> Format => SaveRecordFormats.TaskInfoData;

}
