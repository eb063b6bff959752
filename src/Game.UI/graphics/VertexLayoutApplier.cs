using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;

namespace IdleGarrow.UI.Graphics;

/// <summary>
/// Turns a layout (a <see cref="VertexFrame"/> in the unit square) into UI vertices for one graphic: stretched onto
/// the graphic's size with the origin at the rect's centre, texture coordinates mapped into the sprite's rect,
/// tinted; the nine-slice, rounded, control-quad and sprite-mesh layouts move vertices by rules of their own.
/// Caller errors (a triangle list that is not whole triangles or names a missing vertex, a control frame under four
/// vertices, a sprite mesh without a sprite) are logged once and draw nothing.
/// </summary>
public static class VertexLayoutApplier
{
    /// <summary>
    /// From this many vertices on, the control-quad and sprite-mesh transforms run as a parallel loop; below it they
    /// run inline. Measured (bench/UI/ControlLoopBenchmark): the transform is a small share of a build next to
    /// filling the vertex helper, so the parallel loop was slower at 1,024, 4,096 and 16,384 vertices; it is kept for
    /// the very largest frames only.
    /// </summary>
    private static readonly HostValue<int> parallelThresholdValue = new(32768);
    public static int ParallelThreshold { get => parallelThresholdValue.Value; set => parallelThresholdValue.Value = value; }

    // PERF: the transformed points of the two per-vertex loops; reused (mesh builds run on the main thread)
    [ThreadStatic] private static Vector3[]? scratch;

    public static void FillToSimple(VertexFrame layout, VertexHelper vh, GraphicValue gv)
    {
        ArgumentNullException.ThrowIfNull(vh);
        if (!CheckTriangles(layout, "simple"))
            return;
        var uvMin = new Vector2(gv.uv.X, gv.uv.Y);
        var size = UvSize(gv);
        var verts = layout.vertices!;
        for (var i = 0; i < verts.Length; i++)
        {
            ref readonly var v = ref verts[i];
            vh.AddVert(new Vector3(v.x * gv.width, v.y * gv.height, v.z), FrameVertex.Tint(v.color, gv.color), uvMin + size * v.uv);
        }
        AddTriangles(layout, vh, 0);
    }

    public static void FillToShapeGeometry(VertexFrame layout, VertexHelper vh, GraphicValue gv) => FillToSimple(layout, vh, gv);

    /// <summary>As <see cref="FillToSimple"/>, the coordinates then mapped through <paramref name="uvRect"/>.</summary>
    public static void FillToRaw(VertexFrame layout, VertexHelper vh, GraphicValue gv, Rect uvRect)
    {
        ArgumentNullException.ThrowIfNull(vh);
        if (!CheckTriangles(layout, "raw"))
            return;
        var uvMin = new Vector2(gv.uv.X, gv.uv.Y);
        var size = UvSize(gv);
        var verts = layout.vertices!;
        for (var i = 0; i < verts.Length; i++)
        {
            ref readonly var v = ref verts[i];
            var t = uvMin + size * v.uv;
            vh.AddVert(new Vector3(v.x * gv.width, v.y * gv.height, v.z), FrameVertex.Tint(v.color, gv.color),
                new Vector2(uvRect.X + uvRect.Width * t.X, uvRect.Y + uvRect.Height * t.Y));
        }
        AddTriangles(layout, vh, 0);
    }

    /// <summary>
    /// Nine-slice: the layout's first four vertices are the inner corners (bottom-left, top-left, top-right,
    /// bottom-right; authored at ±1/6 they land on the border lines); the others lie in the border bands, u (v) ≤ 0
    /// the left (bottom) band, ≥ 1 the right (top) band, −1 and 2 the outer edges. Colours are the layout's own.
    /// <paramref name="border"/> is left, bottom, right, top; the UV rects are min u, min v, max u, max v.
    /// </summary>
    public static void FillToSliced(VertexFrame layout, VertexHelper vh, GraphicValue gv, Vector4 inner, Vector4 outer, Vector4 padding,
        Vector4 border, Rect rect)
    {
        ArgumentNullException.ThrowIfNull(vh);
        if (!CheckTriangles(layout, "sliced"))
            return;
        if (layout.Length < 4)
        {
            GraphicLog.Once("sliced-short", "A sliced layout needs its four inner corners first; the image draws nothing.");
            return;
        }
        Span<Vector2> offsets = [new(-border.X, -border.Y), new(-border.X, border.W), new(border.Z, border.W), new(border.Z, -border.Y)];
        Span<Vector2> cornerUv = [new(inner.X, inner.Y), new(inner.X, inner.W), new(inner.Z, inner.W), new(inner.Z, inner.Y)];
        var verts = layout.vertices!;
        Vector2 p0 = default, p2 = default;
        for (var i = 0; i < 4; i++)
        {
            ref readonly var v = ref verts[i];
            var p = new Vector2(rect.Width * 3 * v.x - offsets[i].X, rect.Height * 3 * v.y - offsets[i].Y);
            if (i == 0)
                p0 = p;
            else if (i == 2)
                p2 = p;
            vh.AddVert(new Vector3(p, 3 * v.z), v.color, cornerUv[i]);
        }
        for (var i = 4; i < verts.Length; i++)
        {
            ref readonly var v = ref verts[i];
            float x = v.x + MathF.Abs(2 * v.x), y = v.y + MathF.Abs(2 * v.y), u = v.u, w = v.v;
            if (v.u <= 0)
            {
                x = p0.X + MathF.Abs(2 * v.x) * border.X * v.u;
                u = outer.X + (inner.X - outer.X) * Math.Clamp(v.u + 1, 0, 1);
            }
            else if (v.u >= 1)
            {
                x = p2.X + MathF.Abs(2 * v.x) * border.Z * (v.u - 1);
                u = inner.Z + (outer.Z - inner.Z) * Math.Clamp(v.u - 1, 0, 1);
            }
            if (v.v <= 0)
            {
                y = p0.Y + MathF.Abs(2 * v.y) * border.Y * v.v;
                w = outer.Y + (inner.Y - outer.Y) * Math.Clamp(v.v + 1, 0, 1);
            }
            else if (v.v >= 1)
            {
                y = p2.Y + MathF.Abs(2 * v.y) * border.W * (v.v - 1);
                w = inner.W + (outer.W - inner.W) * Math.Clamp(v.v - 1, 0, 1);
            }
            vh.AddVert(new Vector3(x, y, 3 * v.z), v.color, new Vector2(u, w));
        }
        AddTriangles(layout, vh, 0);
    }

    /// <summary>
    /// Rounded rect: the layout's first four vertices are the rect's corners (top-left, bottom-left, bottom-right,
    /// top-right), further vertices form the rim, pushed out to at most <paramref name="outline"/> beyond the rect
    /// and textured with the sprite's border band. Fewer than five vertices draw nothing.
    /// </summary>
    public static void FillToRoundedShape(VertexFrame layout, VertexHelper vh, Vector4 innerUV, Vector4 outerUV, GraphicValue graphic, float outline)
    {
        ArgumentNullException.ThrowIfNull(vh);
        if (layout.Length < 5 || !CheckTriangles(layout, "rounded"))
            return;
        var verts = layout.vertices!;
        var start = vh.CurrentVertCount;
        var s = new Vector2(1f / MathF.Abs(2 * verts[0].x), 1f / MathF.Abs(2 * verts[0].y));
        if (!float.IsFinite(s.X) || !float.IsFinite(s.Y))
        {
            GraphicLog.Once("rounded-corner0", "A rounded layout's first corner lies on an axis; the image draws nothing.");
            return;
        }
        float w = graphic.width, h = graphic.height, t = outline;
        Span<Vector2> cornerUv = [new(innerUV.X, innerUV.W), new(innerUV.X, innerUV.Y), new(innerUV.Z, innerUV.Y), new(innerUV.Z, innerUV.W)];
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        for (var i = 0; i < 4; i++)
        {
            ref readonly var v = ref verts[i];
            var p = new Vector2(v.x * w * s.X, v.y * h * s.Y);
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
            vh.AddVert(new Vector3(p, v.z), FrameVertex.Tint(v.color, graphic.color), cornerUv[i]);
        }
        for (var i = 4; i < verts.Length; i++)
        {
            ref readonly var v = ref verts[i];
            var x0 = v.x * w * s.X;
            var xc = Math.Clamp(x0, minX, maxX);
            var x = xc + (MathF.Abs(xc - x0) > 0.001f ? v.x * t : 0);
            var y0 = v.y * h * s.Y;
            var yc = Math.Clamp(y0, minY, maxY);
            var y = yc + (MathF.Abs(yc - y0) > 0.001f ? v.y * t : 0);
            float u, vv;
            if (minX - x >= -0.001f)
                u = innerUV.X + (outerUV.X - innerUV.X) * Clamp01((minX - x) / (minX + w / 2 + t));
            else if (x - maxX >= -0.001f)
                u = innerUV.Z + (outerUV.Z - innerUV.Z) * Clamp01((x - maxX) / (w / 2 + t - maxX));
            else
                u = outerUV.X + (outerUV.Z - outerUV.X) * v.u;
            if (minY - y >= -0.001f)
                vv = innerUV.Y + (outerUV.Y - innerUV.Y) * Clamp01((minY - y) / (minY + h / 2 + t));
            else if (y - maxY >= -0.001f)
                vv = innerUV.W + (outerUV.W - innerUV.W) * Clamp01((y - maxY) / (h / 2 + t - maxY));
            else
                vv = outerUV.Y + (outerUV.W - outerUV.Y) * v.v;
            vh.AddVert(new Vector3(x, y, v.z), FrameVertex.Tint(v.color, graphic.color), new Vector2(u, vv));
        }
        AddTriangles(layout, vh, start);
    }

    /// <summary>
    /// The homography taking the drawing rect's corners (bottom-left, top-left, top-right, bottom-right) onto the
    /// control frame's first four vertices scaled by the graphic's size.
    /// </summary>
    public static Matrix4x4 GetControlMatrix(GraphicValue gv, VertexFrame control)
    {
        if (control.Length < 4)
            throw new ArgumentException("A control frame needs four vertices.", nameof(control));
        var pd = gv.pixelDimension;
        return Matrix.ComputeHomography(
            new Vector3(pd.X, pd.Y, 0), new Vector3(pd.X, pd.W, 0), new Vector3(pd.Z, pd.W, 0), new Vector3(pd.Z, pd.Y, 0),
            new Vector3(gv.width * control[0].x, gv.height * control[0].y, 0),
            new Vector3(gv.width * control[1].x, gv.height * control[1].y, 0),
            new Vector3(gv.width * control[2].x, gv.height * control[2].y, 0),
            new Vector3(gv.width * control[3].x, gv.height * control[3].y, 0));
    }

    /// <summary>
    /// The layout bent through the control quad (layout colours and coordinates kept, z = 1). A degenerate quad
    /// (corners on a line, a zero-size drawing rect, or a point mapped to infinity) is logged once and draws the
    /// plainly stretched layout.
    /// </summary>
    public static void FillToShapeGeometryWithControl(VertexFrame layout, VertexFrame control, VertexHelper vh, GraphicValue gv)
    {
        ArgumentNullException.ThrowIfNull(vh);
        if (!CheckTriangles(layout, "shape"))
            return;
        if (control.Length < 4)
        {
            GraphicLog.Once("control-short", $"A control frame needs four vertices, not {control.Length}; the shape draws nothing.");
            return;
        }
        var start = vh.CurrentVertCount;
        var verts = layout.vertices!;
        var n = verts.Length;
        var m = GetControlMatrix(gv, control);
        var output = Scratch(n);
        var ok = Finite(m);
        if (ok)
        {
            float w = gv.width, h = gv.height;
            if (n >= ParallelThreshold)
            {
                var box = new ControlLoop(verts, output, m, w, h);
                Parallel.For(0, n, box.Run);
            }
            else
            {
                for (var i = 0; i < n; i++)
                    output[i] = ControlLoop.Map(m, verts[i], w, h);
            }
            for (var i = 0; i < n && ok; i++)
                ok = float.IsFinite(output[i].X) && float.IsFinite(output[i].Y);
        }
        if (!ok)
        {
            GraphicLog.Once("control-degenerate", "A control quad is degenerate (a point maps to infinity); the shape draws its plain layout.");
            for (var i = 0; i < n; i++)
                output[i] = new Vector3(verts[i].x * gv.width, verts[i].y * gv.height, 1);
        }
        for (var i = 0; i < n; i++)
            vh.AddVert(output[i], verts[i].color, verts[i].uv);
        AddTriangles(layout, vh, start);
    }

    /// <summary>The sprite's own mesh stretched onto the graphic (colour <c>gv.color</c>, z = 1).</summary>
    public static void FillToSpriteMesh(VertexHelper vh, GraphicValue gv, Sprite? sprite)
    {
        ArgumentNullException.ThrowIfNull(vh);
        if (sprite is null)
        {
            GraphicLog.Once("spritemesh-none", "An image in sprite-mesh mode has no sprite; it draws nothing.");
            return;
        }
        var positions = SpriteUtility.GetVertices(sprite);
        var uvs = SpriteUtility.GetUVs(sprite);
        var triangles = SpriteUtility.GetTriangles(sprite);
        if (triangles.Length % 3 != 0)
        {
            GraphicLog.Once("spritemesh-tris:" + sprite.Name, $"Sprite \"{sprite.Name}\" has a broken triangle list; it draws nothing.");
            return;
        }
        var (_, extents) = SpriteUtility.GetBounds(sprite);
        var scale = new Vector2(gv.width, gv.height) / (2 * extents);
        // our pivots are already normalised (pivot pixels / rect size)
        var offset = new Vector2(gv.width, gv.height) * (new Vector2(0.5f) - sprite.Pivot);
        if (!float.IsFinite(scale.X) || !float.IsFinite(scale.Y))
        {
            GraphicLog.Once("spritemesh-flat:" + sprite.Name, $"Sprite \"{sprite.Name}\" has a flat mesh; it draws nothing.");
            return;
        }
        var n = positions.Length;
        var output = Scratch(n);
        if (n >= ParallelThreshold)
        {
            var box = new SpriteLoop(positions, output, scale, offset);
            Parallel.For(0, n, box.Run);
        }
        else
        {
            for (var i = 0; i < n; i++)
                output[i] = new Vector3(positions[i].X * scale.X - offset.X, positions[i].Y * scale.Y - offset.Y, 1);
        }
        var start = vh.CurrentVertCount;
        for (var i = 0; i < n; i++)
            vh.AddVert(output[i], gv.color, uvs[i]);
        for (var i = 0; i + 2 < triangles.Length; i += 3)
            vh.AddTriangle(start + triangles[i], start + triangles[i + 1], start + triangles[i + 2]);
    }

    private static Vector3[] Scratch(int n)
    {
        var s = scratch;
        if (s is null || s.Length < n)
            scratch = s = new Vector3[Math.Max(n, 64)];
        return s;
    }

    private static bool Finite(in Matrix4x4 m) =>
        float.IsFinite(m.M11) && float.IsFinite(m.M12) && float.IsFinite(m.M13) && float.IsFinite(m.M21) && float.IsFinite(m.M22)
        && float.IsFinite(m.M23) && float.IsFinite(m.M31) && float.IsFinite(m.M32);

    private static float Clamp01(float x) => float.IsNaN(x) ? 0f : Math.Clamp(x, 0f, 1f);

    private static Vector2 UvSize(in GraphicValue gv)
    {
        var sx = gv.uv.Z - gv.uv.X;
        var sy = gv.uv.W - gv.uv.Y;
        return new Vector2(sx <= 0 ? 1 : sx, sy <= 0 ? 1 : sy);
    }

    private static bool CheckTriangles(VertexFrame layout, string kind)
    {
        var idx = layout.indices;
        if (idx is null || layout.vertices is null || idx.Length % 3 != 0)
        {
            GraphicLog.Once("layout-tris:" + kind,
                $"A {kind} layout's triangle list is missing or not whole triangles ({idx?.Length ?? 0} indices); it draws nothing.");
            return false;
        }
        foreach (var i in idx)
        {
            if (i >= layout.vertices.Length)
            {
                GraphicLog.Once("layout-range:" + kind, $"A {kind} layout names vertex {i} of {layout.vertices.Length}; it draws nothing.");
                return false;
            }
        }
        return true;
    }

    private static void AddTriangles(VertexFrame layout, VertexHelper vh, int start)
    {
        var idx = layout.indices!;
        for (var i = 0; i + 2 < idx.Length; i += 3)
            vh.AddTriangle(start + idx[i], start + idx[i + 1], start + idx[i + 2]);
    }

    // the per-call capture of the parallel loops: read-only inputs, each iteration writes its own output slot
    private sealed class ControlLoop(FrameVertex[] source, Vector3[] output, Matrix4x4 m, float width, float height)
    {
        public static Vector3 Map(in Matrix4x4 m, in FrameVertex v, float width, float height)
        {
            var p = Matrix.MapPoint(m, v.x * width, v.y * height);
            return MathF.Abs(p.Z) < 1e-6f ? new Vector3(float.NaN) : new Vector3(p.X / p.Z, p.Y / p.Z, 1);
        }

        public void Run(int i) => output[i] = Map(m, source[i], width, height);
    }

    private sealed class SpriteLoop(Vector2[] source, Vector3[] output, Vector2 scale, Vector2 offset)
    {
        public void Run(int i) => output[i] = new Vector3(source[i].X * scale.X - offset.X, source[i].Y * scale.Y - offset.Y, 1);
    }
}

/// <summary>
/// Holds the frames a universal graphic draws from: the authored start frame, the drawn fill frame, and the target
/// of <see cref="ToFrame"/>, towards which <see cref="Advance"/> moves the fill frame over scaled time.
/// </summary>
public sealed class VertexFrameTweener
{
    public VertexFrame startFrame;
    public VertexFrame endFrame;
    public VertexFrame currentFrame;
    public VertexFrame fillFrame;
    public float duration;
    public float progress;

    /// <summary>True while a target set by <see cref="ToFrame"/> has not been reached.</summary>
    public bool IsAnimating { get; private set; }

    /// <summary>Starts a blend from where the previous target would have ended towards <paramref name="frame"/>.</summary>
    public void ToFrame(VertexFrame frame, float duration)
    {
        if (fillFrame.Length == 0)
            fillFrame = startFrame;
        var from = fillFrame;
        var to = endFrame.Length > 0 ? endFrame : fillFrame;
        currentFrame = Evaluator.Evaluate(from, to, 1f);
        endFrame = frame;
        this.duration = duration;
        progress = 0;
        IsAnimating = frame.Length > 0;
        if (IsAnimating && !(duration > 0))
            Finish();
    }

    /// <summary>Moves the blend on by <paramref name="deltaTime"/> seconds; true while the fill frame changed.</summary>
    public bool Advance(float deltaTime)
    {
        if (!IsAnimating)
            return false;
        progress = MathF.Min(1f, progress + deltaTime / duration);
        if (progress >= 1f)
        {
            Finish();
            return true;
        }
        fillFrame = Evaluator.Evaluate(currentFrame, endFrame, progress);
        return true;
    }

    private void Finish()
    {
        progress = 1f;
        fillFrame = endFrame;
        IsAnimating = false;
    }

    public void FillToSimpleGeometry(VertexHelper vh, GraphicValue gv) => VertexLayoutApplier.FillToSimple(fillFrame, vh, gv);

    public void FillToSimpleGeometry(Sprite sprite, VertexHelper vh, GraphicValue gv) => VertexLayoutApplier.FillToSpriteMesh(vh, gv, sprite);

    public void FillToRawGeometry(VertexHelper vh, GraphicValue gv, Rect uvRect) => VertexLayoutApplier.FillToRaw(fillFrame, vh, gv, uvRect);

    public void FillToSlicedGeometry(VertexHelper vh, GraphicValue gv, Vector4 inner, Vector4 outer, Vector4 padding, Vector4 border, Rect rect) =>
        VertexLayoutApplier.FillToSliced(fillFrame, vh, gv, inner, outer, padding, border, rect);

    public void FillToShapeGeometry(VertexHelper vh, GraphicValue gv) => VertexLayoutApplier.FillToShapeGeometry(fillFrame, vh, gv);

    public void FillToControlShapeGeometry(VertexFrame control, VertexHelper vh, GraphicValue gv) =>
        VertexLayoutApplier.FillToShapeGeometryWithControl(fillFrame, control, vh, gv);

    public void FillToRoundedShapeGeometry(VertexHelper vh, Vector4 innerUV, Vector4 outerUV, GraphicValue gv, float outlineWidth) =>
        VertexLayoutApplier.FillToRoundedShape(fillFrame, vh, innerUV, outerUV, gv, outlineWidth);
}
