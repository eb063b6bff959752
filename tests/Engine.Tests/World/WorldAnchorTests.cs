/*
 * Checks that a WorldAnchor keeps a canvas label over a world target and reports whether the
 * target is in view. After a frame, the camera's screen point for the target is compared with the
 * canvas's screen point for the label, at several zooms and window sizes.
 */
using System.Numerics;
using Garrow.Engine.Hosting;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using Garrow.Engine.World;

namespace Garrow.Engine.Tests.World;

public class WorldAnchorTests
{
    [Theory]
    [InlineData(540, 960, 4.8f)]
    [InlineData(540, 960, 2f)]
    [InlineData(1080, 1920, 7f)]
    [InlineData(900, 1600, 3f)]
    public void ALabelSitsOverItsTargetAcrossZoomsAndWindowSizes(int width, int height, float size)
    {
        // The tightest case is 540 px wide at size 2, or 240 px per unit: the target, one unit
        // right of the camera, stands at x 510.
        using var host = new HeadlessHost(screenWidth: width, screenHeight: height);
        var cam = new GameObject("cam") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.OrthographicSize = size;
        cam.Transform.Position = new Vector3(1, 1, -10);
        var canvas = Tests.UI.UiFixture.Canvas();
        var label = Tests.UI.UiFixture.Child(canvas.Transform, "label", new Vector2(80, 20)).GameObject;
        var anchor = label.AddComponent<WorldAnchor>();
        var target = new GameObject("walker");
        target.Transform.Position = new Vector3(2, 0.5f, 0);
        anchor.Target = target.Transform;
        anchor.Margin = 10;
        host.Step();

        var expected = cam.WorldToScreenPoint(target.Transform.Position);
        var actual = canvas.WorldToScreenPoint(label.Transform.Position);
        // The integer 1 asks for equality to one decimal place of a pixel.
        Assert.Equal(expected.X, actual.X, 1);
        Assert.Equal(expected.Y, actual.Y, 1);
        Assert.True(anchor.IsOnScreen);

        target.Transform.Position = new Vector3(100, 0, 0);
        host.Step();
        Assert.False(anchor.IsOnScreen);
    }
}
