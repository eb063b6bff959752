/*
 * Runs the customer queue against a scene assembled by hand from a SceneStaticObjectController, in
 * place of the scene the demo floor comes with. One test builds the queue, born point and leave
 * points, makes the character system pick its scene again, then steps frames until two customers
 * stand in line. The clerk is switched on for a single serving, and the second customer must then
 * walk to the front point.
 */
using System.Numerics;
using Garrow.Engine;
using IdleGarrow.Shop;

namespace Garrow.Game.Tests.Shop.Floor;

public class LevelFloorTests
{
    [Fact]
    public void CustomersQueueAtTheLevelsQueuesAndMoveUpOnItsLeaveEvent()
    {
        using var f = new FloorHarness(budget: 1, clerk: false);
        // One kind of wish leaves the customers interchangeable, so only their place in the queue
        // tells them apart.
        f.Economy.Wishes.Clear();
        f.Economy.Wishes.Add(("1", 2));

        var registry = new GameObject("SceneStaticObject").AddComponent<SceneStaticObjectController>();
        var points = new GameObject("Points");
        for (var i = 0; i < 3; i++)
        {
            // Child order is queue order: P0 at y = 1 is the front, P1 at y = 0 and P2 at y = -1
            // follow.
            var p = new GameObject("P" + i);
            p.Transform.SetParent(points.Transform, false);
            p.Transform.Position = new Vector3(0.5f, 1f - i, 0);
        }
        var queueGo = new GameObject("Queue");
        var queue = queueGo.AddComponent<CustomerTargetPointController>();
        queue.pointsNode = points.Transform;
        queue.BuildPoints();
        var born = new GameObject("Born").Transform;
        born.Position = new Vector3(-2, -4, 0);
        var leave = new GameObject("Leave").Transform;
        leave.Position = new Vector3(2, -4, 0);
        registry.customerTargetPointControllers.Add(queue);
        registry.customerBornPoints.Add(born);
        registry.customerDirectLeavePoint = leave;
        registry.customerLeavePoint = leave;
        registry.characterNode = new GameObject("Characters").Transform;

        f.Characters.Scene = null; // the level's registry
        f.Characters.AfterSceneInit();
        Assert.IsType<LevelFloorScene>(f.Characters.Scene);

        f.Run(1.2);
        Assert.Equal(2, f.Customers.Count);
        Assert.True(f.Host.RunUntil(() => f.Customers.All(c => c.GetCurrentCharacterState() == CharacterState.CustomerIdle), 300));
        Assert.All(f.Customers, c => Assert.Same(queue, c.GetCustomerTargetPointController()));
        var second = f.Customers.Single(c => c.CurrentTargetPointIndex == 1);

        f.Parts.Clerk.Enabled = true;
        Assert.True(f.Host.RunUntil(() => f.Parts.Clerk.Served == 1, 200));
        // Stopped right after the first serving, so the second customer is still there to be
        // checked at the front.
        f.Parts.Clerk.Enabled = false;
        Assert.Equal((0, 1), (second.CurrentTargetPointIndex, queue.GetCurrentLastPointIndex()));
        Assert.True(f.Host.RunUntil(() => second.GetCurrentCharacterState() == CharacterState.CustomerIdle, 200));
        Assert.True(Vector3.Distance(points.Transform.GetChild(0).Position, second.GetPosition()) < 0.05f);
    }
}
