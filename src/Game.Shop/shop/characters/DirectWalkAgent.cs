using System.Numerics;
using Garrow.Engine;

namespace IdleGarrow.Shop;

/// <summary>
/// An agent that walks in a straight line to its destination at <see cref="Speed"/> (scaled time); the path is known
/// at once. Used where the level has no walk graph and by the headless floor fixtures.
/// </summary>
public sealed class DirectWalkAgent : Component, ICharacterAgent
{
    private Vector3 destination;
    private bool hasPath;

    public float Speed { get; set; } = 3.5f;

    /// <summary>Frames the path stays pending after a new destination (tests of the pending rule).</summary>
    public int PendingFrames { get; set; }

    private int pendingLeft;

    public bool PathPending => pendingLeft > 0;

    public float RemainingDistance => pendingLeft > 0 ? float.PositiveInfinity : hasPath ? Flat(destination - Transform.Position) : 0f;

    public void SetDestination(Vector3 target)
    {
        if (!Enabled)
            return;
        destination = target;
        hasPath = true;
        pendingLeft = PendingFrames;
    }

    protected override void OnDisable() => hasPath = false;

    protected override void Update() => Step(EngineTime.DeltaTime);

    /// <summary>Moves by one frame of <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        if (pendingLeft > 0)
        {
            pendingLeft--;
            return;
        }
        if (!hasPath || dt <= 0f)
            return;
        var pos = Transform.Position;
        var to = destination - pos;
        to.Z = 0f;
        var d = to.Length();
        var step = Speed * dt;
        Transform.Position = d <= step ? destination with { Z = pos.Z } : pos + to * (step / d);
    }

    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Y * v.Y);
}
