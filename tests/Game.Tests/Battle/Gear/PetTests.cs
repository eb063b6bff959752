/*
 * Drives the pet side of the gear system on a battle fixture whose tables and scene are loaded
 * before each test. A test adds pets through the Pet helper, starts recording the events it cares
 * about, makes one change and then checks the pet, the events and the hero's sums.
 * SumsMatchAFreshSetUp is the shared check: it compares the sums kept up to date change by change
 * with sums built anew from the same gear, and the vehicle and supply tests call it too. The last
 * test runs whole attacks and compares the steps shown with the steps computed beforehand.
 */
using IdleGarrow.App;
using IdleGarrow.Battle;
using IdleGarrow.State;
using IdleGarrow.Tables;

namespace Garrow.Game.Tests.Battle.Gear;

/// <summary>Pets in the battle gear: feeding against the rarity's top level, the pet in battle in the hero's sums, fusion, sorting and the chest guarantee.</summary>
public sealed class PetTests : IDisposable
{
    private readonly BattleFixture fx = new();

    public PetTests()
    {
        // The tables go in before the scene, so that whatever loading the scene sets up can
        // already read them.
        GearTables.Load();
        fx.SceneLoaded();
    }

    public void Dispose()
    {
        GearTables.Forget();
        fx.Dispose();
    }

    /// <summary>The sums a fresh set-up would make of the current gear: what every incremental path must end at.</summary>
    internal static void SumsMatchAFreshSetUp(BattleFixture fx)
    {
        // The live sums have been adjusted by each gear change so far, while the fresh ones come
        // from Init over the same gear; a change that forgets to take off an old bonus, or adds
        // one twice, shows up as a difference.
        var live = fx.Battle.GetActorPropertyInfo()!;
        var fresh = new ActorPropertyInfo(fx.Gear);
        fresh.Init();
        // Walks the enum by value, so a property numbered outside Hp to AntiCritical is not
        // compared. The last argument is the number of decimals that must agree, which allows for
        // float rounding after many additions and subtractions.
        for (var p = CharacterProperty.Hp; p <= CharacterProperty.AntiCritical; p++)
            Assert.Equal(fresh.GetPropertyData().GetCurrentPropertyValueByType(p), live.GetPropertyData().GetCurrentPropertyValueByType(p), 3);
        Assert.Equal(fresh.GetPropertyData().GetMaxPropertyValueByType(CharacterProperty.Hp), live.GetPropertyData().GetMaxPropertyValueByType(CharacterProperty.Hp), 3);
        Assert.Equal(fresh.GetPower(), live.GetPower(), 1);
    }

    /// <summary>
    /// Returns the unique id the gear gave the pet, not its table id, so two pets of id "1" stay
    /// apart. A positive totalCost is put on the pet directly through PetAddCost, without a feeding
    /// call; zero leaves the pet as added.
    /// </summary>
    private long Pet(string id, int rarity, int totalCost = 0)
    {
        var uid = fx.Gear.AddBattlePet(id, rarity);
        if (totalCost > 0)
            fx.Gear.PetAddCost(fx.Gear.GetPetItemByUniqueId(uid)!, totalCost, null, null);
        return uid;
    }

    // rarity 1 tops at level 3, which starts at 30 food; whatever passes it is neither stored nor charged
    [Theory]
    [InlineData(0, 300, 30, 3, 30)]
    [InlineData(20, 300, 10, 3, 30)]
    [InlineData(0, 5, 5, 1, 5)]
    [InlineData(0, 10, 10, 2, 10)]
    [InlineData(30, 10, 0, 3, 30)]
    public void FeedingStopsAtTheRaritysTopLevelAndChargesOnlyWhatThePetTakes(int startCost, int feed, int charged, int level, int total)
    {
        var uid = Pet("1", 1, startCost);
        // With 300 food in stock the top level is the limit, not the stock. For a pet that starts
        // at 20, feeding 300 charges 30 - 20 = 10 and leaves 290; one that starts at 30 is full
        // and is charged 0.
        fx.Gear.ChangeFoodCount(300);
        Assert.Equal(charged, fx.Gear.FeedPet(uid, feed));
        var item = fx.Gear.GetPetItemByUniqueId(uid)!;
        Assert.Equal((level, total, 300 - charged), (item.level, item.unitData.TotalCost, fx.Gear.GetPetFoodCount()));
        // the stored cost maps back to the level
        Assert.Equal(level, GameUtils.GetPetLevelByCost(item.unitData.TotalCost));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALevelUpFromFeedingTellsWhetherThePetInBattleChangedAndTheSumsFollow(bool feedTheBattlePet)
    {
        var battlePet = Pet("1", 2);
        var other = Pet("2", 2);
        fx.Gear.ChangeCurrentBattlePet(battlePet);
        var changes = fx.Record<PetPropertyChangeEvent>();
        var costs = fx.Record<PetCostChangeEvent>();
        var before = fx.Battle.GetActorPropertyInfo()!.GetPower();

        // 30 food takes a new pet past the steps at 10 and 30, from level 1 to 3, yet one property
        // event and one cost event are expected for the whole feeding.
        fx.Gear.PetFeed(feedTheBattlePet ? battlePet : other, 30);

        var e = Assert.Single(changes);
        // Feeding reports seasonType 1, where the fusion test below expects 2.
        Assert.Equal((feedTheBattlePet, 1), (e.isCurrentEquip, e.seasonType));
        Assert.Single(costs);
        SumsMatchAFreshSetUp(fx);
        var after = fx.Battle.GetActorPropertyInfo()!.GetPower();
        if (feedTheBattlePet)
            Assert.True(after > before);
        else
            Assert.Equal(before, after);
        // the hero fights with the fed pet's new attack
        Assert.Equal(fx.Gear.GetCurrentPetItem()!.atk, fx.Battle.GetActor()!.pet!._atk);
    }

    [Fact]
    public void FoodWithoutANewLevelSendsOnlyTheCostChange()
    {
        var uid = Pet("1", 1);
        var changes = fx.Record<PetPropertyChangeEvent>();
        var costs = fx.Record<PetCostChangeEvent>();
        // Level 2 starts at 10 food, so 5 is stored on the pet without a level change.
        fx.Gear.PetFeed(uid, 5);
        Assert.Empty(changes);
        Assert.Single(costs);
        Assert.Equal(5, fx.Gear.GetPetItemByUniqueId(uid)!.unitData.TotalCost);
    }

    [Fact]
    public void FusingThePetInBattleRejoinsWithTheNewRarity()
    {
        var uid = Pet("1", 1, 30);
        fx.Gear.ChangeCurrentBattlePet(uid);
        // Recording starts after the pet was put into battle, so the single event expected below
        // is the fusion's own.
        var changes = fx.Record<PetPropertyChangeEvent>();
        var hp = fx.Battle.GetActorPropertyInfo()!.GetPropertyData().GetMaxPropertyValueByType(CharacterProperty.Hp);

        Assert.True(fx.Gear.PetComposite(uid, 40));

        var item = fx.Gear.GetPetItemByUniqueId(uid)!;
        // The fused food is added to the pet's own: 30 + 40 = 70, which is level 4. Rarity 1 stops
        // at level 3, so that level is reachable only because the rarity rises as well.
        Assert.Equal((2, 70, 4), (item.unitData.Rarity, item.unitData.TotalCost, item.level));
        var e = Assert.Single(changes);
        Assert.Equal((true, 2), (e.isCurrentEquip, e.seasonType));
        Assert.True(fx.Battle.GetActorPropertyInfo()!.GetPropertyData().GetMaxPropertyValueByType(CharacterProperty.Hp) > hp);
        // rarity 2 opens the second entry slot
        Assert.Equal(2, item.unitData.EntryDataList.Count(en => en.EntryValue > 0));
        SumsMatchAFreshSetUp(fx);
    }

    [Fact]
    public void FusionPastTheRarityTableIsRefusedAndChangesNothing()
    {
        var uid = Pet("3", 3);
        var changes = fx.Record<PetPropertyChangeEvent>();
        // The refusal is checked twice: CanFuse answers for callers that ask first, and
        // PetComposite must also turn down a direct call before it touches rarity, food or events.
        Assert.False(BattleGearSystem.CanFuse(fx.Gear.GetPetItemByUniqueId(uid)!));
        Assert.False(fx.Gear.PetComposite(uid, 100));
        Assert.Equal((3, 0), (fx.Gear.GetPetItemByUniqueId(uid)!.unitData.Rarity, fx.Gear.GetPetItemByUniqueId(uid)!.unitData.TotalCost));
        Assert.Empty(changes);
    }

    [Fact]
    public void ThePetInBattleCannotBeRemovedButAnotherCan()
    {
        var battlePet = Pet("1", 1);
        var material = Pet("2", 1);
        fx.Gear.ChangeCurrentBattlePet(battlePet);
        Assert.False(fx.Gear.RemoveBattlePet(battlePet));
        Assert.NotNull(fx.Gear.GetCurrentPetItem());
        Assert.True(fx.Gear.RemoveBattlePet(material));
        Assert.Null(fx.Gear.GetPetItemByUniqueId(material));
        SumsMatchAFreshSetUp(fx);
    }

    // (rarity, food) of the pet in battle and of another; the battle pet first, rarity beats level, level beats the table weight
    [Theory]
    [InlineData("1", 1, 0, "2", 3, 0, true)]
    [InlineData("2", 2, 0, "1", 1, 30, true)]
    [InlineData("2", 1, 10, "1", 1, 0, true)]
    [InlineData("2", 1, 0, "1", 1, 0, false)]
    public void SortWeightsRankTheBattlePetThenRarityThenLevelThenTheTable(string firstId, int firstRarity, int firstFood, string secondId, int secondRarity, int secondFood, bool firstIsBattlePetOrHigher)
    {
        var a = Pet(firstId, firstRarity, firstFood);
        var b = Pet(secondId, secondRarity, secondFood);
        // the first pet is in battle only in the first row
        var battleUid = firstRarity == 1 && secondRarity == 3 ? a : 0;
        // A battleUid of 0 means no pet is in battle. In the first row pet a is in battle and wins
        // with rarity 1 against 3; in the second, rarity 2 without food beats rarity 1 at level 3;
        // in the last, rarity and level are equal and the table weight decides.
        var wa = fx.Gear.GetPetItemByUniqueId(a)!.GetSortWeight(battleUid);
        var wb = fx.Gear.GetPetItemByUniqueId(b)!.GetSortWeight(battleUid);
        Assert.Equal(firstIsBattlePetOrHigher, wa > wb);
    }

    [Fact]
    public void TheFortiethPaidDrawIsTheGuaranteedPetAndTheRefreshStartsANewPeriod()
    {
        fx.Gear.ChangePetChestTicketCount(100);
        var draws = new List<string?>();
        // Draw i gets a source seeded with i, so the rolls are the same on each run.
        for (var i = 0; i < 41; i++)
            draws.Add(PetChests.BuyPetChest(fx.Gear, null, 1, 1, "10001", new SeededSource(i)));
        // pool "1" gives pet "1"; the guaranteed pool "9999" pet "3"
        Assert.All(draws.Take(39), d => Assert.Equal("1", d));
        Assert.Equal("3", draws[39]);
        Assert.Equal("1", draws[40]);
        Assert.True(fx.Gear.GetHaveGetEpicPet());
        // All 41 draws cost a ticket, 100 - 41 = 59, but the count stays at 40: once the
        // guaranteed pet has been given, the next draw is not counted.
        Assert.Equal((40, 59), (fx.Gear.GetCurrentDrawPetChestCount(), fx.Gear.GetPetChestTicketCount()));
        Assert.Equal(41, fx.Gear.GetPetDic().Count);

        // the two-day refresh goes through the gear system, so the chest panels hear of it
        var resets = fx.Record<PetChestDrawCountResetEvent>();
        RefreshPlaces.Of(fx.Container).ResetCurrentDrawPetChestCount.Run();
        Assert.Single(resets);
        Assert.Equal((0, false), (fx.Gear.GetCurrentDrawPetChestCount(), fx.Gear.GetHaveGetEpicPet()));
    }

    [Fact]
    public void AHeroWithABattlePetFightsWithItAndTheShownFightEqualsItsPrecomputation()
    {
        var uid = Pet("2", 2, 60);
        fx.Gear.ChangeCurrentBattlePet(uid);
        // The scene is loaded again with the pet already in battle, so the hero is set up with it
        // from the start.
        fx.SceneLoaded();
        var pet = fx.Battle.GetActor()!.pet!;
        var item = fx.Gear.GetCurrentPetItem()!;
        Assert.Equal((item.atk, 40f, false), (pet._atk, pet.attackProbability, pet.isMelee));

        var attack = fx.Battle.GetCommand<AttackCmd>(BattleCommandType.Attack)!;
        var shown = new List<IdleGarrow.Battle.Steps.BattleAttackDataBase>();
        // The attack command puts the steps it plays into this list, to be held against the
        // precomputed list of the battle system.
        attack.shownSteps = shown;
        BattleSimulator.LogFinish = false;
        try
        {
            var petAttacks = 0;
            for (var seed = 0; seed < 40; seed++)
            {
                // Both sides start each round at full HP, so damage from earlier rounds cannot add
                // up and end the fight.
                fx.Battle.GetActor()!.ResetHp();
                fx.Battle.GetEnemy()!.ResetHp();
                fx.Battle.attackController = fx.Battle.GetActor();
                fx.Battle.hitController = fx.Battle.GetEnemy();
                // The clock is pinned to the round's number, which gives each round its own input
                // and the same input on every run.
                fx.Battle.NowMilliseconds = () => seed;
                fx.Battle.ExecuteCommand(BattleCommandType.Attack, null);
                // The host must have played the attack to its end before the lists are compared,
                // or the shown one would be short.
                Assert.True(fx.Host.RunUntilIdle());
                var pre = fx.Battle.GetAttackDataList().Select(s => s.ToString()).ToList();
                Assert.Equal(pre, shown.Select(s => s.ToString()).ToList());
                petAttacks += pre.Count(s => s.StartsWith("PetToAttack", StringComparison.Ordinal));
                // Released only after the steps were turned into text. The next comparison needs
                // the list to hold that round's steps alone.
                IdleGarrow.Battle.Steps.BattleAttackDataBase.ReleaseAll(shown);
            }
            // Without this check the comparisons would also pass if no round had a pet attack in
            // it.
            Assert.True(petAttacks > 0, "the pet never attacked");
        }
        finally
        {
            // LogFinish is static, so it is put back even when an assertion fails, or later tests
            // would run with it off.
            BattleSimulator.LogFinish = true;
        }
    }
}
