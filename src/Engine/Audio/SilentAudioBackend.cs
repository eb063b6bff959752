namespace Garrow.Engine.Audio;

/// <summary>
/// The backend of machines without an audio device and of every test: nothing is heard, but each voice runs its
/// clip's length (divided by its pitch) in real frame time, so code that waits for a sound to end behaves the same.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, Voice> voices = new();
    private readonly List<int> finished = new();
    private int nextId = 1;

    public bool IsAudible => false;

    public float MasterVolume { get; set; } = 1f;

    /// <summary>Voices not yet ended.</summary>
    public int ActiveVoices => voices.Count;

    public VoiceId Play(AudioClip clip, float volume, float pitch, float pan, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var id = nextId++;
        voices[id] = new Voice(clip, loop) { Pitch = pitch, Volume = volume, Pan = pan };
        return new VoiceId(id);
    }

    public void Stop(VoiceId voice) => voices.Remove(voice.Value);

    public void SetPaused(VoiceId voice, bool paused)
    {
        if (voices.TryGetValue(voice.Value, out var v))
            v.Paused = paused;
    }

    public void SetVolume(VoiceId voice, float volume)
    {
        if (voices.TryGetValue(voice.Value, out var v))
            v.Volume = volume;
    }

    public void SetPitch(VoiceId voice, float pitch)
    {
        if (voices.TryGetValue(voice.Value, out var v))
            v.Pitch = pitch;
    }

    public void SetPan(VoiceId voice, float pan)
    {
        if (voices.TryGetValue(voice.Value, out var v))
            v.Pan = pan;
    }

    public bool IsPlaying(VoiceId voice) => voices.ContainsKey(voice.Value);

    public double GetTime(VoiceId voice) => voices.TryGetValue(voice.Value, out var v) ? v.Time : 0;

    public void Update(double realDelta)
    {
        finished.Clear();
        foreach (var (id, v) in voices)
        {
            if (v.Paused)
                continue;
            v.Time += realDelta * Math.Max(0.01f, v.Pitch);
            if (v.Time < v.Clip.Length)
                continue;
            if (v.Loop && v.Clip.Length > 0)
                v.Time %= v.Clip.Length;
            else
                finished.Add(id);
        }
        foreach (var id in finished)
            voices.Remove(id);
    }

    public void Release(AudioClip clip)
    {
        finished.Clear();
        foreach (var (id, v) in voices)
        {
            if (ReferenceEquals(v.Clip, clip))
                finished.Add(id);
        }
        foreach (var id in finished)
            voices.Remove(id);
    }

    private sealed class Voice(AudioClip clip, bool loop)
    {
        public AudioClip Clip { get; } = clip;
        public bool Loop { get; } = loop;
        public double Time { get; set; }
        public bool Paused { get; set; }
        public float Pitch { get; set; } = 1f;
        public float Volume { get; set; } = 1f;
        public float Pan { get; set; }
    }
}
