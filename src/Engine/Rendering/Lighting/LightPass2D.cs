using System.Numerics;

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
/// the light texture can be brightened by a bloom chain (prefilter, down steps, up steps, apply) on halved textures;
/// a combine filter then lays view × (global colour + light × density) onto the camera's own target. The light
/// texture is a fraction of the camera's size (<see cref="LightScale"/>), and a camera with an opaque picture draws
/// it straight to its target with the light multiplied over it (<see cref="DirectCombine"/>).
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

    /// <summary>The light plus its bloom, at the first bloom level's size (bloom on only).</summary>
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
        if (!sizeChanged && iterations == bloomIterations)
            return;
        width = targetWidth;
        height = targetHeight;
        bloomIterations = iterations;
        ReleaseBloom();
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
    public void RecordCombine(DrawList list, bool direct)
    {
        ArgumentNullException.ThrowIfNull(list);
        combine.Kind = direct ? FilterKind.MultiplyLight : FilterKind.CombineLight;
        combine.Source = lightResult;
        combine.Second = direct ? null : ViewTexture;
        combine.Color = GlobalColor;
        combine.Value = LightDensity;
        list.AddFilter(combine);
    }

    private Texture? lightResult;

    /// <summary>Records the bloom chain (when on) into its own textures; the combine reads its result.</summary>
    public void RecordBloom(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        lightResult = LightTexture!;
        // the chain runs only over the levels allocated for this size, whatever Iterations asks for
        var levels = BloomEnabled ? bloomCount : 0;
        if (levels > 0)
        {
            prefilter.Source = LightTexture;
            prefilter.Parameters = Filter;
            list.BeginTarget(bloom[0]!);
            list.AddFilter(prefilter);
            list.EndTarget();
            for (var k = 1; k < levels; k++)
            {
                down[k].Source = bloom[k - 1];
                list.BeginTarget(bloom[k]!);
                list.AddFilter(down[k]);
                list.EndTarget();
            }
            for (var j = levels - 2; j >= 0; j--)
            {
                up[j].Source = bloom[j + 1];
                list.BeginTarget(bloom[j]!);
                list.AddFilter(up[j]);
                list.EndTarget();
            }
            apply.Source = LightTexture;
            apply.Second = bloom[0];
            apply.Value = BloomIntensity;
            list.BeginTarget(BloomResult!);
            list.AddFilter(apply);
            list.EndTarget();
            lightResult = BloomResult!;
        }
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
    }
}
