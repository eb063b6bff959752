/*
 * Registers a sink on the engine's log at construction and appends each line to a list under that
 * list's own lock, which the search takes too, until disposal ends the registration.
 */
using Garrow.Engine;

namespace Garrow.Game.Tests.Framework;

/// <summary>Collects the engine log's lines while it lives.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly IDisposable sink;

    public LogCapture() => sink = Log.AddSink((level, text) =>
    {
        lock (Lines)
            Lines.Add((level, text));
    });

    public List<(LogLevel Level, string Text)> Lines { get; } = new();

    public bool Has(LogLevel level, string part)
    {
        lock (Lines)
            return Lines.Exists(l => l.Level == level && l.Text.Contains(part, StringComparison.Ordinal));
    }

    public void Dispose() => sink.Dispose();
}
