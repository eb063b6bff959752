namespace IdleGarrow.Progress;

/// <summary>The analytics calls of the task features; nothing is sent until the analytics feature sets <see cref="TaskTracking.Sink"/>.</summary>
public interface ITaskTrackSink
{
    void TrackMainTask(int state, string taskId);

    void TrackPassTask(int state, string taskId);

    void TrackArenaReputation(int state, string a, string taskKey);
}

public static class TaskTracking
{
    public static ITaskTrackSink? Sink { get; set; }

    public static void TrackMainTask(int state, string taskId) => Sink?.TrackMainTask(state, taskId);

    public static void TrackPassTask(int state, string taskId) => Sink?.TrackPassTask(state, taskId);

    public static void TrackArenaReputation(int state, string a, string taskKey) => Sink?.TrackArenaReputation(state, a, taskKey);
}
