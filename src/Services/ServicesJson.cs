using System.Text.Json.Serialization;

namespace Garrow.Services;

/// <summary>The wire's records, written and read by System.Text.Json's source generator (no reflection at run time).</summary>
[JsonSourceGenerationOptions(DefaultIgnoreCondition = JsonIgnoreCondition.Never, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(Endpoints.ArenaReply<string>))]
[JsonSerializable(typeof(Endpoints.ArenaReply<Endpoints.ArenaLobbyReply>))]
[JsonSerializable(typeof(Endpoints.ArenaReply<Endpoints.ArenaDetailReply>))]
[JsonSerializable(typeof(Endpoints.ArenaReply<Endpoints.ArenaFightReply>))]
[JsonSerializable(typeof(Endpoints.ArenaReply<List<Endpoints.ArenaLogEntry>>))]
[JsonSerializable(typeof(Endpoints.ArenaReply<List<Endpoints.ArenaRankingEntry>>))]
[JsonSerializable(typeof(Endpoints.CodeReply))]
[JsonSerializable(typeof(Endpoints.CodeMessageReply))]
[JsonSerializable(typeof(Endpoints.ArchiveDownloadReply))]
[JsonSerializable(typeof(Endpoints.BanCheckReply))]
[JsonSerializable(typeof(Endpoints.SessionReply))]
[JsonSerializable(typeof(Endpoints.SignInReply))]
[JsonSerializable(typeof(Endpoints.LockedReply))]
[JsonSerializable(typeof(Endpoints.ErrorReply))]
[JsonSerializable(typeof(Endpoints.AnalyticsReply))]
[JsonSerializable(typeof(Endpoints.MailCodeReply))]
[JsonSerializable(typeof(Endpoints.MailCodeMessageReply))]
[JsonSerializable(typeof(Endpoints.MailListReply))]
internal sealed partial class ServicesJson : JsonSerializerContext;
