using System.Diagnostics.CodeAnalysis;

namespace VARNIX;

/// <summary>
/// A dictionary keyed by a pair of keys, with a lookup of every entry under a first key. Entries under one first key
/// keep the order they were added in.
/// </summary>
public sealed class MultiKeyDictionary<TKey1, TKey2, TValue>
    where TKey1 : notnull
    where TKey2 : notnull
{
    private readonly Dictionary<TKey1, Dictionary<TKey2, TValue>> map = new();

    public int Count { get; private set; }

    public TValue this[TKey1 key1, TKey2 key2]
    {
        get => TryGetValue(key1, key2, out var value) ? value : throw new KeyNotFoundException($"no entry ({key1}, {key2})");
        set
        {
            var inner = Inner(key1);
            if (!inner.ContainsKey(key2))
                Count++;
            inner[key2] = value;
        }
    }

    /// <summary>Adds an entry; throws when the pair is already present.</summary>
    public void Add(TKey1 key1, TKey2 key2, TValue value)
    {
        Inner(key1).Add(key2, value);
        Count++;
    }

    public bool TryAdd(TKey1 key1, TKey2 key2, TValue value)
    {
        if (!Inner(key1).TryAdd(key2, value))
            return false;
        Count++;
        return true;
    }

    public bool TryGetValue(TKey1 key1, TKey2 key2, [MaybeNullWhen(false)] out TValue value)
    {
        if (map.TryGetValue(key1, out var inner))
            return inner.TryGetValue(key2, out value);
        value = default;
        return false;
    }

    public bool ContainsKey(TKey1 key1, TKey2 key2) => map.TryGetValue(key1, out var inner) && inner.ContainsKey(key2);

    public bool ContainsKey(TKey1 key1) => map.ContainsKey(key1);

    /// <summary>The entries under the first key (empty when none), keyed by the second key.</summary>
    public IReadOnlyDictionary<TKey2, TValue> this[TKey1 key1] =>
        map.TryGetValue(key1, out var inner) ? inner : EmptyInner.Instance;

    public bool Remove(TKey1 key1, TKey2 key2)
    {
        if (!map.TryGetValue(key1, out var inner) || !inner.Remove(key2))
            return false;
        Count--;
        if (inner.Count == 0)
            map.Remove(key1);
        return true;
    }

    /// <summary>Removes every entry under the first key; gives how many there were.</summary>
    public int Remove(TKey1 key1)
    {
        if (!map.Remove(key1, out var inner))
            return 0;
        Count -= inner.Count;
        return inner.Count;
    }

    public void Clear()
    {
        map.Clear();
        Count = 0;
    }

    /// <summary>Every entry, grouped by first key.</summary>
    public IEnumerable<(TKey1 Key1, TKey2 Key2, TValue Value)> Entries()
    {
        foreach (var (key1, inner) in map)
        {
            foreach (var (key2, value) in inner)
                yield return (key1, key2, value);
        }
    }

    private Dictionary<TKey2, TValue> Inner(TKey1 key1)
    {
        if (!map.TryGetValue(key1, out var inner))
        {
            inner = new Dictionary<TKey2, TValue>();
            map.Add(key1, inner);
        }
        return inner;
    }

    private static class EmptyInner
    {
        public static readonly IReadOnlyDictionary<TKey2, TValue> Instance = new Dictionary<TKey2, TValue>();
    }
}
