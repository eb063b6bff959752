using Google.FlatBuffers;
using IdleGarrow.Save;

namespace IdleGarrow.State;

/// <summary>Arena tickets, honour and rewards taken. Its file is the model name + ".dat"; the feature's operations live in its own partial file.</summary>
public partial class PvpModel : SaveDataModel<PvpDataT>
{
    public override string GetModelName() => DataSaveString.SAVE_PVP_DATA;

    protected override SaveRecordFormat<PvpDataT> Format => SaveRecordFormats.PvpData;

}
