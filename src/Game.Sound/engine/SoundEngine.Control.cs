using Garrow.Engine.Audio;

namespace VARNIX.Sound;

/// <summary>
/// Play ids, actions that wait for their delay, pause and resume, the end of a loop, the clip's own timing (trims,
/// loop points, fade-in and fade-out with their curves) and the per-play random offsets.
/// </summary>
public sealed partial class SoundEngine
{
    private readonly List<Waiting> waiting = new(8);
    private int nextPlayId;

    /// <summary>The play id the current Play action hands to every leaf it starts.</summary>
    private int startingId = -1;

    /// <summary>Actions waiting for their delay (the meter and tests).</summary>
    public int WaitingActions => waiting.Count;

    /// <summary>
    /// The play id an action works with: a Play takes a new one (recorded in the data under its container's name);
    /// another action takes the one the data holds for its container, or -1 (every instance) without data.
    /// </summary>
    private int PlayIdFor(SubSoundEvent sub, SoundPlayData? data)
    {
        var name = sub.containerTreeElement?.m_Name;
        if (string.IsNullOrEmpty(name))
            return -1;
        if (sub.executeSoundType == ExecuteSoundType.Play)
        {
            nextPlayId = nextPlayId == int.MaxValue ? 1 : nextPlayId + 1;
            data?.AddItem(name, nextPlayId);
            return nextPlayId;
        }
        return data is null ? -1 : data.GetID(name);
    }

    /// <summary>Holds a non-Play action until its delay has passed on the audio clock (a Play is scheduled on the mixer).</summary>
    private void Defer(AudioMixer mixer, SubSoundEvent sub, int id) =>
        waiting.Add(new Waiting { Sub = sub, Id = id, Due = mixer.DspTime + sub.DelayTime });

    private void RunDueActions(AudioMixer mixer, double now)
    {
        for (var i = 0; i < waiting.Count; i++)
        {
            var w = waiting[i];
            if (w.Paused || w.Due > now)
                continue;
            waiting.RemoveAt(i--);
            Run(mixer, w.Sub, w.Id);
        }
    }

    /// <summary>A stop also ends the actions still waiting for the same container (and id).</summary>
    private void CancelWaiting(ContainerTreeElement? target, int id)
    {
        for (var i = waiting.Count - 1; i >= 0; i--)
        {
            var w = waiting[i];
            if (target is null || (ReferenceEquals(w.Sub.containerTreeElement, target) && (id < 0 || w.Id == id)))
                waiting.RemoveAt(i);
        }
    }

    /// <summary>
    /// Pauses or resumes the instances under the target (with an id, only that play): the voice holds its place and
    /// its whole timeline, a start still to come included; fades and the clip's envelope hold with it. Actions
    /// waiting for the same container hold their remaining delay too.
    /// </summary>
    private void PauseUnder(AudioMixer mixer, ContainerTreeElement? target, int id, bool pause)
    {
        var now = mixer.DspTime;
        foreach (var p in playing)
        {
            if (p.Stopping || p.Paused == pause || (target is not null && !Aims(p, target, id)))
                continue;
            p.Paused = pause;
            mixer.SetPaused(p.Voice, pause);
            if (pause)
            {
                p.PausedAt = now;
                continue;
            }
            var held = now - p.PausedAt;
            p.StartedAt += held;
            p.PassStartedAt += held;
            if (p.PassEnd > 0)
                p.PassEnd += held;
            p.FadeStart += held;
            p.MuteStart += held;
        }
        for (var i = 0; i < waiting.Count; i++)
        {
            var w = waiting[i];
            if (w.Paused == pause || (target is not null && (!ReferenceEquals(w.Sub.containerTreeElement, target) || (id >= 0 && w.Id != id))))
                continue;
            w.Paused = pause;
            if (pause)
                w.PausedAt = now;
            else
                w.Due += now - w.PausedAt;
            waiting[i] = w;
        }
    }

    /// <summary>Ends the looping of the instances under the target: the pass that sounds now is the last.</summary>
    private void BreakUnder(AudioMixer mixer, ContainerTreeElement target, int id)
    {
        foreach (var p in playing)
        {
            if (p.Stopping || !p.Leaf.Loop || !Aims(p, target, id))
                continue;
            var leaf = p.Leaf;
            if (leaf.EndBlank > 0f)
            {
                // its passes are voices of their own: the one that sounds (or waits) is the last
                p.PassesLeft = 0;
                continue;
            }
            var rate = leaf.Clip!.SampleRate;
            var position = mixer.GetPosition(p.Voice) / rate;
            var started = mixer.GetState(p.Voice) is MixerVoiceState.Sounding or MixerVoiceState.Virtual or MixerVoiceState.Paused;
            // the rest of this pass on the mix clock; a voice not yet started plays one pass from its start
            var rest = started ? Math.Max(0.0, leaf.LoopEnd - position) : leaf.LoopEnd - leaf.StartAt;
            var from = started ? mixer.MixedFrames : AudioMixer.FrameOf(p.StartedAt);
            mixer.SetScheduledEnd(p.Voice, from + AudioMixer.FrameOf(rest / Math.Max(0.01f, p.Pitch * p.ValuePitch)));
        }
    }

    /// <summary>Whether an action aimed at the target (and play id; -1 for every play) reaches this instance.</summary>
    private static bool Aims(Playing p, ContainerTreeElement target, int id) => (id < 0 || p.PlayId == id) && IsUnder(p, target);

    /// <summary>
    /// The level of a pass: up along the clip's fade-in (and, on the first pass, the Play's fade) until the fade-in
    /// part ends, then steady, then down along the clip's fade-out to the pass's end (the remaining time drives the
    /// curve, so the level reaches 0 exactly there). The first pass's fade-in part lasts the longer of the clip's
    /// fade-in and the Play's fade, and its fade-out part the longer of the clip's fade-out and the Play's fade,
    /// within what the fade-in part leaves; a long Play fade so holds the clip's fade-out back to the pass's last
    /// moments. The passes after the first fade in and out by the clip alone.
    /// </summary>
    private static float ClipEnvelope(Playing p, double now)
    {
        var leaf = p.Leaf;
        if (leaf.FadeIn <= 0f && leaf.FadeOut <= 0f && (p.PlayFade <= 0f || p.Pass > 0))
            return 1f;
        var pitch = Math.Max(0.01f, p.Pitch * p.ValuePitch);
        var t = (now - p.PassStartedAt) * pitch;
        if (t < 0)
            return 0f;
        var first = p.Pass == 0;
        double passStart = first ? leaf.StartAt : leaf.LoopStart, passEnd = leaf.Loop ? leaf.LoopEnd : leaf.EndAt;
        var position = passStart + t;
        if (leaf.Loop && leaf.EndBlank <= 0f && position >= leaf.LoopEnd)
        {
            var length = leaf.LoopEnd - leaf.LoopStart;
            position = length > 0 ? leaf.LoopStart + (position - leaf.LoopEnd) % length : leaf.LoopStart;
            passStart = leaf.LoopStart;
            first = false;
        }
        if (position >= passEnd)
            return 0f;
        var passLength = (float)(passEnd - passStart);
        var playFade = first ? p.PlayFade * pitch : 0f;
        var enter = Math.Min(Math.Max(leaf.FadeIn, playFade), passLength);
        var exit = Math.Min(Math.Max(leaf.FadeOut, playFade), passLength - enter);
        var into = (float)(position - passStart);
        var level = 1f;
        if (into < enter)
        {
            if (leaf.FadeIn > 0f && into < leaf.FadeIn)
                level *= RuntimeUtils.EvaluateIn(leaf.FadeInEase, into, leaf.FadeIn);
            if (playFade > 0f)
                level *= RuntimeUtils.EvaluateIn(CurveEase.Linear, into, playFade);
            return level;
        }
        var left = (float)(passEnd - position);
        if (exit > 0f && left < exit)
            level *= RuntimeUtils.EvaluateIn(leaf.FadeOutEase, left, leaf.FadeOut);
        return level;
    }

    /// <summary>
    /// The clip's timing from its authored record: the trimmed start and end, loop points (the authored ones when it
    /// overrides the file's, else the trimmed start and end), fades and their curves; an end of 0 is the clip's end.
    /// </summary>
    private static void ReadTiming(Leaf leaf, ContainerTreeElement node, AudioClip clip)
    {
        var length = clip.Length;
        var info = RuntimeUtils.GetClipItemInfo(node)?.clipInfo;
        var start = info is null ? 0.0 : Math.Clamp(info.startTime, 0f, (float)length);
        var end = info is null || info.endTime <= 0f ? length : Math.Clamp(info.endTime, 0f, (float)length);
        if (end - start < 1e-3)
        {
            start = 0;
            end = length;
        }
        leaf.StartAt = start;
        leaf.EndAt = end;
        leaf.LoopStart = start;
        leaf.LoopEnd = end;
        if (info is { overrideWavLoopPoints: true })
        {
            var loopEnd = info.loopEnd <= 0f ? end : Math.Clamp(info.loopEnd, 0f, (float)length);
            var loopStart = Math.Clamp(info.loopStart, 0f, (float)loopEnd);
            if (loopEnd - loopStart >= 1e-3 && loopEnd > start)
            {
                leaf.LoopStart = loopStart;
                leaf.LoopEnd = loopEnd;
            }
        }
        var pass = (float)(end - start);
        leaf.FadeIn = info is null ? 0f : Math.Clamp(info.fadeInTime, 0f, pass);
        leaf.FadeOut = info is null ? 0f : Math.Clamp(info.fadeOutTime, 0f, pass - leaf.FadeIn);
        leaf.FadeInEase = info?.fadeInEase ?? CurveEase.Linear;
        leaf.EndBlank = info is null ? 0f : Math.Max(0f, info.endBlankLength);
        leaf.FadeOutEase = info?.fadeOutEase ?? CurveEase.Linear;
    }

    /// <summary>The authored filters (the largest percentage on the chain) and whether any container draws offsets per play.</summary>
    private static void ReadFiltersAndAdditions(Leaf leaf, List<ContainerTreeElement> chain)
    {
        float lpf = 0f, hpf = 0f;
        var additions = false;
        foreach (var c in chain)
        {
            lpf = Math.Max(lpf, AuthoredPercent(c, StateBoxValue.Lpf));
            hpf = Math.Max(hpf, AuthoredPercent(c, StateBoxValue.Hpf));
            if (c.referenceContainer?.mSoundSourceConfig is { } config && (config.volumeAdd.isRandom || config.pitchAdd.isRandom))
                additions = true;
        }
        leaf.Lpf = Math.Clamp(lpf, 0f, 100f);
        leaf.Hpf = Math.Clamp(hpf, 0f, 100f);
        leaf.HasAdditions = additions;
        var rtpc = false;
        var states = false;
        foreach (var c in chain)
        {
            rtpc |= c.referenceContainer?.rtpcBox?.HasRTPC() == true;
            states |= c.referenceContainer?.targetStates?.groupData is { Count: > 0 };
        }
        leaf.HasRtpc = rtpc;
        leaf.HasStates = states;
    }

    /// <summary>Each container's random volume (dB) and pitch offsets, drawn once per play from the engine's seeded source.</summary>
    private void DrawAdditions(Leaf leaf, out float db, out float pitchFactor)
    {
        db = 0f;
        pitchFactor = 1f;
        foreach (var c in leaf.Chain)
        {
            if (c.referenceContainer?.mSoundSourceConfig is not { } config)
                continue;
            db += Draw(config.volumeAdd);
            var add = Draw(config.pitchAdd);
            if (add != 0f)
            {
                var authored = c.GetPitch() + c.GetRTPCPitch() + c.GetStateBoxPitch();
                pitchFactor *= authored > 0.01f ? (authored + add) / authored : 1f;
            }
        }
    }

    private float Draw(AdditionBasicData range)
    {
        if (!range.isRandom || AdditionBasicData.ApproximatelyEqual(range.addMin, range.addMax))
            return 0f;
        return range.addMin + (float)random.NextDouble() * (range.addMax - range.addMin);
    }

    /// <summary>One action waiting for its delay; its remaining time holds while a pause of its container lasts.</summary>
    private struct Waiting
    {
        public SubSoundEvent Sub;
        public int Id;
        public double Due;
        public bool Paused;
        public double PausedAt;
    }
}

/// <summary>
/// The play ids an execution started, by container name: passed back to a later execution, its actions aim at
/// exactly those plays. Reused by its caller; recording allocates only when a new container name is seen.
/// </summary>
public sealed class SoundPlayData
{
    private readonly Dictionary<string, int> ids = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, int> Items => ids;

    public void AddItem(string containerName, int id) => ids[containerName] = id;

    /// <summary>The play id recorded for the container; -1 (every play) with one log line when there is none.</summary>
    public int GetID(string containerName)
    {
        if (ids.TryGetValue(containerName, out var id))
            return id;
        SoundLog.Log("The play data has no container " + containerName, LogTag.EventLog);
        return -1;
    }

    public void Clear() => ids.Clear();
}
