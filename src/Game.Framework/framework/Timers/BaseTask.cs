using Garrow.Engine;

namespace Keelwork;

/// <summary>A task of the timer system; <see cref="UnRegister"/> cancels it for good.</summary>
public abstract class BaseTask : IUnRegister, IOwnedRegistration
{
    internal TimerSystem? Owner;
    internal EngineObject? SceneOwner;
    internal double DueTime;

    protected BaseTask(Action action) => Action = action;

    /// <summary>What the task runs.</summary>
    public Action Action { get; }

    /// <summary>True while the task is listed with its timer system.</summary>
    public bool IsListed { get; internal set; }

    /// <summary>The timer system's scaled time at which the task runs next.</summary>
    public double NextRunTime => DueTime;

    /// <summary>Cancels the task; it never runs again.</summary>
    public void UnRegister() => Owner?.RemoveTask(this);

    void IOwnedRegistration.SetOwner(EngineObject owner) => SceneOwner = owner;
}

/// <summary>Runs its action once, a delay of scaled game time after it was added.</summary>
public sealed class DelayTask : BaseTask
{
    internal DelayTask(float delaySeconds, Action action) : base(action) => DelaySeconds = delaySeconds;

    public float DelaySeconds { get; }
}

/// <summary>Runs its action every period of scaled game time, the first run one period after it was added.</summary>
public sealed class RepeatTask : BaseTask
{
    internal RepeatTask(float periodSeconds, Action action, bool busyRun, int maxTimes) : base(action)
    {
        PeriodSeconds = periodSeconds;
        BusyRun = busyRun;
        MaxTimes = maxTimes;
    }

    public float PeriodSeconds { get; }

    /// <summary>Runs even in frames that already took longer than the busy-frame limit.</summary>
    public bool BusyRun { get; }

    /// <summary>How many runs before the task removes itself; 0 means no limit.</summary>
    public int MaxTimes { get; }

    /// <summary>How many times the action has run.</summary>
    public int RunCount { get; internal set; }
}
