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

    /// <summary>
    /// A picture (when kept) and the screen check of the same frame: no two shown texts overlap, none falls under
    /// 4.5:1 contrast, none reads like a developer's name (<see cref="ScreenTextCheck"/>). Each problem is logged
    /// under the script's tag and the step fails.
    /// </summary>
    public void CheckedShot(string name)
    {
        Shot(name);
        CheckTexts(name);
    }

    /// <summary>The screen check of the frame drawn now (see <see cref="CheckedShot"/>).</summary>
    public void CheckTexts(string name)
    {
        var found = new List<ScreenTextProblem>();
        scene.AddStep("check the texts of " + name, () =>
        {
            found.Clear();
            found.AddRange(ScreenTextCheck.Run(out var shown, out var measured));
            Log.Info("[" + tag + "] " + name + ": " + shown + " texts shown, " + measured + " on a known background, " + found.Count + " problems");
            foreach (var problem in found)
                Log.Warning("[" + tag + "] " + name + ": " + problem);
        });
        scene.AddAssert("the texts of " + name + " are apart, readable and no developer's names", () => found.Count == 0);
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
