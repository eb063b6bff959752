namespace IdleGarrow.Battle;

/// <summary>Which side a fighter is on.</summary>
public enum BattleSideType
{
    None = 0,
    Actor = 1,
    Enemy = 2,
}
