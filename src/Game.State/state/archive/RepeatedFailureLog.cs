using Garrow.Engine;

namespace IdleGarrow.State;

/// <summary>
/// One failure line that would otherwise repeat on every try (a full disk fails a file written many times a second):
/// the first failure is logged, then the next line waits one second, doubling up to a minute, as the model writes'
/// retries do, and says how many failures it stands for. The first success after failures logs one line and starts
/// the wait over. Not thread-safe: one owner, one thread.
/// </summary>
public sealed class RepeatedFailureLog
{
    private readonly string what;
    private readonly Func<long> clock;
    private long nextLineAt;
    private long delay;
    private int unlogged;
    private int failures;

    /// <param name="what">What failed, as the line names it ("RecordInfo.txt not written").</param>
    /// <param name="clock">Milliseconds; the system's tick count unless a test gives another.</param>
    public RepeatedFailureLog(string what, Func<long>? clock = null)
    {
        this.what = what;
        this.clock = clock ?? (static () => Environment.TickCount64);
    }

    /// <summary>The failures since the last success.</summary>
    public int Failures => failures;

    /// <summary>A failure: logged as an error when its wait is over, else counted for the next line.</summary>
    public void Failed(string reason)
    {
        failures++;
        var now = clock();
        if (failures > 1 && now < nextLineAt)
        {
            unlogged++;
            return;
        }
        delay = failures == 1 ? SaveDataSystem.FirstWriteBackoffMs : Math.Min(delay * 2, SaveDataSystem.MaxWriteBackoffMs);
        nextLineAt = now + delay;
        var repeated = unlogged > 0 ? $" ({unlogged + 1} failures since the last line)" : "";
        unlogged = 0;
        Log.Error($"Record: {what}: {reason}{repeated}");
    }

    /// <summary>A success: after failures, one line saying how many there were.</summary>
    public void Succeeded()
    {
        if (failures == 0)
            return;
        Log.Info($"Record: mended after {failures} failures of \"{what}\"");
        failures = 0;
        unlogged = 0;
        delay = 0;
    }
}
