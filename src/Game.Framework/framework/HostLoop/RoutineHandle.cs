using Garrow.Engine.Tasks;

namespace Keelwork;

/// <summary>
/// A routine started on the host loop. Yield it from another routine to wait until it has ended; stop it through
/// <see cref="HostLoopSystem.StopRoutine"/>.
/// </summary>
public sealed class RoutineHandle : IRoutineWait
{
    internal RoutineHandle(TaskHandle? task) => Task = task;

    /// <summary>The engine task that runs the routine (null when it could not start).</summary>
    public TaskHandle? Task { get; }

    /// <summary>True once the routine has run to its end, failed, or been stopped.</summary>
    public bool IsDone => Task is null || Task.IsDone;

    /// <summary>True when the routine was stopped before its end.</summary>
    public bool IsStopped => Task is not null && Task.WasStopped;

    public bool KeepWaiting => !IsDone;
}
