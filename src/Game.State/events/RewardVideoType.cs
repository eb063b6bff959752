namespace IdleGarrow.App;

/// <summary>The kinds of rewarded-video offer that come on screen.</summary>
public enum RewardVideoType
{
    None = 0,
    GetCoinRv = 1,
    TemporaryEmployee = 2,
    QuickProduct = 3,
    GetDiamond = 4,
    GetHammer = 5,
    GetBlueTicket = 6,
}
