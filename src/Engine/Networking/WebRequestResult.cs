using System.Text;

namespace Garrow.Engine.Networking;

/// <summary>What came back: the HTTP status (0 when no answer arrived), the body, the headers, or the error.</summary>
public sealed class WebRequestResult
{
    internal WebRequestResult(int statusCode, byte[] body, IReadOnlyDictionary<string, string> headers, string? error)
    {
        StatusCode = statusCode;
        Body = body;
        Headers = headers;
        Error = error;
    }

    /// <summary>A result for a request that got no answer (also one never sent: no address).</summary>
    public static WebRequestResult Failed(string error) =>
        new(0, [], new Dictionary<string, string>(), error);

    public int StatusCode { get; }

    public byte[] Body { get; }

    public IReadOnlyDictionary<string, string> Headers { get; }

    /// <summary>Why no answer came (connection refused, time-out ...); null when the server answered.</summary>
    public string? Error { get; }

    /// <summary>True when no HTTP answer arrived.</summary>
    public bool IsNetworkError => Error is not null;

    /// <summary>An answer with a 2xx status.</summary>
    public bool IsSuccess => Error is null && StatusCode is >= 200 and < 300;

    /// <summary>The body as UTF-8 text.</summary>
    public string Text => Encoding.UTF8.GetString(Body);
}
