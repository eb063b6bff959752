using Garrow.Engine;
using IdleGarrow.App;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>
/// The face of the coin video offer: walks in to its spot, stands there with its effect and the offer's tip, and
/// walks back out when the offer goes.
/// </summary>
public sealed class CoinNpcController : NpcBase<CoinNpcController>
{
    public const string TemplateName = "RvCoinNpc";

    public GameObject? idleEffect;

    private CoinNpcTip? tip;
    private Transform? floatNode;
    private IUnRegister? refresh;

    public bool isLeave { get; set; }

    /// <summary>The level this messenger walks in: that of its container's character system.</summary>
    private IStaffEnvironment? Environment => CharacterSystem.StaffOf(ArchitectureScope.Of(this));

    /// <summary>True while the offer's tip shows (or would, in a container without a tip view).</summary>
    public bool IsTipShown => tip is not null || TipShownWithoutView;

    protected override void OnCreate()
    {
        base.OnCreate();
        _stateMachine = new StatusMachine<CoinNpcController>();
        _stateMachine.AddState(new CoinNpcIdle(this));
        _stateMachine.AddState(new CoinNpcToTargetLocation(this));
        floatNode = Transform.Find(EmployeeController.FloatNodeName);
        refresh = RegisterEvent<RefreshBounsEvent>(OnRefreshTipCount);
    }

    protected override void OnDestroy() => refresh?.UnRegister();

    /// <summary>Walks in to the target point.</summary>
    public void SetData()
    {
        EnsureCreated();
        Init();
        isLeave = false;
        idleEffect?.SetActive(false);
        if (_navMeshAgent is { } agent)
            agent.Speed = StaffDefaults.EmployeeDefaultSpeed;
        WalkIn();
    }

    /// <summary>Back to the target point (also a leaving NPC turned round by a new offer).</summary>
    public void WalkIn()
    {
        isLeave = false;
        if (Environment?.CoinNpcTargetPoint is { } target)
            ChangeState(CharacterState.CoinNpcToTargetLocation, StateArgs.At(target.Position));
        else
        {
            StaffLog.Once("coinnpc", "the scene has no coin NPC target point; it stands where it is");
            ChangeState(CharacterState.CoinNpcIdle);
            ShowTip();
        }
    }

    /// <summary>The offer went: the tip goes and the NPC walks out, from whatever it was doing.</summary>
    public void Leave()
    {
        HideTip();
        isLeave = true;
        if (Environment?.CoinNpcGeneratePoint is { } gate)
            ChangeState(CharacterState.CoinNpcToTargetLocation, StateArgs.At(gate.Position));
        else
            Free();
    }

    public override void OnUpdate() => UpdateStateMachine();

    public override void PlayIdle() => PlayAnimation("saqian");

    public void ShowTip()
    {
        HideTip();
        if (PreloadResourceData.coinTipItemPrefab is { } template && GetSystem<FloatTipSystem>(autoCreate: false)?.GetTip<CoinNpcTip>(template) is { } tip)
        {
            tip.SetPosNode(GetFloatTipNode());
            tip.ShowTip();
            this.tip = tip;
            return;
        }
        // no tip view in this container: the offer still counts as shown
        this.tip = null;
        TipShownWithoutView = true;
    }

    /// <summary>True when the tip would show but no tip view exists (headless).</summary>
    public bool TipShownWithoutView { get; private set; }

    public void HideTip()
    {
        TipShownWithoutView = false;
        if (this.tip is { IsDestroyed: false } tip)
            tip.Hide();
        this.tip = null;
    }

    private void OnRefreshTipCount(RefreshBounsEvent e) => tip?.RefreshCountTxt();

    public Transform GetFloatTipNode() => floatNode ?? Transform;

    public override void Free()
    {
        HideTip();
        base.Free();
    }
}

public sealed class CoinNpcIdle(CoinNpcController owner) : CharacterIdleBase<CoinNpcController>(CharacterState.CoinNpcIdle, owner)
{
    public override void OnEnter(in StateArgs args)
    {
        base.OnEnter(args);
        CharacterController!.idleEffect?.SetActive(true);
    }

    public override void OnExit(in StateArgs args) => CharacterController!.idleEffect?.SetActive(false);
}

public sealed class CoinNpcToTargetLocation(CoinNpcController owner) : CharacterToTargetLocationBase<CoinNpcController>(CharacterState.CoinNpcToTargetLocation, owner)
{
    public override void SetNextStateByTargetType()
    {
        base.SetNextStateByTargetType();
        var npc = CharacterController!;
        if (npc.isLeave)
        {
            npc.Free();
            return;
        }
        npc.ChangeState(CharacterState.CoinNpcIdle);
        npc.ShowTip();
    }
}
