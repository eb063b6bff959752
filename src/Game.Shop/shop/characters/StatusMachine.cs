namespace IdleGarrow.Shop;

/// <summary>
/// A character's finite-state machine: states registered once by key (the first registration wins), one current
/// state that is exited before the next is entered. A state may change state from its own enter or step; the nested
/// change exits it and enters the next one.
/// </summary>
public sealed class StatusMachine<T> where T : class
{
    private readonly Dictionary<CharacterState, StatusBase<T>> stateCache = new();
    private CharacterState previousStateType = CharacterState.None;
    private StatusBase<T>? currentState;

    public StatusMachine() { }

    /// <summary>A machine that starts in <paramref name="beginState"/> (entered at once with no arguments).</summary>
    public StatusMachine(StatusBase<T> beginState)
    {
        ArgumentNullException.ThrowIfNull(beginState);
        stateCache[beginState.stateType] = beginState;
        currentState = beginState;
        beginState.OnEnter(StateArgs.None);
    }

    public CharacterState PreviousStateType => previousStateType;

    public void AddState(StatusBase<T> state)
    {
        ArgumentNullException.ThrowIfNull(state);
        stateCache.TryAdd(state.stateType, state);
    }

    /// <summary>
    /// Exits the current state (remembering it as the previous one) and enters the state of <paramref name="type"/>.
    /// A type never added is a programming error: it throws before anything is exited.
    /// </summary>
    public void ChangeState(CharacterState type, in StateArgs args)
    {
        if (!stateCache.TryGetValue(type, out var next))
            throw new InvalidOperationException("state " + type + " was never added to this machine");
        if (currentState is { } current)
        {
            previousStateType = current.stateType;
            current.OnExit(StateArgs.None);
        }
        currentState = next;
        next.OnEnter(args);
    }

    public void ChangeState(CharacterState type) => ChangeState(type, StateArgs.None);

    /// <summary>Changes back to the state left by the last change; nothing when there is none.</summary>
    public void RecoverPreviousState(in StateArgs args)
    {
        if (previousStateType != CharacterState.None)
            ChangeState(previousStateType, args);
    }

    public void Update() => currentState?.OnUpdate(StateArgs.None);

    /// <summary>Exits the current state and leaves none current; with <paramref name="needClearCache"/> forgets every state first.</summary>
    public void ClearStatus(bool needClearCache)
    {
        if (needClearCache)
            stateCache.Clear();
        if (currentState is { } current)
        {
            currentState = null;
            current.OnExit(StateArgs.None);
        }
    }

    public StatusBase<T>? GetCurrentState() => currentState;
}
