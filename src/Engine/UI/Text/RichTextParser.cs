/*
 * Turns a marked-up string into a flat list of styled characters and inline sprites, so layout
 * code can measure and draw element by element without knowing about tags. Parse makes one pass
 * from left to right and hands the inside of each angle-bracket pair to ApplyTag, which updates
 * counters and stacks living on Parse's own stack frame; each element then copies the style in
 * force at that point. Text lays out the whole list but draws only elements below the count Parse
 * returns. StripTags runs the same pass and keeps just the characters.
 */
using System.Globalization;
using System.Text;
using Garrow.Engine.Rendering;

namespace Garrow.Engine.UI;

/// <summary>One character (or inline sprite) of a parsed text with the style it is drawn in.</summary>
public readonly record struct TextElement(int Codepoint, int SpriteIndex, float Size, Color32 Color, bool HasColor, bool Bold, bool Italic)
{
    /// <summary>
    /// Plain characters carry -1 here, so index 0 is a valid sprite.
    /// </summary>
    public bool IsSprite => SpriteIndex >= 0;
    public bool IsLineBreak => Codepoint == '\n';
}

/// <summary>
/// Splits a text into styled characters. With rich text on it understands &lt;b&gt;, &lt;i&gt;, &lt;size=N&gt;,
/// &lt;color=#RRGGBB[AA]&gt; or &lt;color=name&gt;, their closing tags, and &lt;sprite=N&gt;; anything else in angle
/// brackets is kept as plain text, and unbalanced closing tags are ignored.
/// </summary>
public static class RichTextParser
{
    /// <summary>
    /// Consulted only for values without a leading '#'; a name missing here makes the tag fail, and
    /// it then shows as text.
    /// </summary>
    private static readonly Dictionary<string, Color32> named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = new(255, 255, 255, 255), ["black"] = new(0, 0, 0, 255), ["red"] = new(255, 0, 0, 255),
        ["green"] = new(0, 128, 0, 255), ["blue"] = new(0, 0, 255, 255), ["yellow"] = new(255, 255, 0, 255),
        ["orange"] = new(255, 165, 0, 255), ["grey"] = new(128, 128, 128, 255), ["gray"] = new(128, 128, 128, 255),
        ["cyan"] = new(0, 255, 255, 255), ["magenta"] = new(255, 0, 255, 255), ["purple"] = new(128, 0, 128, 255),
    };

    /// <summary>
    /// Parses <paramref name="text"/> into <paramref name="into"/> (cleared first). Returns how many of the elements
    /// the first <paramref name="sourceLength"/> characters of the text make whole (they come first in the list):
    /// a character counts once it is inside, a sprite once its whole tag is.
    /// </summary>
    public static int Parse(string text, bool rich, float baseSize, FontStyle style, List<TextElement> into, int sourceLength = int.MaxValue)
    {
        into.Clear();
        var within = 0;
        // Open tags nest up to 16 deep per stack. The innermost value sits at depth - 1, and depth
        // 0 means the base size or no colour of its own.
        Span<float> sizes = stackalloc float[16];
        Span<Color32> colors = stackalloc Color32[16];
        var sizeDepth = 0;
        var colorDepth = 0;
        // Bold and italic are counters, not flags: in a bold text, <b> raises the count to 2 and
        // its </b> returns it to 1, so the rest stays bold.
        var bold = style is FontStyle.Bold or FontStyle.BoldAndItalic ? 1 : 0;
        var italic = style is FontStyle.Italic or FontStyle.BoldAndItalic ? 1 : 0;
        var i = 0;
        while (i < text.Length)
        {
            var ch = text[i];
            if (rich && ch == '<')
            {
                // Without a '>' the result is -1 and the '<' becomes an ordinary character. A
                // rejected tag also emits only its '<', and scanning resumes right after it, so in
                // "a < b <b>x" the later <b> still works.
                var close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (ApplyTag(tag, baseSize, ref bold, ref italic, sizes, ref sizeDepth, colors, ref colorDepth, out var sprite))
                    {
                        if (sprite >= 0)
                        {
                            var size = sizeDepth > 0 ? sizes[sizeDepth - 1] : baseSize;
                            // HasColor is false even inside a colour tag, so Text gives the sprite
                            // only the alpha of its own base colour.
                            into.Add(new TextElement(0xFFFC, sprite, size, default, false, false, false));
                            if (close < sourceLength)
                                within = into.Count;
                        }
                        i = close + 1;
                        continue;
                    }
                }
            }
            int cp;
            // A surrogate pair becomes one element and moves i by 2, so it counts towards the
            // result only when both halves lie within sourceLength.
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(ch, text[i + 1]);
                i += 2;
            }
            else
            {
                cp = ch;
                i++;
            }
            // Dropping '\r' makes "\r\n" a single line break.
            if (cp == '\r')
                continue;
            var s = sizeDepth > 0 ? sizes[sizeDepth - 1] : baseSize;
            var hasColor = colorDepth > 0;
            into.Add(new TextElement(cp, -1, s, hasColor ? colors[colorDepth - 1] : default, hasColor, bold > 0, italic > 0));
            // i is already past the character here: for "a<b>c", sourceLength 4 returns 1 and 5
            // returns 2.
            if (i <= sourceLength)
                within = into.Count;
        }
        return within;
    }

    /// <summary>The text without its tags (what a player reads; used for measuring and tests).</summary>
    public static string StripTags(string text)
    {
        // The size passed here never reaches the result, because it does not affect which tags are
        // accepted.
        var list = new List<TextElement>();
        Parse(text, true, 1, FontStyle.Normal, list);
        var sb = new StringBuilder(list.Count);
        foreach (var e in list)
        {
            if (!e.IsSprite)
                sb.Append(char.ConvertFromUtf32(e.Codepoint));
        }
        return sb.ToString();
    }

    /// <summary>
    /// True means the tag is consumed and draws no text. Each false return comes before any counter
    /// or stack changes, which lets Parse treat the tag as plain text.
    /// </summary>
    private static bool ApplyTag(ReadOnlySpan<char> tag, float baseSize, ref int bold, ref int italic, Span<float> sizes, ref int sizeDepth,
        Span<Color32> colors, ref int colorDepth, out int sprite)
    {
        sprite = -1;
        tag = tag.Trim();
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { bold++; return true; }
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase)) { if (bold > 0) bold--; return true; }
        if (tag.Equals("i", StringComparison.OrdinalIgnoreCase)) { italic++; return true; }
        if (tag.Equals("/i", StringComparison.OrdinalIgnoreCase)) { if (italic > 0) italic--; return true; }
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase)) { if (sizeDepth > 0) sizeDepth--; return true; }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase)) { if (colorDepth > 0) colorDepth--; return true; }
        var eq = tag.IndexOf('=');
        // Rejects both a missing '=' (-1) and an empty name (0).
        if (eq <= 0)
            return false;
        var name = tag[..eq].Trim();
        var value = tag[(eq + 1)..].Trim().Trim('"');
        if (name.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            // "65%" is relative to the size around the tag
            var percent = value.EndsWith('%');
            if (percent)
                value = value[..^1];
            // The invariant culture keeps "1.5" readable whatever the player's locale. A full
            // stack rejects the tag before anything is written past its end.
            if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var size) || size <= 0 || sizeDepth == sizes.Length)
                return false;
            // The resolved size is pushed, so percentages compound: with base 28, "65%" gives 18.2
            // and a "50%" inside it 9.1. They also follow the trial sizes of best fit, while
            // absolute sizes stay fixed.
            if (percent)
                size = (sizeDepth > 0 ? sizes[sizeDepth - 1] : baseSize) * size / 100f;
            sizes[sizeDepth++] = size;
            return true;
        }
        if (name.Equals("color", StringComparison.OrdinalIgnoreCase) || name.Equals("colour", StringComparison.OrdinalIgnoreCase))
        {
            Color32 c;
            if (value.Length > 0 && value[0] == '#')
            {
                if (!Color.TryParseHtml(value.ToString(), out var parsed))
                    return false;
                c = parsed;
            }
            else if (!named.TryGetValue(value.ToString(), out c))
            {
                return false;
            }
            if (colorDepth == colors.Length)
                return false;
            colors[colorDepth++] = c;
            return true;
        }
        if (name.Equals("sprite", StringComparison.OrdinalIgnoreCase))
        {
            // Negative numbers must fail because -1 tells Parse that no sprite was read. The upper
            // bound is left to Text, which gives an index beyond its sprite list no width and no
            // quad.
            if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index) || index < 0)
                return false;
            sprite = index;
            return true;
        }
        return false;
    }
}
