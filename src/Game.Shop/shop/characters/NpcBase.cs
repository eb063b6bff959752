namespace IdleGarrow.Shop;

/// <summary>A character driven by a state machine over its own type, walking with the agent on its object.</summary>
/// <typeparam name="T">The concrete character.</typeparam>
public abstract class NpcBase<T> : CharacterBase where T : NpcBase<T>
{
    protected ICharacterAgent? _navMeshAgent;
    protected StatusMachine<T>? _stateMachine;

    protected override void OnCreate()
    {
        base.OnCreate();
        _navMeshAgent = GameObject.GetComponent<ICharacterAgent>();
    }

    public void ChangeSkin(string skinName) => _animator?.SetSkin(skinName);

    public StatusMachine<T>? GetMachine() => _stateMachine;

    public ICharacterAgent? GetNavMeshAgent() => _navMeshAgent;

    public virtual void UpdateStateMachine() => _stateMachine?.Update();

    public void ChangeState(CharacterState type, in StateArgs args) => _stateMachine?.ChangeState(type, args);

    public void ChangeState(CharacterState type) => _stateMachine?.ChangeState(type, StateArgs.None);

    public CharacterState GetCurrentCharacterState() => _stateMachine?.GetCurrentState()?.stateType ?? CharacterState.None;

    /// <summary>Marks the character removable and exits its state; the states stay registered for the next use.</summary>
    public override void Free()
    {
        base.Free();
        _stateMachine?.ClearStatus(false);
    }

    /// <summary>Exits the current state without freeing the character.</summary>
    public void ClearCurrentState() => _stateMachine?.ClearStatus(false);

    public void PlayUes() => _animator?.Play("Use");

    public virtual void PlayWalk() => _animator?.Play("Walk");

    public virtual void PlayIdle() => _animator?.Play("Idle");

    public void PlayWalkByTrigger() => _animator?.SetTrigger("ToWalk");

    public void PlayIdleByTrigger() => _animator?.SetTrigger("ToIdle");

    public virtual void PlayAttack(System.Numerics.Vector3 targetPos) => _animator?.SetTrigger("ToAttack");

    public virtual void PlayDead() => _animator?.SetTrigger("ToDead");

    public void PlayBeAttack() => _animator?.SetTrigger("ToHit");

    public virtual void BackTransformLogic() { }

    public virtual void ForwardTransformLogic() { }

    public virtual void SetZSpacing(float value) { }
}
