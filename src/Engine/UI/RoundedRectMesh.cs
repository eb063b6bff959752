using System.Numerics;
using Garrow.Engine.Rendering;

namespace Garrow.Engine.UI;

/// <summary>
/// Rounded rectangles as CPU geometry (the UI draw list has no shader stage, so rounded corners, borders and soft
/// edges are built as triangles and look the same in the window and in the software screenshot).
/// Radii are four values, x top-left, y top-right, z bottom-right, w bottom-left, each at most half the smaller side.
/// Attributes come from the source quad: the texture rectangle is spread over the rect and the colour is kept,
/// a soft edge fading its alpha to zero over <c>softness</c> pixels inward.
/// </summary>
public static class RoundedRectMesh
{
    /// <summary>Arc segments per corner.</summary>
    public const int DefaultSegments = 8;

    private const int MaxSegments = 32;

    // PERF: the arc directions of the default segment count, computed once
    private static readonly Vector2[] defaultDirections = BuildDirections(DefaultSegments);

    private static Vector2[] BuildDirections(int segments)
    {
        var result = new Vector2[4 * (segments + 1)];
        for (var corner = 0; corner < 4; corner++)
        {
            var start = MathF.PI - corner * MathF.PI * 0.5f;
            for (var s = 0; s <= segments; s++)
            {
                var a = start - s * (MathF.PI * 0.5f) / segments;
                result[corner * (segments + 1) + s] = new Vector2(MathF.Cos(a), MathF.Sin(a));
            }
        }
        return result;
    }

    /// <summary>Clamps radii to zero .. half the smaller side of a <paramref name="width"/> × <paramref name="height"/> rect.</summary>
    public static Vector4 ClampRadii(Vector4 radii, float width, float height)
    {
        var limit = MathF.Max(0f, MathF.Min(MathF.Abs(width), MathF.Abs(height)) * 0.5f);
        if (!float.IsFinite(limit))
            return Vector4.Zero;
        static float C(float r, float l) => float.IsFinite(r) ? Math.Clamp(r, 0f, l) : 0f;
        return new Vector4(C(radii.X, limit), C(radii.Y, limit), C(radii.Z, limit), C(radii.W, limit));
    }

    /// <summary>
    /// Writes the outline of <paramref name="rect"/> grown by <paramref name="offset"/> (negative shrinks) into
    /// <paramref name="points"/>: per corner (top-left, top-right, bottom-right, bottom-left, clockwise) segments+1
    /// points. Every outline of one call shape has the same count, so two outlines can be joined as a strip.
    /// </summary>
    public static int Outline(Rect rect, Vector4 radii, float offset, int segments, Span<Vector2> points)
    {
        segments = Math.Clamp(segments, 1, MaxSegments);
        var per = segments + 1;
        if (points.Length < per * 4)
            throw new ArgumentException("The point buffer is too small.", nameof(points));
        radii = ClampRadii(radii, rect.Width, rect.Height);
        float xMin = rect.XMin - offset, xMax = rect.XMax + offset, yMin = rect.YMin - offset, yMax = rect.YMax + offset;
        if (xMax < xMin)
            xMin = xMax = (rect.XMin + rect.XMax) * 0.5f;
        if (yMax < yMin)
            yMin = yMax = (rect.YMin + rect.YMax) * 0.5f;
        var k = 0;
        for (var corner = 0; corner < 4; corner++)
        {
            var r0 = corner switch { 0 => radii.X, 1 => radii.Y, 2 => radii.Z, _ => radii.W };
            var r = MathF.Max(0f, r0 + offset);
            r = MathF.Min(r, MathF.Min(xMax - xMin, yMax - yMin) * 0.5f);
            var centre = corner switch
            {
                0 => new Vector2(xMin + r, yMax - r),
                1 => new Vector2(xMax - r, yMax - r),
                2 => new Vector2(xMax - r, yMin + r),
                _ => new Vector2(xMin + r, yMin + r),
            };
            var start = MathF.PI - corner * MathF.PI * 0.5f;
            for (var s = 0; s <= segments; s++)
            {
                Vector2 dir;
                if (segments == DefaultSegments)
                {
                    dir = defaultDirections[corner * (DefaultSegments + 1) + s];
                }
                else
                {
                    var a = start - s * (MathF.PI * 0.5f) / segments;
                    dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                }
                points[k++] = centre + dir * r;
            }
        }
        return k;
    }

    /// <summary>
    /// Adds a rounded rect to <paramref name="vh"/>: filled when <paramref name="border"/> is 0, else a ring of that
    /// width inside the outline. <paramref name="uv"/> is the source quad's texture rect (min u, min v, max u, max v).
    /// </summary>
    public static void Add(VertexHelper vh, Rect rect, Vector4 radii, float border, float softness, Color32 color, Vector4 uv,
        int segments = DefaultSegments)
    {
        ArgumentNullException.ThrowIfNull(vh);
        if (!(rect.Width > 0) || !(rect.Height > 0))
            return;
        segments = Math.Clamp(segments, 1, MaxSegments);
        var per = (segments + 1) * 4;
        var half = MathF.Min(rect.Width, rect.Height) * 0.5f;
        softness = float.IsFinite(softness) ? Math.Clamp(softness, 0f, half) : 0f;
        border = float.IsFinite(border) ? MathF.Max(0f, border) : 0f;
        var filled = border <= 0f || border >= half;
        if (!filled)
            softness = MathF.Min(softness, border * 0.5f);
        Span<Vector2> outer = stackalloc Vector2[per];
        Span<Vector2> inner = stackalloc Vector2[per];
        var transparent = color with { A = 0 };

        Outline(rect, radii, 0f, segments, outer);
        int outerRing;
        if (softness > 0f)
        {
            outerRing = AddRing(vh, rect, uv, outer, transparent);
            Outline(rect, radii, -softness, segments, inner);
            var innerRing = AddRing(vh, rect, uv, inner, color);
            Strip(vh, outerRing, innerRing, per);
            outerRing = innerRing;
        }
        else
        {
            outerRing = AddRing(vh, rect, uv, outer, color);
        }

        if (filled)
        {
            var centre = vh.CurrentVertCount;
            var c = new Vector2((rect.XMin + rect.XMax) * 0.5f, (rect.YMin + rect.YMax) * 0.5f);
            vh.AddVert(new Vector3(c, 0), color, new Vector4(Uv(rect, uv, c), 0, 0));
            for (var i = 0; i < per; i++)
                vh.AddTriangle(centre, outerRing + i, outerRing + (i + 1) % per);
            return;
        }

        Outline(rect, radii, -(border - softness), segments, inner);
        var solidInner = AddRing(vh, rect, uv, inner, color);
        Strip(vh, outerRing, solidInner, per);
        if (softness > 0f)
        {
            Outline(rect, radii, -border, segments, inner);
            var fadeInner = AddRing(vh, rect, uv, inner, transparent);
            Strip(vh, solidInner, fadeInner, per);
        }
    }

    /// <summary>
    /// Adds a rect that covers <paramref name="outer"/> except a rounded hole <paramref name="hole"/> (clamped inside
    /// it), the hole's edge fading to transparent over <paramref name="softness"/> pixels.
    /// </summary>
    public static void AddWithHole(VertexHelper vh, Rect outer, Rect hole, Vector4 radii, float softness, Color32 color, Vector4 uv,
        int segments = DefaultSegments)
    {
        ArgumentNullException.ThrowIfNull(vh);
        if (!(outer.Width > 0) || !(outer.Height > 0))
            return;
        segments = Math.Clamp(segments, 1, MaxSegments);
        var per = segments + 1;
        var count = per * 4;
        softness = float.IsFinite(softness) ? MathF.Max(0f, softness) : 0f;
        // keep the hole (and its soft rim) inside the outer rect
        var xMin = Math.Clamp(hole.XMin, outer.XMin + softness, outer.XMax - softness);
        var xMax = Math.Clamp(hole.XMax, xMin, outer.XMax - softness);
        var yMin = Math.Clamp(hole.YMin, outer.YMin + softness, outer.YMax - softness);
        var yMax = Math.Clamp(hole.YMax, yMin, outer.YMax - softness);
        var h = new Rect(xMin, yMin, xMax - xMin, yMax - yMin);
        Span<Vector2> ring = stackalloc Vector2[count];
        Outline(h, radii, 0f, segments, ring);
        var edge = AddRing(vh, outer, uv, ring, softness > 0f ? color with { A = 0 } : color);
        var solid = edge;
        if (softness > 0f)
        {
            Outline(h, radii, softness, segments, ring);
            solid = AddRing(vh, outer, uv, ring, color);
            Strip(vh, edge, solid, count);
        }
        // the outer rect's corners, in the same clockwise order as the outline's corners
        Span<Vector2> corners = [new(outer.XMin, outer.YMax), new(outer.XMax, outer.YMax), new(outer.XMax, outer.YMin), new(outer.XMin, outer.YMin)];
        var c0 = vh.CurrentVertCount;
        foreach (var p in corners)
            vh.AddVert(new Vector3(p, 0), color, new Vector4(Uv(outer, uv, p), 0, 0));
        for (var corner = 0; corner < 4; corner++)
        {
            var first = solid + corner * per;
            for (var s = 0; s < segments; s++)
                vh.AddTriangle(c0 + corner, first + s, first + s + 1);
            var next = (corner + 1) % 4;
            vh.AddTriangle(c0 + corner, first + segments, solid + next * per);
            vh.AddTriangle(c0 + corner, solid + next * per, c0 + next);
        }
    }

    /// <summary>
    /// Clips the triangles (<paramref name="vertices"/>, <paramref name="indices"/>) to the convex polygon <paramref name="convex"/> (any winding)
    /// and adds what is inside to <paramref name="output"/>, every attribute interpolated along the cut edges.
    /// </summary>
    public static void ClipToConvex(ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> indices, ReadOnlySpan<Vector2> convex, VertexHelper output)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (convex.Length < 3)
            return;
        var cap = 3 + convex.Length;
        Span<UIVertex> a = stackalloc UIVertex[cap];
        Span<UIVertex> b = stackalloc UIVertex[cap];
        ClipToConvex(vertices, indices, convex, output, a, b);
    }

    private static void ClipToConvex(ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> indices, ReadOnlySpan<Vector2> convex, VertexHelper output,
        Span<UIVertex> a, Span<UIVertex> b)
    {
        var sign = SignedArea(convex) >= 0 ? 1f : -1f;
        var cap = a.Length;
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            a[0] = vertices[indices[t]];
            a[1] = vertices[indices[t + 1]];
            a[2] = vertices[indices[t + 2]];
            var n = 3;
            for (var e = 0; e < convex.Length && n > 0; e++)
            {
                var p0 = convex[e];
                var p1 = convex[(e + 1) % convex.Length];
                // PERF: most edges of a rounded outline leave the polygon whole; skip those without copying
                var allInside = true;
                for (var i = 0; i < n && allInside; i++)
                    allInside = Side(p0, p1, a[i].Position) * sign >= 0;
                if (allInside)
                    continue;
                var m = 0;
                for (var i = 0; i < n; i++)
                {
                    var cur = a[i];
                    var prev = a[(i + n - 1) % n];
                    var dc = Side(p0, p1, cur.Position) * sign;
                    var dp = Side(p0, p1, prev.Position) * sign;
                    if (dc >= 0)
                    {
                        if (dp < 0 && m < cap)
                            b[m++] = Lerp(prev, cur, dp / (dp - dc));
                        if (m < cap)
                            b[m++] = cur;
                    }
                    else if (dp >= 0 && m < cap)
                    {
                        b[m++] = Lerp(prev, cur, dp / (dp - dc));
                    }
                }
                var swap = a;
                a = b;
                b = swap;
                n = m;
            }
            if (n < 3)
                continue;
            var start = output.CurrentVertCount;
            for (var i = 0; i < n; i++)
                output.AddVert(a[i]);
            for (var i = 1; i + 1 < n; i++)
                output.AddTriangle(start, start + i, start + i + 1);
        }
    }

    private static float Side(Vector2 p0, Vector2 p1, Vector3 q) => (p1.X - p0.X) * (q.Y - p0.Y) - (p1.Y - p0.Y) * (q.X - p0.X);

    private static float SignedArea(ReadOnlySpan<Vector2> poly)
    {
        var s = 0f;
        for (var i = 0; i < poly.Length; i++)
        {
            var p = poly[i];
            var q = poly[(i + 1) % poly.Length];
            s += p.X * q.Y - q.X * p.Y;
        }
        return s;
    }

    private static UIVertex Lerp(in UIVertex a, in UIVertex b, float t) => new()
    {
        Position = Vector3.Lerp(a.Position, b.Position, t),
        Color = new Color32(L(a.Color.R, b.Color.R, t), L(a.Color.G, b.Color.G, t), L(a.Color.B, b.Color.B, t), L(a.Color.A, b.Color.A, t)),
        Uv0 = Vector4.Lerp(a.Uv0, b.Uv0, t),
        Uv1 = Vector4.Lerp(a.Uv1, b.Uv1, t),
        Uv2 = Vector4.Lerp(a.Uv2, b.Uv2, t),
        Uv3 = Vector4.Lerp(a.Uv3, b.Uv3, t),
    };

    private static byte L(byte a, byte b, float t) => (byte)Math.Clamp(MathF.Round(a + (b - a) * t), 0, 255);

    private static int AddRing(VertexHelper vh, Rect rect, Vector4 uv, ReadOnlySpan<Vector2> points, Color32 color)
    {
        var start = vh.CurrentVertCount;
        foreach (var p in points)
            vh.AddVert(new Vector3(p, 0), color, new Vector4(Uv(rect, uv, p), 0, 0));
        return start;
    }

    private static void Strip(VertexHelper vh, int ringA, int ringB, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var j = (i + 1) % count;
            vh.AddTriangle(ringA + i, ringA + j, ringB + j);
            vh.AddTriangle(ringB + j, ringB + i, ringA + i);
        }
    }

    private static Vector2 Uv(Rect rect, Vector4 uv, Vector2 p)
    {
        var tx = rect.Width > 0 ? (p.X - rect.XMin) / rect.Width : 0f;
        var ty = rect.Height > 0 ? (p.Y - rect.YMin) / rect.Height : 0f;
        return new Vector2(uv.X + (uv.Z - uv.X) * tx, uv.Y + (uv.W - uv.Y) * ty);
    }
}
