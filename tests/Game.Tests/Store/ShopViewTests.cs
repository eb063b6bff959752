/*
 * Opens the store's panels on a headless screen and works them as a player would, by invoking
 * button clicks and ticking pages by hand. The constructor puts the UI system and the page
 * templates into the fixture's container, which has to happen before a panel is opened. Open then
 * shows ShopView, swaps in the test's own item rows and refreshes the page. Time comes from the
 * fixture's clock, so countdowns move only when a test advances it. xUnit makes a new instance for
 * each test case, so fixture and UI are not shared.
 */
using Garrow.Engine.Rendering;
using IdleGarrow.App;
using IdleGarrow.Main;
using IdleGarrow.State;
using IdleGarrow.Store;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Game.Tests.Store;

/// <summary>The store panel on a headless screen: tabs, the free box's countdown, the free diamonds, item buys.</summary>
public sealed class ShopViewTests : IDisposable
{
    private readonly StoreFixture f = new(level: 2);
    private readonly UISystem ui = new();

    /// <summary>
    /// The rows replace the shipped table. In iap_key the part before the colon is the kind of
    /// price and the rest its value: "2:30" costs 30 diamonds and "1:diamond1" is bought as that
    /// product. The last part of propId is the count shown and granted. Row "5" has a chestType the
    /// page does not know.
    /// </summary>
    private static readonly Dictionary<string, ShopPropsTemplate> rows = new()
    {
        ["1"] = new() { key = "1", chestType = 1, propTitle = "24071", propIcon = "shop_coin", propId = "1001:1000:3600", iap_key = "2:20" },
        ["2"] = new() { key = "2", chestType = 2, propTitle = "406", propIcon = "shop_hammer", propId = "1002:1000:10", iap_key = "2:30" },
        ["7"] = new() { key = "7", chestType = 3, propTitle = "51010", propIcon = "item_diamond", propId = "1000:1000:60", iap_key = "1:diamond1" },
        ["5"] = new() { key = "5", chestType = 9, propTitle = "409", propIcon = "shop_ticket", propId = "1003:1004:3", iap_key = "2:50" },
    };

    public ShopViewTests()
    {
        f.AddStorePanels(ui);
    }

    /// <summary>
    /// Disposing the harness is the fixture's whole clean-up, so this equals disposing the fixture.
    /// </summary>
    public void Dispose() => f.H.Dispose();

    /// <summary>
    /// The lookups can be set only once the panel exists, so the page is refreshed afterwards to
    /// read the rows through them. An id missing from the table gives null, which is how slot "8"
    /// comes to have no row.
    /// </summary>
    private ShopView Open(EShopPage page)
    {
        var view = ui.OpenPanel<ShopView>(new ShopViewData { page = page })!;
        foreach (var item in view.Resources!.Items)
        {
            item.PropRow = id => rows.GetValueOrDefault(id);
            item.StoreRowOf = f.Shop.StoreRow;
        }
        view.RefreshResourcesPage();
        f.H.State.Host.RunFrames(2);
        return view;
    }

    [Theory]
    [InlineData(EShopPage.None, EShopPage.Box)]
    [InlineData(EShopPage.Box, EShopPage.Box)]
    [InlineData(EShopPage.Resources, EShopPage.Resources)]
    // the pack pages have no tab in this store: the box page instead
    [InlineData(EShopPage.PvpPack, EShopPage.Box)]
    public void The_store_opens_at_the_asked_page(EShopPage asked, EShopPage shown)
    {
        var view = Open(asked);
        Assert.Equal(shown, view.Page);
        Assert.Equal(shown == EShopPage.Box, view.Boxes!.GameObject.ActiveSelf);
        Assert.Equal(shown == EShopPage.Resources, view.Resources!.GameObject.ActiveSelf);
        // Opening the store is tracked with action 1, whichever page was asked for.
        Assert.Contains(f.Of<IapTrackEvent>(), e => e.Action == 1);
    }

    /// <summary>
    /// The unlock level of 5 is above the fixture's level 2. Both ways in are tried, asking for the
    /// page through the panel data and clicking the tab, and both must leave the box page showing.
    /// </summary>
    [Fact]
    public void A_locked_tab_cannot_be_turned_on_and_answers_with_its_unlock_bubble()
    {
        var view = Open(EShopPage.Box);
        var tab = view.toggles[(int)EShopPage.Resources]!;
        tab.unlockLevel = 5;
        // Initialising the open panel again makes it judge the tab with the new unlock level,
        // which was set after the first opening.
        view.InitWithPanelData(new ShopViewData { page = EShopPage.Resources });
        Assert.Equal(EShopPage.Box, view.Page);
        Assert.True(tab.trsLock!.ActiveSelf);
        tab.button!.OnClick.Invoke();
        Assert.Equal(EShopPage.Box, view.Page);
        Assert.Equal(ShopToggle.LockedTextId, NotOpenYet.Last?.TextId);
    }

    [Theory]
    // seconds since the free opening, video box on offer -> free button, video button, countdown
    [InlineData(28800, false, false, false, true)]
    [InlineData(28801, false, true, false, false)]
    [InlineData(100, true, false, true, false)]
    [InlineData(28801, true, true, false, false)]
    public void The_free_box_counts_down_for_8_hours_then_is_free(long ago, bool rvOffered, bool free, bool rv, bool countdown)
    {
        // The age is measured back from the fixture's clock. At 28800 the box is not yet free and
        // at 28801 it is; in the last row the free button wins over a video box that is also on
        // offer.
        f.Equipment.Data.LastOpenFreeBoxTime = f.Now - ago;
        f.Equipment.Data.CanOpenRvBox = rvOffered;
        var view = Open(EShopPage.Box);
        var item = view.Boxes!.freeBoxItem!;
        Assert.Equal((free, rv, countdown), (item.freeButton!.GameObject.ActiveSelf, item.rvButton!.GameObject.ActiveSelf, item.countDownGo!.ActiveSelf));
        // the video box on offer is tracked once at the opening
        var offered = rvOffered && ago <= 28800;
        // The expected count is 1 only when the video button is really shown. With an age of 28801
        // the offer flag is set but the box is free, so nothing is tracked.
        Assert.Equal(offered ? 1 : 0, f.Of<AdsPopupTrackEvent>().Count(e => e.Action == 2 && e.Source == ShopSystem.FreeBoxPlacement));
        if (countdown)
        {
            // Only the 28800 row gets here: 0 seconds remain, yet the limit is strict, so the
            // countdown still stands at zero. One more second on the clock and a tick bring up the
            // free button.
            Assert.Equal(GameUtils.GetFormatTime(0), item.countDownText!.Value);
            f.H.Clock.Advance(1);
            view.Boxes.Tick(1.1f);
            Assert.True(item.freeButton.GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void Free_diamonds_pay_once_then_count_down_8_hours()
    {
        // One second past the eight hours, so the page opens with the button and not the
        // countdown.
        f.User.GetUserData().LastGetFreeDiamondTime = f.Now - 28801;
        var view = Open(EShopPage.Resources);
        var page = view.Resources!;
        Assert.False(page.DiamondCounting);
        Assert.True(page.freeDiamondButton!.GameObject.ActiveSelf);
        page.freeDiamondButton.OnClick.Invoke();
        Assert.Single(f.Screen.Rewards);
        Assert.True(page.DiamondCounting);
        Assert.False(page.freeDiamondButton.GameObject.ActiveSelf);
        Assert.True(page.cdBg!.ActiveSelf);
        // Taking the diamonds stamps the current time, so the full 28800 seconds remain. After 60
        // seconds and one tick the text reads 28740.
        Assert.Equal(GameUtils.GetFormatTime(28800), page.cdText!.Value);
        f.H.Clock.Advance(60);
        page.Tick(1f);
        Assert.Equal(GameUtils.GetFormatTime(28740), page.cdText.Value);
    }

    /// <summary>
    /// The stamp is cleared behind the open page's back, then the registered refresh place is run.
    /// The page has to read the model again and swap the countdown for the button without being
    /// reopened.
    /// </summary>
    [Fact]
    public void A_refresh_that_resets_the_free_diamonds_re_reads_the_open_store()
    {
        f.User.GetUserData().LastGetFreeDiamondTime = f.Now;
        var page = Open(EShopPage.Resources).Resources!;
        Assert.True(page.DiamondCounting);
        f.User.GetUserData().LastGetFreeDiamondTime = 0;
        IdleGarrow.State.RefreshPlaces.Of(f.C).ShopViewRefreshResourcesPage.Run();
        Assert.False(page.DiamondCounting);
        Assert.True(page.freeDiamondButton!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Row "2" costs 30 diamonds. With 29 the price turns red and a click only toasts; with 30 the
    /// click pays and leaves 0.
    /// </summary>
    [Fact]
    public void A_diamond_item_short_of_diamonds_toasts_227_and_with_enough_pays()
    {
        var view = Open(EShopPage.Resources);
        var hammers = view.Resources!.Items.First(i => i.resId == "2");
        f.SetDiamonds(29);
        // The price colour is worked out on refresh, so the page is refreshed after the diamonds
        // change.
        view.RefreshResourcesPage();
        Assert.Equal(new Color(1, 0, 0, 1), hammers.resPriceText!.Color);
        hammers.buyButton!.OnClick.Invoke();
        Assert.Equal([ShopResItem.ShortTextId], f.Screen.Toasts);
        Assert.Empty(f.Screen.Rewards);

        f.SetDiamonds(30);
        // No refresh comes before this click, so the purchase has to go by the diamonds held at
        // the moment of the click, not by the red price still drawn.
        hammers.buyButton.OnClick.Invoke();
        Assert.Single(f.Screen.Rewards);
        Assert.Equal(0, f.H.System.GetDiamond());
    }

    [Fact]
    public void A_product_item_starts_its_purchase_and_an_unknown_kind_is_hidden()
    {
        var view = Open(EShopPage.Resources);
        var items = view.Resources!.Items.ToDictionary(i => i.resId);
        items["7"].buyButton!.OnClick.Invoke();
        // The start of the purchase is judged by its tracked record: action 2 with the row's
        // product id, sent from ShopGiftPack.
        Assert.Contains(f.Of<IapTrackEvent>(), e => e.Action == 2 && e.Sku == "diamond1" && e.From == EIAPFrom.ShopGiftPack);
        Assert.Equal("+60", items["7"].resCountText!.Value);
        Assert.False(items["5"].GameObject.ActiveSelf);
        // a slot without a row keeps its place empty but shown
        Assert.True(items["8"].GameObject.ActiveSelf);
    }

    [Fact]
    public void The_other_resources_list_the_marked_rows_in_table_order_with_their_counts()
    {
        var view = ui.OpenPanel<OtherResourcesView>()!;
        // The rows are replaced after opening, so the panel is initialised again below to list
        // them. Of the three, only the two with showInOther set to 1 may appear, in the order
        // given.
        view.Rows = static () =>
        [
            new ItemTemplate { key = "1000:1000", showInOther = 1 },
            new ItemTemplate { key = "1001:1000", showInOther = 0 },
            new ItemTemplate { key = "1002:1000", showInOther = 1 },
        ];
        f.SetDiamonds(42);
        view.InitWithPanelData(null);
        Assert.Equal(["1000:1000", "1002:1000"], view.Shown);
        // Two rows fill two slots, and the third slot must be switched off.
        Assert.Equal([true, true, false], view.resourcesItemOthers.Take(3).Select(i => i.GameObject.ActiveSelf));
        Assert.Equal("42", view.resourcesItemOthers[0].countText!.Value);
        Assert.Equal("1002:1000", view.resourcesItemOthers[1].ResourcesId);
    }

    /// <summary>
    /// A drawing run: it passes when both pages render and a picture of each is written to the
    /// temporary folder. The pixels are not compared, so the files are there to be looked at.
    /// </summary>
    [Fact]
    public void The_store_draws_both_pages()
    {
        f.Equipment.Data.LastOpenFreeBoxTime = f.Now - 100;
        foreach (var page in new[] { EShopPage.Box, EShopPage.Resources })
        {
            var view = Open(page);
            f.H.State.Host.RunFrames(2);
            var shot = f.H.State.Host.Renderer.CaptureScreen()!;
            var path = Path.Combine(Path.GetTempPath(), "garrow-ui", "store-" + page + ".png");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            Png.Save(shot, path);
            Assert.True(File.Exists(path));
            // The panel is closed so that the next page starts from a fresh opening.
            ui.ClosePanel<ShopView>();
        }
    }
}
