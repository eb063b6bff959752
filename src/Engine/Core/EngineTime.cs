namespace Garrow.Engine;

/// <summary>
/// The frame clocks of the running engine: scaled and unscaled delta and totals, time scale, frame count,
/// real time since start, and the real time already spent in the current frame.
/// </summary>
public static class EngineTime
{
    private static EngineClock Clock => EngineRuntime.Current.Clock;

    /// <summary>The longest step one frame may take: a host clamps a longer real frame (a stall, a debugger) to it.</summary>
    public const float MaximumDeltaTime = 0.25f;

    /// <summary>Scaled seconds of the last frame (0 while <see cref="TimeScale"/> is 0).</summary>
    public static float DeltaTime => (float)Clock.DeltaTime;

    public static float UnscaledDeltaTime => (float)Clock.UnscaledDeltaTime;

    /// <summary>Scaled seconds since start.</summary>
    public static double Time => Clock.Time;

    /// <summary>Unscaled frame seconds since start.</summary>
    public static double UnscaledTime => Clock.UnscaledTime;

    /// <summary>Real seconds since the runtime started, read now.</summary>
    public static double RealtimeSinceStartup => Clock.RealtimeSinceStartup;

    public static int FrameCount => Clock.FrameCount;

    public static float TimeScale
    {
        get => (float)Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    /// <summary>Real seconds spent in the current frame so far.</summary>
    public static double FrameElapsed => Clock.FrameElapsed;
}

/// <summary>The source of real time; the headless host drives a manual one.</summary>
public interface IRealtimeSource
{
    /// <summary>Monotonic seconds.</summary>
    double Now { get; }
}

/// <summary>Real time from a stopwatch.</summary>
public sealed class StopwatchRealtime : IRealtimeSource
{
    private readonly System.Diagnostics.Stopwatch watch = System.Diagnostics.Stopwatch.StartNew();
    public double Now => watch.Elapsed.TotalSeconds;
}

/// <summary>Real time that moves only when told; frames and tests script it.</summary>
public sealed class ManualRealtime : IRealtimeSource
{
    public double Now { get; set; }
    public void Advance(double seconds) => Now += seconds;
}

/// <summary>The clock state behind <see cref="EngineTime"/>.</summary>
public sealed class EngineClock
{
    private readonly IRealtimeSource source;
    private readonly double start;
    private double frameStart;
    private double timeScale = 1;

    public EngineClock(IRealtimeSource source)
    {
        this.source = source;
        start = source.Now;
        frameStart = start;
    }

    public IRealtimeSource Source => source;
    public double DeltaTime { get; private set; }
    public double UnscaledDeltaTime { get; private set; }
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public int FrameCount { get; private set; }

    public double TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 ? 0 : value;
    }

    public double RealtimeSinceStartup => source.Now - start;
    public double FrameElapsed => source.Now - frameStart;

    /// <summary>Starts a frame that advances the clocks by <paramref name="unscaledDelta"/> seconds.</summary>
    public void BeginFrame(double unscaledDelta) => BeginStep(unscaledDelta, unscaledDelta * timeScale);

    /// <summary>
    /// Starts one logic step of a frame: the unscaled clock advances by <paramref name="unscaledDelta"/> and the scaled
    /// one by <paramref name="scaledDelta"/>. Each step counts as a frame.
    /// </summary>
    public void BeginStep(double unscaledDelta, double scaledDelta)
    {
        frameStart = source.Now;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = scaledDelta;
        Time += DeltaTime;
        UnscaledTime += unscaledDelta;
        FrameCount++;
    }
}
