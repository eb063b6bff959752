/*
 * Drives an idle enemy through its life: resting, strolling, chasing, fighting, pausing and lying
 * dead. Idle and strolling enemies call AlertGroup to look for customers; a chase turns into a
 * fight once the target is in reach, and a fight ends in a pause that leads back to idle. The
 * states act through their shared controller, whose isReset flag marks the walk home, and some
 * outcomes move the whole group rather than one enemy. A state change exits the old state before
 * entering the new one, so targets travel in the state arguments.
 */
using System.Numerics;

namespace IdleGarrow.Shop;

/// <summary>Stands at home: strolls every second and looks for a customer within 5.</summary>
public sealed class IdleEnemyIdle(IdleEnemyController owner) : CharacterIdleBase<IdleEnemyController>(CharacterState.IdleEnemyIdle, owner)
{
    private float _currentTime;

    public override void OnEnter(in StateArgs args)
    {
        CharacterController!.PlayEnemyNormalIdle();
        _currentTime = 0f;
    }

    public override void Check()
    {
        var enemy = CharacterController!;
        // A successful alert ends the step here, so a stroll cannot start on top of the reaction
        // to a customer.
        if (enemy.AlertGroup(IdleEnemyController.AlertDistance))
            return;
        _currentTime += DeltaTime;
        if (_currentTime < IdleEnemyController.StrollSeconds)
            return;
        _currentTime = 0f;
        enemy.ToNextWanderPoint(false);
    }
}

/// <summary>A stroll, or the fast walk home after a chase (which does not look around).</summary>
public sealed class IdleEnemyToTargetLocation(IdleEnemyController owner)
    : CharacterToTargetLocationBase<IdleEnemyController>(CharacterState.IdleEnemyToTargetLocation, owner)
{
    public override void DoNormalEnter()
    {
        base.DoNormalEnter();
        if (CharacterController!.isReset)
            CharacterController.SetHomeSpeed();
    }

    public override void Logic()
    {
        var enemy = CharacterController!;
        if (!enemy.isReset)
            enemy.AlertGroup(IdleEnemyController.AlertRangeFactor * enemy.GetAttackRange());
    }

    public override void SetNextStateByTargetType()
    {
        base.SetNextStateByTargetType();
        CharacterController!.ChangeState(CharacterState.IdleEnemyIdle);
    }

    public override void OnExit(in StateArgs args)
    {
        // Cleared on exit rather than on arrival, so a walk that is cut short also leaves the next
        // stroll at normal speed and looking around.
        CharacterController!.isReset = false;
        CharacterController.ResetSpeed();
    }
}

/// <summary>Chases the group's customer until it is within the weapon's reach, or gone.</summary>
public sealed class IdleEnemyToCustomer(IdleEnemyController owner) : StatusBase<IdleEnemyController>(CharacterState.IdleEnemyToCustomer, owner)
{
    public const float FacingInterval = 0.2f;

    private Vector3 _currentPos;
    /// <summary>
    /// Fetched once while the state is constructed, so the owner must have its agent by then;
    /// without one the chase runs but sets no destination.
    /// </summary>
    private readonly ICharacterAgent? _characterAgent = owner.GetNavMeshAgent();
    private IShopFighter? _targetCustomer;
    private float _currentTime;

    public IShopFighter? Target => _targetCustomer;

    public override void OnEnter(in StateArgs args)
    {
        if (_characterAgent is { } agent)
            agent.Enabled = true;
        // A missing target, or one that is no IShopFighter, becomes null, and the first update
        // then resets the group.
        _targetCustomer = args.Target as IShopFighter;
        _currentPos = CharacterController!.GetPosition();
        CharacterController.PlayWalk();
    }

    public override void OnUpdate(in StateArgs args)
    {
        var enemy = CharacterController!;
        if (_targetCustomer is not { } target || target.GetIsDead())
        {
            enemy.ResetGroupEnemyTargetCustomer();
            return;
        }
        _currentTime += DeltaTime;
        var here = enemy.GetPosition();
        if (_currentTime >= FacingInterval)
        {
            _currentTime = 0f;
            // Facing is judged on the movement since the last sample, with a dead zone of 0.01
            // against flicker: from x 2.00 to 2.05 the enemy turns, from 2.00 to 2.005 it keeps
            // its facing.
            if (here.X - _currentPos.X > 0.01f)
                enemy.ToTurnDir();
            else if (_currentPos.X - here.X > 0.01f)
                enemy.ToNormalDir();
            _currentPos = here;
        }
        var goal = target.GetPosition();
        if (Vector3.Distance(here, goal) <= enemy.GetAttackRange())
        {
            // The change runs OnExit, which clears the target field, so the local copy is passed
            // on and the update must stop here.
            enemy.ChangeState(CharacterState.IdleEnemyFight, StateArgs.With(target));
            return;
        }
        // Picks a random point within 0.5 of the customer, so chasers do not all head for the same
        // spot. The square root spreads the points evenly over the disc: a draw of 0.25 gives
        // radius 0.25, so a quarter of the points fall in the inner quarter of the area.
        var angle = IdleEnemyController.Random.Range(0f, MathF.Tau);
        var radius = MathF.Sqrt(IdleEnemyController.Random.Range(0f, 1f)) * 0.5f;
        _characterAgent?.SetDestination(goal + new Vector3(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius, 0f));
    }

    public override void OnExit(in StateArgs args) => _targetCustomer = null;
}

/// <summary>Fights its customer; a living target never runs away. When it dies the enemy takes the next one or rests.</summary>
public sealed class IdleEnemyFight(IdleEnemyController owner) : IdleFightBase<IdleEnemyController>(CharacterState.IdleEnemyFight, owner)
{
    private IShopFighter? _target;

    public IShopFighter? Target => _target;

    public override void SetTarget(in StateArgs args) => _target = args.Target as IShopFighter;

    public override void ResetTarget() => _target = null;

    public override bool CheckHaveTarget() => _target is not null;

    /// <summary>
    /// No target counts as a dead one.
    /// </summary>
    public override bool CheckTargetDead() => _target is null || _target.GetIsDead();

    public override Vector3 GetTargetHitPosition() => _target?.GetHitPosition() ?? Vector3.Zero;

    public override Vector3 GetTargetPosition() => _target?.GetPosition() ?? Vector3.Zero;

    public override void DoDead()
    {
        var enemy = CharacterController!;
        // The next customer must already be within attack range. If there is one, the enemy stays
        // in this state with a fresh attack count; otherwise the whole group goes to the waiting
        // check.
        if (IdleEnemySystem.instance?.Floor.EnemyCheckCustomer(enemy, enemy.GetAttackRange()) is { } next)
        {
            _target = next;
            ResetAttackCount();
            return;
        }
        enemy.SetGroupEnemyToWaitingCheck();
    }

    public override void DoHurt(Vector3 hitPos)
    {
        if (_target is not { } target || _currentWeaponInfo is not { } info)
            return;
        var system = IdleEnemySystem.instance;
        var targets = system?.GetSplashCustomers(target, info.aoeRange, info.aoeMaxNumber);
        // Without a splash list only the target is hurt. With one, just the listed customers are
        // hurt, each with its own damage roll, so an empty list hurts nobody.
        if (targets is null)
        {
            target.Hurt(IdleEnemyController.RollDamage(info, IdleEnemyController.Random));
            return;
        }
        for (var i = 0; i < targets.Count; i++)
            targets[i].Hurt(IdleEnemyController.RollDamage(info, IdleEnemyController.Random));
    }
}

/// <summary>Rests a second near home after its last target fell, then goes idle.</summary>
public sealed class IdleEnemyWaitingCheck(IdleEnemyController owner) : WaitingCheckBase<IdleEnemyController>(CharacterState.IdleEnemyWaitingCheck, owner)
{
    public override void OnEnter(in StateArgs args)
    {
        base.OnEnter(args);
        CharacterController!.PlayEnemyNormalIdle();
    }

    public override void FinishWait() => CharacterController!.ChangeState(CharacterState.IdleEnemyIdle);
}

/// <summary>The corpse: freed after its time (1.5 s, 5 s, or never for a big boss).</summary>
public sealed class IdleEnemyDead(IdleEnemyController owner) : StatusBase<IdleEnemyController>(CharacterState.IdleEnemyDead, owner)
{
    private float _waitTime;

    public override void OnEnter(in StateArgs args)
    {
        if (CharacterController!.GetNavMeshAgent() is { } agent)
            agent.Enabled = false;
        _waitTime = IdleEnemyController.CorpseSeconds(CharacterController.CheckEnemyType());
    }

    public override void OnUpdate(in StateArgs args)
    {
        // float.MaxValue marks a corpse that is never freed; the exact comparison holds because
        // the value is tested before anything is subtracted from it.
        if (_waitTime == float.MaxValue)
            return;
        _waitTime -= DeltaTime;
        if (_waitTime <= 0f)
            CharacterController!.Free();
    }

    public override void OnExit(in StateArgs args) { }
}
