using System.Collections;
using Keelwork;

namespace IdleGarrow.Battle;

/// <summary>The battle's routines on the host loop, stepped once per frame in game time.</summary>
public sealed class HostLoopRoutineHost(HostLoopSystem loop) : IBattleRoutineHost
{
    public object Start(IEnumerator routine) => loop.StartRoutine(routine);

    public void Stop(object handle) => loop.StopRoutine(handle as RoutineHandle);

    public void After(float seconds, Action action) => loop.StartRoutine(WaitThen(seconds, action));

    private static IEnumerator WaitThen(float seconds, Action action)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }
}
