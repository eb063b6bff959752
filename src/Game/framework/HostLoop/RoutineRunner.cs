using System.Collections;
using Garrow.Engine;

namespace Keelwork;

/// <summary>
/// Steps iterator routines once per frame. A step may yield null (next frame), <see cref="WaitForSeconds"/> (scaled),
/// <see cref="WaitForSecondsRealtime"/>, <see cref="WaitForEndOfFrame"/>, an <see cref="IRoutineWait"/> (a condition,
/// another routine's handle, a web request), a <see cref="Task"/> (until it completes), or a nested iterator, which
/// runs to its end before the outer one goes on. A routine that throws is logged and ended.
/// </summary>
public sealed class RoutineRunner
{
    // frame clocks are sums of many small steps; a wait that is due up to this much later counts as due now
    internal const double TimeEpsilon = 1e-6;

    private readonly List<RoutineHandle> running = new();
    private readonly List<RoutineHandle> endOfFrame = new();
    private double scaledNow;
    private double realNow;

    public int Count => running.Count;

    /// <summary>Starts a routine and runs its first step at once.</summary>
    public RoutineHandle Start(IEnumerator routine, double scaledTime, double realTime)
    {
        ArgumentNullException.ThrowIfNull(routine);
        scaledNow = scaledTime;
        realNow = realTime;
        var handle = new RoutineHandle(Wrap(routine));
        running.Add(handle);
        Advance(handle);
        return handle;
    }

    /// <summary>Stops a routine: nothing after its current step runs.</summary>
    public void Stop(RoutineHandle? handle)
    {
        if (handle is null || handle.IsDone)
            return;
        handle.IsStopped = true;
        Finish(handle);
    }

    /// <summary>Steps every routine whose wait is over (routines started during this pass wait for the next frame).</summary>
    public void Step(double scaledTime, double realTime)
    {
        scaledNow = scaledTime;
        realNow = realTime;
        var count = running.Count;
        for (var i = 0; i < count && i < running.Count; i++)
        {
            var h = running[i];
            if (h.IsDone || h.EndOfFrameWait || !Ready(h))
                continue;
            Advance(h);
        }
        running.RemoveAll(static h => h.IsDone);
    }

    /// <summary>Resumes the routines that wait for the end of the frame.</summary>
    public void StepEndOfFrame()
    {
        if (endOfFrame.Count == 0)
            return;
        var batch = endOfFrame.ToArray();
        endOfFrame.Clear();
        foreach (var h in batch)
        {
            h.EndOfFrameWait = false;
            if (!h.IsDone)
                Advance(h);
        }
        running.RemoveAll(static h => h.IsDone);
    }

    /// <summary>Stops every routine (the host object is going away).</summary>
    public void StopAll()
    {
        foreach (var h in running.ToArray())
            Stop(h);
        running.Clear();
        endOfFrame.Clear();
    }

    private bool Ready(RoutineHandle h)
    {
        switch (h.Waiting)
        {
            case null:
                return true;
            case WaitForSeconds:
                return scaledNow + TimeEpsilon >= h.ResumeAt;
            case WaitForSecondsRealtime:
                return realNow + TimeEpsilon >= h.ResumeAt;
            case IRoutineWait wait:
                try
                {
                    return !wait.KeepWaiting;
                }
                catch (Exception e)
                {
                    Fail(h, e);
                    return false;
                }
            case Task task:
                return task.IsCompleted;
            default:
                return true;
        }
    }

    /// <summary>Runs steps of the routine until one of them yields a real wait.</summary>
    private void Advance(RoutineHandle h)
    {
        h.Waiting = null;
        while (!h.IsDone)
        {
            var top = h.Stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Fail(h, e);
                return;
            }
            if (h.IsDone)
                return; // stopped from inside its own step
            if (!more)
            {
                top.Dispose();
                h.Stack.Pop();
                if (h.Stack.Count == 0)
                {
                    h.IsDone = true;
                    return;
                }
                continue; // the outer routine goes on in the same frame
            }
            var yielded = top.Current;
            switch (yielded)
            {
                case IEnumerator nested:
                    h.Stack.Push(Wrap(nested));
                    continue;
                case WaitForSeconds s:
                    h.Waiting = s;
                    h.ResumeAt = scaledNow + s.Seconds;
                    return;
                case WaitForSecondsRealtime r:
                    h.Waiting = r;
                    h.ResumeAt = realNow + r.Seconds;
                    return;
                case WaitForEndOfFrame:
                    h.EndOfFrameWait = true;
                    endOfFrame.Add(h);
                    return;
                case RoutineHandle other when other.IsDone:
                    continue;
                default:
                    h.Waiting = yielded;
                    return;
            }
        }
    }

    private void Fail(RoutineHandle h, Exception e)
    {
        Log.Error($"[{nameof(RoutineRunner)}] routine failed: {e}");
        Finish(h);
    }

    private static void Finish(RoutineHandle h)
    {
        h.IsDone = true;
        h.Waiting = null;
        while (h.Stack.Count > 0)
        {
            var e = h.Stack.Pop();
            try
            {
                e.Dispose();
            }
            catch (Exception ex)
            {
                Log.Error($"[{nameof(RoutineRunner)}] routine cleanup failed: {ex}");
            }
        }
    }

    private static IEnumerator<object?> Wrap(IEnumerator routine) =>
        routine as IEnumerator<object?> ?? new Adapter(routine);

    /// <summary>Lets a non-generic iterator sit in the routine stack.</summary>
    private sealed class Adapter(IEnumerator inner) : IEnumerator<object?>
    {
        public object? Current => inner.Current;

        public bool MoveNext() => inner.MoveNext();

        public void Reset() => inner.Reset();

        public void Dispose() => (inner as IDisposable)?.Dispose();
    }
}
