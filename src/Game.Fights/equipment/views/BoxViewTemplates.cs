/*
 * Builds the node trees of the three box panels and of the chest model, and registers the builders
 * by path so that panels can be made from code. EnsureRegistered is the way in: it walks the path
 * table, then adds the chest rig under two paths. Each Build method lays out its nodes in code,
 * adds the view component to the root and fills that view's fields with the nodes and widgets it
 * has just made, so the view has no need to search for them by name. The chest rig is loaded once
 * and shared by all chests built afterwards.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Animation;
using Garrow.Engine.Rendering;
using Garrow.Engine.Storage;
using Garrow.Engine.UI;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using static IdleGarrow.Main.MainLook;
using T = IdleGarrow.Equipment.BoxViewTexts;

namespace IdleGarrow.Equipment;

/// <summary>The templates of the box opening, the box detail and the box content list at their panel paths.</summary>
public static class BoxViewTemplates
{
    private static readonly Color back = new(0.93f, 0.9f, 0.82f, 1);
    private static readonly Color shade = new(0.84f, 0.8f, 0.7f, 1);

    /// <summary>
    /// Each path comes from the view's class name through nameof, so renaming a view class moves
    /// its template with it. A further box panel needs a row here, otherwise EnsureRegistered does
    /// not give it a template.
    /// </summary>
    private static readonly (string Path, Action<UiBuilder> Build)[] all =
    [
        (UISystem.PanelPath(nameof(OpenBoxView)), BuildOpenBoxView),
        (UISystem.PanelPath(nameof(BoxDetailView)), BuildBoxDetailView),
        (UISystem.PanelPath(nameof(BoxContentListView)), BuildContentListView),
    ];

    /// <summary>
    /// May be called again and again: each path is checked first, so a template that is already
    /// there stays and is not replaced. EquipmentViewTemplates.EnsureRegistered ends by calling
    /// this method, so registering the equipment views brings the box views along.
    /// </summary>
    public static void EnsureRegistered()
    {
        foreach (var (path, build) in all)
        {
            if (!Templates.Exists(path))
                UiTemplates.RegisterUi(path, build);
        }
        // Both chest paths get the same builder, and each has its own check because either may
        // already be taken when the other is not.
        if (!Templates.Exists(ChestRigPath))
            Templates.Register(ChestRigPath, BuildChest);
        // the pet chests share the box rig; their table rows name its "chest…" skins
        if (!Templates.Exists(OpenBoxView.PetChestTemplate))
            Templates.Register(OpenBoxView.PetChestTemplate, BuildChest);
    }

    /// <summary>The chest model of the box skins: the "BoxSkeleton" rig of the content.</summary>
    public const string ChestRigPath = OpenBoxView.ChestFolder + ChestRig;

    /// <summary>The rig of the boxes and chests (its skins are the box kinds).</summary>
    public const string ChestRig = "BoxSkeleton";

    /// <summary>
    /// The rig and its loaded flag are kept apart because null is a valid outcome of loading. With
    /// the rig alone, a missing file could not be told from one not looked for yet, and every chest
    /// would search the content again.
    /// </summary>
    private static readonly HostValue<RigData?> chestRigValue = new();
    private static RigData? chestRig { get => chestRigValue.Value; set => chestRigValue.Value = value; }
    private static readonly HostValue<bool> chestRigLoadedValue = new();
    private static bool chestRigLoaded { get => chestRigLoadedValue.Value; set => chestRigLoadedValue.Value = value; }

    /// <summary>
    /// Adds the rig and its animator to the root it is given. Since this is the builder for two
    /// paths it can run more than once, and only the first run touches the content.
    /// </summary>
    private static void BuildChest(GameObject root)
    {
        if (!chestRigLoaded)
        {
            // Set before the load, so a failed attempt counts as done: the error is logged once
            // and later chests take the null rig without another try.
            chestRigLoaded = true;
            CharacterArt.UseAsRigSprites();
            var file = AppStorage.FindContentFile("rigs/" + ChestRig + ".json");
            chestRig = file is null ? null : SpriteRig.LoadFile(file);
            if (chestRig is null)
                Log.Error("[BoxViewTemplates] rig BoxSkeleton is missing from the content; the box opening shows no chest");
        }
        // Data is null when the rig was not found. The components are added all the same, so code
        // that looks them up on the chest still finds them.
        root.AddComponent<SpriteRig>().Data = chestRig;
        root.AddComponent<Garrow.Engine.Animation.Animator>();
    }

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// The common start of the detail and the content list: a dimmed full-screen root, a centred
    /// panel and a close button in its top right corner. Positions count from the panel's centre
    /// with y upwards, so a 920 x 1400 panel puts the 90-wide button at (400, 640), which leaves 15
    /// units to the edges.
    /// </summary>
    private static void Frame(UiBuilder b, float width, float height, out UiBuilder panel, out CustomButton close)
    {
        b.Stretch().Canvas(0).Image(null, Dim);
        b.Child("CloseAni", c => c.Stretch().Active(false));
        b.Child("Panel", out panel, p => p.Size(width, height).Panel(back));
        close = TextButton(panel, "Close", "✕", V(width / 2 - 60, height / 2 - 60), V(90, 90), UiLook.Danger, out _, 48);
    }

    // ---- the box opening: the chest above, the item and its name below, Next over the whole screen

    private static void BuildOpenBoxView(UiBuilder b)
    {
        b.Stretch().Canvas(0).Image(null, new Color(0.05f, 0.06f, 0.1f, 0.88f));
        var view = b.GameObject.AddComponent<OpenBoxView>();
        view.hideOnClose = true;
        view.playVisualEffectOnClose = false;
        // the chest is drawn at 1080 x 1200 and shown at its native size, scaled into its place
        b.Child("Chest", out var chest, c => c.Size(1080, 1200).Pos(0, 420).Scale(0.6f).With<RawImage>(r => r.RaycastTarget = false));
        view.chestImage = chest.GameObject.GetComponent<RawImage>();
        b.Child("Pet", out var pet, c => c.Size(800, 800).Pos(0, -80).Scale(0.6f).With<RawImage>(r => r.RaycastTarget = false).Active(false));
        view.petImage = pet.GameObject.GetComponent<RawImage>();

        // The frame, icon, texts and remaining count all hang under this one node, so the view can
        // treat the drawn item as a whole through the CanvasGroup.
        b.Child("Tip", out var tip, t => t.Size(1000, 700).Pos(0, -250));
        view.tipGroup = tip.GameObject.AddComponent<CanvasGroup>();
        view.rarityFrame = Icon(tip, "RarityFrame", "pinzhi01", 300, V(0, 120));
        tip.Child("Icon", out var icon, i => i.Pos(0, 120));
        view.itemIcon = ViewWidgets.ItemIconOn(icon, 260);
        view.nameText = Label(tip, "Name", "", 48, V(0, -80), V(900, 70), Color.White);
        view.rarityText = Label(tip, "Rarity", "", 36, V(0, -150), V(900, 56), new Color(0.95f, 0.85f, 0.5f, 1), bold: false);
        tip.Child("Remaining", out var remaining, r => r.Size(420, 80).Pos(0, -260).Image(UiLook.ButtonSprite, new Color(0, 0, 0, 0.5f), raycastTarget: false));
        Caption(Label(remaining, "Caption", "", 32, V(-60, 0), V(280, 70), Color.White, bold: false), T.Remaining, "Left:");
        view.remainingText = Label(remaining, "Count", "", 40, V(130, 0), V(120, 70), UiLook.Gold);
        Caption(Label(b, "NextTip", "", 34, V(0, -700), V(900, 60), new Color(1, 1, 1, 0.75f), bold: false), T.Next, "Tap to continue");

        // a tap anywhere but Skip is Next: a clear layer over the chest and the item
        b.Child("Next", out var next, n => n.Stretch().Image(null, new Color(0, 0, 0, 0)));
        // Order matters here: later children lie above earlier ones. Next covers the chest and the
        // item, SkipHolder comes after it and so keeps its own taps.
        view.nextButton = AddButton(next);
        b.Child("SkipHolder", out var skip, s => s.Size(240, 100).Pos(380, -820));
        view.skipHolder = skip.GameObject;
        view.skipButton = TextButton(skip, "Skip", T.Skip, "Skip", V(0, 0), V(220, 90), UiLook.Sky, 36);

        // Made last so that, once switched on, it lies over Next and Skip alike and takes their
        // taps. Its alpha of 0.01 is practically invisible.
        b.Child("ClickMask", out var mask, m => m.Stretch().Image(null, new Color(0, 0, 0, 0.01f)).Active(false));
        view.clickMask = mask.GameObject;
    }

    // ---- the box detail

    private static void BuildBoxDetailView(UiBuilder b)
    {
        Frame(b, 920, 1400, out var panel, out var close);
        var view = b.GameObject.AddComponent<BoxDetailView>();
        view.hideOnClose = true;
        view.closeButton = close;
        Caption(Label(panel, "Caption", "", 34, V(0, 630), V(700, 50), UiLook.Ink, bold: false), T.DetailTitle, "Box contents");
        view.nameText = Label(panel, "Name", "", 48, V(0, 570), V(760, 70), UiLook.Ink);
        view.icon = Icon(panel, "Icon", "box_1", 220, V(0, 400));
        panel.Child("Price", out var price, p => p.Size(300, 70).Pos(0, 250).Image(UiLook.ButtonSprite, new Color(0, 0, 0, 0.55f), raycastTarget: false));
        Icon(price, "Diamond", "icon_01", 54, V(-90, 0));
        view.priceText = Label(price, "Value", "", 40, V(30, 0), V(200, 60), Color.White);
        // One row per rarity, added in rarity order, so the list index is the rarity. Rows are 90
        // high at y 150, 50, -50, -150 and -250. The last ends at -295, just above the Extra
        // block, whose top is at -320.
        for (var k = 0; k < 5; k++)
            view.probabilities.Add(ProbabilityRow(panel, k, V(0, 150 - k * 100)));
        panel.Child("Extra", out var extra, e => e.Size(860, 200).Pos(0, -420).Image(UiLook.PanelSprite, shade));
        view.extraGroup = extra.GameObject;
        Caption(Label(extra, "Caption", "", 30, V(-300, 60), V(240, 50), UiLook.Ink, bold: false), T.Extra, "Also inside:");
        for (var i = 0; i < 3; i++)
        {
            // Three places at x -60, 110 and 280. Icons of 140 leave gaps of 30, and the caption
            // keeps the left side.
            extra.Child("Item" + i, out var slot, s => s.Pos(-60 + i * 170, -10));
            view.extraIcons.Add(ViewWidgets.ItemIconOn(slot, 140));
        }
        view.openButton = TextButton(panel, "Open", T.Open, "Open", V(0, -600), V(420, 120), UiLook.Gold, 44);
    }

    /// <summary>
    /// Takes a rarity counted from zero, while the frame sprites count from one: rarity 0 uses
    /// pinzhi01 and rarity 4 uses pinzhi05. The description and the chance stay empty for the view
    /// to fill.
    /// </summary>
    private static EquipmentProbability ProbabilityRow(UiBuilder parent, int rarity, Vector2 pos)
    {
        parent.Child("Rarity" + rarity, out var row, r => r.Size(860, 90).Pos(pos.X, pos.Y).Image(UiLook.ButtonSprite, shade));
        var item = row.GameObject.AddComponent<EquipmentProbability>();
        Icon(row, "Frame", "pinzhi0" + (rarity + 1), 70, V(-370, 0));
        item.descText = Label(row, "Desc", "", 30, V(-70, 0), V(480, 70), UiLook.Ink, bold: false, align: TextAnchor.MiddleLeft);
        // the rarity shows in its frame; the chance itself in ink, readable on the light row whatever the rarity's colour
        item.probabilityText = Label(row, "Chance", "", 34, V(240, 0), V(160, 70), UiLook.Ink);
        item.detailButton = TextButton(row, "Detail", "?", V(370, 0), V(80, 70), UiLook.Sky, out _, 36);
        return item;
    }

    // ---- the content list

    private static void BuildContentListView(UiBuilder b)
    {
        Frame(b, 920, 1300, out var panel, out var close);
        var view = b.GameObject.AddComponent<BoxContentListView>();
        view.hideOnClose = true;
        view.closeButton = close;
        view.titleText = Label(panel, "Title", "", 46, V(0, 570), V(760, 70), UiLook.Ink);
        Caption(Label(panel, "Caption", "", 28, V(0, 500), V(760, 46), UiLook.Ink, bold: false), T.ContentCaption, "Blueprints this box can give");
        panel.Child("List", out var scroll, s => s.Size(860, 1080).Pos(0, -80).ScrollView(out _));
        const float cell = 156;
        var list = ViewWidgets.ListOn<BoxContentListScrollView, BoxContentListItem>(scroll, V(cell, cell), c =>
        {
            // the cell's clear image takes the tap for its button
            c.Image(null, new Color(0, 0, 0, 0));
            var item = c.GameObject.AddComponent<BoxContentListItem>();
            c.Child("Icon", out var icon);
            item.icon = ViewWidgets.EquipmentIconOn(icon, cell);
            item.button = AddButton(c);
            return item;
        }, V(12, 12));
        // Five cells must fit the 860-wide scroll area: 14 of padding, 5 x 156 for cells and 4 x
        // 12 between them make 842. Change the cell size, the spacing or this count only together.
        list.lines = 5;
        list.paddingLeft = 14;
        list.paddingTop = 10;
        view.list = list;
    }
}
