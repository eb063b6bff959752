using System.Numerics;
using System.Runtime.CompilerServices;
using Garrow.Engine.Rendering;

namespace Garrow.Engine.Tweening;

/// <summary>Creates tweens and sequences and finds them by target. Tweens belong to the current engine runtime.</summary>
public static class Tweens
{
    private static readonly ConditionalWeakTable<EngineRuntime, TweenManager> managers = new();

    /// <summary>The easing of tweens that do not set one.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    /// <summary>The tween list of the current runtime.</summary>
    public static TweenManager Manager
    {
        get
        {
            var runtime = EngineRuntime.Current;
            return managers.GetValue(runtime, static r => new TweenManager(r));
        }
    }

    /// <summary>Registers a new tween so it starts playing on the next tween update.</summary>
    public static T Play<T>(T tween) where T : Tween
    {
        Manager.Add(tween);
        return tween;
    }

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Play(new Tweener<float>(getter, setter, endValue, duration, TweenMaths.Float));

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Play(new Tweener<Vector2>(getter, setter, endValue, duration, TweenMaths.Vector2));

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Play(new Tweener<Vector3>(getter, setter, endValue, duration, TweenMaths.Vector3));

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Play(new Tweener<Color>(getter, setter, endValue, duration, TweenMaths.Color));

    /// <summary>
    /// A tween of a number from its current value (read through <paramref name="getter"/> when the tween starts) to
    /// <paramref name="endValue"/>, with <paramref name="state"/> passed to the getter, the setter and the completion
    /// instead of captured: with static lambdas and a reference or small struct state, nothing is allocated once the
    /// tween objects of this state type are warm (they are reused when done; hence the handle, not the tween).
    /// <paramref name="target"/> is what <see cref="Kill(object, bool)"/> finds it by.
    /// </summary>
    public static TweenHandle To<TState>(
        TState state, Func<TState, float> getter, Action<TState, float> setter, float endValue, float duration,
        Ease ease = DefaultEase, Action<TState>? completed = null, object? target = null) =>
        new(Play(StateTweener<TState, float>.Rent(state, getter, setter, endValue, duration, TweenMaths.Float, ease, completed, target)));

    /// <summary>The same for a point (see the number's overload).</summary>
    public static TweenHandle To<TState>(
        TState state, Func<TState, Vector3> getter, Action<TState, Vector3> setter, Vector3 endValue, float duration,
        Ease ease = DefaultEase, Action<TState>? completed = null, object? target = null) =>
        new(Play(StateTweener<TState, Vector3>.Rent(state, getter, setter, endValue, duration, TweenMaths.Vector3, ease, completed, target)));

    /// <summary>A new empty sequence, playing from the next tween update.</summary>
    public static Sequence Sequence() => Play(new Sequence());

    /// <summary>A tween that only waits and then completes (a timer with callbacks).</summary>
    public static Tweener<float> Delay(float seconds)
    {
        var dummy = 0f;
        return To(() => dummy, v => dummy = v, 1, seconds).SetEase(Ease.Linear);
    }

    /// <summary>Kills every tween of <paramref name="target"/>, optionally completing them first; returns how many.</summary>
    public static int Kill(object target, bool complete = false) => Manager.Kill(target, complete);

    public static void KillAll(bool complete = false) => Manager.KillAll(complete);

    /// <summary>Standalone evaluation of a curve at a normalised time, clamped to [0, 1].</summary>
    public static float EaseValue(Ease ease, float t) => EaseFunctions.EvaluateClamped(ease, t);
}
