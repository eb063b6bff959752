using IdleGarrow.Settings;
using IdleGarrow.UI;
using Keelwork;
using QZLibraryGameMail;
using QZLibraryGameMail.Events;

namespace IdleGarrow.Main;

/// <summary>
/// Drives the mail library while a level runs: sends <see cref="UpdateMailEvent"/> every frame, asks for mail
/// after each level load, sorts the two lists for the mail view, answers its button and red point questions and
/// keeps the game's mail red point (each change is sent as <see cref="UpdateMailRedPointEvent"/>). It answers the
/// mail cells too (<see cref="IMailCellHost"/>, a utility of its container). Created on first use.
/// </summary>
public sealed class MailHandleSystem : AbstractSystem, IMailCellHost
{
    private MailSystem? mailSystem;
    private IUnRegister? frameHandler;
    private bool isRedPoint;

    protected override void OnInit()
    {
        if (GetUtility<IMailCellHost>() is null)
            GetArchitecture().RegisterUtility<IMailCellHost>(this);
        // the game's language switch reaches the mail library's labels
        RegisterEvent<App.RefreshLanguageEvent>(_ => SendEvent(new LanguageChangedEvent()));
    }

    /// <summary>The library's system (created on first ask).</summary>
    public MailSystem Mail => mailSystem ??= GetSystem<MailSystem>();

    /// <summary>After a level load: the library's frame event from now on, the red point, and a list request at once.</summary>
    public void AfterSceneInit()
    {
        mailSystem = GetSystem<MailSystem>();
        frameHandler?.UnRegister();
        frameHandler = RegisterEvent<UpdateEvent>(_ => SendEvent(new UpdateMailEvent()));
        // the level may have opened the shop: the red point follows the stored mails now, not at the next reply
        SendEvent(new RefreshMailRedPointEvent());
        mailSystem.RequestMailsFromServer();
    }

    /// <summary>Before a level change: the frame event stops until the next level's start.</summary>
    public void ClearDataAfterChangeLevel()
    {
        frameHandler?.UnRegister();
        frameHandler = null;
    }

    public bool GetRedPointState() => isRedPoint;

    public void SetRedPointState(bool state)
    {
        if (state == isRedPoint)
            return;
        isRedPoint = state;
        SendEvent(new UpdateMailRedPointEvent(state));
    }

    /// <summary>The mail tab's mails: unread before read, newer before older.</summary>
    public List<MailContentInfoItem> GetMailList() => Sorted(Mail.GetMailContentInfoItemList());

    /// <summary>The notice tab's mails, sorted the same way.</summary>
    public List<MailContentInfoItem> GetNoticeList() => Sorted(Mail.GetNotificationContentInfoItemList());

    private static List<MailContentInfoItem> Sorted(List<MailContentInfoItem> list)
    {
        list.Sort(static (a, b) => a.isRead != b.isRead ? (a.isRead ? 1 : -1) : b.sendTime.CompareTo(a.sendTime));
        return list;
    }

    // the tab tests skip expired mails
    private bool Any(bool notification, Func<MailContentInfoItem, bool> test)
    {
        var now = Mail.Clock();
        var list = notification ? Mail.GetNotificationContentInfoItemList() : Mail.GetMailContentInfoItemList();
        foreach (var m in list)
        {
            if (!m.CheckExpiration(now) && test(m))
                return true;
        }
        return false;
    }

    private static bool Unclaimed(MailContentInfoItem m) => m.CheckIfMailAttachmentIsNotEmpty() && !m.isClaimedAttachments;

    private static bool Deletable(MailContentInfoItem m) => m.isRead && (!m.CheckIfMailAttachmentIsNotEmpty() || m.isClaimedAttachments);

    public bool AnyMailUnreadOrNotClaimedAttachments() => Any(false, static m => !m.isRead || Unclaimed(m));

    public bool AnyMailNotClaimedAttachments() => Any(false, Unclaimed);

    public bool AnyMailCanDelateRead() => Any(false, Deletable);

    public bool AnyNotificationUnreadOrNotClaimedAttachments() => Any(true, static m => !m.isRead || Unclaimed(m));

    public bool AnyNotificationNotClaimedAttachments() => Any(true, Unclaimed);

    public bool AnyNotificationCanDelateRead() => Any(true, Deletable);

    public void ClaimAllMailsAttachments(bool isNotification, Action<bool>? callback) => Mail.ClaimAllMailsAttachments(isNotification, callback);

    // ---- the cells' questions

    public List<MailContentInfoItem> GetMailContentInfoItemList() => Mail.GetMailContentInfoItemList();

    public List<MailContentInfoItem> GetNotificationContentInfoItemList() => Mail.GetNotificationContentInfoItemList();

    public void TrackMail(int action, int type, int id) => TrackMail(action, MailSystemUtility.Text(type), MailSystemUtility.Text(id));

    /// <summary>Sends the mail's analytics record (to the tracking that takes it once analytics is in the build).</summary>
    public void TrackMail(int action, string type, string id) => SendEvent(new MailTrackEvent(action, type, id));
}
