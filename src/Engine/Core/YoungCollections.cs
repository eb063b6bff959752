namespace Garrow.Engine;

/// <summary>
/// Collects the young generation from the game loop, a few MB of allocation apart. The runtime sizes its own young
/// budget from the processor's cache (about 20 MB on a desktop), and a game that allocates little per frame takes
/// minutes to fill it: the resident size climbs with every fresh page of it the game writes, and the collection that
/// finally comes sweeps a large young generation at once. Collected every <see cref="Budget"/> bytes, the young
/// generation stays in the few regions it has already touched, and each collection has little to look at (about a
/// millisecond with the shop's heap). A collection the runtime ran on its own starts the count again.
/// </summary>
public sealed class YoungCollections
{
    /// <summary>The budget the game runs with: 2 MB between collections (4 MB when its frames run late).</summary>
    public const long DefaultBudget = 2L * 1024 * 1024;

    private readonly Func<long> allocated;
    private readonly Func<int> collections;
    private readonly Action collect;
    private long allocatedAtLast;
    private int collectionsAtLast;

    /// <summary>Paces the process's own collections (<see cref="GC"/>).</summary>
    public YoungCollections(long budget = DefaultBudget)
        : this(budget, () => GC.GetTotalAllocatedBytes(false), () => GC.CollectionCount(0),
            () => GC.Collect(0, GCCollectionMode.Forced, blocking: true, compacting: false))
    {
    }

    /// <summary>
    /// Paces collections read and run through the given functions: <paramref name="allocated"/> answers the bytes
    /// allocated so far, <paramref name="collections"/> the young collections run so far, <paramref name="collect"/>
    /// runs one.
    /// </summary>
    public YoungCollections(long budget, Func<long> allocated, Func<int> collections, Action collect)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(budget);
        Budget = budget;
        this.allocated = allocated;
        this.collections = collections;
        this.collect = collect;
        allocatedAtLast = allocated();
        collectionsAtLast = collections();
    }

    /// <summary>Bytes allocated between two collections at most, when the frames leave time for them.</summary>
    public long Budget { get; }

    /// <summary>Collections this pacer ran.</summary>
    public int Collected { get; private set; }

    /// <summary>
    /// Called at a frame's end: collects once the budget is spent and the frame has time to spare before its
    /// deadline (<paramref name="spare"/>), or, when frames run late, once twice the budget is spent, so a slow
    /// machine still keeps its young generation small. True when it collected.
    /// </summary>
    public bool Step(bool spare)
    {
        var count = collections();
        if (count != collectionsAtLast)
        {
            // the runtime collected since the last step: its young generation starts empty from there
            collectionsAtLast = count;
            allocatedAtLast = allocated();
            return false;
        }
        var spent = allocated() - allocatedAtLast;
        if (spent < Budget || (!spare && spent < 2 * Budget))
            return false;
        collect();
        Collected++;
        collectionsAtLast = collections();
        allocatedAtLast = allocated();
        return true;
    }
}
