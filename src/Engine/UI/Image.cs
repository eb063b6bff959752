/*
 * Builds the mesh for a sprite, or for a plain coloured quad, and reports the sprite's size to
 * layout. Property setters mark the graphic dirty; OnPopulateMesh then picks a generator from the
 * image type and the sprite's border. Filled images are cut either as a shortened quad or, for the
 * radial methods, as a triangle fan made by GetRadialSetup, AddSector and AddRayHit. PixelsPerUnit
 * turns sprite pixels into canvas units for drawing and layout alike. Hit testing runs the other
 * way, from a screen point back to a sprite pixel, and shares GetDrawingRect with the simple and
 * filled generators.
 */
using System.Numerics;
using Garrow.Engine.Rendering;

namespace Garrow.Engine.UI;

/// <summary>
/// Shows a sprite: simple, 9-sliced, tiled or filled. Without a sprite it draws a plain quad in its colour.
/// Sprite pixels map to canvas units through the sprite's pixels per unit against the canvas's reference pixels
/// per unit (100 by default), times <see cref="PixelsPerUnitMultiplier"/>.
/// </summary>
public class Image : MaskableGraphic, ILayoutElement, ICanvasRaycastFilter
{
    private Sprite? sprite;
    private Sprite? overrideSprite;
    private ImageType type;
    private bool preserveAspect;
    private bool fillCenter = true;
    private FillMethod fillMethod = FillMethod.Radial360;
    private float fillAmount = 1f;
    private bool fillClockwise = true;
    private int fillOrigin;
    private float pixelsPerUnitMultiplier = 1f;

    public Sprite? Sprite
    {
        get => sprite;
        // Compared by reference, so assigning the same sprite again costs nothing. A new sprite
        // can change the texture and the preferred size as well as the vertices, hence the full
        // dirty mark.
        set { if (!ReferenceEquals(sprite, value)) { sprite = value; SetAllDirty(); } }
    }

    /// <summary>Shown instead of <see cref="Sprite"/> while set (button state sprites, grey looks).</summary>
    public Sprite? OverrideSprite
    {
        // Reads back the plain sprite when no override is set, so a non-null result does not prove
        // that an override exists. Setting null removes the override.
        get => overrideSprite ?? sprite;
        set { if (!ReferenceEquals(overrideSprite, value)) { overrideSprite = value; SetAllDirty(); } }
    }

    /// <summary>The sprite drawn: the override when set, else the sprite.</summary>
    public Sprite? ActiveSprite => overrideSprite ?? sprite;

    public ImageType Type { get => type; set { if (type != value) { type = value; SetVerticesDirty(); } } }
    public bool PreserveAspect { get => preserveAspect; set { if (preserveAspect != value) { preserveAspect = value; SetVerticesDirty(); } } }
    public bool FillCenter { get => fillCenter; set { if (fillCenter != value) { fillCenter = value; SetVerticesDirty(); } } }
    /// <summary>
    /// Origin numbers mean different edges or corners for each method, so a change of method resets
    /// the origin to 0. Set FillOrigin after FillMethod, or the choice is lost.
    /// </summary>
    public FillMethod FillMethod { get => fillMethod; set { if (fillMethod != value) { fillMethod = value; fillOrigin = 0; SetVerticesDirty(); } } }

    /// <summary>0 to 1: how much of a filled image shows.</summary>
    public float FillAmount
    {
        get => fillAmount;
        // Clamping before the comparison means that setting 1.5 on a full image does not rebuild
        // the mesh.
        set { var v = Math.Clamp(value, 0f, 1f); if (fillAmount != v) { fillAmount = v; SetVerticesDirty(); } }
    }

    public bool FillClockwise { get => fillClockwise; set { if (fillClockwise != value) { fillClockwise = value; SetVerticesDirty(); } } }
    public int FillOrigin { get => fillOrigin; set { if (fillOrigin != value) { fillOrigin = value; SetVerticesDirty(); } } }

    public float PixelsPerUnitMultiplier
    {
        get => pixelsPerUnitMultiplier;
        // The lower limit keeps this factor above zero, since border and tile sizes are divided by
        // it.
        set { pixelsPerUnitMultiplier = MathF.Max(0.01f, value); SetVerticesDirty(); }
    }

    /// <summary>Pixels of alpha below which a hit passes through (0 takes hits on the whole rect).</summary>
    public float AlphaHitTestMinimumThreshold { get; set; }

    public override Texture? MainTexture => ActiveSprite?.Texture ?? Material.MainTexture;

    /// <summary>Sprite pixels per canvas unit.</summary>
    public float PixelsPerUnit
    {
        get
        {
            // Both values fall back to 100, giving 1 with neither sprite nor canvas. A sprite at
            // 200 on a canvas at 100 gives 2, so 64 sprite pixels cover 32 canvas units.
            var spritePpu = ActiveSprite?.PixelsPerUnit ?? 100f;
            var reference = Canvas?.ReferencePixelsPerUnit ?? 100f;
            return spritePpu / reference;
        }
    }

    /// <summary>
    /// Scales only borders and tiles. The native size and the preferred size of simple and filled
    /// images use PixelsPerUnit without the multiplier.
    /// </summary>
    private float MultipliedPixelsPerUnit => PixelsPerUnit * pixelsPerUnitMultiplier;

    public bool HasBorder => ActiveSprite is { HasBorder: true };

    public override void SetNativeSize()
    {
        if (ActiveSprite is not { } s || RectTransform is not { } rt)
            return;
        var ppu = PixelsPerUnit;
        var size = new Vector2(s.Rect.Width / ppu, s.Rect.Height / ppu);
        // The anchors are brought together first so that SizeDelta stands for the full size
        // instead of an offset from a stretched anchor area.
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = size;
        SetAllDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var s = ActiveSprite;
        if (s is null)
        {
            // no sprite: a plain quad, still cut by the fill (a bar or dial drawn in the image's colour)
            if (type == ImageType.Filled)
                GenerateFilled(vh, null);
            else
                base.OnPopulateMesh(vh);
            return;
        }
        // A sliced image whose sprite has no border matches no case of its own and is drawn as a
        // simple one.
        switch (type)
        {
            case ImageType.Sliced when s.HasBorder:
                GenerateSliced(vh, s, tiled: false);
                break;
            case ImageType.Tiled:
                if (s.HasBorder)
                    GenerateSliced(vh, s, tiled: true);
                else
                    GenerateTiled(vh, s);
                break;
            case ImageType.Filled:
                GenerateFilled(vh, s);
                break;
            default:
                GenerateSimple(vh, s);
                break;
        }
    }

    /// <summary>The drawing rect, shrunk to the sprite's aspect when <see cref="PreserveAspect"/> is on.</summary>
    private Rect GetDrawingRect(Sprite? s)
    {
        var r = GetPixelAdjustedRect();
        // Without a sprite, or with a zero height that would break the ratios below, the rect is
        // used as it is.
        if (s is null || !preserveAspect || s.Rect.Height <= 0 || r.Height <= 0)
            return r;
        var spriteRatio = s.Rect.Width / s.Rect.Height;
        var rectRatio = r.Width / r.Height;
        var pivot = RectTransform!.Pivot;
        // A sprite wider in proportion than the rect keeps the full width and loses height;
        // otherwise the height is kept. The pivot shares out the spare room: a 200 by 100 sprite
        // in a 100 by 100 rect becomes 50 high, and a pivot of 0.5 lifts it by 25.
        if (spriteRatio > rectRatio)
        {
            var h = r.Width / spriteRatio;
            return new Rect(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
        }
        var w = r.Height * spriteRatio;
        return new Rect(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
    }

    private void GenerateSimple(VertexHelper vh, Sprite s)
    {
        var r = GetDrawingRect(s);
        var uv = SpriteUtility.GetOuterUV(s);
        vh.AddRectQuad(new Vector2(r.XMin, r.YMin), new Vector2(r.XMax, r.YMax), Color, new Vector2(uv.X, uv.Y), new Vector2(uv.Z, uv.W));
    }

    /// <summary>The border in canvas units, shrunk proportionally when the rect is too small for it.</summary>
    private Vector4 GetAdjustedBorders(Sprite s, Rect r)
    {
        // X and Z are the left and right borders, Y and W the bottom and top ones.
        var border = s.Border / MultipliedPixelsPerUnit;
        for (var axis = 0; axis < 2; axis++)
        {
            var size = axis == 0 ? r.Width : r.Height;
            var sum = axis == 0 ? border.X + border.Z : border.Y + border.W;
            // Opposite borders shrink by the same ratio so that they meet instead of overlapping.
            // Borders 10 and 30 in a width of 20 become 5 and 15, which leaves no middle column.
            if (size < sum && sum != 0)
            {
                var ratio = size / sum;
                if (axis == 0) { border.X *= ratio; border.Z *= ratio; }
                else { border.Y *= ratio; border.W *= ratio; }
            }
        }
        return border;
    }

    private void GenerateSliced(VertexHelper vh, Sprite s, bool tiled)
    {
        var r = GetPixelAdjustedRect();
        var outer = SpriteUtility.GetOuterUV(s);
        var inner = SpriteUtility.GetInnerUV(s);
        var border = GetAdjustedBorders(s, r);
        // Four cuts per direction bound three columns and three rows, and cell x runs from cut x
        // to cut x + 1. The texture cuts use the same indexes but ignore the shrinking above, so a
        // squeezed corner still shows its whole artwork.
        Span<float> xs = [r.XMin, r.XMin + border.X, r.XMax - border.Z, r.XMax];
        Span<float> ys = [r.YMin, r.YMin + border.Y, r.YMax - border.W, r.YMax];
        Span<float> us = [outer.X, inner.X, inner.Z, outer.Z];
        Span<float> vs = [outer.Y, inner.Y, inner.W, outer.W];
        var color = (Color32)Color;
        for (var x = 0; x < 3; x++)
        {
            for (var y = 0; y < 3; y++)
            {
                if (x == 1 && y == 1)
                {
                    if (!fillCenter)
                        continue;
                    if (tiled)
                    {
                        // The tile is the sprite's part inside the borders, in canvas units. Only
                        // the centre repeats; the edge cells go on to the stretched quad below.
                        var tileW = (s.Rect.Width - s.Border.X - s.Border.Z) / MultipliedPixelsPerUnit;
                        var tileH = (s.Rect.Height - s.Border.Y - s.Border.W) / MultipliedPixelsPerUnit;
                        AddTiles(vh, Rect.FromMinMax(xs[1], ys[1], xs[2], ys[2]), tileW, tileH, new Vector4(us[1], vs[1], us[2], vs[2]), color);
                        continue;
                    }
                }
                // A missing border or a squeezed middle leaves a cell without area, which needs no
                // quad.
                if (xs[x + 1] - xs[x] <= 0 || ys[y + 1] - ys[y] <= 0)
                    continue;
                vh.AddRectQuad(new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]), color,
                    new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]));
            }
        }
    }

    private void GenerateTiled(VertexHelper vh, Sprite s)
    {
        var r = GetPixelAdjustedRect();
        var ppu = MultipliedPixelsPerUnit;
        // Without a border the whole sprite is the tile. PreserveAspect plays no part here or in
        // the sliced mesh, as both start from the pixel-adjusted rect.
        AddTiles(vh, r, s.Rect.Width / ppu, s.Rect.Height / ppu, SpriteUtility.GetOuterUV(s), Color);
    }

    // the last row and column are cut short and their uvs cut to match, so the sprite never stretches
    private static void AddTiles(VertexHelper vh, Rect area, float tileW, float tileH, Vector4 uv, Color32 color)
    {
        // Also keeps the divisions below from meeting a zero tile size, as when the borders take
        // up the whole sprite.
        if (tileW <= 0 || tileH <= 0 || area.Width <= 0 || area.Height <= 0)
            return;
        // a guard against absurd counts (a tiny sprite over a huge rect) that would flood the mesh
        const int maxTiles = 16384;
        // Rounded up so that a partial tile counts: a width of 25 with tiles of 10 needs three
        // columns.
        var nx = (int)MathF.Ceiling(area.Width / tileW);
        var ny = (int)MathF.Ceiling(area.Height / tileH);
        // The product is taken as long because two large int counts could overflow. Both tile
        // sides grow by the square root of the excess: 256 by 256 tiles are four times the limit,
        // so f is 2 and 128 by 128 remain.
        if ((long)nx * ny > maxTiles)
        {
            var f = MathF.Sqrt((float)nx * ny / maxTiles);
            tileW *= f;
            tileH *= f;
            nx = (int)MathF.Ceiling(area.Width / tileW);
            ny = (int)MathF.Ceiling(area.Height / tileH);
        }
        for (var j = 0; j < ny; j++)
        {
            var y0 = area.YMin + j * tileH;
            var y1 = MathF.Min(area.YMax, y0 + tileH);
            var fy = (y1 - y0) / tileH;
            for (var i = 0; i < nx; i++)
            {
                var x0 = area.XMin + i * tileW;
                var x1 = MathF.Min(area.XMax, x0 + tileW);
                // The share of the tile that fits: in a width of 25 with tiles of 10, the third
                // column is 5 wide, so fx is 0.5 and it shows the left half of the sprite.
                var fx = (x1 - x0) / tileW;
                vh.AddRectQuad(new Vector2(x0, y0), new Vector2(x1, y1), color,
                    new Vector2(uv.X, uv.Y), new Vector2(uv.X + (uv.Z - uv.X) * fx, uv.Y + (uv.W - uv.Y) * fy));
            }
        }
    }

    private void GenerateFilled(VertexHelper vh, Sprite? s)
    {
        if (fillAmount <= 0.001f)
            return;
        var r = GetDrawingRect(s);
        var uv = s is null ? new Vector4(0, 0, 1, 1) : SpriteUtility.GetOuterUV(s);
        var color = (Color32)Color;
        // The two straight fills shorten the quad and its texture range by the same fraction, so
        // the sprite is uncovered rather than squashed. They return from inside the switch; the
        // radial methods fall out of it to the code below. Origin 1 fills from the right or top,
        // and any other value from the left or bottom.
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                var w = r.Width * fillAmount;
                var du = (uv.Z - uv.X) * fillAmount;
                if (fillOrigin == 1)
                    vh.AddRectQuad(new Vector2(r.XMax - w, r.YMin), new Vector2(r.XMax, r.YMax), color, new Vector2(uv.Z - du, uv.Y), new Vector2(uv.Z, uv.W));
                else
                    vh.AddRectQuad(new Vector2(r.XMin, r.YMin), new Vector2(r.XMin + w, r.YMax), color, new Vector2(uv.X, uv.Y), new Vector2(uv.X + du, uv.W));
                return;
            }
            case FillMethod.Vertical:
            {
                var h = r.Height * fillAmount;
                var dv = (uv.W - uv.Y) * fillAmount;
                if (fillOrigin == 1)
                    vh.AddRectQuad(new Vector2(r.XMin, r.YMax - h), new Vector2(r.XMax, r.YMax), color, new Vector2(uv.X, uv.W - dv), new Vector2(uv.Z, uv.W));
                else
                    vh.AddRectQuad(new Vector2(r.XMin, r.YMin), new Vector2(r.XMax, r.YMin + h), color, new Vector2(uv.X, uv.Y), new Vector2(uv.Z, uv.Y + dv));
                return;
            }
        }
        // A nearly complete radial fill shows the whole rect, so one quad replaces the fan.
        if (fillAmount >= 0.999f)
        {
            vh.AddRectQuad(new Vector2(r.XMin, r.YMin), new Vector2(r.XMax, r.YMax), color, new Vector2(uv.X, uv.Y), new Vector2(uv.Z, uv.W));
            return;
        }
        GetRadialSetup(r, out var center, out var start, out var full);
        // Angles grow counter-clockwise, so a clockwise fill has a negative sweep. For Radial90 at
        // the bottom left, clockwise runs from 90 down towards 0, while counter-clockwise starts
        // at 0 and runs up towards 90.
        var sweep = full * fillAmount * (fillClockwise ? -1 : 1);
        if (!fillClockwise)
            start -= full; // counter-clockwise starts from the other end of the same range
        AddSector(vh, r, uv, color, center, start, sweep);
    }

    /// <summary>The centre, start angle (degrees, counter-clockwise from +x, for a clockwise fill) and range of a radial fill.</summary>
    private void GetRadialSetup(Rect r, out Vector2 center, out float start, out float full)
    {
        // Keeps the origin within 0 to 3 whatever was set: 4 becomes 0 and -1 becomes 3.
        var origin = fillOrigin & 3;
        switch (fillMethod)
        {
            case FillMethod.Radial90:
                // From a corner, a quarter turn covers the whole rect. The start angle lies along
                // one of the two edges that meet there, and turning clockwise from it sweeps
                // through the inside.
                full = 90;
                (center, start) = origin switch
                {
                    0 => (new Vector2(r.XMin, r.YMin), 90f),
                    1 => (new Vector2(r.XMin, r.YMax), 0f),
                    2 => (new Vector2(r.XMax, r.YMax), -90f),
                    _ => (new Vector2(r.XMax, r.YMin), 180f),
                };
                return;
            case FillMethod.Radial180:
                // From the middle of an edge, half a turn covers the rect. Origin 0 starts at 180,
                // pointing left along the bottom edge, and passes over the top to the right.
                full = 180;
                (center, start) = origin switch
                {
                    0 => (new Vector2(r.Center.X, r.YMin), 180f),
                    1 => (new Vector2(r.XMin, r.Center.Y), 90f),
                    2 => (new Vector2(r.Center.X, r.YMax), 0f),
                    _ => (new Vector2(r.XMax, r.Center.Y), 270f),
                };
                return;
            default:
                full = 360;
                center = r.Center;
                start = origin switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
                return;
        }
    }

    /// <summary>Adds the part of the rect swept from <paramref name="startDeg"/> by <paramref name="sweepDeg"/> around a centre, as a fan.</summary>
    private static void AddSector(VertexHelper vh, Rect r, Vector4 uv, Color32 color, Vector2 center, float startDeg, float sweepDeg)
    {
        // Remembers where this fan begins, since the helper may already hold vertices. The centre
        // comes first, then the outline in sweep order; the triangle loop at the end relies on
        // that order.
        var first = vh.CurrentVertCount;
        vh.AddVert(new Vector3(center, 0), color, UvAt(r, uv, center));
        AddRayHit(vh, r, uv, color, center, startDeg);
        // corners strictly inside the sweep, in sweep order
        Span<Vector2> corners = [new(r.XMin, r.YMin), new(r.XMin, r.YMax), new(r.XMax, r.YMax), new(r.XMax, r.YMin)];
        // Holds each corner's angular distance from the start of the sweep, with -1 for a corner
        // that is outside it or already used.
        Span<float> along = stackalloc float[4];
        var sign = MathF.Sign(sweepDeg);
        var extent = MathF.Abs(sweepDeg);
        for (var i = 0; i < 4; i++)
        {
            along[i] = -1;
            var d = corners[i] - center;
            // For Radial90 the centre is itself a corner. It has no direction and is already the
            // fan's first vertex.
            if (d.LengthSquared() < 1e-8f)
                continue;
            var angle = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
            // Measures the angle in the direction of the sweep and wraps it into 0 to 360.
            // Clockwise from 90, a corner at 45 lies 45 along; with a sweep of 67.5 it is inside,
            // while the corner at 0 lies 90 along and is left out.
            var diff = (angle - startDeg) * sign;
            diff = ((diff % 360f) + 360f) % 360f;
            // The margins drop corners that coincide with the start or end ray, which would repeat
            // a vertex.
            if (diff > 1e-3f && diff < extent - 1e-3f)
                along[i] = diff;
        }
        // Takes the nearest remaining corner each time. Without these vertices the fan would cut
        // straight across the rect's corners.
        for (var n = 0; n < 4; n++)
        {
            var best = -1;
            for (var i = 0; i < 4; i++)
            {
                if (along[i] >= 0 && (best < 0 || along[i] < along[best]))
                    best = i;
            }
            if (best < 0)
                break;
            vh.AddVert(new Vector3(corners[best], 0), color, UvAt(r, uv, corners[best]));
            along[best] = -1;
        }
        AddRayHit(vh, r, uv, color, center, startDeg + sweepDeg);
        // Joins the centre to each pair of neighbouring outline points: two ray hits with one
        // corner between them make two triangles.
        for (var i = first + 1; i < vh.CurrentVertCount - 1; i++)
            vh.AddTriangle(first, i, i + 1);
    }

    private static void AddRayHit(VertexHelper vh, Rect r, Vector4 uv, Color32 color, Vector2 center, float deg)
    {
        var rad = deg * (MathF.PI / 180f);
        var dir = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        // Finds the distance to the nearest edge the ray faces. From the middle of a 100 by 40
        // rect at 45 degrees, the top edge is met first, at 20 right and 20 up.
        var t = float.MaxValue;
        // Components close to zero are ignored, since the cosine of 90 degrees comes out as a tiny
        // non-zero float. From a corner, that would report a hit at distance 0 on the edge the ray
        // runs along, and collapse the ray.
        if (dir.X > 1e-6f) t = MathF.Min(t, (r.XMax - center.X) / dir.X);
        else if (dir.X < -1e-6f) t = MathF.Min(t, (r.XMin - center.X) / dir.X);
        if (dir.Y > 1e-6f) t = MathF.Min(t, (r.YMax - center.Y) / dir.Y);
        else if (dir.Y < -1e-6f) t = MathF.Min(t, (r.YMin - center.Y) / dir.Y);
        if (t == float.MaxValue || t < 0)
            t = 0;
        var p = center + dir * t;
        // Rounding can put the point slightly outside the rect, which would also push its texture
        // coordinate past the sprite.
        p = new Vector2(Math.Clamp(p.X, r.XMin, r.XMax), Math.Clamp(p.Y, r.YMin, r.YMax));
        vh.AddVert(new Vector3(p, 0), color, UvAt(r, uv, p));
    }

    private static Vector2 UvAt(Rect r, Vector4 uv, Vector2 p)
    {
        // A rect without width or height maps to the low edge of the texture range instead of
        // dividing by zero.
        var fx = r.Width > 0 ? (p.X - r.XMin) / r.Width : 0;
        var fy = r.Height > 0 ? (p.Y - r.YMin) / r.Height : 0;
        return new Vector2(uv.X + (uv.Z - uv.X) * fx, uv.Y + (uv.W - uv.Y) * fy);
    }

    /// <summary>
    /// Nothing to prepare, as the size properties below work from the current sprite whenever they
    /// are read.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }
    public virtual float MinWidth => 0;

    public virtual float PreferredWidth
    {
        get
        {
            if (ActiveSprite is not { } s)
                return 0;
            // A sliced or tiled image asks only for room for its borders, because its centre can
            // take any size; without borders that is 0. Other types ask for the sprite's native
            // width.
            return type is ImageType.Sliced or ImageType.Tiled ? (s.Border.X + s.Border.Z) / MultipliedPixelsPerUnit : s.Rect.Width / PixelsPerUnit;
        }
    }

    /// <summary>
    /// Negative means that the image states no flexible size and leaves it to other elements.
    /// </summary>
    public virtual float FlexibleWidth => -1;
    public virtual float MinHeight => 0;

    public virtual float PreferredHeight
    {
        get
        {
            if (ActiveSprite is not { } s)
                return 0;
            return type is ImageType.Sliced or ImageType.Tiled ? (s.Border.Y + s.Border.W) / MultipliedPixelsPerUnit : s.Rect.Height / PixelsPerUnit;
        }
    }

    public virtual float FlexibleHeight => -1;
    public virtual int LayoutPriority => 0;

    /// <summary>With a threshold above 0, hits on (nearly) transparent sprite pixels pass through.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint, Canvas canvas)
    {
        // Without a threshold, a readable kind of texture or a rect there is no pixel to test, so
        // the hit counts.
        if (AlphaHitTestMinimumThreshold <= 0 || ActiveSprite is not { Texture: Texture2D tex } s || RectTransform is not { } rt)
            return true;
        var world = canvas.ScreenToWorldPoint(screenPoint);
        var local = rt.InverseTransformPoint(world);
        var r = GetDrawingRect(s);
        if (r.Width <= 0 || r.Height <= 0)
            return false;
        var fx = (local.X - r.XMin) / r.Width;
        var fy = (local.Y - r.YMin) / r.Height;
        var px = (int)(s.Rect.XMin + fx * s.Rect.Width);
        // Local y grows upwards while pixel rows are counted from the top, hence the subtraction:
        // a quarter of the way up a 64-pixel sprite starting at row 0 is row 48.
        var py = (int)(s.Rect.YMax - fy * s.Rect.Height);
        if (px < 0 || py < 0 || px >= tex.Width || py >= tex.Height)
            return false;
        // The threshold is a fraction of full alpha, from 0 to 1: with 0.5, an alpha of 128 takes
        // the hit and 127 lets it through.
        return tex.GetPixel(px, py).A / 255f >= AlphaHitTestMinimumThreshold;
    }
}
