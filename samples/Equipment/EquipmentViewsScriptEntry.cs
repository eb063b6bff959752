/*
 * Takes one piece of idle equipment from blueprint to worn item through scripted taps, checking
 * the bag, the forge and the views around them. Start launches the game on the ready save and
 * attaches the scene that Build queues; one early step calls SeedStarterContents, which fills the
 * bag that everything later draws on. The small lookups (Bag, Forge, Result, Detail) return null
 * while their panel is closed, and the waits use that to see panels open and close. The steps
 * build on each other: the forged piece is worn, then shown on the floor, and finally decides
 * which furniture card is opened.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.Testing;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.Battle;
using IdleGarrow.Equipment;
using IdleGarrow.Main;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Samples.Equipment;

/// <summary>
/// A new player's first piece of idle equipment by real taps, on a save made ready for it (level 3 with piece "3"
/// bought, holding the starter box's contents: two random blueprints, a Rare blueprint, 40 normal material): the Bag
/// tab, Forge, the random blueprint, Forge, the result's Get, the bonus detail and the break-down, the floor, the craft level view, the
/// science view, a blueprint's Transform and the card's "i" with its Bag button. With "--game-equipment-shots DIR"
/// each stage is saved as a picture. A failed step ends the run with exit code 1.
/// </summary>
public sealed class EquipmentViewsScriptEntry : IGameEntry
{
    /// <summary>The line the script logs when every step passed (CI looks for it).</summary>
    public const string PassedLine = "all equipment view steps passed";

    public const string ShotsOption = "--game-equipment-shots";

    /// <summary>
    /// The game must be started before the save is checked and the scene built, since both go
    /// through its architecture or its input.
    /// </summary>
    public void Start(GameStartContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        IdleGarrow.Dev.DeveloperStart.Game().Start(context);
        // Skipped when the run has requested the ready save already; otherwise it is installed
        // here, because the first wait expects the level that this save provides.
        if (!BattleReadySave.Requested(GameArchitecture.Interface))
            BattleReadySave.Install(GameArchitecture.Interface);
        var input = ScriptRun.TakeInput(context);
        var script = Build(input, ScriptRun.Option(context.Args, ShotsOption), () => context.QuitRequested = true, ScriptRun.Option(context.Args, "--screenshot"));
        ScriptRun.Attach(context, script, "EquipmentViewsScript");
    }

    private static IArchitecture Arch => GameArchitecture.Interface;

    /// <summary>
    /// Null until the UI system exists, because a lookup from here must not create it.
    /// </summary>
    private static UISystem? Ui => Arch.GetSystem<UISystem>(autoCreate: false);

    /// <summary>
    /// Fetched on each use and assumed to be registered; the steps in Build reach it only after the
    /// level has started.
    /// </summary>
    private static IdleEquipmentModel Model => Arch.GetModel<IdleEquipmentModel>()!;

    private static IdleEquipmentCraftSystem Craft => Arch.GetSystem<IdleEquipmentCraftSystem>();

    /// <summary>The starter box's contents, once, on a bag that has nothing forged or worn.</summary>
    public static void SeedStarterContents()
    {
        var data = Model.Data;
        // A bagged piece, a worn piece or a remaining random blueprint stops the seeding. A second
        // call right after the first ends here as well, since RandomMapCount is then 2 even if no
        // rare blueprint was found.
        if (Model.GetBagEquipments().Count > 0 || Model.GetAlreadyEquiped().Count > 0 || data.RandomMapCount > 0)
            return;
        // The count is set outright, as the guard has shown it to be no higher than 0, while the
        // material is added to what the save holds: 15 becomes 55.
        data.RandomMapCount = 2;
        data.NormalMaterialCount += 40;
        // Takes the first key of the rarity list whose slot is unlocked. A missing table or
        // template is checked as slot 0, and if no key passes, rare is null and no blueprint is
        // added.
        var rare = Craft.GetRarityList(1).FirstOrDefault(k => Craft.CheckSlotUnlock(Arch.GetUtility<IEquipmentTables>()?.Template(k)?.slot ?? 0));
        // The level passed on is at least 1: a CraftLevel of 0 gives 1, and 3 stays 3.
        if (rare is not null)
            Model.AddEquipmentToBag2(rare, Math.Max(1, data.CraftLevel), true, false);
        // Saved once the counts and the blueprint are all in; the event follows, so its listeners
        // find the finished state.
        Model.Save();
        Arch.SendEvent(new RefreshCraftEvent());
        Log.Info("[EquipmentViewsScript] the bag holds the starter box's contents");
    }

    /// <summary>
    /// Queues the steps and returns without running any. The order of the calls below is the order
    /// of the run, and each step counts on the panels that the steps before it left open.
    /// </summary>
    public static VisualTestScene Build(ScriptOverlayInput input, string? shots, Action? done = null, string? lastFrame = null)
    {
        var scene = new VisualTestScene();
        // Holds a count, not an id: how many forged pieces the bag had just before the forge
        // button is pressed.
        var forgedId = -1;
        var steps = new ScriptSteps(scene, input, "EquipmentViewsScript", shots, logHits: true);
        void Shot(string name) => steps.Shot(name);
        void Tap(string what, Func<Vector2?> where) => steps.Tap(what, where);
        // A pause of 0.6 seconds that lets a panel come to rest before it is pictured, checked or
        // tapped.
        void Settle(string what) => scene.AddWaitStep(what, TimeSpan.FromSeconds(0.6));

        // Waits for the Bag tab as well as for the level, since the first tap goes to that tab and
        // needs it active.
        scene.AddUntilStep("the shop of level 3 is up with the Bag tab", static () => GameSceneController.Of(Keelwork.Architecture.CurrentArchitecture) is { LevelStarted: true }
            && Arch.GetSystem<UserDataSystem>().GetCurrentLevelId() == BattleReadySave.Level && BagTab() is { GameObject.ActiveInHierarchy: true }, TimeSpan.FromSeconds(90));
        scene.AddWaitStep("the loading view closes", TimeSpan.FromSeconds(1.5));
        // Runs before the bag is first opened, so the bag and the forge already hold the
        // blueprints when they show.
        scene.AddStep("the starter box's contents", SeedStarterContents);
        Tap("the Bag tab", static () => Center(BagTab()?.Transform));
        scene.AddUntilStep("the bag opens", static () => Bag() is not null, TimeSpan.FromSeconds(3));
        Settle("the bag settles");
        // The bonus is compared as text, and the check after the piece is worn looks for a change
        // from this same "+0%".
        scene.AddAssert("four slots, nothing worn, +0%", static () => Bag()!.slotCells.Count == 4 && Bag()!.bonusText!.Value == "+0%");
        Shot("01-bag");
        Tap("Forge", static () => Center(Bag()?.forgeButton?.Transform));
        scene.AddUntilStep("the forge opens", static () => Forge() is not null, TimeSpan.FromSeconds(3));
        Settle("the forge settles");
        Shot("02-forge");
        // An entry without ItemData is the random blueprint; this is what tells it from the Rare
        // one, which has ItemData.
        Tap("the random blueprint", static () => Center(CellOf(Forge()?.scrollViewEquipment, e => e.ItemData is null)?.Transform));
        // The pattern needs a selection that exists and has no ItemData, so an empty selection
        // does not pass.
        scene.AddUntilStep("the random blueprint is picked", static () => Forge()!.CurrentSelect is { ItemData: null }, TimeSpan.FromSeconds(2));
        Settle("the cost shows");
        Shot("03-forge-picked");
        // Must stay directly before the press: a count taken after it could include the new piece,
        // and the wait below would never see an increase.
        scene.AddStep("count the forged pieces", () => forgedId = Model.GetBagEquipments().Count(e => e.ForgeState));
        Tap("Forge on the forge", static () => Center(Forge()?.craftButton?.Transform));
        // Looks for growth and not for a fixed number: with 0 forged pieces before, it passes at
        // 1.
        scene.AddUntilStep("a piece was forged", () => Model.GetBagEquipments().Count(e => e.ForgeState) > forgedId, TimeSpan.FromSeconds(2));
        // A short pause, so that the picture is taken while the sequence is expected to be
        // playing; the next wait then sees it end.
        scene.AddWaitStep("the better-item sequence plays", TimeSpan.FromSeconds(0.5));
        Shot("04-forging");
        scene.AddUntilStep("the sequence ends", static () => Forge() is { IsPlayingBetter: false }, TimeSpan.FromSeconds(3));
        scene.AddUntilStep("the forge result opens", static () => Result() is not null, TimeSpan.FromSeconds(3));
        Settle("the result settles");
        scene.AddAssert("the result offers Get", static () => Result()!.getButton is { GameObject.ActiveSelf: true });
        Shot("05-forge-result");
        Tap("Get", static () => Center(Result()?.getButton?.Transform));
        // All of it must be true in one poll. Exactly one worn piece is right because the seeding
        // left alone any save that already had one.
        scene.AddUntilStep("the result and the forge close with the piece worn", static () => Result() is null && Forge() is null && Model.GetAlreadyEquiped().Count == 1,
            TimeSpan.FromSeconds(3));
        // Only the change from "+0%" is checked, because the forged piece is random and its bonus
        // is not known beforehand.
        scene.AddAssert("the bonus reads +N%", static () => Bag()!.bonusText!.Value != "+0%");
        Settle("the slot fills");
        Shot("06-worn");
        Tap("the bonus", static () => Center(Bag()?.bonusButton?.Transform));
        scene.AddUntilStep("the bonus detail opens", static () => Ui?.GetOpenedPanel<IdleEquipmentIncreaseView>() is not null, TimeSpan.FromSeconds(3));
        Settle("the bonus detail settles");
        // Reads the first entry as the profit row, so the check depends on that row staying first.
        scene.AddAssert("the profit row shows", static () => Ui!.GetOpenedPanel<IdleEquipmentIncreaseView>()!.entries[0].GameObject.ActiveSelf);
        Shot("06a-bonus-detail");
        Tap("its close", static () => Center(Ui?.GetOpenedPanel<IdleEquipmentIncreaseView>()?.closeButton?.Transform));
        scene.AddUntilStep("it closes", static () => Ui?.GetOpenedPanel<IdleEquipmentIncreaseView>() is null, TimeSpan.FromSeconds(3));
        Tap("Break down", static () => Center(Bag()?.breakDownButton?.Transform));
        scene.AddUntilStep("the break-down opens", static () => Ui?.GetOpenedPanel<IdleEquipmentBreakDownView>() is not null, TimeSpan.FromSeconds(3));
        Settle("the break-down settles");
        Shot("06b-break-down");
        Tap("its close", static () => Center(Ui?.GetOpenedPanel<IdleEquipmentBreakDownView>()?.closeButton?.Transform));
        scene.AddUntilStep("it closes", static () => Ui?.GetOpenedPanel<IdleEquipmentBreakDownView>() is null, TimeSpan.FromSeconds(3));
        // The tab that opened the bag also closes it, so the same tap serves both ways and the
        // wait tells which one happened.
        Tap("the Bag tab to close", static () => Center(BagTab()?.Transform));
        scene.AddUntilStep("the bag closes", static () => Bag() is null, TimeSpan.FromSeconds(3));
        Settle("the floor shows the worn piece");
        Shot("07-floor");
        Tap("the Bag tab again", static () => Center(BagTab()?.Transform));
        scene.AddUntilStep("the bag opens again", static () => Bag() is not null, TimeSpan.FromSeconds(3));
        Settle("the bag settles");
        Tap("the craft level bar", static () => Center(Bag()?.craftProgressButton?.Transform));
        scene.AddUntilStep("the craft level view opens", static () => Ui?.GetOpenedPanel<IdleEquipmentCraftLevelView>() is not null, TimeSpan.FromSeconds(3));
        Settle("the craft level view settles");
        // Counts active cells only, and exactly three of them; hidden spare cells do not matter.
        scene.AddAssert("three task cells", static () => Ui!.GetOpenedPanel<IdleEquipmentCraftLevelView>()!.taskItems.Count(t => t.GameObject.ActiveSelf) == 3);
        Shot("08-craft-level");
        Tap("its close", static () => Center(Ui?.GetOpenedPanel<IdleEquipmentCraftLevelView>()?.closeButton?.Transform));
        scene.AddUntilStep("it closes", static () => Ui?.GetOpenedPanel<IdleEquipmentCraftLevelView>() is null, TimeSpan.FromSeconds(3));
        Tap("the science button", static () => Center(Bag()?.scienceButton?.Transform));
        scene.AddUntilStep("the science view opens", static () => Ui?.GetOpenedPanel<IdleEquipmentScienceLevelView>() is not null, TimeSpan.FromSeconds(3));
        Settle("the science view settles");
        Shot("09-science");
        Tap("its close", static () => Center(Ui?.GetOpenedPanel<IdleEquipmentScienceLevelView>()?.closeButton?.Transform));
        scene.AddUntilStep("it closes", static () => Ui?.GetOpenedPanel<IdleEquipmentScienceLevelView>() is null, TimeSpan.FromSeconds(3));
        // Index 2 is the third tab, and it matches the third marker in the next wait.
        Tap("the Blueprints tab", static () => Center(Bag()?.tabToggles[2].Transform));
        // Compares the whole row, so a second lit marker or a different number of markers keeps
        // the wait from passing.
        scene.AddUntilStep("only marker 2 shows", static () => Bag()!.tabMarkers.Select(m => m.ActiveSelf).SequenceEqual([false, false, true, false]), TimeSpan.FromSeconds(2));
        Settle("the tab shows");
        // Wants ItemData with ForgeState false. A random blueprint fails because its ItemData is
        // null, and a forged piece because its ForgeState is true.
        Tap("the Rare blueprint", static () => Center(CellOf(Bag()?.bagList, e => e.ItemData is { ForgeState: false })?.Transform));
        scene.AddUntilStep("its detail opens", static () => Detail() is not null, TimeSpan.FromSeconds(3));
        Settle("the detail settles");
        // The order counts too: the same two names the other way round, or a third button, would
        // fail.
        scene.AddAssert("the blueprint offers forge and transform", static () => Detail()!.ShownButtons().SequenceEqual(["forge", "transform"]));
        Shot("10-blueprint");
        Tap("Transform", static () => Center(Detail()?.transformButton?.Transform));
        scene.AddUntilStep("the transform view opens", static () => Ui?.GetOpenedPanel<IdleEquipmentTransformView>() is not null, TimeSpan.FromSeconds(3));
        Settle("the transform view settles");
        scene.AddAssert("the blueprint is picked", static () => Ui!.GetOpenedPanel<IdleEquipmentTransformView>()!.CurSelects.Count == 1);
        Shot("11-transform");
        Tap("its close", static () => Center(Ui?.GetOpenedPanel<IdleEquipmentTransformView>()?.closeButton?.Transform));
        scene.AddUntilStep("it closes", static () => Ui?.GetOpenedPanel<IdleEquipmentTransformView>() is null, TimeSpan.FromSeconds(3));
        Tap("the Bag tab to close", static () => Center(BagTab()?.Transform));
        scene.AddUntilStep("the bag closes", static () => Bag() is null, TimeSpan.FromSeconds(3));
        scene.AddStep("the card of the worn piece's furniture", static () =>
        {
            // Index 0 relies on the piece worn earlier. The slot doubles as the furniture's id in
            // text form, written without regard to culture, and falls back to "1" when the table
            // or template is missing.
            var slot = (Arch.GetUtility<IEquipmentTables>()?.Template(Model.GetAlreadyEquiped()[0].TempId)?.slot ?? 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            // the worn piece's furniture is bought first when it is not yet (the random forge picks the slot)
            var economy = ShopEconomy.For(Arch);
            // Level 0 means that the furniture is not bought yet. Missing furniture data does not
            // match the pattern, so nothing is bought then.
            if (economy.GetFurnitureData(slot) is { Level: < 1 })
            {
                // Adds the price plus one coin before unlocking, so a cost of 500 adds 501 and the
                // purchase does not depend on what the save had left.
                Arch.GetSystem<UserDataSystem>().ChangeCoin(economy.GetFurnitureLevelUpCost(slot, out _) + 1);
                economy.DoFurnitureUnlock(slot);
            }
            // Does nothing when the float view is not open; the wait after the card's tap would
            // then run out.
            Ui?.GetOpenedPanel<FloatView>()?.ShowPanel(slot);
        });
        Settle("the card shows");
        Shot("12-card");
        Tap("the card's i", static () => Center(Ui?.GetOpenedPanel<FloatView>()?.detailButton?.Transform));
        scene.AddUntilStep("the worn piece's detail opens", static () => Detail() is not null, TimeSpan.FromSeconds(3));
        Settle("the detail settles");
        scene.AddAssert("the worn piece offers only the bag", static () => Detail()!.ShownButtons().SequenceEqual(["bag"]));
        Shot("13-card-detail");
        Tap("Bag", static () => Center(Detail()?.bagButton?.Transform));
        // Needs the detail gone as well as the bag open, so the last picture shows the bag without
        // the detail.
        scene.AddUntilStep("the bag opens from the detail", static () => Bag() is not null && Detail() is null, TimeSpan.FromSeconds(3));
        Settle("the bag settles");
        Shot("14-bag-from-card");
        // Has to come last, because it adds the final screenshot and the report that logs
        // PassedLine.
        ScriptRun.AddLastFrameAndReport(scene, lastFrame, "EquipmentViewsScript", PassedLine, done);
        return scene;
    }

    /// <summary>
    /// Null until the top view is open, which the first wait reads as "not ready".
    /// </summary>
    private static Toggle? BagTab() => Ui?.GetOpenedPanel<MainTopView>()?.idleEquipmentButton;

    private static IdleEquipmentBagView? Bag() => Ui?.GetOpenedPanel<IdleEquipmentBagView>();

    private static IdleEquipmentCraftView? Forge() => Ui?.GetOpenedPanel<IdleEquipmentCraftView>();

    private static RewardShowEquipmentView? Result() => Ui?.GetOpenedPanel<RewardShowEquipmentView>();

    private static IdleEquipmentDetailView? Detail() => Ui?.GetOpenedPanel<IdleEquipmentDetailView>();

    /// <summary>
    /// Returns the first visible cell whose item passes match, or null if there is none.
    /// </summary>
    private static IdleEquipmentBagItem? CellOf(IdleEquipmentBagScrollView? list, Func<BagItem, bool> match)
    {
        // A closed panel gives a null list, which is treated like an empty one.
        foreach (var info in list?.Cells ?? [])
        {
            // Cells without an item, or whose haveGo is inactive, are passed over before match is
            // called, so match is never given null.
            if (info.obj is { Item: { } item } cell && cell.haveGo is { ActiveSelf: true } && match(item))
                return cell;
        }
        return null;
    }

    /// <summary>
    /// Gives the middle of the element on the screen, or null when there is no RectTransform to
    /// measure.
    /// </summary>
    private static Vector2? Center(Transform? t) => t is RectTransform r ? RectTransformUtility.GetScreenRect(r).Center : null;
}
