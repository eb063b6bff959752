using System.IO.Compression;
using Garrow.Engine.Rendering;

namespace Garrow.Engine.Tests.Rendering;

public class PngTests
{
    [Fact]
    public void EncodeThenDecodeGivesTheSamePixels()
    {
        var tex = new Texture2D(7, 5);
        var rng = new Random(3);
        rng.NextBytes(tex.Pixels);
        var back = Png.Decode(Png.Encode(tex));
        Assert.Equal(7, back.Width);
        Assert.Equal(5, back.Height);
        Assert.Equal(tex.Pixels, back.Pixels);
    }

    [Theory]
    [InlineData(0, 8)] // grey
    [InlineData(2, 8)] // rgb
    [InlineData(3, 4)] // 4-bit palette
    [InlineData(4, 8)] // grey + alpha
    [InlineData(6, 16)] // 16-bit rgba
    public void DecodesTheColourTypesArtComesIn(int colorType, int depth)
    {
        // a 3x2 image whose every pixel is mid grey (or palette entry 1), each row with another filter
        var channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        var stride = (3 * channels * depth + 7) / 8;
        var raw = new List<byte>();
        for (var y = 0; y < 2; y++)
        {
            raw.Add((byte)y); // filter none, then sub
            var row = new byte[stride];
            if (colorType == 3)
                row = [0x11, 0x10];
            else
            {
                for (var i = 0; i < row.Length; i++)
                    row[i] = 128;
                if (colorType is 4 or 6)
                {
                    // alpha samples full
                    var bytesPerSample = depth / 8;
                    for (var px = 0; px < 3; px++)
                    {
                        for (var b = 0; b < bytesPerSample; b++)
                            row[(px * channels + channels - 1) * bytesPerSample + b] = 255;
                    }
                }
            }
            if (y == 1)
            {
                var bpp = Math.Max(1, channels * depth / 8);
                for (var i = row.Length - 1; i >= bpp; i--)
                    row[i] = (byte)(row[i] - row[i - bpp]);
            }
            raw.AddRange(row);
        }
        var png = BuildPng(3, 2, depth, colorType, raw.ToArray(), colorType == 3 ? [0, 0, 0, 128, 128, 128] : null);
        var tex = Png.Decode(png);
        for (var y = 0; y < 2; y++)
        {
            for (var x = 0; x < 3; x++)
                Assert.Equal(new Color32(128, 128, 128, 255), tex.GetPixel(x, y));
        }
    }

    [Theory]
    [InlineData(6)] // rgba: rows are copied straight
    [InlineData(2)] // rgb: alpha filled in
    [InlineData(4)] // grey + alpha: the general path
    public void EveryRowFilterGivesBackThePixels(int colorType)
    {
        // a 5x6 image of varied pixels; row y uses filter y % 5 (none, sub, up, average, paeth), so each filter
        // reads a previous row that was itself unfiltered by another one
        const int w = 5, h = 6;
        var channels = colorType switch { 2 => 3, 4 => 2, _ => 4 };
        var stride = w * channels;
        var rows = new byte[h][];
        for (var y = 0; y < h; y++)
        {
            rows[y] = new byte[stride];
            for (var i = 0; i < stride; i++)
                rows[y][i] = (byte)(17 * y + 31 * i + (i * y % 7) * 23);
        }
        var raw = new List<byte>();
        for (var y = 0; y < h; y++)
        {
            var filter = y % 5;
            raw.Add((byte)filter);
            for (var i = 0; i < stride; i++)
            {
                int a = i >= channels ? rows[y][i - channels] : 0, b = y > 0 ? rows[y - 1][i] : 0, c = i >= channels && y > 0 ? rows[y - 1][i - channels] : 0;
                int pa = Math.Abs(b - c), pb = Math.Abs(a - c), pc = Math.Abs(a + b - 2 * c);
                var predicted = filter switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) >> 1, _ => pa <= pb && pa <= pc ? a : pb <= pc ? b : c };
                raw.Add((byte)(rows[y][i] - predicted));
            }
        }
        var tex = Png.Decode(BuildPng(w, h, 8, colorType, raw.ToArray(), null));
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var r = rows[y];
                var expected = colorType switch
                {
                    2 => new Color32(r[x * 3], r[x * 3 + 1], r[x * 3 + 2], 255),
                    4 => new Color32(r[x * 2], r[x * 2], r[x * 2], r[x * 2 + 1]),
                    _ => new Color32(r[x * 4], r[x * 4 + 1], r[x * 4 + 2], r[x * 4 + 3]),
                };
                Assert.Equal(expected, tex.GetPixel(x, y));
            }
        }
    }

    [Fact]
    public void ImageDataShortOfTheHeaderSizeIsRefused()
    {
        // a whole 4x4 image's data, declared as 4x5: one row is missing
        var raw = new byte[4 * (4 * 4 + 1)];
        Assert.Throws<InvalidDataException>(() => Png.Decode(BuildPng(4, 5, 8, 6, raw, null)));
        Assert.Equal(4, Png.Decode(BuildPng(4, 4, 8, 6, raw, null)).Height);
    }

    [Fact]
    public void CorruptFilesAreRefused()
    {
        var good = Png.Encode(new Texture2D(4, 4));
        Assert.Throws<InvalidDataException>(() => Png.Decode(good.AsSpan(0, 20)));
        Assert.Throws<InvalidDataException>(() => Png.Decode([1, 2, 3]));
        var broken = (byte[])good.Clone();
        for (var i = 41; i < broken.Length - 12; i++)
            broken[i] ^= 0x5A;
        Assert.Throws<InvalidDataException>(() => Png.Decode(broken));
    }

    [Fact]
    public void AFileClaimingAHugeImageWithLittleDataIsRefused()
    {
        var png = BuildPng(16000, 4000, 8, 6, [0, 1, 2, 3], null);
        Assert.Throws<InvalidDataException>(() => Png.Decode(png));
        Assert.Throws<InvalidDataException>(() => Png.Decode(BuildPng(16384, 16384, 8, 6, [0], null)));
    }

    private static byte[] BuildPng(int w, int h, int depth, int colorType, byte[] raw, byte[]? palette)
    {
        using var ms = new MemoryStream();
        ms.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var ihdr = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = (byte)depth;
        ihdr[9] = (byte)colorType;
        Chunk(ms, "IHDR", ihdr);
        if (palette is not null)
            Chunk(ms, "PLTE", palette);
        using (var z = new MemoryStream())
        {
            using (var d = new ZLibStream(z, CompressionLevel.Optimal, true))
                d.Write(raw);
            Chunk(ms, "IDAT", z.ToArray());
        }
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] body)
    {
        var len = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(len, body.Length);
        s.Write(len);
        s.Write(System.Text.Encoding.ASCII.GetBytes(type));
        s.Write(body);
        s.Write([0, 0, 0, 0]); // the decoder does not insist on chunk CRCs
    }
}
