using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.Progress;

namespace Garrow.Game.Tests.Shop.Scene;

/// <summary>The furniture card in the running level: it never opens over the coin counter its buttons spend from.</summary>
[CasesSideBySide]
public class CardPlacementTests
{
    [Theory]
    // window size, piece -> (the first stand, open; the one beside it, still locked)
    [InlineData(540, 960, "1")]
    [InlineData(540, 960, "2")]
    [InlineData(405, 720, "1")]
    [InlineData(1080, 1920, "1")]
    public void ACardOpensOffTheCoinCounter(int width, int height, string piece)
    {
        using var data = new TempFolder();
        using var shop = new ShopRun(data.Path);
        shop.StartShop();
        shop.Host.Resize(width, height);
        shop.Host.RunFrames(3);
        // the level's first view: the top row of pieces a little under the bar, the card's room above them short
        var card = shop.Panel!;
        card.ShowPanel(piece);
        shop.Host.RunFrames(30);
        Assert.True(card.IsCardShown);
        var shown = card.upgradePanelRect!.GameObject.ActiveSelf ? card.upgradePanelRect : card.unlockPanelRect!;
        var cardRect = RectTransformUtility.GetScreenRect(shown);
        var counter = RectTransformUtility.GetScreenRect((RectTransform)GuideTargets.Find("ResourcesView/Counter0")!.Transform);
        Assert.False(cardRect.Overlaps(counter), $"the card {cardRect} covers the coin counter {counter}");
        Assert.True(cardRect.YMin >= 0 && cardRect.YMax <= height, $"the card {cardRect} leaves the {width} x {height} screen");
    }
}
