/*
 * Covers two separate things: which guide model the after-load system picks, and how
 * DelegateManager behaves when its listener list changes during a dispatch. The first test sets
 * the level's facts and completed models on a rig, then compares the manager's current model with
 * the start events it heard. The second needs no guides and works on a bare Architecture.
 */
using IdleGarrow.Progress;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.Progress.Guide;

/// <summary>The first guide after a level loads, and the dispatch the guide's steps wait on.</summary>
public class AfterLoadGuideTests
{
    // level, furniture sum, change gate, completed models → the model that starts (None: none)
    [Theory]
    [InlineData(1, 0, -1, "", EGuideModel.BuyFirstFuniture)]
    [InlineData(1, 20, 0, "BuyFirstFuniture", EGuideModel.RVAddition)] // and neither the change nor the task guide
    [InlineData(1, 5, 0, "BuyFirstFuniture", EGuideModel.ChangeFirstLevel)]
    [InlineData(2, 0, -1, "", EGuideModel.TopTask)]
    [InlineData(2, 0, -1, "TopTask", EGuideModel.None)]
    public void TheFirstModelThatMayStartStartsAndNoOther(int level, int sum, int gate, string completed, EGuideModel expected)
    {
        // Each model gets a waiting step, so the one that starts is still current when the asserts
        // read it.
        using var rig = new GuideRig(
            new[] { EGuideModel.BuyFirstFuniture, EGuideModel.RVAddition, EGuideModel.ChangeFirstLevel, EGuideModel.TopTask }
                .Select(m => GuideRig.Model(m, GuideRig.Waiting())));
        (rig.Facts.Level, rig.Facts.FurnitureSum, rig.Facts.NextLevel) = (level, sum, gate);
        // An empty string splits into no entries, so those cases complete nothing.
        rig.Complete(completed.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(Enum.Parse<EGuideModel>).ToArray());
        var started = new List<string>();
        rig.C.RegisterEvent<GuideTrackEvent>(e =>
        {
            // Counts only events with action 1 whose id has no hyphen; the list would also reveal
            // a second model starting, which CurModel alone could hide.
            if (e.Action == 1 && !e.Id.Contains('-', StringComparison.Ordinal))
                started.Add(e.Id);
        });
        AfterLoadGuideSystem.AfterLevelLoadDoGuide(rig.C);
        Assert.Equal(expected, rig.Manager.CurModel);
        Assert.Equal(expected == EGuideModel.None ? [] : [((int)expected).ToString(System.Globalization.CultureInfo.InvariantCulture)], started);
    }

    [Fact]
    public void ADispatchRunsEachListenerOnceEvenWhenOneLeavesOrJoinsAndAThrowingOneDoesNotStopTheRest()
    {
        var arch = new Keelwork.Architecture();
        var dm = arch.GetSystem<DelegateManager>();
        var calls = new List<string>();
        // Declared before it is assigned because the first listener captures the variable; the
        // lambda reads it when it runs, and by then it holds the real listener.
        Action<object[]>? second = null;
        Action<object[]> joined = _ => calls.Add("joined");
        Action<object[]> first = _ =>
        {
            calls.Add("first");
            dm.RemoveListener(DelegateCommand.DialogComplete, second);
            dm.AddListener(DelegateCommand.DialogComplete, joined);
        };
        second = _ => calls.Add("second");
        dm.AddListener(DelegateCommand.DialogComplete, first);
        // Sits between the other two, so "second" in the calls proves that the dispatch went on
        // past the exception.
        dm.AddListener(DelegateCommand.DialogComplete, _ => throw new InvalidOperationException("boom"));
        dm.AddListener(DelegateCommand.DialogComplete, second);
        dm.Dispatch(DelegateCommand.DialogComplete);
        // The dispatch in progress keeps the listeners it began with: the removed one still runs,
        // and the added one waits for the next dispatch.
        Assert.Equal(["first", "second"], calls);
        calls.Clear();
        // Without this, the next dispatch would record "first" again. What remains is the throwing
        // listener and the joined one, hence the single call expected below.
        dm.RemoveListener(DelegateCommand.DialogComplete, first);
        dm.Dispatch(DelegateCommand.DialogComplete);
        Assert.Equal(["joined"], calls);
    }
}
