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
        VideoBoxId = "51008", BuyId = "51009", OtherTitleId = "51011", QuickTitleId = "51012", SourcesTitleId = "51013",
        QuickBuyId = "51014", GoId = "51015", WheelTitleId = "51016", WheelFreeId = "51017", WheelVideoId = "51018",
        WheelTurningId = "51019", WheelNextId = "51020";

    public const int OtherSlots = 16, QuickSlots = 3, AccessRows = 6, WheelSlots = 8;

    /// <summary>The boxes the box page sells, and the store items of the resources page's four groups.</summary>
    public static readonly string[] Boxes = ["1", "2", "3"];
    public static readonly string[] DiamondItems = ["7", "8", "9"], SkipItems = ["6"], CashItems = ["1", "4"], OtherItems = ["2", "3", "5"];

    public static readonly Vector2 BonusCell = new(900, 190);

    private static readonly (string Path, Action<UiBuilder> Build)[] all =
    [
        (UISystem.PanelPath(nameof(LevelBounsView)), BuildLevelBounsView),
        (UISystem.PanelPath(nameof(ShopView)), BuildShopView),
        (UISystem.PanelPath(nameof(OtherResourcesView)), BuildOtherResourcesView),
        (UISystem.PanelPath(nameof(ShopQuickView)), BuildShopQuickView),
        (UISystem.PanelPath(nameof(ResourcesAccessView)), BuildResourcesAccessView),
        (UISystem.PanelPath(nameof(LuckyWheelView)), BuildLuckyWheelView),
    ];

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
        offer.Child("Tag", t => t.Size(260, 44).Pos(-BonusCell.X / 2 + 150, BonusCell.Y / 2 + 4).Image(UiLook.ButtonSprite, UiLook.Gold, raycastTarget: false));
        Caption(Label(offer, "TagText", "", 28, V(-BonusCell.X / 2 + 150, BonusCell.Y / 2 + 4), V(250, 40), UiLook.Ink), BonusOfferId, "Instant offer");

        const float listHeight = 1040;
        panel.Child("List", out var list, l => l.Size(BonusCell.X + 20, listHeight).Pos(0, -170).ScrollView(out _));
        view.scrollView = ViewWidgets.ListOn<LevelBounsScrollView, LevelBounsItem>(list, BonusCell,
            cell => ViewWidgets.LevelBonusCellOn(cell, BonusCell), V(0, 12));
        view.scrollView.paddingLeft = 10;
        view.scrollView.paddingTop = 10;

        panel.Child("Empty", out var empty, e => e.Size(800, 200).Pos(0, -170).Active(false));
        Caption(Label(empty, "Text", "", 40, V(0, 0), V(780, 180), UiLook.Ink, bold: false), BonusEmptyId, "Every bonus of this level is bought");
        view.emptyMark = empty.GameObject;
    }

    // ---- store

    private static readonly Color cellColor = new(0.9f, 0.85f, 0.74f, 1);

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

        panel.Child("BoxPage", out var boxPage, p => p.Stretch(10, 10, 10, 150).Active(false));
        var boxes = boxPage.GameObject.AddComponent<BoxPage>();
        box.page = boxes;
        for (var i = 0; i < Boxes.Length; i++)
        {
            boxPage.Child("Box" + Boxes[i], out var cell, c => c.Size(310, 420).Pos((i - 1) * 330, 430).Image(UiLook.PanelSprite, cellColor));
            var item = cell.GameObject.AddComponent<ShopBoxItem>();
            item.boxId = Boxes[i];
            item.boxIcon = Slot(cell, "Icon", 200, V(0, 60));
            item.boxNameText = Label(cell, "Name", "", 32, V(0, -70), V(290, 50), UiLook.Ink);
            item.buyButton = TextButton(cell, "Buy", "", V(0, -150), V(240, 80), UiLook.Sky, out var price, 34);
            item.boxPriceText = price;
            boxes.boxs.Add(item);
        }
        boxPage.Child("FreeBox", out var free, c => c.Size(990, 380).Pos(0, -20).Image(UiLook.PanelSprite, cellColor));
        var freeItem = free.GameObject.AddComponent<ShopBoxFreeItem>();
        Caption(Label(free, "Title", "", 40, V(-200, 110), V(520, 60), UiLook.Ink), FreeBoxId, "Free box");
        Icon(free, "Icon", "box_1", 200, V(-330, -40));
        freeItem.freeButton = TextButton(free, "Free", ResourcesPage.FreeTextId, "Free", V(220, -40), V(320, 100), UiLook.Gold, 38);
        freeItem.rvButton = TextButton(free, "Video", VideoBoxId, "\u25B6 Open", V(220, -40), V(320, 100), UiLook.Accent, 38);
        free.Child("Countdown", out var cd, c => c.Size(360, 100).Pos(220, -40).Image(UiLook.ButtonSprite, new Color(0.1f, 0.12f, 0.18f, 0.9f), raycastTarget: false).Active(false));
        freeItem.countDownGo = cd.GameObject;
        freeItem.countDownText = Label(cd, "Text", "", 36, V(0, 0), V(340, 90));
        boxes.freeBoxItem = freeItem;

        panel.Child("ResourcesPage", out var resPage, p => p.Stretch(10, 10, 10, 150).Active(false));
        var resources = resPage.GameObject.AddComponent<ResourcesPage>();
        res.page = resources;
        resPage.Child("FreeDiamond", out var fd, c => c.Size(480, 300).Pos(-250, 520).Image(UiLook.PanelSprite, cellColor));
        Caption(Label(fd, "Title", "", 34, V(0, 110), V(460, 50), UiLook.Ink), FreeDiamondsId, "Free diamonds");
        Icon(fd, "Icon", "item_diamond", 110, V(0, 25));
        resources.freeDiamondButton = TextButton(fd, "Take", "", V(0, -90), V(260, 80), UiLook.Gold, out var fdText, 34);
        resources.TextCdGo = fdText;
        fd.Child("Cd", out var fdCd, c => c.Size(300, 80).Pos(0, -90).Image(UiLook.ButtonSprite, new Color(0.1f, 0.12f, 0.18f, 0.9f), raycastTarget: false).Active(false));
        resources.cdBg = fdCd.GameObject;
        resources.cdText = Label(fdCd, "Text", "", 32, V(0, 0), V(290, 70));
        resPage.Child("FreeHammer", out var fh, c => c.Size(480, 300).Pos(250, 520).Image(UiLook.PanelSprite, cellColor));
        resources.freeGo = fh.GameObject;
        Caption(Label(fh, "Title", "", 34, V(0, 110), V(460, 50), UiLook.Ink), FreeHammersId, "Free hammers");
        Icon(fh, "Icon", "shop_hammer", 110, V(0, 25));
        resources.freeHammerButton = TextButton(fh, "Take", ResourcesPage.FreeTextId, "Free", V(0, -90), V(260, 80), UiLook.Gold, 34);
        fh.Child("Cd", out var fhCd, c => c.Size(300, 80).Pos(0, -90).Image(UiLook.ButtonSprite, new Color(0.1f, 0.12f, 0.18f, 0.9f), raycastTarget: false).Active(false));
        resources.cdHammerBg = fhCd.GameObject;
        resources.textHammer = Label(fhCd, "Text", "", 32, V(0, 0), V(290, 70));
        var n = 0;
        foreach (var (ids, list) in new[] { (DiamondItems, resources.shopResDiamondItems), (SkipItems, resources.shopSkipRvItems), (CashItems, resources.shopResCashItems), (OtherItems, resources.shopResMiscellaneousItems) })
        {
            foreach (var id in ids)
            {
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
        var item = cell.GameObject.AddComponent<ShopResItem>();
        item.resId = id;
        item.resIcon = Slot(cell, "Icon", 120, V(0, 70));
        item.resNameText = Label(cell, "Name", "", 28, V(0, 135), V(290, 44), UiLook.Ink);
        item.resCountText = Label(cell, "Count", "", 28, V(0, -15), V(290, 40), UiLook.Ink, bold: false);
        item.buyButton = TextButton(cell, "Buy", "", V(0, -100), V(240, 80), UiLook.Sky, out var price, 32);
        item.resPriceText = price;
        return item;
    }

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
        var height = 140 + (OtherSlots + columns - 1) / columns * (rowHeight + 10);
        b.Child("Panel", out var panel, p => p.Size(900, height).Panel());
        view.resourcesItemOtherRect = panel.Rect;
        Caption(Label(panel, "Title", "", 48, V(-60, height / 2 - 60), V(680, 70), UiLook.Ink), OtherTitleId, "Other resources");
        view.closeButton = TextButton(panel, "Close", "\u2715", V(390, height / 2 - 60), V(80, 80), UiLook.Danger, out _, 44);
        for (var i = 0; i < OtherSlots; i++)
        {
            var x = (i % columns - 0.5f) * 430;
            var y = height / 2 - 170 - i / columns * (rowHeight + 10);
            panel.Child("Counter" + i, out var node, n => n.Size(410, rowHeight).Pos(x, y).Image(UiLook.ButtonSprite, new Color(0.1f, 0.14f, 0.22f, 0.85f)));
            var counter = node.GameObject.AddComponent<ResourcesItem>();
            node.Child("Icon", out var icon, c => c.Size(72, 72).Pos(-150, 0));
            counter.iconHolder = ViewWidgets.CommonItemOn(icon, 72);
            counter.countText = Label(node, "Count", "0", 34, V(40, 0), V(280, 80), align: TextAnchor.MiddleLeft);
            node.Child("Add", out var add, a => a.Size(10, 10).Active(false));
            counter.addButton = add.GameObject;
            node.GameObject.SetActive(false);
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

    private static void BuildResourcesAccessView(UiBuilder b)
    {
        b.Stretch().Canvas(0).Image(null, Dim);
        var view = b.GameObject.AddComponent<ResourcesAccessView>();
        view.hideOnClose = true;
        view.closeArea = AddButton(b);
        view.closeArea.needClickAudio = false;
        const float rowHeight = 120;
        var height = 560 + AccessRows * (rowHeight + 12);
        b.Child("Panel", out var panel, p => p.Size(960, height).Panel());
        view.titleText = Label(panel, "Title", "", 50, V(0, height / 2 - 70), V(720, 80), UiLook.Ink);
        view.closeBtn = TextButton(panel, "Close", "\u2715", V(420, height / 2 - 70), V(80, 80), UiLook.Danger, out _, 44);
        panel.Child("Item", out var item, c => c.Size(150, 150).Pos(-330, height / 2 - 220));
        view.commonItem = ViewWidgets.CommonItemOn(item, 150);
        view.descText = Label(panel, "Desc", "", 32, V(90, height / 2 - 220), V(620, 160), UiLook.Ink, bold: false, align: TextAnchor.MiddleLeft);
        Caption(Label(panel, "SourcesTitle", "", 38, V(0, height / 2 - 350), V(800, 60), UiLook.Ink), SourcesTitleId, "Where to get it");
        for (var i = 0; i < AccessRows; i++)
        {
            var y = height / 2 - 440 - i * (rowHeight + 12);
            panel.Child("Access" + i, out var node, n => n.Size(880, rowHeight).Pos(0, y).Image(UiLook.PanelSprite, cellColor));
            var row = node.GameObject.AddComponent<ResourcesAccessItem>();
            row.descText = Label(node, "Text", "", 32, V(-120, 0), V(600, 100), UiLook.Ink, bold: false, align: TextAnchor.MiddleLeft);
            row.goToBtn = TextButton(node, "Go", GoId, "Go", V(330, 0), V(200, 84), UiLook.Sky, 34);
            node.GameObject.SetActive(false);
            view.resourcesAccessItems.Add(row);
        }
        panel.Child("QuickBuy", out var quick, q => q.Size(880, 150).Pos(0, -height / 2 + 100).Image(UiLook.PanelSprite, new Color(0.95f, 0.88f, 0.6f, 1)).Active(false));
        var helper = quick.GameObject.AddComponent<QuickBuyHelper>();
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
        b.Stretch().Canvas(0).Image(null, Dim);
        var view = b.GameObject.AddComponent<LuckyWheelView>();
        view.hideOnClose = true;
        b.Child("Panel", out var panel, p => p.Size(1000, 1500).Panel());
        Caption(Label(panel, "Title", "", 56, V(0, 680), V(760, 80), UiLook.Ink), WheelTitleId, "Lucky wheel");
        view.closeButton = TextButton(panel, "Close", "\u2715", V(430, 680), V(90, 90), UiLook.Danger, out _, 48);
        // the lights ring sits behind the wheel and blinks between its two sprites
        panel.Child("Lights", out var lights, l => l.Size(860, 860).Pos(0, 160));
        view.lightSp = Slot(lights, "Sprite", 860, V(0, 0));
        panel.Child("Wheel", out var wheel, w => w.Size(780, 780).Pos(0, 160).Image(UiLook.BadgeSprite, new Color(0.98f, 0.86f, 0.55f, 1)));
        view.wheel = wheel.GameObject.Transform;
        wheel.Child("Inner", i => i.Size(220, 220).Image(UiLook.BadgeSprite, new Color(0.85f, 0.35f, 0.25f, 1), raycastTarget: false));
        var pos = wheel.GameObject.AddComponent<LuckyWheelRewardPos>();
        for (var i = 0; i < WheelSlots; i++)
        {
            wheel.Child("Slot" + i, out var slot);
            var icon = ViewWidgets.ItemIconOn(slot, 150);
            icon.clickBg!.GameObject.SetActive(false);
            pos.RewardList.Add(icon);
        }
        view.rewardPos = pos;
        // the pointer below the wheel: the drawn slot stops straight under the centre
        panel.Child("Pointer", p => p.Size(80, 80).Pos(0, 160 - 430).Badge("\u25B2", UiLook.Danger, 50));
        view.countText = Label(panel, "Count", "", 44, V(-300, -330), V(240, 70), UiLook.Ink);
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
        startNode.Child("Content", out var content, c => c.Stretch());
        view.RVGo = content.GameObject;
        view.RVIconGo = Label(content, "VideoIcon", "\u25B6", 44, V(-150, 0), V(70, 70)).GameObject;
        view.RVTextGo = Caption(Label(content, "VideoText", "", 42, V(30, 0), V(300, 100)), WheelVideoId, "Spin").GameObject;
        view.FreeTextGo = Caption(Label(content, "FreeText", "", 42, V(0, 0), V(420, 100)), WheelFreeId, "Free spin").GameObject;
        startNode.Child("Turning", out var turning, t => t.Stretch().Active(false));
        view.rotatingTipGo = turning.GameObject;
        Caption(Label(turning, "Text", "", 40, V(0, 0), V(420, 100)), WheelTurningId, "Spinning...");
    }
}
