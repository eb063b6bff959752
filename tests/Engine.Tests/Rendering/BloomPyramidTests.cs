using System.Numerics;
using Garrow.Engine.Hosting;
using Garrow.Engine.Rendering;
using static Garrow.Engine.Tests.Rendering.LitSceneFixture;

namespace Garrow.Engine.Tests.Rendering;

/// <summary>
/// The default bloom keeps its levels in one small texture read by the combine (two render targets for the whole
/// light pass) and must look like the halving chain of nine targets it replaced.
/// </summary>
public class BloomPyramidTests
{
    private const int Width = 128;
    private const int Height = 192;


    // a low threshold, so the bloom is strong and spreads well past the lamps
    private static readonly Vector4 lowThreshold = LightPass2D.FilterVector(0.2f, 0.5f);

    /// <summary>
    /// A 128x192 floor: a background, an opaque wall, a multiplied shadow, and game-style lamps (additive fans, the
    /// centre at full colour, the rim transparent): a big one, a small one, and two that overlap.
    /// </summary>
    private static (Texture2D Shot, LightPass2D Pass, List<DrawCommand> Commands) Shot(LightPass2D pass, (float X, float Y, float R)[]? lamps = null, bool hard = false)
    {
        using var host = new HeadlessHost(screenWidth: Width, screenHeight: Height);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.OrthographicSize = Height / 2f;
        cam.Transform.Position = new Vector3(Width / 2f, Height / 2f, -10);
        cam.BackgroundColor = new Color32(140, 120, 100, 255);
        cam.LightPass = pass;
        Quad("wall", new Color32(200, 60, 40, 255), 0, 0, 64, 96, BlendMode.Alpha);
        Quad("shadow", new Color32(150, 150, 170, 255), 70, 120, 40, 20, BlendMode.Multiply);
        foreach (var (x, y, r) in lamps ?? [(40f, 60f, 30f), (100f, 30f, 12f), (40f, 150f, 20f), (70f, 160f, 20f)])
            Lamp(x, y, r, hard: hard);
        host.Step();
        return (host.Renderer.CaptureScreen()!, pass, host.Renderer.LastCommands.ToList());
    }

    private static LightPass2D Pass(Color colour, bool chain, bool fold = true, bool direct = true, float intensity = 4f, int iterations = 4) => new()
    {
        GlobalColor = colour,
        BloomEnabled = true,
        Filter = lowThreshold,
        BloomIntensity = intensity,
        Iterations = iterations,
        FullBloomChain = chain,
        FoldGlobalColor = fold,
        DirectCombine = direct,
    };

    public static TheoryData<string, Color, bool, bool, float, int, int, double> Looks => new()
    {
        // name, colour, folded, drawn direct, intensity, levels, worst pixel, mean difference allowed
        { "Grey, folded over the lamps' areas", Grey, true, true, 4f, 4, 28, 3 },
        { "Night, folded", Night, true, true, 4f, 4, 28, 3 },
        { "Day, the full-screen multiply", Day, false, true, 4f, 4, 28, 3 },
        { "Grey, through the view texture", Grey, true, false, 4f, 4, 28, 3 },
        { "Grey, a soft bloom", Grey, true, true, 1f, 4, 18, 1.2 },
        { "Grey, two levels", Grey, true, true, 4f, 2, 24, 1 },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void TheOneTextureBloomLooksLikeTheChain(string name, Color colour, bool fold, bool direct, float intensity, int levels, int worst, double mean)
    {
        var (chain, _, _) = Shot(Pass(colour, chain: true, fold, direct, intensity, levels));
        var np = Pass(colour, chain: false, fold, direct, intensity, levels);
        var (now, _, _) = Shot(np);
        var (unbloomed, _, _) = Shot(new LightPass2D { GlobalColor = colour, FoldGlobalColor = fold, DirectCombine = direct });
        var (w, m) = Compare(chain, now);
        // the bloom itself is far bigger than the difference: the check is not passed by a bloom that did nothing
        var (bw, bm) = Compare(chain, unbloomed);
        Assert.True(w <= worst && m <= mean, $"{name}: worst {w} mean {m:F2} (the bloom itself: worst {bw} mean {bm:F2})");
        Assert.True(bm > 4 * m, $"{name}: the bloom adds a mean of {bm:F2}, the difference is {m:F2}");
    }

    public static TheoryData<string, int, int, int, int[]> Layouts => new()
    {
        // name, camera rows, levels asked, levels kept in the texture, their rows
        { "four levels: the light and three cells", 960, 4, 3, [120, 60, 30] },
        { "one level: the light texture alone", 960, 1, 0, [] },
        { "two levels", 960, 2, 1, [120] },
        { "more than the texture holds", 4096, 16, BloomPyramid.MaxLevels, [512, 256, 128, 64, 32] },
        { "a short camera keeps cells at most half its height", 40, 4, 2, [5, 3] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void TheLevelsSitSideBySideInOneTexture(string name, int rows, int iterations, int kept, int[] levelRows)
    {
        var pass = new LightPass2D { BloomEnabled = true, Iterations = iterations };
        pass.Setup(540, rows, needsView: false);
        var pyramid = pass.Pyramid;
        Assert.True(kept == pyramid.Levels, $"{name}: {pyramid.Levels} levels");
        Assert.Equal(0, pass.BloomTextureCount);
        if (kept == 0)
        {
            // the combine works the finest level out from the light texture itself
            Assert.Null(pyramid.Texture);
            Assert.Null(pass.BloomResult);
            return;
        }
        // the light with its bloom, at the light texture's size
        Assert.Equal((pass.LightTexture!.Width, pass.LightTexture.Height), (pass.BloomResult!.Width, pass.BloomResult.Height));
        var texture = pyramid.Texture!;
        Assert.Equal("_BloomLevels", texture.Name);
        var x = 0f;
        for (var i = 0; i < kept; i++)
        {
            // each level in its own columns, left to right, with a texel per cell of the camera
            var r = pyramid.LevelRect(i);
            Assert.Equal(x, r.XMin, 4);
            Assert.Equal(levelRows[i], (int)MathF.Round(r.Height * texture.Height));
            Assert.Equal((540 + BloomPyramid.CellOf(i) - 1) / BloomPyramid.CellOf(i), (int)MathF.Round(r.Width * texture.Width));
            // a camera uv maps inside the level, and reads are held half a texel inside it
            var m = pyramid.Map(i);
            var c = pyramid.Clamp(i);
            Assert.Equal(r.XMin, m.X, 4);
            Assert.InRange(m.X + m.Z, r.XMin, r.XMax + 1e-4f);
            Assert.Equal(r.XMin + 0.5f / texture.Width, c.X, 4);
            Assert.Equal(r.XMax - 0.5f / texture.Width, c.Z, 4);
            x = r.XMax;
        }
        Assert.Equal(1f, x, 4);
    }

    public static TheoryData<string, bool, int, int> Targets => new()
    {
        // name, the chain, levels, render targets bound before the screen
        { "one texture, four levels: light, levels, result", false, 4, 3 },
        { "one texture, one level: the light texture alone", false, 1, 1 },
        { "the chain, four levels", true, 4, 9 },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void TheOneTextureBloomBindsThreeTargets(string name, bool chain, int levels, int targets)
    {
        foreach (var fold in new[] { true, false })
        {
            var (_, pass, commands) = Shot(Pass(Grey, chain, fold, iterations: levels));
            Assert.True(targets == commands.Count(c => c.Kind == DrawCommandKind.BeginTarget), $"{name}, fold {fold}");
            var last = commands.Last(c => c.Kind == DrawCommandKind.Filter).Filter!;
            // the combine reads one texture once: the result, or (the finest level alone) the light with that level
            var finestAlone = !chain && pass.Pyramid.Levels == 0;
            Assert.Same(finestAlone ? pass.LightTexture : pass.BloomResult, last.Source);
            Assert.Same(finestAlone ? pass.Pyramid : null, last.Bloom);
            if (!chain)
            {
                var steps = commands.Where(c => c.Kind == DrawCommandKind.Filter && c.Filter!.Kind == FilterKind.BloomLevel).ToList();
                Assert.Equal(pass.Pyramid.Levels, steps.Count);
                Assert.All(steps, c => Assert.Same(pass.Pyramid.Texture, c.Target));
            }
        }
    }

    [Theory]
    [InlineData("Grey")]
    [InlineData("Night")]
    public void TheOneTextureBloomOverTheLightsAreasGivesTheWholeScreensPicture(string colourName)
    {
        var colour = colourName == "Grey" ? Grey : Night;
        // one lamp with a hard edge in a corner and three levels (a reach of two 16 px cells), so the areas are a part
        // of the screen; an area a cell short of the reach leaves pixels 45 of 255 off
        (float, float, float)[] lamp = [(20f, 170f, 10f)];
        // a strong bloom, so its far edge shows
        var (whole, _, _) = Shot(Pass(colour, chain: false, fold: false, intensity: 16f, iterations: 3), lamp, hard: true);
        var (areas, pass, _) = Shot(Pass(colour, chain: false, intensity: 16f, iterations: 3), lamp, hard: true);
        Assert.NotEmpty(pass.LightAreas);
        Assert.True(pass.AreaCoverage < 0.5f, "coverage " + pass.AreaCoverage);
        var (worst, mean) = Compare(whole, areas);
        Assert.True(worst <= 3, $"{colourName}: worst pixel differs by {worst}");
        Assert.True(mean < 0.5, $"{colourName}: mean difference {mean}");
        // every pixel the light and its bloom change lies in the areas: they hold the bloom's whole reach
        var (dark, _, _) = Shot(Pass(colour, chain: false, fold: false, intensity: 16f, iterations: 3), [(-500f, -500f, 10f)]);
        var outside = 0;
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                var p = whole.GetPixel(x, y);
                var q = dark.GetPixel(x, y);
                var changed = Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B))) > 0;
                var uv = new Vector2((x + 0.5f) / Width, (y + 0.5f) / Height);
                if (changed && !pass.LightAreas.Any(a => a.Contains(uv)))
                    outside++;
            }
        Assert.True(outside == 0, $"{colourName}: {outside} pixels lit outside the areas");
    }

    [Fact]
    public void ASteadyFrameKeepsTheBloomTexture()
    {
        using var host = new HeadlessHost(screenWidth: 64, screenHeight: 96);
        var cam = new GameObject("cam").AddComponent<Camera>();
        var pass = new LightPass2D { BloomEnabled = true };
        cam.LightPass = pass;
        host.Step();
        var first = pass.Pyramid.Texture;
        Assert.NotNull(first);
        host.Step();
        Assert.Same(first, pass.Pyramid.Texture);
        // the chain for a while frees the one texture, and back makes it again
        pass.FullBloomChain = true;
        host.Step();
        Assert.True(first!.IsReleased);
        Assert.Null(pass.Pyramid.Texture);
        Assert.NotEqual(0, pass.BloomTextureCount);
        pass.FullBloomChain = false;
        host.Step();
        Assert.NotNull(pass.Pyramid.Texture);
        Assert.Equal(0, pass.BloomTextureCount);
    }

    [Fact]
    public void TheBloomsTargetsAreKeyedByTheLightsTheyDraw()
    {
        using var host = new HeadlessHost(screenWidth: Width, screenHeight: Height);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.OrthographicSize = Height / 2f;
        cam.Transform.Position = new Vector3(Width / 2f, Height / 2f, -10);
        cam.BackgroundColor = new Color32(140, 120, 100, 255);
        var pass = Pass(Grey, chain: false);
        cam.LightPass = pass;
        Lamp(40, 60, 30);
        Lamp(100, 150, 12);
        ulong[] Keys()
        {
            host.Step();
            return host.Renderer.LastCommands.Where(c => c.Kind == DrawCommandKind.BeginTarget).Select(c => c.ContentKey).ToArray();
        }
        var first = Keys();
        // the light texture, the levels and the result, each with its own key
        Assert.Equal(3, first.Length);
        Assert.DoesNotContain(0UL, first);
        Assert.Equal(3, first.Distinct().Count());
        // the lamps stand still: the same keys, so a backend may keep what it drew
        Assert.Equal(first, Keys());
        // a lamp that moves changes all three
        GameObject.Find("lamp")!.Transform.Position += new Vector3(1, 0, 0);
        var moved = Keys();
        Assert.All(moved.Zip(first), k => Assert.NotEqual(k.Second, k.First));
        // a stronger bloom changes the result's key only
        pass.BloomIntensity = 5f;
        var stronger = Keys();
        Assert.Equal(moved[..2], stronger[..2]);
        Assert.NotEqual(moved[2], stronger[2]);
        // asked to draw every frame: no keys
        pass.KeepsUnchangedBloom = false;
        Assert.All(Keys(), k => Assert.Equal(0UL, k));
        pass.KeepsUnchangedBloom = true;
        // the chain, and the light texture without bloom, are drawn every frame as before
        pass.FullBloomChain = true;
        Assert.All(Keys(), k => Assert.Equal(0UL, k));
        pass.FullBloomChain = false;
        pass.FoldGlobalColor = false;
        pass.BloomEnabled = false;
        Assert.All(Keys(), k => Assert.Equal(0UL, k));
    }
}
