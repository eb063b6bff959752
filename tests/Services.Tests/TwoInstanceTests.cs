using System.Net;
using System.Text.Json;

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
