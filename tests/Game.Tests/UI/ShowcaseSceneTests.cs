/*
 * Runs the UI showcase scene headless on a 540 x 960 screen in steps of 1/30 s, then checks that
 * both screenshots exist and that the last one has different colours at its centre and near its
 * top-left corner.
 */
using Garrow.Engine.Hosting;
using Garrow.Samples.UI;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.UI;

public class ShowcaseSceneTests
{
    [Fact]
    public void ConfirmOverARecycledListRunsHeadlessAndDraws()
    {
        var folder = Path.Combine(Path.GetTempPath(), "garrow-ui");
        var shot = Path.Combine(folder, "showcase.png");
        var dialogShot = Path.Combine(folder, "showcase-dialog.png");
        using var host = new HeadlessHost(1 / 30.0, screenWidth: 540, screenHeight: 960);
        var scene = UiShowcase.CreateVisualTest(shot, dialogShot);
        scene.RunHeadless(host);
        Assert.True(File.Exists(shot) && File.Exists(dialogShot));
        var image = scene.LastScreenshot!;
        // the list's paper rows sit in the middle; the sky shows at the top edge
        Assert.NotEqual(image.GetPixel(270, 480), image.GetPixel(4, 4));
    }
}
