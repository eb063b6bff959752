using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.Testing;

namespace Garrow.Samples;

/// <summary>
/// What every window script's entry does around its steps: the scripted pointer in front of the real input, the
/// options it reads, and the run that logs each step under its tag and quits with exit code 1 on the first failure.
/// </summary>
public static class ScriptRun
{
    /// <summary>Puts a scripted pointer in front of the window's input and returns it.</summary>
    public static ScriptOverlayInput TakeInput(GameStartContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var input = new ScriptOverlayInput(context.Runtime.Input.Source);
        context.Runtime.Input.Source = input;
        return input;
    }

    /// <summary>The value after <paramref name="option"/> on the command line, or null.</summary>
    public static string? Option(IReadOnlyList<string> args, string option)
    {
        ArgumentNullException.ThrowIfNull(args);
        for (var i = 0; i + 1 < args.Count; i++)
        {
            if (args[i] == option)
                return args[i + 1];
        }
        return null;
    }

    /// <summary>Runs <paramref name="script"/> in the window for the rest of the process, each line logged as "[tag] line".</summary>
    public static void Attach(GameStartContext context, VisualTestScene script, string tag)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(script);
        script.Reporter = line =>
        {
            Log.Info("[" + tag + "] " + line);
            if (script.Failure is not null)
            {
                context.ExitCode = 1;
                context.QuitRequested = true;
            }
        };
        EngineObject.DontDestroyOnLoad(script.Attach(context.Runtime));
    }

    /// <summary>
    /// A script's last steps: the run's screenshot (the window closes early, so it is taken here) and the report line
    /// CI looks for, then <paramref name="done"/>.
    /// </summary>
    public static void AddLastFrameAndReport(VisualTestScene scene, string? lastFrame, string tag, string passedLine, Action? done)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (lastFrame is not null)
            scene.AddScreenshotStep("the last frame", lastFrame);
        scene.AddStep("report", () =>
        {
            Log.Info("[" + tag + "] " + passedLine);
            done?.Invoke();
        });
    }
}
