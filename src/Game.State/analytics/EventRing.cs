namespace IdleGarrow.Analytics;

/// <summary>A first-in first-out ring of events over one array; appending allocates nothing until the ring has to grow.</summary>
public sealed class EventRing
{
    private QuorvaneEvent?[] items;
    private int head;

    public EventRing(int capacity = 256) => items = new QuorvaneEvent?[Math.Max(4, capacity)];

    public int Count { get; private set; }

    public QuorvaneEvent this[int index] => items[(head + index) % items.Length]!;

    public void Add(QuorvaneEvent e)
    {
        if (Count == items.Length)
            Grow();
        items[(head + Count) % items.Length] = e;
        Count++;
    }

    /// <summary>Drops the oldest <paramref name="count"/> events.</summary>
    public void RemoveFirst(int count)
    {
        count = Math.Min(count, Count);
        for (var i = 0; i < count; i++)
        {
            items[head] = null;
            head = (head + 1) % items.Length;
        }
        Count -= count;
        if (Count == 0)
            head = 0;
    }

    public bool Any(Func<QuorvaneEvent, bool> match)
    {
        for (var i = 0; i < Count; i++)
        {
            if (match(this[i]))
                return true;
        }
        return false;
    }

    public void Clear() => RemoveFirst(Count);

    private void Grow()
    {
        var bigger = new QuorvaneEvent?[items.Length * 2];
        for (var i = 0; i < Count; i++)
            bigger[i] = this[i];
        items = bigger;
        head = 0;
    }
}
