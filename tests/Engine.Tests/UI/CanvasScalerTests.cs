/*
 * Checks the scale factor that CanvasScaler gives its canvas for several window sizes and match
 * modes, and that the root rect grows or shrinks to suit.
 */
using Garrow.Engine.Hosting;
using Garrow.Engine.UI;

namespace Garrow.Engine.Tests.UI;

public class CanvasScalerTests
{
    /// <summary>
    /// The reference is 1080 x 1920, so a 1280 x 720 window has the ratios 1.18519 and 0.375. Match
    /// 0 takes the width ratio and match 1 the height ratio; 0.5 gives sqrt(1.18519 * 0.375) =
    /// 0.66667. Expand picks the smaller ratio, Shrink the larger.
    /// </summary>
    [Theory]
    [InlineData(540, 960, ScreenMatchMode.MatchWidthOrHeight, 0f, 0.5f)]
    [InlineData(1080, 1920, ScreenMatchMode.MatchWidthOrHeight, 0.3f, 1f)]
    [InlineData(1280, 720, ScreenMatchMode.MatchWidthOrHeight, 0f, 1.18519f)]
    [InlineData(1280, 720, ScreenMatchMode.MatchWidthOrHeight, 1f, 0.375f)]
    [InlineData(1280, 720, ScreenMatchMode.MatchWidthOrHeight, 0.5f, 0.66667f)] // blended in log space
    [InlineData(1280, 720, ScreenMatchMode.Expand, 0f, 0.375f)]
    [InlineData(1280, 720, ScreenMatchMode.Shrink, 0f, 1.18519f)]
    public void PortraitReferenceScalesToTheWindow(int w, int h, ScreenMatchMode mode, float match, float expected)
    {
        using var host = new HeadlessHost(screenWidth: w, screenHeight: h);
        var canvas = UiFixture.Canvas();
        var scaler = canvas.GameObject.AddComponent<CanvasScaler>();
        scaler.ScreenMatchMode = mode;
        scaler.MatchWidthOrHeight = match;
        host.Step();

        Assert.Equal(expected, canvas.ScaleFactor, 4);
        // the root rect is the screen in canvas units, so anchored layouts keep their places at any size
        Assert.Equal(w / expected, canvas.RectTransform!.Rect.Width, 1);
        Assert.Equal(h / expected, canvas.RectTransform.Rect.Height, 1);
    }
}
