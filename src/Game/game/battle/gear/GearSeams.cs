using IdleGarrow.App;
using IdleGarrow.Equipment;
using IdleGarrow.State;

namespace IdleGarrow.Battle;

/// <summary>The box opening's pet draw: a free draw that adds the pet.</summary>
public sealed class GearBoxPetDraw(BattleGearSystem gear) : IBoxPetDraw
{
    public string? GetPetByChest(string chestParam) => GameUtils.GetPetByChest(gear, chestParam);
}

/// <summary>The counts of the gear's resources the wallet shows (food, tickets).</summary>
public sealed class GearResourceCounts(BattleGearSystem gear) : IGearResourceCounts
{
    public int? GetResourceCount(ResourcesType type) => type switch
    {
        ResourcesType.PetFood => gear.GetPetFoodCount(),
        ResourcesType.VehiclesUpgradeLevel => gear.GetVehiclesUpgradeLevelCount(),
        ResourcesType.VehiclesUpgradeRarity => gear.GetVehiclesUpgradeRarityCount(),
        ResourcesType.SupplyChestTicket => gear.GetSupplyChestTicketCount(),
        ResourcesType.PetChestTicket => gear.GetPetChestTicketCount(),
        _ => null,
    };
}
