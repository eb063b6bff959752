using System.Reflection;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.RaylibBackend;
using Garrow.Engine.Rendering;
using Garrow.Engine.Storage;

namespace Garrow.Desktop;

/// <summary>
/// The desktop host both executables run: options, the data folder and its lock, the log, the services, the window
/// or the headless loop, and the start of the game's entry. The player's executable runs it with
/// <see cref="DesktopHostSetup.Player"/>; the developer host adds its options and start-up classes.
/// </summary>
public static class DesktopHost
{
    private const int DefaultHeadlessFrames = 600;

    /// <summary>
    /// Exit codes: 1 the start-up class failed or the content is missing, 2 bad options, 3 the data folder cannot be
    /// used, 4 another copy holds it, 8 no window can be opened here; the game may set others (5: its start-up
    /// stopped, 7: saves unwritten).
    /// </summary>
    private const int ExitNoContent = 1;
    private const int ExitDataFolderUnusable = 3;
    private const int ExitDataFolderInUse = 4;
    internal const int ExitNoWindow = 8;

    /// <summary>Runs the executable's whole life on the calling (main) thread and returns the process's exit code.</summary>
    public static int Run(string[] args, DesktopHostSetup setup)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(setup);
        // the C heap's arenas and its trim are set before the game's threads start (see NativeHeap)
        NativeHeap.Configure();
        // the start-up's figures: marks and frame times up to the game's first playable frame, then one log line
        StartupTimeline.Open();
        // GARROW_JIT_LOG=FILE: every method the JIT compiles, written to FILE (a developer's look at the start-up)
        using var jitLog = Environment.GetEnvironmentVariable("GARROW_JIT_LOG") is { Length: > 0 } jitPath ? new JitLog(jitPath) : null;
        // PERF: the methods the main thread would have the JIT compile during the start-up (the runtime's generics over
        // the game's value types, which the precompiled images cannot hold) are compiled ahead on two workers, in the
        // order the main thread needs them; off while a new list is being written (GARROW_JIT_LIST)
        if (Environment.GetEnvironmentVariable("GARROW_JIT_LIST") is not { Length: > 0 })
            JitWarmUp.Start();
        // the number culture's format data, read in the background a few seconds in rather than on the frame that
        // first shows a percentage (see CultureWarmUp)
        CultureWarmUp.Start();
        var options = DesktopOptions.Parse(args, setup, out var error);
        if (error is not null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(DesktopOptions.UsageOf(setup));
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.UsageOf(setup));
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine(DescribeBuild());
            return 0;
        }
        if (options.VerifyScreenshot is { } check)
        {
            var ok = ScreenshotCheck.IsDrawn(check, out var verdict);
            Console.WriteLine(verdict);
            return ok ? 0 : 1;
        }

        // a game without its content would show its loading card forever: one line naming what is missing, before
        // any window, worker or log file starts
        if (ContentCheck.WhyMissing(AppStorage.AppPackagePath, AppStorage.ContentPath) is { } noContent)
        {
            Console.Error.WriteLine(noContent);
            return ExitNoContent;
        }

        // PERF: the GL libraries load on a worker while the process starts, ahead of the window's opening
        if (!options.Headless)
            GraphicsPreload.Start();
        // a window that cannot open is known before any worker, service or log file starts: one line, a code of its own
        if (!options.Headless && RaylibHost.WhyNoWindow() is { } noWindow)
        {
            Console.Error.WriteLine($"cannot open the window: {noWindow} (try --headless)");
            return ExitNoWindow;
        }
        AppStorage.Configure(options.DataDir);
        // the data folder must be usable and this copy of the game its only user before anything reads or writes it
        if (!AppStorage.TryPrepareDataFolder(out var folderError))
        {
            Console.Error.WriteLine(folderError);
            return ExitDataFolderUnusable;
        }
        using var folderLock = DataFolderLock.TryAcquire(AppStorage.PersistentDataPath, out var lockError, out var inUse);
        if (folderLock is null)
        {
            // another copy holding the folder is 4; a folder that cannot hold the lock file (read-only) cannot be used: 3
            Console.Error.WriteLine(lockError);
            return inUse ? ExitDataFolderInUse : ExitDataFolderUnusable;
        }
        StartupTimeline.Mark("data folder locked");
        using var fileLog = new FileLog(AppStorage.PersistentDataPath);
        Log.Info($"{DescribeBuild()}: data in {AppStorage.PersistentDataPath}, content in {AppStorage.AppPackagePath}");
        // PERF: the embedded services' keys are read (or made, on a first start: 60-100 ms of first-time JSON and
        // random bytes) on a thread of their own while the entry prepares and the host opens; the game gets the link
        // once the host is up. Its own thread, because the entry's warm-ups fill the pool's queue next, and the host
        // (headless: 20-50 ms) would wait for it behind them. The services themselves still start at the game's
        // first request.
        var servicesChoice = Task.Factory.StartNew(() => (Link: ChooseServices(options, out var made), Embedded: made),
            CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        IGameEntry entry;
        if (options.Entry is { } name && setup.FindEntry is { } find)
        {
            var chosen = find(name);
            if (chosen is null)
            {
                Console.Error.WriteLine($"no start-up class named {name} (it must implement IGameEntry and have a public parameterless constructor)");
                return 2;
            }
            entry = chosen;
        }
        else
        {
            entry = setup.DefaultEntry?.Invoke() ?? FindGameEntry();
        }
        StartupTimeline.Mark("entry found");
        // the entry's own preparation runs while the host opens (the window and its GPU context take a while)
        try
        {
            entry.Prepare();
        }
        catch (Exception e)
        {
            Log.Warning($"{entry.GetType().Name}.Prepare failed ({e.Message}); starting without it");
        }
        StartupTimeline.Mark("entry prepared");
        var stats = options.Stats is not null ? new FrameStats() : null;
        var code = options.Headless ? RunHeadless(options, entry, args, servicesChoice, stats) : RunWindow(options, entry, args, servicesChoice, stats);
        if (stats is not null)
            stats.Write(options.Stats!);
        if (servicesChoice.GetAwaiter().GetResult().Embedded is { } embedded)
        {
            // a running host stops with the game (a request in flight is cut after two seconds)
            embedded.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
        // preferences changed during the run reach the disk even if the game never saved them itself; written by the
        // store's worker while this thread waits, so the thread that ran the frames writes no file at the exit either
        Preferences.FlushIfDirty();
        return code;
    }

    /// <summary>--offline: none; --server URL: that base; otherwise the embedded services, started at the first request.</summary>
    private static ServicesLink ChooseServices(DesktopOptions options, out EmbeddedServices? embedded)
    {
        embedded = null;
        if (options.Offline)
            return new ServicesLink(ServicesMode.Offline);
        if (options.Server is { } server)
            return new ServicesLink(ServicesMode.Remote, server);
        try
        {
            embedded = new EmbeddedServices(AppStorage.PersistentDataPath);
            return new ServicesLink(ServicesMode.Embedded, Embedded: embedded);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[Services] the embedded game services cannot keep their keys (" + e.Message + "); playing offline");
            return new ServicesLink(ServicesMode.Offline);
        }
    }

    private static int RunHeadless(DesktopOptions options, IGameEntry entry, string[] args, Task<(ServicesLink Link, EmbeddedServices? Embedded)> chosen, FrameStats? stats)
    {
        using var host = new HeadlessHost();
        // a headless run is the same run every time: its frames wait for the work they start (see HoldsFramesForWork)
        host.Runtime.HoldsFramesForWork = true;
        if (options.Width != 540 || options.Height != 960)
            host.Resize(options.Width, options.Height);
        StartupTimeline.Mark("host open");
        var services = chosen.GetAwaiter().GetResult().Link;
        StartupTimeline.Mark("services chosen");
        var context = new GameStartContext(host.Runtime, args, headless: true) { Services = services };
        if (!StartEntry(entry, context))
            return 1;
        var frames = options.Frames > 0 ? options.Frames : DefaultHeadlessFrames;
        var ran = 0;
        // the frame figures span the host's whole frame: input, posted work, every logic step, the draw
        for (; ran < frames && !context.QuitRequested; ran++)
        {
            stats?.BeginFrame();
            host.Step();
            stats?.EndFrame();
        }
        if (options.Screenshot is { } path)
            SaveScreenshot(host.Renderer.CaptureScreen(), path);
        Log.Info($"ran {ran} frames headless");
        // the game's exit (its last saves) runs before the exit code is read, as the window's loop does
        host.Runtime.MakeCurrent();
        host.Runtime.Quit();
        return ReportExit(context);
    }

    private static int RunWindow(DesktopOptions options, IGameEntry entry, string[] args, Task<(ServicesLink Link, EmbeddedServices? Embedded)> chosen, FrameStats? stats)
    {
        RaylibHost host;
        try
        {
            // GARROW_ATLAS=0 gives every picture a texture of its own (for before/after runs)
            host = new RaylibHost(options.Width, options.Height, targetFps: options.Fps, fitToMonitor: !options.SizeGiven,
                sharesAtlas: Environment.GetEnvironmentVariable("GARROW_ATLAS") != "0");
            StartupTimeline.Mark("window open");
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
        {
            Log.Error($"cannot open the window: {e.Message} (try --headless)");
            return ExitNoWindow;
        }
        using (host)
        {
            // GARROW_RETAIN_FRAMES=0 draws and presents every frame, unchanged or not (for before/after runs)
            host.RetainsFrames = Environment.GetEnvironmentVariable("GARROW_RETAIN_FRAMES") != "0";
            host.YoungCollections = YoungCollectionBudget() is > 0 and var budget ? new YoungCollections(budget) : null;
            if (stats is not null)
            {
                // the whole frame as the loop runs it: window events, input, posted work, the tick and the swap
                host.FrameStarting += stats.BeginFrame;
                host.FrameFinished += stats.EndFrame;
            }
            var services = chosen.GetAwaiter().GetResult().Link;
            StartupTimeline.Mark("services chosen");
            var context = new GameStartContext(host.Runtime, args, headless: false) { Services = services };
            if (!StartEntry(entry, context))
                return 1;
            host.Runtime.AfterLateUpdate += () =>
            {
                if (context.QuitRequested)
                    host.QuitRequested = true;
            };
            Action<Texture2D?>? last = options.Screenshot is { } path ? shot => SaveScreenshot(shot, path) : null;
            // a terminate signal (a session ending, a timed run) closes the game as the window's close button does,
            // so the run's saves, statistics and preferences are written
            using var terminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(
                System.Runtime.InteropServices.PosixSignal.SIGTERM, signal =>
                {
                    signal.Cancel = true;
                    host.QuitRequested = true;
                });
            host.Run(options.Frames, last);
            Log.Info($"ran {host.FramesRun} frames ({host.FramesRetained} unchanged, not drawn again); audio device {(host.AudioDeviceReady ? "ready" : "absent")}");
            return ReportExit(context);
        }
    }

    // GARROW_GC_PACE=0 leaves the young collections to the runtime's own budget; GARROW_GC_PACE=N collects every N MB
    // (for before/after runs); unset, the default budget (see YoungCollections)
    /// <summary>
    /// "Idle Garrow 1.0.0 (commit abc123...)": the version and the commit the build recorded, as "--version" prints it
    /// and the log's first line names it, so two builds' logs can be told apart.
    /// </summary>
    internal static string DescribeBuild()
    {
        var info = (Assembly.GetEntryAssembly() ?? typeof(DesktopHost).Assembly).GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
        var plus = info.IndexOf('+', StringComparison.Ordinal);
        return plus > 0 ? $"Idle Garrow {info[..plus]} (commit {info[(plus + 1)..]})" : $"Idle Garrow {info} (commit unknown)";
    }

    private static long YoungCollectionBudget()
    {
        var text = Environment.GetEnvironmentVariable("GARROW_GC_PACE");
        if (string.IsNullOrEmpty(text) || !int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var mb))
            return YoungCollections.DefaultBudget;
        return mb * 1024L * 1024;
    }

    private static int ReportExit(GameStartContext context)
    {
        if (context.ExitCode != 0)
            Log.Error($"exit code {context.ExitCode}");
        return context.ExitCode;
    }

    private static bool StartEntry(IGameEntry entry, GameStartContext context)
    {
        try
        {
            entry.Start(context);
            StartupTimeline.Mark("entry started");
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"start-up failed in {entry.GetType().Name}: {e}");
            return false;
        }
    }

    private static void SaveScreenshot(Texture2D? shot, string path)
    {
        if (shot is null)
        {
            Log.Error("the renderer could not read the frame back; no screenshot");
            return;
        }
        try
        {
            Png.Save(shot, path);
            Log.Info($"screenshot {shot.Width}x{shot.Height} saved to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"cannot save the screenshot to {path}: {e.Message}");
        }
    }

    /// <summary>The start-up classes of <paramref name="assembly"/>: concrete, with a public parameterless constructor, by full name.</summary>
    internal static IEnumerable<Type> EntryTypes(Assembly assembly)
    {
        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types.Where(t => t is not null).ToArray()!;
        }
        return types.Where(t => typeof(IGameEntry).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false } && t.GetConstructor(Type.EmptyTypes) is not null)
            .OrderBy(t => t.FullName, StringComparer.Ordinal);
    }

    /// <summary>The game's start-up when the game assembly has one, else the splash.</summary>
    internal static IGameEntry FindGameEntry()
    {
        Assembly game;
        try
        {
            game = Assembly.Load("Garrow.Game");
        }
        catch (Exception e) when (e is FileNotFoundException or BadImageFormatException or FileLoadException)
        {
            Log.Warning($"game assembly not loadable ({e.Message}); showing the splash");
            return new SplashEntry();
        }
        // the assembly names its entry: no need to load and look through every type it holds
        if (game.GetCustomAttribute<DefaultGameEntryAttribute>()?.EntryType is { } named
            && typeof(IGameEntry).IsAssignableFrom(named) && named is { IsAbstract: false, IsInterface: false } && named.GetConstructor(Type.EmptyTypes) is not null)
            return (IGameEntry)Activator.CreateInstance(named)!;
        var found = EntryTypes(game).ToList();
        if (found.Count == 0)
            return new SplashEntry();
        var marked = found.Where(t => t.IsDefined(typeof(DefaultGameEntryAttribute), inherit: false)).ToList();
        var pick = marked.Count > 0 ? marked : found;
        if (pick.Count > 1)
            Log.Warning($"several game entries ({string.Join(", ", pick.Select(t => t.FullName))}); using {pick[0].FullName}");
        return (IGameEntry)Activator.CreateInstance(pick[0])!;
    }
}
