using System.Text.Json;

namespace IdleGarrow.Arena;

/// <summary>A request record of the arena server: written as one JSON object, its members in field order.</summary>
public interface IPvpRequest
{
    void WriteTo(Utf8JsonWriter w);
}

/// <summary>The player's own profile as "/player/pvp" sends it.</summary>
public sealed class PvpPlayerSelfInfoData
{
    public string playerId = "";
    public string playerName = "";
    public int avatar;
    public int level;
    public int score;
    public int battlePower;
    public int isVIP;

    public void WriteTo(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteString(nameof(playerId), playerId ?? "");
        w.WriteString(nameof(playerName), playerName ?? "");
        w.WriteNumber(nameof(avatar), avatar);
        w.WriteNumber(nameof(level), level);
        w.WriteNumber(nameof(score), score);
        w.WriteNumber(nameof(battlePower), battlePower);
        w.WriteNumber(nameof(isVIP), isVIP);
        w.WriteEndObject();
    }
}

/// <summary>The sixteen equipment fields of the player's line-up, in wire order.</summary>
public sealed class PvpPlayerSelfEquipmentData
{
    public string flutterEquipmentId = "";
    public string flutterEquipmentLevel = "";
    public string flutterEquipmentQuality = "";
    public string flutterEquipmentAttribute = "";
    public string tacticsEquipmentId = "";
    public string unlockTacticsEquipmentId = "";
    public string tacticsEquipmentLevel = "";
    public string unlockTacticsEquipmentLevel = "";
    public string tacticsEquipmentQuality = "";
    public int petId;
    public int petLevel;
    public int petQuality;
    public string petAttribute = "";
    public int vehiclesId;
    public int vehiclesLevel;
    public int vehiclesQuality;

    /// <summary>The sixteen members, without the braces (the update request puts its player id first).</summary>
    public void WriteMembers(Utf8JsonWriter w)
    {
        w.WriteString(nameof(flutterEquipmentId), flutterEquipmentId ?? "");
        w.WriteString(nameof(flutterEquipmentLevel), flutterEquipmentLevel ?? "");
        w.WriteString(nameof(flutterEquipmentQuality), flutterEquipmentQuality ?? "");
        w.WriteString(nameof(flutterEquipmentAttribute), flutterEquipmentAttribute ?? "");
        w.WriteString(nameof(tacticsEquipmentId), tacticsEquipmentId ?? "");
        w.WriteString(nameof(unlockTacticsEquipmentId), unlockTacticsEquipmentId ?? "");
        w.WriteString(nameof(tacticsEquipmentLevel), tacticsEquipmentLevel ?? "");
        w.WriteString(nameof(unlockTacticsEquipmentLevel), unlockTacticsEquipmentLevel ?? "");
        w.WriteString(nameof(tacticsEquipmentQuality), tacticsEquipmentQuality ?? "");
        w.WriteNumber(nameof(petId), petId);
        w.WriteNumber(nameof(petLevel), petLevel);
        w.WriteNumber(nameof(petQuality), petQuality);
        w.WriteString(nameof(petAttribute), petAttribute ?? "");
        w.WriteNumber(nameof(vehiclesId), vehiclesId);
        w.WriteNumber(nameof(vehiclesLevel), vehiclesLevel);
        w.WriteNumber(nameof(vehiclesQuality), vehiclesQuality);
    }
}

/// <summary>"/player/pvp": profile and line-up.</summary>
public sealed class PvpPlayerDataRequestModel : IPvpRequest
{
    public PvpPlayerSelfInfoData player = new();
    public PvpPlayerSelfEquipmentData equipment = new();

    public void WriteTo(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WritePropertyName(nameof(player));
        player.WriteTo(w);
        w.WritePropertyName(nameof(equipment));
        w.WriteStartObject();
        equipment.WriteMembers(w);
        w.WriteEndObject();
        w.WriteEndObject();
    }
}

/// <summary>"/player/updatePlayerInfo": the profile (type 0) or a reward claim (types 1 and 2).</summary>
public sealed class PvpPlayerBaseInfoUpdateRequestModel : IPvpRequest
{
    public string playerId = "";
    public string playerName = "";
    public int avatar;
    public int level;
    public int battlePower;
    public int isVIP;
    public int rewardStatus;
    public int seasonRewardStatus;

    public void WriteTo(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteString(nameof(playerId), playerId ?? "");
        w.WriteString(nameof(playerName), playerName ?? "");
        w.WriteNumber(nameof(avatar), avatar);
        w.WriteNumber(nameof(level), level);
        w.WriteNumber(nameof(battlePower), battlePower);
        w.WriteNumber(nameof(isVIP), isVIP);
        w.WriteNumber(nameof(rewardStatus), rewardStatus);
        w.WriteNumber(nameof(seasonRewardStatus), seasonRewardStatus);
        w.WriteEndObject();
    }
}

/// <summary>"/player/updateEquipmentInfo": the player id, then the sixteen equipment fields.</summary>
public sealed class PvpPlayerEquipmentInfoUpdateRequestModel : IPvpRequest
{
    public string playerId = "";
    public PvpPlayerSelfEquipmentData equipment = new();

    public void WriteTo(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteString(nameof(playerId), playerId ?? "");
        equipment.WriteMembers(w);
        w.WriteEndObject();
    }
}

/// <summary>"/player/getMainPlayerInfo": the ids of the opponents listed now (empty for a new draw).</summary>
public sealed class PvpMainPlayerInfoRequestModel : IPvpRequest
{
    public string playerId = "";
    public List<string> attackPlayerIdList = [];

    public void WriteTo(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteString(nameof(playerId), playerId ?? "");
        w.WriteStartArray(nameof(attackPlayerIdList));
        foreach (var id in attackPlayerIdList ?? [])
            w.WriteStringValue(id ?? "");
        w.WriteEndArray();
        w.WriteEndObject();
    }
}

/// <summary>"/player/getPlayerInfo": the opponent's id.</summary>
public sealed class PvpPlayerDetailInfoRequestModel : IPvpRequest
{
    public string playerId = "";

    public void WriteTo(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteString(nameof(playerId), playerId ?? "");
        w.WriteEndObject();
    }
}

/// <summary>
/// "/attack/pvpCalculate": one fight's outcome. The trailing <see cref="fightId"/> names the fight, so a report sent
/// again after a lost reply is answered with its first score instead of being scored twice.
/// </summary>
public sealed class PvpFightResultRequestModel : IPvpRequest
{
    public string playerId = "";
    public string enemyPlayerId = "";
    public int result;
    public int battleId;
    public string fightId = "";

    public void WriteTo(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteString(nameof(playerId), playerId ?? "");
        w.WriteString(nameof(enemyPlayerId), enemyPlayerId ?? "");
        w.WriteNumber(nameof(result), result);
        w.WriteNumber(nameof(battleId), battleId);
        w.WriteString(nameof(fightId), fightId ?? "");
        w.WriteEndObject();
    }
}

/// <summary>"/battleLog/getLastBattleLog": the last <see cref="size"/> fights.</summary>
public sealed class PvpFightRecordRequestModel : IPvpRequest
{
    public string playerId = "";
    public int size = 10;

    public void WriteTo(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteString(nameof(playerId), playerId ?? "");
        w.WriteNumber(nameof(size), size);
        w.WriteEndObject();
    }
}

/// <summary>"/player/getRankingPlayerInfo": the top <see cref="size"/> players.</summary>
public sealed class PvpRankInfoRequestModel : IPvpRequest
{
    public string playerId = "";
    public int size = 50;

    public void WriteTo(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteString(nameof(playerId), playerId ?? "");
        w.WriteNumber(nameof(size), size);
        w.WriteEndObject();
    }
}

/// <summary>"/player/bindPlayerId": the arena profile moves from the old id to the new one.</summary>
public sealed class PvpBindPlayerRequestModel : IPvpRequest
{
    public string oldPlayerId = "";
    public string newPlayerId = "";

    public void WriteTo(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteString(nameof(oldPlayerId), oldPlayerId ?? "");
        w.WriteString(nameof(newPlayerId), newPlayerId ?? "");
        w.WriteEndObject();
    }
}

/// <summary>Request bodies as compact UTF-8 JSON.</summary>
public static class PvpJson
{
    private static readonly JsonWriterOptions options = new() { Indented = false, SkipValidation = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    [ThreadStatic]
    private static ArrayBufferWriterCache? cache;

    /// <summary>The request's body bytes.</summary>
    public static byte[] Body(IPvpRequest request)
    {
        var c = cache ??= new ArrayBufferWriterCache();
        c.Buffer.ResetWrittenCount();
        c.Writer.Reset(c.Buffer);
        request.WriteTo(c.Writer);
        c.Writer.Flush();
        return c.Buffer.WrittenSpan.ToArray();
    }

    public static string Text(IPvpRequest request) => System.Text.Encoding.UTF8.GetString(Body(request));

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "one writer per thread, kept for the thread's lifetime")]
    private sealed class ArrayBufferWriterCache
    {
        public readonly System.Buffers.ArrayBufferWriter<byte> Buffer = new(1024);
        public readonly Utf8JsonWriter Writer;

        public ArrayBufferWriterCache() => Writer = new Utf8JsonWriter(Buffer, options);
    }
}
