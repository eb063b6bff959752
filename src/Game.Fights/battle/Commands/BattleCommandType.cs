namespace IdleGarrow.Battle;

/// <summary>The battle commands, one registered object each.</summary>
public enum BattleCommandType
{
    None = 0,
    BattleStart = 1,
    CheckOrder = 2,
    Attack = 3,
    Result = 4,
    PvpCheckOrder = 5,
    PvpAttack = 6,
    PvpResult = 7,
    SearchTreasure = 8,
    SearchTreasureEndCmd = 9,
}
