namespace Garrow.Engine.Audio;

/// <summary>
/// Where sound goes: the desktop's audio device, or nowhere (<see cref="SilentAudioBackend"/>), which still keeps
/// time so "is it still playing" answers as if the sound were heard. Main thread only.
/// </summary>
public interface IAudioBackend
{
    /// <summary>False when sounds are not heard (no device); playing still works, silently.</summary>
    bool IsAudible { get; }

    float MasterVolume { get; set; }

    /// <summary>Starts a clip. Volume 0 to 1, pitch a speed factor (1 normal), pan -1 left to 1 right.</summary>
    VoiceId Play(AudioClip clip, float volume, float pitch, float pan, bool loop);

    void Stop(VoiceId voice);

    void SetPaused(VoiceId voice, bool paused);

    void SetVolume(VoiceId voice, float volume);

    void SetPitch(VoiceId voice, float pitch);

    void SetPan(VoiceId voice, float pan);

    /// <summary>True from <see cref="Play"/> until the clip ends (never for a loop) or is stopped; paused counts as playing.</summary>
    bool IsPlaying(VoiceId voice);

    /// <summary>Seconds played into the clip (at its own rate).</summary>
    double GetTime(VoiceId voice);

    /// <summary>Called once per frame with the real seconds that passed: restarts loops, retires finished voices.</summary>
    void Update(double realDelta);

    /// <summary>Frees the backend's copy of a clip (voices playing it stop).</summary>
    void Release(AudioClip clip);
}
