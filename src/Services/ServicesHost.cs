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
    /// <summary>The arena tables and the welcome mail; loaded before the instance listens, so never waited for by a request.</summary>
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

    private ServicesHost(WebApplication app, ServicesContext context, string baseAddress, string timings)
    {
        this.app = app;
        Context = context;
        BaseAddress = baseAddress;
        StartTimings = timings;
    }

    /// <summary>Where the start went: store (open and schema), arena bots, building the app, listening; in ms.</summary>
    public string StartTimings { get; }

    /// <summary>"http://127.0.0.1:PORT" (the first address listened on), without a trailing "/".</summary>
    public string BaseAddress { get; }

    public ServicesContext Context { get; }

    public IServicesStore Store => Context.Store;

    public static async Task<ServicesHost> StartAsync(ServicesOptions options, CancellationToken ct = default)
    {
        var watch = Stopwatch.StartNew();
        var store = ServicesStores.Open(options.Database);
        Task<(long migrated, long seeded)>? prepared = null;
        try
        {
            // PERF: the schema and the arena tables, then the bots' seeding, run on workers beside the app's build
            // (mostly first-time code); the host listens only once both are done, so no request meets an unmigrated store
            var contentLoad = Task.Run(() => ArenaContent.Load(options.Log), ct);
            prepared = Task.Run(async () =>
            {
                await store.MigrateAsync(ct);
                var migrated = watch.ElapsedMilliseconds;
                var arena = await contentLoad;
                if (options.SeedArenaBots)
                    await store.Arena.SeedBotsOnceAsync(ArenaBots.Build(arena), ct);
                return (migrated, watch.ElapsedMilliseconds);
            }, ct);
            var context = new ServicesContext(options, store, contentLoad);
            var app = Build(context);
            var built = watch.ElapsedMilliseconds;
            await contentLoad;
            var (migratedAt, seededAt) = await prepared;
            var ready = watch.ElapsedMilliseconds;
            await app.StartAsync(ct);
            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/');
            var listening = watch.ElapsedMilliseconds;
            return new ServicesHost(app, context, address,
                $"store {migratedAt} ms and bots {seededAt - migratedAt} ms beside the app {built} ms, then listen {listening - ready} ms");
        }
        catch
        {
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

    private static WebApplication Build(ServicesContext context)
    {
        var options = context.Options;
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ApplicationName = typeof(ServicesHost).Assembly.GetName().Name });
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(k =>
        {
            k.AddServerHeader = false;
            // the endpoints cap their own bodies; Kestrel's limit is only the outer bound
            k.Limits.MaxRequestBodySize = 2L * options.MaxArchiveBytes + 1024 * 1024;
            if (options.Urls.Count == 0)
                k.Listen(IPAddress.Loopback, 0);
        });
        if (options.Urls.Count > 0)
            builder.WebHost.UseUrls([.. options.Urls]);
        var app = builder.Build();
        app.Use((ctx, next) => Guard(ctx, next, options.Log));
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
    private static async Task Guard(HttpContext ctx, RequestDelegate next, Action<string>? log)
    {
        var watch = Stopwatch.StartNew();
        try
        {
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
        await Context.Store.DisposeAsync();
    }
}
