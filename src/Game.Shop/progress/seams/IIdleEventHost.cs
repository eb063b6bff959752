using Garrow.Engine;
using Keelwork;

namespace IdleGarrow.Progress;

/// <summary>What the task features need of the idle events (the idle event feature implements it).</summary>
public interface IIdleEventHost
{
    /// <summary>Starts idle event <paramref name="eventId"/>.</summary>
    void HappenEvent(string eventId);

    /// <summary>Makes <paramref name="eventId"/> the current event in its finished state without starting it.</summary>
    void GenerateEventDataWithoutHappen(string eventId, bool finished);

    /// <summary>The current idle event has finished and waits for its end dialogue.</summary>
    bool CheckHaveFinishEvent();

    /// <summary>Starts the end dialogue of the current event after its task was claimed.</summary>
    void StartEventEndTreeAfterFinishTask();

    /// <summary>Starts the named dialogue tree under the scene's idle event node.</summary>
    void StartEndTree(string treeName);

    /// <summary>The current idle event's type (1 customer, 2 enemy, 3 car), 0 when none.</summary>
    int CurrentEventType { get; }

    /// <summary>Where the camera looks for the current event, or null when there is none.</summary>
    System.Numerics.Vector3? CurrentEventFocus { get; }

    /// <summary>Where the camera looks for enemy area <paramref name="index"/> (its first enemy group), or null.</summary>
    System.Numerics.Vector3? AreaFocus(int index);
}

/// <summary>Where the idle events are found: the idle event system registers itself in its container.</summary>
public static class IdleEvents
{
    /// <summary>The host of <paramref name="architecture"/>; without one, no idle event (a start logs one line).</summary>
    public static IIdleEventHost Of(IArchitecture architecture) => architecture.GetUtility<IIdleEventHost>() ?? NoIdleEventHost.Instance;
}

/// <summary>No idle events in this build: a start or a restore logs one line, nothing has finished, no focus.</summary>
public sealed class NoIdleEventHost : IIdleEventHost
{
    public static readonly NoIdleEventHost Instance = new();

    public void HappenEvent(string eventId) => Log.Info("[IdleEvents] no idle events in this build: event " + eventId + " not started");

    public void GenerateEventDataWithoutHappen(string eventId, bool finished) =>
        Log.Info("[IdleEvents] no idle events in this build: event " + eventId + " not restored");

    public bool CheckHaveFinishEvent() => false;

    public void StartEventEndTreeAfterFinishTask() { }

    public void StartEndTree(string treeName) { }

    public int CurrentEventType => 0;

    public System.Numerics.Vector3? CurrentEventFocus => null;

    public System.Numerics.Vector3? AreaFocus(int index) => null;
}

/// <summary>The shop camera as the task bar uses it; null while the level scene has none.</summary>
public interface ITaskCameraFocus
{
    /// <summary>Glides the camera to look at <paramref name="worldPosition"/> over <paramref name="seconds"/>.</summary>
    void MoveToLookAt(System.Numerics.Vector3 worldPosition, float seconds);

    /// <summary>Selects furniture <paramref name="furnitureId"/> as if tapped: its unlock point when not unlocked, else its pedestal; the first piece that can level up when null.</summary>
    void SelectFurniture(string? furnitureId);
}

/// <summary>Where the task bar finds the shop camera: an answer registered in the container, else the level scene's camera.</summary>
public static class TaskCamera
{
    /// <summary>The shop camera of <paramref name="architecture"/>, or null while no level scene has one.</summary>
    public static ITaskCameraFocus? Of(IArchitecture architecture) =>
        architecture.GetUtility<ITaskCameraFocus>() ?? (Shop.CameraController.Of(architecture) is { IsDestroyed: false } camera ? camera : null);
}
