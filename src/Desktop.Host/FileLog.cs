using System.Text;
using Garrow.Engine;

namespace Garrow.Desktop;

/// <summary>
/// Writes the engine's log to "logs/game.log" in the persistent data folder; the previous run's log is kept as
/// "game.prev.log", so a player can send both after a bad session. A log that cannot be opened is skipped. The writer
/// never throws: a line that cannot be written (a full disk) is dropped and counted, and the count is reported on the
/// console when the log closes.
/// </summary>
internal sealed class FileLog : IDisposable
{
    private readonly object gate = new();
    private readonly Stream? stream;
    private readonly IDisposable? sink;
    private long dropped;

    /// <param name="dataFolder">The persistent data folder.</param>
    /// <param name="open">Opens the log file (tests pass a stream that fails on cue); a plain file when null.</param>
    public FileLog(string dataFolder, Func<string, Stream>? open = null)
    {
        try
        {
            var dir = Path.Combine(dataFolder, "logs");
            Directory.CreateDirectory(dir);
            var path = Path.Combine(dir, "game.log");
            if (File.Exists(path))
                File.Move(path, Path.Combine(dir, "game.prev.log"), overwrite: true);
            stream = open is not null ? open(path) : new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1);
            sink = Log.AddSink(Write);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"[warn] no log file: {e.Message}");
        }
    }

    /// <summary>Lines that could not be written.</summary>
    public long Dropped => Interlocked.Read(ref dropped);

    private void Write(LogLevel level, string message)
    {
        if (stream is null)
            return;
        // each line goes to the file whole, with no buffer in between: a write that fails leaves nothing behind that a
        // later write (or the close) would try again and fail on
        var bytes = Encoding.UTF8.GetBytes($"{DateTime.UtcNow:HH:mm:ss.fff} {level,-7} {message}\n");
        lock (gate)
        {
            try
            {
                stream.Write(bytes, 0, bytes.Length);
                stream.Flush();
            }
            catch (Exception)
            {
                // a full disk must not take the game down with it
                Interlocked.Increment(ref dropped);
            }
        }
    }

    public void Dispose()
    {
        sink?.Dispose();
        lock (gate)
        {
            try
            {
                stream?.Dispose();
            }
            catch (Exception)
            {
                Interlocked.Increment(ref dropped);
            }
        }
        if (Dropped > 0)
        {
            try
            {
                Console.Error.WriteLine($"[warn] {Dropped} log lines could not be written to the log file");
            }
            catch (Exception)
            {
                // nothing left to tell
            }
        }
    }
}
