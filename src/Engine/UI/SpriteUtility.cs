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

    /// <summary>No transparent padding is trimmed from our sprites, so padding is always zero.</summary>
    public static Vector4 GetPadding(Sprite sprite) => Vector4.Zero;

    /// <summary>Makes a sprite from part of a texture (the rect in pixels, y from the top).</summary>
    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default, string name = "") =>
        new(texture, rect, pivot, pixelsPerUnit, border, name);

    /// <summary>
    /// The sprite's mesh in its own units (sprite pixels / pixels per unit, origin at the pivot): our sprites are
    /// always their full rectangle, so four corners (bottom left, top left, top right, bottom right) and two triangles.
    /// </summary>
    public static Vector2[] GetVertices(Sprite sprite)
    {
        var size = sprite.WorldSize;
        var min = -sprite.Pivot * size;
        var max = min + size;
        return [min, new Vector2(min.X, max.Y), max, new Vector2(max.X, min.Y)];
    }

    /// <summary>Texture coordinates of <see cref="GetVertices"/> (y-up).</summary>
    public static Vector2[] GetUVs(Sprite sprite)
    {
        var uv = GetOuterUV(sprite);
        return [new Vector2(uv.X, uv.Y), new Vector2(uv.X, uv.W), new Vector2(uv.Z, uv.W), new Vector2(uv.Z, uv.Y)];
    }

    /// <summary>Triangles of <see cref="GetVertices"/>.</summary>
    public static ushort[] GetTriangles(Sprite sprite) => [0, 1, 2, 2, 3, 0];

    /// <summary>Centre and half size of the sprite's bounds in its own units.</summary>
    public static (Vector2 Center, Vector2 Extents) GetBounds(Sprite sprite)
    {
        var size = sprite.WorldSize;
        var min = -sprite.Pivot * size;
        return (min + size / 2, size / 2);
    }
}
