using System.Numerics;

namespace Garrow.Engine.Rendering;

/// <summary>
/// Paints a draw list into a CPU image: point-sampled textures, vertex colours, the three blend modes, scissor boxes
/// and render targets. Slow and simple; for headless screenshots and tests that look at pixels.
/// </summary>
public static class SoftwareRasterizer
{
    public static Texture2D Paint(int width, int height, IReadOnlyList<DrawCommand> commands, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices) =>
        Paint(width, height, commands, vertices, indices, null);

    /// <summary>
    /// Paints the list; render textures are painted too (into <paramref name="targets"/> when given, keyed by
    /// target) and sample as what was painted into them earlier in the list.
    /// </summary>
    public static Texture2D Paint(int width, int height, IReadOnlyList<DrawCommand> commands, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices,
        Dictionary<RenderTexture, Texture2D>? targets)
    {
        var screen = new Texture2D(width, height, null, "screenshot");
        targets ??= new Dictionary<RenderTexture, Texture2D>();
        var stack = new Stack<(Texture2D image, float scale)>();
        var image = screen;
        var scale = 1f;
        foreach (var c in commands)
        {
            switch (c.Kind)
            {
                case DrawCommandKind.BeginTarget:
                    stack.Push((image, scale));
                    scale = c.Target!.DrawScale;
                    if (!targets.TryGetValue(c.Target!, out image!))
                    {
                        image = new Texture2D(c.Target!.Width, c.Target.Height, null, c.Target.Name);
                        targets[c.Target] = image;
                    }
                    break;
                case DrawCommandKind.EndTarget:
                    (image, scale) = stack.Count > 0 ? stack.Pop() : (screen, 1f);
                    break;
                case DrawCommandKind.Clear:
                    image.Fill(c.ClearColor);
                    break;
                case DrawCommandKind.Filter:
                    if (c.Filter is { } filter)
                        Filter(image, filter, targets);
                    break;
                case DrawCommandKind.Triangles:
                    var full = new RectInt(0, 0, image.Width, image.Height);
                    var clip = c.HasScissor ? c.Scissor.Intersect(full) : full;
                    var source = c.TextureOrWhite switch
                    {
                        Texture2D t => t,
                        RenderTexture rt => targets.GetValueOrDefault(rt),
                        _ => null,
                    };
                    for (var i = 0; i + 2 < c.IndexCount; i += 3)
                    {
                        var a = vertices[indices[c.IndexStart + i]];
                        var b = vertices[indices[c.IndexStart + i + 1]];
                        var d = vertices[indices[c.IndexStart + i + 2]];
                        if (scale != 1f)
                        {
                            a.Position *= scale;
                            b.Position *= scale;
                            d.Position *= scale;
                        }
                        if (c.Tint != Color32.White)
                        {
                            a.Color = Tinted(a.Color, c.Tint);
                            b.Color = Tinted(b.Color, c.Tint);
                            d.Color = Tinted(d.Color, c.Tint);
                        }
                        Triangle(image, clip, source, c.Blend, a, b, d, c.Overlay);
                    }
                    break;
            }
        }
        return screen;
    }

    // the camera tint scales a vertex's colour, not its alpha (as the GPU program does per vertex)
    private static Color32 Tinted(Color32 c, Color32 tint) =>
        new((byte)((c.R * tint.R + 127) / 255), (byte)((c.G * tint.G + 127) / 255), (byte)((c.B * tint.B + 127) / 255), c.A);

    // a pixel centre on a texel boundary (a magnified picture) is a tie: each triangle's interpolation lands a little
    // to one side or the other, so a mesh of many triangles (a rounded outline, a clipped mesh) picked texels at random
    // along that column. Ties go to the higher texel, with room for the rounding of float positions and uvs.
    private const float TexelTie = 1e-3f;

    private static void Triangle(Texture2D image, RectInt clip, Texture2D? tex, BlendMode blend, Vertex a, Vertex b, Vertex c, LightOverlay? overlay)
    {
        var area = Cross(b.Position - a.Position, c.Position - a.Position);
        if (MathF.Abs(area) < 1e-6f)
            return;
        var minX = Math.Max(clip.X, (int)MathF.Floor(MathF.Min(a.Position.X, MathF.Min(b.Position.X, c.Position.X))));
        var maxX = Math.Min(clip.XMax - 1, (int)MathF.Ceiling(MathF.Max(a.Position.X, MathF.Max(b.Position.X, c.Position.X))));
        var minY = Math.Max(clip.Y, (int)MathF.Floor(MathF.Min(a.Position.Y, MathF.Min(b.Position.Y, c.Position.Y))));
        var maxY = Math.Min(clip.YMax - 1, (int)MathF.Ceiling(MathF.Max(a.Position.Y, MathF.Max(b.Position.Y, c.Position.Y))));
        var px = image.Pixels;
        for (var y = minY; y <= maxY; y++)
        {
            for (var x = minX; x <= maxX; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var w0 = Cross(b.Position - p, c.Position - p) / area;
                var w1 = Cross(c.Position - p, a.Position - p) / area;
                var w2 = 1 - w0 - w1;
                const float onEdge = 1e-5f;
                if (w0 < -onEdge || w1 < -onEdge || w2 < -onEdge)
                    continue;
                // a pixel centre on an edge belongs to one side only, so the two halves of a quad do not both blend
                // the pixels on their shared diagonal
                if ((w0 <= onEdge && !OwnsEdge(b.Position, c.Position, a.Position))
                    || (w1 <= onEdge && !OwnsEdge(c.Position, a.Position, b.Position))
                    || (w2 <= onEdge && !OwnsEdge(a.Position, b.Position, c.Position)))
                    continue;
                var uv = a.Uv * w0 + b.Uv * w1 + c.Uv * w2;
                float r = a.Color.R * w0 + b.Color.R * w1 + c.Color.R * w2;
                float g = a.Color.G * w0 + b.Color.G * w1 + c.Color.G * w2;
                float bl = a.Color.B * w0 + b.Color.B * w1 + c.Color.B * w2;
                float al = a.Color.A * w0 + b.Color.A * w1 + c.Color.A * w2;
                if (tex is not null)
                {
                    var tx = Math.Clamp((int)MathF.Floor(uv.X * tex.Width + TexelTie), 0, tex.Width - 1);
                    var ty = Math.Clamp((int)MathF.Floor(uv.Y * tex.Height + TexelTie), 0, tex.Height - 1);
                    var ti = (ty * tex.Width + tx) * 4;
                    r *= tex.Pixels[ti] / 255f;
                    g *= tex.Pixels[ti + 1] / 255f;
                    bl *= tex.Pixels[ti + 2] / 255f;
                    al *= tex.Pixels[ti + 3] / 255f;
                }
                var o = (y * image.Width + x) * 4;
                var sa = al / 255f;
                if (overlay?.ClampTo is { } most)
                {
                    px[o] = Math.Min(px[o], most.R);
                    px[o + 1] = Math.Min(px[o + 1], most.G);
                    px[o + 2] = Math.Min(px[o + 2], most.B);
                    continue;
                }
                if (overlay is not null)
                {
                    // the doubled multiply by the light's factor (see LightOverlay)
                    var f = Vector3.Min(overlay.Output(new Vector3(r, g, bl) / 255f, sa, blend), Vector3.One) * 2f;
                    px[o] = Sat(px[o] * f.X);
                    px[o + 1] = Sat(px[o + 1] * f.Y);
                    px[o + 2] = Sat(px[o + 2] * f.Z);
                    continue;
                }
                switch (blend)
                {
                    case BlendMode.Additive:
                        px[o] = Sat(px[o] + r * sa);
                        px[o + 1] = Sat(px[o + 1] + g * sa);
                        px[o + 2] = Sat(px[o + 2] + bl * sa);
                        break;
                    case BlendMode.Multiply:
                        px[o] = Sat(px[o] * r / 255f);
                        px[o + 1] = Sat(px[o + 1] * g / 255f);
                        px[o + 2] = Sat(px[o + 2] * bl / 255f);
                        break;
                    case BlendMode.Premultiplied:
                        // vertex colour and texel carry their alpha already; only the destination is scaled
                        px[o] = Sat(r + px[o] * (1 - sa));
                        px[o + 1] = Sat(g + px[o + 1] * (1 - sa));
                        px[o + 2] = Sat(bl + px[o + 2] * (1 - sa));
                        px[o + 3] = Sat(al + px[o + 3] * (1 - sa));
                        break;
                    default:
                        px[o] = Sat(r * sa + px[o] * (1 - sa));
                        px[o + 1] = Sat(g * sa + px[o + 1] * (1 - sa));
                        px[o + 2] = Sat(bl * sa + px[o + 2] * (1 - sa));
                        px[o + 3] = Sat(al + px[o + 3] * (1 - sa));
                        break;
                }
            }
        }
    }

    /// <summary>
    /// Computes every pixel of <paramref name="image"/> that the filter covers (all, or those in its areas) with the
    /// filter's maths, sampling bilinearly with clamped edges.
    /// </summary>
    private static void Filter(Texture2D image, FilterPass filter, Dictionary<RenderTexture, Texture2D> targets)
    {
        Texture2D? Resolve(Texture? t) => t switch
        {
            Texture2D t2 => t2,
            RenderTexture rt => targets.GetValueOrDefault(rt),
            _ => null,
        };
        var source = Resolve(filter.Source);
        var second = Resolve(filter.Second);
        Vector4 Sample(Texture? t, Vector2 uv)
        {
            var img = ReferenceEquals(t, filter.Source) ? source : ReferenceEquals(t, filter.Second) ? second : Resolve(t);
            return img is null ? Vector4.Zero : Bilinear(img, uv);
        }
        Vector2 Texel(Texture? t) => t is null ? Vector2.Zero : new Vector2(1f / t.Width, 1f / t.Height);
        var w = image.Width;
        var h = image.Height;
        // the result is worked out from the sources before any pixel is written: a source may be the target itself
        var result = new Vector4[w * h];
        var covered = new bool[w * h];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var uv = new Vector2((x + 0.5f) / w, (y + 0.5f) / h);
                if (!filter.Covers(uv))
                    continue;
                covered[y * w + x] = true;
                result[y * w + x] = filter.Evaluate(uv, Sample, Texel);
            }
        }
        var px = image.Pixels;
        var replaces = filter.Replaces;
        var blend = filter.Blend;
        for (var i = 0; i < result.Length; i++)
        {
            if (!covered[i])
                continue;
            var v = result[i] * 255f;
            var o = i * 4;
            if (filter.Kind == FilterKind.LimitToColor)
            {
                px[o] = Math.Min(px[o], Sat(v.X));
                px[o + 1] = Math.Min(px[o + 1], Sat(v.Y));
                px[o + 2] = Math.Min(px[o + 2], Sat(v.Z));
            }
            else if (replaces)
            {
                px[o] = Sat(v.X);
                px[o + 1] = Sat(v.Y);
                px[o + 2] = Sat(v.Z);
                px[o + 3] = Sat(v.W);
            }
            else if (blend == BlendMode.Multiply)
            {
                // target x out + out x target: the doubled multiply of the light laid over a picture
                px[o] = Sat(px[o] * 2f * result[i].X);
                px[o + 1] = Sat(px[o + 1] * 2f * result[i].Y);
                px[o + 2] = Sat(px[o + 2] * 2f * result[i].Z);
                px[o + 3] = Sat(px[o + 3] * 2f * result[i].W);
            }
            else if (blend == BlendMode.Additive)
            {
                px[o] = Sat(px[o] + v.X);
                px[o + 1] = Sat(px[o + 1] + v.Y);
                px[o + 2] = Sat(px[o + 2] + v.Z);
            }
            else
            {
                var sa = result[i].W;
                px[o] = Sat(v.X + px[o] * (1 - sa));
                px[o + 1] = Sat(v.Y + px[o + 1] * (1 - sa));
                px[o + 2] = Sat(v.Z + px[o + 2] * (1 - sa));
                px[o + 3] = Sat(v.W + px[o + 3] * (1 - sa));
            }
        }
    }

    /// <summary>The texture's colour at <paramref name="uv"/> (0..1 per channel): bilinear between texel centres, clamped at the edges.</summary>
    internal static Vector4 Bilinear(Texture2D t, Vector2 uv)
    {
        var fx = uv.X * t.Width - 0.5f;
        var fy = uv.Y * t.Height - 0.5f;
        var x0 = (int)MathF.Floor(fx);
        var y0 = (int)MathF.Floor(fy);
        var ax = fx - x0;
        var ay = fy - y0;
        var a = Texel(t, x0, y0);
        var b = Texel(t, x0 + 1, y0);
        var c = Texel(t, x0, y0 + 1);
        var d = Texel(t, x0 + 1, y0 + 1);
        return Vector4.Lerp(Vector4.Lerp(a, b, ax), Vector4.Lerp(c, d, ax), ay);
    }

    private static Vector4 Texel(Texture2D t, int x, int y)
    {
        x = Math.Clamp(x, 0, t.Width - 1);
        y = Math.Clamp(y, 0, t.Height - 1);
        var i = (y * t.Width + x) * 4;
        var p = t.Pixels;
        return new Vector4(p[i], p[i + 1], p[i + 2], p[i + 3]) / 255f;
    }

    // the edge from e0 to e1 owns its pixels when its outward normal (away from the opposite vertex) points to +x, or
    // straight to +y; the neighbour across the edge sees the opposite normal, so exactly one of the two owns them
    private static bool OwnsEdge(Vector2 e0, Vector2 e1, Vector2 opposite)
    {
        var d = e1 - e0;
        var n = new Vector2(d.Y, -d.X);
        if (Vector2.Dot(n, opposite - e0) > 0)
            n = -n;
        return n.X > 0 || (n.X == 0 && n.Y > 0);
    }

    private static byte Sat(float v) => (byte)Math.Clamp((int)(v + 0.5f), 0, 255);

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
