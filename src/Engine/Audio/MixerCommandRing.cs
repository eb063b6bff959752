namespace Garrow.Engine.Audio;

internal enum MixerCommandKind : byte
{
    Start,
    Stop,
    SetVolume,
    SetPan,
    SetPitch,
    SetPriority,
    SetLowPass,
    SetHighPass,
    SetEnd,
    SetPaused,
    SetPosition,
    SetLoop,
    SetGroup,
    SetSpatial,
    SetVoicePosition,
    SetListener,
    SetGroupVolume,
    SetGroupMute,
}

/// <summary>One change the game thread asks of the mixer; a plain value so pushing it allocates nothing.</summary>
internal struct MixerCommand
{
    public MixerCommandKind Kind;
    public bool Flag;
    public int Voice;
    public int Generation;
    public int Int;
    public long Frame;
    public long EndFrame;
    public double Position;
    public double LoopStart;
    public double LoopEnd;
    public float A;
    public float B;
    public float C;
    public float D;
    public float E;
    public AudioClip? Clip;
}

/// <summary>
/// Single-producer, single-consumer ring of mixer commands: the game thread pushes, the audio thread drains before
/// each block. Neither side takes a lock; the two indexes are published with volatile writes.
/// </summary>
internal sealed class MixerCommandRing
{
    private readonly MixerCommand[] items;
    private readonly int mask;
    private long head; // next to read (audio thread)
    private long tail; // next to write (game thread)

    public MixerCommandRing(int capacityPowerOfTwo)
    {
        if (capacityPowerOfTwo < 2 || (capacityPowerOfTwo & (capacityPowerOfTwo - 1)) != 0)
            throw new ArgumentOutOfRangeException(nameof(capacityPowerOfTwo));
        items = new MixerCommand[capacityPowerOfTwo];
        mask = capacityPowerOfTwo - 1;
    }

    /// <summary>Commands refused because the ring was full (the audio thread fell far behind).</summary>
    public long Dropped { get; private set; }

    public bool TryPush(in MixerCommand command)
    {
        var t = tail;
        if (t - Volatile.Read(ref head) >= items.Length)
        {
            Dropped++;
            return false;
        }
        items[t & mask] = command;
        Volatile.Write(ref tail, t + 1);
        return true;
    }

    public bool TryPop(out MixerCommand command)
    {
        var h = head;
        if (h >= Volatile.Read(ref tail))
        {
            command = default;
            return false;
        }
        var slot = h & mask;
        command = items[slot];
        items[slot].Clip = null; // the ring must not keep clips alive
        Volatile.Write(ref head, h + 1);
        return true;
    }
}
