/*
 * Runs the battle system's commands over real models: looting and the hammers it spends, fights
 * from their start to the result, rewards and the in-battle time. A typical test places the
 * fighters with SceneLoaded, starts a command, runs the manual clock until no routine is left, and
 * then reads the models, the recorded events and the view's call log. Fight wraps those steps and
 * sets the fighters' properties so that the outcome is known. Event recorders and listeners are
 * added before the action they watch.
 */
using IdleGarrow.App;
using IdleGarrow.Battle;
using IdleGarrow.State;

namespace Garrow.Game.Tests.Battle;

/// <summary>The battle commands and the battle system's operations over the real models, on a manual clock.</summary>
public sealed class FlowTests : IDisposable
{
    private readonly BattleFixture f = new();

    public void Dispose()
    {
        f.Dispose();
    }

    /// <summary>
    /// Makes the shop's profit per second a known number for the reward test; the other members
    /// answer plain constants.
    /// </summary>
    private sealed class FixedIncome(double perSecond) : IShopIncome
    {
        public double GetAllFurnitureSecondProfit() => perSecond;
        public int GetAllFurnitureLevel() => 1;
        public bool CheckFurnituresLevel() => false;
        public float GetIdleAbilityValue(IdleAbilityKind ability) => 1f;
    }

    /// <summary>A fight whose result is fixed by the line-up: the hero far stronger, or far weaker.</summary>
    private void Fight(bool heroWins, bool allDead = false)
    {
        // The set-up comes first because it places the fighters whose properties are changed
        // below. A second call in one test therefore fights the stage reached by then.
        f.SceneLoaded();
        var hero = f.Battle.GetActor()!.Property;
        if (allDead)
        {
            // no damage but overtime, which takes both at once
            BattleConfig.Override!.overTimeTurn = 0;
            foreach (var d in new[] { hero, f.Battle.GetEnemy()!.Property })
            {
                // Both get the same HP, so overtime brings them to zero together; unequal values
                // could leave one standing.
                d.SetPropertyValue(CharacterProperty.Hp, 2);
                d.SetPropertyValue(CharacterProperty.Atk, 0);
            }
        }
        else
        {
            // The enemies of stages 1 and 2 have 100 and 200 HP, far below this attack; with 0 the
            // hero's own blows do no damage.
            hero.SetPropertyValue(CharacterProperty.Atk, heroWins ? 100_000 : 0);
        }
        f.Battle.StartFight();
        Assert.True(f.Host.RunUntilIdle());
    }

    [Fact]
    public void ExecuteCommandExitsTheRunningCommandAndAnUnknownTypeLeavesNone()
    {
        f.SceneLoaded();
        f.Battle.ExecuteCommand(BattleCommandType.SearchTreasure, [false]);
        Assert.IsType<SearchTreasureCmd>(f.Battle.CurrentCommand);
        // Shows that the search really holds a routine; without this, the zero after the next
        // command would prove nothing.
        Assert.Equal(1, f.Host.RunningCount);
        f.Battle.ExecuteCommand(BattleCommandType.PvpAttack, null);
        Assert.Null(f.Battle.CurrentCommand);
        // the search routine was stopped with its command
        Assert.Equal(0, f.Host.RunningCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BeforeTheStageIsSetUpAFightOrALootDoesNothingButLog(bool fight)
    {
        // Two hammers are held so that a loot would have something to spend; the unchanged 2 below
        // shows that none was taken.
        f.BattleModel.ChangeHammerCount(2);
        using var log = new Framework.LogCapture();
        if (fight)
            f.Battle.StartFight();
        else
            f.Battle.ToLoot(false);
        Assert.True(f.Host.RunUntilIdle());
        Assert.Equal((BattleState.None, 2, (object?)null), (f.Battle.currentBattleState, f.Battle.GetCurrentHammerCount(), (object?)f.Battle.CurrentCommand));
        Assert.Contains(log.Lines, l => l.Level == Garrow.Engine.LogLevel.Error);
    }

    [Fact]
    public void AutoLootSpendsAtMostTheHammersHeld()
    {
        f.SceneLoaded();
        f.BattleModel.ChangeHammerCount(3);
        // Index 4 of the loot counts 1, 2, 3, 4, 10 asks for ten. Only three hammers are held, so
        // the loot is cut to three, and all three are spent at the start in one event.
        f.Battle.SetLootCountIndex(4);
        var used = f.Record<UseHammerEvent>();
        f.Battle.ToLoot(true);
        Assert.Equal((3, 0), (f.Battle.RunState.lootCount, f.Battle.GetCurrentHammerCount()));
        Assert.Equal([3], used.Select(u => u.useCount));
        Assert.Equal(BattleState.AutoLoot, f.Battle.currentBattleState);
    }

    [Theory]
    [InlineData(BattleState.Loot, 5, false)]
    [InlineData(BattleState.AutoLoot, 2, true)]
    [InlineData(BattleState.AutoLoot, 0, false)]
    public void ALootGoesOnOnlyInAutoLootWithHammersLeft(BattleState state, int hammers, bool goesOn)
    {
        f.SceneLoaded();
        f.BattleModel.ChangeHammerCount(hammers);
        // The state is set by hand because the command is run directly; ToLoot would set it too,
        // but would also spend hammers.
        f.Battle.currentBattleState = state;
        var ends = f.Record<LootEndEvent>();
        var search = f.Battle.GetCommand<SearchTreasureCmd>(BattleCommandType.SearchTreasure)!;
        f.Battle.ExecuteCommand(BattleCommandType.SearchTreasure, [state == BattleState.AutoLoot]);
        // Called without running the clock, so the decision is tested apart from the search. Going
        // on spends one hammer: 2 become 1.
        search.CheckContinueLoot();
        Assert.Equal(goesOn ? 0 : 1, ends.Count);
        Assert.Equal(goesOn ? hammers - 1 : hammers, f.Battle.GetCurrentHammerCount());
        Assert.Equal(goesOn ? BattleState.AutoLoot : BattleState.None, f.Battle.currentBattleState);
    }

    [Fact]
    public void TheFirstVictoryOpensBoxEightAndTheNextStagesEnemyIsPlaced()
    {
        var ends = f.Record<EndFightEvent>();
        var passed = f.Record<PassBattleEvent>();
        var battleEnds = 0;
        f.Container.GetSystem<IdleGarrow.UI.DelegateManager>().AddListener(IdleGarrow.UI.DelegateCommand.BattleEnd, _ => battleEnds++);
        Fight(heroWins: true);
        Assert.Contains("view box 8 level 1", f.View.Calls);
        // the fight guide waiting on the first victory hears it once
        Assert.Equal(1, battleEnds);
        Assert.Equal(2, f.Battle.GetCurrentBattleLevelCount());
        Assert.Equal("2", f.Battle.GetEnemyPropertyInfo()!.GetConfig()!.key);
        Assert.NotNull(f.Battle.GetEnemy());
        // The event names the stage just beaten, 1, while the level count already stands at 2.
        Assert.Equal([1], passed.Select(p => p.levelId));
        Assert.True(Assert.Single(ends).isVictory);
        Assert.Equal(BattleState.None, f.Battle.currentBattleState);

        // The second win shows the victory view, and the listener's count stays at one because
        // BattleEnd is not sent again.
        Fight(heroWins: true);
        Assert.Contains("view victory 6 7 1", f.View.Calls);
        Assert.Equal(1, battleEnds);
    }

    [Fact]
    public void TheResourceBarCountsTheHammersTheBattleHolds()
    {
        var user = f.Container.GetSystem<UserDataSystem>();
        // ChangeHammerCount adds its argument, so the difference from the present count brings the
        // total to exactly 3 whatever it was.
        f.Battle.ChangeHammerCount(3 - f.Battle.GetCurrentHammerCount());
        Assert.Equal(("3", 3.0), (user.GetResourcesCount(ResourcesType.Hammer, false), user.GetResourcesValue(ResourcesType.Hammer)));
        f.Battle.ChangeHammerCount(-3);
        Assert.Equal(("0", 0.0), (user.GetResourcesCount(ResourcesType.Hammer, false), user.GetResourcesValue(ResourcesType.Hammer)));
    }

    [Fact]
    public void AVictoryOffStageOnlySetsTheFlag()
    {
        f.StageShown = false;
        var battleEnds = 0;
        f.Container.GetSystem<IdleGarrow.UI.DelegateManager>().AddListener(IdleGarrow.UI.DelegateCommand.BattleEnd, _ => battleEnds++);
        Fight(heroWins: true);
        Assert.True(f.Battle.RunState.haveVictory);
        Assert.Equal(0, battleEnds);
        // Only calls that start with "view" are ruled out; the log also takes stage calls, such as
        // "stage Grave".
        Assert.DoesNotContain(f.View.Calls, c => c.StartsWith("view", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void ADefeatEndsWithTheDialogAndKeepsTheCount(bool allDead, bool onStage)
    {
        f.StageShown = onStage;
        // A pack is on offer in every row, so its absence off stage comes from the stage being
        // hidden.
        f.Battle.GearPackId = () => "pack1";
        var ends = f.Record<EndFightEvent>();
        Fight(heroWins: false, allDead: allDead);
        Assert.False(Assert.Single(ends).isVictory);
        Assert.Equal(1, f.Battle.GetCurrentBattleLevelCount());
        // The dialog is the last view call even when the pack is shown, so the pack has to come
        // before it.
        Assert.Equal("view confirm 155 385", f.View.Calls.Last(c => c.StartsWith("view", StringComparison.Ordinal)));
        Assert.Equal(onStage, f.View.Calls.Contains("view pack pack1"));
        // both dead: the same stage's enemy is placed anew
        Assert.Equal(allDead, f.View.Calls.Contains("stage Grave"));
        Assert.NotNull(f.Battle.GetEnemy());
    }

    [Fact]
    public void SkippingEndsTheShownFightWithThePrecomputedResult()
    {
        f.SceneLoaded();
        // At 30 attack against 100 HP a plain hit leaves the enemy standing, so the fight is still
        // being shown when it is skipped.
        f.Battle.GetActor()!.Property.SetPropertyValue(CharacterProperty.Atk, 30);
        f.Battle.StartFight();
        // walk-in over, the first beats of the attack shown
        f.Host.RunUntilIdle(maxSeconds: 3);
        Assert.IsType<AttackCmd>(f.Battle.CurrentCommand);
        // The last step already holds the outcome while the fight is on screen; skipping must
        // arrive at this one.
        var last = (IdleGarrow.Battle.Steps.Result)f.Battle.GetAttackDataList()[^1];
        f.Battle.SkipBattle();
        Assert.True(f.Host.RunUntilIdle());
        Assert.Equal(last.isVictory, f.Battle.GetCommand<ResultCmd>(BattleCommandType.Result)!.IsVictory);
        Assert.Equal(last.isVictory ? 2 : 1, f.Battle.GetCurrentBattleLevelCount());
    }

    [Fact]
    public void EqualSpeedsLetTheHeroAttackFirst()
    {
        f.SceneLoaded();
        f.Battle.GetActor()!.Property.SetPropertyValue(CharacterProperty.Speed, 1);
        f.Battle.GetEnemy()!.Property.SetPropertyValue(CharacterProperty.Speed, 1);
        // The clock is not run afterwards, so the steps must be ready when this call returns.
        f.Battle.ExecuteCommand(BattleCommandType.CheckOrder, null);
        Assert.Same(f.Battle.GetActor(), f.Battle.GetAttackDataList()[0].attackController);
    }

    /// <summary>
    /// One piece of gear at a profit of 5 a second pays 5 coins and 1 experience. The onlyExp flag
    /// drops the coins. The fixture has three hammer rows, so level 3 is the top and earns no
    /// experience.
    /// </summary>
    [Theory]
    [InlineData(1, false, 5.0, 1f)]
    [InlineData(1, true, 0.0, 1f)]
    [InlineData(3, false, 5.0, 0f)]
    public void BrokenDownGearPaysASecondOfProfitAndExperienceBelowTheTopHammer(int hammerLevel, bool onlyExp, double coin, float exp)
    {
        f.Container.ReplaceUtility<IShopIncome>(new FixedIncome(5));
        f.BattleModel.Data.HammerLevel = hammerLevel;
        var before = f.UserData.GetUserData().Coin;
        f.Battle.ChangeActorBattleExp(1, false, onlyExp);
        Assert.Equal(coin, f.UserData.GetUserData().Coin - before);
        Assert.Equal(exp, f.Battle.GetActorBattleExp());
    }

    [Fact]
    public void InBattleTimeCountsOnlyWhileTheStageIsShownAndRestartsOnResume()
    {
        // Each update is worth half a second. The first counts, giving 0.50; the second comes with
        // the stage hidden and adds nothing; the resume event sets the time back to 0.00.
        f.Battle.UnscaledDeltaTime = () => 0.5f;
        f.SceneLoaded();
        f.Container.SendEvent(default(Keelwork.UpdateEvent));
        f.StageShown = false;
        f.Container.SendEvent(default(Keelwork.UpdateEvent));
        Assert.Equal("0.50", f.Battle.GetInBattleTime());
        f.Container.SendEvent(new Keelwork.ApplicationPauseEvent(false));
        Assert.Equal("0.00", f.Battle.GetInBattleTime());
    }

    /// <summary>
    /// The fixture's quality list holds 1 to 10, so 99 falls back to the last index and gives 10,
    /// while -3 rises to index 0 and gives 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(99, 10)]
    [InlineData(-3, 1)]
    public void ASavedRarityIndexPastItsListIsClamped(int index, int quality)
    {
        f.Battle.SetRarityIndex(index);
        Assert.Equal(quality, f.Battle.GetCurrentLootQuality());
    }
}
