using System.Numerics;

namespace Garrow.Engine.Navigation;

/// <summary>
/// The walk graph of a level, authored in its scene: either <see cref="Nodes"/> with <see cref="Edges"/> (index pairs)
/// and a <see cref="LaneWidth"/>, or <see cref="Cells"/> (rows, top first, '#' blocked) with <see cref="CellSize"/> and
/// <see cref="GridOrigin"/>. Positions are world units. The graph is checked when the object wakes; a bad one is
/// refused with an error naming the object and the fault, and agents on it stay still.
/// </summary>
public sealed class WalkGraph : Component
{
    public Vector2[]? Nodes { get; set; }

    public int[]? Edges { get; set; }

    public float LaneWidth { get; set; } = 0.5f;

    public string[]? Cells { get; set; }

    public float CellSize { get; set; } = 0.5f;

    public Vector2 GridOrigin { get; set; }

    /// <summary>The checked graph, or null when it was refused (or has not woken yet).</summary>
    public WalkGraphData? Data { get; private set; }

    /// <summary>Why the graph was refused, or null.</summary>
    public string? Problem { get; private set; }

    protected internal override void Awake()
    {
        // a graph added from code has nothing authored yet when it wakes; its builder calls Rebuild
        if (Nodes is null && Cells is null)
            return;
        Rebuild();
    }

    /// <summary>Checks the authored fields again and replaces <see cref="Data"/>.</summary>
    public void Rebuild()
    {
        string? problem;
        Data = Cells is { Length: > 0 }
            ? WalkGraphData.FromGrid(Cells, GridOrigin, CellSize, out problem)
            : WalkGraphData.FromEdges(Nodes, Edges, LaneWidth, out problem);
        Problem = problem;
        if (Data is null)
            Log.Error($"walk graph on '{GameObject.Name}' refused: {problem}");
        NavSystem.For(EngineRuntime.Current).SetGraph(Data);
    }

    protected internal override void OnDestroy()
    {
        var nav = NavSystem.For(EngineRuntime.Current);
        if (ReferenceEquals(nav.Graph, Data))
            nav.SetGraph(null);
    }
}
