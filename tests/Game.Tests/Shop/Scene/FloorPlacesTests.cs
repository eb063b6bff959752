/*
 * Exercises the objects that tell characters where to go on the shop floor, using small hand-built
 * scenes instead of a level file. The constructor opens a headless engine and renews the static
 * GameArchitecture, and Dispose undoes both, so registries from one test do not reach the next.
 * Tests that depend on what a component finds at activation build it on an inactive object, fill
 * its fields and then switch the object on. Random draws and delivery items come from the small
 * doubles at the end of the class.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.Physics;
using IdleGarrow.Shop;
using IdleGarrow.Tables;
using Keelwork;

namespace Garrow.Game.Tests.Shop.Scene;

/// <summary>The shop floor's places: born points, queues, delivery stands and doors.</summary>
public sealed class FloorPlacesTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public FloorPlacesTests()
    {
        GameArchitecture.ResetForTests();
        // The value is discarded; the read is there so that the architecture exists again after
        // the reset, before components look for it.
        _ = GameArchitecture.Interface;
    }

    public void Dispose()
    {
        host.Dispose();
        GameArchitecture.ResetForTests();
    }

    /// <summary>
    /// Places are told apart by their object name, which is why the name is the main argument.
    /// Passing false to SetParent keeps the local position instead of the world one.
    /// </summary>
    private static Transform Point(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null)
            go.Transform.SetParent(parent, false);
        return go.Transform;
    }

    /// <summary>
    /// Each point named "2" covers ten draws: 0 to 9 give the first, 10 the second and 29 the
    /// third. Key "1" skips those three and lands on index 3. No point is named "3", so -1 here
    /// stands for an expected null.
    /// </summary>
    [Theory]
    [InlineData("2", 0, 0)]
    [InlineData("2", 9, 0)]
    [InlineData("2", 10, 1)]
    [InlineData("2", 29, 2)]
    [InlineData("1", 0, 3)]
    [InlineData("3", 0, -1)]
    public void ABornPointIsDrawnAmongThePointsNamedAfterTheActorType(string key, int draw, int expected)
    {
        var points = new[] { Point("2"), Point("2"), Point("2"), Point("1") };
        var go = new GameObject("Registry");
        // Kept inactive until the points are added, so activation meets a filled list.
        go.SetActive(false);
        var registry = go.AddComponent<SceneStaticObjectController>();
        registry.employeeBornPoints.AddRange(points);
        go.SetActive(true);
        registry.Random = new FixedDraw(draw);
        var found = registry.GetBornPoint(key);
        Assert.Equal(expected < 0 ? null : points[expected], found);
    }

    [Fact]
    public void CustomersBeyondTheLastPlaceWaitOnIt()
    {
        var node = Point("Queue");
        for (var i = 0; i < 4; i++)
            Point("Q" + i, node);
        var go = new GameObject("Counter");
        go.SetActive(false);
        var queue = go.AddComponent<CustomerTargetPointController>();
        queue.pointsNode = node;
        go.SetActive(true);

        // The digit in each name recovers the place: "Q2" gives 2. Indexes 4 and 5 run past the
        // four points and are held at the last one, 3.
        Assert.Equal([0, 1, 2, 3, 3, 3], Enumerable.Range(0, 6).Select(i => queue.GetPointByIndex(i)!.GameObject.Name[1] - '0'));
        // Index 3 is the last with a place of its own, so a customer there still has to walk when
        // the queue advances. Index 4 already shares the last place and would move to the same
        // spot.
        Assert.True(queue.CheckNeedMoveToNext(3));
        Assert.False(queue.CheckNeedMoveToNext(4));
    }

    [Fact]
    public void AStandSearchSkipsOtherOwnersAndClaimedItems()
    {
        var standGo = new GameObject("Stand");
        var stand = standGo.AddComponent<DeliveryStandController>();
        var a = new Item("cola", 1);
        var b = new Item("cola", 2);
        stand.AddPlaceItem(a);
        stand.AddPlaceItem(b);
        Assert.Same(standGo.Transform, a.GameObject.Transform.Parent);
        Assert.Equal(Vector3.Zero, a.GameObject.Transform.LocalPosition);

        // Both items have the id "cola", so the owner number alone decides which one is found.
        Assert.Same(b, stand.GetValidRequirementPlaceItem("cola", 2)!.item);
        // Marks the second item as claimed by an employee; it stays on the stand but the search
        // passes over it.
        stand.Items[1].haveEmployeeCome = true;
        Assert.Null(stand.GetValidRequirementPlaceItem("cola", 2));

        var registryGo = new GameObject("Registry");
        var registry = registryGo.AddComponent<SceneStaticObjectController>();
        registry.deliveryStandControllers.Add(stand);
        var found = registry.GetValidDeliveryStand("cola", 1);
        Assert.Same(stand, found!.stand);
        Assert.Same(a, found.place!.item);
        // What remains is the other owner's claimed item, so the registry finds no stand for owner
        // 1.
        stand.RemovePlaceItem(found.place);
        Assert.Null(registry.GetValidDeliveryStand("cola", 1));
    }

    [Fact]
    public void ADoorStaysOpenWhileEmployeesPassAndABigDoorHidesItsEffectOneRealSecondAfterClosing()
    {
        var doorGo = new GameObject("BigDoor") { Tag = RoomDoorController.BigDoorTag };
        var effect = new GameObject("Effect");
        // The effect is assigned while the door is inactive; the assertion after activation shows
        // that the door hides it by itself.
        doorGo.SetActive(false);
        var door = doorGo.AddComponent<RoomDoorController>();
        door.doorEffect = effect;
        doorGo.SetActive(true);
        Assert.False(effect.ActiveSelf);
        var employee = new GameObject("Employee") { Tag = RoomDoorController.EmployeeTag }.AddComponent<BoxCollider2D>();
        var customer = new GameObject("Customer") { Tag = "Customer" }.AddComponent<BoxCollider2D>();

        // A customer's collider does not open the door; the tag decides.
        door.OnTriggerEnter2D(customer);
        Assert.False(door.IsOpened);
        door.OnTriggerEnter2D(employee);
        Assert.True(door.IsOpened && effect.ActiveSelf);
        host.RunFrames(114); // 1.9 s
        // Entering again restarts the wait. The next 1.9 s therefore end with the door still open,
        // 3.8 s after the first entry, and eight more frames bring it to about 2.03 s after the
        // second, when it has closed.
        door.OnTriggerEnter2D(employee);
        host.RunFrames(114);
        Assert.True(door.IsOpened);
        host.RunFrames(8);
        Assert.False(door.IsOpened);
        Assert.True(effect.ActiveSelf);
        // game time paused: the effect still goes one real second later
        EngineTime.TimeScale = 0f;
        try
        {
            // 62 frames are just over one second at 60 frames a second, and with the time scale at
            // 0 only unscaled time can have run out.
            host.RunFrames(62);
            Assert.False(effect.ActiveSelf);
        }
        finally
        {
            // The time scale is static and would stay at 0 for later tests if an assertion failed.
            EngineTime.TimeScale = 1f;
        }
    }

    private sealed class Item(string id, int owner) : IRequirementItem
    {
        public string requirementId => id;
        public int ownerId => owner;
        public GameObject GameObject { get; } = new("Item" + id + owner);
    }

    /// <summary>
    /// Makes a draw predictable while keeping it inside the range asked for: a value of 29 with a
    /// maximum of 20 would give 19.
    /// </summary>
    private sealed class FixedDraw(int value) : IRandomSource
    {
        public float Range(float min, float max) => min;
        public int Range(int min, int maxExclusive) => Math.Clamp(value, min, maxExclusive - 1);
    }
}
