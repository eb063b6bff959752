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
