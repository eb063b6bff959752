using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Garrow.Services.Endpoints;
using Garrow.Services.Store;
using Microsoft.AspNetCore.Http;

namespace Garrow.Services;

/// <summary>
/// What both hosts run: the route table, the store and content made ready on workers once <see cref="Begin"/> is
/// called, and the guard every request passes (readiness, refusals, faults, the log line, the counters). The embedded
/// instance puts it behind Kestrel made by hand and begins once it listens; the standalone host puts it behind the
/// generic host's Kestrel and begins (and waits for <see cref="Ready"/>) before it listens.
/// </summary>
public sealed class ServicesPipeline
{
    private readonly TaskCompletionSource begin = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly ServicesRoutes routes;
    private readonly ServicesOptions options;
    private readonly Task<IServicesStore> opened;
    private long openedAt, migratedAt, seededAt;
    private int setAside;

    public ServicesPipeline(ServicesOptions options, Stopwatch? watch = null, CancellationToken ct = default)
    {
        this.options = options;
        watch ??= Stopwatch.StartNew();

        async Task<IServicesStore> OpenStore()
        {
            await begin.Task;
            var store = ServicesStores.Open(options.Database);
            Volatile.Write(ref openedAt, watch.ElapsedMilliseconds);
            try
            {
                await store.MigrateAsync(ct);
            }
            catch (StoreUnavailableException e) when (options.SetAsideDamagedStore && ServicesHost.IsDamagedFile(e))
            {
                await store.DisposeAsync();
                var aside = ServicesHost.SetAside(options.Database, options.Clock.GetUtcNow());
                Log.Warning($"the store would not open ({ServicesHost.Describe(e.InnerException ?? e).Split('\n')[0]}): set aside as {Path.GetFileName(aside)}, a new one made");
                store = ServicesStores.Open(options.Database);
                await store.MigrateAsync(ct);
                Volatile.Write(ref setAside, 1);
            }
            catch
            {
                await store.DisposeAsync();
                throw;
            }
            Volatile.Write(ref migratedAt, watch.ElapsedMilliseconds);
            if (store is SqlServicesStore sql)
                sql.Warn = Log.Warning;
            Context!.Opened(store);
            return store;
        }
        async Task<ArenaContent> LoadContent()
        {
            await begin.Task;
            var loaded = options.Content ?? ArenaContent.Load(options.Log, options.ContentFolder);
            Context!.Loaded(loaded);
            return loaded;
        }
        opened = OpenStore();
        var contentLoad = LoadContent();
        async Task Prepare()
        {
            var store = await opened;
            var arena = await contentLoad;
            // stand-in bots are never written: a database seeded with them would keep them after the content is found
            if (options.SeedArenaBots && !arena.IsStandIn)
            {
                var bots = ArenaBots.Build(arena);
                await store.Arena.SeedBotsAsync(bots, ArenaBots.Version(bots), ct);
            }
            Volatile.Write(ref seededAt, watch.ElapsedMilliseconds);
        }
        Context = new ServicesContext(options, opened);
        Ready = Prepare();
        routes = Routes(Context);
        Handle = ctx => Guard(ctx, routes.Dispatch);
    }

    public ServicesContext Context { get; }

    public ServicesLog Log => Context.Log;

    /// <summary>Ends when the store is migrated and the arena seeded (every request waits for it); faults with the reason they failed.</summary>
    public Task Ready { get; }

    /// <summary>Every request of the services: the guard, then the route table.</summary>
    public RequestDelegate Handle { get; }

    /// <summary>Each route as "METHOD /path" (for the OpenAPI description).</summary>
    public IReadOnlyList<(string Method, string Path)> RouteList => routes.List;

    public bool StoreWasSetAside => Volatile.Read(ref setAside) == 1;

    /// <summary>The store's share of the start, in ms since the pipeline was made.</summary>
    public string Timings => Ready.IsCompletedSuccessfully
        ? $"store opened {Volatile.Read(ref openedAt)} ms, migrated {Volatile.Read(ref migratedAt)} ms, bots {Volatile.Read(ref seededAt) - Volatile.Read(ref migratedAt)} ms"
        : $"store {(Ready.IsCompleted ? "failed" : "not ready yet")}";

    /// <summary>Opens the store and reads the content on workers (once).</summary>
    public void Begin() => begin.TrySetResult();

    /// <summary>A start that failed: nothing is begun, or what was begun is closed.</summary>
    internal async ValueTask AbandonAsync()
    {
        begin.TrySetCanceled(CancellationToken.None);
        try
        {
            await Ready;
        }
        catch (Exception)
        {
            // the first failure is the one thrown on
        }
        await Context.DisposeStoreAsync();
    }

    /// <summary>Waits for the store, then closes it.</summary>
    public async ValueTask DisposeAsync()
    {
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

    // every endpoint of the services, then the caller's extra routes and middleware
    private static ServicesRoutes Routes(ServicesContext context)
    {
        var routes = new ServicesRoutes();
        CoreEndpoints.Map(routes, context);
        AccountEndpoints.Map(routes, context);
        MailEndpoints.Map(routes, context);
        ArenaEndpoints.Map(routes, context);
        AnalyticsEndpoints.Map(routes, context);
        OperatorEndpoints.Map(routes, context);
        context.Options.MapExtra?.Invoke(routes);
        return routes;
    }

    // every request: a refused body answers 400/401/403/413 with {"error"} naming the field, a store failure 503, a
    // fault of the service 500 with a problem-details body whose correlation id the log line carries with the fault's
    // message and stack (and its inner faults'), which name no request value; one log line of method, path, status,
    // size and time, and a 400/413's reason (a field's name; never a body, id, token or key)
    private async Task Guard(HttpContext ctx, RequestDelegate next)
    {
        var started = Stopwatch.GetTimestamp();
        var metrics = Context.Metrics;
        string? refusal = null;
        metrics.Began();
        try
        {
            if (!Ready.IsCompletedSuccessfully && !OperatorEndpoints.IsOperatorPath(ctx.Request.Path))
            {
                try
                {
                    await Ready.WaitAsync(ctx.RequestAborted);
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    throw new StoreUnavailableException("the store did not get ready: " + e.GetType().Name + ": " + e.Message, e);
                }
            }
            await next(ctx);
        }
        catch (BadBodyException e) when (!ctx.Response.HasStarted)
        {
            if (e.Status is StatusCodes.Status401Unauthorized or StatusCodes.Status403Forbidden)
                Log.Warning($"{ctx.Request.Path} refused ({e.Status}): {e.Message}");
            else
                refusal = e.Message;
            await ServicesHttp.Error(e.Status, e.Message).ExecuteAsync(ctx);
        }
        catch (Exception e) when (options.Stopping.IsCancellationRequested && (ctx.RequestAborted.IsCancellationRequested || e is OperationCanceledException or IOException or BadHttpRequestException))
        {
            // the stop's drain time ran out and the server cut the connection (Kestrel signals RequestAborted from
            // a worker, so the read's own fault may come first)
            metrics.WasCut();
            Log.Warning($"{ctx.Request.Method} {ctx.Request.Path} cut by the stop after {Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms ({e.GetType().Name})");
            if (!ctx.Response.HasStarted)
                ctx.Response.StatusCode = 499;
        }
        catch (BadHttpRequestException e) when (!ctx.Response.HasStarted && !ctx.RequestAborted.IsCancellationRequested)
        {
            refusal = e.StatusCode == 413 ? "body too large" : "bad request";
            await ServicesHttp.Error(e.StatusCode == 413 ? 413 : 400, refusal).ExecuteAsync(ctx);
        }
        catch (StoreUnavailableException e) when (!ctx.Response.HasStarted)
        {
            Log.Error($"store failure on {ctx.Request.Path}: {ServicesHost.Describe(e)}");
            await ServicesHttp.Error(503, "store unavailable").ExecuteAsync(ctx);
        }
        catch (Exception) when (ctx.RequestAborted.IsCancellationRequested)
        {
            // the caller went away
            if (!ctx.Response.HasStarted)
                ctx.Response.StatusCode = 499;
        }
        catch (Exception e) when (!ctx.Response.HasStarted)
        {
            metrics.Faulted();
            var correlation = Correlation(ctx);
            Log.Error($"{ctx.Request.Method} {ctx.Request.Path} failed (correlation {correlation}): {ServicesHost.Describe(e)}");
            await Problem(ctx, correlation);
        }
        catch (Exception e)
        {
            // the answer had begun: all that can be done is to cut it and say why
            metrics.Faulted();
            Log.Error($"{ctx.Request.Method} {ctx.Request.Path} failed after its answer began (correlation {Correlation(ctx)}): {ServicesHost.Describe(e)}");
            ctx.Abort();
        }
        finally
        {
            var elapsed = Stopwatch.GetTimestamp() - started;
            metrics.Ended(ctx.GetEndpoint()?.DisplayName ?? "unmatched", ctx.Response.StatusCode, elapsed);
        }
        if (Log.IsOn)
            Log.Info(refusal is null
                ? $"{ctx.Request.Method} {ctx.Request.Path} {ctx.Response.StatusCode} in {ctx.Request.ContentLength ?? 0} B, {Stopwatch.GetElapsedTime(started).TotalMilliseconds:0.#} ms"
                : $"{ctx.Request.Method} {ctx.Request.Path} {ctx.Response.StatusCode} in {ctx.Request.ContentLength ?? 0} B, {Stopwatch.GetElapsedTime(started).TotalMilliseconds:0.#} ms: {refusal}");
    }

    // the request's own trace identifier (the connection and the request's number on it): names no player
    private static string Correlation(HttpContext ctx) => ctx.TraceIdentifier;

    // RFC 9457's problem details, the traceId the log line names
    private static Task Problem(HttpContext ctx, string correlation)
    {
        var body = Encoding.UTF8.GetBytes("{\"type\":\"https://tools.ietf.org/html/rfc9110#section-15.6.1\",\"title\":\"An error occurred while processing your request.\",\"status\":500,\"traceId\":"
            + JsonSerializer.Serialize(correlation, ServicesJson.Default.String) + "}");
        ctx.Response.StatusCode = StatusCodes.Status500InternalServerError;
        ctx.Response.ContentType = "application/problem+json";
        ctx.Response.ContentLength = body.Length;
        return ctx.Response.Body.WriteAsync(body, CancellationToken.None).AsTask();
    }
}
