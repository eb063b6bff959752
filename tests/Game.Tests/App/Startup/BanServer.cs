using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Garrow.Game.Tests.App.Startup;

/// <summary>A ban server on 127.0.0.1 (any free port): answers POST "/account/api/ban-check" with a set status and body, and keeps the request bodies.</summary>
internal sealed class BanServer : IAsyncDisposable
{
    private readonly WebApplication app;

    private BanServer(WebApplication app, string baseUrl)
    {
        this.app = app;
        BaseUrl = baseUrl;
    }

    public string BaseUrl { get; }

    public int Status { get; set; } = 200;

    public string Body { get; set; } = "{\"code\":\"200\",\"banStatus\":\"0\"}";

    public List<string> Requests { get; } = new();

    public static BanServer Start()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        BanServer? server = null;
        app.MapPost("/account/api/ban-check", async (HttpContext ctx) =>
        {
            using var reader = new StreamReader(ctx.Request.Body);
            var body = await reader.ReadToEndAsync();
            lock (server!.Requests)
                server.Requests.Add(body);
            ctx.Response.StatusCode = server.Status;
            ctx.Response.ContentType = "application/json";
            await ctx.Response.WriteAsync(server.Body);
        });
        app.StartAsync().GetAwaiter().GetResult();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server = new BanServer(app, address);
        return server;
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
