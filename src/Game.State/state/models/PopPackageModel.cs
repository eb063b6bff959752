using Google.FlatBuffers;
using IdleGarrow.Save;

namespace IdleGarrow.State;

/// <summary>Pop-up pack timers. Its file is the model name + ".dat"; the feature's operations live in its own partial file.</summary>
public partial class PopPackageModel : SaveDataModel<PopPackageDataT>
{
    public override string GetModelName() => DataSaveString.SAVE_POP_PACKAGE_DATA;

    protected override SaveRecordFormat<PopPackageDataT> Format => SaveRecordFormats.PopPackageData;

}
