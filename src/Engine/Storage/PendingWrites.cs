using System.Diagnostics;

namespace Garrow.Engine.Storage;

/// <summary>
/// The file writes of this host that are handed to a worker and have not ended yet, each named by what it writes.
/// The quit path waits for them (<see cref="WaitAll"/>, bounded) and logs what it waited for, so a change made in the
/// last frame before a quit is on the disk when the process ends. A worker's write belongs to the host whose flow
/// handed it over (the worker runs in that flow), so hosts side by side never wait for each other's writes.
/// </summary>
public static class PendingWrites
{
    /// <summary>How long the quit waits for the workers' writes at most.</summary>
    public const int QuitLimitMs = 5000;

    private static readonly HostValue<Registry> registry = HostValue.Made(static () => new Registry());

    /// <summary>Marks a write as started; dispose the handle when it has ended (landed or failed).</summary>
    public static Handle Begin(string what) => registry.Value.Begin(what);

    /// <summary>What is being written now, oldest first.</summary>
    public static IReadOnlyList<string> Running() => registry.Value.Running();

    /// <summary>
    /// Blocks until no write is running or <paramref name="limitMs"/> has passed. Logs the writes it waited for, and
    /// as an error those still running at the limit; returns the names still running (empty when all ended).
    /// </summary>
    public static IReadOnlyList<string> WaitAll(int limitMs = QuitLimitMs)
    {
        var clock = Stopwatch.StartNew();
        var (waitedFor, left) = registry.Value.WaitAll(limitMs, clock);
        if (left.Length > 0)
            Log.Error($"[Storage] quit: {left.Length} file write(s) still running after {limitMs} ms, left to the disk: {string.Join(", ", left)}");
        else if (waitedFor.Length > 0)
            Log.Info($"[Storage] quit: waited {clock.ElapsedMilliseconds} ms for the file writes of {string.Join(", ", waitedFor)}");
        return left;
    }

    internal sealed class Registry
    {
        private readonly object gate = new();
        private readonly List<(long Id, string What)> running = new();
        private long lastId;

        public Handle Begin(string what)
        {
            lock (gate)
            {
                var id = ++lastId;
                running.Add((id, what));
                return new Handle(this, id);
            }
        }

        public string[] Running()
        {
            lock (gate)
                return running.Select(e => e.What).ToArray();
        }

        public (string[] WaitedFor, string[] Left) WaitAll(int limitMs, Stopwatch clock)
        {
            lock (gate)
            {
                var waitedFor = running.Select(e => e.What).Distinct().ToArray();
                while (running.Count > 0)
                {
                    var rest = limitMs - (int)clock.ElapsedMilliseconds;
                    if (rest <= 0)
                        break;
                    Monitor.Wait(gate, rest);
                }
                return (waitedFor, running.Select(e => e.What).Distinct().ToArray());
            }
        }

        public void End(long id)
        {
            lock (gate)
            {
                running.RemoveAll(e => e.Id == id);
                Monitor.PulseAll(gate);
            }
        }
    }

    /// <summary>One running write; disposing it ends it (twice is harmless).</summary>
    public readonly struct Handle : IDisposable
    {
        private readonly Registry? owner;
        private readonly long id;

        internal Handle(Registry owner, long id)
        {
            this.owner = owner;
            this.id = id;
        }

        public void Dispose() => owner?.End(id);
    }
}
