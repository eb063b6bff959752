/*
 * Covers the three layers of rewarded videos. AdsManager is tried with a fake provider whose
 * adverts end when the test says so. The callback system is driven by sending
 * RewardedVideoCloseEvent with a source id, as if a video had just closed, and the payouts are
 * read from the models. The offer tests give RewardVideoSystem a small table and a clock of one
 * second per step, then count steps until offers appear and go.
 */
using IdleGarrow.App;
using IdleGarrow.State;
using IdleGarrow.Store;
using IdleGarrow.Tables;
using VARNIX;

namespace Garrow.Game.Tests.Store;

/// <summary>The source-and-callback front, the placement callbacks and the scene's offers.</summary>
public sealed class VideoTests
{
    /// <summary>
    /// Claims to be ready for any placement but plays nothing: it notes the placement and keeps the
    /// callback, so a test decides when and how the advert ends.
    /// </summary>
    private sealed class NoAds : IAdsProvider
    {
        public readonly List<string> Shown = [];
        /// <summary>
        /// Null until a video has been asked for, and replaced by the next request, so it belongs
        /// to the latest one only.
        /// </summary>
        public Action<AdsShowResult>? Close;

        public bool IsRewardedVideoReady(string placement) => true;

        public void ShowRewardedVideo(string placement, Action<AdsShowResult> onClosed)
        {
            Shown.Add(placement);
            Close = onClosed;
        }

        /// <summary>
        /// Reports that no interstitial was shown and leaves onClosed uncalled.
        /// </summary>
        public bool ShowInterstitial(string placement, Action onClosed) => false;
    }

    /// <summary>
    /// With videos left false the container has neither of the two video systems, so what the tests
    /// see comes from AdsManager. The caller owns the fixture and must dispose it.
    /// </summary>
    private static (StoreFixture F, NoAds Ads) WithAds(bool videos = false)
    {
        var f = new StoreFixture(videos: videos);
        var ads = new NoAds();
        f.C.RegisterSystem(new AdsSystem { Provider = ads, NetworkAvailable = static () => true, RewardedVideoEnabled = static () => true });
        return (f, ads);
    }

    [Fact]
    public void AdsManager_uses_a_skip_item_first_then_plays_and_ignores_foreign_closes()
    {
        var (f, ads) = WithAds();
        using var _ = f;
        f.User.ChangeSkipRvItem(1, true);
        var front = AdsManager.Of(f.C);
        // The debug switch is turned off explicitly because it would grant the reward before skip
        // items or adverts are looked at.
        front.DebugNoAds = static () => false;
        var wins = 0;
        front.ShowRewardVideo(15, () => wins++, null, 0);
        Assert.Equal(1, wins);
        // The one skip item pays for the first request without an advert, tracked with award kind
        // 2. With none left, the second request goes to the provider.
        Assert.Equal(0, f.User.Data.SkipRvItem);
        Assert.Empty(ads.Shown);
        Assert.Equal(2, f.Of<AdsPopupTrackEvent>().Last().AwardKind);

        front.ShowRewardVideo(15, () => wins++, null, 0);
        Assert.Equal(["15"], ads.Shown);
        // a coin video closing meanwhile does not resolve the tarot request
        f.C.SendEvent(new RewardedVideoCloseEvent("2", true, AdsFailReason.None));
        Assert.Equal(1, wins);
        // Only the close of the advert for source 15 resolves the request; PendingFrom then
        // returns to -1, which stands for no open request.
        ads.Close!(new AdsShowResult(true, AdsFailReason.None));
        Assert.Equal(2, wins);
        Assert.Equal(-1, front.PendingFrom);
        // One record for the skipped video and one for the played video; the foreign close adds
        // none.
        Assert.Equal(2, f.Of<WatchVideoEvent>().Count);
    }

    /// <summary>
    /// With the switch on, the reward comes at once and the skip item stays at 1, so the switch is
    /// tested before the items.
    /// </summary>
    [Fact]
    public void AdsManager_debug_switch_wins_over_skip_items()
    {
        var (f, ads) = WithAds();
        using var _ = f;
        f.User.ChangeSkipRvItem(1, true);
        var front = AdsManager.Of(f.C);
        front.DebugNoAds = static () => true;
        var wins = 0;
        front.ShowRewardVideo(14, () => wins++, null, 0);
        Assert.Equal(1, wins);
        Assert.Equal(1, f.User.Data.SkipRvItem);
    }

    /// <summary>
    /// The failure callback runs once for each of the seven reasons, so a caller can count on it to
    /// clean up. None and PlayingInterstitial stay silent; the other five have a toast of their
    /// own.
    /// </summary>
    [Theory]
    [InlineData(AdsFailReason.None, null)]
    [InlineData(AdsFailReason.PlayingInterstitial, null)]
    [InlineData(AdsFailReason.NetworkNotReachable, "211")]
    [InlineData(AdsFailReason.NotReady, "207")]
    [InlineData(AdsFailReason.UserCancel, "210")]
    [InlineData(AdsFailReason.Cooldown, "208")]
    [InlineData(AdsFailReason.PlayingRewardedVideo, "209")]
    public void AdsManager_failure_toasts_by_reason_and_always_calls_back(AdsFailReason reason, string? toast)
    {
        var (f, ads) = WithAds();
        using var _ = f;
        var front = AdsManager.Of(f.C);
        front.DebugNoAds = static () => false;
        var fails = 0;
        front.ShowRewardVideo(16, null, () => fails++, 0);
        ads.Close!(new AdsShowResult(false, reason));
        Assert.Equal(1, fails);
        Assert.Equal(toast is null ? [] : [toast], f.Screen.Toasts);
    }

    [Fact]
    public void The_callback_table_holds_every_placement_in_order()
    {
        using var f = new StoreFixture(videos: true);
        // The order is part of the check, so a new placement has to be added here in its place.
        // The empty string is an entry as well: it is the source that hides the current offer
        // without paying.
        Assert.Equal(["1", "10", "11", "2", "4", "5", "6", "8", "", "9", "13", "3", "7", "99", "100", "12"], f.CallBacks.Order);
        using var log = new Garrow.Game.Tests.Framework.LogCapture();
        f.C.SendEvent(new RewardedVideoCloseEvent("77", true, AdsFailReason.None));
        Assert.True(log.Has(Garrow.Engine.LogLevel.Error, "No callback registered for source 77"));
        // A source without a callback is logged as an error and not counted as a watched video,
        // even though the close reported success.
        Assert.Empty(f.Of<WatchVideoEvent>());
        f.C.SendEvent(new RewardedVideoCloseEvent("2", false, AdsFailReason.UserCancel));
        Assert.Equal(["210"], f.Screen.Toasts);
    }

    [Theory]
    [InlineData("9")]
    [InlineData("12")]
    [InlineData("13")]
    [InlineData("99")]
    [InlineData("100")]
    public void A_placement_of_a_feature_not_in_this_build_logs_one_line(string id)
    {
        using var f = new StoreFixture(videos: true);
        using var log = new Garrow.Game.Tests.Framework.LogCapture();
        f.C.SendEvent(new RewardedVideoCloseEvent(id, true, AdsFailReason.None));
        Assert.Single(log.Lines, l => l.Text.Contains("not in this build", StringComparison.Ordinal));
        // The video still counts as watched although there is nothing to pay for it.
        Assert.Single(f.Of<WatchVideoEvent>());
    }

    /// <summary>
    /// Four videos pay no diamonds but leave the count at 4. The count survives the restart, so the
    /// next video is the fifth: it pays 10 diamonds and sets the count back to 0.
    /// </summary>
    [Fact]
    public void The_fifth_coin_video_pays_the_diamond_bonus_across_a_reload()
    {
        using var f = new StoreFixture(videos: true);
        f.Videos.CanGetCoinCount = 500;
        var diamonds = f.H.System.GetDiamond();
        for (var i = 0; i < 4; i++)
            f.C.SendEvent(new RewardedVideoCloseEvent("2", true, AdsFailReason.None));
        Assert.Equal(diamonds, f.H.System.GetDiamond());
        Assert.Equal(4, f.C.GetModel<RewardVideoModel>()!.GetCoinRvCount());
        using var restarted = f.H.Restart(10);
        // The restarted harness has a new container, so both video systems must be registered
        // again before it can answer a close event.
        restarted.Container.RegisterSystem(new RewardVideoSystem());
        restarted.Container.RegisterSystem(new RewardVideoCallBackSystem());
        Assert.Equal(4, restarted.Container.GetModel<RewardVideoModel>()!.GetCoinRvCount());
        var before = restarted.System.GetDiamond();
        restarted.Container.SendEvent(new RewardedVideoCloseEvent("2", true, AdsFailReason.None));
        Assert.Equal(before + 10, restarted.System.GetDiamond());
        Assert.Equal(0, restarted.Container.GetModel<RewardVideoModel>()!.GetCoinRvCount());
    }

    /// <summary>
    /// The amounts on offer are set by hand and must arrive exactly: 300 coins and 2 diamonds. Both
    /// are then zeroed, so a second close cannot pay the same offer again.
    /// </summary>
    [Fact]
    public void The_coin_video_pays_its_coins_and_extra_diamonds_once_and_hides_the_offer()
    {
        using var f = new StoreFixture(videos: true);
        f.Videos.CanGetCoinCount = 300;
        f.Videos.CanGetExtraDiamondCount = 2;
        var coins = f.User.Data.Coin;
        var diamonds = f.H.System.GetDiamond();
        f.C.SendEvent(new RewardedVideoCloseEvent("2", true, AdsFailReason.None));
        Assert.Equal(coins + 300, f.User.Data.Coin);
        Assert.Equal(diamonds + 2, f.H.System.GetDiamond());
        Assert.Equal((0d, 0), (f.Videos.CanGetCoinCount, f.Videos.CanGetExtraDiamondCount));
        Assert.Contains("close " + CoinRewardCallBack.Panel, f.Screen.Calls);
    }

    /// <summary>
    /// Two closes for source "11" open one box, because the first opening clears CanOpenRvBox and
    /// the second finds it false.
    /// </summary>
    [Fact]
    public void The_video_box_opens_once_while_it_may_and_an_empty_source_hides_the_current_offer()
    {
        using var f = new StoreFixture(videos: true);
        var boxes = new RecordingBoxes();
        f.C.RegisterUtility<IStoreBoxOpener>(boxes);
        f.C.SendEvent(new RewardedVideoCloseEvent("11", true, AdsFailReason.None));
        f.C.SendEvent(new RewardedVideoCloseEvent("11", true, AdsFailReason.None));
        Assert.Equal([("1", EResourceFromType.ChestRv)], boxes.Opened);
        Assert.False(f.Equipment.Data.CanOpenRvBox);

        // the diamond offer shown, then a close with the empty source: nothing paid, the offer goes
        var o = Offers(f, (RewardVideoType.GetDiamond, 1, 10, 30, 5));
        Step(o, 25);
        Assert.Equal(RewardVideoType.GetDiamond, o.GetCurrentOtherEventUnit()?.GetRewardVideoType());
        // The empty source names no offer, so the type to hide is taken from this field, which the
        // test sets itself.
        o.OtherCurrentType = RewardVideoType.GetDiamond;
        var diamonds = f.H.System.GetDiamond();
        f.C.SendEvent(new RewardedVideoCloseEvent("", true, AdsFailReason.None));
        Assert.Null(o.GetCurrentOtherEventUnit());
        Assert.Equal(diamonds, f.H.System.GetDiamond());
    }

    /// <summary>
    /// Sets up the offers with the given rows only; a kind not listed has no row. Time, coin
    /// amount, diamond chance and staff count are fixed before AfterSceneInit, so the system starts
    /// from known values. Each kind may be listed once, since a repeated key throws.
    /// </summary>
    private static RewardVideoSystem Offers(StoreFixture f, params (RewardVideoType Kind, float Cd, float Duration, int Priority, int Param)[] rows)
    {
        var table = rows.ToDictionary(r => r.Kind, r => new RewardVideoShowInfoTemplate
        {
            key = ((int)r.Kind).ToString(), cd = r.Cd, duration = r.Duration, priority = r.Priority, param = r.Param.ToString(),
        });
        var o = f.Videos;
        o.Row = t => table.GetValueOrDefault(t);
        o.DeltaTimeSource = static () => 1f;
        o.RewardCoinCount = static () => 1000;
        o.ExtraDiamondChance = static () => 0f;
        o.TemporaryEmployeeCount = static () => 0;
        o.AfterSceneInit();
        return o;
    }

    /// <summary>
    /// With the delta fixed at 1, one call of UpdateLogic is one second, so frames here can be read
    /// as seconds.
    /// </summary>
    private static void Step(RewardVideoSystem o, int frames)
    {
        for (var i = 0; i < frames; i++)
            o.UpdateLogic();
    }

    /// <summary>
    /// The three offers have equal priority, so the kind decides. With one temporary employee
    /// present that offer is passed over and QuickProduct comes before GetDiamond. Once the
    /// employee is gone, TemporaryEmployee comes before QuickProduct.
    /// </summary>
    [Fact]
    public void Equal_priorities_choose_the_lower_kind_and_a_present_temporary_employee_is_passed_over()
    {
        using var f = new StoreFixture(videos: true);
        var o = Offers(f, (RewardVideoType.TemporaryEmployee, 1, 100, 5, 300), (RewardVideoType.QuickProduct, 1, 100, 5, 300),
            (RewardVideoType.GetDiamond, 1, 100, 5, 10));
        var staff = 1;
        // The lambda reads the local variable at each call, so setting staff to 0 later changes
        // the answer without a new delegate.
        o.TemporaryEmployeeCount = () => staff;
        Step(o, 25);
        Assert.Equal(RewardVideoType.QuickProduct, o.GetCurrentOtherEventUnit()?.GetRewardVideoType());
        o.ForceHide(RewardVideoType.QuickProduct);
        staff = 0;
        Step(o, 25);
        Assert.Equal(RewardVideoType.TemporaryEmployee, o.GetCurrentOtherEventUnit()?.GetRewardVideoType());
        Assert.Equal([RewardVideoType.QuickProduct, RewardVideoType.TemporaryEmployee],
            f.Of<ShowRewardVideoEvent>().Select(e => e.targetType).ToArray());
    }

    /// <summary>
    /// A chance of 0 gives no extra diamonds; a chance of 1 gives between 1 and 3.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 0)]
    [InlineData(1f, 1, 3)]
    public void Extra_diamonds_follow_the_ability_chance(float chance, int min, int max)
    {
        using var f = new StoreFixture(videos: true);
        var o = Offers(f, (RewardVideoType.GetCoinRv, 1, 1, 0, 0));
        o.ExtraDiamondChance = () => chance;
        // A fixed seed makes the draws repeatable. The 60 rounds must bring up 1, 2 and 3 at least
        // once, which the last check counts.
        o.Random = new Random(7);
        var seen = new HashSet<int>();
        for (var i = 0; i < 60; i++)
        {
            Step(o, 1);
            if (o.GetShowCoinRewardVideo())
                seen.Add(o.CanGetExtraDiamondCount);
            // Hiding the offer makes the next one draw its extra diamonds anew; otherwise the
            // rounds would read the same offer again.
            o.ForceHideCoin();
        }
        // Assert.All passes on an empty set, so this makes sure that an offer was seen at all.
        Assert.NotEmpty(seen);
        Assert.All(seen, n => Assert.InRange(n, min, max));
        if (chance > 0)
            Assert.Equal(3, seen.Count);
    }

    /// <summary>
    /// The coin row waits 2 seconds and stays for 3. Ten seconds at level 1 bring nothing; at level
    /// 2 the offer is there after two steps and gone after three more.
    /// </summary>
    [Fact]
    public void Offers_wait_for_the_unlock_level_and_the_coin_offer_hides_after_its_time()
    {
        using var f = new StoreFixture(level: 1, videos: true);
        var o = Offers(f, (RewardVideoType.GetCoinRv, 2, 3, 0, 0));
        Step(o, 10);
        Assert.Empty(f.Of<ShowRewardVideoEvent>());
        f.User.Data.LevelId = 2;
        Step(o, 2);
        Assert.True(o.GetShowCoinRewardVideo());
        Assert.Equal(1000, o.CanGetCoinCount);
        Step(o, 3);
        Assert.False(o.GetShowCoinRewardVideo());
        // Running out of time sends one hide event, with false as its second value.
        Assert.Equal(new HideRewardVideoEvent(RewardVideoType.GetCoinRv, false), Assert.Single(f.Of<HideRewardVideoEvent>()));
    }
}
