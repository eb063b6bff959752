using Garrow.Game.Tests.Shop.Scene;
using Garrow.Samples.Progress;
using IdleGarrow.Progress;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.Progress;

/// <summary>
/// The task card over the real level-2 floor (the task showcase's save), as the player reads it: the task's icon
/// beside its description and the reward's icon beside its number, neither over the letters, in both languages.
/// </summary>
[CasesSideBySide]
public class TaskCardScreenTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void TheCardsIconsStandBesideTheirTexts(int language)
    {
        using var data = new TempFolder();
        using var shop = new ShopRun(data.Path, new TaskViewShowcase(demoSave: true, script: false));
        shop.StartShop();
        if (language != 0)
            IdleGarrow.Main.GameLanguage.Switch(shop.Container, language);
        shop.Host.RunFrames(180);
        var view = shop.Container.GetSystem<UISystem>().GetOpenedPanel<TaskView>()!;
        CardScreenTests.AssertApart(CardScreenTests.Screen(view.rewardIcon!), view.rewardText!, "the reward's icon");
        CardScreenTests.AssertApart(CardScreenTests.Screen(view.taskIcon!.Transform.Parent!), view.descText!, "the task's icon's disc");
        CardScreenTests.AssertApart(CardScreenTests.Screen(view.taskIcon), view.descText!, "the task's icon");
    }
}
