/*
 * Queues analytics events oldest first in a circular array, where position i lives in slot (head +
 * i) % items.Length. Adding fills the slot after the newest event, and removal advances head or
 * shifts later events down. Slots outside the live range are kept null, so the ring holds no
 * reference to dropped events.
 */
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

    /// <summary>Drops <paramref name="count"/> events from position <paramref name="start"/> on; the later ones move up.</summary>
    public void RemoveRange(int start, int count)
    {
        // Removing from the front only moves head, so no later event is copied.
        if (start <= 0)
        {
            RemoveFirst(count);
            return;
        }
        count = Math.Min(count, Count - start);
        if (count <= 0)
            return;
        // With A to E, start 1 and count 2, D and E move to positions 1 and 2, then positions 3
        // and 4 are cleared.
        for (var i = start; i + count < Count; i++)
            items[(head + i) % items.Length] = items[(head + i + count) % items.Length];
        for (var i = Count - count; i < Count; i++)
            items[(head + i) % items.Length] = null;
        Count -= count;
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
        // The indexer reads through the old items and head, so both change only after this copy
        // has unwrapped the events from slot 0.
        for (var i = 0; i < Count; i++)
            bigger[i] = this[i];
        items = bigger;
        head = 0;
    }
}
