/*
 * Drives the growth views through a view harness: a test sets counts and levels on the fixture
 * data, opens a view, taps its buttons and checks both the view and the stored data. Clock time
 * and rendered frames move separately, so timed cases advance the clock and then run frames. Data
 * changed behind an open view needs Refresh before the view is read. The blueprint, worn-piece and
 * level cases rest on the fixture tables, where craft level 6 and science level 3 are the last
 * rows unless a test adds more.
 */
using IdleGarrow.Equipment;
using IdleGarrow.State;
using IdleGarrow.Store;
using IdleGarrow.Tables;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.Equipment;

/// <summary>The forge, the craft level, the science level and the transform views over the fixture bag.</summary>
[CasesSideBySide]
public sealed class GrowthViewTests
{
    /// <summary>
    /// Long enough for the better-item sequence to finish. If that sequence grew past 100 frames,
    /// the tests that wait for it would still find the view held.
    /// </summary>
    private const int SequenceFrames = 100;

    /// <summary>
    /// Both tasks belong to rank 1 and have a goal of 2, but they differ in type, so each needs its
    /// own finish check. They pay 5 and 7 normal material.
    /// </summary>
    private static void RankOneTasks(FixtureTables t)
    {
        t.TaskRows.Add(new CraftTaskTemplate { key = "t1", describe = "45027", taskType = "ExploreTime", param1 = "2", rewardType = "3002:1006:5", craftRank = "1" });
        t.TaskRows.Add(new CraftTaskTemplate { key = "t2", describe = "45027", taskType = "RankLevel", param1 = "2", rewardType = "3002:1006:7", craftRank = "1" });
    }

    // ---- the forge

    private static BagItem RandomEntry(IdleEquipmentCraftView v) => v.DataList.First(e => e.ItemData is null);

    /// <summary>
    /// The count goes 2, 1, 1, 0: the first tap forges, the second falls inside the sequence and is
    /// ignored, and the third uses up the last blueprint. The pick survives while the stack has
    /// something left and is cleared at zero.
    /// </summary>
    [Fact]
    public void Forging_one_of_two_random_blueprints_keeps_it_picked_and_the_last_clears_the_pick()
    {
        using var h = new ViewHarness();
        (h.F.Data.RandomMapCount, h.F.Data.NormalMaterialCount) = (2, 100);
        var forge = h.Open<IdleEquipmentCraftView>();
        // The random stack is a plain count, not a piece, so its entry is the one without
        // ItemData.
        forge.OnSelectItem(RandomEntry(forge));
        forge.craftButton!.OnClick.Invoke();
        // the piece's slot is empty: the better-item sequence holds the view, a second tap forges nothing
        Assert.True(forge.IsPlayingBetter);
        Assert.True(forge.clickMask!.ActiveSelf);
        forge.craftButton.OnClick.Invoke();
        // Still 1 after two taps, which proves that the second one was swallowed.
        Assert.Equal(1, h.F.Data.RandomMapCount);
        h.Host.RunFrames(SequenceFrames);
        Assert.False(forge.IsPlayingBetter);
        Assert.False(forge.clickMask.ActiveSelf);
        Assert.Equal((IdleEquipmentModel.RandomMapItemId, 1), (forge.CurrentSelect!.ItemId, forge.CurrentSelect.Count));

        forge.craftButton.OnClick.Invoke();
        h.Host.RunFrames(SequenceFrames);
        Assert.Equal(0, h.F.Data.RandomMapCount);
        Assert.Null(forge.CurrentSelect);
        Assert.True(EquipmentViewKit.IsGrey(forge.craftButton));
    }

    /// <summary>
    /// Unlike a random stack, a blueprint is a single piece, so forging it leaves nothing to keep
    /// picked.
    /// </summary>
    [Fact]
    public void Forging_a_blueprint_always_clears_the_pick_and_a_worse_piece_plays_no_sequence()
    {
        using var h = new ViewHarness();
        h.F.Data.NormalMaterialCount = 100;
        // Both pieces sit in slot 1. The worn one earns 0.18 at level 6 and the blueprint 0.02 at
        // level 1, so the forged piece is no improvement.
        var worn = h.Piece("c1", 6);
        h.F.Craft.EquipEquipment(worn.UniqueId);
        var worse = h.Blueprint("c1", 1);
        var forge = h.Open<IdleEquipmentCraftView>(new IdleEquipmentCraftViewData { bagItem = ViewHarness.Entry(worse) });
        Assert.True(forge.CheckIsSelect(ViewHarness.Entry(worse)));
        Assert.False(EquipmentViewKit.IsGrey(forge.craftButton));
        forge.craftButton!.OnClick.Invoke();
        Assert.False(forge.IsPlayingBetter);
        // No frames are run before this check: without a sequence the pick is gone as soon as the
        // tap returns.
        Assert.Null(forge.CurrentSelect);
        Assert.True(worse.ForgeState);
    }

    /// <summary>
    /// x4 belongs to slot 4, which no shop level opens. The piece cannot be worn yet, but with
    /// nothing in the slot it still counts as better. Its cost of 20 normal is covered by the 100
    /// held.
    /// </summary>
    [Fact]
    public void A_forged_piece_of_a_closed_slot_still_plays_the_better_item_sequence()
    {
        using var h = new ViewHarness();
        h.F.Data.NormalMaterialCount = 100;
        var locked = h.Blueprint("x4", 1);
        var forge = h.Open<IdleEquipmentCraftView>(new IdleEquipmentCraftViewData { bagItem = ViewHarness.Entry(locked) });
        forge.craftButton!.OnClick.Invoke();
        Assert.True(locked.ForgeState);
        Assert.True(forge.IsPlayingBetter);
        h.Host.RunFrames(SequenceFrames);
        Assert.Null(forge.CurrentSelect);
    }

    /// <summary>
    /// 25 is a minimum, not a limit: 3 blueprints are filled up with 22 empty cells, while 30 get
    /// 30 cells and no padding.
    /// </summary>
    [Theory]
    [InlineData(3, 25)]
    [InlineData(30, 30)]
    public void The_blueprint_list_pads_to_25_cells(int blueprints, int cells)
    {
        using var h = new ViewHarness();
        for (var i = 0; i < blueprints; i++)
            h.Blueprint("c1", 1);
        var forge = h.Open<IdleEquipmentCraftView>();
        Assert.Equal(cells, forge.scrollViewEquipment!.Count);
        // OfType drops cells that have no item object, so fewer items than Count may come back.
        // The next check therefore takes the smaller of the two numbers.
        var shown = forge.scrollViewEquipment.Cells!.Select(c => c.obj).OfType<IdleEquipmentBagItem>().ToList();
        Assert.Equal(Math.Min(blueprints, shown.Count), shown.Count(c => c.haveGo!.ActiveSelf));
        // With 30 blueprints this range can be empty, and Assert.All then passes without checking
        // a cell.
        Assert.All(shown.Skip(blueprints), c => Assert.True(c.nullGo!.ActiveSelf));
    }

    /// <summary>
    /// The 12 normal held fall short of the 30 needed and there is no prime at all, so the button
    /// is grey although a blueprint is picked.
    /// </summary>
    [Fact]
    public void A_pick_shows_its_cost_against_the_materials_held_and_a_short_one_greys_the_forge()
    {
        using var h = new ViewHarness();
        h.F.Data.NormalMaterialCount = 12;
        var epic = h.Blueprint("e1", 1);
        var forge = h.Open<IdleEquipmentCraftView>(new IdleEquipmentCraftViewData { bagItem = ViewHarness.Entry(epic) });
        // an Epic costs 30 normal and 4 prime at craft level 1
        Assert.True(forge.primeItem!.GameObject.ActiveSelf);
        Assert.True(EquipmentViewKit.IsGrey(forge.craftButton));
        // The tip goes with a pick that cannot be paid for; it disappears below when nothing is
        // picked.
        Assert.True(forge.nullTip!.ActiveSelf);
        // Selecting the current pick again takes it off.
        forge.OnSelectItem(ViewHarness.Entry(epic));
        Assert.Null(forge.CurrentSelect);
        Assert.False(forge.primeItem.GameObject.ActiveSelf);
        Assert.False(forge.nullTip.ActiveSelf);
    }

    // ---- the craft level

    [Theory]
    [InlineData(1, 1, "Rank1")]
    [InlineData(3, 3, "Rank1")]
    [InlineData(4, 1, "Rank2")]
    [InlineData(6, 3, "Rank2")]
    [InlineData(7, 1, "Rank3")]
    public void A_rank_shows_its_stars_and_its_badge(int rank, int stars, string badge) =>
        Assert.Equal((stars, badge), (IdleEquipmentCraftLevelView.StarsOf(rank), IdleEquipmentCraftLevelView.BadgeOf(rank)));

    /// <summary>
    /// Covers the step across a badge: rank 3 is the third star of Rank1, and rank 4 starts Rank2
    /// with one star.
    /// </summary>
    [Fact]
    public void Rank_three_and_four_columns_and_the_last_rank_repeats_itself_as_the_next()
    {
        // The added row lands at index 6, so it answers craft level 7 and becomes the new last
        // level, the sole one of rank 4.
        using var h = new ViewHarness(tables: t => t.CraftLevelRows.Add(new CraftLevelTemplate { key = "7", needExp = 10, craftRank = "4", maxLevel = 7 }));
        h.F.Data.CraftLevel = 6;
        var view = h.Open<IdleEquipmentCraftLevelView>();
        Assert.Equal((3, "Rank1"), (view.currentRank!.ShownStars, view.currentRank.Badge));
        Assert.Equal((1, "Rank2"), (view.nextRank!.ShownStars, view.nextRank.Badge));
        h.F.Data.CraftLevel = 7;
        // The level was changed directly in the data, so the open view has to be told to read it
        // again.
        view.Refresh();
        // There is no rank after 4, so the next column repeats the current one and the max mark is
        // shown.
        Assert.Equal((4, 4), (view.CurrentRank, view.NextRank));
        Assert.True(view.currentRank.maxMark!.ActiveSelf);
    }

    [Fact]
    public void At_the_last_craft_level_the_bar_reads_the_top_text_and_the_button_does_nothing()
    {
        // Level 6 is the last row. The 500 exp far exceeds the 10 a row asks for, so a tap that
        // still upgraded would change one of the two numbers checked at the end.
        using var h = new ViewHarness();
        (h.F.Data.CraftLevel, h.F.Data.CraftExp) = (6, 500);
        var view = h.Open<IdleEquipmentCraftLevelView>();
        Assert.Equal("Top craft level reached", view.expText!.Value);
        Assert.Equal(1f, view.expProgress!.FillAmount);
        Assert.True(EquipmentViewKit.IsGrey(view.upgradeButton));
        view.upgradeButton!.OnClick.Invoke();
        Assert.Equal((6, 500), (h.F.Data.CraftLevel, h.F.Data.CraftExp));
    }

    /// <summary>
    /// Craft level 3 is the top of rank 1 and 50 exp covers the 10 needed, so the unclaimed tasks
    /// are what keeps the button grey.
    /// </summary>
    [Fact]
    public void A_rank_with_fewer_tasks_than_cells_hides_the_rest_and_the_last_claim_turns_the_button_normal()
    {
        using var h = new ViewHarness(tables: RankOneTasks);
        (h.F.Data.CraftLevel, h.F.Data.CraftExp) = (3, 50);
        // The task list follows the craft level, so it is rebuilt after the level is set and
        // before the view reads it.
        h.F.Tasks.RefreshCurrentRankTaskList();
        var view = h.Open<IdleEquipmentCraftLevelView>();
        // The view has three cells and the rank two tasks, so the third cell is hidden.
        Assert.Equal([true, true, false], view.taskItems.Select(t => t.GameObject.ActiveSelf));
        Assert.True(EquipmentViewKit.IsGrey(view.upgradeButton));

        h.F.Tasks.SetProgress("t1", 2, false);
        h.F.Tasks.SetProgressLevel("t2", 2, false);
        // The progress was written directly, so the finish check is run for both task types before
        // the claim buttons are expected.
        h.F.Tasks.CheckTaskFinishByType("ExploreTime");
        h.F.Tasks.CheckTaskFinishByType("RankLevel");
        view.Refresh();
        var first = view.taskItems[0];
        Assert.True(first.claimButton!.GameObject.ActiveSelf);
        first.claimButton.OnClick.Invoke();
        // One claim out of two is not enough for the rank-up.
        Assert.True(EquipmentViewKit.IsGrey(view.upgradeButton));
        Assert.True(first.claimedMark!.ActiveSelf && !first.claimButton.GameObject.ActiveSelf);
        view.taskItems[1].claimButton!.OnClick.Invoke();
        Assert.False(EquipmentViewKit.IsGrey(view.upgradeButton));
        Assert.Equal(1f, view.expProgress!.FillAmount);
    }

    /// <summary>
    /// The handler is invoked directly on a task at 0 of 2, so the refusal has to come from the
    /// logic behind the button, not from the button being hidden.
    /// </summary>
    [Fact]
    public void A_task_cell_without_progress_ignores_its_claim_button()
    {
        using var h = new ViewHarness(tables: RankOneTasks);
        h.F.Tasks.RefreshCurrentRankTaskList();
        var view = h.Open<IdleEquipmentCraftLevelView>();
        var cell = view.taskItems[0];
        Assert.True(cell.incompleteMark!.ActiveSelf);
        Assert.Equal("0/2", cell.progressText!.Value);
        cell.claimButton!.OnClick.Invoke();
        Assert.False(h.F.Tasks.GetTaskData("t1")!.TaskState);
    }

    // ---- the science level

    [Fact]
    public void At_the_last_science_level_both_odds_columns_are_equal_and_the_button_is_inert()
    {
        using var h = new ViewHarness();
        // The fixture has three science rows, so level 3 has no successor and the next column
        // falls back to the same row.
        h.F.Data.ScienceLevel = 3;
        var view = h.Open<IdleEquipmentScienceLevelView>();
        Assert.Equal("Next: Lv.3", view.nextLevelText!.Value);
        Assert.All(view.dropRateItems, r => Assert.Equal(r.currentText!.Value, r.nextText!.Value));
        // the standard percent format of the en-US culture
        Assert.Equal(1f.ToString("P", System.Globalization.CultureInfo.GetCultureInfo("en-US")), view.dropRateItems[0].currentText!.Value);
        // Row 3 sets the first rarity alone, so the second one reads zero percent.
        Assert.Equal(0f.ToString("P", System.Globalization.CultureInfo.GetCultureInfo("en-US")), view.dropRateItems[1].currentText!.Value);
        Assert.Equal("Top science level reached", view.expText!.Value);
        // Stronger than the grey look checked on the craft button: this button does not accept
        // input.
        Assert.False(view.upgradeButton!.Interactable);
    }

    /// <summary>
    /// The upgrade lasts 600 seconds. After 456 of them 144 remain and the skip costs 2; one second
    /// later, at 143, it costs 1.
    /// </summary>
    [Fact]
    public void The_countdown_prices_the_skip_by_the_second_and_a_video_skips_once()
    {
        using var h = new ViewHarness();
        // Exactly the exp that science level 1 asks for, so the upgrade can start.
        h.F.Data.ScienceExp = 20;
        h.F.W.User.GetUserData().Diamond = 0;
        h.F.Craft.StarScienceUpgrade();
        var view = h.Open<IdleEquipmentScienceLevelView>();
        Assert.True(view.IsRunning);
        h.F.W.Clock.Advance(600 - 144);
        // Advancing the clock does not redraw the view; the frames give its countdown the chance
        // to update.
        h.Host.RunFrames(70);
        Assert.Equal((2, "2"), (view.ShownPrice, view.diamondText!.Value));
        Assert.Equal("00:02:24", view.timeText!.Value);
        h.F.W.Clock.Advance(1);
        h.Host.RunFrames(70);
        Assert.Equal(1, view.ShownPrice);
        // Red marks a price above the diamonds held, here 1 against 0.
        Assert.Equal(new Garrow.Engine.Rendering.Color(1, 0, 0, 1), view.diamondText.Color);

        // too few diamonds: the button still takes the tap and only says so
        var finish = h.F.Data.ScienceUpgradeFinishTime;
        view.diamondButton!.OnClick.Invoke();
        Assert.Equal(finish, h.F.Data.ScienceUpgradeFinishTime);
        Assert.Contains("Not enough diamonds", h.Toasts());

        // Undoes the 456 and 1 seconds from above, so the full 600 remain. The video then takes
        // off the 300 of rvSkipTime and leaves five minutes.
        h.F.W.Clock.Advance(-(600 - 143));
        new SkipScienceUpgradeRVCallBack().RewardedVideoSucceed(h.C, "");
        Assert.Equal(finish - 300, h.F.Data.ScienceUpgradeFinishTime);
        // No frames are run after the video, so the text has been updated by the skip itself.
        Assert.Equal("00:05:00", view.timeText.Value);
    }

    /// <summary>
    /// The upgrade ends before the view exists, so the notice has to wait for the first opening.
    /// Opening the view a second time must not repeat it.
    /// </summary>
    [Fact]
    public void A_finished_upgrade_toasts_once_whether_the_view_was_open_or_opened_later()
    {
        using var h = new ViewHarness();
        h.F.Data.ScienceExp = 20;
        h.F.Craft.StarScienceUpgrade();
        h.F.W.Clock.Advance(600);
        // The clock stands exactly on the finish time, and that already completes the upgrade.
        h.F.Craft.ScienceTick();
        var view = h.Open<IdleEquipmentScienceLevelView>();
        Assert.False(view.IsRunning);
        Assert.Single(h.Toasts(), t => t == "Lv.1,Lv.2");
        h.Ui.ClosePanel<IdleEquipmentScienceLevelView>();
        // Gives the panel time to close, so the next call opens it anew.
        h.Host.RunFrames(30);
        h.Open<IdleEquipmentScienceLevelView>();
        Assert.Single(h.Toasts(), t => t == "Lv.1,Lv.2");
    }

    // ---- the transform

    [Fact]
    public void Opened_from_a_blueprint_it_is_picked_with_its_count_and_a_second_tap_unpicks_it()
    {
        using var h = new ViewHarness();
        var rare = h.Blueprint("r1", 2);
        var view = h.Open<IdleEquipmentTransformView>(new IdleEquipmentTransformViewData { bagItem = ViewHarness.Entry(rare) });
        Assert.Equal([rare.UniqueId], view.CurSelects);
        Assert.Equal("2", view.countText!.Value);
        // The entry is looked up by unique id in the view's own list, as a tap on a cell would
        // select it.
        view.OnSelectItem(view.DataList.First(e => e.ItemData!.UniqueId == rare.UniqueId));
        Assert.Empty(view.CurSelects);
        Assert.Equal("0", view.countText.Value);
        // The button is grey because nothing is picked, not because the count is 0; a common pick
        // also counts 0 and keeps it normal.
        Assert.True(EquipmentViewKit.IsGrey(view.trasformButton));
    }

    /// <summary>
    /// Commons yield no random blueprints but may still be transformed. The worn level 6 piece
    /// beats the level 1 pick, so no confirmation is asked and the blueprint is gone when the tap
    /// returns.
    /// </summary>
    [Fact]
    public void Common_picks_count_zero_keep_the_button_normal_and_transform_at_once_when_none_is_better()
    {
        using var h = new ViewHarness();
        var worn = h.Piece("c1", 6);
        h.F.Craft.EquipEquipment(worn.UniqueId);
        var common = h.Blueprint("c1", 1);
        var view = h.Open<IdleEquipmentTransformView>(new IdleEquipmentTransformViewData { bagItem = ViewHarness.Entry(common) });
        Assert.Equal("0", view.countText!.Value);
        Assert.False(EquipmentViewKit.IsGrey(view.trasformButton));
        view.trasformButton!.OnClick.Invoke();
        Assert.Null(h.Model.GetEquipmentByUniqueId(common.UniqueId));
        Assert.Empty(view.CurSelects);
        Assert.False(h.IsOpen<DefaultConfirmView>());
    }

    /// <summary>
    /// Slot 2 is empty, so the c2 blueprint counts as better than what is worn and the transform
    /// waits for an answer. Cancel leaves the blueprint in the bag; OK on the second try removes
    /// it.
    /// </summary>
    [Fact]
    public void A_pick_better_than_its_slot_asks_first_and_cancel_keeps_it()
    {
        using var h = new ViewHarness();
        var better = h.Blueprint("c2", 3);
        var view = h.Open<IdleEquipmentTransformView>(new IdleEquipmentTransformViewData { bagItem = ViewHarness.Entry(better) });
        view.trasformButton!.OnClick.Invoke();
        // The confirm panel is looked up after two frames, which give it time to open.
        h.Host.RunFrames(2);
        var confirm = h.Ui.GetOpenedPanel<DefaultConfirmView>();
        Assert.NotNull(confirm);
        Assert.NotNull(h.Model.GetEquipmentByUniqueId(better.UniqueId));
        confirm!.cancelBtn!.OnClick.Invoke();
        Assert.NotNull(h.Model.GetEquipmentByUniqueId(better.UniqueId));
        // Lets the cancelled panel close, so the lookup below finds the one from the second tap.
        h.Host.RunFrames(30);
        view.trasformButton.OnClick.Invoke();
        h.Host.RunFrames(2);
        h.Ui.GetOpenedPanel<DefaultConfirmView>()!.okBtn!.OnClick.Invoke();
        Assert.Null(h.Model.GetEquipmentByUniqueId(better.UniqueId));
        // The piece is a common, so transforming it adds no random blueprint.
        Assert.Equal(0, h.F.Data.RandomMapCount);
    }
}
