/*
 * Builds the widget trees of the four battle pass panels in code: the pass itself, the daily
 * tasks, buying exp and buying a track. EnsureRegistered hands each build method to UiTemplates
 * under its panel path, and the tree takes shape only when that method runs with a builder. Each
 * method dims the root, adds the view component there, then lays out the panel and stores the
 * widgets in the view's fields. Texts, sprites and prices left empty here are reached through
 * those fields, so a widget that isn't assigned is out of the view's reach.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.UI;
using static IdleGarrow.Main.MainLook;

namespace IdleGarrow.Store;

/// <summary>The templates of the battle pass panels, at their panel paths.</summary>
public static class PassTemplates
{
    /// <summary>
    /// Text ids, passed to Caption or TextButton next to the English wording. OwnedId serves both
    /// the Pro and the Elite mark.
    /// </summary>
    public const string TitleId = "52000", TasksId = "52001", BuyExpId = "52002", UnlockId = "52003", OwnedId = "52004",
        FreeId = "52005", RoundEndsId = "52006", TaskTitleId = "52007", TaskResetId = "52008", BuyExpTitleId = "52009",
        VideoExpId = "52010", DiamondExpId = "52011", BuyId = "52012", ProId = "52028", EliteId = "52029";

    /// <summary>
    /// Paths come from the view type names, so renaming a view class also moves its template path.
    /// The entries hold only method references, which is why cellColor may be initialised further
    /// down: no build runs before the static fields are set.
    /// </summary>
    private static readonly (string Path, Action<UiBuilder> Build)[] all =
    [
        (UISystem.PanelPath(nameof(PassView)), BuildPassView),
        (UISystem.PanelPath(nameof(PassTaskView)), BuildTaskView),
        (UISystem.PanelPath(nameof(PassBuyExpView)), BuildBuyExpView),
        (UISystem.PanelPath(nameof(PassBuyRankView)), BuildBuyRankView),
    ];

    /// <summary>
    /// Can be called repeatedly: a path that already has a template is skipped, so whatever was
    /// registered there first stays in place.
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
    /// An image with no sprite yet, for art chosen at run time. The white tint leaves a sprite's
    /// own colours unchanged, and with raycasts off the slot takes no clicks.
    /// </summary>
    private static DynamicTextureHolder Slot(UiBuilder parent, string name, float w, float h, Vector2 pos)
    {
        parent.Child(name, out var c, i => i.Size(w, h).Pos(pos.X, pos.Y).Image(null, Color.White, raycastTarget: false));
        var holder = c.GameObject.AddComponent<DynamicTextureHolder>();
        holder.ResetAdapter();
        return holder;
    }

    /// <summary>
    /// Unlike the other three panels, this one assigns no backgroundButton; the close button is the
    /// only closing control set here.
    /// </summary>
    private static void BuildPassView(UiBuilder b)
    {
        b.Stretch().Canvas(0).Image(null, Dim);
        var view = b.GameObject.AddComponent<PassView>();
        view.hideOnClose = true;
        b.Child("Panel", out var panel, p => p.Size(1000, 1560).Panel());
        Caption(Label(panel, "Title", "", 56, V(0, 720), V(760, 80), UiLook.Ink), TitleId, "Battle Pass");
        view.closeButton = TextButton(panel, "Close", "✕", V(440, 720), V(90, 90), UiLook.Danger, out _, 48);

        // the level disc, the exp bar and the round countdown
        panel.Child("Level", out var level, l => l.Size(130, 130).Pos(-400, 590).Image(UiLook.BadgeSprite, UiLook.Gold, raycastTarget: false));
        view.levelText = Label(level, "Text", "1", 56, V(0, 0), V(130, 130), UiLook.Ink);
        // The bar spans x -320 to 240, between the disc, which ends at -335, and the buy button,
        // which starts at 260. Widening it means moving one of them.
        panel.Child("Exp", out var exp, e => e.Size(560, 44).Pos(-40, 610).Image(UiLook.ButtonSprite, UiLook.Muted, raycastTarget: false));
        // 552 by 36 inside 560 by 44 leaves a rim of 4 units on each side when the bar is full.
        view.expFill = Fill(exp, "Fill", V(0, 0), V(552, 36), UiLook.Accent);
        view.expText = Label(exp, "Text", "", 30, V(0, 0), V(560, 44));
        Caption(Label(panel, "EndsLabel", "", 28, V(-140, 550), V(300, 40), UiLook.Ink, bold: false), RoundEndsId, "Round ends in");
        view.countdownText = Label(panel, "Countdown", "", 30, V(80, 550), V(220, 40), UiLook.Ink);
        view.buyExpButton = TextButton(panel, "BuyExp", BuyExpId, "Buy exp", V(360, 610), V(200, 70), UiLook.Gold, 30);
        view.taskButton = TextButton(panel, "Tasks", TasksId, "Tasks", V(360, 530), V(200, 70), UiLook.Accent, 30);
        // Centred just inside the top right corner of the Tasks button, which lies at (460, 565),
        // so the two have to move together.
        view.taskRedPoint = RedPoint(panel, "TaskRedPoint", 40, V(450, 560));

        // the track headers: Free, then Pro and Elite with their unlock buttons and owned marks
        Caption(Label(panel, "FreeHead", "", 32, V(-160, 450), V(220, 50), UiLook.Ink), FreeId, "Free");
        view.proButton = TextButton(panel, "Pro", ProId, "Pro", V(100, 450), V(220, 70), UiLook.Accent, 30);
        // Same place and size as the Pro button, and inactive at first, so the button is what
        // shows until the mark is switched on. The Elite pair below works the same way.
        panel.Child("ProOwned", out var proOwned, o => o.Size(220, 70).Pos(100, 450).Image(UiLook.ButtonSprite, UiLook.Gold, raycastTarget: false).Active(false));
        Caption(Label(proOwned, "Text", "", 28, V(0, 0), V(220, 70), UiLook.Ink), OwnedId, "Owned");
        view.proOwned = proOwned.GameObject;
        view.eliteButton = TextButton(panel, "Elite", EliteId, "Elite", V(360, 450), V(220, 70), UiLook.Danger, 30);
        panel.Child("EliteOwned", out var eliteOwned, o => o.Size(220, 70).Pos(360, 450).Image(UiLook.ButtonSprite, UiLook.Gold, raycastTarget: false).Active(false));
        Caption(Label(eliteOwned, "Text", "", 28, V(0, 0), V(220, 70), UiLook.Ink), OwnedId, "Owned");
        view.eliteOwned = eliteOwned.GameObject;

        // the level list with its lock mask over the levels not reached
        var cell = V(940, 170);
        // The top edge is at -200 + 600 = 400, just under the track buttons, whose lower edge is
        // at 450 - 35 = 415.
        panel.Child("Levels", out var scroll, s => s.Size(960, 1200).Pos(0, -200).ScrollView(out _));
        // With 170 high cells and gaps of 10, 15 levels need 15 * 180 - 10 = 2690 units against a
        // 1200 high viewport, so the list has to scroll.
        var list = ViewWidgets.ListOn<PassLevelScrollView, PassLevelItem>(scroll, cell, c => ViewWidgets.PassLevelCellOn(c, cell), V(0, 10));
        list.GameObject.Name = "Levels";
        // The mask is parented to the scroll content, not the viewport, so that it moves with the
        // levels. The content must already exist: without a ScrollRect or its content this build
        // throws.
        var content = scroll.GameObject.GetComponent<ScrollRect>()!.Content!;
        // Height 0 covers nothing at first. With the pivot on the top edge, a height set later
        // grows downward only.
        var mask = UiBuilder.Create("LockMask", content).Size(cell.X, 0).Pivot(0.5f, 1).Image(null, new Color(0, 0, 0, 0.35f), raycastTarget: false);
        // Both anchors sit at the content's top centre. As they coincide, the mask's size is
        // absolute and doesn't stretch when the content grows.
        mask.Rect.AnchorMin = V(0.5f, 1);
        mask.Rect.AnchorMax = V(0.5f, 1);
        list.lockMask = mask.Rect;
        view.levelList = list;
    }

    private static void BuildTaskView(UiBuilder b)
    {
        b.Stretch().Canvas(0).Image(null, Dim);
        var view = b.GameObject.AddComponent<PassTaskView>();
        view.hideOnClose = true;
        // The button goes on the dimmed root itself, so the area around the panel is what it
        // covers.
        view.backgroundButton = AddButton(b);
        b.Child("Panel", out var panel, p => p.Size(980, 1200).Panel());
        Caption(Label(panel, "Title", "", 52, V(0, 530), V(760, 80), UiLook.Ink), TaskTitleId, "Daily pass tasks");
        view.closeButton = TextButton(panel, "Close", "✕", V(430, 530), V(90, 90), UiLook.Danger, out _, 48);
        Caption(Label(panel, "ResetLabel", "", 28, V(-120, 460), V(300, 40), UiLook.Ink, bold: false), TaskResetId, "New tasks in");
        view.countdownText = Label(panel, "Countdown", "", 30, V(100, 460), V(220, 40), UiLook.Ink);
        var cell = V(900, 160);
        panel.Child("Tasks", out var scroll, s => s.Size(920, 960).Pos(0, -70).ScrollView(out _));
        view.taskList = ViewWidgets.ListOn<PassTaskScrollView, PassTaskItem>(scroll, cell, c => ViewWidgets.PassTaskCellOn(c, cell), V(0, 12));
    }

    private static void BuildBuyExpView(UiBuilder b)
    {
        b.Stretch().Canvas(0).Image(null, Dim);
        var view = b.GameObject.AddComponent<PassBuyExpView>();
        view.hideOnClose = true;
        view.backgroundButton = AddButton(b);
        b.Child("Panel", out var panel, p => p.Size(900, 700).Panel());
        Caption(Label(panel, "Title", "", 50, V(0, 280), V(700, 80), UiLook.Ink), BuyExpTitleId, "Buy pass exp");
        view.closeButton = TextButton(panel, "Close", "✕", V(390, 280), V(90, 90), UiLook.Danger, out _, 48);
        Icon(panel, "ExpIcon", PassRvRewardOwners.ExpIcon, 140, V(0, 120));
        panel.Child("Video", out var video, v => v.Size(360, 220).Pos(-200, -120).Image(UiLook.PanelSprite, cellColor));
        // The 5 is written into the text, as is the 50 for diamonds below; a change to
        // PassSystem.VideoExp or DiamondExp needs these wordings changed too.
        Caption(Label(video, "Text", "", 32, V(0, 50), V(340, 60), UiLook.Ink), VideoExpId, "Video: +5 exp");
        view.videoButton = TextButton(video, "Watch", "▶", V(0, -50), V(240, 80), UiLook.Accent, out _, 40);
        panel.Child("Diamonds", out var diamonds, v => v.Size(360, 220).Pos(200, -120).Image(UiLook.PanelSprite, cellColor));
        Caption(Label(diamonds, "Text", "", 32, V(0, 50), V(340, 60), UiLook.Ink), DiamondExpId, "+50 exp");
        view.diamondButton = TextButton(diamonds, "Buy", "", V(0, -50), V(240, 80), UiLook.Gold, out var price, 36);
        // Built from the same constant that BuyExpByDiamond charges, so the label and the cost
        // can't drift apart.
        price.Value = ShopView.PriceMark + PassSystem.DiamondPrice;
        view.diamondPriceText = price;
    }

    /// <summary>
    /// Nothing here names a track: title, rank, multiple, price and background stay empty, so one
    /// template can serve either purchase.
    /// </summary>
    private static void BuildBuyRankView(UiBuilder b)
    {
        b.Stretch().Canvas(0).Image(null, Dim);
        var view = b.GameObject.AddComponent<PassBuyRankView>();
        view.hideOnClose = true;
        view.backgroundButton = AddButton(b);
        b.Child("Panel", out var panel, p => p.Size(980, 1400).Panel());
        view.titleSprite = Slot(panel, "TitleSprite", 120, 120, V(-360, 600));
        view.titleText = Label(panel, "Title", "", 52, V(0, 600), V(600, 80), UiLook.Ink);
        view.closeButton = TextButton(panel, "Close", "✕", V(430, 620), V(90, 90), UiLook.Danger, out _, 48);
        view.rankSprite = Slot(panel, "Rank", 110, 110, V(-300, 480));
        view.multipleText = Label(panel, "Multiple", "", 60, V(-120, 480), V(200, 90), UiLook.Danger);
        view.rankText = Label(panel, "RankText", "", 32, V(200, 480), V(460, 60), UiLook.Ink, bold: false);
        // Added before the reward list so that it lies behind it; at 920 by 900 it shows a 10 unit
        // border around the 900 by 880 list.
        view.listBackground = Slot(panel, "ListBg", 920, 900, V(0, -30));
        var cell = V(160, 180);
        panel.Child("Rewards", out var scroll, s => s.Size(900, 880).Pos(0, -30).ScrollView(out _));
        var list = ViewWidgets.ListOn<PassBuyRankScrollView, PassBuyRankItem>(scroll, cell, BuildRankCell, V(14, 14));
        // Five cells across take 5 * 160 + 4 * 14 = 856 of the 900 width; a sixth would need 1030.
        list.lines = 5;
        view.rewardList = list;
        view.buyButton = TextButton(panel, "Buy", "", V(0, -580), V(420, 110), UiLook.Gold, out var price, 44);
        view.priceText = price;
    }

    /// <summary>
    /// Passed to ListOn as the cell builder, and returns the component the list works with. The
    /// size repeats the 160 by 180 given to the list, so change both together.
    /// </summary>
    private static PassBuyRankItem BuildRankCell(UiBuilder c)
    {
        // a plain tile: the track's colour is the list background behind it
        c.Size(160, 180).Image(UiLook.PanelSprite, cellColor, raycastTarget: false);
        var item = c.GameObject.AddComponent<PassBuyRankItem>();
        // Raised by 10, the icon leaves 15 units above it and 35 below.
        c.Child("Icon", out var icon, i => i.Size(130, 130).Pos(0, 10));
        item.itemIcon = ViewWidgets.ItemIconOn(icon, 130);
        return item;
    }
}
