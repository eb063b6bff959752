/*
 * Takes in analytics uploads over HTTP and hands them to the store. Both routes registered in Map
 * follow the same path: the app id from the route is compared with the configured one, the
 * signature is recomputed over what was sent, and only then is the store written. Input that fails
 * after the app id check is turned away by throwing BadBodyException. The class keeps no state of
 * its own; keys, clock and store come from the ServicesContext.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Garrow.Services.Store;
using Microsoft.AspNetCore.Http;

namespace Garrow.Services.Endpoints;

/// <summary>
/// Analytics: POST "/v2/track/{appID}" with a batch {"$uid", ..., "$events": [...]} and the header "sign" = MD5 hex of
/// the body followed by the app key; every event is stored once per ($uid, "$seq", "$time", "$action"), since the
/// game sends an immediate event twice. GET "/installs.do/quorvane/{appID}?..." keeps an install, its sign over
/// appID + "?" + query. Both answer {"errorCode":0}; a bad sign is a 400.
/// </summary>
public static class AnalyticsEndpoints
{
    public static void Map(ServicesRoutes app, ServicesContext s)
    {
        app.MapPost("/v2/track/{appId}", ServicesHttp.Handler(ctx => Track(ctx, s, AppId(ctx))));
        app.MapGet("/installs.do/quorvane/{appId}", ServicesHttp.Handler(ctx => Install(ctx, s, AppId(ctx))));
    }

    /// <summary>
    /// The key has to match the {appId} placeholder in both route patterns; a missing value becomes
    /// empty text.
    /// </summary>
    private static string AppId(HttpContext ctx) => ctx.Request.RouteValues["appId"] as string ?? "";

    public static string Sign(byte[] body, string appKey) => Sign(body.AsSpan(), appKey);

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Security", "CA5351", Justification = "the analytics upload signature is defined as this MD5; the game signs the same way")]
    public static string Sign(ReadOnlySpan<byte> body, string appKey)
    {
        var key = Encoding.UTF8.GetBytes(appKey);
        // One buffer holds the body with the key right behind it: a 10-byte body and a 4-byte key
        // give 14 bytes, the key starting at index 10.
        var all = new byte[body.Length + key.Length];
        body.CopyTo(all);
        key.CopyTo(all, body.Length);
        return Convert.ToHexStringLower(MD5.HashData(all));
    }

    private static bool SignMatches(HttpContext ctx, ReadOnlySpan<byte> signed, ServicesContext s)
    {
        // Trimmed and lower-cased because Sign yields lower-case hex. A missing header gives zero
        // bytes, which FixedTimeEquals rejects on length.
        var given = Encoding.ASCII.GetBytes(ctx.Request.Headers["sign"].ToString().Trim().ToLowerInvariant());
        var expected = Encoding.ASCII.GetBytes(Sign(signed, s.Options.Keys.AnalyticsAppKey));
        return CryptographicOperations.FixedTimeEquals(given, expected);
    }

    private static async Task<IResult> Track(HttpContext ctx, ServicesContext s, string appId)
    {
        if (appId != s.Options.Keys.AnalyticsAppId)
            return ServicesHttp.Error(StatusCodes.Status404NotFound, "unknown app");
        var bytes = await ServicesHttp.ReadBodyAsync(ctx, ServicesHttp.AnalyticsBodyCap);
        // Checked on the raw bytes before parsing, since JSON written out again could differ in
        // spacing or order and hash differently.
        if (!SignMatches(ctx, bytes.Span, s))
            throw new BadBodyException(StatusCodes.Status400BadRequest, "bad sign");
        var message = ServicesHttp.ParseObject(ctx, bytes);
        var uid = message.Str("$uid", maxLength: ServicesHttp.MaxIdLength);
        if (!message.TryGetProperty("$events", out var events) || events.ValueKind != JsonValueKind.Array)
            throw new BadBodyException(StatusCodes.Status400BadRequest, "$events missing");
        // Rows are gathered first, so one malformed event rejects the whole batch before any store
        // call.
        var rows = new List<EventRow>();
        foreach (var e in events.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Object)
                throw new BadBodyException(StatusCodes.Status400BadRequest, "an event is not an object");
            var action = e.Str("$action", maxLength: 128);
            if (action.Length == 0)
                throw new BadBodyException(StatusCodes.Status400BadRequest, "an event has no $action");
            // An absent "$seq" or "$time" becomes empty text, and a number keeps its spelling, so
            // 1 and 1.0 stay distinct.
            rows.Add(new EventRow(uid, Text(e, "$seq"), Text(e, "$time"), action, e.GetRawText()));
        }
        // A batch without a "$uid" still has its events stored, but touches no player.
        if (uid.Length > 0)
            await s.Store.TouchPlayerAsync(uid, s.Now, ctx.RequestAborted);
        await s.Store.AddEventsAsync(rows, s.Now, ctx.RequestAborted);
        return ServicesHttp.Json(new { errorCode = 0 });
    }

    // "$seq" and "$time" may be numbers or texts; both are kept as their JSON text
    private static string Text(JsonElement e, string name) =>
        !e.TryGetProperty(name, out var v) ? "" : v.ValueKind == JsonValueKind.String ? e.Str(name, maxLength: 64) : v.GetRawText();

    private static async Task<IResult> Install(HttpContext ctx, ServicesContext s, string appId)
    {
        if (appId != s.Options.Keys.AnalyticsAppId)
            return ServicesHttp.Error(StatusCodes.Status404NotFound, "unknown app");
        // Value keeps the leading "?" and the percent-encoding, so the signed text looks like
        // "app1?id=7"; without a query it is the app id alone.
        var query = ctx.Request.QueryString.Value ?? "";
        if (query.Length > ServicesHttp.SmallBodyCap)
            throw new BadBodyException(StatusCodes.Status413PayloadTooLarge, "query too large");
        if (!SignMatches(ctx, Encoding.UTF8.GetBytes(appId + query), s))
            throw new BadBodyException(StatusCodes.Status400BadRequest, "bad sign");
        // Unlike the stored query, this value is decoded; it is empty when "id" is absent.
        var uid = ctx.Request.Query["id"].ToString();
        await s.Store.AddInstallAsync(uid, query, s.Now, ctx.RequestAborted);
        return ServicesHttp.Json(new { errorCode = 0 });
    }
}
