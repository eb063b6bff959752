using System.Net;
using System.Text;
using System.Text.Json;
using Garrow.Services.Store;
using Npgsql;

namespace Garrow.Services.Tests;

/// <summary>A clock the tests move by hand.</summary>
internal sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = start;

    public override DateTimeOffset GetUtcNow() => Now;
}

/// <summary>
/// A services instance for one test: on a fresh SQLite file, or on a fresh schema of the PostgreSQL database named
/// by GARROW_SERVICES_PG. <see cref="StartAnotherAsync"/> starts a second instance over the same database.
/// </summary>
internal sealed class TestServices : IAsyncDisposable
{
    public const string PgVariable = "GARROW_SERVICES_PG";

    public static readonly ServicesKeys Keys = new("0123456789abcdef0123456789abcdef", "fedcba9876543210", 77, "garrow-test", "test-app-key");

    private static readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(30) };
    private readonly List<ServicesHost> hosts = [];
    private readonly string? folder;

    private string? schema;

    private TestServices(string backend, string database, string? folder, ManualClock clock)
    {
        Backend = backend;
        Database = database;
        this.folder = folder;
        Clock = clock;
    }

    public string Backend { get; }

    public string Database { get; }

    public ManualClock Clock { get; }

    public ServicesHost Host => hosts[0];

    public string Base => Host.BaseAddress;

    public IServicesStore Store => Host.Store;

    /// <summary>"sqlite" always, "postgres" too when GARROW_SERVICES_PG names a server.</summary>
    public static TheoryData<string> Backends()
    {
        var data = new TheoryData<string> { "sqlite" };
        if (!string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(PgVariable)))
            data.Add("postgres");
        return data;
    }

    /// <summary>Every log line of the instances, for tests that look at what was logged.</summary>
    public System.Collections.Concurrent.ConcurrentQueue<string> Logs { get; } = new();

    public static async Task<TestServices> StartAsync(string backend, Action<ServicesRoutes>? extra = null, bool bots = true, string? content = null)
    {
        string database;
        string? folder = null;
        if (backend == "postgres")
        {
            var baseConnection = Environment.GetEnvironmentVariable(PgVariable)!;
            var schema = "t" + Guid.NewGuid().ToString("N")[..16];
            await using (var c = new NpgsqlConnection(baseConnection))
            {
                await c.OpenAsync();
                await using var cmd = new NpgsqlCommand($"CREATE SCHEMA {schema}", c);
                await cmd.ExecuteNonQueryAsync();
            }
            // two instances share the server's connections (100 by default): each keeps a small pool
            database = new NpgsqlConnectionStringBuilder(baseConnection) { SearchPath = schema, MaxPoolSize = 20 }.ConnectionString;
        }
        else
        {
            folder = Path.Combine(Path.GetTempPath(), "garrow-services-" + Guid.NewGuid().ToString("N"));
            database = Path.Combine(folder, "services.db");
        }
        var t = new TestServices(backend, database, folder, new ManualClock(new DateTimeOffset(2026, 3, 4, 12, 0, 0, TimeSpan.Zero)))
        {
            schema = backend == "postgres" ? new NpgsqlConnectionStringBuilder(database).SearchPath : null,
        };
        await t.StartAnotherAsync(extra, bots, content);
        return t;
    }

    public async Task<ServicesHost> StartAnotherAsync(Action<ServicesRoutes>? extra = null, bool bots = true, string? content = null)
    {
        var host = await ServicesHost.StartAsync(new ServicesOptions
        {
            Database = Database,
            Keys = Keys,
            Clock = Clock,
            MaxArchiveBytes = 1024 * 1024,
            PasswordIterations = 10_000,
            SeedArenaBots = bots,
            ContentFolder = content,
            MapExtra = extra,
            Log = Logs.Enqueue,
        });
        hosts.Add(host);
        return host;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var h in hosts)
            await h.DisposeAsync();
        if (schema is not null)
        {
            // each test's schema goes with it: a catalogue of thousands of left-over tables slows every query
            await using var c = new NpgsqlConnection(Environment.GetEnvironmentVariable(PgVariable));
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {schema} CASCADE", c);
            await cmd.ExecuteNonQueryAsync();
        }
        if (folder is not null)
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                // a pooled handle may linger a moment; the temp folder is left behind
            }
        }
    }

    /// <summary>The device key of every test's sign-ins (one device).</summary>
    public const string DeviceKey = "test-device-key-0123456789abcdef0123456789";

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> tokens = new();

    /// <summary>A session token of <paramref name="playerId"/> on the instance at <paramref name="baseAddress"/> (a guest's first sign-in claims the id for the test device).</summary>
    public static async Task<string> TokenAsync(string baseAddress, string playerId, string deviceKey = DeviceKey)
    {
        var key = baseAddress + "|" + playerId + "|" + deviceKey;
        if (tokens.TryGetValue(key, out var token))
            return token;
        var reply = await SendAsync(HttpMethod.Post, baseAddress + "/account/api/session", JsonSerializer.Serialize(new { playerId, deviceKey }));
        var json = reply.Json;
        if (json.GetProperty("code").GetString() != "0")
            throw new InvalidOperationException("no session for " + playerId + ": " + reply.Text);
        token = json.GetProperty("token").GetString()!;
        tokens[key] = token;
        return token;
    }

    /// <summary>The session header of the players named, for <see cref="SendAsync"/>.</summary>
    public static async Task<Dictionary<string, string>> SessionOf(string baseAddress, params string[] playerIds)
    {
        var list = new List<string>();
        foreach (var id in playerIds)
            list.Add(await TokenAsync(baseAddress, id));
        return new Dictionary<string, string> { [SessionTokens.Header] = string.Join(",", list) };
    }

    /// <summary>POSTs the body as JSON, with the sessions of <paramref name="sessionsOf"/> (signed in on the same instance).</summary>
    public static async Task<Reply> PostAsync(string url, object body, params string[] sessionsOf)
    {
        var text = JsonSerializer.Serialize(body);
        var reply = await SendAsync(HttpMethod.Post, url, text, headers: sessionsOf.Length == 0 ? null : await SessionOf(Origin(url), sessionsOf));
        if (reply.Status != HttpStatusCode.Unauthorized || sessionsOf.Length == 0)
            return reply;
        // the test's clock ran past the tokens: sign in again, as the game does
        foreach (var id in sessionsOf)
            tokens.TryRemove(Origin(url) + "|" + id + "|" + DeviceKey, out _);
        return await SendAsync(HttpMethod.Post, url, text, headers: await SessionOf(Origin(url), sessionsOf));
    }

    public static string Origin(string url) => new Uri(url).GetLeftPart(UriPartial.Authority);

    public static async Task<Reply> SendAsync(HttpMethod method, string url, string? body, string contentType = "application/json", IDictionary<string, string>? headers = null)
    {
        using var request = new HttpRequestMessage(method, url);
        if (body is not null)
            request.Content = new StringContent(body, Encoding.UTF8, contentType);
        foreach (var (k, v) in headers ?? new Dictionary<string, string>())
            request.Headers.TryAddWithoutValidation(k, v);
        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        return new Reply(response.StatusCode, text, response.Content.Headers.ContentType?.MediaType);
    }
}

internal sealed record Reply(HttpStatusCode Status, string Text, string? MediaType)
{
    public JsonElement Json => JsonDocument.Parse(Text).RootElement;
}
