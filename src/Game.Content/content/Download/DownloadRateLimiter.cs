namespace IdleGarrow.Content;

/// <summary>
/// Paces one transfer's chunks so all running transfers together stay at the byte-rate limit: each chunk owes
/// 1000 / (limit / running) × bytes milliseconds. The owed time is kept as a fraction and measured against the
/// clock, so chunks shorter than a millisecond still add up to real waits, and a wait that overslept is made up
/// by the next one instead of slowing the transfer down.
/// </summary>
public sealed class DownloadRateLimiter
{
    /// <summary>How far a transfer that fell behind (a slow network) may catch up at full speed, in milliseconds.</summary>
    public const double MaxCatchUpMilliseconds = 50;

    private readonly TimeProvider clock;
    private readonly long start;
    private double scheduledMilliseconds;

    public DownloadRateLimiter(TimeProvider clock)
    {
        this.clock = clock;
        start = clock.GetTimestamp();
    }

    /// <summary>The wait before a chunk of <paramref name="bytes"/> may be written; zero when none is due yet.</summary>
    public TimeSpan Next(int bytes, int runningCount, long limitBytesPerSecond)
    {
        if (limitBytesPerSecond <= 0)
            return TimeSpan.Zero;
        var share = runningCount >= 1 ? (double)limitBytesPerSecond / runningCount : limitBytesPerSecond;
        scheduledMilliseconds += 1000.0 / share * bytes;
        var elapsed = clock.GetElapsedTime(start).TotalMilliseconds;
        var wait = scheduledMilliseconds - elapsed;
        if (wait < -MaxCatchUpMilliseconds)
        {
            // time lost to the network is not banked beyond a short burst
            scheduledMilliseconds = elapsed - MaxCatchUpMilliseconds;
            return TimeSpan.Zero;
        }
        return wait >= 1 ? TimeSpan.FromMilliseconds(wait) : TimeSpan.Zero;
    }
}
