/*
 * Checks where RenderSkeletonInUISystem places its rigs along x, and how it reuses freed slots,
 * sets cameras, loads models and starts again after its parent node is destroyed. xUnit makes a
 * new instance of the class for each test case, so each one has its own headless host and its own
 * system, registered in a new Architecture and then reset. The tests create and remove rigs by
 * view name and read the outcome from Covers.
 */
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.UI;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Game.Tests.UI;

public sealed class RenderSkeletonTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when
    /// ResetData is called.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly RenderSkeletonInUISystem rigs = new();

    public RenderSkeletonTests()
    {
        new Architecture().RegisterSystem(rigs);
        rigs.ResetData();
    }

    public void Dispose() => host.Dispose();

    private float[] Xs() => rigs.Covers.Select(c => c.posX).ToArray();

    [Fact]
    public void RigsFillZeroThenTenThousandThenTheGapsAndATwelfthGoesPastTheEnd()
    {
        var placed = new List<float>();
        for (var i = 0; i < 12; i++)
            placed.Add(rigs.CreateRenderSkeletonInUI("View" + i, -1)!.Transform.LocalPosition.X);
        // The third to eleventh rigs fill the steps of 1000 between the first two, lowest first.
        // With 0 to 10000 full, the twelfth lands at 11000.
        Assert.Equal([0f, 10000, 1000, 2000, 3000, 4000, 5000, 6000, 7000, 8000, 9000, 11000], placed);
        Assert.Equal(12, rigs.Covers.Count);
        Assert.Equal(Xs().OrderBy(x => x), Xs()); // kept in order of x
        rigs.RemoveRenderSkeletonInUI("View11");
        Assert.Equal(11, rigs.Covers.Count);
    }

    [Fact]
    public void AFreedSlotIsFilledAgain()
    {
        rigs.CreateRenderSkeletonInUI("A", -1);
        rigs.CreateRenderSkeletonInUI("B", -1);
        rigs.RemoveRenderSkeletonInUI("A");
        Assert.Equal(0, rigs.CreateRenderSkeletonInUI("C", -1)!.Transform.LocalPosition.X);
        Assert.Equal([0f, 10000], Xs());
        rigs.CreateRenderSkeletonInUI("D", -1); // 0, 1000, 10000
        // D took the lowest gap, 1000, so the next one is 2000.
        Assert.Equal(2000, rigs.CreateRenderSkeletonInUI("E", -1)!.Transform.LocalPosition.X);
        rigs.RemoveRenderSkeletonInUI("nobody");
        Assert.Equal(4, rigs.Covers.Count);
    }

    /// <summary>
    /// A scale of -1 leaves both cameras at the template size, while 5.3 replaces it on both; sizes
    /// are compared to four decimals.
    /// </summary>
    [Theory]
    [InlineData(-1f, RenderSkeletonTemplates.DefaultSize)]
    [InlineData(5.3f, 5.3f)]
    public void ACameraScaleAboveZeroSetsBothCameras(float scale, float expected)
    {
        var rig = rigs.CreateRenderSkeletonInUI("View", scale)!;
        Assert.Equal(expected, rig.camera!.OrthographicSize, 4);
        Assert.Equal(expected, rig.animationCamera!.OrthographicSize, 4);
        var other = rigs.CreateRenderSkeletonInUI("Other", -1)!;
        Assert.NotSame(rig.Texture, other.Texture); // each rig draws into its own texture
    }

    [Fact]
    public void ModelsLoadIntoTheRigOnTheModelLayerAndGoWithIt()
    {
        var rig = rigs.CreateRenderSkeletonInUI("PetView", -1)!;
        rig.Init("UI/Model/Hero");
        var model = rig.Model!;
        Assert.NotNull(model.GetComponent<Garrow.Engine.Animation.SpriteRig>());
        Assert.Equal(2, model.Transform.LocalScale.X);
        Assert.Equal(RenderSkeletonInUI.ModelLayer, model.Layer);
        Assert.True(rig.camera!.Enabled);
        rig.InitStartAnimation("UI/Model/Hero");
        Assert.False(rig.camera.Enabled);
        Assert.True(rig.animationCamera!.Enabled);
        var shown = rig.Model!;
        rigs.RemoveRenderSkeletonInUI("PetView");
        // Passes whether the rig is destroyed or only switched off.
        Assert.True(shown.IsDestroyed || !shown.ActiveInHierarchy);
        rig.Init("UI/Model/NoSuchModel"); // logged, nothing placed
        Assert.Null(rig.Model);
    }

    [Fact]
    public void AReloadDropsCoversWhoseRigWentWithTheOldScene()
    {
        rigs.CreateRenderSkeletonInUI("A", -1);
        rigs.CreateRenderSkeletonInUI("B", -1);
        var oldParent = rigs.ParentNode!;
        // Destroying the parent takes the rigs below it along, as a scene change would. ResetData
        // must then empty Covers and make a new parent, or C would not get x = 0.
        EngineObject.DestroyImmediate(oldParent.GameObject);
        rigs.ResetData();
        Assert.Empty(rigs.Covers);
        Assert.NotSame(oldParent, rigs.ParentNode);
        Assert.Equal(0, rigs.CreateRenderSkeletonInUI("C", -1)!.Transform.LocalPosition.X);
    }
}
