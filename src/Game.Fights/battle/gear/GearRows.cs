using System.Globalization;
using Garrow.Engine;
using IdleGarrow.Tables;

namespace IdleGarrow.Battle;

/// <summary>
/// The pet, vehicle and supply rows by key, each missing row logged once with its table and key (the items then
/// count that part as 0 instead of failing). An empty id is no selection (no vehicle yet, an empty slot): it has no
/// row and is not logged.
/// </summary>
public static class GearRows
{
    private static readonly HostValue<HashSet<string>> loggedValue = HostValue.Made<HashSet<string>>(static () => new HashSet<string>(StringComparer.Ordinal));
    private static HashSet<string> logged => loggedValue.Value;

    public static string Key(int n) => n.ToString(CultureInfo.InvariantCulture);

    public static PetTemplate? Pet(string? id) => string.IsNullOrEmpty(id) ? null : Report(PetTemplateByte.Instance?.Tem(id), "PetTemplate", id);

    public static PetRarityTemplate? PetRarity(int rarity) => Report(PetRarityTemplateByte.Instance?.Tem(Key(rarity)), "PetRarityTemplate", Key(rarity));

    /// <summary>Whether a pet rarity row exists (no log: fusion asks before it raises a rarity).</summary>
    public static bool HasPetRarity(int rarity) => PetRarityTemplateByte.Instance?.Tem(Key(rarity)) is not null;

    public static PetChestTemplate? PetChest(string? id) => string.IsNullOrEmpty(id) ? null : Report(PetChestTemplateByte.Instance?.Tem(id), "PetChestTemplate", id);

    public static VehicleTemplate? Vehicle(string? id) => string.IsNullOrEmpty(id) ? null : Report(VehicleTemplateByte.Instance?.Tem(id), "VehicleTemplate", id);

    public static VehicleRarityTemplate? VehicleRarity(int rarity) => Report(VehicleRarityTemplateByte.Instance?.Tem(Key(rarity)), "VehicleRarityTemplate", Key(rarity));

    public static VehicleUpgradeLevelTemplate? VehicleUpgrade(int level) => Report(VehicleUpgradeLevelTemplateByte.Instance?.Tem(Key(level)), "VehicleUpgradeLevelTemplate", Key(level));

    public static BattleSupplyEquipmentTemplate? Supply(string? id) => string.IsNullOrEmpty(id) ? null : Report(BattleSupplyEquipmentTemplateByte.Instance?.Tem(id), "BattleSupplyEquipmentTemplate", id);

    public static BattleSupplyEquipmentBaseValueTemplate? SupplyBase(int rarity) => Report(BattleSupplyEquipmentBaseValueTemplateByte.Instance?.Tem(Key(rarity)), "BattleSupplyEquipmentBaseValueTemplate", Key(rarity));

    public static BattleSupplyOpenChestTemplate? SupplyChest(int level) => Report(BattleSupplyOpenChestTemplateByte.Instance?.Tem(Key(level)), "BattleSupplyOpenChestTemplate", Key(level));

    public static int SupplyChestRowCount => BattleSupplyOpenChestTemplateByte.Instance?.Data.Count ?? 0;

    private static T? Report<T>(T? row, string table, string? key) where T : class
    {
        if (row is null && logged.Add(table + ":" + key))
            Log.Error("[GearRows] " + table + " has no row '" + key + "'");
        return row;
    }
}
