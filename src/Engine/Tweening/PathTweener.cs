/*
 * Builds its path only in OnStart, from the getter's value at that moment followed by the copied
 * waypoints, and ApplyAt then writes the point at the eased fraction of the path's length through
 * the setter.
 */
using System.Numerics;

namespace Garrow.Engine.Tweening;

/// <summary>Moves a position along a Catmull-Rom path that starts at the position's value when the tween starts.</summary>
public sealed class PathTweener : Tween
{
    private readonly Func<Vector3> getter;
    private readonly Action<Vector3> setter;
    private readonly Vector3[] waypoints;
    private readonly int resolution;

    public PathTweener(Func<Vector3> getter, Action<Vector3> setter, IReadOnlyList<Vector3> waypoints, float duration, int resolution = 10)
    {
        if (waypoints.Count == 0)
            throw new ArgumentException("A path needs at least one waypoint.", nameof(waypoints));
        this.getter = getter;
        this.setter = setter;
        this.waypoints = waypoints.ToArray();
        this.resolution = resolution;
        Duration = Math.Max(0, duration);
    }

    /// <summary>The path, built when the tween starts.</summary>
    public CatmullRomPath? Path { get; private set; }

    protected override void OnStart()
    {
        // The extra first point means one waypoint is enough for the two points CatmullRomPath
        // requires.
        var all = new Vector3[waypoints.Length + 1];
        all[0] = getter();
        waypoints.CopyTo(all, 1);
        Path = new CatmullRomPath(all, resolution);
    }

    /// <summary>
    /// The round is not used, so Incremental adds no offset here. The path holds its end points for
    /// fractions outside 0 to 1, so overshooting eases stop there.
    /// </summary>
    protected override void ApplyAt(float time, int round)
    {
        if (Path is not null)
            setter(Path.Evaluate(EasedFraction(time)));
    }
}
