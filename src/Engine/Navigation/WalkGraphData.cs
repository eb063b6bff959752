using System.Numerics;

namespace Garrow.Engine.Navigation;

/// <summary>
/// A checked walk graph: node positions, undirected edges in adjacency arrays, and the lane width every edge allows.
/// Built from nodes and edges, or from a grid of free and blocked cells (free cells become nodes joined to their
/// eight neighbours, never across a blocked corner). Immutable once built.
/// </summary>
public sealed class WalkGraphData
{
    private WalkGraphData(Vector2[] nodes, int[] edgeA, int[] edgeB, float laneWidth)
    {
        Nodes = nodes;
        EdgeA = edgeA;
        EdgeB = edgeB;
        LaneWidth = laneWidth;
        var degree = new int[nodes.Length + 1];
        foreach (var a in edgeA)
            degree[a + 1]++;
        foreach (var b in edgeB)
            degree[b + 1]++;
        for (var i = 0; i < nodes.Length; i++)
            degree[i + 1] += degree[i];
        AdjStart = degree;
        Adj = new int[edgeA.Length * 2];
        AdjCost = new float[edgeA.Length * 2];
        var fill = new int[nodes.Length];
        for (var e = 0; e < edgeA.Length; e++)
        {
            int a = edgeA[e], b = edgeB[e];
            var cost = Vector2.Distance(nodes[a], nodes[b]);
            Adj[degree[a] + fill[a]] = b;
            AdjCost[degree[a] + fill[a]++] = cost;
            Adj[degree[b] + fill[b]] = a;
            AdjCost[degree[b] + fill[b]++] = cost;
        }
    }

    public IReadOnlyList<Vector2> NodePositions => Nodes;

    public int NodeCount => Nodes.Length;

    public int EdgeCount => EdgeA.Length;

    /// <summary>Full width of every lane, in world units; a point this close (half of it) to an edge is on the graph.</summary>
    public float LaneWidth { get; }

    internal Vector2[] Nodes { get; }
    internal int[] EdgeA { get; }
    internal int[] EdgeB { get; }
    internal int[] AdjStart { get; }
    internal int[] Adj { get; }
    internal float[] AdjCost { get; }

    /// <summary>Checks and builds a graph from nodes and index pairs; <paramref name="problem"/> names the bad place.</summary>
    public static WalkGraphData? FromEdges(IReadOnlyList<Vector2>? nodes, IReadOnlyList<int>? edgePairs, float laneWidth, out string? problem)
    {
        problem = null;
        if (nodes is null || nodes.Count == 0)
        {
            problem = "the graph has no nodes";
            return null;
        }
        if (!(laneWidth > 0f) || float.IsInfinity(laneWidth))
        {
            problem = $"lane width {laneWidth} must be a positive number";
            return null;
        }
        for (var i = 0; i < nodes.Count; i++)
        {
            if (!float.IsFinite(nodes[i].X) || !float.IsFinite(nodes[i].Y))
            {
                problem = $"node {i} has no finite position";
                return null;
            }
        }
        edgePairs ??= [];
        if (edgePairs.Count % 2 != 0)
        {
            problem = $"edges hold {edgePairs.Count} indices; they come in pairs";
            return null;
        }
        var count = edgePairs.Count / 2;
        var a = new int[count];
        var b = new int[count];
        var seen = new HashSet<(int, int)>();
        for (var e = 0; e < count; e++)
        {
            int x = edgePairs[e * 2], y = edgePairs[e * 2 + 1];
            if ((uint)x >= (uint)nodes.Count || (uint)y >= (uint)nodes.Count)
            {
                problem = $"edge {e} ({x}-{y}) names a node that does not exist (there are {nodes.Count})";
                return null;
            }
            if (x == y)
            {
                problem = $"edge {e} joins node {x} to itself";
                return null;
            }
            if (!seen.Add((Math.Min(x, y), Math.Max(x, y))))
            {
                problem = $"edge {e} ({x}-{y}) is listed twice";
                return null;
            }
            a[e] = x;
            b[e] = y;
        }
        return new WalkGraphData(nodes.ToArray(), a, b, laneWidth);
    }

    /// <summary>
    /// Builds a graph from rows of cells, top row first: '#' is blocked, any other character free. Cell (0, 0) of the
    /// bottom row has its centre at <paramref name="origin"/> plus half a cell.
    /// </summary>
    public static WalkGraphData? FromGrid(IReadOnlyList<string>? rows, Vector2 origin, float cellSize, out string? problem)
    {
        problem = null;
        if (rows is null || rows.Count == 0)
        {
            problem = "the grid has no rows";
            return null;
        }
        if (!(cellSize > 0f) || float.IsInfinity(cellSize))
        {
            problem = $"cell size {cellSize} must be a positive number";
            return null;
        }
        var width = rows[0]?.Length ?? 0;
        for (var r = 0; r < rows.Count; r++)
        {
            if (rows[r] is null || rows[r].Length != width || width == 0)
            {
                problem = $"grid row {r} is {rows[r]?.Length ?? 0} cells long; row 0 is {width}";
                return null;
            }
        }
        var height = rows.Count;
        var index = new int[width * height];
        var nodes = new List<Vector2>();
        bool Free(int x, int y) => x >= 0 && y >= 0 && x < width && y < height && rows[height - 1 - y][x] != '#';
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                index[y * width + x] = -1;
                if (Free(x, y))
                {
                    index[y * width + x] = nodes.Count;
                    nodes.Add(origin + new Vector2((x + 0.5f) * cellSize, (y + 0.5f) * cellSize));
                }
            }
        }
        if (nodes.Count == 0)
        {
            problem = "every grid cell is blocked";
            return null;
        }
        var pairs = new List<int>();
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                if (!Free(x, y))
                    continue;
                var me = index[y * width + x];
                if (Free(x + 1, y))
                    pairs.AddRange([me, index[y * width + x + 1]]);
                if (Free(x, y + 1))
                    pairs.AddRange([me, index[(y + 1) * width + x]]);
                if (Free(x + 1, y + 1) && Free(x + 1, y) && Free(x, y + 1))
                    pairs.AddRange([me, index[(y + 1) * width + x + 1]]);
                if (Free(x - 1, y + 1) && Free(x - 1, y) && Free(x, y + 1))
                    pairs.AddRange([me, index[(y + 1) * width + x - 1]]);
            }
        }
        return FromEdges(nodes, pairs, cellSize, out problem);
    }

    /// <summary>The nearest point on any edge (or the only node of an edgeless graph), with that edge's ends.</summary>
    public Vector2 Project(Vector2 point, out int endA, out int endB)
    {
        if (EdgeA.Length == 0)
        {
            var best = 0;
            var bestD = float.MaxValue;
            for (var i = 0; i < Nodes.Length; i++)
            {
                var d = Vector2.DistanceSquared(point, Nodes[i]);
                if (d < bestD)
                {
                    bestD = d;
                    best = i;
                }
            }
            endA = endB = best;
            return Nodes[best];
        }
        var bestDist = float.MaxValue;
        var bestPoint = Nodes[EdgeA[0]];
        endA = EdgeA[0];
        endB = EdgeB[0];
        for (var e = 0; e < EdgeA.Length; e++)
        {
            var p = ClosestOnSegment(point, Nodes[EdgeA[e]], Nodes[EdgeB[e]]);
            var d = Vector2.DistanceSquared(point, p);
            if (d < bestDist)
            {
                bestDist = d;
                bestPoint = p;
                endA = EdgeA[e];
                endB = EdgeB[e];
            }
        }
        // a point inside its lane is already walkable: keep it where it is
        var half = LaneWidth * 0.5f;
        if (bestDist <= half * half)
            return point;
        var away = point - bestPoint;
        var len = away.Length();
        return bestPoint + away / len * half * 0.999f;
    }

    internal static Vector2 ClosestOnSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        if (len2 <= 1e-12f)
            return a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }
}
