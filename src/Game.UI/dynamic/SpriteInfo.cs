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

    /// <summary>
    /// Whether the sprite is drawn from a texture of its own holding a copy of its area of the sheet (a picture small
    /// enough shares the renderer's atlas pages with the shapes and other small pictures, instead of binding the sheet).
    /// </summary>
    public bool cut;

    /// <summary>The sprite cut from <paramref name="texture"/>, made again when asked or when the record is dirty.</summary>
    public Sprite? CreateSprite(Texture? texture, bool forceReload = false)
    {
        if (texture is null)
            return null;
        var made = sprite is not null && (ReferenceEquals(sprite.Texture, texture) || cut && ReferenceEquals(this.texture, texture));
        if (made && !forceReload && !isDirty)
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
        var area = new Rect(left, texture.Height - top, right - left, top - bottom);
        var spriteName = string.IsNullOrEmpty(name) ? texture.Name : name;
        if (cut && texture is Texture2D sheet && Copy(sheet, area, spriteName) is { } own)
            sprite = new Sprite(own, new Rect(0, 0, own.Width, own.Height), pivot, pixelsPerUnit, border, spriteName);
        else
            sprite = new Sprite(texture, area, pivot, pixelsPerUnit, border, spriteName);
        return sprite;
    }

    // the pixels of an area (top-left origin) as a texture of their own; null for an empty area
    private static Texture2D? Copy(Texture2D sheet, Rect area, string name)
    {
        int x = (int)area.X, y = (int)area.Y, w = (int)area.Width, h = (int)area.Height;
        if (w <= 0 || h <= 0 || x < 0 || y < 0 || x + w > sheet.Width || y + h > sheet.Height)
            return null;
        var pixels = new byte[w * h * 4];
        for (var row = 0; row < h; row++)
            Buffer.BlockCopy(sheet.Pixels, ((y + row) * sheet.Width + x) * 4, pixels, row * w * 4, w * 4);
        return new Texture2D(w, h, pixels, name);
    }
}

/// <summary>One outline shape of a sprite (stored data only).</summary>
public sealed class SpriteOutline
{
    public Vector2[] outline = [];
}
