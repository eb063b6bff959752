using Google.FlatBuffers;
using IdleGarrow.Save;

namespace IdleGarrow.State;

/// <summary>Equipped and owned supplies, supply chest draws. Its file is the model name + ".dat"; the feature's operations live in its own partial file.</summary>
public partial class SupplyModel : SaveDataModel<SupplyDataT>
{
    public override string GetModelName() => DataSaveString.SAVE_SUPPLY_DATA;

    protected override SaveRecordFormat<SupplyDataT> Format => SaveRecordFormats.SupplyData;

}
