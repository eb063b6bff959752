using System.Numerics;

namespace IdleGarrow.Shop;

/// <summary>
/// What a state change hands the state it enters: a target point (walks), a number of seconds (progress and waits),
/// the finish-at-once flag of the collect states, and an optional target object (the enemy a fighter goes for).
/// </summary>
/// <remarks>PERF: a value passed by reference, so changing state allocates nothing.</remarks>
public readonly struct StateArgs
{
    public StateArgs(Vector3 point, float seconds, bool finishNow, object? target)
    {
        Point = point;
        Seconds = seconds;
        FinishNow = finishNow;
        Target = target;
    }

    /// <summary>No arguments: what the machine passes to exits and per-frame steps.</summary>
    public static readonly StateArgs None;

    public Vector3 Point { get; }

    public float Seconds { get; }

    public bool FinishNow { get; }

    public object? Target { get; }

    public static StateArgs At(Vector3 point) => new(point, 0f, false, null);

    public static StateArgs For(float seconds, bool finishNow = false) => new(Vector3.Zero, seconds, finishNow, null);

    public static StateArgs With(object? target) => new(Vector3.Zero, 0f, false, target);
}
