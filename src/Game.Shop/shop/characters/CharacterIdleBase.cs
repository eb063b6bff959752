namespace IdleGarrow.Shop;

/// <summary>Standing still: plays the owner's idle and checks every frame.</summary>
public abstract class CharacterIdleBase<T> : StatusBase<T> where T : NpcBase<T>
{
    protected CharacterIdleBase(CharacterState type, T owner) : base(type, owner) { }

    public override void OnEnter(in StateArgs args) => CharacterController?.PlayIdle();

    public override void OnUpdate(in StateArgs args) => Check();

    public override void OnExit(in StateArgs args) { }

    public virtual void Check() { }
}
