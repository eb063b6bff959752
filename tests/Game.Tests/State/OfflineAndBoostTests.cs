/*
 * Tests the coins earned while away and the timed income boosts, both measured on the clock of a
 * WalletHarness. AwayFor moves the last-seen time and calls OnFocus, which sets offlineTimeSec;
 * the earnings calls and OfflineEarnCommand then work from that value. The boost tests add time to
 * the AdditionModel and advance the same clock to see it run out.
 */
using IdleGarrow.App;
using IdleGarrow.State;
using IdleGarrow.Tables;

namespace Garrow.Game.Tests.State;

public sealed class OfflineAndBoostTests : IDisposable
{
    private readonly WalletHarness w = new();

    public void Dispose() => w.Dispose();

    /// <summary>Sets the stored last-seen time and recomputes the time away as regaining focus does.</summary>
    private void AwayFor(long seconds)
    {
        // A negative argument puts the last-seen time in the future, as when the player sets the
        // clock back.
        w.Offline.Data.OfflineTicks_ = w.Clock.Seconds - seconds;
        w.Offline.OnFocus();
    }

    [Theory]
    // away, expected coins (10 per second without furniture, the widened 0.1 and 0.6 factors)
    [InlineData(1000, 600.0000327825548)]
    // the cap: 2 h from the config and 0.5 h from the craft level
    [InlineData(9000, 5400.000295042993)]
    [InlineData(20000, 5400.000295042993)]
    // a clock set back: no time away
    [InlineData(-500, 0)]
    public void Offline_earnings(long away, double coins)
    {
        UserDataFeaturePlace.Of(w.Container).Features = new WalletTests.Features();
        AwayFor(away);
        // The time away is stored uncapped, so 20000 stays 20000; the limit of 9000 seconds
        // applies only when the earnings are computed.
        Assert.Equal(Math.Max(away, 0), w.Offline.offlineTimeSec);
        Assert.Equal(9000f, w.System.MaxOfflineTime);
        Assert.Equal(coins, w.System.GetOfflineEarn(), 9);
    }

    [Fact]
    public void A_first_start_has_no_time_away()
    {
        Assert.Equal(0, w.Offline.offlineTimeSec);
        Assert.Equal(0, w.System.GetOfflineEarn());
    }

    [Fact]
    public void Furniture_profit_replaces_the_base_rate_once_any_piece_has_a_level()
    {
        w.Container.ReplaceUtility<IShopIncome>(new WalletTests.Income(false, levels: 3, profit: 50));
        AwayFor(100);
        // 50 a second for 100 seconds gives about 300, where the base rate of 10 would give 60.
        // The cast makes the product a double, so the float factors are widened as in the expected
        // values above.
        Assert.Equal(50 * 100 * (double)0.1f * 0.6f, w.System.GetOfflineEarn(), 9);
    }

    /// <summary>
    /// The first argument is the price and the second the earnings: 10 diamonds add 200 coins, two
    /// further shares of 100. With 9 diamonds neither balance changes.
    /// </summary>
    [Theory]
    [InlineData(9, UserDataSystem.EGetOfflineEarn.DiamondNotEnough, 9, 0)]
    [InlineData(10, UserDataSystem.EGetOfflineEarn.Success, 0, 200)]
    public void Tripling_with_diamonds(int diamonds, UserDataSystem.EGetOfflineEarn result, long left, double coins)
    {
        w.User.ChangeDiamond(diamonds, true);
        // Empties the coin balance, so the final amount is just what the call paid.
        w.User.SetTempCoin(0);
        w.User.ApplyCoin();
        Assert.Equal(result, w.System.GetOfflineEarnByDiamond(10, 100));
        Assert.Equal((left, coins), (w.User.GetUserData().Diamond, w.User.GetUserData().Coin));
    }

    /// <summary>
    /// An absence of 60 seconds is too short and 150 is enough, paying 150 x 10 x 0.06 = 90. Paid
    /// amounts are whole, without the small excess that the widened factors leave in the computed
    /// earnings.
    /// </summary>
    [Theory]
    // level, away, paid
    [InlineData(1, 3600, 0)]
    [InlineData(2, 60, 0)]
    [InlineData(2, 7200, 4320)]
    [InlineData(2, 150, 90)]
    public void The_offline_command_pays_past_level_one_after_the_minimum_absence(int level, long away, double paid)
    {
        // The command keeps static state that a new container does not clear, so an earlier case
        // could otherwise affect this one.
        OfflineEarnCommand.ResetForTests();
        w.Container.RegisterSystem(new GlobalConfigSystem());
        w.User.GetUserData().LevelId = level;
        w.User.SetTempCoin(0);
        w.User.ApplyCoin();
        AwayFor(away);
        w.Container.SendCommand(new OfflineEarnCommand(true));
        Assert.Equal(paid, w.User.GetUserData().Coin);
    }

    [Fact]
    public void Paid_amounts_round_half_to_even()
    {
        Assert.Equal(2, Math.Round(2.5, MidpointRounding.ToEven));
        var tracked = new List<ResourceTrackEvent>();
        w.Container.RegisterEvent<ResourceTrackEvent>(tracked.Add);
        w.System.GetOfflineEarnByRV(2.5);
        // Only the tracked text is rounded, 2.5 to "2"; the balance keeps its fraction.
        Assert.Equal("2", Assert.Single(tracked).Amount);
        Assert.Equal(2.5 + 5, w.User.GetUserData().Coin);
    }

    [Fact]
    public void A_video_boost_fills_its_bar_and_expires_to_zero()
    {
        var a = w.Addition;
        a.AddRVAddition(600);
        // The bar is full at 1800 seconds, so 600 fills a third of it.
        Assert.Equal(0.333f, a.GetRVAdditionProgress(), 3);
        Assert.True(a.CheckRVAddition());
        Assert.Equal("10m 0s", a.GetRVAdditionTime());
        w.Clock.Advance(700);
        Assert.Equal(0f, a.GetRVAdditionProgress());
        Assert.False(a.CheckRVAddition());
        Assert.Equal("0m 0s", a.GetRVAdditionTime());
    }

    [Fact]
    public void Boosts_stack_in_time_and_an_expired_one_restarts()
    {
        var a = w.Addition;
        a.AddRVAddition(1500);
        a.AddRVAddition(1200);
        // The second boost is added to the end of the running one, 1500 + 1200 = 2700 seconds.
        // That is more than a full bar, so the progress stops at 1.
        Assert.Equal(2700, a.rvData!.EndTime - w.Clock.Seconds);
        Assert.Equal(1f, a.GetRVAdditionProgress());

        a.AddDiamondAddition();
        w.Clock.Advance(1300);
        Assert.False(a.CheckDiamondAddition());
        a.AddDiamondAddition();
        // After 1300 seconds the diamond boost has run out, so adding it again starts from the
        // present time instead of extending the old end.
        Assert.Equal(w.Clock.Seconds, a.diamondData!.StartTime);
        Assert.Equal(0f, a.GetDiamondAdditionProgress());
    }

    [Fact]
    public void The_extra_boost_needs_the_permanent_one()
    {
        var a = w.Addition;
        // Clears marks left by the set-up, so IsDirty shows whether the refused boost touched the
        // model.
        w.Flush();
        a.AddIAPExtra();
        Assert.False(a.IsDirty);
        Assert.Null(a.iapExtraData);
        a.AddIAPForever();
        a.AddIAPExtra();
        Assert.True(a.CheckIAPExtra());
        Assert.Equal(AdditionModel.IapExtraSeconds, a.iapExtraData!.EndTime - a.iapExtraData.StartTime);
    }
}
