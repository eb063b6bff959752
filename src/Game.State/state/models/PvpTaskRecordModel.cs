using Google.FlatBuffers;
using IdleGarrow.Save;

namespace IdleGarrow.State;

/// <summary>Arena task progress records. Its file is the model name + ".dat"; the feature's operations live in its own partial file.</summary>
public partial class PvpTaskRecordModel : SaveDataModel<PvpTaskRecordDataT>
{
    public override string GetModelName() => DataSaveString.SAVE_PVP_TASK_RECORD_DATA;

    protected override SaveRecordFormat<PvpTaskRecordDataT> Format => SaveRecordFormats.PvpTaskRecordData;

}
