/*
 * Checks how VertexLayoutApplier turns a normalised vertex layout into the mesh of a graphic, and
 * how VertexFrameTweener moves between layouts. Gv supplies the size, tint and uv of a test
 * graphic, and Run gives a fill method an empty VertexHelper and returns the vertices it wrote.
 * Expected positions are worked out by hand from a rect centred on the origin, so a 200 × 100
 * graphic spans -100 to 100 and -50 to 50. Fill methods covered are simple, sliced, rounded,
 * control-quad and sprite-mesh.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.Tweening;
using Garrow.Engine.UI;
using IdleGarrow.UI.Graphics;

namespace Garrow.Game.Tests.UI.Graphics;

public class ApplierTests
{
    // one fixture: a 200 × 100 graphic, white tint, no sprite rect (uv all zero: the 0..1 fallback)
    private static GraphicValue Gv(float w = 200, float h = 100) => new()
    {
        width = w, height = h, color = Color32.White, uv = Vector4.Zero, pixelDimension = new Vector4(-w / 2, -h / 2, w / 2, h / 2),
    };

    /// <summary>
    /// Returns only the vertices; a test that needs the indices makes its own VertexHelper. An
    /// empty result means that the fill method refused its input or had nothing to draw.
    /// </summary>
    private static UIVertex[] Run(Action<VertexHelper> fill)
    {
        var vh = new VertexHelper();
        fill(vh);
        return vh.Vertices.ToArray();
    }

    [Fact]
    public void SimpleStretchesTheUnitQuadOntoTheRectWithUvFallback()
    {
        var vh = new VertexHelper();
        VertexLayoutApplier.FillToSimple(VertexFrame.defaultValid, vh, Gv());
        // The corners go bottom left, top left, top right, bottom right, each at ±0.5 of the size.
        // Index 2 is thus the top right corner, whose uv is (1, 1).
        Assert.Equal([new Vector3(-100, -50, 0), new Vector3(-100, 50, 0), new Vector3(100, 50, 0), new Vector3(100, -50, 0)],
            vh.Vertices.ToArray().Select(v => v.Position));
        Assert.Equal([0, 1, 2, 0, 2, 3], vh.Indices.ToArray());
        Assert.Equal(new Vector4(1, 1, 0, 0), vh.Vertices[2].Uv0); // uv unchanged by the (0..1) fallback
    }

    [Theory]
    [InlineData(0)]  // sliced layout vertex on the outer left edge (u = -1)
    [InlineData(1)]  // on the inner edge (u = 0)
    public void SlicedBandVerticesLandOnTheBorderLines(int inner)
    {
        // The quad is shrunk to a third but keeps its u and v, and a fifth vertex is added on the
        // left. Positions follow u and v here: u 0 lies on the left border line at -100 + 20 = -80
        // with texture u 0.25, and u -1 lies on the outer edge at -100 with texture u 0.
        var layout = new VertexFrame
        {
            vertices = [.. VertexFrame.defaultValid.vertices!.Select(v => FrameVertex.From(v.x / 3, v.y / 3, v.u, v.v)), FrameVertex.From(-0.5f, 0, inner == 1 ? 0 : -1, 0.5f)],
            indices = [0, 1, 2, 0, 2, 3],
        };
        Vector4 innerUv = new(0.25f, 0.25f, 0.75f, 0.75f), outerUv = new(0, 0, 1, 1), border = new(20, 10, 20, 10);
        var v = Run(vh => VertexLayoutApplier.FillToSliced(layout, vh, Gv(), innerUv, outerUv, Vector4.Zero, border, new Rect(-100, -50, 200, 100)));
        Assert.Equal(new Vector3(-80, -40, 0), v[0].Position); // inner corner on the border lines
        Assert.Equal(inner == 1 ? -80 : -100, v[4].Position.X, 3);
        Assert.Equal(inner == 1 ? 0.25f : 0f, v[4].Uv0.X, 4);
    }

    /// <summary>
    /// Whatever the size, the vertices may use only four x and four y values, with borders of 12
    /// and 8. At 60 × 40 these are x -30, -18, 18, 30 and y -20, -12, 12, 20, so only the middle
    /// stretches.
    /// </summary>
    [Theory]
    [InlineData(60, 40)]
    [InlineData(200, 100)]
    [InlineData(640, 90)]
    public void AuthoredSlicedFrameKeepsItsBordersAtEverySize(float w, float h)
    {
        var layout = FrameAssets.FirstFrame(FrameAssets.SlicedRectPath)!.Value;
        Vector4 border = new(12, 8, 12, 8);
        var v = Run(vh => VertexLayoutApplier.FillToSliced(layout, vh, Gv(w, h), new(0.3f, 0.3f, 0.7f, 0.7f), new(0, 0, 1, 1), Vector4.Zero, border,
            new Rect(-w / 2, -h / 2, w, h)));
        var xs = v.Select(p => MathF.Round(p.Position.X, 3)).Distinct().Order().ToArray();
        var ys = v.Select(p => MathF.Round(p.Position.Y, 3)).Distinct().Order().ToArray();
        Assert.Equal([-w / 2, -w / 2 + 12, w / 2 - 12, w / 2], xs);
        Assert.Equal([-h / 2, -h / 2 + 8, h / 2 - 8, h / 2], ys);
        // Nine cells of two triangles make 9 × 6 = 54 indices.
        Assert.Equal(54, layout.indices!.Length);
    }

    [Fact]
    public void RoundedRimStaysWithinTheOutlineOutsideTheRect()
    {
        var layout = FrameAssets.FirstFrame(FrameAssets.RoundedRectPath)!.Value;
        const float t = 30;
        var v = Run(vh => VertexLayoutApplier.FillToRoundedShape(layout, vh, new(0.3f, 0.3f, 0.7f, 0.7f), new(0, 0, 1, 1), Gv(), t));
        Assert.Equal(-100, v[0].Position.X, 3);
        Assert.Equal(50, v[0].Position.Y, 3);
        // The first four vertices are the rect's own corners and lie at distance 0, so they are
        // skipped. The others must be 30 from the rect within 1%; a point at (-130, 50), for
        // example, has dx 30, dy 0 and so d 30.
        foreach (var p in v.Skip(4))
        {
            // distance from the rect: 0 < d <= outline (about t, a quarter circle round each corner)
            var dx = MathF.Max(MathF.Abs(p.Position.X) - 100, 0);
            var dy = MathF.Max(MathF.Abs(p.Position.Y) - 50, 0);
            var d = MathF.Sqrt(dx * dx + dy * dy);
            Assert.InRange(d, t * 0.99f, t * 1.01f);
        }
        // a layout of the four corners alone draws nothing
        Assert.Empty(Run(vh => VertexLayoutApplier.FillToRoundedShape(VertexFrame.defaultValid, vh, default, default, Gv(), t)));
    }

    /// <summary>
    /// A control quad equal to the unit quad must change nothing, so the corners land where the
    /// simple fill puts them, only with z 1. X and Y are rounded because the mapping through the
    /// quad may leave small float errors.
    /// </summary>
    [Fact]
    public void UnitControlQuadReproducesTheStretchedLayout()
    {
        var v = Run(vh => VertexLayoutApplier.FillToShapeGeometryWithControl(VertexFrame.defaultValid, VertexFrame.defaultValid, vh, Gv()));
        Assert.Equal(new Vector3(-100, 50, 1), v[1].Position with { X = MathF.Round(v[1].Position.X, 3), Y = MathF.Round(v[1].Position.Y, 3) });
        Assert.All(v, p => Assert.Equal(1, p.Position.Z));
    }

    /// <summary>
    /// A width of zero or nearly zero collapses the control quad, where solving for a position
    /// inside it would divide by about zero. The four vertices must still come out finite.
    /// </summary>
    [Theory]
    [InlineData(0f)]   // zero-size drawing rect (a zero pivot box)
    [InlineData(1e-7f)] // width next to nothing
    public void DegenerateControlQuadDrawsTheStretchedLayoutWithoutNaN(float w)
    {
        var gv = Gv(w, 100);
        var v = Run(vh => VertexLayoutApplier.FillToShapeGeometryWithControl(VertexFrame.defaultValid, VertexFrame.defaultValid, vh, gv));
        Assert.Equal(4, v.Length);
        Assert.All(v, p => Assert.True(float.IsFinite(p.Position.X) && float.IsFinite(p.Position.Y)));
    }

    /// <summary>
    /// Each call breaks one precondition: indices that don't form a whole triangle, a control frame
    /// with three vertices instead of four, and a missing sprite. The answer is an empty mesh, not
    /// an exception.
    /// </summary>
    [Fact]
    public void CallerErrorsDrawNothing()
    {
        var broken = new VertexFrame { vertices = VertexFrame.defaultValid.vertices, indices = [0, 1] };
        Assert.Empty(Run(vh => VertexLayoutApplier.FillToSimple(broken, vh, Gv())));
        Assert.Empty(Run(vh => VertexLayoutApplier.FillToShapeGeometryWithControl(VertexFrame.defaultValid, new VertexFrame(3), vh, Gv())));
        Assert.Empty(Run(vh => VertexLayoutApplier.FillToSpriteMesh(vh, Gv(), null)));
    }

    /// <summary>
    /// Mesh points are in pixels of the 10 × 10 texture and are scaled to the 100 × 100 rect around
    /// its centre: (5, 10) becomes ((0.5 - 0.5) × 100, (1 - 0.5) × 100) = (0, 50).
    /// </summary>
    [Fact]
    public void SpriteMeshUsesTheSpritesOwnTightMesh()
    {
        var sprite = Sprite.Create(new Texture2D(10, 10));
        sprite.TightMesh = new SpriteMeshData([new(0, 0), new(5, 10), new(10, 0)], [0, 1, 2]);
        var gv = Gv(100, 100) with { color = new Color32(10, 20, 30, 255) };
        var v = Run(vh => VertexLayoutApplier.FillToSpriteMesh(vh, gv, sprite));
        Assert.Equal(3, v.Length);
        Assert.All(v, p => Assert.Equal((1f, gv.color), (p.Position.Z, p.Color)));
        Assert.Equal(new Vector3(0, 50, 1), v[1].Position); // the apex at the top centre
    }

    /// <summary>
    /// Both paths must give the same positions in the same order, compared without tolerance. The
    /// fixed seed makes the 5000 points the same in each run, and the control shape is a trapezoid,
    /// so the mapping isn't a plain stretch.
    /// </summary>
    [Fact]
    public void InlineAndParallelControlLoopsAgree()
    {
        var n = 5000;
        var verts = new FrameVertex[n];
        var rng = new Random(3);
        for (var i = 0; i < n; i++)
            verts[i] = FrameVertex.From((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, 0, 0);
        var layout = new VertexFrame { vertices = verts, indices = [] };
        var control = new VertexFrame
        {
            vertices = [FrameVertex.From(-0.5f, -0.5f, 0, 0), FrameVertex.From(-0.3f, 0.5f, 0, 1), FrameVertex.From(0.3f, 0.5f, 1, 1), FrameVertex.From(0.5f, -0.5f, 1, 0)],
        };
        // The threshold is static, so it is put back in finally; otherwise a failure here would
        // change the path taken by later tests.
        var old = VertexLayoutApplier.ParallelThreshold;
        try
        {
            VertexLayoutApplier.ParallelThreshold = int.MaxValue;
            var inline = Run(vh => VertexLayoutApplier.FillToShapeGeometryWithControl(layout, control, vh, Gv()));
            VertexLayoutApplier.ParallelThreshold = 1;
            var parallel = Run(vh => VertexLayoutApplier.FillToShapeGeometryWithControl(layout, control, vh, Gv()));
            Assert.Equal(inline.Select(v => v.Position), parallel.Select(v => v.Position));
        }
        finally
        {
            VertexLayoutApplier.ParallelThreshold = old;
        }
    }

    /// <summary>
    /// The target's four vertices start at zero, so halfway through a linear tween the first x is
    /// -0.5 × 0.5 = -0.25. The steps add up to 1.1 s, past the duration of 1 s, which ends the
    /// tween.
    /// </summary>
    [Fact]
    public void TweenerAdvancesOnScaledTimeAndEndsOnTheTarget()
    {
        var t = new VertexFrameTweener { startFrame = VertexFrame.defaultValid };
        var target = new VertexFrame(4) { tweenType = TweenType.Position, easeType = Ease.Linear, indices = VertexFrame.defaultValid.indices };
        t.ToFrame(target, 1f);
        Assert.True(t.Advance(0.5f));
        Assert.Equal(-0.25f, t.fillFrame[0].x, 4);
        t.Advance(0.6f);
        Assert.False(t.IsAnimating);
        // At the end fillFrame holds the target's own array and not a copy, so a later change to
        // one shows in the other.
        Assert.Same(target.vertices, t.fillFrame.vertices);
    }
}
