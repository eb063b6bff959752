using System.Numerics;
using System.Runtime.InteropServices;

namespace Garrow.Engine.Rendering;

/// <summary>
/// One interleaved mesh vertex of exactly 24 bytes: position (3 floats), colour (4 bytes), texture coordinate
/// (2 floats, y-up like UI coordinates). The layout is fixed so authored vertex data copies in unchanged.
/// </summary>
[StructLayout(LayoutKind.Explicit, Size = 24)]
public struct MeshVertex
{
    [FieldOffset(0)] public Vector3 Position;
    [FieldOffset(12)] public Color32 Color;
    [FieldOffset(16)] public Vector2 Uv;

    public MeshVertex(Vector3 position, Color32 color, Vector2 uv)
    {
        Position = position;
        Color = color;
        Uv = uv;
    }
}

/// <summary>
/// A triangle mesh in local space: interleaved vertices, 16-bit indices (three per triangle) and the bounds of the
/// vertices. Setters reuse the arrays once they are large enough, so refilling a mesh each frame does not allocate.
/// </summary>
public sealed class Mesh
{
    private MeshVertex[] vertices = [];
    private ushort[] indices = [];

    public Mesh(string name = "") => Name = name;

    public string Name { get; set; }

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    public ReadOnlySpan<MeshVertex> Vertices => vertices.AsSpan(0, VertexCount);

    public ReadOnlySpan<ushort> Indices => indices.AsSpan(0, IndexCount);

    /// <summary>Minimum corner of the vertices' box (x, y, z).</summary>
    public Vector3 BoundsMin { get; private set; }

    /// <summary>Maximum corner of the vertices' box.</summary>
    public Vector3 BoundsMax { get; private set; }

    /// <summary>Bumped on every change, so caches of the drawn vertices know to refresh.</summary>
    public int Version { get; private set; }

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
        BoundsMin = BoundsMax = Vector3.Zero;
        Version++;
    }

    /// <summary>Replaces the vertices (copied); the indices stay until <see cref="SetTriangles"/>.</summary>
    public void SetVertices(ReadOnlySpan<MeshVertex> source)
    {
        if (vertices.Length < source.Length)
            vertices = new MeshVertex[source.Length];
        source.CopyTo(vertices);
        VertexCount = source.Length;
        Version++;
    }

    /// <summary>
    /// Replaces the triangle list (three indices per triangle, each below the vertex count). A list that is not a
    /// multiple of three or names a missing vertex is refused with an exception: the caller's data is wrong.
    /// </summary>
    public void SetTriangles(ReadOnlySpan<ushort> source, bool calculateBounds = true)
    {
        if (source.Length % 3 != 0)
            throw new ArgumentException("A triangle list needs three indices per triangle.", nameof(source));
        foreach (var i in source)
        {
            if (i >= VertexCount)
                throw new ArgumentException($"Index {i} is past the mesh's {VertexCount} vertices.", nameof(source));
        }
        if (indices.Length < source.Length)
            indices = new ushort[source.Length];
        source.CopyTo(indices);
        IndexCount = source.Length;
        if (calculateBounds)
            RecalculateBounds();
        Version++;
    }

    public void RecalculateBounds()
    {
        if (VertexCount == 0)
        {
            BoundsMin = BoundsMax = Vector3.Zero;
            return;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (ref readonly var v in Vertices)
        {
            min = Vector3.Min(min, v.Position);
            max = Vector3.Max(max, v.Position);
        }
        BoundsMin = min;
        BoundsMax = max;
    }
}
