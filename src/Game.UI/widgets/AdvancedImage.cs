/*
 * Builds the mesh and answers the hit tests of an image that can be mirrored, hollow or cut to its
 * sprite's outline. The property setters store the options and mark the vertices dirty; the next
 * rebuild runs OnPopulateMesh, which reads those options and picks one generator, or leaves the
 * mesh to the base class. Hit tests go from IsRaycastLocationValid to IsLocalPointValid and, for a
 * sprite hit area, on to IsRaycastSprite. Drawing and hit testing share the aspect fitting and the
 * mapping of sprite bounds to rect, so a change to one must be matched in the other.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;

namespace IdleGarrow.UI;

/// <summary>
/// The standard image plus: mirroring the left half (top half) into the other so only half a symmetric picture is
/// stored, a hollow frame in place of the centre, the sprite's own tight mesh, hiding without disabling, and hit
/// tests by the sprite's triangles or a scaled area.
/// </summary>
public class AdvancedImage : Image
{
    private bool visibleValue = true;
    private bool enabledPopulateMeshValue = true;
    private bool isUseSpriteMesh;
    private bool horizontalMirrorValue;
    private bool verticalMirrorValue;
    /// <summary>
    /// Fractions from 0 to 1 as left, bottom, right, top, not pixels; read only when FillCenter is
    /// off.
    /// </summary>
    private Vector4 fillBordersValue;

    public bool useSpriteHitArea { get; set; }

    /// <summary>
    /// Values above 1 enlarge the hit area and values below 1 shrink it; the drawn picture is
    /// unaffected.
    /// </summary>
    public Vector2 hitScale { get; set; } = Vector2.One;

    public bool visible
    {
        get => visibleValue;
        set
        {
            if (visibleValue == value)
                return;
            visibleValue = value;
            UpdateVisible();
            // Only showing asks for a new mesh; hiding needs nothing but the cull flag.
            if (value)
                SetVerticesDirty();
        }
    }

    public bool enabledPopulateMesh { get => enabledPopulateMeshValue; set { if (enabledPopulateMeshValue != value) { SetVerticesDirty(); enabledPopulateMeshValue = value; } } }

    public bool IsUseSpriteMesh { get => isUseSpriteMesh; set { if (isUseSpriteMesh != value) { SetVerticesDirty(); isUseSpriteMesh = value; } } }

    public bool horizontalMirror { get => horizontalMirrorValue; set { if (horizontalMirrorValue != value) { SetVerticesDirty(); horizontalMirrorValue = value; } } }

    public bool verticalMirror { get => verticalMirrorValue; set { if (verticalMirrorValue != value) { SetVerticesDirty(); verticalMirrorValue = value; } } }

    public Vector4 fillBorders
    {
        get => fillBordersValue;
        set
        {
            // Moves shorter than about 0.00001 are stored but do not trigger a rebuild, which
            // filters out float noise.
            if (Vector4.DistanceSquared(fillBordersValue, value) >= 1e-10f)
                SetVerticesDirty();
            fillBordersValue = value;
        }
    }

    public virtual void UpdateVisible() => Cull = !visibleValue;

    protected override void OnEnable()
    {
        base.OnEnable();
        // The cull flag is derived from visibleValue, so it is set again here to keep an image
        // hidden through a disable and enable.
        UpdateVisible();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        if (!enabledPopulateMeshValue)
        {
            // An empty mesh draws nothing, while the component and its hit tests keep working.
            vh.Clear();
            return;
        }
        if (ActiveSprite is null)
        {
            base.OnPopulateMesh(vh);
            return;
        }
        // Mirroring, borders and the sprite mesh apply to the Simple type alone; the other types
        // get the base mesh whatever those options say. The sprite mesh case comes first, so it
        // wins over mirroring and borders.
        switch (Type)
        {
            case ImageType.Simple when isUseSpriteMesh:
                GenerateSpriteSprite(vh, PreserveAspect);
                break;
            case ImageType.Simple:
                GenerateSimpleSprite(vh, PreserveAspect);
                break;
            default:
                base.OnPopulateMesh(vh);
                break;
        }
    }

    /// <summary>
    /// With the centre filled this gives one quad or the mirrored parts. With it off, only the
    /// borders are drawn, without mirroring, and when they are all zero the mesh stays empty.
    /// </summary>
    private void GenerateSimpleSprite(VertexHelper vh, bool preserve)
    {
        var pos = GetDrawingDimensions(preserve);
        var uv = SpriteUtility.GetOuterUV(ActiveSprite!);
        Color32 color = Color;
        vh.Clear();
        if (FillCenter)
        {
            if (horizontalMirrorValue || verticalMirrorValue)
                AddMirror(vh, pos, color, uv, horizontalMirrorValue, verticalMirrorValue);
            else
                AddQuad(vh, pos, color, uv);
        }
        else if (fillBordersValue.LengthSquared() >= 1e-10f)
        {
            AddBorders(vh, pos, fillBordersValue, color, uv);
        }
    }

    private void GenerateSpriteSprite(VertexHelper vh, bool preserve)
    {
        var s = ActiveSprite!;
        var r = GetPixelAdjustedRect();
        if (preserve)
            PreserveAspectRect(new Vector2(s.Rect.Width, s.Rect.Height), ref r);
        var (centre, extents) = SpriteUtility.GetBounds(s);
        // Extents are half sizes, so the bounds' full size is stretched to the rect's size on each
        // axis. With an extent of 0.5 and a rect 200 wide the scale is 200, and a vertex 0.25
        // right of the bounds' centre lands at x = 50.
        var scale = r.Size / (2 * extents);
        vh.Clear();
        Color32 color = Color;
        var verts = SpriteUtility.GetVertices(s);
        var uvs = SpriteUtility.GetUVs(s);
        for (var i = 0; i < verts.Length; i++)
            vh.AddVert(new Vector3((verts[i] - centre) * scale, 0), color, uvs[i]);
        var tris = SpriteUtility.GetTriangles(s);
        for (var i = 0; i + 2 < tris.Length; i += 3)
            vh.AddTriangle(tris[i], tris[i + 1], tris[i + 2]);
    }

    /// <summary>The drawing rect (x0, y0, x1, y1) less the sprite's padding.</summary>
    public Vector4 GetDrawingDimensions(bool preserve)
    {
        var r = GetPixelAdjustedRect();
        var s = ActiveSprite;
        var padding = s is null ? Vector4.Zero : SpriteUtility.GetPadding(s);
        var size = s is null ? Vector2.Zero : new Vector2(s.Rect.Width, s.Rect.Height);
        var w = MathF.Round(size.X, MidpointRounding.ToEven);
        var h = MathF.Round(size.Y, MidpointRounding.ToEven);
        // The aspect is fitted before the padding is taken off, so the padding shrinks along with
        // the fitted rect.
        if (preserve && size.X > 0 && size.Y > 0)
            PreserveAspectRect(size, ref r);
        // Without a sprite, or with a side that rounds to 0, the padding cannot be turned into a
        // fraction, so the whole rect is returned.
        if (w == 0 || h == 0)
            return new Vector4(r.XMin, r.YMin, r.XMax, r.YMax);
        // Padding is in sprite pixels and is scaled to the rect: for a rect from 0 to 200, a
        // sprite 100 wide and paddings of 10 left and 20 right, x runs from 20 to 160.
        return new Vector4(r.X + r.Width * padding.X / w, r.Y + r.Height * padding.Y / h, r.X + r.Width * (w - padding.Z) / w, r.Y + r.Height * (h - padding.W) / h);
    }

    /// <summary>
    /// Shrinks the rect to the given proportions, never enlarging it, and shares out the spare room
    /// by the pivot. A 200 by 100 size in a 100 by 100 rect gives a height of 50, moved up by 25
    /// with a pivot of 0.5. A size that is not positive leaves the rect as it is.
    /// </summary>
    public void PreserveAspectRect(Vector2 size, ref Rect rect)
    {
        if (size.X <= 0 || size.Y <= 0)
            return;
        var ratio = size.X / size.Y;
        var pivot = RectTransform?.Pivot ?? new Vector2(0.5f);
        if (ratio > rect.Width / rect.Height)
        {
            var nh = rect.Width / ratio;
            rect = new Rect(rect.X, rect.Y + (rect.Height - nh) * pivot.Y, rect.Width, nh);
        }
        else
        {
            var nw = rect.Height * ratio;
            rect = new Rect(rect.X + (rect.Width - nw) * pivot.X, rect.Y, nw, rect.Height);
        }
    }

    /// <summary>Draws the top-left part upright and mirrors it into the other half or quarters.</summary>
    public static void AddMirror(VertexHelper vh, Vector4 pos, Color32 color, Vector4 uv, bool h, bool v)
    {
        ArgumentNullException.ThrowIfNull(vh);
        float x0 = pos.X, y0 = pos.Y, x1 = pos.Z, y1 = pos.W;
        if (x0 >= x1 || y0 >= y1)
            return;
        float uMin = uv.X, vMin = uv.Y, uMax = uv.Z, vMax = uv.W;
        // Indices are counted from the vertices already present, so this can append to a mesh that
        // is not empty.
        var b = vh.CurrentVertCount;
        var xm = x1 - (x1 - x0) / 2;
        var ym = y0 + (y1 - y0) / 2;
        void V(float x, float y, float u, float w) => vh.AddVert(new Vector3(x, y, 0), color, new Vector2(u, w));
        void T(int a, int c, int d) => vh.AddTriangle(b + a, b + c, b + d);
        if (h && v)
        {
            // The texture's right and bottom edges meet at the centre lines, and the four outer
            // corners all take its top-left corner. Neighbouring quarters share the seam vertices,
            // so nine vertices serve eight triangles.
            V(x0, ym, uMin, vMin); V(x0, y1, uMin, vMax); V(xm, y1, uMax, vMax); V(xm, ym, uMax, vMin);
            V(x1, y1, uMin, vMax); V(x1, ym, uMin, vMin); V(x0, y0, uMin, vMax); V(xm, y0, uMax, vMax); V(x1, y0, uMin, vMax);
            T(0, 1, 2); T(2, 3, 0); T(3, 2, 5); T(5, 2, 4); T(0, 3, 7); T(0, 7, 6); T(3, 5, 7); T(5, 8, 7);
        }
        else if (h)
        {
            // The right half reuses the two middle vertices at uMax and runs back to uMin at the
            // right edge.
            V(x0, y0, uMin, vMin); V(x0, y1, uMin, vMax); V(xm, y1, uMax, vMax); V(xm, y0, uMax, vMin); V(x1, y1, uMin, vMax); V(x1, y0, uMin, vMin);
            T(0, 1, 2); T(2, 3, 0); T(3, 2, 5); T(5, 2, 4);
        }
        else if (v)
        {
            // The top half is upright; below the middle the texture runs from vMin back to vMax at
            // the bottom edge.
            V(x0, ym, uMin, vMin); V(x0, y1, uMin, vMax); V(x1, y1, uMax, vMax); V(x1, ym, uMax, vMin); V(x0, y0, uMin, vMax); V(x1, y0, uMax, vMax);
            T(0, 1, 2); T(2, 3, 0); T(0, 3, 5); T(0, 5, 4);
        }
        else
        {
            AddQuad(vh, pos, color, uv);
        }
    }

    /// <summary>A hollow frame: bands of the given fractions (left, bottom, right, top) of the rect and texture.</summary>
    public static void AddBorders(VertexHelper vh, Vector4 pos, Vector4 border, Color32 color, Vector4 uv)
    {
        float x0 = pos.X, y0 = pos.Y, x1 = pos.Z, y1 = pos.W;
        float w = x1 - x0, h = y1 - y0, uw = uv.Z - uv.X, uh = uv.W - uv.Y;
        // The same fractions cut both rect and texture, so each band shows its own strip of the
        // picture. For a 100 by 100 rect with 0.1 left and 0.2 bottom and top, the bottom band is
        // 100 by 20 and the left band is 10 wide from y = 20 to 80.
        var yb = y0 + h * border.Y;
        var vb = uv.Y + uh * border.Y;
        var yt = y1 - h * border.W;
        var vt = uv.W - uh * border.W;
        if (border.Y > 0)
            AddQuad(vh, new Vector4(x0, y0, x1, yb), color, new Vector4(uv.X, uv.Y, uv.Z, vb));
        if (border.W > 0)
            AddQuad(vh, new Vector4(x0, yt, x1, y1), color, new Vector4(uv.X, vt, uv.Z, uv.W));
        // The side bands stop at the bottom and top bands, which own the corners, so translucent
        // colours are not drawn twice there.
        if (border.X > 0)
            AddQuad(vh, new Vector4(x0, yb, x0 + w * border.X, yt), color, new Vector4(uv.X, vb, uv.X + uw * border.X, vt));
        if (border.Z > 0)
            AddQuad(vh, new Vector4(x1 - w * border.Z, yb, x1, yt), color, new Vector4(uv.Z - uw * border.Z, vb, uv.Z, vt));
    }

    public static void AddQuad(VertexHelper vh, Vector4 pos, Color32 color, Vector4 uv)
    {
        ArgumentNullException.ThrowIfNull(vh);
        ExtendImage.AddQuad(vh, new Vector2(pos.X, pos.Y), new Vector2(pos.Z, pos.W), color, new Vector2(uv.X, uv.Y), new Vector2(uv.Z, uv.W));
    }

    public override void SetNativeSize()
    {
        if (ActiveSprite is { } s && (horizontalMirrorValue || verticalMirrorValue) && RectTransform is { } rt)
        {
            var ppu = PixelsPerUnit;
            // The anchors are brought together so that the size delta is the full size and not an
            // addition to a stretched span.
            rt.AnchorMax = rt.AnchorMin;
            // The sprite holds only half of each mirrored axis, so that axis is doubled: 100 by 60
            // at one pixel per unit becomes 200 by 60 with a horizontal mirror.
            rt.SizeDelta = new Vector2(s.Rect.Width / ppu * (horizontalMirrorValue ? 2 : 1), s.Rect.Height / ppu * (verticalMirrorValue ? 2 : 1));
            SetAllDirty();
            return;
        }
        base.SetNativeSize();
    }

    /// <summary>
    /// Whether a point in the rect's local space hits: with a hit scale the point is first brought in by that
    /// factor about the object's origin; with a sprite hit area it must lie in one of the sprite's triangles
    /// (edges count), else in the rect.
    /// </summary>
    public bool IsLocalPointValid(Vector2 local)
    {
        // With a scale of 2 a point at x = 80 is tested as 40, so a rect reaching 50 from the
        // origin is hit out to 100. A zero on either axis turns scaling off, as it cannot be
        // divided by.
        if (hitScale != Vector2.One && hitScale.X != 0 && hitScale.Y != 0)
            local /= hitScale;
        if (useSpriteHitArea)
            return IsRaycastSprite(local);
        var r = GetPixelAdjustedRect();
        // The left and bottom edges count and the right and top do not, so touching rects never
        // both claim a point.
        return local.X >= r.XMin && local.X < r.XMax && local.Y >= r.YMin && local.Y < r.YMax;
    }

    public override bool IsRaycastLocationValid(Vector2 screenPoint, Canvas canvas)
    {
        if (!useSpriteHitArea && hitScale == Vector2.One)
            return base.IsRaycastLocationValid(screenPoint, canvas);
        if (RectTransform is not { } rt || canvas is null)
            return false;
        var local = rt.InverseTransformPoint(canvas.ScreenToWorldPoint(screenPoint));
        return IsLocalPointValid(new Vector2(local.X, local.Y));
    }

    public bool IsRaycastSprite(Vector2 point)
    {
        if (ActiveSprite is not { } s)
            return false;
        var r = GetPixelAdjustedRect();
        if (PreserveAspect)
            PreserveAspectRect(new Vector2(s.Rect.Width, s.Rect.Height), ref r);
        var (centre, extents) = SpriteUtility.GetBounds(s);
        var scale = r.Size / (2 * extents);
        // Undoes the mapping of GenerateSpriteSprite, taking the local point back into the
        // sprite's own units, where its triangles can be tested unscaled.
        var q = point / scale + centre;
        var verts = SpriteUtility.GetVertices(s);
        var tris = SpriteUtility.GetTriangles(s);
        for (var i = 0; i + 2 < tris.Length; i += 3)
        {
            if (PointinTriangle(verts[tris[i]], verts[tris[i + 1]], verts[tris[i + 2]], q))
                return true;
        }
        return false;
    }

    /// <summary>Barycentric test; points on an edge are inside.</summary>
    public static bool PointinTriangle(Vector2 a, Vector2 b, Vector2 c, Vector2 p)
    {
        var e0 = c - a;
        var e1 = b - a;
        var e2 = p - a;
        float d00 = Vector2.Dot(e0, e0), d01 = Vector2.Dot(e0, e1), d02 = Vector2.Dot(e0, e2), d11 = Vector2.Dot(e1, e1), d12 = Vector2.Dot(e1, e2);
        // Solves p = a + u(c - a) + w(b - a). For a = (0,0), b = (4,0), c = (0,4), the point (1,1)
        // gives u = w = 0.25 and is inside, while (3,3) gives 0.75 each, a sum of 1.5, and is
        // outside. When the divisor is exactly zero, as for a triangle without area, u and w
        // become infinite or NaN and the answer is false.
        var k = 1 / (d00 * d11 - d01 * d01);
        var u = (d11 * d02 - d01 * d12) * k;
        if (u < 0 || u > 1)
            return false;
        var w = (d00 * d12 - d01 * d02) * k;
        if (w < 0 || w > 1)
            return false;
        return u + w <= 1;
    }
}
