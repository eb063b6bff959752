/*
 * Builds two kinds of UI mesh: a sprite repeated over a grid, and an overlay with a rounded hole
 * round a target. The grid is rebuilt in OnPopulateMesh from matrices and clip corners that
 * AngleHandle cached earlier, while Update only advances the scroll and marks the graphic dirty.
 * The mask adapter measures its target in canvas space in Update, stores the hole and dirties its
 * graphic; ModifyMesh then replaces that graphic's mesh from the stored values, so a measurement
 * has to come before the cut.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;

namespace IdleGarrow.UI.Graphics;

/// <summary>
/// Fills its rect with a grid of copies of its sprite in one mesh: spacing, brick staggering, per-tile and
/// whole-grid rotation, clipping to a reference rect, or endless texture scrolling inside each tile. The grid's
/// rotation is applied once, before clipping, so clipped tiles end exactly on the reference rect.
/// </summary>
public class TiledImageBatch : Image
{
    /// <summary>
    /// A fractional count is rounded up to whole tiles: 2.5 gives three columns, each the rect's
    /// width / 2.5, so without clipping the last one runs past the rect.
    /// </summary>
    public Vector2 tiled = new(1, 1);
    /// <summary>
    /// Gap between tiles as a fraction of a tile, not in pixels; ignored while scrolling.
    /// </summary>
    public Vector2 padding;
    /// <summary>
    /// Also a fraction of a tile, and crossed: X raises the even columns, Y moves the even rows
    /// sideways. Ignored while scrolling.
    /// </summary>
    public Vector2 offset;
    /// <summary>
    /// In degrees, like childAngle; a new value shows only after AngleHandle has rebuilt the
    /// matrices.
    /// </summary>
    public float parentAngle;
    public float childAngle;
    public bool boundaryCut;
    public bool enableScroll;
    /// <summary>
    /// Measured in whole texture repeats, since only the fraction of the running sum is drawn.
    /// </summary>
    public Vector2 scrollSpeed;
    public RectTransform? refRect;

    private Color32 meshColor;
    private Vector2 offsetValue;
    private Vector2 rootV0, rootV1, rootV2, rootV3;
    private Matrix4x4 localRotateMatrix = Matrix4x4.Identity, parentRotateMatrix = Matrix4x4.Identity;

    public bool EnableScroll { get => enableScroll; set { enableScroll = value; SetVerticesDirty(); SetMaterialDirty(); } }

    public Vector2 Tiled { get => tiled; set { tiled = value; SetVerticesDirty(); SetMaterialDirty(); } }

    protected override void OnEnable()
    {
        base.OnEnable();
        AngleHandle();
    }

    /// <summary>Takes the angles and the reference corners (fixed until the next enable or call).</summary>
    public void AngleHandle()
    {
        localRotateMatrix = Matrix4x4.CreateRotationZ(childAngle * 0.017453292f);
        parentRotateMatrix = Matrix4x4.CreateRotationZ(parentAngle * 0.017453292f);
        // Only the size is taken, so the clip rect is centred on the grid wherever refRect itself
        // lies.
        var size = (refRect ?? RectTransform)?.Rect.Size ?? Vector2.Zero;
        float w = size.X, h = size.Y;
        rootV0 = new Vector2(-w / 2, -h / 2);
        rootV1 = new Vector2(-w / 2, h / 2);
        rootV2 = new Vector2(w / 2, h / 2);
        rootV3 = new Vector2(w / 2, -h / 2);
        offsetValue = Vector2.Zero;
        SetVerticesDirty();
    }

    protected override void Update()
    {
        if (!enableScroll)
            return;
        offsetValue += scrollSpeed * EngineTime.DeltaTime;
        SetVerticesDirty();
        SetMaterialDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var s = ActiveSprite;
        vh.Clear();
        // The negated comparisons reject a NaN count as well as zero and negative ones, before
        // anything is divided by it.
        if (s is null || !(tiled.X > 0) || !(tiled.Y > 0))
            return;
        meshColor = Color;
        var rect = GetPixelAdjustedRect();
        float W = rect.Width, H = rect.Height;
        var pad = enableScroll ? Vector2.Zero : padding;
        var stagger = enableScroll ? Vector2.Zero : offset;
        var uv = SpriteUtility.GetOuterUV(s);
        float uMin = uv.X, vMin = uv.Y, uMax = uv.Z, vMax = uv.W;
        float A = W / tiled.X, B = H / tiled.Y;
        float sx = A * (1 + pad.X), sy = B * (1 + pad.Y);
        // Half of all the spacing added, taken off again so the grid stays centred. With W 300,
        // three columns and padding 0.5, A is 100, the step 150 and gx 50, so the column centres
        // fall at -150, 0 and 150.
        float gx = A * pad.X * (tiled.X - 1) / 2, gy = B * pad.Y * (tiled.Y - 1) / 2;
        var centreOfRect = rect.Center;
        Span<Vector3> c = stackalloc Vector3[4];
        Span<Vector2> o = [new(-A / 2, -B / 2), new(-A / 2, B / 2), new(A / 2, B / 2), new(A / 2, -B / 2)];
        var count = 0;
        for (var col = 0; col < tiled.X; col++)
        {
            for (var n = 0; n < tiled.Y; n++)
            {
                if (++count > 4096)
                    return; // a runaway count: stop rather than build a mesh nobody can see
                float x = sx * col, y = sy * n;
                if (col % 2 == 0 && stagger.X != 0)
                    y += B * stagger.X;
                if (n % 2 == 0 && stagger.Y != 0)
                    x += A * stagger.Y;
                var centre = new Vector2(x - W / 2 - gx + A / 2, y - H / 2 - gy + B / 2);
                for (var k = 0; k < 4; k++)
                {
                    // The tile turns about its own centre before that centre is added; turning it
                    // afterwards would swing it round the whole grid.
                    var local = Vector2.Transform(o[k], localRotateMatrix);
                    c[k] = new Vector3(Vector2.Transform(centre + local, parentRotateMatrix), 0);
                }
                if (boundaryCut)
                    AddClipped(vh, c, A, B, uMin, vMin, uMax, vMax);
                else
                    AddScrolled(vh, c, uMin, vMin, uMax, vMax);
            }
        }
        // the grid is built round the rect's centre; move it onto the rect wherever its pivot is
        if (centreOfRect != Vector2.Zero)
        {
            // This has to follow clipping, because the reference corners are centred on zero as
            // well.
            for (var i = 0; i < vh.CurrentVertCount; i++)
            {
                var v = vh.GetVertex(i);
                v.Position += new Vector3(centreOfRect, 0);
                vh.SetUIVertex(v, i);
            }
        }
    }

    private void AddClipped(VertexHelper vh, ReadOnlySpan<Vector3> c, float A, float B, float uMin, float vMin, float uMax, float vMax)
    {
        var hit = GeometryUtility.TryGetSquireIntersection(c[0], c[1], c[2], c[3],
            new Vector3(rootV0, 0), new Vector3(rootV1, 0), new Vector3(rootV2, 0), new Vector3(rootV3, 0), out var state, out var polygon);
        var start = vh.CurrentVertCount;
        // This state is handled as a tile that needs no cut: it keeps its four corners and the
        // sprite's full uv range.
        if (state == -2)
        {
            vh.AddVert(c[0], meshColor, new Vector2(uMin, vMin));
            vh.AddVert(c[1], meshColor, new Vector2(uMin, vMax));
            vh.AddVert(c[2], meshColor, new Vector2(uMax, vMax));
            vh.AddVert(c[3], meshColor, new Vector2(uMax, vMin));
            vh.AddTriangle(start, start + 1, start + 2);
            vh.AddTriangle(start + 2, start + 3, start);
            return;
        }
        if (!hit || polygon is null || polygon.Count < 3)
            return;
        // Cut points get their uv by projection onto the tile's own edges, which holds at any
        // rotation: with A 100, a point 25 along the bottom edge gets a quarter of the u range.
        var right = Unit(c[3] - c[0]);
        var up = Unit(c[1] - c[0]);
        foreach (var p in polygon)
        {
            var d = p - c[0];
            vh.AddVert(p, meshColor, new Vector2(uMin + (uMax - uMin) * Vector3.Dot(d, right) / A, vMin + (vMax - vMin) * Vector3.Dot(d, up) / B));
        }
        // A fan from the first point, which needs the points in order round a convex outline; five
        // points give (0,1,2), (0,2,3) and (0,3,4).
        for (var k = 0; k < polygon.Count - 2; k++)
            vh.AddTriangle(start, start + k + 1, start + k + 2);
    }

    /// <summary>
    /// Normalising a zero vector would give NaN, so a collapsed side gives zero instead.
    /// </summary>
    private static Vector3 Unit(Vector3 v) => v.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(v);

    /// <summary>
    /// Splits the tile at the scroll fraction into four quads, so the wrapped texture stays inside
    /// the sprite's uv range and needs no repeating sampler. With N 0.25 and u from 0 to 1, the
    /// left quarter shows 0.75 to 1 and the rest 0 to 0.75.
    /// </summary>
    private void AddScrolled(VertexHelper vh, ReadOnlySpan<Vector3> c, float uMin, float vMin, float uMax, float vMax)
    {
        // Subtracting the floor keeps the fraction positive when scrolling backwards: -0.25
        // becomes 0.75.
        var N = offsetValue.X - MathF.Floor(offsetValue.X);
        var O = offsetValue.Y - MathF.Floor(offsetValue.Y);
        var P = uMax - Math.Clamp((uMax - uMin) * N, 0, uMax - uMin);
        var Q = vMax - Math.Clamp((vMax - vMin) * O, 0, vMax - vMin);
        float X0 = c[0].X, Y0 = c[0].Y, X2 = c[2].X, Y2 = c[2].Y;
        // Rotation can put corner 2 left of or below corner 0, and Math.Clamp throws when its
        // minimum exceeds its maximum, so the bounds are sorted first.
        var S = Math.Clamp(X0 + (X2 - X0) * N, MathF.Min(X0, X2), MathF.Max(X0, X2));
        var R = Math.Clamp(Y0 + (Y2 - Y0) * O, MathF.Min(Y0, Y2), MathF.Max(Y0, Y2));
        ExtendImage.AddQuad(vh, new Vector2(X0, Y0), new Vector2(S, R), meshColor, new Vector2(P, Q), new Vector2(uMax, vMax));
        ExtendImage.AddQuad(vh, new Vector2(X0, R), new Vector2(S, Y2), meshColor, new Vector2(P, vMin), new Vector2(uMax, Q));
        ExtendImage.AddQuad(vh, new Vector2(S, R), new Vector2(X2, Y2), meshColor, new Vector2(uMin, vMin), new Vector2(P, Q));
        ExtendImage.AddQuad(vh, new Vector2(S, Y0), new Vector2(X2, R), meshColor, new Vector2(uMin, Q), new Vector2(P, vMax));
    }
}

/// <summary>
/// Opens a rounded hole in its overlay graphic round a target rect: at <see cref="scale"/> 0 the hole is twice the
/// reference resolution (fully open), at 1 the target's size. The values go to the material ("_HalfWidth",
/// "_HalfHeight", "_Center", "_Size") and the hole, softened over <see cref="size"/> × 8 pixels, is cut into the
/// overlay's mesh.
/// </summary>
public sealed class ShapeMaskAdapter : UIBehaviour, IMeshModifier
{
    public RectTransform? target;
    public float scale;
    public float size = 1;
    public float width;
    public float height;
    /// <summary>
    /// X and Y are the target's position in the overlay's space; Z and W carry the overlay's own
    /// size, so resizing it also counts as a change.
    /// </summary>
    public Vector4 center;

    private Graphic? graphic;
    private Canvas? canvas;
    private CanvasScaler? canvasScaler;

    private bool Resolve()
    {
        // A lookup is kept once it succeeds and tried again on later calls while it is still null.
        graphic ??= GameObject.GetComponent<Graphic>();
        if (target is not null)
        {
            canvas ??= target.GameObject.GetComponentInParent<Canvas>();
            canvasScaler ??= target.GameObject.GetComponentInParent<CanvasScaler>();
        }
        if (target is null || canvas is null || canvasScaler is null || graphic is null || RectTransform is null)
        {
            GraphicLog.Once("mask-adapter:" + GameObject.Name,
                $"The shape mask on \"{GameObject.Name}\" has no target, canvas, canvas scaler or graphic; it does nothing.");
            return false;
        }
        return true;
    }

    protected override void Update() => UpdateToTarget(scale);

    public void UpdateToTarget(float progress)
    {
        if (!Resolve())
            return;
        var r = RectangularVertexClipper.GetCanvasRect(target!, canvas);
        var reference = canvasScaler!.ReferenceResolution;
        // A linear blend, not clamped: for a target 200 wide and a reference of 1920, progress
        // 0.25 gives 50 + 2880 = 2930.
        var w = r.Width * progress + (1 - progress) * 2 * reference.X;
        var h = r.Height * progress + (1 - progress) * 2 * reference.Y;
        var own = RectangularVertexClipper.GetCanvasRect(RectTransform!, canvas);
        var local = RectTransform!.InverseTransformPoint(target!.Position);
        var c = new Vector4(local.X, local.Y, own.Width, own.Height);
        // A still target stops here, which spares a material write and a mesh rebuild on every
        // Update.
        if (w == width && h == height && c == center)
            return;
        (width, height, center) = (w, h, c);
        var m = graphic!.MaterialForRendering;
        m.SetFloat("_HalfWidth", w / 2);
        m.SetFloat("_HalfHeight", h / 2);
        m.SetVector("_Center", c);
        m.SetFloat("_Size", size);
        graphic.SetVerticesDirty();
    }

    public void ModifyMesh(VertexHelper vh)
    {
        ArgumentNullException.ThrowIfNull(vh);
        // Until UpdateToTarget has stored a hole size, the graphic keeps its ordinary mesh.
        if (graphic is null || width <= 0 || height <= 0)
            return;
        var rect = graphic.GetPixelAdjustedRect();
        // Read before Clear, so a tint already in the vertices survives the rebuild.
        var colour = vh.CurrentVertCount > 0 ? vh.GetVertex(0).Color : (Color32)graphic.Color;
        vh.Clear();
        var hole = new Rect(center.X - width / 2, center.Y - height / 2, width, height);
        var radius = MathF.Min(width, height) * 0.25f;
        RoundedRectMesh.AddWithHole(vh, rect, hole, new Vector4(radius), size * 8, colour, new Vector4(0, 0, 1, 1));
    }
}

/// <summary>Rects of a rect transform in a canvas's local space.</summary>
public sealed class RectangularVertexClipper
{
    public static Rect GetCanvasRect(RectTransform t, Canvas? c)
    {
        ArgumentNullException.ThrowIfNull(t);
        if (c is null)
            return default;
        Span<Vector3> corners = stackalloc Vector3[4];
        t.GetWorldCorners(corners);
        var ct = c.Transform;
        // Two opposite corners are enough only while t is not rotated relative to the canvas.
        var a = ct.InverseTransformPoint(corners[0]);
        var b = ct.InverseTransformPoint(corners[2]);
        return new Rect(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }
}
