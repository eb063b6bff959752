using System.Collections;
using System.Text.Json.Serialization;
using Garrow.Engine;

namespace VARNIX.Sound;

/// <summary>One key of a keyed curve.</summary>
public struct CurveKey
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;
    public float inWeight;
    public float outWeight;

    public CurveKey(float time, float value)
    {
        this.time = time;
        this.value = value;
        inTangent = outTangent = inWeight = outWeight = 0f;
    }
}

/// <summary>
/// A keyed curve: keys ordered by time, cubic Hermite between neighbours with their tangents, the end values held
/// outside the first and last key. Weights are stored and not used (unweighted Hermite).
/// </summary>
public sealed class KeyedCurve
{
    public List<CurveKey> keys = [];

    public int Length => keys.Count;

    public float Evaluate(float t)
    {
        var n = keys.Count;
        if (n == 0)
            return 0f;
        if (n == 1 || t <= keys[0].time)
            return keys[0].value;
        if (t >= keys[n - 1].time)
            return keys[n - 1].value;
        var i = 1;
        while (keys[i].time < t)
            i++;
        var a = keys[i - 1];
        var b = keys[i];
        var dt = b.time - a.time;
        if (dt <= 0f)
            return b.value;
        var s = (t - a.time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = 2f * s3 - 3f * s2 + 1f;
        var h10 = s3 - 2f * s2 + s;
        var h01 = -2f * s3 + 3f * s2;
        var h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    /// <summary>Adds a key in time order; gives the index it landed at.</summary>
    public int AddKey(float time, float value)
    {
        var i = 0;
        while (i < keys.Count && keys[i].time < time)
            i++;
        keys.Insert(i, new CurveKey(time, value));
        return i;
    }

    public KeyedCurve Clone() => new() { keys = [.. keys] };
}

/// <summary>
/// A game parameter's axis: range, default, current value and the smoothing that moves the current value to a
/// newly set one. An axis whose bounds are equal has ratio 0 (no division by zero reaches the mix).
/// </summary>
public sealed class RTPCXAxis
{
    public float minValue;
    public float maxValue = 100f;
    public float defaultValue = 50f;
    public int interpolationMode;
    public float slewRateAttack;
    public float slewRateRelease;
    public float filteringAttack;
    public float filteringRelease;

    private float curValue;
    private bool needUseDefault = true;
    private TaskHandle? routine;
    private Component? routineHost;

    [JsonIgnore]
    public float CurValue
    {
        get
        {
            if (needUseDefault)
            {
                curValue = defaultValue;
                needUseDefault = false;
            }
            return curValue;
        }
        set
        {
            needUseDefault = false;
            curValue = value;
        }
    }

    [JsonIgnore]
    public float CurValueRatio => GetValueRatio(CurValue);

    [JsonIgnore]
    public float Length => maxValue - minValue;

    [JsonIgnore]
    public InterpolationMode Mode => (InterpolationMode)interpolationMode;

    public float GetValueRatio(float v)
    {
        var span = maxValue - minValue;
        if (!(span > 0f))
            return 0f;
        return Math.Clamp((v - minValue) / span, 0f, 1f);
    }

    public float Clamp(float v) => Math.Clamp(v, Math.Min(minValue, maxValue), Math.Max(minValue, maxValue));

    public void SetCustomDirty()
    {
    }

    public void SetSlewRateAttack(float v) => slewRateAttack = Math.Clamp(v, 0f, 100f);

    public void SetSlewRateRelease(float v) => slewRateRelease = Math.Clamp(v, 0f, 100f);

    public void SetFilteringAttack(float v) => filteringAttack = Math.Clamp(v, 0f, 100f);

    public void SetFilteringRelease(float v) => filteringRelease = Math.Clamp(v, 0f, 100f);

    /// <summary>Moves the current value towards <paramref name="value"/>, at once or by a smoothing routine on the sound host.</summary>
    public void ModifyCurValue(float value) => ModifyCurValue(value, QZSoundSystem.Instance?.BehaviourIfAlive);

    /// <summary>As <see cref="ModifyCurValue(float)"/> with the per-frame component given (none: set at once).</summary>
    public void ModifyCurValue(float value, Component? host)
    {
        var start = CurValue;
        if (MathF.Abs(start - value) <= 0.001f)
            return;
        if (Mode != InterpolationMode.None && host is not null)
        {
            StopRoutine();
            var rising = start < value;
            var rate = Mode == InterpolationMode.SlewRate
                ? (rising ? slewRateAttack : slewRateRelease)
                : (rising ? filteringAttack : filteringRelease);
            if (MathF.Abs(rate) > 0.001f)
            {
                var steps = Mode == InterpolationMode.SlewRate
                    ? SlewRateRoutine(start, value, rate * 0.01f)
                    : FilteringRoutine(start, value, MathF.Abs((value - start) / rate));
                routineHost = host;
                routine = host.StartCoroutine(steps);
                return;
            }
        }
        CurValue = value;
    }

    private void StopRoutine()
    {
        if (routine is not null && routineHost is not null && !routineHost.IsDestroyed)
            Component.StopCoroutine(routine);
        routine = null;
        routineHost = null;
    }

    /// <summary>One step per frame, the first at once: the timer gains 0.02 a step, the value follows linearly to the end over T.</summary>
    internal IEnumerator SlewRateRoutine(float start, float target, float duration)
    {
        var timer = 0f;
        while (timer < duration)
        {
            timer += 0.02f;
            CurValue = start + Math.Clamp(timer / duration, 0f, 1f) * (target - start);
            yield return null;
        }
    }

    /// <summary>One step of <paramref name="step"/> per frame towards the target, the first at once; lands on the target.</summary>
    internal IEnumerator FilteringRoutine(float start, float target, float step)
    {
        var rising = start < target;
        while (true)
        {
            var c = CurValue;
            if (rising ? !(c < target) : !(c > target))
                break;
            CurValue = rising ? (target - c <= step ? target : c + step) : (c - target <= step ? target : c - step);
            yield return null;
        }
        CurValue = target;
    }
}

/// <summary>One RTPC curve: a game parameter's axis mapped onto one container property, with a per-kind cache.</summary>
public sealed class RTPCItem
{
    public string xAxisUniqueID = string.Empty;
    public int rtpcYAxisType;
    public string notesUniqueID = string.Empty;
    public KeyedCurve? curve;
    public int colorIndex;
    public int _isCheck;

    private RTPCXAxis? curveXAxis;
    private bool evaluated;
    private float lastXAxisValue;
    private readonly float[] cache = new float[7];

    [JsonIgnore]
    public bool IsCheck => _isCheck == 1;

    /// <summary>The axis, resolved once through the game-sync definitions; an axis may be given directly (tests, tools).</summary>
    [JsonIgnore]
    public RTPCXAxis? CurveXAxis
    {
        get
        {
            if (curveXAxis is null && GameSyncsAsset.Instance is { } syncs && syncs.TryGetXAxisByUniqueID(xAxisUniqueID, out var axis))
                curveXAxis = axis;
            return curveXAxis;
        }
        set => curveXAxis = value;
    }

    public CurveYAxisType GetCurveYAxisType() => CurveYAxisType.ConvertToCurveYAxisType(rtpcYAxisType);

    public bool IsBoth() => !string.IsNullOrEmpty(xAxisUniqueID) && !string.IsNullOrEmpty(GetCurveYAxisType().EditorShowName);

    public float Evaluate(float t) => curve?.Evaluate(t) ?? 0f;

    public float EvaluateByCurXAxis() => CurveXAxis is { } axis ? Evaluate(axis.CurValueRatio) : 0f;

    public float GetDelay() => GetValue(CurveYAxisType.InitialDelay);

    public float GetPriority() => GetValue(CurveYAxisType.Priority);

    public float GetSpeakerPanning() => GetValue(CurveYAxisType.SpeakerPanning);

    public float GetHighPassFilter() => GetValue(CurveYAxisType.HighPassFilter);

    public float GetLowPassFilter() => GetValue(CurveYAxisType.LowPassFilter);

    public float GetPitch() => GetValue(CurveYAxisType.Pitch);

    public float GetVolume() => GetValue(CurveYAxisType.Volume);

    private float GetValue(CurveYAxisType kind)
    {
        if (curve is null || rtpcYAxisType != kind.index || CurveXAxis is not { } axis)
            return 0f;
        var x = axis.CurValue;
        if (evaluated && MathF.Abs(x - lastXAxisValue) <= 0.001f)
            return cache[kind.index];
        var v = kind.NormalizeToValue(curve.Evaluate(axis.CurValueRatio));
        if (kind.index == CurveYAxisType.SpeakerPanning.index)
            v *= 0.01f;
        cache[kind.index] = v;
        lastXAxisValue = x;
        evaluated = true;
        return v;
    }

    /// <summary>The default two-key curve of the item's kind, made when there is none or it has no keys.</summary>
    public void InitCurve()
    {
        if (curve is { Length: > 0 })
            return;
        var (a, b) = GetCurveYAxisType().GetNormalizeDefaultYExtremum();
        curve = new KeyedCurve();
        curve.AddKey(0f, a);
        curve.AddKey(1f, b);
    }

    public RTPCItem Clone() => new()
    {
        colorIndex = colorIndex,
        xAxisUniqueID = xAxisUniqueID,
        rtpcYAxisType = rtpcYAxisType,
        notesUniqueID = notesUniqueID,
        curve = curve?.Clone(),
    };
}

/// <summary>A container's RTPC curves; each property's value is the sum over its curves.</summary>
public sealed class RTPCBox
{
    public List<RTPCItem> curveDataList = [];
    public int curColorIndex;

    [JsonIgnore]
    public int Count => curveDataList?.Count ?? 0;

    public RTPCItem? GetDataItemByIndex(int i) => i >= 0 && i < Count ? curveDataList[i] : null;

    public bool HasRTPC() => Count > 0;

    private float Sum(Func<RTPCItem, float> of)
    {
        var total = 0f;
        if (curveDataList is null)
            return 0f;
        for (var i = 0; i < curveDataList.Count; i++)
            total += of(curveDataList[i]);
        return total;
    }

    public float GetDelay() => Sum(static c => c.GetDelay());

    public float GetPriority() => Sum(static c => c.GetPriority());

    public float GetSpeakerPanning() => Sum(static c => c.GetSpeakerPanning());

    public float GetHighPassFilter() => Sum(static c => c.GetHighPassFilter());

    public float GetLowPassFilter() => Sum(static c => c.GetLowPassFilter());

    public float GetPitch() => Sum(static c => c.GetPitch());

    public float GetVolume() => Sum(static c => c.GetVolume());
}
