using Google.FlatBuffers;
using IdleGarrow.Save;

namespace IdleGarrow.State;

/// <summary>Store items bought. Its file is the model name + ".dat"; the feature's operations live in its own partial file.</summary>
public partial class ShopModel : SaveDataModel<ShopDataT>
{
    public override string GetModelName() => DataSaveString.SAVE_SHOP_DATA;

    protected override SaveRecordFormat<ShopDataT> Format => SaveRecordFormats.ShopData;

}
