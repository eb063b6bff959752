/*
 * Checks the start-up step that moves save files between the working folder and one folder per
 * login, first on LoginFolders alone and then through the save system's InitRecordAsync. Both
 * entry points are routines stepped with MoveNext until they end, and their outcome is only read
 * after that. Tests seed real files in a temporary folder, run the routine and compare file
 * contents. Scripted file systems record the changes made or refuse chosen steps, so a test can
 * count copies or stop a swap halfway. The last class tests the physical file system that the
 * seeding helper writes through.
 */
using System.Text;
using IdleGarrow.State;

namespace Garrow.Game.Tests.State;

public sealed class LoginFoldersTests : IDisposable
{
    private readonly TempFolder persistent = new();
    private readonly ScriptedFileSystem fs = new();
    private readonly LoginFolders folders;

    /// <summary>
    /// No decode check is passed here, so plain text such as "guest progress" can stand in for a
    /// save file.
    /// </summary>
    public LoginFoldersTests() => folders = new LoginFolders(fs, persistent.Path, persistent.Path + "/game");

    public void Dispose() => persistent.Dispose();

    private string Game => folders.GameDir;

    private static void Put(string folder, string file, string text)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, file), text);
    }

    /// <summary>
    /// Seeds a record through a second LoginFolders whose working folder is the given one. It
    /// writes over the physical file system, so seeding adds nothing to fs.Changes and a scripted
    /// failure cannot hit it.
    /// </summary>
    private void PutRecord(string folder, LoginState state, string user, long time = 7)
    {
        Directory.CreateDirectory(folder);
        new LoginFolders(PhysicalArchiveFileSystem.Instance, persistent.Path, folder)
            .WriteRecord(new RecordInfoData { loginState = state, userId = user, time = time });
    }

    /// <summary>
    /// Null means the file does not exist, which is how the tests tell a cleared folder from an
    /// empty file.
    /// </summary>
    private static string? Text(string folder, string file) =>
        File.Exists(Path.Combine(folder, file)) ? File.ReadAllText(Path.Combine(folder, file)) : null;

    /// <summary>
    /// Steps the swap to its end and returns what its callback reported. Besides the result it
    /// checks two rules for each swap: at most three yielded frames, and a callback that was called
    /// before the routine ended.
    /// </summary>
    private bool Run(LoginState login, string user)
    {
        bool? result = null;
        var routine = folders.InitLocalRecord(login, user, ok => result = ok);
        var frames = 0;
        while (routine.MoveNext())
            frames++;
        Assert.True(frames <= 3, "one folder step per frame");
        Assert.NotNull(result);
        return result.Value;
    }

    [Fact]
    public void A_start_swaps_the_working_folder_out_and_back_copying_each_file_once()
    {
        // The working folder ends up with three files, these two saves and the record, which gives
        // the three copies expected below. The guest folder starts with an older copy, so the swap
        // has to replace it.
        Put(Game, "s_user_data.dat", "guest progress");
        Put(Game, "s_scene_data.dat", "scene");
        PutRecord(Game, LoginState.Guest, "device-1");
        Put(folders.LoginFolder(LoginState.Guest), "s_user_data.dat", "older guest copy");

        Assert.True(Run(LoginState.Guest, "device-1"));

        // out to the guest folder: every file once; back: the guest folder holds the same files, nothing is copied
        Assert.Equal(3, fs.Changes.Count(c => c.StartsWith("copy ", StringComparison.Ordinal)));
        Assert.Equal("guest progress", Text(Game, "s_user_data.dat"));
        Assert.Equal("scene", Text(Game, "s_scene_data.dat"));

        // a second start with nothing changed copies nothing at all
        fs.Changes.Clear();
        Assert.True(Run(LoginState.Guest, "device-1"));
        Assert.DoesNotContain(fs.Changes, c => c.StartsWith("copy ", StringComparison.Ordinal));
        // The second start copied nothing, so this text comes from the first one, which overwrote
        // "older guest copy".
        Assert.Equal("guest progress", Text(folders.LoginFolder(LoginState.Guest), "s_user_data.dat"));
    }

    /// <summary>
    /// The record says device-1 and the start says device-2. Two guest records match whatever their
    /// user ids, so the saves stay in place instead of being treated as another player's.
    /// </summary>
    [Fact]
    public void A_guest_keeps_its_saves_and_the_guest_folder_gets_a_copy()
    {
        Put(Game, "s_user_data.dat", "guest progress");
        PutRecord(Game, LoginState.Guest, "device-1");
        Put(folders.LoginFolder(LoginState.Guest), "s_user_data.dat", "older guest copy");

        Assert.True(Run(LoginState.Guest, "device-2"));

        Assert.Equal("guest progress", Text(Game, "s_user_data.dat"));
        Assert.Equal("guest progress", Text(folders.LoginFolder(LoginState.Guest), "s_user_data.dat"));
        Assert.Equal(LoginState.Guest, folders.ReadRecord()!.loginState);
    }

    [Fact]
    public void A_platform_login_after_a_guest_parks_the_guest_saves_and_loads_its_own()
    {
        Put(Game, "s_user_data.dat", "guest progress");
        PutRecord(Game, LoginState.Guest, "device-1");

        // No Google folder exists yet, so after the guest files are parked there is nothing to
        // load: the working folder is left with a new record and no save.
        Assert.True(Run(LoginState.Google, "g-1"));
        Assert.Equal("guest progress", Text(folders.LoginFolder(LoginState.Guest), "s_user_data.dat"));
        Assert.Null(Text(Game, "s_user_data.dat"));
        var record = folders.ReadRecord()!;
        Assert.Equal((LoginState.Google, "g-1"), (record.loginState, record.userId));

        // later the Google saves exist: the next start with Google fills the working folder from them
        Put(Game, "s_user_data.dat", "google progress");
        Assert.True(Run(LoginState.Guest, "device-1"));
        Assert.Equal("guest progress", Text(Game, "s_user_data.dat"));
        // This load depends on the guest start just before it, which parked "google progress" in
        // the Google folder together with the g-1 record that now matches.
        Assert.True(Run(LoginState.Google, "g-1"));
        Assert.Equal("google progress", Text(Game, "s_user_data.dat"));
    }

    [Fact]
    public void Another_user_of_the_same_login_gets_an_empty_folder_and_the_first_user_keeps_a_copy()
    {
        Put(Game, "s_user_data.dat", "first user progress");
        PutRecord(Game, LoginState.Google, "g-first");

        // The Google folder now holds g-first's files. Loading them for g-second would hand one
        // player's progress to another, so the user id has to match as well as the login.
        Assert.True(Run(LoginState.Google, "g-second"));

        Assert.Null(Text(Game, "s_user_data.dat"));
        Assert.Equal("first user progress", Text(folders.LoginFolder(LoginState.Google), "s_user_data.dat"));
        Assert.Equal("g-second", folders.ReadRecord()!.userId);
    }

    /// <summary>
    /// Without a record nothing tells which login owns the files, so they go to the unclaimed
    /// folder rather than to the guest folder. The start still succeeds and writes a record, so the
    /// next one finds an owner.
    /// </summary>
    [Fact]
    public void A_working_folder_without_a_record_is_copied_aside_before_it_is_cleared()
    {
        Put(Game, "s_user_data.dat", "unowned progress");

        Assert.True(Run(LoginState.Guest, "device-1"));

        Assert.Equal("unowned progress", Text(persistent.Path + "/" + LoginFolders.UnclaimedFolderName, "s_user_data.dat"));
        Assert.Null(Text(Game, "s_user_data.dat"));
        Assert.NotNull(folders.ReadRecord());
    }

    [Fact]
    public void A_failing_copy_changes_neither_the_working_folder_nor_the_login_folders()
    {
        Put(Game, "s_user_data.dat", "guest progress");
        PutRecord(Game, LoginState.Guest, "device-1");
        Put(folders.LoginFolder(LoginState.Guest), "s_user_data.dat", "older guest copy");
        Put(folders.LoginFolder(LoginState.Google), "s_user_data.dat", "google progress");
        // Refuses only the copy of the record and lets the save file's copy through, so the swap
        // can break off with a folder partly copied. That is the case in which a half-finished
        // copy could replace a good login folder.
        fs.FailWhen = (kind, path) => kind == "copy" && path.Contains("RecordInfo", StringComparison.Ordinal);

        Assert.False(Run(LoginState.Google, "g-1"));

        Assert.Equal("guest progress", Text(Game, "s_user_data.dat"));
        Assert.Equal("older guest copy", Text(folders.LoginFolder(LoginState.Guest), "s_user_data.dat"));
        Assert.Equal("google progress", Text(folders.LoginFolder(LoginState.Google), "s_user_data.dat"));
        // The working names used during a swap must be gone after a failure too, not only after a
        // success.
        Assert.DoesNotContain(Directory.GetDirectories(persistent.Path), d => d.EndsWith(".copying", StringComparison.Ordinal) || d.EndsWith(".replaced", StringComparison.Ordinal));
    }

    [Fact]
    public void The_record_file_is_utf8_and_keeps_a_non_ascii_user_id()
    {
        Assert.True(folders.WriteRecord(new RecordInfoData { loginState = LoginState.Apple, userId = "玩家-é", time = 42 }));

        var text = File.ReadAllText(folders.RecordFilePath, Encoding.UTF8);
        Assert.Contains("玩家-é", text);
        // The login is stored as its number, so renumbering LoginState would change the meaning of
        // records already on disk.
        Assert.Contains("\"loginState\": 1", text);
        var back = folders.ReadRecord()!;
        Assert.Equal(("玩家-é", 42L), (back.userId, back.time));
        // The second record leaves time at 0 while the one read back has 42, so the match also
        // shows that time plays no part in the comparison.
        Assert.True(LoginFolders.CompairRecordInfo(back, new RecordInfoData { loginState = LoginState.Apple, userId = "玩家-é" }));
    }

    /// <summary>
    /// The third row changes only the user id and the fourth only the login, so each is shown to
    /// matter by itself. The last row shows that the guest exception needs a guest on both sides.
    /// </summary>
    [Theory]
    [InlineData(LoginState.Guest, "a", LoginState.Guest, "b", true)]
    [InlineData(LoginState.Google, "a", LoginState.Google, "a", true)]
    [InlineData(LoginState.Google, "a", LoginState.Google, "b", false)]
    [InlineData(LoginState.Google, "a", LoginState.Apple, "a", false)]
    [InlineData(LoginState.Guest, "a", LoginState.Google, "a", false)]
    public void Records_compare_by_login_and_user_id_except_between_guests(LoginState l1, string u1, LoginState l2, string u2, bool same) =>
        Assert.Equal(same, LoginFolders.CompairRecordInfo(
            new RecordInfoData { loginState = l1, userId = u1 }, new RecordInfoData { loginState = l2, userId = u2 }));
}

/// <summary>
/// Runs the whole start-up step on the harness: the free space check and the folder swap, with the
/// outcome left in InitRecordResult.
/// </summary>
public sealed class InitRecordTests : IDisposable
{
    private const long mib = 1024 * 1024;
    private readonly StateHarness h = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// The limit itself is refused: with a floor of 300 MiB, exactly 300 free is still short and
    /// 301 is the first amount that passes.
    /// </summary>
    [Theory]
    [InlineData(299, RecordInitResult.StorageShort)]
    [InlineData(300, RecordInitResult.StorageShort)]
    [InlineData(301, RecordInitResult.Ready)]
    public void Start_up_needs_more_free_space_than_the_floor_and_stops_the_launch_otherwise(long freeMiB, RecordInitResult expected)
    {
        h.Setting.startupFreeSpaceMiB = 300;
        h.Files.FreeSpace = freeMiB * mib;
        var save = h.RegisterSaveSystem();
        var failures = new List<RecordInitResult>();
        h.Container.RegisterEvent<RecordInitFailedEvent>(e => failures.Add(e.result));

        var routine = save.InitRecordAsync();
        while (routine.MoveNext()) { }

        Assert.Equal(expected, save.InitRecordResult);
        // The failure event is sent exactly once with the same result, and not at all when
        // start-up is ready.
        Assert.Equal(expected == RecordInitResult.Ready ? [] : [expected], failures);
        // a save needs only the small per-write reserve, not the start-up floor
        if (expected == RecordInitResult.StorageShort)
        {
            // 1024 KiB is 1 MiB, far below the 299 or 300 MiB left free, so the same disk that
            // stops the launch still accepts a save.
            h.Setting.writeReserveKiB = 1024;
            var model = new BlobModel();
            h.Container.RegisterModel(model);
            h.RegisterArchive();
            model.Change("still saved");
            h.Frame();
            Assert.False(model.IsDirty);
        }
    }

    [Fact]
    public async Task The_folder_swap_lets_the_frames_go_on_while_its_copy_waits_on_the_disk()
    {
        var save = h.RegisterSaveSystem();
        Directory.CreateDirectory(h.GameDir);
        File.WriteAllText(h.GameDir + "/s_user_data.dat", "progress");
        save.Folders.WriteRecord(new RecordInfoData { loginState = LoginState.Guest, userId = "d" });
        using var disk = new ManualResetEventSlim();
        using var copying = new ManualResetEventSlim();
        // Used as a hook rather than a failure: it returns false for each step, but a copy first
        // signals that it has begun and then blocks until the test sets disk. The 60 second limit
        // keeps the copying thread from hanging for good if the test stops early.
        h.Files.FailWhen = (kind, _) =>
        {
            if (kind == "copy")
            {
                copying.Set();
                disk.Wait(TimeSpan.FromSeconds(60));
            }
            return false;
        };

        var routine = save.InitRecordAsync();
        // a frame's step of the swap returns while a copy is still held on the disk
        var framesWhileHeld = Task.Run(() =>
        {
            var frames = 0;
            // Goes on until a copy is known to be held and at least three steps have returned. A
            // step that did the copy itself would block here and the loop would not finish.
            while (!copying.IsSet || frames < 3)
            {
                Assert.True(routine.MoveNext());
                frames++;
            }
            return frames;
        });
        // The 30 seconds are shorter than the copy's 60 second hold, so a blocked frame is
        // reported while the copy is still held.
        var finished = await Task.WhenAny(framesWhileHeld, Task.Delay(TimeSpan.FromSeconds(30)));
        Assert.True(finished == framesWhileHeld, "a frame waited for the held copy");
        // WhenAny does not rethrow, so this await is what surfaces an assertion that failed inside
        // the task.
        await framesWhileHeld;
        Assert.Equal(RecordInitResult.Pending, save.InitRecordResult);
        // The event stays set, so this copy and later ones pass without waiting and the loop below
        // can finish.
        disk.Set();
        while (routine.MoveNext()) { }

        Assert.Equal(RecordInitResult.Ready, save.InitRecordResult);
        Assert.Equal("progress", File.ReadAllText(h.GameDir + "/s_user_data.dat"));
        Assert.Equal("progress", File.ReadAllText(save.Folders.LoginFolder(LoginState.Guest) + "/s_user_data.dat"));
    }

    [Fact]
    public void A_failing_folder_copy_at_start_up_stops_the_launch_and_deletes_nothing()
    {
        var save = h.RegisterSaveSystem();
        Directory.CreateDirectory(h.GameDir);
        File.WriteAllText(h.GameDir + "/s_user_data.dat", "progress");
        save.Folders.WriteRecord(new RecordInfoData { loginState = LoginState.Guest, userId = "d" });
        // Refuses each copy from the first on, so the swap fails before any login folder is
        // filled.
        h.Files.FailWhen = (kind, _) => kind == "copy";

        var routine = save.InitRecordAsync();
        while (routine.MoveNext()) { }

        Assert.Equal(RecordInitResult.FolderSwapFailed, save.InitRecordResult);
        Assert.Equal("progress", File.ReadAllText(h.GameDir + "/s_user_data.dat"));
    }
}

public sealed class InitRecordRecoveryTests : IDisposable
{
    private readonly StateHarness h = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Builds the state of a save cut short: the lock file is present and the data exists only
    /// under its .bak name. Start-up has to put the data back under its real name first, or the
    /// swap would carry the leftovers into the guest folder.
    /// </summary>
    [Fact]
    public void An_interrupted_save_is_settled_before_the_folder_is_copied_and_the_models_load()
    {
        var save = h.RegisterSaveSystem();
        Directory.CreateDirectory(h.GameDir);
        save.Folders.WriteRecord(new RecordInfoData { loginState = LoginState.Guest, userId = "d" });
        File.WriteAllBytes(h.ModelFile("s_blob_data.dat.bak"), SaveDataModelTests.BlobBytes("kept"));
        File.WriteAllBytes(h.ModelFile("saveArchiveLock"), []);

        var routine = save.InitRecordAsync();
        while (routine.MoveNext()) { }
        var model = new BlobModel();
        // Registering the model loads it from disk, so it must come after the routine has ended.
        h.Container.RegisterModel(model);

        Assert.Equal(RecordInitResult.Ready, save.InitRecordResult);
        Assert.Equal("kept", model.Data.Text);
        var guest = save.Folders.LoginFolder(LoginState.Guest);
        Assert.True(File.Exists(guest + "/s_blob_data.dat"));
        Assert.False(File.Exists(guest + "/saveArchiveLock"));
        Assert.False(File.Exists(guest + "/s_blob_data.dat.bak"));
    }
}

public sealed class PhysicalArchiveFileSystemTests
{
    [Fact]
    public void Files_written_together_all_hold_their_bytes_and_a_rename_replaces_its_target()
    {
        using var folder = new TempFolder();
        var fs = PhysicalArchiveFileSystem.Instance;
        // The old text is longer than the two bytes written over it, so a write that did not
        // shorten the file would leave a tail and fail the check.
        File.WriteAllText(folder.File("b"), "old contents that are longer");
        // The third entry has no bytes and must still produce a file, an empty one.
        SaveEntry[] files = [new(folder.File("a"), [1]), new(folder.File("b"), [2, 2]), new(folder.File("c"), [])];
        fs.WriteFiles(files);
        fs.FlushFiles(files);
        Assert.Equal([1], File.ReadAllBytes(folder.File("a")));
        Assert.Equal([2, 2], File.ReadAllBytes(folder.File("b")));
        Assert.Empty(File.ReadAllBytes(folder.File("c")));

        fs.Replace(folder.File("a"), folder.File("b"));
        Assert.Equal([1], File.ReadAllBytes(folder.File("b")));
        Assert.False(File.Exists(folder.File("a")));
        // The rename above used up "a", so a second one has no source and must throw rather than
        // pass silently.
        Assert.Throws<FileNotFoundException>(() => fs.Replace(folder.File("a"), folder.File("b")));
        // Neither part of this path exists, yet the free space must still be answered.
        Assert.True(fs.GetAvailableFreeSpace(folder.File("missing/deeper")) > 0);
    }
}
