using System.Numerics;

namespace Garrow.Engine.Navigation;

/// <summary>Where a search stands.</summary>
public enum PathStatus
{
    /// <summary>The node budget ran out; call <see cref="Pathfinder.Step"/> again.</summary>
    Running,

    /// <summary>The end was reached.</summary>
    Complete,

    /// <summary>The end cannot be reached; the path leads to the reachable node nearest to it.</summary>
    Partial,
}

/// <summary>
/// A* over a <see cref="WalkGraphData"/>, one search at a time, stepped under a node budget so a long search can span
/// frames. Both ends are projected onto the graph and joined to the ends of their edges as two extra nodes. The found
/// node chain is then pulled straight: a corner is dropped when the shortcut passes every skipped node within half a lane.
/// </summary>
/// <remarks>PERF: every array is sized once per graph; a search reuses them through a generation stamp and never allocates.</remarks>
public sealed class Pathfinder
{
    private readonly WalkGraphData graph;
    private readonly float[] g;
    private readonly int[] parent;
    private readonly int[] stamp;
    private readonly bool[] closed;
    private readonly int[] heap;
    private readonly float[] heapKey;
    private readonly int[] chain;
    private readonly Vector2[] chainPoints;
    private int heapCount;
    private int generation;
    private int startNode, goalNode;
    private int startA, startB, goalA, goalB;
    private Vector2 startPoint, goalPoint;
    private int bestNode;
    private float bestH;
    private PathStatus status = PathStatus.Complete;
    private int resultNode = -1;

    public Pathfinder(WalkGraphData graph)
    {
        this.graph = graph ?? throw new ArgumentNullException(nameof(graph));
        var n = graph.NodeCount + 2;
        g = new float[n];
        parent = new int[n];
        stamp = new int[n];
        closed = new bool[n];
        heap = new int[graph.Adj.Length + n * 2 + 8];
        heapKey = new float[heap.Length];
        chain = new int[n];
        chainPoints = new Vector2[n];
        startNode = n - 2;
        goalNode = n - 1;
    }

    public WalkGraphData Graph => graph;

    public PathStatus Status => status;

    /// <summary>The projected start and end of the current search.</summary>
    public Vector2 StartPoint => startPoint;

    public Vector2 EndPoint => goalPoint;

    /// <summary>Starts a new search (any search in progress is dropped).</summary>
    public void Begin(Vector2 from, Vector2 to)
    {
        startPoint = graph.Project(from, out startA, out startB);
        goalPoint = graph.Project(to, out goalA, out goalB);
        generation++;
        heapCount = 0;
        Open(startNode, 0f, -1);
        bestNode = startNode;
        bestH = Vector2.Distance(startPoint, goalPoint);
        resultNode = -1;
        status = PathStatus.Running;
    }

    /// <summary>Expands up to <paramref name="budget"/> nodes; <paramref name="used"/> says how many it took.</summary>
    public PathStatus Step(int budget, out int used)
    {
        used = 0;
        while (status == PathStatus.Running && used < budget)
        {
            if (heapCount == 0)
            {
                status = PathStatus.Partial;
                resultNode = bestNode;
                break;
            }
            var u = Pop();
            if (closed[u])
                continue;
            closed[u] = true;
            used++;
            if (u == goalNode)
            {
                status = PathStatus.Complete;
                resultNode = u;
                break;
            }
            var pu = PointOf(u);
            var h = Vector2.Distance(pu, goalPoint);
            if (h < bestH)
            {
                bestH = h;
                bestNode = u;
            }
            if (u == startNode)
            {
                Relax(u, startA, Vector2.Distance(pu, graph.Nodes[startA]));
                if (startB != startA)
                    Relax(u, startB, Vector2.Distance(pu, graph.Nodes[startB]));
                if ((startA == goalA && startB == goalB) || (startA == goalB && startB == goalA))
                    Relax(u, goalNode, Vector2.Distance(pu, goalPoint));
                continue;
            }
            var adj = graph.Adj;
            var cost = graph.AdjCost;
            for (int k = graph.AdjStart[u], end = graph.AdjStart[u + 1]; k < end; k++)
                Relax(u, adj[k], cost[k]);
            if (u == goalA || u == goalB)
                Relax(u, goalNode, Vector2.Distance(pu, goalPoint));
        }
        return status;
    }

    /// <summary>Runs the search to its end and writes the pulled corners (start first) into <paramref name="corners"/>.</summary>
    public PathStatus FindPath(Vector2 from, Vector2 to, List<Vector2> corners)
    {
        Begin(from, to);
        Step(int.MaxValue, out _);
        CopyCorners(corners);
        return status;
    }

    /// <summary>Writes the finished search's corners, start first; nothing while it is still running.</summary>
    public void CopyCorners(List<Vector2> corners)
    {
        corners.Clear();
        if (status == PathStatus.Running || resultNode < 0)
            return;
        var n = 0;
        for (var v = resultNode; v >= 0; v = parent[v])
            chain[n++] = v;
        for (var i = 0; i < n; i++)
            chainPoints[i] = PointOf(chain[n - 1 - i]);
        // string pulling: from each kept corner, reach as far along the chain as a straight line stays in the lanes
        var half = graph.LaneWidth * 0.5f;
        corners.Add(chainPoints[0]);
        var anchor = 0;
        while (anchor < n - 1)
        {
            var reach = anchor + 1;
            while (reach + 1 < n && Straight(anchor, reach + 1, half))
                reach++;
            if (Vector2.DistanceSquared(chainPoints[reach], corners[^1]) > 1e-10f)
                corners.Add(chainPoints[reach]);
            anchor = reach;
        }
    }

    private bool Straight(int from, int to, float half)
    {
        var a = chainPoints[from];
        var b = chainPoints[to];
        for (var k = from + 1; k < to; k++)
        {
            var p = chainPoints[k];
            if (Vector2.DistanceSquared(p, WalkGraphData.ClosestOnSegment(p, a, b)) > half * half)
                return false;
        }
        return true;
    }

    private Vector2 PointOf(int v) => v == startNode ? startPoint : v == goalNode ? goalPoint : graph.Nodes[v];

    private void Relax(int from, int to, float cost)
    {
        var ng = g[from] + cost;
        if (stamp[to] == generation && (closed[to] || g[to] <= ng))
            return;
        Open(to, ng, from);
    }

    private void Open(int v, float gv, int from)
    {
        if (stamp[v] != generation)
        {
            stamp[v] = generation;
            closed[v] = false;
        }
        g[v] = gv;
        parent[v] = from;
        Push(v, gv + Vector2.Distance(PointOf(v), goalPoint));
    }

    private void Push(int v, float key)
    {
        if (heapCount == heap.Length)
            return; // cannot happen: each edge end opens at most once per improvement, bounded by the array
        var i = heapCount++;
        while (i > 0)
        {
            var p = (i - 1) >> 1;
            if (heapKey[p] <= key)
                break;
            heap[i] = heap[p];
            heapKey[i] = heapKey[p];
            i = p;
        }
        heap[i] = v;
        heapKey[i] = key;
    }

    private int Pop()
    {
        var top = heap[0];
        var lastV = heap[--heapCount];
        var lastK = heapKey[heapCount];
        var i = 0;
        while (true)
        {
            var c = i * 2 + 1;
            if (c >= heapCount)
                break;
            if (c + 1 < heapCount && heapKey[c + 1] < heapKey[c])
                c++;
            if (heapKey[c] >= lastK)
                break;
            heap[i] = heap[c];
            heapKey[i] = heapKey[c];
            i = c;
        }
        if (heapCount > 0)
        {
            heap[i] = lastV;
            heapKey[i] = lastK;
        }
        return top;
    }
}
