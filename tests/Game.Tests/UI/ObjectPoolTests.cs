/*
 * Checks how the object pool lends, parks, destroys and releases instances, and how UiUtils places
 * a new copy of a template. Each test starts its own headless host before it touches the pool,
 * since the pool and its objects live in that engine. Instances are lent by template, and the
 * tests follow them through the known count, the free queue and the release queue.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using IdleGarrow.State;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.UI;

public class ObjectPoolTests
{
    /// <summary>
    /// Position and scale differ from the defaults so that a copy that was reset can be told from
    /// one that kept the template's values.
    /// </summary>
    private static GameObject Template()
    {
        var t = new GameObject("Coin");
        t.Transform.LocalPosition = new Vector3(1, 2, 3);
        t.Transform.LocalScale = new Vector3(2, 2, 2);
        t.SetActive(false);
        return t;
    }

    [Fact]
    public void PastTheCapacityInstancesAreDestroyedAndForgotten()
    {
        using var host = new HeadlessHost();
        var pool = ObjectPool.Ensure();
        var template = Template();
        // ToList makes the eleven takes happen here; without it the lazy query would not have lent
        // anything when the count is read.
        var taken = Enumerable.Range(0, 11).Select(_ => pool.GetFreeObject(template)!).ToList();
        Assert.Equal(11, pool.KnownInstanceCount);
        foreach (var go in taken)
            pool.SetFreeObject(go);
        Assert.True(taken[10].IsDestroyed); // the eleventh: capacity 10 on first use
        Assert.Equal(10, pool.KnownInstanceCount);
        Assert.Equal(10, pool.GetConfig(template)!.freeQueue.Count);
        pool.SetFreeObject(taken[0]); // twice: parked once
        Assert.Equal(10, pool.GetConfig(template)!.freeQueue.Count);
    }

    [Fact]
    public void ForeignObjectsAreDestroyedAndReleasesGoOnePerFrame()
    {
        using var host = new HeadlessHost();
        var pool = ObjectPool.Ensure();
        var stranger = new GameObject("Stranger");
        pool.SetFreeObject(stranger);
        host.Step();
        Assert.True(stranger.IsDestroyed);

        var template = Template();
        pool.RegisterPrefab(template, preloadNumber: 3);
        // Parked instances are forgotten at once but destroyed later: the known count drops to 0
        // while three wait in the queue, and one frame brings that to two.
        pool.ReleaseUnusedInstance();
        Assert.Equal(3, pool.ReleaseQueueCount);
        Assert.Equal(0, pool.KnownInstanceCount);
        host.Step();
        Assert.Equal(2, pool.ReleaseQueueCount);
    }

    [Fact]
    public void CreateDefaultObjectResetsOrKeepsTheTemplateValues()
    {
        using var host = new HeadlessHost();
        var template = Template();
        var parent = new GameObject("Parent").Transform;
        var reset = UiUtils.CreateDefaultObject(template, parent, true, true, true)!;
        Assert.True(reset.ActiveSelf);
        Assert.Same(parent, reset.Transform.Parent);
        Assert.Equal((Vector3.Zero, Vector3.One), (reset.Transform.LocalPosition, reset.Transform.LocalScale));
        var own = UiUtils.CreateDefaultObject(template, parent, false, false, false)!;
        Assert.Equal((new Vector3(1, 2, 3), new Vector3(2, 2, 2)), (own.Transform.LocalPosition, own.Transform.LocalScale));
    }
}
