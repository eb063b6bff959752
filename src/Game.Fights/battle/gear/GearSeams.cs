using IdleGarrow.App;
using IdleGarrow.Equipment;
using IdleGarrow.State;

namespace IdleGarrow.Battle;

/// <summary>The box opening's pet draw: a free draw that adds the pet.</summary>
public sealed class GearBoxPetDraw(BattleGearSystem gear) : IBoxPetDraw
{
    public string? GetPetByChest(string chestParam) => PetChests.GetPetByChest(gear, chestParam);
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

/// <summary>
/// The rewarded-video grants with the supply chest's draw filled in: one video of the day is used, the watch is
/// counted, the draw gives the supplies one video gives (the count before this watch), and they are shown. The other
/// grants go to the answer that was there before.
/// </summary>
public sealed class GearRvRewardOwners(Store.IRvRewardOwners inner, BattleGearSystem gear) : Store.IRvRewardOwners
{
    public Store.IRvRewardOwners Inner => inner;

    public bool HammerUpgradeSkip() => inner.HammerUpgradeSkip();

    public bool SkipScienceUpgrade() => inner.SkipScienceUpgrade();

    public bool VictoryBox() => inner.VictoryBox();

    public bool PassBuyExp() => inner.PassBuyExp();

    public bool ChestSupply()
    {
        var oldPower = gear.GetSystem<BattleSystem>().GetActorPropertyInfo()?.GetPower() ?? 0;
        var count = gear.GetRvOneDrawGetSupplyCount();
        gear.ReduceRvRemainWatchCountInDay();
        gear.CheckWatchRvUpgrade();
        var ids = gear.AddSupply(count, 3);
        FeatureUtils.ShowGet(ids, (long)oldPower);
        gear.SendGearEvent(new WatchRvChestSupplyEvent());
        return true;
    }
}
