using Garrow.Engine.Audio;

namespace VARNIX.Sound;

/// <summary>
/// Run-time value changes of containers: SetVolume (dB), SetPitch (held to 0..3), SetLPF and SetHPF (percent), each
/// moving from the container's current run-time value to the target over the action's fade time, and their resets
/// back to the authored value. A set to the value a running set already heads for is ignored; a reset acts only
/// after a set. Every voice under a changed container follows, the ones that start later included.
/// </summary>
public sealed partial class SoundEngine
{
    private readonly Dictionary<ContainerTreeElement, ValueRecord> records = new(ReferenceEqualityComparer.Instance);
    private bool valuesDirty;

    private static readonly string[] setNames = ["SetVolume", "SetPitch", "SetLpf", "SetHpf"];
    private static readonly string[] resetNames = ["ResetVolume", "ResetPitch", "ResetLpf", "ResetHpf"];

    /// <summary>The container's run-time value of that kind (dB, pitch factor or percent); its authored value without a change.</summary>
    public float GetRunTimeValue(ContainerTreeElement node, string kind)
    {
        var k = Enum.Parse<StateBoxValue>(kind, ignoreCase: true);
        return records.TryGetValue(node, out var r) ? r.Tweens[(int)k].Value : Authored(node, k);
    }

    private static StateBoxValue KindOf(ExecuteSoundType type) => type switch
    {
        ExecuteSoundType.SetPitch or ExecuteSoundType.ResetPitch or ExecuteSoundType.ResetPitchAll => StateBoxValue.Pitch,
        ExecuteSoundType.SetLPF or ExecuteSoundType.ResetLPF or ExecuteSoundType.ResetLPFAll => StateBoxValue.Lpf,
        ExecuteSoundType.SetHPF or ExecuteSoundType.ResetHPF or ExecuteSoundType.ResetHPFAll => StateBoxValue.Hpf,
        _ => StateBoxValue.Volume,
    };

    private void SetValue(AudioMixer mixer, ContainerTreeElement node, StateBoxValue kind, SubSoundEvent sub)
    {
        var record = RecordOf(node);
        ref var tween = ref record.Tweens[(int)kind];
        var target = sub.valueType == SetValueType.Absolute ? sub.mSetData : tween.Value + sub.mSetData;
        if (kind == StateBoxValue.Pitch)
            target = Math.Clamp(target, 0f, 3f);
        if (tween.Name == setNames[(int)kind] && tween.To == target)
            return;
        tween.Begin(setNames[(int)kind], target, mixer.DspTime, sub.FadeTime);
        valuesDirty = true;
        OnUpdate();
    }

    private void ResetValue(AudioMixer mixer, ContainerTreeElement node, StateBoxValue kind, float fade)
    {
        if (!records.TryGetValue(node, out var record))
            return;
        ref var tween = ref record.Tweens[(int)kind];
        if (tween.Name != setNames[(int)kind])
            return;
        tween.Begin(resetNames[(int)kind], Authored(node, kind), mixer.DspTime, fade);
        valuesDirty = true;
        OnUpdate();
    }

    private void ResetAllValues(AudioMixer mixer, StateBoxValue kind, float fade)
    {
        foreach (var (node, record) in records)
        {
            ref var tween = ref record.Tweens[(int)kind];
            if (tween.Name == setNames[(int)kind])
                tween.Begin(resetNames[(int)kind], Authored(node, kind), mixer.DspTime, fade);
        }
        valuesDirty = true;
        OnUpdate();
    }

    private ValueRecord RecordOf(ContainerTreeElement node)
    {
        if (records.TryGetValue(node, out var record))
            return record;
        record = new ValueRecord();
        for (var k = 0; k < record.Tweens.Length; k++)
            record.Tweens[k] = Tween.At(Authored(node, (StateBoxValue)k));
        records[node] = record;
        return record;
    }

    /// <summary>Moves the running value changes; true when a voice's values must be composed again this frame.</summary>
    private bool StepValueChanges(double now)
    {
        var moved = valuesDirty;
        valuesDirty = false;
        if (records.Count == 0)
            return moved;
        foreach (var record in records.Values)
        {
            for (var k = 0; k < record.Tweens.Length; k++)
                moved |= record.Tweens[k].Step(now);
        }
        return moved;
    }

    /// <summary>
    /// Composes a voice's run-time values over its chain: the gain factor of every changed volume, the ratio of every
    /// changed pitch to its authored one, and the largest filter percentage (authored, or changed where a change is).
    /// </summary>
    private void ApplyValues(AudioMixer mixer, Playing p)
    {
        var leaf = p.Leaf;
        if (leaf.HasRtpc || leaf.HasStates)
            (p.Base, p.Pitch) = Composed(leaf, p.AddDb, p.AddPitch);
        var gain = 1f;
        var pitch = 1f;
        var lpf = leaf.Lpf;
        var hpf = leaf.Hpf;
        if (records.Count > 0 || leaf.HasStates)
        {
            lpf = 0f;
            hpf = 0f;
            foreach (var c in leaf.Chain)
            {
                if (!records.TryGetValue(c, out var r))
                {
                    lpf = Math.Max(lpf, AuthoredPercent(c, StateBoxValue.Lpf));
                    hpf = Math.Max(hpf, AuthoredPercent(c, StateBoxValue.Hpf));
                    continue;
                }
                gain *= MathF.Pow(10f, (r.Tweens[(int)StateBoxValue.Volume].Value - Authored(c, StateBoxValue.Volume)) / 20f);
                var authoredPitch = Authored(c, StateBoxValue.Pitch);
                var runPitch = r.Tweens[(int)StateBoxValue.Pitch].Value;
                pitch *= authoredPitch > 0.01f ? runPitch / authoredPitch : runPitch;
                lpf = Math.Max(lpf, r.Tweens[(int)StateBoxValue.Lpf].Value);
                hpf = Math.Max(hpf, r.Tweens[(int)StateBoxValue.Hpf].Value);
            }
        }
        p.ValueGain = gain;
        p.ValuePitch = pitch;
        var voicePitch = Math.Clamp(p.Pitch * pitch, 0.01f, 3f);
        if (Math.Abs(voicePitch - p.WrittenPitch) > 1e-5f)
        {
            p.WrittenPitch = voicePitch;
            mixer.SetPitch(p.Voice, voicePitch);
        }
        lpf = Math.Clamp(lpf, 0f, 100f);
        hpf = Math.Clamp(hpf, 0f, 100f);
        if (lpf != p.Lpf)
        {
            p.Lpf = lpf;
            mixer.SetLowPass(p.Voice, lpf > 0f, RuntimeUtils.PercentToCutOffHighFrequency(lpf));
        }
        if (hpf != p.Hpf)
        {
            p.Hpf = hpf;
            mixer.SetHighPass(p.Voice, hpf > 0f, RuntimeUtils.PercentToCutOffLowFrequency(hpf));
        }
    }

    private static float Authored(ContainerTreeElement node, StateBoxValue kind) => kind switch
    {
        StateBoxValue.Volume => node.GetVolume(),
        StateBoxValue.Pitch => node.GetPitch(),
        _ => AuthoredPercent(node, kind),
    };

    private static float AuthoredPercent(ContainerTreeElement node, StateBoxValue kind)
    {
        var filter = node.TarGetPassFilter();
        return kind == StateBoxValue.Lpf
            ? (filter?.lpfPercent ?? 0f) + node.GetRTPCLowPassFilter() + node.GetStateBoxLpf()
            : (filter?.hpfPercent ?? 0f) + node.GetRTPCHighPassFilter() + node.GetStateBoxHpf();
    }

    private sealed class ValueRecord
    {
        public readonly Tween[] Tweens = new Tween[4];
    }

    /// <summary>A linear move of one value over time on the audio clock; its name is that of its last request.</summary>
    private struct Tween
    {
        public string Name;
        public float From;
        public float To;
        public float Value;
        public double Start;
        public float Length;
        public bool Running;

        public static Tween At(float value) => new() { Name = string.Empty, From = value, To = value, Value = value };

        public void Begin(string name, float to, double now, float length)
        {
            Name = name;
            From = Value;
            To = to;
            Start = now;
            Length = length;
            Running = true;
            Step(now);
        }

        /// <summary>Advances the move; true when the value changed.</summary>
        public bool Step(double now)
        {
            if (!Running)
                return false;
            var fraction = RuntimeUtils.EvaluateIn(CurveEase.Linear, (float)(now - Start), Length);
            var value = fraction >= 1f ? To : From + (To - From) * fraction;
            Running = fraction < 1f;
            if (value == Value)
                return Running;
            Value = value;
            return true;
        }
    }
}
