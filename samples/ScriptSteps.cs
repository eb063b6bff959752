using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Testing;
using Garrow.Engine.UI;

namespace Garrow.Samples;

/// <summary>
/// The steps every window script is made of: a tap (press at a point found when the step runs, then release) and a
/// picture when the run was given a pictures folder. A tap whose point cannot be found logs an error under the
/// script's tag, so the run's log names the control that was missing.
/// </summary>
public sealed class ScriptSteps(VisualTestScene scene, ScriptOverlayInput input, string tag, string? shots, bool logHits = false)
{
    /// <summary>Adds a press at <paramref name="where"/> (asked when the step runs) and its release.</summary>
    public void Tap(string what, Func<Vector2?> where)
    {
        scene.AddStep("tap " + what, () =>
        {
            if (where() is not { } p)
            {
                Log.Error("[" + tag + "] nothing to tap for " + what);
                return;
            }
            if (logHits)
                LogHits(p);
            input.PressAt(p);
        });
        scene.AddStep("release " + what, input.Release);
    }

    /// <summary>Adds a picture of the window named <paramref name="name"/>, when the run keeps pictures.</summary>
    public void Shot(string name)
    {
        if (shots is not null)
            scene.AddScreenshotStep("picture " + name, Path.Combine(shots, name + ".png"));
    }

    // what lies under the point, top first: the log then shows which control took a tap that went astray
    private void LogHits(Vector2 p)
    {
        if (EventSystem.Current is not { } system)
            return;
        var hits = new List<RaycastResult>();
        EventSystem.RaycastAll(new PointerEventData(system) { Position = p }, hits);
        Log.Info("[" + tag + "] at " + p + ": " + string.Join(", ", hits.Take(4).Select(h => h.GameObject?.Name)));
    }
}
