using System.Numerics;

namespace Garrow.Engine.Rendering;

/// <summary>
/// One line of text straight into a draw list, for screens drawn before the UI toolkit is up (splash, loading view).
/// Views use the toolkit's text components instead, which wrap, align and cache their meshes.
/// </summary>
public static class TextDrawing
{
    /// <summary>Draws <paramref name="text"/> with its baseline starting at <paramref name="pen"/>; returns the pen after it.</summary>
    public static Vector2 AddText(this DrawList list, Font font, string text, int size, Vector2 pen, Color32 color)
    {
        var previous = -1;
        foreach (var rune in text.EnumerateRunes())
        {
            if (previous >= 0)
                pen.X += font.GetKerning(previous, rune.Value, size);
            var g = font.GetGlyph(rune.Value, size);
            if (g.HasBitmap)
                list.AddRect(g.Texture, g.ScreenRect(pen), g.Uv, color);
            pen.X += g.Advance;
            previous = rune.Value;
        }
        return pen;
    }

    /// <summary>Draws one line centred on <paramref name="centreX"/> with its baseline at <paramref name="baseline"/>.</summary>
    public static void AddTextCentred(this DrawList list, Font font, string text, int size, float centreX, float baseline, Color32 color) =>
        list.AddText(font, text, size, new Vector2(centreX - font.MeasureWidth(text, size) * 0.5f, baseline), color);
}
