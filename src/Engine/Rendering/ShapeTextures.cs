using System.Numerics;

namespace Garrow.Engine.Rendering;

/// <summary>
/// Textures drawn in code for plain shapes: a rounded rectangle made to be 9-sliced (so panels and buttons of any
/// size keep round corners) and a soft circle. White, so vertex colours tint them.
/// </summary>
public static class ShapeTextures
{
    private static readonly Dictionary<(int, int), Sprite> rounded = new();
    private static readonly Dictionary<int, Sprite> circles = new();

    /// <summary>
    /// A white rounded square of <paramref name="radius"/> pixel corners, with its border set to the radius so it
    /// slices into stretchable middles and fixed corners.
    /// </summary>
    public static Sprite RoundedRect(int radius = 16)
    {
        radius = Math.Clamp(radius, 1, 256);
        lock (rounded)
        {
            if (rounded.TryGetValue((radius, 0), out var s))
                return s;
            var size = radius * 2 + 2;
            var tex = new Texture2D(size, size, null, $"rounded{radius}");
            for (var y = 0; y < size; y++)
            {
                for (var x = 0; x < size; x++)
                {
                    // distance from the nearest corner centre, anti-aliased over one pixel
                    var cx = Math.Clamp(x + 0.5f, radius, size - radius);
                    var cy = Math.Clamp(y + 0.5f, radius, size - radius);
                    var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(cx, cy));
                    var a = Math.Clamp(radius - d + 0.5f, 0f, 1f);
                    tex.SetPixel(x, y, new Color32(255, 255, 255, (byte)(a * 255)));
                }
            }
            s = Sprite.Create(tex, 100f, new Vector4(radius, radius, radius, radius));
            rounded[(radius, 0)] = s;
            return s;
        }
    }

    /// <summary>A white disc of the given radius with a one-pixel soft edge.</summary>
    public static Sprite Circle(int radius = 32)
    {
        radius = Math.Clamp(radius, 1, 512);
        lock (circles)
        {
            if (circles.TryGetValue(radius, out var s))
                return s;
            var size = radius * 2;
            var tex = new Texture2D(size, size, null, $"circle{radius}");
            for (var y = 0; y < size; y++)
            {
                for (var x = 0; x < size; x++)
                {
                    var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(radius, radius));
                    tex.SetPixel(x, y, new Color32(255, 255, 255, (byte)(Math.Clamp(radius - d + 0.5f, 0f, 1f) * 255)));
                }
            }
            s = Sprite.Create(tex, 100f);
            circles[radius] = s;
            return s;
        }
    }

    /// <summary>
    /// Adds a 9-sliced sprite stretched over <paramref name="screen"/> (pixels): corners keep their pixel size,
    /// edges and middle stretch. Corners shrink when the rectangle is smaller than the two borders.
    /// </summary>
    public static void AddSliced(DrawList list, Sprite sprite, Rect screen, Color32 color)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(sprite);
        var b = sprite.Border; // left, bottom, right, top
        var l = MathF.Min(b.X, screen.Width * 0.5f);
        var r = MathF.Min(b.Z, screen.Width * 0.5f);
        var t = MathF.Min(b.W, screen.Height * 0.5f);
        var btm = MathF.Min(b.Y, screen.Height * 0.5f);
        var tex = sprite.Texture;
        var sr = sprite.Rect;
        Span<float> xs = [screen.XMin, screen.XMin + l, screen.XMax - r, screen.XMax];
        Span<float> ys = [screen.YMin, screen.YMin + t, screen.YMax - btm, screen.YMax];
        Span<float> us = [sr.XMin / tex.Width, (sr.XMin + b.X) / tex.Width, (sr.XMax - b.Z) / tex.Width, sr.XMax / tex.Width];
        Span<float> vs = [sr.YMin / tex.Height, (sr.YMin + b.W) / tex.Height, (sr.YMax - b.Y) / tex.Height, sr.YMax / tex.Height];
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                if (xs[col + 1] <= xs[col] || ys[row + 1] <= ys[row])
                    continue;
                list.AddRect(tex, Rect.FromMinMax(xs[col], ys[row], xs[col + 1], ys[row + 1]),
                    Rect.FromMinMax(us[col], vs[row], us[col + 1], vs[row + 1]), color);
            }
        }
    }
}
