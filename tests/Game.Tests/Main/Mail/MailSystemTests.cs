/*
 * Drives MailSystem through a MailHarness, where a scripted server replaces the network and the
 * tests set the clock, day, preferences and app version. A test stores mails with Add or feeds a
 * reply to TakeOverReply, calls an action, then reads the stored mails, the recorded events, the
 * host's calls and the requests the server received. Answers arrive within the call unless Hold is
 * set; a held answer is completed through Held and needs frames before it takes effect. Event
 * recorders have to be attached before the action, because the events go out while it runs. The
 * rule tests at the top need no harness and call the static helpers directly.
 */
using QZLibraryGameMail;
using QZLibraryGameMail.Events;
using static Garrow.Game.Tests.Main.Mail.MailHarness;

namespace Garrow.Game.Tests.Main.Mail;

/// <summary>Pure rules of the mail library: the server address and version comparison.</summary>
public sealed class MailRulesTests
{
    /// <summary>
    /// The release index picks the entry and the debug index merely has to be valid: (2, 0, 1)
    /// gives "B", while (2, 2, 1) gives an empty address because debug index 2 lies past the last
    /// entry, although release index 1 is fine.
    /// </summary>
    [Theory]
    [InlineData(0, -1, -1, "")]
    [InlineData(0, 0, 0, "")]
    [InlineData(0, 1, 1, "")]
    [InlineData(2, 0, 1, "B")]
    [InlineData(2, 0, 0, "A")]
    [InlineData(2, -1, 1, "")]
    [InlineData(2, 2, 1, "")]
    [InlineData(2, 1, 2, "")]
    [InlineData(2, 1, -1, "")]
    [InlineData(2, 1, 0, "A")]
    public void TheAddressIsTheReleaseEntryOnlyWhileBothIndicesLieInTheList(int count, int debug, int release, string url)
    {
        // Take(count) cuts the two names down to the list length under test, so a count of 0 gives
        // an empty list in which even index 0 is out of range.
        var config = new MailConfig { ServerAddresses = new[] { "A", "B" }.Take(count).ToList(), _debugModeServerIndex = debug, _releaseModeServerIndex = release };
        Assert.Equal(url, config.url);
    }

    /// <summary>
    /// Parts compare as numbers, so 1.10 is above 1.9, and a missing part counts as 0, so 1.2
    /// equals 1.2.0. An empty or unreadable part also compares like 0: "1..2" equals "1.0.2", and
    /// "1.x" equals "1.0" but is below "1.1". The twenty-digit part is too large for the usual
    /// integer types and ends up below 1 instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("1.2", "1.2.0", 0)]
    [InlineData("1.10", "1.9", 1)]
    [InlineData("1.9.9", "2.0", -1)]
    [InlineData("2.0", "2.0", 0)]
    [InlineData("2.0.1", "2.0", 1)]
    [InlineData("1.0", "", 1)]
    [InlineData("", "1.0", -1)]
    [InlineData("", "", 0)]
    [InlineData(null, null, 0)]
    [InlineData("1.x", "1.0", 0)]
    [InlineData("1.x", "1.1", -1)]
    [InlineData("1..2", "1.0.2", 0)]
    [InlineData("99999999999999999999", "1", -1)]
    public void VersionsCompareByWholeNumberPartsAndNeverThrow(string? a, string? b, int expected)
    {
        Assert.Equal(expected, MailSystem.CompareVersion(a, b));
        // Swapping the arguments must flip the sign, which catches a comparison that treats a
        // missing or bad part differently on the left and on the right.
        Assert.Equal(-expected, MailSystem.CompareVersion(b, a));
    }

    /// <summary>
    /// The body is compared as text and not as parsed JSON, so reordering the fields of
    /// MailStateModel or adding a space after a comma in the id list fails here.
    /// </summary>
    [Fact]
    public void StateBodiesJoinTheIdsWithSingleCommasAndKeepTheFieldOrder()
    {
        var body = MailSystem.WriteState(new MailStateModel { appCode = "pond58", channel = "GOOGLE", playerPlatform = 2, playerId = "p", mailId = MailSystem.JoinIds([12, 15, 20]) });
        Assert.Equal("{\"appCode\":\"pond58\",\"channel\":\"GOOGLE\",\"playerPlatform\":2,\"playerId\":\"p\",\"mailId\":\"12,15,20\"}", MailSystem.Utf8(body));
    }
}

/// <summary>The mail system against a scripted server: merging replies, the player's actions, expiry and the polls.</summary>
public sealed class MailSystemTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so stored mails, scripted
    /// answers and recorded calls do not carry over from one case to the next.
    /// </summary>
    private readonly MailHarness h = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Builds an attachment record whose items are a JSON string inside the JSON, not a nested
    /// array. The library therefore has to parse twice, and the inner text can be broken while the
    /// outer reply is still readable.
    /// </summary>
    private static object Items(bool received, params (int Type, string Id, long Count)[] items) =>
        new { items = System.Text.Json.JsonSerializer.Serialize(items.Select(i => new { type = i.Type, id = i.Id, count = i.Count })), received };

    [Fact]
    public void AListRequestSendsThePlayerAndTheLastIdAndTakesTheReplyOver()
    {
        // A start value other than 0 shows that the request carries the stored id, and lets the
        // reply raise it from 5 to 12.
        h.Mail.LastMailId = 5;
        h.Server.Answers["messages"] = () => ScriptedMailServer.Ok(Reply(200, new { refresh = 60 },
            ServerMail(7, attachment: Items(false, (1000, "1000", 100))), ServerMail(12), ServerMail(300000)));
        var views = h.Record<RefreshMailViewEvent>();
        h.Mail.RequestMailsFromServer();

        var (path, method, body) = Assert.Single(h.Server.Requests);
        Assert.Equal(("messages", "POST"), (path, method));
        // Compares names in sequence, so a renamed, missing, extra or moved field in the list
        // request fails.
        Assert.Equal(["appCode", "channel", "playerPlatform", "playerId", "lastMailId", "language", "limitTs", "getConfig"], body.EnumerateObject().Select(p => p.Name));
        Assert.Equal(("player-1", 5, 1, 1_700_000_000L, true), (body.GetProperty("playerId").GetString(), body.GetProperty("lastMailId").GetInt32(), body.GetProperty("language").GetInt32(), body.GetProperty("limitTs").GetInt64(), body.GetProperty("getConfig").GetBoolean()));
        // ids 7 and 12 raise the last id; the test mail of 300000 does not
        Assert.Equal(12, h.Mail.LastMailId);
        // The mail with id 300000 is stored like the others; its id is just kept out of
        // LastMailId. Had it counted, later requests would send 300000 as the last id.
        Assert.Equal([7, 12, 300000], h.Stored.Keys.Order());
        Assert.Equal(60, h.Mail.RefreshMailTime);
        Assert.Single(views);
        var welcome = h.Stored[7];
        // The received flag of false in the attachment record is what leaves mail 7 unclaimed, and
        // the item text has been unpacked into type 1000 with a count of 100.
        Assert.Equal((false, (long)h.Now + 86400, 1000, 100L), (welcome.isClaimedAttachments, welcome.expiryTime, welcome.mailRewardItemList[0].type, welcome.mailRewardItemList[0].count));
        // a mail without an attachment record counts as claimed, so it can go once read
        Assert.True(h.Stored[12].isClaimedAttachments);
        // One reply with three mails tells the host about the red point once, not once per mail.
        Assert.Equal([true], h.Host.RedPoints);
        // the change reached the file
        h.Mail.Model!.Flush();
        // Flush comes first so that the pending save is on disk before the file is compared with
        // the model's own bytes.
        Assert.Equal(h.Mail.Model.ToBytes(), File.ReadAllBytes(h.Mail.Model.GetSavePath()));
    }

    /// <summary>
    /// Each row gives a reply for mail 7, which is stored with the title "old", and a check on the
    /// result. Texts are replaced when the reply's language differs from the stored one: language 1
    /// brings the new title, while language 0 leaves "old" in place. Rows with another code or
    /// unreadable text must leave the mail untouched.
    /// </summary>
    public static TheoryData<string, string, Action<MailContentInfoItem>> Merges() => new()
    {
        { "another read value keeps the stored one", Reply(200, null, ServerMail(7, read: true, title: "same")), m => Assert.False(m.isRead) },
        { "another language replaces the texts", Reply(200, null, ServerMail(7, language: 1, title: "中文")), m => Assert.Equal(("中文", 1), (m.title, m.languageType)) },
        { "the same language keeps the texts", Reply(200, null, ServerMail(7, language: 0, title: "changed")), m => Assert.Equal("old", m.title) },
        { "a code other than 200 takes nothing", Reply(500, null, ServerMail(7, language: 1, title: "中文")), m => Assert.Equal("old", m.title) },
        { "garbage takes nothing", "<html>", m => Assert.Equal("old", m.title) },
        { "texts left out are stored empty", "{\"code\":200,\"data\":{\"mails\":[{\"id\":7,\"content\":{\"language\":1}}]}}", m => Assert.Equal(("", "", ""), (m.title, m.body, m.tip)) },
    };

    [Theory]
    [MemberData(nameof(Merges))]
    public void AReplyForAStoredMailKeepsTheDevicesState(string what, string reply, Action<MailContentInfoItem> check)
    {
        var stored = h.Add(7);
        stored.title = "old";
        h.Mail.TakeOverReply(reply);
        // The merge has to change the stored object itself and not put a new one in its place,
        // since an open detail view holds a reference to the mail it shows.
        Assert.Same(stored, h.Stored[7]);
        check(stored);
        // The description just names the row in the test results; this assertion gives the
        // parameter a use.
        Assert.NotNull(what);
    }

    [Fact]
    public void ANewMailsTextsMayBeLeftOutAndItsBadAttachmentTextKeepsTheMail()
    {
        // Mail 8 has an attachment record with unreadable item text, mail 9 has no record at all.
        // A bad item text costs the mail its rewards but neither the mail itself nor the mail
        // after it in the same reply.
        h.Mail.TakeOverReply("{\"code\":200,\"data\":{\"mails\":[{\"id\":8,\"type\":1,\"attachment\":{\"items\":\"not json\",\"received\":false}},{\"id\":9}]}}");
        Assert.Equal(("", "", "", ""), (h.Stored[8].title, h.Stored[8].body, h.Stored[8].tip, h.Stored[8].limitVersion));
        Assert.Empty(h.Stored[8].mailRewardItemList);
        Assert.True(h.Stored[9].isClaimedAttachments);
        // stored empty, read back empty
        var copy = new QZLibraryGameMail.Models.MailModel();
        // A null result from FromBytes goes with a successful read here: the next check finds mail
        // 8 in the copy.
        Assert.Null(copy.FromBytes(h.Mail.Model!.ToBytes()));
        Assert.Equal("", copy.MailContentInfoItemDic[8].title);
    }

    /// <summary>
    /// Mail 20 is of type 2, the kind that raises the notification. The first harness covers
    /// repeated replies within a run, the second a day whose key is already set, the third a day
    /// without a key.
    /// </summary>
    [Fact]
    public void TheDailyNotificationComesOncePerRunAndOncePerDay()
    {
        var notice = Reply(200, null, ServerMail(20, type: 2));
        h.Mail.TakeOverReply(notice);
        h.Mail.TakeOverReply(notice);
        Assert.Equal(1, h.Host.Notifications);
        Assert.Equal(1, h.Prefs[MailSystem.NotificationShownKeyPrefix + "20270115"]);

        // another run on the same day: the day's key holds it back
        using var second = new MailHarness(sameFolder: h);
        // The key is set by hand before the reply arrives, so this run starts as if the
        // notification had already been shown that day.
        second.Prefs[MailSystem.NotificationShownKeyPrefix + "20270115"] = 1;
        second.Mail.TakeOverReply(notice);
        Assert.Equal(0, second.Host.Notifications);
        // a run on the next day shows it again
        using var third = new MailHarness(sameFolder: h) { Day = "20270116" };
        third.Mail.TakeOverReply(notice);
        Assert.Equal(1, third.Host.Notifications);
    }

    /// <summary>
    /// With Step at 1 each update event counts as one second. The opening request sets the interval
    /// to 60, and 180 seconds then bring polls at 60, 120 and 180, which makes 4 requests in all.
    /// </summary>
    [Fact]
    public void ThePollFollowsTheIntervalTheServerSets()
    {
        h.Server.Answers["messages"] = () => ScriptedMailServer.Ok(Reply(200, new { refresh = 60 }));
        h.Mail.RequestMailsFromServer();
        h.Step = 1;
        for (var second = 1; second <= 180; second++)
            h.Container.SendEvent(new UpdateMailEvent());
        Assert.Equal(4, h.Server.Requests.Count);
        // a server answering 0 cannot make every frame poll
        h.Server.Answers["messages"] = () => ScriptedMailServer.Ok(Reply(200, new { refresh = 0 }));
        h.Mail.RequestMailsFromServer();
        // An interval of 0 from the server is raised to MinRefreshSeconds.
        Assert.Equal(MailSystem.MinRefreshSeconds, h.Mail.RefreshMailTime);
    }

    [Fact]
    public void OnlyOneListRequestRunsAtATimeAndNoneWithoutAnAccount()
    {
        h.Host.UserId = "";
        h.Mail.RequestMailsFromServer();
        Assert.Empty(h.Server.Requests);
        // A request refused for lack of an account must not leave the flag set, or the request
        // made after the login would be taken for a second one and dropped.
        Assert.False(h.Mail.IsRequestingMails);

        h.Host.UserId = "p";
        // Holding the answer keeps the first request open, so the second call meets it still
        // running and sends nothing.
        h.Server.Hold = true;
        h.Mail.RequestMailsFromServer();
        h.Mail.RequestMailsFromServer();
        Assert.Single(h.Server.Requests);
        // Completing the held answer is not enough: the frames that follow let the library pick it
        // up, store mail 3 and clear the flag.
        h.Server.Held[0].SetResult(ScriptedMailServer.Ok(Reply(200, null, ServerMail(3))));
        h.Frame();
        h.Frame();
        Assert.False(h.Mail.IsRequestingMails);
        Assert.True(h.Stored.ContainsKey(3));
    }

    /// <summary>
    /// Mails 1 and 2 are past their expiry and go out together as "1,2". Mail 3 is still valid, and
    /// mail 4 is local, so its expiry of 0 does not make it a candidate.
    /// </summary>
    [Fact]
    public void ExpiredMailsLeaveOnlyOnceTheServerConfirmsAndOneDeletionRunsAtATime()
    {
        h.Add(1, expiry: (long)h.Now - 1);
        h.Add(2, expiry: (long)h.Now - 5);
        h.Add(3);
        h.Add(4, local: true, expiry: 0);
        h.Server.Hold = true;
        // Five updates while the answer is held must still give a single request; without that
        // guard each frame would send the same deletion again.
        for (var i = 0; i < 5; i++)
            h.Container.SendEvent(new UpdateMailEvent());
        var (path, method, body) = Assert.Single(h.Server.Requests);
        Assert.Equal(("delete", "DELETE", "1,2"), (path, method, body.GetProperty("mailId").GetString()));
        Assert.Equal(4, h.Stored.Count);
        // the player saw no waiting view for a deletion they did not ask for
        Assert.Empty(h.Host.Waiting);

        h.Server.Held[0].SetResult(ScriptedMailServer.Down());
        h.Frame();
        h.Frame();
        Assert.Equal(4, h.Stored.Count);
        // a failed deletion waits before it is sent again
        h.Container.SendEvent(new UpdateMailEvent());
        Assert.Single(h.Server.Requests);
        // Moving the clock by exactly ExpiryRetrySeconds is enough for the next update to send the
        // deletion again.
        h.Now += MailSystem.ExpiryRetrySeconds;
        h.Container.SendEvent(new UpdateMailEvent());
        Assert.Equal(2, h.Server.Requests.Count);
        h.Server.Held[1].SetResult(ScriptedMailServer.Ok());
        h.Frame();
        h.Frame();
        Assert.Equal([3, 4], h.Stored.Keys.Order());
    }

    // ---- the operation table

    public enum Road { Local, Offline, ServerFails, Ok, Conflict }

    /// <summary>
    /// Claim and Delete act on one mail, ClaimAll and DeleteAllRead let the library collect the
    /// mails. Operations pairs each member with each Road, so a new member here also needs a case
    /// in the switches of the test below.
    /// </summary>
    public enum Op { Read, Claim, ClaimAll, Delete, DeleteAllRead }

    /// <summary>
    /// Builds the full cross product, 5 actions by 5 roads, which makes 25 cases.
    /// </summary>
    public static TheoryData<Op, Road> Operations()
    {
        var data = new TheoryData<Op, Road>();
        foreach (var op in Enum.GetValues<Op>())
        {
            foreach (var road in Enum.GetValues<Road>())
                data.Add(op, road);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void EveryActionChangesTheMailOnlyAsItsRoadAllows(Op op, Road road)
    {
        var local = road == Road.Local;
        h.Server.Reachable = road != Road.Offline;
        // Local and Offline fall into the default arm, but their answer is not used, because no
        // request is sent on those roads.
        var answer = road switch
        {
            Road.ServerFails => ScriptedMailServer.Down(),
            Road.Conflict => ScriptedMailServer.Status(409),
            _ => ScriptedMailServer.Ok(),
        };
        // All three paths get the same answer. In the Conflict case a claim-all over this single
        // mail therefore ends after one request; the one-by-one retry belongs to a claim over
        // several mails.
        foreach (var path in new[] { "read", "receive", "delete" })
            h.Server.Answers[path] = () => answer;
        // the deletions take read, claimed mails; the others a fresh one with two equal items and a third
        var deleting = op is Op.Delete or Op.DeleteAllRead;
        // A mail has to be read and claimed before delete-all-read takes it, and unread and
        // unclaimed for a claim to show a change. The items 60 and 40 share type and id, so they
        // tell a summed grant (100) from a plain one.
        var mail = h.Add(7, read: deleting, claimed: deleting, local: local, items: [(1000, "1000", 60), (1000, "1000", 40), (1001, "1000", 5)]);
        var grants = h.Record<ClaimMailAttachmentItemsEvent>();
        var saves = h.Record<SaveMailContentInfoDataEvent>();
        // Collects every callback instead of keeping the last one, so a callback that fires twice
        // is noticed.
        var calls = new List<bool>();
        switch (op)
        {
            case Op.Read: h.Mail.ReadMail(mail, calls.Add); break;
            case Op.Claim: h.Mail.ClaimMailAttachmentById(mail, calls.Add); break;
            case Op.Delete: h.Mail.DeleteMail(mail, calls.Add); break;
            // The local variant reports completion without a result, so its callback is recorded
            // as true to fit the shared check.
            case Op.ClaimAll:
                if (local)
                    h.Mail.ClaimAllLocalMailsAttachments(false, () => calls.Add(true));
                else
                    h.Mail.ClaimAllMailsAttachments(false, calls.Add);
                break;
            case Op.DeleteAllRead:
                if (local)
                    h.Mail.DeleteAllReadLocalMails(false, calls.Add);
                else
                    h.Mail.DeleteAllReadMails(false, calls.Add);
                break;
        }

        // local mails never ask the server; server mails ask once while online
        Assert.Equal(local || road == Road.Offline ? 0 : 1, h.Server.Requests.Count);
        // a 409 means "received elsewhere" only for a claim; for the others it is a failure like any other
        var changed = local || road == Road.Ok || (road == Road.Conflict && op is Op.Claim or Op.ClaimAll);
        // Differs from the line above in the Conflict road alone: a 409 marks the mail claimed but
        // hands out nothing, since the reward was taken elsewhere. "Claim or ClaimAll" is a single
        // pattern, so the condition before it applies to both.
        var granted = (local || road == Road.Ok) && op is Op.Claim or Op.ClaimAll;
        // Exactly one callback is expected on each road, offline and failed ones included, and its
        // value says whether the mail changed.
        Assert.Equal(new[] { changed }, calls);
        Assert.Equal(changed ? 1 : 0, saves.Count);
        var stored = h.Stored.GetValueOrDefault(7);
        switch (op)
        {
            case Op.Read:
                Assert.Equal(changed, stored!.isRead);
                break;
            case Op.Claim or Op.ClaimAll:
                // Claiming also marks the mail read, so a claimed mail is at once ready for
                // delete-all-read.
                Assert.Equal((changed, changed), (stored!.isRead, stored.isClaimedAttachments));
                break;
            default:
                Assert.Equal(changed, stored is null);
                break;
        }
        Assert.Equal(granted ? 1 : 0, grants.Count);
        if (granted)
        {
            var entries = grants[0].MailAttachmentItemsList.Select(a => (a.belongingMailId, a.type, a.id, a.count)).ToList();
            // a single claim hands each attachment over; claim-all sums equal items of one mail
            if (op == Op.Claim)
                Assert.Equal([(7, 1000, "1000", 60L), (7, 1000, "1000", 40L), (7, 1001, "1000", 5L)], entries);
            else
                Assert.Equal([(7, 1000, "1000", 100L), (7, 1001, "1000", 5L)], entries);
        }
        // the waiting view closes in every case it opened, and offline it is closed at once
        string[] waiting = local ? [] : road == Road.Offline ? ["hide"] : ["show", "hide"];
        Assert.Equal(waiting, h.Host.Waiting);
    }

    /// <summary>
    /// Sums equal items within a mail, 30 + 20 = 50 for mail 1, but keeps the 7 of mail 2 as its
    /// own entry. Mail 3 has type 2 and is left out of both the request and the grant.
    /// </summary>
    [Fact]
    public void ClaimAllOverTwoMailsGivesOneEntryPerMailAndItemAndReportsTheirIds()
    {
        h.Add(1, items: [(1000, "1000", 30), (1000, "1000", 20)]);
        h.Add(2, items: [(1000, "1000", 7)]);
        h.Add(3, type: 2, items: [(1000, "1000", 1)]);
        var grants = h.Record<ClaimMailAttachmentItemsEvent>();
        h.Mail.ClaimAllMailsAttachments(false, _ => { });
        Assert.Equal("1,2", h.Server.Requests[0].Body.GetProperty("mailId").GetString());
        Assert.Equal([(1, 50L), (2, 7L)], grants[0].MailAttachmentItemsList.Select(a => (a.belongingMailId, a.count)));
        var report = Assert.Single(h.Host.Reports);
        Assert.Equal((MailActionType.ClaimAllMailsAttachments, "1,1", "1,2"), (report.mailActionType, report.message[0], report.message[1]));
        Assert.False(h.Stored[3].isClaimedAttachments);
    }

    /// <summary>
    /// After a 409 for the joint request the library asks again for each mail alone. Mail 1 is then
    /// granted, mail 2 is marked claimed without a grant, and the caller hears a single true.
    /// </summary>
    [Fact]
    public void AClaimAllThatMeetsAMailReceivedElsewhereStillGrantsTheOthersOnce()
    {
        h.Add(1, items: [(1000, "1000", 30)]);
        h.Add(2, items: [(1000, "1000", 7)]);
        var grants = h.Record<ClaimMailAttachmentItemsEvent>();
        // the two together: 409 (mail 2 went on another install); then mail 1 alone is fine, mail 2 alone is 409
        var answers = new Queue<MailReply>([ScriptedMailServer.Status(409), ScriptedMailServer.Ok(), ScriptedMailServer.Status(409)]);
        // Each request takes the next answer from the queue; a fourth would throw, because the
        // queue is empty by then.
        h.Server.Answers["receive"] = answers.Dequeue;
        var calls = new List<bool>();
        h.Mail.ClaimAllMailsAttachments(false, calls.Add);
        h.Frame();
        h.Frame();
        Assert.Equal(["1,2", "1", "2"], h.Server.Requests.Select(r => r.Body.GetProperty("mailId").GetString()));
        Assert.Equal([true], calls);
        Assert.Equal([(1, 30L)], Assert.Single(grants).MailAttachmentItemsList.Select(a => (a.belongingMailId, a.count)));
        Assert.True(h.Stored[1].isClaimedAttachments && h.Stored[2].isClaimedAttachments);
    }

    /// <summary>
    /// A type 1 mail can be claimed once the app version reaches the limit, the equal version
    /// included, and an empty limit holds nothing back. The type 3 row has a limit above the app
    /// version and can still be claimed.
    /// </summary>
    [Theory]
    [InlineData(1, "2.0", "1.9.9", false)]
    [InlineData(1, "2.0", "2.0", true)]
    [InlineData(1, "2.0", "2.0.1", true)]
    [InlineData(1, "", "0.1", true)]
    [InlineData(3, "2.0", "1.9.9", true)]
    public void OnlyATypeOneMailWaitsForItsVersion(int type, string limit, string app, bool can)
    {
        h.AppVersion = app;
        h.Add(5, type: type, limit: limit, items: [(1000, "1000", 1)]);
        Assert.Equal(can, h.Mail.CheckIfCanClaimAttachment(5));
    }

    /// <summary>
    /// Mail 1 is read but its reward is unclaimed, and mail 2 is unread, so neither qualifies.
    /// Callers must not wait for the callback, since it does not come when there is nothing to
    /// delete.
    /// </summary>
    [Fact]
    public void DeleteAllReadWithNothingToDeleteCallsNothingBack()
    {
        h.Add(1, read: true, items: [(1000, "1000", 1)]);
        h.Add(2);
        var calls = new List<bool>();
        h.Mail.DeleteAllReadMails(false, calls.Add);
        h.Mail.DeleteAllReadLocalMails(false, calls.Add);
        Assert.Empty(calls);
        Assert.Empty(h.Server.Requests);
    }

    [Fact]
    public void TheLibrarysRedPointCountsExpiredUnclaimedMailsButNotExpiredUnreadOnes()
    {
        // The mail is expired, unread and already claimed, so at first nothing lights the red
        // point; clearing the claimed flag is the one change that does.
        var mail = h.Add(1, claimed: true, expiry: (long)h.Now - 10);
        h.Server.Reachable = false;
        Assert.False(h.Mail.AnyMailUnreadOrNotClaimedAttachments());
        mail.isClaimedAttachments = false;
        Assert.True(h.Mail.AnyMailUnreadOrNotClaimedAttachments());
    }

    [Fact]
    public void AResetForgetsTheMailsAndWritesTheEmptyList()
    {
        h.Add(1);
        h.Mail.LastMailId = 9;
        h.Mail.ResetMailModel();
        h.Mail.Model!.Flush();
        // Four zero bytes are the whole file for an empty list. Flush has to run first, or the
        // file could still hold the earlier state.
        Assert.Equal([0, 0, 0, 0], File.ReadAllBytes(h.Mail.Model.GetSavePath()));
    }
}
