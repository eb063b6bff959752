using System.Numerics;

namespace Garrow.Engine.Tweening;

/// <summary>
/// A Catmull-Rom spline through a list of points, sampled <see cref="Resolution"/> times per segment so that
/// <see cref="Evaluate"/> moves at constant speed along it (by arc length).
/// </summary>
public sealed class CatmullRomPath
{
    private readonly Vector3[] points;
    private readonly float[] lengths;
    private readonly Vector3[] samples;

    public CatmullRomPath(IReadOnlyList<Vector3> points, int resolution = 10)
    {
        if (points.Count < 2)
            throw new ArgumentException("A path needs at least two points.", nameof(points));
        this.points = points.ToArray();
        Resolution = Math.Max(1, resolution);
        var segments = this.points.Length - 1;
        samples = new Vector3[segments * Resolution + 1];
        lengths = new float[samples.Length];
        for (var s = 0; s < segments; s++)
        {
            for (var k = 0; k < Resolution; k++)
                samples[s * Resolution + k] = SegmentPoint(s, k / (float)Resolution);
        }
        samples[^1] = this.points[^1];
        for (var i = 1; i < samples.Length; i++)
            lengths[i] = lengths[i - 1] + Vector3.Distance(samples[i - 1], samples[i]);
    }

    /// <summary>Samples per segment.</summary>
    public int Resolution { get; }

    /// <summary>The length of the sampled path.</summary>
    public float Length => lengths[^1];

    public IReadOnlyList<Vector3> Points => points;

    /// <summary>The point on the curve through points[s] and points[s+1] at fraction t of that segment.</summary>
    public Vector3 SegmentPoint(int segment, float t)
    {
        var p1 = points[segment];
        var p2 = points[segment + 1];
        // the ends are extended by mirroring, so the curve starts and ends at the first and last point
        var p0 = segment > 0 ? points[segment - 1] : p1 + (p1 - p2);
        var p3 = segment + 2 < points.Length ? points[segment + 2] : p2 + (p2 - p1);
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * (2 * p1 + (-p0 + p2) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (-p0 + 3 * p1 - 3 * p2 + p3) * t3);
    }

    /// <summary>The point at <paramref name="fraction"/> (0 to 1) of the path's length.</summary>
    public Vector3 Evaluate(float fraction)
    {
        if (fraction <= 0)
            return samples[0];
        if (fraction >= 1)
            return samples[^1];
        var total = Length;
        if (total <= 0)
            return samples[0];
        var target = fraction * total;
        var i = Array.BinarySearch(lengths, target);
        if (i >= 0)
            return samples[i];
        i = ~i;
        var a = lengths[i - 1];
        var b = lengths[i];
        var t = b > a ? (target - a) / (b - a) : 0;
        return Vector3.Lerp(samples[i - 1], samples[i], t);
    }
}
