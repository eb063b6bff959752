using Google.FlatBuffers;
using IdleGarrow.Save;

namespace IdleGarrow.State;

/// <summary>Which pop-ups are pending. Its file is the model name + ".dat"; the feature's operations live in its own partial file.</summary>
public partial class PopupModel : SaveDataModel<PopupDataT>
{
    public override string GetModelName() => DataSaveString.SAVE_POPUP_DATA;

    protected override SaveRecordFormat<PopupDataT> Format => SaveRecordFormats.PopupData;

}
