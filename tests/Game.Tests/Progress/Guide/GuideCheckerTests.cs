/*
 * Checks CheckValid, which decides whether a guide model may start, from two sides. The theory
 * sets up one set of facts per case and asks about one model, mostly with values just below and
 * just at a threshold. The fact covers the rules that do not depend on a model's own condition:
 * another model running, an unfinished prerequisite, and guides switched off. Every rig is built
 * for its own case, so completed models and facts are set afresh before each question.
 */
using IdleGarrow.Progress;

namespace Garrow.Game.Tests.Progress.Guide;

/// <summary>Whether a guide model may start: the manager's part and each model's own condition.</summary>
public class GuideCheckerTests
{
    // model, level, furniture sum, coins, furniture "id:level,...", completed models, change gate, finished tasks → valid
    [Theory]
    [InlineData(EGuideModel.BuyFirstFuniture, 1, 0, 0, "", "", -1, "", true)]
    [InlineData(EGuideModel.BuyFirstFuniture, 2, 0, 0, "", "", -1, "", false)]
    [InlineData(EGuideModel.BuyFirstFuniture, 1, 0, 0, "", "BuyFirstFuniture", -1, "", false)]
    [InlineData(EGuideModel.BuyFirstLevelBouns, 1, 0, 11.99, "", "", -1, "", false)]
    [InlineData(EGuideModel.BuyFirstLevelBouns, 1, 0, 12, "", "", -1, "", true)]
    [InlineData(EGuideModel.RVAddition, 1, 19, 0, "", "", -1, "", false)]
    [InlineData(EGuideModel.RVAddition, 1, 20, 0, "", "", -1, "", true)]
    [InlineData(EGuideModel.ChangeFirstLevel, 1, 0, 0, "", "", 1, "", true)]
    [InlineData(EGuideModel.ChangeFirstLevel, 1, 0, 0, "", "", -1, "", false)]
    [InlineData(EGuideModel.ChangeFirstLevel, 2, 0, 0, "", "", 0, "", false)]
    [InlineData(EGuideModel.FirstShop, 2, 3, 0, "", "", -1, "", false)]
    [InlineData(EGuideModel.FirstShop, 2, 4, 0, "", "", -1, "", true)]
    [InlineData(EGuideModel.EquipmentAndBattle, 3, 0, 0, "3:0", "", -1, "", false)]
    [InlineData(EGuideModel.EquipmentAndBattle, 3, 0, 0, "3:1", "", -1, "", true)]
    [InlineData(EGuideModel.FirstIdleAbility, 4, 0, 0, "", "", -1, "47", true)]
    [InlineData(EGuideModel.FirstIdleAbility, 4, 0, 0, "", "", -1, "46", false)]
    [InlineData(EGuideModel.DurationReward, 4, 79, 0, "", "", -1, "", false)]
    [InlineData(EGuideModel.DurationReward, 4, 80, 0, "", "", -1, "", true)]
    [InlineData(EGuideModel.PassPaper, 4, 184, 0, "", "", -1, "", false)]
    [InlineData(EGuideModel.PassPaper, 4, 185, 0, "", "", -1, "", true)]
    [InlineData(EGuideModel.ClickSupply, 5, 9, 0, "", "", -1, "", false)]
    [InlineData(EGuideModel.ClickSupply, 5, 10, 0, "", "", -1, "", true)]
    [InlineData(EGuideModel.ClickPvp, 5, 0, 0, "", "Pvp", -1, "", false)]
    [InlineData(EGuideModel.Pet, 6, 0, 0, "", "PetOlderPlayer", -1, "", false)]
    [InlineData(EGuideModel.ClickPet, 6, 0, 0, "", "Pet", -1, "", false)]
    [InlineData(EGuideModel.PetOlderPlayer, 7, 0, 0, "", "Pet", -1, "", false)]
    [InlineData(EGuideModel.PetOlderPlayer, 7, 0, 0, "", "", -1, "", true)]
    [InlineData(EGuideModel.Vehicle, 12, 0, 0, "", "", -1, "", true)]
    [InlineData(EGuideModel.Vehicle, 13, 0, 0, "", "", -1, "", false)]
    [InlineData(EGuideModel.ShowIncomeTip, 3, 0, 0, "", "", -1, "30", true)]
    [InlineData(EGuideModel.ShowIncomeTip, 2, 0, 0, "", "", -1, "30", false)]
    [InlineData(EGuideModel.ShowIncomeTip, 3, 0, 0, "", "", -1, "", false)]
    [InlineData((EGuideModel)8, 1, 0, 0, "", "", -1, "", false)]
    [InlineData((EGuideModel)31, 1, 0, 0, "", "", -1, "", false)]
    public void AModelIsValidExactlyWhenItsConditionHolds(EGuideModel model, int level, int sum, double coins, string furniture,
        string completed, int gate, string tasks, bool valid)
    {
        // Registers all models, so a false answer comes from the facts or completed models of the
        // case and not from a model left out of the rig.
        using var rig = new GuideRig(GuideRig.AllModels());
        rig.Facts.Level = level;
        rig.Facts.FurnitureSum = sum;
        rig.Facts.Coins = coins;
        rig.Facts.NextLevel = gate;
        // "3:1" becomes Furniture["3"] = 1, while an empty string gives no pairs and leaves the
        // furniture as the rig made it. The explicit "3:0" case shows that an entry at level 0
        // does not count as owning the piece.
        foreach (var pair in furniture.Split(',', StringSplitOptions.RemoveEmptyEntries))
            rig.Facts.Furniture[pair.Split(':')[0]] = int.Parse(pair.Split(':')[1], System.Globalization.CultureInfo.InvariantCulture);
        foreach (var t in tasks.Split(',', StringSplitOptions.RemoveEmptyEntries))
            rig.Facts.Tasks.Add(t);
        // Enum.Parse throws on an unknown name, so a misspelt model in a case fails the test
        // instead of being ignored.
        rig.Complete(completed.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(Enum.Parse<EGuideModel>).ToArray());
        // Limits are inclusive: 11.99 coins are too few for BuyFirstLevelBouns and 12 are enough,
        // and a furniture sum of 79 fails DurationReward where 80 passes. The numbers cast to
        // EGuideModel have to answer false as well.
        Assert.Equal(valid, model.CheckValid(rig.C));
    }

    /// <summary>
    /// The order of steps matters here, since each assert relies on the state left by the one
    /// before it.
    /// </summary>
    [Fact]
    public void NoModelIsValidWhileAnotherRunsOrWithGuidesOffAndAnInvalidPrerequisiteCountsAsDone()
    {
        // Its step waits for a command, which keeps this model running until the test dispatches
        // one.
        var waiting = GuideRig.Model(EGuideModel.Tarot, GuideRig.Waiting());
        var needs = GuideRig.Model(EGuideModel.FirstOccupiedArea, GuideRig.Step(EGuideType.RingClick));
        // Set before the rig is built; this model may start only once the named one counts as
        // completed.
        needs.needCompletedModel = EGuideModel.FirstKillSmallBoss;
        var prerequisite = GuideRig.Model(EGuideModel.FirstKillSmallBoss, GuideRig.Step(EGuideType.RingClick));
        using (var rig = new GuideRig([waiting, needs, prerequisite]))
        {
            Assert.False(EGuideModel.FirstOccupiedArea.CheckValid(rig.C)); // its prerequisite is not done
            rig.Manager.StartModel(EGuideModel.Tarot);
            Assert.False(EGuideModel.FirstKillSmallBoss.CheckValid(rig.C)); // a model runs
            // The command the waiting step listens for; it ends Tarot and leaves no model running.
            rig.Delegates.Dispatch(IdleGarrow.UI.DelegateCommand.SelectedLeader);
            // The same question was answered false two steps earlier, so only the running model
            // stood in the way.
            Assert.True(EGuideModel.FirstKillSmallBoss.CheckValid(rig.C));
            // Changes the object the rig already holds, and the manager sees it at once. The
            // prerequisite was never played, yet the model that needs it becomes valid.
            prerequisite.isValid = false; // an invalid model counts as completed
            Assert.True(EGuideModel.FirstOccupiedArea.CheckValid(rig.C));
        }
        // With guides off, a model nobody has played reports itself completed, and StartModel
        // leaves the current model at None without throwing.
        using var off = new GuideRig(GuideRig.AllModels(), showGuide: false);
        Assert.False(EGuideModel.BuyFirstFuniture.CheckValid(off.C));
        Assert.True(off.Manager.CheckModelCompleted(EGuideModel.BuyFirstFuniture));
        off.Manager.StartModel(EGuideModel.BuyFirstFuniture);
        Assert.Equal(EGuideModel.None, off.Manager.CurModel);
    }
}
