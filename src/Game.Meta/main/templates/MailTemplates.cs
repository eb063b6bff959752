/*
 * Builds the node trees of the mail box and the mail detail in code and registers them as
 * templates under the views' panel paths. EnsureRegistered hands each builder to UiTemplates; a
 * builder gets the root node, adds the view component to it, makes the children and stores the
 * nodes the view works with in the view's fields. A new control therefore needs both its node and
 * its assignment. Texts are given as a caption id with an English fallback.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.UI;
using QZLibraryGameMail;
using static IdleGarrow.Main.MainLook;

namespace IdleGarrow.Main;

/// <summary>The templates of the mail box and the mail detail, at the panel paths ("UI/Prefab/" + class name).</summary>
public static class MailTemplates
{
    public const string TitleId = "53001";
    /// <summary>
    /// The first tab uses the same id as the window's title, so a changed text under 53001 shows in
    /// both places.
    /// </summary>
    public const string MailTabId = "53001";
    public const string NoticeTabId = "53002";
    public const string ClaimAllId = "53003";
    public const string DeleteReadId = "53004";
    public const string EmptyId = "53005";
    public const string ClaimId = "53006";
    public const string DeleteId = "53007";
    public const string StoreId = "53008";
    public const string AttachmentsId = "53009";

    /// <summary>The size of one mail cell.</summary>
    public static readonly Vector2 CellSize = new(880, 150);

    private static readonly (string Path, Action<UiBuilder> Build)[] all =
    [
        (UISystem.PanelPath(nameof(MailView)), BuildMailView),
        (UISystem.PanelPath(nameof(MailDetailView)), BuildMailDetailView),
    ];

    private static readonly Color tabOff = new(0.5f, 0.52f, 0.56f, 1), tabOn = new(0.2f, 0.5f, 0.8f, 1);

    public static void EnsureRegistered()
    {
        foreach (var (path, build) in all)
        {
            // A path that exists already is skipped, so the call can be repeated, and a template
            // registered earlier under the same path stays in use.
            if (!Templates.Exists(path))
                UiTemplates.RegisterUi(path, build);
        }
    }

    private static Vector2 V(float x, float y) => new(x, y);

    private static CustomButton Close(UiBuilder panel, Vector2 pos)
    {
        panel.Child("Close", out var close, c => c.Size(90, 90).Pos(pos.X, pos.Y).Badge("✕", MainLook.Alert, 56));
        // The image has to take pointer hits for the button added next to be tapped, so the flag
        // is set here. The lookup relies on Badge having put an Image on this same node.
        close.GameObject.GetComponent<Image>()!.RaycastTarget = true;
        return AddButton(close);
    }

    // a tab: grey while off, the blue check over it while on; the view's toggles start off
    private static NToggle Tab(UiBuilder parent, string name, string captionId, string fallback, Vector2 pos, ToggleGroup group, out GameObject redPoint)
    {
        parent.Child(name, out var node, n => n.Size(400, 100).Pos(pos.X, pos.Y).Image(UiLook.ButtonSprite, tabOff));
        // The caption is made twice, here and on the check below, because the check covers this
        // text while the tab is on.
        Caption(Label(node, "Text", "", 40, Vector2.Zero, V(380, 90), Color.White), captionId, fallback);
        node.Child("Check", out var check, c => c.Stretch(4, 4, 4, 4).Image(UiLook.ButtonSprite, tabOn, raycastTarget: false));
        Caption(Label(check, "Text", "", 40, Vector2.Zero, V(380, 90), Color.White), captionId, fallback);
        var toggle = node.GameObject.AddComponent<NToggle>();
        // The node's own image is the toggle's target and the check is the graphic that follows
        // its on state, without a fade. The shared group ties the two tabs together, so turning
        // one on turns the other off.
        toggle.TargetGraphic = node.GameObject.GetComponent<Image>();
        toggle.Graphic = check.GameObject.GetComponent<Image>();
        toggle.FadeGraphic = false;
        toggle.Group = group;
        // Made after the check, so the dot draws over it. On the 400 by 100 tab its centre lies 20
        // units from the right edge and 10 from the top.
        redPoint = RedPoint(node, pos: V(180, 40));
        redPoint.SetActive(false);
        return toggle;
    }

    private static MailScrollView MailList(UiBuilder panel, string name)
    {
        // Mails and notices both use this place, from y 550 down to -510, so one list has to be
        // hidden while the other shows. The notice list starts hidden.
        panel.Child(name, out var scroll, s => s.Size(900, 1060).Pos(0, 20).ScrollView(out _));
        return ViewWidgets.ListOn<MailScrollView, MailItem>(scroll, CellSize, cell => FeatureCellWidgets.MailCellOn(cell, CellSize), V(0, 12));
    }

    private static void BuildMailView(UiBuilder b)
    {
        b.Stretch().Canvas(0).Image(null, Dim);
        var view = b.GameObject.AddComponent<MailView>();
        view.hideOnClose = true;
        b.Child("Panel", out var panel, p => p.Size(960, 1560).Panel());
        Caption(Label(panel, "Title", "", 60, V(0, 700), V(700, 90), UiLook.Ink), TitleId, "Mail");
        view.closeBtn = Close(panel, V(430, 730));

        panel.Child("Tabs", out var tabs, t => t.Size(900, 110).Pos(0, 590));
        var group = tabs.GameObject.AddComponent<ToggleGroup>();
        view.mailToggle = Tab(tabs, "MailTab", MailTabId, "Mail", V(-220, 0), group, out var mailPoint);
        view.noticeToggle = Tab(tabs, "NoticeTab", NoticeTabId, "Notices", V(220, 0), group, out var noticePoint);
        view.mailRedPoint = mailPoint;
        view.noticeRedPoint = noticePoint;

        view.mailScrollView = MailList(panel, "MailList");
        view.mailNoticeScrollView = MailList(panel, "NoticeList");
        view.mailNoticeScrollView.GameObject.SetActive(false);
        // One label serves both lists; it starts hidden so that it does not show before the view
        // knows whether a list is empty.
        var empty = Label(panel, "Empty", "", 44, V(0, 40), V(800, 90), UiLook.Muted);
        Caption(empty, EmptyId, "No mail here");
        view.noMapTipGo = empty.GameObject;
        view.noMapTipGo.SetActive(false);

        view.deleteReadBtn = TextButton(panel, "DeleteRead", DeleteReadId, "Delete read", V(-220, -650), V(380, 110), UiLook.Danger);
        view.getAllBtn = TextButton(panel, "ClaimAll", ClaimAllId, "Claim all", V(220, -650), V(380, 110), UiLook.Accent);
        view.deleteNoticeReadBtn = TextButton(panel, "DeleteNoticeRead", DeleteReadId, "Delete read", V(-220, -650), V(380, 110), UiLook.Danger);
        view.getAllNoticeBtn = TextButton(panel, "ClaimAllNotices", ClaimAllId, "Claim all", V(220, -650), V(380, 110), UiLook.Accent);
        // The notice buttons lie on the same spots as the mail buttons and use the same caption
        // ids, so one pair has to be off while the other is on.
        view.deleteNoticeReadBtn.GameObject.SetActive(false);
        view.getAllNoticeBtn.GameObject.SetActive(false);
    }

    private static void BuildMailDetailView(UiBuilder b)
    {
        b.Stretch().Canvas(0).Image(null, Dim);
        var view = b.GameObject.AddComponent<MailDetailView>();
        view.hideOnClose = true;
        b.Child("Panel", out var panel, p => p.Size(940, 1400).Panel());
        view.titleText = Label(panel, "Title", "", 52, V(0, 620), V(760, 80), UiLook.Ink);
        view.closeBtn = Close(panel, V(420, 650));
        view.timeText = Label(panel, "Time", "", 30, V(-200, 540), V(460, 50), UiLook.Muted, bold: false, align: TextAnchor.MiddleLeft);
        view.remainTimeText = Label(panel, "RemainTime", "", 30, V(220, 540), V(420, 50), MainLook.Alert, align: TextAnchor.MiddleRight);

        panel.Child("Body", out var body, x => x.Size(860, 640).Pos(0, 170).Image(UiLook.PanelSprite, UiLook.Paper));
        var text = Label(body, "Text", "", 34, Vector2.Zero, V(820, 600), UiLook.Ink, bold: false, align: TextAnchor.UpperLeft);
        // The link clicker writes colour tags into this text, which would show as plain characters
        // without rich text. The raycast flag lets a tap reach the clicker, which sits on the same
        // object.
        text.SupportRichText = true;
        text.RaycastTarget = true;
        view.mailText = text;
        view.linkClicker = text.GameObject.AddComponent<RichTextHyperLinkClicker>();
        view.linkClicker.text = text;

        Caption(Label(panel, "AttachmentsCaption", "", 32, V(0, -200), V(800, 50), UiLook.Ink), AttachmentsId, "Attachments");
        panel.Child("Attachments", out var scroll, s => s.Size(860, 200).Pos(0, -330).ScrollView(out _, vertical: false));
        view.scrollView = ViewWidgets.ListOn<MailRewardsScrollView, MailRewardItem>(scroll, V(170, 170), cell =>
        {
            // Both components sit on the cell's root: the item the list works with and the icon
            // part it refers to.
            var item = cell.GameObject.AddComponent<MailRewardItem>();
            var icon = cell.GameObject.AddComponent<MailDetailItemIcon>();
            cell.Child("Icon", out var node, n => n.Size(160, 160));
            icon.itemIcon = ViewWidgets.ItemIconOn(node, 160);
            icon.gotGo = ViewWidgets.Badge(cell, "Got", "\u2713", UiLook.Accent, 56, V(50, -50));
            item.mailDetailItemIcon = icon;
            return item;
        }, V(12, 0));
        // Has to agree with the scroll view above, made with vertical scrolling off, and with the
        // gap given along x.
        view.scrollView.dir = E_Direction.Horizontal;

        // The three buttons share one place, so no more than one should be active. The template
        // leaves Claim on and the other two off.
        view.getRewardBtn = TextButton(panel, "Claim", ClaimId, "Claim", V(0, -580), V(420, 120), UiLook.Accent);
        view.deleteBtn = TextButton(panel, "Delete", DeleteId, "Delete", V(0, -580), V(420, 120), UiLook.Danger);
        view.goAppStoreBtn = TextButton(panel, "Store", StoreId, "Update to claim", V(0, -580), V(420, 120), UiLook.Sky);
        view.deleteBtn.GameObject.SetActive(false);
        view.goAppStoreBtn.GameObject.SetActive(false);
    }
}
