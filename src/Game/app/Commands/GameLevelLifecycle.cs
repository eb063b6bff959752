using Keelwork;

namespace IdleGarrow.App;

/// <summary>The game's level lifecycle passes (<see cref="AfterSceneInitLogicCmd"/>, <see cref="ClearSystemDataAfterChangeLevelCmd"/>), registered with the roots.</summary>
public sealed class GameLevelLifecycle : ILevelLifecycle
{
    public LifecycleSteps SceneStartSteps => AfterSceneInitLogicCmd.Steps;

    public ICommand SceneStart() => new AfterSceneInitLogicCmd();

    public ICommand ClearSystems() => new ClearSystemDataAfterChangeLevelCmd();
}
