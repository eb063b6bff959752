using System.Collections;

namespace Garrow.Engine.Tasks;

/// <summary>
/// A running resumable task. Keep it to stop the task (<see cref="Stop"/>) or yield it from another task to
/// wait until it has finished.
/// </summary>
public sealed class TaskHandle : IYieldInstruction
{
    // PERF: nested iterators live in a small reused stack; stepping does not allocate
    internal readonly Stack<IEnumerator> Stack = new();
    internal readonly TaskRunner Runner;
    internal WaitKind Wait;
    internal double WaitUntilTime;
    internal object? WaitObject;
    internal bool InEndOfFrameList;

    internal TaskHandle(TaskRunner runner, IEnumerator routine, Component? owner)
    {
        Runner = runner;
        Owner = owner;
        Stack.Push(routine);
    }

    /// <summary>The component that owns the task: it stops when that component is disabled or destroyed.</summary>
    public Component? Owner { get; }

    /// <summary>True until the task finishes, fails or is stopped.</summary>
    public bool IsRunning { get; internal set; } = true;

    /// <summary>True once the task has finished, failed or been stopped.</summary>
    public bool IsDone => !IsRunning;

    /// <summary>True when the task was stopped before it finished.</summary>
    public bool WasStopped { get; internal set; }

    /// <summary>The exception that ended the task, if one did.</summary>
    public Exception? Error { get; internal set; }

    bool IYieldInstruction.KeepWaiting => IsRunning;

    /// <summary>Stops the task; it never resumes. Safe to call more than once and from inside the task.</summary>
    public void Stop() => Runner.Stop(this);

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
