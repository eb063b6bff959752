using Garrow.Engine;
using Garrow.Engine.Networking;
using Keelwork;

namespace IdleGarrow.Arena;

/// <summary>What one arena request came to: completed with an HTTP status and body, or failed with an error.</summary>
public sealed class PvpTransportReply
{
    public bool Completed { get; init; }
    public int Status { get; init; }
    public string Body { get; init; } = "";
    public string Error { get; init; } = "";

    /// <summary>The transfer completed and the server answered below 400.</summary>
    public bool Success => Completed && Status is > 0 and < 400;

    public static PvpTransportReply Failed(string error) => new() { Error = error };
}

/// <summary>A request on its way; the transport sets <see cref="Reply"/> on the main thread when it ends.</summary>
public sealed class PvpPendingRequest
{
    public PvpTransportReply? Reply { get; set; }

    public bool IsDone => Reply is not null;
}

/// <summary>How arena requests travel: the reachability test and one POST. A utility of the container; tests give their own.</summary>
public interface IPvpTransport
{
    bool IsReachable();

    /// <summary>Starts a POST of <paramref name="body"/> to <paramref name="address"/>; never throws.</summary>
    PvpPendingRequest Post(string address, byte[] body, double timeoutSeconds);
}

/// <summary>
/// Arena requests over the engine's <see cref="WebRequest"/>: "Content-Type: application/json;charset=utf-8", the
/// given time-out, no retry. An address of the embedded services is resolved (the instance started) off the main
/// thread first; the reply is set on the main thread at a frame boundary.
/// </summary>
public sealed class WebRequestPvpTransport : IPvpTransport
{
    public const string ContentType = "application/json;charset=utf-8";

    public bool IsReachable() => VARNIX.QZNative.Instance.IsNetworkAvailable();

    public PvpPendingRequest Post(string address, byte[] body, double timeoutSeconds)
    {
        var pending = new PvpPendingRequest();
        var runtime = EngineRuntime.CurrentOrNull;
        if (runtime is null)
        {
            pending.Reply = PvpTransportReply.Failed("no engine runtime");
            return pending;
        }
        _ = Task.Run(async () =>
        {
            string url;
            try
            {
                url = await VARNIX.GameServices.Current.ResolveAsync(address).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                url = "";
                Log.Warning("[PvpHandleSystem] the services address did not resolve: " + e.GetType().Name);
            }
            // the session of the body's player, beside the body (a detail request names another's public id: the sessions held go)
            var players = VARNIX.ServicesSession.IdsIn(body);
            var session = url.EndsWith("/player/getPlayerInfo", StringComparison.OrdinalIgnoreCase)
                ? VARNIX.ServicesSession.HeldHeaderValue(url)
                : await VARNIX.ServicesSession.HeaderValueAsync(url, players).ConfigureAwait(false);
            runtime.Post(() => Send(runtime, pending, url, body, timeoutSeconds, session, players));
        });
        return pending;
    }

    private static void Send(EngineRuntime runtime, PvpPendingRequest pending, string url, byte[] body, double timeoutSeconds, string? session, string[] players)
    {
        if (string.IsNullOrEmpty(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            pending.Reply = PvpTransportReply.Failed("no usable arena server address");
            return;
        }
        var request = new WebRequest(url, "POST") { TimeoutSeconds = timeoutSeconds };
        request.SetBody(body, ContentType);
        if (session is not null)
            request.SetHeader(VARNIX.ServicesSession.Header, session);
        var op = request.Send(runtime);
        op.Completed += _ =>
        {
            var r = op.Result;
            if (r is { StatusCode: 401 })
                VARNIX.ServicesSession.Forget(url, players);
            pending.Reply = r is null
                ? PvpTransportReply.Failed("no result")
                : r.IsNetworkError
                    ? PvpTransportReply.Failed(r.Error ?? "error")
                    : new PvpTransportReply { Completed = true, Status = r.StatusCode, Body = r.Text, Error = r.StatusCode >= 400 ? "HTTP " + r.StatusCode : "" };
        };
    }
}

/// <summary>The transport of a container: its utility, else the web one.</summary>
public static class PvpTransports
{
    public static IPvpTransport Of(IArchitecture architecture) =>
        architecture.GetUtility<IPvpTransport>() ?? architecture.GetOrRegisterUtility<IPvpTransport>(() => new WebRequestPvpTransport());
}
