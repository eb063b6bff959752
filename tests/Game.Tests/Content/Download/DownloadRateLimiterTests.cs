/*
 * Checks the pacing of DownloadRateLimiter on a hand-moved clock, so no test really waits, and the
 * refusal of unusable download settings. Next takes the chunk size, the number of running
 * transfers and the total limit, and returns how long the transfer should pause. The tests decide
 * how much time then passes by advancing the clock.
 */
using Garrow.Engine;
using IdleGarrow.Content;

namespace Garrow.Game.Tests.Content.Download;

public class DownloadRateLimiterTests
{
    /// <summary>A clock that moves only when told (microsecond ticks).</summary>
    private sealed class ManualClock : TimeProvider
    {
        public long Ticks;

        public override long TimestampFrequency => 1_000_000;

        public override long GetTimestamp() => Ticks;

        /// <summary>
        /// One millisecond is 1000 ticks, and the cast drops any part of a microsecond: 0.78125 ms
        /// moves the clock by 781 ticks.
        /// </summary>
        public void Advance(TimeSpan span) => Ticks += (long)(span.TotalMilliseconds * 1000);
    }

    [Theory]
    // 4 running under 1 MiB/s: 15.625 ms per full chunk, 64 chunks make one second (cut to whole ms it was 960 ms)
    [InlineData(1_048_576, 4, 4096, 64, 1000.0)]
    // 2 running under 10 MiB/s: 0.78125 ms per chunk, which whole-ms waits never paid; 1280 chunks are one second
    [InlineData(10_485_760, 2, 4096, 1280, 1000.0)]
    // short chunks: 1000 bytes at a quarter of 1 MiB/s
    [InlineData(1_048_576, 4, 1000, 262, 999.45)]
    public void TheWaitsOfATransferAddUpToItsShareOfTheLimit(long limit, int running, int chunk, int chunks, double expectedMs)
    {
        var clock = new ManualClock();
        var limiter = new DownloadRateLimiter(clock);
        double waited = 0;
        for (var i = 0; i < chunks; i++)
        {
            var wait = limiter.Next(chunk, running, limit);
            waited += wait.TotalMilliseconds;
            // The clock moves by the wait alone, as if chunks arrived in no time, so the limiter's
            // waits make up the whole duration. In the last case 262 chunks of 1000 bytes at
            // 262,144 bytes a second give 999.45 ms.
            clock.Advance(wait);
        }
        Assert.InRange(waited, expectedMs - 1.0, expectedMs + 1.0);
    }

    [Fact]
    public void AWaitThatOversleptIsMadeUpByTheNextOne()
    {
        var clock = new ManualClock();
        var limiter = new DownloadRateLimiter(clock);
        var first = limiter.Next(4096, 4, 1_048_576);
        // The pause lasts 10 ms too long, so the next one must shrink from 15.625 ms to 5.625 ms.
        clock.Advance(first + TimeSpan.FromMilliseconds(10));
        var second = limiter.Next(4096, 4, 1_048_576);
        Assert.InRange(second.TotalMilliseconds, 15.625 - 10 - 0.01, 15.625 - 10 + 0.01);
    }

    [Fact]
    public void TimeLostToASlowNetworkIsNotBankedForALongBurst()
    {
        var clock = new ManualClock();
        var limiter = new DownloadRateLimiter(clock);
        clock.Advance(TimeSpan.FromSeconds(5));
        // after 5 quiet seconds, only a short catch-up goes by without waiting
        double free = 0;
        // The clock stands still in this loop, so each free chunk uses up 15.625 ms of credit
        // until a wait is due. Five full seconds of credit would let 320 chunks through.
        while (limiter.Next(4096, 4, 1_048_576) == TimeSpan.Zero)
            free += 15.625;
        // The margin of 16 ms is about one chunk, since credit is spent in whole chunks.
        Assert.InRange(free, DownloadRateLimiter.MaxCatchUpMilliseconds - 16, DownloadRateLimiter.MaxCatchUpMilliseconds + 16);
    }

    [Theory]
    [InlineData("maxDownloadBytePerSecond", 0, "maxDownloadBytePerSecond must be positive")]
    [InlineData("maxDownloadBytePerSecond", -5, "maxDownloadBytePerSecond must be positive")]
    [InlineData("maxExecutableRequestCount", 0, "maxExecutableRequestCount must be at least 1")]
    [InlineData("maxExecutableRequestCount", -1, "maxExecutableRequestCount must be at least 1")]
    public void NonPositiveDownloadSettingsAreRefusedAtLoadWithALogLine(string key, int value, string logged)
    {
        var lines = new List<string>();
        using var sink = Log.AddSink((level, line) =>
        {
            if (level == LogLevel.Error)
                lines.Add(line);
        });
        // Only one key is given a bad value and the other is left out, so both must end up at
        // their defaults.
        var settings = AddressableSettings.FromJson("{\"mode\":3,\"" + key + "\":" + value + "}")!;
        Assert.Equal(DownloaderSettings.DefaultMaxDownloadBytePerSecond, settings.maxDownloadBytePerSecond);
        Assert.Equal(DownloaderSettings.DefaultMaxExecutableRequestCount, settings.maxExecutableRequestCount);
        Assert.Contains(lines, l => l.Contains(logged, StringComparison.Ordinal));
    }
}
