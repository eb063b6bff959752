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
        File.WriteAllBytes(path, [9, 9, 9, 9, 9, 9]);
        var write = FileWrites.WriteWholeAsync(path, [1, 2, 3]);
        var steps = FileWrites.Until(write);
        while (steps.MoveNext())
            Thread.Yield();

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
        using var host = new Garrow.Engine.Hosting.HeadlessHost();
        var slow = Task.Run(() => Thread.Sleep(50));
        var steps = FileWrites.Until(slow);
        Assert.False(steps.MoveNext());
        Assert.True(slow.IsCompleted);
    }

    [Fact]
    public void TheWaitTakesAFrameWhileTheWorkRunsAndEndsOnceItHasEnded()
    {
        var work = new TaskCompletionSource();
        var steps = FileWrites.Until(work.Task);
        Assert.True(steps.MoveNext());
        Assert.Null(steps.Current);
        Assert.True(steps.MoveNext());
        work.SetResult();
        Assert.False(steps.MoveNext());
    }
}
