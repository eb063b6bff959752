using System.Text;

namespace IdleGarrow.Content;

/// <summary>The query both configuration server requests send: who the app is, then what each request asks about.</summary>
internal static class ConfigServerQuery
{
    /// <summary>
    /// The request URL and the same URL without the device id, for the log: the app's bundle id, platform, channel and
    /// custom id, then <paramref name="extra"/>, then the device id in the public server mode only.
    /// </summary>
    public static (string Url, string LogUrl) Build(LaunchServices services, string baseUrl, params (string Key, string Value)[] extra)
    {
        var s = Constants.Setting;
        var query = new List<(string Key, string Value)>(extra.Length + 5)
        {
            ("bundleId", s?.bundleId ?? string.Empty),
            ("platform", s?.platform ?? string.Empty),
            ("channel", s?.channel ?? string.Empty),
            ("customId", s?.customId ?? "Default"),
        };
        query.AddRange(extra);
        var logUrl = baseUrl + ToQuery(query);
        if (Constants.Mode != EMode.PublicServer)
            return (logUrl, logUrl);
        query.Add(("deviceId", services.GetDeviceUID()));
        return (baseUrl + ToQuery(query), logUrl);
    }

    /// <summary>"?k=v&amp;k=v" with every value URL-encoded.</summary>
    private static string ToQuery(List<(string Key, string Value)> pairs)
    {
        var sb = new StringBuilder();
        for (var i = 0; i < pairs.Count; i++)
            sb.Append(i == 0 ? '?' : '&').Append(pairs[i].Key).Append('=').Append(Uri.EscapeDataString(pairs[i].Value ?? string.Empty));
        return sb.ToString();
    }
}
