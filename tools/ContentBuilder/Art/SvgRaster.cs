using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Xml;
using Garrow.Engine.Rendering;
using SkiaSharp;
using Svg.Skia;

namespace Garrow.ContentBuilder;

/// <summary>
/// Rasterises the drawn art (SVG under content/art/svg) to RGBA images for the sheets. An SVG gives its picture size
/// in whole pixels in its root's <c>width</c> and <c>height</c> (100 px per world unit, the game's reference scale);
/// the drawing is scaled from its <c>viewBox</c> onto that size, antialiased, on a transparent background, and the
/// result is straight (not premultiplied) RGBA like the PNGs the sheets take. The same file gives the same bytes:
/// Skia's CPU rasteriser is deterministic for one version, and the version is pinned.
/// <para>
/// Results are cached by the SVG's bytes (with <see cref="Version"/>) in a folder beside the builder, so an
/// unchanged picture is read back instead of drawn again.
/// </para>
/// </summary>
internal static class SvgRaster
{
    /// <summary>Bumped when the way a picture is drawn changes, so cached results of the old way are not used.</summary>
    private const string Version = "svg-raster-1";

    /// <summary>The largest side a drawn picture may have (the sheets must stay within a GPU texture).</summary>
    public const int MaxSide = 2048;

    private static readonly object cacheLock = new();

    /// <summary>Where cached results go; null turns the cache off (the tests use both).</summary>
    public static string? CacheFolder { get; set; } = Path.Combine(AppContext.BaseDirectory, "art-cache");

    /// <summary>Counts for the build's log line: pictures drawn and pictures read from the cache.</summary>
    public static int Drawn, Cached;

    /// <summary>
    /// The picture of <paramref name="path"/>, or null with <paramref name="problem"/> saying why (not an SVG, no
    /// whole-pixel size, a size out of range, nothing drawn).
    /// </summary>
    public static Texture2D? Rasterise(string path, out string problem)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (IOException e)
        {
            problem = e.Message;
            return null;
        }
        return Rasterise(bytes, Path.GetFileNameWithoutExtension(path), out problem);
    }

    /// <summary>The picture of the SVG text in <paramref name="svgBytes"/> (see <see cref="Rasterise(string, out string)"/>).</summary>
    public static Texture2D? Rasterise(byte[] svgBytes, string name, out string problem)
    {
        problem = "";
        if (!TryReadSize(svgBytes, out var width, out var height, out problem))
            return null;
        var key = CacheKey(svgBytes);
        if (ReadCache(key, width, height, name) is { } cached)
        {
            Interlocked.Increment(ref Cached);
            return cached;
        }
        var pixels = Draw(svgBytes, width, height, out problem);
        if (pixels is null)
            return null;
        WriteCache(key, pixels);
        Interlocked.Increment(ref Drawn);
        return new Texture2D(width, height, pixels, name);
    }

    // the root element's width and height as whole pixels; the drawing itself is Svg.Skia's business
    private static bool TryReadSize(byte[] svgBytes, out int width, out int height, out string problem)
    {
        width = height = 0;
        problem = "";
        try
        {
            using var reader = XmlReader.Create(new MemoryStream(svgBytes), new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
            reader.MoveToContent();
            if (reader.LocalName != "svg")
            {
                problem = "the root element is <" + reader.LocalName + ">, not <svg>";
                return false;
            }
            if (!int.TryParse(reader.GetAttribute("width"), NumberStyles.None, CultureInfo.InvariantCulture, out width)
                || !int.TryParse(reader.GetAttribute("height"), NumberStyles.None, CultureInfo.InvariantCulture, out height))
            {
                problem = "the <svg> element needs width and height in whole pixels";
                return false;
            }
            if (reader.GetAttribute("viewBox") is null)
            {
                problem = "the <svg> element needs a viewBox";
                return false;
            }
        }
        catch (XmlException e)
        {
            problem = "not well-formed XML: " + e.Message;
            return false;
        }
        if (width is < 1 or > MaxSide || height is < 1 or > MaxSide)
        {
            problem = $"size {width}x{height} is outside 1..{MaxSide}";
            return false;
        }
        return true;
    }

    private static byte[]? Draw(byte[] svgBytes, int width, int height, out string problem)
    {
        problem = "";
        using var svg = new SKSvg();
        SKPicture? picture;
        try
        {
            picture = svg.Load(new MemoryStream(svgBytes));
        }
        catch (Exception e) when (e is XmlException or InvalidOperationException or ArgumentException or FormatException or NullReferenceException)
        {
            problem = "Svg.Skia could not read it: " + e.Message;
            return null;
        }
        if (picture is null || picture.CullRect.Width <= 0 || picture.CullRect.Height <= 0)
        {
            problem = "Svg.Skia drew no picture from it";
            return null;
        }
        // Skia draws into premultiplied pixels; the sheets hold straight alpha, so the colour is divided back out
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(width / picture.CullRect.Width, height / picture.CullRect.Height);
            canvas.Translate(-picture.CullRect.Left, -picture.CullRect.Top);
            canvas.DrawPicture(picture);
            canvas.Flush();
        }
        var pixels = bitmap.Bytes;
        if (pixels.Length != width * height * 4)
        {
            problem = "Svg.Skia gave " + pixels.Length + " bytes for " + width + "x" + height;
            return null;
        }
        Unpremultiply(pixels);
        var anyInk = false;
        for (var i = 3; i < pixels.Length && !anyInk; i += 4)
            anyInk = pixels[i] != 0;
        if (!anyInk)
        {
            problem = "the drawing is empty (every pixel transparent)";
            return null;
        }
        return pixels;
    }

    /// <summary>Straight alpha from premultiplied RGBA, rounded to nearest (integer maths, so the same everywhere).</summary>
    internal static void Unpremultiply(byte[] pixels)
    {
        for (var i = 0; i < pixels.Length; i += 4)
        {
            int a = pixels[i + 3];
            if (a is 0 or 255)
            {
                if (a == 0)
                    pixels[i] = pixels[i + 1] = pixels[i + 2] = 0;
                continue;
            }
            for (var c = 0; c < 3; c++)
                pixels[i + c] = (byte)Math.Min(255, (pixels[i + c] * 255 + a / 2) / a);
        }
    }

    private static string CacheKey(byte[] svgBytes)
    {
        var head = Encoding.UTF8.GetBytes(Version + "\n");
        var all = new byte[head.Length + svgBytes.Length];
        head.CopyTo(all, 0);
        svgBytes.CopyTo(all, head.Length);
        return Convert.ToHexStringLower(SHA256.HashData(all));
    }

    private static Texture2D? ReadCache(string key, int width, int height, string name)
    {
        if (CacheFolder is null)
            return null;
        var file = Path.Combine(CacheFolder, key + ".rgba");
        try
        {
            if (!File.Exists(file))
                return null;
            var bytes = File.ReadAllBytes(file);
            return bytes.Length == width * height * 4 ? new Texture2D(width, height, bytes, name) : null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    private static void WriteCache(string key, byte[] pixels)
    {
        if (CacheFolder is null)
            return;
        lock (cacheLock)
        {
            try
            {
                Directory.CreateDirectory(CacheFolder);
                var file = Path.Combine(CacheFolder, key + ".rgba");
                var temp = file + "." + Environment.ProcessId + ".tmp";
                File.WriteAllBytes(temp, pixels);
                File.Move(temp, file, overwrite: true);
            }
            catch (IOException)
            {
                // a cache that cannot be written only costs the next build the drawing again
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }
}
