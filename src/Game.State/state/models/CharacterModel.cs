using Google.FlatBuffers;
using IdleGarrow.Save;

namespace IdleGarrow.State;

/// <summary>Temporary employees and the current area. Its file is the model name + ".dat"; the feature's operations live in its own partial file.</summary>
public partial class CharacterModel : SaveDataModel<CharacterDataT>
{
    public override string GetModelName() => DataSaveString.SAVE_CHARACTER_DATA;

    protected override SaveRecordFormat<CharacterDataT> Format => SaveRecordFormats.CharacterData;

}
