using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Garrow.Game.Tests.App.Startup;

/// <summary>A loopback ban server: answers POST "/account/api/ban-check" with a set status and body, and keeps the request bodies.</summary>
internal sealed class BanServer : IAsyncDisposable
{
    private readonly WebApplication app;

    private BanServer(WebApplication app) => this.app = app;

    public string BaseUrl { get; private set; } = string.Empty;

    public int Status { get; set; } = 200;

    public string Body { get; set; } = "{\"code\":\"200\",\"banStatus\":\"0\"}";

    public string ContentType { get; set; } = "application/json";

    public List<string> Requests { get; } = new();

    public static async Task<BanServer> StartAsync()
    {
        var app = LoopbackHost.Create();
        var server = new BanServer(app);
        app.MapPost("/account/api/ban-check", async (HttpContext ctx) =>
        {
            using var reader = new StreamReader(ctx.Request.Body);
            var body = await reader.ReadToEndAsync();
            lock (server.Requests)
                server.Requests.Add(body);
            ctx.Response.StatusCode = server.Status;
            ctx.Response.ContentType = server.ContentType;
            await ctx.Response.WriteAsync(server.Body);
        });
        server.BaseUrl = await LoopbackHost.StartAsync(app);
        return server;
    }

    public ValueTask DisposeAsync() => LoopbackHost.StopAsync(app);
}
