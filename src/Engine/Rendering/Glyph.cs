using System.Numerics;

namespace Garrow.Engine.Rendering;

/// <summary>
/// One rasterised character at one pixel size: where its bitmap sits relative to the pen (on the baseline,
/// y down), how far the pen moves after it, and where the bitmap lies in its atlas texture. A glyph's
/// texture and uv never change once handed out.
/// </summary>
public readonly record struct Glyph(
    int Codepoint,
    int PixelSize,
    float Advance,
    Vector2 Offset,
    Vector2 Size,
    Rect Uv,
    Texture2D Texture)
{
    /// <summary>False for blank glyphs (space): nothing to draw, only <see cref="Advance"/>.</summary>
    public bool HasBitmap => Size.X > 0 && Size.Y > 0;

    /// <summary>The bitmap's screen rectangle when the pen stands at <paramref name="pen"/> on the baseline.</summary>
    public Rect ScreenRect(Vector2 pen) => new(pen.X + Offset.X, pen.Y + Offset.Y, Size.X, Size.Y);
}
