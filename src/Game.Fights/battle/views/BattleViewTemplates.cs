/*
 * Builds the widget trees of four street-fight panels in code and registers them as templates
 * under their panel paths. EnsureRegistered is the entry point: it pairs a path with a build
 * method, and that method later receives a builder for the panel's root. Each build method adds
 * its view component to the root, creates the children, and stores the widgets the view needs in
 * its fields and lists, so an unassigned field leaves the view without that widget. Texts are
 * blank or placeholders here, and the layout is fixed by constants. The class keeps no state
 * between calls beyond read-only colours and caption tables.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.Main;
using IdleGarrow.Progress;
using IdleGarrow.State;
using IdleGarrow.UI;
using Keelwork;
using static IdleGarrow.Main.MainLook;

namespace IdleGarrow.Battle;

/// <summary>The panel templates of the street fight: the HUD, the enemy panel, the victory view and the level-up view.</summary>
public static class BattleViewTemplates
{
    /// <summary>
    /// The slight transparency lets a little of the stage show through the HUD panel, while Slot is
    /// opaque so the cells and rows stand out from it.
    /// </summary>
    public static readonly Color Hud = new(0.1f, 0.13f, 0.2f, 0.92f);
    public static readonly Color Slot = new(0.22f, 0.27f, 0.36f, 1f);

    /// <summary>A deep green under a white mark (5:1), and the near black under a count that may turn pure red (4.8:1).</summary>
    public static readonly Color MarkGreen = new(0.12f, 0.48f, 0.26f, 1f), CounterBlack = new(0.04f, 0.04f, 0.06f, 1f);

    /// <summary>
    /// Pairs each panel's path with its builder. The path comes from the view's type name through
    /// nameof, so renaming a view class changes the path its template is registered under.
    /// </summary>
    private static readonly (string Path, Action<UiBuilder> Build)[] all =
    [
        (UISystem.PanelPath(nameof(BattleView)), BuildBattleView),
        (UISystem.PanelPath(nameof(EnemyInfoView)), BuildEnemyInfoView),
        (UISystem.PanelPath(nameof(BattleVictoryView)), BuildVictoryView),
        (UISystem.PanelPath(nameof(StreetFightLevelUpView)), BuildLevelUpView),
    ];

    /// <summary>
    /// Can be called repeatedly: a path that already has a template is skipped, so an existing
    /// template wins over the one built here. The other two template classes are registered last,
    /// through their own EnsureRegistered.
    /// </summary>
    public static void EnsureRegistered()
    {
        MainScreenTemplateHook.EnsureRegistered();
        foreach (var (path, build) in all)
        {
            if (!Templates.Exists(path))
                UiTemplates.RegisterUi(path, build);
        }
        BattleStageTemplates.EnsureRegistered();
        LootViewTemplates.EnsureRegistered();
    }

    /// <summary>
    /// Shortens the position and size pairs passed to the label and button helpers.
    /// </summary>
    private static Vector2 V(float x, float y) => new(x, y);

    // what the empty slots read: the gear kinds in the slots' order, then the pet, the vehicle and every supply slot
    private static readonly (string Id, string Fallback)[] gearKindTexts =
    [
        (BattleTexts.Clothes, "Clothes"), (BattleTexts.Gloves, "Gloves"), (BattleTexts.Hat, "Hat"),
        (BattleTexts.Knife, "Knife"), (BattleTexts.Gun, "Gun"), (BattleTexts.Shoes, "Shoes"),
    ];

    /// <summary>
    /// Read by slot index with the index capped at the last entry, so Supply must stay last: it
    /// serves every slot from index 2 on.
    /// </summary>
    private static readonly (string Id, string Fallback)[] slotTexts =
        [(BattleTexts.Pet, "Pet"), (BattleTexts.Vehicle, "Vehicle"), (BattleTexts.Supply, "Supply")];

    /// <summary>
    /// Builds the fight HUD. Positions inside Hud are offsets from its centre; at 1040 by 780 that
    /// leaves 520 to each side and 390 up and down. The rows go from the level line at 340 down to
    /// the action buttons at -318.
    /// </summary>
    private static void BuildBattleView(UiBuilder b)
    {
        b.Stretch().Canvas(5);
        b.Child("CloseAni", c => c.Stretch().Active(false));
        var view = b.GameObject.AddComponent<BattleView>();
        view.hideOnClose = true;
        view.closeDelay = 0.3f;
        // the HUD sits above the bottom bar, under the stage's street
        b.Child("Hud", out var hud, h => h.Anchor(TextAnchor.LowerCenter).Pivot(0.5f, 0).Pos(0, 420).Size(1040, 780).Panel(Hud));

        // level, warning, fight level and experience
        view.levelTxt = Label(hud, "Level", "1-1", 48, V(-330, 340), V(320, 70), UiLook.Gold);
        view.warningTxt = Label(hud, "Warning", "", 32, V(60, 340), V(460, 60), Color.White);
        hud.Child("FightAni", out var fightAni, f => f.Size(40, 40).Pos(-190, 340).Badge("!", MarkGreen, 26));
        view.fightAniNode = fightAni.GameObject;
        view.currentActorLevelTxt = Label(hud, "ActorLevel", "Lv.1", 34, V(-400, 280), V(200, 50), Color.White);
        view.expBar = Fill(hud, "ExpBar", V(-60, 280), V(460, 28), UiLook.Accent);
        // near black: the count turns pure red at 0 hammers and must still read
        hud.Child("Hammer", out var hammer, h => h.Size(260, 56).Pos(360, 280).Image(UiLook.ButtonSprite, CounterBlack));
        // The hammer picture never changes, so its sprite is set once here and the holder is not
        // handed to the view.
        UiUtils.SetSprite(IconHolder(hammer, "Icon", 52, V(-90, 0)), "item_hammer");
        view.currentHammerCountTxt = Label(hammer, "Count", "0", 36, V(30, 0), V(180, 60), Color.White);

        // power
        Caption(Label(hud, "PowerName", "", 30, V(-400, 222), V(200, 50), UiLook.Gold), BattleTexts.Power, "Power");
        view.powerTxt = Label(hud, "Power", "0", 44, V(-200, 222), V(240, 60), Color.White);
        // a deep green disc, so its white arrow reads (the accent green reads 3.4:1)
        hud.Child("PowerUp", out var up, u => u.Size(40, 40).Pos(-60, 222).Badge("▲", new Color(0.13f, 0.45f, 0.25f, 1f), 26).Active(false));
        // Sits on exactly the same spot as the up arrow, and both start hidden. Whoever shows one
        // must hide the other, or they cover each other.
        hud.Child("PowerDown", out var down, u => u.Size(40, 40).Pos(-60, 222).Badge("▼", new Color(0.75f, 0.2f, 0.2f, 1f), 26).Active(false));
        view.powerUpNode = up.GameObject;
        view.powerDownNode = down.GameObject;
        view.detailBtn = TextButton(hud, "Detail", BattleTexts.Details, "Details", V(360, 222), V(220, 56), UiLook.Muted, 30);

        // property rows: three columns of three
        for (var i = 0; i < BattleView.PropertyOrder.Length; i++)
        {
            // Column from the remainder, row from the whole division. For i = 4 that is column 1,
            // row 1, so x = 0 and y = 95. Rows are 52 high on a step of 60, which leaves a gap of
            // 8.
            var x = -340 + (i % 3) * 340;
            var y = 155 - (i / 3) * 60;
            hud.Child("Property" + i, out var row, r => r.Size(320, 52).Pos(x, y).Image(UiLook.ButtonSprite, Slot, raycastTarget: false));
            var item = row.GameObject.AddComponent<BattlePropertyItem>();
            // The type is given before the name and value labels are assigned, so SetType cannot
            // count on either of them being set here.
            item.SetType(BattleView.PropertyOrder[i]);
            item.nameTxt = Label(row, "Name", "", 26, V(-60, 0), V(180, 50), UiLook.Muted, align: TextAnchor.MiddleLeft);
            item.valueTxt = Label(row, "Value", "", 28, V(90, 0), V(130, 50), Color.White, align: TextAnchor.MiddleRight);
            // The list keeps the order of PropertyOrder, so index i in one matches index i in the
            // other.
            view.propertyList.Add(item);
        }

        // six gear slots, then pet, vehicle and two supplies (locked)
        NormalGearType[] slots = [NormalGearType.Clothes, NormalGearType.Glove, NormalGearType.Hat, NormalGearType.Knife, NormalGearType.Gun, NormalGearType.Shoe];
        for (var i = 0; i < slots.Length; i++)
        {
            // Six cells of 150 on a step of 170 have centres from -425 to 425 and outer edges at
            // 500, just inside the HUD's half width of 520.
            var x = -425 + i * 170;
            hud.Child("Gear" + slots[i], out var slot, s => s.Size(150, 130).Pos(x, -75).Image(UiLook.ButtonSprite, Slot));
            var item = slot.GameObject.AddComponent<NormalGearItem>();
            item.currentGearType = slots[i];
            item.clickBtn = AddButton(slot);
            Caption(Label(slot, "Kind", "", 22, V(0, 45), V(140, 34), UiLook.Muted), gearKindTexts[i].Id, gearKindTexts[i].Fallback);
            // Holds what belongs to an equipped item, the icon and the level, so one switch shows
            // or hides both. The kind caption is a child of the slot itself and stays when Full is
            // hidden.
            slot.Child("Full", out var full, f => f.Stretch(8, 8, 8, 8).Active(false));
            item.fullItem = full.GameObject;
            item.icon = IconHolder(full, "Icon", 80, V(0, 0));
            item.levelTxt = Label(full, "Level", "", 22, V(0, -45), V(140, 34), UiLook.Gold);
            view.normalGearItemList.Add(item);
        }
        // the pet, the vehicle and the four supply slots, each locked until its feature opens
        string[] kinds = ["Pet", "Vehicle", "Supply1", "Supply2", "Supply3", "Supply4"];
        for (var i = 0; i < kinds.Length; i++)
        {
            // Cells of 92 on a step of 100 run from -425 to 75, so the last one ends at 121 and
            // leaves room for the hammer button, whose left edge is at 180.
            var x = -425 + i * 100;
            hud.Child(kinds[i], out var slot, s => s.Size(92, 92).Pos(x, -200).Image(UiLook.ButtonSprite, Slot));
            var item = slot.GameObject.AddComponent<BattleGearSlotItem>();
            item.clickBtn = AddButton(slot);
            slot.Child("Full", out var full, f => f.Stretch(4, 4, 4, 4).Active(false));
            item.fullNode = full.GameObject;
            item.icon = IconHolder(full, "Icon", 64, V(0, 6));
            item.levelTxt = Label(full, "Level", "", 18, V(0, -32), V(92, 24), UiLook.Gold);
            // Unlike Full, the lock starts visible, so a slot reads as locked until something
            // hides this node.
            slot.Child("Lock", out var lockFlag, l => l.Size(40, 40).Pos(0, 10).Badge("—", LockGrey, 24));
            item.lockNode = lockFlag.GameObject;
            // Slots 0 and 1 take the pet and vehicle texts. For 2 to 5 the index is capped at 2,
            // so the four supply slots share one caption.
            var kind = slotTexts[Math.Min(i, slotTexts.Length - 1)];
            // The caption lies in the same place as the level label inside Full. The item gets
            // both references, so it can control the caption as well as the level.
            item.nameTxt = Caption(Label(slot, "Name", "", 16, V(0, -32), V(92, 24), UiLook.Muted), kind.Id, kind.Fallback);
            if (i == 0)
            {
                view.petLock = lockFlag.GameObject;
                view.petSlot = item;
            }
            else if (i == 1)
            {
                view.vehiclesLock = lockFlag.GameObject;
                view.vehiclesSlot = item;
            }
            else
            {
                // Locks and slots are added together, so the same index in both lists means the
                // same supply slot; index 0 is Supply1.
                view.supplyLocks.Add(lockFlag.GameObject);
                view.supplySlots.Add(item);
            }
        }
        view.hammerUpgradeBtn = TextButton(hud, "HammerUpgrade", BattleTexts.Hammer, "Hammer", V(330, -200), V(300, 90), UiLook.Muted, 34);
        // Centred near the top right corner of the hammer button, which reaches 480 and -155. It
        // is created after the button so that it draws on top of it.
        view.battleYellowPoint = RedPoint(hud, "HammerPoint", 36, V(470, -165), UiLook.Gold);

        // the action buttons
        view.fightBtn = TextButton(hud, "Fight", BattleTexts.Fight, "Fight", V(-300, -318), V(380, 100), UiLook.Danger, 46);
        hud.Child("FightFlag", out var flag, f => f.Size(44, 44).Pos(-130, -280).Badge("!", UiLook.Gold, 28, UiLook.Ink));
        view.fightFlag = flag.GameObject;
        view.lootBtn = TextButton(hud, "Loot", BattleTexts.Loot, "Loot", V(120, -318), V(340, 100), UiLook.Accent, 46);
        // Points down at the Loot button from just above its top edge at -268. Moving the button
        // means moving this as well.
        hud.Child("Finger", out var finger, f => f.Size(60, 60).Pos(120, -240).Badge("▼", UiLook.Gold, 34).Active(false));
        view.fingerNode = finger.GameObject;
        view.autoLootBtn = TextButton(hud, "AutoLoot", BattleTexts.Auto, "Auto", V(400, -318), V(180, 100), UiLook.Muted, 36);
        // Shares its place and size with the Auto button and starts hidden. The two work as a
        // pair: showing one calls for hiding the other.
        view.stopAutoLootBtn = TextButton(hud, "StopAutoLoot", BattleTexts.Stop, "Stop", V(400, -318), V(180, 100), UiLook.Danger, 36);
        view.stopAutoLootBtn.GameObject.SetActive(false);
        // This and ExpFly draw nothing and only mark positions. CoinFly is in line with the centre
        // of the Fight button, and ExpFly is 30 above the experience bar's centre.
        hud.Child("CoinFly", out var coinFly, c => c.Size(10, 10).Pos(-300, -370));
        hud.Child("ExpFly", out var expFly, c => c.Size(10, 10).Pos(-60, 310));
        view.coinFlyStartPoint = coinFly.Rect;
        view.expFlyStartPoint = expFly.Rect;
    }

    // an image whose picture a holder sets later (none until then)
    private static DynamicTextureHolder IconHolder(UiBuilder parent, string name, float size, Vector2 pos)
    {
        // White leaves the later picture's own colours untouched, and with the raycast target off,
        // a click on the icon reaches the button of the cell beneath it.
        parent.Child(name, out var c, i => i.Size(size, size).Pos(pos.X, pos.Y).Image(null, Color.White, raycastTarget: false));
        var holder = c.GameObject.AddComponent<DynamicTextureHolder>();
        // Called once both the image and the holder are on the node; keep that order.
        holder.ResetAdapter();
        return holder;
    }

    /// <summary>
    /// One gold tag with its text. The plain size is needed besides the layout size because the row
    /// that holds the tags does not control its children's sizes. Two tags and the gap take 620 of
    /// that row's 800.
    /// </summary>
    private static TagItem Tag(UiBuilder parent, string name)
    {
        parent.Child(name, out var node, n => n.LayoutSize(300, 64).Size(300, 64).Image(UiLook.ButtonSprite, UiLook.Gold, raycastTarget: false));
        var tag = node.GameObject.AddComponent<TagItem>();
        tag.tipTxt = Label(node, "Text", "", 30, V(0, 0), V(290, 60), UiLook.Ink);
        return tag;
    }

    /// <summary>
    /// Builds the enemy panel over a dimming sheet that fills the screen. Positions are offsets
    /// from the centre of the 900 by 1300 panel.
    /// </summary>
    private static void BuildEnemyInfoView(UiBuilder b)
    {
        b.Stretch().Canvas(20).Image(null, Dim);
        var view = b.GameObject.AddComponent<EnemyInfoView>();
        view.hideOnClose = true;
        b.Child("Panel", out var panel, p => p.Size(900, 1300).Pos(0, 60).Panel());
        Caption(Label(panel, "Title", "", 40, V(0, 590), V(600, 60), UiLook.Ink), BattleTexts.Enemy, "Enemy");
        // The mark is a glyph, not a word, so this overload takes no text id. The label it hands
        // back is not needed.
        view.closeBtn = TextButton(panel, "Close", "✕", V(380, 590), V(90, 90), UiLook.Danger, out _, 44);
        view.nameTxt = Label(panel, "Name", "", 52, V(0, 520), V(800, 70), UiLook.Ink);
        view.levelTxt = Label(panel, "Level", "", 36, V(-300, 450), V(240, 56), UiLook.Ink);
        view.powerTxt = Label(panel, "Power", "", 44, V(200, 450), V(360, 60), Color.White);
        panel.Child("PowerBack", p => p.Size(380, 64).Pos(200, 450).Image(UiLook.ButtonSprite, Slot, raycastTarget: false));
        // The dark back was created after the power text and would cover it, so the text is moved
        // to the end of the sibling order to draw in front.
        view.powerTxt.Transform.SetAsLastSibling();
        panel.Child("Picture", out var pic, p => p.Size(440, 440).Pos(0, 180).Image(UiLook.ButtonSprite, new Color(0.55f, 0.72f, 0.85f, 1f), raycastTarget: false));
        pic.GameObject.AddComponent<GuideKeepsClear>();
        // The enemy picture gets its own child node, so it draws over the blue backing of Picture.
        pic.Child("Enemy", out var raw, r => r.Stretch());
        view.enemyIcon = raw.GameObject.AddComponent<RawImage>();
        view.enemyIcon.RaycastTarget = false;
        panel.Child("Highest", out var highest, h => h.Size(800, 70).Pos(0, -90).HorizontalLayout(20, alignment: TextAnchor.MiddleCenter, controlChildSizes: false));
        view.highestPropertyNode = highest.Rect;
        view.battleTag = Tag(highest, "BattleTag");
        view.antiBattleTag = Tag(highest, "AntiBattleTag");
        for (var i = 0; i < EnemyInfoView.PropertyOrder.Length; i++)
        {
            // Two columns at -200 and 200, with rows 74 apart. For i = 3 that is the right column
            // of the second row: x = 200, y = -254.
            var x = -200 + (i % 2) * 400;
            var y = -180 - (i / 2) * 74;
            panel.Child("Property" + i, out var row, r => r.Size(380, 64).Pos(x, y).Image(UiLook.ButtonSprite, Slot, raycastTarget: false));
            var item = row.GameObject.AddComponent<BattlePropertyItem>();
            item.SetType(EnemyInfoView.PropertyOrder[i]);
            item.nameTxt = Label(row, "Name", "", 28, V(-70, 0), V(200, 56), UiLook.Muted, align: TextAnchor.MiddleLeft);
            item.valueTxt = Label(row, "Value", "", 30, V(100, 0), V(160, 56), Color.White, align: TextAnchor.MiddleRight);
            view._propertyList.Add(item);
        }
        // An invisible sheet over the property rows, so a click anywhere on them hits the detail
        // button. It is centred on the second row and spans -139 to -369, which covers three rows.
        // A seventh property would open a fourth row at -402, outside it.
        panel.Child("DetailArea", out var detail, d => d.Size(800, 230).Pos(0, -254).Image(null, Clear));
        view.detailBtn = AddButton(detail);
        view.fightBtn = TextButton(panel, "Fight", BattleTexts.Fight, "Fight", V(0, -540), V(460, 130), UiLook.Danger, 54);
    }

    /// <summary>
    /// Builds the victory panel as two halves of the same shape, the free box on the left and the
    /// bonus box on the right. The side name decides which texts and view fields each half uses, so
    /// both must be handled wherever it is tested.
    /// </summary>
    private static void BuildVictoryView(UiBuilder b)
    {
        b.Stretch().Canvas(30).Image(null, Dim);
        b.Child("CloseAni", c => c.Stretch().Active(false));
        var view = b.GameObject.AddComponent<BattleVictoryView>();
        view.hideOnClose = true;
        b.Child("Panel", out var panel, p => p.Size(960, 1100).Panel());
        Caption(Label(panel, "Title", "", 64, V(0, 470), V(800, 90), UiLook.Gold), BattleTexts.Victory, "Victory!");
        foreach (var (side, x) in new[] { ("Left", -235f), ("Right", 235f) })
        {
            panel.Child(side, out var half, h => h.Size(440, 760).Pos(x, 0).Image(UiLook.ButtonSprite, Slot, raycastTarget: false));
            Caption(Label(half, "Name", "", 40, V(0, 330), V(400, 60), Color.White), side == "Left" ? BattleTexts.FreeBox : BattleTexts.BonusBox, side == "Left" ? "Free box" : "Bonus box");
            var boxIcon = IconHolder(half, "Box", 150, V(0, 210));
            if (side == "Left")
                view.leftBoxIcon = boxIcon;
            else
                view.rightBoxIcon = boxIcon;
            // Picks the view's own list, which the loop below fills in place. The view must
            // therefore already have created both lists when its component is added.
            var rows = side == "Left" ? view.normalEquipmentProbabilityList : view.rvEquipmentProbabilityList;
            for (var k = 0; k < 10; k++)
            {
                // Ten rows are made up front and start hidden, so showing a chance means filling
                // and activating a row, not creating one. Row k sits 44 lower than the one before:
                // k = 3 gives y = -22.
                half.Child("Rarity" + k, out var row, r => r.Size(400, 40).Pos(0, 110 - k * 44).Active(false));
                var item = row.GameObject.AddComponent<EquipmentProbabilityRow>();
                // The text spans -200 to 120 and the chance 120 to 200, so together they fill the
                // row's 400 without overlapping.
                item.valueTxt = Label(row, "Text", "", 20, V(-40, 0), V(320, 40), Color.White, align: TextAnchor.MiddleLeft);
                item.probabilityTxt = Label(row, "Chance", "", 22, V(160, 0), V(80, 40), UiLook.Gold, align: TextAnchor.MiddleRight);
                rows.Add(item);
            }
            half.Child("Rewards", out var rewards, r => r.Size(400, 132).Pos(0, -300));
            for (var e = 0; e < 3; e++)
            {
                rewards.Child("Extra" + e, out var extra, r => r.Size(400, 40).Pos(0, 44 - e * 44).Active(false));
                // These rows go into no list on the view. Only the Rewards rect is stored below,
                // so they are reached as its children, in the order Extra0 to Extra2.
                extra.GameObject.AddComponent<VictoryBoxExtraRow>().valueTxt = Label(extra, "Text", "", 26, V(0, 0), V(400, 40), UiLook.Gold);
            }
            if (side == "Left")
                view.leftRewardNode = rewards.Rect;
            else
                view.rightRewardNode = rewards.Rect;
        }
        // Each button stands under its half, at the same x of -235 or 235. They belong to the
        // panel, not to the halves, so shifting a half does not move its button.
        view.getBtn = TextButton(panel, "Get", BattleTexts.Open, "Open", V(-235, -470), V(380, 110), UiLook.Accent, 44);
        view.rvGetBtn = TextButton(panel, "RvGet", BattleTexts.WatchVideo, "Watch a video", V(235, -470), V(380, 110), UiLook.Gold, 36);
    }

    /// <summary>
    /// Builds the level-up panel: old and new level on top, then the icon with its stars, the
    /// change of the highest fight level, and the OK button.
    /// </summary>
    private static void BuildLevelUpView(UiBuilder b)
    {
        b.Stretch().Canvas(35).Image(null, Dim);
        b.Child("CloseAni", c => c.Stretch().Active(false));
        var view = b.GameObject.AddComponent<StreetFightLevelUpView>();
        view.hideOnClose = true;
        b.Child("Panel", out var panel, p => p.Size(860, 760).Panel());
        view.titleTxt = Label(panel, "Title", "", 56, V(0, 300), V(780, 80), UiLook.Gold);
        view.oldLevel = Label(panel, "OldLevel", "", 48, V(-180, 170), V(240, 70), UiLook.Ink);
        Label(panel, "Arrow", "→", 48, V(0, 170), V(80, 70), UiLook.Ink);
        view.newLevel = Label(panel, "NewLevel", "", 48, V(180, 170), V(240, 70), UiLook.Accent);
        panel.Child("Icon", out var icon, i => i.Size(200, 200).Pos(0, -20));
        view.iconNode = icon.GameObject;
        // Created before the stars, so the stars draw in front of it.
        view.iconBg = IconHolder(icon, "Bg", 180, V(0, 0));
        for (var i = 0; i < 3; i++)
        {
            // Stars stand at -60, 0 and 60, centred 10 below the icon's lower edge. They start
            // visible and are listed from left to right.
            icon.Child("Star" + i, out var star, s => s.Size(50, 50).Pos(-60 + i * 60, -110).Badge("★", UiLook.Gold, 34, UiLook.Ink));
            view.stars.Add(star.GameObject);
        }
        // Groups the four labels of the highest fight level, so hiding maxNode hides the whole
        // line at once.
        panel.Child("Max", out var max, m => m.Size(780, 80).Pos(0, -190));
        view.maxNode = max.GameObject;
        Caption(Label(max, "Name", "", 30, V(-230, 0), V(300, 60), UiLook.Muted), BattleTexts.MaxFightLevel, "Max fight level");
        view.oldMaxLevel = Label(max, "Old", "", 34, V(20, 0), V(160, 60), UiLook.Ink);
        view.newMaxLevel = Label(max, "New", "", 34, V(220, 0), V(160, 60), UiLook.Accent);
        // Spans 300 to 380 and starts exactly where the new value's box ends, so widening either
        // one makes them overlap.
        view.currentMaxLevel = Label(max, "Current", "", 30, V(340, 0), V(80, 60), UiLook.Muted);
        view.okBtn = TextButton(panel, "Ok", BattleTexts.Ok, "OK", V(0, -310), V(320, 100), UiLook.Accent, 44);
    }
}
