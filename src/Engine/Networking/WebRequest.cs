using System.Net.Http.Headers;
using System.Text;
using Garrow.Engine.Tasks;

namespace Garrow.Engine.Networking;

/// <summary>
/// One HTTP request (GET, POST, PUT, DELETE ...) with headers, a body and a time-out. <see cref="Send"/> starts it
/// on the thread pool and returns a <see cref="WebRequestOperation"/> that becomes done on the main thread at a frame
/// boundary; a resumable task can yield it. Failures (no connection, time-out, refused) never throw: they come back
/// as <see cref="WebRequestResult.Error"/>.
/// </summary>
public sealed class WebRequest
{
    // one client for the process: sockets are pooled and DNS refreshes, which per-request clients would defeat
    private static readonly Lazy<HttpClient> sharedClient = new(() => new HttpClient(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AutomaticDecompression = System.Net.DecompressionMethods.All,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan, // each request sets its own
    });

    private readonly List<KeyValuePair<string, string>> headers = new();

    public WebRequest(string url, string method = "GET")
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"'{url}' is not an http(s) address.", nameof(url));
        Url = uri;
        Method = (method ?? "").ToUpperInvariant();
        try
        {
            _ = new HttpMethod(Method);
        }
        catch (Exception e) when (e is ArgumentException or FormatException)
        {
            throw new ArgumentException($"'{method}' is not an HTTP method.", nameof(method), e);
        }
    }

    public static WebRequest Get(string url) => new(url);

    public static WebRequest Post(string url, string body, string contentType = "application/json") =>
        new WebRequest(url, "POST").SetBody(Encoding.UTF8.GetBytes(body), contentType);

    public Uri Url { get; }

    public string Method { get; }

    /// <summary>Seconds before the request is given up (0 or less: 30 s).</summary>
    public double TimeoutSeconds { get; set; } = 30;

    public byte[]? Body { get; private set; }

    public string ContentType { get; private set; } = "application/octet-stream";

    public IReadOnlyList<KeyValuePair<string, string>> Headers => headers;

    public WebRequest SetHeader(string name, string value)
    {
        headers.Add(new KeyValuePair<string, string>(name, value));
        return this;
    }

    public WebRequest SetBody(byte[] body, string contentType = "application/octet-stream")
    {
        Body = body;
        ContentType = contentType;
        return this;
    }

    /// <summary>Starts the request; the operation completes on the main thread of <paramref name="runtime"/> (the current one by default).</summary>
    /// <remarks>The request is copied as it stands now: changing it afterwards does not change what is sent.</remarks>
    public WebRequestOperation Send(EngineRuntime? runtime = null)
    {
        runtime ??= EngineRuntime.Current;
        var op = new WebRequestOperation(this);
        var target = runtime;
        // the worker reads a copy: the caller may go on changing this request on the main thread
        var sent = new Snapshot(Method, Url, Body, ContentType, headers.ToArray(), TimeoutSeconds);
        var hold = target.HoldsFramesForWork;
        var work = Task.Run(async () =>
        {
            WebRequestResult result;
            try
            {
                result = await RunAsync(sent).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                // whatever goes wrong, the operation must finish, or a task waiting for it waits for ever
                result = WebRequestResult.Failed(e.Message);
            }
            if (!hold)
                target.Post(() => op.Complete(result));
            return result;
        });
        if (!hold)
            return op;
        // a runtime that holds its frames for work answers the request within this frame (the answer never depends on
        // how many frames the transfer took); one that outlasts the hold finishes at a later frame boundary
        if (work.Wait(WorkerWait.HoldLimitMs))
            op.Complete(work.GetAwaiter().GetResult());
        else
            _ = work.ContinueWith(t => target.Post(() => op.Complete(t.GetAwaiter().GetResult())), TaskScheduler.Default);
        return op;
    }

    private sealed record Snapshot(
        string Method, Uri Url, byte[]? Body, string ContentType, KeyValuePair<string, string>[] Headers, double TimeoutSeconds);

    private static async Task<WebRequestResult> RunAsync(Snapshot sent)
    {
        var timeout = TimeSpan.FromSeconds(sent.TimeoutSeconds > 0 ? sent.TimeoutSeconds : 30);
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            using var message = new HttpRequestMessage(new HttpMethod(sent.Method), sent.Url);
            if (sent.Body is not null)
            {
                message.Content = new ByteArrayContent(sent.Body);
                message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(sent.ContentType);
            }
            foreach (var (name, value) in sent.Headers)
            {
                if (!message.Headers.TryAddWithoutValidation(name, value))
                    message.Content?.Headers.TryAddWithoutValidation(name, value);
            }
            using var response = await sharedClient.Value.SendAsync(message, HttpCompletionOption.ResponseContentRead, cts.Token).ConfigureAwait(false);
            var bytes = await response.Content.ReadAsByteArrayAsync(cts.Token).ConfigureAwait(false);
            var responseHeaders = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var h in response.Headers.Concat(response.Content.Headers))
                responseHeaders[h.Key] = string.Join(",", h.Value);
            return new WebRequestResult((int)response.StatusCode, bytes, responseHeaders, null);
        }
        catch (OperationCanceledException)
        {
            return WebRequestResult.Failed($"timed out after {timeout.TotalSeconds:0.##} s");
        }
        catch (HttpRequestException e)
        {
            return WebRequestResult.Failed(e.Message);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or IOException)
        {
            return WebRequestResult.Failed(e.Message);
        }
    }
}
