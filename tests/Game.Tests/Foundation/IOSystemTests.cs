using System.Text;
using Keelwork;
using VARNIX;

namespace Garrow.Game.Tests.Foundation;

public class IOSystemTests
{
    private static readonly byte[] oldBytes = Encoding.UTF8.GetBytes("old contents");
    private static readonly byte[] newBytes = Encoding.UTF8.GetBytes("the new, longer contents");

    /// <summary>Thrown from the step hook: the write stops there as if the process had died (no clean-up runs).</summary>
    private sealed class SimulatedCrash : Exception;

    /// <summary>Runs a safe write that dies right after the given step.</summary>
    private static void WriteDyingAfter(SafeWriteStep crashAfter, string path, byte[] bytes)
    {
        StorageServices.Current.StepHook = step =>
        {
            if (step == crashAfter)
                throw new SimulatedCrash();
        };
        try
        {
            Assert.Throws<SimulatedCrash>(() => IOSystem.SafeWriteAllBytes(path, bytes, out _));
        }
        finally
        {
            StorageServices.Current.StepHook = null;
        }
    }

    public static TheoryData<SafeWriteStep, bool, string?> CrashPoints => new()
    {
        // step after which the process dies, whether an old file existed, what a later read gives
        { SafeWriteStep.TempWritten, true, "old" },
        { SafeWriteStep.LockCreated, true, "old" },
        { SafeWriteStep.OldMovedToBackup, true, "old" },
        { SafeWriteStep.TempMovedIntoPlace, true, "new" },
        { SafeWriteStep.MarkerCreated, true, "new" },
        { SafeWriteStep.LockDeleted, true, "new" },
        { SafeWriteStep.BackupDeleted, true, "new" },
        { SafeWriteStep.MarkerDeleted, true, "new" },
        { SafeWriteStep.TempWritten, false, null },
        { SafeWriteStep.LockCreated, false, null },
        { SafeWriteStep.TempMovedIntoPlace, false, "new" },
        { SafeWriteStep.MarkerCreated, false, "new" },
        { SafeWriteStep.LockDeleted, false, "new" },
        { SafeWriteStep.MarkerDeleted, false, "new" },
    };

    [Theory]
    [MemberData(nameof(CrashPoints))]
    public void CrashAfterAnyStepReadsBackOldOrNewBytes(SafeWriteStep crashAfter, bool hadOld, string? expected)
    {
        using var disk = DiskScope.Plenty();
        using var folder = new TempFolder();
        var path = folder.File("mail.dat");
        if (hadOld)
            Assert.True(IOSystem.SafeWriteAllBytes(path, oldBytes, out _));

        WriteDyingAfter(crashAfter, path, newBytes);

        var read = IOSystem.SafeReadAllBytes(path, out var error);
        var want = expected switch { "old" => oldBytes, "new" => newBytes, _ => null };
        Assert.Equal(want, read);
        Assert.Equal(want is null, error is not null);
        // recovery leaves nothing but the file itself
        Assert.Equal(want is null ? [] : ["mail.dat"], folder.Names());

        // and the next write after such a crash goes through normally
        Assert.True(IOSystem.SafeWriteAllBytes(path, oldBytes, out _));
        Assert.Equal(oldBytes, IOSystem.SafeReadAllBytes(path, out _));
        Assert.Equal(["mail.dat"], folder.Names());
    }

    /// <summary>
    /// The read a model makes on the main thread ("mail.dat" at start-up, the device id) after a write cut short
    /// anywhere: it gets the bytes the recovery would keep, renames and deletes nothing (the folder lists the same
    /// files after it), and the file's next safe write, on its writer's thread, settles what was left.
    /// </summary>
    [Theory]
    [MemberData(nameof(CrashPoints))]
    public void AReadAfterAnInterruptedWriteGivesWhatRecoveryKeepsAndTouchesNoFile(SafeWriteStep crashAfter, bool hadOld, string? expected)
    {
        using var disk = DiskScope.Plenty();
        using var folder = new TempFolder();
        var path = folder.File("mail.dat");
        if (hadOld)
            Assert.True(IOSystem.SafeWriteAllBytes(path, oldBytes, out _));
        WriteDyingAfter(crashAfter, path, newBytes);
        var left = folder.Names();

        var read = IOSystem.ReadAsRecovered(path, out var error);

        var want = expected switch { "old" => oldBytes, "new" => newBytes, _ => null };
        Assert.Equal(want, read);
        Assert.Equal(want is null, error is not null);
        Assert.Equal(left, folder.Names());
        Assert.True(IOSystem.SafeWriteAllBytes(path, oldBytes, out _));
        Assert.Equal(["mail.dat"], folder.Names());
    }

    [Fact]
    public void AReadFindsTheBackupAnEarlierBuildLeftUnderTheArchivesNameOnlyBesideItsLock()
    {
        using var folder = new TempFolder();
        var path = folder.File("mail.dat");
        File.WriteAllBytes(path + IOSystem.LegacyBackupSuffix, oldBytes);
        Assert.Null(IOSystem.ReadAsRecovered(path, out _));
        File.WriteAllBytes(path + IOSystem.LockSuffix, []);
        Assert.Equal(oldBytes, IOSystem.ReadAsRecovered(path, out var error));
        Assert.Null(error);
        Assert.Equal(["mail.dat.bak", "mail.dat.lock"], folder.Names());
    }

    public static TheoryData<SafeWriteStep, string, string> CrashPointsBesideTheArchive()
    {
        var cases = new TheoryData<SafeWriteStep, string, string>();
        foreach (var marker in new[] { IdleGarrow.State.ArchiveTransaction.LockFileName, IdleGarrow.State.ArchiveTransaction.SucceedFileName })
        {
            foreach (var (step, expected) in new[] { (SafeWriteStep.OldMovedToBackup, "old"), (SafeWriteStep.TempMovedIntoPlace, "new"), (SafeWriteStep.MarkerCreated, "new"), (SafeWriteStep.LockDeleted, "new") })
                cases.Add(step, marker, expected);
        }
        return cases;
    }

    /// <summary>
    /// "mail.dat" lives in the save archive's working folder: a mail write cut short there, then the archive's start-up
    /// recovery of an interrupted save of its own (its lock or its success marker left), must leave the mail write's
    /// side files alone, so the mail's next read still finds the old or the new list (the recovery used to take the
    /// mail's backup for one of its own: removed with the success marker, put back over a newer list with the lock).
    /// </summary>
    [Theory]
    [MemberData(nameof(CrashPointsBesideTheArchive))]
    public void TheArchivesRecoveryLeavesAnInterruptedWriteInItsFolderToItsOwnRecovery(SafeWriteStep crashAfter, string archiveMarker, string expected)
    {
        using var disk = DiskScope.Plenty();
        using var folder = new TempFolder();
        var path = folder.File("mail.dat");
        Assert.True(IOSystem.SafeWriteAllBytes(path, oldBytes, out _));
        WriteDyingAfter(crashAfter, path, newBytes);
        File.WriteAllBytes(folder.File(archiveMarker), []);

        var archive = new IdleGarrow.State.ArchiveTransaction(IdleGarrow.State.PhysicalArchiveFileSystem.Instance, folder.Path, new Garrow.Game.Tests.State.RecordingReporter());
        Assert.True(archive.CheckAndHandleLastSave());

        Assert.Equal(expected == "old" ? oldBytes : newBytes, IOSystem.SafeReadAllBytes(path, out var error));
        Assert.Null(error);
    }

    [Theory]
    [InlineData(SafeWriteStep.TempWritten, "old")]
    [InlineData(SafeWriteStep.LockCreated, "old")]
    [InlineData(SafeWriteStep.OldMovedToBackup, "old")]
    [InlineData(SafeWriteStep.TempMovedIntoPlace, "new")]
    [InlineData(SafeWriteStep.MarkerCreated, "new")]
    public void AStepThatFailsLeavesTheFileInPlaceForPlainReads(SafeWriteStep failingAfter, string expected)
    {
        using var disk = DiskScope.Plenty();
        using var folder = new TempFolder();
        var path = folder.File("mail.dat");
        Assert.True(IOSystem.SafeWriteAllBytes(path, oldBytes, out _));
        StorageServices.Current.StepHook = step =>
        {
            if (step == failingAfter)
                throw new IOException("the disk refused");
        };
        try
        {
            Assert.False(IOSystem.SafeWriteAllBytes(path, newBytes, out var error));
            Assert.Equal("the disk refused", error);
        }
        finally
        {
            StorageServices.Current.StepHook = null;
        }

        // the process goes on: a plain read (no recovery of its own) still finds a whole file, and no side file is left
        Assert.Equal(expected == "old" ? oldBytes : newBytes, IOSystem.ReadAllBytes(path, out _));
        Assert.Equal(["mail.dat"], folder.Names());
    }

    [Fact]
    public void InterruptedWriteFollowedByAWriteNeverDropsTheBackup()
    {
        // a crash between the two moves leaves only the backup; a write (not a read) comes next
        using var disk = DiskScope.Plenty();
        using var folder = new TempFolder();
        var path = folder.File("s.dat");
        Assert.True(IOSystem.SafeWriteAllBytes(path, oldBytes, out _));
        WriteDyingAfter(SafeWriteStep.OldMovedToBackup, path, newBytes);
        Assert.False(File.Exists(path));

        // this write itself dies right after its lock: the old bytes must still come back
        WriteDyingAfter(SafeWriteStep.LockCreated, path, newBytes);
        Assert.Equal(oldBytes, IOSystem.SafeReadAllBytes(path, out _));
    }

    [Fact]
    public void SafeReadOfMissingFileIsAnError()
    {
        using var folder = new TempFolder();
        Assert.Null(IOSystem.SafeReadAllBytes(folder.File("none.dat"), out var error));
        Assert.Contains("none.dat", error);
    }

    [Fact]
    public void FullDiskRefusesEveryWriteAndLeavesTheFile()
    {
        using var disk = DiskScope.Plenty();
        using var folder = new TempFolder();
        var path = folder.File("a.bin");
        Assert.True(IOSystem.SafeWriteAllBytes(path, oldBytes, out _));

        disk.FreeBytes = 100 * DiskUtility.BytesPerMiB;
        IOSystem.ResetDiskCheck();
        var arch = new Architecture();
        var sent = new List<DiskFullEvent>();
        arch.RegisterEvent<DiskFullEvent>(sent.Add);
        var previous = Architecture.CurrentArchitecture;
        Architecture.CurrentArchitecture = arch;
        using var log = new Framework.LogCapture();
        try
        {
            Assert.False(IOSystem.SafeWriteAllBytes(path, newBytes, out var safeError));
            Assert.Equal("Disk full: " + path, safeError);

            var thrown = Assert.Throws<IOException>(() => IOSystem.WriteAllBytes(path, newBytes));
            Assert.Equal("Disk full: " + path, thrown.Message);

            Assert.False(IOSystem.WriteAllBytes(path, newBytes, out var plainError));
            Assert.Equal("Disk full: " + path, plainError!.Message);
        }
        finally
        {
            Architecture.CurrentArchitecture = previous;
        }
        Assert.Equal(oldBytes, File.ReadAllBytes(path));
        Assert.NotEmpty(sent);
        Assert.Equal(path, sent[0].Path);
        Assert.True(log.Has(Garrow.Engine.LogLevel.Error, "Disk full"));
    }

    [Fact]
    public void WriteAllBytesTruncatesAndCreatesFolders()
    {
        using var disk = DiskScope.Plenty();
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "sub", "f.bin");
        IOSystem.WriteAllBytes(path, newBytes);
        IOSystem.WriteAllBytes(path, oldBytes);
        Assert.Equal(oldBytes, IOSystem.ReadAllBytes(path, out var error));
        Assert.Null(error);
    }

    [Fact]
    public void ReadAndDeleteReportErrorsWithoutThrowing()
    {
        using var folder = new TempFolder();
        var path = folder.File("x.bin");
        Assert.Null(IOSystem.ReadAllBytes(path, out var readError));
        Assert.IsType<FileNotFoundException>(readError);
        Assert.True(IOSystem.SafeDeleteFile(path, out var none));
        Assert.Null(none);
        File.WriteAllBytes(path, oldBytes);
        File.WriteAllBytes(path + IOSystem.BackupSuffix, oldBytes);
        Assert.True(IOSystem.SafeDeleteFile(path, out _));
        // a deleted file is not brought back from a backup left beside it
        Assert.Empty(folder.Names());
        Assert.Null(IOSystem.SafeReadAllBytes(path, out _));
    }

    [Fact]
    public void MoveFileRules()
    {
        using var folder = new TempFolder();
        var src = folder.File("src");
        var dst = folder.File("dst");
        var missing = Assert.Throws<FileNotFoundException>(() => IOSystem.MoveFile(src, dst, true));
        Assert.Equal("No such path: " + src, missing.Message);

        File.WriteAllBytes(src, newBytes);
        File.WriteAllBytes(dst, oldBytes);
        var exists = Assert.Throws<IOException>(() => IOSystem.MoveFile(src, dst, false));
        Assert.Equal("File already exists: " + dst, exists.Message);
        Assert.Equal(oldBytes, File.ReadAllBytes(dst));

        IOSystem.MoveFile(src, dst, true);
        Assert.False(File.Exists(src));
        Assert.Equal(newBytes, File.ReadAllBytes(dst));
    }
}
