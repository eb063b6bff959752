using IdleGarrow.Daily;
using IdleGarrow.State;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.Daily;

/// <summary>The sign-in week on a scripted clock: its start, the login days, the claims in order and the week's roll.</summary>
public sealed class SignInDayTests
{
    private static readonly DateTime day0 = new(2026, 3, 10, 0, 0, 0, DateTimeKind.Utc);

    private static long At(int day, int hour) => new DateTimeOffset(day0.AddDays(day).AddHours(hour)).ToUnixTimeSeconds();

    private static (DailyFixture F, SignInDaySystem S) Start(DateTime at, Func<int, IReadOnlyList<string>?>? rewards = null)
    {
        var f = new DailyFixture(at);
        var s = new SignInDaySystem
        {
            UnlockRule = static () => true,
            DayRewards = rewards ?? (static day => ["1000:1000:" + day * 10]),
        };
        f.C.RegisterSystem(s);
        return (f, s);
    }

    [Theory]
    // before 09:00 the week started yesterday and ends six days on; after it, it starts today and ends seven days on
    [InlineData(8, -1, 6)]
    [InlineData(10, 0, 7)]
    public void The_first_week_starts_at_the_last_nine_o_clock(int hour, int firstDay, int endDay)
    {
        var (f, s) = Start(day0.AddHours(hour));
        using var _ = f;
        s.OnUnlock(IdleGarrow.App.ESystemType.SignIn);
        Assert.Equal(Enumerable.Range(firstDay, 7).Select(d => At(d, 9)), f.User.GetSignInRewardTime);
        Assert.Equal(At(endDay, 9), f.User.RefreshSignInTime);
        Assert.Equal((1, 0, true), (f.User.SignInThisWeekCount, f.User.LastGetSignInRewardDay, f.User.FirstGetSignReward));
        Assert.Equal(1, s.GetFirstCanGetDay());
        Assert.Equal(1, f.Marks.GetCount(MarkType.SignInAward));
    }

    [Fact]
    public void Logins_on_days_one_three_and_four_allow_days_one_to_three_in_order_and_nothing_else()
    {
        var (f, s) = Start(day0.AddHours(10));
        using var _ = f;
        s.Refresh();
        Assert.True(s.GetReward(1));
        // a day still locked is refused: only one login day so far
        Assert.False(s.GetReward(2));
        f.Clock.Now = day0.AddDays(2).AddHours(9.5);
        s.RefreshCanGetReward();
        f.Clock.Now = day0.AddDays(3).AddHours(9.5);
        s.RefreshCanGetReward();
        Assert.Equal(3, s.GetThisWeekSignInCount());
        // out of order: day 3 before day 2
        Assert.False(s.GetReward(3));
        Assert.True(s.GetReward(2));
        Assert.True(s.GetReward(3));
        Assert.False(s.GetReward(4));
        Assert.Equal([1, 1, 1, 2, 2, 2, 2], Enumerable.Range(1, 7).Select(s.GetSignInState));
        Assert.False(s.CheckHasAward());
        Assert.Equal(0, f.Marks.GetCount(MarkType.SignInAward));
        // day 1 of the first week pays the first-day award, the others the table
        Assert.Equal(["1001:1001:300", "1000:1000:20", "1000:1000:30"], f.Shown);
        Assert.All(f.Screen.Rewards, r => Assert.Equal(3, r.RewardType));
        Assert.All(f.Gains, g => Assert.Equal(EResourceFromType.LoginReward, g.From));
        Assert.Equal(["1", "2", "3"], f.Tracks.Where(t => t.Action == 2).Select(t => t.Text));
    }

    [Theory]
    // away three weeks and a bit: one new week, its end the first boundary after now
    [InlineData(21 * 86400 + 3600, 28)]
    // exactly at the week's end: the next week starts there (the ended week is not set up again)
    [InlineData(7 * 86400 - 3600, 14)]
    public void A_refresh_after_the_week_rolls_to_the_first_end_after_now(long later, int endDay)
    {
        var (f, s) = Start(day0.AddHours(10));
        using var _ = f;
        s.Refresh();
        s.GetReward(1);
        f.Clock.Advance(later);
        s.RefreshCanGetReward();
        Assert.Equal(At(endDay, 9), f.User.RefreshSignInTime);
        Assert.Equal(Enumerable.Range(endDay - 7, 7).Select(d => At(d, 9)), f.User.GetSignInRewardTime);
        Assert.Equal((1, 0, false), (f.User.SignInThisWeekCount, f.User.LastGetSignInRewardDay, f.User.FirstGetSignReward));
        // day 1 of a later week pays the table's day 1
        Assert.True(s.GetReward(1));
        Assert.Equal("1000:1000:10", f.Shown[^1]);
        // a second refresh in the same week keeps it
        s.Refresh();
        Assert.False(s.GetReward(1));
        Assert.Equal(1, f.User.LastGetSignInRewardDay);
    }

    [Fact]
    public void A_day_without_rewards_records_its_claim_but_grants_and_shows_nothing()
    {
        var (f, s) = Start(day0.AddHours(10), static _ => []);
        using var _ = f;
        s.OnUnlock(IdleGarrow.App.ESystemType.SignIn);
        f.User.FirstGetSignReward = false;
        Assert.True(s.GetReward(1));
        Assert.Equal(1, f.User.LastGetSignInRewardDay);
        Assert.Empty(f.Screen.Rewards);
        Assert.Empty(f.Gains);
        Assert.Single(f.Tracks, t => t.Action == 2);
    }

    [Fact]
    public void Before_the_unlock_nothing_changes()
    {
        var (f, s) = Start(day0.AddHours(10));
        using var _ = f;
        s.UnlockRule = static () => false;
        s.RefreshCanGetReward();
        s.Refresh();
        s.OnUnlock(IdleGarrow.App.ESystemType.Tarot);
        Assert.Equal(0, f.User.RefreshSignInTime);
        Assert.False(s.GetReward(1));
    }

    [Theory]
    [InlineData(8, 3600)]
    [InlineData(9, 86400)]
    [InlineData(10, 82800)]
    public void The_timer_counts_to_the_next_nine_o_clock(int hour, long seconds)
    {
        var (f, _) = Start(day0.AddHours(hour));
        using var _ = f;
        Assert.Equal(seconds, SignInDaySystem.RemainToNextDayNineTime());
    }
}
