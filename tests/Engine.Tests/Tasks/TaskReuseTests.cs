/*
 * Checks the pooling of task states: when a task ends its state goes back to the runner, and the
 * next Start takes it again. A handle kept from the old run then points at a state doing other
 * work, so it must read as done and have no effect on the new run. The tests end a task in some
 * way, start another that reuses the state, then use the old handle or wait and look at what the
 * new task logged. Start runs a routine up to its first yield at once, so a log has an entry
 * before a frame passes.
 */
using System.Collections;
using Garrow.Engine.Hosting;
using Garrow.Engine.Tasks;

namespace Garrow.Engine.Tests.Tasks;

/// <summary>An ended task's state is reused by the next task started: handles of the old run must not reach the new one.</summary>
public class TaskReuseTests
{
    private sealed class Host : Component
    {
    }

    private static IEnumerator Forever(List<string> log, string name)
    {
        while (true)
        {
            log.Add(name);
            yield return null;
        }
    }

    private static IEnumerator Once()
    {
        yield break;
    }

    // how the first task ends before the second is started
    public static TheoryData<string> Ends => new() { "stopped", "finished", "owner disabled", "threw" };

    private static IEnumerator Throws()
    {
        yield return null;
        throw new InvalidOperationException("on purpose");
    }

    [Theory]
    [MemberData(nameof(Ends))]
    public void AStaleHandleReadsDoneAndItsStopLeavesTheTaskThatReusedItsState(string end)
    {
        using var host = new HeadlessHost();
        var runner = host.Runtime.Tasks;
        var log = new List<string>();
        var owner = new GameObject("owner").AddComponent<Host>();
        var old = end switch
        {
            "stopped" => runner.Start(Forever(log, "old")),
            "finished" => runner.Start(Once()),
            "owner disabled" => owner.StartCoroutine(Forever(log, "old")),
            _ => runner.Start(Throws()),
        };
        // The throwing routine gets past its first yield here and fails; the one that breaks at
        // once had already ended inside Start.
        host.Step();
        if (end == "stopped")
            old.Stop();
        if (end == "owner disabled")
            owner.Enabled = false;
        host.Step();
        Assert.True(old.IsDone);
        // The ended run has given its state back, which the next Start must take, bringing the
        // count to zero.
        Assert.Equal(1, runner.PooledCount);

        var reused = runner.Start(Forever(log, "new"));
        Assert.Equal(0, runner.PooledCount); // the same state, run again
        Assert.Null(old.Owner);
        Assert.True(old.IsDone);
        // Once the state is reused, the old handle no longer tells how its run ended: this is
        // false even for the stopped case, and Error is null even for the one that threw.
        Assert.False(old.WasStopped);
        Assert.Null(old.Error);
        Assert.NotEqual(old, reused);

        // Three ways to stop by handle, each of which must notice that the handle belongs to an
        // earlier run.
        old.Stop();
        Component.StopCoroutine(old);
        runner.Stop(old);
        // Drops the entry written inside Start, so that three frames give exactly three entries.
        log.Clear();
        host.RunFrames(3);
        Assert.True(reused.IsRunning);
        Assert.Equal(["new", "new", "new"], log);

        // a task that waits on the stale handle does not wait for the new run
        var waited = false;
        // The routine reaches its yield inside Start; a handle that reads as done lets it go on in
        // the next step.
        IEnumerator WaitOnOld()
        {
            yield return old;
            waited = true;
        }
        runner.Start(WaitOnOld());
        host.Step();
        Assert.True(waited);
        reused.Stop();
        Assert.True(reused.WasStopped);
    }

    [Fact]
    public void ATaskThatEndsInItsFirstStepAndStartsAnotherThereIsNotSteppedTwice()
    {
        using var host = new HeadlessHost();
        var runner = host.Runtime.Tasks;
        var log = new List<string>();
        TaskHandle second = default;
        IEnumerator Next()
        {
            log.Add("second 1");
            yield return null;
            log.Add("second 2");
        }
        IEnumerator First()
        {
            log.Add("first");
            yield return null;
            // ends inside its own step, then starts a task while its state is still being stepped
            EngineRuntime.Current.Tasks.Stop(self);
            second = EngineRuntime.Current.Tasks.Start(Next());
            log.Add("rest of the step");
            yield return null;
            log.Add("first again");
        }
        // Start returns only after the routine's first yield, so the field is set before the next
        // frame's step reads it.
        self = runner.Start(First());
        host.RunFrames(3);
        Assert.NotEqual(self, second);
        // The stopped routine finishes the step it is in, which gives the third entry, but is not
        // resumed after it, so "first again" is missing. The new task runs its first part inside
        // Start and its second a frame later.
        Assert.Equal(["first", "second 1", "rest of the step", "second 2"], log);
        Assert.True(self.IsDone && second.IsDone);
        Assert.True(self.WasStopped);
    }

    /// <summary>
    /// The first task's handle, shared with its own routine so that it can stop itself.
    /// </summary>
    private TaskHandle self;

    [Fact]
    public void AnEndOfFrameWaitStoppedBeforeTheFrameEndsIsNotResumedInTheTaskThatReusedItsState()
    {
        using var host = new HeadlessHost();
        var runner = host.Runtime.Tasks;
        var log = new List<string>();
        IEnumerator AtEnd(string name)
        {
            while (true)
            {
                yield return WaitForEndOfFrame.Instance;
                log.Add(name + " f" + EngineTime.FrameCount);
            }
        }
        var old = runner.Start(AtEnd("old"));
        // The old routine is already waiting for the end of the frame, because Start ran it to
        // that yield; the stop must take that wait away too.
        old.Stop();
        runner.Start(AtEnd("new"));
        host.RunFrames(2);
        // once at the end of each frame, the new task only
        Assert.Equal(2, log.Distinct().Count());
        Assert.All(log, line => Assert.StartsWith("new ", line));
    }

    [Fact]
    public void StartingAndStoppingATaskAgainAllocatesNothingButTheRoutine()
    {
        using var host = new HeadlessHost();
        var runner = host.Runtime.Tasks;
        var owner = new GameObject("owner").AddComponent<Host>();
        // One routine object serves all the starts, so the measurement sees only what the runner
        // itself allocates.
        var routine = new Spin();
        void StartAndStop()
        {
            for (var i = 0; i < 100; i++)
            {
                var h = owner.StartCoroutine(routine);
                runner.Stop(h);
                runner.Start(routine).Stop();
            }
        }
        // A warm-up round: it creates the pooled state and lets the lists grow, so the measured
        // round has nothing left to allocate.
        StartAndStop();
        host.Step(); // the running list's holes are closed after a pass
        // The counter covers this thread only, so other threads' allocations do not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        StartAndStop();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Each start is stopped before the next, so one state serves all 200 starts of a round.
        Assert.Equal(1, runner.PooledCount);
    }

    // a routine object that can run again (it waits a frame for ever)
    private sealed class Spin : IEnumerator
    {
        public object? Current => null;

        public bool MoveNext() => true;

        public void Reset()
        {
        }
    }
}
