/*
 * Plays a first battle through injected taps, waits, assertions and pictures, queued as the steps
 * of one VisualTestScene. Start boots the game, makes the save ready, then has Build make the
 * scene and ScriptRun attach it. Build and its Add... helpers queue steps in call order, while the
 * lambdas run later, when the scene reaches them. That is why the lambdas look panels and state up
 * again through Ui, Fight and Gear instead of capturing them while the steps are queued. Each
 * stretch closes its panels and leaves the stage as the next stretch expects it, so moving a
 * helper call breaks the ones after it. Values that pass from one step to a later one live in
 * captured locals such as hammers, level and picked.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.Testing;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.Battle;
using IdleGarrow.Main;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Samples.Battle;

/// <summary>
/// A new player's first street fight played by real taps on a save made ready for it (level 3, piece "3" bought,
/// 10 hammers, the hero at the hammer's cap): the Fight tab, the enemy panel, the fight won with its hits and HP
/// bars, the first box, one loot with its comparison, a slot's detail, the hammer upgrade to its level-up, an
/// automatic loot, and the tab again back to the shop. With "--game-battle-shots DIR" each stage of it is saved as a picture.
/// A failed step ends the run with exit code 1.
/// </summary>
public sealed class BattleScriptEntry : IGameEntry
{
    /// <summary>The line the script logs when every step passed (CI looks for it).</summary>
    public const string PassedLine = "all battle steps passed";

    public const string ShotsOption = "--game-battle-shots";

    /// <summary>The folder of the golden pictures of the street and the fight, and the option that rewrites them.</summary>
    public const string GoldenOption = "--game-battle-golden", UpdateGoldenOption = "--game-battle-update-golden";

    /// <summary>
    /// Starts the game first and only then works on the save through the architecture, so the steps
    /// meet the prepared state. The script is built last, when the save is in place. A null context
    /// throws before any setting is changed.
    /// </summary>
    public void Start(GameStartContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        // Written before the game is started, so whatever reads the setting during start-up
        // already finds "1".
        GameSetting.SetConfig(DebugInputSystem.SettingKey, "1");
        IdleGarrow.Dev.DeveloperStart.Game().Start(context);
        // the save is made ready for the fight whether or not the option was given
        if (!BattleReadySave.Requested(Keelwork.GameArchitecture.Interface))
            BattleReadySave.Install(Keelwork.GameArchitecture.Interface, gear: true);
        // the hero at the hammer's cap (the upgrade can start) and the automatic-loot button shown
        BattleReadyAuto.Install(Keelwork.GameArchitecture.Interface);
        var input = ScriptRun.TakeInput(context);
        // Null when the option is missing. Updating the pictures then stays off as well, because
        // the flag below needs a golden folder besides the update option or
        // GoldenImage.UpdateRequested.
        var golden = ScriptRun.Option(context.Args, GoldenOption);
        // The quit request is handed over as the done callback, which Build calls from its last
        // step, so this path closes the window only after a run that got through all its steps.
        var script = Build(input, ShotsFolder(context.Args), () => context.QuitRequested = true, ScriptRun.Option(context.Args, "--screenshot"),
            golden, golden is not null && (context.Args.Contains(UpdateGoldenOption) || GoldenImage.UpdateRequested));
        ScriptRun.Attach(context, script, "BattleScript");
    }

    /// <summary>The folder named after "--game-battle-shots", or null.</summary>
    public static string? ShotsFolder(IReadOnlyList<string> args) => ScriptRun.Option(args, ShotsOption);

    private static IArchitecture Arch => GameArchitecture.Interface;

    /// <summary>
    /// Looked up on each use, so a step that runs much later still asks the current architecture
    /// for the system and holds no old reference.
    /// </summary>
    private static BattleSystem Fight => Arch.GetSystem<BattleSystem>();

    /// <summary>
    /// With autoCreate false this is null until the UI system exists. Callers therefore go through
    /// "?.", and a waiting step sees null as "not there yet" and polls again.
    /// </summary>
    private static UISystem? Ui => Arch.GetSystem<UISystem>(autoCreate: false);

    /// <summary>
    /// Queues the whole run and returns the scene before any step has run; the caller attaches it.
    /// Without lastFrame no closing screenshot is queued, and without done the run just ends after
    /// its log line.
    /// </summary>
    public static VisualTestScene Build(ScriptOverlayInput input, string? shots, Action? done = null, string? lastFrame = null, string? golden = null, bool updateGolden = false)
    {
        var scene = new VisualTestScene();
        // Filled by the "count the hammers" step and read by the assertion after the loot. The
        // zero is only a start value and is not compared with anything.
        var hammers = 0;
        var steps = new ScriptSteps(scene, input, "BattleScript", shots) { Golden = golden, UpdateGolden = updateGolden };
        void Shot(string name) => steps.Shot(name);
        void Tap(string what, Func<Vector2?> where) => steps.Tap(what, where);
        // Waits for three things at once: the level has started, the loaded level is the one of
        // the prepared save, and the tab is active and so can be tapped. The limit of 90 seconds
        // covers the whole start-up.
        scene.AddUntilStep("the shop of level 3 is up with the Fight tab", static () => GameSceneController.Of(Keelwork.Architecture.CurrentArchitecture) is { LevelStarted: true }
            && Arch.GetSystem<UserDataSystem>().GetCurrentLevelId() == BattleReadySave.Level && FightTab() is { GameObject.ActiveInHierarchy: true }, TimeSpan.FromSeconds(90));
        scene.AddWaitStep("the loading view closes", TimeSpan.FromSeconds(1.5));
        Tap("the Fight tab", static () => Center(FightTab()?.Transform));
        // The stage type alone is not enough: the battle panel must be open and the street's
        // camera enabled too, as the next steps photograph the street and tap that panel. A
        // missing camera counts as not ready.
        scene.AddUntilStep("the street replaces the shop", static () => GameSceneController.currentStage == StageType.Battle
            && Ui?.GetOpenedPanel<BattleView>() is not null && Fight.GetBattleSceneStaticObjectController()?.currentCamera?.Enabled == true, TimeSpan.FromSeconds(5));
        scene.AddWaitStep("the hero walks, the street scrolls", TimeSpan.FromSeconds(1.5));
        // the street, the enemy panel and the fight: held still (the fighters hidden, the street laid from its first
        // tile), checked and compared with tests/golden/fight; the fight's texts over the fighters (names, HP bars) are
        // checked live first
        steps.StillShot("01-street", ReadySaveRolls);
        Tap("the fight button", static () => Center(Ui?.GetOpenedPanel<BattleView>()?.fightBtn?.Transform));
        scene.AddUntilStep("the enemy panel opens", static () => Ui?.GetOpenedPanel<EnemyInfoView>() is not null, TimeSpan.FromSeconds(3));
        scene.AddWaitStep("the panel settles", TimeSpan.FromSeconds(0.6));
        steps.StillShot("02-enemy", ReadySaveRolls);
        Tap("Fight on the enemy panel", static () => Center(Ui?.GetOpenedPanel<EnemyInfoView>()?.fightBtn?.Transform));
        scene.AddUntilStep("the fight starts", static () => Fight.currentBattleState == BattleState.Fight, TimeSpan.FromSeconds(3));
        // the dimmed Loot answers a tap while the fight runs: it says to wait, the tap is not dropped
        Tap("the dimmed Loot during the fight", static () => Center(Ui?.GetOpenedPanel<BattleView>()?.lootBtn?.Transform));
        // Checks both the reason kept by the view and the open bubble, so a refusal that is
        // recorded but never shown to the player does not pass.
        scene.AddUntilStep("Loot says to wait", static () => Ui?.GetOpenedPanel<BattleView>()?.LastRefusal == BattleTexts.StillEnding
            && Ui?.GetOpenedPanel<CommonDescView>() is not null, TimeSpan.FromSeconds(2));
        // Closed by a direct call and not by a tap, so the bubble is gone before the text check
        // and the picture of the fight.
        scene.AddStep("the bubble closes", static () => Ui?.ClosePanel<CommonDescView>());
        scene.AddWaitStep("the enemy walks in and the hits begin", TimeSpan.FromSeconds(2.6));
        steps.CheckTexts("03-fight-live");
        // The lambda puts both sets of left-out areas together: the values rolled by the save and
        // the band of the fighters. Being a lambda, it measures them on the panel and screen as
        // they are when the picture is due, not while the steps are queued.
        steps.StillShot("03-fight", () => ReadySaveRolls().Concat(Fighters()));
        scene.AddUntilStep("the fight ends", static () => Fight.currentBattleState == BattleState.None, TimeSpan.FromSeconds(90));
        // The counter names the stage to be fought next, so it reads 2 once stage 1 is won. A
        // missing result command gives null, which is not true, and the assertion fails.
        scene.AddAssert("stage 1 was won", static () => Fight.GetCommand<ResultCmd>(BattleCommandType.Result)?.IsVictory == true && Fight.GetCurrentBattleLevelCount() == 2);
        // Either place will do: the saved boxes, or the opening view, which is found by its type
        // name. The box id is a number in the save and text in ResultCmd, so it is turned to text
        // in the invariant culture before the comparison.
        scene.AddAssert("the first box is there (opened, or kept with the saved boxes)", static () =>
            Arch.GetSystem<UserDataSystem>().GetUserData().Boxs?.Any(b => b.BoxTempId.ToString(System.Globalization.CultureInfo.InvariantCulture) == ResultCmd.FirstVictoryBoxId) == true || Ui?.OpenedPanels.Any(p => p.GetType().Name == "OpenBoxView") == true);
        // "&&" binds tighter than "||", so this reads as two cases: the box view is open and has
        // finished revealing, or neither the box view nor the reward view is open. The second case
        // lets the run go on when no box is on screen.
        scene.AddUntilStep("the first box opens", static () => Ui?.GetOpenedPanel<IdleGarrow.Equipment.OpenBoxView>() is { Revealing: false }
            || Ui?.GetOpenedPanel<IdleGarrow.Equipment.OpenBoxView>() is null && Ui?.GetOpenedPanel<IdleGarrow.LevelChange.RewardShowView>() is null, TimeSpan.FromSeconds(5));
        Shot("04a-first-box");
        AddBoxSteps(scene, input, "the first box");
        scene.AddWaitStep("the grave drifts off", TimeSpan.FromSeconds(0.8));
        Shot("04-won");
        // Must come before the tap on Loot, which spends a hammer. With 10 counted here, the
        // assertion after the loot expects 9.
        scene.AddStep("count the hammers", () => hammers = Fight.GetCurrentHammerCount());
        Tap("the loot button", static () => Center(Ui?.GetOpenedPanel<BattleView>()?.lootBtn?.Transform));
        scene.AddUntilStep("the loot starts", static () => Fight.currentBattleState is BattleState.Loot, TimeSpan.FromSeconds(3));
        scene.AddWaitStep("the guard is scrolled in", TimeSpan.FromSeconds(1.4));
        Shot("05-loot");
        // Queued between the start and the end of the loot, since the looted piece is decided on
        // while the loot is still running.
        AddCompareSteps(scene, Tap, Shot, "05b-compare");
        scene.AddUntilStep("the loot ends", static () => Fight.currentBattleState == BattleState.None, TimeSpan.FromSeconds(20));
        scene.AddAssert("one hammer was spent", () => Fight.GetCurrentHammerCount() == hammers - 1);
        scene.AddWaitStep("the broken guard lies", TimeSpan.FromSeconds(0.5));
        Shot("06-looted");
        AddGearSteps(scene, input, Tap, Shot);
        // Opens the box taken from the victory view at the end of the gear steps. After a lost
        // fight no box is open, and this step passes at once.
        AddBoxSteps(scene, input, "the victory box");
        // Comes after the loot above has equipped a piece, because its first tap looks for a slot
        // that holds an item.
        AddGearViewSteps(scene, Tap, Shot);
        Tap("the Fight tab again", static () => Center(FightTab()?.Transform));
        // The mirror of the wait on the way in: the shop stage, no battle panel, and the street's
        // camera switched off. The comparison with false means that a missing camera or controller
        // does not pass, as null is not false.
        scene.AddUntilStep("the shop is back", static () => GameSceneController.currentStage == StageType.Main && Ui?.GetOpenedPanel<BattleView>() is null
            && Fight.GetBattleSceneStaticObjectController()?.currentCamera?.Enabled == false, TimeSpan.FromSeconds(5));
        scene.AddWaitStep("the shop draws", TimeSpan.FromSeconds(0.6));
        Shot("07-shop");
        // the window closes early, so the run's screenshot is taken here
        if (lastFrame is not null)
            scene.AddScreenshotStep("the last frame", lastFrame);
        // Queued last, so it is reached only when the steps before it have passed. The log line
        // and the done callback can therefore both be read as success.
        scene.AddStep("report", () =>
        {
            Log.Info("[BattleScript] " + PassedLine);
            // done: the window closes with the last frame saved
            done?.Invoke();
        });
        return scene;
    }

    /// <summary>The comparison of a looted piece: it opens and fades in, then Equip (and OK when it asks first).</summary>
    private static void AddCompareSteps(VisualTestScene scene, Action<string, Func<Vector2?>> tap, Action<string> shot, string shotName)
    {
        // Waits for Revealed and not just for the open panel, so the picture and the tap meet a
        // fully shown comparison. The limit is long because the guard has to be beaten first.
        scene.AddUntilStep("the comparison shows the new piece", static () => Ui?.GetOpenedPanel<GearCompareView>() is { Revealed: true }, TimeSpan.FromSeconds(20));
        shot(shotName);
        tap("Equip", static () => Center(Ui?.GetOpenedPanel<GearCompareView>()?.equipBtn?.Transform));
        // A fixed wait, as there is no state to poll for: the question comes only for some pieces.
        scene.AddWaitStep("a weaker piece asks first", TimeSpan.FromSeconds(0.4));
        // Presses the button directly, through "?.", so that the step does nothing when no
        // question was asked. A tap would need a target on the screen.
        scene.AddStep("OK if asked", static () => Ui?.GetOpenedPanel<ToggleConfirmView>()?.okBtn?.Press());
    }

    /// <summary>
    /// The gear views after the first loot: a slot's detail, the hammer upgrade run to its level-up (the hero starts
    /// at the hammer's cap), and an automatic loot of single hammers that stops at the first piece of rarity 2 or
    /// more or with Stun.
    /// </summary>
    private static void AddGearViewSteps(VisualTestScene scene, Action<string, Func<Vector2?>> tap, Action<string> shot)
    {
        // Takes the first slot that holds an item, in list order. With all slots empty there is no
        // position to tap.
        tap("an equipped slot", static () => Center(Ui?.GetOpenedPanel<BattleView>()?.normalGearItemList.FirstOrDefault(s => s.Item is not null)?.clickBtn?.Transform));
        scene.AddUntilStep("the gear detail opens", static () => Ui?.GetOpenedPanel<GearDetailView>() is not null, TimeSpan.FromSeconds(3));
        scene.AddWaitStep("the detail settles", TimeSpan.FromSeconds(0.5));
        shot("20-gear-detail");
        tap("close the detail", static () => Center(Ui?.GetOpenedPanel<GearDetailView>()?.closeBtn?.Transform));
        scene.AddUntilStep("the detail closes", static () => Ui?.GetOpenedPanel<GearDetailView>() is null, TimeSpan.FromSeconds(3));

        tap("the hammer button", static () => Center(Ui?.GetOpenedPanel<BattleView>()?.hammerUpgradeBtn?.Transform));
        // UpgradeState is 2 while the upgrade can be started and 1 while it runs, as the two waits
        // here show. It is 2 at this point only because the save put the hero at the hammer's cap.
        scene.AddUntilStep("the hammer upgrade opens ready", static () => Ui?.GetOpenedPanel<HammerUpgradeView>() is { UpgradeState: 2 }, TimeSpan.FromSeconds(3));
        scene.AddWaitStep("the odds show", TimeSpan.FromSeconds(0.5));
        shot("21-hammer");
        tap("Upgrade", static () => Center(Ui?.GetOpenedPanel<HammerUpgradeView>()?.upgradeBtn?.Transform));
        scene.AddUntilStep("the upgrade runs", static () => Ui?.GetOpenedPanel<HammerUpgradeView>() is { UpgradeState: 1 }, TimeSpan.FromSeconds(3));
        scene.AddWaitStep("the countdown ticks", TimeSpan.FromSeconds(1.2));
        shot("22-hammer-countdown");
        tap("finish with diamonds", static () => Center(Ui?.GetOpenedPanel<HammerUpgradeView>()?.diamondBtn?.Transform));
        // Expects exactly level 2, so these steps suit a save whose hammer starts one level below.
        // The level-up view is part of the condition because the next steps photograph and close
        // it.
        scene.AddUntilStep("the hammer levels up", static () => Fight.GetCurrentHammerLevel() == 2 && Ui?.GetOpenedPanel<StreetFightLevelUpView>() is not null, TimeSpan.FromSeconds(3));
        scene.AddWaitStep("the level-up shows", TimeSpan.FromSeconds(0.8));
        shot("23-hammer-levelup");
        tap("OK on the level-up", static () => Center(Ui?.GetOpenedPanel<StreetFightLevelUpView>()?.okBtn?.Transform));
        scene.AddUntilStep("the level-up closes", static () => Ui?.GetOpenedPanel<StreetFightLevelUpView>() is null, TimeSpan.FromSeconds(3));
        // hammer level 2 puts the first instant hammer pack on offer, in the store's widget under the panel
        scene.AddUntilStep("the hammer pack shows under the panel", static () => Ui?.GetOpenedPanel<HammerUpgradeView>()?.shopPackHammerLevelItem is { ActiveInHierarchy: true }, TimeSpan.FromSeconds(3));
        shot("23b-hammer-pack");
        tap("To the store", static () => Center(Ui?.GetOpenedPanel<HammerUpgradeView>()?.shopPackHammerLevelItem?.GetComponentInChildren<IdleGarrow.Store.ShopPackHammerLevelItemExtend>()?.toShopBtn?.Transform));
        // The row key is compared as well, so a panel opened for another pack does not pass. A
        // null anywhere along Info.Row counts as no match, and the step keeps polling.
        scene.AddUntilStep("the hammer pack's panel opens", static () => Ui?.GetOpenedPanel<IdleGarrow.Store.PackHammerLevelDetailView>() is { Info.Row.key: "29" }, TimeSpan.FromSeconds(3));
        scene.AddWaitStep("the pack panel settles", TimeSpan.FromSeconds(0.6));
        shot("23c-hammer-pack-panel");
        tap("close the pack panel", static () => Center(Ui?.GetOpenedPanel<IdleGarrow.Store.PackHammerLevelDetailView>()?.closeButton?.Transform));
        scene.AddUntilStep("the pack panel closes", static () => Ui?.GetOpenedPanel<IdleGarrow.Store.PackHammerLevelDetailView>() is null, TimeSpan.FromSeconds(3));
        tap("close the hammer upgrade", static () => Center(Ui?.GetOpenedPanel<HammerUpgradeView>()?.closeBtn?.Transform));
        scene.AddUntilStep("the hammer upgrade closes", static () => Ui?.GetOpenedPanel<HammerUpgradeView>() is null, TimeSpan.FromSeconds(3));

        tap("the auto-loot button", static () => Center(Ui?.GetOpenedPanel<BattleView>()?.autoLootBtn?.Transform));
        scene.AddUntilStep("the auto-loot settings open", static () => Ui?.GetOpenedPanel<AutoLootView>() is not null, TimeSpan.FromSeconds(3));
        tap("the count list", static () => Center(Ui?.GetOpenedPanel<AutoLootView>()?.autoLootCountDropdown?.dropdownButton?.Transform));
        scene.AddWaitStep("the counts open", TimeSpan.FromSeconds(0.4));
        shot("24-autoloot-counts");
        // Picks the first entry marked Banned, so the tap lands on a count that is shown but
        // cannot be chosen yet. The start of the run further down does not depend on it.
        tap("a locked count", static () => Center(Ui?.GetOpenedPanel<AutoLootView>()?.autoLootCountDropdown?.scrollView?.GetComponentsInChildren<AutoLootCountDropdownItem>().FirstOrDefault(c => c.Banned)?.Transform));
        tap("the quality list", static () => Center(Ui?.GetOpenedPanel<AutoLootView>()?.lootQualityDropdown?.dropdownButton?.Transform));
        scene.AddWaitStep("the qualities open", TimeSpan.FromSeconds(0.4));
        // Matches on the quality value and not on the place in the list, and skips entries whose
        // click is banned, so a different order of the list does no harm.
        tap("rarity 2", static () => Center(Ui?.GetOpenedPanel<AutoLootView>()?.lootQualityDropdown?.scrollView?.GetComponentsInChildren<LootQualityDropdownItem>().FirstOrDefault(c => !c.banClick && c.GetQuality() == 2)?.Transform));
        // The list begins at FirstProperty, so the enum value is shifted down by it to give the
        // index: a property three above FirstProperty sits at index 3. The order of the items must
        // follow the order of the enum.
        tap("Stun", static () => Center(Ui?.GetOpenedPanel<AutoLootView>()?.propertySelectItemList[(int)CharacterProperty.Stun - AutoLootView.FirstProperty].Transform));
        scene.AddWaitStep("the choices show", TimeSpan.FromSeconds(0.3));
        shot("25-autoloot");
        // Asks the battle system and not the view, so it proves that the two taps reached the
        // settings the automatic loot works with.
        scene.AddAssert("rarity 2 and Stun are chosen", static () => Fight.GetCurrentLootQuality() == 2 && Fight.CheckHavePropertyCompare(CharacterProperty.Stun));
        tap("Start", static () => Center(Ui?.GetOpenedPanel<AutoLootView>()?.startAutoLootBtn?.Transform));
        scene.AddUntilStep("the automatic loot runs", static () => Fight.currentBattleState == BattleState.AutoLoot, TimeSpan.FromSeconds(5));
        // The run can stop in two ways: a piece passes the filter and its comparison is fully
        // shown, or the state falls back to None with no piece kept. The steps below cope with
        // both.
        scene.AddUntilStep("guards fall until a piece passes (or the hammers run out)", static () =>
            Ui?.GetOpenedPanel<GearCompareView>() is { Revealed: true } || Fight.currentBattleState == BattleState.None, TimeSpan.FromSeconds(60));
        shot("26-autoloot-stop");
        // Does nothing when the run ended without a kept piece. Otherwise the state is changed
        // before the piece is equipped, so the decision is already taken as that of a plain loot
        // and starts no further round.
        scene.AddStep("take the kept piece and end the run", static () =>
        {
            if (Ui?.GetOpenedPanel<GearCompareView>() is not { } view)
                return;
            // as the HUD's stop button: the run ends after this decision
            Fight.currentBattleState = BattleState.Loot;
            // A static flag that is not set back here, so it covers this equip and those of the
            // next step, which then need no answer to a confirmation.
            ToggleConfirmView.noShowGearToggleView = true;
            view.OnEquip();
        });
        // The condition does work of its own: each poll equips the piece if one is fully shown,
        // then passes if no comparison is left open. With two more pieces it equips one, sees the
        // next, and equips that on a later poll.
        scene.AddUntilStep("more kept pieces of the batch are taken", static () =>
        {
            if (Ui?.GetOpenedPanel<GearCompareView>() is { Revealed: true } view)
                view.OnEquip();
            return Ui?.GetOpenedPanel<GearCompareView>() is null;
        }, TimeSpan.FromSeconds(10));
        // Looks at the state and the comparison together, because the tab is tapped next and the
        // stage must have nothing left to decide by then.
        scene.AddUntilStep("the stage is idle", static () => Fight.currentBattleState == BattleState.None && Ui?.GetOpenedPanel<GearCompareView>() is null, TimeSpan.FromSeconds(30));
    }

    private static BattleGearSystem Gear => Arch.GetSystem<BattleGearSystem>();

    /// <summary>
    /// Short form for the lookups below. Null stands both for a closed panel and for a UI system
    /// that does not exist yet.
    /// </summary>
    private static T? Open<T>() where T : AbstractBasePanel => Ui?.GetOpenedPanel<T>();

    /// <summary>
    /// Gives the screen centre of the first cell that is active and matches, or null for no list,
    /// no match or a cell without a rectangle. The active check comes first, so match is not asked
    /// about hidden cells, which could not be tapped anyway.
    /// </summary>
    private static Vector2? CellOf<TCell>(IEnumerable<TCell>? cells, Func<TCell, bool> match) where TCell : Component =>
        cells?.FirstOrDefault(c => c.GameObject.ActiveInHierarchy && match(c)) is { } cell ? Center(cell.Transform) : null;

    /// <summary>
    /// The pet, the vehicle and the supplies by real taps: the HUD's slots, the pet panel (feed 300, three chests
    /// bought, a fusion, another pet into battle), the vehicle panel (a vehicle bought, a level-up), the supply panel
    /// (four slots filled, a 10-draw, upgrade-all), then a fight in which the pet attacks.
    /// </summary>
    private static void AddGearSteps(VisualTestScene scene, ScriptOverlayInput input, Action<string, Func<Vector2?>> tap, Action<string> shot)
    {
        // Used twice, first for the pet's level and later for the vehicle's. This works because
        // the steps run in order and each value is read before the next one is noted.
        var level = 0;
        var power = 0f;
        // The unique id of the pet to fuse, set by a later step; 0 means that no suitable pet was
        // found.
        long target = 0;
        scene.AddAssert("the pet and the vehicle stand beside the hero", static () =>
            (Fight.Presentation as BattleStagePresentation)?.Actor is { } a && a.GetPetController() is not null && a.GetVehiclesController() is not null);
        shot("08-gear-hud");
        tap("the pet slot", static () => Center(Open<BattleView>()?.petSlot?.Transform));
        scene.AddUntilStep("the pet panel opens", static () => Open<PetView>() is not null, TimeSpan.FromSeconds(3));
        scene.AddWaitStep("the panel settles", TimeSpan.FromSeconds(0.5));
        // Noted before the feeding, for the pet selected in the panel. A pet that cannot be found
        // counts as level 0.
        scene.AddStep("note the level", () => level = Gear.GetPetItemByUniqueId(PetView.currentSelectUid)?.level ?? 0);
        tap("feed 300", static () => Center(Open<PetView>()?.feed300Btn?.Transform));
        scene.AddWaitStep("the feed", TimeSpan.FromSeconds(0.3));
        shot("09-pet-fed");
        // Any rise is enough, since one feed of 300 may carry the pet over more than one level.
        // The vehicle further down is held to exactly one.
        scene.AddAssert("the level rose", () => (Gear.GetPetItemByUniqueId(PetView.currentSelectUid)?.level ?? 0) > level);
        // five chests: with six pets in two rarities, one rarity holds three, so a fusion is always possible
        for (var i = 0; i < 5; i++)
        {
            tap("summon", static () => Center(Open<PetView>()?.petSummonBtn?.Transform));
            scene.AddUntilStep("the chest shop opens", static () => Open<PetChestView>() is not null, TimeSpan.FromSeconds(3));
            scene.AddWaitStep("the shop settles", TimeSpan.FromSeconds(0.3));
            tap("buy chest 10001", static () => Center(Open<PetChestView>()?.petChestList.FirstOrDefault(c => c.chestId == "10001")?.buyBtn?.Transform));
            scene.AddWaitStep("the draw", TimeSpan.FromSeconds(0.3));
            // Decided while the steps are queued and not while they run: the loop lays down five
            // full rounds of buying, and only the first gets the picture.
            if (i == 0)
                shot("10-pet-chests");
            // the bought chest opens with its pet: Next closes it
            AddBoxSteps(scene, input, "the pet chest");
            tap("close the chest shop", static () => Center(Open<PetChestView>()?.closeBtn?.Transform));
            scene.AddUntilStep("the chest shop closes", static () => Open<PetChestView>() is null, TimeSpan.FromSeconds(3));
        }
        // One pet from the ready save and one from each of the five chests make six. The panel's
        // own list is counted too, so a view that was not refreshed after the draws fails here.
        scene.AddAssert("six pets are owned", static () => Gear.GetPetDic().Count == 6 && Open<PetView>()?.Pets.Count == 6);
        // the fusion target: a pet with two candidates of its rarity
        scene.AddStep("pick a fusion target", () => target = Gear.GetPetDic().Values.FirstOrDefault(p =>
            PetRules.Candidates(Gear.GetPetDic().Values, p, Gear.GetCurrentPetUniqueId()).Count >= 2)?.unitData.UniqueId ?? 0);
        // The cell is searched for only while the target is not the selected pet. If it is
        // selected already, or its cell is not active, the lookup gives null and the tap goes to
        // the pet's name instead, so the step has a place to tap in each case.
        tap("the target's cell", () => CellOf(Open<PetView>()?.bag?.Cells?.Select(c => c.obj).OfType<PetItemBase>(), c => c.Pet?.unitData.UniqueId == target && PetView.currentSelectUid != target) ?? Center(Open<PetView>()?.petNameTxt?.Transform));
        scene.AddWaitStep("selected", TimeSpan.FromSeconds(0.3));
        tap("fuse", static () => Center(Open<PetView>()?.petFuseBtn?.Transform));
        scene.AddUntilStep("the fusion panel opens", static () => Open<PetFuseView>() is not null, TimeSpan.FromSeconds(3));
        scene.AddWaitStep("the panel settles", TimeSpan.FromSeconds(0.4));
        for (var k = 0; k < 2; k++)
        {
            // Leaves out the two pets already picked as material. The search runs at the time of
            // the tap, so the second round sees the first pick and takes another cell; the short
            // wait between the rounds gives that pick time to be recorded.
            tap("a material", static () => CellOf(Open<PetFuseView>()?.bag?.Cells?.Select(c => c.obj).OfType<PetItemBase>(),
                c => c.Pet is { } p && p.unitData.UniqueId != PetFuseView.currentSelectUid1 && p.unitData.UniqueId != PetFuseView.currentSelectUid2));
            scene.AddWaitStep("picked", TimeSpan.FromSeconds(0.2));
        }
        shot("11-pet-fuse");
        tap("fuse the two", static () => Center(Open<PetFuseView>()?.fuseBtn?.Transform));
        scene.AddUntilStep("the fusion panel closes", static () => Open<PetFuseView>() is null, TimeSpan.FromSeconds(3));
        // Six pets less the two materials leave four; the target itself is kept.
        scene.AddAssert("two pets were used up", static () => Gear.GetPetDic().Count == 4);
        // Noted after the fusion, so that only the change of pet can explain the difference
        // checked below.
        scene.AddStep("note the power", () => power = Fight.GetActorPropertyInfo()!.GetPower());
        tap("another pet's cell", static () => CellOf(Open<PetView>()?.bag?.Cells?.Select(c => c.obj).OfType<PetItemBase>(),
            c => c.Pet is { } p && p.unitData.UniqueId != Gear.GetCurrentPetUniqueId()));
        scene.AddWaitStep("selected", TimeSpan.FromSeconds(0.3));
        tap("take it into battle", static () => Center(Open<PetView>()?.equipBtn?.Transform));
        scene.AddWaitStep("the swap", TimeSpan.FromSeconds(0.3));
        shot("12-pet-equipped");
        // Only a difference is asked for, as the pet taken at random from the bag may be weaker or
        // stronger than the one before.
        scene.AddAssert("the power moved", () => Fight.GetActorPropertyInfo()!.GetPower() != power);
        tap("close the pet panel", static () => Center(Open<PetView>()?.closeBtn?.Transform));
        scene.AddUntilStep("the pet panel closes", static () => Open<PetView>() is null, TimeSpan.FromSeconds(3));

        tap("the vehicle slot", static () => Center(Open<BattleView>()?.vehiclesSlot?.Transform));
        scene.AddUntilStep("the vehicle panel opens", static () => Open<VehiclesView>() is not null, TimeSpan.FromSeconds(3));
        scene.AddWaitStep("the panel settles", TimeSpan.FromSeconds(0.4));
        tap("a locked vehicle", static () => CellOf(Open<VehiclesView>()?.list?.Cells?.Select(c => c.obj).OfType<VehiclesBagItem>(), c => !c.IsUnlock));
        scene.AddUntilStep("the vehicle detail opens", static () => Open<VehiclesInfoView>() is not null, TimeSpan.FromSeconds(3));
        scene.AddWaitStep("the panel settles", TimeSpan.FromSeconds(0.3));
        shot("13-vehicle-detail");
        tap("buy", static () => Center(Open<VehiclesInfoView>()?.buyBtn?.Transform));
        // Buying closes the detail and puts the new vehicle to use at once. The check for this is
        // that the current id is no longer the granted one, so the hero must come here with the
        // granted vehicle.
        scene.AddUntilStep("bought and in use", static () => Open<VehiclesInfoView>() is null && Gear.GetCurrentVehiclesId() != BattleGearSystem.GrantedVehicleId, TimeSpan.FromSeconds(3));
        // Read after the purchase, since the current vehicle is now the bought one and the level
        // of the old one would be the wrong base.
        scene.AddStep("note the level", () => level = Gear.GetCurrentBattleVehiclesItem()!.level);
        scene.AddWaitStep("the panel settles", TimeSpan.FromSeconds(0.4));
        tap("upgrade", static () => Center(Open<VehiclesView>()?.upgradeBtn?.Transform));
        scene.AddWaitStep("the upgrade", TimeSpan.FromSeconds(0.3));
        shot("14-vehicles");
        // One tap buys exactly one level: from level 1 this expects 2.
        scene.AddAssert("the vehicle rose a level", () => Gear.GetCurrentBattleVehiclesItem()!.level == level + 1);
        tap("close the vehicle panel", static () => Center(Open<VehiclesView>()?.closeBtn?.Transform));
        scene.AddUntilStep("the vehicle panel closes", static () => Open<VehiclesView>() is null, TimeSpan.FromSeconds(3));

        tap("a supply slot", static () => Center(Open<BattleView>()?.supplySlots.FirstOrDefault()?.Transform));
        scene.AddUntilStep("the supply panel opens", static () => Open<SupplyView>() is not null, TimeSpan.FromSeconds(3));
        scene.AddWaitStep("the panel settles", TimeSpan.FromSeconds(0.4));
        tap("the chest", static () => Center(Open<SupplyView>()?.moreBtn?.Transform));
        scene.AddUntilStep("the chest opens", static () => Open<SupplyChestOpenView>() is not null, TimeSpan.FromSeconds(3));
        scene.AddWaitStep("the panel settles", TimeSpan.FromSeconds(0.3));
        tap("draw 10", static () => Center(Open<SupplyChestOpenView>()?.draw_10_Btn?.Transform));
        scene.AddWaitStep("the draw", TimeSpan.FromSeconds(0.5));
        shot("15-supply-chest");
        // the draw shows what it gave over the chest: taken with its button
        tap("Get on the supplies got", static () => Center(Open<GetSupplyShowView>()?.getButton?.Transform));
        scene.AddUntilStep("the supplies got close", static () => Open<GetSupplyShowView>() is null, TimeSpan.FromSeconds(3));
        tap("close the chest", static () => Center(Open<SupplyChestOpenView>()?.closeBtn?.Transform));
        scene.AddUntilStep("the chest closes", static () => Open<SupplyChestOpenView>() is null, TimeSpan.FromSeconds(3));
        // the draw's luck decides how many kinds are owned: once every owned kind is worn there is nothing left to pick
        var picked = false;
        for (var k = 0; k < 3; k++)
        {
            // Written out by hand instead of using tap, because there may be nothing to tap. A
            // cell counts when its supply is owned, not worn and not the one selected now. The
            // result is kept in picked, so the equip step of the same round knows whether to act.
            scene.AddStep("tap an owned supply not equipped, if one is left", () =>
            {
                var cell = CellOf(Open<SupplyView>()?.list?.Cells?.Select(c => c.obj).OfType<SupplyBagItem>(),
                    c => Gear.GetOwnSupplyUnitById(c.Id) is not null && !Gear.CheckEquipSupply(c.Id) && c.Id != SupplyView.currentSelectId);
                picked = cell is not null;
                if (cell is { } p)
                    input.PressAt(p);
                else
                    Log.Info("[BattleScript] every owned supply is worn");
            });
            // Press and release are steps of their own, so the input stays down between them and
            // is seen as a tap. The release is queued whether or not there was a press.
            scene.AddStep("release the supply", input.Release);
            scene.AddWaitStep("selected", TimeSpan.FromSeconds(0.2));
            // Reads picked when it runs, after this round's search has set it. Without a pick the
            // button is left alone, so the supply selected before is not acted on again.
            scene.AddStep("tap equip", () =>
            {
                if (picked && Center(Open<SupplyView>()?.equipBtn?.Transform) is { } p)
                    input.PressAt(p);
            });
            scene.AddStep("release equip", input.Release);
            scene.AddWaitStep("equipped", TimeSpan.FromSeconds(0.2));
        }
        // An empty index of -1 means that no slot is free. With fewer than four kinds owned, for
        // example three, a slot must stay empty, and the assertion accepts that.
        scene.AddAssert("the slots are filled", static () => Gear.GetEmptySupplyIndex() == -1 || Gear.GetOwnSupplyDic().Count < 4);
        tap("upgrade all", static () => Center(Open<SupplyView>()?.allUpgradeBtn?.Transform));
        scene.AddUntilStep("the result shows", static () => Open<AllUpgradeSupplyShowView>() is not null, TimeSpan.FromSeconds(3));
        scene.AddWaitStep("the panel settles", TimeSpan.FromSeconds(0.4));
        shot("16-supply-upgraded");
        tap("continue", static () => Center(Open<AllUpgradeSupplyShowView>()?.continueBtn?.Transform));
        scene.AddUntilStep("the result closes", static () => Open<AllUpgradeSupplyShowView>() is null, TimeSpan.FromSeconds(3));
        shot("17-supplies");
        tap("close the supply panel", static () => Center(Open<SupplyView>()?.closeBtn?.Transform));
        scene.AddUntilStep("the supply panel closes", static () => Open<SupplyView>() is null, TimeSpan.FromSeconds(3));

        // the next fight, with the pet's attacks
        var petHops = 0;
        tap("the fight button", static () => Center(Open<BattleView>()?.fightBtn?.Transform));
        scene.AddUntilStep("the enemy panel opens", static () => Open<EnemyInfoView>() is not null, TimeSpan.FromSeconds(3));
        scene.AddWaitStep("the panel settles", TimeSpan.FromSeconds(0.5));
        tap("Fight on the enemy panel", static () => Center(Open<EnemyInfoView>()?.fightBtn?.Transform));
        scene.AddUntilStep("the fight starts", static () => Fight.currentBattleState == BattleState.Fight, TimeSpan.FromSeconds(3));
        // Passes at the pet's first attack, when the count goes from 0 to 1, or when the fight is
        // over before that. The second case keeps a short fight from running into the time limit.
        scene.AddUntilStep("the pet attacks", () => ((Fight.Presentation as BattleStagePresentation)?.Actor?.GetPetController()?.AttackCount ?? 0) > petHops
            || Fight.currentBattleState == BattleState.None, TimeSpan.FromSeconds(90));
        scene.AddWaitStep("the hop", TimeSpan.FromSeconds(0.15));
        shot("18-pet-attacks");
        scene.AddUntilStep("the fight ends", static () => Fight.currentBattleState == BattleState.None, TimeSpan.FromSeconds(120));
        scene.AddWaitStep("the stage settles", TimeSpan.FromSeconds(1.2));
        // A lost fight opens no victory view, so a result that says so passes as well. A missing
        // result is null and not false, and then the wait goes on.
        scene.AddUntilStep("the victory view opens (after a won fight)", static () => Open<BattleVictoryView>() is not null
            || Fight.GetCommand<ResultCmd>(BattleCommandType.Result)?.IsVictory == false, TimeSpan.FromSeconds(5));
        scene.AddWaitStep("the victory view settles", TimeSpan.FromSeconds(0.5));
        shot("18b-victory");
        // If the victory view is not open, as after a lost fight, the tap goes to the power text
        // of the HUD, which gives the step a target. The wait after it then passes at once.
        tap("open the victory box", static () => Center(Open<BattleVictoryView>()?.getBtn?.Transform) ?? Center(Open<BattleView>()?.powerTxt?.Transform));
        scene.AddUntilStep("the victory view closes", static () => Open<BattleVictoryView>() is null, TimeSpan.FromSeconds(5));
        scene.AddWaitStep("the stage settles", TimeSpan.FromSeconds(0.6));
    }

    // a won box opens in its chest: Next on each item once it is revealed, then the reward panel's get (nothing when
    // no box is open)
    private static void AddBoxSteps(VisualTestScene scene, ScriptOverlayInput input, string what)
    {
        // Carried over from one poll to the next: true means that the input is still held down
        // from the poll before.
        var pressed = false;
        // Works as a small state machine on each poll. The first poll presses Next, the second
        // releases it, the third looks at the panels again, and so on through the items. It ends
        // only when neither panel is open, and the 30 seconds cover the whole chest.
        scene.AddUntilStep(what + ": Next through the chest, then get", () =>
        {
            // The release comes before any look at the panels and uses up the poll, so the step
            // cannot end with the input still down, even if the press closed the last panel.
            if (pressed)
            {
                input.Release();
                pressed = false;
                return false;
            }
            Vector2? at = null;
            // The box view is asked before the reward view, so it wins if both are open. While an
            // item is being revealed or the view is closing, the position stays null: nothing is
            // pressed, and the next poll looks again.
            if (Ui?.GetOpenedPanel<IdleGarrow.Equipment.OpenBoxView>() is { } box)
                at = box.Revealing || box.IsClosing ? null : Center(box.nextButton?.Transform);
            else if (Ui?.GetOpenedPanel<IdleGarrow.LevelChange.RewardShowView>() is { } reward)
                at = reward.IsClosing ? null : Center(reward.getButton?.Transform);
            else
                return true;
            if (at is { } p)
            {
                Log.Info("[BattleScript] " + what + ": tap at " + p);
                input.PressAt(p);
                pressed = true;
            }
            return false;
        }, TimeSpan.FromSeconds(30));
    }

    // what the ready save rolled (its pet and supplies, with their entries): the power, the property values and the
    // pet, vehicle and supply slots differ from run to run and are left out of the comparison
    private static IEnumerable<Rect> ReadySaveRolls()
    {
        // With no battle panel open nothing is left out, and the comparison covers the whole
        // picture.
        if (Ui?.GetOpenedPanel<BattleView>() is not { } hud)
            yield break;
        // Entries may be null, as the HUD's parts are read with "?."; the type test in the loop
        // drops those.
        Transform?[] parts = [hud.powerTxt?.Transform, hud.petSlot?.Transform, hud.vehiclesSlot?.Transform,
            .. hud.supplySlots.Select(s => s.Transform), .. hud.propertyList.Select(p => p.valueTxt?.Transform)];
        foreach (var part in parts)
        {
            // Hidden parts are skipped: they draw nothing, so their rectangles would only take
            // areas out of the comparison for no reason.
            if (part is RectTransform r && part.GameObject.ActiveInHierarchy)
                yield return RectTransformUtility.GetScreenRect(r);
        }
    }

    // the fight under way: the enemy walks in and lunges, and the HP bars fall, each at the run's own pace; the
    // fighters' band of the street (from the hero's bar to the street's right edge) is left out
    private static IEnumerable<Rect> Fighters()
    {
        // The band is given in shares of the screen, so it fits each window size. On a screen of
        // 1000 by 2000 it runs from x 180 to 1000 and from y 200 to 640. The shares 0.18 and 0.82
        // add up to 1, which takes it right to the edge; change them together.
        var screen = EngineRuntime.Current.Rendering;
        float w = screen.ScreenWidth, h = screen.ScreenHeight;
        yield return new Rect(w * 0.18f, h * 0.1f, w * 0.82f, h * 0.22f);
    }

    /// <summary>
    /// The same toggle leads into the battle and back to the shop, so both taps on the tab use this
    /// lookup. It is null until the top panel is open.
    /// </summary>
    private static Toggle? FightTab() => Ui?.GetOpenedPanel<MainTopView>()?.battleButton;

    /// <summary>
    /// Turns a UI element into the point to tap on the screen. Null, or a transform that is not a
    /// RectTransform, gives null, which lets callers chain lookups with "?." and add a fallback
    /// with "??".
    /// </summary>
    private static Vector2? Center(Transform? t) => t is RectTransform r ? RectTransformUtility.GetScreenRect(r).Center : null;
}
