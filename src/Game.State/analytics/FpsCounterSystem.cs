using System.Globalization;
using Garrow.Engine;
using Keelwork;

namespace IdleGarrow.Analytics;

/// <summary>
/// Samples the frame rate every frame (from the real, capped frame time) and every 30 s of it reports the window's
/// average, highest and lowest rate as one "FPS" event through the bus. The window's lowest starts at the target
/// rate and its highest at 0; the sample list is made once and emptied, never reallocated.
/// </summary>
public sealed class FpsCounterSystem : AbstractSystem
{
    public const float ReportSeconds = 30f;

    private readonly List<short> fPSSamples = new(2048);
    private float syncFpsDataChargeTime;
    private short applicationTargetFrameRate;
    private float maximumDeltaTime;
    private IUnRegister? updating;
    private int sum;

    public short currentFPS { get; private set; }

    public short averageFPS { get; private set; }

    public short maxFPS { get; private set; }

    public short minFps { get; private set; }

    protected override void OnInit()
    {
        applicationTargetFrameRate = (short)VARNIX.ZQApplication.TargetFrameRate;
        maximumDeltaTime = EngineTime.MaximumDeltaTime;
        syncFpsDataChargeTime = 0;
        StartWindow();
        updating = RegisterEvent<UpdateEvent>(_ => OnUpdate(EngineRuntime.CurrentOrNull is { } r ? (float)r.Clock.UnscaledDeltaTime : 0f));
    }

    protected override void OnReset()
    {
        fPSSamples.Clear();
        sum = 0;
        syncFpsDataChargeTime = 0;
        updating?.UnRegister();
        updating = null;
    }

    /// <summary>One frame of <paramref name="unscaledDelta"/> real seconds (capped to the engine's longest step).</summary>
    public void OnUpdate(float unscaledDelta)
    {
        var dt = Math.Min(unscaledDelta, maximumDeltaTime);
        CalculateFpsData(dt);
        SyncFpsData(dt);
    }

    private void CalculateFpsData(float dt)
    {
        var current = dt <= 0f ? (short)0 : Sample(1f / dt);
        currentFPS = current;
        if (current > maxFPS)
            maxFPS = current;
        if (current < minFps)
            minFps = current;
        fPSSamples.Add(current);
        sum += current;
        averageFPS = (short)(sum / fPSSamples.Count);
    }

    /// <summary>A frame rate as a sample: the nearest whole rate, halves to the even neighbour (59.5 is 60, 58.5 is 58).</summary>
    public static short Sample(float rate) => (short)Math.Clamp(MathF.Round(rate, MidpointRounding.ToEven), short.MinValue, short.MaxValue);

    private void SyncFpsData(float dt)
    {
        syncFpsDataChargeTime += dt;
        if (syncFpsDataChargeTime < ReportSeconds)
            return;
        syncFpsDataChargeTime -= ReportSeconds;
        SendEvent(new SyncQuorvaneDataEvent(new SyncFpsDataEvent(averageFPS, maxFPS, minFps)));
        // PERF: the line is made only for the analytics log; the report itself is the event
        if (QuorvaneSettings.Instance.logEnable)
            Log("Send SyncFpsDataEvent: " + averageFPS.ToString(CultureInfo.InvariantCulture) + " " + maxFPS.ToString(CultureInfo.InvariantCulture) + " " + minFps.ToString(CultureInfo.InvariantCulture));
        StartWindow();
    }

    private void StartWindow()
    {
        fPSSamples.Clear();
        sum = 0;
        maxFPS = 0;
        minFps = applicationTargetFrameRate;
    }
}

/// <summary>The frame-rate report: "v1" average, "v2" highest, "v3" lowest.</summary>
public sealed class SyncFpsDataEvent : QuorvaneEvent
{
    public SyncFpsDataEvent(params ReadOnlySpan<QValue> values) : base(values)
    {
        ActionName = "FPS";
    }
}
