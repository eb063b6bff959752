using System.IO.Hashing;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Garrow.Engine.Rendering;

/// <summary>
/// Configures a <see cref="LightPass2D"/> each frame before it records (a game's render feature sets colour, density
/// and bloom from its own parameters here).
/// </summary>
public interface ILightPassSource
{
    void Configure(LightPass2D pass, Camera camera);
}

/// <summary>
/// A camera's 2D light pass. The camera draws its picture into a view texture; its renderers that carry one of
/// <see cref="Tags"/> in <see cref="Renderer.LightTag"/> draw again into a light texture (cleared to transparent black);
/// the light texture can be brightened by a bloom (by default its levels in one small texture, <see cref="Pyramid"/>, then
/// the light with its bloom in a result texture; or the halving chain, <see cref="FullBloomChain"/>);
/// a combine filter then lays view × (global colour + light × density) onto the camera's own target. The light
/// texture is a fraction of the camera's size (<see cref="LightScale"/>), and a camera with an opaque picture draws
/// it straight to its target with the light multiplied over it (<see cref="DirectCombine"/>). Such a camera draws its
/// picture multiplied by the global colour (a tint on its draws) and lays the light only over the lights' area
/// (<see cref="FoldGlobalColor"/>), so the pixels no light reaches cost nothing more than an unlit camera's.
/// </summary>
/// <remarks>
/// PERF: every texture and filter pass is kept across frames and allocated again only when the camera's size or the
/// bloom levels change, so a steady frame records the pass without allocating.
/// </remarks>
public sealed class LightPass2D
{
    /// <summary>Most bloom levels a pass allocates.</summary>
    public const int MaxBloomTextures = 16;

    /// <summary>The light tag of the renderers drawn into the light texture by default.</summary>
    public const string DefaultTag = "VarnixLightObject";

    private readonly RenderTexture?[] bloom = new RenderTexture?[MaxBloomTextures];
    private readonly FilterPass prefilter = new(FilterKind.BloomPrefilter);
    private readonly FilterPass[] down = new FilterPass[MaxBloomTextures];
    private readonly FilterPass[] up = new FilterPass[MaxBloomTextures];
    private readonly FilterPass apply = new(FilterKind.ApplyBloom);
    private readonly FilterPass combine = new(FilterKind.CombineLight);
    private readonly FilterPass limit = new(FilterKind.LimitToColor);
    private readonly BloomPyramid pyramid = new();
    private readonly FilterPass[] levelSteps = new FilterPass[BloomPyramid.MaxLevels];
    private readonly List<Rect>[] levelAreas = new List<Rect>[BloomPyramid.MaxLevels];
    private readonly FilterPass withBloom = new(FilterKind.LightWithBloom);
    private bool chainAllocated;
    private readonly List<Rect> areas = new();
    private readonly List<(int Rect, int X0, int X1)> openRuns = new();
    private readonly List<(int Rect, int X0, int X1)> rowRuns = new();
    private bool[] cells = [];
    private int cellColumns;
    private int cellRows;
    private int width;
    private int height;
    private int bloomCount;
    private int bloomIterations = -1;

    public LightPass2D()
    {
        for (var i = 0; i < MaxBloomTextures; i++)
        {
            down[i] = new FilterPass(FilterKind.BloomDown);
            up[i] = new FilterPass(FilterKind.BloomUp);
        }
        for (var i = 0; i < BloomPyramid.MaxLevels; i++)
        {
            levelSteps[i] = new FilterPass(FilterKind.BloomLevel);
            levelAreas[i] = [];
        }
    }

    public bool Enabled { get; set; } = true;

    /// <summary>Light tags of the renderers drawn into the light texture.</summary>
    public List<string> Tags { get; } = [DefaultTag];

    /// <summary>Layers (bits of <see cref="GameObject.Layer"/>) whose tagged renderers light.</summary>
    public int LayerMask { get; set; } = -1;

    /// <summary>The colour every lit pixel is multiplied by where no light falls.</summary>
    public Color GlobalColor { get; set; } = new(0.7f, 0.7f, 0.7f, 1f);

    /// <summary>How strongly the light texture adds to the global colour.</summary>
    public float LightDensity { get; set; } = 0.8f;

    public bool BloomEnabled { get; set; }

    /// <summary>
    /// Bloom through the halving chain (prefilter, a texture per level down and up again, an apply step: nine render
    /// targets) instead of the default <see cref="Pyramid"/> (every level in one small texture, then the light with its
    /// bloom: three targets). Kept to compare the two; each target is a scene a software renderer must finish.
    /// </summary>
    public bool FullBloomChain { get; set; }

    /// <summary>
    /// The one-texture bloom's three targets carry content keys (see <see cref="KeyLightTexture"/>), so a backend that
    /// keeps its targets skips them while the lights do not change. Off: drawn every frame.
    /// </summary>
    public bool KeepsUnchangedBloom { get; set; } = true;

    /// <summary>Whether this frame's bloom is the one-texture <see cref="Pyramid"/> (bloom on, not the chain).</summary>
    public bool BloomsInOneTexture => BloomEnabled && !FullBloomChain;

    /// <summary>The one-texture bloom (see <see cref="BloomPyramid"/>); its texture is set up only while <see cref="BloomsInOneTexture"/>.</summary>
    public BloomPyramid Pyramid => pyramid;

    /// <summary>Bloom levels asked for (clamped to 1..16 and to the halvings the target allows).</summary>
    public int Iterations { get; set; } = 4;

    /// <summary>How much bloom the apply step adds.</summary>
    public float BloomIntensity { get; set; } = 4f;

    /// <summary>The bloom prefilter vector: (threshold, threshold − knee, 2 × knee, 0.25 / knee).</summary>
    public Vector4 Filter { get; set; } = FilterVector(1f, 0.5f);

    /// <summary>
    /// The light texture's size as a fraction of the camera's (0.1..1; half by default). Lights are soft shapes, so
    /// half the rows and columns (a quarter of the pixels to fill) look the same once the combine upsamples them.
    /// </summary>
    public float LightScale { get; set; } = 0.5f;

    /// <summary>
    /// When the camera paints an opaque picture (it clears to an opaque colour), it draws straight to its own target
    /// and the light is multiplied over it: no view texture and one full-screen pass fewer. Off, or for a camera
    /// laid over others, the picture goes through the view texture and the combine.
    /// </summary>
    public bool DirectCombine { get; set; } = true;

    /// <summary>Whether this frame's picture of <paramref name="cam"/> skips the view texture (see <see cref="DirectCombine"/>).</summary>
    public bool DrawsDirect(Camera cam) => DirectCombine && cam.ClearsTarget && cam.BackgroundColor.A == 255;

    /// <summary>
    /// A camera drawn direct draws its picture multiplied by the global colour (<see cref="DrawList.Tint"/>: per vertex,
    /// nothing per pixel), then multiplies the target by 1 + light × density / global colour only where the lights fell
    /// (<see cref="FilterKind.LightOverTint"/> over <see cref="LightAreas"/>), and runs the bloom steps only there and
    /// within the bloom's reach. That is the combine's picture (the light texture holds at most 1, so the factor is
    /// bounded); a colour under which the factor could pass 4 (a channel below density / 3), or above 1, keeps the
    /// full-screen multiply. Off: the full-screen multiply, always.
    /// </summary>
    public bool FoldGlobalColor { get; set; } = true;

    /// <summary>The side in camera pixels of the cells <see cref="LightAreas"/> are made of.</summary>
    public const int AreaCell = 16;

    /// <summary>
    /// How many passes of <see cref="FilterKind.LightOverTint"/> the global colour and density need: 1 while the factor
    /// stays within 2, 2 within 4, 0 when the colour cannot be folded (see <see cref="FoldGlobalColor"/>).
    /// </summary>
    public int TintPasses
    {
        get
        {
            if (!FoldGlobalColor)
                return 0;
            var tint = Tint;
            var least = Math.Min(tint.R, Math.Min(tint.G, tint.B)) / 255f;
            if (least <= 0f || LightDensity < 0f || GlobalColor.R > 1f || GlobalColor.G > 1f || GlobalColor.B > 1f)
                return 0;
            var factor = 1f + LightDensity / least;
            return factor <= 2f ? 1 : factor <= 4f ? 2 : 0;
        }
    }

    /// <summary>The tint a folded picture is drawn with: the global colour, as 8 bits per channel.</summary>
    public Color32 Tint => GlobalColor with { A = 1f };

    /// <summary>Whether this frame's picture of <paramref name="cam"/> is drawn tinted with the light laid over the lights' area.</summary>
    public bool Folds(Camera cam) => DrawsDirect(cam) && TintPasses > 0;

    /// <summary>
    /// Without bloom, a folded picture (see <see cref="FoldGlobalColor"/>) gets its lights drawn straight over it, each
    /// light triangle multiplying the target by its own factor (<see cref="LightOverlay"/>): no light texture, so no
    /// second target to finish before the picture, and no texture read per pixel. Off (or with bloom): the lights go
    /// through the light texture and <see cref="FilterKind.LightOverTint"/> lays it over their area.
    /// </summary>
    public bool DrawLightsOver { get; set; } = true;

    /// <summary>Whether this frame's lights of <paramref name="cam"/> are drawn straight over its picture (see <see cref="DrawLightsOver"/>).</summary>
    public bool DrawsLightsOver(Camera cam) => DrawLightsOver && !BloomEnabled && Folds(cam);

    /// <summary>The factor the lights drawn over a folded picture carry; set for the frame by <see cref="PrepareOverlay"/>.</summary>
    public LightOverlay Overlay { get; } = new();

    /// <summary>The first pass of the lights drawn over a folded picture: it saturates the picture at the tint (see <see cref="LightOverlay.ClampTo"/>).</summary>
    public LightOverlay Saturate { get; } = new();

    /// <summary>
    /// How many times the lights recorded from command <paramref name="firstCommand"/> on (drawn once with
    /// <see cref="Overlay"/>) must be drawn: once while their brightest vertex keeps the factor within 2, else twice
    /// (and <see cref="Overlay"/>'s power is set to match). A light's fragment is its texture (at most 1) times its
    /// vertex colour, so the brightest vertex bounds its light; each fragment carries only its own light here.
    /// </summary>
    public int OverlayPasses(DrawList list, int firstCommand)
    {
        ArgumentNullException.ThrowIfNull(list);
        var commands = list.CommandSpan;
        var vertices = list.Vertices;
        var brightest = 0;
        for (var ci = firstCommand; ci < commands.Length; ci++)
        {
            ref readonly var c = ref commands[ci];
            if (c.Kind != DrawCommandKind.Triangles || c.Blend == BlendMode.Multiply)
                continue;
            for (var v = c.VertexStart; v < c.VertexStart + c.VertexCount; v++)
            {
                var col = vertices[v].Color;
                brightest = Math.Max(brightest, Math.Max(col.R, Math.Max(col.G, col.B)));
            }
        }
        var gain = Overlay.Gain;
        var factor = 1f + brightest / 255f * MathF.Max(gain.X, MathF.Max(gain.Y, gain.Z));
        var passes = factor <= 2f ? 1 : 2;
        Overlay.Power = 1f / passes;
        return passes;
    }

    /// <summary>Sets <see cref="Overlay"/> from the colour and density; returns how many times the lights are drawn (0: not folded).</summary>
    public int PrepareOverlay()
    {
        var passes = TintPasses;
        if (passes == 0)
            return 0;
        var tint = Tint;
        Overlay.Gain = new System.Numerics.Vector3(LightDensity * 255f / tint.R, LightDensity * 255f / tint.G, LightDensity * 255f / tint.B);
        Overlay.Power = 1f / passes;
        Saturate.ClampTo = tint;
        return passes;
    }

    /// <summary>
    /// Where the last recorded frame's lights (and their bloom) can change the picture, in the camera's uv (0..1,
    /// top-left origin): rows of whole <see cref="AreaCell"/> cells that do not overlap. Set when the picture is folded.
    /// </summary>
    public IReadOnlyList<Rect> LightAreas => areas;

    /// <summary>The share of the camera's cells in <see cref="LightAreas"/> (0..1), as last marked.</summary>
    public float AreaCoverage { get; private set; }

    /// <summary>
    /// Above this share of the camera in <see cref="LightAreas"/>, a bloomed picture is not folded: the steps over the
    /// areas (and the textures cleared first) then cost more than the whole-texture chain and one full-screen multiply.
    /// </summary>
    public const float MostFoldedBloomCoverage = 0.5f;

    /// <summary>The light texture's size for a camera of that size.</summary>
    public (int Width, int Height) LightSize(int targetWidth, int targetHeight)
    {
        var scale = Math.Clamp(LightScale, 0.1f, 1f);
        return (Math.Max(1, (int)MathF.Round(Math.Max(1, targetWidth) * scale)), Math.Max(1, (int)MathF.Round(Math.Max(1, targetHeight) * scale)));
    }

    /// <summary>Configures the pass each frame before it records; null keeps the values as they are.</summary>
    public ILightPassSource? Source { get; set; }

    /// <summary>The camera's picture ("Attachment 0").</summary>
    public RenderTexture? ViewTexture { get; private set; }

    /// <summary>What the light-tagged renderers draw ("_LightDepth").</summary>
    public RenderTexture? LightTexture { get; private set; }

    /// <summary>The light plus its bloom (bloom on only): at the light texture's size, or the chain's first level's; null for the one-texture bloom's finest level alone.</summary>
    public RenderTexture? BloomResult { get; private set; }

    /// <summary>How many bloom textures the current size allows for <see cref="Iterations"/>.</summary>
    public int BloomTextureCount => bloomCount;

    /// <summary>Bloom texture <paramref name="i"/> ("Temp_i"), or null when not allocated.</summary>
    public RenderTexture? BloomTexture(int i) => (uint)i < MaxBloomTextures ? bloom[i] : null;

    /// <summary>The bloom prefilter vector of a threshold and a soft knee (a fraction of the threshold).</summary>
    public static Vector4 FilterVector(float threshold, float softThreshold)
    {
        var knee = threshold * softThreshold;
        return new Vector4(threshold, threshold - knee, 2f * knee, 0.25f / (knee + 0.00001f));
    }

    /// <summary>
    /// The rows of each bloom level for a target <paramref name="targetHeight"/> rows high: each level halves the one
    /// before (integer division), and the chain stops when the height before a halving is below 4 rows.
    /// </summary>
    public static int BloomLevels(int targetWidth, int targetHeight, int iterations, Span<(int Width, int Height)> sizes)
    {
        var w = targetWidth;
        var h = targetHeight;
        var n = 0;
        var max = Math.Min(Math.Min(iterations, MaxBloomTextures), sizes.Length);
        for (var i = 0; i < max; i++)
        {
            if (h < 4)
                break;
            w = Math.Max(1, w / 2);
            h /= 2;
            sizes[n++] = (w, h);
        }
        return n;
    }

    /// <summary>
    /// (Re)allocates the targets for a camera of that size; nothing happens when size, light scale and levels are
    /// unchanged. The view texture is made only when <paramref name="needsView"/> (a camera that is not drawn direct).
    /// </summary>
    public void Setup(int targetWidth, int targetHeight, bool needsView = true)
    {
        targetWidth = Math.Max(1, targetWidth);
        targetHeight = Math.Max(1, targetHeight);
        var iterations = BloomEnabled ? Math.Clamp(Iterations, 1, MaxBloomTextures) : 0;
        var (lw, lh) = LightSize(targetWidth, targetHeight);
        var sizeChanged = targetWidth != width || targetHeight != height;
        if (sizeChanged || ViewTexture is null == needsView)
        {
            ViewTexture?.Release();
            ViewTexture = needsView ? new RenderTexture(targetWidth, targetHeight, "Attachment 0") : null;
        }
        if (sizeChanged || LightTexture is null || LightTexture.Width != lw || LightTexture.Height != lh)
        {
            LightTexture?.Release();
            // the camera's draws are recorded in its pixels; the texture takes them scaled to its own
            LightTexture = new RenderTexture(lw, lh, "_LightDepth") { DrawScale = (float)lw / targetWidth, Smooth = true };
        }
        var chain = iterations > 0 && FullBloomChain;
        // the one texture's result follows the light texture's size
        var resultStale = iterations > 0 && !chain && BloomResult is { } result && (result.Width != lw || result.Height != lh);
        if (!sizeChanged && iterations == bloomIterations && chain == chainAllocated && !resultStale)
        {
            // the one texture's taps follow the light texture's size (allocates only when its layout changes)
            if (iterations > 0 && !chain)
                pyramid.Setup(targetWidth, targetHeight, lw, BloomPyramid.LevelsFor(targetHeight, iterations));
            return;
        }
        width = targetWidth;
        height = targetHeight;
        bloomIterations = iterations;
        chainAllocated = chain;
        ReleaseBloom();
        if (iterations > 0 && !chain)
        {
            pyramid.Setup(targetWidth, targetHeight, lw, BloomPyramid.LevelsFor(targetHeight, iterations));
            // the light with its bloom, at the light texture's size (none for the finest level alone: the combine adds it)
            if (pyramid.Levels > 0)
                BloomResult = new RenderTexture(lw, lh, "_LightResult") { Smooth = true };
            return;
        }
        Span<(int Width, int Height)> sizes = stackalloc (int, int)[MaxBloomTextures];
        bloomCount = BloomLevels(targetWidth, targetHeight, iterations, sizes);
        for (var i = 0; i < bloomCount; i++)
            bloom[i] = new RenderTexture(sizes[i].Width, sizes[i].Height, "Temp_" + i);
        if (bloomCount > 0)
            BloomResult = new RenderTexture(sizes[0].Width, sizes[0].Height, "_LightResult");
    }

    /// <summary>Frees every target (the pass sets them up again on its next frame).</summary>
    public void Release()
    {
        ViewTexture?.Release();
        LightTexture?.Release();
        ViewTexture = LightTexture = null;
        ReleaseBloom();
        width = height = 0;
        bloomIterations = -1;
        chainAllocated = false;
    }

    /// <summary>True when <paramref name="r"/> draws into the light texture.</summary>
    public bool Lights(Renderer r)
    {
        var tag = r.LightTag;
        if (string.IsNullOrEmpty(tag) || (LayerMask & (1 << r.GameObject.Layer)) == 0)
            return false;
        for (var i = 0; i < Tags.Count; i++)
        {
            if (string.Equals(Tags[i], tag, StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Records the bloom chain (when on) and the combine onto the list's current target. The view and light textures
    /// must already hold this frame's picture and lights.
    /// </summary>
    public void RecordFilters(DrawList list)
    {
        RecordBloom(list);
        RecordCombine(list, direct: false);
    }

    /// <summary>
    /// Records the lights' part onto the list's current target: with <paramref name="direct"/> the light multiplied
    /// over the picture already there, else the view texture times the light laid over it.
    /// </summary>
    public void RecordCombine(DrawList list, bool direct) => RecordCombine(list, direct, folded: false);

    /// <summary>
    /// Records the lights' part onto the list's current target; with <paramref name="folded"/> the picture there was
    /// drawn tinted with <see cref="Tint"/> and the light is laid over <see cref="LightAreas"/> only (nothing when no
    /// light fell in view).
    /// </summary>
    public void RecordCombine(DrawList list, bool direct, bool folded)
    {
        ArgumentNullException.ThrowIfNull(list);
        combine.Source = lightResult;
        combine.Value = LightDensity;
        combine.Bloom = bloomOver;
        if (folded && direct)
        {
            var passes = TintPasses;
            if (passes == 0 || areas.Count == 0)
                return;
            // first the picture saturates at the tint where it was brighter than white before it
            if (Tint != Color32.White)
            {
                limit.Color = Tint;
                limit.Areas = areas;
                limit.Source = lightResult;
                list.AddFilter(limit);
            }
            combine.Kind = FilterKind.LightOverTint;
            combine.Second = null;
            combine.Color = Tint;
            combine.Parameters = new Vector4(1f / passes, 0f, 0f, 0f);
            combine.Areas = areas;
            // a factor past 2 goes on in two equal halves (the same pass twice)
            for (var i = 0; i < passes; i++)
                list.AddFilter(combine);
            return;
        }
        combine.Kind = direct ? FilterKind.MultiplyLight : FilterKind.CombineLight;
        combine.Second = direct ? null : ViewTexture;
        combine.Color = GlobalColor;
        combine.Parameters = default;
        combine.Areas = null;
        list.AddFilter(combine);
    }

    /// <summary>
    /// Marks the cells the light triangles recorded from command <paramref name="firstCommand"/> on can change (their
    /// bounds grown by how far the light texture, the bloom and the combine's sampling spread them) and makes
    /// <see cref="LightAreas"/> of them. Positions are in the camera's pixels.
    /// </summary>
    public void MarkLightAreas(DrawList list, int firstCommand, int cameraWidth, int cameraHeight)
    {
        ArgumentNullException.ThrowIfNull(list);
        cameraWidth = Math.Max(1, cameraWidth);
        cameraHeight = Math.Max(1, cameraHeight);
        var cols = (cameraWidth + AreaCell - 1) / AreaCell;
        var rows = (cameraHeight + AreaCell - 1) / AreaCell;
        if (cells.Length < cols * rows)
            cells = new bool[cols * rows];
        cellColumns = cols;
        cellRows = rows;
        Array.Clear(cells, 0, cols * rows);
        var reach = Reach(cameraWidth, cameraHeight);
        var commands = list.CommandSpan;
        var vertices = list.Vertices;
        var indices = list.Indices;
        for (var ci = firstCommand; ci < commands.Length; ci++)
        {
            ref readonly var c = ref commands[ci];
            if (c.Kind != DrawCommandKind.Triangles)
                continue;
            for (var i = c.IndexStart; i + 2 < c.IndexStart + c.IndexCount; i += 3)
            {
                var a = vertices[indices[i]].Position;
                var b = vertices[indices[i + 1]].Position;
                var d = vertices[indices[i + 2]].Position;
                var x0 = MathF.Min(a.X, MathF.Min(b.X, d.X)) - reach;
                var x1 = MathF.Max(a.X, MathF.Max(b.X, d.X)) + reach;
                var y0 = MathF.Min(a.Y, MathF.Min(b.Y, d.Y)) - reach;
                var y1 = MathF.Max(a.Y, MathF.Max(b.Y, d.Y)) + reach;
                if (c.HasScissor)
                {
                    x0 = MathF.Max(x0, c.Scissor.X - reach);
                    y0 = MathF.Max(y0, c.Scissor.Y - reach);
                    x1 = MathF.Min(x1, c.Scissor.XMax + reach);
                    y1 = MathF.Min(y1, c.Scissor.YMax + reach);
                }
                Mark(x0, y0, x1, y1);
            }
        }
        var marked = 0;
        foreach (var cell in cells.AsSpan(0, cols * rows))
            marked += cell ? 1 : 0;
        AreaCoverage = (float)marked / (cols * rows);
        BuildAreas(cameraWidth, cameraHeight);
    }

    /// <summary>
    /// How far (camera pixels) a light can reach past what its triangles cover: the combine's bilinear read of the
    /// light texture, and with bloom each step's taps (one source texel out, read bilinearly: two source texels; half a
    /// texel out: one and a half).
    /// </summary>
    private float Reach(int cameraWidth, int cameraHeight)
    {
        var (lw, lh) = LightSize(cameraWidth, cameraHeight);
        var lightTexel = MathF.Max((float)cameraWidth / lw, (float)cameraHeight / lh);
        if (BloomsInOneTexture)
            return 2f * lightTexel + 1f + pyramid.Reach; // the levels read the light, the combine reads the result
        var levels = BloomEnabled ? bloomCount : 0;
        if (levels == 0)
            return lightTexel + 1f;
        float Texel(int k) => MathF.Max((float)cameraWidth / bloom[k]!.Width, (float)cameraHeight / bloom[k]!.Height);
        var reach = 2f * lightTexel; // the prefilter's taps
        for (var k = 1; k < levels; k++)
            reach += 2f * Texel(k - 1);
        for (var j = levels - 2; j >= 0; j--)
            reach += 1.5f * Texel(j + 1);
        reach += MathF.Max(1.5f * Texel(0), lightTexel); // the apply step
        return reach + Texel(0) + 1f; // the combine's bilinear read of the result
    }

    private void Mark(float x0, float y0, float x1, float y1)
    {
        if (x1 <= 0 || y1 <= 0 || x0 >= cellColumns * AreaCell || y0 >= cellRows * AreaCell || !(x0 <= x1) || !(y0 <= y1))
            return;
        var c0 = Math.Max(0, (int)MathF.Floor(x0 / AreaCell));
        var c1 = Math.Min(cellColumns - 1, (int)MathF.Floor(x1 / AreaCell));
        var r0 = Math.Max(0, (int)MathF.Floor(y0 / AreaCell));
        var r1 = Math.Min(cellRows - 1, (int)MathF.Floor(y1 / AreaCell));
        for (var r = r0; r <= r1; r++)
            cells.AsSpan(r * cellColumns + c0, c1 - c0 + 1).Fill(true);
    }

    // runs of marked cells in each row; a run with the same columns as one in the row above extends it downwards
    private void BuildAreas(int cameraWidth, int cameraHeight)
    {
        areas.Clear();
        openRuns.Clear();
        for (var r = 0; r < cellRows; r++)
        {
            rowRuns.Clear();
            var row = cells.AsSpan(r * cellColumns, cellColumns);
            for (var c = 0; c < cellColumns; c++)
            {
                if (!row[c])
                    continue;
                var start = c;
                while (c + 1 < cellColumns && row[c + 1])
                    c++;
                var rect = -1;
                foreach (var open in openRuns)
                {
                    if (open.X0 == start && open.X1 == c)
                    {
                        rect = open.Rect;
                        break;
                    }
                }
                var y = r * AreaCell;
                var yEnd = Math.Min(cameraHeight, y + AreaCell);
                if (rect >= 0)
                {
                    var old = areas[rect];
                    areas[rect] = old with { Height = yEnd - old.Y };
                }
                else
                {
                    rect = areas.Count;
                    var x = start * AreaCell;
                    areas.Add(Rect.FromMinMax(x, y, Math.Min(cameraWidth, (c + 1) * AreaCell), yEnd));
                }
                rowRuns.Add((rect, start, c));
            }
            openRuns.Clear();
            openRuns.AddRange(rowRuns);
        }
        // camera pixels to the uv every target of the camera shares
        for (var i = 0; i < areas.Count; i++)
        {
            var a = areas[i];
            areas[i] = Rect.FromMinMax(a.XMin / cameraWidth, a.YMin / cameraHeight, a.XMax / cameraWidth, a.YMax / cameraHeight);
        }
    }

    private Texture? lightResult;
    private BloomPyramid? bloomOver;
    private ulong lightsKey;

    /// <summary>
    /// Keys the light texture's block of this frame (its <see cref="DrawCommandKind.BeginTarget"/> at
    /// <paramref name="beginCommand"/>, the lights recorded from <paramref name="firstLight"/> on) for the one-texture
    /// bloom: the key is a hash of every light drawn (vertices, indices, textures and their versions, blends, scissors),
    /// and the bloom's level and result blocks take keys made from it. A backend that keeps its targets between frames
    /// then skips all three while the lamps stand still (the shop's lamps do), and the combine reads the result it kept.
    /// No key (nothing skipped) when a light samples a render texture, whose pixels no key follows.
    /// </summary>
    public void KeyLightTexture(DrawList list, int beginCommand, int firstLight)
    {
        ArgumentNullException.ThrowIfNull(list);
        lightsKey = BloomsInOneTexture && KeepsUnchangedBloom ? LightsKey(list, firstLight) : 0;
        if (lightsKey != 0)
            list.SetContentKey(beginCommand, lightsKey);
    }

    private ulong LightsKey(DrawList list, int firstLight)
    {
        var commands = list.CommandSpan;
        var h = Mix(0x9E3779B97F4A7C15UL, (ulong)RuntimeHelpers.GetHashCode(LightTexture!));
        h = Mix(h, BitConverter.SingleToUInt32Bits(LightTexture!.DrawScale));
        var firstVertex = list.Vertices.Length;
        var firstIndex = list.Indices.Length;
        for (var i = firstLight; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            if (c.Kind == DrawCommandKind.Triangles)
            {
                firstVertex = Math.Min(firstVertex, c.VertexStart);
                firstIndex = Math.Min(firstIndex, c.IndexStart);
            }
            var texture = c.Kind == DrawCommandKind.Triangles ? c.TextureOrWhite : c.Texture;
            if (texture is RenderTexture || c.Kind is DrawCommandKind.Filter or DrawCommandKind.BeginTarget)
                return 0;
            h = Mix(h, (ulong)c.Kind | ((ulong)c.Blend << 8) | ((ulong)(c.HasScissor ? 1 : 0) << 16));
            h = Mix(h, (ulong)c.IndexCount);
            h = Mix(h, c.HasScissor ? (ulong)(uint)c.Scissor.GetHashCode() : 0UL);
            h = Mix(h, (ulong)c.Tint.R | ((ulong)c.Tint.G << 8) | ((ulong)c.Tint.B << 16) | ((ulong)c.ClearColor.A << 24) | ((ulong)c.ClearColor.R << 32));
            if (texture is not null)
            {
                h = Mix(h, (ulong)RuntimeHelpers.GetHashCode(texture));
                h = Mix(h, (uint)(texture is Texture2D t2 ? t2.Version : 0) | ((ulong)(texture.Smooth ? 1 : 0) << 32));
            }
        }
        var vertices = list.Vertices;
        var indices = list.Indices;
        if (firstVertex < vertices.Length)
            h = Mix(h, XxHash3.HashToUInt64(MemoryMarshal.AsBytes(vertices[firstVertex..])));
        if (firstIndex < indices.Length)
            h = Mix(h, XxHash3.HashToUInt64(MemoryMarshal.AsBytes(indices[firstIndex..])));
        return h == 0 ? 1 : h;
    }

    private static ulong Mix(ulong h, ulong v)
    {
        h ^= v + 0x9E3779B97F4A7C15UL + (h << 6) + (h >> 2);
        h *= 0xFF51AFD7ED558CCDUL;
        return h ^ (h >> 33);
    }

    /// <summary>Records the bloom chain (when on) into its own textures; the combine reads its result.</summary>
    public void RecordBloom(DrawList list) => RecordBloom(list, inAreas: false);

    /// <summary>
    /// Records the bloom chain (when on); with <paramref name="inAreas"/> each step runs only over
    /// <see cref="LightAreas"/> (which hold the bloom's reach) on textures cleared first, so what it leaves outside is
    /// the black the full chain would have computed there.
    /// </summary>
    public void RecordBloom(DrawList list, bool inAreas)
    {
        ArgumentNullException.ThrowIfNull(list);
        lightResult = LightTexture!;
        bloomOver = null;
        if (BloomEnabled && !chainAllocated)
        {
            RecordPyramid(list, inAreas);
            return;
        }
        // the chain runs only over the levels allocated for this size, whatever Iterations asks for
        var levels = BloomEnabled ? bloomCount : 0;
        if (levels == 0)
            return;
        lightResult = BloomResult!;
        if (inAreas && areas.Count == 0)
            return; // no light in view: nothing of the result is read
        var where = inAreas ? areas : null;
        Color32? clear = inAreas ? Color32.Clear : null;
        prefilter.Source = LightTexture;
        prefilter.Parameters = Filter;
        prefilter.Areas = where;
        list.BeginTarget(bloom[0]!, clear);
        list.AddFilter(prefilter);
        list.EndTarget();
        for (var k = 1; k < levels; k++)
        {
            down[k].Source = bloom[k - 1];
            down[k].Areas = where;
            list.BeginTarget(bloom[k]!, clear);
            list.AddFilter(down[k]);
            list.EndTarget();
        }
        for (var j = levels - 2; j >= 0; j--)
        {
            up[j].Source = bloom[j + 1];
            up[j].Areas = where;
            list.BeginTarget(bloom[j]!);
            list.AddFilter(up[j]);
            list.EndTarget();
        }
        apply.Source = LightTexture;
        apply.Second = bloom[0];
        apply.Value = BloomIntensity;
        apply.Areas = where;
        list.BeginTarget(BloomResult!, clear);
        list.AddFilter(apply);
        list.EndTarget();
    }

    /// <summary>
    /// The one-texture bloom: every level of <see cref="Pyramid"/> worked out from the light texture onto its part of
    /// the one texture (a single target), then the light with its bloom into <see cref="BloomResult"/>, which the combine
    /// reads once per pixel. With the finest level alone the combine reads the light texture and works that level out
    /// itself.
    /// </summary>
    private void RecordPyramid(DrawList list, bool inAreas)
    {
        pyramid.Filter = Filter;
        pyramid.Intensity = BloomIntensity;
        if (pyramid.Levels == 0)
        {
            bloomOver = pyramid;
            return;
        }
        lightResult = BloomResult!;
        if (inAreas && areas.Count == 0)
            return; // no light in view: nothing of the result is read
        // every part of the texture is written before the combine reads it, so nothing needs clearing first
        var levelsBegin = list.CommandCount;
        list.BeginTarget(pyramid.Texture!);
        var levelsKey = lightsKey == 0 ? 0 : Mix(Mix(Mix(lightsKey, 1), (ulong)RuntimeHelpers.GetHashCode(pyramid.Texture!)),
            Mix(Mix((ulong)BitConverter.SingleToUInt32Bits(Filter.X), BitConverter.SingleToUInt32Bits(Filter.Y)),
                Mix((ulong)BitConverter.SingleToUInt32Bits(Filter.Z), BitConverter.SingleToUInt32Bits(Filter.W))));
        list.SetContentKey(levelsBegin, levelsKey);
        for (var i = 0; i < pyramid.Levels; i++)
        {
            var step = levelSteps[i];
            step.Source = LightTexture;
            step.Parameters = Filter;
            step.Level = pyramid.Level(i);
            levelAreas[i].Clear();
            levelAreas[i].Add(pyramid.LevelRect(i));
            step.Areas = levelAreas[i];
            list.AddFilter(step);
        }
        list.EndTarget();
        // over the lights' areas only, the result is cleared first (what the whole pass computes outside them is black)
        withBloom.Source = LightTexture;
        withBloom.Bloom = pyramid;
        withBloom.Areas = inAreas ? areas : null;
        var resultBegin = list.CommandCount;
        list.BeginTarget(BloomResult!, inAreas ? Color32.Clear : null);
        if (levelsKey != 0)
        {
            var resultKey = Mix(Mix(Mix(levelsKey, 2), (ulong)RuntimeHelpers.GetHashCode(BloomResult!)), BitConverter.SingleToUInt32Bits(BloomIntensity));
            if (inAreas)
            {
                foreach (var a in areas)
                    resultKey = Mix(resultKey, (ulong)(uint)a.GetHashCode());
            }
            list.SetContentKey(resultBegin, Mix(resultKey, inAreas ? 3UL : 4UL));
        }
        list.AddFilter(withBloom);
        list.EndTarget();
    }

    private void ReleaseBloom()
    {
        for (var i = 0; i < MaxBloomTextures; i++)
        {
            bloom[i]?.Release();
            bloom[i] = null;
        }
        BloomResult?.Release();
        BloomResult = null;
        bloomCount = 0;
        pyramid.Release();
    }
}
