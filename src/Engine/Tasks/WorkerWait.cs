namespace Garrow.Engine.Tasks;

/// <summary>
/// A frame's wait for work running on a worker thread. Usually a frame waits at most a few milliseconds and the wait
/// goes on in the next frame, so the frames keep their pace. On the headless host's manual clock real time moves only
/// with the frames, so how many frames such a wait spans depends on the machine's speed and load alone; a runtime
/// that <see cref="EngineRuntime.HoldsFramesForWork"/> (the executable's headless runs) holds the frame until the
/// work is done instead, and a load takes the same frames on every run.
/// </summary>
public static class WorkerWait
{
    /// <summary>The longest a held frame waits; work that takes longer than this goes on over frames, as on a real clock.</summary>
    public const int HoldLimitMs = 60_000;

    /// <summary>True when the current runtime holds its frames for work on workers.</summary>
    public static bool HoldsFrame => EngineRuntime.CurrentOrNull?.HoldsFramesForWork == true;

    /// <summary>
    /// Waits for <paramref name="work"/> for at most <paramref name="frameMs"/> milliseconds, or until it is done
    /// when <see cref="HoldsFrame"/>; true once it is done, failed included (its caller reads the failure).
    /// </summary>
    public static bool Briefly(Task work, int frameMs)
    {
        ArgumentNullException.ThrowIfNull(work);
        var hold = HoldsFrame;
        if (work.IsCompleted || (!hold && frameMs <= 0))
            return work.IsCompleted;
        try
        {
            return work.Wait(hold ? HoldLimitMs : frameMs);
        }
        catch (AggregateException)
        {
            return true;
        }
    }
}
