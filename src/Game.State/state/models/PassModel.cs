using Google.FlatBuffers;
using IdleGarrow.Save;

namespace IdleGarrow.State;

/// <summary>The battle pass. Its file is the model name + ".dat"; the feature's operations live in its own partial file.</summary>
public partial class PassModel : SaveDataModel<PassDataT>
{
    public override string GetModelName() => DataSaveString.SAVE_PASS_DATA;

    protected override SaveRecordFormat<PassDataT> Format => SaveRecordFormats.PassData;


    /// <summary>A new record is written at once.</summary>
    public override void SetNewData()
    {
        base.SetNewData();
        Save();
    }
}
