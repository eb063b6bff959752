/*
 * Plays the shop twice on one save folder to show that task progress survives a restart. The first
 * run starts from the demo save and lets a script unlock, claim and get paid; the second starts
 * without either and reads back what was stored. The claimed task id is carried between the runs
 * in a local variable.
 */
using Garrow.Game.Tests.App.Startup;
using Garrow.Game.Tests.Shop.Scene;
using Garrow.Samples.Progress;
using IdleGarrow.App;
using IdleGarrow.Progress;
using IdleGarrow.State;

namespace Garrow.Game.Tests.Progress;

[StartsFirst]
public class TaskRestartTests
{
    [Fact]
    public void OnALevelTwoSaveAnUnlockMakesTheCardClaimableTheClaimPaysAndARestartKeepsEveryCounterAndClaim()
    {
        using var data = new TempFolder();
        var claimed = "";
        var hook = new TaskViewShowcase(demoSave: true, script: true);
        using (var shop = new ShopRun(data.Path, hook))
        {
            var run = shop.Run;
            Assert.Equal(GameStartStage.GameReady, run.RunToEnd());
            // the script runs on the shop floor once the level has started
            for (var i = 0; i < 600 && hook.Script is { IsFinished: false }; i++)
                run.Host.Step();
            Assert.NotNull(hook.Script);
            // the whole failure, with the step's exception and its stack (an equality message would cut it short)
            Assert.True(hook.Script!.Failure is null, hook.Script.Failure);
            var tasks = run.Container.GetSystem<TaskSystem>();
            var user = run.Container.GetModel<UserDataModel>()!.GetUserData();
            Assert.Equal(2, user.LevelId);
            Assert.Equal(10, user.Diamond);
            // The script claims the third task of the level, so the current task must now be the
            // fourth.
            claimed = tasks.GetCurrentTaskIdList()[2];
            Assert.True(tasks.CheckHaveFinish(claimed));
            Assert.Equal(tasks.GetCurrentTaskIdList()[3], tasks.GetCurrentTaskId());
        }
        // The first run has to be disposed before this one opens the same folder. With no demo
        // save and no script, the values checked here come from the files.
        using (var again = new ShopRun(data.Path, new TaskViewShowcase(demoSave: false, script: false)))
        {
            var second = again.Run;
            Assert.Equal(GameStartStage.GameReady, second.RunToEnd());
            var tasks = second.Container.GetSystem<TaskSystem>();
            Assert.Equal(10, second.Container.GetModel<UserDataModel>()!.GetUserData().Diamond);
            Assert.True(tasks.CheckHaveFinish(claimed));
            Assert.Equal(tasks.GetCurrentTaskIdList()[3], tasks.GetCurrentTaskId());
            var unlocked = tasks.GetTaskById(claimed)!.GetSaveKey();
            Assert.Equal(1, tasks.GetProgressByKey(unlocked));
            Assert.True(second.Container.GetSystem<IdleGarrow.UI.UISystem>().GetOpenedPanel<TaskView>()!.taskRoot!.ActiveSelf);
        }
    }
}
