/*
 * Runs scene trees through TreeRunner and checks what their actions leave behind. One class reads
 * the scene files for action names without a handler and plays trees in a started shop; the other
 * plays trees on a bare HeadlessHost, where frames and ticks are stepped by hand. A test builds a
 * TreeDocument from small step helpers, gives it to SetTree and calls Play, which runs steps at
 * once until one has to wait; later frames or a Tick carry the tree on. Actions must be registered
 * before a tree plays, and the static SharedBlackboard outlives a test, so a test that reads it
 * clears its key first.
 */
using Garrow.Engine;
using Garrow.Engine.Trees;
using Garrow.Game.Tests.Shop.Scene;
using IdleGarrow.Progress;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.Progress.Guide;

/// <summary>The game's tree actions in a running level.</summary>
public class GuideTreeActionTests
{
    /// <summary>
    /// Arguments stay strings, as in Act("WaitRandomSec", ("waitTimeMin", "0.5")). Naming the same
    /// key twice in one call throws in ToDictionary.
    /// </summary>
    private static TreeStep Act(string name, params (string Key, string Value)[] args) =>
        new() { Kind = TreeStepKind.Action, Name = name, Args = args.ToDictionary(a => a.Key, a => a.Value) };

    [Fact]
    public void EveryActionTheShippedSceneTreesNameIsRegistered()
    {
        GuideTreeActions.Register();
        IdleGarrow.Shop.IdleEventTreeActions.Register(new IdleGarrow.Shop.IdleEventSystem());
        var repo = Garrow.Engine.Storage.AppStorage.FindRepositoryRoot()!;
        // The set holds "name in file", so an action used twice in one file is listed once, while
        // a failure still shows which file names it.
        var named = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(repo, "content", "scenes"), "*.json"))
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
            CollectActions(doc.RootElement, named, Path.GetFileName(file));
        }
        // Without this check a wrong folder or a renamed property would leave the set empty, and
        // the next assertion would pass without having tested anything.
        Assert.NotEmpty(named);
        // An entry such as "DialogueEnd in a.json" is cut at its first space to get the action
        // name back, so this relies on action names having no space in them.
        Assert.DoesNotContain(named, n => !TreeRunner.HasAction(n.Split(' ')[0]));
    }

    // the actions of every tree a scene object carries ("name in file")
    private static void CollectActions(System.Text.Json.JsonElement e, SortedSet<string> into, string file)
    {
        // Walks the JSON depth first. Numbers, strings, booleans and nulls match no case and end
        // the recursion.
        switch (e.ValueKind)
        {
            case System.Text.Json.JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    // The tree is stored as JSON text inside a string, so the walk can't descend
                    // into it and it needs a parse of its own. A treeJson that isn't a string is
                    // walked like any other property.
                    if (p.Name == "treeJson" && p.Value.ValueKind == System.Text.Json.JsonValueKind.String)
                    {
                        var tree = TreeDocument.Parse(p.Value.GetString()!, file);
                        Assert.NotNull(tree);
                        foreach (var step in tree!.Steps.Where(s => s.Kind == TreeStepKind.Action))
                            into.Add(step.Name + " in " + file);
                    }
                    else
                        CollectActions(p.Value, into, file);
                }
                break;
            case System.Text.Json.JsonValueKind.Array:
                foreach (var item in e.EnumerateArray())
                    CollectActions(item, into, file);
                break;
        }
    }

    [Fact]
    public void AnOpeningTreeHoldsTheControlsGivesThemBackAndItsEndRunsTheAfterLoadChainOncePerFiring()
    {
        // Declared before the shop so that it is disposed after it: the shop runs on this folder's
        // path until its own Dispose.
        using var data = new TempFolder();
        using var shop = new ShopRun(data.Path);
        shop.StartShop();
        var ui = shop.Container.GetSystem<UISystem>();
        var afterLoad = shop.Container.GetSystem<AfterLoadGuideSystem>(autoCreate: false)!;
        var runner = new GameObject("Opening").AddComponent<TreeRunner>();
        runner.SetTree(new TreeDocument { Name = "Opening", Steps = [Act("SetControlValid", ("enable", "false"))] });
        runner.Play();
        // The mask outlives the tree that raised it, so a later SetControlValid with "true" has to
        // take it away.
        Assert.True(GuideManager.IsMaskIn(shop.Container));
        Assert.NotNull(ui.GetOpenedPanel<GuideMaskView>());

        // Only the difference from this count is compared, so endings counted before this point
        // don't matter.
        var ends = afterLoad.DialogueEnds;
        // Equal minimum and maximum pin the random wait to 0.5 seconds, about 30 frames at 60 a
        // second. The first 20 frames (0.33 s) therefore fall short of it and the next 20 (0.67 s
        // in total) pass it.
        runner.SetTree(new TreeDocument { Name = "Opening", Steps = [Act("SetControlValid", ("enable", "true")), Act("DialogueEnd"), Act("WaitRandomSec", ("waitTimeMin", "0.5"), ("waitTimeMax", "0.5")), Act("DialogueEnd")] });
        runner.Play();
        Assert.False(GuideManager.IsMaskIn(shop.Container));
        Assert.Null(ui.GetOpenedPanel<GuideMaskView>());
        // Play itself has already run the steps up to the wait, so the first ending is counted
        // before a single frame is stepped.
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
        // The listener has to be in place before Play, because the command is sent during that
        // call.
        shop.Container.GetSystem<DelegateManager>().AddListener(DelegateCommand.DialogueTreeEnd, _ => heard++);
        var runner = new GameObject("Talk").AddComponent<TreeRunner>();
        // The two steps after the ending show that the tree goes on past it; neither may hold the
        // runner, which must have stopped when Play returns.
        runner.SetTree(new TreeDocument { Name = "Talk", Steps = [Act("DialogueTreeEnd"), Act("PlayShake"), Act("SetSceneId", ("SceneId", "3"))] });
        runner.Play();
        Assert.Equal(1, heard);
        Assert.False(runner.IsRunning);
    }
}

/// <summary>The scene trees' branch steps and their timed actions, on a bare host.</summary>
public class SceneTreeActionTests
{
    private static TreeStep Act(string name, params (string Key, string Value)[] args) =>
        new() { Kind = TreeStepKind.Action, Name = name, Args = args.ToDictionary(a => a.Key, a => a.Value) };

    /// <summary>
    /// Writes the label to the shared blackboard under "reached". A later mark overwrites an
    /// earlier one, so the value left at the end names the last branch that ran.
    /// </summary>
    private static TreeStep Mark(string label) => new() { Kind = TreeStepKind.Set, Name = "reached", Text = label, Args = new Dictionary<string, string> { ["label"] = label } };

    /// <summary>
    /// The choices "A,,B" split into three, paired by position with the connections a, empty and b.
    /// "B" is at index 2 and goes to b; "Other" matches nothing and falls to the blank choice at
    /// index 1; an empty key takes index 0, not the blank choice.
    /// </summary>
    [Theory]
    [InlineData("B", "b")]
    [InlineData("Other", "empty")]
    [InlineData("", "a")]
    [InlineData("A", "a")]
    public void AModesKeyPicksItsBranchTheFirstEmptyChoiceTakesUnknownKeysAndAResultEndsTheBranch(string key, string reached)
    {
        using var host = new Garrow.Engine.Hosting.HeadlessHost();
        SceneTreeActions.Register();
        var mode = new GameObject("Mode").AddComponent<GModeBase>();
        var runner = new GameObject("Talk").AddComponent<TreeRunner>();
        runner.SetTree(new TreeDocument
        {
            Name = "Talk",
            Steps =
            [
                Act("ModePlayNode", ("targetMode", "Mode"), ("branchChoices", "A,,B"), ("connections", "a,empty,b")),
                Mark("a"), Act("ResultNode"),
                Mark("empty"), Act("ResultNode"),
                Mark("b"), Act("ResultDataNode"), Act("ResultNode"),
            ],
        });
        // The blackboard is static, so a label left by an earlier case could satisfy the assertion
        // below without any branch having run.
        TreeRunner.SharedBlackboard.Remove("reached");
        runner.Play();
        // Play has stopped at the mode step, since the mode has not ended yet.
        Assert.True(runner.IsRunning);
        mode.End(key);
        // One tick after the mode ends is enough to leave the wait, jump to the branch and run it
        // to its result.
        runner.Tick(0.016f);
        Assert.Equal(reached, TreeRunner.SharedBlackboard["reached"]);
        // each branch ends at its result: no later branch's mark is reached
        Assert.False(runner.IsRunning);
        Assert.True(mode.IsFinish);
    }

    [Fact]
    public void AKeyNoChoiceTakesLeavesTheDialogueWaitingAndABranchTableAnswersAsTheModeRule()
    {
        // The first three keys use the table with a blank choice: "" gives 0, "B" gives 2 and the
        // unknown "Z" gives the blank at 1. The fourth uses A and B alone, where "Z" has nowhere
        // to go and gives -1.
        Assert.Equal([0, 2, 1, -1], new[] { "", "B", "Z", "Z" }.Select((k, i) => SceneTreeActions.Branch(i < 3 ? ["A", "", "B"] : ["A", "B"], k)));
        using var host = new Garrow.Engine.Hosting.HeadlessHost();
        SceneTreeActions.Register();
        var mode = new GameObject("Mode2").AddComponent<GModeBase>();
        var runner = new GameObject("Talk2").AddComponent<TreeRunner>();
        runner.SetTree(new TreeDocument { Name = "Talk2", Steps = [Act("ModePlayNode", ("targetMode", "Mode2"), ("branchChoices", "A,B"))] });
        runner.Play();
        mode.End("Z");
        runner.Tick(0.016f);
        // The mode has ended, but "Z" resolves to no branch, so the step keeps waiting instead of
        // falling through to the end of the tree.
        Assert.True(runner.IsRunning);
    }

    [Fact]
    public void CameraFovIsSetAtOnceWithoutTimeAndIsHalfwayAfterHalfItsTime()
    {
        using var host = new Garrow.Engine.Hosting.HeadlessHost();
        SceneTreeActions.Register();
        var camera = new GameObject("TreeCam").AddComponent<Garrow.Engine.Rendering.Camera>();
        camera.OrthographicSize = 5;
        var runner = new GameObject("Zoom").AddComponent<TreeRunner>();
        runner.SetTree(new TreeDocument { Name = "Zoom", Steps = [Act("CameraFOV", ("target", "TreeCam"), ("FOV", "9"), ("time", "0"))] });
        runner.Play();
        Assert.Equal(9f, camera.OrthographicSize);
        Assert.False(runner.IsRunning);
        camera.OrthographicSize = 5;
        runner.SetTree(new TreeDocument { Name = "Zoom", Steps = [Act("CameraFOV", ("target", "TreeCam"), ("FOV", "9"), ("time", "1"))] });
        runner.Play();
        // half a second of frames: halfway from 5 to 9
        var frames = 0;
        // Adds up the real frame times instead of assuming a frame length. The small tolerance
        // keeps float rounding from adding one frame too many.
        for (var t = 0f; t < 0.5f - 1e-4f; frames++)
        {
            host.Step();
            t += Garrow.Engine.EngineTime.DeltaTime;
        }
        // Halfway is 5 + (9 - 5) * 0.5 = 7. One frame at 60 a second moves the size by about 0.07,
        // which the margin of 0.1 covers.
        Assert.InRange(camera.OrthographicSize, 6.9f, 7.1f);
        Assert.True(runner.IsRunning);
        // As many frames again make up the second half; the two extra ones absorb rounding, and
        // the size must stop at exactly 9.
        host.RunFrames(frames + 2);
        Assert.Equal(9f, camera.OrthographicSize);
        Assert.False(runner.IsRunning);
    }

    [Fact]
    public void ACopyWithoutItsSourceEndsAndTheTreeGoesOnAndAFlagGrowsToFullSizeWithoutHoldingTheTree()
    {
        using var host = new Garrow.Engine.Hosting.HeadlessHost();
        SceneTreeActions.Register();
        var flag = new GameObject("Flag");
        flag.Transform.LocalScale = System.Numerics.Vector3.Zero;
        var source = new GameObject("Source");
        source.Transform.Position = new System.Numerics.Vector3(3, 4, 0);
        var runner = new GameObject("Scene").AddComponent<TreeRunner>();
        runner.SetTree(new TreeDocument
        {
            Name = "Scene",
            Steps =
            [
                Act("TransformCopy", ("other", "NoSuchObject")),
                Act("TransformCopy", ("other", "Source"), ("rotation", "false"), ("scale", "false")),
                Act("FinishFlagShow", ("flagNode", "Flag"), ("changeTime", "0.5"), ("isExecuteFinish", "true")),
            ],
        });
        runner.Play();
        // every step ended at once: the copy from nothing was skipped, the flag grows by itself
        Assert.False(runner.IsRunning);
        // The copy lands on the runner's own object, which shows that the missing source before it
        // did not stop the tree.
        Assert.Equal(new System.Numerics.Vector3(3, 4, 0), runner.Transform.Position);
        Assert.True(flag.Transform.LocalScale.X < 1f);
        // Forty frames are about 0.67 seconds, more than the 0.5 the growth takes, so the scale
        // must have settled at exactly one.
        host.RunFrames(40);
        Assert.Equal(System.Numerics.Vector3.One, flag.Transform.LocalScale);
    }
}
