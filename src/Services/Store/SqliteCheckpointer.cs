using Microsoft.Data.Sqlite;

namespace Garrow.Services.Store;

/// <summary>
/// The SQLite store's checkpoints, on a loop and a connection of their own. PERF: with SQLite's auto-checkpoint the
/// commit that takes the WAL past 1,000 frames copies the whole log into the database file and syncs both before it
/// lets the write lock go, so every write of the process waits behind it (at 16 clients uploading saves that change
/// throughout, one such checkpoint every four or five batches; the uploads' rate doubled without it, see
/// docs/architecture/services.md). Here the writes' connection turns
/// the auto-checkpoint off and reports the frames it wrote; once they reach <see cref="Threshold"/> the loop runs a
/// PASSIVE checkpoint, which copies what it can while the writers go on. A log that keeps being written is never
/// wholly copied at the moment a write begins, so SQLite never starts it again from its beginning and it grows: when
/// it may have grown past <see cref="HardBound"/> frames, the loop takes the writer gate for one RESTART checkpoint
/// (the process's writers wait for it; the next write starts the log again at its first frame, in the file's space
/// already there). Checkpoints never overlap in this process, so none waits in SQLite's busy handler, which sleeps
/// up to 100 ms between tries. Only this process's writes are counted: another process over the file bounds its own.
/// </summary>
internal sealed class SqliteCheckpointer : IDisposable
{
    /// <summary>The frames written before a checkpoint starts: SQLite's own 1,000, so a write waits for its sync no more frames than with SQLite's.</summary>
    public const int DefaultThreshold = 1000;

    /// <summary>The WAL's frames past which the writers wait for a checkpoint that empties it (8,000 frames of 4 KB: some 32 MB).</summary>
    public const int DefaultHardBound = 8000;

    private const int MaxRetryDelayMs = 30_000;

    private readonly string connectionString;
    private readonly Func<CancellationToken, ValueTask<IDisposable?>> enterWriter;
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

    public SqliteCheckpointer(string connectionString, Func<CancellationToken, ValueTask<IDisposable?>> enterWriter, Func<Action<string>?> warn, int threshold, int hardBound)
    {
        this.connectionString = connectionString;
        this.enterWriter = enterWriter;
        this.warn = warn;
        Threshold = threshold;
        HardBound = hardBound;
    }

    public int Threshold { get; }

    public int HardBound { get; }

    /// <summary>Checkpoints run, by kind: for the store's own figures and tests.</summary>
    public int Passive => Volatile.Read(ref passive);

    public int Restarts => Volatile.Read(ref restarts);

    private int passive, restarts;

    /// <summary>Called before each checkpoint with its mode (tests make one fail here).</summary>
    internal Action<int>? BeforeCheckpoint { get; set; }

    // every frame this process's writes put into the log, and the log's frames at most are that plus lookBase:
    // each checkpoint learns the log's frames as it ran, and everything written since the count it read before
    private long added, lookBase;
    private bool restart;

    /// <summary>
    /// The writes' connection wrote <paramref name="frames"/> pages to the log (called inside the writer gate): the
    /// loop wakes once they add up to the threshold, or at once when the log may now hold <see cref="HardBound"/>
    /// frames or more.
    /// </summary>
    public void Written(long frames)
    {
        if (frames <= 0)
            return;
        wrote = true;
        var total = Interlocked.Add(ref added, frames);
        var full = total + Interlocked.Read(ref lookBase) >= HardBound;
        if (full)
            Volatile.Write(ref restart, true);
        if (!stopping && (Interlocked.Add(ref pending, frames) >= Threshold || full) && Interlocked.Exchange(ref signalled, 1) == 0)
        {
            loop ??= Task.Run(RunAsync);
            wake.Release();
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
                if (Volatile.Read(ref restart))
                {
                    using (await enterWriter(CancellationToken.None))
                    {
                        var frames = Interlocked.Read(ref added);
                        Checkpoint(SQLitePCL.raw.SQLITE_CHECKPOINT_RESTART);
                        // no write of this process between: the next one starts the log again
                        Interlocked.Exchange(ref lookBase, -frames);
                        Volatile.Write(ref restart, false);
                    }
                    Interlocked.Increment(ref restarts);
                }
                else
                {
                    var before = Interlocked.Read(ref added);
                    var (log, _) = Checkpoint(SQLitePCL.raw.SQLITE_CHECKPOINT_PASSIVE);
                    Interlocked.Exchange(ref lookBase, log - before);
                    Interlocked.Increment(ref passive);
                    // the writes during it may have taken the log to its bound
                    if (Interlocked.Read(ref added) + log - before >= HardBound)
                        Volatile.Write(ref restart, true);
                    if (Volatile.Read(ref restart) && Interlocked.Exchange(ref signalled, 1) == 0)
                        wake.Release();
                }
                delay = 0;
            }
            catch (OperationCanceledException) when (stopping)
            {
                return;
            }
            catch (Exception e)
            {
                // any fault, not only the database's own: a loop that ended here would never checkpoint again. The
                // frames stay in the log, where every reader and the next checkpoint find them
                Interlocked.Add(ref pending, taken);
                CloseQuietly();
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
                // a RESTART or TRUNCATE waits up to this long for the readers still on the log and another process's writer
                pragma.CommandText = "PRAGMA busy_timeout = 5000; PRAGMA cache_size = -64;";
                pragma.ExecuteNonQuery();
            }
            connection = c;
        }
        var db = connection.Handle ?? throw new InvalidOperationException("the checkpoint's connection is not open");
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

    // after a failure: the connection may be as broken as the checkpoint, and the next try opens a new one
    private void CloseQuietly()
    {
        try
        {
            Close();
        }
        catch (Exception)
        {
            connection = null;
        }
    }

    /// <summary>Stops the loop, after the checkpoint it is running; <see cref="Finish"/> then copies the rest.</summary>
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

    /// <summary>
    /// The last checkpoint (TRUNCATE), with the process's writers kept out by the caller: the database file alone then
    /// holds every write. One that fails is logged and loses nothing (the log keeps the frames; SQLite replays them at
    /// the next open).
    /// </summary>
    public void Finish()
    {
        if (!wrote)
            return;
        try
        {
            Checkpoint(SQLitePCL.raw.SQLITE_CHECKPOINT_TRUNCATE);
        }
        catch (Exception e)
        {
            warn()?.Invoke($"the last checkpoint of the services database failed ({e.GetType().Name}: {e.Message}); its log keeps the writes");
        }
        finally
        {
            CloseQuietly();
        }
    }

    public void Dispose()
    {
        Close();
        wake.Dispose();
        stop.Dispose();
    }
}
