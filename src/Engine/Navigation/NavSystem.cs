using System.Numerics;
using System.Runtime.CompilerServices;

namespace Garrow.Engine.Navigation;

/// <summary>
/// Moves every enabled <see cref="NavAgent"/> once per frame, after the update pass, in the order they were enabled, so
/// stepping is deterministic. Path searches queue and share one node budget per frame
/// (<see cref="IterationsPerFrame"/>); a search the budget cuts short stays pending into the next frame.
/// </summary>
public sealed class NavSystem
{
    private static readonly ConditionalWeakTable<EngineRuntime, NavSystem> systems = new();

    private readonly List<NavAgent> agents = new();
    private readonly Queue<NavAgent> requests = new();
    private Pathfinder? pathfinder;
    private NavAgent? searching;
    private float[] sortedX = [];
    private int[] sortedIndex = [];
    private Vector2[] pushes = [];

    private NavSystem(EngineRuntime runtime) => runtime.AfterUpdate += () => Step(EngineTime.DeltaTime, EngineTime.UnscaledDeltaTime);

    /// <summary>The navigation of one runtime, created on first use.</summary>
    public static NavSystem For(EngineRuntime runtime) => systems.GetValue(runtime, static r => new NavSystem(r));

    public static NavSystem Current => For(EngineRuntime.Current);

    /// <summary>Graph nodes all searches of this runtime together may expand in one frame.</summary>
    public int IterationsPerFrame { get; set; } = 100;

    public WalkGraphData? Graph => pathfinder?.Graph;

    internal Pathfinder? Finder => pathfinder;

    public IReadOnlyList<NavAgent> Agents => agents;

    /// <summary>Separation pushes agents closer than this apart (world units); 0 turns it off.</summary>
    public float AvoidanceRadius { get; set; }

    public void SetGraph(WalkGraphData? graph)
    {
        if (ReferenceEquals(graph, pathfinder?.Graph))
            return;
        pathfinder = graph is null ? null : new Pathfinder(graph);
        searching = null;
        requests.Clear();
        foreach (var a in agents)
            a.GraphChanged();
    }

    internal void Add(NavAgent agent)
    {
        if (!agents.Contains(agent))
            agents.Add(agent);
    }

    internal void Remove(NavAgent agent)
    {
        agents.Remove(agent);
        if (ReferenceEquals(searching, agent))
            searching = null;
    }

    internal void Request(NavAgent agent)
    {
        if (ReferenceEquals(searching, agent))
            searching = null; // a newer destination replaces the search in progress
        if (!requests.Contains(agent))
            requests.Enqueue(agent);
    }

    /// <summary>Runs queued searches under the budget, then moves every agent by <paramref name="deltaTime"/>.</summary>
    public void Step(float deltaTime, float unscaledDeltaTime)
    {
        RunSearches();
        for (var i = 0; i < agents.Count; i++)
            agents[i].Move(agents[i].UseUnscaledTime ? unscaledDeltaTime : deltaTime);
        if (AvoidanceRadius > 0f)
            Separate();
    }

    private void RunSearches()
    {
        if (pathfinder is null)
            return;
        var budget = IterationsPerFrame;
        while (budget > 0)
        {
            if (searching is null)
            {
                if (!requests.TryDequeue(out var next))
                    return;
                if (!next.WantsPath)
                    continue;
                searching = next;
                pathfinder.Begin(next.Position2, next.Destination2);
            }
            var status = pathfinder.Step(budget, out var used);
            budget -= Math.Max(used, 1);
            if (status == PathStatus.Running)
                return;
            var agent = searching;
            searching = null;
            agent.PathFound(pathfinder, status);
        }
    }

    private void Separate()
    {
        // sweep on x: agents sorted by x only meet the few within the radius, not all of them
        var r = AvoidanceRadius;
        var n = agents.Count;
        if (sortedX.Length < n)
        {
            sortedX = new float[n * 2];
            sortedIndex = new int[n * 2];
            pushes = new Vector2[n * 2];
        }
        for (var i = 0; i < n; i++)
        {
            sortedX[i] = agents[i].Position2.X;
            sortedIndex[i] = i;
            pushes[i] = Vector2.Zero;
        }
        Array.Sort(sortedX, sortedIndex, 0, n);
        for (var si = 0; si < n; si++)
        {
            var i = sortedIndex[si];
            var pa = agents[i].Position2;
            for (var sj = si + 1; sj < n && sortedX[sj] - sortedX[si] < r; sj++)
            {
                var j = sortedIndex[sj];
                var d = pa - agents[j].Position2;
                var len2 = d.LengthSquared();
                if (len2 >= r * r || len2 < 1e-10f)
                    continue;
                var len = MathF.Sqrt(len2);
                var push = d / len * (r - len) * 0.5f;
                pushes[i] += push;
                pushes[j] -= push;
            }
        }
        for (var i = 0; i < n; i++)
        {
            var a = agents[i];
            if (pushes[i] != Vector2.Zero && a.Avoidance && !a.IsNearDestination(r))
                a.Nudge(pushes[i]);
        }
    }
}
