using System.Text;
using Garrow.Services;
using Garrow.Services.Store;
using Microsoft.AspNetCore.Http;

namespace Garrow.Game.Tests;

/// <summary>
/// The game services for one test: a real instance on 127.0.0.1 (a free port) over a fresh SQLite file in a temp
/// folder, without arena bots. Every request is kept (method, path, body, headers) before it is answered; a test
/// that needs a server that misbehaves (stalls past the time-out, answers garbage or 500) sets <see cref="Answer"/>,
/// a small handler that then answers every request in place of the services' own endpoints.
/// </summary>
internal sealed class ServicesFake : IAsyncDisposable
{
    public sealed record Request(string Method, string Path, string Body, string? GameIdHeader, string? ForceHeader, string? ContentType);

    /// <summary>Keys for tests that do not care which: a 32-character key, a 16-character IV, game id 77.</summary>
    public static readonly ServicesKeys DefaultKeys = new("0123456789abcdef0123456789abcdef", "fedcba9876543210", 77, "garrow-test", "test-app-key");

    private readonly string folder;
    private readonly List<Request> requests = new();
    private ServicesHost host = null!;

    private ServicesFake(string folder) => this.folder = folder;

    /// <summary>"http://127.0.0.1:PORT", without a trailing "/".</summary>
    public string BaseAddress => host.BaseAddress;

    public IServicesStore Store => host.Store;

    /// <summary>Answers each request instead of the services when set: (context, its number from 1).</summary>
    public Func<HttpContext, int, Task>? Answer { get; set; }

    /// <summary>The requests so far, in order.</summary>
    public IReadOnlyList<Request> Requests
    {
        get
        {
            lock (requests)
                return requests.ToArray();
        }
    }

    public static async Task<ServicesFake> StartAsync(ServicesKeys? keys = null, TimeProvider? clock = null)
    {
        var fake = new ServicesFake(Path.Combine(Path.GetTempPath(), "garrow-fake-services-" + Guid.NewGuid().ToString("N")));
        fake.host = await ServicesHost.StartAsync(new ServicesOptions
        {
            Database = Path.Combine(fake.folder, "services.db"),
            Keys = keys ?? DefaultKeys,
            Clock = clock ?? TimeProvider.System,
            SeedArenaBots = false,
            PasswordIterations = 10_000,
            MapExtra = app => app.Use(fake.KeepAndAnswer),
        });
        return fake;
    }

    // after the services' own guard and routing, before their endpoint: keeps the request, then lets the services
    // answer, or the test's handler
    private async Task KeepAndAnswer(HttpContext ctx, RequestDelegate next)
    {
        ctx.Request.EnableBuffering();
        string body;
        using (var reader = new StreamReader(ctx.Request.Body, Encoding.UTF8, leaveOpen: true))
            body = await reader.ReadToEndAsync(ctx.RequestAborted);
        ctx.Request.Body.Position = 0;
        int number;
        lock (requests)
        {
            requests.Add(new Request(ctx.Request.Method, ctx.Request.Path.Value ?? "", body, ctx.Request.Headers["game_id"].FirstOrDefault(),
                ctx.Request.Headers["force"].FirstOrDefault(), ctx.Request.ContentType));
            number = requests.Count;
        }
        if (Answer is { } answer)
            await answer(ctx, number);
        else
            await next(ctx);
    }

    /// <summary>From a handler that scripts only some requests: lets the services' own endpoint answer this one (404 when none is routed).</summary>
    public static Task AsTheServices(HttpContext ctx)
    {
        if (ctx.GetEndpoint()?.RequestDelegate is { } own)
            return own(ctx);
        ctx.Response.StatusCode = StatusCodes.Status404NotFound;
        return Task.CompletedTask;
    }

    public async ValueTask DisposeAsync()
    {
        await host.DisposeAsync();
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

/// <summary>A services clock standing at one moment (the "/tm" answer, every stored time).</summary>
internal sealed class FixedServicesClock(DateTimeOffset now) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => now;
}
