using BenchmarkDotNet.Attributes;
using Garrow.Engine.Audio;

namespace Garrow.Bench.Sound;

/// <summary>
/// The mixer on the audio thread: one 10 ms block with 32 sounding voices (pitched 0.8-1.6, each through a low-pass
/// and a high-pass, half of them looping), mono and stereo clips at 44.1 and 22.05 kHz, into the three groups.
/// Target: &lt; 0.3 ms and 0 B per block. A command push from the game thread: &lt; 0.1 µs and 0 B.
/// </summary>
[MemoryDiagnoser]
public class MixerBenchmarks
{
    private readonly AudioMixer mixer = new();
    private readonly AudioMixer pushMixer = new();
    private AudioClip[] clips = [];
    private VoiceId pushVoice;
    private int pushes;
    private int[] groups = [];

    [GlobalSetup]
    public void Setup()
    {
        clips =
        [
            Tone("mono44", 1, 44_100, 30),
            Tone("stereo44", 2, 44_100, 30),
            Tone("mono22", 1, 22_050, 30),
        ];
        groups = [mixer.FindGroup("BGM"), mixer.FindGroup("SFX"), mixer.FindGroup("VO")];
        Refill();
        for (var i = 0; i < 5; i++)
            mixer.MixBlock();
        pushVoice = pushMixer.Play(new MixerVoiceStart(clips[0]) { Loop = true });
        pushMixer.MixBlock();
    }

    [Benchmark]
    public int MixOneBlockOf32Voices()
    {
        if (mixer.ActiveVoices < AudioMixer.MaxSounding)
            Refill();
        return mixer.MixBlock().Length;
    }

    [Benchmark]
    public void PushOneCommand()
    {
        pushMixer.SetVolume(pushVoice, (pushes & 1) == 0 ? 0.5f : 0.6f);
        if ((++pushes & 2047) == 0)
            pushMixer.MixBlock(); // the audio thread drains the ring
    }

    private void Refill()
    {
        mixer.Reclaim();
        for (var i = mixer.VoicesInUse; i < AudioMixer.MaxSounding; i++)
        {
            var v = mixer.Play(new MixerVoiceStart(clips[i % clips.Length])
            {
                Pitch = 0.8f + 0.8f * (i % 8) / 7f,
                Loop = i % 2 == 0,
                Volume = 0.03f,
                Pan = (i % 5 - 2) / 2f,
                Group = groups[i % 3],
            });
            mixer.SetLowPass(v, true, 2000 + 300 * i);
            mixer.SetHighPass(v, true, 40 + 10 * i);
        }
    }

    private static AudioClip Tone(string name, int channels, int rate, double seconds)
    {
        var frames = (int)(rate * seconds);
        var s = new float[frames * channels];
        for (var f = 0; f < frames; f++)
        {
            for (var c = 0; c < channels; c++)
                s[f * channels + c] = 0.5f * MathF.Sin(2 * MathF.PI * (220 + 110 * c) * f / rate);
        }
        return new AudioClip(name, s, channels, rate);
    }
}
