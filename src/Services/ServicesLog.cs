using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text;
using Microsoft.Extensions.Logging;

namespace Garrow.Services;

/// <summary>
/// The services' log: an <see cref="ILogger"/> with levels (the standalone host's console), else the plain line sink
/// of <see cref="ServicesOptions.Log"/> with a "[Services] " prefix (the game's log, tests). No line ever carries a
/// body, id, token, password or key: the callers pass paths, codes, sizes, times and faults only.
/// </summary>
public sealed class ServicesLog(ILogger? logger, Action<string>? lines)
{
    public bool IsOn => logger is not null || lines is not null;

    public void Info(string message) => Write(LogLevel.Information, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        if (logger is not null)
        {
            if (logger.IsEnabled(level))
                logger.Log(level, default, message, null, static (m, _) => m);
        }
        else
            lines?.Invoke("[Services] " + message);
    }
}

/// <summary>The build of this executable: its version and the commit it was built from ("unknown" outside a checkout).</summary>
public static class ServicesBuild
{
    private static readonly string informational =
        typeof(ServicesBuild).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>The version without the commit ("1.0.0").</summary>
    public static string Version { get; } = informational.Split('+')[0];

    /// <summary>The commit's hash as the build recorded it, or "unknown".</summary>
    public static string Commit { get; } = informational.Contains('+', StringComparison.Ordinal) ? informational[(informational.IndexOf('+', StringComparison.Ordinal) + 1)..] : "unknown";

    /// <summary>"Garrow.Services 1.0.0 (commit abc123...)".</summary>
    public static string Describe() => $"Garrow.Services {Version} (commit {Commit})";
}

/// <summary>
/// Counters an operator scrapes from "/metrics" (Prometheus' text format): requests by route and status, their
/// summed time, the requests in flight and the large-body budget in use. Counting is a dictionary look-up and two
/// interlocked adds per request.
/// </summary>
public sealed class ServicesMetrics
{
    private sealed class Counter
    {
        public long Count;
        public long Ticks;
    }

    private readonly ConcurrentDictionary<(string Route, int Status), Counter> requests = new();
    private long inFlight;
    private long faults;
    private long cut;

    /// <summary>Requests cut by a stop whose drain time ran out.</summary>
    public long Cut => Interlocked.Read(ref cut);

    internal void WasCut() => Interlocked.Increment(ref cut);

    public long InFlight => Interlocked.Read(ref inFlight);

    internal void Began() => Interlocked.Increment(ref inFlight);

    internal void Ended(string route, int status, long elapsedTicks)
    {
        Interlocked.Decrement(ref inFlight);
        var c = requests.GetOrAdd((route, status), static _ => new Counter());
        Interlocked.Increment(ref c.Count);
        Interlocked.Add(ref c.Ticks, elapsedTicks);
    }

    internal void Faulted() => Interlocked.Increment(ref faults);

    /// <summary>The text exposition: one family per measure, each line "name{labels} value".</summary>
    public string Render(ServicesContext s)
    {
        var text = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        text.Append("# HELP garrow_build_info The build of this instance (always 1).\n# TYPE garrow_build_info gauge\n")
            .Append(inv, $"garrow_build_info{{version=\"{ServicesBuild.Version}\",commit=\"{ServicesBuild.Commit}\",backend=\"{(Garrow.Services.Store.ServicesStores.IsPostgres(s.Options.Database.Trim()) ? "postgres" : "sqlite")}\"}} 1\n");
        Metric(text, "garrow_store_ready", "gauge", "Whether the store is open and migrated.", s.StoreIsReady ? 1 : 0);
        Metric(text, "garrow_http_requests_in_flight", "gauge", "Requests being answered now.", InFlight);
        Metric(text, "garrow_http_faults_total", "counter", "Requests answered 500 (a fault of the service).", Interlocked.Read(ref faults));
        Metric(text, "garrow_large_body_bytes_in_use", "gauge", "Bytes of the large-body budget held by bodies being read.", s.LargeBodies.InUse);
        var (keptHits, keptMisses) = s.ArchiveReplies.Counts;
        Metric(text, "garrow_archive_replies_kept_total", "counter", "Downloads answered with the reply kept for their unchanged archive.", keptHits);
        Metric(text, "garrow_archive_replies_made_total", "counter", "Downloads that wrote and enciphered their reply.", keptMisses);
        Metric(text, "garrow_archive_replies_kept_bytes", "gauge", "Bytes the kept replies hold.", s.ArchiveReplies.HeldBytes);
        if (s.StoreIsReady && s.Store is Garrow.Services.Store.SqlServicesStore sql)
        {
            var (batches, uploads) = sql.UploadBatchCounts;
            Metric(text, "garrow_store_upload_batches_total", "counter", "Transactions that wrote uploads (group commit).", batches);
            Metric(text, "garrow_store_uploads_batched_total", "counter", "Uploads written in those transactions.", uploads);
        }
        var rows = requests.OrderBy(r => r.Key.Route, StringComparer.Ordinal).ThenBy(r => r.Key.Status).ToList();
        text.Append("# HELP garrow_http_requests_total Requests answered, by route and status.\n# TYPE garrow_http_requests_total counter\n");
        foreach (var (key, c) in rows)
            text.Append(inv, $"garrow_http_requests_total{{route=\"{key.Route}\",status=\"{key.Status}\"}} {Interlocked.Read(ref c.Count)}\n");
        text.Append("# HELP garrow_http_request_seconds_total Time spent answering, by route and status.\n# TYPE garrow_http_request_seconds_total counter\n");
        foreach (var (key, c) in rows)
            text.Append(inv, $"garrow_http_request_seconds_total{{route=\"{key.Route}\",status=\"{key.Status}\"}} {(double)Interlocked.Read(ref c.Ticks) / System.Diagnostics.Stopwatch.Frequency:0.######}\n");
        return text.ToString();
    }

    // one metric of a single value: its help and type lines, then its value
    private static void Metric(StringBuilder text, string name, string type, string help, long value) =>
        text.Append(CultureInfo.InvariantCulture, $"# HELP {name} {help}\n# TYPE {name} {type}\n{name} {value}\n");
}
