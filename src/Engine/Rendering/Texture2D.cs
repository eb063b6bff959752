namespace Garrow.Engine.Rendering;

/// <summary>
/// An RGBA8 image the renderer can draw from. The pixels stay on the CPU side (row 0 at the top);
/// a backend uploads them on first use and again after <see cref="MarkChanged"/>.
/// </summary>
public class Texture2D : Texture
{
    public Texture2D(int width, int height, byte[]? pixels = null, string name = "")
        : base(width, height, name)
    {
        Pixels = pixels ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4)
            throw new ArgumentException("Pixel data does not match the size.", nameof(pixels));
    }

    /// <summary>RGBA bytes, row by row from the top.</summary>
    public byte[] Pixels { get; }

    /// <summary>Bumped by <see cref="MarkChanged"/>; backends re-upload when it differs from what they hold.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public Color32 GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return new Color32(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color32 c)
    {
        var i = (y * Width + x) * 4;
        Pixels[i] = c.R;
        Pixels[i + 1] = c.G;
        Pixels[i + 2] = c.B;
        Pixels[i + 3] = c.A;
    }

    /// <summary>Fills the whole image with one colour.</summary>
    public void Fill(Color32 c)
    {
        for (var i = 0; i < Pixels.Length; i += 4)
        {
            Pixels[i] = c.R;
            Pixels[i + 1] = c.G;
            Pixels[i + 2] = c.B;
            Pixels[i + 3] = c.A;
        }
    }

    /// <summary>A 1x1 white texture, used for untextured shapes.</summary>
    public static Texture2D White { get; } = new(1, 1, [255, 255, 255, 255], "white");
}
