using System.Numerics;

namespace Garrow.Engine.Rendering;

/// <summary>
/// The frame's drawing, in the order it must happen: textured triangles in screen pixels (y down), batched by
/// texture, blend mode and scissor box, plus render-target switches and clears. The engine refills it each frame
/// (cameras first, then overlays such as UI canvases) and hands it to the <see cref="IRenderer"/>.
/// </summary>
/// <remarks>
/// PERF: the vertex and index arrays and the command list are kept across frames and only grow, so a steady
/// frame fills them without allocating.
/// </remarks>
public sealed class DrawList
{
    private const int MaxScissorDepth = 32;
    private const int MaxTargetDepth = 8;

    private readonly List<DrawCommand> commands = new();
    private readonly RectInt[] scissorStack = new RectInt[MaxScissorDepth];
    private readonly RenderTexture?[] targetStack = new RenderTexture?[MaxTargetDepth];
    private Vertex[] vertices = new Vertex[4096];
    private int[] indices = new int[6144];
    private int vertexCount;
    private int indexCount;
    private int scissorDepth;
    private int targetDepth;

    /// <summary>Width in pixels of the screen the list is drawn to.</summary>
    public int ScreenWidth { get; set; } = 540;

    /// <summary>Height in pixels of the screen the list is drawn to.</summary>
    public int ScreenHeight { get; set; } = 960;

    public IReadOnlyList<DrawCommand> Commands => commands;

    public int CommandCount => commands.Count;

    public ReadOnlySpan<Vertex> Vertices => vertices.AsSpan(0, vertexCount);

    public ReadOnlySpan<int> Indices => indices.AsSpan(0, indexCount);

    public int VertexCount => vertexCount;

    public int IndexCount => indexCount;

    /// <summary>How the next triangles blend; set before adding them.</summary>
    public BlendMode Blend { get; set; }

    /// <summary>The target being drawn into, or null for the screen.</summary>
    public RenderTexture? CurrentTarget => targetDepth == 0 ? null : targetStack[targetDepth - 1];

    /// <summary>The active scissor box (already intersected with outer ones), or null when nothing clips.</summary>
    public RectInt? CurrentScissor => scissorDepth == 0 ? null : scissorStack[scissorDepth - 1];

    /// <summary>Empties the list for a new frame; capacity is kept.</summary>
    public void Clear()
    {
        commands.Clear();
        vertexCount = 0;
        indexCount = 0;
        scissorDepth = 0;
        targetDepth = 0;
        Blend = BlendMode.Alpha;
    }

    /// <summary>Clears the current target (screen or render texture) to a colour.</summary>
    public void AddClear(Color32 color) =>
        commands.Add(new DrawCommand(DrawCommandKind.Clear, null, Blend, false, default, indexCount, 0, CurrentTarget, color));

    /// <summary>Draws into <paramref name="target"/> until <see cref="EndTarget"/>; clears it first when a colour is given.</summary>
    public void BeginTarget(RenderTexture target, Color32? clear = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (targetDepth == MaxTargetDepth)
            throw new InvalidOperationException("Render targets nest too deep.");
        targetStack[targetDepth++] = target;
        commands.Add(new DrawCommand(DrawCommandKind.BeginTarget, null, Blend, false, default, indexCount, 0, target, default));
        if (clear is { } c)
            AddClear(c);
    }

    public void EndTarget()
    {
        if (targetDepth == 0)
            throw new InvalidOperationException("EndTarget without BeginTarget.");
        var target = targetStack[--targetDepth];
        targetStack[targetDepth] = null;
        commands.Add(new DrawCommand(DrawCommandKind.EndTarget, null, Blend, false, default, indexCount, 0, target, default));
    }

    /// <summary>Clips later triangles to <paramref name="box"/> (screen pixels), within any outer box.</summary>
    public void PushScissor(RectInt box)
    {
        if (scissorDepth == MaxScissorDepth)
            throw new InvalidOperationException("Scissor boxes nest too deep.");
        scissorStack[scissorDepth] = scissorDepth == 0 ? box : scissorStack[scissorDepth - 1].Intersect(box);
        scissorDepth++;
    }

    public void PopScissor()
    {
        if (scissorDepth == 0)
            throw new InvalidOperationException("PopScissor without PushScissor.");
        scissorDepth--;
    }

    /// <summary>
    /// Adds triangles: <paramref name="triangleIndices"/> (a multiple of 3) index into <paramref name="triangleVertices"/>.
    /// A null texture draws with plain white, so vertex colours alone show.
    /// </summary>
    public void AddTriangles(Texture? texture, ReadOnlySpan<Vertex> triangleVertices, ReadOnlySpan<int> triangleIndices)
    {
        if (triangleIndices.Length == 0)
            return;
        if (triangleIndices.Length % 3 != 0)
            throw new ArgumentException("Indices must come in threes.", nameof(triangleIndices));
        if (scissorDepth > 0 && scissorStack[scissorDepth - 1].IsEmpty)
            return; // fully clipped
        var baseVertex = vertexCount;
        EnsureCapacity(triangleVertices.Length, triangleIndices.Length);
        triangleVertices.CopyTo(vertices.AsSpan(vertexCount));
        vertexCount += triangleVertices.Length;
        var start = indexCount;
        for (var i = 0; i < triangleIndices.Length; i++)
        {
            var idx = triangleIndices[i];
            if ((uint)idx >= (uint)triangleVertices.Length)
                throw new ArgumentOutOfRangeException(nameof(triangleIndices), "An index points past the vertices.");
            indices[indexCount++] = baseVertex + idx;
        }
        AppendBatch(texture, start, triangleIndices.Length);
    }

    /// <summary>Adds a quad from four corners given clockwise on screen (top-left, top-right, bottom-right, bottom-left).</summary>
    public void AddQuad(Texture? texture, in Vertex topLeft, in Vertex topRight, in Vertex bottomRight, in Vertex bottomLeft)
    {
        if (scissorDepth > 0 && scissorStack[scissorDepth - 1].IsEmpty)
            return;
        EnsureCapacity(4, 6);
        var b = vertexCount;
        vertices[b] = topLeft;
        vertices[b + 1] = topRight;
        vertices[b + 2] = bottomRight;
        vertices[b + 3] = bottomLeft;
        vertexCount += 4;
        var start = indexCount;
        indices[start] = b;
        indices[start + 1] = b + 1;
        indices[start + 2] = b + 2;
        indices[start + 3] = b;
        indices[start + 4] = b + 2;
        indices[start + 5] = b + 3;
        indexCount += 6;
        AppendBatch(texture, start, 6);
    }

    /// <summary>Adds an axis-aligned rectangle (screen pixels) showing the <paramref name="uv"/> part of the texture.</summary>
    public void AddRect(Texture? texture, Rect screen, Rect uv, Color32 color) => AddQuad(texture,
        new Vertex(new Vector2(screen.XMin, screen.YMin), new Vector2(uv.XMin, uv.YMin), color),
        new Vertex(new Vector2(screen.XMax, screen.YMin), new Vector2(uv.XMax, uv.YMin), color),
        new Vertex(new Vector2(screen.XMax, screen.YMax), new Vector2(uv.XMax, uv.YMax), color),
        new Vertex(new Vector2(screen.XMin, screen.YMax), new Vector2(uv.XMin, uv.YMax), color));

    /// <summary>Adds a solid-colour rectangle.</summary>
    public void AddRect(Rect screen, Color32 color) => AddRect(null, screen, Rect.Unit, color);

    private void AppendBatch(Texture? texture, int start, int count)
    {
        var hasScissor = scissorDepth > 0;
        var scissor = hasScissor ? scissorStack[scissorDepth - 1] : default;
        var target = CurrentTarget;
        if (commands.Count > 0)
        {
            var last = commands[^1];
            if (last.Kind == DrawCommandKind.Triangles && ReferenceEquals(last.Texture, texture) && last.Blend == Blend
                && last.HasScissor == hasScissor && last.Scissor == scissor && last.IndexStart + last.IndexCount == start)
            {
                commands[^1] = last with { IndexCount = last.IndexCount + count };
                return;
            }
        }
        commands.Add(new DrawCommand(DrawCommandKind.Triangles, texture, Blend, hasScissor, scissor, start, count, target, default));
    }

    private void EnsureCapacity(int moreVertices, int moreIndices)
    {
        if (vertexCount + moreVertices > vertices.Length)
            Array.Resize(ref vertices, Math.Max(vertices.Length * 2, vertexCount + moreVertices));
        if (indexCount + moreIndices > indices.Length)
            Array.Resize(ref indices, Math.Max(indices.Length * 2, indexCount + moreIndices));
    }
}
