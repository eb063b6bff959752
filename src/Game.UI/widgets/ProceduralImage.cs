using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.UI.Graphics;

namespace IdleGarrow.UI;

/// <summary>The numbers a procedural image packs into its vertices for one build.</summary>
public readonly record struct ProceduralImageInfo(float width, float height, float fallOffDistance, Vector4 radius, float borderWidth, float pixelSize);

/// <summary>Which side <see cref="OnlyOneEdgeModifier"/> rounds.</summary>
public enum ProceduralImageEdge
{
    Top = 0,
    Bottom = 1,
    Left = 2,
    Right = 3,
}

/// <summary>Decides a procedural image's four corner radii (x top-left, y top-right, z bottom-right, w bottom-left).</summary>
public abstract class ProceduralImageModifier : Component
{
    public abstract Vector4 CalculateRadius(Rect imageRect);
}

public sealed class FreeModifier : ProceduralImageModifier
{
    public Vector4 Radius { get; set; }

    public override Vector4 CalculateRadius(Rect imageRect) => Radius;
}

public sealed class UniformModifier : ProceduralImageModifier
{
    public float Radius { get; set; }

    public override Vector4 CalculateRadius(Rect imageRect) => new(Radius);
}

public sealed class RoundModifier : ProceduralImageModifier
{
    public override Vector4 CalculateRadius(Rect imageRect) => new(MathF.Min(imageRect.Width, imageRect.Height) * 0.5f);
}

public sealed class OnlyOneEdgeModifier : ProceduralImageModifier
{
    public float Radius { get; set; }

    public ProceduralImageEdge Side { get; set; }

    public override Vector4 CalculateRadius(Rect imageRect)
    {
        var r = Radius;
        return Side switch
        {
            ProceduralImageEdge.Top => new Vector4(r, r, 0, 0),
            ProceduralImageEdge.Bottom => new Vector4(0, 0, r, r),
            ProceduralImageEdge.Left => new Vector4(r, 0, 0, r),
            ProceduralImageEdge.Right => new Vector4(0, r, r, 0),
            _ => Vector4.Zero,
        };
    }
}

/// <summary>The plain white sprite procedural images use when they have none of their own.</summary>
public static class EmptySprite
{
    public const string Name = "procedural_ui_image_default_sprite";
    private static Sprite? sprite;

    public static Sprite Get() => sprite ??= Sprite.Create(new Texture2D(4, 4, Enumerable.Repeat((byte)255, 64).ToArray(), Name), 100f, default, Name);
}

/// <summary>
/// A UI image with rounded corners, a border and a soft edge. The corner radii come from a
/// <see cref="ProceduralImageModifier"/> on the same object; the numbers are packed into the quad's spare texture
/// coordinates (uv1 size, uv2 packed radii, uv3 border and pixel size), then <see cref="ProceduralImageMesher"/>
/// reads them back and builds the shape as triangles, since the UI has no shader stage.
/// </summary>
public class ProceduralImage : Image
{
    public const string ShaderName = "UI/Procedural UI Image";

    private static UIMaterial? materialInstance;
    private float borderWidth;
    private float falloffDistance = 1;
    private ProceduralImageModifier? modifier;

    public float BorderWidth
    {
        get => borderWidth;
        set { borderWidth = value; SetVerticesDirty(); }
    }

    public float FalloffDistance
    {
        get => falloffDistance;
        set { falloffDistance = value; SetVerticesDirty(); }
    }

    /// <summary>The radius source; an object without one gets a <see cref="FreeModifier"/>.</summary>
    public ProceduralImageModifier Modifier
    {
        get
        {
            modifier ??= GameObject.GetComponent<ProceduralImageModifier>();
            if (modifier is null)
                ModifierType = typeof(FreeModifier);
            return modifier!;
        }
        set => modifier = value;
    }

    public Type ModifierType
    {
        get => Modifier.GetType();
        set
        {
            if (!typeof(ProceduralImageModifier).IsAssignableFrom(value) || value.IsAbstract)
                throw new ArgumentException($"{value.Name} is not a procedural image modifier.", nameof(value));
            if (modifier is not null && modifier.GetType() == value)
                return;
            if (modifier is not null)
            {
                EngineObject.DestroyImmediate(modifier);
                modifier = null;
            }
            modifier = (ProceduralImageModifier)GameObject.AddComponent(value);
            SetAllDirty();
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        PreserveAspect = false;
        Sprite ??= EmptySprite.Get();
        materialInstance ??= new UIMaterial("ProceduralImage") { ShaderName = ShaderName };
        Material = materialInstance;
    }

    public override void SetVerticesDirty()
    {
        if (Sprite is null)
            Sprite = EmptySprite.Get();
        base.SetVerticesDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        base.OnPopulateMesh(vh);
        var info = CalculateInfo();
        EncodeAllInfoIntoVertices(vh, info);
        ProceduralImageMesher.Build(vh, info.fallOffDistance);
    }

    /// <summary>Clamps radii to at least 0 and shrinks them together until no two overlap along an edge.</summary>
    public Vector4 FixRadius(Vector4 vec)
    {
        var r = GetPixelAdjustedRect();
        return FixRadius(vec, r.Width, r.Height);
    }

    public static Vector4 FixRadius(Vector4 vec, float width, float height)
    {
        vec = Vector4.Max(vec, Vector4.Zero);
        var s = MathF.Min(MathF.Min(MathF.Min(width / (vec.X + vec.Y), width / (vec.Z + vec.W)), MathF.Min(height / (vec.X + vec.W), height / (vec.Z + vec.Y))), 1f);
        if (float.IsNaN(s))
            s = 1f; // all radii zero: 0 / 0
        return vec * s;
    }

    public ProceduralImageInfo CalculateInfo()
    {
        var r = GetPixelAdjustedRect();
        return CalculateInfo(r, Modifier.CalculateRadius(r), borderWidth, falloffDistance, WorldWidth(r));
    }

    /// <summary>The info record for a rect; a zero falloff draws a hard edge and a zero-size rect zero radii.</summary>
    public static ProceduralImageInfo CalculateInfo(Rect r, Vector4 radii, float borderWidth, float falloffDistance, float worldWidth)
    {
        var fall = MathF.Max(falloffDistance, 0);
        var pixelSize = fall > 0 && r.Width != 0 ? worldWidth / r.Width / fall : 0f;
        var fixedRadii = FixRadius(radii, r.Width, r.Height);
        var m = MathF.Min(r.Width, r.Height);
        var scaled = m > 0 ? fixedRadii / m : Vector4.Zero;
        var border = m > 0 ? MathF.Max(borderWidth / m * 2, 0) : 0f;
        return new ProceduralImageInfo(MathF.Abs(r.Width + falloffDistance), MathF.Abs(r.Height + falloffDistance), fall, scaled, border,
            float.IsFinite(pixelSize) ? MathF.Max(pixelSize, 0) : 0f);
    }

    private float WorldWidth(Rect r)
    {
        if (RectTransform is not { } rt)
            return r.Width;
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        return Vector3.Distance(corners[1], corners[2]);
    }

    public static float EncodeFloats_0_1_16_16(float a, float b)
    {
        const float k = 65535f;
        return MathF.Floor(a * 65534f) / k + MathF.Floor(b * 65534f) / k * (1f / k);
    }

    public static void EncodeAllInfoIntoVertices(VertexHelper vh, ProceduralImageInfo info)
    {
        ArgumentNullException.ThrowIfNull(vh);
        var bw = info.borderWidth == 0 ? 1f : Math.Clamp(info.borderWidth, 0f, 1f);
        var p = new Vector2(EncodeFloats_0_1_16_16(info.radius.X, info.radius.Y), EncodeFloats_0_1_16_16(info.radius.Z, info.radius.W));
        for (var i = 0; i < vh.CurrentVertCount; i++)
        {
            var v = vh.GetVertex(i);
            v.Position += new Vector3((v.Uv0.X - 0.5f) * info.fallOffDistance, (v.Uv0.Y - 0.5f) * info.fallOffDistance, v.Uv0.Z * info.fallOffDistance);
            v.Uv1 = new Vector4(info.width, info.height, 0, 0);
            v.Uv2 = new Vector4(p.X, p.Y, 0, 0);
            v.Uv3 = new Vector4(bw, info.pixelSize, 0, 0);
            vh.SetUIVertex(v, i);
        }
    }
}

/// <summary>
/// Draws a procedural image from the numbers packed in its quad: the quad's bounds less half the soft edge on each
/// side is the shape, radii are the packed values times its smaller side (the second value of each packed pair
/// keeps only about 8 bits in a float), a border value below 1 draws a ring.
/// </summary>
public static class ProceduralImageMesher
{
    /// <summary>Decodes the two values packed by <see cref="ProceduralImage.EncodeFloats_0_1_16_16"/>.</summary>
    public static Vector2 Decode(float packed)
    {
        const float k = 65535f;
        var scaled = packed * k;
        var whole = MathF.Floor(scaled);
        var a = whole / 65534f;
        var b = (scaled - whole) * k / 65534f;
        return new Vector2(Math.Clamp(a, 0f, 1f), Math.Clamp(b, 0f, 1f));
    }

    /// <summary>Replaces the encoded quad in <paramref name="vh"/> by the rounded shape (nothing to do for an empty helper).</summary>
    public static void Build(VertexHelper vh, float falloff)
    {
        ArgumentNullException.ThrowIfNull(vh);
        if (vh.CurrentVertCount < 4)
            return;
        var first = vh.GetVertex(0);
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        float uMin = float.MaxValue, vMin = float.MaxValue, uMax = float.MinValue, vMax = float.MinValue;
        for (var i = 0; i < 4; i++)
        {
            var v = vh.GetVertex(i);
            xMin = MathF.Min(xMin, v.Position.X); xMax = MathF.Max(xMax, v.Position.X);
            yMin = MathF.Min(yMin, v.Position.Y); yMax = MathF.Max(yMax, v.Position.Y);
            uMin = MathF.Min(uMin, v.Uv0.X); uMax = MathF.Max(uMax, v.Uv0.X);
            vMin = MathF.Min(vMin, v.Uv0.Y); vMax = MathF.Max(vMax, v.Uv0.Y);
        }
        vh.Clear();
        var outer = new Rect(xMin, yMin, xMax - xMin, yMax - yMin);
        var half = falloff * 0.5f;
        var shape = new Rect(xMin + half, yMin + half, outer.Width - falloff, outer.Height - falloff);
        var m = MathF.Min(shape.Width, shape.Height);
        if (!(m > 0))
            return;
        var ab = Decode(first.Uv2.X);
        var cd = Decode(first.Uv2.Y);
        var radii = new Vector4(ab.X, ab.Y, cd.X, cd.Y) * m;
        var bw = first.Uv3.X;
        var border = bw >= 1f ? 0f : bw * m * 0.5f;
        // the soft edge straddles the shape's edge: from the quad's edge, falloff pixels inward
        RoundedRectMesh.Add(vh, outer, radii + new Vector4(half), border > 0 ? border + half : 0, falloff, first.Color, new Vector4(uMin, vMin, uMax, vMax));
        // keep the packed numbers on the built vertices, as the quad carried them
        for (var i = 0; i < vh.CurrentVertCount; i++)
        {
            var v = vh.GetVertex(i);
            v.Uv1 = first.Uv1;
            v.Uv2 = first.Uv2;
            v.Uv3 = first.Uv3;
            vh.SetUIVertex(v, i);
        }
    }
}
