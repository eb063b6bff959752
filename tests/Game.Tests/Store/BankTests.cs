/*
 * Drives the bonus bank with a clock moved by hand and checks its round times, its filling, its
 * purchases and its part of the panel. CheckState starts rounds and switches between buying and
 * waiting, while bonus and purchase events change the current data. Each test therefore calls
 * CheckState before it touches Data; the panel tests then set level and progress directly and open
 * the view last. The table rows are supplied here, so the expected numbers follow from them.
 */
using IdleGarrow.App;
using IdleGarrow.Progress;
using IdleGarrow.State;
using IdleGarrow.Store;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Game.Tests.Store;

/// <summary>The bonus bank's rounds and fill, and its section of the level-bonus panel.</summary>
public sealed class BankTests : IDisposable
{
    /// <summary>
    /// In seconds, the unit of the fixture's clock and of ResetTime and WaitTime.
    /// </summary>
    private const long Day = 86400;

    private readonly StoreFixture f = new(level: 4);
    private readonly UISystem ui = new();
    private readonly LevelBounsBankSystem bank = new();
    private readonly CheckUnlockSystem unlocks = new() { LevelBounsBankUnlock = true };
    /// <summary>
    /// State changes in the order they were sent. The very first round adds no entry.
    /// </summary>
    private readonly List<LevelBounsBankState> changes = [];

    /// <summary>
    /// While a bank fills, the panel shows progress times showDiamondMul; once progress reaches
    /// needUpgradeCount it shows diamondCount instead. Row 3 tells the two apart: 12 x 15 would be
    /// 180, but the full bank shows 600.
    /// </summary>
    private static readonly Dictionary<string, PigBankTemplate> rows = new()
    {
        ["1"] = new() { key = "1", needUpgradeCount = 5, showDiamondMul = 10, diamondCount = 150, iapId = "pigbank1" },
        ["2"] = new() { key = "2", needUpgradeCount = 10, showDiamondMul = 30, diamondCount = 300, iapId = "pigbank2" },
        ["3"] = new() { key = "3", needUpgradeCount = 12, showDiamondMul = 15, diamondCount = 600, iapId = "pigbank3" },
    };

    public BankTests()
    {
        f.C.RegisterSystem(unlocks);
        // Both lookups are set before the bank is registered, so whatever it does from then on
        // uses these rows.
        bank.BankRow = k => rows.GetValueOrDefault(k);
        bank.StoreRowOfKey = k => new StoreTemplate { key = k, IapId = "com." + k };
        f.C.RegisterSystem(bank);
        f.C.RegisterEvent<LevelBounsBankStateChangeEvent>(e => changes.Add(e.state));
    }

    public void Dispose() => f.H.Dispose();

    private LevelBounsBankDataT Data => bank.GetCurData()!;

    /// <summary>
    /// With the start at t, buying ends at t + 7 days and waiting at t + 11. The next round begins
    /// there, hence 11 + 7 = 18 and 18 + 4 = 22.
    /// </summary>
    [Fact]
    public void The_first_check_starts_a_round_of_7_days_buying_and_4_waiting()
    {
        var t = f.Now;
        bank.CheckState();
        Assert.Equal((t + 7 * Day, t + 11 * Day), (Data.ResetTime, Data.WaitTime));
        Assert.Equal(LevelBounsBankState.inCurrentRound, bank.GetCurState());
        Assert.Empty(changes);

        // Lands exactly on ResetTime, so this also fixes the boundary: that second already belongs
        // to the wait.
        f.H.Clock.Advance(7 * Day);
        bank.CheckState();
        Assert.Equal([LevelBounsBankState.waitingNextRound], changes);
        // a bonus bought while waiting fills nothing
        Data.Progress = 0;
        f.C.SendEvent(new LevelBonusBoughtEvent("1", 1));
        Assert.Equal(0, Data.Progress);

        f.H.Clock.Advance(4 * Day);
        // Left over on purpose, to show that a new round sets the progress back to 0.
        Data.Progress = 3;
        bank.CheckState();
        Assert.Equal([LevelBounsBankState.waitingNextRound, LevelBounsBankState.inCurrentRound], changes);
        // a round started when the wait ends buys for 7 days and waits 4
        Assert.Equal((t + 18 * Day, t + 22 * Day), (Data.ResetTime, Data.WaitTime));
        Assert.Equal(0, Data.Progress);
    }

    [Fact]
    public void A_round_after_a_long_absence_stays_on_the_7_day_grid_of_the_old_wait_end()
    {
        bank.CheckState();
        var w = Data.WaitTime;
        // Puts the clock 20 days past the old wait end w. Two whole 7-day steps fit in, so the
        // round counts from w + 14 and ends at w + 21; counting from the present would give w +
        // 27.
        f.H.Clock.Advance(w - f.Now + 20 * Day);
        bank.CheckState();
        Assert.Equal((w + 21 * Day, w + 25 * Day), (Data.ResetTime, Data.WaitTime));
    }

    [Fact]
    public void Every_bonus_bought_fills_one_step_and_a_full_bank_stays_full()
    {
        bank.CheckState();
        // Seven bonuses against a need of 5 show the cap. The second argument runs 1, 2, 3, 1 and
        // so on, and each event is still worth one step.
        for (var i = 0; i < 7; i++)
            f.C.SendEvent(new LevelBonusBoughtEvent("b" + i, i % 3 + 1));
        Assert.Equal(5, Data.Progress);
        // locked: nothing advances
        unlocks.LevelBounsBankUnlock = false;
        // Below the need of 5, so only the lock can keep the next step from counting.
        Data.Progress = 1;
        bank.OnBuyBoun();
        Assert.Equal(1, Data.Progress);
    }

    /// <summary>
    /// A result of 0 empties the bank. Level 1 then moves on to 2 unmarked, while level 3, the last
    /// row, stays and is marked as bought. Any other result here leaves level, mark and the
    /// progress of 4 alone.
    /// </summary>
    [Theory]
    // level before, result -> level after, bought mark
    [InlineData(1, 0, 2, false)]
    [InlineData(3, 0, 3, true)]
    [InlineData(1, 1, 1, false)]
    [InlineData(1, 100, 1, false)]
    public void A_completed_bank_purchase_raises_the_level(int level, int result, int after, bool bought)
    {
        bank.CheckState();
        Data.Level = level;
        Data.Progress = 4;
        // The product id must equal the one StoreRowOfKey builds, "com." plus the row's iapId, for
        // the bank to know the purchase as its own.
        f.C.SendEvent(new PurchaseFinishEvent("com.pigbank" + level, result, EIAPFrom.LevelBounsBank, "", f.Now));
        Assert.Equal((after, bought), (Data.Level, Data.BoughtState));
        Assert.Equal(result == 0 ? 0 : 4, Data.Progress);
    }

    /// <summary>
    /// Set the bank's level, progress and state before calling this; the tests read the view right
    /// after opening, without a refresh.
    /// </summary>
    private LevelBounsWithBankView Open()
    {
        f.C.RegisterSystem(new GlobalConfigSystem());
        f.C.GetSystem<HostLoopSystem>();
        f.C.RegisterSystem(ui);
        Assert.True(ViewOpeners.Of(f.C).Open(nameof(LevelBounsWithBankView)));
        return ui.GetOpenedPanel<LevelBounsWithBankView>()!;
    }

    [Fact]
    public void The_bank_section_shows_the_bar_while_filling()
    {
        bank.CheckState();
        Data.Level = 2;
        Data.Progress = 4;
        var view = Open();
        // Row 2 at progress 4 gives a bar of 4 / 10 = 0.4 and 4 x 30 = 120 diamonds.
        Assert.Equal(0.4f, view.bar!.FillAmount, 3);
        Assert.Equal("120", view.diamondCountText!.Value);
        Assert.Equal(120, view.ShownDiamonds);
        Assert.False(view.BuyShown);
        Assert.Equal(LevelBounsWithBankView.FillingBar, view.BarSprite);
        Assert.Equal(LevelBounsWithBankView.IdleAnimation, view.PiggyAnimation);
        Assert.Contains(f.Of<IapTrackEvent>(), e => e.Action == 1 && e.From == EIAPFrom.LevelBounsBank);
    }

    [Theory]
    // bought this round -> buy buttons and tip shown
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_full_bank_is_happy_and_sold_until_bought(bool bought, bool buy)
    {
        bank.CheckState();
        Data.Level = 3;
        // Equal to row 3's need, so the bank is full; the bar and animation stay the same whether
        // or not it was bought.
        Data.Progress = 12;
        Data.BoughtState = bought;
        var view = Open();
        Assert.Equal(LevelBounsWithBankView.HappyAnimation, view.PiggyAnimation);
        Assert.Equal(LevelBounsWithBankView.FullBar, view.BarSprite);
        Assert.Equal(600, view.ShownDiamonds);
        Assert.Equal(buy, view.BuyShown);
        Assert.Equal(buy, view.tipGo!.ActiveSelf);
        if (!buy)
            return;
        view.buyButton1!.OnClick.Invoke();
        Assert.Contains(f.Of<IapTrackEvent>(), e => e.Action == 2 && e.Sku == "com.pigbank3" && e.From == EIAPFrom.LevelBounsBank);
    }

    [Fact]
    public void While_waiting_the_section_counts_down_to_the_next_round()
    {
        bank.CheckState();
        f.H.Clock.Advance(7 * Day);
        bank.CheckState();
        var view = Open();
        Assert.False(view.progressGo!.ActiveSelf);
        Assert.True(view.countdownGo!.ActiveSelf);
        Assert.False(view.BuyShown);
        Assert.Contains(GameUtils.GetFormatTime(4 * Day), view.countdownText!.Value);
        // The countdown is taken from the clock, not from the tick's length: a tick of 1.1 seconds
        // makes the text drop by the 60 seconds the clock moved.
        f.H.Clock.Advance(60);
        view.Tick(1.1f);
        Assert.Contains(GameUtils.GetFormatTime(4 * Day - 60), view.countdownText.Value);
    }
}
