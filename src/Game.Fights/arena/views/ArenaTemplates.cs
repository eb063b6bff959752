/*
 * Builds the node trees of the arena's panels in code and registers each under its panel path.
 * EnsureRegistered walks the path table and hands every builder to UiTemplates; the builder then
 * creates the nodes, adds the view component and stores the nodes it needs in the view's fields,
 * so a field left out here stays unset in the view. Shared helpers make the repeated pieces (panel
 * root, close badge, head, loading block, rows), and the palette is shared too. Texts that depend
 * on the player start empty, and parts that depend on a state mostly start inactive. Positions
 * count from the parent's centre unless anchors are set, and later siblings are drawn over earlier
 * ones, so the order of creation matters.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.Battle;
using IdleGarrow.Main;
using IdleGarrow.UI;
using static IdleGarrow.Main.MainLook;

namespace IdleGarrow.Arena;

/// <summary>The arena views' templates, at the panel paths ("UI/Prefab/" + class name).</summary>
public static class ArenaTemplates
{
    /// <summary>
    /// Each entry pairs a view's path with the method that builds it. The path comes from nameof,
    /// so it follows a renamed class, but a new view needs its own entry or EnsureRegistered never
    /// registers it. The builders are only referenced here, so none of them runs when the class is
    /// initialised.
    /// </summary>
    private static readonly (string Path, Action<UiBuilder> Build)[] all =
    [
        (UISystem.PanelPath(nameof(PvpMainView)), BuildMainView),
        (UISystem.PanelPath(nameof(PvpAreaView)), BuildAreaView),
        (UISystem.PanelPath(nameof(PvpPlayerDetailInfoView)), BuildDetailView),
        (UISystem.PanelPath(nameof(PvpRankView)), BuildRankView),
        (UISystem.PanelPath(nameof(PvpRecordView)), BuildRecordView),
        (UISystem.PanelPath(nameof(PvpRewardView)), BuildRewardView),
        (UISystem.PanelPath(nameof(PvpSeasonResultView)), BuildSeasonResultView),
        (UISystem.PanelPath(nameof(PvpSeasonShowRewardView)), BuildSeasonShowRewardView),
        (UISystem.PanelPath(nameof(PvpTaskView)), BuildTaskView),
        (UISystem.PanelPath(nameof(PvpVictoryView)), BuildVictoryView),
        (UISystem.PanelPath(nameof(PvpFailedView)), BuildFailedView),
        (UISystem.PanelPath(nameof(PvpResultErrorView)), BuildErrorView),
    ];

    // five opponent cells fill the lobby's list (660) with its padding and spacing, none of them half hidden
    public static readonly Vector2 OpponentCell = new(900, 118), RankCell = new(900, 130), RewardCell = new(900, 170), TaskCell = new(900, 190);
    /// <summary>
    /// Translucent tints, so the surface behind shows through: white at 55 % lightens the paper for
    /// rows and slots, the dark blue at 90 % makes cards that carry white text, and black at 25 %
    /// only shades a picture's window.
    /// </summary>
    private static readonly Color rowTint = new(1, 1, 1, 0.55f), cardTint = new(0.16f, 0.24f, 0.36f, 0.9f), softTint = new(0, 0, 0, 0.25f);

    // an opponent card's power and quiet caption on its paper: a deep red and a grey that keep 5:1 there (the
    // danger red reads 3.7:1 and the muted grey 1.4:1 on paper)
    private static readonly Color paperRed = new(0.7f, 0.22f, 0.2f, 1), paperCaption = new(0.4f, 0.4f, 0.44f, 1);

    // the victory's title, the points a fight gains and the podium's points on the paper: a deep green (the accent
    // green reads 3:1 there)
    private static readonly Color paperGreen = new(0.13f, 0.45f, 0.25f, 1);

    // the plate under a fight record's result and ticket count: the rules' pure red keeps 4.5:1 on it (2.7:1 on the bar's navy)
    private static readonly Color resultPlate = new(0.04f, 0.05f, 0.08f, 1);

    /// <summary>
    /// Can be called again at no harm: a path that is already registered is passed over, so a
    /// second call changes nothing in the table's templates.
    /// </summary>
    public static void EnsureRegistered()
    {
        // Registering stores the builder under its path. The colours and cell sizes the builders
        // use are static fields of this class, ready before this method can run.
        foreach (var (path, build) in all)
        {
            // The first registration of a path wins. Without this test a repeated call would
            // register the same path again.
            if (!Templates.Exists(path))
                UiTemplates.RegisterUi(path, build);
        }
        // The lobby, the season result and the detail only hold an empty raw image for their
        // figures. The podium, its actors and the preview figure that are drawn into it are
        // templates of their own, and these must exist as well.
        ArenaFigures.EnsureRegistered();
        // the detail's item bubbles and the result's chests
        BattleViewTemplates.EnsureRegistered();
    }

    private static Vector2 V(float x, float y) => new(x, y);

    // ---- shared pieces

    private static UiBuilder Root<T>(UiBuilder b, out T view, Vector2 panelSize, out UiBuilder panel, Color? dim = null) where T : AbstractBasePanel, new()
    {
        // The root covers the whole screen and its plain colour image lies behind the panel; a
        // caller may pass another colour than Dim. The view component goes on this root, not on
        // the panel, so that hiding the view hides the backdrop with it.
        b.Stretch().Canvas(0).Image(null, dim ?? Dim);
        view = b.GameObject.AddComponent<T>();
        view.hideOnClose = true;
        // Callers build into this child. It is centred, so its edges are at plus and minus half
        // the size: in a panel 1640 high a title at y 750 is 70 below the upper edge at 820.
        b.Child("Panel", out panel, p => p.Size(panelSize.X, panelSize.Y).Panel());
        return b;
    }

    /// <summary>
    /// The position is given by the caller because it depends on the panel's size. With a panel of
    /// 980 × 1640 the usual (440, 770) puts the 90 wide badge's centre 50 inside both edges, so it
    /// keeps 5 clear of them.
    /// </summary>
    private static CustomButton Close(UiBuilder panel, Vector2 pos)
    {
        panel.Child("Close", out var close, c => c.Size(90, 90).Pos(pos.X, pos.Y).Badge("✕", paperRed, 56));
        // The badge's own image has to take raycasts, or the button added next would get no taps.
        // RewardUnitOn does the same for its tip badge.
        close.GameObject.GetComponent<Image>()!.RaycastTarget = true;
        return AddButton(close);
    }

    /// <summary>
    /// The label is made with an empty text, and Caption then gives it the text id with the English
    /// fallback. Only the height varies between panels; the box is always 760 × 80 and centred.
    /// </summary>
    private static Text Title(UiBuilder panel, string id, string fallback, float y) =>
        Caption(Label(panel, "Title", "", 56, V(0, y), V(760, 80), UiLook.Ink), id, fallback);

    /// <summary>An image with a sprite holder and no sprite yet.</summary>
    private static DynamicTextureHolder Holder(UiBuilder parent, string name, float size, Vector2 pos, bool raycast = false)
    {
        // Raycasts are off unless the caller asks for them, so a picture laid over a button does
        // not swallow its taps. Until a sprite is set, the image is a plain white square, which is
        // why optional pictures such as the flags are switched off after they are made.
        parent.Child(name, out var c, i => i.Size(size, size).Pos(pos.X, pos.Y).Image(null, Color.White, raycastTarget: raycast));
        var holder = c.GameObject.AddComponent<DynamicTextureHolder>();
        // The holder is added to the node that already carries its image, and its adapter is reset
        // only after that; keep the three steps in this order.
        holder.ResetAdapter();
        return holder;
    }

    /// <summary>
    /// Every part is a fraction of the size, so one layout serves heads from 100 to 150. At size
    /// 100 the picture is 82 wide and the level strip is 27 high, centred 36 below the middle: it
    /// reaches from -22.5 to -49.5 and ends just inside the badge's lower edge at -50.
    /// </summary>
    private static HeadItem Head(UiBuilder parent, string name, float size, Vector2 pos)
    {
        // The paper badge sits on the head's root, so it stays behind the picture whichever of the
        // normal and VIP nodes is active.
        parent.Child(name, out var node, n => n.Size(size, size).Pos(pos.X, pos.Y).Image(UiLook.BadgeSprite, UiLook.Paper));
        var head = node.GameObject.AddComponent<HeadItem>();
        head.isNeedOpenChangeActor = false;
        node.Child("Normal", out var normal, f => f.Stretch());
        head.normalNode = normal.GameObject;
        // The negative insets let the gold badge stand out 6 beyond the head on each side. It is
        // created before the picture, so the picture covers its middle and only a gold ring is
        // seen.
        node.Child("Vip", out var vip, f => f.Stretch(-6, -6, -6, -6).Image(UiLook.BadgeSprite, UiLook.Gold, raycastTarget: false).Active(false));
        head.vipNode = vip.GameObject;
        head.head = Holder(node, "Icon", size * 0.82f, Vector2.Zero);
        node.Child("LevelBack", l => l.Size(size * 0.82f, size * 0.27f).Pos(0, -size * 0.36f).Image(UiLook.ButtonSprite, Bar, raycastTarget: false));
        // Created after the strip, so the number is drawn on top of it. The font is a fifth of the
        // head's size, cut to a whole number: 20 at size 100, 26 at 130.
        head.levelTxt = Label(node, "Level", "", (int)(size * 0.2f), V(0, -size * 0.355f), V(size * 0.9f, size * 0.28f), Color.White);
        return head;
    }

    /// <summary>
    /// These are the parts that an ArenaLoading works on: its Show activates the node, runs the bar
    /// from 0 to 1 and brings up the retry button once the bar is full. The caller must store all
    /// three in its view.
    /// </summary>
    private static (Image Bar, GameObject Node, CustomButton Retry) LoadingOn(UiBuilder panel, Vector2 size)
    {
        panel.Child("Loading", out var node, n => n.Size(size.X, size.Y));
        Caption(Label(node, "Caption", "", 44, V(0, 80), V(700, 70), UiLook.Ink), ArenaTexts.Loading, "Loading…");
        var bar = Fill(node, "Bar", V(0, 0), V(700, 50), UiLook.Accent);
        var retry = TextButton(node, "Retry", ArenaTexts.Retry, "Retry", V(0, -130), V(320, 100), UiLook.Accent);
        // Hidden separately from the node around it; otherwise the retry button would appear
        // together with the bar, before the wait has run out.
        retry.GameObject.SetActive(false);
        // The content node of both views that use this block starts hidden as well, so a new panel
        // shows neither until the view picks one.
        node.GameObject.SetActive(false);
        return (bar, node.GameObject, retry);
    }

    private static GameObject Point(UiBuilder parent, Vector2 pos) => RedPoint(parent, pos: pos);

    /// <summary>
    /// The button's rect is wrapped in a builder again so that the point becomes the button's
    /// child: it moves and hides with the button, and the position counts from the button's centre.
    /// </summary>
    private static GameObject RedPointOn(CustomButton button, Vector2 pos) =>
        RedPoint(UiBuilder.Wrap(button.GameObject.GetComponent<RectTransform>()!), pos: pos);

    // ---- lobby

    private static void BuildMainView(UiBuilder b)
    {
        // The lobby does not use Root: it has an opaque background in place of the dimming and no
        // panel plate. The panel's height follows from its margins: 1385 plus 125 above and 410
        // below makes 1920, and half the difference of the margins, (410 - 125) / 2, gives the
        // shift of about 142 upward.
        b.Stretch().Canvas(0).Image(null, new Color(0.12f, 0.16f, 0.24f, 1));
        var view = b.GameObject.AddComponent<PvpMainView>();
        view.hideOnClose = true;
        view.playVisualEffectOnClose = false;
        // the room the shop's screen leaves free: under the resource bar (its lower edge 125 below the top) and over
        // the bottom bar's tabs and video-boost strip (410 above the bottom)
        b.Child("Panel", out var panel, p => p.Size(1040, 1385).Pos(0, 142));
        // The loading block and the content are siblings in the panel, so either can be hidden
        // without touching the other.
        var (bar, loadingNode, retry) = LoadingOn(panel, V(1000, 400));
        view.loadingBar = bar;
        view.loadingNode = loadingNode;
        view.retryBtn = retry;
        panel.Child("Content", out var content, c => c.Stretch());
        view.contentNode = content.GameObject;

        // The rows fill the panel, whose edges are at about ±692, from the top down: header 688 to
        // 628, own card 613 to 463, podium 448 to 118, opponents 108 to -552, buttons -575 to
        // -685. A row made taller has to take its height from a neighbour.
        Caption(Label(content, "Title", "", 48, V(0, 658), V(300, 60), Color.White), ArenaTexts.Title, "Arena");
        // The arena name's box runs from -510 to -90 and the season's from 10 to 510, so both
        // reach into the title's box (-150 to 150). Aligning one left and the other right pulls
        // their texts outward, away from the title.
        view.arenaNameTxt = Label(content, "ArenaName", "", 38, V(-300, 658), V(420, 56), UiLook.Gold, align: TextAnchor.MiddleLeft);
        view.seasonTimeTxt = Label(content, "Season", "", 32, V(260, 658), V(500, 56), Color.White, bold: false, align: TextAnchor.MiddleRight);

        // the own card
        content.Child("Self", out var self, s => s.Size(1000, 150).Pos(0, 538).Image(UiLook.PanelSprite, cardTint));
        // The head is 130 in a card 150 high, which leaves 10 above and below it. The name and
        // power beside it are left-aligned in boxes from -335 to -5, so both begin at the same
        // edge.
        view.headItem = Head(self, "Head", 130, V(-410, 0));
        view.nameTxt = Label(self, "Name", "", 40, V(-170, 40), V(330, 60), Color.White, align: TextAnchor.MiddleLeft);
        view.powerTxt = Label(self, "Power", "", 32, V(-170, -30), V(330, 50), UiLook.Gold, align: TextAnchor.MiddleLeft);
        Caption(Label(self, "RankCaption", "", 26, V(150, 40), V(180, 40), UiLook.Muted), ArenaTexts.RankButton, "Rank");
        view.rankTxt = Label(self, "Rank", "", 40, V(150, -20), V(180, 60), Color.White);
        Caption(Label(self, "PointsCaption", "", 26, V(360, 40), V(200, 40), UiLook.Muted), ArenaTexts.Points, "Points");
        view.pointsTxt = Label(self, "Points", "", 40, V(360, -20), V(200, 60), Color.White);

        // the podium: drawn at 1100 × 1100, shown at 0.45
        content.Child("Podium", out var podium, p => p.Size(1000, 330).Pos(0, 283).Image(UiLook.PanelSprite, softTint).Mask());
        // The scale is on the frame and not on the image, because ArenaFigures.Show sets the image
        // to its texture's own size. At 0.45 the frame is 495 high and the masked strip only 330,
        // so the strip cuts off the upper and lower ends of the picture.
        podium.Child("Frame", out var frame, f => f.Size(1100, 1100).Pos(0, -30).Scale(0.45f));
        frame.Child("Image", out var image, i => i.Size(1100, 1100).With<RawImage>(r => r.RaycastTarget = false));
        // The picture takes no raycasts; taps on the podium go to the three areas built next.
        view.podiumImage = image.GameObject.GetComponent<RawImage>();
        // Index 0 is the first place in the middle, 1 the second on the left and 2 the third on
        // the right, the order in which ArenaFigures places the figures. Keep both in step, or a
        // name stands under the wrong figure.
        float[] xs = [0, -330, 330];
        for (var k = 0; k < 3; k++)
        {
            var x = xs[k];
            podium.Child("Area" + (k + 1), out var area, a => a.Size(300, 330).Pos(x, 0).Image(null, Clear));
            // The area's image has no sprite and uses the Clear colour: it is there to give the
            // button a surface to tap. This array and rankTopItems are written by index, so the
            // view must already hold at least three slots in each.
            view.podiumAreas[k] = AddButton(area);
            var item = area.GameObject.AddComponent<RankTopItem>();
            item.nameTxt = Label(area, "Name", "", 30, V(0, -138), V(290, 46), Color.White);
            // Off until the view finds that the player in this place is a VIP; the badge lies just
            // above the name.
            area.Child("Vip", out var vip, v => v.Size(60, 36).Pos(0, -98).Badge("VIP", UiLook.Gold, 22, UiLook.Ink).Active(false));
            item.vipNode = vip.GameObject;
            view.rankTopItems[k] = item;
        }

        // the opponents
        content.Child("Opponents", out var scroll, s => s.Size(1000, 660).Pos(0, -222));
        // Five cells of 118 with four gaps of 8 take 622 of the 660, which leaves 38 for the
        // padding. A taller cell or a wider gap soon cuts into the fifth.
        scroll.ScrollView(out var listNode, spacing: 8);
        view.selectPlayerParent = listNode.Rect;
        // The rect's size and the size the list's layout reads are set separately, so both must
        // change together; OpponentCell keeps them equal.
        listNode.Child(SelectPlayerItem.CellName, out var cell, c => c.Size(OpponentCell.X, OpponentCell.Y).LayoutSize(OpponentCell.X, OpponentCell.Y).Image(UiLook.PanelSprite, UiLook.Paper));
        view.selectPlayerTemplate = OpponentCellOn(cell);
        // This cell is only the pattern for the list's entries. It is switched off so that no
        // blank opponent shows among them.
        cell.GameObject.SetActive(false);

        // the buttons along the bottom of the lobby, above the bottom bar
        content.Child("Buttons", out var buttons, x => x.Size(1040, 110).Pos(0, -630));
        // Six buttons of 160 stand 172 apart, which leaves gaps of 12. The outer ones are centred
        // at ±430 and end at ±510, inside the row's ±520; a seventh would need narrower buttons.
        var w = V(160, 110);
        view.recordBtn = TextButton(buttons, "Record", ArenaTexts.Record, "Record", V(-430, 0), w, UiLook.Accent, 32);
        view.rankBtn = TextButton(buttons, "Rank", ArenaTexts.RankButton, "Rank", V(-258, 0), w, UiLook.Accent, 32);
        view.rewardBtn = TextButton(buttons, "Reward", ArenaTexts.Reward, "Rewards", V(-86, 0), w, UiLook.Accent, 28);
        // The point sits near the button's upper right corner, which is at (80, 55) from its
        // centre.
        view.rewardRedPoint = RedPointOn(view.rewardBtn, V(66, 42));
        view.taskBtn = TextButton(buttons, "Task", ArenaTexts.Task, "Tasks", V(86, 0), w, UiLook.Accent, 32);
        view.taskRedPoint = RedPointOn(view.taskBtn, V(66, 42));
        view.arenaBtn = TextButton(buttons, "Arenas", ArenaTexts.Arenas, "Arenas", V(258, 0), w, UiLook.Sky, 32);
        view.refreshBtn = TextButton(buttons, "Refresh", ArenaTexts.Refresh, "Refresh", V(430, 0), w, UiLook.Gold, 28);
        // The caption moves up to make room for the price below it. The lookup relies on
        // TextButton naming its label "Text"; under another name Find gives nothing and the build
        // fails here.
        view.refreshBtn.GameObject.Transform.Find("Text")!.LocalPosition = new Vector3(0, 18, 0);
        var refreshNode = UiBuilder.Wrap(view.refreshBtn.GameObject.GetComponent<RectTransform>()!);
        // the price keeps the white or red of a price, so it sits on a dark strip of its own, not on the gold
        refreshNode.Child("PricePlate", out _, p => p.Size(130, 40).Pos(0, -36).Image(UiLook.ButtonSprite, new Color(0.04f, 0.04f, 0.05f, 1), raycastTarget: false));
        // Icon and price are created after the dark plate and so lie on it: the plate spans -65 to
        // 65, the icon -47 to -13 and the price's box -15 to 55.
        Icon(refreshNode, "Diamond", "item_diamond", 34, V(-30, -36));
        view.refreshPriceTxt = Label(refreshNode, "Price", "10", 28, V(20, -36), V(70, 36), Color.White);
        // Done once all six buttons exist, since OneLineCaption takes the upper limit from the
        // font size each label already has.
        foreach (var button in new[] { view.recordBtn, view.rankBtn, view.rewardBtn, view.taskBtn, view.arenaBtn, view.refreshBtn })
            OneLineCaption(button.GameObject.Transform.Find("Text")!.GameObject.GetComponent<Text>()!);
        // Hidden last, when all its children are built and wired. The view shows it when there is
        // something to display.
        content.GameObject.SetActive(false);
    }

    /// <summary>
    /// A one-word caption kept whole on one line, shrinking to its box: in a small window the bold letters' extra
    /// pixel each made "Rewards" wider than its button, and the wrap split it into "Reward" over "s".
    /// </summary>
    internal static Text OneLineCaption(Text text)
    {
        // With wrapping off the text can no longer break into two lines, so shrinking is the only
        // way left to fit the box.
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        // The present font size becomes the upper limit, so best fit can only make the text
        // smaller. Set the font size before this call; a later change would not move the limit.
        text.ResizeTextMaxSize = text.FontSize;
        // The lower limit is 16, or the font size itself when that is smaller, so it never exceeds
        // the upper one: a font of 28 may shrink to 16, while a font of 12 stays at 12.
        text.ResizeTextMinSize = Math.Min(text.FontSize, 16);
        text.ResizeTextForBestFit = true;
        return text;
    }

    private static SelectPlayerItem OpponentCellOn(UiBuilder cell)
    {
        // Fills a cell the caller has already sized and given its background, and returns the
        // component with every part assigned. The cell is 900 wide, so x runs from -450 at the
        // head's side to 450 at the fight button's.
        var item = cell.GameObject.AddComponent<SelectPlayerItem>();
        item.headItem = Head(cell, "Head", 104, V(-370, 0));
        // The head is a button of its own beside the fight button, so the two taps can do
        // different things. It wraps the node Head has just made instead of adding another one.
        item.headClick = AddButton(UiBuilder.Wrap(item.headItem.GameObject.GetComponent<RectTransform>()!));
        item.flagImg = Holder(cell, "Flag", 56, V(-280, 40));
        // Off at first, as not every player need have a flag, and a holder without a sprite would
        // show a white square beside the name.
        item.flagImg.GameObject.SetActive(false);
        item.nameTxt = Label(cell, "Name", "", 38, V(-90, 30), V(320, 56), UiLook.Ink, align: TextAnchor.MiddleLeft);
        item.powerTxt = Label(cell, "Power", "", 30, V(-90, -28), V(320, 46), paperRed, align: TextAnchor.MiddleLeft);
        Caption(Label(cell, "PointsCaption", "", 24, V(150, 30), V(160, 40), paperCaption), ArenaTexts.Points, "Points");
        item.pointsTxt = Label(cell, "Points", "", 36, V(150, -20), V(160, 50), UiLook.Ink);
        item.selectBtn = TextButton(cell, "Select", ArenaTexts.Fight, "Fight", V(340, 0), V(190, 92), UiLook.Accent, 36);
        item.redPoint = RedPointOn(item.selectBtn, V(82, 38));
        return item;
    }

    private static void BuildAreaView(UiBuilder b)
    {
        // The list fills the panel below the title: 1200 high and centred at -40, it spans 560 to
        // -640 in a panel whose edges are at ±700.
        Root<PvpAreaView>(b, out var view, V(900, 1400), out var panel);
        Title(panel, ArenaTexts.Arenas, "Arenas", 630);
        view.closeBtn = Close(panel, V(400, 650));
        panel.Child("List", out var scroll, s => s.Size(840, 1200).Pos(0, -40));
        scroll.ScrollView(out var content, spacing: 14);
        // The scroll node carries the ScrollRect and its content node takes the cells; the view
        // gets both.
        view.scrollView = scroll.GameObject.GetComponent<ScrollRect>();
        view.content = content.Rect;
        content.Child("Arena", out var cell, c => c.Size(800, 220).LayoutSize(800, 220).Image(UiLook.PanelSprite, cardTint));
        var item = cell.GameObject.AddComponent<PvpAreaItem>();
        item.bgImg = Holder(cell, "Bg", 180, V(-280, 0));
        item.nameTxt = Label(cell, "Name", "", 44, V(80, 0), V(460, 80), Color.White, align: TextAnchor.MiddleLeft);
        // Marks the arena the player is in. It starts inactive, so a cell shows no star until its
        // data says so.
        cell.Child("Current", out var current, x => x.Size(80, 80).Pos(330, 60).Badge("★", UiLook.Gold, 48, UiLook.Ink).Active(false));
        item.currentNode = current.GameObject;
        // One cell is built and handed over as the pattern; the view makes the real list from the
        // arenas it knows.
        view.template = item;
    }

    // ---- detail

    private static void BuildDetailView(UiBuilder b)
    {
        // The loading block and the content share this panel as in the lobby, but here the view
        // has to offer a way out in both states.
        Root<PvpPlayerDetailInfoView>(b, out var view, V(1000, 1700), out var panel);
        var (bar, loadingNode, retry) = LoadingOn(panel, V(900, 500));
        view.loadingBar = bar;
        view.loadingNode = loadingNode;
        view.retryBtn = retry;
        // The corner badge belongs to the content and is hidden with it, so the loading block has
        // a close button of its own. Without it the player could not leave while the answer is
        // outstanding.
        view.loadingCloseBtn = TextButton(UiBuilder.Wrap(loadingNode.GetComponent<RectTransform>()!), "Close", ArenaTexts.Close, "Close", V(0, -250), V(320, 100), UiLook.Danger);
        panel.Child("Content", out var content, c => c.Stretch());
        view.contentNode = content.GameObject;
        view.closeBtn = Close(content, V(450, 800));

        view.headItem = Head(content, "Head", 140, V(-380, 690));
        view.flagImg = Holder(content, "Flag", 64, V(-290, 740));
        view.flagImg.GameObject.SetActive(false);
        view.nameTxt = Label(content, "Name", "", 44, V(-60, 730), V(480, 64), UiLook.Ink, align: TextAnchor.MiddleLeft);
        view.powerTxt = Label(content, "Power", "", 34, V(-60, 660), V(480, 50), paperRed, align: TextAnchor.MiddleLeft);
        Caption(Label(content, "RankCaption", "", 26, V(270, 730), V(150, 40), paperCaption), ArenaTexts.RankButton, "Rank");
        view.rankTxt = Label(content, "Rank", "", 38, V(270, 680), V(150, 50), UiLook.Ink);
        Caption(Label(content, "PointsCaption", "", 26, V(400, 730), V(150, 40), paperCaption), ArenaTexts.Points, "Points");
        view.pointsTxt = Label(content, "Points", "", 38, V(400, 680), V(150, 50), UiLook.Ink);

        // the figure at 800 × 800, shown at half size
        content.Child("Figure", out var figure, f => f.Size(420, 420).Pos(-260, 330).Image(UiLook.PanelSprite, softTint).Mask());
        // At half scale the 800 image is 400 wide, which leaves a border of 10 in the 420 window;
        // the mask cuts whatever reaches beyond the window.
        figure.Child("Frame", out var frame, f => f.Size(800, 800).Scale(0.5f));
        frame.Child("Image", out var image, i => i.Size(800, 800).With<RawImage>(r => r.RaycastTarget = false));
        view.figureImage = image.GameObject.GetComponent<RawImage>();

        content.Child("Tags", out var tags, t => t.Size(460, 60).Pos(230, 560));
        // The common parent of both chips is kept too, so the view can hide the pair in one step.
        view.tagNode = tags.GameObject;
        tags.Child("Battle", out var battleTag, t => t.Pos(-110, 0));
        view.battleTag = ViewWidgets.TagItemOn(battleTag);
        tags.Child("Anti", out var antiTag, t => t.Pos(110, 0));
        view.antiBattleTag = ViewWidgets.TagItemOn(antiTag);
        // "Anti-block" is wider than its chip: it shrinks rather than lose its last letters
        OneLineCaption(view.battleTag.tipTxt!);
        OneLineCaption(view.antiBattleTag.tipTxt!);

        // nine property rows in a column beside the figure
        content.Child("Properties", out var props, p => p.Size(460, 460).Pos(230, 300).VerticalLayout(4, new RectOffset(0, 0, 0, 0)));
        // Nine rows of 46 with eight gaps of 4 take 446 of the 460. A tenth would need 496 and run
        // past the column towards the details button.
        view.propertyParent = props.Rect;
        props.Child("Row", out var row, r => r.Size(460, 46).LayoutSize(460, 46).Image(UiLook.ButtonSprite, rowTint, raycastTarget: false));
        var property = row.GameObject.AddComponent<BattlePropertyItem>();
        property.nameTxt = Label(row, "Name", "", 26, V(-100, 0), V(240, 44), UiLook.Ink, align: TextAnchor.MiddleLeft);
        property.valueTxt = Label(row, "Value", "", 28, V(130, 0), V(180, 44), UiLook.Ink, align: TextAnchor.MiddleRight);
        // The view copies this row into propertyParent for each property it shows.
        view.propertyTemplate = property;
        view.propertyDetailBtn = TextButton(content, "PropertyDetail", ArenaTexts.Details, "Details", V(230, 40), V(260, 70), UiLook.Sky, 30);

        // six gear slots, pet, vehicle, four supplies
        NormalGearType[] slots = [NormalGearType.Clothes, NormalGearType.Glove, NormalGearType.Hat, NormalGearType.Knife, NormalGearType.Gun, NormalGearType.Shoe];
        // The order of the array is the order on screen, from left to right. The nodes are named
        // after the gear type's number and not after the position.
        for (var i = 0; i < slots.Length; i++)
        {
            // Columns 160 apart for slots of 140: i = 0 gives -400 and i = 5 gives 400, with gaps
            // of 20.
            var x = -400 + i * 160;
            content.Child("Gear" + (int)slots[i], out var slot, s => s.Size(140, 140).Pos(x, -110).Image(UiLook.ButtonSprite, rowTint));
            var gear = slot.GameObject.AddComponent<PvpNormalGearItem>();
            gear.currentGearType = slots[i];
            gear.clickBtn = AddButton(slot);
            gear.fullItem = CommonIcon(slot, 140);
            // The list follows the screen order, which need not be that of the enum's values, so
            // find a slot by its currentGearType and not by casting the type to an index.
            view.normalGearItemList.Add(gear);
        }
        // The second row uses the same six columns: the pet at -400, the vehicle at -240 and the
        // four supplies from -80 to 400.
        content.Child("Pet", out var petSlot, s => s.Size(140, 140).Pos(-400, -270).Image(UiLook.ButtonSprite, rowTint));
        view.petItem = petSlot.GameObject.AddComponent<PvpPetItem>();
        view.petItem.clickBtn = AddButton(petSlot);
        view.petItem.fullItem = CommonIcon(petSlot, 140);
        content.Child("Vehicle", out var vehicleSlot, s => s.Size(140, 140).Pos(-240, -270).Image(UiLook.ButtonSprite, rowTint));
        view.vehiclesItem = vehicleSlot.GameObject.AddComponent<PvpVehiclesItem>();
        view.vehiclesItem.clickBtn = AddButton(vehicleSlot);
        // The vehicle has its own item type, so its full state is built here and not by
        // CommonIcon. The background is created before the icon to lie under it.
        vehicleSlot.Child("Full", out var vehicleFull, f => f.Stretch(4, 4, 4, 4));
        var vehicle = vehicleFull.GameObject.AddComponent<VehiclesBagItem>();
        vehicle.imgBg = Holder(vehicleFull, "Bg", 130, Vector2.Zero);
        vehicle.icon = Holder(vehicleFull, "Icon", 110, Vector2.Zero);
        view.vehiclesItem.fullItem = vehicle;
        for (var i = 0; i < 4; i++)
        {
            var x = -80 + i * 160;
            content.Child("Supply" + i, out var slot, s => s.Size(140, 140).Pos(x, -270).Image(UiLook.ButtonSprite, rowTint));
            var supply = slot.GameObject.AddComponent<PvpSupplyItem>();
            // Tells the slot which of the four supplies it shows. It equals the slot's place in
            // supplyItemList, because the slots are added in this order.
            supply.supplyIndex = i;
            supply.clickBtn = AddButton(slot);
            supply.bgImg = Holder(slot, "Bg", 130, Vector2.Zero);
            supply.icon = Holder(slot, "Icon", 110, Vector2.Zero);
            view.supplyItemList.Add(supply);
        }

        // the tickets, the expected gain and the fight
        content.Child("Reward", out var reward, r => r.Size(900, 100).Pos(0, -440));
        // Caption and number share one node, so the view can hide the expected gain as a whole.
        view.rewardNode = reward.GameObject;
        Caption(Label(reward, "Caption", "", 34, V(-140, 0), V(300, 60), UiLook.Ink, align: TextAnchor.MiddleRight), ArenaTexts.Gain, "Win gain");
        // The caption is right-aligned in a box that ends at x 10 and this one is left-aligned
        // from x 10, so the two read as one line however long the translation is.
        view.pointRewardTxt = Label(reward, "Gain", "", 44, V(90, 0), V(160, 60), paperGreen, align: TextAnchor.MiddleLeft);
        Caption(Label(content, "TicketCaption", "", 30, V(-220, -570), V(260, 50), UiLook.Ink, align: TextAnchor.MiddleRight), ArenaTexts.Tickets, "Tickets");
        Icon(content, "TicketIcon", "item_arena_ticket", 56, V(-40, -570));
        view.ticketTxt = Label(content, "Tickets", "", 38, V(60, -570), V(140, 56), UiLook.Ink);
        content.Child("TicketBack", t => t.Size(140, 56).Pos(60, -570).Image(UiLook.ButtonSprite, Bar, raycastTarget: false));
        // The dark plate was created after the ticket text and would cover it; moving the text to
        // the end of the siblings draws it on top again. Anything added to the content after this
        // line lies over the text.
        view.ticketTxt.Transform.SetAsLastSibling();
        view.fightBtn = TextButton(content, "Fight", ArenaTexts.Fight, "Fight", V(0, -700), V(420, 130), UiLook.Accent, 48);
        content.GameObject.SetActive(false);
    }

    private static UICommonItem CommonIcon(UiBuilder cell, float size)
    {
        // The inset of 4 on each side and the background's size - 8 describe the same square: in a
        // slot of 140 both give 132. Change them together. Everything hangs on this one node, so
        // an empty slot can hide its item at once.
        cell.Child("Full", out var full, f => f.Stretch(4, 4, 4, 4));
        var item = full.GameObject.AddComponent<UICommonItem>();
        item.iconBg = Holder(full, "Bg", size - 8, Vector2.Zero);
        // Raised by 6 to leave more room for the level strip along the lower edge.
        item.icon = Holder(full, "Icon", size * 0.75f, V(0, 6));
        for (var i = 0; i < 2; i++)
        {
            // The stars start in the upper left corner and run to the right: at size 140 they are
            // centred at x -50 and -24 and y 52, each 26 wide, so they touch without overlapping.
            var x = -size / 2 + 20 + i * 26;
            full.Child("Star" + i, out var star, s => s.Size(26, 26).Pos(x, size / 2 - 18).Badge("★", UiLook.Gold, 18, UiLook.Ink));
            item.starList.Add(star.GameObject);
        }
        item.levelTxt = ViewWidgets.LevelOnStrip(full, size, -size / 2 + 16, 22);
        return item;
    }

    // ---- ranking and record

    private static PvpRankItem RankRowOn(UiBuilder cell, bool list)
    {
        // The caller supplies only a sized cell; the background is added here, so that the list's
        // rows and the player's own row look alike.
        cell.Image(UiLook.PanelSprite, UiLook.Paper);
        var item = cell.GameObject.AddComponent<PvpRankItem>();
        item.clickBg = cell.GameObject.GetComponent<Image>();
        item.clickBtn = AddButton(cell);
        item.bgImg = Holder(cell, "Bg", 90, V(-400, 0));
        // Background, crown and rank number share one spot and are drawn in this order, so the
        // number lies on top of whatever picture is shown for the rank.
        item.crownImg = Holder(cell, "Crown", 70, V(-400, 0));
        item.rankTxt = Label(cell, "Rank", "", 38, V(-400, 0), V(110, 60), UiLook.Ink);
        item.headItem = Head(cell, "Head", 100, V(-270, 0));
        item.nameTxt = Label(cell, "Name", "", 36, V(-20, 0), V(340, 56), UiLook.Ink, align: TextAnchor.MiddleLeft);
        // The one holder here that takes raycasts, because the flag itself is a button. It starts
        // hidden, so it also takes no taps until a flag is set.
        item.flagImg = Holder(cell, "Flag", 56, V(190, 0), raycast: true);
        item.flagBtn = AddButton(UiBuilder.Wrap(item.flagImg.GameObject.GetComponent<RectTransform>()!));
        item.flagImg.GameObject.SetActive(false);
        item.pointsTxt = Label(cell, "Points", "", 36, V(340, 0), V(180, 56), UiLook.Ink);
        _ = list;
        return item;
    }

    private static void BuildRankView(UiBuilder b)
    {
        Root<PvpRankView>(b, out var view, V(980, 1640), out var panel);
        Title(panel, ArenaTexts.RankingTitle, "Ranking", 750);
        view.closeBtn = Close(panel, V(440, 770));
        view.seasonTimeTxt = Label(panel, "Season", "", 32, V(0, 680), V(800, 50), paperCaption, bold: false);
        panel.Child("List", out var scroll, s => s.Size(940, 1200).Pos(0, 40).ScrollView(out _));
        // ListOn gets the cell's size and the method that fills a cell, so the rows come from
        // RankRowOn and no template field is needed on the view.
        view.rankList = ViewWidgets.ListOn<PvpRankScrollView, PvpRankItem>(scroll, RankCell, cell => RankRowOn(cell, true), V(0, 10));
        // The player's own row stands outside the scroll and stays in sight while the list moves.
        // It has the list's cell size and is built by the same method, so its columns line up with
        // the rows above.
        panel.Child("Self", out var self, s => s.Size(RankCell.X, RankCell.Y).Pos(0, -700));
        view.selfItem = RankRowOn(self, false);
    }

    private static void BuildRecordView(UiBuilder b)
    {
        Root<PvpRecordView>(b, out var view, V(980, 1640), out var panel);
        Title(panel, ArenaTexts.RecordTitle, "Fight record", 750);
        view.closeBtn = Close(panel, V(440, 770));
        var empty = Label(panel, "Empty", "", 44, V(0, 100), V(800, 90), paperCaption);
        Caption(empty, ArenaTexts.NoRecord, "No fights yet");
        // The label itself is the node the view switches, according to whether there are records
        // to list.
        view.emptyNode = empty.GameObject;
        panel.Child("List", out var scroll, s => s.Size(940, 1440).Pos(0, -40));
        scroll.ScrollView(out var content, spacing: 10);
        view.parent = content.Rect;
        content.Child("Record", out var cell, c => c.Size(900, 170).LayoutSize(900, 170).Image(UiLook.PanelSprite, UiLook.Paper));
        // The single record cell built here becomes the view's template at the end of this method.
        var item = cell.GameObject.AddComponent<PvpRecordItem>();
        item.headItem = Head(cell, "Head", 120, V(-370, 0));
        item.nameTxt = Label(cell, "Name", "", 36, V(-120, 40), V(330, 56), UiLook.Ink, align: TextAnchor.MiddleLeft);
        item.powerTxt = Label(cell, "Power", "", 28, V(-120, -10), V(330, 44), paperRed, align: TextAnchor.MiddleLeft);
        item.timeTxt = Label(cell, "Time", "", 26, V(-120, -55), V(330, 40), paperCaption, bold: false, align: TextAnchor.MiddleLeft);
        // the result's green or red and the ticket count's white or red are the rules' own; the pure red reads 4.5:1
        // only on a plate near black, so both stand on one
        item.resultTxt = ViewWidgets.Outlined(Label(cell, "Result", "", 36, V(130, 35), V(200, 56), Color.White));
        // The change lies directly under the result; both are outlined and centred at x 130,
        // because they share the plate built next.
        item.pointsChangeTxt = ViewWidgets.Outlined(Label(cell, "Change", "", 34, V(130, -25), V(200, 50), Color.White));
        cell.Child("ResultBack", r => r.Size(210, 120).Pos(130, 5).Image(UiLook.ButtonSprite, resultPlate, raycastTarget: false));
        // The plate was created after the two texts and would hide them; both are moved to the end
        // of the siblings so that they are drawn over it.
        item.resultTxt.Transform.SetAsLastSibling();
        item.pointsChangeTxt.Transform.SetAsLastSibling();
        item.revengeBtn = TextButton(cell, "Revenge", ArenaTexts.Revenge, "Revenge", V(340, 15), V(180, 90), UiLook.Danger, 32);
        // Strip, icon and count become children of the button, so they disappear together with it
        // when a record offers no revenge.
        var revengeNode = UiBuilder.Wrap(item.revengeBtn.GameObject.GetComponent<RectTransform>()!);
        // the tickets held, beside the ticket icon on a dark strip under the button (the row's cream would pale the white)
        revengeNode.Child("TicketPlate", out _, p => p.Size(130, 40).Pos(0, -66).Image(UiLook.ButtonSprite, resultPlate, raycastTarget: false));
        // The offset of -66 counts from the button, which is itself 15 above the row's middle. The
        // strip therefore spans -31 to -71 in the row, just below the button's edge at -30 and
        // inside the row's at -85.
        Icon(revengeNode, "TicketIcon", "item_arena_ticket", 34, V(-30, -66));
        item.needTxt = Label(revengeNode, "Need", "", 28, V(20, -66), V(70, 36), Color.White);
        view.template = item;
    }

    // ---- rewards

    private static PvpRewardUnitItem RewardUnitOn(UiBuilder cell, float size)
    {
        // The same size must be given to the cell's LayoutSize by the caller, or the units would
        // overlap or drift apart in their row. The parts inside scale with it: at 130 the icon is
        // 93.6 and the count's font 31.
        cell.Size(size, size);
        var unit = cell.GameObject.AddComponent<PvpRewardUnitItem>();
        unit.bgImg = Holder(cell, "Bg", size, Vector2.Zero);
        unit.icon = Holder(cell, "Icon", size * 0.72f, Vector2.Zero);
        // the count stands over the item's picture and its plate, light or dark: a dark outline keeps it readable on all
        unit.countTxt = ViewWidgets.Outlined(Label(cell, "Count", "", (int)(size * 0.24f), V(0, -size * 0.36f), V(size, size * 0.3f), Color.White));
        // The badge sits in the upper right corner: at size 130 its centre is at (49, 49), so its
        // 40 wide square stands out 4 beyond the unit's edge.
        cell.Child("Tip", out var tip, t => t.Size(40, 40).Pos(size / 2 - 16, size / 2 - 16).Badge("?", UiLook.Sky, 26));
        tip.GameObject.GetComponent<Image>()!.RaycastTarget = true;
        unit.tipBtn = AddButton(tip);
        // Off unless the reward has something to explain; a hidden badge also takes no taps away
        // from the row.
        tip.GameObject.SetActive(false);
        return unit;
    }

    private static PvpRewardItem RewardRowOn(UiBuilder cell)
    {
        // Used as the cell builder of both the daily and the season list, so a change here shows
        // on both pages.
        cell.Image(UiLook.PanelSprite, UiLook.Paper);
        var item = cell.GameObject.AddComponent<PvpRewardItem>();
        item.bgBtn = AddButton(cell);
        item.bgImg = Holder(cell, "Bg", 110, V(-380, 0));
        item.crownImg = Holder(cell, "Crown", 90, V(-380, 0));
        item.rankTxt = Label(cell, "Rank", "", 34, V(-380, 0), V(160, 110), UiLook.Ink);
        // The strip is 620 wide: four units of 130 with three gaps of 16 take 568, while a fifth
        // would need 714 and run over the row's right edge. Units are packed from the left and
        // keep their own size.
        cell.Child("Rewards", out var rewards, r => r.Size(620, 140).Pos(110, 0).HorizontalLayout(16, new RectOffset(0, 0, 0, 0), TextAnchor.MiddleLeft, controlChildSizes: false));
        item.rewardParent = rewards.Rect;
        rewards.Child("Reward", out var unit, u => u.LayoutSize(130, 130));
        item.rewardTemplate = RewardUnitOn(unit, 130);
        // The unit is a pattern for the row's rewards. Switched off, it does not appear as an
        // empty reward in front of the real ones.
        unit.GameObject.SetActive(false);
        item.redPoint = Point(cell, V(420, 55));
        return item;
    }

    private static CustomButton Tab(UiBuilder parent, string name, string id, string fallback, Vector2 pos, out GameObject mark, out GameObject redPoint)
    {
        // The grey button is the resting look of a tab; the blue mark inside it shows which tab is
        // open.
        parent.Child(name, out var node, n => n.Size(400, 100).Pos(pos.X, pos.Y).Image(UiLook.ButtonSprite, new Color(0.4f, 0.42f, 0.46f, 1)));
        // Created before the caption, so the caption stays readable on top, and inset by 4 so that
        // a grey rim remains. It takes no raycasts, which leaves the taps to the button beneath.
        node.Child("Mark", out var m, x => x.Stretch(4, 4, 4, 4).Image(UiLook.ButtonSprite, new Color(0.13f, 0.4f, 0.68f, 1), raycastTarget: false).Active(false));
        mark = m.GameObject;
        Caption(Label(node, "Text", "", 40, Vector2.Zero, V(380, 90), Color.White), id, fallback);
        redPoint = Point(node, V(180, 40));
        return AddButton(node);
    }

    private static void BuildRewardView(UiBuilder b)
    {
        Root<PvpRewardView>(b, out var view, V(980, 1640), out var panel);
        Title(panel, ArenaTexts.RewardTitle, "Arena rewards", 750);
        view.closeBtn = Close(panel, V(440, 770));
        // Tab returns the button and passes the mark and the red point out. They go through locals
        // because a property or field of the view may not fit an out argument; the fields are
        // filled right below.
        view.dailyTab = Tab(panel, "DailyTab", ArenaTexts.Daily, "Daily", V(-220, 640), out var dailyMark, out var dailyPoint);
        view.seasonTab = Tab(panel, "SeasonTab", ArenaTexts.Season, "Season", V(220, 640), out var seasonMark, out _);
        view.dailyTabMark = dailyMark;
        view.seasonTabMark = seasonMark;
        view.dailyRedPoint = dailyPoint;
        view.rankTipTxt = Label(panel, "RankTip", "", 32, V(-200, 540), V(400, 50), paperCaption, align: TextAnchor.MiddleLeft);
        view.rankTxt = Label(panel, "Rank", "", 40, V(200, 540), V(400, 56), UiLook.Ink, align: TextAnchor.MiddleRight);
        // Both pages stretch over the whole panel, so they use the same coordinates, and the time
        // line and list stay in place when the tab changes. The title, tabs and rank lines belong
        // to the panel and remain visible on either page.
        panel.Child("Daily", out var daily, d => d.Stretch());
        view.dailyNode = daily.GameObject;
        view.dailyTimeTxt = Label(daily, "Time", "", 30, V(0, 470), V(800, 46), paperCaption, bold: false);
        daily.Child("List", out var dailyScroll, s => s.Size(940, 1200).Pos(0, -170).ScrollView(out _));
        view.dailyList = ViewWidgets.ListOn<PvpRewardScrollView, PvpRewardItem>(dailyScroll, RewardCell, RewardRowOn, V(0, 10));
        // the season page starts hidden; its recycled list lays its rows out when the page is first shown
        panel.Child("Season", out var season, d => d.Stretch());
        view.seasonNode = season.GameObject;
        view.seasonTimeTxt = Label(season, "Time", "", 30, V(0, 470), V(800, 46), paperCaption, bold: false);
        season.Child("List", out var seasonScroll, s => s.Size(940, 1200).Pos(0, -170).ScrollView(out _));
        view.seasonList = ViewWidgets.ListOn<PvpRewardScrollView, PvpRewardItem>(seasonScroll, RewardCell, RewardRowOn, V(0, 10));
        season.GameObject.SetActive(false);
    }

    private static void BuildSeasonResultView(UiBuilder b)
    {
        // There is no close badge here: the Next button is the only control built for leaving the
        // view.
        Root<PvpSeasonResultView>(b, out var view, V(1000, 1200), out var panel);
        view.playVisualEffectOnClose = false;
        Title(panel, ArenaTexts.SeasonResult, "Season result", 540);
        panel.Child("Podium", out var podium, p => p.Size(940, 700).Pos(0, 90).Image(UiLook.PanelSprite, softTint).Mask());
        // Scaled by 0.62 the 1100 square becomes 682 and fits whole into the window of 940 × 700,
        // unlike in the lobby, where the strip cuts it.
        podium.Child("Frame", out var frame, f => f.Size(1100, 1100).Pos(0, 0).Scale(0.62f));
        frame.Child("Image", out var image, i => i.Size(1100, 1100).With<RawImage>(r => r.RaycastTarget = false));
        view.podiumImage = image.GameObject.GetComponent<RawImage>();
        // As in the lobby, index 0 is the winner in the middle, followed by the second on the left
        // and the third on the right.
        float[] xs = [0, -310, 310];
        for (var k = 0; k < 3; k++)
        {
            panel.Child("Place" + (k + 1), out var place, p => p.Size(290, 120).Pos(xs[k], -330));
            var item = place.GameObject.AddComponent<RankTopItem>();
            item.nameTxt = Label(place, "Name", "", 32, V(0, 26), V(280, 50), UiLook.Ink);
            // Only here does a RankTopItem get a points text. The lobby leaves pointTxt unset, so
            // code in RankTopItem has to cope with both.
            item.pointTxt = Label(place, "Points", "", 30, V(0, -26), V(280, 46), paperGreen);
            place.Child("Vip", out var vip, v => v.Size(60, 36).Pos(110, 26).Badge("VIP", UiLook.Gold, 20, UiLook.Ink).Active(false));
            item.vipNode = vip.GameObject;
            view.rankTopItems[k] = item;
        }
        view.nextBtn = TextButton(panel, "Next", ArenaTexts.Next, "Next", V(0, -490), V(360, 110), UiLook.Accent);
    }

    private static void BuildSeasonShowRewardView(UiBuilder b)
    {
        Root<PvpSeasonShowRewardView>(b, out var view, V(940, 1100), out var panel);
        Title(panel, ArenaTexts.SeasonReward, "Season reward", 490);
        view.rankTxt = Label(panel, "Rank", "", 48, V(0, 390), V(700, 70), UiLook.Ink);
        panel.Child("Flag", out var flag, f => f.Size(860, 300).Pos(0, 160).Image(UiLook.PanelSprite, rowTint));
        // The flag's picture, name and description share this node, so a reward without a flag can
        // hide the whole block at once.
        view.flagNode = flag.GameObject;
        view.flagImg = Holder(flag, "Icon", 200, V(-300, 0));
        view.flagNameTxt = Label(flag, "Name", "", 40, V(110, 80), V(560, 60), UiLook.Ink, align: TextAnchor.MiddleLeft);
        view.flagDescTxt = Label(flag, "Desc", "", 28, V(110, -30), V(560, 150), UiLook.Ink, bold: false, align: TextAnchor.UpperLeft);
        // Five units of 150 with four gaps of 20 take 830 of the 860. The row is centred, so fewer
        // rewards stay in the middle.
        panel.Child("Rewards", out var rewards, r => r.Size(860, 160).Pos(0, -150).HorizontalLayout(20, new RectOffset(0, 0, 0, 0), TextAnchor.MiddleCenter, controlChildSizes: false));
        view.rewardParent = rewards.Rect;
        rewards.Child("Reward", out var unit, u => u.LayoutSize(150, 150));
        view.rewardTemplate = RewardUnitOn(unit, 150);
        // The pattern is hidden; a visible one would also take a place in the centred row and push
        // the real rewards aside.
        unit.GameObject.SetActive(false);
        view.claimBtn = TextButton(panel, "Claim", ArenaTexts.Claim, "Claim", V(0, -420), V(360, 110), UiLook.Accent);
    }

    // ---- tasks and honour

    private static void BuildTaskView(UiBuilder b)
    {
        // The two tabs stand where other panels have their title, so no title is built.
        Root<PvpTaskView>(b, out var view, V(980, 1640), out var panel);
        view.closeBtn = Close(panel, V(440, 770));
        view.honourTab = Tab(panel, "HonourTab", ArenaTexts.Honour, "Honour", V(-220, 720), out var honourMark, out var honourPoint);
        view.taskTab = Tab(panel, "TaskTab", ArenaTexts.Tasks, "Tasks", V(220, 720), out var taskMark, out var taskPoint);
        view.honourTabMark = honourMark;
        view.taskTabMark = taskMark;
        view.honourRedPoint = honourPoint;
        view.taskRedPoint = taskPoint;

        // the honour page: the milestones top down beside the bar, in one scrolled content
        panel.Child("Honour", out var honour, h => h.Stretch());
        view.honourNode = honour.GameObject;
        honour.Child("Scroll", out var scroll, s => s.Size(940, 1400).Pos(0, -60).Mask().Image(UiLook.PanelSprite, softTint));
        // The scroll is put together by hand and not by the ScrollView helper, because its content
        // holds two columns, the milestones and the bar, whose heights must agree.
        var rect = scroll.GameObject.AddComponent<ScrollRect>();
        rect.Horizontal = false;
        rect.Vertical = true;
        view.honourScroll = rect;
        const float cellHeight = 220;
        // One row for each entry of the honour table, counted when this builder runs. If the table
        // is not loaded, three rows are assumed, and an empty table still counts as one, so the
        // heights below never become zero.
        var rows = Math.Max(1, Tables.ArenaHonorRewardTemplateByte.Instance?.Data.Count ?? 3);
        // The rows plus a margin of 40 at each end: ten milestones give 10 × 220 + 80 = 2280. The
        // view gets bgHeight without the margins, here 2200, which is the length of the bar.
        var height = rows * cellHeight + 80;
        view.bgHeight = rows * cellHeight;
        // Anchored to the upper edge with its pivot there, so the content starts at the first
        // milestone and extends downward. The width of 0 is added to the stretched anchors and so
        // means the full width of the scroll.
        scroll.Child("Content", out var content, c => c.Anchors(V(0, 1), V(1, 1)).Pivot(0.5f, 1).Size(0, height).Pos(0, 0));
        rect.Content = content.Rect;
        content.Child("Milestones", out var milestones, m => m.Anchors(V(0, 1), V(1, 1)).Pivot(0.5f, 1).Size(0, height - 80).Pos(0, -40)
            .VerticalLayout(0, new RectOffset(0, 0, 0, 0), TextAnchor.UpperRight, controlChildSizes: false));
        view.milestoneParent = milestones.Rect;
        // The card is drawn 210 high but reports 220 to the layout, which leaves a gap of 10. Keep
        // the reported height at cellHeight, as the bar's length is computed from it.
        milestones.Child("Milestone", out var cell, c => c.Size(720, cellHeight - 10).LayoutSize(720, cellHeight).Image(UiLook.PanelSprite, UiLook.Paper));
        view.milestoneTemplate = HonourCellOn(cell);

        // the bar down the left edge; its fill grows from the bottom; the marker rides on it
        content.Child("Progress", out var progress, p => p.Anchors(V(0, 0), V(0, 0)).Pivot(0.5f, 0).Size(80, height - 80).Pos(90, 40));
        // Anchored at the bottom left with its pivot at the bottom, so heights along the bar count
        // upward from its lower end. The margin of 40 and the height of height - 80 match the
        // milestones column, so both span the same stretch.
        view.progressNode = progress.Rect;
        progress.Child("Frame", out var barFrame, f => f.Anchors(V(0.5f, 0), V(0.5f, 0)).Pivot(0.5f, 0).Size(40, height - 80).Image(UiLook.ButtonSprite, UiLook.Muted, raycastTarget: false));
        view.barFrame = barFrame.Rect;
        // The same rect serves as the bar's frame and as the track, so resizing one through the
        // view resizes the other.
        view.trackFrame = barFrame.Rect;
        barFrame.Child("Bar", out var fillBar, f => f.Anchors(V(0.5f, 0), V(0.5f, 0)).Pivot(0.5f, 0).Size(32, height - 80).Image(null, UiLook.Accent, ImageType.Filled, raycastTarget: false));
        view.progressBar = fillBar.GameObject.GetComponent<Image>();
        // A filled image needs its direction set as well; vertical makes the amount run along the
        // bar's length and not across its width of 32.
        view.progressBar!.FillMethod = FillMethod.Vertical;
        // A dark layer of the bar's full size lying over the green. It is fixed at the upper end,
        // whereas the green bar is fixed at the lower one.
        barFrame.Child("Mask", out var maskBar, f => f.Anchors(V(0.5f, 1), V(0.5f, 1)).Pivot(0.5f, 1).Size(32, height - 80).Image(null, new Color(0, 0, 0, 0.25f), ImageType.Filled, raycastTarget: false));
        view.maskBar = maskBar.GameObject.GetComponent<Image>();
        view.maskBar!.FillMethod = FillMethod.Vertical;
        // A small carrier anchored at the bar's lower end; moving it alone takes plate, star and
        // number along. It is a child of the progress node and comes after the frame, so it is
        // drawn over the bar.
        progress.Child("Marker", out var marker, m => m.Anchors(V(0.5f, 0), V(0.5f, 0)).Size(10, 10));
        view.markerNode = marker.Rect;
        // Plate, star and number are offset 60 upward from the carrier. The plate spans -70 to
        // 150, the star -78 to -18 and the number's box -16 to 124, so star and number do not
        // collide.
        marker.Child("Bg", out var markerBg, x => x.Size(220, 90).Pos(40, 60).Image(UiLook.ButtonSprite, Bar, raycastTarget: false));
        view.markerBg = markerBg.Rect;
        marker.Child("Icon", out var markerIcon, x => x.Size(60, 60).Pos(-48, 60).Badge("★", UiLook.Gold, 36, UiLook.Ink));
        view.markerIcon = markerIcon.Rect;
        view.honourTxt = Label(marker, "Honour", "", 36, V(54, 60), V(140, 56), Color.White);

        // the task page
        // hidden at first, as the season rewards: the view shows the page it opens on
        panel.Child("Tasks", out var tasks, t => t.Stretch());
        view.taskNode = tasks.GameObject;
        view.taskTimeTxt = Label(tasks, "Time", "", 32, V(0, 620), V(800, 50), paperCaption, bold: false);
        tasks.Child("List", out var taskScroll, s => s.Size(940, 1340).Pos(0, -70).ScrollView(out _));
        // The rows come from TaskRowOn in the same way as in the ranking and reward lists.
        view.taskList = ViewWidgets.ListOn<PvpTaskScrollView, PvpTaskItem>(taskScroll, TaskCell, TaskRowOn, V(0, 12));
        tasks.GameObject.SetActive(false);
    }

    private static PvpHonorItem HonourCellOn(UiBuilder cell)
    {
        // The whole card is the button. The three state marks below all start inactive, so a new
        // card claims no state until its data is set.
        var item = cell.GameObject.AddComponent<PvpHonorItem>();
        item.clickBtn = AddButton(cell);
        item.needTxt = Label(cell, "Need", "", 40, V(-250, 30), V(180, 60), UiLook.Ink);
        Icon(cell, "HonourIcon", "item_honor", 50, V(-250, -40));
        item.descTxt = Label(cell, "Desc", "", 30, V(0, 30), V(300, 100), UiLook.Ink, bold: false);
        item.rewardIcon = Holder(cell, "Reward", 110, V(250, 10));
        item.rewardCountTxt = Label(cell, "Count", "", 28, V(250, -60), V(140, 40), UiLook.Ink);
        cell.Child("Reached", out var reached, r => r.Size(160, 50).Pos(0, -60).Badge("✓", paperGreen, 30).Active(false));
        item.reachedNode = reached.GameObject;
        // Lies on the same spot as the reached mark, so only one of the two should be active at a
        // time.
        cell.Child("Lock", out var lk, l => l.Size(50, 50).Pos(0, -60).Badge("✕", LockGrey, 30).Active(false));
        item.lockNode = lk.GameObject;
        // A dark veil over the whole card with its caption on top. Its image takes no raycasts, so
        // taps still reach the card's button. It comes after the other parts and covers them all
        // except the red point, which is added later.
        cell.Child("Gotten", out var gotten, g => g.Stretch().Image(UiLook.PanelSprite, new Color(0, 0, 0, 0.35f), raycastTarget: false).Active(false));
        Caption(Label(gotten, "Text", "", 40, V(0, 0), V(300, 60), Color.White), ArenaTexts.Claimed, "Claimed");
        item.gottenNode = gotten.GameObject;
        item.redPoint = Point(cell, V(330, 80));
        return item;
    }

    private static PvpTaskItem TaskRowOn(UiBuilder cell)
    {
        // The row's background is set here because the list supplies only a bare cell. Texts and
        // bar keep to the left, from -430 to 170, and the reward and its button to the right.
        cell.Image(UiLook.PanelSprite, UiLook.Paper);
        var item = cell.GameObject.AddComponent<PvpTaskItem>();
        item.descTxt = Label(cell, "Desc", "", 34, V(-130, 50), V(600, 56), UiLook.Ink, align: TextAnchor.MiddleLeft);
        item.claimCountTxt = Label(cell, "Claims", "", 26, V(-130, 5), V(600, 40), paperCaption, bold: false, align: TextAnchor.MiddleLeft);
        item.progressBar = Fill(cell, "Progress", V(-130, -45), V(600, 40), UiLook.Accent);
        // Has the bar's position and size and is created after it, so the count stands on the bar.
        // The outline keeps the white readable on both the filled and the empty part.
        item.progressTxt = ViewWidgets.Outlined(Label(cell, "ProgressText", "", 26, V(-130, -45), V(600, 40), Color.White));
        Icon(cell, "HonourIcon", "item_honor", 44, V(250, 50));
        item.rewardCountTxt = Label(cell, "Reward", "", 32, V(320, 50), V(100, 50), UiLook.Ink);
        item.claimBtn = TextButton(cell, "Claim", ArenaTexts.Claim, "Claim", V(300, -35), V(220, 90), UiLook.Accent, 34);
        item.redPoint = RedPointOn(item.claimBtn, V(96, 36));
        // The plate matches the claim button in place and size and is drawn over it, so a claimed
        // row shows the plate where the button was. Its image does not block raycasts.
        cell.Child("Gotten", out var gotten, g => g.Size(220, 90).Pos(300, -35).Image(UiLook.ButtonSprite, LockGrey, raycastTarget: false).Active(false));
        Caption(Label(gotten, "Text", "", 32, Vector2.Zero, V(210, 80), Color.White), ArenaTexts.Claimed, "Claimed");
        item.gottenNode = gotten.GameObject;
        return item;
    }

    // ---- results

    private static PvpResultSide SideOn(UiBuilder panel, string name, float x, bool points)
    {
        // Two sides of 400 at x -220 and 220 leave a gap of 40 in the middle and fit the 960 wide
        // panel.
        panel.Child(name, out var side, s => s.Size(400, 420).Pos(x, 60).Image(UiLook.PanelSprite, rowTint));
        // A plain object that groups the side's parts for the view, not a component on the node,
        // so it has to be stored in the view to be reachable.
        var result = new PvpResultSide
        {
            head = Head(side, "Head", 150, V(0, 110)),
            nameTxt = Label(side, "Name", "", 36, V(0, -10), V(380, 56), UiLook.Ink),
        };
        // Without points the two texts are not created and their fields stay unset, so code that
        // writes them must check first.
        if (points)
        {
            result.pointTxt = Label(side, "Points", "", 44, V(0, -80), V(380, 60), UiLook.Ink);
            result.changeTxt = Label(side, "Change", "", 34, V(0, -140), V(380, 50), UiLook.Ink);
        }
        return result;
    }

    private static void BuildVictoryView(UiBuilder b)
    {
        // One panel holds two versions of the result, the normal one and the tutorial's. The title
        // and the Next button belong to the panel itself, so both versions share them.
        Root<PvpVictoryView>(b, out var view, V(960, 1000), out var panel);
        Caption(Label(panel, "Title", "", 72, V(0, 420), V(700, 100), paperGreen), ArenaTexts.Victory, "Victory");
        panel.Child("Normal", out var normal, n => n.Stretch());
        view.normalNode = normal.GameObject;
        view.winner = SideOn(normal, "Winner", -220, true);
        view.loser = SideOn(normal, "Loser", 220, true);
        // the honour count starts right of its icon (the icon spans -88 to -32, the text from -20)
        Icon(normal, "HonourIcon", "item_honor", 56, V(-60, -230));
        view.honourTxt = Label(normal, "Honour", "", 40, V(80, -230), V(200, 60), UiLook.Ink, align: TextAnchor.MiddleLeft);
        // Hidden at first while the normal node is active. The two occupy the same area, so the
        // view must switch one off when it shows the other.
        panel.Child("Tutorial", out var tutorial, t => t.Stretch().Active(false));
        view.tutorialNode = tutorial.GameObject;
        Caption(Label(tutorial, "Caption", "", 38, V(0, 330), V(800, 60), UiLook.Ink), ArenaTexts.TutorialWin, "Your first arena win!");
        tutorial.Child("Winner", out var w, s => s.Size(400, 420).Pos(-220, 60).Image(UiLook.PanelSprite, rowTint));
        view.tutorialWinnerHead = Head(w, "Head", 150, V(0, 110));
        view.tutorialNameTxt = Label(w, "Name", "", 36, V(0, -10), V(380, 56), UiLook.Ink);
        Icon(w, "HonourIcon", "item_honor", 50, V(-50, -90));
        view.tutorialHonourTxt = Label(w, "Honour", "", 36, V(65, -90), V(160, 56), UiLook.Ink, align: TextAnchor.MiddleLeft);
        tutorial.Child("Loser", out var l, s => s.Size(400, 420).Pos(220, 60).Image(UiLook.PanelSprite, rowTint));
        // The tutorial's opponent gets a bare picture with separate level and name texts in place
        // of a HeadItem, so the view has to fill these three directly.
        view.tutorialLoserHead = Holder(l, "Head", 130, V(0, 110));
        view.tutorialLoserLevelTxt = Label(l, "Level", "", 30, V(0, 20), V(380, 46), paperCaption);
        view.tutorialLoserNameTxt = Label(l, "Name", "", 36, V(0, -40), V(380, 56), UiLook.Ink);
        view.nextBtn = TextButton(panel, "Next", ArenaTexts.Next, "Next", V(0, -390), V(360, 110), UiLook.Accent);
    }

    private static void BuildFailedView(UiBuilder b)
    {
        // The same panel size and the same places for the sides and the Next button as in the
        // victory, so the two outcomes look alike. There is no honour line and no tutorial
        // version.
        Root<PvpFailedView>(b, out var view, V(960, 1000), out var panel);
        Caption(Label(panel, "Title", "", 72, V(0, 420), V(700, 100), paperRed), ArenaTexts.Defeat, "Defeat");
        view.winner = SideOn(panel, "Winner", -220, true);
        view.loser = SideOn(panel, "Loser", 220, true);
        view.nextBtn = TextButton(panel, "Next", ArenaTexts.Next, "Next", V(0, -390), V(360, 110), UiLook.Accent);
    }

    private static void BuildErrorView(UiBuilder b)
    {
        // Shown in place of a result, so it has no sides or points: only a title, a description
        // that the view fills in, and the Next button to go on.
        Root<PvpResultErrorView>(b, out var view, V(900, 700), out var panel);
        Caption(Label(panel, "Title", "", 48, V(0, 250), V(800, 80), UiLook.Ink), ArenaTexts.FightError, "The fight could not be scored");
        view.descTxt = Label(panel, "Desc", "", 38, V(0, 40), V(780, 200), UiLook.Ink, bold: false);
        view.nextBtn = TextButton(panel, "Next", ArenaTexts.Next, "Next", V(0, -240), V(360, 110), UiLook.Accent);
    }
}
