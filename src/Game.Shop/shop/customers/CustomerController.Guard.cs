using System.Numerics;
using IdleGarrow.Tables;

namespace IdleGarrow.Shop;

/// <summary>
/// The area guard: a customer made from the guard template, posted at the first spawn point of an ordinary group
/// of a captured area. It strolls between the point's wander points, goes for zombies that come within 1.5 × its
/// range, fights them like an armed customer (multiplier 1, no max-level factor) and walks home afterwards.
/// </summary>
public sealed partial class CustomerController
{
    /// <summary>A guard notices zombies within this many times its attack range.</summary>
    public const float GuardNoticeFactor = 1.5f;

    /// <summary>The post a guard stands for; its <see cref="EnemyPointController.customerController"/> is this guard.</summary>
    public EnemyPointController? currentPointController;

    /// <summary>Guard set-up: the row's skin, life and weapon, stage 20, then a walk to one of the post's wander points.</summary>
    public void SetData(CustomerTemplate config, EnemyPointController pointController)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(pointController);
        EnsureCreated();
        ResetCommon(ownerId);
        isAreaCustomer = true;
        this.config = config;
        ChangeSkin(config.skinName ?? string.Empty);
        currentPointController = pointController;
        SetLife(Math.Max(1, (int)(config.healthPoint * (Economy?.GetIdleAbilityValue(CustomerAbility.CustomerHp) ?? 1f))));
        isWeapon = true;
        currentStateType = ECustomerStage.AreaGuard;
        if (_navMeshAgent is { } agent)
            agent.Speed = config.moveSpeed;
        TakeWeapon(IdleEquipmentTemplateByte.Instance?.Tem(config.weapon), false);
        if (_currentWeaponInfo is null)
            LogError("guard row " + config.key + " carries no known weapon (" + config.weapon + "); it cannot fight");
        ToNextWanderPoint(true, false);
    }

    /// <summary>
    /// Walks to a random wander point of the post (r / 10, r uniform in [0, count × 10)); unless
    /// <paramref name="forceMove"/>, not when it already stands there. <paramref name="isCurrentReset"/> is the fast
    /// walk home (speed 7, no looking for zombies on the way).
    /// </summary>
    public void ToNextWanderPoint(bool forceMove, bool isCurrentReset)
    {
        if (currentPointController is not { } point)
            return;
        var target = point.RandomWanderPosition(Rolls);
        isReset = isCurrentReset;
        var here = GetPosition();
        if (!forceMove && Vector2.Distance(new Vector2(here.X, here.Y), new Vector2(target.X, target.Y)) <= CharacterToTargetLocationBase<CustomerController>.ArriveDistance)
        {
            isReset = false;
            return;
        }
        ChangeState(CharacterState.CustomerToTargetLocation, StateArgs.At(target));
    }

    /// <summary>After its target fell on the way: back to patrolling near the group centre, else the fast walk home.</summary>
    public void ResetGroupCustomer()
    {
        if (currentPointController?.GetOwner() is { } group)
        {
            group.ResetGroupCustomer(this);
            return;
        }
        ChangeState(CharacterState.CustomerPatrol);
    }

    /// <summary>The zombie a guard notices from where it stands: the nearest of the area under attack or of an event area within 1.5 × its range.</summary>
    public IdleEnemyController? GuardCheckEnemy() =>
        Enemies?.CustomerCheckEnemy(GetPosition(), GuardNoticeFactor * GetAttackRange(), onlyEvent: false);

    /// <summary>A guard with nothing left to hunt goes back to its post at once.</summary>
    internal void GuardGoHome() => ToNextWanderPoint(true, false);

    public CustomerTemplate? Config => config;

    /// <summary>
    /// An armed customer without the shopping before it (demos and tests): <paramref name="maxHp"/> hit points and
    /// <paramref name="equipment"/> in the hand, then the hunt.
    /// </summary>
    public void SetArmed(IdleEquipmentTemplate equipment, int maxHp, bool perfect = false)
    {
        ArgumentNullException.ThrowIfNull(equipment);
        EnsureCreated();
        ResetCommon(ownerId);
        SetLife(Math.Max(1, maxHp));
        isWeapon = true;
        isPerfectWeapon = perfect;
        currentStateType = ECustomerStage.Served;
        TakeWeapon(equipment, perfect);
        ChangeState(CharacterState.CustomerCheckEnemy);
    }
}
