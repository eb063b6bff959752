using Garrow.Game.Tests.Shop.Scene;
using IdleGarrow.App;
using IdleGarrow.Equipment;
using IdleGarrow.LevelChange;
using IdleGarrow.Progress;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.Progress.Guide;

/// <summary>
/// The first equipment's tip in the running game with the shipped guides: the first street-fight box's reward
/// panel starts it, it points at the panel's item row for the number of items shown, and it ends on a tap there.
/// </summary>
[CasesSideBySide]
public class FirstEquipmentGuideRunTests
{
    [Theory]
    [InlineData(1, "Only1")]
    [InlineData(4, "Less6")]
    public void TheFirstBattleBoxsRewardPanelStartsTheTipOnItsItemRowAndATapEndsIt(int items, string row)
    {
        using var data = new TempFolder();
        using var shop = new ShopRun(data.Path, withGuides: true);
        shop.StartShop();
        var guides = GuideWalk.Guides(shop);
        GuideWalk.TapThroughFirstGuide(shop);
        Assert.Equal(EGuideModel.None, guides.CurModel);

        var rewards = Enumerable.Range(0, items).Select(_ => new RewardItem { type = 1000, id = "1000", count = 5 }).ToList();
        var closed = 0;
        shop.Container.SendEvent(new AfterCloseOpenBoxViewCallBackEvent(OpenBoxSystem.FirstBattleBoxId, rewards, () => closed++));
        Assert.Equal(EGuideModel.FirstIdleEquipments, guides.CurModel);
        var hole = GuideWalk.Hole(shop);
        var target = GuideTargets.Find("RewardShowView/Panel/" + row)!;
        Assert.True(target.ActiveInHierarchy);
        var rect = Garrow.Engine.UI.RectTransformUtility.GetScreenRect((Garrow.Engine.UI.RectTransform)target.Transform);
        Assert.True(rect.Contains(hole.HoleCentre), "the hole at " + hole.HoleCentre + " is not on " + row + " " + rect);

        GuideWalk.TapAt(shop, hole.HoleCentre);
        shop.Host.RunFrames(5);
        Assert.Equal(EGuideModel.None, guides.CurModel);
        Assert.Equal(1, GameUtils.GetInt(nameof(EGuideModel.FirstIdleEquipments)));
        // the reward panel stays for the player to collect
        Assert.NotNull(shop.Container.GetSystem<UISystem>().GetOpenedPanel<RewardShowView>());
        Assert.Equal(0, closed);
    }
}

/// <summary>
/// The first idle event's tip in the running game with the shipped guides: level 1's event starts it, it points at
/// the event's cell in the main view, and it ends on a tap there or after its four seconds.
/// </summary>
[CasesSideBySide]
public class FirstEventGuideRunTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheFirstEventStartsTheTipOnItsCellAndATapOrItsTimeEndsIt(bool tap)
    {
        using var data = new TempFolder();
        using var shop = new ShopRun(data.Path, withGuides: true);
        shop.StartShop();
        var guides = GuideWalk.Guides(shop);
        GuideWalk.TapThroughFirstGuide(shop);
        Assert.Equal(EGuideModel.None, guides.CurModel);

        IdleGarrow.Progress.IdleEvents.Of(shop.Container).HappenEvent(IdleGarrow.Shop.IdleEventSystem.FirstEventId);
        Assert.Equal(EGuideModel.FirstTriggerEvent1, guides.CurModel);
        var hole = GuideWalk.Hole(shop);
        var cell = GuideTargets.Find("MainView/IdleEvent")!;
        var rect = Garrow.Engine.UI.RectTransformUtility.GetScreenRect((Garrow.Engine.UI.RectTransform)cell.Transform);
        Assert.True(rect.Contains(hole.HoleCentre), "the hole at " + hole.HoleCentre + " is not on the event's cell " + rect);

        if (tap)
            GuideWalk.TapAt(shop, hole.HoleCentre);
        else
            shop.Host.RunFrames(5 * 60);
        shop.Host.RunFrames(5);
        Assert.Equal(EGuideModel.None, guides.CurModel);
        Assert.Equal(1, GameUtils.GetInt(nameof(EGuideModel.FirstTriggerEvent1)));
        // a later event does not start it again
        IdleGarrow.Progress.IdleEvents.Of(shop.Container).HappenEvent("2");
        Assert.Equal(EGuideModel.None, guides.CurModel);
    }
}
