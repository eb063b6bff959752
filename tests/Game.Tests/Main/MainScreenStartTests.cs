using Garrow.Game.Tests.App.Startup;
using Garrow.Samples.Main;
using IdleGarrow.App;
using IdleGarrow.Main;
using IdleGarrow.Progress;
using IdleGarrow.State;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.Main;

public class MainScreenStartTests
{
    [Fact]
    public void OnALevelTwoSaveThirtyMinutesAwayTheScreenPaysOnceAndTheProfitMarkerSitsOnTheLevelsMarks()
    {
        using var data = new TempFolder();
        OfflineEarnCommand.ResetForTests();
        OfflineEarningsView.isPopOffile = false;
        var hook = new MainScreenShowcase(demoSave: true, script: true, shots: null);
        var before = -1.0;
        hook.BeforeOffline = a => before = a.GetModel<UserDataModel>()!.GetUserData().Coin;
        using var run = new StartupRun(data.Path, startHook: hook);
        Assert.Equal(GameStartStage.GameReady, run.RunToEnd());
        for (var i = 0; i < 600 && hook.Script is { IsFinished: false }; i++)
            run.Host.Step();
        Assert.NotNull(hook.Script);
        Assert.Null(hook.Script!.Failure);

        var ui = run.Container.GetSystem<UISystem>();
        var user = run.Container.GetModel<UserDataModel>()!.GetUserData();
        // 1800 s at the base rate of 10 coins a second, times 0.06: paid once, the close adds nothing
        Assert.Equal(2, user.LevelId);
        Assert.Equal(1080, user.Coin - before);
        Assert.NotNull(ui.GetOpenedPanel<TaskView>());
        var top = ui.GetOpenedPanel<MainTopView>()!;
        Assert.Equal((true, false, false, false), (top.shopButton!.GameObject.ActiveSelf, top.idleEquipmentButton!.GameObject.ActiveSelf,
            top.battleButton!.GameObject.ActiveSelf, top.pvpButton!.GameObject.ActiveSelf));
        Assert.True(top.rvButton!.GameObject.ActiveSelf);
        var main = ui.GetOpenedPanel<MainView>()!;
        Assert.True(main.sceneBounsButton!.GameObject.ActiveSelf && main.profitStatisticsButton!.GameObject.ActiveSelf);
        Assert.True(main.changeLevelNormalItem!.GameObject.ActiveSelf || main.changeLevelEnoughItem!.GameObject.ActiveSelf);
        Assert.Equal(["1001:1000", "1000:1000"], ui.GetOpenedPanel<ResourcesView>()!.ResourcesIds);

        var profit = ui.GetOpenedPanel<ProfitStatisticsView>()!;
        var marks = MainFormat.LevelRowOf(2)!.profitShow;
        var expected = MainFormat.MarkerPosition(1.0, marks[0], marks[1], marks[2])!.Value.X;
        Assert.Equal(expected, profit.TilelMini!.PointUpRect!.AnchoredPosition.X, 3);
    }
}
