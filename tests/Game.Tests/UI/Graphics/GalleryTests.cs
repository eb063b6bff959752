using Garrow.Engine.Hosting;
using Garrow.Engine.Rendering;
using Garrow.Samples.UI;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.UI.Graphics;

public class GalleryTests
{
    [Fact]
    public void GraphicsPageDrawsHeadlessAndSavesAScreenshot()
    {
        using var host = new HeadlessHost(screenWidth: 540, screenHeight: 960);
        new WidgetGalleryEntry().Start(new GameStartContext(host.Runtime, ["--game-gallery", "graphics"], headless: true));
        host.RunFrames(5);
        var shot = host.Renderer.CaptureScreen()!;
        var path = Path.Combine(Path.GetTempPath(), "garrow-ui", "gallery-graphics.png");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        Png.Save(shot, path);

        // reference 1080 × 1920 drawn at half size; canvas (x, y) from the centre, y up
        Color32 At(float x, float y) => shot.GetPixel((int)(270 + x / 2), (int)(480 - y / 2));
        var pie = At(270 - 30, 310 + 30);
        Assert.True(pie.R > 200 && pie.G < 140, $"pie {pie}");
        var ring = At(430 + 59, 310);
        Assert.True(ring.B > 200 && ring.R < 140, $"ring {ring}");
        var fullBar = At(-250, -118);
        Assert.True(fullBar.G > 150 && fullBar.R < 120, $"bar {fullBar}");
        var emptyPartOfFirstBar = At(-250, 10);
        Assert.True(emptyPartOfFirstBar.G < 150, $"5 % bar {emptyPartOfFirstBar}");
        var rounded = At(0, 670);
        Assert.True(rounded.R > 200 && rounded.B < 120, $"rounded {rounded}");
        // the burst is drawn as UI quads, one per live particle
        var burst = GraphicsPage.Last!.Particles;
        Assert.True(burst.Mesh.VertexCount >= 4 * 60, $"particle vertices {burst.Mesh.VertexCount}");
        Assert.Equal(BlendMode.Premultiplied, burst.Material.Blend);
    }

    [Fact]
    public void TheSkimTrailFollowsItsRunnerAndShowsInItsCell()
    {
        using var host = new HeadlessHost(screenWidth: 540, screenHeight: 960);
        new WidgetGalleryEntry().Start(new GameStartContext(host.Runtime, ["--game-gallery", "graphics"], headless: true));
        host.RunFrames(40);
        var w = GraphicsPage.Last!;
        // the trail keeps the runner's recent places, spread along its circle, and meshes a ribbon through them
        Assert.True(w.Trail.Points.Distinct().Count() > 10, "trail points " + w.Trail.Points.Distinct().Count());
        Assert.True(w.Trail.mesh!.VertexCount >= 2 * w.Trail.Points.Count, "trail vertices " + w.Trail.mesh.VertexCount);
        // the offscreen camera's picture reaches the cell (reference centre (-350, -720), drawn at half size)
        var shot = host.Renderer.CaptureScreen()!;
        var blue = 0;
        for (var y = 480 + 360 - 60; y < 480 + 360 + 60; y++)
        {
            for (var x = 270 - 175 - 60; x < 270 - 175 + 60; x++)
            {
                var c = shot.GetPixel(x, y);
                if (c.B > 180 && c.R < 140)
                    blue++;
            }
        }
        Assert.True(blue > 50, "trail pixels in the cell " + blue);
    }

    [Fact]
    public void TheControlsPageShowsEachWidgetInItsState()
    {
        using var host = new HeadlessHost(screenWidth: 540, screenHeight: 960);
        new WidgetGalleryEntry().Start(new GameStartContext(host.Runtime, ["--game-gallery", ControlsPage.Name], headless: true));
        host.RunFrames(5);
        var w = ControlsPage.Last!;

        // the swap toggle shows its base while off and only its checked object while on
        Assert.Equal((true, false), (w.ToggleOff.baseSceneObject!.ActiveSelf, w.ToggleOff.checkedSceneObjects![0]!.ActiveSelf));
        Assert.Equal((false, true), (w.ToggleOn.baseSceneObject!.ActiveSelf, w.ToggleOn.checkedSceneObjects![0]!.ActiveSelf));
        Assert.Same(w.ImageOff.OffSprite, w.ImageOff.Sprite);
        Assert.Same(w.ImageOn.OnSprite, w.ImageOn.Sprite);
        Assert.Equal(["red", "green", "blue"], w.Atlas.Select(a => a.Sprite?.Name));
        var frame = w.Animation.CurrentFrame;
        host.RunFrames(20); // a third of a second at 4 frames a second
        Assert.NotEqual(frame, w.Animation.CurrentFrame);

        // the even hollow frame: its band drawn, its centre left out (reference 1080 x 1920 drawn at half size)
        var shot = host.Renderer.CaptureScreen()!;
        Color32 At(float x, float y) => shot.GetPixel((int)(270 + x / 2), (int)(480 - y / 2));
        var band = At(-370 - 80, -100);
        var centre = At(-370, -100);
        Assert.True(band.B > 200 && band.R < 140, $"band {band}");
        Assert.True(centre.B < 120, $"centre {centre}");
    }

    [Fact]
    public void PagesAreTakenByNameAndAnUnknownNameShowsTheDefault()
    {
        Assert.Equal("views", WidgetGalleryEntry.PageName(["--x", "--game-gallery", "views"]));
        Assert.Equal(WidgetGallery.DefaultPage, WidgetGalleryEntry.PageName([]));
        var built = new List<string>();
        WidgetGallery.RegisterPage("test-page", rt => built.Add(rt.GameObject.Name));
        using var host = new HeadlessHost();
        WidgetGallery.Build("test-page");
        Assert.Equal(["Content"], built);
        var content = WidgetGallery.Build("no-such-page");
        Assert.NotNull(GraphicsPage.Last);
        Assert.True(content.ChildCount > 10);
    }
}
