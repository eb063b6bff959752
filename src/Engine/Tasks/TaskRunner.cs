using System.Collections;

namespace Garrow.Engine.Tasks;

/// <summary>
/// Steps resumable tasks (iterators) on the main thread: once per frame after the update pass, and once more at
/// the end of the frame for tasks waiting for it. A new task runs to its first yield at once. What a task may
/// yield: null (next frame), <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>,
/// <see cref="WaitForEndOfFrame"/>, <see cref="WaitUntil"/>, <see cref="WaitWhile"/>, another
/// <see cref="TaskHandle"/>, a nested <see cref="IEnumerator"/> (run inline, like a call), an
/// <see cref="AsyncOperation"/> or any <see cref="IYieldInstruction"/>, or a <see cref="System.Threading.Tasks.Task"/>.
/// A task that throws is logged and ends; it does not stop others.
/// </summary>
public sealed class TaskRunner
{
    // PERF: the running list is walked by index; finished tasks leave null holes compacted after the pass. A task's
    // state (its slot, with its stack of nested iterators) is reused for a later task once it has ended and no step
    // is running, so starting a task allocates nothing but its iterator; the handle is a value that checks the slot's
    // generation
    private readonly List<TaskSlot?> running = new();
    private readonly List<TaskSlot> endOfFrame = new();
    private readonly List<TaskSlot> endOfFrameBuffer = new();
    private readonly Stack<TaskSlot> free = new();
    private readonly List<TaskSlot> ended = new();
    private readonly EngineRuntime runtime;
    private int holes;
    private int stepping; // passes and task steps on the call stack: ended slots wait until it is back to 0

    internal TaskRunner(EngineRuntime runtime) => this.runtime = runtime;

    /// <summary>Tasks not yet finished.</summary>
    public int RunningCount { get; private set; }

    /// <summary>Ended tasks' states kept for reuse (a look for the tests and benchmarks).</summary>
    internal int PooledCount => free.Count;

    /// <summary>Starts a task not owned by any component (it runs until it ends or is stopped).</summary>
    public TaskHandle Start(IEnumerator routine) => Start(routine, null);

    internal TaskHandle Start(IEnumerator routine, Component? owner)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var slot = free.Count > 0 ? free.Pop() : new TaskSlot(this);
        slot.Begin(routine, owner);
        var handle = new TaskHandle(slot);
        if (owner is not null)
            (owner.OwnedTasks ??= new List<TaskSlot>()).Add(slot);
        running.Add(slot);
        RunningCount++;
        Advance(slot);
        ReleaseEnded();
        return handle;
    }

    /// <summary>Stops one task; a handle of an ended task (or of an earlier run of its state) is ignored.</summary>
    public void Stop(TaskHandle handle)
    {
        if (!handle.IsRunning)
            return;
        var slot = handle.Slot!;
        slot.WasStopped = true;
        End(slot);
        ReleaseEnded();
    }

    /// <summary>Stops every task a component owns (it was disabled or destroyed).</summary>
    internal void StopOwnedBy(Component owner)
    {
        var list = owner.OwnedTasks;
        if (list is null || list.Count == 0)
            return;
        // ending a task leaves the list, and its finally blocks may stop its siblings too: check the index each time
        stepping++;
        try
        {
            for (var i = list.Count - 1; i >= 0; i--)
            {
                if (i >= list.Count)
                    continue;
                var h = list[i];
                if (h.IsRunning)
                {
                    h.WasStopped = true;
                    End(h);
                }
            }
            list.Clear();
        }
        finally
        {
            stepping--;
        }
        ReleaseEnded();
    }

    /// <summary>Steps every task whose wait is over. The runtime calls it right after the update pass.</summary>
    internal void StepFrame()
    {
        stepping++;
        try
        {
            var count = running.Count; // tasks started during the pass already ran their first step
            for (var i = 0; i < count; i++)
            {
                var h = running[i];
                if (h is null || !h.IsRunning || h.InEndOfFrameList)
                    continue;
                if (IsWaiting(h))
                    continue;
                Advance(h);
            }
        }
        finally
        {
            stepping--;
        }
        Compact();
    }

    /// <summary>Resumes the tasks that waited for the end of the frame. The runtime calls it after drawing.</summary>
    internal void StepEndOfFrame()
    {
        if (endOfFrame.Count == 0)
            return;
        endOfFrameBuffer.Clear();
        endOfFrameBuffer.AddRange(endOfFrame);
        endOfFrame.Clear();
        stepping++;
        try
        {
            foreach (var h in endOfFrameBuffer)
            {
                if (!h.InEndOfFrameList)
                    continue; // ended after it yielded
                h.InEndOfFrameList = false;
                if (h.IsRunning)
                    Advance(h);
            }
        }
        finally
        {
            stepping--;
        }
        endOfFrameBuffer.Clear();
        Compact();
    }

    /// <summary>Stops everything (the runtime is quitting).</summary>
    internal void StopAll()
    {
        stepping++;
        try
        {
            for (var i = 0; i < running.Count; i++)
            {
                if (running[i] is { IsRunning: true } h)
                {
                    h.WasStopped = true;
                    End(h);
                }
            }
        }
        finally
        {
            stepping--;
        }
        Compact();
    }

    private bool IsWaiting(TaskSlot h)
    {
        var clock = runtime.Clock;
        switch (h.Wait)
        {
            case TaskSlot.WaitKind.ScaledTime:
                return clock.Time < h.WaitUntilTime;
            case TaskSlot.WaitKind.RealTime:
                return clock.RealtimeSinceStartup < h.WaitUntilTime;
            case TaskSlot.WaitKind.Until:
                return !Check(h, ((WaitUntil)h.WaitObject!).Condition, expected: true);
            case TaskSlot.WaitKind.While:
                return !Check(h, ((WaitWhile)h.WaitObject!).Condition, expected: false);
            case TaskSlot.WaitKind.Instruction:
                return ((IYieldInstruction)h.WaitObject!).KeepWaiting;
            case TaskSlot.WaitKind.SystemTask:
                return !WorkerWait.Briefly((System.Threading.Tasks.Task)h.WaitObject!, 0);
            default:
                return false;
        }
    }

    private bool Check(TaskSlot h, Func<bool> condition, bool expected)
    {
        try
        {
            return condition() == expected;
        }
        catch (Exception e)
        {
            Fail(h, e);
            return false;
        }
    }

    /// <summary>Runs the task until it yields something to wait for, or ends.</summary>
    private void Advance(TaskSlot h)
    {
        stepping++;
        try
        {
            Step(h);
        }
        finally
        {
            stepping--;
        }
    }

    private void Step(TaskSlot h)
    {
        h.Wait = TaskSlot.WaitKind.None;
        h.WaitObject = null;
        while (h.IsRunning)
        {
            var top = h.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Fail(h, e);
                return;
            }
            if (!h.IsRunning)
                return; // stopped itself, or its owner was disabled, inside the step
            if (!moved)
            {
                h.Stack.Pop();
                if (h.Stack.Count == 0)
                {
                    End(h);
                    return;
                }
                continue; // the caller iterator resumes in the same frame
            }
            if (Apply(h, top.Current))
                return;
        }
    }

    /// <summary>Sets the task's wait from what it yielded; false when it should keep running this frame.</summary>
    private bool Apply(TaskSlot h, object? yielded)
    {
        var clock = runtime.Clock;
        switch (yielded)
        {
            case null:
                h.Wait = TaskSlot.WaitKind.NextFrame;
                return true;
            case WaitForSeconds w:
                h.Wait = TaskSlot.WaitKind.ScaledTime;
                h.WaitUntilTime = clock.Time + w.Seconds;
                return true;
            case WaitForSecondsRealtime w:
                h.Wait = TaskSlot.WaitKind.RealTime;
                h.WaitUntilTime = clock.RealtimeSinceStartup + w.Seconds;
                return true;
            case WaitForEndOfFrame:
                h.Wait = TaskSlot.WaitKind.EndOfFrame;
                h.InEndOfFrameList = true;
                endOfFrame.Add(h);
                return true;
            case WaitUntil w:
                h.Wait = TaskSlot.WaitKind.Until;
                h.WaitObject = w;
                return true;
            case WaitWhile w:
                h.Wait = TaskSlot.WaitKind.While;
                h.WaitObject = w;
                return true;
            case IEnumerator nested:
                if (h.Stack.Count > 64)
                {
                    Fail(h, new InvalidOperationException("Tasks nest more than 64 deep (a task yielding itself?)."));
                    return true;
                }
                h.Stack.Push(nested);
                return false;
            case IYieldInstruction instruction:
                if (instruction is TaskHandle self && ReferenceEquals(self.Slot, h) && self.Generation == h.Generation)
                {
                    Fail(h, new InvalidOperationException("A task cannot wait for itself."));
                    return true;
                }
                h.Wait = TaskSlot.WaitKind.Instruction;
                h.WaitObject = instruction;
                return true;
            case System.Threading.Tasks.Task task:
                h.Wait = TaskSlot.WaitKind.SystemTask;
                h.WaitObject = task;
                return true;
            default:
                // anything else (a number, a string) waits one frame, so a stray value never stalls a task
                h.Wait = TaskSlot.WaitKind.NextFrame;
                return true;
        }
    }

    private void Fail(TaskSlot h, Exception e)
    {
        var owner = h.Owner is null ? "" : $" of {h.Owner.GetType().Name} on '{h.Owner.Name}'";
        Log.Error($"task{owner} threw: {e}");
        h.Error = e;
        End(h);
    }

    private void End(TaskSlot h)
    {
        if (!h.IsRunning)
            return;
        h.IsRunning = false;
        if (h.InEndOfFrameList)
        {
            endOfFrame.Remove(h); // not there while the end-of-frame pass runs: that pass skips it by the flag
            h.InEndOfFrameList = false;
        }
        h.Wait = TaskSlot.WaitKind.None;
        h.WaitObject = null;
        while (h.Stack.Count > 0)
        {
            if (h.Stack.Pop() is IDisposable d)
            {
                try
                {
                    d.Dispose(); // runs the iterator's finally blocks
                }
                catch (Exception e)
                {
                    Log.Error($"task cleanup threw: {e}");
                }
            }
        }
        var i = running.IndexOf(h);
        if (i >= 0)
        {
            running[i] = null;
            holes++;
        }
        RunningCount--;
        if (h.Owner?.OwnedTasks is { } owned)
            owned.Remove(h);
        ended.Add(h);
    }

    private void Compact()
    {
        if (holes > 0)
        {
            running.RemoveAll(static h => h is null);
            holes = 0;
        }
        ReleaseEnded();
    }

    // ended slots go back for reuse only when no pass or step is on the call stack: a task that ends inside its own
    // step (or inside a pass over the lists) is still being looked at up the stack
    private void ReleaseEnded()
    {
        if (stepping > 0 || ended.Count == 0)
            return;
        for (var i = 0; i < ended.Count; i++)
        {
            var slot = ended[i];
            slot.WaitObject = null;
            slot.Stack.Clear();
            free.Push(slot);
        }
        ended.Clear();
    }
}
