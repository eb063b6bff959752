using System.Diagnostics;
using System.Net;
using Garrow.Services.Endpoints;
using Garrow.Services.Store;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;

namespace Garrow.Services;

/// <summary>What every endpoint shares: the options, the store, the cipher and the clock.</summary>
public sealed class ServicesContext(ServicesOptions options, Task<IServicesStore> store)
{
    private IServicesStore? readyStore;
    private ArenaContent? readyContent;

    /// <summary>The arena tables and the welcome mail; loaded before any request is answered (each waits for the host's readiness first).</summary>
    public ArenaContent Content => readyContent ?? throw new StoreUnavailableException("the content is not loaded yet");

    /// <summary>The latest daily and season cut periods this instance saw taken (seconds).</summary>
    internal long LastDailyCut = long.MinValue;

    internal long LastSeasonCut = long.MinValue;

    public ServicesOptions Options { get; } = options;

    /// <summary>
    /// The store, handed over once it is opened and migrated (every request waits for the host's readiness before
    /// its handler runs, so a handler always finds it); before that a store failure (503), never a blocking wait.
    /// </summary>
    public IServicesStore Store => readyStore ?? throw new StoreUnavailableException("the store is not ready yet");

    /// <summary>True once the store is open and migrated.</summary>
    public bool StoreIsReady => readyStore is not null;

    internal void Opened(IServicesStore opened) => Volatile.Write(ref readyStore, opened);

    internal void Loaded(ArenaContent loaded) => Volatile.Write(ref readyContent, loaded);

    /// <summary>Closes the store once it is open; a store that failed to open has nothing to close.</summary>
    internal async ValueTask DisposeStoreAsync()
    {
        IServicesStore opened;
        try
        {
            opened = await store;
        }
        catch (Exception)
        {
            return;
        }
        await opened.DisposeAsync();
    }

    public ServicesCipher Cipher { get; } = new(options.Keys);

    /// <summary>The budget of large bodies read at once.</summary>
    public LargeBodyGate LargeBodies { get; } = new(options.LargeBodyBudgetBytes);

    /// <summary>The download's replies of unchanged archives.</summary>
    public Endpoints.ArchiveReplyCache ArchiveReplies { get; } = new(options.ArchiveReplyCacheBytes);

    /// <summary>Issues and checks the session tokens (under the keys' session key).</summary>
    public SessionTokens Sessions { get; } = new(options.Keys.SessionKeyBytes());

    /// <summary>The log with levels (or the plain line sink), never given a body, id, token or key.</summary>
    public ServicesLog Log { get; } = new(options.Logger, options.Log);

    /// <summary>Requests, their times and what is in flight, for "/metrics".</summary>
    public ServicesMetrics Metrics { get; } = new();

    public long Now => Options.Clock.GetUtcNow().ToUnixTimeSeconds();
}

/// <summary>
/// One running instance of the game services: Kestrel with the endpoints of time, region, account,
/// archive, mail, arena and analytics, and "/status", over one store. <see cref="StartAsync"/> returns when the
/// instance listens and its store is migrated and the arena bots seeded; <see cref="StartListeningAsync"/> as soon as it listens.
/// </summary>
public sealed class ServicesHost : IAsyncDisposable
{
    private readonly KestrelServer server;

    private ServicesHost(KestrelServer server, ServicesContext context, string baseAddress, Task ready, Func<bool> storeSetAside, Func<string> timings)
    {
        this.storeSetAside = storeSetAside;
        this.server = server;
        Context = context;
        BaseAddress = baseAddress;
        Ready = ready;
        startTimings = timings;
    }

    private readonly Func<string> startTimings;
    private readonly Func<bool> storeSetAside;

    /// <summary>True once the store file would not open and was set aside for a new one (<see cref="ServicesOptions.SetAsideDamagedStore"/>).</summary>
    public bool StoreWasSetAside => storeSetAside();

    // SQLite's "file is not a database" (26) and "database disk image is malformed" (11)
    internal static bool IsDamagedFile(StoreUnavailableException e) =>
        e.InnerException is Microsoft.Data.Sqlite.SqliteException { SqliteErrorCode: 11 or 26 };

    /// <summary>Moves the damaged file (and its journal files) to "name.corrupt-yyyyMMdd-HHmmss"; returns the new path.</summary>
    internal static string SetAside(string path, DateTimeOffset now)
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        var aside = path + ".corrupt-" + now.UtcDateTime.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        File.Move(path, aside, overwrite: true);
        foreach (var suffix in new[] { "-wal", "-shm" })
        {
            if (File.Exists(path + suffix))
                File.Move(path + suffix, aside + suffix, overwrite: true);
        }
        return aside;
    }

    /// <summary>Where the start went, in ms since it began: the routes and the server made, listening; then the store opened and migrated, and the arena bots seeded.</summary>
    public string StartTimings => startTimings();

    /// <summary>"http://127.0.0.1:PORT" (the first address listened on), without a trailing "/".</summary>
    public string BaseAddress { get; }

    public ServicesContext Context { get; }

    /// <summary>Every route of the instance as "METHOD", "/path" (the services' own, then a caller's extra ones).</summary>
    public IReadOnlyList<(string Method, string Path)> Routes { get; private init; } = [];

    public IServicesStore Store => Context.Store;

    /// <summary>"sqlite" or "postgres", by the database setting (known before the store is open).</summary>
    public string Backend => ServicesStores.IsPostgres(Context.Options.Database.Trim()) ? "postgres" : "sqlite";

    /// <summary>Ends when the store is migrated and the arena seeded (every request waits for it); faults with the reason they failed.</summary>
    public Task Ready { get; }

    /// <summary>Starts an instance and returns once it listens and its store is ready.</summary>
    public static async Task<ServicesHost> StartAsync(ServicesOptions options, CancellationToken ct = default)
    {
        var host = await StartListeningAsync(options, ct);
        try
        {
            await host.Ready.WaitAsync(ct);
        }
        catch
        {
            await host.DisposeAsync();
            throw;
        }
        return host;
    }

    /// <summary>
    /// Starts an instance and returns as soon as it listens; then the store is opened and migrated, the arena tables
    /// read and the bots seeded on workers (<see cref="Ready"/>), and every request waits for them first, so none
    /// meets an unmigrated store. A store that fails to get ready answers every request 503.
    /// </summary>
    public static async Task<ServicesHost> StartListeningAsync(ServicesOptions options, CancellationToken ct = default)
    {
        var watch = Stopwatch.StartNew();
        // PERF: the store and the arena tables wait until the server listens. First-time code of ours running beside
        // the server's start slows it on a loaded machine (measured: 96-187 ms to listening with the store's schema
        // beside it, 52-93 ms without), and listening is what the caller waits for; the first request waits for the
        // store instead (see ServicesPipeline.Guard).
        var pipeline = new ServicesPipeline(options, watch, ct);
        KestrelServer? server = null;
        try
        {
            var routedAt = watch.ElapsedMilliseconds;
            server = MakeServer(options);
            var addresses = server.Features.Get<IServerAddressesFeature>()!;
            foreach (var url in options.Urls)
                addresses.Addresses.Add(url);
            var madeAt = watch.ElapsedMilliseconds;
            await server.StartAsync(new Application(pipeline.Handle), ct);
            var address = addresses.Addresses.First().TrimEnd('/');
            var listeningAt = watch.ElapsedMilliseconds;
            pipeline.Begin();
            var web = $"routes {routedAt} ms, server made {madeAt} ms, listening {listeningAt} ms";
            return new ServicesHost(server, pipeline.Context, address, pipeline.Ready, () => pipeline.StoreWasSetAside, () => web + "; then " + pipeline.Timings) { Routes = pipeline.RouteList };
        }
        catch
        {
            server?.Dispose();
            await pipeline.AbandonAsync();
            throw;
        }
    }

    // PERF: Kestrel made by hand, without the web host, its dependency container, configuration or logging
    // providers: the embedded instance's first start is the server's own (HTTP/1.1 and HTTP/2 without TLS)
    private static KestrelServer MakeServer(ServicesOptions options)
    {
        var kestrel = new KestrelServerOptions { AddServerHeader = false };
        // the endpoints cap their own bodies; Kestrel's limit is only the outer bound
        kestrel.Limits.MaxRequestBodySize = 2L * options.MaxArchiveBytes + 1024 * 1024;
        if (options.Urls.Count == 0)
            kestrel.Listen(IPAddress.Loopback, 0);
        var logs = NullLoggerFactory.Instance;
        return new KestrelServer(Options.Create(kestrel), new SocketTransportFactory(Options.Create(new SocketTransportOptions()), logs), logs);
    }

    // one context per request over Kestrel's features; no request services (the handlers take what they need from ServicesContext)
    private sealed class Application(RequestDelegate pipeline) : IHttpApplication<HttpContext>
    {
        public HttpContext CreateContext(IFeatureCollection contextFeatures) => new DefaultHttpContext(contextFeatures);

        public Task ProcessRequestAsync(HttpContext context) => pipeline(context);

        public void DisposeContext(HttpContext context, Exception? exception)
        {
        }
    }

    /// <summary>A fault for the log: type, message and stack of it and of each inner fault.</summary>
    internal static string Describe(Exception e)
    {
        var text = new System.Text.StringBuilder();
        for (var inner = e; inner is not null; inner = inner.InnerException)
        {
            if (text.Length > 0)
                text.Append("\n  from ");
            text.Append(inner.GetType().Name).Append(": ").Append(inner.Message);
            if (inner.StackTrace is { } stack)
                text.Append('\n').Append(stack);
        }
        return text.ToString();
    }

    public async ValueTask DisposeAsync()
    {
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        try
        {
            await server.StopAsync(stop.Token);
        }
        catch (OperationCanceledException)
        {
            // a request still hanging is cut
        }
        server.Dispose();
        // a store still getting ready finishes (or fails) before it is closed
        try
        {
            await Ready;
        }
        catch (Exception)
        {
            // already answered as 503s and logged by whoever started the host
        }
        await Context.DisposeStoreAsync();
    }
}
