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

    private sealed class Entry(string playerId, int source, byte[] progress, string deviceId, string dataType, long updateTime, byte[] reply)
    {
        public (string, int) Key { get; } = (playerId, source);

        public byte[] Progress { get; } = progress;

        public string DeviceId { get; } = deviceId;

        public string DataType { get; } = dataType;

        public long UpdateTime { get; } = updateTime;

        public byte[] Reply { get; } = reply;

        public long Size => Progress.Length + Reply.Length + EntryOverhead + 2 * (DeviceId.Length + DataType.Length);

        public bool Matches(StoredArchiveUtf8 stored) =>
            stored.UpdateTime == UpdateTime && stored.DeviceId == DeviceId && stored.DataType == DataType && stored.Progress.SequenceEqual(Progress);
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

    /// <summary>Keeps the enciphered reply <paramref name="reply"/> made for <paramref name="stored"/>, the least recently used entries making room.</summary>
    public void Keep(string playerId, int source, StoredArchiveUtf8 stored, ReadOnlySpan<byte> reply)
    {
        var size = stored.Progress.Length + reply.Length + EntryOverhead + 2 * (stored.DeviceId.Length + stored.DataType.Length);
        // one archive may not take more than a quarter of the room: a few huge ones would push every other out
        if (size > CapacityBytes / 4)
        {
            Drop(playerId, source);
            return;
        }
        var entry = new Entry(playerId, source, stored.Progress.ToArray(), stored.DeviceId, stored.DataType, stored.UpdateTime, reply.ToArray());
        lock (gate)
        {
            if (entries.Remove(entry.Key, out var old))
                Unlink(old);
            while (heldBytes + entry.Size > CapacityBytes && order.Last is { } last)
            {
                entries.Remove(last.Value.Key);
                Unlink(last);
            }
            entries[entry.Key] = order.AddFirst(entry);
            heldBytes += entry.Size;
        }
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
