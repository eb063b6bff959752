using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.Progress;

namespace Garrow.Game.Tests.Shop.Scene;

/// <summary>
/// The furniture card in the running level, opened where the level's first view stands (as the first guide opens
/// it, with no camera move): it never covers the coin counter its buttons spend from, its own piece or the pieces
/// of the row below, and stays on the screen.
/// </summary>
[CasesSideBySide]
public class CardPlacementTests
{
    [Theory]
    // window size, piece -> (the first stand, open; the one beside it, still locked)
    [InlineData(540, 960, "1")]
    [InlineData(540, 960, "2")]
    [InlineData(405, 720, "1")]
    [InlineData(1080, 1920, "1")]
    [InlineData(1280, 720, "1")]
    [InlineData(720, 1280, "2")]
    public void ACardOpensOffTheCoinCounterAndThePieces(int width, int height, string piece) => Opened(width, height, piece, guide: false);

    [Theory]
    // the first guide opens the stand's card itself and holds the camera; the bottom bar is hidden until its end
    [InlineData(540, 960, "1")]
    [InlineData(1280, 720, "1")]
    [InlineData(720, 1280, "2")]
    public void ACardTheGuideOpensStandsOffTheRowBelow(int width, int height, string piece) => Opened(width, height, piece, guide: true);

    private static void Opened(int width, int height, string piece, bool guide)
    {
        using var data = new TempFolder();
        using var shop = new ShopRun(data.Path, withGuides: guide);
        shop.StartShop();
        shop.Host.Resize(width, height);
        shop.Host.RunFrames(3);
        Assert.Equal(guide, IdleGarrow.Shop.ScenePlaces.IsGuide(shop.Container));
        var camera = shop.Camera.Transform.Position;
        // the level's first view: the top row of pieces a little under the bar, the card's room above them short
        var card = shop.Panel!;
        card.ShowPanel(piece);
        shop.Host.RunFrames(90);
        if (guide)
            Assert.Equal(camera, shop.Camera.Transform.Position);
        Assert.True(card.IsCardShown);
        var shown = card.upgradePanelRect!.GameObject.ActiveSelf ? card.upgradePanelRect : card.unlockPanelRect!;
        var cardRect = RectTransformUtility.GetScreenRect(shown);
        var counter = RectTransformUtility.GetScreenRect((RectTransform)GuideTargets.Find("ResourcesView/Counter0")!.Transform);
        Assert.False(cardRect.Overlaps(counter), $"the card {cardRect} covers the coin counter {counter}");
        Assert.True(cardRect.YMin >= 0 && cardRect.YMax <= height, $"the card {cardRect} leaves the {width} x {height} screen");
        // the rows under the piece stay in view (beside it, the card's foot may meet the row's awnings by its offset)
        var own = shop.Piece(piece).Transform.Position;
        foreach (var other in shop.Furnitures.furnitures.Where(f => f.GameObject.ActiveInHierarchy && f.Transform.Position.Y < own.Y - 1f))
        {
            var a = shop.Camera.WorldToScreenPoint(other.Transform.Position - new System.Numerics.Vector3(IdleGarrow.Shop.FloatView.PieceHalfSize, 0));
            var b = shop.Camera.WorldToScreenPoint(other.Transform.Position + new System.Numerics.Vector3(IdleGarrow.Shop.FloatView.PieceHalfSize, 0));
            var area = Rect.FromMinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
            Assert.False(cardRect.Overlaps(area), $"the card of piece {piece} {cardRect} covers piece {other.furnitureId} {area}");
        }
    }
}
