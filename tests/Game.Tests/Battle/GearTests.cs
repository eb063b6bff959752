/*
 * Checks how street-fight gear is rolled, filtered, equipped and weighed. The first tests call the
 * static rules in GearRolls and AutoLootFilter with a scripted draw, so one number decides each
 * outcome. The later ones go through the fixture's gear and battle systems and read the result
 * back from the saved slots, the run state and the hero's property sums. Those tests call
 * SceneLoaded before they loot or equip, and a saved piece has to be put into its slot before that
 * call.
 */
using Garrow.Engine;
using Garrow.Game.Tests.Framework;
using Garrow.Game.Tests.Tables;
using IdleGarrow.App;
using IdleGarrow.Battle;
using IdleGarrow.Save;
using IdleGarrow.State;
using IdleGarrow.Tables;

namespace Garrow.Game.Tests.Battle;

public sealed class GearTests : IDisposable
{
    private readonly BattleFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Stands in for the quality draw and ignores both arguments, so a 7 in the results shows that
    /// the rarity came from this delegate and not from the fixed early rules.
    /// </summary>
    private static int Quality7(int hammer, IRandomSource random) => 7;

    /// <summary>
    /// With hammer 1 a hero of level 2 gets rarity 2 on draws below 25, so 24 passes and 25 does
    /// not. Hero level 5, or hammer 2 even at hero level 1, hands the choice to the quality
    /// delegate.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0, 1)]
    [InlineData(1, 2, 24, 2)]
    [InlineData(1, 2, 25, 1)]
    [InlineData(1, 3, 0, 2)]
    [InlineData(1, 3, 99, 1)]
    [InlineData(1, 5, 0, 7)]
    [InlineData(2, 1, 0, 7)]
    public void RarityFollowsTheHammerAndTheHerosLevel(int hammer, int hero, int draw, int rarity) =>
        Assert.Equal(rarity, GearRolls.Rarity(hammer, hero, new ScriptedRandom(draw), Quality7));

    [Fact]
    public void ADrawOfNoRarityBecomesOneAndIsLogged()
    {
        using var log = new LogCapture();
        // Hammer 2 reaches the delegate, whose 0 is raised to the lowest rarity, 1.
        Assert.Equal(1, GearRolls.Rarity(2, 9, new ScriptedRandom(0), static (_, _) => 0));
        Assert.True(log.Has(LogLevel.Error, "rarity 0"));
    }

    /// <summary>
    /// Draws of -10 and 99 lie outside the range and land on its ends: at hero level 10, rarity 1
    /// gives 10 - 5 = 5 and 10 - 2 = 8. At hero level 3 the same low draw would give 3 - 5 = -2,
    /// which the floor lifts to 1.
    /// </summary>
    [Theory]
    // up to hero level 2: the hero's level, at least 2 above rarity 1
    [InlineData(1, 1, 0, 1)]
    [InlineData(2, 1, 0, 2)]
    [InlineData(1, 2, 0, 2)]
    // from 3: rarity 1 two to five below (at least 1), others one to three below (at least 2)
    [InlineData(1, 3, -10, 1)]
    [InlineData(2, 3, -10, 2)]
    [InlineData(1, 10, -10, 5)]
    [InlineData(1, 10, 99, 8)]
    [InlineData(3, 10, -10, 7)]
    [InlineData(3, 10, 99, 9)]
    public void LevelFollowsTheHerosLevelAndTheRarity(int rarity, int hero, int draw, int level) =>
        Assert.Equal(level, GearRolls.Level(rarity, hero, new ScriptedRandom(draw)));

    /// <summary>
    /// The count depends on the rarity alone. The two extreme draws pin both ends of the property
    /// range, since each entry is a CharacterProperty number drawn separately.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    [InlineData(6, 2)]
    [InlineData(8, 3)]
    [InlineData(10, 4)]
    public void EntriesPerRarityAreDrawnFromSpeedToCritical(int rarity, int count)
    {
        var low = new List<int>();
        GearRolls.Entries(rarity, low, new ScriptedRandom(-100));
        var high = new List<int>();
        GearRolls.Entries(rarity, high, new ScriptedRandom(100));
        Assert.Equal(count, low.Count);
        Assert.All(low, e => Assert.Equal((int)CharacterProperty.Speed, e));
        Assert.All(high, e => Assert.Equal((int)CharacterProperty.Critical, e));
    }

    // isAnd, low, stopBetter, raises, empty, wanted -> broken down
    [Theory]
    [InlineData(true, false, false, false, true, false, false)]
    [InlineData(true, true, false, false, true, false, true)]
    [InlineData(true, false, true, false, true, false, true)]
    [InlineData(true, false, true, true, true, false, false)]
    [InlineData(true, false, false, false, false, false, true)]
    [InlineData(true, false, false, false, false, true, false)]
    [InlineData(false, false, false, false, true, false, false)]
    [InlineData(false, true, false, false, true, false, true)]
    [InlineData(false, true, true, true, true, false, false)]
    [InlineData(false, true, true, false, true, false, true)]
    [InlineData(false, true, false, false, false, true, false)]
    [InlineData(false, true, false, false, false, false, true)]
    [InlineData(false, false, true, false, false, false, false)]
    public void TheAutoLootFilterAsATruthTable(bool isAnd, bool low, bool stopBetter, bool raises, bool empty, bool wanted, bool broken) =>
        Assert.Equal(broken, AutoLootFilter.BreaksDown(isAnd, low, stopBetter, raises, empty, wanted));

    [Fact]
    public void TheFirstThreeLootsAreTheDefaultPiecesInOrder()
    {
        f.SceneLoaded();
        var ids = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            // A manual loot leaves its piece waiting as the current temp gear, so each round reads
            // it and removes it before the next draw.
            f.Gear.GetGear(false);
            ids.Add(f.Gear.GetCurrentTempGear()!.Id);
            f.Gear.RemoveCurrentTempGear();
        }
        Assert.Equal(["1032", "1056", "1022"], ids.Take(3));
        // The fourth loot is past the fixed list and comes from the drawable weapons, so only its
        // membership can be checked.
        Assert.Contains(ids[3], PreloadResourceData.canDrawBattleWeaponConfigList.Select(r => r.key));
        Assert.Equal(1, f.Battle.RunState.lootType);
    }

    [Fact]
    public void AnAutoLootBreaksDownWhatTheFilterRefuses()
    {
        f.SceneLoaded();
        // every piece of a new hero is rarity 1: a minimum of rarity 2 in and-mode refuses them all
        f.Battle.SetIsAnd(true);
        // The index counts from 0, so 1 selects a minimum of rarity 2.
        f.Battle.SetRarityIndex(1);
        f.Battle.RunState.lootCount = 3;
        f.Gear.GetGear(true);
        // Nothing is left waiting, because all three pieces were broken down; together they bring
        // the 3 battle exp checked below.
        Assert.Null(f.Gear.GetCurrentTempGear());
        Assert.Equal((3, true, 2), (f.Battle.RunState.currentLootCount, f.Battle.RunState.needFlyCoinAndExp, f.Battle.RunState.lootType));
        Assert.Equal(3f, f.Battle.GetActorBattleExp());
    }

    [Fact]
    public void EquippingMovesTheSumsStoresTheRecordAndReturnsThePieceReplaced()
    {
        f.SceneLoaded();
        var info = f.Battle.GetActorPropertyInfo()!;
        var before = info.GetPower();
        // Recording has to start before the first ChangeGear, or its event would be missed.
        var changes = f.Record<ChangeBattleGearEvent>();
        var knife = f.Gear.GenerateGear(BattleConfig.EquipmentRow("1032")!, 3, 2);
        // The slot was empty, so there is no replaced piece to return.
        Assert.Null(f.Gear.ChangeGear(new BattleNormalUnitItem(knife)));
        Assert.True(info.GetPower() > before);
        Assert.Same(knife, f.GearModel.Data.NormalGearUnitList[3]);
        Assert.Equal("1032", f.Gear.GetMeleeWeaponConfig()!.key);
        Assert.Equal([NormalGearType.Knife], changes.Select(c => c.gearType));
        var second = new BattleNormalUnitItem(f.Gear.GenerateGear(BattleConfig.EquipmentRow("1032")!, 1, 1));
        // The second knife goes into the same slot, and the very object equipped first comes back,
        // not an equal copy.
        Assert.Same(knife, f.Gear.ChangeGear(second)!.data);
    }

    [Fact]
    public void APowerChangeIsNegativeForAWeakerPieceAndPositiveForAStrongerOne()
    {
        f.SceneLoaded();
        // Both later candidates share this piece's row, so they are weighed against it and only
        // their numbers decide the sign.
        f.Gear.ChangeGear(new BattleNormalUnitItem(f.Gear.GenerateGear(BattleConfig.EquipmentRow("1056")!, 10, 3)));
        Assert.True(f.Gear.GetDeltaGearPower(f.Gear.GenerateGear(BattleConfig.EquipmentRow("1056")!, 1, 1), false) < 0);
        Assert.True(f.Gear.GetDeltaGearPower(f.Gear.GenerateGear(BattleConfig.EquipmentRow("1056")!, 20, 5), false) > 0);
        // into an empty slot: the piece's own worth
        Assert.True(f.Gear.GetDeltaGearPower(f.Gear.GenerateGear(BattleConfig.EquipmentRow("1001")!, 1, 1), true) > 0);
    }

    [Fact]
    public void ASavedPieceWithoutARowStaysInItsSlotOutOfTheSums()
    {
        using var log = new LogCapture();
        // The record goes in before SceneLoaded, which builds the hero's sums from the saved
        // slots. Index 1 is gear type 2, as types count from 1.
        f.GearModel.Data.NormalGearUnitList[1] = new NormalGearUnitDataT { Id = "9999x", Rarity = 1, Level = 1, Hp = 5000, Atk = 5000, EntryList = [] };
        f.SceneLoaded();
        Assert.Equal("9999x", f.Gear.GetNormalUnitItemByType(2)!.data.Id);
        // 100 is the hero's own Hp; had the record been counted, its 5000 would show here.
        Assert.Equal(100f, f.Battle.GetActorPropertyInfo()!.GetPropertyData().GetMaxPropertyValueByType(CharacterProperty.Hp));
        Assert.True(log.Has(LogLevel.Error, "9999x"));
    }

    [Fact]
    public void LootedAndGrantedGearKeepTheirOwnHpBases()
    {
        // looted: 100 x rarity - 100 (jitter off for an arena enemy); granted: 100 x rarity, with jitter 0 here
        Assert.Equal(200f, GameUtils.GetGearHpByLevelAndRarity(3, 1, true, new ScriptedRandom(0)));
        Assert.Equal(300f, GameUtils.GetGearDataByFixData("1032", 1, 3, [], new ScriptedRandom(0)).Hp);
    }
}
