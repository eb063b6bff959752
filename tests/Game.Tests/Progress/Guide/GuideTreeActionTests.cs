using Garrow.Engine;
using Garrow.Engine.Trees;
using Garrow.Game.Tests.Shop.Scene;
using IdleGarrow.Progress;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.Progress.Guide;

/// <summary>The game's tree actions in a running level.</summary>
[Collection(ProcessState.Name)]
public class GuideTreeActionTests
{
    private static TreeStep Act(string name, params (string Key, string Value)[] args) =>
        new() { Kind = TreeStepKind.Action, Name = name, Args = args.ToDictionary(a => a.Key, a => a.Value) };

    [Fact]
    public void AnOpeningTreeHoldsTheControlsGivesThemBackAndItsEndRunsTheAfterLoadChainOncePerFiring()
    {
        using var data = new TempFolder();
        using var shop = new ShopRun(data.Path);
        shop.StartShop();
        var ui = shop.Container.GetSystem<UISystem>();
        var afterLoad = shop.Container.GetSystem<AfterLoadGuideSystem>(autoCreate: false)!;
        var runner = new GameObject("Opening").AddComponent<TreeRunner>();
        runner.SetTree(new TreeDocument { Name = "Opening", Steps = [Act("SetControlValid", ("enable", "false"))] });
        runner.Play();
        Assert.True(GuideManager.IsMask);
        Assert.NotNull(ui.GetOpenedPanel<GuideMaskView>());

        var ends = afterLoad.DialogueEnds;
        runner.SetTree(new TreeDocument { Name = "Opening", Steps = [Act("SetControlValid", ("enable", "true")), Act("DialogueEnd"), Act("WaitRandomSec", ("waitTimeMin", "0.5"), ("waitTimeMax", "0.5")), Act("DialogueEnd")] });
        runner.Play();
        Assert.False(GuideManager.IsMask);
        Assert.Null(ui.GetOpenedPanel<GuideMaskView>());
        Assert.Equal(ends + 1, afterLoad.DialogueEnds);
        shop.Host.RunFrames(20); // a third of a second: still waiting
        Assert.Equal(ends + 1, afterLoad.DialogueEnds);
        shop.Host.RunFrames(20);
        Assert.Equal(ends + 2, afterLoad.DialogueEnds);
        Assert.False(runner.IsRunning);
    }

    [Fact]
    public void TheDialogueTreeEndActionEndsAGuideStepWaitingOnIt()
    {
        using var data = new TempFolder();
        using var shop = new ShopRun(data.Path);
        shop.StartShop();
        var heard = 0;
        shop.Container.GetSystem<DelegateManager>().AddListener(DelegateCommand.DialogueTreeEnd, _ => heard++);
        var runner = new GameObject("Talk").AddComponent<TreeRunner>();
        runner.SetTree(new TreeDocument { Name = "Talk", Steps = [Act("DialogueTreeEnd"), Act("PlayShake"), Act("SetSceneId", ("SceneId", "3"))] });
        runner.Play();
        Assert.Equal(1, heard);
        Assert.False(runner.IsRunning);
    }
}
