/*
 * Checks what the arena keeps between requests: the opponent list, the daily reset time, tickets
 * and honour, claimed rewards and task progress. Most tests load a lobby through the fake server
 * or send result events to the container, then read the arena, the tasks and the saved record in
 * f.Model.Data. AfterSceneInit stands for a scene load, and calling it again shows what comes back
 * from the save. Time moves only when a test sets f.Now.
 */
using IdleGarrow.App;
using IdleGarrow.Arena;
using IdleGarrow.State;
using IdleGarrow.Tables;

namespace Garrow.Game.Tests.Arena;

/// <summary>The arena's state: the lobby's data, the daily reset, the saved counters, the red points and the arena tasks.</summary>
public sealed class ArenaStateTests : IDisposable
{
    private readonly ArenaFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Loads a lobby through the normal request path. Opponents are written as id:power pairs, and
    /// f.Run makes sure the reply has been applied before the caller goes on.
    /// </summary>
    private void Lobby(string opponents = "a1:400,a2:600", long seasonStart = 1_799_990_000, int rewardStatus = 0, int lastRank = 0)
    {
        f.Transport.Answer("/player/getMainPlayerInfo", ArenaFixture.Lobby(opponents, seasonStart, rewardStatus, lastRank));
        f.Handle.PvpMainPlayerInfoRequest(false);
        f.Run();
    }

    [Fact]
    public void WhileTheArenaGuideRunsTheLobbyOffersTheFiveSparringPartnersWhateverTheServerSent()
    {
        // Must be set before the lobby loads, because the guide decides whose opponents fill the
        // list.
        f.GuideDone = false;
        Lobby("x1:1,x2:2,x3:3");
        Assert.Equal(["sparring", "sparring2", "sparring3", "sparring4", "sparring5"], f.Arena.GetPlayerBaseInfoList().Select(p => p.uid));
        Assert.Equal(["IronPetal", "NightCrate", "DustyLantern", "Qk7_mm2", "Nubbin42"], f.Arena.GetPlayerBaseInfoList().Select(p => p.playerName));
        Assert.All(f.Arena.GetPlayerBaseInfoList(), p => Assert.Equal((1000, 0, false), (p.battlePointCount, p.flagType, p.isVip)));

        // any of them fights the guide's fixed line-up, without asking the server
        var loaded = f.Record<PvpDetailLoadingFinishEvent>();
        f.Handle.RequestOpponent("sparring4", 0);
        var enemy = f.Arena.GetPvpEnemyBattleData()!;
        Assert.Single(loaded);
        // The request named sparring4, yet the enemy is sparring: the five entries differ in the
        // list, but each leads to the same fixed fight.
        Assert.Equal(("sparring", "9", 3, 51, "IronPetal", 1000, 150f), (enemy.uid, enemy.cfgId, enemy.level, enemy.rankIndex, enemy.playerName, enemy.battlePointCount, enemy.power));
        Assert.Equal(("1001", 1, 1), (enemy.GetNormalUnitItemByType(1)!.gearId, enemy.GetNormalUnitItemByType(1)!.level, enemy.GetNormalUnitItemByType(1)!.rarity));
        Assert.All(Enumerable.Range(2, 5), slot => Assert.Null(enemy.GetNormalUnitItemByType(slot)));
        Assert.Equal(("", ""), (enemy.pvpEnemyPetUnitItem.petId, enemy.pvpEnemyVehiclesUnitItem.vehiclesId));
        Assert.DoesNotContain(f.Transport.Paths, p => p == "/player/getPlayerInfo");
    }

    // season start relative to now, seconds passed before the check → next reset relative to the season start
    [Theory]
    [InlineData(-10_000, 0, 86_400)]
    [InlineData(-86_400, 0, 2 * 86_400)]
    [InlineData(-86_401, 0, 2 * 86_400)]
    [InlineData(5_000, 0, 86_400)]
    public void TheDailyResetFallsOnTheNextDayBoundaryFromTheSeasonStart(long startFromNow, long wait, long nextFromStart)
    {
        // The next reset is the first day boundary after now, counted from the season start. At
        // exactly 86,400 seconds in, that boundary has passed and the next is two days from the
        // start. A season that starts 5,000 seconds from now still gets its first reset one day
        // after its start.
        var start = f.Now + startFromNow;
        // Recorded before the lobby loads, because loading it raises the reset checked below.
        var resets = f.Record<PvpTaskResetEvent>();
        f.Now += wait;
        Lobby(seasonStart: start);
        Assert.Single(resets);
        Assert.Equal(start + nextFromStart, f.Model.Data.NextRefreshTime);
    }

    [Fact]
    public void TwoResetsWhileTheGameStaysOpenAreADayApartAndClearTheTasks()
    {
        // The season is 100 seconds old, so the lobby sets the first reset to start + 86,400.
        var start = f.Now - 100;
        Lobby(seasonStart: start);
        f.Tasks.AfterSceneInit();
        f.Container.SendEvent(new PvpResultEvent(true));
        Assert.Equal(1, f.Tasks.GetProgressByKey("DailyWin"));
        // Recording starts after the lobby has loaded, so the reset that came with it is not
        // counted here.
        var resets = f.Record<PvpTaskResetEvent>();
        f.Now = start + 86_399;
        f.Arena.OnUpdate(default);
        Assert.Empty(resets);
        // One second past the boundary. The next reset is still set to start + 2 × 86,400 and not
        // to a day from now, so a late frame doesn't shift the later ones.
        f.Now = start + 86_401;
        f.Arena.OnUpdate(default);
        Assert.Single(resets);
        Assert.Equal(0, f.Tasks.GetProgressByKey("DailyWin"));
        Assert.Equal(start + 2 * 86_400, f.Model.Data.NextRefreshTime);
        f.Now = start + 2 * 86_400 + 1;
        f.Arena.OnUpdate(default);
        Assert.Equal(2, resets.Count);
        Assert.Equal(start + 3 * 86_400, f.Model.Data.NextRefreshTime);
    }

    // tickets, opponents' power (own 500) → a weaker opponent to attack
    [Theory]
    [InlineData(1, "a1:500", false)]
    [InlineData(1, "a1:499", true)]
    [InlineData(0, "a1:1", false)]
    [InlineData(2, "", false)]
    public void TheWeakerOpponentRedPointNeedsATicketAndStrictlyLessPower(int tickets, string opponents, bool expected)
    {
        // The player's own power is 500, so an opponent at 500 is not weaker and one at 499 is.
        Lobby(opponents);
        f.Arena.ChangePvpTicketCount(tickets);
        Assert.Equal(expected, f.Arena.CheckPowerBetterSelectPlayer());
    }

    [Theory]
    [InlineData(0, 3, true)]
    [InlineData(1, 3, false)]
    [InlineData(0, 0, false)]
    public void TheDailyRewardRedPointNeedsAnUnclaimedRewardAndYesterdaysRank(int rewardStatus, int lastRank, bool expected)
    {
        // Before a lobby has loaded there is no reward to show, so the red point must stay off.
        Assert.False(f.Arena.CheckDayRewardNotGet());
        Lobby("", rewardStatus: rewardStatus, lastRank: lastRank);
        Assert.Equal(expected, f.Arena.CheckDayRewardNotGet());
        // No ticket is held, so the weaker-opponent point is off and the overall red point has to
        // light for the daily reward alone.
        Assert.Equal(expected, f.Arena.CheckRedPoint());
    }

    [Fact]
    public void TicketsHonourAndMilestonesAreKeptInTheArenaRecord()
    {
        var tickets = f.Record<FightTicketChangeEvent>();
        f.Arena.ChangePvpTicketCount(5);
        f.Arena.ChangePvpTicketCount(-1);
        Assert.Equal(4, f.Model.Data.PvpTicketCount);
        Assert.Equal(2, tickets.Count);
        // the reward grant's tickets and honour come here
        Assert.Same(f.Arena, RewardOwners.Of(f.Container).Pvp);
        // The grant adds to what is there: 4 tickets and 2 more make 6, and honour goes from 0 to
        // 40. The two counts below must agree with the arena's own, with honour read under
        // ResourcesType.MapPiece.
        GameUtils.GetItemsByCommonData(f.Container, GameUtils.FullCommonItemDatas("1003:1004:2,1003:1008:40"), EResourceFromType.ArenaTask);
        Assert.Equal((6, 40), (f.Arena.GetPvpTicketCount(), f.Arena.GetPvpHonorCount()));
        Assert.Equal(6, f.Container.GetUtility<IGearResourceCounts>()!.GetResourceCount(ResourcesType.PvpFightTicket));
        Assert.Equal(40, f.Container.GetUtility<IGearResourceCounts>()!.GetResourceCount(ResourcesType.MapPiece));

        var got = f.Record<PvpHonorRewardGetEvent>();
        f.Arena.AddGottenHonorReward("3");
        // Claiming the same reward twice must neither store its id again nor raise a second event.
        f.Arena.AddGottenHonorReward("3");
        Assert.Single(got);
        Assert.Equal(["3"], f.Model.Data.HonorRewardGottenIdList);
        f.Arena.AfterSceneInit();
        Assert.True(f.Arena.CheckGottenHonorReward("3"));

        // honour 40 reaches no milestone; 100 reaches the last row's, which waits until it is taken
        Assert.False(f.Tasks.CheckHaveHonorNotGetReward());
        // Reward 3 was taken above, so the point that lights here belongs to another one, and
        // taking reward 2 is enough to put it out.
        f.Arena.ChangePvpHonorCount(160);
        Assert.True(f.Tasks.CheckHaveHonorNotGetReward());
        f.Arena.AddGottenHonorReward("2");
        Assert.False(f.Tasks.CheckHaveHonorNotGetReward());
    }

    [Fact]
    public void TheFirstEntryFlagClearsOnceTheGuideIsDone()
    {
        f.GuideDone = false;
        f.Arena.AfterSceneInit();
        Assert.True(f.Arena.CheckFirstIntoPvp());
        f.GuideDone = true;
        // The flag is worked out when the scene loads, so finishing the guide shows only after
        // this call. It is then saved as its opposite, NotFirstIntoPvp.
        f.Arena.AfterSceneInit();
        Assert.False(f.Arena.CheckFirstIntoPvp());
        Assert.True(f.Model.Data.NotFirstIntoPvp);
    }

    [Fact]
    public void WinWinLossWinEndsWithAStreakOfOneAndThreeWinsOfTheDay()
    {
        f.Tasks.AfterSceneInit();
        // The streak runs 1, 2, 0, 1 while the day's wins run 1, 2, 2, 3: a loss resets the streak
        // and leaves the daily count alone.
        foreach (var v in new[] { true, true, false, true })
            f.Container.SendEvent(new PvpResultEvent(v));
        Assert.Equal((1, 3), (f.Tasks.GetProgressByKey("StreakWin"), f.Tasks.GetProgressByKey("DailyWin")));
        Assert.Equal(0, f.Tasks.GetProgressByKey("never written"));
        // the streak of two was reached on the way and stays reached until claimed
        Assert.True(f.Tasks.CheckTaskReachTarget("2"));
        Assert.True(f.Tasks.CheckTaskReachTarget("1"));
        Assert.True(f.Tasks.CheckHaveTaskNotGetReward());
    }

    [Fact]
    public void AStreakTaskOpensAgainAfterEachClaimUntilItsDailyClaimsAreUsed()
    {
        // Uses a task table of its own with a single streak task: three wins in a row finish it,
        // and it can be claimed twice a day.
        using var g = new ArenaFixture([new() { key = "9", describe = "55000", taskFinishNum = 2, taskType = "StreakWin", targetCount = 3, rewardCount = 30 }]);
        g.Tasks.AfterSceneInit();
        for (var i = 0; i < 3; i++)
            g.Container.SendEvent(new PvpResultEvent(true));
        var task = g.Tasks.GetTaskById("9")!;
        Assert.True(task.isFinished);
        // The first of two claims sets the streak back to 0 and reopens the task, so the same
        // three wins can't pay twice.
        g.Tasks.AddFinishedTask("9");
        Assert.Equal(0, g.Tasks.GetProgressByKey("StreakWin"));
        Assert.False(task.isFinished);
        Assert.False(g.Tasks.CheckTaskReachTarget("9"));
        Assert.False(g.Tasks.CheckHaveFinish("9"));
        for (var i = 0; i < 3; i++)
            g.Container.SendEvent(new PvpResultEvent(true));
        Assert.True(task.isFinished);
        g.Tasks.AddFinishedTask("9");
        // The second claim uses up the day's claims, so the task now stays finished but no longer
        // counts as a reward to collect.
        Assert.True(g.Tasks.CheckHaveFinish("9"));
        Assert.True(task.isFinished);
        Assert.False(g.Tasks.CheckHaveTaskNotGetReward());

        // the reset opens everything again; the saved counts are cleared too
        g.Tasks.ClearData();
        Assert.Equal((0, false), (g.Tasks.GetFinishCountByTaskId("9"), task.isFinished));
        // Loading again proves the saved count was cleared too; had only the one in memory been
        // cleared, the 2 claims would come back here.
        g.Tasks.AfterSceneInit();
        Assert.Equal(0, g.Tasks.GetFinishCountByTaskId("9"));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(100, 0)]
    [InlineData(200, 0)]
    [InlineData(999, 0)]
    public void OnlyAFinishedPurchaseCountsForThePurchaseTask(int result, int counted)
    {
        // Results 0 and 1 both count as a finished purchase; 100, 200 and 999 leave the task
        // untouched.
        f.Tasks.AfterSceneInit();
        f.Container.SendEvent(new PurchaseFinishEvent("sku", result, default, "", 0));
        Assert.Equal(counted, f.Tasks.GetProgressByKey("DailyPurchase"));
        Assert.Equal(counted == 1, f.Tasks.GetTaskByType("DailyPurchase")!.isFinished);
    }

    [Fact]
    public void TheTasksSurviveASceneReload()
    {
        f.Tasks.AfterSceneInit();
        f.Container.SendEvent(new PvpResultEvent(true));
        f.Container.SendEvent(new PvpResultEvent(true));
        // Claiming task 2 spends the streak of two but not the day's wins, which gives the 0, 2
        // and 1 expected after the reload.
        f.Tasks.AddFinishedTask("2");
        f.Tasks.AfterSceneInit();
        Assert.Equal((0, 2, 1), (f.Tasks.GetProgressByKey("StreakWin"), f.Tasks.GetProgressByKey("DailyWin"), f.Tasks.GetFinishCountByTaskId("2")));
        // The second load must rebuild the list and not add to it, so the three tasks appear once
        // each and in table order.
        Assert.Equal(["1", "2", "3"], f.Tasks.GetTaskList().Select(t => t.GetConfig().key));
    }
}
