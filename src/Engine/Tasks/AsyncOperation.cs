namespace Garrow.Engine.Tasks;

/// <summary>
/// Work that finishes later (a scene load, a web request, a file read), seen from the main thread: its
/// <see cref="Progress"/>, whether it <see cref="IsDone"/>, and a <see cref="Completed"/> callback that runs on the
/// main thread. Yield it from a task to wait for it. Work on other threads finishes it through
/// <see cref="EngineRuntime.Post"/>, so the main thread only ever sees it done at a frame boundary.
/// </summary>
public class AsyncOperation : IYieldInstruction
{
    private Action<AsyncOperation>? completed;

    /// <summary>0 to 1.</summary>
    public float Progress { get; protected set; }

    public bool IsDone { get; private set; }

    /// <summary>Runs once on the main thread when the operation is done (at once if it already is).</summary>
    public event Action<AsyncOperation>? Completed
    {
        add
        {
            if (value is null)
                return;
            if (IsDone)
                value(this);
            else
                completed += value;
        }
        remove => completed -= value;
    }

    /// <summary>Higher goes first when several operations queue (kept for callers that set it; loads run in order).</summary>
    public int Priority { get; set; }

    bool IYieldInstruction.KeepWaiting => !IsDone;

    /// <summary>Marks the operation done and runs the callbacks; call on the main thread.</summary>
    protected internal void Finish()
    {
        if (IsDone)
            return;
        Progress = 1f;
        IsDone = true;
        var callbacks = completed;
        completed = null;
        if (callbacks is null)
            return;
        foreach (var d in callbacks.GetInvocationList())
        {
            try
            {
                ((Action<AsyncOperation>)d)(this);
            }
            catch (Exception e)
            {
                Log.Error($"{GetType().Name} completion callback threw: {e}");
            }
        }
    }
}
