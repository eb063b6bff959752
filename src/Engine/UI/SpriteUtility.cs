using System.Numerics;
using Garrow.Engine.Rendering;

namespace Garrow.Engine.UI;

/// <summary>
/// Texture coordinates of sprites as UI meshes use them: y-up, (0,0) at the bottom-left of the texture,
/// as (u min, v min, u max, v max).
/// </summary>
public static class SpriteUtility
{
    /// <summary>The sprite's whole region.</summary>
    public static Vector4 GetOuterUV(Sprite sprite)
    {
        var t = sprite.Texture;
        var r = sprite.Rect;
        return new Vector4(r.XMin / t.Width, 1f - r.YMax / t.Height, r.XMax / t.Width, 1f - r.YMin / t.Height);
    }

    /// <summary>The region inside the 9-slice border.</summary>
    public static Vector4 GetInnerUV(Sprite sprite)
    {
        var t = sprite.Texture;
        var r = sprite.Rect;
        var b = sprite.Border; // left, bottom, right, top in pixels
        return new Vector4(
            (r.XMin + b.X) / t.Width,
            1f - (r.YMax - b.Y) / t.Height,
            (r.XMax - b.Z) / t.Width,
            1f - (r.YMin + b.W) / t.Height);
    }

    /// <summary>Transparent pixels trimmed from each side when packed (left, bottom, right, top).</summary>
    public static Vector4 GetPadding(Sprite sprite) => sprite.Padding;

    /// <summary>Makes a sprite from part of a texture (the rect in pixels, y from the top).</summary>
    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default, string name = "") =>
        new(texture, rect, pivot, pixelsPerUnit, border, name);

    /// <summary>
    /// The sprite's mesh in its own units (sprite pixels / pixels per unit, origin at the pivot): its tight mesh
    /// when it has one, else its full rectangle as four corners (bottom left, top left, top right, bottom right).
    /// </summary>
    public static Vector2[] GetVertices(Sprite sprite)
    {
        var size = sprite.WorldSize;
        var min = -sprite.Pivot * size;
        if (sprite.TightMesh is { } tight)
        {
            var result = new Vector2[tight.Vertices.Length];
            for (var i = 0; i < result.Length; i++)
                result[i] = min + tight.Vertices[i] / sprite.PixelsPerUnit;
            return result;
        }
        var max = min + size;
        return [min, new Vector2(min.X, max.Y), max, new Vector2(max.X, min.Y)];
    }

    /// <summary>Texture coordinates of <see cref="GetVertices"/> (y-up).</summary>
    public static Vector2[] GetUVs(Sprite sprite)
    {
        var uv = GetOuterUV(sprite);
        if (sprite.TightMesh is { } tight)
        {
            var result = new Vector2[tight.Vertices.Length];
            for (var i = 0; i < result.Length; i++)
            {
                var t = tight.Vertices[i] / new Vector2(sprite.Rect.Width, sprite.Rect.Height);
                result[i] = new Vector2(uv.X + (uv.Z - uv.X) * t.X, uv.Y + (uv.W - uv.Y) * t.Y);
            }
            return result;
        }
        return [new Vector2(uv.X, uv.Y), new Vector2(uv.X, uv.W), new Vector2(uv.Z, uv.W), new Vector2(uv.Z, uv.Y)];
    }

    /// <summary>Triangles of <see cref="GetVertices"/>.</summary>
    public static ushort[] GetTriangles(Sprite sprite) => sprite.TightMesh?.Triangles ?? [0, 1, 2, 2, 3, 0];

    /// <summary>Centre and half size of the sprite's bounds in its own units.</summary>
    public static (Vector2 Center, Vector2 Extents) GetBounds(Sprite sprite)
    {
        var size = sprite.WorldSize;
        var min = -sprite.Pivot * size;
        if (sprite.TightMesh is { Vertices.Length: > 0 })
        {
            var lo = new Vector2(float.MaxValue);
            var hi = new Vector2(float.MinValue);
            foreach (var v in GetVertices(sprite))
            {
                lo = Vector2.Min(lo, v);
                hi = Vector2.Max(hi, v);
            }
            return ((lo + hi) / 2, (hi - lo) / 2);
        }
        return (min + size / 2, size / 2);
    }
}
