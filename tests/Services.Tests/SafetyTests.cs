/*
 * Tests what the services refuse and how they fail, over real HTTP against started instances.
 * SafetyTests lets player A, with a valid session, name B's ids and then checks through the store
 * and B's own requests that nothing of B's was read or changed. UnreadableBodyTests sends its
 * malformed bodies to one shared instance and compares the JSON error with the log line.
 * StoreFailureTests breaks or locks the SQLite file itself, so its tests start instances of their
 * own, and it also covers faulty and slow handlers.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Garrow.Services.Tests;

/// <summary>What one player may not do to another.</summary>
public sealed class SafetyTests
{
    /// <summary>
    /// The ids travel as one string, several of them joined by commas, which is how a request can
    /// mix A's mail with B's.
    /// </summary>
    private static object MailState(string player, string ids) => new { appCode = "pond58", channel = "desktop", playerPlatform = 1, playerId = player, mailId = ids };

    [Theory]
    [MemberData(nameof(TestServices.Backends), MemberType = typeof(TestServices))]
    public async Task APlayerNamingAnothersIdsReadsAndChangesNothingOfTheirs(string backend)
    {
        await using var t = await TestServices.StartAsync(backend);
        // B has a mail, an archive and an arena profile
        var bMails = (await TestServices.PostAsync(t.Base + "/mail/messages", new { playerId = "B", lastMailId = 0, language = 10 }, "B")).Json;
        var bMail = bMails.GetProperty("data").GetProperty("mails")[0].GetProperty("id").GetInt64().ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Stored under login type 2, the type A asks for at the end of this test.
        await t.Store.PutArchiveAsync("B", 2, new("B-progress", "", "binary", 5, "desktop"));
        await TestServices.PostAsync(t.Base + "/player/pvp", new { player = new { playerId = "B", playerName = "Bee", avatar = 1, level = 1, battlePower = 10 }, equipment = new { } }, "B");
        // The arena shows other players this public id in place of the player id, so it is the one
        // A could really learn and try to misuse.
        var bPublic = (await t.Store.Arena.GetAsync("B"))!.PublicId;
        await TestServices.PostAsync(t.Base + "/mail/messages", new { playerId = "A", lastMailId = 0, language = 10 }, "A");
        var aMail = (await TestServices.PostAsync(t.Base + "/mail/messages", new { playerId = "A", lastMailId = 0, language = 10 }, "A"))
            .Json.GetProperty("data").GetProperty("mails")[0].GetProperty("id").GetInt64().ToString(System.Globalization.CultureInfo.InvariantCulture);

        // The last row mixes an id A owns with one A does not: the whole request must be refused,
        // not carried out in part.
        var mailCases = new (string Step, HttpMethod Method, string Path, string Ids)[]
        {
            ("read B's mail", HttpMethod.Post, "/mail/read", bMail),
            ("receive B's mail", HttpMethod.Post, "/mail/receive", bMail),
            ("delete B's mail", HttpMethod.Delete, "/mail/delete", bMail),
            ("receive A's and B's together", HttpMethod.Post, "/mail/receive", aMail + "," + bMail),
        };
        foreach (var c in mailCases)
        {
            // The session is A's own and valid, so the refusal comes from who owns the mail and
            // not from a missing login.
            var reply = await TestServices.SendAsync(c.Method, t.Base + c.Path, JsonSerializer.Serialize(MailState("A", c.Ids)), headers: await TestServices.SessionOf(t.Base, "A"));
            Assert.True(reply.Status == HttpStatusCode.NotFound, c.Step + ": " + reply.Status);
        }
        // nothing changed: B's mail unread and unclaimed, A's own mail not claimed by the refused mixed request
        var bAfter = (await TestServices.PostAsync(t.Base + "/mail/messages", new { playerId = "B", lastMailId = 0, language = 10 }, "B")).Json.GetProperty("data").GetProperty("mails")[0];
        Assert.False(bAfter.GetProperty("read").GetBoolean());
        Assert.False(bAfter.GetProperty("attachment").GetProperty("received").GetBoolean());
        Assert.Equal(HttpStatusCode.OK, (await TestServices.SendAsync(HttpMethod.Post, t.Base + "/mail/receive", JsonSerializer.Serialize(MailState("A", aMail)),
            headers: await TestServices.SessionOf(t.Base, "A"))).Status);

        // B's public arena id is no player id: the profile paths refuse it (it is not A's session) or treat it as unknown
        var arenaCases = new (string Path, object Body)[]
        {
            ("/player/updateEquipmentInfo", new { playerId = bPublic, flutterEquipmentId = "9_9_9_9_9_9" }),
            ("/player/getMainPlayerInfo", new { playerId = bPublic, attackPlayerIdList = Array.Empty<string>() }),
            ("/player/updatePlayerInfo", new { playerId = bPublic, rewardStatus = 1 }),
        };
        foreach (var (path, body) in arenaCases)
        {
            var reply = await TestServices.PostAsync(t.Base + path, body, "A");
            // Two forms of refusal pass: a status other than 200, or a 200 whose code is not 0.
            // The body is read only in the second case, so an error answer needs no "code".
            Assert.True(reply.Status != HttpStatusCode.OK || reply.Json.GetProperty("code").GetInt32() != 0, path + ": " + reply.Text);
        }
        // The reply is not looked at; the store tells the outcome. Had the public id worked as a
        // player id, B's profile could have moved to "A-new", so B's must still exist and "A-new"
        // must have none.
        await TestServices.PostAsync(t.Base + "/player/bindPlayerId", new { oldPlayerId = bPublic, newPlayerId = "A-new" }, "A", "A-new");
        var b = await t.Store.Arena.GetAsync("B");
        Assert.NotNull(b);
        // "9_9_9" is part of the equipment id sent above, so finding it here would mean that A's
        // update had reached B's row.
        Assert.DoesNotContain("9_9_9", b!.Equipment, StringComparison.Ordinal);
        Assert.Null(await t.Store.Arena.GetAsync("A-new"));
        // and A's own rows never carry B's player id
        await TestServices.PostAsync(t.Base + "/player/pvp", new { player = new { playerId = "A", playerName = "Ay", avatar = 1, level = 1, battlePower = 10 }, equipment = new { } }, "A");
        var ranking = await TestServices.PostAsync(t.Base + "/player/getRankingPlayerInfo", new { playerId = "A", size = 50 }, "A");
        var main = await TestServices.PostAsync(t.Base + "/player/getMainPlayerInfo", new { playerId = "A", attackPlayerIdList = Array.Empty<string>() }, "A");
        var logs = await TestServices.PostAsync(t.Base + "/battleLog/getLastBattleLog", new { playerId = "A", size = 10 }, "A");
        Assert.All(new[] { ranking, main, logs }, r => Assert.Equal(HttpStatusCode.OK, r.Status));
        // The quotes matter: they look for B's player id as a whole JSON string, so names such as
        // "Bee" do not trip the check.
        foreach (var text in new[] { ranking.Text, main.Text, logs.Text })
            Assert.DoesNotContain("\"B\"", text, StringComparison.Ordinal);

        // the archive of B's login is not A's: A asking under B's login type reads nothing
        var cipher = new ServicesCipher(TestServices.Keys);
        // Login type 2 matches the archive B stored above while the player is A, so a lookup that
        // went by type without the player would find B's save.
        var ask = cipher.Encrypt(JsonSerializer.Serialize(new { player_id = "A", game_id = 77, update_time = 1, progress = "", account_source = 2, channel = "desktop", type = "binary" }));
        var down = await TestServices.SendAsync(HttpMethod.Post, t.Base + "/archive/download", ask, headers: await TestServices.SessionOf(t.Base, "A"));
        // The answer comes back encrypted with the same keys and must be decrypted before its code
        // can be read; the code is a JSON string, not a number.
        Assert.Equal("4", JsonDocument.Parse(cipher.TryDecrypt(down.Text)!).RootElement.GetProperty("code").GetString());
    }
}

/// <summary>
/// What an unreadable request gets: a 400 or 413 with a JSON error, on every path that reads a body. Every case asks
/// one instance (a refused request changes nothing, so one case cannot hide another's fault).
/// </summary>
public sealed class UnreadableBodyTests(UnreadableBodyTests.Instance instance) : IClassFixture<UnreadableBodyTests.Instance>
{
    /// <summary>The instance every case of the class asks.</summary>
    public sealed class Instance : IAsyncLifetime
    {
        /// <summary>
        /// Null until InitializeAsync has run; xUnit awaits that before the first test of the
        /// class, which is what the "!" in Services relies on.
        /// </summary>
        private TestServices? services;

        internal TestServices Services => services!;

        public async Task InitializeAsync() => services = await TestServices.StartAsync("sqlite", bots: false);

        public async Task DisposeAsync()
        {
            // Still null if the start threw, in which case there is nothing to dispose.
            if (services is not null)
                await services.DisposeAsync();
        }
    }

    /// <summary>
    /// The columns are method, path, a label for failure messages, body and expected status.
    /// </summary>
    public static TheoryData<string, string, string, string, int> BadBodies()
    {
        // 70 * 1024 is 71,680 characters, 71,688 with the JSON around them. These five paths must
        // refuse that with 413, while the upload and track paths have larger limits and get larger
        // bodies below.
        var big = new string('x', 70 * 1024);
        var data = new TheoryData<string, string, string, string, int>();
        foreach (var path in new[] { "/account/api/ban-check", "/mail/messages", "/player/pvp", "/account/api/sign-in", "/attack/pvpCalculate" })
        {
            data.Add("POST", path, "empty", "", 400);
            data.Add("POST", path, "not JSON", "{nope", 400);
            data.Add("POST", path, "a JSON array", "[1,2]", 400);
            data.Add("POST", path, "oversize", "{\"a\":\"" + big + "\"}", 413);
        }
        data.Add("POST", "/account/api/ban-check", "wrong types", "{\"userId\":5,\"loginType\":\"x\"}", 400);
        // Ids are separated by commas, so "1;2" is one item that is no number.
        data.Add("POST", "/mail/receive", "ids not numbers", "{\"playerId\":\"A\",\"mailId\":\"1;2\"}", 400);
        data.Add("DELETE", "/mail/delete", "wrong types", "{\"playerId\":[],\"mailId\":\"1\"}", 400);
        data.Add("POST", "/player/getMainPlayerInfo", "ids not an array", "{\"playerId\":\"A\",\"attackPlayerIdList\":\"x\"}", 400);
        // Unlike the "%%%" of the next row this is well-formed Base64, so the request fails at
        // deciphering rather than at decoding.
        data.Add("POST", "/archive/upload", "not decipherable", "bm90IGEgY2lwaGVy", 400);
        data.Add("POST", "/archive/download", "not Base64", "%%%", 400);
        data.Add("POST", "/bindAccount", "empty", "", 400);
        data.Add("POST", "/archive/upload", "oversize", new string('A', 2 * 1024 * 1024 + 10), 413);
        data.Add("POST", "/v2/track/garrow-test", "bad sign", "{\"$uid\":\"u\",\"$events\":[]}", 400);
        // One byte past 1 MiB. The sign sent with it is wrong too, yet 413 is expected, so size
        // takes precedence over the sign.
        data.Add("POST", "/v2/track/garrow-test", "oversize", new string(' ', 1024 * 1024 + 1), 413);
        return data;
    }

    // other players see an arena name in their lists: markup, control characters and more than the game's 23 bytes are refused
    [Theory]
    [InlineData("Ana", 200)]
    [InlineData("ééééééééééé!", 200)]
    [InlineData("Bob <b>\"; DROP", 400)]
    [InlineData("<color=red><size=70>BIG", 400)]
    [InlineData("tab\there", 400)]
    [InlineData("ééééééééééé!!", 400)]
    public async Task AnArenaNameWithMarkupOrPastItsCapGets400OnBothProfilePaths(string name, int status)
    {
        // The cases share one instance, so each needs a player of its own or a refused name could
        // find the profile of an accepted one. "Ana" gives "named-200-3". On the cap: eleven "é"
        // of two UTF-8 bytes and one "!" make 23 bytes and pass, a second "!" makes 24 and fails.
        var id = "named-" + status + "-" + name.Length;
        var profile = new { player = new { playerId = id, playerName = name, avatar = 1, level = 1, battlePower = 10 }, equipment = new { } };
        var pvp = await TestServices.PostAsync(instance.Services.Base + "/player/pvp", profile, id);
        var update = await TestServices.PostAsync(instance.Services.Base + "/player/updatePlayerInfo",
            new { playerId = id, playerName = name, avatar = 1, level = 1, battlePower = 10 }, id);
        Assert.Equal((status, status), ((int)pvp.Status, (int)update.Status));
        if (status == 400)
            Assert.Contains("playerName", pvp.Json.GetProperty("error").GetString(), StringComparison.Ordinal);
        // After a refusal there must be no profile at all, which shows that neither path stored
        // one before checking the name.
        Assert.Equal(status == 200 ? name : null, (await instance.Services.Store.Arena.GetAsync(id))?.Name);
    }

    [Theory]
    [MemberData(nameof(BadBodies))]
    public async Task AnUnreadableBodyGets400Or413WithJson(string method, string path, string what, string body, int status)
    {
        // with a session, so that the body itself is what is refused
        var headers = await TestServices.SessionOf(instance.Services.Base, "A");
        // Sent with every case, but it is the track path's "bad sign" row that turns on it.
        headers["sign"] = "0";
        var reply = await TestServices.SendAsync(new HttpMethod(method), instance.Services.Base + path, body, headers: headers);
        Assert.True(status == (int)reply.Status, what + ": " + reply.Status);
        Assert.Equal("application/json", reply.MediaType);
        var error = reply.Json.GetProperty("error").GetString();
        Assert.False(string.IsNullOrEmpty(error));
        // the request's log line gives the same reason (written once the answer is sent)
        var head = $"[Services] {method} {path} {status} in ";
        // The time taken stands between the two parts and differs from run to run, so the line is
        // matched by its start and its end.
        bool Logged() => instance.Services.Logs.Any(l => l.StartsWith(head, StringComparison.Ordinal) && l.EndsWith(" ms: " + error, StringComparison.Ordinal));
        // Waits up to 250 times 20 ms, about five seconds, and stops as soon as the line is there.
        for (var i = 0; i < 250 && !Logged(); i++)
            await Task.Delay(20);
        // On failure the message lists the lines logged for this path, to show what was written
        // instead.
        Assert.True(Logged(), what + ": no line \"" + head + "... ms: " + error + "\" in " + string.Join("\n", instance.Services.Logs.Where(l => l.Contains(path, StringComparison.Ordinal))));
    }
}

/// <summary>
/// What a request gets while the store is not there: it waits for a store that is still opening, and a store that
/// failed answers 503 while the host stays up (a class of its own: its slow handler keeps it the longest of these).
/// </summary>
public sealed class StoreFailureTests
{
    [Fact]
    public async Task AStoreFailureGets503AndAMisbehavingHandlerStaysOnTheHost()
    {
        await using var t = await TestServices.StartAsync("sqlite", app =>
        {
            // Answers after 3 seconds, far beyond the 200 ms the clock below allows.
            app.MapGet("/slow/tm", async ctx =>
            {
                await Task.Delay(3000);
                await ctx.Response.WriteAsync("1");
            });
        }, bots: false);
        // The order matters: the store lets go of its connections, then the pools are emptied,
        // then the file is deleted. A connection left open could block the delete or keep the old
        // file in use.
        await t.Host.Store.DisposeAsync();
        // the SQLite file vanishes under the instance: every store call fails
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        File.Delete(t.Database);
        Directory.Delete(Path.GetDirectoryName(t.Database)!, recursive: true);
        // The id is a marker text that can be searched for in the whole log afterwards.
        var reply = await TestServices.PostAsync(t.Base + "/account/api/ban-check", new { userId = "secret-user-id", loginType = 0 });
        Assert.Equal(HttpStatusCode.ServiceUnavailable, reply.Status);
        Assert.Equal("store unavailable", reply.Json.GetProperty("error").GetString());
        // the fault is traceable from its log line (its message and stack, the database's own inside), and names no id
        var logged = Assert.Single(t.Logs, l => l.Contains("store failure on /account/api/ban-check", StringComparison.Ordinal));
        Assert.Contains("from SqliteException: ", logged, StringComparison.Ordinal);
        Assert.Contains("   at Garrow.Services.Store.", logged, StringComparison.Ordinal);
        // Searches all lines, not just the failure's own, since the id could also leak through the
        // request line.
        Assert.DoesNotContain("secret-user-id", string.Join("\n", t.Logs), StringComparison.Ordinal);
        // The clock gets its address and timeout from here, and its preference reads and writes
        // are stubbed out so that nothing stored can influence the result. Giving up after 200 ms
        // must come back as false, not as an exception.
        var clock = new VARNIX.ServerTime { BaseUrlSource = () => t.Base + "/slow", TimeoutSource = () => TimeSpan.FromMilliseconds(200), PrefRead = _ => null, PrefWrite = (_, _) => { } };
        Assert.False(await clock.SyncAsync());
    }

    [Fact]
    public async Task AFaultOfTheServiceAnswers500WithTheCorrelationIdItsLogLineCarries()
    {
        await using var t = await TestServices.StartAsync("sqlite", app => app.MapPost("/faulty", async ctx =>
        {
            // The body is parsed and the id read before the throw, so the fault happens in a
            // handler that already holds the player's data.
            using var body = await JsonDocument.ParseAsync(ctx.Request.Body);
            _ = body.RootElement.GetProperty("playerId").GetString();
            throw new InvalidOperationException("the handler's own fault");
        }), bots: false);
        var reply = await TestServices.PostAsync(t.Base + "/faulty", new { playerId = "secret-player-id" });
        Assert.Equal(HttpStatusCode.InternalServerError, reply.Status);
        Assert.Equal(500, reply.Json.GetProperty("status").GetInt32());
        // The client gets this id and no details; it is the link to the log line, which has the
        // exception and its stack.
        var correlation = reply.Json.GetProperty("traceId").GetString()!;
        Assert.False(string.IsNullOrEmpty(correlation));
        var logged = Assert.Single(t.Logs, l => l.Contains("POST /faulty failed", StringComparison.Ordinal));
        Assert.Contains("(correlation " + correlation + ")", logged, StringComparison.Ordinal);
        Assert.Contains("InvalidOperationException: the handler's own fault", logged, StringComparison.Ordinal);
        Assert.Contains("   at ", logged, StringComparison.Ordinal);
        // The exception is logged in full, but the request's body must not come along with it.
        Assert.DoesNotContain("secret-player-id", string.Join("\n", t.Logs), StringComparison.Ordinal);
        // the instance answers on
        Assert.Equal(HttpStatusCode.OK, (await TestServices.SendAsync(HttpMethod.Get, t.Base + "/tm", null)).Status);
    }

    [Fact]
    public async Task ARequestBeforeTheStoreIsReadyWaitsForItAndAStoreThatFailsAnswers503()
    {
        var folder = Path.Combine(Path.GetTempPath(), "garrow-services-ready-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // another holder locks the file: the schema waits for it, and so does the request
            var database = Path.Combine(folder, "services.db");
            var options = new ServicesOptions { Database = database, Keys = TestServices.Keys, SeedArenaBots = false };
            // Pooling is off so that disposing this connection really closes it. A pooled one
            // could stay open and keep the lock.
            var holder = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + database + ";Pooling=False");
            await holder.OpenAsync();
            await using (var lockIt = holder.CreateCommand())
            {
                // The table is created before the transaction opens, so it lasts. The exclusive
                // transaction is then left open on purpose: it holds the lock until the connection
                // closes, which also rolls the insert back.
                lockIt.CommandText = "CREATE TABLE held (x INTEGER); BEGIN EXCLUSIVE; INSERT INTO held VALUES (1);";
                await lockIt.ExecuteNonQueryAsync();
            }
            // Returns once the instance listens, without waiting for the store; Ready tells when
            // the store is done. StartAsync, used further down, reports a store failure by
            // throwing.
            await using (var host = await ServicesHost.StartListeningAsync(options))
            {
                // Not awaited yet: the request has to hang while the lock is held, and awaiting it
                // here would keep the test from ever releasing the lock.
                var asked = TestServices.PostAsync(host.BaseAddress + "/account/api/ban-check", new { userId = "x", loginType = 0 });
                await Task.Delay(300);
                // After 300 ms neither an answer nor a ready store may exist. An early 503 would
                // show here as a completed request.
                Assert.False(asked.IsCompleted);
                Assert.False(host.Ready.IsCompleted);
                // Closing the holder releases the lock; the schema can then be made and the
                // waiting request goes through with a normal answer.
                await holder.DisposeAsync();
                var reply = await asked;
                Assert.Equal(HttpStatusCode.OK, reply.Status);
                Assert.Equal("0", reply.Json.GetProperty("banStatus").GetString());
                await host.Ready;
            }

            // a file that is no database: the instance listens, every request answers 503, the full start throws
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            var broken = new ServicesOptions { Database = Path.Combine(folder, "broken.db"), Keys = TestServices.Keys, SeedArenaBots = false };
            // 4096 times "x" lacks the header of an SQLite file, so opening it as a database fails
            // for good instead of waiting as a lock does.
            await File.WriteAllTextAsync(broken.Database, new string('x', 4096));
            await using (var host = await ServicesHost.StartListeningAsync(broken))
            {
                var reply = await TestServices.PostAsync(host.BaseAddress + "/account/api/ban-check", new { userId = "x", loginType = 0 });
                Assert.Equal(HttpStatusCode.ServiceUnavailable, reply.Status);
                Assert.Equal("store unavailable", reply.Json.GetProperty("error").GetString());
                // The store's failure is kept in the Ready task while the host goes on listening,
                // so whoever awaits Ready learns of it. Any exception type will do.
                await Assert.ThrowsAnyAsync<Exception>(() => host.Ready);
            }
            await Assert.ThrowsAnyAsync<Exception>(() => ServicesHost.StartAsync(broken));

            // the embedded instance's way: the damaged file is set aside, a new store made, and the requests answer
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            var logs = new System.Collections.Concurrent.ConcurrentQueue<string>();
            // Uses the same damaged file as before. With SetAsideDamagedStore the start that has
            // just thrown must now succeed.
            await using (var host = await ServicesHost.StartAsync(new ServicesOptions
            {
                Database = broken.Database, Keys = TestServices.Keys, SeedArenaBots = false, SetAsideDamagedStore = true, Log = logs.Enqueue,
            }))
            {
                Assert.True(host.StoreWasSetAside);
                var reply = await TestServices.PostAsync(host.BaseAddress + "/account/api/ban-check", new { userId = "x", loginType = 0 });
                Assert.Equal(HttpStatusCode.OK, reply.Status);
                var aside = Assert.Single(Directory.GetFiles(folder, "broken.db.corrupt-*"));
                // The damaged file is moved aside with its content untouched, so whatever it held
                // can still be looked at.
                Assert.Equal(new string('x', 4096), await File.ReadAllTextAsync(aside));
                Assert.Contains(logs, l => l.Contains("set aside as broken.db.corrupt-", StringComparison.Ordinal));
            }
        }
        finally
        {
            // Pooled connections keep their files open, which could make the delete below fail, so
            // they are closed first.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                // a handle may linger a moment; the temp folder is left behind
            }
        }
    }
}
