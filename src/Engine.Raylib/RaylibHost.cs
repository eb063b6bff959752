using System.Runtime.InteropServices;
using Garrow.Engine.Audio;
using Garrow.Engine.Rendering;
using Raylib_cs;
using EngineTexture2D = Garrow.Engine.Rendering.Texture2D;

namespace Garrow.Engine.RaylibBackend;

/// <summary>
/// The desktop host: a resizable raylib window (portrait 540x960 by default, 60 fps target) that runs the engine
/// one frame per window frame, feeds it the window's input, draws its draw list, and turns minimise and focus
/// changes into pause and focus events. Opens the audio device when the machine has one; without one
/// <see cref="AudioDeviceReady"/> is false and the game stays silent.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    private readonly RaylibRenderer renderer = new();
    private readonly RaylibInput input;
    private readonly RaylibAudioBackend? audio;
    private bool focused = true;
    private bool minimised;
    private bool closed;
    // the window's title as raylib keeps it: it holds on to the pointer it was given, not a copy, so the text lives
    // as long as the window (the binding's own string overload frees its copy when the call returns)
    private IntPtr title;

    /// <summary>Null when a window can be opened here, else why not (asked before anything else starts, so a refusal leaves nothing running).</summary>
    public static string? WhyNoWindow() => DisplayProbe.WhyNoDisplay();

    /// <summary>
    /// Opens the window at <paramref name="width"/> x <paramref name="height"/>; with <paramref name="fitToMonitor"/>
    /// it then takes the portrait size that fits the monitor's work area instead (<see cref="Hosting.WindowFit"/>) and is
    /// centred on the monitor. <paramref name="sharesAtlas"/> places small pictures on shared atlas pages
    /// (<see cref="RaylibRenderer.SharesAtlas"/>), from the first draw on.
    /// </summary>
    public RaylibHost(int width = 540, int height = 960, string title = "Idle Garrow", int targetFps = 60, bool fitToMonitor = false, bool sharesAtlas = true)
    {
        renderer.SharesAtlas = sharesAtlas;
        // without a display raylib's window set-up fails deep inside and takes the process down; refuse first
        if (DisplayProbe.WhyNoDisplay() is { } why)
            throw new InvalidOperationException(why);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        try
        {
            this.title = Marshal.StringToCoTaskMemUTF8(title);
            unsafe
            {
                // raylib's lines while the window opens come here (see WindowFailure), then to raylib's own printing
                Raylib.SetTraceLogCallback(&OnOpeningLog);
                try
                {
                    Raylib.InitWindow(width, height, (sbyte*)this.title);
                }
                finally
                {
                    Raylib.SetTraceLogCallback(null);
                }
            }
        }
        finally
        {
            // the window's own connection keeps the display from resetting now (see DisplayProbe)
            DisplayProbe.ReleaseHeld();
        }
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("The window could not be opened (is there a display?).");
        Raylib.SetWindowMinSize(Hosting.WindowFit.MinWidth, Hosting.WindowFit.MinHeight);
        if (fitToMonitor)
            FitToMonitor(width, height);
        // the loop keeps its own deadline (see Run): raylib's limiter sleeps a fixed time after each frame, which
        // under load adds the sleep to a frame that was already late
        Raylib.SetTargetFPS(0);
        TargetFps = targetFps;
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key, not "quit"

        // the audio library's own complaints (no sound card) go to the log, not the console
        AlsaMessages.ToLog();
        Raylib.InitAudioDevice();
        AudioDeviceReady = Raylib.IsAudioDeviceReady();
        if (!AudioDeviceReady)
            Log.Info("no audio device; the game runs silent");

        Runtime = new EngineRuntime();
        Runtime.MakeCurrent();
        Runtime.Rendering.Renderer = renderer;
        Runtime.Input.Source = input = new RaylibInput();
        if (AudioDeviceReady)
        {
            audio = new RaylibAudioBackend(Runtime.Audio);
            Runtime.Audio.Backend = audio;
        }
        else
        {
            // no device: the mixer still runs at its block clock, by wall time on its own thread, into nothing
            Runtime.Audio.SetOutput(AudioClockMode.WallClock);
        }
        // the programs and the first draw states are made here, outside the frames (the first frame drew them)
        renderer.PrepareFirstDraws();
    }

    /// <summary>Exit code of a process whose window could not be opened (the desktop host's "no window").</summary>
    public const int NoWindowExitCode = 8;

    // GLFW's errors that mean no window or no GL context: the API or the version is unavailable, no pixel format
    // fits, no platform (GLFW 3.4's codes)
    private static readonly int[] fatalWindowErrors = [0x10006, 0x10007, 0x10009, 0x1000E];

    /// <summary>
    /// The GLFW error code of a raylib line reporting a GLFW error that leaves it without a window or context, or
    /// null for any other line. raylib 5.5 goes on past such a failure and crashes a few calls later (a segmentation
    /// fault, with no way back into the caller), so the host ends the process at that line instead.
    /// </summary>
    internal static int? WindowFailure(string line)
    {
        const string Prefix = "GLFW: Error: ";
        if (!line.StartsWith(Prefix, StringComparison.Ordinal))
            return null;
        var end = line.IndexOf(' ', Prefix.Length);
        return int.TryParse(line.AsSpan(Prefix.Length, (end < 0 ? line.Length : end) - Prefix.Length), System.Globalization.NumberStyles.None,
            System.Globalization.CultureInfo.InvariantCulture, out var code) && Array.IndexOf(fatalWindowErrors, code) >= 0 ? code : null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static unsafe void OnOpeningLog(int level, sbyte* format, sbyte* args)
    {
        var line = RaylibLogLine.Format(format, args);
        if (WindowFailure(line) is not null)
        {
            var why = line[(line.IndexOf("Description: ", StringComparison.Ordinal) is var at and >= 0 ? at + 13 : 0)..];
            // the host's own line for a window that cannot open, then its exit code; nothing of the game has started
            Log.Error($"cannot open the window: {why} (try --headless)");
            Environment.Exit(NoWindowExitCode);
        }
        // as raylib prints it without a callback; nothing may be thrown back into raylib (the process would end)
        var prefix = level switch { 1 => "TRACE: ", 2 => "DEBUG: ", 3 => "INFO: ", 4 => "WARNING: ", 5 => "ERROR: ", 6 => "FATAL: ", _ => "" };
        try
        {
            Console.Out.WriteLine(prefix + line);
            Console.Out.Flush();
        }
        catch (IOException)
        {
            // an output that is gone loses raylib's line, as it would have lost it printed by raylib
        }
    }

    private static void FitToMonitor(int width, int height)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var mw = Raylib.GetMonitorWidth(monitor);
        var mh = Raylib.GetMonitorHeight(monitor);
        var (ww, wh) = Hosting.WindowFit.WorkArea(mw, mh);
        var (w, h) = Hosting.WindowFit.Portrait(ww, wh, (width, height));
        if (w == Raylib.GetScreenWidth() && h == Raylib.GetScreenHeight())
            return;
        Raylib.SetWindowSize(w, h);
        if (mw > 0 && mh > 0)
        {
            var origin = Raylib.GetMonitorPosition(monitor);
            Raylib.SetWindowPosition((int)origin.X + (mw - w) / 2, (int)origin.Y + Math.Max(0, (wh - h) / 2));
        }
        Log.Info($"window {w}x{h}, fitted to the {mw}x{mh} monitor");
    }

    public EngineRuntime Runtime { get; }

    public IRenderer Renderer => renderer;

    /// <summary>True when an audio device opened; false means every sound is silently skipped.</summary>
    public bool AudioDeviceReady { get; }

    /// <summary>Frames run so far.</summary>
    public int FramesRun { get; private set; }

    /// <summary>Raised as a frame begins, before the window's events are read (the frame figures of --stats start here).</summary>
    public event Action? FrameStarting;

    /// <summary>Raised once a frame is on the screen (after the buffer swap), before the wait for the next frame's deadline.</summary>
    public event Action? FrameFinished;

    /// <summary>
    /// Runs frames until the window closes, <see cref="QuitRequested"/> is set or <paramref name="maxFrames"/> frames
    /// have run (0: no limit). When <paramref name="lastFrame"/> is given it gets the last frame's pixels before
    /// the window closes.
    /// </summary>
    public void Run(int maxFrames = 0, Action<EngineTexture2D?>? lastFrame = null)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var lastStart = 0L;
        var deadline = 0L;
        while (!Raylib.WindowShouldClose() && !QuitRequested)
        {
            var isLast = maxFrames > 0 && FramesRun + 1 >= maxFrames;
            FrameStarting?.Invoke();
            PollWindowEvents();
            // the time since the last frame began, waits included; clamped so a stall (a drag of the window) is not a leap
            var start = clock.ElapsedTicks;
            var dt = FramesRun == 0 ? 1.0 / 60.0 : Math.Clamp((start - lastStart) / (double)System.Diagnostics.Stopwatch.Frequency, 0.0, EngineTime.MaximumDeltaTime);
            lastStart = start;
            renderer.RetainsFrames = RetainsFrames;
            // the back buffer is read for the picture: the last frame is drawn whatever the screen shows
            if (isLast && lastFrame is not null)
                renderer.RedrawNextFrame();
            Raylib.BeginDrawing();
            Runtime.Tick(dt);
            FramesRun++;
            if (isLast && lastFrame is not null)
                lastFrame(renderer.CaptureScreen());
            if (renderer.LastFrameRetained)
            {
                // nothing was drawn: the front buffer keeps the frame, and a swap would show the stale back buffer;
                // the window's events are still read, as the end of a drawn frame does
                Raylib.PollInputEvents();
            }
            else
            {
                Raylib.EndDrawing();
            }
            FrameFinished?.Invoke();
            if (isLast)
                break;
            // the young collection goes where the frame has time to spare: the frame is on the screen, and the
            // wait for the next deadline would be idle anyway
            YoungCollections?.Step(spare: HasSpareTime(clock, deadline));
            deadline = WaitForDeadline(clock, deadline);
        }
        Runtime.Quit();
    }

    /// <summary>
    /// Whether <see cref="Run"/> leaves out a frame whose draw list is the one on the screen (no draw, no swap); on by
    /// default. A resize, a minimise or restore, a focus change and the last frame's picture draw again.
    /// </summary>
    public bool RetainsFrames { get; set; } = true;

    /// <summary>Frames <see cref="Run"/> left out so far because the screen already showed them.</summary>
    public long FramesRetained => renderer.FramesRetained;

    /// <summary>The young collections run between frames (none: the runtime collects on its own budget alone).</summary>
    public YoungCollections? YoungCollections { get; set; }

    /// <summary>Frames per second the loop holds at most; 0 runs uncapped.</summary>
    public int TargetFps { get; set; }

    // at least 4 ms before the next frame's deadline (a young collection takes about one); uncapped frames have no
    // deadline to keep, so any time between them is spare
    private bool HasSpareTime(System.Diagnostics.Stopwatch clock, long deadline)
    {
        if (TargetFps <= 0)
            return true;
        var period = System.Diagnostics.Stopwatch.Frequency / TargetFps;
        var next = deadline == 0 ? clock.ElapsedTicks + period : deadline + period;
        return next - clock.ElapsedTicks >= System.Diagnostics.Stopwatch.Frequency / 250;
    }

    // frames start on a fixed grid of deadlines one period apart: a frame that ends early waits for its deadline
    // (a sleep, then a short spin for the last 2 ms), a frame that ends late starts the next at once and the
    // grid restarts from now, so the cap never makes a slow frame slower and never bursts to catch up
    private long WaitForDeadline(System.Diagnostics.Stopwatch clock, long deadline)
    {
        if (TargetFps <= 0)
            return 0;
        var period = System.Diagnostics.Stopwatch.Frequency / TargetFps;
        var now = clock.ElapsedTicks;
        deadline = deadline == 0 ? now + period : deadline + period;
        if (deadline <= now)
            return now;
        var spin = System.Diagnostics.Stopwatch.Frequency / 1000 * 2;
        while (true)
        {
            var left = deadline - clock.ElapsedTicks;
            if (left <= 0)
                break;
            if (left > spin)
                Thread.Sleep((int)((left - spin) * 1000 / System.Diagnostics.Stopwatch.Frequency) + 1);
            else
                Thread.Yield();
        }
        return deadline;
    }

    /// <summary>Asks the loop to stop after the current frame.</summary>
    public bool QuitRequested { get; set; }

    private void PollWindowEvents()
    {
        // a new size, a window restored or brought forward may have lost the screen's pixels: draw the next frame
        if (Raylib.IsWindowResized())
            renderer.RedrawNextFrame();
        var nowMinimised = Raylib.IsWindowMinimized();
        if (nowMinimised != minimised)
        {
            renderer.RedrawNextFrame();
            minimised = nowMinimised;
            Runtime.BroadcastPause(minimised);
        }
        var nowFocused = Raylib.IsWindowFocused();
        if (nowFocused != focused)
        {
            renderer.RedrawNextFrame();
            focused = nowFocused;
            Runtime.BroadcastFocus(focused);
        }
    }

    public void Dispose()
    {
        if (closed)
            return;
        closed = true;
        input.Dispose();
        renderer.Shutdown();
        audio?.Shutdown();
        Runtime.Audio.Shutdown();
        if (AudioDeviceReady)
            Raylib.CloseAudioDevice();
        Raylib.CloseWindow();
        Marshal.FreeCoTaskMem(title);
        title = IntPtr.Zero;
        Runtime.Release();
    }
}
