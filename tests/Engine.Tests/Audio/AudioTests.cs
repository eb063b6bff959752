/*
 * Checks how WAV bytes become clips and how voices keep time when no audio device is present. The
 * decoding tests hand bytes built by Wav to AudioClip.FromWav and compare the samples or expect a
 * refusal. The playback tests run a HeadlessHost at 0.1 s a frame, so voice time moves on through
 * RunFrames and lengths can be checked in whole frames.
 */
using System.Buffers.Binary;
using Garrow.Engine.Audio;
using Garrow.Engine.Hosting;

namespace Garrow.Engine.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// Builds a 44-byte header followed by the data, and checks none of its arguments, so a test
    /// can also describe a format the decoder must refuse.
    /// </summary>
    private static byte[] Wav(int format, int bits, int channels, int rate, byte[] data)
    {
        var wav = new byte[44 + data.Length];
        "RIFF"u8.CopyTo(wav);
        // The RIFF size leaves out the first 8 bytes (tag and size), hence 36 and not 44.
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(4), 36 + data.Length);
        "WAVEfmt "u8.CopyTo(wav.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(20), (short)format);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(28), rate * channels * bits / 8);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(32), (short)(channels * bits / 8));
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(34), (short)bits);
        "data"u8.CopyTo(wav.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(40), data.Length);
        data.CopyTo(wav.AsSpan(44));
        return wav;
    }

    /// <summary>
    /// The samples are all zero because only the length counts: 0.5 s gives 4000 frames at 8000 Hz.
    /// </summary>
    private static AudioClip Tone(double seconds) => new("tone", new float[(int)(seconds * 8000)], 1, 8000);

    /// <summary>
    /// The bytes stand for plus or minus one half at each width: 0x4000 is 16384 of 32768, 8-bit
    /// samples are unsigned around 128 so 192 gives 64/128, 0x400000 is half of 0x800000, and
    /// 0x3F000000 is the float 0.5.
    /// </summary>
    [Theory]
    [InlineData(1, 16, 2, new byte[] { 0x00, 0x40, 0x00, 0xC0 }, new[] { 0.5f, -0.5f })]
    [InlineData(1, 8, 1, new byte[] { 192, 64 }, new[] { 0.5f, -0.5f })]
    [InlineData(1, 24, 1, new byte[] { 0, 0, 0x40 }, new[] { 0.5f })]
    [InlineData(3, 32, 1, new byte[] { 0, 0, 0, 0x3F }, new[] { 0.5f })]
    public void WavFilesOfTheCommonSampleFormatsDecode(int format, int bits, int channels, byte[] data, float[] expected)
    {
        var clip = AudioClip.FromWav(Wav(format, bits, channels, 22050, data), "x");
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(22050, clip.SampleRate);
        Assert.Equal(expected, clip.Samples);
    }

    [Fact]
    public void BrokenOrUnsupportedWavFilesAreRefused()
    {
        Assert.Throws<InvalidDataException>(() => AudioClip.FromWav("RIFX1234WAVE"u8));
        Assert.Throws<InvalidDataException>(() => AudioClip.FromWav(Wav(2, 4, 1, 8000, [1, 2]))); // ADPCM
        Assert.Throws<InvalidDataException>(() => AudioClip.FromWav(Wav(1, 16, 6, 8000, new byte[12])));
        Assert.Throws<InvalidDataException>(() => AudioClip.FromWav(Wav(1, 16, 1, 0, new byte[4]))); // no sample rate
        // The header still promises 100 bytes, but only 60 - 44 = 16 remain, which is 8 frames of
        // 2 bytes.
        var truncated = Wav(1, 16, 1, 8000, new byte[100]).AsSpan(0, 60).ToArray();
        Assert.Equal(8, AudioClip.FromWav(truncated).Frames); // what arrived of the data plays
    }

    [Fact]
    public void WithoutADeviceSoundsStillTakeTheirTimeAndLoopsNeverEnd()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1);
        var backend = Assert.IsType<SilentAudioBackend>(host.Runtime.Audio.Backend);
        Assert.False(host.Runtime.Audio.IsAudible);
        // At double pitch the 0.5 s tone lasts 0.25 s, so after 3 frames (0.3 s) it is over while
        // the plain one ends only by the sixth.
        var once = backend.Play(Tone(0.5), 1, 1, 0, loop: false);
        var fast = backend.Play(Tone(0.5), 1, 2, 0, loop: false);
        var loop = backend.Play(Tone(0.3), 1, 1, 0, loop: true);
        host.RunFrames(3);
        Assert.False(backend.IsPlaying(fast));
        Assert.True(backend.IsPlaying(once));
        host.RunFrames(3);
        Assert.False(backend.IsPlaying(once));
        Assert.True(backend.IsPlaying(loop));
        Assert.InRange(backend.GetTime(loop), 0, 0.3);
        backend.Stop(loop);
        Assert.Equal(0, backend.ActiveVoices);
    }

    [Fact]
    public void AnAudioSourceStopsWhatItPlaysWhenDisabledAndPlaysOnAwakeWhenEnabled()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1);
        var backend = (SilentAudioBackend)host.Runtime.Audio.Backend;
        var go = new GameObject("speaker");
        // Inactive while it is set up, so that the clip and flags are in place when activation
        // triggers the play on awake.
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.Clip = Tone(10);
        source.PlayOnAwake = true;
        source.Loop = true;
        go.SetActive(true);
        Assert.True(source.IsPlaying);
        source.PlayOneShot(Tone(10));
        Assert.Equal(2, backend.ActiveVoices);
        // No frame has run since playback began, so the held time is exactly 0, and 5 frames after
        // the resume it is 0.5 s.
        source.Pause();
        host.RunFrames(5);
        Assert.Equal(0, source.Time);
        source.UnPause();
        host.RunFrames(5);
        Assert.Equal(0.5, source.Time, 6);

        // Disabling ends the one-shot's voice as well as the looping clip's.
        source.Enabled = false;
        Assert.False(source.IsPlaying);
        Assert.Equal(0, backend.ActiveVoices);
        source.Play(); // a disabled source stays quiet
        Assert.False(source.IsPlaying);
    }
}
