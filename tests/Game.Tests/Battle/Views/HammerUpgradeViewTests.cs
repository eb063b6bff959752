/*
 * Drives the hammer upgrade panel against a fake clock, a harness and a time refresh system that
 * the constructor wires together. A test writes the hero's state straight into the battle record,
 * opens the panel, presses its buttons and reads the outcome from the record, the diamond balance
 * and the widgets. Time moves in two independent ways: the clock decides how long an upgrade has
 * left, while OnFrame decides when the panel redraws. State therefore has to be set before Open,
 * and after a clock change the panel needs a full second of frames.
 */
using Garrow.Engine;
using Garrow.Game.Tests.State;
using IdleGarrow.App;
using IdleGarrow.Battle;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.Battle.Views;

/// <summary>The hammer upgrade: its icon and stars, the odds rows, the states, the timed upgrade and its instant finish.</summary>
public sealed class HammerUpgradeViewTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in the order written, so the clock is in place before the harness and
    /// the refresh system are built.
    /// </summary>
    private readonly FakeClock clock = new(new DateTime(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc));
    private readonly GearViewHarness h = new(hammerRows: 3, cap: 5, expNeed: 100f);
    private readonly TimeRefreshSystem refresh = new();

    public HammerUpgradeViewTests()
    {
        // three hammer levels: 1800 s for 100 diamonds, then 3600 s for 200; shop level 4 needed from level 2 on
        BattleTables.Load<BattleOpenChestTemplateByte, BattleOpenChestTemplate>(
            new BattleOpenChestTemplate { key = "1", charLevel = 5, rarityIndex_0 = 0.7f, rarityIndex_1 = 0.3f, upgradeCost = 100, upgradeTime = 1800, rvSkipTime = 600, upgradeLevelRequire = 1 },
            new BattleOpenChestTemplate { key = "2", charLevel = 10, rarityIndex_0 = 0.5f, rarityIndex_1 = 0.35f, rarityIndex_2 = 0.15f, upgradeCost = 200, upgradeTime = 3600, rvSkipTime = 600, upgradeLevelRequire = 4 },
            new BattleOpenChestTemplate { key = "3", charLevel = 15, rarityIndex_0 = 0.35f, rarityIndex_1 = 0.35f, rarityIndex_2 = 0.3f, upgradeCost = 300, upgradeTime = 5400, upgradeLevelRequire = 4 });
        // Shop level 4 takes its name from language key 86, which the harness fills with "Epic";
        // this is how the unlock tip comes to read "Opens at Epic".
        BattleTables.Load<LevelTemplateByte, LevelTemplate>(new LevelTemplate { key = "4", levelIndexName = "86" });
        // The model goes in before the system, and InitData runs once both are in the container.
        h.F.Container.RegisterModel(new TimeRefreshModel());
        h.F.Container.RegisterSystem(refresh);
        refresh.InitData();
        h.F.SceneLoaded();
        // Level 3 is one short of the 4 that the second and third hammer rows ask for, so a test
        // that needs those levels open has to raise it.
        h.F.UserData.Data.LevelId = 3;
        Diamonds(1000);
    }

    public void Dispose()
    {
        TableCollection<LevelTemplateByte, LevelTemplate>.ResetForTests();
        // The harness goes before the clock, so its own shutdown still runs on fake time.
        h.Dispose();
        clock.Dispose();
    }

    /// <summary>
    /// Sets the balance by applying the difference: going from 1000 to 99 books a change of -901.
    /// </summary>
    private void Diamonds(int count)
    {
        var user = h.F.Container.GetSystem<UserDataSystem>();
        user.ChangeDiamond((int)(count - user.GetDiamond()), true);
    }

    private HammerUpgradeView Open() => h.Ui.OpenPanel<HammerUpgradeView>()!;

    /// <summary>
    /// Writes the record directly, so an open panel is not told. Call it before opening the panel,
    /// or open the panel again afterwards.
    /// </summary>
    private void Hero(int level, float exp, int hammer = 1)
    {
        h.F.BattleModel.Data.HammerLevel = hammer;
        h.F.BattleModel.Data.BattleActorLevel = level;
        h.F.BattleModel.Data.CurrentActorExp = exp;
    }

    [Theory]
    [InlineData(1, "icon_tsdj01", 1)]
    [InlineData(3, "icon_tsdj01", 3)]
    [InlineData(4, "icon_tsdj02", 1)]
    [InlineData(6, "icon_tsdj02", 3)]
    [InlineData(7, "icon_tsdj03", 1)]
    public void ThreeHammerLevelsShareAPictureWithOneToThreeStars(int hammer, string icon, int stars)
    {
        Assert.Equal(icon, HammerUpgradeView.HammerIcon(hammer));
        // StarShown takes a star index from 0, and counting the lit ones gives the stars. Level 4
        // starts the second picture with one star, as level 1 starts the first.
        Assert.Equal(stars, Enumerable.Range(0, 3).Count(i => HammerUpgradeView.StarShown(hammer, i)));
    }

    [Theory]
    [InlineData(1, 3600, 100, 1)]
    [InlineData(1800, 3600, 100, 50)]
    [InlineData(3599, 3600, 100, 99)]
    [InlineData(0, 3600, 100, 1)]
    // a clock set back leaves more time than the row's: never more than the price
    [InlineData(7200, 3600, 100, 100)]
    // a row without a time finishes for 1
    [InlineData(500, 0, 100, 1)]
    public void FinishingNowCostsThePriceInProportionToTheTimeLeft(long left, int time, int cost, int diamonds)
    {
        // The share is rounded down but never below 1: 3599 of 3600 seconds at 100 is 99.97 and
        // costs 99, while 1 second is 0.03 and costs 1.
        Assert.Equal(diamonds, HammerUpgradeView.FinishNowDiamonds(left, time, cost));
    }

    [Theory]
    // hammer level, hero level, experience, shop level -> state, unlock tip
    [InlineData(1, 5, 100f, 3, 2, "")]
    [InlineData(1, 5, 99f, 3, 4, "")]
    [InlineData(1, 4, 100f, 3, 4, "")]
    [InlineData(2, 10, 100f, 3, 4, "Opens at Epic")]
    [InlineData(2, 10, 100f, 4, 2, "")]
    [InlineData(3, 15, 100f, 4, 3, "")]
    public void TheStateFollowsExperienceHeroLevelAndShopLevel(int hammer, int level, float exp, int shop, int state, string tip)
    {
        Hero(level, exp, hammer);
        h.F.UserData.Data.LevelId = shop;
        var view = Open();
        // State 2 means the upgrade can start, 3 is the top level and 4 means a requirement is
        // unmet. Hammer 1 needs hero level 5 and 100 experience, so 99 experience or hero level 4
        // both give 4.
        Assert.Equal(state, view.UpgradeState);
        Assert.Equal(state == 2, view.upgradeBtn!.GameObject.ActiveInHierarchy);
        // Missing experience or hero level gives no tip; it appears when the shop level is what
        // holds the upgrade back.
        Assert.Equal(tip.Length > 0, view.unlockTipTxt!.GameObject.ActiveSelf);
        if (tip.Length > 0)
            Assert.Equal(tip, view.unlockTipTxt.Value);
        Assert.Equal([hammer >= 1, hammer >= 2, hammer >= 3], view.starList.Select(s => s.ActiveSelf));
        // the title names the hammer's level, the hero's line the hero's fight level
        Assert.Equal("Hammer Lv." + hammer, view.nameTxt!.Value);
        Assert.Equal(level.ToString(System.Globalization.CultureInfo.InvariantCulture), view.currentBattleActorLevelTxt!.Value);
    }

    /// <summary>The store's answers about the hammer-level pack: the pack on offer, and the slot it was shown in.</summary>
    private sealed class PackStore(string packId) : IFightsStore
    {
        /// <summary>
        /// Keeps the slot object along with the id, so the test can tell that the pack went into
        /// the panel's own slot.
        /// </summary>
        public readonly List<(GameObject Slot, string Pack)> Shown = [];

        public string HammerLevelPackId() => packId;

        public void ShowHammerLevelPack(GameObject slot, string id) => Shown.Add((slot, id));

        /// <summary>
        /// From here on the answers are inert; the hammer panel test looks only at the two
        /// hammer-level members above.
        /// </summary>
        public string GearPackId() => "";

        public void OpenDefeatPack(string id) { }

        public void OpenHammerLevelPack(string id) { }

        public string ArenaPackId() => "";

        public void OpenArenaPack(string id) { }

        public int BuyBox(string boxId) => 0;

        public int VipLevel() => 0;
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("29", true)]
    public void ThePackSlotUnderThePanelShowsTheStoresHammerPackWhileOneIsOnOffer(string offered, bool shown)
    {
        var store = new PackStore(offered);
        // Registered before the panel opens, so the store is already there when the panel fills
        // its slot.
        h.F.Container.RegisterUtility<IFightsStore>(store);
        Hero(5, 100f, 2);
        var view = Open();
        Assert.NotNull(view.shopPackHammerLevelItem);
        Assert.Equal(shown, view.shopPackHammerLevelItem!.ActiveSelf);
        // One entry is expected for an offer and none for an empty id, so showing the pack twice
        // would fail as well.
        Assert.Equal(shown ? [(view.shopPackHammerLevelItem, offered)] : [], store.Shown);
    }

    [Fact]
    public void TheTopLevelShowsOnlyTheCurrentOdds()
    {
        Hero(15, 100f, 3);
        var view = Open();
        Assert.True(view.LevelMax);
        Assert.Equal("", view.nextLevelTxt!.Value);
        // Row 3 sets three weights; the fourth is left at 0 and must read "0%", not blank.
        Assert.Equal(["35%", "35%", "30%", "0%"], view.infoItemList.Take(4).Select(r => r.currentTxt!.Value));
        Assert.All(view.infoItemList, r => Assert.Equal("", r.nextTxt!.Value));
        // The panel is opened again with hammer 1 and read through the old variable, so the blank
        // next-level column has to be filled again in place. The current odds come from row 1 and
        // the next ones from row 2.
        Hero(5, 100f, 1);
        h.Ui.OpenPanel<HammerUpgradeView>();
        Assert.Equal(["70%", "30%", "0%"], view.infoItemList.Take(3).Select(r => r.currentTxt!.Value));
        Assert.Equal(["50%", "35%", "15%"], view.infoItemList.Take(3).Select(r => r.nextTxt!.Value));
    }

    [Fact]
    public void AnUpgradeRunsCountsDownAndFinishesForItsDiamondsIntoTheNextLevel()
    {
        Hero(5, 100f);
        // The recorders are set up before the press, so they see the start event.
        var starts = h.F.Record<HammerUpgradeStartEvent>();
        var finishes = h.F.Record<HammerUpgradeFinishEvent>();
        var view = Open();
        view.upgradeBtn!.Press();
        Assert.Equal(900, h.F.UserData.Data.Diamond);
        Assert.Single(starts);
        Assert.Equal(1, view.UpgradeState);
        Assert.Equal(clock.Seconds + 1800, h.F.BattleModel.Data.UpgradeEndTime);
        Assert.True(view.upgradeProgressNode!.ActiveSelf);
        // No time has passed, so finishing at once costs the full 100.
        Assert.Equal(100, view.GetFinishNowDiamondCount());

        // half the time later the once-a-second refresh shows the half price
        clock.Advance(900);
        // The clock has already moved 900 s, yet half a second of frames leaves the old text; the
        // second half completes the second and brings the redraw.
        view.OnFrame(0.5f);
        Assert.Equal("100", view.finishNowDiamondTxt!.Value);
        view.OnFrame(0.5f);
        Assert.Equal("50", view.finishNowDiamondTxt.Value);
        Assert.Equal(0.5f, view.progressBar!.FillAmount, 3);

        view.diamondBtn!.Press();
        // 900 were left after the start, and half of the 100 price is taken for half the time.
        Assert.Equal(850, h.F.UserData.Data.Diamond);
        Assert.Single(finishes);
        Assert.Equal(2, h.F.BattleModel.Data.HammerLevel);
        // Finishing also spends the 100 experience: the hero goes from level 5 to 6 and starts
        // again at 0.
        Assert.Equal((6, 0f), (h.F.BattleModel.Data.BattleActorLevel, h.F.BattleModel.Data.CurrentActorExp));
        // the finish refreshed the view: level 2 asks for experience again
        Assert.Equal(4, view.UpgradeState);
    }

    [Fact]
    public void WithoutTheDiamondsNothingIsPaidOrStarted()
    {
        Hero(5, 100f);
        // One diamond short of the price of 100. The button can still be pressed, and the press is
        // answered with a toast.
        Diamonds(99);
        var view = Open();
        Assert.Equal(new Garrow.Engine.Rendering.Color(1, 0, 0, 1), view.upgradePriceTxt!.Color);
        view.upgradeBtn!.Press();
        Assert.Equal(99, h.F.UserData.Data.Diamond);
        Assert.Equal(0, h.F.BattleModel.Data.UpgradeEndTime);
        Assert.Equal(["Not enough diamonds"], h.Toasts());
    }

    [Fact]
    public void TheEndTimeLivesInTheBattleRecordSoAnUpgradeEndedWhileClosedFinishesAtTheNextStart()
    {
        Hero(5, 100f);
        Open().upgradeBtn!.Press();
        Assert.Equal(clock.Seconds + 1800, h.F.BattleModel.Data.UpgradeEndTime);
        // the game closes with the upgrade running and starts again after its end
        var timer = refresh.GetVariableDurationRefreshByType<HammerUpgradeRefresh>()!;
        // Updates are stopped so that nothing finishes the upgrade while the clock passes its 1800
        // s. Init then reads the end time from the record, as a new start would.
        timer.SetCanUpdateTime(false);
        clock.Advance(2000);
        timer.Init();
        Assert.Equal(2, h.F.BattleModel.Data.HammerLevel);
        Assert.False(timer.GetCanUpdateTime());
    }

    [Fact]
    public void AWatchedVideoShortensTheRunningUpgrade()
    {
        Hero(5, 100f);
        Open().upgradeBtn!.Press();
        Assert.True(new BattleRvRewardOwners(h.F.Container).HammerUpgradeSkip());
        // Row 1 lets a video skip 600 of the 1800 seconds. The clock has not moved, so the whole
        // drop comes from the skip.
        Assert.Equal(1200, refresh.GetVariableDurationRefreshByType<HammerUpgradeRefresh>()!.GetLeftTime());
    }
}
