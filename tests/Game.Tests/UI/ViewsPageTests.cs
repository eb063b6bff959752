/*
 * Runs the widget gallery's views page in a headless host and checks what it shows. The page is
 * started by name and given eight frames, the screen is saved as a PNG, and only then are the
 * widgets read through ViewsPage.Last. Most checks read widget state; the layout check compares
 * world rectangles, and the rig check counts pixels read back from its texture. The helpers at the
 * end find the titled sections and turn transforms and sprites into values that can be compared.
 */
using Garrow.Engine.Hosting;
using Garrow.Engine.Rendering;
using Garrow.Samples.UI;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.UI;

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
            // Saved before the first assertion on the widgets, so a failing check still leaves the
            // picture to look at.
            Png.Save(shot, path);

            var w = ViewsPage.Last!;
            Assert.Equal(10, w.Rarities.Count);
            Assert.Equal("icon_bg05", w.Rarities[9].commonItem!.raritySp!.SpriteName);
            // The second star tells the last two rarities apart: it is on at index 9 and off at
            // index 8.
            Assert.True(w.Rarities[9].starList[1].ActiveSelf);
            Assert.False(w.Rarities[8].starList[1].ActiveSelf);
            // the pager on its second page, whose dot alone is lit and looks unlike the others
            Assert.Equal(1, w.Pager!.currentPage);
            var dots = w.Pager.pageIndicator!.children;
            Assert.Equal(4, dots.Count);
            Assert.All(dots.Where((_, i) => i != 1), d => Assert.NotSame(dots[1].Sprite, d.Sprite));
            // Different sprite objects could still look the same, so the colours at their centres
            // are compared too.
            Assert.NotEqual(Centre(dots[1].Sprite!), Centre(dots[0].Sprite!));
            // no section's title is covered by what the section shows
            var areas = AreasWithTitles(w.Pager.Transform).ToList();
            // Without this floor the loop below would pass on an empty list and prove nothing.
            Assert.True(areas.Count >= 7, areas.Count + " titled sections");
            foreach (var area in areas)
            {
                var title = WorldRect(area.Find("Title")!);
                for (var i = 0; i < area.ChildCount; i++)
                {
                    var child = area.GetChild(i);
                    // The title would overlap itself, and WorldRect casts to RectTransform, so a
                    // plain transform has to be skipped here.
                    if (child.GameObject.Name == "Title" || child is not Garrow.Engine.UI.RectTransform)
                        continue;
                    var r = WorldRect(child);
                    // The shared width times the shared height. Each is held at zero or more,
                    // since two negative gaps, say -10 and -5, would otherwise multiply into an
                    // overlap of 50 for rectangles that do not touch.
                    var overlap = MathF.Max(0, MathF.Min(r.XMax, title.XMax) - MathF.Max(r.X, title.X)) * MathF.Max(0, MathF.Min(r.YMax, title.YMax) - MathF.Max(r.Y, title.Y));
                    Assert.True(overlap < 1f, $"{child.GameObject.Name} covers the title of {area.GameObject.Name}");
                }
            }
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
            // Every fourth pixel in both directions is sampled, one in sixteen, so more than 50
            // hits stand for roughly 800 drawn pixels.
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
            // the page's cells read the pass fakes from its own container: nothing process-wide to put back
        }
    }

    /// <summary>
    /// The sprite's rectangle is in pixels of its texture, so the middle is its offset plus half
    /// its size: X 32 and width 16 read column 40.
    /// </summary>
    private static Color32 Centre(Sprite sprite) =>
        ((Texture2D)sprite.Texture).GetPixel((int)(sprite.Rect.X + sprite.Rect.Width / 2), (int)(sprite.Rect.Y + sprite.Rect.Height / 2));

    // the page's sections: the children of the page's content that carry a title
    private static IEnumerable<Garrow.Engine.Transform> AreasWithTitles(Garrow.Engine.Transform inPage)
    {
        // Climbs from the pager to the nearest transform with a Title child, which is itself a
        // section; its parent then holds all the sections. The section found must have a parent.
        var area = inPage;
        while (area.Parent is { } up && area.Find("Title") is null)
            area = up;
        var content = area.Parent!;
        for (var i = 0; i < content.ChildCount; i++)
        {
            if (content.GetChild(i).Find("Title") is not null)
                yield return content.GetChild(i);
        }
    }

    private static Garrow.Engine.Rect WorldRect(Garrow.Engine.Transform t)
    {
        Span<System.Numerics.Vector3> c = stackalloc System.Numerics.Vector3[4];
        ((Garrow.Engine.UI.RectTransform)t).GetWorldCorners(c);
        // Corners 0 and 2 are diagonally opposite. Taking the smaller and larger of each
        // coordinate keeps the width and height from going negative, whichever corner comes first.
        float x0 = MathF.Min(c[0].X, c[2].X), x1 = MathF.Max(c[0].X, c[2].X), y0 = MathF.Min(c[0].Y, c[2].Y), y1 = MathF.Max(c[0].Y, c[2].Y);
        return new Garrow.Engine.Rect(x0, y0, x1 - x0, y1 - y0);
    }
}
