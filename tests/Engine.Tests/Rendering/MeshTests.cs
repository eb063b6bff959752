using System.Numerics;
using System.Runtime.CompilerServices;
using Garrow.Engine.Hosting;
using Garrow.Engine.Rendering;

namespace Garrow.Engine.Tests.Rendering;

public class MeshTests
{
    [Fact]
    public void VertexIsTwentyFourBytesAndBoundsFollowTheVertices()
    {
        Assert.Equal(24, Unsafe.SizeOf<MeshVertex>());
        var mesh = new Mesh();
        mesh.SetVertices([new(new Vector3(-1, 2, 0), Color32.White, Vector2.Zero), new(new Vector3(3, -4, 1), Color32.White, Vector2.One), new(Vector3.Zero, Color32.White, Vector2.Zero)]);
        mesh.SetTriangles([0, 1, 2]);
        Assert.Equal((new Vector3(-1, -4, 0), new Vector3(3, 2, 1)), (mesh.BoundsMin, mesh.BoundsMax));
    }

    [Theory]
    [InlineData(new ushort[] { 0, 1 })]    // not whole triangles
    [InlineData(new ushort[] { 0, 1, 3 })] // names a missing vertex
    public void BrokenTriangleListsAreRefused(ushort[] indices)
    {
        var mesh = new Mesh();
        mesh.SetVertices(new MeshVertex[3]);
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles(indices));
    }

    [Fact]
    public void MeshRendererDrawsLikeASpriteWithTheMaterialTint()
    {
        using var host = new HeadlessHost(screenWidth: 100, screenHeight: 100);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.OrthographicSize = 1;
        cam.BackgroundColor = Color32.Black;
        var go = new GameObject("quad");
        var mesh = new Mesh();
        var c = new Color32(255, 255, 255, 255);
        mesh.SetVertices([new(new Vector3(-0.5f, -0.5f, 0), c, new(0, 0)), new(new Vector3(-0.5f, 0.5f, 0), c, new(0, 1)),
            new(new Vector3(0.5f, 0.5f, 0), c, new(1, 1)), new(new Vector3(0.5f, -0.5f, 0), c, new(1, 0))]);
        mesh.SetTriangles([0, 1, 2, 0, 2, 3]);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        Assert.Equal(Material.DefaultShader, renderer.Material.ShaderName);
        renderer.Material = new Material { Color = new Color(0, 1, 0, 1) };
        host.Step();
        var shot = host.Renderer.CaptureScreen()!;
        Assert.Equal(new Color32(0, 255, 0, 255), shot.GetPixel(50, 50));
        Assert.Equal(Color32.Black, shot.GetPixel(5, 5)); // the quad is half the view wide
    }
}

public class SpriteMeshBuilderTests
{
    [Fact]
    public void TightMeshHugsTheOpaquePixels()
    {
        // a 20 × 10 texture, opaque only in the box x 4..9, y 2..5 (rows from the top)
        var tex = new Texture2D(20, 10);
        for (var y = 2; y <= 5; y++)
        {
            for (var x = 4; x <= 9; x++)
                tex.SetPixel(x, y, Color32.White);
        }
        var mesh = SpriteMeshBuilder.FromAlpha(tex, 0, 0, 20, 10)!;
        Assert.Equal(4, mesh.Vertices.Length);
        Assert.Equal(6, mesh.Triangles.Length);
        // y up from the bottom: rows 2..5 from the top are y 4..8
        Assert.Equal((4f, 10f, 4f, 8f), (mesh.Vertices.Min(v => v.X), mesh.Vertices.Max(v => v.X), mesh.Vertices.Min(v => v.Y), mesh.Vertices.Max(v => v.Y)));
        Assert.Null(SpriteMeshBuilder.FromAlpha(new Texture2D(4, 4), 0, 0, 4, 4)); // nothing opaque
    }

    [Fact]
    public void SpriteWithATightMeshReportsItsShapeAndBounds()
    {
        var sprite = Sprite.Create(new Texture2D(100, 100));
        sprite.TightMesh = new SpriteMeshData([new(0, 0), new(50, 100), new(100, 0)], [0, 1, 2]);
        Assert.Equal(new Vector2(0, 0.5f), Garrow.Engine.UI.SpriteUtility.GetVertices(sprite)[1]);
        var (centre, extents) = Garrow.Engine.UI.SpriteUtility.GetBounds(sprite);
        Assert.Equal((Vector2.Zero, new Vector2(0.5f)), (centre, extents));
        Assert.Equal(new Vector2(0.5f, 1f), Garrow.Engine.UI.SpriteUtility.GetUVs(sprite)[1]);
    }
}
