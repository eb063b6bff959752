/*
 * Drives the task card through a real UI system on a headless host and checks claiming, the goto
 * button, the progress text and when the bar is visible. Open builds the panel on a ChainFixture,
 * then the tests act through view methods, button presses and container events, and step frames to
 * let animations finish. Results are read from the view and from the grants and track lines that
 * the fixture records. In these tests TaskState 1 is an unfinished task and 2 a claimable one.
 */
using Garrow.Engine.Testing;
using IdleGarrow.App;
using IdleGarrow.Progress;
using IdleGarrow.State;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Game.Tests.Progress;

public class TaskViewTests
{
    /// <summary>
    /// Records camera requests in order; a null furniture id is logged as "any".
    /// </summary>
    private sealed class FakeCamera : ITaskCameraFocus
    {
        public List<string> Calls { get; } = [];

        public void MoveToLookAt(System.Numerics.Vector3 worldPosition, float seconds) => Calls.Add("look");

        public void SelectFurniture(string? furnitureId) => Calls.Add("select " + (furnitureId ?? "any"));
    }

    /// <summary>
    /// The UI system and the panel template are registered before Init, and the panel opens only
    /// after it. The two frames let the card settle before a test reads it. The caller owns the
    /// fixture and disposes it.
    /// </summary>
    private static (ChainFixture F, TaskView View) Open(ChainFixture f)
    {
        f.C.GetSystem<HostLoopSystem>();
        var ui = new UISystem();
        f.C.RegisterSystem(ui);
        TaskViewTemplate.EnsureRegistered();
        f.Init();
        var view = ui.OpenPanel<TaskView>()!;
        f.Harness.Host.RunFrames(2);
        return (f, view);
    }

    // seven event groups of one met event task each: the strip scrolls from the second claim on
    private static ChainFixture SevenMetGroups()
    {
        var rows = Enumerable.Range(1, 7).Select(i => ChainFixture.Row("G" + i, TaskTypes.CompleteEvent, "e" + i, "1", "e" + i)).ToArray();
        var f = new ChainFixture(rows);
        // The record key is the task type joined to param0, the same form as the save key.
        // Progress 1 meets the target of 1, so each task is claimable from the start.
        f.Records.Data.TaskItemList = [.. rows.Select(r => new TaskItemDataT { RecordKey = "CompleteEvent_" + r.param0, CurrentProgress = 1 })];
        return f;
    }

    [Fact]
    public void ASecondTapDuringTheStripScrollGrantsNothingAndTheCardPopsOnlyAfterTheFirstRefresh()
    {
        var (f, view) = Open(SevenMetGroups());
        using var _ = f;
        Assert.Equal((2, 0), (view.TaskState, view.Pops));

        view.GetReward();
        Assert.False(view.BanGetReward); // from group 0 the window does not move
        Assert.Equal("G2", view.CurrentTask!.GetConfig().key);
        Assert.Equal(1, view.Pops);

        // This claim leaves group 1, from where the window has to scroll. Claims are barred until
        // the scroll ends, so the third call adds no grant.
        view.GetReward();
        Assert.True(view.BanGetReward);
        view.GetReward();
        Assert.Equal(["G1:5", "G2:5"], f.Host.Grants);

        // Forty frames are enough for the scroll to end. The current group is now 2, shown as
        // window start 1 plus slot 1.
        f.Harness.Host.RunFrames(40);
        Assert.False(view.BanGetReward);
        Assert.Equal((1, 1), (view.Window.Start, view.Window.Slot));
        view.GetReward();
        Assert.Equal(["G1:5", "G2:5", "G3:5"], f.Host.Grants);
        Assert.Equal(["main 2 G1", "main 2 G2", "main 2 G3"], f.Tracks.Lines.Where(l => l.StartsWith("main 2", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheButtonLeadsToTheTargetWhileUnfinishedAndNeverClaimsAnUnfinishedTask()
    {
        var camera = new FakeCamera();
        var (f, view) = Open(new ChainFixture(
            ChainFixture.Row("U", TaskTypes.UnlockSlot, "3"), ChainFixture.Row("M", TaskTypes.MaxSlot, "", "9"), ChainFixture.Row("F", TaskTypes.CompleteFightLevel, "", "4")));
        using var _ = f;
        var fights = 0;
        f.C.RegisterEvent<ToBattleByFromViewEvent>(_ => fights++);
        Assert.Equal(1, view.TaskState);
        view.Goto(); // no camera: nothing happens, nothing throws
        // Registered only now, so the Goto above ran with no camera and must leave no entry in
        // Calls.
        f.C.RegisterUtility<ITaskCameraFocus>(camera);
        {
            // The same button does two jobs: on the unfinished task it leads to furniture 3, and
            // after the unlock event it claims. The direct GetReward call shows that the view
            // itself refuses an unfinished task, not just the button.
            view.button!.Press();
            view.GetReward();
            Assert.Empty(f.Host.Grants);
            f.C.SendEvent(new UnlockFurnitureEvent("3"));
            Assert.Equal(2, view.TaskState);
            view.button.Press();
            Assert.Equal(["U:5"], f.Host.Grants);
            view.Goto(); // M: the camera picks the first piece that can level up
            Assert.Equal(["select 3", "select any"], camera.Calls);
        }
        // The fight task F is never the current one, so no goto may have asked for a battle.
        Assert.Equal(0, fights);
    }

    [Fact]
    public void ACardThatTurnsClaimableWhileItsCountRunsReadsFullWithItsClaim()
    {
        var (f, view) = Open(new ChainFixture(ChainFixture.Row("U", TaskTypes.UnlockSlot, "3")));
        using var _ = f;
        Assert.Equal((1, "0/1"), (view.TaskState, view.progressText!.Value));
        // a count still running from the card's last change (the task of the level before), then the task is met
        view.motion!.Count(view.progressText, 3, 0, 1, TaskView.ProgressChangeTime);
        // Two frames leave the old count under way when the event arrives. The 60 that follow give
        // it time to write again, so a stale count would show in the text checked below.
        f.Harness.Host.RunFrames(2);
        f.C.SendEvent(new UnlockFurnitureEvent("3"));
        f.Harness.Host.RunFrames(60);
        Assert.Equal((2, "1/1", "Claim"), (view.TaskState, view.progressText.Value, view.buttonText!.Value));
        Assert.Equal(1f, view.cardBarFill!.FillAmount);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void TheBarShowsExactlyAboveLevelOneAndHidesDuringFights(int level, bool shown)
    {
        var f = SevenMetGroups();
        // The level is set before the panel opens, so the first visibility check already depends
        // on it.
        f.Host.Level = level;
        var (_, view) = Open(f);
        using var __ = f;
        Assert.Equal(shown, view.taskRoot!.ActiveSelf);
        f.C.SendEvent(default(ToBattleLevelEvent));
        Assert.False(view.taskRoot.ActiveSelf);
        // Coming back from a fight applies the level rule again instead of just showing the bar:
        // at level 1 it stays hidden.
        f.C.SendEvent(default(BackIdleLevelEvent));
        Assert.Equal(shown, view.taskRoot.ActiveSelf);
    }
}
