using Garrow.Engine;
using IdleGarrow.Content;
using IdleGarrow.State;
using IdleGarrow.UI;
using Keelwork;
using VARNIX;

namespace IdleGarrow.App;

/// <summary>
/// The start-up root, touched by the launch controller: the preference and file utilities over the archive's
/// working folder, then the systems the launch needs, in the order below.
/// </summary>
public sealed class AOT : ArchitectureProxy<AOT>
{
    private static readonly HostValue<IPathProvider?> pathProviderValue = new();
    private static IPathProvider? pathProvider { get => pathProviderValue.Value; set => pathProviderValue.Value = value; }

    /// <summary>
    /// The folders the preference and file utilities live in. The root sets it to the archive's path provider before
    /// registering them, so their files sit in the working folder and travel with the saves; a test may set its own
    /// provider first.
    /// </summary>
    public static IPathProvider PathProvider
    {
        get => pathProvider ??= ArchiveManager.pathProvider;
        set => pathProvider = value;
    }

    protected override void Init()
    {
        // the timer root first, so the timer stays the first UpdateEvent handler whoever touches the roots first
        _ = GameAOT.Interface;

        // utilities before any system or model: the preference models and the save system read them in their init,
        // and both live in the archive's working folder
        pathProvider ??= ArchiveManager.pathProvider;
        RegisterUtility<IPrefs>(new FilePrefs(PathProvider));
        RegisterUtility(new PersistentFile(PathProvider));
        // the channel and device id the archive requests send and a guest signs in with (a test's container may hold its own)
        if (Container.GetUtility<IDeviceIdentity>() is null)
            RegisterUtility<IDeviceIdentity>(new QZNativeDeviceIdentity());
        // the sound bank (reloaded at launch success) and the event player over the engine mixer
        RegisterUtility<VARNIX.Sound.ISoundBankService>(new VARNIX.Sound.SoundBankService());
        // the engine is also where the containers' state boxes read the groups' current states
        var soundEngine = new VARNIX.Sound.SoundEngine(new VARNIX.Sound.PrefsSoundFlagStore());
        RegisterUtility<VARNIX.Sound.ISoundEventPlayer>(soundEngine);
        RegisterUtility<VARNIX.Sound.IStateGroupSource>(soundEngine);

        // the main screen's answers to the wallet (bottom bar, panels, welcome-back panel, toasts) and the test advert's panel
        Main.MainWalletScreen.Install(Container);

        // UISystem: the UI root first, so the launcher's views and dialogs have a canvas
        RegisterSystem(new UISystem());
        // the launcher, then the content requests it drives
        RegisterSystem(new LaunchSystem());
        RegisterSystem(new AddressableSystem());
        // the save system last of them: the first to subscribe after the timer, it holds the second UpdateEvent slot
        // and writes the models that marked themselves dirty before the rest of the frame's handlers run; it is in
        // place before any state model announces itself
        RegisterSystem(new SaveDataSystem());

        // extra members a host or test put in the container to follow the launch systems
        Container.GetUtility<IAfterLaunchSystems>()?.Register(Container);
    }
}

/// <summary>Members a host or test adds once the start-up root's launch systems are in (after the save system).</summary>
public interface IAfterLaunchSystems
{
    void Register(IArchitecture container);
}
