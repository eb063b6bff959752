using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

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
        var app = LoopbackHost.Create();
        LoopbackConfigServer? server = null;
        app.MapGet("/engine_up/force-update/config", (HttpContext ctx) =>
        {
            lock (server!.Queries)
                server.Queries.Add(ctx.Request.QueryString.Value ?? string.Empty);
            return Results.Text(server.Body, "application/json");
        });
        var address = await LoopbackHost.StartAsync(app);
        server = new LoopbackConfigServer(app, address);
        return server;
    }

    public async ValueTask DisposeAsync()
    {
        await LoopbackHost.StopAsync(app);
    }
}
