namespace IdleGarrow.Progress;

/// <summary>The analytics calls of the task features: the container's sink (the analytics listener), or a test's <see cref="TaskTracking.Sink"/>.</summary>
public interface ITaskTrackSink
{
    void TrackMainTask(int state, string taskId);

    void TrackPassTask(int state, string taskId);

    void TrackArenaReputation(int state, string a, string taskKey);
}

public static class TaskTracking
{
    /// <summary>A test's sink, heard in place of the container's.</summary>
    public static ITaskTrackSink? Sink { get; set; }

    private static ITaskTrackSink? Current =>
        Sink ?? (Keelwork.GameArchitecture.Exists ? Keelwork.GameArchitecture.Interface.GetUtility<ITaskTrackSink>() : null);

    public static void TrackMainTask(int state, string taskId) => Current?.TrackMainTask(state, taskId);

    public static void TrackPassTask(int state, string taskId) => Current?.TrackPassTask(state, taskId);

    public static void TrackArenaReputation(int state, string a, string taskKey) => Current?.TrackArenaReputation(state, a, taskKey);
}
