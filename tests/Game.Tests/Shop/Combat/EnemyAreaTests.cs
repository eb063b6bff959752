/*
 * Covers how areas fall and refill, using the combat harness without any customers: tests hurt
 * enemies directly and read captures, counts and progress. Areas with index 0 and up are taken in
 * order, while index -1 marks an event area, filled on demand by ForceGenerateEnemy and left out
 * of progress and capture. Group type 1 is a boss, whose death takes its area down, and type 0 an
 * ordinary group, which refills. The last test class checks layout rules on areas that are not
 * started.
 */
using IdleGarrow.Shop;

namespace Garrow.Game.Tests.Shop.Combat;

public class EnemyAreaTests
{
    [Fact]
    public void Capture_areas_fall_in_order_a_boss_takes_its_area_and_each_is_counted_once()
    {
        using var h = new CombatHarness();
        var area0 = h.Area(0, 0f, (0, 2, "z"));
        var area1 = h.Area(1, 10f, (0, 2, "z"), (1, 1, "boss"));
        var events = h.Area(-1, 20f, (0, 3, "z"));
        h.Start(area0, area1, events);

        // 2 + 2 ordinary points and one boss make 5; the three event points are not in the sum.
        Assert.Equal("5/5", h.System.GetEnemyProgressTxt());
        Assert.Equal((1, 1), (h.System.GetLevelEnemyData().totalBossWeight, h.System.GetLevelEnemyData().currentBossWeight));
        Assert.Empty(CombatHarness.Enemies(events));
        Assert.False(area0.captureFlag!.ActiveSelf);

        // killing area 1's boss while area 0 is under attack captures nothing
        CombatHarness.Enemies(area1).Single(e => e.CheckEnemyType() == 1).Hurt(999);
        Assert.Empty(h.CaptureEvents);
        Assert.Equal(0, h.Floor.AreaIndex);

        foreach (var enemy in CombatHarness.Enemies(area0).ToList())
            enemy.Hurt(999);
        Assert.Equal([0], h.CaptureEvents);
        Assert.Equal(1, h.Floor.AreaIndex);
        Assert.True(area0.captureFlag.ActiveSelf);
        Assert.Single(h.Floor.Guards);
        Assert.False(h.Floor.Guards[0].Now);

        // the boss of an area not yet reached took its area down without capturing it; the ordinary group refills
        // after 15 s, the boss does not come back
        Assert.Equal(0, area1.GetCurrentEnemyCount());
        // Five frames beyond the 15 s refill delay; two ordinary zombies return, so two deaths are
        // enough to finish area 1 without its boss.
        h.Run(15.05);
        Assert.Equal(2, area1.GetCurrentEnemyCount());
        Assert.Equal(0, area1.groupList[1].CurrentEnemyCount);
        foreach (var enemy in CombatHarness.Enemies(area1).ToList())
            enemy.Hurt(999);
        Assert.Equal([0, 1], h.CaptureEvents);
        Assert.Equal(2, h.Floor.AreaIndex);
        Assert.Equal(0, h.System.currentEnemyCount);
        Assert.Equal(1f, h.System.GetEnemyProgress());
        Assert.Equal(0, h.System.GetLevelEnemyData().currentBossWeight);
    }

    [Fact]
    public void A_boss_death_kills_its_whole_area_at_once_and_the_boss_counts_once()
    {
        using var h = new CombatHarness();
        var area0 = h.Area(0, 0f, (0, 3, "z"), (1, 1, "boss"));
        h.Start(area0);
        CombatHarness.Enemies(area0).Single(e => e.CheckEnemyType() == 1).Hurt(999);

        // Three zombies and the boss give four deaths. The boss is part of the area it takes down,
        // so a fifth death or a weight below 0 would mean it was counted twice.
        Assert.Equal(4, h.DeadEvents);
        Assert.All(area0.groupList, g => Assert.Equal(0, g.CurrentEnemyCount));
        Assert.Equal([0], h.CaptureEvents);
        Assert.Equal(0, h.System.GetLevelEnemyData().currentBossWeight);
        Assert.Equal("0/4", h.System.GetEnemyProgressTxt());
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void Missing_enemies_come_back_after_15_s_unless_every_piece_is_at_its_top(bool allTop, int refilled)
    {
        using var h = new CombatHarness();
        var area0 = h.Area(0, 0f, (0, 2, "z"));
        h.Start(area0);
        // Set after Start, so the area fills first; the answer matters when the refill falls due.
        h.Floor.AllTop = allTop;
        CombatHarness.Enemies(area0).First().Hurt(999);

        h.Run(14.9);
        Assert.Equal(0, h.AddEvents);
        h.Run(0.2);
        Assert.Equal(refilled, h.AddEvents);
        Assert.Equal(1 + refilled, area0.GetCurrentEnemyCount());
    }

    [Theory]
    [InlineData(20, 17, "3/20", 0.85f)]
    [InlineData(4, 0, "4/4", 0f)]
    [InlineData(0, 0, "0/0", 1f)]
    public void Enemy_progress_reads_the_share_gone_and_is_1_without_any_capture_point(int points, int killed, string text, float progress)
    {
        using var h = new CombatHarness();
        // The event area is there in all three rows to show that it adds nothing to the totals.
        // With no capture area the share would be 0 / 0, which is defined as 1.
        var areas = new List<EnemyAreaController> { h.Area(-1, 30f, (0, 2, "z")) };
        if (points > 0)
            areas.Add(h.Area(0, 0f, (0, points, "z")));
        h.Start(areas.ToArray());
        foreach (var enemy in h.System.GetEnemyList().Take(killed).ToList())
            enemy.Hurt(999);

        Assert.Equal(text, h.System.GetEnemyProgressTxt());
        Assert.Equal(progress, h.System.GetEnemyProgress(), 4);
    }

    [Fact]
    public void Event_areas_fill_to_the_event_target_and_their_deaths_capture_nothing_nor_lower_the_boss_weight()
    {
        using var h = new CombatHarness();
        var area0 = h.Area(0, 0f, (0, 1, "z"), (1, 1, "boss"));
        var events = h.Area(-1, 20f, (1, 6, "boss"));
        h.Start(area0, events);
        h.Floor.EventTarget = 4;

        h.System.ForceGenerateEnemy();
        var spawned = CombatHarness.Enemies(events).ToList();
        // Six points but a target of 4, so two stay empty.
        Assert.Equal(4, spawned.Count);
        // an event boss takes its event area down with it
        spawned[0].Hurt(999);

        Assert.Equal(4, h.Floor.EventDeaths);
        Assert.Empty(h.CaptureEvents);
        Assert.Equal(1, h.System.GetLevelEnemyData().currentBossWeight);
        Assert.Equal(2, h.System.currentEnemyCount);
        // Four more appear although four were already counted, so the generation count has to
        // begin again from 0 for a forced wave.
        h.System.ForceGenerateEnemy();
        Assert.Equal(4, CombatHarness.Enemies(events).Count());
    }

    [Fact]
    public void Points_without_ids_or_with_unknown_ids_spawn_nothing_and_are_not_counted()
    {
        using var h = new CombatHarness();
        var area0 = h.Area(0, 0f, (0, 2, ""), (0, 1, "nobody"), (0, 1, "z"));
        // Four points, one enemy: the two without ids and the one with an unknown id drop out of
        // the counts instead of failing.
        h.Start(area0);

        Assert.Single(h.System.GetEnemyList());
        Assert.Equal(1, area0.GetCurrentEnemyCount());
        Assert.Equal(1, h.System.currentEnemyCount);
    }

    [Fact]
    public void Captured_areas_stand_with_their_flag_and_guards_at_level_start()
    {
        using var h = new CombatHarness();
        // Must be set before Start, which goes by it to decide which areas stand captured.
        h.Floor.AreaIndex = 1;
        var area0 = h.Area(0, 0f, (0, 2, "z"), (0, 1, "z"), (1, 1, "boss"));
        var area1 = h.Area(1, 10f, (0, 2, "z"));
        h.Start(area0, area1);

        Assert.True(area0.captureFlag!.ActiveSelf);
        Assert.Empty(CombatHarness.Enemies(area0));
        // One guard for each of area 0's two ordinary groups and none for the boss group, placed
        // at once; a capture in play asks for them with Now false. Of 2 + 1 + 1 + 2 = 6 points,
        // area 1's 2 remain.
        Assert.Equal(2, h.Floor.Guards.Count);
        Assert.All(h.Floor.Guards, g => Assert.True(g.Now));
        Assert.Equal(0.5f, h.System.GetAreaProgress());
        Assert.Equal("2/6", h.System.GetEnemyProgressTxt());
    }
}

public class EnemyAreaRulesTests
{
    [Fact]
    public void A_scene_with_a_point_without_ids_an_unknown_enemy_a_reused_index_or_an_empty_group_is_refused()
    {
        using var h = new CombatHarness();
        var good = h.Area(0, 0f, (0, 2, "z"), (1, 1, "boss"));
        var again = h.Area(0, 5f, (0, 1, "z"));
        var noIds = h.Area(1, 10f, (0, 1, ""));
        var unknown = h.Area(2, 15f, (0, 1, "ghost"));
        var empty = h.Area(-1, 20f, (0, 0, "z"));
        bool Known(string id) => id is "z" or "boss";

        Assert.Empty(EnemyAreaRules.Check("L", [good, h.Area(-1, 30f, (0, 3, "z"))], Known));
        // Messages come in the order of the areas passed in, with groups and points counted from
        // 0; the valid area adds none.
        Assert.Equal(
            [
                "L area 0: the capture index is used twice",
                "L area 1 group 0 point 0: the point lists no enemy",
                "L area 2 group 0 point 0: enemy ghost is not in the enemy table",
                "L area -1 group 0: the group has no point",
            ],
            EnemyAreaRules.Check("L", [good, again, noIds, unknown, empty], Known));
    }
}
