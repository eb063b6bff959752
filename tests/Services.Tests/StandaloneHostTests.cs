/*
 * Runs the built Garrow.Services.dll as a child `dotnet` process and judges it from outside: by
 * exit code, output lines, HTTP answers and, after a kill, the database left on disk. Executable
 * builds the command line and a controlled environment. Tests of refused or interrupted starts
 * launch the result themselves and read both streams to their end; the others go through Running,
 * which returns once /readyz answers 200 and gathers the log. Two tests start nothing and hold the
 * proxy recipe and the documentation against the code's own tables, finding the checkout through
 * TestPaths.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Garrow.Services.Tests;

/// <summary>The built standalone executable, run as an operator runs it: its start-up failures, its stop and its operator surface.</summary>
public sealed class StandaloneHostTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance of the class for each test case, so no two cases share this
    /// folder. Running uses the fixed name run.db inside it, which is how the kill test finds the
    /// same database again after the process is gone.
    /// </summary>
    private readonly string root = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "garrow-standalone-" + Guid.NewGuid().ToString("N"))).FullName;

    /// <summary>
    /// Called by xunit after the test method, when its `await using` locals have already ended
    /// their processes. The recursive delete removes the links Relocated made as links and does not
    /// follow them into the build output.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
            // a file still held a moment; the temp folder stays
        }
    }

    /// <summary>
    /// Lays the environment down in three steps whose order matters: inherited settings out,
    /// working defaults in, the case's own values last. A null value in `environment` removes a
    /// variable, so a case can take away a default as well as replace it.
    /// </summary>
    private static ProcessStartInfo Executable(IEnumerable<string> args, Dictionary<string, string?>? environment = null, string? executable = null)
    {
        // Both streams are redirected, so a caller has to drain both: a child that fills an unread
        // pipe blocks on its next write. Redirection and a changed environment both need
        // UseShellExecute to be false.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The dll comes first because `dotnet` takes it as the program to run, and what follows
        // goes to the services. ArgumentList passes each entry as one argument, so a path with
        // spaces needs no quoting.
        start.ArgumentList.Add(executable ?? Path.Combine(AppContext.BaseDirectory, "Garrow.Services.dll"));
        foreach (var a in args)
            start.ArgumentList.Add(a);
        // Settings of the developer's or build machine's shell would otherwise leak into the child
        // and change what a case proves. ToList takes a snapshot first, because the loop removes
        // from the dictionary it would be enumerating.
        foreach (var name in start.Environment.Keys.Where(k => k.StartsWith("GARROW_", StringComparison.Ordinal) || k.StartsWith("Garrow__", StringComparison.Ordinal)).ToList())
            start.Environment.Remove(name);
        // The keys are the ones the tests encrypt with: the kill test builds its ServicesCipher
        // from the same TestServices.Keys, and the process could not read its uploads under
        // others.
        start.Environment["GARROW_ARCHIVE_PW"] = TestServices.Keys.Pw;
        start.Environment["GARROW_ARCHIVE_IV"] = TestServices.Keys.Iv;
        // Has to equal the game_id the kill test writes into its uploads.
        start.Environment["GARROW_ARCHIVE_GAMEID"] = "77";
        // The OpenAPI test puts this same id in place of {appId} when it calls the described
        // paths.
        start.Environment["GARROW_ANALYTICS_APPID"] = "garrow-test";
        start.Environment["GARROW_ANALYTICS_APPKEY"] = "test-app-key";
        start.Environment["GARROW_SESSION_KEY"] = "standalone-test-session-key-0123456789";
        foreach (var (name, value) in environment ?? [])
        {
            if (value is null)
                start.Environment.Remove(name);
            else
                start.Environment[name] = value;
        }
        return start;
    }

    // the executable in a folder of its own (its own files copied, the rest linked), so that a settings file can lie
    // beside it as an operator's does
    private static string Relocated(string folder)
    {
        // The folder has to be new or empty: copying without overwrite and creating a link both
        // throw when the target name exists.
        Directory.CreateDirectory(folder);
        foreach (var entry in new DirectoryInfo(AppContext.BaseDirectory).EnumerateFileSystemInfos())
        {
            var target = Path.Combine(folder, entry.Name);
            if (entry.Name is "Garrow.Services.dll" or "Garrow.Services.deps.json" or "Garrow.Services.runtimeconfig.json")
                File.Copy(entry.FullName, target);
            else if (entry is DirectoryInfo)
                Directory.CreateSymbolicLink(target, entry.FullName);
            else
                File.CreateSymbolicLink(target, entry.FullName);
        }
        return Path.Combine(folder, "Garrow.Services.dll");
    }

    /// <summary>
    /// Port 0 makes the system pick an unused port. The listener is disposed on return, so the
    /// number is free but not reserved, and the caller should use it soon.
    /// </summary>
    private static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    // each start-up mistake: exit 1 and one line naming it, no unhandled exception, nothing made
    public static TheoryData<string, string> StartFailures() => new()
    {
        { "port", "address already in use" },
        { "schema", "schema 99 is newer than this build's" },
        { "postgres", "cannot be used: " },
        { "sqlite-path", "SQLite: " },
        { "certificate", "the TLS certificate" },
        { "keys", "Garrow:Archive:Password (GARROW_ARCHIVE_PW: 16, 24 or 32 characters)" },
        { "option", "unknown option --port" },
        { "number", "Garrow:Shutdown:DrainSeconds is \"soon\"" },
        { "config", "the configuration file" },
        { "config-damaged", "the configuration cannot be read: Failed to load configuration from file" },
        { "settings-beside-damaged", "the configuration cannot be read: Failed to load configuration from file" },
        { "log-level", "Logging:LogLevel:Default is \"Loud\"" },
        { "kestrel-endpoint", "cannot listen on the addresses of Kestrel:Endpoints: " },
    };

    /// <summary>
    /// Each row spoils one thing in an otherwise working start: `row` picks the case in the switch,
    /// `expected` is a part of the one error line that must name the mistake. A new row needs an
    /// entry in StartFailures and a case here; without the case the services would start normally
    /// and the test would fail after its 60 s wait.
    /// </summary>
    [Theory]
    [MemberData(nameof(StartFailures))]
    public async Task EachStartUpFailureIsOneLineAndExitOne(string row, string expected)
    {
        var port = FreePort();
        var db = Path.Combine(root, "s.db");
        // The cases below replace values by position: args[1] is the listening address and args[3]
        // the database. Keep these four entries first and in this order.
        var args = new List<string> { "--urls", $"http://127.0.0.1:{port}", "--db", db };
        var env = new Dictionary<string, string?>();
        string? executable = null;
        // Constructing the listener does not bind the port; Start does, and the "port" row alone
        // calls it. It is declared out here so that the port stays taken until the process has
        // exited.
        using var taken = new TcpListener(IPAddress.Loopback, port);
        switch (row)
        {
            case "port":
                taken.Start();
                break;
            case "schema":
                // Without pooling the file is closed when the connection is disposed, so the child
                // finds a database nobody else holds open.
                await using (var c = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + db + ";Pooling=False"))
                {
                    await c.OpenAsync();
                    await using var cmd = c.CreateCommand();
                    cmd.CommandText = "CREATE TABLE meta (key TEXT PRIMARY KEY, num BIGINT NOT NULL); INSERT INTO meta VALUES ('schema', 99)";
                    await cmd.ExecuteNonQueryAsync();
                }
                break;
            case "postgres":
                // nobody listens there; the password must not reach the line
                args[3] = $"Host=127.0.0.1;Port={FreePort()};Database=garrow;Username=garrow;Password=secret-pg-password;Timeout=3";
                break;
            case "sqlite-path":
                // a folder where the file should be
                args[3] = root;
                break;
            // The address becomes https because a plain http one would not need the certificate.
            // The password starts with "secret-", the text searched for in the output at the end.
            case "certificate":
                File.WriteAllText(Path.Combine(root, "cert.pfx"), "not a certificate");
                args[1] = $"https://127.0.0.1:{port}";
                args.AddRange(["--Kestrel:Certificates:Default:Path", Path.Combine(root, "cert.pfx"), "--Kestrel:Certificates:Default:Password", "secret-cert-password"]);
                break;
            // Null takes the default out of the child's environment, so the key is missing rather
            // than malformed.
            case "keys":
                env["GARROW_ARCHIVE_PW"] = null;
                break;
            case "option":
                args.AddRange(["--port", "80"]);
                break;
            // The variable is set, yet the expected line names the configuration key
            // Garrow:Shutdown:DrainSeconds: the message speaks of the setting, whichever way it
            // was given.
            case "number":
                env["GARROW_DRAIN_SECONDS"] = "soon";
                break;
            case "config":
                args.AddRange(["--config", Path.Combine(root, "missing.json")]);
                break;
            case "config-damaged":
                File.WriteAllText(Path.Combine(root, "damaged.json"), "{ \"Garrow\": { \"Urls\": ");
                args.AddRange(["--config", Path.Combine(root, "damaged.json")]);
                break;
            // No argument points at this file. The relocated executable has to find
            // appsettings.json beside itself, and the JSON cut off in the middle then has to end
            // in the same message as a damaged --config file.
            case "settings-beside-damaged":
                executable = Relocated(Path.Combine(root, "bin"));
                File.WriteAllText(Path.Combine(root, "bin", "appsettings.json"), "{ \"Garrow\": { \"Urls\": ");
                break;
            case "log-level":
                env["Logging__LogLevel__Default"] = "Loud";
                break;
            case "kestrel-endpoint":
                args.AddRange(["--Kestrel:Endpoints:Main:Url", "bogus"]);
                break;
        }
        using var process = Process.Start(Executable(args, env, executable))!;
        // Both reads begin before the wait, so the child cannot block on a full pipe and be
        // mistaken for one that refuses to exit.
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        // Services that started by mistake would run on without end, so a timeout is itself the
        // failure; the process is killed first so that it does not outlive the test.
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the services did not exit: they started where they should have refused");
        }
        // Dropping empty entries removes the piece after the last line break, so Assert.Single
        // below counts real lines.
        var errors = (await stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var output = await stdout;
        Assert.Equal(1, process.ExitCode);
        var line = Assert.Single(errors);
        Assert.StartsWith("cannot start: ", line, StringComparison.Ordinal);
        Assert.Contains(expected, line, StringComparison.Ordinal);
        // Checked over both streams, since a leak into the log is as bad as one into the error
        // line. "   at " is how a line of a .NET stack trace begins, and "secret-" begins the
        // passwords given in the postgres and certificate rows.
        var everything = output + "\n" + string.Join("\n", errors);
        Assert.DoesNotContain("Unhandled exception", everything, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("   at ", everything, StringComparison.Ordinal);
        Assert.DoesNotContain("secret-", everything, StringComparison.Ordinal);
    }

    // a running executable on a fresh SQLite file, its log lines gathered
    private sealed class Running : IAsyncDisposable
    {
        /// <summary>
        /// Owned by this object: DisposeAsync kills it if it still runs and then releases it.
        /// </summary>
        public required Process Process { get; init; }

        /// <summary>
        /// Has no trailing slash; callers append paths that begin with one.
        /// </summary>
        public required string Base { get; init; }

        /// <summary>
        /// Filled from the callbacks of both streams while the test reads it, hence a concurrent
        /// queue. Lines of one stream keep their order and those of stderr carry the prefix
        /// "stderr: ", but the order between the two streams is not fixed.
        /// </summary>
        public System.Collections.Concurrent.ConcurrentQueue<string> Lines { get; } = new();

        /// <summary>
        /// Returns when /readyz has answered 200, so a test can send requests at once. It fails
        /// with the gathered log if the process exits first or does not get ready in time. `extra`
        /// is appended after the address and the database.
        /// </summary>
        public static async Task<Running> StartAsync(string root, params string[] extra)
        {
            var port = FreePort();
            var process = Process.Start(Executable(["--urls", $"http://127.0.0.1:{port}", "--db", Path.Combine(root, "run.db"), .. extra]))!;
            var running = new Running { Process = process, Base = $"http://127.0.0.1:{port}" };
            // Both handlers are attached before reading begins, or the first lines, among them the
            // build line some tests look for, could be lost. A null Data marks the end of the
            // stream and is not a line.
            process.OutputDataReceived += (_, e) =>
            {
                if (e.Data is not null)
                    running.Lines.Enqueue(e.Data);
            };
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is not null)
                    running.Lines.Enqueue("stderr: " + e.Data);
            };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
            // 200 tries with a pause of 100 ms give at least 20 s. A refused connection and an
            // answer other than 200 both lead to the next try.
            for (var i = 0; i < 200; i++)
            {
                try
                {
                    if ((await http.GetAsync(running.Base + "/readyz")).StatusCode == HttpStatusCode.OK)
                        return running;
                }
                catch (HttpRequestException)
                {
                    // not listening yet
                }
                // A process that has died will not get ready, so the test fails here with its
                // output instead of waiting out the remaining tries.
                Assert.False(process.HasExited, "the services exited: " + string.Join("\n", running.Lines));
                await Task.Delay(100);
            }
            throw new TimeoutException("the services did not get ready: " + string.Join("\n", running.Lines));
        }

        /// <summary>
        /// Sends SIGTERM through the `kill` command, because Process.Kill on Unix sends SIGKILL and
        /// would skip the orderly stop under test. It waits for `kill` alone; the caller waits for
        /// the services to exit.
        /// </summary>
        public void Terminate()
        {
            using var kill = Process.Start("kill", ["-TERM", Process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
            kill.WaitForExit();
        }

        /// <summary>
        /// A test may have ended the process already, so the kill is conditional. Waiting for the
        /// exit before returning matters to what follows: the folder is deleted or its database
        /// opened again.
        /// </summary>
        public async ValueTask DisposeAsync()
        {
            if (!Process.HasExited)
            {
                Process.Kill();
                await Process.WaitForExitAsync();
            }
            Process.Dispose();
        }
    }

    // a session for a new guest id, then the upload's head and part of its body
    private static async Task<Socket> SlowUploadAsync(string @base, int length)
    {
        using var http = new HttpClient();
        var session = await http.PostAsync(@base + "/account/api/session", new StringContent(
            JsonSerializer.Serialize(new { playerId = "guest-slow-1", deviceKey = TestServices.DeviceKey }), Encoding.UTF8, "application/json"));
        var token = JsonDocument.Parse(await session.Content.ReadAsStringAsync()).RootElement.GetProperty("token").GetString();
        var uri = new Uri(@base);
        // A raw socket lets the test declare a body length, send a part of it and hold back the
        // rest for as long as it likes, which leaves a request in flight on demand.
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await socket.ConnectAsync(IPAddress.Loopback, uri.Port);
        var head = $"POST /archive/upload HTTP/1.1\r\nHost: {uri.Authority}\r\nContent-Type: text/plain\r\nContent-Length: {length}\r\nX-Garrow-Session: {token}\r\n\r\n";
        // 100 bytes of the body go out with the head. With a length of 4000 the server waits for
        // 3900 more, the number the drain test sends later.
        await socket.SendAsync(Encoding.ASCII.GetBytes(head + new string('A', 100)));
        return socket;
    }

    /// <summary>
    /// Reads until the server closes the connection, not to the end of one HTTP answer, so it suits
    /// a server that is stopping. A reset returns what had arrived, perhaps nothing; 20 s without a
    /// close cancels the read and fails the test.
    /// </summary>
    private static async Task<string> ReadAnswerAsync(Socket socket)
    {
        var buffer = new byte[4096];
        var text = new StringBuilder();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        try
        {
            int read;
            while ((read = await socket.ReceiveAsync(buffer, timeout.Token)) > 0)
                text.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }
        catch (SocketException)
        {
            // cut
        }
        return text.ToString();
    }

    /// <summary>
    /// Proves durability by content: each upload carries its own number and its player, so the text
    /// found after the kill tells which upload it is and can be rebuilt in full for comparison.
    /// </summary>
    [Fact]
    public async Task AKilledProcessKeepsEveryUploadItAnsweredWhole()
    {
        // sixteen players upload one after another as fast as they are answered, their uploads riding in batches,
        // until the process is killed mid-run; each player's archive is then the last answered upload or a later one
        // (committed, its answer cut by the kill), never a part of one nor an older one
        var run = await Running.StartAsync(root);
        var cipher = new ServicesCipher(TestServices.Keys);
        // 60,000 bytes become 80,000 characters of Base64, so each upload is large. The fixed seed
        // makes the same text in every run.
        var bytes = new byte[60_000];
        new Random(7).NextBytes(bytes);
        var save = Convert.ToBase64String(bytes);
        // The number has six digits so that it can be read back from the first six characters:
        // Progress(3, 12) is "000012-3-" followed by the save, and [..6] parses to 12.
        string Progress(int player, int n) => n.ToString("D6", System.Globalization.CultureInfo.InvariantCulture) + "-" + player + "-" + save;
        // Slot i holds the number of the last upload player i had answered. Its own client task
        // writes it and the test method reads it, hence the Volatile write below.
        var answered = new int[16];
        var tokens = new string[16];
        for (var i = 0; i < 16; i++)
            tokens[i] = await TestServices.TokenAsync(run.Base, "crash-" + i);
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        using var stop = new CancellationTokenSource();
        async Task Uploads(int i)
        {
            // n is also the upload's update_time, so a player's archives grow strictly newer. One
            // player sends the next upload after the answer to the last, while the sixteen players
            // run side by side.
            for (var n = 1; !stop.IsCancellationRequested; n++)
            {
                var body = cipher.Encrypt(JsonSerializer.Serialize(new { player_id = "crash-" + i, game_id = 77, update_time = n, progress = Progress(i, n), account_source = 0, type = "binary" }));
                using var request = new HttpRequestMessage(HttpMethod.Post, run.Base + "/archive/upload") { Content = new StringContent(body, Encoding.UTF8, "application/json") };
                request.Headers.TryAddWithoutValidation(SessionTokens.Header, tokens[i]);
                try
                {
                    using var reply = await http.SendAsync(request);
                    // an answer the kill cut short is no answer
                    if (cipher.TryDecrypt(await reply.Content.ReadAsStringAsync()) is not { } plain)
                        return;
                    // A refused upload throws an assertion, which the filter below does not catch;
                    // it faults the task and comes out at Task.WhenAll.
                    Assert.Equal("0", JsonDocument.Parse(plain).RootElement.GetProperty("code").GetString());
                    // Recorded after the whole answer has been decrypted and its code checked.
                    // Writing it any earlier would count uploads that were never acknowledged.
                    Volatile.Write(ref answered[i], n);
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
                {
                    // The expected end of a client: the kill broke its connection, so the last
                    // number it recorded stands.
                    return;
                }
            }
        }
        var clients = Enumerable.Range(0, 16).Select(i => Task.Run(() => Uploads(i))).ToArray();
        // With at least three answered uploads for each player, an archive that fell back to an
        // older one can be told from the latest.
        while (answered.Min() < 3)
            await Task.Delay(20);
        // No stop handler gets to run, so what is found afterwards had to be on disk already. The
        // clients are still sending at this moment, which is the point of the test.
        run.Process.Kill();
        await run.Process.WaitForExitAsync();
        stop.Cancel();
        await Task.WhenAll(clients);
        // Taken after the clients have ended, so no slot can still change.
        var seen = answered.ToArray();
        await run.DisposeAsync();
        // Opened in the test's own process once the services are gone; SQLite recovers whatever
        // the kill left behind, as it would at an operator's next start.
        await using var store = Garrow.Services.Store.ServicesStores.Open(Path.Combine(root, "run.db"));
        await store.MigrateAsync();
        for (var i = 0; i < 16; i++)
        {
            var stored = await store.GetArchiveAsync("crash-" + i, 0);
            Assert.NotNull(stored);
            var n = int.Parse(stored.Progress[..6], System.Globalization.CultureInfo.InvariantCulture);
            // If upload 12 was the last one answered, 12 or 13 may be stored, 13 being committed
            // with its answer lost; 11 would mean an acknowledged upload had vanished.
            Assert.True(n >= seen[i], $"player {i}: upload {seen[i]} was answered, the store holds {n}");
            // Rebuilding upload n and comparing the whole text rules out a torn archive or another
            // player's; the time check shows that the row's fields belong to the same upload.
            Assert.Equal(Progress(i, n), stored.Progress);
            Assert.Equal(n, stored.UpdateTime);
        }
    }

    /// <summary>
    /// With true the rest of the body arrives during the drain and the request must be answered;
    /// with false it does not come and the request must be cut when the 3 s are over. Both must end
    /// in exit code 0.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task ASigtermDuringASlowUploadDrainsItAndExitsZero(bool bodyArrivesInTime)
    {
        await using var run = await Running.StartAsync(root, "--drain-seconds", "3");
        using var socket = await SlowUploadAsync(run.Base, 4000);
        // Gives the server time to read the head, so that the request counts as in flight when the
        // signal comes; the log is checked for exactly one.
        await Task.Delay(300);
        var watch = Stopwatch.StartNew();
        run.Terminate();
        // The rest of the body is to arrive after the stop has begun; sent sooner, it would test
        // an ordinary request.
        await Task.Delay(500);
        // stopped listening for new callers, still reading the one in flight
        if (bodyArrivesInTime)
            await socket.SendAsync(Encoding.ASCII.GetBytes(new string('A', 3900)));
        var answer = await ReadAnswerAsync(socket);
        Assert.True(await Task.Run(() => run.Process.WaitForExit(TimeSpan.FromSeconds(20))), "no exit after the drain");
        var took = watch.Elapsed;
        var log = string.Join("\n", run.Lines);
        Assert.Equal(0, run.Process.ExitCode);
        Assert.Contains("stopping: 1 requests in flight, draining up to 3 s", log, StringComparison.Ordinal);
        if (bodyArrivesInTime)
        {
            // answered (the body is no archive: 400), well before the drain's end
            Assert.StartsWith("HTTP/1.1 400", answer, StringComparison.Ordinal);
            Assert.Contains("POST /archive/upload 400", log, StringComparison.Ordinal);
            Assert.Contains("stopped: 0 requests cut by the stop", log, StringComparison.Ordinal);
            // The clock started before the signal and includes the 500 ms pause above, which
            // leaves about 2.5 s before a stop that sat out the whole drain would show.
            Assert.True(took < TimeSpan.FromSeconds(3), $"the stop waited {took} for a request that had ended");
        }
        else
        {
            Assert.DoesNotContain("HTTP/1.1 200", answer, StringComparison.Ordinal);
            Assert.Contains("POST /archive/upload cut by the stop after", log, StringComparison.Ordinal);
            Assert.Contains("stopped: 1 requests cut by the stop", log, StringComparison.Ordinal);
            // The lower bound leaves half a second of slack under the 3 s drain; the upper one
            // catches a stop that hangs on after cutting the request.
            Assert.True(took >= TimeSpan.FromSeconds(2.5) && took < TimeSpan.FromSeconds(10), $"the stop took {took} with a drain of 3 s");
        }
        // The player id belongs to the session that made the upload, and the log must not give it
        // away even for a request that was cut.
        Assert.DoesNotContain("guest-slow-1", log, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", log, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public async Task TheExampleSettingsStartOnceTheirDatabaseAndKeysAreReplaced()
    {
        // as an operator begins: the shipped example as the settings file, its placeholders overridden (the keys by
        // the environment, the address and the database by the arguments), nothing else changed
        var example = Path.Combine(TestPaths.Root, "src", "Services", "deploy", "appsettings.example.json");
        // Much of the test happens in this call: StartAsync fails with the log if the example is
        // refused or its services do not get ready.
        await using var run = await Running.StartAsync(root, "--config", example);
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(run.Base + "/readyz")).StatusCode);
    }

    [Fact]
    public async Task AnOperatorsLogLevelsWinOverTheServicesDefaults()
    {
        // the framework's categories are at Warning by default and the services' own at Information; both as told here
        await using var run = await Running.StartAsync(root, "--Logging:LogLevel:Microsoft.AspNetCore=Debug", "--Logging:LogLevel:Garrow.Services=Warning");
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        // Causes some traffic, so that the framework has something to write at Debug and the
        // services something they must leave out.
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(run.Base + "/tm")).StatusCode);
        run.Terminate();
        // Also waits for the redirected streams to end, so the queue is complete; a DoesNotContain
        // over a log still arriving would prove nothing.
        await run.Process.WaitForExitAsync();
        Assert.Contains(run.Lines, l => l.Contains(" dbug: Microsoft.AspNetCore.", StringComparison.Ordinal));
        Assert.DoesNotContain(run.Lines, l => l.Contains(" info: Garrow.Services", StringComparison.Ordinal));
    }

    [Fact]
    public async Task ASigtermWhileTheStoreIsStillConnectingStopsCleanly()
    {
        // a PostgreSQL that takes the connection and never answers holds the start at the store, before the port opens
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var accepted = silent.AcceptSocketAsync();
        var port = FreePort();
        // The 60 s timeout is longer than the 20 s allowed for the exit, so a pass cannot come
        // from the connection attempt giving up by itself.
        var database = $"Host=127.0.0.1;Port={((IPEndPoint)silent.LocalEndpoint).Port};Database=garrow;Username=garrow;Password=secret-pg-password;Timeout=60";
        using var process = Process.Start(Executable(["--urls", $"http://127.0.0.1:{port}", "--db", database, "--drain-seconds", "2"]))!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        try
        {
            // The accepted connection proves that the start has reached the store. It stays open
            // and silent until the process has exited, since closing it would end the attempt with
            // an error instead.
            using var held = await accepted.WaitAsync(TimeSpan.FromSeconds(60));
            await Task.Delay(300);
            Assert.False(process.HasExited, "the services ended before the signal");
            using (var kill = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
                await kill.WaitForExitAsync();
            Assert.True(await Task.Run(() => process.WaitForExit(TimeSpan.FromSeconds(20))), "no exit after SIGTERM during the start");
        }
        finally
        {
            // Reached with a live process when an assertion failed; the kill keeps it from
            // outliving the test.
            if (!process.HasExited)
                process.Kill();
        }
        var lines = (await stdout).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: " + string.Join("\n", lines) + await stderr);
        Assert.Equal("", await stderr);
        // One line on stdout must say where the start was held. A stop asked for by the operator
        // is no failure, which is why stderr has to be empty and the exit code 0.
        var stopped = Assert.Single(lines, l => l.Contains("stopped before it was ready", StringComparison.Ordinal));
        Assert.Contains("the store (postgres 127.0.0.1:", stopped, StringComparison.Ordinal);
        Assert.DoesNotContain(lines, l => l.Contains("listening on", StringComparison.Ordinal));
        Assert.DoesNotContain("secret-", string.Join("\n", lines), StringComparison.Ordinal);
    }

    // the operator's levels, space-separated arguments, and whether the build line still leads the log
    public static TheoryData<string, bool> QuietLevels() => new()
    {
        { "--Logging:LogLevel:Default=Warning", true },
        { "--Logging:LogLevel:Default=None", true },
        { "--Logging:LogLevel:Garrow=Error", true },
        { "--Logging:Console:LogLevel:Default=Warning", true },
        { "--Logging:LogLevel:Default=Warning --log-format json", true },
        // the lifetime category named by the operator is the operator's
        { "--Logging:LogLevel:Default=Warning --Logging:LogLevel:Garrow.Hosting.Lifetime=Warning", false },
    };

    /// <summary>
    /// Row by row, `levels` turns the log down and `shown` says whether the build line must still
    /// come first. It survives a quiet default, category or console level, but not a level set for
    /// Garrow.Hosting.Lifetime itself.
    /// </summary>
    [Theory]
    [MemberData(nameof(QuietLevels))]
    public async Task TheBuildLineLeadsTheLogHoweverQuietTheLevels(string levels, bool shown)
    {
        await using var run = await Running.StartAsync(root, levels.Split(' '));
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        // This request would write a "GET /tm 200" line at the usual levels; the last assertion
        // relies on it having been made.
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(run.Base + "/tm")).StatusCode);
        run.Terminate();
        await run.Process.WaitForExitAsync();
        Assert.Equal(0, run.Process.ExitCode);
        var lines = run.Lines.ToList();
        // Built from the test process's own copy of the services, the same build the child runs,
        // so the expected text follows version and commit by itself.
        var build = ServicesBuild.Describe() + " starting: ";
        if (!shown)
        {
            Assert.DoesNotContain(lines, l => l.Contains(build, StringComparison.Ordinal));
            return;
        }
        // An empty log gives "" here, so the test fails on a readable assertion rather than on a
        // null.
        Assert.Contains(build, lines.FirstOrDefault() ?? "", StringComparison.Ordinal);
        Assert.Contains(lines, l => l.Contains("stopped: 0 requests cut by the stop", StringComparison.Ordinal));
        // the rest stays as quiet as asked: no request line
        Assert.DoesNotContain(lines, l => l.Contains("GET /tm 200", StringComparison.Ordinal));
    }

    [Fact]
    public void TheProxyRecipeKeepsEveryOperatorPathInsideInEveryFormTheServicesAnswer()
    {
        // nginx.conf's inner location, read as nginx reads it ("~*" without regard to case); the services match paths
        // without regard to case and with one trailing "/", so each operator path is tried in those forms
        var recipe = File.ReadAllText(Path.Combine(TestPaths.Root, "src", "Services", "deploy", "nginx.conf"));
        // Captures the modifier (~ or ~*) and the pattern of the location whose block opens with
        // exactly these two rules in this order. Reordering them in nginx.conf, or putting another
        // directive first, makes this match fail.
        var location = System.Text.RegularExpressions.Regex.Match(recipe, @"location (~\*?) (\S+) \{\s*allow 127\.0\.0\.1;\s*deny all;");
        Assert.True(location.Success, "no inner location with allow 127.0.0.1 and deny all in nginx.conf");
        var inner = new System.Text.RegularExpressions.Regex(location.Groups[2].Value,
            location.Groups[1].Value == "~*" ? System.Text.RegularExpressions.RegexOptions.IgnoreCase : System.Text.RegularExpressions.RegexOptions.None);
        var operatorPaths = Endpoints.OperatorEndpoints.HostPaths.Append("/metrics").Append("/status");
        // For "/status" the forms are "/status", "/STATUS", "/status/" and "/Status/". Those the
        // pattern misses are collected, so a failure lists the paths that would be reachable from
        // outside.
        var open = operatorPaths.SelectMany(p => new[] { p, p.ToUpperInvariant(), p + "/", "/" + char.ToUpperInvariant(p[1]) + p[2..] + "/" })
            .Where(form => !inner.IsMatch(form)).ToList();
        Assert.Empty(open);
        // The other direction: a pattern too broad would deny players their own paths, so two of
        // those must stay unmatched.
        Assert.DoesNotMatch(inner, "/archive/upload");
        Assert.DoesNotMatch(inner, "/player/getMainPlayerInfo");
    }

    [Fact]
    public void EverySettingIsInTheOperatorsDocumentation()
    {
        var doc = File.ReadAllText(Path.Combine(TestPaths.Root, "docs", "architecture", "services.md"));
        // OfType drops the nulls of settings that lack one of the three names. A name counts as
        // documented when it stands between backticks, so a longer name containing it, or plain
        // prose, does not satisfy the check.
        var missing = StandaloneHost.Settings.SelectMany(s => new[] { s.Key, s.Variable, s.Argument }).OfType<string>()
            .Where(name => !doc.Contains("`" + name + "`", StringComparison.Ordinal)).ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public async Task TheOperatorSurfaceAndTheOpenApiDescriptionAgreeWithTheEndpoints()
    {
        await using var run = await Running.StartAsync(root);
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        var document = await http.GetStringAsync(run.Base + "/openapi/v1.json");
        // the description served is the one checked into the docs (GARROW_UPDATE_GOLDEN=1 rewrites it after a
        // deliberate change of the wire)
        var checkedIn = Path.Combine(TestPaths.Root, "docs", "architecture", "services-openapi.json");
        // Writing comes before the comparison, so a run with the variable set passes the next
        // assertion by construction; the changed file then has to be looked over before it is
        // committed.
        if (Environment.GetEnvironmentVariable("GARROW_UPDATE_GOLDEN") == "1")
            await File.WriteAllTextAsync(checkedIn, document);
        Assert.Equal(await File.ReadAllTextAsync(checkedIn), document);
        var description = JsonDocument.Parse(document).RootElement;
        var components = description.GetProperty("components").GetProperty("schemas");

        // every record an operation reads or writes is under components/schemas with exactly its wire fields, in order
        foreach (var (name, op) in Endpoints.OperatorEndpoints.Table.Operations)
        {
            foreach (var record in op.Request.Records.Concat(op.Reply.Records))
            {
                Assert.True(components.TryGetProperty(Endpoints.OperatorEndpoints.Schemas.Name(record.Type), out var schema), $"{name}: {record.Type.Name} has no schema");
                // Compares the two sequences in order, so a field that moved fails just like one
                // missing or added.
                Assert.Equal(record.Properties.Select(p => p.Name), schema.GetProperty("properties").EnumerateObject().Select(p => p.Name));
            }
        }
        // no body is a bare object: every object schema names its fields
        static IEnumerable<JsonElement> All(JsonElement e) => e.ValueKind switch
        {
            JsonValueKind.Object => e.EnumerateObject().SelectMany(p => All(p.Value)).Prepend(e),
            JsonValueKind.Array => e.EnumerateArray().SelectMany(All),
            _ => [],
        };
        // The check for a string is needed because All also visits maps of properties, where
        // "type" may be a field's name and its value an object; GetString would throw on that.
        var bare = All(description).Where(e => e.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String && t.GetString() == "object"
            && !e.TryGetProperty("properties", out _) && !e.TryGetProperty("additionalProperties", out _)).Select(e => e.GetRawText()).ToList();
        Assert.Empty(bare);

        // every path it describes answers under its method (none is 404 or 405), an unknown one is 404
        var paths = JsonDocument.Parse(document).RootElement.GetProperty("paths");
        // Gathers entries such as "GET /tm", in the form the route table is turned into further
        // down, where the two lists are compared.
        var described = new List<string>();
        foreach (var path in paths.EnumerateObject())
        {
            foreach (var method in path.Value.EnumerateObject())
            {
                described.Add(method.Name.ToUpperInvariant() + " " + path.Name);
                var request = new HttpRequestMessage(new HttpMethod(method.Name.ToUpperInvariant()), run.Base + path.Name.Replace("{appId}", "garrow-test", StringComparison.Ordinal));
                // An empty object is valid JSON without any field, so an operation may well refuse
                // it with an error status; what counts here is that the path and method are known.
                if (method.Value.TryGetProperty("requestBody", out _))
                    request.Content = new StringContent("{}", Encoding.UTF8, "application/json");
                using var answer = await http.SendAsync(request);
                var status = answer.StatusCode;
                Assert.True(status is not (HttpStatusCode.NotFound or HttpStatusCode.MethodNotAllowed), $"{method.Name} {path.Name}: {status}");
                // a JSON answer has the fields of one of the records described for its status
                if (answer.Content.Headers.ContentType?.MediaType == "application/json" && path.Name != "/openapi/v1.json")
                {
                    // An error answer has to be described as well: a JSON reply under a status
                    // missing from the document fails.
                    Assert.True(method.Value.GetProperty("responses").TryGetProperty(((int)status).ToString(System.Globalization.CultureInfo.InvariantCulture), out var response),
                        $"{method.Name} {path.Name}: {(int)status} is not described");
                    var described2 = response.GetProperty("content").GetProperty("application/json").GetProperty("schema");
                    // Takes the names of the outermost fields alone; nested objects and the types
                    // of values are not compared.
                    var fields = JsonDocument.Parse(await answer.Content.ReadAsStringAsync()).RootElement.EnumerateObject().Select(p => p.Name).ToHashSet();
                    Assert.True(Alternatives(described2, components).Any(a => Fits(a, fields)), $"{method.Name} {path.Name} {status}: the answer's fields {string.Join(", ", fields)} are in no record described");
                }
            }
        }
        // Also makes the single unmatched request that the metrics are checked for at the end.
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(run.Base + "/no-such-path")).StatusCode);

        // and every route of the services is described
        await using var t = await TestServices.StartAsync("sqlite", bots: false);
        // Both lists are sorted ordinally, so order does not matter, but a route missing,
        // undescribed or listed twice on one side fails. The host's own paths are not among Routes
        // and are added as GET.
        Assert.Equal(t.Host.Routes.Select(r => r.Method + " " + r.Path).Concat(Endpoints.OperatorEndpoints.HostPaths.Select(p => "GET " + p)).Order(StringComparer.Ordinal),
            described.Order(StringComparer.Ordinal));

        // the build in /status, the log's first line and /metrics (after the requests above)
        var status2 = JsonDocument.Parse(await http.GetStringAsync(run.Base + "/status")).RootElement.GetProperty("build");
        Assert.Equal(ServicesBuild.Commit, status2.GetProperty("commit").GetString());
        Assert.Contains("Garrow.Services " + ServicesBuild.Version + " (commit " + ServicesBuild.Commit + ") starting", run.Lines.First(), StringComparison.Ordinal);
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z info: ", run.Lines.First());
        var metrics = await http.GetStringAsync(run.Base + "/metrics");
        Assert.Contains("garrow_store_ready 1\n", metrics, StringComparison.Ordinal);
        // The count is exact: the loop above called GET /tm once and nothing else here does.
        // Another request to it in this test, or another unknown path for the line below, would
        // break these numbers.
        Assert.Contains("garrow_http_requests_total{route=\"GET /tm\",status=\"200\"} 1\n", metrics, StringComparison.Ordinal);
        Assert.Contains("garrow_http_requests_total{route=\"unmatched\",status=\"404\"} 1\n", metrics, StringComparison.Ordinal);
    }

    // a schema's alternatives, its $ref, oneOf and anyOf followed
    private static IEnumerable<JsonElement> Alternatives(JsonElement schema, JsonElement components)
    {
        // Cuts the prefix off the reference, so "#/components/schemas/Reply" looks up "Reply", and
        // goes on from there, since the target may itself be a choice. A component that led back
        // to itself would recurse without end.
        if (schema.TryGetProperty("$ref", out var r))
            return Alternatives(components.GetProperty(r.GetString()!["#/components/schemas/".Length..]), components);
        // `one` holds whichever of the two was found: anyOf is tried when oneOf is absent and
        // fills the same variable.
        if (schema.TryGetProperty("oneOf", out var one) || schema.TryGetProperty("anyOf", out one))
            return one.EnumerateArray().SelectMany(a => Alternatives(a, components));
        return [schema];
    }

    // the fields are the schema's (all of them when it allows no others, else some of them and others)
    private static bool Fits(JsonElement schema, HashSet<string> fields)
    {
        // A schema that names no fields describes nothing to compare, so it counts as no match
        // rather than as fitting any answer.
        if (!schema.TryGetProperty("properties", out var properties))
            return false;
        var named = properties.EnumerateObject().Select(p => p.Name).ToHashSet();
        // With additionalProperties absent or false the names must be the same set. Otherwise one
        // shared name is enough: for a schema naming code and msg, an answer with code and extra
        // leaves one of two unmatched and fits, while one with extra alone leaves both and does
        // not.
        return schema.TryGetProperty("additionalProperties", out var more) && more.ValueKind != JsonValueKind.False ? named.Except(fields).Count() < named.Count : named.SetEquals(fields);
    }
}

/// <summary>
/// Root is found once and kept, and the tests build the paths of the deploy files and documents
/// they read from it, so these come from the checkout and need not be copied to the build output.
/// </summary>
internal static class TestPaths
{
    /// <summary>The checkout's root (the folder holding IdleGarrow.sln).</summary>
    public static string Root { get; } = Find();

    /// <summary>
    /// Climbs from the test's output folder towards the root of the file system, where Parent is
    /// null and the loop ends; the nearest folder holding the solution file wins.
    /// </summary>
    private static string Find()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "IdleGarrow.sln")))
                return d.FullName;
        }
        // Throwing names the real cause; a null root would show up later as a puzzling path error
        // in some test.
        throw new DirectoryNotFoundException("no IdleGarrow.sln above " + AppContext.BaseDirectory);
    }
}
