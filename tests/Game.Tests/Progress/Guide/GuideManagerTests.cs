/*
 * Drives the guide manager through GuideRig, with no running level: a test builds the guide data
 * it needs, starts a model and, where a step waits, dispatches the command that step names. The
 * outcome is read from the model's preference (1 once completed), CurModel and CurIndex, the
 * callbacks, the captured log and the rig's list of track events. No frames are run here, so
 * whatever a call brings about must have happened by the time it returns.
 */
using Garrow.Engine;
using Garrow.Game.Tests.Framework;
using IdleGarrow.Progress;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.Progress.Guide;

/// <summary>The guide manager's run of a model: its start, steps, end, refusals and skip.</summary>
public class GuideManagerTests
{
    [Theory]
    [InlineData(0, "1:1,2:1")]
    [InlineData(2, "1:1,2:1")] // steps of kinds without a handler complete at once, untracked
    public void AModelWithNoStepsToRunEndsInsideItsStart(int ringSteps, string tracks)
    {
        // A count of 0 gives an empty step array; 2 gives two RingClick steps that name no
        // complete command.
        using var rig = new GuideRig([GuideRig.Model(EGuideModel.BuyFirstFuniture, Enumerable.Range(0, ringSteps).Select(_ => GuideRig.Step(EGuideType.RingClick)).ToArray())]);
        var ended = 0;
        var started = 0;
        rig.Manager.StartModel(EGuideModel.BuyFirstFuniture, () => started++, () => ended++);
        // Both callbacks have run before StartModel returns, so a caller must not count on the
        // model still being current after the call.
        Assert.Equal((1, 1), (started, ended));
        Assert.Equal(1, rig.Pref(EGuideModel.BuyFirstFuniture));
        Assert.Equal(EGuideModel.None, rig.Manager.CurModel);
        Assert.False(rig.Manager.IsGuide);
        Assert.Equal(tracks, string.Join(",", rig.Tracks));
    }

    [Fact]
    public void ASecondStartIsRefusedAndTheRunningModelGoesOnToItsCommand()
    {
        // The first step holds the model until SelectedLeader comes; the HideFloatView step after
        // it names no command and ends without one.
        using var rig = new GuideRig([
            GuideRig.Model(EGuideModel.BuyFirstFuniture, GuideRig.Waiting(), GuideRig.Step(EGuideType.HideFloatView)),
            GuideRig.Model(EGuideModel.RVAddition, GuideRig.Step(EGuideType.RingClick))]);
        using var log = new LogCapture();
        var ended = 0;
        rig.Manager.StartModel(EGuideModel.BuyFirstFuniture, completed: () => ended++);
        Assert.True(rig.Manager.IsGuide);
        var secondEnded = 0;
        rig.Manager.StartModel(EGuideModel.RVAddition, completed: () => secondEnded++);
        Assert.True(log.Has(LogLevel.Error, "guide BuyFirstFuniture is still running; RVAddition does not start"));
        Assert.Equal((EGuideModel.BuyFirstFuniture, 0), (rig.Manager.CurModel, rig.Manager.CurIndex));
        rig.Delegates.Dispatch(DelegateCommand.DialogComplete); // not this step's command
        Assert.Equal(0, rig.Manager.CurIndex);
        // This one dispatch finishes step 0, runs step 1 and ends the model, so CurModel is
        // already None on the next line.
        rig.Delegates.Dispatch(DelegateCommand.SelectedLeader);
        Assert.Equal((EGuideModel.None, 1, 0), (rig.Manager.CurModel, ended, secondEnded));
        Assert.Equal(0, rig.Pref(EGuideModel.RVAddition));
        Assert.Equal(0, rig.Delegates.ListenerCount(DelegateCommand.SelectedLeader)); // the finished step let go of its command
        rig.Delegates.Dispatch(DelegateCommand.SelectedLeader); // a late command changes nothing
        Assert.Equal(1, ended);
    }

    [Fact]
    public void SkippingMarksTheSkipListAndTheRunningModelCompletedOnce()
    {
        // Two waiting steps keep the model at index 0, so the skip meets it in mid-run.
        var data = GuideRig.Model(EGuideModel.SignIn, GuideRig.Waiting(), GuideRig.Waiting());
        data.canSkip = true;
        data.skipModels = [EGuideModel.Tarot, EGuideModel.FirstShop, EGuideModel.TopTask];
        // The SignIn entry of AllModels is filtered out, which leaves the data above as the only
        // one for that model.
        using var rig = new GuideRig([data, .. GuideRig.AllModels().Where(m => m.model != EGuideModel.SignIn)]);
        rig.Manager.StartModel(EGuideModel.SignIn);
        rig.Manager.SkipCurGuideModel();
        Assert.Equal(EGuideModel.None, rig.Manager.CurModel);
        Assert.All([EGuideModel.SignIn, EGuideModel.Tarot, EGuideModel.FirstShop, EGuideModel.TopTask], m => Assert.Equal(1, rig.Pref(m)));
        Assert.Equal(0, rig.Pref(EGuideModel.Pvp));
        // One step entry, for index 0, and one end: the second step never began, and the listed
        // models are marked without track events of their own.
        Assert.Equal("1:7,1:7-0,2:7", string.Join(",", rig.Tracks));
    }

    [Fact]
    public void AStartWithoutDataIsRefusedAndADialogueStepWithoutItsSceneMovesOn()
    {
        // TopTask is the only model with data, so starting Vehicle is refused. DialogueTreeEnd is
        // never dispatched here, so the step can end only by giving up its wait.
        using var rig = new GuideRig([GuideRig.Model(EGuideModel.TopTask, GuideRig.Step(EGuideType.DialogTree, "NoSuchTree", DelegateCommand.DialogueTreeEnd))]);
        using var log = new LogCapture();
        rig.Manager.StartModel(EGuideModel.Vehicle);
        Assert.Equal(EGuideModel.None, rig.Manager.CurModel);
        Assert.True(log.Has(LogLevel.Error, "guide Vehicle has no data"));
        // with no scene to play, the step is logged and the model ends: nothing waits on a tree that never runs
        rig.Manager.StartModel(EGuideModel.TopTask);
        Assert.Equal(EGuideModel.None, rig.Manager.CurModel);
        Assert.Equal(1, rig.Pref(EGuideModel.TopTask));
    }

    [Fact]
    public void AGiftStepLogsAnEntryThatIsNoRewardAndCompletesWithoutWaiting()
    {
        // Entries are split at the semicolons; the middle one has no colon-separated numbers and
        // is the one logged.
        using var rig = new GuideRig([GuideRig.Model(EGuideModel.TopTask, GuideRig.Step(EGuideType.GivePlayerItem, "1001:1:100;bogus;1000:1000:5"))]);
        using var log = new LogCapture();
        rig.Manager.StartModel(EGuideModel.TopTask);
        Assert.Equal(EGuideModel.None, rig.Manager.CurModel);
        Assert.True(log.Has(LogLevel.Error, "a guide gift is not a reward: \"bogus\""));
    }
}
