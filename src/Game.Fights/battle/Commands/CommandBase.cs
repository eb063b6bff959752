using System.Collections;

namespace IdleGarrow.Battle;

/// <summary>
/// A battle command: a small object registered once in the battle system and run by its ExecuteCommand, which
/// exits the running command first. A command that takes time runs one routine at a time.
/// </summary>
public abstract class CommandBase
{
    public BattleCommandType commandType;

    /// <summary>The running routine, or null.</summary>
    protected object? _routine;

    /// <summary>The battle system the command is registered in (set at registration).</summary>
    public BattleSystem? battleSystem;

    protected BattleSystem Battle => battleSystem ?? throw new InvalidOperationException(GetType().Name + " is not registered in a battle system");

    /// <summary>Where the command's duel runs: its presentation, routines and shared chance draws (the street fight's system by default).</summary>
    protected virtual IDuelHost Duel => Battle;

    public abstract void ExecuteCommand(object[]? args);

    public virtual void Restore(object[]? args)
    {
    }

    public virtual void Exit() => StopRoutine();

    /// <summary>Stops the running routine, if any, and forgets it.</summary>
    public void StopRoutine()
    {
        if (_routine is null)
            return;
        var routine = _routine;
        _routine = null;
        if (routine is RoutineSlot slot)
            slot.Stopped = true;
        else
            Duel.Routines.Stop(routine);
    }

    /// <summary>Starts <paramref name="routine"/> as the command's routine.</summary>
    protected void StartRoutine(IEnumerator routine)
    {
        // the handle is kept before the first step runs, so a routine that stops itself in that step is stopped
        var slot = new RoutineSlot(routine);
        _routine = slot;
        var handle = Duel.Routines.Start(slot.Run());
        if (ReferenceEquals(_routine, slot))
            _routine = handle;
        if (slot.Stopped)
            Duel.Routines.Stop(handle);
    }

    /// <summary>A routine's first step runs inside Start: a stop asked in that step is kept here until the handle exists.</summary>
    private sealed class RoutineSlot(IEnumerator inner)
    {
        public bool Stopped;

        public IEnumerator Run()
        {
            while (!Stopped && inner.MoveNext())
                yield return inner.Current;
        }
    }

    protected static readonly object[] noArgs = [];
}
