using System.Globalization;
using IdleGarrow.State;
using IdleGarrow.Tables;
using Keelwork;

namespace IdleGarrow.Equipment;

/// <summary>
/// What the shop floor asks of the crafting, which sits above it with the fights: the crafting registers itself as it
/// starts (<c>IdleEquipmentCraftSystem</c>); without it the floor reads no worn piece and a profit factor of 1.
/// </summary>
public interface IShopFloorEquipment
{
    /// <summary>The piece worn in a slot, or null.</summary>
    IdleEquipmentDataT? GetAlreadyEquipmentByType(int slot);

    float GetEquipmentBaseProfit(int rarity, int level);

    /// <summary>The furniture-profit factor of the craft level.</summary>
    float GetCraftLevelProfit();

    /// <summary>Opens the detail of the piece worn in the furniture's slot; false while the slot is empty.</summary>
    bool OpenDetailForFurniture(string? furnitureId);

    /// <summary>Opens the box a level change saved for later, then runs <paramref name="then"/>; false when there is none.</summary>
    bool OpenSaveLastBox(Action then);
}

/// <summary>The equipment answers the shop floor reads: the worn or default weapon of a piece, the worn slot's profit, the craft level.</summary>
public static class EquipmentFormulas
{
    private static IShopFloorEquipment? Craft(IArchitecture? arch) => arch?.GetUtility<IShopFloorEquipment>();

    /// <summary>The crafting of <paramref name="arch"/> (the floor's card, the level change's saved box), or null.</summary>
    public static IShopFloorEquipment? Of(IArchitecture? arch) => Craft(arch);

    /// <summary>The template row of the piece worn on furniture type int(id), else of the furniture row's own weapon.</summary>
    public static IdleEquipmentTemplate? GetIdleEquipmentConfigByFurnitureId(IArchitecture? arch, string? furnitureId)
    {
        if (string.IsNullOrEmpty(furnitureId))
            return null;
        var tables = arch is null ? ShippedEquipmentTables.Instance : EquipmentServices.Tables(arch);
        if (WornTempId(arch, furnitureId) is { Length: > 0 } worn && tables.Template(worn) is { } row)
            return row;
        var weapon = FurnitureTemplateByte.Instance?.Tem(furnitureId)?.weaponID;
        return string.IsNullOrEmpty(weapon) ? null : tables.Template(weapon);
    }

    /// <summary>The template key worn on the furniture type of the id, or null.</summary>
    public static string? WornTempId(IArchitecture? arch, string? furnitureId) =>
        int.TryParse(furnitureId, NumberStyles.Integer, CultureInfo.InvariantCulture, out var slot) ? Craft(arch)?.GetAlreadyEquipmentByType(slot)?.TempId : null;

    /// <summary>The piece worn in a slot (template key and base profit), or null.</summary>
    public static (string TempId, double BaseProfit)? Worn(IArchitecture? arch, int slot)
    {
        if (Craft(arch) is not { } craft || craft.GetAlreadyEquipmentByType(slot) is not { } item)
            return null;
        var key = item.TempId ?? string.Empty;
        var rarity = (arch is null ? ShippedEquipmentTables.Instance : EquipmentServices.Tables(arch)).Template(key)?.rarity ?? -1;
        return (key, craft.GetEquipmentBaseProfit(rarity, item.Level));
    }

    /// <summary>The craft level of the equipment record; 0 when there is none.</summary>
    public static int CraftLevel(IArchitecture? arch) => arch?.GetModel<IdleEquipmentModel>()?.Data.CraftLevel ?? 0;

    /// <summary>The furniture-profit factor of the craft level; 1 while the crafting is not in the container.</summary>
    public static float CraftLevelProfit(IArchitecture? arch) => Craft(arch)?.GetCraftLevelProfit() ?? 1f;

    /// <summary>Sum of the scene's furniture levels over (the level's top furniture level x the record count); 0 without a row.</summary>
    public static float GetLevelProgress(IReadOnlyList<int> furnitureLevels, LevelTemplate? row)
    {
        if (row is null || row.furnitureMaxLevel <= 0 || furnitureLevels.Count == 0)
            return 0;
        long sum = 0;
        foreach (var level in furnitureLevels)
            sum += level;
        return (float)sum / ((float)row.furnitureMaxLevel * furnitureLevels.Count);
    }
}
