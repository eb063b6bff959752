using Garrow.Engine;
using Garrow.Engine.Storage;
using Keelwork;

namespace IdleGarrow.Analytics;

/// <summary>
/// Makes tracked events durable and orders their upload. Two memory queues by priority are written in batches of at
/// most 50 events to numbered files under "QWSaveData/HighPriority" and "QWSaveData/NormalPriority"; the runtime is
/// handed the next batch (high first), a failed high batch is resent from memory up to three times, and a batch
/// file goes once the server has taken it. Files older than 7 days go at start-up.
/// <para>
/// A batch is encoded and written off the frame (a temporary file, flushed, then renamed, so a kill never leaves
/// half a batch under a batch name); the queue, the file list and the counter change only when the write has
/// posted its result back to the main thread, in order, with one write per priority in flight. A pause or quit
/// writes at once. Batch files are deleted on the same worker (a sent batch, a damaged or stale one, a leftover
/// temporary file): the list changes on the main thread at once, the file goes after the writes before it.
/// </para>
/// </summary>
public sealed class QuorvaneModel : AbstractModel
{
    public const string HighFolderName = "QWSaveData/HighPriority";
    public const string NormalFolderName = "QWSaveData/NormalPriority";
    public const string CurrentHighPriorityFileIndex = "currentHighPriorityFileIndex";
    public const string CurrentNormalPriorityFileIndex = "currentNormalPriorityFileIndex";
    public const int MaxSyncAttemptsLimit = 3;
    private const string TempExtension = ".tmp";

    private readonly int maxSingleRequestEventsCount;
    private readonly Lane high;
    private readonly Lane normal;
    private readonly Func<PreferenceStore> prefs;
    private readonly Func<DateTime> localNow;
    private int highPriorityEventSyncAttempts;
    private bool isResync;
    private int syncingMessageBatchIndex;
    private bool syncingHigh;
    private QuorvaneMessage reusableMessage = new();

    /// <summary>A model over the persistent data folder (or <paramref name="root"/>), with batches of at most <paramref name="batchLimit"/> events.</summary>
    public QuorvaneModel(int batchLimit = 50, string? root = null, Func<PreferenceStore>? prefs = null, Func<DateTime>? localNow = null)
    {
        maxSingleRequestEventsCount = batchLimit;
        var folder = root ?? AppStorage.PersistentDataPath;
        high = new Lane(Path.Combine(folder, HighFolderName), CurrentHighPriorityFileIndex, true);
        normal = new Lane(Path.Combine(folder, NormalFolderName), CurrentNormalPriorityFileIndex, false);
        this.prefs = prefs ?? (static () => Preferences.Store);
        this.localNow = localNow ?? (static () => DateTime.Now);
    }

    /// <summary>True while the runtime's native SDK is ready: a batch written then carries the resolved uid.</summary>
    public Func<bool> IsSdkReady { get; set; } = static () => false;

    /// <summary>
    /// Where a batch write runs: unless set, on its lane's own ordered worker (one write at a time per folder, in the
    /// order handed over, each listed in <see cref="PendingWrites"/> so the quit waits for it); tests run them inline
    /// or hold them.
    /// </summary>
    public Action<Action>? RunOffFrame { get; set; }

    /// <summary>Told the path of each batch file just before it is written, on the thread that writes it (tests).</summary>
    internal Action<string>? WriteProbe { get; set; }

    /// <summary>Told the path of each batch file just before it is deleted, on the thread that deletes it (tests).</summary>
    internal Action<string>? DeleteProbe { get; set; }

    /// <summary>How a finished write gets back to the main thread (the engine's post when it runs).</summary>
    public Action<Action> PostBack { get; set; } = static action =>
    {
        if (EngineRuntime.CurrentOrNull is { } runtime)
            runtime.Post(action);
        else
            action();
    };

    public QuorvaneMessage ReusableMessage => reusableMessage;

    public int GetHighPriorityEventsCountInMemory() => high.Queue.Count;

    public int GetNormalPriorityEventsCountInMemory() => normal.Queue.Count;

    public int GetHighPriorityFilesCount() => high.Indexes.Count;

    public int GetNormalPriorityFilesCount() => normal.Indexes.Count;

    /// <summary>The high queue (the runtime checks it for a waiting archive-exception event).</summary>
    public EventRing HighQueue => high.Queue;

    public bool IsWriting => high.Writing || normal.Writing;

    public string GetUid() => reusableMessage.Uid;

    public void SetUid() => reusableMessage.SetUid();

    protected override void OnInit()
    {
        reusableMessage = new QuorvaneMessage();
        reusableMessage.Initialize();
        highPriorityEventSyncAttempts = 0;
        isResync = false;
        syncingMessageBatchIndex = 0;
        var store = prefs();
        foreach (var lane in new[] { high, normal })
        {
            lane.Counter = store.GetInt(lane.CounterKey, 1);
            LoadFolder(lane);
        }
    }

    protected override void OnReset()
    {
        foreach (var lane in new[] { high, normal })
        {
            lane.Queue.Clear();
            lane.Indexes.Clear();
            // a write still in flight belongs to the queue that was: its result changes nothing now
            lane.Generation++;
            lane.Writing = false;
            lane.InFlight = 0;
            lane.Kept = 0;
            lane.Reserved = 0;
        }
        highPriorityEventSyncAttempts = 0;
        isResync = false;
        syncingMessageBatchIndex = 0;
    }

    private void LoadFolder(Lane lane)
    {
        try
        {
            // the folder is made by the first batch write, on the lane's worker
            if (!Directory.Exists(lane.Folder))
                return;
            var threshold = localNow().AddDays(-7);
            var files = Directory.GetFiles(lane.Folder).Select(Path.GetFileName).OfType<string>().ToList();
            files.Sort(StringComparer.Ordinal);
            for (var i = files.Count - 1; i >= 0; i--)
            {
                var path = Path.Combine(lane.Folder, files[i]);
                // a write the process did not live to finish: its batch is still in no file
                if (files[i].EndsWith(TempExtension, StringComparison.Ordinal))
                {
                    DeleteOffFrame(lane, path);
                    files.RemoveAt(i);
                    continue;
                }
                // a batch file is written once, so its last write is its creation; one the worker cannot delete is
                // only left for the next start
                if (File.GetLastWriteTime(path) < threshold)
                {
                    DeleteOffFrame(lane, path);
                    files.RemoveAt(i);
                }
            }
            foreach (var name in files)
            {
                if (int.TryParse(name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n))
                {
                    lane.Indexes.AddLast(n);
                    // the files are the durable record of the numbers used: a counter the last run did not live to
                    // save never names a batch that is still waiting
                    lane.Counter = Math.Max(lane.Counter, n + 1);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LogError("[files] folder " + lane.Folder + " unreadable: " + e.Message);
        }
    }

    public void AddEventToMemory(QuorvaneEvent e)
    {
        if (QuorvaneSettings.Instance.logEnable)
            Log("[queue] " + e.ActionName + " " + e.Seq + "\n" + e.ToJson());
        switch (e.Priority)
        {
            case EnumEventPriority.Normal:
                normal.Queue.Add(e);
                break;
            case EnumEventPriority.High:
                high.Queue.Add(e);
                break;
        }
    }

    public void SaveMessageToDisk(bool processAll, bool now = false)
    {
        SaveHighPriorityMessageToDisk(now);
        if (processAll)
            SaveNormalPriorityMessageToDisk(now);
    }

    public void SaveHighPriorityMessageToDisk(bool now = false) => Save(high, now);

    public void SaveNormalPriorityMessageToDisk(bool now = false) => Save(normal, now);

    /// <summary>Everything in memory into files at once (a pause or a quit): batch after batch, on this thread.</summary>
    public void FlushAllNow()
    {
        foreach (var lane in new[] { high, normal })
        {
            var guard = 0;
            while (lane.Queue.Count > lane.Kept + lane.InFlight && guard++ < 1000)
            {
                if (!Save(lane, now: true))
                    break;
            }
        }
    }

    /// <summary>One batch from the head of the lane's queue into its next numbered file; false when nothing was written.</summary>
    private bool Save(Lane lane, bool now)
    {
        if (lane.Writing && !now)
            return false;
        var waiting = lane.Queue.Count - lane.Kept - lane.InFlight;
        if (waiting <= 0)
            return false;
        var k = Math.Min(waiting, maxSingleRequestEventsCount);
        var message = new QuorvaneMessage();
        message.Initialize();
        if (IsSdkReady())
            message.SetUid();
        for (var i = 0; i < k; i++)
            message.Events.Add(lane.Queue[lane.Kept + lane.InFlight + i]);
        message.IsHighPriority = lane.IsHigh;
        var number = lane.Counter + lane.Reserved;
        lane.Reserved++;
        lane.InFlight += k;
        var path = Path.Combine(lane.Folder, number.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // the disk check reads the frame and reports on the bus: on the main thread, before the write
        if (!VARNIX.IOSystem.CheckDisk(path))
        {
            if (lane.InFlight > k)
            {
                // batches ahead of it are still in flight: this one is not handed over at all and its events wait
                lane.InFlight -= k;
                lane.Reserved--;
                SendEvent(new QuorvaneIOEvent(VARNIX.IOSystem.DiskFullMessage));
                LogError((lane.IsHigh ? "[files] high-priority batch " : "[files] normal-priority batch ") + number + " not written: " + VARNIX.IOSystem.DiskFullMessage);
                return false;
            }
            Finish(lane, number, k, message, VARNIX.IOSystem.DiskFullMessage);
            return false;
        }
        // a pause or the quit (now) hands its batches over at once, one after another, without waiting for the one
        // before: the lane's worker writes them in order and the quit waits for them (bounded); the frame never writes
        lane.Writing = true;
        WriteOffFrame(lane, lane.Generation, path, number, k, message);
        return true;
    }

    /// <summary>
    /// Blocks until the batch writes handed over so far have ended, at most <paramref name="limitMs"/> (the quit);
    /// false, with one error naming the folders, when some were still running at the bound.
    /// </summary>
    public bool WaitForWrites(int limitMs)
    {
        Task[] last;
        lock (high)
            last = [high.Last, normal.Last];
        try
        {
            if (Task.WaitAll(last, limitMs))
                return true;
        }
        catch (AggregateException)
        {
            // every write ended; one that threw was logged by its worker. The quit goes on either way
            return true;
        }
        LogError($"[files] batch writes still running after {limitMs} ms at the quit, left to the disk: {high.Folder}, {normal.Folder}");
        return false;
    }

    // PERF: the closure lives in its own method, so a pass with nothing to write (every second) allocates nothing
    private void WriteOffFrame(Lane lane, int generation, string path, int number, int k, QuorvaneMessage message)
    {
        var probe = WriteProbe;
        void Work()
        {
            // whatever the write throws is this batch's failure and goes back like any other outcome: a batch whose
            // result never came back would hold its lane "writing" for good (no batch written again this run), and
            // an exception let out of a worker that is not the lane's own would end the process
            string? error;
            try
            {
                probe?.Invoke(path);
                error = Write(path, message);
            }
            catch (Exception e)
            {
                error = e.Message.Length > 0 ? e.Message : e.GetType().Name;
            }
            try
            {
                PostBack(() =>
                {
                    if (generation == lane.Generation)
                        Finish(lane, number, k, message, error);
                });
            }
            catch (Exception e)
            {
                Garrow.Engine.Log.Error("[QuorvaneModel] the outcome of batch " + path + " could not be handed back: " + e.Message);
            }
        }
        if (RunOffFrame is { } run)
        {
            run(Work);
            return;
        }
        var task = lane.Writes.Post(Path.GetFileName(path), Work);
        lock (high)
            lane.Last = task;
    }

    /// <summary>Encodes and writes a batch: a temporary file, flushed to the disk, then renamed to its number.</summary>
    private static string? Write(string path, QuorvaneMessage message)
    {
        try
        {
            var bytes = message.ToBytes();
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var temp = path + TempExtension;
            // worker-side: every batch is written on its lane's worker (or a test's RunOffFrame), the pause's and the
            // quit's too; the quit waits for them
#pragma warning disable RS0030
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
#pragma warning restore RS0030
            return null;
        }
        catch (Exception e)
        {
            return e.Message;
        }
    }

    private void Finish(Lane lane, int number, int count, QuorvaneMessage message, string? error)
    {
        lane.InFlight -= count;
        lane.Reserved--;
        lane.Writing = lane.InFlight > 0;
        if (error is null)
        {
            // the batches of a lane end in the order handed over: this one's events follow those a failed batch kept
            lane.Queue.RemoveRange(lane.Kept, count);
            lane.Indexes.AddLast(number);
            if (QuorvaneSettings.Instance.logEnable)
                Log((lane.IsHigh ? "[files] saved high-priority batch " : "[files] saved normal-priority batch ") + number + ", events " + string.Join(",", message.Events) + ", files now " + lane.Indexes.Count);
        }
        else
        {
            // its events stay at the head, ahead of the batches still in flight, and go into a later batch
            lane.Kept += count;
            SendEvent(new QuorvaneIOEvent(error));
            LogError((lane.IsHigh ? "[files] high-priority batch " : "[files] normal-priority batch ") + number + " not written: " + error);
        }
        // with nothing in flight the kept events are simply the head of what waits
        if (lane.InFlight == 0)
            lane.Kept = 0;
        // a failed number is never used again
        lane.Counter = Math.Max(lane.Counter, number + 1);
        // PERF: kept in memory and written with the next preference save (at the latest at the exit): a batch file is
        // the record of its own number (see LoadFolder), so the main thread does not wait on a flush per batch
        prefs().SetInt(lane.CounterKey, lane.Counter);
    }

    /// <summary>The next batch to upload, or none: a resend of the last one while it is owed, else the first high file, else the first normal file.</summary>
    public QuorvaneMessage? TryFetchMessageToSend()
    {
        if (isResync)
        {
            if (QuorvaneSettings.Instance.logEnable)
                Log("[send] resending the last batch, attempt " + highPriorityEventSyncAttempts);
            if (reusableMessage.Events.Count > 0)
                return reusableMessage;
            isResync = false;
        }
        reusableMessage.Reset();
        var batch = Fetch(high) ?? Fetch(normal);
        if (batch is null)
            return null;
        reusableMessage.CopyFrom(batch);
        if (reusableMessage.Events.Count == 0)
            return null;
        reusableMessage.Initialize();
        return reusableMessage;
    }

    private QuorvaneMessage? Fetch(Lane lane)
    {
        while (lane.Indexes.First is { } head)
        {
            var number = head.Value;
            var path = Path.Combine(lane.Folder, number.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (!File.Exists(path))
            {
                if (QuorvaneSettings.Instance.logEnable)
                    Log("[files] batch " + path + " is gone, dropped from the list");
                lane.Indexes.RemoveFirst();
                continue;
            }
            var bytes = VARNIX.IOSystem.ReadAllBytes(path, out var readError);
            if (bytes is null)
            {
                LogError("[files] batch " + path + " unreadable: " + readError?.Message);
                lane.Indexes.RemoveFirst();
                continue;
            }
            syncingMessageBatchIndex = number;
            syncingHigh = lane.IsHigh;
            var message = new QuorvaneMessage();
            try
            {
                message.FromBytes(bytes);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or System.Text.DecoderFallbackException)
            {
                LogError("[files] batch " + path + " damaged, deleted: " + e.Message);
                lane.Indexes.RemoveFirst();
                DeleteOffFrame(lane, path);
                continue;
            }
            if (message.Events.Count == 0)
            {
                lane.Indexes.RemoveFirst();
                DeleteOffFrame(lane, path);
                continue;
            }
            if (QuorvaneSettings.Instance.logEnable)
                Log("[files] loaded " + (lane.IsHigh ? "high" : "normal") + "-priority batch " + number + ", events " + string.Join(",", message.Events));
            return message;
        }
        return null;
    }

    /// <summary>A failed upload: resent from memory up to three times, then read again from its file.</summary>
    public void MarkMessageAsFailedToSync()
    {
        if (highPriorityEventSyncAttempts < MaxSyncAttemptsLimit)
        {
            highPriorityEventSyncAttempts++;
            isResync = true;
        }
        else
        {
            highPriorityEventSyncAttempts = 0;
            isResync = false;
        }
    }

    /// <summary>A batch the server took: its file goes (when it cannot be deleted it stays listed and is sent again).</summary>
    public void RemoveSentEventsFromDisk(QuorvaneMessage? message)
    {
        isResync = false;
        if (message is null || message.Events.Count == 0)
            return;
        var lane = syncingHigh ? high : normal;
        var path = Path.Combine(lane.Folder, syncingMessageBatchIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
        lane.Indexes.Remove(syncingMessageBatchIndex);
        DeleteOffFrame(lane, path, syncingMessageBatchIndex);
        if (lane.IsHigh)
        {
            highPriorityEventSyncAttempts = 0;
            if (QuorvaneSettings.Instance.logEnable)
                Log("[files] deleted high-priority batch " + syncingMessageBatchIndex + ", " + lane.Indexes.Count + " left");
        }
        message.Reset();
    }

    private static bool TryDelete(string path) => VARNIX.IOSystem.SafeDeleteFile(path, out _);

    /// <summary>
    /// Deletes a batch file on the lane's worker, after the writes handed over before it (the frame never waits on
    /// the disk for it). A sent batch (<paramref name="relist"/> its number) that cannot be deleted is listed again
    /// at the head, on the main thread, so it is sent again as before; other files are left to the next start.
    /// </summary>
    private void DeleteOffFrame(Lane lane, string path, int? relist = null)
    {
        var generation = lane.Generation;
        var probe = DeleteProbe;
        void Work()
        {
            var deleted = false;
            try
            {
                probe?.Invoke(path);
                deleted = TryDelete(path);
            }
            catch (Exception e)
            {
                Garrow.Engine.Log.Error("[QuorvaneModel] batch file " + path + " not deleted: " + e.Message);
            }
            if (deleted || relist is not { } number)
                return;
            try
            {
                PostBack(() =>
                {
                    if (generation == lane.Generation && !lane.Indexes.Contains(number))
                        lane.Indexes.AddFirst(number);
                });
            }
            catch (Exception e)
            {
                Garrow.Engine.Log.Error("[QuorvaneModel] the failed delete of " + path + " could not be handed back: " + e.Message);
            }
        }
        if (RunOffFrame is { } run)
        {
            run(Work);
            return;
        }
        var task = lane.Writes.Post(Path.GetFileName(path) + " (delete)", Work);
        lock (high)
            lane.Last = task;
    }

    private sealed class Lane(string folder, string counterKey, bool isHigh)
    {
        public string Folder { get; } = folder;

        public string CounterKey { get; } = counterKey;

        public bool IsHigh { get; } = isHigh;

        public EventRing Queue { get; } = new();

        public LinkedList<int> Indexes { get; } = new();

        public int Counter;

        /// <summary>Numbers taken by writes that have not finished.</summary>
        public int Reserved;

        /// <summary>Events at the head of the queue that a write in flight holds.</summary>
        public int InFlight;

        /// <summary>Events at the head of the queue that failed writes kept while later batches were still in flight.</summary>
        public int Kept;

        public bool Writing;

        public int Generation;

        /// <summary>The lane's batch writes, one at a time in the order handed over (two never race in one folder).</summary>
        public OrderedWrites Writes { get; } = new("analytics batch " + (isHigh ? "high" : "normal"));

        /// <summary>The last write handed to <see cref="Writes"/> (the quit waits for it).</summary>
        public Task Last = Task.CompletedTask;
    }
}
