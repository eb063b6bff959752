/*
 * Builds item icons, list cells, progress bars, dropdowns, recycled lists and pagers on a
 * UiBuilder handed in by the caller, and returns the wired component. Holder, TextOn, Outlined,
 * ButtonOn and Badge make single parts, and the larger builders combine them: a bag cell and a
 * pass reward both contain an ItemIconOn tree, and a pass level cell contains three pass rewards.
 * RegisterTemplates stores five of the builders as templates at fixed sizes. Order matters inside
 * a builder: an image must be on the object before ButtonOn looks for it, and later children draw
 * over earlier ones. Sizes are worked out once, while building, so a tree does not rescale when
 * its root is resized afterwards.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.State;

namespace IdleGarrow.UI;

/// <summary>
/// The object trees of the item icons, list cells and small widgets, in the shared look. Each builder makes one
/// instance under a parent and hands back its component, wired the way its template is; the stored templates
/// under <see cref="TemplateRoot"/> are made from the same builders.
/// </summary>
public static class ViewWidgets
{
    /// <summary>
    /// The paths end in the component's class name, and RegisterUi names the root after the last
    /// part: "UI/Prefab/Widget/Views/ItemIcon" gives a root called "ItemIcon". Renaming a component
    /// class therefore changes both.
    /// </summary>
    public const string TemplateRoot = "UI/Prefab/Widget/Views/";
    public static readonly string ItemIconPath = TemplateRoot + nameof(ItemIcon);
    public static readonly string ResourcesItemPath = TemplateRoot + nameof(ResourcesItem);
    public static readonly string EquipmentIconPath = TemplateRoot + nameof(EquipmentIcon);
    public static readonly string TagItemPath = TemplateRoot + nameof(TagItem);
    public static readonly string BagItemPath = TemplateRoot + nameof(IdleEquipmentBagItem);

    /// <summary>
    /// Invisible, yet an image in this colour is still a graphic that a button can use as its
    /// target.
    /// </summary>
    private static readonly Color clear = new(0, 0, 0, 0);

    /// <summary>Registers the stored templates of the widgets other views spawn.</summary>
    public static void RegisterTemplates()
    {
        // The size given here is the one a spawned copy has. A view that needs another size calls
        // the builder itself, because the inner parts are computed from this number.
        UiTemplates.RegisterUi(ItemIconPath, b => ItemIconOn(b, 160));
        UiTemplates.RegisterUi(ResourcesItemPath, b => ResourcesItemOn(b));
        UiTemplates.RegisterUi(EquipmentIconPath, b => EquipmentIconOn(b, 160));
        UiTemplates.RegisterUi(TagItemPath, b => TagItemOn(b));
        UiTemplates.RegisterUi(BagItemPath, b => BagCellOn(b, 180));
    }

    /// <summary>
    /// A square image for a texture that is set later. White leaves the texture's own colours
    /// unchanged, and the image takes no touches, so it can lie over a button without blocking it.
    /// </summary>
    public static DynamicTextureHolder Holder(UiBuilder parent, string name, float size, Vector2 pos = default)
    {
        parent.Child(name, out var c, i => i.Size(size, size).Pos(pos.X, pos.Y).Image(null, Color.White, raycastTarget: false));
        return c.GameObject.AddComponent<DynamicTextureHolder>();
    }

    /// <summary>
    /// Makes an empty label that its widget fills later; a null colour becomes UiLook.Ink. The box
    /// size comes before the position, and both are Vector2, so a swap compiles and shows up as a
    /// misplaced label.
    /// </summary>
    public static Text TextOn(UiBuilder parent, string name, Vector2 size, Vector2 pos, int fontSize, Color? color = null, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
    {
        parent.Child(name, out var c, t => t.Size(size.X, size.Y).Pos(pos.X, pos.Y).Label("", fontSize, color ?? UiLook.Ink, align, bold));
        return c.GameObject.GetComponent<Text>()!;
    }

    /// <summary>
    /// A white label over an icon stands on whatever the icon's panel is (cream, dark, the floor): a dark outline keeps
    /// it readable on all of them.
    /// </summary>
    public static Text Outlined(Text text) => Outlined(text, OutlineColor);

    /// <summary>Gives <paramref name="text"/> an outline of <paramref name="color"/> (once: a second call recolours it).</summary>
    public static Text Outlined(Text text, Color color)
    {
        // Reusing the outline keeps repeated calls, such as repainting a price, from stacking one
        // outline on another.
        var outline = text.GameObject.GetComponent<Outline>() ?? text.GameObject.AddComponent<Outline>();
        outline.EffectColor = color;
        outline.EffectDistance = new Vector2(2.5f, -2.5f);
        // A reused outline may have been switched off in the meantime, so it is turned on again.
        outline.Enabled = true;
        return text;
    }

    /// <summary>
    /// A gear or pet icon's level in white on a dark strip at the icon's foot: the Common frame is nearly white, and
    /// a thin outline alone left "Lv.1" faint on it.
    /// </summary>
    public static Text LevelOnStrip(UiBuilder parent, float iconSize, float y, int fontSize)
    {
        // The plate is made before the label so that it draws behind it. Its width is the smaller
        // of two limits: for a 160 icon and font size 26 that is min(140, 124.8) = 124.8, while a
        // 120 icon caps it at 100. The icon must be wider than 20, or the width is no longer
        // positive.
        parent.Child("LevelPlate", p => p.Size(Math.Min(iconSize - 20, fontSize * 4.8f), fontSize + 6).Pos(0, y).Image(UiLook.ButtonSprite, LevelPlateColor, raycastTarget: false));
        return Outlined(TextOn(parent, "Level", new Vector2(iconSize, fontSize + 6), new Vector2(0, y), fontSize, Color.White, bold: true));
    }

    /// <summary>The strip under an icon's level.</summary>
    public static readonly Color LevelPlateColor = new(0.1f, 0.12f, 0.16f, 1f);

    /// <summary>The outline of a white label over an icon.</summary>
    public static readonly Color OutlineColor = new(0.08f, 0.06f, 0.04f, 0.95f);

    /// <summary>
    /// The outline of a label in pure red (a price the player is short of): red reads about 5.3:1 on it, where the
    /// softer <see cref="OutlineColor"/> leaves it under 4.5:1.
    /// </summary>
    public static readonly Color BlackOutline = new(0, 0, 0, 1);

    /// <summary>
    /// Makes the object clickable, with the graphic already on it as the button's target. Call it
    /// after Image; on an object without a graphic the target would be left null.
    /// </summary>
    public static CustomButton ButtonOn(UiBuilder b)
    {
        var button = b.GameObject.AddComponent<CustomButton>();
        button.TargetGraphic = b.GameObject.GetComponent<Graphic>();
        return button;
    }

    /// <summary>A round mark, hidden until its widget shows it.</summary>
    public static GameObject Badge(UiBuilder parent, string name, string text, Color color, float size, Vector2 pos)
    {
        // The sign is 60% of the disc, cut to a whole number: a disc of 34 gets font size 20. The
        // widget shows the mark by activating the object returned here.
        parent.Child(name, out var c, x => x.Size(size, size).Pos(pos.X, pos.Y).Badge(text, color, (int)(size * 0.6f)).Active(false));
        return c.GameObject;
    }

    /// <summary>
    /// Does not size the object it is given, so callers size it first. The frame is made before the
    /// icon and lies behind it. The icon takes 70% of the frame, 112 for a size of 160, and iconBox
    /// hands the same figure to the component.
    /// </summary>
    public static CommonItem CommonItemOn(UiBuilder b, float size)
    {
        var frame = Holder(b, "Frame", size);
        var icon = Holder(b, "Icon", size * 0.7f);
        var item = b.GameObject.AddComponent<CommonItem>();
        item.raritySp = frame;
        item.iconSp = icon;
        item.iconBox = size * 0.7f;
        return item;
    }

    /// <summary>
    /// Sizes its own object, unlike CommonItemOn, so callers may pass a bare child.
    /// </summary>
    public static EquipmentIcon EquipmentIconOn(UiBuilder b, float size)
    {
        b.Size(size, size);
        var e = b.GameObject.AddComponent<EquipmentIcon>();
        e.iconBgHolder = Holder(b, "Bg", size);
        e.iconHolder = Holder(b, "Icon", size * 0.7f);
        // Placed at the foot: for a size of 160 the centre is at -60.8. The label's height and
        // font size are fixed and do not shrink with the icon.
        e.extureText = Outlined(TextOn(b, "Extra", new Vector2(size, 40), new Vector2(0, -size * 0.38f), 26, Color.White, bold: true));
        return e;
    }

    /// <summary>An item icon: the four looks, a count at the bottom right, two stars and a level label.</summary>
    public static ItemIcon ItemIconOn(UiBuilder b, float size)
    {
        // The clear image has to be here before ButtonOn runs, as it is the surface that receives
        // the icon's clicks.
        b.Size(size, size).Image(UiLook.ButtonSprite, clear);
        var icon = b.GameObject.AddComponent<ItemIcon>();
        icon.clickBg = ButtonOn(b);
        icon.clickBg.needClickAudio = false;
        // The four looks (Common, Desc, Equip, Map) are stacked in the same place and none is
        // switched off here, so choosing between them is left to ItemIcon.
        b.Child("Common", out var common, c => c.Size(size, size));
        icon.commonItem = CommonItemOn(common, size);
        icon.iconDescHolder = Holder(b, "Desc", size * 0.7f);
        icon.descBox = size * 0.7f;
        b.Child("Equip", out var equip);
        icon.equipmentIcon = EquipmentIconOn(equip, size);
        b.Child("Map", out var map);
        icon.equipmentIconMap = EquipmentIconOn(map, size);
        // For a size of 160 this is a 48 high line centred at -57.6 with font size 32. It is made
        // after the four looks so that the number draws over them.
        icon.countText = Outlined(TextOn(b, "Count", new Vector2(size, size * 0.3f), new Vector2(0, -size * 0.36f), (int)(size * 0.2f), Color.White, TextAnchor.MiddleRight, bold: true));
        b.Child("Stars", out var stars, s => s.Size(size, size * 0.25f).Pos(0, size * 0.38f));
        for (var i = 0; i < 2; i++)
        {
            // Subtracting 0.5 sets the two stars evenly around the middle: at a size of 160 they
            // stand at -20.8 and 20.8, each 38.4 wide, with 3.2 between them. The list holds them
            // from left to right.
            var star = Holder(stars, "Star" + i, size * 0.24f, new Vector2((i - 0.5f) * size * 0.26f, 0));
            UiUtils.SetSprite(star, "xing2");
            icon.starList.Add(star.GameObject);
        }
        icon.starNode = stars.GameObject;
        // The stars and the level line share one strip at the top of the icon and would overlap,
        // so both start hidden until the widget shows the one it needs.
        stars.GameObject.SetActive(false);
        b.Child("Level", out var level, l => l.Size(size, size * 0.25f).Pos(0, size * 0.38f));
        icon.levelNode = level.GameObject;
        icon.levelText = Outlined(TextOn(level, "Text", new Vector2(size, size * 0.25f), Vector2.Zero, (int)(size * 0.17f), Color.White, bold: true));
        level.GameObject.SetActive(false);
        return icon;
    }

    public static ResourcesItem ResourcesItemOn(UiBuilder b)
    {
        b.Size(300, 80).Image(UiLook.ButtonSprite, new Color(0, 0, 0, 0.35f));
        var r = b.GameObject.AddComponent<ResourcesItem>();
        // The child is sized here because CommonItemOn leaves that to its caller.
        b.Child("Icon", out var icon, i => i.Size(72, 72).Pos(-110, 0));
        r.iconHolder = CommonItemOn(icon, 72);
        r.countText = TextOn(b, "Count", new Vector2(160, 70), new Vector2(10, 0), 36, Color.White, bold: true);
        b.Child("Add", out var add, a => a.Size(60, 60).Pos(115, 0).Image(UiLook.BadgeSprite, UiLook.Accent)
            .Child("Plus", p => p.Stretch().Label("+", 44, Color.White, bold: true)));
        r.addButton = add.GameObject;
        // The clickable part is the plus button and not the whole chip. addButton is the same
        // object, so hiding it also removes the click area.
        r.clickArea = ButtonOn(add);
        return r;
    }

    /// <summary>
    /// The chip's back takes no touches, so a tag laid over a button leaves the press to the
    /// button. The text box is 2 units narrower than the chip on either side.
    /// </summary>
    public static TagItem TagItemOn(UiBuilder b)
    {
        b.Size(120, 44).Image(UiLook.ButtonSprite, UiLook.Danger, raycastTarget: false);
        var t = b.GameObject.AddComponent<TagItem>();
        // white on the red chip is 4.1:1; outlined it reads
        t.tipTxt = Outlined(TextOn(b, "Tip", new Vector2(116, 40), Vector2.Zero, 26, Color.White, bold: true));
        return t;
    }

    /// <summary>A bag cell: the filled look (icon, level), the empty look, and the selected, better and red marks.</summary>
    public static IdleEquipmentBagItem BagCellOn(UiBuilder b, float size)
    {
        // This image is the graphic that detailButton takes, so it must come before ButtonOn.
        b.Size(size, size).Image(UiLook.PanelSprite, UiLook.Muted);
        var cell = b.GameObject.AddComponent<IdleEquipmentBagItem>();
        cell.detailButton = ButtonOn(b);
        // The empty and the filled look are both active when built; the cell keeps both objects so
        // that it can switch between them.
        b.Child("Null", out var empty, n => n.Stretch(10, 10, 10, 10).Image(UiLook.PanelSprite, new Color(0.7f, 0.68f, 0.62f, 1), raycastTarget: false));
        cell.nullGo = empty.GameObject;
        b.Child("Have", out var have, h => h.Stretch());
        cell.haveGo = have.GameObject;
        have.Child("Icon", out var icon, i => i.Size(size * 0.9f, size * 0.9f));
        cell.icon = ItemIconOn(icon, size * 0.9f);
        // The icon brings its own button and covers 90% of the cell. Its button is made inert and
        // its image stops taking touches, so that a press reaches the cell's detailButton; with
        // the first step alone, the image would still catch the press.
        cell.icon.clickBg!.Interactable = false;
        cell.icon.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        // The strip is 24% of the cell high and centred 38% below the middle, so its lower edge
        // meets the cell's: for 180 it runs from -90 to -46.8. It is separate from the level line
        // inside the nested icon.
        have.Child("Level", out var level, l => l.Size(size, size * 0.24f).Pos(0, -size * 0.38f).Image(UiLook.ButtonSprite, new Color(0, 0, 0, 0.45f), raycastTarget: false));
        cell.levelGo = level.GameObject;
        cell.levelText = TextOn(level, "Text", new Vector2(size, size * 0.24f), Vector2.Zero, (int)(size * 0.16f), Color.White, bold: true);
        // Reaches 6 units beyond the cell on each side, which leaves a rim around it, and tints
        // the cell because it draws over both looks. It takes no touches, so a selected cell can
        // still be pressed.
        b.Child("Selected", out var selected, s => s.Stretch(-6, -6, -6, -6).Image(UiLook.PanelSprite, new Color(0.95f, 0.72f, 0.2f, 0.45f), raycastTarget: false));
        cell.selectedGo = selected.GameObject;
        selected.GameObject.SetActive(false);
        // The better mark sits in the top left corner and the red mark in the top right, so both
        // can show at once. They are made after the selection tint and stay clear of it.
        cell.betterGo = Badge(b, "Better", "\u2191", UiLook.Accent, size * 0.24f, new Vector2(-size * 0.36f, size * 0.36f));
        cell.redPoint = Badge(b, "RedPoint", "!", UiLook.Danger, size * 0.2f, new Vector2(size * 0.38f, size * 0.38f));
        // Not the same object as Better above: this one has no graphic, so activating it draws
        // nothing.
        b.Child("Batter", out var batter, x => x.Size(10, 10).Active(false));
        cell.isBatter = batter.GameObject;
        return cell;
    }

    /// <summary>
    /// One reward slot of a pass level. The glow is made first and lies behind the icon, showing as
    /// a rim 8 units wide; the lock and the check mark come later and lie over it. Of these marks,
    /// only the check mark starts hidden.
    /// </summary>
    public static PassLevelRewardItem PassRewardOn(UiBuilder b, float size)
    {
        b.Size(size, size);
        var r = b.GameObject.AddComponent<PassLevelRewardItem>();
        b.Child("Glow", out var glow, g => g.Stretch(-8, -8, -8, -8).Image(UiLook.PanelSprite, new Color(0.95f, 0.72f, 0.2f, 0.6f), raycastTarget: false));
        r.canGetGo = glow.GameObject;
        b.Child("Icon", out var icon, i => i.Size(size, size));
        r.itemIcon = ItemIconOn(icon, size);
        // The slot has no button of its own: it borrows the nested icon's, which stays active
        // here, unlike in a bag cell.
        r.button = r.itemIcon.clickBg;
        // The dark cover takes no touches itself, so it does not block the icon's button beneath
        // it.
        b.Child("Lock", out var locked, l => l.Stretch().Image(UiLook.PanelSprite, new Color(0, 0, 0, 0.45f), raycastTarget: false)
            .Child("Mark", m => m.Stretch().Label("\u26BF", (int)(size * 0.3f), Color.White)));
        r.lockGo = locked.GameObject;
        // A disc of 40% centred 30% from the middle ends exactly at the slot's edges: for a slot
        // of 100 it reaches 50 to the right and 50 down.
        r.gotGo = Badge(b, "Got", "\u2713", UiLook.Accent, size * 0.4f, new Vector2(size * 0.3f, -size * 0.3f));
        return r;
    }

    /// <summary>
    /// A row with the level at the left and three reward slots, whose centres are 26% of the width
    /// apart. Slots are 80% of the height, so they stay apart while the height is below 32.5% of
    /// the width. At 1000 by 200 they are 160 wide, centred at -160, 100 and 360.
    /// </summary>
    public static PassLevelItem PassLevelCellOn(UiBuilder b, Vector2 size)
    {
        b.Size(size.X, size.Y).Image(UiLook.PanelSprite, UiLook.Paper);
        var cell = b.GameObject.AddComponent<PassLevelItem>();
        cell.levelText = TextOn(b, "Level", new Vector2(120, size.Y), new Vector2(-size.X / 2 + 70, 0), 44, bold: true);
        var slot = size.Y * 0.8f;
        // Only placed, not sized: PassRewardOn sets the size.
        b.Child("Free", out var free, f => f.Pos(-size.X * 0.16f, 0));
        cell.freeItem = PassRewardOn(free, slot);
        b.Child("Pro", out var pro, f => f.Pos(size.X * 0.1f, 0));
        cell.proItem = PassRewardOn(pro, slot);
        b.Child("Elite", out var elite, f => f.Pos(size.X * 0.36f, 0));
        cell.eliteItem = PassRewardOn(elite, slot);
        return cell;
    }

    /// <summary>
    /// A bar whose fill lies 4 units inside the back on each side, so the height must be more than
    /// 8 for any fill to show. The filled part grows horizontally; its amount is not set here but
    /// left to CustomProgress through progressBar.
    /// </summary>
    public static CustomProgress ProgressOn(UiBuilder b, Vector2 size)
    {
        b.Size(size.X, size.Y).Image(UiLook.ButtonSprite, UiLook.Muted, raycastTarget: false);
        b.Child("Fill", out var bar, f => f.Stretch(4, 4, 4, 4));
        var fill = bar.GameObject.AddComponent<ExtendImage>();
        fill.Sprite = UiLook.ButtonSprite;
        fill.Color = UiLook.Accent;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.SlicedClipMode = true;
        fill.RaycastTarget = false;
        var p = b.GameObject.AddComponent<CustomProgress>();
        p.progressBar = fill;
        // Made after the fill so that the figure draws over it. A bar 40 high gets font size 24.
        p.progressText = TextOn(b, "Text", size, Vector2.Zero, (int)(size.Y * 0.6f), Color.White, bold: true);
        return p;
    }

    public static PassTaskItem PassTaskCellOn(UiBuilder b, Vector2 size)
    {
        b.Size(size.X, size.Y).Image(UiLook.PanelSprite, UiLook.Paper);
        var cell = b.GameObject.AddComponent<PassTaskItem>();
        // the task's state shows as the disc behind its icon
        cell.bgHolder = Holder(b, "Bg", size.Y * 0.8f, new Vector2(-size.X / 2 + size.Y * 0.5f, 0));
        cell.iconHolder = Holder(b, "Icon", size.Y * 0.55f, new Vector2(-size.X / 2 + size.Y * 0.5f, 0));
        cell.tipText = TextOn(b, "Tip", new Vector2(size.X * 0.5f, size.Y * 0.4f), new Vector2(-size.X * 0.08f, size.Y * 0.2f), 28, align: TextAnchor.MiddleLeft);
        // Only the position is given; ProgressOn sets the size.
        b.Child("Progress", out var bar, p => p.Pos(-size.X * 0.08f, -size.Y * 0.2f));
        cell.progress = ProgressOn(bar, new Vector2(size.X * 0.5f, size.Y * 0.26f));
        b.Child("Reward", out var reward, r => r.Size(size.X * 0.2f, size.Y * 0.56f).Pos(size.X * 0.36f, 0).Image(UiLook.ButtonSprite, UiLook.Accent));
        cell.rewardBtn = ButtonOn(reward);
        cell.rewardText = TextOn(reward, "Exp", new Vector2(size.X * 0.2f, size.Y * 0.5f), Vector2.Zero, 30, Color.White, bold: true);
        // Centred on the reward button and drawn over it, so the check mark appears where the
        // button was or is.
        cell.rewardGot = Badge(b, "Got", "\u2713", UiLook.Accent, size.Y * 0.5f, new Vector2(size.X * 0.36f, 0));
        // Offsets are fixed, not scaled: a disc of 34 centred 24 from the right and 20 from the
        // top stays 7 and 3 units inside the cell.
        cell.redPoint = Badge(b, "RedPoint", "!", UiLook.Danger, 34, new Vector2(size.X / 2 - 24, size.Y / 2 - 20));
        return cell;
    }

    /// <summary>A dropdown: the button with the chosen text and, below it, the option list of <paramref name="rows"/> rows.</summary>
    public static Dropdown DropdownOn(UiBuilder b, Vector2 size, int rows)
    {
        b.Size(size.X, size.Y).Image(UiLook.ButtonSprite, UiLook.Sky);
        var d = b.GameObject.AddComponent<Dropdown>();
        d.maxRows = rows;
        // Must equal the cell height plus the spacing of 6 given to ListOn below, or the row step
        // and the laid-out cells drift apart.
        d.rowStep = size.Y + 6;
        d.dropdownButton = ButtonOn(b);
        d.dropdownButton.needClickAudio = false;
        d.infoText = TextOn(b, "Info", new Vector2(size.X - 80, size.Y), new Vector2(-20, 0), (int)(size.Y * 0.45f), Color.White, TextAnchor.MiddleLeft, bold: true);
        TextOn(b, "Arrow", new Vector2(60, size.Y), new Vector2(size.X / 2 - 40, 0), (int)(size.Y * 0.45f), Color.White).Value = "\u25BE";
        // A row step for each row plus 6 at the end: five rows of height 60 give 5 * 66 + 6 = 336.
        var listHeight = rows * (size.Y + 6) + 6;
        // The list hangs directly under the button: with height 60 and a list of 336 its centre is
        // at -198, so its top edge is at -30, the button's lower edge. Its own canvas at order 50
        // lifts it over content sorted at 0.
        b.Child("List", out var list, l => l.Size(size.X, listHeight).Pos(0, -size.Y / 2 - listHeight / 2).Canvas(50).ScrollView(out _));
        d.scrollView = ListOn<LanguageScrollView, LanguageItem>(list, new Vector2(size.X, size.Y), cell =>
        {
            // The image comes first because ButtonOn, two lines down, takes it as the target.
            cell.Image(UiLook.ButtonSprite, UiLook.Paper);
            var item = cell.GameObject.AddComponent<LanguageItem>();
            item.button = ButtonOn(cell);
            item.button.needClickAudio = false;
            cell.Child("Select", out var sel, s => s.Stretch(4, 4, 4, 4).Image(UiLook.ButtonSprite, new Color(0.95f, 0.72f, 0.2f, 0.5f), raycastTarget: false));
            item.select = sel.GameObject;
            item.langageText = TextOn(cell, "Text", new Vector2(size.X - 40, size.Y), Vector2.Zero, (int)(size.Y * 0.42f));
            return item;
        }, new Vector2(0, 6));
        return d;
    }

    /// <summary>
    /// A recycled list on a scroll view built with <see cref="UiBuilder.ScrollView"/>: its layout is taken off (the
    /// list places its cells itself) and one cell template is added to the content.
    /// </summary>
    public static TList ListOn<TList, TCell>(UiBuilder scroll, Vector2 cellSize, Func<UiBuilder, TCell> buildCell, Vector2 spacing)
        where TList : RecycleView<TCell>, new() where TCell : RecycleViewItem
    {
        // The builder must already carry a ScrollRect with its content; neither is checked, so a
        // bare object fails here.
        var rect = scroll.GameObject.GetComponent<ScrollRect>()!;
        var content = rect.Content!;
        // ToList takes a copy, because destroying a component while walking the live collection
        // would change it underfoot. The components go at once, so that the old layout can't move
        // the cells the list places.
        foreach (var c in content.GameObject.Components.Where(c => c is LayoutGroup or ContentSizeFitter).ToList())
            EngineObject.DestroyImmediate(c);
        // Anchored to the top left corner, so cell offsets count from there. The width is copied
        // from the scroll's SizeDelta, which equals its real width only when it was given a fixed
        // size and is not stretched.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(0, 1);
        content.SizeDelta = new Vector2(scroll.Rect.SizeDelta.X, 0);
        var cellBuilder = UiBuilder.Create("Cell", content).Size(cellSize.X, cellSize.Y);
        var cell = buildCell(cellBuilder);
        var list = scroll.GameObject.AddComponent<TList>();
        // Set after AddComponent returns, so code that TList runs on being added can't count on
        // the cell or the spacing yet.
        list.cell = cell;
        list.Spacing = spacing;
        return list;
    }

    /// <summary>
    /// Keys are compared ordinally, so names that differ in case are different dots.
    /// </summary>
    private static readonly HostValue<Dictionary<string, Sprite>> pagerDotsValue = HostValue.Made<Dictionary<string, Sprite>>(static () => new Dictionary<string, Sprite>(StringComparer.Ordinal));
    private static Dictionary<string, Sprite> pagerDots => pagerDotsValue.Value;

    /// <summary>A 24 px disc of one colour (soft one-pixel edge), made once per name.</summary>
    public static Sprite PagerDot(string name, Color32 color)
    {
        // Looking up and making happen under one lock, so two callers asking for the same name get
        // one sprite and not two.
        lock (pagerDots)
        {
            // The colour is not part of the key: a known name returns the disc made first,
            // whatever colour is passed. A new colour needs a new name.
            if (pagerDots.TryGetValue(name, out var made))
                return made;
            const int size = 24;
            var tex = new Texture2D(size, size, null, "pager_" + name);
            for (var y = 0; y < size; y++)
            {
                for (var x = 0; x < size; x++)
                {
                    var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f, size / 2f));
                    // Measured from the pixel's centre to the disc's centre at (12, 12). A
                    // distance of 11.5 or less gives full cover, 12 gives half and 12.5 or more
                    // gives none, which makes the one-pixel soft edge.
                    var a = Math.Clamp(size / 2f - d + 0.5f, 0f, 1f);
                    // The cover scales the colour's own alpha and is cut to a whole number: half
                    // of 255 is stored as 127.
                    tex.SetPixel(x, y, new Color32(color.R, color.G, color.B, (byte)(a * color.A)));
                }
            }
            made = Sprite.Create(tex, 100f, default, name);
            pagerDots[name] = made;
            return made;
        }
    }

    /// <summary>A horizontal pager of <paramref name="pages"/> pages with its dots below.</summary>
    public static PageView PagerOn(UiBuilder b, Vector2 size, int pages, Action<UiBuilder, int>? fillPage = null)
    {
        b.Size(size.X, size.Y).Image(UiLook.PanelSprite, UiLook.Muted).Mask();
        // The content starts at the left edge and pages follow to the right: with a width of 600
        // and three pages it is 1800 wide and the pages begin at 0, 600 and 1200.
        b.Child("Content", out var content, c => c.Anchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f)).Pivot(0, 0.5f).Size(size.X * pages, size.Y));
        for (var i = 0; i < pages; i++)
        {
            // A for loop has one variable for all its turns, so the lambda captures a copy that
            // keeps this page's number even if it runs later.
            var index = i;
            content.Child("Page" + i, out var page, p => p.Anchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f)).Pivot(0, 0.5f).Size(size.X, size.Y).Pos(size.X * index, 0));
            // Called once the page has its size and place, so the caller can lay out its content
            // against them.
            fillPage?.Invoke(page, i);
        }
        var pager = b.GameObject.AddComponent<PageView>();
        pager.Content = content.Rect;
        pager.Horizontal = true;
        pager.Vertical = false;
        pager.MovementType = MovementType.Unrestricted;
        // The dots stand inside the lower edge, centred 26 above it, because the mask on this
        // object would cut off anything outside.
        b.Child("Dots", out var dots, d => d.Size(size.X, 30).Pos(0, -size.Y / 2 + 26));
        var indicator = dots.GameObject.AddComponent<PageIndicator>();
        // 24 px dots: the other pages' in a grey ring colour, the current page's filled in the accent colour, so the
        // two read apart whatever the images' tint
        indicator.defaultState = PagerDot("dot", new Color32(150, 146, 136, 255));
        indicator.selectedState = PagerDot("dot_on", new Color32(51, 158, 92, 255));
        indicator.space = 14;
        pager.pageIndicator = indicator;
        // Comes last, when the content, the pages and the indicator with its two sprites are in
        // place; an earlier call would run on a pager that lacks them.
        pager.Init(0);
        return pager;
    }
}
