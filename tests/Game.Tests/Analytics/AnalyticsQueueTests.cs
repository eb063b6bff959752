/*
 * Follows events through the model's queue: added to memory, saved as numbered batch files in a
 * high or a normal priority folder, fetched as a batch, then removed as sent or marked as failed.
 * Registering the model runs its start-up scan, so files and counters meant to be found there must
 * be in place before Init. The fixture runs file work and posted results inline, so a save is
 * complete when it returns; the last test replaces both hooks to look between the two steps.
 */
using IdleGarrow.Analytics;

namespace Garrow.Game.Tests.Analytics;

/// <summary>The batch files: how events are split into them, the order they are offered in, and what start-up cleans.</summary>
public sealed class AnalyticsQueueTests : IDisposable
{
    private readonly AnalyticsFixture f = new();

    public void Dispose() => f.Dispose();

    private sealed class TestEvent(params ReadOnlySpan<QValue> values) : QuorvaneActionEvent("test", values);

    /// <summary>
    /// The text becomes the first parameter, by which the tests recognise a batch after it was read
    /// back.
    /// </summary>
    private static QuorvaneEvent High(string v) => new TestEvent(v) { Priority = EnumEventPriority.High };

    /// <summary>
    /// Registration is what starts the model on its folders and the saved counter; until then the
    /// fixture's model has looked at neither.
    /// </summary>
    private void Init() => f.Container.RegisterModel(f.Model);

    [Fact]
    public void OneHundredTwentyEventsGoIntoThreeFilesOfFiftyFiftyAndTwenty()
    {
        Init();
        for (var i = 0; i < 120; i++)
            f.Model.AddEventToMemory(new TestEvent(i));
        // One call writes one file of at most 50 events, the size the fixture gives the model, so
        // 120 events need three calls.
        for (var i = 0; i < 3; i++)
            f.Model.SaveNormalPriorityMessageToDisk();
        Assert.Equal(["1", "2", "3"], Directory.GetFiles(f.NormalFolder).Select(Path.GetFileName).Order());
        Assert.Equal(0, f.Model.GetNormalPriorityEventsCountInMemory());
        // The counter holds the next free number, not the last one used: files 1 to 3 leave it at
        // 4.
        Assert.Equal(4, f.Prefs.GetInt(QuorvaneModel.CurrentNormalPriorityFileIndex));
        var counts = new List<int>();
        // Fetching leaves the file in place; removing the batch is what moves the queue on, until
        // a fetch returns null.
        while (f.Model.TryFetchMessageToSend() is { } batch)
        {
            counts.Add(batch.Events.Count);
            f.Model.RemoveSentEventsFromDisk(batch);
        }
        Assert.Equal([50, 50, 20], counts);
        Assert.Empty(Directory.GetFiles(f.NormalFolder));
    }

    /// <summary>
    /// The next number is the larger of the saved counter and the highest waiting name plus one.
    /// Files 3 and 7 give 8, with no counter or with 5; file 3 with a counter of 12 gives 12.
    /// </summary>
    [Theory]
    [InlineData("no counter saved", 0, new[] { "3", "7" }, "8")]
    [InlineData("a counter behind the files", 5, new[] { "3", "7" }, "8")]
    [InlineData("a counter ahead of the files", 12, new[] { "3" }, "12")]
    public void TheNextBatchNeverTakesTheNumberOfAWaitingFile(string what, int savedCounter, string[] waiting, string expected)
    {
        // the counter is written with a later preference save: a run that ended before it left the files only
        Directory.CreateDirectory(f.NormalFolder);
        foreach (var name in waiting)
        {
            var message = new QuorvaneMessage();
            message.Events.Add(new TestEvent(name));
            File.WriteAllBytes(Path.Combine(f.NormalFolder, name), message.ToBytes());
        }
        // Zero stands for no saved counter, so the key is left unset.
        if (savedCounter > 0)
            f.Prefs.SetInt(QuorvaneModel.CurrentNormalPriorityFileIndex, savedCounter);
        Init();
        f.Model.AddEventToMemory(new TestEvent("new"));
        f.Model.SaveNormalPriorityMessageToDisk();
        var names = Directory.GetFiles(f.NormalFolder).Select(Path.GetFileName).ToList();
        Assert.True(names.Contains(expected) && names.Count == waiting.Length + 1, what + ": " + string.Join(",", names));
    }

    [Fact]
    public void APassWithNothingToWriteAllocatesNothing()
    {
        Init();
        f.Model.AddEventToMemory(new TestEvent(1));
        // This pass writes the event, and the next runs the empty path once, so one-time
        // allocations are over before measuring starts.
        f.Model.SaveMessageToDisk(processAll: true);
        f.Model.SaveMessageToDisk(processAll: true);
        // Counts this thread only, which is enough here because the fixture runs the file work
        // inline on it. A hundred passes are then held to exactly zero bytes.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
            f.Model.SaveMessageToDisk(processAll: true);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1, f.Model.GetNormalPriorityFilesCount());
    }

    [Fact]
    public void AtStartUpFilesAreTakenInTheirNamesOrderOldOnesAndHalfWrittenOnesGo()
    {
        Directory.CreateDirectory(f.HighFolder);
        // Name and age in days. Eight days is too old and six is not, so "11" goes and "12" stays.
        foreach (var (name, days) in new[] { ("9", 1), ("10", 1), ("11", 8), ("12", 6) })
        {
            var message = new QuorvaneMessage { IsHighPriority = true };
            message.Events.Add(High(name));
            var path = Path.Combine(f.HighFolder, name);
            File.WriteAllBytes(path, message.ToBytes());
            // Ages are set back from the fixture's clock, which the model is given, and not from
            // the machine's time.
            File.SetLastWriteTime(path, f.Local.AddDays(-days));
        }
        File.WriteAllBytes(Path.Combine(f.HighFolder, "13.tmp"), [1, 2, 3]);
        // A name that is no batch number: start-up leaves the file alone, and it does not turn up
        // among the fetched batches.
        File.WriteAllText(Path.Combine(f.HighFolder, "notes"), "not a batch");
        Init();
        Assert.False(File.Exists(Path.Combine(f.HighFolder, "11")));
        Assert.False(File.Exists(Path.Combine(f.HighFolder, "13.tmp")));
        Assert.True(File.Exists(Path.Combine(f.HighFolder, "notes")));
        var order = new List<string>();
        while (f.Model.TryFetchMessageToSend() is { } batch)
        {
            order.Add(batch.Events[0].Parameters.ValueAt(0));
            f.Model.RemoveSentEventsFromDisk(batch);
        }
        Assert.Equal(["10", "12", "9"], order); // by name as text: "10" before "9"
    }

    [Fact]
    public void AnEmptyOrDamagedFileIsDeletedAndTheNextTriedInTheSameFetch()
    {
        Directory.CreateDirectory(f.HighFolder);
        // File 1 parses but holds no events, and file 2 does not parse. A single fetch must pass
        // both and return file 3, or a bad file would cost a send attempt.
        File.WriteAllBytes(Path.Combine(f.HighFolder, "1"), new QuorvaneMessage { IsHighPriority = true }.ToBytes());
        File.WriteAllBytes(Path.Combine(f.HighFolder, "2"), [9, 9, 9, 9, 9]);
        var good = new QuorvaneMessage { IsHighPriority = true };
        good.Events.Add(High("good"));
        File.WriteAllBytes(Path.Combine(f.HighFolder, "3"), good.ToBytes());
        Init();
        var batch = f.Model.TryFetchMessageToSend();
        Assert.Equal("good", batch!.Events[0].Parameters.ValueAt(0));
        // The good file is still there after the fetch; it goes only once its batch is removed as
        // sent, so a run killed while sending keeps it.
        Assert.Equal(["3"], Directory.GetFiles(f.HighFolder).Select(Path.GetFileName));
    }

    [Fact]
    public void AFailedBatchIsResentThreeTimesFromMemoryThenReadAgain()
    {
        Init();
        f.Model.AddEventToMemory(High("a"));
        f.Model.SaveHighPriorityMessageToDisk();
        var first = f.Model.TryFetchMessageToSend();
        // Kept to tell the two cases apart: the same string object means the batch came from
        // memory, equal text in another object means it was read from the file.
        var json = first!.ToJson(false);
        for (var i = 0; i < 3; i++)
        {
            f.Model.MarkMessageAsFailedToSync();
            Assert.Same(json, f.Model.TryFetchMessageToSend()!.ToJson(false)); // the same body, so the same sign
        }
        f.Model.MarkMessageAsFailedToSync(); // the fourth failure: read from the file again
        var again = f.Model.TryFetchMessageToSend();
        Assert.NotSame(json, again!.ToJson(false));
        Assert.Equal(json, again.ToJson(false));
    }

    [Fact]
    public void AWriteThatFailsKeepsTheEventsAndItsNumberIsNeverUsed()
    {
        Init();
        var reports = new List<string>();
        // Collects the model's failure reports; the write error must arrive here and not as an
        // exception from the save.
        f.Container.RegisterEvent<QuorvaneIOEvent>(e => reports.Add(e.ExceptionName));
        f.Model.AddEventToMemory(High("a"));
        // the folder replaced by a file: the write fails (the folder itself is made by the first write, off the frame)
        if (Directory.Exists(f.HighFolder))
            Directory.Delete(f.HighFolder, true);
        Directory.CreateDirectory(Path.GetDirectoryName(f.HighFolder)!);
        // A file under the folder's name means that no batch can be created inside it, until the
        // file is deleted below.
        File.WriteAllText(f.HighFolder, "in the way");
        f.Model.SaveHighPriorityMessageToDisk();
        Assert.Single(reports);
        Assert.Equal(1, f.Model.GetHighPriorityEventsCountInMemory());
        File.Delete(f.HighFolder);
        f.Model.SaveHighPriorityMessageToDisk();
        // The failed write used up number 1, so the retry of the same event lands in file 2.
        Assert.Equal(["2"], Directory.GetFiles(f.HighFolder).Select(Path.GetFileName));
        Assert.Equal(0, f.Model.GetHighPriorityEventsCountInMemory());
    }

    [Fact]
    public void AWriteOffTheFrameChangesTheQueueOnlyWhenItsResultIsBack()
    {
        Init();
        // The hooks only store the actions, so the test decides when the write runs and when its
        // result is posted back.
        var held = new List<Action>();
        var posted = new List<Action>();
        f.Model.RunOffFrame = held.Add;
        f.Model.PostBack = posted.Add;
        f.Model.AddEventToMemory(High("a"));
        f.Model.SaveHighPriorityMessageToDisk();
        f.Model.SaveHighPriorityMessageToDisk(); // one write per priority in flight
        // The second save found the first still in flight and started nothing, otherwise the same
        // event could be written to two files.
        Assert.Single(held);
        Assert.Equal(1, f.Model.GetHighPriorityEventsCountInMemory());
        held[0]();
        Assert.Equal(1, f.Model.GetHighPriorityEventsCountInMemory()); // written, not yet posted back
        // Only this step takes the event out of memory and counts its file, so the queue changes
        // where posted actions run, not where the file is written.
        posted[0]();
        Assert.Equal(0, f.Model.GetHighPriorityEventsCountInMemory());
        Assert.Equal(1, f.Model.GetHighPriorityFilesCount());
    }
}
