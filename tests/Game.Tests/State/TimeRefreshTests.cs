/*
 * Drives the timed refreshes with a clock the tests set, and checks when they fire and which due
 * time they store. InitData builds the refreshes from the due times kept in the refresh model, so
 * a test plants records before calling it; CheckAll then fires what is due, and Step does so from
 * frame time. Firing is observed through replaced calls on RefreshPlaces, container events or the
 * stored data. A restart swaps the harness for a new one on the same folder.
 */
using IdleGarrow.State;

namespace Garrow.Game.Tests.State;

public sealed class TimeRefreshTests : IDisposable
{
    private WalletHarness w = new(new DateTime(2026, 3, 10, 8, 59, 0));
    private readonly List<int> counts = new();

    public TimeRefreshTests() => Hook();

    /// <summary>
    /// The calls hang on the container, so this has to run again after a restart. The list gets one
    /// entry per daily reset, numbered from 1 anew for each harness.
    /// </summary>
    private void Hook()
    {
        var box = 0;
        RefreshPlaces.Of(w.Container).TotalResetFreeBox.Call = () => counts.Add(++box);
    }

    public void Dispose()
    {
        w.Dispose();
    }

    private ShopTimeFixedHourRefresh Daily => w.Refresh.GetHourRefreshByType<ShopTimeFixedHourRefresh>()!;

    private static long At(int y, int mo, int d, int h, int mi = 0, int s = 0) => new DateTime(y, mo, d, h, mi, s, DateTimeKind.Utc).TotalSeconds();

    /// <summary>Closes the game and opens it again on the same folder <paramref name="seconds"/> later.</summary>
    private void Restart(double seconds)
    {
        var first = w;
        w = first.Restart(seconds);
        Hook();
    }

    [Fact]
    public void A_new_daily_kind_only_schedules_then_a_missed_day_fires_once_with_its_count()
    {
        w.Refresh.InitData();
        w.Refresh.CheckAll();
        Assert.Empty(counts);
        // The kind had no stored due, so it only gets one: 60 seconds ahead, at 09:00 the same
        // day.
        Assert.Equal(At(2026, 3, 10, 9), Daily.GetRemainTime() + w.Clock.Seconds);
        // closed at 08:59, back at 09:01 the next day: two reset points passed
        Restart(TimeSpan.FromHours(24).TotalSeconds + 120);
        w.Refresh.InitData();
        using var log = new Framework.LogCapture();
        w.Refresh.CheckAll();
        // The second check must find nothing due: the first has moved the due past both missed
        // points, 10 and 11 March at 09:00, to 12 March.
        w.Refresh.CheckAll();
        Assert.Single(counts);
        Assert.True(log.Has(Garrow.Engine.LogLevel.Info, "ShopTimeFixedHourRefresh fired, count 2"));
        Assert.Equal(At(2026, 3, 12, 9), w.RefreshModel.GetLastTicksTimeInfoByType(RefreshType.ShopTimeFixedHourRefresh)!.GetNextRefreshTime());
    }

    /// <summary>
    /// At 08:59:59 the next point is one second away; at exactly 09:00:00 today's point counts as
    /// passed and the next is 86400 seconds away.
    /// </summary>
    [Theory]
    [InlineData(8, 59, 59, 10)]
    [InlineData(9, 0, 0, 11)]
    public void The_daily_point_is_today_before_nine_and_tomorrow_from_nine(int h, int m, int s, int day)
    {
        w.Clock.Now = new DateTime(2026, 3, 10, h, m, s, DateTimeKind.Utc);
        w.Refresh.InitData();
        Daily.SetNextRefreshTime();
        Assert.Equal(At(2026, 3, day, 9), w.Clock.Seconds + Daily.GetRemainTime());
    }

    [Fact]
    public void InitData_creates_all_thirteen_once_and_unknown_classes_are_logged()
    {
        w.Refresh.InitData();
        w.Refresh.InitData();
        Assert.Equal(13, w.Refresh.Count);
        Assert.NotNull(w.Refresh.GetFixedDurationRefreshByType<PetChestEpicFixedDurationRefresh>());
        Assert.NotNull(w.Refresh.GetHourRefreshByType<SupplyWatchRvFixedHourRefresh>());
        Assert.NotNull(w.Refresh.GetVariableDurationRefreshByType<FightTimeRefresh>());
        using var log = new Framework.LogCapture();
        Assert.Null(w.Refresh.GetVariableDurationRefreshByType<Unregistered>());
        Assert.True(log.Has(Garrow.Engine.LogLevel.Warning, nameof(Unregistered)));
    }

    private sealed class Unregistered : VariableDurationRefresh;

    [Fact]
    public void A_due_more_than_one_duration_ahead_is_replaced_at_start()
    {
        // One diamond duration is 28800 seconds, so a due 40000 ahead is replaced by one 28800
        // ahead. The hammer due, 20000 ahead, is within its own duration and is kept.
        w.RefreshModel.AddLastTicksTimeInfo(new LastTicksTimeInfo(RefreshType.ShopDiamondTimeFixedDurationRefresh, w.Clock.Seconds + 40000));
        w.RefreshModel.AddLastTicksTimeInfo(new LastTicksTimeInfo(RefreshType.ShopHammerTimeFixedDurationRefresh, w.Clock.Seconds + 20000));
        // a due far in the future (2040) on a fixed-hour kind only waits
        w.RefreshModel.AddLastTicksTimeInfo(new LastTicksTimeInfo(RefreshType.ShopTimeFixedHourRefresh, At(2040, 1, 1, 9)));
        w.Refresh.InitData();
        Assert.Equal(28800, w.Refresh.GetFixedDurationRefreshByType<ShopDiamondTimeFixedDurationRefresh>()!.GetRemainTime());
        Assert.Equal(20000, w.Refresh.GetFixedDurationRefreshByType<ShopHammerTimeFixedDurationRefresh>()!.GetRemainTime());
        w.Refresh.CheckAll();
        Assert.Empty(counts);
        Assert.Equal(At(2040, 1, 1, 9) - w.Clock.Seconds, Daily.GetRemainTime());
    }

    /// <summary>
    /// Four frames of 0.6 take the countdown from 1 to 0.4, then below zero, which checks and sets
    /// it back to 1, and then the same again: 2 checks. A single frame of 2.5 gives one check,
    /// because the excess is not carried over.
    /// </summary>
    [Theory]
    // frames of scaled time -> checks (the countdown is set back to 1 s, never increased)
    [InlineData(new float[] { 2.5f }, 1)]
    [InlineData(new float[] { 0f, 0f, 0f }, 0)]
    [InlineData(new float[] { 0.5f, 0.5f }, 1)]
    [InlineData(new float[] { 0.6f, 0.6f, 0.6f, 0.6f }, 2)]
    public void Checks_run_once_per_second_of_scaled_frame_time(float[] frames, int checks)
    {
        w.Refresh.InitData();
        var wheel = w.Refresh.GetFixedDurationRefreshByType<LuckyWheelFixedDurationRefresh>()!;
        var regained = 0;
        w.Container.RegisterEvent<IdleGarrow.App.LuckyWheelCountChangeEvent>(_ => regained++);
        foreach (var f in frames)
        {
            // An empty wheel count leaves room for a regain, so with the due set to 0 each check
            // raises the event once.
            w.User.GetUserData().LuckyWheelCount = 0;
            // the wheel is due at every check
            wheel.model!.GetLastTicksTimeInfoByType(RefreshType.LuckyWheelFixedDurationRefresh)!.SetNextRefreshTime(0);
            w.Refresh.Step(f);
        }
        Assert.Equal(checks, regained);
    }

    [Fact]
    public void A_hammer_upgrade_that_ended_while_closed_finishes_in_InitData()
    {
        var end = w.Clock.Seconds - 10;
        var upgraded = 0;
        var places = RefreshPlaces.Of(w.Container);
        places.GetUpgradeEndTime.Call = () => end;
        places.UpgradeHammer.Call = () => { upgraded++; end = 0; };
        w.Refresh.InitData();
        Assert.Equal(1, upgraded);
        Assert.False(w.Refresh.GetVariableDurationRefreshByType<HammerUpgradeRefresh>()!.GetCanUpdateTime());
    }

    [Fact]
    public void After_all_models_reload_the_refreshes_use_the_new_record()
    {
        w.Refresh.InitData();
        var diamonds = w.Refresh.GetFixedDurationRefreshByType<ShopDiamondTimeFixedDurationRefresh>()!;
        diamonds.SetToNextTime();
        w.Flush();
        // The refresh object is kept across the reload while the model's record is replaced. Had
        // it held on to the old entry, the list in Data would still show a due 100 seconds
        // earlier.
        w.Container.GetSystem<SaveDataSystem>().ReloadAllModels();
        w.Clock.Advance(100);
        diamonds.SetToNextTime();
        Assert.Equal(w.Clock.Seconds + 28800, w.RefreshModel.GetLastTicksTimeInfoByType(RefreshType.ShopDiamondTimeFixedDurationRefresh)!.GetNextRefreshTime());
        Assert.Equal(w.Clock.Seconds + 28800, w.RefreshModel.Data.TicksTimeInfoList.First(e => e.Type == (int)RefreshType.ShopDiamondTimeFixedDurationRefresh).Time);
    }

    [Fact]
    public void Taken_free_diamonds_come_back_after_eight_hours()
    {
        w.Refresh.InitData();
        w.User.SetLastGetFreeDiamondTime();
        w.Refresh.GetFixedDurationRefreshByType<ShopDiamondTimeFixedDurationRefresh>()!.SetToNextTime();
        // One second short of eight hours the diamonds must still count as taken. The next second
        // completes 28800, and the stored time goes back to 0.
        w.Clock.Advance(28799);
        w.Refresh.CheckAll();
        Assert.False(w.System.GetShopFreeDiamondState());
        Assert.NotEqual(0, w.User.GetUserData().LastGetFreeDiamondTime);
        w.Clock.Advance(1);
        w.Refresh.CheckAll();
        Assert.Equal(0, w.User.GetUserData().LastGetFreeDiamondTime);
    }
}

