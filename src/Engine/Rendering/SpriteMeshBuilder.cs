using System.Numerics;

namespace Garrow.Engine.Rendering;

/// <summary>
/// Makes a sprite's tight mesh from its alpha: the convex outline round every pixel whose alpha reaches the
/// threshold, as a triangle fan. Coordinates are sprite pixels from the area's bottom-left, y up.
/// </summary>
public static class SpriteMeshBuilder
{
    /// <summary>
    /// The tight mesh of <paramref name="texture"/>'s area (x, y from the texture's top-left, as stored), or null
    /// when no pixel is opaque enough.
    /// </summary>
    public static SpriteMeshData? FromAlpha(Texture2D texture, int x, int y, int width, int height, byte threshold = 8)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (width <= 0 || height <= 0 || x < 0 || y < 0 || x + width > texture.Width || y + height > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(width), "The area is not inside the texture.");
        var points = new List<Vector2>();
        for (var row = 0; row < height; row++)
        {
            int first = -1, last = -1;
            for (var col = 0; col < width; col++)
            {
                if (texture.GetPixel(x + col, y + row).A < threshold)
                    continue;
                if (first < 0)
                    first = col;
                last = col;
            }
            if (first < 0)
                continue;
            // the outer corners of the row's outermost pixels, y up
            float top = height - row, bottom = height - row - 1;
            points.Add(new Vector2(first, top));
            points.Add(new Vector2(first, bottom));
            points.Add(new Vector2(last + 1, top));
            points.Add(new Vector2(last + 1, bottom));
        }
        if (points.Count == 0)
            return null;
        var hull = ConvexHull(points);
        var triangles = new List<ushort>();
        for (var i = 1; i + 1 < hull.Count; i++)
            triangles.AddRange([(ushort)0, (ushort)i, (ushort)(i + 1)]);
        return new SpriteMeshData([.. hull], [.. triangles]);
    }

    /// <summary>The convex hull, anticlockwise, without collinear points (monotone chain).</summary>
    public static List<Vector2> ConvexHull(IReadOnlyList<Vector2> source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var pts = source.Distinct().OrderBy(p => p.X).ThenBy(p => p.Y).ToList();
        if (pts.Count < 3)
            return pts;
        static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
        var hull = new List<Vector2>(pts.Count * 2);
        foreach (var p in pts)
        {
            while (hull.Count >= 2 && Cross(hull[^2], hull[^1], p) <= 0)
                hull.RemoveAt(hull.Count - 1);
            hull.Add(p);
        }
        var lower = hull.Count + 1;
        for (var i = pts.Count - 2; i >= 0; i--)
        {
            var p = pts[i];
            while (hull.Count >= lower && Cross(hull[^2], hull[^1], p) <= 0)
                hull.RemoveAt(hull.Count - 1);
            hull.Add(p);
        }
        hull.RemoveAt(hull.Count - 1);
        return hull;
    }
}
