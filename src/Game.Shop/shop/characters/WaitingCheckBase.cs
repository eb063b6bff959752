namespace IdleGarrow.Shop;

/// <summary>Waiting a number of seconds, then <see cref="FinishWait"/> every frame until the state changes.</summary>
public abstract class WaitingCheckBase<T> : StatusBase<T> where T : NpcBase<T>
{
    protected float _currentTime;

    protected WaitingCheckBase(CharacterState type, T owner) : base(type, owner) { }

    public override void OnEnter(in StateArgs args) => _currentTime = args.Seconds;

    public override void OnUpdate(in StateArgs args)
    {
        _currentTime -= DeltaTime;
        if (_currentTime <= 0f)
            FinishWait();
    }

    public override void OnExit(in StateArgs args) { }

    public virtual void FinishWait() { }
}
