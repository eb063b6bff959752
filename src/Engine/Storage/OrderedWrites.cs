namespace Garrow.Engine.Storage;

/// <summary>
/// File writes handed to a pool thread that run one at a time in the order they were handed over, so two writes of
/// one file land in the order they were made (the later one last). Each is listed in <see cref="PendingWrites"/>
/// until it has ended, so the quit waits for it. A write reports its own outcome; one that throws is logged and the
/// next still runs.
/// </summary>
public sealed class OrderedWrites(string what)
{
    private readonly object gate = new();
    private Task tail = Task.CompletedTask;
    // writes handed over and not ended yet
    private int open;

    /// <summary>Runs <paramref name="write"/> on a pool thread after every write handed over before it; the task ends with it.</summary>
    public Task<T> Post<T>(string file, Func<T> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        lock (gate)
        {
            var running = PendingWrites.Begin(what + " " + file);
            open++;
            // the continuation carries the caller's flow, so its log lines reach the host's sinks
            var next = tail.ContinueWith(_ =>
            {
                try
                {
                    using (running)
                        return write();
                }
                finally
                {
                    Ended();
                }
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
            tail = next.ContinueWith(static t =>
            {
                if (t.IsFaulted)
                    Log.Error("[Storage] a write on its worker failed: " + t.Exception!.GetBaseException().Message);
            }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            return next;
        }
    }

    /// <summary>As <see cref="Post{T}"/> for a write with no result.</summary>
    public Task Post(string file, Action write)
    {
        ArgumentNullException.ThrowIfNull(write);
        return Post(file, () =>
        {
            write();
            return true;
        });
    }

    /// <summary>True while a write handed over has not ended.</summary>
    public bool IsWriting
    {
        get
        {
            lock (gate)
                return open > 0;
        }
    }

    /// <summary>Blocks until every write handed over has ended (landed or failed).</summary>
    public void WaitForWrites()
    {
        lock (gate)
        {
            while (open > 0)
                Monitor.Wait(gate);
        }
    }

    private void Ended()
    {
        lock (gate)
        {
            open--;
            Monitor.PulseAll(gate);
        }
    }
}
