/*
 * Hosts a real Kestrel server in the test process, so the code under test makes a genuine HTTP
 * request. StartAsync builds and starts the app, then wraps it. From then on the test sets Body,
 * the handler returns whatever Body holds at that moment and records the query string in Queries,
 * and DisposeAsync stops the server.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Garrow.Game.Tests.Content;

/// <summary>A configuration server on 127.0.0.1 (any free port) that answers the force-update path with a set body.</summary>
internal sealed class LoopbackConfigServer : IAsyncDisposable
{
    private readonly WebApplication app;

    private LoopbackConfigServer(WebApplication app, string baseUrl)
    {
        this.app = app;
        BaseUrl = baseUrl;
    }

    public string BaseUrl { get; }

    public string Body { get; set; } = string.Empty;

    public List<string> Queries { get; } = new();

    public static async Task<LoopbackConfigServer> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so the real address can be read only after the
        // start.
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        // The handler captures this variable rather than its value, because it is filled only once
        // the address is known; a request before that would hit null.
        LoopbackConfigServer? server = null;
        app.MapGet("/engine_up/force-update/config", (HttpContext ctx) =>
        {
            // Requests may run at the same time on pool threads, and List is not thread-safe.
            lock (server!.Queries)
                server.Queries.Add(ctx.Request.QueryString.Value ?? string.Empty);
            return Results.Text(server.Body, "application/json");
        });
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server = new LoopbackConfigServer(app, address);
        return server;
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
