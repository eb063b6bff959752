/*
 * Builds the node trees of the idle equipment panels, the bag's character preview and the craft
 * level-up burst, and registers their builders by path. EnsureRegistered is safe to repeat and
 * also brings in the box templates; EquipmentViewKit.Open calls it before opening a panel and
 * PlayCraftLevelUp before looking up the burst. Each panel builder adds the view component to the
 * root and hands it the nodes and widgets it makes, with shared helpers for frames, cells, bars
 * and rows. Where several nodes share one place, the view has to choose which of them shows. The
 * preview rig and the burst file are read once and then reused.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Animation;
using Garrow.Engine.Effects;
using Garrow.Engine.Rendering;
using Garrow.Engine.Storage;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using static IdleGarrow.Main.MainLook;
using T = IdleGarrow.Equipment.EquipmentViewTexts;

namespace IdleGarrow.Equipment;

/// <summary>
/// The templates of the idle equipment views at their panel paths, the bag's character preview over the customer
/// rig, and the craft level-up burst.
/// </summary>
public static class EquipmentViewTemplates
{
    /// <summary>
    /// Serves as the key both for registering the burst and for fetching it in PlayCraftLevelUp, so
    /// the two cannot drift apart.
    /// </summary>
    public const string CraftLevelUpEffect = "Particles/UI_CraftLevelUp";

    /// <summary>
    /// Three tones shared by the panels: back for the panel ground, shade for blocks and rows lying
    /// on it, bar for the experience and task fills.
    /// </summary>
    private static readonly Color back = new(0.93f, 0.9f, 0.82f, 1);
    private static readonly Color shade = new(0.84f, 0.8f, 0.7f, 1);
    private static readonly Color bar = new(0.44f, 0.7f, 0.95f, 1);

    /// <summary>
    /// The paths follow the view class names through nameof. A new equipment panel needs its row
    /// here, or opening it by class name finds no template from this table.
    /// </summary>
    private static readonly (string Path, Action<UiBuilder> Build)[] all =
    [
        (UISystem.PanelPath(nameof(IdleEquipmentBagView)), BuildBagView),
        (UISystem.PanelPath(nameof(IdleEquipmentCraftView)), BuildCraftView),
        (UISystem.PanelPath(nameof(IdleEquipmentCraftLevelView)), BuildCraftLevelView),
        (UISystem.PanelPath(nameof(IdleEquipmentScienceLevelView)), BuildScienceView),
        (UISystem.PanelPath(nameof(IdleEquipmentTransformView)), BuildTransformView),
        (UISystem.PanelPath(nameof(IdleEquipmentDetailView)), BuildDetailView),
        (UISystem.PanelPath(nameof(IdleEquipmentIncreaseView)), BuildIncreaseView),
        (UISystem.PanelPath(nameof(IdleEquipmentBreakDownView)), BuildBreakDownView),
        (UISystem.PanelPath(nameof(RewardShowEquipmentView)), BuildRewardShowView),
    ];

    /// <summary>
    /// Registers only what is missing, so repeated calls change nothing and a template put in
    /// earlier under the same path is kept.
    /// </summary>
    public static void EnsureRegistered()
    {
        foreach (var (path, build) in all)
        {
            if (!Templates.Exists(path))
                UiTemplates.RegisterUi(path, build);
        }
        // The preview and the burst are plain objects rather than panels. They therefore go
        // through Templates.Register with a builder that takes a GameObject, not through the UI
        // table above.
        if (!Templates.Exists(IdleEquipmentBagView.PreviewPath))
            Templates.Register(IdleEquipmentBagView.PreviewPath, BuildPreview);
        if (!Templates.Exists(CraftLevelUpEffect))
            Templates.Register(CraftLevelUpEffect, BuildCraftLevelUp);
        // Box panels come along with every registration, so a caller that has gone through here
        // needs no second call for them. The call goes one way only; the box templates do not call
        // back.
        BoxViewTemplates.EnsureRegistered();
    }

    /// <summary>Plays the craft level-up burst at a node (the preloaded effect when there is one).</summary>
    public static void PlayCraftLevelUp(Transform? node)
    {
        // Without a node there is no place to play at, so the call does nothing and registers
        // nothing.
        if (node is null)
            return;
        // Must come before Templates.Get below, which is asked for the path that this call puts in
        // place.
        EnsureRegistered();
        var prefab = PreloadResourceData.craftLevelUpgradeEffectPrefab ?? Templates.Get(CraftLevelUpEffect);
        // With neither a preloaded effect nor a template the burst is skipped silently. Otherwise
        // it is played at the node's current position and left to remove itself.
        if (prefab is not null)
            FeatureUtils.PlayAutoDestroyEffect(prefab, node, node.Position, false, false);
    }

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// The common start of the windowed views: a dimmed full-screen root, a centred panel and a
    /// close button in its corner. For a 1000 x 1560 panel the button lands at (440, 720). The
    /// caller gets the button back and has to pass it to its view, because nothing is connected to
    /// it here.
    /// </summary>
    private static void Frame(UiBuilder b, float width, float height, out UiBuilder panel, out CustomButton close)
    {
        b.Stretch().Canvas(0).Image(null, Dim);
        b.Child("CloseAni", c => c.Stretch().Active(false));
        b.Child("Panel", out panel, p => p.Size(width, height).Panel(back));
        close = TextButton(panel, "Close", "✕", V(width / 2 - 60, height / 2 - 60), V(90, 90), UiLook.Danger, out _, 48);
    }

    /// <summary>
    /// Makes an empty marker node without a graphic, so it draws nothing and only gives a position.
    /// Views use such markers as start or target points for effects.
    /// </summary>
    private static GameObject Node(UiBuilder parent, string name, Vector2 pos, float size = 10)
    {
        parent.Child(name, out var n, c => c.Size(size, size).Pos(pos.X, pos.Y));
        return n.GameObject;
    }

    // an icon place whose sprite the view sets later
    private static DynamicTextureHolder Holder(UiBuilder parent, string name, float size, Vector2 pos, Color tint)
    {
        // Made without a sprite and with raycasts off, so an icon never takes the tap meant for
        // the row or button beneath it. The image is in place before the holder is added and
        // reset.
        parent.Child(name, out var c, i => i.Size(size, size).Pos(pos.X, pos.Y).Image(null, tint, raycastTarget: false));
        var holder = c.GameObject.AddComponent<DynamicTextureHolder>();
        holder.ResetAdapter();
        return holder;
    }

    /// <summary>
    /// Only places the node; the size goes to BagCellOn, which builds the cell into it.
    /// </summary>
    private static IdleEquipmentBagItem Cell(UiBuilder parent, string name, Vector2 pos, float size = 170)
    {
        parent.Child(name, out var node, c => c.Pos(pos.X, pos.Y));
        return ViewWidgets.BagCellOn(node, size);
    }

    /// <summary>
    /// Makes a scrolling grid whose square cells are sized to fill the width. With 1020 units and 5
    /// columns a cell is (1020 - 20 - 4 x 10) / 5 = 192; with 940 units it is 176. The columns
    /// value must be at least 1, as it is the divisor. The height has no part in the cell size.
    /// </summary>
    private static IdleEquipmentBagScrollView BagList(UiBuilder parent, Vector2 pos, Vector2 size, int columns)
    {
        parent.Child("Bag", out var scroll, s => s.Size(size.X, size.Y).Pos(pos.X, pos.Y).ScrollView(out _));
        var cell = (size.X - 20 - (columns - 1) * 10) / columns;
        var list = ViewWidgets.ListOn<IdleEquipmentBagScrollView, IdleEquipmentBagItem>(scroll, V(cell, cell), c => ViewWidgets.BagCellOn(c, cell), V(10, 10));
        // These values repeat what the cell formula assumed: the same column count and 10 of
        // padding on the left, with the other 10 of its 20 left over on the right. Changing one
        // side alone makes the rows too wide or too narrow.
        list.lines = columns;
        list.paddingLeft = 10;
        list.paddingTop = 10;
        return list;
    }

    /// <summary>What an empty slot reads: the kind of weapon it takes, in the player's language.</summary>
    public static (string Id, string Fallback) SlotKindText(IdleEquipmentType type) => type switch
    {
        IdleEquipmentType.Pistol => (T.SlotPistol, "Pistol"),
        IdleEquipmentType.SMG => (T.SlotSmg, "SMG"),
        IdleEquipmentType.AR => (T.SlotRifle, "Rifle"),
        _ => (T.SlotShotgun, "Shotgun"),
    };

    /// <summary>
    /// Builds one weapon slot as three layers in the same square: Have for a worn piece, Null for
    /// an empty slot and Lock for a closed one. Have and Null both start active, so the slot
    /// component has to settle which one shows. Lock starts hidden.
    /// </summary>
    private static IdleEquipmentEquipItem SlotCell(UiBuilder parent, string name, IdleEquipmentType type, Vector2 pos)
    {
        const float size = 170;
        parent.Child(name, out var b, c => c.Size(size, size).Pos(pos.X, pos.Y).Image(UiLook.PanelSprite, shade));
        var slot = b.GameObject.AddComponent<IdleEquipmentEquipItem>();
        slot.IdleEquipmentType = type;
        slot.detailButton = AddButton(b);
        b.Child("Have", out var have, h => h.Stretch());
        slot.haveGo = have.GameObject;
        have.Child("Icon", out var icon);
        slot.equipmentIcon = ViewWidgets.EquipmentIconOn(icon, size * 0.9f);
        // The level strip hugs the lower edge: its centre is at -64.6 and it is 40 high, so it
        // ends at -84.6, just inside the half size of 85.
        have.Child("Level", out var level, l => l.Size(size, 40).Pos(0, -size * 0.38f).Image(UiLook.ButtonSprite, new Color(0, 0, 0, 0.5f), raycastTarget: false));
        slot.levelGo = level.GameObject;
        slot.levelText = Label(level, "Text", "", 26, Vector2.Zero, V(size, 40));
        b.Child("Null", out var empty, n => n.Stretch());
        slot.nullGo = empty.GameObject;
        // The sprite name is the enum member's own name, so each slot type needs a sprite called
        // exactly that, and renaming a member changes which sprite is asked for.
        slot.nullTypeHolder = Icon(empty, "Type", type.ToString(), size * 0.55f, V(0, 8), new Color(1, 1, 1, 0.5f));
        var (kindId, kindFallback) = SlotKindText(type);
        Caption(Label(empty, "Name", "", 24, V(0, -size * 0.38f), V(size, 36), UiLook.Ink, bold: false), kindId, kindFallback);
        // Added after the other two layers so that it covers them when shown. Its own button then
        // takes the tap instead of the slot's detail button underneath.
        b.Child("Lock", out var lockNode, l => l.Stretch().Image(UiLook.PanelSprite, new Color(0.2f, 0.22f, 0.26f, 0.72f)).Active(false));
        slot.lockGo = lockNode.GameObject;
        Icon(lockNode, "Key", "main_lock", 70, V(0, 0));
        slot.lockButton = AddButton(lockNode);
        slot.standardLockButtonRect = lockNode.Rect;
        return slot;
    }

    /// <summary>
    /// The text is a sibling made after the fill, so it lies on top and does not depend on the
    /// fill's node. Its font is 70 percent of the bar height, cut to a whole number: a 44-high bar
    /// gives 30.
    /// </summary>
    private static (Image Fill, Text Label) ProgressBar(UiBuilder parent, string name, Vector2 pos, Vector2 size, Color color)
    {
        var fill = Fill(parent, name, pos, size, color);
        var text = Label(parent, name + "Text", "", (int)(size.Y * 0.7f), pos, size, UiLook.Ink);
        return (fill, text);
    }

    // ---- the bag

    private static void BuildBagView(UiBuilder b)
    {
        // The bag is a full-screen view with an opaque ground. It does not use Frame and so has
        // neither a dimmed surround nor a close button.
        b.Stretch().Canvas(0).Image(null, back);
        var view = b.GameObject.AddComponent<IdleEquipmentBagView>();
        view.hideOnClose = true;
        view.playVisualEffectOnClose = false;
        b.Child("Head", out var head, h => h.Size(1040, 200).Pos(0, 800).Panel(shade));
        // the head's texts and buttons sit in its lower part: its top lies under the resource bar, which stays
        // over every tab's view
        view.titleText = Label(head, "Title", "", 44, V(-90, -10), V(820, 64), UiLook.Ink);
        (view.craftProgress, view.craftProgressText) = ProgressBar(head, "CraftExp", V(-90, -72), V(760, 44), bar);
        // The whole head is the button for the craft progress. The science button is made later as
        // a child of the head, so it lies above and keeps its own taps.
        view.craftProgressButton = AddButton(head);
        view.craftUpgradeRedPoint = RedPoint(head, pos: V(300, -20));
        // One marker at the centre of the craft bar serves as both effect point and head point;
        // moving the bar means moving this node too.
        view.progressEffectNode = Node(head, "EffectPoint", V(-90, -72)).Transform;
        view.headNode = view.progressEffectNode;
        // The caption is left empty here because it carries a level, which the view writes through
        // scienceText.
        var science = TextButton(head, "Science", "", V(420, -35), V(170, 120), UiLook.Sky, out var scienceLabel, 28);
        // the icon above, the level's caption below ("Science Lv.1" takes two lines): both inside the button
        var scienceLabelRect = scienceLabel.GameObject.GetComponent<RectTransform>()!;
        // Shifting the label down makes room for the icon. The label covers y -58 to 6 and the
        // icon 4 to 56, both within the button's half height of 60. Best fit lets longer
        // translations shrink from 28 down to 16.
        scienceLabelRect.AnchoredPosition = V(0, -26);
        scienceLabelRect.SizeDelta = V(160, 64);
        scienceLabel.ResizeTextForBestFit = true;
        scienceLabel.ResizeTextMinSize = 16;
        scienceLabel.ResizeTextMaxSize = 28;
        // TextButton returns the button and not a builder, so its RectTransform is wrapped again
        // to add children to it. The red points below do the same.
        Icon(UiBuilder.Wrap(science.GameObject.GetComponent<RectTransform>()!), "Icon", "icon_science", 52, V(0, 30));
        view.scienceButton = science;
        view.scienceText = scienceLabel;
        view.scienceRedPoint = RedPoint(UiBuilder.Wrap(science.GameObject.GetComponent<RectTransform>()!), pos: V(70, 45));

        // the character between the four slots
        b.Child("Preview", out var preview, p => p.Size(420, 420).Pos(0, 430).Image(UiLook.PanelSprite, new Color(1, 1, 1, 0.5f)));
        // the rig is drawn at 800 x 800 and shown at its native size, scaled into the box
        preview.Child("Frame", out var frame, f => f.Size(800, 800).Scale(0.5f));
        // The image keeps its full 800 x 800 and the parent's scale of 0.5 brings it to 400, which
        // fits the 420 box. Raycasts are off, so the picture takes no taps.
        frame.Child("Image", out var image, i => i.Size(800, 800).With<RawImage>(r => r.RaycastTarget = false));
        view.previewImage = image.GameObject.GetComponent<RawImage>();
        view.resultNode = Node(preview, "ResultPoint", V(0, 0)).Transform;
        // The two arrays are matched by index: pistol and SMG on the left, AR and SG on the right,
        // upper place first. They must stay equally long and in step, and the order is also that
        // of view.slotCells.
        IdleEquipmentType[] slots = [IdleEquipmentType.Pistol, IdleEquipmentType.SMG, IdleEquipmentType.AR, IdleEquipmentType.SG];
        Vector2[] at = [V(-390, 530), V(-390, 330), V(390, 530), V(390, 330)];
        for (var i = 0; i < slots.Length; i++)
            view.slotCells.Add(SlotCell(b, "Slot" + (i + 1), slots[i], at[i]));
        view.sourceButton = TextButton(b, "Source", "?", V(460, 640), V(80, 80), UiLook.Sky, out _, 44);

        // The whole plate opens the bonus detail, so the button goes on the plate itself rather
        // than on a separate node.
        b.Child("Bonus", out var bonus, n => n.Size(560, 80).Pos(0, 175).Image(UiLook.ButtonSprite, new Color(0, 0, 0, 0.6f)));
        Caption(Label(bonus, "Caption", "", 30, V(-150, 0), V(240, 60)), T.Bonus, "Bonus");
        view.bonusText = Label(bonus, "Value", "+0%", 44, V(110, 0), V(300, 64));
        view.bonusButton = AddButton(bonus);

        view.forgeButton = TextButton(b, "Forge", T.Forge, "Forge", V(-150, 70), V(380, 110), UiLook.Gold, 44);
        view.forgeRedPoint = RedPoint(UiBuilder.Wrap(view.forgeButton.GameObject.GetComponent<RectTransform>()!), pos: V(170, 40));
        view.breakDownButton = TextButton(b, "BreakDown", T.BreakDown, "Break down", V(250, 70), V(300, 110), UiLook.Danger, 36);

        // The tabs share one ToggleGroup, which ties them together as a single choice.
        b.Child("Tabs", out var tabs, t => t.Size(1000, 84).Pos(0, -40));
        var group = tabs.GameObject.AddComponent<ToggleGroup>();
        (string Id, string Fallback)[] names = [(T.TabAll, "All"), (T.TabEquipment, "Gear"), (T.TabBlueprints, "Blueprints"), (T.TabMaterials, "Materials")];
        // The tab's index is its meaning: toggles and markers are added in the order of names, so
        // entry k of both lists belongs to the same tab. A reordering here must be followed
        // wherever the view reads the index.
        for (var k = 0; k < names.Length; k++)
        {
            // Tabs are 240 wide at x -375, -125, 125 and 375, which leaves gaps of 10 and fills
            // 990 of the 1000 units.
            tabs.Child("Tab" + k, out var node, n => n.Size(240, 80).Pos(-375 + k * 250, 0).Image(UiLook.ButtonSprite, UiLook.Sky));
            var toggle = node.GameObject.AddComponent<NToggle>();
            // Fetches the image that the line creating the tab has just added; without that image
            // the toggle would have no graphic to tint.
            toggle.TargetGraphic = node.GameObject.GetComponent<Graphic>();
            toggle.Group = group;
            node.Child("Marker", out var marker, m => m.Stretch(-4, -4, -4, -4).Image(UiLook.ButtonSprite, new Color(0.95f, 0.72f, 0.2f, 0.55f), raycastTarget: false).Active(k == 0));
            Caption(Label(node, "Caption", "", 32, Vector2.Zero, V(230, 70)), names[k].Id, names[k].Fallback);
            // Set after the group is assigned, and in line with the marker above: only the first
            // tab starts switched on and marked, so both agree before the view has refreshed
            // anything.
            toggle.IsOn = k == 0;
            view.tabToggles.Add(toggle);
            view.tabMarkers.Add(marker.GameObject);
        }
        view.bagList = BagList(b, V(0, -420), V(1020, 640), 5);
    }

    // ---- the forge

    private static void BuildCraftView(UiBuilder b)
    {
        // The forge panel: the craft bar on top, then the cost block with blueprint and materials,
        // the forge button, and the blueprint list below.
        Frame(b, 1000, 1560, out var panel, out var close);
        var view = b.GameObject.AddComponent<IdleEquipmentCraftView>();
        view.closeButton = close;
        view.titleText = Label(panel, "Title", "", 44, V(-40, 700), V(820, 64), UiLook.Ink);
        (view.expProgress, view.expText) = ProgressBar(panel, "Exp", V(-60, 620), V(700, 44), bar);
        view.expButton = TextButton(panel, "ExpButton", "↑", V(360, 620), V(90, 70), UiLook.Sky, out _, 40);
        view.expRedPoint = RedPoint(UiBuilder.Wrap(view.expButton.GameObject.GetComponent<RectTransform>()!), pos: V(40, 30));
        // The same marker is used for the head and for the progress effect. It sits at the centre
        // of the experience bar and has to move with it.
        view.headNode = Node(panel, "HeadPoint", V(-60, 620)).Transform;
        view.progressEffectNode = view.headNode;

        panel.Child("Cost", out var cost, c => c.Size(920, 330).Pos(0, 390).Image(UiLook.PanelSprite, shade));
        // The blueprint cell is larger than the two material cells, 200 against 160. All three are
        // ordinary bag cells, which the view fills.
        view.mapItem = Cell(cost, "Map", V(-300, 20), 200);
        Label(cost, "Arrow", "+", 60, V(-130, 20), V(80, 80), UiLook.Ink);
        view.normalItem = Cell(cost, "Normal", V(30, 20), 160);
        view.primeItem = Cell(cost, "Prime", V(220, 20), 160);
        cost.Child("NullTip", out var tip, t => t.Size(900, 50).Pos(0, -140));
        view.nullTip = tip.GameObject;
        Caption(Label(tip, "Text", "", 28, Vector2.Zero, V(900, 50), UiLook.Ink, bold: false), T.PickBlueprint, "Forge the picked blueprint");
        // Lies exactly on the blueprint cell at (-300, 20), so whatever the view places there
        // appears over the blueprint. Keep the two positions equal.
        view.resultNode = Node(cost, "ResultPoint", V(-300, 20)).Transform;
        view.craftButton = TextButton(panel, "Craft", T.Forge, "Forge", V(0, 160), V(420, 120), UiLook.Gold, 46);

        Caption(Label(panel, "ListCaption", "", 32, V(0, 60), V(900, 50), UiLook.Ink), T.TabBlueprints, "Blueprints");
        view.scrollViewEquipment = BagList(panel, V(0, -380), V(940, 820), 5);

        // Made after the list and hidden, so it appears above the panel's other content when the
        // view switches it on.
        panel.Child("Better", out var better, x => x.Size(600, 600).Pos(0, 250).Badge("★", UiLook.Gold, 300, UiLook.Ink).Active(false));
        view.betterAni = better.GameObject;
        // A child of the root, not of the panel, and made last. When active it therefore blocks
        // the whole screen, close button included.
        b.Child("ClickMask", out var mask, m => m.Stretch().Image(null, new Color(0, 0, 0, 0.01f)).Active(false));
        view.clickMask = mask.GameObject;
    }

    // ---- the craft level and its tasks

    private static CraftRankColumn RankColumn(UiBuilder parent, string name, Vector2 pos)
    {
        // One rank's card, used for both the current and the next rank so that the two always
        // match in layout. The caller gives only name and position; texts, stars and marks are set
        // by the view.
        parent.Child(name, out var col, c => c.Size(430, 420).Pos(pos.X, pos.Y).Image(UiLook.PanelSprite, shade));
        var column = col.GameObject.AddComponent<CraftRankColumn>();
        column.badge = Icon(col, "Badge", "Rank1", 120, V(0, 130));
        col.Child("Stars", out var stars, s => s.Size(300, 50).Pos(0, 45));
        // The game objects are kept, not the images, so that stars can be switched on and off.
        // They sit at x -60, 0 and 60.
        for (var i = 0; i < 3; i++)
            column.stars.Add(Icon(stars, "Star" + i, "xing2", 44, V(-60 + i * 60, 0)).GameObject);
        column.nameText = Label(col, "Name", "", 34, V(0, -10), V(400, 50), UiLook.Ink);
        column.topLevelText = Label(col, "Top", "", 26, V(0, -60), V(400, 40), UiLook.Ink, bold: false);
        // Takes the same place as topLevelText and starts hidden, so the two should not be shown
        // together.
        col.Child("Max", out var max, m => m.Size(160, 44).Pos(0, -60).Badge("MAX", UiLook.Danger, 26).Active(false));
        column.maxMark = max.GameObject;
        column.offlineText = Label(col, "Offline", "", 28, V(0, -110), V(400, 40), UiLook.Ink, bold: false);
        column.profitText = Label(col, "Profit", "", 28, V(0, -155), V(400, 40), UiLook.Accent);
        return column;
    }

    /// <summary>
    /// One task row with all its states built in; the view shows those that apply. Rows are 150
    /// high and 165 apart, at y 150, -15 and -180. The third ends at -255 inside the 520-high Tasks
    /// block, so a fourth would fall outside it.
    /// </summary>
    private static CraftTaskItem TaskCell(UiBuilder parent, int index)
    {
        parent.Child("Task" + index, out var row, r => r.Size(900, 150).Pos(0, 150 - index * 165).Image(UiLook.PanelSprite, shade));
        var task = row.GameObject.AddComponent<CraftTaskItem>();
        task.nameText = Label(row, "Name", "", 30, V(-120, 40), V(560, 50), UiLook.Ink, bold: false, align: TextAnchor.MiddleLeft);
        task.progressFill = Fill(row, "Bar", V(-120, -25), V(560, 36), bar);
        task.progressText = Label(row, "BarText", "", 26, V(-120, -25), V(560, 36), UiLook.Ink);
        row.Child("Reward", out var reward, r => r.Size(110, 110).Pos(260, 0));
        task.rewardIcon = Holder(reward, "Icon", 80, V(0, 10), Color.White);
        task.rewardText = Label(reward, "Count", "", 26, V(0, -40), V(110, 36), UiLook.Ink);
        // The claimed look is a second icon and count laid exactly over the first, with the icon
        // at 45 percent alpha. The view therefore has to fill both sets and switch between them.
        reward.Child("Claimed", out var claimedReward, r => r.Stretch().Active(false));
        task.rewardIconClaimed = Holder(claimedReward, "Icon", 80, V(0, 10), new Color(1, 1, 1, 0.45f));
        task.rewardTextClaimed = Label(claimedReward, "Count", "", 26, V(0, -40), V(110, 36), UiLook.Ink);
        // The finish marker, the tick and the dots all share the place at the row's left end. The
        // tick and the dots both start active, so the view must hide one of them.
        task.finishIcon = Node(row, "Finish", V(-420, 0));
        row.Child("Complete", out var complete, c => c.Size(50, 50).Pos(-420, 0).Badge("✓", UiLook.Accent, 32));
        task.completeMark = complete.GameObject;
        row.Child("Incomplete", out var incomplete, c => c.Size(50, 50).Pos(-420, 0).Badge("…", UiLook.Muted, 32));
        task.incompleteMark = incomplete.GameObject;
        task.claimButton = TextButton(row, "Claim", T.Claim, "Claim", V(390, 0), V(150, 80), UiLook.Gold, 30);
        // Relies on TextButton naming its label node "Text". If that name changes, Find gives null
        // and building this panel fails here.
        task.claimText = task.claimButton.GameObject.Transform.Find("Text")!.GameObject;
        // Has the same place and size as the claim button, because it replaces the button once the
        // reward is taken.
        row.Child("ClaimedText", out var claimed, c => c.Size(150, 80).Pos(390, 0));
        Caption(Label(claimed, "Text", "", 28, Vector2.Zero, V(150, 80), UiLook.Accent), T.Claimed, "Claimed");
        task.claimedText = claimed.GameObject;
        row.Child("ClaimedMark", out var mark, c => c.Size(60, 60).Pos(300, 40).Badge("✓", UiLook.Accent, 36));
        task.claimedMark = mark.GameObject;
        return task;
    }

    private static void BuildCraftLevelView(UiBuilder b)
    {
        Frame(b, 1000, 1500, out var panel, out var close);
        var view = b.GameObject.AddComponent<IdleEquipmentCraftLevelView>();
        view.closeButton = close;
        view.titleText = Label(panel, "Title", "", 48, V(0, 670), V(800, 70), UiLook.Ink);
        // The two cards are 430 wide at x -235 and 235, so their inner edges are 40 apart, with
        // the arrow in the middle.
        view.currentRank = RankColumn(panel, "Current", V(-235, 370));
        Label(panel, "Arrow", "➜", 60, V(0, 370), V(60, 80), UiLook.Ink);
        view.nextRank = RankColumn(panel, "Next", V(235, 370));
        panel.Child("Tasks", out var tasks, t => t.Size(940, 520).Pos(0, -100));
        Caption(Label(tasks, "Caption", "", 32, V(0, 235), V(900, 46), UiLook.Ink), T.Tasks, "Rank tasks");
        // The count comes from the view's own constant, so the number of cells built and the
        // number the view works with stay the same.
        for (var i = 0; i < IdleEquipmentCraftLevelView.TaskCellCount; i++)
            view.taskItems.Add(TaskCell(tasks, i));
        panel.Child("Normal", out var normal, n => n.Size(940, 260).Pos(0, -580));
        view.normalBlock = normal.GameObject;
        (view.expProgress, view.expText) = ProgressBar(normal, "Exp", V(0, 70), V(800, 46), bar);
        view.upgradeButton = TextButton(normal, "RankUp", T.RankUp, "Rank up", V(0, -40), V(420, 120), UiLook.Gold, 44);
        // Sits at the centre of the experience bar within the same block, so it is hidden along
        // with the block.
        view.effectNode = Node(normal, "Effect", V(0, 70)).Transform;
    }

    // ---- the science level

    private static void BuildScienceView(UiBuilder b)
    {
        // The science panel: rarity odds now and at the next level, a rarity picture to leaf
        // through, and at the bottom either the upgrade or the running timer.
        Frame(b, 1000, 1400, out var panel, out var close);
        var view = b.GameObject.AddComponent<IdleEquipmentScienceLevelView>();
        view.closeButton = close;
        view.nameText = Label(panel, "Name", "", 40, V(0, 620), V(800, 60), UiLook.Ink);
        view.currentLevelText = Label(panel, "Current", "", 36, V(-230, 530), V(420, 56), UiLook.Ink);
        view.nextLevelText = Label(panel, "Next", "", 36, V(230, 530), V(420, 56), UiLook.Accent);
        Caption(Label(panel, "OddsCaption", "", 30, V(0, 460), V(900, 46), UiLook.Ink, bold: false), T.Odds, "Random forge odds");
        // The index is the rarity, counted from zero, and so is the place in dropRateItems. Names
        // and colours are looked up while the tree is built; only the two odds are left to the
        // view. Rows sit at y 390 down to 70, in steps of 80.
        for (var i = 0; i < 5; i++)
        {
            panel.Child("Rate" + i, out var row, r => r.Size(900, 70).Pos(0, 390 - i * 80).Image(UiLook.ButtonSprite, shade));
            var item = row.GameObject.AddComponent<IdleEquipmentDropRateItem>();
            Label(row, "Rarity", GameUtils.GetText(GameUtils.IdleEquipmentRarityToString(i)), 30, V(-330, 0), V(220, 60), Tools.StringToColor(GameUtils.GetRarityColor(i)));
            item.currentText = Label(row, "Current", "", 32, V(-40, 0), V(260, 60), UiLook.Ink);
            Label(row, "Arrow", "➜", 32, V(110, 0), V(60, 60), UiLook.Ink);
            item.nextText = Label(row, "Next", "", 32, V(280, 0), V(260, 60), UiLook.Accent);
            view.dropRateItems.Add(item);
        }
        panel.Child("Pictures", out var pictures, p => p.Size(700, 150).Pos(0, -100));
        // Five pictures stacked in one place with only the first active. The list index is the
        // rarity, and the view moves through it with the two arrows by showing one and hiding the
        // rest.
        for (var i = 0; i < 5; i++)
        {
            pictures.Child("Rarity" + i, out var pic, p => p.Size(500, 140).Image(UiLook.PanelSprite, Tools.StringToColor(GameUtils.GetRarityColor(i))).Active(i == 0));
            Label(pic, "Name", GameUtils.GetText(GameUtils.IdleEquipmentRarityToString(i)), 40, Vector2.Zero, V(480, 120), UiLook.Ink);
            view.rarityProbability.Add(pic.GameObject);
        }
        // Placed beside the pictures: these reach to 250 on each side, and the 90-wide arrows
        // start at 265.
        view.previousButton = TextButton(pictures, "Previous", "◀", V(-310, 0), V(90, 90), UiLook.Sky, out _, 40);
        view.nextButton = TextButton(pictures, "NextPicture", "▶", V(310, 0), V(90, 90), UiLook.Sky, out _, 40);

        panel.Child("Normal", out var normal, n => n.Size(940, 300).Pos(0, -420));
        view.normalBlock = normal.GameObject;
        (view.expProgress, view.expText) = ProgressBar(normal, "Exp", V(0, 80), V(800, 46), bar);
        view.upgradeButton = TextButton(normal, "Upgrade", T.Upgrade, "Upgrade", V(0, -40), V(420, 120), UiLook.Gold, 44);
        // Has the same place and size as the Normal block and starts hidden. The view swaps the
        // two, so upgrading and waiting are not offered at once.
        panel.Child("Running", out var running, n => n.Size(940, 300).Pos(0, -420).Active(false));
        view.runningBlock = running.GameObject;
        (view.timeProgress, view.timeText) = ProgressBar(running, "Time", V(0, 80), V(800, 46), UiLook.Gold);
        // Both captions start empty and their labels are handed to the view, since what they read
        // depends on the state of the upgrade.
        view.videoButton = TextButton(running, "Video", "", V(-200, -40), V(340, 120), UiLook.Accent, out var videoText, 40);
        view.videoText = videoText;
        view.diamondButton = TextButton(running, "Diamond", "", V(200, -40), V(340, 120), UiLook.Sky, out var diamondText, 40);
        view.diamondText = diamondText;
        Icon(UiBuilder.Wrap(view.diamondButton.GameObject.GetComponent<RectTransform>()!), "Icon", "icon_01", 56, V(-110, 0));
    }

    // ---- the transform

    private static void BuildTransformView(UiBuilder b)
    {
        // The transform panel: a list of blueprints to pick from, the number of random blueprints
        // they would give, and the button that carries it out.
        Frame(b, 1000, 1500, out var panel, out var close);
        var view = b.GameObject.AddComponent<IdleEquipmentTransformView>();
        view.closeButton = close;
        Caption(Label(panel, "Title", "", 48, V(0, 670), V(800, 70), UiLook.Ink), T.TransformTitle, "Transform blueprints");
        view.scrollView = BagList(panel, V(0, 80), V(940, 1040), 5);
        panel.Child("Gain", out var gain, g => g.Size(600, 90).Pos(0, -520).Image(UiLook.ButtonSprite, shade));
        Caption(Label(gain, "Caption", "", 30, V(-100, 0), V(360, 70), UiLook.Ink, bold: false), T.TransformGain, "Random blueprints:");
        Icon(gain, "Icon", "tuzhi_1", 60, V(130, 0));
        // Starts at "0", which matches an empty selection until the view writes the first count.
        view.countText = Label(gain, "Count", "0", 40, V(220, 0), V(120, 70), UiLook.Ink);
        view.trasformButton = TextButton(panel, "Transform", T.Transform, "Transform", V(0, -650), V(420, 120), UiLook.Gold, 44);
    }

    // ---- the detail

    private static void BuildDetailView(UiBuilder b)
    {
        // One window for three kinds of content. Fixed, Random and Material are panels of equal
        // size in the same place, each with its own component; Fixed starts active and the other
        // two hidden. The view shows the one that suits the item.
        Frame(b, 920, 1200, out var panel, out var close);
        var view = b.GameObject.AddComponent<IdleEquipmentDetailView>();
        view.hideOnClose = true;
        view.closeButton = close;
        view.titleText = Label(panel, "Title", "", 46, V(0, 530), V(760, 70), UiLook.Ink);

        panel.Child("Fixed", out var fixedNode, f => f.Size(860, 820).Pos(0, 60));
        var fixedPanel = fixedNode.GameObject.AddComponent<IdleEquipmentDetailFixedPanel>();
        // The forged and blueprint grounds lie on the same square in different colours, the forged
        // one showing first. Rarity frame and icon are made afterwards and so lie above whichever
        // is on.
        fixedNode.Child("ForgedBg", out var forged, f => f.Size(300, 300).Pos(-230, 230).Image(UiLook.PanelSprite, new Color(0.99f, 0.86f, 0.55f, 1)));
        fixedPanel.forgedBg = forged.GameObject;
        fixedNode.Child("BlueprintBg", out var blueprint, f => f.Size(300, 300).Pos(-230, 230).Image(UiLook.PanelSprite, new Color(0.6f, 0.75f, 0.95f, 1)).Active(false));
        fixedPanel.blueprintBg = blueprint.GameObject;
        fixedPanel.rarityFrame = Icon(fixedNode, "RarityFrame", "pinzhi01", 280, V(-230, 230));
        fixedNode.Child("Icon", out var icon, i => i.Pos(-230, 230));
        fixedPanel.icon = ViewWidgets.ItemIconOn(icon, 240);
        fixedPanel.rarityText = Label(fixedNode, "Rarity", "", 38, V(170, 320), V(460, 56), UiLook.Ink);
        fixedPanel.levelText = Label(fixedNode, "Level", "", 36, V(170, 250), V(460, 56), UiLook.Ink);
        Caption(Label(fixedNode, "ProfitCaption", "", 30, V(170, 180), V(460, 46), UiLook.Ink, bold: false), T.Profit, "Shop profit");
        fixedPanel.profitText = Label(fixedNode, "Profit", "", 48, V(170, 120), V(460, 64), UiLook.Accent);
        // Up to three attribute rows at y -20, -120 and -220. Each up marker starts hidden, so a
        // row shows no comparison until the view asks for one.
        for (var k = 0; k < 3; k++)
        {
            fixedNode.Child("Entry" + k, out var row, r => r.Size(820, 90).Pos(0, -20 - k * 100).Image(UiLook.ButtonSprite, shade));
            var entry = row.GameObject.AddComponent<IdleEquipmentEntry>();
            entry.frame = Icon(row, "Frame", "icon_lv1", 60, V(-360, 0));
            entry.descText = Label(row, "Desc", "", 30, V(-60, 0), V(520, 70), UiLook.Ink, bold: false, align: TextAnchor.MiddleLeft);
            entry.valueText = Label(row, "Value", "", 34, V(300, 0), V(180, 70), UiLook.Accent);
            row.Child("Up", out var up, u => u.Size(40, 40).Pos(390, 0).Badge("↑", UiLook.Accent, 26).Active(false));
            entry.upGo = up.GameObject;
            fixedPanel.entries.Add(entry);
        }
        view.fixedPanel = fixedPanel;

        panel.Child("Random", out var randomNode, r => r.Size(860, 820).Pos(0, 60).Active(false));
        var randomPanel = randomNode.GameObject.AddComponent<IdleEquipmentDetailRandomPanel>();
        randomNode.Child("Icon", out var randomIcon, i => i.Pos(0, 230));
        // The random blueprint always has the same icon, so it is filled right here and the panel
        // component gets no reference to it.
        ViewWidgets.ItemIconOn(randomIcon, 240).Init(GameUtils.FullCommonItemData(IdleEquipmentCraftSystem.RandomMapId + ":1"), false);
        randomPanel.levelText = Label(randomNode, "Level", "", 40, V(0, 40), V(800, 60), UiLook.Ink);
        Caption(Label(randomNode, "ProfitCaption", "", 30, V(0, -40), V(800, 46), UiLook.Ink, bold: false), T.Profit, "Shop profit");
        randomPanel.profitText = Label(randomNode, "Profit", "", 44, V(0, -110), V(800, 64), UiLook.Accent);
        view.randomPanel = randomPanel;

        panel.Child("Material", out var materialNode, m => m.Size(860, 820).Pos(0, 60).Active(false));
        var materialPanel = materialNode.GameObject.AddComponent<IdleEquipmentDetailMaterialPanel>();
        materialPanel.titleText = Label(materialNode, "Name", "", 40, V(0, 60), V(800, 60), UiLook.Ink);
        materialNode.Child("Icon", out var materialIcon, i => i.Size(220, 220).Pos(0, 230));
        materialPanel.icon = ViewWidgets.CommonItemOn(materialIcon, 220);
        materialPanel.descText = Label(materialNode, "Desc", "", 32, V(0, -60), V(800, 160), UiLook.Ink, bold: false);
        view.materialPanel = materialPanel;

        // Six buttons share three places: Forge and Break down on the left, Transform and Equip on
        // the right, Unequip and Bag in the middle. The middle ones also overlap the side ones, as
        // 360-wide buttons stand only 210 apart. The view has to show a set that does not collide:
        // a pair at the sides, or one in the middle.
        panel.Child("Buttons", out var buttons, r => r.Size(880, 130).Pos(0, -480));
        view.buttonRow = buttons.GameObject;
        view.forgeButton = TextButton(buttons, "Forge", T.Forge, "Forge", V(-210, 0), V(360, 116), UiLook.Gold, 40);
        view.transformButton = TextButton(buttons, "Transform", T.Transform, "Transform", V(210, 0), V(360, 116), UiLook.Sky, 40);
        view.breakDownButton = TextButton(buttons, "BreakDown", T.BreakDown, "Break down", V(-210, 0), V(360, 116), UiLook.Danger, 40);
        view.equipButton = TextButton(buttons, "Equip", T.Equip, "Equip", V(210, 0), V(360, 116), UiLook.Accent, 40);
        view.unequipButton = TextButton(buttons, "Unequip", T.Unequip, "Unequip", V(0, 0), V(360, 116), UiLook.Danger, 40);
        view.bagButton = TextButton(buttons, "Bag", T.Bag, "Bag", V(0, 0), V(360, 116), UiLook.Sky, 40);
    }

    // an attribute row: frame, description, value and the "up" marker
    private static IdleEquipmentEntry EntryRow(UiBuilder parent, string name, Vector2 pos, float width)
    {
        // Inner positions follow the row's width, so callers can choose it freely. At 820 the
        // frame is at x -360, the value at 280, the up marker at 380, and the description is 520
        // wide. A width near 300 would leave the description no room.
        parent.Child(name, out var row, r => r.Size(width, 90).Pos(pos.X, pos.Y).Image(UiLook.ButtonSprite, shade));
        var entry = row.GameObject.AddComponent<IdleEquipmentEntry>();
        entry.frame = Icon(row, "Frame", "icon_lv1", 60, V(-width / 2 + 50, 0));
        entry.descText = Label(row, "Desc", "", 30, V(-40, 0), V(width - 300, 70), UiLook.Ink, bold: false, align: TextAnchor.MiddleLeft);
        entry.valueText = Label(row, "Value", "", 34, V(width / 2 - 130, 0), V(180, 70), UiLook.Accent);
        row.Child("Up", out var up, u => u.Size(40, 40).Pos(width / 2 - 30, 0).Badge("↑", UiLook.Accent, 26).Active(false));
        entry.upGo = up.GameObject;
        return entry;
    }

    // ---- the bonus detail

    private static void BuildIncreaseView(UiBuilder b)
    {
        // The height has to hold the nine rows made below: they step by 104 from y 340 to -492,
        // and the last one ends at -537, inside the half height of 650.
        Frame(b, 900, 1300, out var panel, out var close);
        var view = b.GameObject.AddComponent<IdleEquipmentIncreaseView>();
        // kept in the panel cache: each opening after the first rebuilds the rows, not the view
        view.hideOnClose = true;
        view.closeButton = close;
        Caption(Label(panel, "Title", "", 48, V(0, 580), V(700, 70), UiLook.Ink), T.BonusTitle, "Bonus detail");
        view.totalText = Label(panel, "Total", "", 64, V(0, 470), V(700, 90), UiLook.Accent);
        // the profit row, then one row for each attribute the table has
        for (var k = 0; k < 9; k++)
            view.entries.Add(EntryRow(panel, "Entry" + k, V(0, 340 - k * 104), 820));
    }

    // ---- the break-down

    private static void BuildBreakDownView(UiBuilder b)
    {
        // The break-down panel: science level and bar on top, the bag list to choose from, then
        // the expected experience, Select all and the button that carries it out.
        Frame(b, 1000, 1600, out var panel, out var close);
        var view = b.GameObject.AddComponent<IdleEquipmentBreakDownView>();
        view.closeButton = close;
        Caption(Label(panel, "Title", "", 48, V(0, 720), V(800, 70), UiLook.Ink), T.BreakDownTitle, "Break down");
        // Lies under the science level button at (-300, 620), so an effect aimed at this node ends
        // at the button. Move both together.
        view.headNode = Node(panel, "Head", V(-300, 620)).Transform;
        view.scienceButton = TextButton(panel, "ScienceLevel", "", V(-300, 620), V(300, 80), UiLook.Sky, out var levelText, 36);
        view.scienceLevelText = levelText;
        var (fill, fillText) = ProgressBar(panel, "ScienceExp", V(180, 620), V(520, 50), bar);
        view.scienceProgress = fill;
        view.scienceProgressText = fillText;
        view.scrollView = BagList(panel, V(0, 60), V(940, 1020), 5);
        panel.Child("Result", out var result, g => g.Size(560, 100).Pos(-160, -560).Image(UiLook.ButtonSprite, shade));
        view.resultNode = result.GameObject.Transform;
        Caption(Label(result, "Caption", "", 30, V(-90, 0), V(320, 70), UiLook.Ink, bold: false), T.ScienceExpGain, "Science exp:");
        // An image with zero alpha draws nothing but gives the button an area to be tapped. The
        // visible icon is a child made on top of it.
        result.Child("Icon", out var iconNode, i => i.Size(70, 70).Pos(110, 0).Image(null, new Color(1, 1, 1, 0)));
        Icon(iconNode, "Sprite", "icon_5", 70, V(0, 0));
        view.equipmentIconButton = AddButton(iconNode);
        view.expText = Label(result, "Exp", "0", 40, V(210, 0), V(120, 70), UiLook.Ink);
        view.selectAllButton = TextButton(panel, "SelectAll", T.SelectAll, "Select all", V(300, -560), V(300, 100), UiLook.Sky, 36);
        // Lies over the right end of the Select all button, covering x 395 to 445 of its 150 to
        // 450, and is shown only while the view turns it on.
        panel.Child("SelectAllMark", out var mark, m => m.Size(50, 50).Pos(420, -560).Badge("✓", UiLook.Accent, 34).Active(false));
        view.selectAllMark = mark.GameObject;
        view.breakDownButton = TextButton(panel, "BreakDown", T.BreakDown, "Break down", V(0, -690), V(420, 120), UiLook.Danger, 44);
    }

    // ---- the forge result

    private static void BuildRewardShowView(UiBuilder b)
    {
        Frame(b, 900, 1400, out var panel, out var close);
        // the result closes through its two choices only
        close.GameObject.SetActive(false);
        // The close button is not handed to this view, unlike in the other framed views, because
        // it has just been switched off.
        var view = b.GameObject.AddComponent<RewardShowEquipmentView>();
        Caption(Label(panel, "Title", "", 48, V(0, 630), V(700, 70), UiLook.Ink), T.ForgeResultTitle, "New equipment");
        view.nameText = Label(panel, "Name", "", 42, V(0, 540), V(760, 64), UiLook.Ink);
        view.rarityFrame = Icon(panel, "RarityFrame", "pinzhi01", 280, V(-220, 340));
        panel.Child("Icon", out var icon, i => i.Pos(-220, 340));
        view.icon = ViewWidgets.ItemIconOn(icon, 240);
        view.rarityText = Label(panel, "Rarity", "", 38, V(160, 420), V(420, 56), UiLook.Ink);
        view.levelText = Label(panel, "Level", "", 36, V(160, 350), V(420, 56), UiLook.Ink);
        Caption(Label(panel, "ExpCaption", "", 30, V(110, 280), V(320, 46), UiLook.Ink, bold: false), T.CraftExpGain, "Craft exp");
        view.expText = Label(panel, "Exp", "", 36, V(320, 280), V(160, 46), UiLook.Accent);
        panel.Child("Better", out var better, m => m.Size(60, 60).Pos(-100, 460).Badge("↑", UiLook.Accent, 40).Active(false));
        view.betterMark = better.GameObject;
        // The bonus row stands alone at y 150 and has its own field; the attribute rows follow at
        // 40, -64 and -168 in list order.
        view.bonusEntry = EntryRow(panel, "Bonus", V(0, 150), 820);
        for (var k = 0; k < 3; k++)
            view.attributeEntries.Add(EntryRow(panel, "Entry" + k, V(0, 40 - k * 104), 820));
        // The two tips share one place and both start active, so the view must hide one of them
        // according to the comparison. The label's game object is kept because the view switches
        // it and does not write its text.
        var up = Label(panel, "UpTip", "", 32, V(0, -320), V(760, 50), UiLook.Accent, bold: false);
        Caption(up, T.Better, "Better than the worn piece");
        view.upTip = up.GameObject;
        var down = Label(panel, "DownTip", "", 32, V(0, -320), V(760, 50), UiLook.Danger, bold: false);
        Caption(down, T.Worse, "Not better than the worn piece");
        view.downTip = down.GameObject;
        // The button in breakDownButton carries the Keep caption, so go by what it reads when
        // connecting it. The caption of the other button is left to the view.
        view.breakDownButton = TextButton(panel, "Keep", T.Keep, "Keep in bag", V(-210, -560), V(360, 116), UiLook.Sky, 40);
        view.getButton = TextButton(panel, "Get", "", V(210, -560), V(360, 116), UiLook.Gold, out var getText, 40);
        view.getText = getText;
        // A child of the root and made last, so when active it lies over the whole result and
        // takes all taps.
        b.Child("GuideMask", out var guideMask, m => m.Stretch().Image(null, new Color(0, 0, 0, 0.01f)).Active(false));
        view.guideMask = guideMask.GameObject;
    }

    // ---- the character preview and the level-up burst

    private const float PreviewScale = 4.5f;
    /// <summary>
    /// The flag is separate from the rig because a failed load leaves the rig null, which would
    /// otherwise look the same as not loaded yet.
    /// </summary>
    private static readonly HostValue<RigData?> previewRigValue = new();
    private static RigData? previewRig { get => previewRigValue.Value; set => previewRigValue.Value = value; }
    private static readonly HostValue<bool> previewRigLoadedValue = new();
    private static bool previewRigLoaded { get => previewRigLoadedValue.Value; set => previewRigLoadedValue.Value = value; }

    /// <summary>
    /// Builds the figure for the bag's preview. The content is read only in the first run; later
    /// previews share the same rig data.
    /// </summary>
    private static void BuildPreview(GameObject root)
    {
        if (!previewRigLoaded)
        {
            // Marked as done before the attempt, so a missing rig is reported once and not
            // searched for again on every opening.
            previewRigLoaded = true;
            CharacterArt.UseAsRigSprites();
            var path = AppStorage.FindContentFile("rigs/Customer_Man.json");
            previewRig = path is null ? null : SpriteRig.LoadFile(path);
            if (previewRig is null)
                Log.Error("[EquipmentViewTemplates] rig Customer_Man is missing from the content; the bag preview stays empty");
        }
        // The figure gets its own child so that the scale of 4.5 applies to it alone and the root
        // stays unscaled for whoever places it.
        var model = new GameObject("Model");
        model.Transform.SetParent(root.Transform, worldPositionStays: false);
        // the rig stands about one unit tall; the preview's camera sees 10.6 units, so the figure is drawn large
        model.Transform.LocalScale = new Vector3(PreviewScale, PreviewScale, 1f);
        model.AddComponent<SpriteRig>().Data = previewRig;
        model.AddComponent<Animator>();
        model.AddComponent<Shop.RigAnimatorLink>();
    }

    /// <summary>
    /// Keeps the parsed burst, or null when there is no usable file, with a flag to tell null from
    /// not tried yet.
    /// </summary>
    private static readonly HostValue<ParticleEffectFile?> levelUpFileValue = new();
    private static ParticleEffectFile? levelUpFile { get => levelUpFileValue.Value; set => levelUpFileValue.Value = value; }
    private static readonly HostValue<bool> levelUpLoadedValue = new();
    private static bool levelUpLoaded { get => levelUpLoadedValue.Value; set => levelUpLoadedValue.Value = value; }

    // a burst of sparkles from the craft bar; authored in content/effects, with a built-in burst when the file is missing
    private static void BuildCraftLevelUp(GameObject root)
    {
        if (!levelUpLoaded)
        {
            levelUpLoaded = true;
            // A missing file is a normal case and logs nothing, as the built-in burst takes over.
            // Only a file that is there but cannot be parsed is reported, with the parser's own
            // message.
            var path = AppStorage.FindContentFile("effects/UI_CraftLevelUp.json");
            if (path is not null)
            {
                levelUpFile = ParticleEffectFile.Parse("UI_CraftLevelUp", File.ReadAllText(path), out var problem);
                if (levelUpFile is null)
                    Log.Error("[EquipmentViewTemplates] " + problem);
            }
        }
        var emitter = root.AddComponent<ParticleEmitter>();
        if (levelUpFile is not null)
        {
            levelUpFile.ApplyTo(emitter);
        }
        else
        {
            // The built-in burst: the emission rate is zero, so all 24 particles come at time 0,
            // under the limit of 30. They live 0.5 to 0.9 seconds, and without a loop the effect
            // runs once.
            emitter.Main.Duration = 0.8f;
            emitter.Main.Loop = false;
            emitter.Main.StartLifetime = new MinMaxCurve(0.5f, 0.9f);
            emitter.Main.StartSpeed = new MinMaxCurve(160f, 380f);
            emitter.Main.StartSize = new MinMaxCurve(30f, 60f);
            emitter.Main.MaxParticles = 30;
            emitter.Emission.RateOverTime = 0f;
            emitter.Emission.Bursts.Add(new ParticleBurst(0, 24));
        }
        // Applies to the authored and the built-in burst alike: both are drawn in sprite mode with
        // a round shape made in code, so no texture file is needed.
        var particles = root.AddComponent<GuiParticle>();
        particles.m_IsSpriteMode = true;
        particles.m_Sprite = ShapeTextures.Circle(32);
        var timer = root.AddComponent<ParticlesAutoDestroy>();
        // The built-in particles are gone after 0.9 seconds at the latest, so 1.5 leaves them time
        // to finish. Keep this value above the longest particle life if the burst is changed.
        timer.destroyTime = 1.5f;
        timer.aheadRemoveTime = 0f;
    }
}
