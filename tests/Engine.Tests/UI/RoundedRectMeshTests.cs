/*
 * Checks the triangles that RoundedRectMesh writes into a VertexHelper: radius clamping, filled
 * and hollow shapes, a rectangle with a hole, and clipping to a convex polygon. Nothing is
 * rendered; each mesh test fills its own helper and inspects vertices, colours and indices
 * directly. Where coverage matters, the Area helper sums the triangles, so a gap or an overlap
 * shows as a wrong total.
 */
using System.Numerics;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;

namespace Garrow.Engine.Tests.UI;

public class RoundedRectMeshTests
{
    /// <summary>
    /// Centred on the origin, x runs from -50 to 50 and y from -20 to 20, so the middle vertex can
    /// be looked up at zero.
    /// </summary>
    private static readonly Rect box = new(-50, -20, 100, 40);

    [Theory]
    [InlineData(30f, 20f)]          // at most half the smaller side
    [InlineData(-5f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void RadiiClampToHalfTheSmallerSide(float r, float expected) =>
        Assert.Equal(new Vector4(expected), RoundedRectMesh.ClampRadii(new Vector4(r), 100, 40));

    [Fact]
    public void FilledShapeStaysInsideItsRectAndCutsTheCorners()
    {
        var vh = new VertexHelper();
        RoundedRectMesh.Add(vh, box, new Vector4(10), 0, 0, Color32.White, new Vector4(0, 0, 1, 1));
        Assert.All(vh.Vertices.ToArray(), v => Assert.True(box.XMin - 1e-3f <= v.Position.X && v.Position.X <= box.XMax + 1e-3f));
        // no vertex sits in the cut corner: distance from the corner centre (-40, 10) is at most the radius
        Assert.DoesNotContain(vh.Vertices.ToArray(), v => v.Position.X < -40 && v.Position.Y > 10 && Vector2.Distance(new(v.Position.X, v.Position.Y), new(-40, 10)) > 10.01f);
        // the texture rect spreads over the box: the centre samples its middle
        var centre = vh.Vertices.ToArray().Single(v => v.Position == Vector3.Zero);
        Assert.Equal(new Vector4(0.5f, 0.5f, 0, 0), centre.Uv0);
    }

    [Fact]
    public void SoftEdgeFadesOutwardAndBorderLeavesTheMiddleEmpty()
    {
        var vh = new VertexHelper();
        RoundedRectMesh.Add(vh, box, new Vector4(10), 6, 2, Color32.White, Vector4.Zero);
        var verts = vh.Vertices.ToArray();
        Assert.Contains(verts, v => v.Color.A == 0);
        Assert.DoesNotContain(verts, v => MathF.Abs(v.Position.X) < 30 && MathF.Abs(v.Position.Y) < 10); // hollow
        Assert.Equal(0, vh.CurrentIndexCount % 3);
    }

    [Fact]
    public void HoleMeshCoversTheRectButNotTheHole()
    {
        var vh = new VertexHelper();
        var outer = new Rect(-100, -100, 200, 200);
        RoundedRectMesh.AddWithHole(vh, outer, new Rect(-20, -20, 40, 40), new Vector4(10), 0, Color32.White, new Vector4(0, 0, 1, 1));
        var area = Area(vh);
        // The square of 1600 loses about 86 at its corners, leaving 1514. Chords run inside the
        // arcs, so the meshed hole is slightly smaller and the remaining area larger, hence the
        // wider upper tolerance.
        var holeArea = 40 * 40 - (4 - MathF.PI) * 100; // a square less its four rounded corners
        // no overlaps and no gaps: the area matches to within the arcs' 8-segment approximation
        Assert.InRange(area, 200 * 200 - holeArea - 1, 200 * 200 - holeArea + 5);
    }

    [Fact]
    public void ClipToConvexKeepsThePartInsideWithInterpolatedAttributes()
    {
        var source = new VertexHelper();
        source.AddRectQuad(new Vector2(-10, -10), new Vector2(10, 10), Color32.White, Vector2.Zero, Vector2.One);
        var clipped = new VertexHelper();
        // Only the edge at x = 0 crosses the 20 x 20 quad, so half of its 400 remains.
        Vector2[] halfPlane = [new(0, -100), new(0, 100), new(100, 100), new(100, -100)];
        RoundedRectMesh.ClipToConvex(source.Vertices, source.Indices, halfPlane, clipped);
        Assert.Equal(200, Area(clipped), 2);
        Assert.All(clipped.Vertices.ToArray(), v => Assert.True(v.Position.X >= -1e-4f));
        var onCut = clipped.Vertices.ToArray().First(v => MathF.Abs(v.Position.X) < 1e-4f);
        // U runs from 0 at x = -10 to 1 at x = 10, so a vertex made on the cut at x = 0 must get
        // 0.5.
        Assert.Equal(0.5f, onCut.Uv0.X, 4);
    }

    /// <summary>
    /// Half the cross product of two edges gives each triangle's area; the absolute value keeps
    /// opposite windings from cancelling.
    /// </summary>
    private static float Area(VertexHelper vh)
    {
        var v = vh.Vertices;
        var idx = vh.Indices;
        var sum = 0f;
        for (var i = 0; i < idx.Length; i += 3)
        {
            var a = v[idx[i]].Position;
            var b = v[idx[i + 1]].Position;
            var c = v[idx[i + 2]].Position;
            sum += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
        }
        return sum;
    }
}
