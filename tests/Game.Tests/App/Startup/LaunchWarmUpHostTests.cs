using Garrow.Engine;
using IdleGarrow.App;

namespace Garrow.Game.Tests.App.Startup;

/// <summary>
/// The start-up's warm-up belongs to its host: two hosts in one process each warm up once, and a host that started
/// none never waits for another host's read ahead (a process-wide flag made a start take different frames alone and
/// in a full test run).
/// </summary>
public class LaunchWarmUpHostTests
{
    // what one host saw: its warm-ups counted (not run), and its level start's wait before and after
    private sealed record Seen(bool StartedBefore, int WarmUps, int WarmUpsOfASecondStart, bool StartedAfter, bool LevelStartWaits);

    private static Seen WarmUp(bool start)
    {
        var state = LaunchWarmUp.State;
        var warmUps = new List<Func<object?>>();
        state.Runner = warmUps.Add;
        var before = LaunchWarmUp.Started;
        var first = 0;
        if (start)
        {
            LaunchWarmUp.Start();
            first = warmUps.Count;
            LaunchWarmUp.Start(); // the entry's own call after the executable's
        }
        var waits = LaunchWarmUp.WaitForLevelReadAheads().MoveNext();
        return new Seen(before, first, warmUps.Count - first, LaunchWarmUp.Started, waits);
    }

    // on a thread of its own with a host scope of its own, as a host of its own would be
    private static Task<Seen> OnItsOwnHost(bool start)
    {
        using (ExecutionContext.SuppressFlow())
            return Task.Factory.StartNew(() =>
            {
                HostScope.Open();
                return WarmUp(start);
            }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    [Fact]
    public async Task TwoHostsInOneProcessEachWarmUpOnceAndAThirdThatDidNotStartsNone()
    {
        Assert.True(HostScope.PerFlow, "the test run gives every host's flow its own values");
        var first = await OnItsOwnHost(start: true);
        var second = await OnItsOwnHost(start: true);
        var none = await OnItsOwnHost(start: false);
        foreach (var host in new[] { first, second })
        {
            Assert.False(host.StartedBefore);
            Assert.True(host.WarmUps > 5, $"only {host.WarmUps} warm-ups started");
            Assert.Equal(0, host.WarmUpsOfASecondStart);
            Assert.True(host.StartedAfter);
        }
        Assert.Equal(first.WarmUps, second.WarmUps);
        Assert.Equal(new Seen(false, 0, 0, false, false), none);
    }
}
