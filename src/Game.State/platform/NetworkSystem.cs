using System.Collections;
using Keelwork;

namespace VARNIX;

/// <summary>
/// Network checks: the reachability probe (one at a time; callers who ask while it runs wait for it and get the same
/// answer) and the start-up region check "/cn", which always ends in <see cref="MainlandIPCheckStatus.Pass"/> or
/// <see cref="MainlandIPCheckStatus.NotPass"/> within its time-out.
/// </summary>
public sealed class NetworkSystem : AbstractSystem
{
    /// <summary>The region check's result; analytics uploads wait for <see cref="MainlandIPCheckStatus.Pass"/>.</summary>
    public MainlandIPCheckStatus mainlandIPCheckStatus = MainlandIPCheckStatus.NotChecked;

    private readonly List<Action<bool>> waiting = new();
    private Task<bool>? probe;

    /// <summary>The HTTP client of the probes; tests may put their own.</summary>
    public HttpClient Http { get; set; } = SharedHttp.Client;

    /// <summary>The reachability probe; by default <see cref="ProbeAsync"/>.</summary>
    public Func<Task<bool>> ProbeSource { get; set; }

    /// <summary>How many probes have been started (tests read it to see callers share one).</summary>
    public int ProbesStarted { get; private set; }

    public NetworkSystem() => ProbeSource = ProbeAsync;

    protected override void OnInit() { }

    /// <summary>
    /// A routine for the host loop that answers <paramref name="onFinished"/> with true when the network is reachable.
    /// Runs one probe at a time; a caller who comes while one runs is queued and answered with its result.
    /// </summary>
    public IEnumerator CheckIsNetworkAvailable(Action<bool> onFinished)
    {
        var answered = false;
        waiting.Add(result =>
        {
            answered = true;
            onFinished?.Invoke(result);
        });
        if (probe is null)
        {
            ProbesStarted++;
            probe = SafeProbe();
        }
        var mine = probe;
        while (!Garrow.Engine.Tasks.WorkerWait.Briefly(mine, 0))
            yield return null;
        if (!answered)
        {
            // the first routine to see the probe end answers everyone who queued for it
            if (ReferenceEquals(probe, mine))
                probe = null;
            var result = mine.IsCompletedSuccessfully && mine.GetAwaiter().GetResult();
            var batch = waiting.ToArray();
            waiting.Clear();
            foreach (var callback in batch)
            {
                try
                {
                    callback(result);
                }
                catch (Exception e)
                {
                    LogError("a network check callback failed: " + e);
                }
            }
        }
    }

    /// <summary>
    /// The default probe: with no probe address set, the platform's reachability answer; otherwise a GET of that
    /// address, where any HTTP answer within the time-out counts as reachable.
    /// </summary>
    public async Task<bool> ProbeAsync()
    {
        var settings = SettingAsset.Current;
        if (string.IsNullOrWhiteSpace(settings.NetworkProbeUrl))
            return QZNative.Instance.IsNetworkAvailable();
        if (!QZNative.TryWebAddress(settings.NetworkProbeUrl, out var uri))
        {
            LogError("network probe address is not an http(s) address");
            return QZNative.Instance.IsNetworkAvailable();
        }
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(Math.Max(0.05, settings.NetworkProbeTimeoutSeconds)));
        try
        {
            using var response = await Http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            return true;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException)
        {
            LogWarning("network probe failed: " + e.Message);
            return false;
        }
    }

    /// <summary>A routine for the host loop that runs the region check and answers with its result.</summary>
    public IEnumerator CheckMainlandIP(Action<MainlandIPCheckStatus>? onFinished = null)
    {
        var task = CheckMainlandIPAsync();
        while (!Garrow.Engine.Tasks.WorkerWait.Briefly(task, 0))
            yield return null;
        onFinished?.Invoke(mainlandIPCheckStatus);
    }

    /// <summary>
    /// The region check: GET base + "/cn". With no address set it passes without asking. The answer "0"/"false"
    /// passes and "1"/"true" (a mainland address) does not; an error, a garbled answer or no answer within the
    /// time-out does not pass either. It never stays <see cref="MainlandIPCheckStatus.Checking"/>.
    /// </summary>
    public async Task<MainlandIPCheckStatus> CheckMainlandIPAsync(CancellationToken cancel = default)
    {
        var settings = SettingAsset.Current;
        var regionBase = GameServices.Current.BaseFor(settings.RegionCheckUrl);
        if (string.IsNullOrWhiteSpace(regionBase))
        {
            Log("no region check configured: passed");
            return mainlandIPCheckStatus = MainlandIPCheckStatus.Pass;
        }
        if (!QZNative.TryWebAddress(regionBase.TrimEnd('/') + "/cn", out var uri))
        {
            LogError("region check address is not an http(s) address: not passed");
            return mainlandIPCheckStatus = MainlandIPCheckStatus.NotPass;
        }
        mainlandIPCheckStatus = MainlandIPCheckStatus.Checking;
        var limit = TimeSpan.FromSeconds(Math.Max(0.05, settings.RegionCheckTimeoutSeconds));
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(limit);
        MainlandIPCheckStatus result;
        try
        {
            var request = AskRegionAsync(uri, timeout.Token);
            // belt and braces: even a client that ignores its token cannot hold the check past the limit
            var finished = await Task.WhenAny(request, Task.Delay(limit + TimeSpan.FromMilliseconds(100), CancellationToken.None)).ConfigureAwait(false);
            result = finished == request ? await request.ConfigureAwait(false) : MainlandIPCheckStatus.NotPass;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or InvalidOperationException or IOException)
        {
            LogWarning("region check failed: " + e.Message);
            result = MainlandIPCheckStatus.NotPass;
        }
        mainlandIPCheckStatus = result;
        Log("region check: " + result);
        return result;
    }

    /// <summary>Reads a "/cn" answer: "1"/"true" is a mainland address, "0"/"false" is not; null for anything else.</summary>
    public static bool? ParseMainlandAnswer(string? body)
    {
        var text = body?.Trim().Trim('"') ?? "";
        if (text == "1" || text.Equals("true", StringComparison.OrdinalIgnoreCase))
            return true;
        if (text == "0" || text.Equals("false", StringComparison.OrdinalIgnoreCase))
            return false;
        return null;
    }

    private async Task<MainlandIPCheckStatus> AskRegionAsync(Uri uri, CancellationToken cancel)
    {
        using var response = await Http.GetAsync(uri, cancel).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
        {
            LogWarning($"region check answered {(int)response.StatusCode}: not passed");
            return MainlandIPCheckStatus.NotPass;
        }
        // read as bytes: the answer is plain ASCII, and a charset the runtime does not know must not throw here
        var bytes = await response.Content.ReadAsByteArrayAsync(cancel).ConfigureAwait(false);
        var mainland = ParseMainlandAnswer(bytes.Length > 64 ? null : System.Text.Encoding.UTF8.GetString(bytes));
        if (mainland is null)
        {
            LogWarning("region check answer unreadable: not passed");
            return MainlandIPCheckStatus.NotPass;
        }
        return mainland.Value ? MainlandIPCheckStatus.NotPass : MainlandIPCheckStatus.Pass;
    }

    private async Task<bool> SafeProbe()
    {
        try
        {
            return await ProbeSource().ConfigureAwait(false);
        }
        catch (Exception e)
        {
            LogWarning("network probe failed: " + e.Message);
            return false;
        }
    }
}
