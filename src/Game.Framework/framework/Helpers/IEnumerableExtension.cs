namespace Keelwork;

public static class IEnumerableExtension
{
    /// <summary>Copies every pair of <paramref name="source"/> into <paramref name="map"/>; without <paramref name="overwrite"/> an existing key keeps its value.</summary>
    public static void AddRange<TKey, TValue>(this IDictionary<TKey, TValue> map, IEnumerable<KeyValuePair<TKey, TValue>> source, bool overwrite)
    {
        ArgumentNullException.ThrowIfNull(map);
        if (source is null)
            return;
        foreach (var (key, value) in source)
        {
            if (overwrite || !map.ContainsKey(key))
                map[key] = value;
        }
    }
}
