using System.Numerics;

namespace Garrow.Engine.Rendering;

/// <summary>
/// Draws the mesh of its object's <see cref="MeshFilter"/> at its transform, like a sprite: unlit, vertex colours
/// times the material colour, the material's texture (none draws plain colours) and blend mode. The default
/// material is <see cref="Material.Default"/> ("Sprites/Default": alpha-blended).
/// </summary>
public sealed class MeshRenderer : Renderer
{
    // PERF: reused screen buffers, grown to the largest mesh drawn; steady frames do not allocate
    private Vertex[] screen = [];
    private int[] triangles = [];

    public Material Material { get; set; } = Material.Default;

    /// <summary>
    /// Whether any of the mesh can show in <paramref name="view"/> (a camera's world view, y up): its bounds as placed
    /// by the transform. A mesh without bounds (none computed) always draws.
    /// </summary>
    internal bool IsVisibleIn(in Rect view)
    {
        var mesh = GameObject.GetComponent<MeshFilter>()?.SharedMesh;
        if (mesh is null)
            return false;
        var min = mesh.BoundsMin;
        var max = mesh.BoundsMax;
        if (min == max)
            return true;
        var m = Transform.LocalToWorldMatrix;
        var a = Vector3.Transform(new Vector3(min.X, min.Y, 0f), m);
        var b = Vector3.Transform(new Vector3(max.X, min.Y, 0f), m);
        var c = Vector3.Transform(new Vector3(max.X, max.Y, 0f), m);
        var d = Vector3.Transform(new Vector3(min.X, max.Y, 0f), m);
        var xMin = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        var xMax = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        var yMin = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        var yMax = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return xMax >= view.XMin && xMin <= view.XMax && yMax >= view.YMin && yMin <= view.YMax;
    }

    protected internal override void Draw(DrawList list, Camera camera)
    {
        var mesh = GameObject.GetComponent<MeshFilter>()?.SharedMesh;
        var material = Material;
        if (mesh is null || mesh.IndexCount == 0 || material.Color.A <= 0f || material.IsDestroyed)
            return;
        var m = Transform.LocalToWorldMatrix * camera.WorldToScreenMatrix;
        if (screen.Length < mesh.VertexCount)
            screen = new Vertex[Math.Max(mesh.VertexCount, screen.Length * 2)];
        if (triangles.Length < mesh.IndexCount)
            triangles = new int[Math.Max(mesh.IndexCount, triangles.Length * 2)];
        var tint = material.Color;
        var source = mesh.Vertices;
        for (var i = 0; i < source.Length; i++)
        {
            var v = source[i];
            var p = Vector3.Transform(v.Position, m);
            var c = v.Color;
            var col = new Color32((byte)(c.R * tint.R), (byte)(c.G * tint.G), (byte)(c.B * tint.B), (byte)(c.A * tint.A));
            // mesh uv is y-up, texture rows run down
            screen[i] = new Vertex(new Vector2(p.X, p.Y), new Vector2(v.Uv.X, 1f - v.Uv.Y), col);
        }
        var idx = mesh.Indices;
        for (var i = 0; i < idx.Length; i++)
            triangles[i] = idx[i];
        list.Blend = material.Blend;
        list.AddTriangles(material.MainTexture, screen.AsSpan(0, mesh.VertexCount), triangles.AsSpan(0, mesh.IndexCount));
        list.Blend = BlendMode.Alpha;
    }
}
