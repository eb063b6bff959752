using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Garrow.Game.Tests.Foundation;

/// <summary>A Kestrel server on 127.0.0.1 with a free port, answering every request with the given handler.</summary>
internal sealed class LoopbackServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private int requests;

    private LoopbackServer(WebApplication app) => this.app = app;

    public string BaseUrl { get; private set; } = "";

    /// <summary>How many requests reached the handler.</summary>
    public int Requests => Volatile.Read(ref requests);

    /// <summary>The paths asked, in order.</summary>
    public List<string> Paths { get; } = new();

    public static async Task<LoopbackServer> StartAsync(Func<HttpContext, int, Task> handler)
    {
        var app = LoopbackHost.Create();
        var server = new LoopbackServer(app);
        app.Run(async context =>
        {
            var n = Interlocked.Increment(ref server.requests);
            lock (server.Paths)
                server.Paths.Add(context.Request.Path.Value ?? "");
            await handler(context, n);
        });
        var address = await LoopbackHost.StartAsync(app);
        server.BaseUrl = address;
        return server;
    }

    public async ValueTask DisposeAsync()
    {
        await LoopbackHost.StopAsync(app);
    }
}
