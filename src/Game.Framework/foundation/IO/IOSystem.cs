using Garrow.Engine;
using Keelwork;

namespace VARNIX;

/// <summary>
/// File operations with a disk check in front, and crash-safe whole-file writes.
/// <para>
/// <see cref="SafeWriteAllBytes"/> writes "name.tmp", creates "name.lock", moves the old file to "name.prev", moves the
/// temp file into place, creates the success marker "name.ok", then removes lock, backup and marker. Each move is a
/// rename inside one folder, so the target is always either absent or a whole file. <see cref="RecoverInterruptedWrite"/>
/// (run by every safe read and write) therefore only has to decide between the target and the backup: a present
/// target wins; an absent target is restored from the backup. Either way the reader sees the old bytes or the new
/// ones, never a mix.
/// </para>
/// The operations are static so any code can call them; the class is also a system so the container can hand it out.
/// </summary>
public sealed class IOSystem : AbstractSystem
{
    public const string TempSuffix = ".tmp";
    public const string LockSuffix = ".lock";
    // not the save archive's ".bak": a file written here may share a folder with the archive ("mail.dat" in its
    // working folder), whose start-up recovery removes or restores every "*.bak" there as one of its own
    public const string BackupSuffix = ".prev";
    public const string SuccessSuffix = ".ok";

    /// <summary>The backup name of earlier builds, restored only beside its own write's lock.</summary>
    public const string LegacyBackupSuffix = ".bak";

    /// <summary>The message prefix of a write refused for want of space.</summary>
    public const string DiskFullMessage = "Disk full";

    private static readonly object gate = new();
    private static readonly HostValue<int> checkedFrameValue = new(int.MinValue);
    private static int checkedFrame { get => checkedFrameValue.Value; set => checkedFrameValue.Value = value; }
    private static readonly HostValue<bool> lastCheckValue = new(true);
    private static bool lastCheck { get => lastCheckValue.Value; set => lastCheckValue.Value = value; }

    /// <summary>The current frame number, or null outside a running engine (the disk check then runs on every write).</summary>
    private static int? CurrentFrame() => EngineRuntime.CurrentOrNull?.Clock.FrameCount;

    protected override void OnInit() { }

    /// <summary>
    /// The disk check: free space above the disk utility's floor, measured at most once per frame. A failure is logged
    /// and sent as the disk-full event.
    /// </summary>
    public static bool CheckDisk(string path)
    {
        bool enough;
        var frame = CurrentFrame();
        lock (gate)
        {
            if (frame is not null && frame.Value == checkedFrame)
                return lastCheck;
        }
        enough = DiskUtility.IsDiskEnough();
        lock (gate)
        {
            lastCheck = enough;
            checkedFrame = frame ?? int.MinValue;
        }
        if (!enough)
        {
            Garrow.Engine.Log.Error($"[IOSystem] {DiskFullMessage}: {path}");
            Architecture.CurrentArchitecture?.SendEvent(new DiskFullEvent(path));
        }
        return enough;
    }

    /// <summary>Forgets this frame's disk check (tests that change the free space within one frame).</summary>
    public static void ResetDiskCheck()
    {
        lock (gate)
            checkedFrame = int.MinValue;
    }

    /// <summary>
    /// Writes the bytes over the file (created when missing, truncated otherwise). Throws an <see cref="IOException"/>
    /// "Disk full: " + path when the disk check fails; file-system errors are thrown as they come.
    /// </summary>
    public static void WriteAllBytes(string filePath, byte[] bytes)
    {
        if (!CheckDisk(filePath))
            throw new IOException(DiskFullMessage + ": " + filePath);
        WriteTruncating(filePath, bytes, flushToDisk: false);
    }

    /// <summary>The non-throwing form: false with the error when the disk is full or the write fails.</summary>
    public static bool WriteAllBytes(string filePath, byte[] bytes, out Exception? error)
    {
        try
        {
            WriteAllBytes(filePath, bytes);
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e;
            return false;
        }
    }

    /// <summary>The whole file, or null with the caught error.</summary>
    public static byte[]? ReadAllBytes(string filePath, out Exception? error)
    {
        try
        {
            error = null;
            return File.ReadAllBytes(filePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e;
            return null;
        }
    }

    /// <summary>
    /// True when the file is absent or was deleted (with any files an interrupted safe write left beside it); false
    /// with the caught error otherwise.
    /// </summary>
    public static bool SafeDeleteFile(string filePath, out Exception? error)
    {
        try
        {
            DeleteIfPresent(filePath + LockSuffix);
            DeleteIfPresent(filePath + TempSuffix);
            DeleteIfPresent(filePath + BackupSuffix);
            DeleteIfPresent(filePath + SuccessSuffix);
            DeleteIfPresent(filePath);
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e;
            return false;
        }
    }

    /// <summary>
    /// Moves a file. Throws "No such path: " + source when the source is missing and "File already exists: " + target when the target
    /// exists and <paramref name="overwrite"/> is false. With overwrite the target is replaced in one rename, so a crash
    /// never leaves the target missing.
    /// </summary>
    public static void MoveFile(string srcFilePath, string dstFilePath, bool overwrite)
    {
        if (!File.Exists(srcFilePath))
            throw new FileNotFoundException("No such path: " + srcFilePath, srcFilePath);
        if (!overwrite && File.Exists(dstFilePath))
            throw new IOException("File already exists: " + dstFilePath);
        // worker-side: the safe file operations run on their callers' workers (the mail writer's thread, the device id's write task)
#pragma warning disable RS0030
        File.Move(srcFilePath, dstFilePath, overwrite);
#pragma warning restore RS0030
    }

    /// <summary>
    /// Replaces the file crash-safely (see the class summary). False with the error text when the disk is full
    /// ("Disk full: " + path) or a step fails; a failed step leaves files that the next safe read or write recovers.
    /// </summary>
    public static bool SafeWriteAllBytes(string filePath, byte[] bytes, out string? error)
    {
        if (!CheckDisk(filePath))
        {
            error = DiskFullMessage + ": " + filePath;
            return false;
        }
        try
        {
            RecoverInterruptedWrite(filePath);
            var temp = filePath + TempSuffix;
            var lockFile = filePath + LockSuffix;
            var backup = filePath + BackupSuffix;
            var marker = filePath + SuccessSuffix;

            WriteTruncating(temp, bytes, flushToDisk: true);
            Step(SafeWriteStep.TempWritten);
            WriteTruncating(lockFile, [], flushToDisk: true);
            Step(SafeWriteStep.LockCreated);
            if (File.Exists(filePath))
            {
                // worker-side: the safe file operations run on their callers' workers (the mail writer's thread, the device id's write task)
#pragma warning disable RS0030
                File.Move(filePath, backup, overwrite: true);
                Step(SafeWriteStep.OldMovedToBackup);
            }
            File.Move(temp, filePath, overwrite: true);
#pragma warning restore RS0030
            Step(SafeWriteStep.TempMovedIntoPlace);
            WriteTruncating(marker, [], flushToDisk: true);
            Step(SafeWriteStep.MarkerCreated);
            File.Delete(lockFile);
            Step(SafeWriteStep.LockDeleted);
            DeleteIfPresent(backup);
            Step(SafeWriteStep.BackupDeleted);
            File.Delete(marker);
            Step(SafeWriteStep.MarkerDeleted);
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            Garrow.Engine.Log.Error($"[IOSystem] safe write of {filePath} failed: {e.Message}");
            // a step that failed after the old file went to its backup left the file missing: put it back now
            // rather than leave every plain read without it until the next safe read or write
            TryRecover(filePath);
            return false;
        }
    }

    private static void TryRecover(string filePath)
    {
        try
        {
            RecoverInterruptedWrite(filePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Garrow.Engine.Log.Warning($"[IOSystem] {filePath} is left for the next safe read to recover: {e.Message}");
        }
    }

    /// <summary>
    /// Recovers from an interrupted safe write, then reads the file. Null with the error text when the file is
    /// missing or cannot be read.
    /// </summary>
    public static byte[]? SafeReadAllBytes(string filePath, out string? error)
    {
        try
        {
            RecoverInterruptedWrite(filePath);
            if (!File.Exists(filePath))
            {
                error = "No such file: " + filePath;
                return null;
            }
            error = null;
            return File.ReadAllBytes(filePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Reads the bytes a recovery (<see cref="RecoverInterruptedWrite"/>) would keep, and changes no file: the file
    /// when it is there, else its backup (or an earlier build's ".bak" beside its write's lock). For a reader on the
    /// main thread: the leftovers of an interrupted write are settled by the next safe write of the file, on its
    /// writer's thread. Null with the error text when there is nothing to read or it cannot be read.
    /// </summary>
    public static byte[]? ReadAsRecovered(string filePath, out string? error)
    {
        try
        {
            var source = filePath;
            if (!File.Exists(source))
                source = filePath + BackupSuffix;
            if (!File.Exists(source) && File.Exists(filePath + LockSuffix))
                source = filePath + LegacyBackupSuffix;
            if (!File.Exists(source))
            {
                error = "No such file: " + filePath;
                return null;
            }
            if (source != filePath)
                Garrow.Engine.Log.Warning($"[IOSystem] {filePath} is missing after an interrupted write; read its backup");
            error = null;
            return File.ReadAllBytes(source);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Puts the file back in a whole state after a safe write stopped part-way: a present target is kept (renames are
    /// atomic, so it is whole); an absent one is restored from the backup; the temp file, lock and marker are removed.
    /// Returns true when anything had to be done.
    /// </summary>
    public static bool RecoverInterruptedWrite(string filePath)
    {
        var temp = filePath + TempSuffix;
        var lockFile = filePath + LockSuffix;
        var backup = filePath + BackupSuffix;
        var marker = filePath + SuccessSuffix;
        var acted = false;
        // a write of an earlier build cut short: its backup had the archive's name
        if (!File.Exists(filePath) && !File.Exists(backup) && File.Exists(lockFile) && File.Exists(filePath + LegacyBackupSuffix))
            // worker-side: the safe file operations run on their callers' workers (the mail writer's thread, the device id's write task)
#pragma warning disable RS0030
            File.Move(filePath + LegacyBackupSuffix, backup);
#pragma warning restore RS0030
        if (!File.Exists(filePath) && File.Exists(backup))
        {
            // worker-side: the safe file operations run on their callers' workers (the mail writer's thread, the device id's write task)
#pragma warning disable RS0030
            File.Move(backup, filePath);
#pragma warning restore RS0030
            Garrow.Engine.Log.Warning($"[IOSystem] restored {filePath} from its backup after an interrupted write");
            acted = true;
        }
        acted |= DeleteIfPresent(temp);
        acted |= DeleteIfPresent(backup);
        acted |= DeleteIfPresent(marker);
        // the lock goes last: while it exists the folder still reads as "write in progress"
        acted |= DeleteIfPresent(lockFile);
        return acted;
    }

    private static void Step(SafeWriteStep step) => StorageServices.Current.StepHook?.Invoke(step);

    private static void WriteTruncating(string path, byte[] bytes, bool flushToDisk)
    {
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        // worker-side: the safe file operations run on their callers' workers (the mail writer's thread, the device id's write task)
#pragma warning disable RS0030
        using var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.None);
#pragma warning restore RS0030
        stream.SetLength(0);
        stream.Write(bytes);
        stream.Flush(flushToDisk);
    }

    private static bool DeleteIfPresent(string path)
    {
        if (!File.Exists(path))
            return false;
        File.Delete(path);
        return true;
    }
}

/// <summary>The steps of a safe write, in order.</summary>
public enum SafeWriteStep
{
    TempWritten,
    LockCreated,
    OldMovedToBackup,
    TempMovedIntoPlace,
    MarkerCreated,
    LockDeleted,
    BackupDeleted,
    MarkerDeleted,
}
