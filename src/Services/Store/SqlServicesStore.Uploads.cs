using System.Collections.Concurrent;
using System.Data.Common;

namespace Garrow.Services.Store;

/// <summary>
/// Group commit of the uploads: the uploads that arrive while a write is under way wait in one queue, and the next
/// write takes all of them (up to <see cref="MaxBatchUploads"/> or <see cref="MaxBatchChars"/>) in one transaction.
/// Each upload's task completes only once that transaction has committed, so an answered upload is a write as durable
/// as a lone one was; a batch that fails is written again one upload at a time, so a failure fails only the uploads it
/// must. A lone upload goes straight through: nothing waits for company (see docs/decisions/services-upload-group-commit.md).
/// </summary>
public abstract partial class SqlServicesStore
{
    /// <summary>The most uploads written in one transaction.</summary>
    internal const int MaxBatchUploads = 64;

    /// <summary>The most archive text (characters) written in one transaction: a batch of 64 large saves stays bounded.</summary>
    internal const long MaxBatchChars = 32L * 1024 * 1024;

    /// <summary>One upload waiting for its batch's commit.</summary>
    protected internal sealed class PendingUpload(string playerId, int source, StoredArchive archive, long now, ReadOnlyMemory<byte>? progressUtf8 = null)
    {
        /// <summary>
        /// The progress as UTF-8 bytes, when the upload came so (then <see cref="Archive"/>'s progress is not read):
        /// the request's own buffer, which stays the request's until <see cref="Done"/> completes.
        /// </summary>
        public ReadOnlyMemory<byte>? ProgressUtf8 { get; } = progressUtf8;

        /// <summary>The progress as text (made from the bytes for a store that needs text).</summary>
        public string ProgressText => ProgressUtf8 is { } bytes ? System.Text.Encoding.UTF8.GetString(bytes.Span) : Archive.Progress;

        /// <summary>The progress's size against the batch's cap.</summary>
        public long Size => ProgressUtf8?.Length ?? Archive.Progress.Length;

        public string PlayerId { get; } = playerId;

        public int Source { get; } = source;

        public StoredArchive Archive { get; } = archive;

        public long Now { get; } = now;

        // completed off the writer's flow: the writer goes on to the next batch while the requests answer
        internal TaskCompletionSource<long> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    private readonly ConcurrentQueue<PendingUpload> pendingUploads = new();
    private int uploadWriters;
    // the writers running now (a store being closed waits for them)
    private readonly HashSet<Task> uploadWriterTasks = [];

    /// <summary>How many batches write at once: one where the database has one writer (SQLite), more where commits run side by side.</summary>
    internal int UploadWriters { get; set; } = 1;

    /// <summary>The uploads waiting for a batch.</summary>
    internal int QueuedUploads => pendingUploads.Count;

    /// <summary>Test hooks: called with each batch's uploads before its rows are written, and before its commit; a throw there fails the batch as a database fault would.</summary>
    internal Func<IReadOnlyList<PendingUpload>, Task>? BeforeUploadBatch { get; set; }

    internal Action<PendingUpload>? BeforeUploadRow { get; set; }

    internal Action<IReadOnlyList<PendingUpload>>? BeforeUploadCommit { get; set; }

    /// <summary>Told each batch's size as it is written (tests).</summary>
    internal Action<int>? OnUploadBatch { get; set; }

    private long uploadBatches, uploadsBatched;

    /// <summary>The batches written and the uploads in them, failed ones and their single retries included ("/metrics").</summary>
    public (long Batches, long Uploads) UploadBatchCounts => (Interlocked.Read(ref uploadBatches), Interlocked.Read(ref uploadsBatched));

    public Task<long> UploadArchiveAsync(string playerId, int source, StoredArchive archive, long now, CancellationToken ct = default) =>
        Queue(new PendingUpload(playerId, source, archive, now), ct);

    /// <summary>
    /// As <see cref="UploadArchiveAsync"/>, the progress as UTF-8 bytes that the batch binds where they lie: the task
    /// completes only once its batch is done with them, even when <paramref name="ct"/> is cancelled, so the caller's
    /// buffer (a pooled request body) is never given back while a batch may still read it.
    /// </summary>
    public Task<long> UploadArchiveUtf8Async(string playerId, int source, ReadOnlyMemory<byte> progressUtf8, StoredArchive archive, long now, CancellationToken ct = default) =>
        Queue(new PendingUpload(playerId, source, archive, now, progressUtf8), CancellationToken.None);

    private Task<long> Queue(PendingUpload upload, CancellationToken ct)
    {
        pendingUploads.Enqueue(upload);
        // PERF: an upload that finds no writer writes the batch itself, its own upload and whatever queued with it,
        // so the lone upload and each batch's first take no hop to a writer's thread and back (under load each hop
        // wakes a thread, and a woken pool thread spins before it sleeps again); what queues meanwhile goes to a
        // writer of its own. An upload that may stop waiting leaves the writing to a writer.
        if (!ct.CanBeCanceled && TryTakeWriterPlace())
            return LeadAsync(upload);
        StartUploadWriter();
        // a request that goes away stops waiting; its upload is written or not with its batch, whole either way
        return ct.CanBeCanceled ? upload.Done.Task.WaitAsync(ct) : upload.Done.Task;
    }

    private bool TryTakeWriterPlace()
    {
        while (true)
        {
            var running = Volatile.Read(ref uploadWriters);
            if (running >= UploadWriters)
                return false;
            if (Interlocked.CompareExchange(ref uploadWriters, running + 1, running) == running)
                return true;
        }
    }

    private async Task<long> LeadAsync(PendingUpload upload)
    {
        await Tracked(WriteOneBatchAsync());
        // done with its batch (or, past a batch's cap, with the one before it: then a writer takes it next)
        return await upload.Done.Task;
    }

    private async Task WriteOneBatchAsync()
    {
        try
        {
            if (TakeBatch() is { Count: > 0 } batch)
                await WriteBatchAsync(batch);
        }
        finally
        {
            Interlocked.Decrement(ref uploadWriters);
        }
        StartUploadWriter();
    }

    private void StartUploadWriter()
    {
        while (true)
        {
            var running = Volatile.Read(ref uploadWriters);
            if (running >= UploadWriters || pendingUploads.IsEmpty)
                return;
            if (Interlocked.CompareExchange(ref uploadWriters, running + 1, running) != running)
                continue;
            Tracked(Task.Run(WriteUploadsWhileQueuedAsync));
            return;
        }
    }

    // a writer's task, known until it ends (a store being closed waits for the writers)
    private Task Tracked(Task task)
    {
        lock (uploadWriterTasks)
            uploadWriterTasks.Add(task);
        _ = task.ContinueWith(done =>
        {
            lock (uploadWriterTasks)
                uploadWriterTasks.Remove(done);
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return task;
    }

    private async Task WriteUploadsWhileQueuedAsync()
    {
        try
        {
            while (TakeBatch() is { Count: > 0 } batch)
                await WriteBatchAsync(batch);
        }
        finally
        {
            Interlocked.Decrement(ref uploadWriters);
        }
        // an upload queued between the last empty look and the decrement above has nobody writing it yet
        StartUploadWriter();
    }

    private List<PendingUpload> TakeBatch()
    {
        var batch = new List<PendingUpload>();
        long chars = 0;
        while (batch.Count < MaxBatchUploads && pendingUploads.TryPeek(out var next)
               && (batch.Count == 0 || chars + next.Size <= MaxBatchChars) && pendingUploads.TryDequeue(out next))
        {
            batch.Add(next);
            chars += next.Size;
        }
        return batch;
    }

    private async Task WriteBatchAsync(List<PendingUpload> batch)
    {
        long[] times;
        try
        {
            times = await WriteUploadsAsync(batch);
        }
        catch (Exception e) when (batch.Count > 1)
        {
            // one bad upload, a lost connection or a deadlock: nothing of the batch was committed. Each upload is
            // written again alone, so only the ones that fail by themselves fail.
            LogBatchFailure(batch.Count, e);
            foreach (var upload in batch)
            {
                try
                {
                    upload.Done.TrySetResult((await WriteUploadsAsync([upload]))[0]);
                }
                catch (Exception alone)
                {
                    upload.Done.TrySetException(AsStoreFailure(alone));
                }
            }
            return;
        }
        catch (Exception e)
        {
            batch[0].Done.TrySetException(AsStoreFailure(e));
            return;
        }
        for (var i = 0; i < batch.Count; i++)
            batch[i].Done.TrySetResult(times[i]);
    }

    /// <summary>Where a failed batch is told (the host logs it; a test may listen).</summary>
    internal Action<string>? Warn { get; set; }

    private void LogBatchFailure(int count, Exception e) =>
        Warn?.Invoke($"a batch of {count} uploads failed ({e.GetType().Name}: {e.Message}); each is written again alone");

    private static Exception AsStoreFailure(Exception e) => e is StoreUnavailableException || !IsStoreFailure(e)
        ? e
        : new StoreUnavailableException("the services database failed: " + e.GetType().Name, e);

    /// <summary>The batch in one transaction, committed before this returns; each upload's kept time in order.</summary>
    private async Task<long[]> WriteUploadsAsync(List<PendingUpload> batch)
    {
        if (BeforeUploadBatch is { } before)
            await before(batch);
        Interlocked.Increment(ref uploadBatches);
        Interlocked.Add(ref uploadsBatched, batch.Count);
        OnUploadBatch?.Invoke(batch.Count);
        return await WriteUploadBatchAsync(batch, CancellationToken.None);
    }

    /// <summary>
    /// Writes the batch in one transaction and commits it: each upload's sighting and archive, in the order they came
    /// (a player's two uploads in one batch end as the later one). Throws, having committed nothing, when any fails.
    /// </summary>
    protected virtual async Task<long[]> WriteUploadBatchAsync(IReadOnlyList<PendingUpload> batch, CancellationToken ct)
    {
        using var writer = await EnterWriterAsync(ct);
        var c = await OpenWriterAsync(ct);
        var failed = true;
        try
        {
            var times = await WriteUploadRowsAsync(c, batch, ct);
            failed = false;
            return times;
        }
        finally
        {
            await ReleaseWriterAsync(c, failed);
        }
    }

    private async Task<long[]> WriteUploadRowsAsync(DbConnection c, IReadOnlyList<PendingUpload> batch, CancellationToken ct)
    {
        await using var tx = await BeginWriteAsync(c, ct);
        // one command of each kind for the whole batch: its statement is compiled once and bound anew per upload
        await using var touch = Command(c, tx, TouchPlayerSql, [("p", ""), ("t", 0L)]);
        await using var put = Command(c, tx, PutArchiveSql, ArchiveArgs("", 0, new StoredArchive("", "", "", 0, "")));
        var times = new long[batch.Count];
        for (var i = 0; i < batch.Count; i++)
        {
            var u = batch[i];
            BeforeUploadRow?.Invoke(u);
            Bind(touch, ("p", u.PlayerId), ("t", u.Now));
            await touch.ExecuteNonQueryAsync(ct);
            if (u.ProgressUtf8 is { } bytes && TryPutArchiveUtf8(c, u, bytes, out var kept))
            {
                times[i] = kept;
                continue;
            }
            Bind(put, ArchiveArgs(u.PlayerId, u.Source, u.Archive));
            if (u.ProgressUtf8 is { } utf8)
            {
                // the body's own bytes, bound as they lie (SQLite copies them); the statement stores them as text (CAST)
                put.Parameters["@g"].Value = utf8;
                put.Parameters["@g"].DbType = System.Data.DbType.Binary;
            }
            else
            {
                put.Parameters["@g"].DbType = System.Data.DbType.String;
            }
            times[i] = ToLong(await put.ExecuteScalarAsync(ct));
        }
        BeforeUploadCommit?.Invoke(batch);
        await tx.CommitAsync(ct);
        return times;
    }

    /// <summary>
    /// The archive's write (<see cref="PutArchiveSql"/>) with the progress's UTF-8 bytes bound where they lie, where the
    /// backend can: false leaves it to the command. Inside the batch's transaction; throws as the command would.
    /// </summary>
    protected virtual bool TryPutArchiveUtf8(DbConnection c, PendingUpload upload, ReadOnlyMemory<byte> progressUtf8, out long time)
    {
        time = 0;
        return false;
    }

    /// <summary>New values for a command's parameters, by name.</summary>
    protected static void Bind(DbCommand cmd, params (string Name, object? Value)[] args)
    {
        foreach (var (name, value) in args)
            cmd.Parameters["@" + name].Value = value switch
            {
                null => DBNull.Value,
                int i => (long)i,
                bool b => b ? 1L : 0L,
                _ => value,
            };
    }

    protected static long ToLong(object? value) =>
        value is null or DBNull ? 0 : Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Waits for the uploads being written (a store being closed answers the ones it took).</summary>
    protected async Task DrainUploadsAsync()
    {
        Task[] writing;
        lock (uploadWriterTasks)
            writing = [.. uploadWriterTasks];
        try
        {
            await Task.WhenAll(writing);
        }
        catch (Exception)
        {
            // each upload's own task carries its failure
        }
    }
}
