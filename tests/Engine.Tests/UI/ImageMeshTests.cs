/*
 * Checks the geometry an Image produces when sliced, filled, tiled, fitted to its sprite's aspect
 * or given a shadow, by reading back its vertices and indices. Each test opens a headless host,
 * gets an image on a canvas from NewImage, sets the properties under test and then calls Rebuild
 * with CanvasUpdate.PreRender, since the mesh is read directly afterwards without running a frame.
 * Positions are in the image's own space around its centre, so a 100 by 60 image spans x -50 to 50
 * and y -30 to 30. Radial fills are judged by area or quadrant, the rest by corner positions and
 * counts.
 */
using System.Numerics;
using Garrow.Engine.Hosting;
using Garrow.Engine.UI;

namespace Garrow.Engine.Tests.UI;

public class ImageMeshTests
{
    private static Image NewImage(Vector2 size)
    {
        var canvas = UiFixture.Canvas();
        return UiFixture.Add<Image>(canvas.Transform, "img", size);
    }

    [Fact]
    public void SlicedImageKeepsCornersAndStretchesTheRest()
    {
        using var host = new HeadlessHost();
        var img = NewImage(new Vector2(100, 60));
        img.Sprite = UiFixture.BorderedSprite();
        img.Type = ImageType.Sliced;
        img.Rebuild(CanvasUpdate.PreRender);

        var v = img.Mesh.Vertices;
        // Four x edges and four y edges make nine cells; each is a quad with its own 4 vertices
        // and 6 indices, so 36 and 54.
        Assert.Equal(36, v.Length);
        Assert.Equal(54, img.Mesh.IndexCount);
        var xs = v.ToArray().Select(x => x.Position.X).Distinct().Order().ToArray();
        var ys = v.ToArray().Select(x => x.Position.Y).Distinct().Order().ToArray();
        Assert.Equal([-50f, -40f, 40f, 50f], xs);
        Assert.Equal([-30f, -20f, 20f, 30f], ys);
        // the bottom-left corner cell maps to the bottom-left 10x10 pixels of the texture (uvs are y-up)
        Assert.Equal(new Vector3(-50, -30, 0), v[0].Position);
        Assert.Equal(new Vector4(0, 0, 0, 0), v[0].Uv0);
        Assert.Equal(new Vector3(-40, -20, 0), v[2].Position);
        // Vertex 2 is the cell's top-right corner: 10 border pixels give a uv of 1/3, so the
        // sprite's texture is 30 pixels each way.
        Assert.Equal(1f / 3f, v[2].Uv0.X, 5);
        Assert.Equal(1f / 3f, v[2].Uv0.Y, 5);
    }

    [Theory]
    // 10 + 10 border squeezed into 10 units; without the centre only the six side cells remain
    [InlineData(10f, 60f, 100f, false, new[] { -5f, 0f, 5f }, 6 * 4)]
    // at 200 pixels per unit the 10-pixel border is 5 canvas units
    [InlineData(100f, 100f, 200f, true, new[] { -50f, -45f, 45f, 50f }, 9 * 4)]
    public void SlicedBordersShrinkToFitScaleWithPixelsPerUnitAndTheCentreCanBeLeftOut(
        float width, float height, float pixelsPerUnit, bool fillCentre, float[] expectedXs, int expectedVertices)
    {
        using var host = new HeadlessHost();
        var img = NewImage(new Vector2(width, height));
        img.Sprite = UiFixture.BorderedSprite(pixelsPerUnit: pixelsPerUnit);
        img.Type = ImageType.Sliced;
        img.FillCenter = fillCentre;
        img.Rebuild(CanvasUpdate.PreRender);

        var xs = img.Mesh.Vertices.ToArray().Select(x => x.Position.X).Distinct().Order().ToArray();
        // At width 10 the two borders are halved to 5 each, so the middle column has no width, its
        // two edges merge at x = 0, and 2 columns by 3 rows leave 6 quads.
        Assert.Equal(expectedXs, xs);
        Assert.Equal(expectedVertices, img.Mesh.VertexCount);
    }

    /// <summary>
    /// Origin 0 keeps the left or bottom part and origin 1 the right or top part: a quarter of 100
    /// units from the right runs from x = 25 to 50.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, -50f, -30f, -25f, 30f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 25f, -30f, 50f, 30f)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, -50f, -30f, 50f, 0f)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, -50f, 0f, 50f, 30f)]
    public void LinearFillsCutTheQuad(FillMethod method, int origin, float amount, float x0, float y0, float x1, float y1)
    {
        using var host = new HeadlessHost();
        var img = NewImage(new Vector2(100, 60));
        img.Sprite = UiFixture.PlainSprite();
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;
        img.Rebuild(CanvasUpdate.PreRender);

        var v = img.Mesh.Vertices;
        Assert.Equal(4, v.Length);
        // Vertices 0 and 2 are opposite corners, bottom-left and top-right, so these two pin down
        // the whole cut rectangle.
        Assert.Equal(new Vector3(x0, y0, 0), v[0].Position);
        Assert.Equal(new Vector3(x1, y1, 0), v[2].Position);
        // uvs follow the cut, so the sprite is revealed, not squeezed
        Assert.Equal((x0 + 50) / 100, v[0].Uv0.X, 5);
        // Only U is compared, so the vertical cases expect the full 0 to 1 here and their cut
        // shows in the positions alone.
        Assert.Equal((x1 + 50) / 100, v[2].Uv0.X, 5);
    }

    [Fact]
    public void AFilledImageWithoutASpriteIsStillCut()
    {
        using var host = new HeadlessHost();
        var img = NewImage(new Vector2(100, 60));
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Horizontal;
        img.FillAmount = 0.6f;
        img.Rebuild(CanvasUpdate.PreRender);
        // The right edge lands at -50 + 0.6 * 100 = 10; an uncut quad would put it at 50.
        Assert.Equal(10f, img.Mesh.Vertices[2].Position.X, 3);
    }

    /// <summary>
    /// The amount is a share of the sweep angle, not of the area. These cases use angles where
    /// symmetry makes both equal on a square, such as 45 of 90 degrees from a corner; a case like
    /// Radial90 at 0.25 would need a different share.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Radial360, 0, 0.25f, 0.25f)]
    [InlineData(FillMethod.Radial360, 0, 0.5f, 0.5f)]
    [InlineData(FillMethod.Radial360, 2, 0.75f, 0.75f)]
    [InlineData(FillMethod.Radial180, 0, 0.5f, 0.5f)]
    [InlineData(FillMethod.Radial90, 0, 0.5f, 0.5f)]
    [InlineData(FillMethod.Radial90, 3, 1f, 1f)]
    public void RadialFillsCoverTheExpectedShareOfASquare(FillMethod method, int origin, float amount, float share)
    {
        using var host = new HeadlessHost();
        var img = NewImage(new Vector2(100, 100));
        img.Sprite = UiFixture.PlainSprite(50, 50);
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;
        img.Rebuild(CanvasUpdate.PreRender);

        // The square is 100 by 100, so a share of 0.25 means 2500 square units, compared after
        // rounding to whole units.
        Assert.Equal(share * 10000f, MeshArea(img), 0);
    }

    [Fact]
    public void ClockwiseRadialFillFromTheBottomGrowsTowardsTheLeft()
    {
        using var host = new HeadlessHost();
        var img = NewImage(new Vector2(100, 100));
        img.Sprite = UiFixture.PlainSprite(50, 50);
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Radial360;
        img.FillAmount = 0.25f;
        img.Rebuild(CanvasUpdate.PreRender);
        // A quarter turn clockwise from the bottom stays in the lower-left quadrant; the small
        // margin absorbs rounding in the cut points.
        Assert.All(img.Mesh.Vertices.ToArray(), v => Assert.True(v.Position.X <= 0.001f && v.Position.Y <= 0.001f));

        img.FillClockwise = false;
        // The second rebuild has to replace the first mesh, because any vertex left over at x =
        // -50 would fail the next check.
        img.Rebuild(CanvasUpdate.PreRender);
        Assert.All(img.Mesh.Vertices.ToArray(), v => Assert.True(v.Position.X >= -0.001f && v.Position.Y <= 0.001f));
    }

    [Fact]
    public void TiledImageRepeatsAndCutsTheLastTile()
    {
        using var host = new HeadlessHost();
        var img = NewImage(new Vector2(100, 20));
        img.Sprite = UiFixture.PlainSprite(40, 20);
        img.Type = ImageType.Tiled;
        img.Rebuild(CanvasUpdate.PreRender);
        Assert.Equal(12, img.Mesh.VertexCount); // 40 + 40 + 20
        // Index 10 is the top-right corner of the third quad, which is 20 units of a 40-unit tile,
        // so its U stops at 20 / 40 = 0.5.
        var last = img.Mesh.Vertices[10];
        Assert.Equal(50f, last.Position.X);
        Assert.Equal(0.5f, last.Uv0.X, 5);
    }

    [Fact]
    public void PreserveAspectAndNativeSize()
    {
        using var host = new HeadlessHost();
        var img = NewImage(new Vector2(100, 100));
        img.Sprite = UiFixture.PlainSprite(40, 20);
        img.PreserveAspect = true;
        img.Rebuild(CanvasUpdate.PreRender);
        // A 2:1 sprite in a 100 by 100 rect keeps the full width and gets a height of 50, centred,
        // so its bottom is at -25.
        Assert.Equal(new Vector3(-50, -25, 0), img.Mesh.Vertices[0].Position);

        img.SetNativeSize();
        Assert.Equal(new Vector2(40, 20), img.RectTransform!.Rect.Size);
    }

    [Fact]
    public void ShadowAddsAMovedTintedCopyBehindTheImage()
    {
        using var host = new HeadlessHost();
        var img = NewImage(new Vector2(100, 60));
        img.Color = Garrow.Engine.Rendering.Color.White;
        var shadow = img.GameObject.AddComponent<Shadow>();
        shadow.EffectDistance = new Vector2(4, -4);
        img.Rebuild(CanvasUpdate.PreRender);

        var v = img.Mesh.Vertices;
        Assert.Equal(8, v.Length);
        // The shadow's quad comes first in the buffer, offset by the effect distance: -50 + 4 and
        // -30 - 4. The image's own quad follows unmoved from vertex 4.
        Assert.Equal(new Vector3(-46, -34, 0), v[0].Position);
        Assert.Equal(new Garrow.Engine.Rendering.Color32(0, 0, 0, 128), v[0].Color);
        Assert.Equal(new Vector3(-50, -30, 0), v[4].Position);
        Assert.Equal(12, img.Mesh.IndexCount);
        // The second six indices start at vertex 4, so the image's triangles come after the
        // shadow's and are drawn over it.
        Assert.Equal(4, img.Mesh.Indices[6]);
    }

    /// <summary>
    /// Sums the triangle areas in the XY plane from the index list, taken three at a time.
    /// Overlapping triangles count twice, so a fill that covers a region more than once also misses
    /// its expected share.
    /// </summary>
    private static float MeshArea(Graphic g)
    {
        var v = g.Mesh.Vertices;
        var idx = g.Mesh.Indices;
        var area = 0f;
        for (var i = 0; i < idx.Length; i += 3)
        {
            var a = v[idx[i]].Position;
            var b = v[idx[i + 1]].Position;
            var c = v[idx[i + 2]].Position;
            // Half the cross product of two edges is the signed area; the absolute value makes the
            // winding irrelevant.
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
        }
        return area;
    }
}
