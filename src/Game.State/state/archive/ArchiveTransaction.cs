using Garrow.Engine;

namespace IdleGarrow.State;

/// <summary>
/// The crash-safe write of a set of model files in one working folder, and the start-up recovery of a write that was
/// cut short. Files for a model file N: N (regular), N.temp (new bytes), N.bak (previous N); markers "saveArchiveLock"
/// (from the end of step 1 to the end of the transaction) and "saveArchiveSucceed" (from the end of step 2 until the
/// backups are gone). A backup only ever exists while one of the markers does, which is what lets recovery trust them.
/// </summary>
internal sealed class ArchiveTransaction
{
    public const string LockFileName = "saveArchiveLock";
    public const string SucceedFileName = "saveArchiveSucceed";
    public const string TempSuffix = ".temp";
    public const string BackupSuffix = ".bak";
    private const string log_tag = "[ArchiveManager] ";

    private readonly IArchiveFileSystem fs;
    private readonly IArchiveReporter reporter;
    private readonly string root;
    // PERF: reused between transactions; a save of one model touches one entry
    private readonly List<int> backedUp = new(4);
    private readonly List<SaveEntry> temps = new(4);
    private readonly SaveEntry[] one = new SaveEntry[1];

    public ArchiveTransaction(IArchiveFileSystem fs, string rootPath, IArchiveReporter reporter)
    {
        this.fs = fs;
        this.reporter = reporter;
        root = rootPath.EndsWith('/') ? rootPath : rootPath + "/";
        LockFilePath = root + LockFileName;
        SucceedFilePath = root + SucceedFileName;
    }

    public string RootPath => root;
    public string LockFilePath { get; }
    public string SucceedFilePath { get; }

    /// <summary>Free bytes that must remain beyond each file written; a full disk fails the write before it starts.</summary>
    public long WriteReserveBytes { get; set; } = 1024 * 1024;

    /// <summary>When set, each step logs its start and end.</summary>
    public bool LogSaveDetail { get; set; }

    /// <summary>
    /// When set, every transaction also writes the folder's checksum manifest (<see cref="SaveChecksums"/>) as its last
    /// file, with the new files' lines in it. The save archive sets it; the transaction alone is a plain file-set write.
    /// </summary>
    public bool KeepChecksums { get; init; }

    /// <summary>Writes the entries as one transaction. Never throws; the outcome is reported and returned.</summary>
    public SaveOutcome Save(IReadOnlyList<SaveEntry> entries) => Save(entries, null);

    /// <summary>
    /// As <see cref="Save(IReadOnlyList{SaveEntry})"/>; with <paramref name="failedFiles"/> given, a file whose own
    /// write or rename fails (a full disk, a folder in its place) leaves the transaction: the transaction is undone,
    /// the file's name is listed there, and the others are written again without it. Written when the rest landed;
    /// NotWritten when nothing did (every name that could be blamed is listed; an empty list means the failure
    /// belonged to no single file).
    /// </summary>
    public SaveOutcome Save(IReadOnlyList<SaveEntry> entries, List<string>? failedFiles)
    {
        var outcome = SaveOnce(entries, out var culprit);
        if (failedFiles is null || outcome == SaveOutcome.Written || culprit < 0)
            return outcome;
        var rest = new List<SaveEntry>(entries);
        while (outcome == SaveOutcome.NotWritten && culprit >= 0)
        {
            Log.Warning(log_tag + "The save file cannot be written, skipping it this time: " + rest[culprit].FileName);
            failedFiles.Add(rest[culprit].FileName);
            rest.RemoveAt(culprit);
            if (rest.Count == 0)
                return SaveOutcome.NotWritten;
            try
            {
                outcome = SaveOnce(rest, out culprit);
            }
            catch (Exception e)
            {
                // the disk failing outright between tries: nothing more is written now
                LogError("Retrying the save failed: " + e.Message);
                return SaveOutcome.NotWritten;
            }
        }
        return outcome;
    }

    // one transaction; culprit is the index of the entry whose own write or rename failed, else -1
    private SaveOutcome SaveOnce(IReadOnlyList<SaveEntry> models, out int culprit)
    {
        culprit = -1;
        // the working folder's first creation is the save writer's own, on its worker (a folder that cannot be made
        // fails the temporary files' write below, reported there)
        try
        {
            if (!fs.DirectoryExists(root))
                fs.CreateDirectory(root);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LogError("Could not create the save folder: " + e.Message);
        }
        if (!EnsureNoInterruptedTransaction())
            return SaveOutcome.NotWritten;
        var entries = KeepChecksums ? WithChecksums(models) : models;
        var outcome = SaveOnceWithChecksums(entries, out culprit);
        // the manifest failing is no one model's fault
        if (culprit >= models.Count)
            culprit = -1;
        return outcome;
    }

    // the entries and, as the transaction's last file, the checksum manifest: the folder's lines with the new bytes' in
    // place. Read from the folder each time, so a folder replaced under the writer (a login swap) is never overwritten
    // with an older manifest.
    private List<SaveEntry> WithChecksums(IReadOnlyList<SaveEntry> models)
    {
        var map = SaveChecksums.Read(fs, root);
        var list = new List<SaveEntry>(models.Count + 1);
        for (var i = 0; i < models.Count; i++)
        {
            list.Add(models[i]);
            if (models[i].FileName != SaveChecksums.FileName)
                map[models[i].FileName] = SaveChecksums.Of(models[i].Span);
        }
        list.Add(new SaveEntry(SaveChecksums.FileName, SaveChecksums.Format(map)));
        return list;
    }

    private SaveOutcome SaveOnceWithChecksums(IReadOnlyList<SaveEntry> entries, out int culprit)
    {

        reporter.Step(new SaveArchiveTestEvent(SaveArchiveTestStep.None, SaveArchiveTestStep.SaveTempArchives));

        if (!SaveTempArchives(entries, out var error, out culprit))
        {
            reporter.Step(new SaveArchiveTestEvent(SaveArchiveTestStep.SaveTempArchives, SaveArchiveTestStep.None));
            LogError($"Could not write the temporary save: {error!.Message}");
            DeleteTempArchives(entries);
            reporter.Failed(new SaveArchiveFailedEvent(SaveArchiveFailedType.SaveTempArchivesFailed, error));
            return SaveOutcome.NotWritten;
        }

        backedUp.Clear();
        bool moved;
        try
        {
            // the temporary files and the lock reach the disk together, and before anything is renamed
            var lockEntry = new SaveEntry(LockFilePath, []);
            one[0] = lockEntry;
            fs.WriteFiles(one);
            temps.Add(lockEntry);
            fs.FlushFiles(temps);
            temps.Clear();
            reporter.Step(new SaveArchiveTestEvent(SaveArchiveTestStep.SaveTempArchives, SaveArchiveTestStep.MoveTempArchivesToRegularAndBackup));
            moved = MoveTempArchivesToRegularAndBackup(entries, out error, out culprit);
            // the success marker is what tells a later start-up that every new file is in place; without it the
            // transaction is undone, so a failure to write it counts as a failure of the moves
            if (moved)
            {
                try
                {
                    // the renames reach the disk before the marker that says they are all in place
                    fs.FlushDirectory(root);
                    WriteMarker(SucceedFilePath);
                }
                catch (Exception e)
                {
                    moved = false;
                    error = e;
                }
            }
        }
        catch (Exception e)
        {
            // the lock marker could not be written, or the files not flushed: nothing was moved yet
            temps.Clear();
            moved = false;
            error = e;
            reporter.Step(new SaveArchiveTestEvent(SaveArchiveTestStep.SaveTempArchives, SaveArchiveTestStep.MoveTempArchivesToRegularAndBackup));
        }

        if (!moved)
            return RollBack(entries, error!);

        reporter.Step(new SaveArchiveTestEvent(SaveArchiveTestStep.MoveTempArchivesToRegularAndBackup, SaveArchiveTestStep.DeleteBackupArchives));
        var deleted = DeleteBackUpArchives(entries, out error);
        TryDelete(LockFilePath);
        if (deleted)
        {
            // a success marker that cannot be removed is harmless: it only ever leads to deleting backups, and the
            // next transaction clears it before it makes any backup of its own
            TryDelete(SucceedFilePath);
            fs.FlushDirectory(root);
            reporter.Step(new SaveArchiveTestEvent(SaveArchiveTestStep.DeleteBackupArchives, SaveArchiveTestStep.None));
            // a save lands every few seconds: its success is no log line of its own (the detail log has it)
            if (LogSaveDetail)
                Log.Info(log_tag + "Saved");
            reporter.Succeeded(new SaveArchiveSucceedEvent(true));
            return SaveOutcome.Written;
        }

        reporter.Step(new SaveArchiveTestEvent(SaveArchiveTestStep.DeleteBackupArchives, SaveArchiveTestStep.None));
        LogError($"Could not delete the backup file: {error!.Message}");
        reporter.Failed(new SaveArchiveFailedEvent(SaveArchiveFailedType.DeleteBackupArchivesFailed, error));
        // the new bytes are in place; only stale backups remain, and the success marker gets them removed later
        return SaveOutcome.Written;
    }

    /// <summary>
    /// Start-up recovery. Success marker: the new files are all in place, the backups go. Lock marker (alone): the
    /// moves were cut short, every backup goes back onto its regular file. Stray temporary files are removed.
    /// Returns false (after an <see cref="InvalidArchiveEvent"/>) when a marker could not be resolved.
    /// </summary>
    public bool CheckAndHandleLastSave()
    {
        string[] backups;
        try
        {
            // no folder yet: no save was ever cut short in it (the first save makes it)
            if (!fs.DirectoryExists(root))
                return true;
            backups = fs.GetFiles(root, "*" + BackupSuffix);
        }
        catch (Exception e)
        {
            LogError("Could not read the save folder: " + e.Message);
            reporter.Invalid(new InvalidArchiveEvent(InvalidArchiveType.RecoverArchivesFromBackupFailed, e));
            return false;
        }

        var hadSucceed = false;
        if (fs.FileExists(SucceedFilePath))
        {
            hadSucceed = true;
            Log.Warning(log_tag + "The last save succeeded but left its success mark, deleting the backup");
            try
            {
                foreach (var backup in backups)
                    fs.Delete(backup);
                fs.Delete(SucceedFilePath);
            }
            catch (Exception e)
            {
                LogError("Could not delete the backup file: " + e.Message);
                reporter.Invalid(new InvalidArchiveEvent(InvalidArchiveType.DeleteBackupArchivesFailed, e));
                return false;
            }
        }

        if (fs.FileExists(LockFilePath))
        {
            Log.Warning(log_tag + "The last save failed and left its lock file, rolling back from the backup");
            try
            {
                if (!hadSucceed)
                {
                    foreach (var backup in backups)
                        RecoverArchiveFromBackup(RegularNameOf(backup));
                }
                fs.Delete(LockFilePath);
            }
            catch (Exception e)
            {
                LogError("Could not roll back from the backup: " + e.Message);
                reporter.Invalid(new InvalidArchiveEvent(InvalidArchiveType.RecoverArchivesFromBackupFailed, e));
                return false;
            }
        }
        else if (!hadSucceed)
        {
            // no marker: a backup here was not made by this archive's transactions (they never leave one without a
            // marker); it is only used when its regular file is missing, and otherwise left alone
            foreach (var backup in backups)
            {
                var name = RegularNameOf(backup);
                if (!fs.FileExists(root + name))
                {
                    Log.Warning(log_tag + "Save file missing, restored it from the backup: " + name);
                    try
                    {
                        RecoverArchiveFromBackup(name);
                    }
                    catch (Exception e)
                    {
                        LogError("Could not roll back from the backup: " + e.Message);
                    }
                }
            }
        }

        RemoveStrayTempFiles();
        return true;
    }

    /// <summary>Moves the backup of a regular file back onto it, when the backup still exists.</summary>
    public void RecoverArchiveFromBackup(string fileName)
    {
        var backup = root + fileName + BackupSuffix;
        if (fs.FileExists(backup))
            fs.Replace(backup, root + fileName);
    }

    private static string RegularNameOf(string backupPath)
    {
        var name = Path.GetFileName(backupPath);
        return name[..^BackupSuffix.Length];
    }

    private void RemoveStrayTempFiles()
    {
        try
        {
            foreach (var temp in fs.GetFiles(root, "*" + TempSuffix))
                fs.Delete(temp);
        }
        catch (Exception e)
        {
            // a leftover temporary file is overwritten by the next save of its model, so this is only worth a warning
            Log.Warning(log_tag + "Could not clean up the temporary save: " + e.Message);
        }
    }

    // a marker left by an earlier transaction means its files are not settled: finish that one first, so that this
    // transaction never overwrites a backup that recovery still needs, and a stale success marker can never delete
    // the backups of a later interrupted transaction
    private bool EnsureNoInterruptedTransaction()
    {
        var locked = fs.FileExists(LockFilePath);
        if (!locked && !fs.FileExists(SucceedFilePath))
            return true;

        if (locked)
        {
            const string text = "The save lock file exists, which should not happen";
            LogError(text);
            reporter.Failed(new SaveArchiveFailedEvent(SaveArchiveFailedType.SaveArchiveLocked, new InvalidOperationException(text)));
        }

        if (CheckAndHandleLastSave() && !fs.FileExists(LockFilePath) && !fs.FileExists(SucceedFilePath))
            return true;

        const string refused = "The last save could not be restored, not saving this time";
        LogError(refused);
        reporter.Failed(new SaveArchiveFailedEvent(SaveArchiveFailedType.RecoverArchivesFromBackupFailed, new IOException(refused)));
        return false;
    }

    private bool SaveTempArchives(IReadOnlyList<SaveEntry> entries, out Exception? error, out int culprit)
    {
        if (LogSaveDetail)
            Log.Info(log_tag + "Writing the data in memory to the temporary save...");
        culprit = -1;
        var at = 0;
        try
        {
            temps.Clear();
            for (var i = 0; i < entries.Count; i++)
                temps.Add(new SaveEntry(PathsOf(entries[i].FileName).Temp, entries[i].Bytes, entries[i].Count));
            var free = fs.GetAvailableFreeSpace(root);
            long total = 0;
            // written now, flushed with the lock marker at the start of step 2, before any rename; one at a time, so
            // the file that fails (and only it) can be left out of the next try
            for (; at < temps.Count; at++)
            {
                total += temps[at].Count;
                if (free >= 0 && free < total + WriteReserveBytes)
                {
                    Log.Error(log_tag + "Disk full");
                    throw new DiskShortException("Disk full: " + temps[at].FileName, free < WriteReserveBytes);
                }
                one[0] = temps[at];
                fs.WriteFiles(one);
            }
        }
        catch (Exception e)
        {
            // the file that failed, or that did not fit after the ones before it, leaves the next try; a disk without
            // room for any file at all is no one file's fault, and every file waits
            culprit = at >= entries.Count || (e is DiskShortException { NothingFits: true }) ? -1 : at;
            error = e;
            return false;
        }
        if (LogSaveDetail)
            Log.Info(log_tag + "Wrote the temporary save");
        error = null;
        return true;
    }

    private bool MoveTempArchivesToRegularAndBackup(IReadOnlyList<SaveEntry> entries, out Exception? error, out int culprit)
    {
        if (LogSaveDetail)
            Log.Info(log_tag + "Backing up each save file and turning the temporary save into the real save...");
        var i = 0;
        try
        {
            for (; i < entries.Count; i++)
            {
                var paths = PathsOf(entries[i].FileName);
                var regular = paths.Regular;
                if (fs.FileExists(regular))
                {
                    // a backup left from before (a model that loaded its backup after its file was put aside) is
                    // not this transaction's: if the rename below failed before taking effect, the rollback would
                    // move those older bytes over the whole regular file. The rename would replace it anyway.
                    if (fs.FileExists(paths.Backup))
                        fs.Delete(paths.Backup);
                    // the index is listed before the rename, so a rename that fails after it took effect is still undone
                    backedUp.Add(i);
                    fs.Replace(regular, paths.Backup);
                }
                fs.Replace(paths.Temp, regular);
            }
        }
        catch (Exception e)
        {
            culprit = i;
            error = e;
            return false;
        }
        if (LogSaveDetail)
            Log.Info(log_tag + "Turned the temporary save into the real save");
        culprit = -1;
        error = null;
        return true;
    }

    private SaveOutcome RollBack(IReadOnlyList<SaveEntry> entries, Exception error)
    {
        reporter.Step(new SaveArchiveTestEvent(SaveArchiveTestStep.MoveTempArchivesToRegularAndBackup, SaveArchiveTestStep.RecoverArchivesFromBackup));
        if (LogSaveDetail)
            Log.Info(log_tag + "Rolling back from the backup...");
        Exception? rollbackError = null;
        try
        {
            // only the backups this transaction made go back; a file saved for the first time keeps its new bytes
            for (var k = 0; k < backedUp.Count; k++)
                RecoverArchiveFromBackup(entries[backedUp[k]].FileName);
        }
        catch (Exception e)
        {
            rollbackError = e;
        }

        if (rollbackError is null)
        {
            TryDelete(SucceedFilePath);
            TryDelete(LockFilePath);
            DeleteTempArchives(entries);
            if (LogSaveDetail)
                Log.Info(log_tag + "Rolled back from the backup");
            reporter.Step(new SaveArchiveTestEvent(SaveArchiveTestStep.RecoverArchivesFromBackup, SaveArchiveTestStep.None));
            LogError($"Could not turn the temporary save into the real save: {error.Message}");
            reporter.Failed(new SaveArchiveFailedEvent(SaveArchiveFailedType.MoveTempArchivesToRegularAndBackupFailed, error));
        }
        else
        {
            // the lock stays: the backups still hold old bytes that a regular file may be missing, and the next
            // start-up (or the next transaction) must try the rollback again instead of forgetting them
            TryDelete(SucceedFilePath);
            reporter.Step(new SaveArchiveTestEvent(SaveArchiveTestStep.RecoverArchivesFromBackup, SaveArchiveTestStep.None));
            LogError($"Could not roll back from the backup: {rollbackError.Message}");
            reporter.Failed(new SaveArchiveFailedEvent(SaveArchiveFailedType.RecoverArchivesFromBackupFailed, rollbackError));
        }
        return SaveOutcome.NotWritten;
    }

    private bool DeleteBackUpArchives(IReadOnlyList<SaveEntry> entries, out Exception? error)
    {
        if (LogSaveDetail)
            Log.Info(log_tag + "Deleting the backup...");
        try
        {
            for (var k = 0; k < backedUp.Count; k++)
                fs.Delete(PathsOf(entries[backedUp[k]].FileName).Backup);
        }
        catch (Exception e)
        {
            error = e;
            return false;
        }
        if (LogSaveDetail)
            Log.Info(log_tag + "Deleted the backup");
        error = null;
        return true;
    }

    private void DeleteTempArchives(IReadOnlyList<SaveEntry> entries)
    {
        for (var i = 0; i < entries.Count; i++)
            TryDelete(PathsOf(entries[i].FileName).Temp);
    }

    private void WriteMarker(string path) => fs.WriteAllBytes(path, []);

    // PERF: the full paths of a model file are made once; a save of the same models makes no strings
    private FilePaths PathsOf(string fileName)
    {
        if (!paths.TryGetValue(fileName, out var p))
        {
            var regular = root + fileName;
            p = new FilePaths(regular, regular + TempSuffix, regular + BackupSuffix);
            paths[fileName] = p;
        }
        return p;
    }

    private readonly Dictionary<string, FilePaths> paths = new(StringComparer.Ordinal);

    private readonly record struct FilePaths(string Regular, string Temp, string Backup);

    private void TryDelete(string path)
    {
        try
        {
            fs.Delete(path);
        }
        catch (Exception e)
        {
            Log.Warning(log_tag + "Could not delete file: " + path + " " + e.Message);
        }
    }

    private static void LogError(string text) => Log.Error(log_tag + text);
}

/// <summary>The free space of the disk is below what a set of files needs.</summary>
internal sealed class DiskShortException(string message, bool nothingFits) : IOException(message)
{
    /// <summary>Not even the reserve is free.</summary>
    public bool NothingFits { get; } = nothingFits;
}
