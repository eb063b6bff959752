/*
 * Checks what the main screen shows for a given state of the game. Each test builds a MainHarness
 * at a level, sets coins, guides, unlocks or enemies on it, opens MainView and compares active
 * flags, texts and colours. State set before Open is what the view reads while it is set up, so
 * where unlocks matter AfterSceneInit runs first. Later changes reach the view in two ways: by an
 * event sent through h.C, or by frames run on h.Host for the parts that refresh once a second.
 */
using Garrow.Engine.Rendering;
using IdleGarrow.App;
using IdleGarrow.Main;
using IdleGarrow.Progress;
using IdleGarrow.State;

namespace Garrow.Game.Tests.Main;

public class MainViewTests
{
    /// <summary>
    /// A missing control counts as hidden, so the tests need no separate null case.
    /// </summary>
    private static bool Shown(Garrow.Engine.Component? c) => c is not null && c.GameObject.ActiveSelf;

    /// <summary>
    /// Names come out in the order of this array, not in screen order, so an expected string has to
    /// list them as bonus, profit, ability, signIn, tarot, bank. Nothing shown gives "".
    /// </summary>
    private static string Buttons(MainView v) => string.Join(",", new (string Name, Garrow.Engine.Component? C)[]
    {
        ("bonus", v.sceneBounsButton), ("profit", v.profitStatisticsButton), ("ability", v.IdleAbilityButton),
        ("signIn", v.signInButton), ("tarot", v.tarotButton), ("bank", v.levelBounsBankButton),
    }.Where(b => Shown(b.C)).Select(b => b.Name));

    // level, first-furniture guide done, hidden-all, a boost running → the side buttons shown
    [Theory]
    [InlineData(1, true, false, false, "")]
    [InlineData(1, true, false, true, "profit")]
    [InlineData(2, false, false, false, "profit")]
    [InlineData(2, true, false, false, "bonus,profit")]
    // the bonus bank's button from level id 4 on
    [InlineData(4, true, false, false, "bonus,profit,signIn,tarot,bank")]
    [InlineData(5, true, false, false, "bonus,profit,ability,signIn,tarot,bank")]
    [InlineData(5, true, true, true, "")]
    public void TheSideButtonsFollowTheUnlocksTheGuideAndHiddenAll(int level, bool guideDone, bool hideAll, bool boost, string expected)
    {
        using var h = new MainHarness(level);
        // The guide gates only the bonus button in these rows: on level 2 without it the result is
        // "profit", with it "bonus,profit".
        if (guideDone)
            h.Guides.Completed.Add(EGuideModel.BuyFirstFuniture);
        // A running boost is enough for the profit button on level 1, where the same state without
        // one shows no button.
        h.Shop.AnyBoost = boost;
        h.Unlock.AfterSceneInit();
        var view = h.Open<MainView>();
        if (hideAll)
        {
            // Hiding must outlast a second initialisation of the panel: at level 5 with a boost,
            // nearly every condition for a button holds, and the result still has to be empty.
            view.HideAllButton();
            view.InitWithPanelData(null);
        }
        Assert.Equal(expected, Buttons(view));
    }

    [Fact]
    public void UnderHiddenAllABoostOrAnUnlockLeavesEverySideButtonHiddenAndTheRevertShowsBonusAndProfitOutright()
    {
        using var h = new MainHarness(level: 1);
        h.Unlock.AfterSceneInit();
        var view = h.Open<MainView>();
        view.HideAllButton();
        // Each of these events concerns a side button and reaches the view while all of them are
        // hidden, so a handler that shows its button without checking the hidden state fails here.
        h.C.SendEvent(new AddAdditionEvent(AdditionType.RV));
        h.C.SendEvent(new UnlockSystemEvent(ESystemType.LevelBouns));
        h.C.SendEvent(new UnlockSystemEvent(ESystemType.Tarot));
        Assert.Equal("", Buttons(view));
        Assert.False(view.topMask!.ActiveSelf);

        // The revert does not ask the conditions again: BuyFirstFuniture is not completed here,
        // yet bonus comes back with profit. Tarot stays away although its unlock event was sent.
        view.RevertCurrentButton();
        Assert.Equal("bonus,profit", Buttons(view));
        Assert.False(view.topMask.ActiveSelf); // the top decoration belongs to level 2 on
    }

    [Fact]
    public void ThePlayersHeadLeavesAndComesBackWithTheTopRow()
    {
        // the arena's duel hides the top row; the head beside its gear went on showing alone at the top right
        using var h = new MainHarness(level: 2);
        var view = h.Open<MainView>();
        Assert.True(view.headItem!.GameObject.ActiveSelf);
        IdleGarrow.State.FeatureUtils.SetMainTopViewVisible(h.C, false);
        // Only the object's own flag is compared, and no frames run in between, so the head has to
        // follow the call at once.
        Assert.False(view.headItem.GameObject.ActiveSelf);
        IdleGarrow.State.FeatureUtils.SetMainTopViewVisible(h.C, true);
        Assert.True(view.headItem.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void TheTopMaskShowsFromLevelTwoAlsoAfterARevert(int level, bool shown)
    {
        using var h = new MainHarness(level);
        h.Unlock.AfterSceneInit();
        var view = h.Open<MainView>();
        // The mask is checked twice because opening and reverting both set it: a revert that
        // showed it outright would break level 1, and one that forgot it would break level 2.
        Assert.Equal(shown, view.topMask!.ActiveSelf);
        view.HideAllButton();
        view.RevertCurrentButton();
        Assert.Equal(shown, view.topMask.ActiveSelf);
    }

    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    public void OnLevelOneTheNextLevelEntryNeedsTenFurnitureLevels(int sum, bool shown)
    {
        using var h = new MainHarness(level: 1);
        h.Shop.FurnitureSum = sum;
        h.Unlock.AfterSceneInit();
        var view = h.Open<MainView>();
        // Either entry counts, since this test asks only whether there is a way on: a furniture
        // sum of 9 shows neither and 10 shows one of them.
        Assert.Equal(shown, Shown(view.changeLevelNormalItem) || Shown(view.changeLevelEnoughItem));
    }

    /// <summary>
    /// Income whose only varying answer is whether all furniture is at its cap. The other members
    /// return neutral values: no profit, no levels and a factor of 1.
    /// </summary>
    private sealed class Income(bool allAtCap) : IShopIncome
    {
        public double GetAllFurnitureSecondProfit() => 0;
        public int GetAllFurnitureLevel() => 0;
        public bool CheckFurnituresLevel() => allAtCap;
        public float GetIdleAbilityValue(IdleAbilityKind ability) => 1;
    }

    // the gate 0 (all done), 1 (coins short), -1 (not done) → the entry shown and its badge
    [Theory]
    [InlineData(true, 1e9, "enough", true)]
    [InlineData(true, 0, "enough", false)]
    [InlineData(false, 1e9, "normal", false)]
    public void TheLevelChangeGatePicksTheEntryAndItsBadge(bool allAtCap, double coins, string item, bool badge)
    {
        using var h = new MainHarness(level: 2);
        // The replacement has to be in place before the view opens, because the first choice of
        // entry is made then.
        h.C.ReplaceUtility<IShopIncome>(new Income(allAtCap));
        h.Coins = coins;
        var view = h.Open<MainView>();
        Assert.Equal(item == "enough", Shown(view.changeLevelEnoughItem));
        Assert.Equal(item == "normal", Shown(view.changeLevelNormalItem));
        Assert.Equal(badge, view.changeLevelEnoughRedPoint!.ActiveSelf);
        // The coins are changed and announced by an event without an amount, so the view has to
        // read the balance again. The second row goes from no badge to a badge; the third drops to
        // 0 coins and stays without one.
        h.Coins = allAtCap ? 1e9 : 0;
        h.C.SendEvent(default(CoinChangeEvent));
        Assert.Equal(allAtCap, view.changeLevelEnoughRedPoint.ActiveSelf);
    }

    [Theory]
    // red is the light red of the dark plate (pure red reads there at 3.1:1)
    [InlineData(0f, 1, 0.5f, 0.5f)]
    [InlineData(0.3f, 1, 0.5f, 0.5f)]
    [InlineData(0.31f, 1, 0.77f, 0)]
    [InlineData(0.7f, 1, 0.77f, 0)]
    [InlineData(0.71f, 0, 1, 0)]
    public void TheEnemyProgressColourIsRedToPointThreeAmberToPointSeven(float p, float r, float g, float b)
    {
        // Both borders belong to the lower band: 0.3 is still red and 0.31 amber, 0.7 is still
        // amber and 0.71 green.
        using var h = new MainHarness(level: 2);
        h.Enemies.Progress = p;
        // Weight 1 of 3 reads "1/2", not "1/3": the text does not print the weights as they are.
        // At this weight the small boss is marked finished and the big one is not.
        h.Enemies.TotalBossWeight = 3;
        h.Enemies.CurrentBossWeight = 1;
        var view = h.Open<MainView>();
        var item = view.changeLevelNormalItem!;
        Assert.Equal(new Color(r, g, b, 1), item.areaProgressText!.Color);
        Assert.Equal("1/2", item.areaProgressText.Value);
        Assert.Equal((true, true, true, false), (item.smallBossNode!.ActiveSelf, item.bigBossNode!.ActiveSelf, item.smallBossFinish!.ActiveSelf, item.bigBossFinish!.ActiveSelf));
    }

    [Fact]
    public void TheProfitButtonShowsTheTotalMultiplierAndRefreshesOnlyOnceASecond()
    {
        using var h = new MainHarness(level: 2); // shipped marks of level 2: 1.5, 3, 6
        h.Unlock.AfterSceneInit();
        var view = h.Open<MainView>();
        // With no bonus the multiplier is 1, written as a percentage.
        Assert.Equal("x100%", view.profitStatisticsButtonText!.Value);
        // where every shop starts: the neutral plate, white on it, and the badge that invites a look
        Assert.Equal("", view.ShownMultiplierColor);
        Assert.Equal(MainFormat.NeutralPlate, view.profitStatisticsButtonBG!.Color);
        Assert.Equal(Color.White, view.profitStatisticsButtonText.Color);
        Assert.True(view.profitStatisticsRedPoint!.ActiveSelf);

        h.Shop.GlobalProfit = 2;
        h.Shop.AreaBonus = 0.5f; // 2 × (1 × (0.5 + 1)) = 3
        // These 30 frames stay inside the one-second interval, so the old text must stand. The 40
        // after them carry the total past it, and the text, plate and badge change together.
        h.Host.RunFrames(30);
        Assert.Equal("x100%", view.profitStatisticsButtonText.Value);
        h.Host.RunFrames(40);
        Assert.Equal("x300%", view.profitStatisticsButtonText.Value);
        // A multiplier of 3 lands exactly on the second mark, and it already counts as reached.
        Assert.Equal(MainFormat.Amber, view.ShownMultiplierColor);
        Assert.Equal(MainFormat.ToColor(MainFormat.Amber), view.profitStatisticsButtonBG.Color);
        Assert.False(view.profitStatisticsRedPoint.ActiveSelf);
    }

    [Fact]
    public void ATarotTapBeforeTheCoolDownOpensNothing()
    {
        using var h = new MainHarness(level: 4);
        // The tarot target has to be present for the second tap to be recorded as an opening.
        h.Targets.Present.Add(MainTarget.Tarot);
        h.Unlock.AfterSceneInit();
        var view = h.Open<MainView>();
        // With true the cool-down is running, with false it is over. The refused tap must come
        // first, because Calls keeps its entries and an earlier "open Tarot" would spoil the
        // negative check.
        h.Wallet.System.ResetTarotBeginTime(true);
        view.tarotButton!.OnClick.Invoke();
        Assert.DoesNotContain("open Tarot", h.Targets.Calls);
        h.Wallet.System.ResetTarotBeginTime(false);
        view.tarotButton.OnClick.Invoke();
        Assert.Contains("open Tarot", h.Targets.Calls);
    }

    [Fact]
    public void ASavedBoxOpenedElsewhereShowsWithinOneSecond()
    {
        using var h = new MainHarness(level: 2);
        var view = h.Open<MainView>();
        Assert.False(view.boxSaveButton!.GameObject.ActiveSelf);
        // The box goes straight into the wallet's system, not through the view, and 65 frames are
        // a little more than one second, so the periodic refresh has time to find it.
        h.Wallet.System.AddSaveBox("1");
        h.Host.RunFrames(65);
        Assert.True(view.boxSaveButton.GameObject.ActiveSelf);
        Assert.Equal("1", view.boxSaveCountText!.Value);
    }

    [Fact]
    public void ALanguageChangeReReadsTheCaptionsOfTheTemplate()
    {
        using var h = new MainHarness(level: 2);
        var view = h.Open<MainView>();
        // The search includes inactive objects, because the button need not be shown here: no
        // unlocks were initialised. Single also fails if the button has no caption or several.
        var caption = view.sceneBounsButton!.GameObject.GetComponentsInChildren<LanguageCaption>(true).Single();
        // Overwriting the text first makes sure that a match below comes from the language event
        // and not from the opening.
        caption.text!.Value = "old";
        h.C.SendEvent(default(RefreshLanguageEvent));
        // The expected text is looked up by the same id, so the test holds whatever the language
        // table contains.
        Assert.Equal(IdleGarrow.State.GameUtils.GetText(MainScreenTemplates.LevelBonusId, "Bonus"), caption.text.Value);
    }
}
