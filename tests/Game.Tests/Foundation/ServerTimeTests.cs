/*
 * Runs ServerTime against a loopback server and a local clock frozen at one moment, so the offset
 * it should find is known beforehand. NewClock ties the clock's address, time-out and preferences
 * to values held by the test. A sync either stores the difference between server and local time
 * or, after two failed attempts, leaves the clock on local time. The last tests read the game-wide
 * Time.DateTime, which takes its time from ServerTime.Instance, and check the daily periods that
 * begin at 09:00 UTC.
 */
using Microsoft.AspNetCore.Http;
using VARNIX;

namespace Garrow.Game.Tests.Foundation;

[CasesSideBySide]
public class ServerTimeTests
{
    private static readonly System.DateTime localNow = new(2026, 12, 26, 8, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// The frozen moment in Unix seconds, 1798272000. Handlers add to it or subtract from it to
    /// answer with a chosen offset.
    /// </summary>
    private static readonly double localEpoch = (localNow - Time.DateTime.StandardUtcTime).TotalSeconds;

    // generous by default: the loopback server answers at once, but a loaded machine may take its time to say so
    private static ServerTime NewClock(string baseUrl, double timeoutSeconds = 10, Dictionary<string, string>? prefs = null)
    {
        // Two clocks given the same dictionary share their preferences, as two runs of the game
        // would; without one, each clock gets its own.
        prefs ??= new Dictionary<string, string>();
        return new ServerTime(localClock: () => localNow)
        {
            BaseUrlSource = () => baseUrl,
            TimeoutSource = () => TimeSpan.FromSeconds(timeoutSeconds),
            PrefRead = key => prefs.GetValueOrDefault(key),
            PrefWrite = (key, value) => prefs[key] = value,
        };
    }

    [Fact]
    public async Task ServerAnswerSetsTheOffsetForEveryLaterRead()
    {
        // the services' own "/tm", an hour ahead of the local clock
        await using var server = await LoopbackServer.StartAsync(null, new FixedServicesClock(new DateTimeOffset(localNow.AddHours(1))));
        var clock = NewClock(server.BaseUrl);
        Assert.True(await clock.SyncAsync());
        Assert.Equal(["/tm"], server.Paths);
        Assert.True(clock.IsSynced);
        Assert.Equal(3600, clock.OffsetSeconds, 0.5);
        Assert.Equal(localNow.AddHours(1), clock.UtcNow, TimeSpan.FromSeconds(1));
        // Only the local clock moves and no new request is made, so the result shows that an
        // offset is kept and not a fixed time: 08:00 plus 10 minutes plus the hour gives 09:10.
        clock.LocalClock = () => localNow.AddMinutes(10);
        Assert.Equal(localNow.AddHours(1).AddMinutes(10), clock.UtcNow, TimeSpan.FromSeconds(1));
        Assert.Equal(DateTimeKind.Utc, clock.UtcNow.Kind);
    }

    [Fact]
    public async Task StartupRoutineReportsTheSyncOnItsOwnThread()
    {
        await using var server = await LoopbackServer.StartAsync(null, new FixedServicesClock(new DateTimeOffset(localNow.AddSeconds(7))));
        var clock = NewClock(server.BaseUrl);
        bool? result = null;
        // No managed thread has the id -1, so the check below also fails if the callback never
        // ran.
        var thread = -1;
        Platform.Routines.Drive(clock.SyncRoutine(ok =>
        {
            result = ok;
            thread = Environment.CurrentManagedThreadId;
        }));
        Assert.True(result);
        // No await stands between Drive and this line, so both ids are read on the thread that
        // drove the routine.
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.Equal(7, clock.OffsetSeconds, 0.5);
    }

    [Fact]
    public async Task FirstFailureIsRetriedOnce()
    {
        await using var server = await LoopbackServer.StartAsync((c, n) =>
        {
            // The handler's second argument numbers the requests from 1, so only the first is
            // refused.
            if (n == 1)
            {
                c.Response.StatusCode = 503;
                return Task.CompletedTask;
            }
            // "F0" writes plain whole seconds with no exponent or separators, here 1798271940.
            return c.Response.WriteAsync((localEpoch - 60).ToString("F0"));
        });
        var clock = NewClock(server.BaseUrl);
        Assert.True(await clock.SyncAsync());
        Assert.Equal(2, server.Requests);
        Assert.Equal(-60, clock.OffsetSeconds, 0.5);
    }

    [Fact]
    public async Task AnAnswerWithAnUnknownCharsetIsStillRead()
    {
        await using var server = await LoopbackServer.StartAsync((c, _) =>
        {
            // HttpContent.ReadAsStringAsync throws on a charset it doesn't know, so the clock has
            // to get at the body in a way that survives the bad label.
            c.Response.ContentType = "text/plain; charset=no-such-charset";
            return c.Response.WriteAsync((localEpoch + 30).ToString("F0"));
        });
        var clock = NewClock(server.BaseUrl);
        Assert.True(await clock.SyncAsync());
        Assert.Equal(30, clock.OffsetSeconds, 0.5);
    }

    /// <summary>
    /// The rows fail for different reasons: the status, text that isn't a number, or a number out
    /// of range. As Unix seconds, 1e12 lies far beyond the year 9999, the last one DateTime can
    /// hold.
    /// </summary>
    public static TheoryData<string, int, bool> BadServers => new()
    {
        // what the server does, its status, whether it stalls past the time-out
        { "oops", 500, false },
        { "<html>not a number</html>", 200, false },
        { "-5", 200, false },
        { "12", 200, false }, // 1970: not a believable time
        { "1e12", 200, false },
        { "", 200, false },
        { "slow", 200, true },
    };

    [Theory]
    [MemberData(nameof(BadServers))]
    public async Task TwoFailedAttemptsFallBackToTheLocalClock(string body, int status, bool stall)
    {
        await using var server = await LoopbackServer.StartAsync(async (c, _) =>
        {
            if (stall)
                // never answers: the client's time-out ends the attempt
                await Task.Delay(Timeout.InfiniteTimeSpan, c.RequestAborted);
            c.Response.StatusCode = status;
            await c.Response.WriteAsync(body);
        });
        // a server that answers is given a generous time-out (a loaded machine answers late), a stalling one a short one
        // (3 s: at a load of 100 a request has taken over a second to reach the server at all)
        var clock = NewClock(server.BaseUrl, timeoutSeconds: stall ? 3 : 10);
        using var log = new Framework.LogCapture();
        Assert.False(await clock.SyncAsync());
        // The time-out applies to each attempt, so the stalled case takes at least about 6
        // seconds, twice 3.
        Assert.Equal(2, server.Requests);
        Assert.False(clock.IsSynced);
        // Compared without a tolerance, since a failed sync must leave no offset at all.
        Assert.Equal(localNow, clock.UtcNow);
        Assert.True(log.Has(Garrow.Engine.LogLevel.Warning, "attempt 2 of 2 failed"));
        if (stall)
            Assert.True(log.Has(Garrow.Engine.LogLevel.Warning, "timed out"));
    }

    /// <summary>
    /// No server is started. An address with a scheme other than HTTP must make the sync return
    /// false, not throw.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("ftp://example.test")]
    public async Task UnconfiguredServerUsesTheLocalClockWithoutAsking(string baseUrl)
    {
        var clock = NewClock(baseUrl);
        Assert.False(await clock.SyncAsync());
        Assert.Equal(localNow, clock.UtcNow);
    }

    [Fact]
    public async Task ClosedPortCountsAsNoAnswer()
    {
        // The server is started only to obtain a port and is shut down at the end of the await
        // using, so nothing listens there when the clock asks.
        string url;
        await using (var server = await LoopbackServer.StartAsync((c, _) => Task.CompletedTask))
            url = server.BaseUrl;
        var clock = NewClock(url);
        Assert.False(await clock.SyncAsync());
        Assert.Equal(localNow, clock.UtcNow);
    }

    [Fact]
    public void DebugOffsetIsKeptInThePreferencesAndAddedToTheClock()
    {
        var prefs = new Dictionary<string, string>();
        var clock = NewClock("", prefs: prefs);
        clock.SetDebugOffset(86400);
        Assert.Equal(localNow.AddDays(1), clock.UtcNow);

        // A second clock over the same preferences stands for the next run: it stays on local time
        // until LoadDebugOffset is called.
        var again = NewClock("", prefs: prefs);
        Assert.Equal(localNow, again.UtcNow);
        again.LoadDebugOffset();
        Assert.Equal(localNow.AddDays(1), again.UtcNow);

        // Loading a value that can't be parsed resets the offset to zero; the day loaded just
        // before is not kept.
        prefs[ServerTime.DebugOffsetPrefKey] = "garbage";
        again.LoadDebugOffset();
        Assert.Equal(localNow, again.UtcNow);
    }

    [Fact]
    public void GameClockReadsTheSharedServerTime()
    {
        // Time.DateTime reads this static instance, so it has to be restored even when an
        // assertion fails.
        var previous = ServerTime.Instance;
        ServerTime.Instance = NewClock("");
        try
        {
            Assert.Equal(localNow, Time.DateTime.UtcNow);
            Assert.Equal(localEpoch, Time.DateTime.NowTotalSeconds);
            Assert.Equal(localEpoch * 1000, Time.DateTime.NowTotalMilliseconds);
            Assert.Equal(new System.DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc), Time.DateTime.StandardUtcTime);
            // 08:00 UTC is still yesterday's period, which began at 09:00 UTC the day before
            Assert.Equal(new System.DateTime(2026, 12, 25, 9, 0, 0, DateTimeKind.Utc), Time.DateTime.CurrentDailyPeriodStart);
            Assert.Equal(new System.DateTime(2026, 12, 26, 9, 0, 0, DateTimeKind.Utc), Time.DateTime.NextDailyPeriodStart);
        }
        finally
        {
            ServerTime.Instance = previous;
        }
    }

    /// <summary>
    /// The rows sit on the edges: the last second of a period, its first second, which already
    /// belongs to the new one, the end of a calendar day, and a period that runs across New Year.
    /// </summary>
    [Theory]
    [InlineData("2026-12-26T08:59:59Z", "2026-12-25T09:00:00Z")]
    [InlineData("2026-12-26T09:00:00Z", "2026-12-26T09:00:00Z")]
    [InlineData("2026-12-26T23:59:59Z", "2026-12-26T09:00:00Z")]
    [InlineData("2027-01-01T00:00:00Z", "2026-12-31T09:00:00Z")]
    public void DailyPeriodsBeginAtNineUtc(string moment, string expectedStart)
    {
        var utc = System.DateTime.Parse(moment, null, System.Globalization.DateTimeStyles.AdjustToUniversal);
        var expected = System.DateTime.Parse(expectedStart, null, System.Globalization.DateTimeStyles.AdjustToUniversal);
        Assert.Equal(expected, Time.DateTime.DailyPeriodStart(System.DateTime.SpecifyKind(utc, DateTimeKind.Utc)));
        var seconds = (long)(utc - Time.DateTime.StandardUtcTime).TotalSeconds;
        var startSeconds = (long)(expected - Time.DateTime.StandardUtcTime).TotalSeconds;
        Assert.Equal(Time.DateTime.DailyPeriodIndex(startSeconds), Time.DateTime.DailyPeriodIndex(seconds));
        // The index must be the same from a period's start to the given moment and one lower a
        // second before that start, so it changes exactly at 09:00.
        Assert.Equal(Time.DateTime.DailyPeriodIndex(startSeconds) - 1, Time.DateTime.DailyPeriodIndex(startSeconds - 1));
    }
}
