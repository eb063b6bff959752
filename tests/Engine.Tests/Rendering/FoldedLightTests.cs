using System.Numerics;
using Garrow.Engine.Hosting;
using Garrow.Engine.Rendering;
using static Garrow.Engine.Tests.Rendering.LitSceneFixture;

namespace Garrow.Engine.Tests.Rendering;

/// <summary>
/// A lit camera that draws its picture tinted with the global colour and lays only the light over it (drawn straight
/// over the picture, or through the light texture over the lights' area when bloom is on) must give the picture the
/// view-texture combine gives: view × (global colour + light × density).
/// </summary>
public class FoldedLightTests
{
    private const int Size = 96;


    /// <summary>
    /// A shop-like 96x96 scene: a floor colour, an opaque wall, a half-transparent sprite, a glow added into the
    /// picture, a premultiplied sprite, a shadow multiplied over, and two game-style lamps (additive fans, light
    /// tagged): one whole, one half off the right edge.
    /// </summary>
    private static (Texture2D Shot, LightPass2D Pass, HeadlessHost Host) Draw(LightPass2D pass, (float X, float Y)[]? lamps = null, float brightness = 1f)
    {
        var host = new HeadlessHost(screenWidth: Size, screenHeight: Size);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.OrthographicSize = Size / 2f;
        cam.Transform.Position = new Vector3(Size / 2f, Size / 2f, -10);
        cam.BackgroundColor = new Color32(120, 100, 80, 255);
        cam.LightPass = pass;
        Quad("wall", new Color32(200, 60, 40, 255), 0, 48, 40, 48, BlendMode.Alpha);
        Quad("glass", new Color32(40, 160, 220, 128), 30, 30, 40, 20, BlendMode.Alpha);
        Quad("glow", new Color32(60, 60, 30, 255), 60, 10, 30, 30, BlendMode.Additive);
        Quad("sticker", new Color32(50, 90, 20, 160), 10, 10, 16, 16, BlendMode.Premultiplied);
        Quad("shadow", new Color32(150, 150, 170, 255), 44, 60, 30, 16, BlendMode.Multiply);
        foreach (var (x, y) in lamps ?? [(30f, 40f), (90f, 70f)])
            Lamp(x, y, 20f, brightness);
        host.Step();
        return (host.Renderer.CaptureScreen()!, pass, host);
    }

    public static TheoryData<string, Color, float, int, int> Colours => new()
    {
        // name, global colour, lamp brightness, passes, most a pixel may differ by
        { "Day: the tint is white, one pass", Day, 1f, 1, 2 },
        { "Grey: a factor past 2, two passes", Grey, 1f, 2, 3 },
        { "Grey, lamps at half: the factor stays within 2, one pass", Grey, 0.5f, 1, 3 },
        { "Night: a different factor per channel", Night, 1f, 2, 3 },
    };

    [Theory]
    [MemberData(nameof(Colours))]
    public void LightsDrawnOverTheTintedPictureGiveTheCombinesPicture(string name, Color colour, float brightness, int passes, int tolerance)
    {
        // the reference: a full-size light texture, the picture through the view texture, the combine
        var (old, _, oldHost) = Draw(new LightPass2D { GlobalColor = colour, LightScale = 1f, DirectCombine = false }, brightness: brightness);
        oldHost.Dispose();
        var (now, pass, host) = Draw(new LightPass2D { GlobalColor = colour }, brightness: brightness);
        using (host)
        {
            // folded: the picture's batches carry the tint, the lights come back as overlay batches, no light texture
            var commands = host.Renderer.LastCommands;
            Assert.Contains(commands, c => c.Kind == DrawCommandKind.Triangles && c.Overlay is not null);
            Assert.DoesNotContain(commands, c => c.Kind == DrawCommandKind.BeginTarget);
            Assert.DoesNotContain(commands, c => c.Kind == DrawCommandKind.Filter);
            // each pass draws both lamps' 24 triangles; under a tint a first pass saturates the picture at it
            int Triangles(bool saturating) => commands.Where(c => c.Kind == DrawCommandKind.Triangles && c.Overlay is { } o && o.ClampTo.HasValue == saturating)
                .Sum(c => c.IndexCount / 3);
            Assert.Equal((passes * 48, colour == Day ? 0 : 48), (Triangles(false), Triangles(true)));
            Assert.Equal(1f / passes, pass.Overlay.Power);
        }
        var (worst, mean) = Compare(old, now);
        Assert.True(worst <= tolerance, $"{name}: worst pixel differs by {worst}");
        Assert.True(mean < 1, $"{name}: mean difference {mean}");
    }

    [Fact]
    public void OverlappingLampsComeOutOnlyALittleBrighter()
    {
        // the one place the overlay is not exact: two lamps' factors multiply where they overlap
        (float, float)[] lamps = [(40f, 48f), (56f, 48f)];
        var (old, _, oldHost) = Draw(new LightPass2D { GlobalColor = Day, LightScale = 1f, DirectCombine = false }, lamps);
        oldHost.Dispose();
        var (now, _, host) = Draw(new LightPass2D { GlobalColor = Day }, lamps);
        host.Dispose();
        var (worst, mean) = Compare(old, now);
        Assert.True(worst <= 24, $"worst pixel differs by {worst}");
        Assert.True(mean < 2, $"mean difference {mean}");
    }

    public static TheoryData<string, Color> BloomColours => new()
    {
        { "Grey", Grey },
        { "Night", Night },
    };

    [Theory]
    [MemberData(nameof(BloomColours))]
    public void BloomOverTheLightsAreasGivesTheFullScreenChainsPicture(string name, Color colour)
    {
        // 192 rows allow the four bloom levels; one small lamp in a corner, so the areas are a part of the screen
        static (Texture2D, LightPass2D) Shot(LightPass2D pass)
        {
            using var host = new HeadlessHost(screenWidth: 128, screenHeight: 192);
            var cam = new GameObject("cam").AddComponent<Camera>();
            cam.OrthographicSize = 96;
            cam.Transform.Position = new Vector3(64, 96, -10);
            cam.BackgroundColor = new Color32(140, 120, 100, 255);
            cam.LightPass = pass;
            Quad("wall", new Color32(200, 60, 40, 255), 0, 0, 64, 96, BlendMode.Alpha);
            Lamp(24, 150, 16);
            host.Step();
            return (host.Renderer.CaptureScreen()!, pass);
        }
        // a low threshold, so the bloom spreads well past the lamp: areas short of its reach would cut it off
        var filter = LightPass2D.FilterVector(0.2f, 0.5f);
        var (whole, _) = Shot(new LightPass2D { GlobalColor = colour, BloomEnabled = true, Filter = filter, FoldGlobalColor = false, FullBloomChain = true });
        var (areas, pass) = Shot(new LightPass2D { GlobalColor = colour, BloomEnabled = true, Filter = filter, FullBloomChain = true });
        Assert.Equal(4, pass.BloomTextureCount);
        Assert.NotEmpty(pass.LightAreas);
        // the bloom's reach stays in the top-left part: the bottom-right quarter is not worked on
        Assert.DoesNotContain(pass.LightAreas, a => a.XMax > 0.75f && a.YMin > 0.9f);
        var (worst, mean) = Compare(whole, areas);
        Assert.True(worst <= 3, $"{name}: worst pixel differs by {worst}");
        Assert.True(mean < 0.5, $"{name}: mean difference {mean}");
    }

    [Fact]
    public void BloomOverMostOfThePictureRunsOnWholeTextures()
    {
        // the two lamps' reach covers the whole 96x96 camera: the chain and the multiply go full size, untinted
        var (_, pass, host) = Draw(new LightPass2D { GlobalColor = Grey, BloomEnabled = true, Iterations = 2, FullBloomChain = true });
        using (host)
        {
            Assert.True(pass.AreaCoverage > LightPass2D.MostFoldedBloomCoverage, "coverage " + pass.AreaCoverage);
            var commands = host.Renderer.LastCommands;
            Assert.DoesNotContain(commands, c => c.Kind == DrawCommandKind.Triangles && c.Tint != Color32.White);
            var filters = commands.Where(c => c.Kind == DrawCommandKind.Filter).Select(c => c.Filter!).ToList();
            Assert.Equal(FilterKind.MultiplyLight, filters[^1].Kind);
            Assert.All(filters, f => Assert.Null(f.Areas));
        }
    }

    public static TheoryData<string, Color, float, bool, int> Folding => new()
    {
        // name, global colour, density, fold on, passes (0: the full-screen multiply)
        { "white", Day, 0.8f, true, 1 },
        { "Grey", Grey, 0.8f, true, 2 },
        { "Night", Night, 0.8f, true, 2 },
        { "a factor past 4", new Color(0.2f, 0.7f, 0.7f, 1f), 0.8f, true, 0 },
        { "a black channel", new Color(0.5f, 0.25f, 0f, 1f), 0.5f, true, 0 },
        { "brighter than white", new Color(1.2f, 1f, 1f, 1f), 0.8f, true, 0 },
        { "fold off", Day, 0.8f, false, 0 },
    };

    [Theory]
    [MemberData(nameof(Folding))]
    public void AColourTheFoldCannotCarryKeepsTheFullScreenMultiply(string name, Color colour, float density, bool fold, int passes)
    {
        var (_, pass, host) = Draw(new LightPass2D { GlobalColor = colour, LightDensity = density, FoldGlobalColor = fold });
        using (host)
        {
            Assert.Equal(passes, pass.TintPasses);
            var commands = host.Renderer.LastCommands;
            var overlays = commands.Where(c => c.Kind == DrawCommandKind.Triangles && c.Overlay is { ClampTo: null }).Sum(c => c.IndexCount / 3) / 48;
            var multiplies = commands.Count(c => c.Kind == DrawCommandKind.Filter && c.Filter!.Kind == FilterKind.MultiplyLight);
            Assert.True((passes, passes == 0 ? 1 : 0) == (overlays, multiplies), $"{name}: {overlays} overlay batches, {multiplies} multiplies");
            // only a folded picture is drawn tinted
            var tinted = commands.Any(c => c.Kind == DrawCommandKind.Triangles && c.Tint != Color32.White);
            Assert.Equal(passes > 0 && colour != Day, tinted);
        }
    }

    [Fact]
    public void NoLightInViewLeavesTheTintedPictureAlone()
    {
        var (shot, pass, host) = Draw(new LightPass2D { GlobalColor = Grey, BloomEnabled = true }, lamps: [(-200f, -200f)]);
        using (host)
        {
            Assert.Empty(pass.LightAreas);
            Assert.DoesNotContain(host.Renderer.LastCommands, c => c.Kind == DrawCommandKind.Filter);
        }
        // the floor colour times the Grey
        Assert.Equal(new Color32(84, 70, 56, 255), shot.GetPixel(Size - 1, Size - 1));
    }
}
