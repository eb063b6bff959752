using Garrow.Services.Store;
using Microsoft.Data.Sqlite;

namespace Garrow.Services.Tests;

/// <summary>
/// The SQLite store's own checkpoints: the WAL stays bounded under a burst of writes, a closed store leaves every
/// write in the database file itself, and a checkpoint that fails is logged and tried again without losing a write.
/// </summary>
public sealed class SqliteCheckpointTests : IDisposable
{
    private const int PageFrame = 4096 + 24;
    private readonly string folder = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "garrow-ckpt-" + Guid.NewGuid().ToString("N"))).FullName;

    private string Database => Path.Combine(folder, "services.db");

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // a handle may linger a moment; the temp folder is left behind
        }
    }

    // a save that differs throughout from the player's last one (every page of the row written again), of about
    // ten pages
    private static StoredArchive Save(string player, int n) =>
        new(player + ":" + n + ":" + string.Concat(Enumerable.Range(0, 4_000).Select(i => (char)('a' + (i * 7 + n * 13) % 26))) + new string((char)('A' + n % 26), 36_000), "dev", "binary", 100 + n, "desktop");

    private static long WalBytes(string database) => File.Exists(database + "-wal") ? new FileInfo(database + "-wal").Length : 0;

    [Fact]
    public async Task TheWalStaysUnderItsBoundUnderABurstOfWrites()
    {
        const int bound = 1000;
        await using var store = new SqliteServicesStore(Database, checkpointFrames: 100, walBoundFrames: bound);
        await store.MigrateAsync();
        long largest = 0;
        // 16 writers of 60 saves of some ten pages each: some 10,000 frames, ten times the bound
        await Task.WhenAll(Enumerable.Range(0, 16).Select(w => Task.Run(async () =>
        {
            for (var n = 0; n < 60; n++)
            {
                await store.UploadArchiveAsync("p" + w, 0, Save("p" + w, n), 1_000);
                var wal = WalBytes(Database);
                long seen;
                while ((seen = Interlocked.Read(ref largest)) < wal && Interlocked.CompareExchange(ref largest, wal, seen) != seen)
                {
                }
            }
        })));
        Assert.True(store.Checkpoints.Passive > 0, "no checkpoint ran");
        // past the bound the log is emptied before it grows by as much again (one checkpoint's worth of writes)
        Assert.True(largest <= 2L * bound * PageFrame, $"the log reached {largest / PageFrame} frames");
        for (var w = 0; w < 16; w++)
            Assert.Equal(Save("p" + w, 59).Progress, (await store.GetArchiveAsync("p" + w, 0))!.Progress);
    }

    public static TheoryData<int, int> ClosedStores => new()
    {
        // writes under the threshold: no checkpoint ran before the close
        { 3, 1000 },
        // writes past it: the loop ran, and the close copies the rest
        { 40, 50 },
    };

    [Theory]
    [MemberData(nameof(ClosedStores))]
    public async Task AStoreClosedRightAfterWritesHasEverythingInTheDatabaseFile(int saves, int threshold)
    {
        // another connection on the file keeps SQLite from checkpointing at the last close itself
        await using var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Database, Pooling = false }.ToString());
        await using (var store = new SqliteServicesStore(Database, threshold, 8000))
        {
            await store.MigrateAsync();
            await other.OpenAsync();
            for (var n = 0; n < saves; n++)
                await store.UploadArchiveAsync("p" + n % 4, 0, Save("p" + n % 4, n), 1_000);
        }
        await using (var pragma = other.CreateCommand())
        {
            pragma.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
            await using var r = await pragma.ExecuteReaderAsync();
            Assert.True(await r.ReadAsync());
            // busy, frames in the log, frames checkpointed
            Assert.Equal((0L, r.GetInt64(2)), (r.GetInt64(0), r.GetInt64(1)));
        }
        // the database file alone, without its log
        var copy = Path.Combine(folder, "copy.db");
        File.Copy(Database, copy);
        await using var reopened = new SqliteServicesStore(copy);
        await reopened.MigrateAsync();
        for (var n = Math.Max(0, saves - 4); n < saves; n++)
            Assert.Equal(Save("p" + n % 4, n).Progress, (await reopened.GetArchiveAsync("p" + n % 4, 0))!.Progress);
    }

    // what a checkpoint may throw: the database's and the file's own faults, and any other (a loop that stopped at
    // one of these would never checkpoint again, and the log would grow to its bound under every write)
    public static TheoryData<string> CheckpointFaults => ["io", "sqlite", "invalid", "missing", "argument", "canceled"];

    private static Exception Fault(string kind) => kind switch
    {
        "io" => new IOException("disk I/O error (injected)"),
        "sqlite" => new SqliteException("database disk image is malformed (injected)", 11),
        "invalid" => new InvalidOperationException("connection closed (injected)"),
        "missing" => new KeyNotFoundException("no handle (injected)"),
        "argument" => new ArgumentException("bad mode (injected)"),
        // a cancellation that is not the store's stop (a timeout inside the native layer, say)
        _ => new OperationCanceledException("timed out (injected)"),
    };

    [Theory]
    [MemberData(nameof(CheckpointFaults))]
    public async Task AFailedCheckpointIsLoggedOnceAndTriedAgainLosingNoWrite(string kind)
    {
        var fault = Fault(kind);
        var lines = new List<string>();
        await using var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Database, Pooling = false }.ToString());
        await using (var store = new SqliteServicesStore(Database, 20, 8000))
        {
            store.Warn = line => { lock (lines) lines.Add(line); };
            var failures = 0;
            store.Checkpoints.BeforeCheckpoint = _ =>
            {
                if (Interlocked.Increment(ref failures) == 1)
                    throw fault;
            };
            await store.MigrateAsync();
            await other.OpenAsync();
            for (var n = 0; n < 8; n++)
                await store.UploadArchiveAsync("p" + n, 0, Save("p" + n, n), 1_000);
            // the retry comes a second after the failure
            for (var waited = 0; store.Checkpoints.Passive == 0 && waited < 200; waited++)
                await Task.Delay(50);
            Assert.True(store.Checkpoints.Passive >= 1, "the failed checkpoint was not tried again");
            lock (lines)
                Assert.Equal($"a checkpoint of the services database failed ({fault.GetType().Name}: {fault.Message}); tried again in 1 s", Assert.Single(lines));
        }
        var copy = Path.Combine(folder, "copy.db");
        File.Copy(Database, copy);
        await using var reopened = new SqliteServicesStore(copy);
        for (var n = 0; n < 8; n++)
            Assert.Equal(Save("p" + n, n).Progress, (await reopened.GetArchiveAsync("p" + n, 0))!.Progress);
    }
}
