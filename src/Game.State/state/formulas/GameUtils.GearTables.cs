/*
 * Answers pet, vehicle and supply stats from a rarity and a level alone, by fetching the row from
 * the loaded tables and handing it to the overload that holds the formula. The row helpers turn
 * the rarity into the table's text key and fall back to MissingRow, which gives null. The pet and
 * supply methods turn that null into 0, while the vehicle sum skips it.
 */
using System.Globalization;
using IdleGarrow.Tables;

namespace IdleGarrow.State;

// the pet, vehicle and supply stats by rarity and level, over the loaded tables (a missing row counts 0, logged once)
public static partial class GameUtils
{
    private static string RarityKey(int rarity) => rarity.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A table with no Instance and a table without the row both end in MissingRow, so either is
    /// logged as a missing row.
    /// </summary>
    private static PetRarityTemplate? PetRarityRow(int rarity) =>
        PetRarityTemplateByte.Instance?.Tem(RarityKey(rarity)) ?? MissingRow<PetRarityTemplate?>("PetRarityTemplate", RarityKey(rarity), null);

    private static VehicleRarityTemplate? VehicleRarityRow(int rarity) =>
        VehicleRarityTemplateByte.Instance?.Tem(RarityKey(rarity)) ?? MissingRow<VehicleRarityTemplate?>("VehicleRarityTemplate", RarityKey(rarity), null);

    private static BattleSupplyEquipmentBaseValueTemplate? SupplyBaseRow(int rarity) =>
        BattleSupplyEquipmentBaseValueTemplateByte.Instance?.Tem(RarityKey(rarity))
        ?? MissingRow<BattleSupplyEquipmentBaseValueTemplate?>("BattleSupplyEquipmentBaseValueTemplate", RarityKey(rarity), null);

    public static float GetPetHpByLevelAndRarity(int rarity, int level) =>
        PetRarityRow(rarity) is { } row ? GetPetHpByLevelAndRarity(row, level, PreloadResourceData.petUpgradeMaxLevelList) : 0;

    public static float GetPetAtkByLevelAndRarity(int rarity, int level) =>
        PetRarityRow(rarity) is { } row ? GetPetAtkByLevelAndRarity(row, level, PreloadResourceData.petUpgradeMaxLevelList) : 0;

    /// <summary>
    /// Passes the lookup itself rather than one row, because the sum needs the rows of all rarities
    /// from 1 up to this one.
    /// </summary>
    public static float GetVehiclesHpByLevelAndRarity(int rarity, int level) => GetVehiclesHpByLevelAndRarity(VehicleRarityRow, rarity, level);

    public static float GetVehiclesAtkByLevelAndRarity(int rarity, int level) => GetVehiclesAtkByLevelAndRarity(VehicleRarityRow, rarity, level);

    /// <summary>
    /// Takes level before rarity, the reverse of the pet and vehicle methods; both are ints, so
    /// swapped arguments still compile.
    /// </summary>
    public static float GetSupplyHpByLevelAndRarity(int level, int rarity) =>
        SupplyBaseRow(rarity) is { } row ? GetSupplyHpByLevelAndRarity(row, rarity, level) : 0;

    public static float GetSupplyAtkByLevelAndRarity(int level, int rarity) =>
        SupplyBaseRow(rarity) is { } row ? GetSupplyAtkByLevelAndRarity(row, rarity, level) : 0;

    public static float GetSupplyBuffByLevelAndRarity(int level, int rarity) =>
        SupplyBaseRow(rarity) is { } row ? GetSupplyBuffByLevelAndRarity(row, level) : 0;
}
