using Google.FlatBuffers;
using IdleGarrow.Save;

namespace IdleGarrow.State;

/// <summary>Owned actors and the change ticket count. Its file is the model name + ".dat"; the feature's operations live in its own partial file.</summary>
public partial class ActorModel : SaveDataModel<ActorDataT>
{
    public override string GetModelName() => DataSaveString.SAVE_ACTOR_DATA;

    protected override SaveRecordFormat<ActorDataT> Format => SaveRecordFormats.ActorData;

}
