/*
 * Checks that a sprite drawn into a transparent offscreen target and shown through a RawImage
 * looks like one drawn straight onto the screen. One frame renders both on a 200x100 screen, the
 * direct disc in the left half and the panel in the right, and the halves are then compared pixel
 * by pixel.
 */
using System.Numerics;
using Garrow.Engine.Hosting;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using Garrow.Engine.World;

namespace Garrow.Engine.Tests.World;

public class OffscreenViewTests
{
    [Fact]
    public void ATargetShownPremultipliedMatchesADirectDrawWithoutAFringe()
    {
        // the same soft-edged orange disc, once drawn straight onto the screen and once through a transparent target
        using var host = new HeadlessHost(screenWidth: 200, screenHeight: 100);
        host.Runtime.Rendering.ScreenClearColor = new Color32(30, 60, 200, 255);
        var disc = ShapeTextures.Circle(32);
        var cam = new GameObject("cam") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.OrthographicSize = 0.5f; // 100 px per unit
        cam.ClearsTarget = false;
        // This camera draws layer 0 alone, which leaves out layer 6, the one given to the view
        // below.
        cam.CullingMask = 1 << 0;
        var direct = new GameObject("direct").AddComponent<SpriteRenderer>();
        direct.Sprite = disc;
        direct.Color = new Color(1f, 0.5f, 0.1f, 1f);
        direct.Transform.Position = new Vector3(-0.5f, 0, 0);

        var view = OffscreenView.Create("preview", 100, 100, 0.5f, layer: 6, new Vector3(1000, 0, 0));
        var shown = new GameObject("shown").AddComponent<SpriteRenderer>();
        shown.Sprite = disc;
        shown.Color = direct.Color;
        view.Place(shown.GameObject);

        var canvas = Tests.UI.UiFixture.Canvas();
        var raw = Tests.UI.UiFixture.Add<RawImage>(canvas.Transform, "panel", new Vector2(100, 100), new Vector2(50, 0));
        // With both anchors at the canvas centre, x 100, the offset of 50 puts the panel over x
        // 100 to 200.
        raw.RectTransform!.AnchorMin = raw.RectTransform.AnchorMax = new Vector2(0.5f, 0.5f);
        view.ShowIn(raw);
        host.Step();

        var image = host.Renderer.CaptureScreen()!;
        var worst = 0;
        for (var y = 0; y < 100; y++)
        {
            for (var x = 0; x < 100; x++)
            {
                var a = image.GetPixel(x, y);
                // Soft edge pixels are the sensitive ones: red 255 at half coverage is stored as
                // about 128, and scaling it by alpha a second time would give 64, far beyond the
                // allowed difference of 2.
                var b = image.GetPixel(x + 100, y);
                worst = Math.Max(worst, Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B))));
            }
        }
        Assert.True(worst <= 2, $"largest channel difference {worst}/255");
        // the target itself is transparent outside the disc
        Assert.Equal(0, host.Renderer.ReadPixels(view.Texture)!.GetPixel(1, 1).A);
    }
}
