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

    protected internal override void Draw(DrawList list, Camera camera)
    {
        var mesh = GameObject.GetComponent<MeshFilter>()?.SharedMesh;
        var material = Material;
        if (mesh is null || mesh.IndexCount == 0 || material.Color.A <= 0f || material.IsDestroyed)
            return;
        var m = Transform.LocalToWorldMatrix * camera.WorldToScreenMatrix;
        if (screen.Length < mesh.VertexCount)
            screen = new Vertex[mesh.VertexCount];
        if (triangles.Length < mesh.IndexCount)
            triangles = new int[mesh.IndexCount];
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
