using IdleGarrow.Tables;

namespace IdleGarrow.Battle;

/// <summary>What a fight needs of a fighter's pet: its attack, its chance to attack each turn and its look.</summary>
public sealed class BattlePetInfo
{
    /// <summary>The pet's attack before the ±7 % roll.</summary>
    public float _atk;

    /// <summary>The chance in percent that the pet attacks in a turn (a roll from 0 to 100 at or below it).</summary>
    public float attackProbability;

    public bool isMelee;

    /// <summary>The pet's attack look (sounds, delays, bullet, effect); null uses no delays.</summary>
    public PetWeaponShowInfoTemplate? show;

    /// <summary>The pet's chance check, a roll of the shared generator (not the fight's seeded one).</summary>
    public bool CheckCanAttack(IRandomSource random) => random.Range(0f, 100f) <= attackProbability;
}
