using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Microsoft.AspNetCore.Http;

namespace Garrow.Services.Endpoints;

// The requests' records, read by the source-generated ServicesRequestJson under the wire's field names. A record holds
// the fields as they came (null when absent or null); each route group checks its records in one place below
// (`Checked()`), with the rules and messages of the checked readers: a field of the wrong form is a 400 naming it.

/// <summary>Reading a request record: the body's form first, then the record; a field of the wrong type or not valid text is a 400 naming it.</summary>
public static class WireRequests
{
    internal const string WrongType = "wrong type";
    internal const string NotText = "not valid text";
    internal const string LongNumber = "long number";

    /// <summary>The body as <typeparamref name="T"/> (within <paramref name="cap"/>, read into one pooled buffer).</summary>
    public static async Task<T> ReadAsync<T>(HttpContext ctx, JsonTypeInfo<T> info, int cap = ServicesHttp.SmallBodyCap) where T : class =>
        Parse(await ServicesHttp.ReadBodyAsync(ctx, cap), info);

    /// <summary>UTF-8 JSON bytes as <typeparamref name="T"/>: 400 when they are no JSON object, or a field is of the wrong type.</summary>
    public static T Parse<T>(ReadOnlyMemory<byte> utf8, JsonTypeInfo<T> info) where T : class
    {
        if (!System.Text.Unicode.Utf8.IsValid(utf8.Span))
            throw new BadBodyException(StatusCodes.Status400BadRequest, "body is not UTF-8 text");
        CheckObject(utf8.Span);
        try
        {
            return JsonSerializer.Deserialize(utf8.Span, info) ?? throw new BadBodyException(StatusCodes.Status400BadRequest, "body is not a JSON object");
        }
        catch (JsonException e)
        {
            var field = FieldOf(e.Path);
            throw new BadBodyException(StatusCodes.Status400BadRequest, e.Message switch
            {
                NotText => field + " is not valid text",
                LongNumber => field + " is longer than 32 characters",
                _ => "wrong type for " + field,
            });
        }
    }

    // the syntax and the object checked apart from the record, so that a record's refusal always names a field
    private static void CheckObject(ReadOnlySpan<byte> utf8)
    {
        var reader = new Utf8JsonReader(utf8);
        try
        {
            if (!reader.Read())
                throw new BadBodyException(StatusCodes.Status400BadRequest, "body is not JSON");
            var isObject = reader.TokenType == JsonTokenType.StartObject;
            reader.Skip();
            while (reader.Read())
            {
                // the document must end with its value, as a parse of the whole document requires
            }
            if (!isObject)
                throw new BadBodyException(StatusCodes.Status400BadRequest, "body is not a JSON object");
        }
        catch (JsonException)
        {
            throw new BadBodyException(StatusCodes.Status400BadRequest, "body is not JSON");
        }
    }

    /// <summary>The member a path names, as the checked readers name it: its own name, without its objects or index ("$.player.level" → "level").</summary>
    internal static string FieldOf(string? path)
    {
        var p = path ?? "";
        while (p.EndsWith(']') && p.LastIndexOf('[') is var open and >= 0 && !p[open..].StartsWith("['", StringComparison.Ordinal))
            p = p[..open];
        if (p.EndsWith("']", StringComparison.Ordinal) && p.LastIndexOf("['", StringComparison.Ordinal) is var quoted and >= 0)
            return p[(quoted + 2)..^2];
        var dot = p.LastIndexOf('.');
        return dot >= 0 ? p[(dot + 1)..] : p.TrimStart('$');
    }

    // ---- the checks every group uses (those of ServicesHttp's readers, on the record's values)

    internal static string Text(string? value, string field, int maxLength = ServicesHttp.DefaultTextCap, string fallback = "") =>
        value is null ? fallback : ServicesHttp.CheckText(value, field, maxLength);

    internal static string Id(string? value, string field) => ServicesHttp.IdChars(Text(value, field, ServicesHttp.MaxIdLength), field);

    internal static string Name(string? value, string field, int maxBytes) => ServicesHttp.ShownName(Text(value, field, maxBytes), field, maxBytes);

    internal static int Int32In(long? value, string field, int min, int max, int fallback = 0)
    {
        var n = value ?? fallback;
        return n >= min && n <= max ? (int)n : throw new BadBodyException(StatusCodes.Status400BadRequest, field + " is out of range");
    }

    internal static int Int32(long? value, string field, int fallback = 0)
    {
        var n = value ?? fallback;
        return n is >= int.MinValue and <= int.MaxValue ? (int)n : throw new BadBodyException(StatusCodes.Status400BadRequest, "wrong type for " + field);
    }

    internal static List<string> Ids(List<string?>? values, string field)
    {
        var list = new List<string>();
        foreach (var v in values ?? [])
        {
            if (list.Count >= 64)
                throw new BadBodyException(StatusCodes.Status400BadRequest, field + " has too many entries");
            list.Add(v is null ? throw new BadBodyException(StatusCodes.Status400BadRequest, "wrong type for " + field) : Id(v, field));
        }
        return list;
    }

    internal static string Required(string value, string field) =>
        value.Length == 0 ? throw new BadBodyException(StatusCodes.Status400BadRequest, field + " missing") : value;
}

/// <summary>A text field: a JSON string (not valid UTF-16 is refused by name), null, or a refusal of any other type.</summary>
internal sealed class WireTextConverter : JsonConverter<string?>
{
    public override string? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.String)
            throw new JsonException(WireRequests.WrongType);
        try
        {
            return reader.GetString();
        }
        catch (InvalidOperationException)
        {
            throw new JsonException(WireRequests.NotText);
        }
    }

    public override void Write(Utf8JsonWriter writer, string? value, JsonSerializerOptions options) => writer.WriteStringValue(value);
}

/// <summary>A whole-number field as the checked readers take it: a number, a text holding one (up to 32 characters), true or false (1, 0), or null.</summary>
internal sealed class WireNumberConverter : JsonConverter<long?>
{
    public override bool HandleNull => true;

    public override long? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Null:
                return null;
            case JsonTokenType.True:
                return 1;
            case JsonTokenType.False:
                return 0;
            case JsonTokenType.Number:
                return reader.TryGetInt64(out var n) ? n : throw new JsonException(WireRequests.WrongType);
            case JsonTokenType.String:
                string text;
                try
                {
                    text = reader.GetString()!;
                }
                catch (InvalidOperationException)
                {
                    throw new JsonException(WireRequests.NotText);
                }
                if (text.Length > 32)
                    throw new JsonException(WireRequests.LongNumber);
                return long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out n) ? n : throw new JsonException(WireRequests.WrongType);
            default:
                throw new JsonException(WireRequests.WrongType);
        }
    }

    public override void Write(Utf8JsonWriter writer, long? value, JsonSerializerOptions options)
    {
        if (value is { } n)
            writer.WriteNumberValue(n);
        else
            writer.WriteNullValue();
    }
}

// ---- the core paths

/// <summary>"/account/api/ban-check": {userId, loginType}.</summary>
public sealed class BanCheckRequest
{
    public string? UserId { get; init; }

    public long? LoginType { get; init; }

    internal (string UserId, int LoginType) Checked() => (WireRequests.Id(UserId, "userId"), WireRequests.Int32In(LoginType, "loginType", 0, 1000));
}

/// <summary>"/archive/upload" and "/archive/download" beside the archive text (read apart, where it lies in the body).</summary>
public sealed class ArchiveRequest
{
    [JsonPropertyName("player_id")]
    public string? PlayerId { get; init; }

    [JsonPropertyName("game_id")]
    public long? GameId { get; init; }

    [JsonPropertyName("account_source")]
    public long? AccountSource { get; init; }

    [JsonPropertyName("type")]
    public string? Type { get; init; }

    [JsonPropertyName("update_time")]
    public long? UpdateTime { get; init; }

    [JsonPropertyName("channel")]
    public string? Channel { get; init; }

    [JsonPropertyName("device_id")]
    public string? DeviceId { get; init; }

    internal Fields Checked() => new(WireRequests.Id(PlayerId, "player_id"), GameId ?? 0, WireRequests.Int32In(AccountSource, "account_source", 0, 1000),
        WireRequests.Text(Type, "type", 16, "json"), UpdateTime ?? 0, WireRequests.Text(Channel, "channel", 64), WireRequests.Text(DeviceId, "device_id", 128));

    internal sealed record Fields(string PlayerId, long GameId, int Source, string Type, long UpdateTime, string Channel, string DeviceId);
}

/// <summary>"/bindAccount" beside the archive text.</summary>
public sealed class BindRequest
{
    [JsonPropertyName("player_id")]
    public string? PlayerId { get; init; }

    [JsonPropertyName("bind_player_id")]
    public string? BindPlayerId { get; init; }

    [JsonPropertyName("bind_account_source")]
    public long? BindAccountSource { get; init; }

    [JsonPropertyName("game_id")]
    public long? GameId { get; init; }

    [JsonPropertyName("type")]
    public string? Type { get; init; }

    [JsonPropertyName("device_id")]
    public string? DeviceId { get; init; }

    [JsonPropertyName("update_time")]
    public long? UpdateTime { get; init; }

    [JsonPropertyName("channel")]
    public string? Channel { get; init; }

    internal Fields Checked() => new(WireRequests.Id(PlayerId, "player_id"), WireRequests.Id(BindPlayerId, "bind_player_id"),
        WireRequests.Int32In(BindAccountSource, "bind_account_source", 0, 1000), GameId ?? 0, WireRequests.Text(Type, "type", 16, "binary"),
        WireRequests.Text(DeviceId, "device_id", 128), UpdateTime ?? 0, WireRequests.Text(Channel, "channel", 64));

    internal sealed record Fields(string PlayerId, string BindPlayerId, int BindSource, long GameId, string Type, string DeviceId, long UpdateTime, string Channel);
}

// ---- the account paths

/// <summary>"/account/api/session": {playerId, deviceKey}.</summary>
public sealed class SessionRequest
{
    public string? PlayerId { get; init; }

    public string? DeviceKey { get; init; }

    internal (string PlayerId, string DeviceKey) Checked() =>
        (WireRequests.Id(PlayerId, "playerId"), WireRequests.Text(DeviceKey, "deviceKey", AccountEndpoints.MaxDeviceKeyLength));
}

/// <summary>"/account/api/sign-in": {name, password, mode, deviceKey}; the form's own rules ("3") are the endpoint's.</summary>
public sealed class SignInRequest
{
    public string? Name { get; init; }

    public string? Password { get; init; }

    public string? Mode { get; init; }

    public string? DeviceKey { get; init; }

    internal (string Name, string Password, string Mode, string DeviceKey) Checked() =>
        (WireRequests.Text(Name, "name", 64).Trim(), WireRequests.Text(Password, "password", AccountEndpoints.MaxPasswordLength + 1), WireRequests.Text(Mode, "mode", 16),
            WireRequests.Text(DeviceKey, "deviceKey", AccountEndpoints.MaxDeviceKeyLength + 1));
}

// ---- the mail paths

/// <summary>"/mail/messages": the player, the last mail id seen and the language; the app code and channel are checked, not used.</summary>
public sealed class MailListRequest
{
    public string? PlayerId { get; init; }

    public long? LastMailId { get; init; }

    public long? Language { get; init; }

    public string? AppCode { get; init; }

    public string? Channel { get; init; }

    internal (string PlayerId, long LastMailId, int Language) Checked()
    {
        var fields = (WireRequests.Id(PlayerId, "playerId"), LastMailId ?? 0, WireRequests.Int32In(Language, "language", 0, 1000));
        _ = WireRequests.Text(AppCode, "appCode", 64);
        _ = WireRequests.Text(Channel, "channel", 64);
        return fields;
    }
}

/// <summary>"/mail/read", "/mail/receive" and "/mail/delete": the player and the mail ids ("1" or "1,2").</summary>
public sealed class MailChangeRequest
{
    public string? PlayerId { get; init; }

    public string? MailId { get; init; }

    internal (string PlayerId, List<long> MailIds) Checked()
    {
        var playerId = WireRequests.Id(PlayerId, "playerId");
        var ids = MailEndpoints.ParseIds(WireRequests.Text(MailId, "mailId", 4096));
        return (WireRequests.Required(playerId, "playerId"), ids);
    }
}

// ---- the arena paths

/// <summary>A player's shown profile: "/player/pvp"'s "player", and "/player/updatePlayerInfo" itself.</summary>
public class ArenaProfileFields
{
    public string? PlayerId { get; init; }

    public string? PlayerName { get; init; }

    public long? Avatar { get; init; }

    public long? Level { get; init; }

    public long? BattlePower { get; init; }

    [JsonPropertyName("isVIP")]
    public long? IsVip { get; init; }

    internal Store.ArenaBase Base(string playerId) =>
        new(playerId, WireRequests.Name(PlayerName, "playerName", ArenaEndpoints.MaxNameBytes), WireRequests.Int32In(Avatar, "avatar", 0, 100_000),
            WireRequests.Int32In(Level, "level", 0, 1_000_000), WireRequests.Int32In(BattlePower, "battlePower", 0, int.MaxValue), WireRequests.Int32In(IsVip, "isVIP", 0, 1));
}

/// <summary>"/player/updatePlayerInfo": the profile, or a reward's claim.</summary>
public sealed class UpdatePlayerInfoRequest : ArenaProfileFields
{
    public long? RewardStatus { get; init; }

    public long? SeasonRewardStatus { get; init; }
}

/// <summary>A line-up's gear: "/player/pvp"'s "equipment", and "/player/updateEquipmentInfo" itself.</summary>
public class ArenaEquipmentFields
{
    public string? FlutterEquipmentId { get; init; }

    public string? FlutterEquipmentLevel { get; init; }

    public string? FlutterEquipmentQuality { get; init; }

    public string? FlutterEquipmentAttribute { get; init; }

    public string? TacticsEquipmentId { get; init; }

    public string? UnlockTacticsEquipmentId { get; init; }

    public string? TacticsEquipmentLevel { get; init; }

    public string? UnlockTacticsEquipmentLevel { get; init; }

    public string? TacticsEquipmentQuality { get; init; }

    public long? PetId { get; init; }

    public long? PetLevel { get; init; }

    public long? PetQuality { get; init; }

    public string? PetAttribute { get; init; }

    public long? VehiclesId { get; init; }

    public long? VehiclesLevel { get; init; }

    public long? VehiclesQuality { get; init; }

    /// <summary>The gear as it is stored: every field under its wire name, the texts checked (attributes up to 4,096 characters, the rest 256), the numbers 0-10,000,000.</summary>
    internal StoredEquipment Checked()
    {
        static string T(string? v, string field) => WireRequests.Text(v, field, field.EndsWith("Attribute", StringComparison.Ordinal) ? 4096 : 256);
        static int N(long? v, string field) => WireRequests.Int32In(v, field, 0, 10_000_000);
        return new StoredEquipment(T(FlutterEquipmentId, "flutterEquipmentId"), T(FlutterEquipmentLevel, "flutterEquipmentLevel"), T(FlutterEquipmentQuality, "flutterEquipmentQuality"),
            T(FlutterEquipmentAttribute, "flutterEquipmentAttribute"), T(TacticsEquipmentId, "tacticsEquipmentId"), T(UnlockTacticsEquipmentId, "unlockTacticsEquipmentId"),
            T(TacticsEquipmentLevel, "tacticsEquipmentLevel"), T(UnlockTacticsEquipmentLevel, "unlockTacticsEquipmentLevel"), T(TacticsEquipmentQuality, "tacticsEquipmentQuality"),
            N(PetId, "petId"), N(PetLevel, "petLevel"), N(PetQuality, "petQuality"), T(PetAttribute, "petAttribute"), N(VehiclesId, "vehiclesId"), N(VehiclesLevel, "vehiclesLevel"),
            N(VehiclesQuality, "vehiclesQuality"));
    }
}

/// <summary>The gear as the store keeps it (its JSON, in the wire's field order).</summary>
public sealed record StoredEquipment(string FlutterEquipmentId, string FlutterEquipmentLevel, string FlutterEquipmentQuality, string FlutterEquipmentAttribute,
    string TacticsEquipmentId, string UnlockTacticsEquipmentId, string TacticsEquipmentLevel, string UnlockTacticsEquipmentLevel, string TacticsEquipmentQuality,
    int PetId, int PetLevel, int PetQuality, string PetAttribute, int VehiclesId, int VehiclesLevel, int VehiclesQuality);

/// <summary>"/player/updateEquipmentInfo": the player and the gear.</summary>
public sealed class UpdateEquipmentRequest : ArenaEquipmentFields
{
    public string? PlayerId { get; init; }
}

/// <summary>"/player/pvp": {player, equipment}.</summary>
public sealed class PvpRequest
{
    public ArenaProfileFields? Player { get; init; }

    public ArenaEquipmentFields? Equipment { get; init; }
}

/// <summary>The arena paths that name only the player: "/player/getPlayerInfo" (a public id or the own id).</summary>
public sealed class ArenaPlayerRequest
{
    public string? PlayerId { get; init; }
}

/// <summary>"/player/getMainPlayerInfo": the player and the public ids it asks to meet.</summary>
public sealed class LobbyRequest
{
    public string? PlayerId { get; init; }

    public List<string?>? AttackPlayerIdList { get; init; }
}

/// <summary>"/battleLog/getLastBattleLog" and "/player/getRankingPlayerInfo": the player and a page size.</summary>
public sealed class ArenaPageRequest
{
    public string? PlayerId { get; init; }

    public long? Size { get; init; }
}

/// <summary>"/attack/pvpCalculate": the player, the opponent's public id, the result, the revenge's log row and the fight's own id.</summary>
public sealed class FightReportRequest
{
    public string? PlayerId { get; init; }

    public string? EnemyPlayerId { get; init; }

    public long? Result { get; init; }

    public long? BattleId { get; init; }

    public string? FightId { get; init; }

    internal FightReport Checked()
    {
        var report = new FightReport(WireRequests.Id(EnemyPlayerId, "enemyPlayerId"), WireRequests.Int32In(Result, "result", 0, 1) == 1,
            WireRequests.Int32In(BattleId, "battleId", 0, int.MaxValue), WireRequests.Id(FightId, "fightId"));
        return report.FightId.Length == 0 ? throw new BadBodyException(StatusCodes.Status400BadRequest, "fightId missing") : report;
    }
}

/// <summary>"/attack/pvpCalculate"'s fields beside the player, checked.</summary>
internal sealed record FightReport(string EnemyId, bool Victory, int BattleId, string FightId);

/// <summary>"/player/bindPlayerId": the old id's profile moves onto the new id.</summary>
public sealed class BindPlayerIdRequest
{
    public string? OldPlayerId { get; init; }

    public string? NewPlayerId { get; init; }
}

/// <summary>The request records' serializer: camel-case names unless a record names its field; texts and numbers through the wire's converters.</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, Converters = [typeof(WireTextConverter), typeof(WireNumberConverter)])]
[JsonSerializable(typeof(BanCheckRequest))]
[JsonSerializable(typeof(ArchiveRequest))]
[JsonSerializable(typeof(BindRequest))]
[JsonSerializable(typeof(SessionRequest))]
[JsonSerializable(typeof(SignInRequest))]
[JsonSerializable(typeof(MailListRequest))]
[JsonSerializable(typeof(MailChangeRequest))]
[JsonSerializable(typeof(UpdatePlayerInfoRequest))]
[JsonSerializable(typeof(UpdateEquipmentRequest))]
[JsonSerializable(typeof(PvpRequest))]
[JsonSerializable(typeof(ArenaPlayerRequest))]
[JsonSerializable(typeof(LobbyRequest))]
[JsonSerializable(typeof(ArenaPageRequest))]
[JsonSerializable(typeof(FightReportRequest))]
[JsonSerializable(typeof(BindPlayerIdRequest))]
[JsonSerializable(typeof(StoredEquipment))]
internal sealed partial class ServicesRequestJson : JsonSerializerContext;
