using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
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

    /// <summary>The folder of golden pictures the run compares its golden shots with (none: no comparison).</summary>
    public string? Golden { get; init; }

    /// <summary>Writes the golden shots as the new goldens instead of comparing them.</summary>
    public bool UpdateGolden { get; init; }

    // a run compared with goldens keeps its pictures somewhere even when it was given no folder
    private string? ShotsFolder => shots ?? (Golden is not null ? Path.Combine(Path.GetTempPath(), tag + "-shots") : null);

    /// <summary>Adds a picture of the window named <paramref name="name"/>, when the run keeps pictures.</summary>
    public void Shot(string name)
    {
        if (ShotsFolder is { } folder)
            scene.AddScreenshotStep("picture " + name, Path.Combine(folder, name + ".png"));
    }

    /// <summary>
    /// A checked picture (<see cref="CheckedShot"/>) whose part inside <paramref name="region"/> (a panel: what lies
    /// around it, the live shop floor and its counters, is not the panel's) is compared with the golden picture of
    /// the same name (<see cref="GoldenImage"/>); a mismatch leaves NAME.actual.png and NAME.diff.png with the run's
    /// pictures and fails the step.
    /// </summary>
    public void GoldenShot(string name, Func<RectTransform?> region)
    {
        CheckedShot(name);
        if (Golden is not { } golden)
            return;
        string? mismatch = null;
        scene.AddStep("golden " + name, () =>
        {
            mismatch = null;
            if (scene.LastScreenshot is not { } shot || region() is not { } rect)
            {
                mismatch = "no picture or no panel";
                return;
            }
            var part = Crop(shot, RectTransformUtility.GetScreenRect(rect));
            var (matches, summary) = GoldenImage.Check(part, name, golden, ShotsFolder!, ImageTolerance.Default, UpdateGolden);
            Log.Info("[" + tag + "] golden " + name + (matches ? " matches: " : " does not match: ") + summary);
            if (!matches)
                mismatch = summary;
        });
        scene.AddAssert("the picture of " + name + " matches its golden", () => mismatch is null);
    }

    /// <summary>The pixels of <paramref name="shot"/> inside <paramref name="screen"/> (screen pixels, y down).</summary>
    public static Texture2D Crop(Texture2D shot, Rect screen)
    {
        ArgumentNullException.ThrowIfNull(shot);
        var x0 = Math.Clamp((int)MathF.Floor(screen.X), 0, shot.Width - 1);
        var y0 = Math.Clamp((int)MathF.Floor(screen.Y), 0, shot.Height - 1);
        var x1 = Math.Clamp((int)MathF.Ceiling(screen.XMax), x0 + 1, shot.Width);
        var y1 = Math.Clamp((int)MathF.Ceiling(screen.YMax), y0 + 1, shot.Height);
        var w = x1 - x0;
        var pixels = new byte[w * (y1 - y0) * 4];
        for (var y = y0; y < y1; y++)
            Array.Copy(shot.Pixels, (y * shot.Width + x0) * 4, pixels, (y - y0) * w * 4, w * 4);
        return new Texture2D(w, y1 - y0, pixels);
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
