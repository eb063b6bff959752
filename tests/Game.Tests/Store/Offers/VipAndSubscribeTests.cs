/*
 * Drives the VIP and subscription systems through OfferFixture, whose clock the tests set by hand
 * with At. The VIP half feeds spend in directly or through purchase events, then reads the level,
 * the two claim times, the tracked events and the red point. The subscription half starts terms
 * and moves the clock across 09:00, the hour at which a new claim day begins and at which a term
 * ends. Both systems need AfterSceneInit before use, which the Vip and Subscription helpers call.
 */
using IdleGarrow.App;
using IdleGarrow.Save;
using IdleGarrow.State;
using IdleGarrow.Store;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.Store.Offers;

/// <summary>VIP levels over costs 10, 30 and 60, and the 7-day subscription on a scripted clock.</summary>
public sealed class VipAndSubscribeTests
{
    private static readonly DateTime day0 = new(2026, 3, 10, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Spend goes into the model before AfterSceneInit, so it is the starting state and not a
    /// change: a fixture started at 30 has tracked nothing for it.
    /// </summary>
    private static OfferFixture Vip(float spend = 0)
    {
        var f = new OfferFixture(day0.AddHours(12), pass: false, vip: true);
        f.C.GetModel<VipModel>()!.Data.ConsumeValue = spend;
        f.Vip.AfterSceneInit();
        return f;
    }

    /// <summary>
    /// A cost counts as reached when the spend equals it, so 10 gives level 1 and 9.99 gives none.
    /// Each level adds 0.2 to the speed, and spend beyond the last cost stays at level 3.
    /// </summary>
    [Theory]
    // spend -> level, auto-loot speed
    [InlineData(0f, 0, 1f)]
    [InlineData(9.99f, 0, 1f)]
    [InlineData(10f, 1, 1.2f)]
    [InlineData(30f, 2, 1.4f)]
    [InlineData(70f, 3, 1.6f)]
    public void The_level_counts_the_costs_the_spend_has_reached(float spend, int level, float speed)
    {
        using var f = Vip(spend);
        Assert.Equal(level, f.Vip.GetCurrentVipLevel());
        Assert.Equal(speed, f.Vip.GetAutoLoopSpeed());
    }

    [Fact]
    public void Reaching_vip_one_opens_both_claims_now_and_is_tracked_as_reached_then_risen()
    {
        using var f = Vip();
        Assert.False(f.Vip.AnyRewardCanGet());
        f.Vip.OnChangeConsumeValue(10);
        Assert.Equal(1, f.Vip.GetCurrentVipLevel());
        var d = f.Vip.Data!;
        Assert.Equal((f.Now, f.Now), (d.NextCanClaimItem1, d.NextCanClaimItem2));
        // Leaving level zero is tracked twice, first with code 1 and then with code 4, both
        // carrying the new total spend.
        Assert.Equal(["1|10|||", "4|10|||"], f.Tracks(OfferTrackEvent.VipStatus));
        // a claim time equal to now is open, for the button and the red point alike
        Assert.True(f.Vip.AnyRewardCanGet());
        Assert.Single(f.Of<OnUpdateConsumeValueEvent>());
    }

    [Fact]
    public void Reaching_the_top_level_opens_the_claims_too()
    {
        using var f = Vip(30);
        var d = f.Vip.Data!;
        // Both claims are pushed into the future so that the reset to now is visible. Spend then
        // goes from 30 to 70, past the cost of 60, and only code 4 is tracked because VIP was
        // already reached.
        d.NextCanClaimItem1 = d.NextCanClaimItem2 = f.Now + 9999;
        f.Vip.OnChangeConsumeValue(40);
        Assert.Equal(3, f.Vip.GetCurrentVipLevel());
        Assert.Equal(f.Now, d.NextCanClaimItem1);
        Assert.Equal(["4|70|||"], f.Tracks(OfferTrackEvent.VipStatus));
    }

    [Fact]
    public void A_claim_waits_the_whole_hours_of_its_interval_and_early_or_vip_zero_claims_are_refused()
    {
        using var f = Vip();
        Assert.False(f.Vip.OnClaimItem1());
        f.Vip.OnChangeConsumeValue(10);
        Assert.True(f.Vip.OnClaimItem1());
        // 2.5 hours between claims count as 2
        Assert.Equal(f.Now + 7200, f.Vip.Data!.NextCanClaimItem1);
        // No time has passed since the first claim, so it is refused, while the second item keeps
        // its own claim time and is still open.
        Assert.False(f.Vip.OnClaimItem1());
        Assert.True(f.Vip.OnClaimItem2());
        Assert.Equal(["1003:1007:1", "1002:1000:5"], f.S.Screen.Rewards.Select(r => r.rewardItemList.Single().ToString()));
        // Reaching VIP one accounts for two of these, so the claims made here add just one between
        // them.
        Assert.Equal(3, f.Tracks(OfferTrackEvent.VipStatus).Count);
        Assert.False(f.Vip.AnyRewardCanGet());
        // Two hours after noon is exactly the 7200 seconds set above, and a claim time equal to
        // now is open.
        f.At(day0.AddHours(14));
        Assert.True(f.Vip.AnyRewardCanGet());
    }

    /// <summary>
    /// Result 0 is the completed purchase, and diamond1 is worth 10; the other results leave the
    /// spend untouched.
    /// </summary>
    [Theory]
    [InlineData(0, 10f)]
    [InlineData(1, 0f)]
    [InlineData(100, 0f)]
    public void Only_a_completed_purchase_adds_its_vip_value(int result, float spend)
    {
        using var f = Vip();
        f.C.SendEvent(new PurchaseFinishEvent("diamond1", result, EIAPFrom.ShopRes, "", f.Now));
        Assert.Equal(spend, f.Vip.ConsumeValue);
        // a product without a value adds nothing
        f.C.SendEvent(new PurchaseFinishEvent("bundle1", 0, EIAPFrom.ShopRes, "", f.Now));
        Assert.Equal(spend, f.Vip.ConsumeValue);
    }

    [Fact]
    public void The_red_point_reads_the_vip_claims()
    {
        using var f = new OfferFixture(day0.AddHours(12), pass: false);
        var points = new RedPointSystem();
        // The red point system is registered ahead of the VIP system, and AfterSceneInit runs once
        // both are in place.
        f.C.RegisterSystem(points);
        f.C.RegisterSystem(f.Vip);
        f.Vip.AfterSceneInit();
        Assert.False(points.GetRedPointState(ERedPoint.Vip));
        // The 10 this purchase adds reaches the first cost, which opens both claims and so lights
        // the point.
        f.C.SendEvent(new PurchaseFinishEvent("diamond1", 0, EIAPFrom.ShopRes, "", f.Now));
        Assert.True(points.GetRedPointState(ERedPoint.Vip));
    }

    // ---- the subscription

    private static OfferFixture Subscription(DateTime at)
    {
        var f = new OfferFixture(at, pass: false, subscribe: true);
        f.Subscribe.AfterSceneInit();
        return f;
    }

    /// <summary>
    /// The dates descend from day0, which is of UTC kind, so the result does not depend on the
    /// machine's time zone. A date of unspecified kind would be read as local time.
    /// </summary>
    private static long Unix(DateTime t) => new DateTimeOffset(t).ToUnixTimeSeconds();

    /// <summary>
    /// Bought at 08:00, the same day's 09:00 is the first of the seven, so the term ends on day 6.
    /// Bought at 09:00 sharp, that moment no longer counts and the end moves to day 7.
    /// </summary>
    [Theory]
    // bought at hour -> term ends that many days later at 09:00
    [InlineData(8, 6)]
    [InlineData(10, 7)]
    [InlineData(9, 7)]
    public void A_term_ends_at_the_seventh_nine_o_clock_after_the_purchase_and_gives_seven_claims(int hour, int endDay)
    {
        using var f = Subscription(day0.AddHours(hour));
        f.Subscribe.GetNewSubscribe();
        var end = Unix(day0.AddDays(endDay).AddHours(9));
        Assert.Equal(end, f.C.GetModel<SubscribeModel>()!.Data.EndTime);
        var claims = 0;
        // Hourly steps from a whole hour land exactly on each 09:00. Bought at 10:00, one claim
        // falls on the first day and six more at 09:00 on days 1 to 6; the end itself is excluded.
        for (var t = day0.AddHours(hour); Unix(t) < end; t = t.AddHours(1))
        {
            f.At(t);
            if (f.Subscribe.GetDayReward())
                claims++;
        }
        Assert.Equal(7, claims);
        Assert.Single(f.Of<GetNewSubscribeEvent>());
    }

    [Fact]
    public void At_the_end_the_term_is_over_but_the_day_still_reads_its_state_until_the_check_clears_it()
    {
        using var f = Subscription(day0.AddHours(10));
        f.Subscribe.GetNewSubscribe();
        var end = day0.AddDays(7).AddHours(9);
        f.At(end);
        Assert.False(f.Subscribe.GetSubscribeState());
        // The daily state depends on the stored end time and not on the clock having passed it, so
        // it reads claimable until CheckEnd sets EndTime to 0.
        Assert.Equal((int)ESubscribeState.CanGetDay, f.Subscribe.CheckCanGetReward());
        f.S.H.Flush();
        f.Subscribe.CheckEnd();
        Assert.Equal(0, f.C.GetModel<SubscribeModel>()!.Data.EndTime);
        Assert.Single(f.Of<EndSubscribeEvent>());
        Assert.Equal((int)ESubscribeState.NotBuy, f.Subscribe.CheckCanGetReward());
    }

    [Fact]
    public void Buying_again_sets_the_end_from_the_new_purchase()
    {
        using var f = Subscription(day0.AddHours(10));
        f.Subscribe.GetNewSubscribe();
        f.At(day0.AddDays(3).AddHours(8));
        f.Subscribe.GetNewSubscribe();
        // Days left over are not added: the first term would end on day 7, and buying on day 3 at
        // 08:00 counts seven nine o'clocks from there, giving day 9.
        Assert.Equal(Unix(day0.AddDays(9).AddHours(9)), f.C.GetModel<SubscribeModel>()!.Data.EndTime);
    }

    [Fact]
    public void Claims_at_eight_fifty_nine_and_at_nine_are_both_allowed_and_a_second_one_is_refused()
    {
        using var f = Subscription(day0.AddHours(10));
        f.Subscribe.GetNewSubscribe();
        // 08:59 on day 1 still belongs to the claim day that began before it, whose reward is
        // untaken. One minute later a new claim day starts, so a second reward is due at once.
        f.At(day0.AddDays(1).AddHours(8).AddMinutes(59));
        Assert.True(f.Subscribe.GetDayReward());
        Assert.False(f.Subscribe.GetDayReward());
        Assert.Equal((int)ESubscribeState.GotDay, f.Subscribe.CheckCanGetReward());
        f.At(day0.AddDays(1).AddHours(9));
        Assert.True(f.Subscribe.GetDayReward());
        Assert.Equal(["1000:1000:20,1002:1000:5", "1000:1000:20,1002:1000:5"],
            f.S.Screen.Rewards.Select(r => string.Join(",", r.rewardItemList.Select(i => i.ToString()))));
    }

    [Fact]
    public void Without_a_term_the_daily_claim_is_refused()
    {
        using var f = Subscription(day0.AddHours(10));
        Assert.Equal((int)ESubscribeState.NotBuy, f.Subscribe.CheckCanGetReward());
        Assert.False(f.Subscribe.GetDayReward());
        Assert.Empty(f.S.Screen.Rewards);
    }

    [Fact]
    public void A_bought_subscription_starts_its_term_through_the_item_its_store_row_holds()
    {
        using var f = Subscription(day0.AddHours(10));
        // The shop has to resolve the sku to the subscription's row; the purchase event then
        // starts the term with no direct call to GetNewSubscribe.
        f.S.Shop.StoreRow = sku => sku == ShopSystem.SubscribeSku ? f.Subscribe.StoreTemplate : null;
        f.C.SendEvent(new PurchaseFinishEvent(ShopSystem.SubscribeSku, 0, EIAPFrom.Subscribe, "", f.Now));
        Assert.True(f.Subscribe.GetSubscribeState());
        // The last bought item is left out of the comparison, leaving the one-time 200 that comes
        // on top of the 20 in each daily claim.
        Assert.Equal(["1000:1000:200"], f.Subscribe.buyRewardItems.SkipLast(1).Select(i => i.ToString()));
    }
}
