using IdleGarrow.State;

namespace IdleGarrow.Shop;

/// <summary>Waiting in place; every 20 s there is a 31 in 100 chance of an impatient emote.</summary>
public sealed class CustomerIdle : CharacterIdleBase<CustomerController>
{
    public const float EmoteInterval = 20f;
    private float _witheredWeakTime;
    private readonly float _totalWitheredWeakTime = EmoteInterval;

    public CustomerIdle(CustomerController owner) : base(CharacterState.CustomerIdle, owner) { }

    public override void OnEnter(in StateArgs args)
    {
        base.OnEnter(args);
        _witheredWeakTime = 0f;
    }

    public override void Check()
    {
        _witheredWeakTime += DeltaTime;
        if (_witheredWeakTime < _totalWitheredWeakTime)
            return;
        _witheredWeakTime = 0f;
        var random = CustomerController.Random;
        if (!GameUtils.CheckRate(30, 0, 100, random))
            return;
        var b = random.Range(0, 30);
        CharacterController!.ShowEmoji(b <= 9 ? "emoji02" : b <= 19 ? "emoji05" : "emoji07", 2f);
    }
}

/// <summary>Walking to a queue place, a furniture part or a leave point; what follows depends on the service stage.</summary>
public sealed class CustomerToTargetLocation : CharacterToTargetLocationBase<CustomerController>
{
    public CustomerToTargetLocation(CustomerController owner) : base(CharacterState.CustomerToTargetLocation, owner) { }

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
/// Looking for an enemy to fight. The shop's enemies come with the combat features; until then no enemy is ever
/// found, so the customer walks out by the leave point (the event leave point when charging).
/// </summary>
public sealed class CustomerCheckEnemy : StatusBase<CustomerController>
{
    public CustomerCheckEnemy(CustomerController owner) : base(CharacterState.CustomerCheckEnemy, owner) { }

    public override void OnEnter(in StateArgs args)
    {
        var owner = CharacterController!;
        owner.isLeave = true;
        if (owner.isCharge)
            owner.WalkTo(CustomerController.Scene?.EventCustomerLeavePoint, "event leave point");
        else
            owner.WalkTo(CustomerController.Scene?.CustomerLeavePoint, "leave point");
    }

    public override void OnUpdate(in StateArgs args) { }

    public override void OnExit(in StateArgs args) { }
}

/// <summary>Fighting an enemy; without the combat features it goes straight back to looking for one.</summary>
public sealed class CustomerFight : StatusBase<CustomerController>
{
    public CustomerFight(CustomerController owner) : base(CharacterState.CustomerFight, owner) { }

    public override void OnEnter(in StateArgs args) => CharacterController!.ChangeState(CharacterState.CustomerCheckEnemy);

    public override void OnUpdate(in StateArgs args) { }

    public override void OnExit(in StateArgs args) { }
}

/// <summary>Dead: stands still and is freed after 1.5 s.</summary>
public sealed class CustomerDead : StatusBase<CustomerController>
{
    public const float WaitTime = 1.5f;
    private float _waitTime;

    public CustomerDead(CustomerController owner) : base(CharacterState.CustomerDead, owner) { }

    public override void OnEnter(in StateArgs args)
    {
        if (CharacterController!.GetNavMeshAgent() is { } agent)
            agent.Enabled = false;
        CharacterController.PlayDead();
        _waitTime = WaitTime;
    }

    public override void OnUpdate(in StateArgs args)
    {
        _waitTime -= DeltaTime;
        if (_waitTime <= 0f)
            CharacterController!.Free();
    }

    public override void OnExit(in StateArgs args) { }
}

/// <summary>A pause after a fight before looking for the next enemy.</summary>
public sealed class CustomerWaitingCheck : WaitingCheckBase<CustomerController>
{
    public CustomerWaitingCheck(CustomerController owner) : base(CharacterState.CustomerWaitingCheck, owner) { }

    public override void FinishWait() => CharacterController!.ChangeState(CharacterState.CustomerCheckEnemy);
}

/// <summary>An area guard's round (the area guards come with their own feature).</summary>
public sealed class CustomerPatrol : CharacterIdleBase<CustomerController>
{
    public CustomerPatrol(CustomerController owner) : base(CharacterState.CustomerPatrol, owner) { }
}

/// <summary>An area guard going for an enemy (the area guards come with their own feature).</summary>
public sealed class CustomerToIdleEnemy : StatusBase<CustomerController>
{
    public CustomerToIdleEnemy(CustomerController owner) : base(CharacterState.CustomerToIdleEnemy, owner) { }

    public override void OnEnter(in StateArgs args) => CharacterController!.ChangeState(CharacterState.CustomerCheckEnemy);

    public override void OnUpdate(in StateArgs args) { }

    public override void OnExit(in StateArgs args) { }
}
