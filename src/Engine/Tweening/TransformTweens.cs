using System.Numerics;

namespace Garrow.Engine.Tweening;

/// <summary>Tweens of a transform's position, rotation and scale; each tween has the transform as its target.</summary>
public static class TransformTweens
{
    public static Tweener<Vector3> TweenMove(this Transform t, Vector3 end, float duration) =>
        Tweens.To(() => t.Position, v => t.Position = v, end, duration).SetTarget(t);

    /// <summary>
    /// A move of the world position that allocates nothing once warm: its completion takes <paramref name="state"/>
    /// (no closure), and its tween object is reused when done, so it comes back as a handle.
    /// </summary>
    public static TweenHandle TweenMove<TState>(this Transform t, Vector3 end, float duration, Ease ease, TState state, Action<TState>? completed) =>
        Tweens.To((t, state, completed), static s => s.t.Position, static (s, v) => s.t.Position = v, end, duration, ease,
            completed is null ? null : static s => s.completed!(s.state), t);

    public static Tweener<Vector3> TweenLocalMove(this Transform t, Vector3 end, float duration) =>
        Tweens.To(() => t.LocalPosition, v => t.LocalPosition = v, end, duration).SetTarget(t);

    public static Tweener<float> TweenLocalMoveX(this Transform t, float end, float duration) =>
        Tweens.To(() => t.LocalPosition.X, v => t.LocalPosition = t.LocalPosition with { X = v }, end, duration).SetTarget(t);

    public static Tweener<float> TweenLocalMoveY(this Transform t, float end, float duration) =>
        Tweens.To(() => t.LocalPosition.Y, v => t.LocalPosition = t.LocalPosition with { Y = v }, end, duration).SetTarget(t);

    public static Tweener<float> TweenMoveY(this Transform t, float end, float duration) =>
        Tweens.To(() => t.Position.Y, v => t.Position = t.Position with { Y = v }, end, duration).SetTarget(t);

    /// <summary>
    /// Rotates the local Euler angles (degrees) to <paramref name="end"/>. The angles are tweened as plain numbers,
    /// so 0 to 720 spins twice, and values beyond 360 are kept as set.
    /// </summary>
    public static Tweener<Vector3> TweenLocalRotate(this Transform t, Vector3 end, float duration) =>
        Tweens.To(() => t.LocalEulerAngles, v => t.LocalEulerAngles = v, end, duration).SetTarget(t);

    /// <summary>Same as <see cref="TweenLocalRotate"/> for a root; for a child the end is in world angles around z.</summary>
    public static Tweener<Vector3> TweenRotate(this Transform t, Vector3 end, float duration)
    {
        var parentZ = 0f;
        for (var p = t.Parent; p is not null; p = p.Parent)
            parentZ += p.LocalEulerAngles.Z;
        return t.TweenLocalRotate(end with { Z = end.Z - parentZ }, duration);
    }

    public static Tweener<Vector3> TweenScale(this Transform t, Vector3 end, float duration) =>
        Tweens.To(() => t.LocalScale, v => t.LocalScale = v, end, duration).SetTarget(t);

    public static Tweener<Vector3> TweenScale(this Transform t, float end, float duration) =>
        t.TweenScale(new Vector3(end), duration);

    /// <summary>Moves through <paramref name="waypoints"/> (world space) on a Catmull-Rom path from the current position.</summary>
    public static PathTweener TweenPath(this Transform t, IReadOnlyList<Vector3> waypoints, float duration, int resolution = 10) =>
        Tweens.Play(new PathTweener(() => t.Position, v => t.Position = v, waypoints, duration, resolution)).SetTarget(t);

    public static PathTweener TweenLocalPath(this Transform t, IReadOnlyList<Vector3> waypoints, float duration, int resolution = 10) =>
        Tweens.Play(new PathTweener(() => t.LocalPosition, v => t.LocalPosition = v, waypoints, duration, resolution)).SetTarget(t);
}
