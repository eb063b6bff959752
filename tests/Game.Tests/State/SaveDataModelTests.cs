/*
 * Follows a model's record from a change in memory to its file and back. A change only marks the
 * model dirty; the next frame gathers the marked models and the archive writes them as one
 * transaction. The tests break that path at chosen points, with failing file operations, saving
 * turned off, damaged files or an interrupted run, and check the mark, the file and the number of
 * writes. Boot sets up the systems, and LoadAgain reads the result as a restart would.
 */
using IdleGarrow.State;

namespace Garrow.Game.Tests.State;

public sealed class SaveDataModelTests : IDisposable
{
    private readonly StateHarness h = new();

    public void Dispose() => h.Dispose();

    // the order of the game root: save system first, then the models, then the archive system
    private (SaveDataSystem save, BlobModel model, ArchiveManager archive) Boot(BlobModel? model = null)
    {
        var save = h.RegisterSaveSystem();
        model ??= new BlobModel();
        // Registering the model is what loads its file, so files a test prepares must be on disk
        // before Boot is called.
        h.Container.RegisterModel(model);
        var archive = h.RegisterArchive();
        return (save, model, archive);
    }

    [Fact]
    public void A_first_start_makes_new_records_and_writes_nothing()
    {
        var (save, model, _) = Boot();
        h.Frame();
        h.Frame();
        // The second frame must not make another record, and a new record by itself isn't a change
        // worth writing.
        Assert.Equal(1, model.NewRecords);
        Assert.Same(model, Assert.Single(save.SaveModels));
        Assert.False(File.Exists(h.ModelFile("s_blob_data.dat")));
    }

    [Fact]
    public void Changes_within_a_frame_are_written_once_on_the_next_frame()
    {
        var (_, model, _) = Boot();
        model.Change("one");
        model.Change("two");
        // Change only sets the mark; the file is written by the frame.
        Assert.Equal(0, h.TempWrites("s_blob_data.dat"));

        h.Frame();
        Assert.Equal(1, h.TempWrites("s_blob_data.dat"));
        h.Frame();
        // The write cleared the mark, so a frame without changes leaves the count at 1.
        Assert.Equal(1, h.TempWrites("s_blob_data.dat"));

        Assert.Equal("two", LoadAgain().Data.Text);
    }

    [Fact]
    public void The_dirty_models_of_one_frame_are_one_transaction_and_a_file_that_fails_waits_alone()
    {
        var save = h.RegisterSaveSystem();
        var a = new BlobModel();
        var b = new OtherBlobModel();
        h.Container.RegisterModel(a);
        h.Container.RegisterModel(b);
        h.RegisterArchive();
        a.Change("a1");
        b.Change("b1");
        // Only the final replace of one file fails, so the failure comes after the transaction has
        // begun and the pair has to be undone.
        h.Files.FailWhen = (kind, path) => kind == "replace" && path.EndsWith("s_other_blob_data.dat", StringComparison.Ordinal);

        h.Frame();
        // the pair was tried as one transaction, undone, and the good model written without the failing one
        Assert.Equal(2, h.Files.Changes.Count(c => c == "write saveArchiveLock"));
        // The good model was saved in the second try and lost its mark; the failing one keeps it
        // and is held back.
        Assert.False(a.IsDirty);
        Assert.True(b.IsDirty);
        Assert.Equal(1, save.BackedOffModelCount);

        h.Files.FailWhen = null;
        h.Frame();
        Assert.True(b.IsDirty); // still waiting out its first second
        // The wait is measured on the harness clock, not in frames, so repairing the disk alone
        // doesn't bring the retry forward.
        h.Now += SaveDataSystem.FirstWriteBackoffMs;
        h.Frame();
        // Lock writes count the transactions: the pair, the good model alone, and now the retry.
        Assert.Equal(3, h.Files.Changes.Count(c => c == "write saveArchiveLock"));
        Assert.False(a.IsDirty || b.IsDirty);
        Assert.Equal(0, save.BackedOffModelCount);
        // Backing off leaves the model in the save list.
        Assert.Equal(2, save.SaveModels.Count);
    }

    [Fact]
    public void A_forced_save_is_handed_to_the_writer_and_leaves_the_mark_for_the_next_frame()
    {
        var (_, model, archive) = Boot();
        model.Change("x");
        model.ForceSave();
        // The forced save is written on the writer's side, so the count is only reliable after
        // this flush.
        archive.FlushWrites();
        Assert.Equal(1, h.TempWrites("s_blob_data.dat"));
        h.Frame();
        // A forced save doesn't clear the mark, so the next frame writes the same data a second
        // time.
        Assert.Equal(2, h.TempWrites("s_blob_data.dat"));
    }

    [Fact]
    public void A_failed_save_keeps_the_model_marked_and_succeeds_on_a_later_frame()
    {
        var (_, model, _) = Boot();
        h.Files.FailWhen = (kind, path) => kind == "replace" && path.EndsWith("s_blob_data.dat", StringComparison.Ordinal);
        model.Change("kept");
        h.Frame();
        Assert.True(model.IsDirty);
        Assert.False(File.Exists(h.ModelFile("s_blob_data.dat")));

        h.Files.FailWhen = null;
        // Without moving the clock past the first wait, this frame would skip the model.
        h.Now += SaveDataSystem.FirstWriteBackoffMs;
        h.Frame();
        Assert.False(model.IsDirty);
        Assert.Equal("kept", LoadAgain().Data.Text);
    }

    [Fact]
    public void With_saving_off_or_during_a_level_change_nothing_is_written_and_the_mark_waits()
    {
        var (save, model, archive) = Boot();
        model.Change("later");
        archive.isSaveEnabled = false;
        h.Frame();
        var changeLevel = true;
        // The delegate reads the local variable each time, so setting it to false below ends the
        // level change. Saving is switched on again before the second frame, which leaves the
        // level change as the only thing holding the write back.
        save.IsChangeLevel = () => changeLevel;
        archive.isSaveEnabled = true;
        h.Frame();
        Assert.Equal(0, h.TempWrites("s_blob_data.dat"));
        Assert.True(model.IsDirty);

        changeLevel = false;
        h.Frame();
        Assert.Equal(1, h.TempWrites("s_blob_data.dat"));
    }

    [Fact]
    public void An_undecodable_file_is_kept_aside_and_the_backup_is_loaded()
    {
        Directory.CreateDirectory(h.GameDir);
        File.WriteAllBytes(h.ModelFile("s_blob_data.dat"), [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12]);
        // The backup has to be a real encoded record, or it would be turned down like the main
        // file.
        File.WriteAllBytes(h.ModelFile("s_blob_data.dat.bak"), BlobBytes("from backup"));

        var (_, model, _) = Boot();

        Assert.Equal("from backup", model.Data.Text);
        Assert.True(model.IsDirty, "the recovered record is written back on the next frame");
        // the set-aside is a worker's rename
        ArchiveManager.WaitForSideWrites();
        var aside = Directory.GetFiles(h.GameDir, "s_blob_data.dat.corrupt-*");
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12], File.ReadAllBytes(Assert.Single(aside)));
    }

    [Fact]
    public void An_undecodable_file_without_a_backup_gives_a_new_record_and_no_crash()
    {
        Directory.CreateDirectory(h.GameDir);
        File.WriteAllBytes(h.ModelFile("s_blob_data.dat"), [0xff, 0xff, 0xff, 0x7f, 0, 0, 0, 0, 0, 0]);
        var (_, model, _) = Boot();
        // With no backup to fall back on, the model starts from a new record, but the damaged file
        // is still kept aside.
        Assert.Equal("fresh", model.Data.Text);
        ArchiveManager.WaitForSideWrites();
        Assert.Single(Directory.GetFiles(h.GameDir, "s_blob_data.dat.corrupt-*"));
    }

    [Fact]
    public void Recovery_runs_before_the_first_model_reads_its_file()
    {
        // the last run stopped in its moves: the regular file already went to its backup
        Directory.CreateDirectory(h.GameDir);
        File.WriteAllBytes(h.ModelFile("s_blob_data.dat.bak"), BlobBytes("saved progress"));
        File.WriteAllBytes(h.ModelFile("s_blob_data.dat.temp"), BlobBytes("half-saved"));
        // The lock file marks a transaction that didn't finish. Here recovery must put the backup
        // back in place and drop the half-saved temp file.
        File.WriteAllBytes(h.ModelFile("saveArchiveLock"), []);

        var (_, model, _) = Boot();

        Assert.Equal("saved progress", model.Data.Text);
        // The mark is clear because the backup was moved back before loading; a model that has to
        // read the backup itself comes up dirty.
        Assert.False(model.IsDirty);
        Assert.Equal(["s_blob_data.dat"], Directory.GetFiles(h.GameDir).Select(f => Path.GetFileName(f)).ToArray());
    }

    // a run of requests: (frame, immediate, passes); the interval is 120 and the first throttled request always passes
    public static TheoryData<(int frame, bool immediate, bool passes)[]> ThrottleCases => new()
    {
        new[] { (0, false, true), (119, false, false) },
        new[] { (0, false, true), (120, false, true) },
        new[] { (0, false, true), (119, false, false), (120, false, true) },
        new[] { (500, true, true), (510, false, false), (620, false, true) },
    };

    /// <summary>
    /// A refused request doesn't restart the interval: after 0 and a refusal at 119, frame 120
    /// passes. An immediate save does count as the last one: after 500, frame 510 is refused and
    /// 620 passes.
    /// </summary>
    [Theory]
    [MemberData(nameof(ThrottleCases))]
    public void The_throttle_lets_a_request_through_only_every_interval_frames((int frame, bool immediate, bool passes)[] run)
    {
        var (_, model, archive) = Boot();
        var frame = 0;
        archive.FrameSource = () => frame;
        var failed = new List<SaveArchiveFailedType>();
        h.Container.RegisterEvent<SaveArchiveFailedEvent>(e => failed.Add(e.type));
        model.Change("t");
        foreach (var (at, immediate, passes) in run)
        {
            frame = at;
            // Cleared for each request, so a refusal is matched with its own event.
            failed.Clear();
            Assert.Equal(passes, archive.TrySave([model], null, immediate) != SaveOutcome.NotWritten);
            Assert.Equal(passes ? [] : [SaveArchiveFailedType.SaveTooFast], failed);
        }
    }

    [Fact]
    public void A_request_while_saving_is_off_writes_nothing_and_reports_success_false()
    {
        var (_, model, archive) = Boot();
        var reported = new List<bool>();
        h.Container.RegisterEvent<SaveArchiveSucceedEvent>(e => reported.Add(e.isSaveEnable));
        archive.isSaveEnabled = false;
        model.Change("off");
        // Sent as immediate, so the throttle can't be what stops it. The request still ends in a
        // success event, and only isSaveEnable tells a listener that nothing was written.
        archive.Save([model], null, true);
        Assert.Equal([false], reported);
        Assert.False(File.Exists(h.ModelFile("s_blob_data.dat")));
    }

    /// <summary>Reads the model's file the way a restart would: a new model in a second container over the same folder.</summary>
    internal static BlobModel LoadAgain()
    {
        var model = new BlobModel();
        new Keelwork.Architecture().RegisterModel(model);
        return model;
    }

    /// <summary>
    /// Encodes through the model itself, so prepared files have the format that loading expects.
    /// </summary>
    internal static byte[] BlobBytes(string text)
    {
        var model = new BlobModel { Data = new BlobRecord { Text = text } };
        return model.ToBytes()!;
    }
}
