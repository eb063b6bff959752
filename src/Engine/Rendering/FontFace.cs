/*
 * Parses the bytes of a TrueType file once, in the constructor, and then answers lookups by
 * character or glyph index. The constructor finds the tables, checks that the required ones are
 * present, and fills the character map and the kerning map; nothing shown changes this state
 * afterwards. Outlines are not parsed up front: GetOutline decodes a glyph from the raw bytes on
 * each call, with AppendOutline choosing between AppendSimple and AppendCompound, and the latter
 * recursing for its components. Multi-byte numbers are read big-endian through small
 * bounds-checked helpers, so damaged data shows up as an exception rather than a stray read.
 * Callers go from character to glyph index first, since metrics, kerning and outlines are keyed by
 * glyph.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace Garrow.Engine.Rendering;

/// <summary>
/// One TrueType face (glyf outlines): character map, horizontal metrics, kerning pairs and outlines, read from the
/// font file's bytes. Outlines come out as flattened closed contours in font units (y up).
/// </summary>
public sealed class FontFace
{
    private const uint MaxCodepoint = 0x10FFFF;

    /// <summary>
    /// Kept by reference, not copied, and read again for each advance and outline, so the array
    /// must not be modified while the face is in use.
    /// </summary>
    private readonly byte[] data;
    private readonly int glyf;
    private readonly int loca;
    private readonly int hmtx;
    /// <summary>
    /// Selects the width of loca entries: 32-bit byte offsets when true, 16-bit halved offsets when
    /// false.
    /// </summary>
    private readonly bool longLoca;
    private readonly int numHMetrics;
    /// <summary>
    /// Holds no entry for glyph 0, so HasCharacter and a zero result from GetGlyphIndex agree.
    /// </summary>
    private readonly Dictionary<int, int> cmap = new();
    /// <summary>
    /// Keyed by the left glyph in the high 16 bits and the right glyph in the low 16; GetKerning
    /// and ReadKern must build the key the same way.
    /// </summary>
    private readonly Dictionary<uint, short> kerning = new();

    /// <summary>Parses a face; throws <see cref="InvalidDataException"/> when the bytes are not a usable TrueType font.</summary>
    public FontFace(byte[] data, string name = "")
    {
        ArgumentNullException.ThrowIfNull(data);
        this.data = data;
        Name = name;
        // Reads past the end throw one of two exception types, from the span helpers or from
        // direct indexing. Both become InvalidDataException here, so a caller has one type to
        // catch for bad font data. Outline reads happen after construction and are not wrapped;
        // Font.SafeRasterize catches them instead.
        try
        {
            var offset = 0;
            var tag = U32(0);
            // In a collection only the start of the table directory moves. The table offsets
            // inside it still count from the start of the file, which is why offset is not added
            // to them below.
            if (tag == 0x74746366) // 'ttcf': a collection, take its first face
                offset = (int)U32(12);
            tag = U32(offset);
            if (tag == 0x4F54544F)
                throw new InvalidDataException("CFF (OpenType) outlines are not supported; use a TrueType face.");
            if (tag != 0x00010000 && tag != 0x74727565)
                throw new InvalidDataException("Not a TrueType font.");
            var numTables = U16(offset + 4);
            int head = -1, maxp = -1, hhea = -1, cmapAt = -1, kern = -1, hmtxLength = 0;
            // -1 marks a table as not found. The required ones are checked together after the
            // loop, before any is read; kern may stay at -1, and the face then has no pairs.
            glyf = loca = hmtx = -1;
            for (var i = 0; i < numTables; i++)
            {
                var rec = offset + 12 + i * 16;
                var t = U32(rec);
                // An offset above int.MaxValue turns negative in this cast and is caught by the at
                // < 0 test. The sum in that test is done in long, so a huge length cannot wrap
                // round and pass.
                var at = (int)U32(rec + 8);
                var length = U32(rec + 12);
                // a table that does not fit the file would make later reads (metrics while drawing) throw
                if (at < 0 || at + (long)length > data.Length)
                    throw new InvalidDataException($"The font's table {TagName(t)} runs past the end of the file.");
                switch (t)
                {
                    case 0x68656164: head = at; break; // head
                    case 0x6D617870: maxp = at; break; // maxp
                    case 0x68686561: hhea = at; break; // hhea
                    case 0x686D7478: hmtx = at; hmtxLength = (int)length; break; // hmtx
                    case 0x6C6F6361: loca = at; break; // loca
                    case 0x676C7966: glyf = at; break; // glyf
                    case 0x636D6170: cmapAt = at; break; // cmap
                    case 0x6B65726E: kern = at; break; // kern
                }
            }
            if (head < 0 || maxp < 0 || hhea < 0 || hmtx < 0 || loca < 0 || glyf < 0 || cmapAt < 0)
                throw new InvalidDataException("The font lacks a table it needs (head, maxp, hhea, hmtx, loca, glyf, cmap).");
            // Font divides by this to get its pixel scale, so a zero has to be refused here.
            UnitsPerEm = U16(head + 18);
            if (UnitsPerEm == 0)
                throw new InvalidDataException("unitsPerEm is zero.");
            longLoca = S16(head + 50) != 0;
            GlyphCount = U16(maxp + 4);
            Ascender = S16(hhea + 4);
            Descender = S16(hhea + 6);
            LineGap = S16(hhea + 8);
            // no more metrics than the table holds
            numHMetrics = Math.Min(U16(hhea + 34), hmtxLength / 4);
            ReadCmap(cmapAt);
            if (kern >= 0)
                ReadKern(kern);
        }
        catch (IndexOutOfRangeException e)
        {
            throw new InvalidDataException("The font file is truncated.", e);
        }
        catch (ArgumentOutOfRangeException e)
        {
            throw new InvalidDataException("The font file is truncated.", e);
        }
    }

    /// <summary>Reads a face from a file.</summary>
    public static FontFace Load(string path) => new(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));

    public string Name { get; }
    public int UnitsPerEm { get; }
    /// <summary>
    /// Bounds the indices AppendOutline accepts. Indices from the character map are not checked
    /// against it when the map is read.
    /// </summary>
    public int GlyphCount { get; }

    /// <summary>Font units above the baseline (positive).</summary>
    public int Ascender { get; }

    /// <summary>Font units below the baseline (negative).</summary>
    public int Descender { get; }

    /// <summary>
    /// Extra font units between lines; Font adds it to Ascender minus Descender to get the line
    /// height.
    /// </summary>
    public int LineGap { get; }

    /// <summary>Number of characters the face maps.</summary>
    public int MappedCount => cmap.Count;

    /// <summary>The glyph index of a character, 0 (the "missing" glyph) when the face lacks it.</summary>
    public int GetGlyphIndex(int codepoint) => cmap.TryGetValue(codepoint, out var g) ? g : 0;

    public bool HasCharacter(int codepoint) => cmap.ContainsKey(codepoint);

    /// <summary>The advance width in font units.</summary>
    public int GetAdvance(int glyphIndex)
    {
        if (numHMetrics == 0)
            return 0;
        // Glyphs beyond the last full entry share its advance, as the format lays down for runs of
        // equal width. With 3 entries, glyph 10 uses entry 2.
        var i = Math.Clamp(glyphIndex, 0, numHMetrics - 1);
        return U16(hmtx + i * 4);
    }

    /// <summary>The kerning adjustment in font units between two glyphs (0 when the face has none).</summary>
    public int GetKerning(int leftGlyph, int rightGlyph) =>
        kerning.TryGetValue(((uint)leftGlyph << 16) | (uint)rightGlyph, out var k) ? k : 0;

    /// <summary>
    /// The glyph's outline as closed contours of points in font units (y up), curves flattened so no segment
    /// strays more than about <paramref name="tolerance"/> units from the true curve.
    /// </summary>
    public List<List<Vector2>> GetOutline(int glyphIndex, float tolerance = 4f)
    {
        var contours = new List<List<Vector2>>();
        // The floor of 0.05 keeps AddQuad from dividing by zero. Font passes 0.2 divided by its
        // scale, so at 32 pixels and 2048 units per em the tolerance is 12.8 units, a fifth of a
        // pixel. The lists are new on each call, which lets Font.Rasterize overwrite the points in
        // place.
        AppendOutline(glyphIndex, Matrix3x2.Identity, contours, Math.Max(0.05f, tolerance), 0);
        return contours;
    }

    private void AppendOutline(int glyphIndex, Matrix3x2 transform, List<List<Vector2>> contours, float tolerance, int depth)
    {
        // The depth limit ends the recursion when a compound glyph refers to itself, directly or
        // through others. An index out of range adds nothing instead of throwing.
        if (depth > 8 || glyphIndex < 0 || glyphIndex >= GlyphCount)
            return;
        // A glyph's length is not stored; it ends where the next one starts. The last glyph
        // therefore needs one loca entry more than GlyphCount.
        int start, end;
        if (longLoca)
        {
            start = (int)U32(loca + glyphIndex * 4);
            end = (int)U32(loca + glyphIndex * 4 + 4);
        }
        else
        {
            // The short form stores half the byte offset, so a stored 150 means byte 300.
            start = U16(loca + glyphIndex * 2) * 2;
            end = U16(loca + glyphIndex * 2 + 2) * 2;
        }
        if (end <= start)
            return; // empty glyph (space)
        var g = glyf + start;
        // A negative contour count marks a compound glyph. The count and the bounding box fill the
        // first 10 bytes, which is why both readers continue at g + 10.
        var numContours = S16(g);
        if (numContours >= 0)
            AppendSimple(g, numContours, transform, contours, tolerance);
        else
            AppendCompound(g, transform, contours, tolerance, depth);
    }

    private void AppendSimple(int g, int numContours, Matrix3x2 transform, List<List<Vector2>> contours, float tolerance)
    {
        if (numContours == 0)
            return;
        var endPts = new int[numContours];
        for (var i = 0; i < numContours; i++)
            endPts[i] = U16(g + 10 + i * 2);
        // End indices are inclusive and run across the whole glyph, so the last one gives the
        // point count: ends 3 and 7 mean 8 points in two contours.
        var numPoints = endPts[^1] + 1;
        var p = g + 10 + numContours * 2;
        var instructionLength = U16(p);
        // The hinting instructions are skipped, but their length must be honoured or the flags
        // would be read from the wrong place.
        p += 2 + instructionLength;
        var flags = new byte[numPoints];
        for (var i = 0; i < numPoints;)
        {
            var f = data[p++];
            flags[i++] = f;
            // Bit 8 says the next byte counts further copies of this flag. The i < numPoints test
            // stops an overlong run from writing past the array.
            if ((f & 8) != 0)
            {
                var repeat = data[p++];
                for (var r = 0; r < repeat && i < numPoints; r++)
                    flags[i++] = f;
            }
        }
        var xs = new int[numPoints];
        var ys = new int[numPoints];
        // Coordinates are stored as differences from the previous point, with all x values before
        // all y values, so this loop must finish for p to reach the y data.
        var v = 0;
        for (var i = 0; i < numPoints; i++)
        {
            var f = flags[i];
            // Bit 2 means a one-byte distance whose sign is in bit 16: byte 20 adds 20 when it is
            // set and subtracts 20 when clear. Without bit 2, a set bit 16 means x is unchanged
            // and takes no bytes, and a clear one means a signed 16-bit difference follows.
            if ((f & 2) != 0)
            {
                var d = data[p++];
                v += (f & 16) != 0 ? d : -d;
            }
            else if ((f & 16) == 0)
            {
                v += S16(p);
                p += 2;
            }
            xs[i] = v;
        }
        // y starts again from zero and follows the same scheme, with bit 4 for the short form and
        // bit 32 for sign or repeat.
        v = 0;
        for (var i = 0; i < numPoints; i++)
        {
            var f = flags[i];
            if ((f & 4) != 0)
            {
                var d = data[p++];
                v += (f & 32) != 0 ? d : -d;
            }
            else if ((f & 32) == 0)
            {
                v += S16(p);
                p += 2;
            }
            ys[i] = v;
        }
        var first = 0;
        for (var c = 0; c < numContours; c++)
        {
            var last = endPts[c];
            // An end index lower than the contour's start gives an empty contour, which is
            // skipped. Contours left with fewer than three points enclose no area and are dropped
            // too.
            if (last >= first)
            {
                var contour = FlattenContour(xs, ys, flags, first, last, transform, tolerance);
                if (contour.Count >= 3)
                    contours.Add(contour);
            }
            first = last + 1;
        }
    }

    /// <summary>
    /// Turns one contour of on-curve and off-curve points into a polygon. Curves are split in the
    /// glyph's own units and each resulting point is then put through m, so the tolerance applies
    /// before any component scaling.
    /// </summary>
    private static List<Vector2> FlattenContour(int[] xs, int[] ys, byte[] flags, int first, int last, Matrix3x2 m, float tolerance)
    {
        var n = last - first + 1;
        var pts = new List<Vector2>(n * 2);
        // Indices wrap round the contour, because the walk below starts after the first point and
        // runs past the last.
        Vector2 Pt(int i) => new(xs[first + (i % n + n) % n], ys[first + (i % n + n) % n]);
        bool On(int i) => (flags[first + (i % n + n) % n] & 1) != 0;

        // start on an on-curve point; when there is none, start at the midpoint of the first two off-curve points
        var startIx = -1;
        for (var i = 0; i < n; i++)
        {
            if (On(i))
            {
                startIx = i;
                break;
            }
        }
        Vector2 start;
        if (startIx >= 0)
            start = Pt(startIx);
        else
        {
            start = (Pt(0) + Pt(1)) * 0.5f;
            startIx = 0; // walk from point 1 after the synthetic start
        }
        pts.Add(Vector2.Transform(start, m));
        var current = start;
        Vector2? control = null;
        var begin = startIx + 1;
        // Visits n points, ending on the one at startIx. An on-curve start is thus reached again
        // and closes the shape, while a synthetic start is closed by the pending control after the
        // loop.
        for (var k = 0; k < n; k++)
        {
            var i = begin + k;
            var pt = Pt(i);
            if (On(i))
            {
                if (control is { } c)
                    AddQuad(pts, current, c, pt, m, tolerance);
                else
                    pts.Add(Vector2.Transform(pt, m));
                current = pt;
                control = null;
            }
            else
            {
                if (control is { } c)
                {
                    // Two off-curve points in a row imply an on-curve point halfway between them.
                    // Controls at (0,0) and (10,4) end the first curve at (5,2), where the next
                    // begins.
                    var mid = (c + pt) * 0.5f;
                    AddQuad(pts, current, c, mid, m, tolerance);
                    current = mid;
                }
                control = pt;
            }
        }
        if (control is { } cl)
            AddQuad(pts, current, cl, start, m, tolerance);
        // drop the closing duplicate: contours are implicitly closed
        if (pts.Count > 1 && Vector2.DistanceSquared(pts[0], pts[^1]) < 1e-6f)
            pts.RemoveAt(pts.Count - 1);
        return pts;
    }

    private static void AddQuad(List<Vector2> pts, Vector2 p0, Vector2 c, Vector2 p1, Matrix3x2 m, float tolerance)
    {
        // the curve's deviation from its chord is at most |p0 - 2c + p1| / 4; split into enough pieces for the tolerance
        var dev = (p0 - 2 * c + p1).Length() * 0.25f;
        // Halving the pieces' length quarters the error, hence the square root. For (0,0),
        // (50,100), (100,0) the deviation is 50; with tolerance 4 that gives the root of 12.5,
        // about 3.5, so 4 pieces. The cap of 32 limits the work and can exceed the tolerance on
        // very large curves.
        var steps = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(dev / tolerance)), 1, 32);
        // Starts at 1 because p0 is already in the list as the end of the previous piece.
        for (var s = 1; s <= steps; s++)
        {
            var t = (float)s / steps;
            var u = 1 - t;
            var q = u * u * p0 + 2 * u * t * c + t * t * p1;
            pts.Add(Vector2.Transform(q, m));
        }
    }

    /// <summary>
    /// Walks the component records one after another. Their size varies with the flags, so each
    /// optional part must move p on by exactly what it occupies.
    /// </summary>
    private void AppendCompound(int g, Matrix3x2 transform, List<List<Vector2>> contours, float tolerance, int depth)
    {
        var p = g + 10;
        while (true)
        {
            var flags = U16(p);
            var glyphIndex = U16(p + 2);
            p += 4;
            float dx, dy;
            if ((flags & 1) != 0)
            {
                dx = S16(p);
                dy = S16(p + 2);
                p += 4;
            }
            else
            {
                dx = (sbyte)data[p];
                dy = (sbyte)data[p + 1];
                p += 2;
            }
            float a = 1, b = 0, c = 0, d = 1;
            if ((flags & 8) != 0)
            {
                a = d = F2Dot14(p);
                p += 2;
            }
            else if ((flags & 0x40) != 0)
            {
                a = F2Dot14(p);
                d = F2Dot14(p + 2);
                p += 4;
            }
            else if ((flags & 0x80) != 0)
            {
                a = F2Dot14(p);
                b = F2Dot14(p + 2);
                c = F2Dot14(p + 4);
                d = F2Dot14(p + 6);
                p += 8;
            }
            // The two arguments are offsets only when bit 2 is set. They are read above in either
            // case, since p has to pass them to reach the scale and the next record.
            if ((flags & 2) == 0)
            {
                dx = 0; // point-matched placement is rare in these faces; place at the origin
                dy = 0;
            }
            // Points are row vectors here, so x becomes a*x + c*y + dx. With local on the left,
            // the component's own placement applies first and the parent's after it.
            var local = new Matrix3x2(a, b, c, d, dx, dy);
            AppendOutline(glyphIndex, local * transform, contours, tolerance, depth + 1);
            if ((flags & 0x20) == 0)
                break;
        }
    }

    private void ReadCmap(int at)
    {
        var count = U16(at + 2);
        int best = -1, bestScore = -1;
        for (var i = 0; i < count; i++)
        {
            var rec = at + 4 + i * 8;
            var platform = U16(rec);
            var encoding = U16(rec + 2);
            var sub = at + (int)U32(rec + 4);
            var format = U16(sub);
            // prefer the full-repertoire table (format 12) over the BMP one (format 4)
            var score = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                (3, 1, 4) or (0, 3, 4) or (0, 1, 4) or (0, 0, 4) => 2,
                (_, _, 4) => 1,
                _ => -1,
            };
            // The strict comparison keeps the first of equally scored tables. Unsupported formats
            // score -1 and can never win, so best stays negative when nothing is usable.
            if (score > bestScore)
            {
                best = sub;
                bestScore = score;
            }
        }
        if (best < 0)
            throw new InvalidDataException("The font has no Unicode character map.");
        if (U16(best) == 12)
            ReadCmap12(best);
        else
            ReadCmap4(best);
    }

    private void ReadCmap4(int sub)
    {
        var segX2 = U16(sub + 6);
        var ends = sub + 14;
        // The extra 2 skips a padding word between the end and start arrays. segX2 is already the
        // byte length of each array, twice the segment count.
        var starts = ends + segX2 + 2;
        var deltas = starts + segX2;
        var ranges = deltas + segX2;
        for (var s = 0; s < segX2 / 2; s++)
        {
            var end = U16(ends + s * 2);
            var start = U16(starts + s * 2);
            var delta = S16(deltas + s * 2);
            var rangeAt = ranges + s * 2;
            var range = U16(rangeAt);
            if (start > end)
                continue;
            // cp is a ushort, so at 0xFFFF the increment would wrap to 0 and the loop would never
            // end; the extra test stops before that.
            for (var cp = start; cp <= end && cp != 0xFFFF; cp++)
            {
                int glyph;
                if (range == 0)
                    glyph = (cp + delta) & 0xFFFF;
                else
                {
                    // The range offset counts from the position of its own entry, not from the
                    // start of the table.
                    var at = rangeAt + range + (cp - start) * 2;
                    glyph = U16(at);
                    if (glyph != 0)
                        glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0)
                    cmap[cp] = glyph;
            }
        }
    }

    private void ReadCmap12(int sub)
    {
        var groups = (int)U32(sub + 12);
        for (var i = 0; i < groups; i++)
        {
            var g = sub + 16 + i * 12;
            var start = U32(g);
            var end = U32(g + 4);
            var glyph = (int)U32(g + 8);
            // only Unicode's range: a corrupt group up to int.MaxValue would wrap the loop counter and never end
            if (start > end || end > MaxCodepoint)
                continue;
            for (var cp = (int)start; cp <= (int)end; cp++)
            {
                // Glyphs run in step with the characters: a group starting at character 1000 with
                // glyph 50 maps 1002 to 52.
                var gi = glyph + (cp - (int)start);
                if (gi != 0)
                    cmap[cp] = gi;
            }
        }
    }

    private void ReadKern(int at)
    {
        var tables = U16(at + 2);
        var p = at + 4;
        for (var t = 0; t < tables; t++)
        {
            var length = U16(p + 2);
            var coverage = U16(p + 4);
            // format 0, horizontal, not cross-stream
            if ((coverage >> 8) == 0 && (coverage & 1) != 0 && (coverage & 4) == 0)
            {
                var pairs = U16(p + 6);
                for (var i = 0; i < pairs; i++)
                {
                    var rec = p + 14 + i * 6;
                    kerning[((uint)U16(rec) << 16) | U16(rec + 2)] = S16(rec + 4);
                }
            }
            // A zero length would leave p where it is and read the same subtable again.
            if (length == 0)
                break;
            p += length;
        }
    }

    private static string TagName(uint tag) =>
        string.Create(4, tag, static (span, t) =>
        {
            // Takes the bytes from the highest down, and shows anything but letters, digits and
            // spaces as a question mark so the error message stays readable.
            for (var i = 0; i < 4; i++)
            {
                var c = (char)((t >> (24 - i * 8)) & 0xFF);
                span[i] = char.IsAsciiLetterOrDigit(c) || c == ' ' ? c : '?';
            }
        });

    /// <summary>
    /// The slice throws ArgumentOutOfRangeException for a negative position or one too close to the
    /// end.
    /// </summary>
    private ushort U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at, 2));
    private short S16(int at) => BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(at, 2));
    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at, 4));
    /// <summary>
    /// A signed fixed-point number with 14 fraction bits: 16384 reads as 1 and -8192 as -0.5.
    /// </summary>
    private float F2Dot14(int at) => S16(at) / 16384f;

    public override string ToString() => $"FontFace({Name})";
}
