/*
 * Checks HostLoopSystem, which turns the host's frames into events on an Architecture and runs
 * IEnumerator routines between them. Start builds a HeadlessHost, an Architecture and the loop,
 * and the tests then advance time by hand with Step or RunFrames. StartRoutine runs a routine up
 * to its first yield inside the call, and later steps come from the frames. Most tests write each
 * step to a list and compare the whole list, so order and frame count both matter.
 */
using System.Collections;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.Tasks;
using Keelwork;

namespace Garrow.Game.Tests.Framework;

public class HostLoopTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it. At the default 0.125 s per frame, a
    /// 0.25 s wait takes two frames.
    /// </summary>
    private static (HeadlessHost Host, Architecture Arch, HostLoopSystem Loop) Start(double frame = 0.125)
    {
        var host = new HeadlessHost(frame);
        var arch = new Architecture();
        var loop = arch.GetSystem<HostLoopSystem>();
        return (host, arch, loop);
    }

    [Fact]
    public void FrameEventsComeInOrderEachFrameFromAHiddenPersistentObject()
    {
        var (host, arch, loop) = Start();
        using var _ = host;
        var log = new List<string>();
        arch.RegisterEvent<UpdateEvent>(_ => log.Add("update"));
        arch.RegisterEvent<LateUpdateEvent>(_ => log.Add("late"));
        arch.RegisterEvent<EndOfFrameEvent>(_ => log.Add("end"));
        loop.StartRoutine(Every(log));
        log.Clear(); // the routine's first step ran at once
        host.RunFrames(2);
        // Routines resume after the update handlers and before the late update ones, so a routine
        // sees what this frame's update handlers did.
        Assert.Equal(["update", "routine", "late", "end", "update", "routine", "late", "end"], log);
        Assert.NotNull(loop.HostObject);
        Assert.Same(host.Runtime.Scenes.Persistent, loop.HostObject!.Scene);
    }

    /// <summary>
    /// Never ends by itself; it logs once inside StartRoutine and once in each frame after that.
    /// </summary>
    private static IEnumerator Every(List<string> log)
    {
        while (true)
        {
            log.Add("routine");
            yield return null;
        }
    }

    [Fact]
    public void AStaleRoutineHandleReadsDoneAndItsStopLeavesTheRoutineThatReusedItsTask()
    {
        var (host, _, loop) = Start();
        using var _ = host;
        var log = new List<string>();
        var old = loop.StartRoutine(Named(log, "old"));
        host.RunFrames(2);
        loop.StopRoutine(old);
        // A frame passes after the stop so that the old routine's task is free to be taken up by
        // the next StartRoutine, which is the case under test.
        host.Step();
        var reused = loop.StartRoutine(Named(log, "new"));
        Assert.True(old.IsDone);
        Assert.False(old.IsStopped); // its task's state now runs the new routine
        Assert.False(old.KeepWaiting);
        loop.StopRoutine(old);
        // The same stale stop made directly through the task, past the loop's own check; it too
        // must leave the new routine running.
        old.Task.Stop();
        log.Clear();
        host.RunFrames(2);
        Assert.Equal(["new", "new"], log);
        Assert.False(reused.IsDone);
        loop.StopRoutine(reused);
        // Unlike old, this handle still matches what its task last ran, so it can report the stop.
        Assert.True(reused.IsStopped);
    }

    private static IEnumerator Named(List<string> log, string name)
    {
        while (true)
        {
            // Yields before logging, so StartRoutine adds no entry and each later frame adds
            // exactly one.
            yield return null;
            log.Add(name);
        }
    }

    [Fact]
    public void StartingAReusableRoutineAgainAllocatesNothing()
    {
        var (host, _, loop) = Start();
        using var _ = host;
        var routine = new TwoFrames();
        void Run()
        {
            for (var i = 0; i < 50; i++)
            {
                routine.Steps = 0;
                // StartRoutine takes Steps to 1 and the first frame to 2; the second frame takes
                // it to 3, where MoveNext returns false. The third frame comes after the end.
                var h = loop.StartRoutine(routine);
                host.Step();
                host.Step();
                host.Step();
                Assert.True(h.IsDone);
            }
            // and stopped before its hand-over
            for (var i = 0; i < 50; i++)
            {
                routine.Steps = 0;
                loop.StopRoutine(loop.StartRoutine(routine));
            }
        }
        // A first, unmeasured run lets one-time allocations happen, such as those for pools and
        // first use, so that the second run shows only the cost of restarting.
        Run();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Run();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, host.Runtime.Tasks.RunningCount);
    }

    // waits a frame twice, then ends; set Steps to 0 to run it again
    private sealed class TwoFrames : IEnumerator
    {
        /// <summary>
        /// Left above 2 by a finished run, which would make MoveNext return false at once if it
        /// were not reset.
        /// </summary>
        public int Steps;

        public object? Current => null;

        public bool MoveNext() => ++Steps <= 2;

        public void Reset() => Steps = 0;
    }

    [Fact]
    public void RoutineStartedInAnUpdateHandlerResumesNextFrame()
    {
        var (host, arch, loop) = Start();
        using var _ = host;
        var frames = new List<int>();
        IUnRegister? once = null;
        once = arch.RegisterEvent<UpdateEvent>(_ =>
        {
            // Unregisters before starting the routine, so only the first frame's update starts
            // one.
            once!.UnRegister();
            loop.StartRoutine(Frames(frames));
        });
        host.RunFrames(3);
        // The routine starts during frame 1 and must not be stepped again in that frame's routine
        // phase; if it were, the list would begin with 1, 1.
        Assert.Equal([1, 2, 3], frames);
    }

    private static IEnumerator Frames(List<int> frames)
    {
        while (true)
        {
            frames.Add(EngineTime.FrameCount);
            yield return null;
        }
    }

    [Fact]
    public void RoutineStoppedBeforeItsSecondStepStillRunsItsCleanup()
    {
        var (host, _, loop) = Start();
        using var _ = host;
        var log = new List<string>();
        var handle = loop.StartRoutine(Stoppable(log));
        // No frame has passed, but the first step has already entered the try block inside
        // StartRoutine, so stopping must run its finally block.
        loop.StopRoutine(handle);
        host.RunFrames(2);
        Assert.Equal(["step 0", "cleanup"], log);
        Assert.True(handle.IsStopped);
    }

    [Fact]
    public void RoutinesAndHandlesWaitOnEachOtherAcrossBothWaitTypes()
    {
        var (host, _, loop) = Start();
        using var _ = host;
        var log = new List<string>();
        // Takes two frames of 0.125 s. The engine task waits for this routine and the last routine
        // waits for the engine task, so the log order follows the chain.
        var first = loop.StartRoutine(WaitSeconds(log, 0.25f));
        // an engine task waits for a framework handle, and a routine waits for an engine task
        var engineTask = host.Runtime.Tasks.Start(WaitFor(first, log, "engine task"));
        loop.StartRoutine(WaitFor(engineTask, log, "routine"));
        // Two frames cover the wait and two more leave room for each link of the chain to notice
        // that the one before it ended.
        host.RunFrames(4);
        Assert.Equal(["start", "after 0.25", "engine task", "routine"], log);
    }

    /// <summary>
    /// The wait is typed as object because it receives a framework handle in one call and an engine
    /// task in the other.
    /// </summary>
    private static IEnumerator WaitFor(object wait, List<string> log, string name)
    {
        yield return wait;
        log.Add(name);
    }

    [Fact]
    public void PauseAndDestroyBecomeEvents()
    {
        var (host, arch, loop) = Start();
        var pauses = new List<bool>();
        var destroyed = 0;
        arch.RegisterEvent<ApplicationPauseEvent>(e => pauses.Add(e.pauseStatus));
        arch.RegisterEvent<DestroyEvent>(_ => destroyed++);
        host.Step();
        host.Runtime.BroadcastPause(true);
        host.Runtime.BroadcastPause(false);
        // Disposed by hand, not with using, because the DestroyEvent it causes and the cleared
        // HostObject are what the test checks.
        host.Dispose();
        Assert.Equal([true, false], pauses);
        Assert.Equal(1, destroyed);
        Assert.Null(loop.HostObject);
    }

    private static IEnumerator WaitSeconds(List<string> log, float seconds)
    {
        log.Add("start");
        yield return new WaitForSeconds(seconds);
        log.Add("after " + seconds);
    }

    [Fact]
    public void WaitForSecondsUsesScaledTime()
    {
        // frame steps that binary fractions hold exactly, so the wait ends on a known frame
        var (host, _, loop) = Start(0.125);
        using var _ = host;
        var log = new List<string>();
        // At half speed a 0.125 s frame counts as 0.0625 s, so a 0.5 s wait needs eight frames;
        // unscaled it would end after four.
        EngineTime.TimeScale = 0.5f;
        var handle = loop.StartRoutine(WaitSeconds(log, 0.5f));
        Assert.Equal(["start"], log);
        host.RunFrames(7); // 0.4375 s scaled
        Assert.False(handle.IsDone);
        host.RunFrames(1);
        Assert.True(handle.IsDone);
        Assert.Equal(["start", "after 0.5"], log);
    }

    [Fact]
    public void ConditionNestedAndHandleWaitsResumeInOrder()
    {
        var (host, _, loop) = Start();
        using var _ = host;
        var log = new List<string>();
        var open = false;
        var other = loop.StartRoutine(WaitSeconds(log, 0.25f));
        loop.StartRoutine(Outer(log, () => open, other));
        host.RunFrames(3);
        // The 0.25 s routine ends in the second frame and releases Inner, which then stops at
        // WaitUntil because open is still false.
        Assert.Equal(["start", "outer", "inner", "after 0.25", "other done"], log);
        open = true;
        host.Step();
        // One frame is enough for Inner to pass the condition and end and for Outer to go on;
        // returning from a nested routine costs no extra frame.
        Assert.Equal(["start", "outer", "inner", "after 0.25", "other done", "opened", "inner end", "outer end"], log);
        Assert.Equal(0, host.Runtime.Tasks.RunningCount);
    }

    private static IEnumerator Outer(List<string> log, Func<bool> open, RoutineHandle other)
    {
        log.Add("outer");
        // Yielding an enumerator runs it as a nested routine, and Outer resumes only after Inner
        // has ended.
        yield return Inner(log, open, other);
        log.Add("outer end");
    }

    private static IEnumerator Inner(List<string> log, Func<bool> open, RoutineHandle other)
    {
        log.Add("inner");
        yield return other;
        log.Add("other done");
        yield return new WaitUntil(open);
        log.Add("opened");
        log.Add("inner end");
    }

    [Fact]
    public void StopEndsARoutineAtOnceAndRunsItsCleanup()
    {
        var (host, _, loop) = Start();
        using var _ = host;
        var log = new List<string>();
        var handle = loop.StartRoutine(Stoppable(log));
        host.Step();
        // By now "step 0" ran in StartRoutine and "step 1" in the frame; the three frames that
        // follow would add more steps if the stop had not held.
        loop.StopRoutine(handle);
        host.RunFrames(3);
        Assert.Equal(["step 0", "step 1", "cleanup"], log);
        Assert.True(handle.IsDone);
        Assert.True(handle.IsStopped);
        // Stopping a routine that has already ended, or null, must be accepted without an
        // exception.
        loop.StopRoutine(handle);
        loop.StopRoutine(null);
    }

    private static IEnumerator Stoppable(List<string> log)
    {
        try
        {
            // The loop has no end condition, so only a stop from outside gets the routine to its
            // finally block.
            for (var i = 0; ; i++)
            {
                log.Add("step " + i);
                yield return null;
            }
        }
        finally
        {
            log.Add("cleanup");
        }
    }

    [Fact]
    public void RoutineStoppedFromItsOwnStepRunsNothingAfterIt()
    {
        var (host, _, loop) = Start();
        using var _ = host;
        var log = new List<string>();
        RoutineHandle? self = null;
        // The routine gets a function instead of the handle, since the handle does not exist until
        // StartRoutine returns.
        self = loop.StartRoutine(SelfStopping(log, () => self!.Value, loop));
        host.RunFrames(3);
        // the rest of the current step still runs up to its yield; nothing after it does
        Assert.Equal(["a", "rest of the step"], log);
    }

    private static IEnumerator SelfStopping(List<string> log, Func<RoutineHandle> self, HostLoopSystem loop)
    {
        // Gives StartRoutine time to return and self to be assigned. Calling self() in the first
        // step would read a null handle and throw.
        yield return null;
        log.Add("a");
        loop.StopRoutine(self());
        log.Add("rest of the step");
        // Control goes back to the loop here, and the stop requested above keeps it from resuming.
        yield return null;
        log.Add("b");
    }

    [Fact]
    public void EndOfFrameWaitResumesInTheSameFrameBeforeEndOfFrameEvent()
    {
        var (host, arch, loop) = Start();
        using var _ = host;
        var log = new List<string>();
        arch.RegisterEvent<EndOfFrameEvent>(_ => log.Add("end event"));
        arch.RegisterEvent<LateUpdateEvent>(_ => log.Add("late"));
        loop.StartRoutine(EndOfFrame(log));
        host.Step();
        // The host's first step is frame 1, and the routine resumes in that same frame, after late
        // update and before the end-of-frame event.
        Assert.Equal(["late", "resumed " + 1, "end event"], log);
    }

    private static IEnumerator EndOfFrame(List<string> log)
    {
        yield return WaitForEndOfFrame.Instance;
        log.Add("resumed " + EngineTime.FrameCount);
    }

    [Fact]
    public void FailingRoutineIsLoggedAndEnded()
    {
        using var log = new LogCapture();
        var (host, _, loop) = Start();
        using var _ = host;
        var handle = loop.StartRoutine(Failing());
        host.RunFrames(2);
        Assert.True(handle.IsDone);
        Assert.True(log.Has(LogLevel.Error, "broken step"));
    }

    private static IEnumerator Failing()
    {
        // Puts the failure in a frame step, not in the StartRoutine call, so it is the loop that
        // has to catch and log it.
        yield return null;
        throw new InvalidOperationException("broken step");
    }

    [Fact]
    public void TaskWaitResumesWhenTheTaskCompletes()
    {
        var (host, _, loop) = Start();
        using var _ = host;
        var source = new TaskCompletionSource();
        var log = new List<string>();
        loop.StartRoutine(AwaitTask(source.Task, log));
        // Three frames with the task still pending show that the routine really waits and does not
        // resume after one frame.
        host.RunFrames(3);
        Assert.Empty(log);
        source.SetResult();
        // The result is set between frames, and the routine picks it up in the very next step.
        host.Step();
        Assert.Equal(["done"], log);
    }

    private static IEnumerator AwaitTask(Task task, List<string> log)
    {
        yield return task;
        log.Add("done");
    }
}
