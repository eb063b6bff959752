using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;

namespace Garrow.Engine.Rendering;

/// <summary>
/// A text font made of a fallback chain of TrueType faces: each character is taken from the first face that has
/// it (a Latin face before a CJK face that lacks Latin letters). Glyphs are rasterised lazily, the first time a
/// character is asked for at a pixel size, into atlas textures of <see cref="AtlasSize"/> pixels; when a page
/// fills a new one is started, so a glyph's texture and uv never change. Sizes are em sizes in pixels.
/// Main thread only in the game; when several hosts share the process (test runs, see <see cref="HostScope"/>) the
/// shared default font takes one glyph at a time under a lock.
/// </summary>
public sealed class Font
{
    /// <summary>Width and height of each atlas page.</summary>
    public const int AtlasSize = 1024;

    private const int Padding = 1;

    private readonly List<FontFace> faces;
    private readonly Dictionary<long, Glyph> glyphs = new();
    private readonly List<Texture2D> pages = new();
    private int shelfX;
    private int shelfY;
    private int shelfHeight;

    public Font(IEnumerable<FontFace> faces, string name = "")
    {
        ArgumentNullException.ThrowIfNull(faces);
        this.faces = new List<FontFace>(faces);
        if (this.faces.Count == 0)
            throw new ArgumentException("A font needs at least one face.", nameof(faces));
        Name = string.IsNullOrEmpty(name) ? this.faces[0].Name : name;
    }

    /// <summary>Loads the faces at <paramref name="paths"/>, in fallback order.</summary>
    public static Font Load(params string[] paths)
    {
        var list = new List<FontFace>();
        foreach (var p in paths)
            list.Add(FontFace.Load(p));
        return new Font(list);
    }

    public string Name { get; }

    /// <summary>The faces in fallback order; the first sets the line metrics.</summary>
    public IReadOnlyList<FontFace> Faces => faces;

    /// <summary>The atlas pages made so far.</summary>
    public IReadOnlyList<Texture2D> AtlasPages => pages;

    /// <summary>How many glyphs have been rasterised (tests check glyphs are made only when used).</summary>
    public int RasterizedGlyphCount => glyphs.Count;

    /// <summary>Bumped when glyphs are added; text meshes need not rebuild for it (uvs never move) but may watch it.</summary>
    public int Version { get; private set; }

    private FontFace Primary => faces[0];

    /// <summary>Pixels from the baseline up to the top of the tallest letters.</summary>
    public float GetAscent(int pixelSize) => Primary.Ascender * Scale(Primary, pixelSize);

    /// <summary>Pixels from the baseline down to the lowest descender (positive).</summary>
    public float GetDescent(int pixelSize) => -Primary.Descender * Scale(Primary, pixelSize);

    /// <summary>Distance between baselines of consecutive lines.</summary>
    public float GetLineHeight(int pixelSize) =>
        (Primary.Ascender - Primary.Descender + Primary.LineGap) * Scale(Primary, pixelSize);

    /// <summary>True when some face in the chain has the character.</summary>
    public bool HasCharacter(int codepoint)
    {
        foreach (var f in faces)
        {
            if (f.HasCharacter(codepoint))
                return true;
        }
        return false;
    }

    /// <summary>The glyph of a character at a size, rasterising it on first use; false when no face has it.</summary>
    public bool TryGetGlyph(int codepoint, int pixelSize, out Glyph glyph)
    {
        if (!HostScope.PerFlow)
            return TryGetGlyphAlone(codepoint, pixelSize, out glyph);
        lock (glyphs)
            return TryGetGlyphAlone(codepoint, pixelSize, out glyph);
    }

    private bool TryGetGlyphAlone(int codepoint, int pixelSize, out Glyph glyph)
    {
        pixelSize = Math.Clamp(pixelSize, 1, 512);
        var key = ((long)pixelSize << 32) | (uint)codepoint;
        if (glyphs.TryGetValue(key, out glyph))
            return true;
        foreach (var f in faces)
        {
            var gi = f.GetGlyphIndex(codepoint);
            if (gi == 0)
                continue;
            glyph = SafeRasterize(f, gi, codepoint, pixelSize);
            glyphs[key] = glyph;
            return true;
        }
        glyph = default;
        return false;
    }

    /// <summary>
    /// The glyph to draw for a character: its own, else "?" as a visible stand-in, else the primary face's
    /// missing-glyph box.
    /// </summary>
    public Glyph GetGlyph(int codepoint, int pixelSize)
    {
        if (!HostScope.PerFlow)
            return GetGlyphAlone(codepoint, pixelSize);
        lock (glyphs)
            return GetGlyphAlone(codepoint, pixelSize);
    }

    private Glyph GetGlyphAlone(int codepoint, int pixelSize)
    {
        if (TryGetGlyphAlone(codepoint, pixelSize, out var g))
            return g;
        if (codepoint != '?' && TryGetGlyphAlone('?', pixelSize, out g))
            return g with { Codepoint = codepoint };
        pixelSize = Math.Clamp(pixelSize, 1, 512);
        var key = ((long)pixelSize << 32) | 0xFFFFFFFFL;
        if (!glyphs.TryGetValue(key, out g))
        {
            g = SafeRasterize(Primary, 0, -1, pixelSize);
            glyphs[key] = g;
        }
        return g with { Codepoint = codepoint };
    }

    /// <summary>Kerning between two characters in pixels (negative pulls closer); 0 across faces or without pairs.</summary>
    public float GetKerning(int left, int right, int pixelSize)
    {
        var fl = FaceOf(left);
        if (fl is null || !ReferenceEquals(fl, FaceOf(right)))
            return 0;
        var k = fl.GetKerning(fl.GetGlyphIndex(left), fl.GetGlyphIndex(right));
        return k == 0 ? 0 : k * Scale(fl, pixelSize);
    }

    /// <summary>Width in pixels of one line of text (no wrapping; line breaks are not treated specially).</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, int pixelSize)
    {
        float width = 0;
        var previous = -1;
        foreach (var rune in text.EnumerateRunes())
        {
            var cp = rune.Value;
            if (previous >= 0)
                width += GetKerning(previous, cp, pixelSize);
            width += GetGlyph(cp, pixelSize).Advance;
            previous = cp;
        }
        return width;
    }

    /// <summary>Rasterises the characters of <paramref name="text"/> ahead of use (a loading screen can warm the texts it shows).</summary>
    public void RequestCharacters(string text, int pixelSize)
    {
        foreach (var rune in text.EnumerateRunes())
            GetGlyph(rune.Value, pixelSize);
    }

    private FontFace? FaceOf(int codepoint)
    {
        foreach (var f in faces)
        {
            if (f.HasCharacter(codepoint))
                return f;
        }
        return null;
    }

    private static float Scale(FontFace face, int pixelSize) => (float)pixelSize / face.UnitsPerEm;

    /// <summary>A glyph whose outline data is broken becomes a blank one (logged), so bad font data never stops drawing.</summary>
    private Glyph SafeRasterize(FontFace face, int glyphIndex, int codepoint, int pixelSize)
    {
        try
        {
            return Rasterize(face, glyphIndex, codepoint, pixelSize);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or InvalidDataException)
        {
            Log.Error($"font {face.Name}: glyph {glyphIndex} (U+{codepoint:X4}) is corrupt ({e.Message}); drawn blank");
            var advance = face.GetAdvance(Math.Clamp(glyphIndex, 0, Math.Max(0, face.GlyphCount - 1))) * Scale(face, pixelSize);
            return new Glyph(codepoint, pixelSize, advance, Vector2.Zero, Vector2.Zero, Rect.Zero, EnsurePage());
        }
    }

    private Glyph Rasterize(FontFace face, int glyphIndex, int codepoint, int pixelSize)
    {
        var scale = Scale(face, pixelSize);
        var advance = face.GetAdvance(glyphIndex) * scale;
        var outline = face.GetOutline(glyphIndex, 0.2f / scale);
        if (outline.Count == 0)
            return new Glyph(codepoint, pixelSize, advance, Vector2.Zero, Vector2.Zero, Rect.Zero, EnsurePage());

        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var c in outline)
        {
            foreach (var p in c)
            {
                minX = MathF.Min(minX, p.X);
                maxX = MathF.Max(maxX, p.X);
                minY = MathF.Min(minY, p.Y);
                maxY = MathF.Max(maxY, p.Y);
            }
        }
        // bitmap box in pixels, y down from the baseline
        var x0 = (int)MathF.Floor(minX * scale);
        var x1 = (int)MathF.Ceiling(maxX * scale);
        var y0 = (int)MathF.Floor(-maxY * scale);
        var y1 = (int)MathF.Ceiling(-minY * scale);
        var w = Math.Clamp(x1 - x0, 1, AtlasSize - 2 * Padding);
        var h = Math.Clamp(y1 - y0, 1, AtlasSize - 2 * Padding);
        foreach (var c in outline)
        {
            for (var i = 0; i < c.Count; i++)
                c[i] = new Vector2(c[i].X * scale - x0, -c[i].Y * scale - y0);
        }
        var coverage = new byte[w * h];
        GlyphRasterizer.Fill(outline, w, h, coverage);

        var (page, px, py) = Allocate(w, h);
        var pixels = page.Pixels;
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var i = ((py + y) * AtlasSize + px + x) * 4;
                pixels[i] = 255;
                pixels[i + 1] = 255;
                pixels[i + 2] = 255;
                pixels[i + 3] = coverage[y * w + x];
            }
        }
        page.MarkChanged();
        Version++;
        var uv = new Rect((float)px / AtlasSize, (float)py / AtlasSize, (float)w / AtlasSize, (float)h / AtlasSize);
        return new Glyph(codepoint, pixelSize, advance, new Vector2(x0, y0), new Vector2(w, h), uv, page);
    }

    /// <summary>
    /// Makes the first atlas page now, before any glyph asks for it: a font loaded on a worker is handed over with
    /// its page made, so the first text shown does not make it in its frame. Call before the font is shared.
    /// </summary>
    public void PrepareFirstPage()
    {
        if (pages.Count == 0)
            NewPage();
    }

    private Texture2D EnsurePage()
    {
        if (pages.Count == 0)
            NewPage();
        return pages[^1];
    }

    private void NewPage()
    {
        var page = new Texture2D(AtlasSize, AtlasSize, null, $"{Name} atlas {pages.Count}");
        // white with zero alpha, so bilinear sampling at glyph edges fades to transparent white, not black; one
        // 32-bit store per pixel (a byte loop over the 4 MB page took 7-11 ms of the frame that showed the first text)
        MemoryMarshal.Cast<byte, uint>(page.Pixels.AsSpan()).Fill(BitConverter.IsLittleEndian ? 0x00FFFFFFu : 0xFFFFFF00u);
        pages.Add(page);
        shelfX = Padding;
        shelfY = Padding;
        shelfHeight = 0;
    }

    private (Texture2D Page, int X, int Y) Allocate(int w, int h)
    {
        EnsurePage();
        if (shelfX + w + Padding > AtlasSize)
        {
            shelfY += shelfHeight + Padding;
            shelfX = Padding;
            shelfHeight = 0;
        }
        if (shelfY + h + Padding > AtlasSize)
            NewPage();
        var at = (pages[^1], shelfX, shelfY);
        shelfX += w + Padding;
        shelfHeight = Math.Max(shelfHeight, h);
        return at;
    }
}
