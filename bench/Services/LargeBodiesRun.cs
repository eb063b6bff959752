/*
 * Starts a services process on a free loopback port, waits until it answers, then posts one shared
 * large body to it from twelve requests at once, first without and then with a session token. A
 * sampler task runs beside each round and keeps the highest resident size it sees, which is
 * printed with the count of each status. The keys held here are also handed to the child through
 * its environment, so that the body and token made in this process match what the child is given.
 * The child and its temporary folder last for one run and are removed at the end, also after an
 * exception.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Garrow.Services;

namespace Garrow.Bench.Services;

/// <summary>
/// Not a benchmark: twelve concurrent 60 MB archive uploads against a standalone services process (the build's
/// src/Services output, over a fresh SQLite file), once without a session (refused before the body is read) and once
/// with valid sessions (read, deciphered and stored, two at a time), sampling the services process's resident size
/// every 10 ms. Target: that process stays under 1 GB.
/// Run from the clone: dotnet bench/bin/Release/net10.0/Garrow.Bench.dll --services-large-bodies
/// </summary>
internal static class LargeBodiesRun
{
    public static int Run(string repo) => RunAsync(repo).GetAwaiter().GetResult();

    private static int FreePort()
    {
        // Port 0 lets the system pick an unused port; the listener is disposed on return, which
        // frees the port for the child to bind.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static async Task<int> RunAsync(string repo)
    {
        var dll = Path.Combine(repo, "src", "Services", "bin", "Release", "net10.0", "Garrow.Services.dll");
        if (!File.Exists(dll))
        {
            Console.Error.WriteLine("build the solution in Release first: " + dll + " is missing");
            return 2;
        }
        var keys = new ServicesKeys("0123456789abcdef0123456789abcdef", "fedcba9876543210", 77, "bench", "bench-key") { SessionKey = new string('s', 48) };
        var folder = Path.Combine(Path.GetTempPath(), "garrow-bench-large-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var port = FreePort();
        var start = new ProcessStartInfo("dotnet", [dll, "--urls", "http://127.0.0.1:" + port, "--db", Path.Combine(folder, "services.db")])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // These values have to stay equal to those in keys, and the game id to the 77 inside the
        // JSON body below, because this process enciphers and signs with its own copy.
        start.Environment["GARROW_ARCHIVE_PW"] = keys.Pw;
        start.Environment["GARROW_ARCHIVE_IV"] = keys.Iv;
        start.Environment["GARROW_ARCHIVE_GAMEID"] = "77";
        start.Environment["GARROW_SESSION_KEY"] = keys.SessionKey;
        start.Environment["GARROW_ARCHIVE_MAXARCHIVEBYTES"] = (48 * 1024 * 1024).ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var services = Process.Start(start)!;
        // Redirected output has to be read even though it is dropped: once a pipe is full, the
        // child would block on its next write.
        services.OutputDataReceived += (_, _) => { };
        services.ErrorDataReceived += (_, _) => { };
        services.BeginOutputReadLine();
        services.BeginErrorReadLine();
        try
        {
            var baseAddress = "http://127.0.0.1:" + port;
            using var http = new HttpClient { Timeout = TimeSpan.FromMinutes(5) };
            // Any HTTP reply ends the wait, whatever its status. A refused connection is retried
            // after 50 ms, about 10 s in all; at i = 200 the filter no longer matches, so the
            // exception leaves the loop and the finally block cleans up.
            for (var i = 0; ; i++)
            {
                try
                {
                    using var tm = await http.GetAsync(baseAddress + "/tm");
                    break;
                }
                catch (HttpRequestException) when (i < 200)
                {
                    await Task.Delay(50);
                }
            }
            // a 60 MB body: the Base64 of the cipher text of a JSON body around a 45 MB archive text
            var bytes = new byte[33 * 1024 * 1024];
            // Random bytes do not compress, and the fixed seed gives the same body on each run. 33
            // MB of them become 44 MB of Base64, below the 48 MB passed to the child as its
            // archive limit.
            new Random(7).NextBytes(bytes);
            var body = Encoding.UTF8.GetBytes(new ServicesCipher(keys).Encrypt(JsonSerializer.Serialize(new
            {
                player_id = "p",
                game_id = 77,
                update_time = 1,
                progress = Convert.ToBase64String(bytes),
                account_source = 0,
                channel = "desktop",
                type = "binary",
            })));
            var token = new SessionTokens(Encoding.UTF8.GetBytes(keys.SessionKey)).Issue("p", DateTimeOffset.UtcNow.ToUnixTimeSeconds());
            services.Refresh();
            Console.WriteLine($"body {body.Length / (1024 * 1024)} MB; the services process resident {services.WorkingSet64 / (1024 * 1024)} MB at rest");
            // The refused round goes first: memory the process still held after storing uploads
            // would otherwise show up in its figure.
            foreach (var withSession in new[] { false, true })
            {
                using var sampling = new CancellationTokenSource();
                long peak = 0;
                var sampler = Task.Run(async () =>
                {
                    while (!sampling.IsCancellationRequested)
                    {
                        // Process caches its figures, so without Refresh each pass would read the
                        // same size again. A peak shorter than the delay between two samples can
                        // be missed.
                        services.Refresh();
                        peak = Math.Max(peak, services.WorkingSet64);
                        await Task.Delay(10);
                    }
                });
                var watch = Stopwatch.StartNew();
                // All twelve contents wrap the same array, so the client holds the body once. A
                // connection that breaks is reported as status -1 and grouped like the others,
                // while a timeout is not caught and ends the run.
                var statuses = await Task.WhenAll(Enumerable.Range(0, 12).Select(async _ =>
                {
                    using var content = new ByteArrayContent(body);
                    content.Headers.TryAddWithoutValidation("Content-Type", "application/json");
                    using var request = new HttpRequestMessage(HttpMethod.Post, baseAddress + "/archive/upload") { Content = content };
                    if (withSession)
                        request.Headers.TryAddWithoutValidation(SessionTokens.Header, token);
                    try
                    {
                        using var reply = await http.SendAsync(request);
                        return (int)reply.StatusCode;
                    }
                    catch (HttpRequestException)
                    {
                        // a refused body's connection may be closed before all of it is sent
                        return -1;
                    }
                }));
                // The sampler sees the cancellation after its current delay; awaiting it makes
                // peak final before it is printed and rethrows anything the sampler threw.
                await sampling.CancelAsync();
                await sampler;
                Console.WriteLine($"{(withSession ? "with sessions" : "no session")}: {string.Join(",", statuses.GroupBy(s => s).Select(g => g.Key + " x" + g.Count()))} "
                    + $"in {watch.ElapsedMilliseconds} ms; the services process's peak resident size {peak / (1024 * 1024)} MB");
            }
            return 0;
        }
        finally
        {
            // The process has to be gone before the folder is deleted, as its database lies in
            // there.
            services.Kill(entireProcessTree: true);
            await services.WaitForExitAsync();
            Directory.Delete(folder, recursive: true);
        }
    }
}
