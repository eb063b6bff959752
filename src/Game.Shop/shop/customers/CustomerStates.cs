using System.Numerics;
using IdleGarrow.State;

namespace IdleGarrow.Shop;

/// <summary>Waiting in place; every 20 s there is a 31 in 100 chance of an impatient emote.</summary>
public sealed class CustomerIdle : CharacterIdleBase<CustomerController>
{
    public const float EmoteInterval = 20f;
    private float witheredWeakTime;
    private readonly float totalWitheredWeakTime = EmoteInterval;

    public CustomerIdle(CustomerController owner) : base(CharacterState.CustomerIdle, owner) { }

    public override void OnEnter(in StateArgs args)
    {
        base.OnEnter(args);
        witheredWeakTime = 0f;
    }

    public override void Check()
    {
        witheredWeakTime += DeltaTime;
        if (witheredWeakTime < totalWitheredWeakTime)
            return;
        witheredWeakTime = 0f;
        var random = CharacterController!.Rolls;
        if (!GameUtils.CheckRate(30, 0, 100, random))
            return;
        var b = random.Range(0, 30);
        CharacterController!.ShowEmoji(b <= 9 ? "emoji02" : b <= 19 ? "emoji05" : "emoji07", 2f);
    }
}

/// <summary>
/// Walking to a queue place, a furniture part or a leave point; what follows depends on the service stage. An armed
/// charging customer looks for a zombie within range every second on the way; a guard not on its fast walk home
/// looks every frame within 1.5 × its range.
/// </summary>
public sealed class CustomerToTargetLocation : CharacterToTargetLocationBase<CustomerController>
{
    public const float ChargeCheckSeconds = 1f;

    // kept across walks, like the facing clock
    private float currentCheckEnemyTime;

    public CustomerToTargetLocation(CustomerController owner) : base(CharacterState.CustomerToTargetLocation, owner) { }

    public override void Logic()
    {
        var owner = CharacterController!;
        if (owner.isAreaCustomer)
        {
            if (!owner.isReset && owner.GuardCheckEnemy() is { } noticed)
                owner.ChangeState(CharacterState.CustomerToIdleEnemy, StateArgs.With(noticed));
            return;
        }
        if (!owner.isWeapon || !owner.isCharge || owner.currentStateType != ECustomerStage.Served)
            return;
        currentCheckEnemyTime += DeltaTime;
        if (currentCheckEnemyTime < ChargeCheckSeconds)
            return;
        currentCheckEnemyTime = 0f;
        if (owner.Enemies?.CustomerCheckEnemy(owner.GetPosition(), owner.GetAttackRange(), onlyEvent: false) is { } enemy)
            owner.ChangeState(CharacterState.CustomerCheckEnemy, StateArgs.With(enemy));
    }

    // a walk cut short by a zombie on the way does not arrive as well
    public override bool CheckArrive() =>
        CharacterController!.GetCurrentCharacterState() == CharacterState.CustomerToTargetLocation && base.CheckArrive();

    public override void OnEnter(in StateArgs args)
    {
        base.OnEnter(args);
        var owner = CharacterController!;
        if (_characterAgent is { } agent)
        {
            owner.DefaultSpeed = agent.Speed;
            if (owner.isReset)
                agent.Speed = CustomerController.ResetSpeed;
        }
    }

    public override void SetNextStateByTargetType()
    {
        base.SetNextStateByTargetType();
        var owner = CharacterController!;
        owner.OnArrive();
        if (owner.isReset)
        {
            if (_characterAgent is { } agent)
                agent.Speed = owner.DefaultSpeed;
            owner.isReset = false;
        }
    }
}

/// <summary>Serving itself at a furniture part under a progress bar; an instant cycle finishes on entering.</summary>
public sealed class CustomerAutoCollect : ProgressStatusBase<CustomerController>
{
    public CustomerAutoCollect(CustomerController owner) : base(CharacterState.CustomerAutoCollect, owner) { }

    public override void OnEnter(in StateArgs args)
    {
        var owner = CharacterController!;
        if (args.FinishNow)
        {
            _currentTime = 0f;
            _progressTotalTime = 0f;
            _progressTip = null;
            owner.ShowEffectWord(GameUtils.GetLanguage("634"), 2, 1f);
            ProgressFinish();
            return;
        }
        base.OnEnter(args);
        owner.PlayUes();
    }

    public override void ProgressFinish() => CharacterController!.OnAutoCollectFinish();

    public override Garrow.Engine.Transform? GetFloatTipNode() => CharacterController!.GetFloatTipNode();
}

/// <summary>
/// Hunting: the armed customer walks at the nearest zombie of the areas under attack (re-searched every 0.5 s, at
/// once when its target fell) and starts fighting once it is within the weapon's range. With no zombie to hunt it
/// walks out by the leave point (the event leave point when charging) and is freed there; a guard goes home.
/// </summary>
public sealed class CustomerCheckEnemy : StatusBase<CustomerController>
{
    public const float FacingInterval = 0.2f;
    public const float DestinationSpread = 0.5f;

    private readonly ICharacterAgent? characterAgent;
    private IdleEnemyController? targetEnemy;
    private Vector3 currentPos;
    private float currentTime;
    private float currentCheckTime;
    private bool isWalk;

    public CustomerCheckEnemy(CustomerController owner) : base(CharacterState.CustomerCheckEnemy, owner) => characterAgent = owner.GetNavMeshAgent();

    public IdleEnemyController? Target => targetEnemy;

    public override void OnEnter(in StateArgs args)
    {
        var owner = CharacterController!;
        isWalk = false;
        if (characterAgent is { } agent)
            agent.Enabled = true;
        currentCheckTime = 0f;
        currentTime = 0f;
        targetEnemy = args.Target as IdleEnemyController;
        currentPos = owner.GetPosition();
        owner.GetSystem<CharacterSystem>(autoCreate: false)?.AddFightCustomer(owner);
        if (targetEnemy is null || targetEnemy.GetIsDead())
            Search();
        else
            Found();
    }

    public override void OnUpdate(in StateArgs args)
    {
        var owner = CharacterController!;
        currentCheckTime += DeltaTime;
        if (currentCheckTime >= CustomerCombat.SearchSeconds || targetEnemy is null || targetEnemy.GetIsDead())
        {
            currentCheckTime = 0f;
            if (!Search())
                return;
        }
        var target = targetEnemy!;
        Facing(owner);
        if (Vector3.Distance(owner.GetPosition(), target.GetPosition()) <= owner.GetAttackRange())
            owner.ChangeState(CharacterState.CustomerFight, StateArgs.With(target));
    }

    public override void OnExit(in StateArgs args) => targetEnemy = null;

    // true while there is a target; without one the customer leaves (the state has changed)
    private bool Search()
    {
        var owner = CharacterController!;
        var previous = targetEnemy;
        targetEnemy = CustomerCombat.TryGetEnemy(owner.Enemies, owner.GetPosition(), owner.GetAttackRange(), owner.isCharge);
        if (targetEnemy is null)
        {
            NoEnemy(owner);
            return false;
        }
        if (!ReferenceEquals(previous, targetEnemy) || !isWalk)
            Found();
        else
            SetDestination();
        return true;
    }

    private void Found()
    {
        if (!isWalk)
        {
            isWalk = true;
            CharacterController!.PlayWalk();
        }
        SetDestination();
    }

    // the customer aims for a spot around its target, so a crowd does not stack on one point
    private void SetDestination()
    {
        if (targetEnemy is not { } target || characterAgent is not { } agent)
            return;
        var random = CharacterController!.Rolls;
        var angle = random.Range(0f, MathF.Tau);
        var radius = MathF.Sqrt(random.Range(0f, 1f)) * DestinationSpread;
        agent.SetDestination(target.GetPosition() + new Vector3(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius, 0f));
    }

    private static void NoEnemy(CustomerController owner)
    {
        if (owner.isAreaCustomer)
        {
            owner.GuardGoHome();
            return;
        }
        owner.isLeave = true;
        if (owner.isCharge)
            owner.WalkTo(owner.Scene?.EventCustomerLeavePoint, "event leave point");
        else
            owner.WalkTo(owner.Scene?.CustomerLeavePoint, "leave point");
    }

    private void Facing(CustomerController owner)
    {
        currentTime += DeltaTime;
        if (currentTime < FacingInterval)
            return;
        currentTime = 0f;
        var p = owner.GetPosition();
        if (p.X > currentPos.X)
            owner.ToTurnDir();
        else if (p.X < currentPos.X)
            owner.ToNormalDir();
        currentPos = p;
    }
}

/// <summary>
/// Fighting a zombie with the shared fight base. After a kill the nearest zombie within range (else of an event
/// area) is taken and the fight goes on; with none the customer waits 1 s and hunts again. A target 1.1 × the range
/// away or more has run away: back to hunting. Each hit deals the customer's damage to the target and its splash.
/// </summary>
public sealed class CustomerFight : ZombieFightBase<CustomerController>
{
    public const float WaitSeconds = 1f;

    private readonly List<IdleEnemyController> splash = new(4);

    public CustomerFight(CustomerController owner) : base(CharacterState.CustomerFight, owner) { }

    protected override void OnNoTargetLeft(CustomerController owner) =>
        owner.ChangeState(CharacterState.CustomerWaitingCheck, StateArgs.For(WaitSeconds));

    public override void DoHurt(Vector3 hitPos)
    {
        if (_target is null || _currentWeaponInfo is not { } info)
            return;
        var owner = CharacterController!;
        var multiplier = CustomerCombat.AttackMultiplier(owner);
        var rate = CustomerCombat.MaxLevelRate(owner);
        CustomerCombat.DoHurt(owner.Enemies, _target, info, multiplier, owner.isPerfectWeapon, rate, owner.Rolls, splash);
    }
}

/// <summary>Dead: stands still and is freed after 1.5 s.</summary>
public sealed class CustomerDead : StatusBase<CustomerController>
{
    public const float WaitTime = 1.5f;
    private float waitTime;

    public CustomerDead(CustomerController owner) : base(CharacterState.CustomerDead, owner) { }

    public override void OnEnter(in StateArgs args)
    {
        if (CharacterController!.GetNavMeshAgent() is { } agent)
            agent.Enabled = false;
        CharacterController.PlayDead();
        waitTime = WaitTime;
    }

    public override void OnUpdate(in StateArgs args)
    {
        waitTime -= DeltaTime;
        if (waitTime <= 0f)
            CharacterController!.Free();
    }

    public override void OnExit(in StateArgs args) { }
}

/// <summary>A pause after a fight before looking for the next enemy.</summary>
public sealed class CustomerWaitingCheck : WaitingCheckBase<CustomerController>
{
    public CustomerWaitingCheck(CustomerController owner) : base(CharacterState.CustomerWaitingCheck, owner) { }

    public override void OnEnter(in StateArgs args)
    {
        base.OnEnter(args);
        CharacterController!.PlayIdle();
    }

    public override void FinishWait() => CharacterController!.ChangeState(CharacterState.CustomerCheckEnemy);
}

/// <summary>
/// A guard at its post: every second it strolls to another wander point; a zombie within 1.5 × its range sends it
/// at the zombie (that wins over the stroll of the same frame).
/// </summary>
public sealed class CustomerPatrol : CharacterIdleBase<CustomerController>
{
    public const float StrollSeconds = 1f;
    private float currentTime;

    public CustomerPatrol(CustomerController owner) : base(CharacterState.CustomerPatrol, owner) { }

    public override void OnEnter(in StateArgs args)
    {
        base.OnEnter(args);
        currentTime = 0f;
    }

    public override void Check()
    {
        var owner = CharacterController!;
        currentTime += DeltaTime;
        if (currentTime >= StrollSeconds)
        {
            currentTime = 0f;
            owner.ToNextWanderPoint(false, false);
        }
        if (owner.GuardCheckEnemy() is { } enemy)
            owner.ChangeState(CharacterState.CustomerToIdleEnemy, StateArgs.With(enemy));
    }
}

/// <summary>
/// A guard going for a zombie it noticed. When the zombie falls on the way, the guard's group sends it back (patrol
/// near the centre, else the fast walk home); within the weapon's range the fight starts.
/// </summary>
public sealed class CustomerToIdleEnemy : StatusBase<CustomerController>
{
    private readonly ICharacterAgent? characterAgent;
    private IdleEnemyController? targetEnemy;
    private Vector3 currentPos;
    private float currentTime;
    private float destinationTime;

    public CustomerToIdleEnemy(CustomerController owner) : base(CharacterState.CustomerToIdleEnemy, owner) => characterAgent = owner.GetNavMeshAgent();

    public override void OnEnter(in StateArgs args)
    {
        var owner = CharacterController!;
        currentPos = owner.GetPosition();
        currentTime = 0f;
        destinationTime = CustomerCombat.SearchSeconds;
        if (characterAgent is { } agent)
            agent.Enabled = true;
        targetEnemy = args.Target as IdleEnemyController;
        owner.PlayWalk();
    }

    public override void OnUpdate(in StateArgs args)
    {
        var owner = CharacterController!;
        if (targetEnemy is not { } target || target.GetIsDead())
        {
            targetEnemy = null;
            owner.ResetGroupCustomer();
            return;
        }
        currentTime += DeltaTime;
        if (currentTime >= CustomerCheckEnemy.FacingInterval)
        {
            currentTime = 0f;
            var p = owner.GetPosition();
            if (p.X > currentPos.X)
                owner.ToTurnDir();
            else if (p.X < currentPos.X)
                owner.ToNormalDir();
            currentPos = p;
        }
        // PERF: the spot around the zombie is renewed every 0.5 s, not every frame (a new path each time)
        destinationTime += DeltaTime;
        if (destinationTime >= CustomerCombat.SearchSeconds && characterAgent is { } agent)
        {
            destinationTime = 0f;
            var random = CharacterController!.Rolls;
            var angle = random.Range(0f, MathF.Tau);
            var radius = MathF.Sqrt(random.Range(0f, 1f)) * CustomerCheckEnemy.DestinationSpread;
            agent.SetDestination(target.GetPosition() + new Vector3(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius, 0f));
        }
        if (Vector3.Distance(owner.GetPosition(), target.GetPosition()) <= owner.GetAttackRange())
            owner.ChangeState(CharacterState.CustomerFight, StateArgs.With(target));
    }

    public override void OnExit(in StateArgs args) => targetEnemy = null;
}
