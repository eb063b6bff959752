using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Navigation;

namespace IdleGarrow.Shop;

/// <summary>
/// The character's walking through the level's walk graph (the <see cref="NavAgent"/> on the same object). Where
/// the level has no walk graph the character walks straight to its destination instead.
/// </summary>
public sealed class NavAgentLink : Component, ICharacterAgent
{
    private NavAgent? agent;
    private Vector3 destination;
    private bool direct;
    private bool hasDestination;
    private float speed = 3.5f;

    private NavAgent? Agent => agent ??= GetComponent<NavAgent>();

    public float Speed
    {
        get => speed;
        set
        {
            speed = value;
            if (Agent is { } a)
                a.Speed = value;
        }
    }

    public bool PathPending => !direct && Agent is { PathPending: true };

    public float RemainingDistance
    {
        get
        {
            if (!hasDestination)
                return 0f;
            if (direct)
                return Flat(destination - Transform.Position);
            // the graph's path ends at the nearest reachable place; an empty path means the agent stands there
            return Agent?.RemainingDistance ?? 0f;
        }
    }

    public void SetDestination(Vector3 target)
    {
        destination = target;
        hasDestination = true;
        var a = Agent;
        // PERF: without a walk graph the agent stays off and the link walks; toggling agents costs the nav lists
        if (a is null || NavSystem.Current.Graph is null)
        {
            direct = true;
            if (a is { Enabled: true })
                a.Enabled = false;
            return;
        }
        a.Enabled = true;
        a.Speed = speed;
        direct = !a.SetDestination(target);
    }

    protected override void OnDisable()
    {
        hasDestination = false;
        if (Agent is { Enabled: true } a)
            a.Enabled = false;
    }

    protected override void Update()
    {
        if (!direct || !hasDestination)
            return;
        var pos = Transform.Position;
        var to = destination - pos;
        to.Z = 0f;
        var d = to.Length();
        var step = speed * EngineTime.DeltaTime;
        Transform.Position = d <= step ? destination with { Z = pos.Z } : pos + to * (step / d);
    }

    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Y * v.Y);
}
