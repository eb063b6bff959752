using Google.FlatBuffers;
using IdleGarrow.Save;

namespace IdleGarrow.State;

/// <summary>Battle levels, hammers and timers. Its file is the model name + ".dat"; the feature's operations live in its own partial file.</summary>
public partial class BattleModel : SaveDataModel<BattleDataT>
{
    public override string GetModelName() => DataSaveString.SAVE_BATTLE_DATA;

    protected override SaveRecordFormat<BattleDataT> Format => SaveRecordFormats.BattleData;

}
