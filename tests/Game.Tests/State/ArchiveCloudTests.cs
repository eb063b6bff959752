/*
 * Tests the archive manager against a loopback server: what it sends, how replies and transport
 * failures become answers, and how a downloaded archive reaches the models and their files.
 * InitializeAsync starts the server, fills in the addresses and registers two models, so that an
 * archive can succeed for one and fail for the other. Upload and download tests pass Record as the
 * callback and step the host until enough answers have come in. The archive tests skip the network
 * and hand DecomposeDataToMemory a zip built here.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Text.Json;
using Garrow.Engine;
using IdleGarrow.State;
using Microsoft.AspNetCore.Http;

namespace Garrow.Game.Tests.State;

public sealed class ArchiveCloudTests : IAsyncLifetime
{
    /// <summary>
    /// The same pair and game id 77 go to the settings and to the server, which lets each decipher
    /// the other's messages.
    /// </summary>
    private const string key = "0123456789abcdef";
    private const string vector = "fedcba9876543210";

    private readonly StateHarness h;
    private LoopbackArchiveServer server = null!;
    private ArchiveManager archive = null!;
    private BlobModel user = null!;
    private OtherBlobModel scene = null!;
    /// <summary>
    /// Record appends here in order of arrival, and nothing clears it within a test. After an
    /// upload and then a download, answers[0] belongs to the upload and answers[1] to the download.
    /// </summary>
    private readonly List<(ArchiveResponseCode code, string message, ArchiveData? data)> answers = new();

    public ArchiveCloudTests()
    {
        var setting = new ArchiveDataSetting { pw = key, iv = vector, gameId = 77 };
        h = new StateHarness(setting);
    }

    public async Task InitializeAsync()
    {
        server = await LoopbackArchiveServer.StartAsync(key, vector, 77);
        // The addresses depend on the running server, so they can only be filled in after it has
        // started.
        h.Setting.uploadUrl = server.BaseUrl + "/upload";
        h.Setting.downloadUrl = server.BaseUrl + "/download";
        // generous: the loopback server answers at once, but a loaded machine may take its time to say so
        ArchiveManager.TimeoutOverride = TimeSpan.FromSeconds(30);
        h.RegisterSaveSystem();
        user = new BlobModel();
        scene = new OtherBlobModel();
        h.Container.RegisterModel(user);
        h.Container.RegisterModel(scene);
        archive = h.RegisterArchive();
    }

    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        h.Dispose();
    }

    private void Record(ArchiveResponseCode code, string message, ArchiveData? data) => answers.Add((code, message, data));

    // steps frames (advancing the manual clock) until the wanted number of answers came or a real-time bound passed
    private void RunUntilAnswers(int count, int extraFrames = 0)
    {
        var watch = Stopwatch.StartNew();
        while (answers.Count < count && watch.Elapsed < TimeSpan.FromSeconds(60))
        {
            h.Host.Step();
            Thread.Sleep(1);
        }
        // Runs on after the wanted answer, so that a surplus retry or a second callback has a
        // chance to show up in the count.
        h.Host.RunFrames(extraFrames);
        // This only guards against too few answers; tests that must rule out extra ones assert the
        // exact count themselves.
        Assert.True(answers.Count >= count, $"only {answers.Count} answers");
    }

    /// <summary>
    /// Player and login must match those of an earlier upload if the test expects its archive back.
    /// </summary>
    private void Download(int retryMax = 0, float interval = 0) =>
        archive.DownloadData("player-1", "desktop", LoginState.Google, 15, retryMax, interval, Record);

    /// <summary>
    /// Each row is a reply, the code it maps to and whether an archive comes with it. The code may
    /// be a string or a number. Code 0 with missing, null or empty-string data still succeeds, only
    /// without an archive, while an unknown code, a missing code or an unsupported type fails.
    /// </summary>
    public static TheoryData<string, ArchiveResponseCode, bool> CodeCases => new()
    {
        { "{\"code\":\"0\",\"data\":{\"progress\":\"UEs=\",\"device_id\":\"d\",\"update_time\":\"12\",\"type\":\"binary\"}}", ArchiveResponseCode.Succeed, true },
        { "{\"code\":0,\"data\":{\"progress\":\"\",\"update_time\":12}}", ArchiveResponseCode.Succeed, true },
        { "{\"code\":\"0\"}", ArchiveResponseCode.Succeed, false },
        { "{\"code\":\"0\",\"data\":null}", ArchiveResponseCode.Succeed, false },
        { "{\"code\":\"0\",\"data\":\"\"}", ArchiveResponseCode.Succeed, false },
        { "{\"code\":\"1\"}", ArchiveResponseCode.ErrorParameters, false },
        { "{\"code\":\"2\"}", ArchiveResponseCode.NotExistedGameId, false },
        { "{\"code\":\"3\"}", ArchiveResponseCode.ServerError, false },
        { "{\"code\":\"4\"}", ArchiveResponseCode.NotExistedArchive, false },
        { "{\"code\":\"9\"}", ArchiveResponseCode.Failed, false },
        { "{\"nocode\":true}", ArchiveResponseCode.Failed, false },
        { "{\"code\":\"0\",\"data\":{\"type\":\"xml\"}}", ArchiveResponseCode.Failed, false },
    };

    [Theory]
    [MemberData(nameof(CodeCases))]
    public void Reply_codes_map_to_response_codes_and_an_archive_only_comes_with_data(string reply, ArchiveResponseCode expected, bool hasArchive)
    {
        server.Answer = (ctx, _) => server.Reply(ctx, reply);
        // Registered before the download starts, so that the event cannot be missed.
        var sent = new List<ManagedModelDataFromServerEvent>();
        h.Container.RegisterEvent<ManagedModelDataFromServerEvent>(sent.Add);

        // Two retries are allowed on purpose: the single request found at the end then shows that
        // a reply stops the attempts.
        Download(retryMax: 2);
        RunUntilAnswers(1, extraFrames: 5);

        var (code, message, data) = Assert.Single(answers);
        Assert.Equal(expected, code);
        Assert.Equal(hasArchive, data is not null);
        Assert.Equal(hasArchive ? 1 : 0, sent.Count);
        if (expected is ArchiveResponseCode.ErrorParameters or ArchiveResponseCode.NotExistedArchive)
            Assert.StartsWith(h.Setting.downloadUrl + " ", message);
        Assert.Single(server.Requests); // a reply, whatever its code, is never retried
    }

    /// <summary>
    /// Where a failure is retried, attempts are the limit plus one: limit 2 gives 3. A 404 and an
    /// undecipherable body end after the first attempt although two retries remain.
    /// </summary>
    public static TheoryData<string, int, int> TransportCases => new()
    {
        // failure, retry limit, attempts expected
        { "nobody", 0, 1 },
        { "nobody", 2, 3 },
        { "404", 2, 1 },
        { "500", 2, 3 },
        { "timeout", 0, 1 },
        { "undecipherable", 2, 1 },
    };

    [Theory]
    [MemberData(nameof(TransportCases))]
    public void Transport_failures_end_in_one_answer_per_attempt_with_bounded_retries(string failure, int retryMax, int attempts)
    {
        server.Answer = async (ctx, _) =>
        {
            switch (failure)
            {
                // Returning without writing leaves a 200 with an empty body, which counts as a
                // network problem and is retried.
                case "nobody":
                    return;
                case "404":
                    ctx.Response.StatusCode = 404;
                    return;
                case "500":
                    ctx.Response.StatusCode = 500;
                    return;
                // The continuation swallows the cancellation raised when the client hangs up, so
                // the handler ends quietly.
                case "timeout":
                    // never answers: the client's short time-out below ends the request
                    await Task.Delay(Timeout.Infinite, ctx.RequestAborted).ContinueWith(_ => { });
                    return;
                // A 200 whose body is not cipher text: the transport worked, so the answer is
                // Failed and not NetworkProblem.
                default:
                    await ctx.Response.WriteAsync("this is not a cipher text!");
                    return;
            }
        };

        // Has to be set before the upload starts. The override is static, and InitializeAsync puts
        // the long one back for the next test here.
        if (failure == "timeout")
            ArchiveManager.TimeoutOverride = TimeSpan.FromMilliseconds(300);
        archive.UploadData("player-1", "desktop", "device-9", LoginState.Guest, 15, retryMax, 1f, force: true, Record);
        // Attempts are spaced by an interval of 1, so many extra frames are run to give an
        // unwanted further retry time to appear.
        RunUntilAnswers(attempts, extraFrames: 130);

        Assert.Equal(attempts, answers.Count);
        var expected = failure == "undecipherable" ? ArchiveResponseCode.Failed : ArchiveResponseCode.NetworkProblem;
        Assert.All(answers, a => Assert.Equal(expected, a.code));
        // For a time-out only the answers are checked, as the server's handler was still waiting
        // when the client gave up.
        if (failure != "timeout")
        {
            Assert.Equal(attempts, server.Requests.Count);
            // only the first attempt of a forced upload carries the force header
            Assert.Equal("true", server.Requests[0].ForceHeader);
            Assert.All(server.Requests.Skip(1), r => Assert.Null(r.ForceHeader));
        }
    }

    /// <summary>
    /// An unsupported scheme or a malformed address fails before anything is sent. That must still
    /// reach the callback once per attempt: with a retry limit of 1, two answers and no request.
    /// </summary>
    [Theory]
    [InlineData("ftp://127.0.0.1/upload")]
    [InlineData("file:///etc/passwd")]
    [InlineData("not an address")]
    public void An_address_the_client_refuses_still_answers_every_attempt(string url)
    {
        h.Setting.uploadUrl = url;
        archive.UploadData("player-1", "desktop", "device-9", LoginState.Guest, 15, 1, 0f, force: false, Record);
        RunUntilAnswers(2, extraFrames: 5);
        Assert.Equal(2, answers.Count);
        Assert.All(answers, a => Assert.Equal(ArchiveResponseCode.NetworkProblem, a.code));
        Assert.Empty(server.Requests);
    }

    /// <summary>
    /// A negative limit means retrying up to UnlimitedRetryCap, not for ever. The first attempt
    /// comes on top of the cap, hence the plus one.
    /// </summary>
    [Fact]
    public void A_negative_retry_limit_still_stops()
    {
        server.Answer = (ctx, _) =>
        {
            ctx.Response.StatusCode = 503;
            return Task.CompletedTask;
        };
        Download(retryMax: -1);
        RunUntilAnswers(ArchiveManager.UnlimitedRetryCap + 1, extraFrames: 30);
        Assert.Equal(ArchiveManager.UnlimitedRetryCap + 1, answers.Count);
    }

    [Fact]
    public void The_request_carries_the_protocol_fields_in_order_and_logs_no_body()
    {
        var lines = new List<string>();
        // Added before the first request, so the lines of both the upload and the download are
        // collected.
        using var sink = Log.AddSink((_, line) => lines.Add(line));
        user.Change("secret progress");

        archive.UploadData("player-7", "desktop", "device-9", LoginState.Apple, 15, 0, 0, false, Record);
        RunUntilAnswers(1);
        Download();
        // The answers add up, so the second wait asks for 2.
        RunUntilAnswers(2);

        var upload = server.Requests[0];
        using var doc = JsonDocument.Parse(upload.Json);
        // Comparing arrays checks the order of the fields as well as their names.
        Assert.Equal(["player_id", "game_id", "update_time", "progress", "account_source", "channel", "type", "device_id"],
            doc.RootElement.EnumerateObject().Select(p => p.Name).ToArray());
        Assert.Equal(77, doc.RootElement.GetProperty("game_id").GetInt32());
        Assert.Equal(1, doc.RootElement.GetProperty("account_source").GetInt32());
        Assert.Equal("binary", doc.RootElement.GetProperty("type").GetString());
        Assert.Equal("77", upload.GameIdHeader);
        Assert.Equal("application/json", upload.ContentType);
        Assert.Null(upload.ForceHeader);
        using var download = JsonDocument.Parse(server.Requests[1].Json);
        // A download leaves device_id out altogether but still sends progress, as an empty string.
        Assert.False(download.RootElement.TryGetProperty("device_id", out _));
        Assert.Equal("", download.RootElement.GetProperty("progress").GetString());

        var progress = doc.RootElement.GetProperty("progress").GetString()!;
        // The first 40 characters are enough to spot a logged body even if the log line cuts it
        // short; Math.Min keeps the slice valid for a shorter text.
        Assert.DoesNotContain(lines, l => l.Contains(progress[..Math.Min(40, progress.Length)], StringComparison.Ordinal)
            || l.Contains("player-7", StringComparison.Ordinal) || l.Contains("device-9", StringComparison.Ordinal));
    }

    // the settings' cipher, noting the threads it enciphers on
    private sealed class ThreadNotingCipher(IArchiveCipher inner) : IArchiveCipher
    {
        public List<int> EncryptThreads { get; } = new();

        public string Encrypt(string content)
        {
            // Encrypt may run on a pool thread while the test owns the list, so adding to it takes
            // a lock.
            lock (EncryptThreads)
                EncryptThreads.Add(Environment.CurrentManagedThreadId);
            return inner.Encrypt(content);
        }

        public string Decrypt(string base64) => inner.Decrypt(base64);
    }

    [Fact]
    public void A_given_archive_text_goes_up_unchanged_and_is_enciphered_off_the_main_thread()
    {
        var cipher = new ThreadNotingCipher(ArchiveSettingCipher.From(h.Setting));
        // The cipher is static, so the finally block has to clear it even when a check fails, or
        // later tests would go on using this one.
        ArchiveManager.Cipher = cipher;
        try
        {
            archive.UploadArchiveText("player-3", "desktop", "device-3", LoginState.Google, "the cloud's own text", 15, 0, 0, Record);
            RunUntilAnswers(1);
        }
        finally
        {
            ArchiveManager.Cipher = null;
        }

        Assert.Equal(ArchiveResponseCode.Succeed, answers[0].code);
        using var doc = JsonDocument.Parse(server.Requests[0].Json);
        Assert.Equal("the cloud's own text", doc.RootElement.GetProperty("progress").GetString());
        Assert.Equal("player-3", doc.RootElement.GetProperty("player_id").GetString());
        // Enciphered once for the one request.
        Assert.Single(cipher.EncryptThreads);
        // The test steps the host on its own thread, which makes that the main thread the work
        // must stay off.
        Assert.NotEqual(Environment.CurrentManagedThreadId, cipher.EncryptThreads[0]);
    }

    [Fact]
    public void A_given_archive_text_that_cannot_be_enciphered_answers_once_as_a_failure_and_sends_nothing()
    {
        // A password of five characters cannot serve as a key, so enciphering fails before any
        // request exists. Two retries are allowed, yet one answer comes, because the same text
        // would fail again.
        h.Setting.pw = "short";
        archive.UploadArchiveText("player-3", "desktop", "device-3", LoginState.Google, "text", 15, 2, 0, Record);
        RunUntilAnswers(1, extraFrames: 5);

        Assert.Single(answers);
        Assert.Equal(ArchiveResponseCode.Failed, answers[0].code);
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void An_uploaded_archive_round_trips_into_the_models_and_their_files()
    {
        user.Change("user progress");
        scene.Change("scene progress");
        // The frame writes both changes to disk and clears the dirty marks before the upload.
        h.Frame();
        // the services keep one archive per player and login: the download below asks for this one
        archive.UploadData("player-1", "desktop", "d", LoginState.Google, 15, 0, 0, false, Record);
        RunUntilAnswers(1);
        Assert.Equal(ArchiveResponseCode.Succeed, answers[0].code);

        // local progress moves on; then the server's copy is put in place
        user.Change("newer local");
        scene.Change("newer local");
        h.Frame();
        Download();
        RunUntilAnswers(2);
        var data = answers[1].data!;
        // Counts the ready event, which comes once for the whole archive and not once per model.
        var ready = 0;
        h.Container.RegisterEvent<ManagedModelDataFromServerSetMemoryReadyEvent>(_ => ready++);

        Assert.True(archive.DecomposeDataToMemory(data));

        Assert.Equal(1, ready);
        Assert.Equal("user progress", user.Data.Text);
        Assert.Equal("scene progress", scene.Data.Text);
        // LoadAgain reads the file, so this shows that the server's record replaced the newer
        // local one on disk too.
        Assert.Equal("user progress", SaveDataModelTests.LoadAgain().Data.Text);
        // The model matches its file again, so the next frame has nothing to write.
        Assert.False(user.IsDirty);
    }

    /// <summary>
    /// Climbing, absolute, nested, backslash and drive-letter names. The nested one would stay
    /// inside the folder and is still refused, so an entry has to be a bare file name. The
    /// backslash forms must be refused on every system, including those where a backslash is an
    /// ordinary character.
    /// </summary>
    public static TheoryData<string> HostileEntries => new() { "../evil.dat", "/abs.dat", "sub/s_blob_data.dat", "..\\evil.dat", "C:\\evil.dat" };

    [Theory]
    [MemberData(nameof(HostileEntries))]
    public void An_archive_with_an_entry_that_leaves_its_folder_changes_nothing(string name)
    {
        user.Change("local");
        h.Frame();
        // The good entry comes first, so applying entries one by one would already have changed
        // the model before the bad name was reached.
        var zip = Zip(("s_blob_data.dat", SaveDataModelTests.BlobBytes("server")), (name, SaveDataModelTests.BlobBytes("evil")));
        var data = new ArchiveData { progress = Convert.ToBase64String(zip), dataType = DataType.binary };
        var errors = 0;
        h.Container.RegisterEvent<ManagedModelDataFromServerSetMemoryErrorEvent>(_ => errors++);
        // Nested one level down, so that "../evil.dat" would land in _Temp, where the check below
        // looks for it.
        var target = h.Folder.Path + "/_Temp/inner";

        Assert.False(archive.DecomposeDataToMemory(data));
        Assert.False(archive.DecomposeDataToFiles(data, target));

        // One error for each of the two refused calls.
        Assert.Equal(2, errors);
        Assert.Equal("local", user.Data.Text);
        Assert.False(File.Exists(h.Folder.Path + "/_Temp/evil.dat"));
        Assert.False(File.Exists(h.Folder.Path + "/_Temp/inner/s_blob_data.dat"));
    }

    [Fact]
    public void An_archive_with_one_bad_record_is_refused_whole()
    {
        user.Change("local user");
        scene.Change("local scene");
        // The second entry has the right name but bytes that are no record. The first one is
        // valid, and it must not be applied on its own.
        var zip = Zip(("s_blob_data.dat", SaveDataModelTests.BlobBytes("server user")), ("s_other_blob_data.dat", [9, 9, 9, 9, 9, 9, 9, 9, 9]));
        Assert.False(archive.DecomposeDataToMemory(new ArchiveData { progress = Convert.ToBase64String(zip), dataType = DataType.binary }));
        Assert.Equal("local user", user.Data.Text);
        Assert.Equal("local scene", scene.Data.Text);
    }

    [Fact]
    public void A_downloaded_archive_that_cannot_be_written_whole_leaves_the_files_unmixed_and_the_models_marked()
    {
        user.Change("local user");
        scene.Change("local scene");
        h.Frame();
        // the scene's new bytes cannot be moved into place: the one transaction of the whole archive fails and is
        // rolled back
        var sceneFile = h.ModelFile("s_other_blob_data.dat");
        // A replace is reported as "source>target". Only the scene's swap fails while the user's
        // is allowed, so a write that treated the files separately would leave one new file beside
        // one old one.
        h.Files.FailWhen = (kind, path) => kind == "replace" && path == sceneFile + ".temp>" + sceneFile;
        var zip = Zip(("s_blob_data.dat", SaveDataModelTests.BlobBytes("server user")), ("s_other_blob_data.dat", SaveDataModelTests.BlobBytes("server scene")));

        archive.DecomposeDataToMemory(new ArchiveData { progress = Convert.ToBase64String(zip), dataType = DataType.binary });
        // the write runs on the writer thread; its outcome comes back to this thread with the flush
        archive.FlushWrites();

        // Memory keeps the downloaded records although the disk refused them.
        Assert.Equal(("server user", "server scene"), (user.Data.Text, scene.Data.Text));
        // no file took a downloaded record on its own: the disk still holds one whole save
        Assert.Equal("local user", SaveDataModelTests.LoadAgain().Data.Text);
        // Both stay dirty, including the model whose own file could have been written, because
        // they succeed or fail together.
        Assert.True(user.IsDirty && scene.IsDirty);

        // once the disk takes it, the next frame writes both together
        h.Files.FailWhen = null;
        h.Frame();
        Assert.Equal("server user", SaveDataModelTests.LoadAgain().Data.Text);
        Assert.False(user.IsDirty || scene.IsDirty);
    }

    [Fact]
    public void Archive_bombs_and_oversized_archives_are_refused()
    {
        // Small limits keep the test cheap. A mebibyte of zeros packs into very little, so only a
        // check on the unpacked size can refuse it, and four entries exceed the limit of three.
        h.Setting.maxEntryBytes = 64 * 1024;
        h.Setting.maxArchiveEntries = 3;
        var bomb = Zip(("s_blob_data.dat", new byte[1024 * 1024]));
        var many = Zip(("a.dat", [1]), ("b.dat", [1]), ("c.dat", [1]), ("d.dat", [1]));
        Assert.False(archive.DecomposeDataToMemory(new ArchiveData { progress = Convert.ToBase64String(bomb), dataType = DataType.binary }));
        Assert.False(archive.DecomposeDataToMemory(new ArchiveData { progress = Convert.ToBase64String(many), dataType = DataType.binary }));
        // Text that is not base64 is refused with false like the others, not with an exception.
        Assert.False(archive.DecomposeDataToMemory(new ArchiveData { progress = "not base64 !!", dataType = DataType.binary }));
        Assert.Equal("fresh", user.Data.Text);
    }

    [Fact]
    public void Entries_reach_only_the_model_of_exactly_that_file_name()
    {
        // "dat" and "blob_data.dat" are substrings of every or some model paths: they must reach no model
        var zip = Zip(("dat", SaveDataModelTests.BlobBytes("x")), ("blob_data.dat", SaveDataModelTests.BlobBytes("y")),
            ("s_other_blob_data.dat", SaveDataModelTests.BlobBytes("scene from server")));
        // Entries that match no model are passed over and do not make the archive invalid, so the
        // call still succeeds.
        Assert.True(archive.DecomposeDataToMemory(new ArchiveData { progress = Convert.ToBase64String(zip), dataType = DataType.binary }));
        Assert.Equal("scene from server", scene.Data.Text);
        // the user model had no file in the archive: it starts a new record rather than keeping a mix of two saves
        Assert.Equal("fresh", user.Data.Text);
    }

    /// <summary>
    /// Builds the zip with the library directly, which allows names and contents that a real save
    /// would not have.
    /// </summary>
    private static byte[] Zip(params (string name, byte[] bytes)[] entries)
    {
        using var output = new MemoryStream();
        // Disposing the archive writes the zip's directory, so this block has to end before
        // ToArray; leaveOpen keeps the stream usable afterwards.
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in entries)
            {
                // Closed at the end of each pass, because a zip being created allows only one open
                // entry at a time.
                using var s = zip.CreateEntry(name).Open();
                s.Write(bytes);
            }
        }
        return output.ToArray();
    }
}
