/*
 * Exercises the life of timed packs and everything that shows them: opening and closing by
 * threshold, starter countdowns, the pop-up queue, the pack panels and the gift page's cells. The
 * constructor replaces the model's pack list and store lookup and the pack system's row lookup
 * with the small tables below. Panels and cells get their rows the same way, by setting PackRow
 * and StoreRow and then calling their init method again. Time passes only when a test advances the
 * fixture's clock, and an expiry shows once a tick follows. Purchases are simulated by sending the
 * finish event, which is matched to a pack by product id.
 */
using IdleGarrow.App;
using IdleGarrow.Progress;
using IdleGarrow.Save;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.Store;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Game.Tests.Store;

/// <summary>The timed and pop-up packs, the pack panels and the gift page's items, on a headless screen.</summary>
public sealed class PackTests : IDisposable
{
    private readonly StoreFixture f = new(level: 2);
    private readonly UISystem ui = new();
    private readonly TimedGiftPackageSystem packs = new();
    private readonly PopPackageSystem pops = new();

    /// <summary>
    /// The part after "1:" in iap_key is a key into stores, while "2:200" is a price of 200
    /// diamonds with no store row. Pack 30 serves as an arena, pet and gear pack in turn, since
    /// those panels need a row and do not check its kind.
    /// </summary>
    private static readonly Dictionary<string, ShopIapBundleTemplate> bundles = new()
    {
        ["19"] = new() { key = "19", chestType = 2, bundleTitle = "24068", packDuration = 86400, iap_key = "1:starterpack1" },
        ["20"] = new() { key = "20", chestType = 2, bundleTitle = "400", packDuration = 86400, iap_key = "1:starterpack2" },
        ["21"] = new() { key = "21", chestType = 1, bundleTitle = "24069", propId = "1002:1000:80", packDuration = -1, iap_key = "2:200" },
        ["30"] = new() { key = "30", chestType = 1, bundleTitle = "t", bundleTag = "399", iap_key = "1:arena1" },
        ["31"] = new() { key = "31", chestType = 1, bundleTitle = "t", iap_key = "1:boost3" },
    };

    /// <summary>
    /// Keyed by the name that iap_key points to. IapId is the product id that purchase events and
    /// tracking events carry.
    /// </summary>
    private static readonly Dictionary<string, StoreTemplate> stores = new()
    {
        ["starterpack1"] = new() { key = "starterpack1", IapId = "com.starter1", propId = "1000:1000:100;1002:1000:20", fakePrice = 2, productPrice = "$1.99" },
        ["starterpack2"] = new() { key = "starterpack2", IapId = "com.starter2", propId = "1000:1000:300", fakePrice = 2, productPrice = "$4.99" },
        ["arena1"] = new() { key = "arena1", IapId = "com.arena1", propId = "1000:1000:10;1002:1000:5;1003:1000:3", productPrice = "$0.99" },
        ["boost3"] = new() { key = "boost3", IapId = "com.boost3", propId = "1006:3:600", productPrice = "$2.99" },
    };

    /// <summary>
    /// Searches by product id rather than by the dictionary's key, and returns null for an unknown
    /// one.
    /// </summary>
    private static StoreTemplate? BySku(string sku) => stores.Values.FirstOrDefault(s => s.IapId == sku);

    public PackTests()
    {
        f.AddStorePanels(ui);
        var model = f.C.GetModel<TimedGiftPackageModel>()!;
        // Both lookups are replaced before SetNewData, so the new records come from this list.
        // Record finds only the types named here. The instant hammer packs are missing, and their
        // cases call the threshold rule without a record.
        model.TimedPacks = () => [("starterpack1", 86400), ("starterpack2", 86400), ("vehiclepack", -1), ("petoffer1", -1), ("weaponpack1", -1)];
        model.StoreRowOf = BySku;
        model.SetNewData();
        // Starter states are asked for by bundle id, such as "19", and this lookup leads from
        // there to the record of starterpack1.
        packs.PackRow = id => bundles.GetValueOrDefault(id);
        f.C.RegisterSystem(packs);
        f.C.RegisterSystem(pops);
    }

    public void Dispose() => f.H.Dispose();

    private TimedGiftPackageInfoT Record(string type) => f.C.GetModel<TimedGiftPackageModel>()!.Data.TimedGiftPackageInfoList.Single(i => i.Type == type);

    [Theory]
    // pack, measure value -> state from state 0
    [InlineData("weaponpack1", 15, 1)]
    [InlineData("weaponpack1", 16, 3)]
    [InlineData("weaponpack2", 15, 0)]
    [InlineData("weaponpack2", 16, 1)]
    [InlineData("weaponpack4", 50, 1)]
    [InlineData("weaponpack4", 51, 3)]
    [InlineData("vehiclepack", 40, 1)]
    [InlineData("vehiclepack", 41, 3)]
    [InlineData("instanthammerupgrade1", 1, 0)]
    [InlineData("instanthammerupgrade1", 2, 1)]
    [InlineData("instanthammerupgrade3", 15, 3)]
    public void A_threshold_pack_opens_and_closes_with_its_measure(string type, int value, int state)
    {
        // Both bounds are inclusive. Weaponpack1 is still open at 15 and closed at 16, the very
        // value at which weaponpack2 opens, so the two never overlap there and leave no gap.
        var rule = TimedGiftPackageSystem.Thresholds[type];
        Assert.Equal(state, TimedGiftPackageSystem.ThresholdState(value, rule.Opens, rule.Closes));
    }

    /// <summary>
    /// The second row closes an open pack at 41 and the third leaves a bought one alone. In the
    /// last row level 5 is inside the pack's range, yet a pack that has closed stays closed.
    /// </summary>
    [Theory]
    // level id, vehicle pack's state before -> after a full refresh
    [InlineData(40, 0, 1)]
    [InlineData(41, 1, 3)]
    [InlineData(41, 2, 2)]
    [InlineData(5, 3, 3)]
    public void The_level_packs_follow_the_level_and_a_bought_one_stays_bought(int level, int before, int after)
    {
        f.User.Data.LevelId = level;
        packs.AfterSceneInit();
        // The state is forced after AfterSceneInit, so whatever that call computes cannot
        // overwrite the starting point. The refresh that follows is then the only step under test.
        Record("vehiclepack").State = before;
        packs.RefreshAllPackageState();
        Assert.Equal(after, Record("vehiclepack").State);
    }

    [Fact]
    public void The_starter_packs_count_down_from_level_3_and_a_bought_one_is_marked_at_once_and_stays_bought()
    {
        packs.AfterSceneInit();
        // a new game: both starter packs timed out before level 3
        Assert.Equal(PackState.TimedOut, packs.GetStarterPackageState("19"));
        Assert.False(f.Shop.GetStarterPackShow());
        // Reaching level 3 restarts both countdowns from the full 86400 seconds. The clock has not
        // moved, so the remaining time is exact.
        packs.OnLevelChange(3);
        Assert.Equal(PackState.OnOffer, packs.GetStarterPackageState("19"));
        Assert.Equal(86400, packs.GetStarterPackageRemainTime("20"));
        // Pack 21 is a bundle but not a starter pack, and its remaining time is 0 rather than an
        // error.
        Assert.Equal(0, packs.GetStarterPackageRemainTime("21"));
        Assert.True(f.Shop.GetStarterPackShow());

        f.C.SendEvent(new PurchaseFinishEvent("com.starter1", 0, EIAPFrom.ShopGiftPack, "", f.Now));
        Assert.Equal(PackState.Bought, packs.GetStarterPackageState("19"));
        // Advancing the clock by the whole duration brings the end time, and StarterTick then
        // turns the open pack into a timed-out one.
        f.H.Clock.Advance(86400);
        packs.StarterTick();
        Assert.Equal(PackState.TimedOut, packs.GetStarterPackageState("20"));
        // Level 10 offers the starter packs again: the timed-out pack 20 reopens, while pack 19
        // remains bought.
        packs.OnLevelChange(10);
        Assert.Equal(PackState.Bought, packs.GetStarterPackageState("19"));
        Assert.Equal(PackState.OnOffer, packs.GetStarterPackageState("20"));
        // a failed purchase marks nothing
        f.C.SendEvent(new PurchaseFinishEvent("com.starter2", 100, EIAPFrom.ShopGiftPack, "", f.Now));
        Assert.Equal(PackState.OnOffer, packs.GetStarterPackageState("20"));
    }

    /// <summary>
    /// The queue numbers are 1 starter, 2 arena, 3 pet and 4 vehicle, taken in that order. With all
    /// four eligible only 1 and 2 fit. Without the starter and the pet pack, arena and vehicle give
    /// 2 and 4.
    /// </summary>
    public static TheoryData<bool, string, string, string, long, int[]> Queues => new()
    {
        { true, "a", "p", "v", 0, [1, 2] },
        { false, "a", "p", "v", 0, [2, 3] },
        { false, "a", "", "v", 0, [2, 4] },
        { true, "", "", "", 0, [1] },
        // the arena pack popped up before: not again
        { false, "a", "", "", 5, [] },
    };

    [Theory]
    [MemberData(nameof(Queues))]
    public void The_pop_up_queue_keeps_the_first_two_eligible_packs(bool starter, string arena, string pet, string vehicle, long arenaShown, int[] queue)
    {
        // Zero means the arena pack has not popped up yet. Any recorded time, such as 5, keeps it
        // out of the queue.
        f.C.GetModel<PopPackageModel>()!.Data.ArenapackTime = arenaShown;
        // Fixed offers make the queue independent of the pack states, so only order, limit and
        // earlier showings count.
        pops.Offers = () => (starter, arena, pet, vehicle);
        pops.ShowPackageList();
        Assert.Equal(queue, pops.Queue);
    }

    [Fact]
    public void A_pop_up_opened_at_game_start_shows_the_next_when_it_closes()
    {
        pops.Offers = () => (false, "30", "30", "");
        pops.ShowPackageList();
        pops.ShowPackage(false);
        var arena = ui.GetOpenedPanel<PackArenaDetailView>()!;
        arena.PackRow = id => bundles.GetValueOrDefault(id);
        arena.StoreRow = k => stores.GetValueOrDefault(k);
        // The panel was already opened by the queue. It is set up once more so that it draws the
        // three rewards of the test's own row, and opening at game start must give the login
        // pop-up as its source.
        arena.InitWithPanelData(new PackDetailViewData { id = "30", OpenFunction = EOpenPackDetailFunc.StartGame });
        Assert.Equal(EIAPFrom.LoginPop, arena.Source);
        Assert.Equal(f.Now, f.C.GetModel<PopPackageModel>()!.Data.ArenapackTime);
        // three rewards in four icons
        Assert.Equal([true, true, true, false], arena.itemIcons.Select(i => i.GameObject.ActiveSelf));
        // Closing the panel is what brings up the next pack in the queue; the test makes no second
        // call to ShowPackage.
        arena.closeButton!.OnClick.Invoke();
        Assert.Null(ui.GetOpenedPanel<PackArenaDetailView>());
        Assert.NotNull(ui.GetOpenedPanel<PackPetDetailView>());
        Assert.Empty(pops.Queue);
    }

    [Fact]
    public void A_pop_up_pack_the_content_has_no_row_for_is_skipped_with_an_error_and_the_next_one_shows()
    {
        // Capture starts before the queue runs, so the error about the missing row is recorded.
        using var log = new Garrow.Game.Tests.Framework.LogCapture();
        pops.Offers = () => (false, "gone", "30", "");
        pops.ShowPackageList();
        // Building the list does not check for rows, so the unknown pack takes a place in the
        // queue. It is passed over only when ShowPackage tries to open it.
        Assert.Equal([PopPackageSystem.Arena, PopPackageSystem.Pet], pops.Queue);
        pops.ShowPackage(false);
        Assert.Null(ui.GetOpenedPanel<PackArenaDetailView>());
        Assert.NotNull(ui.GetOpenedPanel<PackPetDetailView>());
        Assert.Empty(pops.Queue);
        // the pack that showed nothing is not marked as shown, so it may pop up once the content has it
        var shown = f.C.GetModel<PopPackageModel>()!.Data;
        Assert.Equal(0, shown.ArenapackTime);
        Assert.Equal(f.Now, shown.PetofferTime);
        Assert.True(log.Has(Garrow.Engine.LogLevel.Error, "gone"));
    }

    /// <summary>
    /// A row is enough: the vehicle panel opens for pack 21, which is no vehicle pack. An unknown
    /// or empty id opens nothing.
    /// </summary>
    public static TheoryData<string, string, bool> PanelOpenings => new()
    {
        { nameof(PackArenaDetailView), "30", true },
        { nameof(PackArenaDetailView), "gone", false },
        { nameof(PackGearDetailView), "", false },
        { nameof(PackHammerLevelDetailView), "gone", false },
        { nameof(PackVehicleDetailView), "21", true },
    };

    [Theory]
    [MemberData(nameof(PanelOpenings))]
    public void A_pack_panel_opens_only_for_a_pack_with_a_row(string panel, string packId, bool opens)
    {
        Assert.Equal(opens, ViewOpeners.Of(f.C).Open(panel, new PackDetailViewData { id = packId }));
        Assert.Equal(opens, ui.OpenedPanels.Any(p => p.GetType().Name == panel));
        // without its data nothing says which pack: nothing opens
        ui.CloseAllPanelsExcept([]);
        Assert.False(ViewOpeners.Of(f.C).Open(panel));
    }

    [Fact]
    public void A_lost_fight_opens_the_gear_pack_it_is_given_and_nothing_for_a_pack_without_a_row()
    {
        StoreShopFloor.Install(f.C);
        var screens = new IdleGarrow.Battle.BattleScreens(f.C);
        // The unknown id comes first, while no gear panel exists, so the null check cannot be
        // confused by the later success.
        screens.OpenDefeatPack("gone");
        Assert.Null(ui.GetOpenedPanel<PackGearDetailView>());
        screens.OpenDefeatPack("30");
        Assert.NotNull(ui.GetOpenedPanel<PackGearDetailView>());
    }

    [Theory]
    [InlineData(EOpenPackDetailFunc.Shop, EIAPFrom.ShopGiftPack)]
    [InlineData(EOpenPackDetailFunc.StartGame, EIAPFrom.LoginPop)]
    public void A_pack_panel_reports_its_source_and_buys_its_product(EOpenPackDetailFunc from, EIAPFrom source)
    {
        // Opened without data so that the rows can be swapped in first; InitWithPanelData then
        // sends the tracking event for opening. Action 1 is the opening and action 2 the buy
        // click.
        var view = ui.OpenPanel<PackArenaDetailView>()!;
        view.PackRow = id => bundles.GetValueOrDefault(id);
        view.StoreRow = k => stores.GetValueOrDefault(k);
        view.InitWithPanelData(new PackDetailViewData { id = "30", OpenFunction = from });
        Assert.Contains(f.Of<IapTrackEvent>(), e => e.Action == 1 && e.From == source);
        view.buyButton!.OnClick.Invoke();
        Assert.Contains(f.Of<IapTrackEvent>(), e => e.Action == 2 && e.From == source && e.Sku == "com.arena1");
        // The click closes the panel at once, without waiting for a purchase result.
        Assert.Null(ui.GetOpenedPanel<PackArenaDetailView>());
    }

    [Fact]
    public void A_gear_pack_after_a_lost_fight_reports_source_3_on_open_and_buy()
    {
        var view = ui.OpenPanel<PackGearDetailView>()!;
        view.PackRow = id => bundles.GetValueOrDefault(id);
        view.StoreRow = k => stores.GetValueOrDefault(k);
        view.InitWithPanelData(new PackDetailViewData { id = "30", OpenFunction = EOpenPackDetailFunc.PveFailed });
        view.buyButton!.OnClick.Invoke();
        // Comparing the whole filtered list proves exactly one opening and one buy event, both
        // from the level pop-up source.
        Assert.Equal([EIAPFrom.LevelPop, EIAPFrom.LevelPop], f.Of<IapTrackEvent>().Where(e => e.Action is 1 or 2).Select(e => e.From));
        // the gear panel reports an empty product id on buy
        Assert.Equal("", f.Of<IapTrackEvent>().Last(e => e.Action == 2).Sku);
    }

    /// <summary>
    /// Level 7 of 20 compares with 12. Level 16 would reach 21 and is held at the last row, 20. At
    /// the last row nothing is left to compare with, and the result is -1.
    /// </summary>
    [Theory]
    [InlineData(7, 20, 12)]
    [InlineData(16, 20, 20)]
    [InlineData(20, 20, -1)]
    public void The_hammer_pack_compares_with_five_levels_on(int h, int rows, int next) =>
        Assert.Equal(next, PackHammerLevelDetailView.NextLevel(h, rows));

    [Fact]
    public void The_starter_panel_counts_the_pack_on_offer_and_closes_when_both_ran_out()
    {
        packs.AfterSceneInit();
        packs.OnLevelChange(3);
        // With the first pack bought, the panel has to count down the second. The end time 600
        // seconds ahead gives a value that differs from the full duration, so the text shows which
        // time was read.
        Record("starterpack1").State = PackState.Bought;
        Record("starterpack2").EndTime = f.Now + 600;
        Assert.True(ViewOpeners.Of(f.C).Open(nameof(PackStarterDetailView)));
        var view = ui.GetOpenedPanel<PackStarterDetailView>()!;
        Assert.Equal(GameUtils.GetFormatTime(600), view.countdownText!.Value);
        f.H.Clock.Advance(86400);
        // The clock alone changes nothing on screen. The panel compares the end time during its
        // tick and closes itself when no starter pack is left.
        view.Tick(1f);
        Assert.Null(ui.GetOpenedPanel<PackStarterDetailView>());
    }

    /// <summary>
    /// Opens the shop on the gift page and points the page and its cells at the test tables. Init
    /// comes last because it fills the cells from those lookups. Callers must set the pack states
    /// before calling this.
    /// </summary>
    private GiftPackPage Gifts()
    {
        var view = ui.OpenPanel<ShopView>(new ShopViewData { page = GiftPackPage.Page })!;
        var page = (GiftPackPage)view.toggles[(int)GiftPackPage.Page]!.page!;
        page.Rows = () => bundles.Values.ToList();
        foreach (var item in page.packItems)
        {
            item.PackRow = id => bundles.GetValueOrDefault(id);
            item.StoreRow = k => stores.GetValueOrDefault(k);
        }
        foreach (var item in page.starterItems)
        {
            item.PackRow = id => bundles.GetValueOrDefault(id);
            item.StoreRow = k => stores.GetValueOrDefault(k);
        }
        page.Init();
        return page;
    }

    [Fact]
    public void The_gift_page_lists_the_starter_packs_on_offer_and_a_bought_one_leaves_at_once()
    {
        packs.AfterSceneInit();
        packs.OnLevelChange(3);
        var page = Gifts();
        Assert.Equal([true, true], page.starterItems.Select(s => s.GameObject.ActiveSelf));
        Assert.Equal(GameUtils.GetFormatTime(86400), page.starterItems[0].remainTime!.Value);
        // The click only reports the buy with the gift page as its source. The cell stays until
        // the finish event below marks the pack as bought.
        page.starterItems[0].buyBtn!.OnClick.Invoke();
        Assert.Contains(f.Of<IapTrackEvent>(), e => e.Action == 2 && e.From == EIAPFrom.ShopGiftPack);
        f.C.SendEvent(new PurchaseFinishEvent("com.starter1", 0, EIAPFrom.ShopGiftPack, "", f.Now));
        Assert.Equal([false, true], page.starterItems.Select(s => s.GameObject.ActiveSelf));
        // the countdown's end hides the other
        f.H.Clock.Advance(86400);
        // Only the second cell is ticked: its pack has run out with the clock, and it hides itself
        // without the page being set up again.
        page.starterItems[1].Tick(1f);
        Assert.False(page.starterItems[1].GameObject.ActiveSelf);
    }

    [Fact]
    public void The_gift_page_shows_the_other_gift_rows_and_a_diamond_pack_is_shown_and_sold()
    {
        var page = Gifts();
        // "3" is the subscription's own cell; 21 (diamonds) and 30 are listed, the rest have no cell
        Assert.Equal(["21", "30"], page.ShownPacks.Select(p => p.packId));
        var diamonds = page.packItems.First(p => p.packId == "21");
        Assert.True(diamonds.diamondGo!.ActiveSelf);
        // One diamond short of the price of 200: the buy is refused with a toast. With exactly 200
        // it goes through and leaves 0.
        f.SetDiamonds(199);
        diamonds.buyButton!.OnClick.Invoke();
        Assert.Equal([ShopResItem.ShortTextId], f.Screen.Toasts);
        f.SetDiamonds(200);
        diamonds.buyButton.OnClick.Invoke();
        Assert.Equal(0, f.H.System.GetDiamond());
        var tagged = page.packItems.First(p => p.packId == "30");
        // The tip follows the row's bundleTag, which among the test bundles only pack 30 has.
        Assert.True(tagged.tipGo!.ActiveSelf);
    }

    [Theory]
    // forever boost running, extra boost running -> an extra-boost pack shown
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    public void An_extra_boost_pack_shows_only_on_top_of_the_permanent_boost(bool forever, bool extra, bool shown)
    {
        var addition = new AdditionSystem();
        f.C.RegisterSystem(addition);
        // The running boosts are set directly. The pack shows only with the permanent boost on and
        // the extra one off, the middle case.
        addition.AdditionState[AdditionType.IAPForever] = forever;
        addition.AdditionState[AdditionType.IAPExtra] = extra;
        var go = new Garrow.Engine.GameObject("pack");
        var item = go.AddComponent<ShopPackAdditionItem>();
        // The cell stands alone on a new game object with no page to set it up, so the test binds
        // the container and sets the lookups before Init.
        item.Bind(f.C);
        item.PackRow = id => bundles.GetValueOrDefault(id);
        item.StoreRow = k => stores.GetValueOrDefault(k);
        item.packId = "31";
        item.Init();
        Assert.Equal(shown, go.ActiveSelf);
        // an empty pack id hides the item and requests nothing
        item.packId = "";
        item.Init();
        Assert.False(go.ActiveSelf);
    }

    [Fact]
    public void The_pack_text_panel_closes_on_a_gift_page_purchase_only_and_opens_nothing_without_a_row()
    {
        Assert.False(ViewOpeners.Of(f.C).Open(nameof(ShopPackDetailView), new ShopPackDetailViewData { packId = "nope" }));
        var view = ui.OpenPanel<ShopPackDetailView>()!;
        view.PackRow = id => bundles.GetValueOrDefault(id);
        view.StoreRow = k => stores.GetValueOrDefault(k);
        view.InitWithPanelData(new ShopPackDetailViewData { packId = "30" });
        Assert.Equal("$0.99", view.priceText!.Value);
        // A successful purchase of the same product from the quick shop leaves the panel open,
        // because its source is not the gift page.
        f.C.SendEvent(new PurchaseFinishEvent("com.arena1", 0, EIAPFrom.QuickShop, "", f.Now));
        Assert.NotNull(ui.GetOpenedPanel<ShopPackDetailView>());
        // Here the result is 1 rather than 0, and the panel still closes: the source decides, not
        // the outcome.
        f.C.SendEvent(new PurchaseFinishEvent("com.arena1", 1, EIAPFrom.ShopGiftPack, "", f.Now));
        Assert.Null(ui.GetOpenedPanel<ShopPackDetailView>());
    }
}
