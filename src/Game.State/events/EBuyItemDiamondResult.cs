namespace IdleGarrow.App;

/// <summary>The answer of a diamond purchase in the store.</summary>
public enum EBuyItemDiamondResult
{
    DiamondNotEnough = 0,
    BuySuccess = 1,
    NoInfo = 2,
}
