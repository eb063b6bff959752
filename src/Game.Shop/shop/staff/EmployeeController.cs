using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.World;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>
/// An employee of the shop floor: the leader, a hired employee or a temporary one. Takes orders, fetches goods from
/// furniture parts or delivery stands and hands them over. A new hire stands packed under "PreBody" until tapped.
/// </summary>
public sealed class EmployeeController : NpcBase<EmployeeController>
{
    public const string FloatNodeName = "FloatNode";
    public const string ItemGetNodeName = "ItemGetNode";
    public const string PreBodyNodeName = "PreBody";
    public const string BulletIcon = "zidan";

    public bool isTemporary;
    public bool isActor;
    public ActorTemplate? config;
    public int tempIndex;
    public long endTime;
    public bool isLeave;
    public EmployeeType employeeType = EmployeeType.Comprehensive;

    private TargetData targetData = new();
    private Transform? floatNode;
    private Transform? itemGetNode;
    private readonly PackedBody packed = new();
    private IRequirementItem? requirementItem;
    private NormalTip? normalTip;
    private float walkFactor = 1f;

    /// <summary>The level the staff work in: that of this employee's container's character system.</summary>
    internal IStaffEnvironment? Environment => CharacterSystem.StaffOf(ArchitectureScope.Of(this));

    /// <summary>The rolls of the instant finish, the inquiry lines and the carriers' stands.</summary>
    internal IRandomSource Rolls => ShopRolls.Of(GetArchitecture()).Staff;

    /// <summary>The character system the employee asks for work; the shop's one unless a test sets it.</summary>
    public CharacterSystem? Owner { get; set; }

    /// <summary>True while the employee shows packed and waits for a tap.</summary>
    /// <summary>The packed box's click area (null when the template has none).</summary>
    public Pickable? ClickArea => packed.ClickArea;

    public bool IsClickable => packed.Clickable;

    public float CurrentSpeed => _navMeshAgent?.Speed ?? 0f;

    protected override void OnCreate()
    {
        base.OnCreate();
        _stateMachine = new StatusMachine<EmployeeController>();
        _stateMachine.AddState(new EmployeeIdle(this));
        _stateMachine.AddState(new EmployeeToTargetLocation(this));
        _stateMachine.AddState(new EmployeeInquire(this));
        _stateMachine.AddState(new EmployeeCollect(this));
        _stateMachine.AddState(new EmployeeToDefaultLocation(this));
        _stateMachine.AddState(new EmployeeWaitBulletIdle(this));
        _stateMachine.AddState(new EmployeeSeed(this));
        floatNode = Transform.Find(FloatNodeName);
        itemGetNode = Transform.Find(ItemGetNodeName);
        packed.Bind(_modelNode, Transform.Find(PreBodyNodeName), OnTapped);
    }

    /// <summary>Sets the employee up: packed in its seed state when new, else in <paramref name="defaultState"/>.</summary>
    public void SetData(CharacterState defaultState, bool isNew)
    {
        EnsureCreated();
        Init();
        targetData = new TargetData();
        config = null;
        isLeave = false;
        walkFactor = 1f;
        CharacterState state;
        if (isNew)
        {
            ShowSeed();
            state = CharacterState.EmployeeSeed;
        }
        else
        {
            ShowBorn(false);
            state = defaultState;
        }
        ChangeState(state);
        RefreshSpeed();
    }

    public override void OnUpdate() => UpdateStateMachine();

    public override void UpdateStateMachine()
    {
        if (Owner is not { banActorBehavior: true })
            base.UpdateStateMachine();
    }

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

    /// <summary>The tap: unpacks a packed employee; true when it did.</summary>
    public bool OnClick()
    {
        if (!packed.Clickable)
            return false;
        ShowBorn(true);
        ChangeState(CharacterState.EmployeeIdle);
        if (config is { } row && !string.IsNullOrEmpty(row.unlockDialog))
            FeatureUtils.ShowDialogTip(GameUtils.GetLanguage(row.unlockDialog), GetFloatTipNode(), 3f);
        return true;
    }

    /// <summary>Speed = level factor x default speed x (equipment speed % + 1) x 1.5 when temporary x the speed ability; walks add the event factor.</summary>
    public void RefreshSpeed()
    {
        if (_navMeshAgent is { } agent)
            agent.Speed = GetBaseSpeed() * walkFactor;
    }

    public float GetBaseSpeed()
    {
        var env = Environment;
        if (env is null)
            return StaffDefaults.EmployeeDefaultSpeed;
        var attribute = env.GetTotalAttributeByType(EIdleEquipmentAttribute.Speed) + (isActor ? env.GetTotalAttributeByType(EIdleEquipmentAttribute.OwnSpeed) : 0);
        return env.SpeedAddition * env.EmployeeDefaultSpeed * (attribute / 100f + 1f) * (isTemporary ? StaffDefaults.TemporarySpeedFactor : 1f)
            * env.GetIdleAbilityValue(EIdleAbilityType.CharacterSpeedBonus);
    }

    /// <summary>The walk factor of a speed event; 1 outside walks.</summary>
    internal void SetWalkFactor(float factor)
    {
        walkFactor = factor;
        RefreshSpeed();
    }

    /// <summary>Rolls the instant finish and starts making the goods of the target part.</summary>
    public void ToCollect()
    {
        var env = Environment;
        var chance = 0f;
        if (env is not null)
        {
            chance = env.GetTotalAttributeByType(EIdleEquipmentAttribute.QuickCollect) + (isActor ? env.GetTotalAttributeByType(EIdleEquipmentAttribute.OwnQuickCollect) : 0)
                + env.GetIdleAbilityValue(EIdleAbilityType.FinishWeapon) * 100f;
        }
        var now = GameUtils.CheckCommonRandom(chance, Rolls);
        var duration = env?.GetFurnitureProfitTime(targetData.GetRequirementId()) ?? 1f;
        ChangeState(CharacterState.EmployeeCollect, StateArgs.For(duration, now));
    }

    /// <summary>Walks to <paramref name="point"/> (the walk state decides on arrival).</summary>
    public void WalkTo(Vector3 point) => ChangeState(CharacterState.EmployeeToTargetLocation, StateArgs.At(point));

    public void ShowRequirementItem()
    {
        HideRequirementItem(true);
        var customer = targetData.GetTargetCustomer();
        var id = targetData.GetRequirementId();
        var template = Templates.Get(RequirementItem.TemplatePath);
        var go = template is null ? null : UiUtils.CreateDefaultObject(template, itemGetNode ?? Transform);
        if (go?.GetComponent<RequirementItem>() is not { } item)
        {
            UiUtils.SetFreeObject(go);
            return;
        }
        go.Transform.LocalPosition = Vector3.Zero;
        item.SetData(id, customer?.ownerId ?? -1, Environment?.GetFurnitureProfit(id) ?? 0);
        requirementItem = item;
    }

    public void SetRequirementItem(IRequirementItem? item)
    {
        requirementItem = item;
        if (item is null)
            return;
        item.GameObject.Transform.SetParent(itemGetNode ?? Transform, false);
        item.GameObject.Transform.LocalPosition = Vector3.Zero;
    }

    public void HideRequirementItem(bool needHideObject)
    {
        if (requirementItem is { } item && needHideObject)
            UiUtils.SetFreeObject(item.GameObject);
        requirementItem = null;
    }

    public void ShowBulletNotEnoughTip()
    {
        HideBulletNotEnoughTip();
        if (PreloadResourceData.normalItemPrefab is { } template && GetSystem<FloatTipSystem>().GetTip<NormalTip>(template) is { } tip)
        {
            tip.SetPosNode(GetFloatTipNode());
            tip.ShowTip(BulletIcon);
            normalTip = tip;
        }
    }

    public void HideBulletNotEnoughTip()
    {
        if (normalTip is { IsDestroyed: false } tip)
            tip.Hide();
        normalTip = null;
    }

    /// <summary>True while the no-bullets tip shows.</summary>
    public bool IsBulletTipShown => normalTip is not null;

    public void ShowEffectWord(string content, int type, float time) => FeatureUtils.ShowEffectWordTip(content, GetFloatTipNode(), type, time);

    public void PlayHold() => PlayAnimation("Hold");

    public override void PlayIdle() => PlayAnimation(requirementItem is null ? "Idle" : "Idle_Hold");

    public TargetData GetTargetData() => targetData;

    public IRequirementItem? GetRequirementItem() => requirementItem;

    public Transform GetFloatTipNode() => floatNode ?? Transform;

    public Transform GetItemGetNode() => itemGetNode ?? Transform;

    public void SetTargetCustomer(CustomerController? customer) => targetData.SetTargetCustomer(customer);

    public void SetTargetFurniturePart(IFurniturePart? part) => targetData.SetTargetFurniturePart(part);

    public void SetTargetDeliveryStandData(DeliveryStandData? data) => targetData.SetTargetDeliveryStandData(data);

    public void SetRequirementId(string id) => targetData.SetRequirementId(id);

    /// <summary>The bullets one piece of goods takes: none below level 2.</summary>
    public static int NeedBullets(IStaffEnvironment env) => env.LevelId < 2 ? 0 : env.NeedBulletCount;

    /// <summary>Takes the bullets for one piece when stocked (one flies to the employee); false when short.</summary>
    internal bool TryTakeBullets()
    {
        var env = Environment;
        if (env is null)
            return true;
        var need = NeedBullets(env);
        if (env.ProductMat < need)
            return false;
        if (need > 0)
        {
            FeatureUtils.ShowBulletFlyTo(GetFloatTipNode());
            env.ChangeProductMatCount(-need);
        }
        return true;
    }

    public override void Free()
    {
        HideBulletNotEnoughTip();
        HideRequirementItem(true);
        base.Free();
    }
}
