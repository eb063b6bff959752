namespace IdleGarrow.App;

/// <summary>Where a product purchase was started; carried with the purchase into its analytics (there is no 2).</summary>
public enum EIAPFrom
{
    ShopRes = 0,
    ShopGiftPack = 1,
    LevelPop = 3,
    LoginPop = 4,
    Pass = 5,
    LevelBounsBank = 6,
    QuickShop = 7,
    IetmFastBuy = 8,
    Pet = 9,
    PetGet = 10,
    Vehicle = 11,
    Supply = 12,
    Subscribe = 13,
}
