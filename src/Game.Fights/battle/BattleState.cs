namespace IdleGarrow.Battle;

/// <summary>What the battle stage is doing.</summary>
public enum BattleState
{
    /// <summary>Walking, nothing running.</summary>
    None = 0,
    Fight = 1,
    /// <summary>One hammer's loot.</summary>
    Loot = 2,
    /// <summary>Hammers in a row.</summary>
    AutoLoot = 3,
}
