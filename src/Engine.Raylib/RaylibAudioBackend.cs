using System.Runtime.InteropServices;
using Garrow.Engine.Audio;
using Raylib_cs;

namespace Garrow.Engine.RaylibBackend;

/// <summary>
/// Plays clips on raylib's audio device: each clip becomes one raylib sound (32-bit float samples), each voice an
/// alias of it, so one clip can sound several times at once. Loops restart when they reach the end. Used only when
/// <see cref="Raylib.IsAudioDeviceReady"/> says there is a device.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, Voice> voices = new();
    private readonly List<int> finished = new();
    private readonly List<AudioClip> loaded = new();
    private int nextId = 1;
    private float master = 1f;

    public bool IsAudible => true;

    public float MasterVolume
    {
        get => master;
        set
        {
            master = Math.Clamp(value, 0f, 1f);
            Raylib.SetMasterVolume(master);
        }
    }

    public VoiceId Play(AudioClip clip, float volume, float pitch, float pan, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var source = SoundOf(clip);
        var alias = Raylib.LoadSoundAlias(source);
        Raylib.SetSoundVolume(alias, volume);
        Raylib.SetSoundPitch(alias, pitch);
        Raylib.SetSoundPan(alias, 0.5f - pan * 0.5f); // raylib: 1 left, 0.5 centre, 0 right
        Raylib.PlaySound(alias);
        var id = nextId++;
        voices[id] = new Voice(clip, alias, loop) { Pitch = pitch };
        return new VoiceId(id);
    }

    public void Stop(VoiceId voice)
    {
        if (voices.Remove(voice.Value, out var v))
            Unload(v);
    }

    public void SetPaused(VoiceId voice, bool paused)
    {
        if (!voices.TryGetValue(voice.Value, out var v) || v.Paused == paused)
            return;
        v.Paused = paused;
        if (paused)
            Raylib.PauseSound(v.Sound);
        else
            Raylib.ResumeSound(v.Sound);
    }

    public void SetVolume(VoiceId voice, float volume)
    {
        if (voices.TryGetValue(voice.Value, out var v))
            Raylib.SetSoundVolume(v.Sound, volume);
    }

    public void SetPitch(VoiceId voice, float pitch)
    {
        if (voices.TryGetValue(voice.Value, out var v))
        {
            v.Pitch = pitch;
            Raylib.SetSoundPitch(v.Sound, pitch);
        }
    }

    public void SetPan(VoiceId voice, float pan)
    {
        if (voices.TryGetValue(voice.Value, out var v))
            Raylib.SetSoundPan(v.Sound, 0.5f - pan * 0.5f);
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
            v.Time += realDelta * v.Pitch;
            if (Raylib.IsSoundPlaying(v.Sound))
                continue;
            if (v.Loop)
            {
                v.Time = 0;
                Raylib.PlaySound(v.Sound);
            }
            else
            {
                finished.Add(id);
            }
        }
        foreach (var id in finished)
        {
            if (voices.Remove(id, out var v))
                Unload(v);
        }
    }

    public void Release(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        finished.Clear();
        foreach (var (id, v) in voices)
        {
            if (ReferenceEquals(v.Clip, clip))
                finished.Add(id);
        }
        foreach (var id in finished)
            Stop(new VoiceId(id));
        if (clip.BackendHandle is Loaded l)
        {
            Raylib.UnloadSound(l.Sound);
            clip.BackendHandle = null;
            loaded.Remove(clip);
        }
    }

    /// <summary>Frees every sound (before the audio device closes).</summary>
    public void Shutdown()
    {
        foreach (var v in voices.Values)
            Unload(v);
        voices.Clear();
        foreach (var clip in loaded.ToArray())
            Release(clip);
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (clip.BackendHandle is Loaded l)
            return l.Sound;
        // raylib copies the wave into its own buffer, so pinning the samples for the call is enough
        var handle = GCHandle.Alloc(clip.Samples, GCHandleType.Pinned);
        try
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Frames, // raylib counts frames here, whatever the field is called
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = (void*)handle.AddrOfPinnedObject(),
            };
            var sound = Raylib.LoadSoundFromWave(wave);
            clip.BackendHandle = new Loaded(sound);
            loaded.Add(clip);
            return sound;
        }
        finally
        {
            handle.Free();
        }
    }

    private static void Unload(Voice v)
    {
        Raylib.StopSound(v.Sound);
        Raylib.UnloadSoundAlias(v.Sound);
    }

    private sealed class Loaded(Sound sound)
    {
        public Sound Sound { get; } = sound;
    }

    private sealed class Voice(AudioClip clip, Sound sound, bool loop)
    {
        public AudioClip Clip { get; } = clip;
        public Sound Sound { get; } = sound;
        public bool Loop { get; } = loop;
        public bool Paused { get; set; }
        public float Pitch { get; set; } = 1f;
        public double Time { get; set; }
    }
}
