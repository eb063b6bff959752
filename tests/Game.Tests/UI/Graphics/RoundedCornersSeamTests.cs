using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.UI.Graphics;

/// <summary>
/// The rounded-corner image is one fan of triangles over its rect: inside the rounded outline it must paint exactly
/// what the plain image paints, pixel for pixel, even for a picture magnified so that its texel boundaries fall on
/// pixel centres (where each triangle rounding its texture coordinate its own way showed as a jagged seam).
/// </summary>
public class RoundedCornersSeamTests
{
    private const int Width = 240, Height = 180;

    [Theory]
    // the image's left edge: on a half pixel (texel boundaries on pixel centres), and on a whole pixel
    [InlineData(30.5f, 32)]
    [InlineData(30f, 32)]
    [InlineData(30.5f, 12)]
    public void InsideItsCornersTheRoundedImagePaintsWhatThePlainImagePaints(float left, int texels)
    {
        using var host = new HeadlessHost(screenWidth: 600, screenHeight: 240);
        var canvas = new RectTransform();
        _ = new GameObject("Canvas", canvas) { Layer = 5 }.AddComponent<Canvas>();
        var checker = Checker(texels);
        Image Place(string name, float x)
        {
            var rt = new RectTransform();
            var go = new GameObject(name, rt) { Layer = 5 };
            rt.SetParent(canvas, false);
            rt.SizeDelta = new Vector2(Width, Height);
            // the canvas's centre is at (300, 120): a rect of 240 starting at x has its centre at x + 120
            rt.AnchoredPosition = new Vector2(x + Width / 2f - 300, 0);
            var image = go.AddComponent<Image>();
            image.Sprite = checker;
            return image;
        }
        Place("Plain", left);
        var rounded = Place("Rounded", left + 300);
        var corners = rounded.GameObject.AddComponent<ImageWithIndependentRoundedCorners>();
        corners.r = new Vector4(60, 10, 60, 10);
        corners.Refresh();
        host.RunFrames(2);
        var shot = host.Renderer.CaptureScreen()!;

        // the rows and columns clear of the largest corner
        var x0 = (int)MathF.Ceiling(left) + 62;
        var x1 = (int)MathF.Floor(left) + Width - 62;
        var y0 = 30 + 62;
        var y1 = 30 + Height - 62;
        var differing = new List<string>();
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                if (shot.GetPixel(x, y) != shot.GetPixel(x + 300, y))
                    differing.Add(x - (int)left + "," + (y - 30));
            }
        }
        Assert.True(differing.Count == 0, differing.Count + " pixels differ, first at " + string.Join(" ", differing.Take(8)));
        // and the band along each straight edge, between the corners
        for (var x = x0; x < x1; x++)
        {
            Assert.Equal(shot.GetPixel(x, 31), shot.GetPixel(x + 300, 31));
            Assert.Equal(shot.GetPixel(x, 30 + Height - 2), shot.GetPixel(x + 300, 30 + Height - 2));
        }
    }

    // a two-colour checker of 4 x 4 squares: its texel boundaries are sharp colour changes
    private static Sprite Checker(int texels)
    {
        var tex = new Texture2D(texels, texels, null, "seam-checker-" + texels);
        for (var y = 0; y < texels; y++)
        {
            for (var x = 0; x < texels; x++)
            {
                var odd = ((x * 4 / texels) + (y * 4 / texels)) % 2 == 1;
                tex.SetPixel(x, y, odd ? new Color32(240, 200, 90, 255) : new Color32(250, 245, 230, 255));
            }
        }
        return Sprite.Create(tex);
    }
}
