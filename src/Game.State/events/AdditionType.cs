namespace IdleGarrow.App;

/// <summary>The timed and permanent profit boosts.</summary>
public enum AdditionType
{
    RV = 1,
    IAPForever = 2,
    IAPExtra = 3,
    Diamond = 4,
}
