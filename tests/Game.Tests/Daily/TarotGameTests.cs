/*
 * Plays the tarot game through its own calls on a daily fixture and checks turn results, the pot,
 * the reward screen and the tracked events. Start swaps in a seeded random source and fixed turn
 * and pool rows, then calls Begin, so a test gets a game ready for its first tap. From there it
 * taps with Open, goes on with Recycle or Revive, and ends with PayOut, Exit or GiveUp.
 */
using IdleGarrow.Daily;
using IdleGarrow.State;
using IdleGarrow.Tables;

namespace Garrow.Game.Tests.Daily;

/// <summary>The tarot rules with a seeded draw: the punishment rates, the pot, the pay-out, exit, revive and the one grant.</summary>
public sealed class TarotGameTests
{
    /// <summary>
    /// The fixed seed repeats the same draws in every run, so the rate counts below cannot vary
    /// between runs.
    /// </summary>
    private sealed class Seeded(int seed) : IRandomSource
    {
        private readonly Random random = new(seed);

        public float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);

        public int Range(int min, int maxExclusive) => random.Next(min, maxExclusive);
    }

    // pools 1 and 2 pay the same item, so two wins of either share one pot entry
    private static readonly Dictionary<string, TarotAwardPoolTemplate> pool = new()
    {
        ["1"] = new() { key = "1", Type = 1000, Id = "1000", Count = 5 },
        ["2"] = new() { key = "2", Type = 1000, Id = "1000", Count = 7 },
        ["3"] = new() { key = "3", Type = 1002, Id = "1000", Count = 3 },
        ["4"] = new() { key = "4", Type = 1001, Id = "1001", Count = 500 },
    };

    /// <summary>
    /// The source and both row lookups are set before Begin so the new game has them from its
    /// start. The turn row ignores the turn number, which keeps the rates constant over a whole
    /// game.
    /// </summary>
    private static (DailyFixture F, TarotGame G) Start(int appear, int draw, int seed = 7)
    {
        var f = new DailyFixture(new DateTime(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc));
        f.C.GetSystem<GlobalConfigSystem>();
        var g = TarotGame.Of(f.C);
        g.Random = new Seeded(seed);
        g.TurnRow = turn => new TarotTemplate { key = turn.ToString(), Awards = ["1", "2", "3", "4"], AppearRate = appear, DrawRate = draw };
        g.PoolRow = key => pool.GetValueOrDefault(key);
        g.Begin();
        return (f, g);
    }

    /// <summary>
    /// One game is a fresh Begin and a single tap, with the tapped place rotating over four cards.
    /// The shares are taken over 3000 games: in the first row the punishment may be placed in 6 to
    /// 90 of them and hit in at most 3.
    /// </summary>
    [Theory]
    // rate 0 still places a punishment on a draw of 0 (one in a hundred); 99 and above every time; 100/100 on the tapped card
    [InlineData(0, 0, 0.002, 0.03, 0, 0.001)]
    [InlineData(99, 0, 1, 1, 0, 0.02)]
    [InlineData(100, 100, 1, 1, 1, 1)]
    public void The_punishment_is_placed_and_hits_the_tapped_card_at_the_table_rates(int appear, int draw, double placedMin, double placedMax, double hitMin, double hitMax)
    {
        var (f, g) = Start(appear, draw);
        using var _ = f;
        const int games = 3000;
        int placed = 0, hit = 0;
        for (var i = 0; i < games; i++)
        {
            g.Begin();
            var result = g.Open(i % 4);
            if (g.items.Any(c => c.IsPunish))
                placed++;
            if (result == TarotTurnResult.Lost)
                hit++;
            // every card is decided after the first tap, the punishment on at most one
            Assert.All(g.items, c => Assert.True(c.IsDraw));
            Assert.True(g.items.Count(c => c.IsPunish) <= 1);
            Assert.Equal(g.items.Count(c => !c.IsPunish), g.items.Count(c => c.RewardItem is not null));
        }
        Assert.InRange(placed / (double)games, placedMin, placedMax);
        Assert.InRange(hit / (double)games, hitMin, hitMax);
    }

    [Fact]
    public void Ten_good_turns_fill_the_pot_by_key_and_ask_for_the_full_game_video()
    {
        // Draws start at 0, so a rate of -1 lies below them and no punishment can be placed.
        var (f, g) = Start(-1, -1);
        using var _ = f;
        Assert.Equal(EVideoFrom.TarotSuccessSkipRv, g.SuccSource);
        var paid = new Dictionary<string, double>();
        for (var turn = 0; turn < TarotGame.Turns; turn++)
        {
            Assert.Equal(TarotTurnResult.Good, g.Open(turn % 4));
            var won = g.items[turn % 4].RewardItem!;
            // Wins are summed by item key: 5 from pool 1 and 7 from pool 2 give 12 under
            // 1000:1000.
            paid[won.Key] = paid.GetValueOrDefault(won.Key) + won.count;
            Assert.Equal(TarotTurnResult.Ignored, g.Open(turn % 4));
            g.Recycle();
        }
        Assert.Equal(10, g.currentTurn);
        Assert.Equal(EVideoFrom.TarotSuccessCompleteRv, g.SuccSource);
        // one entry per key, in order of first win, with the summed count
        Assert.Equal(paid.Keys, g.Pot.Select(e => e.Key));
        Assert.Equal(paid.Values, g.Pot.Select(e => e.Reward.count));
        // The third field of the tracked text is the 1000:1000 total; if that item was not won,
        // the expected text is 0.
        Assert.Equal(paid.GetValueOrDefault("1000:1000").ToString(System.Globalization.CultureInfo.InvariantCulture),
            g.GetQwAwardsStr().Split(',')[2]);
        Assert.True(g.PayOut(doubled: true));
        // The first pay-out ends the game, so a repeat and an exit are both refused and the screen
        // gets one reward.
        Assert.False(g.PayOut(doubled: true));
        Assert.False(g.Exit());
        Assert.Single(f.Screen.Rewards);
        // The pot still holds the single counts here, so an entry of 12 must reach the screen as
        // 24.
        Assert.Equal(g.Pot.Select(e => e.Reward.count * 2), f.Screen.Rewards[0].rewardItemList.Select(r => r.count));
        Assert.All(f.Gains, r => Assert.Equal(EResourceFromType.LuckyCard, r.From));
        // the doubled pay-out doubles the tracked tallies
        Assert.Equal((paid.GetValueOrDefault("1000:1000") * 2).ToString(System.Globalization.CultureInfo.InvariantCulture), g.GetQwAwardsStr().Split(',')[2]);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Exit_with_an_empty_pot_frees_the_game_and_with_a_pot_pays_it_and_keeps_the_cooldown(bool win, bool openAfter)
    {
        var (f, g) = Start(-1, -1);
        using var _ = f;
        var user = f.C.GetSystem<UserDataSystem>();
        Assert.False(user.CheckTarotHasOpen(out var remain));
        Assert.True(remain > 0);
        if (win)
            g.Open(1);
        Assert.True(g.Exit());
        Assert.False(g.Exit());
        // Leaving without a win clears the wait that Start's game began; with a win the wait
        // stays.
        Assert.Equal(openAfter, user.CheckTarotHasOpen(out var left));
        Assert.Equal(openAfter, left <= 0);
        Assert.Equal(win ? 1 : 0, f.Screen.Rewards.Count);
        Assert.Single(f.Tracks, t => t.Action == (int)QwETarotAction.Exit);
    }

    [Fact]
    public void A_revive_keeps_the_turn_and_the_next_tap_pays_the_card_it_showed()
    {
        var (f, g) = Start(100, 100);
        using var _ = f;
        Assert.Equal(TarotTurnResult.Lost, g.Open(2));
        // After the loss the untapped cards show what they hold, so card 3 can be compared with
        // the pay after the revive.
        var shown = g.items[3].RewardItem!;
        g.Revive();
        Assert.Equal(0, g.currentTurn);
        // The card that lost stays spent, and the lost tap did not count as a turn.
        Assert.Equal(TarotTurnResult.Ignored, g.Open(2));
        Assert.Equal(TarotTurnResult.Good, g.Open(3));
        Assert.Equal(1, g.currentTurn);
        Assert.Equal(shown.count, Assert.Single(g.Pot).Reward.count);
        Assert.Contains(g.Pot, e => e.Key == shown.Key);
        // a lost pot given up pays nothing, later taps neither
        g.GiveUp();
        Assert.False(g.PayOut(doubled: false));
        Assert.Empty(f.Screen.Rewards);
    }
}
