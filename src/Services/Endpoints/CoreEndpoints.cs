using System.Globalization;
using System.Text.Json;
using Garrow.Services.Store;
using Microsoft.AspNetCore.Http;

namespace Garrow.Services.Endpoints;

/// <summary>Time "/tm", region "/cn", the ban check, the cloud archive, the account bind and "/status".</summary>
public static class CoreEndpoints
{
    private static readonly JsonSerializerOptions indented = new() { WriteIndented = true };

    public static void Map(ServicesRoutes app, ServicesContext s)
    {
        app.MapGet("/tm", ServicesHttp.Handler(_ => ServicesHttp.Text(s.Now.ToString(CultureInfo.InvariantCulture), "text/plain")));
        // every player is outside the mainland region
        app.MapGet("/cn", ServicesHttp.Handler(_ => ServicesHttp.Text("0", "text/plain")));
        app.MapPost("/account/api/ban-check", ServicesHttp.Handler(ctx => BanCheck(ctx, s)));
        app.MapPost("/archive/upload", ServicesHttp.Handler(ctx => Archive(ctx, s, upload: true)));
        app.MapPost("/archive/download", ServicesHttp.Handler(ctx => Archive(ctx, s, upload: false)));
        app.MapPost("/bindAccount", ServicesHttp.Handler(ctx => Bind(ctx, s)));
        app.MapGet("/status", ServicesHttp.Handler(ctx => Status(ctx, s)));
    }

    private static async Task<IResult> BanCheck(HttpContext ctx, ServicesContext s)
    {
        var (userId, loginType) = (await WireRequests.ReadAsync(ctx, ServicesRequestJson.Default.BanCheckRequest)).Checked();
        if (userId.Length == 0)
            return ServicesHttp.Json(new CodeMessageReply("1", "userId missing"), ServicesJson.Default.CodeMessageReply);
        await s.Store.TouchPlayerAsync(userId, s.Now, ctx.RequestAborted);
        var banned = await s.Store.IsBannedAsync(userId, loginType, ctx.RequestAborted);
        return ServicesHttp.Json(new BanCheckReply("200", banned ? "1" : "0"), ServicesJson.Default.BanCheckReply);
    }

    /// <summary>
    /// The enciphered body as a JSON object, deciphered and parsed in the buffer it was read into; 400 when it cannot
    /// be deciphered with the instance's key. A large body first waits for one of the instance's large-body places.
    /// </summary>
    internal static async Task<(T Request, string Progress)> ReadEnciphered<T>(HttpContext ctx, ServicesContext s, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> info)
        where T : class
    {
        var (others, progress) = ServicesHttp.TakeLargeText(await Deciphered(ctx, s), "progress", s.Options.MaxArchiveBytes, knownUtf8: true);
        return (WireRequests.Parse(others, info), progress);
    }

    /// <summary>
    /// As <see cref="ReadEnciphered"/>, the progress as its UTF-8 bytes where they lie in the request's pooled body
    /// (no text or copy of it is made; the store binds them): they live until the request ends.
    /// </summary>
    internal static async Task<(T Request, ReadOnlyMemory<byte> Progress)> ReadEncipheredUtf8<T>(HttpContext ctx, ServicesContext s, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> info)
        where T : class
    {
        var (others, progress) = ServicesHttp.TakeLargeTextUtf8(await Deciphered(ctx, s), "progress", s.Options.MaxArchiveBytes, knownUtf8: true);
        return (WireRequests.Parse(others, info), progress);
    }

    private static async Task<ReadOnlyMemory<byte>> Deciphered(HttpContext ctx, ServicesContext s)
    {
        await s.LargeBodies.EnterAsync(ctx, s.Options);
        var body = await ServicesHttp.ReadBodyAsync(ctx, checked(2 * s.Options.MaxArchiveBytes));
        var buffer = System.Runtime.InteropServices.MemoryMarshal.AsMemory(body);
        var plain = s.Cipher.TryDecryptInPlace(buffer.Span);
        // another key's body fails the padding check, except about once in 256 tries, when its garbage passes it:
        // that garbage is no UTF-8 text either, and is the same fault
        if (plain < 0 || !System.Text.Unicode.Utf8.IsValid(buffer.Span[..plain]))
            throw new BadBodyException(StatusCodes.Status400BadRequest, "body cannot be deciphered");
        return buffer[..plain];
    }

    internal static IResult Enciphered(ServicesContext s, CodeReply reply) => ServicesHttp.Enciphered(s.Cipher, reply, ServicesJson.Default.CodeReply);

    internal static IResult Enciphered(ServicesContext s, CodeMessageReply reply) => ServicesHttp.Enciphered(s.Cipher, reply, ServicesJson.Default.CodeMessageReply);

    private static bool GameIdMatches(HttpContext ctx, ServicesContext s, long bodyGameId)
    {
        if (bodyGameId != s.Options.Keys.GameId)
            return false;
        var header = ctx.Request.Headers["game_id"].ToString();
        return header.Length == 0 || header == s.Options.Keys.GameId.ToString(CultureInfo.InvariantCulture);
    }

    private static async Task<IResult> Archive(HttpContext ctx, ServicesContext s, bool upload)
    {
        var callers = Sessions.Require(ctx, s);
        var (request, progress) = await ReadEncipheredUtf8(ctx, s, ServicesRequestJson.Default.ArchiveRequest);
        var (playerId, gameId, source, type, updateTime, channel, deviceId) = request.Checked();
        if (!GameIdMatches(ctx, s, gameId))
            return Enciphered(s, new CodeReply("2"));
        if (playerId.Length == 0 || type is not ("json" or "binary") || (upload && progress.Length == 0))
            return Enciphered(s, new CodeReply("1"));
        callers.Own(playerId, "player_id");
        if (upload)
        {
            // dropped before and after the write: a download between them keeps the archive it read, which the next
            // download's comparison finds changed
            s.ArchiveReplies.Drop(playerId, source);
            await s.Store.UploadArchiveUtf8Async(playerId, source, progress, new StoredArchive("", deviceId, type, updateTime, channel), s.Now, ctx.RequestAborted);
            s.ArchiveReplies.Drop(playerId, source);
            return Enciphered(s, new CodeReply("0"));
        }
        // PERF: the stored progress's bytes in a pooled buffer, the reply's JSON written from them into another and
        // enciphered there, its Base64 into a third: no string of the archive and no array of its size per download
        // (before: the 400 KB string from the database, the serializer's escaping of it, two large arrays)
        using var stored = await s.Store.GetArchiveUtf8Async(playerId, source, ctx.RequestAborted);
        if (stored is null)
            return Enciphered(s, new CodeReply("4"));
        return ArchiveReplyJson.Enciphered(ctx, s.Cipher, stored, s.ArchiveReplies, playerId, source);
    }

    // both ids' sessions: the guest's (whose mails move) and the bound login's (whose archive is written)
    private static async Task<IResult> Bind(HttpContext ctx, ServicesContext s)
    {
        var callers = Sessions.Require(ctx, s);
        var (request, progress) = await ReadEnciphered(ctx, s, ServicesRequestJson.Default.BindRequest);
        var (playerId, bindPlayerId, bindSource, gameId, type, deviceId, updateTime, channel) = request.Checked();
        if (!GameIdMatches(ctx, s, gameId))
            return Enciphered(s, new CodeMessageReply("2", "game_id 不存在"));
        if (playerId.Length == 0 || bindPlayerId.Length == 0 || type is not ("json" or "binary"))
            return Enciphered(s, new CodeMessageReply("1", "参数校验失败"));
        callers.Own(playerId, "player_id");
        callers.Own(bindPlayerId, "bind_player_id");
        var archive = progress.Length > 0
            ? new StoredArchive(progress, deviceId, type, updateTime, channel)
            : null;
        s.ArchiveReplies.Drop(bindPlayerId, bindSource);
        var bound = await s.Store.BindAsync(playerId, bindPlayerId, bindSource, archive, s.Now, ctx.RequestAborted);
        s.ArchiveReplies.Drop(bindPlayerId, bindSource);
        if (bound == BindResult.AlreadyBound)
            return Enciphered(s, new CodeMessageReply("1", "guest already bound"));
        return Enciphered(s, new CodeMessageReply("0", "SUCCESS"));
    }

    private static async Task<IResult> Status(HttpContext ctx, ServicesContext s)
    {
        var snapshot = await s.Store.GetStatusAsync(50, ctx.RequestAborted);
        var reply = new Dictionary<string, object>
        {
            ["backend"] = s.Store.Backend,
            ["time"] = s.Now,
            // two instances in a rolling upgrade told apart
            ["build"] = new Dictionary<string, string> { ["version"] = ServicesBuild.Version, ["commit"] = ServicesBuild.Commit },
        };
        foreach (var (key, value) in snapshot.Counts)
            reply[key] = value;
        // the content the arena answers with and its bots' names (the stand-in's "Rival N" when none was found)
        reply["arenaContent"] = new Dictionary<string, object>
        {
            ["source"] = s.Content.IsStandIn ? "stand-in" : "tables",
            ["botNames"] = ArenaBots.Build(s.Content).Select(b => b.Name).Distinct().ToList(),
        };
        reply["lastEvents"] = snapshot.LastEvents.Select(e => new Dictionary<string, string> { ["action"] = e.Action, ["$seq"] = e.Seq }).ToList();
        return ServicesHttp.Text(JsonSerializer.Serialize(reply, indented), "application/json");
    }
}
