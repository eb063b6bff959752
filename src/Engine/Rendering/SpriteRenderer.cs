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

    private Sprite? sprite;
    private Color color = Color.White;
    private Color32 color32 = Color32.White;
    private SpriteDrawMode drawMode;
    private Vector2 size = Vector2.One;

    // PERF: the world box is worked out again only when the transform or the sprite's shape changed
    private Rect worldBounds;
    private int boundsTransformVersion;
    private bool boundsStale = true;

    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            sprite = value;
            boundsStale = true;
        }
    }

    public Color Color
    {
        get => color;
        set
        {
            color = value;
            color32 = value;
        }
    }

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    public SpriteDrawMode DrawMode
    {
        get => drawMode;
        set
        {
            drawMode = value;
            boundsStale = true;
        }
    }

    /// <summary>World size used by <see cref="SpriteDrawMode.Sliced"/>.</summary>
    public Vector2 Size
    {
        get => size;
        set
        {
            size = value;
            boundsStale = true;
        }
    }

    public BlendMode Blend { get; set; }

    /// <summary>
    /// When set (and not destroyed), its look tints the sprite (see <see cref="MaterialLooks"/>) and its blend replaces
    /// <see cref="Blend"/>; a destroyed material is ignored, so the sprite draws as if it had none.
    /// </summary>
    public Material? Material { get; set; }

    /// <summary>The world-space box the sprite covers before rotation (y up).</summary>
    public Rect LocalBounds
    {
        get
        {
            var s = sprite;
            if (s is null)
                return Rect.Zero;
            var box = drawMode == SpriteDrawMode.Sliced ? size : s.WorldSize;
            return new Rect(-s.Pivot.X * box.X, -s.Pivot.Y * box.Y, box.X, box.Y);
        }
    }

    /// <summary>
    /// The world-space box (y up) around the sprite as placed by its transform, rotation and scale included;
    /// cached until the transform or the sprite's shape changes.
    /// </summary>
    public Rect WorldBounds
    {
        get
        {
            var t = Transform;
            var version = t.Version;
            if (boundsStale || version != boundsTransformVersion)
            {
                boundsTransformVersion = version;
                boundsStale = false;
                worldBounds = ComputeWorldBounds(LocalBounds, t.LocalToWorldMatrix);
            }
            return worldBounds;
        }
    }

    /// <summary>Whether any of the sprite can show in <paramref name="view"/> (a camera's world view).</summary>
    internal bool IsVisibleIn(in Rect view)
    {
        if (sprite is null)
            return false;
        var b = WorldBounds;
        return b.XMax >= view.XMin && b.XMin <= view.XMax && b.YMax >= view.YMin && b.YMin <= view.YMax;
    }

    private static Rect ComputeWorldBounds(Rect local, in Matrix4x4 m)
    {
        var a = Project(local.XMin, local.YMin, m);
        var b = Project(local.XMax, local.YMin, m);
        var c = Project(local.XMax, local.YMax, m);
        var d = Project(local.XMin, local.YMax, m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    protected internal override void Draw(DrawList list, Camera camera)
    {
        var sprite = this.sprite;
        if (sprite is null || color.A <= 0f)
            return;
        var m = Transform.LocalToWorldMatrix * camera.WorldToScreenMatrix;
        var b = LocalBounds;
        var uv = sprite.UvRect;
        float u0 = uv.XMin, u1 = uv.XMax, v0 = uv.YMin, v1 = uv.YMax;
        if (FlipX)
            (u0, u1) = (u1, u0);
        if (FlipY)
            (v0, v1) = (v1, v0);
        var col = color32;
        list.Blend = Blend;
        if (Material is { IsDestroyed: false } material)
        {
            col = MaterialLooks.Vertex(material, color);
            list.Blend = material.Blend;
        }
        if (drawMode == SpriteDrawMode.Sliced && sprite.HasBorder)
        {
            DrawSliced(list, sprite, m, b, col);
        }
        else
        {
            // world y is up, texture v is down: the top edge (YMax) samples v0; written straight into the list
            var q = list.AddQuads(sprite.Texture, 1);
            q[0] = new Vertex(Project(b.XMin, b.YMax, m), new Vector2(u0, v0), col);
            q[1] = new Vertex(Project(b.XMax, b.YMax, m), new Vector2(u1, v0), col);
            q[2] = new Vertex(Project(b.XMax, b.YMin, m), new Vector2(u1, v1), col);
            q[3] = new Vertex(Project(b.XMin, b.YMin, m), new Vector2(u0, v1), col);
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
