namespace IdleGarrow.App;

/// <summary>The extra effects a furniture level-up can bring.</summary>
public enum FurnitureExRewardType
{
    AddPart = 1,
    AddProfit = 2,
    AddMax = 3,
}
