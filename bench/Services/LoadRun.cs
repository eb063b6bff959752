/*
 * Drives HTTP load from this process against child processes and prints a Markdown table comparing
 * them. RunAsync starts the bare server, then for each database starts a services process, waits
 * for it, creates 64 players with tokens and stored archives, prepares the request bodies and runs
 * the chosen steps through Load. Load returns one Step per combination of operation, target and
 * client count, and the table is built from that list once all backends are done, because a
 * services row needs its bare row for the ratio. The children are listed as they start, so that
 * the finally block can end them on any way out.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Garrow.Services;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Garrow.Bench.Services;

/// <summary>
/// Not a benchmark: a load run against the standalone services process (the build's src/Services output over a fresh
/// SQLite file, and over PostgreSQL when GARROW_SERVICES_PG is set) and, in the same run, a bare Kestrel process that
/// reads the same body and answers a body of the same size without any work. For 1, 16 and 64 clients, each for a
/// few seconds: the upload of a 200 KB save (a 270 KB enciphered body), its download, and the arena lobby; requests
/// per second and p50/p99. Targets: the upload and download at least 0.8x the bare rate at 16 clients with p99 under
/// 150 ms, the SQLite lobby at least 1,500 requests/s at 64 clients.
/// Run from the clone, after a Release build:
///   dotnet bench/bin/Release/net10.0/Garrow.Bench.dll --services-load [repo] [seconds per step, default 5]
/// </summary>
internal static class LoadRun
{
    /// <summary>
    /// RunAsync passes the same values to the services process through its environment; bodies
    /// enciphered here can be read there only while both sides agree.
    /// </summary>
    private static readonly ServicesKeys keys = new("0123456789abcdef0123456789abcdef", "fedcba9876543210", 77, "bench", "bench-key") { SessionKey = new string('s', 48) };

    public static int Run(string[] args) => RunAsync(args).GetAwaiter().GetResult();

    private static int FreePort()
    {
        // Port 0 asks the system for an unused port. Disposing the listener on return releases it,
        // so the child process can bind it.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>The bare endpoint, in a process of its own: POST /upload reads the body and answers 11 bytes, POST /download answers the given size.</summary>
    public static int Bare(int port, int downloadBytes)
    {
        // RunAsync launches this through the --services-bare switch. Logging is cleared so that
        // the process does little beyond the HTTP work itself, which makes its rate the yardstick
        // for the others.
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture));
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = 64 * 1024 * 1024);
        var app = builder.Build();
        // Both replies are built once, before the first request, so that answering costs only the
        // write.
        var payload = Encoding.ASCII.GetBytes(new string('A', downloadBytes));
        var ok = "{\"code\":\"0\"}"u8.ToArray();
        async Task<int> Drain(HttpContext ctx)
        {
            // The body is read to its end but not kept: the offset wraps round, so with a buffer
            // of 32,768 bytes the read after 40,000 bytes lands at 7,232. The offset stays below
            // the buffer length, hence a read of 0 can only mean the end of the body. The + 1
            // keeps the buffer from being empty when Content-Length is 0, which the modulo could
            // not take.
            var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent((int)(ctx.Request.ContentLength ?? 16 * 1024) + 1);
            var total = 0;
            int read;
            while ((read = await ctx.Request.Body.ReadAsync(buffer.AsMemory(total % buffer.Length))) > 0)
                total += read;
            System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
            return total;
        }
        app.MapPost("/upload", async ctx =>
        {
            await Drain(ctx);
            // With the length set, the reply goes out with a Content-Length header instead of in
            // chunks.
            ctx.Response.ContentLength = ok.Length;
            await ctx.Response.Body.WriteAsync(ok);
        });
        app.MapPost("/download", async ctx =>
        {
            await Drain(ctx);
            ctx.Response.ContentLength = payload.Length;
            await ctx.Response.Body.WriteAsync(payload);
        });
        // Blocks until the server is shut down; the parent ends it by killing the process.
        app.Run();
        return 0;
    }

    /// <summary>
    /// GARROW_LOAD_STEPS narrows a run (to profile one step, say): comma-separated step names ("upload", "download",
    /// "lobby"), client counts ("16") and "nobare"; unset, every step.
    /// </summary>
    private sealed record StepFilter(string[] Names, int[] Clients, bool Bare)
    {
        /// <summary>
        /// An empty list means no step was named, and then all of them run.
        /// </summary>
        public bool Takes(string name) => Names.Length == 0 || Names.Contains(name);

        public static StepFilter FromEnvironment()
        {
            var parts = (Environment.GetEnvironmentVariable("GARROW_LOAD_STEPS") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            // A part that is not a positive number becomes 0 and drops out, so step names do no
            // harm here. Counts have to stay at or below 64, the length of the per-client arrays
            // in RunAsync.
            var clients = parts.Select(p => int.TryParse(p, out var n) ? n : 0).Where(n => n > 0).ToArray();
            // "upload,16,nobare" gives the upload step alone, at 16 clients, without the bare
            // server. "nobare" by itself keeps all steps and the counts 1, 16 and 64. Names are
            // case-sensitive and unknown parts are ignored.
            return new StepFilter([.. parts.Where(p => p is "upload" or "download" or "lobby")], clients.Length > 0 ? clients : [1, 16, 64], !parts.Contains("nobare"));
        }
    }

    /// <summary>
    /// One row of the table. Rate is in requests per second, P50 and P99 are in milliseconds, and
    /// CpuMs is the server's processor time divided by the timed requests. Requests counted in
    /// Failures are also part of Rate and the percentiles, so a row with failures says little about
    /// speed.
    /// </summary>
    private sealed record Step(string What, string Target, int Clients, double Rate, double P50, double P99, int Failures, double CpuMs);

    private static async Task<int> RunAsync(string[] args)
    {
        // args[0] is the switch itself. A second argument that is not a number is the repository,
        // and the first positive number after the switch is the step length: "--services-load 10"
        // runs 10 s steps from the current directory.
        var repo = args.Length > 1 && !int.TryParse(args[1], out _) ? args[1] : Directory.GetCurrentDirectory();
        var seconds = args.Skip(1).Select(a => int.TryParse(a, out var s) ? s : 0).FirstOrDefault(s => s > 0, 5);
        var dll = Path.Combine(repo, "src", "Services", "bin", "Release", "net10.0", "Garrow.Services.dll");
        var only = StepFilter.FromEnvironment();
        var bench = typeof(LoadRun).Assembly.Location;
        if (!File.Exists(dll))
        {
            Console.Error.WriteLine("build the solution in Release first: " + dll + " is missing");
            return 2;
        }
        var folder = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "garrow-bench-load-" + Guid.NewGuid().ToString("N"))).FullName;
        var processes = new List<Process>();
        try
        {
            // the save: random bytes in Base64, as incompressible as the game's zip
            var bytes = new byte[150 * 1024];
            // The seed is fixed, so each run sends the same save: 153,600 bytes, which become
            // 204,800 Base64 characters.
            new Random(40).NextBytes(bytes);
            var save = Convert.ToBase64String(bytes);
            var cipher = new ServicesCipher(keys);
            // the two saves each client sends in turn differ in their first character, so SQLite rewrites one page of
            // the row in place; GARROW_LOAD_SAVES=through sends saves that differ throughout, as a game's zip does
            // (every page of the row written again)
            var through = Environment.GetEnvironmentVariable("GARROW_LOAD_SAVES") == "through";
            // Gives the archive text for a player and an upload number. By default only the first
            // character changes with the parity of n, and the length stays the same.
            string Save(string player, int n)
            {
                if (!through)
                    return (n % 2 == 0 ? "Q" : "R") + save[1..];
                var own = new byte[bytes.Length];
                var seed = 1000 + n;
                // Folds the player's name into the seed, so the same player and n give the same
                // bytes in every run; string.GetHashCode would not, as it differs between
                // processes. unchecked lets the product wrap round instead of throwing.
                foreach (var c in player)
                    seed = unchecked(seed * 31 + c);
                new Random(seed).NextBytes(own);
                return Convert.ToBase64String(own);
            }
            string UploadBody(string player, int n) => cipher.Encrypt(JsonSerializer.Serialize(new
            {
                player_id = player, game_id = 77, update_time = n, progress = Save(player, n), account_source = 0, channel = "desktop", type = "binary",
            }));
            var sampleBody = UploadBody("player-0", 0);
            // Reading /proc/loadavg ties the run to Linux. The load average is printed here and
            // again at the end, to show whether other work on the machine may have disturbed the
            // figures.
            Console.WriteLine($"upload body {sampleBody.Length / 1024} KB{(through ? ", saves changed through" : "")}; {seconds} s per step; load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}");

            var barePort = FreePort();
            // Enciphers a sample download answer only to learn its length, which the bare process
            // then uses as the size of its own replies.
            var downloadSize = cipher.Encrypt(JsonSerializer.Serialize(new { code = "0", data = new { progress = save, device_id = "", update_time = "1", type = "binary" } })).Length;
            var bareProcess = Start("dotnet", [bench, "--services-bare", barePort.ToString(CultureInfo.InvariantCulture), downloadSize.ToString(CultureInfo.InvariantCulture)], null);
            processes.Add(bareProcess);
            var backends = new List<(string Name, string Database)> { ("sqlite", Path.Combine(folder, "services.db")) };
            var pg = Environment.GetEnvironmentVariable("GARROW_SERVICES_PG");
            string? schema = null;
            if (!string.IsNullOrWhiteSpace(pg))
            {
                // The run gets a schema of its own, and SearchPath makes unqualified table names
                // resolve to it. The name is made only of letters and digits, so it can stand
                // unquoted in the SQL text, where a parameter is not allowed.
                schema = "load" + Guid.NewGuid().ToString("N")[..12];
                await using var c = new Npgsql.NpgsqlConnection(pg);
                await c.OpenAsync();
                await using var cmd = new Npgsql.NpgsqlCommand($"CREATE SCHEMA {schema}", c);
                await cmd.ExecuteNonQueryAsync();
                backends.Add(("postgres", new Npgsql.NpgsqlConnectionStringBuilder(pg) { SearchPath = schema, MaxPoolSize = 100 }.ConnectionString));
            }
            var steps = new List<Step>();
            // The connection limit lies above the largest client count, so no client waits for a
            // pooled connection and has that wait counted as latency.
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 256, PooledConnectionLifetime = TimeSpan.FromMinutes(10) }) { Timeout = TimeSpan.FromSeconds(30) };
            // The bare server maps its paths for POST only; a GET would never give the success
            // status that WaitFor needs.
            await WaitFor(http, $"http://127.0.0.1:{barePort}/upload", HttpMethod.Post);
            foreach (var (name, database) in backends)
            {
                var port = FreePort();
                // Each backend gets a new process and port. The double underscores in the logging
                // variable separate configuration sections, so it raises the level of that
                // category to Warning and keeps lesser messages out of the measured work.
                var services = Start("dotnet", [dll, "--urls", "http://127.0.0.1:" + port, "--db", database, "--content", Path.Combine(repo, "content")], new Dictionary<string, string>
                {
                    ["GARROW_ARCHIVE_PW"] = keys.Pw, ["GARROW_ARCHIVE_IV"] = keys.Iv, ["GARROW_ARCHIVE_GAMEID"] = "77", ["GARROW_SESSION_KEY"] = keys.SessionKey,
                    ["GARROW_ANALYTICS_APPID"] = "bench", ["GARROW_ANALYTICS_APPKEY"] = "bench-key", ["Logging__LogLevel__Garrow.Services"] = "Warning",
                });
                processes.Add(services);
                var @base = "http://127.0.0.1:" + port;
                await WaitFor(http, @base + "/status", HttpMethod.Get);
                // one guest per client: its session, its arena profile and a first archive
                var tokens = new string[64];
                for (var i = 0; i < tokens.Length; i++)
                {
                    var player = "player-" + i;
                    using var session = await http.PostAsync(@base + "/account/api/session", Json(new { playerId = player, deviceKey = "bench-device-key-0123456789abcdef-" + i }));
                    tokens[i] = JsonDocument.Parse(await session.Content.ReadAsStringAsync()).RootElement.GetProperty("token").GetString()!;
                    using var pvp = await Send(http, @base + "/player/pvp", tokens[i], Json(new { player = new { playerId = player, playerName = "P" + i, avatar = 1, level = 10, battlePower = 500 + i, isVIP = 0 }, equipment = new { } }));
                    // the profile the lobby reads (a body the path refuses would leave every lobby an empty "no profile")
                    if (!pvp.IsSuccessStatusCode || !(await pvp.Content.ReadAsStringAsync()).Contains("\"code\":0", StringComparison.Ordinal))
                        throw new InvalidOperationException("the arena profile of " + player + " was not made: " + (int)pvp.StatusCode);
                    // Stores an archive for each player before the load starts, so the download
                    // step has something to fetch even when GARROW_LOAD_STEPS leaves the upload
                    // step out.
                    using var up = await Send(http, @base + "/archive/upload", tokens[i], new StringContent(UploadBody(player, 1), Encoding.UTF8, "application/json"));
                }
                // Bodies are enciphered ahead of time, which keeps that cost out of the latencies.
                // Each client has two, numbered 2 and 3, and n % 2 picks between them, so
                // successive uploads in a loop differ.
                var uploads = Enumerable.Range(0, 64).Select(i => new[] { UploadBody("player-" + i, 2), UploadBody("player-" + i, 3) }).ToArray();
                var downloads = Enumerable.Range(0, 64).Select(i => cipher.Encrypt(JsonSerializer.Serialize(new { player_id = "player-" + i, game_id = 77, account_source = 0, type = "binary" }))).ToArray();
                Console.Error.WriteLine($"{name} services pid {services.Id}");
                foreach (var clients in only.Clients)
                {
                    // The bare server does not depend on the database, so it is measured only
                    // during the first backend; rows of a later backend are compared with the same
                    // figures.
                    if (name == "sqlite" && only.Bare)
                    {
                        if (only.Takes("upload"))
                            steps.Add(await Load("upload", "bare", bareProcess, clients, seconds, (i, n) => Send(http, $"http://127.0.0.1:{barePort}/upload", null, new StringContent(uploads[i][n % 2], Encoding.UTF8, "application/json"))));
                        if (only.Takes("download"))
                            steps.Add(await Load("download", "bare", bareProcess, clients, seconds, (i, n) => Send(http, $"http://127.0.0.1:{barePort}/download", null, new StringContent(downloads[i], Encoding.UTF8, "application/json"))));
                    }
                    if (only.Takes("upload"))
                        steps.Add(await Load("upload", name, services, clients, seconds, (i, n) => Send(http, @base + "/archive/upload", tokens[i], new StringContent(uploads[i][n % 2], Encoding.UTF8, "application/json"))));
                    if (only.Takes("download"))
                        steps.Add(await Load("download", name, services, clients, seconds, (i, n) => Send(http, @base + "/archive/download", tokens[i], new StringContent(downloads[i], Encoding.UTF8, "application/json"))));
                    // The lobby has no bare counterpart, so its ratio is printed as a dash.
                    if (only.Takes("lobby"))
                        steps.Add(await Load("lobby", name, services, clients, seconds, (i, n) => Send(http, @base + "/player/getMainPlayerInfo", tokens[i], Json(new { playerId = "player-" + i, attackPlayerIdList = Array.Empty<string>() }))));
                }
                // how the uploads were grouped: transactions and the uploads in them, over the whole run
                using (var metrics = await http.GetAsync(@base + "/metrics"))
                {
                    var lines = (await metrics.Content.ReadAsStringAsync()).Split('\n');
                    // Finds the line that starts with the name and a space and returns the second
                    // field. The space stops a longer metric name with the same beginning from
                    // matching, and a missing metric gives "?".
                    string Value(string name) => lines.FirstOrDefault(l => l.StartsWith(name + " ", StringComparison.Ordinal))?.Split(' ')[1] ?? "?";
                    Console.WriteLine($"{name}: {Value("garrow_store_uploads_batched_total")} uploads in {Value("garrow_store_upload_batches_total")} transactions");
                }
                // Comes after the metrics are read, since they are served by this process, and
                // before the next backend starts, so that the two do not compete for the
                // processor.
                services.Kill();
            }
            if (schema is not null)
            {
                // CASCADE is needed because a schema that still holds tables cannot be dropped
                // without it.
                await using var c = new Npgsql.NpgsqlConnection(pg);
                await c.OpenAsync();
                await using var cmd = new Npgsql.NpgsqlCommand($"DROP SCHEMA {schema} CASCADE", c);
                await cmd.ExecuteNonQueryAsync();
            }
            Console.WriteLine("| what | against | clients | requests/s | p50 ms | p99 ms | x bare | failures | server CPU ms/request |");
            Console.WriteLine("|---|---|---|---|---|---|---|---|---|");
            foreach (var s in steps)
            {
                // The ratio pairs a row with the bare row of the same operation and client count:
                // 1,600 against 2,000 requests per second prints 0.80. Bare rows, and rows with no
                // bare partner, print a dash.
                var sameBare = steps.FirstOrDefault(b => b.Target == "bare" && b.What == s.What && b.Clients == s.Clients);
                var ratio = sameBare is not null && s.Target != "bare" ? (s.Rate / sameBare.Rate).ToString("0.00", CultureInfo.InvariantCulture) : "-";
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {s.What} | {s.Target} | {s.Clients} | {s.Rate:0} | {s.P50:0.0} | {s.P99:0.0} | {ratio} | {s.Failures} | {s.CpuMs:0.00} |"));
            }
            Console.WriteLine($"load average after: {File.ReadAllText("/proc/loadavg").Split(' ')[0]}");
            return 0;
        }
        finally
        {
            foreach (var p in processes)
            {
                // Services processes were already told to stop in the loop but stay in the list,
                // so one may have exited by now; it still has to be disposed.
                if (!p.HasExited)
                    p.Kill();
                p.Dispose();
            }
            Directory.Delete(folder, recursive: true);
        }
    }

    private static StringContent Json(object body) => new(JsonSerializer.Serialize(body), Encoding.UTF8, "application/json");

    private static Task<HttpResponseMessage> Send(HttpClient http, string url, string? token, HttpContent content)
    {
        // The request is not disposed here: the task is returned while sending is still under way,
        // and a using would dispose the content too early. The caller owns the reply.
        var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = content };
        if (token is not null)
            request.Headers.TryAddWithoutValidation(SessionTokens.Header, token);
        return http.SendAsync(request);
    }

    // clients loops for the given time, each its own player; a warm-up second first, untimed
    // the server's CPU time per request (user and system, all its threads): a figure that the machine's other load
    // changes far less than the rates
    private static TimeSpan Cpu(Process server)
    {
        // Refresh drops what the Process object has cached, so that Load subtracts two current
        // readings.
        server.Refresh();
        return server.TotalProcessorTime;
    }

    private static async Task<Step> Load(string what, string target, Process server, int clients, int seconds, Func<int, int, Task<HttpResponseMessage>> call)
    {
        // Each client creates and fills only its own slot, so the lists need no lock; failures is
        // shared between them and therefore goes through Interlocked.
        var times = new List<double>[clients];
        var failures = 0;
        async Task Client(int i, DateTime until, bool record)
        {
            times[i] ??= [];
            // The clock is checked only before a request, so one begun just before the deadline
            // still runs to its end and is counted. A client sends its next request after it has
            // read the whole reply, which means at most one is open per client.
            for (var n = 0; DateTime.UtcNow < until; n++)
            {
                var started = Stopwatch.GetTimestamp();
                using var reply = await call(i, n);
                var body = await reply.Content.ReadAsByteArrayAsync();
                // a lobby that answers a refusal ("no profile") does none of the lobby's work: a failure here
                if (!reply.IsSuccessStatusCode || (what == "lobby" && !body.AsSpan().StartsWith("{\"code\":0,"u8)))
                    Interlocked.Increment(ref failures);
                if (record)
                    times[i].Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            }
        }
        // The warm-up uses the same calls but records no times. Its failures are cleared
        // afterwards, once all its clients have ended, so none of them can add to the timed count.
        await Task.WhenAll(Enumerable.Range(0, clients).Select(i => Task.Run(() => Client(i, DateTime.UtcNow.AddSeconds(1), false))));
        failures = 0;
        var watch = Stopwatch.StartNew();
        var cpu = Cpu(server);
        // All timed clients share this one deadline, whereas each warm-up client sets its own when
        // it starts.
        var until = DateTime.UtcNow.AddSeconds(seconds);
        await Task.WhenAll(Enumerable.Range(0, clients).Select(i => Task.Run(() => Client(i, until, true))));
        var cpuMs = (Cpu(server) - cpu).TotalMilliseconds;
        var all = times.SelectMany(t => t).Order().ToList();
        // Picks from the sorted times by position: with 5 values, At(0.5) takes index 2, the
        // middle one, and At(0.99) takes index 4, the largest. With no values it gives 0.
        double At(double q) => all.Count == 0 ? 0 : all[Math.Min(all.Count - 1, (int)(q * all.Count))];
        // Divides by the time that really passed, because the last requests end after the
        // deadline: 12,000 requests in 5.02 s are 2,390 per second, not 2,400.
        var step = new Step(what, target, clients, all.Count / watch.Elapsed.TotalSeconds, At(0.5), At(0.99), failures, all.Count == 0 ? 0 : cpuMs / all.Count);
        // Progress goes to standard error, which leaves standard output to the report.
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what} {target} x{clients}: {step.Rate:0}/s p99 {step.P99:0.0} ms, server CPU {step.CpuMs:0.00} ms per request"));
        return step;
    }

    private static Process Start(string file, string[] args, Dictionary<string, string>? env)
    {
        var start = new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true };
        // Entries are added to the environment the child inherits, replacing those of the same
        // name; null leaves it as it is.
        foreach (var (k, v) in env ?? [])
            start.Environment[k] = v;
        var p = Process.Start(start)!;
        // Both pipes have to be read, or the child would block once one of them is full. Standard
        // output is dropped and standard error is passed on; a null Data marks the end of the
        // stream.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
                Console.Error.WriteLine("  [child] " + e.Data);
        };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    private static async Task WaitFor(HttpClient http, string url, HttpMethod method)
    {
        // Up to 300 tries, 100 ms apart, so at least 30 s before it gives up. Only a success
        // status ends the wait; other statuses and failed connections are tried again.
        for (var i = 0; i < 300; i++)
        {
            try
            {
                // A new message is built for each try, because HttpClient refuses to send the same
                // one twice.
                using var reply = await http.SendAsync(new HttpRequestMessage(method, url) { Content = method == HttpMethod.Post ? new StringContent("x") : null });
                if (reply.IsSuccessStatusCode)
                    return;
            }
            catch (HttpRequestException)
            {
                // not yet
            }
            await Task.Delay(100);
        }
        // Ends the whole run: RunAsync does not catch this, and its finally block stops the
        // children.
        throw new TimeoutException(url + " did not answer");
    }
}
