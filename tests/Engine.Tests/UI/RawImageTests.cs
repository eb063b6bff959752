/*
 * Covers how a RawImage applies its uv rect and shows a camera's render target within one frame,
 * and how SpriteUtility describes a sprite's quad in units around its pivot.
 */
using System.Numerics;
using Garrow.Engine.Hosting;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;

namespace Garrow.Engine.Tests.UI;

public class RawImageTests
{
    [Fact]
    public void RawImageShowsItsUvRectAndCanShowACameraTexture()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        var raw = UiFixture.Add<RawImage>(canvas.Transform, "raw", new Vector2(100, 100));
        raw.Texture = new Texture2D(101, 40, name: "tex");
        raw.UvRect = new Rect(0.5f, 0, 0.5f, 1);
        raw.SetNativeSize();
        Assert.Equal(new Vector2(50, 40), raw.RectTransform!.SizeDelta); // 50.5 rounds to even
        // Brings the mesh up to date without running a frame, so the uv can be read next.
        Canvas.ForceUpdateCanvases();
        Assert.Equal(0.5f, raw.Mesh.Vertices[0].Uv0.X, 5);

        var target = new RenderTexture(64, 64, "preview");
        var cam = new GameObject("PreviewCamera").AddComponent<Camera>();
        cam.TargetTexture = target;
        raw.Texture = target;
        host.Step();
        var commands = host.Renderer.LastCommands;
        var begin = commands.ToList().FindIndex(c => c.Kind == DrawCommandKind.BeginTarget && ReferenceEquals(c.Target, target));
        var use = commands.ToList().FindIndex(c => c.Kind == DrawCommandKind.Triangles && ReferenceEquals(c.Texture, target));
        // FindIndex gives -1 when nothing matches, so a missing target pass or a missing draw
        // fails here as well as a wrong order.
        Assert.True(begin >= 0 && use > begin, "the camera draws into the texture before the UI shows it");
    }

    [Fact]
    public void SpriteMeshIsItsFullRectAroundThePivot()
    {
        var sprite = new Sprite(new Texture2D(64, 32), new Rect(0, 0, 64, 32), new Vector2(0.25f, 0.5f), 32);
        // 64 by 32 pixels at 32 per unit is 2 by 1 units; the pivot at a quarter of the width
        // leaves 0.5 to its left and 1.5 to its right.
        var v = SpriteUtility.GetVertices(sprite);
        Assert.Equal(new Vector2(-0.5f, -0.5f), v[0]);
        Assert.Equal(new Vector2(1.5f, 0.5f), v[2]);
        Assert.Equal(new ushort[] { 0, 1, 2, 2, 3, 0 }, SpriteUtility.GetTriangles(sprite));
        // The pair is the centre and the half size, not minimum and maximum.
        Assert.Equal((new Vector2(0.5f, 0), new Vector2(1, 0.5f)), SpriteUtility.GetBounds(sprite));
    }
}
