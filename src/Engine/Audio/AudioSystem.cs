namespace Garrow.Engine.Audio;

/// <summary>
/// The runtime's sound output: one <see cref="Mixer"/> that every voice plays through, paced by an
/// <see cref="Output"/> (stepped with the frame until a host starts its audio thread), and the clip API
/// <see cref="Backend"/> over it. <c>EngineRuntime.Current.Audio</c>.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "the runtime owns the audio system for its lifetime and stops the output when it shuts down")]
public sealed class AudioSystem
{
    private IAudioBackend backend;
    private AudioOutput output;

    internal AudioSystem()
    {
        Mixer = new AudioMixer();
        output = new AudioOutput(Mixer, AudioClockMode.Stepped);
        backend = new SilentAudioBackend(Mixer);
    }

    public static AudioSystem Current => EngineRuntime.Current.Audio;

    /// <summary>The mixer every voice of this runtime plays through.</summary>
    public AudioMixer Mixer { get; }

    /// <summary>What paces the mixer (stepped by default).</summary>
    public AudioOutput Output => output;

    /// <summary>The audio clock in seconds: mixed frames over the rate.</summary>
    public double DspTime => Mixer.DspTime;

    public IAudioBackend Backend
    {
        get => backend;
        set => backend = value ?? new SilentAudioBackend(Mixer);
    }

    /// <summary>False when nothing is heard (no audio device); the game plays on silently.</summary>
    public bool IsAudible => backend.IsAudible;

    /// <summary>Replaces the pacing (a host with a window starts the audio thread); the old output is stopped.</summary>
    public void SetOutput(AudioClockMode mode)
    {
        if (mode == output.Mode)
            return;
        output.Dispose();
        output = new AudioOutput(Mixer, mode);
    }

    /// <summary>Stops the audio thread, if one runs.</summary>
    public void Shutdown()
    {
        output.Dispose();
        output = new AudioOutput(Mixer, AudioClockMode.Stepped);
    }

    internal void Update(double realDelta)
    {
        try
        {
            output.Advance(realDelta);
            backend.Update(realDelta);
        }
        catch (Exception e)
        {
            // a failing device must not stop the frame; the game goes silent instead
            Log.Error($"audio backend {backend.GetType().Name} failed ({e.Message}); switching to silence");
            backend = new SilentAudioBackend(Mixer);
        }
    }
}
