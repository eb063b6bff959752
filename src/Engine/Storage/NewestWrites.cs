namespace Garrow.Engine.Storage;

/// <summary>
/// A store's file writes on a pool thread, one at a time and in the order handed over: a value handed over while a
/// write runs replaces any value still waiting, so when changes come faster than the disk only the newest is
/// written. <see cref="WaitForWrites"/> blocks until every value handed over has been written or has failed. The
/// write must log its own failures and not throw: nothing may escape a pool thread. While a write runs it is listed in
/// <see cref="PendingWrites"/> under <paramref name="what"/>, which the quit waits for.
/// </summary>
public sealed class NewestWrites<T>(Action<T> write, string what = "a store's file") where T : class
{
    private readonly object gate = new();
    private T? pending;
    private bool writing;
    private PendingWrites.Handle running;

    /// <summary>Hands <paramref name="value"/> to the worker and returns at once.</summary>
    public void Post(T value)
    {
        lock (gate)
        {
            pending = value;
            if (writing)
                return;
            writing = true;
            running = PendingWrites.Begin(what);
        }
        // the work item carries the caller's flow, so its log lines reach the host's sinks
        ThreadPool.QueueUserWorkItem(static s => s.Drain(), this, preferLocal: false);
    }

    /// <summary>Blocks until every value handed over has been written (or its write failed).</summary>
    public void WaitForWrites()
    {
        lock (gate)
        {
            while (writing)
                Monitor.Wait(gate);
        }
    }

    /// <summary>True while a value handed over has not been written yet.</summary>
    public bool IsWriting
    {
        get
        {
            lock (gate)
                return writing;
        }
    }

    // the worker: writes the newest value until none is left
    private void Drain()
    {
        while (true)
        {
            T value;
            lock (gate)
            {
                if (pending is null)
                {
                    writing = false;
                    running.Dispose();
                    running = default;
                    Monitor.PulseAll(gate);
                    return;
                }
                value = pending;
                pending = null;
            }
            write(value);
        }
    }
}
