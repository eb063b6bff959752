using Garrow.Engine;
using Garrow.Engine.Hosting;
using VARNIX;

// the executable finds the game's start-up through this, without looking through the assembly's types
[assembly: DefaultGameEntry(typeof(IdleGarrow.App.ApplicationSceneEntry))]

namespace IdleGarrow.App;

/// <summary>
/// The game's start-up as the executable calls it: builds the entry scene's object with <see cref="ApplicationScene"/>,
/// <see cref="LaunchController"/> and the loading view. With the environment variable
/// <see cref="QuitAfterLaunchVariable"/> set, the executable stops once the launch has finished (start-up timing).
/// </summary>
[DefaultGameEntry]
public sealed class ApplicationSceneEntry : IGameEntry
{
    public const string QuitAfterLaunchVariable = "GARROW_QUIT_AFTER_LAUNCH";

    /// <summary>The exit code of a run whose start-up stopped behind its message (content damaged, storage short, saves not ready).</summary>
    public const int StartupStoppedExitCode = 5;

    /// <summary>The exit code of a run that ends with a save file it could not write, even at its last attempt at exit.</summary>
    public const int SavesUnwrittenExitCode = 7;

    private readonly IGameStartExtension extension;

    /// <summary>The game's own start-up, as the player's executable runs it.</summary>
    public ApplicationSceneEntry()
        : this(NoGameStartExtension.Instance)
    {
    }

    /// <summary>The start-up with what a host adds to it (see <see cref="IGameStartExtension"/>).</summary>
    public ApplicationSceneEntry(IGameStartExtension extension)
    {
        ArgumentNullException.ThrowIfNull(extension);
        this.extension = extension;
    }

    /// <summary>Starts the launch's warm-ups on worker threads while the executable opens the window.</summary>
    public void Prepare() => LaunchWarmUp.Start();

    public void Start(GameStartContext context)
    {
        // already running when the executable called Prepare; started here for hosts that do not
        LaunchWarmUp.Start();
        GameClockOptions.Apply(context.Args);
        // where the server requests go (embedded services, --server, --offline), before anything asks a server
        GameServices.Install(Keelwork.GameArchitecture.Interface, context.Services);
        // --game-analytics-log, --game-channel NAME; then the social app-event reporter (active on the store channels only)
        Analytics.AnalyticsOptions.Apply(context.Args);
        Analytics.FacebookEventHelper.Init();
        // --game-unlock-duration: the online-time gifts open at once (a developer's quick look)
        Daily.DailyOptions.Install(Keelwork.GameArchitecture.Interface, context.Args);
        // --game-arena-ready, --game-arena-server URL, --game-arena-seed N
        Arena.ArenaOptions.Install(Keelwork.GameArchitecture.Interface, context.Args);
        // --game-language N: the language preference, before the launch loads the language table
        Main.GameLanguage.ApplyStartOption(context.Args);
        // after the start-up, the shop: the first level scene loads behind the loading view
        Shop.ShopStartHook.Install();
        // the first start's opening and the levels' change animations play in the opening view
        LevelChange.LevelChangeViews.InstallOpening(Keelwork.GameArchitecture.Interface);
        // what the host adds before the launch (the developer host: the ready saves, the combat rush)
        extension.BeforeLaunch(Keelwork.GameArchitecture.Interface, context);
        // the receiver of the native bridge's replies before the launch asks the platform anything
        _ = ZQApplication.Instance;
        var go = new GameObject("ApplicationScene");
        EngineObject.DontDestroyOnLoad(go);
        go.AddComponent<ApplicationScene>();
        // Esc closes the top panel, and on the bare main screen asks whether to quit
        go.AddComponent<Main.BackKey>().Bind(context);
        var controller = go.AddComponent<LaunchController>();
        go.AddComponent<LaunchLoadingView>();
        // what the host adds to the launch object (the developer host: the autoplay, the window scripts, the mixer's meters)
        extension.OnLaunchObject(go, controller, context);
        controller.Stopped += () => context.ExitCode = StartupStoppedExitCode;
        // unsaved progress at exit is never an exit 0
        controller.GameReady += () => (controller.Architecture ?? AOT.Interface)
            .RegisterEvent<State.SavesUnwrittenAtExitEvent>(_ => context.ExitCode = SavesUnwrittenExitCode);
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(QuitAfterLaunchVariable)))
            controller.Finished += _ => context.QuitRequested = true;
    }
}
