/*
 * Covers two components driven by hand in a headless host. NToggle is flipped to see which objects
 * it shows and what its event carries. SkimrunTrail is stepped with fixed time slices, first
 * behind a still target and then a moved one, and its ribbon mesh is measured.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.UI.Graphics;

public sealed class ToggleAndTrailTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(NToggle.TransitionType.Swap, true, false, true)]
    [InlineData(NToggle.TransitionType.Swap, false, true, false)]
    [InlineData(NToggle.TransitionType.None, true, true, false)]
    public void ToggleSwitchesItsObjectsAndRaisesItself(NToggle.TransitionType kind, bool on, bool baseShown, bool checkedShown)
    {
        var toggle = new GameObject("Tab").AddComponent<NToggle>();
        var baseGo = new GameObject("Base");
        var checkedGo = new GameObject("Checked");
        checkedGo.SetActive(false);
        toggle.transitionType = kind;
        toggle.baseSceneObject = baseGo;
        // The empty slot checks that the toggle passes over a null entry.
        toggle.checkedSceneObjects = [checkedGo, null];
        (NToggle, bool)? raised = null;
        toggle.onValueChanged2 += (t, v) => raised = (t, v);
        // Setting the opposite first makes the next assignment a real change whatever the starting
        // state; raised then holds the last event.
        toggle.IsOn = !on;
        toggle.IsOn = on;
        Assert.Equal((baseShown, checkedShown), (baseGo.ActiveSelf, checkedGo.ActiveSelf));
        Assert.Equal((toggle, on), raised);
    }

    [Fact]
    public void StillTrailKeepsAZeroWidthRibbonOfTwentyOnePoints()
    {
        var target = new GameObject("Runner");
        target.Transform.Position = new Vector3(2, 3, 0);
        var trail = new GameObject("Trail").AddComponent<SkimrunTrail>();
        trail.target = target.Transform;
        host.Step(); // Start
        for (var i = 0; i < 30; i++)
            trail.Step(0.1f);
        // Thirty steps exceed the cap of 21 points. Two vertices a point give 42, and 20 segments
        // × 6 indices give 120.
        Assert.Equal(21, trail.Points.Count);
        Assert.Equal(42, trail.mesh!.VertexCount);
        Assert.Equal(120, trail.mesh.IndexCount);
        Assert.All(trail.mesh.Vertices.ToArray(), v => Assert.Equal(new Vector3(2, 3, 0), v.Position));

        target.Transform.Position = new Vector3(4, 3, 0);
        trail.Step(0.1f);
        var head = trail.mesh.Vertices.ToArray();
        // The target moved along x, so the ribbon's width lies along y between the first two
        // vertices.
        Assert.Equal(0.5f, MathF.Abs(head[0].Position.Y - head[1].Position.Y), 4); // the newest segment is segmentWidth wide
    }
}
