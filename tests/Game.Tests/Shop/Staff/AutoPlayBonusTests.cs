using Garrow.Engine;
using Garrow.Game.Tests.Shop.Scene;
using IdleGarrow.Shop;
using Xunit;

namespace Garrow.Game.Tests.Shop.Staff;

/// <summary>The autoplay buys every level bonus it can pay for, as a player does: through the level-bonus panel.</summary>
[StartsFirst]
public sealed class AutoPlayBonusTests : IDisposable
{
    private readonly TempFolder data = new();

    public void Dispose()
    {
        data.Dispose();
    }

    [Fact]
    public void A_rich_level_1_run_buys_every_bonus_by_panel_taps()
    {
        using (var first = new ShopRun(data.Path))
        {
            first.StartShop();
            first.Seed(1e12);
        }
        using var shop = new ShopRun(data.Path);
        shop.StartShop();
        var values = shop.Container.GetSystem<SceneSystem>();
        var offered = values.GetAllUnboughtBouns().Count;
        Assert.True(offered > 0, "level 1 offers no bonus");
        var auto = new GameObject("AutoPlay").AddComponent<ShopAutoPlay>();
        auto.Architecture = shop.Container;
        for (var t = 0.0; t < 90 && values.GetAllUnboughtBouns().Count > 0; t += shop.Host.FrameSeconds)
            shop.Host.Step();
        // the next actions see the last tap's bonus bought and tap the close button
        for (var t = 0.0; t < 2; t += shop.Host.FrameSeconds)
            shop.Host.Step();

        Assert.Empty(values.GetAllUnboughtBouns());
        Assert.Equal(offered, auto.Bonuses);
        // one tap on a cell's buy button a bonus (a visit buys all it can), and the last visit's close tap shut the panel
        Assert.Equal(auto.Bonuses, auto.BonusTaps);
        Assert.InRange(auto.BonusPanelOpens, 1, auto.Bonuses);
        Assert.Null(shop.Container.GetSystem<IdleGarrow.UI.UISystem>().GetOpenedPanel<IdleGarrow.Store.LevelBounsView>());
    }
}
