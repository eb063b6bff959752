using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using Garrow.Services;
using Garrow.Services.Store;

namespace Garrow.Bench.Services;

/// <summary>
/// The services on loopback, SQLite always and PostgreSQL when GARROW_SERVICES_PG names a server: one opponent
/// fetch ("/player/getMainPlayerInfo") among 1,000 profiles, and one upload of a 200 KB save ("/archive/upload",
/// enciphered as the game sends it). Targets: under 5 ms and under 20 ms.
/// </summary>
[MemoryDiagnoser]
public class ServicesBenchmarks
{
    private static readonly ServicesKeys keys = new("0123456789abcdef0123456789abcdef", "fedcba9876543210", 77, "bench", "bench-key");
    private readonly HttpClient http = new();
    private ServicesHost host = null!;
    private string folder = "";
    private string schema = "";
    private string uploadBody = "";
    private string otherUploadBody = "";
    private int upload;
    private string[] saves = [];
    private string token = "";

    [Params("sqlite", "postgres")]
    public string Backend { get; set; } = "sqlite";

    [GlobalSetup]
    public async Task Setup()
    {
        string database;
        var pg = Environment.GetEnvironmentVariable("GARROW_SERVICES_PG");
        if (Backend == "postgres")
        {
            if (string.IsNullOrWhiteSpace(pg))
                throw new InvalidOperationException("GARROW_SERVICES_PG is not set; run with --filter '*sqlite*' or set it");
            schema = "bench" + Guid.NewGuid().ToString("N")[..12];
            await using (var c = new Npgsql.NpgsqlConnection(pg))
            {
                await c.OpenAsync();
                await using var cmd = new Npgsql.NpgsqlCommand($"CREATE SCHEMA {schema}", c);
                await cmd.ExecuteNonQueryAsync();
            }
            database = new Npgsql.NpgsqlConnectionStringBuilder(pg) { SearchPath = schema }.ConnectionString;
        }
        else
        {
            folder = Path.Combine(Path.GetTempPath(), "garrow-bench-" + Guid.NewGuid().ToString("N"));
            database = Path.Combine(folder, "services.db");
        }
        host = await ServicesHost.StartAsync(new ServicesOptions { Database = database, Keys = keys, SeedArenaBots = true });
        // every call carries the session of "me", as the game's do
        token = host.Context.Sessions.Issue("me", host.Context.Now);
        http.DefaultRequestHeaders.TryAddWithoutValidation(SessionTokens.Header, token);
        // 50 bots and 950 players spread over the scores
        for (var i = 0; i < 950; i++)
        {
            var p = await host.Store.Arena.UpsertBaseAsync(new ArenaBase("player-" + i, "P" + i, 1, 10, 500 + i, 0), 800 + i, 0);
            _ = p;
        }
        await host.Store.Arena.UpsertBaseAsync(new ArenaBase("me", "Me", 1, 10, 700, 0), 1200, 0);
        var cipher = new ServicesCipher(keys);
        // the game's save is a zip archive: its bytes do not compress, and neither does their Base64 text (a
        // repeating pattern here would let PostgreSQL store a few KB instead of the whole text)
        var bytes = new byte[150 * 1024];
        new Random(40).NextBytes(bytes);
        var save = Convert.ToBase64String(bytes);
        saves = [save, "Q" + save[1..]];
        uploadBody = cipher.Encrypt(JsonSerializer.Serialize(new { player_id = "me", game_id = 77, update_time = 1, progress = save, account_source = 0, channel = "desktop", type = "binary" }));
        otherUploadBody = cipher.Encrypt(JsonSerializer.Serialize(new { player_id = "me", game_id = 77, update_time = 2, progress = "Q" + save[1..], account_source = 0, channel = "desktop", type = "binary" }));
        Console.WriteLine($"// upload body {uploadBody.Length / 1024} KB (a {save.Length / 1024} KB archive text)");
    }

    [GlobalCleanup]
    public async Task Cleanup()
    {
        await host.DisposeAsync();
        if (folder.Length > 0)
            Directory.Delete(folder, recursive: true);
        if (schema.Length > 0)
        {
            await using var c = new Npgsql.NpgsqlConnection(Environment.GetEnvironmentVariable("GARROW_SERVICES_PG"));
            await c.OpenAsync();
            await using var cmd = new Npgsql.NpgsqlCommand($"DROP SCHEMA {schema} CASCADE", c);
            await cmd.ExecuteNonQueryAsync();
        }
    }

    // the session check a call adds: the token's HMAC and its expiry (target: under 0.1 ms)
    [Benchmark]
    public string? SessionCheck() => host.Context.Sessions.Read(token, host.Context.Now);

    [Benchmark]
    public async Task<int> OpponentFetch()
    {
        using var content = new StringContent("{\"playerId\":\"me\",\"attackPlayerIdList\":[]}", Encoding.UTF8, "application/json");
        using var reply = await http.PostAsync(host.BaseAddress + "/player/getMainPlayerInfo", content);
        return (await reply.Content.ReadAsByteArrayAsync()).Length;
    }

    // the store's share of the fetch: the lobby's one command, without the HTTP request and the JSON reply
    [Benchmark]
    public async Task<int> OpponentFetchStoreOnly() => (await host.Store.Arena.LobbyAsync("me", [], 3))!.Opponents.Count;

    [Benchmark]
    public async Task<int> Upload200KbSave()
    {
        // a new progress each time, so the store writes the whole text every call
        var body = upload++ % 2 == 0 ? uploadBody : otherUploadBody;
        using var content = new StringContent(body, Encoding.UTF8, "application/json");
        using var reply = await http.PostAsync(host.BaseAddress + "/archive/upload", content);
        return (await reply.Content.ReadAsByteArrayAsync()).Length;
    }

    // the store's share of the upload: the player's sighting and the archive's write, without HTTP and the cipher
    [Benchmark]
    public Task<long> Upload200KbSaveStoreOnly() =>
        host.Store.UploadArchiveAsync("me", 0, new StoredArchive(saves[upload++ % 2], "", "binary", upload, "desktop"), upload);
}

/// <summary>
/// The embedded host's start to listening, in a fresh process each launch (cold: nothing jitted yet), as the desktop
/// starts it on a worker thread: <see cref="ServicesHost.StartListeningAsync"/> over a new SQLite file (its schema
/// and bot seeding follow the listening and are waited for, untimed, before the host stops). Target: under 150 ms.
/// </summary>
[Config(typeof(FreshProcesses))]
public class EmbeddedStartBenchmarks
{
    // five fresh processes of one cold call each; the generated project's build gets ten minutes (two are not
    // always enough on the shared machine)
    private sealed class FreshProcesses : ManualConfig
    {
        public FreshProcesses()
        {
            AddJob(Job.Default.WithStrategy(RunStrategy.ColdStart).WithLaunchCount(5).WithWarmupCount(0).WithIterationCount(1));
            WithBuildTimeout(TimeSpan.FromMinutes(10));
        }
    }

    private static readonly ServicesKeys keys = new("0123456789abcdef0123456789abcdef", "fedcba9876543210", 77, "bench", "bench-key");
    private string folder = "";
    private ServicesHost? host;

    [IterationSetup]
    public void NewFolder() => folder = Path.Combine(Path.GetTempPath(), "garrow-start-" + Guid.NewGuid().ToString("N"));

    [Benchmark]
    public async Task<string> FirstCallToListening()
    {
        host = await ServicesHost.StartListeningAsync(new ServicesOptions { Database = Path.Combine(folder, "services.db"), Keys = keys });
        return host.BaseAddress;
    }

    [IterationCleanup]
    public void Stop()
    {
        if (host is null)
            return;
        host.Ready.GetAwaiter().GetResult();
        Console.WriteLine("// " + host.StartTimings);
        host.DisposeAsync().AsTask().GetAwaiter().GetResult();
        host = null;
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }
}
