using IdleGarrow.State;
using Keelwork;

namespace IdleGarrow.App;

/// <summary>Sent first at a level change: the saved state that belongs to one level is cleared, and the coin goes back to the starting coin.</summary>
public sealed class ClearSaveDataAfterChangeLevelCmd : AbstractCommand
{
    /// <summary>The ClearData calls, in order (their models and system fill their places).</summary>
    public static readonly LifecycleSteps Steps = new(nameof(ClearSaveDataAfterChangeLevelCmd),
        ("CharacterModel", static a => a.GetModel<CharacterModel>()?.ClearData()),
        ("SceneModel", static a => a.GetModel<SceneModel>()?.ClearData()),
        ("TaskRecordModel", static a => a.GetModel<TaskRecordModel>()?.ClearData()),
        // last: sets the coin to the starting coin
        ("UserDataSystem", static a => a.GetSystem<UserDataSystem>().ClearData()));

    public const string LogText = "Clearing the save data before the level loads";

    protected override void OnExecute()
    {
        Log(LogText);
        Steps.Run(GetArchitecture());
    }
}
