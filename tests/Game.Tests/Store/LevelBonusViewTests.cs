/*
 * Opens the level-bonus panel on a headless host over a small shop economy, presses its buttons
 * and reads back its cells, offer, sounds and events. The constructor registers the systems and
 * page templates and starts recording. A test then adds its bonus rows, starts the scene and opens
 * the panel, usually through Open, and only afterwards sets the coins or diamonds it will spend.
 * ShownCells has to be read again after a buy, because the list behind the cells has changed.
 * xUnit builds a new instance for each case, so the recording lists start empty.
 */
using Garrow.Engine.Rendering;
using Garrow.Game.Tests.Shop;
using IdleGarrow.App;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.Store;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;
using BounsUpgradeType = IdleGarrow.UI.BounsUpgradeType;

namespace Garrow.Game.Tests.Store;

/// <summary>The level-bonus panel on a headless screen over the shop economy: list, empty mark, immediate offer, buys.</summary>
public sealed class LevelBonusViewTests : IDisposable
{
    private readonly ShopFixture f = new();
    private readonly UISystem ui = new();
    private readonly List<string> sounds = [];
    private readonly CurrentContainer current;
    private readonly List<AdsPopupTrackEvent> tracked = [];

    public LevelBonusViewTests()
    {
        f.C.RegisterSystem(new GlobalConfigSystem());
        f.C.GetSystem<HostLoopSystem>();
        f.C.RegisterSystem(ui);
        StorePageTemplates.EnsureRegistered();
        // The filter drops the button's own click sound. Tests can then compare the whole list
        // with the buy sound alone.
        current = new CurrentContainer(f.Wallet.Container).RecordSounds(sounds, static name => name != CustomButton.ClickSound);
        f.C.RegisterEvent<AdsPopupTrackEvent>(tracked.Add);
    }

    /// <summary>
    /// The sound recording wraps the fixture's container, so it is released before the fixture that
    /// owns that container.
    /// </summary>
    public void Dispose()
    {
        current.Dispose();
        f.Dispose();
    }

    /// <summary>
    /// The level is set before the scene starts, and rows must already be added by then, since the
    /// panel lists the bonuses of the started level. Two frames run before the view is handed back,
    /// so a test sees it after its first frame work.
    /// </summary>
    private LevelBounsView Open(int level, BasePanelData? data = null)
    {
        f.LevelId = level;
        f.StartScene();
        var view = ui.OpenPanel<LevelBounsView>(data)!;
        f.Wallet.State.Host.RunFrames(2);
        return view;
    }

    /// <summary>
    /// Cells without an object are skipped, since they have nothing to press or read. Sorting by
    /// index gives list order, so element 0 is the first bonus whatever order the cells are held
    /// in.
    /// </summary>
    private static List<LevelBounsItem> ShownCells(LevelBounsView view) =>
        [.. view.scrollView!.Cells!.Where(c => c.obj is not null).Select(c => c.obj!).OrderBy(c => c.index)];

    [Theory]
    // level, first bonus's coin price, its diamond price -> offer shown, offer sells for diamonds, offer state
    [InlineData(1, "5000", 10, false, false, 2)]
    [InlineData(2, "249", 10, false, false, 2)]
    [InlineData(2, "250", 0, true, false, 1)]
    [InlineData(2, "250", 10, true, true, 0)]
    [InlineData(3, "1e4", 0, true, false, 1)]
    public void The_immediate_offer_needs_level_two_and_a_price_of_250(int level, string price, int diamonds, bool shown, bool byDiamonds, int state)
    {
        f.AddBonus("first", BounsUpgradeType.AddCustomer, "1", price: price, diamonds: diamonds, level: level);
        // At a price of 100 this row can never qualify for the offer. When the first row misses
        // the limit at 249, no other row can stand in for it, so the offer stays hidden.
        f.AddBonus("second", BounsUpgradeType.CharacterSpeed, "1.2", price: "100", diamonds: 5, level: level);
        var view = Open(level);
        Assert.Equal(shown, view.OfferShown);
        Assert.Equal(state, view.OfferState);
        if (shown)
        {
            Assert.Equal("first", view.immediatelyItem!.BonusId);
            Assert.Equal(byDiamonds, view.immediatelyItem.diamondIcon!.ActiveSelf);
            Assert.Equal(!byDiamonds, view.immediatelyItem.isRVItem);
        }
        // a video offer is tracked once per opening, however often the offer is set up again
        Assert.Equal(state == 1 ? 1 : 0, tracked.Count(t => t.Source == LevelBounsView.VideoPlacement));
    }

    [Fact]
    public void A_coin_buy_leaves_the_list_plays_the_sound_and_the_last_one_shows_the_empty_mark()
    {
        f.AddBonus("a", BounsUpgradeType.AddCustomer, "1", price: "100");
        f.AddBonus("b", BounsUpgradeType.AddCustomer, "1", price: "300");
        var view = Open(1);
        // 150 lies between the two prices, 100 and 300, so one cell can be bought and the other
        // cannot.
        f.Coin = 150;
        var cells = ShownCells(view);
        Assert.Equal(["a", "b"], cells.Select(c => c.BonusId));
        // the coin change refilled the cells: the dear one cannot be pressed
        Assert.Equal([true, false], cells.Select(c => c.buyButton!.Interactable));
        Assert.False(view.emptyMark!.ActiveSelf);

        cells[0].buyButton!.OnClick.Invoke();
        Assert.Equal(["b"], view.Bonuses.Select(b => b.Id));
        Assert.Equal([LevelBounsView.BuySound], sounds);
        Assert.Equal(50, f.Coin);
        // too little coin: nothing bought, no sound
        cells = ShownCells(view);
        // The 50 coins left do not cover the price of 300, so this press must leave the single
        // sound of the first buy.
        Assert.Equal("b", cells[0].BonusId);
        cells[0].buyButton!.OnClick.Invoke();
        Assert.Single(sounds);

        // Exactly the price is enough, and this buy empties the list.
        f.Coin = 300;
        ShownCells(view)[0].buyButton!.OnClick.Invoke();
        Assert.Empty(view.Bonuses);
        Assert.True(view.emptyMark.ActiveSelf);
        Assert.False(view.scrollView!.GameObject.ActiveSelf);
        Assert.False(view.OfferShown);
        Assert.Equal(2, view.OfferState);
    }

    [Fact]
    public void A_panel_buy_changes_what_a_direct_buy_changes_and_only_adds_the_sound()
    {
        // what a buy sends, in order, with the bonus's id written as "X" so two bonuses' buys compare
        var seen = new List<string>();
        string? current = null;
        // The helper reads the local variable at the moment an event arrives, so that variable
        // must name the bonus before its buy starts. The local also hides the field of the same
        // name.
        string Id(string id) => id == current ? "X" : id;
        // Five event types are flattened into one list of strings. That lets the final comparison
        // check the order across types as well as the values.
        f.C.RegisterEvent<ResourceTrackEvent>(e => seen.Add(e.Action + " " + e.ResourceType + " " + e.Amount + " " + e.Source + " " + Id(e.SubSource)));
        f.C.RegisterEvent<CoinChangeEvent>(_ => seen.Add("coin"));
        f.C.RegisterEvent<BounsChangeEvent>(_ => seen.Add("bonus"));
        f.C.RegisterEvent<LevelBonusBoughtEvent>(e => seen.Add("bought " + Id(e.BonusId) + " " + e.BuyType));
        f.C.RegisterEvent<SceneUpgradeTrackEvent>(e => seen.Add("track " + e.Action + " " + Id(e.BonusId) + " " + e.BuyType));
        f.AddBonus("a", BounsUpgradeType.AddCustomer, "1", price: "100");
        f.AddBonus("b", BounsUpgradeType.AddCustomer, "1", price: "100");
        var view = Open(1);
        // 250 coins pay for both buys at 100 each: 150 are left after the panel buy and 50 after
        // the direct one.
        f.Coin = 250;
        tracked.Clear();

        current = "a";
        seen.Clear();
        ShownCells(view)[0].buyButton!.OnClick.Invoke();
        // A copy is needed, because the same list is cleared and filled again by the second buy.
        var byPanel = seen.ToList();
        Assert.Equal(150, f.Coin);
        // Closing the panel first makes the second buy run without it, so what the list then holds
        // comes from the system alone.
        ui.ClosePanel<LevelBounsView>();

        current = "b";
        seen.Clear();
        Assert.True(f.C.GetSystem<SceneBounsUpgradeSystem>().BuyBouns("b"));
        Assert.Equal(50, f.Coin);

        // Two empty lists would also be equal, so this guards the comparison below against passing
        // with nothing recorded.
        Assert.NotEmpty(byPanel);
        Assert.Equal(byPanel, seen);
        Assert.True(f.C.GetSystem<SceneSystem>().GetBounsData("a")!.Bought);
        Assert.Empty(f.C.GetSystem<SceneSystem>().GetAllUnboughtBouns());
        // the panel's own part of a coin buy is its sound; it tracks no video offer on level 1
        Assert.Equal([LevelBounsView.BuySound], sounds);
        Assert.Empty(tracked);
    }

    [Fact]
    public void The_diamond_offer_buys_with_diamonds_and_moves_on_to_the_next_bonus()
    {
        // Both rows pass the level and price limits, so the diamond price alone decides the kind
        // of offer: 20 diamonds for the first, a video for the second.
        f.AddBonus("a", BounsUpgradeType.AddCustomer, "1", price: "500", diamonds: 20, level: 2);
        f.AddBonus("b", BounsUpgradeType.AddCustomer, "1", price: "600", diamonds: 0, level: 2);
        var view = Open(2);
        f.Wallet.System.ChangeDiamond(25, true);
        view.immediatelyItem!.buyButton!.OnClick.Invoke();
        Assert.Equal(5, f.Wallet.User.GetUserData().Diamond);
        Assert.Equal(["b"], view.Bonuses.Select(b => b.Id));
        // the next bonus has no diamond price: a video offer now, tracked once
        Assert.Equal("b", view.immediatelyItem.BonusId);
        Assert.True(view.immediatelyItem.isRVItem);
        Assert.Equal(1, view.OfferState);
        // The diamond offer for the first bonus added no tracking event. The single entry belongs
        // to the video offer that replaced it.
        Assert.Single(tracked);
    }

    [Fact]
    public void All_bought_at_opening_shows_the_empty_mark_and_no_offer()
    {
        f.AddBonus("a", BounsUpgradeType.AddCustomer, "1", price: "300", level: 2);
        // The steps of Open are written out here because the buy needs a started scene but has to
        // happen before the panel opens. At level 2 and a price of 300 the bonus would otherwise
        // qualify for the offer.
        f.LevelId = 2;
        f.StartScene();
        f.Coin = 300;
        Assert.True(f.Bonus.BuyBouns("a"));
        var view = ui.OpenPanel<LevelBounsView>()!;
        Assert.True(view.emptyMark!.ActiveSelf);
        Assert.False(view.scrollView!.GameObject.ActiveSelf);
        Assert.False(view.OfferShown);
    }

    /// <summary>
    /// The rows below take indexes 0 to 3 as c1, c2, s1, s2. The first speed bonus is therefore at
    /// 2 and the first customer bonus at 0, while a kind with no row gives -1.
    /// </summary>
    [Theory]
    [InlineData(IdleGarrow.UI.BounsUpgradeType.CharacterSpeed, 2)]
    [InlineData(IdleGarrow.UI.BounsUpgradeType.AddCustomer, 0)]
    [InlineData(IdleGarrow.UI.BounsUpgradeType.GlobalProfit, -1)]
    public void The_jump_kind_scrolls_to_its_first_bonus(IdleGarrow.UI.BounsUpgradeType kind, int index)
    {
        f.AddBonus("c1", BounsUpgradeType.AddCustomer, "1");
        f.AddBonus("c2", BounsUpgradeType.AddCustomer, "1");
        f.AddBonus("s1", BounsUpgradeType.CharacterSpeed, "1.2");
        f.AddBonus("s2", BounsUpgradeType.CharacterSpeed, "1.2");
        var view = Open(1, new LevelBounsViewData { jumpType = kind });
        Assert.Equal(index, view.JumpIndex);
    }

    [Fact]
    public void The_corner_badge_over_the_picture_stands_off_the_first_letter_of_the_bonus_name()
    {
        // The titles below are keys of the language table, so the table has to be loaded before
        // the view writes the names whose letters are measured.
        Assert.True(TableLoader.LoadLanguageTable());
        // "Hire a clerk", "Better goods", "Faster making"
        foreach (var (title, kind) in new[] { ("245", 1), ("229", 4), ("231", 1) })
        {
            // The returned row is edited before the panel opens, so the cells are filled with the
            // changed title and description.
            var row = f.AddBonus("b" + title, (BounsUpgradeType)kind, "1", price: "300", diamonds: 0, level: 2);
            row.bounsTitle = title;
            row.describe = "+{0}";
        }
        var view = Open(2);
        var cells = ShownCells(view);
        // A loop over no cells would pass without checking anything, so at least one must be
        // shown.
        Assert.NotEmpty(cells);
        foreach (var cell in cells)
            Shop.Scene.CardScreenTests.AssertApart(Shop.Scene.CardScreenTests.Screen(cell.jiaobiaoHolder!), cell.nameText!, "the corner badge");
    }

    [Fact]
    public void The_panel_draws_its_list_and_offer()
    {
        for (var i = 0; i < 6; i++)
        {
            // Prices run from 300 to 800 in steps of 100. With the 450 coins set below, the
            // picture has both affordable rows (300 and 400) and rows that cost too much.
            var row = f.AddBonus("b" + i, (BounsUpgradeType)(i % 2 == 0 ? 1 : 4), "1", price: (300 + i * 100).ToString(System.Globalization.CultureInfo.InvariantCulture), diamonds: 0, level: 2);
            row.bounsTitle = i % 2 == 0 ? "More customers" : "Faster staff";
            row.describe = "+{0}";
            row.iconScale = 1;
        }
        Open(2);
        f.Coin = 450;
        // The coins changed after Open had run its frames, so two more are run before the screen
        // is captured.
        f.Wallet.State.Host.RunFrames(2);
        var shot = f.Wallet.State.Host.Renderer.CaptureScreen()!;
        var path = Path.Combine(Path.GetTempPath(), "garrow-ui", "level-bonus.png");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        Png.Save(shot, path);
        // This proves only that the drawing was captured and saved. The picture itself is left in
        // the temp folder for a person to look at.
        Assert.True(File.Exists(path));
    }
}
