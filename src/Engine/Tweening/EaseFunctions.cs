/*
 * Turns elapsed time into an eased progress fraction for tweens. Evaluate divides time by duration
 * and picks a formula by Ease; the elastic, bounce and flash cases go through private helpers, and
 * EvaluateClamped is the normalised entry that limits the result to 0 to 1. The class keeps no
 * state, so results depend only on the arguments. Many Out and InOut cases are the In shape
 * mirrored as 1 - f(1 - t), or two half-size copies that meet at 0.5.
 */
namespace Garrow.Engine.Tweening;

/// <summary>
/// Evaluates the easing curves. Every curve maps 0 to 0 and 1 to 1; elastic and back curves overshoot in between.
/// </summary>
public static class EaseFunctions
{
    /// <summary>The overshoot of the back curves when a tween does not set its own.</summary>
    public const float DefaultOvershoot = 1.70158f;

    private const float HalfPi = MathF.PI / 2;

    /// <summary>
    /// The eased fraction at <paramref name="time"/> of <paramref name="duration"/>. <paramref name="overshootOrAmplitude"/>
    /// is the back curves' overshoot, the elastic curves' amplitude (values below 1 count as 1) and the number of flashes
    /// of the flash curves; <paramref name="period"/> is the elastic period (0 picks 0.3 of the duration).
    /// </summary>
    public static float Evaluate(Ease ease, float time, float duration, float overshootOrAmplitude = DefaultOvershoot, float period = 0)
    {
        // A zero-length tween counts as finished whatever its ease, which also avoids dividing by
        // zero.
        if (duration <= 0)
            return 1;
        // t is not clamped here, so a time outside the duration extrapolates in the polynomial
        // cases.
        var t = time / duration;
        switch (ease)
        {
            case Ease.Unset:
            case Ease.Linear:
                return t;
            case Ease.InSine: return 1 - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1);
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return -t * (t - 2);
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : -2 * t * t + 4 * t - 1;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { var u = t - 1; return u * u * u + 1; }
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : 1 + 4 * (t - 1) * (t - 1) * (t - 1);
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: { var u = t - 1; return 1 - u * u * u * u; }
            case Ease.InOutQuart: { if (t < 0.5f) return 8 * t * t * t * t; var u = t - 1; return 1 - 8 * u * u * u * u; }
            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: { var u = t - 1; return u * u * u * u * u + 1; }
            case Ease.InOutQuint: { if (t < 0.5f) return 16 * t * t * t * t * t; var u = t - 1; return 1 + 16 * u * u * u * u * u; }
            // The raw power gives 2^-10, about 0.001, at t = 0, so the guard is needed to start at
            // exactly 0. OutExpo guards its end for the same reason.
            case Ease.InExpo: return t <= 0 ? 0 : MathF.Pow(2, 10 * (t - 1));
            case Ease.OutExpo: return t >= 1 ? 1 : 1 - MathF.Pow(2, -10 * t);
            case Ease.InOutExpo:
                if (t <= 0) return 0;
                if (t >= 1) return 1;
                return t < 0.5f ? 0.5f * MathF.Pow(2, 20 * t - 10) : 1 - 0.5f * MathF.Pow(2, -20 * t + 10);
            // Max keeps the root's argument from going negative, which would give NaN, when t
            // falls outside 0 to 1.
            case Ease.InCirc: return 1 - MathF.Sqrt(MathF.Max(0, 1 - t * t));
            case Ease.OutCirc: { var u = t - 1; return MathF.Sqrt(MathF.Max(0, 1 - u * u)); }
            case Ease.InOutCirc:
                return t < 0.5f
                    ? 0.5f * (1 - MathF.Sqrt(MathF.Max(0, 1 - 4 * t * t)))
                    : 0.5f * (MathF.Sqrt(MathF.Max(0, 1 - (2 * t - 2) * (2 * t - 2))) + 1);
            case Ease.InElastic: return InElastic(t, overshootOrAmplitude, PeriodOf(period, duration, 0.3f));
            case Ease.OutElastic: return 1 - InElastic(1 - t, overshootOrAmplitude, PeriodOf(period, duration, 0.3f));
            case Ease.InOutElastic:
            {
                // The period is measured against the whole duration, although each half runs the
                // elastic curve at double speed and half height.
                var p = PeriodOf(period, duration, 0.45f);
                return t < 0.5f ? 0.5f * InElastic(2 * t, overshootOrAmplitude, p) : 1 - 0.5f * InElastic(2 - 2 * t, overshootOrAmplitude, p);
            }
            // Negative while t is below s / (s + 1). With the default overshoot, t = 0.5 gives
            // 0.25 * (1.35079 - 1.70158), about -0.088.
            case Ease.InBack: { var s = overshootOrAmplitude; return t * t * ((s + 1) * t - s); }
            case Ease.OutBack: { var s = overshootOrAmplitude; var u = t - 1; return u * u * ((s + 1) * u + s) + 1; }
            case Ease.InOutBack:
            {
                // Each half is scaled by 0.5, which would also halve the overshoot. The larger s
                // offsets that: the default dips to about -0.1 here, as it does in InBack.
                var s = overshootOrAmplitude * 1.525f;
                if (t < 0.5f) { var u = 2 * t; return 0.5f * (u * u * ((s + 1) * u - s)); }
                var v = 2 * t - 2;
                return 0.5f * (v * v * ((s + 1) * v + s) + 2);
            }
            case Ease.InBounce: return 1 - OutBounce(1 - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? 0.5f * (1 - OutBounce(1 - 2 * t)) : 0.5f * OutBounce(2 * t - 1) + 0.5f;
            case Ease.Flash: return FlashCurve(t, t, overshootOrAmplitude);
            case Ease.InFlash: return FlashCurve(t, t * t, overshootOrAmplitude);
            case Ease.OutFlash: return FlashCurve(t, 1 - (1 - t) * (1 - t), overshootOrAmplitude);
            case Ease.InOutFlash: return FlashCurve(t, t < 0.5f ? 2 * t * t : 1 - 2 * (1 - t) * (1 - t), overshootOrAmplitude);
            // Stays at 0 even at t = 1; only a duration of zero or less yields 1.
            case Ease.InternalZero: return 0;
            default: return t;
        }
    }

    /// <summary>The eased fraction of a normalised time, clamped to [0, 1] (overshooting curves are cut at the ends).</summary>
    public static float EvaluateClamped(Ease ease, float t) => Math.Clamp(Evaluate(ease, t, 1, 0, 0), 0f, 1f);

    /// <summary>
    /// Converts a period in time units to a fraction of the duration, because InElastic works on
    /// normalised time: 0.5 of a duration of 2 becomes 0.25. Zero or negative picks the fallback
    /// fraction.
    /// </summary>
    private static float PeriodOf(float period, float duration, float fraction) => period > 0 ? period / duration : fraction;

    /// <summary>
    /// A sine wave whose height grows as 2^(10u) towards the end. The other elastic cases mirror or
    /// halve it.
    /// </summary>
    private static float InElastic(float t, float amplitude, float period)
    {
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        var a = MathF.Max(1, amplitude);
        // The phase shift makes the sine term equal -1 / a at u = 0, so the curve arrives at 1 for
        // any amplitude. Asin needs 1 / a to be at most 1, hence the floor on a.
        var s = period / (2 * MathF.PI) * MathF.Asin(1 / a);
        var u = t - 1;
        return -(a * MathF.Pow(2, 10 * u) * MathF.Sin((u - s) * (2 * MathF.PI) / period));
    }

    /// <summary>
    /// Four parabolas that each reach 1 at their joins, since n = d * d. The later ones bottom out
    /// at 0.75, 0.9375 and 0.984375, so the bounces shrink, and at t = 1 the last gives 0.015625 +
    /// 0.984375 = 1.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1 / d) return n * t * t;
        if (t < 2 / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    // our flash: the eased progress, dipped to zero and back `flashes` times, so the value blinks while it advances
    private static float FlashCurve(float t, float envelope, float flashes)
    {
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        // At least one flash, in whole numbers so that wave is back at 1 when t reaches 1. The
        // default overshoot of 1.70158 rounds to 2.
        var n = MathF.Max(1, MathF.Round(flashes));
        var wave = MathF.Abs(MathF.Cos(MathF.PI * n * t));
        // Where wave is 1 the result is the envelope; where it is 0 the result is envelope * t, so
        // dips get shallower as t grows. With two flashes and a linear envelope, t = 0.25 gives
        // 0.0625.
        return envelope * wave + envelope * (1 - wave) * t;
    }
}
