/*
 * Builds the node trees of the loot and gear panels: a builder per panel places nodes at fixed
 * coordinates, adds the view component and stores the nodes, labels and buttons in that
 * component's fields. EnsureRegistered ties paths to builders and has to run before a panel is
 * opened; a builder runs later, when its template is needed. Shared helpers make the repeated
 * parts, and DetailItem serves both the comparison and the single-gear panel. The builders set
 * layout, captions and starting visibility but pass no click handlers, so behaviour belongs to the
 * view classes. Offsets run from the parent's centre with y upwards, and later siblings draw over
 * earlier ones.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.Progress;
using IdleGarrow.State;
using IdleGarrow.UI;
using static IdleGarrow.Main.MainLook;

namespace IdleGarrow.Battle;

/// <summary>
/// The panel templates of the gear comparison, the gear detail, the gear source tip, the supplies obtained, the
/// hammer upgrade and the automatic-loot settings.
/// </summary>
public static class LootViewTemplates
{
    /// <summary>
    /// Shared by the registration table and BuildSupplyShow, which fetches the row template by this
    /// path; both have to use the same string.
    /// </summary>
    public const string SupplyRowPath = "UI/Prefab/Widget/Battle/SupplyGetShowItem";
    /// <summary>
    /// DetailItem makes this many property rows up front and hides them, so a card has no ready row
    /// for an eleventh property.
    /// </summary>
    public const int DetailRows = 10;

    /// <summary>
    /// Fill of a gear card; rowColor is lighter so that the power strip and property rows stand out
    /// on it.
    /// </summary>
    private static readonly Color cardColor = new(0.16f, 0.2f, 0.28f, 1f);
    private static readonly Color rowColor = new(0.24f, 0.29f, 0.38f, 1f);

    // the flags' deeper red and green, so their white words read (5:1 and more; the accent shades read 3.4 and 4.1)
    private static readonly Color flagRed = new(0.75f, 0.2f, 0.2f, 1f), flagGreen = new(0.13f, 0.45f, 0.25f, 1f);

    /// <summary>
    /// Panel paths come from the view's class name, so renaming a view class changes the path it
    /// registers under. A new panel needs an entry here as well as a builder.
    /// </summary>
    private static readonly (string Path, Action<UiBuilder> Build)[] all =
    [
        (SupplyRowPath, BuildSupplyRow),
        (UISystem.PanelPath(nameof(GearCompareView)), BuildCompare),
        (UISystem.PanelPath(nameof(GearDetailView)), BuildDetail),
        (UISystem.PanelPath(nameof(GearFromTipView)), BuildFromTip),
        (UISystem.PanelPath(nameof(GetSupplyShowView)), BuildSupplyShow),
        (UISystem.PanelPath(nameof(HammerUpgradeView)), BuildHammer),
        (UISystem.PanelPath(nameof(AutoLootView)), BuildAutoLoot),
    ];

    /// <summary>Registers the builders (lazy: nothing is built until a view opens); at the game root's start, so a view opened by name elsewhere (the bag's source tip) finds its template.</summary>
    public static void EnsureRegistered()
    {
        // A path that already has a template is skipped, so a repeated call changes nothing and a
        // template registered earlier under the same path stays in force.
        foreach (var (path, build) in all)
        {
            if (!Templates.Exists(path))
                UiTemplates.RegisterUi(path, build);
        }
    }

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Common base of the panels that have a "CloseAni" node: a full-screen canvas with a dim
    /// backdrop and that node, inactive. The sorting value ranks the canvases; the source tip takes
    /// 45 where the gear and hammer panels take 40.
    /// </summary>
    private static void Root(UiBuilder b, int sorting)
    {
        b.Stretch().Canvas(sorting).Image(null, Dim);
        b.Child("CloseAni", c => c.Stretch().Active(false));
    }

    /// <summary>
    /// Makes a square image node with no sprite yet, tinted white so a texture keeps its own
    /// colours, and deaf to clicks so it doesn't block a button beneath. The image goes on before
    /// the holder component, and ResetAdapter comes last, when both are in place.
    /// </summary>
    private static DynamicTextureHolder Holder(UiBuilder parent, string name, float size, Vector2 pos)
    {
        parent.Child(name, out var c, i => i.Size(size, size).Pos(pos.X, pos.Y).Image(null, Color.White, raycastTarget: false));
        var holder = c.GameObject.AddComponent<DynamicTextureHolder>();
        holder.ResetAdapter();
        return holder;
    }

    /// <summary>
    /// Builds the square item widget from back to front: background, icon, stars, level, tick.
    /// Offsets are derived from size, so the corners stay aligned at another size; at 160 the icon
    /// is 112 wide and sits 6 above centre.
    /// </summary>
    private static UICommonItem CommonItem(UiBuilder parent, string name, float size, Vector2 pos)
    {
        parent.Child(name, out var node, n => n.Size(size, size).Pos(pos.X, pos.Y));
        var item = node.GameObject.AddComponent<UICommonItem>();
        item.iconBg = Holder(node, "Bg", size, V(0, 0));
        item.icon = Holder(node, "Icon", size * 0.7f, V(0, 6));
        // Stars run rightwards from the top left corner: at size 160 they sit at x -60 and -30, y
        // 60. starList keeps that left-to-right order.
        for (var i = 0; i < 2; i++)
        {
            node.Child("Star" + i, out var star, s => s.Size(30, 30).Pos(-size / 2 + 20 + i * 30, size / 2 - 20).Badge("★", UiLook.Gold, 24, UiLook.Ink));
            item.starList.Add(star.GameObject);
        }
        item.levelTxt = ViewWidgets.LevelOnStrip(node, size, -size / 2 + 18, 24);
        // The tick takes the top right corner, opposite the stars, and stays hidden until the item
        // is selected.
        node.Child("Select", out var select, s => s.Size(40, 40).Pos(size / 2 - 20, size / 2 - 20).Badge("✓", flagGreen, 26).Active(false));
        item.selectNode = select.GameObject;
        return item;
    }

    /// <summary>A gear card: name, quality, icon, power and ten property rows.</summary>
    public static GearDetailItem DetailItem(UiBuilder parent, string name, Vector2 pos, float width = 440)
    {
        // The height is fixed at 860 while the width varies, so the vertical offsets below are
        // constants and the horizontal ones mostly follow width.
        parent.Child(name, out var card, c => c.Size(width, 860).Pos(pos.X, pos.Y).Image(UiLook.PanelSprite, cardColor, raycastTarget: false));
        var item = card.GameObject.AddComponent<GearDetailItem>();
        // the name keeps clear of the "NEW" flag at the card's right: a long one shrinks to its box
        item.gearNameTxt = Label(card, "Name", "", 36, V(0, 385), V(width - 230, 56), Color.White);
        // At the default width of 440 the name box is 210 wide and ends 105 right of centre, while
        // the flag begins at 120. Best fit lowers the font from 36 to no less than 22 to stay
        // within that box.
        item.gearNameTxt.ResizeTextForBestFit = true;
        item.gearNameTxt.ResizeTextMinSize = 22;
        item.gearNameTxt.ResizeTextMaxSize = 36;
        item.qualityTxt = Label(card, "Quality", "", 30, V(0, 325), V(width - 60, 46), UiLook.Gold);
        // the quality's plate frames the piece's icon, as on every other gear card
        item.qualityBg = Holder(card, "QualityBg", 184, V(0, 200));
        // Created after the plate at the same centre so that it draws on top; the plate is 184
        // against 160 here, which leaves a rim of 12 on each side.
        item.gearItem = CommonItem(card, "Item", 160, V(0, 200));
        item.qualityBg.GameObject.AddComponent<GuideKeepsClear>();
        card.Child("Power", out var power, p => p.Size(width - 40, 56).Pos(0, 80).Image(UiLook.ButtonSprite, rowColor, raycastTarget: false));
        item.powerNode = power.GameObject;
        // The label starts empty and Caption gives it the text of the id, with the English word as
        // the fallback. The same pairing is used for the other fixed captions.
        Caption(Label(power, "Caption", "", 26, V(-100, 0), V(180, 50), UiLook.Muted), LootViewTexts.PowerChange, "Power");
        item.powerTxt = Label(power, "Value", "", 34, V(90, 0), V(200, 50), Color.White);
        // Hidden at first; its place is measured from the right edge, so it stays in the corner on
        // the wider card of the detail panel too.
        card.Child("New", out var newFlag, n => n.Size(90, 44).Pos(width / 2 - 55, 385).Image(UiLook.ButtonSprite, flagRed, raycastTarget: false).Active(false));
        Caption(Label(newFlag, "Text", "", 24, V(0, 0), V(86, 40), Color.White), LootViewTexts.New, "NEW");
        item.newFlag = newFlag.GameObject;
        // Rows are 48 high at a step of 52, leaving gaps of 4: row 0 is at y 20, row 1 at -32.
        // They start hidden, and their order in the item's list is their order from top to bottom.
        for (var i = 0; i < DetailRows; i++)
        {
            card.Child("Row" + i, out var row, r => r.Size(width - 40, 48).Pos(0, 20 - i * 52).Image(UiLook.ButtonSprite, rowColor, raycastTarget: false).Active(false));
            var cmp = row.GameObject.AddComponent<BattleComparePropertyItem>();
            // Name and value boxes overlap in the middle (at width 440 the name reaches 40 and the
            // value starts at -8). They rely on opposite alignment to keep apart, so a long name
            // next to a long number is the case to check when changing sizes.
            cmp.nameTxt = Label(row, "Name", "", 26, V(-70, 0), V(width / 2, 44), UiLook.Muted, align: TextAnchor.MiddleLeft);
            // the value ends left of the row's arrow, so a changed number keeps its last digit in view
            cmp.valueTxt = Label(row, "Value", "", 28, V(72, 0), V(160, 44), Color.White, align: TextAnchor.MiddleRight);
            // Both arrows share one spot and start hidden, so at most one should be shown at a
            // time. At width 440 they begin at 157, just past the value box's end at 152.
            row.Child("Up", out var up, u => u.Size(36, 36).Pos(width / 2 - 45, 0).Badge("▲", flagGreen, 22).Active(false));
            row.Child("Down", out var down, u => u.Size(36, 36).Pos(width / 2 - 45, 0).Badge("▼", flagRed, 22).Active(false));
            cmp.upArrow = up.GameObject;
            cmp.downArrow = down.GameObject;
            item._battleComparePropertyItemList.Add(cmp);
        }
        return item;
    }

    /// <summary>
    /// Lays out the two gear cards side by side, old on the left and new on the right, with the
    /// choice buttons in matching columns below.
    /// </summary>
    private static void BuildCompare(UiBuilder b)
    {
        Root(b, 40);
        var view = b.GameObject.AddComponent<GearCompareView>();
        view.hideOnClose = true;
        view.closeDelay = 0.2f;
        // Group supplies the CanvasGroup that is read back two statements further on; without it
        // _canvasGroup would have nothing to hold.
        b.Child("Node", out var node, n => n.Size(1020, 1280).Pos(0, 60).Group(0).Panel(new Color(0.1f, 0.13f, 0.2f, 0.96f)));
        view.node = node.Rect;
        view._canvasGroup = node.GameObject.GetComponent<CanvasGroup>();
        // the title above the "Recommended" ribbon on the new card's top edge, clear of it
        Caption(Label(node, "Title", "", 48, V(0, 600), V(800, 64), UiLook.Gold), LootViewTexts.Compare, "New gear");
        // The cards, the ribbon and both buttons take their x from NewColumnX, mirrored for the
        // left column, so changing that constant moves the columns together.
        view.oldGearDetailItem = DetailItem(node, "Old", V(-GearCompareView.NewColumnX, 90));
        view.newGearDetailItem = DetailItem(node, "New", V(GearCompareView.NewColumnX, 90));
        // Height 290 is the cards' offset of 90 plus the icon's 200 within a card, which puts the
        // arrow level with the two icons.
        view.arrow = Label(node, "Arrow", "→", 60, V(0, 290), V(70, 80), UiLook.Gold).GameObject;
        // The new card's top edge is at 90 + 430 = 520, and the ribbon spans 508 to 564 across it.
        // It is built after the card so that it draws over the edge; the title begins at 568.
        node.Child("Recommend", out var rec, r => r.Size(300, 56).Pos(GearCompareView.NewColumnX, 536).Image(UiLook.ButtonSprite, flagGreen, raycastTarget: false));
        Caption(Label(rec, "Text", "", 28, V(0, 0), V(290, 50), Color.White), LootViewTexts.Recommended, "Recommended");
        view.recommendNode = rec.GameObject;
        // One parent for both buttons, so the view can show or hide the pair through buttonNode.
        node.Child("Buttons", out var buttons, bn => bn.Size(1000, 140).Pos(0, -540));
        view.buttonNode = buttons.GameObject;
        view.cancelBtn = TextButton(buttons, "BreakDown", LootViewTexts.BreakDown, "Break down", V(-GearCompareView.NewColumnX, 0), V(400, 120), UiLook.Danger, 42);
        view.equipBtn = TextButton(buttons, "Equip", LootViewTexts.Equip, "Equip", V(GearCompareView.NewColumnX, 0), V(400, 120), UiLook.Accent, 46);
    }

    /// <summary>
    /// Shows a single gear with the same card as the comparison, so a change to DetailItem alters
    /// both panels.
    /// </summary>
    private static void BuildDetail(UiBuilder b)
    {
        Root(b, 40);
        var view = b.GameObject.AddComponent<GearDetailView>();
        view.hideOnClose = true;
        view.closeDelay = 0.2f;
        b.Child("Panel", out var panel, p => p.Size(600, 1120).Pos(0, 60).Panel(new Color(0.1f, 0.13f, 0.2f, 0.96f)));
        view.rebuildTransform = panel.Rect;
        Caption(Label(panel, "Title", "", 44, V(0, 505), V(500, 64), UiLook.Gold), LootViewTexts.GearDetail, "Gear");
        // A glyph needs no text id, so this overload takes the literal text; the label it hands
        // out isn't kept.
        view.closeBtn = TextButton(panel, "Close", "✕", V(245, 505), V(80, 80), UiLook.Danger, out _, 40);
        // The card is widened to 520, which leaves 40 on each side of the 600 panel.
        view.gearDetailItem = DetailItem(panel, "Detail", V(0, -40), 520);
    }

    /// <summary>
    /// A hint panel with two ways onward, to the street fight and to the gear boxes. It sets no
    /// closeDelay, unlike the compare, detail and hammer panels.
    /// </summary>
    private static void BuildFromTip(UiBuilder b)
    {
        Root(b, 45);
        var view = b.GameObject.AddComponent<GearFromTipView>();
        view.hideOnClose = true;
        b.Child("Panel", out var panel, p => p.Size(860, 620).Panel());
        Caption(Label(panel, "Title", "", 44, V(0, 240), V(700, 64), UiLook.Ink), LootViewTexts.GearFrom, "Where gear comes from");
        view.closeBtn = TextButton(panel, "Close", "✕", V(370, 240), V(80, 80), UiLook.Danger, out _, 40);
        Caption(Label(panel, "Text", "", 32, V(0, 90), V(760, 150), UiLook.Ink, bold: false), LootViewTexts.GearFromText, "Loot it from treasure guards in street fights, or open gear boxes in the store.");
        // The two buttons are 360 wide at -200 and 200, so a gap of 40 stays between them.
        view.gotoBattle = TextButton(panel, "ToBattle", LootViewTexts.ToBattle, "Street fight", V(-200, -170), V(360, 110), UiLook.Danger, 38);
        view.gotoShopBox = TextButton(panel, "ToShopBox", LootViewTexts.ToBoxShop, "Gear boxes", V(200, -170), V(360, 110), UiLook.Accent, 38);
    }

    /// <summary>
    /// Builds one cell of the supplies grid. BuildSupplyShow hands it to its view as the item
    /// prefab.
    /// </summary>
    private static void BuildSupplyRow(UiBuilder b)
    {
        // Matches the 150 by 150 cell of the grid in BuildSupplyShow; change both together.
        b.Size(150, 150);
        var item = b.GameObject.AddComponent<SupplyGetShowItem>();
        item.iconBg = Holder(b, "Bg", 150, V(0, 0));
        item.icon = Holder(b, "Icon", 104, V(0, 6));
        // The pair is centred under the icon, at x -16 and 16. Both stars are built visible, and
        // starList lets the item switch them.
        for (var i = 0; i < 2; i++)
        {
            b.Child("Star" + i, out var star, s => s.Size(32, 32).Pos(-16 + i * 32, -58).Badge("★", UiLook.Gold, 24, UiLook.Ink));
            item.starList.Add(star.GameObject);
        }
    }

    /// <summary>
    /// Lists the supplies obtained in a grid, with the current power and its change below. It sets
    /// up its own canvas instead of calling Root, so it has no "CloseAni" node.
    /// </summary>
    private static void BuildSupplyShow(UiBuilder b)
    {
        b.Stretch().Canvas(45).Image(null, Dim);
        var view = b.GameObject.AddComponent<GetSupplyShowView>();
        view.hideOnClose = true;
        b.Child("Panel", out var panel, p => p.Size(960, 1100).Panel(new Color(0.1f, 0.13f, 0.2f, 0.96f)));
        Caption(Label(panel, "Title", "", 48, V(0, 480), V(800, 70), UiLook.Gold), LootViewTexts.SuppliesGot, "Supplies got");
        // Five cells of 150 with four gaps of 20 take 830 of the 880 width, and four rows take 660
        // of the 680 height, so about twenty items fit before the grid outgrows its box.
        panel.Child("Items", out var items, i => i.Size(880, 680).Pos(0, 80).Grid(V(150, 150), V(20, 20), 5));
        view.itemContent = items.Rect;
        // Read while this panel is being built, so the row's path has to be registered by then;
        // EnsureRegistered registers it along with this panel.
        view.itemPrefab = Templates.Get(SupplyRowPath);
        Caption(Label(panel, "PowerName", "", 32, V(-250, -330), V(200, 50), UiLook.Muted), BattleTexts.Power, "Power");
        view.currentPowerTxt = Label(panel, "Power", "", 44, V(-40, -330), V(240, 60), Color.White);
        view.deltaCountTxt = Label(panel, "Delta", "", 36, V(180, -330), V(220, 60), new Color(0.4f, 1f, 0.5f, 1f));
        view.getButton = TextButton(panel, "Get", LootViewTexts.Get, "Get", V(0, -460), V(380, 110), UiLook.Accent, 44);
    }

    /// <summary>
    /// Builds the hammer panel: level limits and odds for now and next in two columns, then one
    /// area that switches between the upgrade offer and a running upgrade. Parts of the running
    /// state start hidden.
    /// </summary>
    private static void BuildHammer(UiBuilder b)
    {
        Root(b, 40);
        var view = b.GameObject.AddComponent<HammerUpgradeView>();
        view.hideOnClose = true;
        view.closeDelay = 0.2f;
        b.Child("Panel", out var panel, p => p.Size(980, 1400).Pos(0, 40).Panel(new Color(0.1f, 0.13f, 0.2f, 0.96f)));
        Caption(Label(panel, "Title", "", 46, V(0, 640), V(700, 64), UiLook.Gold), LootViewTexts.HammerUpgrade, "Hammer");
        view.closeBtn = TextButton(panel, "Close", "✕", V(430, 640), V(80, 80), UiLook.Danger, out _, 40);
        view.iconSp = Holder(panel, "Icon", 160, V(-330, 500));
        // The three stars start hidden and are centred near the icon above: x -375, -329 and -283
        // against the icon's -330.
        for (var i = 0; i < 3; i++)
        {
            panel.Child("Star" + i, out var star, s => s.Size(44, 44).Pos(-375 + i * 46, 400).Badge("★", UiLook.Gold, 30, UiLook.Ink).Active(false));
            view.starList.Add(star.GameObject);
        }
        view.nameTxt = Label(panel, "Name", "", 40, V(80, 540), V(560, 60), Color.White);
        Caption(Label(panel, "FightName", "", 28, V(-20, 470), V(240, 46), UiLook.Muted), LootViewTexts.FightLevel, "Fight level");
        view.currentBattleActorLevelTxt = Label(panel, "FightLevel", "", 34, V(160, 470), V(120, 46), Color.White);
        view.currentLevelTxt = Label(panel, "CurrentMax", "", 30, V(-200, 340), V(360, 46), UiLook.Muted);
        view.nextLevelTxt = Label(panel, "NextMax", "", 30, V(200, 340), V(360, 46), UiLook.Accent);
        Caption(Label(panel, "CurrentOdds", "", 30, V(-200, 285), V(360, 46), UiLook.Gold), LootViewTexts.CurrentOdds, "Odds now");
        Caption(Label(panel, "NextOdds", "", 30, V(200, 285), V(360, 46), UiLook.Gold), LootViewTexts.NextOdds, "Next level");
        // Row i stands for rarity i + 1, and infoItemList keeps that order, so its index is the
        // rarity minus one.
        for (var i = 0; i < HammerUpgradeView.RarityRows; i++)
        {
            var y = 235 - i * 50;
            panel.Child("Odds" + i, out var row, r => r.Size(900, 44).Pos(0, y).Image(UiLook.ButtonSprite, rowColor, raycastTarget: false));
            var item = row.GameObject.AddComponent<HammerUpgradeInfoItem>();
            // The name is looked up once, when the template is built. A null or empty name fails
            // the length pattern and the row shows "R" and its number, such as "R1" for the first.
            Label(row, "Rarity", GameUtils.GetQualityNameByRarity(i + 1) is { Length: > 0 } q ? q : "R" + (i + 1), 22, V(-360, 0), V(170, 40), UiLook.Muted);
            // Rarities come in pairs by star: rarity 1 gets one star, rarity 2 gets two, rarity 3
            // one again.
            Label(row, "Stars", i % 2 == 0 ? "★" : "★★", 22, V(-250, 0), V(60, 40), UiLook.Gold);
            item.currentTxt = Label(row, "Current", "", 28, V(-120, 0), V(220, 40), Color.White);
            Label(row, "To", "→", 26, V(50, 0), V(50, 40), UiLook.Muted);
            item.nextTxt = Label(row, "Next", "", 28, V(220, 0), V(220, 40), UiLook.Accent);
            view.infoItemList.Add(item);
        }
        // The unlock note and the progress block below cover the same band (-340 to -260 and -380
        // to -260), so they are alternatives. The note's node starts active and the progress block
        // hidden.
        panel.Child("Info", out var info, i => i.Size(900, 80).Pos(0, -300));
        view.infoNode = info.GameObject;
        view.unlockTipTxt = Label(info, "Unlock", "", 32, V(0, 0), V(880, 60), UiLook.Danger);
        panel.Child("Progress", out var progress, p => p.Size(900, 120).Pos(0, -320).Active(false));
        view.upgradeProgressNode = progress.GameObject;
        view.progressBar = Fill(progress, "Bar", V(0, 20), V(860, 40), UiLook.Accent);
        view.upgradeTimeTxt = Label(progress, "Time", "", 32, V(0, -35), V(500, 50), Color.White);
        // Holds both button sets, so allBtnNode can hide the upgrade button and the speed-up
        // buttons together.
        panel.Child("Buttons", out var all, a => a.Size(960, 260).Pos(0, -520));
        view.allBtnNode = all.GameObject;
        view.upgradeTipTxt = Label(all, "Tip", "", 32, V(0, 90), V(700, 50), UiLook.Accent);
        view.upgradeBtn = TextButton(all, "Upgrade", LootViewTexts.Upgrade, "Upgrade", V(0, -30), V(420, 120), UiLook.Accent, 42);
        // the price under the button, hidden with it
        UiBuilder.Wrap((RectTransform)view.upgradeBtn.Transform).Child("Price", out var price, p => p.Size(200, 46).Pos(0, -90));
        Icon(price, "Icon", "icon_01", 40, V(-50, 0));
        view.upgradePriceTxt = Label(price, "Value", "", 30, V(25, 0), V(110, 40), Color.White);
        // Starts hidden because its two buttons lie over the upgrade button's place: that one
        // spans -210 to 210, and the video button -425 to -25 at the same height.
        all.Child("Other", out var other, o => o.Size(960, 200).Active(false));
        view.otherBtnNode = other.GameObject;
        view.rvBtn = TextButton(other, "Video", LootViewTexts.WatchVideo, "Watch a video", V(-225, -30), V(400, 120), UiLook.Gold, 36);
        view.rvReduceTimeTxt = Label(other, "VideoTime", "", 28, V(-225, -110), V(300, 40), Color.White);
        view.diamondBtn = TextButton(other, "Diamonds", LootViewTexts.FinishNow, "Finish now", V(225, -30), V(400, 120), UiLook.Accent, 36);
        // The cost and the video's time hang on the shared parent, not on their buttons, so hiding
        // just one button would leave its line in view.
        other.Child("Cost", out var cost, c => c.Size(200, 40).Pos(225, -110));
        Icon(cost, "Icon", "icon_01", 36, V(-50, 0));
        view.finishNowDiamondTxt = Label(cost, "Value", "", 28, V(25, 0), V(110, 40), Color.White);
        // under the panel: the store fills it with its hammer-level pack widget while a pack is on offer
        b.Child("HammerPack", out var pack, p => p.Size(980, 200).Pos(0, -780).Active(false));
        // The view gets the bare node, which begins inactive. Its top edge is at -680, 20 below
        // the panel's bottom edge at -660.
        view.shopPackHammerLevelItem = pack.GameObject;
    }

    /// <summary>
    /// Builds the hammer-count dropdown: a button with text and arrow, and a scroll list hanging
    /// from its lower edge. rows is the number of cells visible at once, not a limit on the
    /// choices.
    /// </summary>
    private static AutoLootCountDropdown CountDropdown(UiBuilder parent, Vector2 pos, Vector2 size, int rows)
    {
        parent.Child("CountDropdown", out var b, d => d.Size(size.X, size.Y).Pos(pos.X, pos.Y).Image(UiLook.ButtonSprite, UiLook.Sky));
        // Replaces the name given on creation, so a search for "CountDropdown" won't find this
        // node. The button, the list and its cells all carry this constant, as do the parts of the
        // quality dropdown; a new clickable part should take it too.
        b.GameObject.Name = AutoLootView.BanClickDownName;
        var d = b.GameObject.AddComponent<AutoLootCountDropdown>();
        d.dropdownButton = AddButton(b);
        d.infoText = Label(b, "Info", "", 34, V(-20, 0), V(size.X - 80, size.Y), Color.White, align: TextAnchor.MiddleLeft);
        d.arrow = Label(b, "Arrow", "▾", 34, V(size.X / 2 - 36, 0), V(50, size.Y), Color.White).Transform;
        // A cell and its gap of 6 per row plus one more gap: 5 rows of 80 give 5 * 86 + 6 = 436.
        // Placed half of that below the button's lower edge, the list's top touches the button.
        var listHeight = rows * (size.Y + 6) + 6;
        // no canvas of its own: drawn after the settings, the list lies over them in the panel's order
        b.Child("List", out var list, l => l.Size(size.X, listHeight).Pos(0, -size.Y / 2 - listHeight / 2).ScrollView(out _));
        list.GameObject.Name = AutoLootView.BanClickDownName;
        // The callback fills a cell and returns its component, which ListOn ties to the scroll
        // view. The gap of 6 passed at the end has to match the one counted in listHeight.
        d.scrollView = ViewWidgets.ListOn<AutoLootCountScrollView, AutoLootCountDropdownItem>(list, size, cell =>
        {
            cell.Image(UiLook.ButtonSprite, UiLook.Paper);
            cell.GameObject.Name = AutoLootView.BanClickDownName;
            var item = cell.GameObject.AddComponent<AutoLootCountDropdownItem>();
            item.button = AddButton(cell);
            cell.Child("Select", out var sel, s => s.Stretch(4, 4, 4, 4).Image(UiLook.ButtonSprite, new Color(0.95f, 0.72f, 0.2f, 0.5f), raycastTarget: false));
            item.select = sel.GameObject;
            item.content = Label(cell, "Count", "", 32, V(-20, 0), V(size.X - 100, size.Y), UiLook.Ink, align: TextAnchor.MiddleLeft);
            cell.Child("Lock", out var lk, l => l.Size(40, 40).Pos(size.X / 2 - 40, 0).Badge("🔒", LockGrey, 24));
            item.lockFlag = lk.GameObject;
            return item;
        }, V(0, 6));
        return d;
    }

    /// <summary>
    /// Builds both the closed dropdown's header and the cells of its list, so the chosen quality
    /// looks like its entry. The header ignores clicks and gets no button, because the dropdown
    /// around it handles the press.
    /// </summary>
    private static LootQualityDropdownItem QualityCell(UiBuilder cell, Vector2 size, bool header)
    {
        cell.Image(UiLook.ButtonSprite, header ? UiLook.Sky : UiLook.Paper, raycastTarget: !header);
        cell.GameObject.Name = AutoLootView.BanClickDownName;
        var item = cell.GameObject.AddComponent<LootQualityDropdownItem>();
        item.banClick = header;
        if (!header)
            item.button = AddButton(cell);
        cell.Child("Select", out var sel, s => s.Stretch(4, 4, 4, 4).Image(UiLook.ButtonSprite, new Color(0.95f, 0.72f, 0.2f, 0.5f), raycastTarget: false).Active(false));
        item.select = sel.GameObject;
        // The icon is a square 16 less than the cell's height, set at the left edge: in a 420 by
        // 80 cell it is 64 wide, centred at -166.
        item.icon = Holder(cell, "Icon", size.Y - 16, V(-size.X / 2 + size.Y / 2 + 4, 0));
        item.qualityNameTxt = Label(cell, "Name", "", 30, V(0, 0), V(size.X / 2, size.Y), header ? Color.White : UiLook.Ink);
        // The header's stars sit 30 further left to make room for the arrow. At width 420 its
        // second star is centred at 136 and ends at 153, and the arrow's box starts at 155.
        item.star1 = Holder(cell, "Star1", 34, V(size.X / 2 - (header ? 110 : 80), 0));
        item.star2 = Holder(cell, "Star2", 34, V(size.X / 2 - (header ? 74 : 44), 0));
        return item;
    }

    /// <summary>
    /// Builds the quality dropdown like the count one, except that its face is a QualityCell
    /// instead of a text label.
    /// </summary>
    private static LootQualityDropdown QualityDropdown(UiBuilder parent, Vector2 pos, Vector2 size, int rows)
    {
        parent.Child("QualityDropdown", out var b, d => d.Size(size.X, size.Y).Pos(pos.X, pos.Y));
        b.GameObject.Name = AutoLootView.BanClickDownName;
        var d = b.GameObject.AddComponent<LootQualityDropdown>();
        b.Child("Header", out var header, h => h.Stretch());
        d.lootQualityDropdownItem = QualityCell(header, size, header: true);
        d.dropdownButton = AddButton(b);
        // A transparent image gives the node a surface to be pressed, since the header's own image
        // takes no clicks.
        b.Image(null, Clear);
        // The button was added before this node had an image, so its target graphic is assigned by
        // hand once the image exists.
        d.dropdownButton.TargetGraphic = b.GameObject.GetComponent<Graphic>();
        d.arrow = Label(b, "Arrow", "▾", 34, V(size.X / 2 - 30, 0), V(50, size.Y), Color.White).Transform;
        // Same sum as for the count list: 6 rows of 80 give 6 * 86 + 6 = 522.
        var listHeight = rows * (size.Y + 6) + 6;
        b.Child("List", out var list, l => l.Size(size.X, listHeight).Pos(0, -size.Y / 2 - listHeight / 2).ScrollView(out _));
        list.GameObject.Name = AutoLootView.BanClickDownName;
        d.scrollView = ViewWidgets.ListOn<LootQualityScrollView, LootQualityDropdownItem>(list, size, cell => QualityCell(cell, size, header: false), V(0, 6));
        return d;
    }

    /// <summary>
    /// Builds a check row whose whole width is the button. With an empty captionId the fallback is
    /// written directly as the text instead of going through Caption.
    /// </summary>
    private static SelectItem Check(UiBuilder parent, string name, string captionId, string fallback, Vector2 pos, float width)
    {
        parent.Child(name, out var node, n => n.Size(width, 70).Pos(pos.X, pos.Y).Image(UiLook.ButtonSprite, rowColor));
        var item = node.GameObject.AddComponent<SelectItem>();
        item.button = AddButton(node);
        // At width 420 the box ends at -145 and the label starts at -135, so both keep their
        // distance when width changes.
        node.Child("Box", out var box, bx => bx.Size(50, 50).Pos(-width / 2 + 40, 0).Image(UiLook.ButtonSprite, UiLook.Paper, raycastTarget: false));
        box.Child("On", out var on, o => o.Size(40, 40).Badge("✓", UiLook.Accent, 28).Active(false));
        item.onObject = on.GameObject;
        var label = Label(node, "Name", "", 28, V(30, 0), V(width - 90, 60), Color.White, align: TextAnchor.MiddleLeft);
        if (captionId.Length > 0)
            Caption(label, captionId, fallback);
        else
            label.Value = fallback;
        return item;
    }

    /// <summary>
    /// Builds the automatic-loot settings: two dropdowns at the top, wanted properties and stop
    /// rules in the middle, start button at the bottom. Build order matters here, because open
    /// lists overlap what lies below them.
    /// </summary>
    private static void BuildAutoLoot(UiBuilder b)
    {
        b.Stretch().Canvas(40).Image(null, Dim);
        var view = b.GameObject.AddComponent<AutoLootView>();
        view.hideOnClose = true;
        b.Child("Panel", out var panel, p => p.Size(980, 1360).Pos(0, 40).Panel(new Color(0.1f, 0.13f, 0.2f, 0.96f)));
        Caption(Label(panel, "Title", "", 46, V(0, 620), V(700, 64), UiLook.Gold), LootViewTexts.AutoLoot, "Auto loot");
        view.closeBtn = TextButton(panel, "Close", "✕", V(420, 620), V(80, 80), UiLook.Danger, out _, 40);

        // the criteria below the dropdowns (built first so the open lists draw over them)
        Caption(Label(panel, "PropertiesName", "", 32, V(-250, 120), V(420, 50), UiLook.Muted, align: TextAnchor.MiddleLeft), LootViewTexts.WantedProperties, "Wanted properties");
        // Eight properties fill two columns row by row: i = 0 is at (-225, 50), i = 1 at (225,
        // 50), and i = 7 at (225, -202).
        for (var i = 0; i < 8; i++)
        {
            var type = (CharacterProperty)(i + AutoLootView.FirstProperty);
            var x = -225 + (i % 2) * 450;
            var y = 50 - (i / 2) * 84;
            // the property names are texts 50 (Hp) .. 59 (Critical)
            var item = Check(panel, "Property" + type, (49 + (int)type).ToString(System.Globalization.CultureInfo.InvariantCulture), type.ToString(), V(x, y), 420);
            // Entry i of the list belongs to property i + FirstProperty; inserting or reordering
            // rows would shift that match.
            view.propertySelectItemList.Add(item);
        }
        view.stopSelectItem = Check(panel, "StopBetter", LootViewTexts.StopAtBetter, "Stop if stronger", V(-225, -300), 420);
        panel.Child("OrAnd", out var orAnd, o => o.Size(420, 70).Pos(225, -300));
        // The toggle and its text are separate nodes, and the text starts empty, since its wording
        // depends on the toggle's state.
        orAnd.Child("Toggle", out var toggle, t => t.Size(120, 60).Pos(-140, 0));
        var ti = toggle.GameObject.AddComponent<ToggleImage>();
        ti.OffSprite = UiLook.ButtonSprite;
        ti.OnSprite = UiLook.BadgeSprite;
        ti.Color = UiLook.Gold;
        view.orAndToggle = ti;
        view.orAndTxt = Label(orAnd, "Text", "", 28, V(70, 0), V(280, 60), Color.White, align: TextAnchor.MiddleLeft);

        view.startAutoLootBtn = TextButton(panel, "Start", LootViewTexts.Start, "Start", V(0, -500), V(440, 120), UiLook.Accent, 46);
        view.speedTxt = Label(panel, "Speed", "", 30, V(-330, -420), V(260, 50), UiLook.Gold);
        view.vipTipBtn = TextButton(panel, "Vip", "VIP ?", V(330, -420), V(160, 60), UiLook.Gold, out _, 28);

        Caption(Label(panel, "CountName", "", 32, V(-225, 530), V(400, 50), UiLook.Muted), LootViewTexts.LootCount, "Hammers per run");
        Caption(Label(panel, "QualityName", "", 32, V(225, 530), V(400, 50), UiLook.Muted), LootViewTexts.LootQuality, "Lowest quality");
        // Built near the end for the draw order: the open list reaches from 420 down to -102,
        // across the first property rows. Anything added after it would cover the list.
        view.lootQualityDropdown = QualityDropdown(panel, V(225, 460), V(420, 80), 6);
        view.autoLootCountDropdown = CountDropdown(panel, V(-225, 460), V(420, 80), 5);
    }
}
