namespace IdleGarrow.Shop;

/// <summary>
/// One eased-free value change over time (after an optional delay), stepped by the tip that owns it.
/// </summary>
/// <remarks>PERF: a plain value stepped in the tip's late update, so tips animate without tween objects.</remarks>
public struct TipFade
{
    private float from;
    private float to;
    private float delay;
    private float duration;
    private float time;

    public bool Running { get; private set; }

    public float Value { get; private set; }

    public void Start(float fromValue, float toValue, float seconds, float delaySeconds = 0f)
    {
        from = fromValue;
        to = toValue;
        duration = seconds;
        delay = delaySeconds;
        time = 0f;
        Value = fromValue;
        Running = true;
    }

    public void Kill() => Running = false;

    /// <summary>Advances by <paramref name="dt"/>; true on the step that reaches the end.</summary>
    public bool Step(float dt)
    {
        if (!Running)
            return false;
        time += dt;
        var t = time - delay;
        if (t < 0f)
            return false;
        if (duration <= 0f || t >= duration)
        {
            Value = to;
            Running = false;
            return true;
        }
        Value = from + (to - from) * (t / duration);
        return false;
    }
}
