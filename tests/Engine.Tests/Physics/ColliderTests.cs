/*
 * Checks the collider queries and trigger events through small scenes built inside a HeadlessHost.
 * Box and Box3 build the 2D and 3D boxes. The query tests call OverlapPoint or RaycastAll directly
 * and compare which collider wins or comes first. The trigger tests move colliders, step the host
 * once per frame, and read what the handler components Recorder and PairLog wrote down. The last
 * of them works out the expected events itself by comparing all pairs, carrying the contacts of
 * one frame over to the next.
 */
using System.Numerics;
using Garrow.Engine.Hosting;
using Garrow.Engine.Physics;
using Garrow.Engine.Rendering;

namespace Garrow.Engine.Tests.Physics;

public class ColliderTests
{
    /// <summary>
    /// The floor spans -1 to 1 at depth 5, the shelf -0.5 to 0.5 at depth 0, and the coin reaches
    /// from x 2.5 to 3.5. So (0.2, 0.2) lies in both boxes and order 3 beats order 0, while mask 1
    /// &lt;&lt; 0 admits layer 0 only and drops the shelf on layer 4. The point (-0.8, -0.8)
    /// touches the floor alone, which the range -1 to 1 then excludes. Mask -1 has all bits set.
    /// </summary>
    public static TheoryData<string, float, float, int, float, float, string?> PointQueries => new()
    {
        // query point, mask, depth range → front-most answer
        { "overlap: higher order wins", 0.2f, 0.2f, -1, float.NegativeInfinity, float.PositiveInfinity, "shelf" },
        { "circle edge is inside", 3.5f, 0f, -1, float.NegativeInfinity, float.PositiveInfinity, "coin" },
        { "mask leaves the shelf out", 0.2f, 0.2f, 1 << 0, float.NegativeInfinity, float.PositiveInfinity, "floor" },
        { "depth range leaves the floor out", -0.8f, -0.8f, -1, -1f, 1f, null },
        { "nothing there", 9f, 9f, -1, float.NegativeInfinity, float.PositiveInfinity, null },
    };

    [Theory]
    [MemberData(nameof(PointQueries))]
    public void OverlapPointPicksTheFrontMostThatPassesTheFilters(string name, float x, float y, int mask, float minDepth, float maxDepth, string? expected)
    {
        using var host = new HeadlessHost();
        Box("floor", Vector3.Zero with { Z = 5 }, new Vector2(2, 2), order: 0, layer: 0);
        Box("shelf", Vector3.Zero, new Vector2(1, 1), order: 3, layer: 4);
        var coin = new GameObject("coin");
        coin.Transform.Position = new Vector3(3, 0, 0);
        coin.AddComponent<CircleCollider2D>().Radius = 0.5f;

        var hit = Physics2D.OverlapPoint(new Vector2(x, y), mask, minDepth, maxDepth);
        Assert.True(expected == hit?.GameObject.Name, $"{name}: got {hit?.GameObject.Name}");
    }

    [Fact]
    public void RaycastAllReturnsTheNearestFrontFaceFirstAndFollowsADepthChange()
    {
        using var host = new HeadlessHost();
        var far = Box3("far", new Vector3(0, 0, 4), depth: 1);
        var near = Box3("near", new Vector3(0, 0, 1), depth: 1);
        Box3("aside", new Vector3(5, 0, 0), depth: 1);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        host.Step();
        var hits = new List<RaycastHit>();
        // Projecting the origin to the screen and back gives a ray through the origin, which meets
        // near and far but misses the box at x 5.
        var ray = cam.ScreenPointToRay(cam.WorldToScreenPoint(Vector3.Zero));

        Assert.Equal(2, Garrow.Engine.Physics.Physics.RaycastAll(ray, hits));
        Assert.Equal(["near", "far"], hits.Select(h => h.Collider.Name));
        // 11 is the span from the camera at z -10 to the near box's position at z 1.
        Assert.Equal(11f, hits[0].Distance, 3);

        near.Transform.Position = new Vector3(0, 0, 6); // pushed behind at run time
        far.DepthSize = 0.1f;
        // No frame is stepped after the changes, so the query itself must pick them up. The list
        // is reused and must end with two hits, so old ones may not remain in it.
        Garrow.Engine.Physics.Physics.RaycastAll(ray, hits);
        Assert.Equal(["far", "near"], hits.Select(h => h.Collider.Name));
    }

    /// <summary>
    /// Sits on the door's own GameObject and notes the tag of whatever collider the door meets.
    /// </summary>
    private sealed class Recorder : Component, ITriggerHandler
    {
        public readonly List<string> Events = new();

        public void OnTriggerEnter2D(Collider2D other) => Events.Add($"enter {other.Tag}");

        public void OnTriggerStay2D(Collider2D other) => Events.Add($"stay {other.Tag}");

        public void OnTriggerExit2D(Collider2D other) => Events.Add($"exit {other.Tag}");
    }

    [Fact]
    public void TriggersReportEnterStayExitOncePerFrameWithTheOtherTag()
    {
        using var host = new HeadlessHost();
        // The door covers x -0.5 to 0.5 and the walker has radius 0.25, so at x -0.6 its edge
        // reaches -0.35 and is inside. The six positions therefore give nothing, enter, stay,
        // stay, exit, nothing.
        var door = Box("door", Vector3.Zero, new Vector2(1, 1), order: 0, layer: 0);
        door.IsTrigger = true;
        var rec = door.GameObject.AddComponent<Recorder>();
        var walker = new GameObject("walker") { Tag = "Customer" };
        walker.Transform.Position = new Vector3(-3, 0, 0);
        walker.AddComponent<CircleCollider2D>().Radius = 0.25f;
        var wall = Box("wall", new Vector3(0.2f, 0, 0), new Vector2(0.2f, 0.2f), order: 0, layer: 0);
        wall.GameObject.Tag = "Wall";

        host.Step();
        // Clearing here drops the wall's enter event, which leaves exactly one stay for each of
        // the six frames below.
        rec.Events.Clear(); // the wall sits inside from the start
        foreach (var x in new[] { -3f, -0.6f, 0f, 0f, 3f, 3f })
        {
            walker.Transform.Position = new Vector3(x, 0, 0);
            host.Step();
        }
        Assert.Equal(
            ["enter Customer", "stay Customer", "stay Customer", "exit Customer"],
            rec.Events.Where(e => e.EndsWith("Customer", StringComparison.Ordinal)));
        Assert.Equal(6, rec.Events.Count(e => e == "stay Wall"));
        wall.Enabled = false;
        rec.Events.Clear();
        // The walker already left at x 3, so the disabled wall's exit must be the only event in
        // this frame.
        host.Step();
        Assert.Equal(["exit Wall"], rec.Events);
    }

    /// <summary>
    /// Logs both names of a contact, so the two sides of a pair can be told apart. The list is
    /// static and shared by all instances, which lets one comparison cover the whole scene.
    /// </summary>
    private sealed class PairLog : Component, ITriggerHandler
    {
        public static readonly List<(string Kind, string Self, string Other)> Events = new();

        public void OnTriggerEnter2D(Collider2D other) => Events.Add(("enter", Name, other.Name));

        public void OnTriggerStay2D(Collider2D other) => Events.Add(("stay", Name, other.Name));

        public void OnTriggerExit2D(Collider2D other) => Events.Add(("exit", Name, other.Name));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void TheSweepFindsExactlyThePairsABruteForceCheckFinds(int seed)
    {
        // 30 boxes and circles, a third of them triggers, moved at random for 12 frames: each side of every
        // overlapping pair with a trigger hears enter once when it starts, stay while it lasts and exit once when it ends
        using var host = new HeadlessHost();
        // The static list outlives a test case, so events from an earlier seed must go first.
        PairLog.Events.Clear();
        var random = new Random(seed);
        var all = new List<Collider2D>();
        for (var i = 0; i < 30; i++)
        {
            var go = new GameObject("c" + i);
            // Even numbers become boxes and odd ones circles. Every third is a trigger, so 0 is a
            // trigger box and 3 a trigger circle, and both shapes occur in both roles.
            Collider2D c = i % 2 == 0 ? go.AddComponent<BoxCollider2D>() : go.AddComponent<CircleCollider2D>();
            if (c is BoxCollider2D b)
                b.Size = new Vector2(0.5f + (float)random.NextDouble(), 0.5f + (float)random.NextDouble());
            else
                ((CircleCollider2D)c).Radius = 0.2f + 0.5f * (float)random.NextDouble();
            c.IsTrigger = i % 3 == 0;
            go.AddComponent<PairLog>();
            all.Add(c);
        }
        // Holds the ordered pairs that touched in the previous frame; (a, b) and (b, a) are
        // separate entries because each side hears its own event.
        var inContact = new HashSet<(string, string)>();
        for (var frame = 0; frame < 12; frame++)
        {
            foreach (var c in all)
                c.Transform.Position = new Vector3((float)random.NextDouble() * 6f, (float)random.NextDouble() * 3f, 0);
            PairLog.Events.Clear();
            host.Step();
            var now = new HashSet<(string, string)>();
            for (var i = 0; i < all.Count; i++)
            {
                for (var j = 0; j < all.Count; j++)
                {
                    // Two colliders that are both plain never count, however much they overlap.
                    // Overlaps is asked from both sides, and both must agree.
                    if (i != j && (all[i].IsTrigger || all[j].IsTrigger) && all[i].Overlaps(all[j]) && all[j].Overlaps(all[i]))
                        now.Add((all[i].Name, all[j].Name));
                }
            }
            var expected = new List<(string, string, string)>();
            // A pair touching now is a stay if it also touched in the last frame and an enter if
            // not; one that touched only then is an exit.
            foreach (var p in now)
                expected.Add((inContact.Contains(p) ? "stay" : "enter", p.Item1, p.Item2));
            foreach (var p in inContact)
            {
                if (!now.Contains(p))
                    expected.Add(("exit", p.Item1, p.Item2));
            }
            // Sorting both lists ignores the order of events within a frame, yet a missing or
            // doubled event still fails, since these are lists and not sets.
            Assert.Equal(expected.OrderBy(e => e).ToList(), PairLog.Events.OrderBy(e => e).ToList());
            inContact = now;
        }
    }

    private static BoxCollider2D Box(string name, Vector3 at, Vector2 size, int order, int layer)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.SortingOrder = order;
        return box;
    }

    /// <summary>
    /// Sets only the depth; the width and height stay at the collider's defaults.
    /// </summary>
    private static BoxCollider Box3(string name, Vector3 at, float depth)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.DepthSize = depth;
        return box;
    }
}
