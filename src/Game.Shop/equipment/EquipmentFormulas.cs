using System.Globalization;
using IdleGarrow.State;
using IdleGarrow.Tables;
using Keelwork;

namespace IdleGarrow.Equipment;

/// <summary>The equipment answers the shop floor reads: the worn or default weapon of a piece, the worn slot's profit, the craft level.</summary>
public static class EquipmentFormulas
{
    private static IdleEquipmentCraftSystem? Craft(IArchitecture? arch) => arch?.GetSystem<IdleEquipmentCraftSystem>(autoCreate: false);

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
