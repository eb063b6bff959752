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

    /// <summary>
    /// A checked picture of the whole window held still, compared with the golden picture of the same name: the floor
    /// is held as the shop stills hold it (no spawning, staff held, clock stopped, characters hidden, animators at
    /// their first frame, the street laid from its first tile; what passes by, particles and short tips, hidden), the
    /// screen check runs on the held frame and the picture is taken, then the floor is let go. The live floor's own
    /// tips (a customer's line, a "+3") come and go with the run's frame times, so they are not what this checks.
    /// What still moves is left out of the comparison: the resource bar's row always, and the screen rectangles
    /// <paramref name="moving"/> names when the picture is taken (pixels, y down).
    /// </summary>
    public void StillShot(string name, Func<IEnumerable<Rect>>? moving = null)
    {
        var held = new List<(Garrow.Engine.Animation.Animator Animator, float Speed)>();
        var hidden = new List<GameObject>();
        var shrunk = new List<(Transform Tip, Vector3 Scale)>();
        var heldAtFrame = 0;
        scene.AddStep("hold the screen for " + name, () =>
        {
            Shop.ShopStillsScriptEntry.Hold(held, hidden);
            HidePassing(hidden, shrunk);
            heldAtFrame = EngineTime.FrameCount;
        });
        // a guide looks again at what lies around its hole every 30 of its frames (its tip keeps clear of texts): it
        // sees the held screen. Counted in frames, not seconds: a loaded machine draws fewer than 30 in 0.6 s
        scene.AddWaitStep("the held screen is drawn for " + name, TimeSpan.FromSeconds(0.6));
        scene.AddUntilStep("the guide has looked at the held screen for " + name, () => EngineTime.FrameCount - heldAtFrame > 36, TimeSpan.FromSeconds(30));
        var found = FindTextProblems(name);
        Shot(name);
        string? mismatch = null;
        if (Golden is { } golden)
        {
            scene.AddStep("golden " + name, () =>
            {
                mismatch = null;
                if (scene.LastScreenshot is not { } shot)
                {
                    mismatch = "no picture";
                    return;
                }
                var (matches, summary) = GoldenImage.Check(shot, name, golden, ShotsFolder!, StillTolerance(shot, moving?.Invoke() ?? []), UpdateGolden);
                Log.Info("[" + tag + "] golden " + name + (matches ? " matches: " : " does not match: ") + summary);
                if (!matches)
                    mismatch = summary;
            });
        }
        scene.AddStep("let the screen move after " + name, () =>
        {
            foreach (var (tip, scale) in shrunk)
            {
                if (!tip.GameObject.IsDestroyed)
                    tip.LocalScale = scale;
            }
            shrunk.Clear();
            Shop.ShopStillsScriptEntry.Release(held, hidden);
        });
        scene.AddAssert("the texts of " + name + " are apart, readable and no developer's names", () => found.Count == 0);
        if (Golden is not null)
            scene.AddAssert("the picture of " + name + " matches its golden", () => mismatch is null);
    }

    // what passes by at a moment the run's frame times choose: the particles (a coin burst at the checkout), the
    // street fight's hopping pet, the toasts and the short tips ("+3" over a paying customer, a line of talk); a tip shows itself again while it lives, so it is
    // shrunk to nothing rather than hidden
    private static void HidePassing(List<GameObject> hidden, List<(Transform Tip, Vector3 Scale)> shrunk)
    {
        foreach (var loaded in EngineRuntime.Current.Scenes.AllScenes())
        {
            foreach (var root in loaded.RootObjects)
            {
                foreach (var emitter in root.GetComponentsInChildren<Garrow.Engine.Effects.ParticleEmitter>())
                {
                    if (emitter.GameObject.ActiveSelf)
                    {
                        emitter.GameObject.SetActive(false);
                        hidden.Add(emitter.GameObject);
                    }
                }
                // the street fight's pet hops on its own clock
                foreach (var pet in root.GetComponentsInChildren<IdleGarrow.Battle.BattlePetController>())
                {
                    if (pet.GameObject.ActiveSelf)
                    {
                        pet.GameObject.SetActive(false);
                        hidden.Add(pet.GameObject);
                    }
                }
                foreach (var tip in root.GetComponentsInChildren<IdleGarrow.Shop.AutoHideTip>())
                {
                    shrunk.Add((tip.Transform, tip.Transform.LocalScale));
                    tip.Transform.LocalScale = Vector3.Zero;
                }
                // the toasts ("Profit up!"), stacked in the order their moments came
                foreach (var toast in root.GetComponentsInChildren<IdleGarrow.UI.MessageBox>().Select(t => t.Transform)
                    .Concat(root.GetComponentsInChildren<IdleGarrow.UI.MessageBoxExtend>().Select(t => t.Transform)))
                {
                    shrunk.Add((toast, toast.LocalScale));
                    toast.LocalScale = Vector3.Zero;
                }
            }
        }
    }

    /// <summary>The comparison of a held window: the resource bar's row (130 of the layout's 1920 units) and the moving parts left out.</summary>
    public static ImageTolerance StillTolerance(Texture2D shot, IEnumerable<Rect> moving)
    {
        ArgumentNullException.ThrowIfNull(shot);
        ArgumentNullException.ThrowIfNull(moving);
        var ignored = new List<RectInt> { new(0, 0, shot.Width, (int)Math.Ceiling(shot.Height * 130 / 1920.0)) };
        foreach (var r in moving)
        {
            if (r.Width > 0 && r.Height > 0)
                ignored.Add(RectInt.FromMinMax((int)MathF.Floor(r.XMin) - 2, (int)MathF.Floor(r.YMin) - 2, (int)MathF.Ceiling(r.XMax) + 2, (int)MathF.Ceiling(r.YMax) + 2));
        }
        return ImageTolerance.Default with { Ignored = ignored };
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
        var found = FindTextProblems(name);
        scene.AddAssert("the texts of " + name + " are apart, readable and no developer's names", () => found.Count == 0);
    }

    // the check's step alone: what it found, for an assertion a later step makes
    private List<ScreenTextProblem> FindTextProblems(string name)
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
        return found;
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
