using Google.FlatBuffers;
using IdleGarrow.Save;

namespace IdleGarrow.State;

/// <summary>Progress records of the main tasks. Its file is the model name + ".dat"; the feature's operations live in its own partial file.</summary>
public partial class TaskRecordModel : SaveDataModel<TaskRecordDataT>
{
    public override string GetModelName() => DataSaveString.SAVE_TASK_RECORD_DATA;

    protected override SaveRecordFormat<TaskRecordDataT> Format => SaveRecordFormats.TaskRecordData;

}
