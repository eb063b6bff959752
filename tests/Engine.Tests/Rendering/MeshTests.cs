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
