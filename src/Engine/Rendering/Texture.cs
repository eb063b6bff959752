namespace Garrow.Engine.Rendering;

/// <summary>
/// Anything the renderer can sample from: a CPU-side <see cref="Texture2D"/> or a GPU-side <see cref="RenderTexture"/>.
/// Texture coordinates are normalised with (0,0) at the top-left of the image for every kind of texture;
/// backends flip where their storage differs.
/// </summary>
public abstract class Texture
{
    private protected Texture(int width, int height, string name)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        Name = name;
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Smooth (bilinear) or point sampling.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>A backend's own handle for the GPU copy; backends own what they put here.</summary>
    public object? BackendHandle { get; set; }

    public override string ToString() => $"{GetType().Name}({Name} {Width}x{Height})";
}
