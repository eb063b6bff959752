/*
 * Reads reply bodies of the arena server and maps them to plain objects. PvpReply.TryParse checks
 * the outer object and keeps its JsonDocument open, and the From methods take an element such as
 * the reply's data and read its members through PvpRead, which turns missing or unfit ones into 0,
 * "" or an empty list. Elements stay tied to their document, so From has to run before the reply
 * is disposed. The objects it builds hold their own strings, numbers and lists and can be kept
 * afterwards.
 */
using System.Globalization;
using System.Text.Json;

namespace IdleGarrow.Arena;

/// <summary>
/// One reply of the arena server, {code, msg, data}, read by member name. A body that is empty, not JSON, not an
/// object or without a numeric code yields no reply (<see cref="TryParse"/> false): the caller treats it like a
/// reply that never came. Members of the wrong kind read as their defaults; nothing here throws.
/// </summary>
public sealed class PvpReply : IDisposable
{
    /// <summary>
    /// Owned by the reply and held because data points into its memory; Dispose releases it.
    /// </summary>
    private readonly JsonDocument document;

    /// <summary>
    /// Private so that a reply comes only from TryParse, after the root is known to be an object
    /// with a readable code.
    /// </summary>
    private PvpReply(JsonDocument document, int code, string msg, JsonElement data)
    {
        this.document = document;
        this.code = code;
        this.msg = msg;
        this.data = data;
    }

    /// <summary>
    /// Read with TryInt, so a code sent as "20000" in quotes equals the number 20000 here.
    /// </summary>
    public readonly int code;
    public readonly string msg;

    /// <summary>The reply's data (Undefined when absent).</summary>
    public readonly JsonElement data;

    /// <summary>
    /// Only an absent or null member counts as no data; an empty object, an empty array or 0 still
    /// gives true.
    /// </summary>
    public bool HasData => data.ValueKind is not (JsonValueKind.Undefined or JsonValueKind.Null);

    /// <summary>
    /// On true the caller owns the reply and must dispose it; on false reply is null and there is
    /// nothing to release.
    /// </summary>
    public static bool TryParse(string? body, out PvpReply? reply)
    {
        reply = null;
        // Trimming lets a body with leading white space pass the first-character test, which turns
        // away an HTML page or a bare array without the cost of a parse exception.
        var text = body?.Trim();
        if (string.IsNullOrEmpty(text) || text[0] != '{')
            return false;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException)
        {
            return false;
        }
        var root = doc.RootElement;
        // The kind is tested first because TryGetProperty throws on anything but an object. A code
        // such as "abc" or null fails in TryInt and the whole reply is refused.
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("code", out var c) || !PvpRead.TryInt(c, out var code))
        {
            // No PvpReply has taken the document over yet, so it must be disposed here or its
            // pooled memory would not be returned.
            doc.Dispose();
            return false;
        }
        // The result is ignored on purpose: without the member, data stays a default element of
        // kind Undefined, and a reply with only a code is still valid.
        root.TryGetProperty("data", out var data);
        reply = new PvpReply(doc, code, PvpRead.Str(root, "msg"), data);
        return true;
    }

    /// <summary>
    /// Afterwards code and msg still work, being copies, but reading into data throws
    /// ObjectDisposedException.
    /// </summary>
    public void Dispose() => document.Dispose();
}

/// <summary>Tolerant reads of reply members: a missing member or one of another kind gives the default.</summary>
public static class PvpRead
{
    /// <summary>
    /// Accepts numbers, whole numbers in quotes and booleans. Whenever it returns false, value is
    /// 0.
    /// </summary>
    public static bool TryInt(JsonElement e, out int value)
    {
        value = 0;
        switch (e.ValueKind)
        {
            case JsonValueKind.Number:
                // TryGetInt32 fails on fractions and on values outside the int range; those go on
                // to the double below.
                if (e.TryGetInt32(out value))
                    return true;
                if (e.TryGetDouble(out var d) && !double.IsNaN(d))
                {
                    // Cuts toward zero, then clamps before the cast, as casting an out-of-range
                    // double gives no dependable int: 3.7 gives 3, -3.7 gives -3 and 5000000000
                    // gives 2147483647.
                    value = (int)Math.Clamp(Math.Truncate(d), int.MinValue, int.MaxValue);
                    return true;
                }
                return false;
            case JsonValueKind.String:
                // Stricter than the number case: " 12 " reads as 12, but "3.7" and "5000000000"
                // fail instead of being cut or clamped.
                return int.TryParse(e.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
            case JsonValueKind.True:
                value = 1;
                return true;
            // The value was already set to 0 at the top, so false reads as a valid 0.
            case JsonValueKind.False:
                return true;
            // Null, arrays, objects and the Undefined kind of a missing member end here.
            default:
                return false;
        }
    }

    /// <summary>
    /// Gives 0 both for a real 0 and for a missing or unreadable member; use TryInt where the two
    /// must be told apart.
    /// </summary>
    public static int Int(JsonElement o, string name) =>
        o.ValueKind == JsonValueKind.Object && o.TryGetProperty(name, out var e) && TryInt(e, out var v) ? v : 0;

    /// <summary>
    /// Tries the full 64 bits first, so 1700000000000 arrives whole where Int would clamp it to
    /// 2147483647. What is neither a whole number nor such a text falls to TryInt: 12.9 gives 12
    /// and true gives 1.
    /// </summary>
    public static long Long(JsonElement o, string name)
    {
        if (o.ValueKind != JsonValueKind.Object || !o.TryGetProperty(name, out var e))
            return 0;
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var l))
            return l;
        if (e.ValueKind == JsonValueKind.String && long.TryParse(e.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out l))
            return l;
        return TryInt(e, out var i) ? i : 0;
    }

    /// <summary>
    /// An id sent as 42 or as "42" gives the same text "42"; null, booleans and nested values give
    /// "".
    /// </summary>
    public static string Str(JsonElement o, string name) =>
        o.ValueKind == JsonValueKind.Object && o.TryGetProperty(name, out var e) ? Text(e) : "";

    /// <summary>A string member's text (a number's digits); "" for any other kind.</summary>
    public static string Text(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => e.GetString() ?? "",
        JsonValueKind.Number => e.GetRawText(),
        _ => "",
    };

    /// <summary>
    /// The position of <paramref name="m"/>'s name in <paramref name="names"/> (-1 when absent), trying the position
    /// after the last match first: a server that writes the members in their order pays one comparison each.
    /// </summary>
    public static int MemberIndex(JsonProperty m, string[] names, ref int hint)
    {
        for (var k = 0; k < names.Length; k++)
        {
            // Starts at the hint and wraps round, so each name is tried once: with nine names and
            // hint 3 the order is 3 to 8, then 0 to 2.
            var i = (hint + k) % names.Length;
            if (m.NameEquals(names[i]))
            {
                // May equal names.Length after the last name; the modulo above brings it back to
                // 0.
                hint = i + 1;
                return i;
            }
        }
        // The hint is left as it was, so an unknown member costs a full round but the next known
        // one is still found at the first try.
        return -1;
    }

    /// <summary>A member's whole number; 0 when it is none.</summary>
    public static int IntOf(JsonElement e) => TryInt(e, out var v) ? v : 0;

    /// <summary>
    /// The default element has kind Undefined, which the other readers treat as missing, so lookups
    /// can be chained without a check between them.
    /// </summary>
    public static JsonElement Member(JsonElement o, string name) =>
        o.ValueKind == JsonValueKind.Object && o.TryGetProperty(name, out var e) ? e : default;

    /// <summary>The objects of an array member (other elements skipped); empty when absent.</summary>
    public static IEnumerable<JsonElement> Objects(JsonElement array)
    {
        // Runs lazily, as the caller enumerates, so the document must still be open then; the From
        // methods call ToList at once for that reason. An Undefined element from Member gives an
        // empty sequence.
        if (array.ValueKind != JsonValueKind.Array)
            yield break;
        foreach (var e in array.EnumerateArray())
        {
            if (e.ValueKind == JsonValueKind.Object)
                yield return e;
        }
    }
}

/// <summary>An opponent on offer.</summary>
public sealed class AttackPlayerInfoData
{
    public string playerId = "";
    public string playerName = "";
    public int avatar, level, score, currentRank, arena, battlePower, seasonBanner, isVIP;

    /// <summary>
    /// An element that is not an object gives an instance full of defaults, not null or an
    /// exception.
    /// </summary>
    public static AttackPlayerInfoData From(JsonElement o) => new()
    {
        playerId = PvpRead.Str(o, "playerId"), playerName = PvpRead.Str(o, "playerName"), avatar = PvpRead.Int(o, "avatar"),
        level = PvpRead.Int(o, "level"), score = PvpRead.Int(o, "score"), currentRank = PvpRead.Int(o, "currentRank"), arena = PvpRead.Int(o, "arena"),
        battlePower = PvpRead.Int(o, "battlePower"), seasonBanner = PvpRead.Int(o, "seasonBanner"), isVIP = PvpRead.Int(o, "isVIP"),
    };
}

/// <summary>The player's own arena info.</summary>
public sealed class SimplePlayerInfo
{
    public int score, currentRank, lastRank, lastSeasonRank, arena, lastArena, lastSeasonArena, rewardStatus, seasonRewardStatus, seasonBanner;
    /// <summary>
    /// Longs read with PvpRead.Long, so a value beyond the int range is not clamped.
    /// </summary>
    public long seasonStart, seasonEnd;

    public static SimplePlayerInfo From(JsonElement o) => new()
    {
        score = PvpRead.Int(o, "score"), currentRank = PvpRead.Int(o, "currentRank"), lastRank = PvpRead.Int(o, "lastRank"),
        lastSeasonRank = PvpRead.Int(o, "lastSeasonRank"), arena = PvpRead.Int(o, "arena"), lastArena = PvpRead.Int(o, "lastArena"),
        lastSeasonArena = PvpRead.Int(o, "lastSeasonArena"), rewardStatus = PvpRead.Int(o, "rewardStatus"),
        seasonRewardStatus = PvpRead.Int(o, "seasonRewardStatus"), seasonBanner = PvpRead.Int(o, "seasonBanner"),
        seasonStart = PvpRead.Long(o, "seasonStart"), seasonEnd = PvpRead.Long(o, "seasonEnd"),
    };
}

/// <summary>A top-three entry.</summary>
public sealed class TopThreePlayerInfo
{
    public string playerId = "";
    public string playerName = "";
    public int avatar, currentRank, isVIP, score;
    public string flutterEquipmentId = "";
    /// <summary>
    /// Numbers here, while flutterEquipmentId is text: a pet id sent as "12" reads as 12, and one
    /// that is not numeric as 0.
    /// </summary>
    public int petId, vehiclesId;

    public static TopThreePlayerInfo From(JsonElement o) => new()
    {
        playerId = PvpRead.Str(o, "playerId"), playerName = PvpRead.Str(o, "playerName"), avatar = PvpRead.Int(o, "avatar"),
        currentRank = PvpRead.Int(o, "currentRank"), isVIP = PvpRead.Int(o, "isVIP"), score = PvpRead.Int(o, "score"),
        flutterEquipmentId = PvpRead.Str(o, "flutterEquipmentId"), petId = PvpRead.Int(o, "petId"), vehiclesId = PvpRead.Int(o, "vehiclesId"),
    };
}

/// <summary>The lobby's reply: the opponents, the own info and both top threes.</summary>
public sealed class PvpMainPlayerInfoData
{
    public List<AttackPlayerInfoData> attackPlayerInfo = [];
    public SimplePlayerInfo simplePlayerInfo = new();
    public List<TopThreePlayerInfo> topThreePlayerInfo = [];
    public List<TopThreePlayerInfo> lastSeasonRankInfo = [];

    /// <summary>
    /// Lists keep the server's order and are empty when absent. The own info is built even when its
    /// member is missing, so all zeros there can also mean that the server sent none.
    /// </summary>
    public static PvpMainPlayerInfoData From(JsonElement o) => new()
    {
        attackPlayerInfo = PvpRead.Objects(PvpRead.Member(o, "attackPlayerInfo")).Select(AttackPlayerInfoData.From).ToList(),
        simplePlayerInfo = SimplePlayerInfo.From(PvpRead.Member(o, "simplePlayerInfo")),
        topThreePlayerInfo = PvpRead.Objects(PvpRead.Member(o, "topThreePlayerInfo")).Select(TopThreePlayerInfo.From).ToList(),
        lastSeasonRankInfo = PvpRead.Objects(PvpRead.Member(o, "lastSeasonRankInfo")).Select(TopThreePlayerInfo.From).ToList(),
    };
}

/// <summary>An opponent's profile in a line-up reply.</summary>
public sealed class PvpPlayerDetailBaseInfoData
{
    public string playerId = "";
    public string playerName = "";
    public int avatar, level, score, battlePower, currentRank, lastSeasonRank, arena, isVIP, rewardStatus, seasonBanner;

    public static PvpPlayerDetailBaseInfoData From(JsonElement o) => new()
    {
        playerId = PvpRead.Str(o, "playerId"), playerName = PvpRead.Str(o, "playerName"), avatar = PvpRead.Int(o, "avatar"),
        level = PvpRead.Int(o, "level"), score = PvpRead.Int(o, "score"), battlePower = PvpRead.Int(o, "battlePower"),
        currentRank = PvpRead.Int(o, "currentRank"), lastSeasonRank = PvpRead.Int(o, "lastSeasonRank"), arena = PvpRead.Int(o, "arena"),
        isVIP = PvpRead.Int(o, "isVIP"), rewardStatus = PvpRead.Int(o, "rewardStatus"), seasonBanner = PvpRead.Int(o, "seasonBanner"),
    };
}

/// <summary>An opponent's uploaded line-up (the sixteen equipment fields).</summary>
public sealed class PvpPlayerDetailEquipmentInfoData
{
    /// <summary>
    /// The texts are kept as sent, not split or checked. PvpOwnLineUp.ToEquipment writes fields of
    /// the same names, joined with "_", so a change of format there matters to readers of these.
    /// </summary>
    public string flutterEquipmentId = "";
    public string flutterEquipmentLevel = "";
    public string flutterEquipmentQuality = "";
    /// <summary>
    /// Expected as a string that holds JSON text; sent as a nested array it would read as "".
    /// </summary>
    public string flutterEquipmentAttribute = "";
    public string tacticsEquipmentId = "";
    public string tacticsEquipmentLevel = "";
    public string tacticsEquipmentQuality = "";
    public string unlockTacticsEquipmentId = "";
    public string unlockTacticsEquipmentLevel = "";
    public int petId, petLevel, petQuality;
    /// <summary>
    /// Read like the gear attribute: the object has to come as quoted text, or this stays "".
    /// </summary>
    public string petAttribute = "";
    public int vehiclesId, vehiclesLevel, vehiclesQuality;

    public static PvpPlayerDetailEquipmentInfoData From(JsonElement o) => new()
    {
        flutterEquipmentId = PvpRead.Str(o, "flutterEquipmentId"), flutterEquipmentLevel = PvpRead.Str(o, "flutterEquipmentLevel"),
        flutterEquipmentQuality = PvpRead.Str(o, "flutterEquipmentQuality"), flutterEquipmentAttribute = PvpRead.Str(o, "flutterEquipmentAttribute"),
        tacticsEquipmentId = PvpRead.Str(o, "tacticsEquipmentId"), tacticsEquipmentLevel = PvpRead.Str(o, "tacticsEquipmentLevel"),
        tacticsEquipmentQuality = PvpRead.Str(o, "tacticsEquipmentQuality"), unlockTacticsEquipmentId = PvpRead.Str(o, "unlockTacticsEquipmentId"),
        unlockTacticsEquipmentLevel = PvpRead.Str(o, "unlockTacticsEquipmentLevel"), petId = PvpRead.Int(o, "petId"), petLevel = PvpRead.Int(o, "petLevel"),
        petQuality = PvpRead.Int(o, "petQuality"), petAttribute = PvpRead.Str(o, "petAttribute"), vehiclesId = PvpRead.Int(o, "vehiclesId"),
        vehiclesLevel = PvpRead.Int(o, "vehiclesLevel"), vehiclesQuality = PvpRead.Int(o, "vehiclesQuality"),
    };
}

/// <summary>A line-up reply; either part may be missing (the opponent is gone).</summary>
public sealed class PvpPlayerDetailData
{
    /// <summary>
    /// Null, not an object of defaults, when the member is missing or no object, so test both parts
    /// before use.
    /// </summary>
    public PvpPlayerDetailBaseInfoData? playerInfo;
    public PvpPlayerDetailEquipmentInfoData? equipmentInfo;

    public static PvpPlayerDetailData From(JsonElement o)
    {
        // Member gives an Undefined element for a missing name, so the one kind test below covers
        // absent, null and wrongly typed parts alike.
        var info = PvpRead.Member(o, "playerInfo");
        var equipment = PvpRead.Member(o, "equipmentInfo");
        return new PvpPlayerDetailData
        {
            playerInfo = info.ValueKind == JsonValueKind.Object ? PvpPlayerDetailBaseInfoData.From(info) : null,
            equipmentInfo = equipment.ValueKind == JsonValueKind.Object ? PvpPlayerDetailEquipmentInfoData.From(equipment) : null,
        };
    }
}

/// <summary>One side of a scored fight.</summary>
public sealed class PvpFightInfoData
{
    public string playerId = "";
    public int score, changeScore, currentRank;

    public static PvpFightInfoData From(JsonElement o) => new()
    {
        playerId = PvpRead.Str(o, "playerId"), score = PvpRead.Int(o, "score"), changeScore = PvpRead.Int(o, "changeScore"),
        currentRank = PvpRead.Int(o, "currentRank"),
    };
}

/// <summary>A scored fight: winner first, loser second.</summary>
public sealed class PvpFightResultData
{
    /// <summary>
    /// Positions carry meaning, yet elements that are no objects are skipped and later ones move
    /// up, and the list may be empty; check Count before indexing.
    /// </summary>
    public List<PvpFightInfoData> attackInfo = [];
    public int result;

    public static PvpFightResultData From(JsonElement o) => new()
    {
        attackInfo = PvpRead.Objects(PvpRead.Member(o, "attackInfo")).Select(PvpFightInfoData.From).ToList(),
        result = PvpRead.Int(o, "result"),
    };
}

/// <summary>A fight-log entry.</summary>
public sealed class PvpFightRecordData
{
    public int battleId;
    public string playerId = "";
    public string enemyPlayerId = "";
    public string enemyPlayerName = "";
    public int enemyPlayerAvatar, enemyPlayerLevel, enemyPlayerBattlePower, changeScore, result, status;
    /// <summary>
    /// A long for the same reason as the season times: Int would clamp a large value.
    /// </summary>
    public long flutterTime;
    public int enemyPlayerIsVip;

    public static PvpFightRecordData From(JsonElement o) => new()
    {
        battleId = PvpRead.Int(o, "battleId"), playerId = PvpRead.Str(o, "playerId"), enemyPlayerId = PvpRead.Str(o, "enemyPlayerId"),
        enemyPlayerName = PvpRead.Str(o, "enemyPlayerName"), enemyPlayerAvatar = PvpRead.Int(o, "enemyPlayerAvatar"),
        enemyPlayerLevel = PvpRead.Int(o, "enemyPlayerLevel"), enemyPlayerBattlePower = PvpRead.Int(o, "enemyPlayerBattlePower"),
        changeScore = PvpRead.Int(o, "changeScore"), result = PvpRead.Int(o, "result"), status = PvpRead.Int(o, "status"),
        flutterTime = PvpRead.Long(o, "flutterTime"), enemyPlayerIsVip = PvpRead.Int(o, "enemyPlayerIsVip"),
    };
}

/// <summary>A ranking row.</summary>
public sealed class PvpRankUnitData
{
    public string playerId = "";
    public string playerName = "";
    public int avatar, level, score, currentRank, arena, seasonBanner, isVIP;

    /// <summary>
    /// The index of each name is its case number in From, so the two must be changed together. The
    /// order affects only speed: a row written in another order still reads correctly, with more
    /// comparisons.
    /// </summary>
    private static readonly string[] members = ["playerId", "playerName", "avatar", "level", "score", "currentRank", "arena", "seasonBanner", "isVIP"];

    // PERF: one pass over the row's members (a ranking has 50 rows of nine), trying the server's own order first
    public static PvpRankUnitData From(JsonElement o)
    {
        var r = new PvpRankUnitData();
        // EnumerateObject throws on other kinds, so those return a row of defaults, as the other
        // From methods do.
        if (o.ValueKind != JsonValueKind.Object)
            return r;
        // Starts anew for each row; in a row written in the order of members, each name matches at
        // the first comparison.
        var hint = 0;
        foreach (var m in o.EnumerateObject())
        {
            var v = m.Value;
            // An unknown member gives -1, matches no case and is passed over. If a name comes
            // twice the later value wins, as it does with TryGetProperty.
            switch (PvpRead.MemberIndex(m, members, ref hint))
            {
                case 0: r.playerId = PvpRead.Text(v); break;
                case 1: r.playerName = PvpRead.Text(v); break;
                case 2: r.avatar = PvpRead.IntOf(v); break;
                case 3: r.level = PvpRead.IntOf(v); break;
                case 4: r.score = PvpRead.IntOf(v); break;
                case 5: r.currentRank = PvpRead.IntOf(v); break;
                case 6: r.arena = PvpRead.IntOf(v); break;
                case 7: r.seasonBanner = PvpRead.IntOf(v); break;
                case 8: r.isVIP = PvpRead.IntOf(v); break;
            }
        }
        return r;
    }
}

/// <summary>The result codes of the arena server.</summary>
public static class PvpCodes
{
    /// <summary>
    /// A missing or unreadable code cannot pass for success, although PvpRead.Int would give 0 for
    /// it: TryParse refuses such a reply before a code is compared.
    /// </summary>
    public const int Success = 0;
    public const int Refused = 20000;
    public const int FightRefused = 20040;
    public const int AlreadyBound = 20001;

    /// <summary>
    /// The texts are strings and the codes ints, so passing one for the other does not compile.
    /// </summary>
    public const string OfflineText = "211";
    public const string RefusedText = "515";
    public const string OtherText = "517";
    public const string FightRefusedText = "618";
    public const string BindFailedText = "640";
}
