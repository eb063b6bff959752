using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Garrow.Engine;
using Garrow.Engine.Networking;
using Garrow.Engine.Storage;
using Keelwork;

namespace IdleGarrow.Analytics;

/// <summary>
/// The analytics runtime: takes events, keeps them durable through <see cref="QuorvaneModel"/>, uploads them in
/// signed batches, tracks sessions (start, background, resume, the day's turn), reports the first install and a
/// per-run attribution request, and lets the game customise it through <see cref="IQuorvaneCustomModel"/>.
/// Everything runs on the main thread; requests complete off it and post back.
/// <para>
/// Uploads wait for three gates (the native SDK ready, the region check passed, a valid user id) and for an
/// address and key: with none (offline, or no key configured) events wait in their files. Consecutive upload
/// failures double the gap before the next try up to 60 s; any answer resets it.
/// </para>
/// </summary>
public sealed partial class QuorvaneSystem : AbstractSystem
{
    public const string SessionIndexKey = "SessionIndex";
    public const string SessionOverKey = "SessionOver";
    public const string InstallKey = "_QW_INSTALL";
    public const int SessionInterruptionThreshold = 60;
    public const double MaxBackoffSeconds = 60;

    private readonly List<IUnRegister> subscriptions = new();
    private readonly Func<PreferenceStore> prefs;
    private bool isQuorvaneEnabled;
    private bool isCommunicatingWithServer;
    private float updateInterval;
    private bool isNativeSDKInitialized;
    private bool isMainlandIpCheckPassed;
    private bool waitingForSdk;
    private bool waitingForRegion;
    private bool isSentDomesticActiveUser;
    private bool domesticActiveUserWanted;
    private int onApplicationPauseCount = 1;
    private bool isUidValid;
    private float costTime;
    private DateTime firstOnApplicationPauseTime;
    private QuorvaneModel? quorvaneModel;
    private IQuorvaneCustomModel? quorvaneCustomModel;
    private float webRequestDuration;
    private int webRequestTimeoutSetting = 40;
    private bool logEnabled;
    private int requestGeneration;
    private DateTime sessionStartTime;
    private int consecutiveFailures;
    private double backoffLeft;
    private KeptAddress? uploadAddress;

    public QuorvaneSystem(Func<PreferenceStore>? prefs = null, QuorvaneModel? model = null)
    {
        this.prefs = prefs ?? (static () => Preferences.Store);
        quorvaneModel = model;
        firstOnApplicationPauseTime = sessionStartTime = Now;
    }

    private static DateTime Now => AnalyticsEnvironment.Current.LocalNow();

    public QuorvaneModel? Model => quorvaneModel;

    /// <summary>True while a standard upload is in flight.</summary>
    public bool IsCommunicatingWithServer => isCommunicatingWithServer;

    /// <summary>Seconds before the next upload may start after failures (0 when none failed).</summary>
    public double BackoffSeconds => backoffLeft;

    /// <summary>Requests made by this run (the standard and the immediate uploads and the attribution), for tests and the log.</summary>
    public int RequestsStarted { get; private set; }

    public override void Log(string message, GameObject? context = null)
    {
        if (logEnabled)
            base.Log(message, context);
    }

    protected override void OnInit()
    {
        Log("analytics starting");
        isQuorvaneEnabled = true;
        var settings = QuorvaneSettings.Instance;
        logEnabled = settings.logEnable;
        webRequestTimeoutSetting = Math.Max(1, settings.timeOut);
        isNativeSDKInitialized = isCommunicatingWithServer = isUidValid = false;
        costTime = webRequestDuration = 0;
        onApplicationPauseCount = 1;
        firstOnApplicationPauseTime = Now;
        subscriptions.Add(RegisterEvent<QuorvaneCustomizeEvent>(OnReceiveCustomizeEvent));
        subscriptions.Add(RegisterEvent<SyncQuorvaneDataEvent>(e => Track(e.Event)));
        subscriptions.Add(RegisterEvent<QuorvaneIOEvent>(OnQuorvaneIOEvent));
        subscriptions.Add(RegisterEvent<ApplicationPauseEvent>(e => OnApplicationPause(e.pauseStatus)));
        subscriptions.Add(RegisterEvent<UpdateEvent>(_ => OnUpdate(FrameDelta())));
        subscriptions.Add(RegisterEvent<DestroyEvent>(_ => OnQuit()));
        quorvaneCustomModel = GetModel<IQuorvaneCustomModel>();
        if (quorvaneCustomModel is { } custom)
        {
            custom.CustomizeQuorvaneSettingAsset();
            custom.CollectEventParamCustomDelegates();
            custom.CollectEventPropsCustomDelegates();
            custom.CollectMessageParamCustomDelegates();
            custom.CollectMessageUserPropertyCustomDelegates();
        }
        // offline, or a remote game not configured with a key: a state to note, not a failure
        if (string.IsNullOrEmpty(settings.appID) || string.IsNullOrEmpty(settings.appKey))
            LogWarning("no analytics app id or key: events wait in their files until a run has them");
        if (quorvaneModel is null)
            quorvaneModel = new QuorvaneModel(50);
        quorvaneModel.IsSdkReady = () => isNativeSDKInitialized;
        if (!quorvaneModel.Initialized)
            GetArchitecture().RegisterModel(quorvaneModel);
    }

    protected override void OnReset()
    {
        Log("analytics reset");
        foreach (var s in subscriptions)
            s.UnRegister();
        subscriptions.Clear();
        QuorvaneEventParamCustomDelegate.Instance.ClearDelegates();
        QuorvaneEventPropsCustomDelegate.Instance.ClearDelegates();
        QuorvaneMessageCustomDelegate.Instance.ClearDelegates();
        MessageQuorvaneMessageUserPropertyDelegate.Instance.ClearDelegates();
    }

    private static float FrameDelta() => EngineRuntime.CurrentOrNull?.Clock is { } clock ? (float)clock.DeltaTime : 0f;

    /// <summary>The start-up steps: region and SDK waits, attribution, install, and the app-start resume.</summary>
    public void Run()
    {
        var settings = QuorvaneSettings.Instance;
        isMainlandIpCheckPassed = !settings.checkMainlandIp;
        waitingForRegion = settings.checkMainlandIp;
        isNativeSDKInitialized = false;
        waitingForSdk = true;
        PollGates();
        domesticActiveUserWanted = !settings.overrideSendDomesticActiveUser;
        AttemptToTrackInstall();
        SendEvent(new ApplicationPauseEvent(false));
    }

    // ---------------------------------------------------------------- tracking

    public void Track(QuorvaneEvent? e)
    {
        if (isQuorvaneEnabled && ValidateEvent(e) && quorvaneModel is not null)
            quorvaneModel.AddEventToMemory(e!);
    }

    public void TrackImmediately(QuorvaneMessage message)
    {
        if (!isQuorvaneEnabled)
            return;
        foreach (var e in message.Events)
            Track(e);
        PostWithoutRetry(message);
    }

    public void TrackEventImmediately(QuorvaneEvent e)
    {
        if (!isQuorvaneEnabled || !ValidateEvent(e))
            return;
        var message = NewHighMessage();
        message.Events.Add(e);
        TrackImmediately(message);
        quorvaneModel?.SaveHighPriorityMessageToDisk(now: true);
    }

    public void TrackEventsImmediately(IReadOnlyList<QuorvaneEvent>? events)
    {
        if (!isQuorvaneEnabled || events is null || events.Count == 0)
            return;
        var message = NewHighMessage();
        foreach (var e in events)
        {
            if (ValidateEvent(e))
                message.Events.Add(e);
        }
        TrackImmediately(message);
        quorvaneModel?.SaveHighPriorityMessageToDisk(now: true);
    }

    public static bool ValidateEvent(QuorvaneEvent? e) => e is not null && !string.IsNullOrEmpty(e.ActionName);

    public void SetSystemEnabled(bool enabled) => isQuorvaneEnabled = enabled;

    public bool IsQuorvaneEnabled() => isQuorvaneEnabled;

    public bool IsNativeSdkInitialized() => isNativeSDKInitialized;

    /// <summary>A user id that is empty or only zeros and dashes (an all-zero device id) is not valid.</summary>
    public static bool IsUidValid(string? uid) => !string.IsNullOrEmpty(uid) && !AllZeroUid().IsMatch(uid);

    [GeneratedRegex("^[0-]+$|^[-0]+$")]
    private static partial Regex AllZeroUid();

    private static QuorvaneMessage NewHighMessage()
    {
        var message = new QuorvaneMessage();
        message.Initialize();
        message.SetUid();
        message.IsHighPriority = true;
        return message;
    }

    // ---------------------------------------------------------------- the pump

    /// <summary>Per frame (dt as the game's time scale makes it): the watchdog, the one-second tick and the send cycles.</summary>
    public void OnUpdate(float dt)
    {
        if (quorvaneModel is null)
            return;
        if (isCommunicatingWithServer)
        {
            webRequestDuration += dt;
            if (webRequestDuration >= webRequestTimeoutSetting)
            {
                LogWarning(string.Format(CultureInfo.InvariantCulture, "[send] the upload took longer than its {0} s time-out and is given up", webRequestTimeoutSetting));
                requestGeneration++;
                isCommunicatingWithServer = false;
                webRequestDuration = 0;
            }
        }
        if (backoffLeft > 0)
            backoffLeft = Math.Max(0, backoffLeft - dt);
        costTime += dt;
        updateInterval += dt;
        if (updateInterval >= 1f)
        {
            updateInterval -= 1f;
            UpdateBySecond();
            if (quorvaneModel.GetHighPriorityEventsCountInMemory() > 0 || quorvaneModel.GetHighPriorityFilesCount() > 0)
            {
                ProcessEvents(false);
                return;
            }
        }
        var gap = QuorvaneSettings.Instance.sendGapTime;
        if (costTime >= gap)
        {
            costTime -= gap;
            ProcessEvents(true);
        }
    }

    private void UpdateBySecond()
    {
        PollGates();
        var now = Now;
        var t = now.TimeOfDay;
        if (t.Hours == 23 && t.Minutes == 59 && t.Seconds == 59)
        {
            var s = (now - sessionStartTime).TotalSeconds;
            Track(BackgroundEvent(s));
            Track(new QuorvaneSessionEvent((long)Math.Floor(s), prefs().GetInt(SessionIndexKey, 0)));
        }
        else if (t.Hours == 0 && t.Minutes == 0 && t.Seconds == 0)
        {
            Track(LoginEvent());
            sessionStartTime = now;
            AddSessionIndex();
        }
    }

    /// <summary>The once-a-second polls of the region check and of the native SDK, and the attribution once both allow it.</summary>
    private void PollGates()
    {
        if (waitingForRegion && GetSystem<VARNIX.NetworkSystem>(autoCreate: false) is { mainlandIPCheckStatus: VARNIX.MainlandIPCheckStatus.Pass })
        {
            isMainlandIpCheckPassed = true;
            waitingForRegion = false;
        }
        if (waitingForSdk && VARNIX.QZNative.Instance.IsNativeSDKInitialized())
        {
            Log("native SDK ready: uploads may start");
            waitingForSdk = false;
            isNativeSDKInitialized = true;
            quorvaneModel?.SetUid();
            isUidValid = true;
        }
        if (domesticActiveUserWanted && !isSentDomesticActiveUser && isNativeSDKInitialized && isUidValid)
            TrackDomesticActiveUser(VARNIX.QZNative.Instance.GetChannelName());
    }

    private QuorvaneEvent LoginEvent() => quorvaneCustomModel?.GetCustomLoginEvent() ?? new QuorvaneLoginEvent();

    private QuorvaneEvent BackgroundEvent(double seconds) => quorvaneCustomModel?.GetCustomBackgroundEvent(seconds) ?? new QuorvaneBackgroundEvent(seconds);

    private void AttemptToTrackInstall()
    {
        var store = prefs();
        if (store.GetInt(InstallKey, 0) != 0)
            return;
        store.SetInt(InstallKey, 1);
        // off the frame: the flag is in memory at once, the file follows on the store's writer
        store.SaveInBackground();
        var native = VARNIX.QZNative.Instance;
        Track(new QuorvaneInstallEvent(native.GetTilloryBIStyleDeviceType(), native.GetDeviceOSFullname(), "0", TimeZoneInfo.Local.StandardName));
    }

    // ---------------------------------------------------------------- sessions

    private void OnApplicationPause(bool paused)
    {
        if (quorvaneModel is null)
            return;
        var now = Now;
        if (paused)
        {
            Log("the game went to the background");
            var message = NewHighMessage();
            var s = (now - sessionStartTime).TotalSeconds;
            message.Events.Add(BackgroundEvent(s));
            var store = prefs();
            store.SetString(SessionOverKey, UnixSeconds(now).ToString(CultureInfo.InvariantCulture));
            var whole = (long)Math.Floor(s);
            if (whole > 0)
                message.Events.Add(new QuorvaneSessionEvent(whole, store.GetInt(SessionIndexKey, 0)));
            // the preferences and the batch are handed to their workers at once, not written in the frame; the quit
            // waits for both
            store.SaveInBackground();
            TrackImmediately(message);
            quorvaneModel.SaveHighPriorityMessageToDisk(now: true);
            return;
        }
        if (onApplicationPauseCount == 2 && (now - firstOnApplicationPauseTime).TotalSeconds < 2.0)
        {
            onApplicationPauseCount++;
            return;
        }
        if (onApplicationPauseCount == 1)
            firstOnApplicationPauseTime = now;
        onApplicationPauseCount++;
        Track(LoginEvent());
        sessionStartTime = now;
        UpdateSessionIndex();
    }

    private void UpdateSessionIndex()
    {
        var store = prefs();
        var over = long.TryParse(store.GetString(SessionOverKey, "0"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var o) ? o : 0;
        var start = UnixSeconds(sessionStartTime);
        if (start < over || start - over > SessionInterruptionThreshold)
            AddSessionIndex();
    }

    private void AddSessionIndex()
    {
        var store = prefs();
        store.SetInt(SessionIndexKey, store.GetInt(SessionIndexKey, 0) + 1);
        store.SaveInBackground();
    }

    /// <summary>Whole Unix seconds of a local time (floor).</summary>
    public static long UnixSeconds(DateTime local) => (long)Math.Floor((local.ToUniversalTime() - DateTime.UnixEpoch).TotalSeconds);

    private void OnQuit()
    {
        // the last events of a run are handed to the lanes' workers, and the process ends once they have landed (or
        // after the quit's bound, named in one error)
        if (quorvaneModel is null)
            return;
        quorvaneModel.FlushAllNow();
        quorvaneModel.WaitForWrites(PendingWrites.QuitLimitMs);
    }

    // ---------------------------------------------------------------- customisation and disk failures

    private void OnReceiveCustomizeEvent(QuorvaneCustomizeEvent e)
    {
        QuorvaneDelegateRegistry? registry = e.CustomizeType switch
        {
            EnumQuorvaneCustomizeType.EventParam => QuorvaneEventParamCustomDelegate.Instance,
            EnumQuorvaneCustomizeType.EventProps => QuorvaneEventPropsCustomDelegate.Instance,
            EnumQuorvaneCustomizeType.MessageParam => QuorvaneMessageCustomDelegate.Instance,
            EnumQuorvaneCustomizeType.MessageUserProperty => MessageQuorvaneMessageUserPropertyDelegate.Instance,
            _ => null,
        };
        if (registry is null)
            return;
        foreach (var (name, provider) in e.ValueSetters)
            registry.SetDelegate(name, provider);
    }

    private void OnQuorvaneIOEvent(QuorvaneIOEvent e)
    {
        // a full disk fails every write: one report waits at a time, not one per second
        if (quorvaneModel is null || quorvaneModel.HighQueue.Any(static q => q.ActionName == QuorvaneActionDefine.ArchiveException))
            return;
        var message = NewHighMessage();
        message.Events.Add(new QuorvaneArchiveExceptionEvent(e.ExceptionName));
        TrackImmediately(message);
    }
}
