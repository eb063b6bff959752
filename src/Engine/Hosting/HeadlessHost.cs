using Garrow.Engine.Input;
using Garrow.Engine.Rendering;

namespace Garrow.Engine.Hosting;

/// <summary>
/// Runs the engine with no window and no audio device on a manual clock: each frame advances real and game time
/// by a fixed step, so a run of N frames is the same every time. Every test uses it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly ManualRealtime realtime = new();

    public HeadlessHost(double frameSeconds = 1.0 / 60.0, int screenWidth = 540, int screenHeight = 960)
    {
        FrameSeconds = frameSeconds;
        // this flow's host values (the current runtime, log sinks, folders) are this host's from here on, also for
        // the work it starts
        HostScope.Open();
        Runtime = new EngineRuntime(realtime);
        Runtime.MakeCurrent();
        Renderer = new HeadlessRenderer(screenWidth, screenHeight);
        Input = new ScriptedInput(screenWidth, screenHeight);
        Runtime.Rendering.Renderer = Renderer;
        Runtime.Input.Source = Input;
    }

    public EngineRuntime Runtime { get; }

    /// <summary>Records every frame's drawing; tests inspect it.</summary>
    public HeadlessRenderer Renderer { get; }

    /// <summary>Scripted pointer, keys and window size; changes apply from the next frame.</summary>
    public ScriptedInput Input { get; }

    /// <summary>Changes the screen size seen by both the renderer and the input from the next frame.</summary>
    public void Resize(int width, int height, Rect? safeArea = null)
    {
        Renderer.ScreenWidth = width;
        Renderer.ScreenHeight = height;
        Input.Resize(width, height, safeArea);
    }

    /// <summary>The fixed step of each frame, in seconds.</summary>
    public double FrameSeconds { get; set; }

    /// <summary>The manual real-time source; advance it inside a frame to simulate a slow frame.</summary>
    public ManualRealtime Realtime => realtime;

    /// <summary>Sends the app's focus change to every component, as a window gaining or losing focus does.</summary>
    public void SetFocus(bool focused) => Runtime.BroadcastFocus(focused);

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        realtime.Advance(FrameSeconds);
        Runtime.Tick(FrameSeconds);
    }

    /// <summary>Runs <paramref name="frames"/> frames and returns.</summary>
    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
            Step();
    }

    /// <summary>Runs frames until the condition holds or the limit is hit; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            Step();
        }
        return condition();
    }

    public void Dispose()
    {
        Runtime.MakeCurrent();
        Runtime.Quit();
        Runtime.Release();
    }
}
