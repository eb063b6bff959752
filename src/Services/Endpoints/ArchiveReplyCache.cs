using Garrow.Services.Store;

namespace Garrow.Services.Endpoints;

/// <summary>
/// The download's enciphered replies of the archives downloaded last, so a download of an unchanged archive sends the
/// reply it sent before without writing its JSON or enciphering it again. PERF: AES-CBC enciphers each block after
/// the one before, so a 290 KB reply takes about 0.3 ms of one core whatever else is done; a repeated download cost
/// about twice the bare endpoint's request for that alone.
/// An entry is used only when the archive the store has just read for this caller is the one it was made from (the
/// progress byte for byte, the device id, type and time), so it never answers with an archive the store no longer
/// holds, whoever changed it (another instance over the same database included), nor with anybody else's: the key is
/// the caller's own (player id, account source), read after the session check, and the comparison is with the
/// caller's own row. An upload or bind of the archive drops its entry. The entries' bytes stay within
/// <see cref="CapacityBytes"/>; the least recently used go first.
/// </summary>
public sealed class ArchiveReplyCache(long capacityBytes)
{
    // the arrays' headers and the entry's own fields, counted with each entry's bytes
    private const int EntryOverhead = 256;

    private readonly Lock gate = new();
    private readonly Dictionary<(string PlayerId, int Source), LinkedListNode<Entry>> entries = [];
    // most recently used first
    private readonly LinkedList<Entry> order = new();
    private long heldBytes;

    /// <summary>The most bytes the entries hold together (0: nothing is kept).</summary>
    public long CapacityBytes { get; } = Math.Max(0, capacityBytes);

    /// <summary>The bytes the entries hold now.</summary>
    public long HeldBytes
    {
        get
        {
            lock (gate)
                return heldBytes;
        }
    }

    /// <summary>The entries held now.</summary>
    public int Count
    {
        get
        {
            lock (gate)
                return entries.Count;
        }
    }

    private long hits, misses;

    /// <summary>The downloads answered from an entry, and those that made their reply ("/metrics").</summary>
    public (long Hits, long Misses) Counts => (Interlocked.Read(ref hits), Interlocked.Read(ref misses));

    // an entry holds either a reply and the bytes it was made from, or (a note) only the shape of an archive
    // downloaded once: its length, time, device and type
    private sealed class Entry(string playerId, int source, StoredArchiveUtf8 stored, byte[]? progress, byte[]? reply)
    {
        public (string, int) Key { get; } = (playerId, source);

        public byte[]? Progress { get; } = progress;

        public int Length { get; } = stored.Progress.Length;

        public string DeviceId { get; } = stored.DeviceId;

        public string DataType { get; } = stored.DataType;

        public long UpdateTime { get; } = stored.UpdateTime;

        public byte[]? Reply { get; } = reply;

        public long Size => (Progress?.Length ?? 0) + (Reply?.Length ?? 0) + EntryOverhead + 2 * (DeviceId.Length + DataType.Length);

        public bool SameShape(StoredArchiveUtf8 stored) =>
            stored.UpdateTime == UpdateTime && stored.Progress.Length == Length && stored.DeviceId == DeviceId && stored.DataType == DataType;

        public bool Matches(StoredArchiveUtf8 stored) => Reply is not null && SameShape(stored) && stored.Progress.SequenceEqual(Progress);
    }

    /// <summary>The enciphered reply made for <paramref name="stored"/> before, or null when none is held for exactly this archive.</summary>
    public byte[]? Find(string playerId, int source, StoredArchiveUtf8 stored)
    {
        Entry? entry = null;
        lock (gate)
        {
            if (entries.TryGetValue((playerId, source), out var node))
            {
                order.Remove(node);
                order.AddFirst(node);
                entry = node.Value;
            }
        }
        // compared outside the lock: an entry never changes once made
        if (entry is not null && entry.Matches(stored))
        {
            Interlocked.Increment(ref hits);
            return entry.Reply;
        }
        Interlocked.Increment(ref misses);
        return null;
    }

    /// <summary>
    /// Whether the reply just made for <paramref name="stored"/> is worth keeping: true when the same archive (its
    /// length, time, device and type) was downloaded before without a reply kept; otherwise notes this one and says
    /// false. PERF: most archives are downloaded once (a device's start, a restore), and keeping each reply would
    /// cost every such download two large arrays the collector must sweep later; a download asked again keeps it.
    /// </summary>
    public bool NoteMade(string playerId, int source, StoredArchiveUtf8 stored)
    {
        lock (gate)
        {
            if (entries.TryGetValue((playerId, source), out var node) && node.Value.SameShape(stored))
                return true;
            Insert(new Entry(playerId, source, stored, null, null));
            return false;
        }
    }

    /// <summary>Keeps the enciphered reply <paramref name="reply"/> made for <paramref name="stored"/>, the least recently used entries making room.</summary>
    public void Keep(string playerId, int source, StoredArchiveUtf8 stored, ReadOnlySpan<byte> reply)
    {
        var size = stored.Progress.Length + reply.Length + EntryOverhead + 2 * (stored.DeviceId.Length + stored.DataType.Length);
        if (size > CapacityBytes / 4)
        {
            Drop(playerId, source);
            return;
        }
        var entry = new Entry(playerId, source, stored, stored.Progress.ToArray(), reply.ToArray());
        lock (gate)
            Insert(entry);
    }

    // under the lock: one archive may not take more than a quarter of the room (a few huge ones would push every
    // other out), and the least recently used go until the entry fits
    private void Insert(Entry entry)
    {
        if (entries.Remove(entry.Key, out var old))
            Unlink(old);
        if (entry.Size > CapacityBytes / 4)
            return;
        while (heldBytes + entry.Size > CapacityBytes && order.Last is { } last)
        {
            entries.Remove(last.Value.Key);
            Unlink(last);
        }
        entries[entry.Key] = order.AddFirst(entry);
        heldBytes += entry.Size;
    }

    /// <summary>Drops the entry of (<paramref name="playerId"/>, <paramref name="source"/>): its archive is being written.</summary>
    public void Drop(string playerId, int source)
    {
        lock (gate)
        {
            if (entries.Remove((playerId, source), out var node))
                Unlink(node);
        }
    }

    private void Unlink(LinkedListNode<Entry> node)
    {
        order.Remove(node);
        heldBytes -= node.Value.Size;
    }
}
