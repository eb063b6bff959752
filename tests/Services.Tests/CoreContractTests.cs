/*
 * Checks clock sync, the region answer, bans, the archive and account binding, mostly once per
 * backend, on an instance each test starts for itself. Archive traffic goes through Exchange,
 * where the game's ArchiveManager builds the request and maps the reply; other tests call the
 * store directly to see what was kept. The client takes its cipher settings from
 * ArchiveDataSetting.Instance, so whatever replaces that value must do so before building a
 * request and put the former one back in a finally block.
 */
using System.Net;
using System.Text.Json;
using IdleGarrow.App;
using IdleGarrow.State;
using VARNIX;

namespace Garrow.Services.Tests;

/// <summary>Time, region, ban check and the cloud archive, driven by the game's own clients against a real instance.</summary>
public sealed class CoreContractTests
{
    /// <summary>
    /// The key and iv stay those of TestServices.Keys and only the game id varies, so a case sent
    /// with 78 is refused for its id and not for its cipher.
    /// </summary>
    private static ArchiveDataSetting GameSetting(int gameId = 77) =>
        new() { pw = TestServices.Keys.Pw, iv = TestServices.Keys.Iv, gameId = gameId, dataType = DataType.binary };

    [Theory]
    [MemberData(nameof(TestServices.Backends), MemberType = typeof(TestServices))]
    public async Task TheGameClockFollowsTimeAndRegionAnswersNotMainland(string backend)
    {
        await using var t = await TestServices.StartAsync(backend, bots: false);
        // Five hours ahead makes the served time plainly different from the local one: an offset
        // near zero would mean the client never took the server's answer.
        t.Clock.Now = DateTimeOffset.UtcNow.AddHours(5);
        // The preference hooks find nothing and store nothing, so no offset kept from elsewhere
        // can feed the result.
        var clock = new ServerTime { BaseUrlSource = () => t.Base, PrefRead = _ => null, PrefWrite = (_, _) => { } };
        Assert.True(await clock.SyncAsync());
        // The window is 18000 seconds give or take 5, room for the time that passes between
        // setting the clock and reading the reply.
        Assert.InRange(clock.OffsetSeconds, 5 * 3600 - 5, 5 * 3600 + 5);
        var cn = await TestServices.SendAsync(HttpMethod.Get, t.Base + "/cn", null);
        Assert.Equal("0", cn.Text);
    }

    [Theory]
    [MemberData(nameof(TestServices.Backends), MemberType = typeof(TestServices))]
    public async Task TheBanCheckAnswersFromTheBansTable(string backend)
    {
        await using var t = await TestServices.StartAsync(backend, bots: false);
        Assert.Equal(AccountCheckResult.Valid, await AccountValidHelper.CheckAsync(t.Base, "guest-1", LoginState.Guest));
        // The ban goes straight into the store while the instance runs, so the next check only
        // passes if it reads the current row and not the answer given just before.
        await t.Store.SetBanAsync("guest-1", (int)LoginState.Guest, banned: true);
        Assert.Equal(AccountCheckResult.Banned, await AccountValidHelper.CheckAsync(t.Base, "guest-1", LoginState.Guest));
        // a ban is per login: the same id under another login type is not banned
        Assert.Equal(AccountCheckResult.Valid, await AccountValidHelper.CheckAsync(t.Base, "guest-1", LoginState.Google));
        await t.Store.SetBanAsync("guest-1", (int)LoginState.Guest, banned: false);
        Assert.Equal(AccountCheckResult.Valid, await AccountValidHelper.CheckAsync(t.Base, "guest-1", LoginState.Guest));
    }

    /// <summary>One archive exchange as the game makes it: its request body, a real POST, its reply mapping.</summary>
    private static async Task<(ArchiveResponseCode Code, ArchiveData? Data)> Exchange(string url, string player, LoginState login, string? progress, ArchiveDataSetting setting)
    {
        // Taken before the swap, so the finally block restores what the caller had even when an
        // assertion below throws.
        var previous = ArchiveDataSetting.Instance;
        ArchiveDataSetting.Instance = setting;
        try
        {
            var client = new ArchiveManager();
            // A null progress makes this a download and drops the device id too. An empty string
            // still counts as an upload, which is how the step "an upload without progress" sends
            // a device id with no content.
            var body = client.GetRequestData(player, "desktop", progress is null ? null : "device-1", login, progress);
            // An empty player id can have no session of its own, so that case borrows the one of
            // "someone"; what the reply then answers to is the empty id in the body.
            var headers = player.Length > 0 ? await TestServices.SessionOf(TestServices.Origin(url), player) : await TestServices.SessionOf(TestServices.Origin(url), "someone");
            headers["game_id"] = setting.gameId.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var reply = await TestServices.SendAsync(HttpMethod.Post, url, System.Text.Encoding.UTF8.GetString(body), "application/json", headers);
            // Refusals such as an unknown game id also arrive with status 200; the outcome is in
            // the code that HandleResponseData reads from the reply.
            Assert.Equal(HttpStatusCode.OK, reply.Status);
            (ArchiveResponseCode, ArchiveData?) result = default;
            // The result is returned right after this call, so the callback has to run before
            // HandleResponseData returns; otherwise the default pair would come back.
            client.HandleResponseData(url, true, reply.Text, (code, _, data) => result = (code, data));
            return result;
        }
        finally
        {
            ArchiveDataSetting.Instance = previous;
        }
    }

    [Theory]
    [MemberData(nameof(TestServices.Backends), MemberType = typeof(TestServices))]
    public async Task TheArchiveKeepsOneArchivePerPlayerAndLogin(string backend)
    {
        await using var t = await TestServices.StartAsync(backend, bots: false);
        var up = t.Base + "/archive/upload";
        var down = t.Base + "/archive/download";
        // The steps share one instance and run in order, each building on what the earlier ones
        // stored: the third reads what the second uploaded, and the sixth must see the fifth's
        // text in its place. Moving or removing a step changes what the later ones should expect.
        var cases = new (string Step, string Url, string Player, LoginState Login, string? Progress, int GameId, ArchiveResponseCode Code, string? Expected)[]
        {
            ("nothing stored yet", down, "p1", LoginState.Guest, null, 77, ArchiveResponseCode.NotExistedArchive, null),
            ("upload", up, "p1", LoginState.Guest, "UEsDBAo=", 77, ArchiveResponseCode.Succeed, null),
            ("download it", down, "p1", LoginState.Guest, null, 77, ArchiveResponseCode.Succeed, "UEsDBAo="),
            ("another login of the same id has its own", down, "p1", LoginState.Google, null, 77, ArchiveResponseCode.NotExistedArchive, null),
            ("a newer upload replaces it", up, "p1", LoginState.Guest, "UEsFBgA=", 77, ArchiveResponseCode.Succeed, null),
            ("download the newer", down, "p1", LoginState.Guest, null, 77, ArchiveResponseCode.Succeed, "UEsFBgA="),
            ("an unknown game id", down, "p1", LoginState.Guest, null, 78, ArchiveResponseCode.NotExistedGameId, null),
            ("an upload without progress", up, "p1", LoginState.Guest, "", 77, ArchiveResponseCode.ErrorParameters, null),
            ("a download without a player", down, "", LoginState.Guest, null, 77, ArchiveResponseCode.ErrorParameters, null),
        };
        foreach (var c in cases)
        {
            var (code, data) = await Exchange(c.Url, c.Player, c.Login, c.Progress, GameSetting(c.GameId));
            Assert.True(c.Code == code, c.Step + ": " + code);
            // Where no text is expected, null matches both a reply without data and data without
            // progress, so successful uploads pass here as well as refusals.
            Assert.Equal(c.Expected, data?.progress);
            if (data is not null)
                Assert.Equal(DataType.binary, data.dataType);
        }
    }

    [Theory]
    [MemberData(nameof(TestServices.Backends), MemberType = typeof(TestServices))]
    public async Task AnUnchangedProgressKeepsItsStoredTime(string backend)
    {
        await using var t = await TestServices.StartAsync(backend, bots: false);
        // The return value is the time the store keeps, not the one passed in: "same" sent again
        // at 200 still gives 100, and only the changed text at 300 moves it.
        Assert.Equal(100, await t.Store.PutArchiveAsync("p", 0, new("same", "", "binary", 100, "desktop")));
        Assert.Equal(100, await t.Store.PutArchiveAsync("p", 0, new("same", "", "binary", 200, "desktop")));
        Assert.Equal(300, await t.Store.PutArchiveAsync("p", 0, new("changed", "", "binary", 300, "desktop")));
    }

    /// <summary>
    /// The upload's own write (the player's sighting and the archive in one): the same rules as the archive alone,
    /// on a save of the game's size, whose text comes back as it went in.
    /// </summary>
    [Theory]
    [MemberData(nameof(TestServices.Backends), MemberType = typeof(TestServices))]
    public async Task AnUploadNotesThePlayerOnceAndKeepsTheArchiveAsSent(string backend)
    {
        await using var t = await TestServices.StartAsync(backend, bots: false);
        // 150 KiB is 153600 bytes, which become 204800 base64 characters. The fixed seed gives the
        // same save on every run.
        var bytes = new byte[150 * 1024];
        new Random(40).NextBytes(bytes);
        var save = Convert.ToBase64String(bytes);
        // Swapping one character keeps the length, so a store that compared lengths alone would
        // miss the change. This needs a save that does not start with Q already.
        var other = "Q" + save[1..];
        // Time is what the upload carries and Kept what the store should answer with. Players
        // counts distinct ids, so "p" under logins 0 and 2 is still one.
        var steps = new (string Step, string Player, int Source, string Progress, long Time, long Kept, long Players)[]
        {
            ("first upload", "p", 0, save, 100, 100, 1),
            ("the same save later keeps its time", "p", 0, save, 200, 100, 1),
            ("a changed save of the same length takes its own", "p", 0, other, 300, 300, 1),
            ("another login of the player is its own archive", "p", 2, save, 400, 400, 1),
            ("another player", "q", 0, "UEsDBAo=", 500, 500, 2),
        };
        foreach (var s in steps)
        {
            // The last argument is a separate time, 1100 on the first step, so a store that
            // answered with it in place of the archive's own 100 would fail.
            var kept = await t.Store.UploadArchiveAsync(s.Player, s.Source, new(s.Progress, "dev", "binary", s.Time, "desktop"), 1_000 + s.Time);
            Assert.True(s.Kept == kept, s.Step + ": kept " + kept);
            Assert.True(s.Players == (await t.Store.GetStatusAsync(0)).Counts["players"], s.Step + ": players");
        }
        // The later upload of "p" under login 2, at 400, must have left the archive under login 0
        // at the changed text and its time of 300.
        var stored = await t.Store.GetArchiveAsync("p", 0);
        Assert.Equal(other, stored!.Progress);
        Assert.Equal(300, stored.UpdateTime);
        Assert.Equal(save, (await t.Store.GetArchiveAsync("p", 2))!.Progress);
    }

    [Fact]
    public async Task AReplyFromAnotherKeyIsAFailureNotACrash()
    {
        await using var t = await TestServices.StartAsync("sqlite", bots: false);
        var wrong = new ArchiveDataSetting { pw = "ffffffffffffffffffffffffffffffff", iv = "0000000000000000", gameId = 77 };
        var previous = ArchiveDataSetting.Instance;
        ArchiveDataSetting.Instance = wrong;
        try
        {
            // Built while the other key is in place, though the session belongs to the same
            // player, so the refusal comes from the cipher.
            var body = new ArchiveManager().GetRequestData("p1", "desktop", null, LoginState.Guest, "");
            var reply = await TestServices.SendAsync(HttpMethod.Post, t.Base + "/archive/download", System.Text.Encoding.UTF8.GetString(body),
                headers: await TestServices.SessionOf(t.Base, "p1"));
            Assert.Equal(HttpStatusCode.BadRequest, reply.Status);
            // The error is plain JSON, readable by a caller that does not hold the instance's key.
            Assert.Equal("body cannot be deciphered", reply.Json.GetProperty("error").GetString());
        }
        finally
        {
            ArchiveDataSetting.Instance = previous;
        }
    }

    [Theory]
    [MemberData(nameof(TestServices.Backends), MemberType = typeof(TestServices))]
    public async Task TheBindKeepsTheProgressUnderTheBoundLoginAndMovesTheGuestsMail(string backend)
    {
        await using var t = await TestServices.StartAsync(backend, bots: false);
        var cipher = new ServicesCipher(TestServices.Keys);
        // Listing the mail is what makes the welcome appear. The guest must hold exactly one mail
        // before the bind, or the counts below would not show a move.
        var welcome = await TestServices.PostAsync(t.Base + "/mail/messages", new { playerId = "guest-1", lastMailId = 0, language = 10 }, "guest-1");
        Assert.Single(welcome.Json.GetProperty("data").GetProperty("mails").EnumerateArray());
        var bind = JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["player_id"] = "guest-1", ["channel"] = "desktop", ["account_source"] = 0, ["game_id"] = 77, ["device_id"] = "",
            ["progress"] = "UEsDBAo=", ["update_time"] = 1234, ["type"] = "binary", ["bind_player_id"] = "acc-9", ["bind_account_source"] = 2,
        });
        // The bind acts on two ids, so the request carries sessions for both the guest and the
        // account.
        var reply = await TestServices.SendAsync(HttpMethod.Post, t.Base + "/bindAccount", cipher.Encrypt(bind), headers: await TestServices.SessionOf(t.Base, "guest-1", "acc-9"));
        using var answer = JsonDocument.Parse(cipher.TryDecrypt(reply.Text)!);
        Assert.Equal("0", answer.RootElement.GetProperty("code").GetString());
        Assert.Equal("UEsDBAo=", (await t.Store.GetArchiveAsync("acc-9", 2))!.Progress);
        // One mail means the guest's welcome moved and the account was not given a second one of
        // its own.
        var bound = await TestServices.PostAsync(t.Base + "/mail/messages", new { playerId = "acc-9", lastMailId = 0, language = 10 }, "acc-9");
        Assert.Single(bound.Json.GetProperty("data").GetProperty("mails").EnumerateArray());
        // Asking again must not bring a new welcome to the guest whose mail has moved away.
        var guest = await TestServices.PostAsync(t.Base + "/mail/messages", new { playerId = "guest-1", lastMailId = 0, language = 10 }, "guest-1");
        Assert.Empty(guest.Json.GetProperty("data").GetProperty("mails").EnumerateArray());
    }
}
