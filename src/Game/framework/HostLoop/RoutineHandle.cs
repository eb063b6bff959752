namespace Keelwork;

/// <summary>
/// A running routine. Yield it from another routine to wait until it has ended; stop it through
/// <see cref="HostLoopSystem.StopRoutine"/>.
/// </summary>
public sealed class RoutineHandle : IRoutineWait
{
    internal RoutineHandle(IEnumerator<object?> body) => Stack.Push(body);

    internal readonly Stack<IEnumerator<object?>> Stack = new();
    internal object? Waiting;
    internal double ResumeAt;
    internal bool EndOfFrameWait;

    /// <summary>True once the routine has run to its end, failed, or been stopped.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>True when the routine was stopped before its end.</summary>
    public bool IsStopped { get; internal set; }

    public bool KeepWaiting => !IsDone;
}
