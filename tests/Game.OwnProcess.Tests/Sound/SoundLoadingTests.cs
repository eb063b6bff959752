/*
 * Tests the steps between a stored bank and a sound that can be looked up: flat depth lists linked
 * into trees, name and id lookups through the loaded root and its caches, and the driver that runs
 * the sound steps in each frame. The tree tests use small lists built in memory, while the lookup
 * tests compile or load the fixture bank. Installing a bank changes static state, so the tests
 * that do it unload it in a finally block. The driver test brings its own headless host and
 * container.
 */
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Keelwork;
using VARNIX.Sound;

namespace Garrow.Game.Tests.Sound;

[Collection(SoundBankCollection.Name)]
public class SoundLoadingTests
{
    /// <summary>
    /// Builds the stored form of a tree: rows in order, each with a depth, where -1 marks the
    /// hidden root and a row's parent is the nearest earlier row one level shallower.
    /// </summary>
    private static List<TreeElement> Flat(params (string Name, int Depth)[] items) => items.Select(i => new TreeElement(i.Name, i.Depth)).ToList();

    [Fact]
    public void A_flat_list_links_into_its_tree()
    {
        // Q and R at depth 1 follow P at depth 0, so they become its children; S goes back to
        // depth 0 and hangs on the root beside P.
        var list = Flat(("root", -1), ("P", 0), ("Q", 1), ("R", 1), ("S", 0));
        var root = TreeElementUtility.ListToTree(list);
        Assert.Equal(["P", "S"], root.children!.Select(c => c.name));
        Assert.Equal(["Q", "R"], list[1].children!.Select(c => c.name));
        Assert.Same(list[1], list[3].parent);
        // A leaf has null children rather than an empty list, so code that walks the tree must
        // check for null.
        Assert.Null(list[4].children);
        Assert.Equal(0, root.TreeTempID);
        var back = new List<TreeElement>();
        // Walking the tree parent first, children in order, must give back the very rows it was
        // linked from.
        TreeElementUtility.TreeToList(root, back);
        Assert.Equal(list, back);
    }

    /// <summary>
    /// Depth may rise by at most one per row: -1, 0, 2 fails at index 2 because no row at depth 1
    /// could be the parent. The first row must be the only one below 0, and an empty list is
    /// refused as well.
    /// </summary>
    [Theory]
    [InlineData(new[] { -1, 0, 2 }, "Depth cannot increase more than 1 per row. Index 1 has depth 0 while index 2 has depth 2")]
    [InlineData(new[] { 0, 0 }, "list item at index 0 should have a depth of -1 (since this should be the hidden root of the tree). Depth is: 0")]
    [InlineData(new[] { -1, 1 }, "Depth cannot increase more than 1 per row. Index 0 has depth -1 while index 1 has depth 1")]
    [InlineData(new[] { -1, 0, -1 }, "Invalid depth value for item at index 2. Only the first item (the root) should have depth below 0.")]
    [InlineData(new int[0], "list should have items, count is 0, check before calling ValidateDepthValues")]
    public void Bad_depths_are_refused_with_their_message(int[] depths, string message)
    {
        var list = depths.Select((d, i) => new TreeElement("e" + i, d)).ToList();
        var e = Assert.Throws<ArgumentException>(() => TreeElementUtility.ListToTree(list));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_second_item_must_sit_at_depth_0()
    {
        var list = new List<TreeElement> { new("root", -1), new("P", 0) };
        list[1].depth = 1;
        list.Insert(1, new TreeElement("X", 0));
        list[1].depth = 0;
        // The rows now read root -1, X 0, P 1, which is valid because X gives P a parent. Without
        // X the depths would jump from -1 to 1 and be refused.
        TreeElementUtility.ListToTree(list);
        var bad = new List<TreeElement> { new("root", -1), new("A", 0), new("B", 1) };
        bad[1].depth = 0;
        Assert.NotNull(TreeElementUtility.ListToTree(bad));
    }

    [Fact]
    public void Per_run_ids_wrap_at_the_top_of_the_int_range()
    {
        // Each read moves the counter on by one: from int.MaxValue - 2 it gives int.MaxValue - 1,
        // then wraps to 0, so int.MaxValue itself is not handed out.
        IDHelper.SetCounterForTests(int.MaxValue - 2);
        Assert.Equal(int.MaxValue - 1, IDHelper.TreeElementTempID);
        Assert.Equal(0, IDHelper.TreeElementTempID);
        Assert.Equal(1, IDHelper.TreeElementTempID);
        // The counter is static and outlives the test, so it is set to a fixed low value for
        // whatever runs next.
        IDHelper.SetCounterForTests(100);
    }

    [Fact]
    public void The_master_id_needs_Master_at_item_1_and_depth_1()
    {
        var ok = new MixerListAsset { mixerList = [new("SoundMixer", 0, MixerNodeType.Mixer), new("Master", 1, MixerNodeType.GroupMaster)] };
        Assert.True(ok.GetMasterID() > 0);
        // Name and position are still right here; depth 2 alone makes the answer -1, the same
        // answer an asset with nothing set gives.
        var deep = new MixerListAsset { mixerList = [new("SoundMixer", 0, MixerNodeType.Mixer), new("Master", 2, MixerNodeType.GroupMaster)] };
        Assert.Equal(-1, deep.GetMasterID());
        Assert.Equal(-1, new MixerListAsset().GetMasterID());
    }

    [Fact]
    public void Default_events_come_first_and_a_folder_hides_a_later_event_of_its_name()
    {
        // The edits create two name clashes: a Play event now shares its name with the default
        // MuteBGM, and a folder shares its name with the Stop_All event. Replace does nothing when
        // its text is absent, so these strings must stay in step with the fixture.
        var bank = SoundFixture.Compile(events: SoundFixture.Events.Replace("Click\tPlay", "MuteBGM\tPlay", StringComparison.Ordinal)
            .Replace("#folder Music", "#folder Stop_All", StringComparison.Ordinal));
        SoundGlobalSetting.Use(new SoundGlobalSetting { rootPath = bank.RootPath });
        bank.UseAsLoaded();
        try
        {
            var found = bank.Root.GetSoundEventByName("MuteBGM")!;
            Assert.Equal(ExecuteSoundType.MuteBGM, found.elementList.Single().executeSoundType);
            Assert.Same(bank.DefaultEvents["MuteBGM"], found);
            // "Stop_All" is first the folder, which has no event: the event below of that name is hidden
            Assert.Null(bank.Root.GetSoundEventByName("Stop_All"));
            Assert.NotNull(bank.Root.GetSoundEventByName("Level_Two"));
            // Names are matched with their case, so the same name in lower case finds nothing.
            Assert.Null(bank.Root.GetSoundEventByName("level_two"));
        }
        finally
        {
            SoundFixture.Unload();
        }
    }

    [Fact]
    public void Lookups_before_and_after_the_reload()
    {
        SoundFixture.Unload();
        // no content loader can serve the bank: nothing is found and nothing stays cached
        Assert.Null(SoundManager.FindSoundEvent("Click"));
        Assert.Null(QZSoundResources.instance);
        var bank = SoundFixture.Load();
        try
        {
            var click = SoundManager.FindSoundEvent("Click");
            Assert.Same(bank.Events["Click"], click);
            var target = click!.elementList[0].containerTreeElement;
            Assert.Equal("Clicks", target!.name);
            Assert.Same(target, RunTimeReferenceContainerManager.Instance.GetElementByUniqueID(target.GetUniqueID()));
            Assert.Null(RunTimeReferenceContainerManager.Instance.GetElementByUniqueID(IDHelper.EmptyGuid));
            // the reload drops the root and the id map; without a loader the root does not come back, the name cache stays
            SoundManager.ResetQzSoundResources();
            Assert.False(QZSoundResources.IsLoaded);
            Assert.Empty(RunTimeReferenceContainerManager.Instance._cacheTreeElementDic);
            Assert.Same(click, SoundManager.FindSoundEvent("Click"));
            // A new box carries just the id, so the answer must come from the lookup and not from
            // an element resolved earlier.
            Assert.Null(new ReferenceContainerBox { containerTreeElementUniqueID = target.GetUniqueID() }.GetContainerTreeElement());
            // once the bank can be served again, the same ids resolve
            bank.UseAsLoaded();
            Assert.NotNull(new ReferenceContainerBox { containerTreeElementUniqueID = target.GetUniqueID() }.GetContainerTreeElement());
            Assert.Null(SoundManager.FindSoundEvent(""));
        }
        finally
        {
            SoundFixture.Unload();
        }
    }

    [Fact]
    public void The_trees_link_once_after_a_load()
    {
        var bank = SoundFixture.Compile();
        var root = bank.Root;
        var top = bank.Tree.GetContainerTreeElementByName("Top")!;
        // The children are cleared by hand to make a relink visible. While the flag is false,
        // reading treeAsset leaves them null; once it is true, the next read rebuilds them and
        // clears the flag.
        top.children = null;
        Assert.False(root.isNeedSerialize);
        // Read for its side effect: the getter is where the linking happens.
        _ = root.treeAsset;
        Assert.Null(top.children);
        root.isNeedSerialize = true;
        _ = root.treeAsset;
        Assert.Equal(["Music", "Effects", "Voices"], top.children!.Select(c => c.name));
        Assert.False(root.isNeedSerialize);
        // the mixer root and the container root hang below one hidden root
        Assert.Same(bank.MixerList.mixerList[0].parent, bank.Tree.treeElements[0].parent);
    }

    [Fact]
    public void The_driver_runs_its_three_steps_in_order_and_rebuilds_a_destroyed_host()
    {
        using var host = new HeadlessHost();
        var container = new Architecture();
        var order = new List<string>();
        var system = new QZSoundSystem();
        container.RegisterSystem(system);
        system.SetFrameSteps(new Step("sub-events", order), new Step("containers", order), new Step("game syncs", order));
        host.Step();
        Assert.Equal(["sub-events", "containers", "game syncs"], order);
        var first = system.Behaviour!;
        Assert.Equal(QZSoundSystem.HostName, first.GameObject.Name);
        EngineObject.Destroy(first.GameObject);
        host.Step();
        // BehaviourIfAlive just reports the host, so it is null after the destroy, whereas reading
        // Behaviour builds a new one. Asking in the other order would hide the loss.
        Assert.Null(system.BehaviourIfAlive);
        var second = system.Behaviour;
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        // Cleared so the count covers one frame alone: three entries mean the new host drives the
        // same steps, once each.
        order.Clear();
        host.Step();
        Assert.Equal(3, order.Count);
        // A null parent throws, while a live parent with false as the second argument gives null,
        // so a caller has to expect both outcomes.
        Assert.Throws<NullReferenceException>(() => system.SpawnAudioObject(null, false));
        Assert.Null(system.SpawnAudioObject(second!.Transform, false));
    }

    /// <summary>
    /// The three steps share one list, which is what makes their relative order visible.
    /// </summary>
    private sealed class Step(string name, List<string> order) : ISoundFrameStep
    {
        public void OnUpdate() => order.Add(name);
    }
}
