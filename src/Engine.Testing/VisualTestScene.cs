using Garrow.Engine.Hosting;
using Garrow.Engine.Rendering;

namespace Garrow.Engine.Testing;

/// <summary>
/// A script of steps that sets up a scene and checks it as it runs: <see cref="AddStep"/>, <see cref="AddAssert"/>,
/// <see cref="AddUntilStep"/>, waits and screenshots. One step runs per frame, so every step sees the frame that the
/// step before it produced. The same script runs headless in a test (<see cref="RunHeadless"/>) or in the window
/// (<see cref="Attach"/>), where a developer can watch it.
/// Waits and time-outs are in game time (the frame clock's unscaled seconds, which the animations also advance on),
/// never in frames: a loaded machine runs fewer frames per second, and a wait counted in frames would then outlast
/// the animation it waits for.
/// </summary>
public class VisualTestScene
{
    private readonly List<TestStep> steps = new();
    private int index;
    private int framesInStep;
    private double stepStarted;

    /// <summary>Every step in order.</summary>
    public IReadOnlyList<TestStep> Steps => steps;

    /// <summary>Descriptions of the steps that have finished.</summary>
    public List<string> Completed { get; } = new();

    /// <summary>The failure that stopped the script, or null.</summary>
    public string? Failure { get; private set; }

    public bool IsFinished => index >= steps.Count || Failure is not null;

    /// <summary>Called with each message (step started, failed, screenshot saved); tests and the window log them.</summary>
    public Action<string>? Reporter { get; set; }

    public VisualTestScene AddStep(string description, Action action)
    {
        steps.Add(new TestStep(TestStepKind.Action, description, action, null, TimeSpan.Zero, null));
        return this;
    }

    public VisualTestScene AddAssert(string description, Func<bool> condition)
    {
        steps.Add(new TestStep(TestStepKind.Assert, description, null, condition, TimeSpan.Zero, null));
        return this;
    }

    /// <summary>The time-out of an until step that names none.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    /// <summary>Waits, frame by frame, until <paramref name="condition"/> holds; still false after <paramref name="timeout"/> of game time (default <see cref="DefaultTimeout"/>), it fails the scene.</summary>
    public VisualTestScene AddUntilStep(string description, Func<bool> condition, TimeSpan? timeout = null)
    {
        var limit = timeout ?? DefaultTimeout;
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(limit, TimeSpan.Zero, nameof(timeout));
        steps.Add(new TestStep(TestStepKind.Until, description, null, condition, limit, null));
        return this;
    }

    /// <summary>Lets <paramref name="time"/> of game time pass (at least one frame).</summary>
    public VisualTestScene AddWaitStep(string description, TimeSpan time)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(time, TimeSpan.Zero, nameof(time));
        steps.Add(new TestStep(TestStepKind.Wait, description, null, null, time, null));
        return this;
    }

    /// <summary>Runs <paramref name="action"/> <paramref name="count"/> times, one per frame.</summary>
    public VisualTestScene AddRepeatStep(string description, Action action, int count)
    {
        for (var i = 0; i < count; i++)
            AddStep($"{description} ({i + 1}/{count})", action);
        return this;
    }

    /// <summary>Saves the last drawn frame to <paramref name="path"/> (PNG).</summary>
    public VisualTestScene AddScreenshotStep(string description, string path)
    {
        steps.Add(new TestStep(TestStepKind.Screenshot, description, null, null, TimeSpan.Zero, path));
        return this;
    }

    /// <summary>Runs this frame's part of the current step. Returns false once the script is finished or failed.</summary>
    public bool Advance()
    {
        if (IsFinished)
            return false;
        var step = steps[index];
        var now = GameSeconds();
        if (framesInStep == 0)
        {
            stepStarted = now;
            Reporter?.Invoke($"step {index + 1}/{steps.Count}: {step.Description}");
        }
        framesInStep++;
        // a hair over: sixty steps of 1/60 s add up to a little under one second
        var elapsed = now - stepStarted + 1e-9;
        try
        {
            switch (step.Kind)
            {
                case TestStepKind.Action:
                    step.Action!();
                    Next(step);
                    break;
                case TestStepKind.Assert:
                    if (step.Condition!())
                        Next(step);
                    else
                        Fail(step, "assertion failed");
                    break;
                case TestStepKind.Until:
                    if (step.Condition!())
                        Next(step);
                    else if (elapsed >= step.Time.TotalSeconds)
                        Fail(step, $"still false after {step.Time.TotalSeconds:0.##} s ({framesInStep} frames)");
                    break;
                case TestStepKind.Wait:
                    // the frame a wait starts on counts as none of its time: it ends on the first frame that far on
                    if (framesInStep > 1 && elapsed >= step.Time.TotalSeconds)
                        Next(step);
                    break;
                case TestStepKind.Screenshot:
                    SaveScreenshot(step);
                    Next(step);
                    break;
            }
        }
        catch (Exception e)
        {
            Fail(step, e.ToString());
        }
        return !IsFinished;
    }

    /// <summary>Runs the whole script on a headless host, one step per frame; throws with the failed step's description.</summary>
    public void RunHeadless(HeadlessHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        // the first frame lays out and draws what the constructor or a set-up built
        while (Advance())
            host.Step();
        if (Failure is not null)
            throw new VisualTestException(Failure);
    }

    /// <summary>Runs the script in a live engine (the window), one step per frame, starting with the next frame.</summary>
    public GameObject Attach(EngineRuntime runtime)
    {
        runtime.MakeCurrent();
        var go = new GameObject("VisualTestRunner");
        go.AddComponent<Runner>().Scene = this;
        return go;
    }

    // the running engine's frame clock: unscaled, so a view that stops the time scale cannot stop a time-out
    private static double GameSeconds() => EngineRuntime.CurrentOrNull?.Clock.UnscaledTime ?? 0;

    private void Next(TestStep step)
    {
        Completed.Add(step.Description);
        index++;
        framesInStep = 0;
    }

    private void Fail(TestStep step, string why)
    {
        Failure = $"step {index + 1} '{step.Description}': {why}";
        Reporter?.Invoke(Failure);
        Log.Error("visual test failed: " + Failure);
    }

    private void SaveScreenshot(TestStep step)
    {
        var renderer = EngineRuntime.Current.Rendering.Renderer;
        var shot = renderer?.CaptureScreen();
        if (shot is null)
        {
            Reporter?.Invoke("no renderer can read the frame back; screenshot skipped");
            return;
        }
        var dir = Path.GetDirectoryName(step.Path);
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        Png.Save(shot, step.Path!);
        LastScreenshot = shot;
        Reporter?.Invoke($"screenshot {shot.Width}x{shot.Height} saved to {step.Path}");
    }

    /// <summary>The image of the last screenshot step.</summary>
    public Texture2D? LastScreenshot { get; private set; }

    private sealed class Runner : Component
    {
        public VisualTestScene? Scene { get; set; }

        protected internal override void Update()
        {
            if (Scene is null)
                return;
            if (!Scene.Advance())
            {
                Log.Info(Scene.Failure is null ? "visual test finished" : "visual test stopped: " + Scene.Failure);
                Enabled = false;
            }
        }
    }
}

/// <summary>A visual test scene's step failed.</summary>
public sealed class VisualTestException : Exception
{
    public VisualTestException(string message) : base(message) { }
}
