using System.Numerics;
using Garrow.Engine.Rendering;

namespace Garrow.Engine.Tests.Rendering;

/// <summary>The headless painter's texture sampling where one picture is cut into many triangles.</summary>
public class SoftwareRasterizerTests
{
    // a picture magnified so that a texel boundary falls exactly on a column of pixel centres, drawn as a fan of thin
    // triangles (as a rounded outline or a clipped mesh is): each triangle interpolates the boundary's u with its own
    // rounding, and every pixel of that column must still pick the same texel, or the column shows a jagged seam
    [Theory]
    [InlineData(0.5f, 2)]
    [InlineData(0.5f, 32)]
    [InlineData(20.5f, 32)]
    public void AColumnOnATexelBoundaryPicksOneTexelInEveryTriangle(float left, int texels)
    {
        var tex = new Texture2D(texels, 1, null, "stripes");
        for (var x = 0; x < texels; x++)
            tex.SetPixel(x, 0, x % 2 == 0 ? Color32.Black : Color32.White);
        const float scale = 7.5f, height = 180f;
        var width = texels * scale;
        var centre = new Vector2(left + width * 0.37f, height * 0.61f);
        Vertex At(Vector2 p) => new(p, new Vector2((p.X - left) / width, p.Y / height), Color32.White);
        var ring = new List<Vector2>();
        const int steps = 23;
        for (var i = 0; i < steps; i++)
            ring.Add(new Vector2(left + width * i / steps, 0));
        for (var i = 0; i < steps; i++)
            ring.Add(new Vector2(left + width, height * i / steps));
        for (var i = 0; i < steps; i++)
            ring.Add(new Vector2(left + width - width * i / steps, height));
        for (var i = 0; i < steps; i++)
            ring.Add(new Vector2(left, height - height * i / steps));
        var vertices = new List<Vertex> { At(centre) };
        vertices.AddRange(ring.Select(At));
        var indices = new List<int>();
        for (var i = 0; i < ring.Count; i++)
            indices.AddRange([0, 1 + i, 1 + (i + 1) % ring.Count]);
        var list = new DrawList { ScreenWidth = (int)(left + width) + 2, ScreenHeight = (int)height };
        list.AddClear(new Color32(255, 0, 0, 255));
        list.AddTriangles(tex, vertices.ToArray(), indices.ToArray());
        var shot = SoftwareRasterizer.Paint(list.ScreenWidth, list.ScreenHeight, list.Commands, list.Vertices, list.Indices);
        for (var boundary = 1; boundary < texels; boundary++)
        {
            // texel boundary k sits at left + k * 7.5: on a pixel centre for odd k when left ends in .5
            var at = left + boundary * scale - 0.5f;
            if (at != MathF.Floor(at))
                continue;
            var column = (int)at;
            var first = shot.GetPixel(column, 0);
            for (var y = 1; y < (int)height; y++)
                Assert.True(shot.GetPixel(column, y) == first, "column " + column + " row " + y + " is " + shot.GetPixel(column, y) + ", row 0 " + first);
        }
    }
}
