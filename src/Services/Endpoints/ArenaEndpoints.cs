using System.Text.Json;
using Garrow.Services.Store;
using Microsoft.AspNetCore.Http;

namespace Garrow.Services.Endpoints;

/// <summary>
/// The nine arena paths. Replies are {code, msg, data}: 0 success, 20000 for an unknown own profile or a reward
/// already claimed, 20040 for a fight against an unknown opponent, 20001 for a binding whose new id already has a
/// profile. Other players appear only under their public arena id; the caller's own rows keep the caller's id.
/// Every path needs a session of the player id its body names (401 without one, 403 for another's); a fight report
/// answers an opponent the lobby offered (20040 otherwise, and past the fight rates).
/// </summary>
public static class ArenaEndpoints
{
    public const int NoProfile = 20000;
    public const int UnknownOpponent = 20040;
    public const int AlreadyBound = 20001;

    private static readonly string[] equipmentFields =
    [
        "flutterEquipmentId", "flutterEquipmentLevel", "flutterEquipmentQuality", "flutterEquipmentAttribute", "tacticsEquipmentId",
        "unlockTacticsEquipmentId", "tacticsEquipmentLevel", "unlockTacticsEquipmentLevel", "tacticsEquipmentQuality", "petId", "petLevel",
        "petQuality", "petAttribute", "vehiclesId", "vehiclesLevel", "vehiclesQuality",
    ];

    private static readonly HashSet<string> intFields = ["petId", "petLevel", "petQuality", "vehiclesId", "vehiclesLevel", "vehiclesQuality"];

    public static void Map(ServicesRoutes app, ServicesContext s)
    {
        var floors = ArenaRules.DefaultArenaFloors;
        // the arena names come with the content, which the requests wait for (read at the first fight, not here)
        app.MapPost("/player/pvp", ServicesHttp.Handler(ctx => Pvp(ctx, s, floors, s.Content.ArenaNames)));
        app.MapPost("/player/updatePlayerInfo", ServicesHttp.Handler(ctx => UpdatePlayerInfo(ctx, s)));
        app.MapPost("/player/updateEquipmentInfo", ServicesHttp.Handler(ctx => UpdateEquipment(ctx, s)));
        app.MapPost("/player/getMainPlayerInfo", ServicesHttp.Handler(ctx => MainInfo(ctx, s, floors)));
        app.MapPost("/player/getPlayerInfo", ServicesHttp.Handler(ctx => Detail(ctx, s, floors)));
        app.MapPost("/attack/pvpCalculate", ServicesHttp.Handler(ctx => Fight(ctx, s)));
        app.MapPost("/battleLog/getLastBattleLog", ServicesHttp.Handler(ctx => Logs(ctx, s)));
        app.MapPost("/player/getRankingPlayerInfo", ServicesHttp.Handler(ctx => Ranking(ctx, s, floors)));
        app.MapPost("/player/bindPlayerId", ServicesHttp.Handler(ctx => Bind(ctx, s)));
    }

    private static IResult Reply(int code, object? data = null, string msg = "") => ServicesHttp.Json(new { code, msg, data });

    private static string IdFor(ArenaProfile p, string caller) => p.PlayerId == caller ? caller : p.PublicId;

    // the session first (401 before the body is read), then the body's id must be the session's (403)
    private static async Task<(JsonElement Body, string PlayerId, IReadOnlyList<string> Callers)> Read(HttpContext ctx, ServicesContext s, string idField = "playerId")
    {
        var callers = Sessions.Require(ctx, s);
        var body = await ServicesHttp.ReadJsonAsync(ctx);
        var id = body.Id(idField);
        if (id.Length == 0)
            throw new BadBodyException(StatusCodes.Status400BadRequest, idField + " missing");
        callers.Own(id, idField);
        return (body, id, callers);
    }

    private static string EquipmentJson(JsonElement source)
    {
        var map = new Dictionary<string, object>();
        foreach (var f in equipmentFields)
            map[f] = intFields.Contains(f) ? source.Int32In(f, 0, 10_000_000) : source.Str(f, maxLength: f.EndsWith("Attribute", StringComparison.Ordinal) ? 4096 : 256);
        return JsonSerializer.Serialize(map);
    }

    private static Dictionary<string, object> EquipmentOf(ArenaProfile p)
    {
        var stored = p.Equipment.Length > 0 ? ServicesHttp.ParseObject(p.Equipment) : ServicesHttp.ParseObject("{}");
        var map = new Dictionary<string, object>();
        foreach (var f in equipmentFields)
            map[f] = intFields.Contains(f) ? stored.Int32(f) : stored.Str(f, f.EndsWith("Attribute", StringComparison.Ordinal) ? (f == "petAttribute" ? "{}" : "[]") : "");
        return map;
    }

    private static async Task<IResult> Pvp(HttpContext ctx, ServicesContext s, int[] floors, IReadOnlyList<string> names)
    {
        var callers = Sessions.Require(ctx, s);
        var body = await ServicesHttp.ReadJsonAsync(ctx);
        var player = body.Obj("player");
        var playerId = player.Id("playerId");
        if (playerId.Length == 0)
            throw new BadBodyException(StatusCodes.Status400BadRequest, "player.playerId missing");
        callers.Own(playerId, "player.playerId");
        var equipment = EquipmentJson(body.Obj("equipment"));
        await s.Store.TouchPlayerAsync(playerId, s.Now, ctx.RequestAborted);
        var profile = await s.Store.Arena.UpsertBaseAsync(BaseOf(player, playerId), ArenaRules.StartScore, s.Now, ctx.RequestAborted);
        await s.Store.Arena.SetEquipmentAsync(playerId, equipment, s.Now, ctx.RequestAborted);
        var arena = ArenaRules.ArenaOf(profile.Score, floors);
        return Reply(0, names[Math.Min(arena, names.Count) - 1]);
    }

    private static ArenaBase BaseOf(JsonElement o, string playerId) =>
        new(playerId, o.Name("playerName", MaxNameBytes), o.Int32In("avatar", 0, 100_000), o.Int32In("level", 0, 1_000_000), o.Int32In("battlePower", 0, int.MaxValue),
            o.Int32In("isVIP", 0, 1));

    /// <summary>A shown name's cap: the game's own (23 bytes of UTF-8).</summary>
    public const int MaxNameBytes = 23;

    private static async Task<IResult> UpdatePlayerInfo(HttpContext ctx, ServicesContext s)
    {
        var (body, playerId, _) = await Read(ctx, s);
        if (body.Int32("rewardStatus") == 1 || body.Int32("seasonRewardStatus") == 1)
        {
            var kind = body.Int32("rewardStatus") == 1 ? 1 : 2;
            return await s.Store.Arena.ClaimRewardAsync(playerId, kind, ctx.RequestAborted) ? Reply(0, "") : Reply(NoProfile, null, "reward not claimable");
        }
        await s.Store.Arena.UpsertBaseAsync(BaseOf(body, playerId), ArenaRules.StartScore, s.Now, ctx.RequestAborted);
        return Reply(0, "");
    }

    private static async Task<IResult> UpdateEquipment(HttpContext ctx, ServicesContext s)
    {
        var (body, playerId, _) = await Read(ctx, s);
        return await s.Store.Arena.SetEquipmentAsync(playerId, EquipmentJson(body), s.Now, ctx.RequestAborted) ? Reply(0, "") : Reply(NoProfile, null, "no arena profile");
    }

    // the cuts of the current day and season, taken once: this instance asks the store only when the period moved on
    // since it last saw one taken (the store's conditional update decides between instances)
    private static async Task Cut(ServicesContext s, CancellationToken ct)
    {
        var day = ArenaRules.DailyPeriodStart(s.Now);
        if (Interlocked.Read(ref s.LastDailyCut) < day)
        {
            await s.Store.Arena.CutOnceAsync("daily", day, ct);
            Interlocked.Exchange(ref s.LastDailyCut, day);
        }
        var season = ArenaRules.SeasonStart(s.Now);
        if (Interlocked.Read(ref s.LastSeasonCut) < season)
        {
            await s.Store.Arena.CutOnceAsync("season", season, ct);
            Interlocked.Exchange(ref s.LastSeasonCut, season);
        }
    }

    private static async Task<IResult> MainInfo(HttpContext ctx, ServicesContext s, int[] floors)
    {
        var (body, playerId, _) = await Read(ctx, s);
        var wanted = body.StrArray("attackPlayerIdList");
        var ct = ctx.RequestAborted;
        await Cut(s, ct);
        var lobby = await s.Store.Arena.LobbyAsync(playerId, wanted, ArenaRules.OpponentCount, ct);
        if (lobby is null)
            return Reply(NoProfile, null, "no arena profile");
        // the opponents shown are the ones a fight report may name
        await s.Store.Arena.OfferAsync(playerId, lobby.Opponents.Select(o => o.Profile.PlayerId).ToList(), s.Now, ct);
        var own = lobby.Own;
        var seasonStart = ArenaRules.SeasonStart(s.Now);
        var rank = 1;
        return Reply(0, new
        {
            attackPlayerInfo = lobby.Opponents.Select(o => new
            {
                playerId = o.Profile.PublicId, playerName = o.Profile.Name, avatar = o.Profile.Avatar, level = o.Profile.Level, score = o.Profile.Score,
                currentRank = o.Rank, arena = ArenaRules.ArenaOf(o.Profile.Score, floors), battlePower = o.Profile.Power, seasonBanner = 0, isVIP = o.Profile.IsVip,
            }).ToList(),
            simplePlayerInfo = new
            {
                score = own.Score, currentRank = lobby.OwnRank, lastRank = lobby.LastDaily.Rank, lastSeasonRank = lobby.LastSeason.Rank,
                arena = ArenaRules.ArenaOf(own.Score, floors), lastArena = lobby.LastDaily.Rank == 0 ? 0 : ArenaRules.ArenaOf(lobby.LastDaily.Score, floors),
                lastSeasonArena = lobby.LastSeason.Rank == 0 ? 0 : ArenaRules.ArenaOf(lobby.LastSeason.Score, floors),
                rewardStatus = own.RewardStatus, seasonRewardStatus = own.SeasonRewardStatus, seasonBanner = 0,
                seasonStart, seasonEnd = seasonStart + ArenaRules.SeasonSeconds,
            },
            topThreePlayerInfo = lobby.TopThree.Select(p => TopThree(p, playerId, rank++, p.Score)).ToList(),
            lastSeasonRankInfo = lobby.LastSeasonTop.Select(e => TopThree(e.Profile, playerId, e.Rank, e.Score)).ToList(),
        });
    }

    private static object TopThree(ArenaProfile p, string caller, int rank, int score)
    {
        var equipment = EquipmentOf(p);
        return new
        {
            playerId = IdFor(p, caller), playerName = p.Name, avatar = p.Avatar, currentRank = rank, isVIP = p.IsVip, score,
            flutterEquipmentId = equipment["flutterEquipmentId"], petId = equipment["petId"], vehiclesId = equipment["vehiclesId"],
        };
    }

    private static async Task<ArenaProfile?> Resolve(ServicesContext s, string id, string caller, CancellationToken ct) =>
        id == caller ? await s.Store.Arena.GetAsync(caller, ct) : await s.Store.Arena.GetByPublicIdAsync(id, ct);

    private static async Task<IResult> Detail(HttpContext ctx, ServicesContext s, int[] floors)
    {
        var callers = Sessions.Require(ctx, s);
        var body = await ServicesHttp.ReadJsonAsync(ctx);
        var id = body.Id("playerId");
        if (id.Length == 0)
            throw new BadBodyException(StatusCodes.Status400BadRequest, "playerId missing");
        // the request names only the profile shown: a public id, or the caller's own id for the own profile
        var p = await s.Store.Arena.GetByPublicIdAsync(id, ctx.RequestAborted);
        if (p is null)
        {
            callers.Own(id, "playerId");
            p = await s.Store.Arena.GetAsync(id, ctx.RequestAborted);
        }
        if (p is null || (p.PlayerId == id && p.PublicId != id && p.IsBot))
            return Reply(NoProfile, null, "no such player");
        var shownId = p.PlayerId == id ? id : p.PublicId;
        var (lastSeasonRank, _) = await s.Store.Arena.CutRankAsync("season", p.PlayerId, ctx.RequestAborted);
        return Reply(0, new
        {
            playerInfo = new
            {
                playerId = shownId, playerName = p.Name, avatar = p.Avatar, level = p.Level, score = p.Score, battlePower = p.Power,
                currentRank = await s.Store.Arena.RankOfAsync(p.Score, ctx.RequestAborted), lastSeasonRank, arena = ArenaRules.ArenaOf(p.Score, floors),
                isVIP = p.IsVip, rewardStatus = 0, seasonBanner = 0,
            },
            equipmentInfo = EquipmentOf(p),
        });
    }

    private static async Task<IResult> Fight(HttpContext ctx, ServicesContext s)
    {
        var (body, playerId, _) = await Read(ctx, s);
        var enemyId = body.Id("enemyPlayerId");
        var victory = body.Int32In("result", 0, 1) == 1;
        var battleId = body.Int32In("battleId", 0, int.MaxValue);
        var fightId = body.Id("fightId");
        if (fightId.Length == 0)
            throw new BadBodyException(StatusCodes.Status400BadRequest, "fightId missing");
        var ct = ctx.RequestAborted;
        var own = await s.Store.Arena.GetAsync(playerId, ct);
        if (own is null)
            return Reply(NoProfile, null, "no arena profile");
        ArenaProfile? enemy = null;
        int enemyScore;
        if (enemyId == ArenaRules.SparringId)
        {
            enemyScore = ArenaRules.SparringScore;
        }
        else
        {
            enemy = enemyId.Length == 0 || enemyId == playerId ? null : await s.Store.Arena.GetByPublicIdAsync(enemyId, ct);
            if (enemy is null)
                return Reply(UnknownOpponent, null, "no such opponent");
            enemyScore = enemy.Score;
        }
        var (playerDelta, enemyDelta) = ArenaRules.Changes(own.Score, enemyScore, victory);
        var outcome = await s.Store.Arena.ApplyFightAsync(new FightRequest(playerId, enemy?.PlayerId ?? "", fightId, playerDelta, enemyDelta, victory, battleId, s.Now)
        {
            OfferedSince = s.Now - ArenaRules.OfferSeconds,
            MaxPerHour = ArenaRules.MaxFightsPerHour,
            MaxPerOpponentPerDay = ArenaRules.MaxFightsPerOpponentPerDay,
        }, ct);
        if (outcome.Refused != FightRefusal.None)
        {
            s.Options.Log?.Invoke("[Services] a fight report was refused: " + (outcome.Refused == FightRefusal.TooMany ? "past the fight rate" : "the opponent was not offered"));
            return Reply(UnknownOpponent, null, outcome.Refused == FightRefusal.TooMany ? "too many fights" : "opponent not offered");
        }
        var mine = new { playerId, score = outcome.PlayerScore, changeScore = Math.Abs(outcome.PlayerChange), currentRank = await s.Store.Arena.RankOfAsync(outcome.PlayerScore, ct) };
        var theirScore = enemy is null ? ArenaRules.SparringScore : outcome.EnemyScore;
        var theirs = new
        {
            playerId = enemy?.PublicId ?? ArenaRules.SparringId, score = theirScore, changeScore = Math.Abs(outcome.EnemyChange),
            currentRank = enemy is null ? 0 : await s.Store.Arena.RankOfAsync(theirScore, ct),
        };
        return Reply(0, new { attackInfo = outcome.Victory ? new object[] { mine, theirs } : [theirs, mine], result = outcome.Victory ? 1 : 0 });
    }

    private static async Task<IResult> Logs(HttpContext ctx, ServicesContext s)
    {
        var (body, playerId, _) = await Read(ctx, s);
        var size = Math.Clamp(body.Int32("size", 10), 1, 50);
        var list = new List<object>();
        foreach (var log in await s.Store.Arena.LogsAsync(playerId, size, ctx.RequestAborted))
        {
            var enemy = log.EnemyPlayerId.Length > 0 ? await s.Store.Arena.GetAsync(log.EnemyPlayerId, ctx.RequestAborted) : null;
            list.Add(new
            {
                battleId = (int)Math.Min(int.MaxValue, log.Id), playerId, enemyPlayerId = enemy?.PublicId ?? ArenaRules.SparringId,
                enemyPlayerName = enemy?.Name ?? "IronPetal", enemyPlayerAvatar = enemy?.Avatar ?? 9, enemyPlayerLevel = enemy?.Level ?? 3,
                enemyPlayerBattlePower = enemy?.Power ?? 150, changeScore = log.Change, result = log.Result, status = log.Status, flutterTime = log.Time,
                enemyPlayerIsVip = enemy?.IsVip ?? 0,
            });
        }
        return Reply(0, list);
    }

    private static async Task<IResult> Ranking(HttpContext ctx, ServicesContext s, int[] floors)
    {
        var (body, playerId, _) = await Read(ctx, s);
        var size = Math.Clamp(body.Int32("size", 50), 1, 50);
        var rank = 1;
        var top = await s.Store.Arena.TopAsync(size, ctx.RequestAborted);
        return Reply(0, top.Select(p => new
        {
            playerId = IdFor(p, playerId), playerName = p.Name, avatar = p.Avatar, level = p.Level, score = p.Score, currentRank = rank++,
            arena = ArenaRules.ArenaOf(p.Score, floors), seasonBanner = 0, isVIP = p.IsVip,
        }).ToList());
    }

    private static async Task<IResult> Bind(HttpContext ctx, ServicesContext s)
    {
        // the sessions of both: the old id's profile moves onto the new id
        var (body, oldId, callers) = await Read(ctx, s, "oldPlayerId");
        var newId = body.Id("newPlayerId");
        if (newId.Length == 0)
            throw new BadBodyException(StatusCodes.Status400BadRequest, "newPlayerId missing");
        callers.Own(newId, "newPlayerId");
        if (newId == oldId)
            return Reply(0);
        return await s.Store.Arena.MovePlayerAsync(oldId, newId, ctx.RequestAborted) switch
        {
            MoveResult.TargetExists => Reply(AlreadyBound, null, "the new id has a profile"),
            _ => Reply(0),
        };
    }
}
