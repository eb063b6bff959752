using IdleGarrow.State;
using IdleGarrow.Tables;

namespace IdleGarrow.Battle;

/// <summary>
/// One fighter of a street fight as plain state: its property data (shared by reference with its property info),
/// its stun and poison counters, its side, its weapons and its pet. The stage's character controllers wrap it.
/// </summary>
public sealed class BattleFighter
{
    public const string FistShowInfoId = "9999";

    public BattleFighter(BattleSideType side, PropertyData property)
    {
        Side = side;
        Property = property;
    }

    public BattleSideType Side { get; }

    /// <summary>The fighter's properties; the fight changes only the current Hp.</summary>
    public PropertyData Property { get; set; }

    /// <summary>Own turns left to skip (1 after a stun).</summary>
    public int stunCount;

    /// <summary>Poison ticks left (3 after a poisoning).</summary>
    public int poisonCount;

    public BattlePetInfo? pet;

    public BattleEquipmentTemplate? longRangeWeapon;
    public BattleEquipmentTemplate? meleeWeapon;

    /// <summary>The chance in percent to take the long-range weapon for an attack (presentation only).</summary>
    public int longRangeRate;

    /// <summary>The weapon the current attack shows.</summary>
    public BattleEquipmentTemplate? currentWeapon;

    /// <summary>A name for the presentation's records ("Actor", "Enemy").</summary>
    public string Name => Side == BattleSideType.Actor ? "Actor" : "Enemy";

    public BattleSideType GetSide() => Side;

    public float Hp => Property.GetCurrentPropertyValueByType(CharacterProperty.Hp);

    public float MaxHp => Property.GetMaxPropertyValueByType(CharacterProperty.Hp);

    /// <summary>Takes damage; true when the fighter is dead (HP at or below 0).</summary>
    public bool HurtSimulation(float damage)
    {
        Property.ChangePropertyValue(CharacterProperty.Hp, -damage, false);
        return Property.GetCurrentPropertyValueByType(CharacterProperty.Hp) <= 0;
    }

    public void CureSimulation(float heal) => Property.ChangePropertyValue(CharacterProperty.Hp, heal, false);

    public void ResetHp() => Property.ResetValueFromMax(CharacterProperty.Hp);

    public void ResetDeBuff()
    {
        stunCount = 0;
        poisonCount = 0;
    }

    public void ChangeCurrentWeaponConfigByLongRage() => currentWeapon = longRangeWeapon;

    public void ChangeCurrentWeaponConfigByMelee() => currentWeapon = meleeWeapon;

    /// <summary>The look of the current weapon; bare hands without one (or when its look has no row).</summary>
    public BattleWeaponShowInfoTemplate? GetCurrentWeaponShowInfo()
    {
        var table = BattleWeaponShowInfoTemplateByte.Instance;
        if (table is null)
            return null;
        if (currentWeapon is { battleWeaponShowInfoId.Length: > 0 } w && table.Tem(w.battleWeaponShowInfoId) is { } row)
            return row;
        return table.Tem(FistShowInfoId);
    }
}
