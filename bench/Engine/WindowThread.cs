namespace Garrow.Bench.Engine;

/// <summary>
/// The one thread that owns the window and its GL context for the whole run: every case, on whatever thread
/// the benchmark runner calls it, hands its work here, so all the window benchmarks draw in the same window.
/// </summary>
internal static class WindowThread
{
    private static readonly SemaphoreSlim go = new(0);
    private static readonly SemaphoreSlim done = new(0);
    private static Action? work;
    private static Exception? failure;
    private static Thread? thread;

    public static void Run(Action action)
    {
        if (thread is null)
        {
            thread = new Thread(Loop) { IsBackground = true, Name = "window" };
            thread.Start();
        }
        work = action;
        go.Release();
        done.Wait();
        if (failure is { } e)
        {
            failure = null;
            throw new InvalidOperationException("the window thread failed", e);
        }
    }

    private static void Loop()
    {
        while (true)
        {
            go.Wait();
            try
            {
                work!();
            }
            catch (Exception e)
            {
                failure = e;
            }
            done.Release();
        }
    }
}
