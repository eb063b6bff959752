using Garrow.Engine.Rendering;

namespace Garrow.Engine.UI;

/// <summary>A range of a mesh's triangles drawn with its own texture (text glyphs on another atlas page, inline sprites).</summary>
public readonly record struct UISubmesh(Texture? Texture, int IndexStart, int IndexCount);

/// <summary>
/// A graphic's built mesh in its local space, kept between rebuilds. A mesh with submeshes draws each index range with
/// its own texture (indices always count from the mesh's first vertex).
/// </summary>
public sealed class UIMesh
{
    private readonly List<UISubmesh> submeshes = new();
    private readonly Graphic? owner;

    public UIMesh()
    {
    }

    /// <summary>A graphic's mesh: every change tells the canvas above, so a retained draw list is rebuilt.</summary>
    internal UIMesh(Graphic owner) => this.owner = owner;

    private void Changed()
    {
        Version++;
        owner?.MarkDrawChanged();
    }

    private UIVertex[] vertices = Array.Empty<UIVertex>();
    private int[] indices = Array.Empty<int>();

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }

    /// <summary>Bumped on every change, so caches of transformed vertices know when to refresh.</summary>
    public int Version { get; private set; }

    public ReadOnlySpan<UIVertex> Vertices => vertices.AsSpan(0, VertexCount);
    public ReadOnlySpan<int> Indices => indices.AsSpan(0, IndexCount);

    /// <summary>Parts with their own textures; empty when the whole mesh uses the graphic's texture.</summary>
    public IReadOnlyList<UISubmesh> Submeshes => submeshes;

    /// <summary>Sets the submesh table (after <see cref="Set"/>); pass an empty span for none.</summary>
    public void SetSubmeshes(ReadOnlySpan<UISubmesh> parts)
    {
        submeshes.Clear();
        foreach (var p in parts)
            submeshes.Add(p);
        Changed();
    }

    public void Set(ReadOnlySpan<UIVertex> newVertices, ReadOnlySpan<int> newIndices)
    {
        submeshes.Clear();
        // PERF: grown by doubling, so a text that gains a letter a frame (a counting label) does not allocate each time
        if (vertices.Length < newVertices.Length)
            vertices = new UIVertex[Math.Max(newVertices.Length, Math.Max(4, vertices.Length * 2))];
        if (indices.Length < newIndices.Length)
            indices = new int[Math.Max(newIndices.Length, Math.Max(6, indices.Length * 2))];
        newVertices.CopyTo(vertices);
        newIndices.CopyTo(indices);
        VertexCount = newVertices.Length;
        IndexCount = newIndices.Length;
        Changed();
    }

    public void Clear()
    {
        submeshes.Clear();
        VertexCount = 0;
        IndexCount = 0;
        Changed();
    }
}
