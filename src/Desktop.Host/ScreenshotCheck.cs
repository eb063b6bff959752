using Garrow.Engine.Rendering;

namespace Garrow.Desktop;

/// <summary>
/// Decides whether a screenshot shows a drawn frame: it must decode, and it must not be one flat colour
/// (a window that never drew is all black, or all one clear colour).
/// </summary>
internal static class ScreenshotCheck
{
    /// <summary>The largest screenshot file checked.</summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;

    /// <summary>The largest width and height checked (the window's sizes go to 8192).</summary>
    public const int MaxSide = 16384;

    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The file's bytes when it starts as a PNG whose size is sane and whose file is not too big; else null and why.</summary>
    internal static byte[]? ReadCheckedPng(string path, out string? problem)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.None);
        Span<byte> head = stackalloc byte[24];
        var read = 0;
        while (read < head.Length)
        {
            var n = stream.Read(head[read..]);
            if (n == 0)
                break;
            read += n;
        }
        // signature, then the first chunk: length 13, "IHDR", width, height (big-endian)
        if (read < head.Length || !head[..8].SequenceEqual(Signature) || head[12] != (byte)'I' || head[13] != (byte)'H'
            || head[14] != (byte)'D' || head[15] != (byte)'R')
        {
            problem = "not a PNG (no PNG signature and header)";
            return null;
        }
        var width = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(head[16..]);
        var height = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(head[20..]);
        if (width == 0 || height == 0 || width > MaxSide || height > MaxSide)
        {
            problem = $"a PNG of {width}x{height}, not a sane screenshot size (1 to {MaxSide} a side)";
            return null;
        }
        // read on with a cap: a device or a growing file never reports its length
        using var all = new MemoryStream();
        all.Write(head);
        var buffer = new byte[81920];
        int got;
        while ((got = stream.Read(buffer)) > 0)
        {
            if (all.Length + got > MaxFileBytes)
            {
                problem = $"more than {MaxFileBytes} bytes, too big for a screenshot";
                return null;
            }
            all.Write(buffer, 0, got);
        }
        problem = null;
        return all.ToArray();
    }

    public static bool IsDrawn(string path, out string verdict)
    {
        if (!File.Exists(path))
        {
            verdict = $"{path}: missing";
            return false;
        }
        Texture2D tex;
        try
        {
            // the header first: a file that is not a PNG of a sane size (a device such as /dev/zero, a huge file) is
            // refused before anything is read whole
            var bytes = ReadCheckedPng(path, out var problem);
            if (bytes is null)
            {
                verdict = $"{path}: {problem}";
                return false;
            }
            tex = Png.Decode(bytes, Path.GetFileNameWithoutExtension(path));
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            verdict = $"{path}: not a readable PNG ({e.Message})";
            return false;
        }
        // count pixels that differ clearly from the most common colour
        var counts = new Dictionary<int, int>();
        var px = tex.Pixels;
        for (var i = 0; i < px.Length; i += 4)
        {
            var key = (px[i] >> 3 << 10) | (px[i + 1] >> 3 << 5) | (px[i + 2] >> 3);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        var total = tex.Width * tex.Height;
        var dominant = counts.Values.Max();
        var other = total - dominant;
        var ok = counts.Count >= 3 && other >= total / 100;
        verdict = $"{path}: {tex.Width}x{tex.Height}, {counts.Count} colours, {other * 100.0 / total:F1}% off the background -> {(ok ? "drawn" : "blank")}";
        return ok;
    }
}
