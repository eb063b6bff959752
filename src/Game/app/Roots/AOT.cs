using Keelwork;

namespace IdleGarrow.App;

/// <summary>
/// The start-up root, touched by the launch controller: the preference and file utilities, then the systems the
/// launch needs, in the order below.
/// </summary>
public sealed class AOT : ArchitectureProxy<AOT>
{
    private static IPathProvider? pathProvider;

    /// <summary>
    /// The folders the preference and file utilities live in: the save archive's working folder once the save
    /// library sets it, the game's persistent data folder until then.
    /// </summary>
    public static IPathProvider PathProvider
    {
        get => pathProvider ??= new FolderPathProvider(PersistentDataFolder.Path);
        set => pathProvider = value;
    }

    protected override void Init()
    {
        // the timer root first, so the timer stays the first UpdateEvent handler whoever touches the roots first
        _ = GameAOT.Interface;

        // utilities before any system or model: the preference models and the save system read them in their init
        RegisterUtility<IPrefs>(new FilePrefs(PathProvider));
        RegisterUtility(new PersistentFile(PathProvider));

        // systems in launch order; the save system is registered last of them and, being the first to subscribe
        // after the timer, holds the second UpdateEvent slot: it writes the models that marked themselves dirty
        // before the rest of the frame's handlers run.
        // TODO: UISystem, LaunchSystem, AddressableSystem and SaveDataSystem register here, in that order, as their
        // subsystems land (UI root first so the launcher can show its views; content loading before saves).
        RegisterLaunchSystems?.Invoke(Container);
    }

    /// <summary>
    /// Until the launch systems are listed above, a host or test can register them here; it runs at the place the
    /// comment above names. TODO: remove once UISystem, LaunchSystem, AddressableSystem and SaveDataSystem are listed.
    /// </summary>
    public static Action<IArchitecture>? RegisterLaunchSystems { get; set; }
}
