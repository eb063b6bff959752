/*
 * Drives ShopSystem through a StoreFixture and reads the outcome from what it leaves behind. The
 * tests set stamps and diamonds on the models, then call the shop directly or send a
 * PurchaseFinishEvent on the container. Results are read from return codes, red marks, models,
 * reward gains, the recording screen and the kept bus events. Each test builds its own fixture, so
 * nothing carries over between them. The product and box rows come from the fixture's StoreRow and
 * BoxRow lookups, where the prices and counts asserted here are set.
 */
using IdleGarrow.App;
using IdleGarrow.Progress;
using IdleGarrow.State;
using IdleGarrow.Store;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.Store;

/// <summary>The store's checks, box and diamond buys, free items and the completion of product purchases.</summary>
public sealed class ShopSystemTests
{
    /// <summary>
    /// BattleUnlock is on here, so the false answers come from the level and not from a closed
    /// feature. The default fixture level of 2 is what the other tests use to get past this gate.
    /// </summary>
    [Fact]
    public void Level_one_answers_false_to_every_check_whatever_the_stamps()
    {
        using var f = new StoreFixture(level: 1);
        f.C.RegisterSystem(new CheckUnlockSystem { BattleUnlock = true });
        Assert.False(f.Shop.CheckUnlock());
        Assert.False(f.Shop.CheckHasFreeBox());
        Assert.False(f.Shop.CheckHasRvBox());
        Assert.False(f.Shop.CheckHasFreeDiamond());
        Assert.False(f.Shop.CheckHasRvPower());
    }

    /// <summary>
    /// 28800 is 8 × 3600 seconds. An age of exactly 28800 is still refused and 28801 is accepted,
    /// so the comparison is a strict greater-than. The diamond, hammer and box stamps share one age
    /// to hold the three checks to the same limit.
    /// </summary>
    [Theory]
    [InlineData(28800, false)]
    [InlineData(28801, true)]
    public void A_free_item_returns_strictly_after_eight_hours(long ago, bool free)
    {
        using var f = new StoreFixture();
        f.C.RegisterSystem(new CheckUnlockSystem { BattleUnlock = true });
        f.User.Data.LastGetFreeDiamondTime = f.Now - ago;
        f.User.Data.LastGetFreeHammerTime = f.Now - ago;
        f.Equipment.Data.LastOpenFreeBoxTime = f.Now - ago;
        Assert.Equal(free, f.Shop.CheckHasFreeDiamond());
        Assert.Equal(free, f.Shop.CheckHasRvPower());
        Assert.Equal(free, f.Shop.CheckHasFreeBox());
    }

    /// <summary>
    /// The unlock system is registered before AfterSceneInit, while the battle is still locked, so
    /// the first count of the hammer mark is 0 and the other three marks are 1.
    /// </summary>
    [Fact]
    public void A_new_save_lights_both_box_marks_and_hammers_wait_for_the_battle_unlock()
    {
        using var f = new StoreFixture();
        var unlock = new CheckUnlockSystem();
        f.C.RegisterSystem(unlock);
        unlock.BattleUnlock = false;
        f.Shop.AfterSceneInit();
        Assert.Equal(1, f.Marks.GetCount(MarkType.ShopFreeBox));
        Assert.Equal(1, f.Marks.GetCount(MarkType.ShopRvBox));
        Assert.Equal(1, f.Marks.GetCount(MarkType.ShopFreeDiamond));
        Assert.Equal(0, f.Marks.GetCount(MarkType.ShopRvPower));
        unlock.BattleUnlock = true;
        // Changing BattleUnlock is followed by an explicit trigger for this mark type, which has
        // its count taken again and moves it from 0 to 1.
        RedMarkSystem.TriggerType(MarkType.ShopRvPower);
        Assert.Equal(1, f.Marks.GetCount(MarkType.ShopRvPower));
    }

    /// <summary>
    /// The return codes are 2 when no box could be opened (no row, or no box system), 0 when
    /// diamonds are short and 1 when the box opened. The fixture knows only box "5", priced at 100,
    /// so 99 diamonds fall one short.
    /// </summary>
    [Fact]
    public void BuyBox_refuses_unknown_short_and_boxless_buys_and_spends_only_on_an_opened_box()
    {
        using var f = new StoreFixture();
        f.SetDiamonds(99);
        Assert.Equal(2, f.Shop.BuyBox("nope"));
        Assert.Equal(0, f.Shop.BuyBox("5"));
        f.SetDiamonds(150);
        // no box system: nothing opened, nothing spent
        Assert.Equal(2, f.Shop.BuyBox("5"));
        Assert.Equal(150, f.User.Data.Diamond);
        Assert.Empty(f.Of<ResourceTrackEvent>());

        var boxes = new RecordingBoxes();
        // The opener is added only now, so the same call with the same 150 diamonds turns from 2
        // into 1, leaving 150 - 100 = 50.
        f.C.RegisterUtility<IStoreBoxOpener>(boxes);
        Assert.Equal(1, f.Shop.BuyBox("5"));
        Assert.Equal(50, f.User.Data.Diamond);
        Assert.Equal(("5", EResourceFromType.DiamondPurchase), Assert.Single(boxes.Opened));
        var spend = Assert.Single(f.Of<ResourceTrackEvent>());
        // The record carries the amounts as text: "100" spent and "50" left after the spend.
        Assert.Equal(new ResourceTrackEvent("useResource", 1, 2, "100", "50", 10, ""), spend);
    }

    /// <summary>
    /// The last argument selects the source the gain is reported under: 15 gives PopupPurchase,
    /// while 10 and 3 give DiamondPurchase. The item id reaches the spend record's SubSource only
    /// for 3; the other two leave it empty.
    /// </summary>
    [Theory]
    [InlineData(15, EResourceFromType.PopupPurchase, "")]
    [InlineData(10, EResourceFromType.DiamondPurchase, "")]
    [InlineData(3, EResourceFromType.DiamondPurchase, "id7")]
    public void TryBuyItemDiamond_grants_by_target_and_shows_the_panel_first(int to, EResourceFromType source, string sub)
    {
        using var f = new StoreFixture();
        f.SetDiamonds(30);
        var item = GameUtils.FullCommonItemData("1002:1000:4");
        // A price of 31 against 30 diamonds returns 0 and shows no reward. The price of 20 below
        // returns 1 and leaves 10.
        Assert.Equal(0, f.Shop.TryBuyItemDiamond("31", item, "id7", to));
        Assert.Empty(f.Screen.Rewards);

        Assert.Equal(1, f.Shop.TryBuyItemDiamond("20", item, "id7", to));
        Assert.Equal(10, f.User.Data.Diamond);
        Assert.Equal(sub, Assert.Single(f.Of<ResourceTrackEvent>()).SubSource);
        Assert.Equal(source, Assert.Single(f.Gains).From);
        // The panel has to receive the very instance that was passed in, not an equal copy.
        Assert.Same(item, Assert.Single(Assert.Single(f.Screen.Rewards).rewardItemList));
    }

    /// <summary>
    /// The second call comes 5 seconds later, well inside the eight hours, so it must neither pay
    /// nor move the stamp. Moving it would push the next free item further away.
    /// </summary>
    [Fact]
    public void A_free_item_taken_twice_pays_once_and_keeps_its_stamp()
    {
        using var f = new StoreFixture();
        f.C.RegisterUtility<IStoreBoxOpener>(new RecordingBoxes());
        var diamonds = f.User.Data.Diamond;
        f.Shop.GetFreeDiamond(null);
        var stamp = f.User.Data.LastGetFreeDiamondTime;
        // Without this advance a rewritten stamp would equal the old one and the check below could
        // not tell them apart.
        f.H.Clock.Advance(5);
        f.Shop.GetFreeDiamond(null);
        Assert.Equal(diamonds + 5, f.User.Data.Diamond);
        Assert.Equal(stamp, f.User.Data.LastGetFreeDiamondTime);

        var calls = 0;
        f.Shop.BuyBoxFree(false, () => calls++);
        var boxStamp = f.Equipment.Data.LastOpenFreeBoxTime;
        f.H.Clock.Advance(5);
        f.Shop.BuyBoxFree(false, () => calls++);
        // The callback runs for the accepted opening only, so a caller can't rely on it to learn
        // of a refusal.
        Assert.Equal(1, calls);
        Assert.Equal(boxStamp, f.Equipment.Data.LastOpenFreeBoxTime);
        // hammers are refused before the battle unlock
        f.Shop.GetFreeHammer(null);
        Assert.Equal(0, f.User.Data.LastGetFreeHammerTime);
    }

    /// <summary>
    /// The columns are the result code, whether goods are granted, the toast's language id and the
    /// tracked reason. Codes 0 and 1 both grant and stay silent; the other four grant nothing and
    /// toast a text of their own.
    /// </summary>
    public static TheoryData<int, bool, string?, int> Completions => new()
    {
        { 0, true, null, 0 },
        { 1, true, null, 0 },
        { 100, false, "243", 1 },
        { 200, false, "246", 4 },
        { 210, false, "247", 5 },
        { 999, false, "244", 2 },
    };

    [Theory]
    [MemberData(nameof(Completions))]
    public void A_completed_purchase_grants_or_toasts_by_its_result(int result, bool granted, string? toast, int reason)
    {
        using var f = new StoreFixture();
        var diamonds = f.User.Data.Diamond;
        f.C.SendEvent(new PurchaseFinishEvent("diamond1", result, EIAPFrom.ShopGiftPack, "0.99", f.Now));
        // The fixture's row for "diamond1" has the propId "1000:1000:60", hence 60 diamonds on a
        // grant.
        Assert.Equal(diamonds + (granted ? 60 : 0), f.User.Data.Diamond);
        Assert.Equal(toast is null ? [] : [toast], f.Screen.Toasts);
        var iap = Assert.Single(f.Of<IapTrackEvent>());
        // The tracked action is 3 for a granted purchase and 4 for a failed one; the reason is 0
        // on a grant.
        Assert.Equal((granted ? 3 : 4, reason), (iap.Action, iap.Reason));
        Assert.Equal(granted ? 3 : 0, f.Of<PaymentTrackEvent>().Count);
        Assert.Equal(granted, f.C.GetModel<ShopModel>()!.Data.Items?.Contains("diamond1") == true);
        Assert.Empty(f.Of<IapSuccessEvent>());
        // The waiting panel is closed before any reward or toast is shown, whatever the result.
        Assert.Equal("close IapWaitingFixView", f.Screen.Calls[0]);
    }

    /// <summary>
    /// The gain's source follows the row's iapType: 1 gives IAPPurchase with the product id, 3
    /// gives BundlePurchase with the row key "31", and 2 gives SubscribeBuy with an empty
    /// sub-source. The success event depends on where the purchase was started instead, and only
    /// ShopRes sends it here.
    /// </summary>
    [Fact]
    public void Only_a_store_page_purchase_sends_the_success_event_and_sources_follow_the_row()
    {
        using var f = new StoreFixture();
        f.C.SendEvent(new PurchaseFinishEvent("diamond1", 0, EIAPFrom.ShopRes, "0.99", f.Now));
        Assert.Single(f.Of<IapSuccessEvent>());
        Assert.Equal((EResourceFromType.IAPPurchase, "diamond1"), (f.Gains[^1].From, f.Gains[^1].SubFrom));

        f.C.SendEvent(new PurchaseFinishEvent("bundle1", 0, EIAPFrom.QuickShop, "4.99", f.Now));
        // Skip(1) drops the gain of the first purchase, leaving those of the bundle.
        Assert.All(f.Gains.Skip(1), g => Assert.Equal((EResourceFromType.BundlePurchase, "31"), (g.From, g.SubFrom)));

        f.C.SendEvent(new PurchaseFinishEvent(ShopSystem.SubscribeSku, 0, EIAPFrom.Subscribe, "9.99", f.Now));
        Assert.Equal((EResourceFromType.SubscribeBuy, ""), (f.Gains[^1].From, f.Gains[^1].SubFrom));
        Assert.Single(f.Of<IapSuccessEvent>());
    }

    /// <summary>
    /// Result 0 means the payment went through, but StoreRow returns null for "ghost". Nothing is
    /// granted or added to the bought items, yet the three payment records are still sent and the
    /// error names the product.
    /// </summary>
    [Fact]
    public void An_unknown_product_grants_and_records_nothing_and_names_itself_in_an_error()
    {
        using var f = new StoreFixture();
        using var log = new Garrow.Game.Tests.Framework.LogCapture();
        f.C.SendEvent(new PurchaseFinishEvent("ghost", 0, EIAPFrom.ShopRes, "1", f.Now));
        Assert.Empty(f.Gains);
        Assert.Empty(f.Screen.Rewards);
        Assert.DoesNotContain("ghost", f.C.GetModel<ShopModel>()!.Data.Items ?? []);
        Assert.Equal(3, f.Of<PaymentTrackEvent>().Count);
        Assert.True(log.Has(Garrow.Engine.LogLevel.Error, "ghost"));
    }

    /// <summary>
    /// StartPurchase only opens the waiting panel and leaves the order in Pending; the diamonds
    /// arrive with Buy. Cancel ends in toast 243, as result 100 does, and a Failure of 210 makes
    /// the next Buy end in 247.
    /// </summary>
    [Fact]
    public void The_desktop_test_store_completes_only_on_a_tap_and_reports_its_failure_setting()
    {
        using var f = new StoreFixture();
        var store = new DesktopTestStore(f.C) { Now = () => 1234 };
        f.C.RegisterUtility<IPurchasePlatform>(store);
        var diamonds = f.User.Data.Diamond;

        f.Shop.StartPurchase("diamond1", EIAPFrom.ShopRes);
        Assert.Contains("open IapWaitingFixView", f.Screen.Calls);
        Assert.Equal("diamond1", store.Pending?.Sku);
        Assert.Equal(diamonds, f.User.Data.Diamond);
        store.Buy();
        Assert.Null(store.Pending);
        Assert.Equal(diamonds + 60, f.User.Data.Diamond);

        f.Shop.StartPurchase("diamond1", EIAPFrom.ShopRes);
        store.Cancel();
        Assert.Equal(["243"], f.Screen.Toasts);

        store.Failure = 210;
        f.Shop.StartPurchase("diamond1", EIAPFrom.ShopRes);
        store.Buy();
        Assert.Equal(["243", "247"], f.Screen.Toasts);
        // Three purchases were started but one was granted, so the total is still 60 above the
        // start.
        Assert.Equal(diamonds + 60, f.User.Data.Diamond);
    }
}
