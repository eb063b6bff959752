using Garrow.Engine.Audio;
using Xunit;

namespace Garrow.Engine.Tests.Audio;

/// <summary>What a pause holds, where a loop region goes back to, and how the master's limiter treats a loud mix.</summary>
public class MixerTimelineTests
{
    private const int Rate = AudioMixer.SampleRate;
    private const int Block = AudioMixer.BlockFrames;

    private static AudioClip Dc(float level, int frames) => new("dc", Enumerable.Repeat(level, frames).ToArray(), 1, Rate);

    private static float[] Mix(AudioMixer mixer, int blocks)
    {
        var all = new float[blocks * Block * 2];
        for (var b = 0; b < blocks; b++)
            mixer.MixBlock().CopyTo(all.AsSpan(b * Block * 2));
        return all;
    }

    private static int FirstSound(float[] mix)
    {
        for (var f = 0; f < mix.Length / 2; f++)
        {
            if (mix[2 * f] != 0f)
                return f;
        }
        return -1;
    }

    [Fact]
    public void APauseHoldsAStartStillToComeAndTheScheduledEnd()
    {
        // a voice due at 2 s and ending at 2.5 s, paused from 1 s to 3 s, sounds from 4 s to 4.5 s
        var mixer = new AudioMixer();
        var v = mixer.Play(new MixerVoiceStart(Dc(0.25f, Rate * 5)) { StartFrame = 2 * Rate, EndFrame = 2 * Rate + Rate / 2 });
        var before = Mix(mixer, 100);
        mixer.SetPaused(v, true);
        var paused = Mix(mixer, 200);
        mixer.SetPaused(v, false);
        var after = Mix(mixer, 300);
        Assert.Equal(-1, FirstSound(before));
        Assert.Equal(-1, FirstSound(paused));
        Assert.Equal(Rate, FirstSound(after));
        Assert.Equal(0.25f, after[2 * (Rate + Rate / 2 - 1)]);
        Assert.Equal(0f, after[2 * (Rate + Rate / 2)]);
    }

    [Fact]
    public void APausedVoiceKeepsItsPlaceAndGoesOnFromIt()
    {
        var ramp = new float[Rate];
        for (var i = 0; i < ramp.Length; i++)
            ramp[i] = i / (float)Rate;
        var mixer = new AudioMixer();
        var v = mixer.Play(new MixerVoiceStart(new AudioClip("ramp", ramp, 1, Rate)));
        Mix(mixer, 10);
        mixer.SetPaused(v, true);
        Assert.Equal(0f, Mix(mixer, 20).Max());
        mixer.SetPaused(v, false);
        var resumed = Mix(mixer, 1);
        Assert.Equal(ramp[10 * Block], resumed[0], 5);
    }

    [Fact]
    public void ALoopGoesBackToItsRegionAndNotToTheClipsStart()
    {
        // a clip of two halves, 0.1 then 0.9, looping over its second half: after the first pass only 0.9 is heard
        var half = Rate / 10;
        var samples = Enumerable.Repeat(0.1f, half).Concat(Enumerable.Repeat(0.9f, half)).ToArray();
        var mixer = new AudioMixer();
        mixer.Play(new MixerVoiceStart(new AudioClip("halves", samples, 1, Rate)) { Loop = true, LoopStart = half, LoopEnd = 2 * half });
        var mix = Mix(mixer, 60);
        Assert.Equal(0.1f, mix[0]);
        for (var f = half; f < mix.Length / 2; f++)
            Assert.Equal(0.9f, mix[2 * f]);
    }

    public static TheoryData<int, float> LoudMixes => new()
    {
        // voices at 0.5 each: two stay exactly at full scale, four and eight are held to it
        { 2, 0f },
        { 4, -5.9f },
        { 8, -11.9f },
    };

    [Theory]
    [MemberData(nameof(LoudMixes))]
    public void TheLimiterHoldsALoudMixAtFullScaleAndLetsItGoAfter(int voices, float reductionAtMost)
    {
        var mixer = new AudioMixer();
        var loud = new List<VoiceId>();
        for (var i = 0; i < voices; i++)
            loud.Add(mixer.Play(new MixerVoiceStart(Dc(0.5f, Rate * 2))));
        var mix = Mix(mixer, 20);
        Assert.All(mix, s => Assert.InRange(s, -1f, 1f));
        Assert.Equal(1f, mix[2 * 1000], 3); // a steady level is held at full scale, not below it
        Assert.True(mixer.LimiterReductionDb <= reductionAtMost + 0.1f, "reduction " + mixer.LimiterReductionDb);
        // the loud voices stop and one quiet voice is left: within 300 ms it plays at its own level again
        foreach (var v in loud)
            mixer.Stop(v);
        mixer.Play(new MixerVoiceStart(Dc(0.25f, Rate)));
        var after = Mix(mixer, 30);
        Assert.Equal(0.25f, after[^2], 3);
        Assert.Equal(0f, mixer.LimiterReductionDb, 1);
    }
}
