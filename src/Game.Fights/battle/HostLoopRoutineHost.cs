using System.Collections;
using Keelwork;

namespace IdleGarrow.Battle;

/// <summary>The battle's routines on the host loop, stepped once per frame in game time.</summary>
public sealed class HostLoopRoutineHost(HostLoopSystem loop) : IBattleRoutineHost
{
    // PERF: a timed call is one routine each: its wait is the shared one of its length, and its routine object goes
    // back to its pool once it has called
    private readonly Stack<DelayedCall> calls = new();

    public object Start(IEnumerator routine) => loop.StartRoutine(routine);

    public void Stop(object handle) => loop.StopRoutine(handle as RoutineHandle?);

    public void After(float seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var call = calls.Count > 0 ? calls.Pop() : new DelayedCall(calls);
        call.Set(WaitForSeconds.Of(seconds), action);
        loop.StartRoutine(call);
    }

    /// <summary>Waits once, then calls: the routine of <see cref="After"/>. A stopped one is simply dropped.</summary>
    private sealed class DelayedCall(Stack<DelayedCall> pool) : IEnumerator
    {
        private WaitForSeconds? wait;
        private Action? action;
        private bool waited;

        public object? Current { get; private set; }

        public void Set(WaitForSeconds wait, Action action)
        {
            this.wait = wait;
            this.action = action;
            waited = false;
            Current = null;
        }

        public bool MoveNext()
        {
            if (!waited)
            {
                waited = true;
                Current = wait;
                return true;
            }
            Current = null;
            var call = action;
            action = null;
            wait = null;
            if (call is null)
                return false;
            call();
            // the engine drops this routine as it ends: nothing steps it again before a later call takes it
            pool.Push(this);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
