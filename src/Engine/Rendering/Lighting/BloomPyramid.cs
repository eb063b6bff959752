using System.Numerics;

namespace Garrow.Engine.Rendering;

/// <summary>
/// The bloom in one small texture: the prefiltered light, tent-weighted over two cells of 8, 16, 32… camera pixels, each
/// cell size a level side by side in one render texture, all written while that one target is bound
/// (<see cref="FilterKind.BloomLevel"/>, one quad per level). <see cref="Add"/> then reads every level bilinearly and
/// adds the prefiltered light itself as the finest level: light + intensity × (prefilter(light) + Σ levels), held at
/// most at 1 as the 8-bit result texture of the chain held it (<see cref="FilterKind.LightWithBloom"/>, into the light
/// pass's result at the light texture's size).
/// </summary>
/// <remarks>
/// A level of cells D pixels wide read bilinearly blurs about as the halving chain's level with the same reach (a
/// spread of 2.6, 4.2, 8.1 and 15.5 pixels for the chain's four levels). PERF: on a software renderer every render
/// target is a scene its threads must finish before the next reads it, and every texture read at the camera's full
/// size is paid on half a million pixels: the chain bound nine targets, this binds three (the light texture, this,
/// the result), and the full-size combine still reads one texture once.
/// </remarks>
public sealed class BloomPyramid
{
    /// <summary>Most levels the texture holds (the finest level, read from the light texture, not counted).</summary>
    public const int MaxLevels = 5;

    /// <summary>The cell size of the first level in camera pixels; each next level doubles it.</summary>
    public const int FirstCell = 8;

    /// <summary>
    /// How many cells wide each texel's tent of taps reaches. Two, as the chain's halving step read four texels for
    /// two: the levels overlap, so a lamp blooms the same wherever it falls on the cells (one cell, evenly weighted,
    /// left rings of 40 of 255 around the lamps against the chain; two, about 26).
    /// </summary>
    public const float Spread = 2f;

    /// <summary>Most taps per side a level's cell averages (a wider cell samples its light on a sparser grid).</summary>
    public const int MaxTaps = 8;

    private readonly Vector4[] maps = new Vector4[MaxLevels];
    private readonly Vector4[] clamps = new Vector4[MaxLevels];
    private readonly BloomLevel[] levels = new BloomLevel[MaxLevels];
    private readonly Rect[] rects = new Rect[MaxLevels];

    /// <summary>The texture holding the levels side by side ("_BloomLevels"); null with no level.</summary>
    public RenderTexture? Texture { get; private set; }

    /// <summary>How many levels the texture holds.</summary>
    public int Levels { get; private set; }

    /// <summary>The prefilter vector (see <see cref="LightPass2D.Filter"/>), for the finest level read from the light.</summary>
    public Vector4 Filter { get; set; }

    /// <summary>How much bloom is added to the light.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>Level <paramref name="i"/>'s texture uv of a camera uv, as (offset x, offset y, scale x, scale y).</summary>
    public Vector4 Map(int i) => maps[i];

    /// <summary>The texture uv a read of level <paramref name="i"/> is held within (min x, min y, max x, max y), half a texel inside it.</summary>
    public Vector4 Clamp(int i) => clamps[i];

    // every level's map and clamp, for a backend to hand its program in one go (the first Levels entries count);
    // methods and arrays rather than span properties, so the settings reader can walk the objects that hold a pass
    internal Vector4[] MapArray => maps;

    internal Vector4[] ClampArray => clamps;

    /// <summary>Level <paramref name="i"/>'s part of the texture, in its uv.</summary>
    public Rect LevelRect(int i) => rects[i];

    /// <summary>How level <paramref name="i"/>'s cells are worked out (see <see cref="FilterKind.BloomLevel"/>).</summary>
    public BloomLevel Level(int i) => levels[i];

    /// <summary>The cell size of level <paramref name="i"/> in camera pixels.</summary>
    public static int CellOf(int i) => FirstCell << i;

    /// <summary>
    /// How many levels a bloom of <paramref name="iterations"/> levels keeps in the texture for a camera
    /// <paramref name="cameraHeight"/> rows high: one fewer (the finest is the light texture), and none whose cells are
    /// taller than half the camera.
    /// </summary>
    public static int LevelsFor(int cameraHeight, int iterations)
    {
        var n = 0;
        while (n < Math.Min(iterations - 1, MaxLevels) && cameraHeight / CellOf(n) >= 2)
            n++;
        return n;
    }

    /// <summary>
    /// (Re)allocates the texture and lays the levels out for a camera of that size and a light texture of
    /// <paramref name="lightWidth"/> columns; nothing is allocated when the layout is unchanged.
    /// </summary>
    public void Setup(int cameraWidth, int cameraHeight, int lightWidth, int levelCount)
    {
        levelCount = Math.Clamp(levelCount, 0, MaxLevels);
        var width = 0;
        var height = 0;
        Span<(int W, int H)> sizes = stackalloc (int, int)[MaxLevels];
        for (var i = 0; i < levelCount; i++)
        {
            var cell = CellOf(i);
            sizes[i] = ((cameraWidth + cell - 1) / cell, (cameraHeight + cell - 1) / cell);
            width += sizes[i].W;
            height = Math.Max(height, sizes[i].H);
        }
        if (levelCount == 0)
        {
            Release();
            return;
        }
        if (Texture is null || Texture.Width != width || Texture.Height != height)
        {
            Texture?.Release();
            Texture = new RenderTexture(width, height, "_BloomLevels") { Smooth = true };
        }
        Levels = levelCount;
        var x = 0;
        for (var i = 0; i < levelCount; i++)
        {
            var (w, h) = sizes[i];
            var cell = CellOf(i);
            // camera uv 1 is cameraWidth / cell texels in: the last cell may reach past the camera's edge
            var sx = (float)cameraWidth / cell / width;
            var sy = (float)cameraHeight / cell / height;
            maps[i] = new Vector4((float)x / width, 0f, sx, sy);
            clamps[i] = new Vector4((x + 0.5f) / width, 0.5f / height, (x + w - 0.5f) / width, (h - 0.5f) / height);
            rects[i] = Rect.FromMinMax((float)x / width, 0f, (float)(x + w) / width, (float)h / height);
            // the light texels a footprint spans, read by bilinear taps two texels apart (each tap reads a 2x2 box)
            var lightTexels = Spread * cell * lightWidth / cameraWidth;
            var taps = Math.Clamp((int)MathF.Round(lightTexels / 2f), 1, MaxTaps);
            levels[i] = new BloomLevel(maps[i], new Vector2(Spread * cell / cameraWidth, Spread * cell / cameraHeight), taps);
            x += w;
        }
    }

    /// <summary>Frees the texture.</summary>
    public void Release()
    {
        Texture?.Release();
        Texture = null;
        Levels = 0;
    }

    /// <summary>
    /// The light at camera uv <paramref name="uv"/> with its bloom: <paramref name="light"/> (the light texture read
    /// there) plus the intensity times the prefiltered light and every level, at most 1 per channel.
    /// </summary>
    public Vector4 Add(Vector4 light, Vector2 uv, Func<Texture?, Vector2, Vector4> sample)
    {
        ArgumentNullException.ThrowIfNull(sample);
        var sum = FilterPass.Prefilter(light, Filter);
        for (var i = 0; i < Levels; i++)
        {
            var m = maps[i];
            var c = clamps[i];
            var at = new Vector2(Math.Clamp(m.X + uv.X * m.Z, c.X, c.Z), Math.Clamp(m.Y + uv.Y * m.W, c.Y, c.W));
            sum += sample(Texture, at);
        }
        return new Vector4(
            MathF.Min(1f, light.X + Intensity * sum.X),
            MathF.Min(1f, light.Y + Intensity * sum.Y),
            MathF.Min(1f, light.Z + Intensity * sum.Z),
            light.W);
    }

    /// <summary>
    /// How far (camera pixels) the bloom reaches past the light: half the widest cell the level averages over, and the
    /// bilinear read of that level a whole cell further.
    /// </summary>
    public float Reach => Levels == 0 ? 0f : (0.5f * Spread + 1f) * CellOf(Levels - 1) + 1f;
}

/// <summary>
/// One level of a <see cref="BloomPyramid"/>: <see cref="Map"/> turns the level texture's uv into the camera's uv
/// (camera = (uv − Map.XY) / Map.ZW), <see cref="Footprint"/> is the size in camera uv a texel reads (two cells), and
/// its light is the tent-weighted mean of <see cref="Taps"/> × <see cref="Taps"/> prefiltered bilinear reads spread
/// evenly over the footprint (1 at its centre, 0 at its edge).
/// </summary>
public readonly record struct BloomLevel(Vector4 Map, Vector2 Footprint, int Taps);
