/*
 * Runs an armed fighter through three states that OnCreate registers and ChangeState selects by
 * CharacterState. SetData starts it in the hunt state, which walks towards an enemy and passes it
 * to the fight state once it is within attack range. The fight state returns to the hunt when no
 * target is left, and SetToDead moves to the dead state, which waits and then frees the character.
 * The states keep their own target and timers and reach the shared data, such as post and isGuard,
 * through their owner.
 */
using System.Numerics;
using Garrow.Engine;
using IdleGarrow.Shop;
using IdleGarrow.Tables;
using Keelwork;

namespace Garrow.Samples.Shop.Combat;

/// <summary>
/// The combat demo's armed fighter: it hunts the nearest zombie of the area under attack, shoots it with the
/// shared fight base and takes the customer's damage rule. A guard stands for a captured area's group.
/// </summary>
public sealed class DemoGunner : IdleAttackBase<DemoGunner>
{
    public bool isGuard;
    public Vector3 post;

    /// <summary>
    /// Static, so a replacement applies to all gunners, and from their next hit on, because DoHurt
    /// reads it on each call.
    /// </summary>
    public static IRandomSource Random { get; set; } = SharedRandomSource.Instance;

    protected override void OnCreate()
    {
        base.OnCreate();
        _stateMachine = new StatusMachine<DemoGunner>();
        _stateMachine.AddState(new DemoGunnerHunt(this));
        _stateMachine.AddState(new DemoGunnerFight(this));
        _stateMachine.AddState(new DemoGunnerDead(this));
    }

    public override void OnUpdate() => UpdateStateMachine();

    public void SetData(WeaponInfo weapon, int maxHp, bool guard)
    {
        EnsureCreated();
        Init();
        _currentWeaponInfo = weapon;
        SetLife(maxHp);
        isGuard = guard;
        // The post is wherever the gunner stands now, so place it before calling SetData; the hunt
        // sends it back here when it finds nobody.
        post = GetPosition();
        ChangeState(CharacterState.CustomerCheckEnemy);
    }

    public override bool GetCanBeEnemyCheck() => !_isDead;

    public override void SetToDead()
    {
        SetIsDead();
        ChangeState(CharacterState.CustomerDead);
    }
}

public sealed class DemoGunnerHunt(DemoGunner owner) : StatusBase<DemoGunner>(CharacterState.CustomerCheckEnemy, owner)
{
    private IdleEnemyController? target;
    private float search;
    /// <summary>
    /// Read once when the state is built, which OnCreate does after base.OnCreate; without an agent
    /// the state still searches and can open fire but gives no walking orders.
    /// </summary>
    private readonly ICharacterAgent? agent = owner.GetNavMeshAgent();

    public override void OnEnter(in StateArgs args)
    {
        if (this.agent is { } agent)
            agent.Enabled = true;
        target = null;
        search = CustomerCombat.SearchSeconds;
    }

    public override void OnUpdate(in StateArgs args)
    {
        var me = CharacterController!;
        search += DeltaTime;
        // The timer only paces the change from a living target to a possibly nearer one; with no
        // target or a dead one the search runs on every update.
        if (target is null || target.GetIsDead() || search >= CustomerCombat.SearchSeconds)
        {
            search = 0f;
            // A guard searches AlertRangeFactor times twice its attack range around itself, while
            // the others pass their plain attack range to CustomerCombat. Without an enemy system
            // a guard ends up with no target.
            target = me.isGuard
                ? IdleEnemySystem.Of(ArchitectureScope.Of(me))?.CustomerCheckEnemy(me.GetPosition(), IdleEnemyController.AlertRangeFactor * me.GetAttackRange() * 2f, false)
                : CustomerCombat.TryGetEnemy(IdleEnemySystem.Of(ArchitectureScope.Of(me)), me.GetPosition(), me.GetAttackRange(), false);
        }
        if (target is null)
        {
            agent?.SetDestination(me.post);
            return;
        }
        if (Vector3.Distance(me.GetPosition(), target.GetPosition()) <= me.GetAttackRange())
        {
            // Return right after the change: OnExit clears target, which the last line of this
            // method would read.
            me.ChangeState(CharacterState.CustomerFight, StateArgs.With(target));
            return;
        }
        agent?.SetDestination(target.GetPosition());
    }

    public override void OnExit(in StateArgs args) => target = null;
}

public sealed class DemoGunnerFight(DemoGunner owner) : ZombieFightBase<DemoGunner>(CharacterState.CustomerFight, owner)
{
    /// <summary>
    /// One list reused for all hits of this state, so nothing should hold on to its contents
    /// between calls.
    /// </summary>
    private readonly List<IdleEnemyController> buffer = new();

    protected override void OnNoTargetLeft(DemoGunner owner) => owner.ChangeState(CharacterState.CustomerCheckEnemy);

    public override void DoHurt(Vector3 hitPos)
    {
        if (_target is null || _currentWeaponInfo is null)
            return;
        CustomerCombat.DoHurt(IdleEnemySystem.Of(ArchitectureScope.Of(CharacterController!)), _target, _currentWeaponInfo, 1f, false, 0f, DemoGunner.Random, buffer);
    }
}

public sealed class DemoGunnerDead(DemoGunner owner) : StatusBase<DemoGunner>(CharacterState.CustomerDead, owner)
{
    private float wait;

    /// <summary>
    /// Set on each entry; with updates of 0.5 s the third one brings 1.5 down to 0 and frees the
    /// character.
    /// </summary>
    public override void OnEnter(in StateArgs args) => wait = 1.5f;

    public override void OnUpdate(in StateArgs args)
    {
        wait -= DeltaTime;
        if (wait <= 0f)
            CharacterController!.Free();
    }

    public override void OnExit(in StateArgs args) { }
}
