namespace IdleGarrow.App;

/// <summary>An extra effect of a furniture level-up, for the furniture panel.</summary>
public struct FloatUIExRewardEvent
{
    public FurnitureExRewardType type;

    public FloatUIExRewardEvent(FurnitureExRewardType type)
    {
        this.type = type;
    }
}
