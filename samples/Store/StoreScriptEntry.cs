/*
 * Drives the shop through a list of steps on a visual test scene: Start boots the game, makes sure
 * of the save, takes over the input and attaches the scene that Build returns. Build only queues
 * steps, so their lambdas look up panels afresh through the small helpers at the end, at the
 * moment a step runs. Those helpers give null while a panel is missing, which a waiting step reads
 * as "not yet". The steps form one chain, each starting from the screen the one before it left, so
 * moving or dropping one affects what follows. The captured diamonds and coin carry a count from
 * one step to a later check.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.Testing;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.Battle;
using IdleGarrow.LevelChange;
using IdleGarrow.Main;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.Store;
using IdleGarrow.UI;
using Keelwork;
using VARNIX;

namespace Garrow.Samples.Store;

/// <summary>
/// The store by real taps on a level-3 save (the street fight's ready save: the store is open from level 2, and the
/// fight's free hammers show): the Shop tab with its box page, the resources and the packs tabs, the free diamonds
/// into the reward panel, the "diamond1" product bought through the test store into the reward panel (+60 diamonds),
/// then the scene's coin offer (developer key O's readiness): its main-screen button, the coin panel, the test advert
/// with its countdown, Skip once it may be skipped, and the coins paid. With "--game-store-shots DIR" each step is
/// saved as a picture. A failed step ends the run with exit code 1.
/// </summary>
public sealed class StoreScriptEntry : IGameEntry
{
    /// <summary>The line the script logs when every step passed (CI looks for it).</summary>
    public const string PassedLine = "all store steps passed";

    public const string ShotsOption = "--game-store-shots";

    /// <summary>The folder of the golden pictures of the store's panels, and the option that rewrites them.</summary>
    public const string GoldenOption = "--game-store-golden", UpdateGoldenOption = "--game-store-update-golden";

    /// <summary>The product the script buys through the test store, and the diamonds it pays.</summary>
    public const string Product = "diamond1";
    /// <summary>
    /// The check after the purchase compares for equality, so this has to be the exact sum the
    /// product pays: 200 diamonds before must be 260 after.
    /// </summary>
    public const long ProductDiamonds = 60;

    /// <summary>
    /// The order matters: the game starts first, the save is put in next, and the script is
    /// attached last, since its first step waits for the level of that save.
    /// </summary>
    public void Start(GameStartContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        IdleGarrow.Dev.DeveloperStart.Game().Start(context);
        // level 3 with the street fight open, whether or not the option was given
        if (!BattleReadySave.Requested(GameArchitecture.Interface))
            BattleReadySave.Install(GameArchitecture.Interface);
        // One overlay input serves the whole run: it is handed to Build, and the taps go through
        // it.
        var input = ScriptRun.TakeInput(context);
        var golden = ScriptRun.Option(context.Args, GoldenOption);
        // Golden pictures are rewritten only when a golden folder was given; the update option or
        // GoldenImage.UpdateRequested alone leaves the flag false. The done callback just raises
        // QuitRequested and leaves the stopping to the host.
        var script = Build(input, ScriptRun.Option(context.Args, ShotsOption), () => context.QuitRequested = true, ScriptRun.Option(context.Args, "--screenshot"),
            golden, golden is not null && (context.Args.Contains(UpdateGoldenOption) || GoldenImage.UpdateRequested));
        ScriptRun.Attach(context, script, "StoreScript");
    }

    private static IArchitecture Arch => GameArchitecture.Interface;

    /// <summary>
    /// Asks with autoCreate off, so a step polling early in the start gets null instead of bringing
    /// the UI system into being.
    /// </summary>
    private static UISystem? Ui => Arch.GetSystem<UISystem>(autoCreate: false);

    /// <summary>
    /// Used as non-null, unlike Ui; the first waiting step therefore reaches it only after its
    /// LevelStarted test has passed.
    /// </summary>
    private static UserDataSystem User => Arch.GetSystem<UserDataSystem>();

    /// <summary>
    /// Null means either that there is no UI system yet or that the panel is not open. Waits for a
    /// panel to close rely on an earlier step having seen the UI up.
    /// </summary>
    private static T? Open<T>() where T : AbstractBasePanel => Ui?.GetOpenedPanel<T>();

    /// <summary>
    /// The first weapon pack cell that is active in the hierarchy, so hidden cells are passed over.
    /// The page number doubles as the index into toggles, so the two must keep the same order. A
    /// closed store or a page of another type gives null.
    /// </summary>
    private static ShopPackGearItem? GearCell() =>
        (Open<ShopView>()?.toggles[(int)GiftPackPage.Page]?.page as GiftPackPage)?.kindItems.OfType<ShopPackGearItem>().FirstOrDefault(k => k.GameObject.ActiveInHierarchy);

    /// <summary>
    /// Returns the scene with its steps queued but not run. Only the scene and the input are needed
    /// to play it; the picture folders, the closing screenshot and the done callback are optional.
    /// </summary>
    public static VisualTestScene Build(ScriptOverlayInput input, string? shots, Action? done = null, string? lastFrame = null, string? golden = null, bool updateGolden = false)
    {
        var scene = new VisualTestScene();
        // Written when a counting step runs, not while Build runs, and shared with the later
        // checks by capture; the lambdas that use these two therefore cannot be static. The
        // diamonds are counted twice, so the free ones do not enter the purchase's sum.
        long diamonds = 0;
        double coin = 0;
        var steps = new ScriptSteps(scene, input, "StoreScript", shots) { Golden = golden, UpdateGolden = updateGolden };
        // The panel is passed as a function because it does not exist yet while the steps are
        // being queued; Tap takes its point as a function for the same reason.
        void GoldenShot(string name, Func<RectTransform?> panel) => steps.GoldenShot(name, panel);
        void Shot(string name) => steps.Shot(name);
        void CheckedShot(string name) => steps.CheckedShot(name);
        void Tap(string what, Func<Vector2?> where) => steps.Tap(what, where);
        // A waiting step passes as soon as its condition holds, which can be while the panel is
        // still moving; this pause comes before the next picture or tap.
        void Settle(string what) => scene.AddWaitStep(what, TimeSpan.FromSeconds(0.6));
        // Shared by the free diamonds and the purchase. It expects a reward to have just been
        // triggered, and returns the script to the store with the reward panel closed, so the next
        // tap is not caught by that panel.
        void TakeReward(string shot)
        {
            scene.AddUntilStep("the reward panel opens", static () => Open<RewardShowView>() is not null, TimeSpan.FromSeconds(3));
            Settle("the reward panel settles");
            Shot(shot);
            Tap("the reward panel's button", static () => Center(Open<RewardShowView>()?.getButton?.Transform));
            scene.AddUntilStep("the reward panel closes", static () => Open<RewardShowView>() is null, TimeSpan.FromSeconds(3));
            scene.AddWaitStep("the close settles", TimeSpan.FromSeconds(0.4));
        }

        // Three things must hold together: the scene reports its level started, the save is on the
        // expected level, and the Shop tab is visible. The tests run left to right, so the user
        // data is asked for only once the level has started. The 90 seconds cover the whole start
        // of the game.
        scene.AddUntilStep("the shop of level 3 is up with the Shop tab", static () => GameSceneController.Of(Keelwork.Architecture.CurrentArchitecture) is { LevelStarted: true }
            && User.GetCurrentLevelId() == BattleReadySave.Level && ShopTab() is { GameObject.ActiveInHierarchy: true }, TimeSpan.FromSeconds(90));
        // The condition above does not look at the loading view, so a fixed pause gives it time to
        // go before anything is tapped.
        scene.AddWaitStep("the loading view closes", TimeSpan.FromSeconds(1.5));
        // Closed by a direct call instead of a tap, and with no check that it was open, because
        // whether it shows depends on the save.
        scene.AddStep("the welcome-back panel, if any, closes", static () => Ui?.ClosePanel<OfflineEarningsView>());
        Settle("the main screen shows");
        Shot("00-main");

        // the store and its tabs
        Tap("the Shop tab", static () => Center(ShopTab()?.Transform));
        scene.AddUntilStep("the store opens on its box page", static () => Open<ShopView>() is { Page: EShopPage.Box }, TimeSpan.FromSeconds(3));
        Settle("the store settles");
        // The null-forgiving access leans on the waiting step before it, which has just seen the
        // store open.
        scene.AddAssert("the box page lists its boxes and the free box", static () => Open<ShopView>()!.Boxes is { } page
            && page.boxs.Any(b => b.GameObject.ActiveInHierarchy) && page.freeBoxItem is { GameObject.ActiveInHierarchy: true });
        GoldenShot("01-store-boxes", static () => PanelOf(Open<ShopView>()));
        Tap("the resources tab", static () => Center(TabButton(EShopPage.Resources)?.Transform));
        scene.AddUntilStep("the resources page shows", static () => Open<ShopView>() is { Page: EShopPage.Resources }, TimeSpan.FromSeconds(3));
        Settle("the page settles");
        // Has to run before the free diamonds are taken: DiamondCounting is false here and is
        // expected to be true after the claim.
        scene.AddAssert("the free diamonds are free and the diamond product is listed", static () =>
            Open<ShopView>()!.Resources is { DiamondCounting: false } page && ProductItem(page) is not null);
        GoldenShot("02-store-resources", static () => PanelOf(Open<ShopView>()));
        Tap("the packs tab", static () => Center(TabButton(GiftPackPage.Page)?.Transform));
        scene.AddUntilStep("the packs page shows", static () => Open<ShopView>() is { Page: GiftPackPage.Page }, TimeSpan.FromSeconds(3));
        Settle("the page settles");
        Shot("03-store-packs");
        // the weapon pack its rule offers at this battle level: its cell, and its panel with the gear card's comparison
        scene.AddAssert("the packs page offers the weapon pack of the battle level", static () => GearCell() is { packId: "22" });
        Tap("the weapon pack's details", static () => Center(GearCell()?.detailBtn?.Transform));
        scene.AddUntilStep("the gear pack panel opens", static () => Open<PackGearDetailView>() is not null, TimeSpan.FromSeconds(3));
        Settle("the panel settles");
        // The visible row objects must match the data rows in number. With 4 data rows, 4 active
        // objects pass, while 5 (a leftover row) or 3 (a missing one) fail. Fewer than 3 data rows
        // fail too, as Hp, Atk and at least one entry are expected.
        scene.AddAssert("the gear card compares Hp, Atk and its entries with the worn piece", static () => Open<PackGearDetailView>()!.Rows.Count >= 3
            && Open<PackGearDetailView>()!.propertyRows.Count(r => r.GameObject.ActiveInHierarchy) == Open<PackGearDetailView>()!.Rows.Count);
        Shot("03a-gear-pack");
        Tap("the gear pack panel's close", static () => Center(Open<PackGearDetailView>()?.closeButton?.Transform));
        scene.AddUntilStep("the gear pack panel closes", static () => Open<PackGearDetailView>() is null, TimeSpan.FromSeconds(3));
        scene.AddWaitStep("the close settles", TimeSpan.FromSeconds(0.4));

        // free diamonds into the reward panel, then the countdown
        Tap("the resources tab again", static () => Center(TabButton(EShopPage.Resources)?.Transform));
        // The store stayed open beneath the gear pack panel, so only its page has to change back.
        scene.AddUntilStep("the resources page is back", static () => Open<ShopView>() is { Page: EShopPage.Resources }, TimeSpan.FromSeconds(3));
        Settle("the page settles");
        // The count is taken before the tap, as the check after the reward compares against it.
        scene.AddStep("count the diamonds", () => diamonds = User.GetDiamond());
        Tap("the free diamonds", static () => Center(Open<ShopView>()?.Resources?.freeDiamondButton?.Transform));
        TakeReward("04-free-diamonds-reward");
        // Only a rise is asked for, since the script holds no fixed sum for the free diamonds, in
        // contrast to the purchase below. The countdown must also have begun.
        scene.AddAssert("diamonds were paid and the free diamonds count down", () => User.GetDiamond() > diamonds
            && Open<ShopView>()?.Resources is { DiamondCounting: true });
        Shot("05-free-diamonds-countdown");

        // a product through the test store
        scene.AddStep("count the diamonds again", () => diamonds = User.GetDiamond());
        // The page is tested first because ProductItem needs one; a closed store yields null and
        // so no point to tap.
        Tap("the " + Product + " item", static () => Center(Open<ShopView>()?.Resources is { } page ? ProductItem(page)?.buyButton?.Transform : null));
        // The platform in use must be the desktop test store, with a purchase pending under a
        // non-empty sku and the confirm panel open. With any other platform the pattern fails, the
        // step times out, and the Buy tap is not reached.
        scene.AddUntilStep("the test store asks", static () => Arch.GetUtility<IPurchasePlatform>() is DesktopTestStore { Pending: { Sku: var sku } } && sku.Length > 0
            && Open<DefaultConfirmView>() is not null, TimeSpan.FromSeconds(3));
        Settle("the test store shows");
        Shot("06-test-store");
        // The test store asks through the general confirm panel, so its ok button is the one that
        // buys.
        Tap("Buy (test)", static () => Center(Open<DefaultConfirmView>()?.okBtn?.Transform));
        TakeReward("07-purchase-reward");
        scene.AddAssert("the product paid its diamonds", () => User.GetDiamond() == diamonds + ProductDiamonds);
        // The same tab button opens the store and, when the store is open, closes it.
        Tap("the Shop tab to close the store", static () => Center(ShopTab()?.Transform));
        scene.AddUntilStep("the store closes", static () => Open<ShopView>() is null, TimeSpan.FromSeconds(3));
        Settle("the main screen shows");

        // the scene's coin offer and the test advert
        scene.AddStep("the coin offer becomes ready (developer key O)", static () => Arch.GetSystem<RewardVideoSystem>().MakeCoinReady());
        // The step before only makes the offer ready; the button appears later by itself, hence a
        // wait and not a check.
        scene.AddUntilStep("the coin offer's button shows", static () => CoinButton() is { GameObject.ActiveInHierarchy: true }, TimeSpan.FromSeconds(5));
        Settle("the button settles");
        Shot("08-coin-offer-button");
        Tap("the coin offer's button", static () => Center(CoinButton()?.Transform));
        scene.AddUntilStep("the coin panel opens", static () => Open<CoinRewardVideoView>() is not null, TimeSpan.FromSeconds(3));
        Settle("the coin panel settles");
        Shot("09-coin-offer");
        // Counted with the coin panel already open and just before Get, so coin earned earlier in
        // the run is not taken for the offer's pay.
        scene.AddStep("count the coin", () => coin = User.GetUserData().Coin);
        Tap("Get", static () => Center(Open<CoinRewardVideoView>()?.getButton?.Transform));
        scene.AddUntilStep("the test advert plays", static () => Advert() is { Panel: not null }, TimeSpan.FromSeconds(3));
        // Must stay shorter than the advert's skip delay, because the next check needs Skip still
        // locked.
        scene.AddWaitStep("the advert counts down", TimeSpan.FromSeconds(0.4));
        scene.AddAssert("Skip waits for its delay", static () => Advert() is { CanSkip: false });
        Shot("10-test-advert");
        // The limit of 10 seconds has to exceed the skip delay, or the step fails before Skip
        // unlocks.
        scene.AddUntilStep("Skip may be tapped", static () => Advert() is { CanSkip: true }, TimeSpan.FromSeconds(10));
        Settle("the skip button lights");
        Tap("Skip", static () => Center(Advert()?.Panel?.GetComponent<AdPlaceholderPanel>()?.skipButton?.Transform));
        scene.AddUntilStep("the advert ends and the coin panel closes", static () => Advert() is null && Open<CoinRewardVideoView>() is null, TimeSpan.FromSeconds(5));
        // A wait, as the payment may come after the panel has closed. Any rise above the earlier
        // count passes.
        scene.AddUntilStep("the coin is paid", () => User.GetUserData().Coin > coin, TimeSpan.FromSeconds(5));
        scene.AddWaitStep("the coins fly", TimeSpan.FromSeconds(1));
        Shot("11-coin-paid");

        // the other resources: every counter names its item, and a tap on one names where it comes from
        Tap("the resource bar's \u2026", static () => Center(Open<ResourcesView>()?.showOtherButton?.Transform));
        scene.AddUntilStep("the other resources open", static () => Open<OtherResourcesView>() is { Shown.Count: > 0 }, TimeSpan.FromSeconds(3));
        Settle("the list settles");
        // Position i must mean the same item in Shown, ShownRows and names. The wait above asks
        // for at least one entry, and that matters here: All is true for an empty range, so an
        // empty list would pass unchecked.
        scene.AddAssert("every listed counter shows its item's name", static () => Open<OtherResourcesView>() is { } view
            && Enumerable.Range(0, view.Shown.Count).All(i => view.names[i].Value == OtherResourcesView.NameOf(view.ShownRows[i]) && view.names[i].Value.Length > 0));
        GoldenShot("12-other-resources", static () => Open<OtherResourcesView>()?.resourcesItemOtherRect);
        Tap("the vehicle gem's counter", static () => Center(OtherCounter("1003:1002")));
        // Asks for the tapped item by key and for the list still open underneath, which the next
        // steps need when they close the two one after the other.
        scene.AddUntilStep("its item-source panel opens over the list", static () => Open<ResourcesAccessView>() is { Item.key: "1003:1002" }
            && Open<OtherResourcesView>() is not null, TimeSpan.FromSeconds(3));
        Settle("the panel settles");
        GoldenShot("13-resource-source", static () => PanelOf(Open<ResourcesAccessView>()));
        Tap("the panel's close", static () => Center(Open<ResourcesAccessView>()?.closeBtn?.Transform));
        scene.AddUntilStep("the panel closes and the list stays", static () => Open<ResourcesAccessView>() is null && Open<OtherResourcesView>() is not null, TimeSpan.FromSeconds(3));
        Tap("the list's close", static () => Center(Open<OtherResourcesView>()?.closeButton?.Transform));
        scene.AddUntilStep("the list closes", static () => Open<OtherResourcesView>() is null, TimeSpan.FromSeconds(3));

        // the store over the street fight: one cross in the bar, and the Fight tab brings the fight back
        Tap("the Fight tab", static () => Center(Open<MainTopView>()?.battleButton?.Transform));
        // The list pattern matches exactly one lit tab, Battle; a second lit tab would keep the
        // step waiting.
        scene.AddUntilStep("the street fight shows", static () => Open<BattleView>() is not null && Open<MainTopView>() is { TabsOn: [MainTarget.Battle] }, TimeSpan.FromSeconds(5));
        scene.AddWaitStep("the street settles", TimeSpan.FromSeconds(1.5));
        Tap("the Shop tab over the fight", static () => Center(ShopTab()?.Transform));
        scene.AddUntilStep("the store opens over the fight", static () => Open<ShopView>() is not null, TimeSpan.FromSeconds(3));
        Settle("the store settles");
        // Counts the visible crosses and then asks whose it is. With both the store's and the
        // fight's cross showing, the count is 2 and the check fails; a single cross on the wrong
        // tab fails the second part.
        scene.AddAssert("the bar shows one cross, the store's", static () => Open<MainTopView>() is { } top
            && new[] { top.bagCloseIcon, top.shopCloseIcon, top.battleCloseIcon, top.pvpCloseIcon }.Count(c => c is { ActiveInHierarchy: true }) == 1
            && top.shopCloseIcon is { ActiveInHierarchy: true });
        CheckedShot("14-store-over-fight");
        Tap("the Fight tab under the store", static () => Center(Open<MainTopView>()?.battleButton?.Transform));
        scene.AddUntilStep("the store closes and the fight stays", static () => Open<ShopView>() is null && Open<BattleView>() is not null
            && Open<MainTopView>()?.battleCloseIcon is { ActiveInHierarchy: true }, TimeSpan.FromSeconds(3));
        Settle("the fight settles");
        // This button plays three parts in the script: it opened the fight, it closed the store
        // lying over the fight, and now, with the fight in front, it leaves it.
        Tap("the Fight tab's cross", static () => Center(Open<MainTopView>()?.battleButton?.Transform));
        // Checks the tab bar and the scene's stage, as either could change before the other.
        scene.AddUntilStep("the shop floor is back", static () => Open<MainTopView>() is { TabsOn.Count: 0 } && GameSceneController.currentStage != StageType.Battle, TimeSpan.FromSeconds(5));
        scene.AddWaitStep("the floor settles", TimeSpan.FromSeconds(1));

        // the window closes early, so the run's screenshot is taken here
        ScriptRun.AddLastFrameAndReport(scene, lastFrame, "StoreScript", PassedLine, done);
        return scene;
    }

    /// <summary>
    /// Turns an item key into its counter by position, so Shown and resourcesItemOthers must run in
    /// parallel. A closed list gives null, and so does a key that is not shown, where IndexOf
    /// returns -1.
    /// </summary>
    private static Transform? OtherCounter(string key) => Open<OtherResourcesView>() is { } view && view.Shown.IndexOf(key) is var i and >= 0
        ? view.resourcesItemOthers[i].Transform : null;

    /// <summary>
    /// Relies on the view having a child named "Panel"; a missing view, a missing child or one
    /// without a RectTransform gives null.
    /// </summary>
    private static RectTransform? PanelOf(AbstractBasePanel? view) => view?.Transform.Find("Panel") as RectTransform;

    private static Toggle? ShopTab() => Open<MainTopView>()?.shopButton;

    private static CustomButton? TabButton(EShopPage page) => Open<ShopView>()?.toggles[(int)page]?.button;

    /// <summary>
    /// Matched by what the item asks as payment, and only while visible, so a hidden item with the
    /// same product id is not tapped.
    /// </summary>
    private static ShopResItem? ProductItem(ResourcesPage page) => page.Items.FirstOrDefault(i => i.PayNeed == Product && i.GameObject.ActiveInHierarchy);

    private static CustomButton? CoinButton() => Open<MainView>()?.coinRvItem?.clickBtn;

    /// <summary>
    /// Searched by object name at each call, so null covers both "not started" and "already gone";
    /// the step that waits for the advert's end depends on the latter.
    /// </summary>
    private static AdPlaceholder? Advert() => GameObject.Find(EngineAdPlaceholderView.ObjectName)?.GetComponent<AdPlaceholder>();

    /// <summary>
    /// The middle of the element in screen coordinates, the kind of point TutorialSteps presses at.
    /// Null, or a transform without a rectangle, gives no point.
    /// </summary>
    private static Vector2? Center(Transform? t) => t is RectTransform r ? RectTransformUtility.GetScreenRect(r).Center : null;
}
