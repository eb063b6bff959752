using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Garrow.Services.Store;

/// <summary>
/// The embedded store: one SQLite file (by default "services/services.db" in the game's data folder). WAL mode lets
/// readers go on while one writer writes; every write transaction starts IMMEDIATE, so two instances over one file
/// queue for the lock (up to the busy time-out) instead of failing half-way.
/// </summary>
public sealed class SqliteServicesStore : SqlServicesStore
{
    private readonly string connectionString;
    // the writes' own connection, outside the pool (see OpenWriterAsync)
    private readonly string writerConnectionString;
    private int walSet;

    static SqliteServicesStore() => SqliteProcessSettings.Apply();

    public SqliteServicesStore(string path)
        : this(path, SqliteCheckpointer.DefaultThreshold, SqliteCheckpointer.DefaultHardBound)
    {
    }

    /// <summary>A store whose checkpoints start after <paramref name="checkpointFrames"/> frames and empty a log past <paramref name="walBoundFrames"/>.</summary>
    internal SqliteServicesStore(string path, int checkpointFrames, int walBoundFrames)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        writerConnectionString = new SqliteConnectionStringBuilder(connectionString) { Pooling = false }.ToString();
        Checkpoints = new SqliteCheckpointer(writerConnectionString, EnterWriterAsync, () => Warn, checkpointFrames, walBoundFrames);
    }

    /// <summary>The store's checkpoints of its WAL (see <see cref="SqliteCheckpointer"/>).</summary>
    internal SqliteCheckpointer Checkpoints { get; }

    public override string Backend => "sqlite";

    /// <summary>Each connection's page cache: at most 512 KB (a negative size is in KiB).</summary>
    internal const string CacheSize = " PRAGMA cache_size = -512;";

    protected override string IdColumn => "INTEGER PRIMARY KEY AUTOINCREMENT";

    protected override string Greatest(string a, string b) => $"MAX({a}, {b})";

    // the database handles whose settings are made: a pooled handle keeps them, so a request that takes one from the
    // pool runs no statement to set them again (three compiled and run per request before)
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<SQLitePCL.sqlite3, object> settled = new();

    /// <summary>
    /// The writes' connection copies nothing into the database file at its commits: the store's own checkpoints do,
    /// outside the write lock (see <see cref="SqliteCheckpointer"/>).
    /// </summary>
    internal const string WriterNoAutoCheckpoint = " PRAGMA wal_autocheckpoint = 0;";

    /// <summary>
    /// The writes' connection's page cache: at most 32 MB, filled only with the pages the writes touch. An upload
    /// rewrites its player's row in place and reads the old row's pages to do it (and for the "same progress keeps
    /// its time" rule); with its pages kept here, that read costs no file reads (some 55 of 4 KB for a 200 KB save).
    /// </summary>
    internal const string WriterCacheSize = " PRAGMA cache_size = -32768;";

    protected override Task<DbConnection> OpenAsync(CancellationToken ct) => OpenAsync(connectionString, CacheSize, ct);

    private async Task<DbConnection> OpenAsync(string connection, string cacheSize, CancellationToken ct)
    {
        var c = new SqliteConnection(connection);
        await c.OpenAsync(ct);
        if (c.Handle is { } handle && settled.TryGetValue(handle, out _) && Volatile.Read(ref walSet) == 1)
            return c;
        await using var pragma = c.CreateCommand();
        // WAL is a property of the file, set once per instance; the rest is per connection. Each pooled connection
        // keeps its own page cache, by default up to 2 MB as the tables grow: in the game's process a small cache
        // (the requests touch a few rows each) keeps the embedded store's memory bounded over a long run
        pragma.CommandText = Interlocked.Exchange(ref walSet, 1) == 0
            ? "PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL; PRAGMA busy_timeout = 30000;" + cacheSize
            : "PRAGMA synchronous = NORMAL; PRAGMA busy_timeout = 30000;" + cacheSize;
        await pragma.ExecuteNonQueryAsync(ct);
        if (c.Handle is { } made)
            settled.AddOrUpdate(made, settled);
        return c;
    }

    // used only inside the writer's place, so by one write at a time
    private SqliteConnection? writeConnection;
    private bool closed;

    /// <summary>
    /// PERF: every write of this process runs on one connection kept open for them. SQLite keeps a connection's page
    /// cache from one transaction to the next only while nobody else has written the file; with every write on the
    /// pool's connections, each write's pages were read again from the file (as many bytes of system-call copies per
    /// upload as the socket's receive of its body, measured at 16 clients). Another process writing the file still
    /// makes SQLite drop the cache, as it must. A write that fails closes it; the next opens another.
    /// </summary>
    protected override async Task<DbConnection> OpenWriterAsync(CancellationToken ct)
    {
        if (closed)
            return await OpenAsync(ct);
        return writeConnection ??= (SqliteConnection)await OpenAsync(writerConnectionString, WriterCacheSize + WriterNoAutoCheckpoint, ct);
    }

    // the archive's write on the writes' connection, compiled once for as long as that connection lives
    private SQLitePCL.sqlite3_stmt? putArchiveUtf8;

    // the command's statement, its progress bound as text (the command binds bytes and casts them to text)
    private static readonly string putArchiveUtf8Sql = PutArchiveSql.Replace("CAST(@g AS TEXT)", "@g", StringComparison.Ordinal);

    [System.Runtime.InteropServices.DllImport("e_sqlite3", EntryPoint = "sqlite3_bind_text", CallingConvention = System.Runtime.InteropServices.CallingConvention.Cdecl)]
    private static extern int BindTextWhereItLies(IntPtr statement, int index, IntPtr text, int bytes, IntPtr destructor);

    /// <summary>
    /// PERF: the progress's bytes bound as SQLite's "static" text, which SQLite reads where they lie until the statement
    /// is reset; the provider binds every value as a copy (a 200 KB allocation and pass inside the one writer's turn,
    /// per upload). The bytes are pinned from the bind to the clearing of the bindings, both inside this call, and
    /// the request's buffer stays the request's until its batch is done. The same statement as the command's, stored
    /// the same: text, byte for byte.
    /// </summary>
    protected override bool TryPutArchiveUtf8(DbConnection c, PendingUpload upload, ReadOnlyMemory<byte> progressUtf8, out long time)
    {
        time = 0;
        if (c != writeConnection || writeConnection.Handle is not { } db
            || !System.Runtime.InteropServices.MemoryMarshal.TryGetArray(progressUtf8, out var segment) || segment.Array is null)
            return false;
        if (putArchiveUtf8 is null)
        {
            Check(db, SQLitePCL.raw.sqlite3_prepare_v2(db, putArchiveUtf8Sql, out var made));
            putArchiveUtf8 = made;
        }
        var stmt = putArchiveUtf8;
        var a = upload.Archive;
        var pin = System.Runtime.InteropServices.GCHandle.Alloc(segment.Array, System.Runtime.InteropServices.GCHandleType.Pinned);
        try
        {
            int At(string name) => SQLitePCL.raw.sqlite3_bind_parameter_index(stmt, name);
            Check(db, SQLitePCL.raw.sqlite3_bind_text(stmt, At("@p"), upload.PlayerId));
            Check(db, SQLitePCL.raw.sqlite3_bind_int64(stmt, At("@s"), upload.Source));
            // SQLITE_STATIC (a null destructor): read where the bytes lie
            if (!TryBindTextWhereItLies(db, stmt, At("@g"), pin.AddrOfPinnedObject() + segment.Offset, segment.Count))
                return false;
            Check(db, SQLitePCL.raw.sqlite3_bind_text(stmt, At("@d"), a.DeviceId));
            Check(db, SQLitePCL.raw.sqlite3_bind_text(stmt, At("@y"), a.DataType));
            Check(db, SQLitePCL.raw.sqlite3_bind_int64(stmt, At("@t"), a.UpdateTime));
            Check(db, SQLitePCL.raw.sqlite3_bind_text(stmt, At("@c"), a.Channel));
            var rc = SQLitePCL.raw.sqlite3_step(stmt);
            if (rc == SQLitePCL.raw.SQLITE_ROW)
            {
                time = SQLitePCL.raw.sqlite3_column_int64(stmt, 0);
                rc = SQLitePCL.raw.sqlite3_step(stmt);
            }
            if (rc != SQLitePCL.raw.SQLITE_DONE)
                Check(db, rc);
            return true;
        }
        finally
        {
            SQLitePCL.raw.sqlite3_reset(stmt);
            SQLitePCL.raw.sqlite3_clear_bindings(stmt);
            pin.Free();
        }
    }

    // set once SQLite's own entry cannot be reached from here (another native build of SQLite under the provider):
    // the command's copying write is then the only one
    private static volatile bool bindWhereItLiesMissing;

    private bool TryBindTextWhereItLies(SQLitePCL.sqlite3 db, SQLitePCL.sqlite3_stmt stmt, int index, IntPtr text, int bytes)
    {
        if (bindWhereItLiesMissing)
            return false;
        try
        {
            Check(db, BindTextWhereItLies(stmt.DangerousGetHandle(), index, text, bytes, IntPtr.Zero));
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            bindWhereItLiesMissing = true;
            Warn?.Invoke("sqlite: binding an upload's text in place is not available (" + e.GetType().Name + "); uploads bind a copy");
            return false;
        }
    }

    // before the writes' connection closes: its compiled statement goes first
    private void ForgetPutArchiveUtf8()
    {
        putArchiveUtf8?.Dispose();
        putArchiveUtf8 = null;
    }

    protected override async ValueTask ReleaseWriterAsync(DbConnection connection, bool failed)
    {
        if (connection != writeConnection)
        {
            await connection.DisposeAsync();
            return;
        }
        // the pages this write put into the log (each a frame), counted by SQLite since the last look
        if (connection.State == System.Data.ConnectionState.Open && ((SqliteConnection)connection).Handle is { } db
            && SQLitePCL.raw.sqlite3_db_status(db, SQLitePCL.raw.SQLITE_DBSTATUS_CACHE_WRITE, out var written, out _, 1) == SQLitePCL.raw.SQLITE_OK)
            Checkpoints.Written(written);
        if (failed || closed)
        {
            ForgetPutArchiveUtf8();
            writeConnection = null;
            await connection.DisposeAsync();
        }
    }

    private const string ArchiveBytesSql = "SELECT progress, device_id, data_type, update_time, channel FROM archives WHERE player_id = ?1 AND account_source = ?2";

    /// <summary>
    /// The download's read: the progress column's bytes copied from SQLite's own row straight into a pooled buffer.
    /// PERF: the provider's reader makes a string of a text column (400 KB for a 200 KB archive) or an array of a blob,
    /// both large-object allocations per download; SQLite's own statement hands out the column's bytes where they lie.
    /// </summary>
    public override Task<StoredArchiveUtf8?> GetArchiveUtf8Async(string playerId, int source, CancellationToken ct = default) =>
        Read(c => Task.FromResult(ReadArchiveBytes((SqliteConnection)c, playerId, source)), ct);

    private static StoredArchiveUtf8? ReadArchiveBytes(SqliteConnection connection, string playerId, int source)
    {
        var db = connection.Handle ?? throw new InvalidOperationException("the connection is not open");
        Check(db, SQLitePCL.raw.sqlite3_prepare_v2(db, ArchiveBytesSql, out var stmt));
        using (stmt)
        {
            Check(db, SQLitePCL.raw.sqlite3_bind_text(stmt, 1, playerId));
            Check(db, SQLitePCL.raw.sqlite3_bind_int64(stmt, 2, source));
            var rc = SQLitePCL.raw.sqlite3_step(stmt);
            if (rc == SQLitePCL.raw.SQLITE_DONE)
                return null;
            if (rc != SQLitePCL.raw.SQLITE_ROW)
                Check(db, rc);
            // a text column's bytes are its UTF-8 as stored (the database's encoding is UTF-8)
            var progress = SQLitePCL.raw.sqlite3_column_blob(stmt, 0);
            var buffer = ServicesHttp.RentBuffer(Math.Max(progress.Length, 1));
            progress.CopyTo(buffer);
            return new StoredArchiveUtf8(buffer, progress.Length, Text(stmt, 1), Text(stmt, 2), SQLitePCL.raw.sqlite3_column_int64(stmt, 3), Text(stmt, 4));
        }
    }

    private static string Text(SQLitePCL.sqlite3_stmt stmt, int column) => SQLitePCL.raw.sqlite3_column_text(stmt, column).utf8_to_string() ?? "";

    private static void Check(SQLitePCL.sqlite3 db, int rc)
    {
        if (rc is not (SQLitePCL.raw.SQLITE_OK or SQLitePCL.raw.SQLITE_ROW or SQLitePCL.raw.SQLITE_DONE))
            throw new SqliteException(SQLitePCL.raw.sqlite3_errmsg(db).utf8_to_string(), rc, SQLitePCL.raw.sqlite3_extended_errcode(db));
    }

    // the lobby's statements in one read transaction: one snapshot and one take of the file's read lock for all of
    // them, where each statement on its own took and gave back the lock (a lock every connection of the file shares)
    protected override Task<DbTransaction?> BeginReadAsync(DbConnection connection, CancellationToken ct) =>
        Task.FromResult<DbTransaction?>(((SqliteConnection)connection).BeginTransaction(deferred: true));

    // PERF: this process's writers queue here, asynchronously, rather than in SQLite's busy handler, which sleeps the
    // thread 1, 2, 5 ... 100 ms between tries of the lock (measured at 16 clients uploading 270 KB bodies: p99 151-197
    // ms with the handler's sleeps, see docs/architecture/services.md); another process over the file still waits
    // in the busy handler, as before
    private readonly SemaphoreSlim writers = new(1, 1);

    private sealed class WriterPlace(SemaphoreSlim gate) : IDisposable
    {
        public void Dispose() => gate.Release();
    }

    protected override async ValueTask<IDisposable?> EnterWriterAsync(CancellationToken ct)
    {
        await writers.WaitAsync(ct);
        return new WriterPlace(writers);
    }

    protected override Task<DbTransaction> BeginWriteAsync(DbConnection connection, CancellationToken ct) =>
        // not deferred: "BEGIN IMMEDIATE" takes the write lock now, so a read-then-write never has to be retried
        Task.FromResult<DbTransaction>(((SqliteConnection)connection).BeginTransaction(deferred: false));

    // the IMMEDIATE transaction is the lock: one writer at a time per file
    protected override Task LockSchemaAsync(DbConnection connection, DbTransaction tx, CancellationToken ct) => Task.CompletedTask;

    public override async ValueTask DisposeAsync()
    {
        // the uploads being written end first; then the pooled connections, which keep the file open (a test's
        // temporary folder must be deletable afterwards)
        await base.DisposeAsync();
        // the checkpoints' loop ends after the checkpoint it runs (one that makes the writers wait takes the gate)
        await Checkpoints.StopAsync();
        // the writes' connection closes once the write holding it (if any) is done; then the last checkpoint copies
        // the whole log into the file, with no write of this process between
        await writers.WaitAsync();
        try
        {
            closed = true;
            if (writeConnection is { } open)
            {
                ForgetPutArchiveUtf8();
                writeConnection = null;
                await open.DisposeAsync();
            }
            Checkpoints.Finish();
            Checkpoints.Dispose();
        }
        finally
        {
            writers.Release();
        }
        SqliteConnection.ClearAllPools();
    }
}
