using System.Numerics;
using Garrow.Engine.Rendering;

namespace Garrow.Engine.Tests.Rendering;

/// <summary>The pieces of the small lit floors the light-pass tests draw: global colours, quads, game-style lamps.</summary>
internal static class LitSceneFixture
{
    public static readonly Color Grey = new(0.7f, 0.7f, 0.7f, 1f);
    public static readonly Color Day = new(1f, 1f, 1f, 1f);
    public static readonly Color Night = new(0.45f, 0.5f, 0.75f, 1f);

    /// <summary>A plain sprite of <paramref name="color"/>, its lower left corner at (x, y).</summary>
    public static void Quad(string name, Color32 color, float x, float y, int w, int h, BlendMode blend)
    {
        var t = new Texture2D(w, h, null, name);
        t.Fill(color);
        var r = new GameObject(name).AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.Create(t, 1);
        r.Blend = blend;
        r.Transform.Position = new Vector3(x + w / 2f, y + h / 2f, 0);
    }

    /// <summary>
    /// A fan as the game's lamps build it: the centre at full colour (scaled by <paramref name="brightness"/>), the rim
    /// transparent; <paramref name="hard"/> gives the rim the centre's colour, so a bloom spreads its whole reach past
    /// the lamp's edge.
    /// </summary>
    public static void Lamp(float x, float y, float radius, float brightness = 1f, bool hard = false)
    {
        const int segments = 24;
        var v = new MeshVertex[segments + 1];
        var idx = new ushort[segments * 3];
        v[0] = new MeshVertex(Vector3.Zero, new Color32((byte)(255 * brightness), (byte)(216 * brightness), (byte)(140 * brightness), 255), new Vector2(0.5f, 0.5f));
        for (var i = 0; i < segments; i++)
        {
            var a = MathF.Tau * i / segments;
            v[i + 1] = new MeshVertex(new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0), hard ? v[0].Color : new Color32(0, 0, 0, 0), new Vector2(0.5f, 0.5f));
            idx[i * 3] = 0;
            idx[i * 3 + 1] = (ushort)(i + 1);
            idx[i * 3 + 2] = (ushort)(i + 1 == segments ? 1 : i + 2);
        }
        var go = new GameObject("lamp");
        go.Transform.Position = new Vector3(x, y, 0);
        var mesh = new Mesh("lamp");
        mesh.SetVertices(v);
        mesh.SetTriangles(idx);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Material = new Material { Blend = BlendMode.Additive };
        renderer.LightTag = LightPass2D.DefaultTag;
    }

    /// <summary>The worst and the mean per-pixel difference of two pictures of one size (the largest channel's).</summary>
    public static (int Worst, double Mean) Compare(Texture2D a, Texture2D b)
    {
        var worst = 0;
        double sum = 0;
        for (var y = 0; y < a.Height; y++)
            for (var x = 0; x < a.Width; x++)
            {
                var p = a.GetPixel(x, y);
                var q = b.GetPixel(x, y);
                var d = Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B)));
                worst = Math.Max(worst, d);
                sum += d;
            }
        return (worst, sum / (a.Width * a.Height));
    }
}
