/*
 * Supplies the lerp, add and subtract functions that the Tweens.To overloads hand to each new
 * tweener, one shared set per value type.
 */
using System.Numerics;
using Garrow.Engine.Rendering;

namespace Garrow.Engine.Tweening;

/// <summary>The value types tweens support out of the box.</summary>
public static class TweenMaths
{
    public static readonly TweenMath<float> Float = new((a, b, t) => a + (b - a) * t, (a, b) => a + b, (a, b) => a - b);
    public static readonly TweenMath<Vector2> Vector2 = new((a, b, t) => a + (b - a) * t, (a, b) => a + b, (a, b) => a - b);
    public static readonly TweenMath<Vector3> Vector3 = new((a, b, t) => a + (b - a) * t, (a, b) => a + b, (a, b) => a - b);
    /// <summary>
    /// Works channel by channel, alpha included, without clamping: from 0 to 1, an eased fraction
    /// of 1.1 gives 1.1.
    /// </summary>
    public static readonly TweenMath<Color> Color = new(
        (a, b, t) => new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t),
        (a, b) => new Color(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A),
        (a, b) => new Color(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A));
}
