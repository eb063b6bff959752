namespace Garrow.Engine.Tweening;

/// <summary>
/// Changes one value from its current value (read when the tween starts) to an end value, through a getter and a setter.
/// </summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly TweenMath<T> math;
    private T endValue;
    private T startValue = default!;
    private T change = default!;
    private bool relative;
    private bool from;
    private bool hasFromValue;
    private T fromValue = default!;

    public Tweener(Func<T> getter, Action<T> setter, T endValue, float duration, TweenMath<T> math)
    {
        this.getter = getter;
        this.setter = setter;
        this.endValue = endValue;
        this.math = math;
        Duration = Math.Max(0, duration);
    }

    public T StartValue => startValue;
    public T EndValue => endValue;

    /// <summary>Treats the end value as an offset from the start value.</summary>
    public Tweener<T> SetRelative(bool isRelative = true)
    {
        relative = isRelative;
        return this;
    }

    /// <summary>Plays from the end value back to the current value.</summary>
    public Tweener<T> From()
    {
        from = true;
        return this;
    }

    /// <summary>Plays from <paramref name="value"/> to the end value (the target jumps to it when the tween starts).</summary>
    public Tweener<T> From(T value)
    {
        hasFromValue = true;
        fromValue = value;
        return this;
    }

    /// <summary>Changes the end value; a started tween keeps its start value.</summary>
    public Tweener<T> ChangeEndValue(T value)
    {
        endValue = value;
        if (HasStarted)
            change = math.Subtract(endValue, startValue);
        return this;
    }

    protected override void OnStart()
    {
        var current = getter();
        if (relative)
            endValue = math.Add(current, endValue);
        if (hasFromValue)
        {
            startValue = fromValue;
        }
        else if (from)
        {
            startValue = endValue;
            endValue = current;
        }
        else
        {
            startValue = current;
        }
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
        setter(math.Lerp(start, math.Add(start, change), e));
    }
}
