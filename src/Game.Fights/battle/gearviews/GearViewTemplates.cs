/*
 * Registers how the pet, vehicle and supply panels are built, and holds the caption ids they show.
 * EnsureRegistered walks a table of panel names and build methods and registers those whose path
 * is still free; GearPanels.Open calls it before looking a template up. A build method starts with
 * Frame, which puts the panel's component on the root and returns the box, then fills that box
 * through shared helpers for rows, cells, icons and buttons. Each helper adds an item component
 * and stores the created texts, images and nodes in its fields, so the object tree and the
 * component's references are made together. The code here sets layout and starting visibility, and
 * the panels and items put the live data in.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.Main;
using IdleGarrow.UI;
using static IdleGarrow.Main.MainLook;

namespace IdleGarrow.Battle;

/// <summary>The caption texts of the pet, vehicle and supply panels.</summary>
public static class GearViewTexts
{
    /// <summary>
    /// These ids go to Caption and Btn along with an English fallback word, so an id and its
    /// fallback at the call site have to describe the same thing. Some are shared: Equip captions
    /// the pet, vehicle and supply buttons with three different fallbacks, and Odds and Details
    /// serve as panel titles as well as button captions. A changed id therefore shows in several
    /// panels.
    /// </summary>
    public const string PetTitle = "43000", FuseTitle = "43001", ChestTitle = "43002", VehicleTitle = "43003", SupplyTitle = "43004", SupplyChestTitle = "43005";
    public const string Feed10 = "43006", Feed300 = "43007", Equip = "43008", Fuse = "43009", Summon = "43010", RarityInfo = "43011";
    public const string Lock = "43012", Unlock = "43013", Buy = "43014", Upgrade = "43015", UpgradeAll = "43016", Unequip = "43017";
    public const string Chest = "43018", Draw10 = "43019", Draw20 = "43020", Video = "43021", Continue = "43022", TierBuff = "43023";
    public const string Details = "43024", Food = "43025", InBattle = "43026", Locked = "43027", Odds = "43028", Result = "43029";
    public const string Tip = "43030", Tickets = "43031", Power = "43032", Owned = "43033";
    public const string NoVehicle = "43034", NoVehicleTip = "43035";
}

/// <summary>
/// The stored templates of the pet, vehicle and supply panels ("UI/Prefab/" + class name), built from code the way the
/// other panels are.
/// </summary>
public static class GearViewTemplates
{
    /// <summary>
    /// The dark fill behind rows and cells. Labels placed on it use white, gold, the muted grey or
    /// nextGreen; the ink and mutedInk are for the light box, so a label moved from one to the
    /// other needs its colour changed too.
    /// </summary>
    private static readonly Color cellColor = new(0.22f, 0.27f, 0.36f, 1f);

    /// <summary>
    /// Pairs each panel's class name with its build method. The name gives the template path and
    /// the build method adds the component of that same class through Frame, so the two halves of
    /// an entry must belong together. A panel left out of this table gets no template here, and
    /// GearPanels.Open then logs it as absent and returns false.
    /// </summary>
    private static readonly (string Name, Action<UiBuilder> Build)[] all =
    [
        (nameof(PetView), BuildPetView),
        (nameof(PetFuseView), BuildPetFuseView),
        (nameof(PetRarityInfoView), BuildPetRarityInfoView),
        (nameof(PetChestView), BuildPetChestView),
        (nameof(PetChestInfoView), BuildPetChestInfoView),
        (nameof(VehiclesView), BuildVehiclesView),
        (nameof(VehiclesInfoView), BuildVehiclesInfoView),
        (nameof(VehiclesPropertyView), BuildVehiclesPropertyView),
        (nameof(SupplyView), BuildSupplyView),
        (nameof(SupplyChestOpenView), BuildSupplyChestOpenView),
        (nameof(SupplyChestInfoView), BuildSupplyChestInfoView),
        (nameof(AllUpgradeSupplyShowView), BuildAllUpgradeSupplyShowView),
    ];

    /// <summary>
    /// May be called any number of times: a path that already has a template is skipped, so later
    /// calls only repeat the existence checks. GearPanels.Open relies on that and calls it for each
    /// panel it opens itself.
    /// </summary>
    public static void EnsureRegistered()
    {
        // Runs before the loop, so a template already stored under one of these paths by then is
        // kept and the builder below is not registered for it.
        MainScreenTemplateHook.EnsureRegistered();
        foreach (var (name, build) in all)
        {
            // The same path function is used by GearPanels.Open for its lookup, so both sides
            // agree on where a panel is stored.
            var path = UISystem.PanelPath(name);
            if (!Templates.Exists(path))
                UiTemplates.RegisterUi(path, build);
        }
    }

    private static Vector2 V(float x, float y) => new(x, y);

    // what reads on the panels' light paper (a muted word) and on their dark rows (a next value)
    private static readonly Color mutedInk = new(0.36f, 0.36f, 0.4f, 1f);
    private static readonly Color nextGreen = new(0.45f, 0.86f, 0.55f, 1f);

    /// <summary>A badge whose glyph takes the ink or the white that reads on its disc (a white star on gold did not).</summary>
    private static UiBuilder Mark(this UiBuilder b, string glyph, Color disc, int size)
    {
        // Badge has to run first, because the glyph's label is then looked up as the child named
        // "Text". If there is no such child or it has no Text component, the badge keeps the
        // colour Badge gave it.
        b.Badge(glyph, disc, size);
        if (b.GameObject.Transform.Find("Text")?.GameObject.GetComponent<Text>() is { } text)
            text.Color = ReadableOn(disc);
        // Hands the same builder back so that a call can go on, as in Mark(...).Active(false) for
        // the badges that start hidden.
        return b;
    }

    /// <summary>White or the ink, whichever stands further from <paramref name="background"/> (WCAG luminance).</summary>
    public static Color ReadableOn(Color background)
    {
        // Turns an sRGB channel from 0 to 1 into linear light, with the straight segment near
        // black. For example 0.5 becomes ((0.5 + 0.055) / 1.055) ^ 2.4, about 0.214, so a middle
        // grey counts as much darker than its number suggests.
        static double Lin(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        // The three weights add up to 1, so white has luminance 1 and black 0; green counts most.
        // Alpha is ignored, so a translucent colour is judged as if it were opaque.
        static double Luminance(Color c) => 0.2126 * Lin(c.R) + 0.7152 * Lin(c.G) + 0.0722 * Lin(c.B);
        var bg = Luminance(background);
        // The contrast ratio of white on the background: white's luminance 1 plus 0.05, over the
        // background's plus 0.05. A background of luminance 0.5 gives 1.05 / 0.55, about 1.9.
        var onWhite = 1.05 / (bg + 0.05);
        // The same ratio for the ink, taking the background as the lighter of the two. On a
        // background darker than the ink it drops below 1, while white's ratio is at least 1, so
        // white still wins there.
        var onInk = (bg + 0.05) / (Luminance(UiLook.Ink) + 0.05);
        // A tie goes to white. For the background of luminance 0.5, the ink is chosen as long as
        // its own luminance is under about 0.24, since 0.55 / 0.29 is about 1.9.
        return onInk > onWhite ? UiLook.Ink : Color.White;
    }

    // a dimmed full-screen panel with its box and a title and close button; the box is returned
    private static UiBuilder Frame<T>(UiBuilder b, int order, float w, float h, string titleId, string titleFallback, out T view) where T : GearPanelBase, new()
    {
        // The order decides which panel lies on top: 40 for the pet, vehicle and supply main
        // panels, 45 for those opened from them, 50 for the odds and result panels. The supply
        // slot picker uses 48 to lie over its own panel. A new panel needs a higher order than the
        // one it opens over.
        b.Stretch().Canvas(order).Image(null, Dim);
        view = b.GameObject.AddComponent<T>();
        view.hideOnClose = true;
        // The box is what the builders fill, not the full-screen root. Positions are measured from
        // the parent's centre with y pointing up, so in a 1000 by 1640 box the title is at y 770
        // and the close button at (440, 770). The close button reaches down to y 728, and content
        // above that line would run into it.
        b.Child("Panel", out var panel, p => p.Size(w, h).Panel());
        // The width of w - 220 keeps the centred title off the close button: the title's box ends
        // at w / 2 - 110 and the button starts at w / 2 - 102, which leaves 8 units between them.
        Caption(Label(panel, "Title", "", 44, V(0, h / 2 - 50), V(w - 220, 64), UiLook.Ink), titleId, titleFallback);
        view.closeBtn = TextButton(panel, "Close", "✕", V(w / 2 - 60, h / 2 - 50), V(84, 84), UiLook.Danger, out _, 40);
        return panel;
    }

    // a button whose label takes the ink or the white that reads on its colour
    private static CustomButton Btn(UiBuilder parent, string name, string id, string fallback, float x, float y, float w = 220, float h = 84, Color? color = null, int size = 32)
    {
        // Without a colour the button takes the accent colour. The colour argument itself stays
        // null in that case, which the next step uses to tell a default button from a coloured
        // one.
        var button = TextButton(parent, name, id, fallback, V(x, y), V(w, h), color ?? UiLook.Accent, size);
        // Only a colour passed in is checked; a default button keeps the label colour TextButton
        // gave it. The label is changed only where the ink reads better, so dark buttons such as
        // the muted or red ones are left alone when white wins.
        if (color is { } light && ReadableOn(light) == UiLook.Ink && button.GameObject.Transform.Find("Text")?.GameObject.GetComponent<Text>() is { } label)
            label.Color = UiLook.Ink;
        return button;
    }

    // a price on a button turns pure red when the player is short (GearPanels.PriceColor): on the green and gold
    // buttons that red reads under 2:1, so every price carries a black outline that keeps it readable (about 4.7:1)
    private static Text? PriceText(CustomButton button) =>
        button.GameObject.Transform.Find("Text")?.GameObject.GetComponent<Text>() is { } text ? PriceOutline(text) : null;

    private static Text PriceOutline(Text text) => PriceInk.Outlined(text);

    /// <summary>
    /// Makes a square picture whose content is set later through the holder. The order in which a
    /// caller adds holders matters: a background is added before its icon so that the icon lies
    /// over it.
    /// </summary>
    private static DynamicTextureHolder Holder(UiBuilder parent, string name, float size, float x, float y)
    {
        // The image takes no pointer hits, because holders lie on top of cells and buttons that
        // have to receive the click themselves.
        parent.Child(name, out var c, i => i.Size(size, size).Pos(x, y).Image(null, Color.White, raycastTarget: false));
        var holder = c.GameObject.AddComponent<DynamicTextureHolder>();
        // a recycled cell wakes after its first refresh: the picture set then must stay
        holder.ignoreSetByGivenAssetOnAwake = true;
        holder.ResetAdapter();
        return holder;
    }

    // a holder of any shape: a plate behind a text
    private static DynamicTextureHolder Plate(UiBuilder parent, string name, Vector2 size, Vector2 pos)
    {
        // The same set-up as Holder, including the flag that keeps an early picture, but with
        // width and height given apart, such as the 270 by 70 plate behind a pet chest's name.
        parent.Child(name, out var c, i => i.Size(size.X, size.Y).Pos(pos.X, pos.Y).Image(null, Color.White, raycastTarget: false));
        var holder = c.GameObject.AddComponent<DynamicTextureHolder>();
        holder.ignoreSetByGivenAssetOnAwake = true;
        holder.ResetAdapter();
        return holder;
    }

    /// <summary>
    /// A rarity name with its two stars in a node 220 wide. The name's box runs from -110 to 30 and
    /// the stars are centred at 60 and 92, so the second one ends at 107, just inside the node's
    /// edge at 110. A wider name box or a third star needs a wider node.
    /// </summary>
    private static RarityItem Rarity(UiBuilder parent, string name, float x, float y)
    {
        parent.Child(name, out var node, n => n.Size(220, 44).Pos(x, y));
        var item = node.GameObject.AddComponent<RarityItem>();
        // the rarity's own colour (white for Common) stands on light panels and dark rows alike with a dark outline
        item.rarityTxt = FitsOneLine(ViewWidgets.Outlined(Label(node, "Name", "", 28, V(-40, 0), V(140, 44), Color.White)));
        // The stars go into the list from left to right, so index 0 is the one next to the name.
        // Both are built visible, and it is the item that decides how many to show.
        for (var i = 0; i < 2; i++)
        {
            node.Child("Star" + i, out var star, s => s.Size(30, 30).Pos(60 + i * 32, 0).Mark("★", UiLook.Gold, 22));
            item.stars.Add(star.GameObject);
        }
        return item;
    }

    /// <summary>
    /// A rarity name kept whole on one line (beside a pet's stars, over a supply's plate): the longest names ("Legendary") shrink to fit the box
    /// instead of wrapping, when the second line fell below the box and was not drawn ("Legenda").
    /// </summary>
    private static Text FitsOneLine(Text text)
    {
        // Turns wrapping off, so a name too long even at the smallest size runs past its box on
        // the same line and does not break into a second one.
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        // Takes the size the label was created with as the upper limit, so a name can shrink but
        // does not grow beyond it. The limit is read once here: a font size set after this call
        // would not move it.
        text.ResizeTextMaxSize = text.FontSize;
        text.ResizeTextMinSize = 16;
        text.ResizeTextForBestFit = true;
        return text;
    }

    /// <summary>
    /// The rarity display of the vehicle panels. Here the plate and both stars are picture holders
    /// where Rarity uses fixed gold badges, so the item can give each of them its own picture.
    /// </summary>
    private static RarityBgItem RarityBg(UiBuilder parent, string name, float x, float y)
    {
        parent.Child(name, out var node, n => n.Size(240, 56).Pos(x, y));
        var item = node.GameObject.AddComponent<RarityBgItem>();
        item.bgImg = Holder(node, "Bg", 56, -80, 0);
        item.rarityTxt = FitsOneLine(Label(node, "Name", "", 28, V(10, 0), V(140, 50), UiLook.Ink));
        item.star1 = Holder(node, "Star1", 28, 90, 0);
        item.star2 = Holder(node, "Star2", 28, 118, 0);
        return item;
    }

    /// <summary>
    /// One property row with two faces in the same place: "Unlock" with name, value and change, and
    /// "Lock" with a cross and a rarity. It is built showing the first. At the default width of
    /// 440, two of these rows at x -235 and 235 leave a gap of 30 between them and span 910.
    /// </summary>
    private static PetPropertyItem Property(UiBuilder parent, string name, float x, float y, float w = 440)
    {
        parent.Child(name, out var node, n => n.Size(w, 52).Pos(x, y).Image(UiLook.ButtonSprite, cellColor, raycastTarget: false));
        var item = node.GameObject.AddComponent<PetPropertyItem>();
        node.Child("Unlock", out var unlock, u => u.Stretch());
        item.unlockNode = unlock.GameObject;
        item.propertyNameTxt = Label(unlock, "Name", "", 24, V(-w / 4, 0), V(w / 2 - 10, 48), UiLook.Muted, align: TextAnchor.MiddleLeft);
        item.propertyValueTxt = Label(unlock, "Value", "", 26, V(w / 8, 0), V(w / 4, 48), Color.White);
        // The change has a node of its own so it can be hidden while the name and value stay. At a
        // width of 440 it covers 100 to 210, in the last quarter of the row, to the right of the
        // value.
        unlock.Child("Change", out var change, c => c.Size(w / 4, 48).Pos(w * 3 / 8 - 10, 0));
        item.changeValueNode = change.GameObject;
        item.changePropertyValueTxt = Label(change, "Value", "", 24, V(0, 0), V(w / 4, 48), nextGreen);
        // Starts hidden, so a row that has not been refreshed shows one face and not both on top
        // of each other.
        node.Child("Lock", out var lockNode, l => l.Stretch().Active(false));
        item.lockNode = lockNode.GameObject;
        Label(lockNode, "Icon", "✕", 26, V(-w / 2 + 40, 0), V(50, 48), UiLook.Muted);
        item.rarityItem = Rarity(lockNode, "Rarity", 20, 0);
        return item;
    }

    /// <summary>
    /// The inside of a pet cell: background, icon, stars and level. The parts are placed from the
    /// given size, so at 120 the stars are centred at x -42 and -18, y 44, in the top left corner,
    /// and the level at y -46 along the bottom edge. The top right corner stays free for the equip
    /// badge.
    /// </summary>
    private static UICommonItem CommonIcon(UiBuilder cell, float size)
    {
        cell.Child("Full", out var full, f => f.Stretch(4, 4, 4, 4));
        var item = full.GameObject.AddComponent<UICommonItem>();
        item.iconBg = Holder(full, "Bg", size, 0, 0);
        item.icon = Holder(full, "Icon", size * 0.8f, 0, 6);
        for (var i = 0; i < 2; i++)
        {
            full.Child("Star" + i, out var star, s => s.Size(24, 24).Pos(-size / 2 + 18 + i * 24, size / 2 - 16).Mark("★", UiLook.Gold, 18));
            item.starList.Add(star.GameObject);
        }
        item.levelTxt = ViewWidgets.Outlined(Label(full, "Level", "", 20, V(0, -size / 2 + 14), V(size, 26), UiLook.Gold));
        return item;
    }

    // a grid of pet cells on a recycled list
    private static PetBagScrollView PetGrid<TCell>(UiBuilder parent, string name, float x, float y, float w, float h) where TCell : PetItemBase, new()
    {
        // The list works with PetItemBase while TCell picks the actual cell: PetBagItem in the pet
        // panel and PetFuseItem in the fusion panel. The same look can thus react differently to a
        // click, which the button on the cell passes on.
        parent.Child(name, out var scroll, s => s.Size(w, h).Pos(x, y).ScrollView(out _));
        const float size = 130;
        var list = ViewWidgets.ListOn<PetBagScrollView, PetItemBase>(scroll, V(size, size), cell =>
        {
            cell.Image(UiLook.ButtonSprite, cellColor);
            var item = cell.GameObject.AddComponent<TCell>();
            item.clickBg = AddButton(cell);
            item.fullItem = CommonIcon(cell, size - 10);
            // A thin yellow veil over the whole cell, at 0.22 opacity so the pet shows through,
            // and with no pointer hits so that a selected cell can still be clicked.
            cell.Child("Select", out var sel, s => s.Stretch(2, 2, 2, 2).Image(UiLook.ButtonSprite, new Color(1f, 0.85f, 0.2f, 0.22f), raycastTarget: false).Active(false));
            item.selectFlag = sel.GameObject;
            cell.Child("Equip", out var eq, e => e.Size(36, 36).Pos(size / 2 - 20, size / 2 - 20).Mark("⚔", AddGreen, 22).Active(false));
            item.equipFlag = eq.GameObject;
            return item;
        }, V(14, 14));
        // The number of cells in a row, rounded down, with 20 of the width kept back. For 940 it
        // is 920 / 144 = 6.4, so 6 cells, which take 6 * 130 + 5 * 14 = 850. The 14 has to match
        // the spacing passed to the list just above. A width under 164 would give 0.
        list.lines = (int)((w - 20) / (size + 14));
        return list;
    }

    /// <summary>
    /// A pet shown on its own outside a grid, used for the fusion's target and its two materials.
    /// It has the grid cell's look, but no button, selection veil or equip badge is built for it.
    /// </summary>
    private static PetFuseTipItem PetTip(UiBuilder parent, string name, float x, float y)
    {
        parent.Child(name, out var cell, c => c.Size(140, 140).Pos(x, y).Image(UiLook.ButtonSprite, cellColor));
        var item = cell.GameObject.AddComponent<PetFuseTipItem>();
        item.fullItem = CommonIcon(cell, 130);
        return item;
    }

    // ---- pets ----

    private static void BuildPetView(UiBuilder b)
    {
        // The panel is stacked from the top: info, properties, food, bag, then the two buttons at
        // the bottom. A child's y adds to its parent's, so the equip button at -110 inside Info,
        // itself at 450, ends up at 340, and the first property row at 60 + 130 = 190. Moving one
        // block means checking its neighbours in panel coordinates.
        var panel = Frame<PetView>(b, 40, 1000, 1640, GearViewTexts.PetTitle, "Pets", out var view);
        panel.Child("Info", out var info, i => i.Size(940, 560).Pos(0, 450));
        view.infoNode = info.GameObject;
        view.petIcon = Holder(info, "PetIcon", 240, -320, 120);
        // Sits on the same spot as the icon and shows at 512 * 0.6, about 307 units. It starts
        // hidden because GearPortraits.Show may return false, for instance when rigs are off, and
        // the icon must then stay in view.
        info.Child("PetImage", out var petImage, i => i.Size(512, 512).Pos(-320, 120).Scale(0.6f).With<RawImage>(r => r.RaycastTarget = false).Active(false));
        view.petImage = petImage.GameObject.GetComponent<RawImage>();
        view.petNameTxt = Label(info, "Name", "", 40, V(120, 230), V(560, 60), UiLook.Ink);
        view.rarityItem = Rarity(info, "Rarity", 0, 170);
        view.propertyMaxTipTxt = Label(info, "MaxTip", "", 24, V(260, 170), V(300, 44), mutedInk);
        // The level progress and the "Max level" caption further down share one position, and only
        // the progress starts visible. They are separate nodes so the view can swap one for the
        // other as a whole.
        info.Child("LevelProgress", out var progress, p => p.Size(560, 60).Pos(120, 110));
        view.levelProgressNode = progress.GameObject;
        view.petLevelTxt = Label(progress, "Level", "", 30, V(-200, 0), V(140, 50), UiLook.Ink);
        view.costBar = Fill(progress, "CostBar", V(60, 0), V(340, 28), UiLook.Accent);
        // Has the same position and size as the bar and is added after it, so the numbers lie over
        // the bar. The outline keeps them readable both on the filled part and on the part still
        // empty.
        view.petCurrentCostTxt = ViewWidgets.Outlined(Label(progress, "Cost", "", 22, V(60, 0), V(340, 28), Color.White));
        info.Child("LevelMax", out var max, m => m.Size(300, 50).Pos(120, 110).Active(false));
        view.levelMaxFlagNode = max.GameObject;
        Caption(Label(max, "Text", "", 30, V(0, 0), V(300, 50), UiLook.Gold), GearTexts.MaxLevel, "Max level");
        // the pet's three buttons side by side under its picture, clear of the property rows below
        view.lockFlag = Btn(info, "LockFlag", GearViewTexts.Unlock, "Unlock", -320, -110, 200, 64, UiLook.Gold, 26);
        // This button and the one above share a spot, and each caption names what a press does,
        // not the present state: lockFlag reads "Unlock" and unlockFlag reads "Lock". Matching the
        // captions to the field names would turn their meaning round.
        view.unlockFlag = Btn(info, "UnlockFlag", GearViewTexts.Lock, "Lock", -320, -110, 200, 64, UiLook.Muted, 26);
        view.equipBtn = Btn(info, "Equip", GearViewTexts.Equip, "Take into battle", -20, -110, 300, 72);
        view.rarityInfoBtn = Btn(info, "RarityInfo", GearViewTexts.RarityInfo, "Rarities", 300, -110, 200, 64, UiLook.Muted, 24);
        panel.Child("Properties", out var props, p => p.Size(940, 330).Pos(0, 60));
        view.propertyNode = props.GameObject;
        view.hpPropertyItem = Property(props, "Hp", -235, 130);
        view.atkPropertyItem = Property(props, "Atk", 235, 130);
        // Fills two columns row by row: entries 0 and 1 at y 60, entries 2 and 3 at y -4. The
        // whole-number division i / 2 gives both entries of a pair the same row, and the step of
        // 64 leaves 12 between rows 52 high.
        for (var i = 0; i < 4; i++)
            view.propertyItems.Add(Property(props, "Entry" + i, i % 2 == 0 ? -235 : 235, 60 - (i / 2) * 64));
        // food and feeding
        panel.Child("Food", out var food, f => f.Size(940, 90).Pos(0, -150));
        Caption(Label(food, "Name", "", 26, V(-400, 0), V(120, 50), mutedInk), GearViewTexts.Food, "Food");
        view.foodCountTxt = Label(food, "Count", "0", 32, V(-270, 0), V(140, 50), UiLook.Ink);
        view.addPetFoodBtn = Btn(food, "AddFood", "", "+", -170, 0, 60, 60, UiLook.Gold, 30);
        view.feed10Btn = TextButton(food, "Feed10", GearViewTexts.Feed10, "Feed 10", V(60, 0), V(220, 76), UiLook.Accent, 28);
        // This is the button's own label, now outlined, and not a second text beside it. Whatever
        // the view writes here replaces the caption, and the field stays null if the button has no
        // label.
        view.petFeed10Txt = PriceText(view.feed10Btn);
        view.feed300Btn = TextButton(food, "Feed300", GearViewTexts.Feed300, "Feed 300", V(320, 0), V(240, 76), UiLook.Accent, 28);
        view.petFeed300Txt = PriceText(view.feed300Btn);
        // At a width of 940 the grid comes out at six pets in a row.
        view.bag = PetGrid<PetBagItem>(panel, "Bag", 0, -470, 940, 520);
        view.petFuseBtn = Btn(panel, "Fuse", GearViewTexts.Fuse, "Fuse", -220, -770, 300, 90, UiLook.Gold);
        view.petSummonBtn = Btn(panel, "Summon", GearViewTexts.Summon, "Summon", 220, -770, 300, 90, UiLook.Danger);
    }

    private static void BuildPetFuseView(UiBuilder b)
    {
        // Laid out from the result down: the target on top, its two materials on either side of a
        // plus sign, the rarity and properties, and below them the pets to choose from.
        var panel = Frame<PetFuseView>(b, 45, 1000, 1500, GearViewTexts.FuseTitle, "Fusion", out var view);
        view.targetItem = PetTip(panel, "Target", 0, 540);
        view.matItem1 = PetTip(panel, "Material1", -260, 380);
        view.matItem2 = PetTip(panel, "Material2", 260, 380);
        Label(panel, "Plus", "+", 60, V(0, 380), V(80, 80), UiLook.Ink);
        view.rarityItem = Rarity(panel, "NextRarity", 0, 270);
        view.hpPropertyItem = Property(panel, "Hp", -235, 200);
        view.atkPropertyItem = Property(panel, "Atk", 235, 200);
        // The same two-column order as in the pet panel, 130 for the first pair and 66 for the
        // second. The lower edge of the last row is at 40 and the grid begins at 0, so a third
        // pair at y 2 would overlap it.
        for (var i = 0; i < 4; i++)
            view.propertyItems.Add(Property(panel, "Entry" + i, i % 2 == 0 ? -235 : 235, 130 - (i / 2) * 64));
        view.bag = PetGrid<PetFuseItem>(panel, "Candidates", 0, -280, 940, 560);
        view.fuseBtn = Btn(panel, "Fuse", GearViewTexts.Fuse, "Fuse", 0, -650, 340, 96, UiLook.Gold, 40);
    }

    private static void BuildPetRarityInfoView(UiBuilder b)
    {
        var panel = Frame<PetRarityInfoView>(b, 45, 900, 1400, GearViewTexts.RarityInfo, "Rarities", out var view);
        view.nameTxt = Label(panel, "Name", "", 36, V(-150, 560), V(400, 56), UiLook.Ink);
        view.rarityItem = Rarity(panel, "Rarity", 230, 560);
        // One row for each rarity, counted from 1, so the number of rows follows PetRules. Row 1
        // is at y 366, row 2 at 262 and so on. The box ends at -700, which leaves room for ten
        // rows; with a higher top rarity the box has to grow or the step of 104 shrink.
        for (var r = 1; r <= PetRules.TopRarity; r++)
        {
            // A lambda captures a for loop's variable itself and not its present value, so the
            // row's number is copied into a local that belongs to this pass alone.
            var rarity = r;
            panel.Child("Tip" + r, out var row, t => t.Size(820, 96).Pos(0, 470 - rarity * 104).Image(UiLook.ButtonSprite, cellColor, raycastTarget: false));
            var tip = row.GameObject.AddComponent<RarityTipItem>();
            tip.rarity = rarity;
            row.Child("Band", out var band, x => x.Size(16, 80).Pos(-395, 0).Image(UiLook.ButtonSprite, Color.White, raycastTarget: false));
            // The image was put on the band by the build step just above, so it is there to be
            // found. The item gets this narrow strip at the row's left edge, not the row's own
            // dark background.
            tip.bgIcon = band.GameObject.GetComponent<Image>();
            tip.rarityItem = Rarity(row, "Rarity", -260, 0);
            tip.contentTxt = Label(row, "Content", "", 26, V(150, 0), V(520, 80), Color.White, align: TextAnchor.MiddleLeft);
            view.tips.Add(tip);
        }
    }

    private static void BuildPetChestView(UiBuilder b)
    {
        var panel = Frame<PetChestView>(b, 45, 1000, 1300, GearViewTexts.ChestTitle, "Pet chests", out var view);
        view.currentDrawTxt = Label(panel, "Draws", "", 32, V(0, 500), V(900, 50), UiLook.Ink);
        view.cooldownTxt = Label(panel, "Cooldown", "", 28, V(0, 450), V(600, 44), mutedInk);
        Icon(panel, "DiamondIcon", CurrencyMarks.IconNames[0], 44, V(-380, 390));
        view.diamondTxt = Label(panel, "Diamonds", "0", 30, V(-280, 390), V(160, 44), UiLook.Ink);
        view.addDiamondBtn = Btn(panel, "AddDiamond", "", "+", -170, 390, 54, 54, UiLook.Gold, 28);
        Caption(Label(panel, "TicketName", "", 26, V(80, 390), V(160, 44), mutedInk), GearViewTexts.Tickets, "Tickets");
        view.ticketTxt = Label(panel, "Tickets", "0", 30, V(220, 390), V(120, 44), UiLook.Ink);
        view.addPetTicketBtn = Btn(panel, "AddTicket", "", "+", 320, 390, 54, 54, UiLook.Gold, 28);
        // The same ids that GearTracking.PetChestFrom turns into "1", "2" and "3". A chest added
        // here without a case there would be reported with an empty source. The array order is the
        // order from left to right.
        string[] chests = ["10001", "10002", "10003"];
        for (var i = 0; i < chests.Length; i++)
        {
            // Gives -310, 0 and 310. With cells 290 wide that leaves gaps of 20 and fills 910 of
            // the box's 1000, so a fourth chest does not fit at this step.
            var x = -310 + i * 310;
            panel.Child("Chest" + chests[i], out var cell, c => c.Size(290, 640).Pos(x, -20).Image(UiLook.ButtonSprite, cellColor));
            var item = cell.GameObject.AddComponent<PetChestItem>();
            item.chestId = chests[i];
            // the chest's name on its rarity's plate, and under it the chest's one picture
            item.titleImg = Plate(cell, "Title", V(270, 70), V(0, 270));
            // white on the rarity's bright plate: outlined so it reads on each of them
            item.nameTxt = ViewWidgets.Outlined(Label(cell, "Name", "", 30, V(0, 270), V(250, 50), Color.White));
            item.iconImg = Holder(cell, "Icon", 200, 0, 90);
            item.tipBtn = Btn(cell, "Tip", GearViewTexts.Odds, "Odds", 0, -110, 200, 60, UiLook.Muted, 24);
            item.buyBtn = Btn(cell, "Buy", "", "", 0, -230, 240, 90, UiLook.Accent, 30);
            // The picture is built inside the button, so it moves and hides with it. At x -70 it
            // sits left of the centred price, and as a holder it can show whichever resource the
            // chest costs.
            item.needResourceImg = Holder(UiBuilderOf(item.buyBtn), "Resource", 40, -70, 0);
            item.priceTxt = PriceText(item.buyBtn);
            // Added after the buy button and partly over it, and hidden at first.
            cell.Child("Ban", out var ban, x2 => x2.Size(200, 60).Pos(0, -200).Mark("—", LockGrey, 30).Active(false));
            item.banFlag = ban.GameObject;
            view.petChestList.Add(item);
        }
    }

    // a builder over an existing object (to add children to a built button)
    private static UiBuilder UiBuilderOf(Component c) => UiBuilder.Wrap((RectTransform)c.GameObject.Transform);

    private static void BuildPetChestInfoView(UiBuilder b)
    {
        // Uses order 50, since it opens over the chest panel at 45.
        var panel = Frame<PetChestInfoView>(b, 50, 860, 1100, GearViewTexts.Odds, "Chest odds", out var view);
        view.rarityTxt = Label(panel, "Name", "", 40, V(0, 400), V(700, 60), UiLook.Ink);
        view.chestIcon = Holder(panel, "Chest", 260, 0, 210);
        // The four rows lie at y 30, -44, -118 and -192, well above the buy button, whose top edge
        // is at -372. They join the view's list in that order, top row first.
        for (var i = 0; i < 4; i++)
        {
            panel.Child("Probability" + i, out var row, r => r.Size(700, 64).Pos(0, 30 - i * 74).Image(UiLook.ButtonSprite, cellColor, raycastTarget: false));
            var item = row.GameObject.AddComponent<PetProbabilityItem>();
            item.rarityItem = Rarity(row, "Rarity", -200, 0);
            item.countTxt = Label(row, "Count", "X1", 26, V(30, 0), V(100, 56), Color.White);
            item.probabilityTxt = Label(row, "Probability", "", 28, V(220, 0), V(180, 56), Color.White);
            view.petProbabilityItemList.Add(item);
        }
        view.buyBtn = Btn(panel, "Buy", "", "", 0, -420, 300, 96, UiLook.Accent, 34);
        view.needResourceImg = Holder(UiBuilderOf(view.buyBtn), "Resource", 44, -90, 0);
        view.priceTxt = PriceText(view.buyBtn);
    }

    // ---- vehicles ----

    private static VehiclesBagItem VehicleCell(UiBuilder cell, float size)
    {
        // Shared by the vehicle list, the selected vehicle and the info panel's icon. Unlike
        // SupplyCell it puts no image on the cell, so each caller does that before the call. The
        // parts are sized from the cell: at 180 the background is 172 and the icon 150.
        var item = cell.GameObject.AddComponent<VehiclesBagItem>();
        item.clickBtn = AddButton(cell);
        item.imgBg = Holder(cell, "Bg", size - 8, 0, 0);
        item.icon = Holder(cell, "Icon", size - 30, 0, 0);
        cell.Child("Equip", out var eq, e => e.Size(36, 36).Pos(size / 2 - 20, size / 2 - 20).Mark("⚔", AddGreen, 22).Active(false));
        item.equipNode = eq.GameObject;
        cell.Child("Select", out var sel, s => s.Stretch(2, 2, 2, 2).Image(UiLook.ButtonSprite, new Color(1f, 0.85f, 0.2f, 0.22f), raycastTarget: false).Active(false));
        item.selectNode = sel.GameObject;
        // Given no position, so the cross lies in the middle of the cell, over the icon.
        cell.Child("Lock", out var lk, l => l.Size(48, 48).Mark("✕", LockGrey, 26).Active(false));
        item.lockNode = lk.GameObject;
        return item;
    }

    /// <summary>
    /// A row with the present value, the next one and a maximum. At the default 900 the name ends
    /// at -200, the present value at 40, the next value at 240, and the maximum starts at 280. Only
    /// the name and the maximum move with the width, so below 820 the maximum would run into the
    /// next value.
    /// </summary>
    private static VehiclesUpgradeItem UpgradeRow(UiBuilder parent, string name, float y, float w = 900)
    {
        parent.Child(name, out var row, r => r.Size(w, 56).Pos(0, y).Image(UiLook.ButtonSprite, cellColor, raycastTarget: false));
        var item = row.GameObject.AddComponent<VehiclesUpgradeItem>();
        item.nameTxt = Label(row, "Name", "", 24, V(-w / 2 + 130, 0), V(240, 50), UiLook.Muted, align: TextAnchor.MiddleLeft);
        item.currentTxt = Label(row, "Current", "", 26, V(-40, 0), V(160, 50), Color.White);
        // The arrow and the next value share this node, so hiding it takes both away together and
        // leaves no lone arrow when there is no next value to show.
        row.Child("Next", out var next, n => n.Size(200, 50).Pos(140, 0));
        item.nextNode = next.GameObject;
        item.nextTxt = Label(next, "Value", "", 26, V(20, 0), V(160, 50), nextGreen);
        Label(next, "Arrow", "→", 24, V(-80, 0), V(40, 50), UiLook.Muted);
        item.maxTxt = Label(row, "Max", "", 24, V(w / 2 - 90, 0), V(160, 50), UiLook.Gold);
        return item;
    }

    /// <summary>
    /// The plainer row of the info panel, with a present value and a maximum but no next value. At
    /// 760 its columns run from -370 to -110, -50 to 130 and 190 to 370.
    /// </summary>
    private static VehiclesPropertyItem PropertyRow(UiBuilder parent, string name, float y, float w = 760)
    {
        parent.Child(name, out var row, r => r.Size(w, 52).Pos(0, y).Image(UiLook.ButtonSprite, cellColor, raycastTarget: false));
        var item = row.GameObject.AddComponent<VehiclesPropertyItem>();
        item.nameTxt = Label(row, "Name", "", 24, V(-w / 2 + 140, 0), V(260, 48), UiLook.Muted, align: TextAnchor.MiddleLeft);
        item.currentTxt = Label(row, "Current", "", 26, V(40, 0), V(180, 48), Color.White);
        item.maxTxt = Label(row, "Max", "", 24, V(w / 2 - 100, 0), V(180, 48), UiLook.Gold);
        return item;
    }

    private static void BuildVehiclesView(UiBuilder b)
    {
        var panel = Frame<VehiclesView>(b, 40, 1000, 1600, GearViewTexts.VehicleTitle, "Vehicles", out var view);
        panel.Child("Selected", out var sel, s => s.Size(180, 180).Pos(-380, 560).Image(UiLook.ButtonSprite, cellColor));
        view.vehiclesItem = VehicleCell(sel, 180);
        // Lies over the cell's icon, as it is added after the cell's own parts. At 512 * 0.34 it
        // is about 174 units, just inside the 180 cell. It stays hidden at first so the icon shows
        // when no rig can be drawn.
        sel.Child("VehicleImage", out var vehicleImage, i => i.Size(512, 512).Scale(0.34f).With<RawImage>(r => r.RaycastTarget = false).Active(false));
        view.vehicleImage = vehicleImage.GameObject.GetComponent<RawImage>();
        view.nameTxt = Label(panel, "Name", "", 40, V(60, 610), V(600, 60), UiLook.Ink);
        view.descTxt = Label(panel, "Desc", "", 24, V(60, 550), V(600, 50), mutedInk);
        view.rarityItem = RarityBg(panel, "Rarity", -60, 490);
        view.currentLevelCountTxt = Label(panel, "Level", "", 30, V(220, 490), V(260, 50), UiLook.Ink);
        // The four rows are 64 apart and 56 high, which leaves 8 between them; the last ends at y
        // 180 and the list below begins at 150.
        view.targetPropertyItem = UpgradeRow(panel, "Target", 400);
        view.hpPropertyItem = UpgradeRow(panel, "Hp", 336);
        view.atkPropertyItem = UpgradeRow(panel, "Atk", 272);
        view.otherPropertyItem = UpgradeRow(panel, "Other", 208);
        panel.Child("List", out var scroll, s => s.Size(900, 420).Pos(0, -60).ScrollView(out _));
        view.list = ViewWidgets.ListOn<VehiclesBagScrollView, VehiclesBagItem>(scroll, V(180, 180), cell =>
        {
            cell.Image(UiLook.ButtonSprite, cellColor);
            return VehicleCell(cell, 180);
        }, V(24, 24));
        // Set by hand to suit the width: four cells of 180 with gaps of 24 take 792 of the list's
        // 900, and a fifth would need 996. Change it together with the cell size or the list
        // width.
        view.list.lines = 4;
        // the two tickets by the pictures the upgrade button pays with (the font has no fuel glyph)
        Icon(panel, "LevelTicketIcon", "carfood", 48, V(-400, -330));
        view.upgradeLevelCountTxt = Label(panel, "LevelTickets", "0", 30, V(-310, -330), V(120, 44), UiLook.Ink);
        view.addUpgradeLevelBtn = Btn(panel, "AddLevelTickets", "", "+", -220, -330, 54, 54, UiLook.Gold, 28);
        Icon(panel, "RarityTicketIcon", "carstar", 48, V(-80, -330));
        view.upgradeRarityCountTxt = Label(panel, "RarityTickets", "0", 30, V(10, -330), V(120, 44), UiLook.Ink);
        view.addUpgradeRarityBtn = Btn(panel, "AddRarityTickets", "", "+", 100, -330, 54, 54, UiLook.Gold, 28);
        view.tierBuffBtn = Btn(panel, "TierBuff", GearViewTexts.TierBuff, "Tier buff", 300, -330, 200, 64, UiLook.Muted, 26);
        view.propertyBtn = Btn(panel, "Property", GearViewTexts.Details, "Details", 300, 610, 180, 60, UiLook.Muted, 24);
        view.equipBtn = Btn(panel, "Equip", GearViewTexts.Equip, "Use", -220, -450, 300, 96);
        view.upgradeBtn = Btn(panel, "Upgrade", "", "", 220, -450, 300, 96, UiLook.Gold);
        // A holder and not a fixed icon, because this one button pays with either of the two
        // tickets shown above, and the picture has to follow the one in use.
        view.resourceIcon = Holder(UiBuilderOf(view.upgradeBtn), "Resource", 44, -100, 0);
        // The button's only label is the price. Btn may already have turned it to ink for the gold
        // face; the outline added here serves the colour the view gives it later.
        view.upgradePriceTxt = PriceText(view.upgradeBtn);
    }

    private static void BuildVehiclesInfoView(UiBuilder b)
    {
        var panel = Frame<VehiclesInfoView>(b, 45, 860, 1300, GearViewTexts.Details, "Vehicle", out var view);
        view.titleTxt = Label(panel, "TitleName", "", 30, V(0, 540), V(500, 44), mutedInk);
        panel.Child("Icon", out var icon, i => i.Size(180, 180).Pos(-260, 400).Image(UiLook.ButtonSprite, cellColor));
        view.vehiclesBagItem = VehicleCell(icon, 180);
        // The same arrangement as in the vehicles panel: the drawn vehicle over the cell's icon,
        // hidden until there is a picture.
        icon.Child("VehicleImage", out var vehicleImage, i => i.Size(512, 512).Scale(0.34f).With<RawImage>(r => r.RaycastTarget = false).Active(false));
        view.vehicleImage = vehicleImage.GameObject.GetComponent<RawImage>();
        view.nameTxt = Label(panel, "Name", "", 40, V(100, 460), V(460, 60), UiLook.Ink);
        view.descTxt = Label(panel, "Desc", "", 24, V(100, 400), V(460, 50), mutedInk);
        view.levelTxt = Label(panel, "Level", "", 28, V(100, 345), V(300, 44), UiLook.Ink);
        view.rarityBgItem = RarityBg(panel, "Rarity", 200, 290);
        panel.Child("TargetTag", out var tagNode, t => t.Size(300, 56).Pos(-240, 290).Image(UiLook.ButtonSprite, UiLook.Gold, raycastTarget: false));
        // The tag's component sits on the gold plate itself and is given the label made next, so
        // plate and text show or hide as one.
        view.targetPropertyTag = tagNode.GameObject.AddComponent<TagItem>();
        view.targetPropertyTag.tipTxt = Label(tagNode, "Text", "", 26, V(0, 0), V(290, 50), UiLook.Ink);
        view.otherPropertyItem = PropertyRow(panel, "Other", 210);
        view.targetPropertyItem = PropertyRow(panel, "Target", 150);
        // Nine rows from y 80 down to -400, 60 apart. The buy button's top edge is at -512, so
        // there is space for one more row at -460, but an eleventh at -520 would lie over the
        // button.
        for (var i = 0; i < 9; i++)
            view._vehiclesPropertyItems.Add(PropertyRow(panel, "Property" + i, 80 - i * 60));
        view.buyBtn = Btn(panel, "Buy", "", "", 0, -560, 300, 96, UiLook.Accent, 34);
        view.priceTxt = PriceText(view.buyBtn);
        // A fixed picture, unlike the upgrade button's holder, as the price shown here is in one
        // currency. It is the same first entry of the icon names that the pet chest panel uses for
        // its diamond count.
        Icon(UiBuilderOf(view.buyBtn), "Diamond", CurrencyMarks.IconNames[0], 40, V(-110, 0));
    }

    private static void BuildVehiclesPropertyView(UiBuilder b)
    {
        var panel = Frame<VehiclesPropertyView>(b, 45, 960, 1100, GearViewTexts.TierBuff, "Tier buff", out var view);
        view.rarityTxt = Label(panel, "Rarity", "", 34, V(0, 420), V(500, 50), UiLook.Ink);
        view.levelBar = Fill(panel, "LevelBar", V(0, 360), V(600, 30), UiLook.Accent);
        view.levelProgress = ViewWidgets.Outlined(Label(panel, "LevelProgress", "", 24, V(0, 360), V(600, 30), Color.White));
        // A wrapper around a single row, so the view can hide the target property with its node.
        // The row is at 0 inside it and therefore at 280 in the panel.
        panel.Child("TargetNode", out var target, t => t.Size(900, 70).Pos(0, 280));
        view.targetPropertyNode = target.GameObject;
        view.targetUpgradeItem = UpgradeRow(target, "Target", 0);
        // Seven rows from y 200 down to -184, at the same step of 64 as the vehicles panel, filled
        // into the list from the top.
        for (var i = 0; i < 7; i++)
            view._vehiclesUpgradeItems.Add(UpgradeRow(panel, "Entry" + i, 200 - i * 64));
    }

    // ---- supplies ----

    private static SupplyEquipItem SupplySlot(UiBuilder parent, string name, float x, float y, int index, bool picker)
    {
        // Used for the equipped slots, for the slots of the picker and for the large icon of the
        // selected supply. The index tells the item which slot it stands for, and -1 is given to
        // the large icon, which is no slot. The picker flag sets the picker's slots apart from the
        // equipped ones that have the same index.
        parent.Child(name, out var cell, c => c.Size(150, 150).Pos(x, y).Image(UiLook.ButtonSprite, cellColor));
        var item = cell.GameObject.AddComponent<SupplyEquipItem>();
        item.equipIndex = index;
        item.isChangePreview = picker;
        item.clickBtn = AddButton(cell);
        // Everything that belongs to a supply is under this node, which starts hidden, so an empty
        // slot shows the bare cell. The button is on the cell outside it and therefore still takes
        // clicks when the slot is empty.
        cell.Child("Content", out var content, c => c.Stretch(4, 4, 4, 4).Active(false));
        item.contentNode = content.GameObject;
        item.iconBg = Holder(content, "Bg", 140, 0, 0);
        item.icon = Holder(content, "Icon", 110, 0, 6);
        for (var i = 0; i < 2; i++)
        {
            content.Child("Star" + i, out var star, s => s.Size(24, 24).Pos(-52 + i * 24, 54).Mark("★", UiLook.Gold, 18));
            item.starList.Add(star.GameObject);
        }
        content.Child("Level", out var level, l => l.Size(140, 28).Pos(0, -56));
        item.levelNode = level.GameObject;
        item.levelTxt = ViewWidgets.Outlined(Label(level, "Text", "", 20, V(0, 0), V(140, 28), UiLook.Gold));
        content.Child("Lock", out var lk, l => l.Size(44, 44).Mark("✕", LockGrey, 24).Active(false));
        item.lockNode = lk.GameObject;
        return item;
    }

    /// <summary>
    /// Used for the list's cells and for the supply held in the slot picker. It adds the cell's
    /// image itself, so callers pass a bare cell.
    /// </summary>
    private static SupplyBagItem SupplyCell(UiBuilder cell, float size)
    {
        cell.Image(UiLook.ButtonSprite, cellColor);
        var item = cell.GameObject.AddComponent<SupplyBagItem>();
        item.clickBtn = AddButton(cell);
        item.iconBg = Holder(cell, "Bg", size - 8, 0, 0);
        item.icon = Holder(cell, "Icon", size - 36, 0, 8);
        for (var i = 0; i < 2; i++)
        {
            cell.Child("Star" + i, out var star, s => s.Size(24, 24).Pos(-size / 2 + 18 + i * 24, size / 2 - 16).Mark("★", UiLook.Gold, 18));
            item.starList.Add(star.GameObject);
        }
        // The level and the copy bar share the bottom edge. In a cell of 160 this node is centred
        // at y -50 and its text 14 higher at -36, while the bar is at -68, so the level stands
        // clear above the bar.
        cell.Child("Level", out var level, l => l.Size(size, 60).Pos(0, -size / 2 + 30));
        item.levelNode = level.GameObject;
        item.levelTxt = ViewWidgets.Outlined(Label(level, "Text", "", 20, V(0, 14), V(size, 26), UiLook.Gold));
        item.ownCountBar = Fill(cell, "CopyBar", V(0, -size / 2 + 12), V(size - 16, 18), UiLook.Accent);
        // Has the bar's own position and size and is added after it; the outline keeps the small
        // count readable over the fill.
        item.ownCountTxt = ViewWidgets.Outlined(Label(cell, "Copies", "", 16, V(0, -size / 2 + 12), V(size - 16, 18), Color.White));
        cell.Child("Lock", out var lk, l => l.Size(44, 44).Mark("✕", LockGrey, 24).Active(false));
        item.lockNode = lk.GameObject;
        cell.Child("Equip", out var eq, e => e.Size(36, 36).Pos(size / 2 - 20, size / 2 - 20).Mark("⚔", AddGreen, 22).Active(false));
        item.equipNode = eq.GameObject;
        cell.Child("Select", out var sel, s => s.Stretch(2, 2, 2, 2).Image(UiLook.ButtonSprite, new Color(1f, 0.85f, 0.2f, 0.22f), raycastTarget: false).Active(false));
        item.selectNode = sel.GameObject;
        return item;
    }

    private static void BuildSupplyView(UiBuilder b)
    {
        var panel = Frame<SupplyView>(b, 40, 1000, 1640, GearViewTexts.SupplyTitle, "Supplies", out var view);
        // One slot for each that the gear system knows, its number the same as its place in the
        // list. The start of -330 with steps of 220 centres a row of four; another count puts the
        // row off centre, and a fifth slot would lie at 550, beyond the box's edge at 500.
        for (var i = 0; i < BattleGearSystem.SupplySlotCount; i++)
            view.supplyEquipItemList.Add(SupplySlot(panel, "Slot" + i, -330 + i * 220, 610, i, false));
        panel.Child("Selected", out var sel, s => s.Size(940, 420).Pos(0, 300).Image(UiLook.ButtonSprite, new Color(0.16f, 0.2f, 0.28f, 1f), raycastTarget: false));
        // The index -1 and a picker flag of false mark this as a display of the selected supply,
        // neither an equipped slot nor a choice in the picker.
        view.selectEquipItem = SupplySlot(sel, "Icon", -360, 100, -1, false);
        view.rarityImg = Holder(sel, "RarityPlate", 60, -200, 160);
        view.rarityTxt = FitsOneLine(Label(sel, "Rarity", "", 28, V(-100, 160), V(160, 44), Color.White));
        view.nameTxt = Label(sel, "Name", "", 36, V(150, 160), V(400, 54), Color.White);
        view.levelTxt = Label(sel, "Level", "", 28, V(-100, 100), V(240, 44), UiLook.Gold);
        view.ownCountBar = Fill(sel, "CopyBar", V(170, 100), V(300, 26), UiLook.Accent);
        view.ownCountTxt = ViewWidgets.Outlined(Label(sel, "Copies", "", 22, V(170, 100), V(300, 26), Color.White));
        view.buffNameTxt = Label(sel, "BuffName", "", 26, V(-250, 20), V(220, 44), UiLook.Muted);
        view.buffCurrentValueTxt = Label(sel, "Buff", "", 28, V(-60, 20), V(160, 44), Color.White);
        view.buffMaxValueTxt = Label(sel, "BuffMax", "", 24, V(120, 20), V(160, 44), UiLook.Gold);
        view.hpNameTxt = Label(sel, "HpName", "", 24, V(-250, -40), V(120, 44), UiLook.Muted);
        view.hpValueTxt = Label(sel, "Hp", "", 28, V(-120, -40), V(160, 44), Color.White);
        view.atkNameTxt = Label(sel, "AtkName", "", 24, V(60, -40), V(120, 44), UiLook.Muted);
        view.atkValueTxt = Label(sel, "Atk", "", 28, V(190, -40), V(160, 44), Color.White);
        sel.Child("Buttons", out var buttons, x => x.Size(940, 100).Pos(0, -140));
        view.currentBtnNode = buttons.GameObject;
        view.equipBtn = Btn(buttons, "Equip", GearViewTexts.Equip, "Equip", -200, 0, 260, 84);
        // On the same spot as the equip button above, since a supply needs only one of the two at
        // a time.
        view.disEquipBtn = Btn(buttons, "Unequip", GearViewTexts.Unequip, "Unequip", -200, 0, 260, 84, UiLook.Muted);
        view.upgradeBtn = Btn(buttons, "Upgrade", GearViewTexts.Upgrade, "Upgrade", 200, 0, 260, 84, UiLook.Gold);
        // Takes the place of the button row for a supply not drawn yet. It has the same position
        // and size and starts hidden, so the view has to switch the two nodes together.
        sel.Child("LockTip", out var lockTip, x => x.Size(940, 100).Pos(0, -140).Active(false));
        view.lockTipNode = lockTip.GameObject;
        Caption(Label(lockTip, "Text", "", 28, V(0, 0), V(800, 60), UiLook.Muted), GearViewTexts.Locked, "Draw it from the chest to unlock");
        panel.Child("List", out var scroll, s => s.Size(940, 600).Pos(0, -240).ScrollView(out _));
        view.list = ViewWidgets.ListOn<SupplyBagScrollView, SupplyBagItem>(scroll, V(160, 160), cell => SupplyCell(cell, 160), V(24, 20));
        // Five cells of 160 with gaps of 24 take 896 of the list's 940; a sixth would need 1080.
        view.list.lines = 5;
        view.allUpgradeBtn = Btn(panel, "UpgradeAll", GearViewTexts.UpgradeAll, "Upgrade all", -220, -680, 320, 90, UiLook.Gold);
        view.moreBtn = Btn(panel, "More", GearViewTexts.Chest, "Chest", 220, -680, 320, 90, UiLook.Danger);
        // the slot picker over everything
        b.Child("Picker", out var picker, p => p.Stretch().Canvas(48).Active(false));
        view.previewLayer = picker.GameObject.AddComponent<CanvasGroup>();
        picker.Child("Back", out var back, x => x.Stretch().Image(null, Dim));
        // The dimmed background is itself a button, so a click beside the slots reaches the view.
        // It is added before the slots, which lie over it and take their own clicks.
        view.previewBg = AddButton(back);
        // The same x positions and numbers as the equipped slots, so a slot in the picker stands
        // for the one in the same column of the panel. The two loops have to be changed together.
        for (var i = 0; i < BattleGearSystem.SupplySlotCount; i++)
            view.supplyEquipPreviewItemList.Add(SupplySlot(picker, "Pick" + i, -330 + i * 220, 300, i, true));
        picker.Child("Selected", out var selected, x => x.Size(160, 160).Pos(0, 0));
        view.selectPreviewItem = SupplyCell(selected, 160);
    }

    private static void BuildSupplyChestOpenView(UiBuilder b)
    {
        var panel = Frame<SupplyChestOpenView>(b, 45, 1000, 1400, GearViewTexts.SupplyChestTitle, "Supply chest", out var view);
        Caption(Label(panel, "TicketName", "", 26, V(-300, 560), V(200, 44), mutedInk), GearViewTexts.Tickets, "Tickets");
        view.chestTicketCountTxt = Label(panel, "Tickets", "0", 32, V(-150, 560), V(120, 44), UiLook.Ink);
        view.addSupplyTicketBtn = Btn(panel, "AddTickets", "", "+", -60, 560, 54, 54, UiLook.Gold, 28);
        view.currentLevelTxt = Label(panel, "Level", "", 32, V(-300, 480), V(200, 48), UiLook.Ink);
        view.levelProgressImg = Fill(panel, "LevelBar", V(80, 480), V(420, 30), UiLook.Accent);
        // Laid over the level bar with the same position and size, and outlined to read on both
        // its filled and its empty part.
        view.currentDrawCountTxt = ViewWidgets.Outlined(Label(panel, "LevelProgress", "", 24, V(80, 480), V(420, 30), Color.White));
        view.levelTipBtn = Btn(panel, "LevelTip", GearViewTexts.Odds, "Odds", 380, 480, 140, 56, UiLook.Muted, 24);
        view.epicDescTipTxt = Label(panel, "Epic", "", 30, V(0, 400), V(880, 48), UiLook.Ink);
        view.epicCooldownTxt = Label(panel, "EpicCooldown", "", 24, V(0, 350), V(700, 40), mutedInk);
        // the chest's mark: a question, what it holds (the font draws no picture signs)
        panel.Child("Chest", c => c.Size(300, 300).Pos(0, 140).Mark("?", UiLook.Gold, 160));
        view.draw_10_Btn = Btn(panel, "Draw10", GearViewTexts.Draw10, "Draw 10", -250, -120, 360, 100);
        // The price stands under the button on the light box, not on the button's face. It is
        // therefore a plain ink label, without the outline that PriceText adds for coloured
        // buttons.
        panel.Child("Price10", out var p10, p => p.Size(360, 44).Pos(-250, -200));
        // The figure comes from SupplyRules, so the template follows a change of the rule. It is
        // written with the invariant culture, as the tracking numbers are, so a player's regional
        // settings do not change its form.
        view.draw_10_priceTxt = Label(p10, "Text", SupplyRules.Draw10Price.ToString(System.Globalization.CultureInfo.InvariantCulture), 28, V(0, 0), V(360, 44), UiLook.Ink);
        view.draw_20_Btn = Btn(panel, "Draw20", GearViewTexts.Draw20, "Draw 20", 250, -120, 360, 100, UiLook.Gold);
        panel.Child("Price20", out var p20, p => p.Size(360, 44).Pos(250, -200));
        view.draw_20_priceTxt = Label(p20, "Text", SupplyRules.Draw20Price.ToString(System.Globalization.CultureInfo.InvariantCulture), 28, V(0, 0), V(360, 44), UiLook.Ink);
        panel.Child("Video", out var video, v => v.Size(940, 300).Pos(0, -430).Image(UiLook.ButtonSprite, new Color(0.16f, 0.2f, 0.28f, 1f), raycastTarget: false));
        view.rvOneDrawGetSupplyCountTxt = Label(video, "PerVideo", "", 28, V(-250, 100), V(400, 44), Color.White);
        view.rvDrawTipBtn = Btn(video, "Tip", GearViewTexts.Tip, "?", 380, 100, 64, 64, UiLook.Muted, 30);
        view.currentCountTxt = Label(video, "Current", "", 28, V(-330, 30), V(140, 44), UiLook.Gold);
        view.watchRvProgressImg = Fill(video, "WatchBar", V(0, 30), V(360, 26), UiLook.Accent);
        view.watchRvCountTxt = ViewWidgets.Outlined(Label(video, "Watch", "", 22, V(0, 30), V(360, 26), Color.White));
        view.nextCountTxt = Label(video, "Next", "", 28, V(300, 30), V(140, 44), UiLook.Gold);
        view.rvDrawBtn = Btn(video, "VideoDraw", GearViewTexts.Video, "Watch a video", 0, -70, 380, 90, UiLook.Gold);
        // The count of videos left and the cooldown below share this place beside the video
        // button, and only the count starts visible. Each is a node of its own so the view can
        // swap them.
        video.Child("Remain", out var remain, r => r.Size(300, 40).Pos(300, -70));
        view.rvRemainNode = remain.GameObject;
        view.rvWatchRemainCountInDayTxt = Label(remain, "Text", "", 24, V(0, 0), V(200, 40), Color.White);
        video.Child("Cooldown", out var cd, r => r.Size(300, 40).Pos(300, -70).Active(false));
        view.rvCooldownNode = cd.GameObject;
        view.rvWatchCooldownTxt = Label(cd, "Text", "", 24, V(0, 0), V(260, 40), UiLook.Muted);
        // A small box added after everything else, so it lies over the draw buttons while it is
        // open. It starts hidden and has its own close button, apart from the panel's closeBtn, so
        // that closing it leaves the chest panel open.
        panel.Child("AdsInfo", out var ads, a => a.Size(800, 300).Pos(0, -100).Panel().Active(false));
        view.adsInfoNode = ads.GameObject;
        view.watchRvCountInAdsInfoTxt = Label(ads, "Watch", "", 28, V(0, 40), V(600, 44), UiLook.Ink);
        view.watchRvProgressInAdsInfoImg = Fill(ads, "Bar", V(0, -20), V(500, 26), UiLook.Accent);
        view.closeAdsInfoBtn = Btn(ads, "Close", "", "✕", 340, 110, 64, 64, UiLook.Danger, 28);
    }

    private static void BuildSupplyChestInfoView(UiBuilder b)
    {
        // Uses order 50 to lie over the supply chest panel at 45. The two arrows on either side of
        // the level turn the pages, and the rows below show the rates of the level chosen.
        var panel = Frame<SupplyChestInfoView>(b, 50, 800, 1000, GearViewTexts.Odds, "Chest odds", out var view);
        panel.Child("Left", out var left, l => l.Size(90, 90).Pos(-300, 360));
        view.leftPageBtn = Btn(left, "Button", "", "◀", 0, 0, 80, 80, UiLook.Muted, 32);
        view.levelTxt = Label(panel, "Level", "", 36, V(0, 360), V(400, 56), UiLook.Ink);
        panel.Child("Right", out var right, r => r.Size(90, 90).Pos(300, 360));
        view.rightPageBtn = Btn(right, "Button", "", "▶", 0, 0, 80, 80, UiLook.Muted, 32);
        for (var i = 0; i < 9; i++)
        {
            // Rows are counted from 0 but rarities from 1, so row 0 is rarity 1 and row 8 is
            // rarity 9. The view's list holds the rate labels in that order, so the rate of rarity
            // n belongs at index n - 1.
            var rarity = i + 1;
            panel.Child("Row" + i, out var row, r => r.Size(640, 60).Pos(0, 270 - i * 68).Image(UiLook.ButtonSprite, cellColor, raycastTarget: false));
            // The rarity is set here once, because a row keeps its rarity on all pages. Only the
            // rate label goes to the view; the rarity item itself is not handed over.
            Rarity(row, "Rarity", -180, 0).Refresh(rarity);
            view.supplyChestInfoItemList.Add(Label(row, "Rate", "", 28, V(180, 0), V(200, 56), Color.White));
        }
    }

    private static void BuildAllUpgradeSupplyShowView(UiBuilder b)
    {
        var panel = Frame<AllUpgradeSupplyShowView>(b, 50, 860, 1200, GearViewTexts.Result, "Upgraded", out var view);
        Caption(Label(panel, "PowerName", "", 28, V(-200, 460), V(200, 44), mutedInk), GearViewTexts.Power, "Power");
        view.currentPowerTxt = Label(panel, "Power", "", 36, V(0, 460), V(240, 54), UiLook.Ink);
        view.deltaCountTxt = Label(panel, "Delta", "", 30, V(220, 460), V(200, 54), AddGreen);
        // Nine cells, three to a row. Cell 5, for instance, has 5 % 3 = 2 and 5 / 3 = 1, so it is
        // at x 260, y 60. The last row ends at y -290, above the continue button, whose top is at
        // -452.
        for (var i = 0; i < 9; i++)
        {
            var x = -260 + (i % 3) * 260;
            var y = 300 - (i / 3) * 240;
            // Each cell starts hidden, so when fewer than nine supplies were upgraded the rest
            // leave no empty frames. The grid has no scrolling, which makes nine the most it can
            // show at once.
            panel.Child("Row" + i, out var row, r => r.Size(220, 220).Pos(x, y).Image(UiLook.ButtonSprite, cellColor, raycastTarget: false).Active(false));
            var item = row.GameObject.AddComponent<SupplyUpgradeShowItem>();
            item.iconBg = Holder(row, "Bg", 140, 0, 30);
            item.icon = Holder(row, "Icon", 110, 0, 36);
            for (var k = 0; k < 2; k++)
            {
                row.Child("Star" + k, out var star, s => s.Size(24, 24).Pos(-52 + k * 24, 90).Mark("★", UiLook.Gold, 18));
                item.starList.Add(star.GameObject);
            }
            // The old level in grey, an arrow and the new level in green, side by side at x -60, 0
            // and 60. The arrow is fixed and not handed to the item, since it shows and hides with
            // the whole cell.
            item.oldLevelTxt = Label(row, "Old", "", 26, V(-60, -76), V(80, 40), UiLook.Muted);
            Label(row, "Arrow", "→", 24, V(0, -76), V(40, 40), UiLook.Muted);
            item.currentLevelTxt = Label(row, "Now", "", 28, V(60, -76), V(80, 40), nextGreen);
            view._supplyUpgradeShowItems.Add(item);
        }
        view.continueBtn = Btn(panel, "Continue", GearViewTexts.Continue, "Continue", 0, -500, 320, 96);
    }
}
