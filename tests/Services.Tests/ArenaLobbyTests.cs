using Garrow.Services.Store;

namespace Garrow.Services.Tests;

/// <summary>
/// The arena lobby's read (own profile and rank, opponents, top three, cut entries) on each backend, over a small
/// field whose ranks and distances are worked out by hand: ties in score and in distance, candidates above and
/// below the own score, listed ids that are gone, repeated, the caller's own, or more than three.
/// </summary>
public sealed class ArenaLobbyTests
{
    // scores: p-f 2000 (rank 1), p-c 1030 (2), p-b and p-b2 1010 (3), me and p-a 1000 (5), p-d 995 (7), p-e 960 (8), p-g 0 (9)
    private static readonly (string Id, int Score)[] field =
        [("me", 1000), ("p-a", 1000), ("p-b", 1010), ("p-b2", 1010), ("p-c", 1030), ("p-d", 995), ("p-e", 960), ("p-f", 2000), ("p-g", 0)];

    private static readonly Dictionary<string, int> ranks = new()
    {
        ["p-f"] = 1, ["p-c"] = 2, ["p-b"] = 3, ["p-b2"] = 3, ["me"] = 5, ["p-a"] = 5, ["p-d"] = 7, ["p-e"] = 8, ["p-g"] = 9,
    };

    // the nearest three: p-a (0 away), p-d (5), then of p-b and p-b2 (10 each) the lower id
    private static readonly string[] nearest = ["p-a", "p-d", "p-b"];

    [Theory]
    [MemberData(nameof(TestServices.Backends), MemberType = typeof(TestServices))]
    public async Task TheLobbyOffersTheNearestOrTheListedOpponentsWithTheirRanks(string backend)
    {
        await using var t = await TestServices.StartAsync(backend, bots: false);
        var arena = t.Store.Arena;
        var publicIds = new Dictionary<string, string>();
        foreach (var (id, score) in field)
            publicIds[id] = (await arena.UpsertBaseAsync(new ArenaBase(id, id.ToUpperInvariant(), 1, 10, 100, 0), score, 0)).PublicId;
        string Pub(string id) => publicIds[id];

        var cases = new (string Name, string[] Listed, string[] Expected)[]
        {
            ("nothing listed: the nearest by score, ties by id", [], nearest),
            ("listed: those, in the listed order", [Pub("p-e"), Pub("p-f")], ["p-e", "p-f"]),
            ("a listed id that is gone is left out", [Pub("p-f"), "a0000000000000000", Pub("p-g")], ["p-f", "p-g"]),
            ("only gone ids or the own one: the nearest stand in", ["a0000000000000000", Pub("me")], nearest),
            ("a repeated id counts once", [Pub("p-g"), Pub("p-g")], ["p-g"]),
            ("past three listed ids the rest are not read", [Pub("p-c"), Pub("p-b2"), Pub("p-e"), Pub("p-f")], ["p-c", "p-b2", "p-e"]),
        };
        foreach (var c in cases)
        {
            var lobby = await arena.LobbyAsync("me", c.Listed, 3);
            Assert.NotNull(lobby);
            Assert.Equal("me", lobby.Own.PlayerId);
            Assert.True(lobby.OwnRank == 5, c.Name + ": own rank " + lobby.OwnRank);
            Assert.True(c.Expected.SequenceEqual(lobby.Opponents.Select(o => o.Profile.PlayerId)),
                c.Name + ": " + string.Join(",", lobby.Opponents.Select(o => o.Profile.PlayerId)));
            foreach (var (profile, rank) in lobby.Opponents)
                Assert.True(ranks[profile.PlayerId] == rank, $"{c.Name}: {profile.PlayerId} ranked {rank}");
            Assert.Equal(["p-f", "p-c", "p-b"], lobby.TopThree.Select(p => p.PlayerId));
            Assert.Equal((0, 0), lobby.LastDaily);
            Assert.Equal((0, 0), lobby.LastSeason);
            Assert.Empty(lobby.LastSeasonTop);
        }

        // the season's cut keeps everyone's rank and score; the lobby shows the own entry and the cut's top three
        await arena.CutOnceAsync("season", 100);
        await arena.CutOnceAsync("season", 200);
        var after = await arena.LobbyAsync("me", [], 3);
        Assert.Equal((5, 1000), after!.LastSeason);
        Assert.Equal((0, 0), after.LastDaily);
        Assert.Equal([("p-f", 1, 2000), ("p-c", 2, 1030), ("p-b", 3, 1010)], after.LastSeasonTop.Select(e => (e.Profile.PlayerId, e.Rank, e.Score)));

        Assert.Null(await arena.LobbyAsync("nobody", [], 3));
        Assert.Null(await arena.LobbyAsync("nobody", [Pub("p-a")], 3));
    }

    [Theory]
    [MemberData(nameof(TestServices.Backends), MemberType = typeof(TestServices))]
    public async Task ALobbyWithNobodyElseHasNoOpponents(string backend)
    {
        await using var t = await TestServices.StartAsync(backend, bots: false);
        await t.Store.Arena.UpsertBaseAsync(new ArenaBase("alone", "Alone", 1, 1, 10, 0), 1000, 0);
        foreach (var listed in new[] { Array.Empty<string>(), ["a0000000000000000"] })
        {
            var lobby = await t.Store.Arena.LobbyAsync("alone", listed, 3);
            Assert.Equal(1, lobby!.OwnRank);
            Assert.Empty(lobby.Opponents);
            Assert.Equal(["alone"], lobby.TopThree.Select(p => p.PlayerId));
        }
    }
}
