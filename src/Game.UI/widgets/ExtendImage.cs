/*
 * Provides image variants, the largest of which builds the mesh of a partly filled, bordered
 * sprite. On a rebuild OnPopulateMesh chooses the path: GenerateSlicedSprite fits the borders with
 * GetAdjustedBorders, writes four slice lines per axis into two scratch arrays, has CutAlongFill
 * move them to the fill amount, and emits up to nine quads through AddQuad. The scratch arrays
 * carry the data between these steps, so they must be filled before the cut and read after it.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;

namespace IdleGarrow.UI;

/// <summary>An image that lets go of its sprites when destroyed.</summary>
public class NImage : Image
{
    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Dropping both references means a destroyed image that something still holds does not
        // keep its sprites in memory.
        Sprite = null;
        OverrideSprite = null;
    }
}

/// <summary>An image that takes its sprite by name from an atlas.</summary>
public class NImage2 : Image
{
    public SpriteAtlas? atlas { get; set; }

    public void SetSprite(string spriteName)
    {
        if (atlas is not null)
            OverrideSprite = atlas.GetSprite(spriteName);
    }
}

/// <summary>
/// A filled nine-slice: with sliced-clip mode on, a horizontal or vertical fill cuts a bordered sprite along its
/// axis so the end caps keep their shape (every progress bar). Anything else draws as the standard image.
/// </summary>
public class ExtendImage : NImage
{
    private readonly Vector2[] sVertScratch = new Vector2[4];
    private readonly Vector2[] sUVScratch = new Vector2[4];

    public bool m_SlicedClipMode;

    public bool SlicedClipMode
    {
        get => m_SlicedClipMode;
        // Writing m_SlicedClipMode directly skips this rebuild request, so the mesh would keep its
        // old shape until something else dirties it.
        set { if (m_SlicedClipMode != value) { m_SlicedClipMode = value; SetVerticesDirty(); } }
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        if (Type == ImageType.Filled && m_SlicedClipMode && FillMethod is FillMethod.Horizontal or FillMethod.Vertical && ActiveSprite is { HasBorder: true })
            GenerateSlicedSprite(vh);
        else
            base.OnPopulateMesh(vh);
    }

    public void GenerateSlicedSprite(VertexHelper vh)
    {
        ArgumentNullException.ThrowIfNull(vh);
        var s = ActiveSprite;
        Vector4 outer = Vector4.Zero, inner = Vector4.Zero, padding = Vector4.Zero, border = Vector4.Zero;
        if (s is not null)
        {
            outer = SpriteUtility.GetOuterUV(s);
            inner = SpriteUtility.GetInnerUV(s);
            padding = SpriteUtility.GetPadding(s);
            border = s.Border;
        }
        var r = GetPixelAdjustedRect();
        var p = PixelsPerUnit;
        var adjusted = GetAdjustedBorders(border / p, r);
        // Padding and border are both divided by PixelsPerUnit, which puts them in the same units
        // as the rect they are measured against.
        padding /= p;
        sVertScratch[0] = new Vector2(padding.X, padding.Y);
        sVertScratch[3] = new Vector2(r.Width - padding.Z, r.Height - padding.W);
        sVertScratch[1] = new Vector2(adjusted.X, adjusted.Y);
        sVertScratch[2] = new Vector2(r.Width - adjusted.Z, r.Height - adjusted.W);
        // The lines were measured from the rect's corner; adding its position places them where
        // the pivot puts the rect.
        for (var i = 0; i < 4; i++)
            sVertScratch[i] += r.Position;
        sUVScratch[0] = new Vector2(outer.X, outer.Y);
        sUVScratch[1] = new Vector2(inner.X, inner.Y);
        sUVScratch[2] = new Vector2(inner.Z, inner.W);
        sUVScratch[3] = new Vector2(outer.Z, outer.W);

        var axis = FillMethod == FillMethod.Horizontal ? 0 : 1;
        // This edits both scratch arrays in place, so it has to follow their filling and precede
        // the quads. With 0 cells the cleared mesh stays empty.
        var cells = CutAlongFill(axis, Math.Clamp(FillAmount, 0f, 1f));
        vh.Clear();
        Color32 color = Color;
        for (var x = 0; x < 3; x++)
        {
            if (axis == 0 && x >= cells)
                break;
            for (var y = 0; y < 3; y++)
            {
                if (axis == 1 && y >= cells)
                    break;
                if (!FillCenter && x == 1 && y == 1)
                    continue;
                AddQuad(vh, new Vector2(sVertScratch[x].X, sVertScratch[y].Y), new Vector2(sVertScratch[x + 1].X, sVertScratch[y + 1].Y), color,
                    new Vector2(sUVScratch[x].X, sUVScratch[y].Y), new Vector2(sUVScratch[x + 1].X, sUVScratch[y + 1].Y));
            }
        }
    }

    // moves the slice lines on the fill axis to the fill amount; returns how many cells along it are drawn
    private int CutAlongFill(int axis, float f)
    {
        float Get(Vector2[] a, int i) => axis == 0 ? a[i].X : a[i].Y;
        void Set(Vector2[] a, int i, float v) => a[i] = axis == 0 ? a[i] with { X = v } : a[i] with { Y = v };
        float a0 = Get(sVertScratch, 0), b = Get(sVertScratch, 1), c = Get(sVertScratch, 2), d = Get(sVertScratch, 3);
        var t = d - a0;
        if (!(t > 0))
            return 0;
        // m and n are the shares of the length taken by the first cap and the middle. For a bar of
        // 100 with caps of 20 and 30, m is 0.2 and n is 0.5, so the last cap starts at fill 0.7.
        var m = (b - a0) / t;
        var n = (c - b) / t;
        if (f >= m + n)
        {
            var lastCap = (d - c) / t;
            if (lastCap <= 0)
                return 3; // no last cap: the bar is full once the middle is
            // l is the part of the last cap to hide. With the same bar at fill 0.85, l is 1 - 0.15
            // / 0.3 = 0.5, so the end moves from 100 to 85 and the UV is cut by the same half,
            // which keeps the cap unsquashed.
            var l = Math.Clamp(1 - (f - m - n) / lastCap, 0f, 1f);
            Set(sVertScratch, 3, d - (d - c) * l);
            var u3 = Get(sUVScratch, 3);
            Set(sUVScratch, 3, u3 - (u3 - Get(sUVScratch, 2)) * l);
            return 3;
        }
        if (f >= m)
        {
            // Only the position moves, so the middle's texture is squeezed, not cut: at fill 0.45
            // the line goes from 70 to 45. n cannot be zero here, since f is at least m and below
            // m + n.
            Set(sVertScratch, 2, c - (c - b) * (1 - (f - m) / n));
            return 2;
        }
        var k = m > 0 ? 1 - f / m : 1;
        // At fill 0.1 with a first cap of 20, k is 0.5: the cap ends at 10 and shows half of its
        // texture.
        Set(sVertScratch, 1, b - (b - a0) * k);
        var u1 = Get(sUVScratch, 1);
        Set(sUVScratch, 1, u1 - (u1 - Get(sUVScratch, 0)) * k);
        return 1;
    }

    public Vector4 GetAdjustedBorders(Vector4 border, Rect adjustedRect)
    {
        var original = RectTransform?.Rect ?? adjustedRect;
        for (var axis = 0; axis < 2; axis++)
        {
            var size = axis == 0 ? original.Width : original.Height;
            var adj = axis == 0 ? adjustedRect.Width : adjustedRect.Height;
            float lo = axis == 0 ? border.X : border.Y, hi = axis == 0 ? border.Z : border.W;
            if (size != 0)
            {
                lo *= adj / size;
                hi *= adj / size;
            }
            var sum = lo + hi;
            if (sum != 0 && sum > adj)
            {
                // Borders too wide for the rect shrink in proportion so they meet without
                // crossing: 30 and 30 in a width of 40 become 20 and 20.
                lo *= adj / sum;
                hi *= adj / sum;
            }
            if (axis == 0)
                (border.X, border.Z) = (lo, hi);
            else
                (border.Y, border.W) = (lo, hi);
        }
        return border;
    }

    public static void AddQuad(VertexHelper vh, Vector2 posMin, Vector2 posMax, Color32 color, Vector2 uvMin, Vector2 uvMax)
    {
        ArgumentNullException.ThrowIfNull(vh);
        // Taken before the vertices are added, because the triangle indices count from the first
        // of this quad's four corners.
        var start = vh.CurrentVertCount;
        vh.AddVert(new Vector3(posMin.X, posMin.Y, 0), color, new Vector2(uvMin.X, uvMin.Y));
        vh.AddVert(new Vector3(posMin.X, posMax.Y, 0), color, new Vector2(uvMin.X, uvMax.Y));
        vh.AddVert(new Vector3(posMax.X, posMax.Y, 0), color, new Vector2(uvMax.X, uvMax.Y));
        vh.AddVert(new Vector3(posMax.X, posMin.Y, 0), color, new Vector2(uvMax.X, uvMin.Y));
        vh.AddTriangle(start, start + 1, start + 2);
        vh.AddTriangle(start + 2, start + 3, start);
    }
}
