/*
 * Drives mail, arena, sign-in and analytics over HTTP with hand-built request bodies, and looks
 * into the store where the reply alone would not prove the effect. Each test starts its own
 * instance, and the backend theories repeat on every listed backend. Small helpers build the
 * bodies and attach the sessions or signatures, while the tests move the instance's clock to reach
 * cuts and the end of a lock. Steps inside a test usually depend on the state left by the ones
 * before, so their order matters. Two plain facts check the arena's score and calendar rules
 * without an instance.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Garrow.Services.Endpoints;

namespace Garrow.Services.Tests;

/// <summary>
/// Mail, arena, sign-in and analytics against a real instance, through small clients of the wire formats (the game's
/// own clients for these come with their features).
/// </summary>
public sealed class FeatureContractTests
{
    /// <summary>
    /// One body serves reading, receiving and deleting; the mail id travels as text here, though
    /// the list returns it as a number.
    /// </summary>
    private static object MailState(string player, string ids) => new { appCode = "pond58", channel = "desktop", playerPlatform = 1, playerId = player, mailId = ids };

    /// <summary>
    /// The player is both the id in the body and the session the request is sent with. The list
    /// holds mails with ids above last, so 0 gives all of them.
    /// </summary>
    private static async Task<JsonElement[]> Mails(TestServices t, string player, long last = 0) =>
        (await TestServices.PostAsync(t.Base + "/mail/messages", new
        {
            appCode = "pond58", channel = "desktop", playerPlatform = 1, playerId = player, lastMailId = last, language = 10, limitTs = 0L, getConfig = true,
        }, player)).Json.GetProperty("data").GetProperty("mails").EnumerateArray().ToArray();

    [Theory]
    [MemberData(nameof(TestServices.Backends), MemberType = typeof(TestServices))]
    public async Task MailFlowsFromWelcomeToDelete(string backend)
    {
        await using var t = await TestServices.StartAsync(backend, bots: false);
        // Nothing has been sent to p1, so the single mail found here is the welcome, made by the
        // listing itself.
        var first = await Mails(t, "p1");
        var welcome = Assert.Single(first);
        var id = welcome.GetProperty("id").GetInt64().ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.False(welcome.GetProperty("read").GetBoolean());
        // The items are JSON kept as a string inside the reply, hence the search for text instead
        // of a property.
        Assert.Contains("\"count\":100", welcome.GetProperty("attachment").GetProperty("items").GetString(), StringComparison.Ordinal);
        // the welcome comes once; a list past the last id is empty
        Assert.Single(await Mails(t, "p1"));
        Assert.Empty(await Mails(t, "p1", welcome.GetProperty("id").GetInt64()));

        // The steps act on one mail in this order. The second receive conflicts because the first
        // has already granted the attachment, and the second delete finds nothing because the
        // first removed the mail.
        var steps = new (string Step, HttpMethod Method, string Path, HttpStatusCode Status)[]
        {
            ("read", HttpMethod.Post, "/mail/read", HttpStatusCode.OK),
            ("receive", HttpMethod.Post, "/mail/receive", HttpStatusCode.OK),
            ("receive again: no second grant", HttpMethod.Post, "/mail/receive", HttpStatusCode.Conflict),
            ("delete", HttpMethod.Delete, "/mail/delete", HttpStatusCode.OK),
            ("delete again", HttpMethod.Delete, "/mail/delete", HttpStatusCode.NotFound),
        };
        foreach (var s in steps)
        {
            var reply = await TestServices.SendAsync(s.Method, t.Base + s.Path, JsonSerializer.Serialize(MailState("p1", id)), headers: await TestServices.SessionOf(t.Base, "p1"));
            Assert.True(s.Status == reply.Status, s.Step + ": " + reply.Status);
            // Checked for the 409 and 404 answers too: refusals are JSON just as successes are.
            Assert.Equal("application/json", reply.MediaType);
        }
        // A deleted welcome must not be made anew by the next listing.
        Assert.Empty(await Mails(t, "p1"));
    }

    /// <summary>
    /// Gives three rows per backend, so a backend added to TestServices.Backends is covered here
    /// without a change. It has to be public and static for MemberData to find it.
    /// </summary>
    public static TheoryData<string, int, string, string> WelcomeLanguages()
    {
        var data = new TheoryData<string, int, string, string>();
        foreach (var backend in TestServices.Backends())
        {
            // the request's language is the position in the game's language list; past its end the English text
            data.Add(backend, 0, "Welcome", "100 diamonds");
            data.Add(backend, 1, "欢迎", "100钻石");
            data.Add(backend, 10, "Welcome", "100 diamonds");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(WelcomeLanguages))]
    public async Task TheWelcomeMailIsAnOrdinaryMailOfThirtyDaysInTheRequestsLanguage(string backend, int language, string title, string bodyPart)
    {
        await using var t = await TestServices.StartAsync(backend, bots: false);
        // Leaves out fields that Mails sends, such as channel and getConfig, so the listing has to
        // work without them.
        var reply = await TestServices.PostAsync(t.Base + "/mail/messages", new { playerId = "w1", lastMailId = 0, language }, "w1");
        var welcome = Assert.Single(reply.Json.GetProperty("data").GetProperty("mails").EnumerateArray());
        Assert.Equal(1, welcome.GetProperty("type").GetInt32());
        // 30 days of 86400 seconds, 2592000 in all: a length of time, not the moment the mail
        // expires.
        Assert.Equal(30L * 24 * 3600, welcome.GetProperty("retentionTs").GetInt64());
        Assert.Equal(title, welcome.GetProperty("content").GetProperty("title").GetString());
        Assert.Contains(bodyPart, welcome.GetProperty("content").GetProperty("body").GetString(), StringComparison.Ordinal);
        // The number asked for comes back unchanged, even for 10, where the text itself falls back
        // to English.
        Assert.Equal(language, welcome.GetProperty("content").GetProperty("language").GetInt32());
        // Compared as exact text, so the order of the keys and the id being a string while the
        // count is a number are part of the contract.
        Assert.Equal("[{\"type\":1000,\"id\":\"1000\",\"count\":100}]", welcome.GetProperty("attachment").GetProperty("items").GetString());
        Assert.False(welcome.GetProperty("attachment").GetProperty("received").GetBoolean());
    }

    // as "me" unless the test names the sessions (signed in on the instance first)
    private static async Task<JsonElement> Arena(TestServices t, string path, object body, params string[] sessions)
    {
        var reply = await TestServices.PostAsync(t.Base + path, body, sessions.Length > 0 ? sessions : ["me"]);
        // Refusals such as AlreadyBound also come with status 200, so callers must look at the
        // reply's code as well.
        Assert.Equal(HttpStatusCode.OK, reply.Status);
        return reply.Json;
    }

    /// <summary>
    /// The score sent is 0, yet a new profile is expected to start at 1000: the client's figure
    /// does not set it.
    /// </summary>
    private static object Profile(string id, string name = "Hero") => new
    {
        player = new { playerId = id, playerName = name, avatar = 1, level = 5, score = 0, battlePower = 300, isVIP = 0 },
        equipment = new
        {
            flutterEquipmentId = "1001_0_0_0_0_0", flutterEquipmentLevel = "1_0_0_0_0_0", flutterEquipmentQuality = "1_0_0_0_0_0",
            flutterEquipmentAttribute = "[[],[],[],[],[],[]]", tacticsEquipmentId = "0_0_0", unlockTacticsEquipmentId = "", tacticsEquipmentLevel = "0_0_0",
            unlockTacticsEquipmentLevel = "", tacticsEquipmentQuality = "0_0_0", petId = 0, petLevel = 0, petQuality = 0, petAttribute = "{}",
            vehiclesId = 0, vehiclesLevel = 0, vehiclesQuality = 0,
        },
    };

    [Theory]
    [MemberData(nameof(TestServices.Backends), MemberType = typeof(TestServices))]
    public async Task TheArenaOffersScoresAndLogsFightsUnderPublicIds(string backend)
    {
        // Bots are left on here, since the test needs a field of opponents and a ranking to fill.
        await using var t = await TestServices.StartAsync(backend);
        var pvp = await Arena(t, "/player/pvp", Profile("me"));
        Assert.Equal(0, pvp.GetProperty("code").GetInt32());
        Assert.False(string.IsNullOrEmpty(pvp.GetProperty("data").GetString()));

        var main = (await Arena(t, "/player/getMainPlayerInfo", new { playerId = "me", attackPlayerIdList = Array.Empty<string>() })).GetProperty("data");
        var opponents = main.GetProperty("attackPlayerInfo").EnumerateArray().ToArray();
        Assert.Equal(3, opponents.Length);
        // The store's own bot ids start with "bot:"; finding that prefix in a reply would mean an
        // internal id went out in place of the public one.
        Assert.All(opponents, o => Assert.DoesNotContain("bot:", o.GetProperty("playerId").GetString(), StringComparison.Ordinal));
        Assert.Equal(1000, main.GetProperty("simplePlayerInfo").GetProperty("score").GetInt32());
        // There are 50 bots and the player stands behind them all, so the rank is 50 + 1.
        Assert.Equal(51, main.GetProperty("simplePlayerInfo").GetProperty("currentRank").GetInt32());
        Assert.Equal(3, main.GetProperty("topThreePlayerInfo").GetArrayLength());

        // the same ids asked again give the same opponents
        var ids = opponents.Select(o => o.GetProperty("playerId").GetString()!).ToArray();
        var again = (await Arena(t, "/player/getMainPlayerInfo", new { playerId = "me", attackPlayerIdList = ids })).GetProperty("data");
        Assert.Equal(ids, again.GetProperty("attackPlayerInfo").EnumerateArray().Select(o => o.GetProperty("playerId").GetString()!).ToArray());

        var target = opponents[0];
        var detail = await Arena(t, "/player/getPlayerInfo", new { playerId = target.GetProperty("playerId").GetString() });
        Assert.Equal(target.GetProperty("playerId").GetString(), detail.GetProperty("data").GetProperty("playerInfo").GetProperty("playerId").GetString());
        Assert.False(string.IsNullOrEmpty(detail.GetProperty("data").GetProperty("equipmentInfo").GetProperty("flutterEquipmentId").GetString()));

        // Read before the fight, because both changes are worked out from the points the two sides
        // had going in.
        var enemyScore = target.GetProperty("score").GetInt32();
        var expected = ArenaRules.Gain(1000, enemyScore);
        // The same object is sent twice below; its fightId is what marks the second sending as a
        // repeat.
        var fight = new { playerId = "me", enemyPlayerId = target.GetProperty("playerId").GetString(), result = 1, battleId = 0, fightId = "f-1" };
        var won = (await Arena(t, "/attack/pvpCalculate", fight)).GetProperty("data");
        Assert.Equal(1, won.GetProperty("result").GetInt32());
        // The winner comes first in attackInfo and the loser second, whoever attacked.
        var winner = won.GetProperty("attackInfo")[0];
        Assert.Equal("me", winner.GetProperty("playerId").GetString());
        Assert.Equal(expected, winner.GetProperty("changeScore").GetInt32());
        Assert.Equal(1000 + expected, winner.GetProperty("score").GetInt32());
        // The opponent loses half of what the player gains, cut to a whole number: a gain of 15
        // costs 7, a gain of 27 costs 13.
        Assert.Equal(enemyScore - expected / 2, won.GetProperty("attackInfo")[1].GetProperty("score").GetInt32());
        // a resend of the same fight id gets the first score and changes nothing
        var resent = (await Arena(t, "/attack/pvpCalculate", fight)).GetProperty("data");
        Assert.Equal(1000 + expected, resent.GetProperty("attackInfo")[0].GetProperty("score").GetInt32());
        // Looks in the store as well, since a repeat could report the first score and still add
        // the points again.
        Assert.Equal(1000 + expected, (await t.Store.Arena.GetAsync("me"))!.Score);

        // the tutorial's sparring partner moves only the player: a loss at equal points costs 15
        var sparring = (await Arena(t, "/attack/pvpCalculate", new { playerId = "me", enemyPlayerId = "sparring", result = 0, battleId = 0, fightId = "f-2" })).GetProperty("data");
        // The player lost this one, so the partner stands in the winner's place at the front.
        Assert.Equal("sparring", sparring.GetProperty("attackInfo")[0].GetProperty("playerId").GetString());
        // The partner counts as holding 1000 points, and a loss costs 30 less the gain a win would
        // have brought. Level at 1000 that is 30 - 15 = 15, but the player already has the first
        // win's points, so the gain is worked out from 1000 + expected.
        Assert.Equal(1000 + expected - (30 - ArenaRules.Gain(1000 + expected, 1000)), (await t.Store.Arena.GetAsync("me"))!.Score);

        var logs = (await Arena(t, "/battleLog/getLastBattleLog", new { playerId = "me", size = 10 })).GetProperty("data").EnumerateArray().ToArray();
        // Two entries for three requests: the resend logged nothing. The newest comes first, so
        // the first fight is at index 1.
        Assert.Equal(2, logs.Length);
        Assert.Equal(target.GetProperty("playerId").GetString(), logs[1].GetProperty("enemyPlayerId").GetString());
        Assert.Equal(1, logs[1].GetProperty("result").GetInt32());

        var ranking = (await Arena(t, "/player/getRankingPlayerInfo", new { playerId = "me", size = 50 })).GetProperty("data").EnumerateArray().ToArray();
        // The 50 bots and the player make more profiles than the size asked for, so the list is
        // cut at 50.
        Assert.Equal(50, ranking.Length);
        Assert.Equal(Enumerable.Range(1, 50), ranking.Select(r => r.GetProperty("currentRank").GetInt32()));
        Assert.All(ranking, r => Assert.DoesNotContain("bot:", r.GetProperty("playerId").GetString(), StringComparison.Ordinal));

        // binding moves the guest's profile; onto an id that has one the answer is 20001
        Assert.Equal(0, (await Arena(t, "/player/bindPlayerId", new { oldPlayerId = "me", newPlayerId = "acc-1" }, "me", "acc-1")).GetProperty("code").GetInt32());
        // The profile is moved and not copied: the old id has none left.
        Assert.Null(await t.Store.Arena.GetAsync("me"));
        // guest-2 needs a profile of its own first, so that the refusal below is about acc-1,
        // which now holds the one moved from "me".
        await Arena(t, "/player/pvp", Profile("guest-2"), "guest-2");
        Assert.Equal(ArenaEndpoints.AlreadyBound, (await Arena(t, "/player/bindPlayerId", new { oldPlayerId = "guest-2", newPlayerId = "acc-1" }, "guest-2", "acc-1")).GetProperty("code").GetInt32());
    }

    [Theory]
    [MemberData(nameof(TestServices.Backends), MemberType = typeof(TestServices))]
    public async Task TheDailyCutRanksPlayersAndOpensOneRewardClaimPerDay(string backend)
    {
        await using var t = await TestServices.StartAsync(backend);
        // created after the day's cut: nothing to claim yet
        await t.Store.Arena.CutOnceAsync("daily", ArenaRules.DailyPeriodStart(t.Clock.Now.ToUnixTimeSeconds()));
        // Has to come after the cut above. Created earlier, the player would be in that cut and
        // the first claim would find a reward.
        await Arena(t, "/player/pvp", Profile("me"));
        async Task<int> Claim() => (await Arena(t, "/player/updatePlayerInfo", new { playerId = "me", rewardStatus = 1 })).GetProperty("code").GetInt32();
        // The profile does exist; NoProfile is also the answer when there is no cut entry to claim
        // or it has been claimed already.
        Assert.Equal(ArenaEndpoints.NoProfile, await Claim());
        // One day on crosses exactly one daily cut. The test makes no cut by hand from here, so
        // the lobby read must show the new day's ranks without one.
        t.Clock.Now = t.Clock.Now.AddDays(1);
        var main = (await Arena(t, "/player/getMainPlayerInfo", new { playerId = "me", attackPlayerIdList = Array.Empty<string>() })).GetProperty("data");
        Assert.Equal(51, main.GetProperty("simplePlayerInfo").GetProperty("lastRank").GetInt32());
        // Read before the claim: 0 stands for a reward still open, and the next line takes it.
        Assert.Equal(0, main.GetProperty("simplePlayerInfo").GetProperty("rewardStatus").GetInt32());
        Assert.Equal(0, await Claim());
        Assert.Equal(ArenaEndpoints.NoProfile, await Claim());
        // no season has ended yet; a week on, the season's cut ranks its top three
        Assert.Equal(0, main.GetProperty("lastSeasonRankInfo").GetArrayLength());
        // Any seven days contain one Monday 09:00 UTC, so a season ends in this step whatever
        // weekday the clock started on.
        t.Clock.Now = t.Clock.Now.AddDays(7);
        var week = (await Arena(t, "/player/getMainPlayerInfo", new { playerId = "me", attackPlayerIdList = Array.Empty<string>() })).GetProperty("data");
        Assert.Equal(3, week.GetProperty("lastSeasonRankInfo").GetArrayLength());
    }

    [Theory]
    [MemberData(nameof(TestServices.Backends), MemberType = typeof(TestServices))]
    public async Task AFreshStoresFirstLobbyRanksNoOneForAPeriodNobodyPlayed(string backend)
    {
        // With bots seeded there are profiles that could be ranked, so the zeros below show that
        // the past periods gave no ranks, not that the field was empty.
        await using var t = await TestServices.StartAsync(backend);
        await Arena(t, "/player/pvp", Profile("me"));
        var first = (await Arena(t, "/player/getMainPlayerInfo", new { playerId = "me", attackPlayerIdList = Array.Empty<string>() })).GetProperty("data");
        var own = first.GetProperty("simplePlayerInfo");
        // 0 means no rank, since real ranks start at 1; the season's rank and points use 0 in the
        // same way.
        Assert.Equal(0, own.GetProperty("lastRank").GetInt32());
        Assert.Equal(0, own.GetProperty("lastSeasonRank").GetInt32());
        Assert.Equal(0, own.GetProperty("lastSeasonArena").GetInt32());
        Assert.Equal(0, first.GetProperty("lastSeasonRankInfo").GetArrayLength());

        // the next day's cut ranks the day the player played
        t.Clock.Now = t.Clock.Now.AddDays(1);
        var next = (await Arena(t, "/player/getMainPlayerInfo", new { playerId = "me", attackPlayerIdList = Array.Empty<string>() })).GetProperty("data");
        // Only asks for a rank of 1 or more, as the point is that the cut now includes the player,
        // not where.
        Assert.True(next.GetProperty("simplePlayerInfo").GetProperty("lastRank").GetInt32() > 0);
    }

    [Fact]
    public void TheGainFollowsTheDetailViewsFigure()
    {
        // Equal points give 15, half of the 30 at stake. Against 1300 a win brings 27, the other
        // way round 2: these add up to 29, so one side's loss (30 - 27 = 3) cannot be taken from
        // the other side's gain. Far enough ahead, a win brings nothing.
        var cases = new (int Own, int Opponent, int Gain)[] { (1000, 1000, 15), (1000, 1300, 27), (1300, 1000, 2), (2000, 1000, 0) };
        foreach (var c in cases)
            Assert.Equal(c.Gain, ArenaRules.Gain(c.Own, c.Opponent));
        // The pair is the player's own change, then the opponent's. The opponent moves by half,
        // cut towards zero, so 15 becomes 7 in both directions and the two do not cancel out.
        Assert.Equal((15, -7), ArenaRules.Changes(1000, 1000, victory: true));
        Assert.Equal((-15, 7), ArenaRules.Changes(1000, 1000, victory: false));
    }

    [Fact]
    public void DailyCutsFallAt9UtcAndSeasonsOnMondays()
    {
        // Half an hour before the cut, so the running day still began on Monday at 09:00.
        var tuesday0830 = new DateTimeOffset(2026, 3, 3, 8, 30, 0, TimeSpan.Zero).ToUnixTimeSeconds();
        Assert.Equal(new DateTimeOffset(2026, 3, 2, 9, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds(), ArenaRules.DailyPeriodStart(tuesday0830));
        // 1800 seconds later it is exactly 09:00, and the new day has begun: the moment of the cut
        // belongs to the period it opens.
        Assert.Equal(new DateTimeOffset(2026, 3, 3, 9, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds(), ArenaRules.DailyPeriodStart(tuesday0830 + 1800));
        // The week's season opened on Monday at the same 09:00, so here its start equals that of
        // the running day.
        Assert.Equal(new DateTimeOffset(2026, 3, 2, 9, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds(), ArenaRules.SeasonStart(tuesday0830));
    }
}

/// <summary>Sign-in and analytics against a real instance, through small clients of the wire formats.</summary>
public sealed class SignInAndAnalyticsContractTests
{
    [Theory]
    [MemberData(nameof(TestServices.Backends), MemberType = typeof(TestServices))]
    public async Task SignInCreatesThenChecksAndLocksAfterFiveFailures(string backend)
    {
        await using var t = await TestServices.StartAsync(backend, bots: false);
        // Hands back only the JSON, so the checks below rest on its code field and not on the HTTP
        // status.
        async Task<JsonElement> SignIn(string password) => (await TestServices.PostAsync(t.Base + "/account/api/sign-in", new { name = "Shopkeeper", password })).Json;
        // No account is made beforehand: the first sign-in under an unknown name creates one with
        // the password given.
        var created = await SignIn("secret-1");
        Assert.Equal("0", created.GetProperty("code").GetString());
        Assert.True(created.GetProperty("created").GetBoolean());
        var again = await SignIn("secret-1");
        Assert.Equal(created.GetProperty("userId").GetString(), again.GetProperty("userId").GetString());
        Assert.False(again.GetProperty("created").GetBoolean());
        // Signed in as "Shopkeeper" but found as "shopkeeper": the store's key is the name in
        // lower case.
        var stored = await t.Store.GetAccountAsync("shopkeeper");
        Assert.DoesNotContain("secret-1", stored!.Hash + stored.Salt, StringComparison.Ordinal);
        // Each of the five failures still answers "1", the fifth included; the lock shows only on
        // the attempt after them.
        for (var i = 0; i < 5; i++)
            Assert.Equal("1", (await SignIn("wrong-pass")).GetProperty("code").GetString());
        // The right password is refused as well while the lock holds, with "2" to tell it from a
        // wrong password.
        Assert.Equal("2", (await SignIn("secret-1")).GetProperty("code").GetString());
        // Moves the instance's clock past the lock without waiting; the lock must have ended by 11
        // minutes.
        t.Clock.Now = t.Clock.Now.AddMinutes(11);
        Assert.Equal("0", (await SignIn("secret-1")).GetProperty("code").GetString());
    }

    /// <summary>
    /// The signature covers the exact UTF-8 bytes of the text, so callers must pass the very string
    /// they send; a change of spacing or key order would give another sign.
    /// </summary>
    private static Dictionary<string, string> Signed(string text) => new() { ["sign"] = AnalyticsEndpoints.Sign(Encoding.UTF8.GetBytes(text), TestServices.Keys.AnalyticsAppKey) };

    [Theory]
    [MemberData(nameof(TestServices.Backends), MemberType = typeof(TestServices))]
    public async Task AnalyticsStoresEachEventOnceAndStatusShowsNoIds(string backend)
    {
        await using var t = await TestServices.StartAsync(backend, bots: false);
        // Written out as text, so what is signed and what is sent are the same string.
        var batch = "{\"$uid\":\"device-42\",\"$client\":\"pc\",\"$timezone\":\"0\",\"$events\":[{\"$action\":\"login\",\"$seq\":1,\"$time\":1700000000},{\"$action\":\"upgrade\",\"$seq\":2,\"$time\":1700000001}]}";
        var url = t.Base + "/v2/track/" + TestServices.Keys.AnalyticsAppId;
        // The same batch goes in twice and both replies report success, so a repeat is no error to
        // the sender; the event count below shows that it added nothing.
        for (var i = 0; i < 2; i++)
        {
            var reply = await TestServices.SendAsync(HttpMethod.Post, url, batch, headers: Signed(batch));
            Assert.Equal(0, reply.Json.GetProperty("errorCode").GetInt32());
        }
        var query = "?id=device-42&network=desktop&country=CN&deviceName=PC&osName=android&osVersion=10";
        // A GET has no body to sign, so the signed text is the app id followed by the query with
        // its question mark; the rest of the path is left out.
        var install = await TestServices.SendAsync(HttpMethod.Get, t.Base + "/installs.do/quorvane/" + TestServices.Keys.AnalyticsAppId + query, null,
            headers: Signed(TestServices.Keys.AnalyticsAppId + query));
        Assert.Equal(0, install.Json.GetProperty("errorCode").GetInt32());

        var status = await TestServices.SendAsync(HttpMethod.Get, t.Base + "/status", null);
        // Two events after four were sent. The single player below comes from the batch and the
        // install naming the same device.
        Assert.Equal(2, status.Json.GetProperty("events").GetInt64());
        Assert.Equal(1, status.Json.GetProperty("installs").GetInt64());
        Assert.Equal(1, status.Json.GetProperty("players").GetInt64());
        // Newest first: upgrade has the later $time and the higher $seq.
        Assert.Equal(["upgrade", "login"], status.Json.GetProperty("lastEvents").EnumerateArray().Select(e => e.GetProperty("action").GetString()));
        // Sent as the number 2, the value comes back as text.
        Assert.Equal("2", status.Json.GetProperty("lastEvents")[0].GetProperty("$seq").GetString());
        // Searches the whole reply, so the device id may not turn up in any field, the listed
        // events included.
        Assert.DoesNotContain("device-42", status.Text, StringComparison.Ordinal);
    }
}
