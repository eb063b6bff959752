using System.Collections;
using Garrow.Engine;

namespace IdleGarrow.Battle;

/// <summary>
/// Runs the battle's routines on a clock of its own, with no engine: each wait moves the clock to the routine's
/// wake-up time. Tests, benchmarks and the headless scripted run use it to play a whole fight at once.
/// </summary>
public sealed class ManualRoutineHost : IBattleRoutineHost
{
    private sealed class Task(IEnumerator routine, double wake, long order)
    {
        public readonly IEnumerator Routine = routine;
        public double Wake = wake;
        public readonly long Order = order;
        public bool Stopped;
    }

    private readonly List<Task> tasks = [];
    private long nextOrder;

    /// <summary>Game seconds since the host was made.</summary>
    public double Now { get; private set; }

    public int RunningCount => tasks.Count;

    public object Start(IEnumerator routine)
    {
        var task = new Task(routine, Now, nextOrder++);
        tasks.Add(task);
        Step(task);
        return task;
    }

    public void Stop(object handle)
    {
        if (handle is Task t)
        {
            t.Stopped = true;
            tasks.Remove(t);
        }
    }

    public void After(float seconds, Action action) => Start(WaitThen(seconds, action));

    private static IEnumerator WaitThen(float seconds, Action action)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }

    /// <summary>Runs routines in wake-up order until none is left or the clock passes <paramref name="maxSeconds"/>; false on the time limit.</summary>
    public bool RunUntilIdle(double maxSeconds = 3600)
    {
        var limit = Now + maxSeconds;
        while (tasks.Count > 0)
        {
            var next = tasks[0];
            for (var i = 1; i < tasks.Count; i++)
            {
                var t = tasks[i];
                if (t.Wake < next.Wake || (t.Wake == next.Wake && t.Order < next.Order))
                    next = t;
            }
            if (next.Wake > limit)
                return false;
            Now = Math.Max(Now, next.Wake);
            Step(next);
        }
        return true;
    }

    private void Step(Task task)
    {
        bool moved;
        try
        {
            moved = task.Routine.MoveNext();
        }
        catch (Exception e)
        {
            Log.Error("[ManualRoutineHost] routine threw: " + e);
            moved = false;
        }
        if (task.Stopped)
            return;
        if (!moved)
        {
            tasks.Remove(task);
            return;
        }
        task.Wake = task.Routine.Current switch
        {
            WaitForSeconds w => Now + w.Seconds,
            _ => Now,
        };
    }
}
