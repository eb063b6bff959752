/*
 * Feeds GuideConfig objects to GuideContentRules.Check and judges the problem strings it returns.
 * Good builds a config that passes against the tiny world that Facts describes, and the fixture
 * tests edit that config before checking it. Both helpers build new objects on each call, so one
 * case's edits cannot reach another. The last test replaces the pair with the repository's
 * GuideConfig.json and facts read from the content folder.
 */
using Garrow.Game.Tests.Tables;
using IdleGarrow.Progress;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.Progress.Guide;

/// <summary>The rules the guide content keeps, on small broken fixtures and on the shipped content.</summary>
public class GuideContentTests
{
    /// <summary>
    /// The dialog table holds a chain that ends (1 to 2, then an empty next id) and a loop (7 to 8
    /// and back to 7). DialogNext keeps two answers apart: null means there is no such row, an
    /// empty string means the row is there and the chain stops.
    /// </summary>
    private static GuideContentFacts Facts()
    {
        var facts = new GuideContentFacts();
        facts.SceneNames.UnionWith(["Furniture1", "Pedestal"]);
        facts.UiNames.UnionWith(["FloatView", "UpgradeButton"]);
        var texts = new HashSet<string> { "47010" };
        facts.HasText = texts.Contains;
        var dialogs = new Dictionary<string, string> { ["1"] = "2", ["2"] = "", ["7"] = "8", ["8"] = "7" };
        facts.DialogNext = id => dialogs.TryGetValue(id, out var next) ? next : null;
        return facts;
    }

    // one entry per model, each a good MaskClick, then the case's change
    private static GuideConfig Good() => new()
    {
        guides = Enum.GetValues<EGuideModel>().Where(m => m != EGuideModel.None).Select(m => new GuideData
        {
            model = m,
            stepDatas = [new GuideStepData { type = EGuideType.MaskClick, param = "Furniture1/Pedestal", tipId = "47010" }],
        }).ToList(),
    };

    /// <summary>
    /// Entries follow the enum's value order without None, so this is the BuyFirstFuniture step
    /// that the expected messages call entry 0, step 0.
    /// </summary>
    private static GuideStepData First(GuideConfig c) => c.guides[0].stepDatas[0];

    [Theory]
    [InlineData("duplicate", "model RVAddition (entry 2): a second entry of the model")]
    [InlineData("missing", "no entry for model ShowIncomeTip")]
    [InlineData("kind", "model BuyFirstFuniture (entry 0) step 0: unknown step kind 99")]
    [InlineData("target", "step 0: target part \"Furniture9\" of \"Furniture9/Pedestal\" is in no level scene and no UI template")]
    [InlineData("tip", "step 0: tip 999 is not a language row")]
    [InlineData("dialog-missing", "step 0: dialog row 5 is missing")]
    [InlineData("dialog-loop", "step 0: dialog 7 loops at 7")]
    [InlineData("gift", "step 0: gift \"coins\" is not a reward")]
    [InlineData("no-command", "step 0: a UIClose step needs a complete command")]
    [InlineData("never-dispatched", "step 0: waits on CameraFocusEnd, which nothing in this build dispatches")]
    [InlineData("tip-time", "step 0: tip time \"soon\" is not a number of seconds")]
    public void ABrokenFixtureFailsWithItsRow(string change, string expected)
    {
        // Each case may break one thing, because the count at the end rejects further problems.
        // The dialog cases therefore set a complete command along with the bad row id.
        var c = Good();
        var s = First(c);
        switch (change)
        {
            // Entry 2 already holds RVAddition, so entry 1 becomes the first of the pair and entry
            // 2 is reported as the second. The model that entry 1 held is now missing, which gives
            // two problems.
            case "duplicate": c.guides[1].model = EGuideModel.RVAddition; break;
            case "missing": c.guides.RemoveAt(c.guides.Count - 1); break;
            case "kind": s.type = (EGuideType)99; break;
            case "target": s.param = "Furniture9/Pedestal"; break;
            case "tip": s.tipId = "999"; break;
            case "dialog-missing": (s.type, s.param, s.completeEvent) = (EGuideType.Dialog, "5", DelegateCommand.DialogComplete); break;
            case "dialog-loop": (s.type, s.param, s.completeEvent) = (EGuideType.Dialog, "7", DelegateCommand.DialogComplete); break;
            // The first entry is well formed, so the message must name just the part after the
            // semicolon.
            case "gift": (s.type, s.param) = (EGuideType.GivePlayerItem, "1001:1:5;coins"); break;
            case "no-command": s.type = EGuideType.UIClose; break;
            case "never-dispatched": s.completeEvent = DelegateCommand.CameraFocusEnd; break;
            case "tip-time": (s.type, s.param1) = (EGuideType.ShowTip, "soon"); break;
        }
        var problems = GuideContentRules.Check(c, Facts());
        // A substring match lets most rows leave out the model and entry at the front of the
        // message.
        Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
        // nothing else is reported (a second entry also leaves its own model without one)
        Assert.Equal(change == "duplicate" ? 2 : 1, problems.Count);
    }

    [Fact]
    public void AGoodFixturePassesAndAnInvalidModelOrStepIsNotHeldToItsTargets()
    {
        var c = Good();
        Assert.Empty(GuideContentRules.Check(c, Facts()));
        // Neither new target is in Facts. The first is excused by its model's flag, the second by
        // its step's flag while its model stays valid.
        First(c).param = "SomeLaterView/Button";
        c.guides[0].isValid = false;
        c.guides[1].stepDatas[0].param = "AnotherLaterView";
        c.guides[1].stepDatas[0].isValid = false;
        Assert.Empty(GuideContentRules.Check(c, Facts()));
        // the first equipment's tip runs after the starter box whatever its flag says, so its target is held
        var first = c.guides.Single(g => g.model == EGuideModel.FirstIdleEquipments);
        (first.isValid, first.stepDatas[0].param) = (false, "LaterRewardView/Item");
        Assert.Contains(GuideContentRules.Check(c, Facts()), p => p.Contains("target part \"LaterRewardView\"", StringComparison.Ordinal));
        // A known target clears the problem although the model's flag is still false.
        first.stepDatas[0].param = "FloatView/UpgradeButton";
        // a dialog chain that ends is fine
        (First(c).type, First(c).param, First(c).completeEvent, c.guides[0].isValid) = (EGuideType.Dialog, "1", DelegateCommand.DialogComplete, true);
        // Entry 0 is valid again here, so its dialog is really checked: 1 leads to 2, whose empty
        // next id ends the chain.
        Assert.Empty(GuideContentRules.Check(c, Facts()));
    }

    [Fact]
    public void TheShippedGuideContentKeepsEveryRule()
    {
        ShippedContent.LoadAll();
        var repo = Garrow.Engine.Storage.AppStorage.FindRepositoryRoot()!;
        var content = Path.Combine(repo, "content");
        var config = GuideConfig.FromJson(File.ReadAllText(Path.Combine(content, "config", "GuideConfig.json")));
        var problems = GuideContentRules.Check(config, GuideContentRules.FactsFromContent(content));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // the models whose targets are in this build are the ones that run
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 25, 26, 27, 28, 29, 30], config.guides.Where(g => g.isValid).Select(g => (int)g.model).Order());
    }
}
