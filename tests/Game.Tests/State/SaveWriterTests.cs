using Garrow.Engine;
using Garrow.Game.Tests.Framework;
using IdleGarrow.State;
using Keelwork;

namespace Garrow.Game.Tests.State;

/// <summary>The per-frame save on its writer thread: the frame never waits, the newest bytes win, the exit waits, a failure comes back once.</summary>
[StartsFirst]
public sealed class SaveWriterTests : IDisposable
{
    private const string BlobFile = "s_blob_data.dat";

    private readonly StateHarness h = new();
    private readonly SaveDataSystem save;
    private readonly ArchiveManager archive;
    private readonly BlobModel blob = new();
    private readonly OtherBlobModel other = new();

    public SaveWriterTests()
    {
        h.Container.GetSystem<TimerSystem>();
        h.Container.GetSystem<HostLoopSystem>();
        save = h.RegisterSaveSystem();
        h.Container.RegisterModel(blob);
        h.Container.RegisterModel(other);
        archive = h.RegisterArchive();
    }

    public void Dispose() => h.Dispose();

    private static string OnDisk()
    {
        var model = new BlobModel();
        new Architecture().RegisterModel(model);
        return model.Data.Text;
    }

    [Fact]
    public void A_frame_hands_over_without_waiting_and_a_newer_snapshot_replaces_the_waiting_one()
    {
        var hold = archive.HoldWriter();
        foreach (var text in new[] { "first", "second", "third" })
        {
            blob.Change(text);
            h.Frame(); // the frame returns although the writer cannot write
            Assert.False(blob.IsDirty);
        }
        other.Change("other");
        h.Frame();
        Assert.False(File.Exists(h.ModelFile(BlobFile)));
        Assert.False(archive.IsWriterIdle);

        hold.Dispose();
        save.FlushWrites();
        Assert.True(archive.IsWriterIdle);
        // one transaction for everything that waited, with only the newest bytes of each model
        Assert.Equal(1, h.TempWrites(BlobFile));
        Assert.Equal(1, h.TempWrites("s_other_blob_data.dat"));
        Assert.Equal(1, h.Files.Changes.Count(c => c == "write saveArchiveLock"));
        Assert.Equal("third", OnDisk());
        Assert.False(blob.IsDirty || other.IsDirty);
    }

    [Theory]
    [InlineData("marked, no frame yet")]
    [InlineData("handed over, writer busy")]
    public void The_exit_writes_what_is_marked_and_waits_for_the_writer(string state)
    {
        h.Host.Step();
        blob.Change("at exit");
        IDisposable? hold = null;
        if (state == "handed over, writer busy")
        {
            hold = archive.HoldWriter();
            h.Host.Step();
            Assert.False(File.Exists(h.ModelFile(BlobFile)));
            // the writer is let go while the exit already waits for it
            var release = hold;
            _ = Task.Run(async () =>
            {
                await Task.Delay(150);
                release.Dispose();
            });
        }
        h.Host.Runtime.Quit();
        Assert.True(archive.IsWriterIdle);
        Assert.Equal("at exit", OnDisk());
        hold?.Dispose();
    }

    [Fact]
    public void A_full_disk_is_reported_once_on_the_main_thread_and_the_model_tries_again()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var failures = FailuresOfAFullDisk();
        h.Frame();

        Assert.Equal([(SaveArchiveFailedType.SaveTempArchivesFailed, mainThread)], failures);
        Assert.True(blob.IsDirty);
        Assert.Equal(1, save.BackedOffModelCount);
        // the model waits out its delay: the next frames report nothing new
        h.Frame();
        h.Frame();
        Assert.Single(failures);

        h.Files.FreeSpace = null;
        h.Now += SaveDataSystem.FirstWriteBackoffMs;
        h.Frame();
        Assert.Single(failures);
        Assert.False(blob.IsDirty);
        Assert.Equal(0, save.BackedOffModelCount);
        Assert.Equal("no room", OnDisk());
    }

    [Fact]
    public void Steady_save_frames_allocate_nothing_on_the_main_thread()
    {
        blob.Data.Text = "steady";
        void SaveFrame()
        {
            blob.Save();
            other.Save();
            h.Frame();
        }
        // the first frames size the pools, the lists and the builders
        for (var i = 0; i < 60; i++)
            SaveFrame();
        // three windows of 200 frames: a per-frame allocation shows in each, a one-off under load in one only
        Assert.Equal(0, SteadyAllocation.LeastOf(3, () =>
        {
            for (var i = 0; i < 200; i++)
                SaveFrame();
        }));
        Assert.Equal("steady", OnDisk());
    }

    // hands the writer a folder job that reads the blob model's file; the answer is what the job found (null: no file)
    private Func<byte[]?> BlobAsAFolderJobFindsIt()
    {
        byte[]? seen = null;
        var path = h.ModelFile(BlobFile);
        archive.RunAfterSaves(() =>
        {
            seen = File.Exists(path) ? File.ReadAllBytes(path) : null;
            return true;
        }, _ => { });
        return () => seen;
    }

    // a folder job (the first play's login copy, the sign-out's copy) handed over after a newer snapshot of every model
    // that still waited: the snapshots replaced the waiting ones in place, so the hand-over before the job held no new
    // model, and the job must still see the newest bytes, not the folder as it was before either snapshot
    [Theory]
    [InlineData("a frame's save")]
    [InlineData("a forced save that does not wait")]
    public void A_folder_job_after_snapshots_that_replaced_waiting_ones_sees_the_newest_bytes(string second)
    {
        var hold = archive.HoldWriter();
        blob.Change("older, waiting");
        other.Change("older, waiting too");
        h.Frame();
        blob.Change("newest");
        other.Change("newest too");
        if (second == "a frame's save")
            h.Frame();
        else
            save.ForceSave(waitForDisk: false);
        var seen = BlobAsAFolderJobFindsIt();
        hold.Dispose();
        save.FlushWrites();

        Assert.Equal("newest", OnDisk());
        Assert.True(seen() is not null, second + ": the job ran before any snapshot landed");
        Assert.Equal(File.ReadAllBytes(h.ModelFile(BlobFile)), seen());
    }

    // the first play's login copy is handed over after the level start's save, and the next frames hand over newer
    // snapshots of the same models while the writer is still busy: the copy must find the level start's files, and
    // the newer bytes land after it
    [Fact]
    public void A_snapshot_a_folder_job_waits_for_is_not_replaced_by_a_newer_one()
    {
        var hold = archive.HoldWriter();
        blob.Change("before the copy");
        h.Frame();
        var seen = BlobAsAFolderJobFindsIt();
        var written = h.TempWrites(BlobFile);
        blob.Change("after the copy");
        h.Frame();
        hold.Dispose();
        save.FlushWrites();

        Assert.True(seen() is not null, "the copy ran before the snapshot handed over ahead of it");
        Assert.True(seen().AsSpan().IndexOf("before the copy"u8) >= 0, "the copy found other bytes than the snapshot handed over ahead of it");
        Assert.Equal("after the copy", OnDisk());
        // both snapshots were written: the one ahead of the copy, then the newer one
        Assert.Equal(written + 2, h.TempWrites(BlobFile));
    }

    [Fact]
    public void A_main_thread_save_lands_after_what_the_writer_still_holds()
    {
        var hold = archive.HoldWriter();
        blob.Change("older, queued");
        h.Frame();
        _ = Task.Run(async () =>
        {
            await Task.Delay(100);
            hold.Dispose();
        });
        // an immediate save of the same model waits for the queued one, so the older bytes never land last
        blob.Data.Text = "newer, immediate";
        blob.ForceSave();
        save.FlushWrites();
        Assert.Equal("newer, immediate", OnDisk());
    }
    [Fact]
    public void A_forced_save_that_does_not_wait_returns_with_the_writer_busy_and_lands_after_it()
    {
        blob.Change("forced");
        other.Change("forced too");
        var hold = archive.HoldWriter();
        var released = 0;
        void Release()
        {
            if (Interlocked.Exchange(ref released, 1) == 0)
                hold.Dispose();
        }
        // a save that waited for the disk would only return once this lets the writer go
        _ = Task.Run(async () =>
        {
            await Task.Delay(TimeSpan.FromSeconds(30));
            Release();
        });
        try
        {
            // returns although the writer cannot write: the transaction is only handed over
            save.ForceSave(waitForDisk: false);
            Assert.Equal(0, Volatile.Read(ref released));
            Assert.False(File.Exists(h.ModelFile(BlobFile)));
            Assert.False(archive.IsWriterIdle);
        }
        finally
        {
            Release();
        }
        save.FlushWrites();
        Assert.Equal("forced", OnDisk());
        // one transaction for both models, as the waiting form writes them
        Assert.Equal(1, h.Files.Changes.Count(c => c == "write saveArchiveLock"));
    }

    [Fact]
    public void A_forced_save_that_does_not_wait_reports_a_full_disk_on_a_later_frame_and_tries_again()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var failures = FailuresOfAFullDisk();
        save.ForceSave(waitForDisk: false);
        // the next frame takes in the writer's answer (waiting for it first, so a busy machine cannot skip it)
        archive.FlushWrites();
        h.Frame();

        Assert.Equal([(SaveArchiveFailedType.SaveTempArchivesFailed, mainThread)], failures);
        Assert.True(blob.IsDirty);
        // the whole state was one transaction: both models wait before their next try
        Assert.Equal(2, save.BackedOffModelCount);

        h.Files.FreeSpace = null;
        h.Now += SaveDataSystem.FirstWriteBackoffMs;
        h.Frame();
        save.FlushWrites();
        Assert.Single(failures);
        Assert.False(blob.IsDirty);
        Assert.Equal("no room", OnDisk());
    }

    // the disk reports no room, the blob has a change to write, and every failure event is kept with its thread
    [Fact]
    public void Two_forced_saves_in_a_row_return_at_once_and_the_second_lands_last()
    {
        save.FlushWrites();
        var before = h.TempWrites(BlobFile);
        var hold = archive.HoldWriter();
        blob.Change("first forced");
        blob.ForceSave();
        blob.Change("second forced");
        blob.ForceSave();
        // neither waited for the held writer
        Assert.Equal(before, h.TempWrites(BlobFile));
        hold.Dispose();
        save.FlushWrites();
        Assert.Equal("second forced", OnDisk());
        // the second replaced the first while it waited: written once, never older after newer
        Assert.Equal(before + 1, h.TempWrites(BlobFile));
    }

    [Fact]
    public void The_exit_writes_a_forced_save_still_waiting_for_the_writer()
    {
        blob.Change("forced before the quit");
        var hold = archive.HoldWriter();
        blob.ForceSave();
        _ = Task.Run(async () =>
        {
            await Task.Delay(200);
            hold.Dispose();
        });
        h.Container.SendEvent(default(DestroyEvent));
        Assert.Equal("forced before the quit", OnDisk());
    }

    [Fact]
    public void A_forced_save_that_cannot_be_written_keeps_the_old_file_and_the_mark()
    {
        blob.Change("old, landed");
        h.Frame();
        save.FlushWrites();
        using var log = new LogCapture();
        h.Files.FailWhen = (kind, path) => kind == "replace" && path.EndsWith(BlobFile + ".temp>" + h.ModelFile(BlobFile), StringComparison.Ordinal);
        blob.Change("new, refused");
        blob.ForceSave();
        save.FlushWrites();
        Assert.Equal("old, landed", OnDisk());
        // its outcome came back: marked for another try, and told once
        Assert.True(blob.IsDirty);
        lock (log.Lines)
            Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        h.Files.FailWhen = null;
        h.Now += SaveDataSystem.FirstWriteBackoffMs;
        h.Frame();
        save.FlushWrites();
        Assert.Equal("new, refused", OnDisk());
    }

    private List<(SaveArchiveFailedType type, int thread)> FailuresOfAFullDisk()
    {
        var failures = new List<(SaveArchiveFailedType type, int thread)>();
        h.Container.RegisterEvent<SaveArchiveFailedEvent>(e => failures.Add((e.type, Environment.CurrentManagedThreadId)));
        h.Files.FreeSpace = 0;
        h.Setting.writeReserveKiB = 1;
        blob.Change("no room");
        return failures;
    }

    [Fact]
    public void A_fault_on_the_writer_thread_is_logged_and_the_next_saves_still_land()
    {
        // a buffer handed over as the pool's that the pool never lent: giving it back throws on the writer thread,
        // which is a thread of its own (an exception let out of it ends the process)
        using var log = new LogCapture();
        using var writer = new ArchiveWriter(h.Files, h.GameDir + "/", 0, static _ => { });
        writer.Queue(null, "s_odd_data.dat", new byte[100], 100, pooled: true);
        writer.Commit();
        Assert.True(writer.Flush(10_000));
        writer.Queue(null, "s_after_data.dat", [1, 2, 3]);
        writer.Commit();
        Assert.True(writer.Flush(10_000));
        Assert.Equal(100, File.ReadAllBytes(h.ModelFile("s_odd_data.dat")).Length);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(h.ModelFile("s_after_data.dat")));
        lock (log.Lines)
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("s_odd_data.dat", StringComparison.Ordinal));
    }
}
