using Google.FlatBuffers;
using IdleGarrow.Save;

namespace IdleGarrow.State;

/// <summary>The level scene's furniture, parts and bought level bonuses. Its file is the model name + ".dat"; the feature's operations live in its own partial file.</summary>
public partial class SceneModel : SaveDataModel<SceneDataT>
{
    public override string GetModelName() => DataSaveString.SAVE_SCENE_DATA;

    protected override SaveRecordFormat<SceneDataT> Format => SaveRecordFormats.SceneData;

}
