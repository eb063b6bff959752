using Garrow.Engine.Rendering;
using Garrow.Engine.Tweening;

namespace Garrow.Engine.Effects;

/// <summary>How a <see cref="MinMaxCurve"/> gives its value.</summary>
public enum CurveMode
{
    Constant,

    /// <summary><see cref="MinMaxCurve.CurveMax"/> over normalised time, times the multiplier.</summary>
    Curve,

    /// <summary>A value between the two constants, fixed per particle.</summary>
    TwoConstants,

    /// <summary>A value between the two curves at the same time, at a per-particle fraction.</summary>
    TwoCurves,
}

/// <summary>
/// A particle value that is a constant, a curve over normalised time (0 at birth, 1 at death, or over the system's
/// duration for start values), or a random pick between two constants or two curves. The random fraction is given by
/// the caller, so a particle keeps the same pick over its life.
/// </summary>
public sealed class MinMaxCurve
{
    public MinMaxCurve()
    {
    }

    public MinMaxCurve(float constant) => ConstantMax = constant;

    public MinMaxCurve(float min, float max)
    {
        Mode = CurveMode.TwoConstants;
        ConstantMin = min;
        ConstantMax = max;
    }

    public MinMaxCurve(float multiplier, AnimationCurve curve)
    {
        Mode = CurveMode.Curve;
        CurveMultiplier = multiplier;
        CurveMax = curve;
    }

    public MinMaxCurve(float multiplier, AnimationCurve min, AnimationCurve max)
    {
        Mode = CurveMode.TwoCurves;
        CurveMultiplier = multiplier;
        CurveMin = min;
        CurveMax = max;
    }

    public CurveMode Mode { get; set; }

    /// <summary>The constant (Constant mode) or the upper constant (TwoConstants).</summary>
    public float ConstantMax { get; set; }

    public float ConstantMin { get; set; }

    public AnimationCurve? CurveMax { get; set; }

    public AnimationCurve? CurveMin { get; set; }

    public float CurveMultiplier { get; set; } = 1f;

    /// <summary>Alias of <see cref="ConstantMax"/> for the constant mode.</summary>
    public float Constant
    {
        get => ConstantMax;
        set => ConstantMax = value;
    }

    public float Evaluate(float time, float random01 = 1f) => Mode switch
    {
        CurveMode.Constant => ConstantMax,
        CurveMode.TwoConstants => ConstantMin + (ConstantMax - ConstantMin) * random01,
        CurveMode.Curve => (CurveMax?.Evaluate(time) ?? 0f) * CurveMultiplier,
        _ => Lerp(CurveMin?.Evaluate(time) ?? 0f, CurveMax?.Evaluate(time) ?? 0f, random01) * CurveMultiplier,
    };

    /// <summary>A copy with every value multiplied by <paramref name="scale"/> (constants, and every curve key).</summary>
    public MinMaxCurve Scaled(float scale) => new()
    {
        Mode = Mode,
        ConstantMax = ConstantMax * scale,
        ConstantMin = ConstantMin * scale,
        CurveMultiplier = CurveMultiplier,
        CurveMax = ScaleCurve(CurveMax, scale),
        CurveMin = ScaleCurve(CurveMin, scale),
    };

    public static implicit operator MinMaxCurve(float constant) => new(constant);

    private static AnimationCurve? ScaleCurve(AnimationCurve? curve, float scale)
    {
        if (curve is null)
            return null;
        var keys = new Keyframe[curve.Keys.Count];
        for (var i = 0; i < keys.Length; i++)
        {
            var k = curve.Keys[i];
            keys[i] = new Keyframe(k.Time, k.Value * scale, k.InTangent * scale, k.OutTangent * scale);
        }
        return new AnimationCurve(keys);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}

/// <summary>A colour gradient of keys over normalised time; colours between keys blend linearly.</summary>
public sealed class ColorGradient
{
    private readonly (float Time, Color Color)[] keys;

    public ColorGradient(params (float Time, Color Color)[] keys)
    {
        this.keys = keys.Length == 0 ? [(0f, Color.White)] : keys.OrderBy(k => k.Time).ToArray();
    }

    public IReadOnlyList<(float Time, Color Color)> Keys => keys;

    public Color Evaluate(float t)
    {
        if (t <= keys[0].Time)
            return keys[0].Color;
        for (var i = 1; i < keys.Length; i++)
        {
            if (t <= keys[i].Time)
            {
                var a = keys[i - 1];
                var span = keys[i].Time - a.Time;
                return Color.Lerp(a.Color, keys[i].Color, span <= 0f ? 1f : (t - a.Time) / span);
            }
        }
        return keys[^1].Color;
    }
}

/// <summary>A start colour: one colour, a random pick between two, or a random point of a gradient.</summary>
public sealed class MinMaxColor
{
    public MinMaxColor()
    {
    }

    public MinMaxColor(Color color) => Max = color;

    public MinMaxColor(Color min, Color max)
    {
        Min = min;
        Max = max;
        RandomBetween = true;
    }

    public Color Max { get; set; } = Color.White;

    public Color Min { get; set; } = Color.White;

    public bool RandomBetween { get; set; }

    /// <summary>When set, the colour is this gradient at a random point.</summary>
    public ColorGradient? Gradient { get; set; }

    public Color Evaluate(float random01) =>
        Gradient is not null ? Gradient.Evaluate(random01) : RandomBetween ? Color.Lerp(Min, Max, random01) : Max;
}
