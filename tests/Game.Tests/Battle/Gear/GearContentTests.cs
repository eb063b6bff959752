/*
 * Runs the gear system on the shipped tables in place of the fixture's small ones, to show that
 * the rows its rules rely on exist and agree. The tests fuse one pet up to the top rarity, reach
 * the level that grants a vehicle, and seed a container with ready gear. Each also compares the
 * running property sums with a fresh set-up.
 */
using Garrow.Game.Tests.Tables;
using IdleGarrow.Battle;
using IdleGarrow.State;
using IdleGarrow.Tables;

namespace Garrow.Game.Tests.Battle.Gear;

/// <summary>The pet, vehicle and supply rules over the shipped tables: the rows they need are there and agree.</summary>
public sealed class GearContentTests : IDisposable
{
    private readonly BattleFixture f = new();

    public GearContentTests()
    {
        // The fixture is a field, so it is built before this body runs; the shipped tables and
        // config loaded here then replace its own.
        ShippedContent.LoadAll();
        PreloadResourceData.LoadConfig();
        BattleConfig.Override = ShippedContent.Config();
    }

    public void Dispose()
    {
        f.Dispose();
        // The fixture empties only some of the preload lists; others, such as vehiclesIdList, are
        // reset here.
        PreloadResourceData.ResetForTests();
    }

    [Fact]
    public void EveryPetRarityFusesToTenAndEachTopLevelsCostMapsBackToIt()
    {
        f.SceneLoaded();
        var uid = f.Gear.AddBattlePet("1", 1);
        var item = f.Gear.GetPetItemByUniqueId(uid)!;
        for (var r = 1; r <= PetRules.TopRarity; r++)
        {
            f.Gear.PetAddCost(item, 1_000_000, null, null);
            Assert.Equal(item.MaxLevel, item.level);
            Assert.True(item.CheckIsMaxInCurrentRarity());
            // Cost offered beyond the level cap must stay out of the total, or it could map back
            // to a higher level than the pet has.
            Assert.Equal(item.level, GameUtils.GetPetLevelByCost(item.unitData.TotalCost));
            if (r < PetRules.TopRarity)
                Assert.True(f.Gear.PetComposite(uid, 0), "rarity " + r + " does not fuse");
        }
        Assert.False(PetRules.CanFuse(item));
        // the entry slots open at rarities 6, 7 and 9: a rarity-10 pet has all four entries
        Assert.Equal(4, item.unitData.EntryDataList.Count(e => e.EntryValue > 0));
        PetTests.SumsMatchAFreshSetUp(f);
    }

    [Fact]
    public void TheLevel12VehicleIsAVehicleOfTheTable()
    {
        // Set before the scene loads, because the set-up is what grants the vehicle.
        f.UserData.Data.LevelId = 12;
        f.SceneLoaded();
        Assert.Equal(BattleGearSystem.GrantedVehicleId, f.Gear.GetCurrentVehiclesId());
        Assert.NotNull(VehicleTemplateByte.Instance!.Tem(BattleGearSystem.GrantedVehicleId));
        Assert.Contains(BattleGearSystem.GrantedVehicleId, PreloadResourceData.vehiclesIdList);
        PetTests.SumsMatchAFreshSetUp(f);
    }

    [Fact]
    public void TheGearOptionGivesAPetInBattleAVehicleAndTenSupplies()
    {
        BattleReadyGear.Seed(f.Container);
        f.SceneLoaded();
        Assert.NotNull(f.Gear.GetCurrentPetItem());
        Assert.NotNull(f.Battle.GetActor()!.pet);
        Assert.Equal(BattleGearSystem.GrantedVehicleId, f.Gear.GetCurrentVehiclesId());
        // Turns supplies back into draws: the spare copies, one for the first copy, and 1 + 2 +
        // ... + (Level - 1) used up by upgrades. A level 3 supply with 2 spare counts 2 + 1 + 3 =
        // 6.
        Assert.Equal(BattleReadyGear.SupplyDraws, f.Gear.GetOwnSupplyDic().Values.Sum(s => s.data.OwnCount + 1 + (s.data.Level - 1) * s.data.Level / 2));
        Assert.NotEqual("", f.Gear.GetEquipSupplyList()[0]);
        Assert.Equal((BattleReadyGear.Food, BattleReadyGear.PetTickets, BattleReadyGear.SupplyTickets),
            (f.Gear.GetPetFoodCount(), f.Gear.GetPetChestTicketCount(), f.Gear.GetSupplyChestTicketCount()));
        PetTests.SumsMatchAFreshSetUp(f);
        // a save that has pets is left alone
        BattleReadyGear.Seed(f.Container);
        Assert.Equal(BattleReadyGear.Food, f.Gear.GetPetFoodCount());
    }
}
