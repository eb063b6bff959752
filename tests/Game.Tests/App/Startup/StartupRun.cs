using System.Diagnostics;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.Storage;
using Garrow.Game.Tests.Content;
using IdleGarrow.App;
using IdleGarrow.Content;
using IdleGarrow.State;
using IdleGarrow.Tables;
using Keelwork;
using VARNIX;

namespace Garrow.Game.Tests.App.Startup;

/// <summary>
/// One start of the game as the executable makes it, over a given data folder: a fresh shared container, a headless
/// engine, the shipped content, no time server, a scripted device id and ban server address. Disposing it ends the
/// "process"; a second run over the same folder is the next start.
/// </summary>
internal sealed class StartupRun : IDisposable
{
    private static readonly Func<string, Type, object?> shippedLoad = ContentServices.Current.LoadAssetAtPath;
    private readonly ContentFixture content;
    private readonly ServerTime previousClock = ServerTime.Instance;

    /// <param name="withGuides">
    /// Whether the tutorial's guide content is the shipped one. Without it (the default) the run has no guide
    /// models, as a player who is past the tutorial sees the game, so a test of the shop is not walked through it.
    /// </param>
    /// <param name="guides">The guide content of the run instead (a test's own models); wins over <paramref name="withGuides"/>.</param>
    public StartupRun(string dataDir, string banServer = "", long? freeSpace = null, IGameStartHook? startHook = null, bool withGuides = false,
        IdleGarrow.Progress.GuideConfig? guides = null)
    {
        DataDir = dataDir;
        GameArchitecture.ResetForTests();
        ArchiveManager.ResetStatics();
        ABGroupHelper.ResetForTests();
        AppStorage.Configure(dataDir);
        Preferences.Reset();
        ContentAssets.ClearLoadCache();
        Setting = new ArchiveDataSetting { writeReserveKiB = 0, startupFreeSpaceMiB = 0 };
        ArchiveDataSetting.Instance = Setting;
        Files = new global::Garrow.Game.Tests.State.ScriptedFileSystem { FreeSpace = freeSpace };
        ArchiveManager.FileSystem = Files;
        ArchiveManager.PersistentDataPath = dataDir;
        AOT.PathProvider = null!;

        content = new ContentFixture();
        ContentEnvironment.ContentRoot = ShippedRoot();
        // the copy the content build put in the app package (not an authored one naming a server)
        AddressableSettings.Instance = AddressableSettings.FromJson(File.ReadAllText(Path.Combine(ContentEnvironment.ResourcesPath, "AddressableSettings.json")));

        ServerTime.Instance = new ServerTime { BaseUrlSource = static () => "", PrefRead = static _ => null, PrefWrite = static (_, _) => { } };
        AccountValidHelper.Timeout = TimeSpan.FromSeconds(2);
        // the shipped asset source: the bundles once the launch has chosen them (an earlier test may have pinned the built assets)
        ContentServices.Current.LoadAssetAtPath = ContentAssets.LoadFromContent;

        Host = new HeadlessHost();
        // the device a guest signs in as (the start-up root keeps an identity the container already holds)
        GameArchitecture.Interface.ReplaceUtility<IDeviceIdentity>(new ScriptedDevice(this));
        // no content server check, as in the content tests
        GameArchitecture.Interface.ReplaceUtility<ILaunchServerCheck>(ServerCheckStub.Skip);
        if (guides is not null)
            Container.GetSystem<GlobalConfigSystem>().GuideConfig = guides;
        else if (!withGuides)
            Container.GetSystem<GlobalConfigSystem>().GuideConfig = new IdleGarrow.Progress.GuideConfig();
        var go = new GameObject("ApplicationScene");
        go.AddComponent<ApplicationScene>();
        Controller = go.AddComponent<LaunchController>();
        Controller.GameReady += () => ReadyEvents++;
        Controller.Stopped += () => StoppedEvents++;
        // the launch asks the test's ban server
        Container.RegisterUtility<IAccountServerAddress>(new BanServerAddress(banServer));
        if (startHook is not null)
            Container.RegisterUtility(startHook);
    }

    private sealed class BanServerAddress(string baseUrl) : IAccountServerAddress
    {
        public string BaseUrl => baseUrl;
    }

    private sealed class ScriptedDevice(StartupRun run) : IDeviceIdentity
    {
        public string GetChannelName() => QZNative.Instance.GetChannelName();

        public string GetDeviceUID() => run.DeviceId();
    }

    /// <summary>The device id the run's device answers (a guest signs in with it).</summary>
    public Func<string> DeviceId { get; set; } = static () => "device-abc";

    public string DataDir { get; }
    public ArchiveDataSetting Setting { get; }
    public global::Garrow.Game.Tests.State.ScriptedFileSystem Files { get; }
    public HeadlessHost Host { get; }
    public LaunchController Controller { get; }

    /// <summary>How many times the controller said it stopped (the executable exits non-zero after it).</summary>
    public int StoppedEvents { get; private set; }
    public int ReadyEvents { get; private set; }

    public IArchitecture Container => GameArchitecture.Interface;

    public string GameDir => DataDir + "/game";

    /// <summary>
    /// Frames until the start-up is ready or stopped. The start waits on workers and a real loopback request (the ban
    /// check), so its frames follow the machine: the bound is only a guard against a start that never ends, long enough
    /// that a loaded machine's start (25-35 s seen with two cores shared by a dozen busy processes) is waited for.
    /// </summary>
    public GameStartStage RunToEnd()
    {
        var clock = Stopwatch.StartNew();
        while (Controller.Stage is not (GameStartStage.GameReady or GameStartStage.Stopped) && clock.Elapsed < StartGuard)
        {
            Host.Step();
            if (Controller.Stage is GameStartStage.SigningIn)
                Thread.Yield();
        }
        // a few frames more: the per-frame save writes what the last step marked
        Host.RunFrames(3);
        return Controller.Stage;
    }

    /// <summary>The longest wall time <see cref="RunToEnd"/> steps a start that has not ended.</summary>
    internal static readonly TimeSpan StartGuard = TimeSpan.FromMinutes(3);

    public static string ShippedRoot()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (File.Exists(Path.Combine(beside, Constants.ASSETBUNDLE_FOLDER_NAME, Constants.MAIN_MANIFEST_NAME)))
            return beside;
        var repo = AppStorage.FindRepositoryRoot() ?? throw new InvalidOperationException("no checkout");
        return Path.Combine(repo, "content", "build");
    }

    public void Dispose()
    {
        EngineObject.DestroyImmediate(Controller.GameObject);
        GameArchitecture.ResetForTests();
        ArchiveManager.ResetStatics();
        ArchiveDataSetting.Instance = new ArchiveDataSetting();
        ArchiveManager.FileSystem = PhysicalArchiveFileSystem.Instance;
        Host.Dispose();
        content.Dispose();
        ContentServices.Current.LoadAssetAtPath = shippedLoad;
        ContentAssets.ClearLoadCache();
        ServerTime.Instance = previousClock;
        AccountValidHelper.Timeout = TimeSpan.FromSeconds(5);
        ABGroupHelper.ResetForTests();
        Preferences.Reset();
        AppStorage.Reset();
        AOT.PathProvider = null!;
    }
}
