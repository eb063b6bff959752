using System.Numerics;
using Garrow.Engine.Rendering;

namespace Garrow.Engine.UI;

/// <summary>
/// A UI text: lines laid out in its rect with alignment, wrapping, overflow and optional best fit, in the font of the
/// current language unless it names one. Glyphs are rasterised at the size they show on screen (font size times the
/// canvas scale), so text stays crisp at any window size. Rich-text tags are read unless
/// <see cref="SupportRichText"/> is off.
/// </summary>
public class Text : MaskableGraphic, ILayoutElement
{
    private static bool reportedNoFont;

    // the layout's scratch lists, one set per thread: hosts running side by side (test runs) lay out texts at once;
    // a build fills them in OnPopulateMesh and reads the parts again in UpdateGeometry, on the same thread
    [ThreadStatic]
    private static LayoutBuffers? buffers;

    private static LayoutBuffers Buffers => buffers ??= new LayoutBuffers();

    private sealed class LayoutBuffers
    {
        public readonly List<TextElement> Elements = new();
        public readonly List<Line> Lines = new();
        public readonly List<Quad> Quads = new();
        public readonly List<Texture?> QuadTextures = new();
        public readonly List<UISubmesh> Parts = new();
        public readonly List<UISubmesh> Blocks = new();
        public readonly List<Texture?> PartTextures = new();
    }

    /// <summary>The enabled texts of one runtime, and the font version they were last refreshed for.</summary>
    private sealed class EnabledTexts : List<Text>
    {
        public int SeenFontsVersion;
    }

    private string text = string.Empty;
    private Font? font;
    private int fontSize = 28;
    private FontStyle fontStyle;
    private float lineSpacing = 1f;
    private bool supportRichText = true;
    private TextAnchor alignment = TextAnchor.UpperLeft;
    private HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    private VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    private bool bestFit;
    private int bestFitMin = 10;
    private int bestFitMax = 40;
    private Texture? mainTexture;
    private float builtScale;
    private int visibleLength = -1;

    /// <summary>The text; setting it shows the whole of it again (<see cref="VisibleLength"/> back to -1).</summary>
    public string Value
    {
        get => text;
        set
        {
            value ??= string.Empty;
            VisibleLength = -1;
            if (text == value)
                return;
            text = value;
            SetVerticesDirty();
            SetLayoutDirty();
        }
    }

    /// <summary>
    /// Draws only what the first this many characters of <see cref="Value"/> make (tags draw nothing; a sprite shows
    /// once its whole tag is in); -1 draws everything. Lines are laid out for the whole text, so a typewriter that
    /// raises it letter by letter keeps every word on the line it ends up on and makes no new string per letter.
    /// </summary>
    public int VisibleLength
    {
        get => visibleLength;
        set
        {
            value = Math.Max(-1, value);
            if (visibleLength == value)
                return;
            visibleLength = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The font; null uses <see cref="UIFonts.Current"/>.</summary>
    public Font? Font { get => font; set { font = value; SetAllDirty(); } }

    /// <summary>The font actually used.</summary>
    public Font? ActiveFont => font ?? UIFonts.Current;

    /// <summary>Size in canvas units (the em size).</summary>
    public int FontSize { get => fontSize; set { fontSize = Math.Max(1, value); SetVerticesDirty(); SetLayoutDirty(); } }

    public FontStyle FontStyle { get => fontStyle; set { fontStyle = value; SetVerticesDirty(); SetLayoutDirty(); } }

    /// <summary>Line distance as a multiple of the font's line height.</summary>
    public float LineSpacing { get => lineSpacing; set { lineSpacing = value; SetVerticesDirty(); SetLayoutDirty(); } }

    public bool SupportRichText { get => supportRichText; set { supportRichText = value; SetVerticesDirty(); SetLayoutDirty(); } }

    public TextAnchor Alignment { get => alignment; set { alignment = value; SetVerticesDirty(); } }

    public HorizontalWrapMode HorizontalOverflow { get => horizontalOverflow; set { horizontalOverflow = value; SetVerticesDirty(); SetLayoutDirty(); } }

    public VerticalWrapMode VerticalOverflow { get => verticalOverflow; set { verticalOverflow = value; SetVerticesDirty(); } }

    /// <summary>Shrinks (or grows) the size between the limits so the text fits its rect.</summary>
    public bool ResizeTextForBestFit { get => bestFit; set { bestFit = value; SetVerticesDirty(); } }

    public int ResizeTextMinSize { get => bestFitMin; set { bestFitMin = Math.Max(1, value); SetVerticesDirty(); } }

    public int ResizeTextMaxSize { get => bestFitMax; set { bestFitMax = Math.Max(1, value); SetVerticesDirty(); } }

    /// <summary>The size used by the last build (differs from <see cref="FontSize"/> under best fit).</summary>
    public float ResolvedFontSize { get; private set; }

    /// <summary>Lines drawn by the last build.</summary>
    public int LineCount { get; private set; }

    /// <summary>Sprites for inline &lt;sprite=N&gt; tags, by index.</summary>
    public IReadOnlyList<Sprite>? InlineSprites { get; set; }

    /// <summary>Lines are laid out right to left (for right-to-left languages).</summary>
    public bool RightToLeft { get; set; }

    public override Texture? MainTexture => mainTexture;

    /// <summary>Screen pixels per canvas unit, the size glyphs are rasterised at.</summary>
    protected float PixelScale => MathF.Max(0.05f, Canvas?.ScaleFactor ?? 1f);

    /// <summary>The caret x position (local units) before character <paramref name="index"/> of the first line, for input fields.</summary>
    public float GetCaretX(int index)
    {
        var f = ActiveFont;
        if (f is null)
            return 0;
        var scale = PixelScale;
        RichTextParser.Parse(text, false, fontSize, fontStyle, Buffers.Elements);
        var x = 0f;
        for (var i = 0; i < index && i < Buffers.Elements.Count; i++)
            x += Advance(f, Buffers.Elements[i], scale);
        var width = x;
        for (var i = index; i < Buffers.Elements.Count; i++)
            width += Advance(f, Buffers.Elements[i], scale);
        var r = GetPixelAdjustedRect();
        return r.XMin + (r.Width - width) * alignment.Horizontal() + x;
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        mainTexture = null;
        populatedIndexCount = 0;
        Buffers.PartTextures.Clear();
        LineCount = 0;
        DrawnBounds = default;
        var f = ActiveFont;
        if (f is null)
        {
            if (!reportedNoFont && text.Length > 0)
            {
                reportedNoFont = true;
                Log.Warning("no font is loaded; texts draw nothing");
            }
            return;
        }
        var scale = PixelScale;
        builtScale = scale;
        var rect = GetPixelAdjustedRect();
        var size = (float)fontSize;
        if (bestFit)
            size = FindBestFit(f, rect, scale);
        ResolvedFontSize = size;
        var drawn = RichTextParser.Parse(text, supportRichText, size, fontStyle, Buffers.Elements, visibleLength < 0 ? int.MaxValue : visibleLength);
        var wrapWidth = horizontalOverflow == HorizontalWrapMode.Wrap ? rect.Width : float.PositiveInfinity;
        var total = LayoutLines(f, scale, wrapWidth);

        // lines that would end below the rect are left out when truncating
        var visible = Buffers.Lines.Count;
        if (verticalOverflow == VerticalWrapMode.Truncate)
        {
            var h = 0f;
            visible = 0;
            for (var i = 0; i < Buffers.Lines.Count; i++)
            {
                h += Buffers.Lines[i].Height;
                if (h > rect.Height + 0.01f)
                    break;
                visible++;
            }
            total = 0;
            for (var i = 0; i < visible; i++)
                total += Buffers.Lines[i].Height;
        }
        LineCount = visible;

        Buffers.Quads.Clear();
        Buffers.QuadTextures.Clear();
        var top = rect.YMax - (rect.Height - total) * alignment.Vertical();
        var y = top;
        var baseColor = (Color32)Color;
        for (var li = 0; li < visible; li++)
        {
            var line = Buffers.Lines[li];
            var baseline = y - line.Ascent;
            var x = rect.XMin + (rect.Width - line.Width) * alignment.Horizontal();
            if (RightToLeft)
                x += line.Width;
            for (var i = line.Start; i < line.End; i++)
            {
                var e = Buffers.Elements[i];
                if (e.IsLineBreak)
                    continue;
                if (i >= drawn)
                    break;
                var advance = Advance(f, e, scale);
                if (RightToLeft)
                    x -= advance;
                var color = e.HasColor ? new Color32(e.Color.R, e.Color.G, e.Color.B, (byte)(e.Color.A * baseColor.A / 255)) : baseColor;
                if (e.IsSprite)
                    AddSpriteQuad(e, x, baseline, advance, color);
                else
                    AddGlyphQuads(f, e, x, baseline, scale, color);
                if (!RightToLeft)
                    x += advance;
            }
            y -= line.Height;
        }
        EmitQuads(vh);
    }

    protected override void UpdateGeometry()
    {
        base.UpdateGeometry();
        // texts with several textures draw in parts; the helper knows nothing of them, so the table is set here.
        // Effects (shadow, outline) repeat the whole mesh in blocks, and each block repeats the parts.
        if (Buffers.PartTextures.Count <= 1 || populatedIndexCount == 0)
            return;
        var blocks = Mesh.IndexCount / populatedIndexCount;
        if (blocks * populatedIndexCount != Mesh.IndexCount)
            blocks = 1;
        Buffers.Blocks.Clear();
        for (var b = 0; b < blocks; b++)
        {
            foreach (var p in Buffers.Parts)
                Buffers.Blocks.Add(p with { IndexStart = p.IndexStart + b * populatedIndexCount });
        }
        Mesh.SetSubmeshes(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Buffers.Blocks));
    }

    private int populatedIndexCount;

    /// <summary>
    /// The box of the glyphs and inline sprites the last build drew, in this text's local units (empty when it drew
    /// nothing): where the letters are, not the rect they are laid out in. Screen checks compare these boxes.
    /// </summary>
    public Rect DrawnBounds { get; private set; }

    private void EmitQuads(VertexHelper vh)
    {
        if (Buffers.Quads.Count == 0)
        {
            DrawnBounds = default;
        }
        else
        {
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var q in Buffers.Quads)
            {
                min = Vector2.Min(min, Vector2.Min(Vector2.Min(q.BottomLeft, q.TopLeft), Vector2.Min(q.TopRight, q.BottomRight)));
                max = Vector2.Max(max, Vector2.Max(Vector2.Max(q.BottomLeft, q.TopLeft), Vector2.Max(q.TopRight, q.BottomRight)));
            }
            DrawnBounds = new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
        Buffers.Parts.Clear();
        Buffers.PartTextures.Clear();
        for (var i = 0; i < Buffers.QuadTextures.Count; i++)
        {
            if (!Buffers.PartTextures.Contains(Buffers.QuadTextures[i]))
                Buffers.PartTextures.Add(Buffers.QuadTextures[i]);
        }
        mainTexture = Buffers.PartTextures.Count > 0 ? Buffers.PartTextures[0] : null;
        var indexStart = vh.CurrentIndexCount;
        foreach (var tex in Buffers.PartTextures)
        {
            var partIndexStart = vh.CurrentIndexCount;
            for (var i = 0; i < Buffers.Quads.Count; i++)
            {
                if (!ReferenceEquals(Buffers.QuadTextures[i], tex))
                    continue;
                var q = Buffers.Quads[i];
                var baseIndex = vh.CurrentVertCount;
                vh.AddVert(new Vector3(q.BottomLeft, 0), q.Color, new Vector4(q.UvMin.X, q.UvMin.Y, 0, 0));
                vh.AddVert(new Vector3(q.TopLeft, 0), q.Color, new Vector4(q.UvMin.X, q.UvMax.Y, 0, 0));
                vh.AddVert(new Vector3(q.TopRight, 0), q.Color, new Vector4(q.UvMax.X, q.UvMax.Y, 0, 0));
                vh.AddVert(new Vector3(q.BottomRight, 0), q.Color, new Vector4(q.UvMax.X, q.UvMin.Y, 0, 0));
                vh.AddTriangle(baseIndex, baseIndex + 1, baseIndex + 2);
                vh.AddTriangle(baseIndex + 2, baseIndex + 3, baseIndex);
            }
            Buffers.Parts.Add(new UISubmesh(tex, partIndexStart - indexStart, vh.CurrentIndexCount - partIndexStart));
        }
        populatedIndexCount = vh.CurrentIndexCount - indexStart;
        Buffers.Quads.Clear();
        Buffers.QuadTextures.Clear();
    }

    private static void AddGlyphQuads(Font f, in TextElement e, float x, float baseline, float scale, Color32 color)
    {
        var px = PixelSize(e.Size, scale);
        var g = f.GetGlyph(e.Codepoint, px);
        if (!g.HasBitmap)
            return;
        // glyph offsets are pixels from the pen, y down; the mesh is in canvas units, y up
        var left = x + g.Offset.X / scale;
        var topY = baseline - g.Offset.Y / scale;
        var w = g.Size.X / scale;
        var h = g.Size.Y / scale;
        var bottomY = topY - h;
        var shear = e.Italic ? h * 0.2f : 0f;
        var bottomShift = e.Italic ? (bottomY - baseline) * 0.2f : 0f; // italics lean around the baseline
        var uvMin = new Vector2(g.Uv.XMin, 1f - g.Uv.YMax);
        var uvMax = new Vector2(g.Uv.XMax, 1f - g.Uv.YMin);
        var q = new Quad(
            new Vector2(left + bottomShift, bottomY), new Vector2(left + bottomShift + shear, topY),
            new Vector2(left + w + bottomShift + shear, topY), new Vector2(left + w + bottomShift, bottomY),
            uvMin, uvMax, color);
        Buffers.Quads.Add(q);
        Buffers.QuadTextures.Add(g.Texture);
        if (e.Bold)
        {
            // no bold face is loaded: a second copy a pixel to the right thickens the strokes
            var d = MathF.Max(1f, px / 24f) / scale;
            Buffers.Quads.Add(q.Offset(new Vector2(d, 0)));
            Buffers.QuadTextures.Add(g.Texture);
        }
    }

    private void AddSpriteQuad(in TextElement e, float x, float baseline, float advance, Color32 color)
    {
        var sprites = InlineSprites;
        if (sprites is null || e.SpriteIndex >= sprites.Count)
            return;
        var s = sprites[e.SpriteIndex];
        var h = e.Size;
        var bottom = baseline - h * 0.2f;
        var uv = SpriteUtility.GetOuterUV(s);
        var white = new Color32(255, 255, 255, color.A);
        Buffers.Quads.Add(new Quad(new Vector2(x, bottom), new Vector2(x, bottom + h), new Vector2(x + advance, bottom + h), new Vector2(x + advance, bottom),
            new Vector2(uv.X, uv.Y), new Vector2(uv.Z, uv.W), white));
        Buffers.QuadTextures.Add(s.Texture);
    }

    private float Advance(Font f, in TextElement e, float scale)
    {
        if (e.IsSprite)
        {
            var sprites = InlineSprites;
            if (sprites is null || e.SpriteIndex >= sprites.Count)
                return 0;
            var s = sprites[e.SpriteIndex];
            return e.Size * s.Rect.Width / s.Rect.Height;
        }
        if (e.IsLineBreak)
            return 0;
        var px = PixelSize(e.Size, scale);
        var adv = f.GetGlyph(e.Codepoint, px).Advance / scale;
        if (e.Bold)
            adv += MathF.Max(1f, px / 24f) / scale;
        return adv;
    }

    private static int PixelSize(float size, float scale) => Math.Clamp((int)MathF.Round(size * scale), 1, 512);

    /// <summary>Breaks the parsed elements into lines; returns the total height.</summary>
    private float LayoutLines(Font f, float scale, float maxWidth)
    {
        Buffers.Lines.Clear();
        var start = 0;
        var width = 0f;
        var lastBreak = -1;        // index after the last space (or between CJK characters) on this line
        var widthAtBreak = 0f;
        var maxSize = 0f;
        for (var i = 0; i < Buffers.Elements.Count; i++)
        {
            var e = Buffers.Elements[i];
            if (e.IsLineBreak)
            {
                AddLine(f, scale, start, i + 1, width, maxSize);
                start = i + 1;
                width = 0;
                lastBreak = -1;
                maxSize = 0;
                continue;
            }
            var adv = Advance(f, e, scale);
            var cjk = IsCjk(e.Codepoint);
            if (cjk && i > start)
            {
                lastBreak = i;
                widthAtBreak = width;
            }
            if (width + adv > maxWidth + 0.01f && i > start && e.Codepoint != ' ')
            {
                if (lastBreak > start)
                {
                    AddLine(f, scale, start, lastBreak, TrimmedWidth(f, scale, start, lastBreak, widthAtBreak), MaxSize(start, lastBreak));
                    start = lastBreak;
                    width = 0;
                    for (var k = start; k < i; k++)
                        width += Advance(f, Buffers.Elements[k], scale);
                }
                else
                {
                    AddLine(f, scale, start, i, width, MaxSize(start, i));
                    start = i;
                    width = 0;
                }
                lastBreak = -1;
                maxSize = MaxSize(start, i);
            }
            width += adv;
            maxSize = MathF.Max(maxSize, e.Size);
            if (e.Codepoint == ' ')
            {
                lastBreak = i + 1;
                widthAtBreak = width;
            }
        }
        if (start < Buffers.Elements.Count || Buffers.Lines.Count == 0)
            AddLine(f, scale, start, Buffers.Elements.Count, width, MathF.Max(maxSize, MaxSize(start, Buffers.Elements.Count)));
        var total = 0f;
        foreach (var l in Buffers.Lines)
            total += l.Height;
        return total;
    }

    private float TrimmedWidth(Font f, float scale, int start, int end, float width)
    {
        // trailing spaces of a wrapped line do not count towards its alignment
        for (var k = end - 1; k >= start && Buffers.Elements[k].Codepoint == ' '; k--)
            width -= Advance(f, Buffers.Elements[k], scale);
        return width;
    }

    private static float MaxSize(int start, int end)
    {
        var m = 0f;
        for (var k = start; k < end; k++)
            m = MathF.Max(m, Buffers.Elements[k].Size);
        return m;
    }

    private void AddLine(Font f, float scale, int start, int end, float width, float maxSize)
    {
        if (maxSize <= 0)
            maxSize = ResolvedFontSize > 0 ? ResolvedFontSize : fontSize;
        var px = PixelSize(maxSize, scale);
        var height = f.GetLineHeight(px) / scale * lineSpacing;
        var ascent = f.GetAscent(px) / scale;
        Buffers.Lines.Add(new Line(start, end, width, height, ascent));
    }

    private static bool IsCjk(int cp) => cp >= 0x2E80 && cp <= 0x9FFF || cp >= 0xAC00 && cp <= 0xD7AF || cp >= 0xF900 && cp <= 0xFAFF || cp >= 0xFF00 && cp <= 0xFFEF;

    private float FindBestFit(Font f, Rect rect, float scale)
    {
        var lo = Math.Min(bestFitMin, bestFitMax);
        var hi = Math.Max(bestFitMin, bestFitMax);
        var best = lo;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            RichTextParser.Parse(text, supportRichText, mid, fontStyle, Buffers.Elements);
            var wrap = horizontalOverflow == HorizontalWrapMode.Wrap;
            var height = LayoutLines(f, scale, wrap ? rect.Width : float.PositiveInfinity);
            var widest = 0f;
            foreach (var l in Buffers.Lines)
                widest = MathF.Max(widest, l.Width);
            if (height <= rect.Height + 0.01f && widest <= rect.Width + 0.01f)
            {
                best = mid;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return best;
    }

    /// <summary>Width and height of the text laid out with the given wrap width (infinity for one line per paragraph).</summary>
    public Vector2 Measure(float wrapWidth)
    {
        var f = ActiveFont;
        if (f is null || text.Length == 0)
            return Vector2.Zero;
        var scale = PixelScale;
        RichTextParser.Parse(text, supportRichText, fontSize, fontStyle, Buffers.Elements);
        var h = LayoutLines(f, scale, wrapWidth);
        var w = 0f;
        foreach (var l in Buffers.Lines)
            w = MathF.Max(w, l.Width);
        return new Vector2(w, h);
    }

    protected internal override void OnEnable()
    {
        GameObject.Runtime.Local<EnabledTexts>().Add(this);
        base.OnEnable();
    }

    protected internal override void OnDisable()
    {
        GameObject.Runtime.Local<EnabledTexts>().Remove(this);
        base.OnDisable();
    }

    /// <summary>
    /// Marks every enabled text dirty when the fonts or the language changed since the last call (the UI update
    /// calls it once per frame), so a language switch redraws texts in the new font.
    /// </summary>
    internal static void RefreshIfFontsChanged()
    {
        if (EngineRuntime.CurrentOrNull is not { } runtime)
            return;
        var enabledTexts = runtime.Local<EnabledTexts>();
        if (enabledTexts.SeenFontsVersion == UIFonts.Version)
            return;
        enabledTexts.SeenFontsVersion = UIFonts.Version;
        for (var i = enabledTexts.Count - 1; i >= 0; i--)
        {
            var t = enabledTexts[i];
            if (t.IsDestroyed)
            {
                enabledTexts.RemoveAt(i);
                continue;
            }
            t.SetVerticesDirty();
            t.SetLayoutDirty();
        }
    }

    /// <summary>Rebuilds when the canvas scale changed since the last build (glyphs are rasterised per screen size).</summary>
    internal void CheckScale()
    {
        if (MathF.Abs(builtScale - PixelScale) > 1e-4f)
            SetVerticesDirty();
    }

    public override void SetNativeSize()
    {
        if (RectTransform is not { } rt)
            return;
        var size = Measure(float.PositiveInfinity);
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(MathF.Ceiling(size.X), MathF.Ceiling(size.Y));
    }

    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }
    public virtual float MinWidth => 0;
    public virtual float PreferredWidth => Measure(float.PositiveInfinity).X;
    public virtual float FlexibleWidth => -1;
    public virtual float MinHeight => 0;

    public virtual float PreferredHeight =>
        Measure(horizontalOverflow == HorizontalWrapMode.Wrap ? GetPixelAdjustedRect().Width : float.PositiveInfinity).Y;

    public virtual float FlexibleHeight => -1;
    public virtual int LayoutPriority => 0;

    private readonly record struct Line(int Start, int End, float Width, float Height, float Ascent);

    private readonly record struct Quad(Vector2 BottomLeft, Vector2 TopLeft, Vector2 TopRight, Vector2 BottomRight, Vector2 UvMin, Vector2 UvMax, Color32 Color)
    {
        public Quad Offset(Vector2 d) => this with { BottomLeft = BottomLeft + d, TopLeft = TopLeft + d, TopRight = TopRight + d, BottomRight = BottomRight + d };
    }
}
