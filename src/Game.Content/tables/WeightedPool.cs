namespace IdleGarrow.Tables;

/// <summary>
/// Entries with weights, in the order they were added, and the running sum of the weights. A draw takes a number
/// from 0 to the total and returns the first entry whose running sum reaches it, so a draw on a boundary goes to
/// the earlier entry and a zero-weight entry is only drawn by exactly 0 when it comes first.
/// </summary>
public class WeightedPool<T>
    where T : class
{
    private readonly List<T> entries = [];
    private readonly List<float> weights = [];

    public float _totalWeight;

    public IReadOnlyList<T> Entries => entries;

    protected void Add(T entry, float weight)
    {
        entries.Add(entry);
        weights.Add(weight);
        _totalWeight += weight;
    }

    /// <summary>The entry of a drawn number; null for an empty pool.</summary>
    public T? Pick(float drawn)
    {
        // PERF: one walk; the sum is accumulated with the same float additions as the total, so drawn == total hits the last positive entry
        var sum = 0f;
        for (var i = 0; i < entries.Count; i++)
        {
            sum += weights[i];
            if (sum >= drawn)
                return entries[i];
        }
        return null;
    }

    public T? Draw(IRandomSource? random = null)
    {
        if (entries.Count == 0)
            return null;
        return Pick((random ?? PreloadResourceData.random).Range(0f, _totalWeight));
    }
}
