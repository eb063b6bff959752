using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;

namespace IdleGarrow.UI;

/// <summary>One sprite of a <see cref="DynamicTexture"/> sheet: its pixel area, border, pivot and the cut sprite.</summary>
public sealed class SpriteInfo
{
    public string name = "";

    /// <summary>Area in texture pixels (x, y, width, height).</summary>
    public Rect rect;
    public Vector4 border;
    public Vector2 pivot = new(0.5f, 0.5f);
    public float pixelsPerUnit = 100;
    public List<SpriteOutline>? spriteOutline;
    public int originWidth;
    public int originHeight;
    public float scaleRatio = 1;
    public Sprite? sprite;
    public string? m_SpriteID;
    public int alignment;
    public bool isDirty;
    public Texture? texture;

    /// <summary>The sprite cut from <paramref name="texture"/>, made again when asked or when the record is dirty.</summary>
    public Sprite? CreateSprite(Texture? texture, bool forceReload = false)
    {
        if (texture is null)
            return null;
        if (sprite is not null && ReferenceEquals(sprite.Texture, texture) && !forceReload && !isDirty)
            return sprite;
        isDirty = false;
        float x = rect.X, y = rect.Y, w = rect.Width, h = rect.Height;
        if (w == 0 || h == 0)
        {
            w = texture.Width;
            h = texture.Height;
        }
        if (pixelsPerUnit == 0)
            pixelsPerUnit = 100;
        var left = MathF.Max(x, 0);
        var bottom = MathF.Max(y, 0);
        var right = MathF.Min(x + w, texture.Width);
        var top = MathF.Min(y + h, texture.Height);
        // sheet areas count rows from the bottom; engine sprites count them from the top
        sprite = new Sprite(texture, new Rect(left, texture.Height - top, right - left, top - bottom), pivot, pixelsPerUnit, border,
            string.IsNullOrEmpty(name) ? texture.Name : name);
        return sprite;
    }
}

/// <summary>One outline shape of a sprite (stored data only).</summary>
public sealed class SpriteOutline
{
    public Vector2[] outline = [];
}
