/*
 * Fills the static gear tables and the static preload lists with a few computed rows whose numbers
 * are easy to work out by hand. Load builds the pet rows first, then vehicles, then supplies, and
 * derives some preload data from the tables just loaded. Forget resets those same tables and
 * empties the lists. Since all of this is static state shared by the whole process, a test calls
 * Load before it opens anything and Forget when it ends.
 */
using IdleGarrow.Tables;

namespace Garrow.Game.Tests.Battle.Gear;

/// <summary>
/// Small pet, vehicle and supply tables with their preload lists, loaded for one test and forgotten after it.
/// Pets: rarities 1..3 with top levels 3, 5 and 7 (food per level 10, 20, 30 ...); vehicles: rarities 1..5, each
/// with top level 10; supplies "2001".."2009" of rarities 1..9, the buff of "200r" is property r.
/// </summary>
internal static class GearTables
{
    /// <summary>
    /// Total food needed to stand at a level, with level 1 at index 0: level 3 takes 30, level 5
    /// takes 100 and level 7 takes 210. The feeding tests count on these sums.
    /// </summary>
    public static readonly int[] PetCosts = [0, 10, 30, 60, 100, 150, 210, 280, 360, 450];

    /// <summary>
    /// Lists are cleared before they are filled, so a second Load gives the same content and does
    /// not append to it. A table added here needs its reset in Forget as well.
    /// </summary>
    public static void Load()
    {
        BattleTables.Load<PetTemplateByte, PetTemplate>(
            new PetTemplate { key = "1", sortWeight = 3, buffType = 2, petPrefab = "Pet1", petAttack = 1 },
            new PetTemplate { key = "2", sortWeight = 2, buffType = 6, petPrefab = "Pet2", petAttack = 2 },
            new PetTemplate { key = "3", sortWeight = 1, buffType = 12, petPrefab = "Pet3", petAttack = 2 });
        // Rarity 2, for example, gets top level 1 + 2 * 2 = 5, 200 HP, 20 attack and a buff base
        // of 0.04.
        BattleTables.Load<PetRarityTemplateByte, PetRarityTemplate>(Enumerable.Range(1, 3).Select(r => new PetRarityTemplate
        {
            key = r.ToString(), rarity = r, maxLevel = 1 + 2 * r, attackProb = 40, hpBase = 100 * r, atkBase = 10 * r,
            buffBase = 0.02f * r, buffUpgrade = 0.002f * r, antiBuffBase = 0.01f * r, antiBuffUpgrade = 0.001f * r,
        }).ToArray());
        PreloadResourceData.petUpgradeCostList.Clear();
        PreloadResourceData.petUpgradeCostList.AddRange(PetCosts);
        PreloadResourceData.petUpgradeMaxLevelList.Clear();
        // Top levels by rarity, with rarity 1 at index 0. They must agree with maxLevel in the
        // rarity rows above.
        PreloadResourceData.petUpgradeMaxLevelList.AddRange([3, 5, 7]);
        PreloadResourceData.unlockPetEntryRarityList.Clear();
        // Preview entry 1 unlocks at rarity 2 and entry 2 at rarity 3; a third entry has no place
        // in this list.
        PreloadResourceData.unlockPetEntryRarityList.AddRange([2, 3]);
        var pool = BattleTables.Load<PetPoolTemplateByte, PetPoolTemplate>(
            new PetPoolTemplate { key = "1", poolId = "1", petId = "1", rarity = 1, petWeights = 1 },
            new PetPoolTemplate { key = "2", poolId = "9999", petId = "3", rarity = 3, petWeights = 1 });
        // petChestData takes the pool rows and PetPoolData the chest row, so the names run
        // crosswise. Both are new objects, which leaves no rows of an earlier load behind.
        PreloadResourceData.petChestData = new PetChestData();
        foreach (var row in pool.Data)
            PreloadResourceData.petChestData.AddData(row);
        PreloadResourceData.PetPoolData = new PetPoolData();
        PreloadResourceData.PetPoolData.AddData(new PetChestTemplate { key = "10001", type = 1, price = 1, poolWeight = "1,1" });

        // The purchase tests rely on the price of 200 for vehicle "1".
        BattleTables.Load<VehicleTemplateByte, VehicleTemplate>(
            new VehicleTemplate { key = "1", vehiclePrefab = "Vehicle1", attrId = 0, unlockPrice = 200 },
            new VehicleTemplate { key = "2", vehiclePrefab = "Vehicle2", attrId = 12, unlockPrice = 400 },
            new VehicleTemplate { key = "3", vehiclePrefab = "Vehicle3", attrId = 15, unlockPrice = 600 });
        BattleTables.Load<VehicleRarityTemplateByte, VehicleRarityTemplate>(Enumerable.Range(1, 5).Select(r => new VehicleRarityTemplate
        {
            key = r.ToString(), vehicleRarity = r, maxLevel = 10, atkMul = 10 * r, hpMul = 30 * r, vehicleAttrBase = 0.01f * r, vehicleAttrSpecial = 0.02f * r,
        }).ToArray());
        // The price is rarity times level for rarities 1 to 4, so level 4 at rarity 3 costs 12.
        // Rarity 5 has a price of 0 at each level.
        BattleTables.Load<VehicleUpgradeLevelTemplateByte, VehicleUpgradeLevelTemplate>(Enumerable.Range(1, 10).Select(l => new VehicleUpgradeLevelTemplate
        {
            key = l.ToString(), vehicleLevel = l, rarity_1 = l, rarity_2 = 2 * l, rarity_3 = 3 * l, rarity_4 = 4 * l, rarity_5 = 0,
        }).ToArray());
        PreloadResourceData.vehiclesIdList.Clear();
        // The vehicle panel offers these ids, owned or not, so the list must match the keys of the
        // vehicle rows above.
        PreloadResourceData.vehiclesIdList.AddRange(["1", "2", "3"]);

        BattleTables.Load<BattleSupplyEquipmentTemplateByte, BattleSupplyEquipmentTemplate>(Enumerable.Range(1, 9).Select(r => new BattleSupplyEquipmentTemplate
        {
            key = (2000 + r).ToString(), name = "374", icon = "supply_" + r, rarity = r, attrId = r,
        }).ToArray());
        // Rarity 2, for example, gets a multiplier of 20, 180 base HP and 36 base attack.
        BattleTables.Load<BattleSupplyEquipmentBaseValueTemplateByte, BattleSupplyEquipmentBaseValueTemplate>(Enumerable.Range(1, 9).Select(r => new BattleSupplyEquipmentBaseValueTemplate
        {
            key = r.ToString(), rarityMul = 10 * r, baseHp = 100 + 40 * r, baseAtk = 20 + 8 * r,
        }).ToArray());
        // level 1 draws rarity 1 only, level 2 rarity 2 only, level 3 (the top) rarity 3 only
        BattleTables.Load<BattleSupplyOpenChestTemplateByte, BattleSupplyOpenChestTemplate>(
            new BattleSupplyOpenChestTemplate { key = "1", needExp = 20, rarityIndex_1 = 1 },
            new BattleSupplyOpenChestTemplate { key = "2", needExp = 40, rarityIndex_2 = 1 },
            new BattleSupplyOpenChestTemplate { key = "3", needExp = 60, rarityIndex_3 = 1 });
        // Built from the supply table loaded above, so this has to come after it.
        PreloadResourceData.supplyQualityIdDic.Clear();
        PreloadResourceData.supplyIdList.Clear();
        foreach (var row in BattleSupplyEquipmentTemplateByte.Instance!.Data)
        {
            PreloadResourceData.supplyIdList.Add(row.key);
            // Each rarity has a single supply here, so a plain assignment is enough; a second row
            // of the same rarity would replace the first one's list.
            PreloadResourceData.supplyQualityIdDic[row.rarity] = [row.key];
        }
    }

    /// <summary>
    /// Covers each table that Load fills. One left out would keep its rows for whatever test runs
    /// next in the process.
    /// </summary>
    public static void Forget()
    {
        TableCollection<PetTemplateByte, PetTemplate>.ResetForTests();
        TableCollection<PetRarityTemplateByte, PetRarityTemplate>.ResetForTests();
        TableCollection<PetPoolTemplateByte, PetPoolTemplate>.ResetForTests();
        TableCollection<VehicleTemplateByte, VehicleTemplate>.ResetForTests();
        TableCollection<VehicleRarityTemplateByte, VehicleRarityTemplate>.ResetForTests();
        TableCollection<VehicleUpgradeLevelTemplateByte, VehicleUpgradeLevelTemplate>.ResetForTests();
        TableCollection<BattleSupplyEquipmentTemplateByte, BattleSupplyEquipmentTemplate>.ResetForTests();
        TableCollection<BattleSupplyEquipmentBaseValueTemplateByte, BattleSupplyEquipmentBaseValueTemplate>.ResetForTests();
        TableCollection<BattleSupplyOpenChestTemplateByte, BattleSupplyOpenChestTemplate>.ResetForTests();
        PreloadResourceData.petUpgradeCostList.Clear();
        PreloadResourceData.petUpgradeMaxLevelList.Clear();
        PreloadResourceData.unlockPetEntryRarityList.Clear();
        // The two pet objects are replaced by empty ones and not set to null, so a later read
        // finds no rows but still finds an object.
        PreloadResourceData.petChestData = new PetChestData();
        PreloadResourceData.PetPoolData = new PetPoolData();
        PreloadResourceData.vehiclesIdList.Clear();
        PreloadResourceData.supplyQualityIdDic.Clear();
        PreloadResourceData.supplyIdList.Clear();
    }
}
