/*
 * Writes options onto a tween and returns the same instance under its own static type, so a chain
 * can go on to calls such as From on a Tweener. Nothing is started or registered here; the tween
 * reads the stored values as it advances. Setting an option again replaces it, while callbacks add
 * up on the tween's events.
 */
namespace Garrow.Engine.Tweening;

/// <summary>Fluent setters for every kind of tween; each returns the tween itself.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.Ease = ease;
        // EasedFraction prefers a curve over Ease, so an earlier curve must be cleared for the
        // named ease to take effect.
        tween.EaseCurve = null;
        return tween;
    }

    public static T SetEase<T>(this T tween, Ease ease, float overshootOrAmplitude, float period = 0) where T : Tween
    {
        tween.Ease = ease;
        tween.EaseOvershootOrAmplitude = overshootOrAmplitude;
        tween.EasePeriod = period;
        tween.EaseCurve = null;
        return tween;
    }

    /// <summary>Eases along a keyframe curve (time and value from 0 to 1).</summary>
    public static T SetEase<T>(this T tween, AnimationCurve curve) where T : Tween
    {
        tween.Ease = Ease.InternalCustom;
        tween.EaseCurve = curve;
        return tween;
    }

    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.Delay = Math.Max(0, seconds);
        return tween;
    }

    /// <summary>Rounds to play (-1 for ever) and how each next round starts.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        // Zero becomes one round; a negative count makes FullDuration infinite, so the tween never
        // completes by time.
        tween.Loops = loops == 0 ? 1 : loops;
        tween.LoopType = loopType;
        return tween;
    }

    /// <summary>With <paramref name="unscaledTime"/> the tween ignores the game's time scale.</summary>
    public static T SetUpdate<T>(this T tween, bool unscaledTime) where T : Tween
    {
        tween.IsIndependentUpdate = unscaledTime;
        return tween;
    }

    public static T SetTarget<T>(this T tween, object target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    /// <summary>
    /// With false, a completed tween stays in the manager's list until killed, so Restart can play
    /// it again.
    /// </summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill) where T : Tween
    {
        tween.AutoKill = autoKill;
        return tween;
    }

    public static T OnStart<T>(this T tween, Action action) where T : Tween
    {
        tween.Started += action;
        return tween;
    }

    public static T OnUpdate<T>(this T tween, Action action) where T : Tween
    {
        tween.Updated += action;
        return tween;
    }

    /// <summary>
    /// A frame that passes several rounds fires this once for each of them; a direct Complete()
    /// call does not fire it.
    /// </summary>
    public static T OnStepComplete<T>(this T tween, Action action) where T : Tween
    {
        tween.StepCompleted += action;
        return tween;
    }

    public static T OnComplete<T>(this T tween, Action action) where T : Tween
    {
        tween.Completed += action;
        return tween;
    }

    /// <summary>
    /// Also runs after a normal completion while AutoKill is on, because the manager then kills the
    /// tween.
    /// </summary>
    public static T OnKill<T>(this T tween, Action action) where T : Tween
    {
        tween.Killed += action;
        return tween;
    }
}
