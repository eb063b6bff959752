/*
 * Tests the log file through the static Log class: constructing a FileLog is enough for Log's
 * lines to reach it, until it is disposed. One test swaps the file for a stream that runs out of
 * room, and the other uses real files over two runs.
 */
using Garrow.Desktop;

namespace Garrow.Engine.Tests.Desktop;

public sealed class FileLogTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("filelog").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>A file on a disk that fills up after a few bytes: writes, flushes and the close all fail from then on.</summary>
    private sealed class FillingStream(int room) : MemoryStream
    {
        public override void Write(byte[] buffer, int offset, int count)
        {
            // A write that would pass the limit is refused whole, so Length stays as it was.
            if (Length + count > room)
                throw new IOException("No space left on device");
            base.Write(buffer, offset, count);
        }

        public override void Flush()
        {
            if (Length >= room)
                throw new IOException("No space left on device");
        }

        protected override void Dispose(bool disposing)
        {
            base.Dispose(disposing);
            throw new IOException("No space left on device");
        }
    }

    [Fact]
    public void A_full_disk_drops_and_counts_lines_and_never_throws_not_even_on_close()
    {
        var log = new FileLog(dir, _ => new FillingStream(64));
        Log.Info("short");
        for (var i = 0; i < 10; i++)
            Log.Info("a line that no longer fits on the disk " + i);
        // Ten and not eleven: the short line before the loop still fitted.
        Assert.Equal(10, log.Dropped);
        var closed = Record.Exception(log.Dispose);
        Assert.Null(closed);
        // The failed close is swallowed and counted as one more drop, from 10 to 11.
        Assert.Equal(11, log.Dropped);
    }

    [Fact]
    public void Lines_reach_the_file_whole_and_the_last_run_is_kept()
    {
        using (new FileLog(dir))
            Log.Info("first run");
        // Opening the second log moves the first run's game.log to game.prev.log.
        using (new FileLog(dir))
            Log.Warning("second run");
        Assert.Contains("first run", File.ReadAllText(Path.Combine(dir, "logs", "game.prev.log")), StringComparison.Ordinal);
        var now = File.ReadAllText(Path.Combine(dir, "logs", "game.log"));
        Assert.Contains("second run", now, StringComparison.Ordinal);
        Assert.DoesNotContain("first run", now, StringComparison.Ordinal);
    }
}
