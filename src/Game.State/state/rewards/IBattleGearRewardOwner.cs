using IdleGarrow.Save;

namespace IdleGarrow.State;

/// <summary>What the reward grant asks of the battle gear system: the gear counters, gear, vehicles and pets.</summary>
public interface IBattleGearRewardOwner
{
    void ChangeFoodCount(int delta);

    int GetPetFoodCount();

    void ChangeVehiclesUpgradeLevelCount(int delta);

    int GetVehiclesUpgradeLevelCount();

    void ChangeVehiclesUpgradeRarityCount(int delta);

    int GetVehiclesUpgradeRarityCount();

    void ChangeSupplyChestTicketCount(int delta);

    int GetSupplyChestTicketCount();

    void ChangePetChestTicketCount(int delta);

    int GetPetChestTicketCount();

    /// <summary>Equips or stores a granted gear record (the owner wraps it into its battle item).</summary>
    void ChangeGear(NormalGearUnitDataT gear);

    bool CheckHaveVehicles(string id);

    void AddVehicles(string id);

    /// <summary>Adds a new owned pet of that id at that rarity; its unique id (0 when no pet could be added).</summary>
    long AddBattlePet(string id, int rarity);
}
