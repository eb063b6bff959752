using System.Net.Http.Headers;
using Garrow.Engine;

namespace QZLibraryGameMail;

/// <summary>What one mail request came to: whether the transfer completed, the HTTP status and the reply text.</summary>
public readonly record struct MailReply(bool Completed, int Status, string Body, string Error)
{
    /// <summary>The HTTP status the server gives a claim of attachments already received elsewhere.</summary>
    public const int AlreadyReceived = 409;

    /// <summary>The transfer completed and the server answered below 400.</summary>
    public bool Success => Completed && Status is > 0 and < 400;

    public static MailReply Failed(string error) => new(false, 0, "", error);
}

/// <summary>How mail requests travel: the reachability test and one JSON request. A utility of the container; tests give their own.</summary>
public interface IMailTransport
{
    /// <summary>False while the device has no internet reachability.</summary>
    bool IsReachable();

    /// <summary>Sends the body to the address with the method; never throws, a failure is a <see cref="MailReply"/> that did not complete.</summary>
    Task<MailReply> SendAsync(string address, string method, byte[] body, CancellationToken cancel);
}

/// <summary>
/// Requests over HTTP: "Content-Type: application/json;charset=utf-8", the body as raw bytes (a DELETE carries it
/// too), the reply read into memory, 6 s time-out, no retry. An address of the embedded services is resolved
/// (the instance started) off the main thread when the request is sent.
/// </summary>
public sealed class HttpMailTransport : IMailTransport
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(6);

    private static readonly HttpClient sharedHttp = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    private readonly Func<string, Task<string>> resolve;
    private readonly Func<bool> reachable;

    public HttpMailTransport(Func<string, Task<string>>? resolve = null, Func<bool>? reachable = null)
    {
        this.resolve = resolve ?? (static a => Task.FromResult(a));
        this.reachable = reachable ?? (static () => VARNIX.QZNative.Instance.IsNetworkAvailable());
    }

    public bool IsReachable() => reachable();

    public async Task<MailReply> SendAsync(string address, string method, byte[] body, CancellationToken cancel)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(Timeout);
        try
        {
            var resolved = await resolve(address).ConfigureAwait(false);
            if (!Uri.TryCreate(resolved, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                return MailReply.Failed("no usable mail server address");
            using var request = new HttpRequestMessage(new HttpMethod(method), uri);
            request.Content = new ByteArrayContent(body);
            request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse("application/json;charset=utf-8");
            // the session of the body's player, beside the body
            var players = VARNIX.ServicesSession.IdsIn(body);
            await VARNIX.ServicesSession.AddAsync(request, resolved, players).ConfigureAwait(false);
            using var response = await sharedHttp.SendAsync(request, timeout.Token).ConfigureAwait(false);
            VARNIX.ServicesSession.Answered(resolved, response.StatusCode, players);
            var text = await response.Content.ReadAsStringAsync(timeout.Token).ConfigureAwait(false);
            return new MailReply(true, (int)response.StatusCode, text, response.IsSuccessStatusCode ? "" : "HTTP " + (int)response.StatusCode);
        }
        catch (OperationCanceledException)
        {
            return MailReply.Failed(cancel.IsCancellationRequested ? "cancelled" : "timed out after " + Timeout.TotalSeconds + " s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or FormatException)
        {
            Log.Warning("[MailSystem] mail request failed: " + e.GetType().Name);
            return MailReply.Failed(e.Message);
        }
    }
}
