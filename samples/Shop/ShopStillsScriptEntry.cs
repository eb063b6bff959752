using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Animation;
using Garrow.Engine.Hosting;
using Garrow.Engine.Rendering;
using Garrow.Engine.Testing;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.Battle;
using IdleGarrow.Main;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Samples.Shop;

/// <summary>
/// Still pictures of the shop's drawn screens, compared with goldens (desktop: --entry ShopStillsScriptEntry):
/// "--game-shop-stills-level 1" (the default) starts a fresh folder, plays the tutorial and takes the level-1 floor;
/// "--game-shop-stills-level 3" starts the street fight's ready save and takes the level-3 floor, then taps the Fight
/// tab and takes the street before the fight starts. Before each picture the floor is held still: no customer spawns,
/// the staff hold, the clock stands (time scale 0), every character on the floor is hidden (where a customer or a
/// worker stands depends on the frame times of the run) and every animator is held at its state's first frame.
/// "--game-shop-stills-shots DIR" keeps the pictures; with "--game-shop-stills-golden DIR" each is compared with
/// DIR/NAME.png (<see cref="GoldenImage"/>, the resource bar's row not compared), "--game-shop-stills-update-golden"
/// or GARROW_UPDATE_GOLDEN=1 rewrites them. Logs <see cref="PassedLine"/> at the end and exits 1 on a failed step.
/// </summary>
public sealed class ShopStillsScriptEntry : IGameEntry
{
    public const string LevelOption = "--game-shop-stills-level";
    public const string ShotsOption = "--game-shop-stills-shots";
    public const string GoldenOption = "--game-shop-stills-golden";
    public const string UpdateGoldenOption = "--game-shop-stills-update-golden";
    public const string PassedLine = "all shop still steps passed";

    /// <summary>The seed of the floor's rolls and the table draws, the same every run.</summary>
    public const int Seed = 8100;

    public void Start(GameStartContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        IdleGarrow.Dev.DeveloperStart.Game().Start(context);
        var arch = GameArchitecture.Interface;
        var level = ScriptRun.Option(context.Args, LevelOption) == "3" ? 3 : 1;
        if (level == 3 && !BattleReadySave.Requested(arch))
            BattleReadySave.Install(arch);
        ShopRolls.Of(arch).Reseed(Seed);
        var input = ScriptRun.TakeInput(context);
        var golden = ScriptRun.Option(context.Args, GoldenOption);
        var script = Build(input, level, ScriptRun.Option(context.Args, ShotsOption), golden,
            golden is not null && (context.Args.Contains(UpdateGoldenOption) || GoldenImage.UpdateRequested), ScriptRun.Option(context.Args, "--screenshot"),
            () => context.QuitRequested = true);
        ScriptRun.Attach(context, script, "ShopStillsScript");
    }

    private static IArchitecture Arch => GameArchitecture.Interface;

    private static UISystem? Ui => Arch.GetSystem<UISystem>(autoCreate: false);

    private static Vector2? Center(Transform? t) => t is RectTransform r ? RectTransformUtility.GetScreenRect(r).Center : null;

    public static VisualTestScene Build(ScriptOverlayInput input, int level, string? shots, string? golden, bool updateGolden, string? lastFrame = null, Action? done = null)
    {
        ArgumentNullException.ThrowIfNull(input);
        var scene = new VisualTestScene();
        var steps = new ScriptSteps(scene, input, "ShopStillsScript", shots);
        var folder = shots ?? (golden is not null ? Path.Combine(Path.GetTempPath(), "shop-stills-shots") : null);
        var mismatches = new List<string>();
        var held = new List<(Animator Animator, float Speed)>();
        var hidden = new List<GameObject>();
        void Still(string name)
        {
            if (folder is null)
                return;
            scene.AddStep("hold the floor for " + name, () => Hold(held, hidden));
            scene.AddWaitStep("the held floor is drawn for " + name, TimeSpan.FromSeconds(0.1));
            scene.AddScreenshotStep("picture " + name, Path.Combine(folder, name + ".png"));
            if (golden is not null)
            {
                scene.AddStep("golden " + name, () =>
                {
                    if (scene.LastScreenshot is not { } shot)
                    {
                        mismatches.Add(name + ": no screenshot");
                        return;
                    }
                    var (matches, summary) = GoldenImage.Check(shot, name, golden, folder, ToleranceFor(shot, name), updateGolden);
                    Log.Info("[ShopStillsScript] golden " + name + (matches ? " matches: " : " does not match: ") + summary);
                    if (!matches)
                        mismatches.Add(name + ": " + summary);
                });
            }
            scene.AddStep("let the floor move after " + name, () => Release(held, hidden));
        }

        var polls = 0;
        scene.AddUntilStep("the shop of level " + level + " is up", () =>
        {
            var up = GameSceneController.Of(Keelwork.Architecture.CurrentArchitecture) is { LevelStarted: true }
                && Arch.GetSystem<UserDataSystem>().GetCurrentLevelId() == level;
            if (!up && ++polls % 300 == 0)
                Log.Info("[ShopStillsScript] waiting for level " + level);
            return up;
        }, TimeSpan.FromSeconds(90));
        if (level == 1)
            TutorialSteps.Add(scene, input, TimeSpan.FromSeconds(60));
        scene.AddWaitStep("the loading view closes", TimeSpan.FromSeconds(1.5));
        // a guide the run does not follow would lay its mask over the floor
        scene.AddStep("no guide over the floor", static () => Arch.GetSystem<IdleGarrow.Progress.GuideManager>(autoCreate: false)?.SkipCurGuideModel());
        scene.AddWaitStep("the floor settles", TimeSpan.FromSeconds(1));
        Still(level == 1 ? "01-level1-floor" : "02-level3-floor");
        if (level == 3)
        {
            steps.Tap("the Fight tab", static () => Center(Ui?.GetOpenedPanel<MainTopView>()?.battleButton?.Transform));
            scene.AddUntilStep("the street replaces the shop", static () => GameSceneController.currentStage == StageType.Battle
                && Ui?.GetOpenedPanel<BattleView>() is not null && Arch.GetSystem<BattleSystem>().GetBattleSceneStaticObjectController()?.currentCamera?.Enabled == true, TimeSpan.FromSeconds(5));
            scene.AddWaitStep("the hero walks, the street scrolls", TimeSpan.FromSeconds(1.5));
            Still("03-street");
        }
        // the window closes early, so the run's screenshot is taken here
        if (lastFrame is not null)
            scene.AddScreenshotStep("the last frame", lastFrame);
        scene.AddAssert("the pictures match their goldens", () =>
        {
            foreach (var m in mismatches)
                Log.Error("[ShopStillsScript] golden mismatch " + m);
            return mismatches.Count == 0;
        });
        scene.AddStep("done", () =>
        {
            Log.Info("[ShopStillsScript] " + PassedLine);
            done?.Invoke();
        });
        return scene;
    }

    /// <summary>The whole window but the resource bar's row at the top (125 of the layout's 1920 units), whose counters tick.</summary>
    private static ImageTolerance ToleranceFor(Texture2D shot, string name)
    {
        var ignored = new List<RectInt> { new(0, 0, shot.Width, (int)Math.Ceiling(shot.Height * 130 / 1920.0)) };
        // what still ticks on a held floor, as parts of the 900 x 1600 window CI runs: the level-1 stand's production
        // bar and the wish bubble over the queue, the level-3 checkout's coin and progress
        RectInt Part(int x0, int y0, int x1, int y1) => RectInt.FromMinMax(x0 * shot.Width / 900, y0 * shot.Height / 1600,
            (x1 * shot.Width + 899) / 900, (y1 * shot.Height + 1599) / 1600);
        if (name.StartsWith("01", StringComparison.Ordinal))
            ignored.AddRange([Part(110, 308, 234, 345), Part(376, 969, 520, 1069)]);
        else if (name.StartsWith("02", StringComparison.Ordinal))
            ignored.Add(Part(500, 1110, 700, 1215));
        return ImageTolerance.Default with { Ignored = ignored };
    }

    // the floor's hold: no spawning, the staff held, the clock stopped, the characters hidden, the animators at their first frame
    internal static void Hold(List<(Animator Animator, float Speed)> held, List<GameObject> hidden)
    {
        StageState.Of(Arch).banActorBehavior = true;
        if (Arch.GetSystem<CharacterSystem>(autoCreate: false) is { } characters)
        {
            characters.banActorBehavior = true;
            characters.banGenerateCustomer = true;
        }
        EngineTime.TimeScale = 0;
        LayStreet();
        foreach (var loaded in EngineRuntime.Current.Scenes.AllScenes())
        {
            foreach (var root in loaded.RootObjects)
            {
                foreach (var c in root.GetComponentsInChildren<CharacterBase>())
                {
                    if (c.GameObject.ActiveSelf)
                    {
                        c.GameObject.SetActive(false);
                        hidden.Add(c.GameObject);
                    }
                }
                foreach (var a in root.GetComponentsInChildren<Animator>())
                {
                    if (a.Speed == 0 || a.CurrentState is not { } state)
                        continue;
                    held.Add((a, a.Speed));
                    a.Play(state, 0, 0f);
                    a.Speed = 0;
                }
            }
        }
    }

    // the street's layers scroll with the frame times: each is laid from its first tile at the loop line, as it starts
    private static void LayStreet()
    {
        if (Arch.GetSystem<BattleSystem>(autoCreate: false)?.GetBattleSceneStaticObjectController() is not { loopLinePoint: { } loop } stage
            || GameSceneController.currentStage != StageType.Battle)
            return;
        foreach (var layer in stage.otherBackgroundMoveInfoList.Append(stage.closeBackgroundMoveInfo))
        {
            layer.Init();
            var x = loop.Position.X + 0.01f;
            foreach (var tile in layer.backgroundList)
            {
                var p = tile.Transform.Position;
                tile.Transform.Position = new Vector3(x, p.Y, p.Z);
                x = tile.rightPointNode is { } right ? right.Position.X : x;
            }
        }
    }

    internal static void Release(List<(Animator Animator, float Speed)> held, List<GameObject> hidden)
    {
        foreach (var (a, speed) in held)
            a.Speed = speed;
        held.Clear();
        foreach (var g in hidden)
            g.SetActive(true);
        hidden.Clear();
        EngineTime.TimeScale = 1;
        StageState.Of(Arch).banActorBehavior = false;
        if (Arch.GetSystem<CharacterSystem>(autoCreate: false) is { } characters)
        {
            characters.banActorBehavior = false;
            characters.banGenerateCustomer = false;
        }
    }
}
