using Garrow.Engine.Tasks;

namespace Keelwork;

/// <summary>
/// A routine started on the host loop. Yield it from another routine to wait until it has ended; stop it through
/// <see cref="HostLoopSystem.StopRoutine"/>. A small value over the engine's task handle, so a handle kept past its
/// routine's end reads as done and never stops the routine that reused the engine's task state.
/// </summary>
public readonly struct RoutineHandle : IRoutineWait, IEquatable<RoutineHandle>
{
    internal RoutineHandle(TaskHandle task)
    {
        Task = task;
        Started = true;
    }

    /// <summary>False when the routine could not start (the host loop had no scene object): the default handle.</summary>
    public bool Started { get; }

    /// <summary>The engine task that runs the routine (the default, done, handle when it could not start).</summary>
    public TaskHandle Task { get; }

    /// <summary>True once the routine has run to its end, failed, or been stopped.</summary>
    public bool IsDone => Task.IsDone;

    /// <summary>True when the routine was stopped before its end.</summary>
    public bool IsStopped => Task.WasStopped;

    public bool KeepWaiting => !IsDone;

    public bool Equals(RoutineHandle other) => Task.Equals(other.Task);

    public override bool Equals(object? obj) => obj is RoutineHandle other && Equals(other);

    public override int GetHashCode() => Task.GetHashCode();

    public static bool operator ==(RoutineHandle left, RoutineHandle right) => left.Equals(right);

    public static bool operator !=(RoutineHandle left, RoutineHandle right) => !left.Equals(right);
}
