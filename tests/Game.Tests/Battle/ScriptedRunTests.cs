/*
 * Plays the opening of the street fight with the shipped tables and config instead of small
 * made-up ones. One test walks the player's path: loot three times, equip each piece, then win the
 * first fight and move on to the second level. The other skips the frames and computes the first
 * fight once for each seed the clock can yield, to show that the default gear is strong enough.
 * Both start with SceneLoaded, and Dispose puts back the static log switch and the preloaded data.
 */
using Garrow.Game.Tests.Tables;
using IdleGarrow.Battle;
using IdleGarrow.Battle.Steps;
using IdleGarrow.State;
using IdleGarrow.Tables;

namespace Garrow.Game.Tests.Battle;

/// <summary>A new player's first minutes of the street fight on the shipped tables, headless.</summary>
public sealed class ScriptedRunTests : IDisposable
{
    private readonly BattleFixture f = new();

    /// <summary>
    /// The fixture is a field and so already exists when this body runs; the shipped config is set
    /// here, after it, and is therefore the one in force.
    /// </summary>
    public ScriptedRunTests()
    {
        ShippedContent.LoadAll();
        PreloadResourceData.LoadConfig();
        BattleConfig.Override = ShippedContent.Config();
    }

    public void Dispose()
    {
        BattleSimulator.LogFinish = true;
        f.Dispose();
        PreloadResourceData.ResetForTests();
    }

    [Fact]
    public void ANewHeroLootsEquipsTheDefaultPiecesAndWinsStageOne()
    {
        f.SceneLoaded();
        f.BattleModel.ChangeHammerCount(3);
        var search = f.Battle.GetCommand<SearchTreasureCmd>(BattleCommandType.SearchTreasure)!;
        for (var i = 0; i < 3; i++)
        {
            // Each loot uses up one of the three hammers and stops with a piece waiting for the
            // player's choice.
            f.Battle.ToLoot(false);
            Assert.True(f.Host.RunUntilIdle());
            // the comparison view's "equip": the waiting piece goes on, then the loot ends
            var piece = f.Gear.GetCurrentTempGear()!;
            Assert.Equal("view gear " + piece.Id, f.View.Calls[^1]);
            f.Gear.ChangeGear(new BattleNormalUnitItem(piece));
            f.Gear.RemoveCurrentTempGear();
            // Taking the piece away does not end the loot. This check does, and with no further
            // loot due the state goes back to None.
            search.CheckContinueLoot();
            Assert.True(f.Host.RunUntilIdle());
            Assert.Equal(BattleState.None, f.Battle.currentBattleState);
        }
        // The pieces drop as 1032, 1056, 1022 but land in the slots their rows name, so the list
        // is in slot order and the untouched slots keep an empty id.
        Assert.Equal(["1056", "", "", "1032", "1022", ""], f.GearModel.Data.NormalGearUnitList.Select(g => g.Id));
        Assert.Equal(0, f.Battle.GetCurrentHammerCount());

        // A pinned clock gives the same fight seed on each run.
        f.Battle.NowMilliseconds = static () => 1_767_000_000_123;
        f.Battle.StartFight();
        Assert.True(f.Host.RunUntilIdle());
        Assert.True(f.Battle.GetCommand<ResultCmd>(BattleCommandType.Result)!.IsVictory);
        Assert.Equal(2, f.Battle.GetCurrentBattleLevelCount());
        Assert.Contains("view box 8 level 1", f.View.Calls);
    }

    [Fact]
    public void StageOneFallsToTheThreeDefaultPiecesOnNearlyEverySeed()
    {
        f.SceneLoaded();
        foreach (var id in saveRecordDefaultsIds)
            f.Gear.ChangeGear(new BattleNormalUnitItem(f.Gear.GenerateGear(BattleConfig.EquipmentRow(id)!, 0, 0)));
        var wins = 0;
        // Thousands of fights follow, so the line logged at the end of each is switched off;
        // Dispose turns it on again.
        BattleSimulator.LogFinish = false;
        var actor = f.Battle.GetActor()!;
        var enemy = f.Battle.GetEnemy()!;
        for (var seed = 0; seed < (int)AttackRules.SeedModulus; seed++)
        {
            // The faster fighter opens and a tie goes to the hero. The roles are set before
            // generating because the steps are built from them.
            var fast = AttackRules.Speed(actor) >= AttackRules.Speed(enemy);
            f.Battle.attackController = fast ? actor : enemy;
            f.Battle.hitController = fast ? enemy : actor;
            f.Battle.GenerateAttackData(new Random(seed));
            wins += ((Result)f.Battle.GetAttackDataList()[^1]).isVictory ? 1 : 0;
            // The same two fighters serve all seeds, so lost Hp and leftover poison or stun have
            // to be cleared or they would carry over into the next fight.
            actor.ResetHp();
            enemy.ResetHp();
            actor.ResetDeBuff();
            enemy.ResetDeBuff();
        }
        // 99 percent of the 8765 seeds is 8677.35, so at least 8678 wins are needed.
        Assert.True(wins >= AttackRules.SeedModulus * 0.99, wins + " wins of " + AttackRules.SeedModulus);
    }

    private static readonly string[] saveRecordDefaultsIds = [.. IdleGarrow.Save.SaveRecordDefaults.FirstGearDraws];
}
