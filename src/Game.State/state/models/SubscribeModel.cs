using Google.FlatBuffers;
using IdleGarrow.Save;

namespace IdleGarrow.State;

/// <summary>The subscription. Its file is the model name + ".dat"; the feature's operations live in its own partial file.</summary>
public partial class SubscribeModel : SaveDataModel<SubscribeDataT>
{
    public override string GetModelName() => DataSaveString.SAVE_SUBSCRIBE_DATA;

    protected override SaveRecordFormat<SubscribeDataT> Format => SaveRecordFormats.SubscribeData;

}
