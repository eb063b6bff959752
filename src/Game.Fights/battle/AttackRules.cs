using IdleGarrow.State;
using IdleGarrow.Tables;

namespace IdleGarrow.Battle;

/// <summary>
/// The numbers of the attack rules, shared by the pre-computed fight and the shown one so both draw and round
/// alike. Chances are clamped to 0..1 here, where they are read; Atk and Speed are read as at least 0.
/// </summary>
public static class AttackRules
{
    /// <summary>Extra attacks a turn at most (chances p, p/2, p/4).</summary>
    public const int MaxCombo = 3;

    /// <summary>Turns of poison, and the part of the current HP each tick takes.</summary>
    public const int PoisonTurns = 3;
    public const float PoisonShare = 0.1f;

    /// <summary>The seed range: the clock's milliseconds modulo this.</summary>
    public const double SeedModulus = 8765.0;

    /// <summary>The fight's seed from the game clock's milliseconds since the epoch: the remainder of 8765, truncated.</summary>
    public static int SeedFromMilliseconds(double milliseconds) => (int)(milliseconds % SeedModulus);

    /// <summary>
    /// A fight's seed: the clock's milliseconds (<see cref="SeedFromMilliseconds"/>), unless the host runs a seeded
    /// play (<see cref="SharedRandomSource.IsSeeded"/>), whose fights draw theirs from its seeded generator so the
    /// play's fights are the same on every run whatever the wall clock says.
    /// </summary>
    public static int FightSeed(Func<double> nowMilliseconds) => SharedRandomSource.IsSeeded
        ? SharedRandomSource.Instance.Range(0, (int)SeedModulus)
        : SeedFromMilliseconds(nowMilliseconds());

    /// <summary>owner's property less the other's counter, clamped to 0..1.</summary>
    public static float Chance(BattleFighter owner, CharacterProperty property, BattleFighter other, CharacterProperty anti) =>
        PropertyData.Clamp01(owner.Property.GetCurrentPropertyValueByType(property) - other.Property.GetCurrentPropertyValueByType(anti));

    /// <summary>
    /// One draw from [0, 100), passing when it is below p x 100; the draw is taken whatever the outcome. The
    /// percentage is rounded to 3 decimals first: in single precision 0.3 x 100 is a hair above 30, which would let
    /// the draw 30 pass as well.
    /// </summary>
    public static bool Roll(Random random, float p) => random.Next(0, 100) < MathF.Round(p * 100f, 3);

    public static float Atk(BattleFighter f) => MathF.Max(0, f.Property.GetCurrentPropertyValueByType(CharacterProperty.Atk));

    public static float Speed(BattleFighter f) => MathF.Max(0, f.Property.GetCurrentPropertyValueByType(CharacterProperty.Speed));

    /// <summary>
    /// 93 % to 106 % of the value in steps of 1 %. Scaled as value x (100 + roll) / 100, so whole attacks roll to
    /// whole numbers (1.06 has no exact single, and 100 x 1.06 would floor to 105).
    /// </summary>
    public static float DamageRoll(Random random, float value) => value * (100 + random.Next(-7, 7)) / 100f;

    public static float BlockChance(BattleFighter attacker, BattleFighter hitter) => Chance(hitter, CharacterProperty.Block, attacker, CharacterProperty.AntiBlock);

    public static float CriticalChance(BattleFighter attacker, BattleFighter hitter) => Chance(attacker, CharacterProperty.Critical, hitter, CharacterProperty.AntiCritical);

    public static float StunChance(BattleFighter attacker, BattleFighter hitter) => Chance(attacker, CharacterProperty.Stun, hitter, CharacterProperty.AntiStun);

    public static float PoisonChance(BattleFighter attacker, BattleFighter hitter) => Chance(attacker, CharacterProperty.Poison, hitter, CharacterProperty.AntiPoison);

    /// <summary>The combo chance halves with each extra attack already made.</summary>
    public static float ComboChance(BattleFighter attacker, BattleFighter hitter, int currentCombo) =>
        Chance(attacker, CharacterProperty.Combo, hitter, CharacterProperty.AntiCombo) / (1 << currentCombo);

    /// <summary>The HP a hit heals its attacker: the steal share of the rolled (never doubled) attack, floored.</summary>
    public static float StealHeal(BattleFighter attacker, BattleFighter hitter, float attack) =>
        MathF.Floor(Chance(attacker, CharacterProperty.Steal, hitter, CharacterProperty.AntiSteal) * attack);

    public static float Damage(float attack, bool critical) => MathF.Floor(critical ? attack * 2 : attack);

    /// <summary>A poison tick: a tenth of the current HP, floored (0 below 10 HP).</summary>
    public static float PoisonDamage(BattleFighter hitter) => MathF.Floor(hitter.Hp * PoisonShare);

    /// <summary>The hitter's regeneration at the end of the other's turn, limited to the HP it misses.</summary>
    public static float RegenHeal(BattleFighter attacker, BattleFighter hitter)
    {
        var share = Chance(hitter, CharacterProperty.Regen, attacker, CharacterProperty.AntiRegen);
        var heal = MathF.Floor(share * hitter.MaxHp);
        return Math.Clamp(heal, 0, MathF.Max(0, hitter.MaxHp - hitter.Hp));
    }

    /// <summary>Overtime damage to both fighters: 2, 4, 8 ... from the turn after the overtime turn.</summary>
    public static float OvertimeDamage(int turn, int overTimeTurn) => MathF.Floor(MathF.Pow(2, turn - overTimeTurn));
}
