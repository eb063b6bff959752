using System.Globalization;
using IdleGarrow.App;
using IdleGarrow.Save;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Equipment;

/// <summary>
/// What the bag and slot cells ask of idle equipment, answered by the container's crafting system and model; a tap
/// on a piece opens its detail view with entry Bag. Registered in the container by the crafting system.
/// </summary>
public sealed class EquipmentCellRules(IArchitecture container) : IBagCellRules, IEquipSlotRules
{
    private IdleEquipmentCraftSystem? Craft => container.GetSystem<IdleEquipmentCraftSystem>(autoCreate: false);

    private IdleEquipmentModel? Model => container.GetModel<IdleEquipmentModel>();

    /// <summary>Puts the cell rules and the views' templates in place (a container that holds rules keeps them).</summary>
    public static void Install(IArchitecture container)
    {
        ArgumentNullException.ThrowIfNull(container);
        var rules = new EquipmentCellRules(container);
        if (container.GetUtility<IBagCellRules>() is null)
            container.RegisterUtility<IBagCellRules>(rules);
        if (container.GetUtility<IEquipSlotRules>() is null)
            container.RegisterUtility<IEquipSlotRules>(rules);
        EquipmentVideoOwner.Install(container);
        EquipmentViewTemplates.EnsureRegistered();
    }

    public IdleEquipmentTemplate? GetTempInfo(string tempId) => EquipmentServices.Tables(container).Template(tempId);

    // PERF: a loop rather than the model's predicate lookup: a recycled bag cell asks on every refill, without allocating
    public bool IsEquipped(IdleEquipmentDataT item)
    {
        if (Model is not { } model)
            return false;
        var worn = model.GetAlreadyEquiped();
        for (var i = 0; i < worn.Count; i++)
        {
            if (worn[i].UniqueId == item.UniqueId)
                return true;
        }
        return false;
    }

    public bool IsBetterThanNow(IdleEquipmentDataT item) => Craft?.IsBetterThanNow(item) == true;

    public bool CanCraftMap(IdleEquipmentDataT item) =>
        Craft?.CanCraftMapOfTemplate(item.TempId) == EEquipmentCraftResult.Success;

    public bool CanCraftRandomMap() =>
        Craft is { } craft && craft.GetMaterialCount(IdleEquipmentMaterialType.RandomMap) > 0
        && craft.CanCraftMap(IdleEquipmentCraftSystem.RandomMapId) == EEquipmentCraftResult.Success;

    public void OpenDetail(BagItem item) =>
        EquipmentViewKit.Open(container.GetSystem<UISystem>(autoCreate: false), nameof(IdleEquipmentDetailView),
            new IdleEquipmentDetailData(EIdleEquipmentDetailEntry.Bag, item));

    public float GetEquipmentBaseProfit(int rarity, int level) => Craft?.GetEquipmentBaseProfit(rarity, level) ?? 0f;

    public bool CheckSlotUnlock(IdleEquipmentType type) => Craft?.CheckSlotUnlock((int)type) ?? true;

    public string UnlockLevelName(IdleEquipmentType type)
    {
        var level = Craft?.GetSlotUnlockLevel((int)type) ?? -1;
        return UnlockLevelName(EquipmentServices.Tables(container), level);
    }

    /// <summary>The index name ("1-3") of a shop level, else its number.</summary>
    public static string UnlockLevelName(IEquipmentTables tables, int level)
    {
        var key = level.ToString(CultureInfo.InvariantCulture);
        foreach (var row in tables.ShopLevels)
        {
            if (row.level == key || row.key == key)
                return string.IsNullOrEmpty(row.levelIndexName) ? key : row.levelIndexName;
        }
        return key;
    }
}
