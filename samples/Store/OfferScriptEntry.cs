/*
 * Plays the paid offers of the running game from start to end, as a fixed queue of steps. Start
 * brings the game up, takes over its input and hands the scene from Build to the script runner.
 * Build only queues work: its lambdas run later, one step after another, and look the panels and
 * systems up afresh when they run. The usual round is a tap, a wait until the game's state shows
 * the result, a short settling pause and a picture. Order matters throughout, since later steps
 * rely on the diamonds, Pro rank, VIP level and open panels that earlier ones left behind.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.Testing;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.State;
using IdleGarrow.Store;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Samples.Store;

/// <summary>
/// The battle pass, VIP and subscription panels on the running game by taps: the pass panel (the level-1 free reward
/// claimed), the task panel, the exp panel (30 diamonds for 50 exp), the Pro offer bought through the test store, the
/// Pro reward of level 1 claimed, the VIP panel with its claim, and the subscription bought and its day claimed. The
/// run tops the wallet up with 100 diamonds first. With "--game-offer-shots DIR" each stage is saved as a picture. A
/// failed step ends the run with exit code 1.
/// </summary>
public sealed class OfferScriptEntry : IGameEntry
{
    /// <summary>The line the script logs when every step passed.</summary>
    public const string PassedLine = "all offer steps passed";

    public const string ShotsOption = "--game-offer-shots";

    public void Start(GameStartContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        // The panels need not exist when Build is called below, because nothing it queues looks at
        // them until the scene runs.
        IdleGarrow.Dev.DeveloperStart.Game().Start(context);
        var input = ScriptRun.TakeInput(context);
        // The third argument is called by the closing steps and asks the host to quit, so the run
        // ends by itself.
        var script = Build(input, ScriptRun.Option(context.Args, ShotsOption), () => context.QuitRequested = true, ScriptRun.Option(context.Args, "--screenshot"));
        ScriptRun.Attach(context, script, "OfferScript");
    }

    private static IArchitecture Arch => GameArchitecture.Interface;

    /// <summary>
    /// Polling must not bring the UI system into being, hence autoCreate false; until the game has
    /// made it this is null, and the callers' ?. turns that into "no panel".
    /// </summary>
    private static UISystem? Ui => Arch.GetSystem<UISystem>(autoCreate: false);

    private static PassSystem Pass => Arch.GetSystem<PassSystem>();

    /// <summary>
    /// Null means either no UI system yet or no such panel open, so a wait for "is null" passes in
    /// both cases.
    /// </summary>
    private static T? Open<T>() where T : AbstractBasePanel => Ui?.GetOpenedPanel<T>();

    /// <summary>
    /// Returns the scene with its steps queued and not yet run. A null shots is handed to
    /// ScriptSteps as it is, and lastFrame and done serve only the closing steps.
    /// </summary>
    public static VisualTestScene Build(ScriptOverlayInput input, string? shots, Action? done = null, string? lastFrame = null)
    {
        var scene = new VisualTestScene();
        // Shared by two steps: one stores the balance just before the purchase, the next compares
        // against it. That is why those two lambdas cannot be static.
        var diamonds = 0L;
        var steps = new ScriptSteps(scene, input, "OfferScript", shots, logHits: true);
        void Shot(string name) => steps.Shot(name);
        // Takes a function instead of a point, because the button's place is known only once its
        // panel is open, long after this line has run.
        void Tap(string what, Func<Vector2?> where) => steps.Tap(what, where);
        // A fixed 0.6 s pause, used after a state check has passed, so that the picture or tap
        // that follows does not meet a panel still changing.
        void Settle(string what) => scene.AddWaitStep(what, TimeSpan.FromSeconds(0.6));
        // Closes the reward panel by code, not by a tap, and goes on only when it is no longer
        // open. If no reward panel is open, the wait for it to go is met at once and just the 0.4
        // s pause remains.
        void CloseReward()
        {
            scene.AddStep("the reward panel closes", static () => Ui?.ClosePanel<IdleGarrow.LevelChange.RewardShowView>());
            scene.AddUntilStep("it is gone", static () => Open<IdleGarrow.LevelChange.RewardShowView>() is null, TimeSpan.FromSeconds(3));
            scene.AddWaitStep("the close settles", TimeSpan.FromSeconds(0.4));
        }

        scene.AddUntilStep("the level is up", static () => IdleGarrow.Shop.GameSceneController.Of(Keelwork.Architecture.CurrentArchitecture) is { LevelStarted: true },
            TimeSpan.FromSeconds(90));
        scene.AddWaitStep("the loading view closes", TimeSpan.FromSeconds(1.5));
        scene.AddStep("the welcome-back panel, if any, closes", static () => Ui?.ClosePanel<IdleGarrow.Main.OfflineEarningsView>());
        Settle("the main screen shows");
        Shot("00-main");
        scene.AddStep("100 diamonds and the pass panel", static () =>
        {
            Arch.GetSystem<UserDataSystem>().ChangeDiamond(100, true);
            // The templates have to be registered before the panel is opened by its name on the
            // next line.
            OfferTemplates.EnsureRegistered();
            Ui?.OpenPanelByName(nameof(PassView));
        });
        scene.AddUntilStep("the pass opens", static () => Open<PassView>() is not null, TimeSpan.FromSeconds(3));
        Settle("the pass settles");
        scene.AddAssert("level 1 with its free reward claimable", static () => Pass.GetCurrentLevel() >= 1 && Pass.GetAnyRewardCanGet());
        Shot("01-pass");
        Tap("the free reward of level 1", static () => Center(FirstCell()?.freeItem?.Transform));
        // Entry 0 of the saved level list is level 1, the same level whose cell FirstCell finds by
        // index 0.
        scene.AddUntilStep("it is claimed", static () => Pass.GetData()!.PassLevelList[0].FreeState, TimeSpan.FromSeconds(3));
        Settle("the reward panel shows");
        Shot("02-claimed");
        CloseReward();
        Tap("Tasks", static () => Center(Open<PassView>()?.taskButton?.Transform));
        scene.AddUntilStep("the task panel opens", static () => Open<PassTaskView>() is not null, TimeSpan.FromSeconds(3));
        Settle("the tasks settle");
        scene.AddAssert("every task is listed", static () => Open<PassTaskView>()!.taskStates.Count == Pass.TaskObjects.Count);
        Shot("03-tasks");
        Tap("its close", static () => Center(Open<PassTaskView>()?.closeButton?.Transform));
        scene.AddUntilStep("it closes", static () => Open<PassTaskView>() is null, TimeSpan.FromSeconds(3));
        Tap("Buy exp", static () => Center(Open<PassView>()?.buyExpButton?.Transform));
        scene.AddUntilStep("the exp panel opens", static () => Open<PassBuyExpView>() is not null, TimeSpan.FromSeconds(3));
        Settle("the exp panel settles");
        Shot("04-buy-exp");
        // Read here and not at the start, since the top-up and the claimed reward may both have
        // moved the balance. The next check is exact: with 100 counted, it passes at 70 and at no
        // other value.
        scene.AddStep("count the diamonds", () => diamonds = Arch.GetSystem<UserDataSystem>().GetDiamond());
        Tap("the diamond price", static () => Center(Open<PassBuyExpView>()?.diamondButton?.Transform));
        scene.AddUntilStep("30 diamonds bought 50 exp", () => Arch.GetSystem<UserDataSystem>().GetDiamond() == diamonds - 30 && Open<PassBuyExpView>() is null,
            TimeSpan.FromSeconds(3));
        Settle("the bar moves");
        Shot("05-exp-bought");
        Tap("Pro", static () => Center(Open<PassView>()?.proButton?.Transform));
        scene.AddUntilStep("the Pro offer opens", static () => Open<PassBuyRankView>() is not null, TimeSpan.FromSeconds(3));
        Settle("the offer settles");
        Shot("06-pro-offer");
        Tap("Buy", static () => Center(Open<PassBuyRankView>()?.buyButton?.Transform));
        // Holds only if the purchase platform is the desktop test store and a purchase is waiting
        // in it; the confirm panel's OK button, tapped next, lets that purchase through.
        scene.AddUntilStep("the test store asks", static () => Arch.GetUtility<IPurchasePlatform>() is DesktopTestStore { Pending: not null }, TimeSpan.FromSeconds(3));
        Settle("the test store shows");
        Shot("07-test-store");
        Tap("Buy (test)", static () => Center(Open<DefaultConfirmView>()?.okBtn?.Transform));
        // Both halves are needed: ownership shows that the purchase arrived, and the closed offer
        // uncovers the pass panel for the taps that follow.
        scene.AddUntilStep("Pro is owned and the offer closed", static () => Pass.GetData()!.IsPro && Open<PassBuyRankView>() is null, TimeSpan.FromSeconds(3));
        CloseReward();
        Settle("the pass shows Pro");
        Tap("the Pro reward of level 1", static () => Center(FirstCell()?.proItem?.Transform));
        scene.AddUntilStep("it is claimed", static () => Pass.GetData()!.PassLevelList[0].ProState, TimeSpan.FromSeconds(3));
        CloseReward();
        Settle("the pass settles");
        Shot("08-pro-claimed");
        // the desktop's test store charges nothing, so its purchases raise no VIP level (the VIP panel says so)
        scene.AddAssert("the test store's Pro purchase left the VIP level at 0", static () => Arch.GetSystem<VipSystem>().GetCurrentVipLevel() == 0);
        // a real purchase's spend, which the test store does not count, opens the first VIP level and its claims
        scene.AddStep("a real purchase's spend", static () => Arch.GetSystem<VipSystem>().OnChangeConsumeValue(Arch.GetSystem<VipSystem>().Cost(1)));
        scene.AddAssert("the spend reached VIP 1", static () => Arch.GetSystem<VipSystem>().GetCurrentVipLevel() >= 1);
        scene.AddStep("the VIP panel", static () =>
        {
            // The old panel is closed before the next opens, so the taps to come are aimed at the
            // VIP panel alone.
            Ui?.ClosePanel<PassView>();
            Ui?.OpenPanelByName(nameof(VipDetailView));
        });
        scene.AddUntilStep("the VIP panel opens", static () => Open<VipDetailView>() is not null, TimeSpan.FromSeconds(3));
        Settle("the VIP panel settles");
        Shot("09-vip");
        Tap("the first claim", static () => Center(Open<VipDetailView>()?.claim1Button?.Transform));
        // The claim was opened by the spend step above; ClaimOpen(1) turning false is the sign
        // that the tap took it.
        scene.AddUntilStep("it is taken", static () => !Arch.GetSystem<VipSystem>().ClaimOpen(1), TimeSpan.FromSeconds(3));
        CloseReward();
        Settle("the claim counts down");
        Shot("10-vip-claimed");
        scene.AddStep("the subscription panel", static () =>
        {
            Ui?.ClosePanel<VipDetailView>();
            Ui?.OpenPanelByName(nameof(SubscribeDetailView));
        });
        scene.AddUntilStep("the subscription opens", static () => Open<SubscribeDetailView>() is not null, TimeSpan.FromSeconds(3));
        Settle("the subscription settles");
        Shot("11-subscription");
        Tap("Subscribe", static () => Center(Open<SubscribeDetailView>()?.subscribeButton?.Transform));
        scene.AddUntilStep("the test store asks", static () => Arch.GetUtility<IPurchasePlatform>() is DesktopTestStore { Pending: not null }, TimeSpan.FromSeconds(3));
        Settle("the test store shows");
        Tap("Buy (test)", static () => Center(Open<DefaultConfirmView>()?.okBtn?.Transform));
        scene.AddUntilStep("a term runs", static () => Arch.GetSystem<SubscribeSystem>().GetSubscribeState(), TimeSpan.FromSeconds(3));
        CloseReward();
        Settle("the claim shows");
        Shot("12-subscribed");
        Tap("Claim today", static () => Center(Open<SubscribeDetailView>()?.getRewardButton?.Transform));
        // Checks the state and the screen together. The method returns an int, hence the cast of
        // the enum, and the property pattern also fails on a null button, so a missing button does
        // not count as a hidden one.
        scene.AddUntilStep("today is claimed and the button hides",
            static () => Arch.GetSystem<SubscribeSystem>().CheckCanGetReward() == (int)ESubscribeState.GotDay && Open<SubscribeDetailView>()!.getRewardButton is { GameObject.ActiveSelf: false },
            TimeSpan.FromSeconds(3));
        Settle("the reward panel shows");
        Shot("13-day-claimed");
        CloseReward();
        scene.AddStep("the store's box page", static () =>
        {
            Ui?.ClosePanel<SubscribeDetailView>();
            StorePageTemplates.EnsureRegistered();
            // The view data picks the page, so the store opens on its boxes without a tap on a
            // tab.
            Ui?.OpenPanelByName(nameof(ShopView), new ShopViewData { page = EShopPage.Box });
        });
        scene.AddUntilStep("the store opens with the VIP cell", static () => Open<ShopView>()?.GetComponentInChildren<ShopVipItem>() is { GameObject.ActiveInHierarchy: true },
            TimeSpan.FromSeconds(3));
        Settle("the store settles");
        scene.AddAssert("the VIP cell offers its panel", static () => Open<ShopView>()!.GetComponentInChildren<ShopVipItem>()!.detailButton is { GameObject.ActiveSelf: true });
        Shot("14-store-cells");
        // the window closes early, so the run's screenshot is taken here
        ScriptRun.AddLastFrameAndReport(scene, lastFrame, "OfferScript", PassedLine, done);
        return scene;
    }

    /// <summary>
    /// Finds the cell by its own index, not by its position in Cells, and skips one that is not
    /// active in the hierarchy, which could not be tapped. With the pass panel closed the loop runs
    /// over an empty list and the result is null, which Center passes on as "no point".
    /// </summary>
    private static PassLevelItem? FirstCell()
    {
        foreach (var info in Open<PassView>()?.levelList?.Cells ?? [])
        {
            if (info.obj is { } cell && cell.index == 0 && cell.GameObject.ActiveInHierarchy)
                return cell;
        }
        return null;
    }

    /// <summary>
    /// Gives the middle of the element on the screen: a rectangle from 100 to 300 across and 40 to
    /// 80 down yields (200, 60). A null transform, or one that is not a RectTransform, yields null
    /// instead of throwing.
    /// </summary>
    private static Vector2? Center(Transform? t) => t is RectTransform r ? RectTransformUtility.GetScreenRect(r).Center : null;
}
