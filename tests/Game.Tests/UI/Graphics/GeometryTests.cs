/*
 * Checks the geometry behind the custom graphics: segment intersection, point-in-polygon, and the
 * vertices a TiledImageBatch emits for plain, staggered and rotated grids. The tiling tests share
 * one path: Batch builds a component inside a headless host and applies the test's settings, then
 * Build runs its mesh callback and returns the vertices and indices. No frame is rendered, so the
 * assertions read raw canvas positions centred on the rect.
 */
using System.Numerics;
using Garrow.Engine.Hosting;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.UI.Graphics;

namespace Garrow.Game.Tests.UI.Graphics;

public class GeometryTests
{
    private static Vector3 P(float x, float y) => new(x, y, 0);

    /// <summary>
    /// Each row holds segment a, segment b, whether they meet, and the expected point. Parallel
    /// segments count as a miss even when they overlap, and the point is then zero.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3, bool, Vector3> Segments => new()
    {
        { P(0, 0), P(10, 10), P(0, 10), P(10, 0), true, P(5, 5) },    // crossing
        { P(0, 0), P(10, 0), P(10, 0), P(10, 10), true, P(10, 0) },   // touching at an end
        { P(0, 0), P(10, 0), P(5, 0), P(15, 0), false, P(0, 0) },     // parallel overlapping
        { P(0, 0), P(10, 0), P(0, 5), P(10, 5), false, P(0, 0) },     // parallel apart
    };

    [Theory]
    [MemberData(nameof(Segments))]
    public void SegmentIntersection(Vector3 a1, Vector3 a2, Vector3 b1, Vector3 b2, bool hit, Vector3 at)
    {
        Assert.Equal(hit, GeometryUtility.GetLineIntersection(a1, a2, b1, b2, out var p));
        // The point is compared on a miss too, so the out value has to be zero there and not a
        // leftover.
        Assert.Equal(at, p);
    }

    [Fact]
    public void PointOnAPolygonEdgeIsOutside()
    {
        // The first corner is repeated at the end to close the outline.
        Vector3[] square = [P(0, 0), P(0, 10), P(10, 10), P(10, 0), P(0, 0)];
        Assert.True(GeometryUtility.InPolygon(square, P(5, 5)));
        // (0, 5) lies exactly on the left edge, and the edge does not belong to the inside.
        Assert.False(GeometryUtility.InPolygon(square, P(0, 5)));
        Assert.False(GeometryUtility.InPolygon(square, P(15, 5)));
    }

    /// <summary>
    /// The host goes back to the caller, which must dispose it once the mesh is built.
    /// </summary>
    private static (TiledImageBatch Batch, HeadlessHost Host) Batch(Vector2 size, Action<TiledImageBatch> setup)
    {
        var host = new HeadlessHost();
        var rt = new RectTransform();
        _ = new Garrow.Engine.GameObject("Tiles", rt);
        rt.SizeDelta = size;
        var b = rt.GameObject.AddComponent<TiledImageBatch>();
        b.Sprite = Sprite.Create(new Texture2D(8, 8));
        setup(b);
        // Runs after setup, so it sees the final tiled, offset and angle values.
        b.AngleHandle();
        return (b, host);
    }

    /// <summary>
    /// OnPopulateMesh is not public, so it is found by name; renaming it compiles but makes this
    /// lookup return null and the call throw.
    /// </summary>
    private static UIVertex[] Build(TiledImageBatch b, out int[] indices)
    {
        var vh = new VertexHelper();
        typeof(TiledImageBatch).GetMethod("OnPopulateMesh", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.Invoke(b, [vh]);
        indices = vh.Indices.ToArray();
        return vh.Vertices.ToArray();
    }

    [Fact]
    public void TwoByTwoGridWithoutClippingIsFourQuadsPerTile()
    {
        var (b, host) = Batch(new Vector2(100, 100), t => t.tiled = new Vector2(2, 2));
        using var scope = host;
        var v = Build(b, out var idx);
        // 2 × 2 tiles × 4 quads × 4 corners = 64 vertices; at 6 indices a quad, the 16 quads give
        // the 96 below.
        Assert.Equal(4 * 4 * 4, v.Length);
        // the first tile spans (-50, -50) .. (0, 0); while the scroll is zero only its last quad has area
        var xs = v.Take(16).Select(p => p.Position.X);
        Assert.Equal(-50, xs.Min());
        Assert.Equal(0, xs.Max());
        Assert.Equal(96, idx.Length);
    }

    [Fact]
    public void ClippedTileEndsOnTheReferenceEdgeWithContinuingUvs()
    {
        // one 60 × 60 tile, shifted half a tile right by the stagger, clipped to the 60 × 60 rect: it is cut at x = 30
        var (b, host) = Batch(new Vector2(60, 60), t =>
        {
            t.tiled = Vector2.One;
            // Half of 60 is 30, so the tile covers x 0 to 60 while the rect ends at 30.
            t.offset = new Vector2(0, 0.5f);
            t.boundaryCut = true;
        });
        using var scope = host;
        var v = Build(b, out var idx);
        Assert.NotEmpty(v);
        Assert.Equal(30, v.Max(p => p.Position.X), 3);
        Assert.Equal(0, v.Min(p => p.Position.X), 3);
        // the cut edge is half way through the tile, so its u is 0.5 of the sprite's range
        var cut = v.First(p => MathF.Abs(p.Position.X - 30) < 1e-3f);
        Assert.Equal(0.5f, cut.Uv0.X, 3);
        Assert.Equal(0, idx.Length % 3);
    }

    [Fact]
    public void RotatedGridIsClippedToTheUnrotatedReferenceRect()
    {
        var (b, host) = Batch(new Vector2(100, 100), t =>
        {
            t.tiled = new Vector2(3, 3);
            t.parentAngle = 20;
            t.boundaryCut = true;
        });
        using var scope = host;
        var v = Build(b, out _);
        Assert.NotEmpty(v);
        // Half of the 100 wide rect is 50; the extra 0.001 only absorbs float error from the
        // rotation and the cut.
        Assert.All(v, p => Assert.True(MathF.Abs(p.Position.X) <= 50.001f && MathF.Abs(p.Position.Y) <= 50.001f));
    }
}
