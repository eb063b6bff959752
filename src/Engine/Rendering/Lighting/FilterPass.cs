using System.Numerics;

namespace Garrow.Engine.Rendering;

/// <summary>What a full-screen <see cref="FilterPass"/> computes for each pixel of its target.</summary>
public enum FilterKind
{
    /// <summary>The source, sampled at the pixel.</summary>
    Copy,

    /// <summary>
    /// A 4-tap box sample of the source (one source texel out from the pixel), kept only above a brightness threshold
    /// with a soft knee: <see cref="FilterPass.Parameters"/> is (threshold, threshold − knee, 2 × knee, 0.25 / knee).
    /// </summary>
    BloomPrefilter,

    /// <summary>A 4-tap box sample of the source one source texel out: a halving step.</summary>
    BloomDown,

    /// <summary>A 4-tap box sample of the source half a texel out, added onto the target: a doubling step.</summary>
    BloomUp,

    /// <summary>The source plus <see cref="FilterPass.Value"/> × a box sample of <see cref="FilterPass.Second"/> (the bloom).</summary>
    ApplyBloom,

    /// <summary>
    /// The lit picture: view × (<see cref="FilterPass.Color"/> + light × <see cref="FilterPass.Value"/>), where the view is
    /// <see cref="FilterPass.Second"/> and the light is the source; the view's alpha is kept (premultiplied).
    /// </summary>
    CombineLight,

    /// <summary>
    /// The light laid straight over a camera's opaque picture already on the target: the target is multiplied by
    /// (<see cref="FilterPass.Color"/> + light × <see cref="FilterPass.Value"/>), which is what
    /// <see cref="CombineLight"/> gives for an opaque view without drawing the view into a texture first. The program
    /// puts out half the factor and the blend doubles it (target × out + out × target), so factors up to 2 survive a
    /// target that holds 0..1.
    /// </summary>
    MultiplyLight,

    /// <summary>
    /// The light laid over a picture that was drawn already multiplied by the global colour (a camera tint): the target
    /// is multiplied by 1 + light × <see cref="FilterPass.Value"/> / <see cref="FilterPass.Color"/>, which turns
    /// picture × colour into picture × (colour + light × density), the <see cref="CombineLight"/> picture. The program
    /// puts out half the factor and the blend doubles it, as for <see cref="MultiplyLight"/>; a factor that can reach
    /// past 2 is laid in two passes of half its square root each (<see cref="FilterPass.Parameters"/>.X is the power:
    /// 1 or 0.5). It runs over <see cref="FilterPass.Areas"/> only (where the lights fell); elsewhere the factor is 1.
    /// </summary>
    LightOverTint,

    /// <summary>
    /// The target held at most at <see cref="FilterPass.Color"/>, per channel (the smaller of the two): a picture drawn
    /// times the global colour saturates at it where the picture before the tint was brighter than white, as the view
    /// texture's picture saturated at white. Laid over the lights' area before <see cref="LightOverTint"/>.
    /// </summary>
    LimitToColor,

    /// <summary>
    /// One level of a <see cref="BloomPyramid"/>: each texel of the level (<see cref="FilterPass.Level"/>) is the mean of
    /// the prefiltered light (<see cref="FilterPass.Parameters"/> is the prefilter vector) over its cell of the camera,
    /// read from the light texture by an even grid of bilinear taps. It runs over the level's part of the texture
    /// (<see cref="FilterPass.Areas"/>).
    /// </summary>
    BloomLevel,

    /// <summary>
    /// The light with its bloom: the source (the light texture) read with <see cref="FilterPass.Bloom"/>, at most 1 per
    /// channel (see <see cref="BloomPyramid.Add"/>), so the full-size combine reads one texture once.
    /// </summary>
    LightWithBloom,
}

/// <summary>
/// One full-screen filter step of a draw list: every pixel of the current target is computed from one or two source
/// textures, the whole target at once or only the pixels inside <see cref="Areas"/> (scissor boxes do not apply). GPU backends run a fragment program; the software
/// rasteriser the same maths on the CPU.
/// </summary>
/// <remarks>
/// PERF: a pass is an object its owner keeps and refills each frame, so recording filters allocates nothing.
/// The list holds a reference: change a pass only once the frame that recorded it is drawn.
/// </remarks>
public sealed class FilterPass
{
    public FilterPass(FilterKind kind) => Kind = kind;

    public FilterKind Kind { get; set; }

    /// <summary>The main texture sampled.</summary>
    public Texture? Source { get; set; }

    /// <summary>The second texture (the bloom of <see cref="FilterKind.ApplyBloom"/>, the view of <see cref="FilterKind.CombineLight"/>).</summary>
    public Texture? Second { get; set; }

    /// <summary>The bloom filter vector of <see cref="FilterKind.BloomPrefilter"/>.</summary>
    public Vector4 Parameters { get; set; }

    /// <summary>The global light colour of <see cref="FilterKind.CombineLight"/>.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The bloom intensity of <see cref="FilterKind.ApplyBloom"/>, the light density of <see cref="FilterKind.CombineLight"/>.</summary>
    public float Value { get; set; } = 1f;

    /// <summary>The level a <see cref="FilterKind.BloomLevel"/> step works out.</summary>
    public BloomLevel Level { get; set; }

    /// <summary>
    /// The bloom the light is read with by <see cref="FilterKind.LightWithBloom"/>, <see cref="FilterKind.CombineLight"/>,
    /// <see cref="FilterKind.MultiplyLight"/> and <see cref="FilterKind.LightOverTint"/>: the light at a pixel is then the source plus its bloom (see
    /// <see cref="BloomPyramid.Add"/>). Null: the source alone.
    /// </summary>
    public BloomPyramid? Bloom { get; set; }

    /// <summary>
    /// Where the filter runs, as rectangles in the target's uv (0..1, top-left origin) that do not overlap; null runs it
    /// over the whole target, an empty list nowhere. A pixel runs when its centre lies inside a rectangle. The list is
    /// read when the frame is drawn, like the rest of the pass.
    /// </summary>
    public List<Rect>? Areas { get; set; }

    /// <summary>True when pixel centre <paramref name="uv"/> is one the filter computes (see <see cref="Areas"/>).</summary>
    public bool Covers(Vector2 uv)
    {
        if (Areas is not { } areas)
            return true;
        for (var i = 0; i < areas.Count; i++)
        {
            if (areas[i].Contains(uv))
                return true;
        }
        return false;
    }

    /// <summary>How the result meets the target: <see cref="FilterKind.BloomUp"/> adds, <see cref="FilterKind.CombineLight"/> lays premultiplied colour over it, the rest replace it.</summary>
    public BlendMode Blend => Kind switch
    {
        FilterKind.BloomUp => BlendMode.Additive,
        FilterKind.CombineLight => BlendMode.Premultiplied,
        FilterKind.MultiplyLight or FilterKind.LightOverTint => BlendMode.Multiply,
        _ => BlendMode.Alpha,
    };

    /// <summary>True when the result overwrites the target's pixels (no blending).</summary>
    public bool Replaces => Kind is not (FilterKind.BloomUp or FilterKind.CombineLight or FilterKind.MultiplyLight or FilterKind.LightOverTint
        or FilterKind.LimitToColor);

    /// <summary>
    /// The colour of a pixel at <paramref name="uv"/> (0..1, top-left origin), values 0..1; the software rasteriser's
    /// path and the reference for GPU programs. <paramref name="sample"/> reads a texture bilinearly at a uv;
    /// <paramref name="texel"/> gives a texture's texel size in uv.
    /// </summary>
    public Vector4 Evaluate(Vector2 uv, Func<Texture?, Vector2, Vector4> sample, Func<Texture?, Vector2> texel)
    {
        ArgumentNullException.ThrowIfNull(sample);
        ArgumentNullException.ThrowIfNull(texel);
        switch (Kind)
        {
            case FilterKind.BloomPrefilter:
                return Prefilter(Box(Source, uv, 1f, sample, texel), Parameters);
            case FilterKind.BloomDown:
                return Box(Source, uv, 1f, sample, texel);
            case FilterKind.BloomUp:
                return Box(Source, uv, 0.5f, sample, texel);
            case FilterKind.ApplyBloom:
            {
                var c = sample(Source, uv);
                var b = Box(Second, uv, 0.5f, sample, texel);
                return new Vector4(c.X + b.X * Value, c.Y + b.Y * Value, c.Z + b.Z * Value, c.W);
            }
            case FilterKind.CombineLight:
            {
                var view = sample(Second, uv);
                var light = LightAt(uv, sample);
                return new Vector4(
                    view.X * (Color.R + light.X * Value),
                    view.Y * (Color.G + light.Y * Value),
                    view.Z * (Color.B + light.Z * Value),
                    view.W);
            }
            case FilterKind.MultiplyLight:
            {
                // half the factor: the blend doubles it (see the kind)
                var light = LightAt(uv, sample);
                return new Vector4(
                    (Color.R + light.X * Value) * 0.5f,
                    (Color.G + light.Y * Value) * 0.5f,
                    (Color.B + light.Z * Value) * 0.5f,
                    0.5f);
            }
            case FilterKind.LightOverTint:
            {
                var light = LightAt(uv, sample);
                return new Vector4(
                    OverTint(light.X, Color.R, Value, Parameters.X),
                    OverTint(light.Y, Color.G, Value, Parameters.X),
                    OverTint(light.Z, Color.B, Value, Parameters.X),
                    0.5f);
            }
            case FilterKind.LimitToColor:
                return new Vector4(Color.R, Color.G, Color.B, 1f);
            case FilterKind.BloomLevel:
                return LevelMean(uv, sample);
            case FilterKind.LightWithBloom:
                return LightAt(uv, sample);
            default:
                return sample(Source, uv);
        }
    }

    private Vector4 LightAt(Vector2 uv, Func<Texture?, Vector2, Vector4> sample)
    {
        var light = sample(Source, uv);
        return Bloom is { } bloom ? bloom.Add(light, uv, sample) : light;
    }

    // the tent-weighted mean of the prefiltered light over the footprint of the level texel at uv
    private Vector4 LevelMean(Vector2 uv, Func<Texture?, Vector2, Vector4> sample)
    {
        var level = Level;
        var n = Math.Max(1, level.Taps);
        var centre = new Vector2((uv.X - level.Map.X) / level.Map.Z, (uv.Y - level.Map.Y) / level.Map.W);
        var sum = Vector4.Zero;
        var weights = 0f;
        for (var b = 0; b < n; b++)
        {
            for (var a = 0; a < n; a++)
            {
                var t = new Vector2((a + 0.5f) / n - 0.5f, (b + 0.5f) / n - 0.5f);
                // a tent over the footprint: 1 at the centre, 0 at its edge
                var w = (1f - 2f * MathF.Abs(t.X)) * (1f - 2f * MathF.Abs(t.Y));
                sum += w * Prefilter(sample(Source, centre + t * level.Footprint), Parameters);
                weights += w;
            }
        }
        return new Vector4(sum.X / weights, sum.Y / weights, sum.Z / weights, 1f);
    }

    // half of (1 + light x density / colour) raised to the pass's power; the blend doubles it
    private static float OverTint(float light, float color, float density, float power) =>
        0.5f * MathF.Pow(1f + light * density / MathF.Max(color, 1f / 255f), power);

    /// <summary>Keeps what is brighter than the threshold, fading in over the knee.</summary>
    public static Vector4 Prefilter(Vector4 c, Vector4 filter)
    {
        var brightness = MathF.Max(c.X, MathF.Max(c.Y, c.Z));
        var soft = Math.Clamp(brightness - filter.Y, 0f, filter.Z);
        soft = soft * soft * filter.W;
        var contribution = MathF.Max(soft, brightness - filter.X) / MathF.Max(brightness, 0.00001f);
        contribution = MathF.Max(contribution, 0f);
        return new Vector4(c.X * contribution, c.Y * contribution, c.Z * contribution, c.W);
    }

    private static Vector4 Box(Texture? t, Vector2 uv, float delta, Func<Texture?, Vector2, Vector4> sample, Func<Texture?, Vector2> texel)
    {
        var d = texel(t) * delta;
        return (sample(t, uv + new Vector2(-d.X, -d.Y)) + sample(t, uv + new Vector2(d.X, -d.Y))
            + sample(t, uv + new Vector2(-d.X, d.Y)) + sample(t, uv + new Vector2(d.X, d.Y))) * 0.25f;
    }
}
