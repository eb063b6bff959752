using System.Diagnostics;
using System.Net;
using Garrow.Services.Endpoints;
using Garrow.Services.Store;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Garrow.Services;

/// <summary>What every endpoint shares: the options, the store, the cipher and the clock.</summary>
public sealed class ServicesContext(ServicesOptions options, IServicesStore store, Task<ArenaContent> content)
{
    /// <summary>The arena tables and the welcome mail; loaded before any request is answered (each waits for the host's readiness first).</summary>
    public ArenaContent Content => content.GetAwaiter().GetResult();

    /// <summary>The latest daily and season cut periods this instance saw taken (seconds).</summary>
    internal long LastDailyCut = long.MinValue;

    internal long LastSeasonCut = long.MinValue;

    public ServicesOptions Options { get; } = options;
    public IServicesStore Store { get; } = store;
    public ServicesCipher Cipher { get; } = new(options.Keys);

    public long Now => Options.Clock.GetUtcNow().ToUnixTimeSeconds();
}

/// <summary>
/// One running instance of the game services: Kestrel with the minimal-API endpoints of time, region, account,
/// archive, mail, arena and analytics, and "/status", over one store. <see cref="StartAsync"/> migrates the store,
/// seeds the arena bots once and returns when the instance listens.
/// </summary>
public sealed class ServicesHost : IAsyncDisposable
{
    private readonly WebApplication app;

    private ServicesHost(WebApplication app, ServicesContext context, string baseAddress, Task ready, Func<string> timings)
    {
        this.app = app;
        Context = context;
        BaseAddress = baseAddress;
        Ready = ready;
        startTimings = timings;
    }

    private readonly Func<string> startTimings;

    /// <summary>Where the start went, in ms since it began: the web app's builder, its build, its routes, listening; beside them the store's schema and the arena bots.</summary>
    public string StartTimings => startTimings();

    /// <summary>"http://127.0.0.1:PORT" (the first address listened on), without a trailing "/".</summary>
    public string BaseAddress { get; }

    public ServicesContext Context { get; }

    public IServicesStore Store => Context.Store;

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
    /// Starts an instance and returns as soon as it listens: the store's schema, the arena tables and the bots'
    /// seeding go on on workers (<see cref="Ready"/>), and every request waits for them first, so none meets an
    /// unmigrated store. A store that fails to get ready answers every request 503.
    /// </summary>
    public static async Task<ServicesHost> StartListeningAsync(ServicesOptions options, CancellationToken ct = default)
    {
        var watch = Stopwatch.StartNew();
        var store = ServicesStores.Open(options.Database);
        var openedAt = watch.ElapsedMilliseconds;
        long migratedAt = 0, seededAt = 0, builtAt = 0, listeningAt = 0;
        Task? prepared = null;
        WebApplication? app = null;
        try
        {
            // PERF: the schema and the arena tables, then the bots' seeding, run on workers beside the app's build
            // and its start (mostly first-time code); the requests wait for them (see Guard)
            var contentLoad = Task.Run(() => ArenaContent.Load(options.Log), ct);
            prepared = Task.Run(async () =>
            {
                await store.MigrateAsync(ct);
                Volatile.Write(ref migratedAt, watch.ElapsedMilliseconds);
                var arena = await contentLoad;
                if (options.SeedArenaBots)
                    await store.Arena.SeedBotsOnceAsync(ArenaBots.Build(arena), ct);
                Volatile.Write(ref seededAt, watch.ElapsedMilliseconds);
            }, ct);
            var context = new ServicesContext(options, store, contentLoad);
            app = Build(context, prepared, watch, out var builderAt, out var appBuiltAt);
            builtAt = watch.ElapsedMilliseconds;
            await app.StartAsync(ct);
            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/');
            listeningAt = watch.ElapsedMilliseconds;
            var ready = prepared;
            var web = $"store opened {openedAt} ms, builder {builderAt} ms, built {appBuiltAt} ms, routes {builtAt} ms, listening {listeningAt} ms";
            return new ServicesHost(app, context, address, ready, () => ready.IsCompletedSuccessfully
                ? $"{web}; beside it store {Volatile.Read(ref migratedAt)} ms and bots {Volatile.Read(ref seededAt) - Volatile.Read(ref migratedAt)} ms"
                : $"{web}; store {(ready.IsCompleted ? "failed" : "not ready yet")}");
        }
        catch
        {
            if (app is not null)
                await app.DisposeAsync();
            if (prepared is not null)
            {
                try
                {
                    await prepared;
                }
                catch (Exception)
                {
                    // the first failure is the one thrown on
                }
            }
            await store.DisposeAsync();
            throw;
        }
    }

    // the app with its routes; the times (since the start) of the builder made and the app built
    private static WebApplication Build(ServicesContext context, Task ready, Stopwatch watch, out long builderAt, out long builtAt)
    {
        var options = context.Options;
        // PERF: the empty builder: Kestrel and routing only, no configuration or logging providers, no hosting
        // diagnostics the services never read (the slim builder's cost 40-60 ms more at the first start)
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { Args = [], ApplicationName = typeof(ServicesHost).Assembly.GetName().Name });
        builder.Services.AddRoutingCore();
        builder.WebHost.UseKestrelCore().ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            // the endpoints cap their own bodies; Kestrel's limit is only the outer bound
            k.Limits.MaxRequestBodySize = 2L * options.MaxArchiveBytes + 1024 * 1024;
            if (options.Urls.Count == 0)
                k.Listen(IPAddress.Loopback, 0);
        });
        if (options.Urls.Count > 0)
            builder.WebHost.UseUrls([.. options.Urls]);
        builderAt = watch.ElapsedMilliseconds;
        var app = builder.Build();
        builtAt = watch.ElapsedMilliseconds;
        app.Use((ctx, next) => Guard(ctx, next, ready, options.Log));
        CoreEndpoints.Map(app, context);
        AccountEndpoints.Map(app, context);
        MailEndpoints.Map(app, context);
        ArenaEndpoints.Map(app, context);
        AnalyticsEndpoints.Map(app, context);
        options.MapExtra?.Invoke(app);
        return app;
    }

    // every request: a refused body answers 400/413 with {"error"}, a store failure 503, never a 500; one log line
    // of method, path, status and size (never a body, id or key)
    private static async Task Guard(HttpContext ctx, RequestDelegate next, Task ready, Action<string>? log)
    {
        var watch = Stopwatch.StartNew();
        try
        {
            if (!ready.IsCompletedSuccessfully)
            {
                try
                {
                    await ready.WaitAsync(ctx.RequestAborted);
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    throw new StoreUnavailableException("the store did not get ready: " + e.GetType().Name, e);
                }
            }
            await next(ctx);
        }
        catch (BadBodyException e) when (!ctx.Response.HasStarted)
        {
            await ServicesHttp.Error(e.Status, e.Message).ExecuteAsync(ctx);
        }
        catch (BadHttpRequestException e) when (!ctx.Response.HasStarted)
        {
            await ServicesHttp.Error(e.StatusCode == 413 ? 413 : 400, e.StatusCode == 413 ? "body too large" : "bad request").ExecuteAsync(ctx);
        }
        catch (StoreUnavailableException e) when (!ctx.Response.HasStarted)
        {
            log?.Invoke($"[Services] store failure on {ctx.Request.Path}: {e.Message}");
            await ServicesHttp.Error(503, "store unavailable").ExecuteAsync(ctx);
        }
        catch (OperationCanceledException) when (ctx.RequestAborted.IsCancellationRequested)
        {
            // the caller went away
        }
        catch (Exception e) when (!ctx.Response.HasStarted)
        {
            log?.Invoke($"[Services] {ctx.Request.Path} failed: {e.GetType().Name}");
            await ServicesHttp.Error(503, "service unavailable").ExecuteAsync(ctx);
        }
        log?.Invoke($"[Services] {ctx.Request.Method} {ctx.Request.Path} {ctx.Response.StatusCode} in {ctx.Request.ContentLength ?? 0} B, {watch.ElapsedMilliseconds} ms");
    }

    public async ValueTask DisposeAsync()
    {
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        try
        {
            await app.StopAsync(stop.Token);
        }
        catch (OperationCanceledException)
        {
            // a request still hanging is cut
        }
        await app.DisposeAsync();
        // a store still getting ready finishes (or fails) before it is closed
        try
        {
            await Ready;
        }
        catch (Exception)
        {
            // already answered as 503s and logged by whoever started the host
        }
        await Context.Store.DisposeAsync();
    }
}
