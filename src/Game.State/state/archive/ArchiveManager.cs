using Garrow.Engine;
using Garrow.Engine.Storage;
using Keelwork;

namespace IdleGarrow.State;

/// <summary>
/// The save archive: keeps every state model as one file in the working folder (persistent data folder + "/" +
/// <see cref="ArchiveDataSetting.WorkingFolderName"/> + "/") and writes any set of them as one crash-safe transaction,
/// reporting each outcome as a container event; recovers an interrupted transaction at start-up; packs the whole
/// archive for the archive server and unpacks a downloaded one (see the partial files).
/// </summary>
public partial class ArchiveManager : AbstractSystem, IArchiveReporter
{
    private static readonly object gate = new();
    // the save folder's state is the host's (see HostScope): each test's own when several share the process
    private static readonly HostValue<ArchiveManager?> instance = new(null);
    private static readonly HostValue<IArchiveFileSystem> fileSystem = new(PhysicalArchiveFileSystem.Instance);
    private static readonly HostValue<string?> rootPath = new(null);
    private static readonly HostValue<string?> persistentDataPath = new(null);
    private static readonly HostValue<ArchiveTransaction?> recovery = new(null);
    private static readonly HostValue<int> preSaveFrameCount = new(~120);

    // PERF: one list reused for every request; a request is built and written within one call
    private readonly List<SaveEntry> entries = new(4);
    private readonly List<IManagedModel> single = new(1);
    private readonly List<string> failedNames = new();
    private ArchiveTransaction? transaction;
    private ArchiveWriter? writer;
    private HostLoopSystem? hostLoop;
    private long lastUploadDateTime;

    /// <summary>Whether save requests write; while off each request writes nothing and reports success with false.</summary>
    public bool isSaveEnabled = true;

    /// <summary>
    /// The tutorial guide's own hold on saving while a guide model runs: nothing is written until it is released,
    /// whatever <see cref="isSaveEnabled"/> says (an account switch turns that switch on and off on its own).
    /// </summary>
    public bool holdByGuide;

    /// <summary>Whether a save request writes now: saving switched on and no guide holding it.</summary>
    public bool SaveAllowed => isSaveEnabled && !holdByGuide;

    /// <summary>The file operations every archive file goes through; tests swap in one that fails on cue.</summary>
    public static IArchiveFileSystem FileSystem
    {
        get => fileSystem.Value;
        set
        {
            lock (gate)
            {
                fileSystem.Value = value;
                recovery.Value = null;
            }
        }
    }

    private static readonly HostValue<IPathProvider?> pathProviderValue = new(null);

    /// <summary>
    /// The path provider of the working folder, made on first read. The start-up root hands the same object to the
    /// preference and file utilities, so their files travel with the saves.
    /// </summary>
    public static IPathProvider pathProvider
    {
        get => pathProviderValue.Value ??= new ArchivePathProvider();
        set => pathProviderValue.Value = value;
    }

    /// <summary>The app's persistent data folder: the engine's, unless set (tests point it at a temporary folder).</summary>
    public static string PersistentDataPath
    {
        get => persistentDataPath.Value ??= DefaultPersistentDataPath();
        set
        {
            lock (gate)
            {
                persistentDataPath.Value = value.TrimEnd('/', '\\');
                rootPath.Value = null;
                recovery.Value = null;
            }
        }
    }

    /// <summary>
    /// The working folder, ending in "/". Asking for it touches no file: the folder is made by its first writer on
    /// that writer's thread (the save writer's transaction, the record file's write, the mail file's write), never
    /// by the thread that runs the frames.
    /// </summary>
    public static string RootPath =>
        rootPath.Value ??= PersistentDataPath + "/" + ArchiveDataSetting.Instance.WorkingFolderName + "/";

    public static string saveArchiveLockFilePath => RootPath + ArchiveTransaction.LockFileName;

    public static string saveArchiveSucceedFilePath => RootPath + ArchiveTransaction.SucceedFileName;

    /// <summary>The one archive system, once it is initialised.</summary>
    public static ArchiveManager? Instance => instance.Value;

    /// <summary>When set, each transaction step logs its start and end.</summary>
    public static bool logSaveDetail { get => logDetail.Value; set => logDetail.Value = value; }

    private static readonly HostValue<bool> logDetail = new(false);

    /// <summary>True when the variable is absent, or a value type's default.</summary>
    public static bool IsVariableEmpty(object? variable, Type type) =>
        variable is null || (type.IsValueType && variable.Equals(Activator.CreateInstance(type)));

    /// <summary>The "update_time" of the last archive server request built.</summary>
    public long LastUploadDateTime => lastUploadDateTime;

    /// <summary>
    /// Settles an interrupted transaction in the working folder once per folder, before anything reads a model
    /// file. Safe to call many times; the start-up swap and the first model load both call it.
    /// </summary>
    public static bool EnsureRecovered()
    {
        lock (gate)
        {
            if (recovery.Value is not null)
                return true;
            recovery.Value = new ArchiveTransaction(fileSystem.Value, RootPath, new LogOnlyReporter());
        }
        return recovery.Value.CheckAndHandleLastSave();
    }

    /// <summary>Settles the working folder now, whether or not it was settled before (the start-up swap calls it before and after it copies folders).</summary>
    public static bool RecoverNow()
    {
        ArchiveTransaction t;
        lock (gate)
            recovery.Value = t = new ArchiveTransaction(fileSystem.Value, RootPath, new LogOnlyReporter());
        return t.CheckAndHandleLastSave();
    }

    /// <summary>The part of a put-aside copy's name between the model file's name and its time.</summary>
    public const string CorruptInfix = ".corrupt-";

    /// <summary>How many put-aside copies of one model file are kept (the newest).</summary>
    public const int CorruptCopiesKept = 3;

    /// <summary>
    /// Deletes all but the newest <see cref="CorruptCopiesKept"/> put-aside copies ("&lt;file&gt;.corrupt-&lt;time&gt;")
    /// of each model file in a folder, so damaged files never pile up and slow every start-up copy. Never throws
    /// (a copy that cannot be deleted is logged and left). Returns how many were deleted.
    /// </summary>
    public static int PruneCorruptCopies(string folder) => PruneCorruptCopies(fileSystem.Value, folder);

    private static int PruneCorruptCopies(IArchiveFileSystem fs, string folder)
    {
        string[] copies;
        try
        {
            copies = fs.GetFiles(folder, "*" + CorruptInfix + "*");
        }
        catch (Exception e)
        {
            TaggedLog.Warning(nameof(ArchiveManager), "Could not list the copies of damaged saves: " + e.Message);
            return 0;
        }
        if (copies.Length <= CorruptCopiesKept)
            return 0;
        var deleted = 0;
        // the time in the name is yyyyMMddHHmmss, so the names of one file sort oldest first
        foreach (var group in copies.GroupBy(c => Path.GetFileName(c)[..Path.GetFileName(c).IndexOf(CorruptInfix, StringComparison.Ordinal)]))
        {
            foreach (var old in group.OrderByDescending(c => c, StringComparer.Ordinal).Skip(CorruptCopiesKept))
            {
                try
                {
                    fs.Delete(old);
                    deleted++;
                    TaggedLog.Info(nameof(ArchiveManager), "Deleted an old copy of a damaged save: " + Path.GetFileName(old));
                }
                catch (Exception e)
                {
                    TaggedLog.Warning(nameof(ArchiveManager), "Could not delete a copy of a damaged save: " + old + " " + e.Message);
                }
            }
        }
        return deleted;
    }

    // the writes a model's load hands over (a damaged file set aside), in order on a worker; every transaction and
    // every reader of the folder waits for them first
    private static readonly HostValue<OrderedWrites> sideWrites = HostValue.Made(static () => new OrderedWrites("the save folder:"));

    /// <summary>
    /// Renames a damaged model file aside on a worker, then drops the oldest put-aside copies of its folder. The
    /// damaged file stays under its name until then; the next transaction (on the writer thread or a main-thread
    /// save) and <see cref="WaitForSideWrites"/> wait for it, so a new record is never written before the old one is
    /// kept. A rename that fails is logged and the file is left as it is.
    /// </summary>
    public static Task SetAside(string path, string aside)
    {
        var fs = fileSystem.Value;
        var folder = Path.GetDirectoryName(path) ?? "";
        return sideWrites.Value.Post(Path.GetFileName(path), () =>
        {
            try
            {
                fs.Replace(path, aside);
            }
            catch (Exception e)
            {
                TaggedLog.Error(nameof(ArchiveManager), "Could not keep a copy of the save file: " + e.Message);
            }
            PruneCorruptCopies(fs, folder);
        });
    }

    /// <summary>Blocks until the set-asides handed over so far have ended.</summary>
    public static void WaitForSideWrites() => sideWrites.Value.WaitForWrites();

    /// <summary>The side writes of this host, for the writer thread to wait on.</summary>
    internal static OrderedWrites SideWrites => sideWrites.Value;

    /// <summary>Forgets the instance and the settled folder, so a test can start over.</summary>
    internal static void ResetStatics()
    {
        lock (gate)
        {
            instance.Value?.StopWriter();
            instance.Value = null;
            rootPath.Value = null;
            recovery.Value = null;
            fileSystem.Value = PhysicalArchiveFileSystem.Instance;
            Cipher = null;
            TimeoutOverride = null;
            pathProviderValue.Value = null;
            logSaveDetail = false;
        }
    }

    protected override void OnInit()
    {
        // one writer per working folder: an archive system made again (a restart in one process) takes over from
        // the last one once that one's queued writes have landed
        if (instance.Value is not null && !ReferenceEquals(instance.Value, this))
            instance.Value.StopWriter();
        instance.Value = this;
        var setting = ArchiveDataSetting.Instance;
        preSaveFrameCount.Value = ~setting.saveIntervalFrameCount;
        hostLoop = GetSystem<HostLoopSystem>();
        transaction = new ArchiveTransaction(fileSystem.Value, RootPath, this)
        {
            KeepChecksums = true,
            WriteReserveBytes = (long)setting.writeReserveKiB * 1024,
        };
        // the recovery runs on the writer thread ahead of every save; a read of a model file waits for it
        // (WaitForWritesOf), and its events come back on the main thread
        Writer.RecoverAfterWrites();
        lock (gate)
            recovery.Value ??= transaction;
    }

    protected override void OnReset()
    {
        var models = GetAllModels();
        foreach (var model in models)
            model.Reset();
    }

    /// <summary>The start-up recovery of an interrupted transaction.</summary>
    public virtual bool CheckAndHandleLastSave() => Transaction.CheckAndHandleLastSave();

    /// <summary>Every registered model that is kept as an archive file, in registration order.</summary>
    public List<IManagedModel> GetAllModels()
    {
        // read from the container each time: a model registered after the first call must not be left out of the
        // cloud archive or the reload
        var all = GetArchitecture().GetAllModels();
        var managed = new List<IManagedModel>(all.Count);
        foreach (var model in all)
        {
            if (model is IManagedModel m)
                managed.Add(m);
        }
        return managed;
    }

    /// <summary>A save request; its outcome is sent as events only.</summary>
    public virtual void Save(IReadOnlyList<IManagedModel>? models, IReadOnlyList<SaveEntry>? collectionModelSaveInfos, bool immediately) =>
        TrySave(models, collectionModelSaveInfos, immediately);

    /// <summary>
    /// A save request that also tells whether the new bytes reached the regular files. Saving off: nothing is
    /// written and <see cref="SaveArchiveSucceedEvent"/> with false is sent. Unless immediate, a request within
    /// <see cref="ArchiveDataSetting.saveIntervalFrameCount"/> frames of the last one fails as too fast. Both lists
    /// absent: every model. Never throws.
    /// </summary>
    public SaveOutcome TrySave(IReadOnlyList<IManagedModel>? models, IReadOnlyList<SaveEntry>? collectionModelSaveInfos, bool immediately) =>
        TrySave(models, collectionModelSaveInfos, immediately, null);

    /// <summary>
    /// As <see cref="TrySave(IReadOnlyList{IManagedModel}, IReadOnlyList{SaveEntry}, bool)"/>; with
    /// <paramref name="unserializable"/> given, a model whose record cannot be encoded is reported
    /// (<see cref="SaveArchiveFailedType.SerializeFailed"/>), listed there and left out, and the others are still
    /// written: one broken record must not hold back every other model saved in the same frame.
    /// </summary>
    public SaveOutcome TrySave(IReadOnlyList<IManagedModel>? models, IReadOnlyList<SaveEntry>? collectionModelSaveInfos, bool immediately,
        List<IManagedModel>? unserializable) =>
        TrySave(models, collectionModelSaveInfos, immediately, unserializable, null);

    /// <summary>
    /// As <see cref="TrySave(IReadOnlyList{IManagedModel}, IReadOnlyList{SaveEntry}, bool, List{IManagedModel})"/>;
    /// with <paramref name="unwritable"/> given, a model whose own file cannot be written (a full disk, a folder in
    /// its place) leaves the transaction and the others are written without it; without it the request lands all or
    /// nothing. The write runs on the writer thread: <see cref="SaveOutcome.Queued"/> when it was handed over, and
    /// each model's outcome comes back as a write result (<see cref="TryTakeWriteResult"/>) on a later frame.
    /// </summary>
    public SaveOutcome TrySave(IReadOnlyList<IManagedModel>? models, IReadOnlyList<SaveEntry>? collectionModelSaveInfos, bool immediately,
        List<IManagedModel>? unserializable, List<IManagedModel>? unwritable)
    {
        if (!SaveAllowed)
        {
            Log("Saving is off, reporting success without saving");
            SendEvent(new SaveArchiveSucceedEvent(false));
            return SaveOutcome.NotWritten;
        }

        var frame = CurrentFrame();
        var interval = ArchiveDataSetting.Instance.saveIntervalFrameCount;
        if (!immediately && frame - preSaveFrameCount.Value < interval)
        {
            var text = $"Too soon after the last save, not saving: last save at frame {preSaveFrameCount.Value}, {interval} frames ago";
            LogWarning(text);
            SendEvent(new SaveArchiveFailedEvent(SaveArchiveFailedType.SaveTooFast, new InvalidOperationException(text)));
            return SaveOutcome.NotWritten;
        }
        preSaveFrameCount.Value = frame;

        // the records are encoded here (the main thread owns the models); the writer thread writes them after
        // everything handed over before, so a forced save never runs beside a frame's and the newest bytes land last
        var w = Writer;
        var queued = false;
        try
        {
            if (models is null && collectionModelSaveInfos is null)
            {
                LogWarning("Saving everything at once: prefer saving only what changed");
                models = GetAllModels();
            }
            if (models is not null)
            {
                for (var i = 0; i < models.Count; i++)
                {
                    var model = models[i];
                    if (model.GetSerializer() is null)
                        continue;
                    byte[]? bytes;
                    try
                    {
                        bytes = model.ToBytes();
                    }
                    catch (Exception e) when (unserializable is not null)
                    {
                        LogError($"Could not serialize the save: {model.GetFileName()} {e.Message}");
                        SendEvent(new SaveArchiveFailedEvent(SaveArchiveFailedType.SerializeFailed, e));
                        unserializable.Add(model);
                        continue;
                    }
                    if (bytes is not null)
                    {
                        w.Queue(model, model.GetFileName(), bytes);
                        queued = true;
                    }
                }
            }
            if (collectionModelSaveInfos is not null)
            {
                for (var i = 0; i < collectionModelSaveInfos.Count; i++)
                {
                    var entry = collectionModelSaveInfos[i];
                    w.Queue(null, entry.FileName, entry.Bytes, entry.Count, pooled: false);
                    queued = true;
                }
            }
        }
        catch (Exception e)
        {
            LogError("Could not serialize the save: " + e.Message);
            SendEvent(new SaveArchiveFailedEvent(SaveArchiveFailedType.SerializeFailed, e));
            // what was queued before the failure is not committed: the next commit takes it with newer bytes or alone
            return SaveOutcome.NotWritten;
        }
        // without a list for the files that cannot be written, the request lands all or nothing, as one transaction
        w.Commit(whole: unwritable is null);
        return queued ? SaveOutcome.Queued : SaveOutcome.Written;
    }

    /// <summary>
    /// The immediate one-model save a state model asks for. Without an archive system (a model used before the
    /// game root registered it) nothing is written and the model stays marked.
    /// </summary>
    public static SaveOutcome SaveModel(IManagedModel model)
    {
        var archive = instance.Value;
        if (archive is null)
            return SaveOutcome.NotWritten;
        archive.single.Clear();
        archive.single.Add(model);
        return archive.TrySave(archive.single, null, immediately: true);
    }

    /// <summary>The immediate save of several models as one transaction (the dirty models of one frame).</summary>
    public static SaveOutcome SaveModels(IReadOnlyList<IManagedModel> models, List<IManagedModel>? unserializable = null, List<IManagedModel>? unwritable = null)
    {
        var archive = instance.Value;
        return archive is null ? SaveOutcome.NotWritten : archive.TrySave(models, null, immediately: true, unserializable, unwritable);
    }

    /// <summary>
    /// The per-frame save: encodes the models' records now (on the calling, main, thread) and hands the bytes to the
    /// writer thread, which writes them as one transaction. A model whose record cannot be encoded is reported,
    /// listed in <paramref name="unserializable"/> and left out. What each write came to is taken back with
    /// <see cref="TryTakeWriteResult"/>. False when nothing was handed over (saving off, or nothing to write).
    /// </summary>
    public bool QueueSave(IReadOnlyList<IManagedModel> models, List<IManagedModel> unserializable) => QueueSave(models, unserializable, whole: false);

    /// <summary>
    /// As <see cref="QueueSave(IReadOnlyList{IManagedModel}, List{IManagedModel})"/>; a <paramref name="whole"/> set
    /// lands all or nothing (a file that cannot be written undoes the whole transaction, see <see cref="ArchiveWriter.Commit(bool)"/>).
    /// </summary>
    public bool QueueSave(IReadOnlyList<IManagedModel> models, List<IManagedModel> unserializable, bool whole)
    {
        if (!SaveAllowed)
        {
            Log("Saving is off, reporting success without saving");
            SendEvent(new SaveArchiveSucceedEvent(false));
            return false;
        }
        preSaveFrameCount.Value = CurrentFrame();
        var w = Writer;
        var queued = false;
        for (var i = 0; i < models.Count; i++)
        {
            var model = models[i];
            if (model.GetSerializer() is null)
                continue;
            byte[]? bytes;
            int length;
            var pooled = false;
            try
            {
                // PERF: the state models encode into a pooled buffer, which the writer gives back once written
                if (model is IPooledEncoding encoder)
                {
                    if (!encoder.TryEncodePooled(out var buffer, out length))
                        continue;
                    bytes = buffer;
                    pooled = encoder.IsPooled;
                }
                else
                {
                    bytes = model.ToBytes();
                    length = bytes?.Length ?? 0;
                }
            }
            catch (Exception e)
            {
                LogError($"Could not serialize the save: {model.GetFileName()} {e.Message}");
                SendEvent(new SaveArchiveFailedEvent(SaveArchiveFailedType.SerializeFailed, e));
                unserializable.Add(model);
                continue;
            }
            if (bytes is null)
                continue;
            w.Queue(model, model.GetFileName(), bytes, length, pooled);
            queued = true;
        }
        w.Commit(whole);
        return queued;
    }

    /// <summary>The next handed-over write whose outcome the main thread has not taken yet; sends the writer's events first.</summary>
    internal bool TryTakeWriteResult(out WriteResult result)
    {
        writer?.PumpEvents();
        if (writer is not null)
            return writer.TryTakeResult(out result);
        result = default;
        return false;
    }

    /// <summary>Waits until the writer thread has written everything handed to it, then sends its events.</summary>
    public void FlushWrites()
    {
        WaitForSideWrites();
        if (writer is null)
            return;
        writer.Flush();
        writer.PumpEvents();
    }

    /// <summary>
    /// A reader of <paramref name="fileName"/> (a model's load, whether its file exists) calls this first: when a
    /// write of that file, or a job that may touch it (a folder copy, the recovery), is still with the writer, it
    /// waits for the writer, so the read sees the written state. Without anything pending it returns at once.
    /// </summary>
    public static void WaitForWritesOf(string fileName)
    {
        var w = instance.Value?.writer;
        if (w is null || !w.IsPending(fileName))
            return;
        w.Flush();
        // the outcomes (a reload after an unpacked archive) are taken by the next frame's pump, not inside a read
    }

    /// <summary>
    /// The exit's wait for the writer thread: at most <paramref name="limitMs"/>; what was still pending at the
    /// bound is logged as one error naming its files. False then.
    /// </summary>
    public bool FlushWrites(int limitMs)
    {
        WaitForSideWrites();
        if (writer is null)
            return true;
        var done = writer.Flush(limitMs);
        if (!done)
            LogError($"Save writer still busy after {limitMs} ms at the exit, left to the disk: {string.Join(", ", writer.PendingNames())}");
        writer.PumpEvents();
        return done;
    }

    /// <summary>
    /// Runs <paramref name="job"/> on the writer thread after every save handed over before it, then
    /// <paramref name="then"/> with its result on the main thread (at the next frame's pump, or a flush): a folder
    /// copy of the account flows, which must see the working folder as the saves left it.
    /// </summary>
    public void RunAfterSaves(Func<bool> job, Action<bool> then)
    {
        var w = Writer;
        w.RunAfterWrites(() =>
        {
            var ok = false;
            try
            {
                ok = job();
            }
            catch (Exception e)
            {
                TaggedLog.Error(nameof(ArchiveManager), "A folder job after the saves failed: " + e.Message);
            }
            w.PostBack(() => then(ok));
        });
    }

    /// <summary>Runs <paramref name="job"/> on the writer thread after every save handed over before it (see <see cref="ArchiveWriter.RunAfterWrites"/>).</summary>
    internal void RunAfterSaves(Action job) => Writer.RunAfterWrites(job);

    /// <summary>Keeps the writer from starting its next transaction until the handle is disposed.</summary>
    internal IDisposable HoldWriter() => Writer.Hold();

    internal bool IsWriterHeld => writer?.IsHeld ?? false;

    /// <summary>True while nothing waits for the writer thread.</summary>
    public bool IsWriterIdle => writer?.IsIdle ?? true;

    private ArchiveWriter Writer
    {
        get
        {
            // a writer serves one folder on one file system: moved to another (a test's folder), the old one
            // finishes and a new one starts
            if (writer is not null && (!ReferenceEquals(writer.FileSystem, fileSystem.Value) || !ReferenceEquals(writer.RootPath, rootPath.Value)))
                StopWriter();
            var w = writer ??= new ArchiveWriter(fileSystem.Value, RootPath, (long)ArchiveDataSetting.Instance.writeReserveKiB * 1024, Dispatch, SideWrites);
            w.LogSaveDetail = logSaveDetail;
            w.WriteReserveBytes = (long)ArchiveDataSetting.Instance.writeReserveKiB * 1024;
            return w;
        }
    }

    private void Dispatch(QueuedEvent e)
    {
        switch (e.Kind)
        {
            case 0: SendEvent(e.Succeeded); break;
            case 1: SendEvent(e.Failed); break;
            case 2: SendEvent(e.Step); break;
            default: SendEvent(e.Invalid); break;
        }
    }

    // writes what is queued and ends the writer thread
    private void StopWriter()
    {
        var w = writer;
        writer = null;
        w?.Dispose();
    }

    private ArchiveTransaction Transaction
    {
        get
        {
            var t = transaction ??= new ArchiveTransaction(fileSystem.Value, RootPath, this) { KeepChecksums = true };
            t.LogSaveDetail = logSaveDetail;
            return t;
        }
    }

    /// <summary>The frame number the throttle reads; the engine's frame count unless a test sets another.</summary>
    internal Func<int>? FrameSource { get; set; }

    private int CurrentFrame() => FrameSource?.Invoke() ?? EngineRuntime.CurrentOrNull?.Clock.FrameCount ?? 0;

    private static string DefaultPersistentDataPath()
    {
        // the engine's persistent data folder (its command line and environment variable move it)
        return Garrow.Engine.Storage.AppStorage.PersistentDataPath.TrimEnd('/', '\\');
    }

    void IArchiveReporter.Succeeded(SaveArchiveSucceedEvent e) => SendEvent(e);
    void IArchiveReporter.Failed(SaveArchiveFailedEvent e) => SendEvent(e);
    void IArchiveReporter.Step(SaveArchiveTestEvent e) => SendEvent(e);
    void IArchiveReporter.Invalid(InvalidArchiveEvent e) => SendEvent(e);

    // recovery that runs before the archive system exists has nobody to tell but the log
    private sealed class LogOnlyReporter : IArchiveReporter
    {
        public void Succeeded(SaveArchiveSucceedEvent e) { }
        public void Failed(SaveArchiveFailedEvent e) { }
        public void Step(SaveArchiveTestEvent e) { }
        public void Invalid(InvalidArchiveEvent e) => TaggedLog.Error(nameof(ArchiveManager), "Could not restore the save: " + e.type + " " + e.exception?.Message);
    }
}
