/*
 * Builds the UI trees of the level-bonus panel, the store and the other-resources panel in code,
 * and registers each builder as a template under its panel path. StoreOpeners calls
 * EnsureRegistered before it asks the UISystem for a panel. A build method adds the view component
 * to the root, creates the children, and stores buttons, labels and nodes in the component's
 * fields, so the view works through those references. Texts and pictures that depend on data stay
 * blank here. Tab, Slot and ResItem build the pieces that the store page repeats.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.UI;
using Garrow.Engine.Rendering;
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
        VideoBoxId = "51008", BuyId = "51009", OtherTitleId = "51011";

    /// <summary>
    /// Number of counters built into the other-resources panel. The panel height is derived from
    /// it, so a change here resizes the panel as well as adding or removing rows.
    /// </summary>
    public const int OtherSlots = 16;

    /// <summary>The boxes the box page sells, and the store items of the resources page's four groups.</summary>
    public static readonly string[] Boxes = ["1", "2", "3"];
    /// <summary>
    /// Array order is display order: the four groups fill one grid of three columns without a break
    /// between them. The nine ids give the rows 7 8 9, then 6 1 4, then 2 3 5.
    /// </summary>
    public static readonly string[] DiamondItems = ["7", "8", "9"], SkipItems = ["6"], CashItems = ["1", "4"], OtherItems = ["2", "3", "5"];

    /// <summary>
    /// Shared by the instant offer, its tag and the scrolling list, so the offer and the list
    /// entries keep the same size.
    /// </summary>
    public static readonly Vector2 BonusCell = new(900, 190);

    /// <summary>
    /// Holds only delegates, so nothing is built when the class initializes. A panel added to this
    /// class needs an entry here, or EnsureRegistered will not know its path.
    /// </summary>
    private static readonly (string Path, Action<UiBuilder> Build)[] all =
    [
        (UISystem.PanelPath(nameof(LevelBounsView)), BuildLevelBounsView),
        (UISystem.PanelPath(nameof(ShopView)), BuildShopView),
        (UISystem.PanelPath(nameof(OtherResourcesView)), BuildOtherResourcesView),
    ];

    /// <summary>
    /// Can be called repeatedly, and StoreOpeners does so on each open. The existence check leaves
    /// a template that is already at a path in place.
    /// </summary>
    public static void EnsureRegistered()
    {
        foreach (var (path, build) in all)
        {
            if (!Templates.Exists(path))
                UiTemplates.RegisterUi(path, build);
        }
    }

    private static Vector2 V(float x, float y) => new(x, y);

    // ---- level bonuses

    private static void BuildLevelBounsView(UiBuilder b)
    {
        b.Stretch().Canvas(0).Image(null, Dim);
        var view = b.GameObject.AddComponent<LevelBounsView>();
        view.hideOnClose = true;
        // a tap beside the panel closes it
        view.closeArea = AddButton(b);
        view.closeArea.needClickAudio = false;
        b.Child("Panel", out var panel, p => p.Size(980, 1500).Panel());
        Caption(Label(panel, "Title", "", 56, V(0, 680), V(760, 80), UiLook.Ink), BonusTitleId, "Level bonuses");
        view.closeButton = TextButton(panel, "Close", "✕", V(430, 680), V(90, 90), UiLook.Danger, out _, 48);

        panel.Child("Offer", out var offer, o => o.Pos(0, 500));
        view.immediatelyItem = ViewWidgets.LevelBonusCellOn(offer, BonusCell);
        // Placed from the cell's half size: x = -450 + 150 = -300 and y = 95 + 4 = 99. The 44-high
        // tag thus straddles the top edge of the offer, 20 in from its left side.
        offer.Child("Tag", t => t.Size(260, 44).Pos(-BonusCell.X / 2 + 150, BonusCell.Y / 2 + 4).Image(UiLook.ButtonSprite, UiLook.Gold, raycastTarget: false));
        // The caption is a sibling of the tag, not its child, so it repeats the tag's position;
        // move the two together.
        Caption(Label(offer, "TagText", "", 28, V(-BonusCell.X / 2 + 150, BonusCell.Y / 2 + 4), V(250, 40), UiLook.Ink), BonusOfferId, "Instant offer");

        // Centred at y -170, the list spans 350 down to -690. That leaves 55 below the offer,
        // whose cell ends at 405, and 60 above the bottom of the 1500-high panel.
        const float listHeight = 1040;
        panel.Child("List", out var list, l => l.Size(BonusCell.X + 20, listHeight).Pos(0, -170).ScrollView(out _));
        view.scrollView = ViewWidgets.ListOn<LevelBounsScrollView, LevelBounsItem>(list, BonusCell,
            cell => ViewWidgets.LevelBonusCellOn(cell, BonusCell), V(0, 12));
        // The list is 20 wider than a cell, so a left padding of 10 centres the column.
        view.scrollView.paddingLeft = 10;
        view.scrollView.paddingTop = 10;

        // Shares the list's centre and starts inactive; the view receives it as emptyMark to show
        // in place of entries.
        panel.Child("Empty", out var empty, e => e.Size(800, 200).Pos(0, -170).Active(false));
        Caption(Label(empty, "Text", "", 40, V(0, 0), V(780, 180), UiLook.Ink, bold: false), BonusEmptyId, "Every bonus of this level is bought");
        view.emptyMark = empty.GameObject;
    }

    // ---- store

    private static readonly Color cellColor = new(0.9f, 0.85f, 0.74f, 1);

    /// <summary>
    /// Builds two tabs and two pages. The toggles array and the item lists are filled here but not
    /// created, so the components must already hold them once AddComponent returns, with toggles
    /// long enough for both EShopPage indexes.
    /// </summary>
    private static void BuildShopView(UiBuilder b)
    {
        // the store leaves the resource bar and the bottom tabs uncovered: the tab closes it again
        b.Stretch().Canvas(0).Image(null, Clear);
        var view = b.GameObject.AddComponent<ShopView>();
        view.hideOnClose = true;
        b.Child("Panel", out var panel, p => p.Stretch(20, 270, 20, 160).Panel());
        var box = Tab(panel, "BoxTab", BoxTabId, "Boxes", -220);
        var res = Tab(panel, "ResourcesTab", ResourcesTabId, "Resources", 220);
        view.toggles[(int)EShopPage.Box] = box;
        view.toggles[(int)EShopPage.Resources] = res;

        // Both pages fill the same area and start inactive, so neither is visible until its tab's
        // page is switched on.
        panel.Child("BoxPage", out var boxPage, p => p.Stretch(10, 10, 10, 150).Active(false));
        var boxes = boxPage.GameObject.AddComponent<BoxPage>();
        // The tab is built before its page exists, so the link is set here; the resources tab gets
        // its page the same way further down.
        box.page = boxes;
        for (var i = 0; i < Boxes.Length; i++)
        {
            // Centres are -330, 0 and 330, with a gap of 20 between the 310-wide cells. The i - 1
            // centres exactly three boxes, so another count in Boxes needs a different offset.
            boxPage.Child("Box" + Boxes[i], out var cell, c => c.Size(310, 420).Pos((i - 1) * 330, 430).Image(UiLook.PanelSprite, cellColor));
            var item = cell.GameObject.AddComponent<ShopBoxItem>();
            item.boxId = Boxes[i];
            item.boxIcon = Slot(cell, "Icon", 200, V(0, 60));
            item.boxNameText = Label(cell, "Name", "", 32, V(0, -70), V(290, 50), UiLook.Ink);
            // The button is built without a caption, and its own label is kept as the price text
            // for the item to fill in.
            item.buyButton = TextButton(cell, "Buy", "", V(0, -150), V(240, 80), UiLook.Sky, out var price, 34);
            item.boxPriceText = price;
            item.detailButton = TextButton(cell, "Detail", "?", V(115, 170), V(64, 64), UiLook.Sky, out _, 34);
            boxes.boxs.Add(item);
        }
        boxPage.Child("FreeBox", out var free, c => c.Size(990, 380).Pos(0, -20).Image(UiLook.PanelSprite, cellColor));
        var freeItem = free.GameObject.AddComponent<ShopBoxFreeItem>();
        Caption(Label(free, "Title", "", 40, V(-200, 110), V(520, 60), UiLook.Ink), FreeBoxId, "Free box");
        Icon(free, "Icon", "box_1", 200, V(-330, -40));
        // The free button, the video button and the countdown occupy the same spot. The countdown
        // starts inactive but both buttons start active, so ShopBoxFreeItem has to choose which
        // one is seen.
        freeItem.freeButton = TextButton(free, "Free", ResourcesPage.FreeTextId, "Free", V(220, -40), V(320, 100), UiLook.Gold, 38);
        freeItem.rvButton = TextButton(free, "Video", VideoBoxId, "\u25B6 Open", V(220, -40), V(320, 100), UiLook.Accent, 38);
        free.Child("Countdown", out var cd, c => c.Size(360, 100).Pos(220, -40).Image(UiLook.ButtonSprite, new Color(0.1f, 0.12f, 0.18f, 0.9f), raycastTarget: false).Active(false));
        freeItem.countDownGo = cd.GameObject;
        freeItem.countDownText = Label(cd, "Text", "", 36, V(0, 0), V(340, 90));
        freeItem.detailButton = TextButton(free, "Detail", "?", V(-210, 40), V(64, 64), UiLook.Sky, out _, 34);
        boxes.freeBoxItem = freeItem;

        panel.Child("ResourcesPage", out var resPage, p => p.Stretch(10, 10, 10, 150).Active(false));
        var resources = resPage.GameObject.AddComponent<ResourcesPage>();
        res.page = resources;
        resPage.Child("FreeDiamond", out var fd, c => c.Size(480, 300).Pos(-250, 520).Image(UiLook.PanelSprite, cellColor));
        Caption(Label(fd, "Title", "", 34, V(0, 110), V(460, 50), UiLook.Ink), FreeDiamondsId, "Free diamonds");
        Icon(fd, "Icon", "item_diamond", 110, V(0, 25));
        // Has no fixed caption, unlike the hammer button: its label goes to the page as TextCdGo
        // so that the text can change.
        resources.freeDiamondButton = TextButton(fd, "Take", "", V(0, -90), V(260, 80), UiLook.Gold, out var fdText, 34);
        resources.TextCdGo = fdText;
        fd.Child("Cd", out var fdCd, c => c.Size(300, 80).Pos(0, -90).Image(UiLook.ButtonSprite, new Color(0.1f, 0.12f, 0.18f, 0.9f), raycastTarget: false).Active(false));
        resources.cdBg = fdCd.GameObject;
        resources.cdText = Label(fdCd, "Text", "", 32, V(0, 0), V(290, 70));
        resPage.Child("FreeHammer", out var fh, c => c.Size(480, 300).Pos(250, 520).Image(UiLook.PanelSprite, cellColor));
        // The whole tile is handed over, not just its button, so the page can show or hide the
        // hammer offer as one.
        resources.freeGo = fh.GameObject;
        Caption(Label(fh, "Title", "", 34, V(0, 110), V(460, 50), UiLook.Ink), FreeHammersId, "Free hammers");
        Icon(fh, "Icon", "shop_hammer", 110, V(0, 25));
        resources.freeHammerButton = TextButton(fh, "Take", ResourcesPage.FreeTextId, "Free", V(0, -90), V(260, 80), UiLook.Gold, 34);
        fh.Child("Cd", out var fhCd, c => c.Size(300, 80).Pos(0, -90).Image(UiLook.ButtonSprite, new Color(0.1f, 0.12f, 0.18f, 0.9f), raycastTarget: false).Active(false));
        resources.cdHammerBg = fhCd.GameObject;
        resources.textHammer = Label(fhCd, "Text", "", 32, V(0, 0), V(290, 70));
        // Counts across all four groups and is not reset between them, which keeps the grid
        // continuous while each item still lands in its own group's list.
        var n = 0;
        foreach (var (ids, list) in new[] { (DiamondItems, resources.shopResDiamondItems), (SkipItems, resources.shopSkipRvItems), (CashItems, resources.shopResCashItems), (OtherItems, resources.shopResMiscellaneousItems) })
        {
            foreach (var id in ids)
            {
                // Column from the remainder, row from integer division. Item "1" has n = 4, so x =
                // (1 - 1) * 330 = 0 and y = 170 - 1 * 340 = -170, the middle of the second row.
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
        // The caller sizes and places the cell. The offsets below suit a height of 320: the name
        // reaches up to 157 of 160 and the buy button down to -140.
        var item = cell.GameObject.AddComponent<ShopResItem>();
        item.resId = id;
        item.resIcon = Slot(cell, "Icon", 120, V(0, 70));
        item.resNameText = Label(cell, "Name", "", 28, V(0, 135), V(290, 44), UiLook.Ink);
        item.resCountText = Label(cell, "Count", "", 28, V(0, -15), V(290, 40), UiLook.Ink, bold: false);
        item.buyButton = TextButton(cell, "Buy", "", V(0, -100), V(240, 80), UiLook.Sky, out var price, 32);
        item.resPriceText = price;
        return item;
    }

    /// <summary>
    /// Returns a toggle whose page is still unset; the caller must assign it. The tab hangs from
    /// the panel's top edge, covering 20 to 130 below it.
    /// </summary>
    private static ShopToggle Tab(UiBuilder panel, string name, string captionId, string fallback, float x)
    {
        panel.Child(name, out var node, n => n.Size(400, 110).Anchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1)).Pos(x, -75).Image(UiLook.ButtonSprite, UiLook.Muted));
        var toggle = node.GameObject.AddComponent<ShopToggle>();
        toggle.unlockLevel = 1;
        node.Child("Select", out var sel, s => s.Stretch(4, 4, 4, 4).Image(UiLook.ButtonSprite, UiLook.Sky, raycastTarget: false).Active(false));
        toggle.selectMark = sel.GameObject;
        Caption(Label(node, "Text", "", 40, V(0, 0), V(380, 100)), captionId, fallback);
        toggle.button = AddButton(node, 0.2f);
        toggle.button.needClickAudio = false;
        node.Child("Lock", out var lk, l => l.Size(60, 60).Pos(170, 30).Badge("\u26BF", UiLook.Danger, 36).Active(false));
        toggle.trsLock = lk.GameObject;
        return toggle;
    }

    /// <summary>
    /// For pictures chosen at run time through the returned holder, where Icon takes a fixed sprite
    /// name. The image is put on the node before the holder is added and its adapter reset.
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
        // Rows are rounded up by integer division: (16 + 2 - 1) / 2 = 8, so the height is 140 + 8
        // * 110 = 1020. An odd slot count would still get a full last row.
        var height = 140 + (OtherSlots + columns - 1) / columns * (rowHeight + 10);
        b.Child("Panel", out var panel, p => p.Size(900, height).Panel());
        view.resourcesItemOtherRect = panel.Rect;
        Caption(Label(panel, "Title", "", 48, V(-60, height / 2 - 60), V(680, 70), UiLook.Ink), OtherTitleId, "Other resources");
        view.closeButton = TextButton(panel, "Close", "\u2715", V(390, height / 2 - 60), V(80, 80), UiLook.Danger, out _, 44);
        for (var i = 0; i < OtherSlots; i++)
        {
            var x = (i % columns - 0.5f) * 430;
            // The integer division has to come before the multiplication so that both counters of
            // a row share one y. With height 1020 the rows run from 340 down to -430, which leaves
            // 30 below the last one.
            var y = height / 2 - 170 - i / columns * (rowHeight + 10);
            panel.Child("Counter" + i, out var node, n => n.Size(410, rowHeight).Pos(x, y).Image(UiLook.ButtonSprite, new Color(0.1f, 0.14f, 0.22f, 0.85f)));
            var counter = node.GameObject.AddComponent<ResourcesItem>();
            node.Child("Icon", out var icon, c => c.Size(72, 72).Pos(-150, 0));
            counter.iconHolder = ViewWidgets.CommonItemOn(icon, 72);
            counter.countText = Label(node, "Count", "0", 34, V(40, 0), V(280, 80), align: TextAnchor.MiddleLeft);
            // Gives the counter an addButton object to refer to, but the node has no image or
            // button and starts inactive.
            node.Child("Add", out var add, a => a.Size(10, 10).Active(false));
            counter.addButton = add.GameObject;
            // Each counter starts hidden, so the view must activate the ones it fills. They are
            // listed left to right, then top to bottom, so using them from the front leaves no
            // holes.
            node.GameObject.SetActive(false);
            view.resourcesItemOthers.Add(counter);
        }
    }
}
