using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Garrow.Services.Endpoints;

/// <summary>
/// What operators read: "/metrics" (Prometheus' text format) and "/openapi/v1.json", the wire contract written from
/// the route table and the descriptions below (the route table is the services' own, not the web framework's
/// endpoint routing, so the description is written here rather than generated from endpoint metadata). The health
/// paths "/healthz" and "/readyz" are the standalone host's (ASP.NET Core health checks) and are described here too.
/// </summary>
public static class OperatorEndpoints
{
    public const string OpenApiPath = "/openapi/v1.json";

    /// <summary>The paths the standalone host answers ahead of the route table.</summary>
    public static readonly string[] HostPaths = ["/healthz", "/readyz", "/ready"];

    /// <summary>Paths that answer before the store is ready (they never touch it).</summary>
    public static bool IsOperatorPath(PathString path) =>
        path.Equals("/metrics", StringComparison.OrdinalIgnoreCase) || path.Equals(OpenApiPath, StringComparison.OrdinalIgnoreCase);

    public static void Map(ServicesRoutes app, ServicesContext s)
    {
        app.MapGet("/metrics", ServicesHttp.Handler(_ => ServicesHttp.Text(s.Metrics.Render(s), "text/plain; version=0.0.4; charset=utf-8")));
        string? document = null;
        app.MapGet(OpenApiPath, ServicesHttp.Handler(_ => ServicesHttp.Text(document ??= Document(app.List), "application/json; charset=utf-8")));
    }

    private sealed record Operation(string Tag, string Summary, string Request, string Reply);

    // request and reply: "json" (a JSON object), "enciphered" (Base64 of AES-CBC over JSON, text/plain), "text", "none"
    private static readonly Dictionary<string, Operation> operations = new(StringComparer.Ordinal)
    {
        ["GET /tm"] = new("core", "The server's clock in epoch seconds.", "none", "text"),
        ["GET /cn"] = new("core", "The region check: \"0\" (nobody is in the mainland region).", "none", "text"),
        ["POST /account/api/ban-check"] = new("account", "Whether {userId, loginType} is banned: {code, banStatus}.", "json", "json"),
        ["POST /archive/upload"] = new("archive", "Keeps the caller's cloud archive (session of the player id; codes \"0\", \"1\", \"2\").", "enciphered", "enciphered"),
        ["POST /archive/download"] = new("archive", "The caller's cloud archive (session of the player id; code \"4\" when none).", "enciphered", "enciphered"),
        ["POST /bindAccount"] = new("archive", "Binds a guest id onto an account id (sessions of both): {code, msg}.", "enciphered", "enciphered"),
        ["GET /status"] = new("operator", "Counts, the arena content, the last 50 events and the build; no ids.", "none", "json"),
        ["POST /account/api/sign-in"] = new("account", "{name, password, mode, deviceKey}: signs in or creates the account; {code, userId, userName, created, token}.", "json", "json"),
        ["POST /account/api/session"] = new("account", "{playerId, deviceKey}: a session token for the id; {code, userId, token, expiresIn}.", "json", "json"),
        ["POST /mail/messages"] = new("mail", "The caller's mails above lastMailId (the welcome mail on a first list).", "json", "json"),
        ["POST /mail/read"] = new("mail", "Marks mailId (\"1\" or \"1,2\") read; all or nothing.", "json", "json"),
        ["POST /mail/receive"] = new("mail", "Takes mailId's items; 409 for a mail taken before.", "json", "json"),
        ["DELETE /mail/delete"] = new("mail", "Deletes mailId (JSON body).", "json", "json"),
        ["POST /player/pvp"] = new("arena", "The caller's arena profile (made at 1,000 points): {code, msg, data}.", "json", "json"),
        ["POST /player/updatePlayerInfo"] = new("arena", "Updates the caller's shown name, avatar, level, power and VIP.", "json", "json"),
        ["POST /player/updateEquipmentInfo"] = new("arena", "Updates the caller's arena gear.", "json", "json"),
        ["POST /player/getMainPlayerInfo"] = new("arena", "The lobby: the caller, three opponents, the top three and the cuts.", "json", "json"),
        ["POST /player/getPlayerInfo"] = new("arena", "One profile by its public id (any session).", "json", "json"),
        ["POST /attack/pvpCalculate"] = new("arena", "Scores a fight against an offered opponent (fightId once).", "json", "json"),
        ["POST /battleLog/getLastBattleLog"] = new("arena", "The caller's fight log.", "json", "json"),
        ["POST /player/getRankingPlayerInfo"] = new("arena", "The ranking around the caller.", "json", "json"),
        ["POST /player/bindPlayerId"] = new("arena", "Moves the old id's profile, logs and fights to the new id (sessions of both).", "json", "json"),
        ["POST /v2/track/{appId}"] = new("analytics", "Analytics events; \"sign\" is the MD5 hex of body and app key: {errorCode}.", "json", "json"),
        ["GET /installs.do/quorvane/{appId}"] = new("analytics", "An install report signed over appID, \"?\" and the query: {errorCode}.", "none", "json"),
        ["GET /metrics"] = new("operator", "Counters in Prometheus' text format.", "none", "text"),
        ["GET " + OpenApiPath] = new("operator", "This description.", "none", "json"),
        ["GET /healthz"] = new("operator", "Liveness (the standalone host): 200 \"Healthy\" while the process answers.", "none", "text"),
        ["GET /readyz"] = new("operator", "Readiness (the standalone host): 200 once the store answers with this build's schema, else 503.", "none", "text"),
        ["GET /ready"] = new("operator", "The same readiness as /readyz, under the name some probes use.", "none", "text"),
    };

    /// <summary>The routes with a description (the services' own; a route added by a caller has none).</summary>
    public static IReadOnlyCollection<string> Described => operations.Keys;

    /// <summary>The OpenAPI 3.0 description of <paramref name="routes"/> and the host's health paths.</summary>
    public static string Document(IReadOnlyList<(string Method, string Path)> routes)
    {
        var all = routes.Select(r => (Method: r.Method.ToUpperInvariant(), r.Path)).Concat(HostPaths.Select(p => (Method: "GET", Path: p)))
            .Where(r => operations.ContainsKey(r.Method + " " + r.Path)).Distinct().ToList();
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("openapi", "3.0.3");
            w.WriteStartObject("info");
            w.WriteString("title", "Idle Garrow game services");
            w.WriteString("version", "1");
            w.WriteString("description", "Every path that acts for a player needs that player's session token in X-Garrow-Session. A body that cannot be read answers 400 {error}, one past its cap 413, a missing session 401, another's id 403, a store failure 503, a fault of the service 500 with a problem-details body.");
            w.WriteEndObject();
            w.WriteStartObject("paths");
            foreach (var path in all.Select(r => r.Path).Distinct().OrderBy(p => p, StringComparer.Ordinal))
            {
                w.WriteStartObject(path);
                foreach (var (method, _) in all.Where(r => r.Path == path).OrderBy(r => r.Method, StringComparer.Ordinal))
                {
                    var op = operations[method + " " + path];
                    w.WriteStartObject(method.ToLowerInvariant());
                    w.WriteStartArray("tags");
                    w.WriteStringValue(op.Tag);
                    w.WriteEndArray();
                    w.WriteString("summary", op.Summary);
                    w.WriteString("operationId", OperationId(method, path));
                    if (path.EndsWith("{appId}", StringComparison.Ordinal))
                    {
                        w.WriteStartArray("parameters");
                        w.WriteStartObject();
                        w.WriteString("name", "appId");
                        w.WriteString("in", "path");
                        w.WriteBoolean("required", true);
                        w.WriteStartObject("schema");
                        w.WriteString("type", "string");
                        w.WriteEndObject();
                        w.WriteEndObject();
                        w.WriteEndArray();
                    }
                    if (op.Request != "none")
                    {
                        w.WriteStartObject("requestBody");
                        w.WriteBoolean("required", true);
                        Content(w, op.Request);
                        w.WriteEndObject();
                    }
                    w.WriteStartObject("responses");
                    w.WriteStartObject("200");
                    w.WriteString("description", "Answered; the body's code says the outcome.");
                    Content(w, op.Reply);
                    w.WriteEndObject();
                    foreach (var (code, text) in Refusals(op))
                    {
                        w.WriteStartObject(code);
                        w.WriteString("description", text);
                        w.WriteEndObject();
                    }
                    w.WriteEndObject();
                    w.WriteEndObject();
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    private static IEnumerable<(string, string)> Refusals(Operation op)
    {
        if (op.Tag == "operator" || op.Request == "none" && op.Tag == "core")
            yield break;
        if (op.Request != "none")
            yield return ("400", "The body cannot be read, or a field is not valid: {error} naming the field.");
        if (op.Tag is "archive" or "mail" or "arena")
        {
            yield return ("401", "No usable session for the ids the body names.");
            yield return ("403", "The body names an id that is not the session's.");
        }
        if (op.Request != "none")
            yield return ("413", "The body is past its cap.");
        yield return ("500", "A fault of the service: problem details with a traceId the log names.");
        yield return ("503", "The store is unavailable.");
    }

    private static void Content(Utf8JsonWriter w, string kind)
    {
        w.WriteStartObject("content");
        w.WriteStartObject(kind is "json" ? "application/json" : "text/plain");
        w.WriteStartObject("schema");
        w.WriteString("type", kind is "json" ? "object" : "string");
        if (kind == "enciphered")
            w.WriteString("description", "Base64 of AES-CBC (the archive key and IV) over the JSON form");
        w.WriteEndObject();
        w.WriteEndObject();
        w.WriteEndObject();
    }

    private static string OperationId(string method, string path)
    {
        var id = new StringBuilder(method.ToLowerInvariant());
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            var clean = new string(part.Where(char.IsLetterOrDigit).ToArray());
            if (clean.Length > 0)
                id.Append(char.ToUpperInvariant(clean[0])).Append(clean[1..]);
        }
        return id.ToString();
    }
}
