namespace Garrow.Engine.Tweening;

/// <summary>
/// A tween known by value: the tween it names and the run of it it was given for. Tweens made with a state argument
/// (<see cref="Tweens.To{TState}(TState, Func{TState, float}, Action{TState, float}, float, float, Ease, Action{TState}?, object?)"/>)
/// are reused once they are done, so a handle kept past its tween's end reads as inactive and its
/// <see cref="Kill"/> never reaches the tween that took its place. The default handle names no tween.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    private readonly Tween? tween;
    private readonly int generation;

    /// <summary>A handle of a tween made the ordinary way (it is never reused; the handle reads it while it plays).</summary>
    public TweenHandle(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        this.tween = tween;
        generation = tween.Generation;
    }

    private bool Current => tween is not null && tween.Generation == generation;

    /// <summary>True while the tween plays or waits for its delay (false once it is killed, complete or reused).</summary>
    public bool IsActive => Current && tween!.IsActive;

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and calls back. A stale handle does nothing.</summary>
    public void Kill(bool complete = false)
    {
        if (Current)
            tween!.Kill(complete);
    }

    public bool Equals(TweenHandle other) => ReferenceEquals(tween, other.tween) && generation == other.generation;

    public override bool Equals(object? obj) => obj is TweenHandle other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(tween, generation);

    public static bool operator ==(TweenHandle left, TweenHandle right) => left.Equals(right);

    public static bool operator !=(TweenHandle left, TweenHandle right) => !left.Equals(right);
}

/// <summary>
/// Changes one value from its current value (read when the tween starts) to an end value through a getter and a
/// setter that take a state argument, so a caller passes its object (or a small struct of what it needs) instead of
/// capturing it in closures; with static lambdas nothing is allocated per tween. Kept per value and state type on
/// the thread that made it, and reused once its manager lets go of it.
/// </summary>
internal sealed class StateTweener<TState, T> : Tween
{
    // the tweens of the calling thread (a host's main thread) that are done, at most this many
    private const int MostKept = 64;

    [ThreadStatic]
    private static Stack<StateTweener<TState, T>>? pool;

    private TState state = default!;
    private Func<TState, T> getter = null!;
    private Action<TState, T> setter = null!;
    private Action<TState>? completed;
    private TweenMath<T> math = null!;
    private T endValue = default!;
    private T startValue = default!;
    private T change = default!;

    private StateTweener()
    {
    }

    internal static StateTweener<TState, T> Rent(
        TState state, Func<TState, T> getter, Action<TState, T> setter, T endValue, float duration, TweenMath<T> math,
        Ease ease, Action<TState>? completed, object? target)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var p = pool;
        var t = p is { Count: > 0 } ? p.Pop() : new StateTweener<TState, T>();
        t.ResetForReuse();
        t.state = state;
        t.getter = getter;
        t.setter = setter;
        t.completed = completed;
        t.math = math;
        t.endValue = endValue;
        t.Duration = Math.Max(0, duration);
        t.Ease = ease;
        t.Target = target;
        return t;
    }

    protected override void OnStart()
    {
        startValue = getter(state);
        change = math.Subtract(endValue, startValue);
    }

    protected override void ApplyAt(float time, int round)
    {
        var e = EasedFraction(time);
        var start = startValue;
        if (LoopType == LoopType.Incremental && round > 0)
        {
            for (var i = 0; i < round; i++)
                start = math.Add(start, change);
        }
        setter(state, math.Lerp(start, math.Add(start, change), e));
    }

    protected override void OnCompleted() => completed?.Invoke(state);

    internal override void OnDropped()
    {
        base.OnDropped();
        // let go of what the state holds before the tween waits in the pool
        state = default!;
        completed = null;
        Target = null;
        var p = pool ??= new Stack<StateTweener<TState, T>>();
        if (p.Count < MostKept)
            p.Push(this);
    }
}
