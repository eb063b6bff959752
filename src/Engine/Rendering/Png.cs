/*
 * Converts between PNG bytes and RGBA8 textures without an image library. Encode filters the rows,
 * compresses them with zlib and frames the result through WriteChunk; Save puts those bytes on
 * disk. Decode, which Load calls with a file's bytes, walks the chunks, checks the header,
 * inflates the joined image data, then takes the rows top to bottom: Unfilter restores the bytes
 * and WritePixel, using Sample, turns them into RGBA. No state is kept between calls, and broken
 * input surfaces as InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;

namespace Garrow.Engine.Rendering;

/// <summary>
/// PNG reading and writing for art and screenshots. Decodes every non-interlaced colour type (grey, RGB, palette,
/// grey+alpha, RGBA) at 1 to 16 bits with transparency chunks; encodes RGBA8. Deflate comes from the framework.
/// </summary>
public static class Png
{
    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>Encodes a texture as an RGBA8 PNG.</summary>
    public static byte[] Encode(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var w = texture.Width;
        var h = texture.Height;
        // Each row takes one filter byte plus four bytes per pixel, so a 2x2 image needs (8 + 1) *
        // 2 = 18 bytes.
        var raw = new byte[(w * 4 + 1) * h];
        for (var y = 0; y < h; y++)
        {
            var o = y * (w * 4 + 1);
            raw[o] = 1; // "sub" filter: screenshots are mostly flat colour, which it shrinks well
            var row = texture.Pixels.AsSpan(y * w * 4, w * 4);
            // Each byte is stored as its difference from the same channel one pixel to the left;
            // the first pixel has no neighbour and is stored as is. The cast wraps modulo 256,
            // which the decoder's addition undoes: 10 after 250 is stored as 16, and 250 + 16
            // wraps back to 10.
            for (var i = 0; i < row.Length; i++)
                raw[o + 1 + i] = (byte)(row[i] - (i >= 4 ? row[i - 4] : 0));
        }
        using var ms = new MemoryStream();
        ms.Write(Signature);
        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], h);
        ihdr[8] = 8; // bit depth
        ihdr[9] = 6; // RGBA
        ihdr[10] = ihdr[11] = ihdr[12] = 0;
        WriteChunk(ms, "IHDR"u8, ihdr);
        using (var z = new MemoryStream())
        {
            // The compressor must be disposed before z.ToArray(), because disposal writes the last
            // block and the checksum; leaveOpen keeps z itself open.
            using (var deflate = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true))
                deflate.Write(raw);
            WriteChunk(ms, "IDAT"u8, z.ToArray());
        }
        WriteChunk(ms, "IEND"u8, []);
        return ms.ToArray();
    }

    public static void Save(Texture2D texture, string path)
    {
        // The path is made absolute first, so a bare file name also yields a directory.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        File.WriteAllBytes(path, Encode(texture));
    }

    /// <summary>Decodes a PNG into an RGBA8 texture; throws <see cref="InvalidDataException"/> for broken or unsupported files.</summary>
    public static Texture2D Decode(ReadOnlySpan<byte> png, string name = "")
    {
        if (png.Length < 8 || !png[..8].SequenceEqual(Signature))
            throw new InvalidDataException("Not a PNG file.");
        int w = 0, h = 0, depth = 0, colorType = -1;
        byte[]? palette = null;
        byte[]? trns = null;
        // Image data may be split over several IDAT chunks that form one zlib stream, so their
        // bodies are appended in file order and inflated together after the loop.
        using var idat = new MemoryStream();
        var p = 8;
        var sawEnd = false;
        while (p + 8 <= png.Length)
        {
            var len = BinaryPrimitives.ReadInt32BigEndian(png[p..]);
            // A chunk is 4 bytes of length, 4 of type, the body and 4 of CRC, hence 12 + len. The
            // sum is done in long because a length near int.MaxValue would overflow int and slip
            // past the check.
            if (len < 0 || p + 12 + (long)len > png.Length)
                throw new InvalidDataException("PNG chunk runs past the end of the file.");
            var type = png.Slice(p + 4, 4);
            var body = png.Slice(p + 8, len);
            if (type.SequenceEqual("IHDR"u8))
            {
                if (len < 13)
                    throw new InvalidDataException("Short IHDR.");
                w = BinaryPrimitives.ReadInt32BigEndian(body);
                h = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                depth = body[8];
                colorType = body[9];
                if (body[12] != 0)
                    throw new InvalidDataException("Interlaced PNGs are not supported; save the image without interlacing.");
            }
            else if (type.SequenceEqual("PLTE"u8))
                palette = body.ToArray();
            else if (type.SequenceEqual("tRNS"u8))
                trns = body.ToArray();
            else if (type.SequenceEqual("IDAT"u8))
                idat.Write(body);
            else if (type.SequenceEqual("IEND"u8))
            {
                sawEnd = true;
                break;
            }
            p += 12 + len;
        }
        // Also catches a file with no IHDR, whose size is still 0x0. The pixel cap is separate
        // from the side cap: 8192x8192 just fits, while 16384x16384 does not.
        if (w <= 0 || h <= 0 || w > 16384 || h > 16384 || (long)w * h > 64L * 1024 * 1024)
            throw new InvalidDataException($"PNG size {w}x{h} is not usable.");
        if (!sawEnd && idat.Length == 0)
            throw new InvalidDataException("PNG has no image data.");
        var channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => throw new InvalidDataException($"Unknown PNG colour type {colorType}.") };
        // Depths below 8 go only with grey and palette images, and a palette index is never 16
        // bits wide.
        if (depth is not (1 or 2 or 4 or 8 or 16) || (depth < 8 && colorType is not (0 or 3)) || (depth == 16 && colorType == 3))
            throw new InvalidDataException($"Unsupported PNG bit depth {depth} for colour type {colorType}.");
        if (colorType == 3 && palette is null)
            throw new InvalidDataException("Palette PNG without a palette.");

        // Rows are padded to whole bytes: 10 pixels at 1 bit give (10 + 7) / 8 = 2. The filters'
        // distance to the left neighbour, bpp, is in bytes and at least 1, even when several
        // pixels share a byte.
        var bitsPerPixel = channels * depth;
        var stride = (w * bitsPerPixel + 7) / 8;
        var bpp = Math.Max(1, bitsPerPixel / 8);
        // PERF/safety: the inflated size is known from the header, but a file that claims a huge size while carrying
        // little data must fail before the image is allocated: deflate cannot expand more than 1032:1, so the buffer
        // is sized to what the compressed data can hold at most, and read straight into (no growing copies)
        var expected = (long)(stride + 1) * h;
        var reachable = idat.Length * 1032L + 1024;
        // When the reachable size is the smaller one, the buffer cannot hold the whole image, so
        // the got < expected check below always throws and the row loop never sees a short buffer.
        var raw = new byte[Math.Min(expected, reachable)];
        idat.Position = 0;
        try
        {
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            var got = z.ReadAtLeast(raw, raw.Length, throwOnEndOfStream: false);
            if (got < expected)
                throw new InvalidDataException("PNG image data is truncated.");
        }
        catch (InvalidDataException)
        {
            throw;
        }
        catch (IOException e)
        {
            throw new InvalidDataException("PNG image data is corrupt.", e);
        }

        var tex = new Texture2D(w, h, null, name);
        var px = tex.Pixels;
        // rows are unfiltered in place inside the inflated buffer: the previous row is the one just before it
        var zero = new byte[stride];
        // Rows must go top to bottom, since the filters of one row read the restored bytes of the
        // row above. Row 0 uses a row of zeros instead.
        for (var y = 0; y < h; y++)
        {
            var o = y * (stride + 1);
            var cur = raw.AsSpan(o + 1, stride);
            ReadOnlySpan<byte> prev = y == 0 ? zero : raw.AsSpan(o - stride, stride);
            Unfilter(raw[o], cur, prev, bpp);
            var dst = px.AsSpan(y * w * 4, w * 4);
            if (colorType == 6 && depth == 8)
                cur.CopyTo(dst);
            else if (colorType == 2 && depth == 8 && trns is null)
            {
                // Without a transparent colour every pixel is opaque; RGB images with a tRNS chunk
                // take the WritePixel route, which compares each pixel with it.
                for (int x = 0, i = 0, d = 0; x < w; x++, i += 3, d += 4)
                {
                    dst[d] = cur[i];
                    dst[d + 1] = cur[i + 1];
                    dst[d + 2] = cur[i + 2];
                    dst[d + 3] = 255;
                }
            }
            else
            {
                for (var x = 0; x < w; x++)
                    WritePixel(dst, x * 4, cur, x, colorType, depth, palette, trns);
            }
        }
        return tex;
    }

    public static Texture2D Load(string path) => Decode(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));

    /// <summary>
    /// Undoes one row's filter in place. Additions wrap modulo 256, and bytes are visited left to
    /// right so that cur[i - bpp] is already restored when it is read. Neighbours left of the row
    /// count as 0.
    /// </summary>
    private static void Unfilter(byte filter, Span<byte> cur, ReadOnlySpan<byte> prev, int bpp)
    {
        switch (filter)
        {
            case 0:
                break;
            case 1:
                for (var i = bpp; i < cur.Length; i++)
                    cur[i] += cur[i - bpp];
                break;
            case 2:
                for (var i = 0; i < cur.Length; i++)
                    cur[i] += prev[i];
                break;
            case 3:
                // The sum is taken as int before halving, so 200 and 100 average to 150 rather
                // than wrapping.
                for (var i = 0; i < cur.Length; i++)
                    cur[i] += (byte)(((i >= bpp ? cur[i - bpp] : 0) + prev[i]) >> 1);
                break;
            case 4:
                for (var i = 0; i < cur.Length; i++)
                {
                    // Paeth: picks whichever of left, above and upper-left is nearest to a + b -
                    // c, with ties going to a, then b. For a = 10, b = 20, c = 12 the distances
                    // are 8, 2 and 6, so b is added.
                    int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                    int pa = Math.Abs(b - c), pb = Math.Abs(a - c), pc = Math.Abs(a + b - 2 * c);
                    cur[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                break;
            default:
                throw new InvalidDataException($"Unknown PNG filter {filter}.");
        }
    }

    /// <summary>
    /// Reads one sample of a row; index counts samples, not pixels, so callers multiply x by their
    /// channel count.
    /// </summary>
    private static int Sample(ReadOnlySpan<byte> row, int index, int depth)
    {
        switch (depth)
        {
            case 8:
                return row[index];
            case 16:
                return row[index * 2]; // keep the high byte
            default:
                // Packed samples start at the high bits of each byte. At depth 2, index 5 begins
                // at bit 10: byte 1, shift 8 - 2 - 2 = 4, mask 3.
                var bit = index * depth;
                var shift = 8 - depth - (bit & 7);
                return (row[bit >> 3] >> shift) & ((1 << depth) - 1);
        }
    }

    /// <summary>
    /// Writes one RGBA pixel at byte offset o from pixel x of an unfiltered row. Alpha stays 255
    /// unless the image or its tRNS chunk supplies another value.
    /// </summary>
    private static void WritePixel(Span<byte> px, int o, ReadOnlySpan<byte> row, int x, int colorType, int depth, byte[]? palette, byte[]? trns)
    {
        byte r, g, b, a = 255;
        switch (colorType)
        {
            case 0:
            {
                var v = Sample(row, x, depth);
                // Stretches small depths over 0 to 255: at depth 2, sample 2 becomes 2 * 255 / 3 =
                // 170. The transparent grey is compared with the unscaled v, because tRNS stores
                // it at the image's own depth.
                var full = depth < 8 ? v * 255 / ((1 << depth) - 1) : v;
                r = g = b = (byte)full;
                if (trns is { Length: >= 2 } && depth <= 8 && BinaryPrimitives.ReadUInt16BigEndian(trns) == v)
                    a = 0;
                break;
            }
            case 2:
                r = (byte)Sample(row, x * 3, depth);
                g = (byte)Sample(row, x * 3 + 1, depth);
                b = (byte)Sample(row, x * 3 + 2, depth);
                // The transparent colour is three 16-bit big-endian values, so at depth 8 the
                // meaningful bytes are 1, 3 and 5.
                if (trns is { Length: >= 6 } && depth == 8 && trns[1] == r && trns[3] == g && trns[5] == b)
                    a = 0;
                break;
            case 3:
            {
                var i = Sample(row, x, depth);
                // Palettes may hold fewer entries than the depth can address: with 16 entries (48
                // bytes) index 15 ends at byte 47 and index 16 is refused.
                if (i * 3 + 2 >= palette!.Length)
                    throw new InvalidDataException("PNG palette index out of range.");
                r = palette[i * 3];
                g = palette[i * 3 + 1];
                b = palette[i * 3 + 2];
                // tRNS may be shorter than the palette; entries beyond it stay opaque.
                if (trns is not null && i < trns.Length)
                    a = trns[i];
                break;
            }
            case 4:
                r = g = b = (byte)Sample(row, x * 2, depth);
                a = (byte)Sample(row, x * 2 + 1, depth);
                break;
            // Only colour type 6 gets here, as Decode has rejected unknown types, and only at
            // depth 16, as it copies 8-bit rows directly.
            default:
                r = (byte)Sample(row, x * 4, depth);
                g = (byte)Sample(row, x * 4 + 1, depth);
                b = (byte)Sample(row, x * 4 + 2, depth);
                a = (byte)Sample(row, x * 4 + 3, depth);
                break;
        }
        px[o] = r;
        px[o + 1] = g;
        px[o + 2] = b;
        px[o + 3] = a;
    }

    /// <summary>
    /// The length counts the body alone, while the CRC covers type and body. Both numbers are
    /// big-endian, so the hash is taken as an integer and its byte order written explicitly.
    /// </summary>
    private static void WriteChunk(Stream s, ReadOnlySpan<byte> type, ReadOnlySpan<byte> body)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, body.Length);
        s.Write(len);
        s.Write(type);
        s.Write(body);
        var crc = new Crc32();
        crc.Append(type);
        crc.Append(body);
        Span<byte> c = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(c, crc.GetCurrentHashAsUInt32());
        s.Write(c);
    }
}
