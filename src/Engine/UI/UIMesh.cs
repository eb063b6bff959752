namespace Garrow.Engine.UI;

/// <summary>A graphic's built mesh in its local space, kept between rebuilds.</summary>
public sealed class UIMesh
{
    private UIVertex[] vertices = Array.Empty<UIVertex>();
    private int[] indices = Array.Empty<int>();

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }

    /// <summary>Bumped on every change, so caches of transformed vertices know when to refresh.</summary>
    public int Version { get; private set; }

    public ReadOnlySpan<UIVertex> Vertices => vertices.AsSpan(0, VertexCount);
    public ReadOnlySpan<int> Indices => indices.AsSpan(0, IndexCount);

    public void Set(ReadOnlySpan<UIVertex> newVertices, ReadOnlySpan<int> newIndices)
    {
        if (vertices.Length < newVertices.Length)
            vertices = new UIVertex[Math.Max(newVertices.Length, 4)];
        if (indices.Length < newIndices.Length)
            indices = new int[Math.Max(newIndices.Length, 6)];
        newVertices.CopyTo(vertices);
        newIndices.CopyTo(indices);
        VertexCount = newVertices.Length;
        IndexCount = newIndices.Length;
        Version++;
    }

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
        Version++;
    }
}
