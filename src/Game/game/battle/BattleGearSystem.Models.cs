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
        if (_gearModel is not null)
            _gearModel.DeltaPower = gear => GetDeltaGearPower(gear, false);
    }

    private string GetDefaultGearId() => _battleModel?.GetDefaultGearId() ?? string.Empty;

    private void RemoveCurrentDefaultGearId() => _battleModel?.RemoveCurrentDefaultGearId();

    private void AddTempGear(NormalGearUnitDataT record) => _gearModel?.AddTempNormalGear(record);

    /// <summary>The first looted piece waiting for the player's choice, or null.</summary>
    public NormalGearUnitDataT? GetCurrentTempGear() => _gearModel?.GetCurrentTempGearUnit();

    /// <summary>Takes the first waiting piece off the list (the comparison view's choice).</summary>
    public void RemoveCurrentTempGear() => _gearModel?.RemoveCurrentTempNormalGear();

    private void SortTempGear() => _gearModel?.SortTempGearByPower();

    private void StoreGear(NormalGearUnitDataT record, int slot) => _gearModel?.ChangeGear(record, slot);

    private float GearHp(int rarity, int level) => GameUtils.GetGearHpByLevelAndRarity(rarity, level, false, Random);

    private float GearAtk(int rarity, int level) => GameUtils.GetGearAtkByLevelAndRarity(rarity, level, false, Random);

    private static int RandomGearQuality(int hammerLevel, IRandomSource random) => GameUtils.GetRandomGearQuality(hammerLevel, random);

    // ---- the reward grant ----

    /// <summary>A granted gear record is equipped at once.</summary>
    void IBattleGearRewardOwner.ChangeGear(NormalGearUnitDataT gear) => ChangeGear(new BattleNormalUnitItem(gear));

    public void ChangeFoodCount(int delta) => _petModel?.ChangeFoodCount(delta);

    public int GetPetFoodCount() => _petModel?.GetFoodCount() ?? 0;

    public void ChangeVehiclesUpgradeLevelCount(int delta) => _vehiclesModel?.ChangeUpgradeLevelCount(delta);

    public int GetVehiclesUpgradeLevelCount() => _vehiclesModel?.GetUpgradeLevelCount() ?? 0;

    public void ChangeVehiclesUpgradeRarityCount(int delta) => _vehiclesModel?.ChangeUpgradeRarityCount(delta);

    public int GetVehiclesUpgradeRarityCount() => _vehiclesModel?.GetUpgradeRarityCount() ?? 0;

    public void ChangeSupplyChestTicketCount(int delta) => _supplyModel?.ChangeChestTicketCount(delta);

    public int GetSupplyChestTicketCount() => _supplyModel?.GetChestTicketCount() ?? 0;

    public void ChangePetChestTicketCount(int delta) => _petModel?.ChangePetChestTicketCount(delta);

    public int GetPetChestTicketCount() => _petModel?.GetPetChestTicketCount() ?? 0;

    public bool CheckHaveVehicles(string id) => _vehiclesModel?.CheckHaveVehicles(id) ?? false;

    public void AddVehicles(string id) => _vehiclesModel?.AddVehicles(id);
}
