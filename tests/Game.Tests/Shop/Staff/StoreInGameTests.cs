/*
 * Drives the store, subscription, VIP, task, level-bonus and offer panels of a started shop and
 * checks what they show against the game's tables and systems. Each test builds its own ShopRun
 * over the temporary folder and calls StartShop before it resolves systems from the container.
 * Panels are then opened by MainTargets, ViewOpeners, UISystem or another panel's button, and read
 * back with GetOpenedPanel. Where state has to reach a panel or a balance, frames are run between
 * the action and the assertion. Shot leaves pictures for a person to look at; no assertion reads
 * them.
 */
using Garrow.Game.Tests.Shop.Scene;
using IdleGarrow.App;
using IdleGarrow.Main;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.Store;
using IdleGarrow.UI;
using Xunit;

namespace Garrow.Game.Tests.Shop.Staff;

/// <summary>The store and the level-bonus panel in the started game, over the shipped tables.</summary>
[CasesSideBySide]
public sealed class StoreInGameTests : IDisposable
{
    private readonly TempFolder data = new();

    public void Dispose()
    {
        // The run in each test is a using local, so it is closed before xUnit calls this and the
        // folder is no longer in use by it.
        data.Dispose();
    }

    /// <summary>Draws the screen and keeps it for a look (in the temporary folder's "garrow-ui").</summary>
    private static void Shot(ShopRun shop, string name)
    {
        // Frames run first so that a panel opened just before the call is in the captured picture.
        // This also advances the game, so state read after a shot is three frames later than
        // before it.
        shop.Host.RunFrames(3);
        var path = Path.Combine(Path.GetTempPath(), "garrow-ui", name + ".png");
        // Creating a folder that already exists does nothing, so the shots can share one folder in
        // any test order.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        Garrow.Engine.Rendering.Png.Save(shop.Host.Renderer.CaptureScreen()!, path);
    }

    [Fact]
    public void The_shop_tab_s_target_opens_the_store_with_the_shipped_items_and_closes_it_again()
    {
        using var shop = new ShopRun(data.Path);
        shop.StartShop();
        var ui = shop.Container.GetSystem<UISystem>();
        // The same call opens with true and closes with false; the arguments choose the page the
        // store starts on, which the Page assertion below confirms.
        Assert.True(MainTargets.Toggle(shop.Container, MainTarget.Shop, true, new MainTopOpenArgs(EShopPage.Resources, 0)));
        var view = ui.GetOpenedPanel<ShopView>()!;
        Assert.Equal(EShopPage.Resources, view.Page);
        // ToDictionary throws on a repeated key, so this line also fails the test if two rows
        // share a resId.
        var items = view.Resources!.Items.ToDictionary(i => i.resId);
        // the diamond rows sell the store's diamond products
        Assert.Equal(["diamond1", "diamond2", "diamond3"], new[] { "7", "8", "9" }.Select(id => items[id].PayNeed));
        Assert.All(items.Values, i => Assert.NotNull(i.propInfo));
        Assert.Equal("$0.99", items["7"].resPriceText!.Value);
        Shot(shop, "store-in-game");
        Assert.True(MainTargets.Toggle(shop.Container, MainTarget.Shop, false));
        Assert.Null(ui.GetOpenedPanel<ShopView>());

        Assert.True(MainTargets.Open(shop.Container, MainTarget.LevelBonus, null));
        var bonus = ui.GetOpenedPanel<LevelBounsView>()!;
        // The expected count is read from the scene system instead of being written here, so
        // adding a bonus to the tables does not break the test.
        Assert.Equal(shop.Container.GetSystem<SceneSystem>().GetAllUnboughtBouns().Count, bonus.Bonuses.Count);
        Shot(shop, "level-bonus-in-game");
        ui.ClosePanel<LevelBounsView>();
        Assert.True(MainTargets.Open(shop.Container, MainTarget.OtherResources, null));
        Assert.NotEmpty(ui.GetOpenedPanel<OtherResourcesView>()!.Shown);
    }

    [Fact]
    public void Prices_come_from_the_price_column_and_a_test_purchase_is_no_revenue_and_no_vip_spend()
    {
        using var shop = new ShopRun(data.Path);
        shop.StartShop();
        var c = shop.Container;
        var ui = c.GetSystem<UISystem>();
        // the product query reads the price column: the number, the currency, the text
        foreach (var (sku, price) in new[] { ("st20241203diamond100", 0.99), (ShopSystem.SubscribeSku, 3.99), ("com.idlegarrow.diamond3", 9.99) })
        {
            // Each price is compared as part of a tuple, with no tolerance, so the number read
            // from the column must equal the literal exactly.
            var info = GameUtils.GetSkuInfoQuery(c, sku);
            Assert.Equal((price, "USD"), (info.numericPrice, info.currency));
        }
        // the subscription's crossed-out price is its price times the row's factor (3.99 x 2.5)
        OfferTemplates.EnsureRegistered();
        var subscribe = ui.OpenPanel<SubscribeDetailView>()!;
        shop.Host.RunFrames(2);
        // 3.99 x 2.5 is 9.975, shown rounded to two decimals as 9.98. Only the real price carries
        // the currency sign.
        Assert.Equal(("$3.99", "9.98"), (subscribe.priceText!.Value, subscribe.fakePriceText!.Value));
        ui.ClosePanel<SubscribeDetailView>();

        // a purchase through the desktop's test store grants, is reported as a test with no revenue, and leaves the VIP spend
        var pays = new List<PaymentTrackEvent>();
        // The listener has to be in place before the purchase starts, or the one event it raises
        // would be missed.
        c.RegisterEvent<PaymentTrackEvent>(pays.Add);
        // IsType demands this exact class, so with any other purchase platform registered the test
        // stops here, before a purchase is started.
        var store = Assert.IsType<DesktopTestStore>(c.GetUtility<IPurchasePlatform>());
        var vip = c.GetSystem<VipSystem>();
        // Both values are taken before the purchase, so the checks below measure the change and do
        // not depend on what a new player starts with.
        var (spend, diamonds) = (vip.ConsumeValue, shop.User.GetDiamond());
        // Starting the purchase does not finish it: the test store holds it until Buy confirms,
        // and the frames after that let the result arrive.
        c.GetSystem<ShopSystem>().StartPurchase("st20241203diamond100", EIAPFrom.ShopRes);
        store.Buy();
        shop.Host.RunFrames(2);
        // The grant is 60 diamonds; the number at the end of the product id is not the amount.
        Assert.Equal(diamonds + 60, shop.User.GetDiamond());
        var pay = Assert.Single(pays);
        Assert.Equal("QuorvanePayEvent", pay.Name);
        // The event's values are read by position, so reordering them breaks this check even if
        // their content is unchanged. The zeros are the revenue, the last value marks the test
        // product.
        Assert.Equal(("0", "0", "st20241203diamond100", ShopSystem.TestProductType), (pay.Values[0], pay.Values[2], pay.Values[3], pay.Values[4]));
        Assert.Equal(spend, vip.ConsumeValue);
        // and the VIP panel says why
        var panel = ui.OpenPanel<VipDetailView>()!;
        shop.Host.RunFrames(2);
        Assert.Equal(GameUtils.GetLanguage(VipDetailView.TestNoticeId), panel.testNoticeText!.Value);
        // If the text id had no entry, both sides of the comparison above could be empty and still
        // agree; this rules that out.
        Assert.NotEmpty(panel.testNoticeText.Value);
        Shot(shop, "vip-test-store");
    }

    [Fact]
    public void The_hire_task_s_go_opens_the_level_bonus_panel_and_a_buy_there_takes_the_bonus()
    {
        using var shop = new ShopRun(data.Path);
        shop.StartShop();
        var ui = shop.Container.GetSystem<UISystem>();
        // The view's template is registered before the panel is opened from it.
        IdleGarrow.Progress.TaskViewTemplate.EnsureRegistered();
        var task = ui.OpenPanel<IdleGarrow.Progress.TaskView>()!;
        shop.Host.RunFrames(2);
        Assert.True(task.Lead(IdleGarrow.Progress.TaskTypes.HireSurvivor, ""));
        var panel = ui.GetOpenedPanel<LevelBounsView>()!;
        shop.Host.RunFrames(2);
        var values = shop.Container.GetSystem<SceneSystem>();
        var first = values.GetAllUnboughtBouns()[0].Id;
        // The full price is added on top of the current balance, so the first unbought bonus is
        // affordable whatever the player already had.
        shop.User.ChangeCoin(SceneSystem.Double(values.GetBounsRow(first)!.unlockPrice));
        // The panel was open before the coin came, so it needs frames to refresh its cells before
        // an affordable one is looked for.
        shop.Host.RunFrames(2);
        var cell = ShopAutoPlay.AffordableCellOnScreen(panel)!;
        Assert.Equal(first, cell.BonusId);
        // Invoking the button's click goes through the panel's own handler, so the test covers the
        // wiring and not just the purchase method.
        cell.buyButton!.OnClick.Invoke();
        shop.Host.RunFrames(2);
        // Both sides are checked: the scene data records the purchase, and the open panel has
        // dropped the bonus from its list.
        Assert.True(values.GetBounsData(first)!.Bought);
        Assert.DoesNotContain(panel.Bonuses, b => b.Id == first);
    }

    [Fact]
    public void The_offers_open_over_the_shipped_tables()
    {
        using var shop = new ShopRun(data.Path);
        shop.StartShop();
        var c = shop.Container;
        var ui = c.GetSystem<UISystem>();
        // Openers are looked up by the view's class name, with an optional argument such as the
        // resource type, and return whether the view opened.
        var openers = ViewOpeners.Of(c);

        Assert.True(openers.Open(nameof(ShopQuickView), ResourcesType.Diamond));
        var quick = ui.GetOpenedPanel<ShopQuickView>()!;
        // Inactive cells stay in Items, so only the active ones count as shown.
        Assert.Equal(["7", "8", "9"], quick.Items.Where(i => i.GameObject.ActiveSelf).Select(i => i.resId));
        Shot(shop, "quick-shop-in-game");
        ui.ClosePanel<ShopQuickView>();

        Assert.True(openers.Open(nameof(ResourcesAccessView), ResourcesType.Diamond));
        var access = ui.GetOpenedPanel<ResourcesAccessView>()!;
        Assert.Equal([9, 10], access.Codes);
        Assert.True(access.quickBuyItem!.GameObject.ActiveSelf);
        Shot(shop, "item-sources-in-game");
        ui.ClosePanel<ResourcesAccessView>();

        Assert.True(openers.Open(nameof(LuckyWheelView)));
        var wheel = ui.GetOpenedPanel<LuckyWheelView>()!;
        Assert.Equal(8, wheel.RewardShowList.Count);
        Shot(shop, "lucky-wheel-in-game");
        ui.ClosePanel<LuckyWheelView>();

        // level 3 starts both starter packs: the gift page lists them, and the diamond pack
        c.GetSystem<TimedGiftPackageSystem>().OnLevelChange(3);
        Assert.True(c.GetSystem<ShopSystem>().GetStarterPackShow());
        // The pattern fails on null as well as on a wrong page, so it checks both that the view
        // opened and where.
        Assert.True(ui.OpenPanel<ShopView>(new ShopViewData { page = GiftPackPage.Page }) is { Page: GiftPackPage.Page });
        // The toggles are indexed by the page's enum value, so the gift page sits at the number
        // behind GiftPackPage.Page.
        var gifts = (GiftPackPage)ui.GetOpenedPanel<ShopView>()!.toggles[(int)GiftPackPage.Page]!.page!;
        Assert.All(gifts.starterItems, s => Assert.True(s.GameObject.ActiveSelf));
        Assert.Equal(["21"], gifts.ShownPacks.Select(p => p.packId));
        Shot(shop, "gift-page-in-game");
        ui.ClosePanel<ShopView>();

        Assert.True(openers.Open(nameof(PackStarterDetailView)));
        Assert.Equal(2, ui.GetOpenedPanel<PackStarterDetailView>()!.starter1!.Info!.Rewards.Count(r => r.type < 3000));
        Shot(shop, "starter-packs-in-game");
        ui.ClosePanel<PackStarterDetailView>();

        Assert.True(openers.Open(nameof(LevelBounsWithBankView)));
        Shot(shop, "bonus-bank-in-game");
        ui.ClosePanel<LevelBounsWithBankView>();

        // the wheel and bank buttons beside the left column; the wheel's button opens it
        var main = ui.GetOpenedPanel<MainView>()!;
        // The buttons are switched on directly, so the picture and the click do not depend on an
        // offer being due.
        main.ShowLuckyWheelButton(true);
        main.ShowLevelBounsBankButton(true);
        Shot(shop, "main-offers-in-game");
        main.luckyWheelButton!.OnClick.Invoke();
        Assert.NotNull(ui.GetOpenedPanel<LuckyWheelView>());
    }
}
