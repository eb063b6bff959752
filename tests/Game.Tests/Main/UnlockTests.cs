/*
 * Covers when features unlock: by level at a level load, by coins, and by furniture upgrades,
 * together with the guides these start. AfterSceneInit sets the flags for the present state
 * without sending events and makes the system listen; afterwards a test changes the harness and
 * sends the matching event, in that order, because the handlers read the current state. Recorders
 * usually start after the initialisation and so hold only what the change caused. The last test
 * follows the autoplay's own notes of the same features.
 */
using IdleGarrow.App;
using IdleGarrow.Progress;
using IdleGarrow.Store;

namespace Garrow.Game.Tests.Main;

public class UnlockTests
{
    [Fact]
    public void OnLevelOneTheCoinsReachingTwelveUnlockTheLevelBonusOnceAndStartItsGuide()
    {
        using var h = new MainHarness(level: 1);
        // One coin below the threshold of 12, so the initialisation must leave the bonus shut.
        h.Coins = 11;
        h.Unlock.AfterSceneInit();
        Assert.False(h.Unlock.LevelBounsUnlock);
        var events = h.Record<UnlockSystemEvent>();

        h.Coins = 12;
        h.C.SendEvent(default(CoinChangeEvent));
        // The second event comes with the condition still met; it must neither send the unlock nor
        // start the guide again.
        h.Coins = 20;
        h.C.SendEvent(default(CoinChangeEvent));

        Assert.Equal([ESystemType.LevelBouns], events.Select(e => e.SystemType));
        Assert.Equal([EGuideModel.BuyFirstLevelBouns], h.Guides.Started);
        Assert.True(h.Unlock.LevelBounsUnlock);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    public void ALevelLoadSetsTheFlagsSilentlyAndOpensTheArenaFromLevelFive(int level, bool open)
    {
        using var h = new MainHarness(level);
        // Here the recorder starts before the initialisation, to prove that the load itself sends
        // nothing.
        var events = h.Record<UnlockSystemEvent>();
        h.Unlock.AfterSceneInit();
        Assert.Empty(events);
        Assert.Equal(open, h.Unlock.BattleUnlock && h.Unlock.TarotUnlock && h.Unlock.SignInUnlock && h.Unlock.LevelBounsBankUnlock);
        // Level 4 opens the four systems above but not the arena, so this row tells the two limits
        // apart.
        Assert.Equal(level > 4, h.Unlock.PvpUnlock);
        Assert.Equal(level > 1, new[] { h.Unlock.AdditionUnlock, h.Unlock.RvUnlock, h.Unlock.DiamondUnlock }.All(f => f));
    }

    // level, furniture before (id:level,...), the upgraded piece and its new level, events sent, guides started
    [Theory]
    [InlineData(1, "1:5,2:4", "2", 5, "Diamond", "")]
    [InlineData(1, "1:10,2:9", "2", 10, "Rv", "")]
    [InlineData(1, "1:9,2:0", "1", 10, "Diamond", "FirstOpenOccupiedView")]
    [InlineData(3, "1:5", "3", 1, "IdleEquipment,Battle", "EquipmentAndBattle")]
    [InlineData(3, "1:5,2:59", "2", 60, "Tarot", "Tarot")]
    [InlineData(3, "1:9", "1", 10, "SignIn", "SignIn")]
    [InlineData(4, "1:100,2:84", "1", 101, "Pass", "PassPaper")]    // the furniture levels pass 184
    [InlineData(4, "1:100,2:83", "1", 101, "", "DurationReward")]   // 184: no pass yet; the online gifts (80 or more)
    [InlineData(4, "1:40,2:38", "1", 41, "", "")]                   // 79: no online gifts yet
    [InlineData(2, "1:3", "1", 4, "", "FirstShop")]                  // the store's guide belongs to level 2
    [InlineData(3, "1:3", "1", 4, "", "")]
    public void AFurnitureUpgradeUnlocksInOrderAndStopsAtTheFirstGuideThatStarts(int level, string before, string piece, int newLevel, string events, string guides)
    {
        using var h = new MainHarness(level);
        foreach (var pair in before.Split(','))
            h.Shop.Furniture[pair.Split(':')[0]] = int.Parse(pair.Split(':')[1], System.Globalization.CultureInfo.InvariantCulture);
        // Whatever the earlier furniture already earns is unlocked silently here, so only the step
        // made by the upgrade is recorded. In the first row the sum goes from 5 + 4 = 9 to 10 and
        // sends Diamond; in the second it goes from 19 to 20 and sends Rv.
        h.Unlock.AfterSceneInit();
        var sent = h.Record<UnlockSystemEvent>();

        // The shop has to hold the new level before the event goes out, since sums such as 100 +
        // 84 = 184 becoming 185 are taken over all pieces.
        h.Shop.Furniture[piece] = newLevel;
        h.C.SendEvent(new UpgradeFurnitureEvent(piece, newLevel));

        // Joining keeps the order of sending, so "IdleEquipment,Battle" would fail the other way
        // round.
        Assert.Equal(events, string.Join(",", sent.Select(e => e.SystemType)));
        Assert.Equal(guides, string.Join(",", h.Guides.Started));
    }

    [Fact]
    public void OnLevelThreeTheWheelOpensWhenItsPieceReachesThirtyWithoutALevelLoad()
    {
        using var h = new MainHarness(level: 3);
        // The wheel depends on the third piece in this list, which starts one level short of 30.
        h.Shop.ByIndex = [5, 5, 29];
        h.Unlock.AfterSceneInit();
        Assert.False(h.Unlock.LuckyWheelUnlock);
        var sent = h.Record<UnlockSystemEvent>();

        h.C.SendEvent(new UpgradeFurnitureEvent("1", 6)); // another piece: still shut
        Assert.False(h.Unlock.LuckyWheelUnlock);
        h.Shop.ByIndex = [6, 5, 30];
        h.C.SendEvent(new UpgradeFurnitureEvent("3", 30));
        // A further level on the same piece must not send the unlock a second time.
        h.C.SendEvent(new UpgradeFurnitureEvent("3", 31));

        Assert.True(h.Unlock.LuckyWheelUnlock);
        // Other features may open through the same upgrades, so only the wheel's events are kept
        // and exactly one is expected.
        Assert.Equal([ESystemType.LuckyWheel], sent.Select(e => e.SystemType).Where(t => t == ESystemType.LuckyWheel));
    }

    [Fact]
    public void TheStepsAfterAStartedGuideWaitForTheNextUpgrade()
    {
        using var h = new MainHarness(level: 1);
        h.Shop.Furniture["1"] = 9;
        h.Shop.Furniture["2"] = 10;
        h.Unlock.AfterSceneInit();
        var sent = h.Record<UnlockSystemEvent>();
        h.Shop.Furniture["1"] = 10; // F 19 -> 20: the video offers would open, but the guide takes this upgrade
        h.C.SendEvent(new UpgradeFurnitureEvent("1", 10));
        Assert.Empty(sent);
        // With no guide able to start, the next upgrade event runs through to the video offers,
        // although the sum is still 20: the postponed step is made up from the state and not from
        // a new rise.
        h.Guides.AllValid = false;
        h.C.SendEvent(new UpgradeFurnitureEvent("2", 10));
        Assert.Equal([ESystemType.Rv], sent.Select(e => e.SystemType));
    }

    [Fact]
    public void AfterTheLevelChangeClearTheHandlersAreGone()
    {
        using var h = new MainHarness(level: 1);
        h.Unlock.AfterSceneInit();
        h.Unlock.ClearDataAfterChangeLevel();
        var sent = h.Record<UnlockSystemEvent>();
        // Both the coins and the piece are far above the level 1 thresholds, so a handler still
        // listening would send something.
        h.Coins = 50;
        h.C.SendEvent(default(CoinChangeEvent));
        h.Shop.Furniture["1"] = 30;
        h.C.SendEvent(new UpgradeFurnitureEvent("1", 30));
        Assert.Empty(sent);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void TheStoreOpensAboveTheFirstLevel(int level, bool open)
    {
        using var h = new MainHarness(level);
        Assert.Equal(open, h.C.GetSystem<ShopSystem>().CheckUnlock());
    }

    /// <summary>
    /// The autoplay's notes of the features it met: each feature once, at the first second its check holds, with its
    /// level; the later levels' features (pass at a piece sum above 184 on level 4, the arena and supplies on level 5).
    /// </summary>
    [Fact]
    public void TheAutoplayNotesEachFeatureOnceAtTheSecondItsCheckFirstHolds()
    {
        using var h = new MainHarness(level: 4);
        h.Shop.FurnitureSum = 80;
        var notes = new IdleGarrow.Shop.AutoPlayUnlocks();
        notes.Observe(h.C, 10, 4);
        // ToList takes a copy, so the checks that follow describe the first look even though
        // Opened grows later.
        var first = notes.Opened.Select(o => o.Feature).ToList();
        Assert.Contains("online-time rewards", first);
        Assert.DoesNotContain("battle pass", first);
        Assert.DoesNotContain("arena", first);

        h.Shop.FurnitureSum = 185;
        notes.Observe(h.C, 10.5, 4); // within the second since the last look: not looked at
        Assert.DoesNotContain("battle pass", notes.Opened.Select(o => o.Feature));
        notes.Observe(h.C, 11, 4);
        // The note bears second 11, when the check was made, not 10.5, when the sum was already
        // high enough.
        Assert.Equal((11d, 4), notes.Opened.Where(o => o.Feature == "battle pass").Select(o => (o.Second, o.Level)).Single());

        // Both the harness and the level passed to Observe change, as the checks read the one and
        // the notes record the other.
        h.Level = 5;
        // The sum falls far below the earlier limits; features already noted must stay noted.
        h.Shop.FurnitureSum = 10;
        notes.Observe(h.C, 12, 5);
        notes.Observe(h.C, 13, 5);
        // As many notes as checks, with no name twice, means that each feature was met once and
        // the second look at level 5 added none.
        Assert.Equal(IdleGarrow.Shop.AutoPlayUnlocks.Checks.Length, notes.Opened.Count);
        Assert.Equal(notes.Opened.Count, notes.Opened.Select(o => o.Feature).Distinct().Count());
        Assert.Equal(5, notes.Opened.Single(o => o.Feature == "arena").Level);
        Assert.Empty(notes.Missing);
        Assert.DoesNotContain("still locked", notes.Describe(), StringComparison.Ordinal);
    }
}
