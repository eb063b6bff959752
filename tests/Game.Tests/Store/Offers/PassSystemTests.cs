/*
 * Checks the rules of the battle pass by setting saved data or sending game events, then reading
 * the saved data, the recorded events and the tracking calls. Most tests begin with Started, which
 * fixes the clock at noon and starts a round; those that need older saved data or another task row
 * build the fixture themselves and start the pass afterwards. Clock and timer are separate: At
 * changes the time, and Timer.Tick runs the repeating tasks that look at it. Levels follow from
 * exp at 100 each, so a new round's 100 exp is level 1.
 */
using IdleGarrow.App;
using IdleGarrow.Save;
using IdleGarrow.State;
using IdleGarrow.Store;
using IdleGarrow.Tables;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.Store.Offers;

/// <summary>The battle pass on a scripted clock: rounds, counting, claims, exp buys and the track purchases.</summary>
public sealed class PassSystemTests
{
    private static readonly DateTime noon = new(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Use this when a fresh record will do. Saved records and task rows are matched when the pass
    /// starts, so a test that prepares either must do so before AfterSceneInit.
    /// </summary>
    private static OfferFixture Started()
    {
        var f = new OfferFixture(noon);
        f.Pass.AfterSceneInit();
        return f;
    }

    [Fact]
    public void A_new_record_starts_a_round_at_level_one_with_the_free_reward_of_level_one_claimable()
    {
        using var f = Started();
        Assert.Equal(100, f.PassData.CurrenExp);
        Assert.Equal(1, f.Pass.GetCurrentLevel());
        Assert.Equal(Enumerable.Range(1, 15), f.PassData.PassLevelList.Select(l => l.PassLevel));
        Assert.Equal(f.Now + PassSystem.RoundSeconds, f.PassData.NextFreshTime);
        Assert.True(f.Pass.GetAnyRewardCanGet());
        // Reaching the level and owning the track both count: level 1 is open on the free track,
        // while the same level on Pro is refused below.
        Assert.NotNull(f.Pass.TryGetLevelRewardNotGetRes("1", EPassRank.Free, false));
        // reading what a claim would give changes nothing
        Assert.False(f.PassData.PassLevelList[0].FreeState);
        // level 2 is not reached, Pro is not owned
        Assert.Null(f.Pass.TryGetLevelRewardNotGetRes("2", EPassRank.Free, false));
        Assert.Null(f.Pass.TryGetLevelRewardNotGetRes("1", EPassRank.Pro, false));
        Assert.Equal(5, f.TaskData.PassTaskList.Count);
    }

    /// <summary>
    /// The level is the exp divided by 100, rounded down: 199 is level 1 and 200 is level 2. 1499 +
    /// 50 would be 1549 and is cut to 1500, while 1450 + 50 reaches the cap exactly.
    /// </summary>
    [Theory]
    // start exp, added -> exp, level
    [InlineData(1499, 50, 1500, 15)]
    [InlineData(1450, 50, 1500, 15)]
    [InlineData(1500, 100, 1500, 15)]
    [InlineData(250, 0, 250, 2)]
    [InlineData(199, 1, 200, 2)]
    public void Exp_is_capped_at_1500_and_the_level_at_15(int start, int added, int exp, int level)
    {
        using var f = Started();
        f.PassData.CurrenExp = start;
        f.Pass.ChangeExp(added);
        Assert.Equal((exp, level), (f.PassData.CurrenExp, f.Pass.GetCurrentLevel()));
    }

    /// <summary>
    /// The end moves by seven days at least once, then again while it is still in the past: -10
    /// becomes -3, then 4. From -7 one step lands on now, which is accepted. An end still ahead at
    /// 2 moves to 9, and an unset one starts from now.
    /// </summary>
    [Theory]
    // end relative to now in days (null = unset) -> new end relative to now in days
    [InlineData(-3.0, 4.0)]
    [InlineData(-7.0, 0.0)]
    [InlineData(-10.0, 4.0)]
    [InlineData(2.0, 9.0)]
    [InlineData(null, 7.0)]
    public void A_round_roll_over_moves_the_end_on_its_seven_day_grid(double? endDays, double newEndDays)
    {
        using var f = Started();
        // Zero is the saved value for an end that was never set.
        f.PassData.NextFreshTime = endDays is { } d ? f.Now + (long)(d * 86400) : 0;
        f.Pass.OnNewRound();
        Assert.Equal(f.Now + (long)(newEndDays * 86400), f.PassData.NextFreshTime);
    }

    [Fact]
    public void A_roll_over_clears_the_tracks_the_claims_and_the_exp()
    {
        using var f = Started();
        // The Pro track has to be owned and level 3 reached before the claim. 350 exp gives that
        // level, whose record is at index 2.
        f.Pass.SetProRank();
        f.PassData.CurrenExp = 350;
        Assert.NotNull(f.Pass.TryGetLevelReward("3", EPassRank.Pro, true));
        Assert.True(f.PassData.PassLevelList[2].ProState);
        f.Pass.OnNewRound();
        Assert.Equal((100, false, false), (f.PassData.CurrenExp, f.PassData.IsPro, f.PassData.IsElite));
        Assert.All(f.PassData.PassLevelList, l => Assert.False(l.FreeState || l.ProState || l.EliteState));
        Assert.Equal(15, f.PassData.PassLevelList.Count);
    }

    [Fact]
    public void The_one_second_task_rolls_the_round_once_its_end_comes()
    {
        using var f = Started();
        f.PassData.CurrenExp = 900;
        var end = f.PassData.NextFreshTime;
        // One second before the end nothing rolls; at the end itself it does. Both steps need a
        // tick, because moving the clock alone does not run the one-second task.
        f.At(noon.AddDays(7).AddSeconds(-1));
        f.Timer.Tick(1);
        Assert.Equal(900, f.PassData.CurrenExp);
        f.At(noon.AddDays(7));
        f.Timer.Tick(1);
        // The new end is counted from the old end, which keeps the rounds on their grid.
        Assert.Equal((100, end + PassSystem.RoundSeconds), (f.PassData.CurrenExp, f.PassData.NextFreshTime));
    }

    [Fact]
    public void Counting_events_add_their_step_to_every_unclaimed_task_of_their_kind()
    {
        using var f = Started();
        // The event's own number is the step, so one event adds 3 to the hammer task. The order
        // event moves only the order task and leaves the chest task at 0.
        f.C.SendEvent(new UseHammerEvent(3));
        f.C.SendEvent(new InquireEvent { count = 1 });
        f.C.SendEvent(new InquireEvent { count = 1 });
        Assert.Equal(3, f.Task("3").TaskProgress);
        Assert.Equal(2, f.Task("1").TaskProgress);
        Assert.Equal(0, f.Task("2").TaskProgress);
        // the third order finishes task 1: tracked once as finished, not again on the fourth
        f.C.SendEvent(new InquireEvent { count = 1 });
        f.C.SendEvent(new InquireEvent { count = 1 });
        Assert.Equal(4, f.Task("1").TaskProgress);
        // State 2 is sent when a task is finished; a later test finds state 3 after a claim.
        Assert.Equal([("pass", 2, "1")], f.Sink.Calls);
        Assert.True(f.Pass.GetAnyTaskCanGet());
        // a claimed task counts no more
        f.Pass.GetTaskReward("1");
        f.C.SendEvent(new InquireEvent { count = 1 });
        Assert.Equal(4, f.Task("1").TaskProgress);
    }

    [Fact]
    public void A_coin_count_waits_for_the_five_second_save()
    {
        using var f = Started();
        var model = f.C.GetModel<DailyRefreshTaskModel>()!;
        // Flushing clears the dirty mark, so a mark seen afterwards comes from the events sent
        // below.
        f.S.H.Flush();
        Assert.False(model.IsDirty);
        f.C.SendEvent(new CollectCoinEvent { count = 1 });
        Assert.Equal(1, f.Task("4").TaskProgress);
        // The progress is already counted in memory, but the record is marked for saving only by
        // the five-second repeating task.
        Assert.False(model.IsDirty);
        f.Timer.Tick(5);
        Assert.True(model.IsDirty);
        // an order is saved at once
        f.S.H.Flush();
        f.C.SendEvent(new InquireEvent { count = 1 });
        Assert.True(model.IsDirty);
    }

    [Fact]
    public void A_kind_that_only_contains_the_word_is_counted_but_not_finished_by_the_event()
    {
        using var f = new OfferFixture(noon);
        // The row is added before the pass starts, so it gets its own record. Its kind contains
        // the hammer word without being equal to it.
        f.TaskRows.Add(new BattlePassDailyTaskTemplate { key = "6", describe = "411", taskType = "useHammerTwice", param0 = "2", battlePassExp = 5 });
        f.Pass.AfterSceneInit();
        f.C.SendEvent(new UseHammerEvent(5));
        Assert.Equal(5, f.Task("6").TaskProgress);
        // The progress of 5 is well past the goal of 2, so the state stays false because the event
        // does not check this kind, not because the count is short.
        Assert.False(f.Pass.GetTaskState("6"));
        // the next scene start checks it
        f.Pass.AfterSceneInit();
        Assert.True(f.Pass.GetTaskState("6"));
    }

    [Fact]
    public void Claims_are_refused_twice_above_the_level_and_on_unowned_tracks()
    {
        using var f = Started();
        f.C.SendEvent(new UseHammerEvent(10));
        f.Pass.GetTaskReward("3");
        f.Pass.GetTaskReward("3");
        // 100 + 30 = 130. The second claim adds nothing, and the later checks run at level 1
        // because 130 is below 200.
        Assert.Equal(130, f.PassData.CurrenExp);
        Assert.Single(f.Of<GetPassTaskReward>());
        Assert.Contains(("pass", 3, "3"), f.Sink.Calls);
        // an unfinished or unknown task gives nothing
        f.Pass.GetTaskReward("2");
        f.Pass.GetTaskReward("99");
        Assert.Equal(130, f.PassData.CurrenExp);

        // The refusals that follow each break a different rule: claimed already, level not
        // reached, track not owned, and a level beyond the table.
        Assert.NotNull(f.Pass.TryGetLevelReward("1", EPassRank.Free, true));
        Assert.Null(f.Pass.TryGetLevelReward("1", EPassRank.Free, true));
        Assert.Null(f.Pass.TryGetLevelReward("2", EPassRank.Free, true));
        Assert.Null(f.Pass.TryGetLevelReward("1", EPassRank.Elite, true));
        Assert.Null(f.Pass.TryGetLevelReward("16", EPassRank.Free, true));
        Assert.Equal([new GetPassLevelReward(1, EPassRank.Free)], f.Of<GetPassLevelReward>());
        // The task claim above also left an exp entry in the same tracking list, so the filter on
        // action 2 keeps the level claim alone.
        Assert.Equal(["2|1000:1000:1|130|1|"], f.Tracks(OfferTrackEvent.BattlePass).Where(t => t.StartsWith("2|", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_task_claim_that_raises_the_level_tracks_the_exp_then_the_level()
    {
        using var f = Started();
        // 190 + 30 = 220 crosses the limit of level 2 at 200, so one claim produces both entries.
        f.PassData.CurrenExp = 190;
        f.C.SendEvent(new UseHammerEvent(10));
        f.Pass.GetTaskReward("3");
        Assert.Equal(["3||220||3", "4||2_220||"], f.Tracks(OfferTrackEvent.BattlePass));
        // The event carries the exp from before the claim, 190, not the new total.
        Assert.Equal(new GetPassTaskReward("3", 190), f.Of<GetPassTaskReward>().Single());
    }

    /// <summary>
    /// A buy costs 30 diamonds for 50 exp. From 1480 the full 30 are still taken although only 20
    /// exp fit under the cap; at 1500 the buy is refused and nothing is spent.
    /// </summary>
    [Theory]
    // diamonds held, exp before -> bought, diamonds after, exp after
    [InlineData(30, 100, true, 0, 150)]
    [InlineData(29, 100, false, 29, 100)]
    [InlineData(100, 1500, false, 100, 1500)]
    [InlineData(100, 1480, true, 70, 1500)]
    public void Diamonds_buy_fifty_exp_until_the_cap(long diamonds, int exp, bool bought, long after, int expAfter)
    {
        using var f = Started();
        f.S.SetDiamonds(diamonds);
        f.PassData.CurrenExp = exp;
        Assert.Equal(bought, f.Pass.BuyExpByDiamond());
        Assert.Equal((after, expAfter), (f.S.H.System.GetDiamond(), f.PassData.CurrenExp));
        Assert.Equal(bought ? 1 : 0, f.Of<GetPassExp>().Count);
    }

    [Fact]
    public void A_video_buys_five_exp()
    {
        using var f = Started();
        f.Pass.BuyExpByRv();
        Assert.Equal(105, f.PassData.CurrenExp);
        // The last field tells where the exp came from: 1 for a video, 3 for a task claim in the
        // test above.
        Assert.Equal(["3||105||1"], f.Tracks(OfferTrackEvent.BattlePass));
    }

    /// <summary>
    /// Result 0 is a completed purchase and 1 a repeated one. Both give the track, but only 0 sends
    /// the rank event and the tracking entry; 100 gives nothing.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(100, false)]
    public void A_completed_pro_purchase_owns_the_track_and_tells_the_panels(int result, bool told)
    {
        using var f = Started();
        f.C.SendEvent(new PurchaseFinishEvent(PassSystem.ProSku, result, EIAPFrom.Pass, "", f.Now));
        // the store grants the row's rewards for 0 and 1 (a repeated purchase), so the track is owned on both
        Assert.Equal(result is 0 or 1, f.PassData.IsPro);
        Assert.False(f.PassData.IsElite);
        Assert.Equal(told ? 1 : 0, f.Of<GetPassRank>().Count);
        Assert.Equal(told ? ["5||100|2|"] : [], f.Tracks(OfferTrackEvent.BattlePass));
    }

    [Fact]
    public void The_daily_refresh_starts_the_tasks_over_and_counts_the_sign_in()
    {
        using var f = Started();
        f.C.SendEvent(new UseHammerEvent(10));
        // The task is finished and claimed first, so the reset has both a count and a claim to
        // clear.
        f.Pass.GetTaskReward("3");
        RefreshPlaces.Of(f.C).PassNewDay.Run();
        Assert.Equal((0, false), (f.Task("3").TaskProgress, f.Task("3").TaskState));
        // The sign-in task needs a count of 1, so the refresh finishes it at once, after the tasks
        // were started over.
        Assert.Equal(1, f.Task("5").TaskProgress);
        Assert.True(f.Pass.GetTaskState("5"));
        Assert.NotEmpty(f.Of<RefreshPassEvent>());
    }

    [Fact]
    public void Saved_task_records_follow_the_table()
    {
        using var f = new OfferFixture(noon);
        // The list is put in place before the pass starts, because the start is what matches it
        // against the table. Id 99 has no row there.
        f.TaskData.PassTaskList =
        [
            new DailyTaskDataT { TaskID = "1", TaskType = PassSystem.CompleteOrder, TaskProgress = 2 },
            new DailyTaskDataT { TaskID = "99", TaskType = PassSystem.CompleteOrder, TaskProgress = 50 },
        ];
        f.Pass.AfterSceneInit();
        // the rows added since get records; the one whose row is gone is skipped, not lost
        Assert.Equal(["1", "99", "2", "3", "4", "5"], f.TaskData.PassTaskList.Select(t => t.TaskID));
        Assert.Equal(2, f.Pass.GetProgressByKey("1"));
        // The record still holds 50, but without a row its progress reads as 0 and it offers no
        // claim.
        Assert.Equal(0, f.Pass.GetProgressByKey("99"));
        Assert.False(f.Pass.GetAnyTaskCanGet());
        // Both records have the same kind, yet only the one with a row moves, from 2 to 3.
        f.C.SendEvent(new InquireEvent { count = 1 });
        Assert.Equal((3, 50), (f.Task("1").TaskProgress, f.Task("99").TaskProgress));
    }

    [Fact]
    public void A_saved_level_list_that_is_short_gets_the_missing_levels_and_keeps_its_claims()
    {
        using var f = new OfferFixture(noon);
        f.PassData.PassLevelList = [new PassLevelDataT { PassLevel = 1, FreeState = true }];
        // The end is an hour ahead, so the start does not roll the round over. A roll would clear
        // the claim and set the exp back to 100, hiding what is checked here.
        f.PassData.NextFreshTime = f.Now + 3600;
        f.PassData.CurrenExp = 420;
        f.Pass.AfterSceneInit();
        Assert.Equal(15, f.PassData.PassLevelList.Count);
        Assert.True(f.PassData.PassLevelList[0].FreeState);
        Assert.Equal(420, f.PassData.CurrenExp);
    }

    [Fact]
    public void Level_change_removes_both_repeat_tasks()
    {
        using var f = Started();
        var before = f.Timer.TaskCount;
        // A second start must not add the repeating tasks again, or each scene would leave more of
        // them running.
        f.Pass.AfterSceneInit();
        Assert.Equal(before, f.Timer.TaskCount);
        f.Pass.ClearDataAfterChangeLevel();
        // The two removed are the one-second round check and the five-second save.
        Assert.Equal(before - 2, f.Timer.TaskCount);
    }
}
