/*
 * Tests walking on a node graph at three levels: path search by a Pathfinder alone, the building
 * and refusing of graphs, and agents moving in a running headless host. Searches and agents share
 * one twelve-node fixture, whose wall and island supply the detour and the unreachable goal. Agent
 * tests create the host first, because NavSystem.Current belongs to it, then set the graph, add
 * agents, give destinations and step frames. Expected distances follow from speed times frames at
 * 60 frames a second.
 */
using System.Numerics;
using Garrow.Engine.Hosting;
using Garrow.Engine.Navigation;

namespace Garrow.Engine.Tests.Navigation;

public class NavigationTests
{
    // 12 nodes: a wall between 1 and 5 forces a detour; 10-11 is an island
    //   8(0,4) - 9(2,4)            10(8,8) - 11(10,8)
    //   |        |    \
    //   4(0,2)   5(2,2) 6(4,2) - 7(6,2)
    //   |                        |
    //   0(0,0) - 1(2,0) - 2(4,0) - 3(6,0)
    internal static readonly Vector2[] Nodes =
    [
        new(0, 0), new(2, 0), new(4, 0), new(6, 0), new(0, 2), new(2, 2),
        new(4, 2), new(6, 2), new(0, 4), new(2, 4), new(8, 8), new(10, 8),
    ];

    /// <summary>
    /// Flat pairs of node indices, eleven edges in all. There is no 1-5 pair, which is the wall:
    /// node 5 hangs on node 9 alone.
    /// </summary>
    internal static readonly int[] Edges = [0, 1, 1, 2, 2, 3, 0, 4, 3, 7, 4, 8, 8, 9, 9, 6, 6, 7, 5, 9, 10, 11];

    /// <summary>
    /// The 0.5 is the lane width, a quarter to each side of an edge: a goal at (2, 5) above edge
    /// 8-9 ends at (2, 4.25).
    /// </summary>
    internal static WalkGraphData Fixture() => WalkGraphData.FromEdges(Nodes, Edges, 0.5f, out _)!;

    /// <summary>
    /// The detour is 2 + 4 + 2 + 2 = 10 by the left side; the right side would cost about 12.83.
    /// The off-graph path runs from (2, -0.25) by (0, 0) and (0, 4) to (2, 4.25), which is 2.016 +
    /// 4 + 2.016 = 8.03. For the island, (6, 2) is the reachable node closest to (9, 8), 6 + 2 = 8
    /// away on foot.
    /// </summary>
    public static TheoryData<string, float, float, float, float, PathStatus, float, float, float> Searches => new()
    {
        // name, from, to, status, expected length, end point
        { "detour round the wall", 2, 0, 2, 2, PathStatus.Complete, 10f, 2, 2 },
        { "same node", 4, 0, 4, 0, PathStatus.Complete, 0f, 4, 0 },
        { "same edge", 0.5f, 0, 1.5f, 0, PathStatus.Complete, 1f, 1.5f, 0 },
        { "off-graph ends land on the lane edge", 2, -3, 2, 5, PathStatus.Complete, 8.03f, 2, 4.25f },
        { "island is unreachable: nearest reachable node", 0, 0, 9, 8, PathStatus.Partial, 8f, 6, 2 },
    };

    [Theory]
    [MemberData(nameof(Searches))]
    public void AStarFindsTheShortestPulledPath(string name, float fx, float fy, float tx, float ty, PathStatus status, float length, float ex, float ey)
    {
        var finder = new Pathfinder(Fixture());
        var corners = new List<Vector2>();
        Assert.Equal(status, finder.FindPath(new Vector2(fx, fy), new Vector2(tx, ty), corners));
        // Adds up the corner-to-corner legs. Even a path of length 0 must hold a corner, since the
        // last one is read below.
        var total = 0f;
        for (var i = 1; i < corners.Count; i++)
            total += Vector2.Distance(corners[i - 1], corners[i]);
        Assert.True(MathF.Abs(length - total) < 0.05f, $"{name}: length {total}");
        Assert.True(Vector2.Distance(new Vector2(ex, ey), corners[^1]) < 0.02f, $"{name}: ends at {corners[^1]}");
    }

    [Fact]
    public void StringPullingDropsCornersOnAStraightRun()
    {
        var corners = new List<Vector2>();
        new Pathfinder(Fixture()).FindPath(new Vector2(2, 0), new Vector2(2, 2), corners);
        // 1 → 0 → (4 dropped: on the line) → 8 → 9 → 5
        Assert.Equal([new(2, 0), new(0, 0), new(0, 4), new(2, 4), new(2, 2)], corners);
    }

    /// <summary>
    /// Each row breaks one rule and names text the error must hold. Edges have no direction, so 1-0
    /// repeats 0-1, and grid rows count from zero.
    /// </summary>
    public static TheoryData<string, string> BadGraphs => new()
    {
        { """{"Nodes":[[0,0],[1,0]],"Edges":[0,2]}""", "edge 0 (0-2)" },
        { """{"Nodes":[[0,0],[1,0]],"Edges":[0]}""", "pairs" },
        { """{"Nodes":[[0,0],[1,0]],"Edges":[1,1]}""", "itself" },
        { """{"Nodes":[[0,0],[1,0]],"Edges":[0,1,1,0]}""", "twice" },
        { """{"Nodes":[[0,0],[1,0]],"Edges":[0,1],"LaneWidth":0}""", "lane width" },
        { """{"Nodes":[]}""", "no nodes" },
        { """{"Cells":["..","."]}""", "grid row 1" },
        { """{"Cells":["##","##"]}""", "blocked" },
    };

    [Theory]
    [MemberData(nameof(BadGraphs))]
    public void ABadGraphIsRefusedAtLoadWithItsPlace(string fields, string place)
    {
        var errors = new List<string>();
        // Listens before the host exists, so errors from the load and the first frame are both
        // caught.
        using var sink = Log.AddSink((level, line) =>
        {
            if (level == LogLevel.Error)
                errors.Add(line);
        });
        using var host = new HeadlessHost();
        // With two dollar signs single braces are plain JSON and only the doubled ones insert the
        // fields, which bring their own outer braces.
        var scene = $$"""{"objects":[{"name":"Floor","components":[{"type":"WalkGraph","fields":{{fields}}}]}]}""";
        SceneLoader(scene);
        host.Step();
        var line = Assert.Single(errors, l => l.Contains("walk graph", StringComparison.Ordinal));
        Assert.Contains("'Floor'", line, StringComparison.Ordinal);
        Assert.Contains(place, line, StringComparison.Ordinal);
        Assert.Null(NavSystem.Current.Graph);
    }

    [Fact]
    public void AGridBecomesNodesThatNeverCutABlockedCorner()
    {
        // Three open cells give three nodes; the top right one shares a side with each of the
        // others, which makes the two edges.
        var graph = WalkGraphData.FromGrid(["..", "#."], Vector2.Zero, 1f, out var problem)!;
        Assert.Null(problem);
        Assert.Equal(3, graph.NodeCount);
        // (1,0)-(0,1) would cut the blocked corner at (0,0): only the two straight edges remain
        Assert.Equal(2, graph.EdgeCount);
    }

    [Fact]
    public void AgentArrivesOnTimeAndHonoursStoppingDistance()
    {
        using var host = new HeadlessHost();
        UseFixture();
        var walker = Agent("walker", new Vector3(0, 0, 0), speed: 2f);
        var stopper = Agent("stopper", new Vector3(0, 0, 0), speed: 2f);
        stopper.StoppingDistance = 1f;
        walker.SetDestination(new Vector3(4, 0, 0));
        stopper.SetDestination(new Vector3(4, 0, 0));
        // SetDestination only asks for a path; the search runs in the frames that follow.
        Assert.True(walker.PathPending);
        host.RunFrames(119); // 4 units at 2 per second: 120 frames of 1/60 s
        // 119 frames at 1/30 unit each cover 3.967, leaving 0.033. A walk starting one frame late
        // would leave 0.067 and fail.
        Assert.InRange(walker.RemainingDistance, 0.01f, 0.05f);
        Assert.Equal(2f, walker.Velocity.X, 3);
        host.RunFrames(2);
        Assert.True(walker.RemainingDistance < 1e-4f);
        Assert.Equal(Vector3.Zero, walker.Velocity);
        // The remaining distance is measured to the destination, not to the stopping point, so it
        // rests at 1 with the agent at x = 3.
        Assert.Equal(1f, stopper.RemainingDistance, 3);
        Assert.Equal(3f, stopper.Transform.Position.X, 3);
    }

    [Fact]
    public void DisablingMidWalkClearsThePathAndStopsTheAgent()
    {
        using var host = new HeadlessHost();
        UseFixture();
        var agent = Agent("a", Vector3.Zero, speed: 2f);
        agent.SetDestination(new Vector3(6, 0, 0));
        host.RunFrames(30);
        agent.Enabled = false;
        var at = agent.Transform.Position;
        Assert.False(agent.HasPath);
        // Enabling again must not resume the old walk: the agent stays about 1 unit along its 6,
        // and with no path the remaining distance reads 0.
        agent.Enabled = true;
        host.RunFrames(30);
        Assert.Equal(at, agent.Transform.Position);
        Assert.Equal(0f, agent.RemainingDistance);
    }

    [Fact]
    public void TwoAgentsSharingOneDestinationBothArriveDespiteSeparation()
    {
        using var host = new HeadlessHost();
        UseFixture();
        // Wider than the 0.3 between the agents, so separation acts from the start. The 300 frames
        // allow 10 units for a route of 6, leaving time to settle on the shared spot.
        NavSystem.Current.AvoidanceRadius = 0.6f;
        var a = Agent("a", new Vector3(0, 0, 0), speed: 2f);
        var b = Agent("b", new Vector3(0.3f, 0, 0), speed: 2f);
        a.SetDestination(new Vector3(6, 0, 0));
        b.SetDestination(new Vector3(6, 0, 0));
        host.RunFrames(300);
        Assert.True(a.RemainingDistance < 0.05f, $"a is {a.RemainingDistance} away");
        Assert.True(b.RemainingDistance < 0.05f, $"b is {b.RemainingDistance} away");
    }

    [Fact]
    public void TheSearchBudgetBelongsToItsRuntime()
    {
        // The first host is disposed before the next one starts, so a 2 seen below would have
        // leaked between them.
        using (new HeadlessHost())
            NavSystem.Current.IterationsPerFrame = 2;
        using var next = new HeadlessHost();
        Assert.Equal(100, NavSystem.Current.IterationsPerFrame);
    }

    [Fact]
    public void ASearchOverTheBudgetStaysPendingThenFinishes()
    {
        using var host = new HeadlessHost();
        UseFixture();
        // Two iterations cannot finish the detour to (2, 2), so the search has to carry over to
        // later frames.
        NavSystem.Current.IterationsPerFrame = 2;
        var agent = Agent("a", new Vector3(2, 0, 0), speed: 1f);
        agent.SetDestination(new Vector3(2, 2, 0));
        host.Step();
        Assert.True(agent.PathPending);
        // Infinity while pending keeps a caller that compares distances from taking an unfinished
        // search for an arrival.
        Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);
        Assert.True(host.RunUntil(() => !agent.PathPending, 20));
        Assert.Equal(10f, agent.RemainingDistance, 1);
    }

    [Fact]
    public void AnUnreachableDestinationWarnsOnceAndArrivesAtThePartialEnd()
    {
        var warnings = 0;
        using var sink = Log.AddSink((level, line) =>
        {
            if (level == LogLevel.Warning && line.Contains("cannot reach", StringComparison.Ordinal))
                warnings++;
        });
        using var host = new HeadlessHost();
        UseFixture();
        var agent = Agent("a", Vector3.Zero, speed: 5f);
        for (var i = 0; i < 200; i++)
        {
            // Asking for the same goal each frame must neither repeat the warning nor hold the
            // agent back: 200 frames at speed 5 allow 16.7 units, and the partial path is 8.
            agent.SetDestination(new Vector3(9, 8, 0));
            host.Step();
        }
        Assert.Equal(1, warnings);
        Assert.True(agent.IsPathPartial);
        // Measured to the partial path's end at (6, 2), not to the goal on the island.
        Assert.True(agent.RemainingDistance < 1e-4f);
        Assert.Equal(new Vector2(6, 2), new Vector2(agent.Transform.Position.X, agent.Transform.Position.Y));
    }

    /// <summary>
    /// Call it after creating the host, since the graph goes to the current NavSystem.
    /// </summary>
    private static void UseFixture() => NavSystem.Current.SetGraph(Fixture());

    private static NavAgent Agent(string name, Vector3 at, float speed)
    {
        var go = new GameObject(name);
        // Placed before the component is added, so the agent never exists at another position.
        go.Transform.Position = at;
        var agent = go.AddComponent<NavAgent>();
        agent.Speed = speed;
        return agent;
    }

    private static void SceneLoader(string json)
    {
        // Registered first, because LoadScene is given only the name.
        SceneManager.RegisterJson("WalkGraphFixture", json);
        SceneManager.LoadScene("WalkGraphFixture");
    }
}
