using Garrow.Engine;
using IdleGarrow.App;
using Keelwork;

namespace IdleGarrow.State;

/// <summary>The count an item key stands for, read where the grant of that key puts it.</summary>
public static partial class GameUtils
{
    /// <summary>
    /// The count the player holds of the item <paramref name="itemKey"/> ("type:id"), read from the owner the grant
    /// credits (diamonds, coins and hammers from the wallet; the vouchers from the gear, the arena, the character or
    /// the wallet; the blueprints and materials from the idle equipment), so a counter shows what the owner's own
    /// panel shows. An owner not running counts 0; a key no owner keeps is logged and counts 0.
    /// </summary>
    public static long GetOwnedCount(IArchitecture? container, string itemKey)
    {
        ArgumentNullException.ThrowIfNull(itemKey);
        var owners = RewardOwners.Of(container);
        var user = container?.GetSystem<UserDataSystem>(autoCreate: false);
        switch (itemKey)
        {
            case "1000:1000": return (long)(user?.GetResourcesValue(ResourcesType.Diamond) ?? 0);
            case "1001:1000": return (long)Math.Round(user?.GetResourcesValue(ResourcesType.Coin) ?? 0);
            case "1002:1000": return (long)(user?.GetResourcesValue(ResourcesType.Hammer) ?? 0);
            case "1003:1000": return owners.BattleGear?.GetPetFoodCount() ?? 0;
            case "1003:1001": return owners.BattleGear?.GetVehiclesUpgradeLevelCount() ?? 0;
            case "1003:1002": return owners.BattleGear?.GetVehiclesUpgradeRarityCount() ?? 0;
            case "1003:1003": return owners.BattleGear?.GetSupplyChestTicketCount() ?? 0;
            case "1003:1004": return owners.Pvp?.GetPvpTicketCount() ?? 0;
            case "1003:1005": return owners.BattleGear?.GetPetChestTicketCount() ?? 0;
            case "1003:1006": return owners.Character?.GetActorChangeTicketCount() ?? 0;
            case "1003:1007": return owners.Wallet?.GetSkipRvItemCount() ?? 0;
            case "1003:1008": return owners.Pvp?.GetPvpHonorCount() ?? 0;
            case "3002:1001": return owners.IdleEquipment?.GetMaterialCount(IdleEquipmentMaterialType.RandomMap) ?? 0;
            case "3002:1006": return owners.IdleEquipment?.GetMaterialCount(IdleEquipmentMaterialType.Normal) ?? 0;
            case "3002:1007": return owners.IdleEquipment?.GetMaterialCount(IdleEquipmentMaterialType.Prime) ?? 0;
            default:
                Log.Error("[GameUtils] no owner keeps a count of item '" + itemKey + "'; it counts 0");
                return 0;
        }
    }

    /// <summary>The count text of <paramref name="itemKey"/>: its owned count, in the short number form when asked.</summary>
    public static string GetOwnedCountText(IArchitecture? container, string itemKey, bool needShowSimple) =>
        needShowSimple ? Tools.GetNumberSampleStr(GetOwnedCount(container, itemKey)) : GetOwnedCount(container, itemKey).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
