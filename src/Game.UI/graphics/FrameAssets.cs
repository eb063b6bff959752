using Garrow.Engine.Rendering;
using Garrow.Engine.Tweening;

namespace IdleGarrow.UI.Graphics;

/// <summary>
/// The frame assets graphics load by resource path. The two layouts the sliced and rounded images need ship with
/// the game, built here; others may be registered. A missing path logs once and yields null.
/// </summary>
public static class FrameAssets
{
    public const string SlicedRectPath = "FrameCurves/SlicedRect";
    public const string RoundedRectPath = "FrameCurves/RoundedRect";

    /// <summary>Rim segments per corner of the rounded layout.</summary>
    public const int RoundedSegments = 8;

    // corners of the rounded layout sit this close to the centre; the applier scales them back onto the rect
    // (by 1 / |2 x0|), so every rim vertex (one unit further out) is beyond the rect and pushed out by about
    // outlineWidth × the cosine of its angle: a quarter circle of that radius round each corner
    internal const float RoundedCorner = 0.001f;

    private static readonly Dictionary<string, VertexFrameAsset> assets = new(StringComparer.Ordinal)
    {
        [SlicedRectPath] = Single("SlicedRect", BuildSlicedRect()),
        [RoundedRectPath] = Single("RoundedRect", BuildRoundedRect()),
    };

    public static void Register(string path, VertexFrameAsset asset)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(asset);
        lock (assets)
            assets[path] = asset;
    }

    public static void Unregister(string path)
    {
        lock (assets)
            assets.Remove(path);
    }

    public static VertexFrameAsset? Load(string path)
    {
        lock (assets)
        {
            if (assets.TryGetValue(path, out var a))
                return a;
        }
        GraphicLog.Once("frame-asset:" + path, $"The frame asset \"{path}\" is missing; its images draw as simple quads.");
        return null;
    }

    /// <summary>The first frame of the asset at <paramref name="path"/>, or null when it is missing or empty.</summary>
    public static VertexFrame? FirstFrame(string path)
    {
        var asset = Load(path);
        if (asset is null || asset.frameObjects.Length == 0 || asset.frameObjects[0].frame.Length == 0)
        {
            if (asset is not null)
                GraphicLog.Once("frame-asset-empty:" + path, $"The frame asset \"{path}\" holds no frame; its images draw as simple quads.");
            return null;
        }
        return asset.frameObjects[0].frame;
    }

    private static VertexFrameAsset Single(string name, VertexFrame frame) =>
        new() { frameObjects = [new VertexFrameObject { name = name, tags = [], frame = frame }] };

    /// <summary>
    /// The nine-slice layout: a 4×4 grid, the four inner corners first (bottom-left, top-left, top-right,
    /// bottom-right at ±1/6), the outer columns and rows in the border bands (u, v of −1, 0, 1, 2).
    /// </summary>
    public static VertexFrame BuildSlicedRect()
    {
        float[] xs = [-0.5f, -1f / 6, 1f / 6, 0.5f];
        float[] us = [-1, 0, 1, 2];
        var index = new int[16];
        var vertices = new FrameVertex[16];
        (int C, int R)[] inner = [(1, 1), (1, 2), (2, 2), (2, 1)];
        for (var k = 0; k < 4; k++)
        {
            var (c, r) = inner[k];
            index[r * 4 + c] = k;
            vertices[k] = FrameVertex.From(xs[c], xs[r], us[c], us[r]);
        }
        var next = 4;
        for (var r = 0; r < 4; r++)
        {
            for (var c = 0; c < 4; c++)
            {
                if (c is 1 or 2 && r is 1 or 2)
                    continue;
                index[r * 4 + c] = next;
                vertices[next++] = FrameVertex.From(xs[c], xs[r], us[c], us[r]);
            }
        }
        var indices = new List<ushort>(54);
        for (var r = 0; r < 3; r++)
        {
            for (var c = 0; c < 3; c++)
            {
                int bl = index[r * 4 + c], tl = index[(r + 1) * 4 + c], tr = index[(r + 1) * 4 + c + 1], br = index[r * 4 + c + 1];
                indices.AddRange([(ushort)bl, (ushort)tl, (ushort)tr, (ushort)tr, (ushort)br, (ushort)bl]);
            }
        }
        return new VertexFrame { easeType = Ease.OutQuad, tweenType = TweenType.All, vertices = vertices, indices = [.. indices] };
    }

    /// <summary>
    /// The rounded layout: the rect's four corners first (top-left, bottom-left, bottom-right, top-right), then a rim
    /// of <see cref="RoundedSegments"/> segments per corner, joined by the side bands.
    /// </summary>
    public static VertexFrame BuildRoundedRect()
    {
        const int per = RoundedSegments + 1;
        const float c = RoundedCorner;
        (float Sx, float Sy)[] signs = [(-1, 1), (-1, -1), (1, -1), (1, 1)];
        var vertices = new FrameVertex[4 + 4 * per];
        for (var k = 0; k < 4; k++)
        {
            var (sx, sy) = signs[k];
            vertices[k] = FrameVertex.From(sx * c, sy * c, sx > 0 ? 1 : 0, sy > 0 ? 1 : 0);
            for (var j = 0; j < per; j++)
            {
                // from along the x axis (j = 0) round to along the y axis
                var angle = j * MathF.PI * 0.5f / RoundedSegments;
                // the two ends exactly on the axes, so they sit on the rect's edge (not a float hair inside it)
                var cos = j == 0 ? 1f : j == RoundedSegments ? 0f : MathF.Cos(angle);
                var sin = j == 0 ? 0f : j == RoundedSegments ? 1f : MathF.Sin(angle);
                var x = sx * (c + cos);
                var y = sy * (c + sin);
                vertices[4 + k * per + j] = FrameVertex.From(x, y, sx > 0 ? 1 : 0, sy > 0 ? 1 : 0);
            }
        }
        var indices = new List<ushort> { 0, 1, 2, 2, 3, 0 };
        for (var k = 0; k < 4; k++)
        {
            var rim = 4 + k * per;
            for (var j = 0; j < RoundedSegments; j++)
                indices.AddRange([(ushort)k, (ushort)(rim + j), (ushort)(rim + j + 1)]);
        }
        // side bands: each joins a corner's rim end to the neighbouring corner's rim end on the shared side
        void Band(int a, int aRim, int b, int bRim) => indices.AddRange([(ushort)a, (ushort)aRim, (ushort)bRim, (ushort)bRim, (ushort)b, (ushort)a]);
        int RimX(int k) => 4 + k * per;                  // the rim vertex along x (angle 0)
        int RimY(int k) => 4 + k * per + RoundedSegments; // the rim vertex along y (angle 90°)
        Band(0, RimX(0), 1, RimX(1)); // left side
        Band(1, RimY(1), 2, RimY(2)); // bottom
        Band(2, RimX(2), 3, RimX(3)); // right side
        Band(3, RimY(3), 0, RimY(0)); // top
        return new VertexFrame { easeType = Ease.OutQuad, tweenType = TweenType.All, vertices = vertices, indices = [.. indices] };
    }
}
