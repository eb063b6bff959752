namespace Garrow.Engine.UI;

/// <summary>Where content sits inside a box: vertical position first, then horizontal.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>Fractions of an anchor along each axis (x: 0 left, 1 right; y: 0 top, 1 bottom).</summary>
public static class TextAnchorExtensions
{
    public static float Horizontal(this TextAnchor a) => (int)a % 3 * 0.5f;

    /// <summary>0 for upper, 0.5 for middle, 1 for lower.</summary>
    public static float Vertical(this TextAnchor a) => (int)a / 3 * 0.5f;
}
