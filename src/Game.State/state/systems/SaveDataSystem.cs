using System.Collections;
using Garrow.Engine;
using Keelwork;

namespace IdleGarrow.State;

/// <summary>
/// The game's side of saving: keeps the announced state models and writes every changed one once per frame, forces
/// saves of all of them, keeps the record time and "RecordInfo.txt", and at start-up swaps the working folder with
/// the folder kept for the current login (one folder per login on the device). Also holds the run's account
/// identity. The account-wide flows (reset, download and apply) are in the partial file beside this one.
/// </summary>
public partial class SaveDataSystem : AbstractSystem
{
    public const string KEY_USER_ID = "KEY_USER_ID";
    public const string KEY_LASTLOGINTYPE = "KEY_LASTLOGINTYPE";
    public const string KEY_RECORD_TIME = "KEY_RECORD_TIME";
    public const string RegisterTimeKey = "RegisterTime";
    public const string StorageShortLanguageId = "255";
    public const long StartupRequestBytes = 5 * 1024 * 1024;
    public const float UploadPeriodSeconds = 60f;

    /// <summary>The language text shown once when a model's file keeps failing to be written.</summary>
    public const string SaveFailedLanguageId = "27000";

    /// <summary>The first wait before a model whose file failed is tried again; it doubles up to <see cref="MaxWriteBackoffMs"/>.</summary>
    public const long FirstWriteBackoffMs = 1000;

    public const long MaxWriteBackoffMs = 60_000;

    private const string _recordInfoFileName = "/RecordInfo.txt";

    /// <summary>The working folder (the archive's), without a trailing "/".</summary>
    public string gameDir = "";

    /// <summary>The login of this run.</summary>
    public LoginState loginType = LoginState.Guest;

    private readonly object stampGate = new();
    private readonly RecordInfoData stamp = new();
    private bool stampQueued;
    private long stampTurn;
    private Action? writeStamp;

    private readonly List<ISaveModel> saveModelList = new();
    private readonly List<IManagedModel> dirtyThisFrame = new();
    private readonly List<IManagedModel> unserializable = new();
    // the models whose last write failed: each waits out its delay before it joins a frame's transaction again
    private readonly Dictionary<IManagedModel, WriteBackoff> backoffs = new();
    private bool storageWarningShown;
    // set by the level change's save until one whole write of every marked model has landed: until then the disk
    // still holds the level left, and every write is whole, so a start never finds some files of each level
    private bool levelChangeUnsettled;
    private bool unclaimedChecked;
    // a folder's first play: the login folder's copy is made once every model's file has landed, and again at the exit
    private bool loginCopyChecked, loginCopyMadeThisRun;
    private bool hasReadLocalRecordException;

    /// <summary>When set, a downloaded archive replaces the local state whatever the record times.</summary>
    public bool HasReadLocalRecordException
    {
        get => hasReadLocalRecordException;
        set => hasReadLocalRecordException = value;
    }
    private RepeatTask? uploadRecordDataTask;
    private PlatformKeyStore? platformStore;
    private LoginFolders? folders;

    /// <summary>True while a level change runs; the per-frame saves wait until it is over. Set by the scene flow of this system's container.</summary>
    public Func<bool>? IsChangeLevel { get; set; }

    /// <summary>The distribution channel sent with archive requests: the platform bridge's (<see cref="VARNIX.IDeviceIdentity"/> in the container).</summary>
    public string Channel => Identity(static i => i.GetChannelName());

    /// <summary>The device id sent with uploads: the platform bridge's.</summary>
    public string DeviceId => Identity(static i => i.GetDeviceUID());

    // a bridge that cannot answer leaves the field empty rather than stopping the request
    private string Identity(Func<VARNIX.IDeviceIdentity, string> read)
    {
        if (GetUtility<VARNIX.IDeviceIdentity>() is not { } identity)
            return "";
        try
        {
            return read(identity) ?? "";
        }
        catch (Exception e)
        {
            LogError("Record: the platform bridge did not answer: " + e.Message);
            return "";
        }
    }

    /// <summary>The clock of the write backoff, in milliseconds: the container's <see cref="SaveBackoffClock"/>, else the system's tick count.</summary>
    private long NowMs() => GetUtility<SaveBackoffClock>() is { } clock ? clock.Now() : Environment.TickCount64;

    /// <summary>
    /// Shows the player the storage warning (the language text <see cref="SaveFailedLanguageId"/>) once a model's
    /// file keeps failing; the launch of this system's container sets it (a toast), and without it the warning is only logged.
    /// </summary>
    public Action<string>? ShowStorageWarning { get; set; }

    /// <summary>True while the level change's records have not all landed: the disk still holds the level left.</summary>
    public bool IsLevelChangeUnsettled => levelChangeUnsettled;

    /// <summary>The models waiting out a write backoff.</summary>
    public int BackedOffModelCount => backoffs.Count;

    /// <summary>How the start-up preparation of the save folder ended.</summary>
    public RecordInitResult InitRecordResult { get; private set; }

    /// <summary>The announced models, in announcement order.</summary>
    public IReadOnlyList<ISaveModel> SaveModels => saveModelList;

    public string userId
    {
        get => PlatformStore.GetString(KEY_USER_ID, "");
        set => PlatformStore.SetString(KEY_USER_ID, value ?? "");
    }

    public LoginState lastLoginType
    {
        get => (LoginState)PlatformStore.GetInt(KEY_LASTLOGINTYPE, 0);
        set => PlatformStore.SetInt(KEY_LASTLOGINTYPE, (int)value);
    }

    /// <summary>Seconds of the last full save; setting it also rewrites "RecordInfo.txt".</summary>
    public long recordTime
    {
        get => GetLongPref(KEY_RECORD_TIME);
        set
        {
            SetLongPref(KEY_RECORD_TIME, value);
            MarkPrefsModel(strings: true);
            // on a worker: the frame goes on, the record answers reads at once and the quit waits for its write
            Folders.PostRecord(new RecordInfoData { loginState = loginType, userId = userId, time = value });
            Garrow.Engine.Log.Info($"Record: local recordTime:{value}");
        }
    }

    /// <summary>
    /// The autosave's stamp: as setting <see cref="recordTime"/>, but "RecordInfo.txt" is written by the save writer
    /// after the saves handed over before it, so the periodic autosave never waits on the disk on the main thread.
    /// Stamps made while one waits are written once, with the newest values.
    /// </summary>
    public void StampRecordTime(long value)
    {
        SetLongPref(KEY_RECORD_TIME, value);
        MarkPrefsModel(strings: true);
        // the folders are made here, on the main thread, before the writer uses them
        _ = Folders;
        lock (stampGate)
        {
            stamp.loginState = loginType;
            stamp.userId = userId;
            stamp.time = value;
            // the turn is taken now: a record set on the main thread after this stamp is never written over by it
            stampTurn = Folders.TakeRecordTurn();
            if (stampQueued)
                return;
            stampQueued = true;
        }
        // PERF: the job is one delegate made once and the stamp's record one reused object
        if (ArchiveManager.Instance is { } archive)
            archive.RunAfterSaves(writeStamp ??= WriteStamp);
        else
            WriteStamp();
    }

    // writer thread (or the caller's, without an archive): the stamp's newest values, then its file
    private void WriteStamp()
    {
        RecordInfoData record;
        long turn;
        lock (stampGate)
        {
            record = new RecordInfoData { loginState = stamp.loginState, userId = stamp.userId, time = stamp.time };
            turn = stampTurn;
            stampQueued = false;
        }
        Folders.WriteRecord(record, turn);
    }

    public long registerTime
    {
        get => GetLongPref(RegisterTimeKey);
        set => SetLongPref(RegisterTimeKey, value);
    }

    public LoginFolders Folders => folders ??= new LoginFolders(ArchiveManager.FileSystem, ArchiveManager.PersistentDataPath, gameDir, clock: NowMs,
        canSignIn: login => login == loginType || SignInLogins.OnThisBuild.Contains(login));

    // its rewrites run on its own worker, so a sign-in's user id and login type never wait on the disk in a frame
    private PlatformKeyStore PlatformStore => platformStore ??= new PlatformKeyStore(ArchiveManager.FileSystem, ArchiveManager.PersistentDataPath, NowMs, inBackground: true);

    protected override void OnInit()
    {
        saveModelList.Clear();
        RegisterEvent<UpdateEvent>(CheckSave);
        RegisterEvent<DestroyEvent>(OnHostDestroyed);
        RegisterEvent<AddModelToSaveSystemEvent>(AddModel);
        gameDir = ArchiveManager.RootPath.TrimEnd('/');
        folders = null;
        platformStore?.WaitForWrites();
        platformStore = null;
    }

    public void AddModel(AddModelToSaveSystemEvent e)
    {
        // a model announces itself again after a reload; it is listed once
        if (!saveModelList.Contains(e.model))
            saveModelList.Add(e.model);
    }

    public void ClearModel() => saveModelList.Clear();

    /// <summary>The per-frame save: the models marked since the last frame are written together as one transaction. A frame with none costs one flag test per model.</summary>
    public void CheckSave(UpdateEvent e)
    {
        var archive = ArchiveManager.Instance;
        if (archive is null)
            return;
        // what the writer thread finished since the last frame: a model whose file did not land is marked again
        TakeWriteResults(archive);
        if (IsChangeLevel?.Invoke() == true || !archive.SaveAllowed)
            return;
        // PERF: index loop over the live list, and the frame's dirty models written as one transaction: each
        // transaction flushes its markers, so 35 one-model transactions cost several times what one of 35 files does
        dirtyThisFrame.Clear();
        if (levelChangeUnsettled)
        {
            SaveUnsettledLevelChange();
            return;
        }
        for (var i = 0; i < saveModelList.Count; i++)
        {
            var model = saveModelList[i];
            if (model is IFrameBatchedModel batched)
            {
                if (batched.TakeMark())
                {
                    // PERF: the wait of a model whose file failed is only looked up while some model waits
                    if (backoffs.Count > 0 && backoffs.TryGetValue(batched, out var wait) && NowMs() < wait.nextTry)
                        ((IMarkableModel)batched).Save();
                    else
                        dirtyThisFrame.Add(batched);
                }
            }
            else
            {
                model.SaveData();
            }
        }
        if (dirtyThisFrame.Count == 0)
            return;
        WriteTogether(wait: false);
    }

    // after a level change whose save did not land whole: every marked model waits until the backoff is over, then
    // all of them go together as one whole write, so the level left stays on disk whole until the new one lands whole
    private void SaveUnsettledLevelChange()
    {
        var now = NowMs();
        var waiting = false;
        foreach (var wait in backoffs.Values)
            waiting |= now < wait.nextTry;
        for (var i = 0; i < saveModelList.Count; i++)
        {
            if (saveModelList[i] is IFrameBatchedModel batched)
            {
                if (batched.TakeMark())
                    dirtyThisFrame.Add(batched);
            }
            else
            {
                saveModelList[i].SaveData();
            }
        }
        if (waiting)
        {
            for (var i = 0; i < dirtyThisFrame.Count; i++)
                ((IMarkableModel)dirtyThisFrame[i]).Save();
            dirtyThisFrame.Clear();
            return;
        }
        if (dirtyThisFrame.Count > 0)
            WriteTogether(wait: false);
    }

    /// <summary>
    /// The level change's save: every model in one whole write (all or nothing), after what is already handed over
    /// has landed. When it does not land, the disk keeps the level left whole and every later write (the frames', the
    /// exit's last attempt) is whole too, until one lands: a start finds one level's records, never both.
    /// </summary>
    public void SaveLevelChange()
    {
        FlushWrites();
        Garrow.Engine.Storage.Preferences.WaitForWrites();
        levelChangeUnsettled = true;
        ForceSave();
        if (levelChangeUnsettled)
            LogWarning("Record: the level change's records did not land together; the disk keeps the level left until they do");
    }

    // the exit: what the last frames marked is handed over, a model waiting out a write backoff included (this is its
    // last chance), and the process ends only once the writer is done. A model whose file still did not land is named
    // in one line and announced, so the run does not end as if everything was saved.
    private void OnHostDestroyed(DestroyEvent e)
    {
        var archive = ArchiveManager.Instance;
        if (archive is not null)
            TakeWriteResults(archive);
        if (archive is not null && archive.SaveAllowed && IsChangeLevel?.Invoke() != true)
        {
            dirtyThisFrame.Clear();
            for (var i = 0; i < saveModelList.Count; i++)
            {
                if (saveModelList[i] is IFrameBatchedModel batched)
                {
                    if (batched.TakeMark())
                        dirtyThisFrame.Add(batched);
                }
                else
                {
                    saveModelList[i].SaveData();
                }
            }
            if (dirtyThisFrame.Count > 0)
                WriteTogether(wait: false);
        }
        // the first play's login copy made this run is brought up to date on the save writer, after the last saves
        if (Volatile.Read(ref loginCopyMadeThisRun))
            MirrorAfterSaves(gameDir, Folders.LoginFolder(loginType), null);
        // the writer's work is bounded like every other write at the exit: what could not finish is named
        FlushWrites(atExit: true);
        Garrow.Engine.Storage.Preferences.WaitForWrites();
        // the writes handed to workers (the record file, the platform keys, the device id, content copies): the
        // process ends once they have landed, or after the bound with their names logged
        Garrow.Engine.Storage.PendingWrites.WaitAll();
        var unsaved = new List<string>();
        for (var i = 0; i < saveModelList.Count; i++)
        {
            if (saveModelList[i] is IMarkableModel { IsDirty: true } m && archive is { SaveAllowed: true })
                unsaved.Add(((IManagedModel)m).GetFileName());
        }
        if (unsaved.Count == 0)
            return;
        LogError("Record: exit with unsaved progress: " + string.Join(", ", unsaved) + " could not be written (last attempt at exit failed)");
        SendEvent(new SavesUnwrittenAtExitEvent(unsaved));
    }

    /// <summary>
    /// Waits until the writer thread has written every model handed to it, and takes in what came of each: the
    /// level change, the exit, and anything that reads or copies the working folder call it first.
    /// </summary>
    public void FlushWrites() => FlushWrites(atExit: false);

    // the exit's wait: the writer thread is waited for at most the quit's bound, and what it still held then is logged
    // by name (its files keep their last landed bytes; the transaction leaves no half-written file)
    private void FlushWrites(bool atExit)
    {
        platformStore?.WaitForWrites();
        folders?.WaitForRecordWrites();
        ArchiveManager.WaitForSideWrites();
        var archive = ArchiveManager.Instance;
        if (archive is null)
            return;
        if (atExit)
            archive.FlushWrites(Garrow.Engine.Storage.PendingWrites.QuitLimitMs);
        else
            archive.FlushWrites();
        TakeWriteResults(archive);
    }

    /// <summary>
    /// Copies folder <paramref name="source"/> over <paramref name="target"/> (the sign-in's takeover, the log-out,
    /// the exit) on the save writer, after every save handed over before it and the record file's and set-asides'
    /// writes, so the copy is of the files as they landed and the frame never waits for the disk.
    /// <paramref name="then"/> gets whether it was copied, on the main thread (a later frame, or a flush).
    /// With <paramref name="deleteSource"/> the source folder is deleted once its copy is in place.
    /// </summary>
    public void MirrorAfterSaves(string source, string target, Action<bool>? then, bool deleteSource = false)
    {
        var folders = Folders;
        var side = ArchiveManager.SideWrites;
        platformStore?.WaitForWrites();
        bool Copy()
        {
            side.WaitForWrites();
            folders.WaitForRecordWrites();
            if (!folders.Mirror(source, target))
                return false;
            return !deleteSource || folders.Delete(source);
        }
        if (ArchiveManager.Instance is { } archive)
        {
            archive.RunAfterSaves(Copy, ok => then?.Invoke(ok));
            return;
        }
        // no archive system (a test's bare save system): nothing else writes the folder
        var copied = false;
        try
        {
            copied = Copy();
        }
        catch (Exception e)
        {
            LogError("Record: the folder could not be copied: " + e.Message);
        }
        then?.Invoke(copied);
    }

    // encodes the collected models now and hands them to the writer thread, which writes them as one transaction.
    // A model whose record cannot be encoded at all is left out: it would fail every frame, so it waits for its next
    // change (the failure is reported and logged). The outcome of the write comes back on a later frame (or at once
    // when waited for): see TakeWriteResults.
    private void WriteTogether(bool wait)
    {
        unserializable.Clear();
        var archive = ArchiveManager.Instance;
        if (archive is not null)
        {
            // the user id and login type a save belongs to are on the disk before it
            platformStore?.WaitForWrites();
            archive.QueueSave(dirtyThisFrame, unserializable, whole: levelChangeUnsettled);
            if (wait)
                FlushWrites();
        }
        dirtyThisFrame.Clear();
    }

    // when nothing landed every model stays marked and is tried again; a model whose own file cannot be written
    // leaves the transaction (the others are still written), stays marked and waits before its next try, doubling
    // from one second to a minute
    private void TakeWriteResults(ArchiveManager archive)
    {
        var wholeFailures = 0;
        while (archive.TryTakeWriteResult(out var result))
        {
            if (result.Model is not IMarkableModel model)
                continue;
            if (!result.Written)
            {
                model.Save();
                // a whole write failing leaves every model of it unwritten: one line for all of them, not one each
                if (BackOff(result.Model, quiet: levelChangeUnsettled) && levelChangeUnsettled)
                    wholeFailures++;
                continue;
            }
            if (levelChangeUnsettled)
            {
                // every write is whole while the change is unsettled: one landed file means all of them landed
                levelChangeUnsettled = false;
                Log("Record: the level change's records landed together");
            }
            if (!unclaimedChecked)
                PruneUnclaimed();
            if (backoffs.Count > 0 && backoffs.Remove(result.Model))
                Log("Record: " + result.FileName + " written again");
        }
        if (wholeFailures > 0)
            LogWarning($"Record: the level change's {wholeFailures} records not written together; next try in {NextBackoffSeconds()} s");
    }

    private long NextBackoffSeconds()
    {
        var longest = 0L;
        foreach (var wait in backoffs.Values)
            longest = Math.Max(longest, wait.delay);
        return longest / 1000;
    }

    /// <summary>
    /// A start copies the working folder to the login's folder, the second copy a damaged file is repaired from; a
    /// folder played only once had none, so a file damaged after the first play reset the player's progress. The
    /// level start calls this after its whole save: when the login has no folder yet, the landed saves are copied
    /// there now, and again at the exit of this run. Once a run.
    /// </summary>
    public void KeepFirstPlayCopy()
    {
        if (loginCopyChecked)
            return;
        loginCopyChecked = true;
        try
        {
            var own = Folders.LoginFolder(loginType);
            if (Folders.Exists(own))
                return;
            var folders = Folders;
            var from = gameDir;
            var side = ArchiveManager.SideWrites;
            platformStore?.WaitForWrites();
            void Copy()
            {
                side.WaitForWrites();
                if (!folders.Mirror(from, own))
                    return;
                Volatile.Write(ref loginCopyMadeThisRun, true);
                Log("Record: the first play's saves are copied to " + own);
            }
            // on the save writer: after the level start's save has landed, between two transactions, so the copy is
            // of the files as they landed and the frame never waits for the copy's flushes
            if (ArchiveManager.Instance is { } archive)
                archive.RunAfterSaves(Copy);
            else
                Copy();
        }
        catch (Exception e)
        {
            LogError("Record: the first play's saves could not be copied to the login folder: " + e.Message);
        }
    }

    // the copy of an unclaimed working folder is kept until the folder the game went on with has saved once
    private void PruneUnclaimed()
    {
        unclaimedChecked = true;
        try
        {
            if (!Folders.Exists(Folders.UnclaimedFolder))
                return;
            Log("Record: saved; the unclaimed copy " + Folders.UnclaimedFolder + " is removed");
            Folders.Delete(Folders.UnclaimedFolder);
        }
        catch (Exception e)
        {
            LogError("Record: the unclaimed copy could not be checked: " + e.Message);
        }
    }

    // true when the wait grew a step (a line is due; a quiet caller writes one line for many models)
    private bool BackOff(IManagedModel model, bool quiet = false)
    {
        var archive = ArchiveManager.Instance;
        if (archive is null || !archive.SaveAllowed)
            return false; // nothing was tried
        var delay = backoffs.TryGetValue(model, out var last) ? Math.Min(last.delay * 2, MaxWriteBackoffMs) : FirstWriteBackoffMs;
        backoffs[model] = new WriteBackoff(NowMs() + delay, delay);
        // one line per step of the wait; at its longest the tries go on without a line each
        var stepped = delay != last.delay;
        if (stepped && !quiet)
            LogWarning($"Record: {model.GetFileName()} not written; next try in {delay / 1000} s");
        if (delay >= MaxWriteBackoffMs && !storageWarningShown)
        {
            storageWarningShown = true;
            LogError($"Record: {model.GetFileName()} keeps failing to be written; the player is told");
            SendEvent(new SaveWriteFailedEvent(model.GetFileName()));
            try
            {
                ShowStorageWarning?.Invoke(GameUtils.GetLanguage(SaveFailedLanguageId,
                    "Your progress cannot be saved. Please free up some storage space; the game keeps trying."));
            }
            catch (Exception e)
            {
                LogError("Record: the storage warning could not be shown: " + e.Message);
            }
        }
        return stepped;
    }


    private readonly record struct WriteBackoff(long nextTry, long delay);

    /// <summary>Writes every model now, then stamps the record time.</summary>
    public void ForceSave() => ForceSave(waitForDisk: true);

    /// <summary>
    /// Every model in one transaction, then the record time stamped. With <paramref name="waitForDisk"/> false the
    /// transaction is only handed to the writer thread: it runs after what was handed over before it, the level
    /// change, the exit and every read of the working folder still wait for it, and a failed write comes back on a
    /// later frame as any frame's save does. For a caller that reads nothing of the disk after it.
    /// </summary>
    public void ForceSave(bool waitForDisk)
    {
        // every model in one transaction: a forced save of the whole state either lands whole or is undone whole
        dirtyThisFrame.Clear();
        for (var i = 0; i < saveModelList.Count; i++)
        {
            if (saveModelList[i] is IFrameBatchedModel batched)
                dirtyThisFrame.Add(batched);
            else
                saveModelList[i].ForceSave();
        }
        if (dirtyThisFrame.Count > 0)
            WriteTogether(wait: waitForDisk);
        else if (waitForDisk)
            FlushWrites();
        recordTime = (long)VARNIX.Time.DateTime.NowTotalSeconds;
    }

    public void LoginSuccess(LoginState state, string id)
    {
        loginType = state;
        userId = id;
    }

    public void LoginOut()
    {
        var target = Folders.LoginFolder(loginType);
        MirrorAfterSaves(gameDir, target, ok =>
        {
            if (ok)
                Log("Record: signed out, backed the working folder up to the channel folder");
            else
                LogError("Record: signed out, but the working folder could not be backed up to " + target);
        });
    }

    public void ClearLoginData()
    {
        LoginOut();
        loginType = LoginState.Guest;
        userId = "";
    }

    public void AfterSceneInit()
    {
        var timer = GetSystem<TimerSystem>();
        timer.RemoveRepeatTask(uploadRecordDataTask);
        uploadRecordDataTask = timer.AddRepeatTask(UploadPeriodSeconds, () => UploadData(null), busyRun: false, maxTimes: 0);
    }

    public void ClearDataAfterChangeLevel()
    {
        GetSystem<TimerSystem>().RemoveRepeatTask(uploadRecordDataTask);
        uploadRecordDataTask = null;
    }

    /// <summary>
    /// Uploads the whole archive for the current login; <paramref name="completed"/> always gets an answer (false
    /// straight away when no archive server is configured).
    /// </summary>
    public void UploadData(Action<bool>? completed)
    {
        var archive = ArchiveManager.Instance;
        if (archive is null || string.IsNullOrWhiteSpace(archive.GetActiveUrls().uploadUrl))
        {
            completed?.Invoke(false);
            return;
        }
        archive.UploadData(userId, Channel, DeviceId, loginType, 15, 0, 0f, false, (code, _, _) =>
        {
            var ok = code == ArchiveResponseCode.Succeed;
            if (ok)
                Log("Record: Default Upload Data");
            completed?.Invoke(ok);
        });
    }

    public void ForceUploadData() => ForceUploadData(waitForDisk: true);

    /// <summary>
    /// The whole state written and uploaded; without <paramref name="waitForDisk"/> the write is only handed to the
    /// writer thread (see <see cref="ForceSave(bool)"/>). The upload is packed on the writer after it either way.
    /// </summary>
    public void ForceUploadData(bool waitForDisk)
    {
        ForceSave(waitForDisk);
        UploadData(null);
    }

    public void Quit() => EngineRuntime.CurrentOrNull?.Quit();

    /// <summary>Resets every archive model and initialises it again, so each reads its file anew and announces itself again.</summary>
    public void ReloadAllModels()
    {
        FlushWrites();
        ClearModel();
        var archive = ArchiveManager.Instance;
        var models = archive is not null ? archive.GetAllModels() : new List<IManagedModel>();
        foreach (var model in models)
            model.Reset();
        foreach (var model in models)
            model.Init();
    }

    /// <summary>
    /// Start-up, after the login is known and before any state model loads: checks the free storage, swaps the
    /// current login's saves into the working folder (one folder step per frame), then settles any interrupted
    /// transaction there. A failure ends with <see cref="RecordInitFailedEvent"/>, and the launch must stop.
    /// </summary>
    public IEnumerator InitRecordAsync()
    {
        InitRecordResult = RecordInitResult.Pending;
        if (!IsStorageEnough(StartupRequestBytes))
        {
            LogError("Record: not enough storage space");
            InitRecordResult = RecordInitResult.StorageShort;
            SendEvent(new RecordInitFailedEvent(InitRecordResult));
            yield break;
        }
        hasReadLocalRecordException = false;
        // an interrupted transaction is settled before the folder is copied anywhere, so no copy carries it along;
        // old put-aside copies of damaged files are dropped first, so they are never copied either
        // (on a worker, as the swap's steps: the renames and deletes of a recovery never stall a frame)
        var dir = gameDir;
        var settle = Task.Run(() =>
        {
            ArchiveManager.RecoverNow();
            ArchiveManager.PruneCorruptCopies(dir);
        });
        while (!WaitBriefly(settle))
            yield return null;
        settle.GetAwaiter().GetResult();
        var ok = false;
        var swap = InitLocalRecord(r => ok = r);
        while (swap.MoveNext())
            yield return swap.Current;
        if (!ok)
        {
            InitRecordResult = RecordInitResult.FolderSwapFailed;
            SendEvent(new RecordInitFailedEvent(InitRecordResult));
            yield break;
        }
        // and the folder swapped in is settled too, before any model reads it
        var settleSwapped = Task.Run(() => ArchiveManager.RecoverNow());
        while (!WaitBriefly(settleSwapped))
            yield return null;
        settleSwapped.GetAwaiter().GetResult();
        InitRecordResult = RecordInitResult.Ready;
    }

    /// <summary>
    /// The folder swap of <see cref="InitRecordAsync"/>; each step ends at the end of a frame. The steps only copy,
    /// check and rename files, and nothing else touches the save folders until the swap is done, so each step runs
    /// on a worker while the frames go on (a second start's copy with its flushes takes 100-200 ms); a step that
    /// throws throws here, as it would have on the main thread. Each frame waits a few milliseconds for the step
    /// before it lets the frame go on, so a run whose frames are not paced spends a handful of frames on the swap, not
    /// thousands; on the headless host's manual clock the frame waits until the step is done, so a seeded headless run
    /// starts its level on the same frame every time.
    /// </summary>
    public IEnumerator InitLocalRecord(Action<bool> done)
    {
        var steps = Folders.InitLocalRecord(loginType, userId, done);
        while (true)
        {
            var step = Task.Run(steps.MoveNext);
            while (!WaitBriefly(step))
                yield return null;
            if (!step.GetAwaiter().GetResult())
                yield break;
            yield return WaitForEndOfFrame.Instance;
        }
    }

    // how long one frame waits for a swap step on its worker: well inside a 60 fps frame
    private const int SwapStepWaitMs = 8;

    // held until done on the manual clock, so a headless start spends the same frames on the swap on every run
    private static bool WaitBriefly(Task step) => Garrow.Engine.Tasks.WorkerWait.Briefly(step, SwapStepWaitMs);

    /// <summary>More free space than the larger of the request and the start-up floor of the settings.</summary>
    public static bool IsStorageEnough(long byteCount)
    {
        var free = ArchiveManager.FileSystem.GetAvailableFreeSpace(ArchiveManager.PersistentDataPath);
        if (free < 0)
            return true; // unknown: let the per-write check catch a full disk
        var floor = Math.Max(byteCount, (long)ArchiveDataSetting.Instance.startupFreeSpaceMiB * 1024 * 1024);
        return free > floor;
    }

    /// <summary>Marks the preference model of one kind changed, so the values are written on the next frame.</summary>
    public void MarkPrefsModel(bool strings)
    {
        for (var i = 0; i < saveModelList.Count; i++)
        {
            if (saveModelList[i] is IPrefsModel prefs && prefs.HoldsStrings == strings)
                prefs.Save();
        }
    }

    private long GetLongPref(string key)
    {
        var text = GetUtility<IPrefs>()?.GetString(key, "") ?? "";
        return long.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : 0;
    }

    private void SetLongPref(string key, long value) =>
        GetUtility<IPrefs>()?.SetString(key, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
}

/// <summary>A clock of the save system's write backoff in one container, in milliseconds (tests and benchmarks freeze or move it).</summary>
public sealed class SaveBackoffClock(Func<long> now)
{
    public Func<long> Now { get; } = now ?? throw new ArgumentNullException(nameof(now));
}
