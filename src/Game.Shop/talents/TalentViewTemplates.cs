/*
 * Builds the talent and ability panels and two particle bursts in code, and makes the panels
 * openable by name. Install registers the templates, then hands the container's opener registry
 * one delegate per view; such a delegate calls Open, which ensures the templates again and asks
 * the UI system for the panel. A builder runs on a template's root: it adds the view component and
 * stores the widgets it creates in that component's fields, so a widget left unassigned is one the
 * view cannot reach. List rows are different: the builder stores a makeCell delegate, and a row
 * exists only once that delegate is called.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Effects;
using Garrow.Engine.Rendering;
using Garrow.Engine.Storage;
using Garrow.Engine.UI;
using IdleGarrow.UI;
using static IdleGarrow.Main.MainLook;
using T = IdleGarrow.Talents.TalentViewTexts;

namespace IdleGarrow.Talents;

/// <summary>The templates of the talent tree, the node detail and the ability list, and the two node effects.</summary>
public static class TalentViewTemplates
{
    /// <summary>
    /// The panel fill; shade, below it, is the darker tone laid on it for the header, value strip
    /// and list rows, so text colours have to stay readable on both.
    /// </summary>
    private static readonly Color back = new(0.93f, 0.9f, 0.82f, 1);
    private static readonly Color shade = new(0.84f, 0.8f, 0.7f, 1);
    /// <summary>
    /// Used twice, for the fill of the normal progress bar and for the burst on a normal node, so
    /// changing it recolours both. specialColor pairs the special bar and burst in the same way.
    /// </summary>
    private static readonly Color normalColor = new(0.44f, 0.7f, 0.95f, 1);
    private static readonly Color specialColor = new(0.95f, 0.72f, 0.2f, 1);

    /// <summary>
    /// Pairs a panel path with the method that builds it. The path comes from the view type's name
    /// through nameof, so renaming a view class moves its template path too.
    /// </summary>
    private static readonly (string Path, Action<UiBuilder> Build)[] all =
    [
        (UISystem.PanelPath(nameof(IdleTalentView)), BuildTalentView),
        (UISystem.PanelPath(nameof(IdleAbilityDetailView)), BuildDetailView),
        (UISystem.PanelPath(nameof(IdleAbilityDescView)), BuildDescView),
        (UISystem.PanelPath(nameof(IdleAbilityView)), BuildAbilityView),
    ];

    /// <summary>
    /// Can be called any number of times: a path is registered only if nothing exists there yet.
    /// Both Install and Open rely on this, and a template that already holds the path is kept.
    /// </summary>
    public static void EnsureRegistered()
    {
        foreach (var (path, build) in all)
        {
            if (!Templates.Exists(path))
                UiTemplates.RegisterUi(path, build);
        }
        // The effects go through Templates instead of UiTemplates because their builder works on
        // the bare root object, not on a UiBuilder. The last argument is the number of sparkles,
        // 18 here against 32 for the special node.
        if (!Templates.Exists(IdleTalentView.NormalEffect))
            Templates.Register(IdleTalentView.NormalEffect, root => BuildBurst(root, normalColor, 18));
        if (!Templates.Exists(IdleTalentView.SpecialEffect))
            Templates.Register(IdleTalentView.SpecialEffect, root => BuildBurst(root, specialColor, 32));
    }

    /// <summary>Opens one of the talent views with its data, its template laid out first.</summary>
    public static T? Open<T>(UISystem? ui, BasePanelData? data) where T : AbstractBasePanel
    {
        // Without a UI system nothing is registered or opened, and the null result becomes false
        // in the openers. Within this method T is the panel type parameter, which hides the
        // file-wide alias T for the texts class.
        if (ui is null)
            return null;
        // Repeated here so that a caller who reaches Open without Install having run still finds
        // the template in place.
        EnsureRegistered();
        return ui.OpenPanel<T>(data);
    }

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Shared shell of the three dialog views: a dimmed backdrop and a sized panel with a close
    /// button in its top right corner. The caller gets the panel to fill and must assign the button
    /// to its own view, since no view component exists yet at this point.
    /// </summary>
    private static void Frame(UiBuilder b, float width, float height, out UiBuilder panel, out CustomButton close)
    {
        b.Stretch().Canvas(0).Image(null, Dim);
        b.Child("CloseAni", c => c.Stretch().Active(false));
        b.Child("Panel", out panel, p => p.Size(width, height).Panel(back));
        // The offset follows the panel size: for 900 by 1200 the centre is at (390, 540), so the
        // 90-unit button ends at (435, 585), 15 units inside both edges.
        close = TextButton(panel, "Close", "✕", V(width / 2 - 60, height / 2 - 60), V(90, 90), UiLook.Danger, out _, 48);
    }

    // ---- the talent tree

    private static void BuildTalentView(UiBuilder b)
    {
        // The tree covers the whole screen with an opaque colour, so it does not use Frame and
        // makes its own close button in the header.
        b.Stretch().Canvas(0).Image(null, new Color(0.12f, 0.14f, 0.2f, 1));
        var view = b.GameObject.AddComponent<IdleTalentView>();
        view.hideOnClose = true;
        view.playVisualEffectOnClose = false;
        b.Child("Head", out var head, h => h.Size(1040, 170).Pos(0, 860).Panel(shade));
        Caption(Label(head, "Title", "", 48, V(-300, 20), V(360, 70), UiLook.Ink), T.Title, "Talents");
        head.Child("Diamonds", out var diamonds, d => d.Size(240, 70).Pos(20, 20).Image(UiLook.ButtonSprite, new Color(0, 0, 0, 0.5f)));
        Icon(diamonds, "Icon", "icon_01", 50, V(-85, 0));
        view.diamondText = Label(diamonds, "Value", "0", 34, V(20, 0), V(160, 60));
        view.addDiamondButton = TextButton(diamonds, "Add", "+", V(100, 0), V(50, 50), UiLook.Accent, out _, 30);
        // Centred at 280 and 240 wide, this counter ends at 400 and its add button reaches 280 +
        // 100 + 25 = 405. The close button begins at 460 - 45 = 415, which leaves 10 units;
        // widening the counter uses them up.
        head.Child("Chips", out var chips, c => c.Size(240, 70).Pos(280, 20).Image(UiLook.ButtonSprite, new Color(0, 0, 0, 0.5f)));
        // The chips counter is itself a button, separate from its add button; the diamonds counter
        // reacts only through its add button.
        view.chipsButton = AddButton(chips);
        Icon(chips, "Icon", "ability_1", 50, V(-85, 0));
        view.chipsText = Label(chips, "Value", "0", 34, V(20, 0), V(160, 60));
        view.addChipsButton = TextButton(chips, "Add", "+", V(100, 0), V(50, 50), UiLook.Accent, out _, 30);
        view.tipButton = TextButton(head, "Abilities", T.Abilities, "Abilities", V(-300, -50), V(260, 60), UiLook.Sky, 28);
        view.myAbilitiesButton = TextButton(head, "MyAbilities", T.MyAbilities, "My abilities", V(20, -50), V(300, 60), UiLook.Gold, 28);
        // the close stands clear of the chips counter and its add button
        view.closeButton = TextButton(head, "Close", "✕", V(460, 20), V(90, 90), UiLook.Danger, out _, 48);

        // Spans y from 740 down to -860. The header's lower edge is at 860 - 85 = 775, so 35 units
        // stay free between the two.
        b.Child("Scroll", out var scroll, s => s.Size(1040, 1600).Pos(0, -60).ScrollView(out _));
        var rect = scroll.GameObject.GetComponent<ScrollRect>()!;
        var content = rect.Content!;
        // Any layout group or size fitter on the content would move and resize the bars,
        // background and cells, which are placed by coordinates here. ToList takes a snapshot
        // because destroying a component changes the collection being read, and DestroyImmediate
        // removes it before the loop layout is added below.
        foreach (var c in content.GameObject.Components.Where(c => c is LayoutGroup or ContentSizeFitter).ToList())
            EngineObject.DestroyImmediate(c);
        // Anchors and pivot all sit at the top left corner, so SizeDelta is the content's real
        // size and added height extends downwards. The height starts at 0 and is not set in this
        // builder.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(0, 1);
        content.Pivot = new Vector2(0, 1);
        content.SizeDelta = new Vector2(1040, 0);
        var contentBuilder = UiBuilder.Wrap(content);
        // the bars and the background behind the cells, in content coordinates (y grows upwards from the bottom line)
        contentBuilder.Child("Background", out var bg, g => g.Size(1040, 1000).Anchors(V(0, 1), V(0, 1)).Pivot(0.5f, 0.5f).Image(UiLook.PanelSprite, new Color(1, 1, 1, 0.06f), raycastTarget: false));
        view.background = bg.Rect;
        // The x of 300 matches the normal nodes in GroupCell, and 740 the special node; move a bar
        // and its nodes together or the nodes leave their line.
        view.normalBarFrame = Bar(contentBuilder, "NormalBarFrame", 300, new Color(0, 0, 0, 0.35f), normalColor, out var normalBar);
        view.normalBar = normalBar;
        view.specialBarFrame = Bar(contentBuilder, "SpecialBarFrame", 740, new Color(0, 0, 0, 0.35f), specialColor, out var specialBar);
        view.specialBar = specialBar;
        // Inactive because it only serves as the pattern handed to the loop layout below, and it
        // must not show up as a cell of its own.
        contentBuilder.Child("GroupTemplate", out var cell, c => c.Size(1040, IdleTalentView.CellHeight).Active(false));
        GroupCell(cell);
        var layout = content.GameObject.AddComponent<VariableLoopLayout>();
        layout.visualArea = scroll.Rect;
        layout.templates = [cell.Rect];
        layout.maxItemsCount = 4;
        view.layout = layout;
        view.scrollArea = scroll.Rect;
    }

    /// <summary>
    /// Builds a track and returns it, with its fill as the out value. Both have their pivot at the
    /// bottom, so a change of height grows them upwards from a fixed lower edge. The fill starts at
    /// height 0 and is anchored to a point, so resizing the track does not stretch it.
    /// </summary>
    private static RectTransform Bar(UiBuilder content, string name, float x, Color frameColor, Color fillColor, out RectTransform fill)
    {
        content.Child(name, out var frame, f => f.Size(24, 100).Anchors(V(0, 1), V(0, 1)).Pivot(0.5f, 0).Pos(x, 0).Image(UiLook.ButtonSprite, frameColor, raycastTarget: false));
        frame.Child("Fill", out var bar, f => f.Size(24, 0).Anchors(V(0.5f, 0), V(0.5f, 0)).Pivot(0.5f, 0).Pos(0, 0).Image(UiLook.ButtonSprite, fillColor, raycastTarget: false));
        fill = bar.Rect;
        return frame.Rect;
    }

    // one craft level: the badge on the left, three normal nodes climbing the normal bar, the special node beside the special bar
    private static void GroupCell(UiBuilder cell)
    {
        // Positions in the cell count from its top left corner, so y is negative and a larger
        // value is higher up.
        var group = cell.GameObject.AddComponent<TalentGroupItem>();
        // the clear images take the taps for the badge's and the nodes' buttons
        cell.Child("Level", out var level, l => l.Size(150, 150).Anchors(V(0, 1), V(0, 1)).Pos(110, -400).Image(null, new Color(0, 0, 0, 0)));
        group.levelBg = Icon(level, "Bg", "lv_bg", 150, V(0, 0));
        // the craft level's number stands on the medal's gold and red: outlined
        group.levelText = ViewWidgets.Outlined(Label(level, "Text", "", 56, V(0, 0), V(140, 100), Color.White));
        group.levelButton = AddButton(level);
        // Listed from the bottom up, so normalItems[0] is the lowest node. The steps of 250 leave
        // 100 units between nodes 150 high, and the middle one lines up with the badge and the
        // special node at -400.
        float[] ys = [-650, -400, -150];
        for (var i = 0; i < 3; i++)
            group.normalItems.Add(Node(cell, "Normal" + i, V(300, ys[i]), false));
        group.specialItem = Node(cell, "Special", V(740, -400), true);
    }

    private static TalentItem Node(UiBuilder cell, string name, Vector2 pos, bool special)
    {
        // The other measures follow from this one: the icon is 0.6 of it (114 or 90 units) and the
        // arrow is centred on the top right corner, at (95, 95) or (75, 75).
        var size = special ? 190f : 150f;
        cell.Child(name, out var node, n => n.Size(size, size).Anchors(V(0, 1), V(0, 1)).Pos(pos.X, pos.Y).Image(null, new Color(0, 0, 0, 0)));
        var item = node.GameObject.AddComponent<TalentItem>();
        item.isSpecial = special;
        item.frame = Icon(node, "Frame", special ? "pinzhi05" : "pinzhi03", size, V(0, 0));
        item.icon = Icon(node, "Icon", "ability_1", size * 0.6f, V(0, 0));
        item.button = AddButton(node);
        item.arrow = Icon(node, "Arrow", "jiantoulv", 60, V(size / 2, size / 2));
        // A new node shows no arrow until other code switches it on through the item's field.
        item.arrow.GameObject.SetActive(false);
        return item;
    }

    // ---- the node detail

    private static void BuildDetailView(UiBuilder b)
    {
        Frame(b, 900, 1200, out var panel, out var close);
        var view = b.GameObject.AddComponent<IdleAbilityDetailView>();
        view.hideOnClose = true;
        view.closeButton = close;
        view.icon = Icon(panel, "Icon", "ability_1", 180, V(-280, 420));
        view.titleText = Label(panel, "Title", "", 46, V(100, 470), V(560, 64), UiLook.Ink, align: TextAnchor.MiddleLeft);
        view.levelText = Label(panel, "Level", "", 34, V(100, 400), V(560, 50), UiLook.Ink, bold: false, align: TextAnchor.MiddleLeft);
        view.descText = Label(panel, "Desc", "", 30, V(0, 250), V(800, 120), UiLook.Ink, bold: false);
        view.secondTitleText = Label(panel, "SecondTitle", "", 32, V(0, 130), V(800, 50), UiLook.Ink);
        panel.Child("Values", out var values, v => v.Size(820, 110).Pos(0, 30).Image(UiLook.ButtonSprite, shade));
        view.currentValueText = Label(values, "Current", "", 44, V(-220, 0), V(340, 80), UiLook.Ink);
        view.arrow = Label(values, "Arrow", "➜", 44, V(0, 0), V(80, 80), UiLook.Ink).GameObject;
        view.nextValueText = Label(values, "Next", "", 44, V(220, 0), V(340, 80), UiLook.Accent);
        // The taken mark and the lock strip share the spot at y -150 and both start inactive;
        // showing both at once would draw one over the other. The upgrade group below starts
        // active.
        panel.Child("Taken", out var taken, t => t.Size(300, 80).Pos(0, -150).Badge("✓", UiLook.Accent, 40).Active(false));
        Caption(Label(taken, "Text", "", 32, V(60, 0), V(200, 60), Color.White), T.Taken, "Taken");
        view.takenMark = taken.GameObject;
        panel.Child("Lock", out var lockNode, l => l.Size(820, 120).Pos(0, -150).Image(UiLook.ButtonSprite, new Color(0.2f, 0.22f, 0.26f, 0.85f)).Active(false));
        Icon(lockNode, "Key", "main_lock", 70, V(-350, 0));
        view.lockTipText = Label(lockNode, "Tip", "", 30, V(40, 0), V(700, 100), Color.White, bold: false);
        view.lockMark = lockNode.GameObject;
        // One parent for both pay buttons, so they can be shown or hidden together. At -210 and
        // 210 with a width of 360 they leave a gap of 60 in the middle.
        panel.Child("Upgrade", out var upgrade, u => u.Size(860, 300).Pos(0, -380));
        view.upgradeGroup = upgrade.GameObject;
        view.chipButton = PayButton(upgrade, "Chips", "ability_1", V(-210, 0), UiLook.Sky, out view.chipPriceText, out view.chipButtonText);
        view.diamondButton = PayButton(upgrade, "Diamonds", "icon_01", V(210, 0), UiLook.Gold, out view.diamondPriceText, out view.diamondButtonText);
    }

    /// <summary>
    /// Makes a two-line button and hands back both texts empty, so the caller's view has to fill in
    /// the caption and the price.
    /// </summary>
    private static CustomButton PayButton(UiBuilder parent, string name, string sprite, Vector2 pos, Color color, out Text? price, out Text? label)
    {
        var button = TextButton(parent, name, "", pos, V(360, 150), color, out var caption, 38);
        // Raises the caption from the centre to make room for the icon and price, which sit on a
        // second line at y -35.
        caption.GameObject.GetComponent<RectTransform>()!.AnchoredPosition = V(0, 30);
        label = caption;
        var node = UiBuilder.Wrap(button.GameObject.GetComponent<RectTransform>()!);
        Icon(node, "Icon", sprite, 44, V(-60, -35));
        price = Label(node, "Price", "", 34, V(30, -35), V(200, 50), Color.White);
        return button;
    }

    // ---- the ability list

    private static void BuildDescView(UiBuilder b)
    {
        Frame(b, 920, 1500, out var panel, out var close);
        var view = b.GameObject.AddComponent<IdleAbilityDescView>();
        view.hideOnClose = true;
        view.closeButton = close;
        Caption(Label(panel, "Title", "", 46, V(0, 670), V(700, 70), UiLook.Ink), T.DescTitle, "Shop abilities");
        panel.Child("List", out var scroll, s => s.Size(860, 1300).Pos(0, -50).ScrollView(out var content, spacing: 10));
        view.listRoot = scroll.GameObject.GetComponent<ScrollRect>()!.Content;
        // Runs when the view asks for a row, not while the template is built. LayoutSize repeats
        // the row's size for the list's layout, so the two pairs of numbers have to change
        // together.
        view.makeCell = root =>
        {
            var row = UiBuilder.Create("Ability", root).Size(820, 110).Image(UiLook.ButtonSprite, shade).LayoutSize(820, 110);
            var item = row.GameObject.AddComponent<IdleAbilityDescItem>();
            item.icon = Icon(row, "Icon", "ability_1", 80, V(-350, 0));
            item.descText = Label(row, "Desc", "", 30, V(-20, 0), V(560, 90), UiLook.Ink, bold: false, align: TextAnchor.MiddleLeft);
            item.levelText = Label(row, "Level", "", 30, V(330, 0), V(140, 60), levelInk);
            return item;
        };
    }

    // ---- the abilities held: the unlocked group over the locked one

    // a locked ability's name and hint: quieter than the ink of an unlocked one, still 5:1 on the cell's shade
    private static readonly Color lockedInk = new(0.3f, 0.3f, 0.34f, 1);

    // an unlocked ability's level on the cell's shade, and its group's title under white letters: a deep green,
    // as the accent green reads at only 2:1 on the shade and 3.4:1 under white
    private static readonly Color levelInk = new(0.1f, 0.36f, 0.2f, 1);

    private static void BuildAbilityView(UiBuilder b)
    {
        Frame(b, 920, 1500, out var panel, out var close);
        var view = b.GameObject.AddComponent<IdleAbilityView>();
        view.hideOnClose = true;
        view.closeButton = close;
        Caption(Label(panel, "Title", "", 46, V(0, 670), V(700, 70), UiLook.Ink), T.MyAbilities, "My abilities");
        // the list starts well under the title: the band between them holds the guide's tip on the locked title
        panel.Child("List", out var scroll, s => s.Size(860, 1120).Pos(0, -140).ScrollView(out _, spacing: 10));
        var content = UiBuilder.Wrap(scroll.GameObject.GetComponent<ScrollRect>()!.Content!);
        // The titles are created here as the first children of the list, while the ability rows
        // come later from makeCell.
        view.unlockedTitle = Group(content, "UnlockedTitle", T.Unlocked, "Unlocked", levelInk, Color.White);
        view.lockedTitle = Group(content, "LockedTitle", T.Locked, "Locked", UiLook.Muted, UiLook.Ink);
        // both groups in the one list, each title before its cells
        view.unlockedRoot = content.Rect;
        // As both roots are the same node, only sibling order tells the groups apart: an unlocked
        // row left at the end of the list would stand under the locked title.
        view.lockedRoot = content.Rect;
        // A row carries the widgets of both states, all created active. Name and locked name share
        // one place, as do level and hint, and the detail and unlock buttons are both centred at x
        // 340, so code using the item must hide the set that does not apply.
        view.makeCell = root =>
        {
            var row = UiBuilder.Create("Ability", root).Size(820, 120).Image(UiLook.ButtonSprite, shade).LayoutSize(820, 120);
            var item = row.GameObject.AddComponent<IdleAbilityItem>();
            item.icon = Icon(row, "Icon", "ability_1", 90, V(-350, 0));
            item.unlockedNameText = Label(row, "Name", "", 32, V(-110, 18), V(360, 50), UiLook.Ink, align: TextAnchor.MiddleLeft);
            item.lockedNameText = Label(row, "LockedName", "", 32, V(-110, 18), V(360, 50), lockedInk, align: TextAnchor.MiddleLeft);
            item.levelText = Label(row, "Level", "", 28, V(-110, -28), V(360, 44), levelInk, bold: false, align: TextAnchor.MiddleLeft);
            // a locked ability's way to it, under its name where an unlocked one shows its level
            item.hintText = Label(row, "Hint", "", 26, V(-110, -28), V(360, 44), lockedInk, bold: false, align: TextAnchor.MiddleLeft);
            item.priceText = Label(row, "Price", "", 28, V(130, 0), V(220, 60), UiLook.Ink, bold: false);
            item.detailButton = TextButton(row, "Detail", "i", V(340, 0), V(80, 80), UiLook.Sky, out _, 36);
            item.lockDetailButton = TextButton(row, "LockDetail", "i", V(180, 0), V(70, 70), UiLook.Sky, out _, 32);
            item.unlockButton = TextButton(row, "Unlock", TalentViewTexts.Unlock, "Unlock", V(340, 0), V(130, 80), UiLook.Gold, 28);
            return item;
        };
    }

    /// <summary>
    /// Makes a group title as a row of the list itself; color fills the bar and ink writes on it.
    /// The whole bar is returned, not just its label, so that switching it off hides both.
    /// </summary>
    private static GameObject Group(UiBuilder content, string name, string id, string fallback, Color color, Color ink)
    {
        content.Child(name, out var title, t => t.Size(820, 60).LayoutSize(820, 60).Image(UiLook.ButtonSprite, color));
        Caption(Label(title, "Text", "", 32, V(0, 0), V(800, 56), ink), id, fallback);
        return title.GameObject;
    }

    // ---- the node effects: a burst of sparkles, the special one larger

    private static void BuildBurst(GameObject root, Color color, int count)
    {
        // Everything is emitted in one burst at time 0: the rate is zero and the emitter does not
        // loop.
        var emitter = root.AddComponent<ParticleEmitter>();
        emitter.Main.Duration = 0.8f;
        emitter.Main.Loop = false;
        emitter.Main.StartLifetime = new MinMaxCurve(0.4f, 0.8f);
        emitter.Main.StartSpeed = new MinMaxCurve(120f, 320f);
        emitter.Main.StartSize = new MinMaxCurve(24f, 48f);
        emitter.Main.StartColor = new MinMaxColor(color);
        // Kept above the burst size so the cap never cuts it: 24 for 18 sparkles, 38 for 32.
        emitter.Main.MaxParticles = count + 6;
        emitter.Emission.RateOverTime = 0f;
        emitter.Emission.Bursts.Add(new ParticleBurst(0, count));
        var particles = root.AddComponent<GuiParticle>();
        particles.m_IsSpriteMode = true;
        particles.m_Sprite = ShapeTextures.Circle(32);
        var timer = root.AddComponent<ParticlesAutoDestroy>();
        // Longer than the last sparkle can live: emitted at 0 with a lifetime of at most 0.8, it
        // is gone 0.7 before this time. Raise this along with the lifetime, or the burst may be
        // cut off.
        timer.destroyTime = 1.5f;
        timer.aheadRemoveTime = 0f;
    }
}

/// <summary>The talent views' place in the container: their templates laid out, and their openings by name.</summary>
public static class TalentViewServices
{
    /// <summary>
    /// Registers the templates up front and then the openers, which report true only if a panel was
    /// really opened.
    /// </summary>
    public static void Install(Keelwork.IArchitecture container)
    {
        TalentViewTemplates.EnsureRegistered();
        var openers = ViewOpeners.Of(container);
        // The UI system is looked up at each opening, not captured here, so it need not exist when
        // Install runs. With autoCreate off, a missing system is not created by the lookup, and
        // the opener returns false.
        openers.Register(nameof(IdleTalentView), _ => TalentViewTemplates.Open<IdleTalentView>(container.GetSystem<UISystem>(autoCreate: false), null) is not null);
        openers.Register(nameof(IdleAbilityView), _ => TalentViewTemplates.Open<IdleAbilityView>(container.GetSystem<UISystem>(autoCreate: false), null) is not null);
        openers.Register(nameof(IdleAbilityDescView), _ => TalentViewTemplates.Open<IdleAbilityDescView>(container.GetSystem<UISystem>(autoCreate: false), null) is not null);
        // The only opener that reads its argument: null or any other type fails the pattern, so
        // the result is false and no panel is opened without data.
        openers.Register(nameof(IdleAbilityDetailView), args => args is IdleAbilityDetailData d
            && TalentViewTemplates.Open<IdleAbilityDetailView>(container.GetSystem<UISystem>(autoCreate: false), d) is not null);
    }
}
