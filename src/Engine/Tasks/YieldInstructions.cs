namespace Garrow.Engine.Tasks;

/// <summary>
/// Waits <see cref="Seconds"/> of scaled game time (never ends while the time scale is 0). The wait starts when the
/// task yields it, so one instance can be cached and yielded again.
/// </summary>
public sealed class WaitForSeconds(float seconds)
{
    // the shared waits of the calling thread (a host's main thread), at most this many lengths
    private const int MostShared = 256;

    [ThreadStatic]
    private static Dictionary<float, WaitForSeconds>? shared;

    public float Seconds { get; } = seconds;

    /// <summary>
    /// A wait of <paramref name="seconds"/> shared by every routine of the calling thread that waits as long (it holds
    /// nothing but its length), so a routine that waits the same few lengths again and again allocates no wait.
    /// </summary>
    public static WaitForSeconds Of(float seconds)
    {
        var waits = shared ??= new Dictionary<float, WaitForSeconds>();
        if (waits.TryGetValue(seconds, out var wait))
            return wait;
        wait = new WaitForSeconds(seconds);
        if (waits.Count < MostShared)
            waits[seconds] = wait;
        return wait;
    }
}

/// <summary>Waits <see cref="Seconds"/> of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes at the end of the current frame, after drawing (a screenshot or a final state check).</summary>
public sealed class WaitForEndOfFrame
{
    /// <summary>A shared instance; it carries no state.</summary>
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes on the first frame the condition holds (checked once per frame, after update).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition ?? throw new ArgumentNullException(nameof(condition));
}

/// <summary>Resumes on the first frame the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition ?? throw new ArgumentNullException(nameof(condition));
}

/// <summary>A wait of one's own: the task resumes on the first frame <see cref="KeepWaiting"/> is false.</summary>
public interface IYieldInstruction
{
    bool KeepWaiting { get; }
}
