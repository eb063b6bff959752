using System.Collections;
using System.Globalization;
using Garrow.Engine;
using Garrow.Engine.Storage;

namespace VARNIX;

/// <summary>
/// The game clock: the device's UTC clock corrected by the offset to the time server, plus the debug offset.
/// <para>
/// <see cref="SyncAsync"/> asks GET base + "/tm" (epoch seconds as text) up to two times at start-up; a good answer
/// sets the offset (server time minus the local clock at the middle of the request) that every later read applies.
/// With no server configured, or no good answer, the local clock is used (an offset found earlier is kept).
/// </para>
/// </summary>
public sealed class ServerTime
{
    /// <summary>The preference key of the debug time offset, in seconds (text).</summary>
    public const string DebugOffsetPrefKey = "DebugTimeOffset";

    /// <summary>How many times start-up asks the server.</summary>
    public const int StartupAttempts = 2;

    // answers outside this range are not believed: 2020-01-01 .. 2100-01-01
    private const double EarliestPlausible = 1577836800;
    private const double LatestPlausible = 4102444800;

    // the host's clock (see HostScope): each test's own when several hosts share the process
    private static readonly HostValue<ServerTime> instance = new(new ServerTime());

    private readonly HttpClient http;
    private double offsetSeconds;
    private double debugOffsetSeconds;

    public ServerTime(HttpClient? http = null, Func<System.DateTime>? localClock = null)
    {
        this.http = http ?? SharedHttp.Client;
        LocalClock = localClock ?? (static () => System.DateTime.UtcNow);
    }

    /// <summary>The clock behind <see cref="Time.DateTime"/>; tests and hosts may put another one in place.</summary>
    public static ServerTime Instance
    {
        get => instance.Value;
        set => instance.Value = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The device clock (UTC).</summary>
    public Func<System.DateTime> LocalClock { get; set; }

    /// <summary>Reads a preference text (null when never set); by default the engine's preference store.</summary>
    public Func<string, string?> PrefRead { get; set; } = static key => Preferences.HasKey(key) ? Preferences.GetString(key) : null;

    /// <summary>
    /// Writes a preference text and keeps it; by default the engine's preference store, handed to its background
    /// writer (the value is the store's at once; the file follows before the exit or the next save waits for it).
    /// </summary>
    public Action<string, string> PrefWrite { get; set; } = static (key, value) =>
    {
        Preferences.SetString(key, value);
        Preferences.SaveInBackground();
    };

    /// <summary>The base address of the time server; by default <see cref="SettingAsset.TimeServerUrl"/> or the game services' (<see cref="IServiceAddresses"/>).</summary>
    public Func<string> BaseUrlSource { get; set; } = static () => ServiceAddresses.BaseFor(SettingAsset.Current.TimeServerUrl);

    /// <summary>Time-out of one request; by default <see cref="SettingAsset.TimeRequestTimeoutSeconds"/>.</summary>
    public Func<TimeSpan> TimeoutSource { get; set; } = static () => TimeSpan.FromSeconds(Math.Max(0.05, SettingAsset.Current.TimeRequestTimeoutSeconds));

    /// <summary>True once a server answer set the offset.</summary>
    public bool IsSynced { get; private set; }

    /// <summary>Server time minus device time, in seconds (0 until synced).</summary>
    public double OffsetSeconds => Volatile.Read(ref offsetSeconds);

    /// <summary>The debug shift of the game clock, in seconds (the debug time panel sets it).</summary>
    public double DebugOffsetSeconds => Volatile.Read(ref debugOffsetSeconds);

    /// <summary>The corrected UTC now.</summary>
    public System.DateTime UtcNow
    {
        get
        {
            var local = LocalClock();
            if (local.Kind != DateTimeKind.Utc)
                local = System.DateTime.SpecifyKind(local.Kind == DateTimeKind.Local ? local.ToUniversalTime() : local, DateTimeKind.Utc);
            return local.AddSeconds(OffsetSeconds + DebugOffsetSeconds);
        }
    }

    /// <summary>Sets the debug offset and keeps it in the preferences.</summary>
    public void SetDebugOffset(double seconds)
    {
        if (double.IsNaN(seconds) || double.IsInfinity(seconds))
            seconds = 0;
        Volatile.Write(ref debugOffsetSeconds, seconds);
        try
        {
            PrefWrite(DebugOffsetPrefKey, seconds.ToString("R", CultureInfo.InvariantCulture));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[ServerTime] debug time offset not kept: " + e.Message);
        }
    }

    /// <summary>Reads the debug offset from the preferences (0 when absent or not a number).</summary>
    public void LoadDebugOffset()
    {
        string text;
        try
        {
            text = PrefRead(DebugOffsetPrefKey) ?? "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[ServerTime] debug time offset unreadable: " + e.Message);
            text = "";
        }
        var value = double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) && double.IsFinite(parsed) ? parsed : 0;
        Volatile.Write(ref debugOffsetSeconds, value);
    }

    /// <summary>
    /// The start-up sync: loads the debug offset, then asks the server up to <see cref="StartupAttempts"/> times.
    /// True when an answer set the offset. Never throws for network trouble or bad answers (they are logged).
    /// </summary>
    public async Task<bool> SyncAsync(CancellationToken cancel = default)
    {
        LoadDebugOffset();
        var baseUrl = BaseUrlSource();
        if (string.IsNullOrWhiteSpace(baseUrl))
        {
            Log.Info("[ServerTime] no time server configured, the game clock follows the device clock");
            return false;
        }
        if (!Uri.TryCreate(baseUrl.TrimEnd('/') + "/tm", UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Error("[ServerTime] time server address is not an http(s) address: " + baseUrl);
            return false;
        }
        for (var attempt = 1; attempt <= StartupAttempts; attempt++)
        {
            var failure = await FetchOnceAsync(uri, cancel).ConfigureAwait(false);
            if (failure is null)
                return true;
            Log.Warning($"[ServerTime] attempt {attempt} of {StartupAttempts} failed: {failure}");
            if (cancel.IsCancellationRequested)
                break;
        }
        Log.Warning("[ServerTime] time server did not answer, the game clock follows the device clock" + (IsSynced ? " with the earlier offset" : ""));
        return false;
    }

    /// <summary>
    /// The start-up sync as a routine for the host loop: waits for <see cref="SyncAsync"/> and hands its result to
    /// <paramref name="onFinished"/> on the main thread.
    /// </summary>
    public IEnumerator SyncRoutine(Action<bool>? onFinished = null)
    {
        var task = SyncAsync();
        while (!Garrow.Engine.Tasks.WorkerWait.Briefly(task, 0))
            yield return null;
        var ok = task.IsCompletedSuccessfully && task.GetAwaiter().GetResult();
        onFinished?.Invoke(ok);
    }

    /// <summary>Parses an answer of "/tm": epoch seconds as decimal text in a plausible range, or null.</summary>
    public static double? ParseEpochSeconds(string? body)
    {
        if (body is null)
            return null;
        var text = body.Trim();
        if (text.Length == 0 || text.Length > 32)
            return null;
        foreach (var c in text)
        {
            if (c is not ((>= '0' and <= '9') or '.'))
                return null;
        }
        if (!double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var seconds))
            return null;
        return seconds is >= EarliestPlausible and <= LatestPlausible ? seconds : null;
    }

    /// <summary>One request; null on success, else what went wrong.</summary>
    private async Task<string?> FetchOnceAsync(Uri uri, CancellationToken cancel)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(TimeoutSource());
        try
        {
            var sent = LocalClock();
            using var response = await http.GetAsync(uri, HttpCompletionOption.ResponseContentRead, timeout.Token).ConfigureAwait(false);
            // read as bytes: the answer is ASCII digits, and a charset the runtime does not know must not throw here
            var body = System.Text.Encoding.UTF8.GetString(await response.Content.ReadAsByteArrayAsync(timeout.Token).ConfigureAwait(false));
            var received = LocalClock();
            if (!response.IsSuccessStatusCode)
                return "status " + (int)response.StatusCode;
            var server = ParseEpochSeconds(body);
            if (server is null)
                return "answer is not epoch seconds (" + body.Length + " chars)";
            var middle = sent.AddTicks((received - sent).Ticks / 2);
            var localSeconds = (middle - Time.DateTime.StandardUtcTime).TotalSeconds;
            Volatile.Write(ref offsetSeconds, server.Value - localSeconds);
            IsSynced = true;
            Log.Info($"[ServerTime] synced, offset {OffsetSeconds:F1} s");
            return null;
        }
        catch (OperationCanceledException)
        {
            return cancel.IsCancellationRequested ? "cancelled" : "timed out";
        }
        catch (Exception e) when (e is HttpRequestException or InvalidOperationException or IOException)
        {
            return e.Message;
        }
    }
}
