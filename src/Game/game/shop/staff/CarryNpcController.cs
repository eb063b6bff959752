/*
 * Runs a carrier as a loop of states: walk to the pile, load, walk to the stock, wait for room,
 * throw, and back to the pile once the stack is empty. The controller holds what the states share,
 * the bullet count and the `state` flag, and each state picks its successor when its own work
 * ends. A new carrier starts in the seed state, which does nothing, so only OnClick gets it
 * moving. SetData has to run before the loop starts, because it resets the shared fields and
 * chooses the first state.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.World;
using IdleGarrow.State;
using IdleGarrow.Tables;

namespace IdleGarrow.Shop;

/// <summary>
/// A carrier: walks to its place at the bullet pile, loads a stack (0.7 s a bullet), walks to its place at the
/// ammunition stock and throws bullets onto it one by one while it has room, then goes back for more. Carriers work
/// on while the leader and the employees are held.
/// </summary>
public sealed class CarryNpcController : NpcBase<CarryNpcController>
{
    public const float LoadSecondsPerBullet = 0.7f;
    public const float ThrowSeconds = 0.2f;

    public ActorTemplate? config;
    /// <summary>
    /// 0 while heading for the pile or loading, 1 once loaded. Both walks use the same walking
    /// state, so this value alone tells it what to do on arrival.
    /// </summary>
    public int state;
    public int index;

    private int _getBulletCount;
    private BulletGetItem? _bulletGetItem;
    private Transform? _floatNode;
    private Transform? _itemGetNode;
    private readonly PackedBody _packed = new();

    /// <summary>
    /// Shared by all carriers. While it is null the speed factor is 1, the load is
    /// SceneSystem.BaseCarryCount, and no place is found, so carriers go idle.
    /// </summary>
    public static IStaffEnvironment? Environment { get; set; }

    /// <summary>The packed box's click area (null when the template has none).</summary>
    public Pickable? ClickArea => _packed.ClickArea;

    public bool IsClickable => _packed.Clickable;

    /// <summary>Bullets still carried; the shown stack follows.</summary>
    public int getBulletCount
    {
        get => _getBulletCount;
        set
        {
            _getBulletCount = value;
            _bulletGetItem?.Refresh(value);
        }
    }

    public BulletGetItem? GetBulletGetItem() => _bulletGetItem;

    protected override void OnCreate()
    {
        base.OnCreate();
        _stateMachine = new StatusMachine<CarryNpcController>();
        _stateMachine.AddState(new CarryNpcIdle(this));
        _stateMachine.AddState(new CarryNpcToTargetLocation(this));
        _stateMachine.AddState(new CarryNpcCollect(this));
        _stateMachine.AddState(new CarryNpcDelivery(this));
        _stateMachine.AddState(new CarryNpcSeed(this));
        _floatNode = Transform.Find(EmployeeController.FloatNodeName);
        _itemGetNode = Transform.Find(EmployeeController.ItemGetNodeName);
        _packed.Bind(_modelNode, Transform.Find(EmployeeController.PreBodyNodeName), OnTapped);
    }

    /// <summary>Sets the carrier up in slot <paramref name="i"/>: packed when new, else walking to its pile place.</summary>
    public void SetData(int i, bool isNew)
    {
        EnsureCreated();
        Init();
        config = null;
        state = 0;
        index = i;
        // Sets the field, not the property, so the old stack is not redrawn just before the next
        // line removes it.
        _getBulletCount = 0;
        HideBulletGetItem();
        if (_navMeshAgent is { } agent)
            agent.Speed = StaffDefaults.EmployeeDefaultSpeed * (Environment?.SpeedAddition ?? 1f);
        if (isNew)
        {
            ShowSeed();
            ChangeState(CharacterState.CarryNpcSeed);
        }
        else
        {
            ShowBorn(false);
            GoToPile();
        }
    }

    public override void OnUpdate() => UpdateStateMachine();

    public void ShowSeed()
    {
        _packed.Sounds = ShopFloor.Of(GetArchitecture());
        _packed.ShowSeed(GetPosition());
    }

    public void ShowBorn(bool showEffect)
    {
        _packed.Sounds = ShopFloor.Of(GetArchitecture());
        _packed.ShowBorn(showEffect, Transform, GetPosition());
    }

    // the click area's tap (the shop camera's picking)
    private void OnTapped() => OnClick();

    public bool OnClick()
    {
        // ShowBorn clears Clickable, so a second tap returns false and cannot restart the walk.
        if (!_packed.Clickable)
            return false;
        ShowBorn(true);
        GoToPile();
        // SetData leaves config null, so the line is spoken only if a caller assigns config after
        // SetData.
        if (config is { } row && !string.IsNullOrEmpty(row.unlockDialog))
            GameUtils.ShowDialogTip(GameUtils.GetLanguage(row.unlockDialog), GetFloatTipNode(), 3f);
        return true;
    }

    /// <summary>Walks to its place at the bullet pile; without one it stands idle (logged once).</summary>
    public void GoToPile()
    {
        // Reset before the walk starts, since arrival reads it to choose loading over waiting.
        state = 0;
        if (Environment?.GetBulletPilePoint(index) is { } p)
        {
            ChangeState(CharacterState.CarryNpcToTargetLocation, StateArgs.At(p));
            return;
        }
        StaffLog.Once("pile:" + index, "the scene has no bullet pile point " + index + "; that carrier stands idle");
        // With `state` at 0 CarryNpcIdle never starts a throw, so the carrier stays here until
        // GoToPile or SetData is called again.
        ChangeState(CharacterState.CarryNpcIdle);
    }

    internal void GoToStock()
    {
        if (Environment?.GetProductMatPoint(index) is { } p)
        {
            ChangeState(CharacterState.CarryNpcToTargetLocation, StateArgs.At(p));
            ShowBulletGetItem();
            // Asked for after ChangeState, so the hold animation is the last one requested when
            // the walk begins.
            PlayWalkHold();
            return;
        }
        StaffLog.Once("stock:" + index, "the scene has no ammunition stock point " + index + "; that carrier stands idle");
        // Here `state` is 1 and bullets are held, so CarryNpcIdle can still start throws when the
        // stock has room.
        ChangeState(CharacterState.CarryNpcIdle);
    }

    public void ShowBulletGetItem()
    {
        // Frees the previous stack first, so a carrier never owns two.
        HideBulletGetItem();
        var template = Templates.Get(BulletGetItem.TemplatePath);
        var go = template is null ? null : GameUtils.CreateDefaultObject(template, _itemGetNode ?? Transform);
        // Without a usable stack object `_bulletGetItem` stays null; deliveries still raise the
        // stock and lower the count, only nothing is seen flying.
        if (go?.GetComponent<BulletGetItem>() is not { } item)
        {
            GameUtils.SetFreeObject(go);
            return;
        }
        go.Transform.LocalPosition = Vector3.Zero;
        item.Init(_getBulletCount);
        _bulletGetItem = item;
    }

    public void HideBulletGetItem()
    {
        if (_bulletGetItem is { } item)
            GameUtils.SetFreeObject(item.GameObject);
        _bulletGetItem = null;
    }

    public void PlayWalkHold() => PlayAnimation("Hold");

    public void PlayIdleHold() => PlayAnimation("Idle_Hold");

    public Transform GetFloatTipNode() => _floatNode ?? Transform;
}

public sealed class CarryNpcSeed(CarryNpcController owner) : StatusBase<CarryNpcController>(CharacterState.CarryNpcSeed, owner)
{
    public override void OnEnter(in StateArgs args) { }

    public override void OnUpdate(in StateArgs args) { }

    public override void OnExit(in StateArgs args) { }
}

/// <summary>Holding its stack at the stock, throwing as soon as the stock has room.</summary>
public sealed class CarryNpcIdle(CarryNpcController owner) : StatusBase<CarryNpcController>(CharacterState.CarryNpcIdle, owner)
{
    public override void OnEnter(in StateArgs args) => CharacterController!.PlayIdleHold();

    public override void OnUpdate(in StateArgs args)
    {
        var c = CharacterController!;
        // Room is tested before each throw, because a delivery returns here while bullets remain.
        // With a maximum of 20, a stock of 19 lets one go and 20 keeps the carrier waiting.
        if (c.state == 1 && c.getBulletCount > 0 && CarryNpcController.Environment is { } env && env.MaxProductMat - env.ProductMat > 0)
            c.ChangeState(CharacterState.CarryNpcDelivery);
    }

    public override void OnExit(in StateArgs args) { }
}

public sealed class CarryNpcToTargetLocation(CarryNpcController owner) : CharacterToTargetLocationBase<CarryNpcController>(CharacterState.CarryNpcToTargetLocation, owner)
{
    public override void SetNextStateByTargetType()
    {
        base.SetNextStateByTargetType();
        var c = CharacterController!;
        if (c.state == 1)
        {
            c.ChangeState(CharacterState.CarryNpcIdle);
            return;
        }
        // Loading time grows with the load: a capacity of 10 takes 10 * 0.7 = 7 s.
        var capacity = CarryNpcController.Environment?.CarryBulletCount ?? SceneSystem.BaseCarryCount;
        c.ChangeState(CharacterState.CarryNpcCollect, StateArgs.For(capacity * CarryNpcController.LoadSecondsPerBullet));
    }
}

/// <summary>Loading a stack at the bullet pile.</summary>
public sealed class CarryNpcCollect(CarryNpcController owner) : ProgressStatusBase<CarryNpcController>(CharacterState.CarryNpcCollect, owner)
{
    public override void OnEnter(in StateArgs args)
    {
        var seconds = args.Seconds;
        // The event shortens loading by division: 7 s at a factor of 2 becomes 3.5 s. The load
        // itself is unchanged.
        if (CarryNpcController.Environment is { SpeedDoubleEventRunning: true } env)
            seconds /= GameUtils.GetEventAddSpeed(env.LevelId);
        base.OnEnter(StateArgs.For(seconds));
        CharacterController!.PlayUes();
    }

    public override Transform? GetFloatTipNode() => CharacterController!.GetFloatTipNode();

    public override void ProgressFinish()
    {
        var c = CharacterController!;
        c.state = 1;
        // Capacity is read again here, so a change during loading alters the load but not the time
        // already spent. The count must be set before GoToStock, which builds the visible stack
        // from it.
        c.getBulletCount = CarryNpcController.Environment?.CarryBulletCount ?? SceneSystem.BaseCarryCount;
        c.GoToStock();
    }
}

/// <summary>One throw: the stock rises at once, the top bullet flies for 0.2 s, then the next throw or back to the pile.</summary>
public sealed class CarryNpcDelivery(CarryNpcController owner) : StatusBase<CarryNpcController>(CharacterState.CarryNpcDelivery, owner)
{
    private float _left;

    public override void OnEnter(in StateArgs args)
    {
        var c = CharacterController!;
        // Counted on entry, not on landing, so another carrier checking for room already sees this
        // bullet.
        CarryNpcController.Environment?.ChangeProductMatCount(1);
        c.GetSystem<CharacterSystem>(autoCreate: false)?.StaffCounts.BulletThrown();
        if (c.GetBulletGetItem() is { } stack)
        {
            if (CarryNpcController.Environment?.GetProductMatPoint(c.index) is { } stock)
                stack.ThrowTopBullet(stock, StaffEffects.EffectNode);
            else
                stack.TakeTopBullet();
        }
        // Lowered after the throw has taken the top bullet; the setter then refreshes the stack to
        // the remaining count.
        c.getBulletCount--;
        if (c.getBulletCount <= 0)
            c.HideBulletGetItem();
        _left = CarryNpcController.ThrowSeconds;
    }

    public override void OnUpdate(in StateArgs args)
    {
        _left -= DeltaTime;
        if (_left > 0f)
            return;
        var c = CharacterController!;
        // Goes through CarryNpcIdle so that room is checked again. A load of 3 enters this state
        // three times, and the last throw leaves 0 and leads to the pile.
        if (c.getBulletCount > 0)
            c.ChangeState(CharacterState.CarryNpcIdle);
        else
            c.GoToPile();
    }

    public override void OnExit(in StateArgs args) { }
}
