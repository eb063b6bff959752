/*
 * Tests the vertex frame code: the memory layout of FrameVertex, blending of single vertices and
 * whole frames through Evaluator, colour multiplication, the homography between four-corner
 * shapes, and upload into a Mesh. The blend tests share the end vertices a and b, and the
 * homography tests share the unit square. Nothing here needs a host, since the code under test
 * works on plain values and arrays.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Garrow.Engine.Rendering;
using Garrow.Engine.Tweening;
using IdleGarrow.UI.Graphics;

namespace Garrow.Game.Tests.UI.Graphics;

public class VertexFrameTests
{
    /// <summary>
    /// The two ends differ in each component and start from zero, so a blended value shows directly
    /// how far it has moved.
    /// </summary>
    private static readonly FrameVertex a = FrameVertex.From(new Vector3(0, 0, 0), new Color32(0, 0, 0, 0), new Vector2(0, 0));
    private static readonly FrameVertex b = FrameVertex.From(new Vector3(10, 20, 30), new Color32(255, 255, 255, 255), new Vector2(1, 1));

    [Fact]
    public void VertexLayoutIsTwentyFourBytesWithOverlaidFields()
    {
        // Position takes 12 bytes, colour 4 and uv 8. The single-letter fields lie over the same
        // bytes, which is why y and v below read back what From stored.
        Assert.Equal(24, Unsafe.SizeOf<FrameVertex>());
        var v = FrameVertex.From(1, 2, 3, 4, 5);
        Assert.Equal((1f, 2f, 3f, 4f, 5f), (v.position.X, v.y, v.z, v.uv.X, v.v));
        Assert.Equal(Color32.White, v.color);
        Assert.Equal(44, Unsafe.SizeOf<GraphicValue>());
    }

    public static TheoryData<float, TweenType, Ease, float, float, byte> Blends => new()
    {
        // progress, flags, ease, expected x, expected u, expected red
        { 0f, TweenType.All, Ease.Linear, 0, 0, 0 },
        { 1f, TweenType.All, Ease.Linear, 10, 1, 255 },
        { 0.5f, TweenType.Color, Ease.Linear, 0, 0, 127 }, // truncation, not rounding; only colour moves
        { 1f, TweenType.Position, Ease.Linear, 10, 0, 0 },
        { 1f, TweenType.UV, Ease.Linear, 0, 1, 0 },
        { 0.3f, TweenType.All, Ease.OutElastic, 10, 1, 255 }, // overshoot clamped to the segment
        { 0.9f, TweenType.All, Ease.InOutElastic, 10, 1, 255 },
    };

    [Theory]
    [MemberData(nameof(Blends))]
    public void VertexBlendMovesOnlyFlaggedAttributesAndClampsTheEase(float progress, TweenType flags, Ease ease, float x, float u, byte red)
    {
        var r = Evaluator.Evaluate(a, b, progress, flags, ease);
        // The bounds are the values of a and b themselves. For a non-linear ease only these ranges
        // are checked; the row's exact numbers are compared for linear rows.
        Assert.InRange(r.x, 0, 10);
        Assert.InRange(r.u, 0, 1);
        if (ease == Ease.Linear)
        {
            Assert.Equal(x, r.x, 3);
            Assert.Equal(u, r.u, 3);
            Assert.Equal(red, r.r);
        }
    }

    [Fact]
    public void FrameBlendTakesTheTargetsFlagsAndSharesTheSourceIndices()
    {
        var from = VertexFrame.defaultValid;
        var to = new VertexFrame(4) { tweenType = TweenType.UV, easeType = Ease.Linear, time = 2 };
        for (var i = 0; i < 4; i++)
            to[i] = FrameVertex.From(5, 5, 0.5f, 0.5f);
        var r = Evaluator.Evaluate(from, to, 1f);
        // The index array is shared and not copied, so changing it through one frame also changes
        // the other.
        Assert.Same(from.indices, r.indices);
        // The time of 2 comes from the target, yet the result's own flags read All although the
        // target's were UV only.
        Assert.Equal((Ease.Linear, TweenType.All, 2f), (r.easeType, r.tweenType, r.time));
        Assert.Equal(from[0].position, r[0].position); // position not flagged on the target
        Assert.Equal(new Vector2(0.5f), r[0].uv);
    }

    [Fact]
    public void ShortTargetFrameReturnsTheSource()
    {
        // Two target vertices cannot pair with four source ones, so the progress of 0.5 has no
        // effect and the source's own vertex array comes back.
        var r = Evaluator.Evaluate(VertexFrame.defaultValid, new VertexFrame(2), 0.5f);
        Assert.Same(VertexFrame.defaultValid.vertices, r.vertices);
    }

    [Fact]
    public void ColourTimesVertexTruncates()
    {
        Assert.Equal(b.color, (Color32.White * b).color);
        // Each channel is multiplied and divided by 255: 128 × 200 / 255 = 100.39 gives 100, and
        // 128 × 100 / 255 = 50.2 gives 50.
        var grey = new Color32(128, 128, 128, 255) * FrameVertex.From(b.position, new Color32(200, 100, 255, 255), b.uv);
        Assert.Equal(new Color32(100, 50, 128, 255), grey.color);
    }

    /// <summary>
    /// Corners run lower left, upper left, upper right, lower right. Source and target are paired
    /// by index, so both must list their corners in the same order.
    /// </summary>
    private static readonly Vector3[] unit = [new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0)];

    [Fact]
    public void HomographyOfTheUnitSquareOntoItselfIsIdentity()
    {
        var m = Matrix.ComputeHomography(unit, unit);
        Assert.Equal(1, m.M11, 4); Assert.Equal(0, m.M12, 4); Assert.Equal(0, m.M13, 4);
        Assert.Equal(0, m.M21, 4); Assert.Equal(1, m.M22, 4); Assert.Equal(0, m.M23, 4);
        Assert.Equal(0, m.M31, 4); Assert.Equal(0, m.M32, 4); Assert.Equal(1, m.M33, 4);
    }

    [Fact]
    public void HomographyMapsEachCornerOntoItsTarget()
    {
        Vector3[] dst = [new(0, 0, 0), new(10, 40, 0), new(70, 50, 0), new(90, -5, 0)];
        var m = Matrix.ComputeHomography(unit, dst);
        for (var i = 0; i < 4; i++)
        {
            var p = Matrix.MapPoint(m, unit[i].X, unit[i].Y);
            // MapPoint returns homogeneous coordinates, so x and y only become a position after
            // division by Z.
            Assert.Equal(dst[i].X, p.X / p.Z, 2);
            Assert.Equal(dst[i].Y, p.Y / p.Z, 2);
        }
    }

    [Fact]
    public void DegenerateCornersGiveNonFiniteEntries()
    {
        // Four corners on one line enclose no area, so no unique mapping exists. The call does not
        // throw; a caller has to test the entries for NaN or infinity.
        Vector3[] line = [new(0, 0, 0), new(1, 1, 0), new(2, 2, 0), new(3, 3, 0)];
        var m = Matrix.ComputeHomography(line, unit);
        Assert.False(float.IsFinite(m.M11) && float.IsFinite(m.M12) && float.IsFinite(m.M13) && float.IsFinite(m.M31));
    }

    [Fact]
    public void FillMeshUploadsTheFrameUnchanged()
    {
        var mesh = new Mesh();
        VertexFrame.defaultValid.FillMesh(mesh);
        Assert.Equal(4, mesh.VertexCount);
        // Two triangles share the diagonal from corner 0 to corner 2.
        Assert.Equal([0, 1, 2, 0, 2, 3], mesh.Indices.ToArray());
        Assert.Equal(new Vector3(-0.5f, -0.5f, 0), mesh.BoundsMin);
        Assert.Equal(new Vector2(1, 1), mesh.Vertices[2].Uv);
        new VertexFrame(3) { indices = [0, 1, 7] }.FillMesh(mesh); // an index past the vertices: refused, mesh left empty
        // The mesh still held six indices from the first upload, so zero shows that a refused
        // frame also clears the old content.
        Assert.Equal(0, mesh.IndexCount);
    }
}
