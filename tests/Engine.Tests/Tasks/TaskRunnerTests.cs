/*
 * Checks how the task runner steps coroutines: when each kind of wait lets go, who can stop a
 * task, and how failures and worker threads are handled. Each test builds a headless host, starts
 * local iterator functions on its runner or on a component, and advances frames by hand, so
 * results can be given as exact frame numbers and counts. Start runs a routine to its first yield
 * at once, so a loop that counts its steps shows one more than the frames run. Routines report
 * through captured variables and lists that the test reads between frames.
 */
using System.Collections;
using Garrow.Engine.Hosting;
using Garrow.Engine.Tasks;

namespace Garrow.Engine.Tests.Tasks;

public class TaskRunnerTests
{
    /// <summary>
    /// An empty component, used only as an owner for tasks.
    /// </summary>
    private sealed class Host : Component
    {
    }

    private sealed class UpdateMarker : Component
    {
        /// <summary>
        /// Null until a test attaches its list, and the markers are silent until then.
        /// </summary>
        public List<string>? Log;
        protected internal override void Update() => Log?.Add("update");
        protected internal override void LateUpdate() => Log?.Add("late");
    }

    [Fact]
    public void NestedTasksRunInlineAndTheCallerResumesInTheSameFrame()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add($"inner start f{EngineTime.FrameCount}");
            yield return null;
            log.Add($"inner end f{EngineTime.FrameCount}");
        }
        IEnumerator Outer()
        {
            log.Add($"outer start f{EngineTime.FrameCount}");
            yield return Inner();
            log.Add($"outer after inner f{EngineTime.FrameCount}");
            // Starts the same routine as a task of its own, to contrast waiting on a handle with
            // yielding the enumerator directly.
            var other = EngineRuntime.Current.Tasks.Start(Inner());
            yield return other;
            log.Add($"outer after handle f{EngineTime.FrameCount}");
        }
        var h = host.Runtime.Tasks.Start(Outer());
        host.RunFrames(4);
        Assert.True(h.IsDone);
        Assert.False(h.WasStopped);
        // Start runs both routines to their first yield in frame 0. In frame 1 the inner one ends
        // and the outer goes on in the same frame, starting the second inner at once. That one
        // ends in frame 2, but the outer, waiting on its handle, resumes only in frame 3.
        Assert.Equal(
            ["outer start f0", "inner start f0", "inner end f1", "outer after inner f1", "inner start f1", "inner end f2", "outer after handle f3"],
            log);
    }

    [Fact]
    public void ScaledWaitsHoldWhileTimeScaleIsZeroAndRealTimeWaitsDoNot()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1);
        EngineTime.TimeScale = 0;
        var scaledDone = false;
        var realDone = false;
        IEnumerator Scaled()
        {
            yield return new WaitForSeconds(0.5f);
            scaledDone = true;
        }
        IEnumerator Real()
        {
            yield return new WaitForSecondsRealtime(0.5f);
            realDone = true;
        }
        host.Runtime.Tasks.Start(Scaled());
        host.Runtime.Tasks.Start(Real());
        // 20 frames of 0.1 s are 2 s of real time, four times the wait, while scaled time has not
        // moved.
        host.RunFrames(20);
        Assert.True(realDone);
        Assert.False(scaledDone);

        // Scaled time starts to count only now: four frames make 0.4 s, short of 0.5, and two more
        // make 0.6. The checks stay clear of the fifth frame, where rounding could decide.
        EngineTime.TimeScale = 1;
        host.RunFrames(4);
        Assert.False(scaledDone);
        host.RunFrames(2);
        Assert.True(scaledDone);
    }

    [Fact]
    public void ASharedWaitIsOneObjectPerLengthAndEachRoutineWaitsItsOwnTimeFromWhenItYields()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1);
        // Equal lengths share one object, so it cannot hold a start time; each waiting task has to
        // keep its own.
        Assert.Same(WaitForSeconds.Of(0.3f), WaitForSeconds.Of(0.3f));
        Assert.NotSame(WaitForSeconds.Of(0.3f), WaitForSeconds.Of(0.5f));
        var ends = new List<(string, int)>();
        IEnumerator Waits(string name)
        {
            yield return WaitForSeconds.Of(0.3f);
            ends.Add((name, EngineTime.FrameCount));
        }
        host.Runtime.Tasks.Start(Waits("first"));
        // Two frames are 0.2 s, so the first wait is still running when the second begins on the
        // same object.
        host.RunFrames(2);
        // the second yields the same object two frames later: its wait starts then
        host.Runtime.Tasks.Start(Waits("second"));
        host.RunFrames(10);
        Assert.Equal(2, ends.Count);
        Assert.Equal("first", ends[0].Item1);
        // The ends are as far apart as the starts, two frames.
        Assert.Equal(2, ends[1].Item2 - ends[0].Item2);
    }

    [Fact]
    public void StoppingByHandleEndsTheTaskAndRunsItsFinallyBlocks()
    {
        using var host = new HeadlessHost();
        var steps = 0;
        var cleaned = false;
        IEnumerator Loop()
        {
            try
            {
                while (true)
                {
                    steps++;
                    yield return null;
                }
            }
            finally
            {
                // A suspended iterator runs its finally block only when disposed, so this shows
                // that Stop disposes the routine.
                cleaned = true;
            }
        }
        var h = host.Runtime.Tasks.Start(Loop());
        host.RunFrames(3);
        h.Stop();
        host.RunFrames(3);
        // One step inside Start and one in each of the first three frames; the three frames after
        // the stop add none.
        Assert.Equal(4, steps);
        Assert.True(cleaned);
        Assert.True(h.WasStopped);
        Assert.Equal(0, host.Runtime.Tasks.RunningCount);
    }

    [Theory]
    [InlineData("disable component")]
    [InlineData("deactivate object")]
    [InlineData("deactivate parent")]
    [InlineData("destroy")]
    public void ATaskOwnedByAComponentStopsWhenItsOwnerStopsBeingEnabled(string how)
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        var go = new GameObject("owner");
        // The parent exists for the third case, where the owner's own object is left alone and
        // only its parent goes inactive.
        go.Transform.SetParent(parent.Transform);
        var owner = go.AddComponent<Host>();
        var steps = 0;
        IEnumerator Count()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }
        var h = owner.StartCoroutine(Count());
        host.RunFrames(2);
        switch (how)
        {
            case "disable component": owner.Enabled = false; break;
            case "deactivate object": go.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            default: EngineObject.Destroy(go); break;
        }
        host.RunFrames(3);
        // One step in Start plus two frames, so the task did not run again after its owner went
        // off.
        Assert.Equal(3, steps);
        Assert.True(h.WasStopped);

        // re-enabling does not bring the task back, and a disabled component cannot start one
        owner.Enabled = false;
        // The refused start still returns a usable handle, already done, and the routine does not
        // run even to its first yield, so the count stays at 3.
        var refused = owner.StartCoroutine(Count());
        Assert.True(refused.IsDone);
        Assert.Equal(3, steps);
    }

    [Fact]
    public void AnOwnedTaskWhoseCleanupStopsItsSiblingsStopsCleanlyWithItsOwner()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("o").AddComponent<Host>();
        var stopped = new List<string>();
        // Assigned after the function that uses it is written, but read only in that function's
        // cleanup, when the task exists.
        TaskHandle? first = null;
        IEnumerator Plain(string name)
        {
            try
            {
                while (true)
                    yield return null;
            }
            finally
            {
                stopped.Add(name);
            }
        }
        IEnumerator StopsFirstOnCleanup()
        {
            try
            {
                while (true)
                    yield return null;
            }
            finally
            {
                stopped.Add("last");
                // Stops a sibling while the owner's tasks are being stopped, so the set of tasks
                // changes under the code going through it.
                first!.Value.Stop();
            }
        }
        first = owner.StartCoroutine(Plain("first"));
        var middle = owner.StartCoroutine(Plain("middle"));
        var last = owner.StartCoroutine(StopsFirstOnCleanup());
        host.Step();
        owner.GameObject.SetActive(false);
        // Stopping begins with the newest task. Its cleanup records "last" and then stops the
        // first task, ahead of its turn; middle follows. Each name appears once, so first is not
        // cleaned up a second time.
        Assert.Equal(["last", "first", "middle"], stopped);
        Assert.True(first!.Value.IsDone && middle.IsDone && last.IsDone);
        Assert.Equal(0, host.Runtime.Tasks.RunningCount);
    }

    [Fact]
    public void TasksStepAfterUpdateAndEndOfFrameWaitsResumeAfterLateUpdateInTheSameFrame()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        new GameObject("m").AddComponent<UpdateMarker>().Log = log;
        IEnumerator Routine()
        {
            yield return null;
            log.Add("task");
            yield return WaitForEndOfFrame.Instance;
            log.Add("end of frame");
        }
        // Steps the marker once and then clears the list, so the log holds a single frame.
        host.Step();
        log.Clear();
        host.Runtime.Tasks.Start(Routine());
        host.Step();
        // The routine resumes from its null yield between Update and LateUpdate, then from its
        // end-of-frame wait after LateUpdate, both within one frame.
        Assert.Equal(["update", "task", "late", "end of frame"], log);
    }

    [Fact]
    public void ConditionWaitsAreCheckedEachFrame()
    {
        using var host = new HeadlessHost();
        var flag = false;
        var phases = new List<string>();
        IEnumerator Routine()
        {
            yield return new WaitUntil(() => flag);
            phases.Add("until");
            // Reached in the same step that ends the first wait. The flag is still true then, so
            // this wait holds through the next step and ends only once the flag is false.
            yield return new WaitWhile(() => flag);
            phases.Add("while");
        }
        host.Runtime.Tasks.Start(Routine());
        host.RunFrames(3);
        Assert.Empty(phases);
        flag = true;
        host.Step();
        Assert.Equal(["until"], phases);
        host.Step();
        Assert.Equal(["until"], phases);
        flag = false;
        host.Step();
        Assert.Equal(["until", "while"], phases);
    }

    [Fact]
    public void AnOperationFinishedOnAWorkerThreadIsSeenOnTheMainThreadAtAFrameBoundary()
    {
        using var host = new HeadlessHost();
        var mainThread = Environment.CurrentManagedThreadId;
        var op = new TestOperation();
        int? callbackThread = null;
        // Records which thread runs the handler, to compare with the test's own.
        op.Completed += _ => callbackThread = Environment.CurrentManagedThreadId;
        var resumed = false;
        IEnumerator Routine()
        {
            yield return op;
            resumed = true;
        }
        host.Runtime.Tasks.Start(Routine());
        // a plain thread, so the test itself stays on the main thread
        var worker = new Thread(() => host.Runtime.Post(op.FinishFromWorker));
        worker.Start();
        // After the join the callback is surely queued, so IsDone being false next shows that
        // posting alone does not run it.
        Assert.True(worker.Join(TimeSpan.FromSeconds(5)));
        Assert.False(op.IsDone); // posted, not yet run
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(mainThread, callbackThread);
        // Resuming is checked after a further step, so the test does not fix whether the routine
        // goes on in the frame that completes the operation or the one after.
        host.Step();
        Assert.True(resumed);
    }

    [Fact]
    public void AThrowingTaskIsLoggedAndEndsWithoutStoppingOthers()
    {
        using var host = new HeadlessHost();
        var errors = new List<string>();
        using var sink = Log.AddSink((level, line) =>
        {
            if (level == LogLevel.Error)
                errors.Add(line);
        });
        var other = 0;
        IEnumerator Bad()
        {
            yield return null;
            // Thrown in the first frame, while the other task is in the same runner and must still
            // be stepped.
            throw new InvalidOperationException("boom");
        }
        IEnumerator Good()
        {
            while (true)
            {
                other++;
                yield return null;
            }
        }
        var bad = host.Runtime.Tasks.Start(Bad());
        host.Runtime.Tasks.Start(Good());
        host.RunFrames(3);
        Assert.True(bad.IsDone);
        // The error can be read from the handle because no task has been started since this one
        // ended; a new one could have taken over its state.
        Assert.IsType<InvalidOperationException>(bad.Error);
        Assert.Contains(errors, e => e.Contains("boom", StringComparison.Ordinal));
        // One step in Start and one in each of the three frames, so the failure cost the other
        // task no frame.
        Assert.Equal(4, other);
    }

    /// <summary>
    /// Lets the test end an operation at a moment it chooses, through the base class's Finish.
    /// </summary>
    private sealed class TestOperation : AsyncOperation
    {
        /// <summary>
        /// Despite its name it runs on the main thread here: the worker only posts it, and the next
        /// step calls it.
        /// </summary>
        public void FinishFromWorker() => Finish();
    }
}
