using System.Text.Json.Serialization;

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

    public EasingCurve()
    {
    }

    public EasingCurve(params CurveKey[] keys)
    {
        this.keys = keys;
    }

    /// <summary>A linear 0 to 1 curve over 0 to 1.</summary>
    public static EasingCurve Linear() => new(new CurveKey(0f, 0f, 1f, 1f), new CurveKey(1f, 1f, 1f, 1f));

    public float Evaluate(float time)
    {
        var k = keys;
        if (k.Length == 0)
            return 0f;
        if (time <= k[0].time)
            return k[0].value;
        if (time >= k[^1].time)
            return k[^1].value;
        var i = 1;
        while (i < k.Length - 1 && time > k[i].time)
            i++;
        var a = k[i - 1];
        var b = k[i];
        var span = b.time - a.time;
        if (span <= 0f)
            return b.value;
        var t = (time - a.time) / span;
        var t2 = t * t;
        var t3 = t2 * t;
        var h00 = 2 * t3 - 3 * t2 + 1;
        var h10 = t3 - 2 * t2 + t;
        var h01 = -2 * t3 + 3 * t2;
        var h11 = t3 - t2;
        return h00 * a.value + h10 * span * a.outTangent + h01 * b.value + h11 * span * b.inTangent;
    }
}
