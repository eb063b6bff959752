namespace Garrow.Engine;

/// <summary>An axis-aligned rectangle of whole pixels (scissor boxes, texture regions).</summary>
public readonly record struct RectInt(int X, int Y, int Width, int Height)
{
    public int XMax => X + Width;
    public int YMax => Y + Height;
    public bool IsEmpty => Width <= 0 || Height <= 0;

    public static RectInt FromMinMax(int xMin, int yMin, int xMax, int yMax) =>
        new(xMin, yMin, Math.Max(0, xMax - xMin), Math.Max(0, yMax - yMin));

    /// <summary>The overlap of two rectangles; zero size when they do not overlap.</summary>
    public RectInt Intersect(RectInt other) =>
        FromMinMax(Math.Max(X, other.X), Math.Max(Y, other.Y), Math.Min(XMax, other.XMax), Math.Min(YMax, other.YMax));

    /// <summary>The smallest whole-pixel box that covers the rectangle.</summary>
    public static RectInt Covering(Rect r) => FromMinMax(
        (int)MathF.Floor(r.XMin), (int)MathF.Floor(r.YMin), (int)MathF.Ceiling(r.XMax), (int)MathF.Ceiling(r.YMax));
}
