using System.Numerics;
using IdleGarrow.Tables;

namespace IdleGarrow.Shop;

/// <summary>
/// The armed customer's side of a fight, kept apart from the customer so its fight states only call in: which
/// enemy to hunt, which to take after a kill, when a target has run away, and the damage of one hit.
/// </summary>
public static class CustomerCombat
{
    public const float ChargeRangeFactor = 1.5f;
    public const float RunawayFactor = 1.1f;
    public const float SearchSeconds = 0.5f;
    public const float PerfectWeaponFactor = 1.5f;

    /// <summary>
    /// The hunt's target: a charging customer takes the nearest enemy of the target areas within 1.5 × its range,
    /// else the nearest of the event areas at any distance; any other customer the nearest of the target areas.
    /// </summary>
    public static IdleEnemyController? TryGetEnemy(IdleEnemySystem? system, Vector3 position, float attackRange, bool isCharge)
    {
        if (system is null)
            return null;
        if (!isCharge)
            return system.CustomerCheckEnemy(position, float.MaxValue, onlyEvent: false);
        return system.CustomerCheckEnemy(position, ChargeRangeFactor * attackRange, onlyEvent: false)
            ?? system.CustomerCheckEnemy(position, float.MaxValue, onlyEvent: true);
    }

    /// <summary>After a kill: the nearest enemy of the target areas within range, else the nearest event enemy.</summary>
    public static IdleEnemyController? NextTarget(IdleEnemySystem? system, Vector3 position, float attackRange) =>
        system?.CustomerCheckEnemy(position, attackRange, onlyEvent: false)
        ?? system?.CustomerCheckEnemy(position, float.MaxValue, onlyEvent: true);

    /// <summary>A target is gone when missing or 1.1 × the range away or more.</summary>
    public static bool IsRunaway(IdleEnemyController? target, Vector3 position, float attackRange) =>
        target is null || Vector3.Distance(target.GetPosition(), position) >= RunawayFactor * attackRange;

    /// <summary>
    /// One target's damage: multiplier × (damage − k / 10), k uniform in [0, damageOffset × 10 + 10); × 1.5 for a
    /// perfect weapon; × the scene's max-level rate for a weapon whose furniture is at its top; truncated.
    /// A guard passes multiplier 1 and no max-level rate.
    /// </summary>
    public static int Damage(WeaponInfo info, float multiplier, bool isPerfectWeapon, float maxLevelRate, IRandomSource random)
    {
        var k = random.Range(0, info.damageOffset * 10 + 10);
        var d = multiplier * (info.damage - k / 10);
        if (isPerfectWeapon)
            d *= PerfectWeaponFactor;
        if (maxLevelRate > 0f)
            d *= maxLevelRate;
        return (int)d;
    }

    /// <summary>
    /// What the damage asks of the shop of <paramref name="architecture"/> (the customers' attack ability and the
    /// weapon furniture's level): the container's answer, which the enemy system registers at its first level start.
    /// </summary>
    public static ICustomerCombatEconomy? EconomyOf(Keelwork.IArchitecture? architecture) => architecture?.GetUtility<ICustomerCombatEconomy>();

    /// <summary>The damage multiplier of a fighter: 1 for a guard, else the customers' attack ability.</summary>
    public static float AttackMultiplier(CustomerController customer) =>
        customer.isAreaCustomer ? 1f : EconomyOf(customer.GetArchitecture())?.CustomerAttackFactor() ?? 1f;

    /// <summary>The scene's max-level rate when the furniture making the customer's weapon is at its top; 0 otherwise and for a guard.</summary>
    public static float MaxLevelRate(CustomerController customer)
    {
        if (customer.isAreaCustomer || EconomyOf(customer.GetArchitecture()) is not { } economy)
            return 0f;
        var slot = customer.GetCurrentWeaponSlot().ToString(System.Globalization.CultureInfo.InvariantCulture);
        return economy.IsFurnitureAtTop(slot) ? economy.MaxLevelWeaponRate : 0f;
    }

    /// <summary>Hurts the target and its splash neighbours (only from the areas under attack), each with its own roll.</summary>
    public static void DoHurt(IdleEnemySystem? system, IdleEnemyController target, WeaponInfo info, float multiplier, bool isPerfectWeapon,
        float maxLevelRate, IRandomSource random, List<IdleEnemyController> buffer)
    {
        var targets = system?.GetSplashEnemies(target, info.aoeRange, info.aoeMaxNumber, buffer);
        if (targets is null)
        {
            target.Hurt(Damage(info, multiplier, isPerfectWeapon, maxLevelRate, random));
            return;
        }
        for (var i = 0; i < targets.Count; i++)
            targets[i].Hurt(Damage(info, multiplier, isPerfectWeapon, maxLevelRate, random));
    }
}
