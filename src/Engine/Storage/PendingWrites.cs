using System.Diagnostics;

namespace Garrow.Engine.Storage;

/// <summary>
/// The file writes of this process that are handed to a worker and have not ended yet, each named by what it
/// writes. The quit path waits for them (<see cref="WaitAll"/>, bounded) and logs what it waited for, so a change
/// made in the last frame before a quit is on the disk when the process ends.
/// </summary>
public static class PendingWrites
{
    /// <summary>How long the quit waits for the workers' writes at most.</summary>
    public const int QuitLimitMs = 5000;

    private static readonly object gate = new();
    private static readonly List<Entry> running = new();
    private static long lastId;

    /// <summary>Marks a write as started; dispose the handle when it has ended (landed or failed).</summary>
    public static Handle Begin(string what)
    {
        lock (gate)
        {
            var id = ++lastId;
            running.Add(new Entry(id, what));
            return new Handle(id);
        }
    }

    /// <summary>What is being written now, oldest first.</summary>
    public static IReadOnlyList<string> Running()
    {
        lock (gate)
            return running.Select(e => e.What).ToArray();
    }

    /// <summary>
    /// Blocks until no write is running or <paramref name="limitMs"/> has passed. Logs the writes it waited for, and
    /// as an error those still running at the limit; returns the names still running (empty when all ended).
    /// </summary>
    public static IReadOnlyList<string> WaitAll(int limitMs = QuitLimitMs)
    {
        var clock = Stopwatch.StartNew();
        string[] waitedFor;
        string[] left;
        lock (gate)
        {
            waitedFor = running.Select(e => e.What).Distinct().ToArray();
            while (running.Count > 0)
            {
                var rest = limitMs - (int)clock.ElapsedMilliseconds;
                if (rest <= 0)
                    break;
                Monitor.Wait(gate, rest);
            }
            left = running.Select(e => e.What).Distinct().ToArray();
        }
        if (left.Length > 0)
            Log.Error($"[Storage] quit: {left.Length} file write(s) still running after {limitMs} ms, left to the disk: {string.Join(", ", left)}");
        else if (waitedFor.Length > 0)
            Log.Info($"[Storage] quit: waited {clock.ElapsedMilliseconds} ms for the file writes of {string.Join(", ", waitedFor)}");
        return left;
    }

    private static void End(long id)
    {
        lock (gate)
        {
            running.RemoveAll(e => e.Id == id);
            Monitor.PulseAll(gate);
        }
    }

    private readonly record struct Entry(long Id, string What);

    /// <summary>One running write; disposing it ends it (twice is harmless).</summary>
    public readonly struct Handle(long id) : IDisposable
    {
        public void Dispose()
        {
            if (id != 0)
                End(id);
        }
    }
}
