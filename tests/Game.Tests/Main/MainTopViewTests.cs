using IdleGarrow.App;
using IdleGarrow.Main;
using IdleGarrow.Progress;
using IdleGarrow.Tables;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.Main;

public class MainTopViewTests
{
    /// <summary>
    /// Gives a tab's toggle, lock twin and close cross together, so one test body serves all four
    /// targets. The arena is the default arm, so a new target value would silently get the arena's
    /// controls.
    /// </summary>
    private static (Garrow.Engine.UI.Toggle Tab, IdleGarrow.UI.CustomButton Lock, Garrow.Engine.GameObject Close) TabOf(MainTopView v, MainTarget t) => t switch
    {
        MainTarget.Bag => (v.idleEquipmentButton!, v.idleEquipmentLockButton!, v.bagCloseIcon!),
        MainTarget.Shop => (v.shopButton!, v.shopLockButton!, v.shopCloseIcon!),
        MainTarget.Battle => (v.battleButton!, v.battleLockButton!, v.battleCloseIcon!),
        _ => (v.pvpButton!, v.pvpLockButton!, v.pvpCloseIcon!),
    };

    /// <summary>
    /// Two tabs can be on at once, but only the top one carries a cross. Turning off the covered
    /// tab therefore means "bring it back", and only turning off the top tab closes it.
    /// </summary>
    [Fact]
    public void TheStoreOverTheFightLeavesOneCrossAndATapOnTheFightTabBringsTheFightBack()
    {
        using var h = new MainHarness(4);
        h.Guides.Completed.Add(EGuideModel.RVAddition);
        h.Targets.Present.Add(MainTarget.Battle);
        h.Targets.Present.Add(MainTarget.Shop);
        h.Unlock.AfterSceneInit();
        h.Open<ResourcesView>(new ResourcesViewData([ResourcesView.Coin]));
        var view = h.Open<MainTopView>();
        // Counts over all four tabs, so a cross left behind on a tab the test doesn't name is
        // caught too.
        int Crosses() => new[] { view.bagCloseIcon, view.shopCloseIcon, view.battleCloseIcon, view.pvpCloseIcon }.Count(c => c!.ActiveSelf);

        view.battleButton!.IsOn = true;
        view.shopButton!.IsOn = true;
        // TabsOn lists the tabs from the bottom up, in the order they were opened.
        Assert.Equal([MainTarget.Battle, MainTarget.Shop], view.TabsOn);
        Assert.Equal(1, Crosses());
        Assert.True(view.shopCloseIcon!.ActiveSelf);
        Assert.True(view.battleNormalIcon!.ActiveSelf);

        // the covered fight's tab: the store turns off, the fight stays and takes the cross
        view.battleButton.IsOn = false;
        // The toggle was just set to false and reads true again: the view refuses the turn-off and
        // closes the store instead.
        Assert.True(view.battleButton.IsOn);
        Assert.False(view.shopButton.IsOn);
        Assert.Equal([MainTarget.Battle], view.TabsOn);
        Assert.True(view.battleCloseIcon!.ActiveSelf);
        Assert.Equal(1, Crosses());

        // the fight's cross closes it
        view.battleButton.IsOn = false;
        Assert.False(view.battleButton.IsOn);
        Assert.Empty(view.TabsOn);
        Assert.Equal(0, Crosses());
    }

    // a locked tab answers with the level that opens it, in both languages; a tab opening on that level is unlocked there
    [Theory]
    [InlineData(MainTarget.Bag, "English", "The bag opens on level 3", 3)]
    [InlineData(MainTarget.Bag, "ChineseSimplified", "背包在第3关开放", 3)]
    [InlineData(MainTarget.Arena, "English", "The arena opens on level 5", 5)]
    [InlineData(MainTarget.Arena, "ChineseSimplified", "竞技场在第5关开放", 5)]
    public void ALockedTabNamesTheLevelThatOpensIt(MainTarget target, string language, string text, int level)
    {
        try
        {
            Garrow.Game.Tests.Tables.ShippedContent.UseShippedAssets();
            // The table is static, so this switches the language for every reader until it is
            // loaded again.
            Assert.True(TableLoader.LoadLanguageTable(Enum.Parse<VARNIX.QZLanguage>(language)));
            Assert.Equal(text, MainTopView.LockText(target));
        }
        finally
        {
            // In a finally block, because a failed text check would otherwise leave the theory
            // row's language to the tests that follow.
            TableLoader.LoadLanguageTable();
        }
        // Ties the number written in the expected text to the constant the unlock check uses, so
        // changing one without the other fails here.
        Assert.Equal(level, target == MainTarget.Bag ? CheckUnlockSystem.BagUnlockLevel : CheckUnlockSystem.PvpUnlockLevel);
    }

    // tab, level, target present → the lock twin (and its bubble), and whether turning it on holds and raises the orders
    [Theory]
    [InlineData(MainTarget.Bag, 3, true, true, MainTopView.BagLockTextId, false)]
    [InlineData(MainTarget.Bag, 4, false, false, "", false)]
    [InlineData(MainTarget.Bag, 4, true, false, "", true)]
    [InlineData(MainTarget.Shop, 1, true, true, "213", false)]
    [InlineData(MainTarget.Shop, 2, false, false, "", false)]
    [InlineData(MainTarget.Shop, 2, true, false, "", true)]
    [InlineData(MainTarget.Battle, 3, true, true, "217", false)]
    [InlineData(MainTarget.Battle, 4, true, false, "", true)]
    [InlineData(MainTarget.Arena, 4, true, true, MainTopView.ArenaLockTextId, false)]
    [InlineData(MainTarget.Arena, 5, true, false, "", true)]
    public void EachTabShowsItsLockOrOpensItsTargetOrTurnsBackOff(MainTarget target, int level, bool present, bool locked, string bubble, bool holds)
    {
        using var h = new MainHarness(level);
        h.Guides.Completed.Add(EGuideModel.RVAddition); // else level 1 keeps the bar hidden for the first guides
        // With the target absent, the row tests an unlocked tab that has nothing to open.
        if (present)
            h.Targets.Present.Add(target);
        h.Unlock.AfterSceneInit();
        var bar = h.Open<ResourcesView>(new ResourcesViewData([ResourcesView.Coin]));
        var view = h.Open<MainTopView>();
        var (tab, lockTwin, close) = TabOf(view, target);
        // Read before any tab is touched; these are the orders both bars must return to at the
        // end.
        var (ownBefore, barBefore) = (view.GetSortingOrder(), bar.GetSortingOrder());

        Assert.Equal(locked, lockTwin.GameObject.ActiveSelf);
        // The lock twin and the tab share one place, so exactly one of them is active.
        Assert.Equal(!locked, tab.GameObject.ActiveSelf);
        if (locked)
        {
            // Invokes the click handler directly, without a raycast; the tests with real taps
            // cover the pointer's path.
            lockTwin.OnClick.Invoke();
            Assert.Equal(bubble, view.LastBubble!.Value.TextId);
            Assert.Equal(MainTopView.LockText(target), view.LastBubbleText);
            // A locked row ends here, since its tab is inactive and has nothing to turn on.
            return;
        }

        tab.IsOn = true;
        // For shop, level 2, target absent, the tab is set on and already reads off here, because
        // the view turned it back.
        Assert.Equal(holds, tab.IsOn);
        Assert.Equal(holds, close.ActiveSelf);
        // the boost strip would sit over the open feature's lowest row: hidden while the tab holds
        Assert.Equal(!holds, view.BoostStrip!.ActiveSelf);
        // An open tab lifts this view to 2000; a tab that turned back leaves the order as it was.
        Assert.Equal(holds ? 2000 : ownBefore, view.GetSortingOrder());
        // The resources bar rises to 2100, above this view, for the shop, fight and arena. The bag
        // leaves it at its own order.
        Assert.Equal(holds && target != MainTarget.Bag ? 2100 : barBefore, bar.GetSortingOrder());
        if (target == MainTarget.Bag)
            Assert.Equal(!holds, view.settingButton!.GameObject.ActiveSelf);

        // In rows where the tab did not hold it is already off, so the checks below then show that
        // the failed opening left nothing changed.
        tab.IsOn = false;
        Assert.Equal((ownBefore, barBefore), (view.GetSortingOrder(), bar.GetSortingOrder()));
        Assert.True(view.BoostStrip!.ActiveSelf);
        Assert.False(close.ActiveSelf);
        Assert.True(view.settingButton!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The strip depends on all the tabs together: the second tab's opening must not show it again,
    /// and it returns only when both are off.
    /// </summary>
    [Theory]
    [InlineData(MainTarget.Battle, MainTarget.Bag)]
    [InlineData(MainTarget.Bag, MainTarget.Battle)]
    [InlineData(MainTarget.Shop, MainTarget.Bag)]
    public void ASwitchFromOneTabToAnotherKeepsTheBoostStripHidden(MainTarget first, MainTarget second)
    {
        using var h = new MainHarness(5);
        h.Guides.Completed.Add(EGuideModel.RVAddition);
        h.Targets.Present.Add(first);
        h.Targets.Present.Add(second);
        h.Unlock.AfterSceneInit();
        h.Open<ResourcesView>(new ResourcesViewData([ResourcesView.Coin]));
        var view = h.Open<MainTopView>();
        var (firstTab, _, _) = TabOf(view, first);
        var (secondTab, _, _) = TabOf(view, second);

        firstTab.IsOn = true;
        secondTab.IsOn = true;
        Assert.True(secondTab.IsOn);
        Assert.False(view.BoostStrip!.ActiveSelf);
        secondTab.IsOn = false;
        // The second tab opened over the first without turning it off, so both need turning off
        // before the strip is checked.
        firstTab.IsOn = false;
        Assert.True(view.BoostStrip.ActiveSelf);
    }

    // two tabs turned on one over the other, then turned off (the top one's cross, a tap on the covered tab, or all at
    // once), twice: every tab's panel lies under the bottom bar with the newest on top, and both bars get their own
    // orders back once the last tab is off. The tab over another once saved the raised order as the bar's own, so
    // the bars stayed raised over the shop and the next fight's HUD opened over them and over the bag.
    [Theory]
    [InlineData(MainTarget.Battle, MainTarget.Bag, "top first")]
    [InlineData(MainTarget.Battle, MainTarget.Bag, "covered tap")]
    [InlineData(MainTarget.Bag, MainTarget.Shop, "top first")]
    [InlineData(MainTarget.Shop, MainTarget.Battle, "covered tap")]
    [InlineData(MainTarget.Shop, MainTarget.Bag, "all")]
    public void TabsOpenedOverOneAnotherStackUnderTheBarAndGiveTheOrdersBack(MainTarget first, MainTarget second, string closing)
    {
        using var h = new MainHarness(5);
        h.Guides.Completed.Add(EGuideModel.RVAddition);
        foreach (var target in new[] { first, second })
        {
            // Declared inside the loop, so each target's callback below keeps its own panel type.
            var type = TabStandIns.Register(h, target);
            h.Targets.Present.Add(target);
            // Makes the target open and close a real panel, since the sorting orders compared
            // below exist only on open panels.
            h.Targets.Effects[target] = open =>
            {
                if (open)
                    Assert.NotNull(TabStandIns.Open(h, type));
                else
                    h.Ui.ClosePanel(type);
            };
        }
        h.Unlock.AfterSceneInit();
        var bar = h.Open<ResourcesView>(new ResourcesViewData([ResourcesView.Coin]));
        var view = h.Open<MainTopView>();
        view.TabPanelNames = TabStandIns.Names;
        // Taken once, before both rounds, so a drift left by the first round still fails in the
        // second.
        var own = (view.GetSortingOrder(), bar.GetSortingOrder());
        // Skips panels that are still closing, which can remain in the list, so a reopened tab
        // isn't confused with its old panel. Throws with the list of open panels when the target
        // has none, so a failure names what was there.
        int Order(MainTarget t) => h.Ui.OpenedPanels.SingleOrDefault(p => p.GetType().Name == TabStandIns.Names[t] && !p.IsClosing)?.GetSortingOrder() ?? throw new InvalidOperationException(t + " not open: " + string.Join(", ", h.Ui.OpenedPanels.Select(p => p.GetType().Name + (p.IsClosing ? " closing" : ""))));

        // The second round starts from whatever the first one left behind, which shows any raised
        // order that was kept as a bar's own.
        for (var round = 1; round <= 2; round++)
        {
            TabOf(view, first).Tab.IsOn = true;
            Assert.True(Order(first) < view.GetSortingOrder(), $"round {round}: {first} at {Order(first)}, the bar at {view.GetSortingOrder()}");
            TabOf(view, second).Tab.IsOn = true;
            Assert.Equal([first, second], view.TabsOn);
            // Expected from bottom to top: first tab's panel, second tab's panel, this view.
            Assert.True(Order(first) < Order(second), $"round {round}: {first} at {Order(first)} not under {second} at {Order(second)}");
            Assert.True(Order(second) < view.GetSortingOrder(), $"round {round}: {second} at {Order(second)}, the bar at {view.GetSortingOrder()}");

            switch (closing)
            {
                case "top first":
                    TabOf(view, second).Tab.IsOn = false;
                    // With the upper tab gone, the remaining one must still lie under the raised
                    // bar; the orders are given back only after the last tab.
                    Assert.True(Order(first) < view.GetSortingOrder());
                    TabOf(view, first).Tab.IsOn = false;
                    break;
                case "covered tap":
                    // the covered tab comes back on top, the tab over it turns off; its cross then closes it
                    TabOf(view, first).Tab.IsOn = false;
                    // One turn-off of the covered tab leaves it as the only tab on, so a second
                    // turn-off is needed to close it.
                    Assert.Equal([first], view.TabsOn);
                    Assert.True(Order(first) < view.GetSortingOrder());
                    TabOf(view, first).Tab.IsOn = false;
                    break;
                default:
                    // Both tabs go in a single call, with no state in between to check.
                    view.CloseAll();
                    break;
            }
            Assert.Empty(view.TabsOn);
            // Compared as a pair, so one bar restored without the other fails.
            Assert.Equal(own, (view.GetSortingOrder(), bar.GetSortingOrder()));
        }
    }

    // a panel for each tab's feature, without the feature; the bar is told their names
    private static class TabStandIns
    {
        public sealed class StandInBag : IdleGarrow.UI.AbstractBasePanel;

        public sealed class StandInStore : IdleGarrow.UI.AbstractBasePanel;

        public sealed class StandInFight : IdleGarrow.UI.AbstractBasePanel;

        public sealed class StandInArena : IdleGarrow.UI.AbstractBasePanel;

        /// <summary>
        /// Built with nameof, so the names follow the types when one is renamed. Every target
        /// handled by Register needs an entry here.
        /// </summary>
        public static readonly IReadOnlyDictionary<MainTarget, string> Names = new Dictionary<MainTarget, string>
        {
            [MainTarget.Bag] = nameof(StandInBag),
            [MainTarget.Shop] = nameof(StandInStore),
            [MainTarget.Battle] = nameof(StandInFight),
            [MainTarget.Arena] = nameof(StandInArena),
        };

        /// <summary>
        /// Registers a template that builds the panel and then links the panel's type to that
        /// template's path. It returns the type, which the caller needs for opening and closing.
        /// Must run before the target's tab is turned on.
        /// </summary>
        public static Type Register(MainHarness h, MainTarget target)
        {
            var type = target switch
            {
                MainTarget.Bag => typeof(StandInBag),
                MainTarget.Shop => typeof(StandInStore),
                MainTarget.Battle => typeof(StandInFight),
                _ => typeof(StandInArena),
            };
            var path = "Tests/Main/" + type.Name;
            IdleGarrow.UI.UiTemplates.RegisterUi(path, b =>
            {
                b.Stretch().Canvas(0);
                ((IdleGarrow.UI.AbstractBasePanel)b.GameObject.AddComponent(type)).playVisualEffectOnClose = false;
            });
            // The method is generic but the type is known only at run time, so it is closed over
            // the type by reflection. GetMethod by name alone throws if AddPanelLoadPath ever gets
            // a second overload.
            typeof(IdleGarrow.UI.AbstractUISystem).GetMethod(nameof(IdleGarrow.UI.AbstractUISystem.AddPanelLoadPath))!.MakeGenericMethod(type).Invoke(h.Ui, [path]);
            return type;
        }

        /// <summary>
        /// OpenPanel is looked up by shape, as the generic definition with two parameters, and
        /// called with null for both. Adding another generic overload with two parameters could
        /// make First pick the wrong one. An exception thrown inside the call arrives wrapped in a
        /// TargetInvocationException.
        /// </summary>
        public static object? Open(MainHarness h, Type type) => typeof(IdleGarrow.UI.AbstractUISystem).GetMethods()
            .First(m => m.Name == nameof(IdleGarrow.UI.AbstractUISystem.OpenPanel) && m.IsGenericMethodDefinition && m.GetParameters().Length == 2)
            .MakeGenericMethod(type).Invoke(h.Ui, [null, null]);
    }

    /// <summary>
    /// Here the panel goes away without the tab being touched, so the view has to notice that by
    /// itself and do the same clean-up as for a turned-off tab.
    /// </summary>
    [Fact]
    public void AStoreClosedByEscOrItsOwnCloseTurnsItsTabOffAndBringsTheBoostStripBack()
    {
        using var h = new MainHarness(level: 4);
        h.Guides.Completed.Add(EGuideModel.RVAddition);
        h.Targets.Present.Add(MainTarget.Shop);
        h.Unlock.AfterSceneInit();
        var bar = h.Open<ResourcesView>(new ResourcesViewData([ResourcesView.Coin]));
        var view = h.Open<MainTopView>();
        var (ownBefore, barBefore) = (view.GetSortingOrder(), bar.GetSortingOrder());
        view.shopButton!.IsOn = true;
        // the store's panel as the real target opens it
        IdleGarrow.Store.StorePageTemplates.EnsureRegistered();
        // The harness's target only records the call, so the test opens the panel that the view
        // will watch.
        Assert.NotNull(h.Ui.OpenPanelByName("ShopView", new IdleGarrow.Store.ShopViewData { page = EShopPage.Box }));
        // A few frames with the panel open show that the view doesn't turn the tab off too early.
        h.Host.RunFrames(3);
        Assert.True(view.shopButton.IsOn);
        Assert.False(view.BoostStrip!.ActiveSelf);

        // the back key closes the top panel, the store, without a word to the bar
        Assert.Equal(BackKeyAction.ClosePanel, new BackKeyProbe(h).Press());
        // Gives the panel time to finish closing and the view time to notice it; nothing is
        // checked in between.
        h.Host.RunFrames(40);
        Assert.False(view.shopButton.IsOn);
        Assert.False(view.shopCloseIcon!.ActiveSelf);
        Assert.True(view.BoostStrip.ActiveSelf);
        Assert.Equal((ownBefore, barBefore), (view.GetSortingOrder(), bar.GetSortingOrder()));
    }

    // the back key on the harness's panel stack
    private sealed class BackKeyProbe(MainHarness h)
    {
        /// <summary>
        /// Reuses the key component on the UI root if there is one, and sets its UI before pressing
        /// because the press acts on that UI's panels.
        /// </summary>
        public BackKeyAction Press()
        {
            var key = h.Ui.UIRoot!.GameObject.GetOrAddComponent<BackKey>();
            key.Ui = h.Ui;
            return key.Press();
        }
    }

    /// <summary>
    /// A routed page applies to one opening only: the event's page is used, then forgotten, and
    /// later openings fall back to the box page.
    /// </summary>
    [Fact]
    public void TheShopOpensOnTheRoutedPageAfterClosingTheBagAndAPlainTapShowsBoxes()
    {
        using var h = new MainHarness(level: 4);
        h.Targets.Present.UnionWith([MainTarget.Bag, MainTarget.Shop]);
        h.Unlock.AfterSceneInit();
        var view = h.Open<MainTopView>();
        view.idleEquipmentButton!.IsOn = true;

        h.C.SendEvent(new ToShopByFromViewEvent(EShopPage.Resources, true));
        // The order matters: the bag must be closed before the shop opens, as the event's true
        // flag asks.
        Assert.Equal(["open Bag", "close Bag", "open Shop Resources"], h.Targets.Calls);
        Assert.False(view.idleEquipmentButton.IsOn);
        // The routed page is already used up, otherwise the next plain tap would open the
        // resources page again.
        Assert.Equal(EShopPage.None, view.ShopPage);

        view.shopButton!.IsOn = false;
        // Routing with no page opens the shop on its default page, just like a tap.
        h.C.SendEvent(new ToShopByFromViewEvent(EShopPage.None, false));
        view.shopButton.IsOn = false;
        view.shopButton.IsOn = true;
        // Skip(4) drops the three calls checked above and the close from the first turn-off. The
        // two openings left are the event without a page and the plain tap.
        Assert.Equal(["open Shop Box", "open Shop Box"], h.Targets.Calls.Skip(4).Where(c => c.StartsWith("open", StringComparison.Ordinal)));
    }

    [Fact]
    public void RoutingToTheFightClosesTheBagFirstWhenAskedAndTheBagEventOpensTheBag()
    {
        using var h = new MainHarness(level: 4);
        h.Targets.Present.UnionWith([MainTarget.Bag, MainTarget.Battle]);
        h.Unlock.AfterSceneInit();
        var view = h.Open<MainTopView>();
        h.C.SendEvent(default(ToIdleEquipmentBagByFromViewEvent));
        // The true flag asks for the bag to close first; the recorded calls show its close between
        // the two openings.
        h.C.SendEvent(new ToBattleByFromViewEvent(true));
        Assert.Equal(["open Bag", "close Bag", "open Battle"], h.Targets.Calls);
        view.CloseAll();
        Assert.False(view.battleButton!.IsOn);
        view.TriggerToggle(1);
        // The bag is present and unlocked, yet this trigger must not turn it on.
        Assert.False(view.idleEquipmentButton!.IsOn);
    }

    /// <summary>
    /// Lets a single guide start and runs its start action inside the call, so the effects are
    /// visible as soon as CheckGuide returns.
    /// </summary>
    private sealed class StartingGuides : IdleGarrow.State.IGuideHooks
    {
        public bool CanStart(EGuideModel model) => model == EGuideModel.RVAddition;

        public void Start(EGuideModel model, Action onStart) => onStart();
    }

    [Fact]
    public void TheFloatPanelsLockTextOpensTheBagAndTheGuidesReachTheBarAndThePanelThroughTheUi()
    {
        using var h = new MainHarness(level: 4);
        h.Targets.Present.Add(MainTarget.Bag);
        h.Unlock.AfterSceneInit();
        var view = h.Open<MainTopView>();
        IdleGarrow.Shop.FloatViewTemplate.EnsureRegistered();
        var panel = h.Open<IdleGarrow.Shop.FloatView>();

        // the unlock-condition text turns the bag tab on
        panel.OnClickTextLock();
        Assert.Equal(["open Bag"], h.Targets.Calls);
        Assert.True(view.idleEquipmentButton!.IsOn);

        // the profit-boost guide's start brings the bar's buttons back before it closes the panels
        view.HideDownButton();
        // Swapped in only now, so the opening steps above run with the harness's own guides.
        h.C.ReplaceUtility<IdleGarrow.State.IGuideHooks>(new StartingGuides());
        h.Wallet.System.CheckGuide();
        Assert.True(view.bgGo!.ActiveSelf && view.idleEquipmentButton.GameObject.ActiveSelf);

        // a guide that hides the float panel hides the open one
        panel.exReward1Go!.SetActive(true); // a level-up toast on the card
        // The toast was switched on just before, so its being off afterwards can only come from
        // this call.
        FloatPanel.Hide(h.C);
        Assert.False(panel.exReward1Go.ActiveSelf);
    }

    [Fact]
    public void TurningOffABagThatClosedItselfBringsTheScreenBack()
    {
        // the bag closed by Esc or its own close: the tab turning off still restores the bar (before, the bar stayed
        // raised over the shop with the gear hidden and the boost strip gone)
        using var h = new MainHarness(level: 4);
        h.Targets.Present.Add(MainTarget.Bag);
        h.Unlock.AfterSceneInit();
        var view = h.Open<MainTopView>();
        var before = view.GetSortingOrder();
        view.idleEquipmentButton!.IsOn = true;
        Assert.Equal(2000, view.GetSortingOrder());
        // The target now counts as closed while the tab is still on, the state a bag leaves when
        // it closes itself.
        h.Targets.OpenNow.Clear(); // the bag closed itself
        view.idleEquipmentButton.IsOn = false;
        Assert.Equal(before, view.GetSortingOrder());
        Assert.True(view.settingButton!.GameObject.ActiveSelf);
        Assert.True(view.BoostStrip!.ActiveSelf);
        Assert.False(view.bagCloseIcon!.ActiveSelf);
        // The close is still sent although the bag is gone, so a target must accept closing twice.
        Assert.Equal(["open Bag", "close Bag"], h.Targets.Calls);
    }

    /// <summary>
    /// Showing must rebuild each tab's state and not simply activate everything: at level 4 the
    /// shop and bag come back as tabs, the arena as its lock twin.
    /// </summary>
    [Fact]
    public void ShowingTheBarAgainBringsBackTheTabsTheHideTookAway()
    {
        using var h = new MainHarness(level: 4);
        h.Unlock.AfterSceneInit();
        var view = h.Open<MainTopView>();
        view.HideDownButton();
        Assert.False(view.shopButton!.GameObject.ActiveSelf);
        view.ShowDownButton();
        Assert.True(view.shopButton.GameObject.ActiveSelf && view.idleEquipmentButton!.GameObject.ActiveSelf && view.bgGo!.ActiveSelf);
        Assert.True(view.pvpLockButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheBoostStripShowsTheAbilityFiguresAndAFullBarAboveHalfAnHour()
    {
        using var h = new MainHarness(level: 2);
        h.Shop.Abilities[5] = 1.2f;
        h.Shop.Abilities[4] = 1.5f;
        h.Unlock.AfterSceneInit();
        // 2400 seconds is more than the 1800 that fill the bar, so the fill is held at 1 instead
        // of 1.33.
        h.Wallet.Addition.AddRVAddition(2400);
        var view = h.Open<MainTopView>();
        Assert.Equal(MainFormat.Language("206", "6"), view.rvTotalTimeText!.Value);
        Assert.Equal(MainFormat.Language("205", "3"), view.rvPowerText!.Value);
        Assert.Equal(1f, view.rvTimeProgress!.FillAmount);
        Assert.False(view.rvYellowPoint!.ActiveSelf);

        h.Wallet.Clock.Advance(1200);
        // Moving the clock changes nothing on screen by itself; the frames let the strip read the
        // time again. 2400 - 1200 = 1200 seconds remain, so the fill is 1200 / 1800, about 0.667.
        h.Host.RunFrames(70);
        Assert.Equal(1200f / 1800f, view.rvTimeProgress.FillAmount, 3);
    }

    /// <summary>
    /// The same button has two paths: normally it opens the video boost target and grants nothing
    /// yet, while the guide is running it grants the boost directly.
    /// </summary>
    [Fact]
    public void DuringTheFirstVideoGuideTheBoostIsGrantedWithoutAVideo()
    {
        using var h = new MainHarness(level: 2);
        h.Unlock.AfterSceneInit();
        var view = h.Open<MainTopView>();
        view.rvButton!.OnClick.Invoke();
        Assert.Equal(0, h.Shop.VideoBoostsGranted);
        Assert.Contains("open VideoBoost", h.Targets.Calls);
        h.Guides.Running.Add(EGuideModel.RVAddition);
        view.rvButton.OnClick.Invoke();
        Assert.Equal(1, h.Shop.VideoBoostsGranted);
        Assert.True(view.rvEffect!.ActiveSelf);
        // The effect ends by itself; 200 frames are enough for it to run out.
        h.Host.RunFrames(200);
        Assert.False(view.rvEffect.ActiveSelf);
    }
}

/// <summary>Real taps on the bottom bar while a lock bubble is open.</summary>
public class MainTopViewTapTests
{
    // a tap at a control's centre: the pointer goes down and up there, and the raycast decides who gets it
    private static void Tap(MainHarness h, Garrow.Engine.Component control)
    {
        // The position is converted through the root canvas, so a control on a nested canvas still
        // gives the right screen point.
        var canvas = control.GameObject.GetComponentInParent<Garrow.Engine.UI.Canvas>()!.RootCanvas;
        var at = Garrow.Engine.UI.RectTransformUtility.WorldToScreenPoint(null, control.Transform.Position, canvas);
        // Move, press and release fall in separate steps, so the input system sees the pointer
        // arrive, go down and come up in order.
        h.Host.Input.MoveTo(at);
        h.Host.Step();
        h.Host.Input.Press(at);
        h.Host.Step();
        h.Host.Input.Release();
        // Leaves time for the click to be handled and a bubble to open or close before the caller
        // checks.
        h.Host.RunFrames(10);
    }

    /// <summary>
    /// An open bubble closes on a tap elsewhere, and that tap must not be swallowed. At level 2 the
    /// fight, arena and bag are all locked, so each tap should replace the bubble before it.
    /// </summary>
    [Fact]
    public void TheTapThatClosesALockBubbleStillReachesTheNextTab()
    {
        using var h = new MainHarness(2);
        h.Guides.Completed.Add(EGuideModel.RVAddition);
        h.Targets.Present.Add(MainTarget.Battle);
        h.Targets.Present.Add(MainTarget.Arena);
        h.Unlock.AfterSceneInit();
        h.Open<ResourcesView>(new ResourcesViewData([ResourcesView.Coin]));
        var view = h.Open<MainTopView>();
        Assert.True(view.battleLockButton!.GameObject.ActiveSelf);
        Assert.True(view.pvpLockButton!.GameObject.ActiveSelf);

        Tap(h, view.battleLockButton);
        Assert.Equal("217", view.LastBubble!.Value.TextId);
        // The bubble must really be open here, or the next tap would prove nothing.
        Assert.NotNull(h.Ui.GetOpenedPanel<CommonDescView>());

        // the fight's bubble is still up: the arena's lock answers with its own bubble, the fight's goes
        Tap(h, view.pvpLockButton);
        Assert.Equal(MainTopView.ArenaLockTextId, view.LastBubble!.Value.TextId);
        // Reads the text from the open panel itself, not only from the view's record; with no
        // panel open the value is null and the check fails.
        Assert.Equal(MainTopView.LockText(MainTarget.Arena), h.Ui.GetOpenedPanel<CommonDescView>()?.contentTxt?.Value);

        // and the bag's, over the arena's
        Tap(h, view.idleEquipmentLockButton!);
        Assert.Equal(MainTopView.BagLockTextId, view.LastBubble!.Value.TextId);
    }
}
