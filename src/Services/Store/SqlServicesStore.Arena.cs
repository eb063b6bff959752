using System.Data.Common;

namespace Garrow.Services.Store;

public abstract partial class SqlServicesStore
{
    private const string ProfileColumns = "player_id, public_id, name, avatar, level, power, is_vip, score, reward_status, season_reward_status, equipment, is_bot";

    private static ArenaProfile ReadProfile(DbDataReader r, int o = 0) =>
        new(r.GetString(o), r.GetString(o + 1), r.GetString(o + 2), (int)L(r, o + 3), (int)L(r, o + 4), (int)L(r, o + 5), (int)L(r, o + 6),
            (int)L(r, o + 7), (int)L(r, o + 8), (int)L(r, o + 9), r.GetString(o + 10), L(r, o + 11) != 0);

    private static async Task<List<ArenaProfile>> Profiles(DbConnection c, DbTransaction? tx, string sql, CancellationToken ct, params (string, object?)[] args)
    {
        var list = new List<ArenaProfile>();
        await using var r = await Query(c, tx, sql, ct, args);
        while (await r.ReadAsync(ct))
            list.Add(ReadProfile(r));
        return list;
    }

    // the lobby is one command of several result sets, so one round trip to the database whatever the backend. Its
    // first result sets are the candidates, each row tagged with its part: the own profile, the listed ids, the
    // nearest above and the nearest below the own score
    private const int OwnPart = 0, ListedPart = 1, AbovePart = 2, BelowPart = 3;

    /// <summary>
    /// Whether counting the profiles above a score is cheap enough to do for every ranked row of the lobby (an
    /// in-process walk of the score index). When not, only the own rank is counted whole, and a candidate's rank
    /// comes from it and the count between both scores.
    /// </summary>
    protected virtual bool CheapRankCounts => true;

    // a rank is 1 + the profiles scoring higher
    private const string RankColumn = "(SELECT COUNT(*) FROM arena_profiles b WHERE b.score > arena_profiles.score) + 1";

    // the same from the own count ("me": score, above): the count between both scores is a short walk of the score
    // index, since the candidates lie near the own score
    private const string RankFromOwn =
        "1 + CASE WHEN c.score >= me.score "
        + "THEN me.above - (SELECT COUNT(*) FROM arena_profiles b WHERE b.score > me.score AND b.score <= c.score) "
        + "ELSE me.above + (SELECT COUNT(*) FROM arena_profiles b WHERE b.score > c.score AND b.score <= me.score) END";

    private static string Prefixed(string alias) => string.Join(", ", ProfileColumns.Split(", ").Select(x => alias + "." + x));

    /// <summary>The candidates' statements: (part, profile columns, rank) rows, one statement or several.</summary>
    private List<string> LobbyCandidates(int listed, int count)
    {
        // the walks' length is the caller's opponent count (an integer of the code, never the request's), written into
        // the text: with a parameter there, PostgreSQL judges the prepared statement's generic plan dearer than a
        // custom one and plans it anew on every call (most of the statement's time on the server)
        var limit = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var listedIn = $"public_id IN ({string.Join(", ", Enumerable.Range(0, listed).Select(i => "@u" + i))}) AND player_id <> @p";
        // the nearest by score only stand in when none of the listed ids still names another profile
        var unlessListed = listed == 0 ? "" : $" AND NOT EXISTS (SELECT 1 FROM arena_profiles WHERE {listedIn})";
        var ownScore = CheapRankCounts ? "(SELECT score FROM arena_profiles WHERE player_id = @p)" : "(SELECT score FROM me)";
        var parts = new List<(int Part, string Where)> { (OwnPart, "WHERE player_id = @p") };
        if (listed > 0)
            parts.Add((ListedPart, "WHERE " + listedIn));
        // two walks of the score index, up and down from the player's score; the nearest of both are picked after
        parts.Add((AbovePart, $"WHERE score >= {ownScore} AND player_id <> @p{unlessListed} ORDER BY score, player_id LIMIT {limit}"));
        parts.Add((BelowPart, $"WHERE score < {ownScore} AND player_id <> @p{unlessListed} ORDER BY score DESC, player_id LIMIT {limit}"));
        if (CheapRankCounts)
            return parts.Select(x => $"SELECT {x.Part}, {ProfileColumns}, {RankColumn} FROM arena_profiles {x.Where}").ToList();
        // one statement, one snapshot: the own count once (MATERIALIZED, so no planner repeats it per reference)
        return
        [
            "WITH me AS MATERIALIZED (SELECT a.score, (SELECT COUNT(*) FROM arena_profiles b WHERE b.score > a.score) AS above FROM arena_profiles a WHERE a.player_id = @p), "
            + $"cand AS ({string.Join(" UNION ALL ", parts.Select(x => $"SELECT {x.Part} AS part, {ProfileColumns} FROM (SELECT {ProfileColumns} FROM arena_profiles {x.Where}) p{x.Part}"))}) "
            + $"SELECT c.part, {Prefixed("c")}, {RankFromOwn} FROM cand c, me",
        ];
    }

    private static readonly string lobbyRest = string.Join(";\n",
        $"SELECT {ProfileColumns} FROM arena_profiles ORDER BY score DESC, player_id LIMIT 3",
        "SELECT rank, score FROM arena_cuts WHERE kind = 'daily' AND player_id = @p ORDER BY period DESC LIMIT 1",
        "SELECT rank, score FROM arena_cuts WHERE kind = 'season' AND player_id = @p ORDER BY period DESC LIMIT 1",
        $"SELECT {Prefixed("a")}, k.rank, k.score FROM arena_cuts k JOIN arena_profiles a ON a.player_id = k.player_id "
            + "WHERE k.kind = 'season' AND k.period = (SELECT MAX(period) FROM arena_cuts WHERE kind = 'season') ORDER BY k.rank, a.player_id LIMIT 3");

    private static async Task<(int, int)> ReadCutEntry(DbDataReader r, CancellationToken ct) =>
        await r.ReadAsync(ct) ? ((int)L(r, 0), (int)L(r, 1)) : (0, 0);

    public Task<ArenaLobby?> LobbyAsync(string playerId, IReadOnlyList<string> listedPublicIds, int count, CancellationToken ct = default) =>
        ReadTogether(async (c, tx) =>
        {
            var listed = listedPublicIds.Distinct(StringComparer.Ordinal).Take(count).ToList();
            ArgumentOutOfRangeException.ThrowIfNegative(count);
            var args = new List<(string, object?)> { ("p", playerId) };
            for (var i = 0; i < listed.Count; i++)
                args.Add(("u" + i, listed[i]));
            var candidates = LobbyCandidates(listed.Count, count);
            await using var r = await Query(c, tx, string.Join(";\n", candidates.Append(lobbyRest)), ct, [.. args]);
            (ArenaProfile Profile, int Rank)? own = null;
            var fromList = new List<(ArenaProfile Profile, int Rank)>();
            var near = new List<(ArenaProfile Profile, int Rank)>();
            foreach (var _ in candidates)
            {
                while (await r.ReadAsync(ct))
                {
                    var row = (ReadProfile(r, 1), (int)L(r, 13));
                    switch ((int)L(r, 0))
                    {
                        case OwnPart: own = row; break;
                        case ListedPart: fromList.Add(row); break;
                        default: near.Add(row); break;
                    }
                }
                await r.NextResultAsync(ct);
            }
            if (own is not { } me)
                return null;
            var score = me.Profile.Score;
            var opponents = fromList.Count > 0
                // in the order the request lists them
                ? fromList.OrderBy(o => listed.IndexOf(o.Profile.PublicId)).ToList()
                : near.OrderBy(p => Math.Abs((long)p.Profile.Score - score)).ThenBy(p => p.Profile.PlayerId, StringComparer.Ordinal).Take(count).ToList();
            var top = new List<ArenaProfile>();
            while (await r.ReadAsync(ct))
                top.Add(ReadProfile(r));
            await r.NextResultAsync(ct);
            var daily = await ReadCutEntry(r, ct);
            await r.NextResultAsync(ct);
            var season = await ReadCutEntry(r, ct);
            await r.NextResultAsync(ct);
            var seasonTop = new List<(ArenaProfile, int, int)>();
            while (await r.ReadAsync(ct))
                seasonTop.Add((ReadProfile(r), (int)L(r, 12), (int)L(r, 13)));
            return new ArenaLobby(me.Profile, me.Rank, opponents, top, daily, season, seasonTop);
        }, ct);

    public Task<int> SeedBotsAsync(IReadOnlyList<ArenaProfile> bots, long version, CancellationToken ct = default) =>
        Write(async (c, tx) =>
        {
            // the flag row holds the seeded content's version and is the claim: of several instances starting on the
            // same content only the one whose write changes it seeds (a database of an older version held the count
            // of its bots there, which no version equals)
            if (await Exec(c, tx, "INSERT INTO meta (key, num) VALUES ('arena_bots', @n) ON CONFLICT (key) DO UPDATE SET num = excluded.num WHERE meta.num <> excluded.num",
                    ct, ("n", version)) == 0)
                return 0;
            foreach (var b in bots)
                await Exec(c, tx, $"INSERT INTO arena_profiles ({ProfileColumns}, last_change, updated) VALUES (@p, @u, @n, @a, @l, @w, @v, @s, 0, 0, @e, 1, 0, 0) "
                    + "ON CONFLICT (player_id) DO UPDATE SET name = excluded.name, avatar = excluded.avatar, level = excluded.level, power = excluded.power, equipment = excluded.equipment",
                    ct, ("p", b.PlayerId), ("u", b.PublicId), ("n", b.Name), ("a", b.Avatar), ("l", b.Level), ("w", b.Power), ("v", b.IsVip), ("s", b.Score), ("e", b.Equipment));
            return bots.Count;
        }, ct);

    public Task<ArenaProfile?> GetAsync(string playerId, CancellationToken ct = default) =>
        Read(async c => (await Profiles(c, null, $"SELECT {ProfileColumns} FROM arena_profiles WHERE player_id = @p", ct, ("p", playerId))).FirstOrDefault(), ct);

    public Task<ArenaProfile?> GetByPublicIdAsync(string publicId, CancellationToken ct = default) =>
        Read(async c => (await Profiles(c, null, $"SELECT {ProfileColumns} FROM arena_profiles WHERE public_id = @p", ct, ("p", publicId))).FirstOrDefault(), ct);

    // a new profile has no reward to claim until the next cut ranks it
    public Task<ArenaProfile> UpsertBaseAsync(ArenaBase values, int startScore, long now, CancellationToken ct = default) =>
        Write(async (c, tx) => (await Profiles(c, tx,
            $"INSERT INTO arena_profiles ({ProfileColumns}, last_change, updated) VALUES (@p, @u, @n, @a, @l, @w, @v, @s, 1, 1, '', 0, 0, @t) "
            + "ON CONFLICT (player_id) DO UPDATE SET name = excluded.name, avatar = excluded.avatar, level = excluded.level, power = excluded.power, "
            + $"is_vip = excluded.is_vip, updated = excluded.updated RETURNING {ProfileColumns}", ct,
            ("p", values.PlayerId), ("u", NewPublicId()), ("n", values.Name), ("a", values.Avatar), ("l", values.Level), ("w", values.Power), ("v", values.IsVip), ("s", startScore), ("t", now)))[0], ct);

    public Task<bool> SetEquipmentAsync(string playerId, string equipmentJson, long now, CancellationToken ct = default) =>
        Write(async (c, tx) => await Exec(c, tx, "UPDATE arena_profiles SET equipment = @e, updated = @t WHERE player_id = @p", ct,
            ("e", equipmentJson), ("t", now), ("p", playerId)) == 1, ct);

    public Task<bool> ClaimRewardAsync(string playerId, int kind, CancellationToken ct = default) =>
        Write(async (c, tx) => await Exec(c, tx, kind == 2
            ? "UPDATE arena_profiles SET season_reward_status = 1 WHERE player_id = @p AND season_reward_status = 0"
            : "UPDATE arena_profiles SET reward_status = 1 WHERE player_id = @p AND reward_status = 0", ct, ("p", playerId)) == 1, ct);

    // two walks of the score index, up and down from the player's score, then the nearest of both
    public Task<IReadOnlyList<ArenaProfile>> NearAsync(string playerId, int score, int count, CancellationToken ct = default) =>
        Read<IReadOnlyList<ArenaProfile>>(async c =>
        {
            var up = await Profiles(c, null, $"SELECT {ProfileColumns} FROM arena_profiles WHERE score >= @s AND player_id <> @p ORDER BY score, player_id LIMIT @n", ct,
                ("p", playerId), ("s", score), ("n", count));
            var down = await Profiles(c, null, $"SELECT {ProfileColumns} FROM arena_profiles WHERE score < @s AND player_id <> @p ORDER BY score DESC, player_id LIMIT @n", ct,
                ("p", playerId), ("s", score), ("n", count));
            return up.Concat(down).OrderBy(p => Math.Abs((long)p.Score - score)).ThenBy(p => p.PlayerId, StringComparer.Ordinal).Take(count).ToList();
        }, ct);

    public Task<int> RankOfAsync(int score, CancellationToken ct = default) =>
        Read(async c => (int)await Scalar(c, null, "SELECT COUNT(*) FROM arena_profiles WHERE score > @s", ct, ("s", score)) + 1, ct);

    public Task<IReadOnlyList<ArenaProfile>> TopAsync(int count, CancellationToken ct = default) =>
        Read<IReadOnlyList<ArenaProfile>>(async c => await Profiles(c, null,
            $"SELECT {ProfileColumns} FROM arena_profiles ORDER BY score DESC, player_id LIMIT @n", ct, ("n", count)), ct);

    public Task OfferAsync(string playerId, IReadOnlyList<string> opponentIds, long now, CancellationToken ct = default) =>
        opponentIds.Count == 0 ? Task.CompletedTask : Write(async (c, tx) =>
        {
            foreach (var id in opponentIds)
                await Exec(c, tx, "INSERT INTO arena_offers (player_id, enemy_id, offered) VALUES (@p, @e, @t) ON CONFLICT (player_id, enemy_id) DO UPDATE SET offered = excluded.offered",
                    ct, ("p", playerId), ("e", id), ("t", now));
            return 0;
        }, ct);

    private static FightOutcome Refusal(FightRefusal why) => new(0, 0, 0, 0, false) { Refused = why };

    // inside the fight's transaction, after its id was claimed: an abort undoes the claim too
    private static async Task CheckFight(DbConnection c, DbTransaction tx, FightRequest fight, CancellationToken ct)
    {
        var p = ("p", (object?)fight.PlayerId);
        var e = ("e", (object?)fight.EnemyPlayerId);
        if (fight.EnemyPlayerId.Length == 0)
        {
            // the sparring partner of the arena guide: the game counts a victory over it on the device and reports
            // only defeats, so a reported victory is no fight the game had
            if (fight.Victory)
                throw new AbortWriteException(Refusal(FightRefusal.NotOffered));
        }
        else if (fight.BattleId > 0
                 && await Scalar(c, tx, "SELECT COUNT(*) FROM arena_logs WHERE id = @b AND owner_id = @p AND enemy_id = @e", ct, ("b", fight.BattleId), p, e) > 0)
        {
            // a revenge answers the player's own log row against that opponent
        }
        else if (await Exec(c, tx, "DELETE FROM arena_offers WHERE player_id = @p AND enemy_id = @e AND offered >= @s", ct, p, e, ("s", fight.OfferedSince)) == 0)
        {
            throw new AbortWriteException(Refusal(FightRefusal.NotOffered));
        }
        if (await Scalar(c, tx, "SELECT COUNT(*) FROM arena_scored WHERE player_id = @p AND fought > @t", ct, p, ("t", fight.Now - 3600)) >= fight.MaxPerHour
            || await Scalar(c, tx, "SELECT COUNT(*) FROM arena_scored WHERE player_id = @p AND enemy_id = @e AND fought > @t", ct, p, e, ("t", fight.Now - 86_400)) >= fight.MaxPerOpponentPerDay)
            throw new AbortWriteException(Refusal(FightRefusal.TooMany));
        await Exec(c, tx, "INSERT INTO arena_scored (player_id, enemy_id, fought) VALUES (@p, @e, @t)", ct, p, e, ("t", fight.Now));
    }

    public Task<FightOutcome> ApplyFightAsync(FightRequest fight, CancellationToken ct = default) =>
        Write(async (c, tx) =>
        {
            if (await Exec(c, tx, "INSERT INTO arena_fights (player_id, fight_id, player_score, player_change, enemy_score, enemy_change, victory) "
                    + "VALUES (@p, @f, 0, 0, 0, 0, @v) ON CONFLICT (player_id, fight_id) DO NOTHING", ct, ("p", fight.PlayerId), ("f", fight.FightId), ("v", fight.Victory)) == 0)
            {
                // scored before (a resend): the first outcome stands
                await using var r = await Query(c, tx, "SELECT player_score, player_change, enemy_score, enemy_change, victory FROM arena_fights WHERE player_id = @p AND fight_id = @f",
                    ct, ("p", fight.PlayerId), ("f", fight.FightId));
                await r.ReadAsync(ct);
                return new FightOutcome((int)L(r, 0), (int)L(r, 1), (int)L(r, 2), (int)L(r, 3), L(r, 4) != 0);
            }
            await CheckFight(c, tx, fight, ct);
            var (playerScore, playerChange) = await AddScore(c, tx, fight.PlayerId, fight.PlayerDelta, ct);
            var (enemyScore, enemyChange) = fight.EnemyPlayerId.Length > 0 ? await AddScore(c, tx, fight.EnemyPlayerId, fight.EnemyDelta, ct) : (0, 0);
            await Exec(c, tx, "UPDATE arena_fights SET player_score = @ps, player_change = @pc, enemy_score = @es, enemy_change = @ec WHERE player_id = @p AND fight_id = @f", ct,
                ("ps", playerScore), ("pc", playerChange), ("es", enemyScore), ("ec", enemyChange), ("p", fight.PlayerId), ("f", fight.FightId));
            const string log = "INSERT INTO arena_logs (owner_id, enemy_id, change, result, status, battle_time) VALUES (@o, @e, @c, @r, @s, @t)";
            await Exec(c, tx, log, ct, ("o", fight.PlayerId), ("e", fight.EnemyPlayerId), ("c", Math.Abs(playerChange)), ("r", fight.Victory), ("s", fight.BattleId != 0 ? 1 : 0), ("t", fight.Now));
            if (fight.EnemyPlayerId.Length > 0)
                await Exec(c, tx, log, ct, ("o", fight.EnemyPlayerId), ("e", fight.PlayerId), ("c", Math.Abs(enemyChange)), ("r", !fight.Victory), ("s", 0), ("t", fight.Now));
            return new FightOutcome(playerScore, playerChange, enemyScore, enemyChange, fight.Victory);
        }, ct);

    // one conditional update: the change is worked out from the old score in the same statement, so concurrent
    // results against one defender add up (floor 0) whatever their order
    private async Task<(int Score, int Change)> AddScore(DbConnection c, DbTransaction tx, string playerId, int delta, CancellationToken ct)
    {
        var floored = Greatest("score + @d", "0");
        await using var r = await Query(c, tx, $"UPDATE arena_profiles SET score = {floored}, last_change = {floored} - score WHERE player_id = @p RETURNING score, last_change",
            ct, ("d", delta), ("p", playerId));
        return await r.ReadAsync(ct) ? ((int)L(r, 0), (int)L(r, 1)) : (0, 0);
    }

    public Task<IReadOnlyList<FightLogRow>> LogsAsync(string playerId, int size, CancellationToken ct = default) =>
        Read<IReadOnlyList<FightLogRow>>(async c =>
        {
            var list = new List<FightLogRow>();
            await using var r = await Query(c, null, "SELECT id, enemy_id, change, result, status, battle_time FROM arena_logs WHERE owner_id = @p ORDER BY id DESC LIMIT @n",
                ct, ("p", playerId), ("n", size));
            while (await r.ReadAsync(ct))
                list.Add(new FightLogRow(L(r, 0), r.GetString(1), (int)L(r, 2), (int)L(r, 3), (int)L(r, 4), L(r, 5)));
            return list;
        }, ct);

    public Task<MoveResult> MovePlayerAsync(string oldPlayerId, string newPlayerId, CancellationToken ct = default) =>
        Write(async (c, tx) =>
        {
            if (await Scalar(c, tx, "SELECT COUNT(*) FROM arena_profiles WHERE player_id = @n", ct, ("n", newPlayerId)) > 0)
                return MoveResult.TargetExists;
            if (await Exec(c, tx, "UPDATE arena_profiles SET player_id = @n WHERE player_id = @o", ct, ("n", newPlayerId), ("o", oldPlayerId)) == 0)
                return MoveResult.NothingToMove;
            await Exec(c, tx, "UPDATE arena_logs SET owner_id = @n WHERE owner_id = @o", ct, ("n", newPlayerId), ("o", oldPlayerId));
            await Exec(c, tx, "UPDATE arena_logs SET enemy_id = @n WHERE enemy_id = @o", ct, ("n", newPlayerId), ("o", oldPlayerId));
            await Exec(c, tx, "UPDATE arena_fights SET player_id = @n WHERE player_id = @o", ct, ("n", newPlayerId), ("o", oldPlayerId));
            await Exec(c, tx, "UPDATE arena_cuts SET player_id = @n WHERE player_id = @o", ct, ("n", newPlayerId), ("o", oldPlayerId));
            return MoveResult.Moved;
        }, ct);

    public Task CutOnceAsync(string kind, long periodStart, CancellationToken ct = default) =>
        Write(async (c, tx) =>
        {
            var key = "cut_" + kind;
            await Exec(c, tx, "INSERT INTO meta (key, num) VALUES (@k, -1) ON CONFLICT (key) DO NOTHING", ct, ("k", key));
            // a store's very first cut only starts the period: nobody has played a period before it, so it ranks no
            // one (a new player's first lobby would otherwise show last season's rank and an unclaimed reward)
            if (await Exec(c, tx, "UPDATE meta SET num = @p WHERE key = @k AND num = -1", ct, ("k", key), ("p", periodStart)) == 1)
                return 0;
            // the conditional update is the claim: of several instances only one moves the period on, and cuts
            if (await Exec(c, tx, "UPDATE meta SET num = @p WHERE key = @k AND num < @p", ct, ("k", key), ("p", periodStart)) == 0)
                return 0;
            await Exec(c, tx, "INSERT INTO arena_cuts (kind, period, player_id, rank, score) SELECT @k, @p, a.player_id, "
                + "(SELECT COUNT(*) FROM arena_profiles b WHERE b.score > a.score) + 1, a.score FROM arena_profiles a", ct, ("k", kind), ("p", periodStart));
            await Exec(c, tx, "DELETE FROM arena_cuts WHERE kind = @k AND period < @p", ct, ("k", kind), ("p", periodStart));
            await Exec(c, tx, kind == "season" ? "UPDATE arena_profiles SET season_reward_status = 0" : "UPDATE arena_profiles SET reward_status = 0", ct);
            return 1;
        }, ct);

    public Task<(int Rank, int Score)> CutRankAsync(string kind, string playerId, CancellationToken ct = default) =>
        Read(async c =>
        {
            await using var r = await Query(c, null, "SELECT rank, score FROM arena_cuts WHERE kind = @k AND player_id = @p ORDER BY period DESC LIMIT 1", ct,
                ("k", kind), ("p", playerId));
            return await r.ReadAsync(ct) ? ((int)L(r, 0), (int)L(r, 1)) : (0, 0);
        }, ct);

    public Task<IReadOnlyList<(ArenaProfile Profile, int Rank, int Score)>> CutTopAsync(string kind, int count, CancellationToken ct = default) =>
        Read<IReadOnlyList<(ArenaProfile, int, int)>>(async c =>
        {
            var list = new List<(ArenaProfile, int, int)>();
            await using var r = await Query(c, null, $"SELECT {Prefixed("a")}, k.rank, k.score FROM arena_cuts k JOIN arena_profiles a ON a.player_id = k.player_id "
                + "WHERE k.kind = @k AND k.period = (SELECT MAX(period) FROM arena_cuts WHERE kind = @k) ORDER BY k.rank, a.player_id LIMIT @n", ct, ("k", kind), ("n", count));
            while (await r.ReadAsync(ct))
                list.Add((ReadProfile(r), (int)L(r, 12), (int)L(r, 13)));
            return list;
        }, ct);
}
