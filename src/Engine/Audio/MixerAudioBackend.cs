/*
 * Adapts the backend calls to one shared AudioMixer. Play returns the mixer's own VoiceId and
 * later calls pass it straight back, so the only state kept here besides the mixer is the master
 * level. A subclass supplies IsAudible and may extend Update.
 */
namespace Garrow.Engine.Audio;

/// <summary>
/// The simple clip-playing API (<see cref="IAudioBackend"/>) over the mixer: each play is one mixer voice into the
/// master group. Hosts differ only in where the mix goes.
/// </summary>
public abstract class MixerAudioBackend : IAudioBackend
{
    /// <summary>
    /// Linear gain from 0 to 1, sent to the mixer only when MasterVolume is set; changing the
    /// master group directly on the mixer does not update it.
    /// </summary>
    private float master = 1f;

    protected MixerAudioBackend(AudioMixer mixer) => Mixer = mixer ?? throw new ArgumentNullException(nameof(mixer));

    public AudioMixer Mixer { get; }

    public abstract bool IsAudible { get; }

    /// <summary>Voices not yet ended.</summary>
    public int ActiveVoices => Mixer.VoicesInUse;

    public float MasterVolume
    {
        get => master;
        set
        {
            master = Math.Clamp(value, 0f, 1f);
            Mixer.SetGroupVolumeDb(AudioMixer.MasterGroup, AudioMixer.GainToDb(master));
        }
    }

    public VoiceId Play(AudioClip clip, float volume, float pitch, float pan, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return Mixer.Play(new MixerVoiceStart(clip) { Volume = volume, Pitch = pitch, Pan = pan, Loop = loop });
    }

    public void Stop(VoiceId voice) => Mixer.Stop(voice);

    public void SetPaused(VoiceId voice, bool paused) => Mixer.SetPaused(voice, paused);

    public void SetVolume(VoiceId voice, float volume) => Mixer.SetVolume(voice, volume);

    public void SetPitch(VoiceId voice, float pitch) => Mixer.SetPitch(voice, pitch);

    public void SetPan(VoiceId voice, float pan) => Mixer.SetPan(voice, pan);

    public bool IsPlaying(VoiceId voice) => Mixer.IsPlaying(voice);

    /// <summary>
    /// Clip frames over the clip's own rate, so pitch stays out of the division: frame 22050 of a
    /// 44100 Hz clip gives 0.5.
    /// </summary>
    public double GetTime(VoiceId voice) => Mixer.GetPosition(voice) / ClipRate(voice);

    /// <summary>
    /// Ignores the delta because AudioOutput paces the mixing; an override must call this base
    /// method to keep reclaiming voices.
    /// </summary>
    public virtual void Update(double realDelta) => Mixer.Reclaim();

    public void Release(AudioClip clip) => Mixer.StopClip(clip);

    private double ClipRate(VoiceId voice) => Mixer.GetClipRate(voice);
}
