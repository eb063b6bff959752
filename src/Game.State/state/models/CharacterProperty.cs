namespace IdleGarrow.State;

/// <summary>
/// The seventeen fighter properties. 4..10 are chances or shares (0.25 is 25 %); 11..17 are their counters, each
/// the number of its property plus 7, subtracted from the other fighter's value.
/// </summary>
public enum CharacterProperty
{
    None = 0,
    Hp = 1,
    Atk = 2,
    Speed = 3,
    Stun = 4,
    Combo = 5,
    Steal = 6,
    Poison = 7,
    Block = 8,
    Regen = 9,
    Critical = 10,
    AntiStun = 11,
    AntiCombo = 12,
    AntiSteal = 13,
    AntiPoison = 14,
    AntiBlock = 15,
    AntiRegen = 16,
    AntiCritical = 17,
}
