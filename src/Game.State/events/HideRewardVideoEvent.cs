namespace IdleGarrow.App;

/// <summary>A rewarded-video offer left the screen; <see cref="isGetCoin"/> when the coin offer was taken.</summary>
public struct HideRewardVideoEvent
{
    public RewardVideoType targetType;
    public bool isGetCoin;

    public HideRewardVideoEvent(RewardVideoType targetType, bool isGetCoin)
    {
        this.targetType = targetType;
        this.isGetCoin = isGetCoin;
    }
}
