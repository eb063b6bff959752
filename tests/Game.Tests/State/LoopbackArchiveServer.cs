using System.Text;
using System.Text.Json;
using IdleGarrow.State;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Garrow.Game.Tests.State;

/// <summary>
/// An archive server on 127.0.0.1 (Kestrel, port 0) that speaks the game's protocol: it deciphers each request,
/// keeps it, and answers what the test scripts (by default: stores uploads, returns the stored archive on download).
/// </summary>
public sealed class LoopbackArchiveServer : IAsyncDisposable
{
    public sealed record Request(string Path, string Json, string? GameIdHeader, string? ForceHeader, string? ContentType);

    private readonly WebApplication app;
    private readonly IArchiveCipher cipher;

    private LoopbackArchiveServer(WebApplication app, IArchiveCipher cipher)
    {
        this.app = app;
        this.cipher = cipher;
    }

    public List<Request> Requests { get; } = new();

    /// <summary>The last uploaded progress and its time.</summary>
    public string? StoredProgress { get; set; }

    /// <summary>Scripts the answer: given the request, writes the reply (null = the default behaviour).</summary>
    public Func<HttpContext, JsonElement, Task>? Answer { get; set; }

    public string BaseUrl { get; private set; } = "";

    public static async Task<LoopbackArchiveServer> StartAsync(IArchiveCipher cipher)
    {
        var app = LoopbackHost.Create();
        var server = new LoopbackArchiveServer(app, cipher);
        app.MapPost("/{op}", server.HandleAsync);
        server.BaseUrl = await LoopbackHost.StartAsync(app);
        return server;
    }

    /// <summary>The enciphered reply text of a JSON answer.</summary>
    public string Encipher(string json) => cipher.Encrypt(json);

    public Task Reply(HttpContext ctx, string json) => ctx.Response.WriteAsync(cipher.Encrypt(json));

    private async Task HandleAsync(HttpContext ctx)
    {
        using var reader = new StreamReader(ctx.Request.Body, Encoding.UTF8);
        var body = await reader.ReadToEndAsync();
        string json;
        try
        {
            json = cipher.Decrypt(body);
        }
        catch (Exception)
        {
            ctx.Response.StatusCode = 400;
            return;
        }
        lock (Requests)
            Requests.Add(new Request(ctx.Request.Path, json, ctx.Request.Headers["game_id"], ctx.Request.Headers["force"].FirstOrDefault(), ctx.Request.ContentType));
        using var doc = JsonDocument.Parse(json);
        if (Answer is not null)
        {
            await Answer(ctx, doc.RootElement.Clone());
            return;
        }
        if (ctx.Request.Path == "/upload")
        {
            StoredProgress = doc.RootElement.GetProperty("progress").GetString();
            await Reply(ctx, "{\"code\":\"0\"}");
        }
        else if (StoredProgress is null)
        {
            await Reply(ctx, "{\"code\":\"4\"}");
        }
        else
        {
            var data = JsonSerializer.Serialize(new { progress = StoredProgress, device_id = "dev", update_time = "1700000000", type = "binary" });
            await Reply(ctx, "{\"code\":\"0\",\"data\":" + data + "}");
        }
    }

    public async ValueTask DisposeAsync()
    {
        await LoopbackHost.StopAsync(app);
    }
}
