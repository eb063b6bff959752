/*
 * Labels the purpose of a spend; because the member's name is the reported text, renaming one
 * splits its analytics history.
 */
namespace IdleGarrow.State;

/// <summary>What a spend went on, as reported to analytics (sent by its name).</summary>
public enum EResourceToType
{
    /// <summary>
    /// Zero, so an unset value reads as None.
    /// </summary>
    None = 0,
    UpgradeFurniture = 1,
    UpgradeLevelBonus = 2,
    ChangeLevel = 3,
    OfflineReward = 4,
    UpgradeStaminaLevel = 5,
    UpgradeStaminaSkip = 6,
    DiamondProfitBonus = 7,
    BattleLoot = 8,
    PassLevel = 9,
    DiamondPurchase = 10,
    ArenaFight = 11,
    ArenaRefresh = 12,
    PetChest = 13,
    PetLevelUp = 14,
    PopupPurchase = 15,
    SkinUnlock = 16,
    SupplyChest = 17,
    VaultUpgrade = 18,
    VehicleLevelUp = 19,
    VehiclePurchase = 20,
    VehicleStarUp = 21,
    RVFree = 22,
    BattlePassExp = 23,
    GearsForge = 24,
    UpgradeSkillLevel = 25,
    /// <summary>
    /// Separate from UpgradeLevelBonus (2), so diamond-paid upgrades report under their own name.
    /// </summary>
    UpgradeLevelBonusWithDiamond = 26,
    TalentUpgrade = 27,
}
