/*
 * Builds the node trees of the sign-in, online-gift and tarot panels in code and wires their parts
 * into the fields of the view and item components that drive them. EnsureRegistered is the way in:
 * it walks one table of path and build method pairs and hands them to UiTemplates. Each build
 * method stretches its root, lays out the children, adds the view component and stores references
 * to buttons, labels and icons in it. Slot and Award are the shared pieces for icons and reward
 * rows. What depends on game state starts empty or inactive here, and lists are filled in loop
 * order, so an item's index is its day, gift, turn, card or pot slot.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.Main;
using IdleGarrow.UI;
using static IdleGarrow.Main.MainLook;

namespace IdleGarrow.Daily;

/// <summary>The templates of the sign-in week, the online-time gifts and the tarot panels, at their panel paths.</summary>
public static class DailyTemplates
{
    // this feature's captions
    public const string SignInTitleId = "48000", ClaimId = "48001", DurationTitleId = "48002", TakeAllId = "48003",
        TarotTitleId = "48004", TakeId = "48005", DoubleId = "48006", ReviveId = "48007", GiveUpId = "48008",
        StopId = "48009", StartId = "48010", PayOutTitleId = "48011", LossTitleId = "48012", TarotIntroId = "48013";

    /// <summary>
    /// The layouts below are worked out by hand for these counts: the gifts stand in rows of three,
    /// the pot centres its slots with 3.5, and the result panels show half of PotSlots. A new count
    /// needs new positions too.
    /// </summary>
    public const int Gifts = 6, PotSlots = 8;

    /// <summary>
    /// Each path comes from the view's class name through nameof, so renaming a view class moves
    /// its template path with it. The two tarot results share one builder and differ only in the
    /// flag.
    /// </summary>
    private static readonly (string Path, Action<UiBuilder> Build)[] all =
    [
        (UISystem.PanelPath(nameof(SignInView)), BuildSignInView),
        (UISystem.PanelPath(nameof(DurationRewardView)), BuildDurationRewardView),
        (UISystem.PanelPath(nameof(TarotMainView)), BuildTarotMainView),
        (UISystem.PanelPath(nameof(TarotSuccView)), b => BuildResult(b, succ: true)),
        (UISystem.PanelPath(nameof(TarotFailedView)), b => BuildResult(b, succ: false)),
        (UISystem.PanelPath(nameof(TarotInView)), BuildTarotInView),
    ];

    /// <summary>
    /// May be called again at any time: a path that already has a template is skipped, so the first
    /// registration stays and nothing is replaced.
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

    /// <summary>An icon place whose sprite the view sets later (none yet, so nothing is looked up).</summary>
    private static DynamicTextureHolder Slot(UiBuilder parent, string name, float size, Vector2 pos)
    {
        // The picture takes no raycasts, so an icon lying over a cell or card does not catch the
        // click meant for what is below it.
        parent.Child(name, out var c, i => i.Size(size, size).Pos(pos.X, pos.Y).Image(null, Color.White, raycastTarget: false));
        var holder = c.GameObject.AddComponent<DynamicTextureHolder>();
        holder.ResetAdapter();
        return holder;
    }

    // a cell a shade darker than the panel's paper, so each day and gift reads as its own tile
    private static readonly Color cellColor = new(0.9f, 0.85f, 0.74f, 1);

    /// <summary>
    /// Lays out a centred row of icon-and-count cells and returns the component that holds them.
    /// The row is as wide as its slots with one gap each: 2 slots of 110 with a gap of 14 give 248.
    /// </summary>
    private static CommonAward Award(UiBuilder parent, string name, int slots, float size, Vector2 pos, float gap)
    {
        parent.Child(name, out var row, r => r.Size(slots * (size + gap), size + 40).Pos(pos.X, pos.Y));
        var award = row.GameObject.AddComponent<CommonAward>();
        var list = new CommonItem_IconAndCnt[slots];
        for (var i = 0; i < slots; i++)
        {
            // Offsets are counted from the middle of the row, so odd and even counts both come out
            // centred: with a step of 124, two slots stand at -62 and 62, three at -124, 0 and
            // 124.
            var x = (i - (slots - 1) / 2f) * (size + gap);
            row.Child("Item" + i, out var cell, c => c.Size(size, size).Pos(x, 10).Image(UiLook.BadgeSprite, new Color(0.93f, 0.9f, 0.82f, 1), raycastTarget: false));
            var item = cell.GameObject.AddComponent<CommonItem_IconAndCnt>();
            item.iconSp = Slot(cell, "Icon", size * 0.7f, V(0, 6));
            // The count is as wide as one step of the row, so neighbouring counts meet without
            // overlapping. The font scales with the cell and is cut to a whole number: 110 * 0.26
            // is 28.6 and gives 28.
            item.count = Label(cell, "Count", "", (int)(size * 0.26f), V(0, -size * 0.42f), V(size + gap, size * 0.32f), UiLook.Ink);
            list[i] = item;
        }
        award.items = list;
        return award;
    }

    // ---- sign-in

    private static void BuildSignInView(UiBuilder b)
    {
        b.Stretch().Canvas(0).Image(null, Dim);
        var view = b.GameObject.AddComponent<SignInView>();
        view.hideOnClose = true;
        b.Child("Panel", out var panel, p => p.Size(980, 1300).Panel());
        Caption(Label(panel, "Title", "", 56, V(0, 580), V(760, 80), UiLook.Ink), SignInTitleId, "Daily sign-in");
        view.titleText = Label(panel, "Count", "", 34, V(0, 510), V(860, 50), UiLook.Ink, bold: false);
        view.closeButton = TextButton(panel, "Close", "✕", V(430, 580), V(90, 90), UiLook.Danger, out _, 48);
        for (var i = 0; i < SignInDaySystem.Days; i++)
        {
            // three rows of cells: 3, 3, and day 7 wide at the bottom
            var wide = i == SignInDaySystem.Days - 1;
            // Columns stand at -300, 0 and 300, and integer division picks the row: day 5 (i = 4)
            // lands at x 0, y -80. The last day sits alone at y -460, and its 880 width equals
            // three 280 cells with their two 20 gaps.
            var x = wide ? 0 : (i % 3 - 1) * 300f;
            var y = 300 - (i / 3) * 380f;
            var w = wide ? 880f : 280f;
            panel.Child("Day" + (i + 1), out var cell, c => c.Size(w, 360).Pos(x, y).Image(UiLook.PanelSprite, cellColor));
            var item = cell.GameObject.AddComponent<SignInDayItem>();
            item.dayText = Label(cell, "Day", "", 32, V(0, 145), V(w - 20, 50), UiLook.Ink);
            item.award = Award(cell, "Award", wide ? 3 : 2, 110, V(0, 30), 14);
            // A translucent tint 4 units inside the cell on each side. It takes no raycasts, so
            // the claim button stays clickable with the tint showing.
            cell.Child("CanGet", out var can, c => c.Size(w - 8, 352).Image(UiLook.PanelSprite, new Color(1f, 0.82f, 0.25f, 0.35f), raycastTarget: false).Active(false));
            item.canGetMark = can.GameObject;
            cell.Child("Got", out var got, c => c.Size(90, 90).Pos(0, 30).Badge("✓", UiLook.Accent, 60).Active(false));
            item.gotMark = got.GameObject;
            cell.Child("Timer", out var timer, c => c.Size(w - 30, 50).Pos(0, -130).Image(UiLook.ButtonSprite, new Color(0.1f, 0.12f, 0.18f, 0.9f), raycastTarget: false).Active(false));
            item.remainTimeParent = timer.GameObject;
            item.remainTimeText = Label(timer, "Text", "", 28, V(0, 0), V(w - 40, 46));
            // The claim button and the countdown share the spot at y -130. Both start hidden, so
            // the cell shows neither until one is switched on.
            item.getButton = TextButton(cell, "Claim", ClaimId, "Claim", V(0, -130), V(220, 70), UiLook.Gold, 32);
            item.getButton.GameObject.SetActive(false);
            view.items.Add(item);
        }
    }

    // ---- online-time gifts

    private static void BuildDurationRewardView(UiBuilder b)
    {
        b.Stretch().Canvas(0).Image(null, Dim);
        var view = b.GameObject.AddComponent<DurationRewardView>();
        view.hideOnClose = true;
        b.Child("Panel", out var panel, p => p.Size(980, 1300).Panel());
        Caption(Label(panel, "Title", "", 56, V(0, 580), V(760, 80), UiLook.Ink), DurationTitleId, "Online gifts");
        view.closeButton = TextButton(panel, "Close", "✕", V(430, 580), V(90, 90), UiLook.Danger, out _, 48);
        for (var i = 0; i < Gifts; i++)
        {
            // Two rows of three: gift 5 (i = 4) lands at x 0, y -100. Cells are 280 by 400 on a
            // step of 300 by 420, which leaves 20 between them both ways.
            var x = (i % 3 - 1) * 300f;
            var y = 320 - (i / 3) * 420f;
            panel.Child("Gift" + (i + 1), out var cell, c => c.Size(280, 400).Pos(x, y).Image(UiLook.PanelSprite, cellColor));
            var item = cell.GameObject.AddComponent<DurationRewardItem>();
            item.icon = Slot(cell, "Icon", 130, V(0, 90));
            item.countText = Label(cell, "Count", "", 34, V(0, 0), V(260, 50), UiLook.Ink);
            item.bar = Fill(cell, "Bar", V(0, -60), V(240, 24), UiLook.Accent);
            item.stateText = Label(cell, "State", "", 28, V(0, -100), V(260, 44), UiLook.Ink, bold: false);
            item.getButton = TextButton(cell, "Take", TakeId, "Take", V(0, -160), V(200, 66), UiLook.Gold, 30);
            view.items.Add(item);
        }
        view.getAllButton = TextButton(panel, "TakeAll", TakeAllId, "Take all", V(0, -540), V(420, 110), UiLook.Gold);
    }

    // ---- tarot

    private static void BuildTarotMainView(UiBuilder b)
    {
        b.Stretch().Canvas(0).Image(null, new Color(0.08f, 0.06f, 0.14f, 0.96f));
        var view = b.GameObject.AddComponent<TarotMainView>();
        view.hideOnClose = true;
        Caption(Label(b, "Title", "", 60, V(0, 820), V(800, 90)), TarotTitleId, "Tarot");

        // the dealer at the top: its rig drawn into a picture, the hand bone the cards are dealt from
        b.Child("Dealer", out var dealer, d => d.Size(520, 520).Pos(0, 480));
        dealer.Child("Picture", out var picture, p => p.Stretch());
        view.dealerImage = picture.GameObject.AddComponent<RawImage>();
        view.dealerImage.RaycastTarget = false;
        // Fully transparent and one point high, so this label carries the dealer's state as text
        // without showing anything on screen.
        view.dealerStateText = Label(dealer, "State", "", 1, V(0, -250), V(10, 10), new Color(0, 0, 0, 0));
        dealer.Child("Hand", out var hand, h => h.Size(10, 10).Pos(0, -180));
        view.handBone = hand.GameObject.Transform;

        // the dealer's talk bubble slides in from the left
        b.Child("Talk", out var talk, t => t.Size(560, 120).Pos(-1200, 300).Image(UiLook.PanelSprite, UiLook.Paper, raycastTarget: false));
        view.talkBubble = talk.GameObject.GetComponent<RectTransform>();
        view.talkText = Label(talk, "Text", "", 34, V(0, 0), V(520, 100), UiLook.Ink, bold: false);

        // the turn bar: ten marks, a fill and the current-turn pointer
        b.Child("Turns", out var turns, t => t.Size(BarWidthBox, 80).Pos(0, 150));
        turns.Child("Back", c => c.Size(TarotMainView.BarWidth, 20).Image(UiLook.ButtonSprite, new Color(0.3f, 0.3f, 0.4f, 1), raycastTarget: false));
        // The pivot sits on the left edge and the width starts at 0, so widening the fill makes it
        // grow rightwards from the start of the bar.
        turns.Child("Fill", out var fill, c => c.Size(0, 20).Pos(-TarotMainView.BarWidth / 2, 0).Pivot(0, 0.5f).Image(UiLook.ButtonSprite, UiLook.Gold, raycastTarget: false));
        view.barFill = fill.GameObject.GetComponent<Image>();
        for (var i = 0; i < TarotGame.Turns; i++)
        {
            // Ten marks have nine gaps, so mark 0 sits on the left end and mark 9 on the right
            // end. The 9 is Turns - 1 written out and has to follow any change of TarotGame.Turns.
            var x = -TarotMainView.BarWidth / 2 + i * TarotMainView.BarWidth / 9f;
            turns.Child("Mark" + i, out var mark, m => m.Size(40, 40).Pos(x, 0).Image(UiLook.BadgeSprite, UiLook.Muted, raycastTarget: false));
            view.turnMarks.Add(mark.GameObject.GetComponent<Image>()!);
        }
        turns.Child("Pointer", out var pointer, p => p.Size(30, 30).Pos(-TarotMainView.BarWidth / 2, 40).Badge("▼", UiLook.Accent, 20));
        view.turnPointer = pointer.GameObject.GetComponent<RectTransform>();

        // four cards
        b.Child("Cards", out var cardsNode, c => c.Size(1000, 360).Pos(0, -120));
        for (var i = 0; i < TarotGame.Cards; i++)
        {
            // The 1.5 centres four cards: they stand at -360, -120, 120 and 360, with 20 between
            // cards 220 wide.
            cardsNode.Child("Card" + i, out var card, c => c.Size(220, 330).Pos((i - 1.5f) * 240, 0).Image(UiLook.PanelSprite, new Color(0.32f, 0.2f, 0.5f, 1)));
            var item = card.GameObject.AddComponent<TarotCardItem>();
            // The button is on the card itself, not on a face, so switching faces on and off
            // leaves it in place. The three faces take no raycasts and fill the same inset area;
            // only the back starts active.
            item.clickButton = AddButton(card);
            card.Child("Back", out var back, k => k.Stretch(12, 12, 12, 12).Image(UiLook.PanelSprite, new Color(0.5f, 0.34f, 0.72f, 1), raycastTarget: false));
            Label(back, "Mark", "?", 120, V(0, 0), V(200, 200), UiLook.Gold);
            item.back = back.GameObject;
            card.Child("Reward", out var face, k => k.Stretch(12, 12, 12, 12).Image(UiLook.PanelSprite, UiLook.Paper, raycastTarget: false).Active(false));
            item.rewardIcon = Slot(face, "Icon", 130, V(0, 30));
            item.rewardCount = Label(face, "Count", "", 40, V(0, -100), V(190, 60), UiLook.Ink);
            item.rewardFace = face.GameObject;
            card.Child("Punish", out var punish, k => k.Stretch(12, 12, 12, 12).Image(UiLook.PanelSprite, UiLook.Danger, raycastTarget: false).Active(false));
            Label(punish, "Mark", "✕", 140, V(0, 0), V(200, 200));
            item.punishFace = punish.GameObject;
            view.cards.Add(item);
        }
        b.Child("Tip", out var tip, t => t.Size(800, 60).Pos(0, -340));
        // This caption id is written in place and is missing from the constants at the top, so
        // 48014 is already taken when new ids are added.
        Caption(Label(tip, "Text", "", 34, V(0, 0), V(800, 60), bold: false), "48014", "Turn a card over");
        view.tip = tip.GameObject;

        // the pot
        b.Child("Pot", out var pot, p => p.Size(1000, 200).Pos(0, -500).Image(UiLook.PanelSprite, new Color(1, 1, 1, 0.12f), raycastTarget: false));
        for (var i = 0; i < PotSlots; i++)
        {
            // Eight slots stand 120 apart from -420 to 420. Each starts inactive, so an empty pot
            // shows only its strip.
            pot.Child("Slot" + i, out var slot, s => s.Size(110, 150).Pos((i - 3.5f) * 120, 0).Active(false));
            var reward = slot.GameObject.AddComponent<TarotReward>();
            reward.Item = Slot(slot, "Icon", 90, V(0, 20));
            reward.countText = Label(slot, "Count", "", 30, V(0, -50), V(110, 40));
            reward.ParentRoot = slot.GameObject.Transform;
            view.potSlots.Add(reward);
        }
        b.Child("Burst", out var burst, e => e.Size(300, 300).Pos(0, -500).Badge("✹", UiLook.Danger, 200).Active(false));
        view.burstEffect = burst.GameObject;
        // Covers the whole panel but takes no raycasts, so a shown warning does not block the
        // cards or buttons.
        b.Child("Warning", out var warning, w => w.Stretch().Image(null, new Color(1, 0.2f, 0.2f, 0.25f), raycastTarget: false).Active(false));
        view.warningImage = warning.GameObject;

        view.rewardButton = TextButton(b, "Reward", StopId, "Take the pot", V(-220, -720), V(380, 110), UiLook.Gold);
        view.exitButton = TextButton(b, "Exit", GiveUpId, "Leave", V(220, -720), V(300, 110), new Color(0.55f, 0.55f, 0.6f, 1));
        // the input mask over the cards while a turn plays out
        b.Child("Mask", out var mask, m => m.Size(1000, 380).Pos(0, -120).Image(null, new Color(0, 0, 0, 0.01f)).Active(false));
        view.inputMask = mask.GameObject;
    }

    /// <summary>
    /// Leaves 30 on each side of the bar, enough for the end marks, which are 40 wide and reach 20
    /// past its ends.
    /// </summary>
    private const float BarWidthBox = TarotMainView.BarWidth + 60;

    /// <summary>
    /// Builds both tarot results on the same panel, title and award row; the flag picks the
    /// captions, the view component and the two buttons. The view is added in each branch because
    /// the two classes have different button fields.
    /// </summary>
    private static void BuildResult(UiBuilder b, bool succ)
    {
        b.Stretch().Canvas(0).Image(null, Dim);
        b.Child("Panel", out var panel, p => p.Size(940, 800).Panel());
        Caption(Label(panel, "Title", "", 56, V(0, 320), V(760, 80), UiLook.Ink), succ ? PayOutTitleId : LossTitleId, succ ? "Your winnings" : "The pot is lost");
        var award = Award(panel, "Award", PotSlots / 2, 150, V(0, 80), 20);
        if (succ)
        {
            var view = b.GameObject.AddComponent<TarotSuccView>();
            view.hideOnClose = true;
            view.award = award;
            view.takeButton = TextButton(panel, "Take", TakeId, "Take", V(-220, -260), V(360, 110), UiLook.Gold);
            view.doubleButton = TextButton(panel, "Double", DoubleId, "Double (video)", V(220, -260), V(380, 110), UiLook.Accent);
        }
        else
        {
            var view = b.GameObject.AddComponent<TarotFailedView>();
            view.hideOnClose = true;
            view.award = award;
            view.exitButton = TextButton(panel, "Exit", GiveUpId, "Leave", V(-220, -260), V(320, 110), new Color(0.55f, 0.55f, 0.6f, 1));
            view.videoButton = TextButton(panel, "Video", ReviveId, "Revive (video)", V(220, -260), V(400, 110), UiLook.Accent);
        }
    }

    private static void BuildTarotInView(UiBuilder b)
    {
        b.Stretch().Canvas(0).Image(null, Dim);
        var view = b.GameObject.AddComponent<TarotInView>();
        view.hideOnClose = true;
        b.Child("Panel", out var panel, p => p.Size(900, 700).Panel());
        Caption(Label(panel, "Title", "", 56, V(0, 260), V(760, 80), UiLook.Ink), TarotTitleId, "Tarot");
        // The ten in this text is plain wording and does not follow TarotGame.Turns.
        Caption(Label(panel, "Text", "", 34, V(0, 40), V(800, 300), UiLook.Ink, bold: false), TarotIntroId, "Turn one card a turn. Ten good turns pay the pot; the punishment card takes it all.");
        view.startButton = TextButton(panel, "Start", StartId, "Start", V(0, -240), V(360, 110), UiLook.Gold);
    }
}
