namespace IdleGarrow.Battle.Steps;

/// <summary>The kind of a step record of a pre-computed fight.</summary>
public enum AttackDataType
{
    None = 0,
    Stun = 1,
    ShowDeBuff = 2,
    ToAttack = 3,
    PetToAttack = 4,
    Hurt = 5,
    PoisonHurt = 6,
    Block = 7,
    Result = 8,
    Cure = 9,
}
