using System.Numerics;
using Garrow.Engine.Rendering;

namespace Garrow.Engine.UI;

/// <summary>
/// Draws a copy of its graphic's mesh behind it, moved by <see cref="EffectDistance"/> and tinted
/// <see cref="EffectColor"/> (a drop shadow under texts and icons).
/// </summary>
public class Shadow : UIBehaviour, IMeshModifier
{
    // PERF: scratch copies of the mesh, kept between rebuilds
    // one pair per thread: hosts running side by side (test runs) build meshes at the same time
    [ThreadStatic]
    private static UIVertex[]? vertexScratch;
    [ThreadStatic]
    private static int[]? indexScratch;

    private Color effectColor = new(0, 0, 0, 0.5f);
    private Vector2 effectDistance = new(1, -1);
    private bool useGraphicAlpha = true;

    public Color EffectColor { get => effectColor; set { effectColor = value; Refresh(); } }

    /// <summary>Offset of the copy in canvas units (y up).</summary>
    public Vector2 EffectDistance { get => effectDistance; set { effectDistance = value; Refresh(); } }

    /// <summary>Multiplies the copy's alpha by the graphic's own vertex alpha.</summary>
    public bool UseGraphicAlpha { get => useGraphicAlpha; set { useGraphicAlpha = value; Refresh(); } }

    public virtual void ModifyMesh(VertexHelper vertexHelper)
    {
        if (!IsActiveAndEnabled)
            return;
        Span<Vector2> offsets = [effectDistance];
        AddCopiesBehind(vertexHelper, offsets, effectColor, useGraphicAlpha);
    }

    /// <summary>Rebuilds the helper's mesh as one copy per offset (in <paramref name="color"/>) followed by the original.</summary>
    protected static void AddCopiesBehind(VertexHelper vh, ReadOnlySpan<Vector2> offsets, Color color, bool useGraphicAlpha)
    {
        var vertexCount = vh.CurrentVertCount;
        var indexCount = vh.CurrentIndexCount;
        if (vertexCount == 0)
            return;
        if (vertexScratch is null || vertexScratch.Length < vertexCount)
            vertexScratch = new UIVertex[Math.Max(256, vertexCount * 2)];
        if (indexScratch is null || indexScratch.Length < indexCount)
            indexScratch = new int[Math.Max(384, indexCount * 2)];
        var verts = vertexScratch;
        var indices = indexScratch;
        vh.Vertices.CopyTo(verts);
        vh.Indices.CopyTo(indices);
        vh.Clear();
        var tint = (Color32)color;
        foreach (var offset in offsets)
        {
            var start = vh.CurrentVertCount;
            for (var i = 0; i < vertexCount; i++)
            {
                var v = verts[i];
                v.Position += new Vector3(offset, 0);
                var a = useGraphicAlpha ? (byte)(tint.A * v.Color.A / 255) : tint.A;
                v.Color = new Color32(tint.R, tint.G, tint.B, a);
                vh.AddVert(v);
            }
            for (var i = 0; i < indexCount; i += 3)
                vh.AddTriangle(start + indices[i], start + indices[i + 1], start + indices[i + 2]);
        }
        var originalStart = vh.CurrentVertCount;
        for (var i = 0; i < vertexCount; i++)
            vh.AddVert(verts[i]);
        for (var i = 0; i < indexCount; i += 3)
            vh.AddTriangle(originalStart + indices[i], originalStart + indices[i + 1], originalStart + indices[i + 2]);
    }

    private void Refresh()
    {
        if (IsActiveAndEnabled && GetComponent<Graphic>() is { } g)
            g.SetVerticesDirty();
    }

    protected internal override void OnEnable() => Refresh();

    protected internal override void OnDisable()
    {
        if (GetComponent<Graphic>() is { IsActiveAndEnabled: true } g)
            g.SetVerticesDirty();
    }
}
