using Garrow.Engine;

namespace IdleGarrow.Shop;

/// <summary>One state of a character's machine: entered, stepped once per frame while current, and exited.</summary>
/// <typeparam name="T">The concrete character the state belongs to.</typeparam>
public abstract class StatusBase<T> where T : class
{
    /// <summary>The key the state is registered under.</summary>
    public readonly CharacterState stateType;

    protected StatusBase(CharacterState type, T? owner = null)
    {
        stateType = type;
        CharacterController = owner;
    }

    /// <summary>The character that owns the state.</summary>
    public T? CharacterController { get; }

    /// <summary>Scaled seconds of the current frame.</summary>
    protected static float DeltaTime => EngineTime.DeltaTime;

    public abstract void OnEnter(in StateArgs args);

    public abstract void OnUpdate(in StateArgs args);

    public abstract void OnExit(in StateArgs args);

    public virtual void Reset() { }
}
