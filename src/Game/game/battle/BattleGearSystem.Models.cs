using IdleGarrow.Save;
using IdleGarrow.State;
using IdleGarrow.Tables;

namespace IdleGarrow.Battle;

// the gear's reads and writes of the models, the stat formulas, and the reward grant's calls
public sealed partial class BattleGearSystem : IBattleGearRewardOwner
{
    partial void OnInitOwners()
    {
        RewardOwners.BattleGear = this;
        // the waiting pieces sort by the power change each would make
        if (gearModel is not null)
            gearModel.DeltaPower = gear => GetDeltaGearPower(gear, false);
    }

    private string GetDefaultGearId() => battleModel?.GetDefaultGearId() ?? string.Empty;

    private void RemoveCurrentDefaultGearId() => battleModel?.RemoveCurrentDefaultGearId();

    private void AddTempGear(NormalGearUnitDataT record) => gearModel?.AddTempNormalGear(record);

    /// <summary>The first looted piece waiting for the player's choice, or null.</summary>
    public NormalGearUnitDataT? GetCurrentTempGear() => gearModel?.GetCurrentTempGearUnit();

    /// <summary>Takes the first waiting piece off the list (the comparison view's choice).</summary>
    public void RemoveCurrentTempGear() => gearModel?.RemoveCurrentTempNormalGear();

    private void SortTempGear() => gearModel?.SortTempGearByPower();

    private void StoreGear(NormalGearUnitDataT record, int slot) => gearModel?.ChangeGear(record, slot);

    private float GearHp(int rarity, int level) => GameUtils.GetGearHpByLevelAndRarity(rarity, level, false, Random);

    private float GearAtk(int rarity, int level) => GameUtils.GetGearAtkByLevelAndRarity(rarity, level, false, Random);

    private static int RandomGearQuality(int hammerLevel, IRandomSource random) => GameUtils.GetRandomGearQuality(hammerLevel, random);

    // ---- the reward grant ----

    /// <summary>A granted gear record is equipped at once.</summary>
    void IBattleGearRewardOwner.ChangeGear(NormalGearUnitDataT gear) => ChangeGear(new BattleNormalUnitItem(gear));

    public void ChangeFoodCount(int delta) => petModel?.ChangeFoodCount(delta);

    public int GetPetFoodCount() => petModel?.GetFoodCount() ?? 0;

    public void ChangeVehiclesUpgradeLevelCount(int delta) => vehiclesModel?.ChangeUpgradeLevelCount(delta);

    public int GetVehiclesUpgradeLevelCount() => vehiclesModel?.GetUpgradeLevelCount() ?? 0;

    public void ChangeVehiclesUpgradeRarityCount(int delta) => vehiclesModel?.ChangeUpgradeRarityCount(delta);

    public int GetVehiclesUpgradeRarityCount() => vehiclesModel?.GetUpgradeRarityCount() ?? 0;

    public void ChangeSupplyChestTicketCount(int delta) => supplyModel?.ChangeChestTicketCount(delta);

    public int GetSupplyChestTicketCount() => supplyModel?.GetChestTicketCount() ?? 0;

    public void ChangePetChestTicketCount(int delta) => petModel?.ChangePetChestTicketCount(delta);

    public int GetPetChestTicketCount() => petModel?.GetPetChestTicketCount() ?? 0;

    public bool CheckHaveVehicles(string id) => vehiclesModel?.CheckHaveVehicles(id) ?? false;

    public void AddVehicles(string id) => vehiclesModel?.AddVehicles(id);
}
