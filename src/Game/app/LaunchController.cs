using System.Collections;
using System.Text;
using Garrow.Engine;
using IdleGarrow.Content;
using IdleGarrow.State;
using IdleGarrow.Tables;
using Keelwork;
using VARNIX;

namespace IdleGarrow.App;

/// <summary>
/// Runs the start-up from the content launch to a running game container: points the content library at the platform
/// services, touches the start-up root (which registers the launch systems), calls <c>Launch</c>, loads the language
/// table and starts the start phase when the awake phase succeeds; when the start phase succeeds it sets up the A/B
/// group, syncs the server clock, makes sure a user id is stored, checks the account, puts the login's save folder in
/// place, loads the launch tables in time slices, registers the game root and hands over to the first scene.
/// </summary>
public sealed class LaunchController : Component
{
    private readonly List<IUnRegister> registrations = new();
    private IArchitecture? arch;
    private RoutineHandle? gameStart;
    // the sound bank's read ahead (see LaunchWarmUp.StartAfterLaunch) and how long the start-up's frames wait for it
    private Task soundReadAhead = Task.CompletedTask;
    private const long SoundReadAheadWaitMs = 3_000;
    // how long one frame waits for it: well inside a 60 fps frame
    private const int ReadAheadFrameWaitMs = 8;
    // the start's server waits (region check, server clock, ban check): one cancellation ends all three at the shared
    // time-out; the region check runs from the launch's start, the other two from the game start
    // (a source without a timer holds nothing to dispose: only its token and its cancel are kept)
    private readonly (CancellationToken Token, Action Cancel) serverWaits = NewCancellation();
    private Task<MainlandIPCheckStatus>? regionCheck;

    /// <summary>The one time-out of the start's server waits, which run side by side (region check, server clock, ban check).</summary>
    private static readonly HostValue<TimeSpan> serverWaitTimeoutValue = new(TimeSpan.FromSeconds(5));
    public static TimeSpan ServerWaitTimeout { get => serverWaitTimeoutValue.Value; set => serverWaitTimeoutValue.Value = value; }

    /// <summary>How long the server waits run before the loading view names what it still waits for.</summary>
    private static readonly HostValue<TimeSpan> slowServerNoticeValue = new(TimeSpan.FromSeconds(2));
    public static TimeSpan SlowServerNotice { get => slowServerNoticeValue.Value; set => slowServerNoticeValue.Value = value; }

    /// <summary>Language texts of the slow-server line: the line (with the waits' names) and each wait's name.</summary>
    public const string WaitingForServerTextId = "59000";
    public const string RegionCheckTextId = "59001";
    public const string ServerClockTextId = "59002";
    public const string AccountCheckTextId = "59003";
    public const string WaitingForServerFallback = "Waiting for the server: {0}";

    // a read that threw ends the wait too (the load reads the file itself); a headless run's frame holds until it is done
    private static bool WaitBriefly(Task read) => Garrow.Engine.Tasks.WorkerWait.Briefly(read, ReadAheadFrameWaitMs);

    private bool destroyed;

    /// <summary>Every character the status line can show, for the loading view to prepare.</summary>
    public const string StatusTexts = "Loading… Checking for updates… Signing in… Loading your saves… Loading tables… Starting… Game ready "
        + "Not enough free storage to start. Network problem. Tap to retry. Your saves could not be prepared. "
        + "The game content is damaged. Please reinstall. A new version is required. "
        + "Waiting for the server: region, clock, account";

    /// <summary>The status line of the game-ready state.</summary>
    public const string GameReadyText = "Game ready";

    /// <summary>
    /// The hand-over to the first scene of <paramref name="container"/>: the start hook registered there (the level
    /// scene flow's, or a showcase's). Without one the start-up ends in the game-ready state.
    /// </summary>
    public static IGameStartHook? GameStartHookOf(IArchitecture? container) => container?.GetUtility<IGameStartHook>();

    /// <summary>Raised once when the content launch has ended: true when the start phase succeeded.</summary>
    public event Action<bool>? Finished;

    /// <summary>Raised once when the game container runs (the game root is registered and the first scene handed over).</summary>
    public event Action? GameReady;

    /// <summary>Progress of the content launch from 0 to 1 (awake phase first half, start phase second).</summary>
    public float Progress { get; private set; }

    /// <summary>A short status line for the loading view (plain text).</summary>
    public string Status { get; private set; } = "Loading…";

    /// <summary>The failure, when the launch stopped; its retry action when it may be retried.</summary>
    public LaunchEvents.FailedEvent? Failure { get; private set; }

    /// <summary>True once the content launch's start phase succeeded.</summary>
    public bool Succeeded { get; private set; }

    /// <summary>Where the start-up stands.</summary>
    public GameStartStage Stage
    {
        get => stage;
        private set
        {
            var stopping = value == GameStartStage.Stopped && stage != GameStartStage.Stopped;
            stage = value;
            if (stopping)
                Stopped?.Invoke();
        }
    }

    private GameStartStage stage = GameStartStage.Launching;

    /// <summary>Sent once when the start-up stops behind its message (content, storage or saves); the executable exits non-zero after it.</summary>
    public event Action? Stopped;

    /// <summary>The answer of the account check of this run (applied to the preferences once they have loaded).</summary>
    public AccountCheckResult? AccountCheck { get; private set; }

    /// <summary>True when the start-up stopped behind the storage message (the game root was not registered).</summary>
    public bool StoppedForStorage { get; private set; }

    /// <summary>The architecture the launch runs in; the shared one (through the start-up root) unless a test gives its own.</summary>
    public IArchitecture? Architecture { get; set; }

    /// <summary>
    /// Whether the launch asks the content server for a newer content version: only a build pointed at a content
    /// server (a private or public server mode with a configuration server address); the shipped desktop build has none.
    /// </summary>
    public static bool HotUpdateEnabled => Constants.Mode is EMode.PrivateServer or EMode.PublicServer && Constants.ConfigServerUrl.Length > 0;

    protected override void Start()
    {
        var container = arch = Architecture ?? AOT.Interface;
        ConfigureContent(container);
        if (container.GetUtility<IPrefs>() is { } prefs)
            ContentEnvironment.Prefs = new LaunchPrefs(prefs);
        LaunchServices.Of(container).CheckIsNetworkAvailable = onFinished => container.GetSystem<NetworkSystem>().CheckIsNetworkAvailable(onFinished);
        registrations.Add(container.RegisterEvent<LaunchEvents.ProgressEvent>(OnProgress));
        registrations.Add(container.RegisterEvent<LaunchEvents.SucceedEvent>(OnSucceed));
        registrations.Add(container.RegisterEvent<LaunchEvents.FailedEvent>(OnFailed));
        registrations.Add(container.RegisterEvent<LaunchEvents.ForceUpdateEvent>(OnForceUpdate));
        registrations.Add(container.RegisterEvent<LaunchEvents.OptionalUpdateEvent>(OnOptionalUpdate));
        registrations.Add(container.RegisterEvent<GameContentDamagedEvent>(OnContentDamaged));
        // the region check runs beside the launch (it ends within its own time-out, or at the start's shared one);
        // analytics reads its result
        regionCheck = container.GetSystem<NetworkSystem>().CheckMainlandIPAsync(serverWaits.Token);
        var hotUpdate = HotUpdateEnabled;
        TaggedLog.Info(nameof(LaunchController), "launch: content version " + AppVersionInfo.ResourceVersion + ", app " + Constants.AppVersion
            + (hotUpdate ? ", content update on" : "") + ", " + SinceProcessStart() + " ms after process start");
        StartupTimeline.Mark("launch");
        container.SendCommand(new LaunchCommand(hotUpdate, false, true));
    }

    /// <summary>The line an exit during the start-up writes (a frame limit or a closed window): where it stood, not a failure.</summary>
    public const string QuitDuringStartUpText = "the run ended during the start-up, at ";

    protected override void OnApplicationQuit()
    {
        if (stage is not (GameStartStage.GameReady or GameStartStage.Stopped))
            TaggedLog.Info(nameof(LaunchController), QuitDuringStartUpText + stage);
    }

    protected override void OnDestroy()
    {
        destroyed = true;
        foreach (var r in registrations)
            r.UnRegister();
        registrations.Clear();
        // the start-up routine runs on the host loop's object: it must not outlive its controller
        if (gameStart is not null && arch?.GetSystem<HostLoopSystem>(autoCreate: false) is { } loop)
            loop.StopRoutine(gameStart);
        gameStart = null;
        serverWaits.Cancel();
    }

    private static (CancellationToken, Action) NewCancellation()
    {
        var source = new CancellationTokenSource();
        return (source.Token, source.Cancel);
    }

    /// <summary>Points the container's launch services and the content library's hooks at the foundation and platform services.</summary>
    public static void ConfigureContent(IArchitecture container)
    {
        var launch = LaunchServices.Of(container);
        launch.IsDiskEnough = DiskUtility.IsDiskEnough;
        ContentServices.Current.RequireSpace = DiskUtility.IsDiskEnough;
        BundleAssetDecoders.Register(static a => GameConfig.FromJson(Encoding.UTF8.GetString(a.Bytes)));
        BundleAssetDecoders.Register(static a => global::IdleGarrow.Progress.GuideConfig.FromJson(Encoding.UTF8.GetString(a.Bytes)));
        // the sound bank's assets, its mixer groups and its ".wav" clips
        VARNIX.Sound.SoundBankJson.RegisterDecoders();
        launch.GetSystemLanguage = static () => (int)QZNative.Instance.GetQZSystemLanguage();
        launch.GetDeviceUID = static () => QZNative.Instance.GetDeviceUID();
        // the content facade's scene loads go to the engine (a loader the container already holds is kept)
        if (container.GetUtility<ISceneBundleLoader>() is null)
            container.RegisterUtility<ISceneBundleLoader>(new EngineSceneLoader());
    }

    /// <summary>Hands a scene whose bundle is present to the engine: its stored description when the bundle has one.</summary>
    private sealed class EngineSceneLoader : ISceneBundleLoader
    {
        public IEnumerator Load(string sceneName, byte[]? sceneBytes, SceneLoadMode mode)
        {
            if (sceneBytes is not null)
                SceneManager.RegisterJson(sceneName, Encoding.UTF8.GetString(sceneBytes));
            var op = SceneManager.LoadSceneAsync(sceneName, mode == SceneLoadMode.Additive ? LoadSceneMode.Additive : LoadSceneMode.Single);
            if (LaunchWarmUp.TakeLevelReadAheadWait())
            {
                // PERF: the level scene's first frame reads the light feature's settings, whose contract a worker makes
                // after the registration; headless the flow's waits pass before it is done, and the scene's first frame
                // waited 15-45 ms for it. The scene is read and its types resolved meanwhile, then each frame waits a
                // few milliseconds for the contract before the scene is built. Only the first load takes these frames;
                // a later one loads in its usual frames.
                op.AllowSceneActivation = false;
                while (op.Progress < 0.9f && !op.IsDone)
                    yield return null;
                yield return LaunchWarmUp.WaitForLevelReadAheads();
                // the frame whose wait saw the contract done has waited in it already: the scene is built in the next
                yield return null;
                op.AllowSceneActivation = true;
            }
            while (!op.IsDone)
                yield return null;
        }
    }

    private void OnProgress(LaunchEvents.ProgressEvent e) =>
        Progress = e.step == LaunchEvents.Step.Awake ? e.progress * 0.5f : 0.5f + e.progress * 0.5f;

    private void OnSucceed(LaunchEvents.SucceedEvent e)
    {
        if (e.step == LaunchEvents.Step.Awake)
        {
            // the language table first, so the loading view and any dialog can show texts of the current language
            if (!TableLoader.LoadLanguageTable())
                TaggedLog.Warning(nameof(LaunchController), "language table not loaded");
            // the bundles saved by now are read ahead while the start phase runs (its check and copies take frames)
            _ = LaunchWarmUp.ReadAheadAfterLaunchPhase();
            Status = "Checking for updates…";
            LaunchSystem.Instance?.Start();
            return;
        }
        if (Succeeded)
            return;
        Succeeded = true;
        Progress = 1f;
        Status = "Signing in…";
        TaggedLog.Info(nameof(LaunchController), "launch finished at frame " + EngineTime.FrameCount + ", "
            + SinceProcessStart() + " ms after process start");
        StartupTimeline.Mark("launch finished");
        Finished?.Invoke(true);
        if (arch is not null)
        {
            soundReadAhead = LaunchWarmUp.ReadAheadAfterLaunchPhase();
            gameStart = arch.GetSystem<HostLoopSystem>().StartRoutine(StopWhenBroken(GameStart(arch)));
        }
    }

    /// <summary>
    /// The start's server waits side by side: the region check (running since the launch), the server clock and the
    /// ban check. They end together at <see cref="ServerWaitTimeout"/> at the latest (what has not answered is
    /// cancelled and counts as no answer); once they have run <see cref="SlowServerNotice"/> the status line names
    /// those still waited for. The ban answer goes to <paramref name="banAnswer"/> when it came in time.
    /// </summary>
    private IEnumerator ServerWaits(IArchitecture container, SaveDataSystem save, Action<AccountCheckResult> banAnswer)
    {
        var cancel = serverWaits.Token;
        var clock = ServerTime.Instance.SyncAsync(cancel);
        var ban = AccountValidHelper.CheckAsync(AccountValidHelper.BaseUrlOf(container), save.userId, save.lastLoginType, cancel);
        var region = regionCheck ?? Task.FromResult(MainlandIPCheckStatus.Pass);
        var waited = System.Diagnostics.Stopwatch.StartNew();
        var limit = ServerWaitTimeout;
        var notice = SlowServerNotice;
        var shown = Status;
        while (!(clock.IsCompleted && ban.IsCompleted && region.IsCompleted))
        {
            var pending = PendingWaits(region, clock, ban);
            if (waited.Elapsed >= limit)
            {
                TaggedLog.Warning(nameof(LaunchController), "no answer within " + limit.TotalSeconds.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture)
                    + " s from " + string.Join(", ", pending.Select(p => p.Log)) + "; the start goes on without it");
                serverWaits.Cancel();
                break;
            }
            if (waited.Elapsed >= notice)
            {
                var names = string.Join(", ", pending.Select(p => NonEmpty(GameUtils.GetLanguage(p.TextId, ""), p.Shown)));
                var line = NonEmpty(GameUtils.GetLanguage(WaitingForServerTextId, ""), WaitingForServerFallback);
                Status = line.Contains("{0}", StringComparison.Ordinal) ? line.Replace("{0}", names, StringComparison.Ordinal) : line + " " + names;
                if (SlowServerLine is null)
                    TaggedLog.Info(nameof(LaunchController), "a server is slow, the loading view says: " + Status);
                SlowServerLine = Status;
            }
            yield return null;
        }
        if (SlowServerLine is not null)
            Status = shown;
        ServerWaitsTook = waited.Elapsed;
        banAnswer(ban.IsCompletedSuccessfully ? ban.GetAwaiter().GetResult() : AccountCheckResult.Failed);
    }

    // each wait still running: its language text, its short name when the table lacks it, its name in the log
    private static List<(string TextId, string Shown, string Log)> PendingWaits(Task region, Task clock, Task ban)
    {
        var pending = new List<(string, string, string)>();
        if (!region.IsCompleted)
            pending.Add((RegionCheckTextId, "region", "region check"));
        if (!clock.IsCompleted)
            pending.Add((ServerClockTextId, "clock", "server clock"));
        if (!ban.IsCompleted)
            pending.Add((AccountCheckTextId, "account", "account check"));
        return pending;
    }

    /// <summary>The last slow-server line the loading view showed in this start (null when every server answered in time).</summary>
    public string? SlowServerLine { get; private set; }

    /// <summary>How long the start's server waits took together.</summary>
    public TimeSpan? ServerWaitsTook { get; private set; }

    /// <summary>
    /// Runs the start-up routine; when a step throws (the routine runner logs it and ends the routine) the start-up
    /// stops in <see cref="GameStartStage.Stopped"/> instead of staying on its last stage with nothing left to move it.
    /// </summary>
    private IEnumerator StopWhenBroken(IEnumerator steps)
    {
        var finished = false;
        try
        {
            yield return steps;
            finished = true;
        }
        finally
        {
            // a controller being destroyed, or the app's exit, stops the routine on purpose: that is no failure
            if (!finished && !destroyed && EngineRuntime.Current is not { IsQuitting: true })
            {
                TaggedLog.Error(nameof(LaunchController), "start-up broke off at " + Stage);
                Status = "The game content is damaged. Please reinstall.";
                Stage = GameStartStage.Stopped;
            }
        }
    }

    /// <summary>
    /// From the end of the content launch to the running game, one routine on the host loop (it goes on while the
    /// loading view's object is hidden). Every wait is a frame or a nested routine; nothing blocks the main thread.
    /// </summary>
    private IEnumerator GameStart(IArchitecture container)
    {
        // the next frame: the launch's own success handlers finish first
        yield return null;
        Stage = GameStartStage.SigningIn;
        // PERF: the sound bank's resource list is read ahead on a worker since the launch succeeded; each frame waits
        // a few milliseconds for it (a few seconds in all at most), so the reset below takes the opened bundle instead
        // of reading, checking and decoding it in one frame (50-60 ms). The order of the steps is unchanged.
        var readWait = System.Diagnostics.Stopwatch.StartNew();
        while (!WaitBriefly(soundReadAhead) && readWait.ElapsedMilliseconds < SoundReadAheadWaitMs)
            yield return null;
        // the sound bank of the launch bundles, now they can be served; the sound driver reloads it on every later launch
        container.GetUtility<VARNIX.Sound.ISoundBankService>()?.ResetQzSoundResources();
        _ = container.GetSystem<VARNIX.Sound.QZSoundSystem>();
        ABGroupHelper.SetUpGroup(EGroupType.Default, EGroupType.Default.ToString());

        var save = container.GetSystem<SaveDataSystem>();
        if (string.IsNullOrEmpty(save.userId))
        {
            // a first start: the device signs in as a guest under its own id
            save.userId = SafeDeviceId(container);
            save.lastLoginType = LoginState.Guest;
        }
        // the server clock (without an answer the device clock is used) and the ban check run beside the region
        // check, all under one time-out
        AccountCheckResult? answer = null;
        yield return ServerWaits(container, save, r => answer = r);
        AccountCheck = answer ?? AccountCheckResult.Failed;
        if (AccountCheck == AccountCheckResult.Failed)
            TaggedLog.Warning(nameof(LaunchController), "account check had no answer; the stored account flag is kept");

        // the account is valid (a ban is recorded, not enforced here): open the login's save folder
        save.LoginSuccess(save.lastLoginType, save.userId);
        Stage = GameStartStage.OpeningSaves;
        Status = "Loading your saves…";
        yield return save.InitRecordAsync();
        if (save.InitRecordResult != RecordInitResult.Ready)
        {
            // the working folder was not swapped to this login: no model may load or write it. The message's only
            // way on is to quit, as the storage dialog's only button does.
            StoppedForStorage = save.InitRecordResult == RecordInitResult.StorageShort;
            Status = StoppedForStorage
                ? NonEmpty(GameUtils.GetLanguage(SaveDataSystem.StorageShortLanguageId, ""), "Not enough free storage to start.")
                : "Your saves could not be prepared.";
            Stage = GameStartStage.Stopped;
            TaggedLog.Error(nameof(LaunchController), "start-up stopped before the game root: " + save.InitRecordResult);
            yield break;
        }
        StartupTimeline.Mark("saves open");
        yield return WaitForEndOfFrame.Instance;

        Stage = GameStartStage.LoadingTables;
        Status = "Loading tables…";
        yield return TableLoader.LoadLaunchTables(container.GetSystem<TimerSystem>());

        StartupTimeline.Mark("tables loaded");
        Stage = GameStartStage.RegisteringGame;
        RegisterGameRoot(container);
        LaunchWarmUp.StartAfterRegistration();
        // a model file that keeps failing to be written is told to the player once, as a toast
        save.ShowStorageWarning ??= ShowStorageToast;
        ApplyAccountCheck(container, AccountCheck.Value);
        // a bound login's cloud save, once per run, with the models registered and before the first scene: a newer
        // server save replaces the local one; a failed or senseless download keeps it
        yield return save.InitServerRecordOnce();
        // the timed refreshes start once, before the first scene; the scene flow's own call then does nothing
        container.GetSystem<TimeRefreshSystem>(autoCreate: false)?.InitData();

        Stage = GameStartStage.StartingGame;
        Status = "Starting…";
        StartupTimeline.Mark("game root registered");
        var startHook = GameStartHookOf(container);
        if (startHook is { } hook)
        {
            yield return hook.StartGame(container);
            // the first scene found the installation's content damaged: the start-up stopped behind its message
            if (Stage == GameStartStage.Stopped)
                yield break;
        }
        else
        {
            // no scene flow yet: the whole state is written once, as the first scene of a run would do
            save.ForceUploadData();
        }
        Stage = GameStartStage.GameReady;
        Status = GameReadyText;
        TaggedLog.Info(nameof(LaunchController), "game ready at frame " + EngineTime.FrameCount + ": " + container.GetAllModels().Count
            + " models, user " + (save.userId.Length > 0 ? "set" : "none") + ", login " + save.loginType + ", " + SinceProcessStart() + " ms after process start");
        // the level has started: this frame is the first one with the shop and its standing views
        StartupTimeline.CompleteAtEndOfFrame(startHook is null ? "game ready" : "first shop frame");
        // a bundle read ahead that no load took (its asset came from elsewhere) is not kept for the rest of the run
        BundleReadAhead.Forget();
        GameReady?.Invoke();
    }

    /// <summary>The game root into the launch's container: through its proxy for the shared one, straight in for a test's own.</summary>
    private static void RegisterGameRoot(IArchitecture container)
    {
        if (GameArchitecture.Exists && ReferenceEquals(container, GameArchitecture.Interface))
            _ = IdleGarrow.Interface;
        else
            IdleGarrow.RegisterInto(container);
    }

    /// <summary>The kept ban answer, now that the preference models hold the login's values; a change is written at once.</summary>
    private static void ApplyAccountCheck(IArchitecture container, AccountCheckResult answer)
    {
        if (container.GetUtility<IPrefs>() is not { } prefs || !AccountValidHelper.Apply(answer, prefs))
            return;
        TaggedLog.Info(nameof(LaunchController), "account flag set to " + prefs.GetInt(AccountValidHelper.KEY_ACCOUNT_BAN, 0));
        container.GetModel<GameIntPrefsModel>()?.ForceSave();
    }

    private static void ShowStorageToast(string text) => global::IdleGarrow.UI.MessageBox.Create(text);

    // the device id a guest signs in with: the container's device identity (the native bridge's)
    private static string SafeDeviceId(IArchitecture container)
    {
        try
        {
            var id = (container.GetUtility<IDeviceIdentity>() ?? new QZNativeDeviceIdentity()).GetDeviceUID();
            if (!string.IsNullOrEmpty(id))
                return id;
        }
        catch (Exception e)
        {
            TaggedLog.Error(nameof(LaunchController), "device id unavailable: " + e.Message);
        }
        // a guest still needs an id that stays with this device's saves
        return Guid.NewGuid().ToString("N");
    }

    private static string NonEmpty(string text, string fallback) => string.IsNullOrWhiteSpace(text) ? fallback : text;

    private void OnFailed(LaunchEvents.FailedEvent e)
    {
        Failure = e;
        Status = e.errorCode switch
        {
            EErrorCode.DiskFull => "Not enough free storage to start.",
            EErrorCode.NetProblem => "Network problem. Tap to retry.",
            _ => "The game content is damaged. Please reinstall.",
        };
        TaggedLog.Error(nameof(LaunchController), "launch failed: " + e.errorCode);
        if (!e.retryable)
        {
            Stage = GameStartStage.Stopped;
            Finished?.Invoke(false);
        }
    }

    // a level scene that no retry can load (the package's own copy is bad): the reinstall message on the launch's
    // view, shown again over the shop when it had closed, and the stopped exit code
    private void OnContentDamaged(GameContentDamagedEvent e)
    {
        TaggedLog.Error(nameof(LaunchController), "scene " + e.sceneName + " cannot be loaded: the game content is damaged");
        Status = "The game content is damaged. Please reinstall.";
        if (GetComponent<LaunchLoadingView>() is { } view)
            view.Enabled = true;
        Stage = GameStartStage.Stopped;
    }

    private void OnForceUpdate(LaunchEvents.ForceUpdateEvent e)
    {
        Status = string.IsNullOrEmpty(e.updateBonusText) ? "A new version is required." : e.updateBonusText;
        TaggedLog.Warning(nameof(LaunchController), "force update required");
        Stage = GameStartStage.Stopped;
        Finished?.Invoke(false);
    }

    private void OnOptionalUpdate(LaunchEvents.OptionalUpdateEvent e)
    {
        // the desktop build has no store to send the player to: note the offer and go on
        TaggedLog.Info(nameof(LaunchController), "optional update offered");
        e.continueAction();
    }

    private static int SinceProcessStart() => (int)StartupTimeline.SinceProcessStartMs();

    /// <summary>Runs the failed step again when the failure allows it (the loading view calls this on a tap).</summary>
    public void Retry()
    {
        if (Failure is { retryable: true, retryAction: { } again })
        {
            Failure = null;
            Status = "Loading…";
            again();
        }
    }
}
