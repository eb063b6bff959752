using Keelwork;

namespace IdleGarrow.State;

/// <summary>Whether the running level still has a main task not done (claimed); the task system registers it.</summary>
public interface ILevelTaskGate
{
    bool HasOpenMainTask();
}

/// <summary>The level-change gate's task condition, read the container way.</summary>
public static class LevelTaskGate
{
    /// <summary>
    /// True while the level has a main task not done: the container's <see cref="ILevelTaskGate"/>, else the
    /// wallet's later-feature answer (no task system: no open task).
    /// </summary>
    public static bool HasOpenMainTask(IArchitecture? architecture) =>
        architecture?.GetUtility<ILevelTaskGate>() is { } gate ? gate.HasOpenMainTask() : UserDataFeaturePlace.Of(architecture).Features.HasOpenMainTask();
}
