using Garrow.Engine;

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

/// <summary>The host in use; with none set there is no idle event and a start logs one line.</summary>
public static class IdleEvents
{
    public static IIdleEventHost? Host { get; set; }

    public static void HappenEvent(string eventId)
    {
        if (Host is null)
        {
            Log.Info("[IdleEvents] no idle events in this build: event " + eventId + " not started");
            return;
        }
        Host.HappenEvent(eventId);
    }

    public static void GenerateEventDataWithoutHappen(string eventId, bool finished)
    {
        if (Host is null)
        {
            Log.Info("[IdleEvents] no idle events in this build: event " + eventId + " not restored");
            return;
        }
        Host.GenerateEventDataWithoutHappen(eventId, finished);
    }

    public static bool CheckHaveFinishEvent() => Host?.CheckHaveFinishEvent() ?? false;
}

/// <summary>The shop camera as the task bar uses it; null while the level scene has none.</summary>
public interface ITaskCameraFocus
{
    /// <summary>Glides the camera to look at <paramref name="worldPosition"/> over <paramref name="seconds"/>.</summary>
    void MoveToLookAt(System.Numerics.Vector3 worldPosition, float seconds);

    /// <summary>Selects furniture <paramref name="furnitureId"/> as if tapped: its unlock point when not unlocked, else its pedestal; the first piece that can level up when null.</summary>
    void SelectFurniture(string? furnitureId);
}

public static class TaskCamera
{
    /// <summary>The shop camera, once a level scene has one.</summary>
    public static ITaskCameraFocus? Focus { get; set; }
}
