using Google.FlatBuffers;
using IdleGarrow.Save;

namespace IdleGarrow.State;

/// <summary>Timed gift packs. Its file is the model name + ".dat"; the feature's operations live in its own partial file.</summary>
public partial class TimedGiftPackageModel : SaveDataModel<TimedGiftPackageDataT>
{
    public override string GetModelName() => DataSaveString.SAVE_TIMED_GIFT_PACKAGE_DATA;

    protected override SaveRecordFormat<TimedGiftPackageDataT> Format => SaveRecordFormats.TimedGiftPackageData;


    /// <summary>A new record holds one pack info per timed pack of the table, and is written at once.</summary>
    public override void ResetData()
    {
        base.ResetData();
        FillPacks(Data);
        Save();
    }

    partial void FillPacks(TimedGiftPackageDataT data);
}
