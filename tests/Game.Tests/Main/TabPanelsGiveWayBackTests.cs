using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.UI;
using Garrow.Game.Tests.Shop.LevelChange;
using Garrow.Game.Tests.Shop.Scene;
using IdleGarrow.Main;
using IdleGarrow.Shop;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.Main;

/// <summary>The bottom bar's panels opened over each tab of the started game, and the way back by pointer.</summary>
public sealed class TabPanelsGiveWayBackTests : IDisposable
{
    private readonly TempFolder data = new();

    public void Dispose()
    {
        data.Dispose();
    }

    private static void Shot(ShopRun shop, string name)
    {
        shop.Host.RunFrames(3);
        var path = Path.Combine(Path.GetTempPath(), "garrow-ui", name + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        Garrow.Engine.Rendering.Png.Save(shop.Host.Renderer.CaptureScreen()!, path);
    }

    // a real tap at a control's centre: the pointer goes down and up there, and the raycast decides who gets it
    private static void Tap(ShopRun shop, Component control)
    {
        var canvas = control.GameObject.GetComponentInParent<Canvas>()!.RootCanvas;
        var at = RectTransformUtility.WorldToScreenPoint(null, control.Transform.Position, canvas);
        shop.Host.Input.MoveTo(at);
        shop.Host.Step();
        shop.Host.Input.Press(at);
        shop.Host.Step();
        shop.Host.Input.Release();
        shop.Host.RunFrames(30);
    }

    [Fact]
    public void The_bag_and_the_store_over_each_tab_keep_the_bars_and_close_by_a_tap()
    {
        using var shop = new ShopRun(data.Path);
        shop.StartShop();
        ((Keelwork.Architecture)shop.Container).ReplaceUtility<IDeveloperBuild>(new LevelChangeFlowTests.DeveloperBuild(true));
        // level 5: the bag, the store, the fight and the arena tabs are all open
        Assert.True(LevelChangeFlow.ForceToNextLevel(shop.Flow, 4));
        Assert.True(shop.Host.RunUntil(() =>
        {
            LevelChangeFlow.PressStart(shop.Container);
            return !shop.Stage.isChangeLevel && !shop.Flow.isLoading;
        }, 3000));
        shop.Host.RunFrames(60);
        var ui = shop.Container.GetSystem<UISystem>();
        ui.CloseAllPanelsExcept();
        shop.Host.RunFrames(60);
        var top = ui.GetOpenedPanel<MainTopView>()!;
        AbstractBasePanel? Open(string name) => ui.OpenedPanels.FirstOrDefault(p => p.GetType().Name == name && !p.IsClosing);

        var tabs = new (string Name, Toggle Button)[] { ("fight", top.battleButton!), ("arena", top.pvpButton!), ("floor", null!) };
        var panels = new (string Panel, Toggle Button)[] { ("IdleEquipmentBagView", top.idleEquipmentButton!), ("ShopView", top.shopButton!) };
        foreach (var (tab, tabButton) in tabs)
        {
            foreach (var (panel, button) in panels)
            {
                if (tabButton is not null)
                {
                    Tap(shop, tabButton);
                    Assert.True(tabButton.IsOn, tab + " did not open");
                }
                Tap(shop, button);
                Assert.True(Open(panel) is not null, panel + " did not open over " + tab);
                Shot(shop, panel + "-over-" + tab);
                // the bars stay above the panel, and a tap on its tab's button (now its close) closes it
                Assert.True(Open(panel)!.GetSortingOrder() < top.GetSortingOrder(), panel + " covers the bar over " + tab);
                Tap(shop, button);
                Assert.True(Open(panel) is null, panel + " did not close by a tap over " + tab);
                if (tabButton is not null && tabButton.IsOn)
                    Tap(shop, tabButton);
                Assert.False(top.AnyTabOn, "a tab stayed on after " + panel + " over " + tab);
            }
        }
    }
}
