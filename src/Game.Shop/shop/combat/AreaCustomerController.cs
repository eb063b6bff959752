/*
 * Moves a non-fighting character around a set of points with a two-state machine. SetData dresses
 * and arms it, stores the points and forces the first walk. Arrival switches to the idle state,
 * whose clock asks for another random point each second, and that request either starts a walk or
 * leaves it standing.
 */
using System.Numerics;
using Garrow.Engine;
using IdleGarrow.Tables;
using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>
/// A light wanderer of a captured area: it carries a weapon picture and strolls between its wander points every
/// second, but never fights. The character system steps those a scene places.
/// </summary>
public sealed class AreaCustomerController : IdleChangeWeaponBase<AreaCustomerController>
{
    public const float StrollSeconds = 1f;

    private readonly List<Transform> wanderPoints = new();

    private IRandomSource Rolls => ShopRolls.Of(GetArchitecture()).AreaWalkers;

    public override IArchitecture GetArchitecture() => Architecture.CurrentArchitecture ?? base.GetArchitecture();

    protected override void OnCreate()
    {
        base.OnCreate();
        _stateMachine = new StatusMachine<AreaCustomerController>();
        // The walking state reads the owner's agent in its constructor, so the states are built
        // only after the base OnCreate has found it.
        _stateMachine.AddState(new AreaCustomerIdle(this));
        _stateMachine.AddState(new AreaCustomerToTargetLocation(this));
    }

    public override void OnUpdate() => UpdateStateMachine();

    public IReadOnlyList<Transform> WanderPoints => wanderPoints;

    public void SetData(CustomerTemplate config, IReadOnlyList<Transform> wanderPoints)
    {
        ArgumentNullException.ThrowIfNull(config);
        // The speed and the first walk need the agent and machine that OnCreate sets up; while
        // those are null both steps are silently skipped.
        EnsureCreated();
        Init();
        ChangeSkin(config.skinName);
        if (_navMeshAgent is { } agent)
            agent.Speed = config.moveSpeed;
        this.wanderPoints.Clear();
        this.wanderPoints.AddRange(wanderPoints);
        if (IdleEquipmentTemplateByte.Instance?.Tem(config.weapon) is { } weapon)
            ChangeWeapon(weapon, false);
        ToNextWanderPoint(true);
    }

    /// <summary>Walks to a random wander point; unless <paramref name="forceMove"/>, not when it already stands there.</summary>
    public void ToNextWanderPoint(bool forceMove)
    {
        if (wanderPoints.Count == 0)
        {
            // With no points this re-enters idle even when already idle, restarting its animation
            // and clock.
            ChangeState(CharacterState.AreaCustomerIdle);
            return;
        }
        // Integer division gives each point ten rolls: with 3 points, 0 to 29 map to 0, 1 and 2.
        // The position is read now, so a moved point is followed.
        var target = wanderPoints[Rolls.Range(0, wanderPoints.Count * 10) / 10].Position;
        var here = GetPosition();
        // Height is ignored, and returning here leaves the idle state running, so the next roll
        // comes a second later.
        if (!forceMove && Vector2.Distance(new Vector2(here.X, here.Y), new Vector2(target.X, target.Y)) <= CharacterToTargetLocationBase<AreaCustomerController>.ArriveDistance)
            return;
        ChangeState(CharacterState.AreaCustomerToTargetLocation, StateArgs.At(target));
    }
}

/// <summary>Stands, and strolls every second.</summary>
public sealed class AreaCustomerIdle(AreaCustomerController owner) : CharacterIdleBase<AreaCustomerController>(CharacterState.AreaCustomerIdle, owner)
{
    private float currentTime;

    public override void OnEnter(in StateArgs args)
    {
        base.OnEnter(args);
        currentTime = 0f;
    }

    public override void Check()
    {
        currentTime += DeltaTime;
        if (currentTime < AreaCustomerController.StrollSeconds)
            return;
        currentTime = 0f;
        CharacterController!.ToNextWanderPoint(false);
    }
}

/// <summary>The stroll; on arrival it stands again.</summary>
public sealed class AreaCustomerToTargetLocation(AreaCustomerController owner)
    : CharacterToTargetLocationBase<AreaCustomerController>(CharacterState.AreaCustomerToTargetLocation, owner)
{
    public override void SetNextStateByTargetType()
    {
        // The agent stays off while standing; entering the next walk enables it again.
        base.SetNextStateByTargetType();
        CharacterController!.ChangeState(CharacterState.AreaCustomerIdle);
    }
}
