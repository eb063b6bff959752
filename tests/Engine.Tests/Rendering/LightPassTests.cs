/*
 * Checks LightPass2D by stepping a headless host and reading either the draw commands it recorded
 * or the picture it captured. Two routes are covered. In one the camera draws into a view texture,
 * the lights into a light texture, and a combine filter joins them, with an optional bloom chain
 * between. In the other the light and bloom textures are finished first, then the camera draws
 * straight to its target and the light is multiplied over it. Tests that need the first route set
 * DirectCombine to false, and those that count bloom levels set FullBloomChain.
 */
using System.Numerics;
using Garrow.Engine.Hosting;
using Garrow.Engine.Rendering;

namespace Garrow.Engine.Tests.Rendering;

public class LightPassTests
{
    /// <summary>
    /// Columns are target rows, levels asked for and the expected heights. Halving drops the
    /// remainder, so 135 gives 67, and it stops before a level would have fewer than 2 rows: 3
    /// would give 1, hence no level at all.
    /// </summary>
    public static TheoryData<int, int, int[]> Levels => new()
    {
        { 1080, 4, [540, 270, 135, 67] },
        // a 6-row target allows one halving only, whatever is asked
        { 6, 4, [3] },
        { 3, 4, [] },
        // the halvings that keep at least 2 rows
        { 1080, 16, [540, 270, 135, 67, 33, 16, 8, 4, 2] },
        { 960, 1, [480] },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void BloomLevelsHalveUntilTheTargetIsTooSmall(int rows, int iterations, int[] expected)
    {
        // BloomLevels fills the caller's buffer and returns how many entries it wrote, so only the
        // first n are meaningful.
        Span<(int Width, int Height)> sizes = stackalloc (int, int)[LightPass2D.MaxBloomTextures];
        var n = LightPass2D.BloomLevels(540, rows, iterations, sizes);
        Assert.Equal(expected, sizes[..n].ToArray().Select(s => s.Height));

        // The same sizes are asked for again through Setup, so the textures really allocated are
        // held to the calculation above.
        var pass = new LightPass2D { BloomEnabled = true, Iterations = iterations, FullBloomChain = true };
        pass.Setup(540, rows);
        Assert.Equal(expected.Length, pass.BloomTextureCount);
        for (var i = 0; i < expected.Length; i++)
            Assert.Equal(("Temp_" + i, expected[i]), (pass.BloomTexture(i)!.Name, pass.BloomTexture(i)!.Height));
        // Asking one past the last level gives null and does not throw.
        Assert.Null(pass.BloomTexture(expected.Length));
    }

    /// <summary>
    /// With n levels there are one prefilter, n-1 downs, n-1 ups, one apply and the combine, 2n+1
    /// filters in all: 3 for one level, 5 for two and 9 for four. Without bloom only the combine
    /// remains.
    /// </summary>
    public static TheoryData<string, bool, int, int, FilterKind[]> Chains => new()
    {
        { "bloom off", false, 4, 960, [FilterKind.CombineLight] },
        { "one level", true, 1, 960, [FilterKind.BloomPrefilter, FilterKind.ApplyBloom, FilterKind.CombineLight] },
        { "two levels", true, 2, 960, [FilterKind.BloomPrefilter, FilterKind.BloomDown, FilterKind.BloomUp, FilterKind.ApplyBloom, FilterKind.CombineLight] },
        {
            "four levels", true, 4, 960,
            [FilterKind.BloomPrefilter, FilterKind.BloomDown, FilterKind.BloomDown, FilterKind.BloomDown,
             FilterKind.BloomUp, FilterKind.BloomUp, FilterKind.BloomUp, FilterKind.ApplyBloom, FilterKind.CombineLight]
        },
        // four asked, one allocated: the chain loops only over what it has
        { "a 6-row target", true, 4, 6, [FilterKind.BloomPrefilter, FilterKind.ApplyBloom, FilterKind.CombineLight] },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void TheRecordedFiltersFollowTheBloomLevels(string name, bool bloom, int iterations, int rows, FilterKind[] expected)
    {
        using var host = new HeadlessHost(screenWidth: 8, screenHeight: rows);
        var cam = new GameObject("cam").AddComponent<Camera>();
        // the view-texture path: the combine reads the picture from the view texture
        var pass = new LightPass2D { BloomEnabled = bloom, Iterations = iterations, DirectCombine = false, FullBloomChain = true };
        cam.LightPass = pass;
        host.Step();
        var filters = host.Renderer.LastCommands.Where(c => c.Kind == DrawCommandKind.Filter).Select(c => c.Filter!).ToList();
        Assert.True(expected.SequenceEqual(filters.Select(f => f.Kind)), name);
        var combine = filters[^1];
        Assert.Same(pass.ViewTexture, combine.Second);
        // The combine takes the bloomed light when there is bloom and the plain light texture
        // otherwise; the camera's picture is its second input in both cases.
        Assert.Same(bloom ? pass.BloomResult : pass.LightTexture, combine.Source);
        // each bloom step draws into the level it names: down k into k from k-1, up j into j from j+1
        var commands = host.Renderer.LastCommands.ToList();
        // The index is kept because a filter command is looked at together with the one before it,
        // which binds the target it draws into. A command slipped in between the two would break
        // this lookup.
        foreach (var (c, i) in commands.Select((c, i) => (c, i)).Where(x => x.c.Kind == DrawCommandKind.Filter && x.c.Filter!.Kind is FilterKind.BloomDown or FilterKind.BloomUp))
        {
            var into = commands[i - 1].Target!;
            var from = (RenderTexture)c.Filter!.Source!;
            var k = int.Parse(into.Name["Temp_".Length..]);
            var s = int.Parse(from.Name["Temp_".Length..]);
            // With four levels the downs go 0 to 1, 1 to 2 and 2 to 3, then the ups go 3 to 2, 2
            // to 1 and 1 to 0. The numbers come from the texture names, so the names are part of
            // what is checked.
            Assert.Equal(c.Filter.Kind == FilterKind.BloomDown ? k - 1 : k + 1, s);
        }
        if (!bloom)
            Assert.Equal(0, pass.BloomTextureCount);
    }

    [Fact]
    public void OnlyLightTaggedRenderersDrawIntoTheLightTexture()
    {
        using var host = new HeadlessHost(screenWidth: 4, screenHeight: 4);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.OrthographicSize = 2;
        var pass = new LightPass2D { DirectCombine = false };
        cam.LightPass = pass;
        var wall = new GameObject("wall").AddComponent<SpriteRenderer>();
        // The texture names are what identifies each draw in the recorded commands further down.
        wall.Sprite = Sprite.Create(new Texture2D(4, 4, null, "wall"), 1);
        var lamp = new GameObject("lamp").AddComponent<SpriteRenderer>();
        lamp.Sprite = Sprite.Create(new Texture2D(4, 4, null, "lamp"), 1);
        // The tag is the only difference that matters between the two sprites: the wall keeps the
        // default and so must stay out of the light texture.
        lamp.LightTag = LightPass2D.DefaultTag;
        host.Step();
        var commands = host.Renderer.LastCommands.ToList();
        var lightBegin = commands.FindIndex(c => c.Kind == DrawCommandKind.BeginTarget && ReferenceEquals(c.Target, pass.LightTexture));
        // The search starts at lightBegin, so it finds the end of this target and not that of one
        // bound earlier.
        var lightEnd = commands.FindIndex(lightBegin, c => c.Kind == DrawCommandKind.EndTarget);
        var inLight = commands.Skip(lightBegin).Take(lightEnd - lightBegin).Where(c => c.Kind == DrawCommandKind.Triangles).Select(c => c.Texture!.Name);
        Assert.Equal(["lamp"], inLight);
        var viewBegin = commands.FindIndex(c => c.Kind == DrawCommandKind.BeginTarget && ReferenceEquals(c.Target, pass.ViewTexture));
        // Everything up to the light's begin is taken as the view, which relies on the view being
        // recorded before the light.
        var inView = commands.Skip(viewBegin).Take(lightBegin - viewBegin).Where(c => c.Kind == DrawCommandKind.Triangles).Select(c => c.Texture!.Name);
        // A tagged lamp is drawn twice, once as part of the visible picture and once as light.
        Assert.Equal(["wall", "lamp"], inView);
    }

    [Fact]
    public void TheCombineLaysTheViewTimesGlobalPlusLightOnTheScreen()
    {
        // a 4x4 picture: a grey wall everywhere, a red lamp light on the left half only
        using var host = new HeadlessHost(screenWidth: 4, screenHeight: 4);
        var cam = new GameObject("cam").AddComponent<Camera>();
        // The size is half the view's height, so 4 world units fall on 4 pixels and a unit is one
        // pixel.
        cam.OrthographicSize = 2;
        // The background colour plays the wall; there is no sprite for it.
        cam.BackgroundColor = new Color32(200, 200, 200, 255);
        cam.LightPass = new LightPass2D { GlobalColor = new Color(0.5f, 0.25f, 0f, 1f), LightDensity = 0.5f };
        var lamp = new GameObject("lamp").AddComponent<SpriteRenderer>();
        var red = new Texture2D(2, 4, null, "red");
        red.Fill(new Color32(255, 0, 0, 255));
        lamp.Sprite = Sprite.Create(red, 1);
        // The sprite is 2 units wide and centred at -1, so it covers -2 to 0, the two left
        // columns. The pixels sampled below lie in the outermost columns, furthest from the
        // light's edge.
        lamp.Transform.LocalPosition = new Vector3(-1, 0, 0);
        lamp.LightTag = LightPass2D.DefaultTag;
        host.Step();
        var shot = host.Renderer.CaptureScreen()!;
        // left: the lamp is in the view (red) and lights it: red x (0.5 + 1 x 0.5) = 255
        Assert.Equal(new Color32(255, 0, 0, 255), shot.GetPixel(0, 1));
        // right: the wall (200) x global colour: (100, 50, 0)
        Assert.Equal(new Color32(100, 50, 0, 255), shot.GetPixel(3, 2));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnOpaqueCameraDrawsStraightToItsTargetAndMultipliesTheLightOverIt(bool bloom)
    {
        using var host = new HeadlessHost(screenWidth: 8, screenHeight: 960);
        var cam = new GameObject("cam").AddComponent<Camera>();
        // Full alpha is what makes this camera's picture opaque, which the direct route asks for
        // along with clearing the target.
        cam.BackgroundColor = new Color32(10, 20, 30, 255);
        // the full-screen multiply (not folding the colour into the picture)
        var pass = new LightPass2D { BloomEnabled = bloom, FoldGlobalColor = false, FullBloomChain = true };
        cam.LightPass = pass;
        host.Step();
        var commands = host.Renderer.LastCommands.ToList();
        Assert.Null(pass.ViewTexture);
        var filters = commands.Where(c => c.Kind == DrawCommandKind.Filter).Select(c => c.Filter!).ToList();
        Assert.Equal(FilterKind.MultiplyLight, filters[^1].Kind);
        Assert.Same(bloom ? pass.BloomResult : pass.LightTexture, filters[^1].Source);
        // The multiply needs no second input, because the picture it works on is already in the
        // target.
        Assert.Null(filters[^1].Second);
        // the screen is the last target bound, once: every light and bloom texture is done before it
        var lastTargetEnd = commands.FindLastIndex(c => c.Kind == DrawCommandKind.EndTarget);
        // The last clear recorded is the camera's own, so it marks where its picture begins.
        var screenClear = commands.FindLastIndex(c => c.Kind == DrawCommandKind.Clear);
        Assert.True(lastTargetEnd < screenClear, "a texture was bound after the camera's picture began");

        // a camera laid over others (it does not clear) keeps the view texture and the combine
        cam.ClearsTarget = false;
        host.Step();
        Assert.NotNull(pass.ViewTexture);
        Assert.Equal(FilterKind.CombineLight, host.Renderer.LastCommands.ToArray().Last(c => c.Kind == DrawCommandKind.Filter).Filter!.Kind);
    }

    [Theory]
    [InlineData(0.5f, 270, 480)]
    [InlineData(1f, 540, 960)]
    [InlineData(0.25f, 135, 240)]
    [InlineData(0.01f, 54, 96)] // clamped to a tenth
    public void TheLightTextureFollowsTheScaleSetting(float scale, int width, int height)
    {
        using var host = new HeadlessHost(screenWidth: 540, screenHeight: 960);
        var cam = new GameObject("cam").AddComponent<Camera>();
        var pass = new LightPass2D { LightScale = scale };
        cam.LightPass = pass;
        host.Step();
        Assert.Equal((width, height), (pass.LightTexture!.Width, pass.LightTexture.Height));
        // DrawScale is the ratio really used, after clamping: 270 / 540 is 0.5, and a setting of
        // 0.01 must report 0.1.
        Assert.Equal((float)width / 540, pass.LightTexture.DrawScale, 4);
    }

    [Fact]
    public void TheDirectPathAndAHalfSizeLightGiveTheViewTexturePicture()
    {
        // a lit 32x32 scene (a wall, a soft-edged lamp, a half-covering sprite) drawn both ways
        static Texture2D Shot(LightPass2D pass)
        {
            using var host = new HeadlessHost(screenWidth: 32, screenHeight: 32);
            var cam = new GameObject("cam").AddComponent<Camera>();
            cam.OrthographicSize = 16;
            cam.BackgroundColor = new Color32(120, 110, 100, 255);
            cam.LightPass = pass;
            // At one pixel per unit the wall covers the middle 16 columns, leaving plain
            // background on both sides, so the light falls across an edge.
            var wall = new Texture2D(16, 32, null, "wall");
            wall.Fill(new Color32(200, 60, 40, 255));
            new GameObject("wall").AddComponent<SpriteRenderer>().Sprite = Sprite.Create(wall, 1);
            var glow = new Texture2D(16, 16, null, "glow");
            for (var y = 0; y < 16; y++)
                for (var x = 0; x < 16; x++)
                {
                    // The centre lies between the four middle pixels. Pixel (7, 7) is about 0.71
                    // away and gets 232; a corner is about 10.6 away, is clamped to 1 and gets 0,
                    // which adds nothing when blended additively.
                    var d = MathF.Min(1f, new Vector2(x - 7.5f, y - 7.5f).Length() / 8f);
                    var v = (byte)(255 * (1 - d));
                    glow.SetPixel(x, y, new Color32(v, v, v, 255));
                }
            var lamp = new GameObject("lamp").AddComponent<SpriteRenderer>();
            lamp.Sprite = Sprite.Create(glow, 1);
            lamp.Blend = BlendMode.Additive;
            lamp.LightTag = LightPass2D.DefaultTag;
            host.Step();
            return host.Renderer.CaptureScreen()!;
        }
        // The reference picture uses a light texture at full scale and the view-texture route; the
        // other one uses the pass's defaults.
        var old = Shot(new LightPass2D { LightScale = 1f, DirectCombine = false });
        var now = Shot(new LightPass2D());
        var worst = 0;
        double sum = 0;
        for (var y = 0; y < 32; y++)
            for (var x = 0; x < 32; x++)
            {
                var a = old.GetPixel(x, y);
                var b = now.GetPixel(x, y);
                var d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                worst = Math.Max(worst, d);
                sum += d;
            }
        // The mean is held tight, so an overall shift in brightness fails, while a single pixel
        // may be off by up to 40, as a coarser light texture blurs the edges.
        Assert.True(sum / (32 * 32) < 4, "mean difference " + sum / (32 * 32));
        Assert.True(worst <= 40, "worst pixel differs by " + worst);
    }

    [Fact]
    public void PrefilterKeepsOnlyWhatIsAboveTheKnee()
    {
        // The filter subtracts the second number from the brightness, limits the result to between
        // 0 and the third, squares it and multiplies by the fourth. Brightness 0.4 is below 0.5
        // and so gives nothing, with alpha left as it was.
        var filter = LightPass2D.FilterVector(1f, 0.5f);
        Assert.Equal(new Vector4(1f, 0.5f, 1f, 0.25f / 0.50001f), filter);
        Assert.Equal(Vector4.Zero with { W = 1 }, FilterPass.Prefilter(new Vector4(0.4f, 0.4f, 0.4f, 1), filter));
        // in the knee: brightness 0.75 gives (0.25^2 x 0.5) / 0.75
        var soft = FilterPass.Prefilter(new Vector4(0.75f, 0, 0, 1), filter);
        // 0.75 - 0.5 is 0.25, squared 0.0625, times about 0.5 is 0.03125. That is divided by the
        // brightness to get a factor and multiplied by the colour again, so about 0.03125 comes
        // out.
        Assert.Equal(0.75f * (0.0625f * 0.25f / 0.50001f) / 0.75f, soft.X, 4);
        // above the threshold: brightness 2 keeps max(soft, 1) / 2 of itself
        Assert.Equal(2f * MathF.Max(1f * 1f * 0.25f / 0.50001f, 1f) / 2f, FilterPass.Prefilter(new Vector4(2, 0, 0, 1), filter).X, 4);
    }

    [Fact]
    public void ASteadyFrameReusesTheTargets()
    {
        using var host = new HeadlessHost(screenWidth: 16, screenHeight: 16);
        var cam = new GameObject("cam").AddComponent<Camera>();
        var pass = new LightPass2D { BloomEnabled = true, FullBloomChain = true };
        cam.LightPass = pass;
        host.Step();
        var view = pass.ViewTexture;
        // Identity is compared, not size: a second frame with unchanged settings must hand back
        // this same texture instead of allocating an equal one.
        var first = pass.BloomTexture(0);
        host.Step();
        Assert.Same(view, pass.ViewTexture);
        Assert.Same(first, pass.BloomTexture(0));
        pass.Iterations = 2;
        host.Step();
        Assert.Same(view, pass.ViewTexture);
        // Changing the number of levels replaces the whole chain. Even level 0 is released, so a
        // reference kept from an earlier frame must not be used after such a change.
        Assert.True(first!.IsReleased);
        Assert.Equal(2, pass.BloomTextureCount);
    }
}
