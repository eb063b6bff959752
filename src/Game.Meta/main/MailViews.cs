/*
 * Two mail panels built on one MailHandleSystem and the MailSystem it holds: a list view with two
 * tabs, and a view of a single mail. Opening either runs InitWithPanelData, which wires the
 * buttons on the first opening and then draws; before that the system fields are null and the
 * redraw methods return early. The list view takes its mails afresh on each SetPage, so every
 * action ends in a redraw from the store instead of editing the rows. The detail view finds its
 * mail again by id after a claim, and makes an open list view redraw through RefreshMailViewEvent
 * or a direct call.
 */
using System.Globalization;
using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.State;
using IdleGarrow.UI;
using Keelwork;
using QZLibraryGameMail;
using QZLibraryGameMail.Events;

namespace IdleGarrow.Main;

/// <summary>
/// The mail box: a mail tab and a notice tab, each with its list, claim-all and delete-read buttons, the empty-list
/// hint and a red point. Opened from the head's menu. Every action goes to <see cref="MailSystem"/>: the server half
/// and the local half; a server half that reports false changes nothing on screen.
/// </summary>
public sealed class MailView : AbstractBasePanel
{
    public const int MailPage = 1;
    public const int NoticePage = 2;

    public CustomButton? closeBtn, deleteReadBtn, getAllBtn, deleteNoticeReadBtn, getAllNoticeBtn;
    public NToggle? mailToggle, noticeToggle;
    public GameObject? noMapTipGo, mailRedPoint, noticeRedPoint;
    public MailScrollView? mailScrollView, mailNoticeScrollView;

    /// <summary>
    /// Each tab's list as of its last SetPage. The scroll callbacks index into these fields, so a
    /// field must be replaced before its scroll view is told the new count.
    /// </summary>
    private List<MailContentInfoItem> mailList = [];
    private List<MailContentInfoItem> mailListForNotice = [];
    private MailHandleSystem? mailHandleSystem;
    private MailSystem? mailSystem;
    private bool created;

    /// <summary>The tab shown: 1 mail, 2 notice.</summary>
    public int curPageIndex { get; private set; } = MailPage;

    /// <summary>The mails of the tab shown, as last taken.</summary>
    public IReadOnlyList<MailContentInfoItem> ShownList => curPageIndex == NoticePage ? mailListForNotice : mailList;

    /// <summary>
    /// Wires the view once per instance, though InitWithPanelData calls it on each opening. Without
    /// the flag a second opening would add every listener again, and one press would then send two
    /// claims.
    /// </summary>
    private void EnsureCreated()
    {
        if (created)
            return;
        created = true;
        mailHandleSystem = GetSystem<MailHandleSystem>();
        mailSystem = mailHandleSystem.Mail;
        closeBtn?.OnClick.AddListener(() => GetSystem<UISystem>(autoCreate: false)?.ClosePanel<MailView>());
        deleteReadBtn?.OnClick.AddListener(() => DeleteRead(notification: false));
        deleteNoticeReadBtn?.OnClick.AddListener(() => DeleteRead(notification: true));
        getAllBtn?.OnClick.AddListener(() => ClaimAll(notification: false));
        getAllNoticeBtn?.OnClick.AddListener(() => ClaimAll(notification: true));
        // Both toggles report being switched off as well as on; only the one switched on acts. It
        // hides the other tab's list itself, since SetPage touches only the scroll view of its own
        // page, and it sets curPageIndex because SetPage does not, while ShownList and
        // RefreshMailList read it.
        mailToggle?.OnValueChanged.AddListener(on =>
        {
            if (!on)
                return;
            mailNoticeScrollView?.GameObject.SetActive(false);
            curPageIndex = MailPage;
            SetPage(MailPage);
        });
        noticeToggle?.OnValueChanged.AddListener(on =>
        {
            if (!on)
                return;
            mailScrollView?.GameObject.SetActive(false);
            curPageIndex = NoticePage;
            SetPage(NoticePage);
        });
        mailScrollView?.Init((cell, i) =>
        {
            cell.Host = mailHandleSystem;
            // The lambda reads the field, not a captured list, so it sees the newest one. An index
            // past its end, possible once the list has become shorter, leaves the cell as it was.
            if (i < mailList.Count)
                cell.UpdateIndex(i, mailList[i]);
        });
        mailNoticeScrollView?.Init((cell, i) =>
        {
            cell.Host = mailHandleSystem;
            if (i < mailListForNotice.Count)
                cell.UpdateIndex(i, mailListForNotice[i]);
        });
        // MailDetailView.Refresh sends this event, so reading or claiming a mail there also
        // updates the rows and buttons here.
        Listen<RefreshMailViewEvent>(_ => RefreshMailList());
        Listen<RefreshMailRedPointEvent>(_ => RefreshRedPoints());
        Listen<RefreshLanguageEvent>(_ => LanguageCaption.RefreshAll(GameObject));
    }

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        EnsureCreated();
        LanguageCaption.RefreshAll(GameObject);
        mailHandleSystem!.TrackMail(1, "", "");
        // the mail page is built by its tab's change handler; a view opened again on the mail tab builds it here
        if (mailToggle is { IsOn: false })
            mailToggle.IsOn = true;
        else
        {
            // A missing toggle lands here too, since the pattern above matches only a toggle that
            // exists and is off.
            curPageIndex = MailPage;
            mailNoticeScrollView?.GameObject.SetActive(false);
            SetPage(MailPage);
        }
        RefreshRedPoints();
    }

    public void RefreshRedPoints()
    {
        if (mailHandleSystem is null)
            return;
        mailRedPoint?.SetActive(mailHandleSystem.AnyMailUnreadOrNotClaimedAttachments());
        noticeRedPoint?.SetActive(mailHandleSystem.AnyNotificationUnreadOrNotClaimedAttachments());
    }

    public void RefreshMailList()
    {
        RefreshRedPoints();
        SetPage(curPageIndex);
    }

    /// <summary>Shows a tab: its buttons, its sorted list (or the empty hint) and which of its buttons can act.</summary>
    public void SetPage(int page)
    {
        // Does nothing before the first opening or for a page other than 1 and 2.
        if (mailHandleSystem is null || page is not (MailPage or NoticePage))
            return;
        var notice = page == NoticePage;
        deleteReadBtn?.GameObject.SetActive(!notice);
        getAllBtn?.GameObject.SetActive(!notice);
        deleteNoticeReadBtn?.GameObject.SetActive(notice);
        getAllNoticeBtn?.GameObject.SetActive(notice);
        List<MailContentInfoItem> list;
        if (notice)
            list = mailListForNotice = mailHandleSystem.GetNoticeList();
        else
            list = mailList = mailHandleSystem.GetMailList();
        var scroll = notice ? mailNoticeScrollView : mailScrollView;
        var claimAll = notice ? getAllNoticeBtn : getAllBtn;
        var deleteRead = notice ? deleteNoticeReadBtn : deleteReadBtn;
        if (list.Count > 0)
        {
            scroll?.GameObject.SetActive(true);
            scroll?.ShowList(list.Count);
            noMapTipGo?.SetActive(false);
            // A filled list does not mean both buttons can act. One read mail without attachments
            // gives claim-all off and delete-read on; one unread, unexpired mail with attachments
            // gives the reverse.
            if (claimAll is not null)
                claimAll.Interactable = notice ? mailHandleSystem.AnyNotificationNotClaimedAttachments() : mailHandleSystem.AnyMailNotClaimedAttachments();
            if (deleteRead is not null)
                deleteRead.Interactable = notice ? mailHandleSystem.AnyNotificationCanDelateRead() : mailHandleSystem.AnyMailCanDelateRead();
        }
        else
        {
            scroll?.GameObject.SetActive(false);
            noMapTipGo?.SetActive(true);
            if (claimAll is not null)
                claimAll.Interactable = false;
            if (deleteRead is not null)
                deleteRead.Interactable = false;
        }
    }

    /// <summary>
    /// The mail types written to the tracking record for a tab; nothing else uses them.
    /// </summary>
    private static string TabTypes(bool notification) => notification ? "2" : "1,3";

    /// <summary>
    /// Redraws the tab shown now, which need not be the tab acted on: the answer may come after the
    /// player has switched. Claim-all pressed on the mail tab and answered on the notice tab
    /// redraws page 2 but records types "1,3".
    /// </summary>
    private void AfterAction(int track, bool notification)
    {
        RefreshRedPoints();
        SetPage(curPageIndex);
        mailHandleSystem?.TrackMail(track, TabTypes(notification), "");
    }

    private void DeleteRead(bool notification)
    {
        if (mailSystem is null)
            return;
        mailSystem.DeleteAllReadMails(notification, ok =>
        {
            if (ok)
                AfterAction(6, notification);
        });
        // The local half starts without waiting for the server's answer and redraws whatever its
        // callback reports, so local mails go even when the server half fails.
        mailSystem.DeleteAllReadLocalMails(notification, _ => AfterAction(6, notification));
    }

    private void ClaimAll(bool notification)
    {
        if (mailSystem is null)
            return;
        mailSystem.ClaimAllMailsAttachments(notification, ok =>
        {
            if (ok)
                AfterAction(5, notification);
        });
        // This callback carries no result, so the redraw and the record with action 5 follow
        // whenever it runs.
        mailSystem.ClaimAllLocalMailsAttachments(notification, () => AfterAction(5, notification));
    }
}

/// <summary>
/// One mail: title, send date, days left, the body (its "http" links open in the browser) and the attachments,
/// with claim, delete or, for a mail that needs a newer app, the store button. Opening it marks it read.
/// </summary>
public sealed class MailDetailView : AbstractBasePanel
{
    /// <summary>The days-left text, "{0} days left".</summary>
    public const string RemainTimeId = "53000";

    public Text? titleText, timeText, remainTimeText, mailText;
    public CustomButton? closeBtn, getRewardBtn, deleteBtn, goAppStoreBtn;
    public MailRewardsScrollView? scrollView;
    public RichTextHyperLinkClicker? linkClicker;

    private MailContentInfoItem? mailContentInfoItem;
    /// <summary>
    /// Sign of the app's version compared with the mail's limitVersion: zero or more means the app
    /// is new enough, below zero leaves only the store button.
    /// </summary>
    private int versionState;
    /// <summary>
    /// Until the language text is read, this template prints the bare number.
    /// </summary>
    private string remainTime = "{0}";
    private MailSystem? mailSystem;
    private bool created;

    /// <summary>The mail shown.</summary>
    public MailContentInfoItem? Mail => mailContentInfoItem;

    private void EnsureCreated()
    {
        if (created)
            return;
        created = true;
        closeBtn?.OnClick.AddListener(CloseView);
        getRewardBtn?.OnClick.AddListener(OnClaim);
        deleteBtn?.OnClick.AddListener(OnDelete);
        goAppStoreBtn?.OnClick.AddListener(() => GetArchitecture().GetUtility<MailSystemUtility>()?.OpenAppMarket());
        scrollView?.Init((cell, i) =>
        {
            if (mailContentInfoItem is not null)
                cell.UpdateIndex(i, mailContentInfoItem);
        });
        Listen<RefreshLanguageEvent>(_ => LanguageCaption.RefreshAll(GameObject));
    }

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        EnsureCreated();
        LanguageCaption.RefreshAll(GameObject);
        mailSystem = GetSystem<MailHandleSystem>().Mail;
        // Data without a mail stops here, before anything is marked read.
        if (data is not MailDetailData { mailContentInfoItem: { } mail })
            return;
        mailContentInfoItem = mail;
        versionState = MailSystem.CompareVersion(mailSystem.AppVersion(), mail.limitVersion);
        // A mail that needs a newer app is not marked read, so it still counts as unread for the
        // red points.
        if (versionState >= 0)
            mailSystem.ReadMail(mail, null);
        RefreshOpenMailView();
        remainTime = GameUtils.GetLanguage(RemainTimeId, "{0} days left");
        Refresh();
    }

    /// <summary>Whole days between sending and expiry, rounded toward zero.</summary>
    public static long RemainDays(MailContentInfoItem mail) => (mail.expiryTime - mail.sendTime) / 86400;

    /// <summary>Shows the stored state of the mail; a mail deleted meanwhile leaves the view as it is.</summary>
    public void Refresh()
    {
        if (mailContentInfoItem is null)
            return;
        var handle = GetSystem<MailHandleSystem>();
        var id = mailContentInfoItem.id;
        // The store is asked by id, mail tab first and then notices, and the instance found
        // replaces the held one, so later claims and deletes work on the current state.
        var found = handle.GetMailList().Find(m => m.id == id) ?? handle.GetNoticeList().Find(m => m.id == id);
        if (found is null)
            return;
        mailContentInfoItem = found;
        if (titleText is not null)
            titleText.Value = found.title;
        if (timeText is not null)
            timeText.Value = GameUtils.GetTimeByTimeStamp(found.sendTime);
        // With a link clicker present the body goes through it alone; the plain text field is only
        // the fallback.
        if (linkClicker is not null)
            linkClicker.SetText(found.body);
        else if (mailText is not null)
            mailText.Value = found.body;
        if (remainTimeText is not null)
            remainTimeText.Value = FormatDays(remainTime, RemainDays(found));
        // Done means nothing is left to claim. Exactly one button shows: store for an app too old,
        // otherwise delete when done, otherwise claim.
        var done = !found.CheckIfMailAttachmentIsNotEmpty() || found.isClaimedAttachments;
        deleteBtn?.GameObject.SetActive(versionState >= 0 && done);
        getRewardBtn?.GameObject.SetActive(versionState >= 0 && !done);
        goAppStoreBtn?.GameObject.SetActive(versionState < 0);
        scrollView?.ShowList(found.mailRewardItemList.Count);
        // The list view's answer to this event does not send it again, so the two views cannot
        // call each other in a loop.
        SendEvent(new RefreshMailViewEvent());
    }

    // a translated text with broken braces shows the bare number rather than failing
    private static string FormatDays(string format, long days)
    {
        // With 3 days, "{0} days left" gives "3 days left"; "{0 days left" throws FormatException
        // and gives "3".
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, days);
        }
        catch (FormatException)
        {
            return days.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void OnClaim()
    {
        if (mailContentInfoItem is not { } mail || mailSystem is null)
            return;
        if (mail.isClaimedAttachments)
        {
            CloseView();
            return;
        }
        if (!mailSystem.CheckIfCanClaimAttachment(mail.id))
            return;
        mailSystem.ClaimMailAttachmentById(mail, ok =>
        {
            if (!ok)
                return;
            // The view stays open: Refresh finds the mail now claimed and swaps the claim button
            // for delete.
            Refresh();
            GetSystem<MailHandleSystem>().TrackMail(3, mail.type, mail.id);
        });
    }

    private void OnDelete()
    {
        if (mailContentInfoItem is not { } mail || mailSystem is null)
            return;
        // Attachments must be claimed before a mail can be deleted, so a delete cannot lose them.
        if (mail.CheckIfMailAttachmentIsNotEmpty() && !mail.isClaimedAttachments)
            return;
        mailSystem.DeleteMail(mail, ok =>
        {
            if (!ok)
                return;
            RefreshOpenMailView();
            // Uses the mail captured when the button was pressed, so the record names the deleted
            // one even if the view has since changed mails.
            GetSystem<MailHandleSystem>().TrackMail(4, mail.type, mail.id);
            CloseView();
        });
    }

    private void CloseView() => GetSystem<UISystem>(autoCreate: false)?.ClosePanel<MailDetailView>();

    /// <summary>
    /// Redraws the list on every way of closing, including the back key, which closes the panel by
    /// type without going through CloseView.
    /// </summary>
    public override void OnClose()
    {
        base.OnClose();
        RefreshOpenMailView();
    }

    private void RefreshOpenMailView()
    {
        var ui = GetSystem<UISystem>(autoCreate: false);
        if (ui is null)
            return;
        foreach (var panel in ui.OpenedPanels)
        {
            if (panel is MailView view)
                view.RefreshMailList();
        }
    }
}
