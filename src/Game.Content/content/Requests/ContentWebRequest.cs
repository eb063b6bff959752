using System.Net;
using Garrow.Engine;

namespace IdleGarrow.Content;

/// <summary>The outcome of a GET: the body, the status code, and an error text that is empty on success.</summary>
public sealed class ContentWebResult
{
    public byte[] data = [];
    public long responseCode;
    public string error = string.Empty;

    /// <summary>The transfer finished with a body and no error.</summary>
    public bool IsSuccess => error.Length == 0;

    public string Text => System.Text.Encoding.UTF8.GetString(data);
}

/// <summary>
/// GET of a URL for the content library: "file:///" URLs read the file (the app package), http and https go through
/// one shared HTTP client. The returned task never faults; a failure is its error text. A routine yields the task
/// and reads its result when it is done.
/// </summary>
public static class ContentWebRequest
{
    // made on the first http request only: a start-up that reads the app package never pays for it
    private static readonly Lazy<HttpClient> client = new(static () => new HttpClient(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    });

    public static ContentWebOperation Get(string url, int timeoutSeconds = 0) => new(Start(url, timeoutSeconds));

    private static Task<ContentWebResult> Start(string url, int timeoutSeconds)
    {
        if (url.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
            return ReadFile(url);
        return Http(url, timeoutSeconds);
    }

    // files of the app package are small and local: read at once, so the waiting routine goes on in its next step
    private static Task<ContentWebResult> ReadFile(string url)
    {
        var result = new ContentWebResult();
        try
        {
            var path = new Uri(url).LocalPath;
            result.data = File.ReadAllBytes(path);
            result.responseCode = 200;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or UriFormatException or NotSupportedException)
        {
            result.error = e.Message;
            result.responseCode = 404;
        }
        return Task.FromResult(result);
    }

    private static async Task<ContentWebResult> Http(string url, int timeoutSeconds)
    {
        var result = new ContentWebResult();
        using var cts = timeoutSeconds > 0 ? new CancellationTokenSource(TimeSpan.FromSeconds(timeoutSeconds)) : new CancellationTokenSource();
        try
        {
            using var response = await client.Value.GetAsync(url, cts.Token).ConfigureAwait(false);
            result.responseCode = (long)response.StatusCode;
            result.data = await response.Content.ReadAsByteArrayAsync(cts.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                result.error = "HTTP/1.1 " + (int)response.StatusCode + " " + response.ReasonPhrase;
        }
        catch (OperationCanceledException)
        {
            result.error = "Request timeout";
        }
        catch (Exception e) when (e is HttpRequestException or InvalidOperationException or UriFormatException or IOException)
        {
            result.error = e.Message;
            if (e is HttpRequestException { StatusCode: HttpStatusCode code })
                result.responseCode = (long)code;
        }
        return result;
    }
}

/// <summary>A running GET a routine can yield; <see cref="result"/> is there once it is done.</summary>
public sealed class ContentWebOperation : Keelwork.IRoutineWait
{
    private readonly Task<ContentWebResult> task;

    public ContentWebOperation(Task<ContentWebResult> task) => this.task = task;

    public bool KeepWaiting => !Garrow.Engine.Tasks.WorkerWait.Briefly(task, 0);

    public bool isDone => task.IsCompleted;

    /// <summary>The outcome; a transfer that is not done yet, or broke down, reads as an error.</summary>
    public ContentWebResult result =>
        task.IsCompletedSuccessfully ? task.GetAwaiter().GetResult() : new ContentWebResult { error = task.IsCompleted ? "transfer failed" : "not done" };
}
