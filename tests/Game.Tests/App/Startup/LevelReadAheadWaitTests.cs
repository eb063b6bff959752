using IdleGarrow.App;

namespace Garrow.Game.Tests.App.Startup;

/// <summary>
/// The level start's wait for a read ahead on a worker: it lets frames go on while the work runs, ends as soon as the
/// work has ended (finished or failed), and never outlasts its limit, so a late or broken worker cannot hold the start.
/// </summary>
public class LevelReadAheadWaitTests
{
    public static TheoryData<string, Func<Task>, long> EndsWithoutAFrame => new()
    {
        { "finished", static () => Task.CompletedTask, 1_000 },
        { "failed", static () => Task.FromException(new InvalidOperationException("read ahead broke")), 1_000 },
        { "cancelled", static () => Task.FromCanceled(new CancellationToken(canceled: true)), 1_000 },
        { "never ends, no time left", static () => new TaskCompletionSource().Task, 0 },
    };

    [Theory]
    [MemberData(nameof(EndsWithoutAFrame))]
    public void A_wait_over_work_that_has_ended_or_no_time_left_takes_no_frame(string why, Func<Task> work, long allMs)
    {
        var wait = LaunchWarmUp.WaitFramesFor(work(), frameMs: 1, allMs);
        Assert.False(wait.MoveNext(), why);
    }

    [Fact]
    public void Frames_go_on_while_the_work_runs_and_the_wait_ends_in_the_frame_it_finishes()
    {
        var work = new TaskCompletionSource();
        var wait = LaunchWarmUp.WaitFramesFor(work.Task, frameMs: 1, allMs: long.MaxValue);
        Assert.True(wait.MoveNext());
        Assert.Null(wait.Current);
        Assert.True(wait.MoveNext());
        work.SetException(new IOException("disk gone"));
        Assert.False(wait.MoveNext());
    }

    [Fact]
    public void Work_that_fails_while_a_frame_waits_for_it_ends_the_wait_without_throwing()
    {
        // the frame's wait is longer than the work: the failure reaches the wait while it blocks
        var work = Task.Delay(20).ContinueWith(static _ => throw new IOException("read ahead broke"), TaskScheduler.Default);
        var wait = LaunchWarmUp.WaitFramesFor(work, frameMs: 60_000, allMs: long.MaxValue);
        Assert.False(wait.MoveNext());
        Assert.True(work.IsFaulted);
    }

    [Fact]
    public void Without_a_started_read_ahead_the_level_start_does_not_wait()
    {
        // the tests run no warm-ups: the first level load must not gain a frame there
        Assert.False(LaunchWarmUp.WaitForLevelReadAheads().MoveNext());
    }
}
