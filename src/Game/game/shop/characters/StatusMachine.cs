namespace IdleGarrow.Shop;

/// <summary>
/// A character's finite-state machine: states registered once by key (the first registration wins), one current
/// state that is exited before the next is entered. A state may change state from its own enter or step; the nested
/// change exits it and enters the next one.
/// </summary>
public sealed class StatusMachine<T> where T : class
{
    private readonly Dictionary<CharacterState, StatusBase<T>> _stateCache = new();
    private CharacterState _previousStateType = CharacterState.None;
    private StatusBase<T>? _currentState;

    public StatusMachine() { }

    /// <summary>A machine that starts in <paramref name="beginState"/> (entered at once with no arguments).</summary>
    public StatusMachine(StatusBase<T> beginState)
    {
        ArgumentNullException.ThrowIfNull(beginState);
        _stateCache[beginState.stateType] = beginState;
        _currentState = beginState;
        beginState.OnEnter(StateArgs.None);
    }

    public CharacterState PreviousStateType => _previousStateType;

    public void AddState(StatusBase<T> state)
    {
        ArgumentNullException.ThrowIfNull(state);
        _stateCache.TryAdd(state.stateType, state);
    }

    /// <summary>
    /// Exits the current state (remembering it as the previous one) and enters the state of <paramref name="type"/>.
    /// A type never added is a programming error: it throws before anything is exited.
    /// </summary>
    public void ChangeState(CharacterState type, in StateArgs args)
    {
        if (!_stateCache.TryGetValue(type, out var next))
            throw new InvalidOperationException("state " + type + " was never added to this machine");
        if (_currentState is { } current)
        {
            _previousStateType = current.stateType;
            current.OnExit(StateArgs.None);
        }
        _currentState = next;
        next.OnEnter(args);
    }

    public void ChangeState(CharacterState type) => ChangeState(type, StateArgs.None);

    /// <summary>Changes back to the state left by the last change; nothing when there is none.</summary>
    public void RecoverPreviousState(in StateArgs args)
    {
        if (_previousStateType != CharacterState.None)
            ChangeState(_previousStateType, args);
    }

    public void Update() => _currentState?.OnUpdate(StateArgs.None);

    /// <summary>Exits the current state and leaves none current; with <paramref name="needClearCache"/> forgets every state first.</summary>
    public void ClearStatus(bool needClearCache)
    {
        if (needClearCache)
            _stateCache.Clear();
        if (_currentState is { } current)
        {
            _currentState = null;
            current.OnExit(StateArgs.None);
        }
    }

    public StatusBase<T>? GetCurrentState() => _currentState;
}
