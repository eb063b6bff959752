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
}
