/*
 * Serves files below a root folder over HTTP on the loopback interface. StartAsync builds and
 * starts the web application, then wraps it with the address it really listens on; the private
 * constructor means an instance always holds a started server. The owner must call DisposeAsync to
 * end it.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Garrow.Bench.Content;

/// <summary>A static content server on 127.0.0.1: "/{domain}/{path}" serves the file at path below the root, with Range support.</summary>
internal sealed class DownloadServer : IAsyncDisposable
{
    private readonly WebApplication app;

    private DownloadServer(WebApplication app, string baseUrl)
    {
        this.app = app;
        BaseUrl = baseUrl;
    }

    public string BaseUrl { get; }

    public static async Task<DownloadServer> StartAsync(string root)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so the address is known only once the server
        // has started.
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        var fullRoot = Path.GetFullPath(root);
        app.MapGet("/{domain}/{**path}", (string domain, string path) =>
        {
            // The domain segment is not used: "/cdn/a/b" maps to a/b below the root.
            var file = Path.GetFullPath(Path.Combine(fullRoot, path));
            return file.StartsWith(fullRoot, StringComparison.Ordinal) && File.Exists(file)
                ? Results.File(file, "application/octet-stream", enableRangeProcessing: true)
                : Results.NotFound();
        });
        await app.StartAsync();
        // Must follow StartAsync, which replaces port 0 with the bound one.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new DownloadServer(app, address);
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
