namespace Garrow.Engine;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// The engine's log. Lines go to every sink; by default a console sink. Tests add a capturing sink to assert on lines.
/// Safe to call from any thread.
/// </summary>
public static class Log
{
    private static readonly object gate = new();
    private static Action<LogLevel, string>[] sinks = { ConsoleSink };

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var current = Volatile.Read(ref sinks);
        foreach (var sink in current)
            sink(level, message);
    }

    /// <summary>Adds a sink; dispose the result to remove it.</summary>
    public static IDisposable AddSink(Action<LogLevel, string> sink)
    {
        lock (gate)
            sinks = [.. sinks, sink];
        return new Removal(sink);
    }

    /// <summary>Whether the console sink writes info lines (hosts turn them off for quiet test runs).</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    private static void ConsoleSink(LogLevel level, string message)
    {
        if (level < ConsoleLevel)
            return;
        var prefix = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "" };
        Console.Error.WriteLine(prefix + message);
    }

    private sealed class Removal(Action<LogLevel, string> sink) : IDisposable
    {
        public void Dispose()
        {
            lock (gate)
                sinks = Array.FindAll(sinks, s => s != sink);
        }
    }
}
