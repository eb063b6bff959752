/*
 * Runs whole starts of the game through StartupRun and checks the stage they end in, the saves
 * they leave and the ban flag they apply. Most tests run two starts over the same temporary
 * folder, where the first must be disposed before the second begins, so that the second sees just
 * what reached the disk. Others break a start on purpose, with too little storage or a throwing
 * start hook, and check that it stops without reporting ready. BanServer plays the ban service
 * where a test needs one.
 */
using System.Net;
using System.Net.Sockets;
using Garrow.Engine;
using Garrow.Game.Tests.Framework;
using IdleGarrow.App;
using IdleGarrow.State;
using Keelwork;

namespace Garrow.Game.Tests.App.Startup;

/// <summary>Whole starts of the game, from the content launch to the running container, over one data folder.</summary>
public sealed class LaunchRoadTests : IDisposable
{
    /// <summary>
    /// The answer for a banned account: both fields are strings here, code "200" for a successful
    /// check and banStatus "1" for the ban.
    /// </summary>
    private const string Banned = "{\"code\":\"200\",\"banStatus\":\"1\"}";
    private readonly TempFolder data = new();

    public void Dispose() => data.Dispose();

    /// <summary>
    /// Keeps the models that have a save file of their own; others in the container have no path or
    /// bytes to compare.
    /// </summary>
    private static List<IManagedModel> Models(IArchitecture c) => c.GetAllModels().OfType<IManagedModel>().ToList();

    [Fact]
    public void AFirstStartReachesGameReadyWithEveryModelSavedAndTheNextStartReadsThoseSaves()
    {
        // The run is declared after the log and so disposed before it, which keeps the capture
        // open until the start has shut down.
        using (var log = new LogCapture())
        using (var run = new StartupRun(data.Path))
        {
            Assert.Equal(GameStartStage.GameReady, run.RunToEnd());
            Assert.Equal(1, run.ReadyEvents);
            Assert.Equal(LaunchController.GameReadyText, run.Controller.Status);
            Assert.Single(log.Lines, l => l.Text.Contains("[LaunchController] game ready", StringComparison.Ordinal));
            Assert.True(global::IdleGarrow.App.IdleGarrow.IsInitialised);
            // No ban server is given to this run, so the check is skipped and not failed.
            Assert.Equal(AccountCheckResult.Skipped, run.Controller.AccountCheck);
            Assert.NotEqual("", ABGroupHelper.GetABGroupVersion());

            // a guest: the device id is stored as user id, the working folder belongs to it
            var save = run.Container.GetSystem<SaveDataSystem>();
            Assert.Equal("device-abc", save.userId);
            Assert.Equal(LoginState.Guest, save.lastLoginType);
            Assert.Contains("\"userId\": \"device-abc\"", File.ReadAllText(run.GameDir + "/RecordInfo.txt"));

            // every model of the save list is on disk as it is in memory, once the writer thread is done
            save.FlushWrites();
            var models = Models(run.Container);
            Assert.Equal(35, models.Count);
            Assert.Equal(35, save.SaveModels.Count);
            foreach (var model in models)
            {
                Assert.True(File.Exists(model.GetSavePath()), model.GetFileName());
                // Compares bytes, so a model changed after its last save fails here even though
                // its file exists.
                Assert.Equal(model.ToBytes(), File.ReadAllBytes(model.GetSavePath()));
            }

            // what the player changes is written by the next frames
            var prefs = run.Container.GetUtility<IPrefs>()!;
            // Setting a value changes the model in memory; the two Save calls below ask for the
            // records to be written, and the frames after them pass them on.
            prefs.SetInt("probe", 7);
            prefs.SetString("probeText", "kept");
            run.Container.GetModel<GameIntPrefsModel>()!.Save();
            run.Container.GetModel<GameStringPrefsModel>()!.Save();
            run.Host.RunFrames(2);
            // the frames hand the records to the writer thread; the next start reads what it wrote
            save.FlushWrites();
        }

        // the save writer thread reads too, so the list is only touched under its lock
        var reads = new List<string>();
        using (var second = new StartupRun(data.Path))
        {
            // The failure hook serves as a probe: it notes the file name of each read and returns
            // false, so that no file operation fails.
            second.Files.FailWhen = (kind, path) =>
            {
                if (kind == "read")
                    lock (reads)
                        reads.Add(Path.GetFileName(path));
                return false;
            };
            // A different device id on the second start shows that the stored user id wins over
            // the one the device reports.
            second.DeviceId = static () => "another-device";
            Assert.Equal(GameStartStage.GameReady, second.RunToEnd());
            var save = second.Container.GetSystem<SaveDataSystem>();
            Assert.Equal("device-abc", save.userId);
            var prefs = second.Container.GetUtility<IPrefs>()!;
            Assert.Equal(7, prefs.GetInt("probe"));
            Assert.Equal("kept", prefs.GetString("probeText"));
            // Copied under the lock, so that the checks below walk a list the writer thread cannot
            // change.
            string[] read;
            lock (reads)
                read = [.. reads];
            // Matching values could also be defaults, so each model's file must be among the reads
            // as well.
            foreach (var model in Models(second.Container))
                Assert.Contains(model.GetFileName(), read);
        }
    }

    [Fact]
    public void TooLittleStorageStopsBehindTheMessageBeforeTheGameRoot()
    {
        // 1024 bytes of free space is too little for the start to go on.
        using var run = new StartupRun(data.Path, freeSpace: 1024);
        Assert.Equal(GameStartStage.Stopped, run.RunToEnd());
        // Gives a stopped start 30 more frames to show that it stays stopped and raises its event
        // just once.
        run.Host.RunFrames(30);
        Assert.Equal(GameStartStage.Stopped, run.Controller.Stage);
        Assert.True(run.Controller.StoppedForStorage);
        Assert.Equal(1, run.StoppedEvents);
        Assert.False(string.IsNullOrWhiteSpace(run.Controller.Status));
        Assert.NotEqual(LaunchController.GameReadyText, run.Controller.Status);
        Assert.Equal(0, run.ReadyEvents);
        // no model loaded or wrote the folder that still belongs to whoever used it last
        Assert.False(global::IdleGarrow.App.IdleGarrow.IsInitialised);
        Assert.Empty(run.Container.GetAllModels());
        // The game folder may not exist after such a stop, and listing a missing folder would
        // throw.
        Assert.Empty(Directory.Exists(run.GameDir) ? Directory.GetFiles(run.GameDir, "s_*.dat") : []);
    }

    /// <summary>
    /// Each row starts from a flag of 1, left by the first start's ban. A readable answer with code
    /// 200 sets the flag to its banStatus, so "0" gives 0; a failed check leaves it at 1. Status 0
    /// is no HTTP status but marks the row where no server listens.
    /// </summary>
    public static TheoryData<string, int, string, AccountCheckResult, int> SecondAnswers => new()
    {
        // the second start's answer, and the flag the player then has
        { "banned again", 200, Banned, AccountCheckResult.Banned, 1 },
        { "not banned: back to 0", 200, "{\"code\":\"200\",\"banStatus\":\"0\"}", AccountCheckResult.Valid, 0 },
        { "number fields", 200, "{\"code\":200,\"banStatus\":0}", AccountCheckResult.Valid, 0 },
        { "other code: kept", 200, "{\"code\":\"500\",\"banStatus\":\"0\"}", AccountCheckResult.Failed, 1 },
        { "garbage: kept", 200, "<html>", AccountCheckResult.Failed, 1 },
        { "error status: kept", 503, "{\"code\":\"200\",\"banStatus\":\"0\"}", AccountCheckResult.Failed, 1 },
        { "server down: kept", 0, "", AccountCheckResult.Failed, 1 },
    };

    [Theory]
    [MemberData(nameof(SecondAnswers))]
    public async Task TheBanAnswerIsAppliedOnceThePreferencesHaveLoaded(string name, int status, string body, AccountCheckResult result, int flag)
    {
        // the first start asks the services, whose bans table holds this device's guest
        await using var server = await BanServer.StartAsync();
        // Login type 0 is the one a guest start sends, as the request check below shows; a ban
        // under another type would not match it.
        await server.BanAsync("device-abc", 0);
        using (var first = new StartupRun(data.Path, banServer: server.BaseUrl))
        {
            Assert.Equal(GameStartStage.GameReady, first.RunToEnd());
            Assert.Equal(AccountCheckResult.Banned, first.Controller.AccountCheck);
            Assert.Equal(1, first.Container.GetUtility<IPrefs>()!.GetInt(AccountValidHelper.KEY_ACCOUNT_BAN));
        }
        // Read before the second start adds its own request: one start asks the service once.
        var sent = Assert.Single(server.Requests);
        Assert.Contains("\"userId\":\"device-abc\"", sent);
        Assert.Contains("\"loginType\":0", sent);

        // From here the scripted status and body replace the bans table, which would go on
        // answering that the guest is banned.
        server.Status = status;
        server.Body = body;
        using var second = new StartupRun(data.Path, banServer: status == 0 ? ClosedPortAddress() : server.BaseUrl);
        // A ban or a failed check does not hold the start up: each row still reaches GameReady.
        Assert.True(second.RunToEnd() == GameStartStage.GameReady, name);
        Assert.Equal(result, second.Controller.AccountCheck);
        // a kept flag came from the first start's saved preferences: applied before they loaded it would be lost
        Assert.Equal(flag, second.Container.GetUtility<IPrefs>()!.GetInt(AccountValidHelper.KEY_ACCOUNT_BAN));
    }

    /// <summary>
    /// Covers both ways of having no device id: an empty one and a bridge that throws when asked.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void AGuestWithoutADeviceIdGetsAnIdOfItsOwnThatTheNextStartKeeps(string? deviceId)
    {
        string first;
        using (var run = new StartupRun(data.Path))
        {
            // An empty text is returned as it is, while null turns into the exception.
            run.DeviceId = () => deviceId ?? throw new InvalidOperationException("no bridge");
            Assert.Equal(GameStartStage.GameReady, run.RunToEnd());
            first = run.Container.GetSystem<SaveDataSystem>().userId;
            // 32 lowercase hex digits without dashes, the form Guid gives with the "N" format.
            Assert.Matches("^[0-9a-f]{32}$", first);
        }
        // This run keeps the harness's own device id, so the equal user id below must come from
        // the first start's record.
        using var second = new StartupRun(data.Path);
        Assert.Equal(GameStartStage.GameReady, second.RunToEnd());
        Assert.Equal(first, second.Container.GetSystem<SaveDataSystem>().userId);
    }

    [Fact]
    public void TheStartHookRunsAfterTheGameRootAndBeforeGameReady()
    {
        var hook = new RecordingHook();
        using var run = new StartupRun(data.Path, startHook: hook);
        Assert.Equal(GameStartStage.GameReady, run.RunToEnd());
        Assert.Equal(1, hook.Runs);
        Assert.True(hook.RootWasIn);
        // The hook sets this after its second yield, so 2 or more shows that the start-up ran the
        // hook to its end before it reported ready.
        Assert.True(hook.FramesWaited >= 2);
    }

    [Fact]
    public void AStartHookThatThrowsStopsTheStartUpInsteadOfLeavingItOnItsLastStage()
    {
        using var log = new LogCapture();
        using var run = new StartupRun(data.Path, startHook: new ThrowingHook());
        // RunToEnd must come back with Stopped; an exception that merely ended the routine would
        // leave the stage at StartingGame.
        Assert.Equal(GameStartStage.Stopped, run.RunToEnd());
        Assert.Equal(0, run.ReadyEvents);
        Assert.NotEqual(LaunchController.GameReadyText, run.Controller.Status);
        Assert.Contains(log.Lines, l => l.Text.Contains("start-up broke off at StartingGame", StringComparison.Ordinal));
    }

    private sealed class ThrowingHook : IGameStartHook
    {
        public System.Collections.IEnumerator StartGame(IArchitecture architecture)
        {
            // The first step succeeds, so the exception comes from a later step of the running
            // routine and not from the call that starts it.
            yield return null;
            throw new InvalidOperationException("first scene missing");
        }
    }

    private sealed class RecordingHook : IGameStartHook
    {
        public int Runs;
        public bool RootWasIn;
        public int FramesWaited;

        public System.Collections.IEnumerator StartGame(IArchitecture architecture)
        {
            Runs++;
            // Looks for one model and one system the root registers, without creating the system,
            // so both must be there before the hook runs.
            RootWasIn = architecture.GetModel<UserDataModel>() is not null && architecture.GetSystem<ArchiveManager>(autoCreate: false) is not null;
            var start = EngineTime.FrameCount;
            yield return null;
            yield return null;
            FramesWaited = EngineTime.FrameCount - start;
        }
    }

    /// <summary>
    /// Gives an address where a connection is refused. Port 0 lets the system pick a free port,
    /// which is read while the listener is open; once it stops, nothing of the test listens there.
    /// </summary>
    private static string ClosedPortAddress()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return "http://127.0.0.1:" + port;
    }
}
