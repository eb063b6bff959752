/*
 * Runs the sample UI scene headless and checks it from three sides: the pixels of a saved
 * screenshot, the number of graphics rebuilt per frame, and its response to pointer and keyboard
 * input. Each test creates a host, then the scene, and runs frames before it looks at anything.
 * The screenshot test judges text by CountDark, so it needs enough ink in the right rows, not an
 * exact image.
 */
using Garrow.Engine.Hosting;
using Garrow.Engine.Rendering;
using Garrow.Engine.Testing;
using Garrow.Engine.UI;
using Garrow.Samples.EngineDemos;

namespace Garrow.Engine.Tests.UI;

public class UiDemoSceneTests
{
    /// <summary>
    /// The size is part of the name, so the two cases write separate files.
    /// </summary>
    private static string ShotPath(int w, int h) => Path.Combine(Path.GetTempPath(), "garrow-ui", $"demo-{w}x{h}.png");

    [Theory]
    [InlineData(540, 960)]
    [InlineData(900, 1600)]
    public void DemoRunsHeadlessAndDrawsItsWidgets(int width, int height)
    {
        using var host = new HeadlessHost(screenWidth: width, screenHeight: height);
        var path = ShotPath(width, height);
        var scene = UiDemoScene.CreateVisualTest(path);
        scene.RunHeadless(host);

        Assert.True(File.Exists(path));
        var shot = scene.LastScreenshot!;
        Assert.Equal((width, height), (shot.Width, shot.Height));
        // the panel's paper colour covers the middle, the background shows at the edges
        var middle = shot.GetPixel(width / 2, height / 2 - height / 5);
        var edge = shot.GetPixel(2, 2);
        Assert.NotEqual(middle, edge);
        // text was drawn: the title row (830 units above the centre of 1920) holds its dark outline on the light panel
        var titleRow = (int)(height * (1 - (960 + 830) / 1920f));
        // At 540 x 960 the title row is about 65 from the top, so some 32 rows are scanned and
        // more than 27 dark pixels needed.
        Assert.True(CountDark(shot, titleRow - height / 60, titleRow + height / 60) > width / 20, "no title ink");
        // the list's rows were drawn as well (text in the clipped viewport)
        var listRow = (int)(height * (1 - (960 - 260) / 1920f));
        Assert.True(CountDark(shot, listRow - height / 30, listRow + height / 30) > width / 40, "no list text");
    }

    [Fact]
    public void SteadyFramesRebuildNothingAndChangedGraphicsRebuildAlone()
    {
        using var host = new HeadlessHost();
        var demo = UiDemoScene.Build();
        host.RunFrames(3);
        // The count covers the latest step alone, so each change is followed by one step before it
        // is read.
        var registry = CanvasUpdateRegistry.Instance;
        host.Step();
        Assert.Equal(0, registry.LastGraphicRebuildCount);

        // Two graphics change, so exactly two rebuilds show that their neighbours kept their
        // meshes.
        demo.Progress.FillAmount = 0.3f;
        demo.CoinsLabel.Value = "42 coins";
        host.Step();
        Assert.Equal(2, registry.LastGraphicRebuildCount);

        // moving a whole panel (a toast sliding in) rebuilds no mesh: only the cached screen vertices follow
        var panel = demo.Panel.RectTransform!;
        panel.AnchoredPosition += new System.Numerics.Vector2(0, 100);
        host.Step();
        Assert.Equal(0, registry.LastGraphicRebuildCount);
        var moved = host.Renderer.LastVertices.ToArray();
        Assert.Contains(moved, v => v.Position.Y < 0); // the panel's top went 25 pixels above the screen
    }

    [Fact]
    public void DemoTakesPointerInput()
    {
        using var host = new HeadlessHost();
        var demo = UiDemoScene.Build();
        host.RunFrames(2);
        // The point is computed from the current layout, so frames run first; press and release
        // get a step each to make a click.
        var at = RectTransformUtility.WorldToScreenPoint(null, demo.BuyButton.Transform.Position, demo.Canvas);
        host.Input.Press(at);
        host.Step();
        host.Input.Release();
        host.Step();
        Assert.Equal(1, demo.Purchases);

        var locked = RectTransformUtility.WorldToScreenPoint(null, demo.LockedButton.Transform.Position, demo.Canvas);
        host.Input.Press(locked);
        host.Step();
        host.Input.Release();
        host.Step();
        Assert.Equal(SelectionState.Disabled, demo.LockedButton.CurrentSelectionState);

        var field = RectTransformUtility.WorldToScreenPoint(null, demo.NameField.Transform.Position, demo.Canvas);
        host.Input.Press(field);
        host.Step();
        host.Input.Release();
        // Typed in the same frame as the release, the text must still reach the field that the
        // click focuses.
        host.Input.Type("Garrow");
        host.Step();
        Assert.True(demo.NameField.IsFocused);
        Assert.Equal("Garrow", demo.NameField.Value);
    }

    /// <summary>
    /// Rows run from y0 up to but excluding y1 and are limited to the image, so a band may pass an
    /// edge. A pixel counts only if all three colour channels are low; alpha is ignored.
    /// </summary>
    private static int CountDark(Texture2D shot, int y0, int y1)
    {
        var n = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(shot.Height, y1); y++)
        {
            for (var x = 0; x < shot.Width; x++)
            {
                var c = shot.GetPixel(x, y);
                if (c.R < 90 && c.G < 90 && c.B < 110)
                    n++;
            }
        }
        return n;
    }
}
