using System.IO.Compression;
using System.Text.Json;
using Garrow.Engine;
using Garrow.Engine.Storage;
using IdleGarrow.Content;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using VARNIX;

namespace IdleGarrow.App;

/// <summary>
/// Compiles the readers the launch is about to need on worker threads while the main thread draws its first
/// frames: the foundation's settings asset (loaded under its own lock, as the disk check would load it), the JSON
/// readers of the constants and content settings and the ZIP and CRC code of the bundles, the last ones over
/// throw-away input. Nothing else of the game's state is touched; any failure is ignored.
/// </summary>
internal static class LaunchWarmUp
{
    /// <summary>
    /// What the warm-up has started, for one host (its engine services' section): the game's one host per process
    /// warms up once, and each host of a test run warms up for itself, so a start takes the same frames alone and
    /// after other hosts in the same process warmed up (a process-wide flag made a later host's level start wait for
    /// a read ahead it never started, or skip its own).
    /// </summary>
    internal sealed class HostState
    {
        internal int Started;
        internal int AskedPlatform;
        internal int StartedAfterRegistration;
        internal Task LightSettingsContract = Task.CompletedTask;
        internal int LevelWaitTaken;

        /// <summary>Runs a warm-up (a worker each when null); a test puts its own to count them.</summary>
        internal Action<Func<object?>>? Runner;
    }

    /// <summary>The calling host's warm-up state.</summary>
    internal static HostState State => EngineServices.Current.Section<HostState>();

    /// <summary>Whether the calling host's warm-up has started.</summary>
    internal static bool Started => Volatile.Read(ref State.Started) != 0;

    /// <summary>Starts each warm-up on its own worker: they share no state, and the machine has cores to spare.</summary>
    public static void Start()
    {
        // once per host: the executable's early call and the entry's own both land here
        if (Interlocked.Exchange(ref State.Started, 1) != 0)
            return;
        // PERF: first, the settings the entry's own start reads before the first frame, one after the other (each
        // under its own lock, so the main thread finds it read or waits for the read it would do itself): the save
        // archive's (the services' keys go into it), the analytics' and the desktop platform's. Queued behind the
        // other warm-ups, the first of them kept the main thread waiting 60-150 ms on a loaded machine.
        Run(static () =>
        {
            _ = ArchiveDataSetting.Instance;
            _ = global::IdleGarrow.Analytics.QuorvaneSettings.Instance;
            return DesktopPlatformSetting.Instance;
        });
        // in the order the launch needs them: the disk check's settings asset (read under its own lock, so reading it
        // here first only moves its load off the main thread), the drives, the content settings, the bundles, the constants
        Run(static () => SettingAsset.Current);
        Run(static () => DriveInfo.GetDrives().Length);
        Run(static () => AddressableSettings.FromJson("{\"mode\":\"NoneServer\"}"));
        Run(static () =>
        {
            var bytes = new BundleFileWriter("warm_assets").Add("a.bytes", [1]).ToBytes();
            return LoadedBundle.LoadFromMemory(bytes, LoadedBundle.ComputeCrc(bytes))?.Load<BytesAsset>("a.bytes");
        });
        Run(static () => GameConfig.FromJson("{}"));
        // the content facade's JSON reader of sprite sheets: the level start asks the bundles for its sheets first
        Run(static () => BundleAssetDecoders.Decode(typeof(DynamicTexture),
            new BundleAsset("warm_assets", new BundleIndexAsset { Path = "warm.json", Kind = BundleAssetKinds.Json }, "{}"u8.ToArray())));
        // the drawn shapes the loading view and the first views slice (made once, under the shape cache's lock)
        Run(static () =>
        {
            foreach (var radius in (ReadOnlySpan<int>)[24, 11, 16, 10, 6])
                _ = Garrow.Engine.Rendering.ShapeTextures.RoundedRect(radius);
            return null;
        });
        // the scene loader's index of component types by name (the game registers none by hand)
        Run(static () =>
        {
            ComponentTypes.ScanLoadedAssembliesNow();
            return null;
        });
        // the HTTP stack: the save archive's cloud client is created when the save system registers
        Run(static () =>
        {
            using var client = new System.Net.Http.HttpClient();
            return null;
        });
        // the JSON contracts that reflection makes on the first read, which the main thread would otherwise build in
        // the middle of a frame, each on its own worker, in the order the start-up reads them: the sound bank's list
        // of resources (the start-up's sound reset), the guide (the game root's registration) and the bank's events
        // and tagged containers (the level start plays its first sounds: 150-200 ms of contracts). The settings
        // assets' contracts wait (see StartAfterRegistration): the options' contracts are set up under one lock, and
        // the settings read before the first frame and in frame 1 waited 60 ms on it behind the warm-up
        Run(static () => JsonReaderWarmUp.Prepare(VARNIX.Sound.SoundBankJson.Options, typeof(VARNIX.Sound.QZSoundResources), typeof(VARNIX.Sound.SoundGlobalSetting)));
        Run(static () => JsonReaderWarmUp.Prepare(global::IdleGarrow.Progress.GuideConfig.JsonOptions, typeof(global::IdleGarrow.Progress.GuideConfig)));
        Run(static () => JsonReaderWarmUp.Prepare(VARNIX.Sound.SoundBankJson.Options, soundBankRoots));
        // the sprite sheets the first shop frame draws (the level's art and the common icons), read and decoded on
        // workers while the launch and the flow's first waits run; the main thread then only builds their sprites
        DynamicTextureLoader.Prefetch(FirstFrameSheets);
        // the rigs of the characters the level start places (staff first, then the first customers) and the door;
        // found on a worker too (their look-ups in the content folders cost the main thread 20-40 ms before its first
        // frame), long before the level start reads them (the rigs' reads are safe on any thread)
        Run(static () =>
        {
            Garrow.Engine.Animation.SpriteRig.Prefetch(FirstFrameRigs.Select(static r => AppStorage.FindContentFile("rigs/" + r + ".json")).OfType<string>());
            return null;
        });
        // the texts' default font (two faces read and parsed, its first atlas page), while the window opens: the first
        // text the start-up shows is the opening's skip button, in the hand-over frame
        Garrow.Engine.UI.UIFonts.LoadDefaultAhead();
        // the constants asset as the launch will read it, so its readers (curves, lists) are ready
        Run(static () => BuiltContent.AssetsFolder is { } assets && File.Exists(Path.Combine(assets, "Config", "GameConfig.json"))
            ? GameConfig.FromJson(File.ReadAllText(Path.Combine(assets, "Config", "GameConfig.json")))
            : null);
    }

    /// <summary>
    /// The reads that need the launch's outcome (the content manifest in use, the bundles saved on the device), asked
    /// for after each launch phase that succeeds and only when the warm-ups run (the executable, not the tests): the
    /// sound bank's resource list, which the start-up's sound reset loads right after the launch, and the guide, which
    /// the game root's registration reads, each bundle read, checked and decoded on a worker (see
    /// <see cref="BundleReadAhead"/>; a read already started for the same file and CRC is kept, one for a file the
    /// launch then replaced is never served). On the first call, the platform's first network look too, which the
    /// analytics' first event asks for on the registration frame, and the device id the guest sign-in asks for.
    /// Returns the sound bank's read (completed when nothing is read ahead).
    /// </summary>
    public static Task ReadAheadAfterLaunchPhase()
    {
        var state = State;
        if (Volatile.Read(ref state.Started) == 0)
            return Task.CompletedTask;
        Task sound = Task.CompletedTask;
        try
        {
            sound = AddressableHelper.ReadAhead(VARNIX.Sound.QZSoundResources.ResourcesAssetPath, typeof(VARNIX.Sound.QZSoundResources));
            if (AddressableHelper.IsUsingAssetBundle())
                _ = AddressableHelper.ReadAhead(global::IdleGarrow.Progress.GuideConfig.AssetPath, typeof(global::IdleGarrow.Progress.GuideConfig));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // the loads read the files themselves, as without a read ahead
            Log.Warning("[LaunchWarmUp] read ahead: " + e.Message);
        }
        if (Interlocked.Exchange(ref state.AskedPlatform, 1) == 0)
        {
            Run(static () => VARNIX.QZNative.Instance.IsNetworkAvailable());
            // the device id (read, or made and written with an fsync on a first start: 20-30 ms), kept by the platform
            // under its lock: the start-up's guest sign-in asks for it in the frame of the sound reset
            Run(static () => VARNIX.QZNative.Instance.GetDeviceUID());
        }
        return sound;
    }

    /// <summary>
    /// The warm-ups that would slow the start-up's busiest frames if they ran beside them: started once the game root
    /// is registered, while the scene flow's first waits run. The sound bank's records are written and read back
    /// once there, so the level start's first sounds find their member accessors compiled; made and compiled at
    /// the process start, those 800-odd small methods held up the registration of the launch's systems (frame 1).
    /// The light feature's settings contract too, which the level start reads: every settings asset the start-up
    /// reads before has been read by then, so none of those reads waits on the warm-up's lock.
    /// </summary>
    public static void StartAfterRegistration()
    {
        var state = State;
        if (Interlocked.Exchange(ref state.StartedAfterRegistration, 1) != 0)
            return;
        var contract = Task.Run(static () => Try(static () => JsonReaderWarmUp.Prepare(SettingResources.JsonOptions, typeof(Custom2DLightRenderFeature.Light2DRenderFeature))));
        // only the executable's level start waits for it (as for the bundles' reads ahead): a run without the
        // warm-ups (the tests) keeps a load that takes the same frames on every run
        if (Volatile.Read(ref state.Started) != 0)
            Volatile.Write(ref state.LightSettingsContract, contract);
        Run(static () => PrepareSoundBankReaders(null));
    }

    // how long one frame waits for the light feature's contract, and how long in all: well inside a 60 fps frame,
    // and never more than a second of the start (a warm-up that is that late is left to the main thread)
    private const int LevelReadAheadWaitMs = 8;
    private const long LevelReadAheadWaitAllMs = 1_000;

    /// <summary>
    /// True once, for the first level load after the warm-up made the light feature's contract: that load waits for
    /// it before the scene is built (<see cref="WaitForLevelReadAheads"/>), whether the worker is still at it or done.
    /// Chosen by what was started, not by how far the worker got, so a headless start takes the same frames on every
    /// run (a load that took the wait only while the worker ran was a frame longer on a fast start than a slow one).
    /// </summary>
    public static bool TakeLevelReadAheadWait()
    {
        var state = State;
        return !ReferenceEquals(Volatile.Read(ref state.LightSettingsContract), Task.CompletedTask)
            && Interlocked.Exchange(ref state.LevelWaitTaken, 1) == 0;
    }

    /// <summary>
    /// Before the first level scene is built: waits a few milliseconds a frame for the light feature's settings
    /// contract, which the scene's light reads in its first frame. It is made on a worker after the registration (60-80 ms of
    /// first-time JIT on the loaded machine); the window's stage wait gives it that time, but headless the wait's
    /// frames pass in a few milliseconds, and the scene's first frame then waited 15-45 ms for the worker. Ends at once
    /// when no contract is being made (the tests, a later level load); a worker that fails ends the wait too.
    /// </summary>
    public static System.Collections.IEnumerator WaitForLevelReadAheads() =>
        WaitFramesFor(Volatile.Read(ref State.LightSettingsContract), LevelReadAheadWaitMs, LevelReadAheadWaitAllMs);

    /// <summary>A frame's wait of at most <paramref name="frameMs"/> for <paramref name="work"/>, frame after frame, for at most <paramref name="allMs"/> in all; a failed task ends it as a finished one does.</summary>
    internal static System.Collections.IEnumerator WaitFramesFor(Task work, int frameMs, long allMs)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!work.IsCompleted && waited.ElapsedMilliseconds < allMs)
        {
            if (WaitBriefly(work, frameMs))
                yield break;
            yield return null;
        }
    }

    // a failed read ahead ends the wait too: the main thread does the work itself, as without it; on the manual clock
    // the frame holds until the work is done, so the headless start's frames do not depend on the machine's speed
    private static bool WaitBriefly(Task work, int ms) => Garrow.Engine.Tasks.WorkerWait.Briefly(work, ms);

    private static readonly Type[] soundBankRoots =
    [
        typeof(VARNIX.Sound.GameSyncsAsset), typeof(VARNIX.Sound.SoundMixerAsset), typeof(VARNIX.Sound.SoundEvent), typeof(VARNIX.Sound.ContainerBase),
    ];

    /// <summary>
    /// The sound bank's readers, with each record written and read back once (the bank's records are plain data); the
    /// types read back are listed in <paramref name="read"/> when given (for tests).
    /// </summary>
    internal static int PrepareSoundBankReaders(List<Type>? read) =>
        JsonReaderWarmUp.PrepareAndRoundTrip(VARNIX.Sound.SoundBankJson.Options, [typeof(VARNIX.Sound.QZSoundResources), .. soundBankRoots], read);

    /// <summary>The character rigs the level start loads.</summary>
    public static readonly string[] FirstFrameRigs = ["Employee", "Carrier", "Customer_Man", "Customer_Woman", "Customer_Kid", "Door"];

    /// <summary>
    /// The packed sheets the level start asks for: the icons, the first level's drawn shop (a new player's first
    /// frame; a later level's sheet loads under its loading view) and the rigs' drawn parts.
    /// </summary>
    public static readonly string[] FirstFrameSheets = [UiUtils.GetDynPath("scene"), UiUtils.GetDynPath("common"), UiUtils.GetDynPath("shop_l1"), UiUtils.GetDynPath("characters")];

    private static void Run(Func<object?> warm)
    {
        if (State.Runner is { } runner)
            runner(warm);
        else
            _ = Task.Run(() => Try(warm));
    }

    private static void Try(Func<object?> warm)
    {
        try
        {
            warm();
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or InvalidOperationException or NotSupportedException)
        {
            // a warm-up that fails costs nothing but the time it took
        }
        catch (Exception e)
        {
            Log.Warning("[LaunchWarmUp] " + e.GetType().Name);
        }
    }
}
