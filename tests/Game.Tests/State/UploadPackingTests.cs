/*
 * Runs uploads from an ArchiveManager against a loopback server and compares what arrives with the
 * working folder. InitializeAsync wires the server, the save system, two blob models and the
 * archive, and hooks file reads so a test can tell which thread touched a model file. The ordering
 * tests queue a write and then the packing while archive.HoldWriter() keeps the writer from
 * running, check that nothing has been read or sent, then release the hold. Upload's answer
 * arrives through a callback while RunUntilAnswer steps the host; Unzip turns the stored progress
 * back into files.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Text;
using Garrow.Engine;
using Garrow.Game.Tests.Framework;
using IdleGarrow.State;

namespace Garrow.Game.Tests.State;

/// <summary>
/// The cloud upload's packing runs on the save writer thread after the writes handed over before it: the archive is
/// the working folder as the last transaction left it, every file checked against the checksum it was written with.
/// </summary>
public sealed class UploadPackingTests : IAsyncLifetime
{
    private const string key = "0123456789abcdef";
    private const string vector = "fedcba9876543210";

    private readonly StateHarness h;
    private LoopbackArchiveServer server = null!;
    private ArchiveManager archive = null!;
    private BlobModel user = null!;
    private OtherBlobModel scene = null!;
    /// <summary>
    /// Filled by the callback in Upload. RunUntilAnswer waits for the first entry, and
    /// Assert.Single afterwards shows the callback did not come twice.
    /// </summary>
    private readonly List<ArchiveResponseCode> answers = new();
    // the threads that read each model file
    private readonly List<(string File, string? Thread)> reads = new();

    public UploadPackingTests()
    {
        // The key, vector and game id 77 must match what InitializeAsync passes to the server;
        // change one side and the two no longer agree.
        h = new StateHarness(new ArchiveDataSetting { pw = key, iv = vector, gameId = 77 });
    }

    public async Task InitializeAsync()
    {
        // The server has to be running before the settings are filled, because both URLs are built
        // from its BaseUrl.
        server = await LoopbackArchiveServer.StartAsync(key, vector, 77);
        h.Setting.uploadUrl = server.BaseUrl + "/upload";
        h.Setting.downloadUrl = server.BaseUrl + "/download";
        // generous: a first request on a loaded machine can take seconds, and nothing here waits for a time-out
        ArchiveManager.TimeoutOverride = TimeSpan.FromSeconds(30);
        h.RegisterSaveSystem();
        user = new BlobModel();
        scene = new OtherBlobModel();
        h.Container.RegisterModel(user);
        h.Container.RegisterModel(scene);
        archive = h.RegisterArchive();
        // The failure hook serves as a probe here: it returns false for each call, so nothing
        // fails, and it notes the name of the thread reading a .dat file. The lock is needed
        // because the hook runs on whichever thread does the reading.
        h.Files.FailWhen = (kind, path) =>
        {
            if (kind == "read" && path.EndsWith(".dat", StringComparison.Ordinal))
            {
                lock (reads)
                    reads.Add((Path.GetFileName(path), Thread.CurrentThread.Name));
            }
            return false;
        };
    }

    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        h.Dispose();
    }

    private void Upload() => archive.UploadData("player-1", "desktop", "device-9", LoginState.Guest, 15, 0, 0f, false, (code, _, _) => answers.Add(code));

    private void RunUntilAnswer()
    {
        // The 60 s limit is twice the 30 s time-out set in InitializeAsync, so a request that
        // times out can still report its code before the loop gives up. Without the steps the host
        // would not advance while this thread waits.
        var watch = Stopwatch.StartNew();
        while (answers.Count == 0 && watch.Elapsed < TimeSpan.FromSeconds(60))
        {
            h.Host.Step();
            Thread.Sleep(1);
        }
        Assert.NotEmpty(answers);
    }

    // the uploaded archive's files by name
    private Dictionary<string, byte[]> Uploaded() => Unzip(server.StoredProgress!);

    private static Dictionary<string, byte[]> Unzip(string progress)
    {
        using var zip = new ZipArchive(new MemoryStream(Convert.FromBase64String(progress)), ZipArchiveMode.Read);
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var entry in zip.Entries)
        {
            using var stream = entry.Open();
            // Entries are copied into arrays because their streams cannot be read once the archive
            // is disposed at the end of the method.
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            files[entry.FullName] = copy.ToArray();
        }
        return files;
    }

    [Fact]
    public void The_upload_packs_on_the_writer_thread_after_the_writes_handed_over_before_it()
    {
        user.Change("first");
        scene.Change("scene");
        h.Frame();
        // Reads made during the setup are dropped, so the thread check further down judges the
        // packing alone.
        reads.Clear();
        using (archive.HoldWriter())
        {
            // this frame's write waits behind the hold, and the upload's packing waits behind the write
            user.Change("handed over before the upload");
            h.Frame();
            Upload();
            // Twenty steps give a premature read or request the chance to show itself; under the
            // hold neither may happen.
            for (var i = 0; i < 20; i++)
                h.Host.Step();
            Assert.Empty(server.Requests);
            Assert.Empty(reads);
        }
        RunUntilAnswer();

        Assert.Equal(ArchiveResponseCode.Succeed, Assert.Single(answers));
        var files = Uploaded();
        // No model changes after the upload was asked for, so the files now on disk are the ones
        // the packing should have read.
        Assert.Equal(File.ReadAllBytes(h.ModelFile(user.GetFileName())), files[user.GetFileName()]);
        Assert.Equal(File.ReadAllBytes(h.ModelFile(scene.GetFileName())), files[scene.GetFileName()]);
        Assert.Contains("handed over before the upload", Encoding.UTF8.GetString(files[user.GetFileName()]), StringComparison.Ordinal);
        // the checksums travel with the files, as the packing on the main thread gave them
        var sums = SaveChecksums.Parse(files[SaveChecksums.FileName]);
        Assert.Equal(SaveChecksums.Of(files[user.GetFileName()]), sums[user.GetFileName()]);
        // every model file was read on the writer thread, none on the main thread
        Assert.NotEmpty(reads);
        Assert.All(reads, r => Assert.Equal("Save writer", r.Thread));

        // the archive round-trips into the models
        user.Change("newer local");
        h.Frame();
        Assert.True(archive.DecomposeDataToMemory(new ArchiveData { progress = server.StoredProgress, dataType = DataType.binary }));
        Assert.Equal("handed over before the upload", user.Data.Text);
    }

    [Fact]
    public void A_model_file_that_fails_its_checksum_stops_the_upload_and_the_server_keeps_its_copy()
    {
        user.Change("good progress");
        scene.Change("scene");
        h.Frame();
        var path = h.ModelFile(user.GetFileName());
        var bytes = File.ReadAllBytes(path);
        // Flipping one bit keeps the file's length, so the damage shows in the content alone.
        // Writing past the model leaves the recorded checksum as it was for the good bytes.
        bytes[^3] ^= 0x20;
        File.WriteAllBytes(path, bytes);

        using var log = new LogCapture();
        Upload();
        RunUntilAnswer();

        Assert.Equal(ArchiveResponseCode.Failed, Assert.Single(answers));
        Assert.Empty(server.Requests);
        Assert.True(log.Has(LogLevel.Error, user.GetFileName() + " is damaged"), string.Join("\n", log.Lines));
    }

    [Fact]
    public void A_model_never_written_travels_as_no_file()
    {
        user.Change("only the user record is written");
        h.Frame();
        // File.Delete does nothing when the file is absent, so the case holds whether or not the
        // frame wrote the unchanged scene model. Unlike a damaged file, a missing one still lets
        // the upload succeed.
        File.Delete(h.ModelFile(scene.GetFileName()));
        Upload();
        RunUntilAnswer();

        Assert.Equal(ArchiveResponseCode.Succeed, Assert.Single(answers));
        var files = Uploaded();
        Assert.True(files.ContainsKey(user.GetFileName()));
        Assert.False(files.ContainsKey(scene.GetFileName()));
    }

    [Fact]
    public void The_text_form_is_joined_on_the_writer_after_the_writes_handed_over_before_it()
    {
        h.Setting.dataType = DataType.json;
        user.Change("first");
        h.Frame();
        using (archive.HoldWriter())
        {
            user.Change("handed over before the upload");
            h.Frame();
            Upload();
            for (var i = 0; i < 20; i++)
                h.Host.Step();
            Assert.Empty(server.Requests);
        }
        RunUntilAnswer();

        Assert.Equal(ArchiveResponseCode.Succeed, Assert.Single(answers));
        using var sent = System.Text.Json.JsonDocument.Parse(Assert.Single(server.Requests).Json);
        Assert.Equal("json", sent.RootElement.GetProperty("type").GetString());
        // the same text as the main thread's packing gives
        Assert.Equal(archive.ComposeData(), sent.RootElement.GetProperty("progress").GetString());
    }

    [Fact]
    public async Task The_bind_packs_its_archive_on_the_writer_thread_after_the_writes_handed_over_before_it()
    {
        user.Change("first");
        scene.Change("scene");
        h.Frame();
        reads.Clear();
        var helper = new IdleGarrow.Main.AccountBindHelper(static () => true, static () => "desktop", null,
            new IdleGarrow.Main.AccountBindConfig { url = server.Services.BaseAddress + "/bindAccount" });
        var outcome = new List<(bool ok, string message)>();
        var routine = helper.RequestAccountBindAsync("guest-1", 0, "u-2", 4, (ok, message) => outcome.Add((ok, message)));
        using (archive.HoldWriter())
        {
            user.Change("handed over before the bind");
            h.Frame();
            // The bind is an iterator that the test steps by hand. MoveNext returning true means
            // it is still waiting for the packing; false here would mean it had finished or given
            // up early.
            for (var i = 0; i < 20; i++)
                Assert.True(routine.MoveNext());
            Assert.Equal(0, helper.RequestsSent);
            Assert.Empty(reads);
        }
        var watch = Stopwatch.StartNew();
        // If the limit is reached first, outcome stays empty and the Assert.Single below fails.
        while (routine.MoveNext() && watch.Elapsed < TimeSpan.FromSeconds(60))
            Thread.Sleep(1);

        Assert.Equal((true, "SUCCESS"), Assert.Single(outcome));
        // the services keep the bound login's archive: the files as the writer left them
        var kept = await server.Services.Store.GetArchiveAsync("u-2", 4);
        Assert.NotNull(kept);
        var files = Unzip(kept.Progress);
        Assert.Equal(File.ReadAllBytes(h.ModelFile(user.GetFileName())), files[user.GetFileName()]);
        Assert.Contains("handed over before the bind", Encoding.UTF8.GetString(files[user.GetFileName()]), StringComparison.Ordinal);
        Assert.NotEmpty(reads);
        Assert.All(reads, r => Assert.Equal("Save writer", r.Thread));
    }
}
