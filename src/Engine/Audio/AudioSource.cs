namespace Garrow.Engine.Audio;

/// <summary>
/// Plays a clip from a scene object through the runtime's mixer: <see cref="Play"/> restarts the source's own voice,
/// <see cref="PlayOneShot"/> layers extra sounds, <see cref="PlayScheduled"/> starts on an exact sample of the audio
/// clock. A priority, an output group, distance roll-off and the object's <see cref="AudioLowPassFilter"/> and
/// <see cref="AudioHighPassFilter"/> apply to the own voice. Disabling or destroying the source stops everything it plays.
/// </summary>
public class AudioSource : Component
{
    private readonly List<VoiceId> oneShots = new();
    private VoiceId voice;
    private float volume = 1f;
    private float pitch = 1f;
    private float pan;
    private bool mute;
    private bool paused;
    private bool loop;
    private int priority = 128;
    private float spatialBlend;
    private float minDistance = 1f;
    private float maxDistance = 500f;
    private AudioMixerGroup? outputGroup;
    private double scheduledEnd = -1;
    private System.Numerics.Vector3 lastPosition = new(float.NaN);

    public AudioClip? Clip { get; set; }

    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (voice.IsValid)
                Mixer.SetLoop(voice, value);
        }
    }

    /// <summary>Starts <see cref="Clip"/> when the source is enabled.</summary>
    public bool PlayOnAwake { get; set; }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = Math.Clamp(value, 0.01f, 4f);
            if (voice.IsValid)
                Mixer.SetPitch(voice, pitch);
        }
    }

    /// <summary>-1 left to 1 right.</summary>
    public float PanStereo
    {
        get => pan;
        set
        {
            pan = Math.Clamp(value, -1f, 1f);
            if (voice.IsValid)
                Mixer.SetPan(voice, pan);
        }
    }

    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            ApplyVolume();
        }
    }

    /// <summary>0 most important to 256 least; past the mixer's sounding limit the largest numbers go virtual.</summary>
    public int Priority
    {
        get => priority;
        set
        {
            priority = Math.Clamp(value, 0, 256);
            if (voice.IsValid)
                Mixer.SetPriority(voice, priority);
        }
    }

    /// <summary>The group the source plays into (by name in the mixer; none or unknown: the master).</summary>
    public AudioMixerGroup? OutputAudioMixerGroup
    {
        get => outputGroup;
        set
        {
            outputGroup = value;
            if (voice.IsValid)
                Mixer.SetGroup(voice, GroupIndex());
        }
    }

    /// <summary>0 plays at full level everywhere; above 0 the level falls linearly with the distance to the listener.</summary>
    public float SpatialBlend
    {
        get => spatialBlend;
        set
        {
            spatialBlend = Math.Clamp(value, 0f, 1f);
            ApplySpatial();
        }
    }

    public float MinDistance
    {
        get => minDistance;
        set
        {
            minDistance = Math.Max(0f, value);
            ApplySpatial();
        }
    }

    public float MaxDistance
    {
        get => maxDistance;
        set
        {
            maxDistance = Math.Max(0f, value);
            ApplySpatial();
        }
    }

    /// <summary>True while the source's own voice plays, waits for its scheduled start, or is paused.</summary>
    public bool IsPlaying => voice.IsValid && Mixer.IsPlaying(voice);

    /// <summary>Seconds into the clip of the source's own voice; setting it moves the voice.</summary>
    public double Time
    {
        get => voice.IsValid ? Mixer.GetPosition(voice) / Mixer.GetClipRate(voice) : 0;
        set
        {
            if (voice.IsValid && Clip is not null)
                Mixer.SetPosition(voice, Math.Max(0, value) * Clip.SampleRate);
        }
    }

    /// <summary>The clip frame of the own voice.</summary>
    public int TimeSamples
    {
        get => voice.IsValid ? (int)Mixer.GetPosition(voice) : 0;
        set
        {
            if (voice.IsValid)
                Mixer.SetPosition(voice, Math.Max(0, value));
        }
    }

    private static AudioMixer Mixer => AudioSystem.Current.Mixer;

    /// <summary>Plays <see cref="Clip"/> from the start (stopping what the source itself was playing).</summary>
    public void Play() => StartOwnVoice(-1);

    /// <summary>Plays <see cref="Clip"/> from its start on the sample of <paramref name="dspTime"/> on the audio clock.</summary>
    public void PlayScheduled(double dspTime) => StartOwnVoice(AudioMixer.FrameOf(dspTime));

    /// <summary>Ends the own voice on the sample of <paramref name="dspTime"/> on the audio clock.</summary>
    public void SetScheduledEndTime(double dspTime)
    {
        scheduledEnd = dspTime;
        if (voice.IsValid)
            Mixer.SetScheduledEnd(voice, AudioMixer.FrameOf(dspTime));
    }

    /// <summary>Plays a clip over whatever the source plays; it stops with the source.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsActiveAndEnabled)
            return;
        oneShots.RemoveAll(static v => !AudioSystem.Current.Mixer.IsPlaying(v));
        oneShots.Add(Mixer.Play(new MixerVoiceStart(clip)
        {
            Volume = EffectiveVolume(volumeScale),
            Pitch = pitch,
            Pan = pan,
            Priority = priority,
            Group = GroupIndex(),
        }));
    }

    public void Stop()
    {
        StopOwnVoice();
        foreach (var v in oneShots)
            Mixer.Stop(v);
        oneShots.Clear();
    }

    public void Pause()
    {
        if (voice.IsValid && !paused)
        {
            Mixer.SetPaused(voice, true);
            paused = true;
        }
    }

    public void UnPause()
    {
        if (voice.IsValid && paused)
        {
            Mixer.SetPaused(voice, false);
            paused = false;
        }
    }

    /// <summary>The filters call it when they change.</summary>
    internal void ApplyFilters()
    {
        if (!voice.IsValid)
            return;
        var lp = GetComponent<AudioLowPassFilter>();
        var hp = GetComponent<AudioHighPassFilter>();
        Mixer.SetLowPass(voice, lp is { Enabled: true }, lp?.CutoffFrequency ?? 22000f);
        Mixer.SetHighPass(voice, hp is { Enabled: true }, hp?.CutoffFrequency ?? 10f);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null)
            Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void LateUpdate()
    {
        if (!voice.IsValid || spatialBlend <= 0f)
            return;
        var where = Transform.Position;
        if (where != lastPosition)
        {
            lastPosition = where;
            Mixer.SetVoicePosition(voice, where);
        }
    }

    private void StartOwnVoice(long startFrame)
    {
        StopOwnVoice();
        if (Clip is null || !IsActiveAndEnabled)
            return;
        voice = Mixer.Play(new MixerVoiceStart(Clip)
        {
            Volume = EffectiveVolume(1f),
            Pitch = pitch,
            Pan = pan,
            Loop = loop,
            Priority = priority,
            Group = GroupIndex(),
            StartFrame = startFrame,
            EndFrame = scheduledEnd >= 0 ? AudioMixer.FrameOf(scheduledEnd) : -1,
        });
        scheduledEnd = -1;
        paused = false;
        lastPosition = new System.Numerics.Vector3(float.NaN);
        ApplySpatial();
        ApplyFilters();
    }

    private int GroupIndex()
    {
        var index = Mixer.FindGroup(outputGroup?.Name);
        return index >= 0 ? index : AudioMixer.MasterGroup;
    }

    private void ApplySpatial()
    {
        if (!voice.IsValid)
            return;
        Mixer.SetSpatial(voice, spatialBlend > 0f, minDistance, maxDistance);
        if (spatialBlend > 0f)
        {
            lastPosition = Transform.Position;
            Mixer.SetVoicePosition(voice, lastPosition);
        }
    }

    private float EffectiveVolume(float scale) => mute ? 0f : volume * scale;

    private void ApplyVolume()
    {
        if (voice.IsValid)
            Mixer.SetVolume(voice, EffectiveVolume(1f));
    }

    private void StopOwnVoice()
    {
        if (voice.IsValid)
            Mixer.Stop(voice);
        voice = VoiceId.None;
        paused = false;
    }
}

/// <summary>A low-pass filter on the object's <see cref="AudioSource"/>: passes below the cut-off (Hz).</summary>
public sealed class AudioLowPassFilter : Component
{
    private float cutoff = 5000f;

    public float CutoffFrequency
    {
        get => cutoff;
        set
        {
            cutoff = Math.Clamp(value, 10f, 22000f);
            GetComponent<AudioSource>()?.ApplyFilters();
        }
    }

    protected internal override void OnEnable() => GetComponent<AudioSource>()?.ApplyFilters();

    protected internal override void OnDisable() => GetComponent<AudioSource>()?.ApplyFilters();
}

/// <summary>A high-pass filter on the object's <see cref="AudioSource"/>: passes above the cut-off (Hz).</summary>
public sealed class AudioHighPassFilter : Component
{
    private float cutoff = 5000f;

    public float CutoffFrequency
    {
        get => cutoff;
        set
        {
            cutoff = Math.Clamp(value, 10f, 22000f);
            GetComponent<AudioSource>()?.ApplyFilters();
        }
    }

    protected internal override void OnEnable() => GetComponent<AudioSource>()?.ApplyFilters();

    protected internal override void OnDisable() => GetComponent<AudioSource>()?.ApplyFilters();
}
