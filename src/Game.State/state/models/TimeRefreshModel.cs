using Google.FlatBuffers;
using IdleGarrow.Save;

namespace IdleGarrow.State;

/// <summary>The due times of the timed refreshes. Its file is the model name + ".dat"; the feature's operations live in its own partial file.</summary>
public partial class TimeRefreshModel : SaveDataModel<TimeRefreshDataT>
{
    public override string GetModelName() => DataSaveString.SAVE_TIME_REFRESH_DATA;

    protected override SaveRecordFormat<TimeRefreshDataT> Format => SaveRecordFormats.TimeRefreshData;

}
