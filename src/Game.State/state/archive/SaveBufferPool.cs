using System.Buffers;
using Garrow.Engine;

namespace IdleGarrow.State;

/// <summary>
/// The buffers of the per-frame save: a model encodes its record into one on the main thread and the save writer
/// gives it back once written (or replaced by a newer snapshot). The save keeps a pool of its own rather than
/// <see cref="ArrayPool{T}.Shared"/>: the shared pool is drawn on by everything else in the process (streams,
/// encoders, sockets, and in the test runs every other host), and a buffer given back on the writer thread sits in
/// that thread's slot or a per-core stack where any of them may take it first. A steady save frame then found its
/// size empty now and then and made a new buffer on the main thread (a 128-byte record's 152 B). This pool only the
/// save draws on, one per host, so what the writer gives back is there for the next frame.
/// </summary>
internal static class SaveBufferPool
{
    // records up to 16 MiB are pooled (larger ones are made and dropped); a host holds at most three snapshots of a
    // model at once (waiting, committed, being written), so a size's stack rarely holds more than a few
    private const int LargestPooled = 16 * 1024 * 1024;
    private const int PerSize = 64;

    private static readonly HostValue<ArrayPool<byte>> pool = HostValue.Made(() => ArrayPool<byte>.Create(LargestPooled, PerSize));

    /// <summary>The calling host's pool: read on the main thread, by the model that rents and the writer that gives back.</summary>
    public static ArrayPool<byte> Current => pool.Value;
}
