using System.Numerics;
using Garrow.Engine.Rendering;

namespace Garrow.Engine.UI;

/// <summary>
/// The builder a graphic fills with its mesh: vertices in the graphic's local space and triangles as index triples.
/// Vertices keep the order in which they were added. One helper is reused for every rebuild (no allocation once warm).
/// </summary>
public sealed class VertexHelper
{
    private UIVertex[] vertices = new UIVertex[64];
    private int[] indices = new int[96];

    public int CurrentVertCount { get; private set; }
    public int CurrentIndexCount { get; private set; }

    public void Clear()
    {
        CurrentVertCount = 0;
        CurrentIndexCount = 0;
    }

    public void AddVert(Vector3 position, Color32 color, Vector4 uv0) => AddVert(new UIVertex(position, color, uv0));

    public void AddVert(Vector3 position, Color32 color, Vector2 uv0) => AddVert(new UIVertex(position, color, new Vector4(uv0, 0, 0)));

    public void AddVert(Vector3 position, Color32 color, Vector4 uv0, Vector4 uv1, Vector4 uv2, Vector4 uv3) =>
        AddVert(new UIVertex(position, color, uv0) { Uv1 = uv1, Uv2 = uv2, Uv3 = uv3 });

    public void AddVert(in UIVertex vertex)
    {
        if (CurrentVertCount == vertices.Length)
            Array.Resize(ref vertices, vertices.Length * 2);
        vertices[CurrentVertCount++] = vertex;
    }

    public void AddTriangle(int a, int b, int c)
    {
        if (CurrentIndexCount + 3 > indices.Length)
            Array.Resize(ref indices, indices.Length * 2);
        indices[CurrentIndexCount++] = a;
        indices[CurrentIndexCount++] = b;
        indices[CurrentIndexCount++] = c;
    }

    /// <summary>Adds four vertices (bottom left, top left, top right, bottom right) as two triangles.</summary>
    public void AddUIVertexQuad(ReadOnlySpan<UIVertex> quad)
    {
        var start = CurrentVertCount;
        for (var i = 0; i < 4; i++)
            AddVert(quad[i]);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>Adds an axis-aligned quad from <paramref name="min"/> to <paramref name="max"/> with texture rect uvMin..uvMax.</summary>
    public void AddRectQuad(Vector2 min, Vector2 max, Color32 color, Vector2 uvMin, Vector2 uvMax)
    {
        var start = CurrentVertCount;
        AddVert(new Vector3(min.X, min.Y, 0), color, new Vector4(uvMin.X, uvMin.Y, 0, 0));
        AddVert(new Vector3(min.X, max.Y, 0), color, new Vector4(uvMin.X, uvMax.Y, 0, 0));
        AddVert(new Vector3(max.X, max.Y, 0), color, new Vector4(uvMax.X, uvMax.Y, 0, 0));
        AddVert(new Vector3(max.X, min.Y, 0), color, new Vector4(uvMax.X, uvMin.Y, 0, 0));
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>Reads vertex <paramref name="index"/>.</summary>
    public void PopulateUIVertex(ref UIVertex vertex, int index)
    {
        if ((uint)index >= (uint)CurrentVertCount)
            throw new ArgumentOutOfRangeException(nameof(index));
        vertex = vertices[index];
    }

    public UIVertex GetVertex(int index)
    {
        var v = default(UIVertex);
        PopulateUIVertex(ref v, index);
        return v;
    }

    /// <summary>Rewrites vertex <paramref name="index"/>.</summary>
    public void SetUIVertex(in UIVertex vertex, int index)
    {
        if ((uint)index >= (uint)CurrentVertCount)
            throw new ArgumentOutOfRangeException(nameof(index));
        vertices[index] = vertex;
    }

    public int GetIndex(int i) => indices[i];

    /// <summary>The vertices added so far; valid until the next add or clear.</summary>
    public ReadOnlySpan<UIVertex> Vertices => vertices.AsSpan(0, CurrentVertCount);

    public ReadOnlySpan<int> Indices => indices.AsSpan(0, CurrentIndexCount);

    /// <summary>Copies the built mesh into <paramref name="mesh"/>, reusing its arrays.</summary>
    public void FillMesh(UIMesh mesh)
    {
        mesh.Set(Vertices, Indices);
    }
}
