/*
 * Checks that a file write handed to a worker either replaces the old file whole or leaves it as
 * it was, and that callers can wait for it. The tests stand in for a frame loop: they call
 * MoveNext on the routine from FileWrites.Until, where true means another frame passes, then read
 * the outcome from the task. The last two tests cover the list of pending writes that a quit waits
 * on and the queue that keeps writes in order. xUnit builds a new instance per test, so tests do
 * not share a folder.
 */
using Garrow.Engine.Storage;

namespace Garrow.Engine.Tests.Storage;

/// <summary>The whole-file writes a routine hands to a worker and waits for frame by frame.</summary>
public sealed class FileWritesTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("writes").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void AWriteLandsWholeUnderItsNameAndLeavesNoTemporaryFile()
    {
        var path = Path.Combine(dir, "bundle.ab");
        // The old file is longer than the new one, so writing over it in place without cutting it
        // would leave six bytes and fail the comparison below.
        File.WriteAllBytes(path, [9, 9, 9, 9, 9, 9]);
        var write = FileWrites.WriteWholeAsync(path, [1, 2, 3]);
        var steps = FileWrites.Until(write);
        while (steps.MoveNext())
            Thread.Yield();

        // The waiting routine ends the same way for success and failure, so the result has to be
        // asked of the task.
        Assert.Null(FileWrites.ErrorOf(write));
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(path));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void AFailedWriteIsReadFromItsTaskAndKeepsTheOldFileAndNoTemporaryFile()
    {
        var path = Path.Combine(dir, "manifest");
        File.WriteAllBytes(path, [7]);
        // a folder where the temporary file would go: the write cannot create it
        Directory.CreateDirectory(path + ".tmp");
        var write = FileWrites.WriteWholeAsync(path, [1, 2]);
        var steps = FileWrites.Until(write);
        while (steps.MoveNext())
            Thread.Yield();

        Assert.True(write.IsFaulted);
        Assert.True(FileWrites.ErrorOf(write) is IOException or UnauthorizedAccessException, "the write's error: " + FileWrites.ErrorOf(write));
        Assert.Equal(new byte[] { 7 }, File.ReadAllBytes(path));
    }

    [Fact]
    public void OnTheHeadlessHostsManualClockTheFrameWaitsForTheWriteSoEveryRunTakesTheSameFrames()
    {
        // A live headless host changes how Until waits: the first MoveNext blocks until the task
        // has ended and returns false, so a slow disk cannot change the number of frames.
        using var host = new Garrow.Engine.Hosting.HeadlessHost();
        var slow = Task.Run(() => Thread.Sleep(50));
        var steps = FileWrites.Until(slow);
        Assert.False(steps.MoveNext());
        Assert.True(slow.IsCompleted);
    }

    [Fact]
    public void TheWaitTakesAFrameWhileTheWorkRunsAndEndsOnceItHasEnded()
    {
        // A completion source ends only when told to, so the two waiting frames below do not
        // depend on timing.
        var work = new TaskCompletionSource();
        var steps = FileWrites.Until(work.Task);
        Assert.True(steps.MoveNext());
        Assert.Null(steps.Current);
        Assert.True(steps.MoveNext());
        work.SetResult();
        Assert.False(steps.MoveNext());
    }

    [Fact]
    public void AWriteCutBetweenItsTemporaryFileAndTheRenameLeavesTheOldFileReadable()
    {
        var path = Path.Combine(dir, "catalog.bin");
        File.WriteAllBytes(path, [5, 5, 5]);
        // the worker dies once the temporary file is flushed: the rename never happens
        FileWrites.BeforeRename = temp =>
        {
            if (temp == path + ".tmp")
                throw new IOException("cut before the rename");
        };
        try
        {
            var write = FileWrites.WriteWholeAsync(path, [1, 2, 3, 4]);
            var steps = FileWrites.Until(write);
            while (steps.MoveNext())
                Thread.Yield();
            Assert.True(write.IsFaulted);
        }
        finally
        {
            // Cleared even when an assertion fails, or later writes in the process would still run
            // this hook.
            FileWrites.BeforeRename = null;
        }
        Assert.Equal(new byte[] { 5, 5, 5 }, File.ReadAllBytes(path));
    }

    [Fact]
    public async Task TheQuitWaitsForAWriteStillRunningAndNamesWhatItWaitedFor()
    {
        using var release = new ManualResetEventSlim(false);
        var lines = new List<(LogLevel Level, string Text)>();
        // Lines may come from other threads, hence the lock around the list.
        using var sink = Log.AddSink((level, line) =>
        {
            lock (lines)
                lines.Add((level, line));
        });
        // The 60 second cap ends the worker's wait even if the test fails before it sets the
        // event.
        var slow = FileWrites.Run("slow-prefs.json", () => release.Wait(TimeSpan.FromSeconds(60)));
        Assert.Contains("slow-prefs.json", PendingWrites.Running());

        // held past the bound: the quit gives up on it and names it
        var left = PendingWrites.WaitAll(limitMs: 50);
        Assert.Contains("slow-prefs.json", left);
        release.Set();
        // Now that the work can end, the same call without the short limit returns with the name
        // gone.
        Assert.DoesNotContain("slow-prefs.json", PendingWrites.WaitAll());
        // the write leaves the pending list as its work ends, a moment before its task counts as completed
        await slow.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.True(slow.IsCompletedSuccessfully);
        lock (lines)
        {
            Assert.Contains(lines, l => l.Level == LogLevel.Error && l.Text.Contains("slow-prefs.json", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void OrderedWritesLandInTheOrderHandedOverAndAFailureDoesNotStopTheNext()
    {
        var writes = new OrderedWrites("test");
        var path = Path.Combine(dir, "record.txt");
        var landed = new List<int>();
        var tasks = new List<Task>();
        for (var i = 0; i < 20; i++)
        {
            // A for loop has one variable shared by its closures; without this copy a write run
            // late would see a later number, up to 20.
            var n = i;
            tasks.Add(writes.Post("record.txt", () =>
            {
                if (n == 7)
                    throw new IOException("the disk said no");
                FileWrites.WriteWhole(path, System.Text.Encoding.UTF8.GetBytes(n.ToString(System.Globalization.CultureInfo.InvariantCulture)));
                lock (landed)
                    landed.Add(n);
            }));
        }
        // Returns normally although write 7 failed; that failure shows only on its own task.
        writes.WaitForWrites();
        Assert.False(writes.IsWriting);
        // The 19 numbers must be in sequence, 6 followed directly by 8, which also shows that
        // writes did not overtake each other.
        Assert.Equal(Enumerable.Range(0, 20).Where(n => n != 7), landed);
        Assert.Equal("19", File.ReadAllText(path));
        Assert.True(tasks[7].IsFaulted);
    }
}
