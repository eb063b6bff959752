namespace IdleGarrow.State;

/// <summary>What a spend went on, as reported to analytics (the values the game uses so far).</summary>
public enum EResourceToType
{
    None = 0,
    DiamondPurchase = 10,
    PopupPurchase = 15,
    RVFree = 22,
}
