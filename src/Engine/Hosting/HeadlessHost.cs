namespace Garrow.Engine.Hosting;

/// <summary>
/// Runs the engine with no window and no audio device on a manual clock: each frame advances real and game time
/// by a fixed step, so a run of N frames is the same every time. Every test uses it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly ManualRealtime realtime = new();

    public HeadlessHost(double frameSeconds = 1.0 / 60.0)
    {
        FrameSeconds = frameSeconds;
        Runtime = new EngineRuntime(realtime);
        Runtime.MakeCurrent();
    }

    public EngineRuntime Runtime { get; }

    /// <summary>The fixed step of each frame, in seconds.</summary>
    public double FrameSeconds { get; set; }

    /// <summary>The manual real-time source; advance it inside a frame to simulate a slow frame.</summary>
    public ManualRealtime Realtime => realtime;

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
