/*
 * Builds the widget trees of the VIP panel, the VIP level browser and the subscription panel, plus
 * the two store cells. EnsureRegistered pairs each panel's path with a build method, while the
 * cell methods build straight onto the builder they are given. Each build method adds the view or
 * cell component, creates the widgets and stores them in that component's fields; texts that
 * depend on the player start empty and are written later by the view. Positions count from the
 * centre of the parent with y upwards, so moving one widget means checking its neighbours'
 * extents.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.UI;
using static IdleGarrow.Main.MainLook;

namespace IdleGarrow.Store;

/// <summary>The templates of the VIP panels and the subscription panel, at their panel paths, and the two store cells.</summary>
public static class VipTemplates
{
    /// <summary>
    /// Text ids, passed on with an English text beside them. Some serve two places: ClaimId both
    /// claim cells, SpeedId both VIP panels, and DetailsId the VIP panel and the store's VIP cell,
    /// so changing one id changes both.
    /// </summary>
    public const string VipTitleId = "52019", ClaimId = "52020", DetailsId = "52021", SpeedId = "52024", PreviousId = "52025",
        NextId = "52026", SubscribeId = "52015", ClaimTodayId = "52016", AtOnceId = "52017", EveryDayId = "52018";

    /// <summary>
    /// The number of item cells per row in the subscription panel. Cells are 150 wide at a step of
    /// 180, so five would still end at 360 + 75 = 435, inside the panel's half width of 480, but
    /// six would reach 525.
    /// </summary>
    public const int NowSlots = 4, DaySlots = 4;

    /// <summary>
    /// Paths come from the view class names, the same names the panels are opened by, so renaming a
    /// view moves both together. Only method references are stored here; the colours declared
    /// further down are read when a build method runs, after the static fields are set.
    /// </summary>
    private static readonly (string Path, Action<UiBuilder> Build)[] all =
    [
        (UISystem.PanelPath(nameof(VipDetailView)), BuildVipView),
        (UISystem.PanelPath(nameof(VipLevelDetailView)), BuildLevelView),
        (UISystem.PanelPath(nameof(SubscribeDetailView)), BuildSubscribeView),
    ];

    /// <summary>
    /// A path that already has a template is skipped, so repeated calls register nothing twice and
    /// a template registered earlier under the same path stays in force.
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

    private static readonly Color cellColor = new(0.9f, 0.85f, 0.74f, 1);

    /// <summary>
    /// Returns the fill image, whose FillAmount the views set from 0 to 1, and hands out the text
    /// over it. The fill is 8 smaller than the bar both ways, leaving a rim of 4 on each side. The
    /// letter size is 60% of the height cut to a whole number: a height of 44 gives 26.
    /// </summary>
    private static Image Bar(UiBuilder parent, string name, Vector2 pos, Vector2 size, out Text text)
    {
        parent.Child(name, out var bar, e => e.Size(size.X, size.Y).Pos(pos.X, pos.Y).Image(UiLook.ButtonSprite, UiLook.Muted, raycastTarget: false));
        var fill = Fill(bar, "Fill", V(0, 0), V(size.X - 8, size.Y - 8), UiLook.Accent);
        // dark letters read on the empty bar and on its green fill alike
        text = Label(bar, "Text", "", (int)(size.Y * 0.6f), V(0, 0), size, UiLook.Ink);
        return fill;
    }

    private static void BuildVipView(UiBuilder b)
    {
        b.Stretch().Canvas(0).Image(null, Dim);
        var view = b.GameObject.AddComponent<VipDetailView>();
        view.hideOnClose = true;
        b.Child("Panel", out var panel, p => p.Size(980, 1200).Panel());
        view.titleText = Label(panel, "Title", "", 56, V(0, 530), V(760, 80), UiLook.Ink);
        view.closeButton = TextButton(panel, "Close", "✕", V(430, 530), V(90, 90), UiLook.Danger, out _, 48);
        // The level numbers flank the bar: it spans -310 to 310 and they start at 350 on either
        // side, a gap of 40.
        view.curLevelText = Label(panel, "Cur", "", 44, V(-400, 420), V(100, 70), UiLook.Gold);
        view.progressFill = Bar(panel, "Progress", V(0, 420), V(620, 50), out var progressText);
        view.progressText = progressText;
        view.nextLevelText = Label(panel, "Next", "", 44, V(400, 420), V(100, 70), UiLook.Gold);
        view.toNextText = Label(panel, "ToNext", "", 32, V(0, 350), V(860, 50), UiLook.Ink, bold: false);
        view.intervalText = Label(panel, "Interval", "", 32, V(0, 280), V(860, 50), UiLook.Ink, bold: false);
        // The caption ends and the value begins at x = 50, so a wider caption box would run into
        // the value.
        panel.Child("Speed", out var speed, s => s.Size(860, 60).Pos(0, 210));
        Caption(Label(speed, "Label", "", 30, V(-150, 0), V(400, 60), UiLook.Ink, bold: false), SpeedId, "Auto-loot speed");
        view.speedText = Label(speed, "Value", "", 36, V(150, 0), V(200, 60), UiLook.Accent);
        // The cell number is the claim number VipSystem uses: 1 for skip-ad tickets, 2 for
        // hammers. Icon, fields and button must keep to that pairing, or a cell would show one
        // reward and claim the other.
        for (var k = 1; k <= 2; k++)
        {
            var x = k == 1 ? -230f : 230f;
            panel.Child("Claim" + k, out var cell, c => c.Size(420, 520).Pos(x, -180).Image(UiLook.PanelSprite, cellColor));
            Icon(cell, "Icon", k == 1 ? "shop_skip" : "shop_hammer", 150, V(0, 130));
            var count = Label(cell, "Count", "", 40, V(0, 20), V(300, 60), UiLook.Ink);
            var fill = Bar(cell, "Wait", V(0, -60), V(340, 40), out var waitText);
            var button = TextButton(cell, "Claim", ClaimId, "Claim", V(0, -170), V(260, 90), UiLook.Gold, 36);
            // The locals of this round go to one claim's fields; VipDetailView later refreshes
            // them as a set of count, bar, wait text and button.
            if (k == 1)
                (view.ticketCount, view.claim1Fill, view.claim1Text, view.claim1Button) = (count, fill, waitText, button);
            else
                (view.hammerCount, view.claim2Fill, view.claim2Text, view.claim2Button) = (count, fill, waitText, button);
        }
        // Squeezed between the claim cells, which end at y = -440, and the details button, which
        // starts at -480: with a height of 36 it spans -442 to -478, so a taller notice overlaps
        // one of them.
        view.testNoticeText = Label(panel, "TestNotice", "", 26, V(0, -460), V(900, 36), UiLook.Ink, bold: false);
        view.detailButton = TextButton(panel, "Detail", DetailsId, "Details", V(0, -520), V(300, 80), UiLook.Accent, 32);
    }

    /// <summary>
    /// The sprite chosen here stays for the life of the cell, because the level browser passes no
    /// icon name to SetData and changes only the name and the amount.
    /// </summary>
    private static VipRewardItem Reward(UiBuilder parent, string name, string sprite, Vector2 pos)
    {
        parent.Child(name, out var cell, c => c.Size(380, 300).Pos(pos.X, pos.Y).Image(UiLook.PanelSprite, cellColor));
        var item = cell.GameObject.AddComponent<VipRewardItem>();
        item.icon = Icon(cell, "Icon", sprite, 130, V(0, 60));
        item.nameText = Label(cell, "Name", "", 30, V(0, -40), V(360, 50), UiLook.Ink);
        item.descText = Label(cell, "Desc", "", 34, V(0, -100), V(360, 50), UiLook.Accent);
        return item;
    }

    private static void BuildLevelView(UiBuilder b)
    {
        b.Stretch().Canvas(0).Image(null, Dim);
        var view = b.GameObject.AddComponent<VipLevelDetailView>();
        view.hideOnClose = true;
        b.Child("Panel", out var panel, p => p.Size(960, 900).Panel());
        Caption(Label(panel, "Title", "", 50, V(0, 380), V(700, 80), UiLook.Ink), VipTitleId, "VIP levels");
        view.closeButton = TextButton(panel, "Close", "✕", V(420, 380), V(90, 90), UiLook.Danger, out _, 48);
        view.levelText = Label(panel, "Level", "", 46, V(0, 280), V(400, 70), UiLook.Gold);
        // Previous and Next sit 40 clear of the 400 wide level text between them. The view hides
        // either one at the end of the table, so the layout must also look right with one missing.
        view.previousButton = TextButton(panel, "Previous", PreviousId, "Previous", V(-340, 280), V(200, 70), UiLook.Accent, 28);
        view.nextButton = TextButton(panel, "Next", NextId, "Next", V(340, 280), V(200, 70), UiLook.Accent, 28);
        view.intervalText = Label(panel, "Interval", "", 32, V(0, 200), V(800, 50), UiLook.Ink, bold: false);
        view.ticketItem = Reward(panel, "Ticket", "shop_skip", V(-210, -20));
        view.hammerItem = Reward(panel, "Hammer", "shop_hammer", V(210, -20));
        Caption(Label(panel, "SpeedLabel", "", 30, V(-120, -280), V(400, 60), UiLook.Ink, bold: false), SpeedId, "Auto-loot speed");
        view.speedText = Label(panel, "Speed", "", 36, V(180, -280), V(200, 60), UiLook.Accent);
    }

    /// <summary>
    /// One reward slot of the subscription panel. The icon holder starts without an item, and the
    /// check mark sits in the lower right corner: centred at 45 with a size of 60 it ends at 75,
    /// the cell's edge.
    /// </summary>
    private static SubscribeGetItem GetItem(UiBuilder parent, string name, Vector2 pos)
    {
        parent.Child(name, out var cell, c => c.Size(150, 150).Pos(pos.X, pos.Y));
        var item = cell.GameObject.AddComponent<SubscribeGetItem>();
        cell.Child("Icon", out var icon, i => i.Size(140, 140));
        item.itemIcon = ViewWidgets.ItemIconOn(icon, 140);
        item.gotMark = ViewWidgets.Badge(cell, "Got", "\u2713", UiLook.Accent, 60, V(45, -45));
        item.gotMark.SetActive(false);
        return item;
    }

    private static void BuildSubscribeView(UiBuilder b)
    {
        b.Stretch().Canvas(0).Image(null, Dim);
        var view = b.GameObject.AddComponent<SubscribeDetailView>();
        view.hideOnClose = true;
        // The root fills the screen, so its button covers the area around the panel as well.
        view.backgroundButton = AddButton(b);
        b.Child("Panel", out var panel, p => p.Size(960, 1100).Panel());
        Caption(Label(panel, "Title", "", 54, V(0, 480), V(700, 80), UiLook.Ink), "392", "Shop Pass");
        view.closeButton = TextButton(panel, "Close", "✕", V(420, 480), V(90, 90), UiLook.Danger, out _, 48);
        Caption(Label(panel, "Desc", "", 32, V(0, 400), V(860, 50), UiLook.Ink, bold: false), "393", "Daily diamonds for 7 days.");
        Caption(Label(panel, "NowLabel", "", 34, V(0, 320), V(600, 50), UiLook.Ink), AtOnceId, "At once");
        // Centres the row for any slot count. With four slots the offsets are -1.5, -0.5, 0.5 and
        // 1.5 steps, giving x = -270, -90, 90 and 270. The divisor must stay a float: whole-number
        // division would turn 1.5 into 1 and push the row 90 to the right.
        for (var i = 0; i < NowSlots; i++)
            view.subscribeGetNowItems.Add(GetItem(panel, "Now" + i, V((i - (NowSlots - 1) / 2f) * 180, 200)));
        Caption(Label(panel, "DayLabel", "", 34, V(0, 60), V(600, 50), UiLook.Ink), EveryDayId, "Every day");
        for (var i = 0; i < DaySlots; i++)
            view.subscribeGetEveryDayItems.Add(GetItem(panel, "Day" + i, V((i - (DaySlots - 1) / 2f) * 180, -60)));
        view.fakePriceText = Label(panel, "FakePrice", "", 30, V(0, -230), V(400, 50), UiLook.Muted, bold: false);
        view.subscribeButton = TextButton(panel, "Subscribe", "", V(0, -340), V(420, 110), UiLook.Gold, out var price, 40);
        view.priceText = price;
        // Shares position and size with the subscribe button, so only one of the two may be active
        // at a time; this one starts hidden.
        view.getRewardButton = TextButton(panel, "GetReward", ClaimTodayId, "Claim today", V(0, -340), V(420, 110), UiLook.Accent, 36);
        view.getRewardButton.GameObject.SetActive(false);
    }

    // gold that reads on the light cells (the bright gold is for dark grounds)
    private static readonly Color darkGold = new(0.42f, 0.27f, 0f, 1);

    /// <summary>The store's VIP cell, built on <paramref name="b"/>.</summary>
    public static ShopVipItem VipCellOn(UiBuilder b, Vector2 size)
    {
        // Offsets derive from the given size. The bar is 260 narrower than the cell, which keeps
        // 30 between it and each level number at any width; a width of 268 or less leaves no room
        // for the fill.
        b.Size(size.X, size.Y).Image(UiLook.PanelSprite, cellColor);
        var cell = b.GameObject.AddComponent<ShopVipItem>();
        cell.nameText = Label(b, "Name", "", 40, V(-size.X / 2 + 120, size.Y / 2 - 40), V(200, 60), darkGold);
        cell.tipText = Label(b, "Tip", "", 28, V(0, size.Y / 2 - 40), V(360, 50), UiLook.Ink, bold: false);
        cell.curLevelText = Label(b, "Cur", "", 36, V(-size.X / 2 + 60, -10), V(80, 60), UiLook.Ink);
        cell.progressFill = Bar(b, "Progress", V(0, -10), V(size.X - 260, 44), out var text);
        cell.progressText = text;
        cell.nextLevelText = Label(b, "Next", "", 36, V(size.X / 2 - 60, -10), V(80, 60), UiLook.Ink);
        cell.detailButton = TextButton(b, "Detail", DetailsId, "Details", V(size.X / 2 - 110, size.Y / 2 - 40), V(180, 60), UiLook.Accent, 26);
        cell.redPoint = RedPoint(b, "RedPoint", 36, V(size.X / 2 - 20, size.Y / 2 - 12));
        // Hidden until ShopVipItem.Init has checked the spend and the red point state.
        cell.redPoint.SetActive(false);
        return cell;
    }

    /// <summary>The store's subscription cell, built on <paramref name="b"/>.</summary>
    public static ShopSubscribeItem SubscribeCellOn(UiBuilder b, Vector2 size)
    {
        b.Size(size.X, size.Y).Image(UiLook.PanelSprite, cellColor);
        var cell = b.GameObject.AddComponent<ShopSubscribeItem>();
        // Takes no raycasts, so the banner does not catch taps meant for the button on the cell
        // itself.
        b.Child("Bg", out var bg, c => c.Stretch(6, 6, 6, 6).Image(null, Color.White, raycastTarget: false));
        cell.bg = bg.GameObject.AddComponent<DynamicTextureHolder>();
        cell.bg.ResetAdapter();
        // Scales with the height: the icon is 0.6 of it and centred 0.45 from the left edge,
        // leaving a margin of 0.15. A height of 200 gives an icon of 120 and a margin of 30.
        cell.icon = Icon(b, "Icon", "bundle_img_3", size.Y * 0.6f, V(-size.X / 2 + size.Y * 0.45f, 0));
        // the pass's banner is a strong colour: white letters on it
        cell.nameText = Label(b, "Name", "", 36, V(0, size.Y / 4), V(size.X * 0.5f, 60), Color.White);
        // The whole cell acts as the details button, with the buy button as a child of its own on
        // top.
        cell.detailButton = AddButton(b);
        cell.buyButton = TextButton(b, "Buy", "", V(size.X / 2 - 130, -size.Y / 4), V(220, 70), UiLook.Gold, out var price, 30);
        cell.priceText = price;
        return cell;
    }
}
