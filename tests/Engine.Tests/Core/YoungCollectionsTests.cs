namespace Garrow.Engine.Tests.Core;

/// <summary>
/// The young collections the game loop runs: when one is due (the budget spent, with time to spare or twice the
/// budget spent on late frames), how the runtime's own collections restart the count, and that the real collector
/// is what runs.
/// </summary>
public sealed class YoungCollectionsTests
{
    private const long Budget = 1000;

    private readonly byte[]?[] sink = new byte[4][];

    // a collector the test drives: bytes allocated so far, collections so far
    private sealed class FakeHeap
    {
        public long Allocated;
        public int Collections;
        public int Ours;

        public YoungCollections Pacer() => new(Budget, () => Allocated, () => Collections, () =>
        {
            Collections++;
            Ours++;
        });
    }

    public static TheoryData<long, bool, bool, bool> Steps => new()
    {
        // allocated since the last collection, time to spare, the runtime collected meanwhile, collects
        { Budget - 1, true, false, false },
        { Budget, true, false, true },
        { Budget, false, false, false },
        { 2 * Budget - 1, false, false, false },
        { 2 * Budget, false, false, true },
        { 10 * Budget, true, true, false },
        { 0, true, false, false },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_collection_is_due_when_the_budget_is_spent_and_the_frame_allows_it(long spent, bool spare, bool runtimeCollected, bool collects)
    {
        var heap = new FakeHeap { Allocated = 5000 };
        var pacer = heap.Pacer();
        heap.Allocated += spent;
        if (runtimeCollected)
            heap.Collections++;
        Assert.Equal(collects, pacer.Step(spare));
        Assert.Equal(collects ? 1 : 0, heap.Ours);
        Assert.Equal(heap.Ours, pacer.Collected);
    }

    [Fact]
    public void The_count_starts_again_from_each_collection_ours_or_the_runtimes()
    {
        var heap = new FakeHeap();
        var pacer = heap.Pacer();
        heap.Allocated += Budget;
        Assert.True(pacer.Step(spare: true));
        // what came before our collection is not counted again
        heap.Allocated += Budget / 2;
        Assert.False(pacer.Step(spare: true));
        heap.Allocated += Budget / 2;
        Assert.True(pacer.Step(spare: true));

        // the runtime collects on its own: the step that sees it only takes the new starting point
        heap.Allocated += Budget / 2;
        heap.Collections++;
        Assert.False(pacer.Step(spare: true));
        heap.Allocated += Budget - 1;
        Assert.False(pacer.Step(spare: true));
        heap.Allocated += 1;
        Assert.True(pacer.Step(spare: true));
        Assert.Equal(3, heap.Ours);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void A_budget_must_be_positive(long budget) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new YoungCollections(budget));

    [Fact]
    public void The_process_collector_runs_a_young_collection_once_the_budget_is_allocated()
    {
        var pacer = new YoungCollections(64 * 1024);
        // other tests allocate beside this one, so the runtime may collect first and restart the count; one of a
        // few rounds gets to collect itself
        for (var round = 0; round < 20 && pacer.Collected == 0; round++)
        {
            var before = GC.CollectionCount(0);
            // kept in a field for a moment, so the compiler cannot leave the allocations out
            for (var i = 0; i < 64; i++)
                sink[i % sink.Length] = new byte[2048];
            if (pacer.Step(spare: true))
                Assert.True(GC.CollectionCount(0) > before);
        }
        Assert.Equal(1, pacer.Collected);
    }
}
