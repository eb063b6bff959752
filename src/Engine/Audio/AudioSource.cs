namespace Garrow.Engine.Audio;

/// <summary>
/// Plays a clip from a scene object: <see cref="Play"/> restarts the source's own voice, <see cref="PlayOneShot"/>
/// layers extra sounds. Disabling or destroying the source stops everything it plays.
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

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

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
                Backend.SetPitch(voice, pitch);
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
                Backend.SetPan(voice, pan);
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

    /// <summary>True while the source's own voice plays (or is paused).</summary>
    public bool IsPlaying => voice.IsValid && Backend.IsPlaying(voice);

    /// <summary>Seconds into the clip of the source's own voice.</summary>
    public double Time => voice.IsValid ? Backend.GetTime(voice) : 0;

    private static IAudioBackend Backend => AudioSystem.Current.Backend;

    /// <summary>Plays <see cref="Clip"/> from the start (stopping what the source itself was playing).</summary>
    public void Play()
    {
        StopOwnVoice();
        if (Clip is null || !IsActiveAndEnabled)
            return;
        voice = Backend.Play(Clip, EffectiveVolume(1f), pitch, pan, Loop);
        paused = false;
    }

    /// <summary>Plays a clip over whatever the source plays; it stops with the source.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsActiveAndEnabled)
            return;
        oneShots.RemoveAll(static v => !AudioSystem.Current.Backend.IsPlaying(v));
        oneShots.Add(Backend.Play(clip, EffectiveVolume(volumeScale), pitch, pan, loop: false));
    }

    public void Stop()
    {
        StopOwnVoice();
        foreach (var v in oneShots)
            Backend.Stop(v);
        oneShots.Clear();
    }

    public void Pause()
    {
        if (voice.IsValid && !paused)
        {
            Backend.SetPaused(voice, true);
            paused = true;
        }
    }

    public void UnPause()
    {
        if (voice.IsValid && paused)
        {
            Backend.SetPaused(voice, false);
            paused = false;
        }
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null)
            Play();
    }

    protected internal override void OnDisable() => Stop();

    private float EffectiveVolume(float scale) => mute ? 0f : volume * scale;

    private void ApplyVolume()
    {
        if (voice.IsValid)
            Backend.SetVolume(voice, EffectiveVolume(1f));
    }

    private void StopOwnVoice()
    {
        if (voice.IsValid)
            Backend.Stop(voice);
        voice = VoiceId.None;
        paused = false;
    }
}
