using System.Collections;
using Garrow.Engine;

namespace Keelwork;

/// <summary>
/// The game's timers on a scaled clock: delay tasks, repeat tasks and sliced execution. It is the first handler of
/// <see cref="UpdateEvent"/> (it creates the host loop and subscribes before anyone else), so timers fire before the
/// rest of the frame's update work.
/// </summary>
public sealed class TimerSystem : AbstractSystem
{
    /// <summary>A frame that has already taken longer than this (real seconds) is busy: repeat tasks wait for a calmer one.</summary>
    public const double BusyFrameSeconds = 0.032;

    // the clock is a sum of many frame steps; a task due up to this much later counts as due now
    internal const double TimeEpsilon = 1e-6;

    // PERF: one flat list walked by index; removed tasks leave null holes compacted after the pass, so removal
    // (also from inside a task's own action) never shifts the list during the walk and a frame allocates nothing.
    private readonly List<BaseTask?> tasks = new();
    private int holes;
    private bool ticking;
    private Func<double> frameElapsed = static () => EngineRuntime.CurrentOrNull is null ? 0 : EngineTime.FrameElapsed;
    private HostLoopSystem? hostLoop;

    /// <summary>Scaled seconds this timer has advanced since it started.</summary>
    public double Time { get; private set; }

    /// <summary>How many tasks are listed.</summary>
    public int TaskCount => tasks.Count - holes;

    /// <summary>Where the real time already spent in the current frame comes from (tests and benchmarks script it).</summary>
    internal Func<double> FrameElapsedSource
    {
        get => frameElapsed;
        set => frameElapsed = value ?? throw new ArgumentNullException(nameof(value));
    }

    protected override void OnInit()
    {
        hostLoop = GetSystem<HostLoopSystem>();
        RegisterEvent<UpdateEvent>(OnUpdate);
    }

    /// <summary>Runs <paramref name="action"/> once, <paramref name="delaySeconds"/> of scaled time from now.</summary>
    public DelayTask AddDelayTask(float delaySeconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var task = new DelayTask(delaySeconds, action);
        List(task, Time + Math.Max(0, delaySeconds));
        return task;
    }

    /// <summary>
    /// Runs <paramref name="action"/> every <paramref name="periodSeconds"/> of scaled time, the first run one period from
    /// now. Unless <paramref name="busyRun"/>, a due run waits while the frame has already taken longer than
    /// <see cref="BusyFrameSeconds"/> and happens in the next calm frame. <paramref name="maxTimes"/> 0 means no limit.
    /// </summary>
    public RepeatTask AddRepeatTask(float periodSeconds, Action action, bool busyRun = false, int maxTimes = 0)
    {
        ArgumentNullException.ThrowIfNull(action);
        var task = new RepeatTask(periodSeconds, action, busyRun, Math.Max(0, maxTimes));
        List(task, Time + Math.Max(0, periodSeconds));
        return task;
    }

    /// <summary>Removes a repeat task; true when it was listed. A null task does nothing.</summary>
    public bool RemoveRepeatTask(RepeatTask? task) => task is not null && RemoveTask(task);

    /// <summary>Removes a delay task before it runs; true when it was listed.</summary>
    public bool RemoveDelayTask(DelayTask? task) => task is not null && RemoveTask(task);

    /// <summary>
    /// Runs the actions in list order as a routine stepped once per frame. Before each action, when the real time
    /// already spent in the current frame has reached <paramref name="sliceTime"/>, it waits for the next frame
    /// (calling <paramref name="onSkipFrame"/> first when given). A started action always finishes in its frame, and
    /// each frame runs at least one action, so a frame that is busy from the start cannot stall the list.
    /// The handle is done when every action has run.
    /// </summary>
    public RoutineHandle ExecuteBySlice(IReadOnlyList<Action> actions, float sliceTime, Action? onSkipFrame = null)
    {
        ArgumentNullException.ThrowIfNull(actions);
        hostLoop ??= GetSystem<HostLoopSystem>();
        return hostLoop.StartRoutine(Slices(actions, sliceTime, onSkipFrame));
    }

    private IEnumerator Slices(IReadOnlyList<Action> actions, float sliceTime, Action? onSkipFrame)
    {
        var ranThisFrame = 0;
        for (var i = 0; i < actions.Count; i++)
        {
            // compared in single precision like the slice itself, so a frame that reached the slice exactly waits
            if (ranThisFrame > 0 && (float)frameElapsed() >= sliceTime)
            {
                onSkipFrame?.Invoke();
                yield return null;
                ranThisFrame = 0;
            }
            try
            {
                actions[i]();
            }
            catch (Exception e)
            {
                LogError($"sliced action {i} threw: {e}");
            }
            ranThisFrame++;
        }
    }

    private void OnUpdate(UpdateEvent e) => Tick(EngineTime.DeltaTime);

    /// <summary>Advances the clock by <paramref name="scaledDelta"/> and runs the tasks that are due.</summary>
    internal void Tick(double scaledDelta)
    {
        Time += scaledDelta;
        ticking = true;
        try
        {
            // tasks added by an action are listed after this count and wait for the next frame
            var count = tasks.Count;
            var now = Time;
            var dueBy = now + TimeEpsilon;
            for (var i = 0; i < count; i++)
            {
                var task = tasks[i];
                if (task is null || task.DueTime > dueBy)
                    continue;
                if (task.SceneOwner is not null && task.SceneOwner.IsDestroyed)
                {
                    // tied to a scene object that went away without its destroy callback (it never became active)
                    RemoveTask(task);
                    continue;
                }
                if (task is RepeatTask repeat)
                    RunRepeat(repeat, now);
                else
                    RunDelay(task);
            }
        }
        finally
        {
            ticking = false;
        }
        if (holes > 0)
            Compact();
    }

    private void RunRepeat(RepeatTask task, double now)
    {
        // the frame clock is read only for tasks that are due, so idle tasks cost a compare each
        if (!task.BusyRun && frameElapsed() > BusyFrameSeconds)
            return;
        task.RunCount++;
        if (task.MaxTimes > 0 && task.RunCount >= task.MaxTimes)
            RemoveTask(task);
        else
        {
            // keep the cadence; after a long stall start a fresh period instead of catching up run after run
            var next = task.DueTime + task.PeriodSeconds;
            task.DueTime = next > now + TimeEpsilon ? next : now + task.PeriodSeconds;
        }
        Invoke(task);
    }

    private void RunDelay(BaseTask task)
    {
        RemoveTask(task);
        Invoke(task);
    }

    private void Invoke(BaseTask task)
    {
        try
        {
            task.Action();
        }
        catch (Exception e)
        {
            LogError($"timer task threw: {e}");
        }
    }

    private void List(BaseTask task, double due)
    {
        task.Owner = this;
        task.DueTime = due;
        task.IsListed = true;
        tasks.Add(task);
    }

    internal bool RemoveTask(BaseTask task)
    {
        if (!task.IsListed || !ReferenceEquals(task.Owner, this))
            return false;
        task.IsListed = false;
        var i = tasks.IndexOf(task);
        if (i >= 0)
        {
            tasks[i] = null;
            holes++;
        }
        if (!ticking && holes > 0)
            Compact();
        return true;
    }

    private void Compact()
    {
        tasks.RemoveAll(static t => t is null);
        holes = 0;
    }
}
