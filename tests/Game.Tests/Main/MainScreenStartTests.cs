/*
 * Starts the whole shop on a temporary folder with a showcase hook, steps it until the hook's
 * script ends, then compares what the hook recorded with the live models and the open panels. The
 * checks go from the loaded level and the offline payment to the top bar, the main view and the
 * profit marker, and end with the captured log. The hook exists before the shop because the shop
 * is built around it.
 */
using Garrow.Engine;
using Garrow.Game.Tests.Framework;
using Garrow.Game.Tests.Shop.Scene;
using Garrow.Samples.Main;
using IdleGarrow.App;
using IdleGarrow.Main;
using IdleGarrow.Progress;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.Main;

[StartsFirst]
public class MainScreenStartTests
{
    [Fact]
    public void OnTheRealLevelTwoFloorThirtyMinutesAwayTheStartPaysOnceAndTheProfitMarkerSitsOnTheLevelsMarks()
    {
        using var data = new TempFolder();
        using var log = new LogCapture();
        // Both calls clear static state, which outlives a test, so they come before the shop is
        // built.
        OfflineEarnCommand.ResetForTests();
        OfflineEarningsView.isPopOffile = false;
        var hook = new MainScreenShowcase(demoSave: true, script: true, shots: null);
        // Runs from before the shop is built, so its reading is an upper bound for the seconds the
        // start adds to the time away.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        using var shop = new ShopRun(data.Path, hook);
        shop.StartShop();
        // At most 900 steps, so a stuck script fails below instead of hanging; a null script ends
        // the loop at once.
        for (var i = 0; i < 900 && hook.Script is { IsFinished: false }; i++)
            shop.Host.Step();
        Assert.NotNull(hook.Script);
        Assert.True(hook.Script!.IsFinished, "the script did not finish");
        Assert.Null(hook.Script.Failure);

        var ui = shop.Container.GetSystem<UISystem>();
        var user = shop.Container.GetModel<UserDataModel>()!.GetUserData();
        Assert.Equal(2, user.LevelId);
        Assert.True(GameSceneController.Of(shop.Container)!.LevelStarted);
        // paid once, by the level start: 30 minutes away (plus the seconds the start itself took) at the shop's rate
        // (10 coins a second without furniture, else the floor's), times 0.06; the wallet grew by exactly that, the
        // panel showed it and its close added nothing
        var paid = Assert.Single(hook.Payments);
        // With 2.3 seconds on the clock the upper bound is the demo time plus 3 plus 1.
        Assert.InRange(paid.OfflineSeconds, MainScreenShowcase.DemoSecondsAway, MainScreenShowcase.DemoSecondsAway + (long)Math.Ceiling(clock.Elapsed.TotalSeconds) + 1);
        var rate = paid.FurnitureLevels > 0 ? paid.SecondProfit : UserDataSystem.BaseOfflineRate;
        Assert.Equal(UserDataSystem.OfflineEarn(rate, paid.OfflineSeconds), paid.Earned, 6);
        // Halves go to the even number: 1080.5 pays 1080, 1081.5 pays 1082.
        Assert.Equal((long)Math.Round(paid.Earned, MidpointRounding.ToEven), paid.Amount);
        // The least possible payment: 1800 seconds x 10 coins x 0.06 = 1080.
        Assert.True(paid.Amount >= 1080, "paid " + paid.Amount);
        Assert.Equal(paid.Amount, paid.CoinsAfter - paid.CoinsBefore);
        Assert.Equal(paid.Amount, paid.ShownEarnings);
        Assert.Equal(0, hook.CloseDelta);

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

        // the real start found every stored asset a feature reads (only those nothing reads yet are named, in an info line)
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning && l.Text.Contains("stored assets are not in the content", StringComparison.Ordinal));
        // Shows that the preload ran and was logged; without it the absence check above would also
        // pass on an empty log.
        Assert.Contains(log.Lines, l => l.Text.Contains("Preload finished", StringComparison.Ordinal));
    }
}
