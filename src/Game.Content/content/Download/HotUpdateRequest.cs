using System.Collections;
using System.Globalization;
using System.Text.Json;
using Keelwork;

namespace IdleGarrow.Content;

/// <summary>
/// The hot-update request: asks the configuration server for the current content version, the content server
/// domains and the download time-out. Used by the launch's server check and by file requests that need the domains.
/// </summary>
public static class HotUpdateRequest
{
    private const string Tag = nameof(LaunchSystem);

    /// <summary>
    /// Sends the request through the launch services of <paramref name="architecture"/>. <paramref name="onFinished"/> (version, server URL list, time-out) is called with empty
    /// texts and -1 when there is no network or no configured server, with the answer's values when it was read,
    /// and not at all when the answer was empty or unreadable.
    /// </summary>
    public static IEnumerator Send(IArchitecture? architecture, Action<string, string, int> onFinished)
    {
        AddressableHelper.Track(EHotUpdateAction.HotUpdateRequestStart);
        var services = LaunchServices.Of(architecture);
        var available = false;
        yield return services.CheckIsNetworkAvailable(ok => available = ok);
        if (!available)
        {
            TaggedLog.Info(Tag, "[Addressable]No network, skipped the hot-update check");
            onFinished(string.Empty, string.Empty, -1);
            yield break;
        }
        if (Constants.HotUpdateUrl.Length == 0)
        {
            TaggedLog.Info(Tag, "[Addressable] no content server configured; the hot-update check is skipped");
            onFinished(string.Empty, string.Empty, -1);
            yield break;
        }
        var (url, logUrl) = BuildUrl(services);
        TaggedLog.Info(Tag, "[Addressable]Asking the server for the resource settings: " + logUrl);
        var fetch = ContentWebRequest.Get(url, LaunchSystem.RequestTimeoutSeconds);
        yield return fetch;
        var text = fetch.result.Text;
        if (string.IsNullOrEmpty(text))
        {
            TaggedLog.Info(Tag, "[Addressable]" + logUrl + " returned nothing");
            yield break;
        }
        TaggedLog.Info(Tag, "[Addressable]Server info: " + text);
        if (!TryRead(text, out var version, out var serverUrl, out var timeout, out var error))
        {
            TaggedLog.Error(Tag, string.Format(CultureInfo.InvariantCulture, "[Addressable]Could not parse the content of {0}: {1}", logUrl, error));
            yield break;
        }
        onFinished(version, serverUrl, timeout);
    }

    /// <summary>The request URL and the same URL without the device id, for the log.</summary>
    internal static (string Url, string LogUrl) BuildUrl(LaunchServices services) =>
        ConfigServerQuery.Build(services, Constants.HotUpdateUrl,
            ("engineVersion", Constants.EngineVersion),
            ("appVersionNum", Constants.GetAppVersionNumber()),
            ("resourceVersion", Constants.Setting?.lastEditorBuildVersion ?? string.Empty));

    /// <summary>Reads an answer's <c>data</c>; missing values read as empty text and 0. False with the reason when it is not the expected JSON.</summary>
    public static bool TryRead(string text, out string resourceVersion, out string serverUrl, out int timeout, out string error)
    {
        resourceVersion = string.Empty;
        serverUrl = string.Empty;
        timeout = 0;
        error = string.Empty;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new JsonException("the answer is not an object");
            if (!root.TryGetProperty(Constants.RESPONSE_DATA_KEY, out var data) || data.ValueKind != JsonValueKind.Object)
                throw new JsonException("the answer has no data object");
            resourceVersion = ReadString(data, Constants.RESPONSE_RESOURCE_VERSION_KEY);
            serverUrl = ReadString(data, Constants.RESPONSE_SERVER_URL_KEY);
            if (data.TryGetProperty(Constants.RESPONSE_TIME_OUT_KEY, out var t) && t.ValueKind != JsonValueKind.Null)
            {
                if (t.ValueKind != JsonValueKind.Number || !t.TryGetInt32(out timeout))
                    throw new JsonException("timeout is not an integer");
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            resourceVersion = string.Empty;
            serverUrl = string.Empty;
            timeout = 0;
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// The non-empty entries of a "," separated server list, in order, each ending in "/" so a bundle address can
    /// follow it directly; only http and https addresses are taken.
    /// </summary>
    public static List<string> SplitDomains(string? serverUrl)
    {
        var list = new List<string>();
        if (string.IsNullOrEmpty(serverUrl))
            return list;
        foreach (var part in serverUrl.Split(Constants.COMMA))
        {
            var domain = part.Trim();
            if (domain.Length == 0)
                continue;
            if (!Uri.TryCreate(domain, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            {
                TaggedLog.Error(Tag, "[Addressable]Ignored an invalid server address: " + domain);
                continue;
            }
            list.Add(domain.EndsWith('/') ? domain : domain + "/");
        }
        return list;
    }

    /// <summary>Stores the answer's domains as the content server domains when it names any.</summary>
    public static void ApplyDomains(string? serverUrl)
    {
        var domains = SplitDomains(serverUrl);
        if (domains.Count > 0)
            Constants.RemoteDomains = domains;
    }

    /// <summary>
    /// Takes the answer's time-out. Only a positive number of seconds is taken: -1 leaves it unchanged by the
    /// protocol, and 0 (also what a missing value reads as) would cancel every transfer on its first quiet frame.
    /// </summary>
    public static void ApplyTimeout(int timeout)
    {
        if (timeout > 0)
            Constants.Timeout = timeout;
        else if (timeout != -1)
            TaggedLog.Warning(Tag, "[Addressable]Ignored an invalid download time-out: " + timeout.ToString(CultureInfo.InvariantCulture));
    }

    private static string ReadString(JsonElement data, string key)
    {
        if (!data.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null)
            return string.Empty;
        if (v.ValueKind != JsonValueKind.String)
            throw new JsonException(key + " is not a string");
        return v.GetString() ?? string.Empty;
    }
}
