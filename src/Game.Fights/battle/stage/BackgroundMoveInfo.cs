using System.Numerics;
using Garrow.Engine;
using IdleGarrow.Tables;

using Keelwork;

namespace IdleGarrow.Battle;

/// <summary>
/// One tile of a background layer. Its x is its left edge; <see cref="rightPointNode"/> sits on its right edge, where
/// the next tile's left edge goes when the ring wraps. It also runs its share of an eased approach.
/// </summary>
public sealed class BackgroundController : Component
{
    public Transform? rightPointNode;

    private float elapsedTime;
    private float moveDuration;
    private EasingCurve? speedCurve;
    private float targetDeltaX;
    private float lastCurve;

    /// <summary>Moves the tile left by <paramref name="speed"/>.</summary>
    public void Move(float speed)
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X - speed, p.Y, p.Z);
    }

    /// <summary>Starts an eased approach of <paramref name="deltaX"/> (signed) over <paramref name="duration"/> seconds.</summary>
    public void SetTargetPosByDeltaX(float deltaX, float duration, EasingCurve? curve)
    {
        targetDeltaX = -deltaX;
        elapsedTime = 0f;
        moveDuration = duration;
        speedCurve = curve;
        lastCurve = 0f;
    }

    /// <summary>One frame of the approach over the frame time; the distance moved left (0 once the time is used up).</summary>
    public float Move() => StepApproach(EngineTime.DeltaTime);

    public float StepApproach(float deltaTime)
    {
        if (moveDuration <= 0f)
            return 0f;
        elapsedTime += deltaTime;
        if (elapsedTime / moveDuration > 1f)
        {
            elapsedTime = moveDuration;
            return 0f;
        }
        var t = elapsedTime / moveDuration;
        var c = speedCurve is null ? t : speedCurve.Evaluate(t);
        var step = (c - lastCurve) * targetDeltaX;
        lastCurve = c;
        Move(step);
        return step;
    }
}

/// <summary>
/// A background layer: tiles in ring order, scrolled left at <see cref="moveSpeed"/> or by an eased approach; the
/// leading (leftmost) tile wraps behind the trailing one once it passed the loop line, at most one per frame.
/// </summary>
public sealed class BackgroundMoveInfo
{
    public float moveSpeed;
    public List<BackgroundController> backgroundList = [];

    private int currentIndex;
    private BackgroundController? firstBackgroundController;

    public BackgroundController? Leading => firstBackgroundController;

    public int CurrentIndex => currentIndex;

    public void Init()
    {
        currentIndex = 0;
        firstBackgroundController = backgroundList.Count > 0 ? backgroundList[0] : null;
    }

    /// <summary>One frame of constant scroll over the frame time, then the wrap check.</summary>
    public void Move(float changeX) => Move(changeX, EngineTime.DeltaTime);

    public void Move(float changeX, float deltaTime)
    {
        if (backgroundList.Count == 0)
            return;
        var step = moveSpeed * deltaTime;
        for (var i = 0; i < backgroundList.Count; i++)
            backgroundList[i].Move(step);
        CheckChange(changeX);
    }

    /// <summary>Wraps the leading tile behind the trailing one when the loop line lies right of its left edge.</summary>
    public void CheckChange(float changeX)
    {
        if (firstBackgroundController is not { } first || changeX <= first.Transform.Position.X)
            return;
        var trailing = backgroundList[currentIndex == 0 ? backgroundList.Count - 1 : currentIndex - 1];
        var right = trailing.rightPointNode is { } node ? node.Position : trailing.Transform.Position;
        var p = first.Transform.Position;
        first.Transform.Position = new Vector3(right.X, p.Y, right.Z);
        currentIndex = (currentIndex + 1) % backgroundList.Count;
        firstBackgroundController = backgroundList[currentIndex];
    }

    /// <summary>Starts an eased approach of every tile over the loot walk's time and curve.</summary>
    public void SetTargetPosByDeltaX(float deltaX)
    {
        var config = BattleConfig.Current;
        SetTargetPosByDeltaX(deltaX, config.touchTreasureBoxTime, config.speedCurve);
    }

    public void SetTargetPosByDeltaX(float deltaX, float duration, EasingCurve? curve)
    {
        for (var i = 0; i < backgroundList.Count; i++)
            backgroundList[i].SetTargetPosByDeltaX(deltaX, duration, curve);
    }

    /// <summary>One frame of the eased approach, then the wrap check; the distance the last tile moved.</summary>
    public float MoveDuration(float changeX) => MoveDuration(changeX, EngineTime.DeltaTime);

    public float MoveDuration(float changeX, float deltaTime)
    {
        if (backgroundList.Count == 0)
            return 0f;
        var step = 0f;
        for (var i = 0; i < backgroundList.Count; i++)
            step = backgroundList[i].StepApproach(deltaTime);
        CheckChange(changeX);
        return step;
    }
}
