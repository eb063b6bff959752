namespace Garrow.Engine.Audio;

/// <summary>
/// The runtime's sound output: the <see cref="Backend"/> (silent until a host with an audio device sets one),
/// stepped once per frame after late update. <c>EngineRuntime.Current.Audio</c>.
/// </summary>
public sealed class AudioSystem
{
    private IAudioBackend backend = new SilentAudioBackend();

    internal AudioSystem()
    {
    }

    public static AudioSystem Current => EngineRuntime.Current.Audio;

    public IAudioBackend Backend
    {
        get => backend;
        set => backend = value ?? new SilentAudioBackend();
    }

    /// <summary>False when nothing is heard (no audio device); the game plays on silently.</summary>
    public bool IsAudible => backend.IsAudible;

    internal void Update(double realDelta)
    {
        try
        {
            backend.Update(realDelta);
        }
        catch (Exception e)
        {
            // a failing device must not stop the frame; the game goes silent instead
            Log.Error($"audio backend {backend.GetType().Name} failed ({e.Message}); switching to silence");
            backend = new SilentAudioBackend();
        }
    }
}
