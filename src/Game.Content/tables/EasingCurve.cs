using System.Text.Json.Serialization;
using Garrow.Engine.Tweening;

namespace IdleGarrow.Tables;

/// <summary>One key of an <see cref="EasingCurve"/>: a time, a value and the slopes into and out of it.</summary>
public struct CurveKey
{
    [JsonInclude]
    public float time;

    [JsonInclude]
    public float value;

    [JsonInclude]
    public float inTangent;

    [JsonInclude]
    public float outTangent;

    public CurveKey(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }
}

/// <summary>
/// An authored easing curve: keys sorted by time, cubic Hermite segments between them (each segment uses the
/// out-slope of its first key and the in-slope of its second). Before the first key and after the last the curve
/// holds the end values.
/// </summary>
public sealed class EasingCurve
{
    [JsonInclude]
    public CurveKey[] keys = [];

    private AnimationCurve? curve;
    private CurveKey[]? curveKeys;

    public EasingCurve()
    {
    }

    public EasingCurve(params CurveKey[] keys)
    {
        this.keys = keys;
    }

    /// <summary>A linear 0 to 1 curve over 0 to 1.</summary>
    public static EasingCurve Linear() => new(new CurveKey(0f, 0f, 1f, 1f), new CurveKey(1f, 1f, 1f, 1f));

    public float Evaluate(float time) => AsAnimationCurve().Evaluate(time);

    /// <summary>The engine's curve through these keys (rebuilt when the keys are replaced), for tweens to ease by.</summary>
    public AnimationCurve AsAnimationCurve()
    {
        if (curve is null || !ReferenceEquals(curveKeys, keys))
        {
            var frames = new Keyframe[keys.Length];
            for (var i = 0; i < keys.Length; i++)
                frames[i] = new Keyframe(keys[i].time, keys[i].value, keys[i].inTangent, keys[i].outTangent);
            curve = new AnimationCurve(frames);
            curveKeys = keys;
        }
        return curve;
    }
}
