namespace Garrow.Engine.Audio;

/// <summary>
/// The last stretch of the master mix, interleaved stereo. The audio thread writes whole blocks; a reader on any
/// other thread copies frames by their absolute number and learns when the ring has already overwritten them.
/// </summary>
public sealed class AudioCaptureRing
{
    private readonly float[] samples;
    private long written; // frames

    // per mixer block of the ring: whether it holds only zeros (null when blocks do not tile the ring)
    private readonly bool[]? blockSilent;

    public AudioCaptureRing(int frames)
    {
        samples = new float[frames * 2];
        CapacityFrames = frames;
        if (frames % AudioMixer.BlockFrames == 0)
        {
            blockSilent = new bool[frames / AudioMixer.BlockFrames];
            Array.Fill(blockSilent, true);
        }
    }

    public int CapacityFrames { get; }

    /// <summary>Frames written since the start.</summary>
    public long WrittenFrames => Volatile.Read(ref written);

    internal void Write(ReadOnlySpan<float> block, bool silent = false)
    {
        var frames = block.Length / 2;
        var start = (int)(written % CapacityFrames);
        if (blockSilent is not null && frames == AudioMixer.BlockFrames && start % AudioMixer.BlockFrames == 0)
        {
            // PERF: a silent block over a stretch that holds zeros already writes nothing (an idle game is silent)
            var slot = start / AudioMixer.BlockFrames;
            if (!(silent && blockSilent[slot]))
                block.CopyTo(samples.AsSpan(start * 2));
            blockSilent[slot] = silent;
            Volatile.Write(ref written, written + frames);
            return;
        }
        if (blockSilent is not null)
            Array.Fill(blockSilent, false); // a write across the blocks: none is known silent any more
        var first = Math.Min(frames, CapacityFrames - start);
        block[..(first * 2)].CopyTo(samples.AsSpan(start * 2));
        if (first < frames)
            block[(first * 2)..].CopyTo(samples.AsSpan(0));
        Volatile.Write(ref written, written + frames);
    }

    /// <summary>
    /// Copies frames from <paramref name="fromFrame"/> on into <paramref name="destination"/> (stereo pairs);
    /// returns how many frames it copied. Frames the ring no longer holds are skipped: <paramref name="fromFrame"/>
    /// moves to the oldest one still held, and the copy may be torn by a block written while it ran, so readers
    /// stay well behind the writer (the capture file reads every frame, a few blocks late).
    /// </summary>
    public int Read(ref long fromFrame, Span<float> destination)
    {
        var end = WrittenFrames;
        var oldest = Math.Max(0, end - CapacityFrames + 2 * AudioMixer.BlockFrames);
        if (fromFrame < oldest)
            fromFrame = oldest;
        var frames = (int)Math.Min(destination.Length / 2, end - fromFrame);
        for (var i = 0; i < frames; i++)
        {
            var at = (int)((fromFrame + i) % CapacityFrames) * 2;
            destination[2 * i] = samples[at];
            destination[2 * i + 1] = samples[at + 1];
        }
        fromFrame += Math.Max(0, frames);
        return Math.Max(0, frames);
    }
}
