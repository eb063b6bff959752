namespace IdleGarrow.Shop;

/// <summary>The result of a boost purchase or grant.</summary>
public enum EBuyAddition
{
    Success = 0,
    NotEnoughDiamond = 1,
    AlreadyBought = 2,
    NotEnoughIAP = 3,
    NoIAPForever = 4,
}

/// <summary>The idle abilities the talents raise; the number is also the ability's table key.</summary>
public enum EIdleAbilityType
{
    ProbabilityOfTip = 1,
    CoinRvExtraDiamond = 2,
    CoinRvProfitBonus = 3,
    RvProfitBonus2X = 4,
    RvTimeBonus2X = 5,
    RateOfGivingTip = 6,
    CharacterSpeedBonus = 7,
    StartingCoinBonus = 8,
    FasterGetDemand = 9,
    FinishWeapon = 10,
    ExtraMakePerfect = 11,
    CustomerAtk = 12,
    CustomerHp = 13,
    AreaCapture = 14,
}

/// <summary>The result of an idle ability upgrade.</summary>
public enum EIdleAbilityUpgradeType
{
    Success = 0,
    DiamondNotEnough = 1,
    BreakThroughMaxLevel = 2,
    NoData = 3,
}
