/*
 * Runs the same control-quad layout under two threshold settings so that their times can be
 * compared per vertex count. Setup builds the input once for each count, and both benchmarks go
 * through Run, which sets the static threshold, fills the reused vertex helper and puts the old
 * threshold back.
 */
using BenchmarkDotNet.Attributes;
using Garrow.Engine.UI;
using IdleGarrow.UI.Graphics;

namespace Garrow.Bench.UI;

/// <summary>
/// The control-quad layout inline and as a parallel loop at several sizes: where the parallel loop starts to pay
/// sets <see cref="VertexLayoutApplier.ParallelThreshold"/>.
/// </summary>
[MemoryDiagnoser]
public class ControlLoopBenchmark
{
    private readonly VertexHelper vh = new();
    private VertexFrame layout;
    private VertexFrame control;
    private GraphicValue gv;

    [Params(1024, 4096, 16384)]
    public int Vertices { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // The fixed seed gives the same vertices in each run, with coordinates from -0.5 up to
        // 0.5.
        var rng = new Random(1);
        var verts = new FrameVertex[Vertices];
        for (var i = 0; i < verts.Length; i++)
            verts[i] = FrameVertex.From((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, 0, 0);
        layout = new VertexFrame { vertices = verts, indices = [] };
        // A trapezoid: the bottom edge is 1 wide and the top edge 0.6, so the layout has a real
        // deformation to compute.
        control = new VertexFrame
        {
            vertices = [FrameVertex.From(-0.5f, -0.5f, 0, 0), FrameVertex.From(-0.3f, 0.5f, 0, 1), FrameVertex.From(0.3f, 0.5f, 1, 1), FrameVertex.From(0.5f, -0.5f, 1, 0)],
        };
        gv = new GraphicValue { width = 200, height = 100, pixelDimension = new(-100, -50, 100, 50) };
    }

    [Benchmark(Baseline = true)]
    public void Inline() => Run(int.MaxValue);

    [Benchmark]
    public void Parallel() => Run(1);

    private void Run(int threshold)
    {
        // The threshold is static and shared with other callers of the applier, hence the save
        // here and the restore after the fill.
        var old = VertexLayoutApplier.ParallelThreshold;
        VertexLayoutApplier.ParallelThreshold = threshold;
        vh.Clear();
        VertexLayoutApplier.FillToShapeGeometryWithControl(layout, control, vh, gv);
        VertexLayoutApplier.ParallelThreshold = old;
    }
}
