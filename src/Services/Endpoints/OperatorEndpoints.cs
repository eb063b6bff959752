/*
 * Serves the metrics text and an OpenAPI 3.1 description of the services. Document joins the
 * registered routes with the hand-written Table by the key "METHOD path", so a route without an
 * entry is left out, and so is an entry without a route. For the operations kept, Content turns a
 * Body into a media type with its schema, and Refusals derives the error answers from the tag and
 * the request kind. A single Schemas instance runs through one Document call and gathers record
 * schemas as Content asks for them, so its Components must be read after the paths are built.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Schema;
using System.Text.Json.Serialization.Metadata;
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
    /// <summary>
    /// Used as the route, as the key in Table and in IsOperatorPath, so a change here moves the
    /// three together.
    /// </summary>
    public const string OpenApiPath = "/openapi/v1.json";

    /// <summary>The paths the standalone host answers ahead of the route table.</summary>
    public static readonly string[] HostPaths = ["/healthz", "/readyz", "/ready"];

    /// <summary>Paths that answer before the store is ready (they never touch it).</summary>
    public static bool IsOperatorPath(PathString path) =>
        path.Equals("/metrics", StringComparison.OrdinalIgnoreCase) || path.Equals(OpenApiPath, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Only registers the handlers. The description is put together when the first request for it
    /// arrives, so app.List is read then and not during this call.
    /// </summary>
    public static void Map(ServicesRoutes app, ServicesContext s)
    {
        // Rendered anew on each request, since the counters move; the version in the content type
        // is that of Prometheus' text format, not of this service.
        app.MapGet("/metrics", ServicesHttp.Handler(_ => ServicesHttp.Text(s.Metrics.Render(s), "text/plain; version=0.0.4; charset=utf-8")));
        // Captured by the handler below, so the text lives as long as the route does. The first
        // request fills it and later ones get the same string, which means a route added after
        // that first request does not show up. There is no lock: requests that arrive together at
        // the start may each build the text, and the last one written is kept.
        string? document = null;
        app.MapGet(OpenApiPath, ServicesHttp.Handler(_ => ServicesHttp.Text(document ??= Document(app.List), "application/json; charset=utf-8")));
    }

    /// <summary>A body of the wire: none, text, JSON of the records named, or those records' JSON enciphered (with the plain fields read apart beside them).</summary>
    internal sealed record Body(string Kind, JsonTypeInfo[] Records, string[]? PlainFields = null, string? Schema = null)
    {
        /// <summary>
        /// The kind "none" is tested by name in Document, which then leaves out requestBody, and in
        /// Refusals, which then leaves out the errors of reading a body.
        /// </summary>
        public static readonly Body None = new("none", []);
        /// <summary>
        /// Has no case of its own in Content: it falls to the default branch, text/plain holding a
        /// string.
        /// </summary>
        public static readonly Body Text = new("text", []);

        /// <summary>
        /// Several records mean alternatives, not parts of one body: they end up under oneOf, as
        /// with a success reply and an error reply of the same path.
        /// </summary>
        public static Body Json(params JsonTypeInfo[] records) => new("json", records);

        /// <summary>
        /// Called without plain fields, this passes an empty array rather than null, which is why
        /// Content tests the length and not just for null.
        /// </summary>
        public static Body Enciphered(JsonTypeInfo[] records, params string[] plainFields) => new("enciphered", records, plainFields);

        // a JSON body read by hand (no record: its members are kept as they came), its schema written here
        public static Body Hand(string schema) => new("json", [], Schema: schema);
    }

    /// <summary>
    /// Tag is more than a heading in the description: Refusals chooses the error answers by it, so
    /// moving an operation to another tag also changes the status codes listed for it.
    /// </summary>
    internal sealed record Operation(string Tag, string Summary, Body Request, Body Reply);

    // built on the first request for the description, never at the start: the records' type information and the
    // schemas are made only then
    internal static class Table
    {
        /// <summary>
        /// A property rather than a field, so the Operations initializer can use it wherever it
        /// stands in the class; a static field would have to be declared above Operations to be set
        /// in time.
        /// </summary>
        private static ServicesRequestJson In => ServicesRequestJson.Default;

        private static ServicesJson Out => ServicesJson.Default;

        /// <summary>
        /// A key is the method in upper case, one space and the path exactly as it is registered,
        /// placeholder included, as in "POST /v2/track/{appId}". The comparison is ordinal, so a
        /// difference in letter case drops the route from the description without an error. Entries
        /// are set through the indexer, so a key written twice keeps the later entry and does not
        /// throw.
        /// </summary>
        public static readonly Dictionary<string, Operation> Operations = new(StringComparer.Ordinal)
        {
            ["GET /tm"] = new("core", "The server's clock in epoch seconds.", Body.None, Body.Text),
            ["GET /cn"] = new("core", "The region check: \"0\" (nobody is in the mainland region).", Body.None, Body.Text),
            ["POST /account/api/ban-check"] = new("account", "Whether {userId, loginType} is banned: {code, banStatus}.", Body.Json(In.BanCheckRequest), Body.Json(Out.BanCheckReply, Out.CodeMessageReply)),
            ["POST /archive/upload"] = new("archive", "Keeps the caller's cloud archive (session of the player id; codes \"0\", \"1\", \"2\").",
                Body.Enciphered([In.ArchiveRequest], "progress"), Body.Enciphered([Out.CodeReply])),
            ["POST /archive/download"] = new("archive", "The caller's cloud archive (session of the player id; code \"4\" when none).",
                Body.Enciphered([In.ArchiveRequest]), Body.Enciphered([Out.ArchiveDownloadReply, Out.CodeReply])),
            ["POST /bindAccount"] = new("archive", "Binds a guest id onto an account id (sessions of both): {code, msg}.", Body.Enciphered([In.BindRequest], "progress"), Body.Enciphered([Out.CodeMessageReply])),
            ["GET /status"] = new("operator", "Counts, the arena content, the last 50 events and the build; no ids.", Body.None, Body.Hand(StatusSchema)),
            ["POST /account/api/sign-in"] = new("account", "{name, password, mode, deviceKey}: signs in or creates the account; {code, userId, userName, created, token}.",
                Body.Json(In.SignInRequest), Body.Json(Out.SignInReply, Out.CodeMessageReply, Out.LockedReply)),
            ["POST /account/api/session"] = new("account", "{playerId, deviceKey}: a session token for the id; {code, userId, token, expiresIn}.",
                Body.Json(In.SessionRequest), Body.Json(Out.SessionReply, Out.CodeMessageReply)),
            ["POST /mail/messages"] = new("mail", "The caller's mails above lastMailId (the welcome mail on a first list).", Body.Json(In.MailListRequest), Body.Json(Out.MailListReply, Out.MailCodeMessageReply)),
            ["POST /mail/read"] = new("mail", "Marks mailId (\"1\" or \"1,2\") read; all or nothing.", Body.Json(In.MailChangeRequest), Body.Json(Out.MailCodeReply)),
            ["POST /mail/receive"] = new("mail", "Takes mailId's items; 409 for a mail taken before.", Body.Json(In.MailChangeRequest), Body.Json(Out.MailCodeReply)),
            ["DELETE /mail/delete"] = new("mail", "Deletes mailId (JSON body).", Body.Json(In.MailChangeRequest), Body.Json(Out.MailCodeReply)),
            ["POST /player/pvp"] = new("arena", "The caller's arena profile (made at 1,000 points): {code, msg, data}.", Body.Json(In.PvpRequest), Body.Json(Out.ArenaReplyString)),
            ["POST /player/updatePlayerInfo"] = new("arena", "Updates the caller's shown name, avatar, level, power and VIP.", Body.Json(In.UpdatePlayerInfoRequest), Body.Json(Out.ArenaReplyString)),
            ["POST /player/updateEquipmentInfo"] = new("arena", "Updates the caller's arena gear.", Body.Json(In.UpdateEquipmentRequest), Body.Json(Out.ArenaReplyString)),
            ["POST /player/getMainPlayerInfo"] = new("arena", "The lobby: the caller, three opponents, the top three and the cuts.", Body.Json(In.LobbyRequest),
                Body.Json(Out.ArenaReplyArenaLobbyReply, Out.ArenaReplyString)),
            ["POST /player/getPlayerInfo"] = new("arena", "One profile by its public id (any session).", Body.Json(In.ArenaPlayerRequest), Body.Json(Out.ArenaReplyArenaDetailReply, Out.ArenaReplyString)),
            ["POST /attack/pvpCalculate"] = new("arena", "Scores a fight against an offered opponent (fightId once).", Body.Json(In.FightReportRequest), Body.Json(Out.ArenaReplyArenaFightReply, Out.ArenaReplyString)),
            ["POST /battleLog/getLastBattleLog"] = new("arena", "The caller's fight log.", Body.Json(In.ArenaPageRequest), Body.Json(Out.ArenaReplyListArenaLogEntry)),
            ["POST /player/getRankingPlayerInfo"] = new("arena", "The ranking around the caller.", Body.Json(In.ArenaPageRequest), Body.Json(Out.ArenaReplyListArenaRankingEntry)),
            ["POST /player/bindPlayerId"] = new("arena", "Moves the old id's profile, logs and fights to the new id (sessions of both).", Body.Json(In.BindPlayerIdRequest), Body.Json(Out.ArenaReplyString)),
            ["POST /v2/track/{appId}"] = new("analytics", "Analytics events; \"sign\" is the MD5 hex of body and app key: {errorCode}.", Body.Hand(TrackSchema), Body.Json(Out.AnalyticsReply)),
            ["GET /installs.do/quorvane/{appId}"] = new("analytics", "An install report signed over appID, \"?\" and the query: {errorCode}.", Body.None, Body.Json(Out.AnalyticsReply)),
            ["GET /metrics"] = new("operator", "Counters in Prometheus' text format.", Body.None, Body.Text),
            ["GET " + OpenApiPath] = new("operator", "This description.", Body.None, Body.Hand("""{"type":"object","description":"An OpenAPI 3.1 document","additionalProperties":true}""")),
            ["GET /healthz"] = new("operator", "Liveness (the standalone host): 200 \"Healthy\" while the process answers.", Body.None, Body.Text),
            ["GET /readyz"] = new("operator", "Readiness (the standalone host): 200 once the store answers with this build's schema, else 503.", Body.None, Body.Text),
            ["GET /ready"] = new("operator", "The same readiness as /readyz, under the name some probes use.", Body.None, Body.Text),
        };

        // "/status" is written from the store's counts by name; its members as CoreEndpoints.Status writes them
        private const string StatusSchema = """
            {"type":"object","properties":{"backend":{"type":"string"},"time":{"type":"integer"},
            "build":{"type":"object","properties":{"version":{"type":"string"},"commit":{"type":"string"}}},
            "arenaContent":{"type":"object","properties":{"source":{"type":"string","enum":["tables","stand-in"]},"botNames":{"type":"array","items":{"type":"string"}}}},
            "lastEvents":{"type":"array","items":{"type":"object","properties":{"action":{"type":"string"},"$seq":{"type":"string"}}}}},
            "additionalProperties":{"type":"integer","description":"the store's counts: players, archives, accounts, bans, mails, mailsReceived, arenaPlayers, arenaBots, arenaFights, events, installs"}}
            """;

        // the batch is read member by member and each event kept as it came
        private const string TrackSchema = """
            {"type":"object","required":["$events"],"properties":{"$uid":{"type":"string"},
            "$events":{"type":"array","items":{"type":"object","required":["$action"],"properties":{"$action":{"type":"string"},"$seq":{"type":["string","integer"]},"$time":{"type":["string","integer"]}},"additionalProperties":true}}},
            "additionalProperties":true}
            """;
    }

    /// <summary>The routes with a description (the services' own; a route added by a caller has none).</summary>
    public static IReadOnlyCollection<string> Described => Table.Operations.Keys;

    /// <summary>
    /// The OpenAPI 3.1 description of <paramref name="routes"/> and the host's health paths. Each body's schema is
    /// exported from the source-generated type information the endpoints read and write with
    /// (<see cref="JsonSchemaExporter"/>), each record once under components/schemas; an enciphered body is described
    /// as the text it is on the wire, and its extension "x-garrow-enciphered-json" holds the schema of the JSON inside.
    /// </summary>
    public static string Document(IReadOnlyList<(string Method, string Path)> routes)
    {
        var operations = Table.Operations;
        // Methods are raised to upper case to match the table's keys, and the host's paths are
        // added as GET whether or not this process serves them. The filter makes the lookup
        // further down certain to succeed, and Distinct folds a path that is both registered and
        // listed in HostPaths into one.
        var all = routes.Select(r => (Method: r.Method.ToUpperInvariant(), r.Path)).Concat(HostPaths.Select(p => (Method: "GET", Path: p)))
            .Where(r => operations.ContainsKey(r.Method + " " + r.Path)).Distinct().ToList();
        // Made afresh for each document, because the JSON nodes it holds end up belonging to that
        // document's tree.
        var schemas = new Schemas();
        var paths = new JsonObject();
        // Ordinal order makes the text independent of the order in which routes were registered.
        // Paths are made distinct first because OpenAPI groups the methods of one path under a
        // single item.
        foreach (var path in all.Select(r => r.Path).Distinct().OrderBy(p => p, StringComparer.Ordinal))
        {
            var item = new JsonObject();
            foreach (var (method, _) in all.Where(r => r.Path == path).OrderBy(r => r.Method, StringComparer.Ordinal))
            {
                var op = operations[method + " " + path];
                var operation = new JsonObject
                {
                    ["tags"] = new JsonArray(op.Tag),
                    ["summary"] = op.Summary,
                    ["operationId"] = OperationId(method, path),
                };
                // OpenAPI wants a placeholder in a path declared as a parameter. This covers a
                // path that ends in "{appId}"; a placeholder with another name or in another place
                // needs a case of its own.
                if (path.EndsWith("{appId}", StringComparison.Ordinal))
                    operation["parameters"] = new JsonArray(new JsonObject { ["name"] = "appId", ["in"] = "path", ["required"] = true, ["schema"] = new JsonObject { ["type"] = "string" } });
                if (op.Request.Kind != "none")
                    operation["requestBody"] = new JsonObject { ["required"] = true, ["content"] = Content(op.Request, schemas) };
                // The replies named in Table are described under 200 together, since the code
                // inside the body tells them apart; the refusals below have statuses of their own.
                var responses = new JsonObject { ["200"] = new JsonObject { ["description"] = "Answered; the body's code says the outcome.", ["content"] = Content(op.Reply, schemas) } };
                foreach (var (code, text) in Refusals(op))
                {
                    var response = new JsonObject { ["description"] = text };
                    // A 500 carries problem details, for which there is no record here, so its
                    // schema is written inline. It is parsed again for each operation because a
                    // JsonNode can have only one parent. The other refusals share the ErrorReply
                    // component by reference.
                    if (code == "500")
                        response["content"] = new JsonObject { ["application/problem+json"] = new JsonObject { ["schema"] = JsonNode.Parse(ProblemSchema) } };
                    else
                        response["content"] = new JsonObject { ["application/json"] = new JsonObject { ["schema"] = schemas.Of([ServicesJson.Default.ErrorReply]) } };
                    // Setting a code twice would replace the earlier text, so Refusals must give a
                    // code at most once per operation; its two 404 entries hang on different tags,
                    // and its two 400 entries are the branches of one if.
                    responses[code] = response;
                }
                operation["responses"] = responses;
                // The keys of an OpenAPI path item are lower case, so "POST" is turned back into
                // "post" here.
                item[method.ToLowerInvariant()] = operation;
            }
            paths[path] = item;
        }
        var document = new JsonObject
        {
            ["openapi"] = "3.1.0",
            ["info"] = new JsonObject
            {
                ["title"] = "Idle Garrow game services",
                ["version"] = "1",
                ["description"] = "Every path that acts for a player needs that player's session token in X-Garrow-Session. A body that cannot be read answers 400 {error}, one past its cap 413, a missing session 401, another's id 403, a store failure 503, a fault of the service 500 with a problem-details body.",
            },
            ["paths"] = paths,
            ["components"] = new JsonObject { ["schemas"] = schemas.Components() },
        };
        return document.ToJsonString(indented) + "\n";
    }

    /// <summary>
    /// Options need a type resolver before they can be locked for use, so the default one is set
    /// explicitly beside the indentation.
    /// </summary>
    private static readonly JsonSerializerOptions indented = new() { WriteIndented = true, TypeInfoResolver = JsonSerializerOptions.Default.TypeInfoResolver };

    private const string ProblemSchema = """
        {"type":"object","properties":{"type":{"type":"string"},"title":{"type":"string"},"status":{"type":"integer"},"traceId":{"type":"string","description":"the correlation id the log line names"}}}
        """;

    /// <summary>
    /// Yields in rising order of status, which is also the order in the document. "POST
    /// /account/api/sign-in" gets 400, 413, 500 and 503; the install report, a GET with the tag
    /// analytics, gets 400, 404, 413, 500 and 503.
    /// </summary>
    private static IEnumerable<(string, string)> Refusals(Operation op)
    {
        // && binds tighter than ||, so this reads: operator paths, or core paths without a body.
        // "GET /tm" and "GET /cn" therefore list only their 200, while the analytics GET goes on.
        if (op.Tag == "operator" || op.Request.Kind == "none" && op.Tag == "core")
            yield break;
        if (op.Request.Kind != "none")
            yield return ("400", "The body cannot be read, or a field is not valid: {error} naming the field" + (op.Tag == "analytics" ? "; or the sign does not match." : "."));
        else if (op.Tag == "analytics")
            yield return ("400", "The sign does not match.");
        // The tags whose paths ask for a session. A new tag that does so has to be added here, or
        // its 401 and 403 go undescribed.
        if (op.Tag is "archive" or "mail" or "arena")
        {
            yield return ("401", "No usable session for the ids the body names.");
            yield return ("403", "The body names an id that is not the session's.");
        }
        if (op.Tag is "mail")
            yield return ("404", "A mail id that is not the caller's; nothing changed.");
        if (op.Tag is "analytics")
            yield return ("404", "Another app id.");
        if (op.Tag is "mail")
            yield return ("409", "A mail received before (receive); nothing granted.");
        // The analytics GET is let in although it has no body, because its query has a cap too.
        if (op.Request.Kind != "none" || op.Tag == "analytics")
            yield return ("413", "The body (or the query) is past its cap.");
        yield return ("500", "A fault of the service: problem details with a traceId the log names.");
        yield return ("503", "The store is unavailable.");
    }

    /// <summary>
    /// Returns an object with one key, the media type. It also has a side effect: asking schemas
    /// for a record enters that record among the components. The nodes are built anew on each call,
    /// so a shared Body such as Body.Text can serve many operations.
    /// </summary>
    private static JsonObject Content(Body body, Schemas schemas)
    {
        JsonNode schema;
        string type;
        switch (body.Kind)
        {
            case "json":
                type = "application/json";
                // A hand-written schema goes first because such a body names no records, and
                // asking for none would give an empty oneOf. Parse returns null only for the JSON
                // literal null, hence the "!".
                schema = body.Schema is { } hand ? JsonNode.Parse(hand)! : schemas.Of(body.Records);
                break;
            case "enciphered":
                type = "text/plain";
                var plain = schemas.Of(body.Records);
                // The plain fields are not members of the record, so allOf lays them over it: for
                // "POST /archive/upload" the JSON must fit the ArchiveRequest schema and may also
                // hold a string "progress".
                if (body.PlainFields is { Length: > 0 } fields)
                {
                    var beside = new JsonObject();
                    foreach (var f in fields)
                        beside[f] = new JsonObject { ["type"] = "string", ["description"] = "read apart from the record, where it lies in the body" };
                    plain = new JsonObject { ["allOf"] = new JsonArray(plain, new JsonObject { ["type"] = "object", ["properties"] = beside }) };
                }
                // On the wire the body is one base64 string, and that is what the standard
                // keywords describe. The JSON inside goes under an "x-" key, which tools that do
                // not know it may pass over. The names in the text come from Schemas.Name, so they
                // match the component names.
                schema = new JsonObject
                {
                    ["type"] = "string",
                    ["contentEncoding"] = "base64",
                    ["description"] = "Base64 of AES-CBC (the archive key and IV) over the UTF-8 JSON of " + string.Join(" or ", body.Records.Select(r => Schemas.Name(r.Type)))
                        + (body.PlainFields is { Length: > 0 } ? " with " + string.Join(", ", body.PlainFields) : "") + "; x-garrow-enciphered-json is that JSON's schema",
                    ["x-garrow-enciphered-json"] = plain,
                };
                break;
            // Takes "text" and would take an unknown kind as well, so a new kind needs its own
            // case above.
            default:
                type = "text/plain";
                schema = new JsonObject { ["type"] = "string" };
                break;
        }
        return new JsonObject { [type] = new JsonObject { ["schema"] = schema } };
    }

    /// <summary>The records' schemas under components/schemas, each exported once from its type information; a record inside another is a $ref.</summary>
    internal sealed class Schemas
    {
        /// <summary>
        /// Sorted by name, so the output does not depend on which operation met a record first. A
        /// null value marks a record whose export is still running.
        /// </summary>
        private readonly SortedDictionary<string, JsonNode?> components = new(StringComparer.Ordinal);

        /// <summary>A $ref to the one record, or oneOf the refs of several.</summary>
        public JsonNode Of(JsonTypeInfo[] records) =>
            records.Length == 1 ? Ref(records[0]) : new JsonObject { ["oneOf"] = new JsonArray(records.Select(r => (JsonNode)Ref(r)).ToArray()) };

        /// <summary>
        /// Call this once per instance, after the last Of. The nodes gain the new object as their
        /// parent, and a node that has a parent cannot be put into another object, so a second call
        /// would throw.
        /// </summary>
        public JsonObject Components()
        {
            var all = new JsonObject();
            foreach (var (name, schema) in components)
                all[name] = schema;
            return all;
        }

        /// <summary>
        /// Gives a new $ref node on each call, since a node cannot sit in two places, but exports
        /// the schema only the first time a name is seen.
        /// </summary>
        private JsonObject Ref(JsonTypeInfo info)
        {
            // The name is the key and leaves out the namespace, so records of the same name in two
            // namespaces would share one component.
            var name = Name(info.Type);
            if (!components.ContainsKey(name))
            {
                // The name is taken before the export starts, because the export comes back into
                // Ref through Transform for the records inside. A record that leads back to itself
                // then finds its name present and gets a $ref; without this line it would be
                // exported again without end.
                components[name] = null;
                // Reference types that carry no nullability information, the root record among
                // them, are exported as not nullable; left at the default, the component itself
                // would also allow null.
                components[name] = JsonSchemaExporter.GetJsonSchemaAsNode(info, new JsonSchemaExporterOptions { TreatNullObliviousAsNonNullable = true, TransformSchemaNode = Transform });
            }
            return new JsonObject { ["$ref"] = "#/components/schemas/" + name };
        }

        // the wire's converters as what they take; a record inside another as its component
        private JsonNode Transform(JsonSchemaExporterContext c, JsonNode node)
        {
            // The converters are looked at before the type's kind, because the exporter cannot see
            // what a custom converter accepts; without these two cases the fields would lose their
            // described form.
            if (c.TypeInfo.Converter is WireTextConverter)
                return new JsonObject { ["type"] = new JsonArray("string", "null") };
            if (c.TypeInfo.Converter is WireNumberConverter)
                return new JsonObject { ["type"] = new JsonArray("integer", "string", "boolean", "null"), ["description"] = "a whole number, a text holding one (up to 32 characters), or true/false as 1/0" };
            // An empty path is the root, the record being exported: it has to keep its full
            // schema, or the component would be only a $ref to itself. A plain object stands for
            // any value and stays as it is. Lists and maps are of other kinds, so they keep their
            // own schema while the records inside them become references.
            if (c.Path.Length > 0 && c.TypeInfo.Kind == JsonTypeInfoKind.Object && c.TypeInfo.Type != typeof(object))
            {
                var reference = Ref(c.TypeInfo);
                // The exporter writes a nullable record's type as the array ["object","null"] and
                // a required one's as the plain string "object". Replacing the node with a $ref
                // would lose that difference, so the null is carried over in an anyOf.
                var nullable = node is JsonObject { } o && o["type"] is JsonArray types && types.Any(t => t?.GetValue<string>() == "null");
                return nullable ? new JsonObject { ["anyOf"] = new JsonArray(reference, new JsonObject { ["type"] = "null" }) } : reference;
            }
            // a map of any values (the arena's gear by its field names) says so, rather than look like a bare object
            if (c.TypeInfo.Kind == JsonTypeInfoKind.Dictionary && node is JsonObject map && !map.ContainsKey("additionalProperties"))
                map["additionalProperties"] = true;
            return node;
        }

        /// <summary>A record's component name: its type's name, a generic one with its arguments ("ArenaReplyOfListOfArenaLogEntry").</summary>
        public static string Name(Type t) => t.IsGenericType
            ? t.Name[..t.Name.IndexOf('`', StringComparison.Ordinal)] + "Of" + string.Join("And", t.GetGenericArguments().Select(Name))
            : t.Name;
    }

    /// <summary>
    /// Joins the method and the path's parts, each cut down to letters and digits with its first
    /// letter raised: "POST" with "/account/api/ban-check" gives "postAccountApiBancheck", and
    /// "/v2/track/{appId}" gives "postV2TrackAppId". OpenAPI wants these ids unique, so two paths
    /// of one method must differ in more than punctuation or the case of a part's first letter.
    /// </summary>
    private static string OperationId(string method, string path)
    {
        var id = new StringBuilder(method.ToLowerInvariant());
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            var clean = new string(part.Where(char.IsLetterOrDigit).ToArray());
            // A part made only of punctuation is empty by now and is skipped; clean[0] would throw
            // on it.
            if (clean.Length > 0)
                id.Append(char.ToUpperInvariant(clean[0])).Append(clean[1..]);
        }
        return id.ToString();
    }
}
