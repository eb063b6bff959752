/*
 * Walks through a level change from level 1 to level 2 and checks each view that appears on the
 * way. Start turns on a developer setting, launches the game, puts a scripted input source over
 * the real one and attaches the scene from Build. Build queues the steps, which read the live
 * panels through Ui, Loading and NextLevelButton only when they run. A failure reaches the process
 * through the Reporter, which sets the exit code.
 */
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.Testing;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.LevelChange;
using IdleGarrow.Main;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Samples.LevelChange;

/// <summary>
/// The game's start-up, then the level-change views one after the other (desktop: --entry LevelChangeShowcaseEntry):
/// the change panel on a fresh level 1 (its furniture condition missing), a developer move to level 2 behind the
/// loading view (the chapter's capture, then the start button, pressed), the reward view and the tip view of
/// level 2, then the opening, skipped. "--game-levelchange-shots DIR" saves a screenshot of each. Logs <see cref="PassedLine"/> at the end and
/// exits 1 on a failed step. Runs with the developer keys on in its data folder.
/// </summary>
public sealed class LevelChangeShowcaseEntry : IGameEntry
{
    public const string ShotsOption = "--game-levelchange-shots";
    public const string PassedLine = "all level change steps passed";

    public void Start(GameStartContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        // Stored before the game starts, so that it is already in place during start-up.
        GameSetting.SetConfig(DebugInputSystem.SettingKey, "1");
        IdleGarrow.Dev.DeveloperStart.Game().Start(context);
        // Wraps the source found after start-up and then takes its place, so that the script's
        // presses reach the game through the normal input path.
        var input = new ScriptOverlayInput(context.Runtime.Input.Source);
        context.Runtime.Input.Source = input;
        var args = context.Args.ToList();
        var at = args.IndexOf(ShotsOption);
        // Null unless something follows the option: with only the option in the list, at is 0 and
        // 1 < 1 fails; with a directory after it, that directory is used.
        var shots = at >= 0 && at + 1 < args.Count ? args[at + 1] : null;
        var script = Build(input, shots);
        // Called with each line the scene reports; once Failure is set, the exit code becomes 1.
        script.Reporter = line =>
        {
            Log.Info("[LevelChangeShowcase] " + line);
            if (script.Failure is not null)
                context.ExitCode = 1;
        };
        // The script has to outlive the scene it starts in, because it moves the game to another
        // level itself.
        EngineObject.DontDestroyOnLoad(script.Attach(context.Runtime));
    }

    private static IArchitecture Arch => GameArchitecture.Interface;

    private static UISystem? Ui => Arch.GetSystem<UISystem>(autoCreate: false);

    /// <summary>
    /// Null when the loading view is not held by a LoadingViewSeat or has no panel yet, so polls
    /// just try again.
    /// </summary>
    private static LoadingView? Loading => (SceneViews.Of(Arch).LoadingView as LoadingViewSeat)?.Panel;

    // the next-level entry the main view shows now (the plain one, or the gold one once the level is done)
    private static Selectable? NextLevelButton()
    {
        // The plain item is tried before the gold one, and only an item active in the hierarchy
        // counts. Null sends the calling step to its fallback.
        var main = Ui?.GetOpenedPanel<MainView>();
        if (main?.changeLevelNormalItem is { } normal && normal.GameObject.ActiveInHierarchy)
            return normal.clickBg;
        if (main?.changeLevelEnoughItem is { } enough && enough.GameObject.ActiveInHierarchy)
            return enough.clickBg;
        return null;
    }

    public static VisualTestScene Build(ScriptOverlayInput input, string? shots)
    {
        var scene = new VisualTestScene();
        // Adds no step at all when there is no directory; otherwise "opening" is saved as
        // opening.png inside it.
        void Shot(string name)
        {
            if (shots is not null)
                scene.AddScreenshotStep("screenshot " + name, Path.Combine(shots, name + ".png"));
        }
        // Takes a function because the button usually does not exist yet when the steps are
        // queued; it is looked up as the press runs.
        void Press(string what, Func<Selectable?> button)
        {
            scene.AddStep("press " + what, () =>
            {
                // A missing button is not an error at this point: nothing is pressed, and the wait
                // that follows runs out instead.
                if (button()?.Transform is RectTransform rt)
                    input.PressAt(RectTransformUtility.GetScreenRect(rt).Center);
            });
            scene.AddStep("release " + what, input.Release);
        }

        scene.AddUntilStep("the shop is up", static () => GameSceneController.Of(Keelwork.Architecture.CurrentArchitecture) is { LevelStarted: true }, TimeSpan.FromSeconds(60));
        // Adds its steps here, between the start of the level and the first press on the main
        // view, using the same scripted input.
        TutorialSteps.Add(scene, input, TimeSpan.FromSeconds(60));
        scene.AddWaitStep("the loading view closes", TimeSpan.FromSeconds(1.5));
        // the main view shows its next-level item from a furniture level sum of 10 on level 1: pressed when shown,
        // else the panel opens through the same target
        scene.AddStep("press the main view's next-level item", () =>
        {
            if (NextLevelButton()?.Transform is RectTransform rt)
                input.PressAt(RectTransformUtility.GetScreenRect(rt).Center);
            else
                MainTargets.Open(Architecture.CurrentArchitecture, MainTarget.LevelChange);
        });
        scene.AddStep("release the item", input.Release);
        scene.AddUntilStep("the panel shows its chapter map", static () => Ui?.GetOpenedPanel<LevelChangeView>()?.CurrentChapterItem is not null, TimeSpan.FromSeconds(2));
        // Comparing with false also covers a missing button: its Interactable is then null, which
        // does not equal false, so the assert fails.
        scene.AddAssert("a fresh level misses its furniture condition and the button is dead", static () =>
            Ui!.GetOpenedPanel<LevelChangeView>() is { } v && v.Gate.ConditionTextId == LevelChangeGate.FurnitureText && v.changeLevelButton?.Interactable == false);
        scene.AddWaitStep("the panel settles", TimeSpan.FromSeconds(0.5));
        Shot("levelchange-missing");
        scene.AddStep("close the panel", static () => Ui?.ClosePanel<LevelChangeView>());
        scene.AddWaitStep("the panel closes", TimeSpan.FromSeconds(0.5));
        // The call inside this assert is what starts the move, and its result is what gets
        // checked; without it the loading view below would not open.
        scene.AddAssert("a developer move to the next level starts", static () => LevelChangeFlow.ForceToNextLevel(GameSceneController.Of(Keelwork.Architecture.CurrentArchitecture)!, 1));
        scene.AddUntilStep("the loading view opens in its change form", static () => Loading is { IsChangeScene: true, ChapterItem: not null }, TimeSpan.FromSeconds(10));
        scene.AddWaitStep("the capture plays", TimeSpan.FromSeconds(0.85));
        Shot("loading-chapter");
        scene.AddUntilStep("the start button shows", static () => Loading?.startBtn?.GameObject.ActiveInHierarchy == true, TimeSpan.FromSeconds(15));
        // Ties the two together: by the time the start button shows, the chapter's animation must
        // be finished.
        scene.AddAssert("the capture has played out", static () => Loading?.ChapterItem?.AnimationDone == true);
        scene.AddWaitStep("the button settles", TimeSpan.FromSeconds(0.35));
        Shot("loading-start");
        Press("start", static () => Loading?.startBtn);
        scene.AddUntilStep("level 2 starts with the reward view", static () => Ui?.GetOpenedPanel<RewardShowView>() is not null, TimeSpan.FromSeconds(5));
        scene.AddWaitStep("the reward view settles", TimeSpan.FromSeconds(0.5));
        Shot("level2-reward");
        Press("collect", static () => Ui?.GetOpenedPanel<RewardShowView>()?.getButton);
        scene.AddUntilStep("the tip view of level 2 opens", static () => Ui?.GetOpenedPanel<LevelChangeTipView>() is not null, TimeSpan.FromSeconds(2));
        scene.AddAssert("the player is on level 2", static () => Arch.GetSystem<UserDataSystem>().GetCurrentLevelId() == 2);
        scene.AddWaitStep("the tip view settles", TimeSpan.FromSeconds(0.5));
        Shot("level2-tip");
        Press("OK", static () => Ui?.GetOpenedPanel<LevelChangeTipView>()?.okButton);
        scene.AddUntilStep("the tip view closes", static () => Ui?.GetOpenedPanel<LevelChangeTipView>() is null, TimeSpan.FromSeconds(1));
        // Set by the opening's callback and read by the wait after the skip, so the script sees
        // the callback run as well as the view disappear.
        var openingDone = false;
        scene.AddStep("play the opening", () =>
        {
            // Installed before PlayOpening is called.
            LevelChangeViews.InstallOpening(Arch);
            var views = SceneViews.Of(Arch);
            views.PlayOpening(LevelChangeTemplates.OpeningName, () =>
            {
                openingDone = true;
                views.CloseOpening();
            });
        });
        scene.AddWaitStep("the opening plays", TimeSpan.FromSeconds(2.5));
        // Every panel in OpenedPanels must lie strictly below the opening's order. The opening is
        // fetched through Above instead, since at that very order it would fail the test if it
        // were listed too.
        scene.AddAssert("the opening draws above the standing views", static () =>
            LevelChangeViews.Above<OpeningAnimationView>() is { } v && v.GetSortingOrder() == LevelChangeViews.OpeningOrder
            && Ui!.OpenedPanels.All(p => p.GetSortingOrder() < LevelChangeViews.OpeningOrder));
        Shot("opening");
        Press("skip", static () => LevelChangeViews.Above<OpeningAnimationView>()?.skipBtn);
        scene.AddUntilStep("the skip ends the opening", () => openingDone && LevelChangeViews.Above<OpeningAnimationView>() is null, TimeSpan.FromSeconds(1));
        // Checked after the opening is gone: a panel exactly on the toast layer already fails, as
        // the comparison is strict.
        scene.AddAssert("after a change the standing views keep orders below the toasts", static () =>
            Ui!.OpenedPanels.All(p => p.GetSortingOrder() < MessageBox.DefaultLayer));
        scene.AddStep("report", static () => Log.Info("[LevelChangeShowcase] " + PassedLine));
        return scene;
    }
}
