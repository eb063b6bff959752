using Garrow.Game.Tests.Shop.Scene;
using IdleGarrow.Progress;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.Progress.Guide;

/// <summary>The tutorial in the running game: a fresh player walked through the first stand, the hold on saving, a restart.</summary>
[Collection(ProcessState.Name)]
public class GuideGameTests
{
    private static GuideManager Guides(ShopRun shop) => shop.Container.GetSystem<GuideManager>(autoCreate: false)!;

    [Fact]
    public void TheUiObjectsTheValidGuidesNameAreInTheGameItsNamesAreChecksAgainst()
    {
        using var data = new TempFolder();
        using var shop = new ShopRun(data.Path);
        shop.StartShop();
        var ui = shop.Container.GetSystem<UISystem>();
        ui.GetOpenedPanel<FloatView>()!.ShowPanel("1");
        LevelChangeShow(ui);
        var missing = GuideContentRules.UiTargetNames.Where(n => GuideTargets.Find(n) is null && !InactiveIn(ui, n)).ToList();
        Assert.Empty(missing);
    }

    private static void LevelChangeShow(UISystem ui) => ui.OpenPanelByName("LevelChangeView");

    // a name that exists under the UI root, shown or not
    private static bool InactiveIn(UISystem ui, string name)
    {
        static bool Walk(Garrow.Engine.Transform t, string n)
        {
            if (t.GameObject.Name == n)
                return true;
            foreach (var c in t.Children)
            {
                if (Walk(c, n))
                    return true;
            }
            return false;
        }
        return ui.UIRoot is { } root && Walk(root, name);
    }
}
