using Garrow.Engine.Hosting;
using Garrow.Engine.Rendering;
using Garrow.Samples.UI;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.UI;

[Collection(ProcessState.Name)]
public class ViewsPageTests
{
    [Fact]
    public void TheViewsPageDrawsItsWidgetsFilledAndARigLiveAndSavesAScreenshot()
    {
        using var host = new HeadlessHost(screenWidth: 540, screenHeight: 960);
        try
        {
            new WidgetGalleryEntry().Start(new GameStartContext(host.Runtime, ["--game-gallery", ViewsPage.Name], headless: true));
            host.RunFrames(8);
            var shot = host.Renderer.CaptureScreen()!;
            var path = Path.Combine(Path.GetTempPath(), "garrow-ui", "gallery-views.png");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            Png.Save(shot, path);

            var w = ViewsPage.Last!;
            Assert.Equal(10, w.Rarities.Count);
            Assert.Equal("icon_bg05", w.Rarities[9].commonItem!.raritySp!.SpriteName);
            Assert.True(w.Rarities[9].starList[1].ActiveSelf);
            Assert.False(w.Rarities[8].starList[1].ActiveSelf);
            Assert.Equal(2, w.Pager!.currentPage);
            Assert.True(w.Dropdown!.IsShow);
            Assert.True(w.BagCells[0].nullGo!.ActiveSelf);
            Assert.True(w.BagCells[1].selectedGo!.ActiveSelf);
            Assert.True(w.BagCells[2].betterGo!.ActiveSelf && w.BagCells[2].redPoint!.ActiveSelf);
            Assert.NotEqual(w.Offers[0].priceText!.Color, w.Offers[1].priceText!.Color);
            Assert.False(w.Resources[1].addButton!.ActiveSelf);

            // the rig's camera drew the model into its texture, and the page shows that texture
            var rig = w.Rig!;
            Assert.Same(rig.Texture, w.RigImage!.Texture);
            var pixels = host.Renderer.ReadPixels(rig.Texture!);
            Assert.NotNull(pixels);
            var drawn = 0;
            for (var y = 0; y < pixels!.Height; y += 4)
            {
                for (var x = 0; x < pixels.Width; x += 4)
                {
                    if (pixels.GetPixel(x, y).A > 0)
                        drawn++;
                }
            }
            Assert.True(drawn > 50, $"rig pixels {drawn}");
        }
        finally
        {
            MailItem.Host = null;
            PassLevelItem.Host = null;
        }
    }
}
