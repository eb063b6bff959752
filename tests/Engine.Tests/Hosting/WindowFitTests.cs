using Garrow.Engine.Hosting;

namespace Garrow.Engine.Tests.Hosting;

public class WindowFitTests
{
    [Theory]
    // a 720-pixel screen: the window fits under the task bar, 9:16, with its bottom bar on the screen
    [InlineData(1280, 720, 372, 662)]
    [InlineData(1920, 1080, 558, 993)]
    [InlineData(2560, 1440, 744, 1324)]
    // a narrow portrait monitor: the width limits
    [InlineData(400, 1920, 400, 711)]
    // no monitor known: the asked size
    [InlineData(0, 0, 540, 960)]
    public void ThePortraitWindowFitsTheWorkAreaAtNineBySixteen(int monitorWidth, int monitorHeight, int width, int height)
    {
        var (ww, wh) = monitorWidth == 0 ? (0, 0) : WindowFit.WorkArea(monitorWidth, monitorHeight);
        var (w, h) = WindowFit.Portrait(ww, wh, (540, 960));
        Assert.Equal((width, height), (w, h));
        if (monitorWidth > 0)
            Assert.True(w <= monitorWidth && h < monitorHeight);
    }
}
