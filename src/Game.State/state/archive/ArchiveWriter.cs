using System.Buffers;
using Garrow.Engine;
using Garrow.Engine.Storage;

namespace IdleGarrow.State;

/// <summary>
/// The one thread that writes the per-frame saves. The main thread encodes the dirty models' records at the frame's
/// end and hands the bytes over (<see cref="Queue(IManagedModel?, string, byte[], int, bool)"/>, then <see cref="Commit()"/>); the writer runs the crash-safe
/// transaction (temporary files, flush, renames, markers) for everything handed over since its last one, in order.
/// A newer snapshot of a model replaces one that still waits, so a model is never written older after newer.
/// What each write came to (and the transaction's events) waits for the main thread, which takes it back with
/// <see cref="TryTakeResult"/> and <see cref="PumpEvents"/>: the game's state is only ever touched on its own thread.
/// </summary>
internal sealed class ArchiveWriter : IDisposable
{
    private const string log_tag = "[ArchiveWriter] ";

    private readonly object gate = new();
    // the pool the host's models rent their buffers from, taken on the main thread that makes the writer
    private readonly ArrayPool<byte> pool = SaveBufferPool.Current;
    private readonly ArchiveTransaction transaction;
    private readonly QueuedReporter reporter;
    // PERF: the lists swap between the main thread and the writer, so a steady run allocates nothing
    private List<Job> waiting = new(8);
    private List<Job> committed = new(8);
    private List<Job> writing = new(8);
    private List<WriteResult> results = new(8);
    private List<WriteResult> taken = new(8);
    private int takenAt;
    private readonly List<SaveEntry> entries = new(8);
    private readonly List<string> failedNames = new(4);
    // jobs that run on this thread once the commits made before them are written (the cloud upload's packing)
    private readonly List<(long afterCommit, Action run)> jobs = new(2);
    private long commitCount;
    // a snapshot replaced a committed one in place and took the next commit's number, which no commit has made yet
    private bool replacedCommitted;
    private long writtenCommits;
    private Thread? thread;
    private bool busy;
    private bool stopping;
    private int holds;
    // a whole commit (the level change's save) is written all or nothing: no file leaves its transaction
    private bool wholeCommitted;
    private bool writingWhole;

    // the model loads' set-asides: a transaction waits for them, so a damaged file is kept before a new one replaces it
    private readonly OrderedWrites? before;

    public ArchiveWriter(IArchiveFileSystem fs, string rootPath, long writeReserveBytes, Action<QueuedEvent> dispatch, OrderedWrites? before = null)
    {
        this.before = before;
        FileSystem = fs;
        RootPath = rootPath;
        reporter = new QueuedReporter(dispatch);
        this.writeReserveBytes = writeReserveBytes;
        transaction = new ArchiveTransaction(fs, rootPath, reporter) { WriteReserveBytes = writeReserveBytes, KeepChecksums = true };
    }

    /// <summary>The file system the writer writes through.</summary>
    public IArchiveFileSystem FileSystem { get; }

    /// <summary>The working folder it was made for, as given.</summary>
    public string RootPath { get; }

    /// <summary>When set, each transaction step logs its start and end.</summary>
    public bool LogSaveDetail
    {
        get => transaction.LogSaveDetail;
        set => transaction.LogSaveDetail = value;
    }

    /// <summary>The room each file needs beyond its bytes (the settings' reserve, read again at every hand-over).</summary>
    public long WriteReserveBytes
    {
        get => Volatile.Read(ref writeReserveBytes);
        set => Volatile.Write(ref writeReserveBytes, value);
    }

    private long writeReserveBytes;

    /// <summary>True while nothing waits to be written and no transaction runs.</summary>
    public bool IsIdle
    {
        get
        {
            lock (gate)
                return !busy && committed.Count == 0 && waiting.Count == 0 && jobs.Count == 0;
        }
    }

    /// <summary>
    /// Hands one model's bytes over (main thread). A snapshot of the same file that has not been taken by the
    /// writer yet is replaced. The writer sees it after the next <see cref="Commit()"/>.
    /// </summary>
    public void Queue(IManagedModel? model, string fileName, byte[] bytes) => Queue(model, fileName, bytes, bytes.Length, pooled: false);

    /// <summary>
    /// As <see cref="Queue(IManagedModel?, string, byte[])"/> for the first <paramref name="length"/> bytes of a
    /// buffer; a <paramref name="pooled"/> buffer goes back to the save's pool (<see cref="SaveBufferPool"/>) once written or replaced.
    /// </summary>
    public void Queue(IManagedModel? model, string fileName, byte[] bytes, int length, bool pooled)
    {
        var job = new Job(model, fileName, bytes, length, pooled);
        lock (gate)
        {
            if (Replace(waiting, job))
                return;
            // a snapshot replacing a committed one belongs to the next commit: it lands after a job handed over before
            // it. One that a job waits for (a folder copy handed over after it) is never replaced: the job must find it
            // on the disk, so the newer snapshot waits for the next commit and lands after the job.
            var at = LastIndexOf(committed, fileName);
            if (at >= 0 && !JobWaitsFor(committed[at].CommitNo))
            {
                GiveBack(committed[at]);
                committed[at] = job with { CommitNo = commitCount + 1 };
                // the next commit holds it even when nothing else waits: a job handed over after it counts it in
                replacedCommitted = true;
                return;
            }
            waiting.Add(job);
        }
    }

    /// <summary>Lets the writer take what was queued since the last commit: one frame's models go in one transaction.</summary>
    public void Commit() => Commit(whole: false);

    /// <summary>
    /// As <see cref="Commit()"/>; a <paramref name="whole"/> commit lands all or nothing: a file that cannot be
    /// written undoes the transaction instead of leaving it, so the others never land without it (the level change:
    /// a start must find one level's records, never both). It joins whatever is committed and not yet written.
    /// </summary>
    public void Commit(bool whole)
    {
        lock (gate)
        {
            if (waiting.Count == 0 && !replacedCommitted)
                return;
            replacedCommitted = false;
            wholeCommitted |= whole;
            commitCount++;
            for (var i = 0; i < waiting.Count; i++)
                committed.Add(waiting[i] with { CommitNo = commitCount });
            waiting.Clear();
            EnsureThread();
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>
    /// Runs <paramref name="job"/> on the writer thread once everything handed over before it (this frame's models
    /// included: they are committed first) has been written or has failed, between two transactions, so it reads the
    /// folder exactly as the last transaction left it and never beside one. The job reports its own outcome; one that
    /// throws is logged.
    /// </summary>
    public void RunAfterWrites(Action job)
    {
        Commit();
        lock (gate)
        {
            jobs.Add((commitCount, job));
            EnsureThread();
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Waits until everything handed over has been written (or has failed). Main thread: the level change, a read of the folder, the exit.</summary>
    public void Flush() => Flush(Timeout.Infinite);

    /// <summary>
    /// As <see cref="Flush()"/>, for at most <paramref name="limitMs"/> (the exit's bound; <see cref="Timeout.Infinite"/>
    /// for no bound). False when writes were still pending at the bound.
    /// </summary>
    public bool Flush(int limitMs)
    {
        Commit();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        lock (gate)
        {
            while ((busy || committed.Count > 0 || jobs.Count > 0) && thread is not null && thread.IsAlive)
            {
                if (limitMs != Timeout.Infinite && clock.ElapsedMilliseconds >= limitMs)
                    return false;
                Monitor.Wait(gate, 100);
            }
        }
        return true;
    }

    /// <summary>
    /// Whether a write of <paramref name="fileName"/> waits or runs, or a job that may touch any file of the folder
    /// (a folder copy, the recovery) has not run yet: a reader of that file must wait for it (<see cref="Flush()"/>)
    /// to see the written state.
    /// </summary>
    public bool IsPending(string fileName)
    {
        lock (gate)
        {
            if (jobs.Count > 0 || (busy && writing.Count == 0))
                return true;
            return Has(waiting, fileName) || Has(committed, fileName) || Has(writing, fileName);
        }
    }

    /// <summary>The names of the files handed over and not yet written, for the exit's log line.</summary>
    public List<string> PendingNames()
    {
        var names = new List<string>();
        lock (gate)
        {
            foreach (var list in new[] { writing, committed, waiting })
            {
                foreach (var job in list)
                    names.Add(job.FileName);
            }
            if (jobs.Count > 0)
                names.Add(jobs.Count + " folder job(s)");
        }
        return names;
    }

    /// <summary>
    /// Runs <paramref name="then"/> on the main thread the next time it takes the writer's results (each frame's
    /// <see cref="PumpEvents"/>, or a <see cref="Flush()"/> followed by it): how a job on this thread tells its outcome.
    /// </summary>
    public void PostBack(Action then) => reporter.Post(then);

    /// <summary>
    /// Writes <paramref name="entries"/> as one transaction of their own, all or nothing, after everything handed
    /// over before (a job between two transactions), and posts the outcome back to the main thread
    /// (<see cref="PostBack"/>). The entries' buffers are the caller's and are not given back.
    /// </summary>
    public void WriteThen(List<SaveEntry> entries, Action<SaveOutcome> then)
    {
        RunAfterWrites(() =>
        {
            before?.WaitForWrites();
            transaction.WriteReserveBytes = WriteReserveBytes;
            SaveOutcome outcome;
            try
            {
                outcome = transaction.Save(entries);
            }
            catch (Exception e)
            {
                Log.Error(log_tag + "Could not write the save: " + e.Message);
                outcome = SaveOutcome.NotWritten;
            }
            reporter.Post(() => then(outcome));
        });
    }

    /// <summary>Runs the recovery of an interrupted transaction on this thread, before any transaction handed over after it; its events come back on the main thread.</summary>
    public void RecoverAfterWrites() => RunAfterWrites(() =>
    {
        before?.WaitForWrites();
        transaction.CheckAndHandleLastSave();
    });

    private static int LastIndexOf(List<Job> jobs, string fileName)
    {
        for (var i = jobs.Count - 1; i >= 0; i--)
        {
            if (string.Equals(jobs[i].FileName, fileName, StringComparison.Ordinal))
                return i;
        }
        return -1;
    }

    // whether a job handed over after commit number commitNo still waits to run (caller holds the gate)
    private bool JobWaitsFor(long commitNo)
    {
        for (var i = 0; i < jobs.Count; i++)
        {
            if (jobs[i].afterCommit >= commitNo)
                return true;
        }
        return false;
    }

    private static bool Has(List<Job> jobs, string fileName)
    {
        for (var i = 0; i < jobs.Count; i++)
        {
            if (string.Equals(jobs[i].FileName, fileName, StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    /// <summary>The next write the main thread has not heard of yet.</summary>
    public bool TryTakeResult(out WriteResult result)
    {
        if (takenAt >= taken.Count)
        {
            lock (gate)
            {
                if (results.Count == 0)
                {
                    result = default;
                    return false;
                }
                taken.Clear();
                (taken, results) = (results, taken);
            }
            takenAt = 0;
        }
        result = taken[takenAt];
        taken[takenAt++] = default;
        return true;
    }

    /// <summary>Sends the transaction events the writer raised since the last call, in order, on the calling (main) thread.</summary>
    public void PumpEvents() => reporter.Pump();

    /// <summary>True while a <see cref="Hold"/> handle is out.</summary>
    internal bool IsHeld
    {
        get
        {
            lock (gate)
                return holds > 0;
        }
    }

    /// <summary>Keeps the writer from starting a transaction until the returned handle is disposed (tests queue behind it).</summary>
    internal IDisposable Hold()
    {
        lock (gate)
            holds++;
        return new Holding(this);
    }

    /// <summary>Writes what is queued, then ends the thread.</summary>
    public void Dispose()
    {
        Flush();
        lock (gate)
        {
            stopping = true;
            Monitor.PulseAll(gate);
        }
        thread?.Join(5000);
        thread = null;
    }

    private bool Replace(List<Job> jobs, in Job job)
    {
        for (var i = 0; i < jobs.Count; i++)
        {
            if (string.Equals(jobs[i].FileName, job.FileName, StringComparison.Ordinal))
            {
                GiveBack(jobs[i]);
                jobs[i] = job;
                return true;
            }
        }
        return false;
    }

    private void GiveBack(in Job job)
    {
        if (!job.Pooled)
            return;
        try
        {
            pool.Return(job.Bytes);
        }
        catch (ArgumentException e)
        {
            // a buffer the pool never lent (a model that said "pooled" of its own array): dropped, not fatal; on the
            // writer's own thread an exception let out would end the process
            Log.Error(log_tag + "a save buffer of " + job.FileName + " was not the pool's and is dropped: " + e.Message);
        }
    }

    private void EnsureThread()
    {
        if (thread is not null && thread.IsAlive)
            return;
        stopping = false;
        thread = new Thread(Run) { IsBackground = true, Name = "Save writer" };
        thread.Start();
    }

    private void Run()
    {
        while (true)
        {
            Action? job = null;
            lock (gate)
            {
                while (!stopping && ((committed.Count == 0 && jobs.Count == 0) || holds > 0))
                    Monitor.Wait(gate);
                if (committed.Count == 0 && jobs.Count == 0)
                    return;
                // a job waits for the commits made before it; later ones may wait for the job
                if (jobs.Count > 0 && jobs[0].afterCommit <= writtenCommits)
                {
                    job = jobs[0].run;
                    jobs.RemoveAt(0);
                }
                else
                {
                    // everything committed, except what was committed after the next job: that waits for the job
                    var limit = jobs.Count > 0 ? jobs[0].afterCommit : long.MaxValue;
                    if (limit == long.MaxValue)
                    {
                        (writing, committed) = (committed, writing);
                    }
                    else
                    {
                        var kept = 0;
                        for (var i = 0; i < committed.Count; i++)
                        {
                            if (committed[i].CommitNo <= limit)
                                writing.Add(committed[i]);
                            else
                                committed[kept++] = committed[i];
                        }
                        committed.RemoveRange(kept, committed.Count - kept);
                    }
                    writingWhole = wholeCommitted;
                    wholeCommitted = false;
                    writtenCommits = Math.Min(commitCount, limit);
                }
                busy = true;
            }
            try
            {
                if (job is not null)
                    RunJob(job);
                else if (writing.Count > 0)
                    Write();
            }
            catch (Exception e)
            {
                // this is a thread of its own: nothing may leave it, or the process ends with it and the saves after
                // this one are never written
                Log.Error(log_tag + "the writer's step failed; it goes on with the next: " + e);
            }
            lock (gate)
            {
                writing.Clear();
                busy = false;
                Monitor.PulseAll(gate);
            }
        }
    }

    private static void RunJob(Action job)
    {
        try
        {
            job();
        }
        catch (Exception e)
        {
            Log.Error(log_tag + "a job after the writes failed: " + e.Message);
        }
    }

    private void Write()
    {
        entries.Clear();
        failedNames.Clear();
        for (var i = 0; i < writing.Count; i++)
            entries.Add(new SaveEntry(writing[i].FileName, writing[i].Bytes, writing[i].Length));
        SaveOutcome outcome;
        try
        {
            before?.WaitForWrites();
            transaction.WriteReserveBytes = WriteReserveBytes;
            outcome = transaction.Save(entries, writingWhole ? null : failedNames);
        }
        catch (Exception e)
        {
            // the disk failing outright: nothing of this set is known to have landed, so every model tries again
            Log.Error(log_tag + "Could not write the save: " + e.Message);
            outcome = SaveOutcome.NotWritten;
        }
        lock (gate)
        {
            for (var i = 0; i < writing.Count; i++)
            {
                var job = writing[i];
                var written = outcome == SaveOutcome.Written && !failedNames.Contains(job.FileName);
                results.Add(new WriteResult(job.Model, job.FileName, written));
                GiveBack(job);
            }
        }
        entries.Clear();
    }

    private readonly record struct Job(IManagedModel? Model, string FileName, byte[] Bytes, int Length, bool Pooled, long CommitNo = 0);

    private sealed class Holding(ArchiveWriter writer) : IDisposable
    {
        private bool done;

        public void Dispose()
        {
            if (done)
                return;
            done = true;
            lock (writer.gate)
            {
                writer.holds--;
                Monitor.PulseAll(writer.gate);
            }
        }
    }

    // the transaction reports from the writer thread; its events wait here for the main thread
    private sealed class QueuedReporter(Action<QueuedEvent> dispatch) : IArchiveReporter
    {
        private readonly object gate = new();
        private List<QueuedEvent> queued = new(16);
        private List<QueuedEvent> sending = new(16);

        public void Succeeded(SaveArchiveSucceedEvent e) => Add(new QueuedEvent(e));
        public void Failed(SaveArchiveFailedEvent e) => Add(new QueuedEvent(e));
        public void Step(SaveArchiveTestEvent e) => Add(new QueuedEvent(e));
        public void Invalid(InvalidArchiveEvent e) => Add(new QueuedEvent(e));
        public void Post(Action then) => Add(new QueuedEvent(then));

        private void Add(QueuedEvent e)
        {
            lock (gate)
                queued.Add(e);
        }

        // main thread only; a posted outcome that flushes the writer again (an account flow's forced save) pumps from
        // inside a pump: the inner call leaves the rest to the outer loop, which goes on until nothing is queued
        private bool pumping;

        public void Pump()
        {
            if (pumping)
                return;
            pumping = true;
            try
            {
                while (true)
                {
                    lock (gate)
                    {
                        if (queued.Count == 0)
                            return;
                        (sending, queued) = (queued, sending);
                    }
                    try
                    {
                        for (var i = 0; i < sending.Count; i++)
                        {
                            if (sending[i].Then is { } then)
                                RunPosted(then);
                            else
                                dispatch(sending[i]);
                        }
                    }
                    finally
                    {
                        sending.Clear();
                    }
                }
            }
            finally
            {
                pumping = false;
            }
        }

        private static void RunPosted(Action then)
        {
            try
            {
                then();
            }
            catch (Exception e)
            {
                Log.Error(log_tag + "the outcome of a write could not be taken: " + e.Message);
            }
        }
    }
}

/// <summary>What one model's handed-over write came to: written means its new bytes are its regular file.</summary>
internal readonly record struct WriteResult(IManagedModel? Model, string FileName, bool Written);

/// <summary>One transaction event raised on the writer thread, sent again on the main thread.</summary>
internal readonly struct QueuedEvent
{
    public readonly int Kind;
    public readonly SaveArchiveSucceedEvent Succeeded;
    public readonly SaveArchiveFailedEvent Failed;
    public readonly SaveArchiveTestEvent Step;
    public readonly InvalidArchiveEvent Invalid;
    // a job's outcome handed back to the main thread
    public readonly Action? Then;

    public QueuedEvent(SaveArchiveSucceedEvent e) { Kind = 0; Succeeded = e; }
    public QueuedEvent(SaveArchiveFailedEvent e) { Kind = 1; Failed = e; }
    public QueuedEvent(SaveArchiveTestEvent e) { Kind = 2; Step = e; }
    public QueuedEvent(InvalidArchiveEvent e) { Kind = 3; Invalid = e; }
    public QueuedEvent(Action then) { Kind = 4; Then = then; }
}
