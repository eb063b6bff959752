/*
 * Exercises the panels around the main screen: the resource bar, the offline earnings, the map,
 * the property details and the profit statistics. Panels are opened through the harness, or
 * through their own Open or a command where that path is the subject, and then driven by button
 * clicks and events. Closing takes time, so tests run about 30 frames before they look for a
 * closed panel. Wallet, shop and enemy values have to be set before opening when the first display
 * is what is checked.
 */
using Garrow.Game.Tests.UI;
using IdleGarrow.App;
using IdleGarrow.Main;
using IdleGarrow.State;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.Main;

public class PanelsTests
{
    [Fact]
    public void TheBarShowsOneCounterPerReferenceAndNoPlusOnTheDiamonds()
    {
        using var h = new MainHarness(level: 2);
        var bar = h.Open<ResourcesView>(new ResourcesViewData([ResourcesView.Coin, ResourcesView.Diamond, ResourcesView.Hammer]));
        // The bar owns four counters; the one beyond the three references is hidden instead of
        // removed.
        Assert.Equal([true, true, true, false], bar.resourcesItems.Select(i => i.GameObject.ActiveSelf));
        // Take(3) leaves out the hidden spare counter, whose plus sign has no meaning.
        Assert.Equal([true, false, true], bar.resourcesItems.Take(3).Select(i => i.addButton!.ActiveSelf));
        Assert.NotNull(bar.GetResourcesIcon(1000));
        // An id without an icon in the bar gives null and does not throw, so a caller has to check
        // the result.
        Assert.Null(bar.GetResourcesIcon(1003));

        bar.InitWithPanelData(null); // no list: the previous one stays
        Assert.Equal(3, bar.ResourcesIds.Count);
    }

    [Fact]
    public void ACoinChangeResetsOnlyTheCoinCounter()
    {
        using var h = new MainHarness(level: 2);
        var bar = h.Open<ResourcesView>(new ResourcesViewData([ResourcesView.Coin, ResourcesView.Diamond]));
        // 1500 is shortened to "1.50k", while a small amount such as the 7 diamonds below is
        // written out.
        h.Wallet.System.ChangeCoin(1500);
        Assert.Equal("1.50k", bar.resourcesItems[0].countText!.Value);
        // The marker text shows who writes to the counter: it has to survive a coin change and be
        // replaced by a diamond change. A bar that refreshed everything on each event would erase
        // it too early.
        bar.resourcesItems[1].countText!.Value = "stale";
        h.Wallet.System.ChangeCoin(1);
        Assert.Equal("stale", bar.resourcesItems[1].countText!.Value);
        h.Wallet.System.ChangeDiamond(7, true);
        Assert.Equal("7", bar.resourcesItems[1].countText!.Value);
    }

    [Theory]
    [InlineData(1, ESystemType.Battle, "1001:1000,1002:1000")]
    [InlineData(2, ESystemType.Battle, "1001:1000,1000:1000,1002:1000")]
    [InlineData(1, ESystemType.Diamond, "1001:1000,1000:1000,1002:1000")]
    public void AnUnlockReListsTheCounters(int level, ESystemType type, string ids)
    {
        using var h = new MainHarness(level);
        // The flag is set by hand, since AfterSceneInit is not run here; the bar reads it when the
        // event makes it list its counters again.
        h.Unlock.BattleUnlock = true;
        var bar = h.Open<ResourcesView>(new ResourcesViewData([ResourcesView.Coin]));
        // The bar opened with coins only, so the other entries come from this event. On level 1 a
        // Battle unlock leaves out 1000:1000; it appears from level 2 on or with the Diamond
        // unlock, and always between the other two.
        h.C.SendEvent(new UnlockSystemEvent(type));
        Assert.Equal(ids, string.Join(",", bar.ResourcesIds));
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    public void APlusTapLeadsToTheStoreOnlyOnceItIsOpen(int level, int routed)
    {
        using var h = new MainHarness(level);
        // Recording starts before the tap, so an event sent during the click is caught.
        var sent = h.Record<ToShopByFromViewEvent>();
        var bar = h.Open<ResourcesView>(new ResourcesViewData([ResourcesView.Coin]));
        bar.resourcesItems[0].clickArea!.OnClick.Invoke();
        // The whole route is checked: the event must name the Resources page and also ask for the
        // idle equipment to close.
        Assert.Equal(routed, sent.Count(e => e.shopPage == EShopPage.Resources && e.needCloseIdleEquipment));
    }

    /// <summary>
    /// Opens the panel with given figures. It only displays the earnings and pays nothing by
    /// itself, so a test that checks balances has to put the already paid coins in place first.
    /// </summary>
    private static OfflineEarningsView OpenOffline(MainHarness h, long away, double earnings, Action? onClose = null) =>
        h.Open<OfflineEarningsView>(new offlineEarningsViewData(away, earnings, onClose));

    [Theory]
    [InlineData(10, "10", false)]
    [InlineData(9, "<color=#FF0000>10</color>", true)]
    public void TheDiamondCostShowsPlainWhenTenAreHeld(int diamonds, string cost, bool grey)
    {
        using var h = new MainHarness(level: 2);
        h.Wallet.System.ChangeDiamond(diamonds, true);
        var view = OpenOffline(h, 600, 100);
        // Ten diamonds are just enough. At 9 the price is wrapped in a red colour tag and the
        // button turns grey, but the price itself stays 10.
        Assert.Equal(cost, view.diamondCostText!.Value);
        Assert.Equal(grey, view.diamondButton!.isGery);
    }

    [Theory]
    [InlineData(10)]
    [InlineData(9)]
    public void EveryTextOfTheOfflineViewReadsWhetherTenDiamondsAreHeldOrNot(int diamonds)
    {
        using var h = new MainHarness(level: 2);
        h.Wallet.System.ChangeDiamond(diamonds, true);
        _ = OpenOffline(h, 600, 100);
        // One frame lets the opened panel be laid out before the check goes over the texts on the
        // screen.
        h.Host.RunFrames(1);
        // Only contrast problems count here. They are joined into the message so that a failure
        // names the texts concerned.
        var problems = Garrow.Engine.Testing.ScreenTextCheck.Run().Where(p => p.Kind == "contrast").ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void ATimeAwayLongerThanTheCapShowsTheCapInBothTexts()
    {
        using var h = new MainHarness(level: 2);
        var view = OpenOffline(h, 99999, 100);
        // 99999 seconds are cut to 7200, which is two hours and gives "02:00:00" in both texts.
        Assert.Equal(7200, view.ShownTime);
        Assert.Contains("02:00:00", view.timeText!.Value, StringComparison.Ordinal);
        Assert.Contains("02:00:00", view.maxTimeText!.Value, StringComparison.Ordinal);
    }

    // the first choice ends the choices: a second tap during the close pays nothing
    [Theory]
    [InlineData("close,diamond", 0, 100)]
    [InlineData("diamond,close", 10, 300)]
    [InlineData("diamond,diamond", 10, 300)]
    [InlineData("video,diamond", 10, 300)]
    public void OnlyTheFirstChoicePays(string taps, int paid, double coins)
    {
        using var h = new MainHarness(level: 2);
        // Thirty diamonds would cover three payments, so a second charge could not be stopped by a
        // lack of money: it would leave 10 instead of 20.
        h.Wallet.System.ChangeDiamond(30, true);
        h.Coins = 100; // the command already paid the earnings
        var view = OpenOffline(h, 600, 100);
        // No frames run between the taps, so the second arrives before the closing is over.
        foreach (var tap in taps.Split(','))
            (tap == "close" ? view.closeButton : tap == "video" ? view.rvButton : view.diamondButton)!.OnClick.Invoke();
        h.Host.RunFrames(30);
        Assert.Equal(30 - paid, h.Wallet.User.GetUserData().Diamond);
        // The diamond choice adds 200 to the 100 already paid, making three times the earnings in
        // total. Closing first leaves the 100, and the diamond tap after it changes nothing.
        Assert.Equal(coins, h.Wallet.User.GetUserData().Coin);
        Assert.Null(h.Ui.GetOpenedPanel<OfflineEarningsView>());
    }

    [Fact]
    public void TooFewDiamondsKeepThePanelAndTheFollowUpRunsOnlyOnTheFirstCloseOfTheRun()
    {
        using var h = new MainHarness(level: 2);
        var followUps = 0;
        // This goes through the panel's own Open, since the rule of one follow-up in each run is
        // under test, not just the display.
        var view = OfflineEarningsView.Open(h.C, 600, 100, () => followUps++)!;
        view.diamondButton!.OnClick.Invoke();
        h.Host.RunFrames(30);
        // Thirty frames are enough for a close to finish, so finding the same panel shows that the
        // refused payment did not begin one.
        Assert.Same(view, h.Ui.GetOpenedPanel<OfflineEarningsView>());
        view.closeButton!.OnClick.Invoke();
        h.Host.RunFrames(30);
        // A second full opening and closing with the same callback: the counter must stay at 1.
        OfflineEarningsView.Open(h.C, 600, 100, () => followUps++)!.closeButton!.OnClick.Invoke();
        h.Host.RunFrames(30);
        Assert.Equal(1, followUps);
    }

    [Fact]
    public void TheOfflineCommandOpensThePanelWithTheCoinsItPaid()
    {
        using var h = new MainHarness(level: 2);
        // Starting from zero makes the final balance equal to what the command paid: 1080 coins
        // for 1800 seconds, or 0.6 a second. The panel must show that same sum as "1.08k".
        h.Coins = 0;
        h.Wallet.Offline.offlineTimeSec = 1800;
        h.C.SendCommand(new OfflineEarnCommand(true));
        h.Host.RunFrames(2);
        var view = h.Ui.GetOpenedPanel<OfflineEarningsView>()!;
        Assert.Equal(1080, h.Wallet.User.GetUserData().Coin);
        Assert.Equal("1.08k", view.offlineEarningsText!.Value);
    }

    [Fact]
    public void TheMapLoadsItsMapAndKeepsTheBarAboveItUntilItCloses()
    {
        using var h = new MainHarness(level: 2);
        var bar = h.Open<ResourcesView>(new ResourcesViewData([ResourcesView.Coin]));
        // The bar's order is kept because the map raises it while open, to 2100 over its own 1900,
        // and has to give back the earlier value when it closes.
        var before = bar.GetSortingOrder();
        var map = h.Open<MapLevelView>();
        Assert.Equal(MainScreenTemplates.Map1Path, map.MapPath);
        Assert.Equal((1900, 2100), (map.GetSortingOrder(), bar.GetSortingOrder()));
        h.C.SendEvent(default(GotoEvent));
        h.Host.RunFrames(30);
        Assert.Null(h.Ui.GetOpenedPanel<MapLevelView>());
        Assert.Equal(before, bar.GetSortingOrder());
    }

    [Fact]
    public void TheMapMarksTheCurrentLevelAndGreysTheLevelsAhead()
    {
        using var h = new MainHarness(level: 2);
        // The scope must exist before the map opens, as the markers take their state then.
        // Declared after the harness, it is disposed before it.
        using var widgets = new WidgetHostScope(h.C) { CurrentLevel = 2 }; // the markers read the level through the widget host
        var map = h.Open<MapLevelView>();
        var markers = map.content!.GetComponentsInChildren<MapLevelItem>();
        Assert.Equal(["1-1", "1-2", "1-3"], markers.Select(m => m.GameObject.Name));
        // Level 2 alone carries the current mark. Only 1-3 is grey: a level already passed keeps
        // its colours just as the current one does.
        Assert.Equal([false, true, false], markers.Select(m => m.currentGo!.ActiveSelf));
        Assert.Equal([false, false, true], markers.Select(m => m.materialGroup!.isChange));
    }

    [Theory]
    [InlineData(CharacterProperty.Combo, CharacterProperty.AntiPoison, true, true)]
    [InlineData(CharacterProperty.None, CharacterProperty.AntiPoison, false, true)]
    public void ThePropertyPanelFlagsTheStrongestAndHidesATagForNone(CharacterProperty battle, CharacterProperty anti, bool battleTag, bool antiTag)
    {
        using var h = new MainHarness(level: 2);
        var data = new PropertyDetailViewData { highestBattleProperty = battle, highestAntiBattleProperty = anti };
        // Hp is an amount and is shortened, Combo is a fraction and becomes a percentage: 0.125
        // gives "12.50%". Stun is left out of the dictionary and must read "0.00%" instead of
        // failing.
        data.propertyDic[CharacterProperty.Hp] = 1500;
        data.propertyDic[CharacterProperty.Combo] = 0.125f;
        var view = h.Open<PropertyDetailView>(data);
        Assert.Equal("1.50k", view.basicPropertyList[0].valueTxt!.Value);
        Assert.Equal("12.50%", view.battlePropertyList.Single(r => r.currentType == CharacterProperty.Combo).valueTxt!.Value);
        Assert.Equal("0.00%", view.battlePropertyList.Single(r => r.currentType == CharacterProperty.Stun).valueTxt!.Value);
        // The two lists are flagged independently: None leaves every battle row without a flag and
        // hides that tag, while the other list still flags its one strongest property.
        Assert.Equal(battle == CharacterProperty.None ? [] : [battle],
            view.battlePropertyList.Where(r => r.flag!.ActiveSelf).Select(r => r.currentType));
        Assert.Equal([anti], view.antiBattlePropertyList.Where(r => r.flag!.ActiveSelf).Select(r => r.currentType));
        Assert.Equal((battleTag, antiTag), (view.battleTag!.GameObject.ActiveSelf, view.antiBattleTag!.GameObject.ActiveSelf));
    }

    [Fact]
    public void TheAreaBarFillsByCapturedAreasAndTheTargetAreasProgress()
    {
        using var h = new MainHarness(level: 2);
        h.Enemies.TotalAreaCount = 4;
        h.Enemies.AreaProgress = 0.25f;
        h.Enemies.TargetProgress = 0.5f;
        h.Shop.AreasCaptured = 1;
        var view = h.Open<ProfitStatisticsView>();
        var areas = view.areaCaptureAddition!;
        // The fill is the area progress plus the target's share of one area: 0.25 + 0.5 / 4 =
        // 0.375.
        Assert.Equal(0.375f, areas.bar!.FillAmount, 4);
        Assert.Equal(["san2", "san1", "san1", "san1"], areas.Items.Select(i => i.ArrowSprite));
        // The lines join neighbouring items, so four areas have three lines and the last item has
        // none.
        Assert.Equal([true, true, true, false], areas.Items.Select(i => i.lineNode!.ActiveSelf));
        Assert.Equal(AreaAdditionItem.CapturedValue, areas.Items[0].additionValueTxt!.Color);

        h.Enemies.TargetProgress = null; // every area captured: the target counts as done
        h.Enemies.AreaProgress = 0.75f;
        // The event makes the open view calculate again. A null target counts as 1, so 0.75 + 1 /
        // 4 fills the bar completely.
        h.C.SendEvent(default(EnemyDeadEvent));
        Assert.Equal(1f, areas.bar.FillAmount, 4);
    }

    [Fact]
    public void ALevelWithoutCaptureAreasHasNoItemsAndAnEmptyBar()
    {
        using var h = new MainHarness(level: 2);
        var view = h.Open<ProfitStatisticsView>();
        Assert.Empty(view.areaCaptureAddition!.Items);
        // With zero areas the target's share has nothing to be divided by; the bar has to end at
        // exactly 0, not at an undefined number.
        Assert.Equal(0f, view.areaCaptureAddition.bar!.FillAmount);
        Assert.False(view.EquipmentAddition!.GameObject.ActiveSelf); // nothing worn
    }

    [Fact]
    public void TheProfitViewIsDestroyedOnCloseAndBuiltAgainAtTheNextOpening()
    {
        using var h = new MainHarness(level: 2);
        h.Enemies.TotalAreaCount = 3;
        var first = h.Open<ProfitStatisticsView>();
        first.CloseButton!.OnClick.Invoke();
        h.Host.RunFrames(30);
        Assert.True(first.IsDestroyed);
        var second = h.Open<ProfitStatisticsView>();
        Assert.NotSame(first, second);
        // Three items, not six: the rebuilt view creates its own and carries none over from the
        // destroyed one.
        Assert.Equal(3, second.areaCaptureAddition!.Items.Count);
    }

    [Fact]
    public void TheEquipmentPartShowsEachWornPiecesShareAndEmptiesTheOtherSlots()
    {
        using var h = new MainHarness(level: 2);
        var model = h.C.GetModel<IdleEquipmentModel>()!;
        // Adding to the list the model returns is what puts the piece on, and it has to happen
        // before opening, because the part fills its slots then.
        model.GetAlreadyEquiped().Add(new IdleEquipmentDataT { UniqueId = 1, TempId = "1011", Level = 2, ForgeState = true });
        var view = h.Open<ProfitStatisticsView>();
        var part = view.EquipmentAddition!;
        Assert.True(part.GameObject.ActiveSelf);
        // The share 0.048 is rounded to whole percents, hence 5.
        Assert.Equal("+ 5%", part.equipedIconList[0].extureText!.Value); // rarity 1 at level 2: 0.048
        Assert.Equal([true, false, false, false, false, false], part.equipedIconList.Select(i => i.iconHolder!.GameObject.ActiveSelf));
        Assert.Equal(MainFormat.Language("174", MainFormat.Percent(model.GetTotalIncrease())), part.additionText!.Value);
    }
}
