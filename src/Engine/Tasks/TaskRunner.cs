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
    // PERF: the running list is walked by index; finished tasks leave null holes compacted after the pass
    private readonly List<TaskHandle?> running = new();
    private readonly List<TaskHandle> endOfFrame = new();
    private readonly List<TaskHandle> endOfFrameBuffer = new();
    private readonly EngineRuntime runtime;
    private int holes;

    internal TaskRunner(EngineRuntime runtime) => this.runtime = runtime;

    /// <summary>Tasks not yet finished.</summary>
    public int RunningCount { get; private set; }

    /// <summary>Starts a task not owned by any component (it runs until it ends or is stopped).</summary>
    public TaskHandle Start(IEnumerator routine) => Start(routine, null);

    internal TaskHandle Start(IEnumerator routine, Component? owner)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var handle = new TaskHandle(this, routine, owner);
        if (owner is not null)
            (owner.OwnedTasks ??= new List<TaskHandle>()).Add(handle);
        running.Add(handle);
        RunningCount++;
        Advance(handle);
        return handle;
    }

    /// <summary>Stops one task.</summary>
    public void Stop(TaskHandle handle)
    {
        ArgumentNullException.ThrowIfNull(handle);
        if (!handle.IsRunning)
            return;
        handle.WasStopped = true;
        End(handle);
    }

    /// <summary>Stops every task a component owns (it was disabled or destroyed).</summary>
    internal void StopOwnedBy(Component owner)
    {
        var list = owner.OwnedTasks;
        if (list is null || list.Count == 0)
            return;
        // ending a task leaves the list, and its finally blocks may stop its siblings too: check the index each time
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

    /// <summary>Steps every task whose wait is over. The runtime calls it right after the update pass.</summary>
    internal void StepFrame()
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
        foreach (var h in endOfFrameBuffer)
        {
            h.InEndOfFrameList = false;
            if (h.IsRunning)
                Advance(h);
        }
        endOfFrameBuffer.Clear();
        Compact();
    }

    /// <summary>Stops everything (the runtime is quitting).</summary>
    internal void StopAll()
    {
        for (var i = 0; i < running.Count; i++)
        {
            if (running[i] is { IsRunning: true } h)
            {
                h.WasStopped = true;
                End(h);
            }
        }
        Compact();
    }

    private bool IsWaiting(TaskHandle h)
    {
        var clock = runtime.Clock;
        switch (h.Wait)
        {
            case TaskHandle.WaitKind.ScaledTime:
                return clock.Time < h.WaitUntilTime;
            case TaskHandle.WaitKind.RealTime:
                return clock.RealtimeSinceStartup < h.WaitUntilTime;
            case TaskHandle.WaitKind.Until:
                return !Check(h, ((WaitUntil)h.WaitObject!).Condition, expected: true);
            case TaskHandle.WaitKind.While:
                return !Check(h, ((WaitWhile)h.WaitObject!).Condition, expected: false);
            case TaskHandle.WaitKind.Instruction:
                return ((IYieldInstruction)h.WaitObject!).KeepWaiting;
            case TaskHandle.WaitKind.SystemTask:
                return !WorkerWait.Briefly((System.Threading.Tasks.Task)h.WaitObject!, 0);
            default:
                return false;
        }
    }

    private bool Check(TaskHandle h, Func<bool> condition, bool expected)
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
    private void Advance(TaskHandle h)
    {
        h.Wait = TaskHandle.WaitKind.None;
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
    private bool Apply(TaskHandle h, object? yielded)
    {
        var clock = runtime.Clock;
        switch (yielded)
        {
            case null:
                h.Wait = TaskHandle.WaitKind.NextFrame;
                return true;
            case WaitForSeconds w:
                h.Wait = TaskHandle.WaitKind.ScaledTime;
                h.WaitUntilTime = clock.Time + w.Seconds;
                return true;
            case WaitForSecondsRealtime w:
                h.Wait = TaskHandle.WaitKind.RealTime;
                h.WaitUntilTime = clock.RealtimeSinceStartup + w.Seconds;
                return true;
            case WaitForEndOfFrame:
                h.Wait = TaskHandle.WaitKind.EndOfFrame;
                h.InEndOfFrameList = true;
                endOfFrame.Add(h);
                return true;
            case WaitUntil w:
                h.Wait = TaskHandle.WaitKind.Until;
                h.WaitObject = w;
                return true;
            case WaitWhile w:
                h.Wait = TaskHandle.WaitKind.While;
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
                if (ReferenceEquals(instruction, h))
                {
                    Fail(h, new InvalidOperationException("A task cannot wait for itself."));
                    return true;
                }
                h.Wait = TaskHandle.WaitKind.Instruction;
                h.WaitObject = instruction;
                return true;
            case System.Threading.Tasks.Task task:
                h.Wait = TaskHandle.WaitKind.SystemTask;
                h.WaitObject = task;
                return true;
            default:
                // anything else (a number, a string) waits one frame, so a stray value never stalls a task
                h.Wait = TaskHandle.WaitKind.NextFrame;
                return true;
        }
    }

    private void Fail(TaskHandle h, Exception e)
    {
        var owner = h.Owner is null ? "" : $" of {h.Owner.GetType().Name} on '{h.Owner.Name}'";
        Log.Error($"task{owner} threw: {e}");
        h.Error = e;
        End(h);
    }

    private void End(TaskHandle h)
    {
        if (!h.IsRunning)
            return;
        h.IsRunning = false;
        h.Wait = TaskHandle.WaitKind.None;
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
    }

    private void Compact()
    {
        if (holes == 0)
            return;
        running.RemoveAll(static h => h is null);
        holes = 0;
    }
}
