using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Garrow.Engine.Audio;

/// <summary>What a voice is doing, as the audio thread last published it.</summary>
public enum MixerVoiceState
{
    None = 0,
    Scheduled = 1,
    Sounding = 2,
    Virtual = 3,
    Paused = 4,
    Ended = 5,
}

/// <summary>What a voice starts with; everything can be changed later through the mixer's setters.</summary>
public struct MixerVoiceStart
{
    public AudioClip Clip;
    public float Volume;
    public float Pitch;
    public float Pan;
    public bool Loop;
    public int Priority;
    public int Group;
    /// <summary>Mixed frame at which the voice starts (≤ the clock: the next block's first sample).</summary>
    public long StartFrame;
    /// <summary>Mixed frame at which it ends; -1 for none.</summary>
    public long EndFrame;
    /// <summary>Clip frame the voice starts from.</summary>
    public double StartPosition;
    /// <summary>Clip frame a loop goes back to (0: the clip's start).</summary>
    public double LoopStart;
    /// <summary>Clip frame at which a loop goes back (0 or less: the clip's end).</summary>
    public double LoopEnd;

    public MixerVoiceStart(AudioClip clip)
    {
        Clip = clip;
        Volume = 1f;
        Pitch = 1f;
        Pan = 0f;
        Loop = false;
        Priority = 128;
        Group = AudioMixer.MasterGroup;
        StartFrame = -1;
        EndFrame = -1;
        StartPosition = 0;
        LoopStart = 0;
        LoopEnd = 0;
    }
}

/// <summary>
/// The game's software mixer: 44.1 kHz stereo float in blocks of 10 ms. Voices play clips with sample-exact
/// scheduled starts and ends, a resampled pitch, volume and pan ramped across each block, a priority, linear
/// distance roll-off from the listener, a low-pass and a high-pass biquad, into an output group. Groups (Master
/// above BGM, SFX and VO by default) have a volume in decibels and a mute; past <see cref="MaxSounding"/> sounding
/// voices the ones with the largest priority number go virtual: silent, but their play position keeps time.
/// <para>
/// Two threads meet here without a lock. The game thread calls the public setters, which push commands into a
/// single-producer ring, and reads what the audio thread publishes (the clock, each voice's state and position, the
/// meters). The audio thread calls <see cref="MixBlock"/>, which drains the ring and mixes. A host that steps the
/// mixer from its frame (headless, tests) calls both from one thread, which is then fully deterministic.
/// </para>
/// </summary>
public sealed class AudioMixer
{
    public const int SampleRate = 44_100;
    public const int BlockFrames = 441;
    public const int MaxSounding = 32;
    public const int MaxVoices = 256;
    public const int MaxGroups = 8;
    public const int MasterGroup = 0;
    public const int MeterBlocks = 10;

    /// <summary>The limiter's recovery per sample: about 50 ms back to full gain.</summary>
    private static readonly float limiterRelease = 1f - MathF.Exp(-1f / (0.05f * SampleRate));

    private const int SlotBits = 9;
    private const int SlotMask = (1 << SlotBits) - 1;

    private readonly MixerCommandRing commands = new(8192);

    // audio thread
    private readonly Voice[] voices = new Voice[MaxVoices];
    private readonly int[] candidates = new int[MaxVoices];
    private readonly float[][] groupBuffers = new float[MaxGroups][];
    private readonly Group[] groups = new Group[MaxGroups];
    private readonly float[] output = new float[BlockFrames * 2];
    private readonly float[] scratch = new float[BlockFrames * 2];
    private readonly float[] peakHistory = new float[MaxGroups * MeterBlocks];
    private readonly float[] squareHistory = new float[MaxGroups * MeterBlocks];
    private int meterIndex;
    private long voiceSequence;
    private float limiterGain = 1f;
    private Vector3 listener;
    private bool buffersSilent; // the group buffers and the output hold only zeros
    // PERF: the groups whose buffer was mixed into since it was last cleared; the others hold only zeros, so the
    // block skips clearing them and their gain pass (most blocks mix music alone, into one of the groups)
    private readonly bool[] groupTouched = new bool[MaxGroups];
    private int activeVoices; // voices with Active set, so an idle mixer skips the scan over every slot

    // published by the audio thread, read by the game thread
    private long mixedFrames;
    private readonly int[] publishedState = new int[MaxVoices];
    private readonly double[] publishedPosition = new double[MaxVoices];
    private readonly float[] publishedPeak = new float[MaxGroups];
    private readonly float[] publishedRms = new float[MaxGroups];
    private float publishedLimiterGain = 1f;
    private int publishedSounding;
    private int publishedVirtual;
    private int publishedActive;

    // game thread
    private readonly int[] generation = new int[MaxVoices];
    private readonly bool[] inUse = new bool[MaxVoices];
    private readonly AudioClip?[] clips = new AudioClip?[MaxVoices];
    private readonly int[] freeSlots = new int[MaxVoices];
    private readonly string[] groupNames = new string[MaxGroups];
    private readonly int[] groupParents = new int[MaxGroups];
    private readonly float[] groupDb = new float[MaxGroups];
    private readonly bool[] groupMute = new bool[MaxGroups];
    private int freeCount;
    private int groupCount;

    public AudioMixer()
    {
        for (var i = 0; i < MaxGroups; i++)
        {
            groupBuffers[i] = new float[BlockFrames * 2];
            groups[i].Gain = 1f;
            groups[i].Target = 1f;
        }
        for (var i = MaxVoices - 1; i >= 0; i--)
            freeSlots[freeCount++] = i;
        AddGroup("Master", -1);
        AddGroup("BGM", MasterGroup);
        AddGroup("SFX", MasterGroup);
        AddGroup("VO", MasterGroup);
    }

    /// <summary>The last 10 s of the master mix.</summary>
    public AudioCaptureRing Capture { get; } = new(SampleRate * 10);

    /// <summary>Mixed sample frames so far (published after each block).</summary>
    public long MixedFrames => Volatile.Read(ref mixedFrames);

    /// <summary>The audio clock: mixed frames over the rate, seconds.</summary>
    public double DspTime => MixedFrames / (double)SampleRate;

    public int GroupCount => groupCount;

    /// <summary>Voices mixed into the last block.</summary>
    public int SoundingVoices => Volatile.Read(ref publishedSounding);

    /// <summary>Voices past the sounding limit in the last block: silent, keeping time.</summary>
    public int VirtualVoices => Volatile.Read(ref publishedVirtual);

    /// <summary>Voices the audio thread holds (scheduled, sounding, virtual or paused).</summary>
    public int ActiveVoices => Volatile.Read(ref publishedActive);

    /// <summary>Voices the game holds a handle to.</summary>
    public int VoicesInUse => MaxVoices - freeCount;

    /// <summary>Commands refused because the ring was full.</summary>
    public long DroppedCommands => commands.Dropped;

    /// <summary>The limiter's least gain over the last block, in dB (0 when the mix stayed under full scale).</summary>
    public float LimiterReductionDb => GainToDb(Volatile.Read(ref publishedLimiterGain));

    /// <summary>Blocks an output device asked for before the mixer had them (counted by the output).</summary>
    public long Underruns => Interlocked.Read(ref underruns);

    private long underruns;

    internal void CountUnderrun() => Interlocked.Increment(ref underruns);

    // ---------------------------------------------------------------- groups (game thread)

    /// <summary>Adds an output group under a parent (which must exist already); returns its index.</summary>
    public int AddGroup(string name, int parent)
    {
        ArgumentNullException.ThrowIfNull(name);
        var existing = FindGroup(name);
        if (existing >= 0)
            return existing;
        if (groupCount >= MaxGroups)
            throw new InvalidOperationException("The mixer holds at most " + MaxGroups + " groups.");
        if (groupCount > 0 && (parent < 0 || parent >= groupCount))
            throw new ArgumentOutOfRangeException(nameof(parent));
        var index = groupCount++;
        groupNames[index] = name;
        groupParents[index] = index == 0 ? -1 : parent;
        groups[index].Parent = groupParents[index];
        return index;
    }

    /// <summary>The group of that name (ordinal, ignoring case), or -1.</summary>
    public int FindGroup(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return -1;
        for (var i = 0; i < groupCount; i++)
        {
            if (string.Equals(groupNames[i], name, StringComparison.OrdinalIgnoreCase))
                return i;
        }
        return -1;
    }

    public string GroupName(int group) => groupNames[group];

    public float GetGroupVolumeDb(int group) => groupDb[group];

    public bool IsGroupMuted(int group) => groupMute[group];

    /// <summary>The group's volume, decibels (≤ -80 is silence).</summary>
    public void SetGroupVolumeDb(int group, float db)
    {
        CheckGroup(group);
        if (float.IsNaN(db) || float.IsPositiveInfinity(db))
            return; // not a level: the group keeps its own
        groupDb[group] = db;
        Push(new MixerCommand { Kind = MixerCommandKind.SetGroupVolume, Int = group, A = db });
    }

    public void SetGroupMute(int group, bool mute)
    {
        CheckGroup(group);
        groupMute[group] = mute;
        Push(new MixerCommand { Kind = MixerCommandKind.SetGroupMute, Int = group, Flag = mute });
    }

    /// <summary>Named parameters: "&lt;Group&gt;Volume" (for example "BGMVolume") in decibels. False for an unknown name.</summary>
    public bool SetFloat(string parameter, float db)
    {
        var group = ParameterGroup(parameter);
        if (group < 0)
            return false;
        SetGroupVolumeDb(group, db);
        return true;
    }

    public bool GetFloat(string parameter, out float db)
    {
        var group = ParameterGroup(parameter);
        db = group >= 0 ? groupDb[group] : 0f;
        return group >= 0;
    }

    /// <summary>Peak of the group's output over the last 100 ms, linear.</summary>
    public float GetGroupPeak(int group) => Volatile.Read(ref publishedPeak[group]);

    /// <summary>RMS of the group's output over the last 100 ms, linear.</summary>
    public float GetGroupRms(int group) => Volatile.Read(ref publishedRms[group]);

    public void SetListenerPosition(Vector3 position) =>
        Push(new MixerCommand { Kind = MixerCommandKind.SetListener, A = position.X, B = position.Y, C = position.Z });

    // ---------------------------------------------------------------- voices (game thread)

    /// <summary>Starts a voice; <see cref="VoiceId.None"/> when all voices are taken.</summary>
    public VoiceId Play(in MixerVoiceStart start)
    {
        ArgumentNullException.ThrowIfNull(start.Clip);
        if (freeCount == 0)
        {
            Reclaim();
            if (freeCount == 0)
                return VoiceId.None;
        }
        var slot = freeSlots[--freeCount];
        inUse[slot] = true;
        clips[slot] = start.Clip;
        var gen = generation[slot] = (generation[slot] + 1) & 0x3FFFFF;
        Push(new MixerCommand
        {
            Kind = MixerCommandKind.Start,
            Voice = slot,
            Generation = gen,
            Clip = start.Clip,
            A = start.Volume,
            B = start.Pitch,
            C = start.Pan,
            Flag = start.Loop,
            Int = start.Priority,
            E = start.Group is >= 0 and < MaxGroups ? start.Group : MasterGroup,
            Frame = start.StartFrame,
            EndFrame = start.EndFrame,
            Position = start.StartPosition,
            LoopStart = start.LoopStart,
            LoopEnd = start.LoopEnd,
        });
        return new VoiceId((gen << SlotBits) | (slot + 1));
    }

    /// <summary>True from <see cref="Play"/> until the voice ends or is stopped; paused and virtual count.</summary>
    public bool IsPlaying(VoiceId voice)
    {
        if (!TrySlot(voice, out var slot))
            return false;
        var published = Volatile.Read(ref publishedState[slot]);
        if (published >> 3 == generation[slot] && (MixerVoiceState)(published & 7) == MixerVoiceState.Ended)
        {
            Free(slot);
            return false;
        }
        return true;
    }

    public MixerVoiceState GetState(VoiceId voice)
    {
        if (!TrySlot(voice, out var slot))
            return MixerVoiceState.None;
        var published = Volatile.Read(ref publishedState[slot]);
        return published >> 3 == generation[slot] ? (MixerVoiceState)(published & 7) : MixerVoiceState.Scheduled;
    }

    /// <summary>Clip frames played (as last published), 0 before the voice starts.</summary>
    public double GetPosition(VoiceId voice)
    {
        if (!TrySlot(voice, out var slot))
            return 0;
        var published = Volatile.Read(ref publishedState[slot]);
        return published >> 3 == generation[slot] ? Volatile.Read(ref publishedPosition[slot]) : 0;
    }

    public void Stop(VoiceId voice)
    {
        if (!TrySlot(voice, out var slot))
            return;
        Push(new MixerCommand { Kind = MixerCommandKind.Stop, Voice = slot, Generation = generation[slot] });
        Free(slot);
    }

    public void SetVolume(VoiceId voice, float volume) => Set(voice, MixerCommandKind.SetVolume, a: volume);

    public void SetPan(VoiceId voice, float pan) => Set(voice, MixerCommandKind.SetPan, a: pan);

    public void SetPitch(VoiceId voice, float pitch) => Set(voice, MixerCommandKind.SetPitch, a: pitch);

    public void SetPriority(VoiceId voice, int priority) => Set(voice, MixerCommandKind.SetPriority, i: priority);

    public void SetGroup(VoiceId voice, int group) => Set(voice, MixerCommandKind.SetGroup, i: group);

    public void SetLoop(VoiceId voice, bool loop) => Set(voice, MixerCommandKind.SetLoop, flag: loop);

    public void SetPaused(VoiceId voice, bool paused) => Set(voice, MixerCommandKind.SetPaused, flag: paused);

    /// <summary>Low-pass cut-off in Hz; disabled passes everything.</summary>
    public void SetLowPass(VoiceId voice, bool enabled, float cutoffHz) => Set(voice, MixerCommandKind.SetLowPass, a: cutoffHz, flag: enabled);

    public void SetHighPass(VoiceId voice, bool enabled, float cutoffHz) => Set(voice, MixerCommandKind.SetHighPass, a: cutoffHz, flag: enabled);

    /// <summary>Ends the voice at that mixed frame (-1: no scheduled end).</summary>
    public void SetScheduledEnd(VoiceId voice, long frame) => Set(voice, MixerCommandKind.SetEnd, frame: frame);

    /// <summary>Moves the voice to a clip frame.</summary>
    public void SetPosition(VoiceId voice, double clipFrame) => Set(voice, MixerCommandKind.SetPosition, position: clipFrame);

    /// <summary>Spatial voices fade linearly from full at <paramref name="minDistance"/> to silent at <paramref name="maxDistance"/>.</summary>
    public void SetSpatial(VoiceId voice, bool spatial, float minDistance, float maxDistance) =>
        Set(voice, MixerCommandKind.SetSpatial, a: minDistance, b: maxDistance, flag: spatial);

    public void SetVoicePosition(VoiceId voice, Vector3 position) =>
        Set(voice, MixerCommandKind.SetVoicePosition, a: position.X, b: position.Y, c: position.Z);

    /// <summary>The sample rate of the voice's clip (1 for none).</summary>
    public int GetClipRate(VoiceId voice) => TrySlot(voice, out var slot) && clips[slot] is { } clip ? clip.SampleRate : 1;

    /// <summary>Stops every voice playing the clip.</summary>
    public void StopClip(AudioClip clip)
    {
        for (var slot = 0; slot < MaxVoices; slot++)
        {
            if (inUse[slot] && ReferenceEquals(clips[slot], clip))
                Stop(new VoiceId((generation[slot] << SlotBits) | (slot + 1)));
        }
    }

    /// <summary>Frees the handles of voices the audio thread reports ended (the game thread calls it once a frame).</summary>
    public void Reclaim()
    {
        for (var slot = 0; slot < MaxVoices; slot++)
        {
            if (!inUse[slot])
                continue;
            var published = Volatile.Read(ref publishedState[slot]);
            if (published >> 3 == generation[slot] && (MixerVoiceState)(published & 7) == MixerVoiceState.Ended)
                Free(slot);
        }
    }

    /// <summary>Mixed frame of a point on the audio clock (seconds), rounded to the nearest sample.</summary>
    public static long FrameOf(double dspTime) => (long)Math.Round(dspTime * SampleRate);

    private void Set(VoiceId voice, MixerCommandKind kind, float a = 0, float b = 0, float c = 0, int i = 0, bool flag = false, long frame = 0, double position = 0)
    {
        if (!TrySlot(voice, out var slot))
            return;
        Push(new MixerCommand { Kind = kind, Voice = slot, Generation = generation[slot], A = a, B = b, C = c, Int = i, Flag = flag, Frame = frame, Position = position });
    }

    private void Push(in MixerCommand command) => commands.TryPush(command);

    private bool TrySlot(VoiceId voice, out int slot)
    {
        slot = (voice.Value & SlotMask) - 1;
        return slot >= 0 && slot < MaxVoices && inUse[slot] && voice.Value >> SlotBits == generation[slot];
    }

    private void Free(int slot)
    {
        if (!inUse[slot])
            return;
        inUse[slot] = false;
        clips[slot] = null;
        freeSlots[freeCount++] = slot;
    }

    private void CheckGroup(int group)
    {
        if (group < 0 || group >= groupCount)
            throw new ArgumentOutOfRangeException(nameof(group));
    }

    private int ParameterGroup(string parameter)
    {
        if (parameter is null || !parameter.EndsWith("Volume", StringComparison.Ordinal))
            return -1;
        return FindGroup(parameter[..^"Volume".Length]);
    }

    // ---------------------------------------------------------------- the audio thread

    /// <summary>Drains the commands and mixes the next block; returns the interleaved stereo block.</summary>
    public ReadOnlySpan<float> MixBlock()
    {
        var blockStart = mixedFrames;
        while (commands.TryPop(out var command))
            Apply(command, blockStart);

        // choose who sounds: started by the end of this block, not paused; the largest priority numbers go virtual
        var count = 0;
        var active = 0;
        // PERF: the scan reads every slot, cold in the cache after a frame's other work; an idle mixer skips it
        for (var i = 0; i < MaxVoices && activeVoices > 0; i++)
        {
            ref var v = ref voices[i];
            if (!v.Active)
                continue;
            active++;
            if (v.Paused || v.StartFrame >= blockStart + BlockFrames)
                continue;
            candidates[count++] = i;
        }
        if (count > MaxSounding)
            SortByImportance(count);
        var sounding = Math.Min(count, MaxSounding);
        if (count == 0 && GroupsSettled())
        {
            MixSilence();
            Publish(blockStart, sounding, count, active);
            return output;
        }
        for (var g = 0; g < MaxGroups; g++)
        {
            if (groupTouched[g])
            {
                Array.Clear(groupBuffers[g]);
                groupTouched[g] = false;
            }
        }
        buffersSilent = false;
        for (var c = 0; c < count; c++)
            Render(candidates[c], blockStart, c < sounding);

        // groups, children first (a parent always has a smaller index), then the master
        for (var g = groupCount - 1; g >= 0; g--)
        {
            ref var group = ref groups[g];
            var buffer = groupBuffers[g];
            var from = group.Gain;
            var to = group.Target;
            if (!groupTouched[g])
            {
                // nothing was mixed into this group: its samples stay zero at any gain, its meters read zero, and
                // only its gain moves on; zeros still go into a parent that holds sound, as they always did
                group.Gain = to;
                peakHistory[g * MeterBlocks + meterIndex] = 0f;
                squareHistory[g * MeterBlocks + meterIndex] = 0f;
                if (g > 0 && groupTouched[group.Parent])
                {
                    var into = groupBuffers[group.Parent];
                    for (var s = 0; s < buffer.Length; s++)
                        into[s] += buffer[s];
                }
                continue;
            }
            float peak = 0f, squares = 0f;
            for (var f = 0; f < BlockFrames; f++)
            {
                var gain = from + (to - from) * (f + 1) / BlockFrames;
                var l = buffer[2 * f] * gain;
                var r = buffer[2 * f + 1] * gain;
                buffer[2 * f] = l;
                buffer[2 * f + 1] = r;
                var al = Math.Abs(l);
                var ar = Math.Abs(r);
                if (al > peak)
                    peak = al;
                if (ar > peak)
                    peak = ar;
                squares += l * l + r * r;
            }
            group.Gain = to;
            peakHistory[g * MeterBlocks + meterIndex] = peak;
            squareHistory[g * MeterBlocks + meterIndex] = squares / (BlockFrames * 2);
            if (g > 0)
            {
                var parent = groupBuffers[group.Parent];
                for (var s = 0; s < buffer.Length; s++)
                    parent[s] += buffer[s];
                groupTouched[group.Parent] = true;
            }
        }
        Limit(groupBuffers[MasterGroup]);
        Publish(blockStart, sounding, count, active);
        return output;
    }

    // no group fades its gain this block
    private bool GroupsSettled()
    {
        for (var g = 0; g < groupCount; g++)
        {
            if (groups[g].Gain != groups[g].Target)
                return false;
        }
        return true;
    }

    /// <summary>
    /// A block with nothing sounding and no group fading: what the full mix would give, without the passes over the
    /// buffers (PERF: an idle game mixes silence every frame). Zero samples, zero meters, and the limiter's gain
    /// recovering sample by sample exactly as <see cref="Limit"/> lets it.
    /// </summary>
    private void MixSilence()
    {
        if (!buffersSilent)
        {
            for (var g = 0; g < MaxGroups; g++)
                Array.Clear(groupBuffers[g]);
            Array.Clear(groupTouched);
            Array.Clear(output);
            buffersSilent = true;
        }
        for (var g = groupCount - 1; g >= 0; g--)
        {
            peakHistory[g * MeterBlocks + meterIndex] = 0f;
            squareHistory[g * MeterBlocks + meterIndex] = 0f;
        }
        var gain = limiterGain;
        var least = MathF.Min(1f, gain);
        if (gain != 1f)
        {
            for (var f = 0; f < BlockFrames; f++)
                gain += (1f - gain) * limiterRelease;
        }
        limiterGain = gain;
        Volatile.Write(ref publishedLimiterGain, least);
    }

    private void Publish(long blockStart, int sounding, int count, int active)
    {
        Capture.Write(output, silent: buffersSilent);
        for (var g = 0; g < groupCount; g++)
        {
            float peak = 0f, squares = 0f;
            for (var k = 0; k < MeterBlocks; k++)
            {
                peak = Math.Max(peak, peakHistory[g * MeterBlocks + k]);
                squares += squareHistory[g * MeterBlocks + k];
            }
            Volatile.Write(ref publishedPeak[g], peak);
            Volatile.Write(ref publishedRms[g], MathF.Sqrt(squares / MeterBlocks));
        }
        meterIndex = (meterIndex + 1) % MeterBlocks;
        Volatile.Write(ref publishedSounding, sounding);
        Volatile.Write(ref publishedVirtual, count - sounding);
        Volatile.Write(ref publishedActive, active);
        Volatile.Write(ref mixedFrames, blockStart + BlockFrames);
    }

    /// <summary>
    /// The master's limiter: a mix that would pass full scale is turned down at once by just enough (both channels
    /// alike, so the image stays), and the gain comes back over about 50 ms, so several effects at once sound
    /// louder without the harsh edge of clipping. A mix at or under full scale passes unchanged.
    /// </summary>
    private void Limit(float[] master)
    {
        var gain = limiterGain;
        var least = 1f;
        for (var f = 0; f < BlockFrames; f++)
        {
            var l = master[2 * f];
            var r = master[2 * f + 1];
            var peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            if (peak * gain > 1f)
                gain = 1f / peak;
            output[2 * f] = Math.Clamp(l * gain, -1f, 1f);
            output[2 * f + 1] = Math.Clamp(r * gain, -1f, 1f);
            if (gain < least)
                least = gain;
            gain += (1f - gain) * limiterRelease;
        }
        limiterGain = gain;
        Volatile.Write(ref publishedLimiterGain, least);
    }

    private void SortByImportance(int count)
    {
        // insertion sort: smaller priority number first, then the older voice; no allocation
        for (var i = 1; i < count; i++)
        {
            var item = candidates[i];
            var j = i - 1;
            while (j >= 0 && MoreImportant(item, candidates[j]))
            {
                candidates[j + 1] = candidates[j];
                j--;
            }
            candidates[j + 1] = item;
        }
    }

    private bool MoreImportant(int a, int b)
    {
        ref var va = ref voices[a];
        ref var vb = ref voices[b];
        return va.Priority != vb.Priority ? va.Priority < vb.Priority : va.Sequence < vb.Sequence;
    }

    private void Apply(in MixerCommand c, long blockStart)
    {
        // a setter given a number that is not finite (a bad table value, a caller's division by zero) is left out:
        // it would poison the mix for good (a NaN in the limiter) or send the resampler's reads outside the clip
        if (c.Kind != MixerCommandKind.Start && !FiniteArguments(c))
            return;
        switch (c.Kind)
        {
            case MixerCommandKind.SetListener:
                listener = new Vector3(c.A, c.B, c.C);
                return;
            case MixerCommandKind.SetGroupVolume:
                groups[c.Int].Db = c.A;
                groups[c.Int].Target = groups[c.Int].Muted ? 0f : DbToGain(c.A);
                return;
            case MixerCommandKind.SetGroupMute:
                groups[c.Int].Muted = c.Flag;
                groups[c.Int].Target = c.Flag ? 0f : DbToGain(groups[c.Int].Db);
                return;
        }
        ref var v = ref voices[c.Voice];
        if (c.Kind == MixerCommandKind.Start)
        {
            var clip = c.Clip!;
            if (!v.Active)
                activeVoices++;
            v = default;
            v.Active = true;
            v.Generation = c.Generation;
            v.Sequence = ++voiceSequence;
            v.Samples = clip.Samples;
            v.Channels = clip.Channels;
            v.Frames = clip.Frames;
            v.RateRatio = clip.SampleRate / (double)SampleRate;
            // a start's numbers that are not finite take their defaults
            v.Volume = float.IsFinite(c.A) ? c.A : 1f;
            v.Pitch = float.IsFinite(c.B) ? Math.Max(0f, c.B) : 1f;
            v.Pan = float.IsFinite(c.C) ? Math.Clamp(c.C, -1f, 1f) : 0f;
            v.Loop = c.Flag;
            v.Priority = c.Int;
            v.Group = (int)c.E < groupCount ? (int)c.E : MasterGroup;
            v.StartFrame = c.Frame < blockStart ? blockStart : c.Frame;
            v.EndFrame = c.EndFrame < 0 ? -1 : c.EndFrame;
            v.Position = double.IsNaN(c.Position) ? 0 : Math.Clamp(c.Position, 0, Math.Max(0, v.Frames));
            SetLoopRegion(ref v, c.LoopStart, c.LoopEnd);
            v.FirstBlock = true;
            Publish(c.Voice, ref v, MixerVoiceState.Scheduled);
            return;
        }
        if (!v.Active || v.Generation != c.Generation)
            return;
        switch (c.Kind)
        {
            case MixerCommandKind.Stop:
                End(c.Voice, ref v);
                break;
            case MixerCommandKind.SetVolume:
                v.Volume = c.A;
                break;
            case MixerCommandKind.SetPan:
                v.Pan = Math.Clamp(c.A, -1f, 1f);
                break;
            case MixerCommandKind.SetPitch:
                v.Pitch = Math.Max(0f, c.A);
                break;
            case MixerCommandKind.SetPriority:
                v.Priority = c.Int;
                break;
            case MixerCommandKind.SetGroup:
                v.Group = c.Int >= 0 && c.Int < groupCount ? c.Int : MasterGroup;
                break;
            case MixerCommandKind.SetLoop:
                v.Loop = c.Flag;
                break;
            case MixerCommandKind.SetPaused:
                if (c.Flag == v.Paused)
                    break;
                v.Paused = c.Flag;
                if (c.Flag)
                {
                    v.PausedAt = blockStart;
                    Publish(c.Voice, ref v, MixerVoiceState.Paused);
                    break;
                }
                // a pause holds the voice's whole timeline: a start still to come and a scheduled end move on by it
                var held = blockStart - v.PausedAt;
                if (v.StartFrame > v.PausedAt)
                    v.StartFrame += held;
                if (v.EndFrame >= 0)
                    v.EndFrame += held;
                Publish(c.Voice, ref v, v.StartFrame > blockStart ? MixerVoiceState.Scheduled : MixerVoiceState.Sounding);
                break;
            case MixerCommandKind.SetLowPass:
                if (c.Flag && (!v.LowPass.Enabled || v.LowPass.Cutoff != c.A))
                    v.LowPass.Configure(highPass: false, c.A, SampleRate);
                if (c.Flag && !v.LowPass.Enabled)
                    v.LowPass.Reset();
                v.LowPass.Enabled = c.Flag;
                break;
            case MixerCommandKind.SetHighPass:
                if (c.Flag && (!v.HighPass.Enabled || v.HighPass.Cutoff != c.A))
                    v.HighPass.Configure(highPass: true, c.A, SampleRate);
                if (c.Flag && !v.HighPass.Enabled)
                    v.HighPass.Reset();
                v.HighPass.Enabled = c.Flag;
                break;
            case MixerCommandKind.SetEnd:
                v.EndFrame = c.Frame;
                break;
            case MixerCommandKind.SetPosition:
                v.Position = Math.Clamp(c.Position, 0, Math.Max(0, v.Frames));
                break;
            case MixerCommandKind.SetSpatial:
                v.Spatial = c.Flag;
                v.MinDistance = c.A;
                v.MaxDistance = c.B;
                break;
            case MixerCommandKind.SetVoicePosition:
                v.Where = new Vector3(c.A, c.B, c.C);
                break;
        }
    }

    // the numbers a setter carries, for the kinds that carry them
    private static bool FiniteArguments(in MixerCommand c) => c.Kind switch
    {
        MixerCommandKind.SetListener or MixerCommandKind.SetVoicePosition => float.IsFinite(c.A) && float.IsFinite(c.B) && float.IsFinite(c.C),
        MixerCommandKind.SetSpatial => float.IsFinite(c.A) && float.IsFinite(c.B),
        // a group at minus infinity decibels is silent, as at -80
        MixerCommandKind.SetGroupVolume => !float.IsNaN(c.A) && !float.IsPositiveInfinity(c.A),
        MixerCommandKind.SetVolume or MixerCommandKind.SetPan or MixerCommandKind.SetPitch
            or MixerCommandKind.SetLowPass or MixerCommandKind.SetHighPass => float.IsFinite(c.A),
        MixerCommandKind.SetPosition => !double.IsNaN(c.Position),
        _ => true,
    };

    private void Filter(ref Biquad q, int from, int to)
    {
        float b0 = q.b0, b1 = q.b1, b2 = q.b2, a1 = q.a1, a2 = q.a2;
        float l1 = q.l1, l2 = q.l2, r1 = q.r1, r2 = q.r2;
        ref var tmp = ref MemoryMarshal.GetArrayDataReference(scratch);
        for (var f = from; f < to; f++)
        {
            ref var o = ref Unsafe.Add(ref tmp, 2 * f);
            var x = o;
            var y = b0 * x + l1;
            l1 = b1 * x - a1 * y + l2;
            l2 = b2 * x - a2 * y;
            o = y;
            ref var p = ref Unsafe.Add(ref o, 1);
            x = p;
            y = b0 * x + r1;
            r1 = b1 * x - a1 * y + r2;
            r2 = b2 * x - a2 * y;
            p = y;
        }
        // flush values too small to hear, so a silent tail never runs on denormal numbers
        q.l1 = MathF.Abs(l1) < 1e-20f ? 0f : l1;
        q.l2 = MathF.Abs(l2) < 1e-20f ? 0f : l2;
        q.r1 = MathF.Abs(r1) < 1e-20f ? 0f : r1;
        q.r2 = MathF.Abs(r2) < 1e-20f ? 0f : r2;
    }

    private void Render(int slot, long blockStart, bool audible)
    {
        ref var v = ref voices[slot];
        var from = v.StartFrame > blockStart ? (int)(v.StartFrame - blockStart) : 0;
        var to = BlockFrames;
        var endsHere = false;
        if (v.EndFrame >= 0 && v.EndFrame < blockStart + BlockFrames)
        {
            to = Math.Max(from, (int)(v.EndFrame - blockStart));
            endsHere = true;
        }

        var gain = v.Volume * Attenuation(ref v);
        var targetL = gain * (v.Pan > 0f ? 1f - v.Pan : 1f);
        var targetR = gain * (v.Pan < 0f ? 1f + v.Pan : 1f);
        if (v.FirstBlock)
        {
            v.GainL = targetL;
            v.GainR = targetR;
            v.FirstBlock = false;
        }
        var step = v.Pitch * v.RateRatio;
        var frames = v.Frames;
        var samples = v.Samples;
        var stereo = v.Channels == 2;
        var pos = v.Position;
        // the reads below go without bounds checks: a voice whose place or pace is not a number ends here instead
        if (frames == 0 || !(pos >= 0) || !double.IsFinite(step))
        {
            End(slot, ref v);
            return;
        }

        if (!audible)
        {
            // virtual: no sound, the position moves as if it played
            pos += step * (to - from);
            if (pos >= (v.Loop ? v.LoopEnd : frames))
            {
                if (v.Loop)
                    pos = Wrap(ref v, pos);
                else
                    endsHere = true;
            }
            v.Position = pos;
            v.GainL = targetL;
            v.GainR = targetR;
            if (endsHere)
                End(slot, ref v);
            else
                Publish(slot, ref v, MixerVoiceState.Virtual);
            return;
        }

        var buffer = groupBuffers[v.Group];
        groupTouched[v.Group] = true;
        var loop = v.Loop;
        var last = frames - 1;
        if (samples.Length < frames * (stereo ? 2 : 1) || to > BlockFrames)
            throw new InvalidOperationException("voice buffers out of step");
        ref var src = ref MemoryMarshal.GetArrayDataReference(samples);
        ref var tmp = ref MemoryMarshal.GetArrayDataReference(scratch);
        // pass 1: resample into the scratch block
        var end = from;
        var limit = loop ? v.LoopEnd : frames;
        var loopFirst = (int)v.LoopStart;
        for (var f = from; f < to; f++)
        {
            if (pos >= limit)
            {
                if (!loop)
                {
                    endsHere = true;
                    break;
                }
                pos = Wrap(ref v, pos);
            }
            var i0 = (int)pos;
            var frac = (float)(pos - i0);
            var i1 = i0 < last && i0 + 1 < limit ? i0 + 1 : loop ? loopFirst : i0;
            // indexes are in range by construction (0 <= i0, i1 < frames); reading without bounds checks
            ref var o = ref Unsafe.Add(ref tmp, 2 * f);
            if (stereo)
            {
                var l0 = Unsafe.Add(ref src, 2 * i0);
                var r0 = Unsafe.Add(ref src, 2 * i0 + 1);
                o = l0 + (Unsafe.Add(ref src, 2 * i1) - l0) * frac;
                Unsafe.Add(ref o, 1) = r0 + (Unsafe.Add(ref src, 2 * i1 + 1) - r0) * frac;
            }
            else
            {
                var m0 = Unsafe.Add(ref src, i0);
                var m = m0 + (Unsafe.Add(ref src, i1) - m0) * frac;
                o = m;
                Unsafe.Add(ref o, 1) = m;
            }
            pos += step;
            end = f + 1;
        }
        // passes 2 and 3: the filters, each over the block with its state in registers
        if (v.LowPass.Enabled)
            Filter(ref v.LowPass, from, end);
        if (v.HighPass.Enabled)
            Filter(ref v.HighPass, from, end);
        // pass 4: into the group at the ramped gain
        ref var dst = ref MemoryMarshal.GetArrayDataReference(buffer);
        var gl = v.GainL + (targetL - v.GainL) * (from + 1) / BlockFrames;
        var gr = v.GainR + (targetR - v.GainR) * (from + 1) / BlockFrames;
        var dl = (targetL - v.GainL) / BlockFrames;
        var dr = (targetR - v.GainR) / BlockFrames;
        for (var f = from; f < end; f++)
        {
            ref var o = ref Unsafe.Add(ref dst, 2 * f);
            ref var t = ref Unsafe.Add(ref tmp, 2 * f);
            o += t * gl;
            Unsafe.Add(ref o, 1) += Unsafe.Add(ref t, 1) * gr;
            gl += dl;
            gr += dr;
        }
        if (!endsHere && pos >= limit)
        {
            if (v.Loop)
                pos = Wrap(ref v, pos);
            else
                endsHere = true;
        }
        v.Position = pos;
        v.GainL = targetL;
        v.GainR = targetR;
        if (endsHere)
            End(slot, ref v);
        else
            Publish(slot, ref v, MixerVoiceState.Sounding);
    }

    /// <summary>Takes a looping voice's position past the loop's end back into the loop region.</summary>
    private static double Wrap(ref Voice v, double pos)
    {
        var length = v.LoopEnd - v.LoopStart;
        pos -= length;
        if (pos >= v.LoopEnd)
            pos = v.LoopStart + (pos - v.LoopStart) % length;
        return pos;
    }

    /// <summary>The loop region in clip frames: the whole clip unless a shorter region inside it is given.</summary>
    private static void SetLoopRegion(ref Voice v, double start, double end)
    {
        var frames = Math.Max(0, v.Frames);
        // written so that a bound that is not a number fails each test: the whole clip
        if (!(end > 0 && end <= frames))
            end = frames;
        if (!(start >= 0 && start < end - 1))
            start = 0;
        v.LoopStart = start;
        v.LoopEnd = end;
    }

    private float Attenuation(ref Voice v)
    {
        if (!v.Spatial)
            return 1f;
        var d = Vector3.Distance(listener, v.Where);
        if (d <= v.MinDistance)
            return 1f;
        if (d >= v.MaxDistance || v.MaxDistance <= v.MinDistance)
            return 0f;
        return 1f - (d - v.MinDistance) / (v.MaxDistance - v.MinDistance);
    }

    private void End(int slot, ref Voice v)
    {
        Publish(slot, ref v, MixerVoiceState.Ended);
        if (v.Active)
            activeVoices--;
        v.Active = false;
        v.Samples = null!;
    }

    private void Publish(int slot, ref Voice v, MixerVoiceState state)
    {
        Volatile.Write(ref publishedPosition[slot], v.Position);
        Volatile.Write(ref publishedState[slot], (v.Generation << 3) | (int)state);
    }

    /// <summary>Decibels to a linear gain; -80 dB and below is silence.</summary>
    public static float DbToGain(float db) => db <= -80f ? 0f : MathF.Pow(10f, db / 20f);

    /// <summary>A linear level in dBFS (-200 for silence).</summary>
    public static float GainToDb(float gain) => gain <= 1e-10f ? -200f : 20f * MathF.Log10(gain);

    private struct Group
    {
        public int Parent;
        public float Db;
        public bool Muted;
        public float Gain;
        public float Target;
    }

    private struct Voice
    {
        public bool Active;
        public bool Loop;
        public bool Paused;
        public bool FirstBlock;
        public bool Spatial;
        public int Generation;
        public int Channels;
        public int Frames;
        public int Priority;
        public int Group;
        public long Sequence;
        public long StartFrame;
        public long EndFrame;
        public long PausedAt;
        public double Position;
        public double LoopStart;
        public double LoopEnd;
        public double RateRatio;
        public float Volume;
        public float Pitch;
        public float Pan;
        public float GainL;
        public float GainR;
        public float MinDistance;
        public float MaxDistance;
        public Vector3 Where;
        public float[] Samples;
        public Biquad LowPass;
        public Biquad HighPass;
    }
}
