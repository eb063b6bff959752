/*
 * Checks the mixer by its output samples: a test starts voices on its own AudioMixer, pulls blocks
 * through Mix and measures the result with Peak or ZeroCrossings, or compares samples by frame.
 * Nothing plays in real time, as the mixer's clock moves by one block of 10 ms for each MixBlock
 * call. Level and mute changes ramp, so tests that need a settled level mix a block or two before
 * they measure. Where an absolute level would say little, a second mixer without the change under
 * test gives the expected output.
 */
using Garrow.Engine.Audio;
using Xunit;

namespace Garrow.Engine.Tests.Audio;

public class MixerTests
{
    private const int Rate = AudioMixer.SampleRate;

    /// <summary>A sine at -6 dBFS (peak 0.5).</summary>
    private static AudioClip Sine(double hz, double seconds, int rate = Rate)
    {
        // Whole frames only: 0.05 s gives a twentieth of the rate, and the phase starts at 0, so
        // two sines of one pitch started together add up peak on peak.
        var n = (int)(seconds * rate);
        var s = new float[n];
        for (var i = 0; i < n; i++)
            s[i] = 0.5f * (float)Math.Sin(2 * Math.PI * hz * i / rate);
        return new AudioClip("sine", s, 1, rate);
    }

    /// <summary>
    /// Returns interleaved stereo: frame f has its left sample at 2 * f and its right at 2 * f + 1.
    /// Calling it again goes on from where the mixer stopped, so a discarded call serves to skip
    /// time.
    /// </summary>
    private static float[] Mix(AudioMixer mixer, int blocks)
    {
        var all = new float[blocks * AudioMixer.BlockFrames * 2];
        for (var b = 0; b < blocks; b++)
            mixer.MixBlock().CopyTo(all.AsSpan(b * AudioMixer.BlockFrames * 2));
        return all;
    }

    /// <summary>
    /// Channel 0 is left and 1 is right; fromFrame leaves out a start that has not settled. A NaN
    /// sample passes through Math.Max into the result and so fails the range checks.
    /// </summary>
    private static float Peak(float[] s, int channel, int fromFrame = 0)
    {
        var p = 0f;
        for (var i = fromFrame * 2 + channel; i < s.Length; i += 2)
            p = Math.Max(p, Math.Abs(s[i]));
        return p;
    }

    /// <summary>
    /// Counts sign changes on the left channel. Zero counts as positive, so a run such as 0.1, 0,
    /// -0.1 is one crossing and not two. A 1000 Hz sine over 0.4 s gives about 800.
    /// </summary>
    private static int ZeroCrossings(float[] s)
    {
        var n = 0;
        for (var i = 2; i < s.Length; i += 2)
        {
            if ((s[i - 2] < 0) != (s[i] < 0))
                n++;
        }
        return n;
    }

    public static TheoryData<string> Cases => new() { "one", "two", "pan-left", "pan-right", "pitch2", "lowpass", "muted", "group-db" };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AOneKilohertzSineAtMinusSixDecibelsMixesAsExpected(string kind)
    {
        var mixer = new AudioMixer();
        var sine = Sine(1000, 1);
        var start = new MixerVoiceStart(sine) { Group = mixer.FindGroup("SFX") };
        switch (kind)
        {
            case "one":
                mixer.Play(start);
                Assert.InRange(Peak(Mix(mixer, 20), 0), 0.49f, 0.51f);
                break;
            // Both voices run in phase, so 0.5 + 0.5 just reaches full scale.
            case "two":
                mixer.Play(start);
                mixer.Play(start);
                Assert.InRange(Peak(Mix(mixer, 20), 0), 0.98f, 1.0f);
                break;
            case "pan-left":
            {
                mixer.Play(start with { Pan = -1 });
                var mix = Mix(mixer, 20);
                Assert.InRange(Peak(mix, 0), 0.49f, 0.51f);
                Assert.Equal(0f, Peak(mix, 1));
                break;
            }
            case "pan-right":
            {
                // Panning works as a balance: the near side keeps its full 0.5 and the far side is
                // scaled by 1 - 0.5, to 0.25.
                mixer.Play(start with { Pan = 0.5f });
                var mix = Mix(mixer, 20);
                Assert.InRange(Peak(mix, 0), 0.24f, 0.26f);
                Assert.InRange(Peak(mix, 1), 0.49f, 0.51f);
                break;
            }
            case "pitch2":
            {
                var plain = new AudioMixer();
                plain.Play(start);
                mixer.Play(start with { Pitch = 2 });
                // 40 blocks are 0.4 s, within the 0.5 s that the one-second clip lasts at double
                // pitch, so silence cuts neither count short. The 2 either way allows for
                // crossings at the edges.
                var once = ZeroCrossings(Mix(plain, 40));
                var twice = ZeroCrossings(Mix(mixer, 40));
                Assert.InRange(twice, 2 * once - 2, 2 * once + 2);
                break;
            }
            case "lowpass":
            {
                // 10 kHz lies nearly two octaves above the cutoff. Both peaks are taken from frame
                // 2000 on, past the filter's first response, and compared in decibels.
                var high = new MixerVoiceStart(Sine(10_000, 1));
                var v = mixer.Play(high);
                mixer.SetLowPass(v, true, 2758.75f);
                var plain = new AudioMixer();
                plain.Play(high);
                var cut = AudioMixer.GainToDb(Peak(Mix(mixer, 20), 0, 2000));
                var open = AudioMixer.GainToDb(Peak(Mix(plain, 20), 0, 2000));
                Assert.True(open - cut > 12, $"cut {open - cut} dB");
                break;
            }
            case "muted":
                mixer.Play(start);
                mixer.SetGroupMute(mixer.FindGroup("SFX"), true);
                Mix(mixer, 2); // the mute ramps over one block
                Assert.Equal(0f, Peak(Mix(mixer, 10), 0));
                Assert.Equal(0f, mixer.GetGroupPeak(mixer.FindGroup("SFX")));
                break;
            case "group-db":
                mixer.Play(start);
                // -6.0206 dB is a gain of 0.5, so the peak falls from 0.5 to 0.25 and the RMS of
                // that sine is 0.25 / √2, about 0.177. The two blocks mixed next let the level
                // settle.
                Assert.True(mixer.SetFloat("SFXVolume", -6.0206f));
                Mix(mixer, 2);
                Assert.InRange(Peak(Mix(mixer, 10), 0), 0.245f, 0.255f);
                Assert.InRange(mixer.GetGroupPeak(mixer.FindGroup("SFX")), 0.245f, 0.255f);
                Assert.InRange(mixer.GetGroupRms(mixer.FindGroup("SFX")), 0.17f, 0.18f);
                break;
        }
    }

    [Fact]
    public void AScheduledStartLandsOnItsSampleAndAScheduledEndStopsOnIts()
    {
        var mixer = new AudioMixer();
        var dc = new AudioClip("dc", Enumerable.Repeat(0.25f, Rate).ToArray(), 1, Rate);
        // The start frame is included and the end frame is not: frames 1000 to 2999 sound. A
        // constant level shows the edges exactly, with no fade at either.
        mixer.Play(new MixerVoiceStart(dc) { StartFrame = 1000, EndFrame = 3000 });
        var mix = Mix(mixer, 10);
        Assert.Equal(0f, mix[2 * 999]);
        Assert.Equal(0.25f, mix[2 * 1000]);
        Assert.Equal(0.25f, mix[2 * 2999]);
        Assert.Equal(0f, mix[2 * 3000]);
    }

    [Fact]
    public void TwoVoicesJoinedBySchedulingLeaveNoGap()
    {
        var mixer = new AudioMixer();
        var dc = new AudioClip("dc", Enumerable.Repeat(0.5f, Rate).ToArray(), 1, Rate);
        mixer.Play(new MixerVoiceStart(dc) { StartFrame = 0, EndFrame = 1234 });
        mixer.Play(new MixerVoiceStart(dc) { StartFrame = 1234, EndFrame = 4000 });
        var mix = Mix(mixer, 10);
        // An overlap of one frame would read 1 and a gap 0, so equality on each frame proves the
        // join at 1234.
        for (var f = 0; f < 4000; f++)
            Assert.Equal(0.5f, mix[2 * f]);
        Assert.Equal(0f, mix[2 * 4000]);
    }

    [Fact]
    public void PastThirtyTwoVoicesTheLargestPriorityNumberGoesVirtualAndKeepsTime()
    {
        var mixer = new AudioMixer();
        var sine = Sine(1000, 2);
        // The 32 quiet voices add up to 32 * 0.005 = 0.16 at most. The extra voice alone would
        // peak at 0.5, so a peak below 0.33 shows that it is silent: its priority number decides,
        // not its loudness.
        for (var i = 0; i < 32; i++)
            mixer.Play(new MixerVoiceStart(sine) { Priority = 100, Volume = 0.01f });
        var last = mixer.Play(new MixerVoiceStart(sine) { Priority = 200 });
        Mix(mixer, 10);
        Assert.Equal(32, mixer.SoundingVoices);
        Assert.Equal(1, mixer.VirtualVoices);
        Assert.Equal(MixerVoiceState.Virtual, mixer.GetState(last));
        // A virtual voice still moves through its clip, so it could become audible again at the
        // right place.
        Assert.Equal(10 * AudioMixer.BlockFrames, mixer.GetPosition(last), 3);
        Assert.InRange(Peak(Mix(mixer, 1), 0), 0f, 0.33f); // the loud voice is not heard
    }

    [Fact]
    public void ALoopKeepsPlayingAndAOneShotEndsAtItsLength()
    {
        var mixer = new AudioMixer();
        var shortClip = Sine(1000, 0.05);
        var loop = mixer.Play(new MixerVoiceStart(shortClip) { Loop = true });
        var once = mixer.Play(new MixerVoiceStart(shortClip));
        // Six blocks are 0.06 s against a clip of 0.05 s: the one-shot is over and the loop has
        // wrapped to 0.01 s.
        Mix(mixer, 6);
        Assert.True(mixer.IsPlaying(loop));
        Assert.False(mixer.IsPlaying(once));
        Assert.Equal(0.01 * Rate, mixer.GetPosition(loop), 3);
        Assert.Equal(6 * 0.01, mixer.DspTime, 9);
    }

    [Fact]
    public void SteppedMixingGivesTheSameSamplesEveryRun()
    {
        static float[] Run()
        {
            var mixer = new AudioMixer();
            var output = new AudioOutput(mixer, AudioClockMode.Stepped);
            // The uneven pitch reads between samples and the low-pass carries state from block to
            // block, so a difference in either would show in the comparison.
            var v = mixer.Play(new MixerVoiceStart(Sine(440, 1)) { Pitch = 1.3f });
            mixer.SetLowPass(v, true, 900);
            // 30 steps of 1/60 s make 0.5 s, which must come out as exactly 50 blocks, although
            // one step is not a whole number of blocks.
            for (var i = 0; i < 30; i++)
                output.Advance(1 / 60.0);
            var all = new float[mixer.Capture.CapacityFrames * 2];
            long from = 0;
            // Read returns frames, hence the n * 2 samples kept.
            var n = mixer.Capture.Read(ref from, all);
            return all[..(n * 2)];
        }
        var a = Run();
        Assert.Equal(a, Run());
        Assert.Equal(50 * AudioMixer.BlockFrames * 2, a.Length);
    }

    [Fact]
    public void AGroupNothingPlaysInAddsNothingAndStillReachesItsNewLevel()
    {
        // music alone, and the same music while the effects' group is turned down with nothing playing in it
        var alone = new AudioMixer();
        var mixer = new AudioMixer();
        var music = new MixerVoiceStart(Sine(440, 1)) { Group = mixer.FindGroup("BGM") };
        alone.Play(music);
        mixer.Play(music);
        Assert.True(mixer.SetFloat("SFXVolume", -6.0206f));
        // Exact equality: turning down the idle group must not alter a single sample of the music.
        Assert.Equal(Mix(alone, 5), Mix(mixer, 5));
        Assert.Equal(0f, mixer.GetGroupPeak(mixer.FindGroup("SFX")));

        // the turn-down took effect while the group was idle: an effect started now sounds at the new level from its first block
        var quiet = new AudioMixer();
        Assert.True(quiet.SetFloat("SFXVolume", -6.0206f));
        // If the level waited for a voice before it moved, the effect's first block would start
        // its ramp near 0.5 and exceed 0.255.
        Mix(quiet, 2);
        quiet.Play(new MixerVoiceStart(Sine(1000, 1)) { Group = quiet.FindGroup("SFX") });
        Assert.InRange(Peak(Mix(quiet, 1), 0), 0.245f, 0.255f);
    }
    // a value that is not a number (a bad table cell, a division by zero in a caller's curve) must not take the
    // mixer's reads outside the clip, nor poison the mix: each case mixes as the same voice without the bad value
    // (a loop region that is not a number: the whole clip)
    public static TheoryData<string> NonFiniteCases => new()
    {
        "pitch-nan", "pitch-infinite", "start-nan", "start-infinite", "loop-end-nan", "loop-start-nan",
        "set-pitch-nan", "set-position-nan", "volume-nan", "pan-nan", "group-db-nan", "spatial-nan",
    };

    [Theory]
    [MemberData(nameof(NonFiniteCases))]
    public void ANonFiniteValueIsLeftOutAndTheVoiceMixesAsWithoutIt(string kind)
    {
        const int Blocks = 30; // 0.3 s over a 0.1 s clip: the looped voice wraps about three times
        var nan = float.NaN;
        var sine = Sine(1000, 0.1);
        // The region stops 10 frames short of both ends, so looping over the whole clip instead
        // would give different samples.
        var start = new MixerVoiceStart(sine) { Loop = true, LoopStart = 10, LoopEnd = sine.Frames - 10 };
        // With a NaN bound the expected voice has both bounds at 0, which stands for the whole
        // clip.
        var whole = kind is "loop-end-nan" or "loop-start-nan";
        var clean = new AudioMixer();
        clean.Play(whole ? start with { LoopStart = 0, LoopEnd = 0 } : start);
        var expected = Mix(clean, Blocks);

        var mixer = new AudioMixer();
        // Some cases put the bad value into the start itself; the others start a good voice and
        // set the value in the switch below, before the first block is mixed.
        var voice = mixer.Play(kind switch
        {
            "pitch-nan" => start with { Pitch = nan },
            "pitch-infinite" => start with { Pitch = float.PositiveInfinity },
            "start-nan" => start with { StartPosition = double.NaN },
            "start-infinite" => start with { StartPosition = double.NegativeInfinity },
            "loop-end-nan" => start with { LoopStart = 0, LoopEnd = double.NaN },
            "loop-start-nan" => start with { LoopStart = double.NaN, LoopEnd = 0 },
            "volume-nan" => start with { Volume = nan },
            "pan-nan" => start with { Pan = nan },
            _ => start,
        });
        switch (kind)
        {
            case "set-pitch-nan":
                mixer.SetPitch(voice, nan);
                break;
            case "set-position-nan":
                mixer.SetPosition(voice, double.NaN);
                break;
            case "group-db-nan":
                mixer.SetGroupVolumeDb(AudioMixer.MasterGroup, nan);
                break;
            // Spatial mode is switched on with nothing usable in it, and the voice must then sound
            // like one that is not spatial.
            case "spatial-nan":
                mixer.SetSpatial(voice, true, nan, nan);
                mixer.SetVoicePosition(voice, new System.Numerics.Vector3(nan, 0, 0));
                break;
        }
        Assert.Equal(expected, Mix(mixer, Blocks));

        // and the mixer still sounds afterwards: a fresh effect is heard at its level
        mixer.Stop(voice);
        // Two blocks let the stopped voice die away, so that the peak below belongs to the new
        // effect alone. A NaN left in a shared gain, as the master's in one case, would show here.
        Mix(mixer, 2);
        mixer.Play(new MixerVoiceStart(Sine(1000, 1)));
        Assert.InRange(Peak(Mix(mixer, 10), 0, 441), 0.49f, 0.51f);
    }
}
