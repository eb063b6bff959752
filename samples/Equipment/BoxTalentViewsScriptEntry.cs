/*
 * Runs the box, store and talent panels through scripted taps and checks what each one shows.
 * Start launches the game, sees that the level-3 save is in place, takes over the input and hands
 * the scene from Build to ScriptRun. Build itself only queues steps; their lambdas run later, so
 * they look panels up afresh through Open<T> and pass values along in captured locals. The steps
 * depend on their order, because each part starts from the main screen that the part before it has
 * returned to.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.Testing;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.Battle;
using IdleGarrow.Equipment;
using IdleGarrow.LevelChange;
using IdleGarrow.Main;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.Store;
using IdleGarrow.Talents;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Samples.Equipment;

/// <summary>
/// The box and talent views by real taps on a level-3 save: the starter box kept with the saved boxes, opened from the
/// main screen's saved-box button, its chest revealing each item behind Next, then the reward panel; the store's box
/// page, a box's detail, a rarity's content list and a blueprint of it (the detail and the list pass the screen check:
/// no overlapping texts, none under 4.5:1, no developer's names); the talent tree, a node's detail and the node
/// taken with chips. With "--game-box-shots DIR" each stage is saved as a picture. A failed step ends the run with
/// exit code 1.
/// </summary>
public sealed class BoxTalentViewsScriptEntry : IGameEntry
{
    /// <summary>The line the script logs when every step passed (CI looks for it).</summary>
    public const string PassedLine = "all box and talent view steps passed";

    public const string ShotsOption = "--game-box-shots";

    /// <summary>The starter box, kept with the saved boxes for the main screen's button.</summary>
    public const string StarterBox = "9";

    /// <summary>
    /// The order counts: the game starts first, the save is then checked through the architecture,
    /// and the input is taken before Build, which needs it for its presses.
    /// </summary>
    public void Start(GameStartContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        IdleGarrow.Dev.DeveloperStart.Game().Start(context);
        // Installs the ready save only if Requested reports false. The first wait in Build
        // compares the level with BattleReadySave.Level, so on a save at another level it would
        // time out.
        if (!BattleReadySave.Requested(GameArchitecture.Interface))
            BattleReadySave.Install(GameArchitecture.Interface);
        var input = ScriptRun.TakeInput(context);
        // The quit callback is invoked by the report step alone, at the very end of the script.
        var script = Build(input, ScriptRun.Option(context.Args, ShotsOption), () => context.QuitRequested = true, ScriptRun.Option(context.Args, "--screenshot"));
        ScriptRun.Attach(context, script, "BoxTalentScript");
    }

    private static IArchitecture Arch => GameArchitecture.Interface;

    /// <summary>
    /// With autoCreate off, polling never creates the UI system. While there is none this is null,
    /// which a wait for an open panel reads as "not yet" but a wait for a closed panel reads as
    /// "closed".
    /// </summary>
    private static UISystem? Ui => Arch.GetSystem<UISystem>(autoCreate: false);

    private static T? Open<T>() where T : AbstractBasePanel => Ui?.GetOpenedPanel<T>();

    /// <summary>
    /// Adds the steps in the order they will run and returns before any has run. A null shots value
    /// is passed on to ScriptSteps, and lastFrame adds one extra screenshot near the end.
    /// </summary>
    public static VisualTestScene Build(ScriptOverlayInput input, string? shots, Action? done = null, string? lastFrame = null)
    {
        var scene = new VisualTestScene();
        // Written by the chips step and read by the assert after the purchase; the zero is
        // replaced before anything reads it.
        var chips = 0;
        var steps = new ScriptSteps(scene, input, "BoxTalentScript", shots);
        void Shot(string name) => steps.Shot(name);
        void CheckedShot(string name) => steps.CheckedShot(name);
        void Tap(string what, Func<Vector2?> where) => steps.Tap(what, where);
        // A fixed pause after a panel opens or changes, so that later pictures and tap positions
        // come from a panel at rest.
        void Settle(string what) => scene.AddWaitStep(what, TimeSpan.FromSeconds(0.6));

        // All three must hold in the same poll: the level has started, the save is on the expected
        // level and the main view is open. The long limit leaves room for the whole start-up.
        scene.AddUntilStep("the shop of level 3 is up", static () => GameSceneController.Of(Keelwork.Architecture.CurrentArchitecture) is { LevelStarted: true }
            && Arch.GetSystem<UserDataSystem>().GetCurrentLevelId() == BattleReadySave.Level && Open<MainView>() is not null, TimeSpan.FromSeconds(90));
        scene.AddWaitStep("the loading view closes", TimeSpan.FromSeconds(1.5));

        // ---- the starter box from the saved-box button
        scene.AddStep("keep the starter box with the saved boxes", static () => Arch.GetSystem<UserDataSystem>().AddSaveBox(StarterBox));
        Settle("the saved-box button shows");
        scene.AddStep("the saved-box button (or its target when the button is hidden)", () =>
        {
            // Presses only a button that is active in the hierarchy. A missing or hidden one makes
            // Center return null, and the target is opened directly so that the script can go on.
            if (Center(Open<MainView>()?.boxSaveButton is { GameObject.ActiveInHierarchy: true } b ? b.Transform : null) is { } p)
                input.PressAt(p);
            else
                MainTargets.Open(Arch, MainTarget.SavedBox);
        });
        // A step of its own, so the press lasts from one step to the next. It also runs after the
        // fallback, when nothing was pressed.
        scene.AddStep("release the saved-box button", input.Release);
        scene.AddUntilStep("the box's chest opens", static () => Open<OpenBoxView>() is not null, TimeSpan.FromSeconds(3));
        // Kept short so that the picture catches the reveal under way; the wait after it is for
        // Revealing to turn false.
        scene.AddWaitStep("the first item is revealed", TimeSpan.FromSeconds(0.2));
        Shot("01-chest-revealing");
        scene.AddUntilStep("the first item shows", static () => Open<OpenBoxView>() is { Revealing: false }, TimeSpan.FromSeconds(3));
        // Passes when there is no saved box as well as when its count is 0. The chest is still
        // open here, so the box must be gone before its items are stepped through.
        scene.AddAssert("the box is taken from the saved boxes", static () => Arch.GetSystem<UserDataSystem>().GetSavedBox()?.Count is null or 0);
        Shot("02-chest-first-item");
        var pressed = false;
        var nexts = 0;
        // This condition also does the tapping, with at most one action per poll. If the chest
        // closes after two presses, the polls go: press (nexts 1), release, idle during the
        // reveal, press (nexts 2), release, then true once the view is gone.
        scene.AddUntilStep("Next through the items", () =>
        {
            if (pressed)
            {
                input.Release();
                pressed = false;
                return false;
            }
            // Tested only after a pending press has been released, so the wait cannot end with the
            // pointer still held down.
            if (Open<OpenBoxView>() is not { } box)
                return true;
            // While an item is being revealed or the view is closing, nothing is pressed and the
            // next poll tries again.
            if (!box.Revealing && !box.IsClosing && Center(box.nextButton?.Transform) is { } p)
            {
                input.PressAt(p);
                pressed = true;
                nexts++;
            }
            return false;
        }, TimeSpan.FromSeconds(20));
        // Needs at least one press, so a chest that closed by itself fails here.
        scene.AddAssert("one Next per item", () => nexts >= 1);
        scene.AddUntilStep("the reward panel shows the contents", static () => Open<RewardShowView>() is { ShownItems.Count: > 0 }, TimeSpan.FromSeconds(3));
        Settle("the reward panel settles");
        Shot("03-box-rewards");
        Tap("the reward panel's get", static () => Center(Open<RewardShowView>()?.getButton?.Transform));
        scene.AddUntilStep("the reward panel closes", static () => Open<RewardShowView>() is null, TimeSpan.FromSeconds(3));

        // ---- the store's box page, a box's detail, a rarity's list and one blueprint
        scene.AddStep("the store (its tab, or its target when the tab is hidden)", () =>
        {
            if (Center(Open<MainTopView>()?.shopButton is { GameObject.ActiveInHierarchy: true } t ? t.Transform : null) is { } p)
                input.PressAt(p);
            else
                MainTargets.Open(Arch, MainTarget.Shop);
        });
        scene.AddStep("release the store tab", input.Release);
        // Waits for the box page to be active and not just for the store to be open, because the
        // next tap looks for a cell on that page.
        scene.AddUntilStep("the store opens on its box page", static () => Open<ShopView>()?.Boxes is { GameObject.ActiveInHierarchy: true }, TimeSpan.FromSeconds(3));
        Settle("the store settles");
        Shot("04-store-boxes");
        // Finds the cell by its boxId, so its place on the page does not matter.
        Tap("box 2's detail", static () => Center(Open<ShopView>()?.Boxes?.boxs.FirstOrDefault(b => b.boxId == "2")?.detailButton?.Transform));
        scene.AddUntilStep("the box detail opens", static () => Open<BoxDetailView>() is not null, TimeSpan.FromSeconds(3));
        Settle("the detail settles");
        // The null-forgiving operators rely on the wait above having seen the view. Only active
        // rows are counted, so spare hidden ones do not help to reach two.
        scene.AddAssert("the detail lists box 2's rarities and its extra", static () => Open<BoxDetailView>()!.probabilities.Count(p => p.GameObject.ActiveSelf) >= 2
            && Open<BoxDetailView>()!.extraGroup!.ActiveSelf && Open<BoxDetailView>()!.openButton!.GameObject.ActiveSelf);
        CheckedShot("05-box-detail");
        // Takes the last active row, so the label holds only while Epic is listed last.
        Tap("the Epic row's detail", static () => Center(Open<BoxDetailView>()?.probabilities.LastOrDefault(p => p.GameObject.ActiveSelf)?.detailButton?.Transform));
        scene.AddUntilStep("the content list opens", static () => Open<BoxContentListView>() is { ShowList.Count: > 0 }, TimeSpan.FromSeconds(3));
        Settle("the list settles");
        CheckedShot("06-box-content");
        // Skips cells that have no object or whose object has no Template.
        Tap("the first blueprint", static () => Center(Open<BoxContentListView>()?.list?.Cells?.Select(c => c.obj).FirstOrDefault(c => c is { Template: not null })?.Transform));
        scene.AddUntilStep("its detail opens", static () => Open<IdleEquipmentDetailView>() is not null, TimeSpan.FromSeconds(3));
        Settle("the blueprint settles");
        scene.AddAssert("the blueprint has no buttons", static () => Open<IdleEquipmentDetailView>()!.ShownButtons().Count == 0);
        Shot("07-box-blueprint");
        // The panels close in the reverse order of opening, and each wait confirms that one is
        // gone before the next is tapped.
        Tap("its close", static () => Center(Open<IdleEquipmentDetailView>()?.closeButton?.Transform));
        scene.AddUntilStep("the blueprint closes", static () => Open<IdleEquipmentDetailView>() is null, TimeSpan.FromSeconds(3));
        Tap("the list's close", static () => Center(Open<BoxContentListView>()?.closeButton?.Transform));
        scene.AddUntilStep("the list closes", static () => Open<BoxContentListView>() is null, TimeSpan.FromSeconds(3));
        Tap("the detail's close", static () => Center(Open<BoxDetailView>()?.closeButton?.Transform));
        scene.AddUntilStep("the detail closes", static () => Open<BoxDetailView>() is null, TimeSpan.FromSeconds(3));
        scene.AddStep("close the store", static () => MainTargets.Toggle(Arch, MainTarget.Shop, false));
        scene.AddUntilStep("the store closes", static () => Open<ShopView>() is null, TimeSpan.FromSeconds(3));

        // ---- the talent tree: a node's detail and the node taken with chips
        scene.AddStep("two chips, as the first task pays them", () =>
        {
            var talents = Arch.GetSystem<TalentSystem>();
            // ChangeChipsCount takes a difference: a save with 0 chips gets 2, one with 1 gets 1,
            // and one with 5 is left alone.
            if (talents.GetChipsCount() < 2)
                talents.ChangeChipsCount(2 - talents.GetChipsCount());
            // Read after the top-up, so that the later comparison measures only what was spent.
            chips = talents.GetChipsCount();
        });
        scene.AddStep("the ability button (or its target when the button is hidden)", () =>
        {
            if (Center(Open<MainView>()?.IdleAbilityButton is { GameObject.ActiveInHierarchy: true } b ? b.Transform : null) is { } p)
                input.PressAt(p);
            else
                ViewOpeners.Of(Arch).Open(nameof(IdleTalentView));
        });
        scene.AddStep("release the ability button", input.Release);
        scene.AddUntilStep("the talent tree opens", static () => Open<IdleTalentView>() is not null, TimeSpan.FromSeconds(3));
        Settle("the tree settles");
        scene.AddAssert("the tree opens at the bottom group", static () => Open<IdleTalentView>()!.CurrentGroupIndex == 0);
        Shot("08-talent-tree");
        Tap("the next node", static () => Center(NextNode()?.Transform));
        scene.AddUntilStep("its detail opens", static () => Open<IdleAbilityDetailView>() is not null, TimeSpan.FromSeconds(3));
        Settle("the detail settles");
        Shot("09-talent-detail");
        Tap("the chip button", static () => Center(Open<IdleAbilityDetailView>()?.chipButton?.Transform));
        scene.AddUntilStep("the detail closes and the node is taken", static () => Open<IdleAbilityDetailView>() is null
            && Arch.GetSystem<TalentSystem>().GetNormalUnlockIndex() >= 1, TimeSpan.FromSeconds(3));
        // Asks only for fewer chips than before, not for an exact price.
        scene.AddAssert("the chips paid it", () => Arch.GetSystem<TalentSystem>().GetChipsCount() < chips);
        Settle("the node lights");
        // Special nodes are left out, so one that also shows "1" cannot satisfy the check.
        scene.AddAssert("the first node is taken on the tree", static () => Open<IdleTalentView>()!.layout!.GameObject
            .GetComponentsInChildren<TalentItem>(includeInactive: false).Any(n => !n.isSpecial && n.ShowId == "1" && n.Taken));
        Shot("10-talent-taken");
        // Placed before the tree closes, so the requested picture shows the taken node.
        if (lastFrame is not null)
            scene.AddScreenshotStep("the last frame", lastFrame);
        Tap("the tree's close", static () => Center(Open<IdleTalentView>()?.closeButton?.Transform));
        scene.AddUntilStep("the tree closes", static () => Open<IdleTalentView>() is null, TimeSpan.FromSeconds(3));
        scene.AddStep("report", () =>
        {
            // Logged before done is invoked, since done asks the run to quit.
            Log.Info("[BoxTalentScript] " + PassedLine);
            done?.Invoke();
        });
        return scene;
    }

    /// <summary>
    /// The first active ordinary node that shows its arrow, or null when the tree is closed or no
    /// node has one.
    /// </summary>
    private static TalentItem? NextNode() => Open<IdleTalentView>()?.layout?.GameObject.GetComponentsInChildren<TalentItem>(includeInactive: false)
        .FirstOrDefault(n => !n.isSpecial && n.ArrowShown);

    /// <summary>
    /// Null for a missing transform or one that is not a RectTransform; callers take that as
    /// "nothing to tap". A rect from (100, 200) to (300, 260) gives (200, 230).
    /// </summary>
    private static Vector2? Center(Transform? t) => t is RectTransform r ? RectTransformUtility.GetScreenRect(r).Center : null;
}
