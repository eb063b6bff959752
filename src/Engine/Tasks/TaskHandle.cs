using System.Collections;

namespace Garrow.Engine.Tasks;

/// <summary>
/// A running resumable task. Keep it to stop the task (<see cref="Stop"/>) or yield it from another task to
/// wait until it has finished. It is a small value: the runner reuses a finished task's state for a later task, and
/// every call here checks the number of the run it was given for, so a handle kept past its task's end reads as done
/// and never stops or reports the task that took its place. Its <see cref="WasStopped"/> and <see cref="Error"/>
/// are known until that reuse; afterwards a handle only knows its task is done. The default handle is a task that
/// never ran (done).
/// </summary>
public readonly struct TaskHandle : IYieldInstruction, IEquatable<TaskHandle>
{
    internal readonly TaskSlot? Slot;
    internal readonly int Generation;

    internal TaskHandle(TaskSlot slot)
    {
        Slot = slot;
        Generation = slot.Generation;
    }

    private bool Current => Slot is not null && Slot.Generation == Generation;

    /// <summary>The component that owns the task: it stops when that component is disabled or destroyed.</summary>
    public Component? Owner => Current ? Slot!.Owner : null;

    /// <summary>True until the task finishes, fails or is stopped.</summary>
    public bool IsRunning => Current && Slot!.IsRunning;

    /// <summary>True once the task has finished, failed or been stopped.</summary>
    public bool IsDone => !IsRunning;

    /// <summary>True when the task was stopped before it finished (false once its state was reused).</summary>
    public bool WasStopped => Current && Slot!.WasStopped;

    /// <summary>The exception that ended the task, if one did (null once its state was reused).</summary>
    public Exception? Error => Current ? Slot!.Error : null;

    bool IYieldInstruction.KeepWaiting => IsRunning;

    /// <summary>Stops the task; it never resumes. Safe to call more than once, from inside the task and on a stale handle.</summary>
    public void Stop()
    {
        if (IsRunning)
            Slot!.Runner.Stop(this);
    }

    public bool Equals(TaskHandle other) => ReferenceEquals(Slot, other.Slot) && Generation == other.Generation;

    public override bool Equals(object? obj) => obj is TaskHandle other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Slot, Generation);

    public static bool operator ==(TaskHandle left, TaskHandle right) => left.Equals(right);

    public static bool operator !=(TaskHandle left, TaskHandle right) => !left.Equals(right);
}

/// <summary>
/// The state of one task run, owned by its runner and reused for a later run once the task has ended and the runner
/// is not stepping (<see cref="Generation"/> counts the runs).
/// </summary>
internal sealed class TaskSlot(TaskRunner runner)
{
    // PERF: nested iterators live in a small reused stack; stepping does not allocate
    internal readonly Stack<IEnumerator> Stack = new();
    internal readonly TaskRunner Runner = runner;
    internal int Generation;
    internal WaitKind Wait;
    internal double WaitUntilTime;
    internal object? WaitObject;
    internal bool InEndOfFrameList;
    internal Component? Owner;
    internal bool IsRunning;
    internal bool WasStopped;
    internal Exception? Error;

    /// <summary>Takes the slot for a new run: a new generation, so handles of the last run go stale.</summary>
    internal void Begin(IEnumerator routine, Component? owner)
    {
        Generation++;
        Owner = owner;
        IsRunning = true;
        WasStopped = false;
        Error = null;
        Wait = WaitKind.None;
        WaitObject = null;
        WaitUntilTime = 0;
        InEndOfFrameList = false;
        Stack.Clear();
        Stack.Push(routine);
    }

    internal enum WaitKind
    {
        None,
        NextFrame,
        ScaledTime,
        RealTime,
        EndOfFrame,
        Until,
        While,
        Instruction,
        SystemTask,
    }
}
