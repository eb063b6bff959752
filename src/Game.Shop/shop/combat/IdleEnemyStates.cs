/*
 * Holds the states that IdleEnemyController's state machine runs, one instance of each per enemy.
 * Idle leads to a stroll or a chase, the chase to a fight once the customer is in reach, and the
 * fight to the next customer or a rest, which ends in idle again; death waits out the corpse time
 * and frees the enemy. The customer travels from chase to fight in the state arguments. The
 * instances are reused between entries, so what one visit stores must be reset on entry or exit.
 */
using System.Numerics;

namespace IdleGarrow.Shop;

/// <summary>Stands at home: strolls every second and looks for a customer within 5.</summary>
public sealed class IdleEnemyIdle(IdleEnemyController owner) : CharacterIdleBase<IdleEnemyController>(CharacterState.IdleEnemyIdle, owner)
{
    private float currentTime;

    public override void OnEnter(in StateArgs args)
    {
        CharacterController!.PlayEnemyNormalIdle();
        currentTime = 0f;
    }

    public override void Check()
    {
        var enemy = CharacterController!;
        // A customer found has already moved the enemy on, so the method must stop here; a stroll
        // started below would replace the chase.
        if (enemy.AlertGroup(IdleEnemyController.AlertDistance))
            return;
        currentTime += DeltaTime;
        if (currentTime < IdleEnemyController.StrollSeconds)
            return;
        // Restarted even when the wander point proves too near to walk to; the enemy then stands
        // for another second before it draws again.
        currentTime = 0f;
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
        // An ordinary stroll keeps the agent's current speed; only the walk home raises it.
        if (CharacterController!.isReset)
            CharacterController.SetHomeSpeed();
    }

    public override void Logic()
    {
        var enemy = CharacterController!;
        // The look-out radius follows the weapon: an attack range of 4 gives 1.5 × 4 = 6. The
        // answer is not needed, as nothing follows in this step.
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
        // Runs however the walk ends, so a chase that interrupts it does not inherit the home
        // speed or the flag.
        CharacterController!.isReset = false;
        CharacterController.ResetSpeed();
    }
}

/// <summary>Chases the group's customer until it is within the weapon's reach, or gone.</summary>
public sealed class IdleEnemyToCustomer(IdleEnemyController owner) : StatusBase<IdleEnemyController>(CharacterState.IdleEnemyToCustomer, owner)
{
    public const float FacingInterval = 0.2f;

    /// <summary>
    /// Where the enemy stood at the last facing check, not in the last frame.
    /// </summary>
    private Vector3 currentPos;
    private readonly ICharacterAgent? characterAgent = owner.GetNavMeshAgent();
    private IShopFighter? targetCustomer;
    private float currentTime;

    public IShopFighter? Target => targetCustomer;

    public override void OnEnter(in StateArgs args)
    {
        // The fight state switches the agent off on entry, so the chase has to switch it on again
        // to move.
        if (characterAgent is { } agent)
            agent.Enabled = true;
        // Null when the arguments carry no fighter; the first update then gives up the chase.
        targetCustomer = args.Target as IShopFighter;
        currentPos = CharacterController!.GetPosition();
        CharacterController.PlayWalk();
    }

    public override void OnUpdate(in StateArgs args)
    {
        var enemy = CharacterController!;
        // A lost target ends the chase through the controller, which passes it to the group if
        // there is one.
        if (targetCustomer is not { } target || target.GetIsDead())
        {
            enemy.ResetGroupEnemyTargetCustomer();
            return;
        }
        currentTime += DeltaTime;
        var here = enemy.GetPosition();
        if (currentTime >= FacingInterval)
        {
            currentTime = 0f;
            // Movement is compared over FacingInterval with a dead band of 0.01, so jitter does
            // not flip the sprite: x from 2.00 to 2.05 turns it, 2.00 to 2.005 leaves it.
            if (here.X - currentPos.X > 0.01f)
                enemy.ToTurnDir();
            else if (currentPos.X - here.X > 0.01f)
                enemy.ToNormalDir();
            currentPos = here;
        }
        var goal = target.GetPosition();
        if (Vector3.Distance(here, goal) <= enemy.GetAttackRange())
        {
            // The customer goes along in the arguments because OnExit clears this state's own
            // reference.
            enemy.ChangeState(CharacterState.IdleEnemyFight, StateArgs.With(target));
            return;
        }
        // Picks a new point each frame in a disc of radius 0.5 around the customer. The square
        // root spreads the points evenly over the disc: a draw of 0.25 gives 0.5 × 0.5 = 0.25,
        // half the radius for a quarter of the area.
        var angle = enemy.Rolls.Range(0f, MathF.Tau);
        var radius = MathF.Sqrt(enemy.Rolls.Range(0f, 1f)) * 0.5f;
        characterAgent?.SetDestination(goal + new Vector3(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius, 0f));
    }

    public override void OnExit(in StateArgs args) => targetCustomer = null;
}

/// <summary>Fights its customer; a living target never runs away. When it dies the enemy takes the next one or rests.</summary>
public sealed class IdleEnemyFight(IdleEnemyController owner) : IdleFightBase<IdleEnemyController>(CharacterState.IdleEnemyFight, owner)
{
    private IShopFighter? target;

    public IShopFighter? Target => target;

    public override void SetTarget(in StateArgs args) => target = args.Target as IShopFighter;

    public override void ResetTarget() => target = null;

    /// <summary>
    /// The base asks this before it shows a bullet or lands a hit, so a shot in flight does nothing
    /// while there is no target.
    /// </summary>
    public override bool CheckHaveTarget() => target is not null;

    /// <summary>
    /// No target counts as dead, so a fight entered without a customer goes to DoDead on its first
    /// update.
    /// </summary>
    public override bool CheckTargetDead() => target is null || target.GetIsDead();

    public override Vector3 GetTargetHitPosition() => target?.GetHitPosition() ?? Vector3.Zero;

    public override Vector3 GetTargetPosition() => target?.GetPosition() ?? Vector3.Zero;

    /// <summary>
    /// Called by the base after ResetTarget, so the target is null here until a new one is found
    /// within attack range.
    /// </summary>
    public override void DoDead()
    {
        var enemy = CharacterController!;
        if (enemy.System?.Floor.EnemyCheckCustomer(enemy, enemy.GetAttackRange()) is { } next)
        {
            target = next;
            // Goes on as if one shot of a volley had been fired. With attackRepeat 3 the count
            // becomes 2, so two more shots follow at repeatIntvl; with 1 it becomes 0 and the full
            // attackInterval applies.
            ResetAttackCount();
            return;
        }
        enemy.SetGroupEnemyToWaitingCheck();
    }

    /// <summary>
    /// Damage goes to the current target and the customers around it; hitPos is not used. Each
    /// victim gets its own roll: damage 10 with offset 2 draws 0 to 29, divides by 10 in whole
    /// numbers and deals 8 to 10.
    /// </summary>
    public override void DoHurt(Vector3 hitPos)
    {
        if (this.target is not { } target || _currentWeaponInfo is not { } info)
            return;
        var system = CharacterController!.System;
        // The list is a buffer the system refills on its next splash search, so it must not be
        // kept. It is null only when there is no system, and then the target alone is hurt.
        var targets = system?.GetSplashCustomers(target, info.aoeRange, info.aoeMaxNumber);
        if (targets is null)
        {
            target.Hurt(IdleEnemyController.RollDamage(info, CharacterController!.Rolls));
            return;
        }
        for (var i = 0; i < targets.Count; i++)
            targets[i].Hurt(IdleEnemyController.RollDamage(info, CharacterController!.Rolls));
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

    /// <summary>
    /// Idle looks for customers again from its first check.
    /// </summary>
    public override void FinishWait() => CharacterController!.ChangeState(CharacterState.IdleEnemyIdle);
}

/// <summary>The corpse: freed after its time (1.5 s, 5 s, or never for a big boss).</summary>
public sealed class IdleEnemyDead(IdleEnemyController owner) : StatusBase<IdleEnemyController>(CharacterState.IdleEnemyDead, owner)
{
    private float waitTime;

    public override void OnEnter(in StateArgs args)
    {
        // Stops the corpse from walking on to its last destination.
        if (CharacterController!.GetNavMeshAgent() is { } agent)
            agent.Enabled = false;
        waitTime = IdleEnemyController.CorpseSeconds(CharacterController.CheckEnemyType());
    }

    public override void OnUpdate(in StateArgs args)
    {
        // float.MaxValue marks a corpse that stays; it is never counted down, so the exact
        // comparison holds.
        if (waitTime == float.MaxValue)
            return;
        waitTime -= DeltaTime;
        if (waitTime <= 0f)
            CharacterController!.Free();
    }

    public override void OnExit(in StateArgs args) { }
}
