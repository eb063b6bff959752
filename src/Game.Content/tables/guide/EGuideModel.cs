
/*
 * Identifies the guides that GuideConfig reads from JSON and indexes by model; the asset can name
 * members as text, so a rename must be matched there too.
 */
namespace IdleGarrow.Progress;

/// <summary>The tutorial's guide models; a member's name is also its completion preference key.</summary>
public enum EGuideModel
{
    None = 0,
    BuyFirstFuniture = 1,
    BuyFirstLevelBouns = 2,
    RVAddition = 3,
    ChangeFirstLevel = 4,
    TopTask = 5,
    FirstShop = 6,
    SignIn = 7,
    /// <summary>
    /// The values skip 8 here, so they cannot be walked as an unbroken range.
    /// </summary>
    Tarot = 9,
    EquipmentAndBattle = 10,
    FirstIdleEquipments = 11,
    FirstIdleAbility = 12,
    IdleAbility = 13,
    LevelBounsWithBank = 14,
    EquipIdleEquipment = 15,
    DurationReward = 16,
    PassPaper = 17,
    ClickPvp = 18,
    Pvp = 19,
    ClickSupply = 20,
    Supply = 21,
    PetOlderPlayer = 22,
    ClickPet = 23,
    Pet = 24,
    Vehicle = 25,
    FirstOccupiedArea = 26,
    FirstKillSmallBoss = 27,
    FirstTriggerEvent1 = 28,
    FirstOpenOccupiedView = 29,
    ShowIncomeTip = 30,
}
