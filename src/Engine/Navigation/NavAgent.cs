using System.Numerics;

namespace Garrow.Engine.Navigation;

/// <summary>
/// Walks its object along the level's walk graph towards <see cref="Destination"/> at <see cref="Speed"/>, stopping
/// <see cref="StoppingDistance"/> short of it. The path is searched by <see cref="NavSystem"/> (possibly over several
/// frames: <see cref="PathPending"/>); an unreachable destination gives a partial path to the nearest reachable place,
/// one warning, and arrival there. Disabling the agent clears its path. Positions are the transform's x and y.
/// </summary>
public sealed class NavAgent : Component
{
    // PERF: the corner list is kept and refilled, so new paths do not allocate once it has grown
    private readonly List<Vector2> corners = new();
    private int cornerIndex;
    private Vector3 destination;
    private bool wantsPath;
    private bool pending;
    private Vector2 lastWarned = new(float.NaN);

    /// <summary>World units per second.</summary>
    public float Speed { get; set; } = 3.5f;

    public float StoppingDistance { get; set; }

    /// <summary>While true the agent keeps its path but does not move.</summary>
    public bool IsStopped { get; set; }

    /// <summary>Whether separation from other agents applies (see <see cref="NavSystem.AvoidanceRadius"/>).</summary>
    public bool Avoidance { get; set; } = true;

    /// <summary>Walks on the unscaled clock (ignores the time scale).</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>The movement of the last step, in world units per second (zero when standing).</summary>
    public Vector3 Velocity { get; private set; }

    public Vector3 Destination
    {
        get => destination;
        set => SetDestination(value);
    }

    /// <summary>True while the path is being searched.</summary>
    public bool PathPending => pending;

    public bool HasPath => corners.Count > 0;

    /// <summary>True when the last path could not reach the destination.</summary>
    public bool IsPathPartial { get; private set; }

    /// <summary>Walking distance left along the path; infinity while it is pending, 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (pending)
                return float.PositiveInfinity;
            if (corners.Count == 0)
                return 0f;
            var p = Position2;
            var sum = 0f;
            for (var i = cornerIndex; i < corners.Count; i++)
            {
                sum += Vector2.Distance(p, corners[i]);
                p = corners[i];
            }
            return sum;
        }
    }

    /// <summary>The path's corners, current position's next corner first.</summary>
    public ReadOnlySpan<Vector2> Corners => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(corners)[Math.Min(cornerIndex, corners.Count)..];

    internal Vector2 Position2 => new(Transform.Position.X, Transform.Position.Y);

    internal Vector2 Destination2 => new(destination.X, destination.Y);

    internal bool WantsPath => wantsPath && IsActiveAndEnabled;

    /// <summary>Asks for a path to <paramref name="target"/>; false when the agent is disabled or there is no graph.</summary>
    public bool SetDestination(Vector3 target)
    {
        destination = target;
        var nav = NavSystem.For(EngineRuntime.Current);
        if (!IsActiveAndEnabled || nav.Finder is null)
            return false;
        wantsPath = true;
        pending = true;
        nav.Request(this);
        return true;
    }

    /// <summary>Clears the path; the agent stands where it is.</summary>
    public void ResetPath()
    {
        corners.Clear();
        cornerIndex = 0;
        wantsPath = false;
        pending = false;
        IsPathPartial = false;
        Velocity = Vector3.Zero;
    }

    /// <summary>Moves straight to <paramref name="position"/> (projected onto the graph) and clears the path.</summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        var graph = NavSystem.For(EngineRuntime.Current).Graph;
        var p = new Vector2(position.X, position.Y);
        if (graph is not null)
            p = graph.Project(p, out _, out _);
        Transform.Position = new Vector3(p.X, p.Y, position.Z);
        return graph is not null;
    }

    protected internal override void OnEnable() => NavSystem.For(EngineRuntime.Current).Add(this);

    protected internal override void OnDisable()
    {
        ResetPath();
        NavSystem.For(EngineRuntime.Current).Remove(this);
    }

    internal void GraphChanged()
    {
        if (wantsPath && NavSystem.For(EngineRuntime.Current).Finder is not null)
            SetDestination(destination);
        else
            ResetPath();
    }

    internal void PathFound(Pathfinder finder, PathStatus status)
    {
        pending = false;
        finder.CopyCorners(corners);
        // the first corner is where the search started; walk from the next one
        cornerIndex = corners.Count > 1 ? 1 : corners.Count;
        IsPathPartial = status == PathStatus.Partial;
        if (IsPathPartial && Destination2 != lastWarned)
        {
            lastWarned = Destination2;
            Log.Warning($"agent '{GameObject.Name}' cannot reach ({destination.X:0.##}, {destination.Y:0.##}); it walks to the nearest reachable place");
        }
    }

    internal bool IsNearDestination(float radius)
    {
        if (corners.Count == 0 || pending)
            return true; // standing agents are not pushed either
        var end = corners[^1];
        return Vector2.Distance(Position2, end) <= radius + StoppingDistance;
    }

    internal void Nudge(Vector2 offset)
    {
        // stay inside the lane being walked: the segment from the last corner passed to the next one
        // PERF: a clamp to one segment, not a projection onto the whole graph
        var graph = NavSystem.For(EngineRuntime.Current).Graph;
        if (graph is null || cornerIndex <= 0 || cornerIndex >= corners.Count)
            return;
        var a = corners[cornerIndex - 1];
        var b = corners[cornerIndex];
        var p = Position2 + offset;
        var on = WalkGraphData.ClosestOnSegment(p, a, b);
        var away = p - on;
        var half = graph.LaneWidth * 0.5f;
        if (away.LengthSquared() > half * half)
            p = on + Vector2.Normalize(away) * half;
        var pos = Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y, pos.Z);
    }

    internal void Move(float dt)
    {
        if (IsStopped || pending || cornerIndex >= corners.Count || dt <= 0f)
        {
            Velocity = Vector3.Zero;
            return;
        }
        var start = Position2;
        var budget = MathF.Min(Speed * dt, RemainingDistance - StoppingDistance);
        var p = start;
        while (budget > 1e-7f && cornerIndex < corners.Count)
        {
            var target = corners[cornerIndex];
            var d = Vector2.Distance(p, target);
            if (d <= budget + 1e-5f)
            {
                p = target;
                budget -= d;
                cornerIndex++;
            }
            else
            {
                p += (target - p) * (budget / d);
                budget = 0f;
            }
        }
        var z = Transform.Position.Z;
        Transform.Position = new Vector3(p.X, p.Y, z);
        var moved = (p - start) / dt;
        Velocity = new Vector3(moved.X, moved.Y, 0f);
    }
}
