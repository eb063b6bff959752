namespace IdleGarrow.App;

/// <summary>A rewarded-video offer came on screen.</summary>
public struct ShowRewardVideoEvent
{
    public RewardVideoType targetType;

    public ShowRewardVideoEvent(RewardVideoType targetType)
    {
        this.targetType = targetType;
    }
}
