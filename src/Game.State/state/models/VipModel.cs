using Google.FlatBuffers;
using IdleGarrow.Save;

namespace IdleGarrow.State;

/// <summary>VIP spending and claims. Its file is the model name + ".dat"; the feature's operations live in its own partial file.</summary>
public partial class VipModel : SaveDataModel<VipDataT>
{
    public override string GetModelName() => DataSaveString.SAVE_VIP_DATA;

    protected override SaveRecordFormat<VipDataT> Format => SaveRecordFormats.VipData;

}
