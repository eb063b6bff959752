using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.UI;

namespace IdleGarrow.UI;

/// <summary>
/// The base of the rounded-corner components: they set their material's numbers and, since the UI has no shader
/// stage, clip the graphic's own mesh to the rounded outline (every vertex attribute carried along the cut).
/// </summary>
public abstract class RoundedCornersBase : UIBehaviour, IMeshModifier
{
    // PERF: the graphic's mesh copied out before clipping; reused across rebuilds
    private UIVertex[] vertices = new UIVertex[64];
    private int[] indices = new int[96];

    public Graphic? graphic { get; protected set; }

    public UIMaterial? material { get; protected set; }

    protected abstract string ShaderName { get; }

    protected abstract string MaterialPath { get; }

    /// <summary>The radii (x top-left, y top-right, z bottom-right, w bottom-left) for a rect.</summary>
    protected abstract Vector4 Radii(Rect rect);

    protected abstract void SetProperties(UIMaterial target, Rect rect);

    protected override void Awake() => Refresh();

    protected override void OnRectTransformDimensionsChange() => Refresh();

    public void Refresh()
    {
        graphic ??= GameObject.GetComponent<Graphic>();
        if (graphic is null)
            return;
        if (material is null || material.ShaderName != ShaderName)
        {
            var m = graphic.Material;
            if (m.ShaderName != ShaderName)
            {
                m = UIMaterial.Find(MaterialPath) ?? new UIMaterial(MaterialPath) { ShaderName = ShaderName };
                graphic.Material = m;
            }
            material = m;
        }
        var rect = graphic.GetPixelAdjustedRect();
        SetProperties(graphic.MaterialForRendering, rect);
        graphic.SetVerticesDirty();
    }

    private static bool IsPlainQuad(VertexHelper vh, Rect rect, out Garrow.Engine.Rendering.Color32 colour, out Vector4 uv)
    {
        var v = vh.Vertices;
        colour = v[0].Color;
        var uvMin = new Vector2(float.MaxValue);
        var uvMax = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var p = v[i].Position;
            var onCorner = (MathF.Abs(p.X - rect.XMin) < 1e-3f || MathF.Abs(p.X - rect.XMax) < 1e-3f)
                && (MathF.Abs(p.Y - rect.YMin) < 1e-3f || MathF.Abs(p.Y - rect.YMax) < 1e-3f);
            if (!onCorner || v[i].Color != colour || v[i].Uv1 != Vector4.Zero)
            {
                uv = default;
                return false;
            }
            uvMin = Vector2.Min(uvMin, new Vector2(v[i].Uv0.X, v[i].Uv0.Y));
            uvMax = Vector2.Max(uvMax, new Vector2(v[i].Uv0.X, v[i].Uv0.Y));
        }
        // the texture must run with the rect (no flips or turns) for a spread rect to match it
        var bl = v[0];
        uv = new Vector4(uvMin, uvMax.X, uvMax.Y);
        var expectU = bl.Position.X < rect.Center.X ? uvMin.X : uvMax.X;
        var expectV = bl.Position.Y < rect.Center.Y ? uvMin.Y : uvMax.Y;
        return MathF.Abs(bl.Uv0.X - expectU) < 1e-6f && MathF.Abs(bl.Uv0.Y - expectV) < 1e-6f;
    }

    public void ModifyMesh(VertexHelper vh)
    {
        ArgumentNullException.ThrowIfNull(vh);
        if (graphic is null || vh.CurrentVertCount == 0)
            return;
        var rect = graphic.GetPixelAdjustedRect();
        if (!(rect.Width > 0) || !(rect.Height > 0))
            return;
        var n = vh.CurrentVertCount;
        var k = vh.CurrentIndexCount;
        if (n == 4 && k == 6 && IsPlainQuad(vh, rect, out var colour, out var uv))
        {
            // the usual case, an image's one quad over its rect: build the rounded shape from its attributes
            vh.Clear();
            RoundedRectMesh.Add(vh, rect, Radii(rect), 0, 0, colour, uv);
            return;
        }
        if (vertices.Length < n)
            vertices = new UIVertex[n * 2];
        if (indices.Length < k)
            indices = new int[k * 2];
        vh.Vertices.CopyTo(vertices);
        vh.Indices.CopyTo(indices);
        vh.Clear();
        Span<Vector2> outline = stackalloc Vector2[(RoundedRectMesh.DefaultSegments + 1) * 4];
        RoundedRectMesh.Outline(rect, Radii(rect), 0, RoundedRectMesh.DefaultSegments, outline);
        RoundedRectMesh.ClipToConvex(vertices.AsSpan(0, n), indices.AsSpan(0, k), outline, vh);
    }
}

/// <summary>Rounds all four corners of its graphic by <see cref="radius"/>.</summary>
public sealed class ImageWithRoundedCorners : RoundedCornersBase
{
    public const string WidthHeightRadius = "_WidthHeightRadius";

    public float radius { get; private set; }

    protected override string ShaderName => "UI/RoundedCorners/RoundedCorners";

    protected override string MaterialPath => "RoundCorner";

    public void SetRadius(float value)
    {
        radius = value;
        Refresh();
    }

    protected override Vector4 Radii(Rect rect) => new(radius);

    protected override void SetProperties(UIMaterial target, Rect rect) => target.SetVector(WidthHeightRadius, new Vector4(rect.Width, rect.Height, radius, 0));
}

/// <summary>Rounds each corner of its graphic by its own radius (x top-left, y top-right, z bottom-right, w bottom-left).</summary>
public sealed class ImageWithIndependentRoundedCorners : RoundedCornersBase
{
    private static readonly Vector2 wNorm = new(0.7071068f, -0.7071068f);
    private static readonly Vector2 hNorm = new(0.7071068f, 0.7071068f);

    public Vector4 r { get; set; }

    public Vector4 rect2props { get; private set; }

    protected override string ShaderName => "UI/RoundedCorners/IndependentRoundedCorners";

    protected override string MaterialPath => "UI_RoundedCorners_IndependentRoundedCorners";

    protected override Vector4 Radii(Rect rect) => r;

    protected override void SetProperties(UIMaterial target, Rect rect)
    {
        RecalculateProps(rect.Size);
        target.SetVector("_rect2props", rect2props);
        target.SetVector("_halfSize", new Vector4(rect.Width / 2, rect.Height / 2, 0, 0));
        target.SetVector("_r", r);
    }

    public void RecalculateProps(Vector2 size)
    {
        var a = new Vector2(size.X, -size.Y + r.X + r.Z);
        var halfWidth = Vector2.Dot(a, wNorm) / 2;
        var b = new Vector2(size.X, size.Y - r.W - r.Y);
        var halfHeight = Vector2.Dot(b, hNorm) / 2;
        var e = (size.X - r.X - r.Y) * hNorm.X * hNorm;
        var big = new Vector2(r.X - size.X / 2, size.Y / 2);
        var origin = big + e + wNorm * halfWidth - hNorm * halfHeight;
        rect2props = new Vector4(origin.X, origin.Y, halfWidth, halfHeight);
    }
}
