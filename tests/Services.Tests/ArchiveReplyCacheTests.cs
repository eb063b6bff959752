/*
 * Tests the kept download replies at two levels. The server tests send enciphered uploads, binds
 * and downloads over HTTP, on each store backend, and compare the decrypted answers. The cache
 * tests call ArchiveReplyCache directly: NoteMade tells whether a reply is due to be kept, Keep
 * stores it under a player and login, and Find returns it only while the archive passed in matches
 * the one it was made from. Since a lookup needs the archive as stored now, a write by another
 * instance is enough to make an old reply unusable.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Garrow.Services.Endpoints;
using Garrow.Services.Store;

namespace Garrow.Services.Tests;

/// <summary>
/// The download's kept replies: an upload, a bind or another instance's write is what the next download returns; a
/// kept reply never answers another player or login; the entries stay within their bound, the least recently used
/// going first.
/// </summary>
public sealed class ArchiveReplyCacheTests
{
    private static readonly ServicesCipher cipher = new(TestServices.Keys);

    /// <summary>
    /// The same seed gives the same text, and every seed gives the same length for a given size:
    /// 20,480 bytes become 27,308 characters. The step that swaps in an archive of equal length and
    /// time relies on this.
    /// </summary>
    private static string Archive(int seed, int bytes = 20 * 1024)
    {
        var b = new byte[bytes];
        new Random(seed).NextBytes(b);
        return Convert.ToBase64String(b);
    }

    /// <summary>
    /// Returns the code inside the answer, since the HTTP status is OK for refusals told by code as
    /// well. The device id is derived from the player, which lets a download show whose archive it
    /// carries.
    /// </summary>
    private static async Task<string> Upload(string @base, string player, string progress, long time, int source = 0)
    {
        var body = cipher.Encrypt(JsonSerializer.Serialize(new { player_id = player, game_id = 77, account_source = source, update_time = time, progress, channel = "desktop", type = "binary", device_id = "dev-" + player }));
        var reply = await TestServices.SendAsync(HttpMethod.Post, @base + "/archive/upload", body, headers: await TestServices.SessionOf(@base, player));
        Assert.Equal(HttpStatusCode.OK, reply.Status);
        using var answer = JsonDocument.Parse(cipher.TryDecrypt(reply.Text)!);
        return answer.RootElement.GetProperty("code").GetString()!;
    }

    /// <summary>The code, and the progress, device id and time of a download.</summary>
    private static async Task<(string Code, string? Progress, string? Device, string? Time)> Download(string @base, string player, int source = 0)
    {
        var body = cipher.Encrypt(JsonSerializer.Serialize(new { player_id = player, game_id = 77, account_source = source, type = "binary" }));
        var reply = await TestServices.SendAsync(HttpMethod.Post, @base + "/archive/download", body, headers: await TestServices.SessionOf(@base, player));
        Assert.Equal(HttpStatusCode.OK, reply.Status);
        using var answer = JsonDocument.Parse(cipher.TryDecrypt(reply.Text)!);
        var root = answer.RootElement;
        // An answer without data, such as code 4 for a player with nothing stored, yields nulls
        // beside its code.
        if (!root.TryGetProperty("data", out var data))
            return (root.GetProperty("code").GetString()!, null, null, null);
        // The time goes up as a number and comes back as text, so the tests compare it with
        // strings such as "10".
        return (root.GetProperty("code").GetString()!, data.GetProperty("progress").GetString(), data.GetProperty("device_id").GetString(), data.GetProperty("update_time").GetString());
    }

    [Theory]
    [MemberData(nameof(TestServices.Backends), MemberType = typeof(TestServices))]
    public async Task EveryDownloadReturnsTheArchiveStoredNowAndOnlyTheCallers(string backend)
    {
        await using var t = await TestServices.StartAsync(backend, bots: false);
        // A second server whose uploads the first one's downloads must reflect; the replies
        // counted at the end are those of the first.
        var second = await t.StartAnotherAsync(bots: false);
        var kept = t.Host.Context.ArchiveReplies;
        var (a1, a2, b1, c1) = (Archive(1), Archive(2), Archive(3), Archive(4));
        Assert.Equal("0", await Upload(t.Base, "p-a", a1, 10));
        Assert.Equal("0", await Upload(t.Base, "p-b", b1, 10));
        // The steps run in order and build on each other: the upload at time 12 repeats the
        // progress stored at 11, so 11 is still the time expected. A null progress marks a step
        // where no archive may be found.
        var steps = new (string Step, Func<Task> Before, string Player, int Source, string Code, string? Progress, string? Time)[]
        {
            ("the first download makes the reply", () => Task.CompletedTask, "p-a", 0, "0", a1, "10"),
            ("another player's download is its own archive", () => Task.CompletedTask, "p-b", 0, "0", b1, "10"),
            ("another login of the same id has none", () => Task.CompletedTask, "p-a", 2, "4", null, null),
            ("a player with nothing stored has none", () => Task.CompletedTask, "p-c", 0, "4", null, null),
            ("an upload's archive comes back at once", () => Upload(t.Base, "p-a", a2, 11), "p-a", 0, "0", a2, "11"),
            ("the same progress again keeps its time", () => Upload(t.Base, "p-a", a2, 12), "p-a", 0, "0", a2, "11"),
            ("another instance's write is seen", () => Upload(second.BaseAddress, "p-a", a1, 13), "p-a", 0, "0", a1, "13"),
            ("the other player's kept reply is still its own", () => Task.CompletedTask, "p-b", 0, "0", b1, "10"),
            ("another instance's write of the same length and time", () => Upload(second.BaseAddress, "p-b", c1, 10), "p-b", 0, "0", c1, "10"),
        };
        foreach (var s in steps)
        {
            // Runs once per step, ahead of its three downloads, so all three must agree on the
            // state it leaves.
            await s.Before();
            // the first download of an archive notes it, the second keeps its reply, the third is answered from it
            for (var n = 1; n <= 3; n++)
            {
                var (code, progress, device, time) = await Download(t.Base, s.Player, s.Source);
                Assert.True((s.Code, s.Progress, s.Time) == (code, progress, time), $"{s.Step}, download {n}");
                if (progress is not null)
                    Assert.Equal("dev-" + s.Player, device);
            }
        }
        // Five different archives are served: a1 at time 10, b1, a2, a1 at time 13, and c1. Each
        // is made twice before a kept reply can answer, which gives the ten misses. The hits come
        // from the third downloads and from steps that ask again for an unchanged archive.
        var (hits, misses) = kept.Counts;
        Assert.True(hits >= 6, "kept replies used: " + hits);
        Assert.True(misses >= 10, "replies made: " + misses);
    }

    [Theory]
    [MemberData(nameof(TestServices.Backends), MemberType = typeof(TestServices))]
    public async Task ABindsArchiveIsWhatTheBoundLoginDownloads(string backend)
    {
        await using var t = await TestServices.StartAsync(backend, bots: false);
        var (before, bound) = (Archive(5), Archive(6));
        Assert.Equal("0", await Upload(t.Base, "acc-1", before, 5, source: 2));
        Assert.Equal(before, (await Download(t.Base, "acc-1", 2)).Progress);
        // The second download is what gets the old reply kept, so that a bind leaving it in use
        // would show up below.
        Assert.Equal(before, (await Download(t.Base, "acc-1", 2)).Progress);
        // The guest's request carries the new progress, while the bind fields name the login whose
        // archive it replaces, acc-1 with source 2.
        var bind = cipher.Encrypt(JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["player_id"] = "guest-1", ["channel"] = "desktop", ["account_source"] = 0, ["game_id"] = 77, ["device_id"] = "",
            ["progress"] = bound, ["update_time"] = 6, ["type"] = "binary", ["bind_player_id"] = "acc-1", ["bind_account_source"] = 2,
        }));
        // The request names two players, so its session is made for both.
        var reply = await TestServices.SendAsync(HttpMethod.Post, t.Base + "/bindAccount", bind, headers: await TestServices.SessionOf(t.Base, "guest-1", "acc-1"));
        Assert.Equal(HttpStatusCode.OK, reply.Status);
        Assert.Equal((bound, "6"), ((await Download(t.Base, "acc-1", 2)).Progress, (await Download(t.Base, "acc-1", 2)).Time));
    }

    /// <summary>
    /// Each call builds a new object that the caller disposes. Equal arguments give equal content,
    /// so a match in these tests is one of content and not of reference.
    /// </summary>
    private static StoredArchiveUtf8 Stored(string progress, long time = 1, string device = "d") =>
        StoredArchiveUtf8.FromText(new StoredArchive(progress, device, "binary", time, "desktop"));

    [Fact]
    public void AKeptReplyAnswersOnlyItsOwnKeyAndExactlyItsArchive()
    {
        var kept = new ArchiveReplyCache(1024 * 1024);
        var reply = Encoding.ASCII.GetBytes("enciphered-a");
        // The archive is disposed as soon as the reply is kept, so the lookups below cannot lean
        // on its buffer.
        using (var a = Stored("AAAA+BBB"))
            kept.Keep("p", 0, a, reply);
        // Each case after the first differs from the kept entry in a single respect, so a failure
        // names the part of the comparison that was missed.
        var cases = new (string What, string Player, int Source, string Progress, long Time, string Device, bool Found)[]
        {
            ("the archive it was made from", "p", 0, "AAAA+BBB", 1, "d", true),
            ("another player holding the same archive", "q", 0, "AAAA+BBB", 1, "d", false),
            ("another login of the player", "p", 2, "AAAA+BBB", 1, "d", false),
            ("one byte changed, same length", "p", 0, "AAAA+BBC", 1, "d", false),
            ("a longer progress", "p", 0, "AAAA+BBBB", 1, "d", false),
            ("another time", "p", 0, "AAAA+BBB", 2, "d", false),
            ("another device", "p", 0, "AAAA+BBB", 1, "e", false),
        };
        foreach (var c in cases)
        {
            using var stored = Stored(c.Progress, c.Time, c.Device);
            var found = kept.Find(c.Player, c.Source, stored);
            Assert.True(c.Found == found is not null, c.What);
            if (found is not null)
                Assert.Equal(reply, found);
        }
        kept.Drop("p", 0);
        using var again = Stored("AAAA+BBB");
        Assert.Null(kept.Find("p", 0, again));
        // Dropping the only entry must also give back its share of the byte count, or the room
        // would shrink with every drop.
        Assert.Equal((0, 0L), (kept.Count, kept.HeldBytes));
    }

    [Fact]
    public void AReplyIsKeptFromItsArchivesSecondDownloadOn()
    {
        var kept = new ArchiveReplyCache(1024 * 1024);
        using var first = Stored("AAAA+BBB");
        using var changed = Stored("AAAA+BBBB");
        var steps = new (string What, StoredArchiveUtf8 Archive, bool Keep)[]
        {
            ("a first download is only noted", first, false),
            ("the same archive again is kept", first, true),
            ("a changed archive is noted anew", changed, false),
            ("and kept when asked again", changed, true),
        };
        foreach (var (what, archive, keep) in steps)
        {
            // NoteMade answers false the first time it sees an archive for a key and true when the
            // same one comes again. A different archive starts the count over, hence false, true,
            // false, true.
            Assert.True(keep == kept.NoteMade("p", 0, archive), what);
            if (keep)
                kept.Keep("p", 0, archive, [1, 2, 3]);
        }
        Assert.NotNull(kept.Find("p", 0, changed));
        // A key has one entry, so keeping the changed archive's reply replaced the first one's.
        Assert.Null(kept.Find("p", 0, first));
        // a note holds no archive: it never answers
        Assert.False(kept.NoteMade("q", 0, first));
        Assert.Null(kept.Find("q", 0, first));
    }

    [Fact]
    public void TheEntriesStayWithinTheirBoundTheLeastRecentlyUsedGoingFirst()
    {
        // each entry: 10,000 bytes of progress and 14,000 of reply, with its overhead about 24 KB: four fit in 100 KB
        var kept = new ArchiveReplyCache(100 * 1024);
        // 7,500 bytes make exactly 10,000 base64 characters, so the slice keeps the whole text.
        var archives = Enumerable.Range(0, 8).Select(i => Archive(i, 7_500)[..10_000]).ToArray();
        var reply = new byte[14_000];
        // A lookup counts as a use and moves the entry to the recent end, so calling this changes
        // what is evicted next.
        bool Holds(int i)
        {
            using var s = Stored(archives[i]);
            return kept.Find("p" + i, 0, s) is not null;
        }
        void Keep(int i)
        {
            using var s = Stored(archives[i]);
            kept.Keep("p" + i, 0, s, reply);
            // Checked after every insertion, so going over the bound even for one step fails the
            // test.
            Assert.True(kept.HeldBytes <= kept.CapacityBytes, $"after {i}: {kept.HeldBytes} held");
        }
        for (var i = 0; i < 4; i++)
            Keep(i);
        Assert.Equal(4, kept.Count);
        // p0 used again: p1 is now the least recently used and the first to go
        Assert.True(Holds(0));
        Keep(4);
        // The lookups run from 0 to 4, which leaves the order p0, p2, p3, p4 from oldest to
        // newest. The next three insertions therefore evict p0, p2 and p3, and p4 stays beside p5
        // to p7.
        Assert.Equal([true, false, true, true, true], Enumerable.Range(0, 5).Select(Holds).ToArray());
        for (var i = 5; i < 8; i++)
            Keep(i);
        Assert.Equal(4, kept.Count);
        Assert.Equal([false, false, false, false, true, true, true, true], Enumerable.Range(0, 8).Select(Holds).ToArray());
        // one archive past a quarter of the room is not kept, and drops what was kept for its key
        using (var huge = Stored(Archive(9, 30_000)))
            kept.Keep("p7", 0, huge, reply);
        // 30,000 bytes make 40,000 characters, while a quarter of the room is 25,600. The lookup
        // uses p7's earlier archive, so it shows that the old reply went; the count of 3 shows
        // that the large one did not take its place.
        Assert.False(Holds(7));
        Assert.Equal(3, kept.Count);
        // nothing is kept at all with no room
        var none = new ArchiveReplyCache(0);
        using var small = Stored("A");
        none.Keep("p", 0, small, [1]);
        Assert.Equal(0, none.Count);
    }
}
