using System.Data.Common;
using Garrow.Services.Store;

namespace Garrow.Services.Tests;

/// <summary>
/// The uploads' group commit: uploads that queue while a write is under way are written in one transaction, each
/// answered only once it has committed; a failing batch is written again one upload at a time.
/// </summary>
public sealed class GroupCommitTests
{
    private sealed class InjectedFault(string message) : DbException(message);

    private static StoredArchive Save(string player, string text) => new(player + ":" + text + new string('x', 20_000), "dev", "binary", 100, "desktop");

    /// <summary>
    /// Holds the first write (one upload) until the other uploads are queued behind it, so that they make the next
    /// batch; then lets the writer go. Returns the uploads' tasks, the holder's first.
    /// </summary>
    private static async Task<Task<long>[]> QueueBehindOneAsync(SqlServicesStore store, string[] players, string text)
    {
        store.UploadWriters = 1;
        var held = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var entered = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var first = true;
        store.BeforeUploadBatch = async _ =>
        {
            if (!first)
                return;
            first = false;
            entered.SetResult();
            await held.Task;
        };
        var tasks = new List<Task<long>> { store.UploadArchiveAsync(players[0], 0, Save(players[0], text), 1_000) };
        await entered.Task;
        foreach (var p in players[1..])
            tasks.Add(store.UploadArchiveAsync(p, 0, Save(p, text), 1_000));
        Assert.Equal(players.Length - 1, store.QueuedUploads);
        held.SetResult();
        return [.. tasks];
    }

    [Theory]
    [MemberData(nameof(TestServices.Backends), MemberType = typeof(TestServices))]
    public async Task UploadsQueuedTogetherCommitAsOneBatchAndEachIsReadableOnceAnswered(string backend)
    {
        await using var t = await TestServices.StartAsync(backend, bots: false);
        var store = (SqlServicesStore)t.Store;
        var sizes = new System.Collections.Concurrent.ConcurrentQueue<int>();
        store.OnUploadBatch = sizes.Enqueue;
        // the same player twice in the batch: the later upload is the one kept
        var players = new[] { "p0", "p1", "p2", "p3", "p4", "p5", "p6", "p2" };
        var tasks = await QueueBehindOneAsync(store, players, "new");
        var reads = tasks.Select(async (task, i) =>
        {
            Assert.Equal(100, await task);
            // answered means committed: another connection reads it at once
            return (await t.Store.GetArchiveAsync(players[i], 0))?.Progress;
        }).ToArray();
        foreach (var (read, i) in reads.Select((r, i) => (r, i)))
            Assert.Equal(Save(players[i], "new").Progress, await read);
        Assert.Equal([1, 7], sizes);
        Assert.Equal(7, (await t.Store.GetStatusAsync(0)).Counts["players"]);
    }

    [Theory]
    [MemberData(nameof(TestServices.Backends), MemberType = typeof(TestServices))]
    public async Task AnUploadOfUtf8BytesIsStoredAsTheSameText(string backend)
    {
        await using var t = await TestServices.StartAsync(backend, bots: false);
        var store = t.Store;
        var text = "UEsD+/é😀" + new string('A', 5_000);
        var meta = new StoredArchive("", "dev", "binary", 100, "desktop");
        // the text form first: the same text as bytes later is the same save and keeps its time
        Assert.Equal(100, await store.UploadArchiveAsync("p", 0, meta with { Progress = text }, 1_000));
        Assert.Equal(100, await store.UploadArchiveUtf8Async("p", 0, System.Text.Encoding.UTF8.GetBytes(text), meta with { UpdateTime = 200 }, 1_000));
        Assert.Equal(text, (await store.GetArchiveAsync("p", 0))!.Progress);
        // a changed one takes its own time, and the text form sees it as the same afterwards
        Assert.Equal(300, await store.UploadArchiveUtf8Async("p", 0, System.Text.Encoding.UTF8.GetBytes(text + "!"), meta with { UpdateTime = 300 }, 1_000));
        Assert.Equal(300, await store.UploadArchiveAsync("p", 0, meta with { Progress = text + "!", UpdateTime = 400 }, 1_000));
        Assert.Equal(text + "!", (await store.GetArchiveAsync("p", 0))!.Progress);
    }

    /// <summary>
    /// An upload that finds no writer writes the batch itself, whatever queued before it first: past a batch's cap
    /// its own upload is left for the writer it starts next, and every upload is still answered after its commit.
    /// </summary>
    [Fact]
    public async Task AnUploadThatWritesItsOwnBatchLeavesWhatIsPastTheCapToTheNextWriter()
    {
        await using var t = await TestServices.StartAsync("sqlite", bots: false);
        var store = (SqlServicesStore)t.Store;
        var sizes = new System.Collections.Concurrent.ConcurrentQueue<int>();
        store.OnUploadBatch = sizes.Enqueue;
        // no writer may run while the queue fills
        store.UploadWriters = 0;
        var queued = Enumerable.Range(0, SqlServicesStore.MaxBatchUploads + 6).Select(i => store.UploadArchiveAsync("q" + i, 0, Save("q" + i, "x"), 1_000)).ToList();
        Assert.Equal(SqlServicesStore.MaxBatchUploads + 6, store.QueuedUploads);
        store.UploadWriters = 1;
        var last = store.UploadArchiveAsync("last", 0, Save("last", "x"), 1_000);
        Assert.Equal(100, await last);
        foreach (var upload in queued)
            Assert.Equal(100, await upload);
        Assert.Equal([SqlServicesStore.MaxBatchUploads, 7], sizes);
        Assert.Equal(Save("last", "x").Progress, (await t.Store.GetArchiveAsync("last", 0))!.Progress);
        Assert.Equal(SqlServicesStore.MaxBatchUploads + 7, (await t.Store.GetStatusAsync(0)).Counts["players"]);
    }

    public static TheoryData<string, string, string[]> Faults()
    {
        var data = new TheoryData<string, string, string[]>();
        foreach (var backend in TestServices.Backends())
        {
            // a row the database refuses: only its upload fails
            data.Add(backend, "row of p3", ["p3"]);
            // a commit that fails whenever p5 is in the batch: the others commit alone, p5 fails
            data.Add(backend, "commit with p5", ["p5"]);
            // the writer fails once, half-way through the batch: nothing of it is kept, each is written again alone
            data.Add(backend, "once mid-batch", []);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task AFailingBatchFailsOnlyTheUploadsThatFailAloneAndAnswersNothingItDidNotCommit(string backend, string fault, string[] failing)
    {
        await using var t = await TestServices.StartAsync(backend, bots: false);
        var store = (SqlServicesStore)t.Store;
        var sizes = new System.Collections.Concurrent.ConcurrentQueue<int>();
        store.OnUploadBatch = sizes.Enqueue;
        var players = Enumerable.Range(0, 8).Select(i => "p" + i).ToArray();
        foreach (var p in players)
            await store.UploadArchiveAsync(p, 0, Save(p, "old"), 1_000);
        var answeredDuringTheBatch = new List<int>();
        Task<long>[] tasks = [];
        var failedOnce = false;
        store.BeforeUploadRow = u =>
        {
            if (fault == "row of p3" && u.PlayerId == "p3")
                throw new InjectedFault("p3's row refused");
            if (fault == "once mid-batch" && !failedOnce && u.PlayerId == "p4")
            {
                failedOnce = true;
                // half of the batch is written: none of it has been answered (the holder, written alone before it,
                // is answered as its leading upload's routine ends, which may be a moment after this batch began)
                answeredDuringTheBatch.Add(tasks.Skip(1).Count(x => x.IsCompleted));
                throw new InjectedFault("the writer failed");
            }
        };
        store.BeforeUploadCommit = batch =>
        {
            if (fault == "commit with p5" && batch.Any(u => u.PlayerId == "p5"))
                throw new InjectedFault("the commit failed");
        };
        tasks = await QueueBehindOneAsync(store, players, "new");
        foreach (var (task, p) in tasks.Zip(players))
        {
            if (failing.Contains(p))
            {
                var e = await Assert.ThrowsAsync<StoreUnavailableException>(() => task);
                Assert.IsType<InjectedFault>(e.InnerException);
                // no part of a failed upload is kept: the archive is the one before
                Assert.Equal(Save(p, "old").Progress, (await t.Store.GetArchiveAsync(p, 0))!.Progress);
            }
            else
            {
                Assert.Equal(100, await task);
                Assert.Equal(Save(p, "new").Progress, (await t.Store.GetArchiveAsync(p, 0))!.Progress);
            }
        }
        // the eight first saves and the holder alone, the batch of seven that failed, then each of the seven alone
        Assert.Equal([.. Enumerable.Repeat(1, 9), 7, .. Enumerable.Repeat(1, 7)], sizes);
        if (fault == "once mid-batch")
            Assert.Equal([0], answeredDuringTheBatch);
        Assert.Contains(t.Logs, l => l.Contains("a batch of 7 uploads failed", StringComparison.Ordinal));
    }
}
