using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.World;
using IdleGarrow.State;
using IdleGarrow.Tables;
using Keelwork;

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
    public int state;
    public int index;

    private int getBulletCountValue;
    private BulletGetItem? bulletGetItem;
    private Transform? floatNode;
    private Transform? itemGetNode;
    private readonly PackedBody packed = new();

    /// <summary>The level the carriers work in: that of this carrier's container's character system.</summary>
    internal IStaffEnvironment? Environment => CharacterSystem.StaffOf(ArchitectureScope.Of(this));

    /// <summary>The packed box's click area (null when the template has none).</summary>
    public Pickable? ClickArea => packed.ClickArea;

    public bool IsClickable => packed.Clickable;

    /// <summary>Bullets still carried; the shown stack follows.</summary>
    public int getBulletCount
    {
        get => getBulletCountValue;
        set
        {
            getBulletCountValue = value;
            bulletGetItem?.Refresh(value);
        }
    }

    public BulletGetItem? GetBulletGetItem() => bulletGetItem;

    protected override void OnCreate()
    {
        base.OnCreate();
        _stateMachine = new StatusMachine<CarryNpcController>();
        _stateMachine.AddState(new CarryNpcIdle(this));
        _stateMachine.AddState(new CarryNpcToTargetLocation(this));
        _stateMachine.AddState(new CarryNpcCollect(this));
        _stateMachine.AddState(new CarryNpcDelivery(this));
        _stateMachine.AddState(new CarryNpcSeed(this));
        floatNode = Transform.Find(EmployeeController.FloatNodeName);
        itemGetNode = Transform.Find(EmployeeController.ItemGetNodeName);
        packed.Bind(_modelNode, Transform.Find(EmployeeController.PreBodyNodeName), OnTapped);
    }

    /// <summary>Sets the carrier up in slot <paramref name="i"/>: packed when new, else walking to its pile place.</summary>
    public void SetData(int i, bool isNew)
    {
        EnsureCreated();
        Init();
        config = null;
        state = 0;
        index = i;
        getBulletCountValue = 0;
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
        packed.Sounds = ShopFloor.Of(GetArchitecture());
        packed.ShowSeed(GetPosition());
    }

    public void ShowBorn(bool showEffect)
    {
        packed.Sounds = ShopFloor.Of(GetArchitecture());
        packed.ShowBorn(showEffect, Transform, GetPosition());
    }

    // the click area's tap (the shop camera's picking)
    private void OnTapped() => OnClick();

    public bool OnClick()
    {
        if (!packed.Clickable)
            return false;
        ShowBorn(true);
        GoToPile();
        if (config is { } row && !string.IsNullOrEmpty(row.unlockDialog))
            FeatureUtils.ShowDialogTip(GameUtils.GetLanguage(row.unlockDialog), GetFloatTipNode(), 3f);
        return true;
    }

    /// <summary>Walks to its place at the bullet pile; without one it stands idle (logged once).</summary>
    public void GoToPile()
    {
        state = 0;
        if (Environment?.GetBulletPilePoint(index) is { } p)
        {
            ChangeState(CharacterState.CarryNpcToTargetLocation, StateArgs.At(p));
            return;
        }
        StaffLog.Once("pile:" + index, "the scene has no bullet pile point " + index + "; that carrier stands idle");
        ChangeState(CharacterState.CarryNpcIdle);
    }

    internal void GoToStock()
    {
        if (Environment?.GetProductMatPoint(index) is { } p)
        {
            ChangeState(CharacterState.CarryNpcToTargetLocation, StateArgs.At(p));
            ShowBulletGetItem();
            PlayWalkHold();
            return;
        }
        StaffLog.Once("stock:" + index, "the scene has no ammunition stock point " + index + "; that carrier stands idle");
        ChangeState(CharacterState.CarryNpcIdle);
    }

    public void ShowBulletGetItem()
    {
        HideBulletGetItem();
        var template = Templates.Get(BulletGetItem.TemplatePath);
        var go = template is null ? null : UiUtils.CreateDefaultObject(template, itemGetNode ?? Transform);
        if (go?.GetComponent<BulletGetItem>() is not { } item)
        {
            UiUtils.SetFreeObject(go);
            return;
        }
        go.Transform.LocalPosition = Vector3.Zero;
        item.Init(getBulletCountValue);
        bulletGetItem = item;
    }

    public void HideBulletGetItem()
    {
        if (bulletGetItem is { } item)
            UiUtils.SetFreeObject(item.GameObject);
        bulletGetItem = null;
    }

    public void PlayWalkHold() => PlayAnimation("Hold");

    public void PlayIdleHold() => PlayAnimation("Idle_Hold");

    public Transform GetFloatTipNode() => floatNode ?? Transform;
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
        if (c.state == 1 && c.getBulletCount > 0 && CharacterController!.Environment is { } env && env.MaxProductMat - env.ProductMat > 0)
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
        var capacity = CharacterController!.Environment?.CarryBulletCount ?? SceneSystem.BaseCarryCount;
        c.ChangeState(CharacterState.CarryNpcCollect, StateArgs.For(capacity * CarryNpcController.LoadSecondsPerBullet));
    }
}

/// <summary>Loading a stack at the bullet pile.</summary>
public sealed class CarryNpcCollect(CarryNpcController owner) : ProgressStatusBase<CarryNpcController>(CharacterState.CarryNpcCollect, owner)
{
    public override void OnEnter(in StateArgs args)
    {
        var seconds = args.Seconds;
        if (CharacterController!.Environment is { SpeedDoubleEventRunning: true } env)
            seconds /= GameUtils.GetEventAddSpeed(env.LevelId);
        base.OnEnter(StateArgs.For(seconds));
        CharacterController!.PlayUes();
    }

    public override Transform? GetFloatTipNode() => CharacterController!.GetFloatTipNode();

    public override void ProgressFinish()
    {
        var c = CharacterController!;
        c.state = 1;
        c.getBulletCount = CharacterController!.Environment?.CarryBulletCount ?? SceneSystem.BaseCarryCount;
        c.GoToStock();
    }
}

/// <summary>One throw: the stock rises at once, the top bullet flies for 0.2 s, then the next throw or back to the pile.</summary>
public sealed class CarryNpcDelivery(CarryNpcController owner) : StatusBase<CarryNpcController>(CharacterState.CarryNpcDelivery, owner)
{
    private float left;

    public override void OnEnter(in StateArgs args)
    {
        var c = CharacterController!;
        CharacterController!.Environment?.ChangeProductMatCount(1);
        c.GetSystem<CharacterSystem>(autoCreate: false)?.StaffCounts.BulletThrown();
        if (c.GetBulletGetItem() is { } stack)
        {
            if (CharacterController!.Environment?.GetProductMatPoint(c.index) is { } stock)
                stack.ThrowTopBullet(stock, StaffEffects.NodeOf(c.GetArchitecture()));
            else
                stack.TakeTopBullet();
        }
        c.getBulletCount--;
        if (c.getBulletCount <= 0)
            c.HideBulletGetItem();
        left = CarryNpcController.ThrowSeconds;
    }

    public override void OnUpdate(in StateArgs args)
    {
        left -= DeltaTime;
        if (left > 0f)
            return;
        var c = CharacterController!;
        if (c.getBulletCount > 0)
            c.ChangeState(CharacterState.CarryNpcIdle);
        else
            c.GoToPile();
    }

    public override void OnExit(in StateArgs args) { }
}
