namespace Garrow.Engine.Rendering;

/// <summary>
/// An RGBA8 image the renderer can draw from. The pixels stay on the CPU side (row 0 at the top);
/// a backend uploads them on first use and again after <see cref="MarkChanged"/>.
/// </summary>
public class Texture2D
{
    public Texture2D(int width, int height, byte[]? pixels = null, string name = "")
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4)
            throw new ArgumentException("Pixel data does not match the size.", nameof(pixels));
        Name = name;
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA bytes, row by row from the top.</summary>
    public byte[] Pixels { get; }

    /// <summary>Bumped by <see cref="MarkChanged"/>; backends re-upload when it differs from what they hold.</summary>
    public int Version { get; private set; }

    /// <summary>Smooth (bilinear) or point sampling.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>A backend's own handle for the uploaded copy.</summary>
    public object? BackendHandle { get; set; }

    public void MarkChanged() => Version++;

    /// <summary>A 1x1 white texture, used for untextured shapes.</summary>
    public static Texture2D White { get; } = new(1, 1, [255, 255, 255, 255], "white");
}
