/*
 * Opens the gear comparison on waiting pieces, presses its equip and cancel buttons and checks the
 * worn gear, coin, experience and loot state that follow. A test puts gear on with Equip and
 * queues new pieces with Wait before it calls OpenCompare, because the view works on that state. A
 * press against the recommendation brings up a confirm view, and the decision is carried out only
 * by its ok button; a static flag turns that question off. Other tests cover the reveal, the
 * arrows, the readability of the text and a view opened without a piece.
 */
using IdleGarrow.App;
using IdleGarrow.Battle;
using IdleGarrow.State;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.Battle.Views;

/// <summary>The gear comparison: what it shows, when it asks, what equipping and breaking down give, and the walk through the waiting pieces.</summary>
public sealed class GearCompareViewTests : IDisposable
{
    private const double Income = 7;
    private readonly GearViewHarness h = new();

    public GearCompareViewTests()
    {
        // A fixed income makes the coin for a broken-down piece a known sum: one second of profit,
        // here 7.
        h.F.Container.RegisterUtility<IShopIncome>(new FixedIncome(Income));
        h.F.SceneLoaded();
    }

    public void Dispose() => h.Dispose();

    /// <summary>
    /// The names describe the worn piece as seen from the new one: Stronger means the new piece is
    /// the weaker of the two.
    /// </summary>
    public enum Slot
    {
        Empty,
        Stronger,
        Weaker,
    }

    /// <summary>
    /// Asked is a halfway state: the test confirms the question and then checks the result as
    /// Equipped or BrokenDown.
    /// </summary>
    public enum Outcome
    {
        Equipped,
        BrokenDown,
        Asked,
    }

    /// <summary>
    /// An empty slot has no break-down row, because the cancel button that breaks a piece down is
    /// hidden there. The asked text is compared only in rows that end in Asked.
    /// </summary>
    public static TheoryData<string, Slot, bool, bool, string, Outcome> Decisions => new()
    {
        // case, what is equipped against the new piece, suppressed, equip (else break down), the text asked, what follows
        { "empty slot: equip", Slot.Empty, false, true, "", Outcome.Equipped },
        { "weaker new piece: break down", Slot.Stronger, false, false, "", Outcome.BrokenDown },
        { "weaker new piece: equip asks", Slot.Stronger, false, true, "Equip this weaker gear?", Outcome.Asked },
        { "weaker new piece, asking off: equip", Slot.Stronger, true, true, "", Outcome.Equipped },
        { "better new piece: break down asks", Slot.Weaker, false, false, "Break down this gear?", Outcome.Asked },
        { "better new piece, asking off: break down", Slot.Weaker, true, false, "", Outcome.BrokenDown },
        { "better new piece: equip", Slot.Weaker, false, true, "", Outcome.Equipped },
    };

    [Theory]
    [MemberData(nameof(Decisions))]
    public void ItAsksOnlyAgainstTheRecommendation(string name, Slot slot, bool suppressed, bool equip, string asked, Outcome outcome)
    {
        if (slot == Slot.Stronger)
            h.Equip(GearViewHarness.Piece("1056", 500, 100));
        else if (slot == Slot.Weaker)
            h.Equip(GearViewHarness.Piece("1056", 10, 1));
        // The numbers lie far apart so the recommendation is beyond doubt: against a worn 500/100
        // the new piece is 10/1, otherwise it is 500/100 against 10/1 or nothing.
        var fresh = GearViewHarness.Piece("1056", slot == Slot.Stronger ? 10 : 500, slot == Slot.Stronger ? 1 : 100);
        h.Wait(fresh);
        // The flag is static and outlives a case, so it is written for false as well as true
        // before the view opens.
        ToggleConfirmView.noShowGearToggleView = suppressed;
        var coin = h.F.UserData.Data.Coin;
        var exp = h.Battle.GetActorBattleExp();
        var view = h.OpenCompare();

        var hasOld = slot != Slot.Empty;
        Assert.Equal(hasOld, view.oldGearDetailItem!.GameObject.ActiveSelf);
        Assert.Equal(hasOld, view.cancelBtn!.GameObject.ActiveSelf);
        Assert.Equal(hasOld, view.arrow!.ActiveSelf);
        // An empty slot recommends the new piece too; only a stronger worn piece hides the mark.
        Assert.Equal(slot != Slot.Stronger, view.recommendNode!.ActiveSelf);
        // nothing to compare against: the new piece and its button stand in the middle, else in the right column
        var x = hasOld ? GearCompareView.NewColumnX : 0;
        Assert.Equal(x, view.newGearDetailItem!.GameObject.GetComponent<Garrow.Engine.UI.RectTransform>()!.AnchoredPosition.X);
        Assert.Equal(x, view.equipBtn!.GameObject.GetComponent<Garrow.Engine.UI.RectTransform>()!.AnchoredPosition.X);

        (equip ? view.equipBtn : view.cancelBtn)!.Press();
        var confirm = h.Open<ToggleConfirmView>();
        Assert.Equal(outcome == Outcome.Asked, confirm is not null);
        if (confirm is not null)
        {
            Assert.Equal(asked, confirm.contentTxt!.Value);
            // While the question is open nothing has been decided, so the same piece must still be
            // waiting.
            Assert.Same(fresh, h.Gear.GetCurrentTempGear());
            // the confirm does what was asked
            confirm.okBtn!.Press();
            // From here a confirmed question is checked exactly like a press that went through
            // directly.
            outcome = equip ? Outcome.Equipped : Outcome.BrokenDown;
        }
        Assert.Null(h.Gear.GetCurrentTempGear());
        // Equipping and breaking down both give 1 experience, with or without a question in
        // between.
        Assert.Equal(exp + 1, h.Battle.GetActorBattleExp());
        // Piece 1056 is worn in the first place of the list, so index 0 shows whether the new
        // piece went on or the old one stayed.
        var worn = h.F.GearModel.Data.NormalGearUnitList[0];
        if (outcome == Outcome.Equipped)
            Assert.Same(fresh, worn);
        else
            Assert.NotSame(fresh, worn);
        // coin comes with a broken-down piece: the one let go, or the one a new piece replaced; an empty slot gives none
        Assert.Equal(coin + (slot == Slot.Empty ? 0 : Income), h.F.UserData.Data.Coin);
        // The name only labels the case in the test output; the discard marks it as used.
        _ = name;
    }

    [Fact]
    public void TheToggleTurnsTheQuestionOffForTheRun()
    {
        h.Equip(GearViewHarness.Piece("1056", 500, 100));
        h.Wait(GearViewHarness.Piece("1056", 10, 1), GearViewHarness.Piece("1056", 11, 1));
        var view = h.OpenCompare();
        view.equipBtn!.Press();
        var confirm = h.Open<ToggleConfirmView>()!;
        confirm.toggleBtn!.Press();
        // The toggle works by itself: cancelling the question afterwards keeps the flag on and
        // leaves a piece waiting, so equip can be pressed again.
        confirm.cancelBtn!.Press();
        Assert.True(ToggleConfirmView.noShowGearToggleView);
        Assert.NotNull(h.Gear.GetCurrentTempGear());
        h.Host.RunFrames(10);
        // the next weaker piece goes on without a question
        view.equipBtn.Press();
        Assert.Null(h.Open<ToggleConfirmView>());
    }

    /// <summary>
    /// Going on takes both automatic loot and a hammer to spend. The second row lacks the hammer
    /// and the third is a single loot, so both must end.
    /// </summary>
    [Theory]
    [InlineData(BattleState.AutoLoot, 5, true)]
    [InlineData(BattleState.AutoLoot, 0, false)]
    [InlineData(BattleState.Loot, 5, false)]
    public void EachDecisionShowsTheNextPieceAndTheLastEndsOrContinuesTheLoot(BattleState state, int hammers, bool continues)
    {
        h.Equip(GearViewHarness.Piece("1056", 10, 1));
        var pieces = new[] { GearViewHarness.Piece("1056", 100, 10), GearViewHarness.Piece("1056", 200, 20), GearViewHarness.Piece("1056", 300, 30) };
        h.Wait(pieces);
        h.F.BattleModel.ChangeHammerCount(hammers);
        h.Battle.currentBattleState = state;
        // breaking down the better middle piece would ask first
        ToggleConfirmView.noShowGearToggleView = true;
        // Recording starts before the first press, so an end raised too early, after the first or
        // second piece, would also be counted.
        var ends = h.F.Record<LootEndEvent>();
        var view = h.OpenCompare();
        for (var i = 0; i < 3; i++)
        {
            Assert.Same(pieces[i], view.Shown!.data);
            Assert.Same(view, h.Open<GearCompareView>());
            // Pieces 0 and 2 are equipped and piece 1 is broken down. At its turn 100/10 is worn
            // and 200/20 is offered, and at the end 300/30 must be worn. One and the same view has
            // to serve all three.
            if (i % 2 == 0)
                view.equipBtn!.Press();
            else
                view.cancelBtn!.Press();
        }
        Assert.Null(h.Open<GearCompareView>());
        Assert.Same(pieces[2], h.F.GearModel.Data.NormalGearUnitList[0]);
        if (continues)
        {
            Assert.Empty(ends);
            Assert.IsType<SearchTreasureCmd>(h.Battle.CurrentCommand);
            Assert.Equal(BattleState.AutoLoot, h.Battle.currentBattleState);
            // The next search has already started and paid, so fewer than the 5 hammers are left.
            Assert.True(h.Battle.GetCurrentHammerCount() < hammers);
        }
        else
        {
            Assert.Single(ends);
            Assert.Equal(BattleState.None, h.Battle.currentBattleState);
            Assert.Equal(hammers, h.Battle.GetCurrentHammerCount());
        }
    }

    [Fact]
    public void TheRevealFadesInAfterThreeFramesAndTheNewCardComparesEachProperty()
    {
        h.Equip(GearViewHarness.Piece("1056", 100, 10, 3, 5, CharacterProperty.Stun));
        h.Wait(GearViewHarness.Piece("1056", 80, 20, 3, 5, CharacterProperty.Block));
        var view = h.OpenCompare();
        Assert.Equal(0, view._canvasGroup!.Alpha);
        // The wait is limited to 40 frames so a reveal that does not come cannot hang the test;
        // the flag is therefore asserted afterwards.
        h.Host.RunUntil(() => view.Revealed, 40);
        Assert.True(view.Revealed);
        Assert.Equal(1, view._canvasGroup.Alpha);
        Assert.True(view.buttonNode!.ActiveSelf);
        // Hp down, Atk up, Stun only on the old piece (0, down), Block only on the new one (up); the rest hidden
        var rows = view.newGearDetailItem!._battleComparePropertyItemList;
        Assert.Equal([true, true, true, true, false], rows.Take(5).Select(r => r.GameObject.ActiveSelf));
        Assert.Equal([false, true, false, true], rows.Take(4).Select(r => r.upArrow!.ActiveSelf));
        Assert.Equal([true, false, true, false], rows.Take(4).Select(r => r.downArrow!.ActiveSelf));
        // Stun is missing on the new piece, but its row stays visible with a zero value so the
        // player can see what would be lost.
        Assert.Equal("0.00%", rows[2].valueTxt!.Value);
        Assert.True(view.newGearDetailItem.newFlag!.ActiveSelf);
        Assert.False(view.oldGearDetailItem!.newFlag!.ActiveSelf);
        Assert.False(view.oldGearDetailItem.powerNode!.ActiveSelf);
    }

    [Fact]
    public void TheComparedCardsReadWithTheirArrowsAndALoss()
    {
        // a stronger piece equipped: the new card's power is a loss, and every row has its arrow
        h.Equip(GearViewHarness.Piece("1056", 100, 40, 3, 5, CharacterProperty.Stun));
        h.Wait(GearViewHarness.Piece("1056", 80, 20, 3, 5, CharacterProperty.Block));
        var view = h.OpenCompare();
        h.Host.RunUntil(() => view.Revealed, 40);
        h.Host.RunFrames(1);
        // Both numbers fall, 100 to 80 and 40 to 20, so the power change must carry a minus sign.
        Assert.StartsWith("-", view.newGearDetailItem!.powerTxt!.Value, StringComparison.Ordinal);
        // Only overlap and contrast findings count here, and they are joined into the failure
        // message so it names the texts at fault.
        var problems = Garrow.Engine.Testing.ScreenTextCheck.Run().Where(p => p.Kind is "overlap" or "contrast").ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void TheCardsLevelReadsOnItsOwnGroundNotOnlyByItsOutline()
    {
        // a Common piece: the nearly white frame; the level must keep 4.5:1 with its thin outline left out
        h.Wait(GearViewHarness.Piece("1056", 80, 20, 1, 1, CharacterProperty.Block));
        var view = h.OpenCompare();
        h.Host.RunUntil(() => view.Revealed, 40);
        var level = view.newGearDetailItem!.gearItem!.levelTxt!;
        Assert.StartsWith("Lv.", level.Value, StringComparison.Ordinal);
        // With the outline off and one more frame drawn, the check measures the letters against
        // their ground alone.
        level.GameObject.GetComponent<Garrow.Engine.UI.Outline>()!.Enabled = false;
        h.Host.RunFrames(1);
        var faint = Garrow.Engine.Testing.ScreenTextCheck.Run().Where(p => p.Kind == "contrast" && p.Text.StartsWith("Lv.", StringComparison.Ordinal)).ToList();
        Assert.True(faint.Count == 0, string.Join("\n", faint));
    }

    [Theory]
    [InlineData(12f, "+12")]
    [InlineData(0f, "+0")]
    [InlineData(-3f, "-3")]
    public void APowerChangeIsSignedAndColoured(float delta, string text)
    {
        // Zero is not a loss and takes the plus sign; a negative number brings its own minus and
        // gets nothing in front.
        Assert.Equal(text, GearDetailItem.DeltaText(delta));
    }

    [Fact]
    public void WithoutAPieceTheViewShowsNothingAndLogs()
    {
        // The capture must be in place before the panel opens, because the error is logged during
        // opening.
        using var log = new Framework.LogCapture();
        var view = h.Ui.OpenPanel<GearCompareView>(new GearCompareViewData())!;
        Assert.Null(view.Shown);
        Assert.True(log.Has(Garrow.Engine.LogLevel.Error, "without a piece"));
        // The view still opens, so its button can be pressed; with no piece there is nothing to
        // decide and no question may appear.
        view.equipBtn!.Press();
        Assert.Null(h.Open<ToggleConfirmView>());
    }

    /// <summary>
    /// Stands in for the shop with a constant profit. The coin checks depend on that value alone;
    /// the other members return plain constants to complete the interface.
    /// </summary>
    private sealed class FixedIncome(double perSecond) : IShopIncome
    {
        public double GetAllFurnitureSecondProfit() => perSecond;

        public int GetAllFurnitureLevel() => 0;

        public bool CheckFurnituresLevel() => false;

        public float GetIdleAbilityValue(IdleAbilityKind ability) => 1;
    }
}
