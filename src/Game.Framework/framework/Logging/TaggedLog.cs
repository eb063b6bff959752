using Garrow.Engine;

namespace Keelwork;

/// <summary>The framework's tagged log lines: "[tag] message" at the engine log's info, warning or error level.</summary>
public static class TaggedLog
{
    public const string Format = "[{0}] {1}";

    public static string Compose(string tag, string message) => string.Format(System.Globalization.CultureInfo.InvariantCulture, Format, tag, message);

    public static void Info(string tag, string message) => Garrow.Engine.Log.Write(LogLevel.Info, Compose(tag, message));

    public static void Warning(string tag, string message) => Garrow.Engine.Log.Write(LogLevel.Warning, Compose(tag, message));

    public static void Error(string tag, string message) => Garrow.Engine.Log.Write(LogLevel.Error, Compose(tag, message));
}
