using System.Globalization;
using Garrow.Engine;

namespace VARNIX;

/// <summary>
/// The native bridge: numbered actions with text arguments out to the platform side, and its "#$#" replies back in
/// (through <see cref="HandleReply"/>, which the receiver object calls). The getters are the actions the game asks.
/// This build talks to the desktop platform; the Android, iOS and web sides are not part of it.
/// </summary>
public sealed class QZNative
{
    /// <summary>The sound of the common local notices.</summary>
    public const string NotificationSound = "notifi.mp3";

    /// <summary>The separator of alternative texts in one notice text.</summary>
    public const string AlternativeSeparator = "|||";

    private static readonly object gate = new();
    private static readonly HostValue<QZNative?> instanceValue = new();
    private static QZNative? instance { get => instanceValue.Value; set => instanceValue.Value = value; }

    private readonly INativePlatform platform;
    private readonly Random random;

    public QZNative(INativePlatform platform, Random? random = null)
    {
        this.platform = platform ?? throw new ArgumentNullException(nameof(platform));
        this.random = random ?? Random.Shared;
    }

    /// <summary>The bridge of the process; the desktop platform unless a host or test put another one in place.</summary>
    public static QZNative Instance
    {
        get
        {
            lock (gate)
                return instance ??= new QZNative(new DesktopNativePlatform());
        }
        set
        {
            lock (gate)
                instance = value;
        }
    }

    public INativePlatform Platform => platform;

    /// <summary>An interstitial started; the argument is the ad network.</summary>
    public event Action<string>? OnInterstitialStart;

    /// <summary>An interstitial closed; the argument is the ad network.</summary>
    public event Action<string>? OnInterstitialClose;

    /// <summary>A rewarded video started: (getFreeLockKey, rewarded, param).</summary>
    public event Action<string, bool, string>? OnRewardedVideoStart;

    /// <summary>A rewarded video closed: (getFreeLockKey, rewarded, param).</summary>
    public event Action<string, bool, string>? OnRewardedVideoClose;

    /// <summary>Any well-formed reply, after the events above (other tags go to whoever listens here).</summary>
    public event Action<NativeReply>? OnReply;

    public void CallAction_Void(int action, string param) => platform.CallActionVoid(action, param ?? "");

    public string CallAction_Retstr(int action, string param) => platform.CallActionRetstr(action, param ?? "") ?? "";

    /// <summary>The distribution channel name (action 126), possibly empty.</summary>
    public string GetChannelName() => CallAction_Retstr(NativeActions.GetChannelName, "");

    /// <summary>The device id (action 105, or action 112 when that answers empty).</summary>
    public string GetDeviceUID()
    {
        var id = CallAction_Retstr(NativeActions.GetDeviceUid, "");
        return string.IsNullOrEmpty(id) ? CallAction_Retstr(NativeActions.GetDeviceUidFallback, "") : id;
    }

    /// <summary>The full OS name and version (action 106).</summary>
    public string GetDeviceOSFullname() => CallAction_Retstr(NativeActions.GetDeviceOSFullname, "");

    /// <summary>The device type in the business-intelligence service's style (action 107).</summary>
    public string GetTilloryBIStyleDeviceType() => CallAction_Retstr(NativeActions.GetBIStyleDeviceType, "");

    /// <summary>The device language code (action 113), such as "en-US" or "zh-Hans".</summary>
    public string GetSystemLanguage() => CallAction_Retstr(NativeActions.GetSystemLanguage, "");

    /// <summary>The device language as a game language: English when the platform reports none.</summary>
    public QZLanguage GetQZSystemLanguage() => ToQZLanguage(GetSystemLanguage());

    public string GetThisAppVerName() => platform.GetThisAppVerName();

    public string GetDeviceType() => platform.GetDeviceType();

    /// <summary>True when the platform reports any internet reachability.</summary>
    public bool IsNetworkAvailable()
    {
        try
        {
            return platform.IsNetworkAvailable();
        }
        catch (Exception e) when (e is InvalidOperationException or PlatformNotSupportedException or System.Net.NetworkInformation.NetworkInformationException)
        {
            Log.Warning("[QZNative] reachability unknown, counted as offline: " + e.Message);
            return false;
        }
    }

    /// <summary>True once the native SDK answers "1" to action 7050.</summary>
    public bool IsNativeSDKInitialized() => CallAction_Retstr(NativeActions.IsNativeSdkInitialized, "") == "1";

    /// <summary>
    /// Opens an address inside the app or in the browser. Only absolute http and https addresses are handed on;
    /// anything else (a file path, a program, another scheme) is refused with a warning.
    /// </summary>
    public bool OpenURL(string url, bool openInApp)
    {
        if (!TryWebAddress(url, out var uri))
        {
            Log.Warning("[QZNative] refused to open a non-web address");
            return false;
        }
        return platform.OpenURL(uri, openInApp);
    }

    /// <summary>Opens the mail composer with these fields, as an escaped "mailto:" address.</summary>
    public bool SendEMail(string toAddress, string subject, string content, string attachment)
    {
        var mailto = BuildMailto(toAddress, subject, content);
        if (mailto is null)
        {
            Log.Warning("[QZNative] refused a mail to an address that is not one");
            return false;
        }
        return platform.OpenMailComposer(mailto, attachment ?? "");
    }

    /// <summary>A haptic impact of that strength where the device has haptics; nothing elsewhere.</summary>
    public void PlayUIImpactFeedback(int type)
    {
        if (platform.HasHaptics)
            CallAction_Void(NativeActions.PlayImpactFeedback, type.ToString(CultureInfo.InvariantCulture));
        else
            Log.Info($"[QZNative] haptic impact {type} (no haptics on {platform.Name})");
    }

    /// <summary>
    /// Schedules the common local notices: one next day with <paramref name="morrowMsg"/>, days 3, 5 and 7 with
    /// <paramref name="day357Msg"/>, days 4, 6 and 8 with <paramref name="day468Msg"/>. Each text may hold
    /// alternatives separated by "|||"; one is picked at random for each notice.
    /// </summary>
    public void AddCommonLocalNotifications(string morrowMsg, string day357Msg, string day468Msg)
    {
        foreach (var (days, text) in PlanCommonLocalNotifications(morrowMsg, day357Msg, day468Msg))
            platform.ScheduleLocalNotification(days, text, NotificationSound);
    }

    /// <summary>The notices <see cref="AddCommonLocalNotifications"/> schedules: (days from now, text), empty texts left out.</summary>
    public List<(int Days, string Text)> PlanCommonLocalNotifications(string morrowMsg, string day357Msg, string day468Msg)
    {
        var plan = new List<(int, string)>();
        Add(1, morrowMsg);
        foreach (var day in new[] { 3, 5, 7 })
            Add(day, day357Msg);
        foreach (var day in new[] { 4, 6, 8 })
            Add(day, day468Msg);
        return plan;

        void Add(int days, string? texts)
        {
            var pick = PickAlternative(texts);
            if (pick.Length > 0)
                plan.Add((days, pick));
        }
    }

    public void RequestReview() => platform.RequestReview();

    public void Share(string text) => platform.Share(text ?? "");

    /// <summary>
    /// Takes a reply of the platform side ("tag#$#value#$#action") and raises the matching event. A malformed reply
    /// or a handler that throws is logged; nothing crosses back into the platform side.
    /// </summary>
    public void HandleReply(string? text)
    {
        if (!NativeReply.TryParse(text, out var parsed))
        {
            Log.Warning($"[QZNative] malformed native reply ({text?.Length ?? 0} chars)");
            return;
        }
        var reply = parsed.Value;
        try
        {
            switch (reply.Tag)
            {
                case NativeAdEvents.InterstitialStart:
                    OnInterstitialStart?.Invoke(reply.Value);
                    break;
                case NativeAdEvents.InterstitialClose:
                    OnInterstitialClose?.Invoke(reply.Value);
                    break;
                case NativeAdEvents.RewardedVideoStart:
                {
                    var (key, rewarded, param) = SplitRewarded(reply.Value);
                    OnRewardedVideoStart?.Invoke(key, rewarded, param);
                    break;
                }
                case NativeAdEvents.RewardedVideoClose:
                {
                    var (key, rewarded, param) = SplitRewarded(reply.Value);
                    OnRewardedVideoClose?.Invoke(key, rewarded, param);
                    break;
                }
            }
            OnReply?.Invoke(reply);
        }
        catch (Exception e)
        {
            Log.Error($"[QZNative] handler of native reply {reply.Tag} failed: {e}");
        }
    }

    /// <summary>Maps a language code ("en", "en-US", "zh-Hant" ...) to a game language; empty gives English, unknown codes Unknown.</summary>
    public static QZLanguage ToQZLanguage(string? code)
    {
        if (string.IsNullOrWhiteSpace(code))
            return QZLanguage.English;
        var lower = code.Trim().Replace('_', '-').ToLowerInvariant();
        var main = lower.Split('-')[0];
        if (main == "zh")
        {
            return lower.Contains("hant", StringComparison.Ordinal) || lower.EndsWith("-tw", StringComparison.Ordinal)
                || lower.EndsWith("-hk", StringComparison.Ordinal) || lower.EndsWith("-mo", StringComparison.Ordinal)
                ? QZLanguage.ChineseTraditional
                : QZLanguage.ChineseSimplified;
        }
        return main switch
        {
            "af" => QZLanguage.Afrikaans,
            "ar" => QZLanguage.Arabic,
            "eu" => QZLanguage.Basque,
            "be" => QZLanguage.Belarusian,
            "bg" => QZLanguage.Bulgarian,
            "ca" => QZLanguage.Catalan,
            "cs" => QZLanguage.Czech,
            "da" => QZLanguage.Danish,
            "nl" => QZLanguage.Dutch,
            "en" => QZLanguage.English,
            "et" => QZLanguage.Estonian,
            "fo" => QZLanguage.Faroese,
            "fi" => QZLanguage.Finnish,
            "fr" => QZLanguage.French,
            "de" => QZLanguage.German,
            "el" => QZLanguage.Greek,
            "he" or "iw" => QZLanguage.Hebrew,
            "hu" => QZLanguage.Hungarian,
            "is" => QZLanguage.Icelandic,
            "id" or "in" => QZLanguage.Indonesian,
            "it" => QZLanguage.Italian,
            "ja" => QZLanguage.Japanese,
            "ko" => QZLanguage.Korean,
            "lv" => QZLanguage.Latvian,
            "lt" => QZLanguage.Lithuanian,
            "no" or "nb" or "nn" => QZLanguage.Norwegian,
            "pl" => QZLanguage.Polish,
            "pt" => QZLanguage.Portuguese,
            "ro" => QZLanguage.Romanian,
            "ru" => QZLanguage.Russian,
            "sr" or "hr" or "bs" or "sh" => QZLanguage.SerboCroatian,
            "sk" => QZLanguage.Slovak,
            "sl" => QZLanguage.Slovenian,
            "es" => QZLanguage.Spanish,
            "sv" => QZLanguage.Swedish,
            "th" => QZLanguage.Thai,
            "tr" => QZLanguage.Turkish,
            "uk" => QZLanguage.Ukrainian,
            "vi" => QZLanguage.Vietnamese,
            "hi" => QZLanguage.Hindi,
            _ => QZLanguage.Unknown,
        };
    }

    /// <summary>True for an absolute http or https address with a host.</summary>
    public static bool TryWebAddress(string? url, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed))
            return false;
        if ((parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) || string.IsNullOrEmpty(parsed.Host))
            return false;
        uri = parsed;
        return true;
    }

    /// <summary>
    /// "mailto:" + address + "?subject=…&amp;body=…" with every field escaped, or null when the address is not a
    /// plain one (it may not carry its own query, line breaks or several addresses).
    /// </summary>
    public static Uri? BuildMailto(string? toAddress, string? subject, string? content)
    {
        var to = toAddress?.Trim() ?? "";
        var at = to.IndexOf('@', StringComparison.Ordinal);
        if (at <= 0 || at != to.LastIndexOf('@') || at == to.Length - 1)
            return null;
        foreach (var c in to)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c) || c is '?' or '&' or ',' or ';' or '<' or '>' or '"' or '%' or '/' or '\\' or ':')
                return null;
        }
        var text = "mailto:" + Uri.EscapeDataString(to).Replace("%40", "@", StringComparison.Ordinal)
            + "?subject=" + Uri.EscapeDataString(subject ?? "")
            + "&body=" + Uri.EscapeDataString(content ?? "");
        return new Uri(text);
    }

    private string PickAlternative(string? texts)
    {
        if (string.IsNullOrEmpty(texts))
            return "";
        var options = texts.Split(AlternativeSeparator, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return options.Length == 0 ? "" : options[random.Next(options.Length)];
    }

    private static (string Key, bool Rewarded, string Param) SplitRewarded(string value)
    {
        var parts = value.Split('|', 3);
        var key = parts[0];
        var rewarded = parts.Length > 1 && (parts[1] == "1" || parts[1].Equals("true", StringComparison.OrdinalIgnoreCase));
        var param = parts.Length > 2 ? parts[2] : "";
        return (key, rewarded, param);
    }
}
