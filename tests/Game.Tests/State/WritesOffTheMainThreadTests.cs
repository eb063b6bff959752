/*
 * Runs the game's save, key and device-id writes against a real temporary folder and checks which
 * thread did them, what a reader sees meanwhile and what the disk holds afterwards. The scripted
 * file system asks its FailWhen hook about operations, and the tests use that hook to log thread
 * ids, to hold a write on an event or to slow it down. The device id goes through StorageServices
 * instead and is watched by StepHook, which hangs on the shared StorageServices.Current and is
 * therefore cleared in a finally block. Finished files are looked at only after a wait:
 * FlushWrites, WaitAll, an awaited post or the DestroyEvent.
 */
using System.Text;
using Garrow.Engine;
using Garrow.Engine.Storage;
using Garrow.Game.Tests.Framework;
using IdleGarrow.State;
using Keelwork;
using VARNIX;

namespace Garrow.Game.Tests.State;

/// <summary>
/// The save folder's and the platform's own files written from a frame: every write runs on a worker (the frame's
/// thread never touches the disk for it), a reader in the same run sees the new value before it lands, the quit
/// waits for it, and a write cut between its temporary file and its rename leaves the old file readable.
/// </summary>
public sealed class WritesOffTheMainThreadTests
{
    /// <summary>
    /// Paths are matched by substring in Touching, so this name also catches the temporary, backup
    /// and set-aside files whose names are built from it.
    /// </summary>
    private const string User = "s_user_data.dat";

    // the changing operations of the file system with the thread each ran on
    private sealed class ThreadLog
    {
        /// <summary>
        /// Filled from the workers and read from the test's thread, so it is only touched under a
        /// lock on the list itself.
        /// </summary>
        private readonly List<(string Kind, string Path, int Thread)> ops = new();

        /// <summary>
        /// The thread id is read inside the hook, so it is that of whichever thread called the file
        /// system. Attaching replaces any FailWhen set before; an older rule has to be passed as
        /// the second argument to stay in force. Without one the answer is false and logging makes
        /// nothing fail.
        /// </summary>
        public void Attach(ScriptedFileSystem fs, Func<string, string, bool>? then = null) =>
            fs.FailWhen = (kind, path) =>
            {
                // Reads are left out on purpose: a frame may read, and a logged read on its thread
                // would fail the test's last check.
                if (kind is "write" or "replace" or "delete" or "copy" or "mkdir" or "movedir" or "rmdir")
                {
                    lock (ops)
                        ops.Add((kind, path, Environment.CurrentManagedThreadId));
                }
                return then?.Invoke(kind, path) ?? false;
            };

        /// <summary>
        /// For writes that do not pass through the scripted file system. It must be called on the
        /// thread that does the write, since it records the current one.
        /// </summary>
        public void Add(string kind, string path)
        {
            lock (ops)
                ops.Add((kind, path, Environment.CurrentManagedThreadId));
        }

        /// <summary>
        /// Returns a copy made under the lock, so the assertions can walk it even if a worker logs
        /// something more.
        /// </summary>
        public List<(string Kind, string Path, int Thread)> Touching(string name)
        {
            lock (ops)
                return ops.Where(o => o.Path.Contains(name, StringComparison.Ordinal)).ToList();
        }
    }

    /// <summary>
    /// The test compares these texts literally. The device id has no case of its own and is handled
    /// by the default branch, so a text that is changed here but not in the switch would run the
    /// device-id steps under the wrong name.
    /// </summary>
    public static TheoryData<string> WriteKinds => new()
    {
        "the record file at a record-time change",
        "the record file at the autosave's stamp",
        "the platform keys at a sign-in",
        "a damaged save set aside at its load",
        "the device id's first write",
        "the first play's copy to the login folder",
        "a model's forced save",
        "a downloaded save put in place",
        "the log-out's copy to the login folder",
        "the exit's copy to the login folder",
        "the archive's recovery when it is made",
    };

    [Theory]
    [MemberData(nameof(WriteKinds))]
    public void No_write_of_a_frame_runs_on_the_frames_thread(string kind)
    {
        using var h = new StateHarness();
        using var disk = Foundation.DiskScope.Plenty();
        var log = new ThreadLog();
        // Attached before anything is registered, because some kinds write while the model loads
        // or while the archive is made, and those writes would otherwise be missed.
        log.Attach(h.Files);
        var save = h.RegisterSaveSystem();
        if (kind == "a damaged save set aside at its load")
        {
            // The unreadable save has to lie on the disk before the model is registered just
            // below. This kind has no further step in the switch, which only names the file to
            // look for.
            Directory.CreateDirectory(h.GameDir);
            File.WriteAllBytes(h.ModelFile(User), [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12]);
        }
        var user = new UserDataModel();
        h.Container.RegisterModel(user);
        if (kind == "the archive's recovery when it is made")
        {
            // an interrupted transaction the models' loads did not settle: the lock marker and a backup
            Directory.CreateDirectory(h.GameDir);
            File.WriteAllBytes(h.ModelFile(User + ArchiveTransaction.BackupSuffix), File.Exists(h.ModelFile(User)) ? File.ReadAllBytes(h.ModelFile(User)) : [1]);
            File.WriteAllBytes(h.ModelFile(ArchiveTransaction.LockFileName), []);
        }
        var archive = h.RegisterArchive();
        // The test's own thread plays the frame. The method has no await, so the id stays valid to
        // the end.
        var frameThread = Environment.CurrentManagedThreadId;
        // Part of a path to look up in the log, not a whole path. Each case triggers one write and
        // sets this to a piece that only has to occur in the paths that write touches.
        string file;
        switch (kind)
        {
            case "the record file at a record-time change":
                save.recordTime = 1234;
                file = LoginFolders.RecordInfoFileName;
                break;
            case "the record file at the autosave's stamp":
                save.StampRecordTime(1235);
                file = LoginFolders.RecordInfoFileName;
                break;
            case "the platform keys at a sign-in":
                save.userId = "guest-9";
                save.lastLoginType = LoginState.Guest;
                file = PlatformKeyStore.FileName;
                break;
            case "a damaged save set aside at its load":
                file = User + ArchiveManager.CorruptInfix;
                break;
            case "the first play's copy to the login folder":
                h.Frame();
                save.KeepFirstPlayCopy();
                // The leading slash ties the match to a path segment beginning with the login
                // state's name, so a file with that name in its middle does not count.
                file = "/" + nameof(LoginState.Guest);
                break;
            case "a model's forced save":
                user.ChangePlayerName("Forced");
                user.ForceSave();
                file = User;
                break;
            case "a downloaded save put in place":
                user.ChangePlayerName("Downloaded");
                // The archive is fed its own composed data, which gives a download in the form it
                // accepts without keeping a sample file.
                Assert.True(archive.DecomposeDataToMemory(new ArchiveData { progress = archive.ComposeData(), dataType = DataType.binary }));
                file = User;
                break;
            case "the log-out's copy to the login folder":
                h.Frame();
                save.LoginOut();
                file = "/" + nameof(LoginState.Guest);
                break;
            case "the exit's copy to the login folder":
                h.Frame();
                // The first copy is finished before the name changes, so the exit meets an
                // existing login folder and a model newer than the copy in it.
                save.KeepFirstPlayCopy();
                save.FlushWrites();
                user.ChangePlayerName("At the exit");
                h.Container.SendEvent(default(DestroyEvent));
                file = "/" + nameof(LoginState.Guest);
                break;
            case "the archive's recovery when it is made":
                file = ArchiveTransaction.LockFileName;
                break;
            default:
                file = "device_uid.txt";
                // The hook is called by the thread doing the write, so logging from it gives the
                // thread the last check needs.
                StorageServices.Current.StepHook = _ => log.Add("write", h.Folder.File(file));
                try
                {
                    var id = new DesktopNativePlatform(new FolderPathProvider(h.Folder.Path), new DesktopPlatformSetting()).DeviceId();
                    // Without this wait the file might not exist yet when it is read, and a late
                    // step could fall after the hook is cleared and go unlogged.
                    PendingWrites.WaitAll();
                    Assert.Equal(id, File.ReadAllText(h.Folder.File(file)));
                }
                finally
                {
                    StorageServices.Current.StepHook = null;
                }
                break;
        }
        // Waits for the workers before the log is read; a write still queued would be missing from
        // it.
        save.FlushWrites();
        var writes = log.Touching(file);
        // An empty log would satisfy the thread check below without proving anything, so the write
        // must have been seen first.
        Assert.NotEmpty(writes);
        Assert.DoesNotContain(writes, w => w.Thread == frameThread);
    }

    /// <summary>
    /// Times 10 and 20 are posted while the first write is blocked: no file exists, yet a read
    /// gives 20, which can only come from memory. After the release both posts answer true, and a
    /// second LoginFolders, which shares no memory with the first, reads 20 from the disk.
    /// </summary>
    [Fact]
    public async Task A_record_posted_answers_reads_at_once_and_lands_in_order_with_the_newest_last()
    {
        using var folder = new TempFolder();
        using var release = new ManualResetEventSlim(false);
        var fs = new ScriptedFileSystem
        {
            // the first record write is held until released
            FailWhen = (kind, path) =>
            {
                // The record goes to its .temp name before the rename, so blocking here keeps the
                // final file from appearing. The event stays set once released, and later writes
                // pass straight through.
                if (kind == "write" && path.EndsWith(LoginFolders.RecordInfoFileName + ".temp", StringComparison.Ordinal))
                    release.Wait(TimeSpan.FromSeconds(60));
                return false;
            },
        };
        var folders = new LoginFolders(fs, folder.Path, folder.Path + "/game");
        var first = folders.PostRecord(new RecordInfoData { loginState = LoginState.Guest, userId = "u1", time = 10 });
        var last = folders.PostRecord(new RecordInfoData { loginState = LoginState.Guest, userId = "u1", time = 20 });
        Assert.False(File.Exists(folders.RecordFilePath));
        Assert.Equal(20, folders.ReadRecord(out _)!.time);

        release.Set();
        Assert.True(await last.WaitAsync(TimeSpan.FromSeconds(60)));
        Assert.True(await first);
        var reopened = new LoginFolders(PhysicalArchiveFileSystem.Instance, folder.Path, folder.Path + "/game");
        Assert.Equal(20, reopened.ReadRecord(out _)!.time);

        // a record made before the one on the disk (the stamp's turn taken earlier) never writes over it
        var staleTurn = folders.TakeRecordTurn();
        Assert.True(await folders.PostRecord(new RecordInfoData { loginState = LoginState.Guest, userId = "u1", time = 30 }).WaitAsync(TimeSpan.FromSeconds(60)));
        // The turn was taken before time 30 was posted, so time 25 counts as older and is passed
        // over. The answer is still true: it means that nothing failed, not that this record is on
        // the disk.
        Assert.True(folders.WriteRecord(new RecordInfoData { loginState = LoginState.Guest, userId = "u1", time = 25 }, staleTurn));
        Assert.Equal(30, reopened.ReadRecord(out _)!.time);
    }

    /// <summary>
    /// The two values go to different files, the platform keys and the record, so the quit has to
    /// wait for both. The files are read directly after the event, with no flush in between.
    /// </summary>
    [Fact]
    public void A_quit_right_after_the_writes_keeps_them()
    {
        using var h = new StateHarness();
        var save = h.RegisterSaveSystem();
        h.Container.RegisterModel(new UserDataModel());
        h.RegisterArchive();
        // each worker write takes a while, so a quit that did not wait would end before them
        h.Files.FailWhen = (kind, path) =>
        {
            if (kind == "write" && (path.Contains(LoginFolders.RecordInfoFileName, StringComparison.Ordinal) || path.Contains(PlatformKeyStore.FileName, StringComparison.Ordinal)))
                Thread.Sleep(150);
            return false;
        };
        using var log = new LogCapture();
        save.userId = "guest-quit";
        save.recordTime = 4321;
        h.Container.SendEvent(default(DestroyEvent));

        Assert.Contains("4321", File.ReadAllText(h.Folder.Path + "/game/" + LoginFolders.RecordInfoFileName), StringComparison.Ordinal);
        Assert.Contains("guest-quit", File.ReadAllText(h.Folder.File(PlatformKeyStore.FileName)), StringComparison.Ordinal);
    }

    /// <summary>
    /// Two separate platform objects share one folder. The file is not there yet when the second
    /// one asks, so it can only give the same id by seeing the value that is still waiting to be
    /// written.
    /// </summary>
    [Fact]
    public void A_device_id_read_by_a_second_platform_before_its_write_lands_is_the_same_and_the_quit_keeps_it()
    {
        using var disk = Foundation.DiskScope.Plenty();
        using var folder = new TempFolder();
        using var release = new ManualResetEventSlim(false);
        StorageServices.Current.StepHook = step =>
        {
            // At this step the temporary file exists but the rename has not happened, so the final
            // name stays absent for as long as the hook blocks.
            if (step == SafeWriteStep.TempWritten)
                release.Wait(TimeSpan.FromSeconds(60));
        };
        try
        {
            var first = new DesktopNativePlatform(new FolderPathProvider(folder.Path), new DesktopPlatformSetting()).DeviceId();
            var second = new DesktopNativePlatform(new FolderPathProvider(folder.Path), new DesktopPlatformSetting()).DeviceId();
            Assert.Equal(first, second);
            Assert.False(File.Exists(folder.File("device_uid.txt")));
            Assert.Contains(PendingWrites.Running(), w => w == "device_uid.txt");

            // the quit comes while the write is still held: it is let go a while after the wait has begun (let go
            // before, it could land before the quit looked, and the quit would have had nothing to wait for)
            using var log = new LogCapture();
            using var letGo = new Timer(_ => release.Set(), null, 500, Timeout.Infinite);
            // The timer releases the write after about 500 ms, while this call is already waiting.
            // An empty result together with the file's content shows that the write landed within
            // the wait.
            Assert.Empty(PendingWrites.WaitAll());
            Assert.Equal(first, File.ReadAllText(folder.File("device_uid.txt")));
            Assert.True(log.Has(LogLevel.Info, "device_uid.txt"));
            Assert.Equal(first, new DesktopNativePlatform(new FolderPathProvider(folder.Path), new DesktopPlatformSetting()).DeviceId());
        }
        finally
        {
            // If an assertion fails before the timer fires, this frees the worker at once instead
            // of leaving it blocked until its 60-second limit.
            release.Set();
            StorageServices.Current.StepHook = null;
        }
    }

    [Theory]
    [InlineData(1)] // the temporary file written, not renamed
    [InlineData(0)] // before the temporary file
    public async Task A_record_write_cut_before_its_rename_leaves_the_old_record_readable(int changesBeforeTheCrash)
    {
        using var folder = new TempFolder();
        var game = folder.Path + "/game";
        var before = new LoginFolders(PhysicalArchiveFileSystem.Instance, folder.Path, game);
        // Written through the physical file system, so this record is complete on the disk and its
        // folder exists before any change is counted.
        Assert.True(before.WriteRecord(new RecordInfoData { loginState = LoginState.Guest, userId = "u1", time = 7 }));

        // the folder exists already, so the crash counts the temporary file's write and then the rename
        var fs = new ScriptedFileSystem { CrashAfter = changesBeforeTheCrash + 1 };
        var cut = new LoginFolders(fs, folder.Path, game);
        // A write that fails on the worker comes back as false from the awaited post, not as an
        // exception.
        Assert.False(await cut.PostRecord(new RecordInfoData { loginState = LoginState.Guest, userId = "u1", time = 8 }).WaitAsync(TimeSpan.FromSeconds(60)));
        // the run that was cut still answers its own record; the disk keeps the old one whole
        Assert.Equal(8, cut.ReadRecord(out _)!.time);
        // A new instance has no memory of time 8, so it shows what a restarted game would find:
        // time 7, and no problem reported even when a temporary file was left behind.
        var back = new LoginFolders(PhysicalArchiveFileSystem.Instance, folder.Path, game).ReadRecord(out var problem);
        Assert.Null(problem);
        Assert.Equal(7, back!.time);
    }
}
