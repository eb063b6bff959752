/*
 * Opens the quick shop and the item-source panel on a headless UI and checks which rows they show,
 * how tall they are and where their buttons lead. Quick and Access open a panel, replace its table
 * lookups with the small rows given here and only then pass in the panel data, so the panel fills
 * itself from the test's rows. Requests to go to the store or the battle are caught as events and
 * read back through f.Of, while toasts and rewards are read from f.Screen.
 */
using IdleGarrow.App;
using IdleGarrow.Battle;
using IdleGarrow.Progress;
using IdleGarrow.State;
using IdleGarrow.Store;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Game.Tests.Store;

/// <summary>The quick shop and the item-source panel on a headless screen, opened by name as other features do.</summary>
public sealed class ItemSourceViewTests : IDisposable
{
    private readonly StoreFixture f = new(level: 2);
    private readonly UISystem ui = new();
    private readonly CheckUnlockSystem unlocks = new();

    /// <summary>
    /// The part of iap_key before the colon decides how an item is paid: "2:30" takes 30 diamonds,
    /// "1:diamond1" starts a purchase of the product diamond1.
    /// </summary>
    private static readonly Dictionary<string, ShopPropsTemplate> props = new()
    {
        ["2"] = new() { key = "2", chestType = 2, propTitle = "406", propIcon = "shop_hammer", propId = "1002:1000:10", iap_key = "2:30" },
        ["7"] = new() { key = "7", chestType = 3, propTitle = "51010", propIcon = "item_diamond", propId = "1000:1000:60", iap_key = "1:diamond1" },
        ["8"] = new() { key = "8", chestType = 3, propTitle = "51010", propIcon = "item_diamond", propId = "1000:1000:330", iap_key = "1:diamond2" },
        ["9"] = new() { key = "9", chestType = 3, propTitle = "51010", propIcon = "item_diamond", propId = "1000:1000:700", iap_key = "1:diamond3" },
    };

    /// <summary>
    /// Keyed by what ShopQuickView.RowKey gives for a resource. The lines are comma-separated ids
    /// into the rows above, and an empty line leaves all its slots hidden.
    /// </summary>
    private static readonly Dictionary<string, QuickShopTemplate> quickRows = new()
    {
        ["0"] = new() { key = "0", firstLine = "7,8", secLine = "9" },
        ["2"] = new() { key = "2", firstLine = "2", secLine = "" },
    };

    public ItemSourceViewTests()
    {
        f.AddStorePanels(ui);
        f.C.RegisterSystem(unlocks);
        // Both events go into the fixture's record list, which is where f.Of looks for them.
        f.C.RegisterEvent<ToShopByFromViewEvent>(e => f.Records.Add(e));
        f.C.RegisterEvent<ToBattleByFromViewEvent>(e => f.Records.Add(e));
    }

    public void Dispose() => f.H.Dispose();

    /// <summary>
    /// The order matters: the lookups belong to the opened view, and InitWithPanelData must come
    /// after them or the slots would be filled without these rows. Each item has a store lookup of
    /// its own, so all of them are set.
    /// </summary>
    private ShopQuickView Quick(ResourcesType type)
    {
        var view = ui.OpenPanel<ShopQuickView>()!;
        view.RowOf = k => quickRows.GetValueOrDefault(k);
        view.PropRow = k => props.GetValueOrDefault(k);
        foreach (var item in view.Items)
            item.StoreRowOf = f.Shop.StoreRow;
        view.InitWithPanelData(new ShopQuickViewData { resType = type });
        return view;
    }

    [Theory]
    // resource -> row key, shown ids of line 1, shown ids of line 2
    [InlineData(ResourcesType.Diamond, "0", "7,8", "9")]
    [InlineData(ResourcesType.Hammer, "2", "2", "")]
    public void The_quick_shop_reads_the_row_of_the_resources_bit_and_hides_the_slots_beyond_its_lines(ResourcesType type, string key, string line1, string line2)
    {
        Assert.Equal(key, ShopQuickView.RowKey(type));
        var view = Quick(type);
        // Unused slots stay in the list and are only inactive, so they are filtered out before the
        // ids are joined.
        string Shown(List<ShopResItem> items) => string.Join(",", items.Where(i => i.GameObject.ActiveSelf).Select(i => i.resId));
        Assert.Equal(line1, Shown(view.shopResItems1));
        Assert.Equal(line2, Shown(view.shopResItems2));
        Assert.All(view.Items.Where(i => i.GameObject.ActiveSelf), i => Assert.True(i.isQuickShop));
        Assert.Contains(f.Of<IapTrackEvent>(), e => e.Action == 1 && e.From == EIAPFrom.QuickShop);
    }

    [Fact]
    public void A_quick_shop_item_buys_from_the_quick_shop()
    {
        var view = Quick(ResourcesType.Hammer);
        // Exactly the price of item 2, so the purchase must go through and leave 0: having just
        // enough is enough.
        f.SetDiamonds(30);
        view.shopResItems1[0].buyButton!.OnClick.Invoke();
        Assert.Single(f.Screen.Rewards);
        Assert.Equal(0, f.H.System.GetDiamond());

        // Unlike the hammers, this item is sold for a store product, so the click is seen as a
        // tracked purchase start and not as a reward.
        var diamonds = Quick(ResourcesType.Diamond);
        diamonds.shopResItems1[0].buyButton!.OnClick.Invoke();
        Assert.Contains(f.Of<IapTrackEvent>(), e => e.Action == 2 && e.Sku == "diamond1" && e.From == EIAPFrom.QuickShop);
    }

    [Fact]
    public void Other_features_open_both_panels_by_name()
    {
        Assert.True(ViewOpeners.Of(f.C).Open(nameof(ShopQuickView), ResourcesType.Diamond));
        Assert.Equal(ResourcesType.Diamond, ui.GetOpenedPanel<ShopQuickView>()!.ResType);
        // Closed before each reopening, so that the resource type read next belongs to the new
        // call and not to the panel left from the last one.
        ui.ClosePanel<ShopQuickView>();
        // the gear panels ask with their own panel data
        Assert.True(GearPanels.OpenQuickShop(f.C, ResourcesType.PetFood));
        Assert.Equal(ResourcesType.PetFood, ui.GetOpenedPanel<ShopQuickView>()!.ResType);
        Assert.True(GearPanels.OpenResourcesAccess(f.C, ResourcesType.Hammer));
        Assert.NotNull(ui.GetOpenedPanel<ResourcesAccessView>());
        // nothing to name a resource: nothing opens
        ui.ClosePanel<ShopQuickView>();
        // A plain string is not a resource type, so the opener answers false. The panel was closed
        // just before, which makes the null check below meaningful.
        Assert.False(ViewOpeners.Of(f.C).Open(nameof(ShopQuickView), "diamonds"));
        Assert.Null(ui.GetOpenedPanel<ShopQuickView>());
    }

    /// <summary>
    /// Of the three rows, the first is for another resource and the last shares the hammers' type
    /// 2. The view is expected to settle on 1002:1000, the first row of the matching type, whose
    /// codes and product the caller chooses.
    /// </summary>
    private ResourcesAccessView Access(string codes, string iap = "")
    {
        var view = ui.OpenPanel<ResourcesAccessView>()!;
        view.Rows = () =>
        [
            new ItemTemplate { key = "1000:1000", resourcesType = 0, itemName = "449", accessKeys = "9", iapId = "" },
            new ItemTemplate { key = "1002:1000", resourcesType = 2, itemName = "455", itemDesc = "456", accessKeys = codes, iapId = iap },
            new ItemTemplate { key = "1002:1001", resourcesType = 2, accessKeys = "2" },
        ];
        // Answers for every code, so an unknown one such as 99 still has a text here; it is the
        // view itself that turns it into 0.
        view.AccessRow = code => new ItemAccessTemplate { key = code, asscessDesc = "4" + code };
        view.InitWithPanelData(new ResourcesAccessViewData { resourcesType = ResourcesType.Hammer });
        return view;
    }

    [Theory]
    // codes, a quick buy: the panel is as tall as its item, its rows and its quick buy, whatever opened it before
    [InlineData("2", "")]
    [InlineData("2,8", "diamond1")]
    [InlineData("2,3,4,5,6,7", "diamond1")]
    [InlineData("2,3,4,5,6,7", "")]
    public void The_panel_is_as_tall_as_what_it_shows(string codes, string iap)
    {
        // opened first with every row and the quick buy, so the fit must also shrink a panel shown taller before
        Access("2,3,4,5,6,7", iap: "diamond1");
        var view = Access(codes, iap);
        // Screen rectangles make parts under different parents comparable with each other and with
        // the panel.
        static Garrow.Engine.Rect Box(Garrow.Engine.UI.RectTransform t) => Garrow.Engine.UI.RectTransformUtility.GetScreenRect(t);
        var back = Box(view.panel!);
        var parts = new List<(string Name, Garrow.Engine.Rect Box)>
        {
            ("title", Box((Garrow.Engine.UI.RectTransform)view.titleText!.Transform)),
            ("close", Box((Garrow.Engine.UI.RectTransform)view.closeBtn!.Transform)),
        };
        parts.AddRange(view.resourcesAccessItems.Where(r => r.GameObject.ActiveSelf).Select(r => ("row", Box((Garrow.Engine.UI.RectTransform)r.Transform))));
        // Added after the rows, so it is the last entry whenever it is shown; the overlap check
        // further down relies on that.
        if (view.quickBuyItem!.GameObject.ActiveSelf)
            parts.Add(("quick buy", Box((Garrow.Engine.UI.RectTransform)view.quickBuyItem.Transform)));
        Assert.Equal(iap.Length > 0, view.quickBuyItem.GameObject.ActiveSelf);
        // One pixel of slack on either side allows for rounding in the layout.
        foreach (var (name, r) in parts)
            Assert.True(r.YMin >= back.YMin - 1 && r.YMax <= back.YMax + 1, $"{name} {r} is not inside the panel {back}");
        // screen y grows downwards: no empty band under the lowest part, and the rows stay in their order
        var lowest = parts.Max(p => p.Box.YMax);
        // Limits the gap under the lowest part to less than 60 px, which leaves room for a margin
        // but not for a hidden row's space.
        Assert.True(back.YMax - lowest < 60, $"an empty band of {back.YMax - lowest:0} px under the lowest part of {back}");
        var rows = parts.Where(p => p.Name == "row").Select(p => p.Box).ToList();
        for (var i = 1; i < rows.Count; i++)
            Assert.True(rows[i].YMin >= rows[i - 1].YMax, $"row {i} {rows[i]} overlaps the row above {rows[i - 1]}");
        if (view.quickBuyItem.GameObject.ActiveSelf && rows.Count > 0)
            Assert.True(parts.Last().Box.YMin >= rows[^1].YMax, "the quick buy overlaps the last row");
        var screen = Box((Garrow.Engine.UI.RectTransform)view.Transform);
        // Fitting the height must keep the panel centred, so its middle may be off the screen's by
        // less than 2 px.
        Assert.True(MathF.Abs(back.Center.Y - screen.Center.Y) < 2, $"the panel {back} is off the middle of {screen}");
    }

    /// <summary>
    /// The panel has six rows, so of eight codes only the first six are kept. "99,11" gives 0 and
    /// 11: the unknown code still takes a row, while an empty text gives none.
    /// </summary>
    [Theory]
    // codes -> the rows shown (codes beyond the rows are not shown; a code outside the table keeps its row, no action)
    [InlineData("2,8", new[] { 2, 8 })]
    [InlineData("2,3,4,5,6,7,8,9", new[] { 2, 3, 4, 5, 6, 7 })]
    [InlineData("", new int[0])]
    [InlineData("99,11", new[] { 0, 11 })]
    public void The_access_rows_follow_the_items_codes(string codes, int[] shown)
    {
        var view = Access(codes);
        Assert.Equal("1002:1000", view.Item!.key);
        Assert.Equal(shown, view.Codes);
        Assert.Equal(shown.Length, view.resourcesAccessItems.Count(r => r.GameObject.ActiveSelf));
        Assert.Equal(Math.Min(shown.Length, view.resourcesAccessItems.Count), view.Codes.Count);
        // Access was called without a product here, and an item without one must not offer the
        // quick buy.
        Assert.False(view.quickBuyItem!.GameObject.ActiveSelf);
    }

    [Theory]
    // level, store unlocked (level > 1) -> toast "617" or the store at the page None
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void Code_9_needs_level_3_even_with_the_store_open(int level, bool locked)
    {
        f.User.Data.LevelId = level;
        var view = Access("9");
        view.resourcesAccessItems[0].goToBtn!.OnClick.Invoke();
        // A refusal shows the toast, keeps the panel open and sends nothing. Otherwise the panel
        // closes itself and exactly one store event goes out.
        if (locked)
        {
            Assert.Equal([ResourcesAccessView.LockedTextId], f.Screen.Toasts);
            Assert.NotNull(ui.GetOpenedPanel<ResourcesAccessView>());
            Assert.Empty(f.Of<ToShopByFromViewEvent>());
            return;
        }
        Assert.Empty(f.Screen.Toasts);
        Assert.Null(ui.GetOpenedPanel<ResourcesAccessView>());
        Assert.Equal(EShopPage.None, Assert.Single(f.Of<ToShopByFromViewEvent>()).shopPage);
    }

    /// <summary>
    /// Locked: a toast, and the panel stays. Unlocked with the fight on screen: the enemy panel
    /// opens directly. Unlocked without it: one battle event is sent and autoOpenViewType becomes
    /// 1.
    /// </summary>
    [Theory]
    // fight unlocked, street fight on screen -> enemy panel opened, battle asked for
    [InlineData(false, false, false, false)]
    [InlineData(true, true, true, false)]
    [InlineData(true, false, false, true)]
    public void Code_8_leads_to_the_street_fight(bool unlocked, bool fightShown, bool enemyPanel, bool toBattle)
    {
        // BattleStageShown is replaced so that no real fight is needed, and RunState is supplied
        // because the test reads autoOpenViewType from it.
        var battle = new BattleSystem { BattleStageShown = () => fightShown, RunState = new BattleRunState() };
        f.C.RegisterSystem(battle);
        unlocks.BattleUnlock = unlocked;
        var view = Access("8");
        view.Go(8);
        Assert.Equal(enemyPanel, ui.GetOpenedPanel<EnemyInfoView>() is not null);
        Assert.Equal(toBattle, f.Of<ToBattleByFromViewEvent>().Count == 1);
        Assert.Equal(toBattle ? 1 : 0, battle.RunState.autoOpenViewType);
        Assert.Equal(!unlocked, f.Screen.Toasts.Contains(ResourcesAccessView.LockedTextId));
        Assert.Equal(!unlocked, ui.GetOpenedPanel<ResourcesAccessView>() is not null);
    }

    /// <summary>
    /// The iapId in the item's row decides this: with diamond1 the quick buy is shown and an Action
    /// 1 event is tracked as the panel fills, before anything is clicked.
    /// </summary>
    [Fact]
    public void The_quick_buy_shows_for_an_item_with_a_product_and_starts_its_purchase()
    {
        var view = Access("10", iap: "diamond1");
        Assert.True(view.quickBuyItem!.GameObject.ActiveSelf);
        Assert.Contains(f.Of<IapTrackEvent>(), e => e.Action == 1 && e.From == EIAPFrom.IetmFastBuy);
    }
}
