/*
 * Starts a real services instance on loopback and checks who may act for a player, which arena
 * fights score, how password guesses are limited, how welcome mails are counted and how bad text
 * is refused. Those tests speak HTTP through TestServices, send session tokens in a header, and
 * then look into t.Store to see what a request left behind. They move time by setting t.Clock.Now,
 * so expiry and daily limits need no waiting. Steps inside one test build on the state of the
 * steps before them, so their order matters. The token, JSON text, large-text and cipher tests
 * call the classes directly and compare two ways of getting the same result.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Garrow.Services.Endpoints;

namespace Garrow.Services.Tests;

/// <summary>
/// Someone who knows only another player's ids, against a real instance on loopback: every path that acts for a
/// player needs that player's session, and what a forged or expired token asks is refused before anything changes.
/// </summary>
public sealed class OwnershipTests
{
    /// <summary>
    /// Built from the same keys as the test setup, so the instance can decipher the bodies made
    /// here and a refusal is about the session, not about an unreadable body.
    /// </summary>
    private static readonly ServicesCipher cipher = new(TestServices.Keys);

    /// <summary>
    /// Serves upload and download alike. Its progress differs from the "V-progress" put in the
    /// store, so an upload that slipped through would show when the archive is read back.
    /// </summary>
    private static string Archive(string player) =>
        cipher.Encrypt(JsonSerializer.Serialize(new { player_id = player, game_id = 77, account_source = 0, progress = "UEsDBAo=", update_time = 9, channel = "desktop", type = "binary" }));

    /// <summary>
    /// The guest whose progress moves is player_id and the receiver is bind_player_id. Swapping the
    /// two arguments tests either side of the bind: ("V", "A") takes from V, ("A", "V") writes onto
    /// V.
    /// </summary>
    private static string BindBody(string guest, string bound) =>
        cipher.Encrypt(JsonSerializer.Serialize(new
        {
            player_id = guest, channel = "desktop", account_source = 0, game_id = 77, device_id = "", progress = "UEsFBgA=", update_time = 9, type = "binary",
            bind_player_id = bound, bind_account_source = 2,
        }));

    private static string Json(object o) => JsonSerializer.Serialize(o);

    private static string Profile(string id) => Json(new { player = new { playerId = id, playerName = "Thief", avatar = 1, level = 1, battlePower = 10, isVIP = 0 }, equipment = new { } });

    /// <summary>
    /// Sets up V with something to lose, runs every row of the table against the one instance, and
    /// only then compares V's data with its state before. A row that answers the right status but
    /// still writes is caught by that second half.
    /// </summary>
    [Theory]
    [MemberData(nameof(TestServices.Backends), MemberType = typeof(TestServices))]
    public async Task EveryPathActsOnlyForTheSessionsPlayers(string backend)
    {
        await using var t = await TestServices.StartAsync(backend);
        // the victim V has a mail, an archive and an arena profile; A knows V's player id and public arena id
        var vMail = (await TestServices.PostAsync(t.Base + "/mail/messages", new { playerId = "V", lastMailId = 0, language = 10 }, "V"))
            .Json.GetProperty("data").GetProperty("mails")[0].GetProperty("id").GetInt64().ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Written straight to the store, past HTTP and the cipher. The account source 0 is the one
        // the Archive body names, so both mean the same archive.
        await t.Store.PutArchiveAsync("V", 0, new("V-progress", "", "binary", 5, "desktop"));
        Assert.Equal(HttpStatusCode.OK, (await TestServices.SendAsync(HttpMethod.Post, t.Base + "/player/pvp", Profile("V"), headers: await TestServices.SessionOf(t.Base, "V"))).Status);
        Assert.Equal(HttpStatusCode.OK, (await TestServices.SendAsync(HttpMethod.Post, t.Base + "/player/pvp", Profile("A"), headers: await TestServices.SessionOf(t.Base, "A"))).Status);
        // Taken after both profiles are posted and before the first case runs, as the state to
        // compare with at the end.
        var vBefore = (await t.Store.Arena.GetAsync("V"))!;
        var vPublic = vBefore.PublicId;
        var aPublic = (await t.Store.Arena.GetAsync("A"))!.PublicId;
        // Names the right player and is issued at the instance's present time, so its signature is
        // what is left to refuse it for.
        var forged = new SessionTokens(new byte[32]).Issue("V", t.Clock.GetUtcNow().ToUnixTimeSeconds());
        // Carries the id of a mail V really has, so a refusal can't be put down to an unknown
        // mail. Only the player id varies.
        var mail = (string player) => Json(new { appCode = "pond58", channel = "desktop", playerPlatform = 1, playerId = player, mailId = vMail });

        // The list of names in each row says whose sessions go with the request. No session, or
        // only the forged one, must give 401; valid sessions of the wrong players must give 403.
        // The last rows are allowed requests, without which an instance refusing everything would
        // pass.
        var cases = new (string Step, HttpMethod Method, string Path, string Body, string[] As, HttpStatusCode Status)[]
        {
            ("upload V's archive as A", HttpMethod.Post, "/archive/upload", Archive("V"), ["A"], HttpStatusCode.Forbidden),
            ("upload V's archive with no session", HttpMethod.Post, "/archive/upload", Archive("V"), [], HttpStatusCode.Unauthorized),
            ("upload V's archive with a token another key signed", HttpMethod.Post, "/archive/upload", Archive("V"), ["forged"], HttpStatusCode.Unauthorized),
            ("download V's archive as A", HttpMethod.Post, "/archive/download", Archive("V"), ["A"], HttpStatusCode.Forbidden),
            ("bind V's progress onto A as A", HttpMethod.Post, "/bindAccount", BindBody("V", "A"), ["A"], HttpStatusCode.Forbidden),
            ("bind A's progress onto V as A", HttpMethod.Post, "/bindAccount", BindBody("A", "V"), ["A"], HttpStatusCode.Forbidden),
            ("move V's arena profile to A", HttpMethod.Post, "/player/bindPlayerId", Json(new { oldPlayerId = "V", newPlayerId = "A2" }), ["A", "A2"], HttpStatusCode.Forbidden),
            ("list V's mail", HttpMethod.Post, "/mail/messages", Json(new { playerId = "V", lastMailId = 0, language = 10 }), ["A"], HttpStatusCode.Forbidden),
            ("read V's mail", HttpMethod.Post, "/mail/read", mail("V"), ["A"], HttpStatusCode.Forbidden),
            ("receive V's mail", HttpMethod.Post, "/mail/receive", mail("V"), ["A"], HttpStatusCode.Forbidden),
            ("delete V's mail", HttpMethod.Delete, "/mail/delete", mail("V"), ["A"], HttpStatusCode.Forbidden),
            ("receive V's mail with a forged token", HttpMethod.Post, "/mail/receive", mail("V"), ["forged"], HttpStatusCode.Unauthorized),
            ("V's profile", HttpMethod.Post, "/player/pvp", Profile("V"), ["A"], HttpStatusCode.Forbidden),
            ("V's name and level", HttpMethod.Post, "/player/updatePlayerInfo", Json(new { playerId = "V", playerName = "Mine" }), ["A"], HttpStatusCode.Forbidden),
            ("V's daily reward", HttpMethod.Post, "/player/updatePlayerInfo", Json(new { playerId = "V", rewardStatus = 1 }), ["A"], HttpStatusCode.Forbidden),
            ("V's line-up", HttpMethod.Post, "/player/updateEquipmentInfo", Json(new { playerId = "V", flutterEquipmentId = "9_9" }), ["A"], HttpStatusCode.Forbidden),
            ("V's lobby", HttpMethod.Post, "/player/getMainPlayerInfo", Json(new { playerId = "V", attackPlayerIdList = Array.Empty<string>() }), ["A"], HttpStatusCode.Forbidden),
            ("a fight as V", HttpMethod.Post, "/attack/pvpCalculate", Json(new { playerId = "V", enemyPlayerId = aPublic, result = 0, battleId = 0, fightId = "f1" }), ["A"], HttpStatusCode.Forbidden),
            ("V's fight log", HttpMethod.Post, "/battleLog/getLastBattleLog", Json(new { playerId = "V", size = 10 }), ["A"], HttpStatusCode.Forbidden),
            ("the ranking as V", HttpMethod.Post, "/player/getRankingPlayerInfo", Json(new { playerId = "V", size = 50 }), ["A"], HttpStatusCode.Forbidden),
            ("V's profile by V's private id", HttpMethod.Post, "/player/getPlayerInfo", Json(new { playerId = "V" }), ["A"], HttpStatusCode.Forbidden),
            // what A may do
            ("V's profile by its public id", HttpMethod.Post, "/player/getPlayerInfo", Json(new { playerId = vPublic }), ["A"], HttpStatusCode.OK),
            ("A's own lobby", HttpMethod.Post, "/player/getMainPlayerInfo", Json(new { playerId = "A", attackPlayerIdList = Array.Empty<string>() }), ["A"], HttpStatusCode.OK),
            ("A's own archive", HttpMethod.Post, "/archive/download", Archive("A"), ["A"], HttpStatusCode.OK),
        };
        foreach (var c in cases)
        {
            var sessions = new List<string>();
            // "forged" is a reserved name here and picks the token made above; another name gets a
            // real token from the instance.
            foreach (var who in c.As)
                sessions.Add(who == "forged" ? forged : await TestServices.TokenAsync(t.Base, who));
            var headers = new Dictionary<string, string> { ["game_id"] = "77" };
            // With no sessions the header is left out altogether rather than sent empty. Several
            // tokens share one header, joined by commas, as in the arena move, which sends A's and
            // A2's and is still refused because V's is not among them.
            if (sessions.Count > 0)
                headers[SessionTokens.Header] = string.Join(",", sessions);
            var reply = await TestServices.SendAsync(c.Method, t.Base + c.Path, c.Body, headers: headers);
            Assert.True(c.Status == reply.Status, c.Step + ": " + reply.Status + " " + reply.Text);
        }

        // nothing of V's changed, and no log line holds a token
        Assert.Equal("V-progress", (await t.Store.GetArchiveAsync("V", 0))!.Progress);
        // V lists the mail again with its own session. That there is still a first mail speaks
        // against the delete, and its two flags speak against the read and the receive.
        var vAfter = (await TestServices.PostAsync(t.Base + "/mail/messages", new { playerId = "V", lastMailId = 0, language = 10 }, "V")).Json.GetProperty("data").GetProperty("mails")[0];
        Assert.False(vAfter.GetProperty("read").GetBoolean());
        Assert.False(vAfter.GetProperty("attachment").GetProperty("received").GetBoolean());
        var v = (await t.Store.Arena.GetAsync("V"))!;
        // Compared as tuples, so one assertion covers the four values. The daily reward case would
        // show in RewardStatus and the line-up case in Equipment.
        Assert.Equal((vBefore.Name, vBefore.Score, vBefore.RewardStatus, vBefore.Equipment), (v.Name, v.Score, v.RewardStatus, v.Equipment));
        // 9_9 is the equipment id the line-up case tried to set.
        Assert.DoesNotContain("9_9", v.Equipment, StringComparison.Ordinal);
        // The arena move was to create a profile under A2, so a row there would mean it had gone
        // through in part.
        Assert.Null(await t.Store.Arena.GetAsync("A2"));
        // Shows that refusals do reach the captured log; without it the next check could pass on
        // an empty log.
        Assert.Contains(t.Logs, l => l.Contains("refused (403)", StringComparison.Ordinal));
        Assert.DoesNotContain(t.Logs, l => l.Contains("v1.", StringComparison.Ordinal) || l.Contains(forged, StringComparison.Ordinal));
    }

    /// <summary>
    /// Read in a loop by the test below rather than as separate theory cases, because the rows
    /// share state: the first ties guest-1 to device one, which is why the second is accepted and
    /// the third refused. The last column is the reply's own code when the status is 200, otherwise
    /// the HTTP status as text. ACCOUNT is replaced by the user id the sign-in returned.
    /// </summary>
    public static TheoryData<string, string, string, string> SessionSteps() => new()
    {
        // step, player id, device key → code, in order on one instance
        { "a new guest id takes this device's key", "guest-1", "device-one-key-0123456789abcdef01234567", "0" },
        { "the same device again", "guest-1", "device-one-key-0123456789abcdef01234567", "0" },
        { "another device knowing the id", "guest-1", "device-two-key-0123456789abcdef01234567", "1" },
        { "a key too short", "guest-2", "short", "3" },
        { "an id that is no id", "guest 2\u202e", "device-one-key-0123456789abcdef01234567", "400" },
        { "the account's id without its password on this device", "ACCOUNT", "device-two-key-0123456789abcdef01234567", "1" },
        { "the account's id on the device that signed in with its password", "ACCOUNT", "device-one-key-0123456789abcdef01234567", "0" },
    };

    /// <summary>
    /// Signs in once with a password, then asks for sessions row by row. The sign-in has to come
    /// first, since the last row gets a session for the account with no password, on the strength
    /// of the device key sent here.
    /// </summary>
    [Theory]
    [MemberData(nameof(TestServices.Backends), MemberType = typeof(TestServices))]
    public async Task ASessionNeedsTheDevicesKeyOrThePassword(string backend)
    {
        await using var t = await TestServices.StartAsync(backend, bots: false);
        var signIn = (await TestServices.PostAsync(t.Base + "/account/api/sign-in",
            new { name = "Keeper", password = "secret-12", deviceKey = "device-one-key-0123456789abcdef01234567" })).Json;
        var account = signIn.GetProperty("userId").GetString()!;
        // Read with the instance's own SessionTokens and clock, so the sign-in's token is shown to
        // be a usable session and not just some text.
        Assert.NotNull(t.Host.Context.Sessions.Read(signIn.GetProperty("token").GetString()!, t.Clock.GetUtcNow().ToUnixTimeSeconds()));
        foreach (var row in SessionSteps())
        {
            var (step, id, key, code) = ((string)row[0], ((string)row[1]).Replace("ACCOUNT", account, StringComparison.Ordinal), (string)row[2], (string)row[3]);
            var reply = await TestServices.SendAsync(HttpMethod.Post, t.Base + "/account/api/session", Json(new { playerId = id, deviceKey = key }));
            // A refused request has no code to read, so the status number takes its place; the
            // malformed id is expected as "400".
            var got = reply.Status == HttpStatusCode.OK ? reply.Json.GetProperty("code").GetString() : ((int)reply.Status).ToString(System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(code == got, step + ": " + reply.Text);
        }

        // a token proves its player until it runs out
        var token = await TestServices.TokenAsync(t.Base, "p");
        var list = Json(new { playerId = "p", lastMailId = 0, language = 10 });
        // The header is built once and used for both requests, so the second sends the very token
        // that was accepted before the clock moved.
        var headers = new Dictionary<string, string> { [SessionTokens.Header] = token };
        Assert.Equal(HttpStatusCode.OK, (await TestServices.SendAsync(HttpMethod.Post, t.Base + "/mail/messages", list, headers: headers)).Status);
        // One second past the whole lifetime, so the token has run out whatever the rounding to
        // whole seconds.
        t.Clock.Now += SessionTokens.Lifetime + TimeSpan.FromSeconds(1);
        Assert.Equal(HttpStatusCode.Unauthorized, (await TestServices.SendAsync(HttpMethod.Post, t.Base + "/mail/messages", list, headers: headers)).Status);
    }

    /// <summary>
    /// Needs no instance: the time is passed in as plain seconds, so a token issued at 1000 can be
    /// read at any chosen moment.
    /// </summary>
    [Fact]
    public void ATokenIsReadOnlyAsItWasSigned()
    {
        var tokens = new SessionTokens(Encoding.UTF8.GetBytes(new string('k', 32)));
        var token = tokens.Issue("player-1", 1000);
        Assert.Equal("player-1", tokens.Read(token, 1000));
        var dot = token.LastIndexOf('.');
        // Changes the first character after the last dot. An A becomes B and anything else becomes
        // A, so the result differs from the token whatever it held.
        var flipped = token[..(dot + 1)] + (token[dot + 1] == 'A' ? 'B' : 'A') + token[(dot + 2)..];
        // Expiry is exclusive: at exactly 1000 plus the lifetime the token no longer reads. The
        // other rows are read at 1000, when the good token is accepted, so only their text can be
        // the reason for null. None of them may throw.
        foreach (var (what, text, now) in new[]
                 {
                     ("expired", token, 1000 + (long)SessionTokens.Lifetime.TotalSeconds),
                     ("a changed signature", flipped, 1000L),
                     ("another key's", new SessionTokens(Encoding.UTF8.GetBytes(new string('x', 32))).Issue("player-1", 1000), 1000L),
                     ("cut short", token[..^3], 1000L),
                     ("not a token", "v1.%%%.%%%", 1000L),
                     ("too long", "v1." + new string('A', 600) + ".AAAA", 1000L),
                 })
            Assert.True(tokens.Read(text, now) is null, what);
    }
}

/// <summary>What the arena scores: only fights the lobby offered, within rates no player reaches, and no forged sparring win.</summary>
public sealed class ArenaFightTicketTests
{
    /// <summary>
    /// A result of 1 reports a win and 0 a defeat. The fight id tells a resend from a new fight,
    /// and a battle id other than 0 names the log row a revenge answers.
    /// </summary>
    private static object Fight(string player, string enemy, int result, string fightId, int battleId = 0) =>
        new { playerId = player, enemyPlayerId = enemy, result, battleId, fightId };

    /// <summary>
    /// More than a query: asking for the lobby is what makes the offers, so a test calls it before
    /// a fight that is to score by an offer. The listed ids go along as attackPlayerIdList.
    /// </summary>
    private static async Task<JsonElement> Lobby(TestServices t, string player, params string[] listed) =>
        (await TestServices.PostAsync(t.Base + "/player/getMainPlayerInfo", new { playerId = player, attackPlayerIdList = listed }, player)).Json.GetProperty("data");

    /// <summary>
    /// One player's story in order: fights without an offer, one offer used up, a revenge, an offer
    /// left too long, and a defeat by the sparring partner. Each step depends on which offers are
    /// still open after the one before.
    /// </summary>
    [Theory]
    [MemberData(nameof(TestServices.Backends), MemberType = typeof(TestServices))]
    public async Task OnlyAnOfferedOpponentScoresAndOncePerOffer(string backend)
    {
        // Started without bots: false, since the test needs opponents to be offered and takes the
        // top arena row as one.
        await using var t = await TestServices.StartAsync(backend);
        await TestServices.PostAsync(t.Base + "/player/pvp", new { player = new { playerId = "me", playerName = "Me", avatar = 1, level = 1, battlePower = 10 }, equipment = new { } }, "me");
        var bot = (await t.Store.Arena.TopAsync(1))[0];
        // Sends the fight with the session of "me" and gives back only the reply's code: 0 for
        // accepted, UnknownOpponent when no open offer or log row backs it.
        async Task<int> Code(object fight) => (await TestServices.PostAsync(t.Base + "/attack/pvpCalculate", fight, "me")).Json.GetProperty("code").GetInt32();

        // forty made-up wins against a bot never offered, and forged wins over the sparring partner: nothing scores
        for (var i = 0; i < 40; i++)
            Assert.Equal(ArenaEndpoints.UnknownOpponent, await Code(Fight("me", bot.PublicId, 1, "forged-" + i)));
        Assert.Equal(ArenaEndpoints.UnknownOpponent, await Code(Fight("me", ArenaRules.SparringId, 1, "sparring-win")));
        // Still the starting score of 1000, so the refused wins left nothing behind.
        Assert.Equal(1000, (await t.Store.Arena.GetAsync("me"))!.Score);

        // an offered opponent scores once; a second fight needs a second offer; a resend of the first stays its first answer
        var offered = (await Lobby(t, "me")).GetProperty("attackPlayerInfo")[0].GetProperty("playerId").GetString()!;
        // Uses up the offer. The next line has a new fight id and finds no offer left, while the
        // line after repeats real-1 and gets 0 again, because a known fight id is answered before
        // offers matter.
        Assert.Equal(0, await Code(Fight("me", offered, 1, "real-1")));
        Assert.Equal(ArenaEndpoints.UnknownOpponent, await Code(Fight("me", offered, 1, "real-2")));
        Assert.Equal(0, await Code(Fight("me", offered, 1, "real-1")));
        var afterOne = (await t.Store.Arena.GetAsync("me"))!.Score;
        // Shows that the accepted win did raise the score; a code of 0 alone would not prove that.
        Assert.True(afterOne > 1000);
        // a revenge answers the player's own log row against that opponent
        var log = (await TestServices.PostAsync(t.Base + "/battleLog/getLastBattleLog", new { playerId = "me", size = 10 }, "me")).Json.GetProperty("data")[0];
        // The offer was spent by real-1 and the lobby has not been asked again, so it is the
        // battle id from the log that lets this fight through.
        Assert.Equal(0, await Code(Fight("me", offered, 0, "revenge-1", log.GetProperty("battleId").GetInt32())));
        // an offer runs out
        var next = (await Lobby(t, "me", offered)).GetProperty("attackPlayerInfo")[0].GetProperty("playerId").GetString()!;
        // One second past the offer's life, with the offer otherwise unused, so age is the only
        // thing against it.
        t.Clock.Now = t.Clock.Now.AddSeconds(ArenaRules.OfferSeconds + 1);
        Assert.Equal(ArenaEndpoints.UnknownOpponent, await Code(Fight("me", next, 1, "late")));
        // the sparring partner takes a reported defeat (the game counts its victory on the device)
        Assert.Equal(0, await Code(Fight("me", ArenaRules.SparringId, 0, "sparring-loss")));
    }

    /// <summary>
    /// Gives the thief everything a single fight needs, again and again, so that the daily limit
    /// per opponent is what stops it.
    /// </summary>
    [Theory]
    [MemberData(nameof(TestServices.Backends), MemberType = typeof(TestServices))]
    public async Task ForgedWinsAgainstOnePlayerAreBoundedByTheRates(string backend)
    {
        // Without bots the two players posted below are the arena, and the victim can be offered
        // each time.
        await using var t = await TestServices.StartAsync(backend, bots: false);
        foreach (var id in new[] { "thief", "victim" })
            await TestServices.PostAsync(t.Base + "/player/pvp", new { player = new { playerId = id, playerName = id, avatar = 1, level = 1, battlePower = 10 }, equipment = new { } }, id);
        var victim = (await t.Store.Arena.GetAsync("victim"))!.PublicId;
        var scored = 0;
        // Each round asks for a fresh offer and uses its own fight id, so no round fails for want
        // of an offer or passes as a resend. The 30 rounds must stay above the daily limit, or the
        // count below would measure the loop and not the limit.
        for (var i = 0; i < 30; i++)
        {
            await Lobby(t, "thief", victim);
            if ((await TestServices.PostAsync(t.Base + "/attack/pvpCalculate", Fight("thief", victim, 1, "w" + i), "thief")).Json.GetProperty("code").GetInt32() == 0)
                scored++;
        }
        // An exact count, so it fails both when too many fights score and when honest ones are cut
        // off early.
        Assert.Equal(ArenaRules.MaxFightsPerOpponentPerDay, scored);
        // the day after, the next ones count again
        t.Clock.Now = t.Clock.Now.AddDays(1);
        await Lobby(t, "thief", victim);
        // Needs its own offer and a new fight id. The opponent is the same, which shows the count
        // is kept per day and not for good.
        Assert.Equal(0, (await TestServices.PostAsync(t.Base + "/attack/pvpCalculate", Fight("thief", victim, 1, "next-day"), "thief")).Json.GetProperty("code").GetInt32());
    }
}

/// <summary>Sign-in guesses: counted per name and address before the hash, so a burst gets at most the allowed tries.</summary>
public sealed class SignInLockoutTests
{
    // a client whose connections leave from the given loopback address (127.0.0.0/8 all reach the instance)
    private static HttpClient From(string address) => new(new SocketsHttpHandler
    {
        ConnectCallback = async (context, ct) =>
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            // Binding before connecting fixes the address the instance sees; port 0 lets the
            // system choose a free one.
            socket.Bind(new IPEndPoint(IPAddress.Parse(address), 0));
            await socket.ConnectAsync(context.DnsEndPoint.Host, context.DnsEndPoint.Port, ct);
            // The stream owns the socket, so closing the connection also closes the socket;
            // nothing else here disposes it.
            return new NetworkStream(socket, ownsSocket: true);
        },
    });

    /// <summary>
    /// Takes the client as an argument because the address it leaves from is what the test varies.
    /// The codes seen here are "0" for signed in, "1" for a wrong password and "2" for locked.
    /// </summary>
    private static async Task<string> SignIn(HttpClient http, string url, string password)
    {
        using var response = await http.PostAsync(url, new StringContent(JsonSerializer.Serialize(new { name = "Keeper", password, mode = "sign-in" }), Encoding.UTF8, "application/json"));
        using var doc = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return doc.RootElement.GetProperty("code").GetString()!;
    }

    /// <summary>
    /// Creates the account, fires the guesses from one address at once, then tries the right
    /// password from both addresses and again after the lock has run out.
    /// </summary>
    [Theory]
    [MemberData(nameof(TestServices.Backends), MemberType = typeof(TestServices))]
    public async Task ABurstOfGuessesGetsAtMostTheAllowedTriesAndLocksOnlyItsAddress(string backend)
    {
        await using var t = await TestServices.StartAsync(backend, bots: false);
        var url = t.Base + "/account/api/sign-in";
        Assert.Equal("0", (await TestServices.PostAsync(url, new { name = "Keeper", password = "secret-12", mode = "create" })).Json.GetProperty("code").GetString());
        using var attacker = From("127.0.0.2");
        using var owner = From("127.0.0.1");
        // All 32 are started before any is awaited, so they overlap. Were a try counted only after
        // its password was checked, many could pass the limit before the count rose.
        var codes = await Task.WhenAll(Enumerable.Range(0, 32).Select(i => SignIn(attacker, url, "wrong-pass-" + i)));
        Assert.Equal(AccountEndpoints.MaxTries, codes.Count(c => c == "1"));
        // With the line above this accounts for all 32 replies, so no guess can end in any other
        // code.
        Assert.Equal(32 - AccountEndpoints.MaxTries, codes.Count(c => c == "2"));
        // locked: the right password from that address gets the same answer; the owner's address is not locked
        Assert.Equal("2", await SignIn(attacker, url, "secret-12"));
        // Same name and password as the line above, from another address and while the lock holds:
        // the lock belongs to the pair of name and address, not to the name.
        Assert.Equal("0", await SignIn(owner, url, "secret-12"));
        t.Clock.Now = t.Clock.Now.AddSeconds(AccountEndpoints.LockSeconds + 1);
        // The locked address gets in again once the time is over, with nothing to reset by hand.
        Assert.Equal("0", await SignIn(attacker, url, "secret-12"));
    }
}

/// <summary>The welcome mail's diamonds: once per device's guest and once per account, whatever is bound onto it.</summary>
public sealed class WelcomeMailFarmTests
{
    /// <summary>
    /// Gives twenty guests a welcome mail each and binds them all onto one account, then counts
    /// what the account holds. Afterwards it checks that a bound guest can't be used a second time
    /// elsewhere.
    /// </summary>
    [Theory]
    [MemberData(nameof(TestServices.Backends), MemberType = typeof(TestServices))]
    public async Task MadeUpGuestsBoundOntoOneAccountBringItOneWelcome(string backend)
    {
        await using var t = await TestServices.StartAsync(backend, bots: false);
        var cipher = new ServicesCipher(TestServices.Keys);
        // Lists the mail with the player's own session and copies the array out. The elements stay
        // tied to their JSON document, which is not disposed here.
        async Task<JsonElement[]> Mails(string id) =>
            (await TestServices.PostAsync(t.Base + "/mail/messages", new { playerId = id, lastMailId = 0, language = 10 }, id)).Json.GetProperty("data").GetProperty("mails")
            .EnumerateArray().ToArray();
        async Task<string> Bind(string guest, string bound)
        {
            var body = cipher.Encrypt(JsonSerializer.Serialize(new
            {
                player_id = guest, channel = "desktop", account_source = 0, game_id = 77, device_id = "", progress = "", update_time = 1, type = "binary",
                bind_player_id = bound, bind_account_source = 2,
            }));
            // Sends the sessions of both players, since a bind with only one side's session is
            // refused.
            var reply = await TestServices.SendAsync(HttpMethod.Post, t.Base + "/bindAccount", body, headers: await TestServices.SessionOf(t.Base, guest, bound));
            // The bind answers with an enciphered body, so it must be deciphered before its code
            // can be read.
            using var doc = JsonDocument.Parse(cipher.TryDecrypt(reply.Text)!);
            return doc.RootElement.GetProperty("code").GetString()!;
        }
        for (var i = 0; i < 20; i++)
        {
            // Listed before the bind, so each guest is known to have its one mail at the moment it
            // is bound. Left out, there might be nothing to carry over and the count below would
            // prove little.
            Assert.Single(await Mails("made-up-" + i));
            Assert.Equal("0", await Bind("made-up-" + i, "account"));
        }
        // Counted by what is attached, so other mail on the account would not disturb the result.
        var welcomes = (await Mails("account")).Count(m => m.GetProperty("attachment").GetProperty("items").GetString() == MailEndpoints.WelcomeItems);
        Assert.Equal(1, welcomes);
        // a guest is bound once: onto a second account it moves nothing
        Assert.Equal("1", await Bind("made-up-0", "other-account"));
        // Repeating the bind that was already made is accepted, unlike the one onto another
        // account, so a client may safely send it again.
        Assert.Equal("0", await Bind("made-up-0", "account"));
        // The other account has just its own welcome; the refused bind brought it no second one.
        Assert.Single(await Mails("other-account"));
    }
}

/// <summary>Text that is no text, and numbers and lengths past their caps: a 400 that names the field, on both backends.</summary>
public sealed class BadTextTests
{
    /// <summary>
    /// Each row is backend, path, raw body and the field the error must name. The bodies are
    /// written by hand because the faulty values have to arrive exactly as spelled.
    /// </summary>
    public static TheoryData<string, string, string, string> Cases()
    {
        var data = new TheoryData<string, string, string, string>();
        var backends = new List<string> { "sqlite" };
        // The postgres rows exist only where the variable is set, so without a server the tests
        // still run on sqlite.
        if (!string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(TestServices.PgVariable)))
            backends.Add("postgres");
        // The doubled backslash puts the six characters of the escape into the body. The bytes
        // sent are therefore plain ASCII and well-formed JSON, and the fault appears only once the
        // text is unescaped.
        var surrogate = "\\ud83d";
        var nul = "\\u0000";
        foreach (var backend in backends)
        {
            foreach (var (what, bad) in new[] { ("a lone surrogate", surrogate), ("a NUL", nul) })
            {
                data.Add(backend, "/mail/messages", "{\"playerId\":\"p" + bad + "\",\"lastMailId\":0}", "playerId");
                data.Add(backend, "/mail/messages", "{\"playerId\":\"p\",\"appCode\":\"x" + bad + "\"}", "appCode");
                data.Add(backend, "/player/pvp", "{\"player\":{\"playerId\":\"p\",\"playerName\":\"N" + bad + "\"},\"equipment\":{}}", "playerName");
                data.Add(backend, "/player/pvp", "{\"player\":{\"playerId\":\"p\",\"playerName\":\"N\"},\"equipment\":{\"petAttribute\":\"" + bad + "\"}}", "petAttribute");
                data.Add(backend, "/attack/pvpCalculate", "{\"playerId\":\"p\",\"enemyPlayerId\":\"e" + bad + "\",\"result\":1,\"fightId\":\"f\"}", "enemyPlayerId");
                data.Add(backend, "/account/api/sign-in", "{\"name\":\"Keeper\",\"password\":\"secret" + bad + "12\"}", "password");
                data.Add(backend, "/account/api/ban-check", "{\"userId\":\"u" + bad + "\",\"loginType\":0}", "userId");
                _ = what;
            }
            // A thousand right-to-left marks, which show nothing on screen. As escapes they take
            // 6,000 bytes in the body but are 1,000 characters once read.
            data.Add(backend, "/player/pvp", "{\"player\":{\"playerId\":\"p\",\"playerName\":\"" + string.Concat(Enumerable.Repeat("\\u200f", 1000)) + "\"},\"equipment\":{}}", "playerName");
            // U+202E turns the direction of the text after it, so a name holding it could display
            // as something else.
            data.Add(backend, "/player/pvp", "{\"player\":{\"playerId\":\"p\",\"playerName\":\"\\u202eevil\"},\"equipment\":{}}", "playerName");
            data.Add(backend, "/player/pvp", "{\"player\":{\"playerId\":\"p\",\"playerName\":\"N\",\"level\":-5},\"equipment\":{}}", "level");
            // The lowest 32-bit integer: it parses as an int, so a range check has to refuse it,
            // not the number's parsing.
            data.Add(backend, "/player/pvp", "{\"player\":{\"playerId\":\"p\",\"playerName\":\"N\",\"battlePower\":-2147483648},\"equipment\":{}}", "battlePower");
            // The error must name playerId, so this length has to reach the field's own check and
            // not be turned away as a body too large.
            data.Add(backend, "/mail/messages", "{\"playerId\":\"" + new string('i', 60_000) + "\"}", "playerId");
        }
        return data;
    }

    /// <summary>
    /// Posts one bad body to a fresh instance and checks the status, the field named and that no
    /// arena profile was stored.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public async Task BadTextIsA400NamingItsField(string backend, string path, string body, string field)
    {
        await using var t = await TestServices.StartAsync(backend, bots: false);
        // A valid session for p, so the rows with a good player id can't fail on ownership. Rows
        // whose player id is itself bad still expect 400, which means text is checked before the
        // session is.
        var reply = await TestServices.SendAsync(HttpMethod.Post, t.Base + path, body, headers: await TestServices.SessionOf(t.Base, "p"));
        Assert.True(reply.Status == HttpStatusCode.BadRequest, path + " " + field + ": " + reply.Status + " " + reply.Text);
        // The space after the name keeps a longer field name with the same beginning from passing.
        Assert.StartsWith(field + " ", reply.Json.GetProperty("error").GetString(), StringComparison.Ordinal);
        // Possible only because the instance runs without bots, which would be counted here as
        // well.
        Assert.Equal(0, (await t.Store.GetStatusAsync(0)).Counts["arenaPlayers"]);
    }

    /// <summary>
    /// Covers the upload, whose JSON is seen only after deciphering, with the same rule: a 400 that
    /// names the field, and nothing stored.
    /// </summary>
    [Theory]
    [MemberData(nameof(TestServices.Backends), MemberType = typeof(TestServices))]
    public async Task BadTextInAnEncipheredBodyIsA400Too(string backend)
    {
        await using var t = await TestServices.StartAsync(backend, bots: false);
        var cipher = new ServicesCipher(TestServices.Keys);
        foreach (var field in new[] { "channel", "progress", "device_id" })
        {
            // The values are raw JSON, quotes included, since the text is joined by hand: a
            // serializer would not write a lone surrogate as it stands.
            var members = new Dictionary<string, string> { ["player_id"] = "\"p\"", ["game_id"] = "77", ["account_source"] = "0", ["progress"] = "\"UEs=\"", ["type"] = "\"binary\"" };
            // Replaces progress, which is there already, and adds channel or device_id, which are
            // not. Each round therefore has exactly one bad field.
            members[field] = "\"x\\ud800\"";
            var json = "{" + string.Join(",", members.Select(m => "\"" + m.Key + "\":" + m.Value)) + "}";
            var reply = await TestServices.SendAsync(HttpMethod.Post, t.Base + "/archive/upload", cipher.Encrypt(json), headers: await TestServices.SessionOf(t.Base, "p"));
            Assert.True(reply.Status == HttpStatusCode.BadRequest, field + ": " + reply.Status);
            Assert.StartsWith(field + " ", reply.Json.GetProperty("error").GetString(), StringComparison.Ordinal);
        }
        Assert.Null(await t.Store.GetArchiveAsync("p", 0));
    }
}

/// <summary>The archive text's own unescaping (read where it lies in the body): JSON's escapes, and no lone surrogate.</summary>
public sealed class JsonTextTests
{
    public static TheoryData<string, string?> Cases() => new()
    {
        // the value's raw bytes between the quotes → its text (null: refused)
        { "plain é 😀", "plain é 😀" },
        { "é then \\u002B", "é then +" },
        { "a\\u0000b", "a\0b" },
        { "\\ud83d then é", null },
        { "a\\u002Bb\\u003D", "a+b=" },
        { "\\n\\t\\/\\\\\\\"\\b\\f\\r", "\n\t/\\\"\b\f\r" },
        { "\\ud83d\\ude00", "😀" },
        { "\\uD83D\\uDE00!", "😀!" },
        { "\\ud83d", null },
        { "\\ude00", null },
        { "\\ud83dx", null },
        { "\\ud83d\\u0041", null },
        { "\\x", null },
        { "\\u12", null },
        { "\\u12g4", null },
        { "ends in \\", null },
    };

    /// <summary>
    /// Runs each row through the plain unescaping and through the scan followed by UnescapeScanned,
    /// and expects the same text or the same refusal from both.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void EscapesAreReadAsJsonReadsThem(string raw, string? text)
    {
        Assert.Equal(text, ServicesJsonText.Unescape(Encoding.UTF8.GetBytes(raw)));
        // the one-pass scan of the body (the string's end and, for ASCII, its length) reads the same
        var bytes = Encoding.UTF8.GetBytes(raw + "\"}");
        // The scan starts inside the string and returns the index of its closing quote, or a
        // negative number if it finds none. For the row ending in a backslash, the added quote
        // becomes part of an escape, so the string never closes.
        var end = ServicesJsonText.StringEnd(bytes, out var scan);
        Assert.Equal(text, end < 0 ? null : ServicesJsonText.UnescapeScanned(bytes.AsMemory(0, end), scan));
        if (text is not null)
        {
            // The end counts bytes, not characters: "plain é 😀" is 10 characters but ends at byte
            // 13, as é takes two bytes and the emoji four.
            Assert.Equal(Encoding.UTF8.GetByteCount(raw), end);
            Assert.Equal(text.Contains('\0', StringComparison.Ordinal), scan.HoldsNul);
        }
    }
}

/// <summary>An enciphered body's large text read by hand between the members the JSON reader reads: wherever it stands, once or twice, and each way it can be malformed.</summary>
public sealed class LargeTextBodyTests
{
    /// <summary>
    /// When the large text appears twice the last one counts, and null or no member at all gives
    /// empty text. The other members come back as a whole object, without the member taken out, its
    /// comma or the white space around it. The raw literals keep escapes as written in the body;
    /// ordinary literals are used where a real line break or control character is needed.
    /// </summary>
    public static TheoryData<string, string, string> Cases() => new()
    {
        // body → the large text and the other members as read ("400: ..." a refusal's message)
        { """{"progress":"UEs=","a":1}""", "UEs=", """{"a":1}""" },
        { """{"a":"x","progress":"UEs\u002B","b":[1,{"c":2}]}""", "UEs+", """{"a":"x","b":[1,{"c":2}]}""" },
        { """{"a":1,"progress" : "UEs="}""", "UEs=", """{"a":1}""" },
        { "{\"a\":1,\n\"progress\"\t:\n\"UEs=\"\n,\n\"b\":2}", "UEs=", """{"a":1,"b":2}""" },
        { """{"progress":"first","a":1,"progress":"second"}""", "second", """{"a":1}""" },
        { """{"progress":null,"a":1}""", "", """{"a":1}""" },
        { """{"a":1}""", "", """{"a":1}""" },
        { """{"pro\u0067ress":"UEs="}""", "UEs=", "{}" },
        { """{"progress":"é \u00e9 \ud83d\ude00 \n"}""", "é é 😀 \n", "{}" },
        { """{"progress":"\ud83d\u0041"}""", "400: progress is not valid text", "" },
        { """{"progress":""}""", "", "{}" },
        { """{"progress":"a\u0000b"}""", "400: progress holds a NUL", "" },
        { """{"progress":"\ud800"}""", "400: progress is not valid text", "" },
        // the upload's form decodes where the text lies: runs moved down past each escape, in every kind of escape
        { """{"progress":"A\u002BB\u002bC\n\\\"D\/\u00e9\ud83d\ude00E\u002B","a":1}""", "A+B+C\n\\\"D/é😀E+", """{"a":1}""" },
        { """{"progress":"é\u002Bé\u002B"}""", "é+é+", "{}" },
        { """{"progress":"\ude00x"}""", "400: progress is not valid text", "" },
        { """{"progress":"\ud83dx"}""", "400: progress is not valid text", "" },
        { """{"progress":"\ud83d\ud83d"}""", "400: progress is not valid text", "" },
        { """{"progress":"\u002"}""", "400: body is not JSON", "" },
        { """{"progress":12}""", "400: wrong type for progress", "" },
        { "{\"progress\":\"a\u0001b\"}", "400: body is not JSON", "" },
        { """{"progress":"open""", "400: body is not JSON", "" },
        { """{"progress":"UEs=" "a":1}""", "400: body is not JSON", "" },
        { """{"progress":"UEs=",}""", "400: body is not JSON", "" },
        { """{"progress":"\x"}""", "400: body is not JSON", "" },
        { """["progress"]""", "400: body is not a JSON object", "" },
    };

    /// <summary>
    /// Feeds each body to both forms of the reader. An expected refusal is told by the "400: " in
    /// front of the text, so if no exception comes the comparison of the text itself fails.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void TheLargeTextIsReadWhereverItStands(string body, string text, string others)
    {
        var ctx = new Microsoft.AspNetCore.Http.DefaultHttpContext();
        try
        {
            var (rest, large) = ServicesHttp.ParseObjectTakingText(ctx, Encoding.UTF8.GetBytes(body), "progress", 1024);
            Assert.Equal(text, large);
            Assert.Equal(others, rest.GetRawText());
        }
        catch (BadBodyException e)
        {
            Assert.Equal(text, "400: " + e.Message);
        }
        // the upload's form, the text as its UTF-8 bytes, reads and refuses the same
        try
        {
            // Encodes the body afresh, because this form decodes inside the array it is given and
            // a shared one would have been altered.
            var (rest, bytes) = ServicesHttp.TakeLargeTextUtf8(Encoding.UTF8.GetBytes(body), "progress", 1024);
            Assert.Equal(text, Encoding.UTF8.GetString(bytes.Span));
            Assert.Equal(others, Encoding.UTF8.GetString(rest.Span));
        }
        catch (BadBodyException e)
        {
            Assert.Equal(text, "400: " + e.Message);
        }
    }

    // runs of plain text of every length around the 32-byte steps the in-place decoding moves them in, each ended by
    // one kind of stop, after an escape (so every run is moved down) and before another run
    public static TheoryData<int, string> RunCases()
    {
        var cases = new TheoryData<int, string>();
        // Twelve lengths by seven stops make 84 cases. The lengths lie on and beside 32, 64 and
        // 96, and 26 plus a six-byte escape comes to 32 as well.
        foreach (var run in new[] { 0, 1, 5, 26, 27, 31, 32, 33, 63, 64, 65, 97 })
        {
            // The stops are escapes of different kinds, a two-byte character, a control character
            // JSON forbids in a string, and U+007F, which it allows. "end" means the run goes up
            // to the closing quote.
            foreach (var stop in new[] { "\\u002B", "\\n", "é", "\\u00e9", "\u0001", "\u007f", "end" })
                cases.Add(run, stop);
        }
        return cases;
    }

    /// <summary>
    /// Uses System.Text.Json as the measure: what it reads the in-place decoding must read, and
    /// what it rejects must be refused.
    /// </summary>
    [Theory]
    [MemberData(nameof(RunCases))]
    public void TheTextDecodedWhereItLiesIsWhatTheReaderReads(int run, string stop)
    {
        // The characters climb and repeat every 20, which does not fit the 32-byte steps, so a
        // block moved to the wrong place changes the text. No quote or backslash can occur.
        string Run(char c) => string.Concat(Enumerable.Range(0, run).Select(i => (char)(c + i % 20)));
        // The leading escape shrinks from six bytes to one, so everything behind it has to move
        // down by five. With a run of 0, escapes stand side by side with nothing to move between
        // them.
        var text = stop == "end"
            ? "\\u002B" + Run('A') + "\\u002B" + Run('a')
            : "\\u002B" + Run('A') + stop + Run('a') + stop + "x" + Run('A');
        var body = "{\"progress\":\"" + text + "\",\"a\":1}";
        string? expected;
        try
        {
            expected = System.Text.Json.JsonDocument.Parse(body).RootElement.GetProperty("progress").GetString();
        }
        catch (System.Text.Json.JsonException)
        {
            // Null stands for a body the reader rejects, as with the raw U+0001. If the decoding
            // accepted it, comparing its text with null would fail.
            expected = null;
        }
        // With runs of 97 and é as the stop, the text is 295 characters but 297 bytes, so a cap
        // counted in bytes would refuse it wrongly.
        try
        {
            // capped at the text's own length in characters: a text past ASCII taken for ASCII counts its bytes
            var (rest, bytes) = ServicesHttp.TakeLargeTextUtf8(Encoding.UTF8.GetBytes(body), "progress", expected?.Length ?? 1024);
            Assert.Equal(expected, Encoding.UTF8.GetString(bytes.Span));
            Assert.Equal("""{"a":1}""", Encoding.UTF8.GetString(rest.Span));
        }
        catch (BadBodyException e)
        {
            // A refusal is right only when the reader rejected the body too; the message shows
            // what was refused otherwise.
            Assert.True(expected is null, "refused (" + e.Message + ") a body the reader reads as " + expected);
            Assert.Equal("body is not JSON", e.Message);
        }
    }

    /// <summary>
    /// One character over a cap of 1024, so it is the limit itself that is tested. The message
    /// names the field and the cap in characters.
    /// </summary>
    [Fact]
    public void ALargeTextPastItsCapIsRefused()
    {
        var e = Assert.Throws<BadBodyException>(() => ServicesHttp.ParseObjectTakingText(new Microsoft.AspNetCore.Http.DefaultHttpContext(),
            Encoding.UTF8.GetBytes("{\"progress\":\"" + new string('A', 1025) + "\"}"), "progress", 1024));
        Assert.Equal("progress is longer than 1024 characters", e.Message);
    }
}

/// <summary>The archive cipher's buffer forms against its plain one: small and large bodies (the largest deciphered where they lie), white space around, another key's body.</summary>
public sealed class CipherBufferTests
{
    /// <summary>
    /// Each size runs with and without its own white space around the body, the largest being 17
    /// MiB. Round trips alone could hide a fault shared by both directions, so the output is also
    /// compared with the plain Encrypt.
    /// </summary>
    [Theory]
    [InlineData(1, "")]
    [InlineData(270_000, " \n")]
    [InlineData(17 * 1024 * 1024, "\r\n")]
    public void TheBufferFormsAgreeWithThePlainOnes(int length, string space)
    {
        var cipher = new ServicesCipher(TestServices.Keys);
        // Letters only, so characters and UTF-8 bytes are equal in number, and a wrong order or
        // offset shows in the alphabet's pattern.
        var text = string.Create(length, 0, static (chars, _) =>
        {
            for (var i = 0; i < chars.Length; i++)
                chars[i] = (char)('a' + i % 26);
        });
        var body = Encoding.UTF8.GetBytes(space + cipher.Encrypt(text) + space);
        // Overwrites the body with the plain text from index 0 and returns its length in bytes.
        // What lies past that length is not part of the result.
        var plain = cipher.TryDecryptInPlace(body);
        Assert.Equal(text, Encoding.UTF8.GetString(body, 0, plain));
        // The caller owns the output buffer and must size it by Base64Length for the plain length;
        // the call then returns how much it wrote.
        var encoded = new byte[ServicesCipher.Base64Length(plain)];
        var written = cipher.EncryptToBase64Utf8(Encoding.UTF8.GetBytes(text), encoded);
        // Can hold only because the same text under the same keys enciphers to the same output on
        // each call.
        Assert.Equal(cipher.Encrypt(text), Encoding.UTF8.GetString(encoded, 0, written));
        // Differs from the working keys in one member, so that alone makes the deciphering fail.
        var other = new ServicesCipher(TestServices.Keys with { Pw = "abcdef0123456789abcdef0123456789" });
        // Failure is reported as -1, not by an exception, so a caller has to test the length
        // before using the buffer. The body is built anew because the first one was overwritten.
        Assert.Equal(-1, other.TryDecryptInPlace(Encoding.UTF8.GetBytes(space + cipher.Encrypt(text) + space)));
    }
}
