namespace IdleGarrow.App;

/// <summary>The feature ids that unlock one after another as the player progresses.</summary>
public enum ESystemType
{
    None = 0,
    LevelBouns = 1,
    Rv = 2,
    Addition = 3,
    IdleEquipment = 4,
    Shop = 5,
    Battle = 6,
    Pvp = 7,
    IdleAbility = 8,
    SignIn = 9,
    LevelBounsBank = 10,
    Diamond = 11,
    Tarot = 12,

    /// <summary>The lucky wheel: opened during play when its piece reaches its level (a level load sets it silently).</summary>
    LuckyWheel = 13,

    /// <summary>The battle pass: opened during play on level 4 when the furniture levels pass 184.</summary>
    Pass = 14,
}
