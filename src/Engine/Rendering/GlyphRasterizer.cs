/*
 * Turns closed polygons into one coverage byte per pixel. Fill directs each edge downwards and
 * remembers its original direction, then crosses the edges with several sample lines per pixel
 * row. Sorted crossings give filled spans, which AddSpan adds to a row buffer that is finally
 * scaled to bytes.
 */
using System.Numerics;

namespace Garrow.Engine.Rendering;

/// <summary>
/// Fills flattened outlines into an 8-bit coverage bitmap with the non-zero winding rule, anti-aliased by
/// sampling several sub-scanlines per pixel row and exact horizontal coverage at span ends.
/// </summary>
internal static class GlyphRasterizer
{
    private const int SubScanlines = 5;

    private readonly record struct Edge(float X0, float Y0, float X1, float Y1, int Direction);

    /// <summary>
    /// Rasterises <paramref name="contours"/> given in bitmap pixels (y down, origin at the bitmap's top-left)
    /// into <paramref name="coverage"/> (width x height bytes).
    /// </summary>
    public static void Fill(List<List<Vector2>> contours, int width, int height, byte[] coverage)
    {
        var edges = new List<Edge>();
        foreach (var c in contours)
        {
            for (var i = 0; i < c.Count; i++)
            {
                var a = c[i];
                var b = c[(i + 1) % c.Count];
                // Horizontal edges never cross a sample line, and skipping them avoids a division
                // by zero below.
                if (a.Y == b.Y)
                    continue;
                edges.Add(a.Y < b.Y ? new Edge(a.X, a.Y, b.X, b.Y, 1) : new Edge(b.X, b.Y, a.X, a.Y, -1));
            }
        }
        var acc = new float[width];
        var crossings = new List<(float X, int Dir)>();
        for (var row = 0; row < height; row++)
        {
            Array.Clear(acc);
            for (var s = 0; s < SubScanlines; s++)
            {
                var sy = row + (s + 0.5f) / SubScanlines;
                crossings.Clear();
                foreach (var e in edges)
                {
                    // The half-open range counts a vertex shared by two stacked edges once, not
                    // twice.
                    if (sy < e.Y0 || sy >= e.Y1)
                        continue;
                    var t = (sy - e.Y0) / (e.Y1 - e.Y0);
                    crossings.Add((e.X0 + (e.X1 - e.X0) * t, e.Direction));
                }
                if (crossings.Count < 2)
                    continue;
                crossings.Sort(static (a, b) => a.X.CompareTo(b.X));
                var winding = 0;
                for (var i = 0; i < crossings.Count - 1; i++)
                {
                    // An outer edge (+1) followed by a hole's edge (-1) brings the sum to 0,
                    // leaving the gap unfilled.
                    winding += crossings[i].Dir;
                    if (winding != 0)
                        AddSpan(acc, crossings[i].X, crossings[i + 1].X, 1f / SubScanlines);
                }
            }
            var o = row * width;
            for (var x = 0; x < width; x++)
                coverage[o + x] = (byte)Math.Clamp((int)(acc[x] * 255f + 0.5f), 0, 255);
        }
    }

    private static void AddSpan(float[] acc, float x0, float x1, float weight)
    {
        // Parts of a span outside the bitmap are cut off.
        x0 = Math.Clamp(x0, 0, acc.Length);
        x1 = Math.Clamp(x1, 0, acc.Length);
        if (x1 <= x0)
            return;
        var i0 = (int)x0;
        var i1 = (int)x1;
        if (i0 == i1)
        {
            if (i0 < acc.Length)
                acc[i0] += (x1 - x0) * weight;
            return;
        }
        // A span from 1.25 to 3.5 at weight 0.2 adds 0.15, 0.2 and 0.1 to pixels 1, 2 and 3.
        acc[i0] += (i0 + 1 - x0) * weight;
        for (var i = i0 + 1; i < i1; i++)
            acc[i] += weight;
        // A span ending at the right border has i1 equal to the width, where no pixel exists.
        if (i1 < acc.Length)
            acc[i1] += (x1 - i1) * weight;
    }
}
