/*
 * Runs the mail screens on the game's own container, with a scripted server as the transport, a
 * clock read from Now and a fixed app version. The constructor registers these parts, then takes
 * MailHandleSystem from the container and the library's MailSystem from it. Tests put mails
 * straight into the model with Add, open the box or the detail view and press its buttons; the
 * library's answers then come back through events to the views, the red point and the wallet.
 * After a press the tests run two frames before checking, so that the answer and the panels it
 * opens or closes have been handled.
 */
using Garrow.Game.Tests.Main;
using IdleGarrow.LevelChange;
using IdleGarrow.Main;
using IdleGarrow.Settings;
using IdleGarrow.State;
using IdleGarrow.UI;
using QZLibraryGameMail;
using QZLibraryGameMail.Events;
using QZLibraryGameMail.Utilities;

namespace Garrow.Game.Tests.Main.Mail;

/// <summary>
/// The game's side of the mail on a headless screen: the mail handling's lists and tests, the red point, the mail
/// box and the detail view driving the library against a scripted server, and the grant into the wallet.
/// </summary>
public sealed class MailViewTests : IDisposable
{
    /// <summary>
    /// Base for all send times in the tests, in seconds; the clock starts 60 seconds later, so a
    /// mail with the default 30 days is still valid.
    /// </summary>
    private const long Sent = 1_800_000_000;

    private readonly MainHarness h = new();
    private readonly ScriptedMailServer server = new();
    private readonly MailHandleSystem handle;
    private readonly MailSystem mail;

    /// <summary>
    /// The registrations come before MailHandleSystem is fetched, so that the mail system finds the
    /// scripted server and the test address in the container.
    /// </summary>
    public MailViewTests()
    {
        h.C.RegisterUtility<IMailTransport>(server);
        h.C.RegisterUtility<IMailSystemUtility>(new MailSystemUtility(h.C));
        h.C.RegisterUtility(new MailConfig { ServerAddresses = [MailHarness.Base], _debugModeServerIndex = 0, _releaseModeServerIndex = 0 });
        h.C.RegisterSystem(new RedPointSystem());
        handle = h.C.GetSystem<MailHandleSystem>();
        mail = handle.Mail;
        // The lambda reads Now on each call, so a test that changes Now moves the library's clock
        // as well.
        mail.Clock = () => Now;
        mail.AppVersion = () => "1.2.0";
        MailTemplates.EnsureRegistered();
    }

    private double Now { get; set; } = Sent + 60;

    public void Dispose()
    {
        // The pending save is written before the harness goes away; the model may be null, hence
        // the conditional call.
        mail.Model?.Flush();
        h.Dispose();
    }

    /// <summary>
    /// A mail without diamonds has nothing to claim and starts as claimed: Add(1) can be deleted
    /// once read, while Add(1, diamonds: 100) must be claimed first. With days: 0 the expiry equals
    /// the send time.
    /// </summary>
    private MailContentInfoItem Add(int id, int type = 1, bool read = false, long send = Sent, long days = 30, bool claimed = false, string limit = "", long diamonds = 0)
    {
        var m = new MailContentInfoItem { id = id, type = type, isRead = read, sendTime = send, expiryTime = send + days * 86400, limitVersion = limit, title = "mail " + id, body = "body " + id, isClaimedAttachments = claimed || diamonds == 0 };
        if (diamonds > 0)
            m.mailRewardItemList.Add(new MailAttachmentItem { type = 1000, id = "1000", count = diamonds });
        // Goes directly into the model, so no request is sent and the server's list starts empty
        // in each test.
        mail.Model!.AddMailContentInfoItem(m);
        return m;
    }

    private MailView OpenBox() => h.Open<MailView>();

    private MailDetailView OpenDetail(MailContentInfoItem m) => h.Open<MailDetailView>(new MailDetailData { mailContentInfoItem = m });

    [Fact]
    public void TheWelcomeMailIsListedOpenedClaimedIntoTheWalletAndDeleted()
    {
        var welcome = Add(1, diamonds: 100);
        // The balance is compared with this start value, so the test does not depend on what the
        // wallet holds at first.
        var before = h.Wallet.System.GetDiamond();
        var box = OpenBox();
        Assert.True(box.mailToggle!.IsOn);
        Assert.Equal([1], box.ShownList.Select(m => m.id));
        Assert.False(box.noMapTipGo!.ActiveSelf);
        Assert.True(box.mailRedPoint!.ActiveSelf);
        Assert.False(box.noticeRedPoint!.ActiveSelf);
        Assert.True(box.getAllBtn!.Interactable);
        // Delete-read stays off because the mail is neither read nor claimed yet; it turns on
        // after the claim further down.
        Assert.False(box.deleteReadBtn!.Interactable);

        // the notice tab is empty: the hint and no active buttons
        box.noticeToggle!.IsOn = true;
        Assert.Equal(MailView.NoticePage, box.curPageIndex);
        Assert.True(box.noMapTipGo.ActiveSelf);
        Assert.False(box.getAllNoticeBtn!.Interactable);
        Assert.False(box.deleteNoticeReadBtn!.Interactable);
        // Goes back to the mail tab, since the later checks on ShownList and the hint are about
        // that tab.
        box.mailToggle.IsOn = true;

        var detail = OpenDetail(welcome);
        Assert.Equal("30 days left", detail.remainTimeText!.Value);
        // Opening the detail view is what marks the mail read, and the request goes out without a
        // further tap.
        Assert.Equal("read", Assert.Single(server.Requests).Path);
        Assert.True(welcome.isRead);
        Assert.True(detail.getRewardBtn!.GameObject.ActiveSelf);
        Assert.False(detail.deleteBtn!.GameObject.ActiveSelf);

        detail.getRewardBtn.OnClick.Invoke();
        h.Host.RunFrames(2);
        Assert.Equal(before + 100, h.Wallet.System.GetDiamond());
        var reward = Assert.Single(h.Ui.OpenedPanels.OfType<RewardShowView>());
        Assert.Equal([(1000, "1000", 100L)], reward.ShownItems.Select(i => (i.type, i.id, (long)i.count)));
        Assert.False(detail.getRewardBtn.GameObject.ActiveSelf);
        Assert.True(detail.deleteBtn.GameObject.ActiveSelf);
        // the claim shows on the cell and the box: nothing left to claim
        Assert.False(box.getAllBtn.Interactable);
        Assert.True(box.deleteReadBtn.Interactable);

        detail.deleteBtn.OnClick.Invoke();
        h.Host.RunFrames(2);
        // The whole life of the mail takes exactly three requests in this order; the claim does
        // not send a second read.
        Assert.Equal(["read", "receive", "delete"], server.Paths);
        Assert.DoesNotContain(h.Ui.OpenedPanels, p => p is MailDetailView);
        Assert.Empty(box.ShownList);
        Assert.True(box.noMapTipGo.ActiveSelf);
        // Deleting a claimed mail must not pay its reward again.
        Assert.Equal(before + 100, h.Wallet.System.GetDiamond());
    }

    /// <summary>
    /// The span runs from sending to expiry and is cut to whole days: 259199 seconds give 2, 259200
    /// give 3. The current time plays no part, so 30 days still show as 30 although the clock is
    /// already 60 seconds past sending.
    /// </summary>
    [Theory]
    [InlineData(3 * 86400 - 1, "2 days left")]
    [InlineData(3 * 86400, "3 days left")]
    [InlineData(30 * 86400, "30 days left")]
    public void TheDaysLeftAreWholeDaysBetweenSendingAndExpiry(long seconds, string text)
    {
        var m = Add(1);
        m.expiryTime = m.sendTime + seconds;
        Assert.Equal(text, OpenDetail(m).remainTimeText!.Value);
    }

    /// <summary>
    /// The limit 9.0 is above the test's app version 1.2.0, so opening the mail neither marks it
    /// read nor sends anything.
    /// </summary>
    [Fact]
    public void AMailForANewerAppShowsOnlyTheStoreButtonAndStaysUnread()
    {
        var m = Add(1, limit: "9.0", diamonds: 5);
        var detail = OpenDetail(m);
        Assert.False(m.isRead);
        Assert.Empty(server.Requests);
        Assert.Equal((false, false, true), (detail.getRewardBtn!.GameObject.ActiveSelf, detail.deleteBtn!.GameObject.ActiveSelf, detail.goAppStoreBtn!.GameObject.ActiveSelf));
        // a tap on claim would not claim either
        detail.getRewardBtn.OnClick.Invoke();
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void AClaimAnsweredConflictMarksTheMailClaimedWithoutAGrant()
    {
        var m = Add(1, diamonds: 100);
        var before = h.Wallet.System.GetDiamond();
        var detail = OpenDetail(m);
        // Set after the view has opened and for the claim path alone, so the read request before
        // it got its normal answer.
        server.Answers["receive"] = () => ScriptedMailServer.Status(409);
        detail.getRewardBtn!.OnClick.Invoke();
        h.Host.RunFrames(2);
        // The flag has to change despite the 409; otherwise the claim button would stay and each
        // tap would meet the same answer.
        Assert.True(m.isClaimedAttachments);
        Assert.Equal(before, h.Wallet.System.GetDiamond());
        Assert.DoesNotContain(h.Ui.OpenedPanels, p => p is RewardShowView);
        // the claim button has given way to delete: nothing fails forever
        Assert.True(detail.deleteBtn!.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheListsPutUnreadFirstThenNewerAndKeepExpiredMailsDarkForTheTabTests()
    {
        Add(1, send: Sent + 100);
        Add(2, send: Sent + 200);
        Add(3, read: true, send: Sent + 300);
        // Mail 3 is the newest but already read, so it comes last; the unread ones follow their
        // send times, Sent + 200 before Sent + 100.
        Assert.Equal([2, 1, 3], handle.GetMailList().Select(m => m.id));
        // an expired unread mail is listed but lights no tab red point
        var expired = Add(4, type: 2, send: Sent - 50, days: 0);
        Assert.Contains(expired, handle.GetNoticeList());
        Assert.False(handle.AnyNotificationUnreadOrNotClaimedAttachments());
        // Mails 1 and 2 are unread and valid, so the mail tab is lit while the notice tab, holding
        // just the expired one, is dark.
        Assert.True(handle.AnyMailUnreadOrNotClaimedAttachments());
        // read with a claimed attachment counts for delete-read; read with an unclaimed one does not
        Add(5, type: 2, read: true, diamonds: 3);
        Assert.False(handle.AnyNotificationCanDelateRead());
        Add(6, type: 2, read: true, diamonds: 3, claimed: true);
        Assert.True(handle.AnyNotificationCanDelateRead());
        // Mail 5 still has its 3 diamonds to claim; mail 6 next to it does not hide that.
        Assert.True(handle.AnyNotificationNotClaimedAttachments());
    }

    [Fact]
    public void TheMailRedPointStaysOffBeforeLevelTwoAndReachesTheHeadsMenu()
    {
        Add(1);
        var news = h.Record<UpdateMailRedPointEvent>();
        h.Level = 1;
        h.C.SendEvent(new RefreshMailRedPointEvent());
        Assert.False(handle.GetRedPointState());
        // Below level two the refresh is swallowed without an event, although an unread mail is
        // waiting.
        Assert.Empty(news);

        h.Level = 2;
        h.C.SendEvent(new RefreshMailRedPointEvent());
        h.C.SendEvent(new RefreshMailRedPointEvent());
        Assert.True(handle.GetRedPointState());
        // Two refreshes give one event, because the second finds the state unchanged.
        Assert.Equal([new UpdateMailRedPointEvent(true)], news);
        Assert.True(h.C.GetSystem<RedPointSystem>().GetRedPointState(ERedPoint.Mail));
        var menu = h.Open<SettingPopView>();
        Assert.True(menu.mailRedPoint!.ActiveSelf);
        menu.mailButton!.OnClick.Invoke();
        h.Host.RunFrames(2);
        Assert.Contains(h.Ui.OpenedPanels, p => p is MailView);
    }

    [Fact]
    public void OfflineTheBoxOpensEmptyAndTheLevelStartAsksNobody()
    {
        // Set before AfterSceneInit, because that call is where the level start would otherwise
        // ask for mails.
        server.Reachable = false;
        handle.AfterSceneInit();
        h.Host.RunFrames(3);
        Assert.Empty(server.Requests);
        var box = OpenBox();
        Assert.Empty(box.ShownList);
        Assert.True(box.noMapTipGo!.ActiveSelf);
        Assert.False(box.getAllBtn!.Interactable);
    }

    /// <summary>
    /// AfterSceneInit starts one UpdateMailEvent per frame and ClearDataAfterChangeLevel stops it.
    /// The count staying at 3 over three more frames shows that the old level leaves no tick
    /// running.
    /// </summary>
    [Fact]
    public void AfterALevelLoadTheFrameDrivesTheLibraryUntilTheLevelChanges()
    {
        var ticks = h.Record<UpdateMailEvent>();
        handle.AfterSceneInit();
        h.Host.RunFrames(3);
        Assert.Equal(3, ticks.Count);
        handle.ClearDataAfterChangeLevel();
        h.Host.RunFrames(3);
        Assert.Equal(3, ticks.Count);
    }
}
