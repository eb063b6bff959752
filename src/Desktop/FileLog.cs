using Garrow.Engine;

namespace Garrow.Desktop;

/// <summary>
/// Writes the engine's log to "logs/game.log" in the persistent data folder; the previous run's log is kept as
/// "game.prev.log", so a player can send both after a bad session. A log that cannot be opened is skipped.
/// </summary>
internal sealed class FileLog : IDisposable
{
    private readonly object gate = new();
    private readonly StreamWriter? writer;
    private readonly IDisposable? sink;

    public FileLog(string dataFolder)
    {
        try
        {
            var dir = Path.Combine(dataFolder, "logs");
            Directory.CreateDirectory(dir);
            var path = Path.Combine(dir, "game.log");
            if (File.Exists(path))
                File.Move(path, Path.Combine(dir, "game.prev.log"), overwrite: true);
            writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            sink = Log.AddSink(Write);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[warn] no log file: {e.Message}");
        }
    }

    private void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            try
            {
                writer?.WriteLine($"{DateTime.UtcNow:HH:mm:ss.fff} {level,-7} {message}");
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // a full disk must not take the game down with it
            }
        }
    }

    public void Dispose()
    {
        sink?.Dispose();
        lock (gate)
            writer?.Dispose();
    }
}
