using System.Diagnostics;

namespace Garrow.Engine.Audio;

/// <summary>How the mixer's blocks are paced.</summary>
public enum AudioClockMode
{
    /// <summary>Mixed on the game thread as frame time passes (headless runs and tests: the same samples every run).</summary>
    Stepped,

    /// <summary>Mixed on the audio thread by wall time into nothing (a window without an audio device).</summary>
    WallClock,

    /// <summary>Mixed on the audio thread a few blocks ahead of a device that pulls them.</summary>
    Device,
}

/// <summary>
/// Paces the mixer. Stepped: <see cref="Advance"/> mixes every whole block the frame's time covers. Wall clock:
/// its own thread mixes blocks as real time passes. Device: its own thread keeps <see cref="DeviceRing"/> a few
/// blocks ahead and the device pulls from it (a pull it cannot fill counts as an underrun).
/// </summary>
public sealed class AudioOutput : IDisposable
{
    private readonly AudioMixer mixer;
    private readonly Thread? thread;
    private volatile bool stopping;
    private double dueFrames;

    public AudioOutput(AudioMixer mixer, AudioClockMode mode, int deviceLeadBlocks = 12)
    {
        this.mixer = mixer;
        Mode = mode;
        if (mode == AudioClockMode.Stepped)
            return;
        if (mode == AudioClockMode.Device)
            DeviceRing = new AudioSampleRing(AudioMixer.BlockFrames * Math.Max(2, deviceLeadBlocks));
        thread = new Thread(Run) { IsBackground = true, Name = "Audio mixer", Priority = ThreadPriority.AboveNormal };
        thread.Start();
    }

    public AudioClockMode Mode { get; }

    /// <summary>Where a device pulls mixed frames from (device mode only).</summary>
    public AudioSampleRing? DeviceRing { get; }

    /// <summary>Stepped mode: mixes the whole blocks that <paramref name="seconds"/> more of time covers.</summary>
    public void Advance(double seconds)
    {
        if (Mode != AudioClockMode.Stepped || seconds <= 0)
            return;
        dueFrames += seconds * AudioMixer.SampleRate;
        while (mixer.MixedFrames + AudioMixer.BlockFrames <= dueFrames + 1e-6)
            mixer.MixBlock();
    }

    /// <summary>Device mode: fills <paramref name="destination"/> from the ring, silence and an underrun where it runs dry.</summary>
    public void Pull(Span<float> destination)
    {
        if (DeviceRing is null)
        {
            destination.Clear();
            return;
        }
        var got = DeviceRing.Read(destination);
        if (got < destination.Length)
        {
            destination[got..].Clear();
            mixer.CountUnderrun();
        }
    }

    private void Run()
    {
        var clock = Stopwatch.StartNew();
        var startFrames = mixer.MixedFrames;
        while (!stopping)
        {
            try
            {
                if (Mode == AudioClockMode.Device)
                {
                    var ring = DeviceRing!;
                    while (!stopping && ring.FreeSamples >= AudioMixer.BlockFrames * 2)
                        ring.Write(mixer.MixBlock());
                }
                else
                {
                    var due = startFrames + clock.Elapsed.TotalSeconds * AudioMixer.SampleRate;
                    // after a long stall (a debugger, a suspended machine) the clock jumps rather than racing to catch up
                    if (due - mixer.MixedFrames > AudioMixer.SampleRate)
                        startFrames += (long)(due - mixer.MixedFrames) - AudioMixer.BlockFrames;
                    while (!stopping && mixer.MixedFrames + AudioMixer.BlockFrames <= startFrames + clock.Elapsed.TotalSeconds * AudioMixer.SampleRate)
                        mixer.MixBlock();
                }
            }
            catch (Exception e)
            {
                Log.Error($"audio mixer failed ({e.Message}); the mix goes silent");
                return;
            }
            Thread.Sleep(2);
        }
    }

    public void Dispose()
    {
        stopping = true;
        thread?.Join(500);
    }
}

/// <summary>Single-producer, single-consumer ring of interleaved samples between the audio thread and a device.</summary>
public sealed class AudioSampleRing
{
    private readonly float[] samples;
    private long written;
    private long read;

    public AudioSampleRing(int frames) => samples = new float[frames * 2];

    public int FreeSamples => samples.Length - (int)(Volatile.Read(ref written) - Volatile.Read(ref read));

    public int AvailableSamples => (int)(Volatile.Read(ref written) - Volatile.Read(ref read));

    public void Write(ReadOnlySpan<float> block)
    {
        var w = written;
        for (var i = 0; i < block.Length; i++)
            samples[(w + i) % samples.Length] = block[i];
        Volatile.Write(ref written, w + block.Length);
    }

    public int Read(Span<float> destination)
    {
        var r = read;
        var count = (int)Math.Min(destination.Length, Volatile.Read(ref written) - r);
        for (var i = 0; i < count; i++)
            destination[i] = samples[(r + i) % samples.Length];
        Volatile.Write(ref read, r + count);
        return count;
    }
}
