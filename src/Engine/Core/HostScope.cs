namespace Garrow.Engine;

/// <summary>
/// How far what there is one of per host reaches: the running engine, the log's sinks, and the few settings a host
/// makes for everything it runs. The game runs one host per process, so these are plain process-wide values. A
/// process that runs several hosts side by side (the test runs, where every test class has its own headless host)
/// turns on <see cref="SwitchName"/> in its runtime configuration; each value then belongs to the execution that
/// set it and flows to whatever that execution starts (tasks, threads, timers, posted work), so two hosts on two
/// threads never see each other's engine, log lines or settings.
/// </summary>
public static class HostScope
{
    /// <summary>The runtime configuration switch that gives every execution flow its own host values.</summary>
    public const string SwitchName = "Garrow.Engine.HostPerFlow";

    /// <summary>
    /// True when host values follow the execution flow. Read once at start-up: a static read-only flag, so the
    /// one-host game pays nothing for the other case (the compiler drops the branch).
    /// </summary>
    public static readonly bool PerFlow = AppContext.TryGetSwitch(SwitchName, out var on) && on;
}

/// <summary>
/// One host value (see <see cref="HostScope"/>): a plain field in the one-host game, a value of the setting
/// execution flow when several hosts share the process. A flow that never set it sees the default it was made with.
/// </summary>
public sealed class HostValue<T>
{
    private readonly T fallback;
    private readonly AsyncLocal<Box?>? flow;
    private T value;

    public HostValue(T fallback = default!)
    {
        this.fallback = fallback;
        value = fallback;
        if (HostScope.PerFlow)
            flow = new AsyncLocal<Box?>();
    }

    /// <summary>The value for this host: the process's, or the calling flow's.</summary>
    public T Value
    {
        get
        {
            if (!HostScope.PerFlow)
                return value;
            var box = flow!.Value;
            return box is null ? fallback : box.Value;
        }
        set
        {
            if (!HostScope.PerFlow)
            {
                this.value = value;
                return;
            }
            // setting the value a flow already has changes nothing and allocates nothing (the runtime is made
            // current every frame)
            var box = flow!.Value;
            if (box is not null && EqualityComparer<T>.Default.Equals(box.Value, value))
                return;
            flow.Value = new Box(value);
        }
    }

    /// <summary>Puts the default back (for the calling flow when values follow the flow).</summary>
    public void Reset()
    {
        if (HostScope.PerFlow)
            flow!.Value = null;
        else
            value = fallback;
    }

    // a box tells "set to null" from "never set" in a flow
    private sealed class Box(T value)
    {
        public T Value { get; } = value;
    }
}
