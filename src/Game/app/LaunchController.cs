using System.Text;
using Garrow.Engine;
using IdleGarrow.Content;
using IdleGarrow.State;
using IdleGarrow.Tables;
using Keelwork;
using VARNIX;

namespace IdleGarrow.App;

/// <summary>
/// Runs the content launch at start-up: points the content library at the platform services, registers the launch
/// systems through the start-up root, calls <c>Launch(false, false, true)</c>, loads the language table and starts
/// the start phase when the awake phase succeeds, and reports the end of the launch (or its failure) to the loading
/// view. What follows the launch (the login check, the save folder, the table loads) belongs to later start-up steps.
/// </summary>
public sealed class LaunchController : Component
{
    private readonly List<IUnRegister> registrations = new();

    /// <summary>Raised once when the launch has ended: true when the start phase succeeded.</summary>
    public event Action<bool>? Finished;

    /// <summary>Progress of the whole launch from 0 to 1 (awake phase first half, start phase second).</summary>
    public float Progress { get; private set; }

    /// <summary>A short status line for the loading view (plain text).</summary>
    public string Status { get; private set; } = "Loading…";

    /// <summary>The failure, when the launch stopped; its retry action when it may be retried.</summary>
    public LaunchEvents.FailedEvent? Failure { get; private set; }

    public bool Succeeded { get; private set; }

    /// <summary>The architecture the launch runs in; the shared one unless a test gives its own.</summary>
    public IArchitecture? Architecture { get; set; }

    protected override void Start()
    {
        ConfigureContent();
        var arch = Architecture ?? RegisterLaunchSystems();
        registrations.Add(arch.RegisterEvent<LaunchEvents.ProgressEvent>(OnProgress));
        registrations.Add(arch.RegisterEvent<LaunchEvents.SucceedEvent>(OnSucceed));
        registrations.Add(arch.RegisterEvent<LaunchEvents.FailedEvent>(OnFailed));
        registrations.Add(arch.RegisterEvent<LaunchEvents.ForceUpdateEvent>(OnForceUpdate));
        registrations.Add(arch.RegisterEvent<LaunchEvents.OptionalUpdateEvent>(OnOptionalUpdate));
        TaggedLog.Info(nameof(LaunchController), "launch: content version " + AppVersionInfo.ResourceVersion + ", app " + Constants.AppVersion);
        arch.SendCommand(new LaunchCommand(false, false, true));
    }

    protected override void OnDestroy()
    {
        foreach (var r in registrations)
            r.UnRegister();
        registrations.Clear();
    }

    /// <summary>Points the content library's hooks at the foundation services and the game utilities at the facade.</summary>
    public static void ConfigureContent()
    {
        LaunchServices.IsDiskEnough = DiskUtility.IsDiskEnough;
        AddressableHelper.requireSpace = DiskUtility.IsDiskEnough;
        BundleAssetDecoders.Register(static a => GameConfig.FromJson(Encoding.UTF8.GetString(a.Bytes)));
        GameUtils.LoadAssetAtPath = static (path, type) => AddressableHelper.LoadAssetAtPath(path, type);
    }

    /// <summary>
    /// The start-up root lists the launch systems at its marked place; until it names them itself, they are
    /// registered there through its hook: the launch system, then the request system.
    /// </summary>
    private static IArchitecture RegisterLaunchSystems()
    {
        if (!AOT.IsInitialised)
        {
            var previous = AOT.RegisterLaunchSystems;
            AOT.RegisterLaunchSystems = container =>
            {
                previous?.Invoke(container);
                if (container.GetSystem<LaunchSystem>(autoCreate: false) is null)
                    container.RegisterSystem(new LaunchSystem());
                if (container.GetSystem<AddressableSystem>(autoCreate: false) is null)
                    container.RegisterSystem(new AddressableSystem());
            };
        }
        var arch = AOT.Interface;
        // a root that already ran without the hook: the container creates them on first use
        _ = arch.GetSystem<LaunchSystem>();
        _ = arch.GetSystem<AddressableSystem>();
        return arch;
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
            Status = "Checking for updates…";
            LaunchSystem.Instance?.Start();
            return;
        }
        Succeeded = true;
        Progress = 1f;
        Status = "Ready";
        TaggedLog.Info(nameof(LaunchController), "launch finished at frame " + EngineTime.FrameCount);
        Finished?.Invoke(true);
    }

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
            Finished?.Invoke(false);
    }

    private void OnForceUpdate(LaunchEvents.ForceUpdateEvent e)
    {
        Status = string.IsNullOrEmpty(e.updateBonusText) ? "A new version is required." : e.updateBonusText;
        TaggedLog.Warning(nameof(LaunchController), "force update required");
        Finished?.Invoke(false);
    }

    private void OnOptionalUpdate(LaunchEvents.OptionalUpdateEvent e)
    {
        // the desktop build has no store to send the player to: note the offer and go on
        TaggedLog.Info(nameof(LaunchController), "optional update offered");
        e.continueAction();
    }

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
