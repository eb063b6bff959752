/*
 * Drives the wallet through more than a day of simulated time and checks its timed rules together.
 * Run moves the clock and the refresh system in one-second steps, so timers fire as they would
 * frame by frame. The single test empties and refills the lucky wheel, crosses the daily reset,
 * then jumps two hours for offline earnings; each stage starts from the time and state the
 * previous one left.
 */
using Garrow.Engine;
using Garrow.Game.Tests.Framework;
using IdleGarrow.App;
using IdleGarrow.State;
using IdleGarrow.Tables;

namespace Garrow.Game.Tests.State;

/// <summary>A whole day of the wallet on a scripted clock, one refresh step per second of frame time.</summary>
public sealed class FakeClockDayTests : IDisposable
{
    private readonly WalletHarness w = new(new DateTime(2026, 3, 10, 8, 0, 0));

    public void Dispose() => w.Dispose();

    private void Run(int seconds)
    {
        for (var i = 0; i < seconds; i++)
        {
            // The clock moves before the step, so the refresh sees the second that has just
            // passed.
            w.Clock.Advance(1);
            w.Refresh.Step(1f);
        }
    }

    [Fact]
    public void A_day_of_refreshes_the_wheel_emptied_and_refilled_and_a_two_hour_return()
    {
        using var log = new LogCapture();
        w.Refresh.InitData();
        w.User.RollerRows = () => [new RollerTemplate { key = "1", weight = "1", rewardString = "1000:1000:1" }];
        Run(2);

        for (var i = 0; i < 5; i++)
            w.User.DoLuckyWheel();
        Assert.Equal(0, w.User.GetLuckyWheelCount());
        Log.Info("fake clock: wheel emptied at " + w.Clock.Now.ToString("HH:mm:ss"));
        // Five spins return in 1500 seconds, which is 300 seconds each.
        Run(5 * 300);
        Assert.Equal(5, w.User.GetLuckyWheelCount());
        Log.Info("fake clock: wheel refilled at " + w.Clock.Now.ToString("HH:mm:ss"));

        // the daily 09:00 reset fires once in the day
        w.User.SetLastGetFreeDiamondTime();
        // The run goes from 08:25:02 to the same time next day, so it crosses 09:00 exactly once.
        Run(24 * 3600);
        Assert.Single(log.Lines, l => l.Text.Contains("ShopTimeFixedHourRefresh fired, count 1", StringComparison.Ordinal));
        Assert.Equal(0, w.User.GetUserData().LastGetFreeDiamondTime);

        // a two-hour return at level 2 with no furniture
        OfflineEarnCommand.ResetForTests();
        w.Container.RegisterSystem(new GlobalConfigSystem());
        w.User.GetUserData().LevelId = 2;
        w.User.SetTempCoin(0);
        w.User.ApplyCoin();
        w.Offline.OnLostFocus();
        // Time jumps without refresh steps, between losing and regaining focus, so the 7200
        // seconds count as time away. The expected 4320 coins are 0.6 per second.
        w.Clock.Advance(7200);
        w.Offline.OnFocus();
        w.Container.SendCommand(new OfflineEarnCommand(false));
        Assert.Equal(4320, w.User.GetUserData().Coin);
        Assert.True(log.Has(LogLevel.Info, "offline earnings: 4320 coins for 7200 s away"));
    }
}
