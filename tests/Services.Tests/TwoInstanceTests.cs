using System.Net;
using System.Text.Json;
using Garrow.Services.Store;

namespace Garrow.Services.Tests;

/// <summary>Two instances over one database (an SQLite file; PostgreSQL when given) lose no update and grant nothing twice.</summary>
public sealed class TwoInstanceFightTests
{
    [Theory]
    [MemberData(nameof(TestServices.Backends), MemberType = typeof(TestServices))]
    public async Task ConcurrentFightsAgainstOneDefenderEndAtTheSummedScore(string backend)
    {
        await using var t = await TestServices.StartAsync(backend, bots: false);
        var second = await t.StartAnotherAsync(bots: false);
        var defender = await t.Store.Arena.UpsertBaseAsync(new("defender", "D", 1, 1, 1, 0), 1000, 0);
        for (var i = 0; i < 200; i++)
        {
            await t.Store.Arena.UpsertBaseAsync(new("attacker-" + i, "A", 1, 1, 1, 0), 1000, 0);
            // each attacker's lobby offered the defender
            await t.Store.Arena.OfferAsync("attacker-" + i, ["defender"], t.Clock.GetUtcNow().ToUnixTimeSeconds());
            await TestServices.TokenAsync(t.Base, "attacker-" + i);
        }
        var bases = new[] { t.Base, second.BaseAddress };
        // every attacker loses, so the defender only gains: no floor cuts the sum
        var replies = await Task.WhenAll(Enumerable.Range(0, 200).Select(i => TestServices.PostAsync(bases[i % 2] + "/attack/pvpCalculate",
            new { playerId = "attacker-" + i, enemyPlayerId = defender.PublicId, result = 0, battleId = 0, fightId = "f" + i }, "attacker-" + i)));
        var gained = 0;
        foreach (var r in replies)
        {
            Assert.Equal(HttpStatusCode.OK, r.Status);
            var data = r.Json.GetProperty("data");
            Assert.Equal(0, r.Json.GetProperty("code").GetInt32());
            gained += data.GetProperty("attackInfo")[0].GetProperty("changeScore").GetInt32();
        }
        Assert.True(gained > 0);
        Assert.Equal(1000 + gained, (await t.Store.Arena.GetAsync("defender"))!.Score);
    }
}

/// <summary>Two instances over one database grant a mail once and keep one whole archive of many uploads.</summary>
public sealed class TwoInstanceMailAndArchiveTests
{
    [Theory]
    [MemberData(nameof(TestServices.Backends), MemberType = typeof(TestServices))]
    public async Task AMailIsReceivedExactlyOnceAcrossInstances(string backend)
    {
        await using var t = await TestServices.StartAsync(backend, bots: false);
        var second = await t.StartAnotherAsync(bots: false);
        var list = await TestServices.PostAsync(t.Base + "/mail/messages", new { playerId = "p", lastMailId = 0, language = 10 }, "p");
        var session = await TestServices.SessionOf(t.Base, "p");
        var id = list.Json.GetProperty("data").GetProperty("mails")[0].GetProperty("id").GetInt64().ToString(System.Globalization.CultureInfo.InvariantCulture);
        var bases = new[] { t.Base, second.BaseAddress };
        var replies = await Task.WhenAll(Enumerable.Range(0, 100).Select(i => TestServices.SendAsync(HttpMethod.Post, bases[i % 2] + "/mail/receive",
            JsonSerializer.Serialize(new { appCode = "pond58", channel = "desktop", playerPlatform = 1, playerId = "p", mailId = id }), headers: session)));
        Assert.Equal(1, replies.Count(r => r.Status == HttpStatusCode.OK));
        Assert.Equal(99, replies.Count(r => r.Status == HttpStatusCode.Conflict));
    }

    [Theory]
    [MemberData(nameof(TestServices.Backends), MemberType = typeof(TestServices))]
    public async Task ConcurrentUploadsLeaveOneWholeArchive(string backend)
    {
        await using var t = await TestServices.StartAsync(backend, bots: false);
        var second = await t.StartAnotherAsync(bots: false);
        var cipher = new ServicesCipher(TestServices.Keys);
        var saves = Enumerable.Range(0, 20).Select(i => new string((char)('a' + i), 200 * 1024)).ToArray();
        var bases = new[] { t.Base, second.BaseAddress };
        var session = await TestServices.SessionOf(t.Base, "p");
        var replies = await Task.WhenAll(saves.Select((save, i) => TestServices.SendAsync(HttpMethod.Post, bases[i % 2] + "/archive/upload",
            cipher.Encrypt(JsonSerializer.Serialize(new { player_id = "p", game_id = 77, update_time = i, progress = save, account_source = 0, channel = "desktop", type = "binary" })),
            headers: session)));
        Assert.All(replies, r => Assert.Equal("0", JsonDocument.Parse(cipher.TryDecrypt(r.Text)!).RootElement.GetProperty("code").GetString()));
        var kept = (await t.Store.GetArchiveAsync("p", 0))!;
        var index = Array.IndexOf(saves, kept.Progress);
        Assert.True(index >= 0, "the kept archive is none of the uploads whole");
        Assert.Equal(index, kept.UpdateTime);
    }
}

/// <summary>
/// Two stores over one database take turns writing one player's archive: each store's writes see the other's, so the
/// "same progress keeps its time" rule compares with the row as it stands, whoever wrote it last.
/// </summary>
public sealed class TwoInstanceArchiveRuleTests
{
    // which store writes, the save's text, its time; the stored time it answers
    private static readonly (int Store, string Text, long Time, long Kept)[] turns =
    [
        (0, "x", 100, 100),
        (0, "x", 200, 100),
        (1, "y", 300, 300),
        // the first store's last write was "x": the row is now the second's "y"
        (0, "y", 400, 300),
        (0, "x", 500, 500),
        (1, "x", 600, 500),
        (1, "z", 700, 700),
        (0, "z", 800, 700),
    ];

    [Theory]
    [MemberData(nameof(TestServices.Backends), MemberType = typeof(TestServices))]
    public async Task EachStoreComparesWithTheRowTheOtherWrote(string backend)
    {
        await using var t = await TestServices.StartAsync(backend, bots: false);
        await using var other = ServicesStores.Open(t.Database);
        await other.MigrateAsync();
        var stores = new[] { t.Store, other };
        // large enough to lie on overflow pages, as a real save does
        static string Text(string mark) => mark + new string('Q', 200_000);
        foreach (var (store, text, time, kept) in turns)
        {
            var answered = store % 2 == 0
                ? await stores[store].UploadArchiveAsync("p", 0, new StoredArchive(Text(text), "dev", "binary", time, "desktop"), 1_000)
                : await stores[store].UploadArchiveUtf8Async("p", 0, System.Text.Encoding.UTF8.GetBytes(Text(text)), new StoredArchive("", "dev", "binary", time, "desktop"), 1_000);
            Assert.Equal(kept, answered);
            foreach (var reader in stores)
            {
                var stored = await reader.GetArchiveAsync("p", 0);
                Assert.Equal((Text(text), kept), (stored!.Progress, stored.UpdateTime));
            }
        }
    }
}
