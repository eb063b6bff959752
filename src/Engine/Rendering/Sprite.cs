using System.Numerics;

namespace Garrow.Engine.Rendering;

/// <summary>
/// A region of a texture drawn as a picture: the <see cref="Rect"/> in texture pixels (y from the top, like the
/// texture's rows), a <see cref="Pivot"/> (normalised, (0,0) bottom-left, (0.5,0.5) the centre), how many texture
/// pixels make one world unit, and a 9-slice <see cref="Border"/> in pixels (left, bottom, right, top) for
/// panels that stretch without stretching their corners.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default, string name = "")
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.Width <= 0 || rect.Height <= 0)
            throw new ArgumentException("A sprite needs a positive size.", nameof(rect));
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pixelsPerUnit);
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
        Name = string.IsNullOrEmpty(name) ? texture.Name : name;
    }

    /// <summary>A sprite showing the whole texture, pivot in the centre.</summary>
    public static Sprite Create(Texture texture, float pixelsPerUnit = 100f, Vector4 border = default, string name = "") =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit, border, name);

    public string Name { get; set; }

    public Texture Texture { get; }

    /// <summary>The region of the texture in pixels, y from the top.</summary>
    public Rect Rect { get; }

    /// <summary>Normalised pivot, (0,0) bottom-left of the sprite.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>9-slice insets in pixels: X left, Y bottom, Z right, W top.</summary>
    public Vector4 Border { get; }

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>Transparent pixels trimmed from each side when the sprite was packed: left, bottom, right, top.</summary>
    public Vector4 Padding { get; set; }

    /// <summary>
    /// An optional tight outline mesh around the opaque pixels, in sprite pixels from the rect's bottom-left (y up),
    /// three indices per triangle. Null: the sprite is its full rectangle.
    /// </summary>
    public SpriteMeshData? TightMesh { get; set; }

    /// <summary>The region in normalised texture coordinates ((0,0) top-left of the texture).</summary>
    public Rect UvRect => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);

    /// <summary>Size in world units (pixels / <see cref="PixelsPerUnit"/>).</summary>
    public Vector2 WorldSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    public override string ToString() => $"Sprite({Name})";
}

/// <summary>A sprite's own triangle mesh: vertex positions in sprite pixels from the rect's bottom-left (y up), and
/// triangles as index triples.</summary>
public sealed record SpriteMeshData(Vector2[] Vertices, ushort[] Triangles);
