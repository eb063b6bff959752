using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

namespace Garrow.Game.Tests.Content.Download;

/// <summary>
/// A content server on 127.0.0.1 (any free port): "/{domain}/{path}" serves the file at path below <see cref="Root"/>
/// with Range support (206 from the asked byte, 416 past the end), so any first segment is a server domain; the
/// hot-update path answers <see cref="HotUpdateBody"/>. Faults can be set per path to play a bad server.
/// </summary>
internal sealed class LoopbackContentServer : IAsyncDisposable
{
    private readonly WebApplication app;

    private LoopbackContentServer(WebApplication app, string root)
    {
        this.app = app;
        Root = root;
    }

    public string Root { get; }

    public string BaseUrl { get; private set; } = string.Empty;

    public string HotUpdateBody { get; set; } = string.Empty;

    /// <summary>Every file request seen: domain, path below the root, and the Range header ("" when none).</summary>
    public ConcurrentQueue<(string Domain, string Path, string Range)> Requests { get; } = new();

    public ConcurrentQueue<string> HotUpdateQueries { get; } = new();

    /// <summary>Fault by "domain/path" or by path alone (any domain).</summary>
    public ConcurrentDictionary<string, Fault> Faults { get; } = new(StringComparer.Ordinal);

    /// <summary>Released by tests to let held responses go on.</summary>
    public TaskCompletionSource Gate { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public string Domain(string name) => BaseUrl + "/" + name + "/";

    public List<(string Domain, string Path, string Range)> RequestsFor(string pathEnd) =>
        Requests.Where(r => r.Path.EndsWith(pathEnd, StringComparison.Ordinal)).ToList();

    public static async Task<LoopbackContentServer> StartAsync(string root)
    {
        var app = LoopbackHost.Create();
        var server = new LoopbackContentServer(app, root);
        app.MapGet("/engine_up/hot-update/resource", (HttpContext ctx) =>
        {
            server.HotUpdateQueries.Enqueue(ctx.Request.QueryString.Value ?? string.Empty);
            return Results.Text(server.HotUpdateBody, "application/json");
        });
        app.MapGet("/{domain}/{**path}", (HttpContext ctx, string domain, string path) => server.Serve(ctx, domain, path));
        server.BaseUrl = await LoopbackHost.StartAsync(app);
        return server;
    }

    private async Task Serve(HttpContext ctx, string domain, string path)
    {
        var range = ctx.Request.Headers.Range.ToString();
        Requests.Enqueue((domain, path, range));
        var file = System.IO.Path.GetFullPath(System.IO.Path.Combine(Root, path));
        if (!file.StartsWith(System.IO.Path.GetFullPath(Root), StringComparison.Ordinal) || !File.Exists(file))
        {
            ctx.Response.StatusCode = 404;
            return;
        }
        var bytes = await File.ReadAllBytesAsync(file);
        Faults.TryGetValue(domain + "/" + path, out var fault);
        if (fault is null)
            Faults.TryGetValue(path, out fault);
        if (fault is { Status: > 0 })
        {
            ctx.Response.StatusCode = fault.Status;
            return;
        }
        long from = 0;
        if (fault is not { IgnoreRange: true } && range.StartsWith("bytes=", StringComparison.Ordinal) && range.EndsWith('-'))
            from = long.Parse(range["bytes=".Length..^1], System.Globalization.CultureInfo.InvariantCulture);
        if (from > 0 || range.Length > 0 && fault is not { IgnoreRange: true })
        {
            if (from >= bytes.Length)
            {
                ctx.Response.StatusCode = 416;
                ctx.Response.Headers.ContentRange = "bytes */" + bytes.Length;
                return;
            }
            ctx.Response.StatusCode = 206;
            ctx.Response.Headers.ContentRange = $"bytes {from}-{bytes.Length - 1}/{bytes.Length}";
        }
        var body = bytes.AsMemory((int)from);
        var aborted = ctx.RequestAborted;
        switch (fault)
        {
            case { CloseAfter: > 0 } f:
                ctx.Response.ContentLength = body.Length;
                await ctx.Response.Body.WriteAsync(body[..Math.Min(f.CloseAfter, body.Length)], aborted);
                await ctx.Response.Body.FlushAsync(aborted);
                ctx.Abort();
                return;
            case { ShortAfter: > 0 } f:
                // chunked, ends normally: the client sees a complete but short body
                await ctx.Response.Body.WriteAsync(body[..Math.Min(f.ShortAfter, body.Length)], aborted);
                return;
            case { ExtraBytes: > 0 } f:
                await ctx.Response.Body.WriteAsync(body, aborted);
                await ctx.Response.Body.WriteAsync(new byte[f.ExtraBytes], aborted);
                return;
            case { HoldAfter: >= 0 } f:
                ctx.Response.ContentLength = body.Length;
                var first = Math.Min(f.HoldAfter, body.Length);
                ctx.Features.Get<IHttpResponseBodyFeature>()?.DisableBuffering();
                await ctx.Response.StartAsync(aborted);
                if (first > 0)
                    await ctx.Response.Body.WriteAsync(body[..first], aborted);
                await ctx.Response.Body.FlushAsync(aborted);
                try
                {
                    await Gate.Task.WaitAsync(aborted);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
                await ctx.Response.Body.WriteAsync(body[first..], aborted);
                return;
            default:
                ctx.Response.ContentLength = body.Length;
                await ctx.Response.Body.WriteAsync(body, aborted);
                return;
        }
    }

    public async ValueTask DisposeAsync()
    {
        Gate.TrySetResult();
        await LoopbackHost.StopAsync(app);
    }

    /// <summary>How a path misbehaves; set one member.</summary>
    internal sealed record Fault
    {
        public int Status { get; init; }

        /// <summary>Send this many bytes of a body announced whole, then drop the connection.</summary>
        public int CloseAfter { get; init; }

        /// <summary>Send this many bytes and end the (chunked) body normally.</summary>
        public int ShortAfter { get; init; }

        /// <summary>Send the body and this many bytes more.</summary>
        public int ExtraBytes { get; init; }

        /// <summary>Send this many bytes, then wait for <see cref="Gate"/> (or the client going away).</summary>
        public int HoldAfter { get; init; } = -1;

        /// <summary>Answer 200 with the whole file whatever the Range header says.</summary>
        public bool IgnoreRange { get; init; }
    }
}
