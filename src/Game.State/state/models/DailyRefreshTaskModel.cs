using Google.FlatBuffers;
using IdleGarrow.Save;

namespace IdleGarrow.State;

/// <summary>The battle pass's daily tasks. Its file is the model name + ".dat"; the feature's operations live in its own partial file.</summary>
public partial class DailyRefreshTaskModel : SaveDataModel<DailyRefreshTaskDataT>
{
    public override string GetModelName() => DataSaveString.SAVE_DAILY_REFRESH_TASK_DATA;

    protected override SaveRecordFormat<DailyRefreshTaskDataT> Format => SaveRecordFormats.DailyRefreshTaskData;


    /// <summary>A new record is written at once.</summary>
    public override void SetNewData()
    {
        base.SetNewData();
        Save();
    }
}
