using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Garrow.Engine;

/// <summary>
/// How far what there is one of per host reaches: the running engine, the log's sinks, the save folder and the few
/// settings a host makes for everything it runs (each a <see cref="HostValue{T}"/>). The game runs one host per
/// process, so these are plain process-wide values. A process that runs several hosts side by side (the test runs,
/// where every test class makes its own headless host) turns on <see cref="SwitchName"/> in its runtime
/// configuration; the values then belong to the host's execution flow: a host opens a scope for the flow that makes
/// it (<see cref="Open"/>), and the scope reaches whatever that flow goes on to start (tasks, threads, timers, async
/// continuations), so two hosts on two threads never see each other's engine, log lines or settings, while a host's
/// own workers see what its main thread set, also later.
/// </summary>
public static class HostScope
{
    /// <summary>The runtime configuration switch that gives every host's execution flow its own host values.</summary>
    public const string SwitchName = "Garrow.Engine.HostPerFlow";

    /// <summary>
    /// True when host values follow the execution flow. Read once at start-up: a static read-only flag, so the
    /// one-host game pays nothing for the other case (the compiler drops the branch).
    /// </summary>
    public static readonly bool PerFlow = AppContext.TryGetSwitch(SwitchName, out var on) && on;

    private static readonly AsyncLocal<Scope?>? current = PerFlow ? new AsyncLocal<Scope?>() : null;

    /// <summary>
    /// Gives the calling flow a host scope unless it already has one (hosts call it when they are made; nothing
    /// happens in the one-host game). Values set in the flow from here on are kept in the scope, so work started
    /// earlier in it and async steps that return to it see them.
    /// </summary>
    public static void Open()
    {
        if (PerFlow)
            current!.Value ??= new Scope();
    }

    internal static Scope? Current => PerFlow ? current!.Value : null;

    /// <summary>The values of one host's flow, by the value they belong to.</summary>
    internal sealed class Scope
    {
        public readonly ConcurrentDictionary<object, object> Slots = new(ReferenceEqualityComparer.Instance);
    }
}

/// <summary>Makes host values whose start value is made for each host.</summary>
public static class HostValue
{
    /// <summary>
    /// A host value whose start value is made for each host (a list, a cache, a registry): made once in the one-host
    /// game, and again for every host scope that reads it first when several hosts share the process, so no host
    /// sees what another put in it.
    /// </summary>
    public static HostValue<T> Made<T>(Func<T> make) => new(make, perHost: true);
}

/// <summary>
/// One host value (see <see cref="HostScope"/>): a plain field in the one-host game; when several hosts share the
/// process, the value of the calling flow's host scope, else of the flow itself. A flow that never set it sees the
/// default it was made with.
/// </summary>
public sealed class HostValue<T>
{
    private readonly T fallback;
    private readonly Func<T>? make;
    private readonly AsyncLocal<StrongBox<T>?>? flow;
    private T value;

    public HostValue(T fallback = default!)
    {
        this.fallback = fallback;
        value = fallback;
        if (HostScope.PerFlow)
            flow = new AsyncLocal<StrongBox<T>?>();
    }

    internal HostValue(Func<T> make, bool perHost)
    {
        this.make = make;
        fallback = default!;
        value = default!;
        if (HostScope.PerFlow)
            flow = new AsyncLocal<StrongBox<T>?>();
        else
            value = make();
    }

    /// <summary>The value for this host: the process's, or the calling flow's.</summary>
    public T Value
    {
        // PERF: the game's path is one field read or write, small enough to inline into every reader (the engine
        // reads the current runtime many times a frame); the flow's path lives in the methods below
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => HostScope.PerFlow ? FlowValue() : value;
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        set
        {
            if (HostScope.PerFlow)
                SetFlowValue(value);
            else
                this.value = value;
        }
    }

    private T FlowValue()
    {
        var scope = HostScope.Current;
        if (scope is not null && scope.Slots.TryGetValue(this, out var slot))
            return ((StrongBox<T>)slot).Value!;
        var box = flow!.Value;
        if (box is not null)
            return box.Value!;
        if (make is null)
            return fallback;
        // the first read of this host makes its own start value
        var made = new StrongBox<T>(make());
        if (scope is not null)
            return ((StrongBox<T>)scope.Slots.GetOrAdd(this, made)).Value!;
        flow.Value = made;
        return made.Value!;
    }

    private void SetFlowValue(T newValue)
    {
        if (HostScope.Current is { } scope)
        {
            // the scope's slot is made once and changed in place: setting allocates nothing after the first time
            ((StrongBox<T>)scope.Slots.GetOrAdd(this, static _ => new StrongBox<T>())).Value = newValue;
            return;
        }
        // no host scope: the value belongs to this flow and what it starts from here on
        var box = flow!.Value;
        if (box is not null && EqualityComparer<T>.Default.Equals(box.Value, newValue))
            return;
        flow.Value = new StrongBox<T>(newValue);
    }

    /// <summary>Puts the default back (for the calling host when values follow the flow; a made value is made again).</summary>
    public void Reset() => Value = make is null ? fallback : make();
}
