/*
 * Checks font loading, glyph rasterising, text metrics and text drawing against two real font
 * files. The parsed faces are shared, while a test that draws builds its own Font, so glyph counts
 * and atlas pages start from nothing there. The corruption tests instead read a fresh copy of the
 * file's bytes, patch big-endian fields in place and only then construct a FontFace from them.
 * They find the fields through TableRecord, FindTable and FirstFormat12Group, which walk the
 * font's own directory.
 */
using System.Numerics;
using Garrow.Engine.Rendering;

namespace Garrow.Engine.Tests.Rendering;

public class FontTests
{
    /// <summary>
    /// Static because xUnit makes a new instance of the class for each test case, which would
    /// otherwise parse the file again. Lazy also caches a load failure, so a missing file fails
    /// each test that asks for this face.
    /// </summary>
    private static readonly Lazy<FontFace> latin = new(() => FontFace.Load(RepoPaths.Content("fonts/DejaVuSans.ttf")));
    private static readonly Lazy<FontFace> cjk = new(() => FontFace.Load(RepoPaths.Content("fonts/DroidSansFallbackFull.ttf")));

    /// <summary>
    /// Returns a new Font per call, with its own atlas and glyph count, over the two shared faces.
    /// </summary>
    private static Font GameFont() => new([latin.Value, cjk.Value], "game");

    [Fact]
    public void MixedLatinAndChineseLineTakesEachGlyphFromTheFaceThatHasIt()
    {
        // the CJK face alone has no Latin letters; the chain must still draw them
        Assert.False(cjk.Value.HasCharacter('A'));
        var font = GameFont();
        // Iterating a string gives UTF-16 units. That equals code points here because both Chinese
        // characters lie in the basic plane; a character beyond it would arrive as two surrogates.
        foreach (var cp in "Coin 金币")
        {
            Assert.True(font.TryGetGlyph(cp, 24, out var g), $"missing {cp}");
            // A space must be found, since it has an advance, but it has no outline and so no
            // bitmap is demanded.
            if (cp != ' ')
                Assert.True(g.HasBitmap, $"no bitmap for {cp}");
        }
        // An ideograph is wider than an i, so equal advances would betray one replacement glyph
        // serving for both.
        Assert.True(font.GetGlyph('金', 24).Advance > font.GetGlyph('i', 24).Advance);
    }

    [Theory]
    [InlineData("made ahead")]
    [InlineData("made by the first glyph")]
    public void AFreshAtlasPageIsTransparentWhiteAroundItsGlyphs(string how)
    {
        // bilinear sampling at a glyph's edge blends with the page around it: anything but white with zero alpha
        // shows as a dark or solid fringe
        var font = GameFont();
        if (how == "made ahead")
        {
            // Making the page ahead must not count as rasterising a glyph, and the W below must
            // land on this page instead of opening a second one.
            font.PrepareFirstPage();
            Assert.Equal(0, font.RasterizedGlyphCount);
        }
        var glyph = font.GetGlyph('W', 32);
        var page = Assert.Single(font.AtlasPages);
        Assert.Same(page, glyph.Texture);
        // Uv is a fraction of the page, so multiplying by the page size gives pixels. The box is
        // half-open: x1 and y1 are the first column and row past the glyph.
        int x0 = (int)(glyph.Uv.X * Font.AtlasSize), y0 = (int)(glyph.Uv.Y * Font.AtlasSize);
        int x1 = x0 + (int)glyph.Size.X, y1 = y0 + (int)glyph.Size.Y;
        var ink = 0;
        // Every third pixel in both directions is a ninth of the page, which keeps the scan short
        // and still crosses the strokes of a 32-pixel letter.
        for (var y = 0; y < Font.AtlasSize; y += 3)
        {
            for (var x = 0; x < Font.AtlasSize; x += 3)
            {
                var p = page.GetPixel(x, y);
                Assert.True(p.R == 255 && p.G == 255 && p.B == 255, $"pixel {x},{y} is {p}");
                if (x >= x0 && x < x1 && y >= y0 && y < y1)
                    ink += p.A > 0 ? 1 : 0;
                else
                    Assert.True(p.A == 0, $"pixel {x},{y} outside the glyph has alpha {p.A}");
            }
        }
        // Without this a page that stayed blank would pass all the checks above.
        Assert.True(ink > 0);
    }

    [Fact]
    public void OnlyTheGlyphsAskedForAreRasterised()
    {
        var font = GameFont();
        Assert.Equal(0, font.RasterizedGlyphCount);
        // Measuring rasterises what it meets: "abba" holds two distinct letters, so the count is
        // 2. Size 30 needs bitmaps of its own for the same two letters, which makes 4.
        font.MeasureWidth("abba", 20);
        Assert.Equal(2, font.RasterizedGlyphCount);
        font.MeasureWidth("ab", 30);
        Assert.Equal(4, font.RasterizedGlyphCount);
    }

    [Fact]
    public void RasterisedLetterHasInkInsideItsBoxAndAHoleWhereTheLetterHasOne()
    {
        var font = GameFont();
        var o = font.GetGlyph('O', 64);
        var tex = o.Texture;
        // Turns a fraction of the glyph's box into an atlas pixel, so (0.5, 0.5) is the middle of
        // the letter wherever it was packed.
        int Alpha(float fx, float fy)
        {
            var x = (int)(o.Uv.X * tex.Width + fx * o.Size.X);
            var y = (int)(o.Uv.Y * tex.Height + fy * o.Size.Y);
            return tex.GetPixel(x, y).A;
        }
        Assert.True(Alpha(0.5f, 0.5f) < 30, "the middle of an O is empty");
        // Two depths are tried because the outermost row may be only partly covered: in a box 48
        // pixels high, 0.03 falls in row 1 and 0.06 in row 2.
        Assert.True(Alpha(0.5f, 0.03f) > 200 || Alpha(0.5f, 0.06f) > 200, "the top of an O is inked");
        Assert.True(Alpha(0.03f, 0.5f) > 200 || Alpha(0.06f, 0.5f) > 200, "the left of an O is inked");
        // the bitmap sits above the baseline: its top is at about minus the cap height
        Assert.InRange(o.Offset.Y, -50, -40);
        Assert.InRange(o.Size.Y, 44, 52);
    }

    [Fact]
    public void LineMetricsScaleWithSizeAndWidthsAddUp()
    {
        var font = GameFont();
        Assert.Equal(font.GetLineHeight(20) * 2, font.GetLineHeight(40), 3);
        Assert.True(font.GetAscent(32) > font.GetDescent(32));
        var ab = font.MeasureWidth("AV", 32);
        // Kerning belongs to the pair, not to either glyph, so it is added once for two letters.
        // The last argument of the assertion is the number of decimals compared.
        var sum = font.GetGlyph('A', 32).Advance + font.GetGlyph('V', 32).Advance + font.GetKerning('A', 'V', 32);
        Assert.Equal(sum, ab, 3);
    }

    [Fact]
    public void GlyphUvsStayPutWhenTheAtlasFillsUp()
    {
        var font = new Font([cjk.Value]);
        var first = font.GetGlyph('一', 96);
        // 0x4E00 is the character fetched just above, so the first round hits a cached glyph and
        // the loop ends with 200 distinct ones.
        for (var cp = 0x4E00; cp < 0x4E00 + 200; cp++)
            font.GetGlyph(cp, 96);
        Assert.True(font.AtlasPages.Count >= 2, "200 big glyphs need a second page");
        // Glyphs already handed out hold their UVs as fractions of a page, so the atlas may grow
        // only by adding pages; resizing or repacking one would make them point at other pixels.
        Assert.Equal(first, font.GetGlyph('一', 96));
        Assert.Same(font.AtlasPages[0], first.Texture);
    }

    [Fact]
    public void UnknownCharacterFallsBackToAVisibleStandIn()
    {
        var font = new Font([latin.Value]);
        // The two lookups differ on purpose: TryGetGlyph reports that no face has the character,
        // while GetGlyph returns a drawable replacement that still carries the code point asked
        // for.
        Assert.False(font.TryGetGlyph('金', 20, out _));
        var g = font.GetGlyph('金', 20);
        Assert.Equal('金', g.Codepoint);
        Assert.True(g.HasBitmap);
    }

    /// <summary>
    /// The cases are an empty file, a header that announces 9 tables and then ends, and an OpenType
    /// tag followed by a table count of zero.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 9 })]
    [InlineData(new byte[] { (byte)'O', (byte)'T', (byte)'T', (byte)'O', 0, 0, 0, 0, 0, 0, 0, 0 })]
    public void BrokenFontFilesAreRefusedWithAClearError(byte[] bytes) =>
        Assert.Throws<InvalidDataException>(() => new FontFace(bytes));

    [Fact]
    public void TruncatedRealFontIsRefused()
    {
        var bytes = File.ReadAllBytes(RepoPaths.Content("fonts/DejaVuSans.ttf"));
        // 2000 bytes have room for the 12-byte header and up to 124 directory records of 16 bytes,
        // so the directory can be read while table data further on is gone.
        Assert.Throws<InvalidDataException>(() => new FontFace(bytes.AsSpan(0, 2000).ToArray()));
    }

    [Fact]
    public void AMetricsTablePastTheEndOfTheFileIsRefusedAtLoadNotWhileDrawing()
    {
        var bytes = File.ReadAllBytes(RepoPaths.Content("fonts/DejaVuSans.ttf"));
        // the directory says the horizontal metrics start 8 bytes before the end of the file
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(TableRecord(bytes, "hmtx") + 8), bytes.Length - 8);
        Assert.Throws<InvalidDataException>(() => new FontFace(bytes));
    }

    [Fact]
    public async Task ACharacterMapGroupReachingTheLargestNumberDoesNotHangTheLoad()
    {
        var bytes = File.ReadAllBytes(RepoPaths.Content("fonts/DejaVuSans.ttf"));
        var group = FirstFormat12Group(bytes);
        // The range covers 16 codes and ends at int.MaxValue. A signed counter looping while it is
        // at most the end would wrap round to negative and never finish.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(group), 0x7FFFFFF0);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(group + 4), 0x7FFFFFFF);
        // WaitAsync turns an endless load into a TimeoutException after 20 seconds instead of a
        // stuck test run; it does not stop the task itself.
        var face = await Task.Run(() => new FontFace(bytes)).WaitAsync(TimeSpan.FromSeconds(20));
        Assert.True(face.MappedCount > 1000); // the other groups still map
        Assert.False(face.HasCharacter(0x7FFFFFF5));
    }

    [Fact]
    public void ACorruptGlyphIsDrawnBlankAndLoggedWithoutStoppingTheText()
    {
        var bytes = File.ReadAllBytes(RepoPaths.Content("fonts/DejaVuSans.ttf"));
        var face = new FontFace(bytes);
        var glyphIndex = face.GetGlyphIndex('A');
        // the glyph's outline starts 12 bytes before the end of the file and claims to run on past it
        var loca = FindTable(bytes, "loca");
        var glyf = FindTable(bytes, "glyf");
        var isLong = System.Buffers.Binary.BinaryPrimitives.ReadInt16BigEndian(bytes.AsSpan(FindTable(bytes, "head") + 50)) != 0;
        // Rounding down to a multiple of 4 keeps the offset even, as the short table form stores
        // it halved. 12 to 15 bytes then remain, enough for the 10-byte glyph header but not for
        // the contour data.
        var start = (bytes.Length - glyf - 12) & ~3;
        // a simple glyph header with one contour whose data lies past the end of the file
        System.Buffers.Binary.BinaryPrimitives.WriteInt16BigEndian(bytes.AsSpan(glyf + start), 1);
        // A glyph's data runs from its own entry to the next one, so both are patched. Long
        // entries hold bytes and short ones half that: 200 more in the short form is the same 400
        // bytes.
        if (isLong)
        {
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(loca + glyphIndex * 4), start);
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(loca + glyphIndex * 4 + 4), start + 400);
        }
        else
        {
            System.Buffers.Binary.BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(loca + glyphIndex * 2), (ushort)(start / 2));
            System.Buffers.Binary.BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(loca + glyphIndex * 2 + 2), (ushort)(start / 2 + 200));
        }
        var font = new Font([new FontFace(bytes)]);
        var errors = new List<string>();
        // The sink lives only inside this block, so the lookups after it cannot add to the list.
        // "AxA" meets the bad glyph twice yet logs once, which shows that the blank result is
        // remembered.
        using (Log.AddSink((level, line) =>
        {
            if (level == LogLevel.Error)
                errors.Add(line);
        }))
        {
            var width = font.MeasureWidth("AxA", 20);
            Assert.True(width > 0);
        }
        Assert.False(font.GetGlyph('A', 20).HasBitmap);
        Assert.True(font.GetGlyph('x', 20).HasBitmap);
        Assert.Single(errors);
    }

    private static int FindTable(byte[] font, string tag) =>
        (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(TableRecord(font, tag) + 8));

    /// <summary>Where the table's entry (tag, checksum, offset, length) stands in the font's directory.</summary>
    private static int TableRecord(byte[] font, string tag)
    {
        // The table count stands at byte 4 and the 16-byte records start at byte 12, so the third
        // record is at 44.
        var count = System.Buffers.Binary.BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < count; i++)
        {
            var rec = 12 + i * 16;
            if (System.Text.Encoding.ASCII.GetString(font, rec, 4) == tag)
                return rec;
        }
        // Throwing keeps a test from patching bytes at a meaningless position when the table is
        // absent.
        throw new InvalidOperationException(tag);
    }

    /// <summary>The first group (start, end, glyph) of the font's Unicode format-12 character map.</summary>
    private static int FirstFormat12Group(byte[] font)
    {
        var cmap = FindTable(font, "cmap");
        var count = System.Buffers.Binary.BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(cmap + 2));
        for (var i = 0; i < count; i++)
        {
            // Encoding records are 8 bytes each from byte 4 on; the second half holds the
            // subtable's offset, counted from the start of cmap and not of the file.
            var sub = cmap + (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(cmap + 4 + i * 8 + 4));
            if (System.Buffers.Binary.BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(sub)) == 12)
                return sub + 16;
        }
        throw new InvalidOperationException("no format-12 map");
    }

    [Fact]
    public void DrawingTextGivesReadableInkInAHeadlessScreenshot()
    {
        var font = GameFont();
        var list = new DrawList { ScreenWidth = 200, ScreenHeight = 60 };
        list.AddClear(Color32.Black);
        var pen = new Vector2(4, 40);
        foreach (var ch in "Hi 好")
        {
            var g = font.GetGlyph(ch, 32);
            if (g.HasBitmap)
                list.AddRect(g.Texture, g.ScreenRect(pen), g.Uv, Color32.White);
            // The pen moves for the space as well, although nothing is drawn for it.
            pen.X += g.Advance;
        }
        var shot = SoftwareRasterizer.Paint(200, 60, list.Commands, list.Vertices, list.Indices);
        var lit = 0;
        for (var y = 0; y < 60; y++)
        {
            for (var x = 0; x < 200; x++)
            {
                // One channel is enough, since white text on black keeps the three equal.
                if (shot.GetPixel(x, y).R > 128)
                    lit++;
            }
        }
        // Of 12,000 pixels, too few lit means glyphs are missing and too many means the picture
        // was flooded; the wide range leaves room for changes in antialiasing.
        Assert.InRange(lit, 300, 4000);
    }
}
