/*
 * Tests the online-time gifts at the system level, with a scripted clock and replaced table rows.
 * Start builds a DailyFixture and a DurationRewardSystem whose states come from the rows, and a
 * test then moves the clock, ticks or claims. Results are read from the model's state list, the
 * reward panels and the tracked events. In the states, 0 means ready and 1 means cooling. Moving
 * the clock doesn't change a stored state; Tick or a claim does.
 */
using IdleGarrow.Daily;
using IdleGarrow.Save;
using IdleGarrow.State;
using IdleGarrow.Tables;

namespace Garrow.Game.Tests.Daily;

/// <summary>The online-time gifts: the state list, the cooldown tick, single and collective claims and the hammer gift.</summary>
public sealed class DurationRewardTests
{
    private static readonly DateTime start = new(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The key is the reward text without its count: "1000:1005:2" gives "1000:1005". The text must
    /// contain a colon, or the slice fails.
    /// </summary>
    private static DurationRewardTemplate Row(int key, int time, string reward) =>
        new() { key = key.ToString(), time = time, rewardKey = reward[..reward.LastIndexOf(':')], rewardString = reward };

    private static readonly DurationRewardTemplate[] five =
    [
        Row(1, 60, "1000:1000:1"), Row(2, 300, "1000:1005:2"), Row(3, 600, DurationRewardSystem.HammerKey + ":5"),
        Row(4, 1200, "1000:1001:4"), Row(5, 1800, "1000:1002:5"),
    ];

    /// <summary>
    /// Row i belongs to level i and pays i * 100 hammers, so the amount paid tells which row was
    /// chosen.
    /// </summary>
    private static RewardHammerTemplate[] Hammers(int n) =>
        Enumerable.Range(1, n).Select(i => new RewardHammerTemplate { key = i.ToString(), actorLevel = i, signInHammerNum = i * 100 }).ToArray();

    /// <summary>
    /// The saved list is cleared before the system is registered, so the states are built from the
    /// given rows. The caller disposes the returned fixture.
    /// </summary>
    private static (DailyFixture F, DurationRewardSystem S) Start(IReadOnlyList<DurationRewardTemplate> rows, int hammerRows = 10, int level = 1)
    {
        var f = new DailyFixture(start);
        f.C.GetModel<DurationRewardModel>()!.Data.RewardStateList = null;
        var s = new DurationRewardSystem { Rows = () => rows, HammerRows = () => Hammers(hammerRows), BattleLevel = () => level };
        f.C.RegisterSystem(s);
        s.AfterSceneInit();
        return (f, s);
    }

    private static List<RewardStateDataT> States(DailyFixture f) => f.C.GetModel<DurationRewardModel>()!.Data.RewardStateList!;

    [Fact]
    public void A_new_list_has_the_first_three_ready_and_the_rest_ready_after_their_time()
    {
        var (f, s) = Start(five);
        using var _ = f;
        Assert.Equal([0, 0, 0, 1, 1], States(f).Select(e => e.GetState));
        Assert.Equal([0, 0, 0, 1, 1], five.Select(r => s.CanGetState(r.rewardKey)));
        // A key that no row has gives -1, distinct from ready and cooling.
        Assert.Equal(-1, s.CanGetState("9999:1"));
        // Row 4 needs 1200 seconds. At 1199 the tick leaves it cooling, and one second more makes
        // it claimable, while row 5 with 1800 still waits.
        f.Clock.Advance(1199);
        s.Tick();
        Assert.Equal(1, s.CanGetState(five[3].rewardKey));
        f.Clock.Advance(1);
        // claimable by its elapsed time before the tick flips the state
        Assert.Equal(0, s.CanGetState(five[3].rewardKey));
        Assert.Equal(1, States(f)[3].GetState);
        var events = 0;
        f.C.RegisterEvent<DurationRewardStateChangeEvent>(_ => events++);
        s.Tick();
        Assert.Equal([0, 0, 0, 0, 1], States(f).Select(e => e.GetState));
        Assert.Equal(1, events);
        // The event is sent only when a tick changes a state, so this one stays silent.
        s.Tick();
        Assert.Equal(1, events);
    }

    [Fact]
    public void Take_all_takes_the_ready_gifts_in_one_panel_and_then_nothing()
    {
        var (f, s) = Start(five, level: 12);
        using var _ = f;
        var events = 0;
        f.C.RegisterEvent<DurationRewardStateChangeEvent>(_ => events++);
        Assert.True(s.HaveAnyCanGetReward());
        Assert.True(s.GetAllReward());
        // All three ready gifts share one panel. Level 12 lies beyond the ten hammer rows, so the
        // last row pays 10 * 100 = 1000.
        Assert.Equal(["1000:1000:1,1000:1005:2,1002:1000:1000"], f.Shown);
        Assert.Equal(3, f.Screen.Rewards[0].RewardType);
        Assert.All(f.Gains, g => Assert.Equal(EResourceFromType.OnlineReward, g.From));
        // the tracked strings are the rows' own, also for the hammer gift
        Assert.Equal(["1000:1000:1", "1000:1005:2", "1002:1000:5"], f.Tracks.Select(t => t.Text));
        Assert.Equal(1, events);
        Assert.False(s.HaveAnyCanGetReward());
        Assert.False(s.GetAllReward());
        Assert.False(s.GetRewardState(five[0].rewardKey));
        Assert.Single(f.Screen.Rewards);
        Assert.Equal(1, events);
        // Row 1 cools for 60 seconds, so it can be claimed again right at that limit, without a
        // tick. The claim sets its LastGetTime to now, which starts the next wait.
        f.Clock.Advance(60);
        Assert.True(s.GetRewardState(five[0].rewardKey));
        Assert.Equal("1000:1000:1", f.Shown[^1]);
        Assert.Equal(f.Now, States(f)[0].LastGetTime);
    }

    [Theory]
    // ten hammer rows: level 12 pays the last row, level 0 the first (a level below the table has no row of its own)
    [InlineData(12, 10, 1000)]
    [InlineData(0, 10, 100)]
    [InlineData(3, 10, 300)]
    [InlineData(7, 5, 500)]
    public void The_hammer_gift_pays_the_row_of_the_battle_level_within_the_table(int level, int rows, int hammers)
    {
        var (f, s) = Start(five, rows, level);
        using var _ = f;
        Assert.Equal(DurationRewardSystem.HammerKey + ":" + hammers, s.RewardStringOf(five[2]));
        Assert.True(s.GetRewardState(five[2].rewardKey));
        Assert.Equal(DurationRewardSystem.HammerKey + ":" + hammers, f.Shown[0]);
    }

    [Fact]
    public void A_tables_update_adds_the_missing_row_and_keeps_the_others()
    {
        var six = five.Append(Row(6, 3600, "1000:1003:6")).ToArray();
        var (f, s) = Start(six);
        using var _ = f;
        f.Clock.Advance(100);
        // Claiming row 1 after 100 seconds gives it a LastGetTime of its own, so a rebuilt list
        // would differ from the kept one.
        s.GetRewardState(six[0].rewardKey);
        // The values are copied into tuples, because comparing the live entries with themselves
        // would hide a change made in place.
        var kept = States(f).Select(e => (e.ItemID, e.LastGetTime, e.GetState)).ToList();
        var seven = six.Append(Row(7, 7200, "1000:1004:7")).ToArray();
        s.Rows = () => seven;
        s.ResetData();
        Assert.Equal(kept, States(f).Take(6).Select(e => (e.ItemID, e.LastGetTime, e.GetState)));
        var added = States(f)[6];
        // The added row starts cooling from the moment of the update, not from when the list was
        // first built.
        Assert.Equal(("1000:1004", f.Now, 1), (added.ItemID, added.LastGetTime, added.GetState));
        Assert.Equal(1, s.CanGetState("1000:1004"));
    }
}
