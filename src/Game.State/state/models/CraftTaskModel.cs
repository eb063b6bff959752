using Google.FlatBuffers;
using IdleGarrow.Save;

namespace IdleGarrow.State;

/// <summary>Craft-rank tasks and their progress. Its file is the model name + ".dat"; the feature's operations live in its own partial file.</summary>
public partial class CraftTaskModel : SaveDataModel<CraftTaskDataT>
{
    public override string GetModelName() => DataSaveString.SAVE_CRAFT_TASK_DATA;

    protected override SaveRecordFormat<CraftTaskDataT> Format => SaveRecordFormats.CraftTaskData;

}
