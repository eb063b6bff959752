using System.Net.NetworkInformation;
using Garrow.Engine;

namespace VARNIX;

/// <summary>
/// Whether the machine has a network, as the last look found it. Asking the system walks every interface (on Linux
/// about 70 KB of garbage per ask), and every analytics event asks on the main thread; so the first ask looks at
/// once and later ones return the kept answer, starting a new look on the thread pool once it is older than
/// <see cref="RefreshMs"/>. A change of network shows within that time.
/// </summary>
/// <remarks>PERF: a kept answer costs the main thread nothing: the look is this object queued as the pool's work item.</remarks>
public sealed class CachedReachability : IThreadPoolWorkItem
{
    /// <summary>How old a kept answer may be before the next ask starts a new look.</summary>
    public const long RefreshMs = 5_000;

    private const int Unknown = 0;
    private const int Offline = 1;
    private const int Online = 2;

    private readonly Func<bool> probe;
    private readonly Func<long> nowMs;
    private readonly Action<CachedReachability> queue;
    private int state;
    private int looking;
    private long lookedAt;

    /// <param name="probe">The system's own look; by default <see cref="NetworkInterface.GetIsNetworkAvailable"/>.</param>
    /// <param name="nowMs">A millisecond clock; by default <see cref="Environment.TickCount64"/>.</param>
    /// <param name="queue">Where a new look runs; by default the thread pool (tests run it inline or hold it).</param>
    public CachedReachability(Func<bool>? probe = null, Func<long>? nowMs = null, Action<CachedReachability>? queue = null)
    {
        this.probe = probe ?? NetworkInterface.GetIsNetworkAvailable;
        this.nowMs = nowMs ?? (static () => Environment.TickCount64);
        this.queue = queue ?? (static item => ThreadPool.UnsafeQueueUserWorkItem(item, preferLocal: false));
    }

    /// <summary>The kept answer (the first ask looks on the calling thread; its failure reaches the caller).</summary>
    public bool IsAvailable()
    {
        var now = nowMs();
        var kept = Volatile.Read(ref state);
        if (kept == Unknown)
        {
            var online = probe();
            Keep(online, now);
            return online;
        }
        if (now - Volatile.Read(ref lookedAt) >= RefreshMs && Interlocked.CompareExchange(ref looking, 1, 0) == 0)
            queue(this);
        return kept == Online;
    }

    /// <summary>The look on the pool: a failure counts as offline until the next look.</summary>
    public void Execute()
    {
        bool online;
        try
        {
            online = probe();
        }
        catch (Exception e) when (e is InvalidOperationException or PlatformNotSupportedException or NetworkInformationException)
        {
            Log.Warning("[QZNative] reachability unknown, counted as offline: " + e.Message);
            online = false;
        }
        Keep(online, nowMs());
        Volatile.Write(ref looking, 0);
    }

    private void Keep(bool online, long now)
    {
        Volatile.Write(ref lookedAt, now);
        Volatile.Write(ref state, online ? Online : Offline);
    }
}
