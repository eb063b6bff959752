using System.Collections;
using System.Text;
using System.Text.Json;
using Garrow.Engine;
using IdleGarrow.State;
using Keelwork;
using VARNIX;

namespace IdleGarrow.App;

/// <summary>
/// The account ban check of the launch: POST base + "/account/api/ban-check" with the user id and the login type as
/// JSON; an answer of code "200" with banStatus "1" means banned, "0" not banned. The answer is only kept here: the
/// launch applies it to the preference "KEY_ACCOUNT_BAN" once the preference models have loaded their files (before
/// that, a value written to the preference utility would be replaced by the file's and land in whichever login's
/// folder was current). With no base address configured the check is skipped.
/// </summary>
public static class AccountValidHelper
{
    public const string BanCheckPath = "/account/api/ban-check";
    public const string KEY_ACCOUNT_BAN = "KEY_ACCOUNT_BAN";

    private static readonly HttpClient sharedHttp = new() { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    /// <summary>The configured ban server's base address (the settings' account server through the game services); empty text skips the check.</summary>
    public static string ConfiguredBaseUrl() => GameServices.Current.BaseFor(SettingAsset.Current.AccountServerUrl);

    /// <summary>The ban server the launch of <paramref name="architecture"/> asks: the container's own address (tests register one), else the configured one.</summary>
    public static string BaseUrlOf(IArchitecture? architecture) =>
        architecture?.GetUtility<IAccountServerAddress>()?.BaseUrl ?? ConfiguredBaseUrl();

    /// <summary>Time-out of the one request.</summary>
    private static readonly HostValue<TimeSpan> timeoutValue = new(TimeSpan.FromSeconds(5));
    public static TimeSpan Timeout { get => timeoutValue.Value; set => timeoutValue.Value = value; }

    /// <summary>The HTTP client the check uses (tests may give their own).</summary>
    private static readonly HostValue<HttpClient> httpValue = new(sharedHttp);
    public static HttpClient Http { get => httpValue.Value; set => httpValue.Value = value; }

    /// <summary>Asks the ban server; never throws for network trouble or a bad answer (they are logged and give <see cref="AccountCheckResult.Failed"/>).</summary>
    public static async Task<AccountCheckResult> CheckAsync(string? baseUrl, string userId, LoginState loginType, CancellationToken cancel = default)
    {
        baseUrl = baseUrl?.Trim() ?? string.Empty;
        if (baseUrl.Length == 0)
        {
            TaggedLog.Info(nameof(AccountValidHelper), "no ban server configured, the account check is skipped");
            return AccountCheckResult.Skipped;
        }
        if (!Uri.TryCreate(baseUrl.TrimEnd('/') + BanCheckPath, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            TaggedLog.Error(nameof(AccountValidHelper), "the ban server address is not an http(s) address");
            return AccountCheckResult.Failed;
        }
        var body = JsonSerializer.Serialize(new Dictionary<string, object> { ["userId"] = userId ?? string.Empty, ["loginType"] = (int)loginType });
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(Timeout);
        try
        {
            using var content = new StringContent(body, Encoding.UTF8, "application/json");
            using var response = await Http.PostAsync(uri, content, timeout.Token).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync(timeout.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                TaggedLog.Warning(nameof(AccountValidHelper), "ban check answered status " + (int)response.StatusCode);
                return AccountCheckResult.Failed;
            }
            var result = ParseAnswer(text);
            if (result == AccountCheckResult.Failed)
                TaggedLog.Warning(nameof(AccountValidHelper), "ban check answer not understood (" + text.Length + " chars)");
            return result;
        }
        catch (OperationCanceledException)
        {
            TaggedLog.Warning(nameof(AccountValidHelper), cancel.IsCancellationRequested ? "ban check cancelled" : "ban check timed out");
            return AccountCheckResult.Failed;
        }
        catch (HttpRequestException e)
        {
            TaggedLog.Warning(nameof(AccountValidHelper), "ban server unreachable: " + e.Message);
            return AccountCheckResult.Failed;
        }
        catch (InvalidOperationException e)
        {
            // the answer names a character set its text cannot be read in
            TaggedLog.Warning(nameof(AccountValidHelper), "ban check answer unreadable: " + e.Message);
            return AccountCheckResult.Failed;
        }
    }

    /// <summary>The check as a host-loop routine: hands the result to <paramref name="onFinished"/> on the main thread.</summary>
    public static IEnumerator CheckRoutine(string? baseUrl, string userId, LoginState loginType, Action<AccountCheckResult> onFinished)
    {
        var task = CheckAsync(baseUrl, userId, loginType);
        while (!Garrow.Engine.Tasks.WorkerWait.Briefly(task, 0))
            yield return null;
        onFinished(task.IsCompletedSuccessfully ? task.GetAwaiter().GetResult() : AccountCheckResult.Failed);
    }

    /// <summary>Reads the reply: code "200" with banStatus "1" or "0" (as text or number); anything else is <see cref="AccountCheckResult.Failed"/>.</summary>
    public static AccountCheckResult ParseAnswer(string? json)
    {
        if (string.IsNullOrWhiteSpace(json))
            return AccountCheckResult.Failed;
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return AccountCheckResult.Failed;
            if (!doc.RootElement.TryGetProperty("code", out var code) || AsText(code) != "200")
                return AccountCheckResult.Failed;
            if (!doc.RootElement.TryGetProperty("banStatus", out var status))
                return AccountCheckResult.Failed;
            return AsText(status) switch
            {
                "1" => AccountCheckResult.Banned,
                "0" => AccountCheckResult.Valid,
                _ => AccountCheckResult.Failed,
            };
        }
        catch (JsonException)
        {
            return AccountCheckResult.Failed;
        }
    }

    /// <summary>
    /// Applies a kept answer to the preference utility, once the preference models have loaded: banned stores 1, not
    /// banned puts a stored 1 back to 0; a skipped or failed check leaves the flag as it is. True when the flag changed.
    /// </summary>
    public static bool Apply(AccountCheckResult result, IPrefs prefs)
    {
        switch (result)
        {
            case AccountCheckResult.Banned when prefs.GetInt(KEY_ACCOUNT_BAN, 0) != 1:
                prefs.SetInt(KEY_ACCOUNT_BAN, 1);
                return true;
            case AccountCheckResult.Valid when prefs.GetInt(KEY_ACCOUNT_BAN, 0) == 1:
                prefs.SetInt(KEY_ACCOUNT_BAN, 0);
                return true;
            default:
                return false;
        }
    }

    private static string? AsText(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => e.GetString(),
        JsonValueKind.Number => e.GetRawText(),
        _ => null,
    };
}

/// <summary>A container's own ban server address (a test's loopback server); without one the configured server is asked.</summary>
public interface IAccountServerAddress
{
    /// <summary>The base address; empty text skips the check.</summary>
    string BaseUrl { get; }
}
