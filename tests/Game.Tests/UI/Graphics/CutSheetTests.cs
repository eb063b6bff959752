using Garrow.Engine.Rendering;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.UI.Graphics;

/// <summary>
/// A sheet marked "cut" gives each sprite a texture of its own holding its area's pixels (so a lone icon shares the
/// renderer's atlas pages); an unmarked sheet's sprites keep drawing from the sheet.
/// </summary>
public class CutSheetTests
{
    // a 4 x 4 sheet whose pixel (x, y) (top-left origin) has red x * 10 and green y * 10
    private static Texture2D Sheet()
    {
        var t = new Texture2D(4, 4, null, "sheet");
        for (var y = 0; y < 4; y++)
        {
            for (var x = 0; x < 4; x++)
                t.SetPixel(x, y, new Color32((byte)(x * 10), (byte)(y * 10), 0, 255));
        }
        return t;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ACutSheetsSpritesHoldTheirOwnPixels(bool cut)
    {
        var sheet = Sheet();
        // a 2 x 1 sprite at x 1, one row up from the bottom (sheet areas count rows from the bottom): rows 2 from the top
        var doc = new DynamicTextureLoader.SheetFile
        {
            Name = "equipment",
            Cut = cut,
            Sprites = [new DynamicTextureLoader.SheetSprite { Name = "a", X = 1, Y = 1, W = 2, H = 1 }],
        };
        var info = DynamicTextureLoader.FromFile(doc, sheet).spriteInfos![0];
        var sprite = info.sprite!;
        if (!cut)
        {
            Assert.Same(sheet, sprite.Texture);
            return;
        }
        var own = Assert.IsType<Texture2D>(sprite.Texture);
        Assert.NotSame(sheet, own);
        Assert.Equal((2, 1), (own.Width, own.Height));
        Assert.Equal(sheet.GetPixel(1, 2), own.GetPixel(0, 0));
        Assert.Equal(sheet.GetPixel(2, 2), own.GetPixel(1, 0));
        Assert.Equal("a", sprite.Name);
        // asked again with the sheet, the cut sprite is kept, not cut again or replaced by the sheet's area
        Assert.Same(sprite, info.CreateSprite(sheet));
        Assert.NotSame(sprite, info.CreateSprite(sheet, forceReload: true));
    }
}
