using Garrow.Engine;
using Garrow.Game.Tests.Framework;
using Garrow.Game.Tests.State;
using Google.FlatBuffers;
using IdleGarrow.Main;
using IdleGarrow.Save;
using IdleGarrow.State;
using Keelwork;

namespace Garrow.Game.Tests.Main.Account;

/// <summary>
/// The link's two folder writes, the cloud card's unpack into "_Temp" and the guest folder's delete after a bind
/// without a cloud save, run on the save writer: never on the frame's thread, after a save handed over before them,
/// and a failure leaves the files as they were.
/// </summary>
public sealed class AccountWritesOffTheFrameTests : IDisposable
{
    private const string CloudCard = "the cloud card", GuestDelete = "the guest folder's delete";

    private readonly StateHarness h = new();
    private readonly SaveDataSystem save;
    private readonly ArchiveManager archive;
    private readonly BlobModel blob = new();
    private readonly List<(string Kind, string Path, int Thread)> touched = [];

    public AccountWritesOffTheFrameTests()
    {
        h.Container.GetSystem<TimerSystem>();
        h.Container.GetSystem<HostLoopSystem>();
        save = h.RegisterSaveSystem();
        h.Container.RegisterModel(blob);
        archive = h.RegisterArchive();
        // the guest's copy of its save, as a guest's start leaves it
        Directory.CreateDirectory(Guest);
        File.WriteAllText(Guest + "/s_blob_data.dat", "the guest's copy");
    }

    public void Dispose() => h.Dispose();

    private string Guest => save.Folders.LoginFolder(LoginState.Guest);

    private string Temp => h.Folder.Path + "/_Temp";

    private static ArchiveData Cloud()
    {
        var format = SaveRecordFormats.All.First(f => f.FileName == "s_user_data.dat");
        var user = (UserDataT)format.CreateNewRecord();
        user.PlayerName = "Ana";
        user.Diamond = 500;
        user.LevelId = 3;
        var files = new List<SaveEntry> { new("s_user_data.dat", format.EncodeRecord(new FlatBufferBuilder(1024), user)) };
        return new ArchiveData { progress = Convert.ToBase64String(ArchivePacker.Pack(files)), dataType = DataType.binary, update_time = "1" };
    }

    private static string OnDisk()
    {
        var model = new BlobModel();
        new Architecture().RegisterModel(model);
        return model.Data.Text;
    }

    // every file operation on the two folders, with the thread it ran on; the chosen one fails
    private void Watch(Func<string, string, bool>? fail = null) => h.Files.FailWhen = (kind, path) =>
    {
        if (path.Contains("/_Temp", StringComparison.Ordinal) || path.Contains("/" + LoginState.Guest, StringComparison.Ordinal))
        {
            lock (touched)
                touched.Add((kind, path, Environment.CurrentManagedThreadId));
        }
        return fail?.Invoke(kind, path) == true;
    };

    // starts the write; the returned function tells its outcome once it is back on the main thread (null before)
    private Func<object?> Start(string write)
    {
        if (write == CloudCard)
        {
            RecordInfoParam? card = null;
            SelectBindView.ServerCardAfterSaves(archive, Cloud(), c => card = c);
            return () => card;
        }
        bool? deleted = null;
        SelectBindView.DeleteAfterSaves(save, Guest, ok => deleted = ok);
        return () => deleted;
    }

    [Theory]
    [InlineData(CloudCard)]
    [InlineData(GuestDelete)]
    public void The_write_runs_on_the_save_writer_after_a_save_handed_over_before_it(string write)
    {
        Watch();
        blob.Change("saved first");
        var hold = archive.HoldWriter();
        h.Frame(); // the save is handed over; the writer is held
        // a write made on this thread would wait for the held writer: let it go after a while, so that fails here
        // instead of hanging the run
        _ = Task.Delay(TimeSpan.FromSeconds(10)).ContinueWith(_ => hold.Dispose(), TaskScheduler.Default);
        var outcome = Start(write);
        // nothing of it has run: the frame went on without the disk
        Assert.Null(outcome());
        lock (touched)
            Assert.Empty(touched);
        Assert.True(File.Exists(Guest + "/s_blob_data.dat"));

        hold.Dispose();
        save.FlushWrites();
        lock (touched)
        {
            Assert.NotEmpty(touched);
            Assert.DoesNotContain(touched, t => t.Thread == Environment.CurrentManagedThreadId);
        }
        // the save landed first, then the folder work
        var saved = h.Files.Changes.FindIndex(c => c.StartsWith("replace s_blob_data.dat", StringComparison.Ordinal));
        var folderWork = h.Files.Changes.FindIndex(c => c is "mkdir _Temp" or "rmdir Guest");
        Assert.True(saved >= 0 && folderWork > saved, string.Join(" | ", h.Files.Changes));
        Assert.Equal("saved first", OnDisk());
        if (write == CloudCard)
        {
            var card = Assert.IsType<RecordInfoParam>(outcome());
            Assert.Equal((ERecordType.Server, "Ana", 500L, 3), (card.type, card.name, card.diamond, card.currentLocation));
            Assert.False(Directory.Exists(Temp));
        }
        else
        {
            Assert.Equal(true, outcome());
            Assert.False(Directory.Exists(Guest));
        }
    }

    [Theory]
    // a file of the cloud save cannot be written into "_Temp": the card shows its defaults
    [InlineData(CloudCard)]
    // the guest folder cannot be removed: it stays whole
    [InlineData(GuestDelete)]
    public void A_failed_write_logs_one_error_and_leaves_the_files_as_they_were(string write)
    {
        blob.Change("landed");
        h.Frame();
        using var log = new LogCapture();
        Watch((kind, path) => write == CloudCard ? kind == "write" && path.Contains("/_Temp/", StringComparison.Ordinal) : kind == "rmdir" && path.EndsWith("/Guest", StringComparison.Ordinal));
        var outcome = Start(write);
        save.FlushWrites();

        lock (log.Lines)
            Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal("landed", OnDisk());
        Assert.Equal("the guest's copy", File.ReadAllText(Guest + "/s_blob_data.dat"));
        if (write == CloudCard)
        {
            var card = Assert.IsType<RecordInfoParam>(outcome());
            Assert.Equal((ERecordType.Server, "", 0L), (card.type, card.name, card.diamond));
            // what was unpacked before the failure does not stay behind
            Assert.False(Directory.Exists(Temp));
        }
        else
        {
            Assert.Equal(false, outcome());
        }
    }
}
