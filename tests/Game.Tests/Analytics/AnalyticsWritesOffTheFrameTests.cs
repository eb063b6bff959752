using IdleGarrow.Analytics;
using Keelwork;

namespace Garrow.Game.Tests.Analytics;

/// <summary>
/// The batches a pause and the quit write go to the lanes' workers, never to the frame's thread; the quit returns
/// only once they are in their files. A batch that fails on its worker while later ones are in flight keeps its
/// events at the head of the queue, and the lane goes on writing.
/// </summary>
public sealed class AnalyticsWritesOffTheFrameTests : IDisposable
{
    private readonly AnalyticsFixture f = new();
    private readonly List<(string Path, int Thread)> writes = new();

    public AnalyticsWritesOffTheFrameTests()
    {
        // the game's own workers, not the fixture's inline runner; answers come back through the host's post
        f.Model.RunOffFrame = null;
        f.Model.PostBack = action => f.Host.Runtime.Post(action);
        f.Model.WriteProbe = path =>
        {
            lock (writes)
                writes.Add((path, Environment.CurrentManagedThreadId));
        };
    }

    public void Dispose() => f.Dispose();

    private sealed class TestEvent(params ReadOnlySpan<QValue> values) : QuorvaneActionEvent("test", values);

    private static int FilesIn(string folder) => Directory.Exists(folder) ? Directory.GetFiles(folder).Count(n => !n.EndsWith(".tmp", StringComparison.Ordinal)) : 0;

    [Theory]
    [InlineData("the game goes to the background")]
    [InlineData("the game quits")]
    public void A_pause_or_the_quit_writes_its_batches_on_a_worker(string when)
    {
        var runtime = f.Start();
        for (var i = 0; i < 120; i++)
            runtime.Track(new TestEvent(i));
        var frameThread = Environment.CurrentManagedThreadId;
        if (when == "the game quits")
        {
            f.Container.SendEvent(default(DestroyEvent));
            // the quit waited for its batches: they are in their files when it returns, though written elsewhere
            Assert.True(FilesIn(f.NormalFolder) >= 3, "normal files " + FilesIn(f.NormalFolder));
        }
        else
        {
            f.Container.SendEvent(new ApplicationPauseEvent(true));
            Assert.True(f.StepUntil(() => FilesIn(f.HighFolder) >= 1));
        }
        lock (writes)
        {
            Assert.NotEmpty(writes);
            Assert.DoesNotContain(writes, w => w.Thread == frameThread);
        }
    }

    private static List<string> Values(QuorvaneMessage batch) => batch.Events.Select(e => e.Parameters.ValueAt(0)).ToList();

    [Theory]
    // the disk refuses the batch's file: a folder stands where it goes
    [InlineData("the disk refuses the file")]
    // the file system throws on the worker before a byte is written
    [InlineData("the file system throws")]
    public void A_batch_failing_while_later_ones_are_in_flight_keeps_its_events_first_and_the_retry_writes_each_once(string failure)
    {
        f.Container.RegisterModel(f.Model);
        var reports = new List<string>();
        f.Container.RegisterEvent<QuorvaneIOEvent>(e => reports.Add(e.ExceptionName));
        var first = Path.Combine(f.NormalFolder, "1");
        if (failure == "the disk refuses the file")
            Directory.CreateDirectory(first);
        using var later = new ManualResetEventSlim();
        var record = f.Model.WriteProbe!;
        f.Model.WriteProbe = path =>
        {
            record(path);
            if (path != first)
                return;
            // batch 1 stays on its worker until 2 and 3 have been handed over behind it
            Assert.True(later.Wait(TimeSpan.FromSeconds(30)));
            if (failure == "the file system throws")
                throw new IOException("the test's file system refuses " + path);
        };
        for (var i = 0; i < 150; i++)
            f.Model.AddEventToMemory(new TestEvent(i.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        for (var i = 0; i < 3; i++)
            f.Model.SaveNormalPriorityMessageToDisk(now: true);
        // tracked while the three are in flight: it goes behind whatever the failed batch keeps
        f.Model.AddEventToMemory(new TestEvent("150"));
        later.Set();
        Assert.True(f.StepUntil(() => !f.Model.IsWriting), "the lane never finished its batches");

        Assert.Single(reports);
        Assert.Equal(51, f.Model.GetNormalPriorityEventsCountInMemory());
        Assert.Equal(2, f.Model.GetNormalPriorityFilesCount());
        // the lane writes again: the kept events first, then the one tracked later
        for (var i = 0; i < 2; i++)
        {
            f.Model.SaveNormalPriorityMessageToDisk();
            Assert.True(f.StepUntil(() => !f.Model.IsWriting));
        }
        Assert.Equal(0, f.Model.GetNormalPriorityEventsCountInMemory());
        Assert.False(File.Exists(first));

        var sent = new List<List<string>>();
        while (f.Model.TryFetchMessageToSend() is { } batch)
        {
            sent.Add(Values(batch));
            f.Model.RemoveSentEventsFromDisk(batch);
        }
        string[] Range(int from, int count) => Enumerable.Range(from, count).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal([Range(50, 50), Range(100, 50), Range(0, 50), ["150"]], sent.Select(b => b.ToArray()).ToArray());
        // the failed number is never used again: batches 2 to 5, nothing left behind once the lane's worker has
        // deleted the sent files
        Assert.Equal(6, f.Prefs.GetInt(QuorvaneModel.CurrentNormalPriorityFileIndex));
        Assert.True(f.Model.WaitForWrites(30_000));
        Assert.Equal(0, FilesIn(f.NormalFolder));
    }
    [Theory]
    // the server took the batch: its file goes on the lane's worker, the list at once
    [InlineData("deleted")]
    // the worker cannot delete the file: the batch is listed again at the head and sent again, as before
    [InlineData("the delete fails")]
    public void A_sent_batchs_file_is_deleted_on_the_lanes_worker_and_one_it_cannot_delete_is_sent_again(string outcome)
    {
        f.Container.RegisterModel(f.Model);
        var deletes = new List<int>();
        f.Model.DeleteProbe = path =>
        {
            lock (deletes)
                deletes.Add(Environment.CurrentManagedThreadId);
            if (outcome == "the delete fails")
                throw new IOException("the test's file system refuses to delete " + path);
        };
        for (var i = 0; i < 60; i++)
            f.Model.AddEventToMemory(new TestEvent(i.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        f.Model.SaveNormalPriorityMessageToDisk();
        Assert.True(f.StepUntil(() => !f.Model.IsWriting));
        f.Model.SaveNormalPriorityMessageToDisk();
        Assert.True(f.StepUntil(() => !f.Model.IsWriting));
        var frameThread = Environment.CurrentManagedThreadId;

        var first = f.Model.TryFetchMessageToSend()!;
        var sent = Values(first);
        f.Model.RemoveSentEventsFromDisk(first);
        Assert.Equal(1, f.Model.GetNormalPriorityFilesCount());
        Assert.True(f.StepUntil(() => outcome == "deleted" ? FilesIn(f.NormalFolder) == 1 : f.Model.GetNormalPriorityFilesCount() == 2), "the delete's outcome never came");

        Assert.DoesNotContain(frameThread, deletes);
        Assert.Equal(outcome == "deleted" ? 1 : 2, FilesIn(f.NormalFolder));
        // what is sent next: the other batch, or the one whose file stayed
        var next = Values(f.Model.TryFetchMessageToSend()!);
        Assert.Equal(outcome == "deleted" ? Enumerable.Range(50, 10).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToList() : sent, next);
    }
}
