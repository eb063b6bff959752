/*
 * Runs archive saves and start-up recovery against real files in a temporary folder, with a
 * scripted file system that can fail or cut short chosen operations. A save writes temps, then a
 * lock, renames old files to backups and temps into place, writes a success marker, and finally
 * deletes backups and markers. The tests stop that sequence at different points and compare the
 * bytes left on disk with the recorded events and steps. Recovery is driven either by
 * CheckAndHandleLastSave or by the next Save, and both go by the marker files found in the folder.
 */
using System.Text;
using IdleGarrow.State;

namespace Garrow.Game.Tests.State;

public sealed class ArchiveTransactionTests : IDisposable
{
    private static readonly byte[] oldA = Encoding.ASCII.GetBytes("old a");
    private static readonly byte[] newA = Encoding.ASCII.GetBytes("new a bytes");
    private static readonly byte[] newB = Encoding.ASCII.GetBytes("new b bytes");

    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so the folder,
    /// the script and the recorded events start empty every time.
    /// </summary>
    private readonly TempFolder folder = new();
    private readonly ScriptedFileSystem fs = new();
    private readonly RecordingReporter reporter = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Each call gives a new transaction over the same folder, so a second call stands for a later
    /// run that knows only what the files tell it.
    /// </summary>
    private ArchiveTransaction NewTransaction() => new(fs, folder.Root, reporter);

    // a.dat exists with old bytes, b.dat is saved for the first time
    private static SaveEntry[] Entries => [new("a.dat", newA), new("b.dat", newB)];

    /// <summary>
    /// Null means the file is absent, which differs from an empty file; the checks on b.dat rely on
    /// that.
    /// </summary>
    private byte[]? Read(string name) => File.Exists(folder.File(name)) ? File.ReadAllBytes(folder.File(name)) : null;

    /// <summary>
    /// Sorted because Directory.GetFiles promises no order. Temps, backups and markers all count as
    /// leftovers.
    /// </summary>
    private string[] Leftovers() => Directory.GetFiles(folder.Path).Select(Path.GetFileName)
        .Where(n => n != "a.dat" && n != "b.dat").Order().ToArray()!;

    /// <summary>
    /// AllOld leaves a.dat old and b.dat absent. FirstTimeKeepsNew leaves a.dat old but b.dat new:
    /// b.dat was already moved into place and has no backup to go back to. AllNew has both new,
    /// because the failure came after the success marker.
    /// </summary>
    public enum Expect { AllOld, FirstTimeKeepsNew, AllNew }

    // each row fails one operation of the transaction (kind, file it touches) and names what must be left
    public static TheoryData<string, string, SaveArchiveFailedType, Expect, string[]> FailureCases => new()
    {
        { "write", "a.dat.temp", SaveArchiveFailedType.SaveTempArchivesFailed, Expect.AllOld, [] },
        { "write", "b.dat.temp", SaveArchiveFailedType.SaveTempArchivesFailed, Expect.AllOld, [] },
        { "write", "saveArchiveLock", SaveArchiveFailedType.MoveTempArchivesToRegularAndBackupFailed, Expect.AllOld, [] },
        { "flush", "a.dat.temp", SaveArchiveFailedType.MoveTempArchivesToRegularAndBackupFailed, Expect.AllOld, [] },
        { "replace", "a.dat>a.dat.bak", SaveArchiveFailedType.MoveTempArchivesToRegularAndBackupFailed, Expect.AllOld, [] },
        { "replace", "a.dat.temp>a.dat", SaveArchiveFailedType.MoveTempArchivesToRegularAndBackupFailed, Expect.AllOld, [] },
        { "replace", "b.dat.temp>b.dat", SaveArchiveFailedType.MoveTempArchivesToRegularAndBackupFailed, Expect.AllOld, [] },
        { "write", "saveArchiveSucceed", SaveArchiveFailedType.MoveTempArchivesToRegularAndBackupFailed, Expect.FirstTimeKeepsNew, [] },
        { "delete", "a.dat.bak", SaveArchiveFailedType.DeleteBackupArchivesFailed, Expect.AllNew, ["a.dat.bak", "saveArchiveSucceed"] },
    };

    [Theory]
    [MemberData(nameof(FailureCases))]
    public void A_failing_operation_leaves_old_or_new_bytes_and_reports_once(
        string kind, string file, SaveArchiveFailedType expected, Expect expect, string[] leftovers)
    {
        File.WriteAllBytes(folder.File("a.dat"), oldA);
        // The script stays active during rollback too. Failing "a.dat.temp>a.dat" therefore still
        // lets "a.dat.bak>a.dat" through, as the two descriptions differ.
        fs.FailWhen = (k, p) => k == kind && Describe(p) == file;

        var outcome = NewTransaction().Save(Entries);

        Assert.Equal([expected], reporter.FailedTypes);
        Assert.DoesNotContain(reporter.Events, e => e is SaveArchiveSucceedEvent);
        // A backup that cannot be deleted still counts as Written, since the new bytes are in
        // place, although a failure event is sent.
        Assert.Equal(expect == Expect.AllNew ? SaveOutcome.Written : SaveOutcome.NotWritten, outcome);
        Assert.Equal(expect == Expect.AllNew ? newA : oldA, Read("a.dat"));
        Assert.Equal(expect == Expect.AllOld ? null : newB, Read("b.dat"));
        Assert.Equal(leftovers, Leftovers());
        // every path through the steps ends back at None
        Assert.Equal(SaveArchiveTestStep.None, reporter.Steps.Last().Item2);
    }

    [Fact]
    public void A_failed_backup_rename_never_restores_an_older_backup_that_was_already_there()
    {
        File.WriteAllBytes(folder.File("a.dat"), oldA);
        File.WriteAllBytes(folder.File("a.dat.bak"), Encoding.ASCII.GetBytes("stale a"));
        // The rename fails, so a.dat.bak still holds "stale a" when the rollback runs. Restoring
        // every backup found would replace the good "old a" with it.
        fs.FailWhen = (k, p) => k == "replace" && Describe(p) == "a.dat>a.dat.bak";

        Assert.Equal(SaveOutcome.NotWritten, NewTransaction().Save(Entries));

        Assert.Equal(oldA, Read("a.dat"));
        Assert.Null(Read("b.dat"));
        Assert.Empty(Leftovers());
    }

    [Fact]
    public void A_failed_rollback_keeps_the_lock_so_the_next_start_up_restores_the_backup()
    {
        File.WriteAllBytes(folder.File("a.dat"), oldA);
        // Two failures are needed: the move of b.dat starts the rollback, then the restore of
        // a.dat fails as well. The old bytes now exist only in a.dat.bak, and the lock is what
        // tells the next start to use them.
        fs.FailWhen = (k, p) => k == "replace" && (Describe(p) == "b.dat.temp>b.dat" || Describe(p) == "a.dat.bak>a.dat");

        Assert.Equal(SaveOutcome.NotWritten, NewTransaction().Save(Entries));
        // Only the rollback failure is reported; the move failure that led to it sends no event of
        // its own.
        Assert.Equal([SaveArchiveFailedType.RecoverArchivesFromBackupFailed], reporter.FailedTypes);
        Assert.True(File.Exists(folder.File("saveArchiveLock")));
        Assert.Equal(oldA, Read("a.dat.bak"));

        fs.FailWhen = null;
        Assert.True(NewTransaction().CheckAndHandleLastSave());
        Assert.Equal(oldA, Read("a.dat"));
        Assert.Empty(Leftovers());
    }

    [Fact]
    public void A_clean_save_runs_every_step_in_order_and_leaves_only_regular_files()
    {
        File.WriteAllBytes(folder.File("a.dat"), oldA);

        Assert.Equal(SaveOutcome.Written, NewTransaction().Save(Entries));

        Assert.Equal(newA, Read("a.dat"));
        Assert.Equal(newB, Read("b.dat"));
        Assert.Empty(Leftovers());
        Assert.Equal(
            [
                (SaveArchiveTestStep.None, SaveArchiveTestStep.SaveTempArchives),
                (SaveArchiveTestStep.SaveTempArchives, SaveArchiveTestStep.MoveTempArchivesToRegularAndBackup),
                (SaveArchiveTestStep.MoveTempArchivesToRegularAndBackup, SaveArchiveTestStep.DeleteBackupArchives),
                (SaveArchiveTestStep.DeleteBackupArchives, SaveArchiveTestStep.None),
            ],
            reporter.Steps);
        Assert.IsType<SaveArchiveSucceedEvent>(reporter.Events[^1]);
        Assert.True(((SaveArchiveSucceedEvent)reporter.Events[^1]).isSaveEnable);
        // temps and markers are written before any rename, the lock before the first move
        Assert.Equal(
            ["write a.dat.temp", "write b.dat.temp", "write saveArchiveLock", "replace a.dat>a.dat.bak", "replace a.dat.temp>a.dat",
             "replace b.dat.temp>b.dat", "write saveArchiveSucceed", "delete a.dat.bak", "delete saveArchiveLock", "delete saveArchiveSucceed"],
            fs.Changes);
    }

    [Fact]
    public void An_empty_entry_list_still_writes_and_removes_both_markers()
    {
        Assert.Equal(SaveOutcome.Written, NewTransaction().Save([]));
        Assert.Contains("write saveArchiveLock", fs.Changes);
        Assert.Contains("write saveArchiveSucceed", fs.Changes);
        Assert.Empty(Directory.GetFiles(folder.Path));
        Assert.IsType<SaveArchiveSucceedEvent>(reporter.Events[^1]);
    }

    [Fact]
    public void A_full_disk_fails_the_temporary_write_without_touching_the_regular_file()
    {
        File.WriteAllBytes(folder.File("a.dat"), oldA);
        // The two entries hold 22 bytes together, well under 1000, so the refusal depends on a
        // margin beyond the payload.
        fs.FreeSpace = 1000;

        Assert.Equal(SaveOutcome.NotWritten, NewTransaction().Save(Entries));

        var failed = reporter.Events.OfType<SaveArchiveFailedEvent>().Single();
        Assert.Equal(SaveArchiveFailedType.SaveTempArchivesFailed, failed.type);
        Assert.StartsWith("Disk full: ", failed.exception!.Message);
        Assert.Equal(oldA, Read("a.dat"));
    }

    [Fact]
    public void A_lock_found_at_the_start_is_reported_then_recovered_before_any_backup_is_overwritten()
    {
        // an earlier transaction stopped in its moves: a.dat already went to its backup
        File.WriteAllBytes(folder.File("a.dat.bak"), oldA);
        File.WriteAllBytes(folder.File("saveArchiveLock"), []);

        // The entry list names only b.dat, so a.dat can come back only through recovery of the
        // earlier backup. The lock is reported, yet the save goes on and succeeds.
        Assert.Equal(SaveOutcome.Written, NewTransaction().Save([new("b.dat", newB)]));

        Assert.Equal([SaveArchiveFailedType.SaveArchiveLocked], reporter.FailedTypes);
        Assert.IsType<SaveArchiveSucceedEvent>(reporter.Events[^1]);
        Assert.Equal(oldA, Read("a.dat"));
        Assert.Equal(newB, Read("b.dat"));
        Assert.Empty(Leftovers());
    }

    [Fact]
    public void A_stale_success_marker_never_deletes_the_backups_of_a_later_interrupted_transaction()
    {
        File.WriteAllBytes(folder.File("a.dat"), oldA);
        // step 3 of the first save cannot delete the backup: the success marker stays behind
        fs.FailWhen = (k, p) => k == "delete" && Describe(p) == "a.dat.bak";
        // Leaves a.dat with the new bytes, a.dat.bak with the old ones, and the success marker.
        NewTransaction().Save([new("a.dat", newA)]);
        Assert.True(File.Exists(folder.File("saveArchiveSucceed")));

        // the next save is cut short after it moved a.dat to its backup
        fs.FailWhen = null;
        var newer = Encoding.ASCII.GetBytes("newer a");
        // Sets the crash point far ahead so that the callback can pull it in to the very change
        // that renamed a.dat to its backup.
        fs.CrashAfter = fs.ChangeCount + 100;
        fs.AfterChange = n =>
        {
            if (fs.Changes[^1] == "replace a.dat>a.dat.bak")
                fs.CrashAfter = n;
        };
        NewTransaction().Save([new("a.dat", newer)]);

        // Uses the real file system, as a restarted process would. a.dat is now missing and its
        // backup holds the first save's bytes; had the old success marker survived, recovery would
        // delete that only copy.
        var restart = new ArchiveTransaction(PhysicalArchiveFileSystem.Instance, folder.Root, new RecordingReporter());
        Assert.True(restart.CheckAndHandleLastSave());
        Assert.Equal(newA, Read("a.dat"));
        Assert.Empty(Leftovers());
    }

    [Fact]
    public void A_marker_that_cannot_be_resolved_refuses_the_save()
    {
        File.WriteAllBytes(folder.File("a.dat"), oldA);
        File.WriteAllBytes(folder.File("a.dat.bak"), oldA);
        File.WriteAllBytes(folder.File("saveArchiveSucceed"), []);
        // The success marker asks for the backup to be deleted first, and that keeps failing, so
        // the save must stop before it renames anything.
        fs.FailWhen = (k, p) => k == "delete" && Describe(p) == "a.dat.bak";

        Assert.Equal(SaveOutcome.NotWritten, NewTransaction().Save([new("a.dat", newA)]));

        Assert.Contains(reporter.Events, e => e is InvalidArchiveEvent { type: InvalidArchiveType.DeleteBackupArchivesFailed });
        Assert.Equal([SaveArchiveFailedType.RecoverArchivesFromBackupFailed], reporter.FailedTypes);
        Assert.Equal(oldA, Read("a.dat"));
        Assert.Equal(oldA, Read("a.dat.bak"));
    }

    // start-up: (lock, success) markers found -> what the regular file holds afterwards and which event is sent
    public static TheoryData<bool, bool, bool> MarkerCases => new()
    {
        // lock, success, backup restored
        { false, false, false },
        { true, false, true },
        { true, true, false },
        { false, true, false },
    };

    [Theory]
    [MemberData(nameof(MarkerCases))]
    public void Start_up_recovery_follows_the_marker_table(bool lockFound, bool succeedFound, bool restored)
    {
        File.WriteAllBytes(folder.File("s_user_data.dat"), newA);
        File.WriteAllBytes(folder.File("s_user_data.dat.bak"), oldA);
        // No row expects this temp afterwards, so start-up must remove it even when there is no
        // marker.
        File.WriteAllBytes(folder.File("s_scene_data.dat.temp"), newB);
        if (lockFound)
            File.WriteAllBytes(folder.File("saveArchiveLock"), []);
        if (succeedFound)
            File.WriteAllBytes(folder.File("saveArchiveSucceed"), []);

        Assert.True(NewTransaction().CheckAndHandleLastSave());

        Assert.Equal(restored ? oldA : newA, Read("s_user_data.dat"));
        var left = Directory.GetFiles(folder.Path).Select(Path.GetFileName).Order().ToArray();
        // without any marker a backup was not made by a transaction; it is left alone
        string[] expected = lockFound || succeedFound ? ["s_user_data.dat"] : ["s_user_data.dat", "s_user_data.dat.bak"];
        Assert.Equal(expected, left);
        Assert.Empty(reporter.Events);
    }

    [Fact]
    public void Start_up_without_markers_restores_a_backup_whose_regular_file_is_missing()
    {
        // Complements the no-marker row of the table: a backup is left alone beside its regular
        // file, but used when that file is missing.
        File.WriteAllBytes(folder.File("s_user_data.dat.bak"), oldA);
        Assert.True(NewTransaction().CheckAndHandleLastSave());
        Assert.Equal(oldA, Read("s_user_data.dat"));
    }

    [Fact]
    public void A_failing_recovery_sends_its_event_and_keeps_the_lock()
    {
        File.WriteAllBytes(folder.File("s_user_data.dat.bak"), oldA);
        File.WriteAllBytes(folder.File("saveArchiveLock"), []);
        // Matches every rename whatever its path, so the restore cannot succeed. Lock and backup
        // must both remain, or a later start could not try again.
        fs.FailWhen = (k, p) => k == "replace";

        Assert.False(NewTransaction().CheckAndHandleLastSave());

        Assert.Contains(reporter.Events, e => e is InvalidArchiveEvent { type: InvalidArchiveType.RecoverArchivesFromBackupFailed });
        Assert.True(File.Exists(folder.File("saveArchiveLock")));
        Assert.Equal(oldA, Read("s_user_data.dat.bak"));
    }

    /// <summary>
    /// A rename reaches the script as "from&gt;to" with full paths. "/x/a.dat&gt;/x/a.dat.bak"
    /// becomes "a.dat&gt;a.dat.bak"; GetFileName on the whole text would keep only "a.dat.bak" and
    /// lose the source.
    /// </summary>
    private static string Describe(string path) =>
        path.Contains('>') ? Path.GetFileName(path.Split('>')[0]) + ">" + Path.GetFileName(path.Split('>')[1]) : Path.GetFileName(path);
}
