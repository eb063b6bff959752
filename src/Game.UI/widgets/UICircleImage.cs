/*
 * Builds the mesh of a round image by hand, starting at the positive x axis. OnPopulateMesh first
 * has _CacheData copy the current rect, colour and sprite UV range into fields, then sends each
 * point through _AddVert, which reads those fields, so the cache must be filled first. Triangles
 * name vertices by the order in which they were added, so the vertex loops and the index
 * arithmetic have to change together.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;

namespace IdleGarrow.UI;

/// <summary>
/// Draws its sprite as a disc, ring, pie or arc of <see cref="Segements"/> segments per full circle, centred on the
/// rect whatever its pivot; every vertex stays inside the rect and the texture maps linearly over it.
/// </summary>
public class UICircleImage : Image
{
    public const float CenterPivot = 0.5f;

    public float FillPercent { get; set; } = 1;

    public bool Fill { get; set; } = true;

    public float Thickness { get; set; } = 5;

    public int Segements { get; set; } = 20;

    private Rect rect;
    private float uvScaleX, uvScaleY, uvMinX, uvMinY, rectXMin, rectXMax, rectYMin, rectYMax;
    private UIVertex tmpVert = UIVertex.Simple;

    protected override void OnRectTransformDimensionsChange()
    {
        rect = GetPixelAdjustedRect();
        ClampThickness();
        base.OnRectTransformDimensionsChange();
    }

    // a ring can be at most as thick as the circle's radius (half the smaller side), never more
    private void ClampThickness() => Thickness = Math.Clamp(Thickness, 0f, MathF.Min(rect.Width, rect.Height) * 0.5f);

    private void _CacheData()
    {
        rect = GetPixelAdjustedRect();
        tmpVert.Color = Color;
        var uv = ActiveSprite is { } s ? SpriteUtility.GetOuterUV(s) : Vector4.Zero;
        uvMinX = uv.X;
        uvMinY = uv.Y;
        // An empty rect gets scale 0 rather than a division by zero.
        uvScaleX = rect.Width > 0 ? (uv.Z - uv.X) / rect.Width : 0;
        uvScaleY = rect.Height > 0 ? (uv.W - uv.Y) / rect.Height : 0;
        rectXMin = rect.XMin;
        rectXMax = rect.XMax;
        rectYMin = rect.YMin;
        rectYMax = rect.YMax;
    }

    private void _AddVert(VertexHelper vh, float x, float y)
    {
        // Clamping comes before the UV is worked out, so a rim point that rounding pushes past the
        // edge also keeps its texture coordinate within the sprite.
        x = Math.Clamp(x, rectXMin, rectXMax);
        y = Math.Clamp(y, rectYMin, rectYMax);
        tmpVert.Position = new Vector3(x, y, 0);
        tmpVert.Uv0 = new Vector4(uvMinX + (x - rectXMin) * uvScaleX, uvMinY + (y - rectYMin) * uvScaleY, 0, 0);
        vh.AddVert(tmpVert);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        _CacheData();
        var segments = Math.Max(1, Segements);
        var n = (int)MathF.Ceiling(Math.Clamp(FillPercent, 0f, 1f) * segments);
        if (n <= 0 || !(rect.Width > 0) || !(rect.Height > 0))
            return;
        var radius = MathF.Min(rect.Width, rect.Height) / 2;
        var step = 2 * MathF.PI / segments;
        var c = rect.Center;
        var closed = FillPercent >= 1f;
        if (Fill)
        {
            // The centre is vertex 0 and the rim points are 1 to n. With 20 segments and
            // FillPercent 1, the loop makes 19 wedges and the closing triangle (20, 0, 1) makes
            // the last.
            _AddVert(vh, c.X, c.Y);
            for (var k = 0; k < n; k++)
                _AddVert(vh, c.X + radius * MathF.Cos(k * step), c.Y + radius * MathF.Sin(k * step));
            for (var k = 1; k < n; k++)
                vh.AddTriangle(k, 0, k + 1);
            if (closed)
                vh.AddTriangle(n, 0, 1);
            return;
        }
        // Clamped again because Thickness can be set after the last size change; at the full
        // radius, inner is 0 and the ring has no hole.
        var inner = radius - Math.Clamp(Thickness, 0f, radius);
        for (var k = 0; k < n; k++)
        {
            float cos = MathF.Cos(k * step), sin = MathF.Sin(k * step);
            _AddVert(vh, c.X + inner * cos, c.Y + inner * sin);
            _AddVert(vh, c.X + radius * cos, c.Y + radius * sin);
        }
        // Pair k holds inner vertex 2k and outer vertex 2k + 1, so two triangles span the quad to
        // pair k + 1. A closed ring joins the last pair to vertices 0 and 1.
        for (var k = 0; k < n - 1; k++)
        {
            vh.AddTriangle(2 * k + 1, 2 * k, 2 * k + 3);
            vh.AddTriangle(2 * k, 2 * k + 2, 2 * k + 3);
        }
        if (closed)
        {
            vh.AddTriangle(2 * n - 1, 2 * n - 2, 1);
            vh.AddTriangle(2 * n - 2, 0, 1);
        }
    }
}
