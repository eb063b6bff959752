using System.Numerics;

namespace Garrow.Engine.Rendering;

/// <summary>How a <see cref="SpriteRenderer"/> fills its area.</summary>
public enum SpriteDrawMode
{
    /// <summary>The sprite at its own size (world size = pixels / pixels per unit), scaled by the transform.</summary>
    Simple,

    /// <summary>Stretched to <see cref="SpriteRenderer.Size"/> with the sprite's border corners kept at their size.</summary>
    Sliced,
}

/// <summary>Draws a <see cref="Sprite"/> in the world at its transform, tinted by <see cref="Color"/>.</summary>
public class SpriteRenderer : Renderer
{
    // PERF: one reusable buffer for a 9-slice's 16 vertices; drawing never allocates
    private readonly Vertex[] sliceVertices = new Vertex[16];
    private static readonly int[] sliceIndices = BuildSliceIndices();

    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    public SpriteDrawMode DrawMode { get; set; }

    /// <summary>World size used by <see cref="SpriteDrawMode.Sliced"/>.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    public BlendMode Blend { get; set; }

    /// <summary>The world-space box the sprite covers before rotation (y up).</summary>
    public Rect LocalBounds
    {
        get
        {
            if (Sprite is null)
                return Rect.Zero;
            var size = DrawMode == SpriteDrawMode.Sliced ? Size : Sprite.WorldSize;
            return new Rect(-Sprite.Pivot.X * size.X, -Sprite.Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    protected internal override void Draw(DrawList list, Camera camera)
    {
        var sprite = Sprite;
        if (sprite is null || Color.A <= 0f)
            return;
        var m = Transform.LocalToWorldMatrix * camera.WorldToScreenMatrix;
        var b = LocalBounds;
        var uv = sprite.UvRect;
        float u0 = uv.XMin, u1 = uv.XMax, v0 = uv.YMin, v1 = uv.YMax;
        if (FlipX)
            (u0, u1) = (u1, u0);
        if (FlipY)
            (v0, v1) = (v1, v0);
        Color32 col = Color;
        list.Blend = Blend;
        if (DrawMode == SpriteDrawMode.Sliced && sprite.HasBorder)
        {
            DrawSliced(list, sprite, m, b, col);
        }
        else
        {
            // world y is up, texture v is down: the top edge (YMax) samples v0
            list.AddQuad(sprite.Texture,
                new Vertex(Project(b.XMin, b.YMax, m), new Vector2(u0, v0), col),
                new Vertex(Project(b.XMax, b.YMax, m), new Vector2(u1, v0), col),
                new Vertex(Project(b.XMax, b.YMin, m), new Vector2(u1, v1), col),
                new Vertex(Project(b.XMin, b.YMin, m), new Vector2(u0, v1), col));
        }
        list.Blend = BlendMode.Alpha;
    }

    private void DrawSliced(DrawList list, Sprite sprite, Matrix4x4 m, Rect b, Color32 col)
    {
        var ppu = sprite.PixelsPerUnit;
        var border = sprite.Border; // left, bottom, right, top in pixels
        var left = MathF.Min(border.X / ppu, b.Width * 0.5f);
        var right = MathF.Min(border.Z / ppu, b.Width * 0.5f);
        var bottom = MathF.Min(border.Y / ppu, b.Height * 0.5f);
        var top = MathF.Min(border.W / ppu, b.Height * 0.5f);
        Span<float> xs = [b.XMin, b.XMin + left, b.XMax - right, b.XMax];
        Span<float> ys = [b.YMax, b.YMax - top, b.YMin + bottom, b.YMin]; // top row first
        var tex = sprite.Texture;
        var r = sprite.Rect;
        Span<float> us = [r.XMin / tex.Width, (r.XMin + border.X) / tex.Width, (r.XMax - border.Z) / tex.Width, r.XMax / tex.Width];
        Span<float> vs = [r.YMin / tex.Height, (r.YMin + border.W) / tex.Height, (r.YMax - border.Y) / tex.Height, r.YMax / tex.Height];
        for (var row = 0; row < 4; row++)
        {
            for (var colIx = 0; colIx < 4; colIx++)
                sliceVertices[row * 4 + colIx] = new Vertex(Project(xs[colIx], ys[row], m), new Vector2(us[colIx], vs[row]), col);
        }
        list.AddTriangles(tex, sliceVertices, sliceIndices);
    }

    private static Vector2 Project(float x, float y, in Matrix4x4 m)
    {
        var p = Vector3.Transform(new Vector3(x, y, 0), m);
        return new Vector2(p.X, p.Y);
    }

    private static int[] BuildSliceIndices()
    {
        var list = new int[54];
        var k = 0;
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var tl = row * 4 + col;
                list[k++] = tl;
                list[k++] = tl + 1;
                list[k++] = tl + 5;
                list[k++] = tl;
                list[k++] = tl + 5;
                list[k++] = tl + 4;
            }
        }
        return list;
    }
}
