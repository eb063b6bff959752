/*
 * Builds the widget trees of the store's panels in code and registers them as templates under the
 * paths their views are opened by. EnsureRegistered walks one table of path and builder pairs, and
 * StoreOpeners calls it before it opens a panel. A builder adds the view component to the root,
 * makes the child nodes, and hands them to the view's fields and lists; what is shown in them
 * later is the views' work. Cells that start hidden are made up front in fixed numbers, so the
 * views switch and fill them. Small helpers such as Slot, Icons, ResItem and PanelFrame make the
 * parts that several panels share.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.State;
using IdleGarrow.UI;
using static IdleGarrow.Main.MainLook;

namespace IdleGarrow.Store;

/// <summary>The templates of the store pages and the level-bonus panel, at their panel paths.</summary>
public static class StorePageTemplates
{
    // this feature's captions
    public const string BonusTitleId = "51000", BonusEmptyId = "51001", BonusOfferId = "51002",
        BoxTabId = "51003", ResourcesTabId = "51004", FreeBoxId = "51005", FreeDiamondsId = "51006", FreeHammersId = "51007",
        VideoBoxId = "51008", BuyId = "51009", OtherTitleId = "51011", QuickTitleId = "51012", SourcesTitleId = "51013",
        QuickBuyId = "51014", GoId = "51015", WheelTitleId = "51016", WheelFreeId = "51017", WheelVideoId = "51018",
        WheelTurningId = "51019", WheelNextId = "51020", BankTitleId = "51024", BankBuyId = "51025", GiftTabId = "51026",
        PackBuyId = "51027", PackDetailId = "51028", StarterTitleId = "51029", BoughtId = "51030", PackEndsId = "51031";

    /// <summary>
    /// How many cells the builders make ahead of time. The lists on the views end up with just this
    /// many entries, so content with more rows than that finds no cell to stand in: raise the
    /// number here, then check the layout sums in the builder that uses it.
    /// </summary>
    public const int OtherSlots = 16, QuickSlots = 3, AccessRows = 6, WheelSlots = 8, GiftPackCells = 2, PackIcons = 4, PackGearRows = 8, HammerRarityRows = 10;
    /// <summary>
    /// Heights of two sorts of cell on the gift page. BuildShopView gives those cells a size but no
    /// position, so code that stacks them needs the same numbers.
    /// </summary>
    public const float StarterCellHeight = 330, KindCellHeight = 320;

    /// <summary>The boxes the box page sells, and the store items of the resources page's four groups.</summary>
    public static readonly string[] Boxes = ["1", "2", "3"];
    /// <summary>
    /// The ids run through one shared grid of three columns, in this order: 7, 8, 9, then 6, 1, 4,
    /// then 2, 3, 5. The nine fill three rows exactly; a tenth would open a fourth row centred at y
    /// = -850.
    /// </summary>
    public static readonly string[] DiamondItems = ["7", "8", "9"], SkipItems = ["6"], CashItems = ["1", "4"], OtherItems = ["2", "3", "5"];

    /// <summary>
    /// Shared by the instant offer and the list's cells, so both look alike. The list's width is
    /// taken from it as well, at 20 units more.
    /// </summary>
    public static readonly Vector2 BonusCell = new(900, 190);

    /// <summary>
    /// Ties a panel's path to its builder. The path comes from the view type's name, the same name
    /// StoreOpeners opens it by, so a renamed view keeps both in step, while a new panel needs its
    /// own entry here. The single-pack panels share one generic builder and differ by the type
    /// argument.
    /// </summary>
    private static readonly (string Path, Action<UiBuilder> Build)[] all =
    [
        (UISystem.PanelPath(nameof(LevelBounsView)), BuildLevelBounsView),
        (UISystem.PanelPath(nameof(ShopView)), BuildShopView),
        (UISystem.PanelPath(nameof(OtherResourcesView)), BuildOtherResourcesView),
        (UISystem.PanelPath(nameof(ShopQuickView)), BuildShopQuickView),
        (UISystem.PanelPath(nameof(ResourcesAccessView)), BuildResourcesAccessView),
        (UISystem.PanelPath(nameof(LuckyWheelView)), BuildLuckyWheelView),
        (UISystem.PanelPath(nameof(LevelBounsWithBankView)), BuildLevelBounsWithBankView),
        (UISystem.PanelPath(nameof(PackStarterDetailView)), BuildPackStarterDetailView),
        (UISystem.PanelPath(nameof(ShopPackDetailView)), BuildShopPackDetailView),
        (UISystem.PanelPath(nameof(PackArenaDetailView)), b => BuildPackPanel<PackArenaDetailView>(b)),
        (UISystem.PanelPath(nameof(PackPetDetailView)), b => BuildPackPanel<PackPetDetailView>(b)),
        (UISystem.PanelPath(nameof(PackVehicleDetailView)), b => BuildPackPanel<PackVehicleDetailView>(b)),
        (UISystem.PanelPath(nameof(PackGearDetailView)), b => BuildPackPanel<PackGearDetailView>(b)),
        (UISystem.PanelPath(nameof(PackHammerLevelDetailView)), b => BuildPackPanel<PackHammerLevelDetailView>(b)),
    ];

    /// <summary>
    /// May be called as often as wanted, and StoreOpeners does so at each opening. It has to come
    /// before the panel is opened, since that is when the template at the path is needed.
    /// </summary>
    public static void EnsureRegistered()
    {
        foreach (var (path, build) in all)
        {
            // A path that already has a template is left alone, so repeated calls register nothing
            // twice, and a template put there earlier by other code stays in use.
            if (!Templates.Exists(path))
                UiTemplates.RegisterUi(path, build);
        }
    }

    private static Vector2 V(float x, float y) => new(x, y);

    // ---- level bonuses

    private static void BuildLevelBounsView(UiBuilder b) => BuildBonusPanel<LevelBounsView>(b, 0, null);

    /// <summary>
    /// Passes 330 as the extra height, which makes the panel 1830 tall and opens a gap between
    /// title and offer. The bank is 310 tall at y = 620, so it spans 465 to 775: below the title,
    /// whose lower edge is at 805, and above the offer's tag, which ends at 456.
    /// </summary>
    private static void BuildLevelBounsWithBankView(UiBuilder b) => BuildBonusPanel<LevelBounsWithBankView>(b, 330, (panel, view) =>
    {
        // the bank between the title and the offer: the piggy, the diamonds saved, the bar or the countdown, the buy buttons
        panel.Child("Bank", out var bank, k => k.Size(920, 310).Pos(0, 620).Image(UiLook.PanelSprite, new Color(0.98f, 0.9f, 0.7f, 1)));
        // Labels with a fixed wording are made empty and then given a text id and a fallback by
        // Caption. Labels the view fills itself, such as the diamond count below, skip that step.
        Caption(Label(bank, "Title", "", 38, V(-180, 115), V(520, 56), UiLook.Ink), BankTitleId, "Bonus bank");
        Icon(bank, "Piggy", "item_diamond", 130, V(-350, 0));
        view.diamondCountText = Label(bank, "Diamonds", "0", 48, V(-180, 30), V(300, 70), UiLook.Ink);
        // The bar and the countdown stand at the same spot, (-40, -50), and the countdown starts
        // hidden. They are meant to take turns, so the view gets both objects to switch.
        bank.Child("Progress", out var progress, p => p.Size(520, 48).Pos(-40, -50).Image(UiLook.ButtonSprite, UiLook.Muted, raycastTarget: false));
        view.progressGo = progress.GameObject;
        progress.Child("Fill", out var fillNode, f => f.Stretch(4, 4, 4, 4));
        var fill = fillNode.GameObject.AddComponent<Image>();
        fill.Sprite = UiLook.ButtonSprite;
        fill.Color = UiLook.Gold;
        // A filled image draws a part of itself from one side, so the bar grows without its rect
        // being resized. The view keeps this image as its bar.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        view.bar = fill;
        view.barSkin = Slot(progress, "Skin", 40, V(280, 0));
        bank.Child("Countdown", out var cd, c => c.Size(520, 60).Pos(-40, -50).Active(false));
        view.countdownGo = cd.GameObject;
        view.countdownText = Label(cd, "Text", "", 32, V(0, 0), V(520, 56), UiLook.Ink);
        bank.Child("Tip", out var tip, t => t.Size(620, 50).Pos(-40, -115));
        view.tipGo = tip.GameObject;
        view.tipText = Label(tip, "Text", "", 28, V(0, 0), V(620, 48), UiLook.Ink, bold: false);
        // Sits beside the progress bar, with the reward count right under it. The view holds this
        // button and the invisible one over the piggy as two separate fields, so a handler or a
        // state set on one has to be set on the other too.
        view.buyButton1 = TextButton(bank, "Buy", BankBuyId, "Buy", V(330, 20), V(220, 90), UiLook.Gold, 34);
        bank.Child("Reward", out var reward, r => r.Size(220, 50).Pos(330, -60));
        view.rewardCountText = Label(reward, "Text", "", 30, V(0, 0), V(220, 48), UiLook.Ink);
        // a tap on the piggy buys too, while the buy button shows
        bank.Child("PiggyTap", out var tap, t => t.Size(150, 150).Pos(-350, 0));
        view.buyButton2 = AddButton(tap);
    });

    /// <summary>
    /// Shared by the plain level-bonus panel and the one with the bank. bankHeight is added to the
    /// panel's height, and the parts above and below the bank are moved apart by half of it,
    /// because positions count from the panel's centre. With 0 the layout is the plain one and
    /// extra is null.
    /// </summary>
    private static T BuildBonusPanel<T>(UiBuilder b, float bankHeight, Action<UiBuilder, T>? extra) where T : LevelBounsView, new()
    {
        // The dimmed image covers the whole canvas and goes on the root first. The close button is
        // then put on that same node, so the dim area is what receives the tap beside the panel.
        b.Stretch().Canvas(0).Image(null, Dim);
        var view = b.GameObject.AddComponent<T>();
        view.hideOnClose = true;
        // a tap beside the panel closes it
        view.closeArea = AddButton(b);
        // Closing by a tap on the dim area stays silent, as the button's own click sound is turned
        // off here.
        view.closeArea.needClickAudio = false;
        b.Child("Panel", out var panel, p => p.Size(980, 1500 + bankHeight).Panel());
        // Half the extra height moves the title up with the panel's edge. Without a bank the edge
        // is at 750 and the title at 680; with 330 they are at 915 and 845, so the distance stays
        // 70.
        var top = 680 + bankHeight / 2;
        Caption(Label(panel, "Title", "", 56, V(0, top), V(760, 80), UiLook.Ink), BonusTitleId, "Level bonuses");
        view.closeButton = TextButton(panel, "Close", "✕", V(430, top), V(90, 90), UiLook.Danger, out _, 48);

        // The offer goes down by half the bank's height, from 500 to 335 with the bank. The upper
        // half of the panel grew by the same 165, so the room between title and offer becomes 330
        // units larger, which is where the bank goes.
        panel.Child("Offer", out var offer, o => o.Pos(0, 500 - bankHeight / 2));
        view.immediatelyItem = FeatureCellWidgets.LevelBonusCellOn(offer, BonusCell);
        // The tag rides on the cell's upper edge near its left end: -450 + 150 = -300 across and
        // 95 + 4 = 99 up. It is made after the cell and before its text, so it is drawn over the
        // one and under the other.
        offer.Child("Tag", t => t.Size(260, 44).Pos(-BonusCell.X / 2 + 150, BonusCell.Y / 2 + 4).Image(UiLook.ButtonSprite, UiLook.Gold, raycastTarget: false));
        Caption(Label(offer, "TagText", "", 28, V(-BonusCell.X / 2 + 150, BonusCell.Y / 2 + 4), V(250, 40), UiLook.Ink), BonusOfferId, "Instant offer");

        // The list keeps its height in both panels and just moves. Without a bank its centre is at
        // -170 and it spans 350 to -690, in a panel that ends at -750; with the bank it spans 185
        // to -855, in one that ends at -915. The gap of 55 below the offer and of 60 at the bottom
        // stay the same.
        const float listHeight = 1040;
        var listY = -170 - bankHeight / 2;
        panel.Child("List", out var list, l => l.Size(BonusCell.X + 20, listHeight).Pos(0, listY).ScrollView(out _));
        // The cells are made by the same function as the instant offer's, so a change to the bonus
        // cell shows in both places. The list is 20 units wider than a cell, and the left padding
        // of 10 set next centres the column.
        view.scrollView = ViewWidgets.ListOn<LevelBounsScrollView, LevelBounsItem>(list, BonusCell,
            cell => FeatureCellWidgets.LevelBonusCellOn(cell, BonusCell), V(0, 12));
        view.scrollView.paddingLeft = 10;
        view.scrollView.paddingTop = 10;

        // Takes the list's place when no bonus is left. It starts hidden and is centred on the
        // same y as the list, so a new list position must move it too, which listY does for both.
        panel.Child("Empty", out var empty, e => e.Size(800, 200).Pos(0, listY).Active(false));
        Caption(Label(empty, "Text", "", 40, V(0, 0), V(780, 180), UiLook.Ink, bold: false), BonusEmptyId, "Every bonus of this level is bought");
        view.emptyMark = empty.GameObject;
        // Runs last, when the shared fields of the view are set and the panel has its usual
        // children. What it adds is therefore drawn over them, and it may rely on the view being
        // filled.
        extra?.Invoke(panel, view);
        return view;
    }

    // ---- store

    private static readonly Color cellColor = new(0.9f, 0.85f, 0.74f, 1);

    /// <summary>
    /// Builds the tab row and the three pages behind it. A page is made after its tab and then
    /// linked to it through the toggle's page field; the pages fill the same rect and start hidden,
    /// so showing the chosen one is left to the toggles and the view.
    /// </summary>
    private static void BuildShopView(UiBuilder b)
    {
        // the store leaves the resource bar and the bottom tabs uncovered: the tab closes it again
        b.Stretch().Canvas(0).Image(null, Clear);
        var view = b.GameObject.AddComponent<ShopView>();
        view.hideOnClose = true;
        b.Child("Panel", out var panel, p => p.Stretch(20, 270, 20, 160).Panel());
        var gift = Tab(panel, "GiftTab", GiftTabId, "Packs", -330);
        var box = Tab(panel, "BoxTab", BoxTabId, "Boxes", 0);
        var res = Tab(panel, "ResourcesTab", ResourcesTabId, "Resources", 330);
        // Toggles are stored by page number, not by their order on screen. Code that looks up a
        // tab by its page finds the right one even if the tabs are moved about, but a toggle put
        // at a wrong index would open another page.
        view.toggles[(int)GiftPackPage.Page] = gift;
        view.toggles[(int)EShopPage.Box] = box;
        view.toggles[(int)EShopPage.Resources] = res;

        panel.Child("GiftPage", out var giftPage, p => p.Stretch(10, 10, 10, 150).Active(false));
        var gifts = giftPage.GameObject.AddComponent<GiftPackPage>();
        gift.page = gifts;
        // the cells scroll: they stand in a content as tall as the shown ones, from its top down
        giftPage.Image(null, Clear).Mask();
        var scroll = giftPage.GameObject.AddComponent<ScrollRect>();
        // Anchored to the page's top edge over its full width, with the pivot at the top: a width
        // of 0 means as wide as the page, and more height grows downwards. The 1400 is a starting
        // height, and the page gets this rect in its content field so that it can change it.
        giftPage.Child("Content", out var giftContent, c => c.Anchors(new Vector2(0, 1), Vector2.One).Pivot(0.5f, 1).Size(0, 1400).Pos(0, 0));
        scroll.Content = giftContent.Rect;
        scroll.Horizontal = false;
        scroll.Vertical = true;
        gifts.content = giftContent.Rect;
        // The cells hang from the middle of the content's top edge, so their positions count down
        // from there and stay right when the content's height changes. They get no position here
        // and start hidden; they need one before they are shown together.
        var top = new Vector2(0.5f, 1);
        for (var i = 0; i < 2; i++)
        {
            giftContent.Child("Starter" + i, out var cell, c => c.Anchors(top, top).Size(990, StarterCellHeight).Image(UiLook.PanelSprite, new Color(0.98f, 0.88f, 0.62f, 1)).Active(false));
            gifts.starterItems.Add(StarterCell(cell));
        }
        // the places of the VIP and subscription cells, filled by their feature (hidden while empty)
        giftContent.Child("VipSlot", out var vip, c => c.Anchors(top, top).Size(990, 280).Active(false));
        gifts.vipSlot = vip.GameObject;
        giftContent.Child("SubscribeSlot", out var sub, c => c.Anchors(top, top).Size(990, 280).Active(false));
        gifts.subscribeSlot = sub.GameObject;
        // An array of builder functions lets one loop make cells of five different types. Its
        // order is the order of kindItems: gear, hammer level, pet, vehicle, arena.
        foreach (var kind in new Func<UiBuilder, ShopPackItemBase>[] { KindCell<ShopPackGearItem>, KindCell<ShopPackHammerLevelItem>, KindCell<ShopPackPetItem>, KindCell<ShopPackVehicleItem>, KindCell<ShopPackArenaItem> })
        {
            // The count is read before the cell is added, so the nodes are named Kind0 to Kind4
            // and the number in the name is the cell's index in kindItems.
            giftContent.Child("Kind" + gifts.kindItems.Count, out var cell, c => c.Anchors(top, top).Size(990, KindCellHeight).Image(UiLook.PanelSprite, new Color(0.95f, 0.9f, 0.8f, 1)).Active(false));
            gifts.kindItems.Add(kind(cell));
        }
        // These cells are not tied to a pack here: they are blank, hidden places that the page
        // fills. A page with more than GiftPackCells ordinary packs needs a larger number.
        for (var i = 0; i < GiftPackCells; i++)
        {
            giftContent.Child("Pack" + i, out var cell, c => c.Anchors(top, top).Size(990, 260).Image(UiLook.PanelSprite, cellColor).Active(false));
            gifts.packItems.Add(PackCell(cell));
        }

        panel.Child("BoxPage", out var boxPage, p => p.Stretch(10, 10, 10, 150).Active(false));
        var boxes = boxPage.GameObject.AddComponent<BoxPage>();
        box.page = boxes;
        for (var i = 0; i < Boxes.Length; i++)
        {
            // The columns lie at x = -330, 0 and 330, and a width of 310 leaves 20 between them.
            // The (i - 1) centres exactly three boxes; with a fourth id in Boxes the row would run
            // off to the right.
            boxPage.Child("Box" + Boxes[i], out var cell, c => c.Size(310, 420).Pos((i - 1) * 330, 430).Image(UiLook.PanelSprite, cellColor));
            var item = cell.GameObject.AddComponent<ShopBoxItem>();
            item.boxId = Boxes[i];
            item.boxIcon = Slot(cell, "Icon", 200, V(0, 60));
            item.boxNameText = Label(cell, "Name", "", 32, V(0, -70), V(290, 50), UiLook.Ink);
            item.buyButton = TextButton(cell, "Buy", "", V(0, -150), V(240, 80), UiLook.Sky, out var price, 34);
            item.boxPriceText = price;
            item.detailButton = TextButton(cell, "Detail", "?", V(115, 170), V(64, 64), UiLook.Sky, out _, 34);
            boxes.boxs.Add(item);
        }
        // The free button, the video button and the countdown share the spot (220, -40). Just the
        // countdown starts hidden, so ShopBoxFreeItem has to choose which of the three is seen
        // before the cell is right.
        boxPage.Child("FreeBox", out var free, c => c.Size(990, 380).Pos(0, -20).Image(UiLook.PanelSprite, cellColor));
        var freeItem = free.GameObject.AddComponent<ShopBoxFreeItem>();
        Caption(Label(free, "Title", "", 40, V(-200, 110), V(520, 60), UiLook.Ink), FreeBoxId, "Free box");
        Icon(free, "Icon", "box_1", 200, V(-330, -40));
        freeItem.freeButton = TextButton(free, "Free", ResourcesPage.FreeTextId, "Free", V(220, -40), V(320, 100), UiLook.Gold, 38);
        freeItem.rvButton = TextButton(free, "Video", VideoBoxId, "\u25B6 Open", V(220, -40), V(320, 100), UiLook.Accent, 38);
        free.Child("Countdown", out var cd, c => c.Size(360, 100).Pos(220, -40).Image(UiLook.ButtonSprite, new Color(0.1f, 0.12f, 0.18f, 0.9f), raycastTarget: false).Active(false));
        freeItem.countDownGo = cd.GameObject;
        freeItem.countDownText = Label(cd, "Text", "", 36, V(0, 0), V(340, 90));
        freeItem.detailButton = TextButton(free, "Detail", "?", V(-210, 40), V(64, 64), UiLook.Sky, out _, 34);
        boxes.freeBoxItem = freeItem;

        // the VIP and subscription cells below the free box
        StoreOfferCells.Add(boxPage, -330);

        panel.Child("ResourcesPage", out var resPage, p => p.Stretch(10, 10, 10, 150).Active(false));
        var resources = resPage.GameObject.AddComponent<ResourcesPage>();
        res.page = resources;
        // The countdown cover lies at the button's own place and is 40 units wider, so it hides
        // the button fully. It takes no taps itself. The button's label is kept as TextCdGo,
        // because its caption is left empty here for the page to set.
        resPage.Child("FreeDiamond", out var fd, c => c.Size(480, 300).Pos(-250, 520).Image(UiLook.PanelSprite, cellColor));
        Caption(Label(fd, "Title", "", 34, V(0, 110), V(460, 50), UiLook.Ink), FreeDiamondsId, "Free diamonds");
        Icon(fd, "Icon", "item_diamond", 110, V(0, 25));
        resources.freeDiamondButton = TextButton(fd, "Take", "", V(0, -90), V(260, 80), UiLook.Gold, out var fdText, 34);
        resources.TextCdGo = fdText;
        fd.Child("Cd", out var fdCd, c => c.Size(300, 80).Pos(0, -90).Image(UiLook.ButtonSprite, new Color(0.1f, 0.12f, 0.18f, 0.9f), raycastTarget: false).Active(false));
        resources.cdBg = fdCd.GameObject;
        resources.cdText = Label(fdCd, "Text", "", 32, V(0, 0), V(290, 70));
        resPage.Child("FreeHammer", out var fh, c => c.Size(480, 300).Pos(250, 520).Image(UiLook.PanelSprite, cellColor));
        // The page keeps the whole hammer cell, so it can hide the offer altogether. The diamond
        // cell's root is not handed over, just its button, texts and cover.
        resources.freeGo = fh.GameObject;
        Caption(Label(fh, "Title", "", 34, V(0, 110), V(460, 50), UiLook.Ink), FreeHammersId, "Free hammers");
        Icon(fh, "Icon", "shop_hammer", 110, V(0, 25));
        resources.freeHammerButton = TextButton(fh, "Take", ResourcesPage.FreeTextId, "Free", V(0, -90), V(260, 80), UiLook.Gold, 34);
        fh.Child("Cd", out var fhCd, c => c.Size(300, 80).Pos(0, -90).Image(UiLook.ButtonSprite, new Color(0.1f, 0.12f, 0.18f, 0.9f), raycastTarget: false).Active(false));
        resources.cdHammerBg = fhCd.GameObject;
        resources.textHammer = Label(fhCd, "Text", "", 32, V(0, 0), V(290, 70));
        // Counts on across the four groups, so they share one grid without gaps, while each cell
        // still lands in its own group's list.
        var n = 0;
        foreach (var (ids, list) in new[] { (DiamondItems, resources.shopResDiamondItems), (SkipItems, resources.shopSkipRvItems), (CashItems, resources.shopResCashItems), (OtherItems, resources.shopResMiscellaneousItems) })
        {
            foreach (var id in ids)
            {
                // The remainder picks the column and the whole-number division picks the row. For
                // n = 3, item "6": x = (0 - 1) * 330 = -330 and y = 170 - 340 = -170. For n = 8,
                // item "5": x = 330 and y = 170 - 680 = -510. Without the brackets' integer
                // division the rows would slant.
                var x = (n % 3 - 1) * 330f;
                var y = 170 - (n / 3) * 340f;
                resPage.Child("Item" + id, out var cell, c => c.Size(310, 320).Pos(x, y).Image(UiLook.PanelSprite, cellColor));
                list.Add(ResItem(cell, id));
                n++;
            }
        }
    }

    /// <summary>A store item's cell: icon, name, count and the price on its buy button.</summary>
    public static ShopResItem ResItem(UiBuilder cell, string id)
    {
        // Used by the resources page, which passes a fixed store item id, and by the quick shop,
        // which passes an empty one and hides the cell. In the second case the id has to be set
        // before the cell is shown.
        var item = cell.GameObject.AddComponent<ShopResItem>();
        item.resId = id;
        item.resIcon = Slot(cell, "Icon", 120, V(0, 70));
        item.resNameText = Label(cell, "Name", "", 28, V(0, 135), V(290, 44), UiLook.Ink);
        item.resCountText = Label(cell, "Count", "", 28, V(0, -15), V(290, 40), UiLook.Ink, bold: false);
        // The button is made without a caption and its label is handed out as the price text, so
        // the price written there is what the button shows. The pack cells and pack panels do the
        // same.
        item.buyButton = TextButton(cell, "Buy", "", V(0, -100), V(240, 80), UiLook.Sky, out var price, 32);
        item.resPriceText = price;
        return item;
    }

    private static readonly Color tabSlate = new(0.4f, 0.43f, 0.5f, 1);

    /// <summary>
    /// Makes a tab without its page; the caller links that afterwards. The select mark is added
    /// before the caption and the lock after it, so the mark colours the tab behind the words and
    /// the lock is drawn on top. Both start hidden.
    /// </summary>
    private static ShopToggle Tab(UiBuilder panel, string name, string captionId, string fallback, float x)
    {
        // an unselected tab is a dark slate, so its white caption reads as well as the selected one's
        panel.Child(name, out var node, n => n.Size(310, 110).Anchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1)).Pos(x, -75).Image(UiLook.ButtonSprite, tabSlate));
        var toggle = node.GameObject.AddComponent<ShopToggle>();
        toggle.unlockLevel = 1;
        node.Child("Select", out var sel, s => s.Stretch(4, 4, 4, 4).Image(UiLook.ButtonSprite, UiLook.Sky, raycastTarget: false).Active(false));
        toggle.selectMark = sel.GameObject;
        Caption(Label(node, "Text", "", 40, V(0, 0), V(300, 100)), captionId, fallback);
        toggle.button = AddButton(node, 0.2f);
        // The click sound of the button itself is off for tabs, as it is for the dim close areas.
        toggle.button.needClickAudio = false;
        node.Child("Lock", out var lk, l => l.Size(60, 60).Pos(130, 30).Badge("\u26BF", UiLook.Danger, 36).Active(false));
        toggle.trsLock = lk.GameObject;
        return toggle;
    }

    /// <summary>
    /// A square place for a picture that is chosen later. The image goes on the node first, then
    /// the holder, and ResetAdapter comes last, when both are there. Taps pass through it, so a
    /// picture does not block the button or cell beneath.
    /// </summary>
    private static DynamicTextureHolder Slot(UiBuilder parent, string name, float size, Vector2 pos)
    {
        parent.Child(name, out var c, i => i.Size(size, size).Pos(pos.X, pos.Y).Image(null, Color.White, raycastTarget: false));
        var holder = c.GameObject.AddComponent<DynamicTextureHolder>();
        holder.ResetAdapter();
        return holder;
    }

    // ---- other resources

    private static void BuildOtherResourcesView(UiBuilder b)
    {
        b.Stretch().Canvas(0).Image(null, Dim);
        var view = b.GameObject.AddComponent<OtherResourcesView>();
        view.hideOnClose = true;
        view.closeArea = AddButton(b);
        view.closeArea.needClickAudio = false;
        const int columns = 2;
        const float rowHeight = 100;
        // Rounds the number of rows up, so an odd slot count still gets its last row. With 16
        // slots in 2 columns: (16 + 2 - 1) / 2 = 8 in whole numbers, times 110, plus 140 for the
        // title, makes 1020. The division must stay ahead of the multiplication by the float.
        var height = 140 + (OtherSlots + columns - 1) / columns * (rowHeight + 10);
        b.Child("Panel", out var panel, p => p.Size(900, height).Panel());
        view.resourcesItemOtherRect = panel.Rect;
        Caption(Label(panel, "Title", "", 48, V(-60, height / 2 - 60), V(680, 70), UiLook.Ink), OtherTitleId, "Other resources");
        view.closeButton = TextButton(panel, "Close", "\u2715", V(390, height / 2 - 60), V(80, 80), UiLook.Danger, out _, 44);
        // each counter is made from the stored counter template (the preload store's), at its place in two columns
        var template = ResourcesItemOther.Template;
        for (var i = 0; i < OtherSlots; i++)
        {
            // The two columns lie at x = -215 and 215.
            var x = (i % columns - 0.5f) * 430;
            // i / columns is a whole-number row index, so both counters of a row get the same y.
            // In a panel 1020 tall the first row is at 510 - 170 = 340 and the eighth at 340 - 770
            // = -430, which leaves 30 units under its lower edge.
            var y = height / 2 - 170 - i / columns * (rowHeight + 10);
            var node = UiTemplates.Spawn(template, panel.Rect);
            node.Name = "Counter" + i;
            if (node.Transform is RectTransform rect)
                rect.AnchoredPosition = V(x, y);
            // The template has to carry a ResourcesItem, a Text on its name node and a
            // CustomButton on its root. The lookups below do not check for null, so a template
            // without one of them fails while the panel is being built.
            var counter = node.GetComponent<ResourcesItem>()!;
            // the item's name over its count; the whole counter is the tap that names where the item comes from
            view.names.Add(node.Transform.Find(ResourcesItemOther.NameNode)!.GameObject.GetComponent<Text>()!);
            // names, taps and resourcesItemOthers grow by one entry per pass, so the same index
            // means the same counter in the three lists. Keep the adds together, or a tap would
            // name another item than the one shown.
            view.taps.Add(node.GetComponent<CustomButton>()!);
            node.SetActive(false);
            view.resourcesItemOthers.Add(counter);
        }
    }

    // ---- quick shop and item sources

    private static void BuildShopQuickView(UiBuilder b)
    {
        b.Stretch().Canvas(0).Image(null, Dim);
        var view = b.GameObject.AddComponent<ShopQuickView>();
        view.hideOnClose = true;
        view.closeArea = AddButton(b);
        view.closeArea.needClickAudio = false;
        b.Child("Panel", out var panel, p => p.Size(1040, 900).Panel());
        Caption(Label(panel, "Title", "", 52, V(0, 390), V(760, 80), UiLook.Ink), QuickTitleId, "Quick shop");
        view.closeButton = TextButton(panel, "Close", "\u2715", V(460, 390), V(80, 80), UiLook.Danger, out _, 44);
        // The line number goes into the node names alone, as in "Line1Item0"; the lists decide
        // which cells belong to which line. At a height of 340 the upper line spans 0 to 340 and
        // the lower one -370 to -30, so they stay 30 apart.
        foreach (var (line, y, list) in new[] { (1, 170f, view.shopResItems1), (2, -200f, view.shopResItems2) })
        {
            for (var i = 0; i < QuickSlots; i++)
            {
                var x = (i - 1) * 330f;
                panel.Child("Line" + line + "Item" + i, out var cell, c => c.Size(310, 340).Pos(x, y).Image(UiLook.PanelSprite, cellColor));
                list.Add(ResItem(cell, ""));
                cell.GameObject.SetActive(false);
            }
        }
    }

    /// <summary>
    /// Lays out the item, its description, the source rows and the quick-buy strip. The measures
    /// come from constants on ResourcesAccessView, and the view gets the panel's rect. The
    /// positions are offsets from the centre worked out for FullHeight, so a different height set
    /// later also means moving the parts.
    /// </summary>
    private static void BuildResourcesAccessView(UiBuilder b)
    {
        b.Stretch().Canvas(0).Image(null, Dim);
        var view = b.GameObject.AddComponent<ResourcesAccessView>();
        view.hideOnClose = true;
        view.closeArea = AddButton(b);
        view.closeArea.needClickAudio = false;
        const float rowHeight = ResourcesAccessView.RowHeight;
        var height = ResourcesAccessView.FullHeight;
        b.Child("Panel", out var panel, p => p.Size(960, height).Panel());
        view.panel = panel.Rect;
        view.titleText = Label(panel, "Title", "", 50, V(0, height / 2 - 70), V(720, 80), UiLook.Ink);
        view.closeBtn = TextButton(panel, "Close", "\u2715", V(420, height / 2 - 70), V(80, 80), UiLook.Danger, out _, 44);
        panel.Child("Item", out var item, c => c.Size(150, 150).Pos(-330, height / 2 - 220));
        view.commonItem = ViewWidgets.CommonItemOn(item, 150);
        view.descText = Label(panel, "Desc", "", 32, V(90, height / 2 - 220), V(620, 160), UiLook.Ink, bold: false, align: TextAnchor.MiddleLeft);
        Caption(Label(panel, "SourcesTitle", "", 38, V(0, height / 2 - 350), V(800, 60), UiLook.Ink), SourcesTitleId, "Where to get it");
        for (var i = 0; i < AccessRows; i++)
        {
            // Rows are measured down from the panel's top edge, RowStep apart, so the first is
            // FirstRowFromTop below it. They are hidden once made, and the view shows as many as
            // the resource has sources, up to AccessRows.
            var y = height / 2 - ResourcesAccessView.FirstRowFromTop - i * ResourcesAccessView.RowStep;
            panel.Child("Access" + i, out var node, n => n.Size(880, rowHeight).Pos(0, y).Image(UiLook.PanelSprite, cellColor));
            var row = node.GameObject.AddComponent<ResourcesAccessItem>();
            row.descText = Label(node, "Text", "", 32, V(-120, 0), V(600, 100), UiLook.Ink, bold: false, align: TextAnchor.MiddleLeft);
            row.goToBtn = TextButton(node, "Go", GoId, "Go", V(330, 0), V(200, 84), UiLook.Sky, 34);
            node.GameObject.SetActive(false);
            view.resourcesAccessItems.Add(row);
        }
        // Measured up from the bottom edge, unlike the rows, so the strip keeps its distance to
        // the bottom when FullHeight changes. It starts hidden, since not every resource has to
        // have a quick buy.
        panel.Child("QuickBuy", out var quick, q => q.Size(880, ResourcesAccessView.QuickHeight).Pos(0, -height / 2 + ResourcesAccessView.QuickFromBottom).Image(UiLook.PanelSprite, new Color(0.95f, 0.88f, 0.6f, 1)).Active(false));
        var helper = quick.GameObject.AddComponent<QuickBuyHelper>();
        // The background and the icon share one place. The background is made first and is 14
        // units larger, so it shows as a rim around the icon.
        helper.itemBg = Slot(quick, "Bg", 110, V(-360, 0));
        helper.itemIcon = Slot(quick, "Icon", 96, V(-360, 0));
        helper.countTxt = Label(quick, "Count", "", 34, V(-180, 0), V(200, 80), UiLook.Ink);
        Caption(Label(quick, "Text", "", 34, V(40, 0), V(260, 80), UiLook.Ink, bold: false), QuickBuyId, "Buy now");
        helper.buyBtn = TextButton(quick, "Buy", "", V(320, 0), V(220, 90), UiLook.Gold, out var price, 34);
        helper.priceTxt = price;
        view.quickBuyItem = helper;
    }

    // ---- lucky wheel

    private static void BuildLuckyWheelView(UiBuilder b)
    {
        // Unlike the other popups here, no close button is put on the dim background: a tap beside
        // the wheel does nothing, and the panel is closed with its own button.
        b.Stretch().Canvas(0).Image(null, Dim);
        var view = b.GameObject.AddComponent<LuckyWheelView>();
        view.hideOnClose = true;
        b.Child("Panel", out var panel, p => p.Size(1000, 1500).Panel());
        Caption(Label(panel, "Title", "", 56, V(0, 680), V(760, 80), UiLook.Ink), WheelTitleId, "Lucky wheel");
        view.closeButton = TextButton(panel, "Close", "\u2715", V(430, 680), V(90, 90), UiLook.Danger, out _, 48);
        // the lights ring sits behind the wheel and blinks between its two sprites
        panel.Child("Lights", out var lights, l => l.Size(860, 860).Pos(0, 160));
        view.lightSp = Slot(lights, "Sprite", 860, V(0, 0));
        // The disc is 80 units smaller than the lights and has the same centre, so 40 units of the
        // ring show around it.
        panel.Child("Wheel", out var wheel, w => w.Size(780, 780).Pos(0, 160).Image(UiLook.BadgeSprite, new Color(0.98f, 0.86f, 0.55f, 1)));
        // The view turns this transform. The hub and the reward slots are its children and turn
        // along, while the lights and the pointer belong to the panel and stand still.
        view.wheel = wheel.GameObject.Transform;
        wheel.Child("Inner", i => i.Size(220, 220).Image(UiLook.BadgeSprite, new Color(0.85f, 0.35f, 0.25f, 1), raycastTarget: false));
        var pos = wheel.GameObject.AddComponent<LuckyWheelRewardPos>();
        for (var i = 0; i < WheelSlots; i++)
        {
            // The slots get no position here. Their icons go to LuckyWheelRewardPos in slot order,
            // so an index in RewardList is the slot's number on the wheel. The icon's own tap
            // background is switched off, so a reward on the wheel is just a picture.
            wheel.Child("Slot" + i, out var slot);
            var icon = ViewWidgets.ItemIconOn(slot, 150);
            icon.clickBg!.GameObject.SetActive(false);
            pos.RewardList.Add(icon);
        }
        view.rewardPos = pos;
        // the pointer below the wheel: the drawn slot stops straight under the centre
        panel.Child("Pointer", p => p.Size(80, 80).Pos(0, 160 - 430).Badge("\u25B2", UiLook.Danger, 50));
        view.countText = Label(panel, "Count", "", 44, V(-300, -330), V(240, 70), UiLook.Ink);
        // The bar, its text and the caption above it share the column at x = 150, beside the count
        // of spins. The bar is built like the bank's: a muted track with a filled image inset by
        // 4.
        panel.Child("Progress", out var progress, p => p.Size(420, 60).Pos(150, -330));
        view.progressGo = progress.GameObject;
        progress.Image(UiLook.ButtonSprite, UiLook.Muted, raycastTarget: false);
        progress.Child("Fill", out var fillNode, f => f.Stretch(4, 4, 4, 4));
        var fill = fillNode.GameObject.AddComponent<Image>();
        fill.Sprite = UiLook.ButtonSprite;
        fill.Color = UiLook.Accent;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        view.progressImage = fill;
        view.progressText = Label(progress, "Text", "", 34, V(0, 0), V(410, 56));
        Caption(Label(panel, "Next", "", 26, V(150, -280), V(420, 40), UiLook.Ink, bold: false), WheelNextId, "Next spin in");
        panel.Child("Start", out var startNode, n => n.Size(460, 140).Pos(0, -520).Image(UiLook.ButtonSprite, UiLook.Gold));
        view.startButton = AddButton(startNode);
        // Content and Turning cover the same button. Content holds what is read at rest and
        // Turning, hidden at first, what is read during a spin, so swapping the two objects
        // changes the whole face of the button.
        startNode.Child("Content", out var content, c => c.Stretch());
        view.RVGo = content.GameObject;
        // Within the content there are two faces: the video icon with its text, and the free text
        // centred over the same place. They are kept as separate objects, so that the view can
        // show one face and hide the other.
        view.RVIconGo = Label(content, "VideoIcon", "\u25B6", 44, V(-150, 0), V(70, 70)).GameObject;
        view.RVTextGo = Caption(Label(content, "VideoText", "", 42, V(30, 0), V(300, 100)), WheelVideoId, "Spin").GameObject;
        view.FreeTextGo = Caption(Label(content, "FreeText", "", 42, V(0, 0), V(420, 100)), WheelFreeId, "Free spin").GameObject;
        startNode.Child("Turning", out var turning, t => t.Stretch().Active(false));
        view.rotatingTipGo = turning.GameObject;
        Caption(Label(turning, "Text", "", 40, V(0, 0), V(420, 100)), WheelTurningId, "Spinning...");
    }

    // ---- packs

    private static List<ItemIcon> Icons(UiBuilder parent, int count, float size, float x0, float y, float step)
    {
        // Makes a row of icons from left to right, the first at x0 and the next ones a step
        // further. For a pack panel, with 4 icons from -330 in steps of 220, they stand at -330,
        // -110, 110 and 330. The nodes are hidden until a view fills them, and count is the most a
        // view can show.
        var list = new List<ItemIcon>();
        for (var i = 0; i < count; i++)
        {
            var x = x0 + i * step;
            parent.Child("Item" + i, out var node, n => n.Pos(x, y));
            var icon = ViewWidgets.ItemIconOn(node, size);
            // The icon's tap background must exist, as it is used unchecked. It is switched off,
            // so the icons in packs do not react to taps of their own.
            icon.clickBg!.GameObject.SetActive(false);
            node.GameObject.SetActive(false);
            list.Add(icon);
        }
        return list;
    }

    /// <summary>
    /// One starter pack on the gift page. Its root gets the component, and the pieces are wired to
    /// it here, so the caller just adds the returned item to its list.
    /// </summary>
    private static ShopPackStarterItem StarterCell(UiBuilder cell)
    {
        var item = cell.GameObject.AddComponent<ShopPackStarterItem>();
        item.icon = Slot(cell, "Icon", 150, V(-380, 40));
        item.nameText = Label(cell, "Name", "", 40, V(-60, 120), V(560, 60), UiLook.Ink);
        // Three icons at -200, -70 and 60, with the equipment icon at 220 after them. A fourth at
        // 190 would lie over the equipment, so a longer row needs a smaller step.
        item.itemIcons = Icons(cell, 3, 110, -200, -20, 130);
        cell.Child("Equip", out var equip, e => e.Size(120, 120).Pos(220, -20));
        item.itemIcon = ViewWidgets.EquipmentIconOn(equip, 120);
        cell.Child("Ends", out var ends, e => e.Size(300, 50).Pos(-330, -120).Image(UiLook.ButtonSprite, new Color(0.1f, 0.12f, 0.18f, 0.9f), raycastTarget: false));
        item.remainTime = Label(ends, "Text", "", 30, V(0, 0), V(290, 46));
        item.buyBtn = TextButton(cell, "Buy", "", V(360, -110), V(240, 84), UiLook.Gold, out var price, 34);
        item.priceText = price;
        return item;
    }

    /// <summary>The font size of the counts under a pack kind's resources: the pack panel's (a fifth of its 150-unit icons).</summary>
    public const int KindCountSize = 30;

    /// <summary>A timed pack kind's cell: picture, name, resources, the kind's own part, details and the price on its buy button.</summary>
    private static ShopPackItemBase KindCell<T>(UiBuilder cell) where T : ShopPackItemBase, new()
    {
        // The common part is built for the type given, and the item's real type then decides which
        // extras are added. The three icons end at x = 60, which leaves the right side free for
        // the kind's own part.
        var item = cell.GameObject.AddComponent<T>();
        item.icon = Slot(cell, "Icon", 150, V(-390, 30));
        item.nameText = Label(cell, "Name", "", 40, V(-60, 110), V(560, 60), UiLook.Ink);
        item.itemIcons = Icons(cell, 3, 100, -230, 0, 120);
        // the counts at the size of the pack panel's (a fifth of a 100-unit icon was a speck under the icon)
        foreach (var icon in item.itemIcons)
        {
            // The count label must exist, as it is used unchecked. Its box is widened as well,
            // because the larger digits would not fit one made for a 100-unit icon.
            icon.countText!.FontSize = KindCountSize;
            if (icon.countText.Transform is RectTransform count)
                count.SizeDelta = new Vector2(130, 40);
        }
        // Pet and arena packs have no case on purpose of layout: they get the common cell and
        // nothing more. A new kind with fields of its own needs a case here, or those fields stay
        // unset.
        switch (item)
        {
            case ShopPackGearItem gear:
                // The frame is made before the picture at the same place and is 20 units larger,
                // so it shows behind it. The pack panel for gear does the same at a larger size.
                gear.gearBg = Slot(cell, "GearBg", 130, V(200, 10));
                gear.gearIcon = Slot(cell, "Gear", 110, V(200, 10));
                gear.gearLevel = Label(cell, "GearLevel", "", 26, V(200, -70), V(200, 40), UiLook.Ink, bold: false);
                gear.gearStars = Label(cell, "GearStars", "", 28, V(200, 90), V(200, 40), UiLook.Gold);
                break;
            case ShopPackVehicleItem vehicle:
                for (var i = 0; i < 2; i++)
                    vehicle.packVehicleDetailItems.Add(Slot(cell, "Vehicle" + i, 120, V(170 + i * 130, 10)));
                break;
            case ShopPackHammerLevelItem hammer:
                hammer.levelText = Label(cell, "Level", "", 34, V(230, 10), V(300, 60), UiLook.Ink);
                break;
        }
        item.detailBtn = TextButton(cell, "Detail", PackDetailId, "Details", V(-60, -110), V(220, 70), UiLook.Sky, 30);
        item.buyBtn = TextButton(cell, "Buy", "", V(340, -110), V(240, 76), UiLook.Gold, out var price, 34);
        item.priceText = price;
        return item;
    }

    /// <summary>
    /// The hammer upgrade view's pack widget, built in the view's empty slot: a light card with the pack's picture,
    /// name, resources and the hammer level it leads to, its price, and the button to the pack's panel.
    /// </summary>
    public static ShopPackHammerLevelItemExtend HammerLevelPackWidget(UiBuilder slot)
    {
        // Fills the slot it is given, so the slot's size decides how large the card is, but the
        // parts inside stand at fixed offsets from the centre and do not shrink with it. The
        // caller gets the item back and fills it.
        slot.Child("HammerPack", out var cell, c => c.Stretch().Image(UiLook.PanelSprite, new Color(0.95f, 0.9f, 0.8f, 1)));
        var item = cell.GameObject.AddComponent<ShopPackHammerLevelItemExtend>();
        item.icon = Slot(cell, "Icon", 130, V(-380, 0));
        item.nameText = Label(cell, "Name", "", 36, V(-90, 55), V(440, 56), UiLook.Ink);
        item.itemIcons = Icons(cell, 3, 80, -230, -40, 95);
        item.levelText = Label(cell, "Level", "", 32, V(250, 55), V(300, 50), UiLook.Ink);
        // The price stands on a plain plate here, not on a button: this card buys nothing itself
        // and its one button leads to the store.
        cell.Child("Price", out var price, p => p.Size(240, 44).Pos(90, -45).Image(UiLook.ButtonSprite, new Color(0.1f, 0.12f, 0.18f, 0.9f), raycastTarget: false));
        item.priceText = Label(price, "Text", "", 30, V(0, 0), V(230, 40));
        item.toShopBtn = TextButton(cell, "ToShop", ShopPackHammerLevelItemExtend.ToShopTextId, "To the store", V(330, -45), V(220, 76), UiLook.Gold, 30);
        return item;
    }

    /// <summary>
    /// An ordinary pack has no row of resource icons, just picture, name, tip, details and price.
    /// The tip starts hidden and has its own text, so the item can switch the whole tag.
    /// </summary>
    private static ShopPackItem PackCell(UiBuilder cell)
    {
        var item = cell.GameObject.AddComponent<ShopPackItem>();
        item.icon = Slot(cell, "Icon", 150, V(-380, 0));
        item.name = Label(cell, "Name", "", 40, V(-40, 60), V(520, 60), UiLook.Ink);
        cell.Child("Tip", out var tip, t => t.Size(160, 44).Pos(-390, 100).Image(UiLook.ButtonSprite, UiLook.Danger, raycastTarget: false).Active(false));
        item.tipGo = tip.GameObject;
        item.tipText = Label(tip, "Text", "", 26, V(0, 0), V(156, 40));
        item.detailButton = TextButton(cell, "Detail", PackDetailId, "Details", V(-40, -50), V(220, 76), UiLook.Sky, 30);
        item.buyButton = TextButton(cell, "Buy", "", V(340, -50), V(240, 84), UiLook.Gold, out var price, 34);
        item.priceText = price;
        // An empty, hidden node without a picture. It gives diamondGo an object to switch on this
        // cell, while the detail panel's diamond carries a real icon.
        cell.Child("Diamond", out var diamond, d => d.Size(10, 10).Active(false));
        item.diamondGo = diamond.GameObject;
        return item;
    }

    /// <summary>
    /// The frame shared by the pack panels: dim background, centred panel and two ways to close.
    /// The view must already be on the root. The buttons come back as out values because each
    /// caller stores them in the fields of its own view type; a caller that drops one leaves that
    /// way of closing without a handler.
    /// </summary>
    private static void PanelFrame(UiBuilder b, UiBaseView view, float height, out UiBuilder panel, out CustomButton close, out CustomButton area)
    {
        b.Stretch().Canvas(0).Image(null, Dim);
        view.hideOnClose = true;
        area = AddButton(b);
        area.needClickAudio = false;
        b.Child("Panel", out panel, p => p.Size(980, height).Panel());
        // Stands 60 below the panel's upper edge. The callers put their titles on the same line:
        // 540 for a height of 1200, 390 for 900, and top - 60 in the pack panels. A change to the
        // 60 has to be made there as well.
        close = TextButton(panel, "Close", "\u2715", V(430, height / 2 - 60), V(80, 80), UiLook.Danger, out _, 44);
    }

    /// <summary>
    /// Builds a single-pack panel for a given view type: the shared frame, title, resources and buy
    /// button, with the type's own part between them. The view is added first because its type
    /// decides the panel's height.
    /// </summary>
    private static void BuildPackPanel<T>(UiBuilder b) where T : PackDetailViewBase, new()
    {
        var view = b.GameObject.AddComponent<T>();
        // the gear card's property rows and the hammer level's ten rarity rows need a taller panel
        var height = view is PackGearDetailView or PackHammerLevelDetailView ? 1500f : 1000f;
        // Parts are placed from the upper or lower edge, so they fit both heights. At 1500 the
        // icons are at 750 - 350 = 400 and the buy button at -750 + 120 = -630; at 1000 they are
        // at 150 and -380.
        var top = height / 2;
        PanelFrame(b, view, height, out var panel, out var close, out var area);
        view.closeButton = close;
        view.closeArea = area;
        view.titleText = Label(panel, "Title", "", 50, V(0, top - 60), V(760, 80), UiLook.Ink);
        view.itemIcons = Icons(panel, PackIcons, 150, -330, top - 350, 220);
        // Arena and pet panels match no case and show the common parts alone. The positions inside
        // the cases are fixed numbers, chosen for the height that type gets, so a new height means
        // checking them again.
        switch (view)
        {
            case PackVehicleDetailView vehicle:
                for (var i = 0; i < 3; i++)
                    vehicle.vehicleIcons.Add(Slot(panel, "Vehicle" + i, 170, V((i - 1) * 260, -110)));
                break;
            case PackGearDetailView gear:
                gear.gearBg = Slot(panel, "GearBg", 200, V(-250, 220));
                gear.gearIcon = Slot(panel, "Gear", 170, V(-250, 220));
                gear.gearName = Label(panel, "GearName", "", 38, V(150, 270), V(500, 60), UiLook.Ink);
                gear.gearLevel = Label(panel, "GearLevel", "", 32, V(150, 210), V(500, 50), UiLook.Ink, bold: false);
                gear.gearStars = Label(panel, "GearStars", "", 36, V(150, 160), V(500, 50), UiLook.Gold);
                for (var i = 0; i < PackGearRows; i++)
                {
                    // Eight rows, 56 apart and 50 tall, run from y = 50 to 50 - 7 * 56 = -342,
                    // well above the buy button, whose upper edge is at -575. They start hidden,
                    // so a piece of gear with fewer properties shows fewer rows.
                    var y = 50 - i * 56f;
                    panel.Child("Property" + i, out var row, r => r.Size(820, 50).Pos(0, y).Image(UiLook.ButtonSprite, packRowColor, raycastTarget: false).Active(false));
                    var cmp = row.GameObject.AddComponent<Battle.BattleComparePropertyItem>();
                    cmp.nameTxt = Label(row, "Name", "", 28, V(-200, 0), V(380, 46), Color.White, align: TextAnchor.MiddleLeft);
                    cmp.valueTxt = Label(row, "Value", "", 30, V(180, 0), V(240, 46), Color.White, align: TextAnchor.MiddleRight);
                    // Both arrows stand at the same place and start hidden; the row shows one of
                    // them or neither.
                    row.Child("Up", out var up, u => u.Size(40, 40).Pos(370, 0).Badge("\u25B2", UiLook.Accent, 24).Active(false));
                    row.Child("Down", out var down, u => u.Size(40, 40).Pos(370, 0).Badge("\u25BC", UiLook.Danger, 24).Active(false));
                    cmp.upArrow = up.GameObject;
                    cmp.downArrow = down.GameObject;
                    gear.propertyRows.Add(cmp);
                }
                break;
            case PackHammerLevelDetailView hammer:
                // Lies at the same height as the common title, centred like it, so the two would
                // be drawn over each other if both had text.
                hammer.topText = Label(panel, "Top", "", 44, V(0, top - 60), V(760, 70), UiLook.Ink);
                hammer.currentText = Label(panel, "Current", "", 34, V(-200, 270), V(400, 60), UiLook.Ink, bold: false);
                hammer.nextText = Label(panel, "Next", "", 34, V(200, 270), V(400, 60), UiLook.Ink, bold: false);
                for (var i = 0; i < HammerRarityRows; i++)
                {
                    // Ten rows, 52 apart, run from y = 205 to 205 - 9 * 52 = -263. They are
                    // visible from the start, unlike the gear rows, as there is one for each
                    // rarity the loop covers.
                    var y = 205 - i * 52f;
                    panel.Child("Odds" + i, out var row, r => r.Size(860, 46).Pos(0, y).Image(UiLook.ButtonSprite, packRowColor, raycastTarget: false));
                    var item = row.GameObject.AddComponent<Battle.HammerUpgradeInfoItem>();
                    // Row i stands for rarity i + 1, so rarityRows[0] is rarity 1. The name is
                    // read while the panel is built and the label is not kept, so it does not
                    // change later. An empty name falls back to "R" and the number, such as "R1".
                    Label(row, "Rarity", GameUtils.GetQualityNameByRarity(i + 1) is { Length: > 0 } q ? q : "R" + (i + 1), 24, V(-330, 0), V(170, 42), Color.White);
                    // One star for even i and two for odd: rarity 1 gets one, rarity 2 two, rarity
                    // 3 one again.
                    Label(row, "Stars", i % 2 == 0 ? "\u2605" : "\u2605\u2605", 24, V(-220, 0), V(60, 42), UiLook.Gold);
                    item.currentTxt = Label(row, "Current", "", 28, V(-80, 0), V(220, 42), Color.White);
                    Label(row, "To", "\u2192", 26, V(70, 0), V(50, 42), Color.White);
                    item.nextTxt = Label(row, "Next", "", 28, V(230, 0), V(220, 42), UiLook.Gold);
                    hammer.rarityRows.Add(item);
                }
                break;
        }
        view.buyButton = TextButton(panel, "Buy", "", V(0, -top + 120), V(340, 110), UiLook.Gold, out var price, 40);
        view.priceText = price;
    }

    /// <summary>
    /// Dark and slightly see-through, so the white and gold texts of the gear and rarity rows stand
    /// out on the light panel.
    /// </summary>
    private static readonly Color packRowColor = new(0.22f, 0.26f, 0.34f, 0.9f);

    private static void BuildPackStarterDetailView(UiBuilder b)
    {
        var view = b.GameObject.AddComponent<PackStarterDetailView>();
        PanelFrame(b, view, 1200, out var panel, out var close, out var area);
        view.closeButton = close;
        view.closeArea = area;
        Caption(Label(panel, "Title", "", 52, V(0, 540), V(760, 80), UiLook.Ink), StarterTitleId, "Starter packs");
        panel.Child("Ends", out var ends, e => e.Size(420, 60).Pos(0, 450).Image(UiLook.ButtonSprite, new Color(0.1f, 0.12f, 0.18f, 0.9f), raycastTarget: false));
        view.countdownText = Label(ends, "Text", "", 34, V(0, 0), V(410, 56));
        for (var i = 0; i < 2; i++)
        {
            // The two cards are centred at 180 and -260. With a height of 410 they span 385 to -25
            // and -55 to -465, which leaves 30 between them. The view has two fields for them, not
            // a list, so a third pass would overwrite starter2.
            var y = 180 - i * 440f;
            panel.Child("Starter" + i, out var cell, c => c.Size(920, 410).Pos(0, y).Image(UiLook.PanelSprite, new Color(0.98f, 0.88f, 0.62f, 1)));
            var row = cell.GameObject.AddComponent<StarterPackDetailItem>();
            row.titleText = Label(cell, "Title", "", 40, V(-150, 160), V(560, 60), UiLook.Ink);
            row.itemIcons = Icons(cell, 3, 110, -340, 40, 130);
            cell.Child("Equip", out var equip, e => e.Size(120, 120).Pos(120, 40));
            row.equipIcon = ViewWidgets.EquipmentIconOn(equip, 120);
            row.equipName = Label(cell, "EquipName", "", 28, V(300, 70), V(260, 44), UiLook.Ink);
            row.equipProfit = Label(cell, "EquipProfit", "", 26, V(300, 20), V(260, 44), UiLook.Ink, bold: false);
            row.fakePriceText = Label(cell, "FakePrice", "", 30, V(-150, -130), V(300, 50), UiLook.Muted, bold: false);
            row.buyButton = TextButton(cell, "Buy", "", V(280, -130), V(260, 90), UiLook.Gold, out var price, 36);
            row.priceText = price;
            // Has the size and place of the buy button and starts hidden, so a bought pack shows
            // this mark where the button was. The row gets both, and switching them is its work.
            cell.Child("Bought", out var bought, m => m.Size(260, 90).Pos(280, -130).Badge("\u2713", UiLook.Accent, 40).Active(false));
            Caption(Label(bought, "Text", "", 30, V(30, 0), V(200, 80)), BoughtId, "Bought");
            row.boughtGo = bought.GameObject;
            if (i == 0)
                view.starter1 = row;
            else
                view.starter2 = row;
        }
    }

    /// <summary>
    /// The panel for an ordinary pack. StoreOpeners opens it just for a pack that has a row in the
    /// content, so the view can count on one when it is opened that way.
    /// </summary>
    private static void BuildShopPackDetailView(UiBuilder b)
    {
        var view = b.GameObject.AddComponent<ShopPackDetailView>();
        PanelFrame(b, view, 900, out var panel, out var close, out var area);
        view.closeButton = close;
        view.closeArea = area;
        view.titleText = Label(panel, "Title", "", 50, V(0, 390), V(760, 80), UiLook.Ink);
        // The two tip lines hang under one hidden node, so a pack without a tip needs a single
        // switch and leaves no stray text behind.
        panel.Child("Tip", out var tip, t => t.Size(700, 120).Pos(0, 250).Active(false));
        view.tipGo = tip.GameObject;
        view.tip1Text = Label(tip, "Tip1", "", 34, V(0, 25), V(700, 50), UiLook.Danger);
        view.tip2Text = Label(tip, "Tip2", "", 30, V(0, -25), V(700, 50), UiLook.Ink, bold: false);
        view.descText = Label(panel, "Desc", "", 34, V(0, 20), V(820, 300), UiLook.Ink, bold: false);
        // Sits at the left edge of the buy button, from -200 to -140 while the button starts at
        // -150. It is hidden at first and can be shown for a price in diamonds.
        panel.Child("Diamond", out var diamond, d => d.Size(60, 60).Pos(-170, -320).Active(false));
        Icon(diamond, "Icon", "item_diamond", 56, V(0, 0));
        view.diamondGo = diamond.GameObject;
        view.buyButton = TextButton(panel, "Buy", "", V(0, -320), V(300, 100), UiLook.Gold, out var price, 40);
        view.priceText = price;
    }
}
