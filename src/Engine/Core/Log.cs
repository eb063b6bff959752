namespace Garrow.Engine;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    /// <summary>Below the console's default level: the log file keeps it, the console does not show it.</summary>
    Detail = -1,
    Info,
    Warning,
    Error,
}

/// <summary>
/// The engine's log. Lines go to every sink; by default a console sink. Tests add a capturing sink to assert on lines.
/// Safe to call from any thread. Sinks belong to the host (see <see cref="HostScope"/>): in the one-host game a sink
/// hears every line; when several hosts share the process, a sink hears the lines written by the execution flow that
/// added it and by what that flow started, so a test's capture never sees another test's lines.
/// </summary>
public static class Log
{
    private static readonly object gate = new();
    private static Action<LogLevel, string>[] sinks = { ConsoleSink };
    // per host: one set kept in the host's scope, so work the host started earlier (a worker, a timer) reaches
    // sinks added later
    private static readonly HostValue<SinkSet?> flowSinks = new(null);

    public static void Detail(string message) => Write(LogLevel.Detail, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var current = Volatile.Read(ref sinks);
        foreach (var sink in current)
            sink(level, message);
        if (HostScope.PerFlow && flowSinks.Value is { } set)
        {
            foreach (var sink in set.Sinks)
                sink(level, message);
        }
    }

    /// <summary>Adds a sink (for this host, see the class); dispose the result to remove it.</summary>
    public static IDisposable AddSink(Action<LogLevel, string> sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        if (HostScope.PerFlow)
        {
            var set = OpenFlowSinks();
            set.Add(sink);
            return new FlowRemoval(set, sink);
        }
        lock (gate)
            sinks = [.. sinks, sink];
        return new Removal(sink);
    }

    private static SinkSet OpenFlowSinks()
    {
        var set = flowSinks.Value;
        if (set is null)
        {
            set = new SinkSet();
            flowSinks.Value = set;
        }
        return set;
    }

    /// <summary>Whether the console sink writes info lines (hosts turn them off for quiet test runs).</summary>
    private static readonly HostValue<LogLevel> consoleLevelValue = new(LogLevel.Info);
    public static LogLevel ConsoleLevel { get => consoleLevelValue.Value; set => consoleLevelValue.Value = value; }

    private static void ConsoleSink(LogLevel level, string message)
    {
        if (level < ConsoleLevel)
            return;
        var prefix = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "" };
        Console.Error.WriteLine(prefix + message);
    }

    /// <summary>The sinks of one flow and of what it started; copied on change, so writers never lock.</summary>
    private sealed class SinkSet
    {
        private readonly object changing = new();
        private Action<LogLevel, string>[] sinks = [];

        public Action<LogLevel, string>[] Sinks => Volatile.Read(ref sinks);

        public void Add(Action<LogLevel, string> sink)
        {
            lock (changing)
                sinks = [.. sinks, sink];
        }

        public void Remove(Action<LogLevel, string> sink)
        {
            lock (changing)
                sinks = Array.FindAll(sinks, s => s != sink);
        }
    }

    private sealed class FlowRemoval(SinkSet set, Action<LogLevel, string> sink) : IDisposable
    {
        public void Dispose() => set.Remove(sink);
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
