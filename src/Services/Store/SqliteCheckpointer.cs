using Microsoft.Data.Sqlite;

namespace Garrow.Services.Store;

/// <summary>
/// The SQLite store's checkpoints, on a loop and a connection of their own. PERF: with SQLite's auto-checkpoint the
/// commit that takes the WAL past 1,000 frames copies the whole log into the database file and syncs both before it
/// lets the write lock go, so every write of the process waits behind it (at 16 clients uploading saves that change
/// throughout, the checkpoints' copies and syncs were most of the writer's time). Here the writes' connection turns
/// the auto-checkpoint off and reports the frames it wrote; once they reach <see cref="Threshold"/> the loop runs a
/// PASSIVE checkpoint, which copies what it can while the writers go on. When the log may have grown past
/// <see cref="HardBound"/> frames (the writers outpace the copies, or a reader held the log), the write that finds
/// it so runs one TRUNCATE checkpoint before it leaves the writer gate: the process's writers wait for it, and the
/// log starts again from nothing. Only this process's writes are counted: another process over the file bounds its own.
/// </summary>
internal sealed class SqliteCheckpointer : IDisposable
{
    /// <summary>The frames written before a checkpoint starts: no more than SQLite's own 1,000, so a write is synced no later than with it.</summary>
    public const int DefaultThreshold = 1000;

    /// <summary>The WAL's frames past which the writers wait for a checkpoint that empties it (8,000 frames of 4 KB: some 32 MB).</summary>
    public const int DefaultHardBound = 8000;

    private const int MaxRetryDelayMs = 30_000;

    private readonly string connectionString;
    private readonly Func<Action<string>?> warn;
    private readonly SemaphoreSlim wake = new(0);
    private readonly CancellationTokenSource stop = new();
    private long pending;
    private int signalled;
    private volatile bool stopping;
    // whether this store wrote anything to the log (a store that never wrote has nothing to copy at its close)
    private volatile bool wrote;
    private Task? loop;
    private SqliteConnection? connection;

    public SqliteCheckpointer(string connectionString, Func<Action<string>?> warn, int threshold, int hardBound)
    {
        this.connectionString = connectionString;
        this.warn = warn;
        Threshold = threshold;
        HardBound = hardBound;
    }

    public int Threshold { get; }

    public int HardBound { get; }

    /// <summary>Checkpoints run, by kind: for the store's own figures and tests.</summary>
    public int Passive => Volatile.Read(ref passive);

    public int Truncating => Volatile.Read(ref truncating);

    private int passive, truncating;

    /// <summary>Called before each checkpoint with its mode (tests make one fail here).</summary>
    internal Action<int>? BeforeCheckpoint { get; set; }

    // every frame this process's writes put into the log, and the log's frames at most are that plus lookBase:
    // each checkpoint learns the log's frames as it ran, and everything written since the count it read before
    private long added, lookBase;

    /// <summary>
    /// The writes' connection wrote <paramref name="frames"/> pages to the log (called inside the writer gate): the
    /// loop wakes once they add up to the threshold. True when the log may now hold <see cref="HardBound"/> frames or
    /// more: the caller then runs <see cref="Empty"/> before it gives the gate back.
    /// </summary>
    public bool Written(long frames)
    {
        if (frames <= 0)
            return false;
        wrote = true;
        var total = Interlocked.Add(ref added, frames);
        if (!stopping && Interlocked.Add(ref pending, frames) >= Threshold && Interlocked.Exchange(ref signalled, 1) == 0)
        {
            loop ??= Task.Run(RunAsync);
            wake.Release();
        }
        return total + Interlocked.Read(ref lookBase) >= HardBound;
    }

    /// <summary>
    /// The TRUNCATE checkpoint of a log at its bound, on the writes' own connection inside the writer gate: it waits
    /// for a checkpoint under way and copies the rest. One that fails is logged; the next write tries again.
    /// </summary>
    public void Empty(SQLitePCL.sqlite3 db)
    {
        try
        {
            var before = Interlocked.Read(ref added);
            Run(db, SQLitePCL.raw.SQLITE_CHECKPOINT_TRUNCATE);
            Interlocked.Exchange(ref lookBase, -before);
            Interlocked.Increment(ref truncating);
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException or IOException)
        {
            warn()?.Invoke($"a checkpoint of the services database's full log failed ({e.GetType().Name}: {e.Message}); the next write tries again");
        }
    }

    private async Task RunAsync()
    {
        var delay = 0;
        while (true)
        {
            // a failed checkpoint is tried again after its delay (the writes' wakes meanwhile wait their turn)
            if (delay == 0)
                await wake.WaitAsync();
            else
            {
                try
                {
                    await Task.Delay(delay, stop.Token);
                }
                catch (OperationCanceledException)
                {
                }
            }
            if (stopping)
                return;
            Volatile.Write(ref signalled, 0);
            var taken = Interlocked.Exchange(ref pending, 0);
            try
            {
                var before = Interlocked.Read(ref added);
                var (log, _) = Checkpoint(SQLitePCL.raw.SQLITE_CHECKPOINT_PASSIVE);
                // a TRUNCATE meanwhile leaves this larger than the log is, never smaller
                Interlocked.Exchange(ref lookBase, log - before);
                Interlocked.Increment(ref passive);
                delay = 0;
            }
            catch (Exception e) when (e is SqliteException or InvalidOperationException or IOException)
            {
                // the frames stay in the log, where every reader and the next checkpoint find them
                Interlocked.Add(ref pending, taken);
                Close();
                delay = delay == 0 ? 1000 : Math.Min(delay * 2, MaxRetryDelayMs);
                warn()?.Invoke($"a checkpoint of the services database failed ({e.GetType().Name}: {e.Message}); tried again in {delay / 1000} s");
            }
        }
    }

    private (int Log, int Done) Checkpoint(int mode)
    {
        BeforeCheckpoint?.Invoke(mode);
        if (connection is null)
        {
            var c = new SqliteConnection(connectionString);
            c.Open();
            using (var pragma = c.CreateCommand())
            {
                // a TRUNCATE waits up to this long for another process's readers and writer
                pragma.CommandText = "PRAGMA busy_timeout = 5000; PRAGMA cache_size = -64;";
                pragma.ExecuteNonQuery();
            }
            connection = c;
        }
        return Run(connection.Handle ?? throw new InvalidOperationException("the checkpoint's connection is not open"), mode);
    }

    private static (int Log, int Done) Run(SQLitePCL.sqlite3 db, int mode)
    {
        var rc = SQLitePCL.raw.sqlite3_wal_checkpoint_v2(db, null, mode, out var log, out var done);
        if (rc != SQLitePCL.raw.SQLITE_OK)
            throw new SqliteException(SQLitePCL.raw.sqlite3_errmsg(db).utf8_to_string(), rc, SQLitePCL.raw.sqlite3_extended_errcode(db));
        return (log, done);
    }

    private void Close()
    {
        connection?.Dispose();
        connection = null;
    }

    /// <summary>
    /// Stops the loop (after the checkpoint it is running) and checkpoints the whole log, inside the writer gate the
    /// caller holds; a failure there is logged and loses nothing (the log keeps the frames, and SQLite replays them on
    /// the next open).
    /// </summary>
    public async Task StopAsync()
    {
        if (stopping)
            return;
        stopping = true;
        await stop.CancelAsync();
        wake.Release();
        if (loop is { } running)
            await running;
    }

    /// <summary>The last checkpoint, with the process's writers kept out by the caller.</summary>
    public void Finish()
    {
        if (!wrote)
            return;
        try
        {
            Checkpoint(SQLitePCL.raw.SQLITE_CHECKPOINT_TRUNCATE);
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException or IOException)
        {
            warn()?.Invoke($"the last checkpoint of the services database failed ({e.GetType().Name}: {e.Message}); its log keeps the writes");
        }
        finally
        {
            Close();
        }
    }

    public void Dispose()
    {
        Close();
        wake.Dispose();
        stop.Dispose();
    }
}
