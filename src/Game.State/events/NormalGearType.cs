namespace IdleGarrow.App;

/// <summary>The battle gear slots; None stands for "any slot may have changed".</summary>
public enum NormalGearType
{
    None = 0,
    Clothes = 1,
    Glove = 2,
    Hat = 3,
    Knife = 4,
    Gun = 5,
    Shoe = 6,
}
