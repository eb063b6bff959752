namespace IdleGarrow.Analytics;

/// <summary>
/// A small map that keeps insertion order (an existing key keeps its place when set again). Events hold a handful of
/// entries, so lookups walk the keys; nothing is hashed and nothing is allocated until the first entry.
/// </summary>
public sealed class OrderedMap<TValue>
{
    private string[] keys = [];
    private TValue[] values = [];

    public int Count { get; private set; }

    /// <summary>Room for <paramref name="capacity"/> entries at once (an event knows how many it will hold).</summary>
    public void EnsureCapacity(int capacity)
    {
        if (capacity <= keys.Length)
            return;
        Array.Resize(ref keys, capacity);
        Array.Resize(ref values, capacity);
    }

    public string KeyAt(int index) => keys[index];

    public TValue ValueAt(int index) => values[index];

    public void Set(string key, TValue value)
    {
        var i = IndexOf(key);
        if (i >= 0)
        {
            values[i] = value;
            return;
        }
        if (Count == keys.Length)
        {
            var size = Count == 0 ? 4 : Count * 2;
            Array.Resize(ref keys, size);
            Array.Resize(ref values, size);
        }
        keys[Count] = key;
        values[Count] = value;
        Count++;
    }

    public bool TryGetValue(string key, out TValue value)
    {
        var i = IndexOf(key);
        value = i >= 0 ? values[i] : default!;
        return i >= 0;
    }

    public bool ContainsKey(string key) => IndexOf(key) >= 0;

    public void Clear()
    {
        Array.Clear(keys, 0, Count);
        Array.Clear(values, 0, Count);
        Count = 0;
    }

    /// <summary>Same count, and every key of this map present in the other with an equal value.</summary>
    public bool ContentEquals(OrderedMap<TValue>? other)
    {
        if (ReferenceEquals(this, other))
            return true;
        if (other is null || other.Count != Count)
            return false;
        var comparer = EqualityComparer<TValue>.Default;
        for (var i = 0; i < Count; i++)
        {
            if (!other.TryGetValue(keys[i], out var v) || !comparer.Equals(values[i], v))
                return false;
        }
        return true;
    }

    private int IndexOf(string key)
    {
        for (var i = 0; i < Count; i++)
        {
            if (string.Equals(keys[i], key, StringComparison.Ordinal))
                return i;
        }
        return -1;
    }
}
