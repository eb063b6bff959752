namespace IdleGarrow.Progress;

/// <summary>The analytics calls of the task features: the container's sink (the analytics listener; a test registers its own).</summary>
public interface ITaskTrackSink
{
    void TrackMainTask(int state, string taskId);

    void TrackPassTask(int state, string taskId);

    void TrackArenaReputation(int state, string a, string taskKey);
}

public static class TaskTracking
{
    /// <summary>The sink of <paramref name="architecture"/>, or null (nothing is tracked).</summary>
    public static ITaskTrackSink? Of(Keelwork.IArchitecture? architecture) => architecture?.GetUtility<ITaskTrackSink>();

    public static void TrackMainTask(Keelwork.IArchitecture? architecture, int state, string taskId) => Of(architecture)?.TrackMainTask(state, taskId);

    public static void TrackPassTask(Keelwork.IArchitecture? architecture, int state, string taskId) => Of(architecture)?.TrackPassTask(state, taskId);

    public static void TrackArenaReputation(Keelwork.IArchitecture? architecture, int state, string a, string taskKey) =>
        Of(architecture)?.TrackArenaReputation(state, a, taskKey);
}
