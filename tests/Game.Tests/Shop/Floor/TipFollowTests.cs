using System.Numerics;
using Garrow.Game.Tests.Shop.Scene;
using IdleGarrow.Shop;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.Shop.Floor;

/// <summary>The world tips of a fresh level-1 shop follow the camera: the tip system, made at the first tip after the scene start, still steps them.</summary>
public sealed class TipFollowTests
{
    [Fact]
    public void OnAFreshFolderTheLeadersProgressBarMovesWithTheCameraAndFills()
    {
        using var data = new TempFolder();
        using var shop = new ShopRun(data.Path);
        shop.StartShop();
        ProgressTip? tip = null;
        for (var i = 0; i < 40 && tip is null; i++)
        {
            shop.Host.RunFrames(15);
            tip = shop.Container.GetSystem<FloatTipSystem>(autoCreate: false)?.Tips.OfType<ProgressTip>().FirstOrDefault(t => t.isShow);
        }
        Assert.NotNull(tip);
        Assert.True(shop.Container.GetSystem<FloatTipSystem>().IsStepping, "the tips are not stepped");
        var before = tip!.Transform.Position;
        var fill = tip.Progress;

        // a pan of one world unit to the right moves the tip left on the screen by the same distance
        var cam = shop.Camera;
        var unit = cam.WorldToScreenPoint(new Vector3(1, 0, 0)).X - cam.WorldToScreenPoint(Vector3.Zero).X;
        cam.Transform.Position += new Vector3(1, 0, 0);
        shop.Host.RunFrames(2);
        Assert.True(tip.isShow, "the tip ended during the pan");
        Assert.Equal(before.X - unit, tip.Transform.Position.X, 1f);
        Assert.True(tip.Progress > fill || tip.Progress >= 1f, "the bar does not fill: " + fill + " -> " + tip.Progress);
    }
}
