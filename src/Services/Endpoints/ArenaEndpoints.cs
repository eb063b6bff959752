/*
 * Serves the arena's lobby, profiles, fights, logs and rankings over POST routes that Map binds to
 * one handler each. A handler gets the session's ids and the parsed body from Read, settles which
 * player it acts for, works through s.Store.Arena and wraps the outcome with Reply; scores,
 * periods and limits come from ArenaRules. Pvp and UpdatePlayerInfo upsert the profile that the
 * lobby, gear and fight paths expect to find. MainInfo must run before Fight, since it records the
 * opponents a report may name. Between requests the handlers share the store and, in the context,
 * the marks of the last daily and season cut.
 */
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

    // the gear's fields as stored (StoredEquipment's, in its order); the six numbers among them
    private static readonly string[] equipmentFields =
    [
        "flutterEquipmentId", "flutterEquipmentLevel", "flutterEquipmentQuality", "flutterEquipmentAttribute", "tacticsEquipmentId",
        "unlockTacticsEquipmentId", "tacticsEquipmentLevel", "unlockTacticsEquipmentLevel", "tacticsEquipmentQuality", "petId", "petLevel",
        "petQuality", "petAttribute", "vehiclesId", "vehiclesLevel", "vehiclesQuality",
    ];

    /// <summary>
    /// A name here is read as a number by EquipmentOf, the others as text. A name has effect only
    /// if it also stands in equipmentFields, which drives the loop.
    /// </summary>
    private static readonly HashSet<string> intFields = ["petId", "petLevel", "petQuality", "vehiclesId", "vehiclesLevel", "vehiclesQuality"];

    public static void Map(ServicesRoutes app, ServicesContext s)
    {
        // One array is shared by the handlers that take floors, so they may only read it; a write
        // in one request would change the arenas shown by the others.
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

    // {code, msg, data}: a reply record each (ServicesJson); a refusal or a plain success carries a text or null
    private static IResult Reply<T>(T data, System.Text.Json.Serialization.Metadata.JsonTypeInfo<ArenaReply<T>> info) => ServicesHttp.Json(new ArenaReply<T>(0, "", data), info);

    /// <summary>
    /// The data is typed as a string, so a plain success can carry an empty text, as in Reply(0,
    /// ""), or null, as in Reply(0). The two differ on the wire; keep whichever a path already
    /// sends.
    /// </summary>
    private static IResult Reply(int code, string? data = null, string msg = "") => ServicesHttp.Json(new ArenaReply<string>(code, msg, data), ServicesJson.Default.ArenaReplyString);

    private static string IdFor(ArenaProfile p, string caller) => p.PlayerId == caller ? caller : p.PublicId;

    // the session first (401 before the body is read), then the record, then the body's id must be the session's (403)
    private static async Task<(T Request, IReadOnlyList<string> Callers)> Read<T>(HttpContext ctx, ServicesContext s, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> info)
        where T : class
    {
        var callers = Sessions.Require(ctx, s);
        return (await WireRequests.ReadAsync(ctx, info), callers);
    }

    /// <summary>
    /// Gives back the checked id, and the handlers go on with that one rather than the request's
    /// raw field. The field name only labels the error, which lets Bind use this twice with
    /// different names.
    /// </summary>
    private static string Own(IReadOnlyList<string> callers, string? id, string field)
    {
        var checkedId = WireRequests.Required(WireRequests.Id(id, field), field);
        callers.Own(checkedId, field);
        return checkedId;
    }

    /// <summary>
    /// A missing gear block becomes a fresh ArenaEquipmentFields, so what is stored is a JSON
    /// object even then. Pvp passes the nested block, UpdateEquipment its whole request.
    /// </summary>
    private static string EquipmentJson(ArenaEquipmentFields? equipment) =>
        JsonSerializer.Serialize((equipment ?? new ArenaEquipmentFields()).Checked(), ServicesRequestJson.Default.StoredEquipment);

    /// <summary>
    /// The map holds every name of equipmentFields whatever was stored, which is why TopThree can
    /// index it without testing for the key.
    /// </summary>
    private static Dictionary<string, object> EquipmentOf(ArenaProfile p)
    {
        // A profile without gear has an empty text, which is not valid JSON, so an empty object is
        // parsed in its place and each field takes its default.
        var stored = p.Equipment.Length > 0 ? ServicesHttp.ParseObject(p.Equipment) : ServicesHttp.ParseObject("{}");
        var map = new Dictionary<string, object>();
        // The two Attribute fields are themselves JSON kept as text, so their defaults must parse:
        // "{}" for petAttribute, "[]" for flutterEquipmentAttribute. Other text fields default to
        // "".
        foreach (var f in equipmentFields)
            map[f] = intFields.Contains(f) ? stored.Int32(f) : stored.Str(f, f.EndsWith("Attribute", StringComparison.Ordinal) ? (f == "petAttribute" ? "{}" : "[]") : "");
        return map;
    }

    private static async Task<IResult> Pvp(HttpContext ctx, ServicesContext s, int[] floors, IReadOnlyList<string> names)
    {
        var (request, callers) = await Read(ctx, s, ServicesRequestJson.Default.PvpRequest);
        var player = request.Player ?? new ArenaProfileFields();
        var playerId = WireRequests.Id(player.PlayerId, "playerId");
        if (playerId.Length == 0)
            throw new BadBodyException(StatusCodes.Status400BadRequest, "player.playerId missing");
        callers.Own(playerId, "player.playerId");
        // The gear and the base fields are worked out before the first store call, so a throw from
        // either leaves the store as it was.
        var equipment = EquipmentJson(request.Equipment);
        var profileBase = player.Base(playerId);
        await s.Store.TouchPlayerAsync(playerId, s.Now, ctx.RequestAborted);
        // The upsert goes before the gear, because SetEquipmentAsync reports false for a player
        // without a profile; after this line its result need not be looked at.
        var profile = await s.Store.Arena.UpsertBaseAsync(profileBase, ArenaRules.StartScore, s.Now, ctx.RequestAborted);
        await s.Store.Arena.SetEquipmentAsync(playerId, equipment, s.Now, ctx.RequestAborted);
        var arena = ArenaRules.ArenaOf(profile.Score, floors);
        // ArenaOf counts from 1 and the names from 0. With floors 0, 1500 and 2000, a score of
        // 1600 is arena 2 and takes names[1]; if only one name were loaded, Min(2, 1) - 1 gives
        // names[0]. At least one name must be there.
        return Reply(0, names[Math.Min(arena, names.Count) - 1]);
    }

    /// <summary>A shown name's cap: the game's own (23 bytes of UTF-8).</summary>
    public const int MaxNameBytes = 23;

    private static async Task<IResult> UpdatePlayerInfo(HttpContext ctx, ServicesContext s)
    {
        var (request, callers) = await Read(ctx, s, ServicesRequestJson.Default.UpdatePlayerInfoRequest);
        var playerId = Own(callers, request.PlayerId, "playerId");
        var reward = WireRequests.Int32(request.RewardStatus, "rewardStatus") == 1;
        // A claim and a profile update share this path, and a claim returns before the upsert, so
        // other fields in its body are not stored. When both statuses are 1 only kind 1 is
        // claimed, and seasonRewardStatus is not even read.
        if (reward || WireRequests.Int32(request.SeasonRewardStatus, "seasonRewardStatus") == 1)
        {
            var kind = reward ? 1 : 2;
            return await s.Store.Arena.ClaimRewardAsync(playerId, kind, ctx.RequestAborted) ? Reply(0, "") : Reply(NoProfile, null, "reward not claimable");
        }
        await s.Store.Arena.UpsertBaseAsync(request.Base(playerId), ArenaRules.StartScore, s.Now, ctx.RequestAborted);
        return Reply(0, "");
    }

    private static async Task<IResult> UpdateEquipment(HttpContext ctx, ServicesContext s)
    {
        var (request, callers) = await Read(ctx, s, ServicesRequestJson.Default.UpdateEquipmentRequest);
        var playerId = Own(callers, request.PlayerId, "playerId");
        // Unlike Pvp this creates no profile: false from the store means there is none to hang the
        // gear on.
        return await s.Store.Arena.SetEquipmentAsync(playerId, EquipmentJson(request), s.Now, ctx.RequestAborted) ? Reply(0, "") : Reply(NoProfile, null, "no arena profile");
    }

    // the cuts of the current day and season, taken once: this instance asks the store only when the period moved on
    // since it last saw one taken (the store's conditional update decides between instances)
    private static async Task Cut(ServicesContext s, CancellationToken ct)
    {
        // The period starts at the latest 09:00 UTC: at 08:00 it is yesterday's 09:00, at 10:00
        // today's.
        var day = ArenaRules.DailyPeriodStart(s.Now);
        // Several requests can pass this test at once at the turn of a period; each then calls
        // CutOnceAsync, which has to bear being called again for the same period.
        if (Interlocked.Read(ref s.LastDailyCut) < day)
        {
            await s.Store.Arena.CutOnceAsync("daily", day, ct);
            // The mark moves only after the cut has returned. If the call fails or the request is
            // aborted, the old mark stays and the next lobby request tries again; set earlier,
            // this instance would skip the cut until the next period.
            Interlocked.Exchange(ref s.LastDailyCut, day);
        }
        // A season's start is also a day's start, so on that Monday both cuts run, the daily one
        // first. Each has its own mark, so a failed season cut does not repeat the daily one.
        var season = ArenaRules.SeasonStart(s.Now);
        if (Interlocked.Read(ref s.LastSeasonCut) < season)
        {
            await s.Store.Arena.CutOnceAsync("season", season, ct);
            Interlocked.Exchange(ref s.LastSeasonCut, season);
        }
    }

    private static async Task<IResult> MainInfo(HttpContext ctx, ServicesContext s, int[] floors)
    {
        var (request, callers) = await Read(ctx, s, ServicesRequestJson.Default.LobbyRequest);
        var playerId = Own(callers, request.PlayerId, "playerId");
        var wanted = WireRequests.Ids(request.AttackPlayerIdList, "attackPlayerIdList");
        var ct = ctx.RequestAborted;
        // The cut comes before the lobby is read, so that the last daily and season ranks in the
        // reply belong to the period just closed.
        await Cut(s, ct);
        var lobby = await s.Store.Arena.LobbyAsync(playerId, wanted, ArenaRules.OpponentCount, ct);
        if (lobby is null)
            return Reply(NoProfile, null, "no arena profile");
        // the opponents shown are the ones a fight report may name
        await s.Store.Arena.OfferAsync(playerId, lobby.Opponents.Select(o => o.Profile.PlayerId).ToList(), s.Now, ct);
        var own = lobby.Own;
        var seasonStart = ArenaRules.SeasonStart(s.Now);
        // Raised inside the Select below, so TopThree has to come best first, and ToList must run
        // the query just once: a second enumeration would go on counting from 4 after three rows.
        var rank = 1;
        // A last rank of 0 gives arena 0. Without that test ArenaOf would turn a score of 0 into
        // arena 1, as if the player had been placed.
        return Reply(new ArenaLobbyReply(
            lobby.Opponents.Select(o => new ArenaOpponent(o.Profile.PublicId, o.Profile.Name, o.Profile.Avatar, o.Profile.Level, o.Profile.Score, o.Rank,
                ArenaRules.ArenaOf(o.Profile.Score, floors), o.Profile.Power, 0, o.Profile.IsVip)).ToList(),
            new ArenaOwnSummary(own.Score, lobby.OwnRank, lobby.LastDaily.Rank, lobby.LastSeason.Rank, ArenaRules.ArenaOf(own.Score, floors),
                lobby.LastDaily.Rank == 0 ? 0 : ArenaRules.ArenaOf(lobby.LastDaily.Score, floors), lobby.LastSeason.Rank == 0 ? 0 : ArenaRules.ArenaOf(lobby.LastSeason.Score, floors),
                own.RewardStatus, own.SeasonRewardStatus, 0, seasonStart, seasonStart + ArenaRules.SeasonSeconds),
            lobby.TopThree.Select(p => TopThree(p, playerId, rank++, p.Score)).ToList(),
            lobby.LastSeasonTop.Select(e => TopThree(e.Profile, playerId, e.Rank, e.Score)).ToList()), ServicesJson.Default.ArenaReplyArenaLobbyReply);
    }

    /// <summary>
    /// The score is passed in rather than taken from the profile, because last season's rows show
    /// the score held in the cut while the current rows show p.Score.
    /// </summary>
    private static ArenaTopEntry TopThree(ArenaProfile p, string caller, int rank, int score)
    {
        var equipment = EquipmentOf(p);
        return new ArenaTopEntry(IdFor(p, caller), p.Name, p.Avatar, rank, p.IsVip, score, equipment["flutterEquipmentId"], equipment["petId"], equipment["vehiclesId"]);
    }

    private static async Task<ArenaProfile?> Resolve(ServicesContext s, string id, string caller, CancellationToken ct) =>
        id == caller ? await s.Store.Arena.GetAsync(caller, ct) : await s.Store.Arena.GetByPublicIdAsync(id, ct);

    private static async Task<IResult> Detail(HttpContext ctx, ServicesContext s, int[] floors)
    {
        var (request, callers) = await Read(ctx, s, ServicesRequestJson.Default.ArenaPlayerRequest);
        var id = WireRequests.Required(WireRequests.Id(request.PlayerId, "playerId"), "playerId");
        // the request names only the profile shown: a public id, or the caller's own id for the own profile
        var p = await s.Store.Arena.GetByPublicIdAsync(id, ctx.RequestAborted);
        // Not a public id, so it may only be the caller's own. The ownership check must stay ahead
        // of GetAsync, or any player's private id could be looked up here. It also means an
        // unknown public id ends as a 403, not as code 20000.
        if (p is null)
        {
            callers.Own(id, "playerId");
            p = await s.Store.Arena.GetAsync(id, ctx.RequestAborted);
        }
        // A bot reached through its player id, where that differs from its public id, is answered
        // as if it did not exist.
        if (p is null || (p.PlayerId == id && p.PublicId != id && p.IsBot))
            return Reply(NoProfile, null, "no such player");
        var shownId = p.PlayerId == id ? id : p.PublicId;
        var (lastSeasonRank, _) = await s.Store.Arena.CutRankAsync("season", p.PlayerId, ctx.RequestAborted);
        return Reply(new ArenaDetailReply(
            new ArenaPlayerInfo(shownId, p.Name, p.Avatar, p.Level, p.Score, p.Power, await s.Store.Arena.RankOfAsync(p.Score, ctx.RequestAborted), lastSeasonRank,
                ArenaRules.ArenaOf(p.Score, floors), p.IsVip, 0, 0),
            EquipmentOf(p)), ServicesJson.Default.ArenaReplyArenaDetailReply);
    }

    private static async Task<IResult> Fight(HttpContext ctx, ServicesContext s)
    {
        var (request, callers) = await Read(ctx, s, ServicesRequestJson.Default.FightReportRequest);
        var playerId = Own(callers, request.PlayerId, "playerId");
        var (enemyId, victory, battleId, fightId) = request.Checked();
        var ct = ctx.RequestAborted;
        var own = await s.Store.Arena.GetAsync(playerId, ct);
        if (own is null)
            return Reply(NoProfile, null, "no arena profile");
        // Past the block below, null means the sparring partner and nothing else, since an unknown
        // opponent has already returned. The later tests on enemy rely on this.
        ArenaProfile? enemy = null;
        int enemyScore;
        if (enemyId == ArenaRules.SparringId)
        {
            enemyScore = ArenaRules.SparringScore;
        }
        else
        {
            // An empty id or the caller's own player id skips the lookup and ends as an unknown
            // opponent.
            enemy = enemyId.Length == 0 || enemyId == playerId ? null : await s.Store.Arena.GetByPublicIdAsync(enemyId, ct);
            if (enemy is null)
                return Reply(UnknownOpponent, null, "no such opponent");
            enemyScore = enemy.Score;
        }
        // At 1000 against 1000 a victory gives (15, -7) and a defeat (-15, 7). Against an opponent
        // 300 points higher g is 27, so (27, -13) or (-3, 1).
        var (playerDelta, enemyDelta) = ArenaRules.Changes(own.Score, enemyScore, victory);
        // Sparring is passed as an empty enemy id, which Logs later turns back into SparringId.
        // The reply below is built from the outcome's scores, changes and victory, not from the
        // figures sent in.
        var outcome = await s.Store.Arena.ApplyFightAsync(new FightRequest(playerId, enemy?.PlayerId ?? "", fightId, playerDelta, enemyDelta, victory, battleId, s.Now)
        {
            OfferedSince = s.Now - ArenaRules.OfferSeconds,
            MaxPerHour = ArenaRules.MaxFightsPerHour,
            MaxPerOpponentPerDay = ArenaRules.MaxFightsPerOpponentPerDay,
        }, ct);
        // Both refusals share one code and differ only in the message; any refusal other than
        // TooMany is worded as an opponent not offered.
        if (outcome.Refused != FightRefusal.None)
        {
            s.Log.Warning("a fight report was refused: " + (outcome.Refused == FightRefusal.TooMany ? "past the fight rate" : "the opponent was not offered"));
            return Reply(UnknownOpponent, null, outcome.Refused == FightRefusal.TooMany ? "too many fights" : "opponent not offered");
        }
        // The rank is asked for after the fight was applied, with the new score. Changes go out
        // without a sign, so the client learns the direction from the order of the sides, winner
        // first, and from the closing 1 or 0.
        var mine = new ArenaFightSide(playerId, outcome.PlayerScore, Math.Abs(outcome.PlayerChange), await s.Store.Arena.RankOfAsync(outcome.PlayerScore, ct));
        var theirScore = enemy is null ? ArenaRules.SparringScore : outcome.EnemyScore;
        var theirs = new ArenaFightSide(enemy?.PublicId ?? ArenaRules.SparringId, theirScore, Math.Abs(outcome.EnemyChange),
            enemy is null ? 0 : await s.Store.Arena.RankOfAsync(theirScore, ct));
        return Reply(new ArenaFightReply(outcome.Victory ? [mine, theirs] : [theirs, mine], outcome.Victory ? 1 : 0), ServicesJson.Default.ArenaReplyArenaFightReply);
    }

    private static async Task<IResult> Logs(HttpContext ctx, ServicesContext s)
    {
        var (request, callers) = await Read(ctx, s, ServicesRequestJson.Default.ArenaPageRequest);
        var playerId = Own(callers, request.PlayerId, "playerId");
        // A size of 0 becomes 1 and 500 becomes 50. The cap also bounds the loop below, where each
        // log with an enemy id costs one more store read.
        var size = Math.Clamp(WireRequests.Int32(request.Size, "size", 10), 1, 50);
        var list = new List<ArenaLogEntry>();
        foreach (var log in await s.Store.Arena.LogsAsync(playerId, size, ctx.RequestAborted))
        {
            // Name, level and power are the opponent's present ones, not those of the fight. An
            // empty id and a profile no longer found both fall back to the sparring partner's
            // figures.
            var enemy = log.EnemyPlayerId.Length > 0 ? await s.Store.Arena.GetAsync(log.EnemyPlayerId, ctx.RequestAborted) : null;
            // Min compares as long before the cast, so an id too large for an int shows as
            // int.MaxValue instead of wrapping to a negative number.
            list.Add(new ArenaLogEntry((int)Math.Min(int.MaxValue, log.Id), playerId, enemy?.PublicId ?? ArenaRules.SparringId, enemy?.Name ?? "IronPetal",
                enemy?.Avatar ?? 9, enemy?.Level ?? 3, enemy?.Power ?? 150, log.Change, log.Result, log.Status, log.Time, enemy?.IsVip ?? 0));
        }
        return Reply(list, ServicesJson.Default.ArenaReplyListArenaLogEntry);
    }

    private static async Task<IResult> Ranking(HttpContext ctx, ServicesContext s, int[] floors)
    {
        var (request, callers) = await Read(ctx, s, ServicesRequestJson.Default.ArenaPageRequest);
        var playerId = Own(callers, request.PlayerId, "playerId");
        var size = Math.Clamp(WireRequests.Int32(request.Size, "size", 50), 1, 50);
        // Counts rows as ToList walks them, so equal scores get successive ranks in the order
        // TopAsync returned them.
        var rank = 1;
        var top = await s.Store.Arena.TopAsync(size, ctx.RequestAborted);
        return Reply(top.Select(p => new ArenaRankingEntry(IdFor(p, playerId), p.Name, p.Avatar, p.Level, p.Score, rank++, ArenaRules.ArenaOf(p.Score, floors), 0, p.IsVip)).ToList(),
            ServicesJson.Default.ArenaReplyListArenaRankingEntry);
    }

    private static async Task<IResult> Bind(HttpContext ctx, ServicesContext s)
    {
        // the sessions of both: the old id's profile moves onto the new id
        var (request, callers) = await Read(ctx, s, ServicesRequestJson.Default.BindPlayerIdRequest);
        var oldId = Own(callers, request.OldPlayerId, "oldPlayerId");
        // Both ids are checked before anything is moved, so a session for just one of them cannot
        // take or give away a profile.
        var newId = Own(callers, request.NewPlayerId, "newPlayerId");
        if (newId == oldId)
            return Reply(0);
        // Only TargetExists is refused. Any other result is answered as success, and so would be a
        // value added to MoveResult later.
        return await s.Store.Arena.MovePlayerAsync(oldId, newId, ctx.RequestAborted) switch
        {
            MoveResult.TargetExists => Reply(AlreadyBound, null, "the new id has a profile"),
            _ => Reply(0),
        };
    }
}
