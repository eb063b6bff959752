using Garrow.Engine;

namespace IdleGarrow.Analytics;

/// <summary>
/// The social app-event reporter, over a desktop stand-in of the social SDK that records each call (kept in memory
/// and logged). It is active only on the two store channels ("APP_STORE", "GOOGLE_PLAY"): there it waits for the
/// native SDK, initialises the social SDK, reports an activation at that moment and at each pause, and reports
/// completed purchases. On any other channel it makes no call at all.
/// </summary>
public sealed class FacebookEventHelper : Component
{
    public const string ObjectName = "__FACEBOOK_EVENT_HELPER__";

    private float wait;
    private bool launched;

    private static readonly HostValue<FacebookEventHelper?> instanceValue = new();
    public static FacebookEventHelper? Instance { get => instanceValue.Value; private set => instanceValue.Value = value; }

    public bool IsMarletVersion { get; private set; }

    /// <summary>The social SDK stand-in of this reporter: what it was asked, in order.</summary>
    public DesktopSocialSdk Sdk { get; } = new();

    /// <summary>Called once at the app's start: makes the one reporter.</summary>
    public static void Init()
    {
        if (Instance is not null && !Instance.IsDestroyed)
            return;
        var go = new GameObject(ObjectName);
        EngineObject.DontDestroyOnLoad(go);
        go.AddComponent<FacebookEventHelper>();
    }

    protected override void Awake()
    {
        if (Instance is not null && !Instance.IsDestroyed && Instance != this)
            return;
        Instance = this;
        var channel = VARNIX.QZNative.Instance.GetChannelName();
        IsMarletVersion = channel is "APP_STORE" or "GOOGLE_PLAY";
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    protected override void Update()
    {
        if (!IsMarletVersion || launched)
            return;
        wait -= EngineTime.UnscaledDeltaTime;
        if (wait > 0)
            return;
        if (!VARNIX.QZNative.Instance.IsNativeSDKInitialized())
        {
            Log.Info("Max SDK Not Initialized. Delay Facebook Initialization.");
            wait = 1f;
            return;
        }
        launched = true;
        Log.Info("Start Facebook SDK Initialization after Max SDK Initialization.");
        if (!Sdk.IsInitialized)
            Sdk.Init(InitCallback);
    }

    private void InitCallback()
    {
        if (!Sdk.IsInitialized)
        {
            Log.Warning("Failed to Initialize the Facebook SDK");
            return;
        }
        Log.Info("Success to Initialize the Facebook SDK");
        Sdk.ActivateApp();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused && IsMarletVersion && Sdk.IsInitialized)
            Sdk.ActivateApp();
    }

    public static void TrackEvent(string eventName) => TrackEvent(eventName, new Dictionary<string, object>());

    public static void TrackEvent(string eventName, Dictionary<string, object> parameters)
    {
        if (Instance is { IsMarletVersion: true } helper && helper.Sdk.IsInitialized)
        {
            parameters["confversion"] = "";
            helper.Sdk.LogAppEvent(eventName, parameters);
            return;
        }
        Log.Info("Facebook SDK Has Not Initialized When Track Events");
    }

    /// <summary>A completed purchase (the store calls it); nothing before the social SDK is up or off the store channels.</summary>
    public static void TrackPurchaseEvent(float revenue, string currency, string skuId, string skuName)
    {
        if (Instance is { IsMarletVersion: true } helper && helper.Sdk.IsInitialized)
            helper.Sdk.LogPurchase(revenue, currency, new Dictionary<string, object> { ["fb_content_id"] = skuId, ["fb_content_type"] = skuName });
    }

    public static void TrackCachedEvents()
    {
    }
}

/// <summary>The desktop's social SDK: records every call and logs it; it initialises at once.</summary>
public sealed class DesktopSocialSdk
{
    private readonly List<string> calls = new();

    public bool IsInitialized { get; private set; }

    public IReadOnlyList<string> Calls => calls;

    public void Init(Action done)
    {
        IsInitialized = true;
        Record("init");
        done();
    }

    public void ActivateApp() => Record("activate");

    public void LogAppEvent(string name, Dictionary<string, object> parameters) => Record("event " + name + " " + parameters.Count);

    public void LogPurchase(float amount, string currency, Dictionary<string, object> parameters) =>
        Record("purchase " + amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + currency + " " + parameters["fb_content_id"]);

    private void Record(string call)
    {
        calls.Add(call);
        Log.Info("[SocialSdk] " + call);
    }
}

/// <summary>A tracking facade the game never reaches: every operation does nothing.</summary>
public static class OrvelTrack
{
    public static void LevelStart(string id)
    {
    }

    public static void LevelEnd(string id, int endtype)
    {
    }

    public static void LevelComplete()
    {
    }

    public static void ShowRewardVideo(string sceneId)
    {
    }

    public static void ClickRewardVideo(string sceneId)
    {
    }

    public static void GetResource(string resType, double value, string resSource)
    {
    }

    public static void CostResource(string resType, double value)
    {
    }

    public static void WithDraw(string taskId, double value)
    {
    }
}

/// <summary>The analytics developer options: "--game-analytics-log" (the runtime's lines for the run) and "--game-channel NAME".</summary>
public static class AnalyticsOptions
{
    public const string LogOption = "--game-analytics-log";
    public const string ChannelOption = "--game-channel";

    public static void Apply(IReadOnlyList<string> args)
    {
        var log = false;
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == LogOption)
                log = true;
            else if (args[i] == ChannelOption && i + 1 < args.Count)
            {
                VARNIX.DesktopPlatformSetting.Instance.Channel = args[i + 1];
                Log.Info("[Analytics] channel " + args[i + 1] + " for this run");
            }
        }
        if (log)
        {
            QuorvaneSettings.Instance.logEnable = true;
            Log.Info("[Analytics] the analytics lines are on for this run");
        }
    }
}
