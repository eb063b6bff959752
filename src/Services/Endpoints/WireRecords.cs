/*
 * Shapes the JSON answers of the service's HTTP paths as data-only positional records, whose
 * parameter order sets the order of the written fields. Archive, account and mail replies fix
 * their names with attributes, so they serialize alike under any naming policy. Arena and
 * analytics replies depend on a camel-case policy and would go out as "PlayerId" or "ErrorCode"
 * without it. Archive and account codes are JSON strings, while mail and arena codes are numbers,
 * so the similar-looking code records can't stand in for one another. Mail lists nest as reply,
 * data, then mails and config, and ArenaReply<T> is the envelope around an arena payload.
 */
using System.Text.Json.Serialization;

namespace Garrow.Services.Endpoints;

// the replies of the core, archive and account paths, each field under its wire name and in the wire's order

/// <summary>{"error"}: a refused request.</summary>
public sealed record ErrorReply([property: JsonPropertyName("error")] string Error);

/// <summary>{"code"}: the archive's outcome ("0" ok, "1" bad parameters, "2" wrong game id, "4" no archive).</summary>
public sealed record CodeReply([property: JsonPropertyName("code")] string Code);

/// <summary>{"code", "msg"}: the bind's and the account's refusals.</summary>
public sealed record CodeMessageReply([property: JsonPropertyName("code")] string Code, [property: JsonPropertyName("msg")] string Msg);

/// <summary>The stored archive as "/archive/download" answers it.</summary>
public sealed record ArchiveData(
    [property: JsonPropertyName("progress")] string Progress,
    [property: JsonPropertyName("device_id")] string DeviceId,
    [property: JsonPropertyName("update_time")] string UpdateTime,
    [property: JsonPropertyName("type")] string Type);

/// <summary>
/// Data is declared non-null, so an outcome without an archive fits CodeReply, which has no "data"
/// key. The update_time inside is a string, yet ArchiveRequest can take it back:
/// WireNumberConverter reads "1700" as 1700.
/// </summary>
public sealed record ArchiveDownloadReply([property: JsonPropertyName("code")] string Code, [property: JsonPropertyName("data")] ArchiveData Data);

/// <summary>"/account/api/ban-check": {"code":"200", "banStatus":"0"|"1"}.</summary>
public sealed record BanCheckReply([property: JsonPropertyName("code")] string Code, [property: JsonPropertyName("banStatus")] string BanStatus);

/// <summary>"/account/api/session" granted.</summary>
public sealed record SessionReply(
    [property: JsonPropertyName("code")] string Code,
    [property: JsonPropertyName("userId")] string UserId,
    [property: JsonPropertyName("token")] string Token,
    [property: JsonPropertyName("expiresIn")] long ExpiresIn);

/// <summary>"/account/api/sign-in" signed in.</summary>
public sealed record SignInReply(
    [property: JsonPropertyName("code")] string Code,
    [property: JsonPropertyName("userId")] string UserId,
    [property: JsonPropertyName("userName")] string UserName,
    [property: JsonPropertyName("created")] bool Created,
    [property: JsonPropertyName("token")] string Token);

/// <summary>"/account/api/sign-in" while the name and address are locked.</summary>
public sealed record LockedReply([property: JsonPropertyName("code")] string Code, [property: JsonPropertyName("msg")] string Msg, [property: JsonPropertyName("retryAfter")] long RetryAfter);

// the mail paths' replies (numeric codes, as the mail protocol has them)

public sealed record MailCodeReply([property: JsonPropertyName("code")] int Code);

/// <summary>
/// Writes {"code":1,"msg":"x"}, where CodeMessageReply would write {"code":"1","msg":"x"}.
/// </summary>
public sealed record MailCodeMessageReply([property: JsonPropertyName("code")] int Code, [property: JsonPropertyName("msg")] string Msg);

/// <summary>
/// A mail holds one content object, hence one language per reply. MailListRequest.Checked accepts
/// languages 0 to 1000 and gives 0 when the field is absent.
/// </summary>
public sealed record MailContent(
    [property: JsonPropertyName("language")] int Language,
    [property: JsonPropertyName("title")] string Title,
    [property: JsonPropertyName("body")] string Body,
    [property: JsonPropertyName("tip")] string Tip);

/// <summary>
/// Items is a string, so any JSON put in it reaches the client as escaped text, not as a nested
/// array.
/// </summary>
public sealed record MailAttachment([property: JsonPropertyName("items")] string Items, [property: JsonPropertyName("received")] bool Received);

/// <summary>
/// Id is a JSON number here, but MailChangeRequest takes ids back as text, such as "1,2".
/// </summary>
public sealed record MailReply(
    [property: JsonPropertyName("id")] long Id,
    [property: JsonPropertyName("type")] int Type,
    [property: JsonPropertyName("content")] MailContent Content,
    [property: JsonPropertyName("attachment")] MailAttachment Attachment,
    [property: JsonPropertyName("read")] bool Read,
    [property: JsonPropertyName("sendTime")] long SendTime,
    [property: JsonPropertyName("retentionTs")] long RetentionTs,
    [property: JsonPropertyName("limitVersion")] string LimitVersion);

public sealed record MailConfig([property: JsonPropertyName("refresh")] int Refresh);

public sealed record MailListData([property: JsonPropertyName("mails")] IReadOnlyList<MailReply> Mails, [property: JsonPropertyName("config")] MailConfig Config);

/// <summary>
/// With no mails the list should be empty, not null:
/// {"code":0,"data":{"mails":[],"config":{"refresh":60}}}.
/// </summary>
public sealed record MailListReply([property: JsonPropertyName("code")] int Code, [property: JsonPropertyName("data")] MailListData Data);

// the arena paths' replies: {code, msg, data}, the fields named by the context's camel-case policy

public sealed record ArenaReply<T>(int Code, string Msg, T? Data);

/// <summary>
/// The camel-case policy lowers only the leading capital and would give "isVip"; the attribute
/// keeps "isVIP", the spelling ArenaProfileFields reads.
/// </summary>
public sealed record ArenaOpponent(string PlayerId, string PlayerName, int Avatar, int Level, int Score, int CurrentRank, int Arena, int BattlePower, int SeasonBanner,
    [property: JsonPropertyName("isVIP")] int IsVip);

/// <summary>
/// Ten ints stand in a row, so swapped positional arguments still compile and only show as wrong
/// values in the reply.
/// </summary>
public sealed record ArenaOwnSummary(int Score, int CurrentRank, int LastRank, int LastSeasonRank, int Arena, int LastArena, int LastSeasonArena, int RewardStatus,
    int SeasonRewardStatus, int SeasonBanner, long SeasonStart, long SeasonEnd);

/// <summary>
/// The object fields are written by their runtime type, so a source-generated context must know
/// each type put in them.
/// </summary>
public sealed record ArenaTopEntry(string PlayerId, string PlayerName, int Avatar, int CurrentRank, [property: JsonPropertyName("isVIP")] int IsVip, int Score,
    object FlutterEquipmentId, object PetId, object VehiclesId);

public sealed record ArenaLobbyReply(IReadOnlyList<ArenaOpponent> AttackPlayerInfo, ArenaOwnSummary SimplePlayerInfo, IReadOnlyList<ArenaTopEntry> TopThreePlayerInfo,
    IReadOnlyList<ArenaTopEntry> LastSeasonRankInfo);

/// <summary>
/// BattlePower comes before CurrentRank here but after Arena in ArenaOpponent, so arguments can't
/// be copied across by position.
/// </summary>
public sealed record ArenaPlayerInfo(string PlayerId, string PlayerName, int Avatar, int Level, int Score, int BattlePower, int CurrentRank, int LastSeasonRank, int Arena,
    [property: JsonPropertyName("isVIP")] int IsVip, int RewardStatus, int SeasonBanner);

/// <summary>
/// A property naming policy leaves dictionary keys alone, so EquipmentInfo's keys must already have
/// their wire spelling.
/// </summary>
public sealed record ArenaDetailReply(ArenaPlayerInfo PlayerInfo, Dictionary<string, object> EquipmentInfo);

/// <summary>
/// ChangeScore is signed, so a loss of points can be sent as a negative number.
/// </summary>
public sealed record ArenaFightSide(string PlayerId, int Score, int ChangeScore, int CurrentRank);

public sealed record ArenaFightReply(IReadOnlyList<ArenaFightSide> AttackInfo, int Result);

/// <summary>
/// EnemyPlayerIsVip has no attribute and goes out as "enemyPlayerIsVip", unlike the "isVIP" of the
/// other arena records.
/// </summary>
public sealed record ArenaLogEntry(int BattleId, string PlayerId, string EnemyPlayerId, string EnemyPlayerName, int EnemyPlayerAvatar, int EnemyPlayerLevel,
    int EnemyPlayerBattlePower, int ChangeScore, int Result, int Status, long FlutterTime, int EnemyPlayerIsVip);

public sealed record ArenaRankingEntry(string PlayerId, string PlayerName, int Avatar, int Level, int Score, int CurrentRank, int Arena, int SeasonBanner,
    [property: JsonPropertyName("isVIP")] int IsVip);

/// <summary>The analytics paths' answer: {"errorCode":0}.</summary>
public sealed record AnalyticsReply(int ErrorCode);
