/*
 * Covers text from markup to mesh: RichTextParser turns a string into styled elements, and Text or
 * RichText is laid out into glyph quads of four vertices when the host steps. Layout tests set
 * properties, step the host and only then read LineCount, Mesh or ResolvedFontSize, since those
 * describe the last layout. Wrapping, best fit, inline sprites, outlines and partly visible text
 * are checked by counting quads and parts or by comparing positions. The font language in UIFonts
 * is static state, so the test that changes it puts it back.
 */
using System.Numerics;
using Garrow.Engine.Hosting;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;

namespace Garrow.Engine.Tests.UI;

/// <summary>
/// How text lays out and draws. The cases compare glyph quads by their atlas coordinates, and the default font's
/// atlas is the process's: another class's text growing it between two layouts moves every coordinate, so they run
/// alone.
/// </summary>
[Collection(ProcessState.Name)]
public class TextTests
{
    private static Text NewText(string value, Vector2 size, int fontSize = 20)
    {
        var canvas = UiFixture.Canvas();
        var t = UiFixture.Add<Text>(canvas.Transform, "text", size);
        t.FontSize = fontSize;
        t.Value = value;
        return t;
    }

    [Fact]
    public void RichTagsSetStylesAndUnknownTagsStayText()
    {
        var list = new List<TextElement>();
        RichTextParser.Parse("a<b>b<i>c</i></b><size=30>d</size><color=#FF000080>e</color><sprite=2><u>f", true, 20, FontStyle.Normal, list);

        // U+FFFC takes the sprite's place as a single element, and the unknown u tag stays as
        // three characters, so ten elements come out.
        Assert.Equal("abcde\uFFFC<u>f", string.Concat(list.Select(e => char.ConvertFromUtf32(e.Codepoint))));
        Assert.False(list[0].Bold);
        Assert.True(list[1].Bold && !list[1].Italic);
        Assert.True(list[2].Bold && list[2].Italic);
        Assert.Equal(30f, list[3].Size);
        Assert.Equal(20f, list[4].Size);
        Assert.Equal(new Color32(255, 0, 0, 128), list[4].Color);
        Assert.True(list[4].HasColor);
        Assert.Equal(2, list[5].SpriteIndex);
        // Only "plain x" satisfies this, since Replace puts one tag pair back around the x; a tag
        // left over from the nested pairs would show up.
        Assert.Equal("plain <b>x</b>", RichTextParser.StripTags("plain <b><b>x</b></b>").Replace("x", "<b>x</b>", StringComparison.Ordinal));

        // The list still holds ten elements here, so a count of eight also shows that Parse
        // replaces its contents instead of appending.
        RichTextParser.Parse("<b>x</b>", false, 20, FontStyle.Normal, list);
        Assert.Equal(8, list.Count); // rich text off: tags are characters
    }

    [Theory]
    [InlineData("<size=65%>x</size>", 13f)]
    [InlineData("<size=40><size=50%>x</size></size>", 20f)]
    [InlineData("<size=%>x</size>", 20f)]
    public void APercentSizeIsRelativeToTheSizeAroundIt(string text, float size)
    {
        var list = new List<TextElement>();
        RichTextParser.Parse(text, true, 20, FontStyle.Normal, list);
        // 65% of the base 20 is 13, and 50% inside a size of 40 is 20; without a number the size
        // stays 20. Searching for x keeps the last case independent of whether the broken tag is
        // left in as characters.
        Assert.Equal(size, list.First(e => e.Codepoint == 'x').Size, 3);
    }

    [Fact]
    public void WrapsAtSpacesAndAlignsLines()
    {
        using var host = new HeadlessHost();
        var t = NewText("one two three four five six", new Vector2(120, 200));
        t.Alignment = TextAnchor.UpperRight;
        host.Step();
        Assert.True(t.LineCount >= 3, $"lines {t.LineCount}");
        // Mesh positions are measured from the middle of the 120 wide rect, so its edges lie at
        // -60 and 60.
        var v = t.Mesh.Vertices.ToArray();
        Assert.All(v, x => Assert.InRange(x.Position.X, -62f, 62f)); // glyph ink may pass its advance by a pixel
        Assert.Contains(v, x => x.Position.X > 55); // right-aligned lines reach the right edge

        t.HorizontalOverflow = HorizontalWrapMode.Overflow;
        host.Step();
        Assert.Equal(1, t.LineCount);
        Assert.True(t.PreferredWidth > 120);
    }

    [Fact]
    public void CjkTextBreaksBetweenCharactersAndUsesTheFallbackFace()
    {
        using var host = new HeadlessHost();
        // The string has no spaces, so a second line can only come from a break between two
        // characters.
        var t = NewText("商店的经营者每天都很忙", new Vector2(100, 200));
        host.Step();
        Assert.True(t.LineCount >= 2);
        Assert.Equal(11 * 4, t.Mesh.VertexCount); // every character has a glyph (none fell back to "?")
        Assert.True(UIFonts.Default!.HasCharacter('商'));
    }

    [Fact]
    public void TruncateDropsLinesThatDoNotFitAndBestFitShrinks()
    {
        using var host = new HeadlessHost();
        var t = NewText("a long text that needs several lines to show all of its words", new Vector2(200, 30), fontSize: 20);
        host.Step();
        // The rect is 30 high, enough for one line at size 20, and the rest are dropped.
        Assert.Equal(1, t.LineCount);

        t.ResizeTextForBestFit = true;
        t.ResizeTextMinSize = 4;
        t.ResizeTextMaxSize = 20;
        host.Step();
        Assert.True(t.ResolvedFontSize < 20);
        Assert.True(t.LineCount >= 2);
        var top = t.Mesh.Vertices.ToArray().Max(x => x.Position.Y);
        var bottom = t.Mesh.Vertices.ToArray().Min(x => x.Position.Y);
        // The ink has to fit the rect's height of 30, give or take one unit.
        Assert.InRange(top - bottom, 1, 31);
    }

    [Fact]
    public void GlyphsAreRasterisedAtScreenSizeSoTextStaysCrisp()
    {
        using var host = new HeadlessHost(screenWidth: 540, screenHeight: 960);
        var canvas = UiFixture.Canvas();
        canvas.GameObject.AddComponent<CanvasScaler>(); // 0.5 scale
        var t = UiFixture.Add<Text>(canvas.Transform, "text", new Vector2(400, 100));
        t.FontSize = 40;
        t.Value = "H";
        host.Step();
        // The Y distance between the first two vertices stands for the glyph's size in canvas
        // units. At scale 0.5 a size of 40 covers 20 screen pixels.
        var small = t.Mesh.Vertices[1].Position.Y - t.Mesh.Vertices[0].Position.Y;
        var smallPage = t.MainTexture;

        host.Resize(1080, 1920); // scale 1: the glyph is rasterised again at 40 pixels
        host.RunFrames(2);
        var large = t.Mesh.Vertices[1].Position.Y - t.Mesh.Vertices[0].Position.Y;
        // Precision 0 compares whole units, since rounding a glyph to pixels at two scales can
        // shift its edges by a fraction.
        Assert.Equal(small, large, 0); // the same size in canvas units
        Assert.NotNull(smallPage);
        Assert.Equal(1f, canvas.ScaleFactor);
    }

    [Theory]
    [InlineData(1234.5, "N2", "1,234.50")]
    [InlineData(0.5, "P0", "50%")]
    [InlineData(1234567, "N0", "1,234,567")]
    public void NumbersUseTheUsCulture(double value, string format, string expected)
    {
        Assert.Equal(expected, format.StartsWith('P') ? UIFonts.Percent(value) : UIFonts.Format(value, format));
    }

    [Fact]
    public void InlineSpritesAndSeveralTexturesDrawAsParts()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        var t = UiFixture.Add<RichText>(canvas.Transform, "rich", new Vector2(400, 60));
        t.InlineSprites = [UiFixture.PlainSprite(20, 20)];
        t.Value = "x <sprite=0> y";
        host.Step();
        // Both letters share one part although the sprite stands between them: parts follow
        // textures, not the order of the text.
        Assert.Equal(2, t.Mesh.Submeshes.Count);
        Assert.Contains(host.Renderer.LastCommands, c => c.Texture is Texture2D { Name: "plain" });
    }

    [Fact]
    public void ALanguageWithItsOwnFontRedrawsTexts()
    {
        using var host = new HeadlessHost();
        var t = NewText("Shop", new Vector2(300, 60));
        host.Step();
        var before = t.MainTexture;
        var cjkOnly = UIFonts.LoadChain(["fonts/DroidSansFallbackFull.ttf"], "cjk")!;
        // The language is static, so it has to be restored even when an assertion throws;
        // otherwise later texts in the process would use this font.
        try
        {
            UIFonts.SetFont("zh", cjkOnly);
            UIFonts.SetLanguage("zh");
            host.Step();
            Assert.Same(cjkOnly, t.ActiveFont);
            Assert.NotSame(before, t.MainTexture); // glyphs now come from the other font's atlas
        }
        finally
        {
            UIFonts.SetLanguage("en");
        }
    }

    [Fact]
    public void OutlineDrawsFourCopiesBehindEveryPartOfAText()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        var t = UiFixture.Add<RichText>(canvas.Transform, "rich", new Vector2(400, 60));
        t.InlineSprites = [UiFixture.PlainSprite(20, 20)];
        t.Value = "ab <sprite=0>";
        host.Step();
        var plainVertices = t.Mesh.VertexCount;
        var outline = t.GameObject.AddComponent<Outline>();
        outline.EffectColor = Color.Black;
        host.Step();

        // Two letters and a sprite make 12 vertices, and four copies plus the text itself make 60;
        // the space adds nothing.
        Assert.Equal(plainVertices * 5, t.Mesh.VertexCount);
        Assert.Equal(2 * 5, t.Mesh.Submeshes.Count);
        Assert.Equal(new Color32(0, 0, 0, 255), t.Mesh.Vertices[0].Color); // copies come first, so they draw behind
        // Parts must cover the index buffer exactly, or some triangles would be drawn twice or
        // left out.
        Assert.Equal(t.Mesh.IndexCount, t.Mesh.Submeshes.Sum(p => p.IndexCount));
    }

    /// <summary>
    /// The second value counts characters of the source string, tags included; a negative or too
    /// large one shows everything. A prefix of 10 gives "one two th", whose eight letters make
    /// eight quads.
    /// </summary>
    [Theory]
    [InlineData("abc def", 5, 200, 4)]                        // the space draws nothing
    [InlineData("abc def", 0, 200, 0)]
    [InlineData("abc def", -1, 200, 6)]
    [InlineData("abc def", 99, 200, 6)]
    [InlineData("<b>ab</b>c", 3, 200, 0)]                     // the tag alone draws nothing
    [InlineData("<b>ab</b>c", 4, 200, 2)]                     // a bold letter is two copies
    [InlineData("<b>ab</b>c", 9, 200, 4)]                     // a closing tag draws nothing either
    [InlineData("<b>ab</b>c", 10, 200, 5)]
    [InlineData("<color=#FF0000FF>ab</color>c", 18, 200, 1)]
    [InlineData("<size=40>a</size>b", 10, 200, 1)]
    [InlineData("x <sprite=0> y", 5, 200, 1)]                 // half a sprite tag shows nothing
    [InlineData("x <sprite=0> y", 12, 200, 2)]
    [InlineData("ab\ncd", 4, 200, 3)]
    [InlineData("one two three four five six", 10, 120, 8)]  // "th" sits on the line "three" wraps to
    [InlineData("one two three four five six", 20, 120, 16)]
    public void AVisiblePrefixDrawsItsGlyphsWhereTheWholeTextPutsThem(string value, int visible, float width, int quads)
    {
        using var host = new HeadlessHost();
        value = value.Replace("\\n", "\n", StringComparison.Ordinal);
        var canvas = UiFixture.Canvas();
        var whole = UiFixture.Add<RichText>(canvas.Transform, "whole", new Vector2(width, 200));
        var part = UiFixture.Add<RichText>(canvas.Transform, "part", new Vector2(width, 200));
        foreach (var t in new[] { whole, part })
        {
            t.FontSize = 20;
            t.Alignment = TextAnchor.MiddleCenter; // a prefix laid out alone would sit higher and further left
            t.InlineSprites = [UiFixture.PlainSprite(20, 20)];
            t.Value = value;
        }
        // Set after Value, because assigning Value makes the whole text visible again.
        part.VisibleLength = visible;
        host.Step();

        Assert.Equal(quads * 4, part.Mesh.VertexCount);
        Assert.Equal(whole.LineCount, part.LineCount);
        // Position, colour and atlas coordinates must match exactly: the prefix is cut from the
        // full layout, not laid out alone.
        var placed = new HashSet<(System.Numerics.Vector3, Color32, Vector4)>();
        foreach (var v in whole.Mesh.Vertices)
            placed.Add((v.Position, v.Color, v.Uv0));
        foreach (var v in part.Mesh.Vertices)
            Assert.Contains((v.Position, v.Color, v.Uv0), placed);
        // The prefix ends before the closing tag, yet the letter is already red.
        if (value.StartsWith("<color", StringComparison.Ordinal))
            Assert.Equal(new Color32(255, 0, 0, 255), part.Mesh.Vertices[0].Color);

        part.Value = value; // a value set again shows whole
        host.Step();
        Assert.Equal(whole.Mesh.VertexCount, part.Mesh.VertexCount);
    }
}
