/*
 * Drives CachedReachability with a scripted probe, clock and queue, so neither the real network
 * nor the thread pool is involved. A test sets Now and Online, asks IsAvailable, and calls
 * RunQueued to play the pool's part. Until that call a refresh is only queued and the old answer
 * stands.
 */
using System.Net.NetworkInformation;
using VARNIX;

namespace Garrow.Game.Tests.Platform;

/// <summary>The kept network answer: one look at first, a new look on the pool once it is old, and a kept answer for free.</summary>
public sealed class CachedReachabilityTests
{
    private sealed class Scripted
    {
        public long Now;
        public bool Online = true;
        public Exception? Fails;
        public int Looks;
        public readonly List<CachedReachability> Queued = [];

        public CachedReachability Make() => new(Probe, () => Now, Queued.Add);

        private bool Probe()
        {
            // Counted before the possible throw, so failed looks are included.
            Looks++;
            return Fails is { } e ? throw e : Online;
        }

        public void RunQueued()
        {
            foreach (var item in Queued)
                item.Execute();
            Queued.Clear();
        }
    }

    [Fact]
    public void TheFirstAskLooksAtOnceAndLaterAsksWithinTheRefreshKeepTheAnswer()
    {
        var s = new Scripted();
        var r = s.Make();
        Assert.True(r.IsAvailable());
        s.Online = false;
        // One millisecond below the limit still keeps the answer; at exactly RefreshMs it counts
        // as old, as the next test shows.
        s.Now = CachedReachability.RefreshMs - 1;
        Assert.True(r.IsAvailable());
        Assert.Equal(1, s.Looks);
        Assert.Empty(s.Queued);
    }

    [Fact]
    public void AnOldAnswerStartsOneLookAndTheNextAskSeesItsResult()
    {
        var s = new Scripted();
        var r = s.Make();
        Assert.True(r.IsAvailable());
        s.Online = false;
        s.Now = CachedReachability.RefreshMs;
        // the old answer is still given while the look runs, and a second ask starts no second look
        Assert.True(r.IsAvailable());
        Assert.True(r.IsAvailable());
        Assert.Single(s.Queued);
        s.RunQueued();
        Assert.False(r.IsAvailable());
        Assert.Equal(2, s.Looks);
        Assert.Empty(s.Queued);
    }

    public static TheoryData<Exception> LookFailures => new()
    {
        new NetworkInformationException(),
        new InvalidOperationException("no interfaces"),
        new PlatformNotSupportedException(),
    };

    [Theory]
    [MemberData(nameof(LookFailures))]
    public void ALookThatFailsOnThePoolCountsAsOfflineUntilTheNextLook(Exception failure)
    {
        using var _ = new Garrow.Game.Tests.Framework.LogCapture();
        var s = new Scripted();
        var r = s.Make();
        Assert.True(r.IsAvailable());
        s.Fails = failure;
        s.Now = CachedReachability.RefreshMs;
        // This ask only queues the look and still returns the old answer, so its result is
        // ignored.
        r.IsAvailable();
        s.RunQueued();
        Assert.False(r.IsAvailable());
        s.Fails = null;
        // The offline answer is kept for a full refresh like any other, so the clock must move on
        // by another RefreshMs before a new look starts.
        s.Now = 2 * CachedReachability.RefreshMs;
        r.IsAvailable();
        s.RunQueued();
        Assert.True(r.IsAvailable());
    }

    [Fact]
    public void AKeptAnswerCostsTheCallerNothing()
    {
        var s = new Scripted();
        var r = s.Make();
        r.IsAvailable();
        // The ask before this line pays for the first look. The clock then stands still, so the
        // loop meets only kept answers, and the counter covers this thread alone.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
            r.IsAvailable();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
