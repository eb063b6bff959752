using System.Diagnostics;
using Garrow.Engine;
using Garrow.Game.Tests.State;
using Garrow.Services;
using IdleGarrow.Main;
using IdleGarrow.Save;
using IdleGarrow.State;
using IdleGarrow.UI;
using Keelwork;
using VARNIX;

namespace Garrow.Game.Tests.Main.Account;

/// <summary>
/// The whole link on the real game services with two data folders: A (a guest with 5,000 coin) links a new local
/// account; B (a guest with 100 coin) signs in to it, sees both saves and takes the cloud save. Restarted, B plays
/// A's save and B's guest save is whole in its Guest folder; A, which played on, keeps its own newer progress.
/// </summary>
public sealed class AccountLinkFlowTests : IAsyncLifetime
{
    // the asynchronous set-up below makes this test's host values (a host, a log sink, settings): its scope is
    // opened first, so they stay the test's after the set-up returns
    public AccountLinkFlowTests() => Garrow.Engine.HostScope.Open();

    private const string key = "0123456789abcdef0123456789abcdef", vector = "fedcba9876543210", password = "tester-password-1";

    private readonly TempFolder servicesFolder = new();
    private readonly List<string> lines = [];
    private IDisposable? sink;
    private ServicesHost services = null!;

    public async Task InitializeAsync()
    {
        sink = Log.AddSink((_, line) => { lock (lines) lines.Add(line); });
        services = await ServicesHost.StartAsync(new ServicesOptions
        {
            Database = Path.Combine(servicesFolder.Path, "services.db"),
            Keys = new ServicesKeys(key, vector, 77, "garrow-test", "k"),
            SeedArenaBots = false,
            PasswordIterations = 10_000,
        });
    }

    public async Task DisposeAsync()
    {
        sink?.Dispose();
        await services.DisposeAsync();
        servicesFolder.Dispose();
    }

    private sealed class RecordingBinder(Func<bool> archiveExists) : IPvpPlayerIdBinder
    {
        public PvpBindPlayerIdResult Answer = PvpBindPlayerIdResult.Accepted;
        public readonly List<(string Old, string New, bool ArchiveBefore)> Calls = [];

        public void PvpBindPlayerIdRequest(string oldUserId, string newUserId, Action<PvpBindPlayerIdResult> completed)
        {
            Calls.Add((oldUserId, newUserId, archiveExists()));
            completed(Answer);
        }
    }

    /// <summary>A data folder with the whole state, a panel stack and a sign-in that fills the local form by itself.</summary>
    private sealed class Device : IDisposable
    {
        private readonly List<string> log;

        public Device(AccountLinkFlowTests t, DateTime start, string deviceId, string playerName, double coin, bool create)
        {
            log = t.lines;
            W = new WalletHarness(start);
            Configure(W.State.Setting, t.services.BaseAddress);
            Save.LoginSuccess(LoginState.Guest, deviceId);
            Save.lastLoginType = LoginState.Guest;
            W.User.ChangePlayerName(playerName);
            W.User.ChangeCoin(coin - W.User.GetUserData().Coin);
            W.User.ChangeDiamond((int)(coin / 10 - W.User.GetUserData().Diamond), applyChange: true);
            Save.ForceSave();
            W.Flush();
            // a guest's start keeps a copy of its saves in the Guest folder
            Save.Folders.Mirror(Save.gameDir, Save.Folders.LoginFolder(LoginState.Guest));
            Ui = new UISystem();
            W.Container.RegisterSystem(Ui);
            W.Container.RegisterUtility(new LoginManager(W.Container, form =>
            {
                SignInsStarted++;
                form.Name = "tester";
                form.Password = password;
                return form.Submit(create);
            }, LocalAccountClient.ForBase(t.services.BaseAddress)));
            Binder = new RecordingBinder(() => t.services.Store.GetArchiveAsync(UserIdOf(t), (int)LoginState.Local).GetAwaiter().GetResult() is not null);
            W.Container.RegisterUtility<IPvpPlayerIdBinder>(Binder);
            AccountTemplates.EnsureRegistered();
        }

        public static void Configure(ArchiveDataSetting setting, string baseAddress)
        {
            setting.pw = key;
            setting.iv = vector;
            setting.gameId = 77;
            setting.dataType = DataType.binary;
            setting.uploadUrl = baseAddress + "/archive/upload";
            setting.downloadUrl = baseAddress + "/archive/download";
        }

        private static string UserIdOf(AccountLinkFlowTests t) =>
            t.services.Store.GetAccountAsync("tester").GetAwaiter().GetResult()?.UserId ?? "";

        public int SignInsStarted { get; private set; }

        public WalletHarness W { get; }
        public UISystem Ui { get; }
        public RecordingBinder Binder { get; }
        public SaveDataSystem Save => W.Container.GetSystem<SaveDataSystem>();

        public SelectBindView OpenSelectBind(AccountLinkFlowTests t, string? bindUrl = null)
        {
            var view = Ui.OpenPanel<SelectBindView>()!;
            view.DiskEnough = static () => true;
            view.NetworkAvailable = static () => true;
            // the bind goes to the services' own "/bindAccount"
            W.Container.RegisterUtility(new AccountBindHelper(static () => true, static () => "desktop", null,
                new AccountBindConfig { url = bindUrl ?? t.services.BaseAddress + "/bindAccount" }));
            return view;
        }

        public void StepUntil(Func<bool> done, double seconds = 20)
        {
            var watch = Stopwatch.StartNew();
            while (!done() && watch.Elapsed < TimeSpan.FromSeconds(seconds))
            {
                W.State.Host.Step();
                Thread.Sleep(1);
            }
            if (!done())
            {
                string tail;
                lock (log)
                    tail = string.Join("\n", log.TakeLast(25));
                Assert.Fail("the flow did not get there; the log ends:\n" + tail);
            }
        }

        public void Dispose() => W.Dispose();
    }

    private static double CoinIn(string folder)
    {
        var format = SaveRecordFormats.All.First(f => f.FileName == "s_user_data.dat");
        return ((UserDataT)format.TryDecodeRecordChecked(File.ReadAllBytes(folder + "/s_user_data.dat")).Record!).Coin;
    }

    [Fact]
    public async Task TwoDataFoldersLinkOneLocalAccountAndTheCloudSaveTakenPlaysInBoth()
    {
        var start = new DateTime(2026, 3, 10, 12, 0, 0);

        // ---- A: a new local account, no cloud save: the arena id first, then the bind, then the guest folder goes
        string userId;
        long boundTime;
        string snapshotA = Path.Combine(servicesFolder.Path, "a-snapshot");
        using (var a = new Device(this, start, "device-A", "Ana", 5000, create: true))
        {
            var linked = new List<AccountLinkedEvent>();
            a.W.Container.RegisterEvent<AccountLinkedEvent>(linked.Add);
            var view = a.OpenSelectBind(this);
            view.Login(LoginState.Local);
            a.StepUntil(() => linked.Count > 0);

            userId = (await services.Store.GetAccountAsync("tester"))!.UserId;
            var rebind = Assert.Single(a.Binder.Calls);
            Assert.Equal(("device-A", userId, false), rebind);
            Assert.Equal((LoginState.Local, userId), (a.Save.loginType, a.Save.userId));
            Assert.Equal(LoginState.Local, a.Save.lastLoginType);
            Assert.False(Directory.Exists(a.Save.Folders.LoginFolder(LoginState.Guest)));
            var stored = (await services.Store.GetArchiveAsync(userId, (int)LoginState.Local))!;
            boundTime = stored.UpdateTime;

            // A plays on: 6,000 coin, saved a minute later
            a.W.Clock.Advance(60);
            a.W.User.ChangeCoin(1000);
            a.Save.ForceSave();
            a.W.Flush();
            CopyFolder(a.W.State.Folder.Path, snapshotA);
        }

        // ---- B: signs in, downloads the cloud save, sees both cards and takes the server's
        using (var b = new Device(this, start.AddMinutes(10), "device-B", "Bo", 100, create: false))
        {
            var view = b.OpenSelectBind(this);
            view.Login(LoginState.Local);
            b.StepUntil(() => b.Ui.OpenedPanels.OfType<RecordInfoView>().Any());
            var cards = b.Ui.OpenedPanels.OfType<RecordInfoView>().Single();
            Assert.Equal(("Bo", "Ana"), (cards.localItem!.nameTxt!.Value, cards.serverItem!.nameTxt!.Value));
            Assert.Equal(Tools.GetNumberSampleStr(500), cards.serverItem.diamondCountTxt!.Value);
            // the arena id is rebound only when the local save is bound
            Assert.Empty(b.Binder.Calls);

            // the local card only explains
            cards.localItem.Tap();
            Assert.Contains(b.Ui.OpenedPanels, p => p is DefaultConfirmView);
            b.Ui.ClosePanel<DefaultConfirmView>();
            Assert.Equal(LoginState.Guest, b.Save.loginType);

            // the server card, confirmed: the guest save is backed up, the cloud save taken and uploaded, and the game closes
            lock (lines)
                lines.Clear();
            cards.serverItem.ConfirmCloudSave(b.W.Container);
            // the guest's copy is made on the save writer: the cloud save is taken on a later frame
            b.StepUntil(() => view.Quitting);
            b.StepUntil(() => { lock (lines) return lines.Any(l => l.Contains("Record: Default Upload Data", StringComparison.Ordinal)); });
            Assert.Equal((LoginState.Local, userId), (b.Save.loginType, b.Save.userId));
            Assert.Equal(100, CoinIn(b.Save.Folders.LoginFolder(LoginState.Guest)));
            Assert.Equal(5000, CoinIn(b.Save.gameDir));
            // the upload carried the save just taken: the services keep the time of A's bind
            Assert.Equal(boundTime, (await services.Store.GetArchiveAsync(userId, (int)LoginState.Local))!.UpdateTime);

            // restarted, B plays A's save under the local account
            using var again = b.W.Restart(5);
            Assert.Equal(5000, again.User.GetUserData().Coin);
            Assert.Equal("Ana", again.User.GetUserData().PlayerName);
            var record = again.Container.GetSystem<SaveDataSystem>().Folders.ReadRecord()!;
            Assert.Equal((LoginState.Local, userId), (record.loginState, record.userId));
        }

        // ---- A again, restarted: its own later progress beats the server's copy
        using (var fresh = new WalletHarness(start.AddMinutes(20)))
        {
            Device.Configure(fresh.State.Setting, services.BaseAddress);
            fresh.Flush();
            CopyFolder(snapshotA, fresh.State.Folder.Path);
            using var a2 = fresh.Restart(1);
            var save = a2.Container.GetSystem<SaveDataSystem>();
            save.LoginSuccess(save.lastLoginType, save.userId);
            Assert.Equal((LoginState.Local, userId), (save.loginType, save.userId));
            var handle = a2.Container.GetSystem<HostLoopSystem>().StartRoutine(save.InitServerRecordOnce());
            var watch = Stopwatch.StartNew();
            while (!handle.IsDone && watch.Elapsed < TimeSpan.FromSeconds(20))
            {
                fresh.State.Host.Step();
                Thread.Sleep(1);
            }
            Assert.True(handle.IsDone);
            Assert.True(save.ServerRecordChecked);
            Assert.Equal(6000, a2.User.GetUserData().Coin);
        }

        lock (lines)
            Assert.DoesNotContain(lines, l => l.Contains(password, StringComparison.Ordinal));
    }

    [Fact]
    public async Task ALinkWhoseViewAGuideClosedMidSignInStillBindsTheSave()
    {
        // a guide's start closes every panel; the sign-in answering after that must still bind the save
        using var a = new Device(this, new DateTime(2026, 3, 10, 12, 0, 0), "device-A", "Ana", 5000, create: true);
        var linked = new List<AccountLinkedEvent>();
        a.W.Container.RegisterEvent<AccountLinkedEvent>(linked.Add);
        var view = a.OpenSelectBind(this);
        view.Login(LoginState.Local);
        a.Ui.CloseAllPanelsExcept();
        Assert.DoesNotContain(a.Ui.OpenedPanels, p => p is SelectBindView);
        a.StepUntil(() => linked.Count > 0);
        var userId = (await services.Store.GetAccountAsync("tester"))!.UserId;
        Assert.Equal((LoginState.Local, userId), (a.Save.loginType, a.Save.userId));
        Assert.NotNull(await services.Store.GetArchiveAsync(userId, (int)LoginState.Local));

        // the sign-in's listeners went with the sign-in: nothing is left to answer a later one twice
        Assert.Null(LoginManager.Of(a.W.Container).LoginSuccessCallback);
        Assert.Null(LoginManager.Of(a.W.Container).LoginFailedCallback);
    }

    public static TheoryData<string, string> Refusals => new()
    {
        // the arena refuses the player id: its text, nothing bound
        { "arena refused", SelectBindView.RebindRefusedId },
        // the arena cannot be reached: the network confirm
        { "arena unreachable", SelectBindView.NoNetworkId },
        // the account bind fails: the network confirm
        { "bind failed", SelectBindView.NoNetworkId },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task ARefusedLinkChangesNothing(string how, string text)
    {
        using var a = new Device(this, new DateTime(2026, 3, 10, 12, 0, 0), "device-A", "Ana", 5000, create: true);
        a.Binder.Answer = how switch
        {
            "arena refused" => PvpBindPlayerIdResult.Refused,
            "arena unreachable" => PvpBindPlayerIdResult.TransportFailed,
            _ => PvpBindPlayerIdResult.Accepted,
        };
        var linked = new List<AccountLinkedEvent>();
        a.W.Container.RegisterEvent<AccountLinkedEvent>(linked.Add);
        var view = a.OpenSelectBind(this, bindUrl: how == "bind failed" ? "http://127.0.0.1:9/bindAccount" : null);
        view.Login(LoginState.Local);
        a.StepUntil(() => view.LastText == text);
        // the waiting view's close effect runs out
        a.W.State.Host.RunFrames(60);

        Assert.Empty(linked);
        Assert.Equal((LoginState.Guest, "device-A"), (a.Save.loginType, a.Save.userId));
        Assert.True(File.Exists(a.Save.Folders.LoginFolder(LoginState.Guest) + "/s_user_data.dat"));
        var userId = (await services.Store.GetAccountAsync("tester"))!.UserId;
        Assert.Null(await services.Store.GetArchiveAsync(userId, (int)LoginState.Local));
        Assert.DoesNotContain(a.Ui.OpenedPanels, p => p is IapWaitingView);
    }

    [Theory]
    [InlineData("network", "201")]
    [InlineData("server", "263")]
    public void AFailedDownloadOffersARetryThatCanBindOrCancelsWithNothingBound(string failure, string text)
    {
        using var a = new Device(this, new DateTime(2026, 3, 10, 12, 0, 0), "device-A", "Ana", 5000, create: true);
        var goodUrl = a.W.State.Setting.downloadUrl;
        if (failure == "network")
            a.W.State.Setting.downloadUrl = "http://127.0.0.1:9/archive/download";
        else
            a.W.State.Setting.gameId = 78; // the services answer "2": a server-side refusal
        var linked = new List<AccountLinkedEvent>();
        a.W.Container.RegisterEvent<AccountLinkedEvent>(linked.Add);
        var view = a.OpenSelectBind(this);
        view.Login(LoginState.Local);
        a.StepUntil(() => view.LastText == text && a.Ui.OpenedPanels.OfType<DefaultConfirmView>().Any());

        // retry once more, still failing: the same question again
        a.Ui.OpenedPanels.OfType<DefaultConfirmView>().Single().okBtn!.OnClick.Invoke();
        a.StepUntil(() => a.Ui.OpenedPanels.OfType<DefaultConfirmView>().Any());
        // the download works now: the retry goes on to the bind
        a.W.State.Setting.downloadUrl = goodUrl;
        a.W.State.Setting.gameId = 77;
        if (failure == "network")
        {
            a.Ui.OpenedPanels.OfType<DefaultConfirmView>().Single().okBtn!.OnClick.Invoke();
            a.StepUntil(() => linked.Count > 0);
            Assert.Equal(LoginState.Local, a.Save.loginType);
            return;
        }
        // cancel: nothing bound
        a.Ui.OpenedPanels.OfType<DefaultConfirmView>().Single().cancelBtn!.OnClick.Invoke();
        a.W.State.Host.RunFrames(5);
        Assert.Empty(linked);
        Assert.Equal(LoginState.Guest, a.Save.loginType);
    }

    [Theory]
    [InlineData("storage", SelectBindView.StorageShortId, false)]
    [InlineData("guest type", SelectBindView.AlreadyBoundId, false)]
    [InlineData("bound", SelectBindView.AlreadyBoundId, false)]
    [InlineData("offline", SelectBindView.NoNetworkId, false)]
    [InlineData("ok", "", true)]
    public void TheSignInStartsOnlyAfterItsChecks(string state, string text, bool starts)
    {
        using var a = new Device(this, new DateTime(2026, 3, 10, 12, 0, 0), "device-A", "Ana", 5000, create: true);
        var view = a.OpenSelectBind(this);
        if (state == "storage")
            view.DiskEnough = static () => false;
        if (state == "offline")
            view.NetworkAvailable = static () => false;
        if (state == "bound")
            a.Save.LoginSuccess(LoginState.Local, "u-1");
        view.Login(state == "guest type" ? LoginState.Guest : LoginState.Local);
        Assert.Equal(text, view.LastText);
        Assert.Equal(starts ? 1 : 0, a.SignInsStarted);
        Assert.Equal(starts, a.Ui.OpenedPanels.Any(p => p is IapWaitingView));
    }

    [Fact]
    public async Task AResetOfALinkedSaveUploadsTheNewGameAndQuits()
    {
        using var a = new Device(this, new DateTime(2026, 3, 10, 12, 0, 0), "device-A", "Ana", 5000, create: true);
        var linked = new List<AccountLinkedEvent>();
        a.W.Container.RegisterEvent<AccountLinkedEvent>(linked.Add);
        a.OpenSelectBind(this).Login(LoginState.Local);
        a.StepUntil(() => linked.Count > 0);
        var userId = a.Save.userId;
        var before = (await services.Store.GetArchiveAsync(userId, (int)LoginState.Local))!.Progress;
        a.W.Container.RegisterUtility<IAccountFlowHost>(new AccountFlowHost(a.W.Container));

        a.Save.ResetAccount();
        a.StepUntil(() => a.Save.ResetFinished, 30);

        // the server holds the new game now, and the next start is a guest's
        var after = (await services.Store.GetArchiveAsync(userId, (int)LoginState.Local))!;
        Assert.NotEqual(before, after.Progress);
        var files = ArchivePacker.TryUnpack(Convert.FromBase64String(after.Progress), ArchiveLimits.From(a.W.State.Setting), out var entries, out _) ? entries : [];
        var user = CloudSaveCheck.ReadRecord<UserDataT>(files, "s_user_data.dat");
        Assert.NotNull(user);
        var fresh = (UserDataT)SaveRecordFormats.All.First(f => f.FileName == "s_user_data.dat").CreateNewRecord();
        Assert.Equal(fresh.Coin, user!.Coin);
        Assert.Equal(LoginState.Guest, a.Save.lastLoginType);
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }
}
