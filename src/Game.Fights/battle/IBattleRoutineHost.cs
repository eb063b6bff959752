using System.Collections;

namespace IdleGarrow.Battle;

/// <summary>
/// Where the battle's routines run: the host loop in the game, a manual clock in tests and headless runs. A
/// routine yields engine waits (<see cref="WaitForSeconds"/>); its first step runs inside <see cref="Start"/>.
/// </summary>
public interface IBattleRoutineHost
{
    object Start(IEnumerator routine);

    /// <summary>Stops a routine; a routine may stop itself (the rest of its current step still runs).</summary>
    void Stop(object handle);

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of game time.</summary>
    void After(float seconds, Action action);
}
