using System.Numerics;

namespace IdleGarrow.Shop;

/// <summary>
/// Walking to a point with the owner's agent: faces the way it moves (sampled every 0.2 s, ignoring 0.01 or less
/// along x) and arrives once no path is pending and less than 0.05 is left.
/// </summary>
public abstract class CharacterToTargetLocationBase<T> : StatusBase<T> where T : NpcBase<T>
{
    public const float FacingInterval = 0.2f;
    public const float ArriveDistance = 0.05f;

    protected readonly ICharacterAgent? _characterAgent;
    protected Vector3 _currentPos;
    protected bool _isArrive;
    protected Vector3 _targetPos;

    // not reset on enter: the facing clock carries over from one walk to the next
    protected float _currentTime;

    protected CharacterToTargetLocationBase(CharacterState type, T owner) : base(type, owner) =>
        _characterAgent = owner.GetNavMeshAgent();

    public override void OnEnter(in StateArgs args)
    {
        _isArrive = false;
        _targetPos = args.Point;
        if (_characterAgent is { } agent)
        {
            agent.Enabled = true;
            agent.SetDestination(_targetPos);
        }
        _currentPos = CharacterController!.GetPosition();
        DoNormalEnter();
    }

    public override void OnUpdate(in StateArgs args)
    {
        if (_isArrive)
            return;
        Facing();
        Logic();
        // the arrival may change state; nothing runs after it
        CheckArrive();
    }

    public override void OnExit(in StateArgs args) { }

    public virtual void DoNormalEnter() => CharacterController?.PlayWalk();

    public virtual bool CheckArrive()
    {
        if (!CheckNoPathPending() || (_characterAgent?.RemainingDistance ?? 0f) >= ArriveDistance)
            return false;
        _isArrive = true;
        SetNextStateByTargetType();
        return true;
    }

    public virtual bool CheckNoPathPending() => _characterAgent is not { PathPending: true };

    public virtual void Logic() { }

    /// <summary>Stops the agent; every override calls this first and then chooses the next state.</summary>
    public virtual void SetNextStateByTargetType()
    {
        if (_characterAgent is { } agent)
            agent.Enabled = false;
    }

    public virtual float GetFlipOffset() => 0.01f;

    private void Facing()
    {
        _currentTime += DeltaTime;
        if (_currentTime < FacingInterval)
            return;
        _currentTime = 0f;
        var owner = CharacterController!;
        var p = owner.GetPosition();
        if (p.X - _currentPos.X > GetFlipOffset())
            owner.ToTurnDir();
        else if (_currentPos.X - p.X > GetFlipOffset())
            owner.ToNormalDir();
        _currentPos = p;
    }
}
