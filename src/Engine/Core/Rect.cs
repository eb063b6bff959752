using System.Numerics;

namespace Garrow.Engine;

/// <summary>
/// An axis-aligned rectangle of floats: <see cref="X"/>/<see cref="Y"/> is the corner with the smallest
/// coordinates. Screen rectangles are in pixels from the top-left (y down); world and texture-normalised rectangles
/// say their convention where they are used.
/// </summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public static readonly Rect Zero;

    /// <summary>The rectangle from (0,0) to (1,1), the whole of a texture in normalised coordinates.</summary>
    public static readonly Rect Unit = new(0, 0, 1, 1);

    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Position => new(X, Y);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public static Rect FromMinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public static Rect FromMinMax(Vector2 min, Vector2 max) => FromMinMax(min.X, min.Y, max.X, max.Y);

    /// <summary>True when the point lies inside (min edges inclusive, max edges exclusive).</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X < X + Width && point.Y >= Y && point.Y < Y + Height;

    public bool Overlaps(Rect other) => other.XMax > XMin && other.XMin < XMax && other.YMax > YMin && other.YMin < YMax;

    /// <summary>The overlap of two rectangles; empty (zero size) when they do not overlap.</summary>
    public Rect Intersect(Rect other)
    {
        var x0 = MathF.Max(XMin, other.XMin);
        var y0 = MathF.Max(YMin, other.YMin);
        var x1 = MathF.Min(XMax, other.XMax);
        var y1 = MathF.Min(YMax, other.YMax);
        return x1 <= x0 || y1 <= y0 ? new Rect(x0, y0, 0, 0) : FromMinMax(x0, y0, x1, y1);
    }

    /// <summary>A point inside the rectangle from normalised coordinates (0..1 on each axis).</summary>
    public Vector2 NormalizedToPoint(Vector2 normalized) => new(X + Width * normalized.X, Y + Height * normalized.Y);
}
