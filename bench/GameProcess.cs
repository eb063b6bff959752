using System.Diagnostics;

namespace Garrow.Bench;

/// <summary>The built game run as a child process by the console tools, each line it logs handed over as it comes.</summary>
internal static class GameProcess
{
    /// <summary>
    /// Runs <c>dotnet GAME ARGS</c> to its exit and calls <paramref name="onLine"/> with every line of its output and
    /// error streams (the game logs to both); the calls may come from two threads at once.
    /// </summary>
    public static void Run(string game, IEnumerable<string> args, Action<string> onLine)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(game);
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = new Process { StartInfo = start };
        void Read(object? sender, DataReceivedEventArgs e)
        {
            if (e.Data is { } line)
                onLine(line);
        }
        process.OutputDataReceived += Read;
        process.ErrorDataReceived += Read;
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        process.WaitForExit();
    }
}
