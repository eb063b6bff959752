/*
 * Covers craft tasks and equipment boxes at system level, without views. Task cases move progress
 * through events, a science upgrade or direct calls, then claim and watch the material count and
 * the rank-up check. Box cases write a chest row into the fixture tables, script the draws where
 * chance matters, open the box and inspect the bag, the random blueprint count and the returned
 * contents.
 */
using IdleGarrow.App;
using IdleGarrow.Equipment;
using IdleGarrow.Tables;

namespace Garrow.Game.Tests.Equipment;

public sealed class TasksAndBoxesTests
{
    /// <summary>
    /// t1 and t2 belong to the starting rank. t3 has the same type as t1 but sits in rank 2, so it
    /// shows whether progress leaks into another rank.
    /// </summary>
    private static void RankOneTasks(FixtureTables t)
    {
        t.TaskRows.Add(new CraftTaskTemplate { key = "t1", taskType = "ExploreTime", param1 = "2", rewardType = "3002:1006:5", craftRank = "1" });
        t.TaskRows.Add(new CraftTaskTemplate { key = "t2", taskType = "RankLevel", param1 = "2", rewardType = "3002:1006:7", craftRank = "1" });
        t.TaskRows.Add(new CraftTaskTemplate { key = "t3", taskType = "ExploreTime", param1 = "1", rewardType = "3002:1006:1", craftRank = "2" });
    }

    /// <summary>
    /// Progress counts events, not hammers: the event of 2 moves t1 from 0 to 1, and it takes a
    /// second event to reach the goal of 2.
    /// </summary>
    [Fact]
    public void Two_hammers_in_one_event_are_one_step_and_other_ranks_do_not_move()
    {
        using var f = new EquipmentFixture(tables: RankOneTasks);
        f.W.Container.SendEvent(new UseHammerEvent(2));
        Assert.Equal((1, 0), (f.Tasks.GetProgressByKey("t1"), f.Tasks.GetProgressByKey("t3")));
        Assert.False(f.Tasks.GetTaskState("t1"));
        f.W.Container.SendEvent(new UseHammerEvent(1));
        Assert.True(f.Tasks.GetTaskState("t1"));
    }

    /// <summary>
    /// The first claim comes at progress 0 and pays nothing. After the task is finished two claims
    /// are made, and the total stays at the 5 of a single reward.
    /// </summary>
    [Fact]
    public void Claiming_twice_grants_once_and_an_unfinished_task_grants_nothing()
    {
        using var f = new EquipmentFixture(tables: RankOneTasks);
        var t1 = f.Tasks.GetTaskData("t1")!;
        f.Tasks.ClaimCraftTaskReward(t1);
        Assert.Equal((false, 0), (t1.TaskState, f.Data.NormalMaterialCount));
        f.Tasks.SetProgress("t1", 2, true);
        f.Tasks.CheckTaskFinishByType("ExploreTime");
        f.Tasks.ClaimCraftTaskReward(t1);
        f.Tasks.ClaimCraftTaskReward(t1);
        Assert.Equal((true, 5), (t1.TaskState, f.Data.NormalMaterialCount));
    }

    /// <summary>
    /// At craft level 3, the top of rank 1, 50 exp is more than enough, so the results of the
    /// rank-up check depend on the two claims alone.
    /// </summary>
    [Fact]
    public void Science_level_tasks_follow_the_upgrade_and_the_rank_up_needs_every_task_claimed()
    {
        using var f = new EquipmentFixture(tables: RankOneTasks);
        (f.Data.CraftLevel, f.Data.CraftExp) = (3, 50);
        f.Tasks.RefreshCurrentRankTaskList();
        Assert.False(f.Craft.CheckCraftCanUpgrade());
        // Meets the need of science level 1 exactly; 600 seconds later the tick raises the level
        // to 2.
        f.Data.ScienceExp = 20;
        f.Craft.StarScienceUpgrade();
        f.W.Clock.Advance(600);
        f.Craft.ScienceTick();
        // The RankLevel task takes the science level itself as progress, so 2 is the level reached
        // and not a number of steps. No finish check is called for it here.
        Assert.Equal(2, f.Tasks.GetProgressByKey("t2"));
        f.Tasks.SetProgress("t1", 2, false);
        f.Tasks.CheckTaskFinishByType("ExploreTime");
        f.Tasks.ClaimCraftTaskReward(f.Tasks.GetTaskData("t1")!);
        // t2 is finished but still unclaimed, and that is enough to block the rank-up.
        Assert.False(f.Craft.CheckCraftCanUpgrade());
        f.Tasks.ClaimCraftTaskReward(f.Tasks.GetTaskData("t2")!);
        Assert.True(f.Craft.CheckCraftCanUpgrade());
        Assert.True(f.Data.AlreadyCraftUpgrade);
    }

    /// <summary>
    /// The fixture has no task rows of its own, so 10 exp, exactly what the level asks, is
    /// sufficient at first.
    /// </summary>
    [Fact]
    public void A_rank_without_tasks_allows_the_rank_up_on_exp_alone_and_a_row_added_later_gets_a_record()
    {
        using var f = new EquipmentFixture();
        (f.Data.CraftLevel, f.Data.CraftExp) = (3, 10);
        f.Tasks.RefreshCurrentRankTaskList();
        Assert.True(f.Craft.CheckCraftCanUpgrade());
        RankOneTasks(f.Tables);
        // Rows added to the live table get their records at the next scene init. The new tasks are
        // unclaimed, so the rank-up that was just allowed is now refused.
        f.SceneInit();
        Assert.NotNull(f.Tasks.GetTaskData("t2"));
        Assert.False(f.Craft.CheckCraftCanUpgrade());
    }

    /// <summary>
    /// The goal of 100 lies above the largest step, so none of the three tasks is finished and the
    /// raw steps can be read.
    /// </summary>
    [Fact]
    public void Debug_task_finish_moves_the_first_three_tasks_by_10_30_80()
    {
        using var f = new EquipmentFixture(tables: t =>
        {
            for (var i = 1; i <= 3; i++)
                t.TaskRows.Add(new CraftTaskTemplate { key = "d" + i, taskType = "ExploreTime", param1 = "100", rewardType = "3002:1006:1", craftRank = "1" });
        });
        f.Tasks.TestFinishCurTask();
        Assert.Equal((10, 30, 80), (f.Tasks.GetProgressByKey("d1"), f.Tasks.GetProgressByKey("d2"), f.Tasks.GetProgressByKey("d3")));
    }

    /// <summary>
    /// In the weight text, entries are split by semicolons. One starting with 0 gives that many
    /// random blueprints; the others read as rarity, number of rolls and probability. The items
    /// text holds type:id:count entries. An existing id is overwritten.
    /// </summary>
    private static void Box(FixtureTables t, string id, string weight, string items) =>
        t.Chests[id] = new IdleEquipmentOpenChestTemplate { key = id, chestWeight = weight, itemNum = items };

    /// <summary>
    /// The entry 0,3,0 adds 3 random blueprints and 1,2,1 gives two rares that cannot fail. The
    /// rares take the craft level, 2, and r1 is the one openable template of that rarity.
    /// </summary>
    [Fact]
    public void A_box_rolls_random_blueprints_and_sure_rares_without_a_draw_for_probability_1()
    {
        using var f = new EquipmentFixture(tables: t => Box(t, "50", "0,3,0;1,2,1", ""));
        f.Data.CraftLevel = 2;
        var contents = f.Boxes.OpenIdleEquipmentBox("50", null, false, IdleGarrow.State.EResourceFromType.ChestOpen, "", "");
        Assert.Equal(3, f.Data.RandomMapCount);
        var blueprints = f.Model.GetBagEquipments();
        Assert.Equal(2, blueprints.Count);
        Assert.All(blueprints, b => Assert.Equal(("r1", 2, false), (b.TempId, b.Level, b.ForgeState)));
        // The random blueprints share one entry and the two rares have one each.
        Assert.Equal(3, contents.Count);
        Assert.Empty(f.Random.Floats); // nothing was drawn for the rolls
    }

    /// <summary>
    /// The draw must be strictly below the probability: at 0.5 a draw of 0.49 passes and one of 0.5
    /// fails.
    /// </summary>
    [Theory]
    [InlineData(0.9995f, 0.99f, 1)] // passes whatever the draw
    [InlineData(0.5f, 0.49f, 1)]
    [InlineData(0.5f, 0.5f, 0)]
    public void A_roll_passes_below_its_probability(float probability, float draw, int rares)
    {
        // The fields are separated by commas, so a culture with a decimal comma would split the
        // probability in two.
        using var f = new EquipmentFixture(tables: t => Box(t, "51", "1,1," + probability.ToString(System.Globalization.CultureInfo.InvariantCulture), ""));
        f.Random.Floats.Enqueue(draw);
        f.Boxes.OpenIdleEquipmentBox("51", null, false, IdleGarrow.State.EResourceFromType.ChestOpen, "", "");
        Assert.Equal(rares, f.Model.GetBagEquipments().Count);
    }

    /// <summary>
    /// For a blueprint entry the count is ignored: e1 with 5 gives one piece, at craft level 3. The
    /// material entry is granted in full, all 40.
    /// </summary>
    [Fact]
    public void A_blueprint_entry_of_count_5_gives_one_blueprint_at_the_craft_level_and_other_entries_are_granted()
    {
        using var f = new EquipmentFixture(tables: t => Box(t, "52", "", "3003:e1:5;3002:1006:40"));
        f.Data.CraftLevel = 3;
        f.Boxes.OpenIdleEquipmentBox("52", null, false, IdleGarrow.State.EResourceFromType.ChestOpen, "", "");
        var item = Assert.Single(f.Model.GetBagEquipments());
        Assert.Equal(("e1", 3), (item.TempId, item.Level));
        Assert.Equal(40, f.Data.NormalMaterialCount);
    }

    /// <summary>
    /// Id 404 has no chest row. The callback still gets a list and the two recorded event types
    /// bring two events, so listeners are not left waiting.
    /// </summary>
    [Fact]
    public void A_box_without_a_row_opens_empty_and_still_sends_its_events()
    {
        using var f = new EquipmentFixture();
        // Recording starts before the box is opened, as earlier events would be lost.
        f.Record<OpenBoxEvent>();
        f.Record<RefreshIdleEquipmentRedPointEvent>();
        List<RewardItem>? got = null;
        var contents = f.Boxes.OpenIdleEquipmentBox("404", c => got = c, false, IdleGarrow.State.EResourceFromType.ChestOpen, "", "");
        Assert.Empty(contents);
        Assert.NotNull(got);
        Assert.Equal(2, f.Events.Count);
    }

    /// <summary>
    /// The boxes are saved as 60, 99, 61. Opening the last takes 61 for 5 random blueprints, then
    /// opening the oldest takes 60 and makes it 6, which leaves 99.
    /// </summary>
    [Fact]
    public void Saved_boxes_open_newest_or_oldest_and_leave_the_list_even_without_a_row()
    {
        using var f = new EquipmentFixture(tables: t => { Box(t, "60", "0,1,0", ""); Box(t, "61", "0,5,0", ""); });
        // With nothing saved, both calls report false.
        Assert.False(f.Boxes.OpenSaveLastBox());
        Assert.False(f.Boxes.OpenSaveBox());
        f.W.System.AddSaveBox("60");
        f.W.System.AddSaveBox("99");
        f.W.System.AddSaveBox("61");
        var closed = 0;
        Assert.True(f.Boxes.OpenSaveLastBox(() => closed++));
        Assert.Equal((5, 1), (f.Data.RandomMapCount, closed)); // no reward panel in the test: the action runs at once
        Assert.True(f.Boxes.OpenSaveBox());
        Assert.Equal(6, f.Data.RandomMapCount);
        Assert.True(f.Boxes.OpenSaveLastBox()); // "99" has no row: opened empty, removed
        Assert.Empty(f.W.System.GetSavedBox()!);
    }

    [Fact]
    public void Seeded_boxes_open_the_same_contents()
    {
        // Builds a fresh fixture per call, so the two runs share no state and can agree only
        // through the seed.
        static List<string> Open(int seed)
        {
            // Two entries of ten rolls, at 0.5 for rarity 1 and 0.3 for rarity 2.
            using var f = new EquipmentFixture(tables: t => Box(t, "70", "1,10,0.5;2,10,0.3", ""));
            var rng = new Random(seed);
            // Fills both queues with 40 numbers. Should one run dry, draws fall back to the low
            // end, which is repeatable as well.
            for (var i = 0; i < 40; i++)
            {
                f.Random.Floats.Enqueue((float)rng.NextDouble());
                f.Random.Ints.Enqueue(rng.Next(3));
            }
            return f.Boxes.OpenIdleEquipmentBox("70", null, false, IdleGarrow.State.EResourceFromType.ChestOpen, "", "").Select(r => r.id).ToList();
        }
        // Lists of ids are compared in order, so the same items in another sequence would fail.
        Assert.Equal(Open(7), Open(7));
    }
}
