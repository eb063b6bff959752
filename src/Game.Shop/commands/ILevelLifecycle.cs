using Keelwork;

namespace IdleGarrow.App;

/// <summary>
/// The level's two lifecycle passes as the scene flow reaches them: the scene start (each system's AfterSceneInit,
/// in order) and the clear before a level change (each system's ClearDataAfterChangeLevel). Their tables name every
/// feature's systems, so they live with the roots, which register this answer in the container.
/// </summary>
public interface ILevelLifecycle
{
    /// <summary>The scene start's steps, whose places the shop floor fills in its container.</summary>
    LifecycleSteps SceneStartSteps { get; }

    /// <summary>The scene start's command (sent after each level load).</summary>
    ICommand SceneStart();

    /// <summary>The clear's command (sent second at a level change).</summary>
    ICommand ClearSystems();
}

/// <summary>Finds the level's lifecycle passes in a container.</summary>
public static class LevelLifecycle
{
    public static ILevelLifecycle? Of(IArchitecture? architecture) => architecture?.GetUtility<ILevelLifecycle>();
}
